using Client;
using Game.Net;

namespace Integration.Tests.Account;

/// <summary>The stepped run's wait for the in-process game server's answers, asked every frame.</summary>
public sealed class AnswerWaitTests : AccountSession
{
    [Fact]
    public void TheWaitFindsTheClientsConnectionAndAllocatesNothingAFrame()
    {
        var game = service.Game!;
        var port = NetManager.Instance.socketTpcClient1!.LocalPort;
        Assert.NotNull(game.CountsFor(port));
        Assert.Null(game.CountsFor(0));

        // Settled after the login: nothing is on its way, so no frame waits.
        var wait = new AnswerWait(game, host, TimeSpan.FromMinutes(1));
        Assert.False(wait.Awaited());

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++)
        {
            wait.Awaited();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
