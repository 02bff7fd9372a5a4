using System.Text.RegularExpressions;
using Engine;
using static Game.Tests.Config.ConfigTestData;

namespace Game.Tests.Core;

/// <summary>Every sound the code asks for is a row of the audio table whose clip the shipped sound bundle holds, and
/// the sound players get the clip's name, never the row's id: an id without a row or a bare id handed to a player
/// plays nothing.</summary>
public sealed partial class SoundRequestTests
{
    // The ways the code names a sound of the audio table by id: the lookups and the helpers that make one, the
    // constants and lists of ids, and the hero voice range of the hero table.
    [GeneratedRegex(@"(?:GetAudioName|\bSound|PlaySound|PlayMusic)\(\s*""?([0-9]{4})""?\s*\)")]
    private static partial Regex IdCall();

    [GeneratedRegex(@"const (?:uint|string) \w*Sound\w* = ""?([0-9]{4})""?;")]
    private static partial Regex IdConstant();

    [GeneratedRegex(@"Sounds = \[([0-9, ]+)\]")]
    private static partial Regex IdList();

    // A player handed a number or a variable called an id takes it for a clip name.
    [GeneratedRegex(@"\.Play\(\s*(""[0-9]+""|\w*[iI]d\b)")]
    private static partial Regex IdToPlayer();

    [Fact]
    public void EverySoundTheCodeAsksForIsAShippedClipGivenByName()
    {
        var audio = File.ReadAllLines(Path.Combine(ContentDir, "tables", "Audio.tsv")).Skip(1).Where(l => l.Length > 0)
            .Select(l => l.Split('\t')).ToDictionary(c => c[0], c => c[1], StringComparer.Ordinal);
        var bundle = Bundle.LoadFromFile(Path.Combine(AppContext.BaseDirectory, "shipped", "resass", "soundassets.assetbundle"));
        var faults = new List<string>();
        void Need(string id, string where)
        {
            if (!audio.TryGetValue(id, out var clip))
            {
                faults.Add($"{where}: sound {id} has no row in Audio.tsv");
            }
            else if (bundle.LoadAsset<AudioClip>(clip + ".ogg") is not { Length: > 0f })
            {
                faults.Add($"{where}: sound {id} names the clip \"{clip}\", which the sound bundle lacks");
            }
        }

        var source = Path.Combine(RepoRoot, "src", "Game");
        var sep = Path.DirectorySeparatorChar;
        var asked = 0;
        foreach (var file in Directory.EnumerateFiles(source, "*.cs", SearchOption.AllDirectories)
                     .Where(f => !f.Contains($"{sep}obj{sep}", StringComparison.Ordinal) && !f.Contains($"{sep}bin{sep}", StringComparison.Ordinal)))
        {
            var lines = File.ReadAllLines(file);
            for (var i = 0; i < lines.Length; i++)
            {
                var where = $"{Path.GetRelativePath(source, file)}:{i + 1}";
                foreach (var m in IdCall().Matches(lines[i]).Concat(IdConstant().Matches(lines[i])))
                {
                    asked++;
                    Need(m.Groups[1].Value, where);
                }

                foreach (Match m in IdList().Matches(lines[i]))
                {
                    foreach (var id in m.Groups[1].Value.Split(',').Select(s => s.Trim()).Where(s => s != "0"))
                    {
                        asked++;
                        Need(id, where);
                    }
                }

                foreach (Match m in IdToPlayer().Matches(lines[i]))
                {
                    faults.Add($"{where}: a sound player gets {m.Groups[1].Value}, an id, where it takes the clip's name");
                }
            }
        }

        // The town statue's hero speaks one of the voice ids from the first to the second of its hero row.
        foreach (var row in File.ReadAllLines(Path.Combine(ContentDir, "tables", "Player.tsv")).Skip(1).Where(l => l.Length > 0).Select(l => l.Split('\t')))
        {
            var range = row[^1].Split('|').Select(uint.Parse).ToArray();
            for (var id = range[0]; id <= range[1]; id++)
            {
                asked++;
                Need(id.ToString(System.Globalization.CultureInfo.InvariantCulture), $"hero {row[0]} voice");
            }
        }

        Assert.True(asked > 40, $"The walk found only {asked} sound requests: the patterns no longer match the code.");
        Assert.True(faults.Count == 0, string.Join("\n", faults.Distinct()));
    }
}
