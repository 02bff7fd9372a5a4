using Engine;
using Game.Core;
using Game.Net;
using Game.Shell;
using Game.Tests.Config;
using Google.Protobuf;
using VlPb;

namespace Game.Tests.UI.Events;

/// <summary>A stepped host with the raster renderer, the sample tables, a profile and a recorder of what the windows
/// send and open: the windows of tasks and events are opened from their shipped layouts and driven step by step.</summary>
public sealed class EventsFixture : IDisposable
{
    public readonly EngineHost host;
    public readonly SkiaRenderer renderer = new();
    public readonly List<(MsgHead Id, IMessage Message)> sent = [];
    public readonly List<string> toasts = [];
    public readonly ScriptedWebTransport web = new();
    public readonly ManualClock clock = new(new DateTime(2026, 12, 18, 12, 0, 0, DateTimeKind.Utc));

    public EventsFixture()
    {
        host = new EngineHost(new HostOptions
        {
            FrameTime = 1f / 60f,
            RandomSeed = 3,
            Clock = clock,
            WebTransport = web,
            PersistentDataPath = Path.Combine(Path.GetTempPath(), "events-tests"),
        });
        host.Renderer = renderer;
        var pass = ConfigTestData.ReadAll(ConfigTestData.SampleFiles());
        Assert.True(pass.Success, pass.ToString());
        LanguageManager.language = Language.English;
        NetProxy.gameInfo = new GameInfo { UserId = 1, RoleId = 1 };
        GameTest.Outside.Recorded += s =>
        {
            if (s.Message is IMessage message)
            {
                sent.Add(((MsgHead)s.Id, message));
            }
        };
        EventSystem.AddEvent(EventType.ShowMsg, e => toasts.Add(e.data is ShowMsgData m ? m.Text : ""));
    }

    /// <summary>The screen canvas the windows go under, as the interface root's window layer would hold them.</summary>
    private Node? canvas;

    public GameInfo Profile => NetProxy.gameInfo!;

    /// <summary>Makes the window from its shipped layout, registers it under its key and shows it.</summary>
    public T Open<T>(string key)
        where T : Behaviour
    {
        var json = File.ReadAllText(Path.Combine(ConfigTestData.ContentDir, "gui", key + ".layout.json"));
        canvas ??= new Node("UI").AddComponent<Canvas>().Node;
        var node = Layout.Parse(key, json).Instantiate(canvas);
        WindowManager.Instance!.windowDic[key] = node;
        node.SetActive(true);
        Step();
        return node.GetComponent<T>()!;
    }

    /// <summary>Rendered frames, each followed by the event drain the start-up driver makes at the next one.</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            host.Step();
            EventSystem.Update();
        }
    }

    /// <summary>Requests sent since the last call, as their message ids, and forgets them.</summary>
    public List<MsgHead> TakeSent()
    {
        var ids = sent.Select(s => s.Id).ToList();
        sent.Clear();
        return ids;
    }

    /// <summary>Draws one frame and writes it where the test run keeps its screens.</summary>
    public string Screenshot(string name)
    {
        host.Step();
        var dir = Path.Combine(AppContext.BaseDirectory, "screens");
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, name + ".png");
        renderer.SavePng(path);
        Assert.True(new FileInfo(path).Length > 0);
        return path;
    }

    public void Dispose()
    {
        host.Dispose();
        renderer.Dispose();
    }
}

/// <summary>Base of the window tests of tasks and events: a fresh <see cref="EventsFixture"/> per test.</summary>
public abstract class EventsTest : GameTest
{
    protected readonly EventsFixture f;

    protected EventsTest() => f = new EventsFixture();

    public override void Dispose()
    {
        f.Dispose();
        base.Dispose();
    }
}
