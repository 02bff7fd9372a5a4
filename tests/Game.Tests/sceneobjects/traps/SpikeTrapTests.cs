/*
 * Checks floor spikes that cycle through phases and a hidden snake that bites and then hides. The
 * spikes' collider is on only in the Up phase, and contact alone does not hurt: a touching unit
 * waits in actorList until its centre is on the tile. The snake tests use recoverTime as the sign
 * of a bite. Frame counts are exact where a phase change or hit is expected in a given frame.
 */
using Game.Battle;
using Game.Dungeon;
using Game.SceneObjects;

namespace Game.Tests.SceneObjects.Traps;

/// <summary>Floor spikes and the hidden snake.</summary>
public sealed class SpikeTrapTests : GameTest
{
    /// <summary>Every deadline starts at 0: the first frame past 0 moves the spikes on from their start phase.</summary>
    [Theory]
    [InlineData(LurkerTrapStatusType.Up, LurkerTrapStatusType.Flat)]
    [InlineData(LurkerTrapStatusType.Flat, LurkerTrapStatusType.Down)]
    [InlineData(LurkerTrapStatusType.Down, LurkerTrapStatusType.Up)]
    [InlineData((LurkerTrapStatusType)7, (LurkerTrapStatusType)7)]
    public void SpikesShiftPhaseOnTheFirstFramePastZero(LurkerTrapStatusType start, LurkerTrapStatusType next)
    {
        var w = new TrapWorld();
        TrapWorld.Away(w.Hero);
        // The start phase is passed as its number. The undefined 7 has no following phase, so it
        // stays as it is with the collider off.
        var spikes = w.Place<SceneTrapLurker>(10, 10, ((int)start).ToString(System.Globalization.CultureInfo.InvariantCulture), "1000", "1000", "1000");
        Assert.Equal(start == LurkerTrapStatusType.Up, spikes.m_collider2DBase!.enable);
        w.Step();
        // The first frame does not count as past 0, so the start phase survives it and changes in
        // the second.
        Assert.Equal(start, spikes.currStatus);
        w.Step();
        Assert.Equal(next, spikes.currStatus);
        Assert.Equal(next == LurkerTrapStatusType.Up, spikes.m_collider2DBase.enable);
    }

    [Fact]
    public void AUnitAtTheRimIsHitOnlyOnceItsCentreReachesTheTileAndOncePerContact()
    {
        var w = new TrapWorld();
        TrapWorld.Away(w.Hero);
        var spikes = w.Place<SceneTrapLurker>(10, 10, "3", "100000", "1000", "1000");
        w.Step(2);
        Assert.Equal(LurkerTrapStatusType.Up, spikes.currStatus);

        var monster = w.Monster(20, 20);
        var rim = spikes.logicPosition + new FixVector2((Fix64)0.15, Fix64.Zero);
        TrapWorld.Put(monster, rim);
        w.Step(3);
        Assert.Equal(1000u, monster.battleData.currHp);
        // At 0.15 from the centre the unit touches the collider and is kept in the list, unhurt.
        Assert.Equal([monster], spikes.actorList);

        TrapWorld.Put(monster, spikes.logicPosition);
        w.Step();
        var hit = monster.battleData.currHp;
        Assert.True(hit < 1000);
        w.Step(10);
        Assert.Equal(hit, monster.battleData.currHp);
        // The hit took the unit off the list, so standing on for ten more frames costs nothing.
        Assert.Empty(spikes.actorList);
    }

    [Fact]
    public void TwoUnitsOnTheTileWhenTheSpikesComeUpAreBothHit()
    {
        var w = new TrapWorld();
        TrapWorld.Away(w.Hero);
        var spikes = w.Place<SceneTrapLurker>(10, 10, "2", "1000", "1000", "1000");
        var a = w.Monster(10, 10);
        var b = w.Monster(10, 10);
        w.StepUntil(() => spikes.currStatus == LurkerTrapStatusType.Up, 80);
        TrapWorld.Put(a, spikes.logicPosition);
        TrapWorld.Put(b, spikes.logicPosition);
        w.Step();
        // Both must be hurt after the same frame, so handling the first unit may not end the pass
        // or drop the second.
        Assert.True(a.battleData.currHp < 1000 && b.battleData.currHp < 1000);
    }

    [Fact]
    public void ASnakeBitesTheFirstWalkerWithinReachThenHidesForItsTime()
    {
        var w = new TrapWorld();
        TrapWorld.Away(w.Hero);
        var snake = w.Place<SceneTrapSnake>(10, 10, "", "", "600", "", "");
        var flyer = w.Monster(10, 10);
        flyer.battleData.cfgVo = new Game.Config.ActorVo { Fly = 1 };
        w.Step(2);
        // The collider is still on after two frames under the flyer, so the snake has not bitten
        // and hidden.
        Assert.True(snake.m_collider2DBase!.enable);

        var a = w.Monster(10, 10);
        var b = w.Monster(10, 10);
        var bites = new List<Fix64>();
        for (var i = 0; i < 50; i++)
        {
            // Read before the step; a bite sets a new recoverTime, which makes the change visible
            // afterwards.
            var until = snake.recoverTime;
            TrapWorld.Put(a, snake.logicPosition);
            TrapWorld.Put(b, snake.logicPosition);
            w.Step();
            if (snake.recoverTime != until)
            {
                bites.Add(TrapWorld.Now);
            }
        }

        // One bite a frame at most, whichever unit the collision pass handles first; bitten again each time it comes back.
        Assert.Equal(3, bites.Count);
        // The row's "600" is the hiding time in milliseconds; the rest of the range leaves room
        // for coming back and touching again.
        Assert.InRange((double)(bites[1] - bites[0]), 0.6, 0.7);
        Assert.InRange((double)(bites[2] - bites[1]), 0.6, 0.7);
    }
}
