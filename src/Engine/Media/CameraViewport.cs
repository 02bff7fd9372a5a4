using System.Numerics;

namespace Engine;

/// <summary>Viewport coordinates of a camera: 0 to 1 across the screen from the bottom left, z the depth from the
/// camera.</summary>
public static class CameraViewport
{
    public static Vector3 WorldToViewportPoint(this Camera camera, Vector3 world)
    {
        var screen = camera.WorldToScreenPoint(world);
        var host = camera.Node.Host;
        return new Vector3(screen.X / Math.Max(1, host.ScreenWidth), screen.Y / Math.Max(1, host.ScreenHeight), screen.Z);
    }

    public static Vector3 ViewportToWorldPoint(this Camera camera, Vector3 viewport)
    {
        var host = camera.Node.Host;
        return camera.ScreenToWorldPoint(new Vector3(viewport.X * host.ScreenWidth, viewport.Y * host.ScreenHeight, viewport.Z));
    }
}
