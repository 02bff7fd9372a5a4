using DevServer.Room;
using Game.Core;
using Game.Dungeon;
using Game.Net;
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
        // As the client program does: the answers open the real windows.
        NetWindows.Opener = new WindowManagerOpener();
        StepUntil(() => NetProxy.gameInfo != null && NetManager.canTcp1HeartBeat, "the client's login");
        StepUntil(() => MapManager.sceneType == SceneType.Home, "the town after the login");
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
    public void An_invitation_accepted_from_a_run_and_one_more_game_lead_to_waiting_rooms_that_the_town_leaves_open()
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
}
