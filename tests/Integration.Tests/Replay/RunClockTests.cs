using System.Text;
using DevServer;
using Engine;
using Game.Core;
using Game.Startup;
using VlPb;
using Client;
using Program = Client.Program;

namespace Integration.Tests.Replay;

/// <summary>A stepped run's stream holds what else steers the run: the device settings its start read and the clocks
/// its rules read (the game clock from the run's start, the in-process game server's from its value then, each run on
/// by the stepped frames). So a run repeats from any data folder on any day: each stream replays in a fresh folder,
/// also on a wall clock a day later, and a privilege that ends while the run steps ends at the same frame however
/// slowly the server answers.</summary>
public sealed class RunClockTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "run-clock-" + Guid.NewGuid().ToString("N"));

    public RunClockTests() => Directory.CreateDirectory(root);

    public void Dispose()
    {
        GameStatics.ResetAll();
        Directory.Delete(root, recursive: true);
    }

    private string At(string name) => Path.Combine(root, name);

    private static string Script(string name) => Path.Combine(MatchReplayContent.Root, "content", "input", name);

    private static (int Code, string Out, string Err) Run(PlayHooks? hooks, params string[] args)
    {
        GameStatics.ResetAll();
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = Program.Run(args, stdout, stderr, CancellationToken.None, hooks);
        GameStatics.ResetAll();
        return (code, stdout.ToString(), stderr.ToString());
    }

    /// <summary>A wall clock a day after the machine's, which moves only when told to: no frame of a replay on it may
    /// read the machine's day.</summary>
    private static ManualClock DayLater() => new(DateTime.UtcNow.AddDays(1));

    /// <summary>The settings lines of a stream, decoded.</summary>
    private static Dictionary<string, string> Settings(string stream) => File.ReadLines(stream)
        .Where(l => l.StartsWith("setting ", StringComparison.Ordinal))
        .Select(l => l.Split(' '))
        .ToDictionary(p => Encoding.UTF8.GetString(Convert.FromBase64String(p[1])), p => Encoding.UTF8.GetString(Convert.FromBase64String(p[2])), StringComparer.Ordinal);

    /// <summary>Two runs of the answers script on one data folder: the first one's retreat counts the day's pushed
    /// offer in the device settings, so the second shows none and writes another log. Each stream holds the settings
    /// its run started from and replays in a fresh folder, also on a clock a day later, where the day's count would
    /// be another key.</summary>
    [Fact]
    public void TwoRunsOnOneDataFolderEachReplayFromTheSettingsTheyStartedFrom()
    {
        string[] Args(int k) => ["--frames", "16500", "--seed", "7", "--new-account", "--input-script", Script("meta-answers.txt"),
            "--hash-log", At($"h{k}.log"), "--replay-out", At($"s{k}.stream"), "--data-dir", At("data")];
        foreach (var k in new[] { 1, 2 })
        {
            var run = Run(null, Args(k));
            Assert.True(run.Code == 0, run.Err);
        }

        Assert.NotEqual(File.ReadAllLines(At("h1.log")), File.ReadAllLines(At("h2.log")));
        Assert.Empty(Settings(At("s1.stream")));
        var held = Settings(At("s2.stream"));
        Assert.Equal("1", held["ChargePushViewTotal"]);
        Assert.Contains(held, e => e.Key.StartsWith("ChargePushViewDay", StringComparison.Ordinal) && e.Value == "1");
        Assert.Contains("NoticeRead", held.Keys);
        Assert.Contains("isAutoMagic", held.Keys);

        foreach (var k in new[] { 1, 2 })
        {
            var replay = Run(null, "--replay", At($"s{k}.stream"), "--hash-log", At($"h{k}.log"));
            Assert.True(replay.Code == 0, $"s{k}: " + replay.Err);
            Assert.Contains("replay: 9166 frames agree", replay.Out, StringComparison.Ordinal);
        }

        var later = Run(new PlayHooks(Clock: DayLater()), "--replay", At("s2.stream"), "--hash-log", At("h2.log"));
        Assert.True(later.Code == 0, later.Err);
        Assert.Contains("replay: 9166 frames agree", later.Out, StringComparison.Ordinal);
    }

    /// <summary>A start that reads a purchase report back from a settings file set aside for its size sends it once
    /// after the login; the stream holds the report, and the replay, in a fresh folder, sends it once too.</summary>
    [Fact]
    public void AReportReadBackFromASetAsideFileIsSentOnceInTheRunAndOnceInItsReplay()
    {
        const string Reports = "[{\"Store\":\"Android\",\"ProductId\":\"gem_60\",\"Receipt\":\"r\",\"Signature\":\"s\",\"OrderId\":\"4711_kept_100001\"}]";
        Directory.CreateDirectory(At("data"));
        File.WriteAllText(Path.Combine(At("data"), DeviceSettings.FileName), "{\"NoticeRead\": \"" + new string('7', (int)DeviceSettings.MaxFileBytes)
            + "\", \"PendingPurchases\": " + System.Text.Json.JsonSerializer.Serialize(Reports) + "}");
        var servers = new List<DevServerHost>();
        var hooks = new PlayHooks(DevServerStarted: servers.Add);
        var run = Run(hooks, "--frames", "1500", "--seed", "11", "--new-account", "--input-script", Script("tutorial-start.txt"),
            "--data-dir", At("data"), "--hash-log", At("run.log"), "--replay-out", At("run.stream"));
        Assert.True(run.Code == 0, run.Err);
        Assert.True(File.Exists(Path.Combine(At("data"), DeviceSettings.FileName + DeviceSettings.UnreadableSuffix)));
        Assert.Single(run.Err.Split('\n'), l => l.Contains("Purchase report of order 4711_kept_100001 sent again.", StringComparison.Ordinal));
        Assert.Equal(Reports, System.Text.Json.JsonSerializer.Deserialize<string>(Settings(At("run.stream"))["PendingPurchases"]));
        Assert.DoesNotContain("NoticeRead", Settings(At("run.stream")).Keys);

        var replay = Run(hooks, "--replay", At("run.stream"), "--hash-log", At("run.log"));
        Assert.True(replay.Code == 0, replay.Err);
        Assert.Equal(2, servers.Count);
        Assert.All(servers, s => Assert.Equal(1, s.Game!.CountReceived(MsgHead.MsgIdC2SNotifyPayGoogle)));
    }

    /// <summary>Seconds after the login at which the account's free-revive privilege ends: well past the login, well
    /// before the story level's death (about two minutes of stepped frames later), and far beyond the wall time the
    /// run takes on a quick machine, so that a rule reading the wall clock would still find it held.</summary>
    private const uint PrivilegeSeconds = 60;

    /// <summary>The new account holds the free revive (privilege 101) until <see cref="PrivilegeSeconds"/> after its
    /// login, by the game server's clock.</summary>
    private static PlayHooks Privileged(List<DevServerHost> servers, IWallClock? clock = null) => new(Clock: clock, DevServerStarted: server =>
    {
        servers.Add(server);
        var make = server.Game!.ProfileFor;
        server.Game.ProfileFor = (user, time) =>
        {
            var profile = make(user, time);
            profile.PrivilegeInfo.Add(new PrivilegeInfo { BuffId = 101, EndTime = time + PrivilegeSeconds });
            return profile;
        };
    });

    private static List<ReviveType> Revives(DevServerHost server) => [.. server.Game!.Received
        .Where(p => p.MsgType == MsgHead.MsgIdC2SRevive)
        .Select(p => ReviveRequest.Parser.ParseFrom(p.Body).ReviveType)];

    /// <summary>The revive script dies more than <see cref="PrivilegeSeconds"/> of stepped frames after the login: by
    /// both the client's and the game server's clock the free revive has ended, so the run revives with a ticket,
    /// whether the server answers at once or holds each answer back; the two runs write one log, and the held run's
    /// stream replays on a wall clock a day later.</summary>
    [Fact]
    public void APrivilegeEndsAtTheSameFrameWhateverTheServersPaceOrTheReplaysDay()
    {
        var servers = new List<DevServerHost>();
        foreach (var (name, extra) in new (string, string[])[] { ("at-once", []), ("held", ["--dev-hold-answers", "1"]) })
        {
            var run = Run(Privileged(servers), ["--frames", "8700", "--seed", "7", "--new-account", "--input-script", Script("story-revive.txt"),
                "--data-dir", At(name + "-data"), "--hash-log", At(name + ".log"), "--replay-out", At(name + ".stream"), .. extra]);
            Assert.True(run.Code == 0, name + ":\n" + run.Err);
        }

        Assert.Equal(2, servers.Count);
        foreach (var server in servers)
        {
            Assert.Equal([ReviveType.TicketStory], Revives(server));
        }

        Assert.Equal(File.ReadAllLines(At("at-once.log")), File.ReadAllLines(At("held.log")));

        var replay = Run(Privileged(servers, DayLater()), "--replay", At("held.stream"), "--hash-log", At("held.log"));
        Assert.True(replay.Code == 0, replay.Err);
        Assert.Contains("frames agree", replay.Out, StringComparison.Ordinal);
        Assert.Equal([ReviveType.TicketStory], Revives(servers[^1]));
    }
}
