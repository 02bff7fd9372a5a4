using System.Globalization;
using System.Numerics;
using Engine;
using Game.Battle;
using Game.Core;
using Game.Dungeon;
using Game.SceneObjects;
using Game.Shell;
using Game.Sim;
using Game.UI.Hud;

namespace Integration.Tests.Story;

/// <summary>Plays the story's first world as a new player on a phone can: it touches the screen only (the movement
/// stick, the element buttons, the attack stick, the pick-up button and the windows' buttons), gives at most one input
/// every quarter of a second, and answers only what it saw at least a quarter of a second before.</summary>
/// <remarks>
/// Every rendered frame it notes what the screen shows (the hero, the monsters, the open gate, the HUD's buttons, the
/// windows); it decides on the newest note that is at least <see cref="ReactionFrames"/> old. It plays as a newcomer
/// does who has not learnt to dodge: while monsters live it stands and casts, and walks only toward a monster out of
/// its spells' reach; a cast is a tap on one element button (the next button each time) or, every third cast while
/// the energy bar holds a full block, on two, then a tap on the attack stick, whose spell aims itself at the nearest
/// monster; when its spells have hurt no monster for three seconds it takes a few steps off toward the room's middle.
/// Once the room is clear it takes what lies near by (walking onto it, then the pick-up button) and walks into the
/// opened gate or the door to the next world. A walk that does not move the hero goes round sideways a while. On the
/// knocked-out screen it revives, of a level-up reward it takes the first boost, every other window it closes.
/// </remarks>
internal sealed class NewcomerBot(StoryRun run)
{
    /// <summary>A quarter of a second of stepped frames: the least time from a sight to the answer, and between two
    /// inputs.</summary>
    public const int ReactionFrames = 15;

    /// <summary>How far (cells) a monster may be before the hero walks toward it: inside the bolts' reach.</summary>
    private const float TooFar = 6.5f;

    /// <summary>Where the thumb goes down for the movement stick, and how far it leans.</summary>
    private static readonly Vector2 StickAt = new(260, 250);
    private const float StickLean = 60f;

    private const int MoveFinger = 0;
    private const int TapFinger = 5;
    private const int AttackStick = -1;

    private readonly Queue<Seen> seen = new();
    private readonly Queue<int> plan = new();
    private long lastInput = long.MinValue / 2;
    private int castCount;
    private int tapEnds;
    private int stickMoves;
    private Vector2 stickDirection;
    private bool stickDown;

    /// <summary>The inputs given so far, one a line: frame, then what.</summary>
    public List<string> Inputs { get; } = [];

    /// <summary>Where each room's monsters were, seen from the hero, when they first showed: the room's template,
    /// the nearest one's distance and the farthest one's offsets across and up (cells).</summary>
    public List<(string Room, float Nearest, float Across, float Up)> FirstSights { get; } = [];

    private long Frame => run.Host.FrameCount;

    /// <summary>When set, what the bot acted on, once a second.</summary>
    public List<string>? Sights { get; init; }

    /// <summary>The fewest hit points the hero had in the story levels.</summary>
    public uint LowestHp { get; private set; } = uint.MaxValue;

    /// <summary>Plays until the condition holds or the bound; true when it held.</summary>
    public bool PlayUntil(Func<bool> done, int maxFrames)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (i % 30 == 0 && done())
            {
                return true;
            }

            seen.Enqueue(Look());
            Seen? sight = null;
            while (seen.Count > 0 && seen.Peek().Frame <= Frame - ReactionFrames)
            {
                sight = seen.Dequeue();
            }

            // The newest sight old enough stays the one acted on until a newer one is old enough.
            if (sight != null)
            {
                current = sight;
            }

            if (Sights != null && current != null && i % 60 == 0)
            {
                Sights.Add(string.Create(CultureInfo.InvariantCulture, $"{Frame} {current} windows {string.Join(' ', StoryBot.OpenWindows())} monsters {string.Join(' ', current.Monsters)}"));
            }

            if (current != null && Frame - lastInput >= ReactionFrames)
            {
                Decide(current);
            }

            Step();
        }

        return done();
    }

    private Seen? current;

    private void Decide(Seen s)
    {
        if (s.Window is { } window)
        {
            plan.Clear();
            if (stickDown)
            {
                LiftStick();
            }
            else
            {
                Tap(window, "window");
            }

            return;
        }

        if (!s.InLevel || s.HeroDead)
        {
            plan.Clear();
            if (stickDown)
            {
                LiftStick();
            }

            return;
        }

        if (s.Monsters.Count > 0)
        {
            var nearest = s.Monsters.MinBy(m => Vector2.DistanceSquared(m, s.Hero));
            var away = s.Hero - nearest;

            // Spells that have hurt no monster for three seconds (a rock in the way, a monster too close): a few
            // steps away from the nearest one, toward the open middle of the room.
            if (s.MonsterHp != progressHp)
            {
                (progressHp, progressFrame) = (s.MonsterHp, s.Frame);
            }

            if (s.Frame < stepOffUntil)
            {
                WalkToward(s, stepOff);
                return;
            }

            if (s.Frame - progressFrame > 180)
            {
                var off = (away.LengthSquared() > 0 ? Vector2.Normalize(away) : Vector2.UnitY) + (s.Middle - s.Hero is { } toMiddle && toMiddle.LengthSquared() > 0 ? Vector2.Normalize(toMiddle) : Vector2.Zero);
                stepOff = off.LengthSquared() > 0.01f ? Vector2.Normalize(off) : Vector2.UnitY;
                (stepOffUntil, progressFrame) = (s.Frame + 45, s.Frame);
                WalkToward(s, stepOff);
                return;
            }

            // Out of the spells' reach: toward it.
            if (away.Length() > TooFar)
            {
                WalkToward(s, Vector2.Normalize(-away));
                return;
            }

            if (stickDown)
            {
                LiftStick();
                return;
            }

            Cast(s);
            return;
        }

        plan.Clear();
        if (Vector2.Distance(s.Hero, pickupAt) > 1f)
        {
            (pickupAt, pickupTaps) = (s.Hero, 0);
        }

        // A person tries the button a few times; what it does not take stays where it lies.
        if (s.Pickup is { } pickup && pickupTaps < 3)
        {
            pickupTaps++;
            if (stickDown)
            {
                LiftStick();
                return;
            }

            Tap(pickup, "pick-up");
            return;
        }

        // What lies on the floor near by (an orb, the chest), then the gate.
        var key = s.Drop is { } seenDrop ? ((int)MathF.Round(seenDrop.X * 2), (int)MathF.Round(seenDrop.Y * 2)) : default;
        if (s.Drop != null && !passed.Contains(key) && s.Frame - (aimedAt.TryAdd(key, s.Frame) ? s.Frame : aimedAt[key]) > 300)
        {
            passed.Add(key);
        }

        if (s.Drop is { } drop && !passed.Contains(key) && Vector2.Distance(drop, s.Hero) > 0.3f)
        {
            WalkToward(s, Vector2.Normalize(drop - s.Hero));
            return;
        }

        if (s.Goal is { } goal)
        {
            var d = goal - s.Hero;
            if (d.Length() > 0.3f)
            {
                WalkToward(s, Vector2.Normalize(d));
                return;
            }
        }

        if (stickDown)
        {
            LiftStick();
        }
    }

    // One element button after the other, two while a full energy block is there; then the attack stick.
    private void Cast(Seen s)
    {
        var n = s.ElementButtons.Count;
        if (n == 0 || s.Attack is not { } attack)
        {
            return;
        }

        if (plan.Count == 0)
        {
            var first = castCount % n;
            plan.Enqueue(first);
            if (n > 1 && s.Block > 0 && s.Energy >= s.Block && castCount % 3 == 2)
            {
                plan.Enqueue((first + 1) % n);
            }

            plan.Enqueue(AttackStick);
            castCount++;
        }

        var next = plan.Dequeue();
        Tap(next == AttackStick ? attack : s.ElementButtons[Math.Min(next, n - 1)], next == AttackStick ? "attack" : "element");
    }

    // Toward a place; a walk that has not moved the hero for half a second goes round sideways for a while.
    private void WalkToward(Seen s, Vector2 direction)
    {
        if (s.Frame < detourUntil)
        {
            Walk(detour);
            return;
        }

        if (stickDown && s.Frame - walkFrom.Frame > 30 && Vector2.Distance(s.Hero, walkFrom.At) < 0.3f)
        {
            detours++;
            var side = detours % 2 == 0 ? 1f : -1f;
            detour = new Vector2(-direction.Y * side, direction.X * side);
            detourUntil = s.Frame + 45;
            walkFrom = (s.Frame, s.Hero);
            Walk(detour);
            return;
        }

        if (!stickDown || Vector2.Distance(s.Hero, walkFrom.At) >= 0.3f)
        {
            walkFrom = (s.Frame, s.Hero);
        }

        Walk(direction);
    }

    private long progressHp = -1;
    private long progressFrame;
    private long stepOffUntil;
    private Vector2 stepOff;
    private readonly Dictionary<(int, int), long> aimedAt = [];
    private readonly HashSet<(int, int)> passed = [];
    private Vector2 pickupAt;
    private int pickupTaps;
    private long detourUntil;
    private Vector2 detour;
    private int detours;
    private (long Frame, Vector2 At) walkFrom;

    private void Walk(Vector2 direction)
    {
        var snapped = Snap(direction);
        if (stickDown && Vector2.DistanceSquared(snapped, stickDirection) < 0.01f)
        {
            return;
        }

        plan.Clear();
        stickDirection = snapped;
        if (!stickDown)
        {
            stickDown = true;
            Touch(MoveFinger, TouchPhase.Began, StickAt);
            stickMoves = 2;
        }
        else
        {
            Touch(MoveFinger, TouchPhase.Moved, StickAt + (snapped * StickLean));
        }

        Given("stick " + snapped.X.ToString("0.00", CultureInfo.InvariantCulture) + " " + snapped.Y.ToString("0.00", CultureInfo.InvariantCulture));
    }

    private void LiftStick()
    {
        stickDown = false;
        Touch(MoveFinger, TouchPhase.Ended, StickAt + (stickDirection * StickLean));
        Given("stick up");
    }

    // Eight ways, as a thumb leans.
    private static Vector2 Snap(Vector2 d)
    {
        var angle = MathF.Round(MathF.Atan2(d.Y, d.X) / (MathF.PI / 4)) * (MathF.PI / 4);
        return new Vector2(MathF.Round(MathF.Cos(angle), 3), MathF.Round(MathF.Sin(angle), 3));
    }

    private void Tap(Vector2 at, string what)
    {
        Touch(TapFinger, TouchPhase.Began, at);
        tapAt = at;
        tapEnds = 3;
        Given(what);
    }

    private Vector2 tapAt;

    private void Given(string what)
    {
        lastInput = Frame;
        Inputs.Add(string.Create(CultureInfo.InvariantCulture, $"{Frame + 1} {what}"));
    }

    private void Touch(int finger, TouchPhase phase, Vector2 at) => run.Host.Input.FeedTouch(new Touch(finger, phase, at));

    private void Step()
    {
        if (tapEnds > 0 && --tapEnds == 0)
        {
            Touch(TapFinger, TouchPhase.Ended, tapAt);
        }

        // The leaning thumb: the frame after it went down it leans the way it goes.
        if (stickMoves > 0 && --stickMoves == 0 && stickDown)
        {
            Touch(MoveFinger, TouchPhase.Moved, StickAt + (stickDirection * StickLean));
        }

        run.Step();
    }

    // What the screen shows now.
    private Seen Look()
    {
        var hero = GameData.battlePlayer;
        var windows = StoryBot.OpenWindows();
        Vector2? window = null;
        foreach (var key in windows)
        {
            // The level-up reward has no button but its three boosts: the first one shown is taken.
            if (key == WindowKey.LevelUpRewardView)
            {
                if (WindowManager.Instance!.windowDic[key].GetComponentsInChildren<LevelUpRewardItem>(true).FirstOrDefault(i => i.Node.ActiveInHierarchy) is { } boost)
                {
                    window = StoryBot.Middle(boost.Node);
                    break;
                }

                continue;
            }

            string[] buttons = key == WindowKey.LevelResultView ? ["revieBtn", "retreatBtn"] : ["exitBtn", "cancelBtn", "closeBtn"];
            if (StoryBot.FindButton(key, buttons) is { } button)
            {
                window = StoryBot.Middle(button.Node);
                break;
            }
        }

        var hud = StoryBot.Hud;
        var inLevel = hero != null && hud != null && MapManager.allRoomList.Count > 0 && MapManager.sceneType is SceneType.Level or SceneType.Boss;
        if (!inLevel || window != null)
        {
            return new Seen(Frame, false, window, default, true, [], 0, default, [], null, null, 0, 0, null, null);
        }

        var data = hero!.battleData;
        LowestHp = Math.Min(LowestHp, data.currHp);
        var at = ToVector(hero.logicPosition);
        var living = StoryBot.LivingMonsters();
        var monsters = living.Select(m => ToVector(m.logicPosition)).ToList();
        var room = data.mapRoom;
        if (room != null && monsters.Count > 0 && !FirstSights.Any(f => f.Room == room.mapResName))
        {
            FirstSights.Add((room.mapResName, monsters.Min(m => Vector2.Distance(m, at)), monsters.Max(m => MathF.Abs(m.X - at.X)), monsters.Max(m => MathF.Abs(m.Y - at.Y))));
        }

        var middle = room == null ? at : new Vector2(room.offsetX + (room.mapSizeX / 2f), room.offsetY + (room.mapSizeY / 2f));
        var elementButtons = hud!.skillItems.Where(b => b.element != 0 && b.button.Node.ActiveInHierarchy).Select(b => StoryBot.Middle(b.button.Node)).ToList();
        Vector2? attack = hud.attackJoystick.Node.ActiveInHierarchy && hud.attackJoystick.joystick is { } stick ? StoryBot.Middle(stick) : null;
        // The pick-up (or talk) button takes the attack stick's place while something is on offer.
        Vector2? pickup = hud.attackJoystick.Node.ActiveInHierarchy ? null
            : hud.pickupBtn.ActiveInHierarchy ? StoryBot.Middle(hud.pickupBtn)
            : hud.dialogBtn.ActiveInHierarchy ? StoryBot.Middle(hud.dialogBtn) : null;
        Vector2? goal = NextLevelDoor.doorList.FirstOrDefault(d => d.isOpen) is { } door
            ? ToVector(door.logicPosition) + new Vector2(0.5f, 1.5f)
            : GameData.logicObjects.OfType<NextWorldDoor>().FirstOrDefault() is { isEnter: false } world ? ToVector(world.logicPosition) : null;
        var drop = GameData.logicObjects
            .Where(o => o is DropItem { canPickUp: true } or DropBox { isGenerate: false })
            .Select(o => ToVector(((DropBase)o).logicPosition))
            .Where(d => Vector2.Distance(d, at) < 7f && (room == null || Inside(room, d)))
            .OrderBy(d => Vector2.DistanceSquared(d, at))
            .Select(d => (Vector2?)d)
            .FirstOrDefault();
        return new Seen(Frame, true, null, at, data.isDead, monsters, living.Sum(m => (long)m.battleData.currHp), middle, elementButtons, attack, pickup,
            data.currSpValue, data.spEnergy.Count > 0 ? data.spEnergy[0] : 0, goal, drop);
    }

    private static bool Inside(MapRoom room, Vector2 cell) =>
        cell.X >= room.offsetX && cell.X < room.offsetX + room.mapSizeX && cell.Y >= room.offsetY && cell.Y < room.offsetY + room.mapSizeY;

    // In cells of the grid (a fifth of a world unit each), as the tables measure reach.
    private static Vector2 ToVector(FixVector2 v) => new((float)v.x / 0.2f, (float)v.y / 0.2f);

    private sealed record Seen(
        long Frame,
        bool InLevel,
        Vector2? Window,
        Vector2 Hero,
        bool HeroDead,
        List<Vector2> Monsters,
        long MonsterHp,
        Vector2 Middle,
        List<Vector2> ElementButtons,
        Vector2? Attack,
        Vector2? Pickup,
        uint Energy,
        uint Block,
        Vector2? Goal,
        Vector2? Drop);
}
