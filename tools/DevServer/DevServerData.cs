using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace DevServer;

/// <summary>One resource file the stand-in serves: its path under the resource root, its version tag, its bytes.</summary>
public sealed record ResourceFile(string Path, string Tag, byte[] Bytes);

/// <summary>A named notice of the sample data: the type and text that the status answer carries.</summary>
public sealed record Notice(uint NoticeType, string NoticeContent);

/// <summary>One account login the stand-in answered with a session.</summary>
public sealed record LoginRecord(string Platform, string Acc, uint AccountId);

/// <summary>One request the stand-in received: method, path, query (without "?"), route and answer code.</summary>
public sealed record DevRequest(string Method, string Path, string Query, DevRoute? Route, int StatusCode);

/// <summary>Everything the stand-in answers with; tests and tools change it while the server runs.</summary>
/// <remarks>
/// Thread-safe: requests are served on pool threads while the owner changes the data, so every member takes the one
/// lock. JSON handed in is copied, and JSON handed out is a copy, so nobody shares a node with the server.
/// String values of version entries may hold <see cref="BaseUrlToken"/>, which is replaced by the server's base URL
/// when the file is served (the port is only known once the server runs).
/// </remarks>
public sealed class DevServerData
{
    public const string BaseUrlToken = "{baseUrl}";

    /// <summary>Served when <see cref="MalformedVersionFile"/> is on: neither a JSON array nor any JSON at all.</summary>
    public const string MalformedVersionText = "[{\"version\": 500, \"version_type\": <broken";

    private readonly object gate = new();
    private readonly List<JsonNode?> versionElements = [];
    private readonly List<JsonNode?> statusSequence = ["0"];
    private readonly List<JsonNode?> loginSequence = ["0"];
    private readonly List<ResourceFile> resources = [];
    private readonly Dictionary<string, Notice> notices = new(StringComparer.Ordinal);
    private readonly Dictionary<string, uint> accountsByAcc = new(StringComparer.Ordinal);
    private readonly Dictionary<uint, string> sessionTokens = [];
    private readonly List<LoginRecord> logins = [];
    private readonly List<DevRequest> requests = [];
    private readonly Dictionary<DevRoute, (int Count, int StatusCode)> failures = [];
    private int statusServed;
    private int loginServed;
    private bool malformedVersionFile;
    private int resourceVersion;
    private string? resourceListOverride;
    private uint noticeType;
    private string noticeContent = "";
    private string gameServerIp = "127.0.0.1";
    private int gameServerPort;
    private uint nextAccountId = 10001;

    /// <summary>Serve <see cref="MalformedVersionText"/> in place of the version file.</summary>
    public bool MalformedVersionFile
    {
        get { lock (gate) { return malformedVersionFile; } }
        set { lock (gate) { malformedVersionFile = value; } }
    }

    /// <summary>The "VersionNumber" line of the served resource list.</summary>
    public int ResourceVersion
    {
        get { lock (gate) { return resourceVersion; } }
        set { lock (gate) { resourceVersion = value; } }
    }

    /// <summary>When set, served verbatim as the resource list instead of the list built from the files.</summary>
    public string? ResourceListOverride
    {
        get { lock (gate) { return resourceListOverride; } }
        set { lock (gate) { resourceListOverride = value; } }
    }

    /// <summary>The notice type of the status answer.</summary>
    public uint NoticeType
    {
        get { lock (gate) { return noticeType; } }
        set { lock (gate) { noticeType = value; } }
    }

    /// <summary>The notice text of the status answer; empty means no login notice.</summary>
    public string NoticeContent
    {
        get { lock (gate) { return noticeContent; } }
        set { lock (gate) { noticeContent = value ?? throw new ArgumentNullException(nameof(value)); } }
    }

    /// <summary>The game server's address in the login answer.</summary>
    public string GameServerIp
    {
        get { lock (gate) { return gameServerIp; } }
        set { lock (gate) { gameServerIp = value ?? throw new ArgumentNullException(nameof(value)); } }
    }

    /// <summary>The game server's port in the login answer (0 until a game server is running).</summary>
    public int GameServerPort
    {
        get { lock (gate) { return gameServerPort; } }
        set { lock (gate) { gameServerPort = value; } }
    }

    /// <summary>The names of the sample notices that <see cref="UseNotice"/> takes.</summary>
    public IReadOnlyList<string> NoticeNames
    {
        get { lock (gate) { return [.. notices.Keys.Order(StringComparer.Ordinal)]; } }
    }

    /// <summary>The resource files, in the order of the served list.</summary>
    public IReadOnlyList<ResourceFile> ResourceFiles
    {
        get { lock (gate) { return [.. resources]; } }
    }

    /// <summary>The logins that were answered with a session, oldest first.</summary>
    public IReadOnlyList<LoginRecord> Logins
    {
        get { lock (gate) { return [.. logins]; } }
    }

    /// <summary>Every request received, oldest first.</summary>
    public IReadOnlyList<DevRequest> Requests
    {
        get { lock (gate) { return [.. requests]; } }
    }

    /// <summary>Loads the sample data of a data folder (versions.json, notices.json, service.json, resources/).</summary>
    /// <exception cref="DevServerDataException">A file is missing or malformed; the message names the file.</exception>
    public static DevServerData Load(string dataDirectory) => SampleData.Load(dataDirectory);

    /// <summary>A version entry with all 29 keys, pointing its resource and service URLs at this server.</summary>
    public static JsonObject CreateVersionEntry(uint version)
    {
        var entry = new JsonObject();
        foreach (var key in VersionKeys.All)
        {
            entry[key] = "";
        }

        entry[VersionKeys.Version] = version;
        entry[VersionKeys.VersionType] = 0;
        entry[VersionKeys.LatestVersion] = 500;
        entry[VersionKeys.ResVersion] = 1;
        entry[VersionKeys.ResUrl] = BaseUrlToken + DevServerPaths.ResourceRoot;
        entry[VersionKeys.ServerUrl] = BaseUrlToken + DevServerPaths.ServiceRoot;
        foreach (var key in new[] { "open_ads", "open_cdkey", "open_share", "open_charge", "open_limit", VersionKeys.NoticeType })
        {
            entry[key] = 0;
        }

        return entry;
    }

    /// <summary>Copies of the version file's elements, in file order.</summary>
    public IReadOnlyList<JsonNode?> GetVersionElements()
    {
        lock (gate)
        {
            return [.. versionElements.Select(e => e?.DeepClone())];
        }
    }

    /// <summary>Replaces the version file's elements (entries, or anything else a test wants in the array).</summary>
    public void SetVersionElements(IEnumerable<JsonNode?> elements)
    {
        ArgumentNullException.ThrowIfNull(elements);
        var copies = elements.Select(e => e?.DeepClone()).ToList();
        lock (gate)
        {
            versionElements.Clear();
            versionElements.AddRange(copies);
        }
    }

    /// <summary>Appends an element to the version file.</summary>
    public void AddVersionElement(JsonNode? element)
    {
        var copy = element?.DeepClone();
        lock (gate)
        {
            versionElements.Add(copy);
        }
    }

    /// <summary>A copy of the first entry for the build, or null.</summary>
    public JsonObject? GetVersionEntry(uint version)
    {
        lock (gate)
        {
            return (JsonObject?)FindEntry(version)?.DeepClone();
        }
    }

    /// <summary>Sets one key of the first entry for the build.</summary>
    /// <exception cref="KeyNotFoundException">There is no entry for the build.</exception>
    public void SetVersionValue(uint version, string key, JsonNode? value)
    {
        ArgumentNullException.ThrowIfNull(key);
        var copy = value?.DeepClone();
        lock (gate)
        {
            RequireEntry(version)[key] = copy;
        }
    }

    /// <summary>Removes one key of the first entry for the build (to serve an entry the client must refuse).</summary>
    public void RemoveVersionKey(uint version, string key)
    {
        lock (gate)
        {
            RequireEntry(version).Remove(key);
        }
    }

    /// <summary>Sets the resource version in both places it lives: the served list and every entry's "res_version".</summary>
    public void SetResourceVersion(int version)
    {
        lock (gate)
        {
            resourceVersion = version;
            foreach (var entry in versionElements.OfType<JsonObject>())
            {
                entry[VersionKeys.ResVersion] = version;
            }
        }
    }

    /// <summary>The status answers in order: each status request takes the next, and the last one repeats.</summary>
    /// <remarks>Strings and numbers both work ("1", "1", "0" or 1, 1, 0), since the client reads the text form.</remarks>
    public void SetStatusSequence(params JsonNode?[] statuses) => SetSequence(statusSequence, statuses, ref statusServed);

    /// <summary>The login statuses in order, like <see cref="SetStatusSequence"/>; only "0" issues a session.</summary>
    public void SetLoginStatusSequence(params JsonNode?[] statuses) => SetSequence(loginSequence, statuses, ref loginServed);

    /// <summary>Puts a sample notice into the status answer.</summary>
    public void UseNotice(string name)
    {
        lock (gate)
        {
            if (!notices.TryGetValue(name, out var notice))
            {
                throw new KeyNotFoundException($"No notice named '{name}'; known: {string.Join(", ", notices.Keys)}.");
            }

            noticeType = notice.NoticeType;
            noticeContent = notice.NoticeContent;
        }
    }

    /// <summary>Adds or replaces a resource file; a new path goes to the end of the list.</summary>
    public void SetResourceFile(string path, string tag, byte[] bytes)
    {
        CheckResourcePath(path);
        ArgumentNullException.ThrowIfNull(tag);
        ArgumentNullException.ThrowIfNull(bytes);
        if (tag.Contains('|') || tag.Contains('\n'))
        {
            throw new ArgumentException("A version tag holds neither \"|\" nor a line feed.", nameof(tag));
        }

        var file = new ResourceFile(path, tag, [.. bytes]);
        lock (gate)
        {
            var i = resources.FindIndex(r => r.Path == path);
            if (i >= 0)
            {
                resources[i] = file;
            }
            else
            {
                resources.Add(file);
            }
        }
    }

    public bool RemoveResourceFile(string path)
    {
        lock (gate)
        {
            return resources.RemoveAll(r => r.Path == path) > 0;
        }
    }

    /// <summary>The next <paramref name="count"/> requests of the route are answered with the code and no body.</summary>
    public void FailNext(DevRoute route, int count, int statusCode = 503)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        ArgumentOutOfRangeException.ThrowIfLessThan(statusCode, 400);
        lock (gate)
        {
            failures[route] = (count, statusCode);
        }
    }

    public int CountRequests(DevRoute route)
    {
        lock (gate)
        {
            return requests.Count(r => r.Route == route);
        }
    }

    /// <summary>Whether the token is the one last issued to the account (for the game server's login check).</summary>
    public bool IsValidSession(uint accountId, string token)
    {
        lock (gate)
        {
            return sessionTokens.TryGetValue(accountId, out var issued)
                && CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(issued), Encoding.UTF8.GetBytes(token));
        }
    }

    /// <summary>The version list text, one "key|value" line per file behind the "VersionNumber" line.</summary>
    public string BuildResourceList()
    {
        lock (gate)
        {
            if (resourceListOverride != null)
            {
                return resourceListOverride;
            }

            var text = new StringBuilder();
            text.Append("VersionNumber|").Append(resourceVersion.ToString(CultureInfo.InvariantCulture)).Append('\n');
            foreach (var r in resources)
            {
                text.Append(r.Path).Append('|').Append(r.Tag).Append('\n');
            }

            return text.ToString();
        }
    }

    internal void InitialiseSample(IEnumerable<JsonNode?> elements, IReadOnlyDictionary<string, Notice> sampleNotices, string defaultNotice,
        int listVersion, IEnumerable<ResourceFile> files, string serverIp, uint firstAccountId)
    {
        lock (gate)
        {
            versionElements.Clear();
            versionElements.AddRange(elements);
            foreach (var (name, notice) in sampleNotices)
            {
                notices[name] = notice;
            }

            resourceVersion = listVersion;
            resources.Clear();
            resources.AddRange(files);
            gameServerIp = serverIp;
            nextAccountId = firstAccountId;
        }

        UseNotice(defaultNotice);
    }

    internal string BuildVersionFile(string baseUrl)
    {
        lock (gate)
        {
            if (malformedVersionFile)
            {
                return MalformedVersionText;
            }

            var array = new JsonArray();
            foreach (var element in versionElements)
            {
                array.Add(WithBaseUrl(element?.DeepClone(), baseUrl));
            }

            return array.ToJsonString(JsonOptions);
        }
    }

    internal string BuildStatusAnswer()
    {
        lock (gate)
        {
            var answer = new JsonObject
            {
                ["Status"] = Next(statusSequence, ref statusServed),
                ["NoticeType"] = noticeType,
                ["NoticeContent"] = noticeContent,
            };
            return answer.ToJsonString(JsonOptions);
        }
    }

    /// <summary>Answers one login; a "0" status issues a fresh session token for the account of <paramref name="acc"/>.</summary>
    internal string BuildLoginAnswer(string platform, string acc)
    {
        lock (gate)
        {
            var status = Next(loginSequence, ref loginServed);
            var answer = new JsonObject { ["Status"] = status };
            if (TextOf(status) != "0")
            {
                return answer.ToJsonString(JsonOptions);
            }

            if (!accountsByAcc.TryGetValue(acc, out var accountId))
            {
                accountId = nextAccountId++;
                accountsByAcc[acc] = accountId;
            }

            var token = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
            sessionTokens[accountId] = token;
            logins.Add(new LoginRecord(platform, acc, accountId));
            answer["Addr"] = new JsonObject { ["Ip"] = gameServerIp, ["Port"] = gameServerPort };
            answer["AccountId"] = accountId;
            answer["Token"] = token;
            return answer.ToJsonString(JsonOptions);
        }
    }

    internal bool TryGetResource(string path, out byte[] bytes)
    {
        lock (gate)
        {
            var file = resources.Find(r => r.Path == path);
            bytes = file?.Bytes ?? [];
            return file != null;
        }
    }

    internal bool TryTakeFailure(DevRoute route, out int statusCode)
    {
        lock (gate)
        {
            statusCode = 0;
            if (!failures.TryGetValue(route, out var failure) || failure.Count == 0)
            {
                return false;
            }

            failures[route] = (failure.Count - 1, failure.StatusCode);
            statusCode = failure.StatusCode;
            return true;
        }
    }

    internal void Record(DevRequest request)
    {
        lock (gate)
        {
            requests.Add(request);
        }
    }

    internal static readonly JsonSerializerOptions JsonOptions = new() { WriteIndented = false };

    /// <summary>The text form the client reads of a JSON value: a string's own text, a number's digits.</summary>
    internal static string TextOf(JsonNode? node) => node switch
    {
        null => "",
        JsonValue v when v.TryGetValue(out string? s) => s,
        _ => node.ToJsonString(),
    };

    internal static void CheckResourcePath(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (path.Length == 0 || path.StartsWith('/') || path.Contains('\\') || path.Contains('|') || path.Contains('\n')
            || path.Split('/').Any(part => part is "" or "." or ".."))
        {
            throw new ArgumentException($"'{path}' is not a relative resource path.", nameof(path));
        }
    }

    private static JsonNode? WithBaseUrl(JsonNode? node, string baseUrl)
    {
        switch (node)
        {
            case JsonObject o:
                foreach (var key in o.Select(p => p.Key).ToArray())
                {
                    o[key] = WithBaseUrl(o[key]?.DeepClone(), baseUrl);
                }

                return o;
            case JsonArray a:
                for (var i = 0; i < a.Count; i++)
                {
                    a[i] = WithBaseUrl(a[i]?.DeepClone(), baseUrl);
                }

                return a;
            case JsonValue v when v.TryGetValue(out string? s) && s.Contains(BaseUrlToken, StringComparison.Ordinal):
                return JsonValue.Create(s.Replace(BaseUrlToken, baseUrl, StringComparison.Ordinal));
            default:
                return node;
        }
    }

    private void SetSequence(List<JsonNode?> sequence, JsonNode?[] statuses, ref int served)
    {
        ArgumentNullException.ThrowIfNull(statuses);
        if (statuses.Length == 0)
        {
            throw new ArgumentException("A sequence needs at least one answer.", nameof(statuses));
        }

        var copies = statuses.Select(s => s?.DeepClone()).ToArray();
        lock (gate)
        {
            sequence.Clear();
            sequence.AddRange(copies);
            served = 0;
        }
    }

    private static JsonNode? Next(List<JsonNode?> sequence, ref int served)
    {
        var node = sequence[Math.Min(served, sequence.Count - 1)];
        served++;
        return node?.DeepClone();
    }

    private JsonObject? FindEntry(uint version) => versionElements.OfType<JsonObject>()
        .FirstOrDefault(e => TextOf(e[VersionKeys.Version]) == version.ToString(CultureInfo.InvariantCulture));

    private JsonObject RequireEntry(uint version) =>
        FindEntry(version) ?? throw new KeyNotFoundException($"The version file has no entry for build {version}.");
}

/// <summary>A sample data file that is missing or malformed.</summary>
public sealed class DevServerDataException(string message, Exception? inner = null) : Exception(message, inner);
