using Engine;
using Game.Battle;

namespace Game.Skills;

// The local player's element selection and its resolution to a spell. Runs only on the device that selects, on the
// main thread, and draws nothing from the random stream: peers receive the resolved id in the attack command.
public static partial class SkillManager
{
    /// <summary>The selection sound of each element, by element id (1 to 6).</summary>
    private static readonly uint[] SelectSounds = [0, 2122, 2124, 2126, 2125, 2123, 2127];

    /// <summary>Adds an element to the selection (the caller rejects duplicates) and resolves the spell again.</summary>
    public static void AddElement(uint element)
    {
        if (element is >= 1 and <= 6)
        {
            Audio()?.Play(Presentation.GetAudioName(SelectSounds[element]));
        }

        GameData.elements.Add(element);
        SelectionChanged();
    }

    /// <summary>Takes the first occurrence of an element out of the selection and resolves the spell again.</summary>
    public static void RemoveElement(uint element)
    {
        GameData.elements.Remove(element);
        SelectionChanged();
    }

    /// <summary>Empties the selection and the spell; the buttons of the elements cleared hear of it first.</summary>
    public static void ClearElement()
    {
        var data = GameData.battleData;
        var last = data?.lastUseElement;
        List<uint> cleared = last == null || GameData.elements.Count > last.Count ? [.. GameData.elements] : [.. last];
        EventSystem.DispatchEvent(EventType.CancelSelectElement, cleared);
        GameData.elements.Clear();
        if (data != null)
        {
            data.currSkillData = null;
            data.lastUseElement.Clear();
        }

        EventSystem.DispatchEvent(EventType.SelectElement);
    }

    /// <summary>The spell the elements form: with three, the composed and equipped recipes first, then the hero's
    /// combination rows in table order; none when nothing matches.</summary>
    /// <remarks>A row matches when it lists as many elements as given and each listed element is among them, in any
    /// order. A recipe or row that names a missing row or a non-numeric element is skipped with a warning.</remarks>
    public static SkillData? GetElementSkill(List<uint> elements)
    {
        if (elements.Count == 0)
        {
            return null;
        }

        if (elements.Count == 3 && Session.Current.gameInfo is { } profile)
        {
            foreach (var recipe in profile.SkillRecipes)
            {
                if (!recipe.IsCompose || !recipe.IsEquip)
                {
                    continue;
                }

                if (!SkillRecipeCFG.items.TryGetValue(TableKey.Of(recipe.Id), out var row))
                {
                    Log.Warning($"recipe {recipe.Id} of the profile has no SkillRecipe row; skipped");
                    continue;
                }

                if (Matches(row.Command, elements, "SkillRecipe", row.Id) && LevelOne(row.SkillId, "SkillRecipe", row.Id) is { } found)
                {
                    return new SkillData(found);
                }
            }
        }

        var career = GameData.battleData?.cfgId ?? 0;
        var spells = SkillCFG.items;
        for (var i = 0; i < spells.Count; i++)
        {
            var spell = spells[i];
            if (spell.Switch == 0 || spell.ComboType == 0 || spell.Career != career)
            {
                continue;
            }

            if (Matches(spell.Command, elements, "Skill", (uint)i) && LevelOne(spell.SkillId, "Skill", (uint)i) is { } found)
            {
                return new SkillData(found);
            }
        }

        return null;
    }

    /// <summary>The element's own spell, cast by holding its button: the first row of the hero with exactly that
    /// element and combination kind 0, whatever its switch says.</summary>
    public static SkillVo? GetElementPressSkill(uint element, uint career)
    {
        var command = element.ToString(System.Globalization.CultureInfo.InvariantCulture);
        foreach (var spell in SkillCFG.items)
        {
            if (spell.Command == command && spell.Career == career && spell.ComboType == 0)
            {
                return spell;
            }
        }

        return null;
    }

    private static void SelectionChanged()
    {
        if (GameData.battleData is { } data)
        {
            data.lastUseElement.Clear();
            data.lastUseElement.AddRange(GameData.elements);
            data.currSkillData = GetElementSkill(GameData.elements);
        }

        EventSystem.DispatchEvent(EventType.SelectElement);
    }

    /// <summary>The level-1 row of a skill id; a warning and none when the table lacks it.</summary>
    private static SkillLevelVo? LevelOne(uint skillId, string table, uint row)
    {
        if (SkillLevelCFG.items.TryGetValue(TableKey.Of(skillId, 1), out var found))
        {
            return found;
        }

        Log.Warning($"{table} row {row} names skill {skillId}, which has no level-1 row; skipped");
        return null;
    }

    /// <summary>As many listed elements as given, each among them; parsed in place, without allocating.</summary>
    private static bool Matches(string command, List<uint> elements, string table, uint row) =>
        ScanCommand(command, elements, table, row, elements.Count);

    /// <summary>Every listed element is among the given ones; with a count, the list must also be that long.</summary>
    private static bool ScanCommand(string command, List<uint> elements, string table, uint row, int count)
    {
        var text = command.AsSpan();
        if (count >= 0 && text.Count(',') + 1 != count)
        {
            return false;
        }

        while (true)
        {
            var comma = text.IndexOf(',');
            var part = comma < 0 ? text : text[..comma];
            if (!uint.TryParse(part, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var element))
            {
                Log.Warning($"{table} row {row} lists '{command}', which is not a list of element numbers; skipped");
                return false;
            }

            if (!elements.Contains(element))
            {
                return false;
            }

            if (comma < 0)
            {
                return true;
            }

            text = text[(comma + 1)..];
        }
    }
}
