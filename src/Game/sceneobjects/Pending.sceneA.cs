using Game.Battle;

namespace Game.SkillObjects;

// stand-in until monsters land: the world-7 boss's own list of its explosive rocks (its death removes them).

/// <summary>The explosive rocks each world-7 boss threw (stand-in until monsters land: the boss's w7BossStones).</summary>
public static class W7BossStones
{
    public static readonly Dictionary<ActorBase, List<Game.SceneObjects.DropExplosiveStone>> stones = [];

    public static List<Game.SceneObjects.DropExplosiveStone> Of(ActorBase boss)
    {
        if (!stones.TryGetValue(boss, out var list))
        {
            stones[boss] = list = [];
        }

        return list;
    }

    [Engine.ResetStatics]
    private static void ResetStatics() => stones.Clear();
}
