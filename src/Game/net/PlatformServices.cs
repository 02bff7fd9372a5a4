using Engine;

namespace Game.Net;

/// <summary>The platform services the client uses: the activity, the six SDKs, the device and the browser.</summary>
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
    }
}
