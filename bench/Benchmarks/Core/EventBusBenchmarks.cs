/*
 * Measures three ways of delivering an event: through the queue that Update drains, through the
 * one that UpdateLogic drains, and at once. Setup registers one shared counting handler for both
 * event types, and Cleanup resets the statics that hold it.
 */
using BenchmarkDotNet.Attributes;
using Game.Core;
using Game.Startup;

namespace Benchmarks.Core;

/// <summary>Cost of raising and draining events on the rendered-frame and logic-frame queues, and of immediate delivery.</summary>
[MemoryDiagnoser]
public class EventBusBenchmarks
{
    /// <summary>
    /// Also passed as OperationsPerInvoke, so the reported figures are per event and not per loop
    /// of 1000.
    /// </summary>
    private const int Events = 1000;
    /// <summary>
    /// Never reset: the benchmarks return a running total, which only keeps the result in use.
    /// </summary>
    private int delivered;

    [GlobalSetup]
    public void Setup()
    {
        GameStatics.ResetAll();
        for (var i = 0; i < 3; i++)
        {
            EventSystem.AddEvent(EventType.RecieveMessage, OnEvent);
            EventSystem.AddEvent(EventType.UpdateMoney, OnEvent);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => GameStatics.ResetAll();

    [Benchmark(OperationsPerInvoke = Events)]
    public int RenderedFrameQueue()
    {
        for (var i = 0; i < Events; i++)
        {
            EventSystem.DispatchEvent(EventType.RecieveMessage, i);
        }

        // Drained within the same call, so that queued events do not pile up over the invocations.
        EventSystem.Update();
        return delivered;
    }

    [Benchmark(OperationsPerInvoke = Events)]
    public int LogicFrameQueue()
    {
        for (var i = 0; i < Events; i++)
        {
            EventSystem.DispatchBattleEvent(EventType.UpdateMoney);
        }

        EventSystem.UpdateLogic();
        return delivered;
    }

    [Benchmark(OperationsPerInvoke = Events)]
    public int Immediate()
    {
        for (var i = 0; i < Events; i++)
        {
            EventSystem.DispatchBattleInstant(EventType.UpdateMoney);
        }

        return delivered;
    }

    private void OnEvent(EventData data) => delivered++;
}
