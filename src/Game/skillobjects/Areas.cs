using Game.Battle;

namespace Game.SkillObjects;

/// <summary>A short shock wave: a circle that hurts each actor it touches once, during its first 0.1 s, and is gone
/// after 2 s.</summary>
public sealed class Wave : BaseObject
{
    /// <summary>How long the circle hurts (single 0.1: the fourth timer step).</summary>
    public static readonly Fix64 HurtTime = Fix64.FromSingle(0.1f);

    public static readonly Fix64 LifeTime = 2;

    public ActorBase caster = null!;
    public SkillLevelVo skillLevelVo = null!;
    public FixVector2 direct;
    public string mainEffect = "";
    public string hitEffect = "";

    private static readonly SkillObjectPool<Wave> Pool = new();

    // The circle that hurts during the first 0.1 s.
    private Collider2DBase? hurtCollider;

    // Made through the pool: goes back to it when it ends, keeping its collider, its two timers and their callbacks
    // for its next life.
    private bool pooled;
    private Collider2DBase? dropped;
    private DelayDo? hurtTimer;
    private DelayDo? lifeTimer;
    private ActionCallback? stopHurting;
    private ActionCallback? kill;

    /// <summary>A wave, new or a settled one of an earlier cast, as <c>new Wave()</c> would give it.</summary>
    /// <remarks>For callers that keep no reference to it past its end (the object goes back to the pool then).</remarks>
    public static Wave Make()
    {
        var wave = Pool.Take();
        if (wave == null)
        {
            return new Wave { pooled = true };
        }

        wave.dropped = wave.m_collider2DBase;
        wave.Recycle();
        wave.caster = null!;
        wave.skillLevelVo = null!;
        wave.direct = FixVector2.Zero;
        wave.mainEffect = "";
        wave.hitEffect = "";
        wave.hurtCollider = null;
        return wave;
    }

    /// <summary>The ended waves kept for later, settled or not.</summary>
    internal static int Kept => Pool.Count;

    [Engine.ResetStatics]
    private static void ResetStatics() => Pool.Clear();

    public void SetData(ActorBase caster, SkillLevelVo skillLevelVo, FixVector2 pos, FixVector2 direct, string mainEffect, string hitEffect)
    {
        this.caster = caster;
        this.skillLevelVo = skillLevelVo;
        this.direct = direct;
        this.mainEffect = mainEffect;
        this.hitEffect = hitEffect;
        isStatic = true;
        layer = LayerType.Skill;
        SetPosition(pos);
        LoadAssets(mainEffect);
        var collider = Collider2DBase.Make(ColliderType.Circle, this, dropped);
        dropped = null;
        m_collider2DBase = collider;
        hurtCollider = collider;
        collider.SetSize(SkillObjectSteps.Cells(skillLevelVo.DamageRange), Fix64.Zero, Fix64.Zero);
        collider.UpdatePos();
        SceneManager.EnvirProcess(MapManager.GetGrid(logicPosition), skillLevelVo.Display);
        if (pooled)
        {
            hurtTimer = DelayDo(HurtTime, stopHurting ??= StopHurting, hurtTimer);
            lifeTimer = DelayDo(LifeTime, kill ??= Kill, lifeTimer);
        }
        else
        {
            DelayDo(HurtTime, StopHurting);
            DelayDo(LifeTime, Kill);
        }
    }

    // A method on the collider kept here, so no closure is made per wave.
    private void StopHurting() => hurtCollider!.enable = false;

    /// <summary>Drawing only: the named effect at the wave, unless the wave is gone by the time it arrives.</summary>
    public void LoadAssets(string resName)
    {
        if (Game.Skills.SkillManager.Drawing)
        {
            LoadDrawn(resName, null);
        }
    }

    // Apart from the checks of its callers, so that a run without drawing makes no closure (the compiler makes the
    // closure's state where the method starts); placed at the wave, or at the given point.
    private void LoadDrawn(string resName, FixVector2? at)
    {
        var of = life;
        ResourceManager.Instance?.LoadEffect(resName, template =>
        {
            if (template != null && !isRemove && life == of)
            {
                drawnObject = Game.Skills.SkillManager.Place(template, at ?? logicPosition);
            }
        });
    }

    /// <summary>An actor it may hurt takes the wave's own direction as its push, not the way to the wave.</summary>
    public override void ColliderEnter(Collider2DBase collider2DBase)
    {
        if (collider2DBase.logicObject is ActorBase actor && BattleUtil.CanDamage(caster, actor, skillLevelVo))
        {
            actor.ReduceHp(caster, skillLevelVo, direct, Fix64.Zero);
            if (Game.Skills.SkillManager.Drawing)
            {
                Engine.EngineHost.Destroy(drawnObject);
                drawnObject = null;
                LoadDrawn(hitEffect, caster.logicPosition);
            }
        }
    }

    public override void Kill()
    {
        if (!isRemove)
        {
            base.Kill();
            if (pooled)
            {
                Pool.Retire(this);
            }
        }
    }

    public override void WriteLogicState(RunStateWriter writer)
    {
        base.WriteLogicState(writer);
        writer.Add("skill", skillLevelVo?.Id ?? 0);
        writer.Add("caster", RunStateWriter.IndexOf(caster));
        writer.Add("direct", direct);
        RunStateWriter.AddActions(writer, "timers", m_actionManager);
    }
}

/// <summary>A ground pool that hurts everything in it every Interval; pools of kind 27 also mark their cell as water
/// (subtype 2) or mud (subtype 3) for as long as they last.</summary>
public sealed class PondArea : SkillSubBase
{
    public Fix64 damageTime;

    protected override void ReviveObject()
    {
        base.ReviveObject();
        damageTime = Fix64.Zero;
    }

    public override void SetData(ActorBase caster, SkillLevelVo skillLevelVo, FixVector2 originPos, FixVector2 direct, Fix64 addPower)
    {
        base.SetData(caster, skillLevelVo, originPos, direct, addPower);
        CellList()?.Add(MapManager.GetKey(MapManager.GetGrid(originPos)));
        DrawForDuration(skillLevelVo.SubEffect, skillLevelVo.Duration);
    }

    /// <summary>The cell list this pool marks, or none.</summary>
    private List<int>? CellList() => skillLevelVo.Type != 27 ? null : skillLevelVo.SkillSubType switch
    {
        2 => MapManager.mapWater,
        3 => MapManager.mapMud,
        _ => null,
    };

    public override void UpdateLogic()
    {
        if (SkillObjectSteps.IntervalDue(ref damageTime, skillLevelVo.Interval))
        {
            DoDamage();
        }
    }

    /// <summary>Every damageable actor in the pool, first to last (unlike the other areas), no push.</summary>
    public void DoDamage() =>
        SkillObjectSteps.AreaHit(this, logicPosition, SkillObjectSteps.Cells(skillLevelVo.DamageRange), WalkOrder.FirstToLast, Push.None, Fix64.Zero, hitEffect: skillLevelVo.HitEffect);

    protected override void OnKill()
    {
        base.OnKill();
        CellList()?.Remove(MapManager.GetKey(MapManager.GetGrid(originPos)));
    }

    protected override void WriteObjectState(RunStateWriter writer) => writer.Add("damageTime", damageTime);
}

/// <summary>A shard that glides from its start to a random point near it and explodes there after Duration.</summary>
/// <remarks>Two draws, x before y; the glide timer was started before the end timer, so the shard stands exactly on
/// its end point when it explodes.</remarks>
public sealed class Burst : SkillSubBase
{
    public FixVector2 endPos;

    // The flight's and the end's callbacks, made once for every life of the shard.
    private ActionCallback<Fix64>? fly;
    private ActionCallback? kill;

    protected override void ReviveObject()
    {
        base.ReviveObject();
        endPos = FixVector2.Zero;
    }

    public override void SetData(ActorBase caster, SkillLevelVo skillLevelVo, FixVector2 originPos, FixVector2 direct, Fix64 addPower)
    {
        base.SetData(caster, skillLevelVo, originPos, direct, addPower);
        LoadAssets(skillLevelVo.MainEffect);
        var collider = Collider2DBase.Make(ColliderType.Circle, this);
        m_collider2DBase = collider;
        collider.SetSize(Cast_Base.BallRadius, Fix64.Zero, Fix64.Zero);
        collider.enable = false;
        var spread = SkillObjectSteps.Cells(skillLevelVo.ShotRange);
        var ox = SRandom.Range(-spread, spread);
        var oy = SRandom.Range(-spread, spread);
        endPos = originPos + new FixVector2(ox, oy);
        var time = SkillObjectSteps.Seconds(skillLevelVo.Duration);
        ContinueDo(time, fly ??= t => logicPosition = FixVector2.Lerp(this.originPos, endPos, t), null);
        DelayDo(time, kill ??= Kill);
    }

    protected override void OnKill()
    {
        base.OnKill();
        ShowEffect(skillLevelVo.SubEffect, logicPosition);
        SkillObjectSteps.AreaHit(this, logicPosition, SkillObjectSteps.Cells(skillLevelVo.DamageRange), WalkOrder.LastToFirst, Push.AwayFromCentre, Fix64.Zero, hitEffect: skillLevelVo.HitEffect);
    }

    protected override void WriteObjectState(RunStateWriter writer) => writer.Add("endPos", endPos);
}

/// <summary>An aura that follows its caster and hurts everything around it every Interval until Duration or the
/// caster's death.</summary>
public sealed class DarkHalo : SkillSubBase
{
    public Fix64 damageTime;

    protected override void ReviveObject()
    {
        base.ReviveObject();
        damageTime = Fix64.Zero;
    }

    public override void SetData(ActorBase caster, SkillLevelVo skillLevelVo, FixVector2 originPos, FixVector2 direct, Fix64 addPower)
    {
        base.SetData(caster, skillLevelVo, originPos, direct, addPower);
        DrawForDuration(skillLevelVo.MainEffect, skillLevelVo.Duration);
    }

    public override void UpdateLogic()
    {
        if (caster.battleData.isDead)
        {
            Kill();
            return;
        }

        logicPosition = caster.logicPosition;
        if (SkillObjectSteps.IntervalDue(ref damageTime, skillLevelVo.Interval))
        {
            RangeDamage();
        }
    }

    public void RangeDamage() =>
        SkillObjectSteps.AreaHit(this, logicPosition, SkillObjectSteps.Cells(skillLevelVo.DamageRange), WalkOrder.LastToFirst, Push.None, Fix64.Zero, hitEffect: skillLevelVo.HitEffect);

    protected override void WriteObjectState(RunStateWriter writer) => writer.Add("damageTime", damageTime);
}

/// <summary>A pit that keeps buffs SkillValue1 and SkillValue2 on every actor it may hurt standing in it, from 1 s
/// after it opens until it is removed; an actor leaving loses both.</summary>
/// <remarks>No timer of its own ends it: its lord removes it, or the level's clean-up.</remarks>
public sealed class Abyss : SkillSubBase
{
    public static readonly Fix64 DormantTime = 1;

    public override void SetData(ActorBase caster, SkillLevelVo skillLevelVo, FixVector2 originPos, FixVector2 direct, Fix64 addPower)
    {
        base.SetData(caster, skillLevelVo, originPos, direct, addPower);
        if (caster is MonsterAbyessLoard lord)
        {
            lord.AddAbyss(this);
        }

        LoadAssets(skillLevelVo.MainEffect);
        var collider = Collider2DBase.Make(ColliderType.Circle, this);
        m_collider2DBase = collider;
        collider.SetSize(SkillObjectSteps.Cells(skillLevelVo.DamageRange), Fix64.Zero, Fix64.Zero);
        collider.enable = false;
        DelayDo(DormantTime, () => collider.enable = true);
    }

    public override void ColliderEnter(Collider2DBase collider2DBase) => Hold(collider2DBase);

    public override void ColliderStay(Collider2DBase collider2DBase) => Hold(collider2DBase);

    public override void ColliderExit(Collider2DBase collider2DBase)
    {
        if (collider2DBase.logicObject is ActorBase actor)
        {
            actor.DeleteBuff(skillLevelVo.SkillValue1);
            actor.DeleteBuff(skillLevelVo.SkillValue2);
        }
    }

    private void Hold(Collider2DBase other)
    {
        if (other.logicObject is ActorBase actor && BattleUtil.CanDamage(caster, actor, skillLevelVo))
        {
            actor.AddBuff(caster, skillLevelVo.SkillValue1, 100);
            actor.AddBuff(caster, skillLevelVo.SkillValue2, 100);
        }
    }
}
