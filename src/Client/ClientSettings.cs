using System.Text.Json;
using System.Text.Json.Nodes;

namespace Client;

/// <summary>The client's settings file: the version file's URL and the fixed service request header.</summary>
/// <remarks>The header value is a setting of the deployment, not of the code; it is never logged or printed.</remarks>
public sealed record ClientSettings(string VersionUrl, string ServiceHeaderName, string ServiceHeaderValue)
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

        if (root is not JsonObject settings)
        {
            error = $"{path}: must be a JSON object.";
            return null;
        }

        string? Text(string key, out string? fault)
        {
            fault = null;
            if (settings[key] is JsonValue value && value.TryGetValue(out string? text))
            {
                return text;
            }

            fault = $"{path}: \"{key}\" must be a text.";
            return null;
        }

        var url = Text("VersionUrl", out error);
        var name = error == null ? Text("ServiceHeaderName", out error) : null;
        var headerValue = error == null ? Text("ServiceHeaderValue", out error) : null;
        if (error != null)
        {
            return null;
        }

        if (url!.Length > 0 && !ClientOptions.IsVersionUrl(url))
        {
            error = $"{path}: \"VersionUrl\" must be empty or an http, https or file URL.";
            return null;
        }

        if (name!.Length == 0 || !name.All(c => c > ' ' && c < 127 && c != ':'))
        {
            error = $"{path}: \"ServiceHeaderName\" is not a header name.";
            return null;
        }

        if (!headerValue!.All(c => c >= ' ' && c < 127))
        {
            error = $"{path}: \"ServiceHeaderValue\" must be printable ASCII.";
            return null;
        }

        return new ClientSettings(url, name, headerValue!);
    }
}
