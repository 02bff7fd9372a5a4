/*
 * Brings actors in a small DamageWorld to death by hits, falls and delays, and checks who is
 * credited, what the death clears and how a revive restores the actor. A hit through ReduceHpValue
 * settles the death within the call, while the end of a fall and a delayed death wait for Step to
 * run the action manager and move the run clock. The kill record, run clock and log settings are
 * static, so they have to be set before the call that reads them.
 */
using Engine;
using Game.Battle;
using Game.Dungeon;
using Game.SceneObjects;
using Game.UI.Events;

namespace Game.Tests.Battle.Damage;

/// <summary>Kill credit, the death state, falling into a hole, revive and timed deaths.</summary>
public sealed class DeathTests : GameTest
{
    /// <summary>
    /// The killer carries a drop accessory, so the empty roll list shows that a summon's death
    /// skips the drop as well as the kill record. The task reports still count 1, and 9009 is the
    /// monster's row id, 9000 plus its camp's 9.
    /// </summary>
    [Fact]
    public void ASummonCountsNoKillButStillAdvancesTheTasks()
    {
        var world = new DamageWorld();
        GameData.battleData = new BattleData();
        var summon = world.Monster(10);
        summon.battleData.isCallActor = true;
        var hero = world.Hero();
        hero.battleData.accessorys.Add(BuffFixture.Accessory(AccessroyType.KillMonsterDrop, "55"));

        summon.ReduceHpValue(hero, 10);

        Assert.Empty(GameData.battleData.monsterKills);
        Assert.Empty(DropUtil.rolled);
        Assert.Equal(["funny 1 1 0", "liveness 10400 1 0", "liveness 10401 1 9009"], Reports());
        Assert.Same(hero, summon.deadTarget);
    }

    /// <summary>
    /// The accessories sit on GameData.battleData, not on the hero that strikes, so the count
    /// follows the local player's data. With two of them one kill is recorded as 3, and the task
    /// reports carry the same 3.
    /// </summary>
    [Fact]
    public void TheLocalHerosDoublingAccessoriesCountOneKillUpToThreeTimesOnEngineNumbers()
    {
        using var host = new EngineHost(new HostOptions { RandomSeed = 1 });
        var world = new DamageWorld();
        var local = new BattleData();
        local.accessorys.Add(BuffFixture.Accessory(AccessroyType.OneKillBecomeTow, "9999"));
        local.accessorys.Add(BuffFixture.Accessory(AccessroyType.OneKillBecomeTow, "9999"));
        GameData.battleData = local;
        var monster = world.Monster(10);
        monster.battleData.cfgVo!.LevelCount = 77;

        monster.ReduceHpValue(world.Hero(), 10);

        Assert.Equal(3u, Assert.Single(local.monsterKills).KillNum);
        Assert.Equal(["funny 1 3 0", "liveness 10400 3 0", "liveness 10401 3 9009"], Reports());
        // The hit sound is the only draw on the watched shared stream, so the accessories took
        // nothing from it.
        Assert.Equal(["hit sound"], world.draws);
    }

    /// <summary>The log's battle milestones name both sides: a hit with the hit points left, the kill with its killer,
    /// a fall's death with none, the revive with its count.</summary>
    [Fact]
    public void HitsKillsDeathsAndRevivesAreLoggedWithBothSides()
    {
        using var log = Log.Capture();
        var world = new DamageWorld();
        var hero = world.Hero(hp: 100);
        var monster = world.Monster(30);

        monster.ReduceHpValue(hero, 12);
        // Takes the last 18 of 30 hit points. The run clock has not moved since the first hit on
        // this kind, so no second hit line is due and the kill line comes next.
        monster.ReduceHpValue(hero, 18);
        hero.DropDie(FixVector2.Zero);
        hero.Revive();

        Assert.Equal(
            [
                "Battle: hit monster 9009 by hero 101 (9001) for 12, hit points 18/30",
                "Battle: kill of monster 9009 by hero 101 (9001)",
                "Battle: death of hero 101 (9001)",
                "Battle: revive of hero 101 (9001) (revive 1 of the run), hit points 100/100",
            ],
            log.Messages.Where(m => m.StartsWith("Battle: ", StringComparison.Ordinal)));
        Assert.All(log.Entries.Where(e => e.Message.StartsWith("Battle: ", StringComparison.Ordinal)), e => Assert.Equal(LogLevel.Info, e.Level));
    }

    /// <summary>A battle line is made only when a sink takes info lines: below the minimum level nothing is written,
    /// and with no sink at all a hit makes no text (a busy room hits many times a frame).</summary>
    [Fact]
    public void BattleLinesAreOnlyMadeWhenASinkTakesInfoLines()
    {
        var world = new DamageWorld();
        var hero = world.Hero(hp: 100);
        var monster = world.Monster(1_000);
        using (var log = Log.Capture())
        {
            Log.MinimumLevel = LogLevel.Warning;
            Assert.False(Log.IsEnabled(LogLevel.Info));
            monster.ReduceHpValue(hero, 1);
            Assert.DoesNotContain(log.Messages, m => m.StartsWith("Battle: ", StringComparison.Ordinal));
            Log.MinimumLevel = LogLevel.Debug;
            Assert.True(Log.IsEnabled(LogLevel.Info));
        }

        Log.SetSinks();
        Assert.False(Log.IsEnabled(LogLevel.Error));
        // A first hit outside the measured span keeps one-time set-up out of the byte count, which
        // covers this thread alone.
        BattleLog.Hit(monster, hero, 1);
        var before = GC.GetAllocatedBytesForCurrentThread();
        BattleLog.Hit(monster, hero, 1);
        BattleLog.Died(monster, hero);
        BattleLog.Revived(hero);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// Both heroes are on Camp1, so the first kill is a friend's and leaves the ally at 500. The
    /// monster's death then lifts it to 1000, which shows that the accessory does work.
    /// </summary>
    [Fact]
    public void AKillByAFriendGivesNoOnKillReward()
    {
        var world = new DamageWorld();
        var ally = world.Hero();
        ally.battleData.currHp = 500;
        ally.battleData.accessorys.Add(BuffFixture.Accessory(AccessroyType.KillTargetAddBlood, "500"));
        var hero = world.Hero(hp: 10);
        var monster = world.Monster(10);

        hero.ReduceHpValue(ally, 10);
        Assert.Equal(500u, ally.battleData.currHp);

        monster.ReduceHpValue(ally, 10);
        Assert.Equal(1000u, ally.battleData.currHp);
    }

    [Fact]
    public void DeathRemovesTheBuffsThatEndWithIt()
    {
        var world = new DamageWorld();
        var monster = world.Monster(10);
        DamageWorld.Carry(monster, 8001, BuffType.Fear).buffVo.RemoveType = 1;
        DamageWorld.Carry(monster, 8002, BuffType.Fear).buffVo.RemoveType = 2;
        DamageWorld.Carry(monster, 8003, BuffType.Fear).buffVo.RemoveType = 3;

        // Removal types 1 and 2 go with the death and 3 stays, even with no killer.
        monster.ReduceHpValue(null, 10);

        Assert.True(monster.battleData.isDead);
        Assert.Equal([8003u], monster.battleData.buffList);
    }

    /// <summary>
    /// In the second case 1000 / 1000 is exactly one, so the penalty is all 100 hit points and the
    /// hero stays dead.
    /// </summary>
    [Theory]
    [InlineData(1000u, "200", false, 801u)]
    [InlineData(100u, "1000", true, 0u)]
    public void AGroup116AccessoryKeepsTheFallerDeadForTheWholeSecondThenTakesItsPenalty(uint hp, string penalty, bool dies, uint left)
    {
        var world = new DamageWorld();
        var hero = world.Hero(hp: hp, at: new FixVector2(1, 1));
        var climb = BuffFixture.Accessory(AccessroyType.None, penalty);
        // The type is None, so the group number alone marks this accessory as the one that catches
        // a fall.
        climb.Group = 116;
        hero.battleData.accessorys.Add(climb);
        hero.diePos = new FixVector2(0.35, 0.47);

        hero.DropDie(new FixVector2(1, 0));
        // 33 frames of 0.03 s make 0.99 s, still inside the second; the step after the loop passes
        // it.
        for (var frame = 0; frame < 33; frame++)
        {
            Step();
            Assert.True(hero.battleData.isDead);
        }

        Step();

        // 1000 × (200 / 1000) has the whole part 199 in fixed point, so 801 are left, not 800.
        Assert.Equal(dies, hero.battleData.isDead);
        Assert.Equal(left, hero.battleData.currHp);
        if (!dies)
        {
            Assert.Equal(MapManager.GetPos(MapManager.GetGrid(hero.diePos)), hero.logicPosition);
            Assert.Equal(Fix64.One, hero.logicScale);
        }
    }

    /// <summary>
    /// DropDie itself sets the death, while the shrinking runs over the following frames; after 40
    /// of them, 1.2 s, the scale is zero or less.
    /// </summary>
    [Fact]
    public void AFallWithoutTheAccessoryDiesAtOnceAndShrinks()
    {
        var world = new DamageWorld();
        var monster = world.Monster(at: new FixVector2(1, 1));

        monster.DropDie(new FixVector2(0, 2));
        Assert.True(monster.battleData.isDead);
        for (var frame = 0; frame < 40; frame++)
        {
            Step();
        }

        Assert.True(monster.logicScale <= Fix64.Zero);
    }

    [Fact]
    public void ARevivedActorStandsOnTheCentreOfTheCellItLastStoodOn()
    {
        var world = new DamageWorld();
        var hero = world.Enter(new ActorBase(), CampType.Camp1, at: new FixVector2(2, 2));
        hero.diePos = new FixVector2(0.35, 0.47);
        hero.ReduceHpValue(null, 1000);
        GameData.gameLogicRunTime = 5;

        hero.Revive();

        Assert.False(hero.battleData.isDead);
        Assert.Equal(1000u, hero.battleData.currHp);
        Assert.Equal(MapManager.GetPos(MapManager.GetGrid(hero.diePos)), hero.logicPosition);
        Assert.Equal(1u, hero.battleData.reviveCount);
        Assert.Equal((Fix64)5, hero.battleData.reviveTime);
    }

    /// <summary>
    /// The delayed death arrives as a hit of 10000: the shield drops from 20000 to 10000 and the
    /// monster behind it lives, while the same delay kills the bare one. The 34 frames are 1.02 s,
    /// just past the delay.
    /// </summary>
    [Fact]
    public void ATimedDeathIsAPlainHitThatAShieldCanStop()
    {
        var world = new DamageWorld();
        var summon = world.Monster(500);
        DamageWorld.Carry(summon, 8403, BuffType.DefendDamage);
        summon.battleData.currShield = 20000;
        var bare = world.Monster(500);

        summon.DelayDie(Fix64.One);
        bare.DelayDie(Fix64.One);
        for (var frame = 0; frame < 34; frame++)
        {
            Step();
        }

        Assert.False(summon.battleData.isDead);
        Assert.Equal(10000u, summon.battleData.currShield);
        Assert.True(bare.battleData.isDead);
    }

    /// <summary>
    /// Runs the timed actions before adding the frame length, so they see the clock as it stood
    /// before this frame. It is less than a whole logic frame.
    /// </summary>
    private static void Step()
    {
        GameData.actionMainManager.UpdateLogic();
        GameData.gameLogicRunTime += GameLogic.gameLogicFrameLen;
    }

    /// <summary>
    /// Funny reports come before liveness reports whatever order they were sent in, so expected
    /// lists must follow that grouping.
    /// </summary>
    private static List<string> Reports() =>
    [
        .. GameTest.Outside.FunnyTasks.Select(r => $"funny {r.Type} {r.TaskValue} {r.ParamValue}"),
        .. GameTest.Outside.LivenessTasks.Select(r => $"liveness {r.Type} {r.TaskValue} {r.ParamValue}"),
    ];
}
