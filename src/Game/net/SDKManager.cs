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

    /// <summary>Asks the platform to install the package file at the path.</summary>
    public void InstallApk(string path) => Log.Info("SDKManager.InstallApk: the platform bridge would install " + path);

    /// <summary>Asks the platform to open the application's store page.</summary>
    public void OpenMarket() => Log.Info("SDKManager.OpenMarket: the platform bridge would open the store page.");

    /// <summary>The account switch; does nothing on this platform.</summary>
    public void SwitchUser(int choice)
    {
    }
}
