namespace Game.SceneObjects;

/// <summary>Appends to a diagnostic journal that keeps only its newest entries, so a long run cannot grow it without
/// bound.</summary>
/// <remarks>A full journal drops its older half at once: dropping one entry per note would move the whole list on
/// every note of a long run.</remarks>
public static class Journal
{
    /// <summary>Entries a journal keeps at most; after a trim it keeps the newest half.</summary>
    public const int Capacity = 1024;

    public static void Note<T>(List<T> journal, T entry)
    {
        if (journal.Count >= Capacity)
        {
            journal.RemoveRange(0, journal.Count - (Capacity / 2));
        }

        journal.Add(entry);
    }
}
