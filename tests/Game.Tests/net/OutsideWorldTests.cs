using Game.Core;
using Game.Net;
using Game.Shell;
using Game.Startup;

namespace Game.Tests.Net;

/// <summary>The one seam tests look on through: the program's world after a reset, and a recording world that passes
/// each call on when it is given the world to pass to (a test that keeps the real connections).</summary>
public sealed class OutsideWorldTests : GameTest
{
    [Fact]
    public void AResetPutsTheProgramsWorldBack()
    {
        GameStatics.ResetAll();

        Assert.IsType<ProgramOutsideWorld>(OutsideWorld.Current);
    }

    [Fact]
    public void ARecordingWorldGivenAnotherRecordsEachCallAndPassesItOn()
    {
        var inner = new RecordingOutsideWorld();
        var outer = new RecordingOutsideWorld(inner);

        outer.RequestSent(NetChannel.Tcp2, -2, "CloseTcp2");
        outer.ConnectRoomServer("10.0.0.8", 7100, true);
        outer.ReportEvent("移除诅咒", ["k", "v"]);
        outer.Purchase("解锁道具", 50);
        outer.Quit();
        outer.LivenessTaskReported(10600, 1, 0, -1);
        outer.OperationReported(101, 15, 0, 1500);

        Assert.Equal(
            ["connectRoomServer 10.0.0.8:7100 True", "reportEvent 移除诅咒 [k,v]", "purchase 解锁道具 50", "quitApplication", "livenessProgress 10600 1 0 -1"],
            inner.Calls);
        Assert.Equal(inner.Calls, outer.Calls);
        Assert.Equal([(NetChannel.Tcp2, -2, (object)"CloseTcp2")], inner.Sent);
        Assert.Equal([(101u, 15u, 0u, 1500u)], inner.OperationReports);
        Assert.Equal(inner.Events, outer.Events);
    }
}
