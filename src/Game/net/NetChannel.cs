using VlPb;

namespace Game.Net;

/// <summary>Which server-to-client ids each channel may carry.</summary>
/// <remarks>
/// The game server is the authority over the account, so its connection may carry every id. The room server only
/// runs rooms and matches, so its connection carries the room, ping and frame messages and nothing that touches the
/// profile, the mail or the session. Datagrams can be forged by anyone who can reach the socket, so they carry only
/// the frame and ping messages, whose worst effect is a wrong frame list or a wrong ping.
/// </remarks>
public static class ChannelRules
{
    private static readonly HashSet<MsgHead> RoomServerIds =
    [
        MsgHead.MsgIdS2CNotifyKickplayer,
        MsgHead.MsgIdS2CNotifyEnterroom,
        MsgHead.MsgIdS2CNotifyLeaveroom,
        MsgHead.MsgIdS2CNotifyGamestartReady,
        MsgHead.MsgIdS2CNotifyGamestart,
        MsgHead.MsgIdS2CNotifyGameend,
        MsgHead.MsgIdS2CNotifyChangehost,
        MsgHead.MsgIdS2CPvpJoinRoom,
        MsgHead.MsgIdPingCcS2C,
        MsgHead.MsgIdPingSsS2C,
        MsgHead.MsgIdS2CSendLockstep,
        MsgHead.MsgIdS2CResponeseLockstep,
        MsgHead.MsgIdS2CGetFrameinfo,
    ];

    private static readonly HashSet<MsgHead> DatagramIds =
    [
        MsgHead.MsgIdPingCcS2C,
        MsgHead.MsgIdPingSsS2C,
        MsgHead.MsgIdS2CSendLockstep,
        MsgHead.MsgIdS2CResponeseLockstep,
        MsgHead.MsgIdS2CGetFrameinfo,
    ];

    /// <summary>Whether a message with this id is taken in when it arrives on this channel.</summary>
    public static bool Accepts(MsgHead id, NetChannel channel) => channel switch
    {
        NetChannel.Tcp1 => true,
        NetChannel.Tcp2 => RoomServerIds.Contains(id),
        NetChannel.Udp1 => DatagramIds.Contains(id),
        _ => false,
    };
}
