/*
 * Pins down the results of ActorRules, SpellRules and BuffRules on a handful of rows written by
 * hand. Rules that search a table read the static `items` of its CFG class, so those tests add
 * their rows first and then call the rule. Rules about a single row get a fresh Vo object instead
 * and touch no table. Row order matters in the static tables: several tests add two rows that both
 * fit and expect the earlier one.
 */
using Game.Config;
using static Game.Tests.Config.ConfigTestData;

namespace Game.Tests.Config;

/// <summary>Rules over the character, skill and buff tables, on small fixtures.</summary>
public sealed class BattleRulesTests : GameTest
{
    [Theory]
    [InlineData(12u, false, 10u)]
    [InlineData(9u, false, 0u)]
    [InlineData(50u, false, 50u)]
    [InlineData(500u, true, 0u)]
    public void TheRowInForceHasTheLargestLevelUpNotAboveTheKillCount(uint kills, bool multiplayer, uint levelUp)
    {
        // Actor 101's LevelUp values run 0, 10, 50, 10, so they neither rise with the level nor
        // stay unique. The row of actor 102 is there to be ignored: its LevelUp of 5 would fit 9
        // kills, where 0 is expected.
        AddActor(101, 1, 0);
        AddActor(101, 2, 10);
        AddActor(102, 1, 5);
        AddActor(101, 3, 50);
        AddActor(101, 4, 10);

        // The bound is inclusive, as 50 kills give the row with LevelUp 50. In multiplayer even
        // 500 kills leave the row with LevelUp 0 in force.
        var row = ActorRules.RowInForce(101, kills, multiplayer);

        Assert.Equal(levelUp, row!.LevelUp);
        // Levels 2 and 4 both have LevelUp 10, and for 12 kills the tie must go to level 2. Only
        // that case pins the level; the others are decided by LevelUp alone.
        Assert.Equal(levelUp == 10 ? 2u : row.Level, row.Level);
        Assert.Null(ActorRules.RowInForce(103, 5, false));
    }

    [Fact]
    public void ActorListsSkipEmptyEntriesAndZeros()
    {
        var row = new ActorVo { Skills = "2001_1,,2002_3", ImmuneBuff = "0|108", WeaknessAttribute = "0,,3" };

        Assert.Equal(["2001_1", "2002_3"], ActorRules.SkillKeys(row));
        Assert.Equal([108u], ActorRules.ImmuneBuffs(row));
        Assert.Equal([3u], ActorRules.Elements(row.WeaknessAttribute));
    }

    [Fact]
    public void BuildUpHoldsABuffBackUntilItsThresholdAndDecaysPerSecond()
    {
        // Buff 106 gets no value here, so its threshold stays 0, which TryGetBuildUp reports as
        // false.
        var row = new ActorVo { Buff101 = 100, Buff101Reduce = 10, Buff602 = 7, Buff602Reduce = 8 };

        Assert.True(ActorRules.TryGetBuildUp(row, 101, out var threshold, out var reduce));
        Assert.Equal((100u, 10u), (threshold, reduce));
        Assert.True(ActorRules.TryGetBuildUp(row, 602, out threshold, out reduce));
        Assert.Equal((7u, 8u), (threshold, reduce));
        Assert.False(ActorRules.TryGetBuildUp(row, 106, out _, out _), "sleep has no threshold and takes hold at once");

        // The sum runs 40, 80, then 70 after the decay, and the last 30 bring it to exactly 100.
        // Reaching the threshold is enough, and the sum starts again from 0.
        uint sum = 0;
        Assert.False(ActorRules.AddBuildUp(ref sum, 40, 100));
        Assert.False(ActorRules.AddBuildUp(ref sum, 40, 100));
        Assert.True(ActorRules.DecayBuildUp(ref sum, 10));
        Assert.Equal(70u, sum);
        Assert.True(ActorRules.AddBuildUp(ref sum, 30, 100));
        Assert.Equal(0u, sum);
        sum = 10;
        Assert.False(ActorRules.DecayBuildUp(ref sum, 10), "a build-up not above the decay is dropped");
    }

    /// <summary>
    /// Order does not count but the number of elements does: 1, 2, 2 fails against "1,2" although
    /// it holds the same distinct elements.
    /// </summary>
    [Theory]
    [InlineData("1,2", new uint[] { 2, 1 }, true)]
    [InlineData("1,2", new uint[] { 1, 2, 2 }, false)]
    [InlineData("1,2", new uint[] { 1, 3 }, false)]
    [InlineData("1,3,4", new uint[] { 4, 1, 3 }, true)]
    [InlineData("5", new uint[] { 5 }, true)]
    public void ElementListsMatchSelectionsAsSets(string command, uint[] selection, bool matches) =>
        Assert.Equal(matches, SpellRules.Matches(command, selection));

    [Fact]
    public void SpellChoiceTriesEquippedRecipesFirstThenTheHeroRowsInOrder()
    {
        SkillRecipeCFG.items.Add("40001", new SkillRecipeVo { Id = 40001, Command = "2,4,5", SkillId = 3002 });
        // For career 1 and elements 1 and 2, skill 2999 is passed over for its Switch of 0 and
        // 2001 for its career, so 2002 wins over the equally fitting 2003 because it stands first.
        SkillCFG.items.AddRange(
        [
            new SkillVo { Command = "4", ComboType = 0, SkillId = 1104, Career = 1, Switch = 1 },
            new SkillVo { Command = "1,2", ComboType = 2, SkillId = 2999, Career = 1, Switch = 0 },
            new SkillVo { Command = "1,2", ComboType = 2, SkillId = 2001, Career = 2, Switch = 1 },
            new SkillVo { Command = "2,1", ComboType = 2, SkillId = 2002, Career = 1, Switch = 1 },
            new SkillVo { Command = "1,2", ComboType = 2, SkillId = 2003, Career = 1, Switch = 1 },
            new SkillVo { Command = "2,4,5", ComboType = 3, SkillId = 3001, Career = 1, Switch = 1 },
        ]);

        Assert.Equal(2002u, SpellRules.ChooseSpell(1, [1, 2], []));
        Assert.Equal(2001u, SpellRules.ChooseSpell(2, [2, 1], []));
        // Recipe 40009 has no row and is skipped without an error; 40001 then wins over hero skill
        // 3001, which has the same command.
        Assert.Equal(3002u, SpellRules.ChooseSpell(1, [5, 4, 2], [40009, 40001]));
        Assert.Equal(3001u, SpellRules.ChooseSpell(1, [5, 4, 2], []));
        // Skill 1104 fits the command, career and switch, yet its ComboType of 0 keeps it from
        // being chosen.
        Assert.Null(SpellRules.ChooseSpell(1, [4], []));
        Assert.Null(SpellRules.ChooseSpell(1, [6, 6], []));
        Assert.Equal("3002_1", TableKey.Of(3002, 1));
    }

    /// <summary>
    /// An empty figure list gives each buff 100. Empty entries between the bars are dropped on both
    /// sides, so 102 still pairs with 70.
    /// </summary>
    [Theory]
    [InlineData("101|102", "", "101:100 102:100")]
    [InlineData("101||102", "50||70", "101:50 102:70")]
    [InlineData("", "", "")]
    public void HitBuffsPairBuffsWithTheirFigures(string buffs, string figures, string expected)
    {
        var row = new SkillLevelVo { Buff = buffs, BuffFigure = figures };

        Assert.Equal(expected, string.Join(" ", SpellRules.HitBuffs(row).Select(b => $"{b.BuffId}:{b.Figure}")));
    }

    [Fact]
    public void AHitBuffWithoutItsFigureIsAClearError()
    {
        var row = new SkillLevelVo { Id = 7, Level = 1, Buff = "101|102", BuffFigure = "50" };

        // Nothing enumerates the result, so the exception has to come from the call itself and not
        // from a later loop over the buffs.
        var e = Assert.Throws<FormatException>(() => SpellRules.HitBuffs(row));
        Assert.Contains("skill 7_1", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void TheConflictWalkFollowsTheRowsInFileOrder()
    {
        BuffConflictCFG.items.AddRange(
        [
            new BuffConflictVo { BuffType1 = 101, BuffType2 = 102, Type = 2 },
            new BuffConflictVo { BuffType1 = 103, BuffType2 = 109, Type = 2 },
            new BuffConflictVo { BuffType1 = 103, BuffType2 = 102, Type = 1, BuffId = 104 },
        ]);

        // The second value is the position of the held buff that was hit: 102 stands at 1 and 2,
        // and the first is reported.
        Assert.Equal(new BuffConflict(BuffConflictOutcome.Refuse, 1, 0), BuffRules.Conflict(101, [108, 102, 102]));
        // The first row for 103 names 109, which is not held, so the walk goes on to the row of
        // Type 1 and returns its BuffId, 104.
        Assert.Equal(new BuffConflict(BuffConflictOutcome.Replace, 0, 104), BuffRules.Conflict(103, [102]));
        Assert.Equal(BuffConflictOutcome.None, BuffRules.Conflict(101, [103]).Outcome);
        Assert.Equal(BuffConflictOutcome.None, BuffRules.Conflict(108, [102]).Outcome);
    }

    [Fact]
    public void TheFirstElementRowInFileOrderCountsAndImmunitiesBlockTheirBuffs()
    {
        // The first two rows share element and type and differ in Atribute2, so 1500 rather than
        // 2000 shows that the earlier row is taken.
        AttributeConflictCFG.items.Add("1_1_7", new AttributeConflictVo { Atribute1 = 1, Type = 1, Atribute2 = 7, DamageBonus = 1500 });
        AttributeConflictCFG.items.Add("1_1_0", new AttributeConflictVo { Atribute1 = 1, Type = 1, Atribute2 = 0, DamageBonus = 2000 });
        AttributeConflictCFG.items.Add("1_2_0", new AttributeConflictVo { Atribute1 = 1, Type = 2, DamageBonus = 0 });
        BuffAttributeCFG.items.Add("5", new BuffAttributeVo { Attr = 5, BuffId = "103,104" });

        Assert.Equal(1500u, BuffRules.ElementRow(1, BuffRules.Weakness)!.DamageBonus);
        Assert.Equal(0u, BuffRules.ElementRow(1, BuffRules.Immunity)!.DamageBonus);
        Assert.Null(BuffRules.ElementRow(2, BuffRules.Weakness));
        // Element 2 has no BuffAttribute row and blocks nothing; element 5 lists 104 and so blocks
        // it.
        Assert.True(BuffRules.ImmunityBlocks([2, 5], 104));
        Assert.False(BuffRules.ImmunityBlocks([2, 5], 101));
    }

    private static void AddActor(uint id, uint level, uint levelUp) =>
        ActorCFG.items.Add(TableKey.Of(id, level), new ActorVo { Id = id, Level = level, LevelUp = levelUp });
}
