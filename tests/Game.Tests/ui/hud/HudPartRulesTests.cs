/*
 * Puts the game's static state on one side of a rule's edge, makes the HUD read it again and
 * compares which nodes are active. The refresh comes either from an event followed by a step, or
 * from Reshow, which turns the whole screen off and on. The state must be complete before that
 * refresh, because the constructor has already shown and stepped the screen once with the
 * fixture's defaults. The cases for town characters call ProcessEvent instead and judge the result
 * by the entries it adds to the window history or by the toasts it raises.
 */
using Engine;
using Game.Battle;
using Game.Config;
using Game.Core;
using Game.Dungeon;
using Game.Net;
using Game.Shell;
using Game.Tests.Battle.Actors;
using Game.UI.Hud;
using VlPb;

namespace Game.Tests.UI.Hud;

/// <summary>The rules of the parts the battle screen is made of (counters, privilege and blessing icons, the task
/// badge, the side menu, the boss bars and the town characters' functions), each case a rule's edge.</summary>
public sealed class HudPartRulesTests : GameTest
{
    private readonly HudFixture f;

    public HudPartRulesTests()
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
    /// Looked up at each use and not kept in a field, so a case edits the object NetProxy holds at
    /// that moment. It must exist by then, which the fixture sees to in the constructor.
    /// </summary>
    private static GameInfo P => NetProxy.gameInfo!;

    /// <summary>
    /// Makes the screen run its opening rules again. The node goes off first so that switching it
    /// on is a real change, and the step lets the screen update before the assertions read it.
    /// </summary>
    private void Reshow()
    {
        f.ui.Node.SetActive(false);
        f.ui.Node.SetActive(true);
        f.Step();
    }

    /// <summary>Which counters show, in the order tickets (four), diamonds, energy, coins, element energy.</summary>
    [Theory]
    [InlineData(SceneType.Home, GameMode.Roguelike, "1111 1 1 0 0")]
    [InlineData(SceneType.Level, GameMode.Roguelike, "0000 0 0 1 1")]
    [InlineData(SceneType.Level, GameMode.Story, "0000 1 0 1 0")]
    [InlineData(SceneType.MultBattle, GameMode.Roguelike, "0000 0 0 0 0")]
    [InlineData(SceneType.Boss, GameMode.Story, "0000 1 0 1 0")]
    public void TheCountersShowByTheSceneAndTheGameMode(SceneType scene, GameMode mode, string shown)
    {
        MapManager.sceneType = scene;
        GameData.gameMode = mode;
        Reshow();

        // Reads the node's own flag, not its visibility in the hierarchy, so a hidden parent would
        // not turn a 1 into a 0.
        static char S(Node n) => n.ActiveSelf ? '1' : '0';
        var u = f.ui;
        // One string compares the whole row at once. A story level, for example, gives "0000 1 0 1
        // 0": no tickets, diamonds, no energy, coins, no element energy.
        Assert.Equal(shown, $"{S(u.mealTickObj)}{S(u.elemTickObj)}{S(u.reviveTicketObj)}{S(u.resetTicketObj)} {S(u.diamondObj)} {S(u.energyObj)} {S(u.coinObj)} {S(u.elementObj)}");
    }

    /// <summary>The free-revive icon dims once the run's free revives reach "84" (a tuning value of 0 never dims), and
    /// never in the town.</summary>
    [Theory]
    [InlineData(SceneType.Level, "2", 1u, 1f)]
    [InlineData(SceneType.Level, "2", 2u, 0.3f)]
    [InlineData(SceneType.Level, "0", 5u, 1f)]
    [InlineData(SceneType.Home, "2", 2u, 1f)]
    public void TheFreeReviveIconDimsOnceTheRunHasUsedItsFreeRevives(SceneType scene, string limit, uint used, float alpha)
    {
        ActorWorld.Param("84", limit);
        // Only privilege 101 is granted. It brings up the free-revive icon and leaves the altar
        // icon hidden, which the last assertion relies on.
        P.PrivilegeInfo.Add(new PrivilegeInfo { BuffId = 101 });
        MapManager.sceneType = scene;
        f.hero.battleData.reviveByFree = used;

        EventSystem.DispatchEvent(EventType.UpdateVip);
        f.Step();

        Assert.True(f.ui.freeRevive.Node.ActiveSelf);
        // With a limit of 2, one used revive leaves the alpha at 1 and the second brings it to
        // 0.3, so the comparison includes the limit itself. Dimming changes only the colour; the
        // icon stays active.
        Assert.Equal(alpha, f.ui.freeRevive.Color.A);
        Assert.False(f.ui.freeAltar.Node.ActiveSelf); // a privilege the account lacks hides its icon
    }

    /// <summary>
    /// Blessings 101 and 104 are both of type 1 and share one icon, while 102 is of type 4, hence
    /// "1 0 1". Type 3 alone lights none of the three.
    /// </summary>
    [Theory]
    [InlineData(SceneType.Level, "101 102 104", "1 0 1")]
    [InlineData(SceneType.Level, "103", "0 0 0")]
    [InlineData(SceneType.MultBattle, "101 102 104", "0 0 0")]
    public void EachBlessingTypeOfTheRunShowsItsIconOutsideAMatch(SceneType scene, string blessings, string shown)
    {
        foreach (var (id, type) in new[] { (101u, 1u), (102u, 4u), (103u, 3u), (104u, 1u) })
        {
            // The run stores only blessing ids; the type that selects the icon is found in this
            // table, so the rows must be in place before the event.
            BlessBuffCFG.items[TableKey.Of(id)] = new BlessBuffVo { BuffId = id, Type = type };
        }

        MapManager.sceneType = scene;
        f.hero.battleData.blessBuffIds.AddRange(blessings.Split(' ').Select(uint.Parse));
        // This event refreshes the blessing icons, although its name speaks of food.
        EventSystem.DispatchEvent(EventType.FoodEffectShow);
        f.Step();

        Assert.Equal(shown, string.Join(' ', new[] { f.ui.bless1, f.ui.bless2, f.ui.bless3 }.Select(i => i.Node.ActiveSelf ? 1 : 0)));
    }

    [Theory]
    [InlineData("task", true)]
    [InlineData("daily", true)]
    [InlineData("weekly", true)]
    [InlineData("none", false)]
    public void TheTaskBadgeShowsWhileATaskOrALivenessRewardWaits(string finished, bool shown)
    {
        // At most one of the three sources is finished in each case, so each is shown to light the
        // badge by itself.
        P.LivenessTaskList.Add(new LivenessTask { TaskStatus = finished == "task" ? LivenessTaskStatus.Finish : LivenessTaskStatus.UnFinish });
        P.DailyLivenessRewardList.Add(new DailyLivenessReward { RewardStatus = finished == "daily" ? LivenessTaskStatus.Finish : LivenessTaskStatus.UnFinish });
        // The weekly reward's other state is GainReward, not UnFinish: a reward already collected
        // must not keep the badge lit.
        P.WeeklyReward = new WeeklyLivenessReward { RewardStatus = finished == "weekly" ? LivenessTaskStatus.Finish : LivenessTaskStatus.GainReward };

        EventSystem.DispatchEvent(EventType.UpdateTaskTip);
        f.Step();

        Assert.Equal(shown, f.ui.taskCountObj.ActiveSelf);
    }

    [Theory]
    [InlineData(SceneType.Home, 1u, true)]
    [InlineData(SceneType.Home, 0u, false)]
    [InlineData(SceneType.Home, 2u, false)]
    [InlineData(SceneType.Level, 1u, false)]
    public void TheRebateButtonShowsInTheTownWhileItsSwitchRowIsOne(SceneType scene, uint switchValue, bool shown)
    {
        // The switch is an exact match on 1, not a test for non-zero: the value 2 hides the button
        // just as 0 does. The row is read when the screen reopens, so it goes in before Reshow.
        FunctionLockCFG.items["12"] = new FunctionLockVo { FunctionType = 12, ParamValue1 = switchValue };
        MapManager.sceneType = scene;
        Reshow();

        Assert.Equal(shown, f.ui.chargeRebateBtn.ActiveSelf);
    }

    [Theory]
    [InlineData(4u, true)]
    [InlineData(5u, false)]
    public void TheShareButtonShowsWhileTheSharesStayBelowTheirLimit(uint shares, bool shown)
    {
        // Sharing has to be open as well; with it set, the two cases differ only in the count. 4
        // is the last count that shows the button and 5 the first that hides it.
        VersionManager.version.openShare = true;
        P.ShareCount = shares;
        MapManager.sceneType = SceneType.Home;
        Reshow();

        Assert.Equal(shown, f.ui.shareBtn.ActiveSelf);
    }

    [Theory]
    [InlineData(SceneType.Boss, true)]
    [InlineData(SceneType.Level, false)] // a story mini-boss room drives the first bar only
    public void TheSecondBossBarShowsItsOwnNumbersInTheBossSceneOnly(SceneType scene, bool shown)
    {
        MapManager.sceneType = scene;
        GameData.gameMode = GameMode.Story;
        // The room is a mini-boss room in both cases, so the level case fails to show the second
        // bar because of its scene and not for want of a boss.
        f.hero.battleData.mapRoom = new MapRoom { roomType = (uint)RoomType.MiniBoss };
        // Hit point numbers appear only with an accessory of group 123; without it the text check
        // below could not tell the scenes apart.
        f.hero.battleData.accessorys.Add(ActorWorld.Accessory(40123, AccessroyType.None, group: 123));

        EventSystem.DispatchEvent(EventType.UpdateBoss2Hp, new BossHpData(false, 45, 90));
        f.Step();

        Assert.Equal(shown, f.ui.boss2Hp.Node.ActiveSelf);
        // Outside the boss scene the text must not even be written, so the event has to be ignored
        // as a whole and not just hidden.
        Assert.Equal(shown, f.ui.boss2HpNum.Text == "45/90");
        Assert.False(f.ui.bossHp.Node.ActiveSelf);
        // The two bars have separate events, so an update of the second must leave the first one's
        // node and text alone.
        Assert.NotEqual("45/90", f.ui.bossHpNum.Text);
    }

    /// <summary>Each town character opens its own window.</summary>
    [Theory]
    [InlineData(NpcEventType.ItemView, "ItemView")]
    [InlineData(NpcEventType.Monster, "MonsterView")]
    [InlineData(NpcEventType.BoardCast, "BoardCastView")]
    [InlineData(NpcEventType.Shop, "ShopView")]
    [InlineData(NpcEventType.Mail, "MailView")]
    [InlineData(NpcEventType.Newspaper, "NewspaperView")]
    [InlineData(NpcEventType.AltarBlessElement, "ChooseElementView")]
    [InlineData(NpcEventType.Credits, "CreditsView")]
    [InlineData(NpcEventType.Skill, "SkillView")]
    [InlineData(NpcEventType.StoryPiece, "StoryPieceView")]
    [InlineData(NpcEventType.Honor, "HonorView")]
    [InlineData(NpcEventType.Rank, "RankView")]
    [InlineData(NpcEventType.Talent, "FunctionLockedView")] // the talent function is not open
    [InlineData(NpcEventType.Emoji, "EmojiManagerView")]
    [InlineData(NpcEventType.Food, "FoodView")]
    [InlineData(NpcEventType.Package, "PackageView")]
    [InlineData(NpcEventType.OptionalBoxView, "OptionalBoxView")]
    public void EachTownCharacterOpensItsOwnWindow(NpcEventType function, string window)
    {
        f.hero.battleData.sceneEventType = SceneEventType.NpcEvent;
        // ProcessEvent takes the character's function from the first parameter value, so the enum
        // is stored as a plain number.
        f.hero.battleData.sceneEventParamValues = [(uint)function];
        // The history may already hold entries from the screen's start. Counting them first lets
        // the check skip them and look only at what this call adds.
        var seen = WindowManager.Instance!.History.Count;

        f.ui.ProcessEvent();
        f.Step();

        // Entries for closed windows are passed over, and First throws if nothing was opened, so a
        // function without a window fails here too.
        Assert.Equal("open:" + window, WindowManager.Instance.History.Skip(seen).First(r => r.Open).ToString());
    }

    [Theory]
    [InlineData(NpcEventType.FunnyTask, "210771")]
    [InlineData(NpcEventType.Activity, "210625")]
    public void ACharacterWithNothingToOfferSaysSoAndOpensNothing(NpcEventType function, string text)
    {
        var toasts = new List<string?>();
        // The listener is added before ProcessEvent, or the toast would be missed. A payload of
        // another type is recorded as null and so breaks the comparison below.
        EventSystem.AddEvent(EventType.ShowMsg, e => toasts.Add((e.data as ShowMsgData)?.Text));
        f.hero.battleData.sceneEventType = SceneEventType.NpcEvent;
        f.hero.battleData.sceneEventParamValues = [(uint)function];
        var seen = WindowManager.Instance!.History.Count;

        f.ui.ProcessEvent();
        f.Step();

        // Comparing the whole list demands exactly one toast with this text, so a repeated message
        // fails as well.
        Assert.Equal([LanguageManager.GetText(text)], toasts);
        Assert.DoesNotContain(WindowManager.Instance.History.Skip(seen), r => r.Open);
    }
}
