using Game.Core;
using Game.Net;

namespace Client;

/// <summary>A stepped run's pace in a match: a frame begins once something has arrived from the servers, or at the
/// latest one frame's time (1/60 s) after the last, never sooner than its messages would let a player's client.</summary>
/// <remarks>
/// The room server forms a match frame every 30 ms of its own clock, and the stepped loop would otherwise run as many
/// rendered frames between two of them as the machine can: the engine time of the death screen's countdown (and of
/// every other timer the screens keep) would then pass within one match frame, so the countdown gave up before any
/// input could answer it, and a held key, which moves the hero by a command every rendered frame, sent the room
/// server more commands a frame than a member's share, whose drops took the revive command with them. Held to the
/// arrivals, a match frame takes a rendered frame or two, as at 60 frames a second. Outside a match nothing is
/// waited for here, so a run that sends nothing steps at its own speed. Main thread (the stepping loop).
/// </remarks>
public sealed class MatchPace(TimeSpan bound)
{
    /// <summary>The longest a frame in a match waits for an arrival: one frame of a 60-frames-a-second client.</summary>
    public static readonly TimeSpan FrameTime = TimeSpan.FromSeconds(1.0 / 60);

    public MatchPace()
        : this(FrameTime)
    {
    }

    /// <summary>Waits, in a match, until a message has arrived or the bound has passed; never asks the loop to look
    /// again (the wait is done when it returns).</summary>
    public bool Awaited()
    {
        if (NetProxy.isMultPlayer && !EventSystem.HasQueued)
        {
            EventSystem.WaitQueued(bound);
        }

        return false;
    }
}
