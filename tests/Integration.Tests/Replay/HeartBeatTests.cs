using DevServer;
using Game.Core;
using Game.Net;
using Game.Startup;
using VlPb;
using Program = Client.Program;

namespace Integration.Tests.Replay;

/// <summary>The heart beat goes by the wall clock, so its answers arrive at frames no run can fix: nothing they change
/// may reach the run-state hash. A seeded stepped run whose heart-beat thread sends a heart beat every couple of
/// milliseconds from the login on writes the hash log of the same run without heart beats.</summary>
public sealed class HeartBeatTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "heart-beat-" + Guid.NewGuid().ToString("N"));

    public HeartBeatTests() => Directory.CreateDirectory(root);

    public void Dispose()
    {
        GameStatics.ResetAll();
        Directory.Delete(root, recursive: true);
    }

    private string At(string name) => Path.Combine(root, name);

    private (int Code, string Err, int HeartBeats) Run(string name, IHeartBeatPacer pacer)
    {
        GameStatics.ResetAll();
        NetManager.HeartBeatPacer = pacer;
        DevServerHost? server = null;
        var stderr = new StringWriter();
        var code = Program.Run(
            ["--frames", "1500", "--seed", "11", "--new-account", "--input-script", Path.Combine(MatchReplayContent.Root, "content", "input", "tutorial-start.txt"),
             "--data-dir", At(name + "-data"), "--hash-log", At(name + ".log")],
            TextWriter.Null, stderr, playing: new Client.PlayHooks(DevServerStarted: s => server = s));
        var beats = server?.Game?.CountReceived(MsgHead.MsgIdC2SHeartBeat) ?? -1;
        GameStatics.ResetAll();
        return (code, stderr.ToString(), beats);
    }

    [Fact]
    public void HeartBeatAnswersAtAnyFrameLeaveTheHashLogAsItIs()
    {
        var quiet = Run("quiet", new NoRounds());
        var beating = Run("beating", new EveryFewMilliseconds());
        Assert.True(quiet.Code == 0, quiet.Err);
        Assert.True(beating.Code == 0, beating.Err);
        Assert.Equal(0, quiet.HeartBeats);
        Assert.True(beating.HeartBeats > 100, $"{beating.HeartBeats} heart beats reached the game server");
        Assert.DoesNotContain("repeat", beating.Err, StringComparison.Ordinal);
        Assert.Equal(File.ReadAllLines(At("quiet.log")), File.ReadAllLines(At("beating.log")));
    }

    /// <summary>No rounds: the thread waits for the stop.</summary>
    private sealed class NoRounds : IHeartBeatPacer
    {
        public bool WaitNextRound(WaitHandle stop)
        {
            stop.WaitOne();
            return false;
        }
    }

    /// <summary>A heart beat on the logged-in game-server connection every two milliseconds, whatever the server clock.</summary>
    private sealed class EveryFewMilliseconds : IHeartBeatPacer
    {
        public bool WaitNextRound(WaitHandle stop)
        {
            if (stop.WaitOne(2))
            {
                return false;
            }

            if (NetManager.canTcp1HeartBeat)
            {
                NetSend.Tcp1HeartBeat();
            }

            return true;
        }
    }
}
