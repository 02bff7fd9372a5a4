namespace Game.UI.Shop;

public static partial class ItemUtil
{
    /// <summary>Every world key asked for.</summary>
    public static readonly List<uint> keys = [];

    // stand-in until the spells work lands
    public static void GetKey(uint keyId) => keys.Add(keyId);

    [Engine.ResetStatics]
    private static void ResetPendingStatics() => keys.Clear();
}
