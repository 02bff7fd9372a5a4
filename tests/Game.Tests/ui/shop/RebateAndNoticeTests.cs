/*
 * Checks how the rebate window spreads its table rows over the cells of its layout, and how the
 * two notice pages take their texts and size themselves. The constructor registers three items
 * with names, and each rebate test fills the tier table through Tiers before it opens the window,
 * because the cells are filled on opening. The notice test sets its texts first as well, then lets
 * frames run before it measures the page.
 */
using Game.Config;
using Game.UI.Shop;

namespace Game.Tests.UI.Shop;

/// <summary>The rebate tiers and the two legal notice pages of the top-up screen.</summary>
public sealed class RebateAndNoticeTests : GameTest
{
    private readonly ShopScreens screens = new();

    public RebateAndNoticeTests()
    {
        foreach (var id in new uint[] { 1, 2001, 3001 })
        {
            // The name key equals the item's own id, so the tip for item 2001 reads "item 2001".
            ItemCFG.items[TableKey.Of(id)] = new ItemVo { Id = id, Type = 1, Name = id, Description = id + 1 };
            LanguageCFG.items[TableKey.Of(id)] = new LanguageVo { Id = TableKey.Of(id), ContentCN_SI = "item " + id };
        }
    }

    public override void Dispose()
    {
        screens.Dispose();
        base.Dispose();
    }

    private static void Tiers(params string[] rewards)
    {
        // The table is static, so it is emptied before the rows are added. Ids run from 1 and
        // their text keys from 384001, in argument order.
        OptionalRebateCFG.items.Clear();
        for (var i = 0; i < rewards.Length; i++)
        {
            var id = (uint)(i + 1);
            OptionalRebateCFG.items[TableKey.Of(id)] = new OptionalRebateVo { RebateId = id, LanguageID = 384000 + id, RebateItems = rewards[i] };
        }
    }

    [Fact]
    public void ATierShowsItsThreeRewardsAndTheirTipsAndCellsPastTheTableKeepTheirTemplate()
    {
        LanguageCFG.items["384001"] = new LanguageVo { Id = "384001", ContentCN_SI = "top up 60" };
        // Rewards are written as id_count and separated by bars: 100 of item 1, 2 of item 2001 and
        // 1 of item 3001.
        Tiers("1_100|2001_2|3001_1");
        var view = screens.Open<ChargeRebateView>();
        var tier = view.itemLists[0];
        Assert.Equal("top up 60", tier.conditionTxt.Text);
        Assert.Equal(["100", "2", "1"], new[] { tier.num0, tier.num1, tier.num2 }.Select(l => l.Text));
        Assert.Equal((1u, 2001u, 3001u), (tier.id0, tier.id1, tier.id2));
        Assert.Equal(("", 0u), (view.itemLists[1].num0.Text, view.itemLists[1].id0));
        Assert.False(view.itemTip.Node.ActiveSelf);

        // The suffix counts from 0, so this is the middle reward, item 2001, and the tip moves to
        // that reward's icon.
        tier.OnShowItemTip1();
        Assert.True(view.itemTip.Node.ActiveSelf);
        Assert.Equal("item 2001", view.itemTip.itemName.Text);
        Assert.Equal(tier.icon1.Node.Position, view.itemTip.Node.Position);
        Assert.True(File.Exists(screens.Save("ChargeRebateView")));
    }

    [Fact]
    public void ShortRewardListsAndMoreTiersThanCellsFillWhatThereIs()
    {
        // The first tier has a single reward, so its other two icons are hidden and their ids stay
        // 0. The five full tiers after it show that a short row does not disturb its neighbours.
        Tiers(["1_5", .. Enumerable.Repeat("1_1|2001_1|3001_1", 5)]);
        var view = screens.Open<ChargeRebateView>();
        var tier = view.itemLists[0];
        Assert.Equal((true, false, false), (tier.icon0.Node.ActiveSelf, tier.icon1.Node.ActiveSelf, tier.icon2.Node.ActiveSelf));
        Assert.Equal(("5", 0u), (tier.num0.Text, tier.id1));
        Assert.All(view.itemLists.Skip(1), c => Assert.Equal("1", c.num2.Text));
    }

    [Theory]
    [InlineData(typeof(JPPolicy1View), "530032", "530034", "210121")]
    [InlineData(typeof(JPPolicy2View), "530033", "530035", "530032")]
    public void ANoticePageShowsItsTextsAndFitsTheTextAFrameLater(Type page, string title, string content, string ok)
    {
        foreach (var id in new[] { title, content, ok })
        {
            // Forty extra lines make the content tall enough for the height check at the end to
            // tell a fitted page from an unfitted one.
            LanguageCFG.items[id] = new LanguageVo { Id = id, ContentCN_SI = "text " + id + (id == content ? string.Concat(Enumerable.Repeat("\nline", 40)) : "") };
        }

        // The page type is known only at run time, so the generic Open is closed over it by
        // reflection. The outer array is the argument list, and its one element is the empty
        // params array.
        var view = (JPPolicyPage)typeof(ShopScreens).GetMethod(nameof(ShopScreens.Open))!.MakeGenericMethod(page).Invoke(screens, [Array.Empty<object?>()])!;
        Assert.Equal(("text " + title, "text " + ok), (view.title.Text, view.confirmBtnTxt.Text));
        // Has to come before the size checks: saving runs two frames, and the page takes its
        // text's height only after a frame has passed.
        Assert.True(File.Exists(screens.Save(page.Name)));
        Assert.Equal(view.content.PreferredHeight, view.rectTransform.Size.Y);
        Assert.True(view.rectTransform.Size.Y > 420);
    }
}
