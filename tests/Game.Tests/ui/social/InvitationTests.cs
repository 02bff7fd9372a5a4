/*
 * Covers inviting players from the waiting room and answering invitations that arrive. The panel
 * tests open the waiting window, take its InviteView child and read the rows built from the
 * friends and recent players in gameInfo. The card tests open InviteTipView once per invitation;
 * the first is shown and later ones queue in its list until the current card is accepted, closed
 * or lapses. Outgoing messages land in the fixture's sent list and room connections in its calls
 * list. Timings rest on the fixture's clock, moved by StepTo.
 */
using Game.Core;
using Game.Dungeon;
using Game.Net;
using Game.UI.Common;
using Game.UI.Social;
using VlPb;

namespace Game.Tests.UI.Social;

/// <summary>The invitation panel of the waiting room and the incoming-invitation cards.</summary>
public sealed class InvitationTests : GameTest
{
    /// <summary>
    /// The port is 40 plus the room number, so a recorded connection tells which invitation it came
    /// from: room 5 gives 45.
    /// </summary>
    private static InviteFriendResponse Invitation(string from, uint room, RoomMode mode = RoomMode.Story) =>
        new() { UserName = from, RoomId = room, RoomMode = mode, RoomAddr = new RoomAddr { RoomIp = "127.0.0.1", RoomPort = 40 + (int)room } };

    /// <summary>
    /// The room and host flag are set before the waiting window opens, as the panel is a child of
    /// that window and is built along with it.
    /// </summary>
    private static InviteView Panel(SocialFixture f)
    {
        NetProxy.roomInfo = SocialFixture.Room(RoomMode.Chicken, 1, 1);
        NetProxy.isHost = true;
        f.Open<MultRoomWaitingView>(WindowKey.MultRoomWaitingView, true, false, RoomMode.Chicken);
        return f.Windows.windowDic[WindowKey.MultRoomWaitingView].GetComponentInChildren<InviteView>()!;
    }

    [Fact]
    public void ThePanelListsFriendsThenRecentPlayersAndRedrawsTheTabOnWhenTheListsChange()
    {
        using var f = new SocialFixture();
        NetProxy.gameInfo!.Players.Add(new Friend { Uid = 5, UserName = "met", IsOnline = true });
        var panel = Panel(f);
        Assert.True(panel.tab1.IsOn);
        Assert.Equal("210556", panel.noPlayer.Text);
        Assert.DoesNotContain(panel.friendList, r => r.Node.ActiveSelf);

        // Turning one tab on turns the other off; the highlight colour in the label follows the
        // tab that is on.
        panel.tab2.IsOn = true;
        Assert.False(panel.tab1.IsOn);
        Assert.Equal("<color=#ffd200>210430</color>", panel.tab2Txt.Text);
        var row = Assert.Single(panel.friendList, r => r.Node.ActiveSelf);
        Assert.Equal(("met", true, false), (row.userName.Text, row.addFriendBtn.Node.ActiveSelf, row.removeFriendBtn.Node.ActiveSelf));
        Assert.True(row.onlineObj.ActiveSelf);
        Assert.Equal("", panel.noPlayer.Text);

        // The add answer moves the player to the friends list; the recent tab, still on, empties.
        var met = NetProxy.gameInfo.Players[0];
        // Imitates the server's answer by moving the player between the mirrored lists. The open
        // panel redraws on the event, so the queue has to be drained before the rows are read.
        NetProxy.gameInfo.Players.Clear();
        met.IsFriend = true;
        NetProxy.gameInfo.Friends.Add(met);
        EventSystem.DispatchEvent(EventType.UpdateFriends);
        SocialFixture.Drain();
        Assert.DoesNotContain(panel.friendList, r => r.Node.ActiveSelf);
        panel.tab1.IsOn = true;
        Assert.True(Assert.Single(panel.friendList, r => r.Node.ActiveSelf).removeFriendBtn.Node.ActiveSelf);

        panel.InviteFriend();
        Assert.Equal([(11900, 1u, 0u, 0)], GameTest.Outside.LivenessTasks);
    }

    [Fact]
    public void AnInviteAt127SPausesTheRowUntil17SCountingUpRoundedSeconds()
    {
        using var f = new SocialFixture();
        NetProxy.gameInfo!.Friends.Add(new Friend { Uid = 9, UserName = "pal", IsFriend = true });
        var panel = Panel(f);
        var row = panel.friendList[0];
        f.StepTo(12.7);
        row.InviteFriend();
        // The second click falls into the pause, so a single message must have gone out.
        row.InviteFriend();
        var invite = (InviteFriend)Assert.Single(f.sent).Message;
        Assert.Equal([9u], invite.Uid);
        Assert.Equal((77u, RoomMode.Chicken), (invite.RoomId, invite.RoomMode));
        // The pause ends on a whole second, here 4.3 s after the click.
        Assert.Equal(17f, row.inviteTime);

        f.Step(0.01f);
        // Remaining time is rounded up: 17 - 12.71 = 4.29 shows 5, and at 13.2 the remaining 3.8
        // shows 4.
        Assert.Equal("5", row.inviteBtnTxt.Text);
        f.StepTo(13.2);
        Assert.Equal("4", row.inviteBtnTxt.Text);
        f.StepTo(17);
        Assert.Equal("210425", row.inviteBtnTxt.Text);
        Assert.False(row.isInvite);

        // Without a room nothing is sent.
        NetProxy.roomInfo = null;
        f.sent.Clear();
        // The pause is already over and the earlier message was cleared, so the missing room is
        // what stops this click.
        row.InviteFriend();
        Assert.Empty(f.sent);
    }

    [Fact]
    public void ThreeInvitationsShowOneAtATimeEachForItsOwnTenSeconds()
    {
        using var f = new SocialFixture();
        SocialFixture.FormatTexts();
        foreach (var invitation in new[] { Invitation("a", 1), Invitation("b", 2), Invitation("c", 3, RoomMode.Score) })
        {
            f.Windows.OpenWindow(WindowKey.InviteTipView, [invitation]);
            f.w.Settle();
        }

        var tip = f.Window<InviteTipView>(WindowKey.InviteTipView);
        var lapse = tip.closeTimer;
        Assert.Equal(("a", "M210084", true, "W2"), (tip.userName.Text, tip.roomMode.Text, tip.tip.ActiveSelf, tip.tipTxt.Text));
        // The second and third invitations wait in the list; the shown one is not counted, which
        // is why the hint says 2.
        Assert.Equal(2, tip.inviteList.Count);

        f.StepTo(lapse - 9.5);
        // The card rounds down, unlike the row's button: 9.5 s left shows 9.
        Assert.Equal("9", tip.timer.Text);
        f.StepTo(lapse);
        // The card is still up at the exact moment of its deadline and gives way on the next step
        // past it, when the following card starts its own time.
        Assert.Equal("a", tip.userName.Text);
        f.Step(0.01f);
        Assert.Equal("b", tip.userName.Text);

        // Closing dismisses the current card and moves on to the next; the window stays open while
        // one is waiting. With c shown nothing waits, so the hint is hidden.
        tip.Close();
        Assert.Equal(("c", false), (tip.userName.Text, tip.tip.ActiveSelf));

        // Accepting in town joins a team room on the game server and empties the card; nothing is left, so it closes.
        MapManager.sceneType = SceneType.Home;
        tip.Accept();
        Assert.Equal(MsgHead.MsgIdC2S3V3Joinroom, Assert.Single(f.sent).Id);
        Assert.False(f.Windows.HasWindow(WindowKey.InviteTipView));
    }

    [Fact]
    public void AcceptingDuringARunAsksFirstAndAnInvitationToTheCurrentRoomIsDropped()
    {
        using var f = new SocialFixture();
        NetProxy.roomInfo = SocialFixture.Room(RoomMode.Story, 2, 2);
        // Room 77 is the one the player is already in, so accepting this card neither joins nor
        // asks; it is dropped and the queued card takes its place.
        f.Windows.OpenWindow(WindowKey.InviteTipView, [Invitation("same", 77)]);
        f.w.Settle();
        f.Windows.OpenWindow(WindowKey.InviteTipView, [Invitation("run", 5)]);
        f.w.Settle();
        var tip = f.Window<InviteTipView>(WindowKey.InviteTipView);
        tip.Accept();
        Assert.Empty(f.calls);
        Assert.Null(MakeSureView.lastOpened);
        Assert.Equal("run", tip.userName.Text);

        NetProxy.roomInfo = null;
        MapManager.sceneType = SceneType.Level;
        // Outside a room but inside a level, accepting opens a confirmation and connects to
        // nothing yet, though the card itself is already gone.
        tip.Accept();
        Assert.Equal("210384", MakeSureView.lastOpened!.Value.Content);
        Assert.Empty(f.calls);
        Assert.False(f.Windows.HasWindow(WindowKey.InviteTipView));

        // Calls the join step directly, without going through the confirmation, to check that it
        // connects to the invitation's address and stores it.
        InviteTipView.Join(Invitation("later", 5));
        Assert.Equal(["connectRoomServer 127.0.0.1:45 False"], f.calls);
        Assert.Equal(45, NetProxy.roomAddr!.RoomPort);
    }
}
