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
    public void A_point_inside_a_wall_goes_to_its_rim_and_a_point_on_its_centre_stays_but_answers_true()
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
    public void Two_overlapping_walls_push_a_point_clear_of_both_within_the_four_passes()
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
    public void An_actor_walking_into_a_wall_is_set_back_to_its_rim_in_that_frame()
    {
        var world = new SkillObjectWorld();
        var monster = world.MonsterAt(Centre + new FixVector2(0.2, 0));
        Raise(world, Centre);
        monster.SetPosition(Centre + new FixVector2(0.05, 0));
        world.Step();
        Assert.InRange((double)FixVector2.Distance(monster.logicPosition, Centre), 0.1199, 0.1201);
    }

    [Fact]
    public void A_projectile_breaks_a_wall_which_leaves_the_list_at_once_and_duration_ends_the_others()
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
    public void A_damaging_wall_hurts_once_in_its_first_tenth_lets_projectiles_through_then_blocks_like_any_wall()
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
    public void A_sprung_prison_raises_eight_walls_on_a_ring_about_the_trap_and_an_unsprung_one_only_expires()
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
    public void A_friend_of_the_caster_does_not_spring_a_prison_that_hurts_only_enemies()
    {
        var world = new SkillObjectWorld();
        var trap = new PrisonShield();
        trap.SetData(world.hero, SkillObjectWorld.Row(1, duration: 5000), world.hero.logicPosition, FixVector2.Zero, Fix64.Zero);
        world.Step(3);
        Assert.False(trap.isRemove);
        Assert.Empty(ShieldWall.shieldWalls);
    }
}
