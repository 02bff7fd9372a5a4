using Game.Core;
using Game.Net;
using Google.Protobuf;
using VlPb;

namespace Benchmarks.Net;

/// <summary>An outside world that does nothing, so a benchmark measures the client's own work and keeps no record
/// that grows with its iterations; given a request handler, it hands each request to it (the cost of what the
/// connection would do with it).</summary>
internal sealed class QuietOutsideWorld(Action<IMessage>? onRequest = null) : IOutsideWorld
{
    public static void Install() => OutsideWorld.Current = new QuietOutsideWorld();

    public void RequestSent(NetChannel channel, int id, object message)
    {
        if (onRequest != null && message is IMessage request)
        {
            onRequest(request);
        }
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
