/*
 * Checks the sample content as a whole: every test starts from a complete read of all sample
 * tables, then follows ids from one table into another. The tables are static collections keyed by
 * text, so lookups go through TableKey.Of, which builds the key from one or more numbers. Lists of
 * ids packed into a text field are split by TableText before each id is looked up. The last test
 * feeds the same tables to WorldRules to lay out whole runs.
 */
using Game.Config;
using static Game.Tests.Config.ConfigTestData;

namespace Game.Tests.Config;

/// <summary>The sample content holds what the client needs to boot and show its texts, and its references resolve.</summary>
public sealed class SampleContentTests : GameTest
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so this full read runs before each one. If
    /// it fails, the test stops here and does not go on to look up rows in empty tables.
    /// </summary>
    public SampleContentTests() => Assert.True(ReadAll(SampleFiles()).Success);

    [Theory]
    [InlineData("210270")]
    [InlineData("210433")]
    [InlineData("210432")]
    [InlineData("210121")]
    [InlineData("210003")]
    [InlineData("210016")]
    [InlineData("210017")]
    [InlineData("210553")]
    [InlineData("9000001")]
    [InlineData("9000009")]
    public void TheShellTextsAreThereInEnglishAndSimplifiedChinese(string id)
    {
        var row = LanguageCFG.items[id];

        Assert.Equal(id, row.Id);
        Assert.NotEmpty(row.ContentEN_US);
        Assert.NotEmpty(row.ContentCN_SI);
    }

    [Fact]
    public void TheTuningIdsThatOtherCodeReadsAreThereAndParse()
    {
        // The ids have gaps, so extend this list id by id and not as a range.
        uint[] ids =
        [
            1, 2, 3, 4, 5, 10, 11, 12, 14, 15, 16, 17, 18, 19, 20, 21, 22, 23, 24, 25, 27, 28, 29, 31, 36, 60, 61, 62, 64, 65, 66, 67, 68,
            70, 71, 72, 74, 75, 76, 77, 78, 79, 80, 81, 82, 83, 84, 85, 86, 87, 88, 107, 108, 109, 114, 115, 120, 121, 122, 123, 124, 125,
            126, 127, 128, 130, 135, 138, 140, 143, 144, 148, 149, 155, 156, 157, 159, 160, 161, 162, 163, 164, 165, 166, 168, 170, 171,
            172, 173, 175, 176, 177, 179, 180, 181, 183, 184, 185, 190, 191, 192, 193, 194, 195, 196, 197, 198, 201, 202, 203, 204, 205,
            206, 208, 210, 215, 216, 217, 218, 220, 221, 222, 223, 224, 225, 226, 227, 228, 229, 230, 231, 232, 233, 234, 235, 236, 238,
            239, 240, 241, 242, 243,
        ];
        foreach (var id in ids)
        {
            Assert.True(ParameterCFG.items.ContainsKey(TableKey.Of(id)), $"tuning id {id}");
        }

        // Beyond presence, a few values are parsed in the form they are read in: whole number,
        // reward list, decimal and pair.
        Assert.Equal(1u, Parameters.UInt("1"));
        Assert.Equal(5u, Parameters.UInt("148"));
        Assert.Equal(5, TableText.Rewards(Parameters.Text("149")).Count);
        Assert.Equal(0.35m, Parameters.Decimal("159"));
        foreach (var terrain in new[] { "23", "24", "25", "135" })
        {
            // The text is a buff id and a figure split by '|'. The buff must have a row of its
            // own, and the figure must be 100.
            var (buff, figure) = TableText.Pair(Parameters.Text(terrain), '|');
            Assert.True(BuffCFG.items.ContainsKey(TableKey.Of(buff)), $"tuning {terrain} names buff {buff}");
            Assert.Equal(100u, figure);
        }

        // The text of tuning 218 is used unchanged as a Charge key.
        Assert.True(ChargeCFG.items.ContainsKey(Parameters.Text("218")));
    }

    [Fact]
    public void NamesItemsSkillsAndDropsReferToRowsThatExist()
    {
        foreach (var item in ItemCFG.items.Values)
        {
            Assert.True(LanguageCFG.items.ContainsKey(TableKey.Of(item.Name)), $"item {item.Id} name {item.Name}");
        }

        foreach (var actor in ActorCFG.items.Values)
        {
            Assert.True(LanguageCFG.items.ContainsKey(actor.Name), $"actor {actor.Id} name");
            // Actor rows are keyed by id and level, so an id that has only higher levels fails
            // here.
            Assert.True(ActorCFG.items.ContainsKey(TableKey.Of(actor.Id, 1)), $"actor {actor.Id} level-1 row");
            Assert.All(ActorRules.SkillKeys(actor), k => Assert.True(SkillLevelCFG.items.ContainsKey(k), $"actor {actor.Id} skill {k}"));
            Assert.All(TableText.Ids(actor.Drop, '|'), d => Assert.True(DropCFG.items.ContainsKey(TableKey.Of(d)), $"actor {actor.Id} drop {d}"));
        }

        // Skill has no key and is walked as a list; each SkillId must have a level 1 row in
        // SkillLevel.
        foreach (var skill in SkillCFG.items)
        {
            Assert.True(SkillLevelCFG.items.ContainsKey(TableKey.Of(skill.SkillId, 1)), $"spell {skill.SkillId}");
        }

        foreach (var drop in DropCFG.items.Values)
        {
            Assert.All(TableText.Ids(drop.Reward, ','), i => Assert.True(ItemCFG.items.ContainsKey(TableKey.Of(i)), $"drop {drop.Id} item {i}"));
            // Weights run parallel to the rewards, so a drop with three rewards must yield three
            // weights.
            Assert.Equal(TableText.UInts(drop.Reward, ',').Count, DropRules.Weights(drop, 0).Length);
        }

        // Use rows belong to usable items, and to the elements whose altar prices they hold.
        Assert.All(ItemUseCFG.items.Values, u => Assert.Contains(ItemCFG.items[TableKey.Of(u.Id)].Type, new[] { 2u, 3u }));
        Assert.All(MonsterGroupCFG.items.Values, g => Assert.All(TableText.UInts(g.Monsters, ','), a => Assert.NotNull(ActorRules.LevelOneRow(a))));
    }

    [Fact]
    public void ARunCanBeLaidOutFromTheSampleWorlds()
    {
        // The fixed seed makes each run draw the same numbers, so a failure can be repeated.
        var random = new Random(7);
        // The upper bound is exclusive, as in Random.Next.
        int Range(int min, int max) => random.Next(min, max);

        for (var keys = 0u; keys <= 4; keys++)
        {
            var chain = WorldRules.WorldChain(keys, Range);
            // With fewer than four keys the chain is one world short of the Level table; with four
            // it holds as many worlds as there are rows.
            Assert.Equal(LevelCFG.items.Count - 1 + (keys >= 4 ? 1 : 0), chain.Count);
            Assert.Equal(chain.Count, chain.Distinct().Count());
            foreach (var world in chain)
            {
                var level = WorldLevelCFG.items[TableKey.Of(world, 1)];
                // Sub-level 1 supplies the room count and the room mix. The count is drawn first,
                // because it is an argument of RoomMix.
                var rooms = WorldRules.RoomMix(level.BattleLevel, WorldRules.RoomCount(level.BattleNum, Range), Range);
                Assert.All(rooms, type => Assert.NotNull(WorldRules.RoomTemplate(world, type, 0, Range)));
                Assert.True(WorldLevelCFG.items.ContainsKey(TableKey.Of(world, 99)), $"boss sub-level of world {world}");
            }
        }
    }
}
