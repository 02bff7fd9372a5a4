using ContentBuilder;
using Engine;
using Game.Core;
using Game.Startup;
using Game.Tests.Config;

namespace Game.Tests.Core;

/// <summary>The interface pictures the client build ships: every icon the sample tables and the screens name loads
/// through the resource loader from the shipped folder, and the rich-text sprites are there from the start.</summary>
public sealed class ShippedIconTests : GameTest
{
    private static readonly string Shipped = Path.Combine(AppContext.BaseDirectory, "shipped");

    /// <summary>(loader, table, icon column) as the screens pass them to the loaders.</summary>
    public static TheoryData<string, string, string> TableIcons => new()
    {
        { "Item", "Item", "ItemIcon" }, { "Item", "Item", "DropIcon" }, { "Item", "Accessory", "TreasureMapIcon" },
        { "Item", "Emoji", "EmojiIcon" }, { "Item", "Shop", "Image" }, { "Item", "TalentMain", "Icon" },
        { "Item", "TalentMain", "IconDisable" }, { "Item", "PlayerTalent", "UnlockIcon" }, { "Item", "PlayerTalent", "LockIcon" },
        { "Item", "BlessBuff", "FoodIcon" }, { "Item", "LevelReward", "Icon" }, { "Head", "Item", "ItemIcon" },
        { "Head", "Actor", "KillerIcon" }, { "Head", "Actor", "MonsterIcon" }, { "Main", "Item", "ItemIcon" },
        { "Main", "Npc", "DialogBg" }, { "Main2", "LevelReward", "Icon" }, { "Main2", "BlessBuff", "BuffIcon" },
        { "Big", "Dress", "BigIcon" }, { "Big", "Dress", "ShowIcon" }, { "Big", "Npc", "Icon" }, { "Big", "StoryLevel", "WorldIcon" },
        { "Big", "Activity", "EventPic" }, { "Big", "Credits", "LogoName" }, { "Big", "Actor", "MonsterIcon" },
        { "Newspaper", "Newspaper", "Icon" },
    };

    [Theory]
    [MemberData(nameof(TableIcons))]
    public void EveryIconATableNamesLoadsFromTheShippedFolder(string loader, string table, string column)
    {
        var source = Tsv.ReadFile(Path.Combine(ConfigTestData.ContentDir, "tables", table + ".tsv"));
        var at = source.Columns.ToList().IndexOf(column);
        var names = source.Rows.Select(r => r[at].Trim()).Where(n => n.Length > 0).Distinct().ToList();
        Assert.NotEmpty(names);

        AssertAllLoad(loader, names);
    }

    [Theory]
    [InlineData("Main", "Icon_Diamond", "btn_spell_1", "btn_spellClickOn_6", "Num_ELnum_09", "Icon_itemType_1", "UI_retreatBtn")]
    [InlineData("Main2", "UI_EmojiBubbleBG", "UI_NoteTitle_Ann", "Btn_PanelTag_Off", "MultMode4", "UI_MPRoleTag_2")]
    [InlineData("Item", "Icon_Element_1", "Icon_ElementUp_6", "Icon_Diamond")]
    [InlineData("Head", "Head_Unknown")]
    [InlineData("Common", "1xNumber_0", "1xNumber_9")]
    [InlineData("Boss", "UI_BossIcon_1", "UI_BossIcon_99", "UI_BossIcon_IceQueen", "UI_BossIcon_Cucco")]
    [InlineData("Big", "Icon_MPHead_2", "UI_RIDecoLeft1", "Icon_QT_Old")]
    public void NamesTheScreensBuildLoadFromTheShippedFolder(string loader, params string[] names) => AssertAllLoad(loader, names);

    /// <summary>The players' tags in a match lie on the ground under the heroes' feet: flat, about one body wide, so
    /// that two heroes side by side keep their own, and with the number readable on a phone held sideways (the picture
    /// 412 pixels high).</summary>
    [Fact]
    public void ThePlayersTagsAreFlatGroundMarksAboutABodyWideWithTheirNumberReadableOnAPhone()
    {
        using var fixture = new ResourceFixture();
        fixture.Web.Handler = request =>
        {
            var file = Path.Combine(Shipped, request.Url[ResourceFixture.ResUrl.Length..]);
            return File.Exists(file) ? new WebResponse(200, File.ReadAllBytes(file)) : null;
        };
        var tags = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        foreach (var name in new[] { "UI_MPRoleTag_1", "UI_MPRoleTag_2" })
        {
            fixture.Resources.LoadMainIcon2(name, sprite => tags[name] = sprite);
        }

        fixture.Step(10);
        var art = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(ConfigTestData.ContentDir, "avatar", "art.json")))!;
        var body = art["actor_1_body"]!["size"]![0]!.GetValue<float>() / InterfaceArt.WorldPixelsPerUnit;

        // Page pixels a world unit on a page 412 pixels high: the camera shows 2 x its size in units over the height.
        var onPhone = 412f / (2 * Game.Shell.CameraManager.SceneSize);
        foreach (var (name, tag) in tags)
        {
            var (width, height) = (tag.Rect.Width / tag.PixelsPerUnit, tag.Rect.Height / tag.PixelsPerUnit);
            Assert.InRange(width / body, 0.9f, 1.35f);
            Assert.True(height <= width / 1.6f, $"{name}: {width} x {height} units is no flat mark");
            var capitals = InterfaceArt.GroundMarkCaptionHeight(tag.Rect.Width, tag.Rect.Height) / tag.PixelsPerUnit * onPhone;
            Assert.True(capitals >= 8f, $"{name}: its number is {capitals} pixels high on the phone");

            // A ring, not a tile: its corners are clear.
            Assert.Equal(0, PixelAlpha(tag, 1, 1));
            Assert.Equal(0, PixelAlpha(tag, (int)tag.Rect.Width - 2, (int)tag.Rect.Height - 2));
        }

        Assert.NotEqual(Pixels(tags["UI_MPRoleTag_1"]), Pixels(tags["UI_MPRoleTag_2"]));
    }

    // A pixel's alpha of a sprite, counted from its lower left corner.
    private static byte PixelAlpha(Sprite sprite, int x, int y)
    {
        using var bitmap = SkiaSharp.SKBitmap.Decode(sprite.Texture.Bytes);
        return bitmap.GetPixel((int)sprite.Rect.X + x, bitmap.Height - 1 - ((int)sprite.Rect.Y + y)).Alpha;
    }

    private static string Pixels(Sprite sprite)
    {
        using var bitmap = SkiaSharp.SKBitmap.Decode(sprite.Texture.Bytes);
        using var part = new SkiaSharp.SKBitmap();
        bitmap.ExtractSubset(part, SkiaSharp.SKRectI.Create((int)sprite.Rect.X, bitmap.Height - (int)sprite.Rect.Y - (int)sprite.Rect.Height, (int)sprite.Rect.Width, (int)sprite.Rect.Height));
        return string.Join(",", part.Pixels.Select(p => (uint)p));
    }

    [Fact]
    public void TheStartUpRegistersTheRichTextSprites()
    {
        using var core = new CoreHost();
        StartScene.Register(core.Host);
        core.Host.LoadScene(StartScene.Name);

        // The announcement board's sample notice shows this one in its text.
        var sprite = BuiltInSprites.Find("UI_EmojiBubbleBG");
        Assert.NotNull(sprite);
        Assert.True(sprite.Rect.Width > 0 && sprite.Texture.Bytes.Length > 0);
    }

    [Fact]
    public void AMissingRichTextAtlasIsLoggedAndRegistersNothing()
    {
        using var log = new LogCapture();
        Log.AddSink(log);
        var empty = Path.Combine(Path.GetTempPath(), "no-shipped-" + Guid.NewGuid().ToString("N"));

        Assert.Equal(0, ShippedSprites.Register(empty));
        Assert.Null(BuiltInSprites.Find("UI_EmojiBubbleBG"));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains(ShippedSprites.BundlePath, StringComparison.Ordinal));
    }

    // Loads each name through the resource loader, the bundles served from the shipped folder at their lower-case
    // paths; every bundle it fetches must be in the shipped list too, or the client would ask the server for it.
    private static void AssertAllLoad(string loader, IReadOnlyList<string> names)
    {
        using var fixture = new ResourceFixture();
        fixture.Web.Handler = request =>
        {
            var path = request.Url[ResourceFixture.ResUrl.Length..];
            var file = Path.Combine(Shipped, path);
            return File.Exists(file) ? new WebResponse(200, File.ReadAllBytes(file)) : null;
        };
        using var log = new LogCapture();
        Log.AddSink(log);

        var loaded = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        foreach (var name in names)
        {
            Load(fixture.Resources, loader, name, sprite => loaded[name] = sprite);
        }

        fixture.Step(10);

        Assert.Empty(log.Entries.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Message));
        Assert.All(names, n => Assert.Equal(n, Assert.Contains(n, loaded).Name));
        var listed = File.ReadAllLines(Path.Combine(Shipped, VersionManager.LocalVersionFile)).Select(l => l.Split('|')[0]).ToHashSet(StringComparer.Ordinal);
        Assert.All(fixture.FetchedPaths, p => Assert.Contains(p, listed));
    }

    private static void Load(ResourceManager resources, string loader, string name, ResourceManager.CallbackSprite cb)
    {
        switch (loader)
        {
            case "Item": resources.LoadItemIcon(name, cb); break;
            case "Head": resources.LoadHeadIcon(name, cb); break;
            case "Main": resources.LoadMainIcon(name, cb); break;
            case "Main2": resources.LoadMainIcon2(name, cb); break;
            case "Common": resources.LoadCommonIcon(name, cb); break;
            case "Boss": resources.LoadBossIcon(name, cb); break;
            case "Big": resources.LoadBigIcon(name, cb); break;
            case "Newspaper": resources.LoadNewspaperIcon(name, cb); break;
            default: throw new ArgumentException(loader, nameof(loader));
        }
    }
}
