using System.Runtime.CompilerServices;
using Engine;

namespace Game.Dungeon;

/// <summary>The engine scenes of the map: "Map" for every level, "City1" for the town and "GuideScene" for the
/// tutorial town, each built from a layout (a node tree with its scene-placed components: town characters, portals).</summary>
/// <remarks>A scene's layout comes from the interface bundle's "scene_" entry when it is there; without it the scene
/// is empty, which the map (built from room templates) does not mind. Main thread only.</remarks>
public static class MapScenes
{
    private static readonly ConditionalWeakTable<EngineHost, HashSet<string>> registered = [];

    /// <summary>The scene layouts by scene name, for hosts that have them at hand (tests, the content tools).</summary>
    public static readonly Dictionary<string, Layout> layouts = new(StringComparer.Ordinal);

    /// <summary>Registers the three scenes with the host.</summary>
    public static void Register(EngineHost host)
    {
        var names = registered.GetOrCreateValue(host);
        foreach (var name in new[] { MapManager.MapSceneName, MapManager.CitySceneName, MapManager.GuideSceneName })
        {
            names.Add(name);
            host.RegisterScene(name, _ => Build(name));
        }
    }

    public static bool IsRegistered(EngineHost host, string name) => registered.TryGetValue(host, out var names) && names.Contains(name);

    private static void Build(string name)
    {
        var root = new Node(name);
        if (layouts.TryGetValue(name, out var layout))
        {
            layout.Instantiate(root);
        }
    }

    [ResetStatics]
    private static void ResetStatics() => layouts.Clear();
}
