/*
 * Checks poison barrels with their plate, poison grass and silt, mostly by looking for one test
 * buff on units placed at chosen distances. BuffRow has to register that buff before a trap
 * applies it, and HasBuff then reads it back from the unit. Wetting is done through DeFire, and
 * the lasting states are timed from that call.
 */
using Game.Battle;
using Game.Dungeon;
using Game.SceneObjects;

namespace Game.Tests.SceneObjects.Traps;

/// <summary>Poison barrels and their plate, poison grass and silt.</summary>
public sealed class PoisonTrapTests : GameTest
{
    private const uint Poison = 93910;

    private static void BuffRow() => Game.Tests.Battle.BuffFixture.Row(Poison, BuffType.AddSpeed, Poison, duration: 10000, p1: 100);

    /// <summary>
    /// The text repeats the value of Poison, so the two must be changed together.
    /// </summary>
    private static bool HasBuff(ActorBase actor) => Game.Tests.Battle.BuffFixture.Ids(actor).Contains("93910", StringComparison.Ordinal);

    [Fact]
    public void AnOpenBarrelBuffsItsKindsUpToItsRadiusAndClosesWithItsPlate()
    {
        var w = new TrapWorld();
        TrapWorld.Away(w.Hero);
        BuffRow();
        var barrel = w.Place<SceneTrapPoisonBucket>(10, 10, "0", "300", "400", "3", Poison + "|100");
        var edge = w.Monster(20, 20);
        // The row's "400" is a radius of 0.4 with its end included: a unit at 0.4 is poisoned and
        // one at 0.401 is not.
        TrapWorld.Put(edge, barrel.logicPosition + new FixVector2((Fix64)0.4, Fix64.Zero));
        var beyond = w.Monster(20, 21);
        TrapWorld.Put(beyond, barrel.logicPosition + new FixVector2(Fix64.Zero, (Fix64)0.401));
        var plate = w.Place<SceneTrapPoisonBucketController>(6, 10, "0", "1", "3", "600");
        w.Step(34);
        // By now the plate has found the barrel; stepping on it earlier is not covered here.
        Assert.Equal([barrel], plate.poisonBucketsLists);

        TrapWorld.Put(w.Hero, 6, 10);
        w.Step(2);
        Assert.True(barrel.isRelease);
        Assert.True(HasBuff(edge));
        Assert.False(HasBuff(beyond));
        // The hero is still standing on the plate, so it goes off by itself, and the barrel must
        // be closed by the same frame.
        w.StepUntil(() => !plate.isOn, 30);
        Assert.False(barrel.isRelease);
    }

    [Fact]
    public void APlateIgnoresUnlistedKindsTheDeadAndFlyersWithoutItsFlag()
    {
        var w = new TrapWorld();
        TrapWorld.Away(w.Hero);
        var plate = w.Place<SceneTrapPoisonBucketController>(6, 10, "0", "1", "3", "600");
        var monster = w.Monster(6, 10);
        w.Step(2);
        Assert.False(plate.isOn);
        TrapWorld.Away(monster);
        // The same row lets a walking hero press the plate in the barrel test, so the Fly value
        // alone makes the difference.
        w.Hero.battleData.cfgVo!.Fly = 1;
        TrapWorld.Put(w.Hero, 6, 10);
        w.Step(2);
        Assert.False(plate.isOn);
    }

    [Fact]
    public void PoisonGrassWettedPoisonsWalkersWithinItsReachForFourSecondsThenIsSpent()
    {
        var w = new TrapWorld();
        TrapWorld.Away(w.Hero);
        BuffRow();
        var grass = w.Place<SceneTrapPoisonGrass>(10, 10, Poison.ToString(System.Globalization.CultureInfo.InvariantCulture), "");
        var walker = w.Monster(10, 10);
        w.Step(2);
        Assert.False(HasBuff(walker));
        // Wets whatever is registered on the cell instead of calling the grass directly, so the
        // test also needs the grass to be in that registry.
        SceneItemBurn.burnItemPos[grass.gridPos].ForEach(b => b.DeFire());
        var wetAt = TrapWorld.Now;
        w.Step(2);
        Assert.True(HasBuff(walker));
        w.StepUntil(() => grass.currStatus == PoisonGrassStatus.NoPosion, 200);
        Assert.InRange((double)(TrapWorld.Now - wetAt), 4.0, 4.1);
        // Spent is final: another wetting does not bring the poison back, and fire does not light
        // the grass.
        grass.DeFire();
        Assert.Equal(PoisonGrassStatus.NoPosion, grass.currStatus);
        grass.Fire();
        Assert.False(grass.isFire);
    }

    [Fact]
    public void SiltIsWetForItsTimeEachWettingAndStaysRegisteredOnce()
    {
        var w = new TrapWorld();
        var silt = w.Place<SceneTrapSediment>(10, 10, "600", "");
        for (var round = 0; round < 2; round++)
        {
            silt.DeFire();
            var wetAt = TrapWorld.Now;
            w.Step(5);
            // Wetting silt that is still wet must not prolong it: the 0.6 s run from the first
            // call. The second round shows that dried silt can be wetted again.
            silt.DeFire();
            w.StepUntil(() => silt.currStatus == SedimenteStatus.Dry, 60);
            Assert.InRange((double)(TrapWorld.Now - wetAt), 0.6, 0.66);
            w.Step();
        }

        // After four wettings and two dryings the registry still holds the silt exactly once.
        Assert.Single(SceneItemBurn.burnItemPos[silt.gridPos], b => b == silt);
    }
}
