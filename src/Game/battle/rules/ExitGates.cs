namespace Game.Battle;

/// <summary>The gates of a roguelike sub-level's exit room: which kinds of level the hero may go on to, by the history
/// of the levels already played and the gate chances of the tuning table.</summary>
/// <remarks>Draws from the shared random stream, so every peer sees the same gates.</remarks>
public static class ExitGates
{
    /// <summary>The gates of the exit room, from the history of level types (oldest first, the entered level last).</summary>
    /// <remarks>Draws from the shared stream: one or two rolls as the history says, bonus before elite.</remarks>
    public static List<LevelType> For(List<uint> levelTypes)
    {
        var battles = 0;
        for (var i = levelTypes.Count - 1; i >= 0; i--)
        {
            switch ((LevelType)levelTypes[i])
            {
                case LevelType.Battle:
                    if (++battles == 3)
                    {
                        return [BonusRoll(levelTypes)];
                    }

                    break;
                case LevelType.Elite:
                    return battles == 0 ? [BonusRoll(levelTypes)] : TwoGates(levelTypes);
                case LevelType.Puzzle:
                case LevelType.Bonus:
                    return battles == 0 ? [EliteRoll(levelTypes)] : TwoGates(levelTypes);
                default:
                    break;
            }
        }

        return TwoGates(levelTypes);
    }

    /// <summary>The bonus-gate chance per ten thousand: "16", plus "17" per puzzle level since the newest bonus level.</summary>
    public static int BonusRate(List<uint> levelTypes) =>
        RateSince(levelTypes, LevelType.Puzzle, LevelType.Bonus, "16", "17");

    /// <summary>The elite-gate chance per ten thousand: "14", plus "15" per battle level since the newest elite level.</summary>
    public static int EliteRate(List<uint> levelTypes) =>
        RateSince(levelTypes, LevelType.Battle, LevelType.Elite, "14", "15");

    private static List<LevelType> TwoGates(List<uint> levelTypes)
    {
        var first = BonusRoll(levelTypes);
        return [first, EliteRoll(levelTypes)];
    }

    private static LevelType BonusRoll(List<uint> levelTypes) =>
        SRandom.Range(0, 10000, "bonus gate") < BonusRate(levelTypes) ? LevelType.Bonus : LevelType.Puzzle;

    private static LevelType EliteRoll(List<uint> levelTypes) =>
        SRandom.Range(0, 10000, "elite gate") < EliteRate(levelTypes) ? LevelType.Elite : LevelType.Battle;

    private static int RateSince(List<uint> levelTypes, LevelType counted, LevelType stop, string baseId, string stepId)
    {
        var rate = Parameters.Int(baseId);
        var step = Parameters.Int(stepId);
        for (var i = levelTypes.Count - 1; i >= 0 && (LevelType)levelTypes[i] != stop; i--)
        {
            if ((LevelType)levelTypes[i] == counted)
            {
                rate += step;
            }
        }

        return rate;
    }
}
