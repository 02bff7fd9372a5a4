/*
 * Drives bombs, shards and halos through a small simulated world and checks when they explode,
 * what they spawn and which random draws they use. A test sets an object up with SetData, launches
 * lobbed bombs with Shoot, then steps the world and reads hit points, live objects or positions.
 * The world's draws list holds the raw values drawn, so clearing it at the right moment lets a
 * test tie each draw to the value it produced.
 */
using Game.Battle;
using Game.Dungeon;
using Game.SkillObjects;

namespace Game.Tests.SkillObjects;

public sealed class BombTests : GameTest
{
    [Fact]
    public void ABombBlowsUpWhoeverRemovesItAndASplitBombRemovedEarlyDoesNothing()
    {
        var world = new SkillObjectWorld();
        var near = world.Monster(10, 10);
        var row = SkillObjectWorld.Row(0, damageRange: 1000, duration: 5000, v1: 2, v2: 500, v3: 1000);

        var bomb = new Bomb();
        bomb.SetData(world.hero, row, MapManager.GetPos(10, 10), FixVector2.Zero, Fix64.Zero);
        bomb.Kill();
        bomb.Kill();
        // Read after both Kill calls, this is the baseline that the split bomb must leave
        // unchanged.
        var afterOne = near.battleData.currHp;
        Assert.True(afterOne < 1000);

        var split = new BombJumpSplit();
        split.SetData(world.hero, row, MapManager.GetPos(10, 10), FixVector2.Zero, Fix64.Zero);
        split.Kill();
        // At about 0.03 seconds a step, 200 steps last six seconds, longer than the 5000 ms
        // duration, so a delayed split would have shown itself by now.
        world.Step(200);
        Assert.Equal(afterOne, near.battleData.currHp);
        Assert.Empty(SkillObjectWorld.Live<JumpBomb>());
    }

    [Fact]
    public void ASplitBombDrawsXYAndFlightTimeBombAfterBomb()
    {
        var world = new SkillObjectWorld();
        var row = SkillObjectWorld.Row(0, duration: 30, v1: 2, v2: 1000, flyTime: 300);
        var split = new BombJumpSplit();
        split.SetData(world.hero, row, MapManager.GetPos(10, 10), FixVector2.Zero, Fix64.Zero);
        // The split bomb draws when its delay ends, not in SetData, so clearing here makes index 0
        // the first draw of the split.
        world.draws.Clear();

        // 30 / 1000 is a little above the single-precision frame length: the delay ends on the second step.
        world.Step(2);

        var bombs = SkillObjectWorld.Live<JumpBomb>();
        Assert.Equal(6, world.draws.Count);
        for (var i = 0; i < 2; i++)
        {
            // Bomb i owns draws 3i to 3i + 2, so the second bomb uses 3, 4 and 5. The first two
            // are offsets scaled by the cell size, the third is added to the flight time of 300
            // ms. Drawing both positions before both times would break this pairing.
            var q = split.logicPosition + new FixVector2(Fix64.FromRaw(world.draws[3 * i]) * MapManager.textSize, Fix64.FromRaw(world.draws[(3 * i) + 1]) * MapManager.textSize);
            Assert.Equal(q, bombs[i].targetPos);
            Assert.Equal(SkillObjectSteps.Seconds(300) + Fix64.FromRaw(world.draws[(3 * i) + 2]), bombs[i].m_actionManager!.actionList.OfType<ContinueDo>().Single().m_fixPlanTime);
        }
    }

    /// <summary>
    /// Directions are 360 / count degrees apart: 120 for three, 90 for four. With no directions or
    /// no rings the bomb still has to end, leaving no waves.
    /// </summary>
    [Theory]
    [InlineData(3u, 1u, new[] { -120, 0, 120 })]
    [InlineData(4u, 2u, new[] { -180, -90, 0, 90 })]
    [InlineData(4u, 0u, new int[0])]
    [InlineData(0u, 2u, new int[0])]
    public void ACrossBombSendsItsRingsInAStarNearestFirst(uint directions, uint rings, int[] angles)
    {
        var world = new SkillObjectWorld();
        var bomb = new Bomb_Cross();
        bomb.SetData(world.hero, SkillObjectWorld.Row(0, v1: 100, v2: directions, v3: rings), MapManager.GetPos(10, 10), FixVector2.Zero, Fix64.Zero);
        world.StepUntil(() => bomb.isRemove);

        var waves = SkillObjectWorld.Live<Wave>();
        // The ring number only repeats the angle set, so four directions and two rings expect
        // eight waves, one whole ring after the other.
        var expected = Enumerable.Range(1, (int)rings).SelectMany(k => angles.Select(a => SkillObjectSteps.Turn(FixVector2.Up, a)));
        Assert.Equal(expected, waves.Select(w => w.direct));
    }
}

public sealed class LobbedBombTests : GameTest
{
    [Theory]
    [InlineData(3)]
    [InlineData(1)]
    public void AHoppingBombExplodesOncePerHopAndEachHopIsShorter(int hops)
    {
        var world = new SkillObjectWorld();
        var bomb = new JumpMultBomb();
        bomb.SetData(world.hero, SkillObjectWorld.Row(0, flyTime: 600, damageRange: 500), world.hero.logicPosition, FixVector2.Zero, Fix64.Zero);
        bomb.Shoot(world.hero.logicPosition, world.hero.logicPosition + new FixVector2(1, 0), hops, hops);

        var reachByHop = new List<(int Count, Fix64 Reach)> { (bomb.count, bomb.direct.x) };
        // The frame limit turns a bomb that never ends into a failed assertion instead of an
        // endless loop.
        for (var frame = 0; frame < 200 && !bomb.isRemove; frame++)
        {
            world.Step();
            // A change of count marks the start of a new hop, and direct.x is noted then. Three
            // hops give the counts 3, 2, 1.
            if (!bomb.isRemove && bomb.count != reachByHop[^1].Count)
            {
                reachByHop.Add((bomb.count, bomb.direct.x));
            }
        }

        Assert.True(bomb.isRemove);
        Assert.Equal(Enumerable.Range(1, hops).Reverse(), reachByHop.Select(h => h.Count));
        // Comparing the list with its own descending sort requires that the reach never grows from
        // one hop to the next.
        Assert.Equal(reachByHop.Select(h => h.Reach).OrderDescending(), reachByHop.Select(h => h.Reach));
    }

    [Fact]
    public void ATimerBombRemovedOnItsFuseNeverExplodes()
    {
        var world = new SkillObjectWorld();
        var target = world.Monster(10, 5);
        var bomb = new JumpTimerBomb();
        bomb.SetData(world.hero, SkillObjectWorld.Row(0, flyTime: 300, damageRange: 1000, v2: 1000), world.hero.logicPosition, FixVector2.Zero, Fix64.Zero);
        bomb.Shoot(target.logicPosition);
        // Twelve steps are about 0.36 seconds: past the 300 ms flight but short of the 1000 ms
        // fuse, so the bomb is removed while waiting.
        world.Step(12);
        Assert.False(bomb.isRemove);
        bomb.Kill();
        // Sixty more steps, about 1.8 seconds, outlast the fuse, so a leftover explosion would
        // reach the target.
        world.Step(60);
        Assert.Equal(1000u, target.battleData.currHp);
    }
}

public sealed class AreaTests : GameTest
{
    [Fact]
    public void AShardDrawsXThenYAndExplodesExactlyOnItsEndPoint()
    {
        var world = new SkillObjectWorld();
        // The shard draws its end point inside SetData, so the list must be cleared before that
        // call.
        world.draws.Clear();
        var shard = new Burst();
        shard.SetData(world.hero, SkillObjectWorld.Row(0, shotRange: 2000, duration: 300), world.hero.logicPosition, FixVector2.Zero, Fix64.Zero);
        Assert.Equal(2, world.draws.Count);
        Assert.Equal(world.hero.logicPosition + new FixVector2(Fix64.FromRaw(world.draws[0]), Fix64.FromRaw(world.draws[1])), shard.endPos);

        world.StepUntil(() => shard.isRemove);
        Assert.Equal(shard.endPos, shard.logicPosition);
    }

    [Fact]
    public void AHaloFollowsItsCasterAndGoesWhenTheCasterDies()
    {
        var world = new SkillObjectWorld();
        var halo = new DarkHalo();
        halo.SetData(world.hero, SkillObjectWorld.Row(0, duration: 10000, interval: 500, damageRange: 1000), world.hero.logicPosition, FixVector2.Zero, Fix64.Zero);
        // The caster moves after SetData, so the halo can match it only by reading the position
        // during the step.
        world.hero.SetPosition(MapManager.GetPos(8, 8));
        world.Step();
        Assert.Equal(world.hero.logicPosition, halo.logicPosition);

        world.hero.battleData.isDead = true;
        world.Step();
        // Two steps are far short of the 10000 ms duration, so the removal comes from the caster's
        // death and not from expiry.
        Assert.True(halo.isRemove);
    }
}
