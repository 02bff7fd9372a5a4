/*
 * Checks two chasing skills, the repeated dash with its cone strike and the single dash that sends
 * out pulses. A test gives the caster a row, casts, and steps the world until the skill is
 * removed, sampling the hero's lost hit points after every frame. Strikes and pulses are
 * recognised by a change in that loss, and dashes by running turning on. For the repeated chase
 * the caster's targetObject is set before the cast. The row's Distance is in thousandths of a
 * world unit, unlike the ranges, which count cells of 0.2 units.
 */
using Game.Battle;
using Game.Core;
using Game.Monsters;
using Game.Startup;
using Game.Tests.SkillObjects;
using static Game.Tests.Monsters.MonsterSkillWorld;

namespace Game.Tests.Monsters;

/// <summary>The chases: repeated dashes with their cone strikes, and the dash that pulses.</summary>
public sealed class ChaseSkillTests : GameTest
{
    private readonly MonsterSkillWorld world;

    /// <summary>
    /// Created after GameTest's constructor has run, and anew for each test case, so hit points and
    /// tables start from the same state.
    /// </summary>
    public ChaseSkillTests() => world = new MonsterSkillWorld();

    /// <summary>Counts the dashes begun (a run switching on) until the skill ends.</summary>
    private int Dashes(ChargeSkill skill, List<string>? animations = null)
    {
        var dashes = 0;
        // Starting from the current state means that a dash already under way at the call is not
        // counted as begun.
        var was = skill.running;
        world.StepUntil(() =>
        {
            if (skill.running && !was)
            {
                dashes++;
            }

            was = skill.running;
            return skill.isRemove;
        }, 1500);
        Assert.True(skill.isRemove);
        return dashes;
    }

    /// <summary>
    /// Subtype 1 makes exactly v1 dashes, while subtype 2 draws its count, for which v1 = 1 leaves
    /// one. A count of 0 ends the skill without a strike.
    /// </summary>
    [Theory]
    [InlineData(1u, 3u, 3)]
    [InlineData(1u, 0u, 0)]
    [InlineData(2u, 1u, 1)]
    public void ARepeatedChaseDashesAndStrikesItsCountWhileItsTargetStaysClose(uint subType, uint count, int dashes)
    {
        var caster = world.Caster(10, 12);
        caster.targetObject = world.Hero;
        Place(world.Hero, 13, 12);
        var row = Row(33, subType, shotRange: 20000, damageRange: 1500, v1: count, v3: 50, v4: 100, readyTime: 200, eventTime: 100, angle: 90000);
        // 5 world units are 25 cells, so the hero stays close enough for another dash throughout.
        row.Distance = 5000;
        var skill = Cast<Skill_Repeated_Chase>(caster, row);
        var strikes = 0;
        var lost = 0u;
        world.StepUntil(() =>
        {
            strikes += Lost(world.Hero) != lost ? 1 : 0;
            lost = Lost(world.Hero);
            return skill.isRemove;
        });

        // Each dash stops at the hero and strikes it once.
        Assert.True(skill.isRemove);
        Assert.Equal(dashes, strikes);
        Assert.Equal(dashes, skill.curAttackCount);
    }

    [Theory]
    [InlineData(1000u, true)]
    [InlineData(500u, false)]
    public void TheClosenessForAnotherDashIsInWorldUnitsNotCells(uint distance, bool dashes)
    {
        var caster = world.Caster(10, 12);
        caster.targetObject = world.Hero;
        Place(world.Hero, 13, 12);
        var row = Row(33, 1, shotRange: 5000, v1: 1, v3: 50, v4: 100);
        // Three cells are 0.6 units. Read as cells, 1000 would be one cell and refuse the hero, so
        // the first case tells the two units apart.
        row.Distance = distance;
        var skill = Cast<Skill_Repeated_Chase>(caster, row);

        // The hero stands 0.6 units away: inside 1 unit, outside 0.5.
        Assert.Equal(dashes, !skill.isRemove);
    }

    [Fact]
    public void ADashIntoAWallStrikesNothingAndStillCounts()
    {
        var caster = world.Caster(10, 12);
        caster.targetObject = world.Hero;
        Place(world.Hero, 14, 12);
        // The wall stands halfway to the hero, so both dashes end against it and neither touches
        // him.
        SkillObjectWorld.Wall(12, 12);
        var row = Row(33, 1, shotRange: 5000, damageRange: 3000, v1: 2, v3: 50, v4: 100, eventTime: 100, angle: 90000);
        row.Distance = 5000;
        var skill = Cast<Skill_Repeated_Chase>(caster, row);

        Assert.Equal(2, Dashes(skill));
        Assert.Equal(0u, Lost(world.Hero));
    }

    [Fact]
    public void ADashThatTouchesAnEnemyStrikesTheConeAfterEventTime()
    {
        var caster = world.Caster(10, 12);
        caster.targetObject = world.Hero;
        Place(world.Hero, 13, 12);
        var row = Row(33, 1, shotRange: 5000, damageRange: 2000, v1: 1, v3: 50, v4: 100, eventTime: 300, angle: 90000);
        row.Distance = 5000;
        var skill = Cast<Skill_Repeated_Chase>(caster, row);
        // All three conditions must hold in the same frame: the run is over, the dash is counted
        // and the cone has landed.
        Assert.True(world.StepUntil(() => !skill.running && skill.curAttackCount == 1 && Lost(world.Hero) > 0) > 0);
        Assert.Equal(10u, Lost(world.Hero));
    }

    /// <summary>
    /// 0.5 s needs 17 steps of 0.03 s. The next 0.2 s needs 7, but the first of them falls in the
    /// frame that arms the timer, so pulses come 6 frames apart: 17, 23, 29.
    /// </summary>
    [Theory]
    [InlineData(3u, 500u, new[] { 17, 23, 29 })]
    [InlineData(1u, 300u, new[] { 11 })]
    [InlineData(0u, 300u, new int[0])]
    public void APulsingDashPulsesItsCount02SApartFromEventTimeAndEndsWithTheLast(uint pulses, uint eventTime, int[] frames)
    {
        var caster = world.Caster(10, 12);
        Place(world.Hero, 12, 12);
        var row = Row(36, 1, shotRange: 5000, damageRange: 5000, v1: pulses, v3: 10, v4: 20, eventTime: eventTime);
        var skill = Cast<Skill_Chase_RangeDMG>(caster, row);
        var hitFrames = new List<int>();
        var frame = 0;
        var lost = 0u;
        var ended = world.StepUntil(() =>
        {
            // The condition is evaluated once per step, so this counter matches the number
            // StepUntil returns.
            frame++;
            if (Lost(world.Hero) != lost)
            {
                lost = Lost(world.Hero);
                hitFrames.Add(frame);
            }

            return skill.isRemove;
        });

        Assert.Equal(frames, hitFrames);
        // The first pulse timer is armed in the timer pass of the dash start (frame 1); 0.3 s takes 11 steps of 0.03f.
        Assert.Equal(frames.Length == 0 ? 11 : frames[^1], ended);
    }

    [Fact]
    public void TheDrawnChaseWindsUpOnlyBeforeItsFirstDash()
    {
        int Frames(uint subType)
        {
            // Both runs must start alike to be compared, so the static state is cleared first and
            // a separate world is built on it. The field's world is not used here.
            GameStatics.ResetAll();
            var w = new MonsterSkillWorld();
            var caster = w.Caster(10, 12);
            caster.targetObject = w.Hero;
            Place(w.Hero, 13, 12);
            var row = Row(33, subType, shotRange: 20000, damageRange: 1500, v1: 2, v3: 50, v4: 100, readyTime: 600, eventTime: 100, angle: 90000);
            row.Distance = 5000;
            var skill = Cast<Skill_Repeated_Chase>(caster, row);
            // Set after the cast, so the drawn count of subtype 2 no longer matters and both
            // variants make two dashes.
            skill.maxAttackCount = 2;
            return w.StepUntil(() => skill.isRemove);
        }

        // Two dashes: the fixed count waits ReadyTime (20 frames) before each, the drawn count before the first only.
        Assert.Equal(20, Frames(1) - Frames(2));
    }
}
