/*
 * Checks the monster area skills by casting them from hand-made rows and stepping a small battle
 * world until they end. Row takes the skill type and sub type first: 28 goes with
 * Skill_Self_Range, 29 with Skill_Room_Range and 44 with Skill_Create_Circle. Cast starts the
 * skill, world.Step or StepUntil lets its timers run, and the outcome is read from losses, live
 * objects or recorded random draws. Much of that state is static, such as GameData.logicObjects,
 * MapManager.mapPathData and DropExplosiveStone.dropStones, so terrain and actors are arranged
 * before the cast.
 */
using Game.Battle;
using Game.Config;
using Game.Core;
using Game.Dungeon;
using Game.Monsters;
using Game.SceneObjects;
using Game.SkillObjects;
using Game.Tests.Battle.Actors;
using static Game.Tests.Monsters.MonsterSkillWorld;

namespace Game.Tests.Monsters;

/// <summary>The area skills: the blast around the caster, the room effects and the ring of shield walls.</summary>
public sealed class MonsterAreaSkillTests : GameTest
{
    /// <summary>
    /// xUnit creates the class anew for each case, so every case starts with its own world.
    /// </summary>
    private readonly MonsterSkillWorld world;

    public MonsterAreaSkillTests() => world = new MonsterSkillWorld();

    [Theory]
    [InlineData(3041u, "Skill_Attack1_Ready", "Earthquake")]
    [InlineData(2027u, "Skill_Attack2_Ready", "Skill_Attack2")]
    [InlineData(3054u, "Skill_Attack2_Ready", "Skill_Attack2")]
    [InlineData(3053u, "Skill_Attack3_Ready", "Skill_Attack3")]
    [InlineData(1u, "Skill_Attack1_Ready", "Skill_Attack1")]
    public void ABlastRowPicksItsWindUpAndStrikeByItsId(uint id, string ready, string strike) =>
        Assert.Equal((ready, strike), Skill_Self_Range.Animations(id));

    /// <summary>
    /// Sub types 1, 2 and 4 cost the hero 10 health, and 3 takes skill points instead. Sub type 9
    /// does neither, yet the skill must still run to its end.
    /// </summary>
    [Theory]
    [InlineData(1u, 10u, 0u)]
    [InlineData(2u, 10u, 0u)]
    [InlineData(3u, 0u, 7u)]
    [InlineData(4u, 10u, 0u)]
    [InlineData(9u, 0u, 0u)]
    public void ABlastHitsOrDrainsWhatItsSubTypeSaysAfterTheWindUp(uint subType, uint lost, uint drained)
    {
        var caster = world.Caster(10, 10);
        Place(world.Hero, 11, 10);
        (world.Hero.battleData.currSpValue, world.Hero.battleData.reSpValue) = (20, 0);
        var events = new EventLog(EventType.ScreenShot);
        var skill = Cast<Skill_Self_Range>(caster, Row(28, subType, damageRange: 2000, v1: 7, readyTime: 300, eventTime: 300));

        // Wind-up and strike delay are 300 ms each; fifteen steps end before the strike, so
        // nothing may be lost yet.
        world.Step(15);
        Assert.Equal(0u, Lost(world.Hero));
        Assert.True(world.StepUntil(() => skill.isRemove) > 0);
        Assert.Equal(lost, Lost(world.Hero));
        // Regeneration was set to zero, so the value is exact: sub type 3 drains v1, leaving 20 -
        // 7 = 13.
        Assert.Equal(20 - drained, world.Hero.battleData.currSpValue);
        Assert.Equal(subType == 2, events.Names().Contains(EventType.ScreenShot));
    }

    [Fact]
    public void ADelayedSelfBlastGoesOffAfterItsCasterDiedAndWasRemoved()
    {
        var caster = world.Caster(10, 10);
        Place(world.Hero, 11, 10);
        // The 3000 ms delay has to outlast the caster's death and removal, or the blast would go
        // off while it is still there.
        var skill = Cast<Skill_Self_Range>(caster, Row(28, 5, damageRange: 2000, duration: 3000));
        world.Step(2);
        Assert.Same(skill, caster.skillBase);

        caster.Die();
        Assert.True(world.StepUntil(() => caster.isRemove) > 0);
        Assert.Equal(0u, Lost(world.Hero));
        // Counted after the caster has gone. An equal count after the blast shows that it neither
        // removes a further object nor leaves one behind.
        var objects = GameData.logicObjects.Count;
        Assert.True(world.StepUntil(() => Lost(world.Hero) > 0) > 0);
        Assert.Equal(10u, Lost(world.Hero));
        Assert.Equal(objects, GameData.logicObjects.Count);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ADelayedSelfBlastRemovesAMonsterCasterButAHeroKeepsItsPlace(bool monsterCasts)
    {
        var monster = world.Caster(10, 10);
        Place(world.Hero, 11, 10);
        // The casts give both tuples the base type, so monster and hero can swap roles.
        var (caster, target) = monsterCasts ? ((ActorBase)monster, (ActorBase)world.Hero) : (world.Hero, monster);
        var skill = Cast<Skill_Self_Range>(caster, Row(28, 5, damageRange: 2000, duration: 1000));

        Assert.True(world.StepUntil(() => Lost(target) > 0) > 0);
        // Two more steps let the end of the skill and the caster's removal go through after the
        // damage has landed.
        world.Step(2);
        Assert.Equal(10u, Lost(target));
        Assert.Equal(monsterCasts, caster.isRemove);
        Assert.Equal(monsterCasts, !GameData.logicObjects.Contains(caster));
        if (!monsterCasts)
        {
            // The hero is free to cast again: its blast has ended.
            Assert.True(skill.isRemove);
            Assert.Null(caster.skillBase);
        }
    }

    [Fact]
    public void SubType7BuffsOnlyTheNamedMonsterTypesAndSubType8ReplacesAllButBosses()
    {
        const uint buff = 92002;
        BuffCFG.items[TableKey.Of(buff)] = new BuffVo { Id = buff, Type = (uint)BuffType.Wet, Duration = 5000 };
        // 92510 and 92512 share monster type 7, which the buff row names, but 92512 has type 2,
        // the boss that the swap must spare. 92511 has the unnamed type 9, and 92513 is the
        // replacement.
        ActorWorld.ActorRow(92510, monsterType: 7);
        ActorWorld.ActorRow(92511, monsterType: 9);
        ActorWorld.ActorRow(92512, type: 2, monsterType: 7);
        ActorWorld.ActorRow(92513);
        var caster = world.Caster(10, 10);
        var friends = new[] { world.Caster(11, 10, 92510), world.Caster(10, 11, 92511), world.Caster(9, 10, 92512) };
        var buffRow = Row(28, 7, damageRange: 3000, v1: 7, v2: 8);
        (buffRow.Buff, buffRow.DamageType) = (TableKey.Of(buff), 4);
        Cast<Skill_Self_Range>(caster, buffRow);
        caster.isAI = false;
        Cast<Skill_Self_Range>(caster, buffRow);

        // No world step comes between the casts and this check, so the buffs have to be given
        // during the cast itself.
        Assert.Equal([true, false, true], friends.Select(f => f.battleData.buffList.Contains(buff)));

        var swap = Row(28, 8, damageRange: 3000, v1: 92513);
        swap.DamageType = 5;
        Cast<Skill_Self_Range>(caster, swap);
        Assert.Equal([true, true, false], friends.Select(f => f.isRemove));
        // One replacement for each of the two monsters removed; the boss adds none.
        Assert.Equal(2, Live<ActorMonster>().Count(m => m.battleData.cfgId == 92513));
    }

    [Fact]
    public void StonesFallOnFreeWalkableCellsAndTurnsBeyondThemDoNothing()
    {
        var caster = world.Caster(10, 10);
        caster.isAI = false;
        // Leaves only the three by three block around the caster walkable, its own cell included:
        // nine cells for twelve turns.
        for (var x = 0; x < 30; x++)
        {
            for (var y = 0; y < 30; y++)
            {
                if (Math.Abs(x - 10) > 1 || Math.Abs(y - 10) > 1)
                {
                    MapManager.mapPathData.Remove(new FixVector2(x, y));
                }
            }
        }

        Cast<Skill_Self_Range>(caster, Row(28, 6, v1: 12));
        // Nine distinct cells and nine live stones together rule out two stones on one cell; the
        // three spare turns add nothing.
        Assert.Equal(9, DropExplosiveStone.dropStones.Distinct().Count());
        Assert.Equal(9, Live<DropExplosiveStone>().Count);
    }

    [Fact]
    public void TheStonesSearchTheSquareNineCellsEachWayAndNoFurther()
    {
        var caster = world.Caster(10, 10);
        caster.isAI = false;
        (int X, int Y)[] edge = [(1, 1), (19, 1), (1, 19), (19, 19), (10, 1), (1, 10), (19, 10), (10, 19)];
        (int X, int Y)[] beyond = [(0, 10), (20, 10), (10, 0), (10, 20), (20, 20)];
        // Keeps just thirteen cells walkable: eight exactly nine cells from the caster along x, y
        // or both, and five that are ten away on at least one axis.
        for (var x = 0; x < 30; x++)
        {
            for (var y = 0; y < 30; y++)
            {
                if (!edge.Contains((x, y)) && !beyond.Contains((x, y)))
                {
                    MapManager.mapPathData.Remove(new FixVector2(x, y));
                }
            }
        }

        // Twenty turns are more than all thirteen cells need, so a cell beyond the edge stays
        // empty because of the range and not for want of turns.
        Cast<Skill_Self_Range>(caster, Row(28, 6, v1: 20));

        Assert.Equal(edge.Select(c => new FixVector2(c.X, c.Y)).ToHashSet(), DropExplosiveStone.dropStones.ToHashSet());
    }

    [Fact]
    public void ThePotatoRoomKillsItsShareOfFiveWithTwoDrawsWhenAHeroIsAmongThem()
    {
        var caster = world.Caster(10, 10);
        for (var i = 0; i < 3; i++)
        {
            world.Caster(12 + i, 12);
        }

        // The caster, three monsters and the hero: anyone may be hit.

        var row = Row(29, 5, v1: 500);
        row.DamageType = 1;
        var skill = Cast<Skill_Room_Range>(caster, row);
        var before = world.Draws.Count;
        Assert.True(world.StepUntil(() => skill.isRemove) > 0);

        // Monsters and the hero are counted alike, since either may be picked. The dead must still
        // be among the logic objects when the skill ends.
        var dead = GameData.logicObjects.OfType<ActorBase>().Count(a => a.battleData.isDead);
        Assert.Equal(2, dead);
        Assert.Equal(2, world.family.tags.Skip(before).Count(t => t == "no repeat"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void SilenceWithoutAHeroInTheRoomDrawsNothingAndWithOneHitsIt(bool heroInRoom)
    {
        var caster = world.Caster(10, 10);
        if (!heroInRoom)
        {
            // A null room takes the hero out of the caster's room while leaving it in the world.
            BattleUtil.EnterRoom(world.Hero, null);
        }

        var skill = Cast<Skill_Room_Range>(caster, Row(29, 3));
        // Taken after the cast, so only draws made while the skill runs are compared.
        var before = world.family.tags.Count;
        Assert.True(world.StepUntil(() => skill.isRemove) > 0);
        Assert.Equal(heroInRoom ? 10u : 0u, Lost(world.Hero));
        Assert.Equal(heroInRoom, world.family.tags.Count > before);
    }

    [Fact]
    public void TheRoomHealComesAtTheFirstUpdateAfterTheStrikeThenEachTimeTheIntervalHasPassed()
    {
        var caster = world.Caster(10, 10);
        // Health starts at 1 so that there is room for each heal to show as a change.
        caster.battleData.currHp = 1;
        var skill = Cast<Skill_Room_Range>(caster, Row(29, 2, v1: 1, duration: 1000, interval: 300, eventTime: 90));
        var healFrames = new List<int>();
        var frame = 0;
        var hp = caster.battleData.currHp;
        // The end condition doubles as a probe: it counts its calls as frames and notes those in
        // which health changed.
        world.StepUntil(() =>
        {
            frame++;
            if (caster.battleData.currHp != hp)
            {
                hp = caster.battleData.currHp;
                healFrames.Add(frame);
            }

            return skill.isRemove;
        });

        // Strike in the timer pass of frame 4; heals at the next updates strictly past 0.3 s apart; the end 1 s after the start.
        Assert.Equal([5, 16, 27], healFrames);
    }

    [Fact]
    public void AHeroCastRoomHealHasNoEndTimer()
    {
        world.Hero.battleData.currHp = 1;
        var skill = Cast<Skill_Room_Range>(world.Hero, Row(29, 2, v1: 1, duration: 300, interval: 300));
        // Sixty steps run far past the 300 ms duration, which would have ended a monster's cast.
        world.Step(60);
        Assert.False(skill.isRemove);
        Assert.True(world.Hero.battleData.currHp > 4);
    }

    [Fact]
    public void AWallRingStandsAroundWhereTheTargetWasAnnouncedTurnedToTheCasterLineOfItsRise()
    {
        var caster = world.Caster(10, 10);
        caster.targetObject = world.Hero;
        Place(world.Hero, 15, 10);
        // Kept before the hero moves, as the ring must stay centred here.
        var announced = world.Hero.logicPosition;
        var skill = Cast<Skill_Create_Circle>(caster, Row(44, 1, damageRange: 2000, v1: 8, angle: 45000, readyTime: 300));
        // startPos leaving zero is the sign that the place has been announced; only then may the
        // target move.
        Assert.True(world.StepUntil(() => skill.startPos != FixVector2.Zero) > 0);
        Place(world.Hero, 10, 15);
        Assert.True(world.StepUntil(() => skill.isRemove) > 0);

        var walls = Live<ShieldWall>();
        Assert.Equal(8, walls.Count);
        // The damage range of 2000 means two cells. Eight walls 45 degrees apart close the full
        // circle, and the small tolerance allows for fixed-point rounding.
        var radius = MapManager.textSize * 2;
        Assert.All(walls, w => Assert.True(Fix64.Abs(FixVector2.Distance(w.logicPosition, announced) - radius) < (Fix64)0.001));
        // From the caster at (10, 10) to the new place (10, 15) the line runs along y. Had the old
        // place (15, 10) been used, the first wall would lie along x, level with the centre.
        Assert.True(walls[0].logicPosition.y > announced.y + (Fix64)0.39, "the first wall lies on the line from the caster to the target's new place");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AWallRingWithoutATargetEndsWithoutWalls(bool loseAtRise)
    {
        var caster = world.Caster(10, 10);
        // Either there is no target from the start, or it is there for the cast and gone two steps
        // later, before the ring rises. Both must end the skill instead of leaving it waiting.
        caster.targetObject = loseAtRise ? world.Hero : null;
        var skill = Cast<Skill_Create_Circle>(caster, Row(44, 1, damageRange: 2000, v1: 8, angle: 45000));
        world.Step(2);
        caster.targetObject = null;
        Assert.True(world.StepUntil(() => skill.isRemove) > 0);
        Assert.Empty(Live<ShieldWall>());
    }
}
