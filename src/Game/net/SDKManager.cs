using Engine;

namespace Game.Net;

/// <summary>The gateway to the platform: sign-in, the account login and the platform's services.</summary>
/// <remarks>Stand-in with the member start-up calls; no sign-in runs yet.</remarks>
public sealed class SDKManager : Singleton<SDKManager>
{
    /// <summary>Starts the platform sign-in, which leads to the account login.</summary>
    public bool Init()
    {
        Log.Debug("SDKManager.Init: platform sign-in is not built yet.");
        return true;
    }
}
