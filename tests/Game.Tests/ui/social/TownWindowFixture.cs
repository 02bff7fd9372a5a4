using Engine;
using Game.Core;
using Game.Tests.Config;
using Game.Tests.Core;

namespace Game.Tests.UI.Social;

/// <summary>The window fixture serving the shipped layouts of the social windows under test, the sample tables, an
/// interface atlas of plain-coloured sprites for the names the windows load, and the raster renderer on a 1280 x 720
/// screen so each window can be written to a picture.</summary>
internal sealed class TownWindowFixture : IDisposable
{
    /// <summary>The server second the tests start at.</summary>
    public const uint Now = 1_800_000_000;

    private static readonly string[] SpriteNames =
    [
        "UI_NoteTitle_Ann", "UI_NoteTitle_Act", "Btn_PanelTag_On", "Btn_PanelTag_Off", "UI_TabNote_On", "UI_TabNote_Off",
        "UI_TabNoteAct_On", "UI_TabNoteAct_Off", "UI_EmojiIconBG", "UI_EmojiIconBG_Off", "UI_EmojiBubbleBG", "UI_EmojiDisable",
    ];

    private readonly SkiaRenderer renderer = new();

    public TownWindowFixture(params string[] keys)
    {
        W = new WindowFixture(keys);
        foreach (var key in keys)
        {
            W.Resources.Bundle(WindowFixture.Gui).AddLayout(key + ".layout.json",
                Layout.Parse(key, File.ReadAllText(Path.Combine(ConfigTestData.ContentDir, "gui", key + ".layout.json"))));
        }

        Assert.True(ConfigTestData.ReadAll(ConfigTestData.SampleFiles()).Success);
        var colours = new[] { "#3D6FB6", "#B6703D", "#5BA35B", "#2E3B52", "#6B8FD6", "#39475E", "#D6A36B", "#5E4B39", "#4F6D8F", "#2A2F38", "#7FB2E5", "#555555" };
        var rgba = new byte[SpriteNames.Length * 4 * 4 * 4];
        for (var s = 0; s < SpriteNames.Length; s++)
        {
            var c = Color.FromHex(colours[s]);
            for (var y = 0; y < 4; y++)
            {
                for (var x = 0; x < 4; x++)
                {
                    var at = ((y * SpriteNames.Length * 4) + (s * 4) + x) * 4;
                    rgba[at] = (byte)(c.R * 255);
                    rgba[at + 1] = (byte)(c.G * 255);
                    rgba[at + 2] = (byte)(c.B * 255);
                    rgba[at + 3] = 255;
                }
            }
        }

        W.Resources.Bundle("resass/atlas/maintexture2.assetbundle").AddAtlas("MainTexture2.png", PngImage.Encode(SpriteNames.Length * 4, 4, rgba),
            SpriteNames.Select((n, i) => new SpriteDefinition(n, new Rect(i * 4, 0, 4, 4))));
        W.Host.ScreenWidth = 1280;
        W.Host.ScreenHeight = 720;
        W.Host.Renderer = renderer;
        TimeUtil.serverTime = Now;
        LanguageManager.language = Language.English;
    }

    public WindowFixture W { get; }

    public ScriptedWebTransport Web => W.Resources.Web;

    public EngineHost Host => W.Host;

    /// <summary>Opens a window by key and lets its layout arrive and its events drain.</summary>
    public T Open<T>(string key)
        where T : Behaviour
    {
        using var log = Log.Capture();
        W.Windows.OpenWindow(key);
        Step(4);
        if (!W.Windows.windowDic.TryGetValue(key, out var node))
        {
            throw new InvalidOperationException($"{key} did not open: " + string.Join(" / ", log.Messages));
        }

        if (UiOrder.CanvasOf(node) == null)
        {
            var top = node;
            while (top.Parent != null)
            {
                top = top.Parent;
            }

            top.AddComponent<Canvas>();
        }

        return node.GetComponent<T>()!;
    }

    /// <summary>Rendered frames, each followed by the event drain the start-up driver makes.</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            W.Step();
            EventSystem.Update();
        }
    }

    /// <summary>Steps one frame and writes the screen to a picture in the test output's "screens" folder.</summary>
    public string Shot(string name)
    {
        Step();
        var folder = Path.Combine(AppContext.BaseDirectory, "screens");
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, name + ".png");
        renderer.SavePng(path);
        return path;
    }

    public void Dispose()
    {
        W.Host.Renderer = null;
        renderer.Dispose();
        W.Dispose();
    }
}
