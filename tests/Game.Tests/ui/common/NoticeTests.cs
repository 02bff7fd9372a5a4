/*
 * Checks the toasts, gain numbers, tooltip and banner that live on the interface root. The
 * constructor instantiates the shipped root layout and finds the components in it; the tests then
 * hand them events directly and step frames. Expected times are frame counts times 0.04 s, so
 * changing the frame time means working out the step counts again.
 */
using Engine;
using Game.Core;
using Game.Shell;
using Game.Tests.Config;
using Game.Tests.Core;
using Game.UI.Common;

namespace Game.Tests.UI.Common;

/// <summary>The toast layer and the banner notice on the shipped interface root, stepped at 0.04 s a frame.</summary>
public sealed class NoticeTests : GameTest
{
    private readonly CoreHost core = new();
    private readonly NoticeMsg toasts;
    private readonly NoticeBottom banner;

    public NoticeTests()
    {
        // Set before any frame runs, so the clock is a whole multiple of it throughout a test.
        core.Host.FrameTime = 0.04f;
        var root = Layout.Parse("UIRoot", File.ReadAllText(Path.Combine(ConfigTestData.ContentDir, "gui", "UIRoot.layout.json"))).Instantiate();
        toasts = root.GetComponentInChildren<NoticeMsg>()!;
        banner = root.GetComponentInChildren<NoticeBottom>()!;
    }

    public override void Dispose()
    {
        core.Dispose();
        base.Dispose();
    }

    /// <summary>The lines on screen, oldest first.</summary>
    private List<string> Shown => [.. toasts.Node.Children.Where(c => c.ActiveSelf && !c.IsDestroyed).Select(c => c.GetComponent<Label>()!.Text)];

    private static EventData Msg(string text, ShowMsgColorType color) => new(EventType.ShowMsg, new ShowMsgData(text, color));

    /// <summary>
    /// The second b is dropped because an equal line is still waiting, which leaves b and c in the
    /// queue. The first line is not in the queue, as it was shown at once.
    /// </summary>
    [Fact]
    public void ToastsComeAtLeastThreeTenthsApartInArrivalOrderWithoutWaitingDuplicates()
    {
        toasts.OnShowMsg(Msg("a", ShowMsgColorType.Normal));
        core.Step(2);
        toasts.OnShowMsg(Msg("b", ShowMsgColorType.Gold));
        toasts.OnShowMsg(Msg("c", (ShowMsgColorType)3));
        toasts.OnShowMsg(Msg("b", ShowMsgColorType.Gold));
        Assert.Equal(["<color=#FFEAB8FF>a</color>"], Shown);
        Assert.Equal(2, toasts.msgStrList.Count);

        var pops = new List<double>();
        for (var i = 0; i < 14; i++)
        {
            // A new line is noticed by the number on screen going up, which works because the
            // first line lives longer than the 0.64 s until the third comes.
            var before = Shown.Count;
            core.Step();
            if (Shown.Count > before)
            {
                pops.Add(Math.Round(core.Host.Time, 3));
            }
        }

        // The first line popped at once (clock 0); each next one comes on the first frame more than 0.3 s after the one
        // before, frames running every 0.04 s.
        Assert.Equal([0.32, 0.64], pops);
        Assert.Equal(["<color=#FFEAB8FF>a</color>", "<color=#FFD452FF>b</color>", "<color=#0095FFFF>c</color>"], Shown);
        Assert.Empty(toasts.msgStrList);
    }

    /// <summary>
    /// Duplicates are looked for among the waiting lines only. The first line is already on screen,
    /// so the second finds an empty queue and is added to it.
    /// </summary>
    [Fact]
    public void AToastThatComesWhileNoneWaitsIsKeptEvenWhenEqualToTheLastOne()
    {
        toasts.OnShowMsg(Msg("same", (ShowMsgColorType)1));
        toasts.OnShowMsg(Msg("same", (ShowMsgColorType)1));
        Assert.Single(toasts.msgStrList);
    }

    /// <summary>
    /// Colours 0 and 4 lie on either side of the known 1 to 3. The line is still made, with an
    /// empty text, and y has to wait behind it like behind any other.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    public void AnUnknownColourShowsAnEmptyLineThatStillCountsForTheSpacing(int color)
    {
        toasts.OnShowMsg(Msg("x", (ShowMsgColorType)color));
        toasts.OnShowMsg(Msg("y", (ShowMsgColorType)1));
        Assert.Equal([""], Shown);
        Assert.Single(toasts.msgStrList);
    }

    [Fact]
    public void ALineRisesFiftyUnitsAndIsGoneAfterOnePointTwoSeconds()
    {
        toasts.OnShowMsg(Msg("up", (ShowMsgColorType)1));
        var line = toasts.Node.Children.Last();
        // 21 frames are 0.84 s, when the rise is done but the line still exists; 10 more make 1.24
        // s, just past its life of 1.2 s.
        core.Step(21);
        Assert.Equal(50f, line.LocalPosition.Y, 3);
        Assert.False(line.IsDestroyed);
        core.Step(10);
        Assert.True(line.IsDestroyed);
    }

    [Fact]
    public void GainNumbersStartOneByOneAtLeastSevenHundredthsApart()
    {
        for (var i = 0; i < 3; i++)
        {
            toasts.ShowMsg(new EventData(EventType.ShowMoneyMsg, new ShowMsgData("+" + i, ShowMsgColorType.Gold)));
        }

        // Gain numbers are placed under the root's scene node, not under the toast layer, so they
        // are looked for there.
        var scene = Root.Instance!.scene;
        var starts = new List<double>();
        // The bound of 30 frames keeps a missing number from looping forever; the count of starts
        // after the loop then reports it.
        for (var i = 0; i < 30 && starts.Count < 3; i++)
        {
            var live = scene.Children.Where(c => !c.IsDestroyed).Select(c => c.GetComponent<Label>()!.Text).ToList();
            if (live.Count > starts.Count)
            {
                Assert.Equal("<color=#FFD452FF>+" + starts.Count + "</color>", live[^1]);
                starts.Add(core.Host.Time);
            }

            core.Step();
        }

        Assert.Equal(3, starts.Count);
        // With frames 0.04 s apart, a gap of 0.07 s can only be met by two frames or more. The
        // small tolerance takes up the rounding of the clock.
        Assert.All(starts.Zip(starts.Skip(1)), p => Assert.True(p.Second - p.First >= 0.07 - 1e-6, $"{p.First} then {p.Second}"));
        core.Step(30);
        Assert.Empty(toasts.msgLists);
        Assert.DoesNotContain(scene.Children, c => !c.IsDestroyed);
    }

    [Fact]
    public void TheTooltipShowsSixtyUnitsAboveThePointerAndHidesOnRelease()
    {
        var tip = Tooltip.Instance!;
        // The tip takes its place from the pointer, so a touch has to be fed and a frame run
        // before it is shown. Its height is 200 + 60 = 260.
        core.Host.Input.FeedTouch(new Touch(1, TouchPhase.Began, new System.Numerics.Vector2(300, 200)));
        core.Step();
        tip.ShowTip("a hint");
        Assert.Equal((true, "a hint", "a hint"), (tip.tipObj.ActiveSelf, tip.tip1.Text, tip.tip2.Text));
        Assert.Equal(new System.Numerics.Vector3(300, 260, 0), tip.tipObj.Position);

        core.Step(3);
        Assert.True(tip.tipObj.ActiveSelf);
        // The release is far from the tip and still hides it: where the finger goes up does not
        // matter.
        core.Host.Input.FeedTouch(new Touch(1, TouchPhase.Ended, new System.Numerics.Vector2(900, 50)));
        core.Step();
        Assert.False(tip.tipObj.ActiveSelf);
    }

    /// <summary>
    /// A payload that is not a string, such as 42, leaves the text empty but the banner still runs
    /// its full course.
    /// </summary>
    [Theory]
    [InlineData("the news", "the news")]
    [InlineData(42, "")]
    public void TheBannerSlidesInStaysThirtySecondsAndHides(object payload, string shown)
    {
        Assert.False(banner.main.ActiveSelf);
        banner.OnShowLanternNotice(new EventData(EventType.ShowLanternNotice, payload));
        // 13 frames are 0.52 s, just past the end of the slide-in.
        core.Step(13);
        Assert.Equal((true, 36f, shown), (banner.main.ActiveSelf, banner.main.LocalPosition.Y, banner.desc.Text));

        // 29.96 s after the notice it still shows; the slide-out starts at 30 s and takes 0.5 s.
        core.Step(736);
        Assert.Equal((true, 36f), (banner.main.ActiveSelf, banner.main.LocalPosition.Y));
        // This brings the total to 765 frames or 30.6 s, just past the 30.5 s at which the
        // slide-out ends. The banner is then hidden and back at its starting height of -100.
        core.Step(16);
        Assert.Equal((false, -100f), (banner.main.ActiveSelf, banner.main.LocalPosition.Y));
    }

    [Fact]
    public void ARefusalTappedAgainAndAgainRisesInsideTheScreenClearOfTheHero()
    {
        var w = core.Host.ScreenWidth;
        var h = core.Host.ScreenHeight;
        // The camera keeps the hero in the middle of the screen: his figure and head bar stand above that point.
        var hero = new Rect((w / 2f) - 80, (h / 2f) - 40, 160, 160);
        var seen = 0;
        for (var frame = 0; frame < 60; frame++)
        {
            // Eight frames are 0.32 s, a little more than the spacing of 0.3 s, so the lines
            // follow each other about as closely as they can and several are on screen together.
            if (frame % 8 == 0)
            {
                toasts.OnShowMsg(Msg("Spell is cooling down", ShowMsgColorType.Normal));
            }

            core.Step();
            foreach (var line in toasts.Node.Children.Where(c => c.ActiveSelf && !c.IsDestroyed))
            {
                var r = UiOrder.ScreenRect(line);
                seen++;
                Assert.True(r.X >= 0 && r.Y >= 0 && r.XMax <= w && r.YMax <= h, $"a line at {r} leaves the screen");
                // Two rectangles overlap only if they do so on both axes; edges that merely touch
                // pass.
                Assert.False(r.X < hero.XMax && hero.X < r.XMax && r.Y < hero.YMax && hero.Y < r.YMax, $"a line at {r} covers the hero at {hero}");
            }
        }

        // Without this count the test would also pass if no line had ever appeared, because the
        // checks sit inside the loop over lines.
        Assert.True(seen > 60, "the lines were shown");
    }
}
