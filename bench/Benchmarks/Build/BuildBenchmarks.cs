/*
 * Times two parts of the town against a baseline each: showing the spell book again, and drawing
 * blessings. Both setups reset the game's statics first and then read tables built from the
 * content folder into the static config classes, which the measured code relies on. The spell
 * book's setup goes on to replace two of those tables, fill the static profile and battle data,
 * and create the view under an engine host. Host and view then serve each call, while the blessing
 * draws keep nothing but the shared random stream between calls.
 */
using BenchmarkDotNet.Attributes;
using ContentBuilder;
using Engine;
using Game.Battle;
using Game.Config;
using Game.Core;
using Game.Net;
using Game.Sim;
using Game.Startup;
using Game.UI.Build;
using Game.UI.Common;
using VlPb;

namespace Benchmarks.Build;

/// <summary>
/// The spell book shown again with 20 element combinations and 60 recipes (three per combination, a third of them
/// owned): its element list, the pre-selected combination's recipes and the current spells. Target: under 1 ms.
/// Baseline: laying out the same element and recipe grids alone.
/// </summary>
[MemoryDiagnoser]
public class SpellBookBenchmarks
{
    private EngineHost? host;
    private SkillView? view;

    [GlobalSetup]
    public void Setup()
    {
        GameStatics.ResetAll();
        host = new EngineHost(new HostOptions { FrameTime = 1f / 60f, PersistentDataPath = Path.Combine(Path.GetTempPath(), "build-bench") });
        var files = ContentBuild.BuildTables(Benchmarks.Net.MatchBenchmarks.ContentDir()).ToDictionary(e => e.Key, e => e.Value);
        CfgFiles.ReadAll(name => files.GetValueOrDefault(name));
        // Emptied only after ReadAll has run, so that the generated rows below are the only ones
        // left in these two tables.
        ElementSortCFG.items.Clear();
        SkillRecipeCFG.items.Clear();
        var profile = new GameInfo { UserId = 1, RoleId = 1, ElementEnergy = 250, Flags = { 106, 107, 108 } };
        var combos = new List<string>();
        // Picks three ascending numbers out of 1 to 6, from "1,2,3" to "4,5,6". There are exactly
        // 20 such triples, so the bound of 20 is met just as the loops run out.
        for (uint a = 1; a <= 6 && combos.Count < 20; a++)
        {
            for (var b = a + 1; b <= 6 && combos.Count < 20; b++)
            {
                for (var c = b + 1; c <= 6 && combos.Count < 20; c++)
                {
                    combos.Add($"{a},{b},{c}");
                }
            }
        }

        // Runs on across the combinations, giving ids 50000 to 50059 with no repeats. The first of
        // each three (50000, 50003 and so on) goes into the profile, which makes 20 owned recipes.
        uint id = 50000;
        foreach (var combo in combos)
        {
            ElementSortCFG.items[combo] = new ElementSortVo { Command = combo };
            for (var k = 0; k < 3; k++, id++)
            {
                SkillRecipeCFG.items[TableKey.Of(id)] = new SkillRecipeVo { Id = id, Command = combo, IsShow = 1, SkillId = 3002, Cost = "2_200", SkillType = 1, SkillStar = 2 };
                if (k == 0)
                {
                    profile.SkillRecipes.Add(new SkillRecipe { Id = id, IsCompose = true, IsEquip = true });
                }
            }
        }

        // The profile and battle data are static, and they are in place before the view is created
        // and stepped below.
        NetProxy.gameInfo = profile;
        var data = new BattleData { uid = 1, cfgId = 1 };
        data.elements.AddRange([1u, 2u, 3u]);
        GameData.battleData = data;
        var json = File.ReadAllText(Path.Combine(Benchmarks.Net.MatchBenchmarks.ContentDir(), "gui", "SkillView.layout.json"));
        var root = new Node("window");
        root.AddComponent<Canvas>();
        view = Layout.Parse("SkillView", json).Instantiate(root).GetComponent<SkillView>()!;
        // One step and one reshow happen here, so the first pass through this path falls outside
        // the measured calls.
        host.Step();
        Reshow();
    }

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();

    [Benchmark(Baseline = true)]
    public void LayoutAlone()
    {
        view!.skillEquipView.itemElementGrid.ResetPosition();
        view.skillEquipView.skillContainer.GetComponent<Grid>()!.ResetPosition();
    }

    [Benchmark]
    public void Reshow()
    {
        // Hiding first makes the next line a real change from inactive to active. The pair leaves
        // the node active, so each call starts from the same state.
        view!.Node.SetActive(false);
        view.Node.SetActive(true);
    }
}

/// <summary>
/// The canteen's five weighted draws of a stay in town (blessing and curse of two offers, the advanced blessing) over
/// the sample blessing table. Target: under 10 µs. Baseline: five bare draws of the shared stream.
/// </summary>
[MemoryDiagnoser]
public class BlessingDrawBenchmarks
{
    /// <summary>
    /// Stays empty, so its Count adds 0 to the id that FiveDraws returns.
    /// </summary>
    private static readonly List<uint> None = [];

    [GlobalSetup]
    public void Setup()
    {
        GameStatics.ResetAll();
        var files = ContentBuild.BuildTables(Benchmarks.Net.MatchBenchmarks.ContentDir()).ToDictionary(e => e.Key, e => e.Value);
        CfgFiles.ReadAll(name => files.GetValueOrDefault(name));
        // Seeded once, not per call: the stream runs on from one invocation to the next, so
        // successive calls draw different numbers.
        SRandom.SetSeed(7);
    }

    [Benchmark(Baseline = true)]
    public int BareDraws()
    {
        var sum = 0;
        for (var i = 0; i < 5; i++)
        {
            sum += SRandom.Range(0, 100);
        }

        return sum;
    }

    [Benchmark]
    public uint FiveDraws()
    {
        // A new list per call, so no groups carry over from the call before. Its capacity of 4
        // fits the four groups added below without growing.
        var used = new List<uint>(4);
        var b1 = FoodItem.RandomBlessBuffId(FoodItem.Normal, used);
        var c1 = FoodItem.RandomBlessBuffId(FoodItem.Curse, used);
        // The first pair's groups are added only after both draws, so the first curse is drawn
        // with the list still empty. The second pair sees two groups and the advanced draw sees
        // four. A draw that yields null adds group 0.
        used.Add(b1?.BuffGroup ?? 0);
        used.Add(c1?.BuffGroup ?? 0);
        var b2 = FoodItem.RandomBlessBuffId(FoodItem.Normal, used);
        var c2 = FoodItem.RandomBlessBuffId(FoodItem.Curse, used);
        used.Add(b2?.BuffGroup ?? 0);
        used.Add(c2?.BuffGroup ?? 0);
        return (FoodItem.RandomBlessBuffId(FoodItem.Advanced, used)?.BuffId ?? 0) + (uint)None.Count;
    }
}
