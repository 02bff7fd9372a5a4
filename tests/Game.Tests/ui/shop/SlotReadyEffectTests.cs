/*
 * Checks that a locked equipment slot gets its ready effect once its unlock condition is met, and
 * that the effect is hidden and reused after that. The constructor makes the resource fixture
 * answer requests from files on disk, then sets up a player with two open and two locked slots.
 * The test opens the item view, meets both conditions in the profile and calls UpdateData on the
 * slots. Loading takes frames, so the fixture is stepped before the results are read.
 */
using Engine;
using Game.Battle;
using Game.Config;
using Game.Core;
using Game.Net;
using Game.Tests.Battle.Actors;
using Game.Tests.Core;
using Game.UI.Shop;
using VlPb;

namespace Game.Tests.UI.Shop;

/// <summary>The ready effect of an equipment slot whose unlock condition is met, from the shipped effect bundle.</summary>
public sealed class SlotReadyEffectTests : GameTest
{
    private static readonly string Shipped = Path.Combine(AppContext.BaseDirectory, "shipped");
    private readonly ResourceFixture res;
    private readonly GameInfo profile;

    public SlotReadyEffectTests()
    {
        res = new ResourceFixture();
        // Taken before the handler is replaced, so that the new one can fall back on it without
        // calling itself.
        var scripted = res.Web.Handler;
        res.Web.Handler = request =>
        {
            var file = Path.Combine(Shipped, request.Url[ResourceFixture.ResUrl.Length..]);
            // A resource address whose file exists is answered with the file's bytes. Other
            // requests go to the earlier handler, or get null if there was none.
            return request.Url.StartsWith(ResourceFixture.ResUrl, StringComparison.Ordinal) && File.Exists(file)
                ? new WebResponse(200, File.ReadAllBytes(file))
                : scripted?.Invoke(request);
        };
        ActorWorld.Param("1", "1");
        FunctionLockCFG.items["6"] = new FunctionLockVo { FunctionType = 6, ParamValue1 = 1 };

        // Slot 2 opens at 10 kills, slot 3 for 30 diamonds.
        EquipSlotCFG.items["1"] = new EquipSlotVo { Id = 1, Type = "0|0|1|2", Param1 = "0|0|10|30", Param2 = "0|0|50|0" };
        // Starts 10 diamonds short of slot 3's price and with no kills recorded, so neither locked
        // slot is ready at first.
        profile = new GameInfo { UserId = 1, RoleId = 1, DiamondCharge = 20, UnlockActors = { 1 } };
        var equip = new ActorEquip { RoleId = 1 };
        equip.EquipSlot.Add(new EquipSlot { Slot = 0, LockType = LockType.Unlocked });
        equip.EquipSlot.Add(new EquipSlot { Slot = 1, LockType = LockType.Unlocked });
        equip.EquipSlot.Add(new EquipSlot { Slot = 2, LockType = LockType.Locked });
        equip.EquipSlot.Add(new EquipSlot { Slot = 3, LockType = LockType.Locked });
        profile.ActorEquip.Add(equip);
        NetProxy.userId = 1;
        NetProxy.gameInfo = profile;
        // The profile and the battle data share one equipment object, so both describe the same
        // slots.
        GameData.battleData = new BattleData { uid = 1, cfgId = 1, actorEquip = equip };
    }

    public override void Dispose()
    {
        res.Dispose();
        base.Dispose();
    }

    [Fact]
    public void ASlotWhoseConditionIsMetShowsTheReadyEffectMadeUnderItOnce()
    {
        var windows = ShopScreens.Layout("UIRoot").Instantiate().Children.First(c => c.Name == "window");
        var view = ShopScreens.Layout("ItemView").Instantiate(windows).GetComponent<ItemView>()!;
        // The view is built by hand rather than through Open, so its parameters have to be passed
        // here.
        view.SetParameters([0]);
        // Gives an effect requested by mistake time to appear before the lists are checked for
        // being empty.
        res.Step(6);
        var (kills, diamonds) = (view.itemEquipList[2], view.itemEquipList[3]);
        Assert.Empty(kills.canUnlockTipObjs);
        Assert.Empty(diamonds.canUnlockTipObjs); // 20 of 30 diamonds

        // 12 kills pass the 10 that slot 2 asks for, and 30 diamonds exactly meet slot 3's price.
        profile.MonsterKillsTotal.Add(new MonsterKill { ActorId = 500, KillNum = 12 });
        profile.DiamondCharge = 30;
        // The slots are told to look at the profile again, since the changes above are plain
        // assignments.
        kills.UpdateData(null);
        diamonds.UpdateData(null);
        // The effect comes from a bundle that loads over several frames, so it is not there right
        // after the update.
        res.Step(20);
        foreach (var slot in new[] { kills, diamonds })
        {
            // Exactly one effect per slot, attached to that slot's node at its origin, so it moves
            // with the slot.
            var tip = Assert.Single(slot.canUnlockTipObjs);
            Assert.Same(slot.Node, tip.Parent);
            Assert.Equal(System.Numerics.Vector3.Zero, tip.LocalPosition);
            Assert.True(tip.ActiveInHierarchy);
            Assert.Equal("slot_ready_frame", tip.GetComponentInChildren<Image>()!.Sprite!.Name);
        }

        // Unlocked: hidden, and kept for later rather than made again.
        kills.OnUnlockSlotSuccess(new EventData(EventType.Net_UnlockSlotSuccess, 2));
        Assert.False(kills.canUnlockTipObjs[0].ActiveSelf);
        // Refreshing shows the effect again. A list that still has a single entry proves that the
        // hidden object was reused and no second one was made.
        kills.UpdateData(null);
        res.Step(6);
        Assert.True(Assert.Single(kills.canUnlockTipObjs).ActiveSelf);
    }
}
