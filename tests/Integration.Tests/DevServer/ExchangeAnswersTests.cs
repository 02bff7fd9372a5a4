/*
 * Checks the game server's exchange answer by calling the answering code directly, on a host that
 * is not started here. The constructor logs one account in, and each case then seeds the cost
 * item, sends its request through Ask and compares the reply with the account's items read back
 * through Profile and Held. xUnit builds a new instance for each case, so the items of one case do
 * not reach the next.
 */
using DevServer;
using DevServer.Game;
using Google.Protobuf;
using VlPb;

namespace Integration.Tests.DevServer;

/// <summary>The game server's answer to an exchange of the shop: the cost item taken, the goods given, refusals
/// changing nothing.</summary>
public sealed class ExchangeAnswersTests : IDisposable
{
    private const uint Me = 10001;
    private const uint Goods = 1007;
    private readonly DevServerHost service = new(new DevServerOptions { Log = TextWriter.Null });

    public ExchangeAnswersTests() => Accounts.Login(Me, () => NewAccountProfile.Create(Me, 0), 0);

    private AccountModel Accounts => service.Game!.Accounts;

    private GameInfo Profile => Accounts.ProfileOf(Me)!;

    public void Dispose() => service.Dispose();

    private IReadOnlyList<Reply> Ask(uint shopId, uint count) =>
        AccountAnswers.Answer(Accounts, Me, MsgHead.MsgIdC2SExchangeItem, new ExChangeItemRequest { ShopId = shopId, ItemNum = count }.ToByteString());

    /// <summary>
    /// A missing entry reads as 0, so the refused cases can expect 0 of item 2 without an entry for
    /// it.
    /// </summary>
    private uint Held(uint item) => Profile.TempItems.FirstOrDefault(i => i.ItemId == item)?.ItemNum ?? 0;

    // The sample good: 10 of item 3 for 1 of item 2, per unit.
    [Theory]
    [InlineData(Goods, 2u, 25u, 0u, 5u, 2u)]
    [InlineData(Goods, 3u, 25u, 9u, 25u, 0u)] // too little of the cost item
    [InlineData(Goods, 0u, 25u, 9u, 25u, 0u)]
    [InlineData(9999u, 1u, 25u, 9u, 25u, 0u)] // not an exchange good
    public void AnExchangeTakesTheCostAndGivesTheGoodsOrChangesNothing(uint shopId, uint count, uint costHeld, uint retCode, uint costLeft, uint goodsHeld)
    {
        // With 25 of item 3 held, 2 units cost 20 and leave 5, while 3 units would need 30 and are
        // refused.
        Accounts.Use(Me, a =>
        {
            a.Profile.TempItems.Add(new ItemInfo { ItemId = 3, ItemNum = costHeld });
            return true;
        });
        var replies = Ask(shopId, count);
        var answer = Assert.IsType<ExChangeItemResponse>(replies[0].Message);
        Assert.Equal((MsgHead.MsgIdS2CExchangeItem, retCode), (replies[0].Id, answer.RetCode));
        Assert.Equal((costLeft, goodsHeld), (Held(3), Held(2)));
        if (retCode == 0)
        {
            Assert.Equal((2u, count), (answer.ItemId, answer.ItemNum));
            var notice = Assert.IsType<OperationTempItemNotify>(replies[1].Message);
            // The notice carries the totals now held, not the changes, with the cost item first.
            Assert.Equal([(3u, costLeft), (2u, goodsHeld)], notice.TempItem.Select(i => (i.ItemId, i.ItemNum)));
        }
    }
}
