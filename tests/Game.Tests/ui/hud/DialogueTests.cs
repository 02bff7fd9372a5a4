/*
 * Feeds lines to the speech box through ShowDialogue events and watches which one is up. A test
 * queues its lines with Say, moves on with QuickShow or by stepping frames, and reads the result
 * from Shown and the static isShowing flag.
 */
using Engine;
using Game.UI.Hud;

namespace Game.Tests.UI.Hud;

/// <summary>The speech box's queue: lines one at a time, taps and timed lines moving on, a false payload dropping
/// the queue.</summary>
public sealed class DialogueTests : GameTest
{
    private readonly HudFixture f;
    private readonly Dialogue box;

    public DialogueTests()
    {
        f = new HudFixture();
        box = LayoutGenerator.Generate<Dialogue>().Instantiate().GetComponent<Dialogue>()!;
        f.Step();
    }

    public override void Dispose()
    {
        f.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// The step after the event gives the box a frame to take the line in before the test looks at
    /// it.
    /// </summary>
    private void Say(ShowDialogueData payload)
    {
        EventSystem.DispatchEvent(EventType.ShowDialogue, payload);
        f.Step();
    }

    /// <summary>
    /// A closed box reads as an empty string, so closed and open states can be compared in one
    /// list.
    /// </summary>
    private string Shown => box.main.ActiveSelf ? box.dialogueTxt.str : "";

    [Fact]
    public void QueuedLinesShowInTurnAndTheBoxClosesAfterTheLast()
    {
        Say(new(true, "one", "d3c5aa", "Icon_QT_Old", "UI_OldQT"));
        Say(new(true, "two", "d3c5aa", "", "UI_OldQT"));
        Say(new(true, "three", "d3c5aa", "", "UI_OldQT"));
        var seen = new List<(string, bool)> { (Shown, Dialogue.isShowing) };
        for (var i = 0; i < 3; i++)
        {
            box.QuickShow();
            seen.Add((Shown, Dialogue.isShowing));
        }

        Assert.Equal([("one", true), ("two", true), ("three", true), ("", false)], seen);
        Assert.Equal("<color=#d3c5aa>", box.dialogueTxt.color);
    }

    [Fact]
    public void ATimedLineMovesOnByItselfOnEngineTime()
    {
        Say(new(true, "timed", "ffffff", "", "bg", 1f));
        Say(new(true, "next", "ffffff", "", "bg"));
        // The line is set to last 1 second: it is still up after these 55 frames and gone 10
        // later, so the change falls between the two.
        f.Step(55);
        Assert.Equal("timed", Shown);
        f.Step(10);
        Assert.Equal("next", Shown);
    }

    [Theory]
    [InlineData(false, "")]
    [InlineData(true, "own")]
    public void AFalsePayloadDropsTheQueue(bool withLine, string shown)
    {
        Say(new(true, "a", "ffffff", "", "bg"));
        Say(new(true, "b", "ffffff", "", "bg"));
        Say(withLine ? new(false, "own", "ffffff", "", "bg") : ShowDialogueData.Close);
        Assert.Equal(shown, Shown);
        // Had "b" survived in the queue, this call would bring it up; an empty box shows that the
        // queue was dropped.
        box.QuickShow();
        Assert.Equal("", Shown);
        Assert.False(Dialogue.isShowing);
    }
}
