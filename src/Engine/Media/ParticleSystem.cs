namespace Engine;

/// <summary>How a renderer pictures an emitter's particles in place of simulating them.</summary>
public enum ParticleShape
{
    /// <summary>A soft round glow with a bright core: a ball, a burst, a spark.</summary>
    Glow,

    /// <summary>A faint disc with a bright rim: a field, an area, a shield.</summary>
    Ring,

    /// <summary>A band from the emitter along the start rotation, as long as the start size says: a bolt, a beam.</summary>
    Beam,
}

/// <summary>An emitter of particles: headless it emits nothing, but it keeps what a renderer would start each
/// particle with (rotation, size) and whether it plays and loops, and how a renderer pictures it.</summary>
/// <remarks>Game code turns and sizes effects through the start values, which a node-tree copy carries over. The
/// picture (shape, colour, radius, length per start size, sorting) is content: each effect's layout sets it. A
/// renderer draws a playing, looping emitter as one still shape; once its looping stops (an effect fading out after
/// its object is gone) it draws nothing. Main thread only.</remarks>
public sealed class ParticleSystem : Behaviour
{
    /// <summary>Rotation of a particle at its birth, in radians.</summary>
    public float StartRotation { get; set; }

    /// <summary>Size of a particle at its birth, in world units.</summary>
    public float StartSize { get; set; } = 1f;

    /// <summary>Emission starts again when its duration runs out.</summary>
    public bool Loop { get; set; } = true;

    public bool IsPlaying { get; private set; }

    /// <summary>The drawn shape.</summary>
    public ParticleShape Shape { get; set; }

    /// <summary>The drawn colour; the core of a glow and the rim of a ring are drawn brighter.</summary>
    public Color Color { get; set; } = new(1f, 0.92f, 0.62f, 0.9f);

    /// <summary>The drawn radius in the node's own units (a beam's half width).</summary>
    public float Radius { get; set; } = 0.1f;

    /// <summary>A beam's length for each unit of start size: the effects that stretch a bolt along a segment set the
    /// start size to the segment's length times a factor, which this undoes.</summary>
    public float LengthPerSize { get; set; } = 0.8f / 1.8f;

    /// <summary>The sorting layer the picture is drawn on, with the rest of the world's drawings.</summary>
    public string SortingLayer { get; set; } = "Effect";

    public int SortingOrder { get; set; }

    /// <summary>True while a renderer should picture the emitter.</summary>
    public bool IsDrawn => IsPlaying && Loop && IsActiveAndEnabled && Color.A > 0f && Radius > 0f;

    public void Play() => IsPlaying = true;

    /// <summary>Stops emitting; particles already out would fade on their own.</summary>
    public void Stop() => IsPlaying = false;

    /// <summary>An emitter plays from the moment its node is shown.</summary>
    protected internal override void OnShown() => IsPlaying = true;
}
