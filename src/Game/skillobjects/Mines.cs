using Game.Battle;

namespace Game.SkillObjects;

/// <summary>A mine: waits, and explodes when an actor it may hurt touches it or its time runs out; an explosion sets
/// off every other mine near it 0.2 s later, so close mines go off as a chain.</summary>
public class Mine : SkillSubBase
{
    /// <summary>The contact circle, world units (double 0.1).</summary>
    public static readonly Fix64 MineRadius = Fix64.FromDouble(0.1);

    /// <summary>The chain step's delay (double 0.2: the seventh timer step).</summary>
    public static readonly Fix64 ChainDelay = Fix64.FromDouble(0.2);

    /// <summary>Every mine not yet removed, in the order laid, of every caster.</summary>
    public static readonly List<Mine> allMineList = [];

    public bool isExplosion;

    // The chain step and the timed explosion, kept for every life of the mine.
    private ActionCallback? chain;
    private ActionCallback? explosion;

    protected override void ReviveObject()
    {
        base.ReviveObject();
        isExplosion = false;
    }

    public override void SetData(ActorBase caster, SkillLevelVo skillLevelVo, FixVector2 originPos, FixVector2 direct, Fix64 addPower)
    {
        base.SetData(caster, skillLevelVo, originPos, direct, addPower);
        LoadAssets(skillLevelVo.MainEffect);
        allMineList.Add(this);
        var collider = Collider2DBase.Make(ColliderType.Circle, this);
        m_collider2DBase = collider;
        collider.SetSize(MineRadius, Fix64.Zero, Fix64.Zero);
        collider.UpdatePos();
        DelayDo(SkillObjectSteps.Seconds(skillLevelVo.Duration), explosion ??= Explosion);
    }

    public override void ColliderEnter(Collider2DBase collider2DBase)
    {
        if (collider2DBase.logicObject is ActorBase actor && BattleUtil.CanDamage(caster, actor, skillLevelVo))
        {
            Explosion();
        }
    }

    /// <summary>Once only: removal, damage, effect, then the chain step on the global timers (the mine's own are gone).</summary>
    public void Explosion()
    {
        if (isExplosion)
        {
            return;
        }

        // The explosion goes on after the removal, and its chain step reads the mine later still.
        isExplosion = true;
        HoldAfterEnd();
        Kill();
        DamageTarget();
        ShowSubEffect();
        DelayAfterEnd(ChainDelay, chain ??= Chain);
        StepRan();
    }

    private void Chain()
    {
        BombOther();
        StepRan();
    }

    public void DamageTarget() =>
        SkillObjectSteps.AreaHit(this, logicPosition, SkillObjectSteps.Cells(skillLevelVo.DamageRange), WalkOrder.LastToFirst, Push.AwayFromCentre, Fix64.Zero, hitEffect: skillLevelVo.HitEffect);

    /// <summary>The explosion's effect at the mine.</summary>
    public virtual void ShowSubEffect() => ShowEffect(skillLevelVo.SubEffect, logicPosition);

    /// <summary>Sets off every listed mine strictly nearer than this mine's DamageRange, last to first.</summary>
    public void BombOther()
    {
        var range = SkillObjectSteps.Cells(skillLevelVo.DamageRange);
        for (var i = allMineList.Count - 1; i >= 0; i--)
        {
            if (i >= allMineList.Count)
            {
                continue;
            }

            var other = allMineList[i];
            if (FixVector2.Distance(other.logicPosition, logicPosition) < range)
            {
                other.Explosion();
            }
        }
    }

    protected override void OnKill()
    {
        base.OnKill();
        allMineList.Remove(this);
    }

    protected override void WriteObjectState(RunStateWriter writer) => writer.Add("isExplosion", isExplosion);

    [Engine.ResetStatics]
    private static void ResetStatics() => allMineList.Clear();

    // A life arms one delay of its own (the timed explosion) and one step after its end (the chain).
    private const int Timers = 1;

    public Mine()
    {
    }

    // A mine made ahead: ended and in no list, as a settled one of an earlier cast is, with its timers kept.
    private Mine(MadeAhead ahead)
        : base(ahead, Timers)
    {
    }

    /// <summary>Makes settled mines until the pool keeps <paramref name="count"/>, each with its timers kept: mines
    /// are laid a few at a time, so a new high of them alive at once comes late in a long room and makes one then.</summary>
    /// <remarks>Which mine the pool hands out changes nothing of the run: a kept one is revived to a new one's state.
    /// The benchmarks' combat room's warm-up, its only caller: the step after the end a mine keeps is made only by a
    /// laid mine's end (its chain, which needs its caster and row), so nothing short of laying mines could fill it.</remarks>
    internal static void MakeAhead(int count)
    {
        while (KeptOfPooled<Mine>() < count)
        {
            KeepAhead(new Mine(default(MadeAhead)), Timers, Timers);
        }
    }
}

/// <summary>A mine that leaves a burning pool on its cell where it exploded.</summary>
public sealed class MineFire : Mine
{
    public override void SetData(ActorBase caster, SkillLevelVo skillLevelVo, FixVector2 originPos, FixVector2 direct, Fix64 addPower)
    {
        base.SetData(caster, skillLevelVo, originPos, direct, addPower);

        // Due in the same step as the explosion timer, which was started first and removes the mine.
        DelayDo(SkillObjectSteps.Seconds(skillLevelVo.Duration), KillCallback);
    }

    public override void ShowSubEffect()
    {
    }

    /// <summary>The pool exists before the explosion's damage, as the removal is the explosion's second step.</summary>
    protected override void OnKill()
    {
        base.OnKill();
        if (isExplosion)
        {
            Pooled<PondArea>().SetData(caster, skillLevelVo, MapManager.GetPos(MapManager.GetGrid(logicPosition)), FixVector2.Zero, Fix64.Zero);
        }
        else
        {
            ShowEffect(skillLevelVo.MissEffect, logicPosition);
        }
    }
}
