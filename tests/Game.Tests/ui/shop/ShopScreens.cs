using Engine;
using Game.Tests.Config;
using Game.Tests.Core;

namespace Game.Tests.UI.Shop;

/// <summary>The sample interface root on a stepped host with the raster renderer: windows of the inventory, shop and
/// charge screens are built from their sample layouts under it and drawn to PNG files in the test output.</summary>
internal sealed class ShopScreens : IDisposable
{
    public readonly CoreHost core = new();
    private readonly SkiaRenderer renderer = new();
    private readonly Node windows;

    public ShopScreens()
    {
        core.Host.Renderer = renderer;
        var root = Layout("UIRoot").Instantiate();
        windows = root.Children.First(c => c.Name == "window");
        core.Step();
    }

    public static Layout Layout(string key) =>
        Engine.Layout.Parse(key, File.ReadAllText(Path.Combine(ConfigTestData.ContentDir, "gui", key + ".layout.json")));

    /// <summary>Builds a window from its layout under the window layer and hands it its parameters, as the window
    /// manager does once it is shown.</summary>
    public T Open<T>(params object?[] args) where T : Behaviour
    {
        var view = Layout(typeof(T).Name).Instantiate(windows).GetComponent<T>()!;
        typeof(T).GetMethod("SetParameters")?.Invoke(view, [args]);
        return view;
    }

    /// <summary>Draws two frames and writes the last to screens/KEY.png in the test output; the file's path.</summary>
    public string Save(string key)
    {
        core.Step(2);
        var path = Path.Combine(AppContext.BaseDirectory, "screens", key + ".png");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        renderer.SavePng(path);
        return path;
    }

    public void Dispose()
    {
        core.Dispose();
        renderer.Dispose();
    }
}
