using System.Numerics;
using Engine;

namespace Game.Skills;

// Effects are drawing only: nothing here touches simulation state or the random stream, and with drawing off (or no
// engine running) no load is even requested. Effect life times are engine seconds.
public static partial class SkillManager
{
    /// <summary>Drawing is on and an engine runs to draw in.</summary>
    public static bool Drawing => GameData.RunRender && EngineHost.Current != null;

    /// <summary>A one-shot effect at a world position, destroyed the given engine seconds after it appears.</summary>
    public static void ShowEffect(Vector2 pos, string resName, float destoryTime)
    {
        if (Resources() is { } resources)
        {
            LoadAndPlace(resources, pos, resName, destoryTime);
        }
    }

    // Apart from the check above, so that a hit with drawing off makes no closure for the callback.
    private static void LoadAndPlace(ResourceManager resources, Vector2 pos, string resName, float destoryTime) =>
        resources.LoadEffect(resName, template =>
        {
            if (template != null)
            {
                Expire(Place(template, pos), destoryTime);
            }
        });

    /// <summary>A one-shot effect under a drawn object; nothing when the object is gone by the time the effect arrives.</summary>
    public static void ShowEffect(Node? trans, string resName, float destoryTime)
    {
        if (trans == null)
        {
            return;
        }

        Resources()?.LoadEffect(resName, template =>
        {
            if (template != null && !trans.IsDestroyed)
            {
                Expire(template.Instantiate(trans), destoryTime);
            }
        });
    }

    /// <summary>The same at a logic position, for the simulation's callers.</summary>
    public static void ShowEffect(string resName, FixVector2 position, Fix64 seconds) =>
        ShowEffect(new Vector2((float)position.x, (float)position.y), resName, (float)seconds);

    /// <summary>An effect instance at a world position, unrotated, under the scene layer.</summary>
    internal static Node Place(Layout template, FixVector2 pos) => Place(template, new Vector2((float)pos.x, (float)pos.y));

    internal static Node Place(Layout template, Vector2 pos)
    {
        var node = template.Instantiate(Presentation.InterfaceRoot?.scene);
        node.LocalPosition = new Vector3(pos.X, pos.Y, 0f);
        node.LocalEulerAngles = Vector3.Zero;
        return node;
    }

    /// <summary>Loads an effect for a skill; the callback runs only when the effect arrived and the skill is still there.</summary>
    internal static void LoadForSkill(SkillBase skill, string name, Action<Layout> arrived)
    {
        // A pooled skill may be in its next life by the time the effect arrives.
        var of = skill.life;
        Resources()?.LoadEffect(name, template =>
        {
            if (template != null && !skill.isRemove && skill.life == of)
            {
                arrived(template);
            }
        });
    }

    /// <summary>Destroys the node the given engine seconds from now.</summary>
    internal static void Expire(Node node, float seconds) => node.AddComponent<EffectLifetime>().seconds = seconds;

    /// <summary>Every emitter of an effect gets the start rotation (radians).</summary>
    internal static void SetStartRotation(Node effect, float radians)
    {
        foreach (var particles in effect.GetComponentsInChildren<ParticleSystem>(true))
        {
            particles.StartRotation = radians;
        }
    }

    private static ResourceManager? Resources() => Drawing ? ResourceManager.Instance : null;

    private static ISoundService? Audio() => Drawing ? Presentation.Audio : null;
}

/// <summary>Destroys its node once its engine seconds have run out.</summary>
public sealed class EffectLifetime : Behaviour
{
    public float seconds;

    protected override void OnFrame()
    {
        #pragma warning disable RS0030 // an effect's lifetime is a look only: nothing simulated reads it
        seconds -= Node.Host.DeltaTime;
        #pragma warning restore RS0030
        if (seconds <= 0f)
        {
            EngineHost.Destroy(Node);
        }
    }
}

/// <summary>On an effect asset: its trail outlives it, following it while it lives and fading out after it.</summary>
public sealed class SkillDestroy : Behaviour
{
    public Node? tail;
    public float delayTime;

    protected override void OnCreated() => tail?.SetParent(null, true);

    protected override void OnStart() => Follow();

    protected override void OnFrame() => Follow();

    protected override void OnDestroyed()
    {
        if (tail == null || tail.IsDestroyed)
        {
            return;
        }

        foreach (var particles in tail.GetComponentsInChildren<ParticleSystem>(true))
        {
            particles.Loop = false;
        }

        SkillManager.Expire(tail, delayTime);
    }

    private void Follow()
    {
        if (tail is { IsDestroyed: false })
        {
            tail.Position = Node.Position;
        }
    }
}
