using Engine;
using VlPb;

namespace Game.Net;

// stand-in until the notice and platform-bridge work of the town screens lands: both do nothing on this platform.
public sealed partial class SDKManager
{
    /// <summary>Shares a room through the platform (stand-in: nothing).</summary>
    public void ShareToFriend(string title, string content, RoomAddr? roomAddr)
    {
    }

    /// <summary>Loads a platform profile picture into the image (stand-in: nothing).</summary>
    public void LoadUserIcon(Image image, string path)
    {
    }
}
