using Engine;

namespace Game.Core;

/// <summary>Answers the collision code's questions about layers.</summary>
public static class LayerUtil
{
    /// <summary>True exactly for walls (<see cref="LayerType.Obstacle"/>).</summary>
    public static bool IsWall(LayerType layer) => layer == LayerType.Obstacle;

    /// <summary>True exactly for actors and walls, the layers projectiles burst on.</summary>
    public static bool IsDamageLayer(LayerType layer) => layer is LayerType.Actor or LayerType.Obstacle;

    /// <summary>The engine's layer number of the layer named "Obstacle" (-1 while it is not defined).</summary>
    public static int LayerToObstacle() => (EngineHost.Current ?? throw new InvalidOperationException("Layers need a running engine host.")).Layers.NameToLayer("Obstacle");
}
