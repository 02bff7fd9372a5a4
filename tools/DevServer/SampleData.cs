/*
 * Turns a folder of JSON files, a resource list and the files it names into a populated
 * DevServerData. Load reads the service settings, notices, resources and versions in that order,
 * and hands them over only once all four have passed their checks. Each loader goes through the
 * shared helpers at the bottom, which turn unreadable files, bad JSON and wrong types into a
 * DevServerDataException that starts with the path. Checking stops at the first fault, so a folder
 * with several faults reports one per run.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace DevServer;

/// <summary>Reads the sample data folder; every fault names the file, and the entry and key where there is one.</summary>
internal static class SampleData
{
    public const string VersionsFile = "versions.json";
    public const string NoticesFile = "notices.json";
    public const string ServiceFile = "service.json";
    public const string ResourcesFolder = "resources";

    /// <summary>The data folder next to the program (also next to programs that reference the server).</summary>
    public static string DefaultDirectory => Path.Combine(AppContext.BaseDirectory, "DevServerData");

    /// <summary>
    /// Passes on only the address and first account id of the service settings; the request header
    /// pair is not stored here, so code that needs it calls LoadService itself.
    /// </summary>
    public static DevServerData Load(string directory)
    {
        var data = new DevServerData();
        var service = LoadService(directory);
        var (notices, defaultNotice) = LoadNotices(Path.Combine(directory, NoticesFile));
        var (listVersion, files) = LoadResources(Path.Combine(directory, ResourcesFolder));
        data.InitialiseSample(LoadVersions(Path.Combine(directory, VersionsFile)), notices, defaultNotice, listVersion, files,
            service.GameServerIp, service.FirstAccountId);
        return data;
    }

    public static ServiceSettings LoadService(string directory)
    {
        var path = Path.Combine(directory, ServiceFile);
        var root = ReadObject(path);
        var name = RequireString(root, "ServiceHeaderName", path);
        var value = RequireString(root, "ServiceHeaderValue", path);
        // Accepts visible ASCII without a colon, since a space or colon would end the name early
        // in an HTTP header line: "X-Key" passes, "X Key" and "X:Key" fail.
        if (name.Length == 0 || !name.All(c => c > ' ' && c < 127 && c != ':'))
        {
            throw new DevServerDataException($"{path}: ServiceHeaderName \"{name}\" is not a header name.");
        }

        // Spaces are allowed here, unlike in the name, but control characters are not, because a
        // line break would end the header.
        if (value.Length == 0 || !value.All(c => c >= ' ' && c < 127))
        {
            throw new DevServerDataException($"{path}: ServiceHeaderValue must be non-empty printable ASCII.");
        }

        var ip = RequireString(root, "GameServerIp", path);
        // TryGetValue fails for a missing key, a quoted number, a fraction, a negative or anything
        // above 4294967295; the extra test rejects 0.
        var first = root["FirstAccountId"] is JsonValue v && v.TryGetValue(out uint id) && id > 0
            ? id
            : throw new DevServerDataException($"{path}: FirstAccountId must be a positive whole number.");
        return new ServiceSettings(name, value, ip, first);
    }

    private static List<JsonNode?> LoadVersions(string path)
    {
        var root = Parse(path) as JsonArray ?? throw new DevServerDataException($"{path}: the version file must be a JSON array.");
        // Holds the builds seen so far, so that the second entry of a build is the one reported.
        var versions = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < root.Count; i++)
        {
            if (root[i] is not JsonObject entry)
            {
                throw new DevServerDataException($"{path}: element {i} is not an object.");
            }

            foreach (var key in VersionKeys.All)
            {
                // Tests presence only, so a key whose value is null still counts as carried.
                if (!entry.ContainsKey(key))
                {
                    throw new DevServerDataException($"{path}: entry {i} lacks the key \"{key}\".");
                }
            }

            var version = DevServerData.TextOf(entry[VersionKeys.Version]);
            // NumberStyles.None allows digits alone: "120" passes, while "+120", " 120", "1.2" and
            // an empty text fail, as does a number too large for uint.
            if (!uint.TryParse(version, NumberStyles.None, CultureInfo.InvariantCulture, out _))
            {
                throw new DevServerDataException($"{path}: entry {i} has \"version\" {version}, not a build number.");
            }

            if (!versions.Add(version))
            {
                throw new DevServerDataException($"{path}: entry {i} repeats build {version}.");
            }
        }

        // A JsonNode can have only one parent and these still belong to root, so each is cloned to
        // let the receiver place it in another array or object.
        return [.. root.Select(e => e?.DeepClone())];
    }

    private static (Dictionary<string, Notice> Notices, string Default) LoadNotices(string path)
    {
        var root = ReadObject(path);
        var defaultName = RequireString(root, "default", path);
        if (root["notices"] is not JsonObject list)
        {
            throw new DevServerDataException($"{path}: \"notices\" must be an object of named notices.");
        }

        var notices = new Dictionary<string, Notice>(StringComparer.Ordinal);
        foreach (var (name, node) in list)
        {
            // The one condition both checks the types and assigns noticeType and text, which are
            // therefore set whenever the loop goes past it.
            if (node is not JsonObject notice
                || notice["NoticeType"] is not JsonValue type || !type.TryGetValue(out uint noticeType)
                || notice["NoticeContent"] is not JsonValue content || !content.TryGetValue(out string? text))
            {
                throw new DevServerDataException($"{path}: notice \"{name}\" needs a whole-number NoticeType and a text NoticeContent.");
            }

            notices[name] = new Notice(noticeType, text);
        }

        // Runs after the loop so that the default may name any notice, wherever it stands; the
        // match is case-sensitive.
        if (!notices.ContainsKey(defaultName))
        {
            throw new DevServerDataException($"{path}: the default notice \"{defaultName}\" is not listed.");
        }

        return (notices, defaultName);
    }

    private static (int Version, List<ResourceFile> Files) LoadResources(string folder)
    {
        var listPath = Path.Combine(folder, DevServerPaths.ResourceList);
        var lines = ReadText(listPath).Split('\n');
        // Stays null until a VersionNumber line is met, which keeps a missing line distinct from a
        // version of 0.
        int? version = null;
        var files = new List<ResourceFile>();
        for (var i = 0; i < lines.Length; i++)
        {
            // Splitting on the line feed leaves a carriage return on files with Windows line
            // endings; untrimmed, it would end up in the value and make blank lines look filled.
            var line = lines[i].TrimEnd('\r');
            if (line.Length == 0)
            {
                continue;
            }

            var parts = line.Split('|');
            if (parts.Length != 2)
            {
                throw new DevServerDataException($"{listPath}: line {i + 1} is not \"key|value\".");
            }

            // The version line shares the "key|value" shape with the file lines, so it is taken
            // out before its key could be treated as a path. It may stand anywhere in the list.
            if (parts[0] == "VersionNumber")
            {
                version = int.TryParse(parts[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v)
                    ? v
                    : throw new DevServerDataException($"{listPath}: line {i + 1}: VersionNumber \"{parts[1]}\" is not a whole number.");
                continue;
            }

            // The path check must come before Path.Combine, which drops the folder when its second
            // argument is rooted. Its ArgumentException is rethrown with the list file and line
            // number added.
            try
            {
                DevServerData.CheckResourcePath(parts[0]);
            }
            catch (ArgumentException e)
            {
                throw new DevServerDataException($"{listPath}: line {i + 1}: {e.Message}", e);
            }

            if (files.Any(f => f.Path == parts[0]))
            {
                throw new DevServerDataException($"{listPath}: line {i + 1} repeats \"{parts[0]}\".");
            }

            var filePath = Path.Combine(folder, parts[0]);
            if (!File.Exists(filePath))
            {
                throw new DevServerDataException($"{listPath}: line {i + 1} lists \"{parts[0]}\", but {filePath} does not exist.");
            }

            files.Add(new ResourceFile(parts[0], parts[1], File.ReadAllBytes(filePath)));
        }

        return (version ?? throw new DevServerDataException($"{listPath}: there is no VersionNumber line."), files);
    }

    /// <summary>
    /// The cast gives null for an array, a plain value and the JSON literal null alike, so all
    /// three end in the same fault.
    /// </summary>
    private static JsonObject ReadObject(string path) =>
        Parse(path) as JsonObject ?? throw new DevServerDataException($"{path}: must be a JSON object.");

    /// <summary>
    /// Comments in the data files are skipped, but trailing commas remain errors. Returns null for
    /// a file holding just the literal null, which callers must handle.
    /// </summary>
    private static JsonNode? Parse(string path)
    {
        try
        {
            return JsonNode.Parse(ReadText(path), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            throw new DevServerDataException($"{path}: not valid JSON: {e.Message}", e);
        }
    }

    private static string ReadText(string path)
    {
        // A missing file or folder arrives as an IOException subtype, so it is reported here
        // without a separate existence check.
        try
        {
            return File.ReadAllText(path, Encoding.UTF8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DevServerDataException($"{path}: cannot be read: {e.Message}", e);
        }
    }

    /// <summary>
    /// A missing key, a null and a number all fail the pattern, but an empty string passes; callers
    /// that need content test the length themselves.
    /// </summary>
    private static string RequireString(JsonObject root, string key, string path) =>
        root[key] is JsonValue v && v.TryGetValue(out string? s)
            ? s
            : throw new DevServerDataException($"{path}: \"{key}\" must be a text.");
}

/// <summary>The service settings of the data folder: the fixed request header and the login answer's defaults.</summary>
internal sealed record ServiceSettings(string HeaderName, string HeaderValue, string GameServerIp, uint FirstAccountId);
