namespace Engine;

/// <summary>Plays a video clip into a texture. Headless the frames are empty textures of the clip's size.</summary>
/// <remarks>
/// Time advances in phase 4 by real frame time times <see cref="PlaybackSpeed"/>. After each step the frame for the
/// time reached becomes <see cref="Texture"/> and <see cref="FrameReady"/> is raised once with its index (frames a
/// long step skips are not reported one by one). Reaching the end shows the last frame and raises
/// <see cref="LoopPointReached"/>; a looping player then goes on from the start, another stops and keeps its last
/// frame. <see cref="Texture"/> is null until the first frame. Main thread only.
/// </remarks>
public sealed class VideoPlayer : Behaviour
{
    private Action<float, float>? stepper;

    public VideoClip? Clip { get; set; }

    public bool IsLooping { get; set; }

    /// <summary>Starts playing when first shown.</summary>
    public bool PlayOnShown { get; set; }

    public float PlaybackSpeed { get; set; } = 1f;

    public bool IsPlaying { get; private set; }

    public bool IsPaused { get; private set; }

    /// <summary>Seconds into the clip.</summary>
    public double Time { get; private set; }

    /// <summary>The index of the frame shown; -1 before the first.</summary>
    public long Frame { get; private set; } = -1;

    /// <summary>The current frame's picture; null until the first frame is ready.</summary>
    public Texture? Texture { get; private set; }

    /// <summary>Raised with the player and the frame index when a new frame is ready.</summary>
    public event Action<VideoPlayer, long>? FrameReady;

    /// <summary>Raised when the end of the clip is reached (each time round when looping).</summary>
    public event Action<VideoPlayer>? LoopPointReached;

    public void Play()
    {
        if (Clip == null)
        {
            return;
        }

        if (!IsPaused)
        {
            Time = 0;
        }

        IsPaused = false;
        IsPlaying = true;
        if (stepper == null)
        {
            stepper = (_, real) => Advance(real);
            Node.Host.AddStepper(stepper);
        }
    }

    public void Pause()
    {
        if (IsPlaying)
        {
            IsPaused = true;
        }
    }

    /// <summary>Stops and drops the picture: the next play starts from the beginning.</summary>
    public void Stop()
    {
        IsPlaying = false;
        IsPaused = false;
        Time = 0;
        Frame = -1;
        Texture = null;
        Detach();
    }

    protected internal override void OnShown()
    {
        if (PlayOnShown && !IsPlaying)
        {
            Play();
        }
    }

    protected internal override void OnHidden() => Stop();

    private void Detach()
    {
        if (stepper != null && IsAttached)
        {
            Node.Host.RemoveStepper(stepper);
        }

        stepper = null;
    }

    private void Advance(float dt)
    {
        if (!IsAlive || Clip == null)
        {
            IsPlaying = false;
            Detach();
            return;
        }

        if (IsPaused || !IsPlaying)
        {
            return;
        }

        Time += dt * PlaybackSpeed;
        if (Time < Clip.Length)
        {
            Show(Clip, Time);
            return;
        }

        Show(Clip, Clip.Length);
        if (IsLooping && Clip.Length > 0)
        {
            Time %= Clip.Length;
            LoopPointReached?.Invoke(this);
            Show(Clip, Time);
            return;
        }

        IsPlaying = false;
        Detach();
        LoopPointReached?.Invoke(this);
    }

    /// <summary>Makes the frame for a time current, reporting it when it changed.</summary>
    private void Show(VideoClip clip, double time)
    {
        var frame = Math.Min((long)(time * clip.FrameRate), Math.Max(0, clip.FrameCount - 1));
        if (frame == Frame)
        {
            return;
        }

        Frame = frame;
        Texture = new Texture($"{clip.Name}#{frame}", clip.Width, clip.Height);
        FrameReady?.Invoke(this, frame);
    }
}
