/*
 * Checks the dev server's account rules by sending encoded requests through AccountAnswers.Answer
 * and comparing the replies and the account with what a table entry expects. Two static tables
 * hold the cases by name, and two theories each take a name, run the entry's setup through
 * model.Use, send the request and check the outcome. The accepted theory looks for the expected
 * change, the refused one for an unchanged text snapshot of the account. xUnit builds a new test
 * object for each case, so the constructor's two logins give every case its own accounts. Two
 * facts cover a repeated login and an account that never logged in.
 */
using DevServer.Game;
using ServerAccount = global::DevServer.Game.Account;
using Google.Protobuf;
using VlPb;

namespace Integration.Tests.Account;

/// <summary>The dev game server's account model on its own: one accepted request of every family it serves with the
/// notices that come first, and one refusal of each family that changes nothing.</summary>
public sealed class AccountModelTests
{
    /// <summary>
    /// The account that sends the requests. The same number also appears in the tables as a chest's
    /// item id; there it stands for an item and has nothing to do with this uid.
    /// </summary>
    private const uint Me = 70001;
    /// <summary>
    /// A second account that sends nothing itself. Its profile must come through every accepted
    /// request unchanged, and the diamond revive names it in the request to prove that the answer
    /// still goes by the connection's uid.
    /// </summary>
    private const uint Other = 999;
    /// <summary>
    /// A fixed time in seconds, so that expected times can be written as exact sums: Now - 1800 is
    /// half way through an unlock of 3600 seconds, and Now + 86_400 is one day later.
    /// </summary>
    private const uint Now = 1_770_000_000;

    /// <summary>
    /// An instance field, so no case sees another's changes, although the case tables themselves
    /// are static and shared. Clock is replaced because unlock prices, privilege ends and a
    /// ranking's remaining time (expected as Now + 60) depend on the current time and would
    /// otherwise differ from run to run.
    /// </summary>
    private readonly AccountModel model = new(AccountCatalog.Sample) { Clock = () => Now };

    /// <summary>
    /// Both accounts must exist before any test body runs, since setup, request and check all reach
    /// an account by its uid. Starting amounts come from SampleProfile, so a change there moves the
    /// expected numbers in both tables.
    /// </summary>
    public AccountModelTests()
    {
        // The second argument is a factory for the profile of an account not yet known. The login
        // test further down passes one that throws, to show that it isn't called for an existing
        // account.
        model.Login(Me, () => SampleProfile.Create(Me, Now), Now);
        model.Login(Other, () => SampleProfile.Create(Other, Now), Now);
    }

    /// <summary>A request, what the account holds first, the ids sent back in order, and what must hold afterwards.</summary>
    public sealed record Case(MsgHead Id, IMessage Request, MsgHead[] Replies, Action<ServerAccount, IReadOnlyList<Reply>> Check,
        Action<ServerAccount>? Setup = null);

    /// <summary>
    /// These two fields must stay above the Accepted table. C# runs static field initialisers in
    /// textual order, so a table placed before them would store the enum's default value in its
    /// reply lists instead of these ids.
    /// </summary>
    private static readonly MsgHead Diamond = MsgHead.MsgIdS2CNotifyDiamond;
    /// <summary>
    /// For some requests a notice is the whole answer: energy brought home from a run lists just
    /// this id, and the day's first share lists just Diamond.
    /// </summary>
    private static readonly MsgHead Energy = MsgHead.MsgIdS2CNotifyElementEnergy;

    /// <summary>
    /// Takes the last reply, because an answer normally follows its notices. It can't serve where a
    /// notice comes after the answer, as with the fun task and the activity reward, or where the
    /// reply list is empty; those cases check the account instead. A reply of another type fails
    /// the cast.
    /// </summary>
    private static T Sent<T>(IReadOnlyList<Reply> replies) => (T)replies[^1].Message;

    /// <summary>
    /// Builds a queue entry both for setups and as an expected value. The comparison works because
    /// protobuf messages are equal when their fields are equal, so slot, item and start time are
    /// all checked at once.
    /// </summary>
    private static UnlockItem Queued(uint item, uint start) => new() { Slot = 0, ItemId = item, StartTime = start };

    /// <summary>
    /// Amounts follow from the sample account, which the results show to start with 500 diamonds
    /// and 50 element energy. Claiming 300 energy thus ends at 350, the second altar use at 500 -
    /// 20 = 480 diamonds, and the composed recipe uses up all 50 energy and takes the shortfall of
    /// 53 in diamonds, ending at 447. A case that needs more sets it up itself: 600 energy pays for
    /// a slot priced at 500 and leaves 100. Entries are shared static objects, so a setup must
    /// create the messages it adds inside its lambda.
    /// </summary>
    private static readonly Dictionary<string, Case> Accepted = new()
    {
        ["a found treasure starts its timed unlock"] = new(
            MsgHead.MsgIdC2SUnlockingitem, new UnlockingItemRequest { ItemId = 3020 }, [MsgHead.MsgIdS2CUnlockingitem],
            (a, r) => Assert.Equal(Queued(3020, Now), Sent<UnlockingItemResponse>(r).UnlockingItem),
            a => a.Profile.LockItems.Add(3020)),
        ["an unlock finished half way costs half its price, the diamond notice first"] = new(
            MsgHead.MsgIdC2SUnlockeditem, new UnlockedItemRequest { ItemId = 3020 }, [Diamond, MsgHead.MsgIdS2CUnlockeditem],
            (a, r) =>
            {
                // The setup started the unlock 1800 seconds ago, so half of its 3600 seconds
                // remain and half the price is due: 50, which puts the full price at 100.
                Assert.Equal((3020u, 50u), (Sent<UnlockedItemResponse>(r).ItemId, Sent<UnlockedItemResponse>(r).CostNum));
                // 500 at the start less the 50 just charged. Since the balance changed, the
                // diamond notice has to be in the reply list too.
                Assert.Equal(450u, a.Diamonds);
                // Finishing moves the item from the locked to the unlocked list and frees its
                // place in the queue by setting the item id to 0. The entry itself stays in the
                // list, which is why index 0 can still be read.
                Assert.Equal((false, true, 0u), (a.Profile.LockItems.Contains(3020), a.Profile.UnlockItems.Contains(3020), a.Profile.UnlockingItems[0].ItemId));
            },
            a =>
            {
                // A running unlock shows in two places, the locked list and the queue, so the
                // setup has to fill both to match the state that starting an unlock leaves behind.
                a.Profile.LockItems.Add(3020);
                a.Profile.UnlockingItems.Add(Queued(3020, Now - 1800));
            }),
        ["an advert that brings the unlock past its time finishes it free"] = new(
            MsgHead.MsgIdC2SUnlockeditem, new UnlockedItemRequest { ItemId = 3020, IsAds = true }, [MsgHead.MsgIdS2CUnlockeditem],
            (a, r) => Assert.Equal((3020u, 0u, 1u, 500u), (Sent<UnlockedItemResponse>(r).ItemId, Sent<UnlockedItemResponse>(r).CostNum, a.Profile.AdsCount, a.Diamonds)),
            a =>
            {
                a.Profile.LockItems.Add(3020);
                // An advert moves the start back by 3600 seconds. With 3000 already passed, 6600
                // count as elapsed, which is more than the 3600 needed, so the unlock completes at
                // no cost and the diamonds stay at 500.
                a.Profile.UnlockingItems.Add(Queued(3020, Now - 3000));
            }),
        ["an advert that leaves the unlock exactly at its time completes nothing"] = new(
            MsgHead.MsgIdC2SUnlockeditem, new UnlockedItemRequest { ItemId = 3020, IsAds = true }, [MsgHead.MsgIdS2CUnlockeditem],
            (a, r) => Assert.Equal((0u, Now - 3600, true), (Sent<UnlockedItemResponse>(r).ItemId, a.Profile.UnlockingItems[0].StartTime, a.Profile.LockItems.Contains(3020))),
            a =>
            {
                a.Profile.LockItems.Add(3020);
                // Here nothing has elapsed yet, so the advert brings the count to exactly 3600.
                // The unlock completes only when that time is exceeded, so the answer carries item
                // id 0 and the item stays locked, but the start time has still moved to Now -
                // 3600. This pins the boundary: a change from "greater" to "greater or equal"
                // would fail here.
                a.Profile.UnlockingItems.Add(Queued(3020, Now));
            }),
        ["a slot priced in diamonds"] = new(
            MsgHead.MsgIdC2SUnlockequipSlot, new UnlockEquipSlotRequest { RoleId = 1, Slot = 1 }, [Diamond, MsgHead.MsgIdS2CUnlockequipSlot],
            (a, r) => Assert.Equal((LockType.Unlocked, 400u, 100u), (a.Profile.ActorEquip[0].EquipSlot[1].LockType, a.Diamonds, Sent<UnlockEquipSlotResponse>(r).CostNum))),
        ["a slot priced in element energy is appended"] = new(
            MsgHead.MsgIdC2SUnlockequipSlot, new UnlockEquipSlotRequest { RoleId = 1, Slot = 2 }, [Energy, MsgHead.MsgIdS2CUnlockequipSlot],
            (a, _) => Assert.Equal(("2:Unlocked", 100u), ($"{a.Profile.ActorEquip[0].EquipSlot[2].Slot}:{a.Profile.ActorEquip[0].EquipSlot[2].LockType}", a.Profile.ElementEnergy)),
            a => a.Profile.ElementEnergy = 600),
        ["an accessory upgraded for diamonds and materials, the notices first"] = new(
            MsgHead.MsgIdC2SUpgradeAccessory, new UpgradeAccessoryRequest { ItemId = 3001 }, [Diamond, MsgHead.MsgIdS2CNotifyUpdateIteminfo, MsgHead.MsgIdS2CUpgradeAccessory],
            (a, r) =>
            {
                // The answer reports the level reached, not the one left. Level 2 is also the
                // highest for this accessory, as the refused upgrade from level 2 shows.
                Assert.Equal((3001u, 2u), (Sent<UpgradeAccessoryResponse>(r).ItemId, Sent<UpgradeAccessoryResponse>(r).ItemLevel));
                // The price of this step is 100 diamonds, 500 down to 400. A refused case holds 99
                // and so marks the other side of the limit.
                Assert.Equal((2u, 400u), (a.Profile.AccessoryLevelInfo[3001], a.Diamonds));
                // Five of item 7 are used, 6 down to 1, while item 8 keeps its 2. Item 8 is there
                // to show that a material the step doesn't ask for is left alone.
                Assert.Equal(["7:1", "8:2"], a.Profile.TempItems.Select(t => $"{t.ItemId}:{t.ItemNum}"));
            },
            a => a.Profile.TempItems.Add([new ItemInfo { ItemId = 7, ItemNum = 6 }, new ItemInfo { ItemId = 8, ItemNum = 2 }])),
        ["a privilege pack grants its privileges for its days, a running one extended, the notices first"] = new(
            MsgHead.MsgIdC2SShopBuy, new BuyItem { ShopId = 1003 }, [Diamond, MsgHead.MsgIdS2CGetPrivilege, MsgHead.MsgIdS2CShopBuy],
            (a, r) =>
            {
                // Listed in the order in which the pack grants them. Privilege 103 isn't held, so
                // its day counts from Now; 102 still runs for 100 seconds, so its day is added to
                // that end and the remaining time isn't lost.
                var ends = new[] { $"103:{Now + 86_400}", $"102:{Now + 100 + 86_400}" };
                // The profile already has 102, which is extended in place, and 103 is appended, so
                // the order is the reverse of the pack's. Reverse yields a new sequence and leaves
                // the array as it was for the next assertion.
                Assert.Equal(ends.Reverse(), a.Profile.PrivilegeInfo.Select(p => $"{p.BuffId}:{p.EndTime}")); // the held one first
                // Read by index because the privilege notice stands between the diamond notice and
                // the shop answer, where Sent would return the shop answer. It carries the new end
                // times of both privileges, in the pack's order.
                Assert.Equal(ends, ((GetPrivilegeResponse)r[1].Message).PrivilegeInfos.Select(p => $"{p.BuffId}:{p.EndTime}"));
                // The pack costs 300 of the 500 diamonds.
                Assert.Equal(200u, a.Diamonds);
            },
            a => a.Profile.PrivilegeInfo.Add(new PrivilegeInfo { BuffId = 102, EndTime = Now + 100 })),
        ["a world key"] = new(
            MsgHead.MsgIdC2SGetkey, new GetKeyRequest { KeyId = 50001 }, [MsgHead.MsgIdS2CGetkey],
            (a, _) => Assert.Equal([50001u], a.Profile.WorldKeys)),
        ["a placed key opens its world levels"] = new(
            MsgHead.MsgIdC2SUsekey, new UseKeyRequest { ItemId = 50002 }, [MsgHead.MsgIdS2CUsekey],
            (a, _) => Assert.Equal(("", "50002", "1:2|2:3"), (string.Join(",", a.Profile.WorldKeys), string.Join(",", a.Profile.UsedWorldKeys),
                string.Join("|", a.Profile.WorldLevels.Select(w => $"{w.Id}:{w.Level}")))),
            a => a.Profile.WorldKeys.Add(50002)),
        ["a found treasure is recorded locked"] = new(
            MsgHead.MsgIdC2SGetitem, new GetItemRequest { ItemId = 3020, LockType = LockType.Locked }, [MsgHead.MsgIdS2CGetitem],
            (a, _) => Assert.Contains(3020u, a.Profile.LockItems)),
        ["a chest brought home goes into the open empty slot"] = new(
            MsgHead.MsgIdC2SGetPackage, new GetPackageRequest { ItemId = 70002 }, [MsgHead.MsgIdS2CGetPackage],
            (a, r) => Assert.Equal([70002u, 0u, 0u], Sent<GetPackageResponse>(r).PackageList.Select(s => s.ItemId)),
            a => (a.Profile.PackageList[0].ItemId, a.Profile.PackageList[1].IsOpen) = (0, false)),
        ["a chest opened for points grants its content"] = new(
            MsgHead.MsgIdC2SOpenPackage, new OpenPackageRequest { ItemSlot = 1 }, [MsgHead.MsgIdS2COpenPackage],
            (a, r) =>
            {
                // The reward list names item 70001 once, ahead of the 200 of item 3. Both entries
                // and their order are part of what is checked.
                Assert.Equal("70001_1|3_200", string.Join("|", Sent<OpenPackageResponse>(r).Rewards.Select(i => $"{i.ItemId}_{i.ItemNum}")));
                // Opening costs 100 points, 150 down to 50; a refused case with 99 points marks
                // the limit. The request counts slots from 1 while the list counts from 0, so
                // ItemSlot 1 empties PackageList[0], just as Slot 3 opens PackageList[2] in the
                // next case.
                Assert.Equal((50u, 0u, 200u), (a.Profile.PointInfo.TotalPoint, a.Profile.PackageList[0].ItemId, a.Items[3]));
            }),
        ["the next chest slot for diamonds"] = new(
            MsgHead.MsgIdC2SOpenPackageSlot, new OpenPackageSlotRequest { Slot = 3 }, [Diamond, MsgHead.MsgIdS2COpenPackageSlot],
            (a, _) => Assert.Equal((true, 495u), (a.Profile.PackageList[2].IsOpen, a.Diamonds))),
        ["the chest points"] = new(
            MsgHead.MsgIdC2SGetPackagePoint, new GetPackagePointRequest(), [MsgHead.MsgIdS2CGetPackagePoint],
            (_, r) => Assert.Equal(150u, Sent<GetPackagePointResponse>(r).PointInfo.TotalPoint)),
        ["a redeem code, the diamonds it gave told"] = new(
            MsgHead.MsgIdC2SCdkey, new CDKey { Cdkey = "LOOPBACK-GIFT" }, [Diamond, MsgHead.MsgIdS2CCdkey],
            (a, r) => Assert.Equal((2, 500u, false), (Sent<CDKeyResponse>(r).ItemInfos.Count, a.Items[3], a.Items.ContainsKey(1)))),
        ["the daily goods"] = new(
            MsgHead.MsgIdC2SDailyGoods, new GetDailyGoods(), [MsgHead.MsgIdS2CDailyGoods],
            (_, r) => Assert.Equal("1:1009:100:10:1", string.Join(",", Sent<GetDailyGoodsResponse>(r).DailyItems.Select(d => $"{d.DailyId}:{d.ShopId}:{d.ItemNum}:{d.DiamondNum}:{d.CanBuy}")))),
        ["a daily offer bought by its slot"] = new(
            MsgHead.MsgIdC2SShopBuy, new BuyItem { DailyId = 1 }, [Diamond, MsgHead.MsgIdS2CShopBuy],
            (a, r) => Assert.Equal((1009u, 100u, 490u), (Sent<BuyItemResponse>(r).ShopId, Sent<BuyItemResponse>(r).ShopNum, a.Diamonds))),
        ["a random accessory names the one drawn"] = new(
            MsgHead.MsgIdC2SShopBuy, new BuyItem { ShopId = 1002 }, [Diamond, MsgHead.MsgIdS2CShopBuy],
            (a, r) => Assert.Equal(("3003", true, false), (Sent<BuyItemResponse>(r).Parameter, a.Profile.UnlockItems.Contains(3003), a.Profile.LockItems.Contains(3003)))),
        ["the second altar use of a run costs the second price"] = new(
            MsgHead.MsgIdC2SCostdiamond, new CostDiamond { Type = CostType.FreshAltar }, [Diamond, MsgHead.MsgIdS2CCostdiamond],
            (a, r) => Assert.Equal((20u, 480u, 2u), (Sent<CostDiamondResponse>(r).CostNum, a.Diamonds, a.Run.AltarUses)),
            a => a.Run.AltarUses = 1),
        ["an altar use paid with an element ticket"] = new(
            MsgHead.MsgIdC2SCostdiamond, new CostDiamond { Type = CostType.FreshAltar }, [MsgHead.MsgIdS2CEleTicket, MsgHead.MsgIdS2CCostdiamond],
            (a, _) => Assert.Equal((0u, 500u), (a.Profile.EleTicketNum, a.Diamonds)),
            a => a.Profile.EleTicketNum = 1),
        ["a merchant refresh"] = new(
            MsgHead.MsgIdC2SCostdiamond, new CostDiamond { Type = CostType.FreshBlackMarket }, [Diamond, MsgHead.MsgIdS2CCostdiamond],
            (a, _) => Assert.Equal(490u, a.Diamonds)),
        ["a run's element energy"] = new(
            MsgHead.MsgIdC2SGetElementEnergy, new GetElementEnergy { ItemCount = 300 }, [Energy],
            (a, _) => Assert.Equal((350u, true), (a.Profile.ElementEnergy, a.Run.EnergyClaimed))),
        ["an owned costume is worn"] = new(
            MsgHead.MsgIdC2SChangeDress, new ChangeDress { RoleId = 1, DressId = 1002 }, [MsgHead.MsgIdS2CChangeDress],
            (a, _) => Assert.Equal(1002u, a.Profile.DressInfo.Single(d => d.ActorId == 1).DressId),
            a => a.Profile.Dresses.Add(1002)),
        ["a costume exchanged for element energy"] = new(
            MsgHead.MsgIdC2SExchangeDress, new ExChangeDress { DressId = 1002 }, [Energy, MsgHead.MsgIdS2CExchangeDress],
            (a, _) => Assert.Equal((true, 100u), (a.Profile.Dresses.Contains(1002), a.Profile.ElementEnergy)),
            a => a.Profile.ElementEnergy = 600),
        ["a diamond revive names the connection's account, not the request's"] = new(
            MsgHead.MsgIdC2SRevive, new ReviveRequest { ReviveType = ReviveType.Diamond, Uid = Other }, [Diamond, MsgHead.MsgIdS2CRevive],
            (a, r) => Assert.Equal((Me, 20u, 480u, 1u), (Sent<ReviveResponse>(r).Uid, Sent<ReviveResponse>(r).CostNum, a.Diamonds, a.Run.Revives))),
        ["a ticket revive takes the price in tickets"] = new(
            MsgHead.MsgIdC2SRevive, new ReviveRequest { ReviveType = ReviveType.Ticket }, [MsgHead.MsgIdS2CReviveTicket, MsgHead.MsgIdS2CRevive],
            (a, _) => Assert.Equal((0u, 500u), (a.Profile.ReviveTicket, a.Diamonds)),
            a => a.Run.Revives = 2),
        ["a revive as another hero"] = new(
            MsgHead.MsgIdC2SChangeRevive, new ChangeReviveRequest { RoleId = 2 }, [MsgHead.MsgIdS2CChangeRevive],
            (a, _) => Assert.Equal((1u, 1u), (a.Profile.ChangeReviveTotalCount, a.Profile.ChangeReviveDailyCount))),
        ["a level reward for diamonds"] = new(
            MsgHead.MsgIdC2SGetLevelReward, new GetLevelRewardRequest { RewardId = 5, IsDiamond = true }, [Diamond, MsgHead.MsgIdS2CGetLevelReward],
            (a, _) => Assert.Equal(470u, a.Diamonds)),
        ["the run snapshot is kept"] = new(
            MsgHead.MsgIdC2SSetShortinfo, new SetShortInfoRequest { ShortInfo = new ShortInfo { Level = 3, WorldLevel = 2, GoldCoin = 77 } }, [],
            (a, _) => Assert.Equal(77u, a.Profile.ShortInfo.GoldCoin)),
        ["a fresh snapshot starts the run's counts afresh"] = new(
            MsgHead.MsgIdC2SSetShortinfo, new SetShortInfoRequest { ShortInfo = new ShortInfo { Level = 1, WorldLevel = 1 }, Type = 1 }, [],
            (a, _) => Assert.Equal((0u, false), (a.Run.Revives, a.Run.EnergyClaimed)),
            a => a.Run = new RunCounters { Revives = 2, EnergyClaimed = true }),
        ["a completed story group's reward, its diamonds told"] = new(
            MsgHead.MsgIdC2SStoryReward, new GetStoryReward { StoryId = 1 }, [Diamond, MsgHead.MsgIdS2CStoryReward],
            (a, _) => Assert.Equal(("1", 520u), (string.Join(",", a.Profile.StoryReward), a.Diamonds))),
        ["a recipe composed with energy and the shortfall in diamonds"] = new(
            MsgHead.MsgIdC2SComposeSkill, new CombineSkillRecipe { RecipeId = 40001 }, [Energy, Diamond, MsgHead.MsgIdS2CComposeSkill],
            (a, _) => Assert.Equal((true, 0u, 447u), (a.Profile.SkillRecipes[0].IsCompose, a.Profile.ElementEnergy, a.Diamonds))),
        ["a composed recipe is equipped"] = new(
            MsgHead.MsgIdC2SEquipSkill, new EquipSkillRepice { RecipeId = 40001 }, [MsgHead.MsgIdS2CEquipSkill],
            (a, _) => Assert.True(a.Profile.SkillRecipes[0].IsEquip),
            a => a.Profile.SkillRecipes[0].IsCompose = true),
        ["a recipe found in a run"] = new(
            MsgHead.MsgIdC2SGetSkillrecipe, new GetSkillRecipeRequest { SkillId = 40002 }, [MsgHead.MsgIdS2CGetSkillrecipe],
            (a, _) => Assert.Equal("40001:False,40002:True", string.Join(",", a.Profile.SkillRecipes.Select(s => $"{s.Id}:{s.IsNew}")))),
        ["the third talent point at its energy price"] = new(
            MsgHead.MsgIdC2SAddTalentPoint, new AddTalentPointRequest { TalentPointCount = 1, TalentPage = 1 }, [Energy, MsgHead.MsgIdS2CAddTalentPoint],
            (a, _) => Assert.Equal((3u, 100u), (a.Profile.TalentHaveCount, a.Profile.ElementEnergy)),
            a => a.Profile.ElementEnergy = 400),
        ["the next talent page"] = new(
            MsgHead.MsgIdC2SBuyTalentTreePage, new BuyTalentTreePageRequest { Index = 2 }, [Diamond, MsgHead.MsgIdS2CBuyTalentTreePage],
            (a, _) => Assert.Equal((true, 300u), (a.Profile.AllTalentTreeInfos[1].CanUse, a.Diamonds))),
        ["a usable page becomes active with its talents"] = new(
            MsgHead.MsgIdC2SActiveteTalentTree, new ActiviteTalentTreePageRequest { Index = 2 }, [MsgHead.MsgIdS2CActiveteTalentTree],
            (a, _) => Assert.Equal((2u, "1:1"), (a.Profile.EquipTalentPage, string.Join(",", a.Profile.TalentTrees.Select(t => $"{t.TalentId}:{t.TalentLevel}")))),
            a => a.Profile.AllTalentTreeInfos[1].CanUse = true),
        ["a fun task's reward, the new list and the diamonds it paid after it"] = new(
            MsgHead.MsgIdC2SGetFunnyTaskReward, new GetFunnyTaskRewardRequest { TaskId = 1 }, [MsgHead.MsgIdS2CGetFunnyTaskReward, MsgHead.MsgIdS2CNotifyFunnyTask, Diamond],
            (a, _) => Assert.Equal((VlPb.TaskStatus.Get, 520u), (a.Profile.FunnyTaskList[0].TaskStatus, a.Diamonds))),
        ["the day's first share, its diamonds told"] = new(
            MsgHead.MsgIdC2SGetSharesuccess, new ShareToFriend(), [Diamond],
            (a, _) => Assert.Equal((1u, true, 520u), (a.Profile.ShareCount, a.Profile.IsShareToday, a.Diamonds))),
        ["a long-term task's reward, its diamonds told"] = new(
            MsgHead.MsgIdC2SGetTaskReward, new GetTaskRewardRequest { TaskId = 1 }, [Diamond, MsgHead.MsgIdS2CGetTaskReward],
            (a, _) => Assert.Equal((VlPb.TaskStatus.Get, 520u), (a.Profile.TaskList[0].TaskStatus, a.Diamonds))),
        ["a progress step past the goal stops at it"] = new(
            MsgHead.MsgIdC2SUpdateLivenessTaskValue, new UpdateLivenessTaskValue { TaskId = 2, TaskValue = 500 }, [MsgHead.MsgIdS2CNotifyLivenessTask],
            (a, _) => Assert.Equal((1u, LivenessTaskStatus.Finish), (a.Profile.LivenessTaskList[1].TaskValue, a.Profile.LivenessTaskList[1].TaskStatus))),
        ["an activity's reward is answered under 773, the changed activity after it"] = new(
            MsgHead.MsgIdC2SGetActivityReward, new GetActivityRewardRequest { ActivityId = 2 }, [Diamond, MsgHead.MsgIdS2CGetActivityReward, MsgHead.MsgIdS2CNotifyActivityChange],
            (a, _) => Assert.Equal((true, 530u), (a.Activities[0].IsComplete, a.Diamonds))),
        ["a run's result within the kept run joins the hero's and the overall ranking"] = new(
            MsgHead.MsgIdC2SSetRankData, Rank(1, 2003, 400), [],
            (a, _) => Assert.Equal("0:2003:400:2,1:2003:400:2", string.Join(",", a.BestRuns.Select(b => $"{b.Key}:{b.Value.Level}:{b.Value.Time}:{b.Value.TalentLevel}"))),
            a => a.Profile.ShortInfo = new ShortInfo { Level = 2, WorldLevel = 3 }),
        ["a ranking"] = new(
            MsgHead.MsgIdC2SQueryRankData, new QueryRankListRequest { RankType = 1 }, [MsgHead.MsgIdS2CQueryRankData],
            (_, r) => Assert.Equal(($"{Me}:1", Now + 60), (string.Join(",", Sent<QueryRankListResponse>(r).RankList.Select(x => $"{x.Uid}:{x.Rank}")), Sent<QueryRankListResponse>(r).RemainTime)),
            a => a.BestRuns[1] = new RankInfo { Uid = Me, Level = 1002, Time = 90 }),
        ["the quick emoji bar"] = new(
            MsgHead.MsgIdC2SSetQuickEmoji, Quick(3, 0, 1), [MsgHead.MsgIdS2CSetQuickEmoji],
            (a, _) => Assert.Equal([3u, 0u, 1u], a.Profile.QuickEmoji)),
        ["an emoji granted as an item is unlocked"] = new(
            MsgHead.MsgIdC2SGetEmoji, new GetEmojiRequest { EmojiId = 60001 }, [MsgHead.MsgIdS2CGetEmoji],
            (a, _) => Assert.Contains(60001u, a.Profile.HasEmoji),
            a => a.Grant(60001, 1)),
        ["a nickname"] = new(
            MsgHead.MsgIdC2SSetNickname, new NickName { NickName_ = " Nia " }, [],
            (a, _) => Assert.Equal("Nia", a.Profile.NickName)),
        ["the curse removed for its price"] = new(
            MsgHead.MsgIdC2SRemoveCurse, new RemoveCurseRequest(), [Diamond, MsgHead.MsgIdS2CRemoveCurse],
            (a, _) => Assert.Equal(450u, a.Diamonds)),
    };

    /// <summary>
    /// Hands xUnit names instead of whole cases. A string can be serialised, so each case can be
    /// listed and run by itself, whereas a Case holds delegates, which can't. The test looks the
    /// entry up again by its name.
    /// </summary>
    public static TheoryData<string> AcceptedNames => [.. Accepted.Keys];

    /// <summary>
    /// Goes from setup to request to checks in a fixed order. The reply ids are compared before the
    /// case's own check, because that check reads replies by position and would otherwise fail with
    /// an index or cast error that hides the real difference.
    /// </summary>
    [Theory]
    [MemberData(nameof(AcceptedNames))]
    public void AnAcceptedRequestChangesTheAccountAndAnswersAfterItsNotices(string name)
    {
        var c = Accepted[name];
        // Use hands the account to a function and returns that function's result. Setup only
        // changes the account and has nothing to return, hence the 0 that is ignored.
        model.Use(Me, a =>
        {
            // Setup is null for a case that works from the sample account as it stands, such as
            // the slot priced in diamonds.
            c.Setup?.Invoke(a);
            return 0;
        });
        // Taken before the request, so that the last assertion has something to compare the other
        // account with.
        var other = model.ProfileOf(Other);

        // The request goes in as bytes, so reading it from its encoded form is part of the test.
        // The account is given by the separate uid argument, which stands for the connection;
        // nothing in the request chooses it.
        var replies = AccountAnswers.Answer(model, Me, c.Id, c.Request.ToByteString());

        // Compares the ids in order, so a missing, additional or misplaced notice fails. An empty
        // list means that the request must be accepted in silence, as for the run snapshot, the
        // nickname and the ranking result.
        Assert.Equal(c.Replies, replies.Select(r => r.Id));
        // Covers notices as well as answers. A message without a return code counts as 0 through
        // RetCode, and Empty messages, which have no fields at all, are left out.
        Assert.All(replies.Where(r => r.Message is not Google.Protobuf.WellKnownTypes.Empty), r => Assert.Equal(0u, RetCode(r.Message)));
        // Reads the account through Use again, after the request, so the check sees what the model
        // now holds and not just what the replies claim.
        model.Use(Me, a =>
        {
            c.Check(a, replies);
            return 0;
        });
        // Compares the two profiles field by field, as protobuf messages do. A request that wrote
        // to the wrong account would show up here even if its own case passed.
        Assert.Equal(other, model.ProfileOf(Other));
    }

    /// <summary>A request and what the account holds first; the answer's return code (null: no answer at all).</summary>
    public sealed record Refusal(MsgHead Id, IMessage Request, uint? Code, Action<ServerAccount>? Setup = null);

    /// <summary>
    /// Code 9 answers many different causes, so a code alone doesn't prove why a request was
    /// refused. Setups therefore supply what else the request needs and leave the named cause as
    /// the obstacle. Where the sample already falls short none is needed: its 50 energy can't pay
    /// for the slot priced at 500. A code of 0 isn't the same as null: the chest without a free
    /// slot still gets an answer, while 5001 energy gets none. The ticket revive holds one ticket
    /// after one revive, too few for the second.
    /// </summary>
    private static readonly Dictionary<string, Refusal> Refused = new()
    {
        ["an unlock of an accessory not held locked"] = new(MsgHead.MsgIdC2SUnlockingitem, new UnlockingItemRequest { ItemId = 3020 }, 7),
        ["an unlock of a full queue"] = new(MsgHead.MsgIdC2SUnlockingitem, new UnlockingItemRequest { ItemId = 3020 }, 5, a =>
        {
            // Needed to get past the earlier check: without the item in the locked list the
            // request would be refused with 7, as in the case above, and the full queue would
            // never be reached.
            a.Profile.LockItems.Add(3020);
            // Slots 0 and 1 both hold an item, which leaves no place for a third and gives code 5.
            a.Profile.UnlockingItems.Add([Queued(3001, Now), new UnlockItem { Slot = 1, ItemId = 3002 }]);
        }),
        ["an early finish without the diamonds"] = new(MsgHead.MsgIdC2SUnlockeditem, new UnlockedItemRequest { ItemId = 3020 }, 2, a =>
        {
            a.Profile.LockItems.Add(3020);
            // Started at this very moment, so the whole time remains and the finish has a price.
            // Had the time already passed, there might be nothing to pay and the empty balance
            // wouldn't matter.
            a.Profile.UnlockingItems.Add(Queued(3020, Now));
            // The balance is kept in two counters, and both have to be emptied; with either one
            // left at its sample value the request could still be paid for.
            a.Profile.DiamondCharge = a.Profile.DiamondReward = 0;
        }),
        ["a slot of another hero than the one played"] = new(MsgHead.MsgIdC2SUnlockequipSlot, new UnlockEquipSlotRequest { RoleId = 2, Slot = 1 }, 3),
        ["a slot priced in energy without the energy"] = new(MsgHead.MsgIdC2SUnlockequipSlot, new UnlockEquipSlotRequest { RoleId = 1, Slot = 2 }, 9),
        ["an accessory upgrade at the highest level"] = new(MsgHead.MsgIdC2SUpgradeAccessory, new UpgradeAccessoryRequest { ItemId = 3001 }, 9, a =>
        {
            // Level 2 is the last one the sample catalogue offers for this accessory, the same
            // level the accepted upgrade arrives at.
            a.Profile.AccessoryLevelInfo[3001] = 2;
            // Exactly the five pieces an upgrade uses. With these and the sample's 500 diamonds in
            // place, the level is what remains to refuse it.
            a.Profile.TempItems.Add(new ItemInfo { ItemId = 7, ItemNum = 5 });
        }),
        ["an accessory upgrade short of a material"] = new(MsgHead.MsgIdC2SUpgradeAccessory, new UpgradeAccessoryRequest { ItemId = 3001 }, 9, a =>
            a.Profile.TempItems.Add([new ItemInfo { ItemId = 7, ItemNum = 4 }, new ItemInfo { ItemId = 8, ItemNum = 5 }])),
        ["an accessory upgrade without the diamonds"] = new(MsgHead.MsgIdC2SUpgradeAccessory, new UpgradeAccessoryRequest { ItemId = 3001 }, 2, a =>
        {
            a.Profile.DiamondCharge = 0;
            // With the other counter at 0 this makes 99 in all, one below the price of 100. The
            // material is complete, so the answer is 2 for diamonds and not the 9 given when a
            // material is short.
            a.Profile.DiamondReward = 99;
            a.Profile.TempItems.Add(new ItemInfo { ItemId = 7, ItemNum = 5 });
        }),
        ["an upgrade of an accessory not unlocked"] = new(MsgHead.MsgIdC2SUpgradeAccessory, new UpgradeAccessoryRequest { ItemId = 3001 }, 9, a =>
        {
            // The sample account starts with this accessory unlocked, which the accepted upgrade
            // relies on, so it has to be taken away here. The material below is still supplied, to
            // keep a shortage from causing the same code 9.
            a.Profile.UnlockItems.Remove(3001);
            a.Profile.TempItems.Add(new ItemInfo { ItemId = 7, ItemNum = 5 });
        }),
        ["a key no world drops"] = new(MsgHead.MsgIdC2SGetkey, new GetKeyRequest { KeyId = 50009 }, 6),
        ["a key already placed"] = new(MsgHead.MsgIdC2SGetkey, new GetKeyRequest { KeyId = 50001 }, 14, a => a.Profile.UsedWorldKeys.Add(50001)),
        ["placing a key not owned"] = new(MsgHead.MsgIdC2SUsekey, new UseKeyRequest { ItemId = 50001 }, 13),
        ["a treasure recorded as unlocked"] = new(MsgHead.MsgIdC2SGetitem, new GetItemRequest { ItemId = 3020, LockType = LockType.Unlocked }, 9),
        ["a chest without a free slot"] = new(MsgHead.MsgIdC2SGetPackage, new GetPackageRequest { ItemId = 70002 }, 0, a => a.Profile.PackageList[1].ItemId = 70001),
        ["a chest opened without the points"] = new(MsgHead.MsgIdC2SOpenPackage, new OpenPackageRequest { ItemSlot = 1 }, 9, a => a.Profile.PointInfo.TotalPoint = 99),
        ["a chest slot without the diamonds"] = new(MsgHead.MsgIdC2SOpenPackageSlot, new OpenPackageSlotRequest { Slot = 3 }, 9, a => a.Profile.DiamondCharge = a.Profile.DiamondReward = 0),
        ["a chest slot after a closed one"] = new(MsgHead.MsgIdC2SOpenPackageSlot, new OpenPackageSlotRequest { Slot = 4 }, 9, a => a.Profile.PackageList.Add(new PackageSlot { Slot = 4 })),
        ["an unknown redeem code"] = new(MsgHead.MsgIdC2SCdkey, new CDKey { Cdkey = "loopback-gift" }, 1),
        ["a redeem code used before"] = new(MsgHead.MsgIdC2SCdkey, new CDKey { Cdkey = "LOOPBACK-GIFT" }, 2, a => a.UsedCodes.Add("LOOPBACK-GIFT")),
        ["a random accessory when every accessory is unlocked"] = new(MsgHead.MsgIdC2SShopBuy, new BuyItem { ShopId = 1002 }, 19, a => a.Profile.UnlockItems.Add([3003, 3004, 3005, 3006, 3007, 3008, 3009, 3010, 3011, 3012, 3013, 3014, 3015, 3020])),
        ["a daily offer bought twice"] = new(MsgHead.MsgIdC2SShopBuy, new BuyItem { DailyId = 1 }, 17, a => a.DailyBought.Add(1)),
        ["a merchant refresh past the run's limit"] = new(MsgHead.MsgIdC2SCostdiamond, new CostDiamond { Type = CostType.FreshBlackMarket }, 9, a => a.Run.MerchantRefreshes = 3),
        ["an altar use without the diamonds"] = new(MsgHead.MsgIdC2SCostdiamond, new CostDiamond { Type = CostType.FreshAltar }, 2, a =>
        {
            // Makes this the third use of the run. The accepted second use was paid in diamonds
            // from the same sample account, so no element ticket steps in to pay here either.
            a.Run.AltarUses = 2;
            a.Profile.DiamondCharge = a.Profile.DiamondReward = 0;
        }),
        ["more element energy than a run gathers"] = new(MsgHead.MsgIdC2SGetElementEnergy, new GetElementEnergy { ItemCount = 5001 }, null),
        ["a run's element energy brought home twice"] = new(MsgHead.MsgIdC2SGetElementEnergy, new GetElementEnergy { ItemCount = 10 }, null, a => a.Run.EnergyClaimed = true),
        ["a costume not owned"] = new(MsgHead.MsgIdC2SChangeDress, new ChangeDress { RoleId = 1, DressId = 1002 }, null),
        ["a costume of another hero"] = new(MsgHead.MsgIdC2SChangeDress, new ChangeDress { RoleId = 1, DressId = 2001 }, null, a => a.Profile.Dresses.Add(2001)),
        ["a costume exchange without the energy"] = new(MsgHead.MsgIdC2SExchangeDress, new ExChangeDress { DressId = 1002 }, null),
        ["a costume that is not exchanged"] = new(MsgHead.MsgIdC2SExchangeDress, new ExChangeDress { DressId = 2001 }, null, a => a.Profile.ElementEnergy = 9999),
        ["a paid revive past the run's limit"] = new(MsgHead.MsgIdC2SRevive, new ReviveRequest { ReviveType = ReviveType.Diamond, Uid = Me }, 16, a => a.Run.Revives = 3),
        ["a free revive without the privilege"] = new(MsgHead.MsgIdC2SRevive, new ReviveRequest { ReviveType = ReviveType.Free }, 9),
        ["a ticket revive without the tickets"] = new(MsgHead.MsgIdC2SRevive, new ReviveRequest { ReviveType = ReviveType.TicketStory }, 9, a => (a.Run.Revives, a.Profile.ReviveTicket) = (1, 1)),
        ["a revive as the hero already played"] = new(MsgHead.MsgIdC2SChangeRevive, new ChangeReviveRequest { RoleId = 1 }, 9),
        ["a free level reward asked for diamonds"] = new(MsgHead.MsgIdC2SGetLevelReward, new GetLevelRewardRequest { RewardId = 1, IsDiamond = true }, 9),
        ["a snapshot request without a snapshot"] = new(MsgHead.MsgIdC2SSetShortinfo, new SetShortInfoRequest { Type = 1 }, null),
        ["a story reward claimed before"] = new(MsgHead.MsgIdC2SStoryReward, new GetStoryReward { StoryId = 1 }, null, a => a.Profile.StoryReward.Add(1)),
        ["a story group not completed"] = new(MsgHead.MsgIdC2SStoryReward, new GetStoryReward { StoryId = 2 }, null),
        ["composing a recipe not owned"] = new(MsgHead.MsgIdC2SComposeSkill, new CombineSkillRecipe { RecipeId = 40002 }, 9),
        ["composing without energy or diamonds"] = new(MsgHead.MsgIdC2SComposeSkill, new CombineSkillRecipe { RecipeId = 40001 }, 2, a => a.Profile.DiamondCharge = a.Profile.DiamondReward = 0),
        ["equipping a recipe not composed"] = new(MsgHead.MsgIdC2SEquipSkill, new EquipSkillRepice { RecipeId = 40001 }, 9),
        ["a recipe found twice"] = new(MsgHead.MsgIdC2SGetSkillrecipe, new GetSkillRecipeRequest { SkillId = 40001 }, 9),
        ["more talent points than the table prices"] = new(MsgHead.MsgIdC2SAddTalentPoint, new AddTalentPointRequest { TalentPointCount = 9 }, null, a => a.Profile.ElementEnergy = 99_999),
        ["a talent point without the energy"] = new(MsgHead.MsgIdC2SAddTalentPoint, new AddTalentPointRequest { TalentPointCount = 1 }, null),
        ["a talent page out of turn"] = new(MsgHead.MsgIdC2SBuyTalentTreePage, new BuyTalentTreePageRequest { Index = 3 }, 9, a => a.Profile.AllTalentTreeInfos.Add(new AllTalentTreeInfo { Index = 3 })),
        ["activating a page not bought"] = new(MsgHead.MsgIdC2SActiveteTalentTree, new ActiviteTalentTreePageRequest { Index = 2 }, 9),
        ["a fun task not completed"] = new(MsgHead.MsgIdC2SGetFunnyTaskReward, new GetFunnyTaskRewardRequest { TaskId = 2 }, 9),
        ["a long-term task not completed"] = new(MsgHead.MsgIdC2SGetTaskReward, new GetTaskRewardRequest { TaskId = 2 }, 9),
        ["progress on a finished task"] = new(MsgHead.MsgIdC2SUpdateLivenessTaskValue, new UpdateLivenessTaskValue { TaskId = 1, TaskValue = 1 }, null),
        ["an activity that is not claimed by request"] = new(MsgHead.MsgIdC2SGetActivityReward, new GetActivityRewardRequest { ActivityId = 1 }, 9),
        ["a run's result beyond the kept run"] = new(MsgHead.MsgIdC2SSetRankData, Rank(1, 5001, 100), null, a => a.Profile.ShortInfo = new ShortInfo { Level = 2, WorldLevel = 3 }),
        ["a run's result for no hero"] = new(MsgHead.MsgIdC2SSetRankData, Rank(7, 1001, 100), null, a => a.Profile.ShortInfo = new ShortInfo { Level = 2, WorldLevel = 3 }),
        ["a quick bar with an emoji not owned"] = new(MsgHead.MsgIdC2SSetQuickEmoji, Quick(9, 0, 0), 9),
        ["a quick bar of another size"] = new(MsgHead.MsgIdC2SSetQuickEmoji, Quick(1, 2), 9),
        ["an emoji never granted"] = new(MsgHead.MsgIdC2SGetEmoji, new GetEmojiRequest { EmojiId = 60002 }, 6),
        ["an empty nickname"] = new(MsgHead.MsgIdC2SSetNickname, new NickName { NickName_ = "  " }, null),
        ["the curse without the diamonds"] = new(MsgHead.MsgIdC2SRemoveCurse, new RemoveCurseRequest(), 2, a => a.Profile.DiamondCharge = a.Profile.DiamondReward = 0),
    };

    /// <summary>
    /// Works as AcceptedNames does: the name alone travels through xUnit, and a new entry in the
    /// table becomes a test without further code.
    /// </summary>
    public static TheoryData<string> RefusedNames => [.. Refused.Keys];

    /// <summary>
    /// Proves two things for each refusal: the account is the same as before, and the client hears
    /// exactly what the entry states, be it one code or nothing.
    /// </summary>
    [Theory]
    [MemberData(nameof(RefusedNames))]
    public void ARefusedRequestChangesNothing(string name)
    {
        var c = Refused[name];
        model.Use(Me, a =>
        {
            c.Setup?.Invoke(a);
            return 0;
        });
        // Must come after the setup. Taken earlier, it would count the setup's own changes as the
        // request's and fail every case that has one.
        var before = Snapshot();

        var replies = AccountAnswers.Answer(model, Me, c.Id, c.Request.ToByteString());

        // Checked before the code, so a request that is refused in words but has already taken a
        // price or moved an item fails on the state first, and the message shows the two texts.
        Assert.Equal(before, Snapshot());
        // A null code stands for silence, so not even a notice may be sent. These requests, such
        // as changing a costume or naming a nickname, are dropped without telling the client.
        if (c.Code == null)
        {
            Assert.Empty(replies);
        }
        else
        {
            // Exactly one reply is allowed. A second one would mean that a notice went out, for
            // example of a new diamond balance, although nothing was changed.
            var answer = Assert.Single(replies);
            Assert.Equal(c.Code, RetCode(answer.Message));
        }
    }

    /// <summary>
    /// Changes made by requests have to outlive the login in which they were made. The test sends a
    /// snapshot and a nickname, logs the same uid in again and reads both from the profile the
    /// login returns.
    /// </summary>
    [Fact]
    public void TheSnapshotAndTheNicknameComeBackWithTheNextLogin()
    {
        // Type isn't set here, unlike in the case that starts a run's counts afresh. The request
        // has no reply when accepted, so its effect can only be seen in the account.
        AccountAnswers.Answer(model, Me, MsgHead.MsgIdC2SSetShortinfo, new SetShortInfoRequest { ShortInfo = new ShortInfo { Level = 4, WorldLevel = 2 } }.ToByteString());
        AccountAnswers.Answer(model, Me, MsgHead.MsgIdC2SSetNickname, new NickName { NickName_ = "Nia" }.ToByteString());

        // The factory throws, so the test also fails if the login builds a new profile in place of
        // the stored one. The time is a little later than the first login's, as for a player who
        // returns.
        var (profile, _) = model.Login(Me, () => throw new InvalidOperationException("the account exists"), Now + 5);

        Assert.Equal((4u, 2u, "Nia"), (profile.ShortInfo.Level, profile.ShortInfo.WorldLevel, profile.NickName));
    }

    /// <summary>
    /// The constructor logs in Me and Other but not 4242. The curse request has no fields set even
    /// where it is accepted, and protobuf encodes that as zero bytes, so the empty body is a normal
    /// request and the missing account is what leads to silence.
    /// </summary>
    [Fact]
    public void AnUnknownAccountGetsNoAnswer() =>
        Assert.Empty(AccountAnswers.Answer(model, 4242, MsgHead.MsgIdC2SRemoveCurse, ByteString.Empty));

    /// <summary>
    /// Turns the account into text, so that equality covers collections and counters and a failure
    /// shows where the two differ. The profile's text holds its set fields; the other state is
    /// listed by hand. Whatever is added to the account or its run counters outside the profile
    /// must be added here too, or a refusal that changes it would go unnoticed. The closing ! drops
    /// the nullability of Use's result, since the constructor has logged Me in.
    /// </summary>
    private string Snapshot() => model.Use(Me, a => string.Join("\n",
        a.Profile.ToString(),
        string.Join(",", a.Items.Select(i => $"{i.Key}:{i.Value}")),
        string.Join(",", a.Purchases.Select(i => $"{i.Key}:{i.Value}")),
        string.Join(",", a.UsedCodes), string.Join(",", a.DailyBought),
        string.Join(",", a.BestRuns.Select(b => $"{b.Key}:{b.Value}")),
        string.Join(",", a.Activities),
        $"{a.Run.Revives} {a.Run.FreeRevives} {a.Run.AdvertRevives} {a.Run.AltarUses} {a.Run.MerchantRefreshes} {a.Run.EnergyClaimed}"))!;

    /// <summary>The return code of an answer, wherever its message keeps it (0 when it has none).</summary>
    private static uint RetCode(IMessage message)
    {
        // The answers are different message types that share no interface for their code, so the
        // field is looked up in the message's descriptor by its name in the proto definition. A
        // message without that field gives null.
        var field = message.Descriptor.FindFieldByName("ret_code");
        // The accessor returns a boxed value of the field's own type. Unboxing straight to uint
        // would throw for a signed or enum field, so Convert does the change. A negative code
        // would overflow and fail the test.
        return field == null ? 0 : Convert.ToUInt32(field.Accessor.GetValue(message), System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Level 2003 is accepted against a kept run of Level 2 and WorldLevel 3, while 5001 is refused
    /// against the same one. Type 1 is expected under both key 1 and key 0, the hero's ranking and
    /// the overall one; type 7 belongs to no hero. The uid and talent level are left unset, yet the
    /// stored run must show talent level 2, so that value has to come from the model and not from
    /// the request.
    /// </summary>
    private static SetRankData Rank(uint type, uint level, uint time) =>
        new() { RankType = type, RankInfo = new RankInfo { Level = level, Time = time, DressId = 1001 } };

    /// <summary>
    /// The bar takes exactly three ids. 3, 0, 1 is accepted, with 0 allowed as a place that holds
    /// no owned emoji; 9, 0, 0 is refused because 9 isn't owned, and 1, 2 because of its size.
    /// </summary>
    private static SetQuickEmojiRequest Quick(params uint[] ids)
    {
        var request = new SetQuickEmojiRequest();
        // Generated protobuf classes give repeated fields no setter, so the ids are added to the
        // list the new message already has. Their order is kept, which the accepted case relies on
        // when it compares the stored bar.
        request.EmojiIds.Add(ids);
        return request;
    }
}
