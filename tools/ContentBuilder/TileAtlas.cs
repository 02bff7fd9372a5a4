using System.Text.Json.Nodes;
using Engine;
using Game.Dungeon;

namespace ContentBuilder;

/// <summary>Paints the rooms' shared 1024 x 1024 tile atlas from the tile palette: every atlas rectangle a sprite tile
/// names gets a plain picture of its kind (floor slabs, wall bricks, water ripples, shadow strips for wall edges).</summary>
/// <remarks>
/// A neighbour-chosen tile's 47 cells show which sides the cell joins: a side that does not join gets a border band,
/// and a corner between two joined sides whose diagonal does not join gets a notch, so the choice is readable on
/// screen. Rectangles of two tiles may not overlap, and every rectangle must lie inside the atlas. Rectangles count from
/// the atlas's lower-left pixel, as the rooms' texture coordinates do.
/// </remarks>
public static class TileAtlas
{
    public const int Size = 1024;

    private const int Band = 3;

    // How much of a 20-pixel wall-top cell stays clear on a side that does not join: a body's half width (half that on
    // each side of a wall joined on neither, so a lone pillar keeps some width).
    private const int SideClear = 9;

    // How much stays clear on the upper side of a wall top whose cell above is floor: the wall stands in front of a
    // hero there (a room's bottom wall), whose feet touch the wall's cell, so its raised top covers no more than the
    // feet (a hero's legs reach 4 to 5 pixels above them).
    private const int FrontClear = 15;

    // How much stays clear on the lower side of a wall top whose cell below is floor: the wall stands behind a hero
    // there (a room's top wall), whose head reaches 7 pixels into the cell above the wall's face; the face shows there.
    private const int BackClear = 9;

    // The joined sides of each neighbour-chosen list: left, right, down, up, then the diagonals up-left, up-right,
    // down-left, down-right; the first neighbourhood that yields a list stands for it.
    private static readonly Dictionary<string, bool[]> Joins = JoinsOfLists();

    /// <summary>The atlas as a PNG picture.</summary>
    /// <exception cref="FormatException">A rectangle lies outside the atlas or overlaps another tile's.</exception>
    public static byte[] Paint(JsonObject palette) => PngImage.Encode(Size, Size, Pixels(palette));

    /// <summary>The atlas pixels as RGBA, rows top to bottom.</summary>
    /// <exception cref="FormatException">A rectangle lies outside the atlas or overlaps another tile's.</exception>
    public static byte[] Pixels(JsonObject palette)
    {
        var tiles = palette["tiles"] as JsonObject ?? throw new FormatException("the palette has no \"tiles\" object");
        var roles = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (_, node) in tiles)
        {
            foreach (var field in RoomSources.Replacements)
            {
                if (node?[field]?.GetValue<string>() is { } other)
                {
                    roles.TryAdd(other, field);
                }
            }
        }

        var rgba = new byte[Size * Size * 4];
        var owner = new string?[Size * Size];
        var rects = new List<(int X, int Y, int W, int H)>();
        foreach (var (name, node) in tiles)
        {
            if (node is not JsonObject tile || (tile["isPrefab"]?.GetValue<bool>() ?? true))
            {
                continue;
            }

            var kind = Kind(name, tile);
            roles.TryGetValue(name, out var role);
            if (tile["nine"] is JsonArray at)
            {
                foreach (var (list, x, y) in RoomSources.NineCells(name, at))
                {
                    Cell(name, x, y, RoomSources.TilePixels, RoomSources.TilePixels, kind, role, Joins[list]);
                }
            }
            else if (tile["atlas"] is JsonArray { Count: 4 } r)
            {
                Cell(name, r[0]!.GetValue<int>(), r[1]!.GetValue<int>(), r[2]!.GetValue<int>(), r[3]!.GetValue<int>(), kind, role, null);
            }
        }

        // A one-pixel gutter of each picture's own edge pixels where the atlas is free, so that drawing with filtering
        // at a tile's edge does not blend in the empty atlas beside it (a seam between neighbouring tiles).
        foreach (var (x0, y0, w, h) in rects)
        {
            for (var i = 0; i < w; i++)
            {
                Extrude(x0 + i, y0, x0 + i, y0 - 1);
                Extrude(x0 + i, y0 + h - 1, x0 + i, y0 + h);
            }

            for (var j = -1; j <= h; j++)
            {
                var y = Math.Clamp(y0 + j, y0, y0 + h - 1);
                Extrude(x0, y, x0 - 1, y0 + j);
                Extrude(x0 + w - 1, y, x0 + w, y0 + j);
            }
        }

        return rgba;

        void Extrude(int fx, int fy, int tx, int ty)
        {
            if (tx < 0 || ty < 0 || tx >= Size || ty >= Size)
            {
                return;
            }

            var (from, to) = (((Size - 1 - fy) * Size) + fx, ((Size - 1 - ty) * Size) + tx);
            if (owner[to] == null)
            {
                owner[to] = "";
                rgba.AsSpan(from * 4, 4).CopyTo(rgba.AsSpan(to * 4, 4));
            }
        }

        void Cell(string name, int x0, int y0, int w, int h, MapEditorItemType kind, string? role, bool[]? joins)
        {
            if (x0 < 0 || y0 < 0 || w <= 0 || h <= 0 || x0 + w > Size || y0 + h > Size)
            {
                throw new FormatException($"tile \"{name}\": the rectangle ({x0}, {y0}, {w}, {h}) does not lie inside the {Size} x {Size} atlas");
            }

            rects.Add((x0, y0, w, h));

            for (var ly = 0; ly < h; ly++)
            {
                for (var lx = 0; lx < w; lx++)
                {
                    var (ax, ay) = (x0 + lx, y0 + ly);
                    var i = ((Size - 1 - ay) * Size) + ax;
                    if (owner[i] is { Length: > 0 } other && other != name)
                    {
                        throw new FormatException($"tiles \"{other}\" and \"{name}\" share the atlas pixel ({ax}, {ay})");
                    }

                    owner[i] = name;
                    var c = Look(kind, role, joins, lx, ly, w, h);
                    rgba[i * 4] = c.R;
                    rgba[(i * 4) + 1] = c.G;
                    rgba[(i * 4) + 2] = c.B;
                    rgba[(i * 4) + 3] = c.A;
                }
            }
        }
    }

    private static MapEditorItemType Kind(string name, JsonObject tile) => tile["itemType"] switch
    {
        JsonValue v when v.TryGetValue<string>(out var s) => Enum.TryParse<MapEditorItemType>(s, out var t) ? t : throw new FormatException($"tile \"{name}\": unknown itemType \"{s}\""),
        JsonValue v => (MapEditorItemType)v.GetValue<int>(),
        _ => MapEditorItemType.Floor,
    };

    /// <summary>One pixel of a tile picture at (lx, ly) from the cell's lower-left corner.</summary>
    private static Rgba Look(MapEditorItemType kind, string? role, bool[]? joins, int lx, int ly, int w, int h)
    {
        switch (role)
        {
            case "replaceItem":
                return WallFace(lx, ly, w);
            case "replaceEdgeUp" or "replaceEdgeLeft" or "replaceEdgeRight" or "replaceEdgeSingleUp" or "replaceEdgeLeftUp" or "replaceEdgeRightUp" or "replaceEdgeVer":
                return Shadow(role, lx, ly, w, h);
        }

        // A wall top is raised a cell above its wall, drawn over the actors; on a side that faces away from the wall
        // it joins (the room's floor beside a side wall) its picture leaves a strip clear, so a hero standing at the
        // room's left or right edge, whose body reaches into the wall's cell, shows in front of it. The same holds
        // above and below: a hero at a room's bottom wall shows all but its feet, one at the top wall its head.
        if (kind == MapEditorItemType.Wall && joins != null)
        {
            var clear = joins[0] || joins[1] ? SideClear : SideClear / 2;
            var (from, to) = (joins[0] ? 0 : clear, joins[1] ? w : w - clear);
            var (below, above) = joins[2] || joins[3] ? (BackClear, FrontClear) : (BackClear / 2, FrontClear / 2);
            var (bottom, top) = (joins[2] ? 0 : below, joins[3] ? h : h - above);
            if (lx < from || lx >= to || ly < bottom || ly >= top || InnerCorner(joins, lx, ly, w, h))
            {
                return Rgba.None;
            }

            (lx, w, ly, h) = (lx - from, to - from, ly - bottom, top - bottom);
        }

        var (fill, edge) = kind switch
        {
            MapEditorItemType.Floor => (Slabs(new Rgba(196, 172, 128), lx, ly), new Rgba(150, 124, 88)),
            MapEditorItemType.Wall => (Bricks(new Rgba(88, 78, 74), lx, ly), new Rgba(150, 138, 128)),
            MapEditorItemType.Water => (Ripples(new Rgba(64, 132, 204), lx, ly), new Rgba(182, 216, 240)),
            MapEditorItemType.DeepWater => (Ripples(new Rgba(28, 58, 132), lx, ly), new Rgba(52, 94, 172)),
            MapEditorItemType.PoisonWater => (Ripples(new Rgba(104, 158, 56), lx, ly), new Rgba(170, 210, 110)),
            MapEditorItemType.Hole => (new Rgba(16, 12, 18), new Rgba(70, 58, 50)),
            MapEditorItemType.Lava => (Spots(new Rgba(214, 82, 28), new Rgba(250, 196, 60), lx, ly), new Rgba(120, 40, 20)),
            MapEditorItemType.Mud => (Spots(new Rgba(112, 82, 52), new Rgba(86, 62, 38), lx, ly), new Rgba(86, 62, 38)),
            MapEditorItemType.WallStone => (Boulder(lx, ly, w, h), Rgba.None),
            _ => (((lx + ly) % 6) < 2 ? new Rgba(150, 150, 150) : new Rgba(120, 120, 120), new Rgba(90, 90, 90)),
        };
        return joins != null && Bordered(joins, lx, ly, w, h) ? edge : fill;
    }

    /// <summary>Whether the pixel of a wall top joined on both sides of a corner lies where a hero on the floor of the
    /// diagonal between them reaches: a room's corner wall, raised beside the floor cell at its upper side (a bottom
    /// corner) or over the top wall's row at its lower side (a top corner), clears that corner as the walls along
    /// the room clear their strips.</summary>
    private static bool InnerCorner(bool[] j, int lx, int ly, int w, int h)
    {
        var (left, right, low, high) = (lx < SideClear, lx >= w - SideClear, ly < BackClear, ly >= h - FrontClear);
        return (high && left && j[3] && j[0] && !j[4]) || (high && right && j[3] && j[1] && !j[5])
            || (low && left && j[2] && j[0] && !j[6]) || (low && right && j[2] && j[1] && !j[7]);
    }

    /// <summary>Whether the pixel lies in the band of a side that does not join, or in the notch of an unjoined diagonal.</summary>
    private static bool Bordered(bool[] j, int lx, int ly, int w, int h)
    {
        var (left, right, down, up) = (lx < Band, lx >= w - Band, ly < Band, ly >= h - Band);
        return (left && !j[0]) || (right && !j[1]) || (down && !j[2]) || (up && !j[3])
            || (up && left && j[3] && j[0] && !j[4]) || (up && right && j[3] && j[1] && !j[5])
            || (down && left && j[2] && j[0] && !j[6]) || (down && right && j[2] && j[1] && !j[7]);
    }

    private static Rgba Slabs(Rgba c, int lx, int ly) => lx % 10 == 0 || ly % 10 == 0 ? c.Darker(14) : c;

    private static Rgba Bricks(Rgba c, int lx, int ly)
    {
        var row = ly / 5;
        var joint = ((lx + ((row % 2) * 5)) % 10) == 0;
        return ly % 5 == 0 || joint ? c.Darker(24) : c;
    }

    private static Rgba Ripples(Rgba c, int lx, int ly) => (lx + (2 * ly)) % 9 == 0 ? c.Lighter(40) : c;

    private static Rgba Spots(Rgba c, Rgba spot, int lx, int ly) => ((lx * 7) + (ly * 13)) % 17 < 3 ? spot : c;

    private static Rgba WallFace(int lx, int ly, int w)
    {
        var c = Bricks(new Rgba(126, 104, 92), lx, ly);
        return ly < 2 ? c.Darker(40) : lx == 0 || lx == w - 1 ? c.Darker(20) : c;
    }

    private static Rgba Shadow(string role, int lx, int ly, int w, int h)
    {
        const int strip = 4;
        var (left, right, up) = (lx < strip, lx >= w - strip, ly >= h - strip);
        var shaded = role switch
        {
            "replaceEdgeUp" => up,
            "replaceEdgeLeft" => left,
            "replaceEdgeRight" => right,
            "replaceEdgeSingleUp" => up || left || right,
            "replaceEdgeLeftUp" => up || left,
            "replaceEdgeRightUp" => up || right,
            _ => left || right,
        };
        return shaded ? new Rgba(0, 0, 0, 110) : Rgba.None;
    }

    private static Rgba Boulder(int lx, int ly, int w, int h)
    {
        var (cx, cy, rx, ry) = ((w - 1) / 2f, h * 0.4f, w * 0.45f, h * 0.38f);
        var (dx, dy) = ((lx - cx) / rx, (ly - cy) / ry);
        var d = (dx * dx) + (dy * dy);
        return d > 1 ? Rgba.None : d > 0.7f ? new Rgba(84, 84, 90) : dy > 0.3f ? new Rgba(170, 170, 176) : new Rgba(130, 130, 138);
    }

    private static Dictionary<string, bool[]> JoinsOfLists()
    {
        var joins = new Dictionary<string, bool[]>(StringComparer.Ordinal);
        for (var bits = 0; bits < 256; bits++)
        {
            var j = Enumerable.Range(0, 8).Select(b => (bits & (1 << b)) != 0).ToArray();
            joins.TryAdd(MapScene.ListName(j[0], j[1], j[2], j[3], j[4], j[5], j[6], j[7]), j);
        }

        return joins;
    }
}
