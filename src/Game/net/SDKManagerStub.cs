using Engine;
using Game.Config;

namespace Game.Net;

// Throwaway: the platform-bridge members the dispatcher calls, until the platform bridge provides them. Delete this
// file when SDKManager has these members; the calls then bind to them unchanged.

/// <summary>Stand-ins for platform-bridge members that the login answer and the answers of the profile call.</summary>
public static class SDKManagerStub
{
    extension(SDKManager manager)
    {
        /// <summary>Rebuilds the notice board from the session's notice entries.</summary>
        public void OpenNotice() => Log.Debug("SDKManager.OpenNotice (stand-in).");

        /// <summary>The diamonds of a store product.</summary>
        public uint ChargeNum(ChargeVo charge) => charge.Num;
    }
}
