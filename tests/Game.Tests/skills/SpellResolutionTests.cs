/*
 * Checks how a selection of elements becomes a spell. The constructor fills the level, combination
 * and recipe tables, and each test adds the rows or owned recipes it needs before it asks
 * SkillManager. With three elements the owned recipes are tried first and the combination rows are
 * the fallback; with fewer, only the rows count. The last tests cover the hold lookup, the
 * selection's state and events, and the preload list.
 */
using Engine;
using Game.Battle;
using Game.Config;
using Game.Net;
using Game.Skills;
using Game.Tests.Battle.Actors;
using VlPb;

namespace Game.Tests.Skills;

/// <summary>Resolution of the local selection: recipes first with three elements, then the hero's combination rows.</summary>
public sealed class SpellResolutionTests : GameTest
{
    public SpellResolutionTests()
    {
        GameData.battleData = new BattleData { uid = 1, cfgId = 1 };
        NetProxy.userId = 1;
        NetProxy.gameInfo = new GameInfo();
        // 777 is left out on purpose: a later test needs a skill id without a level row.
        foreach (var id in new uint[] { 12, 124, 123, 900, 901, 902, 10, 11 })
        {
            ActorWorld.SkillRow(id);
        }

        Row("1,2", 12);
        Row("1,2,3", 123);
        // A selection of 1, 2, 3 contains each part of this command too, so it fits both this row
        // and the one above; 123 stands first and is the one expected.
        Row("1,1,2", 124);
        Row("1,2", 901, career: 2);
        Row("3", 902, sw: 0);
        Row("2,3", 10, combo: 0);
        Row("1", 11, combo: 0, sw: 0);
        SkillRecipeCFG.items["70"] = new SkillRecipeVo { Id = 70, Command = "3,2,1", SkillId = 900 };
    }

    /// <summary>
    /// Appends, so the order of calls is the order of the table. The defaults give a switched-on
    /// combination row of career 1.
    /// </summary>
    private static void Row(string command, uint skillId, uint career = 1, uint combo = 1, uint sw = 1) =>
        SkillCFG.items.Add(new SkillVo { Command = command, SkillId = skillId, Career = career, ComboType = combo, Switch = sw });

    /// <summary>
    /// Adds only the player's holding; the command and the spell come from the SkillRecipeCFG row
    /// with the same id.
    /// </summary>
    private static void Recipe(uint id, bool composed, bool equipped) =>
        NetProxy.gameInfo!.SkillRecipes.Add(new SkillRecipe { Id = id, IsCompose = composed, IsEquip = equipped });

    /// <summary>
    /// An expected 0 means that no spell was found. For 1, 3, 5 the counts fit the three-part rows,
    /// but both of them need a 2.
    /// </summary>
    [Theory]
    [InlineData(new uint[0], 0u)]
    [InlineData(new uint[] { 1, 2 }, 12u)]
    [InlineData(new uint[] { 2, 1 }, 12u)] // order is free
    [InlineData(new uint[] { 1, 2, 4 }, 124u)] // "1,1,2": three parts, each among them
    [InlineData(new uint[] { 3, 2, 1 }, 123u)]
    [InlineData(new uint[] { 3 }, 0u)] // switched off
    [InlineData(new uint[] { 2, 3 }, 0u)] // an element's own spell is no combination
    [InlineData(new uint[] { 1 }, 0u)]
    [InlineData(new uint[] { 1, 3, 5 }, 0u)]
    public void TheHerosCombinationRowsMatchByMembershipWithEqualCounts(uint[] selection, uint expected) =>
        Assert.Equal(expected, SkillManager.GetElementSkill([.. selection])?.skillVo.Id ?? 0);

    /// <summary>
    /// Recipe 70 is written "3,2,1" and the selection is 1, 2, 3, so order is free for recipes as
    /// well. Without either flag the lookup falls back to row 123.
    /// </summary>
    [Theory]
    [InlineData(true, true, 900u)]
    [InlineData(false, true, 123u)]
    [InlineData(true, false, 123u)]
    public void WithThreeElementsAComposedAndEquippedRecipeWinsOverTheTable(bool composed, bool equipped, uint expected)
    {
        Recipe(70, composed, equipped);
        Assert.Equal(expected, SkillManager.GetElementSkill([1, 2, 3])!.skillVo.Id);
    }

    [Fact]
    public void WithFewerElementsRecipesAreNeverConsulted()
    {
        // The command fits the selection exactly and the recipe is composed and equipped, so only
        // the number of elements keeps 900 from winning.
        SkillRecipeCFG.items["71"] = new SkillRecipeVo { Id = 71, Command = "1,2", SkillId = 900 };
        Recipe(71, true, true);
        Assert.Equal(12u, SkillManager.GetElementSkill([1, 2])!.skillVo.Id);
    }

    [Fact]
    public void AMissingOrNonNumericRowIsSkippedWithAWarningAndTheSearchGoesOn()
    {
        Recipe(404, true, true); // no recipe row
        SkillRecipeCFG.items["72"] = new SkillRecipeVo { Id = 72, Command = "1,x,3", SkillId = 900 };
        Recipe(72, true, true);
        SkillRecipeCFG.items["73"] = new SkillRecipeVo { Id = 73, Command = "1,2,3", SkillId = 777 }; // no level row
        Recipe(73, true, true);
        // Put in front so that the search meets it before row 123, which ends the search.
        SkillCFG.items.Insert(0, new SkillVo { Command = "1,2,three", SkillId = 12, Career = 1, ComboType = 1, Switch = 1 });

        using var log = Log.Capture();
        Assert.Equal(123u, SkillManager.GetElementSkill([1, 2, 3])!.skillVo.Id);
        // One warning for each bad entry: recipe 404, recipe 72, recipe 73 and the "1,2,three"
        // row.
        Assert.Equal(4, log.Entries.Count(e => e.Level == LogLevel.Warning));
    }

    [Fact]
    public void TheHoldLookupIgnoresTheSwitchAndTakesTheFirstOwnSpellRow()
    {
        // A second row for the same element, behind the switched-off 11 from the constructor: 11
        // must still be the answer.
        Row("1", 13, combo: 0);
        Assert.Equal(11u, SkillManager.GetElementPressSkill(1, 1)!.SkillId);
        Assert.Null(SkillManager.GetElementPressSkill(1, 2));
        Assert.Null(SkillManager.GetElementPressSkill(4, 1));
    }

    [Fact]
    public void AddRemoveAndClearKeepTheLastElementsAndTellTheButtons()
    {
        var events = new EventLog(EventType.SelectElement, EventType.CancelSelectElement);
        var data = GameData.battleData!;
        var draws = 0;
        SRandom.drawWatcher = (_, _) => draws++;
        SkillManager.AddElement(2);
        SkillManager.AddElement(1);
        Assert.Equal([2u, 1u], data.lastUseElement);
        Assert.Equal(12u, data.currSkillData!.skillVo.Id);
        SkillManager.RemoveElement(2);
        Assert.Equal([1u], data.lastUseElement);
        Assert.Null(data.currSkillData);
        SkillManager.AddElement(2);

        // An auto-cast attack empties the selection but leaves the last elements: the clear names those.
        GameData.elements.Clear();
        SkillManager.ClearElement();
        Assert.Empty(data.lastUseElement);
        Assert.Null(data.currSkillData);
        var seen = events.Drain();
        Assert.Equal(
            [EventType.SelectElement, EventType.SelectElement, EventType.SelectElement, EventType.SelectElement, EventType.CancelSelectElement, EventType.SelectElement],
            seen.Select(e => e.type));
        // Element 2 was removed and added again, so 1 now leads. The list is read after the clear
        // and must still hold both elements.
        Assert.Equal([1u, 2u], (List<uint>)seen[4].data!);
        Assert.Equal(0, draws); // selection never touches the shared stream
    }

    [Fact]
    public void ThePreloadCollectsEveryCombinationTheCarriedElementsCanForm()
    {
        // Needs element 4, which is not carried. The constructor's other rows stay out as well:
        // 901 is of career 2, 902 is switched off, and 10 and 11 are no combinations. 124 counts
        // although its command names element 1 twice.
        Row("1,4", 14);
        Assert.Equal([12u, 123u, 124u], SkillManager.FormableSpells(1, [1, 2, 3]));
    }
}
