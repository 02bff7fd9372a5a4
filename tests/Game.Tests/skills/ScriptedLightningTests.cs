/*
 * Plays a whole fight from scripted keys and touches, through the parsed main layout and
 * PlayerControl, instead of issuing commands directly. Run resets the statics, builds host,
 * tables, actors and controls, and then advances 400 host frames. In each of them the host steps
 * first, then the event system, then the battle logic. A callback on GameLogic.frameDone collects
 * one state hash per call and watches for damage. The test runs the same seed twice and compares
 * the hash lists.
 */
using Engine;
using Game.Battle;
using Game.Config;
using Game.Core;
using Game.Dungeon;
using Game.Net;
using Game.Skills;
using Game.Startup;
using Game.Tests.Battle.Actors;
using Game.Tests.Config;
using Game.UI.Hud;
using static Game.Tests.Battle.Actors.ActorWorld;

namespace Game.Tests.Skills;

/// <summary>The same fight played by an input script through the sample two-stick layout, single player: the hero
/// walks on the keyboard, taps two element keys, holds the attack stick and chains lightning through two monsters
/// until the first dies. Twice, with equal hashes frame by frame.</summary>
public sealed class ScriptedLightningTests : GameTest
{
    /// <summary>
    /// Each line starts with its host frame. The touch lands at 1060 and is dragged 80 to the right
    /// a frame later, then held until 330, which is 4.5 seconds at 60 frames a second and leaves 70
    /// frames to see the release.
    /// </summary>
    private const string Script = """
        # walk right, tap lightning and cold, then hold the attack stick dragged to the right
        1 key down D
        40 key up D
        50 key down Alpha1
        52 key up Alpha1
        54 key down Alpha2
        56 key up Alpha2
        60 touch began 1 1060 220
        61 touch moved 1 1140 220
        330 touch ended 1 1140 220
        """;

    private sealed class Result
    {
        public readonly List<ulong> hashes = [];
        public ActorPlayer me = null!;
        public ActorMonster near = null!;
        public ActorMonster far = null!;
        public bool bothStruck;
    }

    private static Result Run(int seed)
    {
        // Both runs happen inside one test, so the second must not inherit statics from the first.
        GameStatics.ResetAll();
        using var host = new EngineHost(new HostOptions { FrameTime = 1f / 60f, RandomSeed = 5, PersistentDataPath = Path.Combine(Path.GetTempPath(), "scripted-lightning") });
        GameData.RunRender = false;
        // Matches the uid given to the hero's data below.
        NetProxy.userId = 1;
        var world = new ActorWorld(20, 12, seed);
        Param("71", "300");
        Param("72", "300");
        Param("29", "0");
        Param("31", "100");
        SkillCFG.items.Add(new SkillVo { Command = "4,5", ComboType = 2, SkillId = 2004, Career = 1, Switch = 1 });
        SkillLevelCFG.items["2004_1"] = new SkillLevelVo
        {
            Id = 2004, Level = 1, Type = 2, ComboType = 2, SkillType = 4, SkillSubType = 1, SkillValue1 = 2, SkillValue2 = 3000, ShotRange = 4000,
            Angle = 60000, Interval = 300, Duration = 8000, DeSpeed = 500, DamageType = 3, BaseDamage = "4_40", MianElement = 4,
        };
        ActorRow(601, maxHp: 150);
        ActorRow(602, maxHp: 5000);
        var logic = FreshBattle(seed);

        var r = new Result();
        var data = HeroData(1, uid: 1, maxHp: 200);
        data.elements.AddRange([4u, 5u]);
        r.me = world.Hero(data, x: 2, y: 6);
        GameData.battleData = data;
        GameData.battlePlayer = r.me;
        PlayerControl.controlActor = r.me;
        r.near = world.Monster(601, x: 9, y: 6);
        r.far = world.Monster(602, x: 11, y: 6);
        var json = File.ReadAllText(Path.Combine(ConfigTestData.ContentDir, "gui", "MainUI.layout.json"));
        Layout.Parse("MainUI", json).Instantiate();
        new Node("keys").AddComponent<PlayerControl>();
        host.InputScript = InputScript.Parse(Script, "lightning.txt");

        GameLogic.frameDone = _ =>
        {
            r.hashes.Add(RunStateWriter.Compute());
            // Kept once true, since the condition is sampled on every call and read only after the
            // run.
            r.bothStruck |= r.near.battleData.currHp < 150 && r.far.battleData.currHp < 5000;
        };
        // A fixed start and a time computed from the frame number give both runs the same clock;
        // frame 60 is one second in.
        var start = new DateTime(2026, 6, 1, 10, 0, 0, DateTimeKind.Utc);
        for (var frame = 0; frame < 400; frame++)
        {
            host.Step();
            EventSystem.Update();
            logic.UpdateLogic(1f / 60f, start.AddSeconds(frame / 60.0), false);
        }

        // The callback is static and holds this run's result, so it is cleared before the next run
        // begins.
        GameLogic.frameDone = null;
        return r;
    }

    [Fact]
    public void TheScriptedHeroChainsLightningThroughTwoMonstersTillOneDiesAndARepeatAgrees()
    {
        var first = Run(6);
        Assert.True(first.me.logicPosition.x > MapManager.GetPos(4, 6).x);
        Assert.True(first.bothStruck);
        Assert.True(first.near.battleData.isDead);
        Assert.Same(first.me, first.near.deadTarget);
        Assert.True(first.far.battleData.currHp > 0);
        Assert.Null(first.me.skillBase); // released with the stick

        // Makes sure enough logic frames were hashed for the equality below to mean something.
        Assert.True(first.hashes.Count > 150);
        Assert.Equal(first.hashes, Run(6).hashes);
    }
}
