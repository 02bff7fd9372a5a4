using Client;
using DevServer;
using DevServer.Game;
using Engine;
using Game.Core;
using Game.Net;
using Game.Startup;
using Google.Protobuf;
using Integration.Tests.Multiplayer;
using VlPb;

namespace Integration.Tests.Account;

/// <summary>A real client, booted on a stepped host, logged in on the dev server's game server: requests go out through
/// its request builders and its own answer handlers change its session state.</summary>
public abstract class AccountSession : IDisposable
{
    /// <summary>Frames a wait may take.</summary>
    private const int FrameBound = 60_000;

    /// <summary>How long a frame waits at most for what the client has under way; past it the frame goes on.</summary>
    private static readonly TimeSpan SettleBound = TimeSpan.FromSeconds(2);

    private static readonly string[] Watched =
    [
        EventType.Net_ReadMail, EventType.Net_GetMailAttachment, EventType.DailySignRewardSuccess, EventType.Net_UnlockRoleSuccess,
        EventType.Net_ChangeRoleSuccess, EventType.Net_EquipItemSuccess, EventType.UpdateMoney,
    ];

    protected readonly SharedLog serverLog = new();
    protected readonly DevServerHost service;
    private readonly ManualClock clock = new(new DateTime(2026, 3, 5, 12, 0, 0, DateTimeKind.Utc));
    protected readonly EngineHost host;
    private readonly LogCapture log;
    private readonly SettledWebTransport transport = new(new StandardWebTransport());
    private long deliveredCost;
    private long unhandledAside;
    private long unarrivedAside;
    protected readonly List<MsgHead> dispatched = [];
    protected readonly List<string> events = [];

    protected AccountSession()
    {
        GameStatics.ResetAll();
        log = Log.Capture();
        Log.SetSinks(log);
        MatchReplay.LoadTables();
        service = new DevServerHost(new DevServerOptions { Log = serverLog });
        service.Start();
        PlatformServices.UseDesktop(PlatformSettings.LoadShipped() with
        {
            ServiceHeaderName = service.ServiceHeaderName,
            ServiceHeaderValue = service.ServiceHeaderValue,
            DesktopPlayerId = "account-player",
            DesktopDeviceId = "account-device",
            DesktopLoginRegion = "sign|US",
        });
        NetManager.HeartBeatPacer = new NoRounds();
        NetManager.MessageHandler = (id, body, channel) =>
        {
            dispatched.Add(id);
            if (channel == NetChannel.Tcp1)
            {
                deliveredCost += new Packet { MsgType = id, Body = body }.CalculateSize() + SocketTcpClient.FrameOverhead;
            }

            NetProxy.ProcessMessage(id, body, channel);
        };
        host = new EngineHost(new HostOptions { Clock = clock, RandomSeed = 3, FrameTime = 0.05f, WebTransport = transport });
        Define.VersionUrl = service.VersionFileUrl;
        StartScene.Register(host);
        host.LoadScene(StartScene.Name);
        StepUntil(() => NetProxy.gameInfo != null && NetManager.canTcp1HeartBeat, "the client's login");

        // The town entry that follows the login makes the run record (it draws the worlds and elements): requests
        // are made from the town, after it, so that what a test compares is not changed under it.
        StepUntil(() => Game.Dungeon.MapManager.sceneType == Game.Dungeon.SceneType.Home
            && Equals(Accounts.ProfileOf(NetProxy.userId)?.ShortInfo, Profile.ShortInfo), "the town after the login, its run record on the server");

        // The town's own requests (the talent keeper asks for the talents, for one) may still be unanswered here; a
        // test's exchange would take such a late answer for its own. The server answers a connection in order.
        Settle();
        foreach (var name in Watched)
        {
            EventSystem.AddEvent(name, e => events.Add(e.type));
        }
    }

    protected static GameInfo Profile => NetProxy.gameInfo!;

    protected AccountModel Accounts => service.Game!.Accounts;

    protected GameInfo ServerProfile => Accounts.ProfileOf(NetProxy.userId)!;

    /// <summary>Records these events too from now on.</summary>
    protected void Watch(params string[] names)
    {
        foreach (var name in names)
        {
            EventSystem.AddEvent(name, e => events.Add(e.type));
        }
    }

    public void Dispose()
    {
        host.Dispose();
        transport.Dispose();
        service.Dispose();
        log.Dispose();
        GameStatics.ResetAll();
    }

    protected void StepUntil(Func<bool> condition, string what)
    {
        var frames = 0;
        while (!condition())
        {
            if (++frames > FrameBound)
            {
                Assert.Fail($"Timed out waiting for {what}. Server log:\n{serverLog}");
            }

            host.Step();
            clock.Advance(TimeSpan.FromSeconds(0.05));
            if (!condition())
            {
                AwaitUnderWay();
            }
        }
    }

    /// <summary>Waits until what the client has under way has come to an end: its web transfers, the game-server
    /// connect and login, the packets the game server has taken and not dealt with, and the frames it wrote that have
    /// not reached the client's queue. A frame with nothing under way goes on at once. One whose wait passes the bound
    /// goes on too, and what was still under way then is set aside (a connection closed under a packet or a frame
    /// never finishes it), until the counts come back below it.</summary>
    private void AwaitUnderWay()
    {
        transport.WaitForTransfers(SettleBound);
        var game = service.Game!;
        long Unhandled() => game.Received.Count - game.Handled;
        long Unarrived() => game.SentBytes + (game.SentFrames * SocketTcpClient.FrameOverhead)
            - deliveredCost - (NetManager.Instance.socketTpcClient1?.Intake.Pending ?? 0);
        var settled = SpinWait.SpinUntil(
            () => (!NetProxy.LoginAnswerAwaited(SettleBound) || EventSystem.HasQueued) && Unhandled() <= unhandledAside && Unarrived() <= unarrivedAside,
            SettleBound);
        unhandledAside = settled ? Math.Min(unhandledAside, Math.Max(0, Unhandled())) : Math.Max(0, Unhandled());
        unarrivedAside = settled ? Math.Min(unarrivedAside, Math.Max(0, Unarrived())) : Math.Max(0, Unarrived());
    }

    /// <summary>Steps until every request sent so far has been answered and the answers handled: a heart beat goes
    /// out last and the server answers in order, so its answer comes after theirs.</summary>
    protected void Settle()
    {
        host.Step();
        var before = dispatched.Count(d => d == MsgHead.MsgIdS2CHeartBeat);
        NetSend.Tcp1HeartBeat();
        StepUntil(() => dispatched.Count(d => d == MsgHead.MsgIdS2CHeartBeat) > before, "the answers to the requests sent so far");
        host.Step();
    }

    /// <summary>Sends through the builder and steps until the answer was handled and the events it raised delivered.</summary>
    protected void Exchange(Action send, MsgHead answer)
    {
        var before = dispatched.Count(d => d == answer);
        send();
        StepUntil(() => dispatched.Count(d => d == answer) > before, $"answer {answer}");
        host.Step();
    }

    private sealed class NoRounds : IHeartBeatPacer
    {
        public bool WaitNextRound(WaitHandle stop)
        {
            stop.WaitOne();
            return false;
        }
    }
}
