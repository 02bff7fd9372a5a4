using DevServer.Game;
using Engine;
using Game.Net;

namespace Client;

/// <summary>A stepped run's wait for the in-process game server: the next frame begins once the server has dealt with
/// every message the client sent on its connection and every frame it wrote there has reached the client's queue, so
/// an answer takes effect in the frame after its request however long the server or the machine took.</summary>
/// <remarks>
/// The server's own counts say what it has read and written on the connection, so everything an answer brings (the
/// answer and the notices written with it) is waited for; a message that has no answer (a run snapshot, a play report,
/// <see cref="NetManager.Unanswered"/>) holds nothing up, as the server answers its messages in order and need only have
/// dealt with the last one that may be answered. The wait is bounded: when the bound runs out first, the run
/// says once on the log that it no longer repeats, and from which frame, and steps on; it waits again once anything
/// moves. What the server writes on the connection of its own (not as part of an answer to this client) comes when
/// it comes, so the run says once, when the first such frame is let in, that it need not repeat from there. A
/// connection that is not up has nothing on its way. Main thread (the stepping loop).
/// </remarks>
public sealed class AnswerWait(GameServer server, EngineHost host, TimeSpan bound)
{
    private readonly System.Diagnostics.Stopwatch waiting = new();
    private (int Port, long Sent, long Received, ConnectionCounts Counts)? givenUp;
    private bool saidGivenUp;
    private bool saidPushed;

    /// <summary>Whether the next frame should still wait: something is on its way between the client and the
    /// server, inside the bound.</summary>
    public bool Awaited()
    {
        var connection = NetManager.Instance.socketTpcClient1;
        if (connection is not { IsConnected: true } || connection.LocalPort == 0)
        {
            waiting.Reset();
            return false;
        }

        var port = connection.LocalPort;
        var sent = connection.FramesSent;
        var awaited = connection.FramesAwaited;
        var received = connection.FramesReceived;
        var counts = server.CountsFor(port);
        if (counts is { } c && c.Pushed > 0 && !saidPushed && c.Written == received)
        {
            saidPushed = true;
            Log.Warning($"Client: the game server wrote a message of its own (no answer to this client's requests), let in before rendered frame {host.FrameCount + 1} (logic frame {Game.Sim.GameLogic.gameLogicFrame}); from there this run need not repeat.");
        }

        // The connection is made before the server has taken it in: nothing was sent, so nothing is owed.
        // A message that has no answer need not have been read: what the server owes is written once it has dealt
        // with the last message that may be answered.
        var settled = counts is { } n ? n.Handled >= awaited && n.Written == received : awaited == 0;
        if (settled)
        {
            waiting.Reset();
            givenUp = null;
            return false;
        }

        var now = (port, sent, received, counts ?? default);
        if (givenUp == now)
        {
            return false;
        }

        if (!waiting.IsRunning)
        {
            waiting.Restart();
        }

        if (waiting.Elapsed < bound)
        {
            return true;
        }

        waiting.Reset();
        givenUp = now;
        if (!saidGivenUp)
        {
            saidGivenUp = true;
            var done = counts is { } d ? $"{d.Handled} of {sent} messages dealt with, {received} of {d.Written} frames arrived" : $"the connection not yet taken in, {sent} messages sent";
            Log.Warning($"Client: the game server did not settle within {bound.TotalSeconds:0} s ({done}); stepping on from rendered frame {host.FrameCount + 1} (logic frame {Game.Sim.GameLogic.gameLogicFrame}) without it, so from there this run will not repeat.");
        }

        return false;
    }
}
