using Engine;
using Game.Battle;
using Game.Dungeon;
using Game.SkillObjects;
using Game.Startup;
using Game.Tests.Battle.Actors;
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
    /// pinned room of every skill family runs on such recycled objects).</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(11)]
    [InlineData(12)]
    [InlineData(13)]
    [InlineData(16)]
    [InlineData(18)]
    [InlineData(19)]
    [InlineData(21)]
    [InlineData(22)]
    [InlineData(24)]
    [InlineData(30)]
    public void TheFactorysProjectilesAreMadeAgainFromTheirClasssPool(uint subType)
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
        Assert.Same(first, again);
        Assert.False(again.isRemove);
    }

    /// <summary>The projectiles whose end leaves steps on the global timers that read them (repeated hits, rings of
    /// waves, a delayed blast) are not made again while a step is due, though their collider and timer list have long
    /// let go, and the series still acts after that; once it has run, the same object is made again, and its series
    /// in that next life runs exactly as long and acts alike.</summary>
    [Theory]
    [InlineData(3)]
    [InlineData(13)]
    [InlineData(19)]
    [InlineData(21)]
    [InlineData(22)]
    [InlineData(25)]
    public void AProjectileIsHeldOutOfItsPoolUntilTheStepsItLeftOnTheGlobalTimersHaveRun(uint subType)
    {
        var world = new SkillObjectWorld();
        var monster = world.Monster(5, 7, hp: 1_000_000);

        // A second caster far away, with a target of its own, casts the same row while the first ball is held.
        var other = world.actors.Hero(ActorWorld.HeroData(uid: 2), x: 22, y: 22);
        world.Monster(22, 24, hp: 1_000_000);

        // Ten hits 0.1 s apart, eleven rings 0.1 s apart, or a blast a second after the end.
        var row = SkillObjectWorld.Row(subType, speed: 1000, flyTime: 150, damageRange: 800, v2: subType == 25 ? 1000u : 10u,
            v3: 10, interval: 100);
        (SkillSubBase Ball, int Frames, uint Damage, int Waves) Cast()
        {
            var before = GameData.logicObjects.Count;
            world.Cast(row, FixVector2.Up);
            var ball = (SkillSubBase)GameData.logicObjects[before];
            Assert.True(world.StepUntil(() => ball.isRemove, 200) > 0);
            var frames = 0;
            var hp = 0u;
            var waves = 0;
            var seen = new HashSet<Wave>();
            while (ball.HeldAfterEnd)
            {
                world.Step();
                Assert.InRange(++frames, 1, 100);
                var live = SkillObjectWorld.Live<Wave>().Where(w => w.caster == world.hero).ToHashSet();
                if (frames == 5)
                {
                    // Settled long since, but a step still reads it.
                    Assert.True(ball.Settled);
                    var count = GameData.logicObjects.Count;
                    SkillUtil.CastBall(other, row, other.logicPosition, FixVector2.Right, Fix64.Zero);
                    var another = GameData.logicObjects[count];
                    Assert.NotSame(ball, another);
                    another.Kill();
                    hp = monster.battleData.currHp;
                }
                else if (frames > 5)
                {
                    waves += live.Count(w => !seen.Contains(w));
                }

                seen = live;
            }

            return (ball, frames, hp - monster.battleData.currHp, waves);
        }

        var first = Cast();
        world.Step(5);
        var second = Cast();

        Assert.Same(first.Ball, second.Ball);
        Assert.Equal(first.Frames, second.Frames);
        Assert.Equal(first.Damage, second.Damage);
        Assert.Equal(first.Waves, second.Waves);
        Assert.True(first.Damage + first.Waves > 0);
    }

    /// <summary>The colliders of ended objects that let go of them (mines here) are made again for later owners only
    /// once a collision pass has dropped them: out of every contact list and every layer list, the old owner no longer
    /// naming them, and the contact the old owner ended in leaving no trace on the actor it touched.</summary>
    [Fact]
    public void AnEndedObjectsColliderIsMadeAgainOnlyOnceACollisionPassHasDroppedIt()
    {
        var world = new SkillObjectWorld();
        var monster = world.Monster(10, 10, hp: 1_000_000);
        var row = SkillObjectWorld.Row(0, duration: 60_000, damageRange: 500);
        Mine Lay(int x, int y)
        {
            var mine = new Mine();
            mine.SetData(world.hero, row, MapManager.GetPos(x, y), FixVector2.Right, Fix64.Zero);
            return mine;
        }

        static int Listings(Collider2DBase c) => Collider2DManager.collider2Ds.Values.Sum(list => list.Count(x => x == c));

        var far = Lay(20, 20);
        world.Step();
        var kept = far.m_collider2DBase!;
        far.Kill();
        Assert.NotSame(kept, Lay(20, 24).m_collider2DBase);
        world.Step();
        Assert.Null(far.m_collider2DBase);
        var next = Lay(24, 20);
        Assert.Same(kept, next.m_collider2DBase);
        Assert.Same(next, kept.logicObject);
        Assert.Empty(kept.triggers);
        Assert.Equal(1, Listings(kept));

        // A mine laid on the monster goes off at its first contact, inside the pass; its collider comes back without
        // the contact, which the monster's collider no longer records either.
        var onMonster = Lay(10, 10);
        var touched = onMonster.m_collider2DBase!;
        world.Step();
        Assert.True(onMonster.isRemove);
        Assert.DoesNotContain(touched, monster.m_collider2DBase!.triggers);
        var again = Lay(24, 24);
        Assert.Same(touched, again.m_collider2DBase);
        Assert.Empty(touched.triggers);
        world.Step(3);
        Assert.False(again.isRemove);
        Assert.Equal(1, Listings(touched));
    }

    /// <summary>A level's teardown kills a splitting projectile in flight after the collider lists were forgotten, so it
    /// settles as it ends: the children its end makes are never the parent itself, whose end is still under way.</summary>
    [Fact]
    public void AProjectileEndingAtATeardownIsNotMadeAgainByItsOwnEnd()
    {
        var world = new SkillObjectWorld();
        var row = SkillObjectWorld.Row(2, speed: 10, flyTime: 60_000, v2: 3);
        world.Cast(row, FixVector2.Up);
        world.Step(2);
        var parent = SkillObjectWorld.Live<Cast_Line_Split>().Single();

        MapManager.Clear();

        var children = GameData.logicObjects.OfType<Cast_Line_Split>().ToList();
        Assert.Equal(3, children.Count);
        Assert.DoesNotContain(parent, children);
        Assert.All(children, c => Assert.Equal(1, c.level));
        Assert.All(children, c => Assert.Same(world.hero, c.caster));
    }

    /// <summary>The objects that skills make themselves (shards, orbiting balls, birds, mines, thrown bombs, the bomb
    /// that throws them) come back from their class's pool once they have ended and settled.</summary>
    [Fact]
    public void TheObjectsSkillsMakeThemselvesAreMadeAgainFromTheirClasssPool()
    {
        var world = new SkillObjectWorld();
        var row = SkillObjectWorld.Row(1, flyTime: 100, duration: 100, shotRange: 500, damageRange: 500, v1: 2, v2: 500);
        SkillSubBase[] Make() =>
            [SkillSubBase.Pooled<Burst>(), SkillSubBase.Pooled<RotateBall>(), SkillSubBase.Pooled<RotateBird>(), SkillSubBase.Pooled<Mine>(),
                SkillSubBase.Pooled<JumpBomb>(), SkillSubBase.Pooled<BombJumpSplit>()];

        var first = Make();
        foreach (var o in first)
        {
            o.SetData(world.hero, row, MapManager.GetPos(15, 15), FixVector2.Right, Fix64.Zero);
        }

        ((JumpBomb)first[4]).Shoot(MapManager.GetPos(16, 15), Fix64.FromDouble(0.1));
        Assert.True(world.StepUntil(() => first.All(o => o.isRemove), 200) > 0);
        Assert.True(world.StepUntil(() => !GameData.logicObjects.OfType<JumpBomb>().Any(), 200) > 0);
        world.Step(10);

        Assert.Equal(first, Make());
    }

    /// <summary>An exploded mine is held out of its pool until its chain step has set off the mines near it.</summary>
    [Fact]
    public void AnExplodedMineIsMadeAgainOnlyAfterItsChainStep()
    {
        var world = new SkillObjectWorld();
        var row = SkillObjectWorld.Row(0, duration: 60_000, damageRange: 2000);
        var mine = SkillSubBase.Pooled<Mine>();
        mine.SetData(world.hero, row, MapManager.GetPos(10, 10), FixVector2.Right, Fix64.Zero);
        var near = SkillSubBase.Pooled<Mine>();
        near.SetData(world.hero, row, MapManager.GetPos(11, 10), FixVector2.Right, Fix64.Zero);
        world.Step();

        mine.Explosion();
        world.Step(2);
        Assert.True(mine.Settled);
        Assert.False(near.isRemove);
        var early = SkillSubBase.Pooled<Mine>();
        Assert.NotSame(mine, early);
        early.Kill();

        Assert.True(world.StepUntil(() => near.isRemove, 30) > 0);
        world.Step(3);
        Assert.Same(mine, SkillSubBase.Pooled<Mine>());
    }
}
