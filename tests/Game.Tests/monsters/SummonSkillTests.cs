/*
 * Casts the summoning, egg-walking, placing, abyss and volley skills from rows built in each test,
 * then checks what they leave in the room. A test places a caster, passes a Row to Cast and steps
 * the MonsterSkillWorld until the skill is removed or a set number of frames has gone by. Results
 * are read from the caster's pets or from the live objects of a class. The constructor registers
 * the pet row that the summon and egg-walk rows name in v1.
 */
using Game.Battle;
using Game.Config;
using Game.Dungeon;
using Game.Monsters;
using Game.SkillObjects;
using Game.Tests.Battle.Actors;
using static Game.Tests.Monsters.MonsterSkillWorld;

namespace Game.Tests.Monsters;

/// <summary>The skills that put things in the room: summons, the egg walk, placed traps and the abyss; and the
/// shadow-fire volley.</summary>
public sealed class SummonSkillTests : GameTest
{
    /// <summary>The summoned monster's row.</summary>
    private const uint PetId = 92520;

    private readonly MonsterSkillWorld world;

    public SummonSkillTests()
    {
        world = new MonsterSkillWorld();
        ActorWorld.ActorRow(PetId);
    }

    /// <summary>
    /// The pets are created with the caster as their owner, which puts them in caster.pets and so
    /// counts them towards the limit before the cast.
    /// </summary>
    private ActorMonster CasterWithPets(int pets)
    {
        var caster = world.Caster(10, 10);
        for (var i = 0; i < pets; i++)
        {
            Hold((ActorMonster)ActorFactory.CreateActor(PetId, MapManager.GetPos(12, 10 + i), CampType.Monster, caster.battleData.mapRoom, caster, Fix64.Zero));
        }

        return caster;
    }

    /// <summary>
    /// In these cases sub-type 1 adds one pet (1 becomes 2) and sub-type 2 fills up to the limit (0
    /// becomes 4). Sub-type 4 adds up to v3 without passing the limit: with v3 at 2 and a limit of
    /// 5, 1 becomes 3 but 4 becomes only 5. A full caster gains none, and sub-type 9 summons
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData(1u, 3u, 0u, 3, 3)]
    [InlineData(1u, 3u, 0u, 1, 2)]
    [InlineData(4u, 5u, 2u, 4, 5)]
    [InlineData(4u, 5u, 2u, 1, 3)]
    [InlineData(5u, 5u, 2u, 5, 5)]
    [InlineData(2u, 4u, 0u, 0, 4)]
    [InlineData(9u, 4u, 0u, 0, 0)]
    public void ASummonKeepsItsCasterToThePetLimit(uint subType, uint limit, uint most, int pets, int after)
    {
        var caster = CasterWithPets(pets);
        var skill = Cast<Skill_Call>(caster, Row(25, subType, shotRange: 2000, v1: PetId, v2: limit, v3: most, readyTime: 100, eventTime: 100));
        world.StepUntil(() => skill.isRemove);

        Assert.Equal(after, caster.pets.Count(p => !p.isRemove));
    }

    [Fact]
    public void ARingSummonClosesSixSummons60DegreesApartTheFirstAboveItsCasterImmuneMeanwhile()
    {
        var caster = world.Caster(15, 15);
        var skill = Cast<Skill_Call>(caster, Row(25, 3, shotRange: 2000, v1: PetId, v2: 6, angle: 60000, readyTime: 100, eventTime: 100));
        Assert.True(caster.battleData.isImmune);
        world.StepUntil(() => skill.isRemove);

        Assert.False(caster.battleData.isImmune);
        // Offsets follow the order of summoning. Six steps of 60 degrees close the circle, so the
        // fourth pet, 3 x 60 = 180 degrees on from the first, has to lie below the caster.
        var offsets = caster.pets.Select(p => p.logicPosition - caster.logicPosition).ToList();
        Assert.Equal(6, offsets.Count);
        Assert.Equal(Fix64.Zero, offsets[0].x);
        Assert.True(offsets[0].y > Fix64.Zero);
        Assert.True(offsets[3].y < Fix64.Zero);
    }

    [Fact]
    public void ASummonWhosePointSearchFailsStandsAtItsCasterNotAtTheWorldOrigin()
    {
        var caster = world.Caster(15, 15);
        // Without path data no cell is walkable, so the search for a point has nothing to find.
        MapManager.mapPathData.Clear();
        var skill = Cast<Skill_Call>(caster, Row(25, 2, shotRange: 1000, v1: PetId, v2: 1));

        Assert.True(skill.isRemove);
        Assert.Equal(caster.logicPosition, Assert.Single(caster.pets).logicPosition);
    }

    [Fact]
    public void ASummonLifetimeOf0IsForEverAndAnotherEndsIt()
    {
        var caster = world.Caster(15, 15);
        Cast<Skill_Call>(caster, Row(25, 2, shotRange: 1000, v1: PetId, v2: 1, v4: 0));
        Cast<Skill_Call>(caster, Row(25, 2, shotRange: 1000, v1: PetId, v2: 1, v4: 300));
        world.Step(30);
        // The pet that ran out its 300 is dead but still listed, so the two results stand in the
        // order of the casts.
        Assert.Equal([false, true], caster.pets.Select(p => p.battleData.isDead));
    }

    [Fact]
    public void AnEggWalkDropsEggsThatHatchAndAWalkWithoutAPathDropsNone()
    {
        var walker = world.Caster(15, 15);
        var skill = Cast<Skill_Call_Walk>(walker, Row(41, 1, shotRange: 5000, v1: PetId, duration: 3000, interval: 300));
        Assert.NotNull(skill.paths);
        world.Step(3);
        Assert.NotEmpty(Live<JumpBombMonster>());
        world.StepUntil(() => skill.isRemove);
        // Eggs dropped late in the walk outlive the skill, so they get further frames to hatch
        // into pets.
        world.Step(40);
        Assert.NotEmpty(walker.pets);
    }

    [Fact]
    public void AWalkWhosePathSearchFailsLeavesItsCasterStandingAndEndsAfterDuration()
    {
        var walker = world.Caster(15, 15);
        var start = walker.logicPosition;

        // The caster's cell is an island: the goal lies on walkable cells beyond a gap, and no path leads there.
        MapManager.mapPathData.Clear();
        for (var x = 17; x <= 18; x++)
        {
            for (var y = 12; y <= 18; y++)
            {
                GridFixture.AddWalkable(x, y);
            }
        }

        // Column 16 stays unwalkable and forms the gap between the caster and the cells around the
        // goal.
        GridFixture.AddWalkable(15, 15);
        var skill = Cast<Skill_Call_Walk>(walker, Row(41, 1, shotRange: 3000, v1: PetId, duration: 600, interval: 100));
        Assert.False(skill.isRemove);
        Assert.Null(skill.paths);
        var frames = world.StepUntil(() => skill.isRemove);
        // A duration of 600 at about 30 a frame gives 20 frames, with one more allowed for
        // rounding.
        Assert.InRange(frames, 20, 21);
        Assert.Equal(start, walker.logicPosition);
        // The interval of 100 fits several times into the duration of 600, so it is the missing
        // path that keeps eggs from dropping.
        Assert.Empty(Live<JumpBombMonster>());
    }

    /// <summary>
    /// v1 is 3 in each case, yet only sub-type 1 lays three items; sub-type 7 lays none and still
    /// ends at once.
    /// </summary>
    [Theory]
    [InlineData(1u, 3)]
    [InlineData(2u, 1)]
    [InlineData(3u, 1)]
    [InlineData(4u, 1)]
    [InlineData(7u, 0)]
    public void PlacingLaysItsItemsAndEndsAtOnce(uint subType, int items)
    {
        var caster = world.Caster(15, 15);
        var skill = Cast<Skill_Place_Item>(caster, Row(47, subType, shotRange: 2000, v1: 3));
        Assert.True(skill.isRemove);
        Assert.Equal(items, Live<SkillSubBase>().Count(o => o is ThornsSeeds or PureMachine or SpiderTrap or Victreebel));
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void AnAbyssOpensUnderATargetInReachOfAMonsterNeverOfAHero(bool monster, int abysses)
    {
        var caster = monster ? (ActorBase)world.Caster(15, 15) : world.Hero;
        if (!monster)
        {
            // Gives the casting hero an enemy in the room, so the missing abyss does not come from
            // a room without monsters.
            world.Caster(6, 5);
        }
        else
        {
            Place(world.Hero, 17, 15);
        }

        // The range here is a plain 5, where other rows in these tests use thousands; the target
        // stands two cells away.
        var skill = Cast<Skill_Appoint_Abyss>(caster, Row(30601, 1, shotRange: 5, readyTime: 100, eventTime: 100));
        world.Step(20);
        Assert.Equal(abysses, Live<Abyss>().Count);
        Assert.Equal(monster, skill.isRemove);
    }

    [Fact]
    public void AVolleySpreadsEachShotOffTheCastAimAndEndsWithOneTeleportDraw()
    {
        var room = world.family.room.actors.room;
        for (var x = 1; x < 29; x++)
        {
            // All the cells offered to the teleport lie in row 20, so the landing height is known
            // whichever one is drawn.
            room.mapScene!.walkableList.Add(new FixVector2(x, 20));
        }

        var caster = world.Caster(10, 10);
        Place(world.Hero, 14, 10);
        var row = Row(30401, 1, shotRange: 10000, v1: 3, v2: 1500, angle: 10000, eventTime: 90);
        var skill = Cast<Cast_Line_ShadowFire>(caster, row);
        var aim = skill.endDirect;
        // Moving the hero after the cast tells the stored aim from a live one: shots following the
        // hero would turn about 90 degrees, far outside the range checked below.
        Place(world.Hero, 10, 14);
        var before = world.Draws.Count;
        Assert.True(world.StepUntil(() => skill.isRemove) > 0);

        var shots = Live<Cast_Base>();
        Assert.Equal(3, shots.Count);
        // Three shots take one draw each and the teleport takes the fourth.
        Assert.Equal(4, world.Draws.Count - before);
        foreach (var shot in shots)
        {
            // The aim runs along positive x, so the sign of the shot's y tells which way it
            // turned.
            var turned = FixVector2.Angle(aim, shot.direct) * (shot.direct.y < Fix64.Zero ? -1 : 1);
            Assert.True(turned >= -10 - (Fix64)0.01 && turned <= (Fix64)20.02, turned.ToString());
        }

        // The skill is removed before the teleport is over; these frames let the caster land at
        // the middle of row 20 and lose its immunity.
        world.Step(12);
        Assert.Equal((Fix64)20.5 * MapManager.textSize, caster.logicPosition.y);
        Assert.False(caster.battleData.isImmune);
    }

    [Fact]
    public void AVolleyOfNoShotsEndsAtItsStartWithTheTeleport()
    {
        var caster = world.Caster(10, 10);
        var skill = Cast<Cast_Line_ShadowFire>(caster, Row(30401, 2, shotRange: 10000, readyTime: 60, eventTime: 30));
        Assert.Equal(4, world.StepUntil(() => skill.isRemove));
        // Immunity outlasts the skill, because the teleport is still under way when the skill is
        // removed.
        Assert.True(caster.battleData.isImmune);
    }

    [Theory]
    [InlineData(0u)]
    [InlineData(3u)]
    public void AVolleyRowOfAnUnknownSubTypeIsRefusedWhenTheTablesAreRead(uint subType)
    {
        // This row is registered ahead of the faulty one, which is therefore reported at index 1.
        ActorWorld.SkillRow(92003);
        Row(30401, subType);
        var fault = MonsterSkillTables.Check();
        Assert.NotNull(fault);
        Assert.Equal("SkillLevel", fault.Table);
        Assert.Equal("SkillSubType", fault.Field);
        Assert.Equal(1, fault.RecordIndex);
        Row(30401, 1).SkillSubType = 1;
        // The key is worked out from type and sub-type: sub-type 3 gives 700000 + 3040100 + 3 =
        // 3740103. Removing it leaves the valid volley row in the table, and the check then
        // passes.
        SkillLevelCFG.items.Remove(TableKey.Of(700000 + (30401 * 100) + subType, 1));
        Assert.Null(MonsterSkillTables.Check());
    }
}
