using System.Numerics;

namespace Engine;

/// <summary>A straight textured line between two world points: what a renderer would draw for a beam. Headless it
/// only keeps its points, its sorting and the texture's scale and offset.</summary>
/// <remarks>Main thread only.</remarks>
public sealed class LineStrip : Behaviour
{
    public Vector2 Start { get; set; }

    public Vector2 End { get; set; }

    public string SortingLayer { get; set; } = "Default";

    public int SortingOrder { get; set; }

    /// <summary>How often the texture repeats along and across the line.</summary>
    public Vector2 TextureScale { get; set; } = Vector2.One;

    /// <summary>Where the texture starts, in texture repeats.</summary>
    public Vector2 TextureOffset { get; set; }

    /// <summary>Puts both ends at once.</summary>
    public void SetPositions(Vector2 start, Vector2 end)
    {
        Start = start;
        End = end;
    }

    public float Length => Vector2.Distance(Start, End);
}
