namespace Game.Config;

/// <summary>Rules over the character tables: the row in force, the list fields and the buff build-up thresholds.</summary>
public static class ActorRules
{
    /// <summary>The buff types that have a build-up threshold (fields "Buff" + type and "Buff" + type + "Reduce").</summary>
    public static IReadOnlyList<uint> BuildUpTypes { get; } = [101, 102, 103, 107, 123, 411, 412, 119, 124, 602];

    /// <summary>The level-1 row, which holds a character's name, icons and codex data.</summary>
    public static ActorVo LevelOneRow(uint actorId) => ActorCFG.items[TableKey.Of(actorId, 1)];

    /// <summary>
    /// The row used for a character: among its rows, the one with the largest <c>LevelUp</c> not above the kill count
    /// (ties keep the row met first); in multiplayer the count is taken as 0. Null when the character has no row that fits.
    /// </summary>
    public static ActorVo? RowInForce(uint actorId, uint killCount, bool multiplayer)
    {
        var count = multiplayer ? 0 : killCount;
        ActorVo? best = null;
        foreach (var row in ActorCFG.items.Values)
        {
            if (row.Id == actorId && row.LevelUp <= count && (best == null || row.LevelUp > best.LevelUp))
            {
                best = row;
            }
        }

        return best;
    }

    /// <summary>The skill-level keys of <c>Skills</c>: comma-separated, empty entries skipped.</summary>
    public static List<string> SkillKeys(ActorVo row) => TableText.Entries(row.Skills, ',');

    /// <summary>Element ids of <c>WeaknessAttribute</c> or <c>ImmuneAttribute</c>: comma-separated, 0 and empty entries skipped.</summary>
    public static List<uint> Elements(string attributes) => TableText.Ids(attributes, ',');

    /// <summary>The numbers of <c>ImmuneBuff</c>: bar-separated, 0 and empty entries skipped.</summary>
    public static List<uint> ImmuneBuffs(ActorVo row) => TableText.Ids(row.ImmuneBuff, '|');

    /// <summary>The build-up threshold and per-second decay of a buff type; false for types without build-up (they take hold at once).</summary>
    public static bool TryGetBuildUp(ActorVo row, uint buffType, out uint threshold, out uint reduce)
    {
        (threshold, reduce) = buffType switch
        {
            101 => (row.Buff101, row.Buff101Reduce),
            102 => (row.Buff102, row.Buff102Reduce),
            103 => (row.Buff103, row.Buff103Reduce),
            107 => (row.Buff107, row.Buff107Reduce),
            123 => (row.Buff123, row.Buff123Reduce),
            411 => (row.Buff411, row.Buff411Reduce),
            412 => (row.Buff412, row.Buff412Reduce),
            119 => (row.Buff119, row.Buff119Reduce),
            124 => (row.Buff124, row.Buff124Reduce),
            602 => (row.Buff602, row.Buff602Reduce),
            _ => (0u, 0u),
        };
        return buffType is 101 or 102 or 103 or 107 or 123 or 411 or 412 or 119 or 124 or 602;
    }

    /// <summary>
    /// One application to a build-up: the figure is added (unsigned, wrapping); below the threshold the buff is held
    /// back, at or above it the sum returns to 0 and the buff is applied.
    /// </summary>
    /// <returns>True when the buff is applied.</returns>
    public static bool AddBuildUp(ref uint sum, uint figure, uint threshold)
    {
        unchecked
        {
            sum += figure;
        }

        if (sum < threshold)
        {
            return false;
        }

        sum = 0;
        return true;
    }

    /// <summary>The per-second decay of a build-up.</summary>
    /// <returns>False when the build-up is not above the decay and is dropped.</returns>
    public static bool DecayBuildUp(ref uint sum, uint reduce)
    {
        if (sum <= reduce)
        {
            sum = 0;
            return false;
        }

        sum -= reduce;
        return true;
    }
}

/// <summary>Spell choice from the selected elements, and the buff and damage lists of skill rows.</summary>
public static class SpellRules
{
    /// <summary>
    /// Whether an element list matches a selection as a set: the selection has as many elements as the list and holds
    /// every listed element, in any order ("1,2" matches 2,1 but not 1,2,2).
    /// </summary>
    public static bool Matches(string command, IReadOnlyList<uint> selection)
    {
        var list = TableText.UInts(command, ',');
        if (list.Count != selection.Count)
        {
            return false;
        }

        foreach (var element in list)
        {
            if (!selection.Contains(element))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The spell that a selection casts (its skill id, used at level 1), or null for none.</summary>
    /// <param name="heroId">The hero's actor id (<c>Career</c> of its rows).</param>
    /// <param name="selection">The selected elements.</param>
    /// <param name="recipes">The recipe ids that are both composed and equipped, in profile order.</param>
    /// <remarks>Three elements try the recipes first; then the <c>Skill</c> rows in file order that are switched on, are
    /// combinations (<c>ComboType</c> not 0) and belong to the hero. A recipe id without a row is passed over.</remarks>
    public static uint? ChooseSpell(uint heroId, IReadOnlyList<uint> selection, IEnumerable<uint> recipes)
    {
        if (selection.Count == 3)
        {
            foreach (var id in recipes)
            {
                if (SkillRecipeCFG.items.TryGetValue(TableKey.Of(id), out var recipe) && Matches(recipe.Command, selection))
                {
                    return recipe.SkillId;
                }
            }
        }

        foreach (var row in SkillCFG.items)
        {
            if (row.Switch != 0 && row.ComboType != 0 && row.Career == heroId && Matches(row.Command, selection))
            {
                return row.SkillId;
            }
        }

        return null;
    }

    /// <summary>
    /// The buffs a hit puts on every target, with their build-up figures: <c>Buff</c> bar-separated with empty entries
    /// skipped, the figure at the same position of <c>BuffFigure</c>, or 100 for all when <c>BuffFigure</c> is empty.
    /// </summary>
    public static List<(uint BuffId, uint Figure)> HitBuffs(SkillLevelVo row)
    {
        var buffs = row.Buff.Split('|');
        var figures = row.BuffFigure.Trim().Length == 0 ? null : row.BuffFigure.Split('|');
        var list = new List<(uint, uint)>();
        for (var i = 0; i < buffs.Length; i++)
        {
            if (buffs[i].Trim().Length == 0)
            {
                continue;
            }

            if (figures != null && (i >= figures.Length || figures[i].Trim().Length == 0))
            {
                throw new FormatException($"skill {row.Id}_{row.Level}: BuffFigure \"{row.BuffFigure}\" has no figure for entry {i} of Buff \"{row.Buff}\"");
            }

            list.Add((TableText.ParseUInt(buffs[i]), figures == null ? 100u : TableText.ParseUInt(figures[i])));
        }

        return list;
    }

    /// <summary>The buffs the caster puts on itself when the skill starts, each with figure 100.</summary>
    public static List<uint> SelfBuffs(SkillLevelVo row) => TableText.UInts(row.SelfBuff, '|');

    /// <summary>Base damage by element: bar-separated entries of element id and damage joined by "_".</summary>
    public static List<(uint Element, uint Damage)> BaseDamage(string text) => TableText.Pairs(text);
}

/// <summary>How a new buff meets the buffs an actor already has, and the element factors of damage.</summary>
public static class BuffRules
{
    /// <summary><c>AttributeConflict.Type</c> of a weakness row.</summary>
    public const uint Weakness = 1;

    /// <summary><c>AttributeConflict.Type</c> of an immunity row.</summary>
    public const uint Immunity = 2;

    /// <summary>
    /// The conflict walk for a new buff of type <paramref name="newType"/>: the <c>BuffConflict</c> rows in file order
    /// whose <c>BuffType1</c> is that type; for each, the first existing buff (in the order added) of type
    /// <c>BuffType2</c>; the first row that finds one decides: outcome 1 replaces that buff by <c>BuffId</c>, any other
    /// outcome refuses the new buff.
    /// </summary>
    /// <param name="newType">Type of the buff being added.</param>
    /// <param name="existingTypes">Types of the actor's buffs in the order they were added.</param>
    public static BuffConflict Conflict(uint newType, IReadOnlyList<uint> existingTypes)
    {
        foreach (var row in BuffConflictCFG.items)
        {
            if (row.BuffType1 != newType)
            {
                continue;
            }

            for (var i = 0; i < existingTypes.Count; i++)
            {
                if (existingTypes[i] == row.BuffType2)
                {
                    return row.Type == 1
                        ? new BuffConflict(BuffConflictOutcome.Replace, i, row.BuffId)
                        : new BuffConflict(BuffConflictOutcome.Refuse, i, 0);
                }
            }
        }

        return new BuffConflict(BuffConflictOutcome.None, -1, 0);
    }

    /// <summary>The first <c>AttributeConflict</c> row in file order for an element and a kind (weakness or immunity), or null.</summary>
    public static AttributeConflictVo? ElementRow(uint element, uint type)
    {
        foreach (var row in AttributeConflictCFG.items.Values)
        {
            if (row.Type == type && row.Atribute1 == element)
            {
                return row;
            }
        }

        return null;
    }

    /// <summary>Whether an immunity to one of the elements also blocks the buff (the element's <c>BuffAttribute</c> list holds it).</summary>
    public static bool ImmunityBlocks(IEnumerable<uint> immuneElements, uint buffId)
    {
        foreach (var element in immuneElements)
        {
            if (BuffAttributeCFG.items.TryGetValue(TableKey.Of(element), out var row) && TableText.UInts(row.BuffId, ',').Contains(buffId))
            {
                return true;
            }
        }

        return false;
    }
}

/// <summary>What the conflict walk decided.</summary>
public enum BuffConflictOutcome
{
    /// <summary>No conflict row found a buff: admission goes on with the new buff.</summary>
    None,

    /// <summary>The new buff is refused; the existing one stays.</summary>
    Refuse,

    /// <summary>The existing buff is removed and the row's buff is added in place of the new one.</summary>
    Replace,
}

/// <summary>The outcome of the conflict walk, the index of the existing buff it found and, for a replacement, the buff to add.</summary>
public readonly record struct BuffConflict(BuffConflictOutcome Outcome, int ExistingIndex, uint BuffId);
