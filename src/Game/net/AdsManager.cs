using System.Globalization;
using Engine;

namespace Game.Net;

/// <summary>Rewarded ads: a screen hands over its reward step and an analytics label, and the reward runs once the
/// player watched an ad to the end.</summary>
/// <remarks>
/// <para>Two SDKs serve ads: the video-ads SDK takes a share of the requests set in the version file (never in the
/// "CN" region), the mediation SDK the rest; with neither ready the waiting window "LoadingAds" opens and shows the
/// mediation ad as soon as one is there. The game's audio is muted while an ad plays.</para>
/// <para>One request at a time: a new request replaces the reward and label of the previous one. A request ends with
/// its first result, so its reward runs at most once, whatever the SDKs report later. The volume comes back with
/// every result, a failed show, a hidden ad and the waiting window's close.</para>
/// <para>Main thread only: the SDKs deliver their callbacks on it.</para>
/// </remarks>
public static class AdsManager
{
    /// <summary>The reward step of a request.</summary>
    public delegate void CallBack();

    /// <summary>The analytics event of every shown mediation ad, whatever its label.</summary>
    public const string TotalLabel = AnalyticsEventId.WatchAds_ALL;

    /// <summary>Appended to a label for the event of a watched ad.</summary>
    public const string CompletedSuffix = "---- 完成";

    /// <summary>The reward step of the request waiting for its result; none once it ran or the request ended.</summary>
    public static CallBack? callBack;

    /// <summary>The mediation SDK's rewarded placement id, from the platform settings.</summary>
    public static string placementId = "";

    /// <summary>Analytics label of the most recent request.</summary>
    public static string adsLabel = "";

    /// <summary>A request waits for its result.</summary>
    private static bool pending;

    /// <summary>Whether a request waits for the result of its ad.</summary>
    public static bool IsPending => pending;

    /// <summary>Starts both SDKs and asks the mediation SDK for a rewarded ad; called once by the start-up sequence.</summary>
    public static void Init()
    {
        var settings = PlatformServices.Settings;
        var video = PlatformServices.VideoAds;
        var mediation = PlatformServices.MediationAds;
        video.Init(settings.VideoAdsGameId);
        placementId = settings.MediationPlacementId;
        mediation.Start(settings.MediationAppId);
        mediation.RequestRewarded(placementId);
        mediation.SetRewardedListener(new MyRewardedListener());
        video.SetListener(new MyVideoAdsListener());
    }

    /// <summary>Shows a rewarded ad; <paramref name="callBack"/> runs once the ad was watched to the end.</summary>
    public static void WatchAds(CallBack? callBack, string adsLabel)
    {
        AdsManager.callBack = callBack;
        AdsManager.adsLabel = adsLabel;
        pending = true;

        if (TakesVideoAd())
        {
            PlatformServices.VideoAds.Show();
            SetVolume(0);
            return;
        }

        var mediation = PlatformServices.MediationAds;
        if (mediation.IsAvailable(placementId))
        {
            SetVolume(0);
            mediation.ShowRewarded(placementId);
            OutsideWorld.Current.ReportEvent(adsLabel, []);
            OutsideWorld.Current.ReportEvent(TotalLabel, []);
            return;
        }

        WindowRequests.Current.OpenTopWindow(WindowKey.LoadingAds, []);
    }

    /// <summary>The master audio volume (0 to 1) of the scene's listener; nothing without one.</summary>
    public static void SetVolume(float volume)
    {
        var listener = EngineHost.Current?.FindObjectOfType<AudioListener>(includeInactive: true);
        if (listener != null)
        {
            listener.Volume = volume;
        }
    }

    /// <summary>The result of the request's ad: the reward runs when the request still waits and the ad was watched.</summary>
    /// <remarks>Any result ends the request, so a later or repeated result grants nothing.</remarks>
    /// <returns>Whether the reward ran.</returns>
    internal static bool Reward(bool rewarded)
    {
        var reward = pending && rewarded;
        var step = callBack;
        pending = false;
        callBack = null;
        if (reward)
        {
            step?.Invoke();
        }
        else if (rewarded)
        {
            Log.Info("AdsManager: a reward arrived for no waiting request; nothing granted.");
        }

        return reward;
    }

    /// <summary>After an ad's result: the sound comes back and the waiting window closes (harmless when not open).</summary>
    internal static void AdOver()
    {
        SetVolume(1);
        WindowRequests.Current.CloseWindow(WindowKey.LoadingAds);
    }

    /// <summary>The video-ads share: switched on, an ad ready, the engine's draw below the share, not the "CN" region.</summary>
    private static bool TakesVideoAd()
    {
        var version = VersionManager.version;
        if (version.paramValue1 != "1" || !PlatformServices.VideoAds.IsReady())
        {
            return false;
        }

        var r = EngineTime.RandomRange(0, 10000);
        if (!int.TryParse(version.paramValue2, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var share))
        {
            Log.Warning("AdsManager: the video-ads share of the version file is not a number; no video ad.");
            return false;
        }

        return r < share && SDKManager.Instance?.region != "CN";
    }

    [ResetStatics]
    private static void Reset()
    {
        callBack = null;
        placementId = "";
        adsLabel = "";
        pending = false;
    }
}

/// <summary>The waiting window of an ad request: it polls the mediation SDK once a second and shows the first ad that
/// becomes available, one per opening.</summary>
public sealed class LoadingAds : Behaviour
{
    /// <summary>The waiting text.</summary>
    private const string WaitingText = "210474";

    /// <summary>The close control's caption.</summary>
    private const string CloseText = "210542";

    [BindNode]
    public Label loadingTxt = null!;

    /// <summary>The close control: the player gives up waiting, and the hero is free again.</summary>
    [BindNode]
    public Button closeBtn = null!;

    [BindNode]
    public Label closeTxt = null!;

    /// <summary>An ad was shown from this opening.</summary>
    public bool isShowing;

    /// <summary>Engine time in seconds of the next availability check.</summary>
    public float checkTime;

    protected override void OnCreated() => closeBtn.OnClick.AddListener(Close);

    protected override void OnShown()
    {
        isShowing = false;
        loadingTxt.Text = LanguageManager.GetText(WaitingText);
        closeTxt.Text = LanguageManager.GetText(CloseText);
    }

    protected override void OnFrame()
    {
        var now = (float)EngineTime.Time;
        if (now <= checkTime)
        {
            return;
        }

        checkTime = now + 1;
        var mediation = PlatformServices.MediationAds;
        if (isShowing || !mediation.IsAvailable(AdsManager.placementId))
        {
            return;
        }

        isShowing = true;
        AdsManager.SetVolume(0);
        mediation.ShowRewarded(AdsManager.placementId);
        OutsideWorld.Current.ReportEvent(AdsManager.adsLabel, []);
    }

    /// <summary>The close control: closes the window; the game's sound comes back.</summary>
    public void Close()
    {
        AdsManager.SetVolume(1);
        WindowRequests.Current.CloseWindow(WindowKey.LoadingAds);
    }
}

/// <summary>Receives the mediation SDK's rewarded-ad callbacks.</summary>
public sealed class MyRewardedListener : IRewardedAdListener
{
    public void OnShow(string placementId, string impressionData)
    {
    }

    public void OnClick(string placementId)
    {
    }

    /// <summary>The ad was closed: the sound comes back (its result may still follow).</summary>
    public void OnHide(string placementId) => AdsManager.SetVolume(1);

    /// <summary>The ad could not be shown: the sound comes back; the waiting window stays for the player to close.</summary>
    public void OnShowFailure(string placementId, string impressionData) => AdsManager.SetVolume(1);

    public void OnAvailable(string placementId)
    {
    }

    public void OnUnavailable(string placementId)
    {
    }

    /// <summary>The ad's result: a watched ad runs the request's reward and reports the completion.</summary>
    public void OnCompletion(string placementId, bool userRewarded)
    {
        if (AdsManager.Reward(userRewarded))
        {
            OutsideWorld.Current.ReportEvent(AdsManager.adsLabel + AdsManager.CompletedSuffix, []);
            OutsideWorld.Current.ReportEvent(AdsManager.TotalLabel + AdsManager.CompletedSuffix, []);
        }

        AdsManager.AdOver();
    }

    public void OnRequestStart(string placementId)
    {
    }
}

/// <summary>Receives the video-ads SDK's callbacks.</summary>
public sealed class MyVideoAdsListener : IVideoAdsListener
{
    public void OnAdsReady(string placementId)
    {
    }

    public void OnAdsDidError(string message)
    {
    }

    public void OnAdsDidStart(string placementId)
    {
    }

    /// <summary>The ad's result: only an ad watched to the end, neither skipped nor failed, rewards.</summary>
    public void OnAdsDidFinish(string placementId, VideoAdResult result)
    {
        AdsManager.Reward(result == VideoAdResult.Finished);
        AdsManager.AdOver();
    }
}
