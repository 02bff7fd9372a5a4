using DevServer.Game;
using Game.Core;
using Game.Net;
using Game.Shell;
using Game.UI.Common;
using Game.UI.Events;
using Integration.Tests.Account;

namespace Integration.Tests.Events;

/// <summary>A holiday event against the dev server: the server starts it, run results earn tokens up to the daily
/// cap, and a good is bought in the event shop through the window's own buttons.</summary>
public sealed class HolidayShopFlowTests : AccountSession
{
    private const uint ChildrenDay = 106002;

    [Fact]
    public void TokensEarnedUpToTheCapBuyAGoodInTheEventShop()
    {
        Assert.Equal(1, service.Game!.SendTo(NetProxy.userId, HolidayPushes.Operation(Accounts, NetProxy.userId, ChildrenDay)));
        StepUntil(() => Profile.GoingOperationId == ChildrenDay && Profile.OperationRestrictShopItems.Count == 3, "the running event and its goods");

        // Two single-player results of 30 kills each: the second gains only what is left of the cap of 40.
        BigActivityManager.ProceseBigActivity(104, 30, 0, 1000);
        StepUntil(() => CommonUtil.GetOperationTempItemNum(62004, out var n) && n == 30, "the first tokens");
        BigActivityManager.ProceseBigActivity(104, 30, 0, 1000);
        StepUntil(() => CommonUtil.GetOperationTempItemNum(62004, out var n) && n == 40, "the tokens up to the cap");
        Assert.Equal(40u, ServerProfile.DaylimitOpera);

        WindowManager.Instance!.OpenWindow(WindowKey.ChildrenDayView);
        StepUntil(() => WindowManager.Instance!.HasWindow(WindowKey.ChildrenDayView), "the event window");
        var view = WindowManager.Instance!.windowDic[WindowKey.ChildrenDayView].GetComponent<ChildrenDayView>()!;
        StepUntil(() => view.dailyLimit.Text.EndsWith("40/40", StringComparison.Ordinal), "the daily cap from the information answer");
        Assert.True(view.shopBtn.Click());
        var cell = view.restrictShopItems.First(c => c._shopId == 106003);
        var account = Accounts.Use(NetProxy.userId, a => a)!;
        var diamonds = account.Diamonds;
        MakeSureView.lastOpened = null;
        Assert.True(cell.buyBtn.Click());
        Assert.NotNull(MakeSureView.lastOpened);
        MakeSureView.lastOpened!.Value.Confirm!();
        StepUntil(() => view.daiBNum.Text == "30", "the shop page's token count after the purchase");
        Assert.Equal(diamonds + 50, account.Diamonds);
        Assert.Equal(30u, ServerProfile.OperationTempItems.Single().ItemNum);
    }
}
