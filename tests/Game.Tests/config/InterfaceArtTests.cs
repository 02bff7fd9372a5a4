/*
 * Checks the way from a picture plan to painted pixels. InterfaceArt.ReadPlan turns
 * ui-art/icons.json and the tables beside it into icon requests, PaintAtlas and PaintTile turn
 * requests into PNG bytes, and the tests decode those with SkiaSharp to look at single pixels.
 * Most tests write their plan into a temporary content folder; xUnit makes a new instance for each
 * test, so the constructor and Dispose give each one its own. The tests on element colours also
 * read the sample content, so a change to its plan can fail them.
 */
using ContentBuilder;
using SkiaSharp;

namespace Game.Tests.Config;

/// <summary>The content tool's placeholder interface pictures: what it paints, where each sprite lies and how the
/// names and captions are read.</summary>
public sealed class InterfaceArtTests : IDisposable
{
    /// <summary>
    /// The random part keeps tests that run at the same time, and folders left by a broken run, out
    /// of each other's way.
    /// </summary>
    private readonly string content = Path.Combine(Path.GetTempPath(), "ui-art-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Only `tables` is made here. `ui-art` stays absent until Write creates it, which the test
    /// without a plan relies on.
    /// </summary>
    public InterfaceArtTests() => Directory.CreateDirectory(Path.Combine(content, "tables"));

    public void Dispose() => Directory.Delete(content, recursive: true);

    /// <summary>
    /// Prefixes such as Icon, UI and btn are dropped, while Big and Talent stay as part of the
    /// caption. Words split at capitals and underscores, a run of capitals like BG stays whole, and
    /// a name that is only a prefix is kept.
    /// </summary>
    [Theory]
    [InlineData("Icon_ElementChipSmall", "Element Chip Small")]
    [InlineData("UI_EmojiBubbleBG", "Emoji Bubble BG")]
    [InlineData("Big_1001", "Big 1001")]
    [InlineData("Talent_10_off", "Talent 10 off")]
    [InlineData("Icon", "Icon")]
    [InlineData("btn_DailySupRed", "Daily Sup Red")]
    public void ACaptionIsTheNamesMeaningfulPart(string name, string caption) => Assert.Equal(caption, InterfaceArt.CaptionOf(name));

    /// <summary>
    /// The sign attached to an argument goes with it: the plus, the x and the percent sign vanish
    /// along with their {0} or {1}.
    /// </summary>
    [Theory]
    [InlineData("Max HP +{0}", "Max HP")]
    [InlineData("Gold x{0}", "Gold")]
    [InlineData("<color=#FFD75E>Fire</color> damage\n{1}%", "Fire damage")]
    public void ALanguageTextLosesItsMarkupAndArguments(string text, string caption) => Assert.Equal(caption, InterfaceArt.Plain(text));

    [Fact]
    public void EachSpriteCoversItsOwnPaintedTileCountedFromThePicturesLowerEdge()
    {
        // The blank caption and the one that wraps are the edge cases: neither may change the size
        // of its tile or leave it unpainted.
        IconRequest[] icons = [new("a", "A"), new("b", " "), new("c", "A long caption that wraps"), new("d", "D"), new("e", "E")];

        var (png, sprites) = InterfaceArt.PaintAtlas(icons, 32);

        using var bitmap = SKBitmap.Decode(png);
        Assert.Equal(icons.Select(i => i.Name), sprites.Select(s => s.Name));
        foreach (var s in sprites)
        {
            Assert.True(s.Rect is { X: >= 0, Y: >= 0, Width: 32, Height: 32 } && s.Rect.XMax <= bitmap.Width && s.Rect.YMax <= bitmap.Height);
            // Two rectangles overlap when each starts before the other ends on both axes; tiles
            // that merely touch would pass.
            Assert.DoesNotContain(sprites, o => o.Name != s.Name && o.Rect.X < s.Rect.XMax && s.Rect.X < o.Rect.XMax && o.Rect.Y < s.Rect.YMax && s.Rect.Y < o.Rect.YMax);

            // The tile's centre is painted; the pixel just outside its corner is the empty gutter.
            var row = bitmap.Height - 1 - (int)(s.Rect.Y + 16);
            // Sprites count Y from the lower edge and bitmaps from the top, so the row is flipped:
            // in a sheet 100 high, a tile at Y 2 has its centre at row 99 - 18 = 81.
            Assert.Equal(255, bitmap.GetPixel((int)s.Rect.X + 16, row).Alpha);
            // The tile's top row is Height - YMax, so this is the pixel diagonally above and left
            // of its upper left corner. It exists only if the gutter also runs along the sheet's
            // own edges.
            Assert.Equal(0, bitmap.GetPixel((int)s.Rect.X - 1, bitmap.Height - (int)s.Rect.YMax - 1).Alpha);
        }

        // The sheet is painted from the names alone: the same on every build.
        Assert.Equal(png, InterfaceArt.PaintAtlas(icons, 32).Png);
    }

    [Fact]
    public void APlanTakesLiteralNamesFirstThenTheColumnsRowsWithTheirTexts()
    {
        // Each row has its case: 2 has no icon and is skipped, 3 repeats Item_1 and adds nothing,
        // 4 loses "Swift Boots" to the literal "Boots", and 5 has no language text, so its caption
        // comes from its name.
        Write("tables/Item.tsv", "Id\tName\tItemIcon\n1\t9001\tItem_1\n2\t9002\t\n3\t9003\tItem_1\n4\t9004\tItem_4\n5\t77\tItem_5\n");
        Write("tables/Language.tsv", "Id\tContentEN_US\n9001\tIron <b>Heart</b>\n9004\tSwift Boots\n");
        // A set entry "1=Fire" puts 1 into names and Fire into captions; the plain "2" serves as
        // both. The part after > names the column that holds the text's id.
        Write("ui-art/icons.json", """
            {
              "sets": { "element": ["1=Fire", "2"] },
              "atlases": [ { "name": "ItemIcon", "columns": ["Item.ItemIcon>Name"], "names": ["Item_4=Boots", "Icon_Element_{element}={element} up", "Icon_X_{element}"] } ],
              "builtIn": { "names": ["UI_Dot= "] }
            }
            """);

        var plan = InterfaceArt.ReadPlan(content)!;

        IconRequest[] expected =
        [
            new("Item_4", "Boots"), new("Icon_Element_1", "Fire up"), new("Icon_Element_2", "2 up"), new("Icon_X_1", "X 1"),
            new("Icon_X_2", "X 2"), new("Item_1", "Iron Heart"), new("Item_5", "Item 5"),
        ];
        Assert.Equal(expected, Assert.Single(plan.Atlases).Icons);
        // A caption given as a blank is kept and not replaced by one made from the name.
        Assert.Equal([new IconRequest("UI_Dot", " ")], plan.BuiltIn.Icons);
        // A section the plan leaves out reads as an empty list, not as null.
        Assert.Empty(plan.BigIcons.Icons);
    }

    [Theory]
    [InlineData("""{ "atlases": [ { "name": "A", "columns": ["Item.Icon"] } ] }""", "the column \"Icon\"")]
    [InlineData("""{ "atlases": [ { "name": "A", "columns": ["Nothing.Icon"] } ] }""", "the table \"Nothing\"")]
    [InlineData("""{ "atlases": [ { "name": "A", "names": ["Icon_{element}"] } ] }""", "the set \"element\"")]
    [InlineData("""{ "atlases": [ { "columns": [] } ] }""", "without a \"name\"")]
    [InlineData("""{ "atlases": [ """, "not valid JSON")]
    [InlineData("""{ "hueFrom": { "Icon_{element}": "btn_spell" }, "atlases": [] }""", "does not use {element}")]
    [InlineData("""{ "hueFrom": { "Icon_A": "" }, "atlases": [] }""", "no name to take its hue from")]
    [InlineData("""{ "hues": { "Icon_A": 360 }, "atlases": [] }""", "no hue from 0 to 360")]
    [InlineData("""{ "hues": { "Icon_A": "red" }, "atlases": [] }""", "no hue from 0 to 360")]
    public void ABrokenPlanStopsTheBuildNamingTheFileAndTheFault(string json, string fault)
    {
        // The table exists with another column, so the first case fails on the column and only the
        // second on a missing table.
        Write("tables/Item.tsv", "Id\tItemIcon\n1\tItem_1\n");
        Write("ui-art/icons.json", json);

        var e = Assert.Throws<ContentException>(() => InterfaceArt.ReadPlan(content));

        Assert.Contains("icons.json", e.Message, StringComparison.Ordinal);
        Assert.Contains(fault, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void APictureGivenAnothersHueIsPaintedInItsColourAndOthersKeepTheirOwn()
    {
        Write("ui-art/icons.json", """
            {
              "sets": { "element": ["1=Fire", "2=Water"] },
              "hueFrom": { "Icon_Small_{element}": "btn_spell_{element}" },
              "atlases": [ { "name": "A", "names": ["btn_spell_{element}={element}", "Icon_Small_{element}={element}", "Icon_Other_{element}={element}"] } ]
            }
            """);

        var icons = Assert.Single(InterfaceArt.ReadPlan(content)!.Atlases).Icons.ToDictionary(i => i.Name);

        // The {element} in hueFrom is filled in on both sides together, so picture 1 follows
        // button 1 and never button 2.
        Assert.Equal(Fill(icons["btn_spell_1"]), Fill(icons["Icon_Small_1"]));
        Assert.Equal(Fill(icons["btn_spell_2"]), Fill(icons["Icon_Small_2"]));
        Assert.NotEqual(Fill(icons["btn_spell_1"]), Fill(icons["Icon_Small_2"]));
        // Both pictures have the caption Fire, so the shared colour above comes from hueFrom and
        // not from the caption.
        Assert.NotEqual(Fill(icons["btn_spell_1"]), Fill(icons["Icon_Other_1"]));
    }

    [Fact]
    public void EveryShippedPictureOfAnElementHasTheColourOfThatElementsBattleButton()
    {
        var plan = InterfaceArt.ReadPlan(ConfigTestData.ContentDir)!;
        var all = plan.Atlases.SelectMany(a => a.Icons).ToList();
        var families = new[] { "Icon_Element_", "Icon_ElementUp_", "Icon_elemSmall_", "Icon_ElemThumb_", "Icon_elSelect_", "btn_spellClick_", "btn_spellClickOn_" };
        var checkedCount = 0;
        for (var element = 1; element <= 6; element++)
        {
            var button = Fill(all.First(i => i.Name == "btn_spell_" + element));
            foreach (var family in families)
            {
                // A name may occur in several atlases or in none. Each occurrence is compared, and
                // an absent one is passed over in silence, which is why the count is checked at
                // the end.
                foreach (var icon in all.Where(i => i.Name == family + element))
                {
                    Assert.True(button == Fill(icon), $"{icon.Name} is painted {Fill(icon)}, the battle button of element {element} {button}");
                    checkedCount++;
                }
            }
        }

        // Seven families of six elements make 42 names, so the floor of 30 allows some gaps but
        // fails if renamed families leave little to compare.
        Assert.True(checkedCount >= 30, $"only {checkedCount} element pictures found");
    }

    [Fact]
    public void AGivenHueColoursItsPictureAndThoseThatTakeItsHueAndTheElementButtonsAreEachTheirOwnColour()
    {
        Write("ui-art/icons.json", """
            {
              "hueFrom": { "Icon_Small_1": "btn_spell_1" },
              "hues": { "btn_spell_1": 220 },
              "atlases": [ { "name": "A", "names": ["btn_spell_1=Water", "Icon_Small_1=Water"] } ]
            }
            """);
        var icons = Assert.Single(InterfaceArt.ReadPlan(content)!.Atlases).Icons.ToDictionary(i => i.Name);
        Fill(icons["btn_spell_1"]).ToHsl(out var hue, out _, out _);
        // The hue is read back from a painted pixel with rounded colour channels, so a margin of 5
        // degrees is allowed.
        Assert.InRange(hue, 215f, 225f);
        Assert.Equal(Fill(icons["btn_spell_1"]), Fill(icons["Icon_Small_1"]));

        // Shipped: no two elements' buttons look alike (a player tells fire from earth and cold by colour).
        var shipped = InterfaceArt.ReadPlan(ConfigTestData.ContentDir)!.Atlases.SelectMany(a => a.Icons).ToList();
        // This part compares the hues written in the plan, not pixels, so each of the six buttons
        // must have one; a null would break the subtraction below.
        var hues = Enumerable.Range(1, 6).Select(e => shipped.First(i => i.Name == "btn_spell_" + e).Hue).ToList();
        Assert.All(hues, h => Assert.NotNull(h));
        for (var a = 0; a < 6; a++)
        {
            for (var b = a + 1; b < 6; b++)
            {
                // Hues lie on a circle, so the shorter way round counts: 350 and 10 differ by 340
                // but are only 20 degrees apart, which is too close.
                var apart = MathF.Abs(hues[a]!.Value - hues[b]!.Value);
                Assert.True(MathF.Min(apart, 360 - apart) >= 30, $"elements {a + 1} and {b + 1} are {apart} degrees apart");
            }
        }
    }

    // A pixel of the tile's plain fill: below the sheen, left of the caption, inside the border.
    private static SKColor Fill(IconRequest icon)
    {
        // The sampled point belongs to a tile 64 pixels high. If the size or the painted border,
        // sheen or caption changes, it has to move with them.
        using var bitmap = SKBitmap.Decode(InterfaceArt.PaintTile(icon, 64));
        return bitmap.GetPixel(6, 40);
    }

    [Fact]
    public void ContentWithoutAPlanBuildsNoPictures()
    {
        Assert.Null(InterfaceArt.ReadPlan(content));
        // A missing plan is no error: ReadPlan gives null and Build returns an empty result.
        Assert.Empty(InterfaceArt.Build(content, Path.Combine(content, "out")));
    }

    /// <summary>
    /// Creates the missing folders on the way, so a test can name a path under ui-art directly.
    /// </summary>
    private void Write(string path, string text)
    {
        var file = Path.Combine(content, path);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
    }
}
