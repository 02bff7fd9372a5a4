/*
 * Feeds server answers about task rewards, revives, blessings and elements to the client and
 * checks what each one changes. The constructor fills the tables and the battle state that the
 * answers refer to. Each entry of Cases names a message, a check on the profile, the expected
 * events and calls, and where needed a setup and a check of the event payloads. Run plays an entry
 * by its name, RunRefused plays the rejected answers of Refusals, and two tests call Deliver
 * directly for ticket rounding and for a missing hero.
 */
using Game.Battle;
using Game.Config;
using Game.Core;
using Game.Net;
using Google.Protobuf;
using VlPb;

namespace Game.Tests.Net;

/// <summary>Answers of the task rewards and of the run: revives, blessings, costume revives, curses and element tickets.</summary>
public sealed class AnswerRunTests : AnswerTest
{
    public AnswerRunTests()
    {
        // Rewards are written as item and count: "101_5" reaches the reward window as item 101,
        // five pieces.
        DailyTaskRewardCFG.items.Add("3", new DailyTaskRewardVo { Id = 3, RewardItem = "101_5" });
        // Item 20001 is the package case: it is granted without opening the reward window. The
        // weekly row 7 repeats this.
        DailyTaskRewardCFG.items.Add("4", new DailyTaskRewardVo { Id = 4, RewardItem = "20001_1" });
        DailyTaskWeeklyRewardCFG.items.Add("6", new DailyTaskWeeklyRewardVo { Id = 6, RewardItem = "101_7" });
        DailyTaskWeeklyRewardCFG.items.Add("7", new DailyTaskWeeklyRewardVo { Id = 7, RewardItem = "20001_1" });
        // The one fun task in the table. The case with task 89 depends on that id being absent.
        ZQWeeklyEventCFG.items.Add("81", new ZQWeeklyEventVo { Id = 81, Reward = "500_1" });
        // The cost of one revive ticket, kept as text. Ticket reports divide the answer's cost by
        // it, and one case sets it to "0" to cover tickets being switched off.
        ParameterCFG.items.Add("221", new ParameterVo { Id = 221, Value = "5" });
        // One row for each kind of effect. Kind 4 adds its value in gold coins, and kind 3 gives
        // the item whose id is its value.
        BlessBuffCFG.items.Add("901", new BlessBuffVo { BuffId = 901, ParamType = 4, ParamValue = 50 });
        BlessBuffCFG.items.Add("902", new BlessBuffVo { BuffId = 902, ParamType = 3, ParamValue = 12 });
        BlessBuffCFG.items.Add("903", new BlessBuffVo { BuffId = 903, ParamType = 1, ParamValue = 80101 });
        BlessBuffCFG.items.Add("904", new BlessBuffVo { BuffId = 904, ParamType = 2, ParamValue = 7 });
        // Gives the item blessing its amount: buff 902 points at item 12, whose MaxNum of 3
        // becomes the item count, so the state reads 12x3.
        ItemUseCFG.items.Add("12", new ItemUseVo { Id = 12, MaxNum = 3 });
        // Links costume 3001 to actor 3. The costume revive answers with role 3 and finds its
        // costume through this row. The actor row below is keyed by id and level.
        DressCFG.items.Add("3001", new DressVo { Id = 3001, ActorId = 3 });
        ActorCFG.items.Add("3_1", new ActorVo { Id = 3, Level = 1 });
        // Starts at 1 and not at 0, so that the tests can tell a counter that was raised from one
        // that was reset.
        GameData.battleData = new BattleData { reviveByDiamond = 1 };
        GameData.battleData.elements.AddRange([1, 2]);
        // The hero shares the BattleData object of GameData. Changes made through the hero are
        // therefore visible to the checks, which read GameData.
        GameData.battlePlayer = new ActorPlayer { battleData = GameData.battleData };
    }

    private static BattleData Battle => GameData.battleData!;

    /// <summary>
    /// The battle state in one line, so that a single comparison also catches a change to a field
    /// the case did not mean to touch. Untouched, it reads "1,2 item 0x0 bless [] revives 1".
    /// </summary>
    private static string BattleState() =>
        $"{string.Join(",", Battle.elements)} item {Battle.itemId}x{Battle.itemNum} bless [{string.Join(",", Battle.blessBuffIds)}] revives {Battle.reviveByDiamond}";

    /// <summary>
    /// The one lock-step command waiting over all frames, or null when there is none. More than one
    /// makes SingleOrDefault throw, so a revive queued twice fails the test.
    /// </summary>
    private static LockInfo? Queued() => GameData.lockStepInfos.Values.SelectMany(l => l.Info).SingleOrDefault();

    /// <summary>
    /// The table is built once for the class, but its checks and setups are lambdas that run inside
    /// each test, so they see that test's state. Names must be unique: with this initializer a
    /// repeated key silently replaces the earlier case, and a test would vanish without an error.
    /// </summary>
    private static readonly Dictionary<string, AnswerCase> Cases = new()
    {
        ["a questionnaire reward clears the questionnaire it names"] = new(
            MsgHead.MsgIdS2CQuestionGetReward, new QuestionGetRewardResponse { Id = 5, RewardId = 101, RewardNum = 2 },
            _ => Assert.Null(NetProxy.questionInfo),
            [EventType.ShareSuccess], ["openWindow ItemRewardView [101_2]"],
            _ => NetProxy.questionInfo = new QuestionInfo { Id = 5 }),
        ["a reward of another questionnaire keeps the pending one and still shows"] = new(
            MsgHead.MsgIdS2CQuestionGetReward, new QuestionGetRewardResponse { Id = 6, RewardId = 101, RewardNum = 2 },
            _ => Assert.Equal(5u, NetProxy.questionInfo!.Id),
            [EventType.ShareSuccess], ["openWindow ItemRewardView [101_2]"],
            _ => NetProxy.questionInfo = new QuestionInfo { Id = 5 }),
        ["a questionnaire notice becomes the pending questionnaire"] = new(
            MsgHead.MsgIdS2CNotifyQuestion, new QuestionInfo { Id = 9, Url = "https://127.0.0.1/q" },
            _ => Assert.Equal("https://127.0.0.1/q", NetProxy.questionInfo!.Url), [EventType.ShareSuccess], []),
        ["a level reward goes to the level-reward screen"] = new(
            MsgHead.MsgIdS2CGetLevelReward, new GetLevelRewardResponse { RewardId = 17 },
            _ => { }, [EventType.GetLevelReward], [], Payloads: e => Assert.Equal(17u, e[0].data)),
        ["a daily task reward is granted and shown"] = new(
            MsgHead.MsgIdS2CGetDailyLivenessReward, new GetDailyLivenessRewardResponse { RewardId = 3 },
            Unlocks(101), [EventType.UpdateTaskTip, EventType.UpdateLivenessView], ["openWindow ItemRewardView [101_5]"]),
        ["a daily task package is granted without the window"] = new(
            MsgHead.MsgIdS2CGetDailyLivenessReward, new GetDailyLivenessRewardResponse { RewardId = 4 },
            _ => { }, [EventType.UpdateTaskTip, EventType.UpdateLivenessView], []),
        ["a weekly task reward is granted and shown"] = new(
            MsgHead.MsgIdS2CGetWeeklyLivenessTaskReward, new GetWeeklyLivenessRewardResponse { RewardId = 6 },
            Unlocks(101), [EventType.UpdateTaskTip, EventType.UpdateLivenessView], ["openWindow ItemRewardView [101_7]"]),
        ["a weekly task package is granted and the task views still refresh"] = new(
            MsgHead.MsgIdS2CGetWeeklyLivenessTaskReward, new GetWeeklyLivenessRewardResponse { RewardId = 7 },
            _ => { }, [EventType.UpdateTaskTip, EventType.UpdateLivenessView], []),
        ["a fun task reward is granted and shown"] = new(
            MsgHead.MsgIdS2CGetFunnyTaskReward, new GetFunnyTaskRewardResponse { TaskId = 81 },
            _ => { }, [EventType.UpdateFunnyTaskView], ["openWindow ItemRewardView [500_1]"]),
        ["a fun task reward of a task the table lacks changes nothing"] = new(
            MsgHead.MsgIdS2CGetFunnyTaskReward, new GetFunnyTaskRewardResponse { TaskId = 89 }, _ => { }, [], []),
        ["a diamond revive in an adventure counts its tasks, queues the revive and reports the cost"] = new(
            MsgHead.MsgIdS2CRevive, Revive(ReviveType.Diamond, 40),
            p =>
            {
                // The setup marks the player dead, so this proves that the answer brought the
                // player back.
                Assert.False(p.IsDead);
                // The queued command carries the kind of revive as its only parameter.
                Assert.Equal([(int)ReviveType.Diamond], Queued()!.Paras);
            },
            [], ["livenessProgress 10600 1 0 0", "livenessProgress 10602 1 0 1", "livenessProgress 10601 1 0 -1", "purchase 钻石复活 40"],
            p => p.IsDead = true),
        ["a diamond revive in the story counts the story task"] = new(
            MsgHead.MsgIdS2CRevive, Revive(ReviveType.DiamondStory, 30),
            p => Assert.Equal(LockStepType.C2Crevive, Queued()!.Type),
            [], ["livenessProgress 10600 1 0 0", "livenessProgress 10602 1 0 1", "livenessProgress 10603 1 0 0", "purchase 钻石复活:故事模式 30"],
            _ => GameData.gameMode = GameMode.Story),
        ["a ticket revive reports the tickets, the remainder dropped"] = new(
            MsgHead.MsgIdS2CRevive, Revive(ReviveType.Ticket, 7),
            _ => { }, [], ["livenessProgress 10600 1 0 0", "livenessProgress 10602 1 0 1", "livenessProgress 10601 1 0 -1", "purchase 复活券复活 1"]),
        ["a ticket revive while tickets are off (\"221\" is 0) reports no tickets instead of failing"] = new(
            MsgHead.MsgIdS2CRevive, Revive(ReviveType.Ticket, 7),
            _ => { }, [], ["livenessProgress 10600 1 0 0", "livenessProgress 10602 1 0 1", "livenessProgress 10601 1 0 -1", "purchase 复活券复活 0"],
            _ => ParameterCFG.items["221"].Value = "0"),
        ["a story ad revive counts the ad revives and reports nothing"] = new(
            MsgHead.MsgIdS2CRevive, Revive(ReviveType.StoryAds, 0),
            p => Assert.Equal(3u, p.StoryAdsReviveCount),
            [], ["livenessProgress 10600 1 0 0", "livenessProgress 10602 1 0 1", "livenessProgress 10601 1 0 -1"],
            p => p.StoryAdsReviveCount = 2),
        ["a free revive reports nothing"] = new(
            MsgHead.MsgIdS2CRevive, Revive(ReviveType.Free, 0),
            p => Assert.Equal([(int)ReviveType.Free], Queued()!.Paras),
            [], ["livenessProgress 10600 1 0 0", "livenessProgress 10602 1 0 1", "livenessProgress 10601 1 0 -1"]),
        ["a blessing counts itself and applies each effect by its kind"] = new(
            MsgHead.MsgIdS2CBless, Bless(2, 901, 902, 903, 904),
            p =>
            {
                // Blessing 2 had no entry and gets one with a count of 1. Blessing 3 was set to 4
                // beforehand and must stay there, as the answer names only blessing 2.
                Assert.Equal((1u, 4u), (p.BlessInfo[2].Count, p.BlessInfo[3].Count));
                // The item comes from buff 902 and its amount from the item table. The ids of all
                // four buffs are kept, in the order of the answer.
                Assert.Equal("1,2 item 12x3 bless [901,902,903,904] revives 1", BattleState());
                // Buff 901 adds its 50 coins to both the current amount and the running total.
                Assert.Equal((50u, 50u), (Battle.goldCoin, Battle.goldCoinTotal));
            },
            [EventType.UpdateMoney, EventType.HadChooseFood, EventType.FoodEffectShow],
            ["livenessProgress 11000 1 0 0"],
            p => p.BlessInfo[3] = new BlessItem { Count = 4 },
            e => Assert.Equal([901u, 902u, 903u, 904u], (List<uint>)e[2].data!)),
        ["a blessing given again adds to its count"] = new(
            MsgHead.MsgIdS2CBless, Bless(3, 902),
            p => Assert.Equal(5u, p.BlessInfo[3].Count),
            [EventType.HadChooseFood, EventType.FoodEffectShow], ["livenessProgress 11000 1 0 0"],
            p => p.BlessInfo[3] = new BlessItem { Count = 4, LastTime = 99 }),
        ["a costume revive turns the hero into its first costume"] = new(
            MsgHead.MsgIdS2CChangeRevive, new ChangeReviveResponse { RoleId = 3 },
            p =>
            {
                // The setup leaves the total at 2 and the daily count untouched, so each has gone
                // up by one.
                Assert.Equal((3u, 1u), (p.ChangeReviveTotalCount, p.ChangeReviveDailyCount));
                // A costume revive raises the same counter of the battle data, from 1 to 2.
                Assert.Equal(2u, Battle.reviveByDiamond);
                Assert.Equal((3001u, 3u), (Battle.dressId, Battle.cfgId)); // the hero wears its first costume
                Assert.Empty(GameData.elements); // and its element selection is cleared
            },
            [EventType.CancelSelectElement, EventType.SelectElement], ["closeWindow LevelResultView", "reportEvent 变身复活 []"],
            p => p.ChangeReviveTotalCount = 2),
        ["a curse removal is reported"] = new(
            MsgHead.MsgIdS2CRemoveCurse, new RemoveCurseResponse(),
            _ => { }, [EventType.RemoveCurse], ["reportEvent 移除诅咒 []"]),
        ["an element ticket replaces the hero's elements"] = new(
            MsgHead.MsgIdS2CTicketChangeElement, Elements(ErrorCode.EcSuccess, 3, 5),
            _ => Assert.Equal("3,5 item 0x0 bless [] revives 1", BattleState()),
            [EventType.CancelSelectElement, EventType.SelectElement, EventType.UpdateElement, EventType.TicketChangeEle],
            ["livenessProgress 11400 1 0 0", "reportEvent 使用元素券 []", "closeWindow SkillView"]),
    };

    public static TheoryData<string> CaseNames => Names(Cases);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void AnAcceptedAnswerDoesWhatItsKindSays(string name) => Run(Cases[name]);

    /// <summary>
    /// With a ticket price of 5 the division drops the remainder: 7 is one ticket, 10 is two, and 4
    /// is none but is still reported, as 0.
    /// </summary>
    [Theory]
    [InlineData(5u, 1u)]
    [InlineData(7u, 1u)]
    [InlineData(10u, 2u)]
    [InlineData(4u, 0u)]
    public void ATicketReviveReportsWholeTickets(uint cost, uint tickets)
    {
        Deliver(MsgHead.MsgIdS2CRevive, Revive(ReviveType.Ticket, cost));

        // The purchase report follows the task progress calls, so it is the last entry.
        Assert.Equal("purchase 复活券复活 " + tickets, Calls[^1]);
    }

    /// <summary>
    /// Answers that must be ignored, mostly accepted ones from above with an error code added. One
    /// revive has a success code but carries the Uid 4712 in place of 4711, so an answer for
    /// another player is dropped as well. The messages are created anew on each read of the
    /// property.
    /// </summary>
    public static TheoryData<MsgHead, IMessage> Refusals => new()
    {
        { MsgHead.MsgIdS2CQuestionGetReward, new QuestionGetRewardResponse { RetCode = 1, Id = 5, RewardId = 101, RewardNum = 2 } },
        { MsgHead.MsgIdS2CGetLevelReward, new GetLevelRewardResponse { RetCode = ErrorCode.EcSystemError, RewardId = 17 } },
        { MsgHead.MsgIdS2CGetDailyLivenessReward, new GetDailyLivenessRewardResponse { RetCode = 1, RewardId = 3 } },
        { MsgHead.MsgIdS2CGetWeeklyLivenessTaskReward, new GetWeeklyLivenessRewardResponse { RetCode = 1, RewardId = 6 } },
        { MsgHead.MsgIdS2CGetFunnyTaskReward, new GetFunnyTaskRewardResponse { RetCode = 1, TaskId = 81 } },
        { MsgHead.MsgIdS2CRevive, Revive(ReviveType.Diamond, 40).With(r => r.RetCode = ErrorCode.EcDiamondNotEnough) },
        { MsgHead.MsgIdS2CRevive, Revive(ReviveType.Diamond, 40).With(r => r.Uid = 4712) },
        { MsgHead.MsgIdS2CBless, Bless(2, 901, 902).With(b => b.RetCode = ErrorCode.EcDiamondNotEnough) },
        { MsgHead.MsgIdS2CChangeRevive, new ChangeReviveResponse { RetCode = ErrorCode.EcSystemError, RoleId = 3 } },
        { MsgHead.MsgIdS2CRemoveCurse, new RemoveCurseResponse { RetCode = ErrorCode.EcDiamondNotEnough } },
        { MsgHead.MsgIdS2CTicketChangeElement, Elements(ErrorCode.EcSystemError, 3, 5) },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void ARefusedAnswerChangesNothing(MsgHead id, IMessage message)
    {
        // Gives a wrongly applied answer something to change: a revive would clear the death mark.
        NetProxy.gameInfo!.IsDead = true;
        // The id matches the refused questionnaire answer, which would set the pending
        // questionnaire to null if it were applied.
        NetProxy.questionInfo = new QuestionInfo { Id = 5 };

        RunRefused(id, message);

        Assert.Equal("1,2 item 0x0 bless [] revives 1", BattleState());
        // A refused revive must not reach the lock-step queue, where it would be carried out in
        // the battle.
        Assert.Empty(GameData.lockStepInfos);
        Assert.Equal(5u, NetProxy.questionInfo.Id);
    }

    /// <summary>
    /// Effects are applied one after another with no rollback. When one needs the missing hero,
    /// what came before it stays and everything after it is skipped.
    /// </summary>
    [Fact]
    public void ABlessingEffectOnTheHeroWithoutAHeroEndsTheHandlingAtThatEffect()
    {
        GameData.battlePlayer = null;
        // Opened before the delivery, because the failure shows up as a logged error and not as an
        // exception in the test.
        using var capture = Engine.Log.Capture();

        // The item buff 902 is put first since it works without a hero, which makes the partial
        // result visible.
        Deliver(MsgHead.MsgIdS2CBless, Bless(2, 902, 901, 903));

        // The blessing is counted before its effects run, so the count is kept despite the
        // failure.
        Assert.Equal(1u, NetProxy.gameInfo!.BlessInfo[2].Count);
        // The item of buff 902 is in place, but the list of buff ids is still empty: it is not
        // filled when an effect fails.
        Assert.Equal("1,2 item 12x3 bless [] revives 1", BattleState());
        // The task progress and the events belong to the end of the handling, which is not
        // reached.
        Assert.Empty(Calls);
        Assert.Empty(Drain());
        Assert.Contains(capture.Entries, e => e.Level == Engine.LogLevel.Error && e.Message.Contains("70", StringComparison.Ordinal));
    }

    /// <summary>
    /// The Uid has to be that of the session's player, or the answer is ignored, as the 4712 entry
    /// of Refusals shows.
    /// </summary>
    private static ReviveResponse Revive(ReviveType type, uint cost) => new() { ReviveType = type, CostNum = cost, Uid = 4711 };

    /// <summary>
    /// The order of the buffs is kept, and it decides which effects are applied before a failing
    /// one.
    /// </summary>
    private static BlessResponse Bless(uint id, params uint[] buffs)
    {
        var answer = new BlessResponse { BlessId = id };
        // Protobuf list fields have no setter, so the ids are added after the message is created.
        answer.BuffIds.Add(buffs);
        return answer;
    }

    /// <summary>
    /// Takes the result code as a parameter, so the accepted case and the refused one differ in
    /// nothing else.
    /// </summary>
    private static TicketChangeElementResponse Elements(ErrorCode ret, params uint[] elements)
    {
        var answer = new TicketChangeElementResponse { RetCode = ret };
        answer.ElementIds.Add(elements);
        return answer;
    }
}
