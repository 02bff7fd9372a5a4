/*
 * Exercises the traps that push, bounce, release or wear down, each placed in a fresh TrapWorld
 * with its parameters as strings. Most tests follow one pattern: place the trap, trigger it by a
 * direct call or by putting a unit on its cell, step a counted number of frames, and read the
 * trap's public state. The frame counts follow from the millisecond parameters, so a change of
 * frame length or timing shifts the expected numbers. Skill and actor rows must be written before
 * the trap that looks them up is used.
 */
using Game.Battle;
using Game.Config;
using Game.Dungeon;
using Game.SceneObjects;

namespace Game.Tests.SceneObjects.Traps;

/// <summary>Blowers and their switch, bouncers, bubble machines, chicken houses and thorny cacti.</summary>
public sealed class BlowerTrapTests : GameTest
{
    private static void BreathRow(uint id, uint breaths)
    {
        // Angles are in thousandths of a degree, so 120000 is 120 degrees, the middle of the 115
        // to 125 range drawn for each breath.
        SkillLevelCFG.items[TableKey.Of(id, 1)] = new SkillLevelVo { Id = id, Level = 1, Angle = 120000, SkillValue1 = breaths };
    }

    [Fact]
    public void AReleaseDrawsOneAngleABreathAndTurnsBreathIByITimesItsDraw()
    {
        var w = new TrapWorld();
        BreathRow(93800, 3);
        var blower = w.Place<SceneTrapBlow>(10, 10, "1", "93800", "1", "2000");

        // The draws the release will make, taken first from the same seed.
        SRandom.SetSeed(77);
        var r = Enumerable.Range(0, 3).Select(_ => SRandom.Range((Fix64)115, (Fix64)125)).ToList();
        // Seeding again rewinds the generator, so the blower draws the very values held in r.
        SRandom.SetSeed(77);
        var before = w.Draws.Count;
        blower.BeTrigger(true);

        Assert.Equal(3, w.Draws.Count - before);
        Assert.Equal(3, blower.mainEffects.Count);
        for (var i = 0; i < 3; i++)
        {
            // The draw is multiplied by the breath's index. Draws of 118, 121 and 117 would turn
            // the breaths by 0, 121 and 234 degrees, so breath 0 points straight up whatever it
            // drew, though its draw is still consumed.
            var expected = (EQuaternion.AngleAxis(r[i] * i, FixVector3.Forward) * FixVector3.Up).ToFixVector2();
            Assert.Equal(expected, blower.mainEffects[i].direct);
            Assert.Equal(blower.logicPosition + expected, blower.mainEffects[i].logicPosition);
        }

        Assert.Equal(new FixVector2(0, 1), blower.mainEffects[0].direct);
    }

    [Fact]
    public void ASwitchLinksAfterASecondFlipsOnEveryWalkingContactAndTheCycleResumesAnIntervalLater()
    {
        var w = new TrapWorld();
        TrapWorld.Away(w.Hero);
        BreathRow(93800, 2);
        BreathRow(93801, 2);
        var blower = w.Place<SceneTrapBlow>(12, 10, "1_2", "93800_93801", "4", "600");
        var control = w.Place<SceneTrapBlowControl>(8, 10, "4");
        // 34 frames are just over a second, after which the switch has found the blower; both
        // carry the group value "4".
        w.Step(34);
        Assert.Equal([blower], control.blowItems);
        var index = blower.currIndex;

        TrapWorld.Put(w.Hero, 8, 10);
        w.Step();
        Assert.True(control.isOn);
        Assert.True(blower.isActive);
        w.Step(40);
        // 40 frames are longer than the 600 ms interval, so an unchanged index shows that the
        // cycle is held while the switch is on.
        Assert.Equal(index, blower.currIndex);

        // A flying unit does nothing; the hero stepping on again switches the blower off.
        var flyer = w.Monster(20, 20);
        flyer.battleData.cfgVo = new ActorVo { Fly = 1 };
        TrapWorld.Put(flyer, 8, 10);
        w.Step();
        Assert.True(control.isOn);
        // The hero has to leave for a frame, since a new contact is what flips the switch and
        // staying on the cell is not one.
        TrapWorld.Away(w.Hero);
        w.Step();
        TrapWorld.Put(w.Hero, 8, 10);
        w.Step();
        Assert.False(blower.isActive);
        Assert.Empty(blower.mainEffects);
        // The clock has already moved past the frame in which the switch flipped, so one frame
        // length is taken off before the 0.6 s interval is added.
        Assert.Equal(TrapWorld.Now - GameLogic.gameLogicFrameLen + TrapMath.Seconds(600), blower.changeTime);
    }

    [Fact]
    public void ABouncerMovesItsSpeedAFrameSnapsWithinTheWindowAndRests()
    {
        var w = new TrapWorld();
        var ball = w.Place<SceneTrapBouncyBall>(10, 10, "0_0|3_0", "20", "300", "", "3_30");
        var start = ball.logicPosition;
        Assert.Null(ball.m_collider2DBase);
        Assert.Equal(start + new FixVector2(MapManager.textSize * 3, Fix64.Zero), ball.path.posList[1]);

        // The ball rests for its 300 ms first: it has not moved after 11 frames, and the twelfth
        // carries it 20 / 1000 = 0.02 along x.
        w.Step(11);
        Assert.Equal(start, ball.logicPosition);
        w.Step();
        Assert.Equal(start.x + (Fix64)20 / 1000, ball.logicPosition.x);
        // The target index returns to 0 when the ball reaches the second point, and at that moment
        // its position must equal the point exactly.
        var frames = w.StepUntil(() => ball.path.currIndex == 0, 60);
        Assert.Equal(ball.path.posList[1], ball.logicPosition);
        Assert.InRange(frames, 29, 31);
        Assert.Equal(ball.logicPosition, ball.bouncy!.logicPosition);
    }

    /// <summary>
    /// The codes are tried on the offset (3, 0): 1 turns it a quarter clockwise to (0, -3), 2
    /// reverses it to (-3, 0), and 3 leaves an offset along x as it is.
    /// </summary>
    [Theory]
    [InlineData(0, 3, 0)]
    [InlineData(1, 0, -3)]
    [InlineData(2, -3, 0)]
    [InlineData(3, 3, 0)]
    public void OffsetsTurnByTheRoomsMirrorCode(int mirrorType, int dx, int dy)
    {
        var w = new TrapWorld();
        w.Room.mirrorType = mirrorType;
        var ball = w.Place<SceneTrapBouncyBall>(10, 10, "0_0|3_0", "20", "300", "", "3_30");
        Assert.Equal(new FixVector2(dx, dy), ball.path.offsetPosList[1]);
    }

    [Fact]
    public void AOnePointBouncerIsASolidBlockThatNeverMoves()
    {
        var w = new TrapWorld();
        var ball = w.Place<SceneTrapBouncyBall>(10, 10, "0_0", "20", "300", "", "3_30");
        var at = ball.logicPosition;
        w.Step(60);
        Assert.Equal(LayerType.Obstacle, ball.layer);
        Assert.Equal(at, ball.logicPosition);
    }

    [Fact]
    public void AChickenHouseRammedTwiceReleasesItsDrawnCountOnce()
    {
        var w = new TrapWorld();
        var boss = w.Monster(15, 15);
        Game.Tests.Battle.Actors.ActorWorld.ActorRow(501);
        var house = w.Place<SceneTrapChikenHouse>(10, 10);
        house.BreakOut(boss, 501);
        // The second ram comes before any frame has run, and the chicks are counted only after the
        // step below.
        house.BreakOut(boss, 501);
        w.Step();

        var chicks = TrapWorld.Live<ActorMonster>().Count(m => m.battleData.cfgId == 501);
        Assert.InRange(chicks, 2, 4);
        Assert.True(house.damaged);
        // A broken house stays in the static list, so code walking that list has to look at
        // damaged.
        Assert.Contains(house, SceneTrapChikenHouse.houses);
    }

    [Theory]
    [InlineData(false, 2, 1)]
    [InlineData(true, 1, 0)]
    public void ACactusWearsDownByHitsAndAfterAFireGoesAtTheNextHit(bool burnt, int hits, int framesToGo)
    {
        var w = new TrapWorld();
        var cactus = w.Place<SceneTrapDamageCacti>(10, 10, "", "3_20", "", "1000");
        // The thorn is a separate object, held here so its removal can be checked once the cactus
        // is gone.
        var thorn = cactus.thorn!;
        if (burnt)
        {
            cactus.Fire();
            Assert.Equal(2, cactus.curType);
        }

        for (var i = 0; i < hits; i++)
        {
            cactus.Break();
        }

        // An unburnt cactus is still there right after its second hit and goes within 34 frames,
        // about its 1000 ms. A burnt one is gone at the first hit, and the step below then runs
        // zero frames.
        Assert.Equal(framesToGo == 0, cactus.isRemove);
        w.Step(34 * framesToGo);
        Assert.True(cactus.isRemove);
        Assert.True(thorn.isRemove);
    }
}
