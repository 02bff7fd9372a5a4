/*
 * Covers how a match starts from a stored room record and how members leave it. MatchTest prepares
 * the config tables, the GameLogic and a logged-in player, and offers Member, Room and Start to
 * build a room, store it in NetProxy and deliver the start notice. MatchStartTests varies those
 * records, then reads the resulting state from NetProxy, GameData, MapManager and SRandom, along
 * with the sent messages, calls and events. That state is static, so a test that starts two
 * matches for comparison has to reset it in between.
 */
using Engine;
using Game.Battle;
using Game.Config;
using Game.Dungeon;
using Game.Net;
using Game.Shell;
using Game.Tests.Config;
using VlPb;

namespace Game.Tests.Net;

/// <summary>Base of the room and match tests: the sample tables, a logic-frame driver and a logged-in player, with
/// builders of room records.</summary>
public abstract class MatchTest : NetTest
{
    /// <summary>
    /// The player's id lies between the other ids used in the ordering tests, 12 and 9000, so the
    /// player is neither first nor last there.
    /// </summary>
    protected const uint Me = 4711;

    protected MatchTest()
    {
        var pass = ConfigTestData.ReadAll(ConfigTestData.SampleFiles());
        // A failed table load stops the test here with the load's own report, instead of later
        // with a puzzling match state.
        Assert.True(pass.Success, pass.ToString());
        GameData.gameLogic = new GameLogic(1);
        // Logging in outside the login scene builds no run, so GameData.actorDatas is still empty
        // when a test begins.
        InLoginScene = false;
        LogIn(Profile(Me));
        // Calls made by the login are dropped, so that tests can compare the whole list with what
        // the match start or the leave does.
        Calls.Clear();
    }

    /// <summary>A member's loadout: hero 1 in its first costume unless told otherwise.</summary>
    protected static UserInfo Member(uint userId, uint roleId = 1, uint dressId = 1001, uint teamId = 0)
    {
        var member = new UserInfo { UserId = userId, RoleId = roleId, DressId = dressId, NickName = "p" + userId, TeamId = teamId };
        member.Elements.Add([1, 2]);
        return member;
    }

    protected static RoomInfo Room(RoomMode mode, uint seed, params UserInfo[] members)
    {
        // The player is the host, and the seed goes into RandomCode, so rooms with the same seed
        // can be compared draw by draw.
        var room = new RoomInfo { RoomId = 77, RoomMode = mode, HostId = Me, RandomCode = seed };
        room.UserInfos.Add(members);
        return room;
    }

    /// <summary>The room is stored, as a join answer would, then the start notice comes through the dispatcher.</summary>
    protected void Start(RoomInfo room)
    {
        // The notice has an empty body, so everything the start uses about the room comes from
        // this field. It must be set before the notice is delivered.
        NetProxy.roomInfo = room;
        DeliverBytes(MsgHead.MsgIdS2CNotifyGamestart, [], NetChannel.Tcp2);
    }

    /// <summary>What the match start left in the run state: each player's slot, hero, costume and elements, in order.</summary>
    protected static List<string> Players() =>
        [.. GameData.actorDatas.Select(e => $"{e.Key}:{e.Value.multFlagIndex}:{e.Value.cfgId}:{e.Value.dressId}:{string.Join(",", e.Value.elements)}")];
}

/// <summary>The match start and a member's leave, reached through the dispatcher's start and leave notices.</summary>
public sealed class MatchStartTests : MatchTest
{
    [Theory]
    [InlineData(RoomMode.Chicken)]
    [InlineData(RoomMode.Story)]
    public void ClientsGivenTheMembersInAnotherOrderBuildTheSameRunAndDrawTheSameNumbers(RoomMode mode)
    {
        List<string> Run(params uint[] order)
        {
            // The first run would otherwise still count as a running match, and the second start
            // notice would be ignored.
            GameData.actorDatas.Clear();
            NetProxy.isMultPlayer = false;
            var room = Room(mode, 4242, [.. order.Select(id => Member(id))]);
            // One member gets progress the others lack, so the members are not interchangeable
            // when the worlds are drawn.
            room.UserInfos.First(u => u.UserId == 9000).WorldLevels.Add(new WorldLevel { Id = 1, Level = 3 });
            Start(room);
            Assert.True(NetProxy.isMultPlayer);

            // The room record keeps the order it came in.
            Assert.Equal(order, room.UserInfos.Select(u => u.UserId));
            // The extra draw compares the state of the random generator: it agrees only if both
            // runs started from the same seed and used up the same draws. Clients in lockstep rely
            // on this.
            return [.. Players(), string.Join(",", MapManager.currWorlds), "next draw " + SRandom.Range(0, 1_000_000)];
        }

        var first = Run(9000, Me, 12);
        var second = Run(12, 9000, Me);

        Assert.Equal(first, second);
        // Slots follow ascending user id and not the order received: 12 takes slot 1, 4711 slot 2
        // and 9000 slot 3 in both runs.
        Assert.StartsWith("12:1:1:1001:", first[0], StringComparison.Ordinal);
        Assert.StartsWith($"{Me}:2:", first[1], StringComparison.Ordinal);
        Assert.StartsWith("9000:3:", first[2], StringComparison.Ordinal);
        if (mode == RoomMode.Chicken)
        {
            // One drawn element each, the carried item from the tuning table, the place count for the survival rank.
            Assert.All(GameData.actorDatas.Values, d => Assert.Single(d.elements));
            Assert.All(GameData.actorDatas.Values, d => Assert.Equal((30001u, 1u), (d.itemId, d.itemNum)));
            Assert.Equal(3u, GameData.multChikenRank);
        }
        else
        {
            // In the cooperative mode the members keep the two elements of their own loadout, with
            // no draw.
            Assert.All(GameData.actorDatas.Values, d => Assert.Equal([1u, 2u], d.elements));
        }
    }

    [Fact]
    public void TheOwnRecordIsTheHerosAndTheStartIsReportedWithItsElementsAndAccessories()
    {
        Listen(EventType.UpdateElement);
        var me = Member(Me, dressId: 1002);
        // Only 3001 has a level entry. Accessory 3002 is worn without one, so it is expected at
        // level 0 further down.
        me.AccessoryLevel.Add(3001, 1);
        me.ActorEquip = new ActorEquip { RoleId = 1 };
        me.ActorEquip.EquipSlot.Add(new EquipSlot { Slot = 0, ItemId = 3001 });
        me.ActorEquip.EquipSlot.Add(new EquipSlot { Slot = 1, ItemId = 3002 });
        NetProxy.gameInfo!.HonorLevel = 6;
        NetProxy.gameInfo.HonorValue = 640;
        // Set to true so that the check below proves the start resets it.
        NetProxy.sendRank = true;

        Start(Room(RoomMode.Chicken, 5, Member(12), me));

        var own = GameData.battleData!;
        Assert.Same(GameData.actorDatas[Me], own);
        Assert.Equal(("p4711", 1002u, 1002u), (own.nickName, own.dressId, own.dressVo!.Id));
        // The worn accessories also count as unlocked for the match, although the member's
        // UnlockItems is empty.
        Assert.Equal([3001u, 3002u], own.unlockAccessorys);
        Assert.Equal([(3001u, 1u), (3002u, 0u)], own.accessorys.Select(a => (a.Id, a.Level)));
        Assert.Equal(own.maxHp, own.currHp);
        Assert.True(own.maxHp > Fix64.Zero);
        Assert.Equal((6u, 640u, true, false), (NetProxy.honorLevel, NetProxy.honorValue, NetProxy.isHost, NetProxy.sendRank));
        Assert.Equal(SceneType.MultBattle, MapManager.sceneType);
        Assert.Equal([EventType.UpdateElement], Drain());
        // The order of these calls is checked as well, one accessory report for each worn item
        // before the mode's own progress. Window openings are left out.
        Assert.Equal(
            ["reportEvent 初始携带饰品 [饰品,3001]", "reportEvent 初始携带饰品 [饰品,3002]", "reportEvent 多人乱斗次数 []",
                "livenessProgress 10201 1 0 1", "funnyTaskProgress 4 1 0 1"],
            Calls.Where(c => !c.StartsWith("openWindow", StringComparison.Ordinal)));

        var flow = (SetRoundBeginFlow)Assert.Single(Sent, s => s.Id == MsgHead.MsgIdC2SSetRoundBeginFlow).Message;
        // Slots without content are sent as 0: the survival mode draws one element, so InitEle2
        // and InitEle3 are empty, and two accessories leave InitItem3 to InitItem5 empty.
        Assert.Equal(
            (1u, own.elements[0], 0u, 0u, 3001u, 3002u, 0u, 0u, 0u, 3u, MapManager.currWorld),
            (flow.RoleId, flow.InitEle1, flow.InitEle2, flow.InitEle3, flow.InitItem1, flow.InitItem2, flow.InitItem3,
                flow.InitItem4, flow.InitItem5, flow.BattleType, flow.Layer));
    }

    [Theory]
    [InlineData(RoomMode.Story, SceneType.Level, 2u, "多人生存次数", 10200u, true)]
    [InlineData(RoomMode.Share, SceneType.Level, 2u, "多人生存次数", 10200u, true)]
    [InlineData(RoomMode.Chicken, SceneType.MultBattle, 3u, "多人乱斗次数", 10201u, true)]
    [InlineData(RoomMode.Score, SceneType.MultScoreBattle, 4u, "多人抢分次数", 10202u, false)]
    public void EachModeEntersItsMapAndCountsItsOwnProgress(RoomMode mode, SceneType map, uint battleType, string report, uint liveness, bool funTask)
    {
        Start(Room(mode, 3, Member(Me, teamId: 1), Member(12, teamId: 2)));

        Assert.Equal(map, MapManager.sceneType);
        Assert.Contains($"reportEvent {report} []", Calls);
        Assert.Contains($"livenessProgress {liveness} 1 0 1", Calls);
        // The second progress id is derived from the first: 10200 gives 3, 10201 gives 4 and 10202
        // gives 5. For the score mode the test demands that the call with 5 is absent.
        Assert.Equal(funTask, Calls.Contains($"funnyTaskProgress {liveness - 10197} 1 0 1"));
        Assert.Equal(battleType, ((SetRoundBeginFlow)Sent.Single(s => s.Id == MsgHead.MsgIdC2SSetRoundBeginFlow).Message).BattleType);
    }

    [Fact]
    public void ARoomWithoutAModeBuildsThePlayersAndEntersNothing()
    {
        Start(Room(RoomMode.None, 3, Member(Me), Member(12)));

        // The players are built and the match counts as running before the mode is looked at, so a
        // mode without a map still leaves both in place.
        Assert.Equal(2, GameData.actorDatas.Count);
        Assert.True(NetProxy.isMultPlayer);
        Assert.Equal(SceneType.Home, MapManager.sceneType); // still the town it started in
        Assert.DoesNotContain(Sent, s => s.Id == MsgHead.MsgIdC2SSetRoundBeginFlow);
        Assert.DoesNotContain(Calls, c => c.StartsWith("reportEvent 多人", StringComparison.Ordinal));
    }

    [Fact]
    public void InAScoreRoomTheSlotIsTheTeamSoTeammatesShareIt()
    {
        Start(Room(RoomMode.Score, 3, Member(30, teamId: 2), Member(Me, teamId: 1), Member(20, teamId: 2)));

        // The slot comes from TeamId here, so 20 and 30 share slot 2. The players are still held
        // in ascending user id.
        Assert.Equal([(20u, 2), (30u, 2), (Me, 1)], GameData.actorDatas.Select(e => (e.Key, e.Value.multFlagIndex)));
    }

    [Fact]
    public void ASecondStartWhileTheMatchRunsChangesNothing()
    {
        Start(Room(RoomMode.Chicken, 8, Member(Me), Member(12)));
        var players = Players();
        // The draw count would reveal a second start that consumed random numbers even if the
        // players came out the same.
        var draws = SRandom.instance!.Draws;
        Sent.Clear();

        // Another seed and other members are used, so a start that did run would change the
        // players.
        Start(Room(RoomMode.Chicken, 99, Member(Me), Member(13), Member(14)));

        Assert.Equal(players, Players());
        Assert.Equal(draws, SRandom.instance!.Draws);
        Assert.Empty(Sent);
        Assert.Equal(SceneType.MultBattle, MapManager.sceneType);
    }

    [Fact]
    public void MetMembersGoToTheFrontOfTheRecentPlayersButFriendsStayWhereTheyAre()
    {
        var profile = NetProxy.gameInfo!;
        profile.Friends.Add(new Friend { Uid = 20, UserName = "friend", IsFriend = true });
        profile.Players.Add(new Friend { Uid = 5, UserName = "older" });
        profile.Players.Add(new Friend { Uid = 30, UserName = "known", HonorLevel = 4 });

        // Members are taken in ascending id and each is put at the front: 30 moves up first, then
        // 40 goes before it, and the older entry 5 slides to the end. The known player keeps the
        // stored name and honour level, while the friend 20 is not added.
        Start(Room(RoomMode.Story, 3, Member(Me), Member(20), Member(30), Member(40)));

        Assert.Equal([(40u, "p40", 0u), (30u, "known", 4u), (5u, "older", 0u)], profile.Players.Select(p => (p.Uid, p.UserName, p.HonorLevel)));
        Assert.Equal([20u], profile.Friends.Select(f => f.Uid));
    }

    [Fact]
    public void TheCooperativeModesPlayWithTheMembersProgressTogether()
    {
        var a = Member(Me);
        a.UsedWorldKeys.Add([50001, 50002]);
        a.UnlockItems.Add([3001, 3002]);
        a.WorldLevels.Add(new WorldLevel { Id = 2, Level = 3 });
        var b = Member(12);
        b.UsedWorldKeys.Add([50002, 50003]);
        b.UnlockItems.Add(3003);
        // Both members know world 2, at levels 5 and 3. The merged list has it once, at level 5.
        b.WorldLevels.Add([new WorldLevel { Id = 2, Level = 5 }, new WorldLevel { Id = 1, Level = 1 }]);
        var room = Room(RoomMode.Share, 3, a, b);

        Start(room);

        // Merged in ascending user id: member 12 before the player.
        Assert.Equal([50002u, 50003u, 50001u], NetProxy.usedWorldKeys);
        Assert.Equal([3003u, 3001u, 3002u], NetProxy.unlockItems);
        Assert.Equal([(2u, 5u), (1u, 1u)], NetProxy.worldLevels.Select(w => (w.Id, w.Level)));
        // The merge must not write the higher level back into the player's own record in the room.
        Assert.Equal(3u, a.WorldLevels[0].Level);
        Assert.Equal(4, MapManager.currWorlds.Count);
        // The run begins in the first of the drawn worlds, at level 1 and sublevel 1.
        Assert.Equal((SceneType.Level, MapManager.currWorlds[0], 1u, 1u), (MapManager.sceneType, MapManager.currWorld, MapManager.currLevel, MapManager.currSubLevel));
    }

    public static TheoryData<string, Action<RoomInfo>> Failures => new()
    {
        { "own place", room => room.UserInfos[0].UserId = 13 },
    };

    /// <summary>
    /// The last text is the expected line from Players: user id, slot, hero, costume, elements. An
    /// unknown costume becomes 0, an unknown hero becomes hero 1, and unknown elements such as 7
    /// are dropped while 1 and 2 stay.
    /// </summary>
    public static TheoryData<string, Action<UserInfo>, string> BadRecords => new()
    {
        { "costume", m => m.DressId = 999999, "12:1:1:0:1,2" },
        { "hero", m => m.RoleId = 999999, "12:1:1:1001:1,2" },
        { "hero 0", m => m.RoleId = 0, "12:1:1:1001:1,2" },
        { "empty", _ => { }, "12:1:1:0:" },
        { "accessory", m => Wear(m, 999999, 1000), "12:1:1:1001:1,2" },
        { "newer content", m => { m.TalentTrees.Add(new TalentTree { TalentId = 999, TalentLevel = 3 }); m.Elements.Add(7); m.DressId = 5000; }, "12:1:1:0:1,2" },
    };

    /// <summary>
    /// An accessory needs both parts to count as worn at a level: the level entry and the slot that
    /// names the item.
    /// </summary>
    private static void Wear(UserInfo member, uint item, uint level)
    {
        member.AccessoryLevel.Add(item, level);
        member.ActorEquip = new ActorEquip { RoleId = member.RoleId };
        member.ActorEquip.EquipSlot.Add(new EquipSlot { Slot = 0, ItemId = item });
    }

    [Theory]
    [MemberData(nameof(BadRecords))]
    public void OneMembersRecordNamingWhatTheContentLacksStartsTheMatchWithAFallbackAndOneWarning(string fault, Action<UserInfo> damage, string player)
    {
        using var capture = Log.Capture();
        var room = Room(RoomMode.Story, 8, Member(Me), Member(12));
        if (fault == "empty")
        {
            // The whole record is replaced in the list, leaving only the id. That is why the
            // action for "empty" does nothing and its expected line has no elements.
            room.UserInfos[1] = new UserInfo { UserId = 12 };
        }
        else
        {
            damage(room.UserInfos[1]);
        }

        // The copy is taken after the damage and before the start, so the last check detects
        // writes by the start alone.
        var sent = room.Clone();
        Start(room);

        Assert.True(NetProxy.isMultPlayer, fault);
        // Member 12 has the lower id and is therefore the first entry, although it is second in
        // the room.
        Assert.Equal(player, Players()[0]);
        Assert.Empty(GameData.actorDatas[12].accessorys);
        Assert.Equal(SceneType.Level, MapManager.sceneType);
        // One warning is expected per start, even for the case that combines an unknown talent,
        // element and costume.
        Assert.Single(capture.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("match start", StringComparison.Ordinal));
        Assert.DoesNotContain(capture.Entries, e => e.Level == LogLevel.Error);
        Assert.Equal(sent, room); // the room record is left as it came
    }

    [Theory]
    [MemberData(nameof(Failures))]
    public void AStartThatFailsLeavesNoMatchRunningSoTheNextStartNoticeCanStartIt(string fault, Action<RoomInfo> breakIt)
    {
        using var capture = Log.Capture();
        var broken = Room(RoomMode.Chicken, 8, Member(Me), Member(12));
        breakIt(broken);

        Start(broken);

        // A failed start has to take the running flag back. If it stayed set, the valid start
        // below would be ignored like a second start during a match.
        Assert.False(NetProxy.isMultPlayer, fault);
        Assert.Contains(capture.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("303", StringComparison.Ordinal));

        Start(Room(RoomMode.Chicken, 8, Member(Me), Member(12)));

        Assert.True(NetProxy.isMultPlayer);
        // Two players and not three: nothing of the failed attempt with member 13 may remain
        // beside the new ones.
        Assert.Equal(2, GameData.actorDatas.Count);
        Assert.Equal(SceneType.MultBattle, MapManager.sceneType);
    }

    [Fact]
    public void AStartWithoutAStoredRoomDoesNothingAtAll()
    {
        using var capture = Log.Capture();
        var draws = SRandom.instance!.Draws;

        // The notice is delivered directly because Start would store a room first.
        DeliverBytes(MsgHead.MsgIdS2CNotifyGamestart, [], NetChannel.Tcp2);

        Assert.False(NetProxy.isMultPlayer);
        Assert.Empty(capture.Entries);
        Assert.Empty(GameData.actorDatas);
        Assert.Equal(draws, SRandom.instance!.Draws);
        Assert.Empty(Sent);
        Assert.Empty(Calls);
    }

    [Fact]
    public void AMemberWithoutACostumeStartsTheMatchInTheHerosOwnLook()
    {
        Start(Room(RoomMode.Story, 3, Member(Me), Member(12, dressId: 0)));

        Assert.True(NetProxy.isMultPlayer);
        // A costume id of 0 means the member has none: it stays 0 and no costume record is
        // attached, while the other player's is still resolved.
        Assert.Equal((0u, (DressVo?)null), (GameData.actorDatas[12].dressId, GameData.actorDatas[12].dressVo));
        Assert.Equal(1001u, GameData.actorDatas[Me].dressVo!.Id);
    }

    [Fact]
    public void MembersInTwoServerOrdersMergeTheirProgressInOneOrderAndDrawTheSameWorlds()
    {
        (List<uint> Keys, List<(uint, uint)> Levels, List<uint> Worlds, int Next) Run(params uint[] order)
        {
            // The players, the scene and the running flag are static and left over from the
            // previous run, so both runs must begin from the same values.
            GameData.actorDatas.Clear();
            MapManager.sceneType = SceneType.Login;
            NetProxy.isMultPlayer = false;
            var room = Room(RoomMode.Story, 777, [.. order.Select(id => Member(id))]);
            foreach (var member in room.UserInfos)
            {
                // Each member brings worlds and keys of his own, so the merged order shows in the draw.
                var world = member.UserId % 3;
                // With ids 12, 4711 and 9000 the remainder by 3 is 0, 1 and 0. So 12 brings worlds
                // 1 and 4 at levels 2 and 2, 4711 brings worlds 2 and 3 at levels 2 and 1, and
                // 9000 brings worlds 1 and 4 at levels 2 and 0.
                member.WorldLevels.Add([new WorldLevel { Id = world + 1, Level = 2 }, new WorldLevel { Id = 4 - world, Level = member.UserId % 5 }]);
                member.UsedWorldKeys.Add(50000 + member.UserId);
                member.UnlockItems.Add(3000 + world);
            }

            Start(room);
            Assert.True(NetProxy.isMultPlayer);
            // The lists are copied, because the second run changes the static ones they come from.
            return ([.. NetProxy.usedWorldKeys], [.. NetProxy.worldLevels.Select(w => (w.Id, w.Level))], [.. MapManager.currWorlds], SRandom.Range(0, 1_000_000));
        }

        var first = Run(9000, Me, 12);
        var second = Run(12, 9000, Me);

        // Keys are merged in ascending user id: 50012, then 54711, then 59000.
        Assert.Equal([50012u, 50000u + Me, 59000u], first.Keys);
        Assert.Equal(first.Keys, second.Keys);
        Assert.Equal(first.Levels, second.Levels);
        Assert.Equal(first.Worlds, second.Worlds);
        Assert.Equal(first.Next, second.Next);
    }

    [Theory]
    [InlineData(MsgHead.MsgIdS2CNotifyLeaveroom, NetChannel.Tcp2)]
    [InlineData(MsgHead.MsgIdS2C3V3Leaveroom, NetChannel.Tcp1)]
    public void TheOwnLeaveClosesBothRoomSocketsAndTheWaitingWindowAndRaisesNothing(MsgHead id, NetChannel channel)
    {
        Listen(EventType.Net_UpdateRoomUsers, EventType.UpdateRoomPlayer);
        NetProxy.roomInfo = Room(RoomMode.Story, 1, Member(Me), Member(12));
        NetProxy.isMultPlayer = true;
        // A UDP client has to exist, or the null check after the leave would prove nothing.
        NetManager.Instance.ConnectUdp1("127.0.0.1", 9);
        // Emptied so that the list compared below holds only what the leave itself produces.
        GameTest.Outside.Sent.Clear();

        Deliver(id, new LeaveRoomNotify { UserId = Me }, channel);

        Assert.Null(NetProxy.roomInfo);
        Assert.False(NetProxy.isMultPlayer);
        Assert.Null(NetManager.Instance.socketUdpClient1);
        Assert.Equal([-2, -1], GameTest.Outside.Sent.Select(s => s.Id));
        Assert.Equal(["closeWindow MultRoomWaitingView"], Calls);
        Assert.Empty(Drain());
    }

    /// <summary>
    /// Net_UpdateRoomUsers needs both an open waiting window and a leaver found in the room.
    /// UpdateRoomPlayer comes in all three cases, even for the unknown id 99.
    /// </summary>
    [Theory]
    [InlineData(12u, true, new[] { EventType.Net_UpdateRoomUsers, EventType.UpdateRoomPlayer })]
    [InlineData(12u, false, new[] { EventType.UpdateRoomPlayer })]
    [InlineData(99u, true, new[] { EventType.UpdateRoomPlayer })]
    public void AnotherMembersLeaveUpdatesTheRoomAndTheBattleMarkers(uint leaver, bool waitingOpen, string[] events)
    {
        Listen(EventType.Net_UpdateRoomUsers, EventType.UpdateRoomPlayer);
        // Member 12 is listed twice to show that one leave removes one entry and leaves the other.
        var room = Room(RoomMode.Story, 1, Member(Me), Member(12), Member(12));
        NetProxy.roomInfo = room;
        if (waitingOpen)
        {
            WindowManager.Instance!.OpenWindow(RoomAnswers.MultRoomWaitingView);
            // The window is not there as soon as it is asked for, and a notice delivered too early
            // would be handled as if it were closed.
            Wait.Until(() => WindowManager.Instance!.HasWindow(RoomAnswers.MultRoomWaitingView), "the waiting room", Host);
        }

        Deliver(MsgHead.MsgIdS2CNotifyLeaveroom, new LeaveRoomNotify { UserId = leaver }, NetChannel.Tcp2);

        Assert.Equal(events, Drain());
        Assert.Equal(leaver == 12 ? [Me, 12u] : [Me, 12u, 12u], room.UserInfos.Select(u => u.UserId));
    }

    [Theory]
    [InlineData(MsgHead.MsgIdS2CNotifyLeaveroom, NetChannel.Tcp2)]
    [InlineData(MsgHead.MsgIdS2C3V3Leaveroom, NetChannel.Tcp1)]
    public void AnotherMembersLeaveWhileNoRoomIsStoredChangesNothingAndStillTellsTheMatchList(MsgHead id, NetChannel channel)
    {
        Listen(EventType.Net_UpdateRoomUsers, EventType.UpdateRoomPlayer);
        using var capture = Log.Capture();
        // Set so that the check at the end shows that another member's leave does not end the
        // match for this client.
        NetProxy.isMultPlayer = true;

        Deliver(id, new LeaveRoomNotify { UserId = 12 }, channel);

        Assert.Equal([EventType.UpdateRoomPlayer], Drain());
        Assert.DoesNotContain(capture.Entries, e => e.Level >= LogLevel.Warning);
        Assert.True(NetProxy.isMultPlayer);
        Assert.Empty(Calls);
    }

    [Fact]
    public void TheOwnLeaveIsToldByTheAccountIdAlsoBeforeAProfileExistsAndEndsTheStart()
    {
        // With no profile held, the leaver can only be recognised as the player by
        // NetProxy.userId, which the login in the base class has set.
        NetProxy.gameInfo = null;
        NetProxy.roomInfo = Room(RoomMode.Story, 1, Member(Me), Member(12));
        // A leave can arrive while the start is still under way, so this flag must be cleared
        // together with the room.
        NetProxy.isStarting = true;

        Deliver(MsgHead.MsgIdS2CNotifyLeaveroom, new LeaveRoomNotify { UserId = Me }, NetChannel.Tcp2);

        Assert.Equal((null, false), (NetProxy.roomInfo, NetProxy.isStarting));
        Assert.Equal(["closeWindow MultRoomWaitingView"], Calls);
    }
}
