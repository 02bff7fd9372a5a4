using Engine;

namespace Game.Core;

/// <summary>State of a <see cref="Deferred{T}"/>.</summary>
public enum DeferredState
{
    /// <summary>The value is not there yet.</summary>
    PENDING = 0,

    /// <summary>The value is there, for good.</summary>
    RESOLVED = 1,
}

/// <summary>The promise of one value: pending until resolved, then resolved for good.</summary>
/// <remarks>
/// Main thread only; no lock is taken. Listeners registered while pending run once each, in registration order, when
/// the value arrives; a listener registered afterwards runs at once, inside <see cref="Completes"/>.
/// </remarks>
public sealed class Deferred<T>
{
    private readonly List<Action<T>> _completeListeners = [];
    private DeferredState _state = DeferredState.PENDING;
    private T _outcome = default!;

    public DeferredState State => _state;

    /// <summary>Runs the callback with the value now when resolved, else when the value arrives; returns this promise.</summary>
    /// <remarks>A failure of a callback run at once is not caught: it reaches the caller.</remarks>
    public Deferred<T> Completes(Action<T> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (_state == DeferredState.RESOLVED)
        {
            callback(_outcome);
        }
        else
        {
            _completeListeners.Add(callback);
        }

        return this;
    }

    /// <summary>Gives the promise its value and runs the waiting listeners; a promise already resolved ignores the call.</summary>
    /// <remarks>
    /// Each listener is guarded: its failure is logged and the next listener still runs. The state is set before the
    /// first listener runs, so a listener that registers another callback on this promise sees it run at once, and a
    /// listener that resolves it again changes nothing.
    /// </remarks>
    public void Resolve(T outcome)
    {
        if (_state != DeferredState.PENDING)
        {
            return;
        }

        _state = DeferredState.RESOLVED;
        _outcome = outcome;
        var listeners = _completeListeners.ToArray();
        _completeListeners.Clear();
        foreach (var listener in listeners)
        {
            try
            {
                listener(outcome);
            }
            catch (Exception e)
            {
                Log.Error("An error occurred:" + e);
            }
        }
    }
}
