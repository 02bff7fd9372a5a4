using System.Globalization;
using Engine;

namespace Game.Net;

// Desktop stand-ins of the platform services: they answer from the platform settings, a frame later as a platform
// would, and log what they are asked. Ids, tokens and keys never reach the log.

/// <summary>Runs a platform answer on the main thread in the next frame (at once when no host runs).</summary>
internal static class PlatformCallback
{
    public static void Post(Action answer)
    {
        var host = EngineHost.Current;
        if (host == null)
        {
            answer();
        }
        else
        {
            host.Post(answer);
        }
    }
}

/// <summary>Desktop activity: answers the login-region question from the settings and completes store purchases
/// through <see cref="DesktopStore"/>; the other store and installer calls are only logged.</summary>
public sealed class DesktopActivity(PlatformSettings settings) : IActivityBridge
{
    public void Call(string method, string? argument = null)
    {
        Log.Info($"Activity: {method}" + (argument == null ? "" : $" ({argument.Length} characters)"));
        switch (method)
        {
            case "LoginRegion":
                var answer = settings.DesktopLoginRegion;
                PlatformCallback.Post(() => SDKManager.Instance?.LoginRegion(answer));
                break;
            case "ShowTip":
                Log.Info("Activity tip: " + argument);
                break;
            case "PayItem":
                DesktopStore.Purchase(argument ?? "", settings.DesktopStoreKey);
                break;
        }
    }
}

/// <summary>Desktop sign-in: succeeds or fails as the settings say, with the settings' player id.</summary>
public sealed class DesktopGameServices(PlatformSettings settings) : IGameServicesSdk
{
    public string LocalPlayerId { get; private set; } = "";

    public void Configure(bool debugLogging) => Log.Info("GameServices: configure, debug log " + (debugLogging ? "on" : "off"));

    public void Authenticate(Action<bool> done)
    {
        var ok = settings.DesktopSignInSucceeds && settings.DesktopPlayerId.Length > 0;
        Log.Info("GameServices: authenticate -> " + (ok ? "signed in" : "refused"));
        PlatformCallback.Post(() =>
        {
            LocalPlayerId = ok ? settings.DesktopPlayerId : "";
            done(ok);
        });
    }
}

public sealed class DesktopSocial : ISocialSdk
{
    public void Init(Action initialised)
    {
        Log.Info("Social: init");
        PlatformCallback.Post(initialised);
    }

    public void ActivateApp() => Log.Info("Social: app activated");

    public void ShareLink(string contentUrl, string title, string description, string pictureUrl, Action<ShareResult?> done)
    {
        Log.Info("Social: share link " + contentUrl);
        PlatformCallback.Post(() => done(new ShareResult(Cancelled: false, Error: "", RawResult: "desktop")));
    }

    public void LogAppEvent(string eventId, float? valueToSum, IReadOnlyDictionary<string, object> parameters) =>
        Log.Info($"Social: app event {eventId} ({parameters.Count} parameters)");
}

public sealed class DesktopAttribution : IAttributionSdk
{
    public void SetDevKey(string devKey) => Log.Info("Attribution: developer key set");

    public void SetAppId(string packageId) => Log.Info("Attribution: app id " + packageId);

    public void Init(string devKey, string callbackObject) => Log.Info("Attribution: init, callbacks to " + callbackObject);

    public void SetCustomerUserId(string userId) => Log.Info("Attribution: customer user id set");

    public void TrackRichEvent(string eventId, IReadOnlyDictionary<string, string> parameters) =>
        Log.Info($"Attribution: event {eventId} ({parameters.Count} parameters)");
}

public sealed class DesktopAnalytics : IAnalyticsSdk
{
    public void Start(string appId, string channelId) => Log.Info("Analytics: start, channel " + channelId);

    public void OnEvent(string eventId, IReadOnlyDictionary<string, object> parameters) =>
        Log.Info($"Analytics: event {eventId} ({parameters.Count} parameters)");

    public void OnPurchase(string item, int number, double price) =>
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"Analytics: purchase {item} x{number} for {price}"));

    public void OnChargeRequest(string orderId, string iapId, double currencyAmount, string currencyType, double virtualCurrencyAmount, string paymentType) =>
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"Analytics: charge request {orderId} {iapId} {currencyAmount} {currencyType}"));

    public void OnChargeSuccess(string orderId) => Log.Info("Analytics: charge success " + orderId);

    public void SetAccount(string accountId) => Log.Info("Analytics: account set");
}

/// <summary>Desktop video ads: ready and rewarding as the settings say; a shown ad finishes in the next frame.</summary>
public sealed class DesktopVideoAds(PlatformSettings settings) : IVideoAdsSdk
{
    private IVideoAdsListener? listener;

    public void Init(string gameId) => Log.Info("VideoAds: init");

    public void SetListener(IVideoAdsListener adsListener) => listener = adsListener;

    public bool IsReady() => settings.DesktopAdsReady;

    public void Show()
    {
        Log.Info("VideoAds: show");
        var result = settings.DesktopAdsRewarded ? VideoAdResult.Finished : VideoAdResult.Skipped;
        PlatformCallback.Post(() => listener?.OnAdsDidFinish("desktop", result));
    }
}

/// <summary>Desktop mediation ads: available and rewarding as the settings say; a shown ad completes in the next frame.</summary>
public sealed class DesktopMediationAds(PlatformSettings settings) : IMediationAdsSdk
{
    private IRewardedAdListener? listener;

    public void Start(string appId) => Log.Info("MediationAds: start");

    public void RequestRewarded(string placementId) => Log.Info("MediationAds: request rewarded " + placementId);

    public void SetRewardedListener(IRewardedAdListener rewardedListener) => listener = rewardedListener;

    public bool IsAvailable(string placementId) => settings.DesktopAdsReady;

    public void ShowRewarded(string placementId)
    {
        Log.Info("MediationAds: show " + placementId);
        var rewarded = settings.DesktopAdsRewarded;
        PlatformCallback.Post(() => listener?.OnCompletion(placementId, rewarded));
    }
}

public sealed class DesktopDevice(PlatformSettings settings) : IDeviceInfo
{
    public string DeviceUniqueId => settings.DesktopDeviceId;

    public bool IsNetworkReachable => settings.DesktopNetworkReachable;
}

/// <summary>Desktop browser: logs the link instead of opening it.</summary>
public sealed class DesktopUrlOpener : IUrlOpener
{
    public void OpenURL(string url) => Log.Info("Browser: open " + url);
}
