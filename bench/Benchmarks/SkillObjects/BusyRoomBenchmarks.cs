/*
 * Measures the cost of a logic frame in a walled room with and without a crowd of skill objects,
 * and of the shield walls' push-out on its own. Setup builds the room in the game's static state,
 * adds the actors and, when Busy, the skill objects, then runs frames until the load is steady.
 * LogicFrame first replaces the waves that have ended, so that successive frames carry a like
 * load, and then steps the simulation. Both classes reset the static state before building and
 * after the run, because what one case leaves there would be carried into the next.
 */
using Game.SceneObjects;
using BenchmarkDotNet.Attributes;
using Game.Battle;
using Game.Config;
using Game.Core;
using Game.Dungeon;
using Game.Sim;
using Game.SkillObjects;
using Game.Startup;

namespace Benchmarks.SkillObjects;

/// <summary>
/// A whole logic frame of a walled room with 8 actors, busy with 100 bouncing projectiles, 30 waves (topped up as they
/// end), 20 mines, 2 rotating breaths, 2 trap beams and 10 shield walls, beside the same room without them; one
/// breath's step (in the busy room). Target: the busy frame under 0.5 ms (a match
/// catching up at 32 runs about 18 logic frames in one rendered frame).
/// </summary>
[MemoryDiagnoser]
public class BusyRoomBenchmarks
{
    private const int Width = 40;
    private const int Height = 30;
    private const int Waves = 30;

    private GameLogic? logic;
    private ActorBase caster = null!;
    private SkillLevelVo waveRow = null!;
    private RotateBlow breath = null!;
    /// <summary>
    /// The waves started by LogicFrame, kept only to count how many are still running.
    /// </summary>
    private readonly List<Wave> waves = [];

    [Params(false, true)]
    public bool Busy { get; set; }

    /// <summary>
    /// One set of values serves the different skill objects, with flight time and duration so large
    /// that they do not run out during a benchmark. Each call returns a new row, so a caller may
    /// change its own, as MakeBreath does with the speed.
    /// </summary>
    private static SkillLevelVo Row(uint id, uint subType = 0) => new()
    {
        Id = id, Level = 1, SkillSubType = subType, BulletSpeed = 1000, FlyTime = 2_000_000_000, Duration = 2_000_000_000,
        ShotRange = 4000, DamageRange = 600, Interval = 300, DamageType = 3, BaseDamage = "1_1", SkillValue2 = 60000, Display = "1",
    };

    [GlobalSetup]
    public void Setup()
    {
        GameStatics.ResetAll();
        GameData.RunRender = false;
        logic = new GameLogic(1);
        logic.StartBattle(1);
        DelayDoManager.Instance.Init();
        ConditionDoManager.Instance.Init();
        ContinueDoManager.Instance.Init();
        for (var x = 0; x < Width; x++)
        {
            for (var y = 0; y < Height; y++)
            {
                var border = x == 0 || y == 0 || x == Width - 1 || y == Height - 1;
                // The key packs a cell as x * 1000 + y, so cell (39, 29) is 39029; it stays unique
                // only while y is below 1000. The outer ring of 136 cells is wall, the inner 38 x
                // 28 floor.
                MapManager.mapGird[(x * 1000) + y] = new MapResourceItem { itemType = border ? MapEditorItemType.Wall : MapEditorItemType.None };
                // Only floor cells are entered in the path data.
                if (!border)
                {
                    MapManager.SetPathData(new FixVector2(x, y), true);
                }
            }
        }

        var room = new MapRoom();
        var heroes = new List<ActorBase>();
        var monsters = new List<ActorBase>();
        // The room holds these same list instances, so actors added further down appear in it
        // without another assignment.
        room.allUnits[CampType.Camp1] = heroes;
        room.allUnits[CampType.Monster] = monsters;
        // Two billion hit points leave room for constant hits over a long run, as a death would
        // change the load being measured.
        var monsterRow = new ActorVo { Id = 7000, Level = 1, MaxHp = 2_000_000_000, ColliderSize = 100 };
        var heroRow = new ActorVo { Id = 1, Level = 1, Type = 1, MaxHp = 2_000_000_000, ColliderSize = 100 };
        for (var i = 0; i < 4; i++)
        {
            var hero = new ActorBase();
            hero.SetData(new BattleData { cfgVo = heroRow, cfgId = 1, uid = (uint)(i + 1), campType = CampType.Camp1, mapRoom = room, maxHp = heroRow.MaxHp, currHp = heroRow.MaxHp });
            hero.SetPosition(MapManager.GetPos(3 + (i * 2), 3));
            heroes.Add(hero);
            var monster = new ActorMonster { isAI = true };
            monster.SetData(new BattleData { cfgVo = monsterRow, cfgId = monsterRow.Id, campType = CampType.Monster, mapRoom = room, maxHp = monsterRow.MaxHp, currHp = monsterRow.MaxHp });
            monster.SetPosition(MapManager.GetPos(20 + (i * 3), 15));
            monsters.Add(monster);
        }

        caster = heroes[0];
        waveRow = Row(5);
        breath = MakeBreath(room, MapManager.GetPos(30, 5));
        if (!Busy)
        {
            // The idle room: the actors only; the breath stepped on its own is not in the run.
            breath.Kill();
            // Leaves out the warm-up frames at the end as well as the skill objects.
            return;
        }

        breath = MakeBreath(room, MapManager.GetPos(30, 5));
        for (var i = 0; i < 10; i++)
        {
            new ShieldWall().SetData(caster, Row(6), MapManager.GetPos(5 + i, 26), FixVector2.Zero, Fix64.Zero);
        }

        var ball = Row(1, 18);
        for (var i = 0; i < 100; i++)
        {
            // Integer division comes first, so the balls start in rows of 30 at y 6, 10, 14 and
            // 18. Ball 95 starts at cell (7, 18) with direction (5, 1). The remainders by 7 and 5
            // vary the directions, and the added 1 keeps them from being zero.
            SkillUtil.CastBall(caster, ball, MapManager.GetPos(2 + (i % 30), 6 + (i / 30 * 4)), new FixVector2(1 + (i % 7), 1 + (i % 5)), Fix64.Zero);
        }

        for (var i = 0; i < 20; i++)
        {
            // Two rows of ten, at y 22 and 24, with x from 25 to 34.
            new Mine().SetData(caster, Row(2), MapManager.GetPos(25 + (i % 10), 22 + (i / 10 * 2)), FixVector2.Zero, Fix64.Zero);
        }

        MakeBreath(room, MapManager.GetPos(34, 10));
        for (var i = 0; i < 2; i++)
        {
            var turret = new SceneTrapReleaseSkill { mapRoom = room };
            turret.SetPosition(MapManager.GetPos(2, 18 + (i * 4)));
            new TrapSkillLine().SetData(Row(3), FixVector2.Right, turret, turret.logicPosition);
        }

        // Steady state: the balls bounce, the beams are grown, the waves come and go, every list has grown.
        for (var i = 0; i < 300; i++)
        {
            // Goes through the benchmark method itself, so the waves are also started and replaced
            // during the warm-up.
            LogicFrame();
        }
    }

    /// <summary>
    /// Places a trap at the given point and starts its breath one unit above it. The speed has to
    /// be set before SetData receives the row.
    /// </summary>
    private static RotateBlow MakeBreath(MapRoom room, FixVector2 at)
    {
        var trap = new SceneTrapBlow { mapRoom = room };
        trap.SetPosition(at);
        var row = Row(4);
        row.BulletSpeed = 2000;
        var breath = new RotateBlow();
        breath.SetData(row, FixVector2.Up, trap, at + FixVector2.Up);
        return breath;
    }

    [Benchmark]
    public void LogicFrame()
    {
        if (Busy)
        {
            // Ended waves must go before the count is read, or they would take up places and the
            // room would slowly empty.
            waves.RemoveAll(w => w.isRemove);
            // Starts at the number still running, so positions follow the list index and not the
            // wave that ended. If 3 of 30 have gone, the new ones take indexes 27 to 29, which are
            // cells (18, 13) to (20, 13). Waves created here count towards the frame's measured
            // allocation.
            for (var i = waves.Count; i < Waves; i++)
            {
                var wave = new Wave();
                wave.SetData(caster, waveRow, MapManager.GetPos(6 + (i % 15), 10 + (i / 15 * 3)), FixVector2.Right, "", "");
                waves.Add(wave);
            }
        }

        RoomFrame.StepAndDrain(logic!);
    }

    /// <summary>
    /// Advances this one breath only; the rest of the room stands still between calls.
    /// </summary>
    [Benchmark]
    public void BreathStep() => breath.UpdateLogic();

    [GlobalCleanup]
    public void Cleanup() => GameStatics.ResetAll();
}

/// <summary>The shield walls' push-out, as every actor runs it each logic frame: 20 actors among 30 walls, some inside
/// one wall, some caught between two, most clear of all.</summary>
[MemoryDiagnoser]
public class ShieldWallFixPosBenchmarks
{
    private readonly FixVector2[] actors = new FixVector2[20];

    [GlobalSetup]
    public void Setup()
    {
        GameStatics.ResetAll();
        GameData.RunRender = false;
        var caster = new ActorBase();
        var row = new SkillLevelVo { Id = 1, Level = 1, Duration = 2_000_000_000 };
        for (var i = 0; i < 30; i++)
        {
            // Three rows at y 0, 1 and 2 with walls every 0.2 along x: wall 27 stands at (1.4, 2).
            // The row number is divided as an int before the cast, while x is divided as Fix64 and
            // keeps its fraction. FixPos is given only a position, so it finds the walls through
            // static state and no reference is kept here.
            new ShieldWall().SetData(caster, row, new FixVector2((Fix64)(i % 10) * 2 / 10, (Fix64)(i / 10)), FixVector2.Zero, Fix64.Zero);
        }

        for (var i = 0; i < actors.Length; i++)
        {
            // Here the cast comes before the division, so fractions survive: actor 7 stands at
            // (0.71, 1.5). Even indexes land on the wall rows y 0 and 1, odd ones halfway between
            // rows, and the hundredths shift some actors off a wall's exact x.
            actors[i] = new FixVector2(((Fix64)i / 10) + ((Fix64)(i % 3) / 100), (Fix64)(i % 4) / 2);
        }
    }

    [Benchmark]
    public int FixPos()
    {
        var moved = 0;
        foreach (var p in actors)
        {
            // The corrected position is discarded and the array left alone, so each call tests the
            // same 20 points and repeats the same work.
            if (ShieldWall.FixPos(p, out _))
            {
                moved++;
            }
        }

        return moved;
    }

    [GlobalCleanup]
    public void Cleanup() => GameStatics.ResetAll();
}
