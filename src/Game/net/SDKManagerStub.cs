using Engine;

namespace Game.Net;

// Throwaway: the platform-bridge members the dispatcher calls, until the platform bridge provides them. Delete this
// file when SDKManager has these members; the calls then bind to them unchanged.

/// <summary>Stand-in for the notice board of the platform bridge, which the notice answer calls.</summary>
public static class SDKManagerStub
{
    extension(SDKManager manager)
    {
        /// <summary>Rebuilds the notice board from the session's notice entries.</summary>
        public void OpenNotice() => Log.Debug("SDKManager.OpenNotice (stand-in).");
    }
}
