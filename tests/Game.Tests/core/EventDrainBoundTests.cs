using System.Diagnostics;
using Game.Core;
using Tests.Shared;

namespace Game.Tests.Core;

/// <summary>The rendered-frame drain under a flood: bounded time per frame, a bounded share of late arrivals, and the
/// events raised by its own listeners still in the same drain after the queued ones.</summary>
public sealed class EventDrainBoundTests : GameTest
{
    private static readonly long Millisecond = Stopwatch.Frequency / 1000;
    private readonly List<string> seen = [];
    private long now;

    public EventDrainBoundTests() => EventSystem.DrainClock = () => now;

    [Fact]
    public void ADrainStopsOnceItsTimeIsSpentAndTheNextFramesDeliverTheRestInOrder()
    {
        EventSystem.DrainBudget = TimeSpan.FromMilliseconds(8);
        EventSystem.AddEvent("Slow", e =>
        {
            seen.Add("Slow" + e.data);
            now += Millisecond;
        });
        for (var i = 0; i < 100; i++)
        {
            EventSystem.DispatchEvent("Slow", i);
        }

        var perFrame = new List<int>();
        while (seen.Count < 100 && perFrame.Count < 100)
        {
            var before = seen.Count;
            EventSystem.Update();
            perFrame.Add(seen.Count - before);
        }

        // The clock is looked at every few deliveries, so a frame overruns its budget by less than that many.
        Assert.All(perFrame, n => Assert.InRange(n, 1, 16));
        Assert.Equal(Enumerable.Range(0, 100).Select(i => "Slow" + i), seen);
        Assert.Equal(0, EventSystem.QueuedCount);
    }

    [Fact]
    public void EventsOfOtherThreadsDuringADrainAreTakenUpToTheShareAndTheListenersOwnComeAfterTheQueuedOnes()
    {
        EventSystem.DrainBudget = Timeout.InfiniteTimeSpan;
        EventSystem.DrainShare = 2;
        EventSystem.AddEvent("First", _ =>
        {
            seen.Add("First");
            var producer = new Thread(() =>
            {
                for (var i = 0; i < 10; i++)
                {
                    EventSystem.DispatchEvent("Socket", i);
                }
            });
            producer.Start();
            Assert.True(producer.Join(Stall.Quiet), "the producer thread did not finish");
            EventSystem.DispatchEvent("Mine");
        });
        EventSystem.AddEvent("Queued", _ => seen.Add("Queued"));
        EventSystem.AddEvent("Mine", _ => seen.Add("Mine"));
        EventSystem.AddEvent("Socket", e => seen.Add("Socket" + e.data));
        EventSystem.DispatchEvent("First");
        EventSystem.DispatchEvent("Queued");

        EventSystem.Update();
        Assert.Equal(["First", "Queued", "Mine", "Socket0", "Socket1"], seen);

        EventSystem.Update();
        Assert.Equal(13, seen.Count);
        Assert.Equal(Enumerable.Range(2, 8).Select(i => "Socket" + i), seen.Skip(4 + 1));
    }

    [Fact]
    public void WhenTheBudgetCutsADrainItsListenersEventsWaitBehindWhatItLeft()
    {
        EventSystem.DrainBudget = TimeSpan.Zero;
        EventSystem.AddEvent("Q", e =>
        {
            seen.Add("Q" + e.data);
            EventSystem.DispatchEvent("R", e.data);
        });
        EventSystem.AddEvent("R", e => seen.Add("R" + e.data));
        for (var i = 0; i < 20; i++)
        {
            EventSystem.DispatchEvent("Q", i);
        }

        while (EventSystem.QueuedCount > 0 && seen.Count < 100)
        {
            now += Millisecond;
            EventSystem.Update();
        }

        string[] expected = [.. Enumerable.Range(0, 20).Select(i => "Q" + i), .. Enumerable.Range(0, 20).Select(i => "R" + i)];
        Assert.Equal(expected, seen);
    }

    [Fact]
    public void AProducersShareRefusesWhatWouldPassItsBoundAndIsFreedAsTheDrainTakesItsEvents()
    {
        var meter = new IntakeMeter(100);
        EventSystem.AddEvent("Frame", e => seen.Add("Frame" + e.data));

        Assert.True(EventSystem.DispatchEvent("Frame", 1, meter, 60));
        Assert.False(EventSystem.DispatchEvent("Frame", 2, meter, 60));
        Assert.True(EventSystem.DispatchEvent("Frame", 3, meter, 40));
        Assert.Equal(100, meter.Pending);

        EventSystem.Update();
        Assert.Equal(["Frame1", "Frame3"], seen);
        Assert.Equal((0, 100), (meter.Pending, meter.Peak));
    }

    [Fact]
    public void AWaiterForTheQueueIsWokenByAnEventOfAnotherThreadAndFindsNoneInAnEmptyQueue()
    {
        Assert.False(EventSystem.WaitQueued(TimeSpan.Zero));

        // A bound far past the test's own: only the wake by the queueing thread returns it in time.
        using var waiting = new ManualResetEventSlim();
        bool? found = null;
        var waiter = new Thread(() =>
        {
            waiting.Set();
            found = EventSystem.WaitQueued(TimeSpan.FromMinutes(10));
        });
        waiter.Start();
        Assert.True(waiting.Wait(Stall.Quiet), "the waiter did not start");
        var socket = new Thread(() => EventSystem.DispatchEvent("Socket", 1));
        socket.Start();
        Assert.True(waiter.Join(Stall.Quiet), "the waiter was not woken by the queued event");
        Assert.True(found);
        Assert.True(socket.Join(Stall.Quiet));

        // The event stays queued for the drain, and a look now finds it at once.
        Assert.True(EventSystem.WaitQueued(TimeSpan.Zero));
        EventSystem.AddEvent("Socket", e => seen.Add("Socket" + e.data));
        EventSystem.Update();
        Assert.Equal(["Socket1"], seen);
        Assert.False(EventSystem.WaitQueued(TimeSpan.Zero));
    }

    [Fact]
    public void HeldArrivalsOfOtherThreadsWaitForTheNextAdmitInOrderWhileTheMainThreadsOwnGoAtOnce()
    {
        var meter = new IntakeMeter(100);
        EventSystem.AddEvent("Socket", e => seen.Add("Socket" + e.data));
        EventSystem.AddEvent("Mine", _ => seen.Add("Mine"));
        EventSystem.HoldArrivals = true;
        EventSystem.DispatchEvent("Socket", 0);
        static void OnAnotherThread(Action send)
        {
            var producer = new Thread(() => send());
            producer.Start();
            Assert.True(producer.Join(Stall.Quiet), "the producer thread did not finish");
        }

        // Queued by other threads while a frame runs, before its drain: a plain event and a metered run.
        OnAnotherThread(() =>
        {
            EventSystem.DispatchEvent("Socket", 1);
            Assert.True(EventSystem.DispatchEvents([new("Socket", EventBoxes.Of(2), meter, 10), new("Socket", EventBoxes.Of(3), meter, 10)], meter));
        });
        Assert.True(EventSystem.HasQueued);
        Assert.Equal(20, meter.Pending);
        EventSystem.Update();
        Assert.Equal(["Socket0"], seen);

        // Between frames they are let in, ahead of what the main thread raises in the next frame.
        EventSystem.AdmitArrivals();
        EventSystem.DispatchEvent("Mine");
        EventSystem.Update();
        Assert.Equal(["Socket0", "Socket1", "Socket2", "Socket3", "Mine"], seen);
        Assert.Equal(0, meter.Pending);

        // A waiter on the queue is woken by a held arrival, and letting go of the hold admits what still waits.
        Assert.False(EventSystem.WaitQueued(TimeSpan.Zero));
        OnAnotherThread(() => EventSystem.DispatchEvent("Socket", 4));
        Assert.True(EventSystem.WaitQueued(TimeSpan.Zero));
        EventSystem.HoldArrivals = false;
        EventSystem.Update();
        Assert.Equal("Socket4", seen[^1]);
        Assert.Equal(0, EventSystem.QueuedCount);
    }
}
