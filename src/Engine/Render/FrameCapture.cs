namespace Engine;

/// <summary>A renderer that can hand back the frame it drew last.</summary>
public interface IFrameReader
{
    /// <summary>The last drawn frame as a PNG texture of the screen's size, or null when nothing has been drawn yet.</summary>
    Texture? ReadFrame(string name);
}

/// <summary>Reads the drawn screen back into a picture.</summary>
public static class ScreenCapture
{
    /// <summary>The last frame the host's renderer drew, as a texture of the screen's size. Headless, or before the first
    /// frame was drawn, the texture has the screen's size and no pixels.</summary>
    public static Texture Capture(EngineHost host, string name = "ScreenShot")
    {
        ArgumentNullException.ThrowIfNull(host);
        return (host.Renderer as IFrameReader)?.ReadFrame(name) ?? new Texture(name, host.ScreenWidth, host.ScreenHeight);
    }
}
