/*
 * Drives the dialogs through a window fixture: a test opens a window, lets it settle, fetches its
 * component from the manager's dictionary and then acts on it or steps frames. Most of these tests
 * use the layouts read from the content folder, so names and positions in those files are checked
 * along with the code. The reconnect tests also depend on the static due time in DisConnectView
 * and on a clock moved by hand.
 */
using Engine;
using Game.Config;
using Game.Core;
using Game.Net;
using Game.Tests.Config;
using Game.Tests.Core;
using Game.UI.Common;

namespace Game.Tests.UI.Common;

/// <summary>The confirm dialog and the connection dialogs, driven as a player would through the window manager.</summary>
public sealed class DialogTests : GameTest
{
    /// <summary>
    /// These keys are given to the window fixture and then served by Fixture from the content
    /// folder; a dialog opened with its shipped layout needs its key here.
    /// </summary>
    private static readonly string[] OwnLayouts =
    [
        WindowKey.MakeSureView, WindowKey.ConnectTipView, WindowKey.DisConnectView, WindowKey.FunctionLockedView, WindowKey.EUPolicy3View,
        WindowKey.LumoPriorityView, WindowKey.PavaPriorityView,
    ];

    /// <summary>
    /// The dictionary still holds the dialog after it has closed, so this also works on a closed
    /// window; the last step of the question test relies on that.
    /// </summary>
    private static MakeSureView Dialog(WindowFixture w) => w.Windows.windowDic[WindowKey.MakeSureView].GetComponent<MakeSureView>()!;

    /// <summary>The window fixture serving the shipped layouts of the dialogs under test.</summary>
    private static WindowFixture Fixture()
    {
        var w = new WindowFixture(OwnLayouts);
        foreach (var key in OwnLayouts)
        {
            w.Resources.Bundle(WindowFixture.Gui).AddLayout(key + ".layout.json", ShippedLayout(key));
        }

        return w;
    }

    private static Layout ShippedLayout(string key) =>
        Layout.Parse(key, File.ReadAllText(Path.Combine(ConfigTestData.ContentDir, "gui", key + ".layout.json")));

    [Theory]
    [InlineData("MakeSureView")]
    [InlineData("ConnectTipView")]
    [InlineData("DisConnectView")]
    [InlineData("FunctionLockedView")]
    [InlineData("EUPolicy3View")]
    [InlineData("LumoPriorityView")]
    [InlineData("PavaPriorityView")]
    [InlineData("TitleRender")]
    [InlineData("UIRoot")]
    public void EveryShippedLayoutBindsItsWindow(string key)
    {
        // The fixture stays open while the layout is instantiated, though the test never opens a
        // window with it; an exception during instantiation fails the case.
        using var w = new WindowFixture();
        var node = ShippedLayout(key).Instantiate();
        Assert.True(node.ActiveSelf);
    }

    /// <summary>
    /// Visible buttons are centred as a group: two stand at -120 and 120, and a lone one at 0. A
    /// hidden cancel button must not keep its place.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { -120f, 120f })]
    [InlineData(false, new[] { 0f })]
    public void TheDialogShowsItsTextsAndLaysOutTheVisibleButtons(bool showCancel, float[] buttonXs)
    {
        using var w = Fixture();
        MakeSureView.Open("T", "the content", "Yes", showCancel ? "No" : "", showCancel, null, null);
        w.Settle();

        var d = Dialog(w);
        Assert.Equal(("T", "the content", "Yes", showCancel ? "No" : "", showCancel), (d.title.Text, d.desc.Text, d.okTxt.Text, d.cancelTxt.Text, d.cancelBtn.ActiveSelf));
        Assert.Equal(buttonXs, d.btnGrid.Node.Children.Where(c => c.ActiveSelf).Select(c => c.LocalPosition.X));
        Assert.Equal(1f, d.scrollRect.VerticalNormalizedPosition);
    }

    /// <summary>
    /// One dialog serves successive questions, so a new Open must replace both actions of the one
    /// before. Neither action of the first question may run, although it was never answered.
    /// </summary>
    [Fact]
    public void OnlyTheLastQuestionsActionRunsAndItMayAskAgain()
    {
        using var w = new WindowFixture();
        var ran = new List<string>();
        MakeSureView.Open("a", "first", "ok", "no", true, () => ran.Add("first ok"), () => ran.Add("first cancel"));
        w.Settle();
        MakeSureView.Open("b", "second", "ok", "no", true, () =>
        {
            ran.Add("second ok");
            // The follow-up is opened from inside the action that Sure runs. The dialog must
            // therefore still be open afterwards with the new text, which would fail if closing
            // came after the action and took the new question with it.
            MakeSureView.Open("c", "follow-up", "ok", "", false, () => ran.Add("follow-up ok"), null);
        }, null);
        w.Settle();
        Assert.Equal("second", Dialog(w).desc.Text);

        Dialog(w).Sure();
        w.Settle();
        Assert.Equal(["second ok"], ran);
        Assert.True(w.Windows.HasWindow(WindowKey.MakeSureView));
        Assert.Equal("follow-up", Dialog(w).desc.Text);

        // The back key closes the dialog without running either action.
        w.PressBack();
        Assert.False(w.Windows.HasWindow(WindowKey.MakeSureView));
        // A further Close on the already closed dialog must not run the follow-up's action either.
        Dialog(w).Close();
        Assert.Equal(["second ok"], ran);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(15)] // in 2041: the seconds no longer fit 32 bits
    public void TheReconnectOverlayTriesAtOnceThenEverySixSecondsCountingFiveToZero(int yearsOn)
    {
        using var w = Fixture();
        var clock = (ManualClock)w.Host.Clock;
        clock.Advance(TimeSpan.FromDays(365.25 * yearsOn));
        // Taken before the window opens, because the first attempt is expected at this very
        // second. It is a long, so the later start is not cut to 32 bits.
        var start = TimeUtil.DeviceUnixSeconds();
        Assert.Equal(yearsOn > 12, start > int.MaxValue);
        w.Windows.OpenWindow(WindowKey.DisConnectView);
        w.Settle();
        var view = w.Windows.windowDic[WindowKey.DisConnectView].GetComponent<DisConnectView>()!;
        var attempts = new List<long>();
        var last = DisConnectView.reConnectTime;
        // An attempt sets the due time 5 seconds ahead, so the second of the attempt is the due
        // time less 5. This first one was made on opening, before the loop begins.
        attempts.Add(last - 5);
        var counts = new List<string>();
        // The clock moves one second per frame. The count reaches (0) at second 5 and stays there
        // for that second; the next attempt at second 6 sets it back to (5), which makes the
        // period 6 and not 5.
        for (var second = 0; second < 13; second++)
        {
            clock.Advance(TimeSpan.FromSeconds(1));
            w.Step();
            if (DisConnectView.reConnectTime != last)
            {
                last = DisConnectView.reConnectTime;
                attempts.Add(last - 5);
            }

            // The last three characters are the bracketed count, which is always one digit here.
            counts.Add(view.desc.Text[^3..]);
        }

        Assert.Equal([start, start + 6, start + 12], attempts);
        Assert.Equal(["(4)", "(3)", "(2)", "(1)", "(0)", "(5)", "(4)", "(3)", "(2)", "(1)", "(0)", "(5)", "(4)"], counts);
        Assert.StartsWith(LanguageManager.GetText("210236"), view.desc.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void TheReconnectOverlayWaitsForAnAttemptStillDueWhenOpenedAgain()
    {
        using var w = Fixture();
        var now = TimeUtil.DeviceUnixSeconds();
        // A due time still ahead must be kept on opening: the window counts down from 3 and makes
        // no attempt at once, so that reopening does not bring attempts closer together.
        DisConnectView.reConnectTime = now + 3;
        w.Windows.OpenWindow(WindowKey.DisConnectView);
        w.Settle();
        Assert.Equal(now + 3, DisConnectView.reConnectTime);
        Assert.EndsWith("(3)", w.Windows.windowDic[WindowKey.DisConnectView].GetComponent<DisConnectView>()!.desc.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void TheLockedNoticeClosesOnTheFirstPressAnywhere()
    {
        using var w = Fixture();
        w.Windows.OpenWindow(WindowKey.FunctionLockedView);
        w.Settle();
        Assert.Equal(LanguageManager.GetText("210625"), w.Windows.windowDic[WindowKey.FunctionLockedView].GetComponent<FunctionLockedView>()!.text.Text);
        // Frames without a touch must not close it; only then does the touch prove anything.
        w.Step(3);
        Assert.True(w.Windows.HasWindow(WindowKey.FunctionLockedView));

        // The touch is in the corner and has only begun, so the notice may depend neither on
        // hitting a button nor on the release.
        w.Host.Input.FeedTouch(new Touch(1, TouchPhase.Began, new System.Numerics.Vector2(3, 3)));
        w.Step();
        Assert.False(w.Windows.HasWindow(WindowKey.FunctionLockedView));
    }

    [Fact]
    public void APolicyLinkOpensInTheBrowserOncePerClickHoweverOftenTheWindowShows()
    {
        using var w = Fixture();
        var platform = new RecordingPlatform();
        PlatformServices.UrlOpener = platform;
        const string Text = "Read <a href=https://example.org/p>this</a>.";
        // The text has to be in the language table before the window opens, since the window's
        // content is drawn from it.
        LanguageCFG.items.Add("530038", new LanguageVo { Id = "530038", ContentCN_SI = Text, ContentEN_US = Text });
        // Three rounds of opening and closing come before the one that is used. If each showing
        // added another link handler, the single click below would open the browser several times.
        for (var i = 0; i < 3; i++)
        {
            w.Windows.OpenWindow(WindowKey.EUPolicy3View);
            w.Settle();
            w.Windows.CloseWindow(WindowKey.EUPolicy3View);
        }

        w.Windows.OpenWindow(WindowKey.EUPolicy3View);
        w.Settle();
        var view = w.Windows.windowDic[WindowKey.EUPolicy3View].GetComponent<EUPolicy3View>()!;
        Assert.Equal(view.content.PreferredHeight, view.rectTransform.Size.Y);
        view.content.onHrefClick.Invoke("https://example.org/p");

        // Only the browser calls are compared, so other calls recorded by the platform do not
        // matter.
        Assert.Equal(["Browser.OpenURL(https://example.org/p)"], platform.Calls.Where(c => c.StartsWith("Browser", StringComparison.Ordinal)));
    }
}
