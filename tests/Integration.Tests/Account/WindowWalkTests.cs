using System.Text.Json;
using System.Text.RegularExpressions;
using Engine;
using Game.Config;
using Game.Core;
using Game.Shell;
using Game.UI.Common;

namespace Integration.Tests.Account;

/// <summary>Every window the town opens, opened in turn on a real client logged in on the dev server and drawn: none
/// shows a text id in place of its text, a label its window fills still showing the layout's text, a widget off
/// the screen or a small button under another; every active button takes a touch at its centre (asked of the
/// engine's own hit test), no picture is left a white square, every label stands out from what is drawn under it (in
/// each colour it draws in, a word coloured inside it too) and every caption is at least 9 pixels tall on a phone.</summary>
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
        WindowKey.StelaInfoView, WindowKey.MakeSureView, WindowKey.CreditsView, "SkillRepiceView", "TutorialView",
    ];

    // Windows whose content moves across the screen's edge on purpose: the credits roll up from below it.
    private static readonly HashSet<string> Rolling = [WindowKey.CreditsView];

    /// <summary>The phone the game is played on: the page fits the 1280 x 720 screen into its 915 x 412 window, its
    /// proportions kept.</summary>
    private const float PhoneScale = 412f / 720f;

    /// <summary>The smallest caption a person reads on that phone, in its pixels.</summary>
    private const float SmallestCaption = 9f;

    /// <summary>The least contrast (the ratio of relative luminances, 1 to 21) between a label and what lies under it.</summary>
    private const float LeastContrast = 3f;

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

        // The town entry opens the board once the scene is in place; it must not come up over the first window.
        StepUntil(() => windows.HasWindow(WindowKey.BoardCastView), "the board the town entry opens");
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
            faults.AddRange(SeenFaults(host, renderer, window).Select(f => key + ": " + f));
        }

        // The battle screen under them all: its buttons, pictures and captions in the town.
        windows.CloseAllWindow(WindowKey.MainUI);
        Settle();
        host.Step();
        var hud = windows.windowDic[WindowKey.MainUI];
        if (pictures != null)
        {
            renderer.SavePng(Path.Combine(pictures, WindowKey.MainUI + ".png"));
        }

        faults.AddRange(Faults(WindowKey.MainUI, hud, host.ScreenWidth, host.ScreenHeight).Concat(SeenFaults(host, renderer, hud)).Select(f => WindowKey.MainUI + ": " + f));

        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void AWindowOpenedByKeyGetsWhatTheTownPassesAndTheBoardGivesWay()
    {
        var windows = WindowManager.Instance!;
        StepUntil(() => windows.HasWindow(WindowKey.BoardCastView), "the board the town entry opens");
        Client.Program.OpenWindowAfterLogin(host, WindowKey.PlayerView);
        StepUntil(() => windows.HasWindow(WindowKey.PlayerView), "the hero window");
        host.Step();

        Assert.False(windows.HasWindow(WindowKey.BoardCastView));
        var statue = host.FindObjectsOfType<Game.Dungeon.Npc>().Select(n => n.npcVo).First(v => v?.EventType == 1)!;
        Assert.Equal(statue.EventValue, windows.windowDic[WindowKey.PlayerView].GetComponent<Game.UI.Build.PlayerView>()!.roleId.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    [Theory]
    [InlineData(WindowKey.GMView)]
    [InlineData(WindowKey.TestView)]
    public void ADeveloperPanelOpenedForAnUnlistedAccountIsNotLeftOnScreen(string key)
    {
        var windows = WindowManager.Instance!;
        StepUntil(() => windows.HasWindow(WindowKey.BoardCastView), "the board the town entry opens");
        windows.CloseAllWindow(WindowKey.MainUI);
        Assert.False(Game.UI.Hud.PauseView.IsSuperAccount());

        // The first opening makes the panel from its layout, which shows it before the window manager holds it.
        windows.OpenWindow(key);
        StepUntil(() => windows.windowDic.ContainsKey(key), "the panel's layout");
        host.Step();
        Assert.False(windows.windowDic[key].ActiveInHierarchy);
        Assert.False(windows.HasWindow(key));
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

        foreach (var fault in CoveredButtons(window))
        {
            yield return fault;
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

    /// <summary>What a person meets on the drawn window: buttons a touch at their centre does not reach, white squares
    /// where a picture belongs, labels too faint against what is under them and captions too small on a phone.</summary>
    private static IEnumerable<string> SeenFaults(EngineHost host, SkiaRenderer renderer, Node window)
    {
        var clips = new List<Node>();
        foreach (var widget in window.GetComponentsInChildren<Behaviour>().Where(b => b is Button or Toggle))
        {
            var interactable = widget is Button button ? button.IsInteractable : ((Toggle)widget).IsInteractable;
            if (!interactable || !widget.Node.ActiveInHierarchy)
            {
                continue;
            }

            var r = UiOrder.ScreenRect(widget.Node);
            var centre = new System.Numerics.Vector2(r.X + (r.Width / 2), r.Y + (r.Height / 2));
            if (r.Width <= 0 || r.Height <= 0)
            {
                yield return $"button {widget.Node.Path} has no rectangle, so nothing takes its touches";
                continue;
            }

            // A button scrolled out of its list, or past the screen's edge, is not there to be touched.
            if (!UiOrder.InsideClipAreas(widget.Node, centre, clips) || centre.X < 0 || centre.Y < 0 || centre.X > host.ScreenWidth || centre.Y > host.ScreenHeight)
            {
                continue;
            }

            var target = UiPointer.TargetAt(host, centre);
            var front = target?.Node ?? FrontGraphicAt(host, centre)?.Node;
            if (!ReferenceEquals(target, widget) && !(front != null && UnderPopUp(front, widget.Node, host)))
            {
                var by = front?.Path;
                yield return by == null
                    ? $"button {widget.Node.Path} has no graphic that takes a touch at its centre"
                    : $"a touch at the centre of button {widget.Node.Path} lands on {by}";
            }
        }

        foreach (var image in window.GetComponentsInChildren<Image>())
        {
            var r = UiOrder.ScreenRect(image.Node);
            if (image.IsDrawn && image.Sprite == null && image.EffectiveAlpha > 0.5f && r.Width >= 8 && r.Height >= 8 &&
                image.Color.R > 0.95f && image.Color.G > 0.95f && image.Color.B > 0.95f && UiOrder.InsideClipAreas(image.Node, Centre(r), clips))
            {
                yield return $"{image.Node.Path} is a white square where its picture belongs";
            }
        }

        // What lies under each label: the frame drawn again with every label of the window hidden.
        var labels = window.GetComponentsInChildren<Label>().Where(l => l.IsDrawn && l.EffectiveAlpha > 0.1f && l.Text.Trim().Length > 0).ToList();
        var colours = labels.Select(l => l.Color).ToList();
        var boxes = labels.Select(TextBox).ToList();
        var inks = labels.Select(Inks).ToList();
        foreach (var label in labels)
        {
            label.Color = label.Color.WithAlpha(0);
        }

        renderer.Draw(host);
        var grounds = boxes.Select(b => b is { } box ? Ground(renderer, box) : (Color?)null).ToList();
        for (var i = 0; i < labels.Count; i++)
        {
            labels[i].Color = colours[i];
        }

        renderer.Draw(host);
        var drawn = UiOrder.Graphics(host);
        for (var i = 0; i < labels.Count; i++)
        {
            var label = labels[i];
            if (boxes[i] is not { } box || !UiOrder.InsideClipAreas(label.Node, Centre(box), clips) || Hidden(drawn, label, Centre(box)))
            {
                continue;
            }

            var px = label.FontSize * UiOrder.PixelsPerUnit(label.Node) * MathF.Abs(UiOrder.WorldScale(label.Node).Y) * PhoneScale;
            if (px < SmallestCaption - 0.01f)
            {
                yield return $"{label.Node.Path} '{Short(label.Text)}' is {px:0.0} px tall on a phone";
            }

            if (grounds[i] is not { } ground)
            {
                continue;
            }

            // Every colour the label draws in: a word coloured inside it must stand out as well as the rest.
            foreach (var (ink, text) in inks[i])
            {
                var alpha = ink.A * CanvasGroup.AlphaAt(label.Node);
                var seen = Color.Lerp(ground, ink with { A = 1 }, alpha);
                var contrast = Contrast(seen, ground);
                if (contrast < LeastContrast)
                {
                    var span = inks[i].Count == 1 ? "" : $" (its characters '{Short(text)}')";
                    yield return $"{label.Node.Path} '{Short(label.Text)}'{span} has a contrast of {contrast:0.0} against what is under it ({Hex(seen)} on {Hex(ground)})";
                }
            }
        }
    }

    /// <summary>Whether what took the touch belongs to a pop-up over the button (a help panel the window opens with):
    /// a branch beside the button's own that covers a fifth of the screen or more.</summary>
    private static bool UnderPopUp(Node front, Node button, EngineHost host)
    {
        for (var n = front; n.Parent != null; n = n.Parent)
        {
            if (button == n.Parent || IsUnder(button, n.Parent))
            {
                var r = UiOrder.ScreenRect(n);
                return r.Width * r.Height >= host.ScreenWidth * host.ScreenHeight / 5f;
            }
        }

        return false;
    }

    /// <summary>Whether a picture drawn after the label covers it at the point (a pop-up over the window).</summary>
    private static bool Hidden(List<Graphic> drawn, Label label, System.Numerics.Vector2 point)
    {
        var clips = new List<Node>();
        for (var i = drawn.IndexOf(label) + 1; i > 0 && i < drawn.Count; i++)
        {
            if (drawn[i] is Image { Sprite: null } cover && cover.EffectiveAlpha > 0.9f && !IsUnder(cover.Node, label.Node) &&
                UiOrder.ScreenRect(cover.Node).ContainsInclusive(point) && UiOrder.InsideClipAreas(cover.Node, point, clips))
            {
                return true;
            }
        }

        return false;
    }

    private static System.Numerics.Vector2 Centre(Rect r) => new(r.X + (r.Width / 2), r.Y + (r.Height / 2));

    private static string Short(string text) => text.Length > 24 ? text[..24] + "..." : text.ReplaceLineEndings(" ");

    private static string Hex(Color c) => $"#{(int)(c.R * 255):X2}{(int)(c.G * 255):X2}{(int)(c.B * 255):X2}";

    private static Graphic? FrontGraphicAt(EngineHost host, System.Numerics.Vector2 point)
    {
        var clips = new List<Node>();
        return UiOrder.Graphics(host).LastOrDefault(g => g.RaycastTarget && g.Node.GetComponent<UiRect>() != null &&
            UiOrder.ScreenRect(g.Node).ContainsInclusive(point) && UiPointer.BlocksRaycasts(g.Node) && UiOrder.InsideClipAreas(g.Node, point, clips));
    }

    /// <summary>The screen rectangle the label's drawn characters cover, inside the screen; null when none is drawn.</summary>
    private static Rect? TextBox(Label label)
    {
        var mesh = label.Mesh;
        var at = UiOrder.ScreenPosition(label.Node);
        var scale = UiOrder.WorldScale(label.Node) * UiOrder.PixelsPerUnit(label.Node);
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (var g = 0; g < mesh.Glyphs.Count && (4 * g) + 3 < mesh.Vertices.Count; g++)
        {
            if (mesh.Glyphs[g].Kind != TextGlyphKind.Visible || mesh.Glyphs[g].Text.Trim().Length == 0)
            {
                continue;
            }

            for (var v = 4 * g; v < (4 * g) + 4; v++)
            {
                var p = at + (mesh.Vertices[v].Position * scale);
                (x0, y0, x1, y1) = (MathF.Min(x0, p.X), MathF.Min(y0, p.Y), MathF.Max(x1, p.X), MathF.Max(y1, p.Y));
            }
        }

        x0 = MathF.Max(x0, 0);
        y0 = MathF.Max(y0, 0);
        x1 = MathF.Min(x1, 1279);
        y1 = MathF.Min(y1, 719);
        return x1 > x0 && y1 > y0 ? new Rect(x0, y0, x1 - x0, y1 - y0) : null;
    }

    /// <summary>Each colour the label's drawn characters take, in the order it first appears, with the characters drawn
    /// in it; none when nothing is drawn.</summary>
    private static List<(Color Ink, string Text)> Inks(Label label)
    {
        var mesh = label.Mesh;
        var inks = new List<(Color Ink, System.Text.StringBuilder Text)>();
        for (var g = 0; g < mesh.Glyphs.Count && (4 * g) < mesh.Vertices.Count; g++)
        {
            if (mesh.Glyphs[g].Kind != TextGlyphKind.Visible || mesh.Glyphs[g].Text.Trim().Length == 0)
            {
                continue;
            }

            var ink = mesh.Vertices[4 * g].Color;
            var at = inks.FindIndex(e => e.Ink == ink);
            if (at < 0)
            {
                inks.Add((ink, new System.Text.StringBuilder()));
                at = inks.Count - 1;
            }

            inks[at].Text.Append(mesh.Glyphs[g].Text);
        }

        return [.. inks.Select(e => (e.Ink, e.Text.ToString()))];
    }

    /// <summary>The colour that covers most of a rectangle of the frame (counted in steps of 16 per channel).</summary>
    private static Color? Ground(SkiaRenderer renderer, Rect box)
    {
        var counts = new Dictionary<int, (int N, float R, float G, float B)>();
        var step = Math.Max(1, (int)(Math.Min(box.Width, box.Height) / 8));
        for (var y = (int)box.Y; y < (int)box.YMax; y += step)
        {
            for (var x = (int)box.X; x < (int)box.XMax; x += step)
            {
                var c = renderer.GetPixel(x, y);
                var bin = ((int)(c.R * 15) << 8) | ((int)(c.G * 15) << 4) | (int)(c.B * 15);
                var (n, r, g, b) = counts.GetValueOrDefault(bin);
                counts[bin] = (n + 1, r + c.R, g + c.G, b + c.B);
            }
        }

        if (counts.Count == 0)
        {
            return null;
        }

        var most = counts.Values.MaxBy(v => v.N);
        return new Color(most.R / most.N, most.G / most.N, most.B / most.N);
    }

    /// <summary>The contrast ratio of two colours, from their relative luminances (1 for the same, 21 for black on white).</summary>
    private static float Contrast(Color a, Color b)
    {
        static float Channel(float c) => c <= 0.03928f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);
        static float Luminance(Color c) => (0.2126f * Channel(c.R)) + (0.7152f * Channel(c.G)) + (0.0722f * Channel(c.B));
        var (la, lb) = (Luminance(a), Luminance(b));
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    /// <summary>Small buttons (a close cross, a help mark) that another active button covers or that cover one.</summary>
    private static IEnumerable<string> CoveredButtons(Node window)
    {
        var buttons = window.GetComponentsInChildren<Button>().Select(b => (b.Node, Rect: UiOrder.ScreenRect(b.Node))).Where(b => b.Rect.Width > 0).ToList();
        static bool Small(Rect r) => r.Width <= 64 && r.Height <= 64;
        for (var i = 0; i < buttons.Count; i++)
        {
            var small = buttons[i];
            if (!Small(small.Rect))
            {
                continue;
            }

            // A pair of small buttons is named once, by the first of them.
            foreach (var other in buttons.Where((o, j) => j != i && !(j < i && Small(o.Rect)) && !IsUnder(o.Node, small.Node) && !IsUnder(small.Node, o.Node)))
            {
                var (a, b) = (small.Rect, other.Rect);
                if (a.X < b.X + b.Width - 1 && b.X < a.X + a.Width - 1 && a.Y < b.Y + b.Height - 1 && b.Y < a.Y + a.Height - 1)
                {
                    yield return $"{small.Node.Name} and {other.Node.Name} overlap";
                }
            }
        }
    }

    private static bool IsUnder(Node node, Node ancestor)
    {
        for (var n = node.Parent; n != null; n = n.Parent)
        {
            if (n == ancestor)
            {
                return true;
            }
        }

        return false;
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
