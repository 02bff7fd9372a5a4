/*
 * Implements the platform service interfaces in one object, so a test reads calls to different
 * services in the one order they were made. A test sets the scripted state, calls Install, runs
 * the client code and then checks the call texts, whose prefix names the service. Sign-in and
 * share callbacks and the ad listeners are held until the test invokes them. Event parameters are
 * not in the texts but in a separate list per service. Nothing is locked, so calls and checks
 * belong on one thread.
 */
namespace Game.Net;

/// <summary>Recording fakes of every platform service, for tests: each call is kept as text, answers are scripted.</summary>
/// <remarks>
/// Nothing answers on its own: a test completes a sign-in, a share or an ad when it chooses, through the
/// pending callbacks. <see cref="Install"/> puts all of them into <see cref="PlatformServices"/>.
/// </remarks>
public sealed class RecordingPlatform : IActivityBridge, IGameServicesSdk, ISocialSdk, IAttributionSdk, IAnalyticsSdk,
    IVideoAdsSdk, IMediationAdsSdk, IDeviceInfo, IUrlOpener
{
    private readonly List<string> calls = [];

    /// <summary>Every call, in order, as "Kind.Method(arguments)".</summary>
    public IReadOnlyList<string> Calls => calls;

    /// <summary>
    /// Handed over by Install: an object assigned here afterwards reaches PlatformServices only
    /// through another Install.
    /// </summary>
    public PlatformSettings Settings { get; set; } = new() { ServiceHeaderName = "X-Test", ServiceHeaderValue = "test-value" };

    /// <summary>
    /// Empty until a sign-in succeeds; CompleteSignIn overwrites it, and a failed sign-in empties
    /// it again.
    /// </summary>
    public string LocalPlayerId { get; set; } = "";

    /// <summary>
    /// NetSend.LoginUser reads this through PlatformServices.Device for the login request's device
    /// id.
    /// </summary>
    public string DeviceUniqueId { get; set; } = "device-under-test";

    public bool IsNetworkReachable { get; set; } = true;

    /// <summary>
    /// The one answer to both IsReady and IsAvailable, whatever the placement; neither query is
    /// recorded in the calls.
    /// </summary>
    public bool AdReady { get; set; }

    public List<Action<bool>> PendingSignIns { get; } = [];

    /// <summary>
    /// The test picks a callback, invokes it with a result or null, and removes it itself; nothing
    /// here takes entries out.
    /// </summary>
    public List<Action<ShareResult?>> PendingShares { get; } = [];

    /// <summary>
    /// Holds the caller's dictionary itself, not a copy, so a change made to it after the call
    /// shows here too.
    /// </summary>
    public List<(string EventId, IReadOnlyDictionary<string, object> Parameters)> AnalyticsEvents { get; } = [];

    public List<(string EventId, IReadOnlyDictionary<string, string> Parameters)> AttributionEvents { get; } = [];

    public List<(string EventId, IReadOnlyDictionary<string, object> Parameters)> SocialEvents { get; } = [];

    /// <summary>
    /// Null until SetListener is called; a later listener replaces the earlier one. The test raises
    /// ad outcomes by calling it.
    /// </summary>
    public IVideoAdsListener? VideoListener { get; private set; }

    public IRewardedAdListener? RewardedListener { get; private set; }

    public void Install()
    {
        PlatformServices.Settings = Settings;
        PlatformServices.Activity = this;
        PlatformServices.GameServices = this;
        PlatformServices.Social = this;
        PlatformServices.Attribution = this;
        PlatformServices.Analytics = this;
        PlatformServices.VideoAds = this;
        PlatformServices.MediationAds = this;
        PlatformServices.Device = this;
        PlatformServices.UrlOpener = this;
    }

    /// <summary>
    /// Matches the start of the text, case-sensitively: "Analytics.OnCharge" counts both charge
    /// requests and charge successes, while "Analytics.OnChargeSuccess(" counts the latter alone.
    /// </summary>
    public int Count(string prefix) => calls.Count(c => c.StartsWith(prefix, StringComparison.Ordinal));

    /// <summary>
    /// A null argument leaves the parentheses empty, so it reads the same as an empty string.
    /// </summary>
    public void Call(string method, string? argument = null) => calls.Add($"Activity.{method}({argument})");

    public void Configure(bool debugLogging) => calls.Add($"GameServices.Configure({debugLogging})");

    public void Authenticate(Action<bool> done)
    {
        calls.Add("GameServices.Authenticate()");
        PendingSignIns.Add(done);
    }

    /// <summary>Answers the oldest pending sign-in.</summary>
    public void CompleteSignIn(bool success, string playerId = "player-under-test")
    {
        // Throws when no sign-in is pending. The entry is removed and the player id set before the
        // callback runs, so the callback sees the new id and may start another sign-in, which
        // queues as a new entry.
        var done = PendingSignIns[0];
        PendingSignIns.RemoveAt(0);
        LocalPlayerId = success ? playerId : "";
        done(success);
    }

    public void Init(Action initialised)
    {
        calls.Add("Social.Init()");
        // Runs before Init returns, unlike the sign-in and share callbacks, which wait for the
        // test.
        initialised();
    }

    public void ActivateApp() => calls.Add("Social.ActivateApp()");

    public void ShareLink(string contentUrl, string title, string description, string pictureUrl, Action<ShareResult?> done)
    {
        calls.Add($"Social.ShareLink({contentUrl},{title},{description},{pictureUrl})");
        PendingShares.Add(done);
    }

    public void LogAppEvent(string eventId, float? valueToSum, IReadOnlyDictionary<string, object> parameters)
    {
        // The text carries the event id alone; valueToSum is kept neither here nor in
        // SocialEvents.
        calls.Add($"Social.LogAppEvent({eventId})");
        SocialEvents.Add((eventId, parameters));
    }

    public void SetDevKey(string devKey) => calls.Add($"Attribution.SetDevKey({devKey})");

    public void SetAppId(string packageId) => calls.Add($"Attribution.SetAppId({packageId})");

    public void Init(string devKey, string callbackObject) => calls.Add($"Attribution.Init({devKey},{callbackObject})");

    public void SetCustomerUserId(string userId) => calls.Add($"Attribution.SetCustomerUserId({userId})");

    public void TrackRichEvent(string eventId, IReadOnlyDictionary<string, string> parameters)
    {
        calls.Add($"Attribution.TrackRichEvent({eventId})");
        AttributionEvents.Add((eventId, parameters));
    }

    public void Start(string appId, string channelId) => calls.Add($"Analytics.Start({appId},{channelId})");

    public void OnEvent(string eventId, IReadOnlyDictionary<string, object> parameters)
    {
        calls.Add($"Analytics.OnEvent({eventId})");
        AnalyticsEvents.Add((eventId, parameters));
    }

    /// <summary>
    /// Invariant formatting keeps the text equal on every machine: a price of 0.99 is written
    /// "0.99", also where the culture uses a decimal comma.
    /// </summary>
    public void OnPurchase(string item, int number, double price) => calls.Add(FormattableString.Invariant($"Analytics.OnPurchase({item},{number},{price})"));

    public void OnChargeRequest(string orderId, string iapId, double currencyAmount, string currencyType, double virtualCurrencyAmount, string paymentType) =>
        calls.Add(FormattableString.Invariant($"Analytics.OnChargeRequest({orderId},{iapId},{currencyAmount},{currencyType},{virtualCurrencyAmount},{paymentType})"));

    public void OnChargeSuccess(string orderId) => calls.Add($"Analytics.OnChargeSuccess({orderId})");

    public void SetAccount(string accountId) => calls.Add($"Analytics.SetAccount({accountId})");

    /// <summary>
    /// Implemented explicitly, so it is callable only through IVideoAdsSdk, not on a
    /// RecordingPlatform variable.
    /// </summary>
    void IVideoAdsSdk.Init(string gameId) => calls.Add($"VideoAds.Init({gameId})");

    public void SetListener(IVideoAdsListener listener)
    {
        calls.Add("VideoAds.SetListener()");
        VideoListener = listener;
    }

    public bool IsReady() => AdReady;

    /// <summary>
    /// Only records: AdReady is not consulted and the listener hears nothing until the test calls
    /// it.
    /// </summary>
    public void Show() => calls.Add("VideoAds.Show()");

    void IMediationAdsSdk.Start(string appId) => calls.Add($"MediationAds.Start({appId})");

    public void RequestRewarded(string placementId) => calls.Add($"MediationAds.RequestRewarded({placementId})");

    public void SetRewardedListener(IRewardedAdListener listener)
    {
        calls.Add("MediationAds.SetRewardedListener()");
        RewardedListener = listener;
    }

    public bool IsAvailable(string placementId) => AdReady;

    public void ShowRewarded(string placementId) => calls.Add($"MediationAds.ShowRewarded({placementId})");

    public void OpenURL(string url) => calls.Add($"Browser.OpenURL({url})");
}
