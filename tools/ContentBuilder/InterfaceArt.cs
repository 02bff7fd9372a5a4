using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;
using SkiaSharp;

namespace ContentBuilder;

/// <summary>One placeholder picture to paint: the sprite name the client asks for and the caption written on it.</summary>
/// <param name="HueName">The name whose hue the tile takes; null for its own (pictures of one thing in several sizes
/// share one colour this way).</param>
/// <param name="Hue">The tile's hue in degrees when the plan gives one; null for the hue of <paramref name="HueName"/>
/// (or the name).</param>
/// <param name="Aspect">Width over height of the painted tile: 1 for a square; a picture that fills a wide button is
/// painted at the button's shape, so that its caption is not squeezed when it is drawn there.</param>
/// <param name="GroundHeight">For a mark laid on the ground under a body in the world: its height there in world
/// units (its width follows from <paramref name="Aspect"/>). It is painted as a flat mark, not a tile, and its sprite's
/// pixels per unit give it that size however many pixels the atlas paints it at. Null for an interface picture.</param>
public readonly record struct IconRequest(string Name, string Caption, string? HueName = null, float? Hue = null, float Aspect = 1f, float? GroundHeight = null)
{
    /// <summary>The tile's size in pixels for a height of <paramref name="tile"/>.</summary>
    public (int Width, int Height) SizeFor(int tile) => (Math.Max(1, (int)MathF.Round(tile * Aspect)), tile);
}

/// <summary>The pictures of one bundle, in the order they are painted.</summary>
public sealed record IconSheet(string Name, IReadOnlyList<IconRequest> Icons);

/// <summary>Every placeholder picture the interface asks for, read from &lt;content&gt;/ui-art/icons.json.</summary>
/// <param name="Atlases">The icon atlases, one bundle each, by the atlas name the resource loader asks for.</param>
/// <param name="BigIcons">The large pictures, one bundle per picture.</param>
/// <param name="BuiltIn">The sprites rich text may name, registered by the client at start-up.</param>
/// <param name="Newspaper">The newspaper's pictures, one bundle holding a picture each.</param>
/// <param name="Share">The share window's pictures, plain PNG files the client fetches as "share/&lt;name&gt;.png".</param>
public sealed record InterfaceArtPlan(IReadOnlyList<IconSheet> Atlases, IconSheet BigIcons, IconSheet BuiltIn, IconSheet Newspaper, IconSheet Share);

/// <summary>Paints the interface's placeholder pictures: for every sprite name the tables and the client ask for, a
/// rounded tile whose hue comes from the name and which carries a short caption, so that a screen shows which picture
/// stands where.</summary>
/// <remarks>
/// <para>icons.json lists, per atlas, table columns ("Table.Column", or "Table.Column&gt;CaptionColumn" where the
/// caption column holds a text id of the language table) and literal names. A literal name may hold "{set}" (one
/// name per value of a named set) and may end in "=caption"; a set value may carry its own caption ("1=Fire"), which
/// replaces "{set}" in the caption. A caption of one blank paints the tile without text.</para>
/// <para>The hue is a hash of the name, the same on every build and machine, so one icon keeps its colour however the
/// content around it changes. The output is reproducible: same sources, same bytes.</para>
/// </remarks>
public static partial class InterfaceArt
{
    /// <summary>The folder of the icon atlases under the output directory; the loader asks for "&lt;Atlas&gt;.assetbundle".</summary>
    public const string AtlasDir = "resass/atlas";

    /// <summary>The folder of the large pictures under the output directory, one bundle per picture.</summary>
    public const string BigIconDir = "resass/texture/bigicon";

    /// <summary>The newspaper's picture bundle; the loader asks it for "&lt;Icon&gt;.png".</summary>
    public const string NewspaperBundle = "resass/newspapericon.assetbundle";

    public const string SourceFile = "ui-art/icons.json";

    public const int TileSize = 64;

    public const int BigIconSize = 128;

    /// <summary>The world's pixels a unit in which "groundMarks" give their sizes, as the bodies' pictures are drawn.</summary>
    public const float WorldPixelsPerUnit = 100f;

    /// <summary>The share pictures' folder and size in pixels.</summary>
    public const string ShareDir = "share";

    public const int SharePictureSize = 256;

    // Transparent pixels between tiles, so that filtering at a tile's edge does not pick up its neighbour.
    private const int Gutter = 2;

    /// <summary>Reads the plan; the tables are read from &lt;content&gt;/tables as the columns need them.</summary>
    /// <returns>Null when the content has no icons.json.</returns>
    /// <exception cref="ContentException">A column, table or set that does not exist, or a broken file.</exception>
    public static InterfaceArtPlan? ReadPlan(string contentDir)
    {
        var file = Path.Combine(contentDir, SourceFile);
        if (!File.Exists(file))
        {
            return null;
        }

        JsonObject root;
        try
        {
            root = JsonNode.Parse(File.ReadAllText(file)) as JsonObject ?? throw new JsonException("the root is not an object");
        }
        catch (JsonException e)
        {
            throw new ContentException(file, (int)(e.LineNumber ?? -1) + 1, (int)(e.BytePositionInLine ?? -1) + 1, "is not valid JSON: " + e.Message);
        }

        var tables = new Dictionary<string, TableSource>(StringComparer.Ordinal);
        var sets = ReadSets(file, root["sets"] as JsonObject);
        var hueFrom = ReadHueFrom(file, root["hueFrom"] as JsonObject, sets);
        var hues = ReadHues(file, root["hues"] as JsonObject);
        var shapes = ReadSizes(file, "shapes", root["shapes"] as JsonObject, sets);
        var marks = ReadSizes(file, "groundMarks", root["groundMarks"] as JsonObject, sets);
        Dictionary<string, string>? english = null;
        var atlases = new List<IconSheet>();
        foreach (var node in root["atlases"] as JsonArray ?? [])
        {
            var name = node?["name"]?.GetValue<string>() ?? throw new ContentException(file, 0, 0, "an atlas without a \"name\"");
            atlases.Add(new IconSheet(name, Gather(node as JsonObject)));
        }

        var big = new IconSheet("bigicon", Gather(root["bigIcons"] as JsonObject));
        var builtIn = new IconSheet(root["builtIn"]?["name"]?.GetValue<string>() ?? "BuiltIn", Gather(root["builtIn"] as JsonObject));
        var newspaper = new IconSheet("newspaper", Gather(root["newspaper"] as JsonObject));
        var share = new IconSheet("share", Gather(root["share"] as JsonObject));
        return new InterfaceArtPlan(atlases, big, builtIn, newspaper, share);

        List<IconRequest> Gather(JsonObject? sheet)
        {
            // Literal names first: one that a column names too keeps the caption written for it.
            var literals = (sheet?["names"] as JsonArray ?? []).SelectMany(l => Expand(file, l!.GetValue<string>(), sets));
            var fromColumns = (sheet?["columns"] as JsonArray ?? []).SelectMany(c => FromColumn(c!.GetValue<string>()));
            var seen = new HashSet<string>(StringComparer.Ordinal);
            var icons = new List<IconRequest>();
            foreach (var icon in literals.Concat(fromColumns))
            {
                if (seen.Add(icon.Name))
                {
                    var given = hueFrom.TryGetValue(icon.Name, out var hueName) ? icon with { HueName = hueName } : icon;
                    given = hues.TryGetValue(given.HueName ?? given.Name, out var hue) ? given with { Hue = hue } : given;
                    given = shapes.TryGetValue(given.Name, out var shape) ? given with { Aspect = shape.W / shape.H } : given;
                    given = marks.TryGetValue(given.Name, out var mark) ? given with { Aspect = mark.W / mark.H, GroundHeight = mark.H / WorldPixelsPerUnit } : given;
                    icons.Add(given);
                }
            }

            return icons;
        }

        IEnumerable<IconRequest> FromColumn(string written)
        {
            var (source, captionColumn) = written.IndexOf('>', StringComparison.Ordinal) is var gt and > 0 ? (written[..gt], written[(gt + 1)..]) : (written, null);
            var dot = source.IndexOf('.', StringComparison.Ordinal);
            if (dot <= 0)
            {
                throw new ContentException(file, 0, 0, $"the column \"{written}\" is not written \"Table.Column\"");
            }

            var table = Table(source[..dot]);
            var at = Column(table, source[(dot + 1)..]);
            var captionAt = captionColumn == null ? -1 : Column(table, captionColumn);
            foreach (var row in table.Rows)
            {
                var name = row[at].Trim();
                if (name.Length == 0)
                {
                    continue;
                }

                var caption = captionAt < 0 ? null : Text(row[captionAt]);
                yield return new IconRequest(name, caption ?? CaptionOf(name));
            }
        }

        // A caption cell holds a text id; its English text, else the cell itself when it is not a number.
        string? Text(string cell)
        {
            english ??= English();
            var text = english.TryGetValue(cell, out var found) ? Plain(found) : cell.All(char.IsAsciiDigit) ? "" : cell;
            return text.Length == 0 ? null : text;
        }

        Dictionary<string, string> English()
        {
            var language = Table("Language");
            var en = Column(language, "ContentEN_US");
            var texts = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var row in language.Rows)
            {
                texts.TryAdd(row[0], row[en]);
            }

            return texts;
        }

        TableSource Table(string name)
        {
            if (!tables.TryGetValue(name, out var table))
            {
                var path = Path.Combine(contentDir, "tables", name + ".tsv");
                table = File.Exists(path) ? Tsv.ReadFile(path) : throw new ContentException(file, 0, 0, $"names the table \"{name}\", which has no source {path}");
                tables[name] = table;
            }

            return table;
        }

        int Column(TableSource table, string column)
        {
            var at = table.Columns.ToList().IndexOf(column);
            return at >= 0 ? at : throw new ContentException(file, 0, 0, $"names the column \"{column}\", which the table \"{table.Name}\" does not have");
        }
    }

    /// <summary>Paints and writes every bundle of the plan under the output directory.</summary>
    /// <returns>The bundle paths written (relative, lower case, as the shipped version list names them).</returns>
    public static IReadOnlyList<string> Build(string contentDir, string outputDir)
    {
        var plan = ReadPlan(contentDir);
        if (plan == null)
        {
            return [];
        }

        foreach (var sheet in plan.Atlases.Append(plan.BuiltIn))
        {
            var (png, sprites) = PaintAtlas(sheet.Icons, TileSize);
            new BundleWriter().AddAtlas(sheet.Name + ".png", png, sprites).Save(Path.Combine(outputDir, AtlasPath(sheet)));
        }

        foreach (var icon in plan.BigIcons.Icons)
        {
            new BundleWriter().AddSprite(icon.Name + ".png", PaintTile(icon, BigIconSize)).Save(Path.Combine(outputDir, BigIconPath(icon)));
        }

        if (plan.Newspaper.Icons.Count > 0)
        {
            var pictures = new BundleWriter();
            foreach (var icon in plan.Newspaper.Icons)
            {
                pictures.AddSprite(icon.Name + ".png", PaintTile(icon, BigIconSize));
            }

            pictures.Save(Path.Combine(outputDir, NewspaperBundle));
        }

        foreach (var icon in plan.Share.Icons)
        {
            var path = Path.Combine(outputDir, SharePath(icon));
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, PaintTile(icon, SharePictureSize));
        }

        return BundlePaths(plan);
    }

    /// <summary>The bundle paths of a plan (relative, lower case, as the loader asks for them): the atlases, the
    /// rich-text atlas, one per large picture, the newspaper's when it has pictures, then the share pictures.</summary>
    public static IReadOnlyList<string> BundlePaths(InterfaceArtPlan plan) =>
        [.. plan.Atlases.Append(plan.BuiltIn).Select(AtlasPath), .. plan.BigIcons.Icons.Select(BigIconPath), .. plan.Newspaper.Icons.Count > 0 ? [NewspaperBundle] : Array.Empty<string>(),
            .. plan.Share.Icons.Select(SharePath)];

    /// <summary>Where a share picture goes: the client asks the resource paths for "share/" + name + ".png".</summary>
    private static string SharePath(IconRequest icon) => ShareDir + "/" + icon.Name.ToLowerInvariant() + ".png";

    private static string AtlasPath(IconSheet sheet) => AtlasDir + "/" + sheet.Name.ToLowerInvariant() + ".assetbundle";

    private static string BigIconPath(IconRequest icon) => BigIconDir + "/" + icon.Name.ToLowerInvariant() + ".assetbundle";

    /// <summary>One atlas picture holding a tile per icon, in rows from the top, and each tile's sprite.</summary>
    /// <remarks>Tiles are laid left to right in rows of one tile's height, a row as wide as the square root of the
    /// count in square tiles; a wide tile takes its own width and starts a new row when it does not fit.</remarks>
    public static (byte[] Png, IReadOnlyList<SpriteDefinition> Sprites) PaintAtlas(IReadOnlyList<IconRequest> icons, int tile)
    {
        var cell = tile + Gutter;
        var columns = Math.Max(1, (int)Math.Ceiling(Math.Sqrt(icons.Count)));
        var rowWidth = columns * cell;
        var places = new List<(int X, int Top)>(icons.Count);
        var (left, rowTop, width) = (0, 0, rowWidth);
        foreach (var icon in icons)
        {
            var span = icon.SizeFor(tile).Width + Gutter;
            if (left > 0 && left + span > rowWidth)
            {
                (left, rowTop) = (0, rowTop + cell);
            }

            places.Add((left + (Gutter / 2), rowTop + (Gutter / 2)));
            left += span;
            width = Math.Max(width, left);
        }

        var height = rowTop + cell;
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
        var sprites = new List<SpriteDefinition>(icons.Count);
        for (var i = 0; i < icons.Count; i++)
        {
            var (x, top) = places[i];
            var (w, h) = icons[i].SizeFor(tile);
            Paint(canvas, icons[i], SKRect.Create(x, top, w, h));

            // Sprite rectangles count from the picture's lower edge.
            sprites.Add(new SpriteDefinition(icons[i].Name, new Rect(x, height - top - h, w, h), PixelsPerUnit: icons[i].GroundHeight is { } ground ? h / ground : null));
        }

        return (Encode(bitmap), sprites);
    }

    /// <summary>One picture of a single tile.</summary>
    public static byte[] PaintTile(IconRequest icon, int size)
    {
        var (width, height) = icon.SizeFor(size);
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
        Paint(canvas, icon, SKRect.Create(0, 0, width, height));
        return Encode(bitmap);
    }

    /// <summary>The tile's hue in degrees: FNV-1a of the name's UTF-8 bytes, the same everywhere.</summary>
    public static float HueOf(string name)
    {
        var hash = 2166136261u;
        foreach (var b in Encoding.UTF8.GetBytes(name))
        {
            hash = (hash ^ b) * 16777619u;
        }

        return hash % 360;
    }

    /// <summary>The caption a name gives when nothing better is known: its parts without the usual kind prefix,
    /// with word breaks at underscores and inside camel case ("Icon_ElementChipSmall" gives "Element Chip Small").</summary>
    public static string CaptionOf(string name)
    {
        var parts = name.Split('_', StringSplitOptions.RemoveEmptyEntries).ToList();
        if (parts.Count > 1 && parts[0] is "Icon" or "UI" or "Btn" or "btn" or "Img")
        {
            parts.RemoveAt(0);
        }

        var text = new StringBuilder();
        foreach (var part in parts)
        {
            for (var i = 0; i < part.Length; i++)
            {
                var c = part[i];
                var wordStart = i > 0 && char.IsUpper(c) && (char.IsLower(part[i - 1]) || (i + 1 < part.Length && char.IsLower(part[i + 1]) && char.IsUpper(part[i - 1])));
                if (text.Length > 0 && (i == 0 || wordStart))
                {
                    text.Append(' ');
                }

                text.Append(c);
            }
        }

        return text.Length == 0 ? name : text.ToString();
    }

    /// <summary>A text of the language table as a caption: without its markup tags and its "{0}" arguments (with the
    /// sign or times mark that leads them), on one line.</summary>
    public static string Plain(string text)
    {
        text = Markup().Replace(text, "");
        text = Argument().Replace(text, " ");
        return string.Join(' ', text.Split([' ', '\n', '\r', '\t'], StringSplitOptions.RemoveEmptyEntries));
    }

    [System.Text.RegularExpressions.GeneratedRegex("<[^>]*>")]
    private static partial System.Text.RegularExpressions.Regex Markup();

    [System.Text.RegularExpressions.GeneratedRegex(@"[x+\-]?\{\d+\}%?")]
    private static partial System.Text.RegularExpressions.Regex Argument();

    private static void Paint(SKCanvas canvas, IconRequest icon, SKRect box)
    {
        if (icon.GroundHeight != null)
        {
            PaintGroundMark(canvas, icon, box);
            return;
        }

        var hue = icon.Hue ?? HueOf(icon.HueName ?? icon.Name);
        // Corners, border and margins follow the short side, so a wide tile looks like a square one drawn longer.
        var side = MathF.Min(box.Width, box.Height);
        var radius = side * 0.18f;
        var inner = SKRect.Inflate(box, -side * 0.03f, -side * 0.03f);
        using (var fill = new SKPaint { IsAntialias = true, Color = SKColor.FromHsl(hue, 55, 42) })
        {
            canvas.DrawRoundRect(inner, radius, radius, fill);
        }

        using (var sheen = new SKPaint { IsAntialias = true, Color = SKColor.FromHsl(hue, 60, 58) })
        {
            var top = SKRect.Create(inner.Left, inner.Top, inner.Width, inner.Height * 0.45f);
            canvas.Save();
            canvas.ClipRect(top);
            canvas.DrawRoundRect(inner, radius, radius, sheen);
            canvas.Restore();
        }

        using (var edge = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = MathF.Max(1.5f, side / 24f), Color = SKColor.FromHsl(hue, 50, 20) })
        {
            canvas.DrawRoundRect(inner, radius, radius, edge);
        }

        var caption = icon.Caption.Trim();
        if (caption.Length > 0)
        {
            Caption(canvas, caption, SKRect.Inflate(inner, -side * 0.08f, -side * 0.08f));
        }
    }

    // A mark on the ground under a body: a flat ring seen from the side, filled thinly so the ground shows through, with
    // its caption across the lower half, which the body standing on the mark's middle leaves in view.
    private static void PaintGroundMark(SKCanvas canvas, IconRequest icon, SKRect box)
    {
        var hue = icon.Hue ?? HueOf(icon.HueName ?? icon.Name);
        var stroke = MathF.Max(1.5f, box.Height * 0.07f);
        var ring = SKRect.Inflate(box, -stroke, -stroke);
        using (var fill = new SKPaint { IsAntialias = true, Color = SKColor.FromHsl(hue, 70, 45).WithAlpha(110) })
        {
            canvas.DrawOval(ring, fill);
        }

        using (var edge = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = stroke, Color = SKColor.FromHsl(hue, 80, 62) })
        {
            canvas.DrawOval(ring, edge);
        }

        var caption = icon.Caption.Trim();
        if (caption.Length == 0)
        {
            return;
        }

        // One line, its capitals as tall as the box, narrowed to the box's width when longer.
        var area = CaptionBoxOfMark(box);
        using var font = new SKFont(TextDrawing.BoldTypeface) { Subpixel = true };
        var (size, scaleX) = MarkCaptionFit(caption, area, font);
        font.Size = size;
        font.ScaleX = scaleX;
        var baseline = area.Bottom;
        using var shadow = new SKPaint { IsAntialias = true, Color = new SKColor(0, 0, 0, 200) };
        using var ink = new SKPaint { IsAntialias = true, Color = SKColors.White };
        var offset = MathF.Max(1f, size / 14f);
        canvas.DrawText(caption, area.MidX + offset, baseline + offset, SKTextAlign.Center, font, shadow);
        canvas.DrawText(caption, area.MidX, baseline, SKTextAlign.Center, font, ink);
    }

    // Where a ground mark's caption goes: the part of the ring below its middle, which the body standing on the mark
    // leaves in view.
    private static SKRect CaptionBoxOfMark(SKRect box) =>
        SKRect.Create(box.Left + (box.Width * 0.18f), box.Top + (box.Height * 0.4f), box.Width * 0.64f, box.Height * 0.46f);

    // The font size whose capitals fill the box's height, and the horizontal squeeze that keeps the line in its width.
    private static (float Size, float ScaleX) MarkCaptionFit(string caption, SKRect area, SKFont font)
    {
        font.Size = 100f;
        var capHeight = MathF.Abs(font.Metrics.CapHeight) is > 0 and var c ? c : 72f;
        var size = area.Height * 100f / capHeight;
        font.Size = size;
        var width = font.MeasureText(caption);
        return (size, width > area.Width ? area.Width / width : 1f);
    }

    /// <summary>The height of a ground mark's capitals, in the picture's pixels, on a mark of that size; the caption is
    /// one line, narrowed to the mark's middle part when long.</summary>
    public static float GroundMarkCaptionHeight(float width, float height) => CaptionBoxOfMark(SKRect.Create(width, height)).Height;

    /// <summary>The font size, in the picture's pixels, at which the caption is painted on a picture of that size.</summary>
    public static float CaptionSize(string caption, float width, float height)
    {
        ArgumentNullException.ThrowIfNull(caption);
        var side = MathF.Min(width, height);
        var inner = SKRect.Inflate(SKRect.Create(width, height), -side * 0.03f, -side * 0.03f);
        using var font = new SKFont(TextDrawing.BoldTypeface) { Subpixel = true };
        return Fit(caption.Trim(), SKRect.Inflate(inner, -side * 0.08f, -side * 0.08f), font).Size;
    }

    // The largest size at which the caption fits the box on up to three lines, and its lines; too long even at the
    // smallest size, what fits of the first three lines.
    private static (float Size, List<string> Lines) Fit(string caption, SKRect box, SKFont font)
    {
        var words = caption.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        List<string> lines = [caption];
        var size = box.Height * 0.5f;
        for (; size > 6f; size -= 1f)
        {
            font.Size = size;
            lines = Wrap(words, font, box.Width);
            var fits = lines.Count * size * 1.1f <= box.Height && lines.All(l => font.MeasureText(l) <= box.Width);
            if (fits && lines.Count <= 3)
            {
                break;
            }
        }

        return (size, lines.Count > 3 ? lines.Take(3).ToList() : lines);
    }

    // The caption in as large a size as fits the box, on up to three lines, white with a dark shadow.
    private static void Caption(SKCanvas canvas, string caption, SKRect box)
    {
        using var font = new SKFont(TextDrawing.BoldTypeface) { Subpixel = true };
        var (size, lines) = Fit(caption, box, font);

        using var shadow = new SKPaint { IsAntialias = true, Color = new SKColor(0, 0, 0, 170) };
        using var ink = new SKPaint { IsAntialias = true, Color = SKColors.White };
        var lineHeight = size * 1.1f;
        var y = box.MidY - (lines.Count * lineHeight / 2) + (size * 0.8f);
        foreach (var line in lines)
        {
            var width = font.MeasureText(line);
            font.ScaleX = width > box.Width ? box.Width / width : 1f;
            var offset = MathF.Max(1f, size / 12f);
            canvas.DrawText(line, box.MidX + offset, y + offset, SKTextAlign.Center, font, shadow);
            canvas.DrawText(line, box.MidX, y, SKTextAlign.Center, font, ink);
            font.ScaleX = 1f;
            y += lineHeight;
        }
    }

    private static List<string> Wrap(string[] words, SKFont font, float width)
    {
        var lines = new List<string>();
        var line = "";
        foreach (var word in words)
        {
            var next = line.Length == 0 ? word : line + " " + word;
            if (line.Length > 0 && font.MeasureText(next) > width)
            {
                lines.Add(line);
                line = word;
            }
            else
            {
                line = next;
            }
        }

        if (line.Length > 0)
        {
            lines.Add(line);
        }

        return lines;
    }

    private static byte[] Encode(SKBitmap bitmap)
    {
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    private static Dictionary<string, List<(string Value, string Caption)>> ReadSets(string file, JsonObject? sets)
    {
        var all = new Dictionary<string, List<(string, string)>>(StringComparer.Ordinal);
        foreach (var (name, values) in sets ?? [])
        {
            var list = new List<(string, string)>();
            foreach (var value in values as JsonArray ?? throw new ContentException(file, 0, 0, $"the set \"{name}\" is not a list"))
            {
                var text = value!.GetValue<string>();
                var eq = text.IndexOf('=', StringComparison.Ordinal);
                list.Add(eq > 0 ? (text[..eq], text[(eq + 1)..]) : (text, text));
            }

            all[name] = list;
        }

        return all;
    }

    // "hueFrom": a name, "{set}" standing for each value of a set, to the name whose hue it takes, with the same set in
    // it; read into one entry per picture name, which applies whether the picture comes from a column or a literal.
    // "hues": a picture's own hue in degrees, for pictures whose colour means something (an element's button), so
    // that it is not left to the name's hash; pictures that take their hue from one of these take it too.
    private static Dictionary<string, float> ReadHues(string file, JsonObject? node)
    {
        var map = new Dictionary<string, float>(StringComparer.Ordinal);
        foreach (var (name, value) in node ?? new JsonObject())
        {
            map[name] = value is JsonValue v && v.TryGetValue<double>(out var degrees) && degrees >= 0 && degrees < 360
                ? (float)degrees
                : throw new ContentException(file, 0, 0, $"\"hues\" gives \"{name}\" no hue from 0 to 360 degrees");
        }

        return map;
    }

    // "shapes": a picture's painted shape as [width, height] (a name may hold "{set}"), for the pictures that fill a
    // button which is not square. "groundMarks": a mark's size on the ground, [width, height] in the world's pixels at
    // 100 a unit, as the bodies' pictures give theirs. Read into the width and height per picture name.
    private static Dictionary<string, (float W, float H)> ReadSizes(string file, string key, JsonObject? node, Dictionary<string, List<(string Value, string Caption)>> sets)
    {
        var map = new Dictionary<string, (float W, float H)>(StringComparer.Ordinal);
        foreach (var (name, value) in node ?? new JsonObject())
        {
            var size = value as JsonArray;
            double w = 0, h = 0;
            if (size is not { Count: 2 } || size[0] is not JsonValue wv || !wv.TryGetValue(out w) || size[1] is not JsonValue hv || !hv.TryGetValue(out h)
                || w <= 0 || h <= 0 || w / h > 16 || h / w > 16)
            {
                throw new ContentException(file, 0, 0, $"\"{key}\" gives \"{name}\" no [width, height] of two positive numbers at most 16 to 1");
            }

            foreach (var each in Expand(file, name, sets))
            {
                map[each.Name] = ((float)w, (float)h);
            }
        }

        return map;
    }

    private static Dictionary<string, string> ReadHueFrom(string file, JsonObject? node, Dictionary<string, List<(string Value, string Caption)>> sets)
    {
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (name, value) in node ?? new JsonObject())
        {
            var from = value is JsonValue v && v.TryGetValue<string>(out var text) && text.Length > 0
                ? text
                : throw new ContentException(file, 0, 0, $"\"hueFrom\" gives \"{name}\" no name to take its hue from");
            var set = name.IndexOf('{', StringComparison.Ordinal) is var open and >= 0 && name.IndexOf('}', open) is var close and > 0 ? name[open..(close + 1)] : null;
            if (set != null && !from.Contains(set, StringComparison.Ordinal))
            {
                throw new ContentException(file, 0, 0, $"\"hueFrom\" gives \"{name}\" the hue of \"{from}\", which does not use {set}");
            }

            if (set == null)
            {
                map[name] = from;
                continue;
            }

            if (!sets.TryGetValue(set[1..^1], out var values))
            {
                throw new ContentException(file, 0, 0, $"\"hueFrom\" names \"{name}\", whose set is not defined");
            }

            foreach (var (each, _) in values)
            {
                map[name.Replace(set, each, StringComparison.Ordinal)] = from.Replace(set, each, StringComparison.Ordinal);
            }
        }

        return map;
    }

    private static IEnumerable<IconRequest> Expand(string file, string literal, Dictionary<string, List<(string Value, string Caption)>> sets)
    {
        var eq = literal.IndexOf('=', StringComparison.Ordinal);
        var (name, caption) = eq > 0 ? (literal[..eq], literal[(eq + 1)..]) : (literal, null);
        var open = name.IndexOf('{', StringComparison.Ordinal);
        if (open < 0)
        {
            yield return new IconRequest(name, caption ?? CaptionOf(name));
            yield break;
        }

        var close = name.IndexOf('}', open);
        var set = close > open ? name[(open + 1)..close] : "";
        if (!sets.TryGetValue(set, out var values))
        {
            throw new ContentException(file, 0, 0, $"the name \"{literal}\" uses the set \"{set}\", which is not defined");
        }

        var token = "{" + set + "}";
        foreach (var (value, valueCaption) in values)
        {
            var expanded = name.Replace(token, value, StringComparison.Ordinal);
            yield return new IconRequest(expanded, caption?.Replace(token, valueCaption, StringComparison.Ordinal) ?? CaptionOf(expanded));
        }
    }
}
