/*
 * Gives a hero items, accessories and skill recipes through ItemUtil and checks what he keeps and
 * what returns to the floor, then uses the carried item until it runs out. The constructor fills
 * the config tables that ItemUtil reads, so they must be in place before a call. Results are read
 * from the hero's battle data and from the DropUtil.created and DropUtil.rolled logs, whose order
 * matters.
 */
using Game.Config;
using Game.SceneObjects;
using Game.UI.Shop;

namespace Game.Tests.SceneObjects;

/// <summary>The run pick-ups and the carried item's use: what is handed back to the floor, the cooldown and the count.</summary>
public sealed class ItemUtilTests : GameTest
{
    private readonly SceneWorld world;
    private readonly Game.Battle.ActorPlayer hero;

    public ItemUtilTests()
    {
        world = new SceneWorld();
        hero = world.actors.Hero(x: 5, y: 5);
        foreach (var id in new uint[] { 31, 32 })
        {
            // ParamValue 90 names the drop row that a use of the item rolls; that row is added
            // below with a certain chance.
            ItemCFG.items[TableKey.Of(id)] = new ItemVo { Id = id, Type = 3, IsAdd = 1, ParamValue = "90" };
            ItemUseCFG.items[TableKey.Of(id)] = new ItemUseVo { Id = id, MaxNum = 3, IsCost = 1, ColdDown = 2 };
        }

        ItemCFG.items["41"] = new ItemVo { Id = 41, Type = 4, IsAdd = 1 };
        ItemCFG.items["42"] = new ItemVo { Id = 42, Type = 4, IsAdd = 1 };
        AccessoryCFG.items["41_0"] = new AccessoryVo { Id = 41, Group = 7 };
        AccessoryCFG.items["42_0"] = new AccessoryVo { Id = 42, Group = 7 };
        ItemCFG.items["11"] = new ItemVo { Id = 11, Type = 3, IsAdd = 1 };
        DropCFG.items["90"] = new DropVo { Id = 90, Type1 = 1, Type2 = 2, Reward = "11", Num = "1", Weights = "10000" };
    }

    [Fact]
    public void PickUpsHandBackTheSwappedItemTheSurplusAndTheSameGroupsAccessory()
    {
        var data = hero.battleData;
        ItemUtil.GetItem(hero, 31, 2);
        // Two and two make four against a MaxNum of 3, so three are kept and one goes back to the
        // floor.
        ItemUtil.GetItem(hero, 31, 2);
        Assert.Equal((31u, 3u), (data.itemId, data.itemNum));
        ItemUtil.GetItem(hero, 32, 1);
        Assert.Equal((32u, 1u), (data.itemId, data.itemNum));
        ItemUtil.GetItem(hero, 41, 1);
        ItemUtil.GetItem(hero, 42, 1);
        Assert.Equal([42u], data.accessorys.Select(a => a.Id));
        ItemUtil.GetSkillRecipe(hero, 11);
        ItemUtil.GetSkillRecipe(hero, 11);
        // In order: the surplus of the second pick-up, the three swapped out for item 32,
        // accessory 41 pushed out by 42 of the same group 7, and the recipe that was already
        // known.
        Assert.Equal([(31u, 1u), (31u, 3u), (41u, 1u), (11u, 1u)], DropUtil.created.Select(c => (c.ItemId, c.Count)));
    }

    [Fact]
    public void UsingTheCarriedItemSpendsAUseWaitsForItsCooldownAndRollsItsDrop()
    {
        ItemUtil.GetItem(hero, 31, 2);
        ItemUtil.UseItem(hero, 31);
        ItemUtil.UseItem(hero, 31); // cooling down
        Assert.Equal(1u, hero.battleData.itemNum);
        Assert.Equal([90u], DropUtil.rolled.Select(r => r.CfgId));
        // Seventy frames at thirty a second are about 2.3 seconds, just past the ColdDown of 2.
        world.Step(70);
        ItemUtil.UseItem(hero, 31);
        world.Step(70);
        ItemUtil.UseItem(hero, 31); // none left
        ItemUtil.UseItem(hero, 32); // not carried
        Assert.Equal(0u, hero.battleData.itemNum);
        Assert.Equal(2, DropUtil.rolled.Count);
    }
}
