namespace Engine;

/// <summary>One pixel of a run-time texture: red, green, blue and alpha bytes.</summary>
public readonly record struct Color32(byte r, byte g, byte b, byte a);

/// <summary>A texture made and rewritten at run time (a mask, a generated picture): plain pixel data, row by row
/// from the bottom (index = column + width x row), that a renderer uploads when it draws.</summary>
/// <remarks>Main thread only. <see cref="Version"/> grows with every <see cref="Apply"/>, so a renderer uploads only
/// what changed.</remarks>
public sealed class PixelTexture
{
    public PixelTexture(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(width);
        ArgumentOutOfRangeException.ThrowIfNegative(height);
        Width = width;
        Height = height;
        Pixels = new Color32[width * height];
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The pixels as last applied.</summary>
    public Color32[] Pixels { get; private set; }

    /// <summary>How often the pixels were applied.</summary>
    public int Version { get; private set; }

    /// <summary>Takes the given pixels (the same length as the texture) as the texture's content.</summary>
    public void SetPixels32(Color32[] pixels)
    {
        if (pixels.Length != Pixels.Length)
        {
            throw new ArgumentException($"Expected {Pixels.Length} pixels, got {pixels.Length}.", nameof(pixels));
        }

        Pixels = pixels;
    }

    /// <summary>Marks the content as changed for the renderer.</summary>
    public void Apply() => Version++;
}
