using System.Text.Json;
using System.Text.RegularExpressions;
using Engine;
using Game.Config;
using Game.Core;
using Game.UI.Common;

namespace Integration.Tests.Account;

/// <summary>Every window the town opens, opened in turn on a real client logged in on the dev server and drawn: none
/// shows a text id in place of its text, a label its window fills still showing the layout's text, or a widget off
/// the screen.</summary>
/// <remarks>Set WINDOW_WALK_PICTURES to a folder to keep each window's picture there.</remarks>
public sealed partial class WindowWalkTests : AccountSession
{
    /// <summary>The windows the town's characters, portals and main-interface buttons open, and the pages those open
    /// by key.</summary>
    public static readonly string[] TownWindows =
    [
        WindowKey.PlayerView, WindowKey.ItemView, WindowKey.PackageView, WindowKey.MonsterView, WindowKey.MonsterShowView,
        WindowKey.MultRoomView, WindowKey.BoardCastView, WindowKey.ShopView, WindowKey.MailView, WindowKey.NewspaperView,
        WindowKey.ChooseElementView, WindowKey.AvatarView, WindowKey.SkillView, WindowKey.StoryPieceView, WindowKey.HonorView,
        WindowKey.RankView, WindowKey.TalentTreeView, WindowKey.EmojiManagerView, WindowKey.FoodView, WindowKey.FunnyActivityView,
        WindowKey.OptionalBoxView, WindowKey.PauseView, WindowKey.DailyRewardView, WindowKey.DailySignView, WindowKey.ChargeView,
        WindowKey.EmojiView, WindowKey.FirstChargeView, WindowKey.LivenessView, WindowKey.TaskView, WindowKey.ActivityView,
        WindowKey.ShareView, WindowKey.PullNewView, WindowKey.BackFlowView, WindowKey.ChargeRebateView, WindowKey.StoryLevelView,
        WindowKey.StelaInfoView, WindowKey.MakeSureView, WindowKey.CreditsView, "SkillRepiceView",
    ];

    // Windows whose content moves across the screen's edge on purpose: the credits roll up from below it.
    private static readonly HashSet<string> Rolling = [WindowKey.CreditsView];

    [GeneratedRegex(@"(?<![0-9])[1-9][0-9]{5,6}(?![0-9])")]
    private static partial Regex TextIdLike();

    [Fact]
    public void EveryTownWindowShowsItsTextsInsideTheScreen()
    {
        using var renderer = new SkiaRenderer();
        host.Renderer = renderer;
        var windows = WindowManager.Instance!;
        var pictures = Environment.GetEnvironmentVariable("WINDOW_WALK_PICTURES");
        var faults = new List<string>();
        foreach (var key in TownWindows)
        {
            windows.CloseAllWindow(WindowKey.MainUI);
            windows.OpenWindow(key, WindowParameters.TownDefaults(key));
            StepUntil(() => windows.HasWindow(key), "the window " + key);
            Settle();
            for (var i = 0; i < 60; i++)
            {
                host.Step();
            }

            var window = windows.windowDic[key];
            if (pictures != null)
            {
                Directory.CreateDirectory(pictures);
                renderer.SavePng(Path.Combine(pictures, key + ".png"));
            }

            faults.AddRange(Faults(key, window, host.ScreenWidth, host.ScreenHeight).Select(f => key + ": " + f));
        }

        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    private static IEnumerable<string> Faults(string key, Node window, int width, int height)
    {
        foreach (var label in window.GetComponentsInChildren<Label>())
        {
            foreach (Match id in TextIdLike().Matches(label.Text))
            {
                if (!LanguageCFG.items.ContainsKey(id.Value))
                {
                    yield return $"{label.Node.Name} shows the text id {id.Value}";
                }
            }
        }

        var laidOut = LayoutTexts(key);
        foreach (var behaviour in window.GetComponentsInChildren<Behaviour>())
        {
            foreach (var binding in NodeBinder.BindingsOf(behaviour.GetType()).Where(b => b.Type == typeof(Label)))
            {
                var field = behaviour.GetType().GetField(binding.Member.Name, System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance);
                if (field?.GetValue(behaviour) is not Label { Node.ActiveInHierarchy: true } label)
                {
                    continue;
                }

                var name = binding.Path.Split('/')[^1];
                // A label the layout leaves empty may stay empty; one with a placeholder must have been filled.
                if (laidOut.TryGetValue(name, out var text) && text.Length > 0 && label.Text == text)
                {
                    yield return $"{behaviour.GetType().Name}.{binding.Member.Name} still shows the layout's text '{text}'";
                }
            }
        }

        var clips = new List<Node>();
        foreach (var graphic in Rolling.Contains(key) ? [] : window.GetComponentsInChildren<Graphic>())
        {
            UiOrder.ClipAreas(graphic.Node, clips);
            var r = UiOrder.ScreenRect(graphic.Node);
            if (clips.Count == 0 && (r.X < -1 || r.Y < -1 || r.X + r.Width > width + 1 || r.Y + r.Height > height + 1))
            {
                yield return $"{graphic.Node.Name} lies outside the screen at ({r.X}, {r.Y}, {r.Width} x {r.Height})";
            }
        }
    }

    /// <summary>The text each label of the window's layout has, by node name (the first node of a name).</summary>
    private static Dictionary<string, string> LayoutTexts(string key)
    {
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        var path = Path.Combine(Multiplayer.MatchReplay.ContentDir, "gui", key + ".layout.json");
        using var layout = JsonDocument.Parse(File.ReadAllText(path));
        void Walk(JsonElement node)
        {
            var name = node.TryGetProperty("name", out var n) ? n.GetString() ?? "" : "";
            if (node.TryGetProperty("components", out var components))
            {
                foreach (var component in components.EnumerateArray())
                {
                    if (component.GetProperty("type").GetString() is "Label" && !result.ContainsKey(name))
                    {
                        result[name] = component.TryGetProperty("properties", out var p) && p.TryGetProperty("text", out var t) ? t.GetString() ?? "" : "";
                    }
                }
            }

            if (node.TryGetProperty("children", out var children))
            {
                foreach (var child in children.EnumerateArray())
                {
                    Walk(child);
                }
            }
        }

        Walk(layout.RootElement);
        return result;
    }
}
