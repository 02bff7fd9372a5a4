using Xunit.Abstractions;

namespace Integration.Tests.Replay;

/// <summary>A stepped run takes the game server's answers in the frame after their requests however long the server
/// takes: the revive script, whose ticket revive acts on the run through the answer, the answers script (a revive
/// by turning into another hero, a ticket revive, a purchase in the shop, a chest opened) and the element script (the
/// hero's elements changed by a ticket in the town's spell book) and the market script (the hero's costume changed in
/// the town's wardrobe, then the merchant's wares refreshed for diamonds in the first adventure level), each played in several
/// client processes at once while each one's in-process game server holds every answer back a random while (its own
/// seed), write the hash log of a run whose server answers at once, and a held run's stream plays back to its log.</summary>
/// <remarks>Before the frames waited for the answers, the revive's answer took effect 1 to 40 frames after its request,
/// as the holds and the machine's load fell, and the logs parted in the revive's frames.</remarks>
public sealed class HeldAnswersTests(ITestOutputHelper output) : IDisposable
{
    private static readonly int[] HoldSeeds = [1, 2, 3];

    private readonly string root = Path.Combine(Path.GetTempPath(), "held-answers-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(root))
        {
            Directory.Delete(root, recursive: true);
        }
    }

    private string At(string name) => Path.Combine(root, name);

    private ClientProcess Start(string script, string frames, string name, params string[] extra) => new([
        "--frames", frames, "--seed", "7", "--new-account",
        "--input-script", Path.Combine(MatchReplayContent.Root, "content", "input", script),
        "--data-dir", At(name + "-data"), "--hash-log", At(name + ".log"), "--replay-out", At(name + ".stream"), .. extra]);

    /// <summary>The scripts, the frames they take, and the requests whose answers act on the run in them (by number:
    /// 25 the revive, 98 the revive by another hero, 27 the purchase, 795 the chest's opening, 714 the change of the
    /// hero's elements by a ticket, 45 the change of the hero's costume, 33 the diamonds paid for the merchant's
    /// refresh).</summary>
    [Theory]
    [InlineData("story-revive.txt", "8700", new[] { 25 })]
    [InlineData("meta-answers.txt", "16500", new[] { 98, 25, 27, 795 })]
    [InlineData("meta-element.txt", "8400", new[] { 714 })]
    [InlineData("meta-market.txt", "8700", new[] { 45, 33 })]
    public void AScriptWritesOneHashLogWhileTheGameServerHoldsItsAnswers(string script, string frames, int[] requests)
    {
        Directory.CreateDirectory(root);
        var runs = new List<(string Name, ClientProcess Process)>();
        try
        {
            runs.Add(("at-once", Start(script, frames, "at-once")));
            foreach (var seed in HoldSeeds)
            {
                var name = "held-" + seed;
                runs.Add((name, Start(script, frames, name, "--dev-hold-answers", seed.ToString(System.Globalization.CultureInfo.InvariantCulture))));
            }

            foreach (var (name, process) in runs)
            {
                Assert.True(process.WaitForExit() == 0, name + ":\n" + process.Errors);
                Assert.DoesNotContain("will not repeat", process.Errors, StringComparison.Ordinal);
                Assert.DoesNotContain("need not repeat", process.Errors, StringComparison.Ordinal);
            }

            // The held runs' servers did hold their answers; the reference's revive went by the game server's answer.
            foreach (var (name, process) in runs)
            {
                Assert.Equal(name != "at-once", process.Errors.Contains("game server holding each answer back", StringComparison.Ordinal));
            }

            foreach (var request in requests)
            {
                Assert.Contains($"request {request} of account", runs[0].Process.Errors, StringComparison.Ordinal);
            }
        }
        finally
        {
            foreach (var (_, process) in runs)
            {
                process.Dispose();
            }
        }

        var reference = File.ReadAllLines(At("at-once.log"));
        output.WriteLine($"{reference.Length} hash lines, the last {reference[^1]}");
        Assert.True(reference.Length > 4000, reference.Length.ToString(System.Globalization.CultureInfo.InvariantCulture));
        foreach (var seed in HoldSeeds)
        {
            var held = File.ReadAllLines(At($"held-{seed}.log"));
            var parted = Enumerable.Range(0, Math.Min(held.Length, reference.Length)).FirstOrDefault(i => held[i] != reference[i], -1);
            Assert.True(parted < 0 && held.Length == reference.Length,
                parted < 0 ? $"hold seed {seed}: {held.Length} lines against {reference.Length}" : $"hold seed {seed}: line {parted + 1} is {held[parted]}, not {reference[parted]}");
        }

        // A held run's stream replays (its rerun holds the answers as the stream's options say) to its own log.
        var replay = StreamEndTests.Run("--replay", At("held-1.stream"), "--hash-log", At("held-1.log"));
        Assert.True(replay.Code == 0, replay.Err);
        Assert.Contains("frames agree", replay.Out, StringComparison.Ordinal);
    }
}
