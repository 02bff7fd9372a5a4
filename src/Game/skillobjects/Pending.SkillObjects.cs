using Game.Battle;

namespace Game.SkillObjects;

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

// stand-in until the bosses land: the world-7 boss's flag that it caught a sacrifice ball.

/// <summary>Which world-7 bosses caught a sacrifice ball (stand-in until the bosses land: the boss keeps the flag
/// as its own field).</summary>
public static class World7BossSacrifice
{
    public static readonly HashSet<World7Boss> hasEatScrificeBall = [];

    public static void SetEaten(World7Boss boss) => hasEatScrificeBall.Add(boss);

    [Engine.ResetStatics]
    private static void ResetStatics() => hasEatScrificeBall.Clear();
}
