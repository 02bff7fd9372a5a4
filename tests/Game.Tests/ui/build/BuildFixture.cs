using Engine;
using Game.Battle;
using Game.Net;
using Game.Shell;
using Game.Tests.Battle.Actors;
using Game.Tests.Config;

namespace Game.Tests.UI.Build;

/// <summary>The sample tables, a profile and the local hero on a stepped host with the raster renderer attached, so
/// each window can be opened from its shipped layout, used, and written to a picture.</summary>
internal sealed class BuildFixture : IDisposable
{
    public readonly EngineHost host = new(new HostOptions { FrameTime = 1f / 60f, RandomSeed = 7, PersistentDataPath = Path.Combine(Path.GetTempPath(), "build-tests") });
    public readonly SkiaRenderer renderer = new();
    public readonly ActorWorld world = new();
    public readonly VlPb.GameInfo profile = new() { UserId = 1, RoleId = 1, Flags = { 106, 107, 108 } };
    public readonly BattleData data;

    /// <summary>The window layer: a canvas, as the interface root gives the windows in the game.</summary>
    public readonly Node layer = new("window");

    public BuildFixture()
    {
        host.Renderer = renderer;
        layer.AddComponent<Canvas>();
        LanguageManager.language = Language.English; // the pictures' font has no CJK glyphs
        NetProxy.userId = 1;
        NetProxy.gameInfo = profile;
        data = ActorWorld.HeroData();
        data.cfgId = 1;
        GameData.battleData = data;
        GameData.battlePlayer = world.Hero(data);

        // After the hero: the actor fixture writes rows of its own, the sample tables replace them.
        ConfigTestData.ReadAll(ConfigTestData.SampleFiles());
    }

    /// <summary>Makes the window from its shipped layout and opens it through the window manager.</summary>
    public T Open<T>(string key, params object?[]? parameters)
        where T : Behaviour
    {
        if (!WindowManager.Instance!.windowDic.ContainsKey(key))
        {
            var json = File.ReadAllText(Path.Combine(ConfigTestData.ContentDir, "gui", key + ".layout.json"));
            var node = Layout.Parse(key, json).Instantiate(layer);
            node.SetActive(false);
            WindowManager.Instance.windowDic[key] = node;
        }

        WindowManager.Instance.OpenWindow(key, parameters);
        return WindowManager.Instance.windowDic[key].GetComponent<T>()!;
    }

    /// <summary>One rendered frame, then the event drain the start-up driver makes at the next one.</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            host.Step();
            EventSystem.Update();
        }
    }

    /// <summary>Draws a frame and writes it under the test output folder "screens"; the path written.</summary>
    public string Picture(string name)
    {
        Step();
        var dir = Path.Combine(AppContext.BaseDirectory, "screens");
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, name + ".png");
        renderer.SavePng(path);
        return path;
    }

    /// <summary>The requests sent so far, as their message ids, and forgets them.</summary>
    public List<int> Sent()
    {
        lock (GameTest.Outside.Sent)
        {
            var ids = GameTest.Outside.Sent.Select(s => s.Id).ToList();
            GameTest.Outside.Sent.Clear();
            return ids;
        }
    }

    public void Dispose()
    {
        host.Dispose();
        renderer.Dispose();
    }
}
