using System.Numerics;
using Engine;
using Game.Battle;

namespace Game.Skills;

/// <summary>A spell that acts at a ground point: a hero aims the point while holding and the spell acts there on
/// release; a monster picks a random walkable point near itself after its wind-up.</summary>
/// <remarks>
/// Main thread, inside logic frames. The aim point is not normalised, clamped or tested against walls. The base
/// never ends a monster's skill: after it acts it stays the monster's current skill until a variant ends it, a new
/// cast replaces it or the skill is cancelled. The monster's point search draws two numbers a try.
/// </remarks>
public class Skill_Appoint_Base : SkillBaseUp
{
    /// <summary>The aim scale (double 0.4).</summary>
    public static readonly Fix64 AimScale = Fix64.FromDouble(0.4);

    /// <summary>The wait between a monster choosing its point and acting there (double 0.5).</summary>
    public static readonly Fix64 AIExecuteDelay = Fix64.FromDouble(0.5);

    public Fix64 paramValue;
    public FixVector2 targetPoint;

    // A monster's steps, made once for every life of the skill.
    private ActionCallback? aiAttack;
    private ActionCallback? executeAttack;

    public Skill_Appoint_Base() => paramValue = AimScale;

    public override void StartMagic()
    {
        var from = Caster;
        if (from.isAI)
        {
            from.PlayAnimation(AnimationName.Skill_Attack1_Ready);
            DelayDo(SkillHits.Seconds(skillLevelVo.ReadyTime), aiAttack ??= AIAttack);
            return;
        }

        LoadAimEffect();
        LoadPreEffect(from.logicPosition);
    }

    /// <summary>A monster's attack: the animation, a random walkable point around itself, the action 0.5 s later.</summary>
    /// <remarks>A search that finds nothing falls back to the caster's own position, not the world origin.</remarks>
    public virtual void AIAttack()
    {
        var from = Caster;
        from.PlayAnimation(AnimationName.Skill_Attack1);
        targetPoint = MapManager.FindPosByRange(from.logicPosition, SkillHits.Cells(skillLevelVo.ShotRange), Fix64.Zero, from.logicPosition);
        DelayDo(AIExecuteDelay, executeAttack ??= ExecuteAttack);
    }

    /// <summary>The variant's action at <see cref="targetPoint"/>.</summary>
    public virtual void ExecuteAttack()
    {
    }

    /// <summary>The point the current aim vector gives, computed as r, × cell, × scale, in that order.</summary>
    public FixVector2 AimPoint()
    {
        var r = BattleNumbers.PerMille(skillLevelVo.ShotRange);
        var v = endDirect * r;
        v *= MapManager.textSize;
        v *= paramValue;
        return Caster.logicPosition + v;
    }

    public override void UpdateLogic()
    {
        base.UpdateLogic();
        preEffectPos = Caster.logicPosition;
        aimEffectPos = AimPoint();
    }

    public override void CastOver()
    {
        base.CastOver();
        if (Caster.isAI)
        {
            return;
        }

        DropPreEffect();
        targetPoint = AimPoint();
        ExecuteAttack();
    }

    public override void Kill()
    {
        base.Kill();
        DropPreEffect();
    }

    protected override void ReviveOwn()
    {
        base.ReviveOwn();
        paramValue = AimScale;
        targetPoint = FixVector2.Zero;
    }

    public override void RecordLastPos()
    {
        base.RecordLastPos();
        preEffectLastPos = preEffectPos;
        aimEffectLastPos = aimEffectPos;
    }

    public override void UpdateRenderPosition(float interpolation)
    {
        base.UpdateRenderPosition(interpolation);
        Place(preEffect, preEffectLastPos, preEffectPos, interpolation);
        Place(aimEffect, aimEffectLastPos, aimEffectPos, interpolation);
    }

    protected override void WriteSkillState(RunStateWriter writer)
    {
        writer.Add("paramValue", paramValue);
        writer.Add("targetPoint", targetPoint);
        writer.Add("preEffectPos", preEffectPos);
        WriteAppointState(writer);
    }

    /// <summary>The fields a variant adds to the run-state hash.</summary>
    protected virtual void WriteAppointState(RunStateWriter writer)
    {
    }

    private static void Place(Node? node, FixVector2 last, FixVector2 now, float t)
    {
        if (node is { IsDestroyed: false })
        {
            var a = new Vector2((float)last.x, (float)last.y);
            var b = new Vector2((float)now.x, (float)now.y);
            var p = Vector2.Lerp(a, b, t);
            node.LocalPosition = new Vector3(p.X, p.Y, 0f);
        }
    }

    private void DropPreEffect()
    {
        EngineHost.Destroy(preEffect);
        preEffect = null;
    }
}
