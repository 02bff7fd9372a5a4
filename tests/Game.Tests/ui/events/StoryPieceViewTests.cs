/*
 * Opens the story pieces book with different collection states in the profile and reads back its
 * cells, detail panel and page arrows. The profile is filled before Open in the tests that need
 * progress, since the cells are built and sorted from it. Cells turns one page into a list from
 * top to bottom, which is how the tests address a cell by index. The claim test also feeds the
 * server's reply through NetProxy, so the path from button to request to updated cell is run in
 * full.
 */
using Game.Config;
using Game.Core;
using Game.Net;
using Game.UI.Events;
using Google.Protobuf;
using VlPb;

namespace Game.Tests.UI.Events;

/// <summary>The story pieces book over the sample pages: cells ordered by state, the detail panel of a collected,
/// an untouched and a complete group, the claim, the highlight, the arrows and the guide flag.</summary>
public sealed class StoryPieceViewTests : EventsTest
{
    private StoryPieceView Open() => f.Open<StoryPieceView>(WindowKey.StoryPieceView);

    /// <summary>
    /// Sorts by descending Y because the order on screen is what counts, not the order of the
    /// nodes. Inactive cells are left out.
    /// </summary>
    private static List<PieceGroupItem> Cells(StoryPieceView view, int page) =>
        [.. view.uiGroupDestorys[page].GetComponentsInChildren<PieceGroupItem>(false).OrderByDescending(c => c.Node.LocalPosition.Y)];

    [Fact]
    public void CellsGoByStateThenTableOrder()
    {
        // Page two: 104001 untouched, 104002 complete and unclaimed. Page one: 1 started, 2 claimed.
        f.Profile.StoryPieces.Add([1u, 104003u]);
        f.Profile.StoryGroup.Add([2u, 104002u]);
        f.Profile.StoryReward.Add(2u);
        var view = Open();
        // Claimed group 2 stands above started group 1 although its id is higher, so state decides
        // before table order does.
        Assert.Equal([2u, 1u], Cells(view, 0).Select(c => c.storyPieceGroupVo!.Id));
        Assert.Equal([104002u, 104001u], Cells(view, 1).Select(c => c.storyPieceGroupVo!.Id));
        var sub = view.uiGroupDestorys[1].GetComponent<PieceGroupSub>()!;
        // A lower priority number sorts higher: complete and unclaimed gives 1, untouched gives 4.
        Assert.Equal([1, 4], new[] { "104002", "104001" }.Select(sub.GroupPriority));
        Assert.True(Cells(view, 1)[0].rewardTip.ActiveSelf);
        Assert.Equal("", Cells(view, 1)[0].rewardNum.Text); // a count of 0 shows none
    }

    [Fact]
    public void AnUntouchedGroupIsDimmedAndShowsOnlyPlaceholders()
    {
        var view = Open();
        // With an empty profile both groups on page two are untouched, so table order alone puts
        // 104001 first.
        var cell = Cells(view, 1)[0];
        Assert.Equal("0/2", cell.num.Text);
        // The untouched icon keeps alpha 100 of 255, compared to three decimals because it is a
        // float.
        Assert.Equal(100 / 255f, cell.icon.Color.A, 3);
        cell.cellBtn.Click();
        var rows = view.destroys.Select(r => r.GetComponent<PieceDescribe>()!.describe.Text).ToList();
        Assert.Equal(2, rows.Count);
        Assert.All(rows, r => Assert.Equal("<color=#8B6E5E>" + LanguageManager.GetText("210313") + "</color>", r));
        // The reward is previewed even for an untouched group, but without a button to claim it.
        Assert.Equal((LanguageManager.GetText("210343"), true, false), (view.rewardStateInfo.Text, view.rewardInfoPre.ActiveSelf, view.rewardBtn.Node.ActiveSelf));
    }

    [Fact]
    public void AClaimHidesTheButtonAtOnceAndTheAnswerMarksTheCell()
    {
        // Both pieces and the group itself are recorded, which makes 104001 complete but unclaimed
        // and moves it to the top of its page.
        f.Profile.StoryPieces.Add([104001u, 104002u]);
        f.Profile.StoryGroup.Add(104001u);
        var view = Open();
        var cell = Cells(view, 1)[0];
        cell.ShowContent();
        Assert.Contains(LanguageManager.GetText("104104"), view.destroys[0].GetComponent<PieceDescribe>()!.describe.Text, StringComparison.Ordinal);
        Assert.True(view.rewardBtn.Node.ActiveSelf);
        Assert.Equal("5", view.rewardContentNum.Text);
        view.rewardBtn.button.Click();
        // Checked before any reply arrives: the button goes on the press itself, which prevents a
        // second request from it.
        Assert.False(view.rewardBtn.Node.ActiveSelf);
        Assert.Contains(MsgHead.MsgIdC2SStoryReward, f.TakeSent());

        // Delivers the server's reply by hand; the step after it lets the cell take on its claimed
        // look.
        NetProxy.ProcessMessage(MsgHead.MsgIdS2CStoryReward, new GetStoryReward { StoryId = 104001 }.ToByteString(), NetChannel.Tcp1);
        f.Step();
        Assert.Equal((LanguageManager.GetText("210344"), false, false), (cell.hasGet.Text, cell.icon.Node.ActiveSelf, cell.rewardTip.ActiveSelf));
        f.Screenshot("StoryPieceView");
    }

    [Fact]
    public void TheHighlightMovesBetweenCellsAndStaysOnARepeat()
    {
        var view = Open();
        var (a, b) = (Cells(view, 0)[0], Cells(view, 0)[1]);
        a.ShowContent();
        // Selecting the same cell again must leave it highlighted, not toggle it off.
        a.ShowContent();
        Assert.True(a.highlighted);
        b.ShowContent();
        // The view remembers the selected cell in pieceGroupItmes, which is how the old highlight
        // can be cleared when another is chosen.
        Assert.Equal((false, true, b), (a.highlighted, b.highlighted, view.pieceGroupItmes));
    }

    [Fact]
    public void ArrowsStopAtTheEndsAndIgnorePressesDuringASlide()
    {
        var view = Open();
        Assert.Equal((2u, false, true), (view.maxPages, view.leftButton.Interactable, view.rightButton.Interactable));
        var x = view.scrollContent.LocalPosition.X;
        view.Right();
        view.Right(); // during the slide
        // currPages counts from 0, so 1 is the second and last of the two pages.
        Assert.Equal(1u, view.currPages);
        // Twenty steps let the slide finish before position and arrows are read.
        f.Step(20);
        // One page step is the template's width plus a gap of 20, and the content moves left, so X
        // falls by exactly one step.
        Assert.Equal(x - view.pageTemplate.Node.GetComponent<Engine.UiRect>()!.Width - 20, view.scrollContent.LocalPosition.X);
        Assert.Equal((true, false), (view.leftButton.Interactable, view.rightButton.Interactable));
    }

    [Fact]
    public void TheGuideFlagIsSentOnceAndPagesGoWhenHidden()
    {
        var view = Open();
        view.CloseUI();
        f.Step();
        // The pages are destroyed on hiding, so the second opening has to build them again.
        Assert.Empty(view.uiGroupDestorys);
        f.Open<StoryPieceView>(WindowKey.StoryPieceView);
        // Counts over both openings, so the second must not send the flag again.
        Assert.Equal(1, f.sent.Count(s => s.Id == MsgHead.MsgIdC2SAddflag));
    }
}
