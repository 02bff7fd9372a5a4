using System.Numerics;
using Engine;

namespace Game.Battle;

/// <summary>The orbs of the selected elements circling over the local hero's head.</summary>
public sealed class HeadSkill : Behaviour
{
    /// <summary>The body's point the orbs circle.</summary>
    public Node? target;

    /// <summary>Orb templates by element, at index element - 1: the children of "skillElements" in order.</summary>
    public readonly List<Node> skillElements = [];

    /// <summary>The orbs made now.</summary>
    public readonly List<Node> skillCreateElements = [];

    public void SetTarget(Node? point) => target = point;

    protected override void OnCreated()
    {
        if (skillElements.Count == 0 && Node.Find("skillElements") is { } templates)
        {
            skillElements.AddRange(templates.Children);
        }
    }

    protected override void OnShown()
    {
        EventSystem.AddEvent(EventType.SelectElement, OnSelectElement);
        EventSystem.AddEvent(EventType.ClearElement, OnClearUseSkill);
    }

    protected override void OnHidden()
    {
        EventSystem.RemoveEvent(EventType.SelectElement, OnSelectElement);
        EventSystem.RemoveEvent(EventType.ClearElement, OnClearUseSkill);
    }

    /// <summary>"SelectElement": one orb per selected element, spaced evenly around the target.</summary>
    public void OnSelectElement(EventData? e)
    {
        Clear();
        var selection = GameData.elements;
        var n = selection.Count;
        for (var i = 0; i < n; i++)
        {
            var index = (int)selection[i] - 1;
            if (index < 0 || index >= skillElements.Count)
            {
                continue;
            }

            var orb = skillElements[index].Clone(Node);
            orb.Position = target?.Position ?? Node.Position;
            orb.SetActive(true);
            skillCreateElements.Add(orb);
            var circle = orb.AddComponent<CircleMove>();
            circle.target = target;
            circle.angle = 360 / n * i;
        }
    }

    public void OnClearUseSkill(EventData? e) => Clear();

    public void Clear()
    {
        foreach (var orb in skillCreateElements)
        {
            EngineHost.Destroy(orb);
        }

        skillCreateElements.Clear();
    }
}

/// <summary>Orbits an anchor on a flat ellipse, 5 degrees a rendered frame, drawn behind its carrier on the far half.</summary>
public sealed class CircleMove : Behaviour
{
    public Node? target;
    public float angle;
    public float radiusX = 0.2f;
    public float radiusY = 0.06f;
    public List<SpriteRenderer> renderers = [];

    protected override void OnCreated() => renderers = [.. Node.GetComponentsInChildren<SpriteRenderer>(true)];

    protected override void OnFrame()
    {
        if (target == null || target.IsDestroyed)
        {
            EngineHost.Destroy(Node);
            return;
        }

        angle += 5f;
        var a = angle * MathF.PI / 180f;
        var depth = radiusY * MathF.Cos(a);
        var parentY = target.Parent?.Position.Y ?? 0f;
        var order = (int)(-1000f * parentY) + (depth > 0 ? -10 : 10);
        foreach (var r in renderers)
        {
            r.SortingOrder = order;
        }

        Node.Position = target.Position + new Vector3(radiusX * MathF.Sin(a), depth + 0.17f, 0);
    }
}
