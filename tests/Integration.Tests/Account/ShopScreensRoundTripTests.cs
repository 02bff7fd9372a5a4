using DevServer.Game;
using Engine;
using Game.Core;
using Game.Net;
using Game.Shell;
using Game.Startup;
using Game.UI.Shop;
using VlPb;

namespace Integration.Tests.Account;

/// <summary>The inventory and shop screens opened by key in the logged-in client and used against the dev server,
/// step by step: each press sends what the screen sends and the screen follows the answers.</summary>
public sealed class ShopScreensRoundTripTests : AccountSession
{
    private T Open<T>(params object?[] args) where T : Behaviour
    {
        WindowManager.Instance!.OpenWindow(typeof(T).Name, args);
        return Shown<T>();
    }

    /// <summary>The window once it is up (it loads in a later frame).</summary>
    private T Shown<T>() where T : Behaviour
    {
        StepUntil(() => WindowManager.Instance!.HasWindow(typeof(T).Name), typeof(T).Name);
        host.Step();
        return WindowManager.Instance!.windowDic[typeof(T).Name].GetComponent<T>()!;
    }

    /// <summary>The opens and closes asked of the window manager, as "open:KEY" and "close:KEY".</summary>
    private static List<string> Windows() => [.. WindowManager.Instance!.History.Select(r => r.ToString())];

    [Fact]
    public void AnAccessoryIsQueuedFinishedForDiamondsAndEquipped()
    {
        Exchange(() => NetSend.GetItem(3020, LockType.Locked), MsgHead.MsgIdS2CGetitem);
        foreach (var queue in new[] { Profile.UnlockingItems, ServerProfile.UnlockingItems })
        {
            queue.Add([new UnlockItem { Slot = 0 }, new UnlockItem { Slot = 1 }]);
        }

        var view = Open<ItemView>(1);
        var cell = view.itemList.First(c => c.Node.ActiveSelf && c.accessoryVo!.Id == 3020);
        cell.SelectItem();
        view.UnlockingItem();
        StepUntil(() => view.itemUnlockList[0].itemVo?.Id == 3020, "the queued accessory in its cell");

        host.Step();
        view.itemUnlockList[0].Unlock();
        var dialog = Shown<ItemUnlockView>();
        Assert.Equal("100", dialog.cost.Text);
        dialog.Sure();
        StepUntil(() => Profile.UnlockItems.Contains(3020), "the finished unlock");

        // The reward window and the equip cell follow the answer through the event queue, which a loaded frame may
        // deliver a frame later: wait for what the player sees rather than stepping a fixed number of frames.
        StepUntil(() => Windows().Contains("open:ItemRewardView"), "the reward window");
        Assert.Equal(400u, DataManager.Diamond);

        view.OpenEquipView();
        view.itemList.First(c => c.Node.ActiveSelf && c.accessoryVo!.Id == 3020).SelectItem();
        view.EquipItem();
        StepUntil(() => Profile.ActorEquip[0].EquipSlot[0].ItemId == 3020, "the accessory in the first slot");
        StepUntil(() => view.itemEquipList[0].accessoryVo?.Id == 3020, "the accessory in its equip cell");
    }

    [Fact]
    public void TheLuckyCharmIsRaisedWithTheSpellPiecesTheWelcomeMailGives()
    {
        // The upgrade page first: the level's material is short, its count red.
        var items = Open<ItemView>(0);
        items.OpenUpgradeView();
        Assert.Equal((3001u, 1u), (items.accessoryVo!.Id, items.accessoryVo.Level));
        var material = Assert.Single(items.itemUpgradeCostItems, c => c.Node.ActiveSelf);
        Assert.Equal("<color=#FF0000>0/5</color>", material.itemNum.Text);

        // The mail is read and its gift claimed from the mail screen: the game server keeps the spell pieces as
        // temporary items and tells the client so, and the open page's count turns green.
        var mail = Open<Game.UI.Social.MailView>();
        StepUntil(() => mail.Node.GetComponentsInChildren<Game.UI.Social.MailItem>().Any(c => c.currMailTitle?.MailId == 1), "the mail list");
        mail.Node.GetComponentsInChildren<Game.UI.Social.MailItem>().First(c => c.currMailTitle?.MailId == 1).ReadMail();
        StepUntil(() => NetProxy.readMailInfo?.MailId == 1, "the welcome mail");
        mail.GetAttachment();
        StepUntil(() => material.itemNum.Text == "<color=#00FFAB>5/5</color>", "the counted spell pieces");
        Assert.Equal(5u, DataManager.GetItemNum(7));
        Assert.Equal(200u, ServerItem(3)); // gold is money, not a material: kept with the account's items
        mail.Close();

        items.UpgradeItem();
        StepUntil(() => Profile.AccessoryLevelInfo.GetValueOrDefault(3001u) == 2 && items.accessoryVo!.Level == 2, "the upgraded accessory");
        Assert.Equal((400u, 0u), (DataManager.Diamond, DataManager.GetItemNum(7)));
        Assert.Equal(2u, ServerProfile.AccessoryLevelInfo[3001]);
        Assert.True(items.maxDesc1.Node.ActiveSelf); // the level reached is the highest
    }

    [Fact]
    public void GoodsBoughtWithDiamondsFromTheShopScreenAreChargedOnceAndTheShopRebuilds()
    {
        var view = Open<ShopView>(false, false);
        StepUntil(() => view.dailyGoods.Count > 0, "the shop's goods");
        var cell = view.serviceGoods.Single(c => c.currShopVo!.ShopId == 1001);
        var before = DataManager.Diamond;
        var firstCells = view.serviceGoods.ToList();
        cell.Confirm();
        StepUntil(() => DataManager.Diamond == before - 50 && view.serviceGoods.Count > 0 && !view.serviceGoods.SequenceEqual(firstCells), "the charge and the rebuild");
        Assert.Contains("open:ItemRewardView", Windows());
        Assert.True(firstCells.All(c => c.Node.IsDestroyed));
    }

    [Fact]
    public void AStorePurchaseIsCreditedOncePerReceipt()
    {
        var outside = new RecordingOutsideWorld(new ProgramOutsideWorld()).Install();
        var before = DataManager.Diamond;
        SDKManager.Instance!.Pay(101);
        StepUntil(() => DataManager.Diamond == before + 66, "the credited pack");
        var (reportChannel, _, sent) = outside.Sent.Single(s => s.Message is GooglePaySuccess);
        var report = (GooglePaySuccess)sent;
        void Resend(GooglePaySuccess message) => NetManager.Instance.Send(reportChannel, MsgHead.MsgIdC2SNotifyPayGoogle, message);
        Assert.DoesNotContain(report.PurchaseData, serverLog.ToString(), StringComparison.Ordinal);

        // The same receipt reported again (as after a lost answer) is confirmed but not credited again.
        Exchange(() => Resend(report), MsgHead.MsgIdS2CNotifyPayResponse);
        host.Step(5);
        Assert.Equal(before + 66, DataManager.Diamond);
        Assert.Equal(before + 66, ServerProfile.DiamondCharge + ServerProfile.DiamondReward);

        // A receipt signed with another key is refused.
        var forged = report.Clone();
        forged.PurchaseData = DesktopStore.Receipt("diamond_60", "another");
        forged.DataSignature = DesktopStore.Sign(forged.PurchaseData, "not-the-key");
        Exchange(() => Resend(forged), MsgHead.MsgIdS2CNotifyPayResponse);
        Assert.Equal(before + 66, DataManager.Diamond);
    }

    [Fact]
    public void AStorePurchaseCompletesTheActivityBoundToItsPackAndTheFirstChargeGiftOnce()
    {
        service.Game!.Accounts.Use(NetProxy.userId, a =>
        {
            a.Activities.AddRange([new Activity { Id = 1 }, new Activity { Id = 3 }]);
            return 0;
        });
        Assert.Equal(1, service.Game!.SendTo(NetProxy.userId, AccountPushes.Activities(Accounts, NetProxy.userId)));
        StepUntil(() => NetProxy.activities.Any(a => a.Id == 3), "the running activities");
        var before = DataManager.Diamond;

        // The bound pack gives its activity's rewards in place of its own bonus; the first purchase also the gift's.
        SDKManager.Instance!.Pay(102);
        StepUntil(() => NetProxy.activities.Where(a => a.Id is 1 or 3).All(a => a.IsComplete) && DataManager.Diamond == before + 330 + 100, "the completed activities");
        Assert.Equal(2, Windows().Count(h => h == "open:ItemRewardView"));
        Assert.Equal((1u, 1000u), (ServerItem(3001), ServerItem(3)));

        SDKManager.Instance!.Pay(101); // both done: only the pack and its own bonus
        StepUntil(() => DataManager.Diamond == before + 430 + 66, "the second pack");
        host.Step(5);
        Assert.Equal(before + 430 + 66, DataManager.Diamond);
        Assert.Equal(2, Windows().Count(h => h == "open:ItemRewardView"));
    }

    [Fact]
    public void ABoxIsChosenForKeysAndABottleRestoresChestPoints()
    {
        Assert.Equal(1, service.Game!.SendTo(NetProxy.userId, AccountPushes.Count(Accounts, NetProxy.userId, PushedCount.BoxKeys, 7)));
        StepUntil(() => Profile.OptionalboxKeyNum == 7, "the pushed keys");
        var boxes = Open<OptionalBoxView>();
        boxes.optionalBigBoxList[0].OnClick();
        boxes.smallBoxList[2].OnClick();
        Game.UI.Common.MakeSureView.lastOpened!.Value.Confirm!();
        StepUntil(() => Profile.OptionalboxKeyNum == 2 && boxes.emblemNumTxt.Text == "2", "the keys after the choice");
        Assert.Equal(30u, DataManager.GetItemNum(7)); // a material: a temporary item, told to the client

        Assert.Equal(1, service.Game!.SendTo(NetProxy.userId, AccountPushes.TempItems(Accounts, NetProxy.userId, [new ItemInfo { ItemId = 8, ItemNum = 1 }])));
        StepUntil(() => DataManager.GetItemNum(8) == 1, "the pushed bottle");

        var chests = Open<PackageView>();
        StepUntil(() => Profile.PointInfo != null, "the chest points");
        var points = Profile.PointInfo!.TotalPoint;
        chests.UseBottle();
        Game.UI.Common.MakeSureView.lastOpened!.Value.Confirm!();
        StepUntil(() => Profile.PointInfo!.TotalPoint == points + 50, "the restored points");
        StepUntil(() => chests.bottleNum.Text == "0", "the bottle count");
    }

    [Fact]
    public void AChestIsOpenedFromItsSlotAndItsRewardsFollow()
    {
        var chests = Open<PackageView>();
        StepUntil(() => Profile.PointInfo != null && chests.itemList.Count > 0, "the chest slots and points");
        var slot = Profile.PackageList.First(s => s.IsOpen && s.ItemId != 0);
        var cell = chests.itemList[Profile.PackageList.IndexOf(slot)];
        Assert.True(cell.noEmptyObj.ActiveSelf);
        var points = Profile.PointInfo!.TotalPoint;
        var shownBefore = Windows().Count(h => h == "open:ItemRewardView");

        cell.OpenPackage();
        StepUntil(() => slot.ItemId == 0 && !cell.noEmptyObj.ActiveSelf, "the emptied slot");
        Assert.Equal(0u, ServerProfile.PackageList.First(s => s.Slot == slot.Slot).ItemId);
        StepUntil(() => Profile.PointInfo!.TotalPoint < points, "the points the chest took");
        StepUntil(() => Windows().Count(h => h == "open:ItemRewardView") > shownBefore, "the rewards after the opening");
    }

    private uint ServerItem(uint id) => service.Game!.Accounts.Use(NetProxy.userId, a => a.Items.GetValueOrDefault(id));
}
