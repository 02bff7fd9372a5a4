/*
 * Delivers rank lists, notices and invitations and checks what the client stores, raises, logs or
 * opens. The constructor fills the language table with short texts, so the expected dialog lines
 * can be spelled out in full. For rank lists, Ranks builds the server's answer and Pages turns the
 * stored result into a string that shows order, padding and repeated own rows at a glance. Notices
 * outside the login scene are table rows for the inherited Run; the login scene has its own test
 * because another dialog is called there. Invitations depend on profile, setting and room, which
 * have to be set before the message is delivered.
 */
using Engine;
using Game.Config;
using Game.Core;
using Game.Net;
using Game.Shell;
using Google.Protobuf;
using VlPb;

namespace Game.Tests.Net;

/// <summary>Rank pages, bans and operator notices, team invitations and the server's order to close.</summary>
public sealed class AnswerSocialTests : AnswerTest
{
    /// <summary>
    /// Other rows get 100 + rank, at most 116 in these tests, so they cannot be mistaken for the
    /// player's own.
    /// </summary>
    private const uint Me = 4711;

    public AnswerSocialTests()
    {
        // The {0} of the first two texts receives the time left, which is assembled from the three
        // unit texts below.
        Text("210437", "blocked for {0}");
        Text("210438", "banned for {0}");
        Text("210439", "unblocked");
        Text("210553", "d");
        Text("210016", "h");
        Text("210017", "m");
    }

    private static void Text(string id, string text) => LanguageCFG.items.Add(id, new LanguageVo { Id = id, ContentCN_SI = text });

    /// <summary>Server rows: uid 100 + rank, the player's own row with its uid.</summary>
    private static QueryRankListResponse Ranks(uint type, int count, uint ownRank, uint? info)
    {
        // The 300 seconds are fixed here and expected again in NetProxy.remainFreshRankTime.
        var answer = new QueryRankListResponse { RankType = type, RemainTime = 300 };
        for (uint rank = 1; rank <= count; rank++)
        {
            // Ranks start at 1, so an ownRank of 0 matches no row and leaves the player out of the
            // list.
            answer.RankList.Add(new RankInfo { Uid = rank == ownRank ? Me : 100 + rank, Rank = rank, Level = 3002 });
        }

        // Null leaves the separate own row out of the answer altogether, which is not the same as
        // a row with rank 0. It may also name a rank the list does not contain.
        if (info != null)
        {
            answer.RankInfo = new RankInfo { Uid = Me, Rank = info.Value };
        }

        return answer;
    }

    /// <summary>A list as text: a place, "me" and a place for the own row, "-" for an empty row.</summary>
    private static string Pages(List<RankInfo> list) =>
        string.Join(" ", list.Select(r => r.Uid == 0 ? "-" : r.Uid == Me ? "me" + r.Rank : TableKey.Of(r.Rank)));

    /// <summary>
    /// A page that lacks the player holds seven places and the own row. With nine rows and own rank
    /// 20 the result is me20 and 1 to 7, then me20, 8, 9 and five empty rows. Own ranks 12 and 20
    /// stand first on the page, while 3, 4, 5 and the missing rank, shown as me0, close it after
    /// the padding. Where the player is among the page's rows, as with rank 3 of 16, the first page
    /// keeps its eight places unchanged.
    /// </summary>
    [Theory]
    [InlineData(7, 0u, 12u, "me12 1 2 3 4 5 6 7")]
    [InlineData(16, 3u, 3u, "1 2 me3 4 5 6 7 8 9 10 11 12 13 14 15 me3 16 - - - - - - me3")]
    [InlineData(3, 0u, null, "1 2 3 - - - - me0")]
    [InlineData(9, 0u, 20u, "me20 1 2 3 4 5 6 7 me20 8 9 - - - - -")]
    [InlineData(9, 0u, 5u, "1 2 3 4 5 6 7 me5 8 9 - - - - - me5")]
    [InlineData(0, 0u, 4u, "- - - - - - - me4")]
    [InlineData(0, 0u, null, "- - - - - - - me0")]
    [InlineData(8, 8u, 8u, "1 2 3 4 5 6 7 me8 me8")]
    public void ARankListIsCutIntoPagesOfEightThatEachHoldTheOwnRow(int count, uint ownRank, uint? info, string pages)
    {
        Deliver(MsgHead.MsgIdS2CQueryRankData, Ranks(2, count, ownRank, info));

        Assert.Equal(pages, Pages(NetProxy.rankList[2]));
        Assert.Equal(info, NetProxy.rankInfo?.Rank); // the answer's own row is kept as it came, or none
        Assert.Equal(300u, NetProxy.remainFreshRankTime);
        // Collects the event, so that its payload, the rank type, can be read on the next line.
        Assert.Equal([EventType.UpdateRankList], Drain());
        Assert.Equal(2u, Events[0].data);
    }

    [Fact]
    public void ARankListReplacesTheListOfItsTypeOnlyAndKeepsTheListItself()
    {
        Deliver(MsgHead.MsgIdS2CQueryRankData, Ranks(1, 2, 0, null));
        Deliver(MsgHead.MsgIdS2CQueryRankData, Ranks(2, 7, 0, 12));
        // Taken before the second answer for type 1, in order to compare the object itself
        // afterwards.
        var first = NetProxy.rankList[1];

        Deliver(MsgHead.MsgIdS2CQueryRankData, Ranks(1, 1, 1, 1));

        // The handler must refill the existing list and not store a new one, so that whoever holds
        // a reference sees the new ranks.
        Assert.Same(first, NetProxy.rankList[1]);
        Assert.Equal("me1", Pages(first));
        // The answer for type 1 must not disturb the rows already stored under type 2.
        Assert.Equal("me12 1 2 3 4 5 6 7", Pages(NetProxy.rankList[2]));
    }

    /// <summary>
    /// The time left is shown in days, hours and minutes, with a started minute counted as a whole
    /// one: 90061 seconds are 1 day, 1 hour and 61 seconds, hence "1d1h2m". Units of zero are
    /// dropped, so 120 seconds give just "2m". The first window parameter separates notices that
    /// stop the client (StopServer) from those that can simply be closed (Normal).
    /// </summary>
    private static readonly Dictionary<string, AnswerCase> Cases = new()
    {
        ["a block shows its text with the time left and stops the client"] = new(
            MsgHead.MsgIdS2CNotifyBlackPlayer, new BlackPlayerNotify { Reason = BanReason.BrBlack, Time = 90061 },
            _ => { }, [], ["openWindow NoticeView [StopServer,,blocked for 1d1h2m] on top"]),
        ["a ban from the operators has a text of its own"] = new(
            MsgHead.MsgIdS2CNotifyBlackPlayer, new BlackPlayerNotify { Reason = BanReason.BrOrvel, Time = 120 },
            _ => { }, [], ["openWindow NoticeView [StopServer,,banned for 2m] on top"]),
        ["a ban of another reason is ignored"] = new(
            MsgHead.MsgIdS2CNotifyBlackPlayer, new BlackPlayerNotify { Reason = (BanReason)5, Time = 120 }, _ => { }, [], []),
        ["the end of a block stops the client too"] = new(
            MsgHead.MsgIdS2CNotifyWhitePlayer, new ServerQueryPayToken(),
            _ => { }, [], ["openWindow NoticeView [StopServer,,unblocked] on top"]),
        ["an operator reminder is shown and closes"] = new(
            MsgHead.MsgIdS2CNotifyOrvelRemind, new OrvelRemindNotify { Title = "t", Msg = "mind the rules", TraceId = "x1" },
            _ => { }, [], ["openWindow NoticeView [Normal,,mind the rules] on top"]),
        ["an operator ban is shown and stops the client"] = new(
            MsgHead.MsgIdS2CNotifyOrvelBan, new OrvelBanNotify { Title = "t", Msg = "banned", TraceId = "x2", BeginTime = 10, EndTime = 20 },
            _ => { }, [], ["openWindow NoticeView [StopServer,,banned] on top"]),
        ["an operator verification is taken in and ignored"] = new(
            MsgHead.MsgIdS2CNotifyOrvelVerify, new OrvelPreventVerifyNotify { Title = "t", JsonStr = "{}" }, _ => { }, [], []),
        ["the order to close quits the application"] = new(
            MsgHead.MsgIdS2CNotifyCrashClient, new ServerQueryPayToken(), _ => { }, [], ["quitApplication"]),
    };

    public static TheoryData<string> CaseNames => Names(Cases);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void ANoticeInTheTownOpensTheNoticeDialog(string name) => Run(Cases[name]);

    [Fact]
    public void InTheLoginSceneTheLoadingScreensDialogShowsTheNotice()
    {
        // Has to be set before delivery, because it decides whether the notice goes to
        // showLoadingNotice or to the NoticeView window.
        InLoginScene = true;

        Deliver(MsgHead.MsgIdS2CNotifyOrvelBan, new OrvelBanNotify { Msg = "banned" });
        Deliver(MsgHead.MsgIdS2CNotifyOrvelRemind, new OrvelRemindNotify { Msg = "mind" });

        Assert.Equal(["showLoadingNotice 3 StopServer [] banned", "showLoadingNotice 3 Normal [] mind"], Calls);
    }

    [Fact]
    public void OperatorNoticesAreLoggedWithTheirTrace()
    {
        // Capturing must begin before the messages are delivered, or their log lines would be
        // missed.
        using var capture = Log.Capture();

        Deliver(MsgHead.MsgIdS2CNotifyOrvelRemind, new OrvelRemindNotify { Title = "t", Msg = "m", TraceId = "x1" });
        Deliver(MsgHead.MsgIdS2CNotifyOrvelBan, new OrvelBanNotify { Title = "t", Msg = "m", TraceId = "x2", BeginTime = 10, EndTime = 20 });

        // Both lines hold title, text and trace; the ban adds its begin and end time.
        Assert.Equal(["t m x1", "t m x2 10 20"], capture.Entries.Select(e => e.Message));
    }

    /// <summary>
    /// All three conditions must hold together. The first row meets them, and each other row breaks
    /// exactly one, so a failure points at the condition concerned.
    /// </summary>
    [Theory]
    [InlineData(true, false, false, true)]
    [InlineData(false, false, false, false)]
    [InlineData(true, true, false, false)]
    [InlineData(true, false, true, false)]
    public void AnInvitationIsShownOnlyToAPlayerWhoCanJoin(bool heroUnlocked, bool blocked, bool inRoom, bool shown)
    {
        if (!heroUnlocked)
        {
            // Role 8 makes the hero count as locked; the profile's role is left alone for the
            // unlocked rows.
            NetProxy.gameInfo!.RoleId = 8;
        }

        LocalManager.isForbiddenTeamInvite = blocked;
        // Any room at all blocks the invitation, even though its number 3 differs from the 9 of
        // the inviting room.
        NetProxy.roomInfo = inRoom ? new RoomInfo { RoomId = 3 } : null;
        var invitation = new InviteFriendResponse { RoomId = 9, UserName = "Oli", RoomAddr = new RoomAddr { RoomIp = "127.0.0.1", RoomPort = 7000, RoomId = 9 } };

        Deliver(MsgHead.MsgIdS2CInviteFriend, invitation);

        var opened = WindowManager.Instance!.History.Where(r => r.Open).ToList();
        // Assert.All also passes on an empty list, so the count on the next line is what tells
        // shown from not shown.
        Assert.All(opened, r => Assert.Equal(("InviteTipView", "msg"), (r.Key, r.Root?.Name)));
        Assert.Equal(shown, opened.Count != 0);
        if (shown)
        {
            // The window gets the whole invitation as its only parameter; protobuf messages are
            // compared by content.
            Assert.Equal(invitation, Assert.Single(Assert.Single(opened).Parameters!));
        }
    }

    [Fact]
    public void AnInvitationThatCannotBeTakenIsNotEvenParsed()
    {
        LocalManager.isForbiddenTeamInvite = true;
        using var capture = Log.Capture();

        // In protobuf's wire format these bytes announce a field of 127 bytes and then end, so
        // parsing them would fail. The empty log shows that the setting is checked before the body
        // is read.
        DeliverBytes(MsgHead.MsgIdS2CInviteFriend, [0x0A, 0x7F]);

        Assert.Empty(capture.Entries);
        Assert.Empty(Calls);
    }
}
