/*
 * Exercises the static event bus through its three ways of raising an event. DispatchEvent fills
 * the queue that Update drains, DispatchBattleEvent fills the one that UpdateLogic drains, and
 * DispatchBattleInstant delivers before it returns; AddEvent and RemoveEvent keep one set of
 * listeners for them all. A test registers listeners, raises events, drains where a queue is
 * involved and compares what the listeners logged, so order, repeats and omissions show in one
 * assertion. The bus is static state shared between tests, and the base class resets it, which
 * lets the tests reuse short names such as "E".
 */
using System.Diagnostics;
using System.Reflection;
using Game.Core;
using Game.Startup;
using Tests.Shared;

namespace Game.Tests.Core;

public sealed class EventSystemTests : GameTest
{
    /// <summary>
    /// The log of deliveries in the order they ran. xUnit builds a new instance for each test, so
    /// it starts empty. It has no lock: listeners run on the thread that drains or raises at once,
    /// so a producer thread must not write to it.
    /// </summary>
    private readonly List<string> seen = [];

    /// <summary>A listener object: equal listeners are the same receiver and method.</summary>
    private sealed class Receiver(List<string> log, string name)
    {
        /// <summary>
        /// A null payload formats as empty text: "E" raised without data logs "a:E:", and with 1 it
        /// logs "a:E:1".
        /// </summary>
        public void On(EventData e) => log.Add($"{name}:{e.type}:{e.data}");
    }

    /// <summary>
    /// Each call makes a new closure, so two results are unequal listeners even for the same name.
    /// A test that removes one later has to keep the returned delegate.
    /// </summary>
    private DelegateEvent.EventHandler Record(string name) => e => seen.Add($"{name}:{e.type}:{e.data}");

    /// <summary>
    /// "Late" is raised while "A" is being delivered, so it queues behind "C", yet the same Update
    /// still reaches it.
    /// </summary>
    [Fact]
    public void DrainDeliversInRaisingOrderAndEventsRaisedDuringItAfterTheQueuedOnes()
    {
        EventSystem.AddEvent("A", e =>
        {
            seen.Add("A");
            EventSystem.DispatchEvent("Late", 1);
        });
        EventSystem.AddEvent("C", _ => seen.Add("C"));
        EventSystem.AddEvent("Late", e => seen.Add("Late" + e.data));
        EventSystem.DispatchEvent("A");
        EventSystem.DispatchEvent("C");

        EventSystem.Update();

        Assert.Equal(["A", "C", "Late1"], seen);
        // A second drain adds nothing, which shows that delivered events have left the queue.
        EventSystem.Update();
        Assert.Equal(3, seen.Count);
    }

    /// <summary>
    /// Each listener raises into the other queue, so the chain needs three drains: Update runs R,
    /// UpdateLogic runs L, and the next Update runs R2. A drain that also emptied the other queue
    /// would log two names at once.
    /// </summary>
    [Fact]
    public void QueuesAreIndependentAndEachDrainsOnlyItsOwn()
    {
        EventSystem.AddEvent("R", e =>
        {
            seen.Add("R");
            EventSystem.DispatchBattleEvent("L");
        });
        EventSystem.AddEvent("L", e =>
        {
            seen.Add("L");
            EventSystem.DispatchEvent("R2");
        });
        EventSystem.AddEvent("R2", _ => seen.Add("R2"));
        EventSystem.DispatchEvent("R");

        EventSystem.Update();
        Assert.Equal(["R"], seen);
        EventSystem.UpdateLogic();
        Assert.Equal(["R", "L"], seen);
        EventSystem.Update();
        Assert.Equal(["R", "L", "R2"], seen);
    }

    [Fact]
    public void EventWithoutListenersIsDroppedNotKeptForLaterListeners()
    {
        EventSystem.DispatchEvent("Nobody", 1);
        EventSystem.DispatchBattleEvent("Nobody", 2);
        EventSystem.DispatchBattleInstant("Nobody", 3);
        // Both queues are drained before the listener exists. The drains after the registration
        // would log a line if either event had been kept.
        EventSystem.Update();
        EventSystem.UpdateLogic();

        EventSystem.AddEvent("Nobody", Record("x"));
        EventSystem.Update();
        EventSystem.UpdateLogic();

        Assert.Empty(seen);
    }

    /// <summary>
    /// Two listeners and two raises give four entries: 0 and 1 come from the first delivery, 2 and
    /// 3 from the second. The record differs between deliveries, while the payload stays the same
    /// reference throughout.
    /// </summary>
    [Fact]
    public void AllListenersOfOneDeliveryShareOneFreshRecord()
    {
        var records = new List<EventData>();
        EventSystem.AddEvent("E", records.Add);
        EventSystem.AddEvent("E", records.Add);
        var payload = new object();
        EventSystem.DispatchEvent("E", payload);
        EventSystem.DispatchEvent("E", payload);

        EventSystem.Update();

        Assert.Equal(4, records.Count);
        Assert.Same(records[0], records[1]);
        Assert.NotSame(records[1], records[2]);
        Assert.All(records, r => Assert.Same(payload, r.data));
        Assert.All(records, r => Assert.Equal("E", r.type));
    }

    /// <summary>
    /// "outer-after" comes last because the inner raise returns only once both Inner listeners have
    /// run.
    /// </summary>
    [Fact]
    public void ImmediateEventRunsNestedInsideTheRaisingListener()
    {
        EventSystem.AddEvent("Outer", _ =>
        {
            seen.Add("outer-before");
            EventSystem.DispatchBattleInstant("Inner", 7);
            seen.Add("outer-after");
        });
        EventSystem.AddEvent("Inner", Record("i1"));
        EventSystem.AddEvent("Inner", Record("i2"));

        EventSystem.DispatchBattleInstant("Outer");

        Assert.Equal(["outer-before", "i1:Inner:7", "i2:Inner:7", "outer-after"], seen);
    }

    /// <summary>
    /// The log grows by two with both registrations, by one after the first removal (3 in all), and
    /// not at all after the second.
    /// </summary>
    [Fact]
    public void SameListenerTwiceRunsTwiceAndEachRemoveTakesOneRegistration()
    {
        var r = new Receiver(seen, "r");
        EventSystem.AddEvent("E", r.On);
        EventSystem.AddEvent("E", r.On);

        EventSystem.DispatchBattleInstant("E");
        Assert.Equal(2, seen.Count);

        // A new delegate value from the same receiver and method is the same listener.
        EventSystem.RemoveEvent("E", new DelegateEvent.EventHandler(r.On));
        EventSystem.DispatchBattleInstant("E");
        Assert.Equal(3, seen.Count);

        EventSystem.RemoveEvent("E", r.On);
        EventSystem.DispatchBattleInstant("E");
        Assert.Equal(3, seen.Count);
    }

    /// <summary>
    /// Both receivers share the method On, so equality has to take the target object into account
    /// as well. The registrations go from a, b, a to a, b and then to a.
    /// </summary>
    [Fact]
    public void RemoveTakesOnlyTheEqualListenerAndTheMostRecentRegistration()
    {
        var a = new Receiver(seen, "a");
        var b = new Receiver(seen, "b");
        EventSystem.AddEvent("E", a.On);
        EventSystem.AddEvent("E", b.On);
        EventSystem.AddEvent("E", a.On);

        // The most recent of a's two registrations goes, the one after b: taking the first would leave b before a.
        EventSystem.RemoveEvent("E", a.On);
        EventSystem.DispatchBattleInstant("E", 1);
        Assert.Equal(["a:E:1", "b:E:1"], seen);

        // Same method, other receiver: not equal, so only b's registration goes.
        EventSystem.RemoveEvent("E", b.On);
        seen.Clear();
        EventSystem.DispatchBattleInstant("E", 2);
        Assert.Equal(["a:E:2"], seen);
    }

    /// <summary>
    /// Four removals must be harmless: an unknown name, a list already emptied, a listener that was
    /// not added, and null. The final raise of "E" still reaches a, once.
    /// </summary>
    [Fact]
    public void RemoveOfAbsentListenerUnknownNameOrEmptyListChangesNothing()
    {
        var a = new Receiver(seen, "a");
        var b = new Receiver(seen, "b");
        EventSystem.RemoveEvent("Unknown", a.On);
        EventSystem.AddEvent("Emptied", a.On);
        EventSystem.RemoveEvent("Emptied", a.On);
        EventSystem.RemoveEvent("Emptied", a.On);
        EventSystem.AddEvent("E", a.On);
        EventSystem.RemoveEvent("E", b.On);
        EventSystem.RemoveEvent("E", null!);

        EventSystem.DispatchBattleInstant("Emptied");
        EventSystem.DispatchBattleInstant("E");

        Assert.Equal(["a:E:"], seen);
    }

    [Fact]
    public void ListenersAreSnapshotPerDelivery()
    {
        // Both delegates are held in locals, since removal needs the very delegate that was
        // registered.
        var late = Record("late");
        var victim = Record("victim");
        EventSystem.AddEvent("E", e =>
        {
            seen.Add("first");
            // Limits the change to the first raise, so the second delivery runs on the list as the
            // first one left it.
            if (e.data is 1)
            {
                EventSystem.AddEvent("E", late);
                EventSystem.RemoveEvent("E", victim);
            }
        });
        EventSystem.AddEvent("E", victim);

        EventSystem.DispatchBattleInstant("E", 1);
        // The victim still runs although it was removed before its turn, and the newcomer waits
        // for the next delivery.
        Assert.Equal(["first", "victim:E:1"], seen);

        seen.Clear();
        EventSystem.DispatchBattleInstant("E", 2);
        Assert.Equal(["first", "late:E:2"], seen);
    }

    /// <summary>
    /// The failing event is used up: the first Update delivers A and throws at B, and the second
    /// goes on with C and D. B's second listener does not run in either drain.
    /// </summary>
    [Fact]
    public void FailingListenerStopsItsDeliveryAndTheNextDrainGoesOn()
    {
        EventSystem.AddEvent("A", Record("a"));
        EventSystem.AddEvent("B", _ => throw new InvalidOperationException("boom"));
        EventSystem.AddEvent("B", Record("after-failure"));
        EventSystem.AddEvent("C", Record("c"));
        EventSystem.AddEvent("D", Record("d"));
        EventSystem.DispatchEvent("A");
        EventSystem.DispatchEvent("B");
        EventSystem.DispatchEvent("C");
        EventSystem.DispatchEvent("D");

        var error = Assert.Throws<InvalidOperationException>(EventSystem.Update);
        Assert.Equal("boom", error.Message);
        Assert.Equal(["a:A:"], seen);

        EventSystem.Update();
        Assert.Equal(["a:A:", "c:C:", "d:D:"], seen);
    }

    /// <summary>
    /// With no queue in between, the exception passes straight through the raising call, and the
    /// listener after the failing one is skipped.
    /// </summary>
    [Fact]
    public void FailingListenerOfImmediateEventReachesTheRaiser()
    {
        EventSystem.AddEvent("E", _ => throw new InvalidOperationException("boom"));
        EventSystem.AddEvent("E", Record("never"));

        Assert.Throws<InvalidOperationException>(() => EventSystem.DispatchBattleInstant("E"));
        Assert.Empty(seen);
    }

    [Fact]
    public void EventAppendedByAnotherThreadDuringTheDrainIsDeliveredInThatDrain()
    {
        using var appended = new ManualResetEventSlim();
        // Set by the listener during Update, hence null until then.
        Thread? producer = null;
        EventSystem.AddEvent("First", _ =>
        {
            seen.Add("First");
            producer = new Thread(() =>
            {
                EventSystem.DispatchEvent("FromSocket");
                appended.Set();
            });
            producer.Start();
            // Holding the listener here until the other thread has raised its event makes certain
            // that the append falls inside the running drain. The time limit turns a hang into a
            // failed assertion.
            Assert.True(appended.Wait(Stall.Quiet), "the producer thread did not append");
        });
        EventSystem.AddEvent("Queued", _ => seen.Add("Queued"));
        EventSystem.AddEvent("FromSocket", _ => seen.Add("FromSocket"));
        EventSystem.DispatchEvent("First");
        EventSystem.DispatchEvent("Queued");

        EventSystem.Update();

        Assert.True(producer!.Join(Stall.Quiet));
        Assert.Equal(["First", "Queued", "FromSocket"], seen);
    }

    [Fact]
    public void TwoProducerThreadsWhileTheMainThreadDrainsLoseAndDuplicateNothing()
    {
        const int perThread = 20000;
        // Filled by the listener on the draining thread alone, so it needs no lock; the producers
        // touch just the bus.
        var received = new List<(int Producer, int Seq)>();
        EventSystem.AddEvent("RecieveMessage", e => received.Add(((int, int))e.data!));

        using var go = new ManualResetEventSlim();
        var producers = Enumerable.Range(0, 2).Select(p => new Thread(() =>
        {
            // The gate holds both producers until both have been started, so that their raises
            // overlap.
            go.Wait(Stall.Quiet);
            for (var i = 0; i < perThread; i++)
            {
                EventSystem.DispatchEvent("RecieveMessage", (p, i));
            }
        })).ToArray();
        foreach (var t in producers)
        {
            t.Start();
        }

        go.Set();
        // Drained for as long as the producers' events keep coming.
        var stall = new Stall(received.Count);
        while (received.Count < 2 * perThread && !stall.Stalled(received.Count))
        {
            EventSystem.Update();
        }

        // Once both threads have ended nothing more can be queued, so the last Update collects
        // what is left, including any duplicate that would push the count past 40000.
        Assert.All(producers, t => Assert.True(t.Join(Stall.Quiet)));
        EventSystem.Update();

        Assert.Equal(2 * perThread, received.Count);
        for (var p = 0; p < 2; p++)
        {
            // Each producer's events arrive once each and in the order it raised them.
            Assert.Equal(Enumerable.Range(0, perThread), received.Where(r => r.Producer == p).Select(r => r.Seq));
        }
    }

    /// <summary>
    /// The same name gets a new listener after the reset, so an event left over in either queue
    /// would be logged as "y".
    /// </summary>
    [Fact]
    public void ResetEmptiesListenersAndQueues()
    {
        EventSystem.AddEvent("E", Record("x"));
        EventSystem.DispatchEvent("E");
        EventSystem.DispatchBattleEvent("E");

        GameStatics.ResetAll();
        EventSystem.AddEvent("E", Record("y"));
        EventSystem.Update();
        EventSystem.UpdateLogic();

        Assert.Empty(seen);
    }

    /// <summary>
    /// Reads the constants by reflection; IsLiteral keeps const fields and leaves out static
    /// readonly ones. Adding or removing a name means changing the count here, and a value that
    /// differs from its field name by one letter fails.
    /// </summary>
    [Fact]
    public void EventTypeHoldsTheSystemsNamesEachValueItsOwnName()
    {
        var fields = typeof(EventType).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral)
            .ToList();

        Assert.Equal(161, fields.Count);
        Assert.All(fields, f => Assert.Equal(f.Name, (string)f.GetRawConstantValue()!));
        Assert.Equal("CheckVesionComplete", fields[0].Name);
        Assert.Equal("RecieveMessage", fields[^1].Name);
        Assert.Contains(fields, f => f.Name == "Tcp_DisConnect");
    }
}
