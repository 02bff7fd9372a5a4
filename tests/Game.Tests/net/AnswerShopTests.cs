/*
 * Plays server answers about purchases, paid refreshes, redeem codes, operation rewards,
 * exchanges, packages and daily goods to the client and compares what follows: profile and battle
 * state, raised events, recorded calls and sent messages. The constructor fills the tables and the
 * battle state, so ids such as 301 or 41 have a meaning only through it. Accepted answers are
 * mostly rows of a table keyed by a sentence, looked up by that key and handed to the inherited
 * Run; refused ones go through RunRefused and must leave the battle state as it was constructed.
 * Tests about delays, payloads or purchase requests call Deliver or ShopGoods directly, then read
 * Calls, Events or Sent.
 */
using Game.Battle;
using Game.Config;
using Game.Core;
using Game.Net;
using Game.Tests.Battle.Actors;
using Google.Protobuf;
using VlPb;

namespace Game.Tests.Net;

public sealed class AnswerShopTests : AnswerTest
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so this setup runs before every row. The
    /// numbers are tied to the expectations further down: changing one here means changing the rows
    /// that quote it.
    /// </summary>
    public AnswerShopTests()
    {
        // Goods without a parameter of their own: the accessory that gets unlocked, 77 in the
        // first case, comes from the Parameter of the answer.
        Shop(301, type: 2, tag: 0);
        // 302 and 303 differ only in their tag, so the task 11101 that is counted for 302 and not
        // for 303 can come from nothing but tag 3.
        Shop(302, type: 1, tag: 3, parameter: "101");
        Shop(303, type: 1, tag: 0, parameter: "101");
        // 310 and 312 differ only in cost type, which is why 312 can show that a daily offer with
        // cost type 1 is not bought here. 311 has tag 2 and is therefore requested by shop id.
        Shop(310, type: 1, tag: 1, costType: 2);
        Shop(311, type: 1, tag: 2, costType: 2, parameter: "101");
        Shop(312, type: 1, tag: 1, costType: 1);
        // The parameter 106 is the number that the event offer test adds to the profile's flags to
        // make these goods count as owned.
        Shop(313, type: 3, tag: 2, costType: 2, parameter: "106");
        // The content is written as item_count pairs joined by "|", the same form in which the
        // reward window is expected to receive it.
        OptionalBoxCFG.items.Add("41", new OptionalBoxVo { BoxId = 41, BoxItems = "101_3|101_1" });
        // Starting at 2 makes one altar refresh visible as 3, and a merchant refresh as an
        // unchanged 2.
        GameData.battleData = new BattleData { altarShopCount = 2 };
        GameData.battleData.elements.AddRange([1, 2]);
        // These differ from the battle's own 1 and 2, so a refresh that failed to take over the
        // blessing's elements would be noticed.
        GameData.blessElements.AddRange([4, 6]);
        ActorWorld.StartTimers();
    }

    private static BattleData Battle => GameData.battleData!;

    /// <summary>
    /// Puts the elements and the refresh count into one string, so a single comparison covers both:
    /// "1,2 2" after the constructor, "4,6 3" after an altar refresh.
    /// </summary>
    private static string BattleState() => string.Join(",", Battle.elements) + " " + Battle.altarShopCount;

    /// <summary>
    /// The name is the key 5000 + id, so row 301 is called 5301, and that is the number the
    /// expected purchase line ends its label with. Giving the rows other names would break those
    /// lines.
    /// </summary>
    private static void Shop(uint id, uint type, uint tag, uint costType = 2, string parameter = "") =>
        ShopCFG.items.Add(TableKey.Of(id), new ShopVo
        {
            ShopId = id, Type = type, ShopTag = tag, CostType = costType, Parameter = parameter, ShopName = TableKey.Of(5000 + id),
        });

    /// <summary>
    /// Each row holds the message id, the answer, a check on the profile, the expected events and
    /// the expected calls; two optional parts prepare the profile and inspect the event payloads.
    /// The dictionary is built once, but the lambdas read GameData when they run and so see the
    /// state of the current test. In the slot example the profile first holds 20001 in slot 1 and
    /// 20002 in slot 2; opening slot 2 must leave 20001 and 0, while the effect event still carries
    /// 20002. The item therefore has to be read before the slot is emptied.
    /// </summary>
    private static readonly Dictionary<string, AnswerCase> Cases = new()
    {
        ["a random accessory counts its task, completes the purchase and reports it by name"] = new(
            MsgHead.MsgIdS2CShopBuy, new BuyItemResponse { ShopId = 301, ShopNum = 1, Parameter = "77", CostNum = 120 },
            p => Assert.Equal((true, true), (p.UnlockItems.Contains(77u), Battle.allUnlockAccessorys.Contains(77u))),
            [EventType.ShopBeforeVer, EventType.UpdateVip],
            ["livenessProgress 11102 1 0 0", "openWindow BuyAccessoryView [77]", "purchase 商城购买:5301 120"]),
        ["goods of the recipe section count the recipe task"] = new(
            MsgHead.MsgIdS2CShopBuy, new BuyItemResponse { ShopId = 302, ShopNum = 2, CostNum = 40 },
            Unlocks(101), [EventType.ShopBeforeVer, EventType.UpdateVip],
            ["livenessProgress 11101 1 0 0", "openWindow ItemRewardView [101_2]", "purchase 商城购买:5302 40"]),
        ["other goods count no task"] = new(
            MsgHead.MsgIdS2CShopBuy, new BuyItemResponse { ShopId = 303, ShopNum = 1, CostNum = 5 },
            Unlocks(101), [EventType.ShopBeforeVer, EventType.UpdateVip], ["openWindow ItemRewardView [101_1]", "purchase 商城购买:5303 5"]),
        ["goods missing from the shop table end the handling before anything"] = new(
            MsgHead.MsgIdS2CShopBuy, new BuyItemResponse { ShopId = 999, ShopNum = 1, CostNum = 5 },
            _ => { }, [], []),
        ["an altar refresh takes the blessing's elements and counts the refresh"] = new(
            MsgHead.MsgIdS2CCostdiamond, new CostDiamondResponse { Type = CostType.FreshAltar, CostNum = 30 },
            _ => Assert.Equal("4,6 3", BattleState()),
            [EventType.UpdateElement, EventType.TicketChangeEle, EventType.UpdateFreshAltar, EventType.UpdateVip],
            ["livenessProgress 10700 1 0 0", "closeWindow ChooseElementView", "purchase 刷新祭坛 30", "reportEvent 刷新祭坛 [次数,3,消耗,30]"]),
        ["a story altar refresh is an altar refresh"] = new(
            MsgHead.MsgIdS2CCostdiamond, new CostDiamondResponse { Type = CostType.StoryAltar, CostNum = 10 },
            _ => Assert.Equal(3u, Battle.altarShopCount),
            [EventType.UpdateElement, EventType.TicketChangeEle, EventType.UpdateFreshAltar, EventType.UpdateVip],
            ["livenessProgress 10700 1 0 0", "closeWindow ChooseElementView", "purchase 刷新祭坛 10", "reportEvent 刷新祭坛 [次数,3,消耗,10]"]),
        ["a merchant refresh queues its command and reports the altar count"] = new(
            MsgHead.MsgIdS2CCostdiamond, new CostDiamondResponse { Type = CostType.FreshBlackMarket, CostNum = 20 },
            _ =>
            {
                // Unlike an altar refresh, this one must not take over the blessing's elements 4
                // and 6.
                Assert.Equal([1u, 2u], Battle.elements);
                // The command is looked up under the current logic frame, and Single also fails if
                // a second command was queued there.
                Assert.Equal(LockStepType.C2CfreshBlackMarket, GameData.lockStepInfos[GameLogic.gameLogicFrame].Info.Single().Type);
            },
            [EventType.UpdateVip], ["purchase 刷新商人 20", "reportEvent 刷新商人 [次数,2,消耗,20]"]),
        ["a cost of another kind only refreshes the paid state"] = new(
            MsgHead.MsgIdS2CCostdiamond, new CostDiamondResponse { Type = (CostType)3, CostNum = 20 },
            _ => Assert.Equal(2u, Battle.altarShopCount), [EventType.UpdateVip], []),
        ["a redeem code grants each item and shows them"] = new(
            MsgHead.MsgIdS2CCdkey, Code(0, (101, 2), (500, 1)),
            Unlocks(101), [], ["openWindow ItemRewardView [101_2|500_1]"]),
        ["a redeem code holding a package grants everything and opens no window"] = new(
            MsgHead.MsgIdS2CCdkey, Code(0, (101, 2), (20001, 1)),
            Unlocks(101), [], []),
        ["a redeem code naming an item the table lacks opens no window"] = new(
            MsgHead.MsgIdS2CCdkey, Code(0, (101, 2), (777, 1)),
            Unlocks(101), [], []),
        ["a redeem code without items opens no window"] = new(
            MsgHead.MsgIdS2CCdkey, Code(0), _ => { }, [], []),
        ["an operation reward is granted and shown"] = new(
            MsgHead.MsgIdS2CProcenessOperation, new ProcessOperationResponse { RewardId = 101, RewardNum = 5 },
            Unlocks(101), [EventType.UpdateOperationShow], ["openWindow ItemRewardView [101_5]"]),
        ["an operation reward of an item the table lacks is neither granted nor shown"] = new(
            MsgHead.MsgIdS2CProcenessOperation, new ProcessOperationResponse { RewardId = 777, RewardNum = 1 },
            _ => { }, [EventType.UpdateOperationShow], []),
        ["an operation package is granted without the window"] = new(
            MsgHead.MsgIdS2CProcenessOperation, new ProcessOperationResponse { RewardId = 20001, RewardNum = 1 },
            _ => { }, [EventType.UpdateOperationShow], []),
        ["an exchange shows what it gave"] = new(
            MsgHead.MsgIdS2CExchangeItem, new ExChangeItemResponse { ItemId = 101, ItemNum = 6 },
            _ => { }, [], ["openWindow ItemRewardView [101_6]"]),
        ["a small box shows its content"] = new(
            MsgHead.MsgIdS2CExchangeOptionalbox, new ExChangeOptionalBoxResponse { LittleboxId = 41 },
            _ => { }, [EventType.UpdateEmblemNum], ["openWindow ItemRewardView [101_3|101_1]"]),
        ["a small box the table lacks opens no window"] = new(
            MsgHead.MsgIdS2CExchangeOptionalbox, new ExChangeOptionalBoxResponse { LittleboxId = 49 },
            _ => { }, [EventType.UpdateEmblemNum], []),
        ["the rebate notice opens the rebate window"] = new(
            MsgHead.MsgIdS2CNotifyZqActivityNotice, new ServerQueryPayToken(),
            _ => { }, [], ["openWindow ChargeRebateView []"]),
        ["a package from a slot empties the slot, refreshes the points and shows the effect"] = new(
            MsgHead.MsgIdS2COpenPackage, Opened(1, slot: 2, (101, 3)),
            p => Assert.Equal([20001u, 0u], p.PackageList.Select(s => s.ItemId)),
            [EventType.UpdatePackageSlot, EventType.ShowPackageEffect], [],
            p => p.PackageList.Add([new PackageSlot { Slot = 1, ItemId = 20001 }, new PackageSlot { Slot = 2, ItemId = 20002 }]),
            e => Assert.Equal((999u, 20002u), ((uint)e[0].data!, (uint)e[1].data!))),
        ["a package from a slot the profile does not list plays no chest effect"] = new(
            MsgHead.MsgIdS2COpenPackage, Opened(1, slot: 5, (101, 3)),
            p => Assert.Equal([20001u], p.PackageList.Select(s => s.ItemId)), [EventType.UpdatePackageSlot], [],
            p => p.PackageList.Add(new PackageSlot { Slot = 1, ItemId = 20001 }),
            e => Assert.Equal(999u, e[0].data)),
        ["an empty package bought in the shop raises nothing for the shop screen"] = new(
            MsgHead.MsgIdS2COpenPackage, Opened(3, slot: 0).With(a => a.ItemId = 20001), _ => { }, [], []),
        ["an empty package of the fourth kind opens no reward window"] = new(
            MsgHead.MsgIdS2COpenPackage, Opened(4, slot: 0), _ => { }, [], []),
        ["a package won in a match keeps its rewards for the honour result"] = new(
            MsgHead.MsgIdS2COpenPackage, Opened(2, slot: 0, (101, 3), (500, 1)),
            _ => Assert.Equal("101_3|500_1", Game.UI.Social.HonorResultView.rewards), [], []),
        ["a package bought in the shop goes to the shop screen"] = new(
            MsgHead.MsgIdS2COpenPackage, Opened(3, slot: 0, (101, 3)).With(a => a.ItemId = 20001),
            _ => { }, [EventType.ShopBuyPackage], [],
            Payloads: e => Assert.Equal(new ShopPackageData(20001, "101_3"), e[0].data)),
        ["a package of the fourth kind shows its rewards at once"] = new(
            MsgHead.MsgIdS2COpenPackage, Opened(4, slot: 0, (101, 3)), _ => { }, [], ["openWindow ItemRewardView [101_3]"]),
        ["a package of an unknown kind does nothing more"] = new(
            MsgHead.MsgIdS2COpenPackage, Opened(7, slot: 0, (101, 3)), _ => { }, [], []),
    };

    /// <summary>
    /// Only the keys are handed to xUnit. The rows contain delegates, which it cannot serialize,
    /// while a string lets every case be listed and run under its own sentence.
    /// </summary>
    public static TheoryData<string> CaseNames => Names(Cases);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void AnAcceptedAnswerDoesWhatItsKindSays(string name) => Run(Cases[name]);

    /// <summary>
    /// The last column lists the events that are still expected although the answer is refused.
    /// Redeem codes 1 and 2 raise a message and code 7 raises none; a refused operation still
    /// refreshes its display. Rows that also carry goods, such as item 101, would betray a handler
    /// that grants before it looks at the return code.
    /// </summary>
    public static TheoryData<MsgHead, IMessage, string[]> Refusals => new()
    {
        { MsgHead.MsgIdS2CShopBuy, new BuyItemResponse { RetCode = ErrorCode.EcDiamondNotEnough, ShopId = 301 }, [] },
        { MsgHead.MsgIdS2CCostdiamond, new CostDiamondResponse { RetCode = ErrorCode.EcDiamondNotEnough }, [] },
        { MsgHead.MsgIdS2CCdkey, Code(1, (101, 2)), [EventType.ShowMsg] },
        { MsgHead.MsgIdS2CCdkey, Code(2, (101, 2)), [EventType.ShowMsg] },
        { MsgHead.MsgIdS2CCdkey, Code(7, (101, 2)), [] },
        { MsgHead.MsgIdS2CDailyGoods, new GetDailyGoodsResponse { RetCode = ErrorCode.EcSystemError }, [] },
        { MsgHead.MsgIdS2CProcenessOperation, new ProcessOperationResponse { RetCode = 3, RewardId = 101, RewardNum = 5 }, [EventType.UpdateOperationShow] },
        { MsgHead.MsgIdS2CExchangeItem, new ExChangeItemResponse { RetCode = 1, ItemId = 101, ItemNum = 6 }, [] },
        { MsgHead.MsgIdS2CExchangeOptionalbox, new ExChangeOptionalBoxResponse { RetCode = 1, LittleboxId = 41 }, [] },
        { MsgHead.MsgIdS2COpenPackage, new OpenPackageResponse { RetCode = 4, OpenType = 4 }, [EventType.ShowMsg] },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void ARefusedAnswerChangesNothing(MsgHead id, IMessage message, string[] reaction)
    {
        RunRefused(id, message, reaction);

        // This is the constructor's state. Together with the two checks below it shows that no
        // altar refresh was applied, no merchant command was queued and no follow-up request was
        // sent.
        Assert.Equal("1,2 2", BattleState());
        Assert.Empty(GameData.lockStepInfos);
        Assert.Empty(Sent);
    }

    /// <summary>
    /// Complements the refusal table, which names only the event type: here the text id inside the
    /// message is compared, and it differs between the two codes.
    /// </summary>
    [Theory]
    [InlineData(1u, "210119")]
    [InlineData(2u, "210390")]
    public void ARefusedRedeemCodeSaysWhy(uint code, string text)
    {
        Deliver(MsgHead.MsgIdS2CCdkey, Code(code));

        // Drain has to run before Events is read. Single then proves as well that the message was
        // the only event.
        Drain();
        Assert.Equal(new ShowMsgData(text), Events.Single().data);
    }

    /// <summary>
    /// Fixes the delay from both sides: after 66 logic updates nothing has opened, and the 67th
    /// opens the window. Changing either the delay or the length of a logic step moves this border.
    /// </summary>
    [Fact]
    public void TheRewardsOfAPackageFromASlotFollowTwoSecondsOfLogicTime()
    {
        Deliver(MsgHead.MsgIdS2COpenPackage, Opened(1, slot: 2, (101, 3), (500, 1)));

        // The request for the points does not wait for the timer: it is already there before the
        // first logic update.
        Assert.Equal(MsgHead.MsgIdC2SGetPackagePoint, Sent.Single().Id);
        for (var frame = 0; frame < 66; frame++)
        {
            GameData.actionMainManager.UpdateLogic();
        }

        Assert.Empty(Calls);
        // The 67th update, the first at which the two seconds have passed.
        GameData.actionMainManager.UpdateLogic();
        Assert.Equal(["openWindow ItemRewardView [101_3|500_1]"], Calls);
    }

    /// <summary>
    /// Slot 2 is listed in the profile and slot 5 is not, yet both must ask for the points and show
    /// the rewards. Without rewards the request still goes out, but no window follows.
    /// </summary>
    [Theory]
    [InlineData(2u, true)]
    [InlineData(5u, true)]
    [InlineData(2u, false)]
    public void APackageFromASlotAsksForThePointsAndShowsOnlyRewardsThatExist(uint slot, bool withRewards)
    {
        NetProxy.gameInfo!.PackageList.Add(new PackageSlot { Slot = 2, ItemId = 20001 });

        Deliver(MsgHead.MsgIdS2COpenPackage, withRewards ? Opened(1, slot, (101, 3)) : Opened(1, slot));
        // 90 updates are well beyond the 67 that the delay takes, so an empty call list means that
        // no window comes at all, not that it is still pending.
        for (var frame = 0; frame < 90; frame++)
        {
            GameData.actionMainManager.UpdateLogic();
        }

        Assert.Equal(MsgHead.MsgIdC2SGetPackagePoint, Sent.Single().Id);
        Assert.Equal(withRewards ? ["openWindow ItemRewardView [101_3]"] : [], Calls);
    }

    [Fact]
    public void TheServersGoodsListsGoToTheShopScreenAsTheyCame()
    {
        // The two lists and the two times all hold different values, so mixing up daily and event
        // data would fail.
        var answer = new GetDailyGoodsResponse { DailyRemainTime = 3600, LimitRemainTime = 7200 };
        answer.DailyItems.Add(new DailyGoodsInfo { DailyId = 5, ShopId = 310, ItemNum = 2, DiamondNum = 40, CanBuy = 1 });
        answer.EventItems.Add(new EventGoodsInfo { ShopId = 311, ItemNum = 1, ItemPrice = 90, CanBuy = 2 });

        Deliver(MsgHead.MsgIdS2CDailyGoods, answer);

        Assert.Equal([EventType.FreshShop], Drain());
        // The payload can be read only after Drain on the line above has collected the event.
        var payload = (FreshShopData)Events[0].data!;
        Assert.Equal(answer.DailyItems, payload.Daily);
        Assert.Equal(answer.EventItems, payload.Events);
        Assert.Equal((3600u, 7200u), (payload.DailySeconds, payload.EventSeconds));
    }

    [Fact]
    public void EmptyGoodsListsEmptyBothSections()
    {
        // An answer without goods still has to raise its event. Assert.Empty fails on null, so
        // both lists must be present in the payload and hold nothing.
        Deliver(MsgHead.MsgIdS2CDailyGoods, new GetDailyGoodsResponse());

        Drain();
        var payload = (FreshShopData)Events.Single().data!;
        Assert.Empty(payload.Daily);
        Assert.Empty(payload.Events);
    }

    /// <summary>
    /// Only 0 counts as sold out; 2 is included to show that the test is not "equals 1".
    /// </summary>
    [Theory]
    [InlineData(0u, true)]
    [InlineData(1u, false)]
    [InlineData(2u, false)]
    public void ADailyOfferIsSoldOutOnlyWhenTheServerSaysSo(uint canBuy, bool soldOut) =>
        Assert.Equal(soldOut, ShopGoods.IsSoldOut(new DailyGoodsInfo { ShopId = 310, CanBuy = canBuy }));

    /// <summary>
    /// Null in the last two columns means that no request is expected. 310 has tag 1 and is sent as
    /// daily number 8 with shop id 0; 311 has tag 2 and is sent as shop id 311 with daily number 0.
    /// The third row is sold out, and the fourth has cost type 1.
    /// </summary>
    [Theory]
    [InlineData(310u, 1u, 0u, 8u)]
    [InlineData(311u, 1u, 311u, 0u)]
    [InlineData(310u, 0u, null, null)]
    [InlineData(312u, 1u, null, null)]
    public void ADailyOfferForDiamondsIsBoughtByItsNumberInTheDailySectionAndByItsShopIdElsewhere(uint shopId, uint canBuy, uint? sentShop, uint? sentDaily)
    {
        var bought = ShopGoods.Buy(new DailyGoodsInfo { DailyId = 8, ShopId = shopId, CanBuy = canBuy });

        // The return value must agree with what was sent: true exactly when a request went out.
        Assert.Equal(sentShop != null, bought);
        if (sentShop == null)
        {
            Assert.Empty(Sent);
            return;
        }

        var request = Assert.IsType<BuyItem>(Assert.Single(Sent).Message);
        Assert.Equal((sentShop.Value, sentDaily!.Value), (request.ShopId, request.DailyId));
    }

    /// <summary>
    /// 311 depends on CanBuy alone in these rows. 313 can still be bought according to the server
    /// in both of its rows, so only the flag explains why the last one is sold out.
    /// </summary>
    [Theory]
    [InlineData(311u, 1u, false, false)]
    [InlineData(311u, 0u, false, true)]
    [InlineData(313u, 1u, false, false)]
    [InlineData(313u, 1u, true, true)]
    public void AnEventOfferIsSoldOutWhenTheServerSaysSoOrThePlayerOwnsItsGoods(uint shopId, uint canBuy, bool ownsFlag, bool soldOut)
    {
        if (ownsFlag)
        {
            // Must happen before the offer is judged; 106 is the parameter of goods 313 in the
            // shop table.
            NetProxy.gameInfo!.Flags.Add(106);
        }

        var offer = new EventGoodsInfo { ShopId = shopId, CanBuy = canBuy, ItemPrice = 90 };

        Assert.Equal(soldOut, ShopGoods.IsSoldOut(offer));
        // Buying is the exact opposite of being sold out, so a sold out offer is refused on the
        // client and leaves nothing in Sent.
        Assert.Equal(!soldOut, ShopGoods.Buy(offer));
        // An event offer is requested by its shop id with daily number 0, for example "311 0".
        Assert.Equal(soldOut ? [] : [$"{shopId} 0"], Sent.Select(s => (BuyItem)s.Message).Select(b => $"{b.ShopId} {b.DailyId}"));
    }

    /// <summary>
    /// A return code of 0 stands for acceptance in the cases. Without items the list is empty, not
    /// null.
    /// </summary>
    private static CDKeyResponse Code(uint ret, params (uint Id, uint Num)[] items)
    {
        var answer = new CDKeyResponse { RetCode = ret };
        answer.ItemInfos.Add(items.Select(i => new ItemInfo { ItemId = i.Id, ItemNum = i.Num }));
        return answer;
    }

    /// <summary>
    /// The return code keeps its default 0, so the answer counts as accepted. ItemId also stays 0;
    /// cases that need the package's own id set it through With.
    /// </summary>
    private static OpenPackageResponse Opened(uint type, uint slot, params (uint Id, uint Num)[] rewards)
    {
        var answer = new OpenPackageResponse { OpenType = type, ItemSlot = slot };
        answer.Rewards.Add(rewards.Select(r => new ItemInfo { ItemId = r.Id, ItemNum = r.Num }));
        return answer;
    }
}

internal static class MessageExtensions
{
    /// <summary>The message after a change, for tables of cases.</summary>
    public static T With<T>(this T message, Action<T> change)
        where T : IMessage
    {
        // Changes the given message itself and returns the same object, so use it on a freshly
        // built message only: one shared between rows would carry the change into the others.
        change(message);
        return message;
    }
}
