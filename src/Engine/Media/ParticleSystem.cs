namespace Engine;

/// <summary>An emitter of particles: headless it emits nothing, but it keeps what a renderer would start each
/// particle with (rotation, size) and whether it plays and loops.</summary>
/// <remarks>Game code turns and sizes effects through the start values, which a node-tree copy carries over.
/// Main thread only.</remarks>
public sealed class ParticleSystem : Behaviour
{
    /// <summary>Rotation of a particle at its birth, in radians.</summary>
    public float StartRotation { get; set; }

    /// <summary>Size of a particle at its birth, in world units.</summary>
    public float StartSize { get; set; } = 1f;

    /// <summary>Emission starts again when its duration runs out.</summary>
    public bool Loop { get; set; } = true;

    public bool IsPlaying { get; private set; }

    public void Play() => IsPlaying = true;

    /// <summary>Stops emitting; particles already out would fade on their own.</summary>
    public void Stop() => IsPlaying = false;

    /// <summary>An emitter plays from the moment its node is shown.</summary>
    protected internal override void OnShown() => IsPlaying = true;
}
