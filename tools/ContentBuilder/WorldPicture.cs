namespace ContentBuilder;

/// <summary>A small picture painted from plain shapes: the placeholder bodies and map pieces of the world.</summary>
/// <remarks>Coordinates count from the lower-left pixel, y up, so that shapes read as they stand; every shape is drawn
/// in proportion to the picture's size and gets a dark rim where it meets the transparent background, so that it stays
/// readable on any floor.</remarks>
internal sealed class WorldPicture(int width, int height)
{
    private static readonly Rgba Skin = new(238, 200, 164);
    private static readonly Rgba Ink = new(30, 24, 32);
    private static readonly Rgba White = new(250, 250, 246);
    private static readonly Rgba Gold = new(242, 192, 48);
    private static readonly Rgba Iron = new(78, 78, 90);

    private readonly Rgba[] px = new Rgba[width * height];

    /// <summary>RGBA bytes, rows top to bottom, with the rim applied.</summary>
    public byte[] Pixels()
    {
        var rimmed = (Rgba[])px.Clone();
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                if (px[Index(x, y)].A != 0 && (Clear(x - 1, y) || Clear(x + 1, y) || Clear(x, y - 1) || Clear(x, y + 1)))
                {
                    rimmed[Index(x, y)] = px[Index(x, y)].Darker(70);
                }
            }
        }

        var bytes = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var c = rimmed[Index(x, y)];
                var i = (((height - 1 - y) * width) + x) * 4;
                (bytes[i], bytes[i + 1], bytes[i + 2], bytes[i + 3]) = (c.R, c.G, c.B, c.A);
            }
        }

        return bytes;
    }

    /// <summary>A hero: legs, a tunic and hood in the actor's colour, arms, a face with two eyes.</summary>
    public void Hero(Rgba c)
    {
        float W(float f) => f * width;
        float H(float f) => f * height;
        var mid = width / 2f;
        Rect(mid - W(0.2f), H(0.02f), mid - W(0.04f), H(0.2f), Ink.Lighter(30));
        Rect(mid + W(0.04f), H(0.02f), mid + W(0.2f), H(0.2f), Ink.Lighter(30));
        Rect(mid - W(0.42f), H(0.3f), mid + W(0.42f), H(0.52f), c.Darker(30));
        Rect(mid - W(0.3f), H(0.17f), mid + W(0.3f), H(0.6f), c);
        Rect(mid - W(0.3f), H(0.32f), mid + W(0.3f), H(0.36f), c.Darker(50));
        Ellipse(mid, H(0.75f), W(0.3f), H(0.2f), c.Darker(20));
        Ellipse(mid, H(0.72f), W(0.22f), H(0.14f), Skin);
        Rect(mid - W(0.14f), H(0.7f), mid - W(0.06f), H(0.76f), Ink);
        Rect(mid + W(0.06f), H(0.7f), mid + W(0.14f), H(0.76f), Ink);
    }

    /// <summary>A ghost: a pale, see-through sheet with a round top and a wavy hem, dark hollow eyes and a round
    /// mouth, so a player tells a hero in ghost form from the room's monsters and from the heroes.</summary>
    public void Ghost(Rgba c)
    {
        float W(float f) => f * width;
        float H(float f) => f * height;
        var mid = width / 2f;
        var sheet = c with { A = 150 };
        var rim = c.Lighter(40) with { A = 200 };
        var hollow = Ink with { A = 220 };
        var dome = H(0.66f);
        var rx = W(0.42f);
        Ellipse(mid, dome, rx + 1, H(0.3f) + 1, rim);
        Rect(mid - rx - 1, H(0.12f), mid + rx + 1, dome, rim);
        Ellipse(mid, dome, rx, H(0.3f), sheet);
        Rect(mid - rx, H(0.12f), mid + rx, dome, sheet);

        // The hem: scallops hanging below the sheet, with gaps between them.
        var scallops = 3;
        var step = (2 * rx) / scallops;
        for (var i = 0; i < scallops; i++)
        {
            Ellipse(mid - rx + (step * (i + 0.5f)), H(0.12f), step / 2f, H(0.1f), sheet);
        }

        foreach (var ex in new[] { 0.36f, 0.64f })
        {
            Ellipse(W(ex), H(0.66f), W(0.09f), H(0.09f), hollow);
        }

        Ellipse(mid, H(0.46f), W(0.07f), H(0.06f), hollow);
    }

    /// <summary>A monster: a round body with a paler belly, two big eyes, teeth and feet; horns and a crown make the
    /// stronger ones.</summary>
    public void Monster(Rgba c, bool horns, bool crown)
    {
        float W(float f) => f * width;
        float H(float f) => f * height;
        var mid = width / 2f;
        var top = crown ? 0.78f : horns ? 0.86f : 0.94f;
        var cy = top / 2f;
        if (horns)
        {
            Triangle(W(0.12f), H(top - 0.2f), W(0.3f), H(top - 0.12f), W(0.06f), H(top + 0.08f), White.Darker(20));
            Triangle(W(0.88f), H(top - 0.2f), W(0.7f), H(top - 0.12f), W(0.94f), H(top + 0.08f), White.Darker(20));
        }

        Ellipse(W(0.3f), H(0.06f), W(0.12f), H(0.06f), c.Darker(60));
        Ellipse(W(0.7f), H(0.06f), W(0.12f), H(0.06f), c.Darker(60));
        Ellipse(mid, H(cy + 0.02f), W(0.48f), H(cy - 0.02f), c);
        Ellipse(mid, H(cy * 0.7f), W(0.3f), H(cy * 0.45f), c.Lighter(45));
        foreach (var ex in new[] { 0.34f, 0.66f })
        {
            Ellipse(W(ex), H(cy * 1.3f), W(0.11f), H(0.11f * width / height), White);
            Ellipse(W(ex), H(cy * 1.25f), W(0.05f), H(0.05f * width / height), Ink);
        }

        Rect(mid - W(0.2f), H(cy * 0.75f), mid + W(0.2f), H(cy * 0.75f) + 2, Ink);
        for (var x = mid - W(0.16f); x < mid + W(0.16f); x += Math.Max(3, W(0.1f)))
        {
            Rect(x, H(cy * 0.75f) - 2, x + 1.5f, H(cy * 0.75f), White);
        }

        if (crown)
        {
            var (y0, y1) = (H(top - 0.04f), H(top + 0.1f));
            Rect(mid - W(0.2f), y0, mid + W(0.2f), y1, Gold);
            foreach (var tx in new[] { -0.2f, -0.05f, 0.1f })
            {
                Triangle(mid + W(tx), y1 - 1, mid + W(tx + 0.1f), y1 - 1, mid + W(tx + 0.05f), H(0.99f), Gold);
            }

            Ellipse(mid, (y0 + y1) / 2, W(0.04f), W(0.04f), new Rgba(220, 40, 60));
        }
    }

    /// <summary>The thief: a hooded cloak, a shadowed face with two yellow eyes, a sack.</summary>
    public void Thief(Rgba c)
    {
        float W(float f) => f * width;
        float H(float f) => f * height;
        var mid = width / 2f;
        for (var y = 0; y < H(0.66f); y++)
        {
            var half = W(0.44f) - ((W(0.44f) - W(0.22f)) * y / H(0.66f));
            Rect(mid - half, y, mid + half, y + 1, c);
        }

        Ellipse(mid, H(0.72f), W(0.32f), H(0.22f), c.Lighter(15));
        Ellipse(mid, H(0.68f), W(0.2f), H(0.13f), Ink);
        Rect(mid - W(0.13f), H(0.69f), mid - W(0.04f), H(0.72f), Gold);
        Rect(mid + W(0.04f), H(0.69f), mid + W(0.13f), H(0.72f), Gold);
        Ellipse(W(0.8f), H(0.2f), W(0.2f), H(0.16f), new Rgba(196, 170, 120));
    }

    /// <summary>A stone gate: two posts and an arch round a lit way through.</summary>
    public void Gate(Rgba stone, Rgba glow)
    {
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                if (InGateOpening(x, y))
                {
                    Set(x, y, glow.Darker((int)(60f * y / height)));
                }
                else if (InGate(x, y))
                {
                    var joint = y % 6 == 0 || ((x + ((y / 6) % 2 * 3)) % 7) == 0;
                    Set(x, y, joint ? stone.Darker(30) : stone);
                }
            }
        }

        Rect((width / 2f) - 3, height - 8, (width / 2f) + 3, height, stone.Lighter(30));
    }

    /// <summary>The bars that close a gate of the same size: iron over its way through, nothing elsewhere.</summary>
    public void Bars(Rgba iron)
    {
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                if (InGateOpening(x, y) && (x % 5 < 2 || y == height / 4 || y == height / 2))
                {
                    Set(x, y, x % 5 == 0 ? iron.Lighter(40) : iron);
                }
            }
        }
    }

    /// <summary>A swirling portal in a ring.</summary>
    public void Portal(Rgba c, Rgba glow)
    {
        var (cx, cy, rx, ry) = ((width - 1) / 2f, height * 0.5f, width * 0.48f, height * 0.48f);
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var (dx, dy) = ((x - cx) / rx, (y - cy) / ry);
                var d = MathF.Sqrt((dx * dx) + (dy * dy));
                if (d > 1)
                {
                    continue;
                }

                var stripe = ((d * 5f) + (MathF.Atan2(dy, dx) / MathF.PI)) % 1f;
                Set(x, y, d > 0.85f ? c.Darker(40) : stripe < 0.5f ? glow : c);
            }
        }
    }

    /// <summary>A doorway between rooms: a plank threshold between two posts, along the longer side.</summary>
    public void Doorway(Rgba c)
    {
        var across = width >= height;
        var (len, post) = (across ? width : height, 4);
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var (a, b) = across ? (x, y) : (y, x);
                Set(x, y, a < post || a >= len - post ? c.Darker(40) : b % 5 == 0 ? c.Lighter(10) : c.Lighter(40));
            }
        }
    }

    /// <summary>A cage lock: iron bars across a red frame with a padlock in the middle.</summary>
    public void Lock(Rgba c)
    {
        var across = width >= height;
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var (a, b, thick) = across ? (x, y, height) : (y, x, width);
                var edge = b < 2 || b >= thick - 2;
                Set(x, y, edge ? c : a % 5 < 2 ? Iron : Rgba.None);
            }
        }

        var (mx, my) = (width / 2f, height / 2f);
        Rect(mx - 3, my - 3, mx + 3, my + 2, Gold);
        Rect(mx - 2, my + 2, mx + 2, my + 4, Iron);
    }

    /// <summary>An altar: a stone pedestal, with a glowing orb on it when it offers something.</summary>
    public void Altar(Rgba stone, Rgba? orb)
    {
        float W(float f) => f * width;
        float H(float f) => f * height;
        Rect(0, 0, width, H(0.16f), stone.Darker(30));
        Rect(W(0.25f), H(0.16f), W(0.75f), H(0.55f), stone);
        Rect(W(0.3f), H(0.16f), W(0.36f), H(0.55f), stone.Lighter(30));
        Rect(W(0.06f), H(0.55f), W(0.94f), H(0.7f), stone.Darker(10));
        if (orb is { } o)
        {
            Ellipse(width / 2f, H(0.84f), W(0.2f), H(0.15f), o);
            Ellipse((width / 2f) - W(0.07f), H(0.88f), W(0.05f), H(0.04f), o.Lighter(90));
        }
    }

    /// <summary>The cloth a ware lies on.</summary>
    public void Cloth(Rgba c)
    {
        var (cx, cy) = ((width - 1) / 2f, (height - 1) / 2f);
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var diamond = (MathF.Abs(x - cx) / (width / 2f)) + (MathF.Abs(y - cy) / (height / 2f));
                Set(x, y, x % 3 == 0 && (y == 0 || y == height - 1) ? Gold : diamond < 0.5f ? c.Lighter(50) : c);
            }
        }
    }

    /// <summary>A small pile of gold coins.</summary>
    public void Coins(Rgba c)
    {
        float W(float f) => f * width;
        float H(float f) => f * height;
        foreach (var (x, y) in new[] { (0.3f, 0.25f), (0.7f, 0.25f), (0.5f, 0.4f), (0.35f, 0.6f), (0.65f, 0.62f), (0.5f, 0.78f) })
        {
            Ellipse(W(x), H(y), W(0.24f), H(0.2f), c.Darker(40));
            Ellipse(W(x), H(y) + 1, W(0.2f), H(0.14f), c);
            Ellipse(W(x) - W(0.06f), H(y) + 2, W(0.05f), H(0.04f), c.Lighter(80));
        }
    }

    /// <summary>A few element crystals: pointed shards with a pale face.</summary>
    public void Chips(Rgba c)
    {
        float W(float f) => f * width;
        float H(float f) => f * height;
        foreach (var (x, y, s) in new[] { (0.3f, 0.05f, 0.8f), (0.7f, 0.05f, 0.7f), (0.5f, 0.12f, 1f) })
        {
            Triangle(W(x - (0.2f * s)), H(y + (0.3f * s)), W(x + (0.2f * s)), H(y + (0.3f * s)), W(x), H(y + (0.85f * s)), c);
            Triangle(W(x - (0.2f * s)), H(y + (0.3f * s)), W(x + (0.2f * s)), H(y + (0.3f * s)), W(x), H(y), c.Darker(40));
            Triangle(W(x - (0.08f * s)), H(y + (0.35f * s)), W(x), H(y + (0.35f * s)), W(x), H(y + (0.7f * s)), c.Lighter(90));
        }
    }

    /// <summary>A wooden chest with iron bands and a gold lock.</summary>
    public void Chest(Rgba c)
    {
        float W(float f) => f * width;
        float H(float f) => f * height;
        for (var y = 0; y < H(0.6f); y++)
        {
            Rect(0, y, width, y + 1, y % 4 == 0 ? c.Darker(25) : c);
        }

        Ellipse(width / 2f, H(0.6f), width / 2f, H(0.38f), c.Lighter(20));
        Rect(0, H(0.56f), width, H(0.64f), Iron);
        Rect(W(0.14f), 0, W(0.24f), H(0.95f), Iron);
        Rect(W(0.76f), 0, W(0.86f), H(0.95f), Iron);
        Rect(W(0.42f), H(0.38f), W(0.58f), H(0.66f), Gold);
    }

    /// <summary>A wooden crate: planks with a darker frame and a cross brace.</summary>
    public void Crate(Rgba c)
    {
        float W(float f) => f * width;
        float H(float f) => f * height;
        for (var y = 0; y < H(0.9f); y++)
        {
            Rect(0, y, width, y + 1, y % 5 == 0 ? c.Darker(30) : c);
        }

        Rect(0, 0, width, H(0.1f), c.Darker(50));
        Rect(0, H(0.8f), width, H(0.9f), c.Darker(50));
        Rect(0, 0, W(0.12f), H(0.9f), c.Darker(50));
        Rect(W(0.88f), 0, width, H(0.9f), c.Darker(50));
        for (var i = 0; i < width; i++)
        {
            var y = H(0.1f) + (i * (H(0.7f) / width));
            Rect(i, y, i + 1, y + Math.Max(2, H(0.08f)), c.Darker(40));
        }
    }

    /// <summary>A tuft of grass: pointed blades of two shades.</summary>
    public void Grass(Rgba c)
    {
        float W(float f) => f * width;
        float H(float f) => f * height;
        foreach (var (x, h, dark) in new[] { (0.15f, 0.6f, true), (0.35f, 0.9f, false), (0.5f, 0.7f, true), (0.65f, 0.95f, false), (0.85f, 0.65f, true) })
        {
            Triangle(W(x - 0.13f), 0, W(x + 0.13f), 0, W(x), H(h), dark ? c.Darker(40) : c);
        }
    }

    /// <summary>A boulder: a round grey mass, lit from the upper left, with a crack.</summary>
    public void Rock(Rgba c)
    {
        float W(float f) => f * width;
        float H(float f) => f * height;
        Ellipse(width / 2f, H(0.42f), W(0.48f), H(0.4f), c.Darker(30));
        Ellipse(W(0.46f), H(0.48f), W(0.4f), H(0.32f), c);
        Ellipse(W(0.36f), H(0.6f), W(0.14f), H(0.1f), c.Lighter(50));
        Triangle(W(0.6f), H(0.7f), W(0.66f), H(0.7f), W(0.54f), H(0.3f), c.Darker(60));
    }

    /// <summary>A flame: an outer tongue in the fire's colour around a pale core.</summary>
    public void Flame(Rgba c, Rgba core)
    {
        float W(float f) => f * width;
        float H(float f) => f * height;
        Ellipse(width / 2f, H(0.3f), W(0.46f), H(0.28f), c);
        Triangle(W(0.06f), H(0.3f), W(0.94f), H(0.3f), W(0.5f), height, c);
        Triangle(W(0.1f), H(0.3f), W(0.45f), H(0.3f), W(0.2f), H(0.75f), c);
        Ellipse(width / 2f, H(0.26f), W(0.26f), H(0.18f), core);
        Triangle(W(0.26f), H(0.26f), W(0.74f), H(0.26f), W(0.5f), H(0.66f), core);
    }

    /// <summary>A shadow on the floor: a flat, half-clear ellipse.</summary>
    public void Shadow(Rgba c)
    {
        Ellipse(width / 2f, height / 2f, (width / 2f) - 1, (height / 2f) - 1, c with { A = 150 });
    }

    /// <summary>A block of ice: a pale cube face, its top lighter, a glint and a crack.</summary>
    public void Ice(Rgba c)
    {
        float W(float f) => f * width;
        float H(float f) => f * height;
        Rect(W(0.1f), H(0.05f), W(0.9f), H(0.7f), c);
        Rect(W(0.1f), H(0.7f), W(0.9f), H(0.92f), c.Lighter(50));
        Rect(W(0.7f), H(0.05f), W(0.9f), H(0.7f), c.Darker(30));
        Rect(W(0.2f), H(0.45f), W(0.3f), H(0.62f), White);
        Triangle(W(0.42f), H(0.7f), W(0.5f), H(0.7f), W(0.56f), H(0.2f), c.Darker(60));
    }

    /// <summary>A warning ring on the floor with a mark in its middle.</summary>
    public void Warning(Rgba c)
    {
        var (cx, cy) = (width / 2f, height / 2f);
        Ellipse(cx, cy, cx - 1, cy - 1, c);
        Ellipse(cx, cy, cx * 0.7f, cy * 0.7f, c.Lighter(120) with { A = 90 });
        Rect(cx - (width * 0.06f), cy - (height * 0.05f), cx + (width * 0.06f), cy + (height * 0.4f), c.Darker(40));
        Rect(cx - (width * 0.06f), cy - (height * 0.3f), cx + (width * 0.06f), cy - (height * 0.16f), c.Darker(40));
    }

    /// <summary>A medal: a blue ribbon in a V above a disc of the metal's colour with a darker rim and a raised
    /// lighter middle.</summary>
    public void Medal(Rgba c)
    {
        float W(float f) => f * width;
        float H(float f) => f * height;
        var ribbon = new Rgba(52, 96, 190);
        Triangle(W(0.2f), height, W(0.42f), height, W(0.56f), H(0.5f), ribbon);
        Triangle(W(0.58f), height, W(0.8f), height, W(0.44f), H(0.5f), ribbon.Darker(30));
        Ellipse(width / 2f, H(0.36f), W(0.36f), H(0.34f), c.Darker(50));
        Ellipse(width / 2f, H(0.36f), W(0.3f), H(0.28f), c);
        Ellipse(width / 2f, H(0.36f), W(0.17f), H(0.16f), c.Lighter(50));
        Ellipse(W(0.42f), H(0.44f), W(0.06f), H(0.05f), White);
    }

    /// <summary>An emoji: a round face in the colour, whose eyes and mouth show the mood ("smile", "laugh", "angry",
    /// "cry", "sleep", "heart", ...); a heart is a heart instead of a face.</summary>
    public void Face(Rgba c, string mood)
    {
        float W(float f) => f * width;
        float H(float f) => f * height;
        var (cx, cy) = (width / 2f, height / 2f);
        if (mood == "heart")
        {
            Ellipse(W(0.32f), H(0.62f), W(0.22f), H(0.22f), c);
            Ellipse(W(0.68f), H(0.62f), W(0.22f), H(0.22f), c);
            Triangle(W(0.1f), H(0.58f), W(0.9f), H(0.58f), cx, H(0.06f), c);
            Ellipse(W(0.3f), H(0.68f), W(0.07f), H(0.06f), c.Lighter(90));
            return;
        }

        Ellipse(cx, cy, cx - 1, cy - 1, c);
        Ellipse(W(0.36f), H(0.66f), W(0.12f), H(0.08f), c.Lighter(60));
        if (mood == "sleep")
        {
            Rect(W(0.26f), H(0.58f), W(0.42f), H(0.62f), Ink);
            Rect(W(0.58f), H(0.58f), W(0.74f), H(0.62f), Ink);
            Ellipse(cx, H(0.3f), W(0.06f), H(0.05f), Ink);
            return;
        }

        Ellipse(W(0.34f), H(0.6f), W(0.07f), H(0.09f), Ink);
        Ellipse(W(0.66f), H(0.6f), W(0.07f), H(0.09f), Ink);
        switch (mood)
        {
            case "angry":
                Triangle(W(0.22f), H(0.78f), W(0.46f), H(0.68f), W(0.22f), H(0.72f), Ink);
                Triangle(W(0.78f), H(0.78f), W(0.54f), H(0.68f), W(0.78f), H(0.72f), Ink);
                Rect(W(0.32f), H(0.26f), W(0.68f), H(0.31f), Ink);
                break;
            case "cry":
                Ellipse(W(0.3f), H(0.42f), W(0.05f), H(0.09f), new Rgba(120, 190, 250));
                Ellipse(cx, H(0.24f), W(0.16f), H(0.1f), Ink);
                Ellipse(cx, H(0.2f), W(0.16f), H(0.1f), c);
                break;
            case "laugh" or "cheer":
                Ellipse(cx, H(0.3f), W(0.22f), H(0.14f), Ink);
                Ellipse(cx, H(0.24f), W(0.12f), H(0.06f), new Rgba(230, 90, 90));
                break;
            default:
                Ellipse(cx, H(0.34f), W(0.22f), H(0.12f), Ink);
                Ellipse(cx, H(0.38f), W(0.22f), H(0.11f), c);
                break;
        }
    }

    /// <summary>A glowing frame: a band along every edge, its inner rim paler, the middle clear.</summary>
    public void Frame(Rgba c, Rgba inner)
    {
        var band = Math.Max(2, Math.Min(width, height) / 8);
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var edge = Math.Min(Math.Min(x, width - 1 - x), Math.Min(y, height - 1 - y));
                if (edge < band)
                {
                    Set(x, y, edge == band - 1 ? inner : c with { A = (byte)(255 - (edge * 60 / band)) });
                }
            }
        }
    }

    // The gate's stone: two posts and a round arch across their tops.
    private bool InGate(int x, int y) => (x < Post || x >= width - Post) ? y < ArchFoot : InArch(x, y, 0);

    private bool InGateOpening(int x, int y) => x >= Post && x < width - Post && (y < ArchFoot || InArch(x, y, Post));

    private int Post => Math.Max(3, width / 6);

    private int ArchFoot => (int)(height * 0.55f);

    private bool InArch(int x, int y, int inset)
    {
        var (rx, ry) = ((width / 2f) - inset, height - ArchFoot - inset);
        var (dx, dy) = ((x + 0.5f - (width / 2f)) / rx, (y + 0.5f - ArchFoot) / ry);
        return y >= ArchFoot && (dx * dx) + (dy * dy) <= 1;
    }

    private void Rect(float x0, float y0, float x1, float y1, Rgba c)
    {
        for (var y = (int)MathF.Round(y0); y < (int)MathF.Round(y1); y++)
        {
            for (var x = (int)MathF.Round(x0); x < (int)MathF.Round(x1); x++)
            {
                Set(x, y, c);
            }
        }
    }

    private void Ellipse(float cx, float cy, float rx, float ry, Rgba c)
    {
        for (var y = (int)(cy - ry - 1); y <= (int)(cy + ry + 1); y++)
        {
            for (var x = (int)(cx - rx - 1); x <= (int)(cx + rx + 1); x++)
            {
                var (dx, dy) = ((x + 0.5f - cx) / rx, (y + 0.5f - cy) / ry);
                if ((dx * dx) + (dy * dy) <= 1)
                {
                    Set(x, y, c);
                }
            }
        }
    }

    private void Triangle(float ax, float ay, float bx, float by, float cx, float cy, Rgba c)
    {
        static float Side(float px, float py, float x0, float y0, float x1, float y1) => ((px - x1) * (y0 - y1)) - ((x0 - x1) * (py - y1));
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var (px0, py0) = (x + 0.5f, y + 0.5f);
                var (d1, d2, d3) = (Side(px0, py0, ax, ay, bx, by), Side(px0, py0, bx, by, cx, cy), Side(px0, py0, cx, cy, ax, ay));
                if (!(((d1 < 0) || (d2 < 0) || (d3 < 0)) && ((d1 > 0) || (d2 > 0) || (d3 > 0))))
                {
                    Set(x, y, c);
                }
            }
        }
    }

    private void Set(int x, int y, Rgba c)
    {
        if (x >= 0 && y >= 0 && x < width && y < height)
        {
            px[Index(x, y)] = c;
        }
    }

    private bool Clear(int x, int y) => x < 0 || y < 0 || x >= width || y >= height || px[Index(x, y)].A == 0;

    private int Index(int x, int y) => (y * width) + x;
}
