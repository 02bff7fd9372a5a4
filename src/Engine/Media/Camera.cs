using System.Numerics;

namespace Engine;

/// <summary>A camera: what part of the world is drawn, in which order among cameras, and the mapping between world and
/// screen points.</summary>
/// <remarks>The camera looks down the z axis from its node's world position; its rotation is not taken into account.
/// The screen size comes from the host. Screen points are pixels from the bottom left; their z is the distance in
/// front of the camera.</remarks>
public sealed class Camera : Behaviour
{
    public bool Orthographic { get; set; } = true;

    /// <summary>Half the height of the view in world units (orthographic).</summary>
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>Vertical field of view in degrees, for a camera that is not orthographic.</summary>
    public float FieldOfView { get; set; } = 60f;

    public Color BackgroundColor { get; set; } = Color.Black;

    /// <summary>The layers drawn, one bit per layer; all by default.</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>Cameras draw in increasing depth.</summary>
    public float Depth { get; set; }

    public float NearClip { get; set; } = 0.3f;

    public float FarClip { get; set; } = 1000f;

    public float WidthPerHeight => ScreenHeight == 0 ? 1f : (float)ScreenWidth / ScreenHeight;

    private int ScreenWidth => Node.Host.ScreenWidth;

    private int ScreenHeight => Node.Host.ScreenHeight;

    /// <summary>Whether the camera draws a layer.</summary>
    public bool Draws(int layer) => (CullingMask & (1 << layer)) != 0;

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var eye = Node.Position;
        var depth = world.Z - eye.Z;
        var halfHeight = HalfHeightAt(depth);
        var halfWidth = halfHeight * WidthPerHeight;
        var x = ((((world.X - eye.X) / halfWidth) + 1f) * 0.5f) * ScreenWidth;
        var y = ((((world.Y - eye.Y) / halfHeight) + 1f) * 0.5f) * ScreenHeight;
        return new Vector3(x, y, depth);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var eye = Node.Position;
        var halfHeight = HalfHeightAt(screen.Z);
        var halfWidth = halfHeight * WidthPerHeight;
        var x = eye.X + ((((screen.X / ScreenWidth) * 2f) - 1f) * halfWidth);
        var y = eye.Y + ((((screen.Y / ScreenHeight) * 2f) - 1f) * halfHeight);
        return new Vector3(x, y, eye.Z + screen.Z);
    }

    /// <summary>The world rectangle the camera sees (orthographic; at the given distance otherwise).</summary>
    public Rect ViewRect(float depth = 0f)
    {
        var eye = Node.Position;
        var halfHeight = HalfHeightAt(depth);
        var halfWidth = halfHeight * WidthPerHeight;
        return new Rect(eye.X - halfWidth, eye.Y - halfHeight, halfWidth * 2f, halfHeight * 2f);
    }

    private float HalfHeightAt(float depth) =>
        Orthographic ? OrthographicSize : MathF.Max(depth, 1e-6f) * MathF.Tan(FieldOfView * 0.5f * MathF.PI / 180f);
}

/// <summary>The sky drawn behind a camera's world; on or off, with the name of what it shows.</summary>
public sealed class Skybox : Behaviour
{
    public string Material { get; set; } = "";
}

/// <summary>A screen effect of a camera that draws its picture in grey through a ramp texture.</summary>
public sealed class GrayscaleEffect : Behaviour
{
    public Texture? RampTexture { get; set; }

    /// <summary>Shifts the ramp, -1 to 1.</summary>
    public float RampOffset { get; set; }
}
