using System.Runtime.CompilerServices;

namespace Game.Battle;

/// <summary>Reused working lists and tables of the damage road, so that a hit allocates next to nothing.</summary>
/// <remarks>
/// A hit may start further hits inside it (reflections, reactions that cast), so every user rents its own and gives
/// it back when its walk ends; what is given back is emptied. Nothing here is run state: a list is empty whenever it
/// waits in the pool. Main thread only.
/// </remarks>
internal static class DamageScratch
{
    private static readonly Stack<List<uint>> lists = new();
    private static readonly Stack<OrderedMap<uint, uint>> tables = new();
    private static readonly Stack<List<ActorBase>> actorLists = new();

    /// <summary>Parsed base-damage texts: (element, value) per entry, by text.</summary>
    private static readonly Dictionary<string, (uint Element, int Value)[]> baseDamages = [];

    /// <summary>Parsed damage texts: (element, value) per entry, by text.</summary>
    private static readonly Dictionary<string, (uint First, uint Second)[]> damagePairs = [];

    /// <summary>Split buff lists of hits, by text.</summary>
    private static readonly Dictionary<string, string[]> buffEntries = [];

    // The text asked for last and what the table has for it: an area hit asks for one row's texts once per actor hit,
    // and the same string object needs no hashing to find the same entries.
    private static string? lastBaseDamage;
    private static (uint Element, int Value)[] lastBaseDamageEntries = [];
    private static string? lastBuffText;
    private static string[] lastBuffEntries = [];

    public static List<uint> RentList() => lists.Count > 0 ? lists.Pop() : new List<uint>(8);

    public static void Return(List<uint> list)
    {
        list.Clear();
        lists.Push(list);
    }

    /// <summary>A list for the actors one hit walks (an area hit, a swing's cone): taken before the walk, so what
    /// dies or leaves during it changes nothing.</summary>
    public static List<ActorBase> RentActors() => actorLists.Count > 0 ? actorLists.Pop() : [];

    public static void Return(List<ActorBase> list)
    {
        list.Clear();
        actorLists.Push(list);
    }

    public static OrderedMap<uint, uint> RentTable() => tables.Count > 0 ? tables.Pop() : new OrderedMap<uint, uint>();

    public static void Return(OrderedMap<uint, uint> table)
    {
        table.Clear();
        tables.Push(table);
    }

    /// <summary>The (element, value) pairs of a damage text, parsed once per text: a burning or poisoned actor takes
    /// the same table text every tick.</summary>
    public static (uint First, uint Second)[] DamagePairs(string text)
    {
        if (!damagePairs.TryGetValue(text, out var pairs))
        {
            pairs = [.. TableText.Pairs(text)];
            damagePairs[text] = pairs;
        }

        return pairs;
    }

    /// <summary>The entries of a hit's buff list ("id|id|..."), split once per text.</summary>
    public static string[] BuffEntries(string text)
    {
        if (ReferenceEquals(text, lastBuffText))
        {
            return lastBuffEntries;
        }

        if (!buffEntries.TryGetValue(text, out var entries))
        {
            entries = text.Split('|');
            buffEntries[text] = entries;
        }

        lastBuffText = text;
        lastBuffEntries = entries;
        return entries;
    }

    /// <summary>The entries of a base-damage text, parsed once per text.</summary>
    /// <remarks>The text asked last is answered in line; another is looked up out of line.</remarks>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static (uint Element, int Value)[] BaseDamage(SkillLevelVo row) =>
        ReferenceEquals(row.BaseDamage, lastBaseDamage) ? lastBaseDamageEntries : LookUpBaseDamage(row);

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static (uint Element, int Value)[] LookUpBaseDamage(SkillLevelVo row)
    {
        var text = row.BaseDamage;
        var entries = baseDamages.TryGetValue(text, out var known) ? known : ParseBaseDamage(row);
        lastBaseDamage = text;
        lastBaseDamageEntries = entries;
        return entries;
    }

    // Apart from the look-up: the lambda's captured row would otherwise be boxed on every hit, parsed or not.
    private static (uint Element, int Value)[] ParseBaseDamage(SkillLevelVo row)
    {
        (uint Element, int Value)[] entries = [.. TableText.Entries(row.BaseDamage, '|').Select(e => ParseEntry(e, row))];
        baseDamages[row.BaseDamage] = entries;
        return entries;
    }

    private static (uint Element, int Value) ParseEntry(string entry, SkillLevelVo row)
    {
        var parts = entry.Split('_');
        if (parts.Length < 2)
        {
            throw new InvalidDataException($"SkillLevel row {row.Id}_{row.Level}, field BaseDamage: \"{entry}\" is not an element and a value joined by \"_\"");
        }

        return (TableText.ParseUInt(parts[0]), TableText.ParseInt(parts[1]));
    }

    [Engine.ResetStatics]
    private static void ResetStatics()
    {
        lists.Clear();
        tables.Clear();
        actorLists.Clear();
        baseDamages.Clear();
        damagePairs.Clear();
        buffEntries.Clear();
        lastBaseDamage = null;
        lastBaseDamageEntries = [];
        lastBuffText = null;
        lastBuffEntries = [];
    }
}
