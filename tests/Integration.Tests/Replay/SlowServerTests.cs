using DevServer;
using Game.Core;
using Game.Startup;
using Program = Client.Program;

namespace Integration.Tests.Replay;

/// <summary>A stepped run repeats however slowly the machine answers: a game server that takes its time over the login
/// (as a loaded machine's does) gives the run that an idle one gives.</summary>
public sealed class SlowServerTests : IDisposable
{
    /// <summary>Longer than the few seconds a stepped run once waited for the login answer before it stepped on.</summary>
    private static readonly TimeSpan SlowLogin = TimeSpan.FromSeconds(6);

    private readonly string root = Path.Combine(Path.GetTempPath(), "slow-server-" + Guid.NewGuid().ToString("N"));

    public SlowServerTests() => Directory.CreateDirectory(root);

    public void Dispose()
    {
        GameStatics.ResetAll();
        Directory.Delete(root, recursive: true);
    }

    private string At(string name) => Path.Combine(root, name);

    private (int Code, string Out, string Err) Run(string name, Action<DevServerHost>? slow = null)
    {
        GameStatics.ResetAll();
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = Program.Run(
            ["--frames", "400", "--seed", "5", "--data-dir", At(name + "-data"), "--hash-log", At(name + ".log")],
            stdout, stderr, CancellationToken.None, new Client.PlayHooks(DevServerStarted: slow));
        GameStatics.ResetAll();
        return (code, stdout.ToString(), stderr.ToString());
    }

    [Fact]
    public void ALoginAnswerThatComesLateLandsInTheFrameOfOneThatComesAtOnce()
    {
        var idle = Run("idle");
        Assert.True(idle.Code == 0, idle.Err);

        // The stand-in makes the account's profile at its first login, before it answers: held there, the answer
        // comes late while everything else stays as it was.
        var slow = Run("slow", server =>
        {
            var make = server.Game!.ProfileFor;
            server.Game.ProfileFor = (user, time) =>
            {
                Thread.Sleep(SlowLogin);
                return make(user, time);
            };
        });
        Assert.True(slow.Code == 0, slow.Err);
        Assert.Contains("login of account", slow.Err, StringComparison.Ordinal);
        Assert.DoesNotContain("stepping on without it", slow.Err, StringComparison.Ordinal);
        Assert.Equal(File.ReadAllLines(At("idle.log")), File.ReadAllLines(At("slow.log")));
    }
}
