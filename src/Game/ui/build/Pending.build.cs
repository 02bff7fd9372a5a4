using Engine;
using Game.Config;

namespace Game.UI.Build;

/// <summary>Swaps the town hero's model for a costume's (stand-in until the player-model swap of the message rules
/// lands): it only records the costume asked for.</summary>
public static class DressModel
{
    public static uint lastChanged;

    [ResetStatics]
    private static void Reset() => lastChanged = 0;

    public static void ChangeDress(DressVo row)
    {
        lastChanged = row.Id;
        Log.Info("DressModel: the hero's model would now wear costume " + row.Id);
    }
}
