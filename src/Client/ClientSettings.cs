using System.Text.Json;
using System.Text.Json.Nodes;

namespace Client;

/// <summary>The client program's settings file: the version file's URL and the limits of every web request.</summary>
public sealed record ClientSettings(string VersionUrl)
{
    /// <summary>Seconds a web request may take from send to its last byte; optional key "WebTimeoutSeconds".</summary>
    public double WebTimeoutSeconds { get; init; } = Engine.WebLimits.DefaultTimeoutSeconds;

    /// <summary>Bytes a web request's body may hold once decompressed; optional key "WebMaxBodyBytes".</summary>
    public long WebMaxBodyBytes { get; init; } = Engine.WebLimits.DefaultMaxBodyBytes;

    /// <summary>Seconds a web request may go without receiving a byte; optional key "WebIdleSeconds".</summary>
    public double WebIdleSeconds { get; init; } = Engine.WebLimits.DefaultIdleSeconds;

    public const string FileName = "clientsettings.json";

    /// <summary>The settings file next to the program.</summary>
    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, FileName);

    /// <summary>Reads the settings file; on a fault returns null and names the file and the key in <paramref name="error"/>.</summary>
    public static ClientSettings? Load(string path, out string? error)
    {
        error = null;
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(File.ReadAllText(path), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            error = $"{path}: cannot be read: {e.Message}";
            return null;
        }

        if (root is not JsonObject settings || settings["VersionUrl"] is not JsonValue value || !value.TryGetValue(out string? url))
        {
            error = $"{path}: must be a JSON object whose \"VersionUrl\" is a text.";
            return null;
        }

        if (url.Length > 0 && !ClientOptions.IsVersionUrl(url))
        {
            error = $"{path}: \"VersionUrl\" must be empty or an http, https or file URL.";
            return null;
        }

        var limits = new ClientSettings(url);
        if (settings["WebTimeoutSeconds"] is { } timeout)
        {
            if (timeout is not JsonValue timeoutValue || !timeoutValue.TryGetValue(out double seconds) || !(seconds > 0) || double.IsInfinity(seconds))
            {
                error = $"{path}: \"WebTimeoutSeconds\" must be a positive number of seconds.";
                return null;
            }

            limits = limits with { WebTimeoutSeconds = seconds };
        }

        if (settings["WebIdleSeconds"] is { } idle)
        {
            if (idle is not JsonValue idleValue || !idleValue.TryGetValue(out double seconds) || !(seconds > 0) || double.IsInfinity(seconds))
            {
                error = $"{path}: \"WebIdleSeconds\" must be a positive number of seconds.";
                return null;
            }

            limits = limits with { WebIdleSeconds = seconds };
        }

        if (settings["WebMaxBodyBytes"] is { } size)
        {
            if (size is not JsonValue sizeValue || !sizeValue.TryGetValue(out long bytes) || bytes <= 0)
            {
                error = $"{path}: \"WebMaxBodyBytes\" must be a positive whole number of bytes.";
                return null;
            }

            limits = limits with { WebMaxBodyBytes = bytes };
        }

        return limits;
    }
}
