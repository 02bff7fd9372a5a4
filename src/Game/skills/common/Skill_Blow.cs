using Engine;
using Game.Battle;

namespace Game.Skills;

/// <summary>The breath: a cone from the attack point along the aim, held; every frame it works the spell's element
/// into the seen cells of the 9 × 9 cells around the caster (x outer, y inner), every Interval it hits the seen
/// actors inside it, last to first.</summary>
/// <remarks>Main thread, inside logic frames; no random draws. A monster's breath waits its ready and event time
/// and dies when it then has no target.</remarks>
public class Skill_Blow : SkillBasePress
{
    /// <summary>The drawn start ahead of the attack point (double 0.1).</summary>
    public static readonly Fix64 StartAhead = Fix64.FromDouble(0.1);

    /// <summary>The effect's start ahead of the attack point (single 0.04).</summary>
    public static readonly Fix64 EffectAhead = Fix64.FromSingle(0.04f);

    public List<ParticleSystem>? particles;

    // The wind-up's end, made once for every life of the skill.
    private ActionCallback? aiAttack;

    public override void StartMagic()
    {
        var from = Caster;
        if (from.isAI)
        {
            from.PlayAnimation(AnimationName.Skill_Loop_Attack1_Ready);
            DelayDo(SkillHits.Seconds(skillLevelVo.ReadyTime + skillLevelVo.EventTime), aiAttack ??= () => AIAttack(AnimationName.Skill_Loop_Attack1));
        }
        else
        {
            PlaceAlong(attackDirect);
            LoadAssets(attackDirect);
        }

        LoadAimEffect();
    }

    /// <summary>Starts a waiting breath at the nearest enemy, or ends it when there is none at all.</summary>
    public void AIAttack(string animationName)
    {
        FindNearEnemy();
        if (target == null)
        {
            Kill();
            return;
        }

        isReady = true;
        endDirect = target.logicPosition - Caster.attackPos;
        PlaceAlong(endDirect);
        lastEulerAngles = logicEulerAngles;
        LoadAssets(endDirect);
        Caster.PlayAnimation(animationName);
    }

    public override void UpdateLogic()
    {
        base.UpdateLogic();
        var from = Caster;
        if (from.isAI)
        {
            if (!isReady)
            {
                return;
            }

            AutoLockTarget();
            SkillHits.Face(from, actorDirect);
        }

        Blow();
        PlaceAlong(attackDirect);
        if (Now > damageTime)
        {
            damageTime = Now + SkillHits.Seconds(skillLevelVo.Interval);
            DoDamage();
        }
    }

    /// <summary>Works the element into the cone's seen cells (a wall the ray stops in is worked too).</summary>
    public void Blow() => SkillCone.WorkCells(skillLevelVo, MapManager.GetGrid(Caster.logicPosition), Caster.attackPos, attackDirect, coneCells);

    // The cone's cells, kept from frame to frame (and life to life) while the breath does not move; picked for what
    // they are kept for, so a kept list is the list the geometry gives.
    private readonly SkillObjectSteps.ConeCellList coneCells = new();

    /// <summary>One tick: the seen actors inside the cone, last to first, hit along their vector from the attack point.</summary>
    public virtual void DoDamage()
    {
        var from = Caster;
        var origin = from.attackPos;
        var list = SkillHits.RentDamageList(from, skillLevelVo, origin, SkillHits.Cells(skillLevelVo.ShotRange));
        for (var i = list.Count - 1; i >= 0; i--)
        {
            var actor = list[i];
            var v = actor.logicPosition - origin;
            if (Reaches(v) && SkillCone.Seen(origin, v))
            {
                SkillManager.ShowEffect(skillLevelVo.HitEffect, actor.logicPosition, 2);
                actor.ReduceHp(from, skillLevelVo, v, Fix64.Zero);
            }
        }

        DamageScratch.Return(list);
    }

    public override void Kill()
    {
        if (isRemove)
        {
            return;
        }

        base.Kill();
        if (particles != null)
        {
            foreach (var system in particles)
            {
                system.Loop = false;
            }

            particles = null;
        }

        if (drawnObject is { IsDestroyed: false } effect)
        {
            effect.SetParent(null, true);
            SkillManager.Expire(effect, 2f);
        }
    }

    protected override void ReviveOwn()
    {
        base.ReviveOwn();
        particles = null;
    }

    /// <summary>Whether an actor at v from the attack point is struck: inside the cone for the breath.</summary>
    protected virtual bool Reaches(FixVector2 v) => SkillCone.Inside(skillLevelVo, attackDirect, v);

    /// <summary>The breath's logic angles and position along a direction, for its drawing.</summary>
    protected void PlaceAlong(FixVector2 dir)
    {
        // One unit for both: a breath is placed every frame, and the second root was the first one again.
        var unit = dir.normalized;
        logicEulerAngles = new FixVector3(Fix64.Zero, dir.x > Fix64.Zero ? 180 : 0, FixVector2.Angle(unit, FixVector2.Up));
        logicPosition = Caster.attackPos + (unit * StartAhead);
    }

    /// <summary>The breath effect along the direction (drawing only).</summary>
    public void LoadAssets(FixVector2 dirFix)
    {
        if (SkillManager.Drawing)
        {
            LoadBreath(dirFix);
        }
    }

    // Apart from the check above, so that with drawing off no closure is made for the callback.
    private void LoadBreath(FixVector2 dirFix)
    {
        var at = Caster.attackPos + (dirFix.normalized * EffectAhead);
        SkillManager.LoadForSkill(this, skillLevelVo.MainEffect, template =>
        {
            var effect = SkillManager.Place(template, at);
            effect.LocalEulerAngles = new System.Numerics.Vector3(0f, dirFix.x > Fix64.Zero ? 180f : 0f, (float)FixVector2.Angle(dirFix, FixVector2.Up));
            drawnObject = effect;
            particles = [.. effect.GetComponentsInChildren<ParticleSystem>(true)];
        });
    }
}

/// <summary>The rage breath: waits, aims once at the nearest enemy, then sweeps round 10° a frame striking all round.</summary>
public sealed class Skill_Blow_Anger : Skill_Blow
{
    public static readonly Fix64 TurnStep = 10;

    private ActionCallback? rageAttack;

    public override void StartMagic()
    {
        Caster.PlayAnimation(AnimationName.Skill_Loop_Attack2_Ready);
        DelayDo(SkillHits.Seconds(skillLevelVo.ReadyTime + skillLevelVo.EventTime), rageAttack ??= () => AIAttack(AnimationName.Skill_Loop_Attack2));
    }

    /// <summary>The rage breath is aimed only once, when it starts.</summary>
    public override void AutoLockTarget()
    {
    }

    public override void UpdateLogic()
    {
        if (!isReady)
        {
            return;
        }

        endDirect = SkillHits.Turn(endDirect, TurnStep);
        base.UpdateLogic();
    }

    protected override bool Reaches(FixVector2 v) => true;
}
