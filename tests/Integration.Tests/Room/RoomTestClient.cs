using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using DevServer.Room;
using Google.Protobuf;
using VlPb;
using Tests.Shared;

namespace Integration.Tests.Room;

/// <summary>A bare client of the room server: one TCP connection and one UDP socket speaking the framing.</summary>
/// <remarks>Every read is bounded by <see cref="Bound"/>; a missing answer fails the test instead of hanging it. A read
/// waits for one answer and has nothing to count before it comes, so the bound stays: the stall bound, which a server
/// only slowed by a loaded machine never reaches.</remarks>
internal sealed class RoomTestClient : IDisposable
{
    public static readonly TimeSpan Bound = Stall.Quiet;

    private readonly TcpClient tcp = new() { NoDelay = true };
    private readonly UdpClient udp = new(new IPEndPoint(IPAddress.Loopback, 0));
    private readonly IPEndPoint server;
    private NetworkStream? stream;

    public RoomTestClient(int port, uint userId)
    {
        UserId = userId;
        server = new IPEndPoint(IPAddress.Loopback, port);
        tcp.Connect(server);
        stream = tcp.GetStream();
        stream.ReadTimeout = (int)Bound.TotalMilliseconds;
        udp.Client.ReceiveTimeout = (int)Bound.TotalMilliseconds;
    }

    public uint UserId { get; }

    /// <summary>The datagram key of the last successful join.</summary>
    public string Key { get; private set; } = "";

    public IPEndPoint DatagramEndpoint => (IPEndPoint)udp.Client.LocalEndPoint!;

    public int PendingDatagrams => udp.Available;

    public void Send(MsgHead id, IMessage body) => SendRaw(RoomWire.Frame(id, body));

    public void SendRaw(byte[] bytes) => Stream.Write(bytes);

    /// <summary>The next packet on the room connection.</summary>
    public Packet Next()
    {
        Span<byte> prefix = stackalloc byte[2];
        Stream.ReadExactly(prefix);
        var packet = new byte[BinaryPrimitives.ReadUInt16BigEndian(prefix)];
        Stream.ReadExactly(packet);
        return Packet.Parser.ParseFrom(packet);
    }

    public T Expect<T>(MsgHead id, MessageParser<T> parser)
        where T : IMessage<T>
    {
        var packet = Next();
        Assert.Equal(id, packet.MsgType);
        return parser.ParseFrom(packet.Body);
    }

    /// <summary>Proves nothing else is queued for this client: a heart beat's answer comes next.</summary>
    public void AssertQuiet()
    {
        Send(MsgHead.MsgIdC2SHeartBeat, new HeartBeatRequest { Pong = HeartBeatType.ToServer });
        Assert.Equal(MsgHead.MsgIdS2CHeartBeat, Next().MsgType);
    }

    /// <summary>Sends a heart beat and takes every packet before its answer, which must all be of one id.</summary>
    public List<T> TakeUntilQuiet<T>(MsgHead id, MessageParser<T> parser)
        where T : IMessage<T>
    {
        Send(MsgHead.MsgIdC2SHeartBeat, new HeartBeatRequest { Pong = HeartBeatType.ToServer });
        var taken = new List<T>();
        for (var packet = Next(); packet.MsgType != MsgHead.MsgIdS2CHeartBeat; packet = Next())
        {
            Assert.Equal(id, packet.MsgType);
            taken.Add(parser.ParseFrom(packet.Body));
        }

        return taken;
    }

    /// <summary>Proves the server has closed the room connection: the next read finds its end.</summary>
    public void AssertClosed()
    {
        var buffer = new byte[1];
        try
        {
            while (Stream.Read(buffer) > 0)
            {
                // Whatever was queued before the close.
            }
        }
        catch (IOException e) when (e.InnerException is SocketException { SocketErrorCode: SocketError.ConnectionReset })
        {
            // A reset ends it as well.
        }
    }

    public PvpJoinRoomResponse Join(uint roomId, bool reconnect = false, uint lastNumber = 1, UserInfo? info = null)
    {
        Send(MsgHead.MsgIdC2SPvpJoinRoom, new PvpJoinRoomRequeset
        {
            UserId = UserId,
            RoomId = roomId,
            Reconnect = reconnect,
            LastNumber = lastNumber,
            UserInfo = info ?? new UserInfo { UserId = UserId, RoleId = 1, NickName = "player" + UserId },
        });
        var answer = Expect(MsgHead.MsgIdS2CPvpJoinRoom, PvpJoinRoomResponse.Parser);
        if (answer.RetCode == ErrorCode.EcSuccess)
        {
            Key = answer.Key;
        }

        return answer;
    }

    public void SendDatagram(MsgHead id, IMessage body) => SendDatagramRaw(RoomWire.Frame(id, body));

    public void SendDatagramRaw(byte[] datagram) => udp.Send(datagram, datagram.Length, server);

    public void Probe() => SendDatagram(MsgHead.MsgIsC2SUdpProbe, new UdpProbe { Uid = UserId, Key = Key });

    /// <summary>Sends one command by datagram, as the client does, with whatever user id the command carries.</summary>
    public void Command(LockInfo command, string? key = null) =>
        SendDatagram(MsgHead.MsgIdC2SSendLockstep, new SendLockStepInfo { Key = key ?? Key, Info = command });

    /// <summary>The next datagram, which must come from the room server's port.</summary>
    public Packet NextDatagram()
    {
        var from = new IPEndPoint(IPAddress.Any, 0);
        var bytes = udp.Receive(ref from);
        Assert.Equal(server, from);
        Assert.True(RoomWire.TryReadDatagram(bytes, out var packet));
        return packet;
    }

    /// <summary>The next <paramref name="count"/> frames sent by datagram, one frame each.</summary>
    public List<LockStepInfo> NextFrames(int count)
    {
        var frames = new List<LockStepInfo>();
        for (var i = 0; i < count; i++)
        {
            var packet = NextDatagram();
            Assert.Equal(MsgHead.MsgIdS2CSendLockstep, packet.MsgType);
            frames.Add(Assert.Single(NotifyLockStepInfo.Parser.ParseFrom(packet.Body).LockStepInfos));
        }

        return frames;
    }

    /// <summary>Ends the room connection only, as a lost connection would.</summary>
    public void DropConnection()
    {
        stream?.Dispose();
        stream = null;
        tcp.Close();
    }

    public void Dispose()
    {
        stream?.Dispose();
        tcp.Dispose();
        udp.Dispose();
    }

    private NetworkStream Stream => stream ?? throw new InvalidOperationException("The room connection was dropped.");

    public static LockInfo Cmd(LockStepType type, params int[] paras)
    {
        var command = new LockInfo { Type = type };
        command.Paras.Add(paras);
        return command;
    }
}
