/*
 * Checks the CommonUtil lookups that answer questions about the logged-in account (privileges,
 * recipes, talent points, shop goods, open functions) and the two-way mapping between world and
 * interface points. The constructor logs in first, because P reads the profile that login leaves
 * in NetProxy.gameInfo, and it pins the server time. The tests then add entries to that profile or
 * rows to the static config tables and compare CommonUtil's answer.
 */
using Game.Config;
using Game.Core;
using Game.Dungeon;
using Game.Net;
using Game.Shell;
using VlPb;

namespace Game.Tests.Net;

public sealed class CommonUtilTests : NetTest
{
    /// <summary>
    /// xUnit builds a new instance for each case, so each one logs in again and starts with the
    /// clock at 500, the boundary the privilege cases are built around.
    /// </summary>
    public CommonUtilTests()
    {
        InLoginScene = false;
        LogIn();
        TimeUtil.serverTime = 500;
    }

    private static GameInfo P => NetProxy.gameInfo!;

    /// <summary>
    /// An end of 0 means permanent, and one such entry is enough beside an expired one. The end
    /// itself is excluded: at server time 500, an end of 501 counts and 500 does not.
    /// </summary>
    [Theory]
    [InlineData(new uint[] { 100, 0 }, true)]
    [InlineData(new uint[] { 500 }, false)]
    [InlineData(new uint[] { 501 }, true)]
    [InlineData(new uint[] { 100, 499 }, false)]
    [InlineData(new uint[0], false)]
    public void APrivilegeIsInForceWhilePermanentOrBeforeItsEnd(uint[] ends, bool inForce)
    {
        // A permanent privilege with another id, so the cases that expect false also prove that
        // entries are matched by BuffId.
        P.PrivilegeInfo.Add(new PrivilegeInfo { BuffId = 102, EndTime = 0 });
        P.PrivilegeInfo.Add(ends.Select(e => new PrivilegeInfo { BuffId = 101, EndTime = e }));

        Assert.Equal(inForce, CommonUtil.FlagsCanWork(101));
    }

    [Theory]
    [InlineData(false, false, RecipeStatus.HaveRecipeNoCompose)]
    [InlineData(true, false, RecipeStatus.ComposeNotEquip)]
    [InlineData(true, true, RecipeStatus.Equiped)]
    [InlineData(false, true, RecipeStatus.HaveRecipeNoCompose)]
    public void ARecipesStateComesFromItsLastEntry(bool composed, bool equipped, RecipeStatus status)
    {
        // This earlier entry is composed and equipped, so a lookup that stopped at the first match
        // would return Equiped in all four cases.
        P.SkillRecipes.Add(new SkillRecipe { Id = 801, IsCompose = true, IsEquip = true });
        P.SkillRecipes.Add(new SkillRecipe { Id = 801, IsCompose = composed, IsEquip = equipped });

        Assert.Equal(status, CommonUtil.RecipeCondition(801));
        Assert.Equal(RecipeStatus.WithoutRecipe, CommonUtil.RecipeCondition(802));
    }

    [Fact]
    public void PointsSpentOnAPageSumItsTalentLevels()
    {
        P.AllTalentTreeInfos.Add(Page(1, 3, 2));
        P.AllTalentTreeInfos.Add(Page(2, 5));
        P.AllTalentTreeInfos.Add(Page(1, 1));

        // Page 1 was added twice and its levels add up across both entries: 3 + 2 + 1 = 6. Page 3
        // has no entry and gives 0.
        Assert.Equal((6u, 5u, 0u), (CommonUtil.HaveAllocationPointCount(1), CommonUtil.HaveAllocationPointCount(2), CommonUtil.HaveAllocationPointCount(3)));
    }

    [Theory]
    [InlineData(1u, "801", true)]
    [InlineData(2u, "802", false)]
    [InlineData(3u, "3002", true)]
    [InlineData(4u, "3003", false)]
    [InlineData(5u, "101", false)]
    [InlineData(6u, "110", true)]
    [InlineData(7u, "111", false)]
    [InlineData(8u, "0", true)]
    [InlineData(9u, "0", false)]
    public void AShopEntryIsOwnedByItsKind(uint shopId, string parameter, bool owned)
    {
        ItemCFG.items.Add("801", new ItemVo { Id = 801, Type = 8 });
        ItemCFG.items.Add("802", new ItemVo { Id = 802, Type = 8 });
        ItemCFG.items.Add("3002", new ItemVo { Id = 3002, Type = 9 });
        ItemCFG.items.Add("3003", new ItemVo { Id = 3003, Type = 9 });
        ItemCFG.items.Add("101", new ItemVo { Id = 101, Type = 4 });
        P.SkillRecipes.Add(new SkillRecipe { Id = 801 });
        P.Dresses.Add(3002);
        P.Flags.Add(110);
        P.UnlockItems.Add(101);
        // The shop type picks where ownership is looked up: type 1 goes through the item row, to
        // the recipes for item type 8 and the dresses for item type 9, while type 3 reads the
        // flags. Item 101, of type 4, expects false even though it is in UnlockItems.
        uint type = shopId switch { <= 5 => 1, 6 or 7 => 3, 8 => 2, _ => 4 };
        ShopCFG.items.Add(TableKey.Of(shopId), new ShopVo { ShopId = shopId, Type = type, Parameter = parameter });
        ParameterCFG.items["88"] = new ParameterVo { Id = 88, Value = "" }; // no accessory left for the shop to draw

        Assert.Equal(owned, CommonUtil.IsHaveShop(shopId));
    }

    [Fact]
    public void RandomAccessoryGoodsCountAsOwnedOnlyWhenNoAccessoryIsLeft()
    {
        ShopCFG.items.Add("8", new ShopVo { ShopId = 8, Type = 2 });
        ParameterCFG.items["88"] = new ParameterVo { Id = 88, Value = "17" }; // the shop's accessory 17 is left to draw
        AccessoryCFG.items[TableKey.Of(17u, 0u)] = new AccessoryVo { Id = 17 };

        Assert.False(CommonUtil.IsHaveShop(8));
    }

    /// <summary>
    /// The value 2 is there to rule out a plain test for non-zero.
    /// </summary>
    [Theory]
    [InlineData(1u, true)]
    [InlineData(0u, false)]
    [InlineData(2u, false)]
    public void AFunctionIsOpenWhenItsSwitchIsOne(uint value, bool open)
    {
        FunctionLockCFG.items.Add("4", new FunctionLockVo { FunctionType = 4, ParamValue1 = value });

        Assert.Equal(open, CommonUtil.FunctionIsOpen(FunctionType.DailySign));
    }

    private static AllTalentTreeInfo Page(uint index, params uint[] levels)
    {
        var page = new AllTalentTreeInfo { Index = index };
        page.TalentTreeCondition.Add(levels.Select((l, i) => new TalentTree { TalentId = (uint)i + 1, TalentLevel = l }));
        return page;
    }

    [Fact]
    public void AWorldPointGoesToTheInterfaceThroughTheScreenAndBack()
    {
        var main = CameraManager.Instance!.mainCamera;
        var ui = UICamera.Instance!.uiCamera;
        // Off the origin, so the camera's own position has to enter the mapping.
        main.Node.LocalPosition = new System.Numerics.Vector3(3, 1, -10);
        var world = new System.Numerics.Vector3(4.5f, 2f, 0f);

        var onInterface = CommonUtil.WorldToScreenPoint(world);
        Assert.Equal(ui.ScreenToWorldPoint(main.WorldToScreenPoint(world)), onInterface);
        var back = CommonUtil.ScreenToWorldPoint(onInterface);
        // X and Y must survive the round trip to three decimals; Z is not compared.
        Assert.Equal(world.X, back.X, 3);
        Assert.Equal(world.Y, back.Y, 3);
    }
}
