using System.Text.Json.Nodes;
using ContentBuilder;
using SkiaSharp;

namespace Game.Tests.Config;

/// <summary>A captioned placeholder picture is drawn stretched to the rectangle of the image that shows it: where that
/// rectangle has another shape than the picture was painted at, its caption is squeezed or cut and a person cannot
/// read the button.</summary>
public sealed class ButtonPictureShapeTests
{
    // How far a drawn shape may be from the painted one before the caption visibly stretches.
    private const float Tolerance = 0.15f;

    private static readonly Lazy<Dictionary<string, IconRequest>> Pictures = new(() =>
    {
        var plan = InterfaceArt.ReadPlan(ConfigTestData.ContentDir)!;
        return plan.Atlases.Concat([plan.BigIcons, plan.Newspaper, plan.Share]).SelectMany(a => a.Icons.Select(i => (Key: a.Name + "/" + i.Name, Icon: i)))
            .DistinctBy(p => p.Key).ToDictionary(p => p.Key, p => p.Icon);
    });

    /// <summary>The buttons whose face is a picture the screen loads by name, with every name it may load there (the
    /// tab pictures of the announcement board are plain tiles without a caption and may stretch).</summary>
    public static TheoryData<string, string, string[]> ButtonFaces => new()
    {
        { "PauseView", "logoutBtn/logoutImage", ["MainTexture/UI_LogoutBtn", "MainTexture/UI_retreatBtn"] },
        { "MultRoomView", "multModeItem/modeImage", ["MainTexture2/MultMode1", "MainTexture2/MultMode2", "MainTexture2/MultMode3"] },
        { "EmojiView", "panel/silenceBtn/sileceImage", ["MainTexture2/UI_EmojiBubbleBG", "MainTexture2/UI_EmojiDisable"] },
        { "MainUI", "TopRight/emojiImage", ["MainTexture2/UI_EmojiBubbleBG", "MainTexture2/UI_EmojiDisable"] },
    };

    /// <summary>Large pictures with a caption a person reads, each shown in one place of its own shape.</summary>
    public static TheoryData<string, string, string[]> Banners => new()
    {
        { "StoryLevelView", "storyIcon", ["bigicon/Story_1", "bigicon/Story_2", "bigicon/Story_3"] },
        { "ActivityView", "panel/activityType1View/activityIcon", ["bigicon/Event_1", "bigicon/Event_2", "bigicon/Event_3"] },
        { "NewspaperView", "panel/paperIcon", ["newspaper/News_1", "newspaper/News_2"] },
        { "ShareView", "shareImage", ["share/share_1", "share/share_partner"] },
    };

    [Theory]
    [MemberData(nameof(ButtonFaces))]
    [MemberData(nameof(Banners))]
    public void ACaptionedPictureIsPaintedAtTheShapeOfThePlaceItFills(string layout, string path, string[] pictures)
    {
        var (width, height) = SizeOf(Find(Layout(layout), path) ?? throw new InvalidOperationException($"{layout} has no node {path}"));
        foreach (var key in pictures)
        {
            var icon = Assert.Contains(key, Pictures.Value);
            Assert.False(string.IsNullOrWhiteSpace(icon.Caption), $"{key} carries no caption; this table lists captioned faces");
            var drawn = width / height;
            var off = MathF.Max(drawn, icon.Aspect) / MathF.Min(drawn, icon.Aspect) - 1;
            Assert.True(off <= Tolerance, $"{layout}/{path} is {width} x {height} but \"{icon.Caption}\" ({key}) is painted at {icon.Aspect:0.##} to 1: the caption is stretched {off:P0}");
        }
    }

    [Fact]
    public void AWideTileIsPaintedAtItsShapeAndKeepsItsOwnPlaceInTheAtlas()
    {
        IconRequest[] icons = [new("a", "A"), new("wide", "Log out", Aspect: 150f / 44), new("b", "B"), new("c", "C"), new("d", "D")];

        var (png, sprites) = InterfaceArt.PaintAtlas(icons, 32);

        using var bitmap = SKBitmap.Decode(png);
        var wide = sprites.Single(s => s.Name == "wide");
        Assert.Equal((109f, 32f), (wide.Rect.Width, wide.Rect.Height));
        foreach (var s in sprites)
        {
            Assert.True(s.Rect.X >= 0 && s.Rect.Y >= 0 && s.Rect.XMax <= bitmap.Width && s.Rect.YMax <= bitmap.Height, $"{s.Name} lies outside the sheet");
            Assert.DoesNotContain(sprites, o => o.Name != s.Name && o.Rect.X < s.Rect.XMax && s.Rect.X < o.Rect.XMax && o.Rect.Y < s.Rect.YMax && s.Rect.Y < o.Rect.YMax);
        }

        // The wide tile is painted across its whole width, not a square in its corner.
        var row = bitmap.Height - 1 - (int)(wide.Rect.Y + 16);
        Assert.Equal(255, bitmap.GetPixel((int)(wide.Rect.X + 4), row).Alpha);
        Assert.Equal(255, bitmap.GetPixel((int)(wide.Rect.XMax - 4), row).Alpha);

        using var single = SKBitmap.Decode(InterfaceArt.PaintTile(icons[1], 64));
        Assert.Equal((218, 64), (single.Width, single.Height));
    }

    [Theory]
    [InlineData("""{ "shapes": { "UI_A": [150] }, "atlases": [] }""")]
    [InlineData("""{ "shapes": { "UI_A": [0, 44] }, "atlases": [] }""")]
    [InlineData("""{ "shapes": { "UI_A": "wide" }, "atlases": [] }""")]
    [InlineData("""{ "shapes": { "UI_A": [1000, 10] }, "atlases": [] }""")]
    public void AShapeThatIsNoSizeStopsTheBuild(string json)
    {
        var content = Path.Combine(Path.GetTempPath(), "ui-shape-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(content, "ui-art"));
        try
        {
            File.WriteAllText(Path.Combine(content, InterfaceArt.SourceFile), json);
            var e = Assert.Throws<ContentException>(() => InterfaceArt.ReadPlan(content));
            Assert.Contains("\"UI_A\"", e.Message, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(content, recursive: true);
        }
    }

    private static JsonObject Layout(string name) =>
        (JsonObject)JsonNode.Parse(File.ReadAllText(Path.Combine(ConfigTestData.ContentDir, "gui", name + ".layout.json")))!;

    private static JsonObject? Find(JsonObject node, string path)
    {
        foreach (var part in path.Split('/'))
        {
            node = (node["children"] as JsonArray ?? []).OfType<JsonObject>().FirstOrDefault(c => (string?)c["name"] == part)!;
            if (node == null)
            {
                return null;
            }
        }

        return node;
    }

    private static (float Width, float Height) SizeOf(JsonObject node)
    {
        var rect = (node["components"] as JsonArray ?? []).OfType<JsonObject>().First(c => (string?)c["type"] == "UiRect");
        var size = (JsonArray)rect["properties"]!["size"]!;
        return ((float)size[0]!, (float)size[1]!);
    }
}
