using Engine;
using Game.Battle;
using Game.Config;
using Game.Net;
using Game.SceneObjects;
using Game.Tests.Battle.Actors;
using Game.Tests.Config;
using VlPb;

namespace Game.Tests.UI.Hud;

/// <summary>A stepped run where an input script drives the HUD: the HUD's input becomes lock-step commands, and a
/// second run without any interface, fed the same commands at the same frames, agrees with it frame by frame.</summary>
public sealed class HudLockStepTests : GameTest
{
    private const int Frames = 130;

    private const string Script =
        "1 key down D\n40 key up D\n45 key down E\n46 key up E\n55 key down Alpha1\n56 key up Alpha1\n" +
        "70 touch began 1 1060 220\n72 touch moved 1 1100 220\n110 touch ended 1 1100 220\n";

    private sealed record Run(List<ulong> Hashes, List<List<LockInfo>> Commands, Fix64 Walked);

    /// <summary>With the HUD, the script plays it; without, the recorded commands are filed at the same rendered frames.</summary>
    private static Run Play(List<List<LockInfo>>? replay)
    {
        GameStatics.ResetAll();
        using var host = new EngineHost(new HostOptions { FrameTime = 1f / 60f, RandomSeed = 3, PersistentDataPath = Path.Combine(Path.GetTempPath(), "hud-lockstep") });
        var world = new ActorWorld();
        var logic = new GameLogic(17);
        logic.StartBattle(17);
        DelayDoManager.Instance.Init();
        NetProxy.userId = 1;
        var hero = world.Hero();
        GameData.battleData = hero.battleData;
        GameData.battlePlayer = hero;
        PlayerControl.controlActor = hero;
        SkillCFG.items.Add(new SkillVo { Command = "4", ComboType = 1, SkillId = 801, Career = hero.battleData.cfgId, Switch = 1 });
        ActorWorld.SkillRow(801, duration: 5000);
        var start = hero.logicPosition.x;
        var drop = new DropItem { itemVo = new ItemVo { Id = 20004, Type = 2, SubType = 4 }, dropNum = 1 };
        drop.SetPosition(new FixVector2(start + (Fix64)0.75, hero.logicPosition.y));
        if (replay == null)
        {
            Layout.Parse("MainUI", File.ReadAllText(Path.Combine(ConfigTestData.ContentDir, "gui", "MainUI.layout.json"))).Instantiate();
            new Node("keys").AddComponent<PlayerControl>();
            host.InputScript = InputScript.Parse(Script, "hud-lockstep.txt");
        }

        var hashes = new List<ulong>();
        var commands = new List<List<LockInfo>>();
        for (var frame = 0; frame < Frames; frame++)
        {
            host.Step();
            EventSystem.Update();
            if (replay != null)
            {
                foreach (var command in replay[frame])
                {
                    NetSend.SendLockStep(command.Clone());
                }
            }

            commands.Add([.. GameData.lockStepInfos.OrderBy(e => e.Key).SelectMany(e => e.Value.Info).Select(c => c.Clone())]);
            logic.UpdateLogic(1f / 60f, new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc), false);
            hashes.Add(RunStateWriter.Compute());
        }

        return new Run(hashes, commands, hero.logicPosition.x - start);
    }

    [Fact]
    public void TheHudsInputIsOnlyLockStepCommandsAndARunWithoutItAgrees()
    {
        var withHud = Play(null);
        var types = withHud.Commands.SelectMany(c => c).Select(c => (int)c.Type).Distinct().ToList();
        Assert.Contains(110, types); // move state
        Assert.Contains(111, types); // move direction
        Assert.Contains(131, types); // the interaction
        Assert.Contains(120, types); // the attack with the tapped element's spell
        Assert.True(withHud.Walked > (Fix64)0.4);

        var withoutHud = Play(withHud.Commands);
        Assert.Equal(withHud.Hashes, withoutHud.Hashes);
    }
}
