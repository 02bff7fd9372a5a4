/*
 * Checks timed floors, a burning floor, an electric field and a plant by placing each in a fresh
 * TrapWorld, driving it frame by frame and reading its state or the units' hit points. Time limits
 * are ranges measured from TrapWorld.Now, because a change is only noticed at the end of a frame.
 * Where the hero could set a trap off, he is moved away first and then put on the tile on purpose.
 */
using Game.Battle;
using Game.Dungeon;
using Game.SceneObjects;

namespace Game.Tests.SceneObjects.Traps;

/// <summary>Collapsing, fragile, burning and electric floors and the plant.</summary>
public sealed class FloorTrapTests : GameTest
{
    /// <summary>The square is half-open with the single-precision 0.1: the low edges give footing, the high ones not.</summary>
    [Theory]
    [InlineData(-1, 0, true)]
    [InlineData(1, 0, false)]
    [InlineData(0, -1, true)]
    [InlineData(0, 1, false)]
    [InlineData(0, 0, true)]
    public void AFloorGivesFootingOnItsHalfOpenSquare(int sx, int sy, bool stands)
    {
        var w = new TrapWorld();
        var floor = w.Place<SceneTrapDrop>(10, 10);
        // A sign of -1 or 1 lands exactly on an edge of the tile and 0 on its centre line, so only
        // the treatment of the edge itself decides the result.
        var at = floor.logicPosition + new FixVector2(TrapMath.TileHalf * sx, TrapMath.TileHalf * sy);
        Assert.Equal(stands, SceneTrapDrop.CanStand(at));
        Assert.Equal(stands, MapManager.CanStandHole(at));
    }

    [Fact]
    public void ATouchedFloorHoldsASecondOpensASecondReformsASecondAndOnlyThenTakesATouchAgain()
    {
        var w = new TrapWorld();
        TrapWorld.Away(w.Hero);
        var floor = w.Place<SceneTrapDrop>(10, 10);
        // Must stay second in placement order: the end of the test gives the two floors opposite
        // states and expects the first to win.
        var twin = w.Place<SceneTrapDrop>(10, 10);
        TrapWorld.Put(w.Hero, 10, 10);
        w.Step();
        Assert.Equal(DropGroundState.PreBreak, floor.currStatus);
        var touched = TrapWorld.Now;

        var phases = new List<(DropGroundState State, double At)>();
        var last = floor.currStatus;
        // The condition doubles as a recorder: it notes each change of state with its time since
        // the touch. As last starts at PreBreak, the first entry is the opening; 200 frames is the
        // cap.
        w.StepUntil(() =>
        {
            if (floor.currStatus != last)
            {
                last = floor.currStatus;
                phases.Add((last, (double)(TrapWorld.Now - touched)));
            }

            return phases.Count == 3;
        }, 200);

        // The hero never left: the re-formed floor takes, in the frame it stands again, the fresh contact of its
        // collider coming back on.
        Assert.Equal([DropGroundState.Broken, DropGroundState.ReStand, DropGroundState.PreBreak], phases.Select(p => p.State));
        // Each phase may overrun its second by up to 0.06, and the overruns add up, hence the
        // upper limits 1.06, 2.12 and 3.18.
        Assert.InRange(phases[0].At, 1.0, 1.06);
        Assert.InRange(phases[1].At, 2.0, 2.12);
        Assert.InRange(phases[2].At, 3.0, 3.18);

        // The earlier of two floors on one square decides.
        floor.currStatus = DropGroundState.Broken;
        // No frame runs after these assignments, so CanStand has to answer from the states as set.
        twin.currStatus = DropGroundState.Stand;
        Assert.False(SceneTrapDrop.CanStand(floor.logicPosition));
    }

    [Fact]
    public void ABurningFloorHurtsAtExactlyItsReachAndRelightsItsDelayAfterTheFirstWetting()
    {
        var w = new TrapWorld();
        TrapWorld.Away(w.Hero);
        var fire = w.Place<SceneTrapFireGround>(10, 10, "", "900");
        var edge = w.Monster(20, 20);
        var beyond = w.Monster(20, 21);
        // The reach is 0.15 with its end included: 0.15 is hurt and 0.151 is not, checked on
        // different axes.
        TrapWorld.Put(edge, fire.logicPosition + new FixVector2((Fix64)0.15, Fix64.Zero));
        TrapWorld.Put(beyond, fire.logicPosition + new FixVector2(Fix64.Zero, (Fix64)0.151));
        Assert.True(fire.isFire);

        // The first tick comes on the first frame past 0.
        w.Step(2);
        Assert.True(edge.battleData.currHp < 1000);
        Assert.Equal(1000u, beyond.battleData.currHp);

        fire.DeFire();
        var wetAt = TrapWorld.Now;
        w.Step(10);
        // The second wetting comes while the floor is already out. If it restarted the 900 ms
        // delay, the relight would fall after the 0.96 limit.
        fire.DeFire();
        w.StepUntil(() => fire.isFire, 60);
        Assert.InRange((double)(TrapWorld.Now - wetAt), 0.9, 0.96);
    }

    [Fact]
    public void AnElectricFieldDischargesFirstAfterItsDelayThenAtItsPace()
    {
        var w = new TrapWorld();
        var field = w.Place<SceneTrapElectric>(10, 10, "3000", "1000", "", "1000", "");
        var start = TrapWorld.Now;
        var times = new List<double>();
        var last = field.damageTime;
        w.StepUntil(() =>
        {
            // A changed damageTime counts as one discharge.
            if (field.damageTime != last)
            {
                last = field.damageTime;
                times.Add((double)(TrapWorld.Now - start));
            }

            return times.Count == 3;
        }, 300);

        Assert.InRange(times[0], 3.0, 3.06);
        // Measured from the previous discharge, so the overrun of the first wait does not count
        // against the pace.
        Assert.InRange(times[1] - times[0], 1.0, 1.03);
        Assert.InRange(times[2] - times[1], 1.0, 1.03);
    }

    /// <summary>
    /// Water makes the plant Moist and fire turns a moist one to ChangeToDry; a hit on a moist
    /// plant does nothing. In "water fire wait hit" the 34 frames bring it back to Dry, so the hit
    /// removes it. Removal leaves the status at Dry.
    /// </summary>
    [Theory]
    [InlineData("hit", DinasStatus.Dry, true)]
    [InlineData("water hit", DinasStatus.Moist, false)]
    [InlineData("water fire", DinasStatus.ChangeToDry, false)]
    [InlineData("fire water", DinasStatus.Moist, false)]
    [InlineData("water fire wait hit", DinasStatus.Dry, true)]
    public void APlantBreaksOnlyWhenDry(string steps, DinasStatus state, bool removed)
    {
        var w = new TrapWorld();
        var plant = w.Place<SceneTrapDinas>(10, 10, "");
        foreach (var step in steps.Split(' '))
        {
            switch (step)
            {
                case "water":
                    plant.DeFire();
                    break;
                case "fire":
                    plant.Fire();
                    break;
                case "wait":
                    w.Step(34);
                    break;
                case "hit":
                    plant.Break();
                    break;
            }
        }

        Assert.Equal(state, plant.currStatus);
        Assert.Equal(removed, plant.isRemove);
        Assert.False(plant.isFire);
    }
}
