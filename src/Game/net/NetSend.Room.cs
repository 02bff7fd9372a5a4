using Engine;
using Google.Protobuf;
using VlPb;

namespace Game.Net;

// Rooms and matchmaking. Rooms are made, searched and matched on the game server; joining, readiness, kicks and the
// match results go to the room server; the three-against-three rooms live on the game server itself.
public static partial class NetSend
{
    /// <summary>The mode of the last room this client asked to create; the creation answer reads it.</summary>
    public static RoomMode roomMode;

    /// <summary>Asks the game server for a new room of a mode.</summary>
    public static void CreateRoom(RoomMode roomMode_, bool isPrivate)
    {
        roomMode = roomMode_;
        Send(MsgHead.MsgIdC2SCreateroom, new CreateRoomRequest { RoomMode = roomMode_, IsPrivate = isPrivate });
    }

    /// <summary>Asks to be matched into a room of a mode.</summary>
    public static void FastEnterRoom(RoomMode roomMode) =>
        Send(MsgHead.MsgIdC2SFastenterroom, new FastEnterRoomRequest { RoomMode = roomMode });

    /// <summary>Stops matching: the room-server connection is closed before the game server is told.</summary>
    public static void CancelFastEnterRoom(RoomMode roomMode)
    {
        NetManager.Instance.CloseTcp2();
        Send(MsgHead.MsgIdC2SCancelFast, new CancelFastRequest { RoomMode = roomMode });
    }

    /// <summary>Looks a room up by its id.</summary>
    public static void GetRoomInfo(uint roomId) => Send(MsgHead.MsgIdC2SGetroominfo, new GetRoomInfoRequest { RoomId = roomId });

    /// <summary>Joins a room on the room server with the player's loadout; sent as soon as the connection is made.</summary>
    public static void JoinPvpRoom(uint roomId, bool reconnect, uint lastNumber)
    {
        var loadout = RoomLoadout.Of(withUsedWorldKeys: true);
        if (loadout == null)
        {
            Log.Warning("NetSend.JoinPvpRoom: no profile yet; nothing sent.");
            return;
        }

        SendRoom(MsgHead.MsgIdC2SPvpJoinRoom, new PvpJoinRoomRequeset
        {
            UserId = NetProxy.userId,
            RoomId = roomId,
            Reconnect = reconnect,
            LastNumber = lastNumber,
            UserInfo = loadout,
        });
    }

    /// <summary>Tells the room server the player is ready to start.</summary>
    public static void GameStartReady() => SendRoom(MsgHead.MsgIdC2SGamestartrReady, new GameStartReadyRequest());

    /// <summary>The host removes a member from the room.</summary>
    public static void KickPlayer(uint uid) => SendRoom(MsgHead.MsgIdC2SKickplayer, new VlPb.KickPlayer { UserId = uid });

    /// <summary>Leaves the room: the session forgets the room and the match first; the connections stay open until
    /// the room server confirms the leave.</summary>
    public static void LeaveRoom()
    {
        ClearSessionRoom();
        SendRoom(MsgHead.MsgIdC2SLeaveroom, new LeaveRoomRequest());
    }

    /// <summary>Makes the room private or public.</summary>
    public static void ChangeRoomPrivate(bool isPrivate) =>
        SendRoom(MsgHead.MsgIdC2SSetRoomprivate, new SetRoomPrivate { IsPrivate = isPrivate });

    /// <summary>Tells the room server the match is over.</summary>
    public static void GameEnd() => SendRoom(MsgHead.MsgIdC2SGameend, new GameEndRequest());

    /// <summary>Reports a cooperative match's result to the room server.</summary>
    public static void Mult1Result(bool isPass) => SendRoom(MsgHead.MsgIdC2SMult1Result, new VlPb.Mult1Result { PassLevel = isPass });

    /// <summary>Reports the player's finishing place to the room server.</summary>
    public static void Mult2Result(uint rank) => SendRoom(MsgHead.MsgIdC2SMult2Result, new VlPb.Mult2Result { Rank = rank });

    /// <summary>Reports the finishing place once per match: always to the room server, and for honour to the game
    /// server when the room was made by the server's matching.</summary>
    public static void GetHonor(uint rank)
    {
        if (NetProxy.sendRank)
        {
            return;
        }

        NetProxy.sendRank = true;
        Mult2Result(rank);
        if (NetProxy.roomInfo is { IsSystem: true })
        {
            Send(MsgHead.MsgIdC2SHonorRank, new GetHonorByRank { Rank = rank });
        }
    }

    /// <summary>Joins a three-against-three room on the game server with the player's loadout (no used world keys).</summary>
    public static void JoinPvp3Room(uint roomId)
    {
        var loadout = RoomLoadout.Of(withUsedWorldKeys: false);
        if (loadout == null)
        {
            Log.Warning("NetSend.JoinPvp3Room: no profile yet; nothing sent.");
            return;
        }

        Send(MsgHead.MsgIdC2S3V3Joinroom, new NewPvpJoinRoomRequest { RoomId = roomId, UserInfo = loadout });
    }

    /// <summary>Asks for an opposing team for the three-against-three room.</summary>
    public static void FastEnter3Room(uint roomId) => Send(MsgHead.MsgIdC2S3V3Matchroom, new NewPvpInfo { RoomId = roomId });

    /// <summary>Stops looking for an opposing team.</summary>
    public static void CancelFast3EnterRoom(uint roomId) => Send(MsgHead.MsgIdC2S3V3Cancermatch, new NewPvpInfo { RoomId = roomId });

    /// <summary>Leaves the three-against-three room; the session forgets the room and the match first.</summary>
    public static void Leave3Room(uint roomId)
    {
        ClearSessionRoom();
        Send(MsgHead.MsgIdC2S3V3Leaveroom, new NewPvpInfo { RoomId = roomId });
    }

    /// <summary>The host removes a member from the three-against-three room.</summary>
    public static void Kick3Player(uint uid, uint roomId) =>
        Send(MsgHead.MsgIdC2S3V3Kickplayer, new NewPvpKickPlayerRequest { UserId = uid, RoomId = roomId });

    /// <summary>The session leaves the room and the match; the room-server connections are closed later, by the
    /// handling of the room server's notice of the player's own leave.</summary>
    private static void ClearSessionRoom()
    {
        NetProxy.roomInfo = null;
        NetProxy.isStarting = false;
        NetProxy.isMultPlayer = false;
    }

    private static void SendRoom(MsgHead id, IMessage message) => NetManager.Instance.Send(NetChannel.Tcp2, id, message);

    [ResetStatics]
    private static void ResetRoom() => roomMode = RoomMode.None;
}
