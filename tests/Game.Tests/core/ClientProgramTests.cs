using Client;
using Game.Core;
using Game.Net;

namespace Game.Tests.Core;

public sealed class ClientProgramTests : GameTest
{
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "client-tests-" + Guid.NewGuid().ToString("N"));

    public override void Dispose()
    {
        if (Directory.Exists(dataDir))
        {
            Directory.Delete(dataDir, recursive: true);
        }

        base.Dispose();
    }

    private static (int Code, string Out, string Err) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = Program.Run(args, stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    [Fact]
    public void OptionsAreRead()
    {
        var options = ClientOptions.Parse(["--frames", "120", "--realtime", "--data-dir", "some/dir"], out var error);

        Assert.Null(error);
        Assert.Equal(120, options!.Frames);
        Assert.True(options.Realtime);
        Assert.Equal(Path.GetFullPath("some/dir"), options.DataDir);

        var defaults = ClientOptions.Parse([], out _)!;
        Assert.Null(defaults.Frames);
        Assert.False(defaults.Realtime);
        Assert.EndsWith("GameClient", defaults.DataDir, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("--bogus")]
    [InlineData("positional")]
    [InlineData("--frames")]
    [InlineData("--frames", "ten")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "-5")]
    [InlineData("--data-dir")]
    [InlineData("--data-dir", "")]
    public void MistakesGiveAUsageErrorAndExitCodeTwo(params string[] args)
    {
        var (code, stdout, stderr) = Run(args);

        Assert.Equal(2, code);
        Assert.Equal("", stdout);
        Assert.Contains("Usage:", stderr);
        Assert.False(Directory.Exists(dataDir));
    }

    [Fact]
    public void AMalformedInputScriptStopsTheRunBeforeItsFirstFrame()
    {
        var script = Path.Combine(Path.GetTempPath(), "input-" + Guid.NewGuid().ToString("N") + ".txt");
        File.WriteAllText(script, "1 key down W\n2 touch began 0 10 high\n");
        try
        {
            var (code, stdout, stderr) = Run("--input-script", script, "--data-dir", dataDir);
            Assert.Equal(2, code);
            Assert.Equal("", stdout);
            Assert.Contains($"{script}:2: y: 'high' is not a number", stderr, StringComparison.Ordinal);
            Assert.False(Directory.Exists(dataDir));
        }
        finally
        {
            File.Delete(script);
        }

        Assert.Equal(2, Run("--input-script", script).Code); // a missing file too
    }

    [Fact]
    public void HelpPrintsUsageAndSucceeds()
    {
        var (code, stdout, _) = Run("--help");

        Assert.Equal(0, code);
        Assert.StartsWith("Usage:", stdout, StringComparison.Ordinal);
    }

    [Fact]
    public void RunsTheGivenFramesPrintsEachNewStatusLineAndShutsDown()
    {
        var (code, stdout, stderr) = Run("--frames", "120", "--data-dir", dataDir);

        Assert.Equal(0, code);
        var lines = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')).ToList();
        // After the manager start the platform sign-in and the account login show theirs; the game-server login's
        // lines follow as its socket answers, which a stepped run does not wait for.
        Assert.Equal(["Checking version...", "Getting server information...", "Loading configuration...", "Login...", "Getting server information..."], lines.Take(5));
        Assert.Contains("persistent data in " + dataDir, stderr);
        Assert.True(Directory.Exists(dataDir));

        // The host was shut down: quit hooks ran and the network client was told to close.
        Assert.True(StartUp.applicationIsQuitting);
        Assert.True(NetManager.Instance.isDestory);
    }
}
