/*
 * Casts beams at standing actors and checks length, damage and healing after set numbers of
 * frames. The tests advance through Run rather than a bare Step, because the colliders have to be
 * brought to their owners before each update. Row builds the level row, with sub type 1 for the
 * plain beam and 2 for the drain. Health lost is the measure of a hit throughout.
 */
using Game.Battle;
using Game.Config;
using Game.Dungeon;
using Game.Skills;
using Game.Tests.Battle.Actors;
using static Game.Tests.Battle.Actors.ActorWorld;

namespace Game.Tests.Skills;

/// <summary>The beam: its growth, what stops it, the hit interval and the drain.</summary>
public sealed class LineSkillTests : GameTest
{
    private readonly ActorWorld world;

    public LineSkillTests()
    {
        world = ActorWorld.WithTimers();
        ActorRow(500, maxHp: 100000);
    }

    /// <summary>
    /// SkillValue1 of 500 is the drain's share in thousandths, hence the half of the removed health
    /// expected in the drain test.
    /// </summary>
    private static SkillLevelVo Row(uint subType = 1, uint interval = 300) => new()
    {
        Id = 500 + subType, Level = 1, SkillType = 5, SkillSubType = subType, ShotRange = 10000, Interval = interval, Duration = 10000,
        DamageRange = 2000, SkillValue1 = 500, DamageType = 3, BaseDamage = "1_10",
    };

    /// <summary>Frames with the colliders following their owners, as the collision pass keeps them.</summary>
    private static void Run(int frames = 1)
    {
        // The order counts: positions are recorded and colliders moved first, and only then does
        // the update test for hits. The collider may be null, and such an actor is passed over.
        for (var i = 0; i < frames; i++)
        {
            foreach (var actor in GameData.logicObjects.OfType<ActorBase>())
            {
                actor.RecordLastPos();
                actor.m_collider2DBase?.UpdatePos();
            }

            Step();
        }
    }

    private static uint Lost(ActorBase actor) => actor.battleData.maxHp - actor.battleData.currHp;

    [Fact]
    public void TheBeamGrowsAFifthOfAUnitAFrameAndHitsOnlyTheNearerOfTwo()
    {
        var hero = world.Hero(x: 2, y: 5);
        var near = world.Monster(x: 7, y: 5);
        var far = world.Monster(x: 9, y: 5);
        var beam = (Skill_Line)SkillManager.UseSkill(hero, Row(), false)!;
        Run(4);
        // The first frame already grows the beam, so four frames give 4 × 0.2 = 0.8.
        Assert.Equal((Fix64)0.2 * 4, beam.currBeamLength);
        Assert.Equal(0u, Lost(near));
        Run(2);
        Assert.True(Lost(near) > 0);
        // After 36 frames in all the beam has stopped growing, and the far monster on the same row
        // is still unhurt behind the near one.
        Run(30);
        Assert.Equal(beam.maxBeamLength, beam.currBeamLength);
        Assert.Equal(0u, Lost(far));
    }

    [Fact]
    public void AZeroIntervalHitsEveryFrame()
    {
        var hero = world.Hero(x: 2, y: 5);
        var monster = world.Monster(x: 3, y: 5);
        SkillManager.UseSkill(hero, Row(interval: 0), false);
        var hits = new List<uint>();
        for (var i = 0; i < 4; i++)
        {
            Run();
            hits.Add(Lost(monster));
        }

        // The list holds running totals, so four different values mean that the damage rose
        // between each frame and the next.
        Assert.Equal(4, hits.Distinct().Count());
    }

    [Fact]
    public void ADrainHealsItsShareOfAllItRemovedAndPushesNothingAtFirst()
    {
        var hero = world.Hero(x: 2, y: 5);
        var struck = world.Monster(x: 4, y: 5);
        var beside = world.Monster(x: 4, y: 6);
        // One point of health leaves room for the healing to show.
        hero.battleData.currHp = 1;
        var at = struck.logicPosition;
        SkillManager.UseSkill(hero, Row(2), false);
        Run(2);
        var removed = Lost(struck) + Lost(beside);
        Assert.True(Lost(beside) > 0);
        // The share is taken from the sum over both monsters and capped at full health: 30 removed
        // would give 1 + 15 = 16.
        Assert.Equal(Math.Min(hero.battleData.maxHp, 1 + (removed / 2)), hero.battleData.currHp);
        Assert.Equal(at, struck.logicPosition);
    }

    [Fact]
    public void AMonstersBeamWaitsItsWindUpAndEndsIdle()
    {
        var hero = world.Hero(x: 6, y: 5);
        var monster = world.Monster(x: 2, y: 5);
        var row = Row();
        (row.ReadyTime, row.EventTime, row.Duration) = (150, 150, 1000);
        // The wind-up is 150 + 150 = 300 thousandths of a second. Ten frames fall within it,
        // twenty are past it, and fifty also cover the one second of Duration.
        var beam = (Skill_Line)SkillManager.UseSkill(monster, row, false)!;
        Run(10);
        Assert.Equal(Fix64.Zero, beam.currBeamLength);
        Run(10);
        Assert.True(Lost(hero) > 0);
        Run(30);
        Assert.True(beam.isRemove);
    }
}
