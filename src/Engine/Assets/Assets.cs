using System.Numerics;
using System.Text;
using System.Text.Json.Nodes;

namespace Engine;

/// <summary>What an asset is; decides the asset class a bundle entry becomes.</summary>
public enum AssetKind
{
    /// <summary>Text or raw bytes (<see cref="TextAsset"/>).</summary>
    Text,
    Sprite,
    Texture,
    AudioClip,
    VideoClip,
    Layout,
    RoomTemplate,
    Manifest,
}

/// <summary>A loaded asset: something taken out of a bundle, or made at run time.</summary>
/// <remarks>Assets are immutable data shared by every user; main thread only once handed out.</remarks>
public abstract class Asset
{
    protected Asset(string name) => Name = name;

    /// <summary>The asset's own name: its file name without folder and extension unless the bundle's metadata names it.</summary>
    public string Name { get; }

    /// <summary>The entry of the bundle it came from, or "" for assets made at run time.</summary>
    public string Path { get; internal set; } = "";

    /// <summary>The bundle it came from, or null.</summary>
    public Bundle? Bundle { get; internal set; }

    public abstract AssetKind Kind { get; }

    /// <summary>Set when its bundle was unloaded together with the objects taken from it; it must not be used any more.</summary>
    public bool IsUnloaded { get; internal set; }

    public override string ToString() => $"{Kind} '{Name}'";
}

/// <summary>Text or raw bytes: tables (".bytes"), texts (".txt", ".json") and anything without a kind of its own.</summary>
public sealed class TextAsset : Asset
{
    private string? text;

    public TextAsset(string name, byte[] bytes)
        : base(name) => Bytes = bytes;

    public TextAsset(string name, string text)
        : base(name)
    {
        Bytes = Encoding.UTF8.GetBytes(text);
        this.text = text;
    }

    public override AssetKind Kind => AssetKind.Text;

    public byte[] Bytes { get; }

    /// <summary>The bytes read as UTF-8 (a byte-order mark dropped).</summary>
    public string Text => text ??= Encoding.UTF8.GetString(Bytes.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? Bytes.AsSpan(3) : Bytes);
}

/// <summary>A picture: its size and its encoded bytes (PNG); headless hosts never decode the pixels.</summary>
public sealed class Texture : Asset
{
    public Texture(string name, int width, int height, byte[]? bytes = null)
        : base(name)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(width);
        ArgumentOutOfRangeException.ThrowIfNegative(height);
        Width = width;
        Height = height;
        Bytes = bytes ?? [];
    }

    public override AssetKind Kind => AssetKind.Texture;

    public int Width { get; }

    public int Height { get; }

    /// <summary>The encoded picture, or empty for textures made at run time (video frames).</summary>
    public byte[] Bytes { get; }

    /// <summary>A texture from PNG bytes; the size comes from the PNG header.</summary>
    public static Texture FromPng(string name, byte[] png)
    {
        var (width, height) = PngImage.ReadSize(png);
        return new Texture(name, width, height, png);
    }
}

/// <summary>A rectangle in pixels (x and y from the bottom left) or in world units.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;

    public float YMax => Y + Height;

    public bool Contains(Vector2 point) => point.X >= X && point.X < XMax && point.Y >= Y && point.Y < YMax;

    /// <summary>Like <see cref="Contains"/> with the far edges included too, as interface rectangles are hit.</summary>
    public bool ContainsInclusive(Vector2 point) => point.X >= X && point.X <= XMax && point.Y >= Y && point.Y <= YMax;
}

/// <summary>A part of a texture drawn as one picture, with the point it is placed by (pivot, 0 to 1 of its size).</summary>
public sealed class Sprite : Asset
{
    public Sprite(string name, Texture texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f)
        : base(name)
    {
        if (rect.X < 0 || rect.Y < 0 || rect.Width < 0 || rect.Height < 0 || rect.XMax > texture.Width || rect.YMax > texture.Height)
        {
            throw new ArgumentException($"Sprite '{name}': rectangle {rect} lies outside its {texture.Width}x{texture.Height} texture.", nameof(rect));
        }

        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
    }

    public override AssetKind Kind => AssetKind.Sprite;

    public Texture Texture { get; }

    public Rect Rect { get; }

    /// <summary>The placing point as a fraction of the rectangle: (0.5, 0.5) is the centre.</summary>
    public Vector2 Pivot { get; }

    public float PixelsPerUnit { get; }

    /// <summary>A sprite over part of a texture (the whole texture and a centred pivot when no rectangle is given).</summary>
    public static Sprite Create(Texture texture, Rect? rect = null, Vector2? pivot = null, string? name = null) =>
        new(name ?? texture.Name, texture, rect ?? new Rect(0, 0, texture.Width, texture.Height), pivot ?? new Vector2(0.5f, 0.5f));

    /// <summary>A sprite of a whole picture given as encoded bytes, checked against the caps before decoding; null (and
    /// the reason) when it is over a cap or does not decode.</summary>
    public static Sprite? FromImageBytes(string name, byte[] bytes, out string? error, Vector2? pivot = null, ImageLimits? limits = null) =>
        ImageBytes.ToSprite(name, bytes, out error, pivot, limits);
}

/// <summary>A sound: its name and length. Headless hosts do not decode or play samples; sources only count time.</summary>
public sealed class AudioClip : Asset
{
    public AudioClip(string name, float length)
        : base(name)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        Length = length;
    }

    public override AssetKind Kind => AssetKind.AudioClip;

    /// <summary>Length in seconds.</summary>
    public float Length { get; }
}

/// <summary>A video: length, frame rate and picture size; headless players produce empty frames of that size.</summary>
public sealed class VideoClip : Asset
{
    public VideoClip(string name, double length, double frameRate, int width = 16, int height = 16)
        : base(name)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(frameRate);
        Length = length;
        FrameRate = frameRate;
        Width = width;
        Height = height;
    }

    public override AssetKind Kind => AssetKind.VideoClip;

    /// <summary>Length in seconds.</summary>
    public double Length { get; }

    public double FrameRate { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The number of frames: length times frame rate, rounded up.</summary>
    public long FrameCount => (long)Math.Ceiling((Length * FrameRate) - 1e-9);
}

/// <summary>A room template: JSON that the dungeon code reads; the engine keeps it as it is.</summary>
public sealed class RoomTemplate : Asset
{
    private JsonNode? data;

    public RoomTemplate(string name, string json)
        : base(name) => Json = json;

    public override AssetKind Kind => AssetKind.RoomTemplate;

    public string Json { get; }

    /// <summary>The parsed JSON (parsed on first use; a fresh copy is never made, so do not change it).</summary>
    public JsonNode? Data => data ??= JsonNode.Parse(Json);
}
