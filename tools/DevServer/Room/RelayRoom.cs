using System.Net;
using Google.Protobuf;
using VlPb;

namespace DevServer.Room;

/// <summary>One room of the relay: its record, admissions, members and, once started, the match's frames.</summary>
/// <remarks>Touched only under the relay's lock.</remarks>
internal sealed class RelayRoom
{
    /// <summary>Room kept in each frame for the commands the relay itself gives (leaves, lost and regained
    /// connections), so that the members' shares never push them out.</summary>
    private const int ServerCommandReserve = 1_000;

    public RelayRoom(RoomInfo info, RoomAddr addr, int capacity)
    {
        Info = info;
        Addr = addr;
        Capacity = capacity;
        CommandShare = (RoomWire.FrameListBudget - 16 - ServerCommandReserve) / capacity;
    }

    /// <summary>The record the members hold: present members in join order, host, seed.</summary>
    public RoomInfo Info { get; }

    public RoomAddr Addr { get; }

    public int Capacity { get; }

    /// <summary>The most command bytes one member may put into one frame: the shares of a full room fit one frame
    /// datagram, so nobody's commands wait behind another's.</summary>
    public int CommandShare { get; }

    public uint Id => Info.RoomId;

    public RoomPhase Phase { get; set; }

    /// <summary>Users allowed to join while the room waits, with the team each is to play in (0: none given).</summary>
    public Dictionary<uint, uint> Admitted { get; } = [];

    /// <summary>Users whose own session asked for a join the game server admitted and who have not joined since:
    /// each may join once (a join names its user but proves nothing).</summary>
    public HashSet<uint> Tickets { get; } = [];

    /// <summary>Present members in join order; during a match the players who have not left, online or not.</summary>
    public List<RoomMember> Members { get; } = [];

    /// <summary>Relay steps left of the countdown, or counted toward the fill wait or the abandon time.</summary>
    public int Countdown { get; set; }

    public int FillWait { get; set; }

    public int Abandoned { get; set; }

    /// <summary>Every frame of the match as it stands encoded in a frame list (<see cref="RoomWire.ListEntry"/>), so
    /// that a catch-up or a re-request copies bytes instead of encoding the history again; frame n is at index n - 1.</summary>
    public List<byte[]> Frames { get; } = [];

    /// <summary>Commands taken since the last frame, in arrival order, already stamped with their sender.</summary>
    public Queue<LockInfo> Pending { get; } = new();

    public HashSet<uint> Reported { get; } = [];

    /// <summary>Relay steps since everyone left in the match reported a result; null while someone has not.</summary>
    public int? SinceLastReport { get; set; }

    /// <summary>The frame whose state reports are being collected (0: none), and the reports by player.</summary>
    public uint SnapshotFrame { get; set; }

    public Dictionary<uint, ByteString> SnapshotReports { get; } = [];

    public List<uint> SplitFrames { get; } = [];

    public RoomMember? Find(uint userId) => Members.Find(m => m.UserId == userId);

    public IEnumerable<RoomMember> Online => Members.Where(m => m.Connection != null);

    /// <summary>Sends one packet on the room connection of every online member, but <paramref name="except"/>.</summary>
    public void Broadcast(byte[] frame, RoomMember? except = null)
    {
        foreach (var member in Online)
        {
            if (member != except)
            {
                member.Connection!.Send(frame);
            }
        }
    }

    public RoomView View() => new(
        Info.Clone(),
        Addr.Clone(),
        Phase,
        (uint)Frames.Count,
        [.. Admitted.Keys.Order()],
        [.. Online.Select(m => m.UserId)],
        [.. Reported.Order()],
        [.. SplitFrames],
        [.. Pending.Select(c => c.Clone())]);
}

/// <summary>A user in a room: his connection, the datagram key issued at his join and the endpoint bound to it, and
/// his use of his share of each frame.</summary>
/// <remarks>Touched only under the relay's lock.</remarks>
internal sealed class RoomMember(uint userId, RelayRoom room, long logInterval)
{
    public uint UserId { get; } = userId;

    public RelayRoom Room { get; } = room;

    /// <summary>Null while a match player is offline.</summary>
    public RoomConnection? Connection { get; set; }

    /// <summary>The key of the last join answer; a secret, never logged.</summary>
    public string? Key { get; set; }

    /// <summary>The UDP endpoint learned from the first datagram carrying <see cref="Key"/>.</summary>
    public IPEndPoint? Datagrams { get; set; }

    /// <summary>Commands and their encoded bytes taken into the frame being formed.</summary>
    public int FrameCommands { get; set; }

    public int FrameBytes { get; set; }

    /// <summary>The relay second whose command bytes <see cref="SecondBytes"/> counts.</summary>
    public long Second { get; set; } = -1;

    public int SecondBytes { get; set; }

    /// <summary>Commands dropped beyond his share, logged as counts.</summary>
    public LogThrottle DroppedCommands { get; } = new(logInterval);

    /// <summary>Commands refused outright (a kind only the relay gives, or oversized), logged as counts.</summary>
    public LogThrottle RefusedCommands { get; } = new(logInterval);
}
