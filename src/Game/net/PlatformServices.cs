using Engine;

namespace Game.Net;

/// <summary>The platform services the client uses: the activity, the six SDKs, the device, the browser and HTTP.</summary>
/// <remarks>
/// Desktop stand-ins built from the shipped platform settings unless something else is set; tests set recording fakes
/// or stand-ins with settings of their own. Main thread, except <see cref="Device"/> and <see cref="Settings"/>, which
/// only read.
/// </remarks>
public static class PlatformServices
{
    private static PlatformSettings? settings;
    private static IActivityBridge? activity;
    private static IGameServicesSdk? gameServices;
    private static ISocialSdk? social;
    private static IAttributionSdk? attribution;
    private static IAnalyticsSdk? analytics;
    private static IVideoAdsSdk? videoAds;
    private static IMediationAdsSdk? mediationAds;
    private static IDeviceInfo? device;
    private static IUrlOpener? urlOpener;
    private static IHttpPoster? http;

    public static PlatformSettings Settings
    {
        get => settings ??= PlatformSettings.LoadShipped();
        set => settings = value;
    }

    public static IActivityBridge Activity { get => activity ??= new DesktopActivity(Settings); set => activity = value; }

    public static IGameServicesSdk GameServices { get => gameServices ??= new DesktopGameServices(Settings); set => gameServices = value; }

    public static ISocialSdk Social { get => social ??= new DesktopSocial(); set => social = value; }

    public static IAttributionSdk Attribution { get => attribution ??= new DesktopAttribution(); set => attribution = value; }

    public static IAnalyticsSdk Analytics { get => analytics ??= new DesktopAnalytics(); set => analytics = value; }

    public static IVideoAdsSdk VideoAds { get => videoAds ??= new DesktopVideoAds(Settings); set => videoAds = value; }

    public static IMediationAdsSdk MediationAds { get => mediationAds ??= new DesktopMediationAds(Settings); set => mediationAds = value; }

    public static IDeviceInfo Device { get => device ??= new DesktopDevice(Settings); set => device = value; }

    public static IUrlOpener UrlOpener { get => urlOpener ??= new DesktopUrlOpener(); set => urlOpener = value; }

    public static IHttpPoster Http { get => http ??= new HttpClientPoster(TimeSpan.FromSeconds(Math.Max(1, Settings.HttpTimeoutSeconds))); set => http = value; }

    /// <summary>Desktop stand-ins answering from the given settings.</summary>
    public static void UseDesktop(PlatformSettings desktopSettings)
    {
        Reset();
        settings = desktopSettings;
    }

    [ResetStatics]
    private static void Reset()
    {
        settings = null;
        activity = null;
        gameServices = null;
        social = null;
        attribution = null;
        analytics = null;
        videoAds = null;
        mediationAds = null;
        device = null;
        urlOpener = null;
        http = null;
    }
}

/// <summary>HTTP POST over the runtime's HTTP client; the answer completes on a pool thread.</summary>
public sealed class HttpClientPoster(TimeSpan timeout) : IHttpPoster
{
    private static readonly HttpClient Client = new(new SocketsHttpHandler { UseProxy = false, PooledConnectionLifetime = TimeSpan.FromMinutes(2) })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    public HttpPost Post(string url, IReadOnlyDictionary<string, string> headers, byte[] body)
    {
        var answer = new HttpPost();
        _ = Run(answer, url, headers, body);
        return answer;
    }

    private async Task Run(HttpPost answer, string url, IReadOnlyDictionary<string, string> headers, byte[] body)
    {
        try
        {
            using var cancel = new CancellationTokenSource(timeout);
            using var request = new HttpRequestMessage(HttpMethod.Post, url) { Content = new ByteArrayContent(body) };
            foreach (var (name, value) in headers)
            {
                request.Headers.TryAddWithoutValidation(name, value);
            }

            using var response = await Client.SendAsync(request, cancel.Token).ConfigureAwait(false);
            var text = await response.Content.ReadAsStringAsync(cancel.Token).ConfigureAwait(false);
            var code = (int)response.StatusCode;
            answer.Complete(text, code >= 400 ? "HTTP/1.1 " + code.ToString(System.Globalization.CultureInfo.InvariantCulture) + " " + response.ReasonPhrase : "");
        }
        catch (OperationCanceledException)
        {
            answer.Complete("", "Request timeout");
        }
        catch (Exception e) when (e is HttpRequestException or InvalidOperationException or UriFormatException or IOException)
        {
            answer.Complete("", e.Message);
        }
    }
}
