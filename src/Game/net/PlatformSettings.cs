using System.Text.Json;
using Engine;

namespace Game.Net;

/// <summary>The platform settings: the service request header, the SDK keys, and what the desktop stand-ins answer.</summary>
/// <remarks>
/// Read from "platform.json" in the shipped data folder. The service header pair lives only here and in the service's
/// own settings; it is sent with every service request and never logged. A missing file gives empty values, which
/// the service refuses, and says so once in the log.
/// </remarks>
public sealed record PlatformSettings
{
    public const string FileName = "platform.json";

    /// <summary>Name of the one fixed request header of the service requests.</summary>
    public string ServiceHeaderName { get; init; } = "";

    /// <summary>Value of that header; never logged.</summary>
    public string ServiceHeaderValue { get; init; } = "";

    /// <summary>Seconds a service request (status, account login) may take, from send to its last byte, before it
    /// counts as failed; at least 1.</summary>
    public int HttpTimeoutSeconds { get => httpTimeoutSeconds; init => httpTimeoutSeconds = Math.Max(1, value); }

    private readonly int httpTimeoutSeconds = 15;

    /// <summary>The game-services SDK's own debug logging (development builds only: it prints the player id).</summary>
    public bool SignInDebugLog { get; init; }

    public string AttributionDevKey { get; init; } = "";

    public string AnalyticsAppId { get; init; } = "";

    public string PackageId { get; init; } = "";

    public string SharePictureUrl { get; init; } = "";

    public string VideoAdsGameId { get; init; } = "";

    public string MediationAppId { get; init; } = "";

    public string MediationPlacementId { get; init; } = "";

    /// <summary>Desktop: the player id that the sign-in gives; never logged.</summary>
    public string DesktopPlayerId { get; init; } = "";

    /// <summary>Desktop: whether the sign-in succeeds.</summary>
    public bool DesktopSignInSucceeds { get; init; } = true;

    /// <summary>Desktop: whether the network counts as reachable.</summary>
    public bool DesktopNetworkReachable { get; init; } = true;

    /// <summary>Desktop: the device id sent with the login request; never logged.</summary>
    public string DesktopDeviceId { get; init; } = "";

    /// <summary>Desktop: the activity's answer to the login-region question (sign text, "|", region code).</summary>
    public string DesktopLoginRegion { get; init; } = "";

    /// <summary>Desktop: whether a rewarded ad is ready, and whether watching it rewards.</summary>
    public bool DesktopAdsReady { get; init; }

    public bool DesktopAdsRewarded { get; init; } = true;

    /// <summary>Desktop: the key the store stand-in signs its receipts with; the game server's own setting must match.
    /// Never logged.</summary>
    public string DesktopStoreKey { get; init; } = "";

    private static readonly JsonSerializerOptions Options = new() { ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>Reads a settings file; a missing or broken file gives the defaults and a log line naming the file.</summary>
    public static PlatformSettings Load(string path)
    {
        try
        {
            return JsonSerializer.Deserialize<PlatformSettings>(File.ReadAllText(path), Options) ?? new PlatformSettings();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Warning($"Platform settings {path} could not be read ({e.GetType().Name}); the service requests carry no header.");
            return new PlatformSettings();
        }
    }

    /// <summary>The settings shipped with the program.</summary>
    public static PlatformSettings LoadShipped()
    {
        var folder = EngineHost.Current?.ShippedDataPath ?? Path.Combine(AppContext.BaseDirectory, "shipped");
        return Load(Path.Combine(folder, FileName));
    }

    /// <summary>The header map of a service request: the one fixed header, when it is set.</summary>
    public IReadOnlyDictionary<string, string> ServiceHeaders() =>
        ServiceHeaderName.Length == 0
            ? new Dictionary<string, string>()
            : new Dictionary<string, string>(StringComparer.Ordinal) { [ServiceHeaderName] = ServiceHeaderValue };

    /// <summary>Never shows the header value or the desktop ids (records print every member otherwise).</summary>
    public override string ToString() => $"PlatformSettings {{ ServiceHeaderName = {ServiceHeaderName}, (values hidden) }}";
}
