using Engine;
using Game.Battle;

namespace Game.Skills;

/// <summary>The cone strike of the slashes: the seen actors of the damage list inside the cone, last to first, hit
/// along their direction from the caster; then the cone's floor cells.</summary>
internal static class SlashCone
{
    /// <summary>The drawn slash's start ahead of the caster (double 0.1).</summary>
    public static readonly Fix64 Ahead = Fix64.FromDouble(0.1);

    public static void Strike(SkillBase skill, ActorBase caster)
    {
        var row = skill.skillLevelVo;
        var c = caster.logicPosition;
        var list = DamageScratch.RentActors();
        try
        {
            BattleUtil.DamageList(caster, row, c, SkillHits.Cells(row.ShotRange), list);
            for (var i = list.Count - 1; i >= 0; i--)
            {
                var target = list[i];
                var d = target.logicPosition - c;
                if (SkillCone.Inside(row, skill.attackDirect, d) && SkillCone.Seen(c, d))
                {
                    SkillManager.ShowEffect(row.HitEffect, target.logicPosition, 2);
                    target.ReduceHp(caster, row, d.normalized, Fix64.Zero);
                }
            }
        }
        finally
        {
            DamageScratch.Return(list);
        }
    }

    public static void Floor(SkillBase skill, ActorBase caster) =>
        SkillCone.WorkCells(skill.skillLevelVo, MapManager.GetGrid(caster.logicPosition), caster.logicPosition, skill.attackDirect);
}

/// <summary>Slashes the cone every Interval while held, at most Duration.</summary>
public sealed class Skill_Slash_Series : SkillBasePress
{
    public List<ParticleSystem>? particles;

    public override void StartMagic() => LoadAimEffect();

    protected override void ReviveOwn()
    {
        base.ReviveOwn();
        particles = null;
    }

    public override void UpdateLogic()
    {
        base.UpdateLogic();
        var from = Caster;
        logicPosition = from.logicPosition + (attackDirect.normalized * SlashCone.Ahead);
        logicEulerAngles = new FixVector3(Fix64.Zero, 180, FixVector2.Angle(attackDirect, FixVector2.Up));
        if (SkillHits.Tick(this))
        {
            SlashCone.Strike(this, from);
            if (drawnObject == null)
            {
                LoadMainEffect(logicPosition);
            }

            SlashCone.Floor(this, from);
            from.PlayAnimation(AnimationName.Skill_Attack1);
        }
    }
}

/// <summary>One slash of the cone on release; the charge does not change its damage, and a monster never releases.</summary>
public sealed class Skill_Slash_Capacity : SkillBaseCapacity
{
    public override void CastOver()
    {
        base.CastOver();
        var from = Caster;
        SlashCone.Strike(this, from);
        if (SkillManager.Drawing)
        {
            LoadSlash(from);
        }

        SlashCone.Floor(this, from);
        from.PlayAnimation(AnimationName.Skill_Attack1);
    }

    // Apart from the check above, so that with drawing off no closure is made for the callback.
    private void LoadSlash(ActorBase from)
    {
        var at = from.logicPosition + (attackDirect.normalized * SlashCone.Ahead);
        var direct = attackDirect;
        SkillManager.LoadForSkill(this, skillLevelVo.MainEffect, template =>
        {
            var slash = SkillManager.Place(template, at);
            slash.LocalEulerAngles = new System.Numerics.Vector3(0f, 180f, (float)FixVector2.Angle(direct, FixVector2.Up));
            SkillManager.Expire(slash, 2f);
        });
    }
}

/// <summary>Vanishes, reappears next to the nearest target 0.2 s later and strikes it 0.2 s after that, on press
/// (sub-type 1) or release (0); the steps run on the run-wide timer.</summary>
/// <remarks>The jump's search draws two numbers a try; one that finds nothing leaves the caster where it is. An
/// attack that arrives after the skill ended does nothing, and the end always shows the caster again.</remarks>
public sealed class Skill_Slash_Trans : SkillBaseCapacity
{
    /// <summary>Each step of the teleport (double 0.2).</summary>
    public static readonly Fix64 StepTime = Fix64.FromDouble(0.2);

    // The teleport's two steps on the run-wide timer, each with the caster, the row and the target it fixed, kept for
    // every life of the skill; they read nothing else of it, and hold it out of its pool until they ran.
    private ValueSteps<(ActorBase From, SkillLevelVo Row, ActorBase? Target)>? jumps;
    private ValueSteps<(ActorBase From, SkillLevelVo Row, ActorBase? Target)>? strikes;

    protected override void ReviveOwn()
    {
        base.ReviveOwn();
        jumps?.Forget();
        strikes?.Forget();
    }

    public override void StartMagic()
    {
        base.StartMagic();
        if (skillLevelVo.SkillSubType == 1)
        {
            ExecuteAttack();
        }
    }

    public override void CastOver()
    {
        base.CastOver();
        if (skillLevelVo.SkillSubType == 0)
        {
            ExecuteAttack();
        }
    }

    public override void ExecuteAttack()
    {
        if (isRemove)
        {
            return;
        }

        var from = Caster;
        var list = SkillHits.RentDamageList(from, skillLevelVo, from.logicPosition, SkillHits.Cells(skillLevelVo.ShotRange));
        ActorBase? best = null;
        var bestDistance = Fix64.MaxValue;
        for (var i = list.Count - 1; i >= 0; i--)
        {
            var distance = FixVector2.Distance(list[i].logicPosition, from.logicPosition);
            if (best == null || distance < bestDistance)
            {
                (best, bestDistance) = (list[i], distance);
            }
        }

        DamageScratch.Return(list);
        DamageTarget(best);
    }

    public void DamageTarget(ActorBase? actorBase)
    {
        var from = Caster;
        var row = skillLevelVo;
        from.SetVisible(false);
        SkillManager.ShowEffect(row.MainEffect, from.logicPosition, 2);
        DelayDoByRun(StepTime, (jumps ??= new(Jump)).With((from, row, actorBase)));
    }

    private void Jump((ActorBase From, SkillLevelVo Row, ActorBase? Target) step)
    {
        var (from, row, actorBase) = step;
        from.SetVisible(true);
        SkillManager.ShowEffect(row.SubEffect, from.logicPosition, 2);
        var around = actorBase?.logicPosition ?? from.logicPosition;
        var jump = MapManager.FindPosByRange(around, MapManager.textSize * 2, MapManager.textSize, from.logicPosition);
        if (actorBase == null)
        {
            from.logicPosition = jump;
            return;
        }

        from.PlayAnimation(AnimationName.Skill_Attack1);
        from.logicPosition = jump;
        from.logicEulerAngles = new FixVector3(from.logicEulerAngles.x, jump.x > actorBase.logicPosition.x ? 180 : 0, from.logicEulerAngles.z);
        DelayDoByRun(StepTime, (strikes ??= new(Strike)).With(step));
    }

    private static void Strike((ActorBase From, SkillLevelVo Row, ActorBase? Target) step)
    {
        var (from, row, actorBase) = step;
        SkillManager.ShowEffect(row.HitEffect, actorBase!.logicPosition, 2);
        actorBase.ReduceHp(from, row, FixVector2.Zero, Fix64.Zero);
    }

    public override void Kill()
    {
        base.Kill();
        Caster.SetVisible(true);
    }
}
