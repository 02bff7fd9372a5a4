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

    private static List<LevelType> TwoGates(List<uint> levelTypes)
    {
        var first = BonusRoll(levelTypes);
        return [first, EliteRoll(levelTypes)];
    }

    private static LevelType BonusRoll(List<uint> levelTypes) =>
        SRandom.Range(0, 10000, "bonus gate") < BattleUtil.GetBonusRate(levelTypes) ? LevelType.Bonus : LevelType.Puzzle;

    private static LevelType EliteRoll(List<uint> levelTypes) =>
        SRandom.Range(0, 10000, "elite gate") < BattleUtil.GetEliteRate(levelTypes) ? LevelType.Elite : LevelType.Battle;
}
