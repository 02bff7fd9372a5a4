using VlPb;

namespace DevServer.Room;

/// <summary>Where a room stands in its life.</summary>
public enum RoomPhase
{
    /// <summary>Members gather; joins are open.</summary>
    Waiting,

    /// <summary>The start was announced; the match starts when the countdown ends. Joins are closed.</summary>
    CountingDown,

    /// <summary>The match runs and frames are relayed; only its own players may (re)join.</summary>
    Running,

    /// <summary>The room is gone.</summary>
    Closed,
}

/// <summary>The room server's answer to the game server: the answer code, the room as it stands and where it lives.</summary>
/// <remarks><see cref="Code"/> goes into the client's answer as its <c>ret_code</c>; on success <see cref="Room"/>
/// and <see cref="Addr"/> are set (copies the caller may keep or change).</remarks>
public sealed record RoomGrant(ErrorCode Code, RoomInfo? Room, RoomAddr? Addr)
{
    public bool Succeeded => Code == ErrorCode.EcSuccess;

    internal static RoomGrant Refused(ErrorCode code) => new(code, null, null);
}

/// <summary>A copy of one room's state, for the game server's room list and for tests.</summary>
/// <param name="Info">The room record as the members hold it (members in the server's order).</param>
/// <param name="Addr">Where the room lives.</param>
/// <param name="Phase">Where the room stands.</param>
/// <param name="NewestFrame">The number of the last frame formed (0 before the first).</param>
/// <param name="Admitted">Users the game server admitted and who may join while the room waits.</param>
/// <param name="Online">Members connected now.</param>
/// <param name="Reported">Players who reported their match result.</param>
/// <param name="SplitFrames">Frames at which the players' state reports differed.</param>
/// <param name="Pending">The commands taken for the next frame, in the order it will hold them.</param>
public sealed record RoomView(
    RoomInfo Info,
    RoomAddr Addr,
    RoomPhase Phase,
    uint NewestFrame,
    IReadOnlyList<uint> Admitted,
    IReadOnlyList<uint> Online,
    IReadOnlyList<uint> Reported,
    IReadOnlyList<uint> SplitFrames,
    IReadOnlyList<LockInfo> Pending);

/// <summary>Datagram counts since the start, for tests and the log.</summary>
/// <param name="Accepted">Datagrams taken from a member's own endpoint with its key (probes and commands).</param>
/// <param name="Ignored">Well-formed datagrams from an unknown endpoint, with an unknown key or of another kind.</param>
/// <param name="Dropped">Datagrams shorter than the length prefix, cut short, or not parsing.</param>
public sealed record RoomCounters(long Accepted, long Ignored, long Dropped);
