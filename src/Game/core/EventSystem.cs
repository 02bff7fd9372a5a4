namespace Game.Core;

// Placeholder of the event bus: the signatures other code builds against; the bus itself replaces this file.

/// <summary>The record handed to listeners: the event name and its payload.</summary>
public sealed class EventData(string type, object? data)
{
    public string type = type;
    public object? data = data;
}

/// <summary>The listeners of one event name.</summary>
public sealed class DelegateEvent
{
    public delegate void EventHandler(EventData data);
}

/// <summary>The process-wide event bus.</summary>
public static class EventSystem
{
    public static void AddEvent(string type, DelegateEvent.EventHandler listenerFunc)
    {
    }

    public static void RemoveEvent(string type, DelegateEvent.EventHandler listenerFunc)
    {
    }

    public static void DispatchEvent(string type, object? data = null)
    {
    }

    public static void DispatchBattleEvent(string type, object? data = null)
    {
    }

    public static void DispatchBattleInstant(string type, object? data = null)
    {
    }

    public static void Update()
    {
    }

    public static void UpdateLogic()
    {
    }
}
