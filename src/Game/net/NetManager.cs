using Engine;
using Google.Protobuf;
using VlPb;

namespace Game.Net;

/// <summary>Paces the heart-beat thread between its rounds.</summary>
/// <remarks>Called on the heart-beat thread. Tests inject a pacer that they step round by round.</remarks>
public interface IHeartBeatPacer
{
    /// <summary>Waits until the next round is due; false (or <paramref name="stop"/> set) ends the thread.</summary>
    bool WaitNextRound(WaitHandle stop);
}

/// <summary>The real pacer: one round per period of wall time.</summary>
public sealed class SleepPacer(TimeSpan period) : IHeartBeatPacer
{
    public bool WaitNextRound(WaitHandle stop) => !stop.WaitOne(period);
}

/// <summary>The network client: owner of the game-server connection (TCP1), the room-server connection (TCP2), the room
/// server's lock-step socket (UDP1) and the heart-beat thread.</summary>
/// <remarks>
/// Requests leave only through the three send operations; received packets reach the dispatcher on the main thread.
/// Threads: everything runs on the main thread except the heart-beat thread, which reads the connection references,
/// the heart-beat flags and <see cref="isDestory"/> (all volatile) and sends through the connections it finds. A
/// replaced or disposed connection stays a valid object while a heart beat is being sent on it (a dropped send).
/// </remarks>
public sealed class NetManager
{
    /// <summary>The window that repeats the login while the game server is lost.</summary>
    public const string DisConnectView = "DisConnectView";

    private static NetManager? Instance_;

    /// <summary>Game-server address and port, set by the account login.</summary>
    public static string ip = "";
    public static int port;

    /// <summary>Heart beats may go to the game server (set on a successful login answer, cleared by <see cref="CloseTcp1"/>).</summary>
    public static volatile bool canTcp1HeartBeat;

    /// <summary>Heart beats may go to the room server (set on a successful room join, cleared by <see cref="CloseTcp2"/>).</summary>
    public static volatile bool canTcp2HeartBeat;

    /// <summary>Reason of the last disconnect the game server announced; 0 = none; cleared when TCP1 connects.</summary>
    public static uint disconnectReason1;

    /// <summary>Paces the heart-beat thread; set before <see cref="Init"/> (tests step it).</summary>
    public static IHeartBeatPacer HeartBeatPacer { get; set; } = DefaultPacer();

    // The failure-log key of frames that are not packets; message ids keep to 32 bits, so it meets none of theirs.
    private const long NotAPacketKey = -1;

    /// <summary>Where received packets go; the dispatcher by default (benchmarks and tests may look on).</summary>
    internal static Action<MsgHead, ByteString, NetChannel> MessageHandler { get; set; } = NetProxy.ProcessMessage;

    private readonly ManualResetEvent stopHeartBeat = new(false);
    private volatile SocketTcpClient? tcp1;
    private volatile SocketTcpClient? tcp2;
    private volatile SocketUdpClient? udp1;
    private Thread? thread;
    private bool initialised;

    /// <summary>Stop flag of the heart-beat thread; set by <see cref="Shutdown"/>.</summary>
    public volatile bool isDestory;

    /// <summary>The room-server connection being made is a reconnect to a room in progress.</summary>
    public bool multReconncet;

    public static NetManager Instance => Instance_ ??= new NetManager();

    public SocketTcpClient? socketTpcClient1 => tcp1;

    public SocketTcpClient? socketTpcClient2 => tcp2;

    public SocketUdpClient? socketUdpClient1 => udp1;

    public bool IsTcp1Connected => tcp1?.IsConnected == true;

    public bool IsTcp2Connected => tcp2?.IsConnected == true;

    /// <summary>Listens to the network events and starts the heart-beat thread; once per process.</summary>
    public void Init()
    {
        if (initialised)
        {
            return;
        }

        initialised = true;
        EventSystem.AddEvent(EventType.RecieveMessage, OnRecieveMessage);
        EventSystem.AddEvent(EventType.Tcp_Connected, OnTcpConnected);
        EventSystem.AddEvent(EventType.Tcp_DisConnect, OnTcpDisConnect);
        var pacer = HeartBeatPacer;
        thread = new Thread(() => HeartBeat(pacer)) { IsBackground = true, Name = "HeartBeat" };
        thread.Start();
    }

    /// <summary>Opens a new game-server connection to <see cref="ip"/> and <see cref="port"/>, closing any old one first.</summary>
    /// <remarks>A program stepping frames faster than real time waits for the connection as it waits for the login
    /// answer (<see cref="NetProxy.LoginAnswerAwaited"/>), or a slow connect lets it run out of frames before the login
    /// lands.</remarks>
    public void ConnectTcp1()
    {
        CloseTcp1();
        var client = new SocketTcpClient(SocketType.Single);
        tcp1 = client;
        NetProxy.LoginSent();
        client.Connect(ip, port);
    }

    public void CloseTcp1()
    {
        var client = tcp1;
        tcp1 = null;
        client?.Dispose();
        canTcp1HeartBeat = false;
    }

    /// <summary>Opens a new room-server connection, closing any old one first.</summary>
    public void ConnectTcp2(string ip, int port, bool isReconnect)
    {
        CloseTcp2();
        multReconncet = isReconnect;
        var client = new SocketTcpClient(SocketType.Mult);
        tcp2 = client;
        client.Connect(ip, port);
    }

    public void CloseTcp2()
    {
        Record(NetChannel.Tcp2, -2, "CloseTcp2");
        var client = tcp2;
        tcp2 = null;
        client?.Dispose();
        canTcp2HeartBeat = false;
    }

    /// <summary>Opens the room server's lock-step socket, replacing any old one.</summary>
    public void ConnectUdp1(string ip, int port)
    {
        CloseUdp1();
        var client = new SocketUdpClient();
        udp1 = client;
        client.Connect(ip, port);
    }

    public void CloseUdp1()
    {
        Record(NetChannel.Udp1, -1, "CloseUdp1");
        var client = udp1;
        udp1 = null;
        client?.Dispose();
    }

    /// <summary>The game-server requests that have no answer message: the run snapshot and the play reports. A program
    /// stepping frames that waits for the server's answers need not wait for the server to read these.</summary>
    public static readonly System.Collections.Frozen.FrozenSet<MsgHead> Unanswered = System.Collections.Frozen.FrozenSet.ToFrozenSet(
    [
        MsgHead.MsgIdC2SSetShortinfo,
        MsgHead.MsgIdC2SSetGuideFlow,
        MsgHead.MsgIdC2SSetRoundFlow,
        MsgHead.MsgIdC2SSetRoundBeginFlow,
        MsgHead.MsgIdC2SSetAdsFlow,
        MsgHead.MsgIdC2SSetDieFlow,
        MsgHead.MsgIdC2SSetEleChangeFlow,
        MsgHead.MsgIdC2SSetBattleitemFlow,
        MsgHead.MsgIdC2SSetShareFlow,
    ]);

    /// <summary>Sends a message on the game-server connection; nothing happens while there is none.</summary>
    public void SendTcp1Message(MsgHead msgHead, IMessage message)
    {
        Record(NetChannel.Tcp1, (int)msgHead, message);
        tcp1?.Send(Pack(msgHead, message), answered: !Unanswered.Contains(msgHead));
    }

    /// <summary>Sends a message on the room-server connection; nothing happens while there is none.</summary>
    public void SendTcp2Message(MsgHead msgHead, IMessage message)
    {
        Record(NetChannel.Tcp2, (int)msgHead, message);
        tcp2?.Send(Pack(msgHead, message));
    }

    /// <summary>Sends a message as one room-server datagram; nothing happens while there is no socket.</summary>
    public void SendUdp1Message(MsgHead msgHead, IMessage message)
    {
        Record(NetChannel.Udp1, (int)msgHead, message);
        udp1?.Send(Pack(msgHead, message));
    }

    /// <summary>Sends a message by the send operation of its channel.</summary>
    public void Send(NetChannel channel, MsgHead msgHead, IMessage message)
    {
        switch (channel)
        {
            case NetChannel.Tcp1:
                SendTcp1Message(msgHead, message);
                break;
            case NetChannel.Tcp2:
                SendTcp2Message(msgHead, message);
                break;
            case NetChannel.Udp1:
                SendUdp1Message(msgHead, message);
                break;
        }
    }

    /// <summary>Tells the outside world's onlookers of a request or a room close; any thread (the heart beat sends too).</summary>
    private static void Record(NetChannel channel, int id, object message) =>
        OutsideWorld.Current.RequestSent(channel, id, message);

    /// <summary>The serialised envelope of a message.</summary>
    public static byte[] Pack(MsgHead msgHead, IMessage message) =>
        new Packet { MsgType = msgHead, Body = message.ToByteString() }.ToByteArray();

    /// <summary>Ends the heart beat and closes every socket; called when the start-up object is destroyed.</summary>
    public void Shutdown()
    {
        isDestory = true;
        stopHeartBeat.Set();
        CloseTcp1();
        CloseTcp2();
        CloseUdp1();
        var hb = thread;
        if (hb != null && hb != Thread.CurrentThread)
        {
            hb.Join(TimeSpan.FromSeconds(2));
        }
    }

    /// <summary>One received frame: the envelope is parsed and its id and body go to the dispatcher (main thread).</summary>
    public void OnRecieveMessage(EventData data)
    {
        // Plain bytes are taken as game-server traffic, the channel every message id may use.
        var (channel, bytes) = data.data switch
        {
            ReceivedFrame frame => (frame.Channel, frame.Bytes),
            byte[] plain => (NetChannel.Tcp1, plain),
            _ => (NetChannel.Tcp1, null),
        };
        if (bytes == null)
        {
            return;
        }

        // The envelope is read in place and the body handed on as a view of the frame's own bytes, which nothing
        // changes after the socket made them: no copy of the body and no envelope object per message.
        if (!Frame.TryReadEnvelope(bytes, out var id, out var bodyStart, out var bodyLength))
        {
            if (NetProxy.failureLog.ShouldWrite(NotAPacketKey, out var skipped))
            {
                Log.Warning($"OnRecieveMessage: dropped a frame of {bytes.Length} bytes that is not a packet.{LogThrottle.Repeats(skipped)}");
            }

            return;
        }

        var body = bodyLength == 0 ? ByteString.Empty : UnsafeByteOperations.UnsafeWrap(bytes.AsMemory(bodyStart, bodyLength));
        MessageHandler(id, body, channel);
    }

    public void OnTcpConnected(EventData data)
    {
        if (data.data is not SocketType type)
        {
            return;
        }

        Log.Info("OnTcpConnected:" + type);
        if (type == SocketType.Single)
        {
            disconnectReason1 = 0;

            // Connected: the wait ends until the request itself goes out (the region it carries may take frames).
            NetProxy.LoginAnswered();
            SDKManager.Instance?.LoginUser(true);
            WindowRequests.Current.CloseWindow(DisConnectView);
        }
        else
        {
            var lastFrame = NetProxy.isMultPlayer ? GameLogic.gameLogicFrame : 1u;
            NetSend.JoinPvpRoom(NetProxy.roomAddr?.RoomId ?? 0, multReconncet, lastFrame);
        }
    }

    public void OnTcpDisConnect(EventData data)
    {
        if (data.data is not SocketType type)
        {
            return;
        }

        Log.Info("OnTcpDisConnect:" + type);
        if (type == SocketType.Single)
        {
            NetProxy.LoginAnswered();
        }

        if (type != SocketType.Single || disconnectReason1 != 0)
        {
            return;
        }

        // The event names no connection: when the current game-server connection is still connecting or connected,
        // the loss is that of a connection replaced on purpose, and opening the window would only restart a login
        // that is already under way.
        var current = tcp1;
        if (current != null && current.socketStatus is SocketStatus.Connecting or SocketStatus.Connected)
        {
            return;
        }

        WindowRequests.Current.OpenTopWindow(DisConnectView, null);
    }

    /// <summary>One heart-beat round: at a ten-second mark of the server clock, one heart beat on each logged-in connection.</summary>
    internal void HeartBeatOnce()
    {
        if (TimeUtil.serverTimeOnWall % 10 != 0)
        {
            return;
        }

        if (tcp1?.IsConnected == true && canTcp1HeartBeat)
        {
            NetSend.Tcp1HeartBeat();
        }

        if (tcp2?.IsConnected == true && canTcp2HeartBeat)
        {
            NetSend.Tcp2HeartBeat();
        }
    }

    private void HeartBeat(IHeartBeatPacer pacer)
    {
        while (!isDestory)
        {
            try
            {
                HeartBeatOnce();
            }
            catch (Exception e)
            {
                Log.Exception(e, "HeartBeat");
            }

            if (isDestory || !pacer.WaitNextRound(stopHeartBeat))
            {
                return;
            }
        }
    }

    private static IHeartBeatPacer DefaultPacer() => new SleepPacer(TimeSpan.FromSeconds(1));

    [ResetStatics]
    private static void Reset()
    {
        Instance_?.Shutdown();
        Instance_ = null;
        ip = "";
        port = 0;
        canTcp1HeartBeat = false;
        canTcp2HeartBeat = false;
        disconnectReason1 = 0;
        HeartBeatPacer = DefaultPacer();
        MessageHandler = NetProxy.ProcessMessage;
    }
}
