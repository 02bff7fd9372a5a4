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
/// A whole logic frame of a walled room with 100 projectiles bouncing off its walls for good, beside the same room
/// without them. Target: moving projectiles allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class ProjectileFrameBenchmarks
{
    private const int Size = 40;
    private GameLogic? logic;

    [Params(0, 100)]
    public int Projectiles { get; set; }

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
        for (var x = 0; x < Size; x++)
        {
            for (var y = 0; y < Size; y++)
            {
                var border = x == 0 || y == 0 || x == Size - 1 || y == Size - 1;
                MapManager.mapGird[(x * 1000) + y] = new MapResourceItem { itemType = border ? MapEditorItemType.Wall : MapEditorItemType.None };
            }
        }

        var caster = new ActorBase();
        caster.battleData.campType = CampType.Camp1;
        var row = new SkillLevelVo { Id = 1, Level = 1, SkillSubType = 18, BulletSpeed = 1000, FlyTime = 2_000_000_000, DamageType = 3 };
        for (var i = 0; i < Projectiles; i++)
        {
            var start = MapManager.GetPos(2 + (i % 30), 2 + (i / 30 * 5));
            SkillUtil.CastBall(caster, row, start, new FixVector2(1 + (i % 7), 1 + (i % 5)), Fix64.Zero);
        }

        // Steady state: every ball has met a wall and every list has grown.
        for (var i = 0; i < 300; i++)
        {
            LogicFrame();
        }

        var flying = GameData.logicObjects.OfType<Cast_Base>().Count();
        if (flying != Projectiles)
        {
            throw new InvalidOperationException($"{flying} of {Projectiles} projectiles still fly after the warm-up");
        }
    }

    [Benchmark]
    public void LogicFrame()
    {
        RoomFrame.Step(logic!);
    }

    [GlobalCleanup]
    public void Cleanup() => GameStatics.ResetAll();
}
