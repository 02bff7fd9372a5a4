using System.Text.RegularExpressions;
using Client;

namespace Game.Tests.Core;

/// <summary>The option table beside the parser: every option the usage names is classed in it, and the parser reads
/// each one as the table says (a value or none), so a new option cannot be left out of the command streams' rules.</summary>
public sealed partial class ClientOptionTableTests
{
    /// <summary>A value each option that takes one accepts.</summary>
    private static readonly Dictionary<string, string> Values = new(StringComparer.Ordinal)
    {
        ["--port"] = "0",
        ["--play-host"] = "127.0.0.1",
        ["--frames"] = "5",
        ["--data-dir"] = "some-data",
        ["--version-url"] = "http://127.0.0.1:1/versions.txt",
        ["--dev-fault"] = "malformed-version-file",
        ["--dev-hold-answers"] = "5",
        ["--dev-clock-shift"] = "-86400",
        ["--input-script"] = "script.txt",
        ["--screenshot"] = "shot.png",
        ["--open-window"] = "ShopView",
        ["--test-map"] = "altar_lab",
        ["--seed"] = "3",
        ["--hash-log"] = "run.log",
        ["--replay-out"] = "run.stream",
        ["--replay"] = "run.stream",
        ["--player"] = "desktop-player-2",
    };

    [GeneratedRegex(@"(?<![\w-])(--?[a-z][a-z-]*)")]
    private static partial Regex OptionName();

    [Fact]
    public void EveryOptionOfTheUsageIsInTheTableAndTheParserReadsItAsTheTableSays()
    {
        var table = ClientOptions.Options.Select(o => o.Name).ToList();
        Assert.Equal(table.Count, table.Distinct().Count());
        var named = OptionName().Matches(ClientOptions.Usage).Select(m => m.Groups[1].Value).Distinct().ToList();
        Assert.Empty(named.Except(table));
        Assert.Empty(table.Except(named));

        foreach (var option in ClientOptions.Options)
        {
            if (option.TakesValue)
            {
                // Without a value it is refused; with one it is read, and the argument after it is an option again.
                Assert.Null(ClientOptions.Parse([option.Name], out var missing));
                Assert.Equal($"{option.Name} needs a value.", missing);
                var args = option.Name == "--replay" ? new[] { option.Name, Values[option.Name] } : [option.Name, Values[option.Name], "--new-account"];
                var parsed = ClientOptions.Parse(args, out var error);
                Assert.True(parsed != null, $"{option.Name}: {error}");
                Assert.True(option.Name == "--replay" || parsed.NewAccount, $"{option.Name} took more than its value");
            }
            else
            {
                // A flag never takes the argument after it as its value.
                var parsed = ClientOptions.Parse([option.Name, "--new-account"], out var error);
                Assert.True(parsed is { NewAccount: true }, $"{option.Name}: {error}");
            }
        }
    }

    /// <summary>A stream records the options that shape the run, in order, and none of the pace, the outputs or the
    /// options recorded on their own lines: a flag before another option takes nothing with it.</summary>
    [Fact]
    public void ARecordingKeepsTheOptionsThatShapeTheRunAndDropsTheRest()
    {
        string[] args =
        [
            "--headless", "--seed", "7", "--data-dir", "d", "--replay-out", "r.stream", "--new-account", "--frames", "900",
            "--input-script", "s.txt", "--hash-log", "r.log", "--realtime", "--test-map", "altar_lab", "--player", "p-2",
            "--version-url", "http://127.0.0.1:1/v.txt",
        ];

        Assert.Equal(["--new-account", "--frames", "900", "--test-map", "altar_lab", "--player", "p-2", "--version-url", "http://127.0.0.1:1/v.txt"], ReplayProgram.RecordedArgs(args));
        Assert.Equal("stepped", ReplayProgram.Pace(ClientOptions.Parse(["--headless"], out _)!));
        Assert.Equal("realtime", ReplayProgram.Pace(ClientOptions.Parse(["--realtime"], out _)!));
        Assert.Equal("play", ReplayProgram.Pace(ClientOptions.Parse([], out _)!));
        Assert.Equal("desktop-player-2", ClientOptions.Parse(["--player", "desktop-player-2"], out _)!.Player);
        Assert.Null(ClientOptions.Parse([], out _)!.Player);
    }
}
