/*
 * Exercises the accessory screen, its unlock queue, its equip slots and the unlock dialog against
 * one small profile. The constructor fills the static config tables, the server time and the
 * profile before a test opens a view through ShopScreens. Tests then change the profile or table
 * rows, open a tab, act on its cells and read back texts, opened dialogs or sent requests. Queue
 * countdowns are read only after stepping the core, and moving the server time likewise needs
 * another step before the cell is checked.
 */
using Engine;
using Game.Battle;
using Game.Config;
using Game.Core;
using Game.Net;
using Game.Tests.Battle.Actors;
using Game.UI.Common;
using Game.UI.Shop;
using VlPb;

namespace Game.Tests.UI.Shop;

/// <summary>The accessory screen on its sample layout over a small profile: the three tabs, the slots, the unlock
/// queue and the upgrade checks; every tab is drawn to a PNG.</summary>
public sealed class AccessoryScreenTests : GameTest
{
    private const uint Now = 1_800_000_000;
    private readonly ShopScreens screens = new();
    private readonly GameInfo profile;
    private readonly BattleData data = new() { uid = 1, cfgId = 1 };

    public AccessoryScreenTests()
    {
        TimeUtil.serverTime = Now;
        VersionManager.version.openAds = true;
        VersionManager.version.openCharge = true;
        foreach (var (id, value) in new[] { ("1", "1"), ("155", "3"), ("156", "2") })
        {
            ActorWorld.Param(id, value);
        }

        LanguageCFG.items["210467"] = new LanguageVo { Id = "210467", ContentCN_SI = "left {0}" };
        FunctionLockCFG.items["6"] = new FunctionLockVo { FunctionType = 6, ParamValue1 = 1 };
        // The three strings are parallel lists, one entry per slot. Slots 0 and 1 ask for nothing,
        // slot 2 needs 10 kills or costs 50, and slot 3 needs story progress 3_5 or costs 80.
        EquipSlotCFG.items["1"] = new EquipSlotVo { Id = 1, Type = "0|0|1|8", Param1 = "0|0|10|3_5", Param2 = "0|0|50|80" };
        ItemCFG.items["1"] = new ItemVo { Id = 1, Type = 1, Name = 1 };
        ItemCFG.items["5"] = new ItemVo { Id = 5, Type = 3, Name = 5 };
        // Each accessory covers one case: 41 can be upgraded, 45 is on standby and must not be
        // listed, 46 sits in the queue, 43 is located but locked, and 44 is neither unlocked nor
        // located. The time cost of 7200 seconds and treasure cost of 25 drive the queue prices.
        foreach (var (id, icon, upgradable, standby) in new (uint, uint, uint, uint)[] { (41, 1, 1, 0), (42, 3, 0, 0), (43, 1, 0, 0), (44, 2, 0, 0), (45, 1, 0, 1), (46, 1, 0, 0) })
        {
            ItemCFG.items[TableKey.Of(id)] = new ItemVo { Id = id, Type = 4, Name = 9000 + id, Description = 9100 + id };
            AccessoryCFG.items[TableKey.Of(id, 0)] = new AccessoryVo
            {
                Id = id, IconType = icon, IsUpgradable = upgradable, IsStandby = standby, TimeCost = 7200, TreasureCost = 25,
                UpgradePrice = "1_100", UpgradeMaterial = "5_2", Desc = 9200 + id,
            };
        }

        // Accessory rows are keyed by id and level, so this is the level that 41 can be upgraded
        // to.
        AccessoryCFG.items["41_1"] = new AccessoryVo { Id = 41, Level = 1, IconType = 1, IsUpgradable = 1, UpgradePrice = "1_100", UpgradeMaterial = "5_2" };
        // The 40 diamonds are fewer than the 100 an upgrade asks for, which the top-up test relies
        // on.
        profile = new GameInfo { UserId = 1, RoleId = 1, DiamondCharge = 40, Flags = { 1, 2, 3 }, UnlockActors = { 1 } };
        profile.UnlockItems.Add([41, 42, 45]);
        profile.LockItems.Add(43);
        // Started an hour ago with two hours needed, so the entry is exactly half done at Now. The
        // two entries after it hold item 0, which means an empty queue cell.
        profile.UnlockingItems.Add(new UnlockItem { Slot = 0, ItemId = 46, StartTime = Now - 3600 });
        profile.UnlockingItems.Add(new UnlockItem { Slot = 1, ItemId = 0 });
        profile.UnlockingItems.Add(new UnlockItem { Slot = 2, ItemId = 0 });
        var equip = new ActorEquip { RoleId = 1 };
        // Slot 0 is worn and slot 1 is open but empty, so slot 1 is the one that equipping should
        // pick. Slots 2 and 3 start locked.
        equip.EquipSlot.Add(new EquipSlot { Slot = 0, ItemId = 41, LockType = LockType.Unlocked });
        equip.EquipSlot.Add(new EquipSlot { Slot = 1, ItemId = 0, LockType = LockType.Unlocked });
        equip.EquipSlot.Add(new EquipSlot { Slot = 2, LockType = LockType.Locked });
        equip.EquipSlot.Add(new EquipSlot { Slot = 3, LockType = LockType.Locked });
        profile.ActorEquip.Add(equip);
        // The battle data and the profile share this one equip object, so a slot changed through
        // the profile is changed for both.
        data.actorEquip = equip;
        NetProxy.userId = 1;
        NetProxy.gameInfo = profile;
        GameData.battleData = data;
    }

    public override void Dispose()
    {
        screens.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Cells are pooled, so inactive ones have to be filtered out before reading their accessory.
    /// </summary>
    private static List<uint> Listed(ItemView view) => [.. view.itemList.Where(c => c.Node.ActiveSelf).Select(c => c.accessoryVo!.Id)];

    private static List<object> Sent() => [.. GameTest.Outside.Sent.Select(s => s.Message)];

    [Fact]
    public void EachTabListsItsAccessoriesAndIsDrawn()
    {
        var view = screens.Open<ItemView>(0);
        Assert.Equal([41u, 42u], Listed(view)); // worn first; the standby row never
        Assert.True(File.Exists(screens.Save("ItemView.equip")));

        view.SetParameters([1]);
        Assert.Equal(1, view.selectIndex);
        Assert.Equal([43u, 44u], Listed(view)); // located first; queued and unlocked ones never
        // Five rows are not on standby, and the profile holds three unlocked ids including 45, so
        // 5 - 3 gives 2.
        Assert.Equal("left 2", view.unlockNum.Text); // 43, 44, 46 are not unlocked; the standby 45 is counted as held
        Assert.Equal([46u, 0u, 0u], view.itemUnlockList.Select(c => c.itemVo?.Id ?? 0));
        // The countdown and price are read only after a step, once the cell has updated itself
        // against the server time.
        screens.core.Step();
        Assert.Equal("01:00:00", view.itemUnlockList[0].itemCD.Text);
        Assert.Equal("13", view.itemUnlockList[0].unlockCost.Text); // ceil(0.5 x 25)
        Assert.True(File.Exists(screens.Save("ItemView.unlock")));

        view.OpenUpgradeView();
        Assert.Equal([41u], Listed(view)); // only upgradable ones, the first selected
        Assert.Equal(41u, view.accessoryVo!.Id);
        Assert.True(view.upgradeContent.ActiveSelf);
        Assert.True(File.Exists(screens.Save("ItemView.upgrade")));
    }

    [Fact]
    public void TheCountLeftToUnlockMayBeNegativeAndAQueueEntryPastTheCellsIsSkipped()
    {
        // Four more unlocked ids, none with a table row, bring the held count to 7, so 5 - 7 gives
        // -2; the text shows the negative number as it is.
        profile.UnlockItems.Add([47, 48, 49, 50]);
        // Slot 9 has no cell, so item 44 must appear nowhere while the other entries keep their
        // cells.
        profile.UnlockingItems[2].Slot = 9;
        profile.UnlockingItems[2].ItemId = 44;
        using var log = Log.Capture();
        var view = screens.Open<ItemView>(1);
        Assert.Equal("left -2", view.unlockNum.Text);
        Assert.Equal([46u, 0u, 0u], view.itemUnlockList.Select(c => c.itemVo?.Id ?? 0));
        Assert.True(log.Contains("names slot 9, past the 3 queue cells"));
    }

    [Fact]
    public void AQueueOrASlotRowLongerThanTheCellsFillsTheCellsThereAreAndLogsTheRest()
    {
        profile.UnlockingItems.Add(new UnlockItem { Slot = 1, ItemId = 44, StartTime = Now }); // a fourth entry for three cells
        // This is the row object held by the table, so lengthening its lists changes what the view
        // reads. The lists grow together to stay parallel, giving five slots for four cells.
        var row = EquipSlotCFG.items["1"];
        (row.Type, row.Param1, row.Param2) = (row.Type + "|0", row.Param1 + "|0", row.Param2 + "|0");
        using var log = Log.Capture();
        var view = screens.Open<ItemView>(0);
        Assert.True(log.Contains("table EquipSlot row 1 names 5 slots for 4 slot cells"));
        Assert.Equal([0, 1, 2, 3], view.itemEquipList.Select(c => c.itemSlot));

        view.OpenUnlockView();
        Assert.True(log.Contains("unlock queue has 4 entries for 3 queue cells"));
        // The fourth entry names slot 1, a cell that exists, yet it is left out: the cell still
        // shows 0 and not 44.
        Assert.Equal([46u, 0u, 0u], view.itemUnlockList.Select(c => c.itemVo?.Id ?? 0));
    }

    [Fact]
    public void WithEverySlotTakenAWornAccessoryOffersNoSwitchAndAnotherOneDoes()
    {
        // Both unlocked slots are now taken by 41 and 42. Selecting 41, first in the list and
        // worn, has to send the switch event with null data.
        profile.ActorEquip[0].EquipSlot[1].ItemId = 42;
        var switches = new EventLog(EventType.PreSwitchEquip);
        var view = screens.Open<ItemView>(0);
        view.itemList[0].SelectItem();
        // Replacing 42 by 44 keeps both slots full but leaves 42 unworn, so selecting 42 offers it
        // for a switch and the event carries its row.
        profile.ActorEquip[0].EquipSlot[1].ItemId = 44;
        view.SelectItem(AccessoryCFG.items["42_0"], default);
        Assert.Equal([null, AccessoryCFG.items["42_0"]], switches.Drain().Select(e => e.data));
    }

    [Fact]
    public void TheTipKeepsItsOffsetFromTheCellButStaysOnTheScreen()
    {
        var view = screens.Open<ItemView>(0);
        screens.core.Step();
        var host = screens.core.Host;
        var shown = view.itemList.Where(c => c.Node.ActiveSelf).ToList();
        // At least two cells are needed, so that the loop compares more than one position.
        Assert.True(shown.Count >= 2);
        foreach (var cell in shown)
        {
            cell.SelectItem();
            var tip = UiOrder.ScreenRect(view.itemTip.Node);
            Assert.True(tip.X >= 0 && tip.Y >= 0 && tip.XMax <= host.ScreenWidth && tip.YMax <= host.ScreenHeight, $"{cell.Node.Name}: {tip}");
            var asked = cell.Node.Position + new System.Numerics.Vector3(-200, -40, 0);
            var at = view.itemTip.Node.Position;

            // Moved only as far as the screen's edge asks, and only across it.
            if (UiOrder.ScreenRect(cell.Node).X - (200 * UiOrder.PixelsPerUnit(cell.Node)) - (tip.Width / 2) >= 0)
            {
                Assert.Equal(asked, at);
            }
            else
            {
                Assert.Equal(0f, tip.X, 1);
                Assert.Equal(asked.Y, at.Y, 3);
            }
        }

        screens.Save("ItemView.tip");
    }

    /// <summary>
    /// Accessory 42 is not worn, so it goes to slot 1, the first unlocked slot holding item 0.
    /// Accessory 41 is worn in slot 0, so the same button takes it off by sending item 0 for that
    /// slot.
    /// </summary>
    [Fact]
    public void EquippingUsesTheFirstFreeUnlockedSlotAndTakingOffSendsZero()
    {
        var view = screens.Open<ItemView>(0);
        view.SelectItem(AccessoryCFG.items["42_0"], default);
        view.EquipItem();
        view.SelectItem(AccessoryCFG.items["41_0"], default);
        view.EquipItem();
        Assert.Equal([(42u, 1u), (0u, 0u)], Sent().OfType<EquipItemRequest>().Select(r => (r.ItemId, r.Slot)));
    }

    [Fact]
    public void UpgradeShortOfDiamondsPromptsTopUpAndSendsNothingEvenWithTheMaterials()
    {
        // Nine of item 5 cover the two an upgrade needs, so the diamonds alone, 40 against 100,
        // cause the refusal.
        profile.TempItems.Add(new ItemInfo { ItemId = 5, ItemNum = 9 });
        var view = screens.Open<ItemView>(0);
        view.OpenUpgradeView();
        view.UpgradeItem();
        Assert.Equal("210441", MakeSureView.lastOpened!.Value.Content);
        Assert.Empty(Sent().OfType<UpgradeAccessoryRequest>());

        profile.DiamondCharge = 500;
        screens.core.Step(70); // a second press within a second is ignored
        view.UpgradeItem();
        Assert.Single(Sent().OfType<UpgradeAccessoryRequest>());
    }

    /// <summary>
    /// The price is the remaining share of the treasure cost, rounded up. With one second of 7200
    /// left, 25 x 1 / 7200 is far below 1 but still costs 1. A start in the future counts as
    /// nothing elapsed, so neither the countdown nor the price exceeds the full amount.
    /// </summary>
    [Theory]
    [InlineData(0L, 7200u, 25u, "02:00:00", "25")] // nothing elapsed: the whole price
    [InlineData(3600L, 7200u, 25u, "01:00:00", "13")] // half: rounded up
    [InlineData(7199L, 7200u, 25u, "00:00:01", "1")] // a second before the end: at least 1
    [InlineData(7200L, 7200u, 25u, "00:00:00", "0")] // exactly at the end: still counting
    [InlineData(-50L, 7200u, 25u, "02:00:00", "25")] // server time before the start
    [InlineData(0L, 0u, 25u, "", "")] // no unlock time: done (no 0/0), ready at once once past
    public void TheQueueCellCountsDownAndPricesAnEarlyFinish(long elapsed, uint timeCost, uint treasureCost, string countdown, string price)
    {
        AccessoryCFG.items["46_0"].TimeCost = timeCost;
        AccessoryCFG.items["46_0"].TreasureCost = treasureCost;
        profile.UnlockingItems[0].StartTime = (uint)(Now - elapsed);
        if (timeCost == 0)
        {
            // An entry exactly at its end still counts as running, so the zero-length unlock has
            // to start one second ago to be past it.
            profile.UnlockingItems[0].StartTime = Now - 1;
        }

        var view = screens.Open<ItemView>(1);
        var cell = view.itemUnlockList[0];
        screens.core.Step();
        Assert.Equal((countdown, price), (cell.itemCD.Text, cell.unlockCost.Text));
        Assert.Equal(timeCost == 0, cell.canUnlock);
    }

    [Fact]
    public void AReadyCellClaimsForFreeAndACountingOneAsksForThePrice()
    {
        var view = screens.Open<ItemView>(1);
        var cell = view.itemUnlockList[0];
        screens.core.Step();
        cell.Unlock();
        // Half the time is left, so the dialog asks for 13 with a cancel button, and no request
        // goes out until it is confirmed.
        Assert.Equal((13u, true, false), (ItemUnlockView.lastOpened!.Value.Cost, ItemUnlockView.lastOpened.Value.ShowCancle, ItemUnlockView.lastOpened.Value.IsCostEnergy));
        Assert.Empty(Sent().OfType<UnlockedItemRequest>());

        // The unlock ends at Now + 3600 and the cell is ready only after that moment, hence the
        // extra second. A ready cell sends its request directly, without a dialog.
        TimeUtil.serverTime = Now + 3601;
        screens.core.Step();
        Assert.True(cell.canUnlock);
        cell.Unlock();
        Assert.Equal([(46u, false)], Sent().OfType<UnlockedItemRequest>().Select(r => (r.ItemId, r.IsAds)));
    }

    /// <summary>
    /// The slot asks for 3_5. Level 4 with 5 passed meets it, level 4 with 4 passed falls short on
    /// the sub-level, and level 2 fails however many were passed.
    /// </summary>
    [Theory]
    [InlineData(4u, 5u, true)]
    [InlineData(4u, 4u, false)]
    [InlineData(2u, 9u, false)]
    public void AStoryLevelSlotIsMetByALaterLevelWithItsSubLevelPassed(uint level, uint passed, bool met)
    {
        profile.StoryLevels.Add(new StoryLevel { Level = level, MaxPassLevel = passed });
        var view = screens.Open<ItemView>(0);
        view.itemEquipList[3].Unlock();
        var asked = ItemUnlockView.lastOpened!.Value;
        Assert.Equal(met ? 0u : 80u, asked.Cost);
        Assert.Equal(!met, asked.ShowCancle);
    }

    [Fact]
    public void AKillCountSlotUnlocksFreeOnceMetAndOffersItsPriceBefore()
    {
        var view = screens.Open<ItemView>(0);
        var slot = view.itemEquipList[2];
        Assert.False(slot.CanUnlockTip());
        slot.Unlock();
        Assert.Equal(50u, ItemUnlockView.lastOpened!.Value.Cost);
        // Twelve kills exceed the ten required. The slot reads the profile when asked, so the view
        // need not be opened again.
        profile.MonsterKillsTotal.Add(new MonsterKill { ActorId = 500, KillNum = 12 });
        Assert.True(slot.CanUnlockTip());
        slot.Unlock();
        Assert.Equal(0u, ItemUnlockView.lastOpened!.Value.Cost);
        // Unlock only opens the dialog; this call stands for its confirmation, and the single
        // request for slot 2 shows that the earlier Unlock calls sent nothing.
        slot.Unlock_(2, 0, UnlockType.Diamond);
        Assert.Equal([2u], Sent().OfType<UnlockEquipSlotRequest>().Select(r => r.Slot));
    }

    /// <summary>
    /// Price and icon appear only when there is a cost and showCancle is set; a cost of 30 without
    /// it shows neither. The cancel button appears when either showCancle or energy is set.
    /// </summary>
    [Theory]
    [InlineData(30u, false, true, "30", true, true)]
    [InlineData(30u, false, false, "", false, false)]
    [InlineData(0u, false, false, "", false, false)]
    [InlineData(0u, false, true, "", false, true)]
    [InlineData(0u, true, false, "", false, true)]
    public void TheUnlockDialogShowsPriceIconAndCancelAsAsked(uint cost, bool energy, bool showCancle, string price, bool icon, bool cancel)
    {
        // The dialog takes showCancle before energy, the reverse of this method's parameters. Both
        // are bools, so swapping them would still compile.
        var dialog = screens.Open<ItemUnlockView>("t", "a", "b", cost, showCancle, energy);

        Assert.Equal((price, icon, cancel), (dialog.cost.Text, dialog.costIcon.Node.ActiveSelf, dialog.cancelBtn.Node.ActiveSelf));
        if (cost == 30 && showCancle)
        {
            Assert.True(File.Exists(screens.Save("ItemUnlockView")));
        }
    }
}
