using System.Buffers.Binary;
using System.Globalization;
using System.Text;

namespace Game.Config;

/// <summary>Base of every table reader: one reader per table, reading the whole table file at once.</summary>
/// <remarks>
/// A table file has no header, version, padding or checksum: a signed 32-bit little-endian record count, then the
/// records back to back, each field in file order as an unsigned 32-bit little-endian number, a 32-bit IEEE float
/// (only the charge table's price) or a text (its UTF-8 byte count as an unsigned LEB128 number of 1 to 5 bytes,
/// then the bytes). A count of 0 is an empty table; a negative count and bytes after the last record are format
/// errors, since either means rows were lost.
/// A table is described once: its row class (public fields in file order, of the field's wire type) and its reader,
/// a <see cref="KeyedTable{TReader, TVo}"/> or a <see cref="ListTable{TReader, TVo}"/> that says only how a row is
/// read and, for a keyed table, what its key is. The content tool takes the columns' wire types from the row class.
/// Main thread only: the rows live in unlocked statics of the reader classes.
/// </remarks>
public abstract class BaseCFG
{
    private static readonly List<BaseCFG> Made = [];

    private protected BaseCFG()
    {
        var type = GetType().Name;
        Name = type.EndsWith("CFG", StringComparison.Ordinal) ? type[..^3] : type;
        lock (Made)
        {
            Made.Add(this);
        }
    }

    /// <summary>The table's name: the file name without ".bytes", the reader's class name without "CFG".</summary>
    public string Name { get; }

    /// <summary>The row class: its public fields, in declaration order, are the table's columns in file order.</summary>
    public abstract Type RowType { get; }

    /// <summary>Reads a whole table file, from the reader's position, into the reader's static rows.</summary>
    /// <exception cref="TableReadException">The file is truncated or corrupt, or a key is repeated.</exception>
    public void Read(BinaryReader reader)
    {
        var input = new TableInput(reader, Name);
        for (var i = 0; i < input.RecordCount; i++)
        {
            input.BeginRecord(i);
            AddRecord(ref input);
        }

        input.End();
    }

    /// <summary>Reads the record the input stands on and adds its row.</summary>
    private protected abstract void AddRecord(ref TableInput input);

    /// <summary>Rows held now (for the pass's log line).</summary>
    internal abstract int Count { get; }

    /// <summary>Drops every row (a failed pass leaves no half-read table behind).</summary>
    internal abstract void Clear();

    [Engine.ResetStatics]
    private static void Reset()
    {
        lock (Made)
        {
            foreach (var reader in Made)
            {
                reader.Clear();
            }
        }
    }
}

/// <summary>A table whose rows are found by a key text (decimal numbers, composite keys joined by "_"); a repeated key
/// is a format error.</summary>
/// <typeparam name="TReader">The reader itself.</typeparam>
/// <typeparam name="TVo">The row class.</typeparam>
public abstract class KeyedTable<TReader, TVo> : BaseCFG
    where TReader : KeyedTable<TReader, TVo>, new()
{
    /// <summary>The rows by key, in file order.</summary>
    public static readonly OrderedMap<string, TVo> items = new();

    public static TReader Instance { get; } = new();

    // The rows as an instance field: a static of a generic class is looked up through the type on every use.
    private readonly OrderedMap<string, TVo> rows = items;

    public override Type RowType => typeof(TVo);

    internal override int Count => items.Count;

    private protected override void AddRecord(ref TableInput input)
    {
        var vo = ReadRow(ref input);
        input.Add(rows, KeyOf(vo), vo);
    }

    internal override void Clear() => items.Clear();

    /// <summary>Reads one row, its fields in file order.</summary>
    private protected abstract TVo ReadRow(ref TableInput input);

    /// <summary>The row's key text.</summary>
    private protected abstract string KeyOf(TVo vo);
}

/// <summary>A table whose rows are kept in file order, without a key.</summary>
/// <typeparam name="TReader">The reader itself.</typeparam>
/// <typeparam name="TVo">The row class.</typeparam>
public abstract class ListTable<TReader, TVo> : BaseCFG
    where TReader : ListTable<TReader, TVo>, new()
{
    /// <summary>The rows in file order.</summary>
    public static readonly List<TVo> items = [];

    public static TReader Instance { get; } = new();

    // The rows as an instance field: a static of a generic class is looked up through the type on every use.
    private readonly List<TVo> rows = items;

    public override Type RowType => typeof(TVo);

    internal override int Count => items.Count;

    private protected override void AddRecord(ref TableInput input) => rows.Add(ReadRow(ref input));

    internal override void Clear() => items.Clear();

    /// <summary>Reads one row, its fields in file order.</summary>
    private protected abstract TVo ReadRow(ref TableInput input);
}

/// <summary>A table file that cannot be read: which table, which record and field, and why.</summary>
public sealed class TableReadException : Exception
{
    public TableReadException(string table, int recordIndex, int recordCount, string? field, string reason)
        : base(Describe(table, recordIndex, recordCount, field, reason))
    {
        Table = table;
        RecordIndex = recordIndex;
        RecordCount = recordCount;
        Field = field;
        Reason = reason;
    }

    /// <summary>Table name (the file name without ".bytes").</summary>
    public string Table { get; }

    /// <summary>Index of the record being read, from 0; -1 when the record count itself is at fault.</summary>
    public int RecordIndex { get; }

    /// <summary>The record count that the file declares.</summary>
    public int RecordCount { get; }

    /// <summary>The field being read, or the key field(s) of a repeated key; null for the record count.</summary>
    public string? Field { get; }

    public string Reason { get; }

    /// <summary>For a repeated key, the index of the record that has the key first; -1 otherwise.</summary>
    public int EarlierRecordIndex { get; init; } = -1;

    private static string Describe(string table, int recordIndex, int recordCount, string? field, string reason) =>
        recordIndex < 0
            ? $"{table}.bytes: {reason}"
            : string.Create(CultureInfo.InvariantCulture, $"{table}.bytes, record index {recordIndex} of {recordCount}, field {field}: {reason}");
}

/// <summary>Key texts of keyed tables: decimal numbers, composite keys joined by "_".</summary>
public static class TableKey
{
    public static string Of(uint value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>The row of a table keyed by the decimal <paramref name="id"/>, found without making the key's text:
    /// lookups on every kill or frame stay free of allocations.</summary>
    public static bool TryGetRow<TVo>(OrderedMap<string, TVo> items, uint id, [System.Diagnostics.CodeAnalysis.MaybeNullWhen(false)] out TVo row)
    {
        Span<char> text = stackalloc char[10];
        return id.TryFormat(text, out var length, default, CultureInfo.InvariantCulture)
            ? items.TryGetValue(text[..length], out row)
            : items.TryGetValue(Of(id), out row);
    }

    public static string Of(uint first, uint second) => string.Create(CultureInfo.InvariantCulture, $"{first}_{second}");

    public static string Of(uint first, uint second, uint third) =>
        string.Create(CultureInfo.InvariantCulture, $"{first}_{second}_{third}");
}

/// <summary>The cursor of one table read: decodes fields from the file's bytes and names the place of every fault.</summary>
/// <remarks>
/// Reads straight from the memory stream's buffer when it can (the loading pass always hands one over) and otherwise
/// from a copy of the rest of the stream; either way every bound is checked before it is read, so a fault is reported
/// as a <see cref="TableReadException"/> and nothing else escapes.
/// </remarks>
internal ref struct TableInput
{
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);

    private readonly ReadOnlySpan<byte> data;
    private readonly string table;
    private readonly Stream? stream;
    private readonly long origin;
    private readonly int declaredCount;
    private int pos;
    private int record;

    public TableInput(BinaryReader reader, string table)
    {
        this.table = table;
        record = -1;
        var source = reader.BaseStream;
        if (source is MemoryStream memory && memory.TryGetBuffer(out var buffer))
        {
            origin = memory.Position;
            data = origin <= buffer.Count ? buffer.AsSpan((int)origin) : [];
            stream = memory;
        }
        else
        {
            using var copy = new MemoryStream();
            source.CopyTo(copy);
            data = copy.GetBuffer().AsSpan(0, (int)copy.Length);
            stream = null;
        }

        if (data.Length < 4)
        {
            throw new TableReadException(table, -1, 0, null,
                string.Create(CultureInfo.InvariantCulture, $"the file holds {data.Length} bytes, too few for the record count"));
        }

        declaredCount = BinaryPrimitives.ReadInt32LittleEndian(data);
        if (declaredCount < 0)
        {
            // A damaged count must not pass as an empty table: the rows would be lost without a word.
            throw new TableReadException(table, -1, declaredCount, null,
                string.Create(CultureInfo.InvariantCulture, $"the record count {declaredCount} is negative"));
        }

        RecordCount = declaredCount;
        pos = 4;
    }

    /// <summary>Records to read: the declared count.</summary>
    public int RecordCount { get; }

    public void BeginRecord(int index) => record = index;

    public uint U32(string field)
    {
        if (data.Length - pos < 4)
        {
            throw EndsInside(field, 4);
        }

        var value = BinaryPrimitives.ReadUInt32LittleEndian(data[pos..]);
        pos += 4;
        return value;
    }

    public float F32(string field)
    {
        if (data.Length - pos < 4)
        {
            throw EndsInside(field, 4);
        }

        var value = BinaryPrimitives.ReadSingleLittleEndian(data[pos..]);
        pos += 4;
        return value;
    }

    public string Str(string field)
    {
        ulong length = 0;
        for (var shift = 0; ; shift += 7)
        {
            if (shift == 35)
            {
                throw Fail(field, "the text length prefix is longer than 5 bytes");
            }

            if (pos >= data.Length)
            {
                throw EndsInside(field, 1);
            }

            var b = data[pos++];
            length |= (ulong)(b & 0x7F) << shift;
            if (b < 0x80)
            {
                break;
            }
        }

        if (length > int.MaxValue)
        {
            throw Fail(field, string.Create(CultureInfo.InvariantCulture, $"the text length {length} is beyond the signed 32-bit range"));
        }

        var count = (int)length;
        if (count > data.Length - pos)
        {
            throw Fail(field, string.Create(CultureInfo.InvariantCulture,
                $"a text of {count} bytes runs past the end of the data ({data.Length - pos} bytes left at offset {pos})"));
        }

        if (count == 0)
        {
            return string.Empty;
        }

        var bytes = data.Slice(pos, count);
        var text = TextPool.Find(bytes) ?? Utf8.GetString(bytes);
        pos += count;
        return text;
    }

    /// <summary>Adds a keyed row; a key that is already present is an error naming both records.</summary>
    public readonly void Add<TVo>(OrderedMap<string, TVo> items, string key, TVo vo)
    {
        if (items.TryAdd(key, vo))
        {
            return;
        }

        var first = 0;
        foreach (var entry in items)
        {
            if (entry.Key == key)
            {
                break;
            }

            first++;
        }

        throw new TableReadException(table, record, declaredCount, "key",
            string.Create(CultureInfo.InvariantCulture, $"duplicate key \"{key}\" (record index {first} has it already)"))
        {
            EarlierRecordIndex = first,
        };
    }

    /// <summary>Checks that the data ends with the last record, and leaves the stream just after it.</summary>
    /// <exception cref="TableReadException">Bytes are left after the last record (a damaged count or file).</exception>
    public readonly void End()
    {
        if (pos < data.Length)
        {
            throw new TableReadException(table, -1, declaredCount, null,
                string.Create(CultureInfo.InvariantCulture, $"{data.Length - pos} bytes are left after the last record, from offset {pos}"));
        }

        if (stream != null)
        {
            stream.Position = origin + pos;
        }
    }

    private readonly TableReadException EndsInside(string field, int needed) =>
        Fail(field, string.Create(CultureInfo.InvariantCulture,
            $"the data ends inside the record (needs {needed} bytes at offset {pos}, {data.Length - pos} left; the file declares {declaredCount} records)"));

    private readonly TableReadException Fail(string field, string reason) =>
        new(table, record, declaredCount, field, reason);
}

/// <summary>One text object for each short text that the tables of a pass repeat ("0", effect names, reward lists).</summary>
/// <remarks>
/// Table texts repeat a lot (in the sample content three in four are repeats within their table), and every text of a
/// row lives as long as the process: sharing one immutable text per value saves the memory and most of the collector's
/// work of a pass. Only short ASCII texts are pooled, so a text read from the pool is the text its bytes decode to.
/// Main thread only, like the tables; emptied after each pass.
/// </remarks>
internal static class TextPool
{
    private const int MaxBytes = 48;
    private const int Slots = 8192;
    private const int Probes = 8;

    private static readonly string?[] Texts = new string?[Slots];
    private static readonly int[] Hashes = new int[Slots];

    /// <summary>Off only where the benchmarks measure the readers as they were without the pool.</summary>
    internal static bool enabled = true;

    /// <summary>The pooled text of these bytes, pooling it now if there is room; null for a text that is not pooled.</summary>
    public static string? Find(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length > MaxBytes || !enabled)
        {
            return null;
        }

        var hash = unchecked((int)2166136261);
        foreach (var b in bytes)
        {
            if (b >= 0x80)
            {
                return null;
            }

            hash = unchecked((hash ^ b) * 16777619);
        }

        for (var probe = 0; probe < Probes; probe++)
        {
            var slot = (hash + probe) & (Slots - 1);
            var text = Texts[slot];
            if (text == null)
            {
                text = string.Create(bytes.Length, bytes, static (chars, source) =>
                {
                    for (var i = 0; i < chars.Length; i++)
                    {
                        chars[i] = (char)source[i];
                    }
                });
                Texts[slot] = text;
                Hashes[slot] = hash;
                return text;
            }

            if (Hashes[slot] == hash && Same(text, bytes))
            {
                return text;
            }
        }

        return null;
    }

    /// <summary>Lets go of the pooled texts (the rows keep theirs).</summary>
    public static void Release() => Array.Clear(Texts);

    private static bool Same(string text, ReadOnlySpan<byte> bytes)
    {
        if (text.Length != bytes.Length)
        {
            return false;
        }

        for (var i = 0; i < bytes.Length; i++)
        {
            if (text[i] != bytes[i])
            {
                return false;
            }
        }

        return true;
    }

    [Engine.ResetStatics]
    private static void Reset()
    {
        Release();
        enabled = true;
    }
}
