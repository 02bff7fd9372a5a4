using System.Numerics;
using Engine;
using Game.Battle;
using Game.Core;
using Game.Dungeon;
using Game.Shell;
using Game.Sim;
using Game.Startup;
using Game.UI.Hud;
using Microsoft.Playwright;
using Xunit.Abstractions;
using GameMode = VlPb.GameMode;

namespace Play.Tests;

/// <summary>The two reward windows of a run stop the battle behind them in the play run the page shows, from the
/// moment they are asked for until the player closes them; the battle goes on once they are gone.</summary>
public sealed class RewardWindowsPauseTests(ITestOutputHelper output)
{
    [Fact]
    public async Task NoLogicFrameRunsBehindTheLevelRewardOrTheLevelUpRewardInThePlayRun()
    {
        await using var s = await PlaySession.StartAsync();
        var page = await s.OpenPageAsync();
        await s.UntilAsync("the town", () => MapManager.sceneType == SceneType.Home && GameData.battlePlayer != null
            && MainUI.Instance is { Node.ActiveInHierarchy: true }, TimeSpan.FromMinutes(3), Windows);
        await s.OnMain(() =>
        {
            WindowManager.Instance!.CloseAllWindow();
            WindowManager.Instance.OpenWindow(WindowKey.StoryLevelView);
            return true;
        });
        await s.UntilAsync("the story window", () => WindowManager.Instance!.HasWindow(WindowKey.StoryLevelView), state: Windows);

        // Level 1-1 as its enter button starts it, with the reward window asked for as the level entry's draw asks
        // for it (before the map is built).
        var asked = await s.OnMain(() =>
        {
            WindowManager.Instance!.windowDic[WindowKey.StoryLevelView].GetComponent<Game.UI.Events.StoryLevelView>()!.EnterGame();
            WindowManager.Instance.OpenWindow(WindowKey.LevelRewardView, null, Presentation.InterfaceRoot?.top);
            return GameLogic.gameLogicFrame;
        });
        var frames = await WatchAsync(s, "the level built under its reward window, and two seconds more", () =>
            GameData.gameMode == GameMode.Story && GameData.battlePlayer != null && MainUI.Instance is { Node.ActiveInHierarchy: true }
            && s.Host.FindObjectsOfType<Loading>(includeInactive: true).FirstOrDefault() is not { Node.ActiveInHierarchy: true },
            WindowKey.LevelRewardView, 120);
        output.WriteLine($"level reward: asked at logic frame {asked}; seen {string.Join(",", frames.Distinct())} over {frames.Count} rendered frames");
        Assert.Single(frames.Distinct());

        // The cancel button, clicked on the page, lets the battle go on.
        var cancel = await s.OnMain(() => Center(WindowManager.Instance!.windowDic[WindowKey.LevelRewardView].GetComponent<LevelRewardView>()!.cancelBtn.Node));
        var (cx, cy) = await PlaySession.PagePointAsync(page, cancel);
        await page.Mouse.ClickAsync(cx, cy);
        await s.UntilAsync("the reward window to close", () => !WindowManager.Instance!.HasWindow(WindowKey.LevelRewardView), state: Windows);
        var closedAt = await s.OnMain(() => GameLogic.gameLogicFrame);
        await s.UntilAsync("logic frames after the close", () => GameLogic.gameLogicFrame > closedAt + 30, TimeSpan.FromMinutes(1));

        // The hero's story level rises (coins picked up): the level-up reward holds the run until a choice closes it.
        var raised = await s.OnMain(() =>
        {
            BattleUtil.AddGoldCoin(GameData.battlePlayer!, 1000);
            return GameLogic.gameLogicFrame;
        });
        frames = await WatchAsync(s, "the level-up reward's choices", () =>
            WindowManager.Instance!.windowDic.TryGetValue(WindowKey.LevelUpRewardView, out var window)
            && window.GetComponent<LevelUpRewardView>()!.content.ActiveInHierarchy, WindowKey.LevelUpRewardView, 30);
        output.WriteLine($"level-up reward: asked at logic frame {raised}; seen {string.Join(",", frames.Distinct())} over {frames.Count} rendered frames");
        Assert.Equal([raised], frames.Distinct());

        var choice = await s.OnMain(() => Center(WindowManager.Instance!.windowDic[WindowKey.LevelUpRewardView].GetComponent<LevelUpRewardView>()!
            .levelUpRewardItems.First(i => i.Node.ActiveInHierarchy).Node));
        (cx, cy) = await PlaySession.PagePointAsync(page, choice);
        await page.Mouse.ClickAsync(cx, cy);
        frames = await WatchAsync(s, "the level-up reward to close after the choice", () => !WindowManager.Instance!.HasWindow(WindowKey.LevelUpRewardView),
            WindowKey.LevelUpRewardView, 0);
        Assert.Equal([raised], frames.Distinct());
        await s.UntilAsync("logic frames after the choice", () => GameLogic.gameLogicFrame > raised + 30, TimeSpan.FromMinutes(1));
    }

    /// <summary>The logic frame count at every rendered frame while the window is shown or on its way, until the
    /// condition has held for <paramref name="after"/> rendered frames; fails when the window is neither.</summary>
    private static async Task<List<uint>> WatchAsync(PlaySession s, string what, Func<bool> condition, string window, int after)
    {
        var seen = new List<uint>();
        var met = -1;
        var gone = false;
        await s.UntilAsync(what, () =>
        {
            var windows = WindowManager.Instance!;
            if (!windows.HasWindow(window) && !windows.IsArriving(window) && met < 0 && !condition())
            {
                gone = true;
                return true;
            }

            seen.Add(GameLogic.gameLogicFrame);
            if (met < 0 && condition())
            {
                met = seen.Count;
            }

            return met >= 0 && seen.Count >= met + after;
        }, TimeSpan.FromMinutes(2), Windows);
        Assert.False(gone, $"{window} was neither shown nor on its way before {what}.");
        return seen;
    }

    private static string Windows() =>
        "open windows: " + string.Join(", ", WindowManager.Instance?.windowDic.Keys.Where(k => WindowManager.Instance.HasWindow(k)) ?? []);

    private static Vector2 Center(Node node)
    {
        var r = UiOrder.ScreenRect(node);
        return new Vector2(r.X + (r.Width / 2), r.Y + (r.Height / 2));
    }
}
