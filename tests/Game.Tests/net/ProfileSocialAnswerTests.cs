/*
 * Checks how server answers about emoji, honour, friends and notices change the local state.
 * Accepted profile answers are rows of one table: each holds a message, the check on the profile
 * afterwards, the events expected and, where needed, a setup, and a theory plays them by name.
 * Notices are delivered directly instead, because their outcome depends on the scene and shows in
 * events, window calls and the static notice list of NetProxy. The builders at the end make the
 * messages and render the friend lists as text.
 */
using Game.Core;
using Game.Net;
using VlPb;

namespace Game.Tests.Net;

public sealed class ProfileSocialAnswerTests : ProfilePatchTest
{
    /// <summary>
    /// Friend rows are read through Uids as friends|players, so "8,9|7" means friends 8 and 9 and
    /// player 7. Rows about replacing or duplicates first put something in the profile, since on an
    /// empty one a replace and an append would look alike.
    /// </summary>
    private static readonly Dictionary<string, AnswerCase> Cases = new()
    {
        ["quick emoji are replaced"] = new(
            MsgHead.MsgIdS2CSetQuickEmoji, QuickEmoji(0, 4, 2),
            p => Assert.Equal([4u, 2u], p.QuickEmoji), [], Setup: p => p.QuickEmoji.Add(9)),
        ["an emoji already owned is not added twice"] = new(
            MsgHead.MsgIdS2CGetEmoji, new GetEmojiResponse { EmojiId = 4 },
            p => Assert.Equal([4u, 5u], p.HasEmoji), [], Setup: p => p.HasEmoji.Add([4, 5])),
        ["honour"] = new(
            MsgHead.MsgIdS2CHonorRank, new GetHonorByRankResponse { HonorValue = 1250 },
            p => Assert.Equal(1250u, p.HonorValue), []),
        ["friend status replaces both lists"] = new(
            MsgHead.MsgIdS2CGetFriendStatus, FriendStatus(players: [7], friends: [8, 9]),
            p => Assert.Equal("8,9|7", Uids(p)), [EventType.UpdateFriends],
            Setup: p => p.Friends.Add(new Friend { Uid = 1 })),
        ["empty friend status empties both lists"] = new(
            MsgHead.MsgIdS2CGetFriendStatus, FriendStatus(players: [], friends: []),
            p => Assert.Equal("|", Uids(p)), [EventType.UpdateFriends],
            Setup: p => Lists(p, friends: [1], players: [2])),
        ["an added friend moves from the players to the end of the friends"] = new(
            MsgHead.MsgIdS2CAddFriend, new FriendAddOrDelete { Uid = 7 },
            p =>
            {
                // The players were 7, 6, 7: the first 7 leaves and the second stays behind 6.
                Assert.Equal("8,7|6,7", Uids(p));
                // Lists builds players without the flag, so the move itself has to set it.
                Assert.True(p.Friends[1].IsFriend);
            },
            [EventType.UpdateFriends],
            Setup: p => Lists(p, friends: [8], players: [7, 6, 7])),
        ["adding a uid that is not a met player moves nothing"] = new(
            MsgHead.MsgIdS2CAddFriend, new FriendAddOrDelete { Uid = 8 },
            p => Assert.Equal("8|7", Uids(p)), [EventType.UpdateFriends],
            Setup: p => Lists(p, friends: [8], players: [7])),
        ["a removed friend moves back to the end of the players"] = new(
            MsgHead.MsgIdS2CRemoveFriend, new FriendAddOrDelete { Uid = 8 },
            p =>
            {
                Assert.Equal("9|7,8", Uids(p));
                // Lists built 8 with the flag set, so it must be cleared on the way back.
                Assert.False(p.Players[1].IsFriend);
            },
            [EventType.UpdateFriends],
            Setup: p => Lists(p, friends: [8, 9], players: [7])),
    };

    public static TheoryData<string> CaseNames => Names(Cases);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void AnAcceptedAnswerPatchesTheProfile(string name) => Run(Cases[name]);

    /// <summary>
    /// Each refused answer still carries emoji id 4, so an id stored despite the error code would
    /// show.
    /// </summary>
    [Fact]
    public void RefusedEmojiAnswersChangeNothing()
    {
        RunRefused(MsgHead.MsgIdS2CSetQuickEmoji, QuickEmoji(ErrorCode.EcSystemError, 4));
        RunRefused(MsgHead.MsgIdS2CGetEmoji, new GetEmojiResponse { RetCode = ErrorCode.EcSystemError, EmojiId = 4 });
    }

    /// <summary>
    /// Outside the login scene a Lantern notice raises an event and a ForceNotice opens a window,
    /// while LoginPre and the value 9 do neither. The login scene holds back the first two as well.
    /// </summary>
    [Theory]
    [InlineData(false, NoticeShowType.Lantern, new[] { EventType.ShowLanternNotice }, new string[0])]
    [InlineData(true, NoticeShowType.Lantern, new string[0], new string[0])]
    [InlineData(false, NoticeShowType.ForceNotice, new string[0], new[] { "openWindow NoticeView [StopServer,,line one] on top" })]
    [InlineData(true, NoticeShowType.ForceNotice, new string[0], new string[0])]
    [InlineData(false, NoticeShowType.LoginPre, new string[0], new string[0])]
    [InlineData(false, (NoticeShowType)9, new string[0], new string[0])]
    public void PushedNoticesShowOnlyOnceASceneIsEntered(bool loginScene, NoticeShowType show, string[] events, string[] calls)
    {
        InLoginScene = loginScene;

        Deliver(MsgHead.MsgIdS2CNotifyNotice, Notice(0, show, "line one", "line two"));

        Assert.Equal(events, Drain());
        Assert.Equal(calls, Calls);
        // These kinds stay out of the list that holds the board notice.
        Assert.Empty(NetProxy.noticeContent);
        if (events.Length > 0)
        {
            // Two lines were sent, but the event carries the first alone.
            Assert.Equal("line one", Events[0].data);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheBoardNoticeReplacesTheNoticeListInAnyScene(bool loginScene)
    {
        InLoginScene = loginScene;
        NetProxy.noticeContent.Add("old");

        Deliver(MsgHead.MsgIdS2CNotifyNotice, Notice(0, NoticeShowType.EnterHome, "{\"msg_id\":\"1\"}", "{\"msg_id\":\"2\"}"));
        // Code 1 makes this a refused answer: its empty content must not wipe the two lines just
        // stored.
        Deliver(MsgHead.MsgIdS2CNotifyNotice, Notice(1, NoticeShowType.EnterHome));

        Assert.Equal(["{\"msg_id\":\"1\"}", "{\"msg_id\":\"2\"}"], NetProxy.noticeContent);
        Assert.Equal(7u, NetProxy.noticeVersion);

        // Accepted with no content, the same kind of notice does empty the list.
        Deliver(MsgHead.MsgIdS2CNotifyNotice, Notice(0, NoticeShowType.EnterHome));
        Assert.Empty(NetProxy.noticeContent);
    }

    private static GetNoticeResponse Notice(uint code, NoticeShowType show, params string[] content)
    {
        var notice = new GetNoticeResponse { RetCode = code, ShowType = show, NoticeType = NoticeType.StopServer, Version = 7 };
        notice.Content.Add(content);
        return notice;
    }

    private static SetQuickEmojiReponse QuickEmoji(ErrorCode code, params uint[] ids)
    {
        var answer = new SetQuickEmojiReponse { RetCode = code };
        answer.EmojiIds.Add(ids);
        return answer;
    }

    private static GetFriendStatusResponse FriendStatus(uint[] players, uint[] friends)
    {
        var answer = new GetFriendStatusResponse();
        answer.Players.Add(players.Select(u => new Friend { Uid = u }));
        answer.Friends.Add(friends.Select(u => new Friend { Uid = u, IsFriend = true }));
        return answer;
    }

    /// <summary>
    /// Adds to the lists without clearing them, so a row's setup must start from a profile that
    /// holds no friends or players yet.
    /// </summary>
    private static void Lists(GameInfo profile, uint[] friends, uint[] players)
    {
        profile.Friends.Add(friends.Select(u => new Friend { Uid = u, IsFriend = true }));
        profile.Players.Add(players.Select(u => new Friend { Uid = u, UserName = "p" + u }));
    }

    /// <summary>
    /// Keeps the order of both lists, so the rows can check positions too; two empty lists give
    /// "|".
    /// </summary>
    private static string Uids(GameInfo profile) =>
        string.Join(",", profile.Friends.Select(f => f.Uid)) + "|" + string.Join(",", profile.Players.Select(f => f.Uid));
}
