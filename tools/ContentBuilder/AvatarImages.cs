using System.Numerics;
using System.Text.Json.Nodes;
using Engine;

namespace ContentBuilder;

/// <summary>The still pictures the result, codex, room and costume screens show of a body: for every body of
/// &lt;content&gt;/avatar whose picture "&lt;name&gt;_body" its art.json describes, the bundle
/// "resass/prefabs/avatarimage/&lt;name&gt;_idlesprite.assetbundle" holding the layout "&lt;name&gt;_IdleSprite" (a
/// node with that picture) and the picture.</summary>
public static class AvatarImages
{
    /// <summary>The folder of the picture bundles under the output directory.</summary>
    public const string ImageDir = "resass/prefabs/avatarimage";

    /// <returns>The number of pictures written.</returns>
    public static int Build(string contentDir, string outputDir)
    {
        var count = 0;
        foreach (var (body, sprite, look, artFile) in Bodies(contentDir))
        {
            var name = body + "_IdleSprite";
            var layout = new JsonObject
            {
                ["name"] = name,
                ["children"] = new JsonArray(new JsonObject
                {
                    ["name"] = "Sprite",
                    ["components"] = new JsonArray(new JsonObject
                    {
                        ["type"] = "SpriteRenderer",
                        ["properties"] = new JsonObject { ["sprite"] = sprite },
                    }),
                }),
            };
            var pivot = look["pivot"] is JsonArray { Count: 2 } p ? new Vector2(p[0]!.GetValue<float>(), p[1]!.GetValue<float>()) : new Vector2(0.5f, 0.5f);
            byte[] png;
            try
            {
                png = WorldArt.Paint(look);
            }
            catch (FormatException e)
            {
                throw new ContentException(artFile, 0, 0, $"sprite \"{sprite}\": {e.Message}");
            }

            new BundleWriter()
                .AddLayout(name + ".layout.json", layout.ToJsonString())
                .AddSprite(sprite + ".png", png, pivot: pivot, pixelsPerUnit: 100f)
                .Save(Path.Combine(outputDir, ImageDir, name.ToLowerInvariant() + ".assetbundle"));
            count++;
        }

        return count;
    }

    /// <summary>The bundle paths <see cref="Build"/> writes, in ordinal order.</summary>
    public static IEnumerable<string> BundlePaths(string contentDir) =>
        Bodies(contentDir).Select(b => ImageDir + "/" + (b.Body + "_IdleSprite").ToLowerInvariant() + ".assetbundle").Order(StringComparer.Ordinal);

    // The bodies with a described picture: the layout's name, the picture's name and description, and the art file.
    private static IEnumerable<(string Body, string Sprite, JsonObject Look, string ArtFile)> Bodies(string contentDir)
    {
        var dir = Path.Combine(contentDir, "avatar");
        var artFile = Path.Combine(dir, WorldArt.ArtFile);
        if (!File.Exists(artFile))
        {
            yield break;
        }

        var art = JsonNode.Parse(File.ReadAllText(artFile)) as JsonObject ?? throw new ContentException(artFile, 0, 0, "is not a JSON object");
        foreach (var file in Directory.EnumerateFiles(dir, "*.layout.json").Order(StringComparer.Ordinal))
        {
            var body = Path.GetFileName(file)[..^".layout.json".Length];
            if (art[body + "_body"] is JsonObject look)
            {
                yield return (body, body + "_body", look, artFile);
            }
        }
    }
}
