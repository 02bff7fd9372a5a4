/*
 * Drives the tutorial through a HudFixture: single floor areas first, then the guide's step
 * handler called directly, then the script from its first milestone to its end. The constructor
 * lays a walkable grid and subscribes a listener that collects each delivered tutorial step in a
 * shared list, while analytics events and sent requests are read back from the test's outside
 * world. Time moves only when a test steps the fixture, and each step also drains the queued
 * events, so assertions about a step or milestone come after at least one frame. The script test
 * depends on its order, since each condition met by hand releases the wait that the next lines
 * rely on.
 */
using Engine;
using Game.Battle;
using Game.Config;
using Game.Dungeon;
using Game.Net;
using Game.SceneObjects;
using Game.Shell;
using Game.SkillObjects;
using Game.Tests.Config;
using Game.UI.Hud;
using VlPb;

namespace Game.Tests.UI.Hud;

/// <summary>The tutorial: its floor areas against hero contacts on engine time, the guide's step handler, and the
/// whole script stepped frame by frame with each condition met by hand, which must report every milestone in order.</summary>
public sealed class GuideTests : GameTest
{
    private readonly HudFixture f;
    private readonly List<GuideStepEnum> steps = [];
    /// <summary>The analytics events reported, by name.</summary>
    private static List<string> reports => [.. GameTest.Outside.Events.Select(e => e.Name)];

    public GuideTests()
    {
        f = new HudFixture();
        GameData.isGuide = true;
        // The floor starts walkable throughout, so a cell that later fails CanPath was closed by
        // an area, the script or the test itself.
        for (var x = 0; x < 80; x++)
        {
            for (var y = 0; y < 60; y++)
            {
                GridFixture.AddWalkable(x, y);
            }
        }

        // The step arrives boxed either as the enum or as a plain int, and unboxing an int-typed
        // payload needs the int cast first, so both forms are normalised here.
        EventSystem.AddEvent(EventType.UpdateGuideStep, e => steps.Add(e.data is GuideStepEnum s ? s : (GuideStepEnum)(int)e.data!));
    }

    public override void Dispose()
    {
        f.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// The area sits where Walk(true) puts the hero; the listed cells are the ones it closes as
    /// soon as SetData has run.
    /// </summary>
    private static GuideTrigger Area(GuideStepEnum step, params (int X, int Y)[] cells)
    {
        var area = new GuideTrigger();
        area.SetData(step, new FixVector2(2, 2), 1, 1, [.. cells.Select(c => new FixVector2(c.X, c.Y))]);
        return area;
    }

    /// <summary>The hero steps into the area (or out of it) and the collision pass runs.</summary>
    private void Walk(bool inside)
    {
        var at = inside ? new FixVector2(2, 2) : new FixVector2(3, 3);
        f.hero.logicPosition = at;
        f.hero.lastPosition = at;
        Collider2DManager.UpdateLogic();
    }

    /// <summary>Rendered frames until the engine clock has passed the time.</summary>
    private void StepTo(double seconds)
    {
        // Stops on the first frame at or past the time, and steps nothing if the clock is already
        // there.
        while (f.host.Time < seconds)
        {
            f.Step();
        }
    }

    /// <summary>
    /// In the second row 2.0 comes 1.5 s after 0.5 and stays quiet; 3.9 is 3.4 s after the raise
    /// but only 1.9 s after the last contact, so it is quiet too; 5.95 is 2.05 s after 3.9 and
    /// raises.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0.5, 1.5, 4.0 }, new[] { true, false, true })] // the limit is 2 s after the last contact
    [InlineData(new[] { 0.5, 2.0, 3.9, 5.95 }, new[] { true, false, false, true })] // each quiet contact pushes it on
    public void AHeroContactRaisesItsStepOnlyWhenTwoSecondsHavePassedSinceTheLastContact(double[] contacts, bool[] raised)
    {
        var area = Area(GuideStepEnum.KillOverWall, (30, 30));
        Assert.False(MapManager.CanPath(MapManager.GetPos(30, 30)));
        var got = new List<bool>();
        foreach (var at in contacts)
        {
            StepTo(at);
            Walk(true);
            // Counted after the contact and before the frame, so only a step delivered by that
            // frame's event drain registers.
            var before = steps.Count;
            f.Step();
            got.Add(steps.Count > before);
            // The hero must leave before the next round, or the next Walk(true) would be no new
            // entry.
            Walk(false);
        }

        Assert.Equal(raised, got);
        Assert.All(steps, s => Assert.Equal(GuideStepEnum.KillOverWall, s));
        Assert.False(area.isRemove);
    }

    [Fact]
    public void TheDoorAreaReportsOnceAndTheFireWallAreaOnlyAnswersAnEarthWall()
    {
        var door = Area(GuideStepEnum.DoorTrigger);
        StepTo(0.5);
        Walk(true);
        f.Step();
        Assert.True(door.isRemove);
        Walk(false);
        // Far beyond the two-second limit, so the silence that follows comes from the door area's
        // removal and not from the limit.
        StepTo(5);
        Walk(true);
        f.Step();
        Assert.Equal([GuideStepEnum.DoorTrigger], steps);

        Walk(false);
        var fireWall = Area(GuideStepEnum.FireWallTrigger, (40, 40));
        Assert.Equal(LayerType.Bump, fireWall.layer);
        fireWall.ColliderEnter(f.hero.m_collider2DBase!);
        Assert.False(fireWall.isRemove);
        var stone = new ShieldWall { layer = LayerType.Obstacle };
        fireWall.ColliderEnter(new Collider2DBase(ColliderType.Circle, stone));
        Assert.True(fireWall.isRemove);
        Assert.True(MapManager.CanPath(MapManager.GetPos(40, 40)));
        f.Step();
        // Still only the door's step: the fire wall area opened its cell and was removed without
        // raising one.
        Assert.Single(steps);
    }

    private GuideNpc Scene()
    {
        var json = File.ReadAllText(Path.Combine(ConfigTestData.ContentDir, "gui", "GuideScene.layout.json"));
        return Layout.Parse("GuideScene", json).Instantiate().GetComponentInChildren<GuideNpc>()!;
    }

    [Fact]
    public void TheCampFireOpensTheLockDoorOnceAndLaterOpenDoorEventsChangeNothing()
    {
        var guide = Scene();
        Assert.Equal(5, guide.guideNpcMovePos.Count);
        guide.guideTrigger7 = Area(GuideStepEnum.DoorLock, (56, 40), (57, 40));
        Assert.False(MapManager.CanPath(MapManager.GetPos(56, 40)));

        // The step is a plain int here and the enum in the second call; the handler has to take
        // both.
        guide.OnUpdateGuideStep(new EventData(EventType.UpdateGuideStep, 8));
        Assert.True(guide.isOpenDoor);
        Assert.True(MapManager.CanPath(MapManager.GetPos(56, 40)));
        Assert.Equal("Down", guide.doorLock2!.animator!.CurrentState);
        Assert.Equal(4, guide.guideNpcMovePos.Count);

        // The water pickup shuts the door again; a second lighting must not open it nor move the guide on.
        guide.guideTrigger7.SetPath(false);
        guide.doorLock2.animator.Play("Up");
        guide.OnUpdateGuideStep(new EventData(EventType.UpdateGuideStep, GuideStepEnum.OpenDoor));
        Assert.False(MapManager.CanPath(MapManager.GetPos(56, 40)));
        Assert.Equal("Up", guide.doorLock2.animator.CurrentState);
        Assert.Equal(4, guide.guideNpcMovePos.Count);
    }

    /// <summary>
    /// Tests the condition before each frame, so one that already holds costs no frames. The
    /// default 3000 frames are 50 s of engine time, and a timeout fails with the milestones
    /// reached.
    /// </summary>
    private void StepUntil(Func<bool> condition, string what, int frames = 3000)
    {
        for (var i = 0; i < frames && !condition(); i++)
        {
            f.Step();
        }

        Assert.True(condition(), "not reached: " + what + "; milestones so far: " + string.Join(", ", reports));
    }

    private uint[] Flows() => [.. GameTest.Outside.Sent.Where(s => s.Id == (int)MsgHead.MsgIdC2SSetGuideFlow).Select(s => ((SetGuideFlow)s.Message).GuideId)];

    [Fact]
    public void TheScriptWaitsForTheHudThenReportsEachMilestoneAsARequestAndItsEventInOrder()
    {
        CfgFiles.ReadAll(name => ConfigTestData.SampleFiles().GetValueOrDefault(name));
        var world = f.world;
        var hero = f.hero;
        var guide = Scene();
        f.Step(30);
        Assert.Empty(reports); // nothing runs before the HUD is open
        Assert.Null(guide.guideTrigger1);

        var windows = WindowManager.Instance!;
        // Windows are entered in the dictionary by hand, which is what the script waits for before
        // milestone 0.
        windows.windowDic[WindowKey.MainUI] = f.ui.Node;
        var overlay = Layout.Parse("GuideView", File.ReadAllText(Path.Combine(ConfigTestData.ContentDir, "gui", "GuideView.layout.json"))).Instantiate();
        windows.windowDic[WindowKey.GuideView] = overlay;
        var view = overlay.GetComponent<GuideView>()!;
        StepUntil(() => reports.Count == 1, "milestone 0");
        Assert.False(MapManager.CanPath(MapManager.GetPos(30, 39))); // the first wall stands
        Assert.True(hero.battleData.isForbid);

        StepUntil(() => view.move.ActiveSelf, "the move hint");
        // This list holds the elements the hero carries; GameData.elements below holds the
        // selected ones. Milestone 1 needs the first, the hold hint the second.
        hero.battleData.elements.Add(GuideNpc.Fire);
        StepUntil(() => reports.Count == 2, "milestone 1");
        GameData.elements.Add(GuideNpc.Fire);
        StepUntil(() => view.holdObj.ActiveSelf, "the hold hint");
        view.AttackState(true);
        // 20 frames are 0.33 s, and the next 20 bring the hold to 0.67 s, past the 0.5 s limit.
        f.Step(20);
        Assert.True(view.holdObj.ActiveSelf); // a hold of 0.5 s or less leaves it up
        f.Step(20);
        Assert.False(view.holdObj.ActiveSelf);

        // Two monsters alive keep the script at the dummies; one left moves it on.
        var dummy = world.Monster(x: 3, y: 3);
        world.Monster(x: 4, y: 4);
        f.Step(30);
        Assert.Equal(2, reports.Count);
        dummy.battleData.isDead = true;
        StepUntil(() => reports.Count == 3, "milestone 2");
        Assert.True(MapManager.CanPath(MapManager.GetPos(30, 39)));

        // The guide walks on; a blocked way holds it until the box burns.
        StepUntil(() => guide.guideNpcMovePos.Count == 4 && guide.paths.Count == 0, "the first walk");
        var box = MapManager.GetGrid(new FixVector2((Fix64)7.1f, (Fix64)5.7f));
        MapManager.SetPathData(box, false);
        // Two seconds with the cell closed, in which milestone 3 must not be reported.
        f.Step(120);
        Assert.Equal(3, reports.Count);
        MapManager.SetPathData(box, true);
        StepUntil(() => reports.Count == 4, "milestone 3");
        StepUntil(() => !hero.battleData.isForbid, "the second walk");

        hero.battleData.elements.Add(GuideNpc.Earth);
        StepUntil(() => reports.Count == 5, "milestone 4");
        // The area is killed and its step dispatched by hand, in place of a hero contact.
        guide.guideTrigger4!.Kill();
        EventSystem.DispatchEvent(EventType.UpdateGuideStep, GuideStepEnum.PassFire);
        StepUntil(() => reports.Count == 6, "milestone 5");
        EventSystem.DispatchEvent(EventType.UpdateGuideStep, GuideStepEnum.DoorTrigger);
        f.Step(5);
        GameData.elements.AddRange([GuideNpc.Fire, GuideNpc.Earth]); // the attack cleared the selection
        StepUntil(() => view.holdObj.ActiveSelf, "the second hold hint");
        // The press from the first hold hint was never released, so it is let go before a new hold
        // begins.
        view.AttackState(false);
        view.AttackState(true);
        f.Step(40);
        EventSystem.DispatchBattleEvent(EventType.UpdateGuideStep, GuideFire.OpenDoorStep);
        // Battle events are drained by UpdateLogic, whereas the fixture's Step calls only Update.
        EventSystem.UpdateLogic();
        StepUntil(() => reports.Count == 7, "milestone 6");

        hero.battleData.elements.Add(GuideNpc.Water);
        StepUntil(() => guide.isCount, "the three-element round");
        EventSystem.DispatchEvent(EventType.UseSkill_Guide, 2u);
        f.Step(5);
        // The use with 2 leaves exactly eight milestones; milestone 8, the ninth report, still
        // needs the use with 3.
        Assert.Equal(8, reports.Count);
        EventSystem.DispatchEvent(EventType.UseSkill_Guide, 3u);
        StepUntil(() => reports.Count == 9, "milestone 8");

        StepUntil(() => reports.Count == 10, "milestone 9 (the shadow)", 6000);
        Assert.DoesNotContain(GuideNpc.Water, hero.battleData.elements);
        StepUntil(() => steps.Contains(GuideStepEnum.GuideEnd), "the shadow's end");
        f.Step(5);
        Assert.True(guide.enterDoor!.ActiveSelf);

        Assert.Equal(GuideNpc.MilestoneLabels.Take(10), reports);
        // Requests and analytics events are recorded separately, so both lists are checked: ids 0
        // to 9, each sent once and in order.
        Assert.Equal([0u, 1, 2, 3, 4, 5, 6, 7, 8, 9], Flows());
    }
}
