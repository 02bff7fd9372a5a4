/*
 * Checks the simple NetSend builders from two tables instead of one test per builder. Cases pairs
 * a call with the connection, id and message it must produce, and WireCases pairs a call with the
 * exact bytes of its body. The theories receive only a key, look the entry up, run its call and
 * inspect the single recorded request. The remaining tests cover the two slot builders, which read
 * the current hero from NetProxy.gameInfo and so depend on the profile the constructor puts there.
 */
using Game.Net;
using Google.Protobuf;
using VlPb;

namespace Game.Tests.Net;

/// <summary>The plain request builders: each sends exactly one request of its class, under its id, on its connection,
/// with every field taken from its arguments (and the current hero from the profile where it says so).</summary>
public sealed class BuilderTableTests : NetTest
{
    /// <summary>
    /// Short names for the enum values, so that a table row can state its connection briefly.
    /// </summary>
    private const NetChannel Tcp1 = NetChannel.Tcp1;
    /// <summary>
    /// Similar builders can use different connections, so check this column when adding a row:
    /// KickPlayer goes out on Tcp2, whereas Kick3Player goes out on Tcp1, like the other team-room
    /// builders in the table.
    /// </summary>
    private const NetChannel Tcp2 = NetChannel.Tcp2;

    /// <summary>
    /// Each row holds a delegate that runs in the test, after the constructor has set the profile,
    /// and an expected message built once and shared by the whole class, so a test must not change
    /// it. Rows are added through the indexer: a repeated key would silently replace the earlier
    /// row and drop its case, which is why the three GetDailySignReward rows have a suffix.
    /// Arguments of one call mostly differ, so swapped fields show up, as with user 88 and room 57
    /// in Kick3Player. Lists such as 3, 1, 3 also show that order and duplicates are kept.
    /// </summary>
    private static readonly Dictionary<string, Case> Cases = new()
    {
        // Run record and revives.
        ["ShowMonsterKill"] = new(() => NetSend.ShowMonsterKill(), Tcp1, MsgHead.MsgIdC2SShowMonsterkill, new ShowMonsterKill()),
        ["SendRevive"] = new(() => NetSend.SendRevive(77, ReviveType.DiamondStory), Tcp1, MsgHead.MsgIdC2SRevive,
            new ReviveRequest { Uid = 77, ReviveType = ReviveType.DiamondStory }),
        ["ChangeRevive"] = new(() => NetSend.ChangeRevive(4), Tcp1, MsgHead.MsgIdC2SChangeRevive, new ChangeReviveRequest { RoleId = 4 }),

        // Rooms and matchmaking (the builders with local effects have tests of their own).
        ["FastEnterRoom"] = new(() => NetSend.FastEnterRoom(RoomMode.Chicken), Tcp1, MsgHead.MsgIdC2SFastenterroom,
            new FastEnterRoomRequest { RoomMode = RoomMode.Chicken }),
        ["GetRoomInfo"] = new(() => NetSend.GetRoomInfo(9001), Tcp1, MsgHead.MsgIdC2SGetroominfo, new GetRoomInfoRequest { RoomId = 9001 }),
        ["GameStartReady"] = new(() => NetSend.GameStartReady(), Tcp2, MsgHead.MsgIdC2SGamestartrReady, new GameStartReadyRequest()),
        ["KickPlayer"] = new(() => NetSend.KickPlayer(88), Tcp2, MsgHead.MsgIdC2SKickplayer, new KickPlayer { UserId = 88 }),
        ["ChangeRoomPrivate"] = new(() => NetSend.ChangeRoomPrivate(true), Tcp2, MsgHead.MsgIdC2SSetRoomprivate, new SetRoomPrivate { IsPrivate = true }),
        ["GameEnd"] = new(() => NetSend.GameEnd(), Tcp2, MsgHead.MsgIdC2SGameend, new GameEndRequest()),
        ["Mult1Result"] = new(() => NetSend.Mult1Result(true), Tcp2, MsgHead.MsgIdC2SMult1Result, new Mult1Result { PassLevel = true }),
        ["Mult2Result"] = new(() => NetSend.Mult2Result(3), Tcp2, MsgHead.MsgIdC2SMult2Result, new Mult2Result { Rank = 3 }),
        ["FastEnter3Room"] = new(() => NetSend.FastEnter3Room(55), Tcp1, MsgHead.MsgIdC2S3V3Matchroom, new NewPvpInfo { RoomId = 55 }),
        ["CancelFast3EnterRoom"] = new(() => NetSend.CancelFast3EnterRoom(56), Tcp1, MsgHead.MsgIdC2S3V3Cancermatch, new NewPvpInfo { RoomId = 56 }),
        ["Kick3Player"] = new(() => NetSend.Kick3Player(88, 57), Tcp1, MsgHead.MsgIdC2S3V3Kickplayer,
            new NewPvpKickPlayerRequest { UserId = 88, RoomId = 57 }),

        // Items, equipment and packages.
        ["GetItem"] = new(() => NetSend.GetItem(3101, LockType.Unlocked), Tcp1, MsgHead.MsgIdC2SGetitem,
            new GetItemRequest { ItemId = 3101, LockType = LockType.Unlocked }),
        ["UnlockingItem"] = new(() => NetSend.UnlockingItem(3102), Tcp1, MsgHead.MsgIdC2SUnlockingitem, new UnlockingItemRequest { ItemId = 3102 }),
        ["UnlockedItem"] = new(() => NetSend.UnlockedItem(3103, true), Tcp1, MsgHead.MsgIdC2SUnlockeditem,
            new UnlockedItemRequest { ItemId = 3103, IsAds = true }),
        ["UnlockEquipSlot"] = new(() => NetSend.UnlockEquipSlot(2, true), Tcp1, MsgHead.MsgIdC2SUnlockequipSlot,
            new UnlockEquipSlotRequest { RoleId = 3, Slot = 2, IsAds = true }),
        ["EquipItem"] = new(() => NetSend.EquipItem(3104, 1), Tcp1, MsgHead.MsgIdC2SEquipitem,
            new EquipItemRequest { RoleId = 3, ItemId = 3104, Slot = 1 }),
        ["UpgradeAccessory"] = new(() => NetSend.UpgradeAccessory(3105), Tcp1, MsgHead.MsgIdC2SUpgradeAccessory,
            new UpgradeAccessoryRequest { ItemId = 3105 }),
        ["GetKey"] = new(() => NetSend.GetKey(601), Tcp1, MsgHead.MsgIdC2SGetkey, new GetKeyRequest { KeyId = 601 }),
        ["UseKey"] = new(() => NetSend.UseKey(602), Tcp1, MsgHead.MsgIdC2SUsekey, new UseKeyRequest { ItemId = 602 }),
        ["GetSkillRecipe"] = new(() => NetSend.GetSkillRecipe(703), Tcp1, MsgHead.MsgIdC2SGetSkillrecipe, new GetSkillRecipeRequest { SkillId = 703 }),
        ["GetEmoji"] = new(() => NetSend.GetEmoji(12), Tcp1, MsgHead.MsgIdC2SGetEmoji, new GetEmojiRequest { EmojiId = 12 }),
        ["GetPackage"] = new(() => NetSend.GetPackage(2001), Tcp1, MsgHead.MsgIdC2SGetPackage, new GetPackageRequest { ItemId = 2001 }),
        ["OpenPackage"] = new(() => NetSend.OpenPackage(3), Tcp1, MsgHead.MsgIdC2SOpenPackage, new OpenPackageRequest { ItemSlot = 3 }),
        ["OpenPackageSlot"] = new(() => NetSend.OpenPackageSlot(4), Tcp1, MsgHead.MsgIdC2SOpenPackageSlot, new OpenPackageSlotRequest { Slot = 4 }),
        ["UseBottle"] = new(() => NetSend.UseBottle(2101), Tcp1, MsgHead.MsgIdC2SUseBottle, new UseBottleRequest { ItemId = 2101 }),
        ["GetPackagePoint"] = new(() => NetSend.GetPackagePoint(), Tcp1, MsgHead.MsgIdC2SGetPackagePoint, new GetPackagePointRequest()),

        // Shop, purchases and operations.
        ["BuyItem"] = new(() => NetSend.BuyItem(11, 12), Tcp1, MsgHead.MsgIdC2SShopBuy, new BuyItem { ShopId = 11, DailyId = 12 }),
        ["GetDailyGoods"] = new(() => NetSend.GetDailyGoods(), Tcp1, MsgHead.MsgIdC2SDailyGoods, new GetDailyGoods()),
        ["CostDiamond"] = new(() => NetSend.CostDiamond(CostType.StoryAltar, true), Tcp1, MsgHead.MsgIdC2SCostdiamond,
            new CostDiamond { Type = CostType.StoryAltar, IsAds = true }),
        ["ExChangeItem"] = new(() => NetSend.ExChangeItem(13, 5), Tcp1, MsgHead.MsgIdC2SExchangeItem, new ExChangeItemRequest { ShopId = 13, ItemNum = 5 }),
        ["ExChangeDress"] = new(() => NetSend.ExChangeDress(1002), Tcp1, MsgHead.MsgIdC2SExchangeDress, new ExChangeDress { DressId = 1002 }),
        ["ExChangeOptionalBox"] = new(() => NetSend.ExChangeOptionalBox(21, 22), Tcp1, MsgHead.MsgIdC2SExchangeOptionalbox,
            new ExChangeOptionalBoxRequest { BigboxId = 21, LittleboxId = 22 }),
        ["GooglePaySuccess"] = new(() => NetSend.GooglePaySuccess("gem.s", "{\"p\":1}", "c2ln", "20261218-7"), Tcp1, MsgHead.MsgIdC2SNotifyPayGoogle,
            new GooglePaySuccess { ProductId = "gem.s", PurchaseData = "{\"p\":1}", DataSignature = "c2ln", OrderId = "20261218-7" }),
        ["IAPPaySuccess"] = new(() => NetSend.IAPPaySuccess("gem.m", "cmVjZWlwdA==", "20261218-8"), Tcp1, MsgHead.MsgIdC2SNotifyPayIos,
            new IAPPaySuccess { ProductId = "gem.m", ReceiptData = "cmVjZWlwdA==", OrderId = "20261218-8" }),
        ["ServerQueryPayToken"] = new(() => NetSend.ServerQueryPayToken("tok-1"), Tcp1, MsgHead.MsgIdC2SServerQueryPaytokenResponse,
            new ServerQueryPayTokenResponse { PayToken = "tok-1" }),
        ["PayItem"] = new(() => NetSend.PayItem("a", "b", "tok-2"), Tcp1, MsgHead.MsgIdC2SPayItem,
            new PayItemRequest { Param1 = "a", Param2 = "b", PayToken = "tok-2" }),
        ["ChargeSuccess"] = new(() => NetSend.ChargeSuccess("c7", "tok-3"), Tcp1, MsgHead.MsgIdC2SCharge, new ChargeSuccess { ChargeId = "c7", PayToken = "tok-3" }),
        ["ConsumeItem"] = new(() => NetSend.ConsumeItem("gem.l"), Tcp1, MsgHead.MsgIdC2SConsumeItem, new ConsumeItem { Id = "gem.l" }),
        ["GetOperationInfo"] = new(() => NetSend.GetOperationInfo(), Tcp1, MsgHead.MsgIdC2SGetOperationInfo, new GetOperationInfoRequest()),
        ["ProcessOperation"] = new(() => NetSend.ProcessOperation(31, 32, 2), Tcp1, MsgHead.MsgIdC2SProcenessOperation,
            new ProcessOperationRequest { RuleId = 31, RuleValue = 32, MultiPower = 2 }),
        ["GetActivityReward"] = new(() => NetSend.GetActivityReward(41), Tcp1, MsgHead.MsgIdC2SGetActivityReward,
            new GetActivityRewardRequest { ActivityId = 41 }),

        // Heroes, talents, recipes and blessings.
        ["UnlockRole"] = new(() => NetSend.UnlockRole(2), Tcp1, MsgHead.MsgIdC2SUnlockrole, new UnlockRoleRequest { RoleId = 2 }),
        ["ChangeRole"] = new(() => NetSend.ChangeRole(4), Tcp1, MsgHead.MsgIdC2SChangerole, new ChangeRoleRequest { RoleId = 4 }),
        ["AdsUseActor"] = new(() => NetSend.AdsUseActor(5), Tcp1, MsgHead.MsgIdC2SAdsUseActor, new ActorAds { ActorId = 5 }),
        ["ChangeDress"] = new(() => NetSend.ChangeDress(2, 2003), Tcp1, MsgHead.MsgIdC2SChangeDress, new ChangeDress { RoleId = 2, DressId = 2003 }),
        ["GetTalentTree"] = new(() => NetSend.GetTalentTree(), Tcp1, MsgHead.MsgIdC2SGetTalentTree, new GetTalentTreeRequest()),
        ["AddTalentTree"] = new(() => NetSend.AddTalentTree(51, 2), Tcp1, MsgHead.MsgIdC2SAddTalentTree, new AddTalentTreeRequest { TalentId = 51, Index = 2 }),
        ["AddTalentPoint"] = new(() => NetSend.AddTalentPoint(6, 1), Tcp1, MsgHead.MsgIdC2SAddTalentPoint,
            new AddTalentPointRequest { TalentPointCount = 6, TalentPage = 1 }),
        ["ResetTalentTree"] = new(() => NetSend.ResetTalentTree(2, 5), Tcp1, MsgHead.MsgIdC2SResetTalentTree,
            new ResetTalentTreeRequest { Index = 2, ResetType = 5 }),
        ["ActiviteTalentTreePage"] = new(() => NetSend.ActiviteTalentTreePage(3), Tcp1, MsgHead.MsgIdC2SActiveteTalentTree,
            new ActiviteTalentTreePageRequest { Index = 3 }),
        ["BuyTalentTreePage"] = new(() => NetSend.BuyTalentTreePage(4), Tcp1, MsgHead.MsgIdC2SBuyTalentTreePage, new BuyTalentTreePageRequest { Index = 4 }),
        ["ComposeSkillRepice"] = new(() => NetSend.ComposeSkillRepice(801), Tcp1, MsgHead.MsgIdC2SComposeSkill, new CombineSkillRecipe { RecipeId = 801 }),
        ["EquipSkillRepice"] = new(() => NetSend.EquipSkillRepice(802), Tcp1, MsgHead.MsgIdC2SEquipSkill, new EquipSkillRepice { RecipeId = 802 }),
        ["TicketChangeElement"] = new(() => NetSend.TicketChangeElement([3, 1, 3]), Tcp1, MsgHead.MsgIdC2STicketChangeElement,
            new TicketChangeElementRequest { ElementIds = { 3, 1, 3 } }),
        ["Bless"] = new(() => NetSend.Bless(61, [9002, 9001], true), Tcp1, MsgHead.MsgIdC2SBless,
            new BlessRequest { BlessId = 61, BuffIds = { 9002, 9001 }, IsAds = true }),
        ["RemoveCurse"] = new(() => NetSend.RemoveCurse(), Tcp1, MsgHead.MsgIdC2SRemoveCurse, new RemoveCurseRequest()),

        // Tasks, sign-in, events and story.
        ["GetDailySignReward daily"] = new(() => NetSend.GetDailySignReward(1), Tcp1, MsgHead.MsgIdC2SDailySignReward, new GetDailySignReward { Type = 1 }),
        ["GetDailySignReward returning"] = new(() => NetSend.GetDailySignReward(2), Tcp1, MsgHead.MsgIdC2SDailySignReward, new GetDailySignReward { Type = 2 }),
        ["GetDailySignReward holiday"] = new(() => NetSend.GetDailySignReward(3), Tcp1, MsgHead.MsgIdC2SDailySignReward, new GetDailySignReward { Type = 3 }),
        ["GetLevelReward"] = new(() => NetSend.GetLevelReward(71, true), Tcp1, MsgHead.MsgIdC2SGetLevelReward,
            new GetLevelRewardRequest { RewardId = 71, IsDiamond = true }),
        ["UpdateTask"] = new(() => NetSend.UpdateTask(81, 7), Tcp1, MsgHead.MsgIdC2SUpdateTaskValue, new UpdateTaskRequest { TaskId = 81, TaskValue = 7 }),
        ["GetTask"] = new(() => NetSend.GetTask(82), Tcp1, MsgHead.MsgIdC2SGetTaskReward, new GetTaskRewardRequest { TaskId = 82 }),
        ["UpdateLivenessTask"] = new(() => NetSend.UpdateLivenessTask(83, 9), Tcp1, MsgHead.MsgIdC2SUpdateLivenessTaskValue,
            new UpdateLivenessTaskValue { TaskId = 83, TaskValue = 9 }),
        ["GetLivenessTaskReward"] = new(() => NetSend.GetLivenessTaskReward(84), Tcp1, MsgHead.MsgIdC2SGetLivenessTaskReward,
            new GetLivenessTaskRewardRequest { TaskId = 84 }),
        ["GetDailyLivenessReward"] = new(() => NetSend.GetDailyLivenessReward(85), Tcp1, MsgHead.MsgIdC2SGetDailyLivenessReward,
            new GetDailyLivenessRewardRequest { RewardId = 85 }),
        ["GetWeeklyLivenessReward"] = new(() => NetSend.GetWeeklyLivenessReward(86), Tcp1, MsgHead.MsgIdC2SGetWeeklyLivenessTaskReward,
            new GetWeeklyLivenessRewardRequest { RewardId = 86 }),
        ["UpdateFunnyTask"] = new(() => NetSend.UpdateFunnyTask(87, 2), Tcp1, MsgHead.MsgIdC2SUpdateFunnyTaskValue,
            new UpdateFunnyTaskValue { TaskId = 87, TaskValue = 2 }),
        ["GetFunnyTaskReward"] = new(() => NetSend.GetFunnyTaskReward(88), Tcp1, MsgHead.MsgIdC2SGetFunnyTaskReward,
            new GetFunnyTaskRewardRequest { TaskId = 88 }),
        ["GetPullTaskStatus"] = new(() => NetSend.GetPullTaskStatus(), Tcp1, MsgHead.MsgIdC2SGetPullNewTaskStatus, new GetPullNewTaskStatusRequest()),
        ["GetPullTaskReward"] = new(() => NetSend.GetPullTaskReward(89), Tcp1, MsgHead.MsgIdC2SGetPullNewTaskReward,
            new GetPullNewTaskRewardRequest { TaskId = 89 }),
        ["SelfBound"] = new(() => NetSend.SelfBound(), Tcp1, MsgHead.MsgIdC2SSelfBound, new SelfBoundRequest()),
        ["GetStoryPiece"] = new(() => NetSend.GetStoryPiece(91), Tcp1, MsgHead.MsgIdC2SStoryPieces, new GetStoryPiece { PieceId = 91 }),
        ["RemoveStoryNew"] = new(() => NetSend.RemoveStoryNew(92), Tcp1, MsgHead.MsgIdC2SRemoveStory, new RemoveNewStory { StoryId = 92 }),
        ["GetStoryReward"] = new(() => NetSend.GetStoryReward(93), Tcp1, MsgHead.MsgIdC2SStoryReward, new GetStoryReward { StoryId = 93 }),
        ["GetStoryLevelReward"] = new(() => NetSend.GetStoryLevelReward(94), Tcp1, MsgHead.MsgIdC2SGetStoryLevelReward,
            new GetStoryLevelRewardRequest { Level = 94 }),
        ["GetStoryLevelAdsBouns"] = new(() => NetSend.GetStoryLevelAdsBouns(), Tcp1, MsgHead.MsgIdC2SGetStoryAdsReward, new GetStoryAdsRewardRequest()),

        // Mail, friends, emoji and rankings.
        ["ReadMail"] = new(() => NetSend.ReadMail(101), Tcp1, MsgHead.MsgIdC2SMailRead, new ReadMail { MailId = 101 }),
        ["GetMailAttachment"] = new(() => NetSend.GetMailAttachment(102), Tcp1, MsgHead.MsgIdC2SMailGetattachment, new GetMailAttachment { MailId = 102 }),
        ["GetFriendStatus"] = new(() => NetSend.GetFriendStatus(), Tcp1, MsgHead.MsgIdC2SGetFriendStatus, new GetFriendStatusRequest()),
        ["AddFriend"] = new(() => NetSend.AddFriend(4712, Platform.Googleplay, "g-1"), Tcp1, MsgHead.MsgIdC2SAddFriend,
            new FriendAddOrDelete { Uid = 4712, PlatForm = Platform.Googleplay, OpenId = "g-1" }),
        ["RemoveFriend"] = new(() => NetSend.RemoveFriend(4713), Tcp1, MsgHead.MsgIdC2SRemoveFriend, new FriendAddOrDelete { Uid = 4713 }),
        ["InviteFriend"] = new(() => NetSend.InviteFriend([4714, 4712], 9002, RoomMode.Share), Tcp1, MsgHead.MsgIdC2SInviteFriend,
            new InviteFriend { Uid = { 4714, 4712 }, RoomId = 9002, RoomMode = RoomMode.Share }),
        ["SetQuickEmoji"] = new(() => NetSend.SetQuickEmoji([5, 2, 9]), Tcp1, MsgHead.MsgIdC2SSetQuickEmoji, new SetQuickEmojiRequest { EmojiIds = { 5, 2, 9 } }),
        ["QueryRankList"] = new(() => NetSend.QueryRankList(2), Tcp1, MsgHead.MsgIdC2SQueryRankData, new QueryRankListRequest { RankType = 2 }),
    };

    /// <summary>Requests whose fields are all at their defaults, and the bytes that go on the wire for them.</summary>
    private static readonly Dictionary<string, (Action Call, string Body)> WireCases = new()
    {
        ["GetItem Locked leaves the lock type off"] = (() => NetSend.GetItem(31, LockType.Locked), "081F"),
        ["CostDiamond FreshAltar without ad is empty"] = (() => NetSend.CostDiamond(CostType.FreshAltar, false), ""),
        ["UpdateLivenessTask with 0 sends only the task"] = (() => NetSend.UpdateLivenessTask(5, 0), "0805"),
        ["AddFriend from a result screen sends only the uid"] = (() => NetSend.AddFriend(9, Platform.None, ""), "0809"),
        ["SetQuickEmoji with no emoji is empty"] = (() => NetSend.SetQuickEmoji([]), ""),
        ["Bless without buffs"] = (() => NetSend.Bless(2, null, false), "0802"),
        ["Bless with an empty buff list"] = (() => NetSend.Bless(2, [], false), "0802"),
        ["SendRevive by ad for nobody is empty"] = (() => NetSend.SendRevive(0, ReviveType.Ads), ""),
    };

    /// <summary>
    /// xUnit needs a public static member as a data source, while the table itself is private.
    /// Passing the key keeps the delegate and the message out of the theory data and makes the key
    /// the visible name of the case. A new row in Cases is picked up here without further changes.
    /// </summary>
    public static TheoryData<string> Names => [.. Cases.Keys];

    /// <summary>
    /// Does the same for the byte-level table, so its keys can be whole phrases that describe the
    /// expected encoding.
    /// </summary>
    public static TheoryData<string> WireNames => [.. WireCases.Keys];

    /// <summary>
    /// The profile has hero 3 selected, and that is where the RoleId 3 in the EquipItem and
    /// UnlockEquipSlot rows comes from: it is not an argument of either call. If Profile() selected
    /// another hero, those two rows would have to change with it.
    /// </summary>
    public BuilderTableTests() => NetProxy.gameInfo = Profile();

    /// <summary>
    /// Runs once per row of Cases. It compares message objects, so it shows that the fields have
    /// the right values but not how they are encoded; the byte-level theory below covers the
    /// encoding of defaults.
    /// </summary>
    [Theory]
    [MemberData(nameof(Names))]
    public void TheBuilderSendsItsRequestOnceOnItsConnection(string name)
    {
        var c = Cases[name];
        c.Call();

        // Fails on no request as well as on two, so a builder that silently declines or repeats
        // itself is caught before the contents are compared.
        var sent = Assert.Single(Sent);
        // Channel and id are compared as one pair, so a failure prints both. The id needs its own
        // check because the message does not contain it: the three RoomId-only team requests, for
        // example, could not be told apart by their fields.
        Assert.Equal((c.Channel, c.Id), (sent.Channel, sent.Id));
        // Requires the exact class. This matters most for requests without fields, such as
        // GameEndRequest, where the class is the only thing the message can get wrong, and it
        // gives a clearer failure than the comparison of values.
        Assert.IsType(c.Expected.GetType(), sent.Message);
        // Generated messages compare field by field, with repeated fields in order, so a field the
        // builder forgot to fill is found through its default value.
        Assert.Equal(c.Expected, sent.Message);
    }

    /// <summary>
    /// Proto3 does not write a scalar field that has its default value, so 0, false, an empty
    /// string, an empty list and the first enum value take no bytes. GetItem(31, LockType.Locked)
    /// therefore becomes 081F: tag 8 (field 1, varint) and 31, with nothing for the lock type.
    /// Should an enum's zero value change, these cases fail although the object comparison might
    /// still pass.
    /// </summary>
    [Theory]
    [MemberData(nameof(WireNames))]
    public void DefaultsStayOffTheWire(string name)
    {
        // The expected body is text, with an empty string for a request that has no bytes at all.
        var (call, body) = WireCases[name];
        call();

        // ToHexString writes upper-case digits without separators, so the table has to use the
        // same form. Comparing bytes also shows that Bless treats a null buff list like an empty
        // one: both give 0802, the blessing id alone.
        Assert.Equal(body, Convert.ToHexString(Assert.Single(Sent).Body));
    }

    /// <summary>
    /// Guards against a builder that remembers the hero from an earlier call. The hero is 3 for the
    /// first request and 5 for the two after it, and both slot builders have to follow the change.
    /// </summary>
    [Fact]
    public void SlotRequestsNameTheHeroThatIsCurrentAtTheCall()
    {
        NetSend.EquipItem(3104, 1);
        // The EquipItem calls before and after this line have the same arguments, so any
        // difference between their requests can come only from the profile.
        NetProxy.gameInfo!.RoleId = 5;
        NetSend.UnlockEquipSlot(2, false);
        NetSend.EquipItem(3104, 1);

        // Sent is in the order of the calls, so the expected list reads 3 for the first EquipItem,
        // 5 for the unlock and 5 for the second EquipItem. Another message class would map to 0
        // and fail, as would a missing request, because the lengths would differ.
        Assert.Equal([3u, 5u, 5u], Sent.Select(s => s.Message switch
        {
            EquipItemRequest e => e.RoleId,
            UnlockEquipSlotRequest u => u.RoleId,
            _ => 0u,
        }));
    }

    /// <summary>
    /// The hero has to come from the profile, so with none loaded there is no valid RoleId. Both
    /// builders must then return quietly: an exception would fail the test just as a request would.
    /// </summary>
    [Fact]
    public void SlotRequestsWithoutAProfileSendNothing()
    {
        // Replaces what the constructor has set, which is why it has to come before the calls.
        NetProxy.gameInfo = null;
        NetSend.EquipItem(3104, 1);
        NetSend.UnlockEquipSlot(2, false);
        // One check covers both calls, so a failure lists the recorded requests and their classes
        // tell which builder sent.
        Assert.Empty(Sent);
    }

    /// <summary>
    /// One row of the table. Call is a delegate so that nothing is sent while the table is being
    /// built, and Expected has the common interface type so that messages of different generated
    /// classes fit into one dictionary. The theory therefore asks Expected for its runtime class
    /// instead of naming one.
    /// </summary>
    private sealed record Case(Action Call, NetChannel Channel, MsgHead Id, IMessage Expected);
}
