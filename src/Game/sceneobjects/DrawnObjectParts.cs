using Engine;

namespace Game.SceneObjects;

/// <summary>A decoration's alternative looks: when its drawn object first wakes, one of them is shown and the rest hidden.</summary>
/// <remarks>A purely visual choice, drawn from the engine's own random numbers (never the shared stream), so peers may
/// see different looks.</remarks>
public sealed class DecoItem : Behaviour
{
    public List<Node> decoItems = [];

    protected override void OnCreated()
    {
        var looks = decoItems.FindAll(n => n is { IsDestroyed: false });
        if (looks.Count == 0)
        {
            return;
        }

        foreach (var look in looks)
        {
            look.SetActive(false);
        }

        #pragma warning disable RS0030 // which look a decoration shows is drawing only: the engine's numbers, not the run's
        looks[EngineTime.RandomRange(0, looks.Count)].SetActive(true);
        #pragma warning restore RS0030
    }
}

/// <summary>Destroys its drawn object when another drawn object's trigger zone on the engine layer "Wall" touches its
/// own zone (a piece of drawing that must not show over a wall). Drawn objects only: the run never sees it.</summary>
public sealed class DestroyWall : Behaviour, ITriggerListener2D
{
    public const string WallLayerName = "Wall";

    public void OnTriggerEnter2D(Trigger2D other)
    {
        var wall = Node.Host.Layers.NameToLayer(WallLayerName);
        if (wall >= 0 && other.Node.Layer == wall && !Node.IsDestroyed)
        {
            EngineHost.Destroy(Node);
        }
    }
}
