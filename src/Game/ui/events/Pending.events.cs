using Engine;

namespace Game.Net;

// stand-in until the platform bridge's picture loading lands: the bridge takes the open id as it stands and does
// nothing further, so the place keeps its picture. The open id is never logged.
public sealed partial class SDKManager
{
    /// <summary>Loads an invited player's picture by platform open id into the image (stand-in: nothing arrives).</summary>
    public void LoadUserIcon(string openId, Image image)
    {
        _ = openId;
        _ = image;
    }
}
