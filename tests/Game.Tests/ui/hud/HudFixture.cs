using System.Globalization;
using Engine;
using Game.Battle;
using Game.Config;
using Game.Net;
using Game.Tests.Battle.Actors;
using Game.Tests.Config;
using Game.UI.Hud;

namespace Game.Tests.UI.Hud;

/// <summary>The sample HUD layout over a fixture room with the local hero, the tuning rows the screen reads and an
/// empty profile; the tests step the host and the logic clock by hand and read the commands the HUD sent.</summary>
internal sealed class HudFixture : IDisposable
{
    public readonly EngineHost host = new(new HostOptions { FrameTime = 1f / 60f, RandomSeed = 7, PersistentDataPath = Path.Combine(Path.GetTempPath(), "hud-tests") });
    public readonly ActorWorld world = new();
    public readonly ActorPlayer hero;
    public readonly MainUI ui;

    public HudFixture(params uint[] held)
    {
        NetProxy.userId = 1;
        NetProxy.gameInfo = new VlPb.GameInfo { UserId = 1 };
        foreach (var (id, value) in new[] { ("1", "1"), ("80", "0|20|50"), ("81", "3"), ("84", "1"), ("86", "1"), ("87", "1"), ("148", "5"), ("155", "10"), ("157", "5"), ("172", "3") })
        {
            ActorWorld.Param(id, value);
        }

        GameLogic.gameLogicMaxFrame = 0;
        var data = ActorWorld.HeroData();
        data.elements.AddRange(held);
        hero = world.Hero(data);
        GameData.battleData = data;
        GameData.battlePlayer = hero;
        PlayerControl.controlActor = hero;
        var json = File.ReadAllText(Path.Combine(ConfigTestData.ContentDir, "gui", "MainUI.layout.json"));
        ui = Layout.Parse("MainUI", json).Instantiate().GetComponent<MainUI>()!;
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

    /// <summary>The lock-step commands sent so far, as "type parameters", and forgets them.</summary>
    public List<string> Commands()
    {
        var list = GameData.lockStepInfos.OrderBy(e => e.Key)
            .SelectMany(e => e.Value.Info)
            .Select(c => ((int)c.Type).ToString(CultureInfo.InvariantCulture) + " " + string.Join(",", c.Paras))
            .ToList();
        GameData.lockStepInfos.Clear();
        return list;
    }

    /// <summary>The button of the held element at that index.</summary>
    public MainUISkillItem Button(int index) => ui.skillItems[index];

    public void Dispose() => host.Dispose();
}
