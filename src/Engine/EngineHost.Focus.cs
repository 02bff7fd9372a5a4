namespace Engine;

/// <summary>The application's place on the device: in the foreground, or sent to the background and back.</summary>
/// <remarks>Headless nothing sends the application away by itself: tests call <see cref="SetInBackground"/>, and an
/// input script's "app background" / "app foreground" steps call it in phase 1 of their frame. Main thread only
/// (other threads go through <see cref="Post"/>). Neither the frames nor the clocks stop: what pauses in the
/// background is up to the behaviours that hear the change.</remarks>
public sealed partial class EngineHost
{
    /// <summary>The application is in the background.</summary>
    public bool InBackground { get; private set; }

    /// <summary>All audio output is held: sources keep their state but their time does not advance.</summary>
    public bool AudioPaused { get; set; }

    /// <summary>Moves the application to the background or back. A change calls <see cref="Behaviour.OnApplicationPause"/>
    /// of every live behaviour that has been created, by execution order and creation order; setting the state it
    /// already has does nothing.</summary>
    public void SetInBackground(bool background)
    {
        AssertMainThread();
        if (InBackground == background)
        {
            return;
        }

        InBackground = background;
        foreach (var b in behaviours.ToArray())
        {
            if (b.Created && b.IsAlive)
            {
                Guard(b, background ? "application pause" : "application resume", () => b.OnApplicationPause(background));
            }
        }
    }
}
