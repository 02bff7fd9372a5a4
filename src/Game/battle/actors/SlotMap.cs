using System.Diagnostics.CodeAnalysis;

namespace Game.Battle;

/// <summary>A map that walks its entries in slot order: insertion order, except that a new key takes the slot most
/// recently freed by a removal.</summary>
/// <remarks>
/// The active buffs of an actor are scanned in this order and the first match decides a result every peer must agree
/// on, so the order is fixed here rather than left to a dictionary's enumeration. Replacing the value of a present
/// key keeps its slot. Walking while the map changes is an error, as for the framework's collections.
/// </remarks>
public sealed class SlotMap<TKey, TValue> : IEnumerable<KeyValuePair<TKey, TValue>>
    where TKey : notnull
{
    // Up to this many slots (freed ones counted) a walk of the slots finds a value key sooner than hashing: an
    // actor's buffs are few and looked up by id several times a hit.
    private const int ScanLimit = 4;

    // Value keys: the walk compares them by their own equality, as the index does.
    private static readonly bool Scans = typeof(TKey).IsValueType;

    private readonly Dictionary<TKey, int> index = [];
    // The slots in their own array, not a list's: the scans on every hit reach them with one load fewer.
    private Slot[] slots = [];
    private int slotCount;
    private readonly Stack<int> freed = new();
    private int version;

    // The number of used slots, kept beside the index: an actor's buffs are asked for on every hit, most often of an
    // actor that has none, and this answers that without reaching into the index or the slots.
    private int count;

    public int Count => count;

    public IEnumerable<TKey> Keys => this.Select(e => e.Key);

    public IEnumerable<TValue> Values => this.Select(e => e.Value);

    public TValue this[TKey key]
    {
        get => Find(key) is var i and >= 0 ? slots[i].Value : throw new KeyNotFoundException($"Key '{key}' is not present.");
        set
        {
            if (Find(key) is var i and >= 0)
            {
                slots[i] = new Slot(true, key, value);
                version++;
                return;
            }

            Insert(key, value);
        }
    }

    public bool ContainsKey(TKey key) => Find(key) >= 0;

    public bool TryGetValue(TKey key, [MaybeNullWhen(false)] out TValue value)
    {
        if (Find(key) is var i and >= 0)
        {
            value = slots[i].Value;
            return true;
        }

        value = default;
        return false;
    }

    /// <summary>The slot of a present key, or -1: by a walk of few slots, else by the index.</summary>
    private int Find(TKey key)
    {
        if (Scans && slotCount <= ScanLimit)
        {
            var span = Slots;
            for (var i = 0; i < span.Length; i++)
            {
                if (span[i].Used && EqualityComparer<TKey>.Default.Equals(span[i].Key, key))
                {
                    return i;
                }
            }

            return -1;
        }

        return index.TryGetValue(key, out var at) ? at : -1;
    }

    /// <summary>Adds a new key; a present key is an error.</summary>
    public void Add(TKey key, TValue value)
    {
        if (Find(key) >= 0)
        {
            throw new ArgumentException($"Key '{key}' is already present.", nameof(key));
        }

        Insert(key, value);
    }

    public bool Remove(TKey key)
    {
        if (!index.Remove(key, out var i))
        {
            return false;
        }

        slots[i] = default;
        freed.Push(i);
        count--;
        version++;
        return true;
    }

    public void Clear()
    {
        index.Clear();
        Array.Clear(slots, 0, slotCount);
        slotCount = 0;
        freed.Clear();
        count = 0;
        version++;
    }

    /// <summary>A walk in slot order; a struct, so that a scan (a buff look-up every frame) allocates nothing.</summary>
    public Enumerator GetEnumerator() => new(this);

    IEnumerator<KeyValuePair<TKey, TValue>> IEnumerable<KeyValuePair<TKey, TValue>>.GetEnumerator() => GetEnumerator();

    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();

    private void Insert(TKey key, TValue value)
    {
        int i;
        if (freed.Count > 0)
        {
            i = freed.Pop();
            slots[i] = new Slot(true, key, value);
        }
        else
        {
            i = slotCount;
            if (i == slots.Length)
            {
                Array.Resize(ref slots, Math.Max(4, i * 2));
            }

            slots[i] = new Slot(true, key, value);
            slotCount = i + 1;
        }

        index[key] = i;
        count++;
        version++;
    }

    /// <summary>One slot: a freed one is not <see cref="Used"/>.</summary>
    internal readonly record struct Slot(bool Used, TKey Key, TValue Value);

    /// <summary>The slots in walk order, freed ones included: the walk of the enumerator without its checks, for the
    /// scans run on every hit that read the map and change nothing while they read (a view of the map's own buffer,
    /// valid until the map next changes).</summary>
    internal ReadOnlySpan<Slot> Slots => new(slots, 0, slotCount);

    /// <summary>Changes with every change of the map: a walk over <see cref="Slots"/> that must not outlive one checks it.</summary>
    internal int Version => version;

    /// <summary>Walks the used slots in order; a change to the map during the walk is an error at the next step.</summary>
    public struct Enumerator : IEnumerator<KeyValuePair<TKey, TValue>>
    {
        private readonly SlotMap<TKey, TValue> map;
        private readonly int start;
        private int i;

        internal Enumerator(SlotMap<TKey, TValue> map)
        {
            this.map = map;
            start = map.version;
            i = -1;
            Current = default;
        }

        public KeyValuePair<TKey, TValue> Current { get; private set; }

        readonly object System.Collections.IEnumerator.Current => Current;

        public bool MoveNext()
        {
            while (++i < map.slotCount)
            {
                if (map.version != start)
                {
                    throw new InvalidOperationException("The map was changed while it was walked.");
                }

                var slot = map.slots[i];
                if (slot.Used)
                {
                    Current = new KeyValuePair<TKey, TValue>(slot.Key, slot.Value);
                    return true;
                }
            }

            return false;
        }

        public void Reset() => throw new NotSupportedException();

        public readonly void Dispose()
        {
        }
    }
}
