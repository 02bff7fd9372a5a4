using System.Diagnostics.CodeAnalysis;

namespace Game.Battle;

/// <summary>A dictionary that walks its entries in slot order: insertion order, except that a new key takes the slot
/// most recently freed by a removal.</summary>
/// <remarks>
/// The active buffs of an actor are looked up by walking this map ("the first buff of that type"), so every peer must
/// walk it alike; the runtime's own dictionary happens to behave so but does not promise it. Freed slots are reused
/// last freed, first taken, and are never compacted away: compaction would move later entries and change the walk.
/// Replacing the value of a present key keeps its slot. The walk sees changes made while it runs: take a snapshot of
/// the keys first (<see cref="CopyKeysTo"/>) when the loop body may add or remove.
/// </remarks>
public sealed class SlotOrderMap<TKey, TValue> : IEnumerable<KeyValuePair<TKey, TValue>>
    where TKey : notnull
{
    private readonly Dictionary<TKey, int> index = [];
    private readonly List<Slot> slots = [];
    private readonly Stack<int> freed = new();

    public int Count => index.Count;

    public TValue this[TKey key]
    {
        get => index.TryGetValue(key, out var i) ? slots[i].Value : throw new KeyNotFoundException($"Key '{key}' is not present.");
        set
        {
            if (index.TryGetValue(key, out var i))
            {
                slots[i] = new Slot(key, value, true);
            }
            else
            {
                Insert(key, value);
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
        if (index.ContainsKey(key))
        {
            return false;
        }

        Insert(key, value);
        return true;
    }

    public bool ContainsKey(TKey key) => index.ContainsKey(key);

    public bool TryGetValue(TKey key, [MaybeNullWhen(false)] out TValue value)
    {
        if (index.TryGetValue(key, out var i))
        {
            value = slots[i].Value;
            return true;
        }

        value = default;
        return false;
    }

    /// <summary>The value of the key, or the default when absent.</summary>
    public TValue? GetValueOrDefault(TKey key) => TryGetValue(key, out var v) ? v : default;

    public bool Remove(TKey key)
    {
        if (!index.Remove(key, out var i))
        {
            return false;
        }

        slots[i] = default;
        freed.Push(i);
        return true;
    }

    public void Clear()
    {
        index.Clear();
        slots.Clear();
        freed.Clear();
    }

    /// <summary>Appends the keys in slot order to <paramref name="into"/> (a snapshot for walks that change the map).</summary>
    public void CopyKeysTo(List<TKey> into)
    {
        foreach (var slot in slots)
        {
            if (slot.Used)
            {
                into.Add(slot.Key);
            }
        }
    }

    /// <summary>Walks the entries in slot order without allocating.</summary>
    public Enumerator GetEnumerator() => new(this);

    IEnumerator<KeyValuePair<TKey, TValue>> IEnumerable<KeyValuePair<TKey, TValue>>.GetEnumerator() => GetEnumerator();

    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();

    private void Insert(TKey key, TValue value)
    {
        if (freed.TryPop(out var i))
        {
            slots[i] = new Slot(key, value, true);
        }
        else
        {
            i = slots.Count;
            slots.Add(new Slot(key, value, true));
        }

        index[key] = i;
    }

    private readonly record struct Slot(TKey Key, TValue Value, bool Used);

    /// <summary>The slot-order walk; it reads the slots live, so entries added into later slots are seen.</summary>
    public struct Enumerator : IEnumerator<KeyValuePair<TKey, TValue>>
    {
        private readonly SlotOrderMap<TKey, TValue> map;
        private int at;

        internal Enumerator(SlotOrderMap<TKey, TValue> map)
        {
            this.map = map;
            at = -1;
        }

        public readonly KeyValuePair<TKey, TValue> Current => new(map.slots[at].Key, map.slots[at].Value);

        readonly object System.Collections.IEnumerator.Current => Current;

        public bool MoveNext()
        {
            var slots = map.slots;
            while (++at < slots.Count)
            {
                if (slots[at].Used)
                {
                    return true;
                }
            }

            return false;
        }

        public void Reset() => at = -1;

        public readonly void Dispose()
        {
        }
    }
}
