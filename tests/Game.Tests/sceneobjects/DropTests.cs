using Game.Battle;
using Game.Config;
using Game.Dungeon;
using Game.Net;
using Game.SceneObjects;

namespace Game.Tests.SceneObjects;

/// <summary>Drop rolls (both forms, their filters and draws) and the floor drops they leave.</summary>
public sealed class DropTests : GameTest
{
    private readonly SceneWorld world;
    private readonly List<long> draws = [];

    public DropTests()
    {
        world = new SceneWorld();
        SRandom.drawWatcher = (_, v) => draws.Add(v);
        foreach (var id in new uint[] { 11, 12, 13, 14 })
        {
            ItemCFG.items[TableKey.Of(id)] = new ItemVo { Id = id, Type = 3, IsAdd = 1 };
        }

        ItemCFG.items["2"] = new ItemVo { Id = 2, Type = 1, IsAdd = 1 };
        ItemCFG.items["101"] = new ItemVo { Id = 101, Type = 5, IsAdd = 1, ParamValue = "100" };
        ItemCFG.items["40"] = new ItemVo { Id = 40, Type = 4, IsAdd = 1 };
        AccessoryCFG.items["40_0"] = new AccessoryVo { Id = 40 };
        SceneWorld.Param("192", "1|10|100");
        SceneWorld.Param("115", "5000");
    }

    private static void Drop(uint id, uint type1, uint type2, string reward, string weights, uint dropMap = 0) =>
        DropCFG.items[TableKey.Of(id)] = new DropVo
        {
            Id = id, Type1 = type1, Type2 = type2, DropMap = dropMap, Reward = reward, Weights = weights,
            Num = string.Join(",", reward.Split(',').Select(_ => "1")),
        };

    [Fact]
    public void AChestRowPlacesAChestWithoutADrawAndOpeningRollsItOnce()
    {
        Drop(70, 2, 1, "11", "100");
        DropUtil.RandomDrop(70, MapManager.GetPos(5, 5), false);
        Assert.Empty(draws);
        var box = Assert.Single(SceneWorld.Live<DropBox>());
        box.Generate();
        box.Generate();
        Assert.Single(SceneWorld.Live<DropItem>());
        Assert.Single(draws.Take(1));
    }

    [Fact]
    public void ChanceRowsDrawOncePerEntryWeightZeroIncluded()
    {
        Drop(71, 1, 2, "11,12,0", "10000,0,10000");
        DropUtil.RandomDrop(71, MapManager.GetPos(5, 5), false);
        var items = SceneWorld.Live<DropItem>();
        Assert.Equal([11u], items.Select(d => d.itemVo!.Id));
        Assert.Equal(3 + 1, draws.Count); // three chances, then the one landing draw of the drop
    }

    [Fact]
    public void AWeightedRowOfAWornAccessoryAndNothingDropsNothing()
    {
        GameData.battleData = new BattleData();
        GameData.battleData.unlockAccessorys.Add(40);
        Drop(72, 1, 1, "40,0", "50,50");
        for (var i = 0; i < 20; i++)
        {
            DropUtil.RandomDrop(72, MapManager.GetPos(5, 5), false);
        }

        Assert.Empty(SceneWorld.Live<DropItem>());
    }

    [Fact]
    public void WorldKeysRaiseTheListedRowsWeights()
    {
        Drop(73, 1, 1, "11,12", "0,1");
        SceneWorld.Param("238", "5|73");
        SceneWorld.Param("239", "1|100,0");
        NetProxy.gameInfo = new VlPb.GameInfo();
        NetProxy.gameInfo.UsedWorldKeys.AddRange([1, 2, 3]);
        var ids = new List<uint>();
        for (var i = 0; i < 30; i++)
        {
            DropUtil.RandomDrop(73, MapManager.GetPos(5, 5), false);
        }

        // Weights 300 and 1: entry 0 now wins almost every roll.
        Assert.True(SceneWorld.Live<DropItem>().Count(d => d.itemVo!.Id == 11) >= 28);
    }

    /// <summary>A chance equal to its draw is missed, one above it is won; the draw is read off a twin stream of the
    /// same seed first.</summary>
    [Theory]
    [InlineData(77, 0, false)]
    [InlineData(77, 1, true)]
    [InlineData(4242, 0, false)]
    [InlineData(4242, 1, true)]
    public void AChanceIsWonOnlyByADrawBelowIt(int seed, int above, bool dropped)
    {
        SRandom.SetSeed(seed);
        var draw = SRandom.Range(0, 10000);
        SRandom.SetSeed(seed);
        Drop(75, 1, 2, "11", (draw + above).ToString(System.Globalization.CultureInfo.InvariantCulture));

        DropUtil.RandomDrop(75, MapManager.GetPos(5, 5), false);

        Assert.Equal(dropped, SceneWorld.Live<DropItem>().Count == 1);
    }

    [Fact]
    public void AWeightedDrawBelongsToTheFirstEntryWhoseRunningSumIsAboveIt()
    {
        // The only draw in 0..0 against weights 0 and 1: it is not below the first running sum, 0.
        Drop(76, 1, 1, "11,12", "0,1");
        DropUtil.RandomDrop(76, MapManager.GetPos(5, 5), false);
        Assert.Equal([12u], SceneWorld.Live<DropItem>().Select(d => d.itemVo!.Id));

        // The picks form: a draw equal to the first weight belongs to the second entry.
        SRandom.SetSeed(91);
        var draw = SRandom.Range(0, 10000);
        SRandom.SetSeed(91);
        Drop(77, 1, 1, "11,12", string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{draw},{10000 - draw}"));
        Assert.Equal([12u, 1u], DropUtil.RandomDrop(77, 1, false, null));
    }

    [Theory]
    [InlineData("11,12,13", "3000,3000,3000", 3u, 3)]
    [InlineData("11,12", "5000,5000", 3u, 2)] // fewer entries than asked: stops once none is left
    [InlineData("0,0", "5000,5000", 1u, 0)] // only empty entries: stops at once
    [InlineData("0,12", "10000,5000", 2u, 0)] // the only real entry starts at 10000: no draw can reach it
    public void ThePicksFormStopsOnceNoDrawCanYieldAPick(string reward, string weights, uint num, int expected)
    {
        Drop(74, 1, 1, reward, weights);
        var picks = DropUtil.RandomDrop(74, num, false, null);
        Assert.Equal(expected, picks.Count / 2);
        Assert.Equal(picks.Where((_, i) => i % 2 == 0).Distinct().Count(), picks.Count / 2);
        Assert.Empty(DropUtil.RandomDrop(999, 3, true, null)); // an unknown row
    }

    [Fact]
    public void StoryRoomCoinsScaleBySinglePrecisionPlayerFactor()
    {
        SceneWorld.Param("220", "250");
        NetProxy.isMultPlayer = true;
        NetProxy.roomInfo = new VlPb.RoomInfo { RoomMode = VlPb.RoomMode.Story };
        for (uint uid = 1; uid <= 4; uid++)
        {
            GameData.actorDatas[uid] = new BattleData { uid = uid };
        }

        DropUtil.CreateDropItem(2, 10, MapManager.GetPos(5, 5));
        Assert.Equal(20u, Assert.Single(SceneWorld.Live<DropCoin>()).dropNum);
    }

    [Fact]
    public void ACoinSettlesFor21FramesThenFliesToTheEarlierOfTwoEquallyNearPlayers()
    {
        var a = world.actors.Hero(Game.Tests.Battle.Actors.ActorWorld.HeroData(uid: 1), x: 5, y: 5);
        var b = world.actors.Hero(Game.Tests.Battle.Actors.ActorWorld.HeroData(uid: 2), x: 5, y: 5);
        var coin = new DropCoin();
        coin.SetData(2, 5, MapManager.GetPos(5, 5));
        var chosen = world.StepUntil(() => coin.ownerPlayer != null);
        // Made between frames, the first step runs at the creation time: the 22nd step is the 21st frame after it.
        Assert.Equal(22, chosen);
        Assert.Same(a, coin.ownerPlayer);
        Assert.True(world.StepUntil(() => coin.isRemove, 30) > 0);
    }

    [Fact]
    public void ARedBallOfBase100WithA200PerMilleBeadHeals119()
    {
        var data = new BattleData();
        data.accessorys.Add(new AccessoryVo { Type = (uint)AccessroyType.RedBeadRelifeAdd, Parameter1 = "200" });
        Assert.Equal(19u, DropH2E.Bonus(data, 101, 100));
    }
}
