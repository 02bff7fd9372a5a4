using Game.Config;
using static Game.Tests.Config.ConfigTestData;

namespace Game.Tests.Config;

/// <summary>A hero in ghost form wears a body of its own in the sample content: no monster, boss or hero of the
/// tables wears it, so the other players tell the ghost from the room's monsters and from the living heroes.</summary>
public sealed class GhostBodyContentTests : GameTest
{
    public GhostBodyContentTests() => Assert.True(ReadAll(SampleFiles()).Success);

    [Fact]
    public void EveryCreatureAGhostMayTakeHasABodyThatNoOtherActorOrCostumeWears()
    {
        var ghostIds = TableText.UInts(ParameterCFG.items["70"].Value, '|');
        Assert.NotEmpty(ghostIds);
        var ghostRows = ghostIds.Select(id => ActorCFG.items[TableKey.Of(id, 1)]).ToList();
        var others = ActorCFG.items.Values.Where(a => !ghostIds.Contains(a.Id)).Select(a => a.ResName)
            .Concat(DressCFG.items.Values.Select(d => d.ResName))
            .ToHashSet(StringComparer.OrdinalIgnoreCase);

        foreach (var row in ghostRows)
        {
            Assert.Equal(4u, row.Type);
            Assert.False(others.Contains(row.ResName), $"creature {row.Id} wears {row.ResName}, the body of a monster, boss or hero");
            Assert.True(SkillLevelCFG.items.ContainsKey(row.Skills), $"creature {row.Id} skill {row.Skills}");
        }
    }
}
