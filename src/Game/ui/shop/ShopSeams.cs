using Game.Battle;

namespace Game.UI.Shop;

// Stand-in for the inventory rules until they land: the item use of the lock-step applier; the element silence is
// built.

/// <summary>Item rules: element silence; item use (stand-in: records item uses).</summary>
public static partial class ItemUtil
{
    public static readonly List<(ActorBase Actor, uint ItemId)> used = [];

    public static void UseItem(ActorBase actor, uint itemId) => used.Add((actor, itemId));

    /// <summary>Silences an element of an actor until the run clock + seconds; element 0 ends every silence of it.</summary>
    /// <remarks>For the local hero the element also leaves the current selection, and the battle screen hears of it.</remarks>
    public static void SilentElement(BattleData battleData, uint element, Fix64 seconds)
    {
        var local = battleData.IsLocalHero;
        if (element == 0)
        {
            battleData.silentElements.Clear();
        }
        else
        {
            battleData.silentElements[element] = GameData.gameLogicRunTime + seconds;
            if (local)
            {
                Game.Skills.SkillManager.RemoveElement(element);
            }
        }

        if (local)
        {
            EventSystem.DispatchBattleEvent(EventType.SilentElement);
        }
    }

    [Engine.ResetStatics]
    private static void ResetStatics() => used.Clear();
}
