using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;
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

    /// <summary>The registered listeners; empty when none. Never mutated in place.</summary>
    public IReadOnlyList<EventHandler> eventHandle { get; private set; } = [];

    public void AddListener(EventHandler addHandle)
    {
        var current = eventHandle;
        var next = new EventHandler[current.Count + 1];
        for (var i = 0; i < current.Count; i++)
        {
            next[i] = current[i];
        }

        next[^1] = addHandle;
        eventHandle = next;
    }

    /// <summary>Removes the most recent registration equal to the listener; nothing when none is equal.</summary>
    public void RemoveListener(EventHandler removeHandle)
    {
        var current = eventHandle;
        if (current.Count == 0)
        {
            return;
        }

        for (var i = current.Count - 1; i >= 0; i--)
        {
            if (!current[i].Equals(removeHandle))
            {
                continue;
            }

            var next = new EventHandler[current.Count - 1];
            for (int from = 0, to = 0; from < current.Count; from++)
            {
                if (from != i)
                {
                    next[to++] = current[from];
                }
            }

            eventHandle = next;
            return;
        }
    }

    /// <summary>Runs the listeners registered at this moment, in order, with the record. A failure leaves at once.</summary>
    public void Handle(EventData data)
    {
        var snapshot = eventHandle;
        for (var i = 0; i < snapshot.Count; i++)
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
/// </remarks>
public static class EventSystem
{
    private static readonly Dictionary<string, DelegateEvent> gameListeners = new(StringComparer.Ordinal);
    private static readonly LockedQueue<EventData> messages1 = new();
    private static readonly Queue<EventData> messages2 = new();
    private static int mainThreadId;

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
    public static bool HasQueued => messages1.Count > 0;

    /// <summary>Queues the event for the rendered-frame drain. Any thread.</summary>
    public static void DispatchEvent(string type, object? data = null) => messages1.Enqueue(new EventData(type, data));

    /// <summary>Queues the event for the drain after the next logic frame. Main thread only.</summary>
    public static void DispatchBattleEvent(string type, object? data = null)
    {
        AssertMainThread();
        messages2.Enqueue(new EventData(type, data));
    }

    /// <summary>Delivers the event now; returns when every listener has run.</summary>
    public static void DispatchBattleInstant(string type, object? data = null)
    {
        AssertMainThread();
        DispatchEvent(type, data, gameListeners);
    }

    /// <summary>Drains the rendered-frame queue, including events appended while it drains (by listeners or other threads).</summary>
    public static void Update()
    {
        AssertMainThread();
        while (messages1.TryDequeue(out var e))
        {
            DispatchEvent(e.type, e.data, gameListeners);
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
        messages2.Clear();
        mainThreadId = 0;
    }
}

/// <summary>A first-in first-out queue whose appends and removals each take the queue's own lock.</summary>
internal sealed class LockedQueue<T>
{
    private readonly Queue<T> items = new();
    private readonly Lock gate = new();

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

    public void Enqueue(T item)
    {
        lock (gate)
        {
            items.Enqueue(item);
        }
    }

    public bool TryDequeue([MaybeNullWhen(false)] out T item)
    {
        lock (gate)
        {
            return items.TryDequeue(out item);
        }
    }

    public void Clear()
    {
        lock (gate)
        {
            items.Clear();
        }
    }
}
