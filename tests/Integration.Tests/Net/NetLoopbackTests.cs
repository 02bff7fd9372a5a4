using DevServer;
using DevServer.Game;
using Engine;
using Game.Core;
using Game.Net;
using Game.Shell;
using Game.Startup;
using Google.Protobuf;
using Tests.Shared;
using VlPb;

namespace Integration.Tests.Net;

/// <summary>The client's login chain end to end over loopback: desktop sign-in, HTTP login, game-server TCP, heart beat, reconnect.</summary>
public sealed class NetLoopbackTests : IDisposable
{
    /// <summary>Frames a wait may take while the messages move: 6,000 s of the stepped clock, past every retry and
    /// reconnect timer of the client.</summary>
    private const int FrameBound = 60_000;

    private readonly SharedLog serverLog = new();
    private readonly DevServerHost service;
    private readonly GameServer game;
    private readonly ManualClock clock = new(new DateTime(2026, 3, 5, 12, 0, 0, DateTimeKind.Utc));
    private readonly EngineHost host;
    private readonly LogCapture log;
    private readonly SteppedRounds pacer = new();
    private readonly List<(MsgHead Id, ByteString Body)> dispatched = [];
    private readonly PlatformSettings settings;

    public NetLoopbackTests()
    {
        GameStatics.ResetAll();
        log = Log.Capture();
        Log.SetSinks(log);
        service = new DevServerHost(new DevServerOptions { Log = serverLog });
        service.Start();
        game = new GameServer(service.Data, serverLog);
        game.Start();

        // The client's own settings carry the same header pair as the service's.
        settings = PlatformSettings.LoadShipped() with
        {
            ServiceHeaderName = service.ServiceHeaderName,
            ServiceHeaderValue = service.ServiceHeaderValue,
            DesktopPlayerId = "it-player-7",
            DesktopDeviceId = "it-device-9",
            DesktopLoginRegion = "it-sign|US",
        };
        PlatformServices.UseDesktop(settings);
        NetManager.HeartBeatPacer = pacer;
        NetManager.MessageHandler = (id, body, _) =>
        {
            dispatched.Add((id, body));
            NetProxy.ProcessMessage(id, body);
        };
        host = new EngineHost(new HostOptions { Clock = clock, RandomSeed = 3, FrameTime = 0.1f });

        // The boot chain starts from the dev server's version file, which gives the service address.
        Define.VersionUrl = service.VersionFileUrl;
        StartScene.Register(host);
        host.LoadScene(StartScene.Name);
    }

    public void Dispose()
    {
        host.Dispose();
        game.Dispose();
        service.Dispose();
        log.Dispose();
        GameStatics.ResetAll();
    }

    private static WindowManager Windows => WindowManager.Instance!;

    /// <summary>Steps frames (each moving the wall clock by the frame time) until the condition holds.</summary>
    private void StepUntil(Func<bool> condition, string what)
    {
        // The messages either way are the progress: a wait fails when they stand still for the stall bound, or when
        // they move for more frames than any timer of the client takes without the condition coming.
        long Moved() => game.Handled + game.SentFrames + dispatched.Count;
        var stall = new Stall(Moved());
        for (var frames = 0; !condition(); frames++)
        {
            if (frames > FrameBound || stall.Stalled(Moved()))
            {
                Assert.Fail($"Waited in vain for {what} ({frames} frames, nothing moved for {stall.Idle.TotalSeconds:0} s). Server log:\n{serverLog}");
            }

            host.Step();
            clock.Advance(TimeSpan.FromSeconds(0.1));
            Thread.Sleep(1);
        }
    }

    private int Answers(MsgHead id) => dispatched.Count(d => d.Id == id);

    [Fact]
    public void SignInLoginHeartBeatAndReconnectAfterAGameServerRestart()
    {
        StepUntil(() => Answers(MsgHead.MsgIdS2CLogin) == 1, "the login answer");
        var answer = LoginResponse.Parser.ParseFrom(dispatched.First(d => d.Id == MsgHead.MsgIdS2CLogin).Body);
        Assert.Equal(ErrorCode.EcSuccess, answer.RetCode);
        Assert.Equal("it-player-7", answer.GameInfo.NickName);
        Assert.Equal(NetProxy.userId, answer.GameInfo.UserId);
        var login = service.Data.Logins.Single();
        Assert.Equal(("7", "it-player-7"), (login.Platform, login.Acc));
        var request = LoginRequest.Parser.ParseFrom(game.Received.Single(p => p.MsgType == MsgHead.MsgIdC2SLogin).Body);
        Assert.Equal(("it-sign", "US", true, "it-device-9"), (request.Sign, request.Region, request.IsAndroid, request.DeviceId));
        Assert.Equal("US", SDKManager.Instance!.region);

        // The dispatcher allows heart beats on a successful login; here the test stands in for it.
        NetManager.canTcp1HeartBeat = true;
        TimeUtil.serverTime = 1_800_000_000;
        pacer.Round();
        StepUntil(() => Answers(MsgHead.MsgIdS2CHeartBeat) == 1, "the heart-beat answer");
        Assert.Equal(1, game.CountReceived(MsgHead.MsgIdC2SHeartBeat));

        // Losing the game server opens the reconnect window, which repeats the login until it is back.
        game.Stop();
        StepUntil(() => Windows.HasWindow(NetManager.DisConnectView), "the reconnect window");
        StepUntil(() => service.Data.Logins.Count >= 3, "two more account logins while the game server is down");
        Assert.False(NetManager.Instance.IsTcp1Connected);

        game.Start();
        StepUntil(() => Answers(MsgHead.MsgIdS2CLogin) == 2, "the login answer after the restart");
        StepUntil(() => !Windows.HasWindow(NetManager.DisConnectView), "the reconnect window to close");
        Assert.True(NetManager.Instance.IsTcp1Connected);
        Assert.Equal(1, game.LoggedInCount);

        // Secrets stay out of the log: the session token, the device id and the platform player id.
        Assert.DoesNotContain(log.Messages, m => m.Contains(NetProxy.token, StringComparison.Ordinal)
            || m.Contains("it-device-9", StringComparison.Ordinal) || m.Contains("it-player-7", StringComparison.Ordinal)
            || m.Contains(service.ServiceHeaderValue, StringComparison.Ordinal));
        Assert.DoesNotContain(NetProxy.token, serverLog.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void AGameServerFloodClosesTheConnectionAtItsBoundAndTheSessionLogsInAgain()
    {
        const long Bound = 256 * 1024;
        SocketTcpClient.IntakeBound = Bound;
        StepUntil(() => Answers(MsgHead.MsgIdS2CLogin) == 1, "the login answer");
        var flooded = NetManager.Instance.socketTpcClient1!;

        // Frames of an id the client does not handle, as fast as the server can write them, until nobody listens.
        var burst = Enumerable.Repeat(GameServer.FrameOf(MsgHead.MsgIdS2CHeartBeat, new HeartBeatResponse()), 4096).SelectMany(f => f).ToArray();
        var flood = new Thread(() =>
        {
            while (flooded.socketStatus != SocketStatus.Close)
            {
                game.SendRawToAll(burst);
            }
        });
        flood.Start();
        StepUntil(() => flooded.socketStatus == SocketStatus.Close, "the flooded connection to be given up");
        Assert.True(flood.Join(Stall.Quiet));

        Assert.InRange(flooded.Intake.Peak, 1, Bound);
        Assert.Single(log.Messages, m => m.Contains("wait for the main thread; closing the connection", StringComparison.Ordinal));

        // The reconnect window repeats the account login until the game server answers a new login.
        StepUntil(() => Answers(MsgHead.MsgIdS2CLogin) == 2 && !Windows.HasWindow(NetManager.DisConnectView), "the login after the flood");
        Assert.True(NetManager.Instance.IsTcp1Connected);
        Assert.Equal(0, flooded.Intake.Pending);
    }

    [Fact]
    public void ALoginWithAStaleTokenIsRefusedByTheGameServer()
    {
        using var client = new System.Net.Sockets.TcpClient("127.0.0.1", game.Port) { NoDelay = true };
        var stream = client.GetStream();
        stream.Write(GameServer.FrameOf(MsgHead.MsgIdC2SLogin, new LoginRequest { UserId = 10001, Token = "forged" }));
        var header = new byte[2];
        stream.ReadTimeout = (int)Stall.Quiet.TotalMilliseconds;
        stream.ReadExactly(header);
        var body = new byte[(header[0] << 8) | header[1]];
        stream.ReadExactly(body);
        var packet = Packet.Parser.ParseFrom(body);
        Assert.Equal(MsgHead.MsgIdS2CLogin, packet.MsgType);
        Assert.NotEqual(ErrorCode.EcSuccess, LoginResponse.Parser.ParseFrom(packet.Body).RetCode);

        // Notices on demand reach every open connection.
        Assert.Equal(1, game.SendToAll(MsgHead.MsgIdS2CNotifyDisconnect, new ServerNotifyDisConnect { Reason = 1 }));
        stream.ReadExactly(header);
        body = new byte[(header[0] << 8) | header[1]];
        stream.ReadExactly(body);
        Assert.Equal(MsgHead.MsgIdS2CNotifyDisconnect, Packet.Parser.ParseFrom(body).MsgType);
    }

    /// <summary>The heart-beat thread, one round at a time.</summary>
    private sealed class SteppedRounds : IHeartBeatPacer
    {
        private readonly SemaphoreSlim done = new(0);
        private readonly SemaphoreSlim go = new(0);

        public bool WaitNextRound(WaitHandle stop)
        {
            done.Release();
            while (!go.Wait(20))
            {
                if (stop.WaitOne(0))
                {
                    return false;
                }
            }

            return true;
        }

        public void Round()
        {
            Assert.True(done.Wait(Stall.Quiet));
            go.Release();
            Assert.True(done.Wait(Stall.Quiet));
            done.Release();
        }
    }
}
