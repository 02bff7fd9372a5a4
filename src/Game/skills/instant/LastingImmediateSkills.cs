using Engine;
using Game.Battle;

namespace Game.Skills;

/// <summary>An instant skill that stays where it was cast and acts every Interval until its end timer (its own, so
/// it stops with the skill).</summary>
/// <remarks>Main thread, inside logic frames. Being detached from the caster does not end it.</remarks>
public abstract class Skill_Immediate_Lasting : SkillBase
{
    public override void UpdateLogic()
    {
        base.UpdateLogic();
        if (Active && SkillHits.Tick(this))
        {
            DoDamage();
        }
    }

    /// <summary>Whether the ticks run.</summary>
    protected virtual bool Active => true;

    /// <summary>The tick action.</summary>
    public virtual void DoDamage()
    {
    }

    /// <summary>The main effect at the skill as its drawn object, and the end after Duration.</summary>
    protected void StartArea()
    {
        LoadMainEffect(logicPosition);
        DelayDo(SkillHits.Seconds(skillLevelVo.Duration), KillCallback);
    }

    /// <summary>Every target around a point hit without a push.</summary>
    protected void HitAround(FixVector2 at) => SkillHits.Area(this, Caster, at, SkillHits.Cells(skillLevelVo.DamageRange), Push.None);
}

/// <summary>A rain that hits everything under it every Interval.</summary>
public sealed class Skill_Immediate_HeavyRain : Skill_Immediate_Lasting
{
    public override void StartMagic() => StartArea();

    public override void DoDamage() => HitAround(logicPosition);
}

/// <summary>A meteor that lands 5 s after the cast and is gone after 7 s, whatever the row's Duration.</summary>
public sealed class Skill_Immediate_Meteo : Skill_Immediate_Lasting
{
    public static readonly Fix64 LandingTime = 5;
    public static readonly Fix64 LifeTime = 7;

    protected override bool Active => false;

    private ActionCallback? land;

    public override void StartMagic()
    {
        LoadMainEffect(logicPosition);
        DelayDo(LifeTime, KillCallback);
        DelayDo(LandingTime, land ??= () => HitAround(logicPosition));
    }
}

/// <summary>A healing area: every Interval each unit in range that the row accepts gains a share of the caster's
/// maximum hit points.</summary>
public sealed class Skill_Immediate_Range_Health : Skill_Immediate_Lasting
{
    public override void StartMagic() => StartArea();

    public override void DoDamage()
    {
        var from = Caster;
        var amount = BattleNumbers.Whole(BattleNumbers.PerMille(skillLevelVo.AddHp) * BattleNumbers.Of(from.battleData.maxHp));
        var list = SkillHits.RentDamageList(from, skillLevelVo, logicPosition, SkillHits.Cells(skillLevelVo.DamageRange));
        for (var i = list.Count - 1; i >= 0; i--)
        {
            list[i].AddHp(amount);
        }

        DamageScratch.Return(list);
    }
}

/// <summary>A plant turret that shoots a straight projectile at the nearest enemy every Interval.</summary>
public sealed class Skill_Immediate_PlantShooter : Skill_Immediate_Lasting
{
    /// <summary>The muzzle's offset from the plant when it faces right (double 0.12 and 0.13).</summary>
    public static readonly FixVector2 Muzzle = new(Fix64.FromDouble(0.12), Fix64.FromDouble(0.13));

    public Animator? animator;

    public override void StartMagic()
    {
        if (SkillManager.Drawing)
        {
            SkillManager.LoadForSkill(this, "PlantShooter", template =>
            {
                drawnObject = SkillManager.Place(template, logicPosition);
                animator = drawnObject.GetComponentInChildren<Animator>(true);
            });
        }

        DelayDo(SkillHits.Seconds(skillLevelVo.Duration), KillCallback);
    }

    protected override void ReviveOwn()
    {
        base.ReviveOwn();
        animator = null;
    }

    public override void DoDamage()
    {
        var from = Caster;
        var enemy = BattleUtil.FindEnemy(from, logicPosition, SkillHits.Cells(skillLevelVo.ShotRange), null);
        if (enemy == null)
        {
            return;
        }

        animator?.Play(AnimationName.Normal_Attack1);
        var yaw = enemy.logicPosition.x > logicPosition.x ? Fix64.Zero : (Fix64)180;
        logicEulerAngles = new FixVector3(logicEulerAngles.x, yaw, logicEulerAngles.z);
        var muzzle = logicPosition + (yaw > Fix64.Zero ? new FixVector2(-Muzzle.x, Muzzle.y) : Muzzle);
        Cast_Base.Make().SetData(from, skillLevelVo, muzzle, enemy.logicPosition - muzzle, Fix64.Zero);
    }
}

/// <summary>A thunderstorm: every Interval <c>SkillValue1</c> bolts fall on random walkable spots around it, each
/// hitting the targets near it. A monster's storm starts after its ready and event times.</summary>
/// <remarks>Each bolt is one search of two draws a try, bolt by bolt; a search that finds nothing drops the bolt on
/// the caster's position.</remarks>
public sealed class Skill_Immediate_ThunderStorm : Skill_Immediate_Lasting
{
    public bool isAIOk;

    private ActionCallback? aiAttackAnimation;
    private ActionCallback? aiAttack;

    protected override bool Active => isAIOk;

    public override void StartMagic()
    {
        var from = Caster;
        if (!from.isAI)
        {
            Activate();
            return;
        }

        isAIOk = false;
        from.PlayAnimation(AnimationName.Skill_Attack1_Ready);
        DelayDo(SkillHits.Seconds(skillLevelVo.ReadyTime), aiAttackAnimation ??= AIAttackAnimation);
    }

    public void AIAttackAnimation()
    {
        Caster.PlayAnimation(AnimationName.Skill_Attack1);
        DelayDo(SkillHits.Seconds(skillLevelVo.EventTime), aiAttack ??= AIAttack);
    }

    public void AIAttack() => Activate();

    public override void DoDamage()
    {
        var from = Caster;
        for (var i = 0u; i < skillLevelVo.SkillValue1; i++)
        {
            var at = MapManager.FindPosByRange(logicPosition, SkillHits.Cells(skillLevelVo.ShotRange), Fix64.Zero, from.logicPosition);
            SkillManager.ShowEffect(skillLevelVo.SubEffect, at, 2);
            HitAround(at);
        }
    }

    protected override void ReviveOwn()
    {
        base.ReviveOwn();
        isAIOk = false;
    }

    protected override void WriteSkillState(RunStateWriter writer) => writer.Add("isAIOk", isAIOk);

    private void Activate()
    {
        isAIOk = true;
        StartArea();
    }
}
