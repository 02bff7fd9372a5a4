using DevServer.Room;
using VlPb;

namespace Integration.Tests.Room;

/// <summary>Starts a room server on a free loopback port, stepped by hand unless a test says otherwise, and stops
/// it and every test client afterwards.</summary>
public abstract class RoomTestBase : IDisposable
{
    protected const uint Alice = 1001;
    protected const uint Bob = 1002;
    protected const uint Carol = 1003;

    private readonly List<RoomTestClient> clients = [];
    private readonly List<RoomServer> servers = [];

    protected RoomTestBase()
    {
        Server = StartServer(new RoomServerOptions { ManualClock = true, StartCountdown = TimeSpan.Zero, Log = Log });
    }

    protected SharedLog Log { get; } = new();

    protected RoomServer Server { get; private set; }

    /// <summary>Replaces the default server with one of other options.</summary>
    protected RoomServer StartServer(RoomServerOptions options)
    {
        foreach (var running in servers)
        {
            running.Stop();
        }

        var server = new RoomServer(options);
        servers.Add(server);
        server.Start();
        Server = server;
        return server;
    }

    internal RoomTestClient Client(uint userId)
    {
        var client = new RoomTestClient(Server.Port, userId);
        clients.Add(client);
        return client;
    }

    protected static void WaitUntil(Func<bool> condition, string what) =>
        Assert.True(SpinWait.SpinUntil(condition, RoomTestClient.Bound), "timed out waiting until " + what);

    /// <summary>Waits until the server has taken this many datagrams in all (a taken command is queued by then).</summary>
    protected void WaitAccepted(long count) => WaitUntil(() => Server.Counters.Accepted >= count, $"{count} datagrams were accepted");

    /// <summary>A room of <see cref="Alice"/> (host) and <see cref="Bob"/>, both joined with their datagram sockets
    /// introduced, and its match started; the start notices are read.</summary>
    internal (RoomTestClient Alice, RoomTestClient Bob, uint RoomId) StartedMatch(RoomMode mode = RoomMode.Story)
    {
        var grant = Server.CreateRoom(mode, true, Alice);
        var roomId = grant.Room!.RoomId;
        Assert.Equal(ErrorCode.EcSuccess, Server.Admit(roomId, Bob));
        var alice = Client(Alice);
        var bob = Client(Bob);
        Assert.Equal(ErrorCode.EcSuccess, alice.Join(roomId).RetCode);
        Assert.Equal(ErrorCode.EcSuccess, bob.Join(roomId).RetCode);
        Assert.Equal(Bob, alice.Expect(MsgHead.MsgIdS2CNotifyEnterroom, EnterRoomNotify.Parser).UserInfo.UserId);
        var before = Server.Counters.Accepted;
        alice.Probe();
        bob.Probe();
        WaitAccepted(before + 2);
        alice.Send(MsgHead.MsgIdC2SGamestartrReady, new GameStartReadyRequest());
        foreach (var client in new[] { alice, bob })
        {
            client.Expect(MsgHead.MsgIdS2CNotifyGamestartReady, GameStartReadyNotify.Parser);
            Assert.Equal(Alice, client.Expect(MsgHead.MsgIdS2CNotifyGamestart, GameStartNotify.Parser).HostId);
        }

        return (alice, bob, roomId);
    }

    public void Dispose()
    {
        foreach (var client in clients)
        {
            client.Dispose();
        }

        foreach (var server in servers)
        {
            server.Dispose();
        }

        GC.SuppressFinalize(this);
    }
}
