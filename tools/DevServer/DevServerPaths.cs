namespace DevServer;

/// <summary>The URL layout the stand-in serves, relative to its base URL.</summary>
public static class DevServerPaths
{
    /// <summary>The version file, at the path the client's default version URL uses.</summary>
    public const string VersionFile = "en/android/versions.txt";

    /// <summary>Root of the resource files; entries point their resource base URL here.</summary>
    public const string ResourceRoot = "res/";

    /// <summary>The resource server's version list, under <see cref="ResourceRoot"/>.</summary>
    public const string ResourceList = "LocalVersion.txt";

    /// <summary>Root of the HTTP service; entries point their service base URL here.</summary>
    public const string ServiceRoot = "service/";

    public const string Status = "get_status";

    public const string Login = "login";

    /// <summary>Root of the announcement pictures, served from memory.</summary>
    public const string Pictures = "pictures/";
}

/// <summary>What a request was for.</summary>
public enum DevRoute
{
    VersionFile,
    ResourceList,
    ResourceFile,
    Status,
    Login,
    Picture,
}
