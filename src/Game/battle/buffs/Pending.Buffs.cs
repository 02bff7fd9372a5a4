namespace Game.Battle;

// Stand-ins of members the buffs call before their owners build them, each with the signature its owner gives; each
// goes when the real member lands.
/// <summary>Stand-ins of the inventory rules the buffs call (until the actors work builds them).</summary>
internal static class PendingItemUtil
{
    /// <summary>Silences an element until the run clock plus the seconds; element 0 ends every silence (stand-in until
    /// the actors work lands: the record only).</summary>
    public static void SilentElement(BattleData battleData, uint element, Fix64 seconds)
    {
        if (element == 0)
        {
            battleData.silentElements.Clear();
            return;
        }

        battleData.silentElements[element] = GameData.gameLogicRunTime + seconds;
    }
}
