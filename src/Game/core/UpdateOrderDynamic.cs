using Engine;

namespace Game.Core;

/// <summary>What both draw-order components share: offset + root height x (-1000) becomes the sprite's order.</summary>
public abstract class UpdateOrderBase : Behaviour
{
    public int offset;

    /// <summary>The node whose height counts; when not set, the top-most ancestor of this component's node.</summary>
    public Node? root;

    public ISpriteDrawing? spriteRender;

    /// <summary>offset + height x (-1000) in single precision, truncated toward zero.</summary>
    internal static int Order(int offset, float height) => (int)(offset + (height * -1000f));

    protected override void OnStart()
    {
        spriteRender ??= Node.GetComponent<ISpriteDrawing>();
        root ??= Node.Root;
        Apply();
    }

    protected void Apply()
    {
        if (spriteRender != null && root != null && !root.IsDestroyed)
        {
            spriteRender.SortingOrder = Order(offset, root.Position.Y);
        }
    }
}

/// <summary>Sets the sprite's drawing order from its height every rendered frame, so what stands lower is in front.</summary>
public sealed class UpdateOrderDynamic : UpdateOrderBase
{
    protected override void OnFrame() => Apply();
}
