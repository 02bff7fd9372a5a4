using Game.Battle;
using Game.Config;
using Game.Dungeon;
using Game.Tests.Battle;
using Game.Tests.Battle.Actors;
using static Game.Tests.Battle.Actors.ActorWorld;

namespace Game.Tests.Monsters.Bosses;

/// <summary>A boss room: a 20 x 20 floor with the monster points given, one hero, the boss of a row made here, a
/// counting double on the shared stream and the clock stepped frame by frame (timers in the same step).</summary>
internal sealed class BossWorld
{
    public const uint BossId = 2100;
    public const uint Regular = 97001;
    public const uint Half = 97002;
    public const uint Blast = 97003;
    public const uint CtrlBuff = 97101;
    public const uint PlainBuff = 97102;

    public readonly ActorWorld actors;
    public readonly DrawCounter draws;
    public ActorPlayer hero = null!;
    public ActorMonster boss = null!;

    /// <summary>The frame log: one line per stepped frame, after the frame.</summary>
    public readonly List<string> frames = [];

    public BossWorld(int seed = 11, params (int X, int Y)[] points)
    {
        actors = ActorWorld.Timed(20, 20, seed);
        foreach (var (x, y) in points.Length > 0 ? points : [(4, 4), (14, 4), (9, 14)])
        {
            actors.room.mapScene!.monsterPos.Add(new FixVector2(x, y));
        }

        BuffFixture.Row(CtrlBuff, BuffType.Dizzy, 97101, isCtrl: 1);
        BuffFixture.Row(PlainBuff, BuffType.Fire, 97102, duration: 100000);
        GameData.gameLogicRunTime = 5;
        draws = new DrawCounter();
    }

    /// <summary>The boss row: skills of one second each (the second with a 20 s cooldown), a blast of two cells.</summary>
    public static ActorVo Row(uint monsterType, uint maxHp = 1000, string shield = "300")
    {
        SkillRow(Regular, duration: 1000);
        SkillRow(Half, cd: 20000, duration: 1000);
        SkillLevelCFG.items[TableKey.Of(Blast, 1)] = new SkillLevelVo
        {
            Id = Blast, Level = 1, SkillType = 24, SkillSubType = 1, ComboType = 1, DamageRange = 2000, DamageType = 3, BaseDamage = "0_7",
        };
        var skills = monsterType == 1011 ? $"{Regular}_1,{Blast}_1" : $"{Regular}_1,{Half}_1,{Blast}_1";
        var row = ActorRow(BossId, type: (uint)ActorType.Boss, monsterType: monsterType, skills: skills, maxHp: maxHp);
        row.ParameterValue = shield;
        return row;
    }

    /// <summary>The hero at a cell, then the boss at another.</summary>
    public T Place<T>(int heroX = 9, int heroY = 9, int bossX = 4, int bossY = 4)
        where T : ActorMonster
    {
        hero = actors.Hero(x: heroX, y: heroY);
        boss = actors.Monster(BossId, bossX, bossY);
        draws.Clear();
        return (T)boss;
    }

    /// <summary>Steps frames, logging each with <paramref name="line"/>.</summary>
    public void Run(int count, Func<string> line)
    {
        for (var i = 0; i < count; i++)
        {
            Step();
            frames.Add(line());
        }
    }

    /// <summary>The frames (1-based) at which the log line changed, with the new line.</summary>
    public List<(int Frame, string Line)> Changes()
    {
        var result = new List<(int, string)>();
        for (var i = 0; i < frames.Count; i++)
        {
            if (i == 0 || frames[i] != frames[i - 1])
            {
                result.Add((i + 1, frames[i]));
            }
        }

        return result;
    }

    public static (int X, int Y) Cell(ActorBase actor)
    {
        var g = MapManager.GetGrid(actor.logicPosition);
        return ((int)(long)g.x, (int)(long)g.y);
    }
}
