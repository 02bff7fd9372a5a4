/*
 * Covers both ends of a player's command: the LockStepUtil builders that write it and
 * CheckLockStepInfo, which applies it. What a builder writes is read back from the queue of the
 * current frame or, in a match, from the messages recorded in GameTest.Outside. For the applying
 * end, Apply hands a command straight to CheckLockStepInfo, and the test then reads the heroes'
 * state. Hero 1 is the local player and hero 2 a peer, because a revive, a leave or a kick has
 * different effects on the two.
 */
using Engine;
using Game.Battle;
using Game.Config;
using Game.Core;
using Game.Dungeon;
using Game.Net;
using Game.SceneObjects;
using Game.Shell;
using Game.UI.Common;
using Game.UI.Hud;
using VlPb;

namespace Game.Tests.Sim;

public sealed class LockStepTests : GameTest
{
    private readonly TestHero me;
    private readonly TestHero other;

    // The shell's window manager and resource loader live on an engine host.
    private readonly Game.Tests.Core.ResourceFixture shell;

    /// <summary>How often the step after a cleared level ran: each one reports its analytics event.</summary>
    private static int NextLevelSteps() => GameTest.Outside.Events.Count(e => e.Name.Contains("通过关卡:", StringComparison.Ordinal));

    public LockStepTests()
    {
        shell = new Game.Tests.Core.ResourceFixture();
        NetProxy.userId = 1;
        me = new TestHero(1, "me");
        other = new TestHero(2, "Bob");
        // Builders file under this number in single player, and Queued reads the same one, so a
        // test that moves it between building and reading would look in the wrong place.
        GameLogic.gameLogicFrame = 5;
    }

    public override void Dispose()
    {
        shell.Dispose();
        base.Dispose();
    }

    private static LockInfo Command(uint uid, LockStepType type, params int[] paras) => Monsters.SteppedFight.Command(uid, type, paras);

    /// <summary>
    /// Runs no logic frame: the command takes effect at once, nothing passes through the queue and
    /// the frame number stays as it is.
    /// </summary>
    private static void Apply(uint uid, LockStepType type, params int[] paras) => LockStepUtil.CheckLockStepInfo(Command(uid, type, paras));

    /// <summary>
    /// A copy of the commands filed for the frame about to run, in the order they were built.
    /// </summary>
    private static List<LockInfo> Queued() => [.. GameData.lockStepInfos[GameLogic.gameLogicFrame].Info];

    /// <summary>
    /// Directions are filed in thousandths and cut toward zero: 0.7071 becomes 707, and -0.0009
    /// becomes 0, not -1. Filing also raises the newest known frame from 0 to 5, the frame the
    /// commands are for, and sends nothing.
    /// </summary>
    [Fact]
    public void BuildersFileCommandsForTheNextFrameInSinglePlayer()
    {
        GameLogic.gameLogicMaxFrame = 0;
        LockStepUtil.MoveDirect(0.7071f, -0.7071f);
        LockStepUtil.AttackDirect(-0.0009f, 1);
        LockStepUtil.Attack(1001, 1, 2, 3);
        LockStepUtil.Revive(ReviveType.StoryAds);
        LockStepUtil.MoveState(false);

        var queued = Queued();
        Assert.All(queued, c => Assert.Equal(1u, c.Uid));
        Assert.Equal([707, -707], queued[0].Paras);
        Assert.Equal([0, 1000], queued[1].Paras);
        Assert.Equal([1001, 1, 2, 3], queued[2].Paras);
        Assert.Equal([4], queued[3].Paras);
        Assert.Equal([0], queued[4].Paras);
        Assert.Equal([LockStepType.C2CmoveDirect, LockStepType.C2CattackDirect, LockStepType.C2Cattack, LockStepType.C2Crevive, LockStepType.C2CmoveState], queued.Select(c => c.Type));
        Assert.Equal(5u, GameLogic.gameLogicMaxFrame);
        Assert.Empty(GameTest.Outside.Sent);
    }

    /// <summary>
    /// The builders run in table order and file into the same frame, so the queue can be compared
    /// with the table row by row. Arguments are joined into text to compare them by content: 77 and
    /// 5 become "77,5", and a command without arguments gives an empty text.
    /// </summary>
    [Fact]
    public void EveryBuilderWritesItsKindAndArguments()
    {
        var builders = new (Action Build, LockStepType Type, int[] Paras)[]
        {
            (LockStepUtil.StepNone, LockStepType.NoneType, []),
            (() => LockStepUtil.MoveState(true), LockStepType.C2CmoveState, [1]),
            (LockStepUtil.StopAttack, LockStepType.C2CstopAttack, []),
            (LockStepUtil.ProcessEvent, LockStepType.C2CprocessEvent, []),
            (() => LockStepUtil.ReplaceElement(4), LockStepType.C2CreplaceElement, [4]),
            (LockStepUtil.ReviveGiveUp, LockStepType.C2CreviveGiveUp, []),
            (LockStepUtil.ReadyToNext, LockStepType.C2CreadyToNext, []),
            (() => LockStepUtil.UseItem(31), LockStepType.C2CuseItem, [31]),
            (() => LockStepUtil.PressSkill(77, 5), LockStepType.C2CpressSkill, [77, 5]),
            (LockStepUtil.FreshBlackMarket, LockStepType.C2CfreshBlackMarket, []),
            (() => LockStepUtil.FaceToFace(12), LockStepType.C2CfaceToFace, [12]),
            (LockStepUtil.GMKillMonster, LockStepType.GmkillMonster, []),
            (LockStepUtil.GMDropElement, LockStepType.GmdropElement, []),
            (LockStepUtil.GMDropItem, LockStepType.GmdropItem, []),
            (LockStepUtil.GMDropDecoration, LockStepType.GmdropDecoration, []),
            (LockStepUtil.GMDropCoin, LockStepType.GmdropCoin, []),
            (LockStepUtil.GMDropSkillRecipe, LockStepType.GmdropSkillRecipe, []),
        };
        foreach (var (build, _, _) in builders)
        {
            build();
        }

        var queued = Queued();
        Assert.Equal(builders.Select(b => b.Type), queued.Select(q => q.Type));
        Assert.Equal(builders.Select(b => string.Join(",", b.Paras)), queued.Select(q => string.Join(",", q.Paras)));
    }

    /// <summary>
    /// In a match the driver runs the frames the room server delivers, so the builder leaves the
    /// local queue empty and sends one 716 message. The message carries the room's key, and the
    /// command inside it the local player's uid.
    /// </summary>
    [Fact]
    public void InAMatchCommandsGoToTheRoomServerOnly()
    {
        NetProxy.isMultPlayer = true;
        NetProxy.pvpKey = "room-key";
        LockStepUtil.UseItem(9);
        Assert.Empty(GameData.lockStepInfos);
        var (_, id, message) = Assert.Single(GameTest.Outside.Sent);
        var sent = Assert.IsType<SendLockStepInfo>(message);
        Assert.Equal((716, "room-key", 1u, LockStepType.C2CuseItem), (id, sent.Key, sent.Info.Uid, sent.Info.Type));
    }

    /// <summary>
    /// The commands run as one sequence on hero 2, and later steps depend on what earlier ones left
    /// behind. Attacks and spells need the rows below, because a cast is checked against the hero's
    /// own spells.
    /// </summary>
    [Fact]
    public void MovementAttackAndInteractionReachThePlayerNamedByTheCommand()
    {
        // The hero may cast its spell 1001 and its held spell 2002 (rows of its hero id 0).
        ParameterCFG.items.Add("71", new ParameterVo { Id = 71, Value = "0" });
        SkillCFG.items.Add(new SkillVo { Command = "1", ComboType = 1, SkillId = 1001, Switch = 1 });
        SkillCFG.items.Add(new SkillVo { Command = "5", ComboType = 0, SkillId = 2002, Switch = 1 });
        SkillLevelCFG.items.Add("1001_1", new SkillLevelVo { Id = 1001, Level = 1, Duration = 3000, SkillType = 4, SkillSubType = 1 });
        SkillLevelCFG.items.Add("2002_1", new SkillLevelVo { Id = 2002, Level = 1, Duration = 3000, SkillType = 4, SkillSubType = 1 });

        Apply(2, LockStepType.C2CmoveState, 1);
        Assert.True(other.battleData.moveState);
        // The local hero must stay untouched: the command's uid picks the player, not the client
        // that applies it.
        Assert.False(me.battleData.moveState);
        Apply(2, LockStepType.C2CmoveDirect, 707, -707);
        Assert.Equal(new FixVector2((Fix64)707 / 1000, (Fix64)(-707) / 1000), other.battleData.moveDirect);
        Apply(2, LockStepType.C2CmoveState, 2); // only 1 means moving
        Assert.False(other.battleData.moveState);
        Apply(2, LockStepType.C2Cattack, 1001, 1, 0, 0);
        Assert.True(other.battleData.attackState);
        // Kept in a local because the stop command clears other.skillBase, while the ended attack
        // is still examined after that.
        var attack = other.skillBase!;
        // The attack in progress takes the new direction as its endDirect, again in thousandths,
        // so -1000 becomes -1.
        Apply(2, LockStepType.C2CattackDirect, 0, -1000);
        Assert.Equal(new FixVector2(0, -1), attack.endDirect);
        Apply(2, LockStepType.C2CstopAttack);
        Assert.False(other.battleData.attackState);
        Assert.Null(other.skillBase);

        // Read before the next cast: an ended skill may be handed out again to a later cast of its kind.
        Assert.True(attack.isRemove); // the held attack died on its release
        Assert.Equal(1001u, attack.skillLevelVo.Id);
        other.battleData.elements.Add(5); // 2002 is the own spell of element 5, which the hero holds
        Apply(2, LockStepType.C2CpressSkill, 2002, 5);
        // Emptied again so that the element gained by the pick-up below is the one entry its check
        // finds.
        other.battleData.elements.Clear();
        // Exactly one spell is left because the held attack was removed when it was released.
        var held = Assert.Single(GameData.logicObjects.OfType<Game.Skills.SkillBase>());
        Assert.Equal(2002u, held.skillLevelVo.Id);
        Assert.Null(other.skillBase); // the held-element spell is instant
        // For this item of type 2 the SubType is the element: picking it up adds 4 to the hero's
        // elements and removes the drop. The command carries no arguments, so the pending item and
        // event type have to be set on the hero first.
        var drop = new DropItem { itemVo = new ItemVo { Id = 20004, Type = 2, SubType = 4 } };
        (other.battleData.actionItem, other.battleData.sceneEventType) = (drop, SceneEventType.PickUp);
        Apply(2, LockStepType.C2CprocessEvent);
        Assert.Equal([4u], other.battleData.elements);
        Assert.True(drop.isRemove);
        Apply(2, LockStepType.C2CreplaceElement, 4); // nothing pending: ignored
        Assert.Equal([4u], other.battleData.elements);
        Apply(2, LockStepType.C2CuseItem, 31);
        Assert.Equal((other, 31u), ((TestHero)ItemUtil.used[0].Actor, ItemUtil.used[0].ItemId));
    }

    /// <summary>
    /// Two commands come from an unknown uid, two lack the arguments they need and one has an
    /// undefined type. The state computed before and after must be equal, so a refusal may not
    /// leave a half-applied command behind. The five together leave two warnings.
    /// </summary>
    [Fact]
    public void CommandsOfStrangersAndMalformedCommandsChangeNothing()
    {
        using var log = Log.Capture();
        var before = RunStateWriter.Compute();
        Apply(99, LockStepType.C2CmoveState, 1);
        Apply(99, LockStepType.S2CkickPlayer);
        Apply(2, LockStepType.C2CmoveDirect, 5);
        Apply(2, LockStepType.C2Cattack);
        Apply(2, (LockStepType)12345, 1, 2);
        Assert.Equal(before, RunStateWriter.Compute());
        Assert.False(other.battleData.moveState || other.battleData.attackState || GameLogic.isPause);
        Assert.Equal(2, log.Entries.Count(e => e.Level == LogLevel.Warning));
    }

    /// <summary>
    /// Each type revives the dead hero, even the undefined 7, which raises no counter. The seven
    /// named types all raise reviveByDiamond, the two kinds of Ads raise reviveByAds as well, and
    /// Free raises reviveByFree as well.
    /// </summary>
    [Theory]
    [InlineData(ReviveType.Ads, 1u, 1u, 0u)]
    [InlineData(ReviveType.StoryAds, 1u, 1u, 0u)]
    [InlineData(ReviveType.Free, 0u, 1u, 1u)]
    [InlineData(ReviveType.Diamond, 0u, 1u, 0u)]
    [InlineData(ReviveType.DiamondStory, 0u, 1u, 0u)]
    [InlineData(ReviveType.Ticket, 0u, 1u, 0u)]
    [InlineData(ReviveType.TicketStory, 0u, 1u, 0u)]
    [InlineData((ReviveType)7, 0u, 0u, 0u)]
    public void ReviveCountsByItsType(ReviveType type, uint ads, uint diamond, uint free)
    {
        WindowManager.Instance!.OpenWindow("LevelResultView");
        other.battleData.isDead = true;
        Apply(2, LockStepType.C2Crevive, (int)type);
        Assert.False(other.battleData.isDead);
        Assert.Equal((ads, diamond, free), (other.battleData.reviveByAds, other.battleData.reviveByDiamond, other.battleData.reviveByFree));
        // Another player's revive leaves the local result window open.
        Assert.Equal(["LevelResultView"], WindowManager.Instance.windowType3Keys);

        // The same command for the local player closes the window, which makes this the half that
        // depends on NetProxy.userId.
        me.battleData.isDead = true;
        Apply(1, LockStepType.C2Crevive, (int)type);
        Assert.Empty(WindowManager.Instance.windowType3Keys);
    }

    /// <summary>
    /// A command that comes too early is ignored, not remembered: giving up counts once the hero is
    /// dead, and being ready counts once a next level type is chosen. Both are therefore applied
    /// twice, before and after the condition holds.
    /// </summary>
    [Fact]
    public void GiveUpAndReadyToNextOnlyCountWhenTheyMayCount()
    {
        // The ghost's creature and its skill.
        ParameterCFG.items.Add("70", new ParameterVo { Id = 70, Value = "9001" });
        ParameterCFG.items.Add("36", new ParameterVo { Id = 36, Value = "3" });
        ActorCFG.items.Add("9001_1", new ActorVo { Id = 9001, Level = 1, Skills = "5001_1", ParameterValue = "a|b" });
        SkillLevelCFG.items.Add("5001_1", new SkillLevelVo { Id = 5001, Level = 1 });
        SRandom.SetSeed(3);

        Apply(2, LockStepType.C2CreviveGiveUp);
        Assert.False(other.battleData.isGiveup || other.isGhost);
        other.battleData.isDead = true;
        Apply(2, LockStepType.C2CreviveGiveUp);
        Assert.True(other.battleData.isGiveup && other.isGhost);

        NetProxy.isMultPlayer = true;
        NetProxy.roomInfo = new RoomInfo { RoomMode = RoomMode.Story };
        // With hero 1 ready beforehand, hero 2's command is the one that completes the room, so
        // the move to the next level follows within that call.
        me.battleData.isReadyToNext = true;
        Apply(2, LockStepType.C2CreadyToNext);
        Assert.False(other.battleData.isReadyToNext);
        // Once used, the choice goes back to None and both ready flags are cleared, so readiness
        // for one level does not carry over to the next.
        GameData.gotoNextLevelType = LevelType.Elite;
        Apply(2, LockStepType.C2CreadyToNext);

        // Both ready: the room moves on to the chosen level type.
        Assert.Equal((1, LevelType.Elite, LevelType.None), (NextLevelSteps(), MapManager.currLevelType, GameData.gotoNextLevelType));
        Assert.False(other.battleData.isReadyToNext || me.battleData.isReadyToNext);
    }

    /// <summary>
    /// The local player's own leave sets the flag but neither removes the hero nor uses up a
    /// survival place. A peer who leaves is removed from the logic objects.
    /// </summary>
    [Fact]
    public void TheRoomServersPresenceCommands()
    {
        GameData.multChikenRank = 4;
        Apply(1, LockStepType.S2CplayerLeave);
        Assert.True(me.battleData.isLeave);
        Assert.False(me.isRemove);
        Assert.Equal(4u, GameData.multChikenRank);

        // A hero already dead takes no survival place on leaving, so the count stays at 4. The
        // skill is attached to show that a leaver's running skill is removed and unlinked too.
        other.battleData.isDead = true;
        var skill = new Game.Skills.SkillBase { caster = other };
        other.skillBase = skill;
        Apply(2, LockStepType.S2CplayerLeave);
        Assert.Equal((0u, 4u), (other.battleData.multChikenRank, GameData.multChikenRank)); // a dead player's place stays
        Assert.True(other.isRemove && skill.isRemove && other.skillBase == null);
        Assert.DoesNotContain(other, GameData.logicObjects);

        var third = new TestHero(3, "Cy");
        Apply(3, LockStepType.S2CplayerOutLine);
        Assert.False(third.battleData.isOnline);
        Apply(3, LockStepType.S2CplayerOnLine);
        Assert.True(third.battleData.isOnline);
        // Hero 3 is alive when kicked, so it takes place 4 and the count drops to 3. Kicking a
        // peer does not pause the match here.
        Apply(3, LockStepType.S2CkickPlayer);
        Assert.Equal((4u, 3u), (third.battleData.multChikenRank, GameData.multChikenRank));
        Assert.True(third.isRemove && third.battleData.isLeave);
        Assert.False(GameLogic.isPause);
    }

    /// <summary>
    /// Unlike a kicked peer, the local hero stays in the scene: the game pauses, match mode ends
    /// and a dialog with no cancel button opens.
    /// </summary>
    [Fact]
    public void BeingKickedEndsTheMatchForThisClient()
    {
        NetProxy.isMultPlayer = true;
        Apply(1, LockStepType.S2CkickPlayer);
        Assert.True(GameLogic.isPause);
        Assert.False(NetProxy.isMultPlayer);
        Assert.Equal([-2, -1], GameTest.Outside.Sent.Select(s => s.Id));
        var dialog = MakeSureView.lastOpened!.Value;
        Assert.Equal(("210270", "210700", "210121", "210003", false), (dialog.Title, dialog.Content, dialog.Ok, dialog.Cancel, dialog.ShowCancel));
        Assert.False(me.isRemove);
        // No user is there to press the button, so the dialog's callback is run by hand, and the
        // scene type is checked after it.
        dialog.Confirm!();
        Assert.Equal(SceneType.Home, MapManager.sceneType);
    }

    /// <summary>
    /// The same six commands run twice, first from an account without the privilege and then with
    /// it. Items are registered out of type order, 101, 201, 102, so the expected 101, 102, 201
    /// shows that each command picks by type.
    /// </summary>
    [Fact]
    public void DeveloperCommandsActOnlyForPrivilegedAccounts()
    {
        ItemCFG.items.Add("101", new ItemVo { Id = 101, Type = 2 });
        ItemCFG.items.Add("201", new ItemVo { Id = 201, Type = 3 });
        ItemCFG.items.Add("102", new ItemVo { Id = 102, Type = 2 });
        ItemCFG.items.Add("401", new ItemVo { Id = 401, Type = 4 });
        ItemCFG.items.Add("402", new ItemVo { Id = 402, Type = 4 });
        ItemCFG.items.Add("801", new ItemVo { Id = 801, Type = 8 });
        AccessoryCFG.items.Add("401_0", new AccessoryVo { Id = 401, IsStandby = 0 });
        // Belongs to item 402, which differs from 401 in IsStandby and is missing from the
        // expected drops.
        AccessoryCFG.items.Add("402_0", new AccessoryVo { Id = 402, IsStandby = 1 });
        var room = new MapRoom();
        var monster = new ActorBase();
        monster.battleData.campType = CampType.Monster;
        monster.battleData.currHp = 150000;
        room.allUnits[CampType.Monster] = [monster];
        // The kill command finds its targets through the sender's room, so the monster has to be
        // listed there. It takes 100000 off the 150000 health, which leaves the monster alive with
        // a value to check.
        other.battleData.mapRoom = room;
        other.SetPosition(new FixVector2(2, 3));

        LockStepType[] all = [LockStepType.GmkillMonster, LockStepType.GmdropElement, LockStepType.GmdropItem, LockStepType.GmdropDecoration, LockStepType.GmdropCoin, LockStepType.GmdropSkillRecipe];
        NetProxy.isSuper = true; // the local flag does not count: the sender's account decides
        foreach (var type in all)
        {
            Apply(2, type);
        }

        Assert.Empty(DropUtil.created);
        Assert.Equal(150000u, monster.battleData.currHp);

        // Accounts are listed as text, so uid 2 is entered as "2".
        VersionManager.version.superAccounts.Add("2");
        SRandom.SetSeed(1); // a hit takes its hit-sound draw from the shared stream
        foreach (var type in all)
        {
            Apply(2, type);
        }

        Assert.Equal(50000u, monster.battleData.currHp);
        var at = new FixVector2(2, 3);
        // The coin command makes ten drops of item 2 with 30 in each, half a unit to the left of
        // the hero. The other drops land on the hero's own position.
        var coins = Enumerable.Repeat((2u, 30u, new FixVector2(1.5f, 3)), 10);
        Assert.Equal([(101u, 1u, at), (102u, 1u, at), (201u, 1u, at), (401u, 1u, at), .. coins, (801u, 1u, at)], DropUtil.created);
    }

    /// <summary>
    /// A refresh is counted even when it brings no ware. The first one finds the row's ware on show
    /// and drops nothing, the second finds the list empty and drops it at the hero, and the third
    /// is over the limit of 2 and changes neither number.
    /// </summary>
    [Fact]
    public void MerchantRefreshAndEmoji()
    {
        SRandom.SetSeed(1);
        ParameterCFG.items.Add("83", new ParameterVo { Id = 83, Value = "2" }); // two refreshes a run
        SceneFuncBlackMarket.dropId = 55;
        DropCFG.items["55"] = new DropVo { Id = 55, Type1 = 1, Type2 = 1, Reward = "55", Num = "1", Weights = "10000" };
        ItemCFG.items["55"] = new ItemVo { Id = 55, Type = 3, IsAdd = 1 };
        SceneFuncBlackMarket.blackMarketItemList.Add(new SceneFuncBlackMarketItem { itemUseVo = new ItemUseVo { Id = 55 } });
        Apply(2, LockStepType.C2CfreshBlackMarket);
        Assert.Equal(1u, other.battleData.blackShopCount);
        Assert.Empty(DropUtil.created); // the row's one ware is already shown
        SceneFuncBlackMarket.blackMarketItemList.Clear();
        Apply(2, LockStepType.C2CfreshBlackMarket);
        Assert.Equal([(55u, 1u, other.logicPosition)], DropUtil.created);
        Apply(2, LockStepType.C2CfreshBlackMarket); // beyond the run's refreshes: nothing
        Assert.Equal((2u, 1), (other.battleData.blackShopCount, DropUtil.created.Count));
        // Serves as the baseline for the emoji check, which looks at requests made after this
        // point.
        var asked = shell.Web.Requests.Count; // the drop's icon is asked for while drawing

        const string Effect = "resass/fx/prefabs/emoji_smile.assetbundle";
        // The bundle has to be on the test web before the emoji asks for it, and its layout bears
        // the name the EmojiAnim column gives.
        shell.Bundle(Effect).AddLayout("emoji_smile.layout.json", LayoutGenerator.Generate<Game.Tests.Core.PlainView>("emoji_smile"));
        EmojiCFG.items.Add("12", new EmojiVo { Id = 12, EmojiAnim = "emoji_smile" });
        LocalManager.isShowEmoji = false;
        Apply(2, LockStepType.C2CfaceToFace, 12);
        shell.Step(5);
        Assert.DoesNotContain(shell.Web.Requests.Skip(asked), r => r.Url.Contains("emoji", StringComparison.Ordinal));
        GameLogic.gameLogicFrame++; // one emoji a frame
        // Computed after the frame number has moved, so the comparison at the end spans the emoji
        // alone.
        var before = RunStateWriter.Compute();
        LocalManager.isShowEmoji = true;
        Apply(2, LockStepType.C2CfaceToFace, 12);
        // Steps the host so that the bundle can load and the emoji can be attached before it is
        // looked up.
        shell.Step(5);
        Assert.Equal(1, shell.Fetches(Effect));
        var shown = shell.Host.FindObjectOfType<Game.UI.Social.EmojiShowItem>()!;
        Assert.Same(Root.Instance!.scene, shown.Node.Parent);
        Assert.Equal((other, 12u), ((TestHero)shown.actorBase!, shown._emojiId));
        // Whether an emoji is shown depends on a local setting, so it must not alter the run
        // state, or peers with different settings would no longer agree.
        Assert.Equal(before, RunStateWriter.Compute());
    }
}
