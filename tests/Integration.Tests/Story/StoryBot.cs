using System.Globalization;
using System.Numerics;
using System.Reflection;
using Engine;
using Game.Battle;
using Game.Core;
using Game.Dungeon;
using Game.Shell;
using Game.Sim;
using Game.UI.Hud;

namespace Integration.Tests.Story;

/// <summary>Plays the sample story as a player would, through the keyboard and touches only, and writes down every
/// input it gives as an input-script line; the shipped story scripts are what it wrote.</summary>
/// <remarks>
/// It reads the run to decide (where the monsters and the gate are, what the screen offers) but acts only through
/// the host's input, one frame ahead, exactly as a script's line would: replaying its lines with the same engine seed
/// gives the same run. Its way to play: fire selected with key 1, the attack stick tapped (the spell aims itself at
/// the nearest enemy), E whenever something is on offer where the hero stands, W/A/S/D to the open gate or the door
/// to the next world, and the middle of a window's button (revive, leave, close) when one is up.
/// </remarks>
internal sealed class StoryBot(StoryRun run)
{
    private readonly HashSet<string> held = [];
    private int tapFrames;
    private Vector2 tapAt;
    private int tapFinger;
    private int attackWait;
    private int selectWait;
    private FixVector2 lastAt;
    private int stood;

    /// <summary>The buttons that close a window, in the order they are looked for.</summary>
    internal static readonly string[] Closers = ["exitBtn", "cancelBtn", "closeBtn"];

    /// <summary>The script lines given so far.</summary>
    public List<string> Lines { get; } = [];

    /// <summary>Never attacks in the first sub-level until the hero has died once (it walks up to the wave and stands
    /// there), then revives on the death screen; otherwise the bot fights and leaves the death screen by its
    /// retreat.</summary>
    public bool DieOnceAndRevive { get; init; }

    private long Next => run.Host.FrameCount + 1;

    /// <summary>A tap is still held (it ends by itself two frames after it began).</summary>
    internal bool Tapping => tapFrames > 0;

    internal static MainUI? Hud => EngineHost.Current?.FindObjectsOfType<MainUI>(true).FirstOrDefault();

    /// <summary>Plays frames until the town is entered again after the story, or the bound.</summary>
    public void PlayToTheTown(int maxFrames)
    {
        var left = false;
        for (var i = 0; i < maxFrames; i++)
        {
            left |= MapManager.sceneType is SceneType.Level or SceneType.Boss;
            if (left && MapManager.sceneType == SceneType.Home)
            {
                return;
            }

            Decide();
            Frame();
        }
    }

    private void Decide()
    {
        if (tapFrames > 0 || OpenWindows().Count > 0)
        {
            StopWalking();
            AnswerWindow();
            return;
        }

        var hero = GameData.battlePlayer;
        if (hero == null || MapManager.allRoomList.Count == 0 || MapManager.sceneType is not (SceneType.Level or SceneType.Boss) || Hud is not { } hud)
        {
            StopWalking();
            return;
        }

        var data = hero.battleData;
        var holdFire = DieOnceAndRevive && data.reviveCount == 0;
        // The key's selection shows a frame later: one press, then a pause before trying again.
        if (GameData.elements.Count == 0 && data.elements.Contains(1) && !holdFire && WindowManager.Instance!.HasWindow(WindowKey.MainUI) && --selectWait <= 0)
        {
            selectWait = 10;
            Press("Alpha" + (data.elements.IndexOf(1) + 1).ToString(CultureInfo.InvariantCulture));
            return;
        }

        if (!hud.attackJoystick.Node.ActiveInHierarchy && (hud.pickupBtn.ActiveInHierarchy || hud.dialogBtn.ActiveInHierarchy) && !holdFire)
        {
            StopWalking();
            Press("E");
            return;
        }

        if (LivingMonsters() is { Count: > 0 } monsters)
        {
            // Holding fire, the hero walks up to the nearest monster (the wave starts out of its sight) and waits.
            var nearest = monsters.MinBy(m => (m.logicPosition - hero.logicPosition).LengthSquared())!;
            if (holdFire && (nearest.logicPosition - hero.logicPosition).magnitude > (Fix64)0.3f)
            {
                WalkTo(nearest.logicPosition);
                return;
            }

            StopWalking();
            if (!holdFire && --attackWait <= 0)
            {
                Tap(1, Middle(hud.attackJoystick.joystick!));
                attackWait = 12;
            }

            return;
        }

        if (NextLevelDoor.doorList.FirstOrDefault(d => d.isOpen) is { } door)
        {
            // Into the gate's middle, a little past its wall row.
            WalkTo(door.logicPosition + new FixVector2(0.1f, 0.3f));
            return;
        }

        if (GameData.logicObjects.OfType<NextWorldDoor>().FirstOrDefault() is { isEnter: false } world)
        {
            WalkTo(world.logicPosition);
            return;
        }

        StopWalking();
    }

    private void AnswerWindow()
    {
        if (tapFrames > 0)
        {
            return;
        }

        foreach (var key in OpenWindows())
        {
            string[] buttons = key == WindowKey.LevelResultView
                ? [DieOnceAndRevive && GameData.battleData?.reviveCount == 0 ? "revieBtn" : "retreatBtn"]
                : Closers;
            if (FindButton(key, buttons) is { } button)
            {
                Tap(5, Middle(button.Node));
                return;
            }
        }
    }

    // Where the widget is on the screen now, so that a script recorded again follows the layouts.
    internal static Vector2 Middle(Node node)
    {
        var r = UiOrder.ScreenRect(node);
        return new Vector2(MathF.Round(r.X + (r.Width / 2)), MathF.Round(r.Y + (r.Height / 2)));
    }

    /// <summary>In a level with no window open: walks up to the nearest living monster and stands beside it; once
    /// there (or with a window open), stands still and taps the first of the buttons <paramref name="buttonsOf"/>
    /// names for an open window. The recording bots' way of being beaten by the wave and answering the screens.</summary>
    internal void StandInTheWave(Func<string, string[]> buttonsOf)
    {
        if (OpenWindows().Count == 0 && GameData.battlePlayer is { battleData.isDead: false } hero
            && LivingMonsters() is { Count: > 0 } monsters)
        {
            var nearest = monsters.MinBy(m => (m.logicPosition - hero.logicPosition).LengthSquared())!;
            if ((nearest.logicPosition - hero.logicPosition).magnitude > (Fix64)0.3f)
            {
                WalkTo(nearest.logicPosition);
                return;
            }
        }

        StopWalking();
        foreach (var key in OpenWindows())
        {
            if (FindButton(key, buttonsOf(key)) is { } button)
            {
                Tap(5, Middle(button.Node));
                return;
            }
        }
    }

    /// <summary>Taps the first closing button of the latest of <paramref name="windows"/> that has one (the latest lies
    /// over the others); false when none has.</summary>
    internal bool CloseLatestWindow(List<string> windows)
    {
        foreach (var key in Enumerable.Reverse(windows))
        {
            var root = WindowManager.Instance!.windowDic[key];
            if ((FindButton(key, Closers)?.Node ?? Closers.Select(root.FindDeep).FirstOrDefault(n => n is { ActiveInHierarchy: true })) is { } close)
            {
                Tap(close);
                return true;
            }
        }

        return false;
    }

    /// <summary>In the town: presses E once the hero stands at <paramref name="npc"/> and its dialog button shows,
    /// otherwise walks towards <paramref name="waypoint"/>'s point on the way there.</summary>
    internal void VisitTownCharacter(MainUI hud, ActorBase hero, Npc_Base npc, Func<FixVector2> waypoint)
    {
        if (hud.dialogBtn.ActiveInHierarchy && hero.battleData.actionItem == npc)
        {
            StopWalking();
            Press("E");
            return;
        }

        // The town's entry lets go of the keys held when it opens its notice: a walk that stands still is started
        // again with fresh presses.
        stood = hero.logicPosition == lastAt ? stood + 1 : 0;
        lastAt = hero.logicPosition;
        if (stood >= 10)
        {
            stood = 0;
            StopWalking();
            return;
        }

        WalkTo(waypoint());
    }

    internal static List<string> OpenWindows() =>
        WindowManager.Instance is { } windows ? [.. windows.windowDic.Keys.Where(k => k != WindowKey.MainUI && windows.HasWindow(k))] : [];

    internal static Button? FindButton(string window, string[] names)
    {
        foreach (var behaviour in WindowManager.Instance!.windowDic[window].GetComponentsInChildren<Behaviour>(true))
        {
            foreach (var name in names)
            {
                if (behaviour.GetType().GetField(name, BindingFlags.Public | BindingFlags.Instance)?.GetValue(behaviour) is Button { Node.ActiveInHierarchy: true } button)
                {
                    return button;
                }
            }
        }

        return null;
    }

    internal static List<ActorBase> LivingMonsters()
    {
        var room = GameData.battlePlayer?.battleData.mapRoom;
        return room != null && room.allUnits.TryGetValue(CampType.Monster, out var monsters) ? [.. monsters.Where(m => !m.battleData.isDead)] : [];
    }

    internal void WalkTo(FixVector2 to)
    {
        var d = to - GameData.battlePlayer!.logicPosition;
        Key("D", (float)d.x > 0.06f);
        Key("A", (float)d.x < -0.06f);
        Key("W", (float)d.y > 0.06f);
        Key("S", (float)d.y < -0.06f);
    }

    internal void StopWalking()
    {
        foreach (var key in new[] { "W", "A", "S", "D" })
        {
            Key(key, false);
        }
    }

    // A key pressed for one frame.
    internal void Press(string key)
    {
        Key(key, true);
        Frame();
        Key(key, false);
    }

    internal void Key(string key, bool down)
    {
        if (down == held.Contains(key))
        {
            return;
        }

        if (down)
        {
            held.Add(key);
            run.Host.Input.PressKey(key);
        }
        else
        {
            held.Remove(key);
            run.Host.Input.ReleaseKey(key);
        }

        Lines.Add(string.Create(CultureInfo.InvariantCulture, $"{Next} key {(down ? "down" : "up")} {key}"));
    }

    /// <summary>Taps the middle of a widget that shows (a touch of finger 5); nothing when it is hidden or missing.</summary>
    internal void Tap(Node? node)
    {
        if (node is { ActiveInHierarchy: true })
        {
            Tap(5, Middle(node));
        }
    }

    // A touch that begins now and ends two frames later.
    internal void Tap(int finger, Vector2 at)
    {
        (tapFinger, tapAt, tapFrames) = (finger, at, 3);
        Touch(TouchPhase.Began);
    }

    private void Touch(TouchPhase phase)
    {
        run.Host.Input.FeedTouch(new Touch(tapFinger, phase, tapAt));
        var word = phase == TouchPhase.Began ? "began" : "ended";
        Lines.Add(string.Create(CultureInfo.InvariantCulture, $"{Next} touch {word} {tapFinger} {tapAt.X:0} {tapAt.Y:0}"));
    }

    internal void Frame()
    {
        if (tapFrames > 0 && --tapFrames == 0)
        {
            Touch(TouchPhase.Ended);
        }

        run.Step();
    }
}
