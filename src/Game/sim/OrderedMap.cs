using System.Diagnostics.CodeAnalysis;

namespace Game.Sim;

/// <summary>A dictionary that enumerates in insertion order, whatever was removed or replaced in between.</summary>
/// <remarks>
/// Where the walk order of a map decides a result that peers must agree on (table rows, run state), this map is used
/// instead of <see cref="Dictionary{TKey, TValue}"/>, whose enumeration order is not part of its contract.
/// Replacing the value of a present key keeps its place.
/// </remarks>
public sealed class OrderedMap<TKey, TValue> : IEnumerable<KeyValuePair<TKey, TValue>>
    where TKey : notnull
{
    // Up to this many entries (removed ones counted) a walk of the entries finds a value key sooner than hashing:
    // the damage tables of a hit hold one or two elements and are read many times a hit. Such a short map keeps no
    // index at all: filling and clearing it would cost more than every read of it.
    private const int ScanLimit = 4;

    private readonly Dictionary<TKey, int> index;
    private readonly List<KeyValuePair<TKey, TValue>?> entries = [];
    private int removed;

    // Value keys compared by their own equality, the only ones the walk may find.
    private readonly bool scans;

    // Whether the index holds every live key. Always so for a map that does not walk; a walking map builds it once
    // when its entry list first grows past the walk's limit and keeps it up from then on, until the list is short
    // again after a clear or a compaction (not after a removal alone: a map going back and forth across the limit
    // would build it over and over).
    private bool indexed;

    public OrderedMap()
        : this(null)
    {
    }

    public OrderedMap(IEqualityComparer<TKey>? comparer)
    {
        index = new Dictionary<TKey, int>(comparer);
        scans = typeof(TKey).IsValueType && ReferenceEquals(index.Comparer, EqualityComparer<TKey>.Default);
        indexed = !scans;
    }

    /// <summary>The entry index of a live key, or -1: by a walk of a short entry list, else by the index.</summary>
    private int Find(TKey key)
    {
        if (scans && entries.Count <= ScanLimit)
        {
            var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(entries);
            for (var i = 0; i < span.Length; i++)
            {
                if (span[i].HasValue && EqualityComparer<TKey>.Default.Equals(span[i].GetValueOrDefault().Key, key))
                {
                    return i;
                }
            }

            return -1;
        }

        return index.TryGetValue(key, out var at) ? at : -1;
    }

    /// <summary>Appends an entry for a key not present, indexing it if the map is indexed or has just grown past the
    /// walk's limit.</summary>
    private void Append(TKey key, TValue value)
    {
        if (indexed)
        {
            index[key] = entries.Count;
        }

        entries.Add(new KeyValuePair<TKey, TValue>(key, value));
        if (!indexed && entries.Count > ScanLimit)
        {
            Reindex();
        }
    }

    /// <summary>Indexes the live entries afresh, or, for a walking map whose list is short again, drops the index.</summary>
    private void Reindex()
    {
        index.Clear();
        if (scans && entries.Count <= ScanLimit)
        {
            indexed = false;
            return;
        }

        for (var i = 0; i < entries.Count; i++)
        {
            if (entries[i] is { } entry)
            {
                index[entry.Key] = i;
            }
        }

        indexed = true;
    }

    public int Count => entries.Count - removed;

    /// <summary>The live keys in insertion order, walked without allocating (see <see cref="Values"/>).</summary>
    public KeyView Keys => new(this);

    /// <summary>The live values in insertion order. A struct with a struct enumerator: the scene's interactive objects
    /// walk the players' records through it in every logic frame, and a walk must leave no garbage behind; a LINQ
    /// call on it walks the same entries through the interface.</summary>
    public ValueView Values => new(this);

    public TValue this[TKey key]
    {
        get => Find(key) is var i and >= 0 ? entries[i]!.Value.Value : throw new KeyNotFoundException($"Key '{key}' is not present.");
        set
        {
            if (Find(key) is var i and >= 0)
            {
                entries[i] = new KeyValuePair<TKey, TValue>(key, value);
            }
            else
            {
                Append(key, value);
            }
        }
    }

    /// <summary>Adds a new key; a present key is an error.</summary>
    public void Add(TKey key, TValue value)
    {
        if (!TryAdd(key, value))
        {
            throw new ArgumentException($"Key '{key}' is already present.", nameof(key));
        }
    }

    public bool TryAdd(TKey key, TValue value)
    {
        if (Find(key) >= 0)
        {
            return false;
        }

        Append(key, value);
        return true;
    }

    public bool ContainsKey(TKey key) => Find(key) >= 0;

    /// <summary>For text keys: looks a key up by its characters, so a caller holding a number or a slice need not
    /// make a string of it. False when the keys are not text or the comparer cannot compare characters.</summary>
    public bool TryGetValue(ReadOnlySpan<char> key, [MaybeNullWhen(false)] out TValue value)
    {
        if (index.TryGetAlternateLookup<ReadOnlySpan<char>>(out var lookup) && lookup.TryGetValue(key, out var i))
        {
            value = entries[i]!.Value.Value;
            return true;
        }

        value = default;
        return false;
    }

    public bool TryGetValue(TKey key, [MaybeNullWhen(false)] out TValue value)
    {
        if (Find(key) is var i and >= 0)
        {
            value = entries[i]!.Value.Value;
            return true;
        }

        value = default;
        return false;
    }

    /// <summary>The value of the key, or the default when absent.</summary>
    public TValue? GetValueOrDefault(TKey key) => TryGetValue(key, out var v) ? v : default;

    public bool Remove(TKey key)
    {
        var i = Find(key);
        if (i < 0)
        {
            return false;
        }

        if (indexed)
        {
            index.Remove(key);
        }

        entries[i] = null;
        removed++;

        // Removed slots at the end hold no place in the order: dropped at once, a map whose keys come and go in turn
        // (a slow that starts and ends) keeps its list as short as its live entries and never grows it for them.
        while (entries.Count > 0 && !entries[^1].HasValue)
        {
            entries.RemoveAt(entries.Count - 1);
            removed--;
        }

        if (removed > 16 && removed > entries.Count / 2)
        {
            Compact();
        }

        return true;
    }

    public void Clear()
    {
        if (indexed)
        {
            index.Clear();
            indexed = !scans;
        }

        entries.Clear();
        removed = 0;
    }

    /// <summary>The live entries in insertion order; a struct, so that a walk in every logic frame allocates nothing.</summary>
    public Enumerator GetEnumerator() => new(entries);

    IEnumerator<KeyValuePair<TKey, TValue>> IEnumerable<KeyValuePair<TKey, TValue>>.GetEnumerator() => GetEnumerator();

    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>Walks the entry list, skipping removed slots; changing the map during the walk fails as a list does.</summary>
    public struct Enumerator : IEnumerator<KeyValuePair<TKey, TValue>>
    {
        private List<KeyValuePair<TKey, TValue>?>.Enumerator inner;

        internal Enumerator(List<KeyValuePair<TKey, TValue>?> entries) => inner = entries.GetEnumerator();

        public readonly KeyValuePair<TKey, TValue> Current => inner.Current!.Value;

        readonly object System.Collections.IEnumerator.Current => Current;

        public bool MoveNext()
        {
            while (inner.MoveNext())
            {
                if (inner.Current.HasValue)
                {
                    return true;
                }
            }

            return false;
        }

        public void Reset() => throw new NotSupportedException();

        public void Dispose() => inner.Dispose();
    }

    /// <summary>The keys of a map, in its order.</summary>
    public readonly struct KeyView(OrderedMap<TKey, TValue> map) : IEnumerable<TKey>
    {
        public KeyEnumerator GetEnumerator() => new(map.GetEnumerator());

        IEnumerator<TKey> IEnumerable<TKey>.GetEnumerator() => GetEnumerator();

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }

    /// <summary>The values of a map, in its order.</summary>
    public readonly struct ValueView(OrderedMap<TKey, TValue> map) : IEnumerable<TValue>
    {
        public ValueEnumerator GetEnumerator() => new(map.GetEnumerator());

        IEnumerator<TValue> IEnumerable<TValue>.GetEnumerator() => GetEnumerator();

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }

    /// <summary>The entries' walk, giving their keys.</summary>
    public struct KeyEnumerator : IEnumerator<TKey>
    {
        private Enumerator entries;

        internal KeyEnumerator(Enumerator entries) => this.entries = entries;

        public readonly TKey Current => entries.Current.Key;

        readonly object System.Collections.IEnumerator.Current => Current;

        public bool MoveNext() => entries.MoveNext();

        public void Reset() => throw new NotSupportedException();

        public void Dispose() => entries.Dispose();
    }

    /// <summary>The entries' walk, giving their values.</summary>
    public struct ValueEnumerator : IEnumerator<TValue>
    {
        private Enumerator entries;

        internal ValueEnumerator(Enumerator entries) => this.entries = entries;

        public readonly TValue Current => entries.Current.Value;

        readonly object? System.Collections.IEnumerator.Current => Current;

        public bool MoveNext() => entries.MoveNext();

        public void Reset() => throw new NotSupportedException();

        public void Dispose() => entries.Dispose();
    }

    // The live entries moved up in place, in order, and indexed again: a map whose keys come and go all the time
    // (a slow that starts and ends) compacts without garbage.
    private void Compact()
    {
        var live = 0;
        for (var i = 0; i < entries.Count; i++)
        {
            if (entries[i].HasValue)
            {
                entries[live++] = entries[i];
            }
        }

        entries.RemoveRange(live, entries.Count - live);
        removed = 0;
        Reindex();
    }
}
