/*
 * Checks what skill objects leave behind when they end: child balls, rings of waves, delayed
 * blasts, healing, pools and chained explosions. An object is made either by world.Cast, and then
 * found again through SkillObjectWorld.Live, or by hand with new and SetData when a test needs its
 * own position or fields. It is then ended by Kill or by stepping until isRemove, and the test
 * looks at the successors, the hit points or shared lists such as Mine.allMineList and
 * MapManager.mapWater. Delays are counted in frames of about 0.03 s. The last test stands apart
 * and checks the tuning texts of the parameter table.
 */
using Game.Battle;
using Game.Config;
using Game.Dungeon;
using Game.SkillObjects;
using Game.Tests.Battle.Actors;

namespace Game.Tests.SkillObjects;

public sealed class EndEffectTests : GameTest
{
    [Fact]
    public void ASplitBallSendsItsChildrenAroundItsDirectionAndASecondKillSplitsNothingMore()
    {
        var world = new SkillObjectWorld();
        // The enemy stands three cells along the ball's path, so the ball ends by a hit, and that
        // hit is what fills the children's ignore lists.
        var enemy = world.Monster(8, 5);
        world.Cast(SkillObjectWorld.Row(2, v2: 4, v4: 50), FixVector2.Right);
        var parent = SkillObjectWorld.Live<Cast_Line_Split>().Single();

        world.StepUntil(() => parent.isRemove);
        // The ball has already ended once. Were this second call to split again, there would be
        // eight children instead of four.
        parent.Kill();
        var children = SkillObjectWorld.Live<Cast_Line_Split>();
        Assert.Equal(4, children.Count);
        Assert.All(children, c => Assert.Equal(1, c.level));
        // Four children share the full circle, 360 / 4 = 90 degrees apart, and the first one keeps
        // the parent's direction. The order of the list is part of the check.
        Assert.Equal(
            new[] { 0, 90, 180, 270 }.Select(a => SkillObjectSteps.Turn(FixVector2.Right, a)),
            children.Select(c => c.direct));
        // The children start where the enemy was hit, so without this entry they would strike it
        // again at once.
        Assert.All(children, c => Assert.Contains(enemy, c.m_collider2DBase!.ignoreList));
    }

    /// <summary>
    /// The count is halved as a whole number and then doubled: 3 / 2 gives 1 and so 2 children,
    /// while 1 / 2 gives 0 and so none.
    /// </summary>
    [Theory]
    [InlineData(4, 4)]
    [InlineData(3, 2)]
    [InlineData(1, 0)]
    public void AHomingSplitMakesTwiceTheTruncatedHalfOfItsCount(uint n, int children)
    {
        var world = new SkillObjectWorld();
        world.Cast(SkillObjectWorld.Row(20, v2: n), FixVector2.Right);
        SkillObjectWorld.Live<Cast_Follow_Split>().Single().Kill();
        Assert.Equal(children, SkillObjectWorld.Live<Cast_Follow_Split>().Count);
    }

    [Fact]
    public void WaveRingsComeATenthApartAndABlockedCrossDirectionStaysBlocked()
    {
        var world = new SkillObjectWorld();
        // The wall is the cell straight above the bomb, so one of the four directions of v2 is
        // shut from the first ring on.
        SkillObjectWorld.Wall(10, 11);
        var bomb = new Cast_Line_Split_CrossBomb { level = 1 };
        bomb.SetData(world.hero, SkillObjectWorld.Row(21, v2: 4, v4: 2, damageRange: 500), MapManager.GetPos(10, 10), FixVector2.Right, Fix64.Zero);

        var waves = new List<int>();
        bomb.Kill();
        for (var i = 0; i < 10; i++)
        {
            // The count is taken before the step, so index 0 is the state right after Kill and
            // index i the state after i frames. Waves outlive the ten frames, which is why the
            // numbers add up ring by ring: 3, 6, 9.
            waves.Add(SkillObjectWorld.Live<Wave>().Count);
            world.Step();
        }

        // Up is walled at one cell, so every ring has three waves. The second ring is armed after the timer pass and
        // fires on the fourth frame; the third is armed inside the pass and takes its first step there.
        Assert.Equal([0], bomb.directs);
        Assert.Equal([3, 3, 3, 3, 6, 6, 6, 9, 9, 9], waves);
    }

    [Fact]
    public void AWaveSplitterWithNoFurtherRingsSendsOneRingAtOneCell()
    {
        var world = new SkillObjectWorld();
        var ball = new Cast_Line_Split_Wave();
        ball.SetData(world.hero, SkillObjectWorld.Row(19, v2: 3, v3: 0), MapManager.GetPos(10, 10), FixVector2.Right, Fix64.Zero);
        ball.Kill();
        // Ten frames are about 0.3 s, enough for a second ring a tenth of a second later to show
        // if v3 allowed one.
        world.Step(10);

        var waves = SkillObjectWorld.Live<Wave>();
        Assert.Equal(3, waves.Count);
        // One cell is 0.25 only to within fixed-point rounding, hence the narrow range instead of
        // an exact value. That the waves are still there after ten frames also shows that they do
        // not travel.
        Assert.All(waves, w => Assert.InRange((double)FixVector2.Distance(w.logicPosition, ball.logicPosition), 0.249, 0.251));
    }

    [Fact]
    public void ADelayedBallEndingWithoutContactBlastsOnceWhereItEndedEvenWhenTwoEndsReachIt()
    {
        var world = new SkillObjectWorld();
        var enemy = world.Monster(9, 5, hp: 100000);
        // A flight of 30 ms is about one frame, so the ball ends far short of the enemy four cells
        // away. The blast then comes 300 ms later from v2, with a range wide enough to reach him.
        var row = SkillObjectWorld.Row(25, flyTime: 30, v2: 300, damageRange: 5000, shotRange: 5000);
        var ball = new Cast_Follow_Delay { followTarget = enemy };
        ball.SetData(world.hero, row, world.hero.logicPosition, FixVector2.Right, Fix64.Zero);

        world.StepUntil(() => ball.isRemove);
        // The second end comes before the blast is due. The first 20 frames, about 0.6 s, must
        // contain one blast; the next 20 would show another one armed by this call.
        ball.Kill();
        var hp = enemy.battleData.currHp;
        world.Step(20);
        Assert.True(enemy.battleData.currHp < hp);
        var once = hp - enemy.battleData.currHp;
        world.Step(20);
        Assert.Equal(hp - once, enemy.battleData.currHp);
        Assert.NotEqual(FixVector2.Zero, ball.endPos);
    }

    [Fact]
    public void TheDrainingSpriteHealsOnlyTheHitPointsReallyTaken()
    {
        var world = new SkillObjectWorld();
        // One hit point leaves the hero room to be healed; at full health the cap at maxHp would
        // hide the gain.
        world.hero.battleData.currHp = 1;
        var enemy = world.Monster(6, 5);
        // With speed 0 the sprite stays on its caster, one cell from the enemy and inside its
        // damage range.
        world.Cast(SkillObjectWorld.Row(5, speed: 0, flyTime: 100, damageRange: 2000, interval: 1000), FixVector2.Right);
        var sprite = SkillObjectWorld.Live<Cast_Line_Sprite>().Single();

        world.StepUntil(() => sprite.isRemove);
        // Read from the enemy's side, so the sprite's own sum is compared with what was really
        // lost and not with itself.
        var taken = 1000 - enemy.battleData.currHp;
        Assert.True(taken > 0);
        Assert.Equal(taken, sprite.allDamage);
        Assert.Equal(Math.Min(1 + taken, world.hero.battleData.maxHp), world.hero.battleData.currHp);
    }

    [Fact]
    public void ASpriteCountsNothingForAnActorWhoseHitPointsRose()
    {
        var world = new SkillObjectWorld();
        // This actor is not made by the world's helpers, so its config row, hit points, camp,
        // position and room are all set here by hand.
        var riser = new RisingActor();
        riser.battleData.cfgVo = new ActorVo { Id = 9100, Level = 1, MaxHp = 1000 };
        riser.battleData.maxHp = 1000;
        riser.battleData.currHp = 10;
        riser.battleData.campType = CampType.Monster;
        riser.SetPosition(MapManager.GetPos(6, 5));
        BattleUtil.EnterRoom(riser, world.actors.room);
        world.hero.battleData.currHp = 1;
        var sprite = new Cast_Line_Sprite();
        sprite.SetData(world.hero, SkillObjectWorld.Row(5, speed: 0, damageRange: 2000, interval: 1000), world.hero.logicPosition, FixVector2.Right, Fix64.Zero);

        sprite.DoDamage();
        sprite.Kill();
        // The hit takes the actor from 10 to 60 hit points. An unsigned 10 - 60 would be
        // 4294967246, so a rise has to count as zero before it reaches the sum, or the hero would
        // be healed by it.
        Assert.Equal(0u, sprite.allDamage);
        Assert.Equal(1u, world.hero.battleData.currHp);
    }

    /// <summary>An actor whose hit points rise on a skill hit, as a heal inside the pipeline would leave them.</summary>
    private sealed class RisingActor : ActorBase
    {
        /// <summary>
        /// Ignores the caster, the row and the power, so the rise is the same 50 points for every
        /// hit.
        /// </summary>
        public override void ReduceHp(ActorBase caster, SkillLevelVo skillLevelVo, FixVector2 direct, Fix64 addPower) => battleData.currHp += 50;
    }

    [Fact]
    public void MinesCloseTogetherGoOffAsAChainSevenTimerStepsApart()
    {
        var world = new SkillObjectWorld();
        // A range of 1200 reaches the next mine one cell away but not the one after it, so the
        // third mine can only be set off by the second.
        var row = SkillObjectWorld.Row(0, damageRange: 1200, duration: 100000);
        var mines = new List<Mine>();
        for (var i = 0; i < 3; i++)
        {
            var mine = new Mine();
            mine.SetData(world.hero, row, MapManager.GetPos(10 + i, 10), FixVector2.Zero, Fix64.Zero);
            mines.Add(mine);
        }

        _ = world.Monster(10, 10);
        // Zero means not yet exploded, which works because the frames are counted from 1.
        var exploded = new int[3];
        for (var frame = 1; frame <= 20; frame++)
        {
            world.Step();
            for (var i = 0; i < 3; i++)
            {
                if (mines[i].isExplosion && exploded[i] == 0)
                {
                    exploded[i] = frame;
                }
            }
        }

        // The second mine explodes inside the global timer pass, so its chain step takes its first step there.
        Assert.Equal([1, 8, 14], exploded);
        Assert.Empty(Mine.allMineList);
    }

    [Fact]
    public void AFireMineLeavesAPoolOnlyWhenItExplodesAndPoolsMarkTheirCellOnceEach()
    {
        var world = new SkillObjectWorld();
        var row = SkillObjectWorld.Row(2, duration: 300, type: 27);
        var removed = new MineFire();
        removed.SetData(world.hero, row, MapManager.GetPos(12, 12), FixVector2.Zero, Fix64.Zero);
        // Removal without an explosion must leave no pool, so this mine is ended before its time.
        removed.Kill();
        Assert.Empty(SkillObjectWorld.Live<PondArea>());

        var a = new MineFire();
        a.SetData(world.hero, row, MapManager.GetPos(10, 10), FixVector2.Zero, Fix64.Zero);
        var b = new MineFire();
        b.SetData(world.hero, row, MapManager.GetPos(10, 10), FixVector2.Zero, Fix64.Zero);
        world.StepUntil(() => a.isExplosion && b.isExplosion);
        // A cell is stored as x * 1000 + y, so (10, 10) is 10010. Two pools on one cell give two
        // entries, and one pool's end can then take away its own mark without clearing the
        // other's.
        Assert.Equal([10010, 10010], MapManager.mapWater);
        world.StepUntil(() => SkillObjectWorld.Live<PondArea>().Count == 0);
        Assert.Empty(MapManager.mapWater);
    }

    [Fact]
    public void TheRandomJumpBombDrawsXThenYAndTheCageDrawsEvenOverABlockedCell()
    {
        var world = new SkillObjectWorld();
        world.draws.Clear();
        // With a shot range of 0 the base point is the hero himself, so the offset from him comes
        // from the two draws alone.
        var row = SkillObjectWorld.Row(31, v2: 1000, shotRange: 0);
        world.Cast(row, FixVector2.Right);
        var bomb = SkillObjectWorld.Live<Cast_Jump_Random_Bomb>().Single();
        Assert.Equal(2, world.draws.Count);
        // Each draw is read as a raw fixed-point fraction of one cell, the first for x and the
        // second for y. Drawing in the other order would swap them and move the target.
        var expected = world.hero.logicPosition + new FixVector2(Fix64.FromRaw(world.draws[0]) * MapManager.textSize, Fix64.FromRaw(world.draws[1]) * MapManager.textSize);
        Assert.Equal(expected, bomb.targetPos);

        ActorWorld.Param("60", "500|501");
        world.draws.Clear();
        SkillObjectWorld.Wall(20, 20);
        var cage = new Cast_LizardCage();
        cage.SetData(world.hero, SkillObjectWorld.Row(27, v3: 3), MapManager.GetPos(20, 20), FixVector2.Right, Fix64.Zero);
        var before = GameData.logicObjects.OfType<ActorBase>().Count();
        cage.Kill();
        // Three draws for a v3 of 3, though the cell is walled and no actor appears. A blocked
        // cell thus uses up as many random numbers as a free one, and later draws do not shift.
        Assert.Equal(3, world.draws.Count);
        Assert.Equal(before, GameData.logicObjects.OfType<ActorBase>().Count());
    }

    [Fact]
    public void ALobbedFlightOfHalfASecondLandsAfterSeventeenStepsPastItsTarget()
    {
        var world = new SkillObjectWorld();
        world.Cast(SkillObjectWorld.Row(17, flyTime: 500, shotRange: 5000), FixVector2.Right);
        var bomb = SkillObjectWorld.Live<Cast_Jump_Bomb>().Single();
        var target = world.hero.logicPosition + (FixVector2.Right * (Fix64)5 * MapManager.textSize);

        // 0.5 s over a frame of about 0.03 s is 16.67, so the flight ends on the 17th step. That
        // last step is a whole one, which carries the bomb a little beyond the target.
        Assert.Equal(17, world.StepUntil(() => bomb.isRemove));
        Assert.True(bomb.logicPosition.x > target.x);
    }

    [Theory]
    [InlineData("60", "500|x", "row 60")]
    [InlineData("165", "0.5_0,3|1", "row 165")]
    [InlineData("166", "100|2", "row 166")]
    [InlineData("161", "3_100", "row 161")]
    [InlineData("162", "2.5", "row 162")]
    [InlineData("114", "1.5", "row 114")]
    [InlineData("171", "-300", "row 171")]
    public void TuningTextsAreCheckedAtLoadNamingTheTableRowAndField(string id, string text, string named)
    {
        // A valid row goes in first so that the broken one is the second record. Its index of 1
        // then proves that the position is reported and not just a default of 0.
        ActorWorld.Param("1", "0");
        ActorWorld.Param(id, text);
        var broken = SkillObjectTuning.Check();
        Assert.NotNull(broken);
        Assert.Equal("Parameter", broken.Table);
        Assert.Equal("Value", broken.Field);
        Assert.Equal(1, broken.RecordIndex);
        Assert.Contains(named, broken.Message, StringComparison.Ordinal);
    }
}
