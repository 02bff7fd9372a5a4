/*
 * Opens three small world-key windows and checks their timing, texts and closing. StepFor advances
 * the fixture's clock, and the timed tests stop shortly before and shortly after a limit to pin it
 * down from both sides.
 */
using Game.Config;
using Game.Core;
using Game.UI.Events;

namespace Game.Tests.UI.Events;

/// <summary>The three world-key windows: the banner's empty 2 s and shown 3 s, the stele page's texts, and the note
/// that ignores taps in its first 2 s.</summary>
public sealed class WorldKeyViewsTests : EventsTest
{
    private void StepFor(double seconds)
    {
        var end = f.host.Time + seconds;
        // Whole frames are stepped, so the time reached can lie slightly past the end. Tests
        // therefore keep 0.1 s or more away from the limits they check.
        while (f.host.Time < end)
        {
            f.Step();
        }
    }

    [Fact]
    public void TheBannerIsEmptyForTwoSecondsThenNamesTheKeyForThree()
    {
        var view = f.Open<WorldKeyView>(WindowKey.WorldKeyView);
        // The parameter is the id of the key item, whose name is filled into the banner text.
        view.SetParameters([3u]);
        // The stops fall at about 1.9, 2.1, 4.9 and 5.1 s, on either side of the appearance at 2 s
        // and of the closing at 2 + 3 = 5 s.
        StepFor(1.9);
        Assert.False(view.mainObj.ActiveSelf);
        StepFor(0.2);
        Assert.True(view.mainObj.ActiveSelf);
        var name = LanguageManager.GetText(TableKey.Of(ItemCFG.items["3"].Name));
        Assert.Equal(StringUtil.replace(LanguageManager.GetText("210187"), name), view.keyDesc.Text);
        f.Screenshot("WorldKeyView");
        StepFor(2.8);
        Assert.True(view.Node.ActiveSelf);
        StepFor(0.2);
        // The banner closes its own window; no tap is made here.
        Assert.False(view.Node.ActiveSelf);
    }

    [Fact]
    public void TheStelePageShowsItsElevenTexts()
    {
        var view = f.Open<WorldKeyStoneView>(WindowKey.StelaInfoView);
        // Title and last reward line are sampled against their language ids.
        Assert.Equal(LanguageManager.GetText("210456"), view.title.Text);
        Assert.Equal(LanguageManager.GetText("210466"), view.reward5.Text);
        f.Screenshot("StelaInfoView");
        view.closeBtn.Click();
        Assert.False(view.Node.ActiveSelf);
    }

    [Theory]
    [InlineData(1.0, true)]
    [InlineData(2.5, false)]
    public void TheNoteIgnoresTapsInItsFirstTwoSeconds(double after, bool stillOpen)
    {
        var view = f.Open<WorldKeyShowView>(WindowKey.WorldKeyShowView);
        StepFor(after);
        // The tap takes effect within the click, so the result is read without another step.
        view.tapBtn.Click();
        Assert.Equal(stillOpen, view.Node.ActiveSelf);
    }
}
