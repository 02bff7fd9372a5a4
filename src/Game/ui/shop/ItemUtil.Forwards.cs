using Game.Battle;

namespace Game.UI.Shop;

/// <summary>The run's item rules under the names the item screens and the lock-step applier have always called them
/// by; the rules themselves run inside the logic frame and live with the simulation (<see cref="RunItems"/>).</summary>
public static partial class ItemUtil
{
    /// <summary>Applies a use command for its actor (<see cref="RunItems.UseItem"/>).</summary>
    public static void UseItem(ActorBase actorBase, uint itemId) => RunItems.UseItem(actorBase, itemId);

    /// <summary>The pick-up of a usable item or an accessory (<see cref="RunItems.GetItem"/>).</summary>
    public static void GetItem(ActorBase actorBase, uint itemId, uint itemNum) => RunItems.GetItem(actorBase, itemId, itemNum);

    /// <summary>The pick-up of a spell recipe (<see cref="RunItems.GetSkillRecipe"/>).</summary>
    public static void GetSkillRecipe(ActorBase actorBase, uint skillRecipeId) => RunItems.GetSkillRecipe(actorBase, skillRecipeId);

    /// <summary>Silences an element for a time (<see cref="RunItems.SilentElement"/>).</summary>
    public static void SilentElement(BattleData battleData, uint element, Fix64 time) => RunItems.SilentElement(battleData, element, time);

    /// <summary>Asks the game server for a world key (<see cref="RunItems.GetKey"/>).</summary>
    public static void GetKey(uint keyId) => RunItems.GetKey(keyId);
}
