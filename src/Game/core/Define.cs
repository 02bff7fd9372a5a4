using Engine;

namespace Game.Core;

/// <summary>Build constants and the version file's URL.</summary>
/// <remarks><see cref="VersionUrl"/> is a setting: the program sets it from its settings file (or its command line)
/// before the first scene loads.</remarks>
public static class Define
{
    /// <summary>The build number: key of this build's entry in the version file.</summary>
    public const uint Version = 500;

    /// <summary>The version shown on the loading screen.</summary>
    public const string VersionStr = "1.16.30.500";

    /// <summary>URL of the version file, fetched with a plain GET.</summary>
    public static string VersionUrl = "";

    [ResetStatics]
    private static void ResetSettings() => VersionUrl = "";
}
