using BenchmarkDotNet.Attributes;
using Engine;
using Game.Battle;
using Game.Config;
using Game.Core;
using Game.Net;
using Game.Sim;
using Game.Startup;
using Game.UI.Shop;

namespace Benchmarks.Shop;

/// <summary>
/// A logic frame of a room with four remote heroes, each applying one use command of its carried item: refused (by
/// cooldown for two, by count for two), or accepted for an item kind without effect, beside the frame without
/// commands. Targets: refused commands add 0 B; four accepted ones add under 5 µs. Read each against the frame
/// without commands of the same run: the difference is what the four commands cost.
/// </summary>
[MemoryDiagnoser]
public class UseItemFrameBenchmarks
{
    private GameLogic? logic;
    private readonly List<ActorPlayer> heroes = [];

    public enum Uses
    {
        None,
        Refused,
        Accepted,
    }

    [Params(Uses.None, Uses.Refused, Uses.Accepted)]
    public Uses Case { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        GameStatics.ResetAll();
        GameData.RunRender = false;
        NetProxy.userId = 1;
        NetProxy.isMultPlayer = true;
        logic = new GameLogic(1);
        logic.StartBattle(1);
        for (uint i = 0; i < 4; i++)
        {
            var id = 31000 + i;

            // Accepted: no cooldown and no count needed. Refused: a long cooldown, or a consumable with none left.
            var refusedByCount = Case == Uses.Refused && i >= 2;
            ItemCFG.items[TableKey.Of(id)] = new ItemVo { Id = id, Type = 4 };
            ItemUseCFG.items[TableKey.Of(id)] = new ItemUseVo
            {
                Id = id, MaxNum = 3, IsCost = refusedByCount ? 1u : 0u, ColdDown = Case == Uses.Refused && !refusedByCount ? 100000u : 0u,
            };
            var hero = new ActorPlayer();
            hero.battleData.uid = 10 + i;
            hero.battleData.actorBase = hero;
            hero.battleData.itemId = id;
            hero.battleData.itemNum = 0;
            heroes.Add(hero);
        }

        for (var i = 0; i < 50; i++)
        {
            LogicFrame();
        }
    }

    [Benchmark]
    public void LogicFrame()
    {
        if (Case != Uses.None)
        {
            foreach (var hero in heroes)
            {
                ItemUtil.UseItem(hero, hero.battleData.itemId);
            }
        }

        RoomFrame.Step(logic!);
    }

    [GlobalCleanup]
    public void Cleanup() => GameStatics.ResetAll();
}

/// <summary>
/// The shop's whole build on the goods answer: 40 table goods (recipes, element boxes, exchange goods and service
/// goods) and four daily and event goods made into cells and laid out, beside a build of the same cells left
/// unfilled. Target: under 3 ms. Measured without a resource host, so the cells' icon loads are left out: the time is
/// the cells' making, filling and layout and the dropping of the cells of the build before (a destroy batch drops
/// them in one pass). The unfilled build is the floor under it; the times move with the machine's load, so compare a
/// change with the code before it back to back.
/// </summary>
[MemoryDiagnoser]
public class ShopRebuildBenchmarks
{
    private EngineHost? host;
    private ShopView? view;
    private EventData? answer;

    [Params(false, true)]
    public bool Filled { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        GameStatics.ResetAll();
        host = new EngineHost(new HostOptions { FrameTime = 1f / 60f, PersistentDataPath = Path.Combine(Path.GetTempPath(), "shop-bench") });

        // No resource host: the cells' icon loads are skipped rather than failed one by one, so the build is measured
        // and not the error path of a missing asset server.
        ResourceManager.applicationIsQuitting = true;
        NetProxy.gameInfo = new VlPb.GameInfo { UserId = 1, DiamondCharge = 100 };
        VersionManager.version.openCharge = true;
        ParameterCFG.items["88"] = new ParameterVo { Id = 88, Value = "" };
        ItemCFG.items["301"] = new ItemVo { Id = 301, Type = 3, Name = 301 };
        ItemCFG.items["5"] = new ItemVo { Id = 5, Type = 1, Name = 5 };
        GiftCFG.items["900"] = new GiftVo { Id = 900, Reward = "301_10" };
        var tags = new[] { (uint)ShopTag.Service, (uint)ShopTag.SkillRecipe, (uint)ShopTag.ElementBox, (uint)ShopTag.ExChange };
        for (uint i = 0; i < 40; i++)
        {
            var tag = tags[i % 4];
            var id = 1000 + i;
            ShopCFG.items[TableKey.Of(id)] = new ShopVo
            {
                ShopId = id, ShopTag = Filled ? tag : (uint)ShopTag.Other, Type = tag == (uint)ShopTag.ExChange ? 4u : 1u, CostType = tag == (uint)ShopTag.ExChange ? 5u : 2u,
                Price = 10, Num = 2, Parameter = tag == (uint)ShopTag.ElementBox ? "900" : "301", OnSale = 1, IsShow = 1, ShopName = "n", ShopDesc = "d", Image = "i",
            };
        }

        ShopCFG.items["1"] = new ShopVo { ShopId = 1, ShopTag = 1, Type = 1, CostType = 2, Price = 10, Num = 1, Parameter = "301", OnSale = 1, IsShow = 1 };
        var json = File.ReadAllText(Path.Combine(Benchmarks.Net.MatchBenchmarks.ContentDir(), "gui", "ShopView.layout.json"));
        view = Layout.Parse("ShopView", json).Instantiate().GetComponent<ShopView>()!;
        var daily = Enumerable.Range(0, 4).Select(i => new VlPb.DailyGoodsInfo { DailyId = (uint)i + 1, ShopId = 1, ItemNum = 1, DiamondNum = 5, CanBuy = 1 }).ToList();
        answer = new EventData(EventType.FreshShop, new object[] { daily, new List<VlPb.EventGoodsInfo>(), 7200u, 7200u });
        host.Step();
        Rebuild();
    }

    [Benchmark]
    public void Rebuild()
    {
        view!.FreshRight(answer);

        // The cells a build drops go at the end of the frame, as they would in play.
        host!.Step();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host?.Dispose();
        GameStatics.ResetAll();
    }
}
