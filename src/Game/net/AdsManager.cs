using Engine;

namespace Game.Net;

/// <summary>The rewarded-video ads of the client.</summary>
/// <remarks>Stand-in with the member start-up calls; no ad service is set up yet.</remarks>
public static class AdsManager
{
    /// <summary>Sets up the video-ad services and asks for the rewarded placement.</summary>
    public static void Init() => Log.Debug("AdsManager.Init: video ads are not built yet.");
}
