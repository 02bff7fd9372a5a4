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
/// (nothing in it is destroyed), and from one that is only too large the small entries are read back as a stream,
/// the keys marked with <see cref="ReadBackFirst"/> before any other. Such a file carries
/// <see cref="ReadBackPendingSuffix"/> until a save holding what was read back from it succeeds, and every start reads
/// it back again until then, so a full disk loses nothing.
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

    /// <summary>What a file set aside for its size carries after its name until what was read back from it has been
    /// saved: every start reads such a file back again.</summary>
    public const string ReadBackPendingSuffix = ".pending";

    /// <summary>The temporary file a save writes before it takes the settings file's place.</summary>
    public const string TempSuffix = ".tmp";

    /// <summary>How much of a file set aside for its size is looked through for entries to read back.</summary>
    private const long ScanBytes = 64L << 20;

    private static readonly Lock FirstKeysLock = new();
    private static HashSet<string> firstKeys = new(StringComparer.Ordinal);

    private readonly Dictionary<string, JsonNode> values = new(StringComparer.Ordinal);
    private readonly DeviceSettingsFiles files;

    /// <summary>Files set aside for their size whose read-back is held in memory only: each takes its final name
    /// once a save holding it succeeds.</summary>
    private readonly List<string> unsavedReadBacks = [];

    /// <summary>The settings file was too large and could not be moved aside: its entries were read back where it
    /// lies, and a save moves it aside before it takes its place.</summary>
    private bool oversizedInPlace;

    /// <summary>Which temporary name the saves write through: 0 for "settings.json.tmp", N for "settings.json.tmp.N"
    /// once those before it were taken by something a save cannot remove.</summary>
    private int tempIndex;

    public DeviceSettings(string directory)
        : this(directory, DeviceSettingsFiles.Standard)
    {
    }

    /// <summary>A store whose changes to its folder go through <paramref name="files"/> (a test's full disk).</summary>
    public DeviceSettings(string directory, DeviceSettingsFiles files)
    {
        ArgumentNullException.ThrowIfNull(files);
        this.files = files;
        FilePath = Path.Combine(directory, FileName);
        Load();
    }

    /// <summary>Marks a key whose entry a file set aside for its size gives back before any other entry, whatever its
    /// place in the file: what must not be lost though everything else is (kept purchase reports). Half the size
    /// bound is shared by all entries read back, these first. Marks last for the process.</summary>
    public static void ReadBackFirst(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (FirstKeysLock)
        {
            firstKeys = new HashSet<string>(firstKeys, StringComparer.Ordinal) { key };
        }
    }

    private static HashSet<string> FirstKeys
    {
        get
        {
            lock (FirstKeysLock)
            {
                return firstKeys;
            }
        }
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
    public void Save() => TrySave();

    private bool TrySave()
    {
        var obj = new JsonObject();
        foreach (var (k, v) in values)
        {
            obj[k] = v.DeepClone();
        }

        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            if (oversizedInPlace && LocalFile.KindOf(FilePath) == LocalFileKind.Regular)
            {
                // What was not read back of it must not be lost to the save that takes its place.
                if (KeepUnreadableCopy(pending: true, quiet: true) is { } aside)
                {
                    unsavedReadBacks.Add(aside);
                    oversizedInPlace = false;
                }
            }

            var temp = FreeTempPath();
            files.WriteAllText(temp, obj.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
            files.Move(temp, FilePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Device settings could not be saved to {FilePath} ({e.Message}); they are kept in memory.");
            return false;
        }

        oversizedInPlace = false;
        foreach (var pending in unsavedReadBacks)
        {
            MarkReadBackSaved(pending);
        }

        unsavedReadBacks.Clear();
        return true;
    }

    /// <summary>The temporary name to write through, emptied: the first one, or when something there cannot be
    /// removed (a folder), the first free "settings.json.tmp.N" beside it, which later saves keep to.</summary>
    private string FreeTempPath()
    {
        var first = FilePath + TempSuffix;
        for (var n = tempIndex; n <= MaxKeptCopies; n++)
        {
            var temp = n == 0 ? first : first + "." + n.ToString(CultureInfo.InvariantCulture);

            // Whatever stands at the temporary name goes first: a pipe there would hold the write for good.
            try
            {
                files.Delete(temp);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (!Stands(temp))
                {
                    throw;
                }
            }

            if (Stands(temp))
            {
                continue;
            }

            if (n != tempIndex)
            {
                Log.Warning(string.Create(CultureInfo.InvariantCulture,
                    $"Device settings: {Path.GetFileName(first)} is taken by something that cannot be removed; it is left as it is and the settings are saved through {Path.GetFileName(temp)}."));
                tempIndex = n;
            }

            return temp;
        }

        throw new IOException(string.Create(CultureInfo.InvariantCulture, $"every temporary name up to {Path.GetFileName(first)}.{MaxKeptCopies} is taken"));
    }

    /// <summary>Something stands at the path: a file, a folder, a link (even one that leads nowhere).</summary>
    private static bool Stands(string path) =>
        File.Exists(path) || Directory.Exists(path) || new FileInfo(path).LinkTarget != null;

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
        LoadFile();
        ReadBackUnsavedFromEarlierStarts();
    }

    private void LoadFile()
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

        byte[]? bytes;
        try
        {
            bytes = LocalFile.ReadBounded(FilePath, MaxFileBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            StartEmptyAsUnreadable(e);
            return;
        }

        if (bytes == null)
        {
            var aside = KeepUnreadableCopy(pending: true);
            Log.Warning(string.Create(CultureInfo.InvariantCulture,
                $"Device settings at {FilePath} are larger than {MaxFileBytes} bytes; {KeptAs(aside)}, unread, and the settings start empty."));
            if (aside == null)
            {
                // Left where it lies (a read-only folder): what matters in it is read back from there.
                oversizedInPlace = true;
            }

            ReadBackSmallEntries(aside ?? FilePath);
            return;
        }

        try
        {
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
        catch (JsonException e)
        {
            StartEmptyAsUnreadable(e);
        }
    }

    private void StartEmptyAsUnreadable(Exception e)
    {
        values.Clear();
        Log.Warning(string.Create(CultureInfo.InvariantCulture, $"Device settings at {FilePath} could not be read ({e.Message}); starting empty."));
        KeepUnreadableCopy();
    }

    private static string KeptAs(string? aside) => aside switch
    {
        null => "it could not be moved aside and is left",
        _ when aside.EndsWith(ReadBackPendingSuffix, StringComparison.Ordinal) =>
            $"it is set aside as {Path.GetFileName(aside)} ({Path.GetFileName(aside[..^ReadBackPendingSuffix.Length])} once what is read back of it is saved)",
        _ => "it is set aside as " + Path.GetFileName(aside),
    };

    /// <summary>Moves a file that is not read before the next save replaces it, so that nothing in it is lost for
    /// good: to "settings.json.unreadable", or, when an earlier one is kept there, the first free
    /// "settings.json.unreadable.N"; with <paramref name="pending"/>, to that name and
    /// <see cref="ReadBackPendingSuffix"/>. Null (logged unless <paramref name="quiet"/>) when it cannot be moved.</summary>
    private string? KeepUnreadableCopy(bool pending = false, bool quiet = false)
    {
        while (FreeAsideName() is { } free)
        {
            var aside = pending ? free + ReadBackPendingSuffix : free;
            try
            {
                files.Move(FilePath, aside, overwrite: false);
                return aside;
            }
            catch (IOException) when (Stands(aside))
            {
                // Taken meanwhile: the next name.
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (!quiet)
                {
                    Log.Warning($"Device settings: the unreadable file could not be moved aside ({e.Message}).");
                }

                return null;
            }
        }

        if (!quiet)
        {
            Log.Warning(string.Create(CultureInfo.InvariantCulture, $"Device settings: {MaxKeptCopies} unreadable files are kept already; this one is left in place."));
        }

        return null;
    }

    /// <summary>The first name of a file set aside that is free, read back or not; null past the kept copies.</summary>
    private string? FreeAsideName()
    {
        for (var n = 0; n <= MaxKeptCopies; n++)
        {
            var aside = AsideName(n);
            if (!Stands(aside) && !Stands(aside + ReadBackPendingSuffix))
            {
                return aside;
            }
        }

        return null;
    }

    private string AsideName(int n) =>
        FilePath + UnreadableSuffix + (n == 0 ? "" : "." + n.ToString(CultureInfo.InvariantCulture));

    /// <summary>A set-aside file whose read-back reached a saved settings file takes its final name, so that no later
    /// start reads it back again: a report answered since must not come back.</summary>
    private void MarkReadBackSaved(string pending)
    {
        var final = pending[..^ReadBackPendingSuffix.Length];
        try
        {
            if (Stands(final))
            {
                final = FreeAsideName() ?? throw new IOException(string.Create(CultureInfo.InvariantCulture, $"{MaxKeptCopies} unreadable files are kept already"));
            }

            files.Move(pending, final, overwrite: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Device settings: {Path.GetFileName(pending)} could not be renamed after its entries were saved ({e.Message}); the next start reads it back again.");
        }
    }

    /// <summary>Reads back again every file set aside for its size at an earlier start whose read-back was never
    /// saved (the disk was full): what the settings file holds now comes first.</summary>
    private void ReadBackUnsavedFromEarlierStarts()
    {
        for (var n = 0; n <= MaxKeptCopies; n++)
        {
            var pending = AsideName(n) + ReadBackPendingSuffix;
            if (unsavedReadBacks.Contains(pending) || LocalFile.KindOf(pending) != LocalFileKind.Regular)
            {
                continue;
            }

            Log.Warning($"Device settings: what was read back from {Path.GetFileName(pending)} at an earlier start was never saved; it is read back again.");
            ReadBackSmallEntries(pending);
        }
    }

    /// <summary>Takes back, from a file set aside for its size (or left where it lies), the entries of the keys marked
    /// with <see cref="ReadBackFirst"/>, wherever they stand, and then every other top-level entry that is small on its
    /// own, so that one overgrown value does not cost the player the rest.</summary>
    /// <remarks>The file is read as a stream and never held whole: at most <see cref="ScanBytes"/> of it are looked
    /// at, and half the bound is shared by what is taken, the marked entries first and then the others in file order
    /// while they fit, so the values kept, written back, stay far under the bound. Whatever is not taken back stays in
    /// that file. A file set aside keeps <see cref="ReadBackPendingSuffix"/> until a save holding what was taken
    /// succeeds.</remarks>
    private void ReadBackSmallEntries(string source)
    {
        var setAside = source != FilePath;
        List<ScannedEntry> found;
        List<string> tooLarge;
        long scanned;
        bool whole;
        try
        {
            using var file = new FileStream(source, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 64 * 1024, FileOptions.SequentialScan);
            var scanner = new EntryScanner(file, ScanBytes, MaxFileBytes / 2, FirstKeys);
            whole = scanner.Scan();
            found = scanner.Found;
            tooLarge = scanner.FirstTooLarge;
            scanned = scanner.Scanned;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Device settings: {Path.GetFileName(source)} could not be read back ({e.Message}).");
            return;
        }

        var budget = MaxFileBytes / 2;
        var taken = 0;
        foreach (var first in (ReadOnlySpan<bool>)[true, false])
        {
            foreach (var entry in found)
            {
                if (entry.First != first)
                {
                    continue;
                }

                try
                {
                    if (JsonSerializer.Deserialize<string>(entry.Key) is not { } key || values.ContainsKey(key) || JsonNode.Parse(entry.Value) is not { } value)
                    {
                        continue;
                    }

                    var size = key.Length + value.ToJsonString().Length + 8;
                    if (size > budget)
                    {
                        if (first)
                        {
                            tooLarge.Add(key);
                        }

                        continue;
                    }

                    budget -= size;
                    values[key] = value;
                    taken++;
                }
                catch (JsonException)
                {
                    // Not a whole value: it stays in that file only.
                }
            }
        }

        Log.Warning(string.Create(CultureInfo.InvariantCulture,
            $"Device settings: {taken} of the entries of {Path.GetFileName(source)} were small enough to read back, from the first {scanned} bytes{(whole ? ", the whole file" : "")}; the rest stays in that file."));
        foreach (var key in tooLarge.Distinct(StringComparer.Ordinal))
        {
            Log.Error(string.Create(CultureInfo.InvariantCulture,
                $"Device settings: the entry \"{key}\" of {Path.GetFileName(source)} is larger than {MaxFileBytes / 2} bytes and is not read back; it stays in that file."));
        }

        if (!setAside)
        {
            if (taken > 0 && AutoSave)
            {
                Save();
            }

            return;
        }

        if (taken == 0)
        {
            MarkReadBackSaved(source);
            return;
        }

        unsavedReadBacks.Add(source);
        if (!AutoSave || !TrySave())
        {
            Log.Warning($"Device settings: what was read back from {Path.GetFileName(source)} is not saved yet; until a save holds it, every start reads that file back again.");
        }
    }

    private readonly record struct ScannedEntry(byte[] Key, byte[] Value, bool First);

    /// <summary>Walks a JSON object's top-level entries from a stream without holding it, keeping the raw key and
    /// value of each entry whose value is at most a bound; stops at the object's end, at the first byte that does not
    /// fit the form, or at the scan bound.</summary>
    /// <remarks>The entries of <paramref name="firstKeys"/> have a bound of their own, so that no entry before them
    /// can use it up.</remarks>
    private sealed class EntryScanner(Stream stream, long scanLimit, long valueLimit, HashSet<string> firstKeys)
    {
        private const int MaxKeyBytes = 4096;
        private readonly MemoryStream key = new();
        private readonly MemoryStream value = new();
        private int pushedBack = -1;
        private bool valueOverflow;
        private bool keyOverflow;

        public List<ScannedEntry> Found { get; } = [];

        /// <summary>Keys of <c>firstKeys</c> whose value was past the bound.</summary>
        public List<string> FirstTooLarge { get; } = [];

        public long Scanned { get; private set; }

        private long kept;
        private long keptFirst;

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

                var name = keyOverflow ? null : KeyName();
                var first = name != null && firstKeys.Contains(name);
                value.SetLength(0);
                valueOverflow = false;
                if (!ScanValue(NextPastSpace(), Math.Max(0, valueLimit - (first ? keptFirst : kept))))
                {
                    return false;
                }

                if (first && valueOverflow)
                {
                    FirstTooLarge.Add(name!);
                }

                if (!keyOverflow && !valueOverflow)
                {
                    Found.Add(new ScannedEntry(key.ToArray(), value.ToArray(), first));
                    if (first)
                    {
                        keptFirst += value.Length;
                    }
                    else
                    {
                        kept += value.Length;
                    }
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

        /// <summary>The key just scanned as text; null when it is not a whole JSON string.</summary>
        private string? KeyName()
        {
            try
            {
                return JsonSerializer.Deserialize<string>(key.GetBuffer().AsSpan(0, (int)key.Length));
            }
            catch (JsonException)
            {
                return null;
            }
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
