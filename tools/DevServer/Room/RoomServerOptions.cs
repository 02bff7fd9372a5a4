namespace DevServer.Room;

/// <summary>How a <see cref="RoomServer"/> starts and paces its rooms.</summary>
/// <remarks>
/// Every duration that drives a room (countdown, fill wait, abandon time) is counted in relay steps of
/// <see cref="FrameLength"/>, so a test that steps the relay by hand sees the same behaviour as the timer thread.
/// </remarks>
public sealed class RoomServerOptions
{
    /// <summary>The loopback port of both the TCP listener and the UDP socket (clients send datagrams to the port
    /// they connected to); 0 takes a free one.</summary>
    public int Port { get; init; }

    /// <summary>What the room addresses carry as <c>room_server_id</c>.</summary>
    public int ServerId { get; init; } = 1;

    /// <summary>True: no timer thread; frames are formed only by <see cref="RoomServer.Tick"/>. For tests.</summary>
    public bool ManualClock { get; init; }

    /// <summary>One relay step: the logic frame length of the clients.</summary>
    public TimeSpan FrameLength { get; init; } = TimeSpan.FromMilliseconds(30);

    /// <summary>Time between the start announcement and the start; the clients show a 6-second countdown.</summary>
    public TimeSpan StartCountdown { get; init; } = TimeSpan.FromSeconds(6);

    /// <summary>A matchmaking room that is not full starts this long after its second member joined.</summary>
    public TimeSpan SystemRoomFillWait { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>A room nobody is connected to (a match whose players all dropped, a created room never joined) is
    /// closed after this long.</summary>
    public TimeSpan AbandonTimeout { get; init; } = TimeSpan.FromSeconds(60);

    /// <summary>Once every player still in a match has reported his result, the players leave by themselves from
    /// their result screens; whoever is still in the room this long after the last report is sent the game-end
    /// notice, and the room closes. Zero sends the notice on the last report.</summary>
    public TimeSpan ResultLinger { get; init; } = TimeSpan.FromSeconds(60);

    /// <summary>Every this many frames the players are asked for a state report, which the relay compares across
    /// players to spot a split simulation; 0 never asks.</summary>
    public int SnapshotInterval { get; init; }

    /// <summary>How often the room server pings every joined connection (703) to measure its way back; the answer (704)
    /// echoes the stamp. Zero or less never pings.</summary>
    public TimeSpan ServerPingInterval { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>A connection that sends nothing for this long is closed (clients send a heart beat every ten
    /// seconds after their join).</summary>
    public TimeSpan IdleTimeout { get; init; } = TimeSpan.FromSeconds(60);

    /// <summary>A connection without a member this long (from its opening until its join, or after its member left
    /// it) is closed, whatever it sends meanwhile: clients join as soon as they are connected.</summary>
    public TimeSpan JoinTimeout { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>The most bytes queued for one connection and not yet written to it; a client that leaves more than
    /// this unread is disconnected. A rejoin's catch-up is queued at once, so this leaves room for a long match.</summary>
    public long SendQueueBytes { get; init; } = 16 * 1024 * 1024;

    /// <summary>The seed every new room is given (its <c>random_code</c>), so that each match builds the same dungeon;
    /// null (the default) draws a new one for each room. From 1 to 999999, the range the drawn seeds take.</summary>
    public uint? RoomSeed { get; init; }

    /// <summary>Wall clock of the rooms' start stamps.</summary>
    public TimeProvider Time { get; init; } = TimeProvider.System;

    /// <summary>Where the log lines go; null is standard error. Room keys never reach it.</summary>
    public TextWriter? Log { get; init; }
}
