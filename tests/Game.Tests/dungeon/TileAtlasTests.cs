using System.Text.Json.Nodes;
using ContentBuilder;

namespace Game.Tests.Dungeon;

/// <summary>The tile atlas the content tool paints from the palette.</summary>
public sealed class TileAtlasTests : GameTest
{
    private static (byte R, byte G, byte B, byte A) Pixel(byte[] rgba, int x, int y)
    {
        var i = (((TileAtlas.Size - 1 - y) * TileAtlas.Size) + x) * 4;
        return (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
    }

    [Fact]
    public void EverySpriteOfTheSamplePaletteIsPaintedAndTheJoinsShow()
    {
        var palette = DungeonFixture.Palette();
        var rgba = TileAtlas.Pixels(palette);
        var bundle = DungeonFixture.SampleBundle();
        var floor = Game.Dungeon.MapTemplates.Load(bundle, "City1").layerItems[0].items.First(t => t.itemType == Game.Dungeon.MapEditorItemType.Floor);

        // Every ground sprite is opaque at its centre.
        foreach (var list in RoomSources.NineLists)
        {
            var r = floor.Sprites(list)[0].sprite;
            Assert.Equal(255, Pixel(rgba, (int)(r.X + (r.Width / 2)), (int)(r.Y + (r.Height / 2))).A);
        }

        // A lone floor cell is bordered on its left side, a fully joined one is not; the corner notch of an unjoined
        // diagonal shows only where both its sides join.
        var single = floor.Sprites("single")[0].sprite;
        var centre = floor.Sprites("center")[0].sprite;
        var pass = floor.Sprites("passAll")[0].sprite;
        Assert.NotEqual(Pixel(rgba, (int)centre.X + 1, (int)centre.Y + 5), Pixel(rgba, (int)single.X + 1, (int)single.Y + 5));
        Assert.NotEqual(Pixel(rgba, (int)centre.X + 1, (int)centre.Y + 1), Pixel(rgba, (int)pass.X + 1, (int)pass.Y + 1));
        Assert.Equal(Pixel(rgba, (int)centre.X + 1, (int)centre.Y + 5), Pixel(rgba, (int)pass.X + 1, (int)pass.Y + 5));
        // The free pixel above a cell repeats the cell's top edge, so filtering at the edge draws no seam.
        Assert.Equal(Pixel(rgba, (int)single.X + 5, (int)single.Bottom - 1), Pixel(rgba, (int)single.X + 5, (int)single.Bottom));
        Assert.Equal(Engine.PngImage.ReadSize(TileAtlas.Paint(palette)), (TileAtlas.Size, TileAtlas.Size));
    }

    [Fact]
    public void AWallTopLeavesAStripClearOnASideThatFacesTheFloorSoABodyBesideItShows()
    {
        var palette = DungeonFixture.Palette();
        var rgba = TileAtlas.Pixels(palette);
        var wall = Game.Dungeon.MapTemplates.Load(DungeonFixture.SampleBundle(), "w1_cage").layerItems[0].items
            .First(t => t.itemType == Game.Dungeon.MapEditorItemType.Wall && t.Sprites("center").Count > 0);

        // The right-hand wall of a room: joined up, down and to the right (the border), the floor to its left.
        var right = wall.Sprites(Game.Dungeon.MapScene.ListName(false, true, true, true, true, true, true, true))[0].sprite;
        var centre = wall.Sprites("center")[0].sprite;
        for (var y = 2; y < 18; y++)
        {
            Assert.Equal(0, Pixel(rgba, (int)right.X + 4, (int)right.Y + y).A);
            Assert.Equal(255, Pixel(rgba, (int)right.X + 15, (int)right.Y + y).A);
            Assert.Equal(255, Pixel(rgba, (int)centre.X + 4, (int)centre.Y + y).A);
        }
    }

    [Theory]
    // A room's bottom wall (the floor above it) stands in front of a hero at it: its raised top keeps only its lowest
    // 5 rows, over the hero's feet. A top wall (the floor below it) stands behind: its lowest 9 rows stay clear, so a
    // hero's head shows over its face. A wall with floor on both sides keeps the rows between half of each strip.
    [InlineData(false, true, 0, 5)]
    [InlineData(true, false, 9, 20)]
    [InlineData(false, false, 4, 13)]
    public void AWallTopLeavesRowsClearOnASideThatFacesTheFloorAboveOrBelowIt(bool up, bool down, int from, int to)
    {
        var palette = DungeonFixture.Palette();
        var rgba = TileAtlas.Pixels(palette);
        var wall = Game.Dungeon.MapTemplates.Load(DungeonFixture.SampleBundle(), "w1_cage").layerItems[0].items
            .First(t => t.itemType == Game.Dungeon.MapEditorItemType.Wall && t.Sprites("center").Count > 0);

        // Joined left and right (the wall runs along the room), and on the diagonals of the joined side.
        var list = Game.Dungeon.MapScene.ListName(true, true, down, up, up, up, down, down);
        var sprite = wall.Sprites(list)[0].sprite;
        for (var ly = 0; ly < 20; ly++)
        {
            var opaque = ly >= from && ly < to;
            Assert.True(opaque == (Pixel(rgba, (int)sprite.X + 10, (int)sprite.Y + ly).A == 255), $"{list}, row {ly} from the bottom");
        }
    }

    [Fact]
    public void ACornerWallTopClearsTheCornerOfItsFloorDiagonalAsTheWallsBesideItClearTheirStrips()
    {
        var palette = DungeonFixture.Palette();
        var rgba = TileAtlas.Pixels(palette);
        var wall = Game.Dungeon.MapTemplates.Load(DungeonFixture.SampleBundle(), "w1_cage").layerItems[0].items
            .First(t => t.itemType == Game.Dungeon.MapEditorItemType.Wall && t.Sprites("center").Count > 0);

        // A room's bottom right corner: joined everywhere but up-left, where the room's last floor cell lies; its top,
        // raised beside that cell, keeps the bottom wall's lowest rows there. A top right corner, floor down-left,
        // keeps the rows over the top wall's face clear there.
        var bottom = wall.Sprites(Game.Dungeon.MapScene.ListName(true, true, true, true, false, true, true, true))[0].sprite;
        var top = wall.Sprites(Game.Dungeon.MapScene.ListName(true, true, true, true, true, true, false, true))[0].sprite;
        (int X, int Y, bool Opaque)[] cases =
        [
            ((int)bottom.X + 4, (int)bottom.Y + 12, false), ((int)bottom.X + 4, (int)bottom.Y + 2, true), ((int)bottom.X + 15, (int)bottom.Y + 12, true),
            ((int)top.X + 4, (int)top.Y + 4, false), ((int)top.X + 4, (int)top.Y + 15, true), ((int)top.X + 15, (int)top.Y + 4, true),
        ];
        Assert.All(cases, c => Assert.True(c.Opaque == (Pixel(rgba, c.X, c.Y).A == 255), $"pixel ({c.X}, {c.Y})"));
    }

    [Theory]
    [InlineData("[10, 100, 20, 20]", "share the atlas pixel")]
    [InlineData("[1010, 0, 20, 20]", "does not lie inside")]
    public void ABadRectangleIsRefusedNamingTheTile(string rect, string message)
    {
        var palette = DungeonFixture.Palette();
        palette["tiles"]!["intruder"] = JsonNode.Parse("{ \"itemType\": \"Mud\", \"isPrefab\": false, \"atlas\": " + rect + " }");

        var e = Assert.Throws<FormatException>(() => TileAtlas.Pixels(palette));
        Assert.Contains(message, e.Message, StringComparison.Ordinal);
        Assert.Contains("intruder", e.Message, StringComparison.Ordinal);
    }
}
