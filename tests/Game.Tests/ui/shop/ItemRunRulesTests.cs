using Game.Battle;
using Game.Config;
using Game.Core;
using Game.Net;
using Game.SceneObjects;
using Game.Shell;
using Game.Sim;
using Game.Startup;
using Game.Tests.Battle.Actors;
using Game.Tests.SceneObjects;
using Game.UI.Shop;
using VlPb;

namespace Game.Tests.UI.Shop;

/// <summary>The item rules of a run on a small room: the carried item's use, pick-ups, silences, and two clients
/// applying the same pick-ups.</summary>
public sealed class ItemRunRulesTests : GameTest
{
    private SceneWorld world = null!;
    private ActorPlayer hero = null!;

    public ItemRunRulesTests() => Build(1);

    /// <summary>A fresh room, seen from the client of <paramref name="localUid"/>, with the hero of uid 1 in it.</summary>
    private void Build(uint localUid)
    {
        GameStatics.ResetAll();
        new RecordingOutsideWorld().Install();
        NetProxy.userId = localUid;
        NetProxy.gameInfo = new GameInfo { UserId = localUid };
        world = new SceneWorld();
        hero = world.actors.Hero(x: 5, y: 5);
        hero.battleData.nickName = "Ann";
        GameData.battleData = hero.battleData;
        foreach (var (id, sub, cost, cd) in new (uint, uint, uint, uint)[] { (31, 0, 1, 3), (32, 0, 0, 3), (33, 0, 2, 3), (34, 9, 1, 3) })
        {
            ItemCFG.items[TableKey.Of(id)] = new ItemVo { Id = id, Type = 3, SubType = sub, IsAdd = 1, ParamValue = "700" };
            ItemUseCFG.items[TableKey.Of(id)] = new ItemUseVo { Id = id, MaxNum = 3, IsCost = cost, ColdDown = cd };
        }

        SkillLevelCFG.items["700_1"] = new SkillLevelVo { Id = 700, Level = 1, SkillValue1 = 50 };
        foreach (var (id, group, treasure) in new (uint, uint, uint)[] { (41, 7, 0), (42, 7, 0), (43, 8, 1) })
        {
            ItemCFG.items[TableKey.Of(id)] = new ItemVo { Id = id, Type = 4, IsAdd = 1, Name = 9000 + id };
            AccessoryCFG.items[TableKey.Of(id, 0)] = new AccessoryVo { Id = id, Group = group, IsTreasure = treasure, MapName = 8000 + id, TreasureMapIcon = "Map" };
        }
    }

    private static void Carry(ActorBase actor, uint id, uint num)
    {
        actor.battleData.itemId = id;
        actor.battleData.itemNum = num;
    }

    [Fact]
    public void AThreeSecondCooldownPassesOnTheHundredAndFirstFrameAfterTheUse()
    {
        Carry(hero, 32, 1);
        ItemUtil.UseItem(hero, 32);
        Assert.Equal(Fix64.Zero, hero.battleData.itemCD[32]); // the entry is made at 0, and run time 0 is not past it

        world.Step();
        ItemUtil.UseItem(hero, 32);
        var readyAt = hero.battleData.itemCD[32];
        Assert.Equal(GameData.gameLogicRunTime + (Fix64)3, readyAt);
        world.Step(100);
        ItemUtil.UseItem(hero, 32);
        Assert.Equal(readyAt, hero.battleData.itemCD[32]);
        world.Step();
        ItemUtil.UseItem(hero, 32);
        Assert.True(hero.battleData.itemCD[32] > readyAt);
    }

    [Theory]
    [InlineData(32u, 0u, true, 0u)] // IsCost 0: no count needed, none taken
    [InlineData(31u, 0u, false, 0u)] // IsCost 1: needs one
    [InlineData(31u, 2u, true, 1u)] // and takes one
    [InlineData(33u, 0u, false, 0u)] // IsCost 2: needs one
    [InlineData(33u, 2u, true, 2u)] // but never takes it
    [InlineData(34u, 1u, true, 0u)] // subtype 9 short of gold still spends the count and the cooldown
    public void UseChecksAndSpendsTheCountByIsCost(uint item, uint count, bool accepted, uint countAfter)
    {
        Carry(hero, item, count);
        hero.battleData.goldCoin = 10;
        world.Step();
        ItemUtil.UseItem(hero, item);
        Assert.Equal(accepted, hero.battleData.itemCD[item] > Fix64.Zero);
        Assert.Equal((countAfter, 10u), (hero.battleData.itemNum, hero.battleData.goldCoin));
    }

    [Theory]
    [InlineData(0u)]
    [InlineData(32u)]
    public void AUseOfAnItemThatIsNotCarriedChangesNothing(uint commanded)
    {
        Carry(hero, 31, 2);
        world.Step();
        var before = RunStateWriter.Compute();
        ItemUtil.UseItem(hero, commanded);
        Assert.Equal(before, RunStateWriter.Compute());
        Assert.Equal(2u, hero.battleData.itemNum);
        Assert.Empty(hero.battleData.itemCD);
    }

    [Theory]
    [InlineData(0u, 0u, 31u, 5u, 31u, 5u, "")] // a first stack is taken whole, above the maximum
    [InlineData(31u, 2u, 31u, 2u, 31u, 3u, "")] // the sum is capped
    [InlineData(31u, 3u, 31u, 2u, 31u, 3u, "31x2 210694")] // full: the pick goes back with the toast
    [InlineData(32u, 1u, 31u, 2u, 31u, 2u, "32x1")] // another item: the old one goes down, the new one is not capped
    public void CarriedItemPickUps(uint carried, uint count, uint picked, uint pickedCount, uint carriedAfter, uint countAfter, string dropped)
    {
        Carry(hero, carried, count);
        var toasts = new EventLog(EventType.ShowMsg, EventType.UpdateCarryItem);
        ItemUtil.GetItem(hero, picked, pickedCount);
        Assert.Equal((carriedAfter, countAfter), (hero.battleData.itemId, hero.battleData.itemNum));
        var events = toasts.Drain();
        var shown = DropUtil.created.Select(c => $"{c.ItemId}x{c.Count}")
            .Concat(events.Where(e => e.type == EventType.ShowMsg).Select(e => ((ShowMsgData)e!.data!).Text));
        Assert.Equal(dropped, string.Join(" ", shown));
        Assert.Equal(EventType.UpdateCarryItem, events[^1].type);
    }

    [Fact]
    public void AnAccessoryOfAWornGroupReplacesItAndATreasureIsAMapUntilFoundAgain()
    {
        var data = hero.battleData;
        ItemUtil.GetItem(hero, 41, 1);
        ItemUtil.GetItem(hero, 42, 1);
        Assert.Equal([42u], data.accessorys.Select(a => a.Id));
        Assert.Equal([42u], data.unlockAccessorys);
        ItemUtil.GetItem(hero, 41, 1); // the dropped one, picked again, replaces the new one; the account has it already
        Assert.Equal([41u], data.accessorys.Select(a => a.Id));

        ItemUtil.GetItem(hero, 43, 1);
        Assert.Equal([43u], data.lockAccessorys);
        Assert.Equal([43u], data.allLockAccessorys);
        ItemUtil.GetItem(hero, 43, 1);
        Assert.Equal([41u, 42u, 43u], DropUtil.created.Select(c => c.ItemId));
        var sent = GameTest.Outside.Sent.Select(s => s.Message).OfType<GetItemRequest>().Select(r => (r.ItemId, r.LockType));
        Assert.Equal([(41u, LockType.Unlocked), (42u, LockType.Unlocked), (43u, LockType.Locked)], sent);
    }

    [Fact]
    public void InAMatchATreasureSomeMemberUnlockedActsAtOnce()
    {
        NetProxy.isMultPlayer = true;
        NetProxy.unlockItems.Add(43);
        ItemUtil.GetItem(hero, 43, 1);
        Assert.Equal([43u], hero.battleData.accessorys.Select(a => a.Id));
        Assert.Empty(GameTest.Outside.Sent);
    }

    [Fact]
    public void ASilenceEndsAtTheLastCallsTimeEvenWhenEarlierAndElementZeroClearsAll()
    {
        var data = hero.battleData;
        world.Step();
        ItemUtil.SilentElement(data, 1, (Fix64)5);
        ItemUtil.SilentElement(data, 1, (Fix64)1);
        ItemUtil.SilentElement(data, 2, (Fix64)2);
        Assert.Equal(GameData.gameLogicRunTime + Fix64.One, data.silentElements[1]);
        ItemUtil.SilentElement(data, 0, Fix64.Zero);
        Assert.Empty(data.silentElements);
    }

    [Fact]
    public void UsesFiledAsLockStepCommandsGiveEqualHashesWithDrawingOnAndOff()
    {
        var off = UseRun(false);
        var on = UseRun(true);
        Assert.Equal(off, on);
        Assert.Equal(off.Count, off.Distinct().Count());
    }

    /// <summary>The hero carries items of the drop-roll, coin-roll and energy subtypes and uses them through the
    /// lock-step applier, picking the next kind up in between; the hash after each logic frame.</summary>
    private List<ulong> UseRun(bool render)
    {
        Build(1);
        GameData.RunRender = render;
        ItemCFG.items["2"] = new ItemVo { Id = 2, Type = 1, IsAdd = 1 };
        SceneWorld.Param("192", "1|10|100"); // the coin drop's looks by count
        SceneWorld.Param("115", "900");
        DropCFG.items["60"] = new DropVo { Id = 60, Type1 = 1, Type2 = 1, Reward = "2,0", Num = "7,1", Weights = "50,50" };
        foreach (var (id, sub, param) in new (uint, uint, string)[] { (51, 1, "60"), (52, 3, "60"), (53, 5, "2") })
        {
            ItemCFG.items[TableKey.Of(id)] = new ItemVo { Id = id, Type = 3, SubType = sub, IsAdd = 1, ParamValue = param };
            ItemUseCFG.items[TableKey.Of(id)] = new ItemUseVo { Id = id, MaxNum = 3, IsCost = 1, ColdDown = 1 };
        }

        Carry(hero, 51, 3);
        var picks = new Dictionary<int, uint> { [60] = 52, [90] = 53 };
        var hashes = new List<ulong>();
        for (var frame = 0; frame < 120; frame++)
        {
            if (picks.TryGetValue(frame, out var picked))
            {
                ItemUtil.GetItem(hero, picked, 2);
            }

            if (frame % 10 == 5)
            {
                var command = new LockInfo { Uid = hero.battleData.uid, Type = LockStepType.C2CuseItem };
                command.Paras.Add((int)hero.battleData.itemId);
                GameData.lockStepInfos[GameLogic.gameLogicFrame] = new LockStepInfo { Number = GameLogic.gameLogicFrame, Info = { command } };
            }

            world.Step();
            hashes.Add(RunStateWriter.Compute());
        }

        Assert.Equal([51u, 52u, 53u], hero.battleData.itemCD.Keys); // every kind was used
        Assert.Contains(DropUtil.created, c => c.ItemId == 2);
        return hashes;
    }

    [Fact]
    public void TwoClientsApplyingOnePickUpAgreeOnTheRunAndDifferInWhatTheySend()
    {
        List<ulong> hashes = [], otherHashes = [];
        var sent = Play(1, hashes);
        var otherSent = Play(2, otherHashes);
        Assert.Equal(hashes, otherHashes);
        Assert.NotEqual(sent, otherSent);
        Assert.Contains(sent, s => s.StartsWith(nameof(GetItemRequest), StringComparison.Ordinal));
    }

    /// <summary>A match seen by the client of <paramref name="localUid"/>: the hero of uid 1 and a second hero pick
    /// up items and accessories and use them; the hash after each frame, and what this client sent.</summary>
    private List<string> Play(uint localUid, List<ulong> hashes)
    {
        Build(localUid);
        NetProxy.isMultPlayer = true;
        var otherData = ActorWorld.HeroData(uid: 2);
        var other = world.actors.Hero(otherData, x: 8, y: 8);
        var picks = new (ActorBase Actor, uint Id, uint Num)[] { (hero, 31, 2), (other, 32, 1), (hero, 43, 1), (other, 41, 1), (other, 42, 1), (hero, 31, 2) };
        foreach (var (actor, id, num) in picks)
        {
            world.Step();
            ItemUtil.GetItem(actor, id, num);
            ItemUtil.UseItem(actor, actor.battleData.itemId);
            hashes.Add(RunStateWriter.Compute());
        }

        // Recipes: the second hero's lists change on both clients, so its second copy goes back to the floor on both.
        foreach (var (actor, id) in new (ActorBase, uint)[] { (other, 51), (hero, 52), (other, 51) })
        {
            world.Step();
            ItemUtil.GetSkillRecipe(actor, id);
            hashes.Add(RunStateWriter.Compute());
        }

        Assert.Equal([51u], otherData.allSkillRecipes);

        return [.. GameTest.Outside.Sent.Select(s => s.Message.GetType().Name + " " + s.Message)];
    }
}
