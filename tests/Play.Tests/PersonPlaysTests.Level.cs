using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Engine;
using Game.Battle;
using Game.Core;
using Game.Dungeon;
using Game.Shell;
using Game.Sim;
using Game.UI.Hud;
using Microsoft.Playwright;
using Tests.Shared;

namespace Play.Tests;

// A level played to its end as a person plays it: each answer follows a look at the screen, one input at a time, a
// quarter of a second at least between two, every one a press of the page.
public sealed partial class PersonPlaysTests
{
    /// <summary>How long a person may take over 1-1, from its entry to the next level's: the waves, the walk to the
    /// gate and the windows between, in frames of the game (three minutes of them), so that a loaded machine, which
    /// steps them slower, takes longer and is not failed for it.</summary>
    private const long LevelFrames = 3 * 60 * 60;

    /// <summary>A quarter of a second of frames: the least time between two inputs.</summary>
    private const int InputGap = 15;

    /// <summary>How far (cells) a monster may be before the person walks towards it rather than casting: inside
    /// the bolts' reach.</summary>
    private const float CastReach = 6.5f;

    /// <summary>How far the thumb leans the move stick, in screen pixels.</summary>
    private const float StickLean = 60f;

    private bool stickHeld;
    private Vector2 stickAt;
    private Vector2 stickDirection;
    private long lastInputFrame = long.MinValue / 2;
    private int casts;

    /// <summary>Plays the level the hero is in to its end: every wave of its cage fought with the elements the
    /// buttons hold, each reward window answered by its button, then into the opened gate, until the next level is
    /// entered. Fails with what it saw and a picture of the page when the bound passes first or the hero falls.</summary>
    private async Task ClearTheLevelAsync(uint world, uint subLevel)
    {
        var watch = Stopwatch.StartNew();
        var entered = s.Host.FrameCount;
        var progress = (Hp: -1L, Frame: 0L);
        var stepOffUntil = 0L;
        var stepOff = Vector2.UnitY;
        var walkFrom = (Frame: 0L, At: Vector2.Zero);
        var detourUntil = 0L;
        var detour = Vector2.Zero;
        var detours = 0;
        var pickupTaps = 0;
        var pickupAt = Vector2.Zero;
        var windowsAnswered = new List<string>();
        var lastLog = 0L;
        var lowestHp = uint.MaxValue;
        var killed = 0L;
        var nextFightPicture = 0L;
        var gatePictured = false;

        while (true)
        {
            var see = await s.OnMain(() => Look(world, subLevel));
            if (see.MaxHp > 0)
            {
                (lowestHp, killed) = (Math.Min(lowestHp, see.Hp), see.Kills);
            }

            if (see.Cleared)
            {
                await LiftStickAsync();

                // The page's picture follows the game's frames a little behind: a second for the loading screen's fade.
                await NextFramesAsync(see.Frame, 60);
                await ShootAsync("next-level");
                output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{world}-{subLevel} cleared in {watch.Elapsed.TotalSeconds:0} s: {killed} monsters killed, {casts} casts, lowest hit points {lowestHp}; windows answered: {string.Join(", ", windowsAnswered)}"));
                return;
            }

            if (see.Frame - entered > LevelFrames || see.HeroDead)
            {
                await LiftStickAsync();
                var shot = await ShootAsync("level-not-cleared");
                Assert.Fail(string.Create(CultureInfo.InvariantCulture,
                    $"The person did not clear {world}-{subLevel}: {(see.HeroDead ? "the hero fell" : $"not cleared after {see.Frame - entered} frames ({watch.Elapsed.TotalSeconds:0} s)")}. "
                    + $"Last seen: {see}; {casts} casts; windows answered: {string.Join(", ", windowsAnswered)}. The page: {shot}"));
            }

            if (see.Frame - lastLog >= 300)
            {
                lastLog = see.Frame;
                output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{watch.Elapsed.TotalSeconds:0} s: {see}"));
            }

            // Pictures of the page: the wave in sight, the fight every ten seconds, the gate open.
            if (see.Monsters.Count > 0 && see.Frame >= nextFightPicture)
            {
                nextFightPicture = see.Frame + 600;
                await ShootAsync("fight");
            }

            if (see.Goal != null && !gatePictured)
            {
                gatePictured = true;
                await ShootAsync("gate-open");
            }

            // A person answers what was seen, at most four times a second.
            if (see.Frame - lastInputFrame < InputGap)
            {
                await NextFramesAsync(see.Frame, 2);
                continue;
            }

            if (see.Busy)
            {
                // Loading, or the hero walking into the gate: nothing to answer yet.
                await LiftStickAsync();
                await NextFramesAsync(see.Frame, 5);
                continue;
            }

            if (see.Window is { } window)
            {
                if (stickHeld)
                {
                    await LiftStickAsync();
                    continue;
                }

                await ShootAsync(window.Key);
                windowsAnswered.Add(window.Key);
                await TapAsync(window.What, () => window.Button());
                await s.UntilAsync(window.Key + " to close", () => !WindowManager.Instance!.HasWindow(window.Key) || s.Host.FrameCount > see.Frame + 120,
                    TimeSpan.FromMinutes(1), Windows);
                continue;
            }

            if (see.Monsters.Count > 0)
            {
                var nearest = see.Monsters.MinBy(m => Vector2.DistanceSquared(m, see.Hero));
                var away = see.Hero - nearest;
                if (see.MonsterHp != progress.Hp)
                {
                    progress = (see.MonsterHp, see.Frame);
                }

                // Spells that have hurt no monster for three seconds (a rock in the way, a monster too near): a few
                // steps off towards the room's open middle.
                if (see.Frame < stepOffUntil)
                {
                    await WalkAsync(stepOff);
                    continue;
                }

                if (see.Frame - progress.Frame > 180)
                {
                    var off = Unit(away) + Unit(see.Middle - see.Hero);
                    stepOff = off.LengthSquared() > 0.01f ? Vector2.Normalize(off) : Vector2.UnitY;
                    (stepOffUntil, progress.Frame) = (see.Frame + 45, see.Frame);
                    await WalkAsync(stepOff);
                    continue;
                }

                if (away.Length() > CastReach)
                {
                    await WalkAsync(await s.OnMain(() => Along(c => Vector2.Distance(Cell(c), nearest) <= 1.5f, nearest)));
                    continue;
                }

                if (stickHeld)
                {
                    await LiftStickAsync();
                    continue;
                }

                await CastAsync(see);
                continue;
            }

            // The room is clear: what the pick-up button offers, a few tries at one place; then the gate.
            if (Vector2.Distance(see.Hero, pickupAt) > 1f)
            {
                (pickupAt, pickupTaps) = (see.Hero, 0);
            }

            if (see.Pickup && pickupTaps < 3)
            {
                pickupTaps++;
                if (stickHeld)
                {
                    await LiftStickAsync();
                    continue;
                }

                await TapAsync("the pick-up button", () => MainUI.Instance!.pickupBtn.ActiveInHierarchy ? MainUI.Instance.pickupBtn : MainUI.Instance.dialogBtn);
                continue;
            }

            if (see.Goal is { } goal)
            {
                Vector2 direction;
                if (see.Frame < detourUntil)
                {
                    direction = detour;
                }
                else if (stickHeld && see.Frame - walkFrom.Frame > 30 && Vector2.Distance(see.Hero, walkFrom.At) < 0.3f)
                {
                    // A walk that does not move the hero goes round sideways a while.
                    var towards = Unit(goal - see.Hero);
                    var side = ++detours % 2 == 0 ? 1f : -1f;
                    (detour, detourUntil, walkFrom) = (new Vector2(-towards.Y * side, towards.X * side), see.Frame + 45, (see.Frame, see.Hero));
                    direction = detour;
                }
                else
                {
                    if (!stickHeld || Vector2.Distance(see.Hero, walkFrom.At) >= 0.3f)
                    {
                        walkFrom = (see.Frame, see.Hero);
                    }

                    direction = await s.OnMain(() => Along(c => Vector2.Distance(Cell(c), goal) <= 1.5f, goal));
                }

                await WalkAsync(direction);
                continue;
            }

            await LiftStickAsync();
            await NextFramesAsync(see.Frame, 5);
        }
    }

    /// <summary>One cast as a newcomer makes it: a tap on one element button (the next one each time) or, every
    /// third cast while the energy bar holds a full block, on two, then a tap on the attack stick, whose spell aims
    /// itself at the nearest monster.</summary>
    private async Task CastAsync(Sight see)
    {
        var n = see.Elements.Count;
        if (n == 0)
        {
            await NextFramesAsync(see.Frame, 5);
            return;
        }

        // Elements already picked (by a press before) are cast as they are.
        if (see.Selected > 0)
        {
            await TapAttackStickAsync();
            return;
        }

        var first = casts % n;
        var pair = n > 1 && see.Block > 0 && see.Energy >= see.Block && casts % 3 == 2;
        casts++;
        await TapAsync($"the element button of {see.Elements[first]}", () => ElementButton(see.Elements[first]));
        if (pair)
        {
            var second = (first + 1) % n;
            await TapAsync($"the element button of {see.Elements[second]}", () => ElementButton(see.Elements[second]));
        }

        await TapAttackStickAsync();
    }

    /// <summary>A tap on the attack stick's knob, which follows whatever touch begins on it: nothing that takes
    /// presses may lie over it there.</summary>
    private async Task TapAttackStickAsync()
    {
        await s.UntilAsync("a quarter of a second since the last input", () => s.Host.FrameCount - lastInputFrame >= InputGap, TimeSpan.FromMinutes(1));
        var (at, over) = await s.OnMain(() =>
        {
            var knob = MainUI.Instance!.attackJoystick.joystickPoint!;
            var c = Center(knob);
            return (c, UiPointer.TargetAt(s.Host, c)?.Node.Path);
        });
        Assert.True(over == null, $"A touch on the attack stick at {at} lands on {over}.");
        var (x, y) = await PlaySession.PagePointAsync(page, at);
        await page.Mouse.ClickAsync(x, y, new MouseClickOptions { Delay = 80 });
        lastInputFrame = await s.OnMain(() => s.Host.FrameCount);
    }

    private static Node ElementButton(uint element) =>
        MainUI.Instance!.skillItems.First(i => i.element == element && i.button.Node.ActiveInHierarchy).button.Node;

    /// <summary>A tap of the page on a node, a quarter of a second after the input before.</summary>
    private async Task TapAsync(string what, Func<Node> target)
    {
        await s.UntilAsync("a quarter of a second since the last input", () => s.Host.FrameCount - lastInputFrame >= InputGap, TimeSpan.FromMinutes(1));
        await ClickAsync(what, target);
        lastInputFrame = await s.OnMain(() => s.Host.FrameCount);
    }

    /// <summary>The thumb on the move stick leaning one way (of eight, as a thumb leans): down on the knob first,
    /// then leaning; a lean the way it already leans is no new input.</summary>
    private async Task WalkAsync(Vector2 direction)
    {
        var snapped = Snap(direction);
        if (stickHeld && Vector2.DistanceSquared(snapped, stickDirection) < 0.01f)
        {
            await NextFramesAsync(await s.OnMain(() => s.Host.FrameCount), 5);
            return;
        }

        await s.UntilAsync("a quarter of a second since the last input", () => s.Host.FrameCount - lastInputFrame >= InputGap, TimeSpan.FromMinutes(1));
        if (!stickHeld)
        {
            stickAt = await s.OnMain(() => Center(MainUI.Instance!.moveJoystick.joystickPoint!));
            var (kx, ky) = await PlaySession.PagePointAsync(page, stickAt);
            await page.Mouse.MoveAsync(kx, ky);
            await page.Mouse.DownAsync();
            stickHeld = true;
        }

        stickDirection = snapped;
        var (dx, dy) = await PlaySession.PagePointAsync(page, stickAt + (snapped * StickLean));
        await page.Mouse.MoveAsync(dx, dy, new MouseMoveOptions { Steps = 3 });
        lastInputFrame = await s.OnMain(() => s.Host.FrameCount);
    }

    private async Task LiftStickAsync()
    {
        if (!stickHeld)
        {
            return;
        }

        await s.UntilAsync("a quarter of a second since the last input", () => s.Host.FrameCount - lastInputFrame >= InputGap, TimeSpan.FromMinutes(1));
        await page.Mouse.UpAsync();
        stickHeld = false;
        lastInputFrame = await s.OnMain(() => s.Host.FrameCount);
    }

    private Task NextFramesAsync(long from, int frames) =>
        s.UntilAsync("a few frames", () => s.Host.FrameCount >= from + frames, TimeSpan.FromMinutes(1));

    /// <summary>Where the pictures of the page go: the folder PERSON_PLAYS_PICTURES names, kept, or a folder of
    /// the temp folder of this run's own, dropped when the test passes.</summary>
    private readonly string pictures = Environment.GetEnvironmentVariable("PERSON_PLAYS_PICTURES") is { Length: > 0 } kept
        ? kept
        : Path.Combine(Path.GetTempPath(), "person-plays-" + Guid.NewGuid().ToString("N")[..8]);

    private int pictureCount;

    /// <summary>A picture of the page now, numbered in the order taken; its path.</summary>
    private async Task<string> ShootAsync(string name)
    {
        Directory.CreateDirectory(pictures);
        var path = Path.Combine(pictures, string.Create(CultureInfo.InvariantCulture, $"{++pictureCount:00}-{name}.png"));
        await page.ScreenshotAsync(new PageScreenshotOptions { Path = path });
        return path;
    }

    /// <summary>After a pass the pictures of a folder of its own go; those of a named folder stay.</summary>
    private void DropThePictures()
    {
        if (Environment.GetEnvironmentVariable("PERSON_PLAYS_PICTURES") is { Length: > 0 })
        {
            output.WriteLine($"pictures of the page in {pictures}");
        }
        else if (Directory.Exists(pictures))
        {
            Directory.Delete(pictures, recursive: true);
        }
    }

    /// <summary>The screen direction towards the next cell of a shortest walk to the goal cells, or straight at the
    /// place when none is found (or the hero is there).</summary>
    private static Vector2 Along(Func<FixVector2, bool> goal, Vector2 place)
    {
        var hero = GameData.battlePlayer!;
        var path = CellWalk.Walk(hero.logicPosition, goal);
        var next = path is { Count: > 0 } ? MapManager.GetPos(path[Math.Min(1, path.Count - 1)]) : new FixVector2(place.X * 0.2f, place.Y * 0.2f);
        return ScreenDirection(next - hero.logicPosition);
    }

    private static Vector2 Unit(Vector2 v) => v.LengthSquared() > 1e-6f ? Vector2.Normalize(v) : Vector2.Zero;

    // Eight ways.
    private static Vector2 Snap(Vector2 d)
    {
        var angle = MathF.Round(MathF.Atan2(d.Y, d.X) / (MathF.PI / 4)) * (MathF.PI / 4);
        return new Vector2(MathF.Cos(angle), MathF.Sin(angle));
    }

    /// <summary>A grid cell in cells.</summary>
    private static Vector2 Cell(FixVector2 grid) => new((float)grid.x, (float)grid.y);

    /// <summary>A world position in cells of the grid (a fifth of a world unit each), as the tables measure reach.</summary>
    private static Vector2 InCells(FixVector2 v) => new((float)v.x / 0.2f, (float)v.y / 0.2f);

    /// <summary>What the screen shows now, as a person playing the level takes it in.</summary>
    private Sight Look(uint world, uint subLevel)
    {
        var frame = s.Host.FrameCount;
        var cleared = MapManager.currWorld == world && MapManager.currSubLevel > subLevel && MapManager.sceneType is SceneType.Level or SceneType.Boss
            && GameData.battlePlayer != null && MainUI.Instance is { Node.ActiveInHierarchy: true } && !LoadingShown();
        var windows = WindowManager.Instance!;
        WindowAnswer? window = null;
        foreach (var key in windows.windowDic.Keys.Where(k => k != WindowKey.MainUI && windows.HasWindow(k)).ToList())
        {
            var node = windows.windowDic[key];
            if (key == WindowKey.LevelUpRewardView)
            {
                // No button but its boosts: the first one shown is taken.
                if (node.GetComponent<LevelUpRewardView>() is { content.ActiveInHierarchy: true } up && up.levelUpRewardItems.FirstOrDefault(i => i.Node.ActiveInHierarchy) is { } boost)
                {
                    window = new WindowAnswer(key, "the level-up reward's first boost", () => boost.Node);
                    break;
                }

                continue;
            }

            if (key == WindowKey.LevelRewardView && node.GetComponent<LevelRewardView>() is { } reward && reward.cancelBtn.Node.ActiveInHierarchy)
            {
                window = new WindowAnswer(key, "the level reward's cancel button", () => reward.cancelBtn.Node);
                break;
            }

            if (key != WindowKey.LevelResultView && FindOrNull(node, "closeBtn") is { ActiveInHierarchy: true } close)
            {
                window = new WindowAnswer(key, key + "'s close button", () => close);
                break;
            }
        }

        var hero = GameData.battlePlayer;
        var hud = MainUI.Instance;
        var inLevel = hero != null && hud is { Node.ActiveInHierarchy: true } && MapManager.allRoomList.Count > 0 && MapManager.sceneType is SceneType.Level or SceneType.Boss
            && !LoadingShown();
        if (!inLevel || cleared)
        {
            return new Sight(frame, cleared, !inLevel && window == null, window, false, default, [], 0, default, [], 0, 0, false, null);
        }

        var data = hero!.battleData;
        var at = InCells(hero.logicPosition);
        var room = data.mapRoom;
        var living = room != null && room.allUnits.TryGetValue(CampType.Monster, out var units) ? units.Where(m => !m.battleData.isDead).ToList() : [];
        var middle = room == null ? at : new Vector2(room.offsetX + (room.mapSizeX / 2f), room.offsetY + (room.mapSizeY / 2f));
        var elements = hud!.skillItems.Where(b => b.element != 0 && b.button.Node.ActiveInHierarchy).Select(b => b.element).ToList();
        var pickup = !hud.attackJoystick.Node.ActiveInHierarchy && (hud.pickupBtn.ActiveInHierarchy || hud.dialogBtn.ActiveInHierarchy);
        Vector2? goal = NextLevelDoor.doorList.FirstOrDefault(d => d.isOpen) is { } door
            ? InCells(door.logicPosition) + new Vector2(0.5f, 1.5f)
            : GameData.logicObjects.OfType<NextWorldDoor>().FirstOrDefault() is { isEnter: false } next ? InCells(next.logicPosition) : null;
        var busy = data.isForbid && window == null;
        return new Sight(frame, false, busy, window, data.isDead, at, [.. living.Select(m => InCells(m.logicPosition))], living.Sum(m => (long)m.battleData.currHp),
            middle, elements, data.currSpValue, data.spEnergy.Count > 0 ? data.spEnergy[0] : 0, pickup, goal)
        { Hp = data.currHp, MaxHp = data.maxHp, Room = room?.mapResName, Selected = GameData.elements.Count, Kills = Kills() };
    }

    private sealed record WindowAnswer(string Key, string What, Func<Node> Button);

    private sealed record Sight(long Frame, bool Cleared, bool Busy, WindowAnswer? Window, bool HeroDead, Vector2 Hero, List<Vector2> Monsters, long MonsterHp,
        Vector2 Middle, List<uint> Elements, uint Energy, uint Block, bool Pickup, Vector2? Goal)
    {
        public uint Hp { get; init; }

        public uint MaxHp { get; init; }

        public string? Room { get; init; }

        /// <summary>Monsters killed in the level so far.</summary>
        public long Kills { get; init; }

        /// <summary>Elements picked for the next cast.</summary>
        public int Selected { get; init; }

        public override string ToString() => string.Create(CultureInfo.InvariantCulture,
            $"frame {Frame}, room {Room}, hero at {Hero.X:0.0},{Hero.Y:0.0} hp {Hp}/{MaxHp}, energy {Energy}/{Block}, {Monsters.Count} monsters (hp {MonsterHp})"
            + $"{string.Concat(Monsters.Select(m => $" {m.X:0.0},{m.Y:0.0}"))}, window {Window?.Key ?? "none"}, busy {Busy}, pick-up {Pickup}, gate {(Goal is { } g ? $"{g.X:0.0},{g.Y:0.0}" : "shut")}");
    }
}
