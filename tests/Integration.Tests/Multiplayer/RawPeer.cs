using System.Buffers.Binary;
using System.Net.Http.Headers;
using System.Net.Sockets;
using System.Text;
using System.Text.Json.Nodes;
using DevServer;
using DevServer.Room;
using Google.Protobuf;
using Integration.Tests.Room;
using VlPb;

namespace Integration.Tests.Multiplayer;

/// <summary>A second player that speaks the protocol by hand: the account login over HTTP, the game-server login and
/// room search over TCP, then the room server's join, datagram probe and frames.</summary>
/// <remarks>It records every frame it receives, so its stream can be compared with the real client's and replayed.
/// Every read is bounded; a missing answer fails the test instead of hanging it.</remarks>
internal sealed class RawPeer : IDisposable
{
    private readonly TcpClient game;
    private readonly NetworkStream gameStream;
    private RoomTestClient? room;

    private RawPeer(uint userId, TcpClient connected)
    {
        UserId = userId;
        game = connected;
        gameStream = game.GetStream();
        gameStream.ReadTimeout = (int)RoomTestClient.Bound.TotalMilliseconds;
    }

    public uint UserId { get; }

    /// <summary>The profile the game server gave at login.</summary>
    public GameInfo Profile { get; private set; } = new();

    /// <summary>The game server's whole login answer.</summary>
    public LoginResponse LoginAnswer { get; private set; } = new();

    /// <summary>The room as the join answer gave it.</summary>
    public RoomInfo? JoinedRoom { get; private set; }

    /// <summary>Every frame received, by number; the first copy of a frame is kept.</summary>
    public SortedDictionary<uint, LockStepInfo> Frames { get; } = [];

    public RoomTestClient Room => room ?? throw new InvalidOperationException("not in a room yet");

    /// <summary>Signs in at the account service, then logs in at the game server with the token it issued.</summary>
    public static RawPeer LogIn(DevServerHost host, string account)
    {
        using var http = new HttpClient { Timeout = RoomTestClient.Bound };
        using var request = new HttpRequestMessage(HttpMethod.Post, host.ServiceBaseUrl + DevServerPaths.Login)
        {
            Content = new StringContent("{\"Platform\":7,\"Acc\":\"" + account + "\"}", Encoding.UTF8),
        };
        request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        request.Headers.Add(host.ServiceHeaderName, host.ServiceHeaderValue);
        using var response = http.Send(request);
        Assert.True(response.IsSuccessStatusCode, response.StatusCode.ToString());
        using var reader = new StreamReader(response.Content.ReadAsStream());
        var answer = JsonNode.Parse(reader.ReadToEnd())!.AsObject();
        var userId = (uint)answer["AccountId"]!.GetValue<long>();
        var token = answer["Token"]!.GetValue<string>();

        var tcp = new TcpClient { NoDelay = true };
        tcp.Connect("127.0.0.1", host.Game!.Port);
        var peer = new RawPeer(userId, tcp);
        peer.SendGame(MsgHead.MsgIdC2SLogin, new LoginRequest { UserId = userId, Token = token });
        var login = LoginResponse.Parser.ParseFrom(peer.ExpectGame(MsgHead.MsgIdS2CLogin));
        Assert.Equal(ErrorCode.EcSuccess, login.RetCode);
        peer.Profile = login.GameInfo;
        peer.LoginAnswer = login;
        return peer;
    }

    /// <summary>Finds the room by its number on the game server (which admits this player) and joins it on the room
    /// server with the player's loadout; the datagram socket is introduced by its probe.</summary>
    public void JoinRoom(uint roomId)
    {
        SendGame(MsgHead.MsgIdC2SGetroominfo, new GetRoomInfoRequest { RoomId = roomId });
        var found = GetRoomInfoResponse.Parser.ParseFrom(ExpectGame(MsgHead.MsgIdS2CGetroominfo));
        Assert.Equal(ErrorCode.EcSuccess, found.RetCode);

        room?.Dispose();
        room = new RoomTestClient(found.RoomAddr.RoomPort, UserId);
        var loadout = new UserInfo
        {
            UserId = UserId,
            RoleId = Profile.RoleId,
            NickName = Profile.NickName,
            DressId = Profile.DressInfo.First(d => d.ActorId == Profile.RoleId).DressId,
            ActorEquip = Profile.ActorEquip.FirstOrDefault(e => e.RoleId == Profile.RoleId),
            HonorLevel = Profile.HonorLevel,
        };
        loadout.WorldLevels.Add(Profile.WorldLevels);
        loadout.UnlockItems.Add(Profile.UnlockItems);
        loadout.LockItems.Add(Profile.LockItems);
        loadout.AccessoryLevel.Add(Profile.AccessoryLevelInfo);
        loadout.Elements.Add([2, 5]);
        var joined = room.Join(roomId, info: loadout);
        Assert.Equal(ErrorCode.EcSuccess, joined.RetCode);
        Assert.False(joined.IsGame);
        JoinedRoom = joined.RoomInfo;
        room.Probe();
    }

    /// <summary>Reads room-connection packets until one of this id comes; the others are skipped.</summary>
    public T ExpectRoom<T>(MsgHead id, MessageParser<T> parser)
        where T : IMessage<T>
    {
        for (var i = 0; i < 100; i++)
        {
            var packet = Room.Next();
            if (packet.MsgType == id)
            {
                return parser.ParseFrom(packet.Body);
            }
        }

        throw new InvalidOperationException($"no message {id} on the room connection");
    }

    /// <summary>Takes the next frame datagram.</summary>
    public LockStepInfo NextFrame()
    {
        var frame = Room.NextFrames(1)[0];
        Frames.TryAdd(frame.Number, frame);
        return frame;
    }

    public void Command(LockStepType type, params int[] paras) => Room.Command(RoomTestClient.Cmd(type, paras));

    private readonly System.Diagnostics.Stopwatch sinceBeat = System.Diagnostics.Stopwatch.StartNew();

    /// <summary>A heart beat on the game and room connections once five seconds of wall time have passed since the
    /// last: the servers close a connection quiet for longer than their idle limit. The answers are not read (the
    /// game connection's are skipped by the next expectation, the room connection's stay in its buffer).</summary>
    public void KeepAlive()
    {
        if (sinceBeat.Elapsed < TimeSpan.FromSeconds(5))
        {
            return;
        }

        sinceBeat.Restart();
        SendGame(MsgHead.MsgIdC2SHeartBeat, new HeartBeatRequest { Pong = HeartBeatType.ToServer });
        room?.Send(MsgHead.MsgIdC2SHeartBeat, new HeartBeatRequest { Pong = HeartBeatType.ToServer });
    }

    public void Dispose()
    {
        room?.Dispose();
        gameStream.Dispose();
        game.Dispose();
    }

    public void SendGame(MsgHead id, IMessage body) => gameStream.Write(RoomWire.Frame(id, body));

    /// <summary>Reads game-server packets until one of this id comes; the ids of the others are added to
    /// <paramref name="skipped"/> when given.</summary>
    public ByteString ExpectGame(MsgHead id, List<MsgHead>? skipped = null)
    {
        Span<byte> prefix = stackalloc byte[2];
        for (var i = 0; i < 100; i++)
        {
            gameStream.ReadExactly(prefix);
            var bytes = new byte[BinaryPrimitives.ReadUInt16BigEndian(prefix)];
            gameStream.ReadExactly(bytes);
            var packet = Packet.Parser.ParseFrom(bytes);
            if (packet.MsgType == id)
            {
                return packet.Body;
            }

            skipped?.Add(packet.MsgType);
        }

        throw new InvalidOperationException($"no message {id} on the game-server connection");
    }

    public T ExpectGame<T>(MsgHead id, MessageParser<T> parser, List<MsgHead>? skipped = null)
        where T : IMessage<T> => parser.ParseFrom(ExpectGame(id, skipped));

    /// <summary>Everything the game server sent before its answer to a friend-status request sent now: what came
    /// unasked (or did not come) by then.</summary>
    public List<MsgHead> Drain()
    {
        var skipped = new List<MsgHead>();
        SendGame(MsgHead.MsgIdC2SGetFriendStatus, new GetFriendStatusRequest());
        ExpectGame(MsgHead.MsgIdS2CGetFriendStatus, skipped);
        return skipped;
    }
}
