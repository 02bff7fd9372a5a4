using Engine;
using Game.Battle;

namespace Game.Skills;

/// <summary>The charged dash: on release the caster rushes along the aim for six logic frames, striking every actor
/// it runs into; sub-type 1 lengthens the step with the charge, sub-type 2 also splashes at each actor struck.</summary>
/// <remarks>
/// Main thread, inside logic frames; no random draws. The dash runs on the skill's own timers: 0.15 s of steps (six,
/// as the frame length is the single-precision 0.03), then the end 0.05 s later. The caster is forbidden while it
/// dashes and released by the kill. An attack that arrives after the skill was killed does nothing, and a sub-type
/// that starts no dash ends the skill at once, so no caster is left forbidden.
/// </remarks>
public sealed class Skill_Assault : SkillBaseCapacity
{
    /// <summary>The step per logic frame at speed 1000 (double 0.15).</summary>
    public static readonly Fix64 StepUnit = Fix64.FromDouble(0.15);

    /// <summary>The longest step, just under a cell (double 0.195).</summary>
    public static readonly Fix64 StepCap = Fix64.FromDouble(0.195);

    /// <summary>How long the steps run (double 0.15).</summary>
    public static readonly Fix64 DashTime = Fix64.FromDouble(0.15);

    /// <summary>The wait between the last step and the end (double 0.05).</summary>
    public static readonly Fix64 EndDelay = Fix64.FromDouble(0.05);

    /// <summary>The contact circle while dashing (double 0.1).</summary>
    public static readonly Fix64 Radius = Fix64.FromDouble(0.1);

    public Node? mainFx;

    /// <summary>The step length of the dash under way.</summary>
    public Fix64 step;

    // The dash's callbacks, made once for every life of the skill.
    private ActionCallback<Fix64>? dashStep;
    private ActionCallback? dashOver;

    public override void StartMagic()
    {
        base.StartMagic();
        Caster.PlayAnimation(AnimationName.Skill_Attack1_Ready);
    }

    public override void UpdateLogic()
    {
        base.UpdateLogic();
        FollowCaster();
    }

    public override void CastOver()
    {
        base.CastOver();
        if (!Caster.isAI)
        {
            ExecuteAttack();
        }
    }

    /// <summary>The release schedules no end: the dash ends itself.</summary>
    public override void DelayDestory()
    {
    }

    public override void ExecuteAttack()
    {
        if (isRemove)
        {
            return;
        }

        var from = Caster;
        LoadAsset();
        from.SetForbid(true, false);
        from.PlayAnimation(AnimationName.Skill_Attack1);
        var circle = Collider2DBase.Make(ColliderType.Circle, this);
        m_collider2DBase = circle;
        circle.SetSize(Radius, Fix64.Zero, Fix64.Zero);
        addPower = ChargePower();
        var baseStep = BattleNumbers.PerMille(skillLevelVo.BulletSpeed) * StepUnit;
        switch (skillLevelVo.SkillSubType)
        {
            case 0:
                step = MathUtil.Min(baseStep, StepCap);
                break;
            case 1:
            case 2:
                step = MathUtil.Min(baseStep * (Fix64.One + addPower), StepCap);
                break;
            default:
                Kill();
                return;
        }

        ContinueDo(DashTime, dashStep ??= _ => Step(), dashOver ??= DashOver);
    }

    protected override void ReviveOwn()
    {
        base.ReviveOwn();
        mainFx = null;
        step = Fix64.Zero;
    }

    public override void ColliderEnter(Collider2DBase collider2DBase)
    {
        var from = Caster;
        if (collider2DBase.logicObject is not ActorBase actor || !BattleUtil.CanDamage(from, actor, skillLevelVo))
        {
            return;
        }

        actor.ReduceHp(from, skillLevelVo, (logicPosition - actor.logicPosition).normalized, addPower);
        if (skillLevelVo.SkillSubType == 2)
        {
            RangeDamage(from);
        }
    }

    /// <summary>The splash of sub-type 2 around the skill, last to first, never on the excluded actor.</summary>
    public void RangeDamage(ActorBase excludeActor)
    {
        var from = Caster;
        SkillManager.ShowEffect(skillLevelVo.SubEffect, logicPosition, 2);
        var list = SkillHits.RentDamageList(from, skillLevelVo, logicPosition, SkillHits.Cells(skillLevelVo.DamageRange));
        for (var i = list.Count - 1; i >= 0; i--)
        {
            var actor = list[i];
            if (actor != excludeActor)
            {
                actor.ReduceHp(from, skillLevelVo, (actor.logicPosition - logicPosition).normalized, addPower);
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
        Caster.SetForbid(false, false);
        if (skillLevelVo.SkillSubType is 1 or 2)
        {
            EngineHost.Destroy(mainFx);
            mainFx = null;
        }
    }

    protected override void WriteSkillState(RunStateWriter writer)
    {
        base.WriteSkillState(writer);
        writer.Add("step", step);
    }

    /// <summary>The dash effect at the caster, turned to the dash (drawing only; the engine's emitters keep one start
    /// rotation, so the mirrored second axis of the lengthened dashes is not drawn).</summary>
    public void LoadAsset()
    {
        if (mainFx != null)
        {
            return;
        }

        if (SkillManager.Drawing)
        {
            LoadDash();
        }
    }

    // Apart from the check above, so that with drawing off no closure is made for the callback.
    private void LoadDash()
    {
        var direct = attackDirect;
        SkillManager.LoadForSkill(this, skillLevelVo.MainEffect, template =>
        {
            mainFx ??= SkillManager.Place(template, Caster.logicPosition);
            var angle = (float)FixVector2.Angle(direct, FixVector2.Left) * 0.0174533f;
            var rotation = direct.y < Fix64.Zero ? -angle : angle;
            foreach (var particles in mainFx.GetComponentsInChildren<ParticleSystem>(true))
            {
                particles.StartRotation = rotation;
            }
        });
    }

    private void Step()
    {
        if (!Caster.UpdatePosition(attackDirect.normalized * step))
        {
            Kill();
        }

        FollowCaster();
    }

    private void DashOver()
    {
        FollowCaster();
        DelayDo(EndDelay, KillCallback);
    }

    private void FollowCaster()
    {
        SetPosition(Caster.logicPosition);
        if (skillLevelVo.SkillSubType is 1 or 2 && mainFx is { IsDestroyed: false } fx)
        {
            fx.LocalPosition = new System.Numerics.Vector3((float)logicPosition.x, (float)logicPosition.y, 0f);
        }
    }
}
