/*
 * Checks NetSend's room builders, above all those that also change NetProxy or NetSend fields,
 * close a connection, assemble a loadout or hold back a repeat. A test puts its starting state
 * into static fields, calls a builder, then reads the requests recorded in Sent and the fields
 * that should have changed. Outside.Sent is the wider record, where connection closes appear as
 * negative ids between the requests. For the joins, FullProfile and SetUpRun arrange the input and
 * ExpectedLoadout states the UserInfo that must come out.
 */
using Game.Battle;
using Game.Net;
using Game.Sim;
using VlPb;

namespace Game.Tests.Net;

/// <summary>The room builders with rules of their own: the creation mode, the cancel that closes the room server
/// first, leaving, the loadout of a join and the once-per-match honour report.</summary>
public sealed class BuilderRoomTests : NetTest
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so this runs before every one of them. The
    /// user id 4711 has to match the UserId in ExpectedLoadout.
    /// </summary>
    public BuilderRoomTests()
    {
        NetProxy.gameInfo = Profile();
        NetProxy.userId = 4711;
    }

    [Fact]
    public void CreatingARoomRemembersItsModeForTheAnswer()
    {
        NetSend.CreateRoom(RoomMode.Score, true);

        Assert.Equal(RoomMode.Score, NetSend.roomMode);
        var sent = Assert.Single(Sent);
        Assert.Equal((NetChannel.Tcp1, MsgHead.MsgIdC2SCreateroom), (sent.Channel, sent.Id));
        Assert.Equal(new CreateRoomRequest { RoomMode = RoomMode.Score, IsPrivate = true }, sent.Message);
    }

    [Fact]
    public void CancellingTheMatchClosesTheRoomServerBeforeTheGameServerIsTold()
    {
        NetSend.CancelFastEnterRoom(RoomMode.Story);

        // The outside world records the connection manager's closes among the requests, in order.
        var order = Outside.Sent.Select(s => s.Id).ToList();
        // IndexOf gives -1 for a missing entry, so the lower bound 0 fails the test when no close
        // was recorded. The upper bound is one before the cancel request: with the cancel at index
        // 1, the close must be at 0.
        Assert.InRange(order.IndexOf(-2), 0, order.IndexOf((int)MsgHead.MsgIdC2SCancelFast) - 1);
        var sent = Assert.Single(Sent);
        Assert.Equal((NetChannel.Tcp1, MsgHead.MsgIdC2SCancelFast), (sent.Channel, sent.Id));
        Assert.Equal(new CancelFastRequest { RoomMode = RoomMode.Story }, sent.Message);
    }

    public static TheoryData<string> LeaveCases => ["LeaveRoom", "Leave3Room"];

    [Theory]
    [MemberData(nameof(LeaveCases))]
    public void LeavingForgetsTheRoomAndTheMatchBeforeTheRequestAndClosesNothing(string builder)
    {
        NetProxy.roomInfo = new RoomInfo { RoomId = 9001 };
        // Both fields start on the same object, so the NotNull check below shows that leaving
        // clears the current room but keeps the previous one.
        NetProxy.berforeRoomInfo = NetProxy.roomInfo;
        NetProxy.isMultPlayer = true;
        NetProxy.isStarting = true;
        (RoomInfo? Room, bool Mult, bool Starting) atSend = (new RoomInfo(), true, true);
        // Captures the state at the moment something is recorded, which a check after the call
        // could not tell from a late reset. The starting values are the opposite of the expected
        // ones, so the test also fails if nothing is recorded.
        Outside.Recorded += _ => atSend = (NetProxy.roomInfo, NetProxy.isMultPlayer, NetProxy.isStarting);

        if (builder == "LeaveRoom")
        {
            NetSend.LeaveRoom();
        }
        else
        {
            NetSend.Leave3Room(9001);
        }

        Assert.Equal((null, false, false), atSend);
        Assert.NotNull(NetProxy.berforeRoomInfo);
        Assert.DoesNotContain(Outside.Sent, s => s.Id < 0); // the connections are closed by the room server's notice of the own leave
        var sent = Assert.Single(Sent);
        if (builder == "LeaveRoom")
        {
            Assert.Equal((NetChannel.Tcp2, MsgHead.MsgIdC2SLeaveroom), (sent.Channel, sent.Id));
            // This request has no fields on the wire, while the team variant below has to name its
            // room.
            Assert.Empty(sent.Body);
        }
        else
        {
            Assert.Equal((NetChannel.Tcp1, MsgHead.MsgIdC2S3V3Leaveroom), (sent.Channel, sent.Id));
            Assert.Equal(new NewPvpInfo { RoomId = 9001 }, sent.Message);
        }
    }

    /// <summary>
    /// Looks at the local state alone and makes no claim about a request, so the reset must not
    /// depend on one having gone out.
    /// </summary>
    [Fact]
    public void LeavingWithTheRoomServerGoneStillForgetsTheRoom()
    {
        NetProxy.roomInfo = new RoomInfo { RoomId = 9001 };
        NetProxy.isMultPlayer = true;

        NetSend.LeaveRoom();

        Assert.Null(NetProxy.roomInfo);
        Assert.False(NetProxy.isMultPlayer);
    }

    /// <summary>
    /// Holds more than a join may carry, to show what is picked. Hero 3 has two equipment entries
    /// and two costumes, of which the first of each is used (item 3001, dress 3002), and hero 1's
    /// entries must be passed over.
    /// </summary>
    private static GameInfo FullProfile()
    {
        var profile = Profile();
        profile.ActorEquip.Add(new ActorEquip { RoleId = 1, EquipSlot = { new EquipSlot { Slot = 0, ItemId = 3009 } } });
        profile.ActorEquip.Add(new ActorEquip { RoleId = 3, EquipSlot = { new EquipSlot { Slot = 0, ItemId = 3001 } } });
        profile.ActorEquip.Add(new ActorEquip { RoleId = 3, EquipSlot = { new EquipSlot { Slot = 1, ItemId = 3002 } } });
        profile.WorldLevels.Add(new WorldLevel { Id = 1, Level = 3 });
        profile.WorldLevels.Add(new WorldLevel { Id = 2, Level = 1 });
        profile.UnlockItems.AddRange([3001, 3002]);
        profile.LockItems.AddRange([3003, 3004]);
        // The entry with item id 0 must be dropped, while 7 is appended to the locked items,
        // giving 3003, 3004, 7.
        profile.UnlockingItems.Add(new UnlockItem { ItemId = 0 });
        profile.UnlockingItems.Add(new UnlockItem { ItemId = 7 });
        profile.UsedWorldKeys.AddRange([601, 602]);
        profile.DressInfo.Add(new AvatarInfo { ActorId = 1, DressId = 1001 });
        profile.DressInfo.Add(new AvatarInfo { ActorId = 3, DressId = 3002 });
        profile.DressInfo.Add(new AvatarInfo { ActorId = 3, DressId = 3003 });
        profile.AccessoryLevelInfo.Add(3001, 2);
        profile.AccessoryLevelInfo.Add(3002, 1);
        profile.HonorLevel = 6;
        profile.TalentTrees.Add(new TalentTree { TalentId = 51, TalentLevel = 2 });
        return profile;
    }

    /// <summary>
    /// The loadout for hero 3, shared by both joins. They differ in the used world keys, which the
    /// room-server join carries and the team-room join omits.
    /// </summary>
    private static UserInfo ExpectedLoadout(bool withUsedWorldKeys)
    {
        var info = new UserInfo
        {
            UserId = 4711,
            RoleId = 3,
            NickName = "Nia",
            ActorEquip = new ActorEquip { RoleId = 3, EquipSlot = { new EquipSlot { Slot = 0, ItemId = 3001 } } },
            WorldLevels = { new WorldLevel { Id = 1, Level = 3 }, new WorldLevel { Id = 2, Level = 1 } },
            UnlockItems = { 3001, 3002 },
            LockItems = { 3003, 3004, 7 },
            DressId = 3002,
            AccessoryLevel = { { 3001, 2 }, { 3002, 1 } },
            HonorLevel = 6,
            Buffs = { new BuffValueNew { BuffId = 80101, BuffTime = 4 } },
            TalentTrees = { new TalentTree { TalentId = 51, TalentLevel = 2 } },
            Elements = { 5, 2 },
        };
        if (withUsedWorldKeys)
        {
            info.UsedWorldKeys.Add([601, 602]);
        }

        return info;
    }

    /// <summary>
    /// Buffs come from the run record in NetProxy.shortInfo and elements from GameData.battleData,
    /// so both must be set for a full loadout. Without them the two lists stay empty, as the test
    /// of the hero without equipment shows.
    /// </summary>
    private static void SetUpRun()
    {
        NetProxy.gameInfo = FullProfile();
        NetProxy.shortInfo = new ShortInfo { BuffsNew = { new BuffValueNew { BuffId = 80101, BuffTime = 4 } } };
        GameData.battleData = new BattleData();
        GameData.battleData.elements.AddRange([5, 2]);
    }

    [Fact]
    public void TheRoomServerJoinCarriesTheWholeLoadout()
    {
        SetUpRun();

        NetSend.JoinPvpRoom(9001, true, 57);

        var sent = Assert.Single(Sent);
        Assert.Equal((NetChannel.Tcp2, MsgHead.MsgIdC2SPvpJoinRoom), (sent.Channel, sent.Id));
        var expected = new PvpJoinRoomRequeset
        {
            UserId = 4711,
            RoomId = 9001,
            Reconnect = true,
            LastNumber = 57,
            UserInfo = ExpectedLoadout(withUsedWorldKeys: true),
        };
        // Generated protobuf messages compare by field value, and repeated fields in order, so one
        // wrong or missing loadout entry fails here.
        Assert.Equal(expected, sent.Message);
    }

    [Fact]
    public void TheTeamRoomJoinIsOnTheGameServerAndLeavesTheUsedKeysOut()
    {
        SetUpRun();

        NetSend.JoinPvp3Room(9002);

        var sent = Assert.Single(Sent);
        Assert.Equal((NetChannel.Tcp1, MsgHead.MsgIdC2S3V3Joinroom), (sent.Channel, sent.Id));
        Assert.Equal(new NewPvpJoinRoomRequest { RoomId = 9002, UserInfo = ExpectedLoadout(withUsedWorldKeys: false) }, sent.Message);
    }

    [Fact]
    public void AHeroWithoutEquipmentOrCostumeJoinsWithoutThem()
    {
        var profile = FullProfile();
        // Hero 2 has no entry in ActorEquip or DressInfo, so the message field stays null and the
        // dress id stays at its default 0. The locked items belong to the account and are still
        // sent.
        profile.RoleId = 2;
        NetProxy.gameInfo = profile;

        NetSend.JoinPvpRoom(9001, false, 1);

        var info = ((PvpJoinRoomRequeset)Assert.Single(Sent).Message).UserInfo;
        Assert.Null(info.ActorEquip);
        Assert.Equal(0u, info.DressId);
        Assert.Empty(info.Buffs); // no run record
        Assert.Empty(info.Elements); // no battle data
        Assert.Equal([3003u, 3004u, 7u], info.LockItems);
    }

    /// <summary>
    /// Both joins need the profile for the loadout and must give up before sending when it is null.
    /// </summary>
    [Fact]
    public void JoiningWithoutAProfileSendsNothing()
    {
        NetProxy.gameInfo = null;
        NetSend.JoinPvpRoom(9001, false, 1);
        NetSend.JoinPvp3Room(9001);
        Assert.Empty(Sent);
    }

    /// <summary>The room (none, a player's room, a system room); what goes out: room-server result, honour.</summary>
    public static TheoryData<bool?, string[]> HonorCases => new()
    {
        { null, ["Tcp2 MsgIdC2SMult2Result 3"] },
        { false, ["Tcp2 MsgIdC2SMult2Result 3"] },
        { true, ["Tcp2 MsgIdC2SMult2Result 3", "Tcp1 MsgIdC2SHonorRank 3"] },
    };

    /// <summary>
    /// The second call must add nothing, because sendRank is already set by the first. The honour
    /// report needs a room with IsSystem true; having no room counts the same as a player's room.
    /// </summary>
    [Theory]
    [MemberData(nameof(HonorCases))]
    public void TheFinishingPlaceIsReportedOncePerMatchAndForHonourOnlyFromASystemRoom(bool? isSystem, string[] expected)
    {
        NetProxy.roomInfo = isSystem is { } system ? new RoomInfo { IsSystem = system } : null;

        NetSend.GetHonor(3);
        NetSend.GetHonor(3);

        Assert.True(NetProxy.sendRank);
        Assert.Equal(expected, Sent.Select(Describe));
    }

    [Fact]
    public void AfterTheNextMatchStartsTheFinishingPlaceGoesOutAgain()
    {
        NetSend.GetHonor(2);
        NetProxy.sendRank = false; // the match start clears it
        NetSend.GetHonor(1);

        Assert.Equal(["Tcp2 MsgIdC2SMult2Result 2", "Tcp2 MsgIdC2SMult2Result 1"], Sent.Select(Describe));
    }

    /// <summary>
    /// The builder takes the member first and the room second, the reverse of the field order on
    /// the wire. 9001 is 70 * 128 + 41, so its varint is 41 with the continuation bit (0xA9)
    /// followed by 70 (0x46).
    /// </summary>
    [Fact]
    public void TheTeamKickWritesTheRoomAsFieldOneAndTheMemberAsFieldTwo()
    {
        NetSend.Kick3Player(uid: 12, roomId: 9001);

        var sent = Assert.Single(Sent);
        Assert.Equal((NetChannel.Tcp1, MsgHead.MsgIdC2S3V3Kickplayer), (sent.Channel, sent.Id));

        // Tag 8 (field 1, varint) 9001, then tag 16 (field 2, varint) 12.
        Assert.Equal(new byte[] { 8, 0xA9, 0x46, 16, 12 }, sent.Body);
    }

    /// <summary>
    /// Proto3 leaves a false bool off the wire, so a failed run sends an empty body. A passed one
    /// sends tag 8 (field 1, varint) and the value 1.
    /// </summary>
    [Theory]
    [InlineData(false, new byte[0])]
    [InlineData(true, new byte[] { 8, 1 })]
    public void TheCooperativeResultCarriesThePassOnlyWhenPassed(bool isPass, byte[] body)
    {
        NetSend.Mult1Result(isPass);

        var sent = Assert.Single(Sent);
        Assert.Equal((NetChannel.Tcp2, MsgHead.MsgIdC2SMult1Result), (sent.Channel, sent.Id));
        Assert.Equal(body, sent.Body);
    }

    /// <summary>
    /// Turns a request into text such as "Tcp2 MsgIdC2SMult2Result 3" for comparing whole
    /// sequences. A message of another class still yields a line, without a rank, so an unexpected
    /// request is not hidden.
    /// </summary>
    private static string Describe(SentMessage s) => s.Message switch
    {
        Mult2Result m => $"{s.Channel} {s.Id} {m.Rank}",
        GetHonorByRank h => $"{s.Channel} {s.Id} {h.Rank}",
        _ => $"{s.Channel} {s.Id}",
    };
}
