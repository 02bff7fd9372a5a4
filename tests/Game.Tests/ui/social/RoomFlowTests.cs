/*
 * Walks the room screens from the lobby's mode list through the search to the waiting room,
 * checking visible controls and the messages each press sends. SocialFixture provides the windows
 * and the sent record; the room itself lives in NetProxy.roomInfo, searchRoomInfo and isHost,
 * which a test sets before a window opens or before it raises the event that redraws it. Room mode
 * decides much of the flow: the score mode has its own join and kick messages and three seats.
 * Time-dependent texts are read after stepping the host to an exact moment.
 */
using Game.Config;
using Game.Core;
using Game.Net;
using Game.UI.Social;
using VlPb;

namespace Game.Tests.UI.Social;

/// <summary>The lobby, the room search and the waiting room, driven through the window manager as a player would.</summary>
public sealed class RoomFlowTests : GameTest
{
    /// <summary>
    /// Turns a UTC+8 wall time into seconds of the UTC day. Adding 24 before the remainder keeps
    /// early hours positive: 1:00 becomes 17:00 UTC, and 13:59:30 becomes 5:59:30.
    /// </summary>
    private static uint At(int hour, int minute, int second) => (uint)(((hour - 8 + 24) % 24 * 3600) + (minute * 60) + second);

    /// <summary>
    /// Null means closed: both 12:00:00 and 14:00:00 lie outside "12_14", while a second past noon
    /// leaves 7199. Ranges that do not run forward, such as "5_5" and "9_7", and unreadable ones
    /// are passed over for the next, so "8_10" at 9:00 still leaves 3600. The "0_2" case falls on
    /// the previous UTC day. A hundred days are added to show that just the time of day counts.
    /// </summary>
    [Theory]
    [InlineData("12_14", 12, 0, 0, null)]
    [InlineData("12_14", 14, 0, 0, null)]
    [InlineData("12_14", 13, 59, 30, 30u)]
    [InlineData("12_14", 12, 0, 1, 7199u)]
    [InlineData("0_2", 1, 0, 0, 3600u)]
    [InlineData("5_5|9_7|8_10", 9, 0, 0, 3600u)]
    [InlineData("bad|20_22", 21, 30, 0, 1800u)]
    public void AModesWindowIsStrictAtBothEndsOnTheDayInUtcPlusEight(string duration, int hour, int minute, int second, uint? left) =>
        Assert.Equal(left, MultModeItem.RemainingSeconds(duration, At(hour, minute, second) + (86400 * 100)));

    [Fact]
    public void TheLobbyListsOnlineModesInExchangeSortedOrderAndShowsMinutesOrHoursLeft()
    {
        using var f = new SocialFixture();
        // Modes 1 and 4 share a sort key on purpose, and mode 3 is offline, so it is sorted with
        // the rest but gets no cell.
        MutiModeConfigCFG.items.AddRange([
            new() { ModeId = 1, Sort = 2, IsOnline = 1, Title = "a" },
            new() { ModeId = 4, Sort = 2, IsOnline = 1, Title = "b" },
            new() { ModeId = 2, Sort = 1, IsOnline = 1, TimeMode = 1, Duration = "12_14", Title = "c" },
            new() { ModeId = 3, Sort = 5, IsOnline = 0, Title = "off" },
        ]);
        // Half a minute before mode 2 closes.
        TimeUtil.serverTime = At(13, 59, 30);
        var lobby = f.Open<MultRoomView>(WindowKey.MultRoomView);

        // The exchange sort is not stable: equal keys end as the swaps leave them (4 before 1 here).
        Assert.Equal([2u, 4u, 1u, 3u], MutiModeConfigCFG.items.Select(m => m.ModeId));
        // Filters on active cells, since cells may exist without being shown.
        var shown = lobby.multModeItems.Where(c => c.Node.ActiveSelf).ToList();
        Assert.Equal(["c", "b", "a"], shown.Select(c => c.modeName.Text));
        // Thirty seconds is no whole minute, so the number is 0, followed by the key of the
        // minutes text.
        Assert.Equal("0210017", shown[0].remainTimeTxt.Text);
        Assert.True(shown[0].remainObj.ActiveSelf);
        Assert.False(shown[0].timeOpenObj.ActiveSelf);
        // Modes without a time window show neither the remaining time nor the opening hours.
        Assert.False(shown[1].remainObj.ActiveSelf || shown[1].timeOpenObj.ActiveSelf);

        // Reopened outside the window: the opening-hours line instead; one fewer row leaves a cell hidden.
        MutiModeConfigCFG.items.RemoveAt(1);
        TimeUtil.serverTime = At(15, 0, 0);
        f.Windows.CloseWindow(WindowKey.MultRoomView);
        f.Open<MultRoomView>(WindowKey.MultRoomView);
        Assert.Equal(3, lobby.multModeItems.Count);
        Assert.Equal(2, lobby.multModeItems.Count(c => c.Node.ActiveSelf));
        Assert.Equal("2", lobby.honorTxt.Text);
        Assert.Equal(LanguageManager.GetText("210366"), lobby.honorBtn.Node.GetComponentInChildren<Engine.Label>()!.Text);

        // A cell and the one-more-game event both create a private room of their mode.
        lobby.multModeItems[0].OnClick();
        EventSystem.DispatchEvent(EventType.OpenMutilRoom, RoomMode.Story);
        SocialFixture.Drain();
        var made = f.sent.Select(s => (CreateRoomRequest)s.Message).Select(r => (r.RoomMode, r.IsPrivate)).ToList();
        Assert.Equal([(RoomMode.Chicken, true), (RoomMode.Story, true)], made);
    }

    [Fact]
    public void TheSearchAsksForADecimalNumberShowsTheRoomAndJoinsByItsFamily()
    {
        using var f = new SocialFixture();
        // A leftover result from an earlier search; opening has to clear it, or the entry field
        // would be replaced by an old room.
        NetProxy.searchRoomInfo = SocialFixture.Room(RoomMode.Story, 2, 2);
        var search = f.Open<MultSearchView>(WindowKey.MultSearchView);
        Assert.Null(NetProxy.searchRoomInfo);
        Assert.True(search.inputField.Node.ActiveSelf);

        // Empty, trailing letter, negative and too large for an unsigned 32-bit number: none of
        // them may send a request.
        foreach (var typed in new[] { "", "12a", "-3", "99999999999" })
        {
            search.inputField.Text = typed;
            search.EnterRoom();
        }

        search.inputField.Text = "4321";
        search.EnterRoom();
        Assert.Equal([4321u], f.sent.Select(s => ((GetRoomInfoRequest)s.Message).RoomId));

        // Stands for the server's answer, with three members in a room of three. The event makes
        // the window show it in place of the entry field.
        NetProxy.searchRoomInfo = SocialFixture.Room(RoomMode.Score, 2, 2, 3, 5);
        NetProxy.roomAddr = new RoomAddr { RoomIp = "127.0.0.1", RoomPort = 9 };
        EventSystem.DispatchEvent(EventType.Net_UpdateSearchInfo);
        SocialFixture.Drain();
        Assert.Equal("4321 210726    210096:3/3", search.roomInfo.Text);
        Assert.False(search.inputField.Node.ActiveSelf);
        Assert.Equal("210089", search.joinBtnTxt.Text);

        // With a room found, the same button now joins instead of searching. A score room joins by
        // its own message and the window closes.
        search.EnterRoom();
        Assert.Equal(MsgHead.MsgIdC2S3V3Joinroom, f.sent[^1].Id);
        Assert.False(f.Windows.HasWindow(WindowKey.MultSearchView));

        f.Open<MultSearchView>(WindowKey.MultSearchView);
        // No event is raised this time: EnterRoom takes the room straight from NetProxy. This mode
        // connects to the room server at the given address instead of sending the score join.
        NetProxy.searchRoomInfo = SocialFixture.Room(RoomMode.Chicken, 2, 2);
        NetProxy.roomAddr = new RoomAddr { RoomIp = "127.0.0.1", RoomPort = 9 };
        search.EnterRoom();
        Assert.Equal(["connectRoomServer 127.0.0.1:9 False"], f.calls);
    }

    /// <summary>The button matrix of a drawn room: (leave, start, team, share).</summary>
    [Theory]
    [InlineData(true, true, RoomMode.Chicken, 2, false, false, false, false)]
    [InlineData(false, true, RoomMode.Story, 1, true, true, true, false)]
    [InlineData(false, true, RoomMode.Story, 2, true, false, true, false)]
    [InlineData(false, true, RoomMode.Chicken, 3, true, false, true, false)]
    [InlineData(false, true, RoomMode.Score, 1, true, true, false, false)]
    [InlineData(false, true, RoomMode.Score, 3, true, true, false, false)]
    [InlineData(false, false, RoomMode.Story, 2, false, true, false, false)]
    [InlineData(false, false, RoomMode.Score, 2, false, true, false, false)]
    public void TheWaitingRoomsButtonsFollowSystemHostModeAndMembers(bool system, bool host, RoomMode mode, int members, bool close, bool start, bool team, bool share)
    {
        using var f = new SocialFixture();
        // The local player is uid 1, so hosting is expressed by naming 1 or 2 as the room's host.
        // It has to match isHost below.
        var room = SocialFixture.Room(mode, host ? 1u : 2u, [.. Enumerable.Range(1, members).Select(i => (uint)i)]);
        room.IsSystem = system;
        NetProxy.roomInfo = room;
        NetProxy.isHost = host;
        var view = f.Open<MultRoomWaitingView>(WindowKey.MultRoomWaitingView, true, system, mode);
        Assert.Equal((close, start, team, share), (view.closeBtn.Node.ActiveSelf, view.startBtn.Node.ActiveSelf, view.teamBtn.Node.ActiveSelf, view.shareBtn.Node.ActiveSelf));
        // The same expectation is put to the rule itself, which ties the drawn buttons to it.
        Assert.Equal((close, start, team, share), MultRoomWaitingView.Buttons(system, host, mode, members, false));

        // Members first, then empty seats up to 3 in the score mode and 4 otherwise; kick buttons for the host only.
        var seats = view.multRoomPlayers1.Where(s => s.Node.ActiveSelf).ToList();
        Assert.Equal(mode == RoomMode.Score ? 3 : 4, seats.Count);
        // A seat without userInfo is an empty one and must show its placeholder.
        Assert.Equal(members, seats.Count(s => s.userInfo != null));
        Assert.All(seats.Where(s => s.userInfo == null), s => Assert.True(s.unknowObj.ActiveSelf));
        // The host gets a kick button on each member's seat but not on his own, hence members - 1;
        // a system room has none.
        Assert.Equal(host && !system ? members - 1 : 0, seats.Count(s => s.kickBtn.Node.ActiveSelf));
        Assert.Equal(mode == RoomMode.Chicken && members > 1 && !system, view.chikenObj.ActiveSelf);
    }

    [Fact]
    public void AHostAloneInAStoryRoomAsksForMatchmakingWhichCountsDownAndTimesOutIntoANewRoom()
    {
        using var f = new SocialFixture();
        NetProxy.roomInfo = SocialFixture.Room(RoomMode.Story, 1, 1);
        NetProxy.isHost = true;
        var view = f.Open<MultRoomWaitingView>(WindowKey.MultRoomWaitingView, true, false, RoomMode.Story);
        view.StartGame();
        // Sent empties the record as it reads it, so each call lists what was sent since the one
        // before.
        Assert.Equal([MsgHead.MsgIdC2SFastenterroom], f.Sent());
        // Looking for a match shows two seats instead of the story room's four.
        Assert.Equal(2, view.multRoomPlayers1.Count(s => s.Node.ActiveSelf));

        // The match answer re-parameterises the window: deadline now + 30, whole seconds rounded up.
        f.Windows.OpenWindow(WindowKey.MultRoomWaitingView, [false, true, RoomMode.Story]);
        var start = f.Host.Time;
        // 29.2 seconds remain and are rounded up to 30, written between the text key and the "s".
        f.StepTo(start + 0.8);
        Assert.Equal("21039230s", view.waitingTxt.Text);
        // Exactly at the deadline the search still runs; the small step below carries it past.
        f.StepTo(start + 30);
        Assert.True(view.isfast);
        Assert.Empty(f.Sent());
        f.Step(0.01f);
        Assert.False(view.isfast);
        // The search has to be cancelled before the new room is asked for.
        Assert.Equal([MsgHead.MsgIdC2SCancelFast, MsgHead.MsgIdC2SCreateroom], f.Sent());
        Assert.True(f.Windows.HasWindow(WindowKey.MultRoomWaitingView));
    }

    [Fact]
    public void TheReadyCountdownTruncatesAndStaysAtZeroAndAScoreStartSplitsTheTeams()
    {
        using var f = new SocialFixture();
        NetProxy.roomInfo = SocialFixture.Room(RoomMode.Score, 1, 1, 2, 3, 4, 5);
        NetProxy.isHost = true;
        var view = f.Open<MultRoomWaitingView>(WindowKey.MultRoomWaitingView, true, false, RoomMode.Score);
        EventSystem.DispatchEvent(EventType.Net_GameStartReady);
        // Handles the raised event now, so the seats have been refilled before they are read.
        SocialFixture.Drain();
        var ready = f.Host.Time;
        // Team 1 takes the first list; a seat that receives nobody keeps what it showed (member 4 of the room list).
        Assert.Equal([1u, 3u, 5u, 4u], view.multRoomPlayers1.Where(s => s.Node.ActiveSelf).Select(s => s.userInfo!.UserId));
        // Members are dealt out alternately: 1, 3 and 5 to the first team, 2 and 4 to the second.
        Assert.Equal([2u, 4u], view.multRoomPlayers2.Where(s => s.Node.ActiveSelf).Select(s => s.userInfo!.UserId));
        Assert.False(view.startBtn.Node.ActiveSelf || view.closeBtn.Node.ActiveSelf || view.teamBtn.Node.ActiveSelf);
        Assert.True(view.scoreObj.ActiveSelf);

        // Half a second in it shows 5, the remaining time cut to whole seconds; long after the end
        // it holds at 0 instead of going negative.
        f.StepTo(ready + 0.5);
        Assert.Equal("5210105", view.waitingTxt.Text);
        f.StepTo(ready + 7);
        Assert.Equal("0210105", view.waitingTxt.Text);
    }

    [Fact]
    public void TeamStartNeedsCompanyAndLeavingOpensTheLobby()
    {
        using var f = new SocialFixture();
        NetProxy.roomInfo = SocialFixture.Room(RoomMode.Chicken, 1, 1);
        NetProxy.isHost = true;
        var view = f.Open<MultRoomWaitingView>(WindowKey.MultRoomWaitingView, true, false, RoomMode.Chicken);
        // A host alone cannot start as a team, so nothing is sent.
        view.TeamStart();
        Assert.Empty(f.Sent());
        // The member is added to the same room object without a redraw, which shows that the check
        // reads the current room when pressed.
        NetProxy.roomInfo.UserInfos.Add(new UserInfo { UserId = 2 });
        view.TeamStart();
        Assert.Equal([MsgHead.MsgIdC2SGamestartrReady], f.Sent());

        // Closing the waiting room sends the leave message, and the lobby takes its place once the
        // windows have settled.
        view.Close();
        f.w.Settle();
        Assert.Equal([MsgHead.MsgIdC2SLeaveroom], f.Sent());
        Assert.True(f.Windows.HasWindow(WindowKey.MultRoomView));
        Assert.False(f.Windows.HasWindow(WindowKey.MultRoomWaitingView));
    }

    /// <summary>
    /// The same press sends a different message by room mode: the score mode has its own, and Share
    /// stands for the others.
    /// </summary>
    [Theory]
    [InlineData(RoomMode.Score, MsgHead.MsgIdC2S3V3Kickplayer)]
    [InlineData(RoomMode.Share, MsgHead.MsgIdC2SKickplayer)]
    public void TheHostKicksAMemberThroughTheRoomsFamilyAndAnEmptySeatKicksNobody(RoomMode mode, MsgHead kick)
    {
        using var f = new SocialFixture();
        NetProxy.roomInfo = SocialFixture.Room(mode, 1, 1, 2);
        NetProxy.isHost = true;
        var view = f.Open<MultRoomWaitingView>(WindowKey.MultRoomWaitingView, true, false, mode);
        // With two members, index 2 is the first empty seat, and a kick there must send nothing.
        view.multRoomPlayers1[2].Kick();
        Assert.Empty(f.sent);
        Assert.True(view.multRoomPlayers1[1].kickBtn.Node.ActiveSelf);
        view.multRoomPlayers1[1].Kick();
        Assert.Equal([kick], f.Sent());

        // A host change to another member takes the kick buttons away at once.
        NetProxy.isHost = false;
        // The event redraws the seats from isHost, so the flag must change before it is raised.
        EventSystem.DispatchEvent(EventType.Net_UpdateRoomUsers);
        SocialFixture.Drain();
        Assert.DoesNotContain(view.multRoomPlayers1, s => s.kickBtn.Node.ActiveSelf);
    }
}
