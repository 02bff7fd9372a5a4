using Engine;
using Game.Battle;
using Game.SceneObjects;

namespace Game.Skills;

/// <summary>A burning or flooding field at the point: every Interval it works the ground of the cells inside its
/// circle (only the 19 × 19 cells around the point's cell, i outer, j inner) and hits every target inside it.</summary>
public sealed class Skill_Appoint_RangeDamage : Skill_Appoint_Base
{
    /// <summary>How long the field's drawing fades after the skill ends, in engine seconds.</summary>
    private const float FadeSeconds = 1f;

    public Node? fireRian;
    public List<ParticleSystem> particles = [];

    public override void ExecuteAttack()
    {
        isReady = true;
        if (SkillManager.Drawing)
        {
            LoadField();
        }
    }

    // Apart from the check above, so that with drawing off no closure is made for the callback.
    private void LoadField()
    {
        var at = targetPoint;
        SkillManager.LoadForSkill(this, skillLevelVo.MainEffect, template =>
        {
            fireRian = SkillManager.Place(template, at);
            particles = [.. fireRian.GetComponentsInChildren<ParticleSystem>(true)];
        });
    }

    public override void UpdateLogic()
    {
        base.UpdateLogic();
        if (isReady && SkillHits.Tick(this))
        {
            DoDamage();
        }
    }

    public void DoDamage()
    {
        var range = SkillHits.Cells(skillLevelVo.DamageRange);
        GroundPass.Around(targetPoint, range, skillLevelVo.Display);
        SkillHits.Area(this, Caster, targetPoint, range, Push.AwayFromCentre);
    }

    public override void Kill()
    {
        base.Kill();
        foreach (var system in particles)
        {
            system.Loop = false;
        }

        if (fireRian is { IsDestroyed: false } field)
        {
            SkillManager.Expire(field, FadeSeconds);
        }
    }

    protected override void ReviveOwn()
    {
        base.ReviveOwn();
        fireRian = null;
        particles.Clear();
    }
}

/// <summary>A storm cloud at the point: every Interval it gives its buff to everyone under it and, when anyone is
/// there, marks one of them; the strike falls on the marked spot later, on the run-wide timer.</summary>
/// <remarks>One draw a tick, and only with someone under the cloud.</remarks>
public sealed class Skill_Appoint_ThunderStorm : Skill_Appoint_Base
{
    // The strikes due on the run-wide timer, each with its spot, kept for every life of the skill.
    private ValueSteps<FixVector2>? strikes;

    protected override void ReviveOwn()
    {
        base.ReviveOwn();
        strikes?.Forget();
    }

    public override void ExecuteAttack()
    {
        isReady = true;
        SetPosition(targetPoint);
        LoadMainEffect(targetPoint);
    }

    public override void UpdateLogic()
    {
        base.UpdateLogic();
        if (isReady && SkillHits.Tick(this))
        {
            DoDamage();
        }
    }

    /// <summary>The mark.</summary>
    public void DoDamage()
    {
        var from = Caster;
        var list = SkillHits.RentDamageList(from, skillLevelVo, targetPoint, SkillHits.Cells(skillLevelVo.DamageRange));
        for (var i = list.Count - 1; i >= 0; i--)
        {
            list[i].AddBuff(from, skillLevelVo);
        }

        if (list.Count == 0)
        {
            DamageScratch.Return(list);
            return;
        }

        var pos = list[SRandom.Range(0, list.Count, "storm mark")].logicPosition;
        DamageScratch.Return(list);
        SkillManager.ShowEffect(skillLevelVo.SubEffect, pos, 2);
        // The skill may have ended by then: the run-wide timer holds it out of its pool until the strike has fallen.
        DelayDoByRun(SkillHits.Seconds(skillLevelVo.SkillValue2), (strikes ??= new(DoDamage)).With(pos));
    }

    /// <summary>The strike: the caster heals on every strike, then every target near the spot is hit without a push.</summary>
    public void DoDamage(FixVector2 pos)
    {
        var from = Caster;
        from.AddHp(BattleNumbers.Whole(BattleNumbers.PerMille(skillLevelVo.AddHp) * BattleNumbers.Of(from.battleData.maxHp)));
        SkillHits.Area(this, from, pos, SkillHits.Cells(skillLevelVo.SkillValue3), Push.None);
    }
}

/// <summary>The one-shot circle hit of the explosions at the point; never cast on its own.</summary>
public abstract class Skill_Appoint_Explosion : Skill_Appoint_Base
{
    public void DamageTarget() => SkillHits.Area(this, Caster, targetPoint, SkillHits.Cells(skillLevelVo.DamageRange), Push.AwayFromCentre);
}

/// <summary>A ground slam at the point: the caster stands still while it lasts (0.333 s after a hero's release).</summary>
public sealed class Skill_Appoint_HitGround : Skill_Appoint_Explosion
{
    /// <summary>A hero's slam ends this long after the release (double 0.333).</summary>
    public static readonly Fix64 SlamTime = Fix64.FromDouble(0.333);

    public override void StartMagic()
    {
        base.StartMagic();
        destroyTime = SlamTime;
    }

    public override void ExecuteAttack()
    {
        var from = Caster;
        from.SetForbid(true, false);
        from.PlayAnimation(AnimationName.Skill_Attack1);
        DamageTarget();
        ShowSlam();
    }

    public override void Kill()
    {
        base.Kill();
        Caster.SetForbid(false, false);
    }

    private void ShowSlam()
    {
        if (SkillManager.Drawing)
        {
            ShowSlamNow();
        }
    }

    // Apart from the check above, so that with drawing off no closure is made for the callback.
    private void ShowSlamNow()
    {
        var at = targetPoint;
        var mirrored = attackDirect.x > Fix64.Zero;
        SkillManager.LoadForSkill(this, skillLevelVo.MainEffect, template =>
        {
            var slam = SkillManager.Place(template, at);
            #pragma warning disable RS0030 // the slam's drawn rotation only
            SkillManager.SetStartRotation(slam, mirrored ? MathF.PI : 0f);
            #pragma warning restore RS0030
            SkillManager.Expire(slam, 2f);
        });
    }
}
