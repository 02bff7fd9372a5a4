using System.Numerics;

namespace Engine;

/// <summary>A 2D mesh as drawable data: vertices, texture coordinates and triangles (three vertex indices each).</summary>
public sealed class Mesh
{
    public readonly List<Vector3> vertices = [];
    public readonly List<Vector2> uv = [];
    public readonly List<int> triangles = [];

    /// <summary>The axis-aligned bounds of the vertices (zero when empty).</summary>
    public (Vector2 Min, Vector2 Max) Bounds()
    {
        if (vertices.Count == 0)
        {
            return (Vector2.Zero, Vector2.Zero);
        }

        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var v in vertices)
        {
            min = Vector2.Min(min, new Vector2(v.X, v.Y));
            max = Vector2.Max(max, new Vector2(v.X, v.Y));
        }

        return (min, max);
    }

    public void Clear()
    {
        vertices.Clear();
        uv.Clear();
        triangles.Clear();
    }
}

/// <summary>Draws a mesh with a texture (an atlas sprite's texture or a run-time one) on a sorting layer and order.</summary>
/// <remarks>Drawing only: nothing of the run reads it. Headless it is plain data a renderer can read.</remarks>
public sealed class MeshRenderer : Behaviour
{
    public Mesh mesh = new();
    public Texture? texture;
    public PixelTexture? pixelTexture;
    public string sortingLayer = "Default";
    public int sortingOrder;
    public Color color = Color.White;

    /// <summary>Named textures of the material (a mask texture, for one).</summary>
    public readonly Dictionary<string, PixelTexture> textures = new(StringComparer.Ordinal);

    /// <summary>The mesh bounds in world units, after the node's position and scale.</summary>
    public (Vector2 Min, Vector2 Max) WorldBounds()
    {
        var (min, max) = mesh.Bounds();
        var scale = new Vector2(Node.LocalScale.X, Node.LocalScale.Y);
        var at = new Vector2(Node.Position.X, Node.Position.Y);
        return (at + (min * scale), at + (max * scale));
    }
}

/// <summary>A polygon collider of the scene: closed outlines in the node's space, for the drawing side (walls the
/// renderer or an engine physics pass may read; the simulation never does).</summary>
public sealed class PolygonCollider2D : Component
{
    public readonly List<List<Vector2>> paths = [];
}
