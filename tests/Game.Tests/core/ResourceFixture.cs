using Engine;
using Game.Core;

namespace Game.Tests.Core;

/// <summary>A stepped host whose resource server is a scripted transport serving bundles built in the test.</summary>
/// <remarks>
/// Every bundle is served from "http://res/" + its path (the lists of downloaded and shipped files are empty, so
/// every path resolves to the resource server). The manifest bundle is built from <see cref="Dependencies"/> the first
/// time it is asked for, so tests can add bundles and dependencies before the first load.
/// </remarks>
internal sealed class ResourceFixture : IDisposable
{
    public const string ResUrl = "http://res/";

    private readonly Dictionary<string, BundleWriter> served = new(StringComparer.Ordinal);

    public ResourceFixture()
    {
        Core = new CoreHost();
        Web = new ScriptedWebTransport { Handler = Serve };
        Core.Host.WebTransport = Web;
        VersionManager.version.resUrl = ResUrl;
    }

    public CoreHost Core { get; }

    public EngineHost Host => Core.Host;

    public ScriptedWebTransport Web { get; }

    /// <summary>Bundle path to the bundles it depends on, written into the manifest bundle.</summary>
    public List<(string Bundle, IEnumerable<string> Dependencies)> Dependencies { get; } = [];

    /// <summary>Paths whose fetch fails with a transport error.</summary>
    public HashSet<string> Failing { get; } = new(StringComparer.Ordinal);

    public ResourceManager Resources => ResourceManager.Instance!;

    /// <summary>The writer of a served bundle (the lower-case path, as the loader asks for it); made on first use.</summary>
    public BundleWriter Bundle(string path)
    {
        if (!served.TryGetValue(path, out var writer))
        {
            served[path] = writer = new BundleWriter();
        }

        return writer;
    }

    /// <summary>Adds a layout with one component of type T at its root.</summary>
    public ResourceFixture Layout<T>(string bundle, string name)
        where T : Behaviour
    {
        Bundle(bundle).AddLayout(name + ".layout.json", LayoutGenerator.Generate<T>(name));
        return this;
    }

    public int Fetches(string path) => Web.CountOf(ResUrl + path);

    public IReadOnlyList<string> FetchedPaths => [.. Web.Requests.Select(r => r.Url[ResUrl.Length..])];

    public void Step(int frames = 1) => Core.Step(frames);

    public void Dispose() => Core.Dispose();

    private WebResponse? Serve(ScriptedRequest request)
    {
        if (!request.Url.StartsWith(ResUrl, StringComparison.Ordinal))
        {
            return null;
        }

        var path = request.Url[ResUrl.Length..];
        if (Failing.Contains(path))
        {
            return WebResponse.Failed("Cannot connect to destination host");
        }

        if (path == ResourceManager.ManifestBundle)
        {
            return new WebResponse(200, BundleWriter.Manifest(Dependencies));
        }

        return served.TryGetValue(path, out var writer) ? new WebResponse(200, writer.ToBytes()) : null;
    }
}

/// <summary>A window root used as layout content in resource and window tests.</summary>
public sealed class PlainView : Behaviour
{
}
