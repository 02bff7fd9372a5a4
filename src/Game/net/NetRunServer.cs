using System.Runtime.CompilerServices;

namespace Game.Net;

/// <summary>The network layer's side of <see cref="IRunServer"/>: each call of the run's rules goes on, in the same
/// call, to the request builders or the connection manager, exactly as a caller of those would.</summary>
internal sealed class NetRunServer : IRunServer
{
#pragma warning disable CA2255 // Every host of the game assembly (program, tests, replay) sends the run's requests here.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Install() => RunServer.Install(new NetRunServer());

    public void SendLockStep(VlPb.LockInfo info) => NetSend.SendLockStep(info);

    public void RequestLockStep(uint frame) => NetSend.RequestLockStep(frame);

    public void SendClientUserInfo() => NetSend.SendClientUserInfo();

    public void CloseRoomConnections()
    {
        NetManager.Instance.CloseTcp2();
        NetManager.Instance.CloseUdp1();
    }

    public void GetItem(uint id, VlPb.LockType lockType) => NetSend.GetItem(id, lockType);

    public void GetSkillRecipe(uint id) => NetSend.GetSkillRecipe(id);

    public void GetKey(uint id) => NetSend.GetKey(id);
}
