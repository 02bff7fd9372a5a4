/*
 * Measures refreshing the daily task window against building it. Setup loads the real tables, puts
 * a made-up profile into the static NetProxy.gameInfo, parses the shipped layout and keeps one
 * window open under a canvas. SecondRefresh updates that kept window, while FirstRefresh makes and
 * destroys a new one on each call. Both depend on the profile and tables staying in the statics
 * after Setup.
 */
using BenchmarkDotNet.Attributes;
using ContentBuilder;
using Engine;
using Game.Config;
using Game.Core;
using Game.Net;
using Game.Startup;
using Game.UI.Events;
using VlPb;

namespace Benchmarks.Events;

/// <summary>The daily task window over 20 tasks and four chests: a refresh of a window whose cells exist (target
/// under 300 µs, and no node made: setup refuses to run otherwise), beside the first refresh of a new window, which
/// makes the cells.</summary>
[MemoryDiagnoser]
public class LivenessViewBenchmarks
{
    private EngineHost? host;
    private Layout? layout;
    private LivenessView? view;
    private Node? canvas;

    [GlobalSetup]
    public void Setup()
    {
        GameStatics.ResetAll();
        host = new EngineHost(new HostOptions { FrameTime = 1f / 60f, PersistentDataPath = Path.Combine(Path.GetTempPath(), "liveness-bench") });
        var files = ContentBuild.BuildTables(Benchmarks.Net.MatchBenchmarks.ContentDir()).ToDictionary(e => e.Key, e => e.Value);
        // A name with no built table gives null here instead of throwing.
        CfgFiles.ReadAll(name => files.GetValueOrDefault(name));
        var profile = new GameInfo { UserId = 1, DailyLiveness = 45, WeeklyLiveness = 300 };
        for (var i = 0; i < 20; i++)
        {
            // Task ids run over 104001 to 104011 and then start again, so task 11 has id 104001
            // like task 0. The status cycles through the values 0, 1 and 2.
            profile.LivenessTaskList.Add(new LivenessTask { TaskId = 104001 + (uint)(i % 11), TaskValue = 1, TaskStatus = (LivenessTaskStatus)(i % 3) });
        }

        foreach (var id in new uint[] { 1, 2, 3, 4 })
        {
            profile.DailyLivenessRewardList.Add(new DailyLivenessReward { RewardId = id, RewardStatus = id == 1 ? LivenessTaskStatus.GainReward : LivenessTaskStatus.UnFinish });
        }

        profile.WeeklyReward = new WeeklyLivenessReward { RewardId = 1 };
        NetProxy.gameInfo = profile;
        layout = Layout.Parse(WindowKey.LivenessView, File.ReadAllText(Path.Combine(Benchmarks.Net.MatchBenchmarks.ContentDir(), "gui", "LivenessView.layout.json")));
        canvas = new Node("UI");
        canvas.AddComponent<Canvas>();
        view = Make();
        // Counted before the explicit refresh: an equal count afterwards proves that the cells
        // were already there and that SecondRefresh measures reuse.
        var nodes = Count(view.Node);
        view.UpdateLivenessView(null);
        if (Count(view.Node) != nodes)
        {
            throw new InvalidOperationException("a second refresh made nodes");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();

    [Benchmark(Description = "a second refresh, 20 tasks")]
    public void SecondRefresh() => view!.UpdateLivenessView(null);

    /// <summary>
    /// Includes instantiating the layout and destroying the window, not the refresh alone.
    /// </summary>
    [Benchmark(Baseline = true, Description = "the first refresh of a new window, 20 tasks")]
    public void FirstRefresh() => EngineHost.Destroy(Make().Node);

    /// <summary>
    /// Calls no refresh itself: Setup's node check passes only if instantiating and activating have
    /// already made the cells.
    /// </summary>
    private LivenessView Make()
    {
        var node = layout!.Instantiate(canvas);
        node.SetActive(true);
        return node.GetComponent<LivenessView>()!;
    }

    private static int Count(Node node)
    {
        var n = 1;
        foreach (var child in node.Children)
        {
            n += Count(child);
        }

        return n;
    }
}
