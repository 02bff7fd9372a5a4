namespace Game.UI.Shop;

public static partial class ItemUtil
{
    /// <summary>Asks the game server for a world key, unless the id is 0 or the profile already owns or has used it.</summary>
    public static void GetKey(uint keyId)
    {
        if (keyId == 0)
        {
            return;
        }

        if (NetProxy.gameInfo is { } profile && (profile.WorldKeys.Contains(keyId) || profile.UsedWorldKeys.Contains(keyId)))
        {
            return;
        }

        NetSend.GetKey(keyId);
    }
}
