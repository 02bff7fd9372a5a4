using System.Numerics;
using SkiaSharp;

namespace Engine;

/// <summary>How large a picture from outside (a download, a file a user picked) may be before it is decoded.</summary>
/// <remarks>The byte cap bounds what is held; the pixel cap bounds what decoding would allocate, read from the picture's
/// header first, so a small file that claims a huge picture is refused without decoding it.</remarks>
public sealed record ImageLimits(long MaxBytes = ImageLimits.DefaultMaxBytes, long MaxPixels = ImageLimits.DefaultMaxPixels)
{
    /// <summary>8 MiB: far above any announcement picture or banner.</summary>
    public const long DefaultMaxBytes = 8L * 1024 * 1024;

    /// <summary>4096 x 4096 pixels.</summary>
    public const long DefaultMaxPixels = 4096L * 4096;

    public static ImageLimits Default { get; } = new();
}

/// <summary>Turns encoded picture bytes (PNG, JPEG and the other formats the platform decodes) into textures and
/// sprites, checking the caps first and that the bytes really decode.</summary>
public static class ImageBytes
{
    /// <summary>The picture's size from its header, or an error text when the bytes are not a picture.</summary>
    public static bool TryReadSize(byte[] bytes, out int width, out int height, out string? error)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        width = height = 0;
        error = null;
        if (bytes.Length == 0)
        {
            error = "the picture is empty";
            return false;
        }

        using var data = SKData.CreateCopy(bytes);
        using var codec = SKCodec.Create(data);
        if (codec == null)
        {
            error = "the bytes are not a picture this platform decodes";
            return false;
        }

        width = codec.Info.Width;
        height = codec.Info.Height;
        return true;
    }

    /// <summary>A texture of the picture, or null with the reason: over a cap, not a picture, or not decodable.</summary>
    public static Texture? ToTexture(string name, byte[] bytes, out string? error, ImageLimits? limits = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(bytes);
        limits ??= ImageLimits.Default;
        if (bytes.LongLength > limits.MaxBytes)
        {
            error = $"the picture has {bytes.LongLength} bytes, over the limit of {limits.MaxBytes}";
            return null;
        }

        if (!TryReadSize(bytes, out var width, out var height, out error))
        {
            return null;
        }

        if (width <= 0 || height <= 0 || (long)width * height > limits.MaxPixels)
        {
            error = $"the picture is {width} x {height} pixels, over the limit of {limits.MaxPixels}";
            return null;
        }

        // Decoded once here so that bytes with a good header and a broken or cut body fail now, not at the first draw.
        if (!DecodesWhole(bytes))
        {
            error = "the picture cannot be decoded whole";
            return null;
        }

        error = null;
        return new Texture(name, width, height, bytes);
    }

    private static bool DecodesWhole(byte[] bytes)
    {
        using var data = SKData.CreateCopy(bytes);
        using var codec = SKCodec.Create(data);
        if (codec == null)
        {
            return false;
        }

        var info = codec.Info.WithColorType(SKColorType.Rgba8888).WithAlphaType(SKAlphaType.Premul);
        using var bitmap = new SKBitmap(info);
        return codec.GetPixels(info, bitmap.GetPixels()) == SKCodecResult.Success;
    }

    /// <summary>A sprite of the whole picture with the given pivot (centre when none), or null with the reason.</summary>
    public static Sprite? ToSprite(string name, byte[] bytes, out string? error, Vector2? pivot = null, ImageLimits? limits = null)
    {
        var texture = ToTexture(name, bytes, out error, limits);
        return texture == null ? null : Sprite.Create(texture, pivot: pivot ?? new Vector2(0.5f, 0.5f), name: name);
    }
}
