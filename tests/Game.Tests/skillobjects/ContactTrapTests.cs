/*
 * Lays contact traps on one map cell through Lay and drives them with world.Step, where one step
 * is one logic frame of about 0.03 s. Each test reads the outcome from hit points, buff lists, the
 * trap's own flags or the recorded random draws. Most times in the skill rows are milliseconds, so
 * the tests count frames to pin when a trap arms, strikes or goes. The world has to exist before a
 * trap is laid, because it supplies the default caster, and draws are cleared just before the part
 * whose randomness is being counted.
 */
using Game.Battle;
using Game.Config;
using Game.Dungeon;
using Game.SkillObjects;
using Game.Tests.Battle.Actors;

namespace Game.Tests.SkillObjects;

public sealed class ContactTrapTests : GameTest
{
    /// <summary>
    /// Cell (12, 12) lies seven cells from the hero's start at (5, 5) on both axes, so the default
    /// caster does not touch a trap laid here.
    /// </summary>
    private static readonly FixVector2 Spot = MapManager.GetPos(12, 12);

    /// <summary>
    /// Construction and SetData are the whole set-up, so a trap must come through here before
    /// world.Step can drive it. Without a caster the hero owns the trap, which makes monsters its
    /// enemies; pass a monster to turn the sides round. Direction and the last argument are zero
    /// because a laid trap does not fly.
    /// </summary>
    private static T Lay<T>(SkillObjectWorld world, SkillLevelVo row, ActorBase? caster = null) where T : SkillSubBase, new()
    {
        var trap = new T();
        trap.SetData(caster ?? world.hero, row, Spot, FixVector2.Zero, Fix64.Zero);
        return trap;
    }

    [Fact]
    public void ARangeTriggerArmedByOneActorHurtsEveryoneNearItFromTheNextFrameEachInterval()
    {
        var world = new SkillObjectWorld();
        var row = SkillObjectWorld.Row(1, v2: 500, damageRange: 3000, interval: 300, duration: 2000);
        var trap = Lay<RangeTrigger>(world, row);
        // A cell is about 0.25 wide, so 0.4 is more than one and a half cells: too far to arm the
        // trap, yet near enough to be hurt once another actor has armed it. The five idle frames
        // prove the first half.
        var bystander = world.MonsterAt(Spot + new FixVector2(0.4, 0));
        world.Step(5);
        Assert.False(trap.isReady);
        Assert.Equal(1000u, bystander.battleData.currHp);

        world.MonsterAt(Spot);
        world.Step();
        Assert.True(trap.isReady);
        Assert.Equal(1000u, bystander.battleData.currHp);
        world.Step();
        // The damage of one tick is measured rather than written down, so the test holds whatever
        // the damage formula gives. The later checks need every tick to cost the same.
        var once = 1000 - bystander.battleData.currHp;
        Assert.True(once > 0);

        // 0.3 s later (the tick waits until the clock is past it): the eleventh frame after the first tick.
        world.Step(10);
        Assert.Equal(1000 - once, bystander.battleData.currHp);
        world.Step();
        Assert.Equal(1000 - (2 * once), bystander.battleData.currHp);
        // The step count is thrown away here, so the assert that follows is what shows the trap
        // really ended and the wait did not just run out.
        world.StepUntil(() => trap.isRemove);
        Assert.True(trap.isRemove);
    }

    /// <summary>
    /// Fills the shared buff table with the ids that the buff texts of these tests name, so it must
    /// run before such a buff is added. Each row has its own group, and type and remove type rise
    /// together from 1 to 3, which lets a test see which rows a removal picks.
    /// </summary>
    private static void BuffRows()
    {
        BuffCFG.items[TableKey.Of(777)] = new BuffVo { Id = 777, Type = 1, Group = 777, Duration = 50000, RemoveType = 1 };
        BuffCFG.items[TableKey.Of(778)] = new BuffVo { Id = 778, Type = 2, Group = 778, Duration = 50000, RemoveType = 2 };
        BuffCFG.items[TableKey.Of(779)] = new BuffVo { Id = 779, Type = 3, Group = 779, Duration = 50000, RemoveType = 3 };
    }

    /// <summary>
    /// v2 is the time until the shape exists and v3 the life, both in milliseconds. The middle case
    /// is the edge: with 1000 for both, the end of life wins and nobody is buffed.
    /// </summary>
    [Theory]
    [InlineData(300u, 1000u, true)]
    [InlineData(1000u, 1000u, false)]
    [InlineData(1500u, 1000u, false)]
    public void ABubbleBuffsOnlyOnceItsShapeIsMadeBeforeItsLifeEnds(uint shapeMs, uint lifeMs, bool buffs)
    {
        var world = new SkillObjectWorld();
        BuffRows();
        var monster = world.MonsterAt(Spot + new FixVector2(0.2, 0));
        var row = SkillObjectWorld.Row(1, v2: shapeMs, v3: lifeMs);
        (row.Buff, row.BuffFigure) = ("777", "100");
        var bubble = Lay<W4BossBubble>(world, row);
        // A limit of 100 frames is about 3 s, well past the longest life of 1 s.
        world.StepUntil(() => bubble.isRemove, 100);
        Assert.True(bubble.isRemove);
        Assert.Equal(buffs, monster.battleData.buffList.Contains(777u));
    }

    [Fact]
    public void ThornsArmAfterTheirDelayAndHitAnActorOncePerContact()
    {
        var world = new SkillObjectWorld();
        var row = SkillObjectWorld.Row(1, v2: 300, damageRange: 500, duration: 5000);
        var thorns = Lay<ThornsSeeds>(world, row);
        var monster = world.MonsterAt(Spot);
        // Five frames are about 0.15 s, short of the 0.3 s arming delay in v2, so a monster
        // already standing on the thorns is still unhurt. Ten more frames pass the delay.
        world.Step(5);
        Assert.Equal(1000u, monster.battleData.currHp);

        world.Step(10);
        var once = 1000 - monster.battleData.currHp;
        Assert.True(once > 0);
        // Staying in contact must not hurt again, so the hit points are compared after ten more
        // frames without movement.
        world.Step(10);
        Assert.Equal(1000 - once, monster.battleData.currHp);

        // Leaving ends the contact, and the steps in between let the trap notice it. Without them
        // the return would look like the same contact and give no second hit.
        monster.SetPosition(MapManager.GetPos(20, 20));
        world.Step(2);
        monster.SetPosition(Spot);
        world.Step(2);
        Assert.Equal(1000 - (2 * once), monster.battleData.currHp);
        Assert.False(thorns.isRemove);
    }

    /// <summary>
    /// The zero case shows that the nest is spent by the first enemy even when it has nothing to
    /// hatch.
    /// </summary>
    [Theory]
    [InlineData(3u, 3)]
    [InlineData(0u, 0)]
    public void ASpiderNestHatchesItsSummonsForTheCasterAtTheFirstEnemyAndIsUsedUp(uint count, int hatched)
    {
        var world = new SkillObjectWorld();
        ActorWorld.ActorRow(610);
        var row = SkillObjectWorld.Row(1, v1: 610, v2: count, damageRange: 500, duration: 5000);
        var nest = Lay<SpiderTrap>(world, row);
        // Cleared after laying, so that only draws made from the contact onwards are counted: two
        // for each summon, hence 6 for three and 0 for none.
        world.draws.Clear();
        world.MonsterAt(Spot);
        world.Step();

        Assert.True(nest.isRemove);
        var summons = SkillObjectWorld.Live<ActorMonster>().Where(m => m.battleData.cfgId == 610).ToList();
        Assert.Equal(hatched, summons.Count);
        Assert.All(summons, s => Assert.Equal(world.hero, s.master));
        Assert.All(summons, s => Assert.Equal(world.hero.battleData.campType, s.battleData.campType));
        Assert.Equal(2 * hatched, world.draws.Count);
    }

    [Fact]
    public void APurifierStripsAFriendsDieBuffsAndLeavesAnEnemyAlone()
    {
        var world = new SkillObjectWorld();
        BuffRows();
        // The trap's owner is a monster, which reverses the usual sides: the monster on the trap
        // is the friend and the hero is the enemy.
        var owner = world.Monster(20, 20);
        var friend = world.MonsterAt(Spot);
        foreach (var actor in new ActorBase[] { friend, world.hero })
        {
            actor.AddBuff(null, "777|778|779", "100|100|100");
        }

        Assert.Equal([777u, 778u, 779u], world.hero.battleData.buffList);
        var machine = Lay<PureMachine>(world, SkillObjectWorld.Row(1, damageRange: 500, duration: 5000), owner);
        // The hero is put almost on the trap's centre, so his buffs survive because of his camp
        // and not because he is out of reach. Of the friend's three buffs only 779, with type and
        // remove type 3, is left.
        world.hero.SetPosition(Spot + new FixVector2(0.02, 0));
        world.Step();

        Assert.False(machine.isRemove);
        Assert.Equal([779u], friend.battleData.buffList);
        Assert.Equal([777u, 778u, 779u], world.hero.battleData.buffList);
    }

    [Fact]
    public void APlantAmongBossesPlayersAndTheSparedActorNeverDrawsNorAttacks()
    {
        var world = new SkillObjectWorld();
        ActorWorld.ActorRow(620, type: 2);
        ActorWorld.ActorRow(Victreebel.SpareId);
        SkillObjectWorld.Held(world.actors.Monster(620, 12, 13));
        SkillObjectWorld.Held(world.actors.Monster(Victreebel.SpareId, 13, 12));
        var row = SkillObjectWorld.Row(1, duration: 5000);
        (row.Distance, row.DamageType) = (5000, 1);
        var plant = Lay<Victreebel>(world, row);
        world.draws.Clear();
        world.Step(70);
        // No draw at all is a stronger result than no attack: a plant picks its prey at random, so
        // an empty list means that no actor here ever became a candidate in 70 frames.
        Assert.Empty(world.draws);
        Assert.False(plant.isAttack);
    }

    [Fact]
    public void APlantSwallowsADrawnPreyInReachThenDigestsAndGoesAfterItsLastSwallow()
    {
        var world = new SkillObjectWorld();
        // With 20000 hit points a prey survives the swallow of 10000, so the loss can be read
        // exactly. The array is in spawn order, which is also the order the plant's draw indexes.
        var prey = new[] { world.Monster(12, 13, 20000), world.Monster(13, 12, 20000), world.Monster(11, 12, 20000) };
        var row = SkillObjectWorld.Row(1, shotRange: 3000, v2: 300, v3: 1, duration: 20000);
        row.Distance = 3000;
        row.ReadyTime = 300;
        var plant = Lay<Victreebel>(world, row);
        world.draws.Clear();

        // The first search waits for the clock to pass 0.
        world.Step(2);
        Assert.Single(world.draws);
        var chosen = prey[world.draws[0]];
        Assert.Equal(chosen, plant.targetActorBase);
        Assert.True(plant.isAttack);

        // ReadyTime (11 timer steps, the first in the search's frame), then the single 0.2 s (7 steps, armed inside the
        // timer pass, so its first step comes in that pass): the swallow's 10000 points.
        var frames = world.StepUntil(() => chosen.battleData.currHp < 20000);
        Assert.Equal(10000u, chosen.battleData.currHp);
        Assert.Equal(0u, plant.maxKillCount);
        // 11 and 7 timer steps share one frame, which makes 17 frames counted from the search. The
        // search frame was already run above, so 16 remain.
        Assert.Equal(16, frames);

        // Digestion (SkillValue2 0.3 s: 11 steps), the spit, then the single 0.5 s (17 steps), each armed in the pass.
        var gone = world.StepUntil(() => plant.isRemove);
        // The 11 steps of digestion begin in the swallow's own frame, leaving 10 frames; the 17
        // steps after it begin in the frame where digestion ends, leaving 16. Together they give
        // 26.
        Assert.Equal(26, gone);
    }

    [Fact]
    public void APreyThatWalksOutOfReachIsMissedAndAPlantOfNoSwallowsWrapsItsCount()
    {
        var world = new SkillObjectWorld();
        var prey = world.Monster(12, 13, 20000);
        var row = SkillObjectWorld.Row(1, shotRange: 1500, v3: 0, duration: 20000);
        row.Distance = 3000;
        var plant = Lay<Victreebel>(world, row);
        world.Step(2);
        Assert.Equal(prey, plant.targetActorBase);
        // Cell (14, 14) is about 2.8 cells from the plant: inside the search distance of 3 but
        // beyond the reach of 1.5. The swallow therefore misses, and the plant lets go of its
        // target.
        prey.SetPosition(MapManager.GetPos(14, 14));
        world.Step(10);
        Assert.False(plant.isAttack);
        Assert.Null(plant.targetActorBase);
        Assert.Equal(20000u, prey.battleData.currHp);

        prey.SetPosition(MapManager.GetPos(12, 13));
        world.StepUntil(() => prey.battleData.currHp < 20000);
        // The count starts at 0 from v3 and is unsigned, so one swallow takes it from 0 to
        // 4294967295. The value also shows that exactly one swallow was counted.
        Assert.Equal(uint.MaxValue, plant.maxKillCount);
    }
}
