using Game.Battle;
using Game.Core;
using Game.Shell;
using Game.UI.Hud;

namespace Integration.Tests.Story;

/// <summary>The top-up offer after a run in which the hero was revived comes only once the death screen is left: at
/// the hero's second death the retreat countdown runs down to its end with no window over the death screen, and then
/// the death screen is gone (hidden, the grey screen effect off) under the offer.</summary>
public sealed class SecondDeathOfferTests
{
    [Fact]
    public void TheSecondDeathsCountdownRunsToItsEndWithNoWindowOverTheDeathScreenAndTheOfferComesAfterIt()
    {
        // The revive script: the hero dies in the first cage and revives by a ticket; a while after the script's
        // the hero falls again (its hit points run out between two logic frames).
        using var run = new StoryRun(StoryScriptTests.Seed, StoryScriptTests.ScriptPath("story-revive.txt"));
        run.StepUntil(() => run.Log.Contains("revive 1 of the run"), 16000, "the revive");
        var revived = run.Host.FrameCount;
        run.StepUntil(() => run.Host.FrameCount > revived + 300 && GameData.battlePlayer is { battleData.isDead: false }, 2000, "a while after the revive");
        GameData.battlePlayer!.Die();
        run.StepUntil(() => GameData.battlePlayer is { battleData.isDead: true }, 600, "the second death");
        Assert.Equal(1u, GameData.battlePlayer!.battleData.reviveCount);
        run.StepUntil(() => WindowManager.Instance!.HasWindow(WindowKey.LevelResultView), 600, "the death screen");

        var windows = WindowManager.Instance!;
        var screen = windows.windowDic[WindowKey.LevelResultView].GetComponent<LevelResultView>()!;
        var shown = new List<string>();
        var others = new List<string>();
        for (var frame = 0; frame < 3000 && windows.HasWindow(WindowKey.LevelResultView); frame++)
        {
            if (shown.Count == 0 || shown[^1] != screen.ticDown.Text)
            {
                shown.Add(screen.ticDown.Text);
            }

            others.AddRange(windows.windowType1Keys.Where(k => k != WindowKey.LevelResultView).Select(k => $"{screen.ticDown.Text}: {k}"));
            run.Step();
        }

        // Every second of the countdown was shown with nothing over the screen, and it ended in the retreat.
        Assert.Equal(["10", "9", "8", "7", "6", "5", "4", "3", "2", "1"], shown);
        Assert.Empty(others);
        Assert.False(windows.HasWindow(WindowKey.LevelResultView));

        run.StepUntil(() => windows.HasWindow(WindowKey.ChargePushView), 600, "the offer after the retreat");
        run.Run(5);
        Assert.False(screen.Node.ActiveInHierarchy);
        Assert.False(CameraManager.Instance!.grayscale?.Enabled ?? false);
        Assert.Contains(WindowKey.LevelStoryResultDetailView, windows.pushWindow);
    }
}
