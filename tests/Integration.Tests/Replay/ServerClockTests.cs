using DevServer;

namespace Integration.Tests.Replay;

/// <summary>The game server's clock reaches no hashed field: the stepped story run (the tutorial, world 1 of the story,
/// back in the town) writes the same hash log whether the in-process game server's clock says today or a day later,
/// the two runs made side by side as processes of their own.</summary>
public sealed class ServerClockTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "server-clock-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(root))
        {
            Directory.Delete(root, recursive: true);
        }
    }

    private string At(string name) => Path.Combine(root, name);

    /// <summary>The setting moves the clock the profile's server time and the accounts' days are read from.</summary>
    [Fact]
    public void TheClockShiftMovesTheGameServersClockAndItsAccounts()
    {
        using var host = new DevServerHost(new DevServerOptions { ClockShift = TimeSpan.FromDays(1), Log = TextWriter.Null });
        var now = (long)DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        Assert.InRange(host.Game!.ServerTime() - now, 86_399, 86_401);
        Assert.InRange(host.Game.Accounts.Clock() - now, 86_399, 86_401);
    }

    [Fact]
    public void TheStoryRunWritesOneHashLogWhateverDayTheGameServerClockSays()
    {
        Directory.CreateDirectory(root);
        var runs = new (string Name, string[] Extra)[] { ("today", []), ("tomorrow", ["--dev-clock-shift", "86400"]) };
        var processes = runs.Select(r => new ClientProcess([
            "--frames", "19000", "--seed", "7", "--new-account",
            "--input-script", Path.Combine(MatchReplayContent.Root, "content", "input", "story.txt"),
            "--data-dir", At(r.Name + "-data"), "--hash-log", At(r.Name + ".log"), .. r.Extra])).ToList();
        try
        {
            foreach (var process in processes)
            {
                Assert.True(process.WaitForExit() == 0, process.Errors);
                Assert.DoesNotContain("repeat", process.Errors, StringComparison.Ordinal);
            }
        }
        finally
        {
            foreach (var process in processes)
            {
                process.Dispose();
            }
        }

        var today = File.ReadAllLines(At("today.log"));
        Assert.True(today.Length > 10_000, today.Length.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(today, File.ReadAllLines(At("tomorrow.log")));
    }
}
