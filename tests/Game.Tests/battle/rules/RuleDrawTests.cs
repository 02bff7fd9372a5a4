using Game.Battle;
using Game.Tests.Battle.Damage;

namespace Game.Tests.Battle.Rules;

/// <summary>The shared-stream draws of the level gates, the element picks and the index shuffle.</summary>
public sealed class RuleDrawTests : GameTest
{
    private readonly DamageWorld world;

    public RuleDrawTests()
    {
        world = new DamageWorld();

        // The elite roll always wins and the bonus roll always loses, so each gate names the roll that made it.
        DamageWorld.Param("14", "10000");
        DamageWorld.Param("15", "0");
        DamageWorld.Param("16", "0");
        DamageWorld.Param("17", "0");
    }

    [Theory]
    [InlineData(new uint[] { 1, 1, 1 }, new[] { LevelType.Puzzle })]
    [InlineData(new uint[] { 1, 5, 1, 1 }, new[] { LevelType.Puzzle })] // boss entries neither count nor stop the walk
    [InlineData(new uint[] { 2 }, new[] { LevelType.Puzzle })]
    [InlineData(new uint[] { 2, 1 }, new[] { LevelType.Puzzle, LevelType.Elite })]
    [InlineData(new uint[] { 3 }, new[] { LevelType.Elite })] // with no battle counted the one draw is an elite roll
    [InlineData(new uint[] { 4 }, new[] { LevelType.Elite })]
    [InlineData(new uint[] { 4, 1 }, new[] { LevelType.Puzzle, LevelType.Elite })]
    [InlineData(new uint[] { 6, 1 }, new[] { LevelType.Puzzle, LevelType.Elite })]
    [InlineData(new uint[] { }, new[] { LevelType.Puzzle, LevelType.Elite })]
    public void GatesFollowTheHistoryWithOneDrawPerGate(uint[] history, LevelType[] gates)
    {
        Assert.Equal(gates, BattleUtil.GetLeveType([.. history]));
        Assert.Equal(gates.Select(g => g == LevelType.Elite ? "elite gate" : "bonus gate"), world.draws);
    }

    [Fact]
    public void RatesCountSinceTheNewestLevelOfTheirKind()
    {
        DamageWorld.Param("16", "100");
        DamageWorld.Param("17", "7");
        DamageWorld.Param("14", "200");
        DamageWorld.Param("15", "11");
        List<uint> history = [3, 4, 3, 1, 3, 3, 3, 3, 3];
        Assert.Equal(100 + (6 * 7), BattleUtil.GetBonusRate(history));
        Assert.Equal(200 + 11, BattleUtil.GetEliteRate(history));
        Assert.Equal(200 + 11, BattleUtil.GetEliteRate([2, 1, 2, 1, 4]));
        Assert.Empty(world.draws);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(6, 6)]
    [InlineData(9, 6)] // stops at six: the pool is empty then
    public void RandElementDrawsDistinctElementsAtLeastOneAtMostSix(int count, int expected)
    {
        var elements = BattleUtil.RandElement(count);
        Assert.Equal(expected, elements.Count);
        Assert.Equal(expected, elements.Distinct().Count());
        Assert.All(elements, e => Assert.InRange(e, 1u, 6u));
        Assert.Equal(expected, world.draws.Count);
    }

    [Fact]
    public void RandomNoRepeatedIsAPartialShuffleFromTheEnd()
    {
        var all = BattleUtil.RandomNoRepeated(5, 5);
        Assert.Equal([0, 1, 2, 3, 4], all.Order());
        Assert.Equal(5, world.draws.Count);

        // The same stream by hand: each draw picks from the front part, the last entry fills the hole.
        SRandom.SetSeed(7);
        int[] array = [0, 1, 2, 3, 4, 5, 6];
        var expected = new int[3];
        for (var j = 0; j < 3; j++)
        {
            var r = SRandom.Range(0, 7 - j);
            expected[j] = array[r];
            array[r] = array[6 - j];
        }

        SRandom.SetSeed(7);
        Assert.Equal(expected, BattleUtil.RandomNoRepeated(7, 3));
    }
}
