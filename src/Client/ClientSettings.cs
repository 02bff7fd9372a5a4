using System.Text.Json;
using System.Text.Json.Nodes;

namespace Client;

/// <summary>The client program's settings file: the version file's URL.</summary>
public sealed record ClientSettings(string VersionUrl)
{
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

        return new ClientSettings(url);
    }
}
