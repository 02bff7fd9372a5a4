using Game.Battle;

namespace Game.Skills;

/// <summary>The ring of a lobbed-bomb skill: one landing at the point for one bomb, else n landings a whole-degree
/// step of 360 / n apart (integer division, so the ring may not close), none for fewer than one.</summary>
internal static class BombRing
{
    /// <summary>How many bombs a ring of n throws: none below one.</summary>
    public static int Count(uint n) => n < 1 ? 0 : (int)n;

    /// <summary>The turn of bomb i of a ring of n in whole degrees; -1 for the one bomb that lands at the point.</summary>
    public static int Degrees(uint n, int i) => n == 1 ? -1 : i * (int)(360 / n);

    /// <summary>The direction turned counter-clockwise by the whole degrees, as a 3D vector with z = 0.</summary>
    public static FixVector2 Turned(FixVector3 d, int degrees) =>
        (EQuaternion.AngleAxis(degrees, FixVector3.Forward) * d).ToFixVector2();
}

/// <summary>Lobbed bombs: one at the point or a ring around it (sub-type 1), a monster's volley of hatching bombs
/// (2), or a monster's repeated hatching throws (3).</summary>
/// <remarks>A monster's attack runs on the run-wide timer, so it lands even after the skill was killed; the throws of
/// sub-type 3 chain on the skill's own timer and stop with it. Each monster landing point is one search of two draws
/// a try; a search that finds nothing uses the caster's position.</remarks>
public sealed class Skill_Appoint_Jump_Bomb : Skill_Appoint_Base
{
    public int angerShootCount;

    private ActionCallback? executeAttack;

    public override void StartMagic()
    {
        base.StartMagic();
        angerShootCount = (int)skillLevelVo.SkillValue1;
    }

    public override void AIAttack()
    {
        var from = Caster;
        from.PlayAnimation(skillLevelVo.SkillSubType == 3 ? AnimationName.Skill_Loop_Attack1 : AnimationName.Skill_Attack1);
        targetPoint = MonsterPoint(from);
        // The skill may have ended by then: the run-wide timer holds it out of its pool until the throw.
        DelayDoByRun(SkillHits.Seconds(skillLevelVo.EventTime), executeAttack ??= ExecuteAttack);
    }

    public override void ExecuteAttack()
    {
        var from = Caster;
        switch (skillLevelVo.SkillSubType)
        {
            case 1:
                var d = endDirect.ToFixVector3().normalized;
                for (var i = 0; i < BombRing.Count(skillLevelVo.SkillValue1); i++)
                {
                    var degrees = BombRing.Degrees(skillLevelVo.SkillValue1, i);
                    var landing = degrees < 0 ? targetPoint : targetPoint + (BombRing.Turned(d, degrees) * BattleNumbers.PerMille(skillLevelVo.DamageRange) * MapManager.textSize);
                    Throw(SkillSubBase.Pooled<JumpBomb>(), from.logicPosition, landing, static (b, at, t) => b.Shoot(at, t));
                }

                break;
            case 2:
                for (var i = 0u; i < skillLevelVo.SkillValue1; i++)
                {
                    targetPoint = MonsterPoint(from);
                    Throw(new JumpBombMonster { skillType = 0 }, from.logicPosition, targetPoint, static (b, at, t) => b.Shoot(at, t));
                }

                Kill();
                break;
            case 3:
                if (angerShootCount < 1)
                {
                    return;
                }

                targetPoint = MonsterPoint(from);
                Throw(new JumpBombMonster { skillType = 0 }, from.attackPos, targetPoint, static (b, at, t) => b.Shoot(at, t));
                angerShootCount--;
                if (angerShootCount == 0)
                {
                    Kill();
                }
                else
                {
                    DelayDo(SkillHits.Seconds(skillLevelVo.EventTime), executeAttack ??= ExecuteAttack);
                }

                break;
        }
    }

    public override void Kill()
    {
        var wasLive = !isRemove;
        base.Kill();
        if (wasLive && skillLevelVo.SkillSubType == 3)
        {
            Caster.PlayAnimation(AnimationName.Idle);
        }
    }

    protected override void ReviveOwn()
    {
        base.ReviveOwn();
        angerShootCount = 0;
    }

    protected override void WriteAppointState(RunStateWriter writer) => writer.Add("angerShootCount", angerShootCount);

    /// <summary>A walkable point within the reach around the caster (the minimum of one cell has no effect).</summary>
    private FixVector2 MonsterPoint(ActorBase from) =>
        MapManager.FindPosByRange(from.logicPosition, SkillHits.Cells(skillLevelVo.ShotRange), MapManager.textSize, from.logicPosition);

    private void Throw<T>(T bomb, FixVector2 origin, FixVector2 landing, Action<T, FixVector2, Fix64> shoot) where T : SkillSubBase
    {
        bomb.SetData(Caster, skillLevelVo, origin, attackDirect, Fix64.Zero);
        shoot(bomb, landing, SkillHits.Seconds(skillLevelVo.FlyTime));
    }
}

/// <summary>Bouncing lobbed bombs at the point or in a ring around it, each landing <c>SkillValue2</c> times.</summary>
public sealed class Skill_Appoint_Jump_MultBomb : Skill_Appoint_Base
{
    public override void ExecuteAttack()
    {
        var from = Caster;
        var d = endDirect.ToFixVector3().normalized;
        var landings = (int)skillLevelVo.SkillValue2;
        for (var i = 0; i < BombRing.Count(skillLevelVo.SkillValue1); i++)
        {
            var degrees = BombRing.Degrees(skillLevelVo.SkillValue1, i);
            var direct = degrees < 0 ? attackDirect : BombRing.Turned(d, degrees);
            var landing = degrees < 0 ? targetPoint : targetPoint + (direct.normalized * BattleNumbers.PerMille(skillLevelVo.DamageRange) * MapManager.textSize);
            var bomb = SkillSubBase.Pooled<JumpMultBomb>();
            bomb.SetData(from, skillLevelVo, from.logicPosition, direct, Fix64.Zero);
            bomb.Shoot(from.logicPosition, landing, landings, landings);
        }
    }
}

/// <summary>Lobbed bombs with a fuse at the point or in a ring around it that starts straight up.</summary>
public sealed class Skill_Appoint_Jump_TimerBomb : Skill_Appoint_Base
{
    public override void ExecuteAttack()
    {
        var from = Caster;
        for (var i = 0; i < BombRing.Count(skillLevelVo.SkillValue1); i++)
        {
            var degrees = BombRing.Degrees(skillLevelVo.SkillValue1, i);
            var landing = degrees < 0 ? targetPoint : targetPoint + (BombRing.Turned(FixVector3.Up, degrees) * BattleNumbers.PerMille(skillLevelVo.DamageRange) * MapManager.textSize);
            var bomb = SkillSubBase.Pooled<JumpTimerBomb>();
            bomb.SetData(from, skillLevelVo, from.logicPosition, attackDirect, Fix64.Zero);
            bomb.Shoot(landing);
        }
    }
}
