/*
 * Checks the battle screen's rules by three routes: static methods called with plain numbers,
 * events dispatched to the screen, and button handlers called directly. Event tests set the scene,
 * mode and the hero's battleData first, dispatch, then step the fixture before reading nodes.
 * Handler tests watch what goes out, either through listeners added beforehand or through
 * f.Commands(), which returns the commands sent. Where a body asserts without a step, the effect
 * has to be immediate. The hero holds elements 1 and 2, which decides the element tip cases.
 */
using Engine;
using Game.Battle;
using Game.Config;
using Game.Dungeon;
using Game.Net;
using Game.SceneObjects;
using Game.Tests.Battle.Actors;
using Game.UI.Hud;
using VlPb;

namespace Game.Tests.UI.Hud;

/// <summary>The battle screen's own rules: counters, badges, boss bars, ping icons, the side menu and the
/// interaction prompt and button.</summary>
public sealed class HudScreenTests : GameTest
{
    private readonly HudFixture f;

    public HudScreenTests()
    {
        f = new HudFixture(1, 2);
        f.Step();
    }

    public override void Dispose()
    {
        f.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Below 100 is good, 100 to 499 medium, and 500 upwards bad; each pair of rows sits on either
    /// side of a border.
    /// </summary>
    [Theory]
    [InlineData(99u, true, false, false)]
    [InlineData(100u, false, true, false)]
    [InlineData(499u, false, true, false)]
    [InlineData(500u, false, false, true)]
    public void ThePingPicksOneQualityIcon(uint ping, bool good, bool medium, bool bad)
    {
        // The icons belong to multiplayer only, so without this flag none of the three would show.
        // The time is passed in, which keeps the test independent of the clock.
        NetProxy.isMultPlayer = true;
        NetProxy.pingValue = ping;
        f.ui.UpdatePing(new DateTime(2026, 5, 1, 12, 0, 0, DateTimeKind.Utc));
        Assert.Equal([good, medium, bad], new[] { f.ui.net1.ActiveSelf, f.ui.net2.ActiveSelf, f.ui.net3.ActiveSelf });
    }

    [Fact]
    public void ASinglePlayerRunShowsNoQualityIconAndSendsNoPing()
    {
        // The list is static and the constructor has already stepped the screen, so it is emptied
        // to judge only the three steps below.
        GameTest.Outside.Sent.Clear();
        f.Step(3);
        Assert.False(f.ui.net1.ActiveSelf || f.ui.net2.ActiveSelf || f.ui.net3.ActiveSelf);
        Assert.DoesNotContain(GameTest.Outside.Sent, s => s.Id == (int)VlPb.MsgHead.MsgIdPingCcC2S);
    }

    /// <summary>
    /// With ads on, a privileged account has 5 - used claims left and any other account one fewer:
    /// at 3 used that is 2 against 1. When nothing is left the result is null, never "0", so that
    /// no badge is drawn.
    /// </summary>
    [Theory]
    [InlineData(3u, false, true, "1")]
    [InlineData(3u, true, true, "2")]
    [InlineData(4u, true, true, "1")]
    [InlineData(4u, false, true, null)]
    [InlineData(5u, true, true, null)]
    [InlineData(0u, true, false, "1")] // ads off: one claim at most, with the privilege
    [InlineData(0u, false, false, null)]
    public void TheDailyClaimsBadgeCountsWhatIsLeft(uint used, bool privileged, bool adsOn, string? shown) =>
        Assert.Equal(shown, MainUI.DailyClaimsBadge(used, 5, privileged, adsOn));

    [Theory]
    [InlineData(50u, 0u, 0.5f)]
    [InlineData(100u, 1u, 0f)]
    [InlineData(200u, 1u, 0.5f)]
    [InlineData(700u, 3u, 1f)]
    public void TheStoryLevelWalksTheExperienceRows(uint exp, uint level, float fill)
    {
        // ExpNum is the running total needed for a level, not the cost of that step. 200 is past
        // 100 and halfway to 300, so level 1 with (200 - 100) / (300 - 100) = 0.5. Beyond the last
        // row, 700 stays at level 3 with a full bar.
        ExpCFG.items.AddRange([new ExpVo { Level = 1, ExpNum = 100 }, new ExpVo { Level = 2, ExpNum = 300 }, new ExpVo { Level = 3, ExpNum = 600 }]);
        Assert.Equal((level, fill), CountersPanel.ExpLevel(exp));
    }

    [Theory]
    [InlineData(SceneType.Boss, GameMode.Roguelike, 0u, false, true)]
    [InlineData(SceneType.Level, GameMode.Story, 9u, false, true)] // a story mini-boss room drives the first bar
    [InlineData(SceneType.Level, GameMode.Roguelike, 9u, false, false)]
    [InlineData(SceneType.Boss, GameMode.Roguelike, 0u, true, true)]
    [InlineData(SceneType.Level, GameMode.Story, 9u, true, false)] // the second bar: the boss scene only
    public void TheBossBarsCountInTheBossSceneAndStoryMiniBossRooms(SceneType scene, GameMode mode, uint roomType, bool second, bool shown)
    {
        MapManager.sceneType = scene;
        GameData.gameMode = mode;
        f.hero.battleData.mapRoom = new MapRoom { roomType = roomType };
        // Each bar listens to its own event, so the flag chooses the event here and the matching
        // bar below.
        EventSystem.DispatchEvent(second ? EventType.UpdateBoss2Hp : EventType.UpdateBossHp, new BossHpData(false, 30, 60));
        f.Step();
        var bar = second ? f.ui.boss2Hp : f.ui.bossHp;
        Assert.Equal(shown, bar.Node.ActiveSelf);
        // 30 of 60 fills half. A bar that must stay hidden also keeps a fill of 0, which shows
        // that the event was ignored and not merely drawn out of sight.
        Assert.Equal(shown ? 0.5f : 0f, bar.currFillCount);
    }

    [Theory]
    [InlineData(true, 1u, 1u, true, false)] // a banner's full bar: the numbers never read; none shown even with the accessory
    [InlineData(false, 0u, 60u, false, false)] // hit points 0 hide the bar
    [InlineData(false, 30u, 60u, true, true)]
    [InlineData(false, 30u, 60u, false, false)]
    public void TheFullFlagIsReadBeforeTheNumbers(bool full, uint hp, uint max, bool accessory, bool numbers)
    {
        MapManager.sceneType = SceneType.Boss;
        if (accessory)
        {
            // The numbers need an accessory of group 123. The last two cases differ only in this,
            // and the bar itself shows in both.
            f.hero.battleData.accessorys.Add(ActorWorld.Accessory(40123, AccessroyType.None, group: 123));
        }

        EventSystem.DispatchEvent(EventType.UpdateBossHp, new BossHpData(full, hp, max));
        f.Step();
        // A set full flag shows the bar whatever the numbers say; otherwise hit points of 0 hide
        // it.
        Assert.Equal(full || hp != 0, f.ui.bossHp.Node.ActiveSelf);
        Assert.Equal(numbers, f.ui.bossHpNum.Node.ActiveSelf);
        if (numbers)
        {
            Assert.Equal("30/60", f.ui.bossHpNum.Text);
        }
    }

    [Fact]
    public void WorldKeyIconsAreMadeAsNeededAndReused()
    {
        // Replaces the account's keys, refreshes the screen and returns how many icons exist,
        // whether shown or not.
        int Made(params uint[] keys)
        {
            NetProxy.gameInfo!.WorldKeys.Clear();
            NetProxy.gameInfo.WorldKeys.AddRange(keys);
            EventSystem.DispatchEvent(EventType.UpdateWorldKey);
            f.Step();
            return f.ui.counters.keyIcons.Count;
        }

        Assert.Equal(3, Made(1, 2, 3));
        // One key after three leaves the count at 3: surplus icons are kept, not destroyed. The
        // next call then needs only a single new one for its fourth key.
        Assert.Equal(3, Made(1));
        Assert.Equal(4, Made(1, 2, 3, 4));
    }

    [Fact]
    public void ACollapsedSideMenuStaysCollapsedWhenTheScreenReopens()
    {
        MapManager.sceneType = SceneType.Home;
        f.ui.CloseBtns();
        // The collapse must outlive the screen being disabled. If opening reset the menu, the shop
        // and close buttons would be active again here.
        f.ui.Node.SetActive(false);
        f.ui.Node.SetActive(true);
        Assert.True(f.ui.openBtn.ActiveSelf);
        Assert.False(f.ui.closeBtn.ActiveSelf || f.ui.shopBtn.ActiveSelf);
        f.ui.OpenBtns();
        Assert.True(f.ui.shopBtn.ActiveSelf && f.ui.closeBtn.ActiveSelf);
    }

    [Fact]
    public void AnOfferWhileTheAttackIsHeldDropsTheMarkerAndKeepsTheButtons()
    {
        var drop = new DropItem { itemVo = new ItemVo { Id = 20004, Type = 2, SubType = 4 }, dropNum = 1 };
        // The first offer arrives while the hero is idle, so it sets both the pickup button and
        // the marker that the second half looks at.
        f.hero.battleData.sceneEventType = SceneEventType.EnterNextWorld;
        f.hero.battleData.actionItem = drop;
        EventSystem.DispatchEvent(EventType.ActionEvent);
        f.Step();
        Assert.True(f.ui.pickupBtn.ActiveSelf);
        Assert.NotNull(f.ui.prompt.interactEffect_);

        // Held only from here on. The second offer still removes the old marker, but the buttons
        // are not switched: pickup stays from the first offer and the dialog button for TalkBoss
        // does not appear.
        f.hero.attackState = true;
        f.hero.battleData.sceneEventType = SceneEventType.TalkBoss;
        EventSystem.DispatchEvent(EventType.ActionEvent);
        f.Step();
        Assert.Null(f.ui.prompt.interactEffect_);
        Assert.True(f.ui.pickupBtn.ActiveSelf);
        Assert.False(f.ui.dialogBtn.ActiveSelf);
    }

    [Fact]
    public void TheInteractionButtonSendsTheInteractCommandAndClearsTheOfferAtOnce()
    {
        f.hero.battleData.sceneEventType = SceneEventType.PickUp;
        var payloads = new List<object?>();
        // Added before the call so that the dispatch is caught. Without a step in between, the
        // single None payload proves that the offer is cleared inside ProcessEvent and does not
        // wait for a reply.
        EventSystem.AddEvent(EventType.ActionEvent, e => payloads.Add(e.data));
        f.ui.ProcessEvent();
        Assert.Equal(["131 "], f.Commands());
        Assert.Equal(SceneEventType.None, Assert.Single(payloads));
    }

    [Fact]
    public void ATownCharacterWithoutAFunctionOnlyClosesItsBubble()
    {
        f.hero.battleData.sceneEventType = SceneEventType.NpcEvent;
        // This function has no window of its own, so the only outcome is a single close request to
        // the dialogue, and no command is sent, unlike a pickup.
        f.hero.battleData.sceneEventParamValues = [(uint)NpcEventType.ItemCharge];
        var dialogue = new List<object?>();
        EventSystem.AddEvent(EventType.ShowDialogue, e => dialogue.Add(e.data));
        f.ui.ProcessEvent();
        f.Step();
        Assert.Equal(ShowDialogueData.Close, Assert.Single(dialogue));
        Assert.Empty(f.Commands());
    }

    [Theory]
    [InlineData(false, 5u, true)]
    [InlineData(false, 2u, false)] // an element the hero holds: no tip
    [InlineData(true, 5u, true)]
    [InlineData(true, 1u, false)]
    public void AnElementOnOfferThatTheHeroLacksShowsTheElementTip(bool altar, uint element, bool tip)
    {
        // The two kinds of offer name their element in different places. A drop carries it as the
        // item's SubType; the altar's item has none, so its element must come from StoryPrice in
        // the ItemUse row below.
        LogicObject offer = altar
            ? new SceneFuncAltarItem { itemVo = new ItemVo { Id = 20100 } }
            : new DropItem { itemVo = new ItemVo { Id = 20100, Type = 2, SubType = element }, dropNum = 1 };
        ItemUseCFG.items["20100"] = new ItemUseVo { Id = 20100, Price = 2, StoryPrice = element };
        offer.drawnObject = new Node("offer");
        f.hero.battleData.sceneEventType = altar ? SceneEventType.AltarEvent : SceneEventType.PickUp;
        f.hero.battleData.actionItem = offer;
        EventSystem.DispatchEvent(EventType.ActionEvent);
        f.Step();
        // The tip depends on the element alone: 5 is not held and shows it for both kinds, while 1
        // and 2 are held and do not.
        Assert.Equal(tip, f.ui.elementTip.Node.ActiveSelf);
        Assert.Equal(!altar, f.ui.mainTip.msg1.ActiveSelf); // a drop also names itself on the tip line
    }
}
