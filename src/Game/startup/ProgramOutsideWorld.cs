using Engine;
using VlPb;

namespace Game.Startup;

/// <summary>The program's outside world: the connection manager, the platform bridge, analytics, the audio, the loading
/// screen and the engine host; each does nothing while its owner does not exist (a headless session).</summary>
public sealed class ProgramOutsideWorld : IOutsideWorld
{
    /// <summary>Nothing: the connections send on their own, nobody looks on.</summary>
    public void RequestSent(NetChannel channel, int id, object message)
    {
    }

    public void ConnectRoomServer(string ip, int port, bool rejoin) => NetManager.Instance.ConnectTcp2(ip, port, rejoin);

    public void ReLogin() => SDKManager.Instance?.ReLogin();

    public void ReportEvent(string name, string[] values) => ReportManager.Instance?.ReportEvent(name, [.. values]);

    public void Purchase(string item, uint cost) => ReportManager.Instance?.Purchase(item, 1, cost);

    public void PlaySound(string clip) => AudioManager.Instance?.Play(clip);

    public void ShowLoadingNotice(uint show, NoticeType type, string title, string text) =>
        Loading.Instance?.ShowNotice(show, (uint)type, title, text);

    public void Quit() => EngineHost.Current?.Quit();

    /// <summary>Nothing: the reporter itself sends what counts.</summary>
    public void LivenessTaskReported(int type, uint taskValue, uint paramValue, int muiltyType)
    {
    }

    /// <summary>Nothing, as <see cref="LivenessTaskReported"/>.</summary>
    public void FunnyTaskReported(int type, uint taskValue, uint paramValue, int muiltyType)
    {
    }

    /// <summary>Nothing, as <see cref="LivenessTaskReported"/>.</summary>
    public void OperationReported(uint type, uint taskValue, uint paramValue3, uint power)
    {
    }
}
