using System.Diagnostics;
using System.Runtime.InteropServices;
using Engine;

namespace Game.Core;

/// <summary>The record handed to listeners: the event name and its payload.</summary>
/// <remarks>All listeners of one delivery receive the same record.</remarks>
public sealed class EventData(string type, object? data)
{
    public string type = type;
    public object? data = data;
}

/// <summary>The listeners of one event name, in registration order.</summary>
/// <remarks>
/// The list is replaced as a whole on every change (copy on write), so a delivery that took the list keeps running
/// over exactly the listeners it saw, whatever its listeners add or remove meanwhile.
/// </remarks>
public sealed class DelegateEvent
{
    /// <summary>A listener; two values made from the same receiver and method are equal (delegate equality).</summary>
    public delegate void EventHandler(EventData data);

    private EventHandler[] handlers = [];

    /// <summary>The registered listeners; empty when none. Never mutated in place.</summary>
    public IReadOnlyList<EventHandler> eventHandle => handlers;

    /// <summary>Whether any listener is registered.</summary>
    internal bool HasListeners => handlers.Length > 0;

    public void AddListener(EventHandler addHandle)
    {
        var current = handlers;
        var next = new EventHandler[current.Length + 1];
        current.CopyTo(next, 0);
        next[^1] = addHandle;
        handlers = next;
    }

    /// <summary>Removes the most recent registration equal to the listener; nothing when none is equal.</summary>
    public void RemoveListener(EventHandler removeHandle)
    {
        var current = handlers;
        for (var i = current.Length - 1; i >= 0; i--)
        {
            if (!current[i].Equals(removeHandle))
            {
                continue;
            }

            var next = new EventHandler[current.Length - 1];
            Array.Copy(current, 0, next, 0, i);
            Array.Copy(current, i + 1, next, i, current.Length - i - 1);
            handlers = next;
            return;
        }
    }

    /// <summary>Runs the listeners registered at this moment, in order, with the record. A failure leaves at once.</summary>
    public void Handle(EventData data)
    {
        var snapshot = handlers;
        for (var i = 0; i < snapshot.Length; i++)
        {
            snapshot[i](data);
        }
    }
}

/// <summary>The process-wide publish and subscribe bus, keyed by event name.</summary>
/// <remarks>
/// Three delivery paths: the rendered-frame queue (<see cref="DispatchEvent(string, object?)"/>, drained by
/// <see cref="Update"/> at the start of every rendered frame), the logic-frame queue
/// (<see cref="DispatchBattleEvent"/>, drained by <see cref="UpdateLogic"/> after each logic frame) and immediate
/// delivery (<see cref="DispatchBattleInstant"/>).
/// Threads: only <see cref="DispatchEvent(string, object?)"/> may be called from other threads (the socket callbacks);
/// its queue takes each append and each removal under the queue's own lock, and no listener runs under that lock.
/// Everything else belongs to the main thread, which debug builds check while a start-up object is alive.
/// The bus catches nothing: a failing listener ends its delivery and the failure goes to whoever drained or raised.
/// A rendered-frame drain is bounded, so that a peer flooding the sockets cannot stall the frame: it delivers what
/// was queued when it began, the events its own listeners raise meanwhile (after those) and at most
/// <see cref="DrainShare"/> events that other threads add meanwhile, and it stops early once it has spent
/// <see cref="DrainBudget"/>. What it leaves keeps its order and goes first in the next frame's drain.
/// </remarks>
public static class EventSystem
{
    /// <summary>Default time one rendered frame may spend delivering queued events: half a frame at 60 frames a second.</summary>
    public static readonly TimeSpan DefaultDrainBudget = TimeSpan.FromMilliseconds(8);

    /// <summary>Default number of events from other threads that a drain takes in beyond those queued when it began.</summary>
    public const int DefaultDrainShare = 256;

    /// <summary>Deliveries between two looks at the clock: a look costs about as much as delivering a small frame.</summary>
    private const int BudgetCheckEvery = 8;

    private static readonly Dictionary<string, DelegateEvent> gameListeners = new(StringComparer.Ordinal);
    private static readonly EventQueue messages1 = new();

    // Other threads' events held for the next frame's start while a stepped run holds arrivals (see HoldArrivals).
    private static readonly EventQueue arrivals = new();
    private static int holdingThreadId;
    private static readonly Queue<EventData> messages2 = new();

    // The running or cut-short drain's own entries: main thread only. Events the draining thread raises go here, behind
    // what the drain took in, so that they are delivered in the same drain after the queued ones.
    private static Queue<QueuedEvent> draining = new();
    private static int drainThreadId;
    private static int mainThreadId;

    // Shares freed by the running drain, handed back every few deliveries rather than one atomic add per event.
    private static MeterRelease release;

    /// <summary>Time a rendered-frame drain may spend; <see cref="Timeout.InfiniteTimeSpan"/> lifts the bound.</summary>
    public static TimeSpan DrainBudget { get; set; } = DefaultDrainBudget;

    /// <summary>Events added by other threads while a drain runs that the same drain still delivers.</summary>
    public static int DrainShare { get; set; } = DefaultDrainShare;

    /// <summary>The clock the drain budget is measured on, in <see cref="Stopwatch"/> ticks (tests step it).</summary>
    internal static Func<long> DrainClock { get; set; } = Stopwatch.GetTimestamp;

    /// <summary>Events waiting on the rendered-frame queue, including those a cut-short drain left and arrivals held
    /// for the next frame. Main thread.</summary>
    internal static int QueuedCount => messages1.Count + draining.Count + arrivals.Count;

    /// <summary>Whether events that other threads queue wait, in order, until <see cref="AdmitArrivals"/> lets them
    /// into the rendered-frame queue, instead of joining it at once; set by the thread that runs the frames.</summary>
    /// <remarks>A program that steps its frames faster than real time and must repeat holds them: it admits them
    /// between frames, so an answer that comes while a frame runs (its request sent earlier in that frame, the main
    /// thread held up before the drain) is handled in the next frame, as it would be on a machine that was not busy.
    /// Without the hold such an answer lands in the frame that sent its request whenever the main thread is slowed
    /// enough, and the run no longer repeats. The main thread's own events are never held. Letting go admits what
    /// waits.</remarks>
    public static bool HoldArrivals
    {
        get => Volatile.Read(ref holdingThreadId) != 0;
        set
        {
            Volatile.Write(ref holdingThreadId, value ? Environment.CurrentManagedThreadId : 0);
            if (!value)
            {
                AdmitArrivals();
            }
        }
    }

    /// <summary>Lets the held arrivals into the rendered-frame queue, in the order they came, behind what waits there.
    /// Between frames, on the thread that runs them.</summary>
    public static void AdmitArrivals() => arrivals.MoveAllTo(messages1);

    /// <summary>The queue that takes an event queued now: the held arrivals when this is another thread of a run
    /// that holds them.</summary>
    private static EventQueue Intake
    {
        get
        {
            var holding = Volatile.Read(ref holdingThreadId);
            return holding != 0 && holding != Environment.CurrentManagedThreadId ? arrivals : messages1;
        }
    }

    public static void AddEvent(string type, DelegateEvent.EventHandler listenerFunc)
    {
        AssertMainThread();
        AddEvent(type, listenerFunc, gameListeners);
    }

    public static void RemoveEvent(string type, DelegateEvent.EventHandler listenerFunc)
    {
        AssertMainThread();
        RemoveEvent(type, listenerFunc, gameListeners);
    }

    /// <summary>Whether events wait in the rendered-frame queue (for a program stepping frames faster than real
    /// time: something has arrived for the next frame to handle). Any thread.</summary>
    public static bool HasQueued => messages1.Count > 0 || arrivals.Count > 0;

    /// <summary>Blocks until an event waits in the rendered-frame queue or the bound has passed, woken by the thread
    /// that queues it rather than by looking again on a clock (for a program stepping a frame per arrival); whether
    /// one waits. Any thread but the main thread inside a frame.</summary>
    public static bool WaitQueued(TimeSpan bound) => HasQueued || (HoldArrivals ? arrivals : messages1).WaitForEntry(bound);

    /// <summary>Queues the event with a whole-number payload, its box shared for small values (see
    /// <see cref="EventBoxes"/>). Any thread.</summary>
    public static void DispatchEvent(string type, uint data) => DispatchEvent(type, EventBoxes.Of(data));

    /// <inheritdoc cref="DispatchEvent(string, uint)"/>
    public static void DispatchEvent(string type, int data) => DispatchEvent(type, EventBoxes.Of(data));

    /// <summary>Queues the event with a flag payload, one of two shared boxes. Any thread.</summary>
    public static void DispatchEvent(string type, bool data) => DispatchEvent(type, EventBoxes.Of(data));

    /// <summary>Queues the event for the rendered-frame drain. Any thread.</summary>
    public static void DispatchEvent(string type, object? data = null)
    {
        EventPayloads.Report(type, data);
        var entry = new QueuedEvent(type, data, null, 0);
        if (Volatile.Read(ref drainThreadId) == Environment.CurrentManagedThreadId)
        {
            draining.Enqueue(entry);
        }
        else
        {
            Intake.Enqueue(entry);
        }
    }

    /// <summary>Queues an event charged to a producer's share of the queue; any thread.</summary>
    /// <returns>False, queueing nothing, when the cost would take the share past its bound.</returns>
    internal static bool DispatchEvent(string type, object? data, IntakeMeter meter, int cost)
    {
        if (!meter.TryAdd(cost))
        {
            return false;
        }

        Intake.Enqueue(new QueuedEvent(type, data, meter, cost));
        return true;
    }

    /// <summary>Queues a run of events charged to one producer's share under one take of the queue's lock; any thread.</summary>
    /// <remarks>The run's costs are those of its entries; the entries carry the share they are charged to.</remarks>
    /// <returns>False when the whole run would take the share past its bound: then only the longest first part of
    /// it that fits is queued.</returns>
    internal static bool DispatchEvents(List<QueuedEvent> batch, IntakeMeter meter)
    {
        var run = CollectionsMarshal.AsSpan(batch);
        long cost = 0;
        foreach (var e in run)
        {
            cost += e.cost;
        }

        if (run.IsEmpty || meter.TryAdd(cost))
        {
            Intake.Enqueue(run);
            return true;
        }

        // The drain only ever frees room, so what fits now still fits when it is counted in.
        var room = meter.Bound - meter.Pending;
        var fits = 0;
        cost = 0;
        while (fits < run.Length && cost + run[fits].cost <= room)
        {
            cost += run[fits++].cost;
        }

        if (fits > 0 && meter.TryAdd(cost))
        {
            Intake.Enqueue(run[..fits]);
        }

        return false;
    }

    /// <summary>Queues the event with a whole-number payload for the drain after the next logic frame, its box shared
    /// for small values. Main thread only.</summary>
    public static void DispatchBattleEvent(string type, uint data) => DispatchBattleEvent(type, EventBoxes.Of(data));

    /// <inheritdoc cref="DispatchBattleEvent(string, uint)"/>
    public static void DispatchBattleEvent(string type, int data) => DispatchBattleEvent(type, EventBoxes.Of(data));

    /// <summary>Queues the event with a flag payload for the drain after the next logic frame. Main thread only.</summary>
    public static void DispatchBattleEvent(string type, bool data) => DispatchBattleEvent(type, EventBoxes.Of(data));

    /// <summary>Queues the event for the drain after the next logic frame. Main thread only.</summary>
    public static void DispatchBattleEvent(string type, object? data = null)
    {
        AssertMainThread();
        EventPayloads.Report(type, data);
        messages2.Enqueue(new EventData(type, data));
    }

    /// <summary>Delivers the event with a whole-number payload now, its box shared for small values.</summary>
    public static void DispatchBattleInstant(string type, uint data) => DispatchBattleInstant(type, EventBoxes.Of(data));

    /// <inheritdoc cref="DispatchBattleInstant(string, uint)"/>
    public static void DispatchBattleInstant(string type, int data) => DispatchBattleInstant(type, EventBoxes.Of(data));

    /// <summary>Delivers the event with a flag payload now.</summary>
    public static void DispatchBattleInstant(string type, bool data) => DispatchBattleInstant(type, EventBoxes.Of(data));

    /// <summary>Delivers the event now; returns when every listener has run.</summary>
    public static void DispatchBattleInstant(string type, object? data = null)
    {
        AssertMainThread();
        EventPayloads.Report(type, data);
        DispatchEvent(type, data, gameListeners);
    }

    /// <summary>Drains the rendered-frame queue within its bounds (see the class remarks).</summary>
    public static void Update()
    {
        AssertMainThread();
        var budget = DrainBudget;
        var bounded = budget != Timeout.InfiniteTimeSpan;
        var clock = DrainClock;
        var deadline = bounded ? clock() + (long)(budget.TotalSeconds * Stopwatch.Frequency) : long.MaxValue;
        var share = DrainShare;
        var outer = drainThreadId;
        Volatile.Write(ref drainThreadId, Environment.CurrentManagedThreadId);
        try
        {
            messages1.MoveTo(ref draining, int.MaxValue);
            string? lastType = null;
            DelegateEvent? lastEntry = null;
            var sinceLook = 0;
            while (true)
            {
                if (draining.Count == 0)
                {
                    var taken = share > 0 ? messages1.MoveTo(ref draining, share) : 0;
                    if (taken == 0)
                    {
                        return;
                    }

                    share -= taken;
                }

                if (++sinceLook == BudgetCheckEvery)
                {
                    sinceLook = 0;
                    release.Flush();
                    if (bounded && clock() >= deadline)
                    {
                        return;
                    }
                }

                var e = draining.Dequeue();
                if (e.meter != null)
                {
                    release.Add(e.meter, e.cost);
                }

                // Entries are never taken out of the listener map, so the last one found serves a run of one name.
                if (!ReferenceEquals(e.type, lastType))
                {
                    lastType = gameListeners.TryGetValue(e.type, out lastEntry) ? e.type : null;
                }

                if (lastType != null && lastEntry!.HasListeners)
                {
                    lastEntry.Handle(new EventData(e.type, e.data));
                }
            }
        }
        finally
        {
            release.Flush();
            Volatile.Write(ref drainThreadId, outer);
        }
    }

    /// <summary>Drains the logic-frame queue, including events its listeners raise on it meanwhile.</summary>
    public static void UpdateLogic()
    {
        AssertMainThread();
        while (messages2.TryDequeue(out var e))
        {
            DispatchEvent(e.type, e.data, gameListeners);
        }
    }

    private static void AddEvent(string type, DelegateEvent.EventHandler listenerFunc, Dictionary<string, DelegateEvent> listeners)
    {
        if (!listeners.TryGetValue(type, out var entry))
        {
            entry = new DelegateEvent();
            listeners[type] = entry;
        }

        entry.AddListener(listenerFunc);
    }

    private static void RemoveEvent(string type, DelegateEvent.EventHandler? listenerFunc, Dictionary<string, DelegateEvent> listeners)
    {
        if (listenerFunc != null && listeners.TryGetValue(type, out var entry) && entry.eventHandle.Count > 0)
        {
            entry.RemoveListener(listenerFunc);
        }
    }

    /// <summary>One delivery: a fresh record, and the name's listeners as they are now.</summary>
    private static void DispatchEvent(string type, object? data, Dictionary<string, DelegateEvent> listeners)
    {
        if (listeners.TryGetValue(type, out var entry))
        {
            entry.Handle(new EventData(type, data));
        }
    }

    /// <summary>Ties the main-thread checks to the thread that runs frames; null lifts them.</summary>
    internal static void BindMainThread(int? threadId) => mainThreadId = threadId ?? 0;

    [Conditional("DEBUG")]
    private static void AssertMainThread()
    {
        if (mainThreadId != 0 && Environment.CurrentManagedThreadId != mainThreadId)
        {
            throw new InvalidOperationException("Only the rendered-frame queue of the event bus may be used from other threads.");
        }
    }

    [ResetStatics]
    private static void Reset()
    {
        gameListeners.Clear();
        messages1.Clear();
        arrivals.Clear();
        holdingThreadId = 0;
        draining = new Queue<QueuedEvent>();
        messages2.Clear();
        release = default;
        drainThreadId = 0;
        mainThreadId = 0;
        DrainBudget = DefaultDrainBudget;
        DrainShare = DefaultDrainShare;
        DrainClock = Stopwatch.GetTimestamp;
    }
}

/// <summary>Shared boxes of the value payloads raised often (flags, small whole numbers: element ids, counts, kinds), so
/// that raising one makes no box; a listener reads the same value from a shared box as from a new one.</summary>
/// <remarks>Any thread: the boxes never change, and two threads filling one slot at once only make it twice.</remarks>
public static class EventBoxes
{
    /// <summary>Whole numbers from 0 up to this bound (exclusive), and ints from -<see cref="Negative"/>, share their box.</summary>
    public const int Shared = 1024;

    private const int Negative = 128;

    private static readonly object True = true;
    private static readonly object False = false;
    private static readonly object?[] Uints = new object?[Shared];
    private static readonly object?[] Ints = new object?[Shared + Negative];

    public static object Of(bool value) => value ? True : False;

    /// <summary>The shared box of a small value, a new one for a larger value.</summary>
    public static object Of(uint value) => value < Shared ? Uints[value] ??= value : value;

    /// <inheritdoc cref="Of(uint)"/>
    public static object Of(int value) => value is >= -Negative and < Shared ? Ints[value + Negative] ??= value : value;
}

/// <summary>A producer's share of the rendered-frame queue: the cost of its events that wait for the main thread.</summary>
/// <remarks>Any thread: the producer counts events in, the drain counts them out as it takes them.</remarks>
public sealed class IntakeMeter(long bound)
{
    private long pending;
    private long peak;

    /// <summary>The most the share may hold.</summary>
    public long Bound { get; } = bound;

    /// <summary>What waits now.</summary>
    public long Pending => Interlocked.Read(ref pending);

    /// <summary>The most that ever waited at once.</summary>
    public long Peak => Interlocked.Read(ref peak);

    /// <summary>Counts the cost in, unless that would take the share past its bound.</summary>
    public bool TryAdd(long cost)
    {
        var now = Interlocked.Add(ref pending, cost);
        if (now > Bound)
        {
            Interlocked.Add(ref pending, -cost);
            return false;
        }

        long seen;
        while (now > (seen = Interlocked.Read(ref peak)) && Interlocked.CompareExchange(ref peak, now, seen) != seen)
        {
        }

        return true;
    }

    internal void Release(long cost) => Interlocked.Add(ref pending, -cost);
}

/// <summary>Costs taken off one producer's share, gathered while a run of its events is delivered. Main thread.</summary>
internal struct MeterRelease
{
    private IntakeMeter? meter;
    private long cost;

    public void Add(IntakeMeter to, long amount)
    {
        if (!ReferenceEquals(to, meter))
        {
            Flush();
            meter = to;
        }

        cost += amount;
    }

    public void Flush()
    {
        meter?.Release(cost);
        meter = null;
        cost = 0;
    }
}

/// <summary>One entry of the rendered-frame queue: the name and payload, and the share it is charged to, if any.</summary>
internal readonly record struct QueuedEvent(string type, object? data, IntakeMeter? meter, int cost);

/// <summary>The rendered-frame queue: a first-in first-out queue whose appends and removals each take its own lock.</summary>
internal sealed class EventQueue
{
    private readonly Lock gate = new();
    private Queue<QueuedEvent> items = new();

    // The emptied buffer of the last move of every entry, kept for the next one.
    private Queue<QueuedEvent>? spare;

    // Threads blocked in WaitForEntry; the queueing threads only read the count while nobody waits.
    private readonly ManualResetEventSlim entered = new(false);
    private int waiters;

    public int Count
    {
        get
        {
            lock (gate)
            {
                return items.Count;
            }
        }
    }

    public void Enqueue(in QueuedEvent item)
    {
        lock (gate)
        {
            items.Enqueue(item);
        }

        WakeWaiters();
    }

    /// <summary>Blocks until an entry waits or the bound has passed, woken by the thread that queues it; whether one
    /// waits.</summary>
    public bool WaitForEntry(TimeSpan bound)
    {
        Interlocked.Increment(ref waiters);
        try
        {
            var watch = Stopwatch.StartNew();
            while (true)
            {
                // Reset before the look: an entry queued after the look sets it again (the queue's lock orders the
                // queueing thread's look at the waiters after this one's count).
                entered.Reset();
                if (Count > 0)
                {
                    return true;
                }

                var left = bound - watch.Elapsed;
                if (left <= TimeSpan.Zero || !entered.Wait(left))
                {
                    return Count > 0;
                }
            }
        }
        finally
        {
            Interlocked.Decrement(ref waiters);
        }
    }

    private void WakeWaiters()
    {
        if (Volatile.Read(ref waiters) > 0)
        {
            entered.Set();
        }
    }

    /// <summary>Moves up to <paramref name="max"/> of the oldest entries, in order, behind those of the target.</summary>
    /// <returns>The number moved.</returns>
    public int MoveTo(ref Queue<QueuedEvent> target, int max)
    {
        lock (gate)
        {
            var count = items.Count;
            if (count == 0)
            {
                return 0;
            }

            if (target.Count == 0 && count <= max)
            {
                // One exchange of the two buffers instead of a copy: the usual case of a drain's start.
                (items, target) = (target, items);
                return count;
            }

            var moved = Math.Min(count, max);
            for (var i = 0; i < moved; i++)
            {
                target.Enqueue(items.Dequeue());
            }

            return moved;
        }
    }

    /// <summary>Moves every entry, in order, behind those of the target queue (never holding both locks).</summary>
    public void MoveAllTo(EventQueue target)
    {
        Queue<QueuedEvent> taken;
        lock (gate)
        {
            if (items.Count == 0)
            {
                return;
            }

            taken = items;
            items = spare ?? new Queue<QueuedEvent>();
            spare = null;
        }

        lock (target.gate)
        {
            while (taken.TryDequeue(out var item))
            {
                target.items.Enqueue(item);
            }
        }

        target.WakeWaiters();
        lock (gate)
        {
            spare ??= taken;
        }
    }

    public void Enqueue(ReadOnlySpan<QueuedEvent> run)
    {
        lock (gate)
        {
            foreach (var item in run)
            {
                items.Enqueue(item);
            }
        }

        WakeWaiters();
    }

    public void Clear()
    {
        lock (gate)
        {
            items.Clear();
        }
    }
}
