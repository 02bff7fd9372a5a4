/*
 * Tests the invitation window with four tasks in mixed states and a varying number of invited
 * players. The constructor adds matching config rows and task records, and Open adds the players,
 * checks the request sent on showing and then draws the window. Tests afterwards read the visible
 * cells or click their claim buttons.
 */
using Game.Config;
using Game.Core;
using Game.Net;
using Game.UI.Events;
using VlPb;

namespace Game.Tests.UI.Events;

/// <summary>The invitation window: it asks for the tasks when shown, orders them finished, running, claimed, shows
/// the invite button while a place is free and answers a claim by the task's state.</summary>
public sealed class PullNewViewTests : EventsTest
{
    public PullNewViewTests()
    {
        foreach (var id in new uint[] { 5, 9, 1, 2 })
        {
            ZQEventNewUserCFG.items[TableKey.Of(id)] = new ZQEventNewUserVo { TaskID = id, Desc = "402001", ParaValue = "3", Reward = "1_30" };
        }

        // Two tasks are complete, 9 listed before 2, so the order by id within one state is tested
        // as well.
        foreach (var (id, status) in new[] { (5u, VlPb.TaskStatus.Tasking), (9u, VlPb.TaskStatus.Complete), (1u, VlPb.TaskStatus.Get), (2u, VlPb.TaskStatus.Complete) })
        {
            f.Profile.PullNewTasks.Add(new VlPb.Task { TaskId = id, TaskValue = 1, TaskStatus = status });
        }
    }

    private PullNewView Open(int invited)
    {
        for (var i = 0; i < invited; i++)
        {
            f.Profile.PullNewOpenId.Add("open-" + i);
        }

        var view = f.Open<PullNewView>(WindowKey.PullNewView);
        // Checks the opening request and also clears it, so later checks see only claims.
        Assert.Equal([MsgHead.MsgIdC2SGetPullNewTaskStatus], f.TakeSent());
        // Called directly to draw the tasks, since no server answer arrives in the test.
        view.UpdateView(null);
        return view;
    }

    [Theory]
    [InlineData(3, true)]
    [InlineData(4, false)]
    public void TheInviteButtonShowsWhileAPlaceIsFree(int invited, bool button)
    {
        var view = Open(invited);
        Assert.Equal((button, !button), (view.pullBtn.Node.ActiveSelf, view.fullTipTxt.Node.ActiveSelf));
        Assert.Equal(invited, view.headIcons.Count(i => i.Node.ActiveSelf));
        // There are four places, and each free one shows the invite text: three players leave one,
        // four leave none.
        Assert.Equal(4 - invited, view.headTxts.Count(t => t.Text == LanguageManager.GetText("530054")));
    }

    [Fact]
    public void TasksGoFinishedThenRunningThenClaimedAndAClaimFollowsTheState()
    {
        var view = Open(1);
        var shown = view.pullNewTaskItems.Where(c => c.Node.ActiveSelf).ToList();
        // Complete 2 and 9 come first, then running 5, then claimed 1.
        Assert.Equal([2u, 9, 5, 1], shown.Select(c => c._id));
        f.Screenshot("PullNewView");

        // Neither click may send anything; the toasts are expected in click order, claimed before
        // running.
        shown[3].claimBtn.Click(); // claimed
        shown[2].claimBtn.Click(); // running
        Assert.Empty(f.TakeSent());
        f.Step();
        Assert.Equal([LanguageManager.GetText("210344"), LanguageManager.GetText("530061")], f.toasts);
        shown[0].claimBtn.Click();
        Assert.Equal([MsgHead.MsgIdC2SGetPullNewTaskReward], f.TakeSent());
    }

    [Fact]
    public void MoreInvitedPlayersThanPlacesShowOnlyThePlaces()
    {
        var view = Open(6);
        Assert.Equal(4, view.headIcons.Count(i => i.Node.ActiveSelf));
        Assert.False(view.pullBtn.Node.ActiveSelf);
    }
}
