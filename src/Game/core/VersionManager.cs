using System.Globalization;
using System.Text;
using Engine;

namespace Game.Core;

/// <summary>The boot state of the version file and the service notice, and the resource hot update.</summary>
/// <remarks>
/// Three version lists say which version of each resource file the client has: <see cref="LatestResVersion"/>
/// (everything, shipped or downloaded), <see cref="UpdateResVersion"/> (downloaded) and, during the check,
/// <see cref="ServerResVersion"/>. The check compares the server's list with what the client has and downloads every
/// file whose version differs, one at a time; afterwards <see cref="GetResPath"/> answers where each resource path is
/// loaded from. Downloads live in a folder of their own under the persistent data folder (<see cref="DownloadFolder"/>),
/// so no resource path can name a file the client keeps itself (the device settings, the version lists). Resource
/// paths come from the server's list, so each one must be a plain relative path that stays inside that folder and
/// passes through no link and no file that is not a plain file or folder; others are refused with a log line. In
/// request URLs each path segment is escaped, so a key cannot reach outside the server's resource folder either. A
/// file enters the lists only once it is written, and it is written through a temporary file, so an interrupted
/// download never leaves a half file that the lists vouch for; a listed download whose file is gone (or that an
/// earlier build kept in the data folder itself) is dropped from the lists and fetched again.
/// A kept list on the device that cannot be trusted (cut short, without exactly one "VersionNumber" line, or claiming a
/// resource version above the one the version file asks for), or that cannot be read at all (too large, not a regular
/// file), is moved aside and the check starts over from the shipped list, so a damaged list cannot stop every later
/// start. A key whose names are longer than the file system takes is refused like one that leads outside. Any other
/// failed fetch stops the check and shows a notice whose button runs the check again.
/// Main thread only.
/// </remarks>
public sealed class VersionManager : Singleton<VersionManager>
{
    public const string LocalVersionFile = "LocalVersion.txt";
    public const string UpdateVersionFile = "UpdateVersion.txt";
    public const string LatestVersionFile = "LatestVersion.txt";

    /// <summary>The folder under the persistent data folder that holds the downloaded resource files.</summary>
    public const string DownloadFolder = "downloads";

    /// <summary>The suffix a kept list that cannot be trusted is moved to.</summary>
    public const string SetAsideSuffix = ".damaged";

    /// <summary>The longest file or folder name, in UTF-8 bytes, that the file systems the client runs on take.</summary>
    public const int MaxNameBytes = 255;

    /// <summary>The longest path, in UTF-8 bytes, that the file systems the client runs on take.</summary>
    private const int MaxPathBytes = 4095;

    /// <summary>What a file's temporary name beside it may add to its folder's path ("/." and a 32-digit id ".part").</summary>
    private const int TempNameBytes = 39;

    /// <summary>The key under which a list keeps its resource version.</summary>
    public const string VersionNumberKey = "VersionNumber";

    /// <summary>Show type of the notices this check shows when a fetch fails; its button runs the check again.</summary>
    public const uint RetryNoticeShowType = LoadingScreen.ShowTypeBootFailure;

    /// <summary>The version-file entry of this build; set once by the version step of the boot.</summary>
    public static Version version = new();

    /// <summary>The notice type in force (from the version file, then from the service status).</summary>
    public static uint NoticeType;

    /// <summary>The notice text in force; empty means none.</summary>
    public static string NoticeContent = "";

    public delegate void Callback();

    public delegate void DownLoadComplete(WebRequest request);

    /// <summary>What the client has: the shipped entries, overwritten and extended by downloaded ones.</summary>
    public readonly OrderedMap<string, string> LatestResVersion = new(StringComparer.Ordinal);

    /// <summary>The resource files downloaded so far, with their versions.</summary>
    public readonly OrderedMap<string, string> UpdateResVersion = new(StringComparer.Ordinal);

    /// <summary>The server's list of the current resources.</summary>
    public readonly OrderedMap<string, string> ServerResVersion = new(StringComparer.Ordinal);

    /// <summary>Paths still to download, in server-list order.</summary>
    public readonly List<string> NeedDownFiles = [];

    /// <summary>Called once the resources are current.</summary>
    public Callback? CheckVersionFinish;

    // The version tag each path of NeedDownFiles gets in the lists once its file is written.
    private readonly Dictionary<string, string> pendingTags = new(StringComparer.Ordinal);

    /// <summary>The persistent data folder, ending in "/".</summary>
    public static string LatestResUrl => PersistentPath + "/";

    /// <summary>The shipped package's assets.</summary>
    public static string LocalResUrl => StandardWebTransport.ShippedPrefix + Host.DataPath + StandardWebTransport.ShippedAssets;

    private static EngineHost Host => EngineHost.Current ?? throw new InvalidOperationException("The version manager needs a running engine host.");

    private static string PersistentPath => Host.PersistentDataPath.TrimEnd('/', '\\');

    /// <summary>The folder of the downloaded resource files, without a trailing "/".</summary>
    public static string DownloadPath => PersistentPath + "/" + DownloadFolder;

    /// <summary>The URL a resource path is loaded from: the downloaded copy, else the shipped copy, else the server.</summary>
    public string GetResPath(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (UpdateResVersion.ContainsKey(path))
        {
            return "file://" + DownloadPath + "/" + path;
        }

        if (LatestResVersion.ContainsKey(path))
        {
            return LocalResUrl + path;
        }

        return version.resUrl + EscapePath(path);
    }

    /// <summary>A resource path as it goes into a request URL: each "/"-separated segment escaped, so "%2e%2e", "?",
    /// "#" or "\\" in a key stay part of a file name instead of changing the URL.</summary>
    /// <remarks>A URL cannot carry a segment "." or ".." (nor one escaped to it): it is folded into the path. So such a
    /// segment is escaped twice; it then names a file of that literal name inside the resource folder, which no
    /// resource has.</remarks>
    public static string EscapePath(string path) =>
        string.Join('/', path.Split('/').Select(part => part is "." or ".." ? part.Replace(".", "%252E", StringComparison.Ordinal) : Uri.EscapeDataString(part)));

    /// <summary>Brings the resources up to date; <paramref name="finish"/> is called once they are current.</summary>
    public void CheckVersion(Callback finish)
    {
        CheckVersionFinish = finish;

        // A retry after a failed fetch starts from the files on the device, as a new start would.
        UpdateResVersion.Clear();
        ServerResVersion.Clear();
        NeedDownFiles.Clear();
        pendingTags.Clear();
        Guarded(LatestResUrl, LoadLatestVersion);
    }

    /// <summary>Runs the check again after a failed fetch, with the finish callback it had.</summary>
    public void RetryCheck()
    {
        if (CheckVersionFinish is { } finish)
        {
            CheckVersion(finish);
        }
    }

    /// <summary>The persistent list, when it is there and recent enough to trust.</summary>
    public void LoadLatestVersion()
    {
        var latest = LatestResUrl + LatestVersionFile;
        if (!KeptListReadable(latest))
        {
            LatestResVersion.Clear();
            LoadLocalVersion();
            return;
        }

        StartRoutine(ReadKeptList(latest, request =>
        {
            if (KeptListFault(request.Bytes, version.resVersion) is { } fault)
            {
                // A list that cannot be trusted would vouch for files the device may not have, on every start:
                // it goes aside (kept for a look) and the check starts over from the shipped list.
                SetAside(latest, fault);
                LatestResVersion.Clear();
                LoadLocalVersion();
                return;
            }

            ParseVersionFile(request.Bytes, LatestResVersion);
            if (ListVersion(LatestResVersion, LatestVersionFile) > 499)
            {
                LoadUpdateVersion();
            }
            else
            {
                LoadLocalVersion();
            }
        }));
    }

    /// <summary>Whether a kept list is there to be read: false when it is missing, or when it is no regular file (a
    /// pipe would hold the read for good, a link to a device would never end), which is then moved aside unread.</summary>
    private static bool KeptListReadable(string path)
    {
        switch (LocalFile.KindOf(path))
        {
            case LocalFileKind.Missing:
                return false;
            case LocalFileKind.Regular:
                return true;
            default:
                SetAside(path, "it is not a regular file");
                return false;
        }
    }

    /// <summary>Reads a kept list of the device; one that cannot be read (too large, cut off by the disk, gone
    /// meanwhile) is moved aside like one that cannot be trusted and the check starts over from the shipped list,
    /// since reading it again would fail again on every start. Step 3 deletes a kept "UpdateVersion.txt" anyway.</summary>
    private System.Collections.IEnumerator ReadKeptList(string path, DownLoadComplete complete)
    {
        var url = "file://" + path;
        using var request = WebRequest.Get(url).Send();
        yield return request;
        if (request.Error != null)
        {
            Log.Error(request.Error + " " + url);
            SetAside(path, "it cannot be read (" + request.Error + ")");
            Guarded(url, () =>
            {
                LatestResVersion.Clear();
                LoadLocalVersion();
            });
            yield break;
        }

        Guarded(url, () => complete(request));
    }

    /// <summary>Why the kept list on the device cannot be trusted, or null when it can: it must end with a whole line
    /// (every list is written so), carry exactly one "VersionNumber" line with a number, and claim no resource version
    /// above the one the version file asks for.</summary>
    public static string? KeptListFault(byte[] bytes, uint resVersion)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        if (bytes.Length == 0 || bytes[^1] != (byte)'\n')
        {
            return "it is cut short (its last line does not end)";
        }

        string? number = null;
        var count = 0;
        foreach (var line in Encoding.ASCII.GetString(bytes).Split('\n'))
        {
            if (line.Split('|') is [var key, var value] && key.Contains(VersionNumberKey, StringComparison.Ordinal))
            {
                count++;
                number = value;
            }
        }

        if (count != 1)
        {
            return string.Create(CultureInfo.InvariantCulture, $"it has {count} \"{VersionNumberKey}\" lines, not one");
        }

        if (!int.TryParse(number!.TrimEnd('\r'), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var listed))
        {
            return $"its \"{VersionNumberKey}\" is \"{number.TrimEnd('\r')}\", not a number";
        }

        return listed > resVersion
            ? string.Create(CultureInfo.InvariantCulture, $"its \"{VersionNumberKey}\" {listed} is above the resource version {resVersion} the version file asks for")
            : null;
    }

    // Moves a list that cannot be trusted out of the way (over an earlier one); a list that cannot be moved is removed,
    // so the next start does not meet it again.
    private static void SetAside(string path, string fault)
    {
        Log.Warning($"{Path.GetFileName(path)} cannot be trusted, {fault}; it is kept as {Path.GetFileName(path)}{SetAsideSuffix} and the resources are checked again from the shipped list.");
        try
        {
            File.Move(path, path + SetAsideSuffix, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Cannot move {path} aside: {e.Message}");
            TryDelete(path);
        }
    }

    // Removes a file, logging (and otherwise leaving) one that cannot be removed.
    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Cannot remove {path}: {e.Message}");
        }
    }

    /// <summary>The shipped list; earlier downloads are forgotten.</summary>
    public void LoadLocalVersion()
    {
        var update = LatestResUrl + UpdateVersionFile;
        try
        {
            File.Delete(update);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The list is not read again on this path, so a stale copy on the device does no harm until it is rewritten.
            Log.Warning($"Cannot remove {update}: {e.Message}");
        }

        UpdateResVersion.Clear();
        StartRoutine(DownLoad(LocalResUrl + LocalVersionFile, request =>
        {
            ParseVersionFile(request.Bytes, LatestResVersion);
            LoadServerVersion();
        }));
    }

    /// <summary>The list of what was downloaded before, when there is one.</summary>
    public void LoadUpdateVersion()
    {
        var update = LatestResUrl + UpdateVersionFile;
        if (LocalFile.KindOf(update) == LocalFileKind.Missing)
        {
            LoadServerVersion();
            return;
        }

        if (!KeptListReadable(update))
        {
            // Which files were downloaded is not known any more: the check starts over from the shipped list, which
            // fetches again what the server lists as different.
            LatestResVersion.Clear();
            LoadLocalVersion();
            return;
        }

        StartRoutine(ReadKeptList(update, request =>
        {
            ParseVersionFile(request.Bytes, UpdateResVersion);
            DropMissingDownloads();
            LoadServerVersion();
        }));
    }

    /// <summary>Asks the server for its list when the client's resources are older than the entry asks for.</summary>
    public void LoadServerVersion()
    {
        if (ListVersion(LatestResVersion, "The client's version list") >= version.resVersion)
        {
            Finish();
            return;
        }

        var url = version.resUrl + LocalVersionFile + "?" + version.resVersion.ToString(CultureInfo.InvariantCulture);
        StartRoutine(DownLoad(url, request =>
        {
            ParseVersionFile(request.Bytes, ServerResVersion);
            CompareVersion();
            if (NeedDownFiles.Count == 0)
            {
                Finish();
                return;
            }

            DownLoadRes();
            LoadingScreen.Current?.ShowLoginTxt(LanguageManager.GetDefaultText(14));
        }));
    }

    /// <summary>Lists every server entry whose version differs from what the client has.</summary>
    public void CompareVersion()
    {
        foreach (var (key, raw) in ServerResVersion)
        {
            if (key is VersionNumberKey or "FileCount" or "Version.txt")
            {
                continue;
            }

            var value = raw.Replace("\r", "", StringComparison.Ordinal);
            if (LatestResVersion.TryGetValue(key, out var have) && have.Replace("\r", "", StringComparison.Ordinal) == value)
            {
                continue;
            }

            if (ResolveResourceFile(key, out var refusal) == null)
            {
                Log.Error("Resource list key refused, " + refusal + ": \"" + key + "\"");
                continue;
            }

            NeedDownFiles.Add(key);
            pendingTags[key] = value;
        }
    }

    /// <summary>Downloads the next file of <see cref="NeedDownFiles"/>; after the last one the lists are saved.</summary>
    public void DownLoadRes()
    {
        if (NeedDownFiles.Count == 0)
        {
            UpdateVersionFiles();
            return;
        }

        var path = NeedDownFiles[0];
        NeedDownFiles.RemoveAt(0);
        var url = version.resUrl + EscapePath(path) + "?" + version.resVersion.ToString(CultureInfo.InvariantCulture);
        StartRoutine(DownLoad(url, request =>
        {
            if (!ReplaceLocalRes(DownloadPath + "/" + path, request.Bytes, path))
            {
                Failed(url);
                return;
            }

            // Only now does the client have this version of the file.
            var tag = pendingTags[path];
            UpdateResVersion[path] = tag;
            LatestResVersion[path] = tag;
            DownLoadRes();
        }));
    }

    /// <summary>Saves both lists, then reports the resources current.</summary>
    public void UpdateVersionFiles()
    {
        if (!SaveVersionFile(LatestResUrl + UpdateVersionFile, WriteList(UpdateResVersion))
            || !SaveVersionFile(LatestResUrl + LatestVersionFile, WriteList(LatestResVersion)))
        {
            Failed(LatestResUrl);
            return;
        }

        Finish();
    }

    /// <summary>Writes a version list (ASCII) through a temporary file; false (logged) when it cannot be written.</summary>
    public static bool SaveVersionFile(string path, string text) => WriteFile(StripFileScheme(path), Encoding.ASCII.GetBytes(EscapeList(text)));

    /// <summary>Writes a downloaded resource file under the download folder through a temporary file.</summary>
    /// <param name="path">The file's place: the download folder, "/" and the resource path.</param>
    /// <param name="bytes">The downloaded bytes.</param>
    /// <param name="key">The resource path, checked again here, just before writing: nothing is written outside the
    /// download folder or through a link.</param>
    /// <returns>False (logged) when the path is refused or the file cannot be written.</returns>
    public static bool ReplaceLocalRes(string path, byte[] bytes, string key)
    {
        var target = ResolveResourceFile(key, out var refusal);
        if (target == null || target != Path.GetFullPath(StripFileScheme(path)))
        {
            Log.Error("Resource file refused, " + (target == null ? refusal : "not the download folder's file of its key") + ": \"" + key + "\"");
            return false;
        }

        return WriteFile(target, bytes);
    }

    /// <summary>Writes a downloaded file (the application package) through a temporary file; false (logged) on failure.</summary>
    public static bool SaveDownload(string path, byte[] bytes) => WriteFile(path, bytes);

    /// <summary>Empties the table and fills it from the lines of a version list (ASCII).</summary>
    public static void ParseVersionFile(byte[] bytes, OrderedMap<string, string> table)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        ArgumentNullException.ThrowIfNull(table);
        table.Clear();
        foreach (var line in DecodeList(bytes).Split('\n'))
        {
            var parts = line.Split('|');
            if (parts.Length != 2)
            {
                continue;
            }

            var key = parts[0].Contains(VersionNumberKey, StringComparison.Ordinal) ? VersionNumberKey : parts[0];
            if (!table.TryAdd(key, parts[1]))
            {
                Log.Warning("有相同的Key " + key);
            }
        }
    }

    /// <summary>The text of a version list. Lists are ASCII; a key or value with other characters is kept by its
    /// UTF-8 bytes, written as "%XX" escapes (see <see cref="EscapeList"/>) or sent raw by a server, so it reads back
    /// as itself rather than as "?". An ASCII escape ("%2e") stays as it stands.</summary>
    public static string DecodeList(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        var text = Utf8.GetString(bytes);
        if (!text.Contains('%', StringComparison.Ordinal))
        {
            return text;
        }

        var result = new StringBuilder(text.Length);
        for (var i = 0; i < text.Length;)
        {
            var run = new List<byte>();
            var end = i;
            while (end + 2 < text.Length && text[end] == '%' && HexByte(text, end + 1) is >= 0x80 and var b)
            {
                run.Add((byte)b);
                end += 3;
            }

            if (run.Count > 0 && TryStrictUtf8(run, out var decoded))
            {
                result.Append(decoded);
                i = end;
                continue;
            }

            result.Append(text[i]);
            i++;
        }

        return result.ToString();
    }

    /// <summary>A list text made ASCII: every other character is written as the "%XX" escapes of its UTF-8 bytes.</summary>
    public static string EscapeList(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (Ascii.IsValid(text))
        {
            return text;
        }

        var result = new StringBuilder(text.Length);
        Span<byte> utf8 = stackalloc byte[4];
        for (var i = 0; i < text.Length; i++)
        {
            if (text[i] < 0x80)
            {
                result.Append(text[i]);
                continue;
            }

            var length = char.IsSurrogatePair(text, i) ? 2 : 1;
            var count = Utf8.GetBytes(text.AsSpan(i, length), utf8);
            foreach (var b in utf8[..count])
            {
                result.Append('%').Append(b.ToString("X2", CultureInfo.InvariantCulture));
            }

            i += length - 1;
        }

        return result.ToString();
    }

    /// <summary>A list as it is written: one "key|value" line per entry, in table order.</summary>
    public static string WriteList(OrderedMap<string, string> table)
    {
        var text = new StringBuilder();
        foreach (var (key, value) in table)
        {
            text.Append(key).Append('|').Append(value).Append('\n');
        }

        return text.ToString();
    }

    /// <summary>The full path a resource path is written to, or null when the path could lead anywhere else.</summary>
    public static string? ResolveResourceFile(string key) => ResolveResourceFile(key, out _);

    /// <summary>The full path a resource path is written to, or null (with the reason) when the path could lead
    /// anywhere else or could not be written: it must be relative, made of plain names separated by "/" (no "..", ".",
    /// empty names, backslashes, drive letters or stream names) of at most <see cref="MaxNameBytes"/> bytes each, stay
    /// inside the download folder once normalised, and pass through
    /// no link (the download folder included) and no file where a folder belongs; the file itself, when it is there,
    /// must not be a link or a folder.</summary>
    public static string? ResolveResourceFile(string key, out string refusal)
    {
        refusal = "not a relative path inside the download folder";
        if (string.IsNullOrEmpty(key) || key.Contains('\\') || key.Contains(':') || key.StartsWith('/') || key.Any(char.IsControl))
        {
            return null;
        }

        var parts = key.Split('/');
        if (parts.Any(part => part is "" or "." or ".." || part.Trim().Length == 0))
        {
            return null;
        }

        var root = Path.GetFullPath(DownloadPath);
        var full = Path.GetFullPath(Path.Combine(root, key));
        var prefix = Path.TrimEndingDirectorySeparator(root) + Path.DirectorySeparatorChar;
        if (!full.StartsWith(prefix, StringComparison.Ordinal) || full.Length <= prefix.Length)
        {
            return null;
        }

        // A name the file system cannot hold would fail its write, and a failed write stops the whole update.
        if (parts.Any(part => Encoding.UTF8.GetByteCount(part) > MaxNameBytes))
        {
            refusal = string.Create(CultureInfo.InvariantCulture, $"a name in it is longer than {MaxNameBytes} bytes");
            return null;
        }

        if (Encoding.UTF8.GetByteCount(full) + TempNameBytes > MaxPathBytes)
        {
            refusal = string.Create(CultureInfo.InvariantCulture, $"its path is longer than {MaxPathBytes - TempNameBytes} bytes");
            return null;
        }

        // Every step from the download folder down is looked at as it is on the disk: a link anywhere could lead the
        // write (or a later read) to any file of the device.
        var step = root;
        for (var i = -1; i < parts.Length; i++)
        {
            if (i >= 0)
            {
                step = Path.Combine(step, parts[i]);
            }

            var last = i == parts.Length - 1;
            FileSystemInfo entry = Directory.Exists(step) ? new DirectoryInfo(step) : new FileInfo(step);
            if (!entry.Exists)
            {
                // Nothing further down exists either.
                break;
            }

            if (entry.LinkTarget != null || entry.Attributes.HasFlag(FileAttributes.ReparsePoint))
            {
                refusal = "it leads through a link";
                return null;
            }

            var isFolder = entry is DirectoryInfo;
            if (isFolder == last)
            {
                refusal = last ? "it names a folder, not a file" : "a file stands where it needs a folder";
                return null;
            }
        }

        return full;
    }

    /// <summary>Drops the listed downloads whose file is not a plain file of the download folder, so that the check
    /// fetches them again: removed files, and the files an earlier build kept in the data folder itself.</summary>
    private void DropMissingDownloads()
    {
        var missing = UpdateResVersion.Keys.Where(key => ResolveResourceFile(key) is not { } file || !File.Exists(file)).ToList();
        foreach (var key in missing)
        {
            UpdateResVersion.Remove(key);
            LatestResVersion.Remove(key);
        }

        if (missing.Count > 0)
        {
            Log.Info($"Resource update: {missing.Count.ToString(CultureInfo.InvariantCulture)} listed downloads are not in {DownloadFolder}/; they are fetched again.");
        }
    }

    /// <summary>One GET; on success the callback gets the request, on failure the check stops with a retry notice.</summary>
    public System.Collections.IEnumerator DownLoad(string url, DownLoadComplete complete)
    {
        using var request = WebRequest.Get(url).Send();
        yield return request;
        if (request.Error != null)
        {
            Log.Error(request.Error + " " + url);
            Failed(url);
            yield break;
        }

        Guarded(url, () => complete(request));
    }

    /// <summary>Runs a step of the check; one that throws is logged and stops the check on the retry notice, as a
    /// failed fetch does, instead of leaving the boot waiting for good.</summary>
    private static void Guarded(string where, Action step)
    {
        try
        {
            step();
        }
        catch (Exception e)
        {
            Log.Exception(e, "Resource update step at " + where);
            Failed(where);
        }
    }

    /// <summary>The resource version a list carries; 0 (logged) when its "VersionNumber" line is missing or broken,
    /// which makes the client's list count as old.</summary>
    private static long ListVersion(OrderedMap<string, string> table, string name)
    {
        if (table.TryGetValue(VersionNumberKey, out var text)
            && int.TryParse(text.TrimEnd('\r'), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var number))
        {
            return number;
        }

        Log.Warning($"{name}: no readable \"{VersionNumberKey}\" line; the list counts as version 0.");
        return 0;
    }

    private void Finish()
    {
        var finish = CheckVersionFinish;
        finish?.Invoke();
    }

    /// <summary>A fetch or a write failed: the check stops, and the notice's button starts it again.</summary>
    private static void Failed(string url)
    {
        Log.Error("Resource update stopped at " + url + "; the notice offers a retry.");
        var loading = LoadingScreen.Current;
        if (loading != null)
        {
            var text = LanguageManager.GetDefaultText(19);
            loading.ShowLoginTxt(text);
            loading.ShowNotice(RetryNoticeShowType, (uint)VlPb.NoticeType.Normal, "", text);
        }
    }

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private static int HexByte(string text, int at) =>
        int.TryParse(text.AsSpan(at, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var value) ? value : -1;

    private static bool TryStrictUtf8(List<byte> bytes, out string text)
    {
        try
        {
            text = StrictUtf8.GetString([.. bytes]);
            return true;
        }
        catch (DecoderFallbackException)
        {
            text = "";
            return false;
        }
    }

    private static string StripFileScheme(string path) => path.StartsWith("file://", StringComparison.Ordinal) ? path["file://".Length..] : path;

    private static bool WriteFile(string path, byte[] bytes)
    {
        var directory = Path.GetDirectoryName(path);

        // Beside the file, under a name of its own length, so that a file whose name is as long as the file system
        // takes can still be written.
        var temp = Path.Combine(directory ?? "", "." + Guid.NewGuid().ToString("N") + ".part");
        try
        {
            if (!string.IsNullOrEmpty(directory))
            {
                Directory.CreateDirectory(directory);
            }

            using (var file = new FileStream(temp, FileMode.CreateNew, FileAccess.Write))
            {
                file.Write(bytes);
                file.Flush(flushToDisk: true);
            }

            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Cannot write {path}: {e.Message}");
            TryDelete(temp);

            return false;
        }
    }

    [ResetStatics]
    private static void ResetState()
    {
        version = new Version();
        NoticeType = 0;
        NoticeContent = "";
    }
}
