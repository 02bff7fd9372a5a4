/*
 * Drives the chest slots window and the choose-one boxes through real view instances, with config
 * rows and a profile set up in the constructor. Each test edits the shared profile, opens a view,
 * calls its click methods, and then reads either the view's fields or the messages recorded in
 * GameTest.Outside.Sent. Steps that ask for confirmation stop at MakeSureView.lastOpened, a static
 * that the test must confirm by hand. Server time is pinned to Now, so the countdowns are exact.
 */
using Game.Config;
using Game.Core;
using Game.Net;
using Game.Tests.Battle.Actors;
using Game.UI.Common;
using Game.UI.Shop;
using VlPb;

namespace Game.Tests.UI.Shop;

/// <summary>The chest slots window and the choose-one boxes on their sample layouts.</summary>
public sealed class ChestWindowTests : GameTest
{
    private const uint Now = 1_800_000_000;
    private readonly ShopScreens screens = new();
    private readonly GameInfo profile = new() { UserId = 1, OptionalboxKeyNum = 30 };

    public ChestWindowTests()
    {
        TimeUtil.serverTime = Now;
        ActorWorld.Param("236", "5");
        LanguageCFG.items["210791"] = new LanguageVo { Id = "210791", ContentCN_SI = "countdown {0}" };
        NetProxy.gameInfo = profile;
        ItemCFG.items["8"] = new ItemVo { Id = 8, Type = 3, Name = 8, ParamValue = "2" };
        ItemCFG.items["70001"] = new ItemVo { Id = 70001, Type = 17, Name = 70001, SubType = 2, ParamValue = "100" };
        ItemCFG.items["1001"] = new ItemVo { Id = 1001, Type = 9, Name = 1001 };
        ChestSlotCFG.items["2"] = new ChestSlotVo { Id = 2, Type = 1, ParaValue = "60" };
        ChestSlotCFG.items["3"] = new ChestSlotVo { Id = 3, Type = 3, ParaValue = "90" };
        // Row 3 has box type 2 and sits among the type 1 rows, so a big-box list that ignored the
        // type would show it. The small boxes 11 to 14 cost 0, which means a key check against 30
        // can only come from big box 1.
        foreach (var (id, type, group, items, cost) in new (uint, uint, string, string, uint)[]
        {
            (1, 1, "11|12|13|14", "", 30), (2, 1, "11|12", "", 10), (3, 2, "", "", 0), (4, 1, "11", "", 5), (5, 1, "11", "", 5),
            (11, 2, "", "8_3", 0), (12, 2, "", "1001_1", 0), (13, 2, "", "8_1", 0), (14, 2, "", "8_9", 0),
        })
        {
            OptionalBoxCFG.items[TableKey.Of(id)] = new OptionalBoxVo { BoxId = id, BoxType = type, BoxGroup = group, BoxItems = items, Cost = cost, Name = 600 + id };
        }
    }

    public override void Dispose()
    {
        screens.Dispose();
        base.Dispose();
    }

    [Fact]
    public void SlotsShowBySlotNumberAndOnlyTheOneAfterAnOpenSlotCanBeUnlocked()
    {
        // The slots are added as 3, 1, 2 on purpose: opening the view puts the profile's own list
        // in slot order, and the cells are then indexed by that order.
        profile.PackageList.Add([new PackageSlot { Slot = 3 }, new PackageSlot { Slot = 1, IsOpen = true, ItemId = 70001 }, new PackageSlot { Slot = 2 }]);
        var view = screens.Open<PackageView>();
        Assert.Equal([1u, 2u, 3u], profile.PackageList.Select(p => p.Slot));
        var (first, second, third) = (view.itemList[0], view.itemList[1], view.itemList[2]);
        Assert.True(first.noEmptyObj.ActiveSelf);
        // Slot 2 follows the open slot 1, so it offers unlocking and shows its text. Slot 3
        // follows the still closed slot 2, so it shows the lock and no text.
        Assert.Equal((true, false, "210782"), (second.addObj.ActiveSelf, second.lockObj.ActiveSelf, second.openDesc.Text));
        Assert.Equal((false, true, ""), (third.addObj.ActiveSelf, third.lockObj.ActiveSelf, third.openDesc.Text));
        first.OpenPackage();
        second.OpenPackageSlot();
        Assert.Equal(1u, GameTest.Outside.Sent.Select(s => s.Message).OfType<OpenPackageRequest>().Single().ItemSlot);
        Assert.Equal(2u, GameTest.Outside.Sent.Select(s => s.Message).OfType<OpenPackageSlotRequest>().Single().Slot);
        Assert.True(File.Exists(screens.Save("PackageView")));
    }

    [Fact]
    public void ADuePointIsAskedForAtOnceAndAgainEveryThreeRealSeconds()
    {
        // The next point is due 90 seconds after Now, which the window shows as 01:30.
        profile.PointInfo = new PackagePointInfo { TotalPoint = 4, LastTime = Now + 90 };
        var view = screens.Open<PackageView>();
        screens.core.Step();
        Assert.Equal("countdown 01:30", view.timePointTxt.Text);
        int Asked() => GameTest.Outside.Sent.Count(s => s.Message is GetPackagePointRequest);
        Assert.Equal(1, Asked()); // on show

        profile.PointInfo.LastTime = Now;
        screens.core.Step(60); // one second
        Assert.Equal(1, Asked()); // the show's request is still outstanding
        // At 60 steps a second the view is now 1 + 60 + 130 = 191 steps old, about 3.2 seconds, so
        // the three-second wait since the first request has passed. The next 190 steps pass it
        // once more.
        screens.core.Step(130);
        Assert.Equal(2, Asked());
        screens.core.Step(190);
        Assert.Equal(3, Asked());

        profile.PointInfo.TotalPoint = 5; // at the cap nothing more is asked, and the bottle is refused
        screens.core.Step(400);
        Assert.Equal(3, Asked());
        // No bottle is held here either, so the refusal alone does not tell the cap from the
        // missing item; the next bottle test covers the item.
        view.UseBottle();
        Assert.Null(MakeSureView.lastOpened);
    }

    /// <summary>A points answer or a bottle answer that comes without its point record leaves the points the window
    /// shows: were the record dropped, the window would show 0 points the player still holds.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnAnswerWithoutItsPointRecordLeavesTheShownPoints(bool bottle)
    {
        profile.PointInfo = new PackagePointInfo { TotalPoint = 4, LastTime = Now + 90 };
        var view = screens.Open<PackageView>();
        screens.core.Step();
        Assert.Equal("4", view.reaminPoint.Text);

        // Either answer is left empty, so its point record is unset. It is serialised and passed
        // to NetProxy.ProcessMessage, so the test covers parsing and the handler as well as the
        // view.
        Google.Protobuf.IMessage answer = bottle ? new UseBottleResponse() : new GetPackagePointResponse();
        NetProxy.ProcessMessage(bottle ? MsgHead.MsgIdS2CUseBottle : MsgHead.MsgIdS2CGetPackagePoint,
            Google.Protobuf.MessageExtensions.ToByteString(answer), NetChannel.Tcp1);
        screens.core.Step();

        Assert.Equal("4", view.reaminPoint.Text);
        Assert.Equal("countdown 01:30", view.timePointTxt.Text);
    }

    [Fact]
    public void TheBottleNeedsOneAndAsksBeforeItIsUsed()
    {
        profile.PointInfo = new PackagePointInfo { TotalPoint = 1 };
        var view = screens.Open<PackageView>();
        view.UseBottle();
        Assert.Null(MakeSureView.lastOpened);
        // With 1 point, below the cap, the only thing that changes between the two UseBottle calls
        // is this one bottle in TempItems.
        profile.TempItems.Add(new ItemInfo { ItemId = 8, ItemNum = 1 });
        view.UseBottle();
        MakeSureView.lastOpened!.Value.Confirm!();
        Assert.Equal(8u, GameTest.Outside.Sent.Select(s => s.Message).OfType<UseBottleRequest>().Single().ItemId);
    }

    [Fact]
    public void BigBoxesFillTheCellsInFileOrderAndASmallBoxCostsTheBigBoxsKeys()
    {
        var view = screens.Open<OptionalBoxView>();
        Assert.Equal([1u, 2u, 4u], view.optionalBigBoxList.Select(b => b._optionalBoxVo!.BoxId)); // the fourth big box has no cell
        Assert.True(File.Exists(screens.Save("OptionalBoxView")));

        view.optionalBigBoxList[0].OnClick();
        // The counts come from the second half of each BoxItems text, in BoxGroup order: 8_3,
        // 1001_1, 8_1 and 8_9 give 3, 1, 1 and 9.
        Assert.Equal(["3", "1", "1", "9"], view.smallBoxList.Select(s => s.itemNumTxt.Text));
        view.smallBoxList[1].OnClick(); // 30 keys for a price of 30: allowed
        MakeSureView.lastOpened!.Value.Confirm!();
        var asked = GameTest.Outside.Sent.Select(s => s.Message).OfType<ExChangeOptionalBoxRequest>().Single();
        // The request carries both ids: the big box opened before and the small box at index 1 of
        // its group, which is 12.
        Assert.Equal((1u, 12u), (asked.BigboxId, asked.LittleboxId));
        Assert.True(File.Exists(screens.Save("OptionalBoxView.small")));

        profile.OptionalboxKeyNum = 29;
        // lastOpened still holds the dialog confirmed above. Without this reset the null check
        // below would fail even when the click was refused for being one key short.
        MakeSureView.lastOpened = null;
        view.smallBoxList[1].OnClick();
        Assert.Null(MakeSureView.lastOpened);

        view.optionalBigBoxList[1].OnClick(); // a group shorter than the cells: the rest are hidden
        Assert.Equal([true, true, false, false], view.smallBoxList.Select(s => s.Node.ActiveSelf));
        view.OnUpdateBigView();
        Assert.Equal("29", view.emblemNumTxt.Text);
    }
}
