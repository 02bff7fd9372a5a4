using Game.Battle;
using Game.Config;
using Game.Dungeon;
using Game.Tests.Battle;
using Game.Tests.Battle.Actors;
using static Game.Tests.Battle.Actors.ActorWorld;

namespace Game.Tests.Monsters;

/// <summary>A 20 x 20 walkable room with one hero and one monster of any kind, both skills of the monster made
/// from strike rows, buff rows of the kinds the trees read, a hand-set clock and a counting double on the shared
/// random stream. One decision is one call of the monster's update.</summary>
internal sealed class MonsterWorld
{
    public const uint MonsterId = 1200;
    public const uint Skill0 = 91001;
    public const uint Skill1 = 91002;
    public const uint FireBuff = 91101;
    public const uint ScareBuff = 91102;
    public const uint ColdBuff = 91103;
    public const uint SleepBuff = 91104;
    public const uint ArmourBuff = 91105;

    public readonly ActorWorld actors;
    public readonly DrawCounter draws = new();
    public ActorPlayer hero = null!;
    public ActorMonster monster = null!;

    public MonsterWorld(int seed = 11)
    {
        actors = ActorWorld.Timed(20, 20, seed);
        BuffFixture.Row(FireBuff, BuffType.Fire, 91101, duration: 100000);
        BuffFixture.Row(ScareBuff, BuffType.Scare, 91102, duration: 100000);
        BuffFixture.Row(ColdBuff, BuffType.Cold, 91103, duration: 100000);
        BuffFixture.Row(SleepBuff, BuffType.Sleep, 91104, duration: 100000);
        BuffFixture.Row(ArmourBuff, BuffType.DefendDamagePer, 91105, duration: 100000);
        Param("201", ArmourBuff.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Param("183", "1000");
        Param("22", "5000");
        GameData.gameLogicRunTime = 5;
    }

    public static Fix64 Now => GameData.gameLogicRunTime;

    /// <summary>A strike row; Distance and ShotRange in thousandths of a cell. Skill 1 is of combination kind 5 unless
    /// said otherwise, so a random choice takes skill 0 and only a choice by index takes skill 1.</summary>
    public static SkillLevelVo Strike(uint id, uint distance, uint combo = 1)
    {
        var row = new SkillLevelVo
        {
            Id = id, Level = 1, SkillType = 24, SkillSubType = 1, ComboType = combo, Distance = distance, ShotRange = distance,
            ReadyTime = 3000, EventTime = 100, DamageType = 3, BaseDamage = "1_10",
        };
        SkillLevelCFG.items[TableKey.Of(id, 1)] = row;
        return row;
    }

    /// <summary>The monster row of the kind: reach of both skills in thousandths of a cell, finding two units away.</summary>
    public static ActorVo MonsterRow(uint monsterType, uint distance = 5000, string parameterValue = "")
    {
        Strike(Skill0, distance);
        Strike(Skill1, distance, combo: 5);
        var row = ActorRow(MonsterId, monsterType: monsterType, skills: $"{Skill0}_1,{Skill1}_1", findRange: 10000, maxHp: 1000);
        (row.AttackInterval, row.PatrolRange, row.ParameterValue) = (1000, 3000, parameterValue);
        return row;
    }

    /// <summary>The hero at a cell, the monster (of the row made before) at (10, 10).</summary>
    public void Place(int heroX = 10, int heroY = 12)
    {
        hero = actors.Hero(x: heroX, y: heroY);
        monster = actors.Monster(MonsterId, 10, 10);
        draws.Clear();
    }

    public void Buff(ActorBase actor, uint buffId) => actor.AddBuff(null, buffId, 0u);

    /// <summary>Every skill of the monster cooling down for a long while.</summary>
    public void CoolDown()
    {
        foreach (var skill in monster.battleData.skills)
        {
            skill.cdTime = Now + 100;
        }
    }

    /// <summary>One decision at the current time, the clock then moved a frame on.</summary>
    public void Decide()
    {
        monster.UpdateLogic();
        GameData.gameLogicRunTime += GameLogic.gameLogicFrameLen;
    }

    /// <summary>What the monster did in the decision just taken at time <paramref name="at"/>: "attack0" or
    /// "attack1" (the skill cast), "patrol", "chase" (re-path every 0.5 s), "scare" (wander for 1 to 1.1 s), "flee"
    /// or "circle" (both once a second: away from the target, or around it), or "none".</summary>
    public string Action(Fix64 at, Fix64 patrolBefore, Fix64 moveBefore)
    {
        var m = monster;
        if (m.skillBase is { } cast)
        {
            return "attack" + m.battleData.skills.FindIndex(s => s.skillVo.Id == cast.skillLevelVo.Id);
        }

        if (m.patroTime != patrolBefore)
        {
            return "patrol";
        }

        if (m.moveTime == moveBefore)
        {
            return "none";
        }

        var wait = m.moveTime - at;
        if (wait == Fix64.Half)
        {
            return "chase";
        }

        if (wait != Fix64.One)
        {
            return "scare";
        }

        return FixVector2.Distance(m.movement.targetPos, hero.logicPosition) >= (Fix64)0.9 ? "flee" : "circle";
    }

    /// <summary>Decides once and names the action.</summary>
    public string DecideAndName()
    {
        var at = Now;
        var patrol = monster.patroTime;
        var move = monster.moveTime;
        Decide();
        return Action(at, patrol, move);
    }
}

/// <summary>A counting double on the shared stream: every draw's tag and value, in stream order.</summary>
internal sealed class DrawCounter
{
    public readonly List<long> values = [];

    public DrawCounter() => SRandom.drawWatcher = (_, value) => values.Add(value);

    public int Count => values.Count;

    public void Clear() => values.Clear();
}
