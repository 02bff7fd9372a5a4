/*
 * Measures how long the dispatcher and handlers take for one account answer, chosen by id. The
 * Answers table pairs each id with a sample body and, where handling leaves something behind, an
 * undo step. For the chosen Id, Setup builds a logged-in session on the sample content, serialises
 * the body and runs Answer once as a trial, throwing if an error is logged. Answer then repeats
 * three steps: process the message, deliver its events, undo. The session is static state, so the
 * undo steps are what keep one operation like the next.
 */
using BenchmarkDotNet.Attributes;
using ContentBuilder;
using DevServer.Game;
using Engine;
using Game.Battle;
using Game.Config;
using Game.Core;
using Game.Net;
using Game.Sim;
using Game.Startup;
using Google.Protobuf;
using VlPb;

namespace Benchmarks.Net;

/// <summary>One answer of each handled account id through the dispatcher, on the dev server's sample profile and the
/// sample tables, with the events it raises delivered; an id without a handler is the baseline.</summary>
/// <remarks>
/// Each body is a successful answer that the sample content accepts. Answers that append to the profile are undone
/// after each handling (one list removal), so that a run of millions of operations measures the same state. The
/// windows an answer opens go to the window manager as in the program, but the host is never stepped, so no layout
/// loads; the hooks into sound and grants do nothing here: what is measured is the dispatcher and the handlers.
/// </remarks>
[MemoryDiagnoser]
public class MetaAnswerBenchmarks
{
    /// <summary>The id of no handler, measured as the baseline.</summary>
    public const int Unhandled = 9999;

    /// <summary>
    /// Shared by the sample profile and the revive answer, so that the answer names the logged-in
    /// player.
    /// </summary>
    private const uint UserId = 70_001;

    /// <summary>
    /// Kept only to be disposed in Cleanup; nothing here steps it.
    /// </summary>
    private EngineHost? host;
    /// <summary>
    /// Serialised once in Setup, so Answer pays for parsing and handling the message but not for
    /// building it.
    /// </summary>
    private ByteString body = ByteString.Empty;
    /// <summary>
    /// The Id parameter as the enum the dispatcher takes, converted once outside the measured
    /// method.
    /// </summary>
    private MsgHead id;
    /// <summary>
    /// Takes back what one handling added. It stays null for the baseline and for table entries
    /// without an undo step, and Answer then skips it.
    /// </summary>
    private Action<GameInfo>? undo;

    /// <summary>The answer and notice ids measured, the baseline first.</summary>
    public static IEnumerable<int> Ids => [Unhandled, .. Answers.Keys.Select(k => (int)k)];

    /// <summary>
    /// BenchmarkDotNet takes the values from Ids and runs Setup for each, so one answer's effects
    /// are not carried into the next answer's session. It is an int so that 9999, which stands for
    /// no handler, can sit beside the enum's ids.
    /// </summary>
    [ParamsSource(nameof(Ids))]
    public int Id { get; set; }

    /// <summary>
    /// To add an answer, give a body that the sample profile and tables accept, and an undo step if
    /// its handler appends to a list. The list undo steps remove the last entry, so they hold only
    /// while the handler appends exactly one: after flag 106 is added, the entry at Count - 1 is
    /// that flag. If nothing were appended, the step would remove an entry of the profile itself,
    /// or throw on an empty list. Entries are set by key, so a repeated id replaces the earlier one
    /// without an error.
    /// </summary>
    private static readonly Dictionary<MsgHead, (IMessage Body, Action<GameInfo>? Undo)> Answers = new()
    {
        [MsgHead.MsgIdS2CAddflag] = (new AddFlag { Flag = 106 }, p => p.Flags.RemoveAt(p.Flags.Count - 1)),
        [MsgHead.MsgIdS2CGetitem] = (new GetItemResponse { ItemId = 3020, LockType = LockType.Locked }, p => p.LockItems.RemoveAt(p.LockItems.Count - 1)),
        [MsgHead.MsgIdS2CUnlockingitem] = (new UnlockingItemResponse { UnlockingItem = new UnlockItem { Slot = 0, ItemId = 3020 } }, null),
        [MsgHead.MsgIdS2CUnlockeditem] = (new UnlockedItemResponse { ItemId = 3020, CostNum = 100 }, p => p.UnlockItems.RemoveAt(p.UnlockItems.Count - 1)),
        [MsgHead.MsgIdS2CUnlockequipSlot] = (new UnlockEquipSlotResponse { RoleId = 1, Slot = 1, CostNum = 100 }, null),
        [MsgHead.MsgIdS2CEquipitem] = (new EquipItemResponse { RoleId = 1, Slot = 0, ItemId = 3001 }, null),
        [MsgHead.MsgIdS2CGetkey] = (new GetKeyResponse { KeyId = 50001 }, p => p.WorldKeys.RemoveAt(p.WorldKeys.Count - 1)),
        [MsgHead.MsgIdS2CUsekey] = (new UseKeyResponse { ItemId = 50002 }, null),
        [MsgHead.MsgIdS2CNotifyDiamond] = (new DiamondNotify { DiamondCharge = 120, DiamondReward = 380 }, null),
        [MsgHead.MsgIdS2CNotifyElementEnergy] = (new ElementEnergyNotify { ElementEnergyCount = 50 }, null),
        [MsgHead.MsgIdS2CNotifyResetTalentTicket] = (new ResetTalentTicketResponse { ResetTicketNum = 1 }, null),
        [MsgHead.MsgIdS2CMealTicket] = (new MealTicketResponse { MealTicketNum = 1 }, null),
        [MsgHead.MsgIdS2CEleTicket] = (new EleTicketResponse { EleTicketNum = 1 }, null),
        [MsgHead.MsgIdS2CReviveTicket] = (new ReviveTicketResponse { ReviveTicketNum = 2 }, null),
        [MsgHead.MsgIdS2CUpgradeAccessory] = (new UpgradeAccessoryResponse { ItemId = 3001, ItemLevel = 2 }, null),
        [MsgHead.MsgIdS2CGetPackage] = (Packages(), null),
        [MsgHead.MsgIdS2COpenPackage] = (new OpenPackageResponse { OpenType = 4, Rewards = { new ItemInfo { ItemId = 3, ItemNum = 200 } } }, null),
        [MsgHead.MsgIdS2COpenPackageSlot] = (new OpenPackageSlotResponse { Slot = 2 }, null),
        [MsgHead.MsgIdS2CNotifyUpdateIteminfo] = (new OperationTempItemNotify { TempItem = { new ItemInfo { ItemId = 8, ItemNum = 2 } } }, null),
        [MsgHead.MsgIdS2CGetPackagePoint] = (new GetPackagePointResponse { PointInfo = new PackagePointInfo { TotalPoint = 150 } }, null),
        [MsgHead.MsgIdS2CUseBottle] = (new UseBottleResponse { PointInfo = new PackagePointInfo { TotalPoint = 200 } }, null),
        [MsgHead.MsgIdS2CNotifyOptionalboxKeynum] = (new EleTicketResponse { EleTicketNum = 3 }, null),
        [MsgHead.MsgIdS2CShopBuy] = (new BuyItemResponse { ShopId = 1001, ShopNum = 10, CostNum = 50 }, null),
        [MsgHead.MsgIdS2CCostdiamond] = (new CostDiamondResponse { Type = CostType.FreshAltar, CostNum = 20 }, null),
        [MsgHead.MsgIdS2CCdkey] = (new CDKeyResponse { ItemInfos = { new ItemInfo { ItemId = 3, ItemNum = 500 } } }, null),
        [MsgHead.MsgIdS2CDailyGoods] = (new GetDailyGoodsResponse { DailyItems = { new DailyGoodsInfo { DailyId = 1, ShopId = 1009, ItemNum = 100, DiamondNum = 10, CanBuy = 1 } } }, null),
        [MsgHead.MsgIdS2CFreeDiamond] = (new FreeDiamondResponse(), null),
        [MsgHead.MsgIdS2CNotifyPayResponse] = (new PaySuccessResponse { IsSuccess = true, ProductId = "gems.small", OrderId = "1_x_100000" }, null),
        [MsgHead.MsgIdS2CNotifyOperation] = (new OperationNotify(), null),
        [MsgHead.MsgIdS2CNotifyOperationTempItem] = (new OperationTempItemNotify { TempItem = { new ItemInfo { ItemId = 62001, ItemNum = 4 } } }, null),
        [MsgHead.MsgIdS2CNotifyOperationRestrictShopItem] = (new OperationRestrictShopItemNotify(), null),
        [MsgHead.MsgIdS2CNotifyActivity] = (new ActivityNotify { Activitys = { new Activity { Id = 2 } } }, null),
        [MsgHead.MsgIdS2CNotifyActivityChange] = (new ActivityChangeNotify { Activity = new Activity { Id = 2 } }, null),
        [MsgHead.MsgIdS2CPayItem] = (new PayItemResponse(), null),
        [MsgHead.MsgIdS2CGetPrivilege] = (new GetPrivilegeResponse { PrivilegeInfos = { new PrivilegeInfo { BuffId = 101, EndTime = 1_900_000_000 } } }, null),
        [MsgHead.MsgIdS2CProcenessOperation] = (new ProcessOperationResponse { RewardId = 3, RewardNum = 10 }, null),
        [MsgHead.MsgIdS2CServerQueryPaytoken] = (new ServerQueryPayToken(), null),
        [MsgHead.MsgIdS2CGetOperationInfo] = (new GetOperationInfoResponse(), null),
        [MsgHead.MsgIdS2CGetActivityReward] = (new GetActivityRewardResponse { ActivityId = 2 }, null),
        [MsgHead.MsgIdS2CExchangeItem] = (new ExChangeItemResponse { ItemId = 3, ItemNum = 6 }, null),
        [MsgHead.MsgIdS2CExchangeOptionalbox] = (new ExChangeOptionalBoxResponse { LittleboxId = 11 }, null),
        [MsgHead.MsgIdS2CNotifyZqActivityNotice] = (new ServerQueryPayToken(), null),
        [MsgHead.MsgIdS2CQuestionGetReward] = (new QuestionGetRewardResponse { Id = 1, RewardId = 3, RewardNum = 100 }, null),
        [MsgHead.MsgIdS2CNotifyQuestion] = (new QuestionInfo { Id = 1 }, null),
        [MsgHead.MsgIdS2CNotifyLivenessTask] = (new LivenessTaskNotify { LivenessTaskList = { new LivenessTask { TaskId = 1, TaskStatus = LivenessTaskStatus.Finish } } }, null),
        [MsgHead.MsgIdS2CNotifyDailyLivenessReward] = (new DailyLivenessRewardNotify { DailyLivenessRewardList = { new DailyLivenessReward { RewardId = 1 } } }, null),
        [MsgHead.MsgIdS2CNotifyWeeklyLivenessReward] = (new WeeklyLivenessRewardNotify { WeeklyReward = new WeeklyLivenessReward { RewardId = 1 } }, null),
        [MsgHead.MsgIdS2CDailySignReward] = (new GetDailySignRewardResponse { Type = 1, RewardDay = 1 }, null),
        [MsgHead.MsgIdS2CGetLevelReward] = (new GetLevelRewardResponse { RewardId = 5 }, null),
        [MsgHead.MsgIdS2CGetLivenessTaskReward] = (new GetLivenessTaskRewardResponse { TaskId = 1 }, null),
        [MsgHead.MsgIdS2CGetDailyLivenessReward] = (new GetDailyLivenessRewardResponse { RewardId = 1 }, null),
        [MsgHead.MsgIdS2CGetWeeklyLivenessTaskReward] = (new GetWeeklyLivenessRewardResponse { RewardId = 1 }, null),
        [MsgHead.MsgIdS2CNotifyTotalLoginDay] = (new TotalLoginDay { TotalDay = 3 }, null),
        [MsgHead.MsgIdS2CGetStoryAdsReward] = (new GetStoryAdsRewardResponse { RewardId = 1 }, null),
        [MsgHead.MsgIdS2CNotifyFunnyTask] = (new NotifyFunnyTask { FunnyTaskList = { new VlPb.Task { TaskId = 1 } } }, null),
        [MsgHead.MsgIdS2CGetFunnyTaskReward] = (new GetFunnyTaskRewardResponse { TaskId = 1 }, null),
        [MsgHead.MsgIdS2CSelfBound] = (new SelfBoundResponse(), null),
        [MsgHead.MsgIdS2CGetPullNewTaskReward] = (new GetPullNewTaskRewardResponse { TaskId = 1 }, null),
        [MsgHead.MsgIdS2CGetPullNewTaskStatus] = (new GetPullNewTaskStatusResponse { PullNewTasks = { new VlPb.Task { TaskId = 1 } } }, null),
        [MsgHead.MsgIdS2CUnlockrole] = (new UnlockRoleResponse { RoleId = 2, CostNum = 300 }, p =>
        {
            // Unlocking a role appends to two lists, so both need a removal; with only one, the
            // other would grow by an entry for each operation.
            p.UnlockActors.RemoveAt(p.UnlockActors.Count - 1);
            // The new role's equipment entry, added along with the unlocked role above.
            p.ActorEquip.RemoveAt(p.ActorEquip.Count - 1);
        }),
        [MsgHead.MsgIdS2CChangerole] = (new ChangeRoleResponse { RoleId = 1 }, null),
        [MsgHead.MsgIdS2CRevive] = (new ReviveResponse { ReviveType = ReviveType.Diamond, Uid = UserId, CostNum = 20 }, _ => GameData.lockStepInfos.Clear()),
        [MsgHead.MsgIdS2CStoryPieces] = (new GetStoryPieceResponse { PieceId = 1 }, null),
        [MsgHead.MsgIdS2CRemoveStory] = (new RemoveNewStory { StoryId = 1 }, null),
        [MsgHead.MsgIdS2CComposeSkill] = (new CombineSkillRecipeResponse { RecipeId = 40001, RewardId = 40001, RewardNum = 1 }, null),
        [MsgHead.MsgIdS2CEquipSkill] = (new EquipSkillRepiceResponse { RecipeId = 40001 }, null),
        [MsgHead.MsgIdS2CChangeDress] = (new ChangeDress { RoleId = 1, DressId = 1002 }, null),
        [MsgHead.MsgIdS2CShowMonsterkill] = (new ShowMonsterKillResponse(), null),
        [MsgHead.MsgIdS2CStoryReward] = (new GetStoryReward { StoryId = 1 }, p => p.StoryReward.RemoveAt(p.StoryReward.Count - 1)),
        [MsgHead.MsgIdS2CGetSkillrecipe] = (new GetSkillRecipeResponse { SkillId = 40002 }, null),
        [MsgHead.MsgIdS2CExchangeDress] = (new ExChangeDress { DressId = 1002 }, null),
        [MsgHead.MsgIdS2CBless] = (new BlessResponse { BlessId = 1 }, null),
        [MsgHead.MsgIdS2CGetStoryLevelReward] = (new GetStoryLevelRewardResponse { Level = 1 }, null),
        [MsgHead.MsgIdS2CTalentTreeCondition] = (new TalentTreeConditionResponse { TalentHaveCount = 2, TalentTrees = { new TalentTree { TalentId = 1, TalentLevel = 1 } } }, null),
        [MsgHead.MsgIdS2CAddTalentPoint] = (new AddTalentPointResponse { TalentHaveCount = 3, TalentPage = 1 }, null),
        [MsgHead.MsgIdS2CChangeRevive] = (new ChangeReviveResponse { RoleId = 1 }, null),
        [MsgHead.MsgIdS2CRemoveCurse] = (new RemoveCurseResponse(), null),
        [MsgHead.MsgIdS2CTicketChangeElement] = (new TicketChangeElementResponse { ElementIds = { 3, 1, 5 } }, null),
        [MsgHead.MsgIdS2CActiveteTalentTree] = (new ActiviteTalentTreePageResponse { Index = 1 }, null),
        [MsgHead.MsgIdS2CBuyTalentTreePage] = (new BuyTalentTreePageReponse { Index = 2 }, null),
        [MsgHead.MsgIdS2CMailRead] = (new ReadMailResponse { MailInfo = new MailInfo { MailId = 1, MailTitle = "Welcome" } }, null),
        [MsgHead.MsgIdS2CMailGetattachment] = (new GetMailAttachmentResponse { MailId = 7 }, null),
        [MsgHead.MsgIdS2CQueryRankData] = (Ranks(), null),
        [MsgHead.MsgIdS2CSetQuickEmoji] = (new SetQuickEmojiReponse { EmojiIds = { 1, 2, 3 } }, null),
        [MsgHead.MsgIdS2CGetEmoji] = (new GetEmojiResponse { EmojiId = 60001 }, null),
        [MsgHead.MsgIdS2CNotifyMailNew] = (new MailNewNotify { MailTitle = new MailTitle { MailId = 9, MailTitle_ = "News" } }, null),
        [MsgHead.MsgIdS2CNotifyBlackPlayer] = (new BlackPlayerNotify { Time = 3600 }, null),
        [MsgHead.MsgIdS2CNotifyWhitePlayer] = (new ServerQueryPayToken(), null),
        [MsgHead.MsgIdS2CNotifyNotice] = (new GetNoticeResponse { ShowType = NoticeShowType.Lantern, Content = { "Tonight: double chests" } }, null),
        [MsgHead.MsgIdS2CNotifyOrvelRemind] = (new OrvelRemindNotify { Title = "Hello", Msg = "Play fair.", TraceId = "t-1" }, null),
        [MsgHead.MsgIdS2CNotifyOrvelBan] = (new OrvelBanNotify { Title = "Barred", Msg = "Until tomorrow.", TraceId = "t-2" }, null),
        [MsgHead.MsgIdS2CNotifyOrvelVerify] = (new OrvelPreventVerifyNotify(), null),
        [MsgHead.MsgIdS2CHonorRank] = (new GetHonorByRankResponse { HonorValue = 40 }, null),
        [MsgHead.MsgIdS2CGetFriendStatus] = (new GetFriendStatusResponse(), null),
        [MsgHead.MsgIdS2CNotifyDisconnect] = (new ServerNotifyDisConnect { Reason = 1 }, null),
        [MsgHead.MsgIdS2CAddFriend] = (new FriendAddOrDelete { Uid = 5 }, null),
        [MsgHead.MsgIdS2CRemoveFriend] = (new FriendAddOrDelete { Uid = 5 }, null),
        [MsgHead.MsgIdS2CInviteFriend] = (new InviteFriendResponse { RoomId = 12, RoomMode = RoomMode.Story, UserName = "Nia" }, null),
        [MsgHead.MsgIdS2CNotifyCrashClient] = (new Google.Protobuf.WellKnownTypes.Empty(), null),
    };

    [GlobalSetup]
    public void Setup()
    {
        // Statics left from an earlier session would otherwise leak into this one, so the reset
        // comes before anything is built.
        GameStatics.ResetAll();
        Log.SetSinks();
        host = new EngineHost(new HostOptions { PersistentDataPath = Path.Combine(Path.GetTempPath(), "meta-answer-bench") });
        // Uses the real content tables because the sample bodies name ids that handlers look up,
        // such as item 3020 or shop entry 1001. A name without a built table yields null.
        var files = ContentBuild.BuildTables(MatchBenchmarks.ContentDir()).ToDictionary(e => e.Key, e => e.Value);
        CfgFiles.ReadAll(name => files.GetValueOrDefault(name));
        DelayDoManager.Instance.Init();
        Game.Dungeon.MapManager.sceneType = Game.Dungeon.SceneType.Home;
        QuietOutsideWorld.Install();
        // Logging in through the dispatcher gives NetProxy the profile that the handlers change
        // and the undo steps receive. It has to come before the trial answer below.
        NetProxy.ProcessMessage(MsgHead.MsgIdS2CLogin, new LoginResponse { GameInfo = SampleProfile.Create(UserId, 1_770_000_000) }.ToByteString());
        // An empty run record, for handlers that touch the current battle although no run has been
        // started.
        GameData.battleData = new BattleData();
        // Activity 2 is the one that the activity answers in the table name, so they find an entry
        // to work on.
        NetProxy.activities = [new Activity { Id = 2 }];
        // Delivers the events of the login now; left in the queue, they would be delivered by the
        // trial answer and counted against it.
        EventSystem.Update();

        id = (MsgHead)Id;
        // Among the values of Ids only the baseline 9999 misses the table, since the others are
        // taken from its keys.
        if (Answers.TryGetValue(id, out var answer))
        {
            body = answer.Body.ToByteString();
            undo = answer.Undo;
        }
        else
        {
            // The baseline still carries a well-formed body, so its figure is the cost of passing
            // a message that no handler takes.
            body = new DiamondNotify { DiamondCharge = 1 }.ToByteString();
        }

        // A body the handler fails on would measure the dispatcher's failure path instead: a fault of this table.
        using var capture = Log.Capture();
        // The trial runs the whole measured path, undo included, so an undo step that throws on an
        // empty list also stops the benchmark here.
        Answer();
        // Throws at the first entry of error level or above and names the id; lesser entries are
        // let through.
        foreach (var entry in capture.Entries.Where(e => e.Level >= LogLevel.Error))
        {
            throw new InvalidOperationException($"The sample answer of {Id} is not handled cleanly: {entry.Message}");
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The host goes first, while the statics it was set up with are still in place. It may be
        // null if Setup failed before creating it.
        host?.Dispose();
        GameStatics.ResetAll();
    }

    /// <summary>
    /// One operation is a full round of handling, event delivery and undo, so the small cost of a
    /// list removal is part of the figure for those answers that have one.
    /// </summary>
    [Benchmark]
    public void Answer()
    {
        NetProxy.ProcessMessage(id, body);
        // Handlers raise events into a queue. Delivering them here counts their cost with the
        // answer that raised them and keeps the queue from growing over the run.
        EventSystem.Update();
        // Runs after the events are delivered, so that listeners still see the added entry. The
        // profile is read afresh from NetProxy on each call and not kept from Setup.
        undo?.Invoke(NetProxy.gameInfo!);
    }

    /// <summary>
    /// Two slots, one open and holding an item and one with only its number set, so the handler
    /// meets both a filled and an empty slot.
    /// </summary>
    private static GetPackageResponse Packages() =>
        new() { PackageList = { new PackageSlot { Slot = 1, IsOpen = true, ItemId = 70001 }, new PackageSlot { Slot = 2 } } };

    /// <summary>
    /// A short list of 20 rows. Their user ids run from 10001 to 10020, so the logged-in player,
    /// 70001, is not among them.
    /// </summary>
    private static QueryRankListResponse Ranks()
    {
        var list = new QueryRankListResponse { RankType = 1, RemainTime = 1_770_000_060 };
        for (uint rank = 1; rank <= 20; rank++)
        {
            // Values follow from the rank: rank 1 gives user 10001 with time 901, rank 20 gives
            // user 10020 with time 920.
            list.RankList.Add(new RankInfo { Uid = 10_000 + rank, UserName = "player" + rank, Rank = rank, Level = 5003, Time = 900 + rank });
        }

        return list;
    }
}
