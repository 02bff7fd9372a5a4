using Game.Battle;
using Game.Config;
using Game.Dungeon;
using Game.SkillObjects;

namespace Game.Tests.SkillObjects;

public sealed class ShieldWallTests : GameTest
{
    private static readonly FixVector2 Centre = MapManager.GetPos(12, 12);

    private static ShieldWall Raise(SkillObjectWorld world, FixVector2 at, uint duration = 5000)
    {
        var wall = new ShieldWall();
        wall.SetData(world.hero, SkillObjectWorld.Row(1, duration: duration), at, FixVector2.Zero, Fix64.Zero);
        return wall;
    }

    [Fact]
    public void APointInsideAWallGoesToItsRimAndAPointOnItsCentreStaysButAnswersTrue()
    {
        var world = new SkillObjectWorld();
        Raise(world, Centre);

        Assert.True(ShieldWall.FixPos(Centre + new FixVector2(0.05, 0), out var offset));
        Assert.Equal(ShieldWall.Radius, FixVector2.Distance(Centre + new FixVector2(0.05, 0) + offset, Centre));
        Assert.True(ShieldWall.FixPos(Centre, out var none));
        Assert.Equal(FixVector2.Zero, none);
        Assert.False(ShieldWall.FixPos(Centre + new FixVector2(0.13, 0), out _));
    }

    [Fact]
    public void TwoOverlappingWallsPushAPointClearOfBothWithinTheFourPasses()
    {
        var world = new SkillObjectWorld();
        Raise(world, Centre);
        Raise(world, Centre + new FixVector2(0.15, 0));
        var start = Centre + new FixVector2(0.07, 0.01);

        Assert.True(ShieldWall.FixPos(start, out var offset));
        var p = start + offset;
        Assert.All(ShieldWall.shieldWalls, w => Assert.True(FixVector2.Distance(p, w.logicPosition) >= ShieldWall.Radius - Fix64.FromRaw(16)));
    }

    [Fact]
    public void ThePushOutGivesWhatFourFullPassesGiveAmongCrowdedWalls()
    {
        // A ring of stones that overlap, one on another's rim, one far off, and points all over them on a fine grid:
        // inside one, between several, on centres and rims, just outside.
        var world = new SkillObjectWorld();
        FixVector2[] at =
        [
            Centre, Centre + new FixVector2(0.15, 0), Centre + new FixVector2(0.075, 0.13), Centre + new FixVector2(-0.1, 0.1),
            Centre + new FixVector2(0.12, 0), Centre + new FixVector2(0.3, -0.2), Centre, MapManager.GetPos(30, 30),
        ];
        foreach (var p in at)
        {
            Raise(world, p);
        }

        var step = Fix64.FromRaw(Fix64.ONE / 97);
        for (var i = -40; i <= 60; i++)
        {
            for (var j = -40; j <= 40; j++)
            {
                var point = Centre + new FixVector2(step * i, step * j) + new FixVector2(Fix64.FromRaw(i * 7), Fix64.FromRaw(j * 3));
                var moved = ShieldWall.FixPos(point, out var offset);
                var expected = FourPasses(point, out var expectedOffset);
                Assert.True(moved == expected && offset == expectedOffset, $"at {point}: {moved} {offset}, four passes give {expected} {expectedOffset}");
            }
        }

        foreach (var p in at)
        {
            Assert.Equal(FourPasses(p, out var centreOffset), ShieldWall.FixPos(p, out var offset));
            Assert.Equal(centreOffset, offset);
        }
    }

    // Between push-outs the walls move, one is raised, one leaves the list, one is listed twice and then once again:
    // each push-out reads every listed wall where it stands then, as four full passes over the walls do.
    [Fact]
    public void ThePushOutReadsEachWallWhereItStandsAsWallsMoveComeAndGoOrAreListedTwice()
    {
        var world = new SkillObjectWorld();
        var first = Raise(world, Centre);
        var second = Raise(world, Centre + new FixVector2(0.15, 0));
        var third = Raise(world, Centre + new FixVector2(0.05, 0.14));
        Action[] changes =
        [
            () => { },
            () => first.logicPosition = Centre + new FixVector2(0.02, -0.03),
            () => second.logicPosition = Centre + new FixVector2(-0.1, 0.05),
            () => Raise(world, Centre + new FixVector2(0.1, 0.1)),
            () => ShieldWall.shieldWalls.Remove(third),
            () => ShieldWall.shieldWalls.Add(first),
            () => first.logicPosition = Centre + new FixVector2(0.2, 0.2),
            () => ShieldWall.shieldWalls.RemoveAt(ShieldWall.shieldWalls.Count - 1),
            () => first.logicPosition = Centre,
        ];

        var step = Fix64.FromRaw(Fix64.ONE / 53);
        foreach (var change in changes)
        {
            change();
            for (var i = -15; i <= 20; i++)
            {
                for (var j = -15; j <= 20; j++)
                {
                    var point = Centre + new FixVector2(step * i, step * j);
                    var moved = ShieldWall.FixPos(point, out var offset);
                    var expected = FourPasses(point, out var expectedOffset);
                    Assert.True(moved == expected && offset == expectedOffset, $"at {point}: {moved} {offset}, four passes give {expected} {expectedOffset}");
                }
            }
        }
    }

    // Raw offsets from a wall at the far test's bound (twice the radius: raw 1,030,792,150) and one raw unit inside it,
    // either way, and offsets that wrap: a point at the least raw value from a wall at zero (the difference is the
    // least value itself), and a point just past the least value from a wall just below the greatest (the difference
    // wraps round to a few raw units, so the wall is near and pushes on the wrapped offset). The push-out gives what
    // four full passes give. Then offsets about the scan's own bound (one radius, raw 515,396,075, plus the contact
    // test's margin of 2^25: raw 548,950,507) and one raw unit inside it, on either axis and either way, and about the
    // rim itself, straight and diagonal, where a wall pushes or just does not.
    [Theory]
    [InlineData(0L, 0L, 548950507L, 0L, false)]
    [InlineData(0L, 0L, 548950506L, 0L, false)]
    [InlineData(0L, 0L, -548950506L, 548950506L, false)]
    [InlineData(0L, 0L, 3L, -548950506L, false)]
    [InlineData(0L, 0L, 515396076L, 0L, false)]
    [InlineData(0L, 0L, 515396075L, 0L, true)]
    [InlineData(0L, 0L, -364439000L, 364439000L, true)]
    [InlineData(0L, 0L, -364440100L, -364440100L, false)]
    [InlineData(1000L, -2000L, 1000L, 515394075L, true)]
    [InlineData(0L, 0L, 1030792150L, 0L, false)]
    [InlineData(0L, 0L, 1030792149L, 0L, false)]
    [InlineData(0L, 0L, -1030792150L, 515396075L, false)]
    [InlineData(0L, 0L, 515396075L, -1030792149L, false)]
    [InlineData(0L, 0L, long.MinValue, 0L, false)]
    [InlineData(0L, 0L, 0L, long.MinValue, false)]
    [InlineData(long.MaxValue - 10, 0L, long.MinValue + 5, 3L, true)]
    [InlineData(0L, long.MaxValue - 10, -7L, long.MinValue + 5, true)]
    public void ThePushOutGivesWhatFourFullPassesGiveAtTheFarBoundAndWhereOffsetsWrap(long wallX, long wallY, long x, long y, bool pushed)
    {
        var world = new SkillObjectWorld();
        Raise(world, new FixVector2(Fix64.FromRaw(wallX), Fix64.FromRaw(wallY)));
        var point = new FixVector2(Fix64.FromRaw(x), Fix64.FromRaw(y));

        var moved = ShieldWall.FixPos(point, out var offset);

        Assert.Equal(pushed, moved);
        Assert.Equal(FourPasses(point, out var expected), moved);
        Assert.Equal(expected, offset);
    }

    // The push-out as written first: every pass over every wall, the length taken for every wall near on both axes.
    private static bool FourPasses(FixVector2 pos, out FixVector2 offsetPos)
    {
        var p = pos;
        var moved = false;
        for (var pass = 0; pass < 4; pass++)
        {
            var limit = ShieldWall.Radius;
            foreach (var wall in ShieldWall.shieldWalls)
            {
                var d = p - wall.logicPosition;
                if (Fix64.Abs(d.x) >= ShieldWall.Radius * 2 || Fix64.Abs(d.y) >= ShieldWall.Radius * 2)
                {
                    continue;
                }

                var length = d.magnitude;
                if (length < limit)
                {
                    limit = length;
                    p = wall.logicPosition + (d.normalized * ShieldWall.Radius);
                    moved = true;
                }
            }
        }

        offsetPos = p - pos;
        return moved;
    }

    [Fact]
    public void AnActorWalkingIntoAWallIsSetBackToItsRimInThatFrame()
    {
        var world = new SkillObjectWorld();
        var monster = world.MonsterAt(Centre + new FixVector2(0.2, 0));
        Raise(world, Centre);
        monster.SetPosition(Centre + new FixVector2(0.05, 0));
        world.Step();
        Assert.InRange((double)FixVector2.Distance(monster.logicPosition, Centre), 0.1199, 0.1201);
    }

    [Fact]
    public void AProjectileBreaksAWallWhichLeavesTheListAtOnceAndDurationEndsTheOthers()
    {
        var world = new SkillObjectWorld();
        var hit = Raise(world, world.hero.logicPosition + new FixVector2(0.5, 0));
        var other = Raise(world, MapManager.GetPos(20, 20), duration: 300);
        world.Cast(SkillObjectWorld.Row(1), FixVector2.Right);

        world.StepUntil(() => hit.isRemove, 40);
        Assert.True(hit.isRemove);
        Assert.Empty(SkillObjectWorld.Live<Cast_Base>());
        Assert.Equal([other], ShieldWall.shieldWalls);
        world.StepUntil(() => other.isRemove, 20);
        Assert.Empty(ShieldWall.shieldWalls);
    }

    [Fact]
    public void ADamagingWallHurtsOnceInItsFirstTenthLetsProjectilesThroughThenBlocksLikeAnyWall()
    {
        var world = new SkillObjectWorld();
        var victim = world.Monster(12, 12);
        var wall = new ShieldWallDamage();
        var row = SkillObjectWorld.Row(1, duration: 5000);
        wall.SetData(world.hero, row, Centre, FixVector2.Zero, Fix64.Zero);
        Assert.Equal(LayerType.Skill, wall.layer);
        var ball = new Cast_Base();
        ball.SetData(world.hero, SkillObjectWorld.Row(1, speed: 0), Centre + new FixVector2(0, 0.3), FixVector2.Zero, Fix64.Zero);

        world.Step(3);
        var taken = 1000 - victim.battleData.currHp;
        Assert.True(taken > 0);
        Assert.False(ball.isRemove);

        world.Step(2);
        Assert.False(wall.canDamage);
        Assert.Equal(LayerType.Obstacle, wall.layer);
        Assert.Equal(1000 - taken, victim.battleData.currHp);

        victim.SetPosition(MapManager.GetPos(20, 20));
        ball.SetPosition(Centre + new FixVector2(0, 0.1));
        world.Step();
        Assert.True(ball.isRemove);
        Assert.True(wall.isRemove);
    }

    [Fact]
    public void ASprungPrisonRaisesEightWallsOnARingAboutTheTrapAndAnUnsprungOneOnlyExpires()
    {
        var world = new SkillObjectWorld();
        var row = SkillObjectWorld.Row(1, duration: 5000);
        var trap = new PrisonShield();
        trap.SetData(world.hero, row, Centre, FixVector2.Zero, Fix64.Zero);
        world.Step(2);
        Assert.Empty(ShieldWall.shieldWalls);

        world.MonsterAt(Centre + new FixVector2(0.02, 0));
        world.Step();
        Assert.True(trap.isTrigger);
        Assert.True(trap.isRemove);
        var ring = ShieldWall.shieldWalls;
        Assert.Equal(8, ring.Count);
        Assert.All(ring, w => Assert.IsType<ShieldWallDamage>(w));
        for (var k = 0; k < 8; k++)
        {
            Assert.Equal(Centre + (SkillObjectSteps.Turn(FixVector2.Up, k * 45) * PrisonShield.RingRadius), ring[k].logicPosition);
        }

        var lonely = new PrisonShield();
        lonely.SetData(world.hero, SkillObjectWorld.Row(1, duration: 0), MapManager.GetPos(20, 20), FixVector2.Zero, Fix64.Zero);
        world.Step();
        Assert.True(lonely.isRemove);
        Assert.False(lonely.isTrigger);
    }

    [Fact]
    public void AFriendOfTheCasterDoesNotSpringAPrisonThatHurtsOnlyEnemies()
    {
        var world = new SkillObjectWorld();
        var trap = new PrisonShield();
        trap.SetData(world.hero, SkillObjectWorld.Row(1, duration: 5000), world.hero.logicPosition, FixVector2.Zero, Fix64.Zero);
        world.Step(3);
        Assert.False(trap.isRemove);
        Assert.Empty(ShieldWall.shieldWalls);
    }
}
