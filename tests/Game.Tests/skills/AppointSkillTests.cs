/*
 * Runs skills aimed at a ground point in a small simulated fight and reads back what they place,
 * hurt, move or forbid. A hero's skill is cast, aimed, held for some frames and released with
 * CastOver, an order that Release bundles; a monster's skill is just cast and then acts by itself
 * as frames pass. Frames last 0.03 s, so ten of them fall just short of 300 ms and the step counts
 * sit on either side of such limits. The world logs the tag of random draws in tags, which shows
 * when and how often a skill draws. The second class hashes a mixed fight to show that equal seeds
 * give equal runs.
 */
using Game.Battle;
using Game.Core;
using Game.Config;
using Game.SkillObjects;
using Game.Skills;
using Game.Dungeon;
using Game.SceneObjects;
using Game.Startup;
using static Game.Tests.Skills.SkillFamilyWorld;

namespace Game.Tests.Skills;

/// <summary>Skills that act at a ground point: the point, the monster's timing, the objects placed, the areas, the
/// wells and the fountains, with their draws.</summary>
public sealed class AppointSkillTests : GameTest
{
    private readonly SkillFamilyWorld world;

    /// <summary>
    /// xUnit builds a new instance for each case, so each one starts with its own hero, actors and
    /// draw log.
    /// </summary>
    public AppointSkillTests() => world = new SkillFamilyWorld();

    /// <summary>
    /// Compares to three decimals, because the expected points come from double arithmetic while
    /// positions are fixed-point.
    /// </summary>
    private static void Near(FixVector2 expected, FixVector2 actual)
    {
        Assert.Equal((double)expected.x, (double)actual.x, 3);
        Assert.Equal((double)expected.y, (double)actual.y, 3);
    }

    /// <summary>
    /// Takes a hero's skill up to its release. The aim must be set before CastOver, since the
    /// target point depends on it. No frame runs after CastOver, so a caller sees what the release
    /// itself did and must step for anything later.
    /// </summary>
    private T Release<T>(SkillLevelVo row, FixVector2 aim) where T : Skill_Appoint_Base
    {
        var skill = Cast<T>(world.Hero, row);
        skill.UpdateDirect(aim);
        world.Step();
        skill.CastOver();
        return skill;
    }

    /// <summary>
    /// At a shot range of 10000 an aim of (1, 0) lands 0.8 to the right and (2, 1) lands at (1.6,
    /// 0.8), twice as far along x. A range of 0 leaves the point on the caster.
    /// </summary>
    [Theory]
    [InlineData(10000u, 1, 0, 0.8, 0.0)]
    [InlineData(0u, 1, 0, 0.0, 0.0)]
    [InlineData(10000u, 2, 1, 1.6, 0.8)] // the aim vector is not normalised
    public void AHerosPointIsAimTimesReachCellAndScaleAndTheBombLandsThereOnReleaseTheSkillDyingDurationLater(uint shotRange, int ax, int ay, double dx, double dy)
    {
        var row = Row(7, 2, shotRange: shotRange, duration: 600);
        var skill = Cast<Skill_Appoint_Bomb>(world.Hero, row);
        skill.UpdateDirect(new FixVector2(ax, ay));
        // Holding for three frames places nothing. The bomb appears inside CastOver, before
        // another step, and the hero's skill slot is free by then too.
        world.Step(3);
        Assert.Empty(Live<Bomb>());
        skill.CastOver();
        var bomb = Assert.Single(Live<Bomb>());
        Near(world.Hero.logicPosition + new FixVector2(dx, dy), bomb.logicPosition);
        Assert.Equal(skill.targetPoint, bomb.logicPosition);
        Assert.Null(world.Hero.skillBase);
        // 19 frames are 0.57 s, inside the 600 ms duration; three more make 0.66 s and pass it.
        world.Step(19);
        Assert.False(skill.isRemove);
        world.Step(3);
        Assert.True(skill.isRemove);
    }

    [Fact]
    public void AMonsterPicksAWalkablePointAroundItselfAfterReadyAndHalfASecondAndKeepsItsSkill()
    {
        var monster = world.Monster(10, 10);
        var skill = Cast<Skill_Appoint_Bomb>(monster, Row(7, 2, shotRange: 5000, readyTime: 300));
        // The wait is 300 ms of ready time plus 500 ms: no bomb after 10 frames (0.3 s), one bomb
        // by frame 30 (0.9 s).
        world.Step(10);
        Assert.Empty(Live<Bomb>());
        world.Step(20);
        var bomb = Assert.Single(Live<Bomb>());
        // The point is random, so the test checks its limits, distance and walkability, and not an
        // exact place.
        Assert.True(FixVector2.Distance(bomb.logicPosition, monster.logicPosition) <= (Fix64)1.5);
        Assert.True(MapManager.CanPath(bomb.logicPosition));
        // A hero's slot empties at release, but the monster's still holds the same skill 3 s
        // later.
        world.Step(100);
        Assert.False(skill.isRemove);
        Assert.Same(skill, monster.skillBase);
    }

    [Fact]
    public void AMonsterWhoseSearchFindsNothingActsAtItsOwnPositionAfterAHundredTries()
    {
        var monster = world.Monster(10, 10);
        var skill = Cast<Skill_Appoint_Bomb>(monster, Row(7, 2, shotRange: 5000));
        // With the path data empty no candidate is walkable, so the search runs to its limit. The
        // tags are cleared too, so that just the search is counted: two draws a try make 200 for
        // 100 tries.
        MapManager.mapPathData.Clear();
        world.tags.Clear();
        world.Step(20);
        Assert.Equal(200, world.tags.Count);
        Assert.Equal(monster.logicPosition, skill.targetPoint);
    }

    [Fact]
    public void TheCallCullsTheOldestPetsAtTheLimitThenSummonsAroundThePointAndAMonstersCallEndsItself()
    {
        var hero = world.Hero;
        var pets = Enumerable.Range(0, 3).Select(i => world.room.actors.Monster(500, 8 + i, 8, 100, hero)).ToList();
        var row = Row(7, 12, shotRange: 5000, v1: 500, v2: 2, v3: 2, v4: 5000);
        var skill = Cast<Skill_Appoint_Call>(hero, row);
        // The cull happens on cast, before any aim or release. Three pets come down to the newest
        // one, and the release then adds two, which gives the count of three below.
        Assert.Equal([pets[2]], hero.pets);
        skill.UpdateDirect(new FixVector2(1, 0));
        skill.CastOver();
        Assert.Equal(3, hero.pets.Count);
        // Skip(1) passes over the surviving pet, which was placed elsewhere and heads the list, so
        // the distance is checked for the new pets alone.
        Assert.All(hero.pets.Skip(1), p => Assert.True(FixVector2.Distance(p.logicPosition, skill.targetPoint) <= (Fix64)0.3));

        var monster = world.Monster(15, 15);
        var call = Cast<Skill_Appoint_Call>(monster, Row(7, 12, shotRange: 5000, v1: 500, v2: 5, v3: 1));
        // There is no CastOver here: within 20 frames (0.6 s) the monster releases by itself,
        // gains its one pet, and the skill ends and clears the slot.
        world.Step(20);
        Assert.Single(monster.pets);
        Assert.True(call.isRemove);
        Assert.Null(monster.skillBase);
    }

    /// <summary>
    /// The step is 360 / n in integer division, and bomb i stands i steps round from the aim. Seven
    /// bombs give 51 and not 51.43, a gap that three decimals can tell apart; 400 bombs give 0, so
    /// bomb 5 lands where bomb 0 does.
    /// </summary>
    [Theory]
    [InlineData(4u, 1, 90)]
    [InlineData(4u, 3, 270)]
    [InlineData(7u, 1, 51)] // 360 / 7 in whole degrees
    [InlineData(400u, 5, 0)] // a step of 0: all on the aim side
    public void TheBombRingTurnsFromTheAimInWholeDegreeSteps(uint n, int index, int degrees)
    {
        var skill = Release<Skill_Appoint_Jump_Bomb>(Row(19, 1, shotRange: 10000, damageRange: 5000, v1: n), new FixVector2(1, 0));
        var bombs = Live<JumpBomb>();
        Assert.Equal((int)n, bombs.Count);
        var rad = degrees * Math.PI / 180;
        // A damage range of 5000 makes a ring of radius 1, so cosine and sine are the offset
        // itself. The ring marks the landing places; the bomb sets off from the hero.
        Near(skill.targetPoint + new FixVector2(Math.Cos(rad), Math.Sin(rad)), bombs[index].targetPos);
        Assert.Equal(world.Hero.logicPosition, bombs[index].originPos);
    }

    [Fact]
    public void TheTimerRingStartsStraightUpAndTheBouncingRingHopsItsLandings()
    {
        // The aim points right, yet bomb 0 lands above the target point, so this ring does not
        // start from the aim.
        var timer = Release<Skill_Appoint_Jump_TimerBomb>(Row(7, 5, shotRange: 10000, damageRange: 5000, v1: 4), new FixVector2(1, 0));
        Near(timer.targetPoint + new FixVector2(0, 1), Live<JumpTimerBomb>()[0].targetPos);
        // The single bouncing bomb goes to the target point itself, with no ring offset, and v2 of
        // 3 shows up in both max and count.
        var mult = Release<Skill_Appoint_Jump_MultBomb>(Row(7, 4, shotRange: 10000, damageRange: 5000, v1: 1, v2: 3), new FixVector2(1, 0));
        var bomb = Assert.Single(Live<JumpMultBomb>());
        Assert.Equal((mult.targetPoint, 3, 3), (bomb.targetPos, bomb.max, bomb.count));
    }

    [Fact]
    public void RepeatedHatchingThrowsComeEveryEventTimeAndTheThirdEndsTheSkill()
    {
        var monster = world.Monster(10, 10);
        var skill = Cast<Skill_Appoint_Jump_Bomb>(monster, Row(19, 3, shotRange: 5000, v1: 3, v2: 500, eventTime: 500));
        var counts = new List<int>();
        // The samples fall at frames 15, 20, 30, 40, 47 and 57, or 0.45, 0.6, 0.9, 1.2, 1.41 and
        // 1.71 s. They bracket throws due about every 500 ms, so a throw that came a few frames
        // early or late would change the list.
        foreach (var frames in new[] { 15, 5, 10, 10, 7, 10 })
        {
            world.Step(frames);
            // angerShootCount holds the throws still to come, so 3 minus it is the number already
            // made.
            counts.Add(3 - skill.angerShootCount);
        }

        Assert.Equal([0, 1, 1, 2, 2, 3], counts);
        Assert.True(skill.isRemove);
        Assert.Null(monster.skillBase);
    }

    /// <summary>
    /// 361 is 19 x 19, nine cells on each side of the middle one. The smaller range reaches no
    /// centre but that of its own cell.
    /// </summary>
    [Theory]
    [InlineData(30000u, 361)] // a circle beyond the 19 x 19 cells works only those
    [InlineData(900u, 1)] // just short of the neighbours' centres
    public void TheFieldWorksTheCellsInsideItsCircleOnItsFirstTickAndHitsBeyondThem(uint range, int cells)
    {
        var far = world.Monster(22, 5);
        var row = Row(7, 1, damageRange: range, display: "1");
        var skill = Cast<Skill_Appoint_RangeDamage>(world.Hero, row);
        skill.CastOver();
        world.Step();
        Assert.Equal(cells, SceneManager.envirProcesses.Count);
        // Damage follows the full circle while cell work stops at the block: at 30000 the far
        // monster is hurt although its own cell gets no process.
        Assert.Equal(range > 20000, Lost(far) > 0);
        Assert.DoesNotContain(SceneManager.envirProcesses, e => e.Grid == MapManager.GetGrid(far.logicPosition));
    }

    [Fact]
    public void TheStormDrawsOnlyWithTargetsAndItsStrikeLandsOnTheMarkedSpotAfterTheStormHasGone()
    {
        var hero = world.Hero;
        hero.battleData.currHp = 50;
        var row = Row(7, 13, damageRange: 10000, v2: 300, v3: 1000, addHp: 100, interval: 300, duration: 200);
        var skill = Cast<Skill_Appoint_ThunderStorm>(hero, row);
        skill.CastOver();
        // With nobody in reach the storm makes no mark draw and heals nothing. Health starts at 50
        // so that a later gain is visible.
        world.Step(5);
        Assert.DoesNotContain("storm mark", world.tags);
        Assert.Equal(50u, hero.battleData.currHp);

        var monster = world.Monster(6, 5);
        var storm = Cast<Skill_Appoint_ThunderStorm>(hero, row);
        storm.CastOver();
        // The tags are cleared just before the step so that setup draws are not counted; one
        // target in reach brings one mark draw in that frame.
        world.tags.Clear();
        world.Step();
        Assert.Equal(1, world.tags.Count(t => t == "storm mark"));
        // Ten frames (0.3 s) outlast the 200 ms duration, so the storm is already removed when
        // damage and healing are read two frames later.
        world.Step(9);
        Assert.True(storm.isRemove);
        world.Step(2);
        Assert.True(Lost(monster) > 0);
        Assert.True(hero.battleData.currHp > 50);
    }

    [Fact]
    public void TheSlamForbidsItsCasterUntilItEndsAThirdOfASecondAfterRelease()
    {
        var monster = world.Monster(6, 5);
        var skill = Release<Skill_Appoint_HitGround>(Row(7, 15, shotRange: 2000, damageRange: 5000, duration: 5000), new FixVector2(1, 0));
        // The hit and the forbid both come from the release itself, as no frame has run since.
        Assert.True(world.Hero.battleData.isForbid);
        Assert.True(Lost(monster) > 0);
        // Frame 10 is 0.3 s and frame 13 is 0.39 s, so the end comes about a third of a second in,
        // although the row gives a duration of 5000 ms. Ending must lift the forbid, or the hero
        // would stay locked.
        world.Step(10);
        Assert.True(world.Hero.battleData.isForbid);
        world.Step(3);
        Assert.True(skill.isRemove);
        Assert.False(world.Hero.battleData.isForbid);
    }

    [Fact]
    public void TheWellPullsEnemiesInsideItTowardsItsCentre()
    {
        var monster = world.Monster(8, 5);
        var skill = Release<Skill_Appoint_Gravity>(Row(7, 9, damageRange: 5000, v1: 20, duration: 5000), new FixVector2(1, 0));
        // The distance is taken after the release and compared ten frames later; the margin of
        // 0.15 asks for a real pull and not a rounding change.
        var before = FixVector2.Distance(monster.logicPosition, skill.targetPoint);
        world.Step(10);
        Assert.Contains(monster, skill.actors);
        Assert.True(FixVector2.Distance(monster.logicPosition, skill.targetPoint) < before - (Fix64)0.15);
    }

    [Fact]
    public void TheVortexFormsAfterItsWarningTurnsEightDegreesPerPinnedActorAndLetsThemGoWhenItEnds()
    {
        var a = world.Monster(6, 5);
        var b = world.Monster(4, 5);
        var skill = Release<Skill_Appoint_GravityVortex>(Row(7, 11, damageRange: 5000, v4: 300, duration: 5000), new FixVector2(1, 0));
        // Ten frames fall a hair short of the 300 ms warning in v4, so the vortex is not ready; by
        // frame 13 it is, and it holds both monsters.
        world.Step(10);
        Assert.False(skill.isReady);
        world.Step(3);
        Assert.Equal(2, skill.actors.Count);
        var angle = skill.angle;
        // The angle moves on by 8 degrees for each actor in each frame: 3 frames x 2 actors x 8 =
        // 48.
        world.Step(3);
        Assert.Equal(angle + 48, skill.angle);
        Assert.True(a.battleData.isForbid && b.battleData.isForbid);
        // Kill must free the pinned actors at once: no step follows, and a forbid left behind
        // would have nothing to lift it here.
        skill.Kill();
        Assert.False(a.battleData.isForbid || b.battleData.isForbid);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(11)] // more than the vortex keeps units for
    public void TheVortexWhirlsEachPinnedActorFromItsOwnEntryDirectionAsActorsLeaveAndDirectionsAreRewritten(int pinned)
    {
        var b = world.Monster(4, 5);
        world.Monster(6, 5);
        world.Monster(5, 7);
        for (var i = 3; i < pinned; i++)
        {
            world.Monster(3 + (i % 5), 4 + (i / 5));
        }

        var skill = Release<Skill_Appoint_GravityVortex>(Row(7, 11, damageRange: 5000, v4: 300, duration: 5000), new FixVector2(1, 0));
        world.Step(13);
        Assert.Equal(pinned, skill.actors.Count);

        // Each frame's whirl as worked out from the entry directions as they stand, normalised afresh.
        void Whirl()
        {
            // The expected places must be worked out before UpdateLogic, which moves the actors
            // and advances the angle that the sum reads.
            var expected = new List<FixVector2>();
            var angle = skill.angle;
            for (var i = 0; i < skill.actors.Count; i++)
            {
                var at = skill.actors[i].logicPosition;
                var r = FixVector2.Distance(at, skill.targetPoint);
                // The turn starts from the stored entry direction, while the radius comes from
                // where the actor stands now. The result is compared exactly, so the order of the
                // fixed-point operations matters.
                var u = SkillObjectSteps.Turn(skill.directs[i].ToFixVector3().normalized.ToFixVector2(), angle);
                expected.Add(skill.targetPoint + (u.normalized * r * Skill_Appoint_GravityVortex.Inwards));
                // Each actor uses the angle left by the one before it, so its place in the list
                // affects where it goes.
                angle += Skill_Appoint_GravityVortex.TurnStep;
            }

            skill.UpdateLogic();
            Assert.Equal(expected, skill.actors.Select(actor => actor.logicPosition));
        }

        Whirl();
        Whirl();
        // An exit shifts the later actors down the list. The next whirl shows that each is still
        // turned by the direction now at its index.
        skill.ColliderExit(b.m_collider2DBase!);
        Assert.Equal(pinned - 1, skill.actors.Count);
        Whirl();
        // Writing to directs by hand shows that the whirl follows the current entries, even when a
        // normalised copy from an earlier frame would differ.
        skill.directs[1] = skill.directs[0];
        Whirl();
        // Edge cases for normalising: a direction a few raw units off vertical, one of zero
        // length, and one a single raw unit off horizontal. The second whirl repeats them from the
        // moved positions.
        skill.directs[0] = new FixVector2(Fix64.FromRaw(-3), (Fix64)2);
        skill.directs[1] = new FixVector2(Fix64.Zero, Fix64.Zero);
        skill.directs[^1] = new FixVector2((Fix64)3, Fix64.FromRaw(1));
        Whirl();
        Whirl();
    }

    [Fact]
    public void ThePrisonSkipsDeadAndImmuneEnemiesDrawsOnlyWithCandidatesAndABossTakesOneHitInstead()
    {
        var dead = world.Monster(6, 5);
        dead.battleData.isDead = true;
        var immune = world.Monster(6, 6);
        immune.battleData.isImmune = true;
        var row = Row(7, 10, damageRange: 5000, interval: 300, duration: 5000);
        // A zero aim puts the point on the caster, with both monsters near it. Neither is a
        // candidate, so no target is set and no draw is spent.
        var empty = Release<Skill_Appoint_IcePrison>(row, FixVector2.Zero);
        Assert.Null(empty.targetBase);
        Assert.DoesNotContain("ice prison", world.tags);

        var prisoner = world.Monster(5, 6);
        var prison = Release<Skill_Appoint_IcePrison>(row, FixVector2.Zero);
        Assert.Same(prisoner, prison.targetBase);
        Assert.True(prisoner.battleData.isFrozen);
        // Freezing comes with the release, but the damage is checked after one more frame. Killing
        // the prison must also thaw its target.
        world.Step();
        Assert.True(Lost(prisoner) > 0);
        prison.Kill();
        Assert.False(prisoner.battleData.isFrozen);

        // The same actor becomes a boss, so its type is what changes the outcome. Its health is
        // read beforehand because it has already been hurt once.
        prisoner.battleData.actorType = ActorType.Boss;
        var hp = prisoner.battleData.currHp;
        var boss = Release<Skill_Appoint_IcePrison>(row, FixVector2.Zero);
        Assert.Null(boss.targetBase);
        Assert.False(prisoner.battleData.isFrozen);
        Assert.True(prisoner.battleData.currHp < hp);
    }

    [Fact]
    public void FountainsSearchBeforeTheFirstVolleyAndFireOneDirectionFromEveryPointInOrder()
    {
        var row = Row(7, 17, shotRange: 5000, v1: 3, v2: 2000, interval: 300, duration: 600);
        var skill = Cast<Skill_Appoint_CastBulletSerious>(world.Hero, row);
        world.tags.Clear();
        skill.CastOver();
        Assert.Equal(3, skill.pos.Count);
        // The three searches use untagged draws, logged as empty strings, two to a try. Three
        // points need at least six, and retries keep the number even.
        Assert.All(world.tags, t => Assert.Equal("", t));
        Assert.True(world.tags.Count >= 6 && world.tags.Count % 2 == 0);
        var searches = world.tags.Count;
        world.Step();
        // One draw serves the whole volley, so the bullets share a direction, and they leave from
        // the points in list order. That direction has length √2, not 1.
        Assert.Equal("fountain volley", Assert.Single(world.tags.Skip(searches)));
        var bullets = Live<Cast_Base>();
        Assert.Equal(skill.pos, bullets.Select(b => b.originPos));
        Assert.Single(bullets.Select(b => b.direct).Distinct());
        Assert.Equal(Math.Sqrt(2), (double)bullets[0].direct.magnitude, 3);
        // 23 frames since the release make 0.69 s, past the 600 ms duration.
        world.Step(22);
        Assert.True(skill.isRemove);
    }

    [Fact]
    public void AFountainAtThePointFiresAHomingBulletEveryFrameWithIntervalZero()
    {
        var skill = Release<Skill_Appoint_CastBullet>(Row(7, 14, shotRange: 5000, interval: 0, duration: 5000), new FixVector2(1, 0));
        // The release alone fires nothing that is counted here; four frames give four bullets, one
        // a frame.
        world.Step(4);
        Assert.Equal(4, Live<Cast_Follow_Normal>().Count(b => b.originPos == skill.targetPoint));
    }
}

/// <summary>A fight of point and instant skills run twice from one seed: the run-state hashes agree frame by frame.</summary>
public sealed class SkillFamilyDeterminismTests : GameTest
{
    /// <summary>
    /// Plays one scripted fight and returns a hash for each frame. The statics must be reset first,
    /// or the second run would start from what the first one left behind.
    /// </summary>
    private static List<ulong> Fight()
    {
        GameStatics.ResetAll();
        var world = new SkillFamilyWorld(seed: 9);
        var hero = world.Hero;
        var monsters = Enumerable.Range(0, 4).Select(i => world.Monster(7 + i, 5 + (i % 2))).ToList();
        var hashes = new List<ulong>();
        void Run(int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                world.Step();
                hashes.Add(RunStateWriter.Compute());
            }
        }

        // The storm is held for three frames and then released, so held and released states are
        // both hashed. The skills that follow overlap with it and with each other, mixing their
        // draws and timers.
        var storm = Cast<Skill_Appoint_ThunderStorm>(hero, Row(7, 13, shotRange: 10000, damageRange: 8000, v2: 200, v3: 1000, interval: 300, duration: 2000));
        storm.UpdateDirect(new FixVector2(1, 0));
        Run(3);
        storm.CastOver();
        Cast<Skill_Appoint_IcePrison>(monsters[0], Row(7, 10, shotRange: 5000, damageRange: 20000, readyTime: 100, duration: 1000));
        Cast<Skill_Appoint_CastBulletSerious>(monsters[1], Row(7, 16, shotRange: 5000, v1: 2, v2: 3000, interval: 200, duration: 1500));
        Cast<Skill_Immediate_Cast_Bouncy>(hero, Row(32, 4, shotRange: 8000, v1: 3, v2: 2, v4: 10000), instant: true);
        Cast<Skill_Immediate_ThunderStorm>(monsters[2], Row(43, 0, shotRange: 4000, damageRange: 1500, v1: 2, interval: 300, duration: 1000, readyTime: 100, eventTime: 100));
        // 80 frames are 2.4 s, longer than the storm's 2 s, so endings are hashed as well. With
        // the first three, a run gives 83 hashes.
        Run(80);
        return hashes;
    }

    [Fact]
    public void TwoRunsOfOneSeedAgreeFrameByFrame()
    {
        var first = Fight();
        Assert.Equal(first, Fight());
        // Equal lists would prove nothing if the hash hardly moved, so more than 40 of the 83 must
        // differ.
        Assert.True(first.Distinct().Count() > 40);
    }
}
