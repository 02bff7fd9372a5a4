namespace Game.Net;

public sealed partial class SDKManager
{
    /// <summary>Rebuilds the notice board from the session's notice entries.</summary>
    /// <remarks>The notice board is a screen not built yet; until then this only logs that it was asked.</remarks>
    public void OpenNotice() => Engine.Log.Debug("SDKManager.OpenNotice: the notice board is not built yet.");
}
