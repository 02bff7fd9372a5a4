using System.Text.Json.Nodes;
using Engine;
using Game.Core;
using Game.Net;
using Game.Startup;

namespace Game.Tests.Core;

/// <summary>A stepped host that boots the first scene against a scripted version host, service and resource server.</summary>
/// <remarks>
/// The shipped folder is a copy of the one the client build writes (the real shipped list and bundles), so a test may
/// replace a shipped file without touching the build's. Local URLs (the shipped package, "file://") read the disk as
/// the real transport does; the three servers answer from the fields below, which a test changes before booting or
/// while the host runs. Every request is recorded by <see cref="Web"/>.
/// </remarks>
internal sealed class BootFixture : IDisposable
{
    public const string VersionUrl = "http://versions.test/en/android/versions.txt";
    public const string ServiceUrl = "http://service.test/";
    public const string ResUrl = "http://res.test/res/";
    public const string HeaderName = "X-Test-Check";
    public const string HeaderValue = "test-header-v1";

    private readonly bool ownsCore;
    private int statusServed;

    public BootFixture(CoreHost? core = null)
    {
        ownsCore = core == null;
        Core = core ?? new CoreHost();
        ShippedDir = Path.Combine(Path.GetTempPath(), "boot-shipped-" + Guid.NewGuid().ToString("N"));
        CopyDirectory(Path.Combine(AppContext.BaseDirectory, "shipped"), ShippedDir);
        Host.ShippedDataPath = ShippedDir;
        Web = new ScriptedWebTransport { Handler = Serve };
        Host.WebTransport = Web;
        Define.VersionUrl = VersionUrl;

        // Platform calls are recorded; the sign-in of the manager start succeeds as on the desktop, and its account
        // login is left unanswered (for far more frames than any test steps).
        Web.Respond(ServiceUrl + "login", "", delayFrames: 1_000_000);
        Platform = new RecordingPlatform();
        Platform.Settings = Platform.Settings with
        {
            ServiceHeaderName = HeaderName, ServiceHeaderValue = HeaderValue, DesktopPlayerId = "boot-player", DesktopSignInSucceeds = true,
        };
        Platform.Install();
        PlatformServices.GameServices = new DesktopGameServices(Platform.Settings);
        Entries.Add(Entry(Define.Version));
        Loading.StatusTextChanged += StatusLines.Add;
    }

    public CoreHost Core { get; }

    public EngineHost Host => Core.Host;

    public string DataDir => Core.DataDir;

    public string ShippedDir { get; }

    public ScriptedWebTransport Web { get; }

    public RecordingPlatform Platform { get; }

    /// <summary>The elements of the version file (entries, or anything else a test wants in the array).</summary>
    public List<JsonNode?> Entries { get; } = [];

    /// <summary>When set, served verbatim in place of the version file.</summary>
    public string? VersionFileText { get; set; }

    /// <summary>The status answers in order; each request takes the next, the last repeats.</summary>
    public List<string> Statuses { get; } = ["0"];

    public uint NoticeType { get; set; }

    public string NoticeContent { get; set; } = "";

    /// <summary>The resource server's list; null answers 404.</summary>
    public string? ServerList { get; set; }

    /// <summary>The resource server's files by path; a missing path answers 404.</summary>
    public Dictionary<string, byte[]> ServerFiles { get; } = new(StringComparer.Ordinal);

    /// <summary>Paths whose download fails with a transport error while listed here.</summary>
    public HashSet<string> FailingFiles { get; } = new(StringComparer.Ordinal);

    /// <summary>Every status line the loading screen showed, in order.</summary>
    public List<string> StatusLines { get; } = [];

    public int StatusRequests => Web.CountOf(ServiceUrl + "get_status");

    public int VersionRequests => Web.CountOf(VersionUrl);

    /// <summary>A version entry with all 29 keys pointing at the scripted servers, build 500's current resources.</summary>
    public static JsonObject Entry(uint version)
    {
        var entry = new JsonObject();
        foreach (var key in Game.Core.Version.Keys)
        {
            entry[key] = "";
        }

        entry["version"] = version;
        entry["version_type"] = 0;
        entry["latest_version"] = 500;
        entry["res_version"] = 1;
        entry["res_url"] = ResUrl;
        entry["server_url"] = ServiceUrl;
        foreach (var key in new[] { "open_ads", "open_cdkey", "open_share", "open_charge", "open_limit", "notice_type" })
        {
            entry[key] = 0;
        }

        return entry;
    }

    /// <summary>The first entry of the version file, to change before booting.</summary>
    public JsonObject Own => (JsonObject)Entries[0]!;

    /// <summary>Loads the first scene: the start-up object shows its first status text at once.</summary>
    public BootFixture Boot()
    {
        StartScene.Register(Host);
        Host.LoadScene(StartScene.Name);
        return this;
    }

    public void Step(int frames = 1) => Core.Step(frames);

    /// <summary>Steps until the condition holds; fails after the bound.</summary>
    public void StepUntil(Func<bool> condition, int maxFrames = 600)
    {
        for (var i = 0; i < maxFrames && !condition(); i++)
        {
            Core.Step();
        }

        Assert.True(condition(), $"Not reached within {maxFrames} frames; status lines: {string.Join(" | ", StatusLines)}");
    }

    /// <summary>Replaces a file of the shipped folder.</summary>
    public void Ship(string path, byte[] bytes)
    {
        var file = Path.Combine(ShippedDir, path);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, bytes);
    }

    public void Dispose()
    {
        Loading.StatusTextChanged -= StatusLines.Add;
        if (ownsCore)
        {
            Core.Dispose();
        }

        if (Directory.Exists(ShippedDir))
        {
            Directory.Delete(ShippedDir, recursive: true);
        }
    }

    private WebResponse? Serve(ScriptedRequest request)
    {
        var url = request.Url;
        if (url.StartsWith(StandardWebTransport.ShippedPrefix, StringComparison.Ordinal))
        {
            return ReadFile(StandardWebTransport.ResolveShipped(url, Host));
        }

        if (url.StartsWith("file://", StringComparison.Ordinal))
        {
            return ReadFile(StandardWebTransport.LocalFilePath(url));
        }

        if (url == VersionUrl)
        {
            return new WebResponse(200, System.Text.Encoding.UTF8.GetBytes(VersionFileText ?? new JsonArray([.. Entries.Select(e => e?.DeepClone())]).ToJsonString()));
        }

        if (url == ServiceUrl + "get_status")
        {
            if (request.Method != "POST" || request.BodyText != "get_status" || !request.Headers.TryGetValue(HeaderName, out var value) || value != HeaderValue)
            {
                return new WebResponse(401, null, "HTTP/1.1 401 Unauthorized");
            }

            var status = Statuses[Math.Min(statusServed++, Statuses.Count - 1)];
            var answer = new JsonObject { ["Status"] = status, ["NoticeType"] = NoticeType, ["NoticeContent"] = NoticeContent };
            return new WebResponse(200, System.Text.Encoding.UTF8.GetBytes(answer.ToJsonString()));
        }

        // As a web server reads it: the path as the URL carries it once dot segments are folded, then unescaped.
        var resFolder = new Uri(ResUrl).AbsolutePath;
        if (url.StartsWith("http://res.test/", StringComparison.Ordinal) && new Uri(url).AbsolutePath is var served
            && served.StartsWith(resFolder, StringComparison.Ordinal))
        {
            var path = Uri.UnescapeDataString(served[resFolder.Length..]);
            if (path == VersionManager.LocalVersionFile)
            {
                return ServerList == null ? null : new WebResponse(200, System.Text.Encoding.ASCII.GetBytes(ServerList));
            }

            if (FailingFiles.Contains(path))
            {
                return WebResponse.Failed("Cannot connect to destination host");
            }

            return ServerFiles.TryGetValue(path, out var bytes) ? new WebResponse(200, bytes) : null;
        }

        return null;
    }

    private static WebResponse ReadFile(string? path) =>
        path != null && File.Exists(path) ? new WebResponse(200, File.ReadAllBytes(path)) : WebResponse.Failed($"Cannot find the file '{path}'", 404);

    private static void CopyDirectory(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}
