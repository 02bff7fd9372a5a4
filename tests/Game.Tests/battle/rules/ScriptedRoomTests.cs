/*
 * Plays a fixed input script against a one-hero battle and collects what came of it: a state hash
 * per frame, the distance walked, the elements owned and the commands sent. Each frame the host
 * steps first, the event queue is drained, the waiting commands are recorded, and only then does
 * the logic update consume the frame. The tests call Play several times with drawing on, off or
 * through a real renderer, and demand the same hashes.
 */
using Engine;
using Game.Battle;
using Game.Config;
using Game.Net;
using Game.SceneObjects;
using Game.Startup;
using Game.Tests.Battle.Actors;
using Game.Tests.Config;
using VlPb;

namespace Game.Tests.Battle.Rules;

/// <summary>An input script played on the sample two-stick layout in a fixture room, through the logic-frame driver:
/// the hero walks to an element, picks it up, selects it with a tap and holds the attack stick; twice and once
/// with drawing off, with equal run-state hashes frame by frame.</summary>
public sealed class ScriptedRoomTests : GameTest
{
    /// <summary>
    /// The number opening each line is the frame. The element key is down from frame 55 to 56 only,
    /// which makes it a tap, and the touch starts at 70, once the element has been selected.
    /// </summary>
    private const string Script =
        "# walk right onto the drop, pick it up, tap its button, hold the attack stick\n" +
        "1 key down D\n40 key up D\n45 key down E\n46 key up E\n55 key down Alpha1\n56 key up Alpha1\n" +
        "70 touch began 1 1060 220\n72 touch moved 1 1100 220\n110 touch ended 1 1100 220\n";

    internal sealed record Outcome(List<ulong> Hashes, Fix64 Walked, List<uint> Owned, bool Selected, int CastFrames, List<List<LockInfo>> Commands);

    /// <summary>Plays the script on the layout; with <paramref name="replay"/>, plays no interface and no input at all
    /// and files those commands (one list per rendered frame, as recorded) instead.</summary>
    internal static Outcome Play(bool render = true, IRenderer? renderer = null, List<List<LockInfo>>? replay = null)
    {
        GameStatics.ResetAll();
        GameData.RunRender = render;
        using var host = new EngineHost(new HostOptions { FrameTime = 1f / 60f, RandomSeed = 3, PersistentDataPath = Path.Combine(Path.GetTempPath(), "scripted-room") });
        var world = new ActorWorld();
        var logic = ActorWorld.FreshBattle(17);
        NetProxy.userId = 1;
        var hero = world.Hero();
        GameData.battleData = hero.battleData;
        GameData.battlePlayer = hero;
        PlayerControl.controlActor = hero;
        SkillCFG.items.Add(new SkillVo { Command = "4", ComboType = 1, SkillId = 801, Career = hero.battleData.cfgId, Switch = 1 });
        ActorWorld.SkillRow(801, duration: 5000);
        var start = hero.logicPosition.x;
        var drop = new DropItem { itemVo = new ItemVo { Id = 20004, Type = 2, SubType = 4 }, dropNum = 1, canPickUp = true };
        drop.SetPosition(new FixVector2(start + (Fix64)0.75, hero.logicPosition.y));

        if (replay == null)
        {
            Layout.Parse("MainUI", File.ReadAllText(Path.Combine(ConfigTestData.ContentDir, "gui", "MainUI.layout.json"))).Instantiate();
            new Node("keys").AddComponent<PlayerControl>();
            host.InputScript = InputScript.Parse(Script, "scripted-room.txt");
        }

        var commands = new List<List<LockInfo>>();
        host.Renderer = renderer;
        host.DrawingGuard = RunStateWriter.Compute;
        var hashes = new List<ulong>();
        var castFrames = 0;
        var selected = false;
        for (var frame = 0; frame < 130; frame++)
        {
            host.Step();
            EventSystem.Update();
            // A replay files its commands at the point of the frame where live input would have
            // left them, before the logic update. It needs a list for each of the 130 frames,
            // since a shorter one fails on the index.
            foreach (var command in replay?[frame] ?? [])
            {
                NetSend.SendLockStep(command.Clone());
            }

            // Taken before the update and ordered by key, so a recording does not depend on
            // dictionary order. The clones keep it apart from the command objects the run goes on
            // using.
            commands.Add([.. GameData.lockStepInfos.OrderBy(e => e.Key).SelectMany(e => e.Value.Info).Select(c => c.Clone())]);
            // A constant date keeps the wall clock out of the run, so that hashes can agree
            // between plays.
            logic.UpdateLogic(1f / 60f, new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc), false);
            hashes.Add(RunStateWriter.Compute());
            castFrames += hero.skillBase != null ? 1 : 0;
            // Latched, so holding the element selected in any one frame is enough, even if it is
            // let go later.
            selected |= GameData.elements.Contains(4u);
        }

        Assert.Equal(0, host.DrawingGuardFailures);
        return new Outcome(hashes, hero.logicPosition.x - start, [.. hero.battleData.elements], selected, castFrames, commands);
    }

    [Fact]
    public void TheScriptPlaysTheSameTwice()
    {
        var first = Play();
        Assert.True(first.Walked > (Fix64)0.4, "walked " + first.Walked);
        Assert.True(first.Owned.SequenceEqual([4u]), "walked " + first.Walked);
        Assert.True(first.Selected);
        Assert.InRange(first.CastFrames, 1, 130);

        Assert.Equal(first.Hashes, Play().Hashes);
        Assert.Equal(first.Hashes, Play(render: false).Hashes);
    }

    [Fact]
    public void TheRasterRendererChangesNothingOfTheRun()
    {
        using var renderer = new SkiaRenderer();
        var drawn = Play(renderer: renderer);
        // One drawing per frame proves that the renderer really ran, without which equal hashes
        // would say nothing about it.
        Assert.Equal(130, renderer.FramesDrawn);
        Assert.Equal(Play().Hashes, drawn.Hashes);
    }
}
