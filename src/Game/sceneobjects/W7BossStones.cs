using Game.Battle;

namespace Game.SceneObjects;

// The world-7 boss's list of its explosive rocks (its death removes them), kept beside the rocks so that a rock thrown
// by any caster can join or leave it without knowing the boss's class.

/// <summary>The explosive rocks each world-7 boss threw: the boss's `w7BossStones`.</summary>
public static class W7BossStones
{
    public static readonly Dictionary<ActorBase, List<DropExplosiveStone>> stones = [];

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
