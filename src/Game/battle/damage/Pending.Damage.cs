namespace Game.Battle;

// Stand-ins of members the damage road calls in other areas, each with the signature its owner gives; each goes
// when the real member lands.

/// <summary>The head-bar calls of a hit and a heal (stand-in until the actors work lands).</summary>
public static class PendingHeadBar
{
    // stand-in until the actors work lands: HeadBar.ReduceHp(int value, HurtingWordType)
    public static void ReduceHp(this HeadBar headBar, int value, HurtingWordType type)
    {
    }

    // stand-in until the actors work lands: HeadBar.AddHp(int value)
    public static void AddHp(this HeadBar headBar, int value)
    {
    }
}
