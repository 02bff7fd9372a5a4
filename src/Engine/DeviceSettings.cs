using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Engine;

/// <summary>The device's key-value store: ints, floats and strings, kept as one JSON file in the persistent data folder.</summary>
/// <remarks>
/// Writes are kept in memory and reach the file on <see cref="Save"/> (and after every change when
/// <see cref="AutoSave"/> is on). A missing or unreadable file starts an empty store and is logged, never thrown.
/// Only a regular file of at most <see cref="MaxFileBytes"/> is read, so a pipe, a link to a device or a huge file in
/// its place cannot hold or exhaust the boot: such a file, like one that is not a JSON object, is moved aside unread
/// (nothing in it is destroyed), and from one that is only too large the small entries are read back as a stream.
/// Main thread only.
/// </remarks>
public sealed class DeviceSettings
{
    public const string FileName = "settings.json";

    /// <summary>The largest settings file that is read: far above any real one (a few kilobytes), far below what
    /// would strain the device's memory. A larger file is set aside.</summary>
    public const long MaxFileBytes = 1 << 20;

    /// <summary>What a file that is not read is moved to (its name and this).</summary>
    public const string UnreadableSuffix = ".unreadable";

    /// <summary>Files set aside before that are kept beside a new one; past them a new one is left in place.</summary>
    private const int MaxKeptCopies = 100;

    /// <summary>How much of a file set aside for its size is looked through for entries to read back.</summary>
    private const long ScanBytes = 64L << 20;

    private readonly Dictionary<string, JsonNode> values = new(StringComparer.Ordinal);

    public DeviceSettings(string directory)
    {
        FilePath = Path.Combine(directory, FileName);
        Load();
    }

    public string FilePath { get; }

    public bool AutoSave { get; set; } = true;

    public bool HasKey(string key) => values.ContainsKey(key);

    /// <summary>Every key with its value's JSON text, in the order held: what a recorded run starts from.</summary>
    public List<(string Key, string Json)> Entries() => [.. values.Select(e => (e.Key, e.Value.ToJsonString()))];

    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out var v) && v is JsonValue jv && jv.TryGetValue(out int i) ? i : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f)
    {
        if (!values.TryGetValue(key, out var v) || v is not JsonValue jv)
        {
            return defaultValue;
        }

        return jv.TryGetValue(out double d) ? (float)d : defaultValue;
    }

    public string GetString(string key, string defaultValue = "") =>
        values.TryGetValue(key, out var v) && v is JsonValue jv && jv.TryGetValue(out string? s) ? s : defaultValue;

    // Values are kept as parsed JSON elements, the same form a load gives, so that a value read back in this session
    // converts exactly as it will after a restart (a boxed int would not read back as a number of another width).
    public void SetInt(string key, int value) => Set(key, JsonValue.Create(JsonSerializer.SerializeToElement(value))!);

    public void SetFloat(string key, float value) => Set(key, JsonValue.Create(JsonSerializer.SerializeToElement(value))!);

    public void SetString(string key, string value) => Set(key, JsonValue.Create(JsonSerializer.SerializeToElement(value))!);

    public void DeleteKey(string key)
    {
        if (values.Remove(key) && AutoSave)
        {
            Save();
        }
    }

    public void DeleteAll()
    {
        values.Clear();
        if (AutoSave)
        {
            Save();
        }
    }

    /// <summary>Writes the store to its file through a temporary file, so a crash never leaves half a file.</summary>
    /// <remarks>A file that cannot be written is logged as an error; the values stay in memory and the next save tries
    /// again, so a full or read-only disk never stops the game.</remarks>
    public void Save()
    {
        var obj = new JsonObject();
        foreach (var (k, v) in values)
        {
            obj[k] = v.DeepClone();
        }

        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            var temp = FilePath + ".tmp";

            // Whatever stands at the temporary name goes first: a pipe there would hold the write for good.
            File.Delete(temp);
            File.WriteAllText(temp, obj.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
            File.Move(temp, FilePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Device settings could not be saved to {FilePath} ({e.Message}); they are kept in memory.");
        }
    }

    private void Set(string key, JsonNode value)
    {
        values[key] = value;
        if (AutoSave)
        {
            Save();
        }
    }

    private void Load()
    {
        var kind = LocalFile.KindOf(FilePath);
        if (kind == LocalFileKind.Missing)
        {
            return;
        }

        if (kind != LocalFileKind.Regular)
        {
            // A pipe would hold the boot before its first frame and a device would never end: it is not opened at all.
            var aside = KeepUnreadableCopy();
            Log.Warning($"Device settings at {FilePath} are not a regular file; {KeptAs(aside)}, unread, and the settings start empty.");
            return;
        }

        try
        {
            var bytes = LocalFile.ReadBounded(FilePath, MaxFileBytes);
            if (bytes == null)
            {
                var aside = KeepUnreadableCopy();
                Log.Warning(string.Create(CultureInfo.InvariantCulture,
                    $"Device settings at {FilePath} are larger than {MaxFileBytes} bytes; {KeptAs(aside)}, unread, and the settings start empty."));
                if (aside != null)
                {
                    ReadBackSmallEntries(aside);
                }

                return;
            }

            // A byte-order mark, as an editor may leave, is not part of the text.
            var text = bytes.AsSpan();
            if (text.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
            {
                text = text[3..];
            }

            if (JsonNode.Parse(text) is not JsonObject obj)
            {
                throw new JsonException("the file does not hold a JSON object");
            }

            foreach (var (k, v) in obj)
            {
                if (v != null)
                {
                    values[k] = v.DeepClone();
                }
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            values.Clear();
            Log.Warning(string.Create(CultureInfo.InvariantCulture, $"Device settings at {FilePath} could not be read ({e.Message}); starting empty."));
            KeepUnreadableCopy();
        }
    }

    private static string KeptAs(string? aside) =>
        aside != null ? "it is set aside as " + Path.GetFileName(aside) : "it could not be moved aside and is left";

    /// <summary>Moves a file that is not read before the next save replaces it, so that nothing in it is lost for
    /// good: to "settings.json.unreadable", or, when an earlier one is kept there, the first free
    /// "settings.json.unreadable.N". Null (logged) when it cannot be moved.</summary>
    private string? KeepUnreadableCopy()
    {
        var first = FilePath + UnreadableSuffix;
        for (var n = 0; n <= MaxKeptCopies; n++)
        {
            var aside = n == 0 ? first : first + "." + n.ToString(CultureInfo.InvariantCulture);
            if (File.Exists(aside) || Directory.Exists(aside) || new FileInfo(aside).LinkTarget != null)
            {
                continue;
            }

            try
            {
                File.Move(FilePath, aside, overwrite: false);
                return aside;
            }
            catch (IOException) when (File.Exists(aside))
            {
                // Taken meanwhile: the next name.
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Device settings: the unreadable file could not be moved aside ({e.Message}).");
                return null;
            }
        }

        Log.Warning(string.Create(CultureInfo.InvariantCulture, $"Device settings: {MaxKeptCopies} unreadable files are kept already; this one is left in place."));
        return null;
    }

    /// <summary>Takes back, from a file set aside for its size, every top-level entry that is small on its own, so
    /// that one overgrown value does not cost the player the rest (the kept purchase reports among them).</summary>
    /// <remarks>The file is read as a stream and never held whole: at most <see cref="ScanBytes"/> of it are looked
    /// at, an entry is kept only while its value is shorter than what is left of half the bound, and the values
    /// kept, written back, stay far under the bound. Whatever is not taken back stays in the file set aside.</remarks>
    private void ReadBackSmallEntries(string aside)
    {
        List<(byte[] Key, byte[] Value)> found;
        long scanned;
        bool whole;
        try
        {
            using var file = new FileStream(aside, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 64 * 1024, FileOptions.SequentialScan);
            var scanner = new EntryScanner(file, ScanBytes, MaxFileBytes / 2);
            whole = scanner.Scan();
            found = scanner.Found;
            scanned = scanner.Scanned;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Device settings: {Path.GetFileName(aside)} could not be read back ({e.Message}).");
            return;
        }

        var budget = MaxFileBytes / 2;
        var taken = 0;
        foreach (var (keyBytes, valueBytes) in found)
        {
            try
            {
                if (JsonSerializer.Deserialize<string>(keyBytes) is not { } key || values.ContainsKey(key) || JsonNode.Parse(valueBytes) is not { } value)
                {
                    continue;
                }

                var size = key.Length + value.ToJsonString().Length + 8;
                if (size > budget)
                {
                    continue;
                }

                budget -= size;
                values[key] = value;
                taken++;
            }
            catch (JsonException)
            {
                // Not a whole value: it stays in the file set aside only.
            }
        }

        Log.Warning(string.Create(CultureInfo.InvariantCulture,
            $"Device settings: {taken} of the entries of {Path.GetFileName(aside)} were small enough to read back, from the first {scanned} bytes{(whole ? ", the whole file" : "")}; the rest stays in that file."));
        if (taken > 0 && AutoSave)
        {
            Save();
        }
    }

    /// <summary>Walks a JSON object's top-level entries from a stream without holding it, keeping the raw key and
    /// value of each entry whose value is at most a bound; stops at the object's end, at the first byte that does not
    /// fit the form, or at the scan bound.</summary>
    private sealed class EntryScanner(Stream stream, long scanLimit, long valueLimit)
    {
        private const int MaxKeyBytes = 4096;
        private readonly MemoryStream key = new();
        private readonly MemoryStream value = new();
        private int pushedBack = -1;
        private bool valueOverflow;
        private bool keyOverflow;

        public List<(byte[] Key, byte[] Value)> Found { get; } = [];

        public long Scanned { get; private set; }

        private long kept;

        /// <summary>True when the object's end was reached.</summary>
        public bool Scan()
        {
            var b = NextPastSpace();
            if (b == 0xEF && Next() == 0xBB && Next() == 0xBF)
            {
                b = NextPastSpace();
            }

            if (b != '{')
            {
                return false;
            }

            b = NextPastSpace();
            if (b == '}')
            {
                return true;
            }

            while (b == '"')
            {
                key.SetLength(0);
                keyOverflow = false;
                key.WriteByte((byte)'"');
                if (!ScanString(key, MaxKeyBytes, ref keyOverflow) || NextPastSpace() != ':')
                {
                    return false;
                }

                value.SetLength(0);
                valueOverflow = false;
                if (!ScanValue(NextPastSpace(), Math.Max(0, valueLimit - kept)))
                {
                    return false;
                }

                if (!keyOverflow && !valueOverflow)
                {
                    Found.Add((key.ToArray(), value.ToArray()));
                    kept += value.Length;
                }

                b = NextPastSpace();
                if (b == '}')
                {
                    return true;
                }

                if (b != ',')
                {
                    return false;
                }

                b = NextPastSpace();
            }

            return false;
        }

        private bool ScanValue(int first, long limit)
        {
            if (first < 0)
            {
                return false;
            }

            Keep(value, first, limit, ref valueOverflow);
            switch (first)
            {
                case '"':
                    return ScanString(value, limit, ref valueOverflow);
                case '{' or '[':
                    var depth = 1;
                    while (depth > 0)
                    {
                        var b = Next();
                        if (b < 0)
                        {
                            return false;
                        }

                        Keep(value, b, limit, ref valueOverflow);
                        if (b == '"')
                        {
                            if (!ScanString(value, limit, ref valueOverflow))
                            {
                                return false;
                            }
                        }
                        else if (b is '{' or '[')
                        {
                            depth++;
                        }
                        else if (b is '}' or ']')
                        {
                            depth--;
                        }
                    }

                    return true;
                default:
                    // A number, true, false or null: up to the next delimiter, which is left for the caller.
                    while (true)
                    {
                        var b = Next();
                        if (b < 0 || b is ',' or '}' or ']' or ' ' or '\t' or '\n' or '\r')
                        {
                            pushedBack = b;
                            return b >= 0;
                        }

                        Keep(value, b, limit, ref valueOverflow);
                    }
            }
        }

        /// <summary>The rest of a string after its opening quote, its closing quote included.</summary>
        private bool ScanString(MemoryStream into, long limit, ref bool overflow)
        {
            while (true)
            {
                var b = Next();
                if (b < 0)
                {
                    return false;
                }

                Keep(into, b, limit, ref overflow);
                if (b == '"')
                {
                    return true;
                }

                if (b == '\\')
                {
                    var escaped = Next();
                    if (escaped < 0)
                    {
                        return false;
                    }

                    Keep(into, escaped, limit, ref overflow);
                }
            }
        }

        private static void Keep(MemoryStream into, int b, long limit, ref bool overflow)
        {
            if (overflow)
            {
                return;
            }

            if (into.Length >= limit)
            {
                overflow = true;
                into.SetLength(0);
                return;
            }

            into.WriteByte((byte)b);
        }

        private int NextPastSpace()
        {
            while (true)
            {
                var b = Next();
                if (b is not (' ' or '\t' or '\n' or '\r'))
                {
                    return b;
                }
            }
        }

        private int Next()
        {
            if (pushedBack >= 0)
            {
                var b = pushedBack;
                pushedBack = -1;
                return b;
            }

            if (Scanned >= scanLimit)
            {
                return -1;
            }

            var read = stream.ReadByte();
            if (read >= 0)
            {
                Scanned++;
            }

            return read;
        }
    }
}
