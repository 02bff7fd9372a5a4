/*
 * Checks the charge skills by stepping a MonsterSkillWorld and watching the skill's public state
 * between frames. A run is followed through running, longPath, the path still left, and speed,
 * while contacts show as lost hit points, buffs and the isForbid flag on a held victim. The burrow
 * is followed through runDamage and runOver instead, and takes its destinations from the room's
 * spawn cells. Runs are counted by the moment a flag turns on, so two runs need at least one idle
 * frame between them to count as two. Distances in rows are in thousandths of a cell, and a cell
 * is 0.2 world units.
 */
using Game.Battle;
using Game.Config;
using Game.Dungeon;
using Game.SceneObjects;
using Game.Monsters;
using Game.SkillObjects;
using Game.Tests.SkillObjects;
using static Game.Tests.Monsters.MonsterSkillWorld;

namespace Game.Tests.Monsters;

/// <summary>The charges: the shared run step, the contacts of each kind and the world-1 burrow.</summary>
public sealed class ChargeSkillTests : GameTest
{
    private readonly MonsterSkillWorld world;

    /// <summary>
    /// The constructor body runs after GameTest's own constructor, so the world is created on top
    /// of whatever that has set up.
    /// </summary>
    public ChargeSkillTests() => world = new MonsterSkillWorld();

    /// <summary>
    /// World units per update, matching v3 = 125 in the rows below; 0.125 is a binary fraction, so
    /// sums of it compare exactly.
    /// </summary>
    private static readonly Fix64 Gain = 0.125;

    /// <summary>The path length each update of the run used, from the run's start until it ends or the limit.</summary>
    private List<Fix64> RunSteps(ChargeSkill skill, int limit)
    {
        var used = new List<Fix64>();
        // The state before the step decides whether an update counts. The update that switches the
        // run on is left out, and the one that ends it is included.
        var wasRunning = skill.running;
        for (var i = 0; i < limit && !skill.isRemove; i++)
        {
            var before = skill.longPath;
            world.Step();
            if (wasRunning)
            {
                used.Add(before - skill.longPath);
            }

            wasRunning = skill.running;
        }

        return used;
    }

    /// <summary>
    /// With a cap of 0.25 (v4) the step goes 0, 0.125, 0.25, then 0.375, because a gain is still
    /// added at the cap itself. Above the cap it falls back to 0.25, and the two values alternate.
    /// </summary>
    [Fact]
    public void ARunStartsAtSpeed0AndAtTheCapAlternatesBetweenTheCapAndOneGainMore()
    {
        var caster = world.Caster(5, 12);
        Place(world.Hero, 25, 12);
        var skill = Cast<Skill_Bump>(caster, Row(26, 1, shotRange: 30000, v3: 125, v4: 250));
        var start = caster.logicPosition;

        world.Step();
        Assert.True(skill.running);
        Assert.Equal(start, caster.logicPosition);

        // Six steps add up to 1.375 units while the hero is 20 cells, or 4 units, away, so no
        // contact cuts the run short.
        var steps = RunSteps(skill, 6);
        Assert.Equal([Fix64.Zero, Gain, Gain * 2, Gain * 3, Gain * 2, Gain * 3], steps);
    }

    /// <summary>
    /// Types 35 and 46 are the repeated bump and the hammer charge. Both are held as ChargeSkill
    /// because the check concerns the run step they share.
    /// </summary>
    [Theory]
    [InlineData(35u)]
    [InlineData(46u)]
    public void ARunOfZeroLengthEndsInItsFirstUpdateWithoutMovingTheCaster(uint type)
    {
        var caster = world.Caster(10, 10);
        Place(world.Hero, 14, 10);
        var row = Row(type, 1, shotRange: 0, v1: 1, v2: 1, v3: 125, v4: 250, eventTime: 300);
        var skill = Cast<ChargeSkill>(caster, row);
        var start = caster.logicPosition;

        Assert.True(world.StepUntil(() => skill.running) > 0);
        world.Step();
        Assert.False(skill.running);
        Assert.Equal(start, caster.logicPosition);
    }

    [Fact]
    public void TheLastStepOfARunIsUndoneSoTheRunEndsOneStepShort()
    {
        var caster = world.Caster(5, 12);
        Place(world.Hero, 9, 20);
        var skill = Cast<Skill_Bump>(caster, Row(26, 1, shotRange: 10000, v3: 125, v4: 250));
        var start = caster.logicPosition;
        var positions = new List<FixVector2>();
        Assert.True(world.StepUntil(() =>
        {
            // The condition doubles as a recorder: it is evaluated once after each frame and
            // stores where the caster ended up.
            positions.Add(caster.logicPosition);
            return skill.isRemove;
        }) > 0);

        // 2 units of run: 0, .125, .25, .375, .25, .375, .25 make 1.625; the next .375 would pass the end and is undone.
        var travelled = FixVector2.Distance(start, caster.logicPosition);
        Assert.True(travelled < 2 && travelled > Fix64.One + Fix64.Half, travelled.ToString());
        // The entry before the last is the position one frame before the end. Equality shows that
        // the final frame left no movement behind.
        Assert.Equal(positions[^2], caster.logicPosition);
        Assert.Null(caster.skillBase);
    }

    /// <summary>
    /// The wall at x = 13 stands between the caster at 10 and the hero at 16, so the run meets only
    /// one of them. A single hit costs 10, and a repeated hit would show as 20.
    /// </summary>
    [Theory]
    [InlineData(1u, true, false)]
    [InlineData(1u, false, true)]
    [InlineData(2u, false, true)]
    public void ABumpIntoAWallBuffsItsCasterAndIntoAnEnemyHitsItOnce(uint subType, bool wall, bool hits)
    {
        const uint buff = 92001;
        // The bump refers to the buff by id through v2, so its row has to be in the table before
        // the contact.
        BuffCFG.items[TableKey.Of(buff)] = new BuffVo { Id = buff, Type = (uint)BuffType.Wet, Duration = 5000 };
        var caster = world.Caster(10, 12);
        Place(world.Hero, 16, 12);
        if (wall)
        {
            SkillObjectWorld.Wall(13, 12);
        }

        var skill = Cast<Skill_Bump>(caster, Row(26, subType, shotRange: 8000, v2: buff, v3: 50, v4: 100));
        Assert.True(world.StepUntil(() => skill.isRemove) > 0);

        Assert.Equal(wall, caster.battleData.buffList.Contains(buff));
        Assert.Equal(hits ? 10u : 0u, Lost(world.Hero));
        // Subtype 2 holds its victim while pushing, so this also checks that the hold is released
        // when the skill ends.
        Assert.False(world.Hero.battleData.isForbid);
    }

    [Fact]
    public void APushingBumpHoldsItsVictimAheadAndFreesItUnhurtWhenTheCasterDies()
    {
        var caster = world.Caster(5, 12);
        Place(world.Hero, 9, 12);
        // A low gain and cap keep the push slow, so it is still under way when the caster dies a
        // few frames after contact.
        var skill = Cast<Skill_Bump>(caster, Row(26, 2, shotRange: 20000, v3: 20, v4: 40));
        Assert.True(world.StepUntil(() => skill.actorObjs.Count > 0) > 0);
        var held = world.Hero.logicPosition;
        world.Step(3);

        Assert.True(world.Hero.battleData.isForbid);
        Assert.True(world.Hero.logicPosition.x > held.x);
        caster.Die();

        Assert.True(skill.isRemove);
        Assert.False(world.Hero.battleData.isForbid);
        // Touching the hero costs him nothing by itself, so a push broken off by the caster's
        // death leaves him unhurt.
        Assert.Equal(0u, Lost(world.Hero));
    }

    [Fact]
    public void ALeapCoversTheDistanceAtAConstantStepAndSlamsAtOnceFrom16Steps()
    {
        var caster = world.Caster(5, 12);
        Place(world.Hero, 15, 12);
        var skill = Cast<Skill_Bump3>(caster, Row(26, 4, shotRange: 20000, damageRange: 500));
        var start = caster.logicPosition;
        Assert.True(world.StepUntil(() => skill.running) > 0);
        // Read as the run starts, because longPath shrinks with the steps that follow.
        var distance = skill.longPath;
        var step = skill.speed;

        // 17 updates leave 16 steps of travel, so one update adds no distance.
        Assert.Equal(17, world.StepUntil(() => skill.isRemove));
        Assert.Equal(start + (skill.bumpDirect.normalized * step * 16), caster.logicPosition);
        // The step is the distance spread over a fixed jump time, so a longer leap is faster, not
        // longer in time.
        Assert.Equal(distance / Skill_Bump3.JumpTime * GameLogic.gameLogicFrameLen, step);
        Assert.Equal(10u, Lost(world.Hero));
    }

    /// <summary>
    /// Low and high bound the draw, and equal bounds fix it. The 1 to 2 case expects 2, which is
    /// what this world's random sequence gives; another draw made before the cast could change it.
    /// </summary>
    [Theory]
    [InlineData(3u, 3u, 3)]
    [InlineData(0u, 0u, 0)]
    [InlineData(1u, 2u, 2)]
    public void ARepeatedBumpMakesExactlyTheDrawnNumberOfRuns(uint low, uint high, int runs)
    {
        var caster = world.Caster(10, 12);
        Place(world.Hero, 20, 12);
        var skill = Cast<Skill_Repeat_Bump>(caster, Row(26 + 9, 1, shotRange: 3000, v1: low, v2: high, v3: 100, v4: 200, readyTime: 100));
        var started = 0;
        var was = false;
        world.StepUntil(() =>
        {
            if (skill.running && !was)
            {
                started++;
            }

            was = skill.running;
            return skill.isRemove;
        });

        Assert.True(skill.isRemove);
        Assert.Equal(runs, started);
    }

    /// <summary>
    /// The hero stands straight along y, so movement along x alone shows that the run keeps its
    /// cast direction and does not turn to him.
    /// </summary>
    [Fact]
    public void AHammerChargeRunsAlongTheAimOfItsCastWhateverTargetItsRunStartDraws()
    {
        var caster = world.Caster(10, 10);
        Place(world.Hero, 10, 20);
        var skill = Cast<Skill_Hammor_Bump>(caster, Row(46, 1, shotRange: 1000, damageRange: 300, v1: 0, eventTime: 100));
        var start = caster.logicPosition;
        Assert.True(world.StepUntil(() => skill.running) > 0);
        world.Step(8);

        Assert.Equal(start.y, caster.logicPosition.y);
        Assert.True(caster.logicPosition.x > start.x);
    }

    /// <summary>A room template whose spawn cells lie around the boss's cell.</summary>
    private ActorMonster Burrower(params (int X, int Y)[] spawns)
    {
        var scene = world.family.room.actors.room.mapScene!;
        // The room's own spawn cells are dropped, so the burrow can choose only among the cells
        // passed in.
        scene.monsterPos.Clear();
        foreach (var (x, y) in spawns)
        {
            scene.monsterPos.Add(new FixVector2(x, y));
        }

        var boss = world.Caster(10, 10);
        // The stop buff's row has to exist before a shield wall can put it on the boss.
        AllBitsBuff(Skill_W1Boss_Bump.StopBuff, CasterId);
        return boss;
    }

    [Fact]
    public void TheBurrowMakesFourRunsWithFourEruptionsAndLeavesMudWhereItWalks()
    {
        // The first spawn is the boss's own cell, which is no destination. That leaves one six
        // cells to each side.
        var boss = Burrower((10, 10), (16, 10), (4, 10));
        Place(world.Hero, 20, 10);
        var skill = Cast<Skill_W1Boss_Bump>(boss, Row(101, 1, damageRange: 1000, eventTime: 200));
        var dives = 0;
        var was = false;
        var muddy = false;
        world.StepUntil(() =>
        {
            if (skill.runDamage && !was)
            {
                dives++;
            }

            was = skill.runDamage;
            // Cell (13, 10) lies halfway to the eastern spawn. The result is latched, so mud seen
            // in any frame counts even if it is gone at the end.
            muddy |= MapManager.mapMud.Contains(MapManager.GetKey(13, 10));
            return skill.isRemove;
        }, 2000);

        Assert.True(skill.isRemove);
        Assert.Equal(4, dives);
        Assert.True(muddy);
        Assert.True(boss.battleData.isImmune);
        Assert.Empty(boss.battleData.buffList);
    }

    [Fact]
    public void ABurrowWithNoOtherSpawnPointWalksToCell00()
    {
        var boss = Burrower((10, 10));
        var skill = Cast<Skill_W1Boss_Bump>(boss, Row(101, 1, eventTime: 200));
        // The destination is chosen during the cast, so no step is needed before reading it.
        Assert.Equal(FixVector2.Zero, skill.destination);
    }

    [Fact]
    public void AShieldWallStopsTheBurrowWithBuff10804OfEveryFigureBitAndOneEruption3SLater()
    {
        var boss = Burrower((10, 10), (18, 10));
        Place(world.Hero, 20, 10);
        var wall = new ShieldWall();
        // The wall is assembled by hand: SetData gives it owner and place, then the obstacle layer
        // and a sized circle collider let the burrow run into it.
        wall.SetData(world.Hero, Row(6), MapManager.GetPos(13, 10), FixVector2.Zero, Fix64.Zero);
        wall.layer = LayerType.Obstacle;
        wall.m_collider2DBase = new Collider2DBase(ColliderType.Circle, wall);
        wall.m_collider2DBase.SetSize(ShieldWall.Radius, Fix64.Zero, Fix64.Zero);
        // Moved beside the wall, within the eruption's range of the place where the boss will
        // stop.
        Place(world.Hero, 12, 11);

        var skill = Cast<Skill_W1Boss_Bump>(boss, Row(101, 1, damageRange: 3000, eventTime: 300));
        Assert.True(world.StepUntil(() => skill.runOver) > 0);
        Assert.Contains(Skill_W1Boss_Bump.StopBuff, boss.battleData.buffList);
        Assert.False(boss.battleData.isImmune);
        // Damage taken up to the stop is set apart, so the last check measures only the eruption
        // that follows.
        var hurtAtStop = Lost(world.Hero);

        var frames = world.StepUntil(() => skill.isRemove);
        // 110 frames are 3.3 s: the 3 s wait plus the 0.3 s of eventTime, with two frames of slack
        // for rounding.
        Assert.InRange(frames, 110, 112);
        Assert.Equal(hurtAtStop + 10, Lost(world.Hero));
    }
}
