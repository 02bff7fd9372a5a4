/*
 * Plays the first-run name dialogue in simulated time and checks which text or control is visible
 * at each stage. The dialogue advances by elapsed time until the entry appears, then waits for a
 * name; after OK it sends the name and runs its closing lines. A Loading screen is created beside
 * the window because the end of the dialogue shows the player's uid there. The time checks are
 * cumulative, so changing one wait shifts those after it.
 */
using Engine;
using Game.Core;
using Game.Net;
using Game.Startup;
using Game.UI.Social;
using VlPb;

namespace Game.Tests.UI.Social;

/// <summary>The first-run name prompt stepped through its dialogue: what shows when, what is sent, and the end of the
/// login it completes.</summary>
public sealed class NickNameViewTests : GameTest
{
    private readonly TownWindowFixture f;
    private readonly Loading loading;

    public NickNameViewTests()
    {
        f = new TownWindowFixture(WindowKey.NickNameView);
        NetProxy.userId = 4242;
        NetProxy.gameInfo = new VlPb.GameInfo { UserId = 4242 };
        // Created by hand from its generated layout; the last assertion reads its uid text, which
        // stays empty until the dialogue is over.
        loading = LayoutGenerator.Generate<Loading>().Instantiate().GetComponent<Loading>()!;
    }

    public override void Dispose()
    {
        f.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Rounds up to whole frames, so at least the requested time passes.
    /// </summary>
    private void Seconds(float seconds) => f.Step((int)MathF.Ceiling(seconds / f.Host.FrameTime));

    /// <summary>
    /// The names sent so far, in order, exactly as they stand in the messages.
    /// </summary>
    private static List<string> Names() =>
        [.. GameTest.Outside.Sent.Where(s => s.Id == (int)MsgHead.MsgIdC2SSetNickname).Select(s => ((VlPb.NickName)s.Message).NickName_)];

    [Fact]
    public void TheDialogueWaitsForANameSendsItAsTypedAndThenCompletesTheLogin()
    {
        var view = f.Open<NickNameView>(WindowKey.NickNameView);
        Assert.Equal(LanguageManager.GetText("210268"), view.talkTxt1.Text);
        Assert.Equal("", view.talkTxt2.Text);
        Assert.False(view.okBtn.Node.ActiveSelf);
        Seconds(0.5f);
        // Half a second in, the first line is still fading in, so its alpha lies between the ends.
        Assert.InRange(view.talkTxt1.Color.A, 0.2f, 0.95f);

        // About 2.1 seconds after opening the second line is there but the entry is not; it needs
        // the further two seconds below.
        Seconds(1.6f);
        Assert.Equal(LanguageManager.GetText("210269"), view.talkTxt2.Text);
        Assert.False(view.inputField.Node.ActiveSelf);
        Seconds(2f);
        Assert.True(view.okBtn.Node.ActiveSelf && view.inputField.Node.ActiveSelf);
        f.Shot("NickNameView");

        // OK on an empty entry does nothing, however long the dialogue waits.
        view.okBtn.Click();
        Seconds(10f);
        Assert.Empty(Names());
        Assert.Equal("", view.talkTxt3.Text);

        view.inputField.Select();
        // Two spaces are not an empty entry: they are accepted and sent untrimmed.
        view.inputField.Type("  ");
        view.okBtn.Click();
        Assert.Equal(["  "], Names());
        // The local profile takes the name at once; no server answer is delivered in this test.
        Assert.Equal("  ", NetProxy.gameInfo!.NickName);
        f.Step();
        Assert.False(view.okBtn.Node.ActiveSelf || view.inputField.Node.ActiveSelf);
        Assert.Equal("", view.talkTxt1.Text);

        Seconds(1.05f);
        Assert.Equal(LanguageManager.GetText("210271"), view.talkTxt3.Text);
        Seconds(4f);
        Assert.Equal(LanguageManager.GetText("210273"), view.talkTxt5.Text);
        // The last line is already showing, but the login completes only after the wait that
        // follows.
        Assert.Equal("", loading.uidTxt.Text);
        Seconds(2.05f);
        Assert.Equal("uid:4242", loading.uidTxt.Text);
    }

    [Fact]
    public void AFilteredNameShowsThePromptUntilTheEntryChanges()
    {
        var view = f.Open<NickNameView>(WindowKey.NickNameView);
        // The prompt is switched on by hand, so the test covers just its removal when the text
        // changes.
        view.maskWordTxt.Node.SetActive(true);
        view.inputField.Text = "a";
        Assert.False(view.maskWordTxt.Node.ActiveSelf);
    }
}
