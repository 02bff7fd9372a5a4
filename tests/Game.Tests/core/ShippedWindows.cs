using Game.Core;

namespace Game.Tests.Core;

/// <summary>The program's own window layouts for a test host: the window manager loads them from the shipped interface
/// bundle next to the tests, as the program does once its version check has listed the shipped files.</summary>
/// <remarks>The bundle is read in the background, so a window appears some frames after it is opened: tests wait for it
/// with a bound. Only the manifest and the interface bundle are listed; every other resource loads as it did.</remarks>
internal static class ShippedWindows
{
    /// <summary>Lists the manifest and the interface bundle as shipped files of the current host.</summary>
    public static void Use()
    {
        var shipped = VersionManager.Instance!.LatestResVersion;
        shipped[ResourceManager.ManifestBundle] = "1";
        shipped[ResourceManager.GuiBundle] = "1";
    }
}
