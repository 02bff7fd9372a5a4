using Engine;
using Google.Protobuf;
using VlPb;

namespace Game.Net;

/// <summary>The network client: owner of the game-server and room-server connections and the heart-beat thread.</summary>
/// <remarks>Stand-in: no connection is opened and no heart-beat thread runs; what would leave the device is recorded.</remarks>
public sealed class NetManager
{
    private static NetManager? Instance_;

    /// <summary>What was sent, in order: message id and the message or argument.</summary>
    public static readonly List<(int Id, object Message)> sent = [];

    /// <summary>Set by the shutdown at the end of the process.</summary>
    public bool isDestory;

    public static NetManager Instance => Instance_ ??= new NetManager();

    /// <summary>Called once in the manager start: will listen to the network events and start the heart beat.</summary>
    public void Init() => Log.Debug("NetManager.Init: the network client is not built yet.");

    public void SendTcp1Message(MsgHead id, IMessage message) => Record((int)id, message);

    public void SendTcp2Message(MsgHead id, IMessage message) => Record((int)id, message);

    public void SendUdp1Message(MsgHead id, IMessage message) => Record((int)id, message);

    public void CloseTcp2() => Record(-2, "CloseTcp2");

    public void CloseUdp1() => Record(-1, "CloseUdp1");

    /// <summary>Called when the start-up object is destroyed: ends the heart beat and closes every socket.</summary>
    public void Shutdown() => isDestory = true;

    internal static void Record(int id, object message) => sent.Add((id, message));

    [ResetStatics]
    private static void Reset()
    {
        Instance_ = null;
        sent.Clear();
    }
}
