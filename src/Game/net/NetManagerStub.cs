using Engine;

namespace Game.Net;

// Throwaway: the connection-manager members the login answer uses, until the connection manager provides them.
// Delete this file when NetManager has these members; the calls then bind to them unchanged.

/// <summary>Stand-ins for connection-manager members that the login answer uses.</summary>
public static class NetManagerStub
{
    private static bool tcp1HeartBeat;

    extension(NetManager manager)
    {
        /// <summary>Heart beats may go out on the game-server connection (set by an accepted login answer).</summary>
        public bool canTcp1HeartBeat
        {
            get => tcp1HeartBeat;
            set => tcp1HeartBeat = value;
        }

        /// <summary>Opens the room-server connection; with <paramref name="reconnect"/> the join rejoins a running match.</summary>
        public void ConnectTcp2(string ip, int port, bool reconnect) =>
            Log.Debug($"NetManager.ConnectTcp2 (stand-in): no room-server connection yet (rejoin {reconnect}).");
    }

    [ResetStatics]
    private static void Reset() => tcp1HeartBeat = false;
}
