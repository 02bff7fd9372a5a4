using Game.Battle;

namespace Game.SkillObjects;

// stand-in until the dungeon work lands: the run-time water and mud cell lists that pools mark. Keys are
// gx x 1000 + gy; a key may be listed more than once and removal takes out one occurrence.

/// <summary>The water and mud cell keys of the current map (stand-in until the dungeon work lands).</summary>
public static class MapCellMarks
{
    public static readonly List<int> mapWater = [];
    public static readonly List<int> mapMud = [];

    /// <summary>The key of a cell: gx x 1000 + gy.</summary>
    public static int Key(FixVector2 grid) => unchecked(((int)(long)grid.x * 1000) + (int)(long)grid.y);

    [Engine.ResetStatics]
    private static void ResetStatics()
    {
        mapWater.Clear();
        mapMud.Clear();
    }
}

// stand-in until the bosses land: the abyss lord's own list of its abysses.

/// <summary>The abysses each abyss lord opened, without duplicates (stand-in until the bosses land: the lord removes
/// them when it dies).</summary>
public static class AbyssLords
{
    public static readonly Dictionary<ActorBase, List<Abyss>> abysses = [];

    public static void AddAbyss(MonsterAbyessLoard lord, Abyss abyss)
    {
        if (!abysses.TryGetValue(lord, out var list))
        {
            abysses[lord] = list = [];
        }

        if (!list.Contains(abyss))
        {
            list.Add(abyss);
        }
    }

    [Engine.ResetStatics]
    private static void ResetStatics() => abysses.Clear();
}
