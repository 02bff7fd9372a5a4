using Engine;
using Game.Battle;
using Game.Config;
using Game.Net;
using Game.Tests.Config;
using Game.UI.Hud;

namespace Game.Tests.Battle.Rules;

/// <summary>The sample two-stick layout driven by the sample input script: the sticks and keys become the local
/// hero's commands, and nothing of it draws from the shared stream.</summary>
public sealed class StickTests : GameTest
{
    private readonly EngineHost host = new(new HostOptions { FrameTime = 1f / 60f, RandomSeed = 5, PersistentDataPath = Path.Combine(Path.GetTempPath(), "stick-tests") });
    private readonly ActorPlayer hero;
    private readonly List<string> commands = [];

    public StickTests()
    {
        NetProxy.userId = 1;
        hero = new ActorPlayer();
        hero.battleData.uid = 1;
        hero.battleData.actorBase = hero;
        GameData.actorDatas[1] = hero.battleData;
        PlayerControl.controlActor = hero;
        GameLogic.gameLogicMaxFrame = 0;
        SRandom.SetSeed(1);
        SRandom.drawWatcher = (tag, _) => commands.Add("draw " + tag);
        var json = File.ReadAllText(Path.Combine(ConfigTestData.ContentDir, "gui", "MainUI.layout.json"));
        Layout.Parse("MainUI", json).Instantiate();
        new Node("keys").AddComponent<PlayerControl>();
    }

    public override void Dispose()
    {
        host.Dispose();
        base.Dispose();
    }

    private void Run(string script, int frames)
    {
        host.InputScript = InputScript.Parse(script, "test.txt");
        for (var i = 0; i < frames; i++)
        {
            host.Step();
            EventSystem.Update(); // the start-up driver's drain, at the next frame in the program
            foreach (var (_, info) in GameData.lockStepInfos)
            {
                commands.AddRange(info.Info.Select(c => ((int)c.Type).ToString(System.Globalization.CultureInfo.InvariantCulture) + " " + string.Join(",", c.Paras)));
            }

            GameData.lockStepInfos.Clear();
        }
    }

    [Fact]
    public void TheMoveStickSendsStateAndASnappedDirection()
    {
        // Press at (200, 200): the base goes to the nearest point of its area, (200, 200) itself; then 40 px up and right.
        Run("1 touch began 0 200 200\n2 touch moved 0 240 240\n4 touch ended 0 240 240", 5);
        Assert.Equal(["110 1", "111 0,0", "111 51423,61283", "111 51423,61283", "110 0"], commands);
        Assert.DoesNotContain(commands, c => c.StartsWith("draw", StringComparison.Ordinal));
    }

    [Fact]
    public void TheAttackStickFollowsItsKnobsDrag()
    {
        Run("1 touch began 1 1060 220\n2 touch moved 1 1060 180\n3 touch ended 1 1060 180", 4);
        Assert.Equal(["121 0,-1080"], commands); // a press with no spell selected is refused locally
    }

    [Fact]
    public void TheKeyboardMovesInSixteenDirections()
    {
        Run("1 key down W\n1 key down D\n3 key up W\n3 key up D", 4);
        Assert.Equal(["110 1", "111 51423,61283", "111 51423,61283", "110 0"], commands);
    }

    [Theory]
    [InlineData(0.29f, true)]
    [InlineData(0.3f, false)] // exactly the single-precision 0.3 is neither a tap nor a hold
    public void AnElementKeyTapSelectsItsElement(float held, bool selected)
    {
        hero.battleData.elements.AddRange([4, 2]);
        GameData.battleData = hero.battleData;
        GameData.battlePlayer = hero;
        EventSystem.DispatchEvent(EventType.UpdateElement); // the buttons follow the held elements
        Run("1 key down Alpha1", 2);
        GameData.gameLogicRunTime += (Fix64)held;
        Run("1 key up Alpha1", 2);
        Assert.Equal(selected, GameData.elements.Contains(4u));
        Assert.DoesNotContain(commands, c => c.StartsWith("171", StringComparison.Ordinal));
    }
}
