namespace Game.SceneObjects;

/// <summary>Appends to a diagnostic journal that keeps only its newest entries, so a long run cannot grow it without
/// bound.</summary>
public static class Journal
{
    /// <summary>Entries a journal keeps.</summary>
    public const int Capacity = 1024;

    public static void Note<T>(List<T> journal, T entry)
    {
        if (journal.Count >= Capacity)
        {
            journal.RemoveAt(0);
        }

        journal.Add(entry);
    }
}
