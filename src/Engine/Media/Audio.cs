namespace Engine;

/// <summary>Plays audio clips. Headless there is no sound: the source keeps the play state and counts time.</summary>
/// <remarks>
/// Time advances in phase 4 by real (unscaled) frame time, as sound plays in real time. A clip ends once its length is
/// reached, unless <see cref="Loop"/> is on; one-shots run beside the main clip and count in <see cref="IsPlaying"/>.
/// A muted source keeps playing silently. A source that is disabled or in an inactive tree is silent and reports not
/// playing; it stops when hidden. While the host's audio output is paused (<see cref="EngineHost.AudioPaused"/>) no
/// source's time advances. Main thread only.
/// </remarks>
public sealed class AudioSource : Behaviour
{
    private readonly List<(AudioClip Clip, float Time)> oneShots = [];
    private Action<float, float>? stepper;
    private float volume = 1f;
    private bool playing;

    public AudioClip? Clip { get; set; }

    public bool Loop { get; set; }

    /// <summary>0 to 1.</summary>
    public float Volume
    {
        get => volume;
        set => volume = Math.Clamp(value, 0f, 1f);
    }

    public bool Mute { get; set; }

    /// <summary>Starts the clip when the source is first shown.</summary>
    public bool PlayOnShown { get; set; }

    /// <summary>Seconds into the main clip.</summary>
    public float Time { get; set; }

    public bool IsPaused { get; private set; }

    /// <summary>The main clip or a one-shot is playing (and the source is enabled in an active tree).</summary>
    public bool IsPlaying => IsActiveAndEnabled && !IsPaused && (playing || oneShots.Count > 0);

    /// <summary>The one-shot clips playing now.</summary>
    public IReadOnlyList<AudioClip> OneShots => [.. oneShots.Select(s => s.Clip)];

    /// <summary>Plays the main clip from the start; nothing without a clip.</summary>
    public void Play()
    {
        IsPaused = false;
        Time = 0f;
        playing = Clip != null && IsActiveAndEnabled;
        UpdateStepping();
    }

    public void Stop()
    {
        playing = false;
        IsPaused = false;
        Time = 0f;
        oneShots.Clear();
        UpdateStepping();
    }

    public void Pause() => IsPaused = true;

    public void UnPause() => IsPaused = false;

    /// <summary>Plays a clip once beside the main clip, without touching it.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        _ = volumeScale;
        if (clip == null || !IsActiveAndEnabled)
        {
            return;
        }

        oneShots.Add((clip, 0f));
        UpdateStepping();
    }

    protected internal override void OnShown()
    {
        if (PlayOnShown && !playing)
        {
            Play();
        }
    }

    protected internal override void OnHidden() => Stop();

    private void UpdateStepping()
    {
        var active = playing || oneShots.Count > 0;
        if (active && stepper == null && IsAttached)
        {
            stepper = (_, real) => Advance(real);
            Node.Host.AddStepper(stepper);
        }
        else if (!active && stepper != null)
        {
            Node.Host.RemoveStepper(stepper);
            stepper = null;
        }
    }

    private void Advance(float dt)
    {
        if (!IsAlive)
        {
            playing = false;
            oneShots.Clear();
            UpdateStepping();
            return;
        }

        if (IsPaused || !IsActiveAndEnabled || Node.Host.AudioPaused)
        {
            return;
        }

        if (playing && Clip != null)
        {
            Time += dt;
            if (Time >= Clip.Length)
            {
                if (Loop && Clip.Length > 0)
                {
                    Time %= Clip.Length;
                }
                else if (!Loop)
                {
                    playing = false;
                    Time = 0f;
                }
                else
                {
                    Time = 0f;
                }
            }
        }
        else
        {
            playing = false;
        }

        for (var i = oneShots.Count - 1; i >= 0; i--)
        {
            var (clip, time) = oneShots[i];
            time += dt;
            if (time >= clip.Length)
            {
                oneShots.RemoveAt(i);
            }
            else
            {
                oneShots[i] = (clip, time);
            }
        }

        UpdateStepping();
    }
}

/// <summary>Where sound is heard from; one per scene. Headless it only holds the master volume.</summary>
public sealed class AudioListener : Behaviour
{
    private float volume = 1f;

    /// <summary>Master volume, 0 to 1.</summary>
    public float Volume
    {
        get => volume;
        set => volume = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>All audio output of the host is paused (<see cref="EngineHost.AudioPaused"/>).</summary>
    public bool Paused
    {
        get => Node.Host.AudioPaused;
        set => Node.Host.AudioPaused = value;
    }
}
