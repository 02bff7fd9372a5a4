/*
 * Runs the tutorial as one long coroutine, StartGuide, which OnCreated starts and which moves on
 * by polling state. The event handlers feed it: OnUpdateGuideStep and OnUse3SkillGuide set
 * isPassFireWall, isOpenDoor and skill3Count, and the script waits for those flags. Walking is a
 * second coroutine, MoveTo, which uses up the shared list paths; an empty list is how the script
 * knows that the guide has arrived. Waypoints are taken from the front and never put back, so an
 * extra SendNext would shift all later walks. Near the end the script activates guideShadow and
 * waits for its destruction before it walks the hero out.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Game.Battle;
using Game.Dungeon;
using Game.SceneObjects;
using Game.Skills;

namespace Game.UI.Hud;

/// <summary>The tutorial's guide and its script: walks ahead of the hero, speaks in the dialogue box, hands out the
/// fire, earth and water elements, holds the way shut with floor areas until each control is learned, spawns the
/// training monsters and finally lets the shadow take the water element before the hero walks out.</summary>
/// <remarks>
/// Single-player only and outside lock-step: the script reads and writes the local hero's battle state directly, runs
/// on engine time (rendered frames) and draws its spawn ids from the engine's random numbers. Its position in
/// <see cref="StartGuide"/>, the flags here, the floor areas still alive and the waypoints left are all the progress
/// there is; milestones are only reported. Main thread only.
/// </remarks>
public sealed class GuideNpc : Behaviour
{
    /// <summary>The guide's walk per rendered frame, in world units.</summary>
    public static readonly Fix64 WalkStep = 0.018;

    /// <summary>How close a walk point counts as reached.</summary>
    public static readonly Fix64 ArriveDistance = 0.03;

    /// <summary>The analytics label of each milestone, by its number.</summary>
    public static readonly IReadOnlyList<string> MilestoneLabels =
    [
        "新手教程_00_开始新手引导", "新手教程_01_捡起火元素", "新手教程_02_消灭两个个假人", "新手教程_03_烧毁挡路木箱",
        "新手教程_04_捡起土元素", "新手教程_05_穿过火墙", "新手教程_06_点燃火盆", "新手教程_07_捡起水元素",
        "新手教程_08_释放三元技能", "新手教程_09_恶魔抢夺元素", "新手教程_10_进入地牢引导结束",
    ];

    /// <summary>The seven floor areas: step, centre, size and blocked cells, in creation order.</summary>
    public static readonly IReadOnlyList<(GuideStepEnum Step, float X, float Y, float W, float H, (int X, int Y)[] Cells)> TriggerRows =
    [
        (GuideStepEnum.KillOverWall, 6.2f, 7.9f, 2f, 0.2f, Cells(29, 32, 39, 39)),
        (GuideStepEnum.PickUpEarthWall, 8.2f, 5.7f, 0.2f, 2f, Cells(41, 41, 31, 24)),
        (GuideStepEnum.FireWall, 9.7f, 5.7f, 0.2f, 2f, Cells(48, 48, 31, 24)),
        (GuideStepEnum.FireWallTrigger, 9.8f, 5.7f, 0.2f, 2f, []),
        (GuideStepEnum.PassFire, 10.4f, 5.7f, 0.2f, 2f, []),
        (GuideStepEnum.DoorTrigger, 11.6f, 7.9f, 2f, 0.2f, []),
        (GuideStepEnum.DoorLock, 11.6f, 7.9f, 2f, 0.2f, Cells(56, 59, 40, 40)),
    ];

    /// <summary>
    /// Element ids as the hero's battleData.elements and GameData.elements hold them. DropElement
    /// takes item ids instead, such as 20001, so the two numberings must not be mixed.
    /// </summary>
    public const uint Fire = 1;
    public const uint Water = 2;
    public const uint Earth = 3;

    private const float Half = 0.5f;
    private const float TalkSeconds = 4f;
    private const float GoalEffectSeconds = 2f;
    private const string GoalEffect = "UI_NewPowerUPText";
    private static readonly FixVector2 FireCell = new(55, 41);
    private static readonly FixVector2 ExitWalk = new((Fix64)14.311f, (Fix64)9.959f);

    /// <summary>
    /// StartGuide fills these seven from TriggerRows by position, so row 0 becomes guideTrigger1
    /// and row 6 guideTrigger7. Reordering the rows would make the Kill and SetPath calls below act
    /// on the wrong area. They stay null until the HUD is open and the hero exists.
    /// </summary>
    public GuideTrigger? guideTrigger1;
    public GuideTrigger? guideTrigger2;
    public GuideTrigger? guideTrigger3;
    public GuideTrigger? guideTrigger4;
    public GuideTrigger? guideTrigger5;
    public GuideTrigger? guideTrigger6;
    public GuideTrigger? guideTrigger7;

    /// <summary>The walking guide (its drawn body and animator); the camera follows it and the walk moves it.</summary>
    public Node guide = null!;
    /// <summary>
    /// Destroyed by the script just before the shadow appears.
    /// </summary>
    public Node? door;
    /// <summary>
    /// The three locks move together through PlayLocks: "Down" when the door opens, "Up" when it
    /// shuts again after the water element is picked up.
    /// </summary>
    public DoorLock? doorLock1;
    public DoorLock? doorLock2;
    public DoorLock? doorLock3;
    /// <summary>
    /// Activated late in StartGuide, which then waits until this node is destroyed; a null node
    /// lets that wait pass at once.
    /// </summary>
    public Node? guideShadow;
    public Node? doorEffect;
    public Node? enterDoor;

    /// <summary>The node whose children, in order, stand at the six waypoints.</summary>
    public Node? waypoints;

    /// <summary>
    /// Waypoints not yet used, next one first. OnCreated spends the first as the starting position,
    /// so six waypoints leave five walks: two SendNext calls in StartGuide, the walk past the burnt
    /// box, PassFire and OpenDoor.
    /// </summary>
    public readonly List<Vector3> guideNpcMovePos = [];
    /// <summary>
    /// Points left in the current walk, next one first. SendNext and StartGuide fill it, MoveTo
    /// empties it, and the script reads a count of zero as "arrived".
    /// </summary>
    public readonly List<FixVector2> paths = [];
    public Animator? animator;
    /// <summary>
    /// Set by OnUse3SkillGuide, and only while isCount is true; it ends the training-monster loop.
    /// </summary>
    public bool skill3Count;
    public bool isCount;
    public bool isOpenDoor;
    public bool isPassFireWall;

    /// <summary>
    /// Kept so that StartWalk can stop the walk in progress before it starts another.
    /// </summary>
    private Routine? walk;

    /// <summary>
    /// Read afresh on each use, because the script spans many frames and the hero may be missing on
    /// any of them; callers handle null.
    /// </summary>
    private static ActorPlayer? Hero => GameData.battlePlayer;

    private float Now => (float)Node.Host.Time;

    /// <summary>
    /// Lists a rectangle of grid cells, both ends included. The y range may run downwards, but x
    /// must ascend, since x0 &gt; x1 gives an empty array. Cells(41, 41, 31, 24) yields (41, 31),
    /// (41, 30) and so on to (41, 24), eight cells.
    /// </summary>
    private static (int X, int Y)[] Cells(int x0, int x1, int y0, int y1)
    {
        var cells = new List<(int, int)>();
        var dy = y1 >= y0 ? 1 : -1;
        for (var x = x0; x <= x1; x++)
        {
            for (var y = y0; ; y += dy)
            {
                cells.Add((x, y));
                // Tested after the cell is added, so y1 itself is included and a single row such
                // as 39 to 39 still gives one cell per column.
                if (y == y1)
                {
                    break;
                }
            }
        }

        return [.. cells];
    }

    /// <summary>
    /// The waypoints are read before the script starts, because StartGuide and SendNext take their
    /// targets from that list. The element list is cleared and UpdateElement dispatched so that the
    /// display matches a hero who begins with nothing.
    /// </summary>
    protected override void OnCreated()
    {
        animator ??= guide.GetComponent<Animator>();
        if (waypoints != null)
        {
            foreach (var point in waypoints.Children)
            {
                guideNpcMovePos.Add(point.Position);
            }
        }

        enterDoor?.SetActive(false);
        StartRoutine(StartGuide());
        GameData.battleData?.elements.Clear();
        if (guideNpcMovePos.Count > 0)
        {
            guide.Position = guideNpcMovePos[0];
            guideNpcMovePos.RemoveAt(0);
        }

        EventSystem.DispatchEvent(EventType.UpdateElement);
    }

    /// <summary>
    /// The script's flags are set only through these two events, so the script can't get past the
    /// waits on them while this behaviour is hidden and unsubscribed.
    /// </summary>
    protected override void OnShown()
    {
        EventSystem.AddEvent(EventType.UseSkill_Guide, OnUse3SkillGuide);
        EventSystem.AddEvent(EventType.UpdateGuideStep, OnUpdateGuideStep);
    }

    protected override void OnHidden()
    {
        EventSystem.RemoveEvent(EventType.UseSkill_Guide, OnUse3SkillGuide);
        EventSystem.RemoveEvent(EventType.UpdateGuideStep, OnUpdateGuideStep);
    }

    /// <summary>A milestone: the progress request and its analytics event; no answer is awaited.</summary>
    public static void Milestone(uint n)
    {
        // The number indexes MilestoneLabels, so 0 to 10 are valid; a larger one throws, but only
        // after the progress request has gone out. GuideShadow reports number 9 through here.
        NetSend.SetGuideFlow(n);
        OutsideWorld.Current.ReportEvent(MilestoneLabels[(int)n], []);
    }

    /// <summary>A queued line with the old guide's head and box, shown until tapped.</summary>
    public static void Talk(string str) =>
        EventSystem.DispatchEvent(EventType.ShowDialogue, new ShowDialogueData(true, LanguageManager.GetText(str), "d3c5aa", "Icon_QT_Old", "UI_OldQT"));

    /// <summary>The same line, moving on by itself after <paramref name="time"/> seconds.</summary>
    public static void Talk2(string str, float time) =>
        EventSystem.DispatchEvent(EventType.ShowDialogue, new ShowDialogueData(true, LanguageManager.GetText(str), "d3c5aa", "Icon_QT_Old", "UI_OldQT", time));

    /// <summary>The cells of a path between two world positions, after the start, as world positions; null when none.</summary>
    public static List<FixVector2>? FindPath(FixVector2 pos1, FixVector2 pos2) =>
        MapManager.FindPath(MapManager.GetGrid(pos1), MapManager.GetGrid(pos2));

    /// <summary>Tosses one piece of an element item from one spot to another; the hero picks it up.</summary>
    public void DropElement(uint element, Vector2 originPos, Vector2 targetPos)
    {
        // The element argument is an item id and the count is fixed at one piece. Passing the same
        // point twice, as the script does for 20003 and 20002, puts the item down where it is to
        // lie.
        animator?.Play("GiveAway");
        new DropItem().SetData(element, 1, Fix(originPos), Fix(targetPos));
    }

    /// <summary>
    /// Counts a spell only when its payload converts to 3 and the script has already set isCount,
    /// so a three-element cast made before the water lesson is ignored, as is a payload of 2 or
    /// null.
    /// </summary>
    public void OnUse3SkillGuide(EventData? e)
    {
        if (isCount && e?.data is { } combo && Convert.ToInt64(combo, System.Globalization.CultureInfo.InvariantCulture) == 3)
        {
            skill3Count = true;
        }
    }

    public void OnUpdateGuideStep(EventData? e)
    {
        if (e?.data is not { } payload)
        {
            return;
        }

        // The step may arrive as the enum or as a plain number, so both forms are accepted. Steps
        // without a case below, such as FireWallTrigger, change nothing here.
        var step = payload is GuideStepEnum s ? s : (GuideStepEnum)Convert.ToInt32(payload, System.Globalization.CultureInfo.InvariantCulture);
        switch (step)
        {
            // This area and the next two only give a hint when reached; the script itself kills
            // them once the matching lesson is done.
            case GuideStepEnum.KillOverWall:
                Talk2("170035", TalkSeconds);
                break;
            case GuideStepEnum.PickUpEarthWall:
                Talk2("170036", TalkSeconds);
                break;
            case GuideStepEnum.FireWall:
                Talk2("170013", TalkSeconds);
                break;
            // Killing the area first keeps a second crossing from using up another waypoint. The
            // flag then releases the script's wait after the fire wall.
            case GuideStepEnum.PassFire:
                guideTrigger5?.Kill();
                SendNext(true);
                isPassFireWall = true;
                break;
            // Freezing the hero does more than hold him: after the fire wall StartGuide waits for
            // battleData.isForbid to be true before it begins the camp fire lesson.
            case GuideStepEnum.DoorTrigger:
                Talk2("170018", TalkSeconds);
                Talk2("170019", TalkSeconds);
                guideTrigger6?.Kill();
                Hero?.SetForbid(true, false);
                break;
            case GuideStepEnum.OpenDoor:
                // A repeated OpenDoor must do nothing, because a second SendNext would spend a
                // waypoint that belongs to a later walk.
                if (isOpenDoor)
                {
                    return;
                }

                isOpenDoor = true;
                // The lock area is opened rather than killed, since StartGuide shuts it again with
                // SetPath(false) once the hero has the water element.
                guideTrigger7?.SetPath(true);
                PlayLocks("Down");
                SendNext(true);
                break;
            // Dispatched by GuideShadow at the end of its scene. It undoes the script's
            // restrictions: the exit shows, the hero is freed, and the two top panels hidden by
            // ShowTop(false) return.
            case GuideStepEnum.GuideEnd:
                Talk2("170031", TalkSeconds);
                enterDoor?.SetActive(true);
                Hero?.SetForbid(false, false);
                if (MainUI.Instance is { } hud)
                {
                    hud.TopLeft.SetActive(true);
                    hud.TopRight.SetActive(true);
                }

                WindowManager.Instance?.CloseWindow(WindowKey.MainUI);
                Find<LevelPassCondition>()?.passObj.SetActive(true);
                break;
        }
    }

    /// <summary>Sends the guide to its next waypoint, along a searched path or in a straight line.</summary>
    public void SendNext(bool pathSearch)
    {
        // With no waypoint left neither paths nor the running walk is touched, so a script wait
        // for an empty paths passes as soon as any earlier walk is done.
        if (guideNpcMovePos.Count == 0)
        {
            Log.Warning("GuideNpc: no waypoint is left; the guide stays.");
            return;
        }

        var target = Fix(guideNpcMovePos[0]);
        if (pathSearch)
        {
            // A searched walk replaces whatever is left of the previous one and starts from where
            // the guide stands now. Without a search the target is appended instead, behind any
            // points still unwalked.
            paths.Clear();
            if (FindPath(GuidePos, target) is { } found)
            {
                paths.AddRange(found);
            }
            else
            {
                Log.Warning("GuideNpc: no path to the next waypoint; the guide walks straight to it.");
            }
        }

        // Added after the searched cells so that the guide stops on the waypoint itself and not on
        // the last cell's position. When no path was found it is the only point, which gives the
        // straight walk.
        paths.Add(target);
        guideNpcMovePos.RemoveAt(0);
        StartWalk();
    }

    private void StartWalk()
    {
        // Two walks running at once would both move the guide and both remove points from paths,
        // so the old one ends first.
        walk?.Stop();
        walk = StartRoutine(MoveTo());
    }

    private FixVector2 GuidePos => Fix(guide.Position);

    /// <summary>The guide's walk: one step a rendered frame towards the nearest point left, until none is left.</summary>
    public IEnumerator MoveTo()
    {
        // Follows paths in list order. The step of 0.018 is smaller than the arrival distance of
        // 0.03, so the guide can't overshoot: from 0.04 away it moves to 0.022, and the next frame
        // counts the point as reached. Because the step is per frame, 1.8 units take about 100
        // frames at any frame rate.
        animator?.Play(AnimationName.Run);
        while (true)
        {
            if (paths.Count == 0)
            {
                animator?.Play(AnimationName.Idle);
                yield break;
            }

            var pos = GuidePos;
            var direct = paths[0] - pos;
            if (direct.magnitude > ArriveDistance)
            {
                // The figure turns only on sideways movement; a purely vertical step keeps the
                // last facing.
                if (direct.x > Fix64.Zero)
                {
                    guide.LocalEulerAngles = Vector3.Zero;
                }
                else if (direct.x < Fix64.Zero)
                {
                    guide.LocalEulerAngles = new Vector3(0, 180, 0);
                }

                var next = pos + (direct.normalized * WalkStep);
                // Only x and y are walked; z keeps its value, since the path points have none.
                guide.Position = new Vector3((float)next.x, (float)next.y, guide.Position.Z);
            }
            else
            {
                // Dropping a point takes a frame of its own; the next frame either heads for the
                // following point or ends the walk in the idle pose.
                paths.RemoveAt(0);
            }

            yield return null;
        }
    }

    private static FixVector2 Fix(Vector2 v) => new((Fix64)v.X, (Fix64)v.Y);

    private static FixVector2 Fix(Vector3 v) => new((Fix64)v.X, (Fix64)v.Y);

    private void PlayLocks(string state)
    {
        foreach (var doorLock in new[] { doorLock1, doorLock2, doorLock3 })
        {
            doorLock?.animator?.Play(state);
        }
    }

    private static void Freeze(bool bol) => Hero?.SetForbid(bol, false);

    /// <summary>
    /// True once the hero carries the element, that is, after picking it up. A missing hero counts
    /// as not having it.
    /// </summary>
    private static bool HeroHas(uint element) => Hero?.battleData.elements.Contains(element) == true;

    /// <summary>
    /// Looks at GameData.elements, the current selection, and not at what the hero carries; the
    /// prompts to select an element depend on this one.
    /// </summary>
    private static bool Selected(uint element) => GameData.elements.Contains(element);

    /// <summary>
    /// False without a hero as well as during a skill, so selection prompts are held back in both
    /// cases.
    /// </summary>
    private static bool HeroIdle => Hero is { } hero && hero.skillBase == null;

    /// <summary>
    /// Callers usually pause for half a second after Talk before using this, because a test made
    /// before the box has opened would pass immediately.
    /// </summary>
    private static WaitUntil WaitBox() => new(() => !Dialogue.isShowing);

    /// <summary>
    /// Looked up on each use. When the window is missing the prompts are skipped, and the waits on
    /// holdObj treat it as already closed, so the script still moves on.
    /// </summary>
    private static GuideView? View => Find<GuideView>();

    // The window or HUD piece when it exists; never made on demand, since an unbound one has no nodes to show.
    private static T? Find<T>()
        where T : Behaviour => EngineHost.Current?.FindObjectOfType<T>();

    /// <summary>The level-goal panel's text, with its highlight.</summary>
    private static void GoalLine(string id)
    {
        if (Find<LevelPassCondition>() is { } goal)
        {
            goal.desc.Text = LanguageManager.GetText(id);
            SkillManager.ShowEffect(goal.desc.Node, GoalEffect, GoalEffectSeconds);
        }
    }

    /// <summary>The living units of camp Monster in the hero's room.</summary>
    public static List<ActorBase> LivingMonsters()
    {
        // Builds a new list, so callers may loop over it while units change; it is empty when the
        // hero, the room or the camp's entry is missing.
        var living = new List<ActorBase>();
        if (Hero?.battleData.mapRoom is { } room && room.allUnits.TryGetValue(CampType.Monster, out var units))
        {
            living.AddRange(units.Where(u => !u.battleData.isDead));
        }

        return living;
    }

    /// <summary>
    /// A fresh copy on each call, empty when there is no hero, room or scene.
    /// </summary>
    private static List<FixVector2> MonsterCells() => [.. Hero?.battleData.mapRoom?.mapScene?.monsterPos ?? []];

    private void SpawnGroup(uint groupId, List<FixVector2> cells)
    {
        if (Hero?.battleData.mapRoom is { } room)
        {
            ActorFactory.CreateMonsterGroup(groupId, cells, room, 0, Fix64.Zero, true);
        }
    }

    private static string Text(string id) => LanguageManager.GetText(id);

    private static void Hide(params Node?[] nodes)
    {
        // Null entries are skipped, so callers can pass View?.x without checking for the window.
        foreach (var node in nodes)
        {
            node?.SetActive(false);
        }
    }

    /// <summary>The tutorial script, in its fixed order; each wait resumes on a later rendered frame.</summary>
    public IEnumerator StartGuide()
    {
        // 1: nothing runs before the HUD is open.
        yield return new WaitUntil(() => WindowManager.Instance?.HasWindow(WindowKey.MainUI) == true && Hero != null);
        // The wait above guarantees a hero, but the room may still be null; then only the camp
        // fire is left out.
        var room = Hero!.battleData.mapRoom;
        if (room != null)
        {
            new GuideFire().SetData(FireCell, "GuideFireItem", room);
        }

        var triggers = new List<GuideTrigger>();
        // The areas are made before the first dialogue, so the ways are already blocked when the
        // hero is first allowed to move.
        foreach (var (step, x, y, w, h, blocked) in TriggerRows)
        {
            var trigger = new GuideTrigger();
            trigger.SetData(step, new FixVector2((Fix64)x, (Fix64)y), (Fix64)w, (Fix64)h, [.. blocked.Select(c => new FixVector2(c.X, c.Y))]);
            triggers.Add(trigger);
        }

        (guideTrigger1, guideTrigger2, guideTrigger3, guideTrigger4, guideTrigger5, guideTrigger6, guideTrigger7) =
            (triggers[0], triggers[1], triggers[2], triggers[3], triggers[4], triggers[5], triggers[6]);
        ShowTop(false);
        EventSystem.DispatchEvent(EventType.UpdateElement);
        WindowManager.Instance!.OpenWindow(WindowKey.GuideView);
        yield return new WaitForSeconds(0.2f);

        // 2-3
        Milestone(0);
        Find<LevelPassCondition>()?.mainStatus.SetActive(true);
        GoalLine("210174");
        Freeze(true);
        yield return new WaitForSeconds(Half);
        Talk("170001");
        yield return new WaitForSeconds(Half);
        yield return WaitBox();

        // 4: the three elements go down at once; only the first has its marker.
        var marker = new Node("GuidePickMarker", Root.Instance?.scene) { Position = new Vector3(6.31f, 8.58f, 0) };
        // All three items lie in the level from here on, and the script's later waits only ask
        // whether the hero has each one. An element already picked up therefore lets its wait pass
        // at once.
        DropElement(20001, new Vector2(6.5f, 8.73f), new Vector2(6.33f, 8.66f));
        SkillManager.ShowEffect(marker, "Tutorial_CirclePick", 100f);
        DropElement(20003, new Vector2(7.436f, 5.7481f), new Vector2(7.436f, 5.7481f));
        DropElement(20002, new Vector2(12.74f, 9.28f), new Vector2(12.74f, 9.28f));
        Talk("170002");
        yield return new WaitForSeconds(Half);
        yield return WaitBox();

        // 5-7: fire.
        Freeze(false);
        View?.move.SetActive(true);
        yield return new WaitUntil(() => HeroHas(Fire));
        EngineHost.Destroy(marker);
        Milestone(1);
        GoalLine("210175");
        MainUI.Instance?.attackJoystick.Node.SetActive(true);
        Freeze(true);
        yield return new WaitForSeconds(Half);
        yield return WaitBox();
        Freeze(false);
        View?.ShowSelectFire(Text("170042"));

        // 8-10: hold the stick, beat the dummies.
        yield return new WaitUntil(() => GameData.elements.Count > 0);
        // The hold prompt is switched on here but off elsewhere; the script only watches for it to
        // become inactive.
        View?.holdObj.SetActive(true);
        yield return new WaitUntil(() => View?.holdObj.ActiveSelf != true);
        // The value -1 just forces a first pass. The loop ends on a count of exactly 1, so with
        // three units in the room two must fall. It looks every 0.2 seconds and repeats the
        // prompts for as long as they apply.
        var living = -1;
        while (living != 1)
        {
            // Asks for fire again only between skills, and only if the hero's last used elements
            // did not include it.
            if (HeroIdle && Hero?.battleData.lastUseElement.Contains(Fire) != true)
            {
                View?.ShowSelectFire(Text("170042"));
            }

            if (MainUI.Instance?.attackJoystick.touchPresent != true)
            {
                View?.ShowDrag2(true, Text("170052"));
            }

            living = LivingMonsters().Count;
            yield return new WaitForSeconds(0.2f);
        }

        // 11-14
        Milestone(2);
        Hide(View?.select1Obj, View?.dragObj2);
        GoalLine("210176");
        // Removes the first floor area, which held the way until the dummies were beaten. The
        // running skill is cancelled before the hero is frozen for the dialogue.
        guideTrigger1.Kill();
        Hero?.CancleSkill();
        Freeze(true);
        Talk("170005");
        yield return new WaitForSeconds(Half);
        yield return WaitBox();
        // The camera goes with the guide while the hero is frozen and returns to the hero after
        // the guide's line.
        CameraManager.Instance?.SetTarget(guide, false);
        SendNext(true);
        // SendNext has filled paths before it returns, so this can't pass before the walk has
        // begun unless no waypoint was left.
        yield return new WaitUntil(() => paths.Count == 0);
        Talk("170006");
        yield return new WaitForSeconds(Half);
        yield return WaitBox();
        Freeze(false);
        CameraManager.Instance?.SetTarget(Hero);

        // 15-17: the wooden box blocks the guide's way until it burns.
        var target = guideNpcMovePos.Count > 0 ? Fix(guideNpcMovePos[0]) : GuidePos;
        List<FixVector2>? way;
        do
        {
            // Searched again every half second until the way is open. SendNext would not do here,
            // since it answers a missing path by walking straight, while this step must wait for
            // one.
            way = FindPath(GuidePos, target);
            yield return new WaitForSeconds(Half);
        }
        while (way == null || way.Count == 0);

        paths.Clear();
        paths.AddRange(way);
        paths.Add(target);
        if (guideNpcMovePos.Count > 0)
        {
            guideNpcMovePos.RemoveAt(0);
        }

        Freeze(true);
        StartWalk();
        Milestone(3);
        GoalLine("210178");
        yield return new WaitUntil(() => paths.Count == 0);
        Talk("170009");
        yield return new WaitForSeconds(Half);
        yield return WaitBox();
        Freeze(false);

        // 18-21: earth, the fire wall, the lock door.
        yield return new WaitUntil(() => HeroHas(Earth));
        guideTrigger2.Kill();
        Milestone(4);
        if (Find<LevelPassCondition>() is { } goal)
        {
            SkillManager.ShowEffect(goal.desc.Node, GoalEffect, GoalEffectSeconds);
        }

        // Goes straight to the waypoint without a search. The list is empty at this point because
        // the wait before the last dialogue required it, so the target is the only point.
        SendNext(false);
        GoalLine("210180");
        // The area with the blocked cells in column 48 is released only after guideTrigger4 has
        // been removed.
        yield return new WaitUntil(() => guideTrigger4.isRemove);
        guideTrigger3.Kill();
        yield return new WaitUntil(() => isPassFireWall);
        Milestone(5);
        yield return new WaitUntil(() => Hero?.battleData.isForbid == true);
        GoalLine("210181");

        // 22-27: light the camp fire.
        yield return WaitBox();
        // Lifts the hold that the DoorTrigger step put on the hero, now that its dialogue is over;
        // the next lesson needs him to act.
        if (Hero is { } frozen)
        {
            frozen.battleData.isForbid = false;
        }

        View?.ShowFire();
        View?.ShowDrag(true, Text("170047"));
        // Checked every frame, so a prompt returns if one of the two elements is deselected before
        // both are chosen.
        while (!(Selected(Fire) && Selected(Earth)))
        {
            if (!Selected(Fire))
            {
                View?.ShowSelectFire(Text("170042"));
            }

            if (!Selected(Earth))
            {
                View?.ShowSelectEarth(Text("170046"));
            }

            yield return null;
        }

        View?.ShowDrag(false, "");
        View?.holdObj.SetActive(true);
        yield return new WaitUntil(() => View?.holdObj.ActiveSelf != true);
        // Start of the ten seconds before a reminder. It is renewed only after a reminder, not
        // while currSpValue is high enough.
        var since = Now;
        while (!isOpenDoor)
        {
            // Three cases each frame until OpenDoor arrives. At 50 or more the prompts show; below
            // that they are hidden; and once more than ten seconds have passed since the start or
            // the last reminder, the guide speaks with the hero frozen and the clock restarts.
            if (Hero?.battleData.currSpValue > 49)
            {
                if (HeroIdle)
                {
                    if (!Selected(Fire))
                    {
                        View?.ShowSelectFire(Text("170042"));
                    }

                    if (!Selected(Earth))
                    {
                        View?.ShowSelectEarth(Text("170046"));
                    }
                }

                View?.ShowDrag(true, Text("170047"));
            }
            else if (Now - since <= 10f)
            {
                Hide(View?.select1Obj, View?.select3Obj, View?.dragObj);
            }
            else
            {
                Talk("170020");
                Freeze(true);
                yield return WaitBox();
                since = Now;
                Freeze(false);
                Hide(View?.select1Obj, View?.select3Obj, View?.dragObj);
            }

            yield return null;
        }

        Hide(View?.select1Obj, View?.select2Obj, View?.dragObj);
        Milestone(6);
        GoalLine("210177");

        // 28-31: water, then a three-element spell among the training monsters.
        yield return new WaitUntil(() => HeroHas(Water));
        // Shuts the lock area that OpenDoor had opened, and the locks rise to match, before the
        // monsters are spawned.
        guideTrigger7.SetPath(false);
        PlayLocks("Up");
        Milestone(7);
        GoalLine("210182");
        Talk("170023");
        yield return new WaitForSeconds(Half);
        yield return WaitBox();
        // Counting begins only now, so three-element spells cast earlier do not complete this
        // lesson.
        isCount = true;
        View?.ShowSelectFire(Text("170042"));
        View?.ShowSelectWater(Text("170049"));
        View?.ShowSelectEarth(Text("170048"));
        View?.ShowDrag(true, Text("170050"));
        var cells = MonsterCells();
        foreach (var group in new uint[] { 90003, 90003, 90003, 90004 })
        {
            SpawnGroup(group, cells);
        }

        yield return new WaitForSeconds(2f);
        // The flag is tested once per pass, so the lesson may end up to about two seconds after
        // the spell.
        while (!skill3Count)
        {
            var count = LivingMonsters().Count;
            // Refills towards six by spawning one group for each missing unit: with four alive,
            // two groups are added. How many units that brings depends on the groups.
            if (count <= 5)
            {
                for (var i = 0; i < 6 - count; i++)
                {
                    // The upper bound of Next is exclusive, so the id is 90003 or 90004, the same
                    // groups as in the first wave.
                    SpawnGroup((uint)Node.Host.Random.Next(90003, 90005), MonsterCells());
                }
            }

            yield return new WaitForSeconds(2f);
            if (HeroIdle)
            {
                if (!Selected(Fire))
                {
                    View?.ShowSelectFire(Text("170042"));
                }

                if (!Selected(Water))
                {
                    View?.ShowSelectWater(Text("170049"));
                }

                if (!Selected(Earth))
                {
                    View?.ShowSelectEarth(Text("170048"));
                }
            }

            View?.ShowDrag(true, Text("170050"));
        }

        Hide(View?.select1Obj, View?.select2Obj, View?.select3Obj, View?.dragObj);
        Milestone(8);
        yield return new WaitForSeconds(1f);

        // 32-38: the shadow.
        Talk2("170026", TalkSeconds);
        yield return new WaitForSeconds(Half);
        yield return WaitBox();
        GoalLine("210183");
        yield return new WaitForSeconds(1f);
        yield return WaitBox();
        // The monsters are hidden, not removed, and LivingMonsters still counts them.
        foreach (var monster in LivingMonsters())
        {
            monster.SetVisible(false);
            SkillManager.ShowEffect("ItemFX_teleportOut", monster.logicPosition, 2);
        }

        yield return new WaitForSeconds(Half);
        // The camera moves to the shadow's place before the shadow is activated; GuideShadow gives
        // it back to the hero at its end.
        CameraManager.Instance?.SetTarget(guideShadow, false);
        yield return new WaitForSeconds(Half);
        if (door != null)
        {
            // The effect takes its position from the door, so it has to be shown before the door
            // is destroyed.
            SkillManager.ShowEffect(new Vector2(door.Position.X, door.Position.Y), "Camp_destroyRock", 2f);
            EngineHost.Destroy(door);
        }

        yield return new WaitForSeconds(Half);
        yield return WaitBox();
        yield return new WaitForSeconds(Half);
        // The hero stays frozen through the whole shadow scene; the GuideEnd step frees him.
        Freeze(true);
        guideShadow?.SetActive(true);
        // GuideShadow dispatches GuideEnd and then destroys its own node, which is the signal to
        // go on.
        yield return new WaitUntil(() => guideShadow == null || guideShadow.IsDestroyed);
        yield return new WaitForSeconds(Half);
        yield return WaitBox();

        // 39-40: out through the exit door.
        SkillManager.ShowEffect(doorEffect, "Com_Guide", 10000f);
        WindowManager.Instance?.CloseAllWindow("");
        if (Hero is { } hero)
        {
            // Any movement left from the player's input is cleared before the scripted walk to the
            // exit begins.
            hero.battleData.moveState = false;
            hero.battleData.moveDirect = FixVector2.Zero;
            hero.movement.MoveTo(ExitWalk);
        }

        yield return new WaitForSeconds(Half);
        // The hero is fetched again because he may be gone after the wait.
        if (Hero is { } walker)
        {
            walker.battleData.moveDirect = FixVector2.Zero;
        }
    }

    private static void ShowTop(bool show)
    {
        if (MainUI.Instance is { } hud)
        {
            hud.TopLeft.SetActive(show);
            hud.TopRight.SetActive(show);
        }
    }
}
