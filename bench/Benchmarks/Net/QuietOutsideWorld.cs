using Game.Net;
using VlPb;

namespace Benchmarks.Net;

/// <summary>An outside world that does nothing, so a benchmark measures the client's own work and keeps no record
/// that grows with its iterations.</summary>
internal sealed class QuietOutsideWorld : IOutsideWorld
{
    public static void Install() => OutsideWorld.Current = new QuietOutsideWorld();

    public void RequestSent(int id, object message)
    {
    }

    public void ConnectRoomServer(string ip, int port, bool rejoin)
    {
    }

    public void ReLogin()
    {
    }

    public void ReportEvent(string name, string[] values)
    {
    }

    public void Purchase(string item, uint cost)
    {
    }

    public void PlaySound(string clip)
    {
    }

    public void ShowLoadingNotice(uint show, NoticeType type, string title, string text)
    {
    }

    public void Quit()
    {
    }

    public void LivenessTaskReported(int type, uint taskValue, uint paramValue, int muiltyType)
    {
    }

    public void FunnyTaskReported(int type, uint taskValue, uint paramValue, int muiltyType)
    {
    }

    public void OperationReported(uint type, uint taskValue, uint paramValue3, uint power)
    {
    }
}
