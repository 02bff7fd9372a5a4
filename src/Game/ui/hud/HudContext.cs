using System.Globalization;
using Game.Net;
using VlPb;

namespace Game.UI.Hud;

/// <summary>What the battle HUD's parts read to decide what shows: the profile (an empty one before login), the
/// scene, and the HUD's way of writing numbers.</summary>
internal static class HudContext
{
    private static readonly GameInfo EmptyProfile = new();

    public static GameInfo Profile => NetProxy.gameInfo ?? EmptyProfile;

    public static SceneType Scene => MapManager.sceneType;

    public static bool InTown => Scene == SceneType.Home;

    public static string Num(uint value) => value.ToString(CultureInfo.InvariantCulture);
}
