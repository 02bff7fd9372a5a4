using Game.Sim;

namespace Game.UI.Hud;

/// <summary>The interface's hold on the logic frames: while any pausing window is shown no logic frame runs, and
/// closing one of them lets the run go on only when no other is still open.</summary>
/// <remarks>The pause menu pauses single-player runs only; the reward windows exist only outside multiplayer.</remarks>
public static class InterfacePause
{
    /// <summary>The windows that stop the run while shown.</summary>
    public static readonly string[] PausingWindows = [WindowKey.PauseView, WindowKey.LevelRewardView, WindowKey.LevelUpRewardView];

    /// <summary>Called every rendered frame by a pausing window while it is shown.</summary>
    public static void Hold() => GameLogic.isPause = true;

    /// <summary>Called every rendered frame right before the logic frames that are due: a pausing window that is
    /// shown, or asked for and still on its way, holds the run.</summary>
    /// <remarks>The window's own hold comes in the frame phase after the logic frames, so without this a map set-up
    /// that clears the pause (the level entry asks for its reward window before its map is built) lets logic frames
    /// run behind the window until its next hold, and a window whose layout takes frames to arrive (the first level-up
    /// reward, pushed in a logic frame) lets the battle go on until it is shown.</remarks>
    public static void HoldBeforeLogic()
    {
        var windows = WindowManager.Instance;
        if (windows == null)
        {
            return;
        }

        foreach (var key in PausingWindows)
        {
            if ((windows.HasWindow(key) || windows.IsArriving(key)) && (key != WindowKey.PauseView || !Game.Net.NetProxy.isMultPlayer))
            {
                GameLogic.isPause = true;
                return;
            }
        }
    }

    /// <summary>Called when a pausing window hides: the pause stays while another pausing window is shown.</summary>
    public static void Release(string closing) => GameLogic.isPause = AnyOpen(closing);

    private static bool AnyOpen(string except)
    {
        var windows = WindowManager.Instance;
        if (windows == null)
        {
            return false;
        }

        foreach (var key in PausingWindows)
        {
            if (key != except && windows.windowDic.TryGetValue(key, out var node) && node.ActiveInHierarchy &&
                (key != WindowKey.PauseView || !Game.Net.NetProxy.isMultPlayer))
            {
                return true;
            }
        }

        return false;
    }
}

/// <summary>The weighted draw of the reward windows: three rounds, each walking the pool from its last row.</summary>
public static class RewardDraw
{
    /// <summary>What a row does in a round.</summary>
    public enum Verdict
    {
        Count,
        Leave,
        Skip,
    }

    /// <summary>Up to three rows, in the order taken. In each round the rows the verdict sends away leave the pool,
    /// skipped rows stay without weight, and r in [0, sum) (engine random numbers) picks the first row, walking from
    /// the last, whose running weight exceeds r; a round with nothing to weigh takes nothing.</summary>
    public static List<T> DrawThree<T>(IEnumerable<T> rows, Func<T, List<T>, Verdict> verdict, Func<T, uint> weight)
    {
        var pool = rows.ToList();
        var taken = new List<T>();
        for (var round = 0; round < 3; round++)
        {
            ulong sum = 0;
            for (var i = pool.Count - 1; i >= 0; i--)
            {
                switch (verdict(pool[i], taken))
                {
                    case Verdict.Leave:
                        pool.RemoveAt(i);
                        break;
                    case Verdict.Count:
                        sum += weight(pool[i]);
                        break;
                }
            }

            if (sum == 0)
            {
                continue;
            }

            var r = (ulong)Engine.EngineTime.RandomRange(0, (int)Math.Min(sum, int.MaxValue));
            ulong total = 0;
            for (var i = pool.Count - 1; i >= 0; i--)
            {
                if (verdict(pool[i], taken) != Verdict.Count)
                {
                    continue;
                }

                total += weight(pool[i]);
                if (r < total)
                {
                    taken.Add(pool[i]);
                    pool.RemoveAt(i);
                    break;
                }
            }
        }

        return taken;
    }
}
