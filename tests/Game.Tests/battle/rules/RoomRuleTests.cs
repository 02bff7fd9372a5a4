/*
 * Checks the battle room's rules: a test puts actors into a DamageWorld, writes the static run
 * state and config rows that a rule reads, and then calls BattleUtil, RoomMoves or the room
 * itself. Delayed effects show only after enough logic frames have been stepped, and the others
 * are checked straight after the call. Results are read back from the actors, from the same
 * statics, or from the messages and events recorded in GameTest.Outside. The second class plays
 * one ring match three times, each from a full reset, and compares the run-state hash of every
 * frame.
 */
using Game.Battle;
using Game.Config;
using Game.Dungeon;
using Game.Net;
using Game.SceneObjects;
using Game.Startup;
using Game.Tests.Battle.Damage;
using VlPb;

namespace Game.Tests.Battle.Rules;

/// <summary>Results, doors, teleports, element levels and the survival ring, stepped frame by frame.</summary>
public sealed class RoomRuleTests : GameTest
{
    private readonly DamageWorld world;

    /// <summary>How often the step after a cleared level ran: each one reports its analytics event.</summary>
    private static int NextLevelSteps() => GameTest.Outside.Events.Count(e => e.Name.Contains("通过关卡:", StringComparison.Ordinal));

    public RoomRuleTests()
    {
        world = new DamageWorld();
        DelayDoManager.Instance.Init();
    }

    private static void Step(int frames = 1) => Game.Tests.Battle.Actors.ActorWorld.Step(frames);

    /// <summary>
    /// Files the hero under its uid in GameData.actorDatas, with the link back to its actor, so
    /// that rules which go over a room's players find it. A second call with the same uid would
    /// replace the first entry.
    /// </summary>
    private ActorPlayer Player(uint uid)
    {
        var hero = world.Hero();
        hero.battleData.uid = uid;
        hero.battleData.actorBase = hero;
        GameData.actorDatas[uid] = hero.battleData;
        return hero;
    }

    /// <summary>A story run on sub-level 1 of a three-step story level, so the next step has rows to go to.</summary>
    private static void StoryLevelRows()
    {
        GameData.gameMode = GameMode.Story;
        WorldCFG.items["1"] = new WorldVo { Id = 1 };
        StoryLevelCFG.items["1"] = new StoryLevelVo { Id = 1, World = 1, LevelNum = 3 };
        // Sub-level 1 of LevelNum 3 leaves room for another step inside the same level. The row it
        // leads to is keyed by level and sub-level, hence "1_2".
        StoryWorldLevelCFG.items["1_2"] = new StoryWorldLevelVo { Level = 1, SubLevel = 2 };
        (MapManager.currWorld, MapManager.currLevel, MapManager.currSubLevel) = (1, 1, 1);
        MapManager.currStoryLevelVo = StoryLevelCFG.items["1"];
    }

    /// <summary>
    /// Sets the static network state only. The room's players come from separate calls to Player,
    /// and both must be in place before the rule under test is called.
    /// </summary>
    private static void Room(RoomMode mode)
    {
        NetProxy.isMultPlayer = true;
        NetProxy.roomInfo = new RoomInfo { RoomMode = mode };
    }

    [Fact]
    public void ATeleportArrivesAfterTheDouble03()
    {
        var monster = world.Monster();
        var target = new MapRoom();
        BattleUtil.MoveTeleport(monster, FixVector2.Zero, new FixVector2(1, 1), target, false);
        Step(10);
        Assert.Same(world.room, monster.battleData.mapRoom); // ten frames of the single 0.03 fall short of the double 0.3
        Step();
        Assert.Same(target, monster.battleData.mapRoom);
        Assert.Equal((new FixVector2(1, 1), new FixVector2(1, 1)), (monster.logicPosition, monster.diePos));
        Assert.DoesNotContain(monster, world.room.allUnits[CampType.Monster]);
        // The raw number has 32 fractional bits: 0.3 × 4294967296 = 1288490188.8, cut to
        // 1288490188. A delay made from the single-precision 0.3 would give 1288490240 instead, so
        // this pins the precision that the arrival frame rests on.
        Assert.Equal(1288490188, RoomMoves.TeleportDelay.RawValue);
    }

    [Fact]
    public void TeleportsArriveOnTheirOwnTimeWhateverTeleportsWentBefore()
    {
        // One monster jumps, a second jumps while the first is under way, jumps again from a step that runs in the very
        // pass in which the first arrives (behind it on the run-wide list), and the first jumps again later, by each
        // kind of teleport: each arrives where it was sent, on the frame a teleport arrives that nothing went before.
        var a = world.Monster();
        var b = world.Monster();
        var target = new MapRoom();
        var arrivals = new List<(int Frame, string Who, FixVector2 At)>();
        // An arrival is noticed only as a changed position, so each jump gets its own target
        // point; a jump to where the monster already stands would go unrecorded.
        var last = (a.logicPosition, b.logicPosition);
        for (var frame = 0; frame < 60; frame++)
        {
            switch (frame)
            {
                case 0:
                    BattleUtil.MoveTeleport(a, FixVector2.Zero, new FixVector2(1, 1), target, false);
                    // Queued with the teleport's own delay right after the first jump, so both
                    // come due in the pass of frame 10. The jump of b then starts inside that
                    // pass, which counts as the first of its 11 frames, and it lands on frame 20.
                    DelayDoManager.Instance.DelayDo(RoomMoves.TeleportDelay, () => RoomMoves.FireTeleport(b, FixVector2.Zero, new FixVector2(3, 3), target, true));
                    break;
                case 3:
                    BattleUtil.MoveTeleport(b, FixVector2.Zero, new FixVector2(2, 2), target, false);
                    break;
                case 30:
                    RoomMoves.FireTeleport(a, FixVector2.Zero, new FixVector2(4, 4), target, false);
                    BattleUtil.MoveTeleport(b, FixVector2.Zero, new FixVector2(5, 5), target, false);
                    break;
            }

            Step();
            if (a.logicPosition != last.Item1)
            {
                arrivals.Add((frame, "a", a.logicPosition));
            }

            if (b.logicPosition != last.Item2)
            {
                arrivals.Add((frame, "b", b.logicPosition));
            }

            last = (a.logicPosition, b.logicPosition);
        }

        // The frame a jump starts on is already the first of its 11, so it arrives 10 frames
        // later: 0 gives 10, 3 gives 13, 10 gives 20, and the two jumps of frame 30 both land on
        // 40.
        Assert.Equal(
            [(10, "a", new FixVector2(1, 1)), (13, "b", new FixVector2(2, 2)), (20, "b", new FixVector2(3, 3)), (40, "a", new FixVector2(4, 4)), (40, "b", new FixVector2(5, 5))],
            arrivals);
        Assert.False(b.battleData.isImmune);
    }

    [Fact]
    public void TheFirstGateChoiceHoldsAndPullsTheRoomAfter85()
    {
        DamageWorld.Param("85", "300");
        Room(RoomMode.Story);
        var a = Player(1);
        var b = Player(2);
        // The third player enters no gate, which shows that the room moves on without waiting for
        // everyone to choose.
        _ = Player(3);
        BattleUtil.DoorEnterNext(a, LevelType.Elite);
        BattleUtil.DoorEnterNext(b, LevelType.Bonus);
        Assert.Equal(LevelType.Elite, GameData.gotoNextLevelType);
        Assert.Equal(0, NextLevelSteps());
        // Eleven frames are enough for the "300" delay. By then the next-level step has run once,
        // although two players entered a gate, and the held choice has become the current level
        // type and been cleared to None.
        Step(11);
        Assert.Equal((1, LevelType.Elite, LevelType.None), (NextLevelSteps(), MapManager.currLevelType, GameData.gotoNextLevelType));
    }

    [Fact]
    public void AStoryRoomLivesWhileAnyoneHasNotGivenUpAndAdvancesWithTheOfflineCounted()
    {
        Room(RoomMode.Story);
        var a = Player(1);
        var b = Player(2);
        a.battleData.isDead = true;
        b.battleData.isOnline = false;
        // The gate choice and the story rows have to be there before the check, because
        // CheckGameResult goes on to the next level within the same call.
        GameData.gotoNextLevelType = LevelType.Puzzle;
        StoryLevelRows();
        a.battleData.isReadyToNext = true;
        BattleUtil.CheckGameResult();
        Assert.Equal(1, NextLevelSteps()); // the dead player has not given up; the offline one counts as ready

        // Now one player has given up and the other has left, so nobody keeps the room alive. The
        // check reports a failed run, and the count of next-level steps stays at 1: a lost room
        // does not also advance.
        a.battleData.isGiveup = true;
        b.battleData.isLeave = true;
        BattleUtil.CheckGameResult();
        Assert.Contains(GameTest.Outside.Sent, s => s.Message is Mult1Result { PassLevel: false });
        Assert.Equal(1, NextLevelSteps());
    }

    [Fact]
    public void TheLastOneStandingInTheRingGetsRankOne()
    {
        Room(RoomMode.Chicken);
        var a = Player(1);
        var b = Player(2);
        NetProxy.userId = 1;
        GameData.battleData = a.battleData;
        b.battleData.isDead = true;
        b.battleData.multChikenRank = 2;
        GameData.gameLogicRunTime = 42;
        BattleUtil.CheckGameResult();
        // The check itself writes the survivor's rank and takes its survival time from
        // gameLogicRunTime, here 42. The dead player keeps the rank 2 it already had.
        Assert.Equal((1u, (Fix64)42, 2u), (a.battleData.multChikenRank, a.battleData.surviveTotalTime, b.battleData.multChikenRank));
        Assert.True(GameLogic.isPause);
        Assert.Equal((10301, 1u, 1u, 0), GameTest.Outside.LivenessTasks.Single());
    }

    [Fact]
    public void ABossLevelEndsOnceNoBossIsAliveAndTheWorldKeyIsGranted()
    {
        MapManager.sceneType = SceneType.Boss;
        MapManager.currWorldVo = new WorldVo { Id = 3, DropKey = 8 };
        world.room.mapScene!.transPos.Add(new FixVector2(2, 3));
        world.room.offsetX = 10;
        var boss = world.Enter(new ActorBase(), CampType.Monster, rowType: 2);
        // This living actor of row type 6 keeps the level open after the type 2 one has died, so
        // row type 2 alone does not decide who counts as a boss.
        var second = world.Enter(new ActorBase(), CampType.Monster, rowType: 6);
        boss.battleData.isDead = true;
        BattleUtil.CheckLevelResult(boss);
        Assert.False(MapManager.levelOver);
        second.battleData.isDead = true;
        BattleUtil.CheckLevelResult(second);
        Assert.True(MapManager.levelOver);
        Assert.Contains(GameTest.Outside.Sent, s => s.Message is GetKeyRequest { KeyId: 8 });
        var door = GameData.logicObjects.OfType<NextWorldDoor>().Single();
        // The door stands at the scene's transPos shifted by the room's offset: cell x is 2 + 10 =
        // 12, and y stays 3.
        Assert.Equal(MapManager.GetPos(12, 3), door.logicPosition);
    }

    [Fact]
    public void TheFriendBindingFactorScalesTheStoryKillReport()
    {
        // The number after each underscore is a factor in thousandths. The first entry applies
        // while the bound player, account 2, is in the run, and the second applies when it is not.
        ZQEventUserCallBackCFG.items["10002"] = new ZQEventUserCallBackVo { Id = 10002, ParaValue2 = "a_1500|b_1200|c_2000" };
        NetProxy.gameInfo = new GameInfo { BoundPlayer = new BoundInfo { AccountId = 2 } };
        Room(RoomMode.Story);
        NetProxy.berforeRoomInfo = NetProxy.roomInfo;
        var a = Player(1);
        _ = Player(2);
        GameData.battleData = a.battleData;
        a.battleData.monsterKills.Add(new MonsterKill { ActorId = 5, KillNum = 10 });
        BattleUtil.ShowResult(LevelResultEnum.Fail, 2, 3);
        // 10 kills × 1500 / 1000 = 15, reported together with the unscaled factor 1500.
        Assert.Equal((101u, 15u, 0u, 1500u), GameTest.Outside.OperationReports.Single());
        // Without uid 2 in actorDatas the bound player no longer takes part, so the factor drops
        // to 1200 / 1000 = 1.2.
        GameData.actorDatas.Remove(2);
        Assert.Equal((Fix64)1200 / 1000, BattleUtil.OperationDaiBPower());
    }

    [Theory]
    [InlineData(false, 0u, 1)]
    [InlineData(true, 0u, 0)]  // story mode: no lucky draw
    [InlineData(false, 5u, 0)] // at the cap: only the text, no draw
    [InlineData(false, 4u, 1)] // a gain clipped by the cap still draws
    public void TheLuckyAccessoryDrawsOncePerUpgradeOutsideStory(bool story, uint level, int draws)
    {
        DamageWorld.Param("190", "5");
        DamageWorld.Param("191", "0");
        for (uint l = 1; l <= 5; l++)
        {
            VorlithLevelCFG.items[TableKey.Of(l)] = new VorlithLevelVo { Level = l };
        }

        var hero = world.Hero();
        PlayerCFG.items[TableKey.Of(hero.battleData.cfgId)] = new PlayerVo { Id = hero.battleData.cfgId, SpEnergy = "100" };
        GameData.gameMode = story ? GameMode.Story : GameMode.Roguelike;
        hero.battleData.level = level;
        hero.battleData.accessorys.Add(new AccessoryVo { Group = 103, Parameter1 = "10000", Parameter2 = "2" });
        BattleUtil.UpgradeElementLevel(hero, 1);
        Assert.Equal(draws, world.draws.Count);
        // The upgrade gives one level and, outside story, the accessory's Parameter2 gives 2 more,
        // all cut at 5. From 0 the hero reaches 3, or 1 in story; from 4 the sum of 7 becomes 5;
        // at 5 nothing is added.
        Assert.Equal(level == 5 ? 5u : Math.Min(level + 1 + (story ? 0u : 2u), 5u), hero.battleData.level);
    }

    [Fact]
    public void TheRingClosesInAndGoesAfterPassingHalfTheRoom()
    {
        DamageWorld.Param("120", "5");
        DamageWorld.Param("128", "66");
        DamageWorld.Param("121", "300");
        DamageWorld.Param("122", "300");
        DamageWorld.Param("123", "30");
        DamageWorld.Param("124", "10");
        // The offset of 100 sets the room's own cells apart from world cells, so a ring that
        // measured without it would not tell the two monsters apart.
        var room = world.room;
        (room.mapSizeX, room.mapSizeY, room.offsetX) = (20, 10, 100);
        room.mapSceneAsset!.appointGifts.AddRange([new AppointItem(new FixVector2(1, 1)), new AppointItem(new FixVector2(2, 2))]);
        var inner = world.Monster(hp: 1000, at: MapManager.GetPos(101, 5)); // cell x = offset + 1
        var outer = world.Monster(hp: 1000, at: MapManager.GetPos(100, 5));
        var ring = room.ChickenStart();
        Assert.Equal(2, DropUtil.boxes.Count); // fewer points than "120": one chest and one draw per point
        Assert.Equal(["ring chest", "ring chest"], world.draws);
        Step(11);
        Assert.Equal(1, ring.chikenWidth);
        Step(2);
        Assert.True(outer.battleData.currHp < 1000);
        Assert.Equal(1000u, inner.battleData.currHp); // on the inner edge: safe
        // At 11 frames a closing, ten more take the width from 1 to 11. Half of the 20-cell side
        // is 10, so 11 is the first width past it, and there the ring is removed.
        Step(11 * 10);
        Assert.True(ring.isRemove);
        Assert.Equal(11, ring.chikenWidth);
    }
}

/// <summary>A ring match with monsters on and off the ring, run twice and once with drawing off: the run-state
/// hashes agree frame by frame.</summary>
public sealed class RingDeterminismTests : GameTest
{
    /// <summary>
    /// The reset comes first because the run lives in statics that would otherwise carry over from
    /// the run before. The drawing switch is set after it, so that the reset cannot undo the
    /// choice.
    /// </summary>
    private static List<ulong> Run(bool render)
    {
        GameStatics.ResetAll();
        GameData.RunRender = render;
        var world = new DamageWorld(seed: 21);
        DelayDoManager.Instance.Init();
        foreach (var (id, value) in new[] { ("120", "3"), ("128", "66"), ("121", "150"), ("122", "150"), ("123", "90"), ("124", "7") })
        {
            DamageWorld.Param(id, value);
        }

        var room = world.room;
        (room.mapSizeX, room.mapSizeY) = (8, 6);
        for (var i = 0; i < 5; i++)
        {
            room.mapSceneAsset!.appointGifts.Add(new AppointItem(new FixVector2(i, 1)));
            // The monsters stand on the diagonal from (0,0) to (4,4), so the closing ring reaches
            // them at different widths.
            world.Monster(hp: 60, at: MapManager.GetPos(i, i % 6));
        }

        room.ChickenStart();
        var hashes = new List<ulong>();
        for (var f = 0; f < 120; f++)
        {
            Game.Tests.Battle.Actors.ActorWorld.Step();
            hashes.Add(RunStateWriter.Compute());
        }

        return hashes;
    }

    [Fact]
    public void TwoRunsAndARunWithoutDrawingAgree()
    {
        var first = Run(true);
        Assert.Equal(first, Run(true));
        Assert.Equal(first, Run(false));
        // Each frame must hash differently; otherwise a hash that never changed would pass the
        // comparisons above without proving anything.
        Assert.Equal(120, first.Distinct().Count());
    }
}
