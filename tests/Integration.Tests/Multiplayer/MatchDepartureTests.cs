using System.Globalization;
using DevServer.Room;
using Engine;
using Game.Battle;
using Game.Core;
using Game.Dungeon;
using Game.Net;
using Game.Shell;
using Game.Sim;
using Game.UI.Common;
using VlPb;

namespace Integration.Tests.Multiplayer;

/// <summary>How a player goes from a shared story match: by giving up on the death screen, which leaves his hero in
/// the match as a ghost that the other players see as one, or by going to the town, which takes him out of the room.</summary>
/// <remarks>Player A is the real client on a stepped engine host, drawn; player B speaks the protocol by hand. The
/// room server is stepped by hand, so every frame holds exactly the commands the test sent for it.</remarks>
public sealed class MatchDepartureTests : SteppedClientRun
{
    private const uint RoomSeed = 424_242;

    private readonly LogCapture seen;

    public MatchDepartureTests()
        : base("departure-player-a", log => new RoomServerOptions { ManualClock = true, StartCountdown = TimeSpan.Zero, RoomSeed = RoomSeed, Log = log })
    {
        seen = Log.Capture();
    }

    private RawPeer? bob;
    private uint roomId;
    private uint frame;

    protected override void OnDispose()
    {
        bob?.Dispose();
        seen.Dispose();
    }

    /// <summary>Both players in one story room, the match started and its first frames run on the client.</summary>
    private RawPeer StartMatch()
    {
        StepUntil(() => NetProxy.gameInfo != null && NetManager.canTcp1HeartBeat, "the client's login");
        StepUntil(() => MapManager.sceneType == SceneType.Home, "the town after the login");
        bob = RawPeer.LogIn(Service, "departure-player-b");
        NetSend.CreateRoom(RoomMode.Story, false);
        StepUntil(() => NetProxy.roomInfo != null && NetManager.Instance.socketUdpClient1 != null, "the client's room join");
        bob.JoinRoom(NetProxy.roomInfo!.RoomId);
        roomId = NetProxy.roomInfo!.RoomId;
        StepUntil(() => NetProxy.roomInfo!.UserInfos.Count == 2 && Rooms.Counters.Accepted >= 2, "both players in the room");
        NetSend.GameStartReady();
        StepUntil(() => NetProxy.isMultPlayer, "the match start on the client");

        Run(30);
        StepUntil(() => MapManager.sceneType != SceneType.Home && GameData.actorDatas.Values.All(d => d.actorBase?.drawnObject != null), "both heroes drawn in the match's map");

        // The town's news board, which the town entry opened after the login, is closed as the player would.
        WindowManager.Instance!.CloseWindow(WindowKey.BoardCastView);
        return bob;
    }

    /// <summary>Forms frames on the room server, each holding B's commands given for it (sent before the first),
    /// and steps the client until it has run each.</summary>
    private void Run(int frames, params (LockStepType Type, int[] Paras)[] first)
    {
        for (var i = 0; i < frames; i++)
        {
            if (i == 0 && first.Length > 0)
            {
                foreach (var (type, paras) in first)
                {
                    bob!.Command(type, paras);
                }

                AwaitPending(roomId, first.Length);
            }

            Rooms.Tick();
            frame++;
            bob!.NextFrame();
            bob.KeepAlive();
            var wanted = frame;
            StepOnArrival(() => GameLogic.gameLogicFrame > wanted, "frame " + wanted.ToString(CultureInfo.InvariantCulture) + " on the client");
        }
    }

    [Fact]
    public void APlayerWhoGivesUpIsDrawnAsAGhostOnTheOtherPlayersScreen()
    {
        using var renderer = new SkiaRenderer();
        Host.Renderer = renderer;
        var peer = StartMatch();
        var hero = (ActorPlayer)GameData.actorDatas[peer.UserId].actorBase!;
        var costume = hero.drawnObject!.Name;

        // B's hero dies (by the test's hand, in A's simulation only) and B gives up reviving: every peer turns the
        // hero into a ghost, which A draws in the ghost body, neither the costume nor a monster's.
        hero.Die();
        Run(1, (LockStepType.C2CreviveGiveUp, []));
        Run(30);
        Assert.True(hero.isGhost);
        Assert.NotEqual(costume, hero.drawnObject!.Name);
        Assert.Equal("actor_ghost", hero.drawnObject.Name);
        Assert.True(NetProxy.isMultPlayer);

        // DEPARTURE_PICTURES=folder keeps the picture of A's screen: A's hero beside B's ghost.
        if (Environment.GetEnvironmentVariable("DEPARTURE_PICTURES") is { } pictures)
        {
            Directory.CreateDirectory(pictures);
            renderer.SavePng(Path.Combine(pictures, "ghost-on-peer.png"));
        }
    }

    /// <summary>The ways a player goes from a running match to the town that do not leave its room themselves: the
    /// back key on the death screen, and the back key's return-to-town question during play.</summary>
    public static TheoryData<string> WaysToTheTown => ["the death screen's back key", "the return-to-town question"];

    [Theory]
    [MemberData(nameof(WaysToTheTown))]
    public void APlayerWhoGoesToTheTownDuringAMatchLeavesItsRoom(string way)
    {
        var peer = StartMatch();
        var me = NetProxy.userId;
        var windows = WindowManager.Instance!;
        if (way == "the death screen's back key")
        {
            GameData.battlePlayer!.Die();
            StepUntil(() => windows.HasWindow(WindowKey.LevelResultView), "the death screen");
            Host.Input.PressBack();
        }
        else
        {
            Host.Input.PressBack();
            StepUntil(() => windows.HasWindow(WindowKey.MakeSureView), "the return-to-town question");
            windows.windowDic[WindowKey.MakeSureView].GetComponent<MakeSureView>()!.Sure();
        }

        StepUntil(() => MapManager.sceneType == SceneType.Home && !NetProxy.isMultPlayer, "the town");

        // The room server takes A's leave as its room connection reads it, not on a relay step, so no frame is formed
        // until it has: a frame formed before would still be sent to A and could reach A's client in the town (and be
        // ignored there) after the count below, however long the wait.
        StepUntil(() => !Rooms.GetRoom(roomId)!.Online.Contains(me), "the room server's taking of A's leave");

        var before = seen.Messages.Count();

        // The room server goes on with B alone: A's leave is in B's frames, and A's client gets no more of them.
        for (var i = 0; i < 100; i++)
        {
            Rooms.Tick();
            peer.NextFrame();
            Host.Step();
            Clock.Advance(FrameTime);
        }

        Assert.Contains(peer.Frames.Values, f => f.Info.Any(c => c.Uid == me && c.Type == LockStepType.S2CplayerLeave));
        Assert.DoesNotContain(Rooms.GetRoom(roomId)!.Online, u => u == me);
        Assert.DoesNotContain(seen.Messages.Skip(before), m => m.Contains("arrived while no match runs", StringComparison.Ordinal));
    }
}
