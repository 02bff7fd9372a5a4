using System.Numerics;
using Engine;

namespace Game.Dungeon;

/// <summary>Makes a tall obstacle's sprite half transparent while the object carrying this component stands behind it
/// (inside one of the obstacle zones of the layer "ObstacleTransparente").</summary>
/// <remarks>Drawing only, on rendered frames and real time: it tests five times a second and never touches the run.</remarks>
public sealed class ObstacleTransparente : Behaviour
{
    public const string LayerName = "ObstacleTransparente";

    private const float CheckSeconds = 0.2f;

    public SpriteRenderer? lastRenderer;
    public float checkTime;

    protected override void OnFrame()
    {
        #pragma warning disable RS0030 // the see-through check is a look only, paced on this device's real time
        var now = (float)Node.Host.UnscaledTime;
        #pragma warning restore RS0030
        if (now < checkTime)
        {
            return;
        }

        checkTime = now + CheckSeconds;
        var layer = Node.Host.Layers.NameToLayer(LayerName);
        var at = new Vector2(Node.Position.X, Node.Position.Y);
        var hit = layer < 0 ? null : Trigger2D.OverlapPoint(Node.Host, at, 1 << layer).FirstOrDefault();
        if (hit == null)
        {
            Restore();
            return;
        }

        var sprite = hit.Node.GetComponentInChildren<SpriteRenderer>();
        if (lastRenderer != sprite)
        {
            Restore();
        }

        if (sprite != null)
        {
            sprite.Color = Color.White.WithAlpha(0.5f);
            lastRenderer = sprite;
        }
    }

    private void Restore()
    {
        if (lastRenderer is { IsAlive: true })
        {
            lastRenderer.Color = Color.White;
        }

        lastRenderer = null;
    }
}

/// <summary>The lock bar of a cage room's door: when the cage is over it drops ("Down"), sounds, shows its opening
/// effect and, half a second of real time later, hides its wall effect and sinks under the heroes.</summary>
/// <remarks>Drawing only; listens while its object is enabled. The bar stays in the scene afterwards.</remarks>
public sealed class DoorLock : Behaviour
{
    /// <summary>The sorting layer of the dropped bar.</summary>
    public const string DroppedLayer = "TerrainShadow";

    public Animator? animator;

    /// <summary>The effect template, copied at <see cref="lockPos"/> when the lock opens.</summary>
    public Node? effect;

    public Node? wallEffect;
    public Node? lockPos;
    public SpriteRenderer? spriteRenderer;

    /// <summary>A lock placed without its animator named takes the one on its own node.</summary>
    protected override void OnCreated() => animator ??= Node.GetComponent<Animator>();

    protected override void OnShown() => EventSystem.AddEvent(EventType.CageOver, OnCageOver);

    protected override void OnHidden() => EventSystem.RemoveEvent(EventType.CageOver, OnCageOver);

    private void OnCageOver(EventData eventData)
    {
        animator?.Play("Down");
        MapManager.PlaySound("2014");
        if (effect != null && lockPos is { IsDestroyed: false } at)
        {
            var copy = effect.Clone(Presentation.InterfaceRoot?.scene ?? Node.Parent);
            copy.Position = at.Position;
            copy.SetActive(true);
        }

        StartRoutine(DisposeWall());
    }

    private System.Collections.IEnumerator DisposeWall()
    {
        yield return new WaitForRealSeconds(0.5f);
        wallEffect?.SetActive(false);
        if (spriteRenderer != null)
        {
            spriteRenderer.SortingLayer = DroppedLayer;
        }
    }
}
