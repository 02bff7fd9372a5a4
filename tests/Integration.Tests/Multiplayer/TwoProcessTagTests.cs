using System.Text.RegularExpressions;
using Integration.Tests.Replay;
using Xunit.Abstractions;

namespace Integration.Tests.Multiplayer;

/// <summary>Two client processes in one co-op room: in each, each hero carries the tag of its own number, its place
/// among the members by ascending user id plus 1, whichever player made the room.</summary>
public sealed partial class TwoProcessTagTests(ITestOutputHelper output)
{
    [GeneratedRegex("""Match: the hero of player (\d+) carries the tag "([^"]*)"$""")]
    private static partial Regex TagLine();

    [Fact]
    public void EachHeroCarriesTheNumberOfItsPlaceByUserIdOnBothClients()
    {
        using var room = new TwoClientRoom("two-process-tags", TimeSpan.FromSeconds(1), output);
        var players = new[] { "tags-maker", "tags-joiner" };
        foreach (var player in players)
        {
            room.StartClient(player);
        }

        // The first account asks first, so it makes the room; which of the two has the lower id is the accounts' order.
        var ids = room.InTown(players);
        var roomId = room.QuickMatch(ids);
        output.WriteLine($"the maker is player {ids[0]}, the joiner {ids[1]}");

        var sorted = ids.Order().ToList();
        foreach (var client in room.Clients)
        {
            Dictionary<uint, string> Tags() => client.Errors.Split('\n').Select(l => TagLine().Match(l.TrimEnd('\r'))).Where(m => m.Success)
                .GroupBy(m => uint.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture)).ToDictionary(g => g.Key, g => g.Last().Groups[2].Value);
            room.Wait(() => Tags().Count == 2, "both heroes' tags", roomId);
            var tags = Tags();
            Assert.Equal(
                [.. sorted.Select((id, i) => (id, "UI_MPRoleTag_" + (i + 1)))],
                tags.OrderBy(t => t.Key).Select(t => (t.Key, t.Value)).ToList());
        }
    }
}
