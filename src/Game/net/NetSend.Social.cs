using VlPb;

namespace Game.Net;

// Friends, invitations, the quick-emoji bar and the rankings: all on the game-server connection. (Reading mail and
// taking its attachment sit with the account requests.)
public static partial class NetSend
{
    /// <summary>Asks for the friends' online state.</summary>
    public static void GetFriendStatus() => Send(MsgHead.MsgIdC2SGetFriendStatus, new GetFriendStatusRequest());

    /// <summary>Adds a friend; result screens pass platform <c>None</c> and an empty open id.</summary>
    public static void AddFriend(uint friendId, Platform platform, string openid) =>
        Send(MsgHead.MsgIdC2SAddFriend, new FriendAddOrDelete { Uid = friendId, PlatForm = platform, OpenId = openid });

    /// <summary>Removes a friend: the same request as adding, under its own id, with the friend's id only.</summary>
    public static void RemoveFriend(uint friendId) => Send(MsgHead.MsgIdC2SRemoveFriend, new FriendAddOrDelete { Uid = friendId });

    /// <summary>Invites friends, in order, into a room.</summary>
    public static void InviteFriend(IEnumerable<uint> uids, uint roomId, RoomMode roomMode)
    {
        var request = new VlPb.InviteFriend { RoomId = roomId, RoomMode = roomMode };
        request.Uid.Add(uids);
        Send(MsgHead.MsgIdC2SInviteFriend, request);
    }

    /// <summary>Saves the quick-emoji bar, in order.</summary>
    public static void SetQuickEmoji(IEnumerable<uint> ids)
    {
        var request = new SetQuickEmojiRequest();
        request.EmojiIds.Add(ids);
        Send(MsgHead.MsgIdC2SSetQuickEmoji, request);
    }

    /// <summary>Asks for a ranking (0 when the rank screen opens, then the type chosen on it).</summary>
    public static void QueryRankList(uint rankType) => Send(MsgHead.MsgIdC2SQueryRankData, new QueryRankListRequest { RankType = rankType });
}
