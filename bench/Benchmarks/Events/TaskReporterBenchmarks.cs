/*
 * Measures what reporting a kill costs when no open task wants it. Setup fills the static task
 * tables and the player's task lists with matching ids, and both benchmarks send the same three
 * reports through LivenessManager. They differ only in the NetProxy state set before the reports.
 */
using BenchmarkDotNet.Attributes;
using Game.Config;
using Game.Core;
using Game.Net;
using Game.Sim;
using Game.Startup;
using Game.UI.Events;
using VlPb;

namespace Benchmarks.Events;

/// <summary>One kill's reports (fun type 1, then 10400 and 10401) against 20 open daily and 5 open fun tasks of which
/// none matches, beside the same reports while a rejoined client catches up (they leave at the chasing test).</summary>
[MemoryDiagnoser]
public class TaskReporterBenchmarks
{
    [GlobalSetup]
    public void Setup()
    {
        GameStatics.ResetAll();
        NetProxy.gameInfo = new GameInfo();
        for (uint i = 100101; i <= 100120; i++)
        {
            // Types run from 10100 to 10104 (task 100101 gets 10101), so the reported 10400 and
            // 10401 match none.
            DailyTaskCFG.items.Add(TableKey.Of(i), new DailyTaskVo { Id = i, TaskType = 10100 + (i % 5), ParaValue1 = "0|3|5" });
            NetProxy.gameInfo.LivenessTaskList.Add(new LivenessTask { TaskId = i, TaskStatus = LivenessTaskStatus.UnFinish });
        }

        for (uint i = 9001; i <= 9005; i++)
        {
            // Types are 2 to 4 (9001 gets 3), never the reported 1.
            ZQWeeklyEventCFG.items.Add(TableKey.Of(i), new ZQWeeklyEventVo { Id = i, Type = 2 + (i % 3), ParaValue2 = "0" });
            NetProxy.gameInfo.FunnyTaskList.Add(new VlPb.Task { TaskId = i, TaskStatus = VlPb.TaskStatus.Tasking });
        }
    }

    [GlobalCleanup]
    public void Cleanup() => GameStatics.ResetAll();

    [Benchmark(Description = "a kill's reports, 20 daily and 5 fun tasks, none matching")]
    public void KillReports()
    {
        // Set on each call because the flag is static and ChasingExit turns it on.
        NetProxy.isMultPlayer = false;
        Report();
    }

    [Benchmark(Baseline = true, Description = "the same while catching up (chasing exit)")]
    public void ChasingExit()
    {
        NetProxy.isMultPlayer = true;
        // Keeps the end frame 100 ahead of the current logic frame, which is what makes the client
        // count as catching up.
        NetProxy.endNumber = GameLogic.gameLogicFrame + 100;
        Report();
    }

    private static void Report()
    {
        LivenessManager.ProcessFunnyTask(1, 1, 0, 0);
        LivenessManager.ProcessLivenessTask(10400, 1, 0, 0);
        LivenessManager.ProcessLivenessTask(10401, 1, 1001, 0);
    }
}
