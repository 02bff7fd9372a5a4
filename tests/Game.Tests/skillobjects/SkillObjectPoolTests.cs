using Engine;
using Game.Battle;
using Game.Dungeon;
using Game.SkillObjects;
using Game.Startup;
using Game.Tests.Core;

namespace Game.Tests.SkillObjects;

/// <summary>Balls and waves made again from the pool: the run cannot tell them from new ones, and none is handed out
/// while the run still holds it.</summary>
public sealed class SkillObjectPoolTests : GameTest
{
    /// <summary>Two balls and a wave cast every frame, ending at monsters, at the walls or at their time, with pooled
    /// or new objects, drawn or not: the hash after every frame and the drawn effects alive at the end (an effect
    /// of an earlier life placed on a recycled object would be left over).</summary>
    private static (List<ulong> Hashes, int Drawn) Room(bool pooled, bool drawing)
    {
        GameStatics.ResetAll();
        using var host = drawing ? new ResourceFixture() : null;
        foreach (var name in (string[])["fx_main", "fx_hit"])
        {
            host?.Bundle("resass/fx/prefabs/" + name + ".assetbundle").AddLayout(name + ".prefab", Layout.Parse(name,
                "{ \"name\": \"" + name + "\", \"components\": [ { \"type\": \"ParticleSystem\" } ] }"));
        }

        GameData.RunRender = drawing;
        var world = new SkillObjectWorld(11);
        world.Step();
        for (var i = 0; i < 5; i++)
        {
            world.Monster(8 + (i * 3), 6 + (i * 4), hp: 1_000_000);
        }

        var ballRow = SkillObjectWorld.Row(1, speed: 3000, flyTime: 700, damageRange: 800);
        (ballRow.MainEffect, ballRow.HitEffect) = ("fx_main", "fx_hit");
        var waveRow = SkillObjectWorld.Row(0, damageRange: 1200);
        var hashes = new List<ulong>();
        for (var frame = 0; frame < 240; frame++)
        {
            for (var k = 0; k < 2; k++)
            {
                var n = (frame * 2) + k;
                var ball = pooled ? Cast_Base.Make() : new Cast_Base();
                ball.SetData(world.hero, ballRow, world.hero.logicPosition, SkillObjectSteps.Turn(FixVector2.Right, n * 37 % 360), Fix64.Zero);
            }

            var wave = pooled ? Wave.Make() : new Wave();
            wave.SetData(world.hero, waveRow, MapManager.GetPos(4 + (frame * 7 % 20), 4 + (frame * 3 % 20)), FixVector2.Right, "fx_main", "fx_hit");
            world.Step();

            // The effects of the first frames arrive late, when some of their objects have ended and been made again.
            if (frame >= 15)
            {
                host?.Step();
            }

            hashes.Add(RunStateWriter.Compute());
        }

        var drawn = 0;
        var stack = new Stack<Node>(host?.Host.Roots ?? []);
        while (stack.Count > 0)
        {
            var node = stack.Pop();
            drawn += !node.IsDestroyed && node.Name.StartsWith("fx_", StringComparison.Ordinal) ? 1 : 0;
            foreach (var child in node.Children)
            {
                stack.Push(child);
            }
        }

        return (hashes, drawn);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void PooledBallsAndWavesGiveTheHashesOfNewOnesFrameByFrame(bool drawing)
    {
        var fresh = Room(false, drawing);
        var pooled = Room(true, drawing);

        Assert.Equal(fresh.Hashes, pooled.Hashes);
        Assert.Equal(fresh.Drawn, pooled.Drawn);
        Assert.True(fresh.Hashes.Distinct().Count() > 200);
    }

    [Fact]
    public void AKilledObjectIsMadeAgainOnlyOnceTheCollisionPassAndTheTimerSweepLetItGo()
    {
        var world = new SkillObjectWorld();
        var row = SkillObjectWorld.Row(1, damageRange: 800);
        var ball = Cast_Base.Make();
        ball.SetData(world.hero, row, MapManager.GetPos(10, 10), FixVector2.Right, Fix64.Zero);
        var wave = Wave.Make();
        wave.SetData(world.hero, row, MapManager.GetPos(20, 20), FixVector2.Right, "", "");
        world.Step();
        ball.Kill();
        wave.Kill();

        // Still in the collider lists and, for the wave, its timer list still in the main list.
        var early = Cast_Base.Make();
        var earlyWave = Wave.Make();
        Assert.NotSame(ball, early);
        Assert.NotSame(wave, earlyWave);
        early.SetData(world.hero, row, MapManager.GetPos(10, 12), FixVector2.Right, Fix64.Zero);
        earlyWave.SetData(world.hero, row, MapManager.GetPos(20, 22), FixVector2.Right, "", "");

        world.Step();
        var again = Cast_Base.Make();
        var waveAgain = Wave.Make();
        Assert.Same(ball, again);
        Assert.Same(wave, waveAgain);
        Assert.False(again.isRemove);
        Assert.Null(again.m_collider2DBase);
        Assert.Null(waveAgain.m_actionManager);
        Assert.Equal(GameData.logicObjects[^2], again);
        Assert.Equal(GameData.logicObjects[^1], waveAgain);
    }

    /// <summary>A level's teardown forgets the collider lists before it kills the objects: balls and waves still in
    /// flight then let go of their colliders themselves and settle, so the pools hand them out again in the next
    /// levels instead of keeping every level's leftovers for good.</summary>
    [Fact]
    public void ObjectsAliveAtALevelsTeardownSettleSoThePoolsDoNotGrowOverManyLevels()
    {
        var row = SkillObjectWorld.Row(1, speed: 10, flyTime: 60_000);
        for (var level = 0; level < 40; level++)
        {
            var world = new SkillObjectWorld();
            for (var k = 0; k < 3; k++)
            {
                Cast_Base.Make().SetData(world.hero, row, MapManager.GetPos(10 + (k * 4), 10), FixVector2.Up, Fix64.Zero);
                Wave.Make().SetData(world.hero, row, MapManager.GetPos(10 + (k * 4), 20), FixVector2.Right, "", "");
            }

            world.Step(2);
            Assert.Equal(6, GameData.logicObjects.Count(o => o is Cast_Base or Wave));
            MapManager.Clear();
            Assert.Empty(GameData.logicObjects);
        }

        // A level's three balls settle at its teardown and its three waves once the next level's first timer sweep has
        // taken their timer lists out: at most two levels' worth are ever kept.
        Assert.InRange(Cast_Base.Kept, 3, 6);
        Assert.InRange(Wave.Kept, 3, 6);
    }

    /// <summary>The factory's projectiles come back from their class's pool once they have ended and settled (the
    /// pinned room of every skill family runs on such recycled objects); the classes whose end leaves timers on the
    /// global list that still read them are made new every time.</summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(4, true)]
    [InlineData(11, true)]
    [InlineData(12, true)]
    [InlineData(16, true)]
    [InlineData(18, true)]
    [InlineData(24, true)]
    [InlineData(30, true)]
    [InlineData(3, false)]
    [InlineData(13, false)]
    [InlineData(19, false)]
    [InlineData(21, false)]
    public void TheFactorysProjectilesAreMadeAgainFromTheirClasssPool(uint subType, bool pooled)
    {
        var world = new SkillObjectWorld();
        var row = SkillObjectWorld.Row(subType, speed: 1000, flyTime: 100, v1: 1, v2: 100, interval: 30);
        LogicObject Cast()
        {
            var before = GameData.logicObjects.Count;
            world.Cast(row, FixVector2.Up);
            return GameData.logicObjects[before];
        }

        var first = Cast();
        Assert.True(world.StepUntil(() => first.isRemove, 200) > 0);
        world.Step(30);
        var again = Cast();

        Assert.Equal(first.GetType(), again.GetType());
        Assert.Equal(pooled, ReferenceEquals(first, again));
        Assert.False(again.isRemove);
    }
}
