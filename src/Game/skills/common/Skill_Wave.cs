using Game.Battle;
using Game.SkillObjects;

namespace Game.Skills;

/// <summary>The release of both wave skills: a hero's fires at once.</summary>
public abstract class WaveSkillBase : SkillBaseUp
{
    public override void CastOver()
    {
        base.CastOver();
        if (!Caster.isAI)
        {
            ExecuteAttack();
        }
    }

    public abstract void ExecuteAttack();
}

/// <summary>Release: a chain of ground pieces one cell apart along the aim from where the caster stands, one every
/// 0.1 s; waves for sub-type 1, damaging walls for sub-type 2.</summary>
/// <remarks>The skill ends as it fires; the chain goes on on the run-wide timer, reading only the fields it fixed.
/// Piece 1 is always tried, and the chain stops at the first cell that cannot be walked.</remarks>
public class Skill_Wave : WaveSkillBase
{
    /// <summary>Time between two pieces (double 0.1).</summary>
    public static readonly Fix64 PieceStep = Fix64.FromDouble(0.1);

    public FixVector2 aimDirect;
    public FixVector2 targetPoint;

    // The chain's next pieces on the run-wide timer, and the callbacks kept for every life of the skill.
    private ValueSteps<uint>? pieces;
    private ActionCallback? attack;
    private ActionCallback? executeAttack;

    public override void StartMagic()
    {
        var from = Caster;
        if (!from.isAI)
        {
            LoadAimEffect();
            return;
        }

        from.PlayAnimation(AnimationName.Skill_Attack1_Ready);
        for (var k = 1u; k <= skillLevelVo.SkillValue1; k++)
        {
            SkillManager.ShowEffect(skillLevelVo.PreEffect, from.logicPosition + (attackDirect.normalized * (Fix64)(long)k * MapManager.textSize), 2);
        }

        DelayDo(BattleNumbers.PerMille(skillLevelVo.ReadyTime), attack ??= Attack);
    }

    public override void ExecuteAttack()
    {
        Kill();
        aimDirect = attackDirect;
        targetPoint = Caster.logicPosition;
        ShootWave(1);
    }

    public void ShootWave(uint k)
    {
        var point = targetPoint + (aimDirect.normalized * (Fix64)(long)k * MapManager.textSize);
        if (!MapManager.CanPath(point))
        {
            return;
        }

        var from = Caster;
        if (skillLevelVo.SkillSubType == 1)
        {
            Wave.Make().SetData(from, skillLevelVo, point, FixVector2.Zero, skillLevelVo.MainEffect, skillLevelVo.HitEffect);
        }
        else if (skillLevelVo.SkillSubType == 2)
        {
            SkillSubBase.Pooled<ShieldWallDamage>().SetData(from, skillLevelVo, point, attackDirect, Fix64.Zero);
        }

        if (k < skillLevelVo.SkillValue1)
        {
            // The skill has ended by now: the run-wide timer holds it out of its pool until the piece is placed.
            DelayDoByRun(PieceStep, (pieces ??= new(ShootWave)).With(k + 1));
        }
    }

    protected override void ReviveOwn()
    {
        base.ReviveOwn();
        aimDirect = FixVector2.Zero;
        targetPoint = FixVector2.Zero;
        pieces?.Forget();
    }

    // The wind-up is over: the attack pose, and the release after the event time.
    private void Attack()
    {
        Caster.PlayAnimation(AnimationName.Skill_Attack1);
        DelayDo(BattleNumbers.PerMille(skillLevelVo.EventTime), executeAttack ??= ExecuteAttack);
    }

    public override void UpdateRenderPosition(float interpolation)
    {
        base.UpdateRenderPosition(interpolation);
        DrawAimEffect(Fix64.FromSingle(interpolation));
    }

    protected override void WriteSkillState(RunStateWriter writer)
    {
        writer.Add("aimDirect", aimDirect);
        writer.Add("targetPoint", targetPoint);
    }
}

/// <summary>A monster's wave: while winding up it marks where its locked target stands every 0.3 s, then strikes
/// those marks in order, 0.1 s apart. A hero's cast marks and fires nothing.</summary>
public class Skill_Wave_Follow_Target : WaveSkillBase
{
    /// <summary>Time between two marks (double 0.3).</summary>
    private static readonly Fix64 MarkStep = Fix64.FromDouble(0.3);

    public FixVector2 aimDirect;
    public readonly List<FixVector2> targetPoints = [];

    // The steps on the skill's own timers and, after its end, on the run-wide one (the marks left, the waves left),
    // made once for every life of the skill.
    private ActionCallback? aiAttack;
    private ActionCallback? executeAttack;
    private ValueSteps<uint>? alarms;
    private ValueSteps<uint>? waves;

    protected override void ReviveOwn()
    {
        base.ReviveOwn();
        aimDirect = FixVector2.Zero;
        targetPoints.Clear();
        alarms?.Forget();
        waves?.Forget();
    }

    public override void StartMagic()
    {
        var from = Caster;
        if (!from.isAI)
        {
            return;
        }

        from.PlayAnimation(AnimationName.Skill_Attack1_Ready);
        DelayDo(BattleNumbers.PerMille(skillLevelVo.ReadyTime), aiAttack ??= AIAttack);
        CreateAlarm(skillLevelVo.SkillValue1);
    }

    /// <summary>The wind-up is over: the attack pose, and the strike after the event time.</summary>
    public void AIAttack()
    {
        Caster.PlayAnimation(AnimationName.Skill_Attack1);
        DelayDo(BattleNumbers.PerMille(skillLevelVo.EventTime), executeAttack ??= ExecuteAttack);
    }

    /// <summary>One mark at the target, then the next 0.3 s later until the marks are made (the first always).</summary>
    public void CreateAlarm(uint left)
    {
        if (target == null)
        {
            return;
        }

        targetPoints.Add(target.logicPosition);
        SkillManager.ShowEffect(skillLevelVo.SubEffect, target.logicPosition, BattleNumbers.PerMille(skillLevelVo.ReadyTime));
        if (left > 1)
        {
            DelayDoByRun(MarkStep, (alarms ??= new(CreateAlarm)).With(left - 1));
        }
    }

    public override void ExecuteAttack()
    {
        Kill();
        aimDirect = attackDirect;
        ShootWave(skillLevelVo.SkillValue1);
    }

    /// <summary>A wave at the oldest mark, then the next 0.1 s later, at most the row's count (at least one try).</summary>
    public void ShootWave(uint left)
    {
        if (targetPoints.Count == 0)
        {
            return;
        }

        Wave.Make().SetData(Caster, skillLevelVo, targetPoints[0], FixVector2.Zero, skillLevelVo.MainEffect, skillLevelVo.MissEffect);
        targetPoints.RemoveAt(0);
        if (left > 1)
        {
            DelayDoByRun(Skill_Wave.PieceStep, (waves ??= new(ShootWave)).With(left - 1));
        }
    }

    protected override void WriteSkillState(RunStateWriter writer)
    {
        writer.Add("aimDirect", aimDirect);
        writer.Add("targetPoints", targetPoints.Count);
        foreach (var p in targetPoints)
        {
            writer.Add("point", p);
        }
    }
}
