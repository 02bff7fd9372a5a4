using DevServer.Room;
using Game.Core;
using Game.Dungeon;
using Game.Net;
using Game.Shell;
using Game.UI.Common;
using Game.UI.Social;
using VlPb;

namespace Integration.Tests.Multiplayer;

/// <summary>The room screens of the real client against the dev server: an invitation from a second player accepted
/// from a run, and one more game from a result board; both go back to town first, and the room they lead to stays
/// open through the town's set-up.</summary>
public sealed class RoomScreenRunTests : SteppedClientRun
{
    public RoomScreenRunTests()
        : base("screens-player-a", log => new RoomServerOptions { ManualClock = true, StartCountdown = TimeSpan.Zero, Log = log })
    {
        StepUntil(() => NetProxy.gameInfo != null && NetManager.canTcp1HeartBeat, "the client's login");
        StepUntil(() => MapManager.sceneType == SceneType.Home, "the town after the login");
    }

    private bool tickRooms;

    /// <summary>Once a match runs, the room server forms one frame per rendered frame.</summary>
    protected override void BeforeStep()
    {
        if (tickRooms)
        {
            Rooms.Tick();
        }
    }

    protected override void OnMessage(MsgHead id, Google.Protobuf.ByteString body, NetChannel channel)
    {
        base.OnMessage(id, body, channel);
        if (id == MsgHead.MsgIdS2CNotifyGamestart && NetProxy.isMultPlayer && Game.Battle.GameData.logicObjects.Count == 0)
        {
            MatchHero.SpawnAll();
        }
    }

    private static WindowManager Windows => WindowManager.Instance!;

    private static T Window<T>(string key)
        where T : Engine.Component => Windows.windowDic[key].GetComponent<T>()!;

    /// <summary>Rendered frames through which the window must stay open.</summary>
    private void StaysOpen(string key, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            Host.Step();
            Clock.Advance(FrameTime);
            Assert.True(Windows.HasWindow(key), $"{key} closed {i} frames after it opened");
        }
    }

    [Fact]
    public void AnInvitationAcceptedFromARunAndOneMoreGameLeadToWaitingRoomsThatTheTownLeavesOpen()
    {
        var me = NetProxy.userId;
        using var bob = RawPeer.LogIn(Service, "screens-player-b");

        // Bob makes a private arena room, joins it and invites the client, who sees the card.
        bob.SendGame(MsgHead.MsgIdC2SCreateroom, new CreateRoomRequest { RoomMode = RoomMode.Chicken, IsPrivate = true });
        var made = bob.ExpectGame(MsgHead.MsgIdS2CCreateroom, CreateRoomResponse.Parser);
        bob.JoinRoom(made.RoomAddr.RoomId);
        bob.SendGame(MsgHead.MsgIdC2SInviteFriend, new InviteFriend { Uid = { me }, RoomId = made.RoomAddr.RoomId, RoomMode = RoomMode.Chicken });
        StepUntil(() => Windows.HasWindow(WindowKey.InviteTipView), "the invitation card");
        var card = Window<InviteTipView>(WindowKey.InviteTipView);
        Assert.Equal(RoomMode.Chicken, card.curr!.RoomMode);

        // Accepted as if from a run: the confirmation, then back to town and the join.
        MapManager.sceneType = SceneType.Level;
        card.Accept();
        StepUntil(() => Windows.HasWindow(WindowKey.MakeSureView), "the confirmation of leaving the run");
        Window<MakeSureView>(WindowKey.MakeSureView).Sure();
        StepUntil(() => Windows.HasWindow(WindowKey.MultRoomWaitingView) && NetProxy.roomInfo?.UserInfos.Count == 2, "the waiting room of Bob's room");
        Assert.Equal(SceneType.Home, MapManager.sceneType);
        var waiting = Window<MultRoomWaitingView>(WindowKey.MultRoomWaitingView);
        Assert.Equal((true, RoomMode.Chicken), (waiting.isServer, waiting.roomMode));
        Assert.False(NetProxy.isHost);
        Assert.True(waiting.startBtn.Node.ActiveSelf);
        StaysOpen(WindowKey.MultRoomWaitingView, 60);

        // One more game from a result board: the room is left, the town entered, and a new private arena room made.
        ResultScreens.OneMore(WindowKey.BattleDetailView, RoomMode.Chicken);
        StepUntil(() => Windows.HasWindow(WindowKey.MultRoomWaitingView) && NetProxy.roomInfo is { } room && room.RoomId != made.RoomAddr.RoomId && room.HostId == me, "the waiting room of a new own room");
        Assert.False(Windows.HasWindow(WindowKey.MultRoomView));
        Assert.Equal(RoomMode.Chicken, NetProxy.roomInfo!.RoomMode);
        Assert.True(Window<MultRoomWaitingView>(WindowKey.MultRoomWaitingView).teamBtn.Node.ActiveSelf);
        StaysOpen(WindowKey.MultRoomWaitingView, 60);
    }

    [Fact]
    public void TwoPlayersMeetByInvitationInAPrivateArenaRoomAndPlayItToTheWinnersBanner()
    {
        var me = NetProxy.userId;
        using var bob = RawPeer.LogIn(Service, "screens-player-c");

        // The client makes an arena room from the lobby (always private), befriends Bob and invites him from the panel.
        Windows.OpenWindow(WindowKey.MultRoomView);
        StepUntil(() => Windows.HasWindow(WindowKey.MultRoomView), "the lobby");
        Window<MultRoomView>(WindowKey.MultRoomView).SelectRoom(RoomMode.Chicken);
        StepUntil(() => Windows.HasWindow(WindowKey.MultRoomWaitingView) && NetProxy.roomInfo?.UserInfos.Count == 1, "the client's own room");
        Assert.True(NetProxy.isHost);
        var panel = Windows.windowDic[WindowKey.MultRoomWaitingView].GetComponentInChildren<InviteView>()!;
        // Bob was never met, so the add answer finds no recent player to move; the fresh friend list brings him.
        NetSend.AddFriend(bob.UserId, Platform.None, "");
        NetSend.GetFriendStatus();
        StepUntil(() => panel.friendList.Any(r => r.Node.ActiveSelf && r.friend?.Uid == bob.UserId), "Bob on the friends tab");
        panel.friendList.First(r => r.friend?.Uid == bob.UserId).InviteFriend();
        var invitation = bob.ExpectGame(MsgHead.MsgIdS2CInviteFriend, InviteFriendResponse.Parser);
        Assert.Equal((NetProxy.roomInfo!.RoomId, RoomMode.Chicken), (invitation.RoomId, invitation.RoomMode));
        bob.JoinRoom(invitation.RoomId);
        StepUntil(() => NetProxy.roomInfo?.UserInfos.Count == 2 && Rooms.Counters.Accepted >= 2, "Bob in the waiting room");

        // The host's team start; Bob leaves the running match, which the client wins.
        var waiting = Window<MultRoomWaitingView>(WindowKey.MultRoomWaitingView);
        Assert.True(waiting.teamBtn.Node.ActiveSelf);
        waiting.TeamStart();
        tickRooms = true;
        StepUntil(() => NetProxy.isMultPlayer && MapManager.sceneType == SceneType.MultBattle, "the arena match");
        bob.Room.Send(MsgHead.MsgIdC2SLeaveroom, new LeaveRoomRequest());
        StepUntil(() => Windows.HasWindow(WindowKey.BattleResultView), "the winner's banner");
        var banner = Window<BattleResultView>(WindowKey.BattleResultView);
        Assert.False(banner.exitBtn.Node.ActiveSelf);
        Assert.Equal(1u, Game.Battle.GameData.battleData!.multChikenRank);
        Assert.Equal([me, bob.UserId], Game.Battle.GameData.actorDatas.Keys);

        // The winner's banner leads by itself to the detail board of a room the players made: a row per player.
        StepUntil(() => Windows.HasWindow(WindowKey.BattleDetailView), "the detail board");
        Assert.False(Windows.HasWindow(WindowKey.BattleResultView));
        Assert.False(Windows.HasWindow(WindowKey.HonorResultView));
        var board = Window<BattleDetailView>(WindowKey.BattleDetailView);
        Assert.Equal([me, bob.UserId], board.battleDetailPlayerItems.Where(i => i.Node.ActiveSelf).Select(i => i.battleData!.uid));
    }

    [Fact]
    public void TwoPlayersWhoEachStartAloneInAnArenaRoomAreMatchedIntoASystemRoomAndEarnHonour()
    {
        using var bob = RawPeer.LogIn(Service, "screens-player-d");
        Windows.OpenWindow(WindowKey.MultRoomView);
        StepUntil(() => Windows.HasWindow(WindowKey.MultRoomView), "the lobby");
        Window<MultRoomView>(WindowKey.MultRoomView).SelectRoom(RoomMode.Chicken);
        StepUntil(() => Windows.HasWindow(WindowKey.MultRoomWaitingView) && NetProxy.roomInfo?.UserInfos.Count == 1, "the client's own room");
        var waiting = Window<MultRoomWaitingView>(WindowKey.MultRoomWaitingView);
        var own = NetProxy.roomInfo!.RoomId;

        // Alone, the start button asks for matchmaking; so does Bob; the dev server puts both in one system room.
        waiting.StartGame();
        StepUntil(() => waiting.isfast, "the matchmaking countdown");
        bob.SendGame(MsgHead.MsgIdC2SFastenterroom, new FastEnterRoomRequest { RoomMode = RoomMode.Chicken });
        var found = bob.ExpectGame(MsgHead.MsgIdS2CNotifyFastrnterroom, FastEnterRoomNotify.Parser);
        StepUntil(() => NetProxy.roomInfo is { IsSystem: true } room && room.RoomId != own && waiting.isServer, "the client in the system room");
        bob.JoinRoom(found.RoomAddr.RoomId);
        StepUntil(() => NetProxy.roomInfo!.UserInfos.Count == 2, "both in the system room");
        Assert.False(waiting.startBtn.Node.ActiveSelf || waiting.closeBtn.Node.ActiveSelf || waiting.teamBtn.Node.ActiveSelf || waiting.shareBtn.Node.ActiveSelf);
        Assert.Equal(LanguageManager.GetText("210365"), waiting.descTxt.Text);
        Assert.All(waiting.multRoomPlayers1, s => Assert.False(s.kickBtn.Node.ActiveSelf));

        // The system room starts by itself; Bob leaves, the client wins and the game server answers its honour.
        var before = NetProxy.gameInfo!.HonorValue;
        tickRooms = true;
        StepUntil(() => NetProxy.isMultPlayer && MapManager.sceneType == SceneType.MultBattle, "the matched arena match");
        bob.Room.Send(MsgHead.MsgIdC2SLeaveroom, new LeaveRoomRequest());
        StepUntil(() => Windows.HasWindow(WindowKey.BattleResultView), "the winner's banner");
        tickRooms = false;
        Assert.True(NetProxy.isServerCreate);
        StepUntil(() => NetProxy.gameInfo!.HonorValue > before, "the honour answer");

        // From a matchmaking room the banner leads to the honour result, which counts up to the new points.
        StepUntil(() => Windows.HasWindow(WindowKey.HonorResultView), "the honour result");
        Assert.False(Windows.HasWindow(WindowKey.BattleResultView));
        Assert.False(Windows.HasWindow(WindowKey.BattleDetailView));
        Window<HonorResultView>(WindowKey.HonorResultView).Close();
        StepUntil(() => Windows.HasWindow(WindowKey.BattleDetailView), "the detail board after the honour result");
    }
}
