using System.Numerics;
using Engine;
using Game.Core;
using Game.Tests.Config;

namespace Game.Tests.Core;

/// <summary>The sample's bodies, chests and scene objects sort by their height: whatever stands lower is drawn in
/// front, whichever was made first.</summary>
public sealed class DrawOrderContentTests : GameTest
{
    private readonly EngineHost host = new(new HostOptions { RandomSeed = 1 });

    public override void Dispose()
    {
        host.Dispose();
        base.Dispose();
    }

    /// <summary>Every layout of the bodies, items and map objects with a sprite drawn among the actors.</summary>
    public static TheoryData<string> Layouts()
    {
        var data = new TheoryData<string>();
        foreach (var folder in new[] { "avatar", "item", "map" })
        {
            foreach (var file in Directory.EnumerateFiles(Path.Combine(ConfigTestData.ContentDir, folder), "*.layout.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            {
                if (File.ReadAllText(file).Contains("\"sortingLayer\": \"Scene\"", StringComparison.Ordinal))
                {
                    data.Add(Path.GetRelativePath(ConfigTestData.ContentDir, file));
                }
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Layouts))]
    public void AnObjectMadeLaterHigherUpIsDrawnBehindOneMadeEarlierLowerDown(string file)
    {
        var json = File.ReadAllText(Path.Combine(ConfigTestData.ContentDir, file));
        var front = Layout.Parse(Path.GetFileName(file), json).Instantiate();
        front.Position = new Vector3(1f, 0.4f, 0f);
        var back = Layout.Parse(Path.GetFileName(file), json).Instantiate();
        back.Position = new Vector3(1f, 0.6f, 0f);
        host.Step();

        var fronts = Sorted(front);
        var backs = Sorted(back);
        Assert.NotEmpty(fronts);
        for (var i = 0; i < fronts.Count; i++)
        {
            Assert.True(fronts[i].SortingOrder > backs[i].SortingOrder,
                $"{file}: '{fronts[i].Node.Name}' lower down sorts {fronts[i].SortingOrder}, higher up {backs[i].SortingOrder}");
        }

        // A body keeps sorting as it walks; a standing object keeps where it stood.
        var moving = backs[0].Node.GetComponent<UpdateOrderDynamic>() != null;
        back.Position = new Vector3(1f, 0.2f, 0f);
        host.Step();
        Assert.Equal(moving, Sorted(back)[0].SortingOrder > fronts[0].SortingOrder);
    }

    private static List<SpriteRenderer> Sorted(Node root) =>
        [.. root.GetComponentsInChildren<SpriteRenderer>(true).Where(s => s.SortingLayer == "Scene")];
}
