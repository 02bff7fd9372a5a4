using Engine;

namespace Game.Dungeon;

/// <summary>Hosts the map manager's scene-load routine on a node that survives scene loads.</summary>
public sealed class MapSceneLoader : Behaviour
{
    public static MapSceneLoader Get(EngineHost host)
    {
        var found = host.FindObjectOfType<MapSceneLoader>();
        if (found != null)
        {
            return found;
        }

        var node = new Node("(map) MapManager");
        EngineHost.DontDestroyOnLoad(node);
        return node.AddComponent<MapSceneLoader>();
    }

    protected override void OnDestroyed() => Collider2DManager.Kill();
}
