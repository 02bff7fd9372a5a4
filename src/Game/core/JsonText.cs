using System.Text.Json;
using System.Text.Json.Nodes;

namespace Game.Core;

/// <summary>The text form of a JSON value as the version file and the service answers are read: a string's own text,
/// a number's digits, empty for null.</summary>
public static class JsonText
{
    /// <summary>Parses a whole answer; a text that is not JSON is a <see cref="VersionFileException"/> whose message is
    /// <paramref name="what"/> followed by the parser's reason.</summary>
    public static JsonNode? Parse(string text, string what)
    {
        try
        {
            return JsonNode.Parse(text);
        }
        catch (JsonException e)
        {
            throw new VersionFileException(what + e.Message);
        }
    }

    public static string Of(JsonNode? node) => node switch
    {
        null => "",
        JsonValue value when value.GetValueKind() == JsonValueKind.String => value.GetValue<string>(),
        _ => node.ToJsonString(),
    };
}
