namespace Engine;

/// <summary>A list of listeners a widget calls, in the order they were added.</summary>
/// <remarks>A listener that throws is logged with the widget and the others still run. Main thread only.</remarks>
public sealed class WidgetEvent
{
    private readonly List<Action> listeners = [];

    public int ListenerCount => listeners.Count;

    public void AddListener(Action listener) => listeners.Add(listener);

    public void RemoveListener(Action listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke(string? source = null)
    {
        foreach (var listener in listeners.ToArray())
        {
            try
            {
                listener();
            }
            catch (Exception e)
            {
                Log.Exception(e, "Listener of " + (source ?? "a widget event"));
            }
        }
    }
}

/// <summary>A list of listeners that receive a value, in the order they were added.</summary>
/// <remarks>A listener that throws is logged with the widget and the others still run. Main thread only.</remarks>
public sealed class WidgetEvent<T>
{
    private readonly List<Action<T>> listeners = [];

    public int ListenerCount => listeners.Count;

    public void AddListener(Action<T> listener) => listeners.Add(listener);

    public void RemoveListener(Action<T> listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke(T value, string? source = null)
    {
        foreach (var listener in listeners.ToArray())
        {
            try
            {
                listener(value);
            }
            catch (Exception e)
            {
                Log.Exception(e, "Listener of " + (source ?? "a widget event"));
            }
        }
    }
}
