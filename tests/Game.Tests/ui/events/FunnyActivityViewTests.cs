/*
 * Drives the weekly fun-task window through the shared fixture f. The constructor gives the banner
 * row an address and puts three tasks in the profile's list, and each test then opens the window
 * and reads its nodes. Tabs follow the order of that list, so an index into tabLists stands for a
 * particular task. List changes reach the window through Notice followed by a step, and banner
 * requests are counted on the fixture's web after enough steps have passed for the delayed
 * download to start.
 */
using Engine;
using Game.Config;
using Game.Core;
using Game.Net;
using Game.UI.Events;
using VlPb;

namespace Game.Tests.UI.Events;

/// <summary>The weekly fun-task window: its two layouts, the claim that hides both buttons, the list notices, and the
/// banner download with its cache, its address check and its failures.</summary>
public sealed class FunnyActivityViewTests : EventsTest
{
    private const string Banner = "https://cdn.example.test/banner/104001.png";

    public FunnyActivityViewTests()
    {
        ZQWeeklyEventCFG.items["104001"].ImgURL = Banner;
        // The order fixes the tab indexes used below: tab 0 is a running task with a count, tab 1
        // a claimable one without a count, tab 2 one already claimed.
        Add(104001, 4, VlPb.TaskStatus.Tasking);
        Add(104003, 0, VlPb.TaskStatus.Complete);
        Add(104002, 3, VlPb.TaskStatus.Get);
    }

    private void Add(uint id, uint value, VlPb.TaskStatus status) =>
        f.Profile.FunnyTaskList.Add(new VlPb.Task { TaskId = id, TaskValue = value, TaskStatus = status });

    /// <summary>
    /// Only dispatches the event; callers run f.Step() before they assert, so that the redraw has
    /// happened.
    /// </summary>
    private static void Notice() => EventSystem.DispatchEvent(EventType.UpdateFunnyTaskView);

    [Fact]
    public void ACountedTaskShowsItsProgressAndTheBannerArrivesASecondLater()
    {
        f.web.Respond(Banner, PngImage.Encode(8, 4, fill: new Color(1, 0.5f, 0, 1)));
        var view = f.Open<FunnyActivityView>(WindowKey.FunnyActivityView);
        Assert.Equal((true, false), (view.type1View.ActiveSelf, view.type2View.ActiveSelf));
        // The goal is 50, so 4 / 50 gives a fill of 0.08.
        Assert.Equal(("4/50", 0.08f), (view.numTip.Text, view.barImage.FillAmount));
        Assert.Equal((true, LanguageManager.GetText("530030"), false), (view.rewardTip.Node.ActiveSelf, view.rewardTip.Text, view.rewardBtn.Node.ActiveSelf));
        // Nothing may be requested after 30 steps, yet exactly one request must exist after 70 in
        // total, which brackets the delay.
        f.Step(30);
        Assert.Equal(0, f.web.CountOf(Banner));
        f.Step(40);
        Assert.Equal(1, f.web.CountOf(Banner));
        var picture = view.downLoadImage.Sprite;
        Assert.NotNull(picture);
        Assert.Equal((8f, 4f, 0f, 0f), (picture.Rect.Width, picture.Rect.Height, picture.Pivot.X, picture.Pivot.Y));
        f.Screenshot("FunnyActivityView");

        // Shown again: the cached picture at once, no second download.
        view.downLoadImage.Sprite = null;
        // The sprite was cleared first, so it can only come back through a redraw. Leaving tab 0
        // and returning forces one, and the same object must reappear without a step in between.
        view.tabLists[1].OnClick();
        view.tabLists[0].OnClick();
        Assert.Same(picture, view.downLoadImage.Sprite);
        // These steps outlast the first delay, so a second download that was merely waiting would
        // be counted here.
        f.Step(70);
        Assert.Equal(1, f.web.CountOf(Banner));
    }

    [Fact]
    public void ATaskWithoutACountUsesTheSecondLayoutAndAClaimHidesBothButtons()
    {
        var view = f.Open<FunnyActivityView>(WindowKey.FunnyActivityView);
        view.tabLists[1].toggle.Click();
        Assert.Equal((false, true, true), (view.type1View.ActiveSelf, view.type2View.ActiveSelf, view.rewardBtn2.Node.ActiveSelf));
        view.rewardBtn2.Click();
        Assert.Equal([MsgHead.MsgIdC2SGetFunnyTaskReward], f.TakeSent());
        // No server answer is processed between the click and this check: the claim itself hides
        // the buttons.
        Assert.False(view.rewardBtn.Node.ActiveSelf || view.rewardBtn2.Node.ActiveSelf);
        view.tabLists[2].OnClick();
        Assert.Equal((LanguageManager.GetText("210344"), false), (view.rewardTip.Text, view.rewardBtn.Node.ActiveSelf));
    }

    [Fact]
    public void NoticesRedrawTheShownTaskFromTheListSwitchToTheFirstOrClose()
    {
        var view = f.Open<FunnyActivityView>(WindowKey.FunnyActivityView);
        view.tabLists[2].OnClick();
        // The same task in a newer record: drawn from the list's record.
        f.Profile.FunnyTaskList[2] = new VlPb.Task { TaskId = 104002, TaskValue = 3, TaskStatus = VlPb.TaskStatus.Complete };
        Notice();
        f.Step();
        Assert.Same(f.Profile.FunnyTaskList[2], view._currTask);
        Assert.True(view.rewardBtn.Node.ActiveSelf);

        // With the shown task gone from the list, the window falls back to the first task and
        // hides the surplus tab.
        f.Profile.FunnyTaskList.RemoveAt(2);
        Notice();
        f.Step();
        Assert.Equal(104001u, view._currTask!.TaskId);
        Assert.False(view.tabLists[2].Node.ActiveSelf);

        f.Profile.FunnyTaskList.Clear();
        Notice();
        f.Step();
        Assert.False(view.Node.ActiveSelf);
    }

    [Fact]
    public void MoreTasksMakeOnlyTheMissingTabs()
    {
        var view = f.Open<FunnyActivityView>(WindowKey.FunnyActivityView);
        var old = view.tabLists.ToList();
        // Both new records carry the same id and still get a tab each, giving 3 + 2 = 5, while the
        // first three cells stay the same objects.
        Add(104004, 0, VlPb.TaskStatus.Tasking);
        Add(104004, 1, VlPb.TaskStatus.Tasking);
        Notice();
        f.Step();
        Assert.Equal(5, view.tabLists.Count);
        Assert.Equal(old, view.tabLists.Take(3));
    }

    [Theory]
    [InlineData("file:///etc/passwd", false)] // never a local file
    [InlineData("https://cdn.example.test/banner/104001.png", true)]
    public void OnlyWebAddressesAreFetchedAndAFailureLeavesThePictureAndIsRetried(string url, bool fetched)
    {
        ZQWeeklyEventCFG.items["104001"].ImgURL = url;
        // The answer arrives but is no picture, so the web address costs one request and leaves
        // neither a sprite nor a cache entry that would block a later try.
        f.web.Respond(url, "not a picture"u8.ToArray());
        var view = f.Open<FunnyActivityView>(WindowKey.FunnyActivityView);
        f.Step(70);
        Assert.Equal(fetched ? 1 : 0, f.web.Requests.Count);
        Assert.Null(view.downLoadImage.Sprite);
        Assert.Empty(view.sprites);
    }

    [Fact]
    public void HidingTheWindowStopsItsDownloads()
    {
        f.web.Respond(Banner, PngImage.Encode(4, 4));
        var view = f.Open<FunnyActivityView>(WindowKey.FunnyActivityView);
        // Closed before the delay has passed; a valid picture is waiting, so zero requests can
        // only mean that the pending download was dropped.
        view.CloseBtn();
        f.Step(70);
        Assert.Equal(0, f.web.CountOf(Banner));
    }
}
