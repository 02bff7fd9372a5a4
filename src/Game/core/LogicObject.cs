using Engine;

namespace Game.Core;

/// <summary>The sprite drawing of a drawn object, as far as simulated objects and draw-order components touch it.</summary>
/// <remarks>A seam to the sprite widget: colour and sorting order are drawing only and never feed back into the run.</remarks>
public interface ISpriteDrawing
{
    int SortingOrder { get; set; }

    void SetColor(float r, float g, float b, float a);
}

/// <summary>Base of every simulated object of a run: fixed-point logic state, a logic collider and a drawn object.</summary>
/// <remarks>
/// The constructor appends the object to <see cref="RunObjects.logicObjects"/> before a derived constructor's body runs,
/// so an object made during a logic frame's update pass is updated by that same pass. <see cref="Kill"/> takes it out
/// at once; holders that keep a reference test <see cref="isRemove"/>. Main thread only.
/// </remarks>
public class LogicObject : LogicBody
{
    // The drawn fraction is clamped to [0, 1.5], then again to [0, 1] by the interpolation itself.
    private static readonly Fix64 DrawnFractionMax = 1.5f;

    /// <summary>The engine object that draws this one, or none; owned: <see cref="Kill"/> destroys it.</summary>
    public Node? drawnObject;

    public ISpriteDrawing? spriteRenderer;

    public LogicObject() => List();

    private void List()
    {
        var objects = RunObjects.logicObjects;
        var count = objects.Count;
        listedAt = count;

        // What the list's Add does (the same growth), but stored through a span: a store into the array of a class
        // type that has derived types checks the stored object's type up its chain of bases, and a span's store does
        // not (the span checked the array's type once).
        System.Runtime.InteropServices.CollectionsMarshal.SetCount(objects, count + 1);
        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(objects)[count] = this;
    }

    /// <summary>A recycled object back in the run: every field as a new object has it, and appended to the object list
    /// where the constructor appends a new one. Only for an object that no list, contact or timer holds any more.</summary>
    protected void Relist()
    {
        layer = LayerType.Default;
        isRemove = false;
        isStatic = false;
        drawnObject = null;
        spriteRenderer = null;
        actionSize = NewActionSize;
        m_collider2DBase = null;
        originPos = FixVector2.Zero;
        logicScale = Fix64.One;
        lastPosition = FixVector2.Zero;
        logicPosition = FixVector2.Zero;
        lastEulerAngles = FixVector3.Zero;
        logicEulerAngles = FixVector3.Zero;
        List();
    }

    /// <summary>Places the drawn object between the last and the current logic state; drawing only.</summary>
    /// <remarks>The position never passes the current logic position; the angles are not clamped and run on past it.</remarks>
    public override void UpdateRenderPosition(float interpolation)
    {
        var node = drawnObject;
        if (node == null || node.IsDestroyed)
        {
            return;
        }

        var scale = (float)logicScale;
        node.LocalScale = new System.Numerics.Vector3(scale, scale, scale);
        if (isStatic)
        {
            node.LocalPosition = new System.Numerics.Vector3((float)logicPosition.x, (float)logicPosition.y, 0);
            node.LocalEulerAngles = logicEulerAngles.ToVector3();
            return;
        }

        Fix64 t = interpolation;
        var position = FixVector2.Lerp(lastPosition, logicPosition, t, DrawnFractionMax);
        node.LocalPosition = new System.Numerics.Vector3((float)position.x, (float)position.y, 0);
        node.LocalEulerAngles = FixVector3.Lerp(lastEulerAngles, logicEulerAngles, t).ToVector3();
    }

    /// <summary>Takes the object out of the run at once: flagged removed, collider off, drawing destroyed, unlisted.</summary>
    public override void Kill()
    {
        isRemove = true;
        if (m_collider2DBase != null)
        {
            m_collider2DBase.enable = false;
        }

        if (drawnObject != null)
        {
            EngineHost.Destroy(drawnObject);
        }

        // An object is listed at most once (made once, listed again only after its removal), so any search finds the
        // same place. The run's code only appends to the list and takes out of it, so an object can only have moved
        // down from where it was last seen (appended, or reached by the frame's record of last positions): the search
        // walks in from that place and from the front, comparing references (what the list's own search does for
        // objects that keep object equality) without a virtual call per entry. Most are found at once or past the few
        // removals of this frame before them. Above that place it looks only if the list was changed some other way
        // (an object put back in by hand).
        var objects = RunObjects.logicObjects;
        var listed = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(objects);
        var top = Math.Min(listedAt, listed.Length - 1);
        var at = -1;
        for (int last = top, first = 0; first <= last; last--, first++)
        {
            if (ReferenceEquals(listed[last], this))
            {
                at = last;
                break;
            }

            if (ReferenceEquals(listed[first], this))
            {
                at = first;
                break;
            }
        }

        for (var i = top + 1; at < 0 && i < listed.Length; i++)
        {
            if (ReferenceEquals(listed[i], this))
            {
                at = i;
            }
        }

        if (at >= 0)
        {
            objects.RemoveAt(at);
        }
    }

    /// <summary>Adds the object's logic state to a run-state hash or report; derived objects add their own fields.</summary>
    public virtual void WriteLogicState(RunStateWriter writer)
    {
        writer.Add("layer", (long)layer);
        writer.Add("isRemove", isRemove);
        writer.Add("isStatic", isStatic);
        writer.Add("actionSize", actionSize);
        writer.Add("originPos", originPos);
        writer.Add("logicScale", logicScale);
        writer.Add("lastPosition", lastPosition);
        writer.Add("logicPosition", logicPosition);
        writer.Add("lastEulerAngles", lastEulerAngles);
        writer.Add("logicEulerAngles", logicEulerAngles);
        var c = m_collider2DBase;
        writer.Add("collider", c != null);
        if (c != null)
        {
            writer.Add("collider.type", (long)c.colliderType);
            writer.Add("collider.enable", c.enable);
            writer.Add("collider.raduis", c.raduis);
            writer.Add("collider.width", c.width);
            writer.Add("collider.height", c.height);
            writer.Add("collider.offset", new FixVector2(c.offsetX, c.offsetY));
            writer.Add("collider.Pos", c.Pos);
            writer.Add("collider.triggers", c.triggers.Count);
        }
    }

    /// <summary>Tints the sprite drawing, when there is one; drawing only.</summary>
    public void SetColor(float r, float g, float b, float a) => spriteRenderer?.SetColor(r, g, b, a);
}
