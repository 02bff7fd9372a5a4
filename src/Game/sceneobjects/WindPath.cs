namespace Game.SceneObjects;

/// <summary>One leg of a planned flight: where it ends, its direction and the direction of the next leg.</summary>
public sealed record WindPath(FixVector2 point, FixVector2 direct, FixVector2 normal);
