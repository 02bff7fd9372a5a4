/*
 * Checks how server answers about accessories, equipment slots, world keys, balances, tickets and
 * packages change the logged-in profile, the running battle data, and the events and recorded
 * calls that follow. Accepted answers sit in a table keyed by a sentence; the theory hands the
 * sentence to the inherited Run, which applies the setup, delivers the message, and then checks
 * profile, events, calls and event payloads in that order. Refused answers go through RunRefused,
 * which compares the profile with a clone taken before delivery. Both paths work on static session
 * state, which the constructors prepare again for every row because xUnit creates a new instance
 * of the class per test.
 */
using Game.Battle;
using Game.Config;
using Game.Core;
using Game.Net;
using Google.Protobuf;
using VlPb;

namespace Game.Tests.Net;

/// <summary>
/// Expected values build on the profile from Start(): 30 element energy and one equipment entry,
/// for hero 3, with slot 0 unlocked, slot 1 locked and no item in either. Changing that profile
/// shifts many of the numbers below.
/// </summary>
public sealed class ProfileItemAnswerTests : ProfilePatchTest
{
    /// <summary>
    /// The base constructor runs first: it adds the shared item and sound rows, logs in, and clears
    /// the recorded events and calls. The battle data is therefore attached to a session that is
    /// already logged in, and nothing from the login counts towards a case.
    /// </summary>
    public ProfileItemAnswerTests()
    {
        // Rows are keyed id_level, and an upgrade is priced by the row of the level being left.
        // Reaching level 2 reads this row: currency 2 is element energy, price 50, so a balance of
        // 70 drops to 20 and the starting 30 stops at 0 instead of wrapping around as an unsigned
        // number.
        AccessoryCFG.items.Add("101_1", new AccessoryVo { Id = 101, Level = 1, UpgradePrice = "2_50" });
        // Read when accessory 101 reaches level 3. Currency 1 is not element energy, so the price
        // of 80 leaves the starting 30 untouched.
        AccessoryCFG.items.Add("101_2", new AccessoryVo { Id = 101, Level = 2, UpgradePrice = "1_80" });
        // Level stays 0, matching the key's suffix. The equip case needs this row for accessory 44
        // to show up among the accessories worn in the run.
        AccessoryCFG.items.Add("44_0", new AccessoryVo { Id = 44 });
        PlayerCFG.items.Add("0", new PlayerVo { Talent = "0" });

        // The local hero's run state, which the equipment and accessory answers reach.
        GameData.battleData = new BattleData();
    }

    /// <summary>
    /// Read anew at every use. The case table is static and outlives a single test, so its lambdas
    /// must reach the battle data of the current test and not hold on to an instance from an
    /// earlier one.
    /// </summary>
    private static BattleData RunState => GameData.battleData!;

    /// <summary>
    /// The positional arguments are message id, message, profile check, expected events, expected
    /// calls, setup and payload check. Events are compared exactly and in order, so [] demands that
    /// none was raised. For calls, [] likewise demands none, while leaving the argument out skips
    /// the comparison; a row that omits it says nothing about sounds, windows or purchases. Names
    /// must be unique, since they are the keys the theory looks up.
    /// </summary>
    private static readonly Dictionary<string, AnswerCase> Cases = new()
    {
        ["flag from the server is appended even when held"] = new(
            MsgHead.MsgIdS2CAddflag, new AddFlag { Flag = 0 },
            p => Assert.Equal([0u, 0u], p.Flags), []),
        ["found accessory, unlocked"] = new(
            MsgHead.MsgIdS2CGetitem, new GetItemResponse { ItemId = 7, LockType = LockType.Unlocked },
            p =>
            {
                // The lock type picks the list: Unlocked files the id here, Locked files it in
                // LockItems, and any other value, such as 2 in a later case, files it in neither.
                Assert.Equal([7u], p.UnlockItems);
                // Guards against the id being filed in both lists.
                Assert.Empty(p.LockItems);
            },
            []),
        ["found accessory, locked"] = new(
            MsgHead.MsgIdS2CGetitem, new GetItemResponse { ItemId = 7, LockType = LockType.Locked },
            p => Assert.Equal([7u], p.LockItems), []),
        ["found accessory of an unknown lock type changes nothing"] = new(
            MsgHead.MsgIdS2CGetitem, new GetItemResponse { ItemId = 7, LockType = (LockType)2 },
            p => Assert.Empty(p.LockItems.Concat(p.UnlockItems)), []),
        ["unlocking replaces the entry of its slot"] = new(
            MsgHead.MsgIdS2CUnlockingitem,
            new UnlockingItemResponse { UnlockingItem = new UnlockItem { Slot = 2, ItemId = 9, StartTime = 100 } },
            p => Assert.Equal(["1:3:0", "2:9:100"], p.UnlockingItems.Select(u => $"{u.Slot}:{u.ItemId}:{u.StartTime}")),
            [EventType.Net_UnlockingItemSuccess, EventType.ShowMsg],
            ["playSound unlock_start"],
            p => p.UnlockingItems.Add([new UnlockItem { Slot = 1, ItemId = 3 }, new UnlockItem { Slot = 2, ItemId = 4 }]),
            e => Assert.Equal(new ShowMsgData("210216"), e[1].data)),
        ["unlocking a new slot appends it"] = new(
            MsgHead.MsgIdS2CUnlockingitem, new UnlockingItemResponse { UnlockingItem = new UnlockItem { Slot = 3, ItemId = 9 } },
            p => Assert.Equal([3u], p.UnlockingItems.Select(u => u.Slot)),
            [EventType.Net_UnlockingItemSuccess, EventType.ShowMsg]),
        ["unlocked accessory frees only the first slot holding it"] = new(
            MsgHead.MsgIdS2CUnlockeditem, new UnlockedItemResponse { ItemId = 9, CostNum = 50 },
            p =>
            {
                // The id joins the unlocked list once, although two slots were holding it.
                Assert.Equal([9u], p.UnlockItems);
                // The freed slot keeps its entry and has its item id set to 0, so [9, 9] becomes
                // [0, 9]. Removing the entry would leave one element and fail here.
                Assert.Equal([0u, 9u], p.UnlockingItems.Select(u => u.ItemId));
                // The run keeps its own pair of lists, and they have to follow the profile: 9
                // leaves the locked list, which ends up empty, and enters the unlocked one.
                Assert.Equal(("", "9"), (string.Join(",", RunState.allLockAccessorys), string.Join(",", RunState.allUnlockAccessorys)));
            },
            [EventType.Net_UnlockedItemSuccess, EventType.ShowMsg],
            ["playSound unlock_done", "openWindow ItemRewardView [9_1]", "purchase 解锁道具 50"],
            p =>
            {
                // Two slots hold the same accessory, so the check can tell freeing the first match
                // from freeing every match.
                p.UnlockingItems.Add([new UnlockItem { Slot = 1, ItemId = 9 }, new UnlockItem { Slot = 2, ItemId = 9 }]);
                // Setup runs after the constructors, so this reaches the battle data of the
                // current test.
                RunState.allLockAccessorys.Add(9);
            }),
        ["unlocked accessory leaves the locked list"] = new(
            MsgHead.MsgIdS2CUnlockeditem, new UnlockedItemResponse { ItemId = 9 },
            p => Assert.Equal("4 / 9", $"{string.Join(",", p.LockItems)} / {string.Join(",", p.UnlockItems)}"),
            [EventType.Net_UnlockedItemSuccess, EventType.ShowMsg],
            Setup: p => p.LockItems.Add([9, 4, 9])),
        ["unlocked item 0 changes no list and opens no reward window, but still reports"] = new(
            MsgHead.MsgIdS2CUnlockeditem, new UnlockedItemResponse { ItemId = 0, CostNum = 5 },
            p => Assert.Equal("9 / 0 / 9", $"{string.Join(",", p.LockItems)} / {p.UnlockItems.Count} / {p.UnlockingItems[0].ItemId}"),
            [EventType.Net_UnlockedItemSuccess, EventType.ShowMsg],
            ["playSound unlock_done", "purchase 解锁道具 5"],
            p =>
            {
                // Seeds an entry that must survive: the check expects 9 still locked and nothing
                // added to the unlocked list.
                p.LockItems.Add(9);
                // A busy slot that must stay busy, because its item 9 is not the item 0 the answer
                // names.
                p.UnlockingItems.Add(new UnlockItem { Slot = 1, ItemId = 9 });
            }),
        ["slot unlock of a listed slot only unlocks it"] = new(
            MsgHead.MsgIdS2CUnlockequipSlot, new UnlockEquipSlotResponse { RoleId = 3, Slot = 1, CostNum = 7 },
            p =>
            {
                // Slot 1 starts out locked and turns unlocked in place; a third element here would
                // mean the slot had been appended a second time. The helper reads the profile,
                // while the next line covers the run.
                Assert.Equal(["0:Unlocked", "1:Unlocked"], Slots(p, 3));
                Assert.Same(p.ActorEquip[0], RunState.actorEquip); // the hero was equipped again from the profile
            },
            [EventType.Net_UnlockedSlotTalent, EventType.Net_UnlockSlotSuccess, EventType.UpdateMoney],
            ["purchase 解锁孔位 7"],
            Payloads: e => Assert.Equal(1, e[1].data)),
        ["slot unlock of an unlisted slot appends it unlocked"] = new(
            MsgHead.MsgIdS2CUnlockequipSlot, new UnlockEquipSlotResponse { RoleId = 3, Slot = 4 },
            p => Assert.Equal(["0:Unlocked", "1:Locked", "4:Unlocked"], Slots(p, 3)),
            [EventType.Net_UnlockedSlotTalent, EventType.Net_UnlockSlotSuccess, EventType.UpdateMoney]),
        ["slot unlock for a hero without equipment only reports"] = new(
            MsgHead.MsgIdS2CUnlockequipSlot, new UnlockEquipSlotResponse { RoleId = 8, Slot = 1, CostNum = 7 },
            p => Assert.Single(p.ActorEquip),
            [EventType.UpdateMoney], ["purchase 解锁孔位 7"]),
        ["equip lands on the current hero's slot"] = new(
            MsgHead.MsgIdS2CEquipitem, new EquipItemResponse { RoleId = 5, Slot = 1, ItemId = 44 },
            p =>
            {
                // The answer names role 5, yet the item lands on hero 3, the one equipment entry
                // in the profile, so the role id does not pick the target. Slot 1 is still locked
                // in the starting profile, which does not stop the item from being stored.
                Assert.Equal([0u, 44u], p.ActorEquip[0].EquipSlot.Select(s => s.ItemId));
                // Storing the id in the profile is not enough; the accessory must also be put on
                // in the current run, which relies on the 44_0 row added in the constructor.
                Assert.Equal([44u], RunState.accessorys.Select(a => a.Id)); // the hero wears it in the run
            },
            [EventType.Net_EquipItemSuccess], ["playSound equip"]),
        ["equip into a slot the hero lacks changes nothing"] = new(
            MsgHead.MsgIdS2CEquipitem, new EquipItemResponse { RoleId = 3, Slot = 6, ItemId = 44 },
            p => Assert.All(p.ActorEquip[0].EquipSlot, s => Assert.Equal(0u, s.ItemId)),
            [], ["playSound equip"]),
        ["found world key"] = new(
            MsgHead.MsgIdS2CGetkey, new GetKeyResponse { KeyId = 500 },
            p => Assert.Equal([500u], p.WorldKeys),
            [EventType.UpdateWorldKey], ["openWindow WorldKeyView [500]"]),
        ["placed world key sets the levels its item names"] = new(
            MsgHead.MsgIdS2CUsekey, new UseKeyResponse { ItemId = 500 },
            p =>
            {
                // Key 500 leaves the held keys and 600 stays, so placing a key takes away the
                // named one alone.
                Assert.Equal([600u], p.WorldKeys);
                // The placed key is remembered here, which is the list that reapplying placed keys
                // reads.
                Assert.Equal([500u], p.UsedWorldKeys);
                // Item 500 carries the parameter 1_3||2_5, meaning world 1 to level 3 and world 2
                // to level 5. The last entry of world 1 is overwritten, going down from 6 to 3
                // while the earlier 1:1 stays, and world 2 has no entry yet, so 2:5 is appended.
                Assert.Equal(["1:1", "1:3", "2:5"], p.WorldLevels.Select(w => $"{w.Id}:{w.Level}"));
            },
            [EventType.UpdateWorldKey],
            Setup: p =>
            {
                // The key must be held beforehand; without it the answer moves nothing, as the
                // next case shows.
                p.WorldKeys.Add([500, 600]);
                // World 1 is listed twice to show which duplicate is written, and the second
                // starts above the key's level to show that the level is set even when that lowers
                // it.
                p.WorldLevels.Add([new WorldLevel { Id = 1, Level = 1 }, new WorldLevel { Id = 1, Level = 6 }]);
            }),
        ["placing a key not held changes nothing"] = new(
            MsgHead.MsgIdS2CUsekey, new UseKeyResponse { ItemId = 500 },
            p => Assert.Empty(p.UsedWorldKeys.Concat(p.WorldLevels.Select(w => w.Id))),
            [EventType.UpdateWorldKey]),
        ["diamond notice overwrites both balances"] = new(
            MsgHead.MsgIdS2CNotifyDiamond, new DiamondNotify(),
            p => Assert.Equal((0u, 0u, 0u), (p.DiamondCharge, p.DiamondReward, DataManager.Diamond)),
            [EventType.UpdateMoney],
            Setup: p => (p.DiamondCharge, p.DiamondReward) = (40, 2)),
        ["element energy notice"] = new(
            MsgHead.MsgIdS2CNotifyElementEnergy, new ElementEnergyNotify { ElementEnergyCount = 812 },
            p => Assert.Equal(812u, p.ElementEnergy), [EventType.UpdateMoney]),
        ["reset tickets"] = new(
            MsgHead.MsgIdS2CNotifyResetTalentTicket, new ResetTalentTicketResponse { ResetTicketNum = 2 },
            p => Assert.Equal(2u, p.ResetTicketNum), [EventType.UpdateItemNum]),
        ["meal tickets"] = new(
            MsgHead.MsgIdS2CMealTicket, new MealTicketResponse { MealTicketNum = 3 },
            p => Assert.Equal(3u, p.MealTicketNum), [EventType.UpdateItemNum]),
        ["element tickets"] = new(
            MsgHead.MsgIdS2CEleTicket, new EleTicketResponse { EleTicketNum = 4 },
            p => Assert.Equal(4u, p.EleTicketNum), [EventType.UpdateItemNum]),
        ["revive tickets are taken whatever the return code"] = new(
            MsgHead.MsgIdS2CReviveTicket, new ReviveTicketResponse { RetCode = ErrorCode.EcSystemError, ReviveTicketNum = 5 },
            p => Assert.Equal(5u, p.ReviveTicket), [EventType.UpdateItemNum, EventType.UpdateMoney]),
        ["choice-box keys with the count field absent become 0"] = new(
            MsgHead.MsgIdS2CNotifyOptionalboxKeynum, new EleTicketResponse(),
            p => Assert.Equal(0u, p.OptionalboxKeyNum), [EventType.UpdateEmblemNum],
            Setup: p => p.OptionalboxKeyNum = 9),
        ["accessory upgrade paid in energy beyond the balance leaves 0"] = new(
            MsgHead.MsgIdS2CUpgradeAccessory, new UpgradeAccessoryResponse { ItemId = 101, ItemLevel = 2 },
            p => Assert.Equal((2u, 0u, 2u), (p.AccessoryLevelInfo[101], p.ElementEnergy, RunState.accessoryLevels[101])),
            [EventType.UpgradeAccessory], []),
        ["accessory upgrade in energy subtracts the price"] = new(
            MsgHead.MsgIdS2CUpgradeAccessory, new UpgradeAccessoryResponse { ItemId = 101, ItemLevel = 2 },
            p => Assert.Equal(20u, p.ElementEnergy), [EventType.UpgradeAccessory],
            Setup: p => p.ElementEnergy = 70),
        ["accessory upgrade in another currency leaves the energy alone"] = new(
            MsgHead.MsgIdS2CUpgradeAccessory, new UpgradeAccessoryResponse { ItemId = 101, ItemLevel = 3 },
            p => Assert.Equal((3u, 30u), (p.AccessoryLevelInfo[101], p.ElementEnergy)), [EventType.UpgradeAccessory]),
        // Without the row of the level left the answer ends once the level is stored: the battle data keeps its level
        // and no screen is told.
        ["accessory upgrade to level 0 stores the level and stops"] = new(
            MsgHead.MsgIdS2CUpgradeAccessory, new UpgradeAccessoryResponse { ItemId = 101, ItemLevel = 0 },
            p => Assert.Equal((0u, 30u, 1u), (p.AccessoryLevelInfo[101], p.ElementEnergy, RunState.accessoryLevels[101])),
            [], [], Setup: _ => RunState.accessoryLevels[101] = 1),
        ["accessory upgrade from a level the table lacks stores the level and stops"] = new(
            MsgHead.MsgIdS2CUpgradeAccessory, new UpgradeAccessoryResponse { ItemId = 102, ItemLevel = 4 },
            p => Assert.Equal((4u, 30u, 3u), (p.AccessoryLevelInfo[102], p.ElementEnergy, RunState.accessoryLevels[102])),
            [], [], Setup: _ => RunState.accessoryLevels[102] = 3),
        ["package list is replaced"] = new(
            MsgHead.MsgIdS2CGetPackage, Packages(new PackageSlot { Slot = 2, ItemId = 20001 }),
            p => Assert.Equal([2u], p.PackageList.Select(s => s.Slot)), [],
            Setup: p => p.PackageList.Add(new PackageSlot { Slot = 1 })),
        ["package slot opens"] = new(
            MsgHead.MsgIdS2COpenPackageSlot, new OpenPackageSlotResponse { Slot = 2 },
            p => Assert.Equal([false, true], p.PackageList.Select(s => s.IsOpen)),
            [EventType.UpdatePackageSlot],
            Setup: p => p.PackageList.Add([new PackageSlot { Slot = 1 }, new PackageSlot { Slot = 2 }]),
            Payloads: e => Assert.Equal(2u, e[0].data)),
        ["opening a slot the profile lacks still raises the event"] = new(
            MsgHead.MsgIdS2COpenPackageSlot, new OpenPackageSlotResponse { Slot = 9 },
            p => Assert.Empty(p.PackageList), [EventType.UpdatePackageSlot]),
        ["stock items are replaced"] = new(
            MsgHead.MsgIdS2CNotifyUpdateIteminfo, Stock(new ItemInfo { ItemId = 8, ItemNum = 2 }),
            p => Assert.Equal((2u, 0u), (DataManager.GetItemNum(8), DataManager.GetItemNum(9))),
            [EventType.UpdateIteminfo],
            Setup: p => p.TempItems.Add(new ItemInfo { ItemId = 9, ItemNum = 1 })),
        ["chest points are replaced"] = new(
            MsgHead.MsgIdS2CGetPackagePoint, new GetPackagePointResponse { PointInfo = new PackagePointInfo { TotalPoint = 7 } },
            p => Assert.Equal(7u, p.PointInfo.TotalPoint), [],
            Setup: p => p.PointInfo = new PackagePointInfo { TotalPoint = 4 }),
        ["chest points without the record are left as they are"] = new(
            MsgHead.MsgIdS2CGetPackagePoint, new GetPackagePointResponse(),
            p => Assert.Equal(4u, p.PointInfo.TotalPoint), [],
            Setup: p => p.PointInfo = new PackagePointInfo { TotalPoint = 4 }),
        ["a bottle answer without the record leaves the points"] = new(
            MsgHead.MsgIdS2CUseBottle, new UseBottleResponse(),
            p => Assert.Equal(4u, p.PointInfo.TotalPoint), [],
            Setup: p => p.PointInfo = new PackagePointInfo { TotalPoint = 4 }),
        ["an unlocking answer without its entry changes nothing"] = new(
            MsgHead.MsgIdS2CUnlockingitem, new UnlockingItemResponse(),
            p => Assert.Empty(p.UnlockingItems), [], []),
        ["a bottle refills the chest points"] = new(
            MsgHead.MsgIdS2CUseBottle, new UseBottleResponse { PointInfo = new PackagePointInfo { TotalPoint = 9, LastTime = 5 } },
            p => Assert.Equal(9u, p.PointInfo.TotalPoint), []),
    };

    /// <summary>
    /// Passes the keys instead of the cases, because a case holds delegates, which xUnit cannot
    /// serialise. Plain strings let the runner list and run each row under its own name.
    /// </summary>
    public static TheoryData<string> CaseNames => Names(Cases);

    /// <summary>
    /// A new case needs nothing here: adding an entry to the table is enough, since the names are
    /// taken from its keys.
    /// </summary>
    [Theory]
    [MemberData(nameof(CaseNames))]
    public void AnAcceptedAnswerPatchesTheProfile(string name) => Run(Cases[name]);

    /// <summary>
    /// Each row holds a refusing return code, the fields an accepted answer would apply, and the
    /// events the refusal may raise. Filling those fields matters, because an empty message could
    /// pass even if the code were ignored. Opening a package slot is the one refusal here that
    /// raises an event, ShowMsg. Revive tickets have no row because their answer is applied
    /// whatever the code.
    /// </summary>
    public static TheoryData<MsgHead, IMessage, string[]> Refusals => new()
    {
        { MsgHead.MsgIdS2CGetitem, new GetItemResponse { RetCode = ErrorCode.EcItemIdError, ItemId = 7 }, [] },
        { MsgHead.MsgIdS2CUnlockingitem, new UnlockingItemResponse { RetCode = ErrorCode.EcUnlockingFull, UnlockingItem = new UnlockItem { Slot = 1 } }, [] },
        { MsgHead.MsgIdS2CUnlockeditem, new UnlockedItemResponse { RetCode = ErrorCode.EcItemIdNotInTheUnlocking, ItemId = 7 }, [] },
        { MsgHead.MsgIdS2CUnlockequipSlot, new UnlockEquipSlotResponse { RetCode = ErrorCode.EcDiamondNotEnough, RoleId = 3, Slot = 1 }, [] },
        { MsgHead.MsgIdS2CEquipitem, new EquipItemResponse { RetCode = ErrorCode.EcItemAlreadyEquiped, RoleId = 3, ItemId = 4 }, [] },
        { MsgHead.MsgIdS2CGetkey, new GetKeyResponse { RetCode = ErrorCode.EcKeyNotObtained, KeyId = 500 }, [] },
        { MsgHead.MsgIdS2CUsekey, new UseKeyResponse { RetCode = ErrorCode.EcKeyAlreadyUse, ItemId = 500 }, [] },
        { MsgHead.MsgIdS2CNotifyResetTalentTicket, new ResetTalentTicketResponse { RetCode = ErrorCode.EcSystemError, ResetTicketNum = 4 }, [] },
        { MsgHead.MsgIdS2CMealTicket, new MealTicketResponse { RetCode = ErrorCode.EcSystemError, MealTicketNum = 4 }, [] },
        { MsgHead.MsgIdS2CUpgradeAccessory, new UpgradeAccessoryResponse { RetCode = 3, ItemId = 101, ItemLevel = 2 }, [] },
        { MsgHead.MsgIdS2COpenPackageSlot, new OpenPackageSlotResponse { RetCode = 1, Slot = 1 }, [EventType.ShowMsg] },
        { MsgHead.MsgIdS2CUseBottle, new UseBottleResponse { RetCode = 1, PointInfo = new PackagePointInfo { TotalPoint = 3 } }, [] },
    };

    /// <summary>
    /// The third argument is the complete list of events allowed, so an empty array means the
    /// refusal must stay silent.
    /// </summary>
    [Theory]
    [MemberData(nameof(Refusals))]
    public void ARefusedAnswerChangesNothing(MsgHead id, IMessage message, string[] reaction)
    {
        // Gives the refused key placement something to lose. Placing a key that is not held
        // changes nothing anyway, so without this line that row would pass even if the return code
        // were ignored. It has to come before RunRefused, which takes its snapshot first.
        NetProxy.gameInfo!.WorldKeys.Add(500);

        // Compares profile and activities by value against clones and requires that no call was
        // recorded. The battle data is not part of that comparison.
        RunRefused(id, message, reaction);
    }

    /// <summary>
    /// Renders slots in stored order as number:lock type, for example 1:Locked, so one comparison
    /// covers order, count and state. First throws when the hero has no equipment entry, which
    /// fails the test.
    /// </summary>
    private static string[] Slots(GameInfo profile, uint hero) =>
        [.. profile.ActorEquip.First(e => e.RoleId == hero).EquipSlot.Select(s => $"{s.Slot}:{s.LockType}")];

    /// <summary>
    /// The generated repeated field has no setter, so the slots are added after construction; the
    /// helper lets a table row still build the answer in one expression.
    /// </summary>
    private static GetPackageResponse Packages(params PackageSlot[] slots)
    {
        var answer = new GetPackageResponse();
        answer.PackageList.Add(slots);
        return answer;
    }

    /// <summary>
    /// Builds the stock notice the same way. Its items replace the profile's list, so an item
    /// missing from the arguments counts as 0 afterwards.
    /// </summary>
    private static OperationTempItemNotify Stock(params ItemInfo[] items)
    {
        var notice = new OperationTempItemNotify();
        notice.TempItem.Add(items);
        return notice;
    }
}
