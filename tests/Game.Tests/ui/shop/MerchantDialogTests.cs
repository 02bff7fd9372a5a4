/*
 * Exercises the merchant's refresh dialog inside a full run interface built by HudFixture. The
 * constructor sets the price and count parameters, the texts, and a merchant as the hero's current
 * target. Tests then set the number of refreshes done and the diamonds held, raise BlackMarketShow
 * through Show, and read the dialog's fields. Confirm is judged by the CostDiamond messages sent
 * and by the dialog it may open instead.
 */
using Engine;
using Game.Battle;
using Game.Config;
using Game.Core;
using Game.Monsters;
using Game.Net;
using Game.Tests.Battle.Actors;
using Game.Tests.UI.Hud;
using Game.UI.Common;
using Game.UI.Shop;
using VlPb;

namespace Game.Tests.UI.Shop;

/// <summary>The run interface's merchant refresh dialog: refreshes left, prices, the free privilege and paying.</summary>
public sealed class MerchantDialogTests : GameTest
{
    private readonly HudFixture hud;
    private readonly SkiaRenderer renderer = new();
    private readonly BlackMarketBuyTitle dialog;
    private readonly MonsterBlackMarketMan merchant = new() { npcVo = new NpcVo { Color = "ffcc00", Dialogue = "d1", Bubble = "b1" } };

    public MerchantDialogTests()
    {
        hud = new HudFixture();
        hud.host.Renderer = renderer;
        dialog = hud.ui.Node.GetComponentsInChildren<BlackMarketBuyTitle>(true).Single();
        foreach (var (id, value) in new[] { ("82", "10|20|30"), ("83", "3"), ("87", "1") })
        {
            ActorWorld.Param(id, value);
        }

        foreach (var (id, text) in new[] { ("d1", "wares?"), ("b1", "sold out"), ("210267", "refresh{0}"), ("210262", "free") })
        {
            LanguageCFG.items[id] = new LanguageVo { Id = id, ContentCN_SI = text };
        }

        // The dialog opens only while the current target is a merchant, and closes on an action
        // event once the scene event type is 0, so both are set before any test runs.
        GameData.battleData!.actionItem = merchant;
        GameData.battleData.sceneEventType = (SceneEventType)1;
    }

    public override void Dispose()
    {
        // The hud goes first because its host still refers to the renderer.
        hud.Dispose();
        renderer.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// The event is dispatched at once, so tests can read the dialog right after this call without
    /// stepping the host.
    /// </summary>
    private void Show(bool show = true) => EventSystem.DispatchBattleInstant(EventType.BlackMarketShow, show);

    private static List<CostDiamond> Sent() => [.. GameTest.Outside.Sent.Select(s => s.Message).OfType<CostDiamond>()];

    /// <summary>
    /// The label shows 3 minus the refreshes done, and the price is the entry of 10|20|30 at that
    /// index: 1 done gives 2 left at 20. The privilege makes the refresh free at 0 done but no
    /// longer at 1. With 3 done nothing is offered, and the merchant says his Bubble text instead
    /// of his Dialogue.
    /// </summary>
    [Theory]
    [InlineData(1u, false, true, "refresh<color=#9c3e01><size=20>(2)</size></color>", "20", 20)]
    [InlineData(0u, true, true, "refresh<color=#9c3e01><size=20>(3)</size></color>", "free", 0)]
    [InlineData(1u, true, true, "refresh<color=#9c3e01><size=20>(2)</size></color>", "20", 20)]
    [InlineData(3u, false, false, "", "", 0)]
    public void TheDialogShowsTheRefreshesLeftAndTheNextPrice(uint done, bool privilege, bool offered, string okLabel, string price, int cost)
    {
        GameData.battleData!.blackShopCount = done;
        if (privilege)
        {
            NetProxy.gameInfo!.PrivilegeInfo.Add(new PrivilegeInfo { BuffId = 103 });
        }

        Show();
        Assert.True(dialog.main.ActiveSelf);
        Assert.Equal((offered, offered), (dialog.okBtn.Node.ActiveSelf, dialog.cancelBtn.Node.ActiveSelf));
        Assert.Equal(offered ? "<color=#ffcc00>wares?</color>" : "<color=#ffcc00>sold out</color>", dialog.dialogText.Text);
        if (offered)
        {
            Assert.Equal((okLabel, price, cost), (dialog.okBtnTxt.Text, dialog.costDimond.Text, dialog.costNum));
        }
    }

    [Fact]
    public void ThePanelHidesForOtherTargetsAFalseShowAndTheEndOfTheInteraction()
    {
        Show();
        hud.Step(2);
        var path = Path.Combine(AppContext.BaseDirectory, "screens", "BlackMarketBuyTitle.png");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        renderer.SavePng(path);
        Show(false);
        Assert.False(dialog.main.ActiveSelf);

        Show();
        // Clearing the type alone does not update the panel; the ActionEvent below makes the
        // dialog look at it again.
        GameData.battleData!.sceneEventType = 0;
        EventSystem.DispatchBattleInstant(EventType.ActionEvent);
        Assert.False(dialog.main.ActiveSelf);

        GameData.battleData.actionItem = null;
        Show();
        Assert.False(dialog.main.ActiveSelf);
    }

    [Fact]
    public void ConfirmPaysWithEnoughDiamondsAndOtherwiseOffersTopUp()
    {
        GameData.battleData!.blackShopCount = 1;
        NetProxy.gameInfo!.DiamondCharge = 20; // exactly the price
        Show();
        dialog.Confirm();
        Assert.Equal([CostType.FreshBlackMarket], Sent().Select(c => c.Type));
        Assert.False(dialog.main.ActiveSelf);

        NetProxy.gameInfo!.DiamondCharge = 19;
        VersionManager.version.openCharge = true;
        Show();
        dialog.Confirm();
        // The single message is the one from the first Confirm, so the attempt with 19 diamonds
        // sent nothing and opened the confirmation window instead.
        Assert.Single(Sent());
        Assert.Equal("210441", MakeSureView.lastOpened!.Value.Content);
    }

    [Fact]
    public void APriceListShorterThanTheRefreshesPricesFromItsLastEntry()
    {
        // With 2 refreshes done the price would be the third entry, but this list has two, so the
        // last one, 20, is used again.
        ActorWorld.Param("82", "10|20");
        GameData.battleData!.blackShopCount = 2;
        Show();
        Assert.Equal(20, dialog.costNum);
    }
}
