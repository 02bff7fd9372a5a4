using Engine;
using Google.Protobuf;
using VlPb;

namespace Game.Net;

/// <summary>The network client: owner of the game-server and room-server connections and the heart-beat thread.</summary>
/// <remarks>Stand-in with the members start-up calls; no connection is opened and no heart-beat thread runs yet.</remarks>
public sealed class NetManager
{
    private static NetManager? Instance_;

    /// <summary>Set by the shutdown at the end of the process.</summary>
    public bool isDestory;

    public static NetManager Instance => Instance_ ??= new NetManager();

    /// <summary>Called once in the manager start: will listen to the network events and start the heart beat.</summary>
    public void Init() => Log.Debug("NetManager.Init: the network client is not built yet.");

    /// <summary>Sends a message on the game-server connection; nothing happens while there is none.</summary>
    public void SendTcp1Message(MsgHead id, IMessage message) => Log.Debug($"NetManager.SendTcp1Message {id}: no connection yet.");

    /// <summary>Sends a message on the room-server connection; nothing happens while there is none.</summary>
    public void SendTcp2Message(MsgHead id, IMessage message) => Log.Debug($"NetManager.SendTcp2Message {id}: no connection yet.");

    /// <summary>Sends a message as one room-server datagram; nothing happens while there is no socket.</summary>
    public void SendUdp1Message(MsgHead id, IMessage message) => Log.Debug($"NetManager.SendUdp1Message {id}: no socket yet.");

    /// <summary>Called when the start-up object is destroyed: ends the heart beat and closes every socket.</summary>
    public void Shutdown() => isDestory = true;

    [ResetStatics]
    private static void Reset() => Instance_ = null;
}
