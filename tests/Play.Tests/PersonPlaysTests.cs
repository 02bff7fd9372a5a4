using System.Numerics;
using Engine;
using Game.Battle;
using Game.Core;
using Game.Dungeon;
using Game.Net;
using Game.Sim;
using Game.Skills;
using Game.Shell;
using Game.Startup;
using Game.UI.Common;
using Game.UI.Events;
using Game.UI.Hud;
using Game.UI.Shop;
using Microsoft.Playwright;
using GameInfo = VlPb.GameInfo;
using Tests.Shared;
using Xunit.Abstractions;
using GameMode = VlPb.GameMode;

namespace Play.Tests;

/// <summary>A person's afternoon in the game, in a real browser and at a person's pace: every press is a click of the
/// page on what the screen shows, one at a time, each after the screen has answered the one before.</summary>
public sealed partial class PersonPlaysTests(ITestOutputHelper output)
{
    private PlaySession s = null!;
    private IPage page = null!;

    [Fact]
    public async Task APersonWatchesAnAdBuysInTheShopClearsTheFirstLevelDiesInTheSecondRevivesAndRetreats()
    {
        await using var session = await PlaySession.StartAsync();
        s = session;
        page = await s.OpenPageAsync();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        void Reached(string what) => output.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{clock.Elapsed.TotalSeconds:0} s: {what}"));

        // The town, under the announcement board that opens on entering it; a click on its close button.
        await s.UntilAsync("the town under the announcement board", () => WindowManager.Instance?.HasWindow(WindowKey.BoardCastView) == true
            && GameData.battlePlayer != null && MainUI.Instance is { Node.ActiveInHierarchy: true }, TimeSpan.FromMinutes(3), Windows);
        await ClickAsync("the board's close button", () => Find(Window(WindowKey.BoardCastView), "closeBtn"));
        await s.UntilAsync("the board to close", () => !WindowManager.Instance!.HasWindow(WindowKey.BoardCastView), state: Windows);

        Reached("the town");
        await TheDailyChestsAdAsync();
        Reached("the daily chest's ad watched");
        await AGoodOfTheShopAsync();
        Reached("the good bought");
        await EnterLevelOneOneAsync();
        Reached("in 1-1");

        // 1-1 with the two elements the town gave the hero, each on an element button a person can press; then the
        // person plays the level to its end: the cage's wave fought with those elements, the windows between
        // answered by their buttons, through the opened gate into 1-2.
        var carried = await s.OnMain(() => GameData.battleData!.elements.ToList());
        output.WriteLine($"the hero carries the elements {string.Join(", ", carried)}");
        Assert.Equal(2, carried.Count);
        foreach (var element in carried)
        {
            await ClickAsync($"the element button of {element}", () => MainUI.Instance!.skillItems.First(i => i.element == element && i.Node.ActiveInHierarchy).Node);
        }

        await ClearTheLevelAsync(1, 1);
        Assert.Contains("Battle: level result: cleared at 1-1", s.Errors, StringComparison.Ordinal);
        await CloseTheLevelRewardAsync();
        Reached("1-1 cleared, in 1-2");

        // In 1-2 the hero walks at the monsters until one hits it, then stands still until they have killed it; the
        // death screen counts down to the retreat.
        await WalkIntoTheMonstersAsync();
        await s.UntilAsync("the death screen", () => WindowManager.Instance!.HasWindow(WindowKey.LevelResultView), TimeSpan.FromMinutes(4),
            () => $"hero hp {GameData.battlePlayer?.battleData.currHp}; {Windows()}");
        Reached("the death screen");
        var deathScreen = await s.OnMain(() => Window(WindowKey.LevelResultView).GetComponent<LevelResultView>()!);
        var shownFirst = await s.OnMain(() => deathScreen.ticDown.Text);
        var tickets = await s.OnMain(() => NetProxy.gameInfo!.ReviveTicket);
        output.WriteLine($"death screen at countdown {shownFirst}, {tickets} revive tickets");

        // A person reads it first: the countdown has gone down by a second before Revive is pressed.
        await s.UntilAsync("a second of the countdown", () => deathScreen.ticDown.Text != shownFirst, TimeSpan.FromSeconds(30), () => deathScreen.ticDown.Text);
        Assert.True(await s.OnMain(() => WindowManager.Instance!.HasWindow(WindowKey.LevelResultView)), "The death screen retreated before Revive could be pressed.");
        await ClickAsync("Revive", () => deathScreen.revieBtn.Node);
        await s.UntilAsync("the hero back on its feet", () => GameData.battlePlayer is { battleData.isDead: false } && !WindowManager.Instance!.HasWindow(WindowKey.LevelResultView),
            TimeSpan.FromMinutes(1), () => $"dead {GameData.battlePlayer?.battleData.isDead}; {Windows()}");
        Assert.Equal(tickets - 1, await s.OnMain(() => NetProxy.gameInfo!.ReviveTicket));
        Assert.Equal(tickets - 1, ServerProfile().ReviveTicket);
        Reached("revived");

        // A retreat from the pause menu, confirmed, back to the town.
        await ClickAsync("the pause button", () => MainUI.Instance!.pauseBtn);
        await s.UntilAsync("the pause menu", () => WindowManager.Instance!.HasWindow(WindowKey.PauseView), state: Windows);
        await ClickAsync("the pause menu's retreat", () => Window(WindowKey.PauseView).GetComponent<PauseView>()!.logoutBtn.Node);
        await ConfirmAsync();
        await s.UntilAsync("the town after the retreat", () => MapManager.sceneType == SceneType.Home && GameData.battlePlayer != null
            && MainUI.Instance is { Node.ActiveInHierarchy: true } && !LoadingShown(), TimeSpan.FromMinutes(2), Windows);
        Reached("back in the town");
        await CloseWhatTheTownOpensAsync();

        // 1-1 again, once more with two elements from the town on buttons a person can press.
        await EnterLevelOneOneAsync();
        carried = await s.OnMain(() => GameData.battleData!.elements.ToList());
        output.WriteLine($"the hero carries the elements {string.Join(", ", carried)}");
        Assert.Equal(2, carried.Count);
        foreach (var element in carried)
        {
            await ClickAsync($"the element button of {element}", () => MainUI.Instance!.skillItems.First(i => i.element == element && i.Node.ActiveInHierarchy).Node);
        }

        await s.UntilAsync("the elements picked", () => GameData.elements.Count == 2, TimeSpan.FromSeconds(30), () => $"picked {string.Join(", ", GameData.elements)}");
        Reached("in 1-1 again");
        DropThePictures();
    }

    /// <summary>Kills of this level so far.</summary>
    private static long Kills() => GameData.battleData!.monsterKillsLevel.Sum(k => (long)k.KillNum);

    /// <summary>Where a person heads, as a direction on the screen: along the walkable cells towards the nearest
    /// monster that is out, or to the middle of the hero's room while none is; near once a monster is within the
    /// range.</summary>
    private static (bool Near, Vector2 Direction) Heading(float range)
    {
        var hero = GameData.battlePlayer!;
        var from = hero.logicPosition;
        var monster = GameData.logicObjects.OfType<ActorMonster>().Where(m => !m.battleData.isDead && m.drawnObject != null)
            .OrderBy(m => (float)(m.logicPosition - from).magnitude).FirstOrDefault();
        Func<FixVector2, bool> goal;
        FixVector2 aim;
        if (monster != null)
        {
            aim = monster.logicPosition;
            if ((float)(aim - from).magnitude <= range)
            {
                return (true, ScreenDirection(aim - from));
            }

            var at = MapManager.GetGrid(aim);
            goal = c => Fix64.Abs(c.x - at.x) <= Fix64.One && Fix64.Abs(c.y - at.y) <= Fix64.One;
        }
        else if (hero.battleData.mapRoom is { } room)
        {
            var middle = new FixVector2(room.offsetX + (room.mapSizeX / 2), room.offsetY + (room.mapSizeY / 2));
            aim = MapManager.GetPos(middle);
            goal = c => Fix64.Abs(c.x - middle.x) <= Fix64.One && Fix64.Abs(c.y - middle.y) <= Fix64.One;
        }
        else
        {
            return (false, Vector2.UnitY);
        }

        var path = CellWalk.Walk(from, goal);
        var next = path is { Count: > 0 } ? MapManager.GetPos(path[Math.Min(1, path.Count - 1)]) : aim;
        var towards = next - from;
        return (false, (float)towards.magnitude < 0.01f ? Vector2.UnitY : ScreenDirection(towards));
    }

    /// <summary>A direction of the world as the main camera shows it on the screen.</summary>
    private static Vector2 ScreenDirection(FixVector2 world)
    {
        var camera = CameraManager.Instance!.mainCamera;
        var at = GameData.battlePlayer!.drawnObject!.Position;
        var a = camera.WorldToScreenPoint(at);
        var b = camera.WorldToScreenPoint(at + new Vector3((float)world.x, (float)world.y, 0));
        var d = new Vector2(b.X - a.X, b.Y - a.Y);
        return d.Length() < 1e-4f ? Vector2.UnitY : Vector2.Normalize(d);
    }

    /// <summary>Holds the move stick in a direction for some frames, or until the condition holds, and lets go.</summary>
    private async Task HoldMoveStickAsync(Vector2 direction, int frames, Func<bool> until)
    {
        var knob = await s.OnMain(() => Center(MainUI.Instance!.moveJoystick.joystickPoint!));
        var (kx, ky) = await PlaySession.PagePointAsync(page, knob);
        await page.Mouse.MoveAsync(kx, ky);
        await page.Mouse.DownAsync();
        var (dx, dy) = await PlaySession.PagePointAsync(page, knob + (direction * 60f));
        await page.Mouse.MoveAsync(dx, dy, new MouseMoveOptions { Steps = 4 });
        var frame = await s.OnMain(() => s.Host.FrameCount);
        await s.UntilAsync("some walking or the goal", () => s.Host.FrameCount > frame + frames || until(), TimeSpan.FromMinutes(1));
        await page.Mouse.UpAsync();
    }

    /// <summary>Holds the move stick towards the nearest monster (the room's middle while none is out) until the hero is hit.</summary>
    private async Task WalkIntoTheMonstersAsync()
    {
        // A hit is hit points lower than the most seen here: the hero may come in from the last level already hurt
        // (and healing), so below its maximum says nothing of this level's monsters.
        var most = long.MinValue;
        bool Hurt()
        {
            var hp = (long)GameData.battlePlayer!.battleData.currHp;
            most = Math.Max(most, hp);
            return hp < most;
        }

        for (var step = 0; step < 240 && !await s.OnMain(Hurt); step++)
        {
            var (_, direction) = await s.OnMain(() => Heading(0f));
            await HoldMoveStickAsync(direction, 15, Hurt);
        }
    }

    /// <summary>The daily chest: its free claim, then its ad, after which the hero walks.</summary>
    private async Task TheDailyChestsAdAsync()
    {
        await ClickAsync("the daily chest button", () => MainUI.Instance!.dailyBtn);
        await s.UntilAsync("the daily chest", () => WindowManager.Instance!.HasWindow(WindowKey.DailyRewardView), state: Windows);
        var chest = await s.OnMain(() => Window(WindowKey.DailyRewardView).GetComponent<DailyRewardView>()!);
        var claims = await s.OnMain(() => NetProxy.gameInfo!.FreeDiamondCount);
        if (await s.OnMain(() => chest.dailyBtn.Node.ActiveInHierarchy))
        {
            await ClickAsync("the chest's free claim", () => chest.dailyBtn.Node);
            await s.UntilAsync("the free claim", () => NetProxy.gameInfo!.FreeDiamondCount == claims + 1, state: Windows);
            await CloseRewardsAsync();
            claims++;
        }

        await s.UntilAsync("the chest's ad button", () => chest.adsBtn.Node.ActiveInHierarchy, state: Windows);
        await ClickAsync("the chest's ad button", () => chest.adsBtn.Node);
        await s.UntilAsync("the claim the ad pays for", () => NetProxy.gameInfo!.FreeDiamondCount == claims + 1, TimeSpan.FromMinutes(1), Windows);
        Assert.Equal(claims + 1, ServerProfile().FreeDiamondCount);
        await CloseRewardsAsync();
        await ClickAsync("the chest's close button", () => chest.closeBtn.Node);
        await s.UntilAsync("the chest to close", () => WindowManager.Instance!.WindNum == 0, state: Windows);

        // The hero walks on a key held as a person holds it.
        var before = await s.OnMain(() => GameData.battlePlayer!.logicPosition);
        await page.Keyboard.DownAsync("d");
        await s.UntilAsync("the hero to walk", () => GameData.battlePlayer!.logicPosition != before, TimeSpan.FromSeconds(30),
            () => $"forbid {GameData.battlePlayer!.battleData.isForbid}, windows {WindowManager.Instance!.WindNum}; {Windows()}");
        await page.Keyboard.UpAsync("d");
    }

    /// <summary>Closes the pop-ups above the given window, each by its close (or OK) button.</summary>
    private async Task CloseTopWindowsAsync(string under)
    {
        for (var i = 0; i < 5; i++)
        {
            var top = await s.OnMain(() => WindowManager.Instance!.windowType1Keys.LastOrDefault());
            if (top == null || top == under)
            {
                return;
            }

            await ClickAsync(top + "'s close button", () => FindOrNull(Window(top), "closeBtn") ?? Find(Window(top), "okBtn"));
            await s.UntilAsync(top + " to close", () => !WindowManager.Instance!.HasWindow(top), state: Windows);
        }
    }

    /// <summary>One good of the shop (a privilege pack, which the stand-in game server grants and tells the client of), by
    /// a tap on its price, through the confirmation.</summary>
    private async Task AGoodOfTheShopAsync()
    {
        await ClickAsync("the shop button", () => MainUI.Instance!.shopBtn);
        await s.UntilAsync("the shop", () => WindowManager.Instance!.HasWindow(WindowKey.ShopView), state: Windows);
        bool Buyable(ShopItem i) => i.Node.ActiveInHierarchy && i.button.Node.ActiveInHierarchy && i.currShopVo is { Type: 3, CostType: 2 } v
            && v.Price <= DataManager.Diamond && OnScreen(i.itemPrice.Node);
        await s.UntilAsync("a good to buy with diamonds", () => s.Host.FindObjectsOfType<ShopItem>().Any(Buyable), state: () => Windows() + "; goods: "
            + string.Join("; ", s.Host.FindObjectsOfType<ShopItem>().Select(i => $"{i.currShopVo?.ShopId} type {i.currShopVo?.Type} active {i.Node.ActiveInHierarchy} price at {UiOrder.ScreenRect(i.itemPrice.Node)}")));
        var good = await s.OnMain(() => s.Host.FindObjectsOfType<ShopItem>().First(Buyable));
        var (price, diamonds, clientBefore, serverBefore) = await s.OnMain(() => (good.currShopVo!.Price, DataManager.Diamond, WithoutDiamonds(NetProxy.gameInfo!), WithoutDiamonds(ServerProfile())));
        output.WriteLine($"buying shop row {await s.OnMain(() => good.currShopVo!.ShopId)} for {price} of {diamonds} diamonds");

        await ClickAsync("the good's price", () => good.itemPrice.Node);
        await ConfirmAsync();
        await s.UntilAsync("the diamonds paid", () => DataManager.Diamond == diamonds - price, TimeSpan.FromMinutes(1), Windows);
        var server = ServerProfile();
        Assert.Equal(diamonds - price, server.DiamondCharge + server.DiamondReward);
        Assert.NotEqual(clientBefore, await s.OnMain(() => WithoutDiamonds(NetProxy.gameInfo!)));
        Assert.NotEqual(serverBefore, WithoutDiamonds(server));

        await CloseTopWindowsAsync(WindowKey.ShopView);
        await ClickAsync("the shop's close button", () => Find(Window(WindowKey.ShopView), "closeBtn"));
        await s.UntilAsync("the shop to close", () => WindowManager.Instance!.WindNum == 0, state: Windows);
    }

    /// <summary>Walks the hero by the move stick onto the story portal and enters 1-1 from the story window.</summary>
    private async Task EnterLevelOneOneAsync()
    {
        var (knob, hero, portal) = await s.OnMain(() =>
        {
            var camera = CameraManager.Instance!.mainCamera;
            var heroAt = camera.WorldToScreenPoint(GameData.battlePlayer!.drawnObject!.Position);
            var portalAt = camera.WorldToScreenPoint(s.Host.FindObjectOfType<EnterStory>()!.Node.Position);
            return (Center(MainUI.Instance!.moveJoystick.joystickPoint!), new Vector2(heroAt.X, heroAt.Y), new Vector2(portalAt.X, portalAt.Y));
        });
        var direction = Vector2.Normalize(portal - hero);
        var (kx, ky) = await PlaySession.PagePointAsync(page, knob);
        await page.Mouse.MoveAsync(kx, ky);
        await page.Mouse.DownAsync();
        for (var step = 1; step <= 6; step++)
        {
            var (dx, dy) = await PlaySession.PagePointAsync(page, knob + (direction * 15f * step));
            await page.Mouse.MoveAsync(dx, dy);
        }

        await s.UntilAsync("the story window, the hero on the portal", () => WindowManager.Instance!.HasWindow(WindowKey.StoryLevelView), TimeSpan.FromMinutes(1), Windows);
        await page.Mouse.UpAsync();
        await ClickAsync("the story window's enter button", () => Window(WindowKey.StoryLevelView).GetComponent<StoryLevelView>()!.enterBtn.Node);
        await s.UntilAsync("story level 1-1", () => GameData.gameMode == GameMode.Story && MapManager.currWorld == 1 && MapManager.currSubLevel == 1
            && MapManager.sceneType == SceneType.Level && GameData.battlePlayer != null && MainUI.Instance is { Node.ActiveInHierarchy: true } && !LoadingShown(),
            TimeSpan.FromMinutes(2), () => $"mode {GameData.gameMode}, {MapManager.currWorld}-{MapManager.currSubLevel}; {Windows()}");

        await CloseTheLevelRewardAsync();
    }

    /// <summary>A level may start with its reward window (a draw of this device), which stops the battle until it is
    /// closed: its cancel button.</summary>
    private async Task CloseTheLevelRewardAsync()
    {
        if (await s.OnMain(() => WindowManager.Instance!.HasWindow(WindowKey.LevelRewardView) || WindowManager.Instance.IsArriving(WindowKey.LevelRewardView)))
        {
            await s.UntilAsync("the level's reward window", () => WindowManager.Instance!.HasWindow(WindowKey.LevelRewardView)
                && Window(WindowKey.LevelRewardView).GetComponent<LevelRewardView>()!.cancelBtn.Node.ActiveInHierarchy, state: Windows);
            await ClickAsync("the level reward's cancel button", () => Window(WindowKey.LevelRewardView).GetComponent<LevelRewardView>()!.cancelBtn.Node);
            await s.UntilAsync("the level's reward window to close", () => !WindowManager.Instance!.HasWindow(WindowKey.LevelRewardView), state: Windows);
        }
    }

    /// <summary>The pop-ups a town entry may bring (the board, a pushed offer): each closed by its close button.</summary>
    private async Task CloseWhatTheTownOpensAsync()
    {
        for (var i = 0; i < 5; i++)
        {
            var open = await s.OnMain(() => WindowManager.Instance!.windowType1Keys.LastOrDefault());
            if (open == null)
            {
                return;
            }

            var close = await s.OnMain(() => FindOrNull(Window(open), "closeBtn"));
            if (close == null)
            {
                await s.OnMain(() =>
                {
                    WindowManager.Instance!.CloseWindow(open);
                    return true;
                });
            }
            else
            {
                await ClickAsync(open + "'s close button", () => close);
            }

            await s.UntilAsync(open + " to close", () => !WindowManager.Instance!.HasWindow(open), state: Windows);
        }
    }

    /// <summary>Closes the rewards window when a grant opened it.</summary>
    private async Task CloseRewardsAsync()
    {
        if (await s.OnMain(() => WindowManager.Instance!.HasWindow(WindowKey.ItemRewardView)))
        {
            await ClickAsync("the rewards window's close button", () => Window(WindowKey.ItemRewardView).GetComponent<ItemRewardView>()!.closeBtn.Node);
            await s.UntilAsync("the rewards window to close", () => !WindowManager.Instance!.HasWindow(WindowKey.ItemRewardView), state: Windows);
        }
    }

    /// <summary>The OK of the confirmation dialog.</summary>
    private async Task ConfirmAsync()
    {
        await s.UntilAsync("the confirmation", () => WindowManager.Instance!.HasWindow(WindowKey.MakeSureView), state: Windows);
        await ClickAsync("the confirmation's OK", () => Find(Window(WindowKey.MakeSureView), "okBtn"));
        await s.UntilAsync("the confirmation to close", () => !WindowManager.Instance!.HasWindow(WindowKey.MakeSureView), state: Windows);
    }

    /// <summary>A click of the page at the centre of a node, after checking that a touch there reaches it.</summary>
    private async Task ClickAsync(string what, Func<Node> target)
    {
        var (at, takes, taker) = await s.OnMain(() =>
        {
            var node = target();
            var c = Center(node);
            var component = UiPointer.TargetAt(s.Host, c);
            return (c, component != null && (component.Node == node || IsAbove(component.Node, node) || IsAbove(node, component.Node)), component?.Node.Path);
        });
        Assert.True(takes, $"A touch on {what} at {at} lands on {taker ?? "nothing"}.");
        var (x, y) = await PlaySession.PagePointAsync(page, at);
        await page.Mouse.ClickAsync(x, y, new MouseClickOptions { Delay = 80 });
    }

    private static bool IsAbove(Node upper, Node node)
    {
        for (var n = node.Parent; n != null; n = n.Parent)
        {
            if (n == upper)
            {
                return true;
            }
        }

        return false;
    }

    private GameInfo ServerProfile() => s.DevServer!.Game!.Accounts.ProfileOf(NetProxy.userId)!;

    private static GameInfo WithoutDiamonds(GameInfo profile)
    {
        var copy = profile.Clone();
        copy.DiamondCharge = 0;
        copy.DiamondReward = 0;
        return copy;
    }

    private bool LoadingShown() => s.Host.FindObjectsOfType<Loading>(includeInactive: true).FirstOrDefault() is { Node.ActiveInHierarchy: true };

    private static bool OnScreen(Node node)
    {
        var r = UiOrder.ScreenRect(node);
        return r.Width > 0 && r.X >= 0 && r.Y >= 0 && r.X + r.Width <= 1280 && r.Y + r.Height <= 720;
    }

    private static Node Window(string key) => WindowManager.Instance!.windowDic[key];

    private static string Windows() =>
        "open windows: " + string.Join(", ", WindowManager.Instance?.windowDic.Keys.Where(k => WindowManager.Instance.HasWindow(k)) ?? []);

    private static Node Find(Node under, string name) =>
        FindOrNull(under, name) ?? throw new InvalidOperationException($"No node {name} under {under.Name}.");

    private static Node? FindOrNull(Node under, string name) =>
        under.Name == name ? under : under.Children.Select(c => FindOrNull(c, name)).FirstOrDefault(n => n != null);

    private static Vector2 Center(Node node)
    {
        var r = UiOrder.ScreenRect(node);
        return new Vector2(r.X + (r.Width / 2), r.Y + (r.Height / 2));
    }
}
