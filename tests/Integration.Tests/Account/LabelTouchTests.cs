using Engine;
using Game.Core;
using Game.Shell;
using Integration.Tests.Multiplayer;

namespace Integration.Tests.Account;

/// <summary>Every layout of the shipped interface bundle, laid out on a logged-in client: a label that is no part of a
/// control lets touches through where it lies over one, so a tap on a price buys and a tap on a caption presses the
/// button under it.</summary>
public sealed class LabelTouchTests : AccountSession
{
    [Fact]
    public void NoLabelOutsideAControlStopsATouchMeantForOne()
    {
        // Laid out under a hidden holder: nothing of the windows runs, but every node has its place on the screen.
        var holder = new Node("LabelTouchHolder", Root.Instance!.window);
        holder.SetActive(false);
        var faults = new List<string>();
        foreach (var key in LayoutKeys())
        {
            Layout? layout = null;
            var answered = false;
            ResourceManager.Instance!.LoadGUI(key, l => (layout, answered) = (l, true));
            StepUntil(() => answered, "the layout " + key);
            Assert.True(layout != null, $"The shipped interface bundle has no layout {key}");
            var window = layout.Instantiate(holder);
            var controls = window.GetComponentsInChildren<Behaviour>(includeInactive: true).Where(IsControl)
                .Select(c => (c.Node, Rect: UiOrder.ScreenRect(c.Node))).Where(c => c.Rect.Width > 0 && c.Rect.Height > 0).ToList();
            foreach (var label in window.GetComponentsInChildren<Label>(includeInactive: true))
            {
                if (!label.RaycastTarget || PartOfAControl(label.Node))
                {
                    continue;
                }

                var r = UiOrder.ScreenRect(label.Node);
                foreach (var (node, rect) in controls)
                {
                    if (Overlaps(r, rect))
                    {
                        faults.Add($"{key}: the label {PathIn(window, label.Node)} lies over {PathIn(window, node)} and takes its touches");
                        break;
                    }
                }
            }

            EngineHost.Destroy(window);
        }

        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    private static IEnumerable<string> LayoutKeys() =>
        Directory.GetFiles(Path.Combine(MatchReplay.ContentDir, "gui"), "*.layout.json")
            .Select(f => Path.GetFileName(f)[..^".layout.json".Length]).Order(StringComparer.Ordinal);

    private static bool IsControl(Behaviour b) => b is Button or Toggle or Dropdown or InputField;

    /// <summary>A label on a control or under one hands its touches to that control, which is what it is there for.</summary>
    private static bool PartOfAControl(Node node)
    {
        for (var n = node; n != null; n = n.Parent)
        {
            if (n.Components.Any(c => c is Behaviour b && (IsControl(b) || b is HrefText)))
            {
                return true;
            }
        }

        return false;
    }

    private static bool Overlaps(Rect a, Rect b) =>
        a.Width > 0 && a.Height > 0 && a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    private static string PathIn(Node root, Node node)
    {
        var parts = new List<string>();
        for (var n = node; n != null && n != root; n = n.Parent)
        {
            parts.Add(n.Name);
        }

        parts.Reverse();
        return string.Join('/', parts);
    }
}
