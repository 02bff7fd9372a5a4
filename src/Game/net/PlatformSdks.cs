namespace Game.Net;

// The outside services the client reaches through the platform bridge. Each has a desktop stand-in that answers from
// the platform settings and logs what it is asked (never a token, a device id or a player id), and a recording fake
// for tests. Callbacks of every implementation arrive on the main thread.

/// <summary>The Android activity: calls by method name with at most one text argument; answers come back as callbacks.</summary>
public interface IActivityBridge
{
    void Call(string method, string? argument = null);
}

/// <summary>The game-services sign-in SDK: authenticates the local player and gives the player id.</summary>
public interface IGameServicesSdk
{
    /// <summary>Default client configuration, debug logging on or off, and this SDK as the active social platform.</summary>
    void Configure(bool debugLogging);

    void Authenticate(Action<bool> done);

    /// <summary>The signed-in player's id; empty before a successful sign-in.</summary>
    string LocalPlayerId { get; }
}

/// <summary>The result of a link share of the social-network SDK.</summary>
public sealed record ShareResult(bool Cancelled, string Error, string RawResult);

/// <summary>The social-network SDK: initialisation, link sharing and app events.</summary>
public interface ISocialSdk
{
    void Init(Action initialised);

    void ActivateApp();

    void ShareLink(string contentUrl, string title, string description, string pictureUrl, Action<ShareResult?> done);

    void LogAppEvent(string eventId, float? valueToSum, IReadOnlyDictionary<string, object> parameters);
}

/// <summary>The attribution SDK.</summary>
public interface IAttributionSdk
{
    void SetDevKey(string devKey);

    void SetAppId(string packageId);

    void Init(string devKey, string callbackObject);

    void SetCustomerUserId(string userId);

    void TrackRichEvent(string eventId, IReadOnlyDictionary<string, string> parameters);
}

/// <summary>The game-analytics SDK.</summary>
public interface IAnalyticsSdk
{
    void Start(string appId, string channelId);

    void OnEvent(string eventId, IReadOnlyDictionary<string, object> parameters);

    void OnPurchase(string item, int number, double price);

    void OnChargeRequest(string orderId, string iapId, double currencyAmount, string currencyType, double virtualCurrencyAmount, string paymentType);

    void OnChargeSuccess(string orderId);

    void SetAccount(string accountId);
}

/// <summary>The result of a rewarded video of the video-ads SDK.</summary>
public enum VideoAdResult
{
    Failed = 0,
    Skipped = 1,
    Finished = 2,
}

/// <summary>Receives the video-ads SDK's results.</summary>
public interface IVideoAdsListener
{
    void OnAdsReady(string placementId);

    void OnAdsDidError(string message);

    void OnAdsDidStart(string placementId);

    void OnAdsDidFinish(string placementId, VideoAdResult result);
}

/// <summary>The rewarded-video ads SDK.</summary>
public interface IVideoAdsSdk
{
    void Init(string gameId);

    void SetListener(IVideoAdsListener listener);

    bool IsReady();

    void Show();
}

/// <summary>Receives the ad-mediation SDK's rewarded-ad callbacks.</summary>
public interface IRewardedAdListener
{
    void OnShow(string placementId, string impressionData);

    void OnClick(string placementId);

    void OnHide(string placementId);

    void OnShowFailure(string placementId, string impressionData);

    void OnAvailable(string placementId);

    void OnUnavailable(string placementId);

    void OnCompletion(string placementId, bool userRewarded);

    void OnRequestStart(string placementId);
}

/// <summary>The ad-mediation SDK with a rewarded placement.</summary>
public interface IMediationAdsSdk
{
    void Start(string appId);

    void RequestRewarded(string placementId);

    void SetRewardedListener(IRewardedAdListener listener);

    bool IsAvailable(string placementId);

    void ShowRewarded(string placementId);
}

/// <summary>What the device tells about itself.</summary>
public interface IDeviceInfo
{
    /// <summary>The device's unique id: sent with the login request, never logged.</summary>
    string DeviceUniqueId { get; }

    bool IsNetworkReachable { get; }
}

/// <summary>Opens a link in the system browser.</summary>
public interface IUrlOpener
{
    void OpenURL(string url);
}
