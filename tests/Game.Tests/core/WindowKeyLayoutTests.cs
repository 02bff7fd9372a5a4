using System.Text.RegularExpressions;
using Engine;
using Game.Core;
using static Game.Tests.Config.ConfigTestData;

namespace Game.Tests.Core;

/// <summary>Every window the code opens has its layout in the shipped interface bundle: the window manager keeps a key
/// without one in its open lists, so such a window never shows and holds the hero until the next scene change.</summary>
public sealed partial class WindowKeyLayoutTests
{
    [GeneratedRegex(@"\bWindowKey\.(\w+)")]
    private static partial Regex KeyConstant();

    // Windows opened by a written key (the window manager's and the interface opener's calls).
    [GeneratedRegex(@"(?:OpenWindow|PushWindow|OpenView|Open)\(\s*""(\w+)""")]
    private static partial Regex KeyText();

    [Fact]
    public void EveryWindowKeyTheCodeUsesHasALayoutInTheShippedInterfaceBundle()
    {
        var keys = typeof(WindowKey).GetFields().Where(f => f.IsLiteral).ToDictionary(f => f.Name, f => (string)f.GetRawConstantValue()!);
        var used = new SortedDictionary<string, string>(StringComparer.Ordinal);
        var source = Path.Combine(RepoRoot, "src");
        var sep = Path.DirectorySeparatorChar;
        foreach (var file in Directory.EnumerateFiles(source, "*.cs", SearchOption.AllDirectories)
                     .Where(f => !f.Contains($"{sep}obj{sep}", StringComparison.Ordinal) && !f.Contains($"{sep}bin{sep}", StringComparison.Ordinal)
                         && !f.EndsWith($"{sep}WindowKey.cs", StringComparison.Ordinal) && !f.EndsWith($"{sep}WindowManager.cs", StringComparison.Ordinal)))
        {
            var lines = File.ReadAllLines(file);
            for (var i = 0; i < lines.Length; i++)
            {
                var where = $"{Path.GetRelativePath(source, file)}:{i + 1}";
                foreach (Match m in KeyConstant().Matches(lines[i]))
                {
                    Assert.True(keys.TryGetValue(m.Groups[1].Value, out var key), $"{where}: WindowKey.{m.Groups[1].Value} is no key");
                    used.TryAdd(key, where);
                }

                foreach (Match m in KeyText().Matches(lines[i]).Where(m => keys.ContainsValue(m.Groups[1].Value) || m.Groups[1].Value.EndsWith("View", StringComparison.Ordinal)))
                {
                    used.TryAdd(m.Groups[1].Value, where);
                }
            }
        }

        Assert.Contains(WindowKey.LoadingAds, used.Keys);
        var bundle = Bundle.LoadFromFile(Path.Combine(AppContext.BaseDirectory, "shipped", "resass", "gui.assetbundle"));
        var missing = used.Where(u => bundle.LoadAsset<Layout>(u.Key + ".prefab") == null).Select(u => $"{u.Key} (used at {u.Value})").ToList();
        Assert.True(missing.Count == 0, "Windows without a layout in the shipped interface bundle:\n" + string.Join("\n", missing));
    }
}
