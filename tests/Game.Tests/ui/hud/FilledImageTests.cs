using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Engine;
using Game.Battle;
using Game.Config;
using Game.Core;
using Game.Dungeon;
using Game.Tests.Config;
using VlPb;

namespace Game.Tests.UI.Hud;

/// <summary>Bars and cooldown masks: the renderer cuts an image to its fill amount only when the image is a filled
/// one, so an image whose fill the code sets but that the layout leaves plain is always drawn whole.</summary>
public sealed partial class FilledImageTests : GameTest
{
    /// <summary>Each name the game's code sets a fill amount on, with the layout images it reaches (layout file, node
    /// name). An empty list: the image is not one of a layout (a parameter whose callers pass the images listed
    /// elsewhere, or a bar the code builds itself).</summary>
    private static readonly Dictionary<string, (string Layout, string Node)[]> Receivers = new()
    {
        ["ExpFill"] = [("MainUI", "expFillCount")],
        ["cdImage"] = [("MainUI", "cdImage")],
        ["cooldown"] = [("MainUI", "carryItemCd")],
        ["progress"] = [("PvpWaitView", "progress")],
        ["honorFill"] = [("HonorResultView", "honorFill")],
        ["honorFill1"] = [("HonorView", "honorFill1")],
        ["honorFill2"] = [("HonorView", "honorFill2")],
        ["barImage"] = [("ChildrenDayView", "barImage"), ("BodyKingView", "barImage"), ("FunnyActivityView", "barImage")],
        ["barImage2"] = [("BodyKingView", "barImage2")],
        ["barfillImage"] = [("LivenessView", "barfillImage")],
        ["hpBar"] = [("ActorHeadBar", "hpBar"), ("PlayerHeadBar", "hpBar"), ("MainUI", "hpBar"), ("BattleScoreView", "hpBar")],
        ["fhpBar"] = [("PlayerHeadBar", "fhpBar")],
        ["addBar"] = [("ActorHeadBar", "addBar")],
        ["reduceBar"] = [("ActorHeadBar", "reduceBar")],
        ["image"] = [("ActorHeadBar", "image"), ("PlayerHeadBar", "image"), ("MainUI", "image")],
        ["energyBar1"] = [("PlayerHeadBar", "energyBar1")],
        ["power"] = [("PlayerHeadBar", "power")],
        ["bar"] = [],
        ["preBar"] = [],
    };

    [GeneratedRegex(@"\b(\w+)\)?\.FillAmount\s*=(?!=)")]
    private static partial Regex FillSet();

    [Fact]
    public void EveryImageWhoseFillTheCodeSetsIsAFilledImage()
    {
        var source = Path.Combine(ConfigTestData.RepoRoot, "src", "Game");
        var set = Directory.EnumerateFiles(source, "*.cs", SearchOption.AllDirectories)
            .SelectMany(f => FillSet().Matches(File.ReadAllText(f)).Select(m => (Name: m.Groups[1].Value, File: Path.GetFileName(f))))
            .ToList();
        Assert.NotEmpty(set);
        var unknown = set.Where(s => !Receivers.ContainsKey(s.Name)).Select(s => $"{s.Name} ({s.File})").Distinct().ToList();
        Assert.True(unknown.Count == 0, "fill amounts set on images this check does not know; add them with their layout images:\n" + string.Join("\n", unknown));

        var faults = new List<string>();
        foreach (var (layout, node) in Receivers.Values.SelectMany(v => v))
        {
            var root = JsonNode.Parse(File.ReadAllText(Path.Combine(ConfigTestData.ContentDir, "gui", layout + ".layout.json")))!;
            var images = Nodes(root).Where(n => (string?)n["name"] == node)
                .Select(n => (n["components"] as JsonArray)?.FirstOrDefault(c => (string?)c?["type"] == "Image"))
                .Where(c => c != null)
                .ToList();
            if (images.Count == 0)
            {
                faults.Add($"{layout}: no image named {node}");
            }

            faults.AddRange(images.Where(c => (string?)c!["properties"]?["type"] != "Filled").Select(_ => $"{layout}: {node} is not a filled image"));
        }

        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    private static IEnumerable<JsonNode> Nodes(JsonNode node)
    {
        yield return node;
        foreach (var child in (node["children"] as JsonArray ?? []).OfType<JsonNode>().SelectMany(Nodes))
        {
            yield return child;
        }

        if (node["root"] is JsonNode root)
        {
            foreach (var n in Nodes(root))
            {
                yield return n;
            }
        }
    }

    /// <summary>The story level bar as drawn: empty at no experience, half at half the first row's experience, whole
    /// at the first row. The pictures go to screens/story-exp-N.png in the test output.</summary>
    [Theory]
    [InlineData(0u, 0f)]
    [InlineData(50u, 0.5f)]
    [InlineData(100u, 0f)] // level 1 reached: the bar starts again towards the next row
    [InlineData(200u, 0.5f)]
    public void TheStoryLevelBarIsDrawnAsFarAsTheExperienceGoes(uint exp, float drawn)
    {
        using var f = new HudFixture();
        using var renderer = new SkiaRenderer();
        f.host.Renderer = renderer;
        ExpCFG.items.AddRange([new ExpVo { Level = 1, ExpNum = 100 }, new ExpVo { Level = 2, ExpNum = 300 }]);
        GameData.gameMode = GameMode.Story;
        MapManager.sceneType = SceneType.Level;
        f.ui.Node.SetActive(false);
        f.ui.Node.SetActive(true); // shown again in story mode, which brings up the level bar
        GameData.battleData!.totalExp = exp;
        EventSystem.DispatchEvent(EventType.UpdateMoney);
        f.Step(2);

        var path = Path.Combine(AppContext.BaseDirectory, "screens", $"story-exp-{exp}.png");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        renderer.SavePng(path);

        // The bar's row on the screen, read across its whole width: the share drawn in the bar's own green.
        var bar = f.ui.expFillCount;
        var box = UiOrder.ScreenRect(bar.Node);
        var y = (int)(box.Y + (box.Height / 2f));
        var width = (int)box.Width;
        var green = Enumerable.Range(0, width).Count(i => IsBarGreen(renderer.GetPixel((int)box.X + i, y)));
        Assert.InRange(green / (float)width, drawn - 0.02f, drawn + 0.02f);
    }

    private static bool IsBarGreen(Color c) =>
        Math.Abs(c.R - (0xAE / 255f)) < 0.03f && Math.Abs(c.G - (0xD5 / 255f)) < 0.03f && Math.Abs(c.B - (0x81 / 255f)) < 0.03f;
}
