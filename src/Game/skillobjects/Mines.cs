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
