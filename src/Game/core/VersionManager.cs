namespace Game.Core;

// Stand-in of the version-file state: the fields that readers across the client build against. The version-file
// code replaces this file and keeps these names.

/// <summary>Build constants.</summary>
public static class Define
{
    /// <summary>The build number: key of this build's entry in the version file.</summary>
    public const uint Version = 500;

    /// <summary>The version shown on the loading screen.</summary>
    public const string VersionStr = "1.16.30.500";
}

/// <summary>One entry of the version file.</summary>
public sealed class Version
{
    public uint version;
    public uint versionType;
    public uint latestVersion;
    public string updateUrl = "";
    public uint resVersion;
    public string resUrl = "";
    public string serverUrl = "";
    public bool openAds;
    public bool openCdkey;
    public bool openShare;
    public bool openCharge;
    public bool openLimit;
    public string openLimitDesc = "";
    public string qaLoginUrl = "";
    public string qaChargeUrl = "";
    public string qaPauseUrl = "";
    public string cdKeyUrl = "";
    public string codeUrl = "";
    public string followUrl = "";
    public string mainJumpUrl = "";
    public string pauseJumpUrl = "";
    public string questionJumpUrl = "";
    public string paramValue1 = "";
    public string paramValue2 = "";
    public string paramValue3 = "";
    public uint noticeType;
    public string noticeContent = "";
    public List<string> limitAccounts = [];
    public List<string> superAccounts = [];
}

/// <summary>Boot state of the version file and the service notice, kept for the whole process.</summary>
public sealed class VersionManager : Singleton<VersionManager>
{
    /// <summary>The version-file entry of this build.</summary>
    public static Version version = new();

    public static uint NoticeType;

    public static string NoticeContent = "";

    /// <summary>Resource files downloaded into the persistent data folder, with their version tags.</summary>
    public OrderedMap<string, string> UpdateResVersion = new();

    /// <summary>Every resource file the client has (shipped, overwritten and extended by downloads).</summary>
    public OrderedMap<string, string> LatestResVersion = new();

    /// <summary>The URL a resource path loads from: the downloaded copy, else the shipped copy, else the resource server's.</summary>
    /// <remarks>The resource loader asks this for every bundle, so this is the one place the lookup order lives.</remarks>
    public string GetResPath(string path)
    {
        if (UpdateResVersion.ContainsKey(path))
        {
            return "file://" + Node.Host.PersistentDataPath + "/" + path;
        }

        if (LatestResVersion.ContainsKey(path))
        {
            return "jar:file://" + Node.Host.DataPath + "!/assets/" + path;
        }

        return version.resUrl + path;
    }

    [Engine.ResetStatics]
    private static void ResetState()
    {
        version = new Version();
        NoticeType = 0;
        NoticeContent = "";
    }
}
