namespace Game.Core;

/// <summary>Small sequence helpers used across the client.</summary>
public static class Extension
{
    /// <summary>Calls the action on every element in the sequence's own order.</summary>
    /// <remarks>The walk is always closed; a failing action ends it and the failure reaches the caller.</remarks>
    public static void Foreach<T>(this IEnumerable<T> source, Action<T> action)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(action);
        foreach (var item in source)
        {
            action(item);
        }
    }
}
