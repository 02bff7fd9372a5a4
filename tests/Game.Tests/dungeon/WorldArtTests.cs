using Engine;
using Game.Battle;
using Game.Config;
using Game.Core;
using Game.Dungeon;
using Game.SceneObjects;
using Game.Tests.Config;
using Game.Tests.Core;

namespace Game.Tests.Dungeon;

/// <summary>The world pictures shipped with the client: every body, map item and drop look the code and the tables ask
/// for is in its bundle and draws, taking its sprites from its own bundle.</summary>
public sealed class WorldArtTests : GameTest
{
    private static readonly string Shipped = Path.Combine(AppContext.BaseDirectory, "shipped");

    private readonly CoreHost core = new();

    public override void Dispose()
    {
        core.Dispose();
        base.Dispose();
    }

    /// <summary>The names as the doors, locks, altars and wares ask the loader for them.</summary>
    public static TheoryData<string> MapItemNames()
    {
        var names = new TheoryData<string>
        {
            "Door/NextDoor", "Door/NextDoorBoss", "Door/NextWorldDoor", "Door/RoomLock_H", "Door/RoomLock_V",
            "Func/FuncAltarItemRender", "Func/FuncAltarItemRenderNone", "Func/FuncBlackMarketItemRender", "Func/FuncBlackMarketItemRender_Story",
        };

        // The doorways between rooms are per world.
        foreach (var world in Column("World", "Id"))
        {
            names.Add("Door/MapDoorH" + world);
            names.Add("Door/MapDoorV" + world);
        }

        // Every object tile of the shared palette and of the rooms' own palettes has a look, put under the object's
        // drawn node when it arrives.
        foreach (var tile in ObjectTiles())
        {
            names.Add("Tile/" + tile);
        }

        return names;
    }

    /// <summary>The names of the object tiles (isPrefab, the default) of the shared palette and of every room's own.</summary>
    private static IEnumerable<string> ObjectTiles()
    {
        var dir = Path.Combine(ConfigTestData.ContentDir, "mapconfig");
        var files = Directory.EnumerateFiles(Path.Combine(dir, "rooms"), "*.json").Order(StringComparer.Ordinal).Prepend(Path.Combine(dir, "tiles.json"));
        var names = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var file in files)
        {
            if (System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(file))!["tiles"] is System.Text.Json.Nodes.JsonObject tiles)
            {
                foreach (var (name, tile) in tiles)
                {
                    if (tile?["isPrefab"]?.GetValue<bool>() ?? true)
                    {
                        names.Add(name);
                    }
                }
            }
        }

        return names;
    }

    /// <summary>The looks the room objects (crates, grass, the tutorial's camp fire and rock), the town characters'
    /// markers, the tutorial's pointers and the recipe drops ask the effect loader for.</summary>
    public static TheoryData<string> WorldEffects()
    {
        var names = new TheoryData<string>
        {
            "Camp_fire", "Camp_destroyRock", "GuideFireItem", "UI_NewAlarm", "UI_RedIdle", "Tutorial_CirclePick", "Com_Guide", "ItemFX_Formula",
        };
        var lines = File.ReadAllLines(Path.Combine(ConfigTestData.ContentDir, "tables", "SceneItemParameter.tsv"));
        foreach (var row in new[] { "93000", "93001" })
        {
            foreach (var field in lines.First(l => l.StartsWith(row + "\t", StringComparison.Ordinal)).Split('\t').Skip(1).Where(f => f.StartsWith("fx_", StringComparison.Ordinal)))
            {
                names.Add(field);
            }
        }

        return names;
    }

    [Theory]
    [MemberData(nameof(WorldEffects))]
    public void EveryWorldLookIsAShippedEffectThatDraws(string effect)
    {
        var path = ContentBuilder.ContentBuild.EffectDir + "/" + effect.ToLowerInvariant() + ".assetbundle";

        Drawn(path, effect);
        Assert.Contains(path + "|", File.ReadAllText(Path.Combine(Shipped, "LocalVersion.txt")), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("City1")]
    [InlineData("GuideScene")]
    public void EveryTownCharacterPortalAndGuideOfTheTownScenesDraws(string scene)
    {
        var root = Drawn(ResourceManager.GuiBundle, scene);

        // The characters (the hero characters come with their own bodies) and every portal and its lock show.
        var shown = root.GetComponentsInChildren<Npc>(true).Select(n => n.Node)
            .Concat(root.GetComponentsInChildren<Trigger2D>(true).Select(t => t.Node))
            .Concat(root.GetComponentsInChildren<DoorLock>(true).Select(l => l.Node))
            .Concat(root.GetComponentsInChildren<Game.UI.Hud.GuideNpc>(true).Select(g => g.guide))
            .ToList();
        Assert.NotEmpty(shown);
        Assert.All(shown, n => Assert.Contains(n.GetComponentsInChildren<SpriteRenderer>(true), s => s.Sprite != null));
    }

    [Theory]
    [MemberData(nameof(MapItemNames))]
    public void EveryMapItemTheCodeAsksForDrawsFromTheShippedMapBundle(string name)
    {
        var item = Drawn(ResourceManager.MapBundle, name[(name.LastIndexOf('/') + 1)..]);

        // Drawing only: no trigger zone or collider comes with a map item.
        Assert.Empty(item.GetComponentsInChildren<Trigger2D>(true));
        // The gate to the next level looks its bars up; they show it closed and hide once it opens.
        var door = item.GetComponent<NextDoor>();
        Assert.Equal(name.StartsWith("Door/NextDoor", StringComparison.Ordinal), door != null);
        if (door != null)
        {
            Assert.NotSame(item, door.gate);
            Assert.True(door.gate!.GetComponent<SpriteRenderer>()!.IsDrawn);
        }

        // A cage lock's bars go once the fight is over, leaving its sunk grate.
        Assert.Equal(name.Contains("RoomLock", StringComparison.Ordinal), item.GetComponent<DoorLock>() is { wallEffect: not null, spriteRenderer.IsDrawn: true });

        // A ware shows the item's icon and up to four price digits.
        if (name.Contains("BlackMarket", StringComparison.Ordinal))
        {
            var ware = item.GetComponentInChildren<SceneFuncBlackMarketItemRender>(true)!;
            Assert.NotNull(ware.icon);
            Assert.Equal(4, ware.costGrid!.Node.Children.Count(c => c.GetComponent<SpriteRenderer>() != null));
        }
    }

    [Theory]
    [InlineData(LevelType.Battle)]
    [InlineData(LevelType.Elite)]
    [InlineData(LevelType.Puzzle)]
    [InlineData(LevelType.Bonus)]
    public void AGatesTopSitsAboveItsFrameAndLeavesAHeroInFrontOfItInSight(LevelType type)
    {
        var gate = Drawn(ResourceManager.MapBundle, "NextDoor");
        var door = gate.GetComponent<NextDoor>()!;
        var common = Bundle.LoadFromFile(Path.Combine(Shipped, "resass/atlas/common.assetbundle")).LoadAllAssets<Sprite>();
        var frame = gate.Find("Frame")!.GetComponent<SpriteRenderer>()!;
        var frameTop = Extent(frame.Node, frame.Sprite!).Top;

        // A hero standing in the gate's own cell has his head bar about 0.45 above the cell's centre.
        var tops = new[] { door.upff, door.upfb, door.upcr, door.upb };
        var names = NextDoor.SpriteNames(type, 1);
        for (var i = 0; i < tops.Length; i++)
        {
            var sprite = Assert.Single(common, s => s.Name == names[i]);
            var (bottom, top, width) = Extent(tops[i]!.Node, sprite);
            Assert.True(bottom >= frameTop, $"{names[i]} reaches down to {bottom}, under the frame's top {frameTop}");
            Assert.True(bottom >= 0.45f, $"{names[i]} reaches down to {bottom}, over a hero's head bar");
            Assert.True(width <= 0.4f && top - bottom <= 0.4f, $"{names[i]} is wider or taller than the two-cell gate");
        }

        static (float Bottom, float Top, float Width) Extent(Node node, Sprite sprite)
        {
            var height = sprite.Rect.Height / sprite.PixelsPerUnit * node.LocalScale.Y;
            var bottom = node.LocalPosition.Y - (sprite.Pivot.Y * height);
            return (bottom, bottom + height, sprite.Rect.Width / sprite.PixelsPerUnit * node.LocalScale.X);
        }
    }

    /// <summary>The wares lie 0.32 apart on the merchant's cloth: each one's item icon and price digits, drawn from the
    /// interface's atlases at their own size, are scaled down to the ware's width and the digits stand side by side.</summary>
    [Theory]
    [InlineData("FuncBlackMarketItemRender")]
    [InlineData("FuncBlackMarketItemRender_Story")]
    public void AWaresIconAndPriceFitBetweenItsNeighboursOnTheCloth(string look)
    {
        CfgFiles.ReadAll(name => ConfigTestData.SampleFiles().GetValueOrDefault(name));
        var item = Drawn(ResourceManager.MapBundle, look);
        var ware = item.GetComponentInChildren<SceneFuncBlackMarketItemRender>(true)!;
        var icons = Bundle.LoadFromFile(Path.Combine(Shipped, "resass/atlas/itemicon.assetbundle")).LoadAllAssets<Sprite>();
        var common = Bundle.LoadFromFile(Path.Combine(Shipped, "resass/atlas/common.assetbundle")).LoadAllAssets<Sprite>();
        const float Spacing = 0.32f;
        Assert.NotEmpty(ItemUseCFG.items);
        foreach (var row in ItemUseCFG.items.Values)
        {
            var icon = Assert.Single(icons, s => s.Name == ItemCFG.items[TableKey.Of(row.Id)].ItemIcon);
            var (width, height) = Size(ware.icon!.Node, icon);
            Assert.True(width <= Spacing && height <= Spacing, $"{look}: the icon of ware {row.Id} is {width} by {height}");
        }

        ware.SetData(ItemUseCFG.items.Values.First(), false);
        var digit = Assert.Single(common, s => s.Name == "1xNumber_8");
        var digits = ware.costGrid!.Node.Children.Select(c => c.GetComponent<SpriteRenderer>()).OfType<SpriteRenderer>().ToList();
        var (digitWidth, digitHeight) = Size(digits[0].Node, digit);
        var step = ware.costGrid.width * ware.costGrid.Node.LocalScale.X;
        Assert.True(digitWidth <= step * 1.1f, $"{look}: a digit {digitWidth} wide is laid out {step} apart");
        Assert.True(step * digits.Count <= Spacing && digitHeight <= Spacing / 2, $"{look}: four digits take {step * digits.Count}, each {digitHeight} high");

        // The node's scale times its parents' (the ware's look is placed unscaled).
        static (float Width, float Height) Size(Node node, Sprite sprite)
        {
            var scale = System.Numerics.Vector3.One;
            for (var n = node; n != null; n = n.Parent)
            {
                scale *= n.LocalScale;
            }

            return (sprite.Rect.Width / sprite.PixelsPerUnit * scale.X, sprite.Rect.Height / sprite.PixelsPerUnit * scale.Y);
        }
    }

    [Fact]
    public void EveryBodyHasAPictureAndBossesStandTallerThanHeroesAndHeroesThanMonsters()
    {
        var bodies = Directory.EnumerateFiles(Path.Combine(ConfigTestData.ContentDir, "avatar"), "*.layout.json")
            .Select(f => Path.GetFileName(f)[..^".layout.json".Length]).ToList();
        Assert.NotEmpty(bodies);
        var height = new Dictionary<string, float>();
        foreach (var body in bodies)
        {
            var node = Drawn(ContentBuilder.ContentBuild.AvatarDir + "/" + body.ToLowerInvariant() + ".assetbundle", body);
            var sprite = node.Find("Sprite")!.GetComponent<SpriteRenderer>()!;
            Assert.True(sprite.IsDrawn, body);
            height[body] = sprite.Sprite!.Rect.Height / sprite.Sprite.PixelsPerUnit;
        }

        Assert.True(height["actor_901"] > height["actor_1"] && height["actor_1"] > height["actor_101"]);
    }

    [Theory]
    [InlineData("World2_BossHand_Left")]
    [InlineData("World2_BossHand_Right")]
    public void TheWorldTwoBossFistsDrawWithTheirArmAndTrail(string hand)
    {
        var node = Drawn(ContentBuilder.ContentBuild.AvatarDir + "/boss/" + hand.ToLowerInvariant() + ".assetbundle", hand);

        // The fist's arm and its rush trail are looked up by name.
        Assert.True(node.FindDeep("Hand_Parts")!.GetComponent<SpriteRenderer>()!.IsDrawn);
        Assert.NotNull(node.FindDeep("MoveEffect"));
    }

    [Fact]
    public void EveryDropLookTheTablesAndTheCountsNameIsShippedAndDraws()
    {
        var looks = Column("Item", "ItemRecources").Concat(Column("Drop", "ResName")).Where(n => n.Length > 0).Distinct().ToList();
        Assert.NotEmpty(looks);
        foreach (var look in looks)
        {
            Drawn(ResourceManager.ItemBundle, look);
        }

        // Coins and element energy look like their count: each look is an effect bundle of its own.
        foreach (var look in new[] { "Coin_SmallGold", "Coin_MidGold", "Coin_LargeGold", "Coin_ElementChip", "Coin_ElementChipMid", "Coin_ElementChipLarge" })
        {
            Drawn(ContentBuilder.ContentBuild.EffectDir + "/" + look + ".assetbundle", look);
        }
    }

    [Theory]
    [InlineData("{}", "names the sprite \"door\", which art.json beside it does not describe")]
    [InlineData("""{ "door": { "shape": "cloud", "size": [8, 8], "color": "#102030" } }""", "sprite \"door\": unknown shape \"cloud\"")]
    [InlineData("""{ "door": { "shape": "lock", "size": [8], "color": "#102030" } }""", "sprite \"door\": no \"size\" [w, h]")]
    [InlineData("""{ "door": { "shape": "lock", "size": [8, 8], "color": "red" } }""", "sprite \"door\": \"red\" is not a colour #RRGGBB")]
    public void APictureTheArtFileDoesNotDescribeWellStopsTheBuildNamingTheFile(string art, string reason)
    {
        var content = Path.Combine(core.DataDir, "content");
        Directory.CreateDirectory(Path.Combine(content, "map"));
        File.WriteAllText(Path.Combine(content, "map", "Door.layout.json"), """{ "name": "Door", "components": [ { "type": "SpriteRenderer", "properties": { "sprite": "door" } } ] }""");
        File.WriteAllText(Path.Combine(content, "map", "art.json"), art);

        var e = Assert.Throws<ContentBuilder.ContentException>(() => ContentBuilder.WorldArt.BuildMapItems(content, Path.Combine(core.DataDir, "out")));

        Assert.Contains(Path.Combine(content, "map"), e.Message, StringComparison.Ordinal);
        Assert.Contains(reason, e.Message, StringComparison.Ordinal);
        Assert.False(File.Exists(Path.Combine(core.DataDir, "out", ContentBuilder.WorldArt.MapBundle)));
    }

    [Theory]
    [InlineData("{ \"name\": \"Door\",\n  \"children\": [ ", 2, 17)]
    [InlineData("{ \"name\": \"Door\", \"children\": [ 7 ] }", 0, 0)]
    public void ADamagedLayoutStopsTheBuildWithTheFileAndWhereItBreaks(string layout, int line, int column)
    {
        var content = Path.Combine(core.DataDir, "content");
        Directory.CreateDirectory(Path.Combine(content, "map"));
        var file = Path.Combine(content, "map", "Door.layout.json");
        File.WriteAllText(file, layout);
        File.WriteAllText(Path.Combine(content, "map", "art.json"), "{}");

        var e = Assert.Throws<ContentBuilder.ContentException>(() => ContentBuilder.WorldArt.BuildMapItems(content, Path.Combine(core.DataDir, "out")));

        Assert.Equal((file, line, column), (e.File, e.Line, e.Column));
    }

    /// <summary>Instantiates the asset "&lt;name&gt;.prefab" of a shipped bundle, as the loader asks for it, and checks
    /// that it built without a warning and draws at least one sprite.</summary>
    private static Node Drawn(string bundlePath, string name)
    {
        var bundle = Bundle.LoadFromFile(Path.Combine(Shipped, bundlePath.ToLowerInvariant()));
        var layout = bundle.LoadAsset<Layout>(name + ".prefab");
        Assert.True(layout != null, $"{bundlePath} has no layout for {name}");
        using var log = new LogCapture();
        Log.AddSink(log);
        var node = layout.Instantiate();
        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Warning);
        Assert.Contains(node.GetComponentsInChildren<SpriteRenderer>(true), s => s.IsDrawn);
        return node;
    }

    /// <summary>A column of a sample table, row by row.</summary>
    private static IEnumerable<string> Column(string table, string column)
    {
        var lines = File.ReadAllLines(Path.Combine(ConfigTestData.ContentDir, "tables", table + ".tsv"));
        var at = Array.IndexOf(lines[0].Split('\t'), column);
        return lines.Skip(1).Where(l => l.Length > 0).Select(l => l.Split('\t')).Select(f => at < f.Length ? f[at] : "");
    }
}
