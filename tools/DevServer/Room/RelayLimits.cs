using VlPb;
using static DevServer.Room.RelayLog;

namespace DevServer.Room;

/// <summary>What one member or connection may make the relay do: the commands he puts into each frame and each relay
/// second, their size, his re-requests, the size of his loadout; what goes beyond is dropped or refused and logged as
/// counts at most once per relay second.</summary>
/// <remarks>Touched only under the relay's lock, except <see cref="TakeResend"/>.</remarks>
internal sealed class RelayLimits(RelayLog log, RelayClock clock)
{
    /// <summary>The largest command a client makes (four arguments, each at most ten bytes) is some fifty bytes; a
    /// bigger one carries what no peer reads, into every frame list and the match's history.</summary>
    internal const int MaxCommandBytes = 128;

    /// <summary>Command bytes one member may put into the frames of one relay second: a player holding a stick and a
    /// button from a fast screen sends some six kilobytes. The match's history keeps every frame for catch-ups, so
    /// this, not the per-frame share, is what a flooding member can add to the server's memory each second.</summary>
    internal const int CommandBytesPerSecond = 16 * 1024;

    /// <summary>A player gives a few inputs per frame; beyond this (or beyond his share of the frame's bytes) a
    /// member's commands are dropped, so a match's history grows with its length, not with a flood.</summary>
    internal const int CommandsPerFrame = 32;

    /// <summary>A client asks again for a missing frame every two seconds or so; more on one connection in one relay
    /// second are dropped.</summary>
    internal const int ResendsPerSecond = 4;

    /// <summary>A loadout is a few hundred bytes; this bound keeps a full room's record (six of them) inside one
    /// packet of the join answer and the start announcement.</summary>
    internal const int MaxUserInfoBytes = 8 * 1024;

    /// <summary>A frame is formed: the member's share of the next one starts, and his counts due are written.</summary>
    public void EndFrame(RoomMember member, uint frame)
    {
        member.FrameCommands = 0;
        member.FrameBytes = 0;
        WriteDroppedCommands(member, member.DroppedCommands.Take(clock.Step), frame);
        WriteRefusedCommands(member, member.RefusedCommands.Take(clock.Step), frame);
    }

    /// <summary>The member leaves the room: whatever is left of his counts is written.</summary>
    public void Flush(RoomMember member)
    {
        WriteDroppedCommands(member, member.DroppedCommands.Flush());
        WriteRefusedCommands(member, member.RefusedCommands.Flush());
    }

    /// <summary>Whether a re-request on the connection is within its share of this relay second; taken before the
    /// relay's lock, the dropped ones counted on the connection.</summary>
    public bool TakeResend(RoomConnection connection) => connection.TakeResend(clock.Step, clock.SecondSteps, ResendsPerSecond);

    /// <summary>Takes a member's command into the frame being formed, stamped with its sender, within his shares.</summary>
    public void Take(RoomMember member, LockInfo? command)
    {
        var room = member.Room;
        if (command == null || room.Phase != RoomPhase.Running)
        {
            return;
        }

        // Refused and dropped commands are counted, and written when the frame is formed, at most once a relay second.
        if (command.Type is LockStepType.S2CplayerLeave or LockStepType.S2CplayerOutLine or LockStepType.S2CplayerOnLine or LockStepType.S2CkickPlayer
            || command.CalculateSize() > MaxCommandBytes)
        {
            member.RefusedCommands.Note();
            return;
        }

        var stamped = command.Clone();
        // Whatever the client wrote, a command is the sender's own.
        stamped.Uid = member.UserId;
        var entry = RoomWire.EntrySize(stamped);
        var second = clock.Step / clock.SecondSteps;
        if (member.Second != second)
        {
            member.Second = second;
            member.SecondBytes = 0;
        }

        if (member.FrameCommands >= CommandsPerFrame || member.FrameBytes + entry > room.CommandShare
            || member.SecondBytes + entry > CommandBytesPerSecond)
        {
            member.DroppedCommands.Note();
            return;
        }

        member.FrameCommands++;
        member.FrameBytes += entry;
        member.SecondBytes += entry;
        room.Pending.Enqueue(stamped);
        Queued?.Invoke();
    }

    /// <summary>Raised under the relay's lock whenever a command joins a frame being formed.</summary>
    public Action? Queued { get; set; }

    /// <summary>The counted line of a member's dropped commands, when there is a count to write.</summary>
    private void WriteDroppedCommands(RoomMember member, long commands, uint frame = 0)
    {
        if (commands > 0)
        {
            var upTo = frame > 0 ? ", up to frame " + Text(frame) : "";
            log.Line($"user {Text(member.UserId)}: {Text(commands)} commands beyond his share of a frame dropped{upTo}");
        }
    }

    /// <summary>The counted line of a member's refused commands (kinds only the room server gives, or oversized).</summary>
    private void WriteRefusedCommands(RoomMember member, long commands, uint frame = 0)
    {
        if (commands > 0)
        {
            var upTo = frame > 0 ? ", up to frame " + Text(frame) : "";
            log.Line($"user {Text(member.UserId)}: {Text(commands)} commands refused (a kind only the room server gives, or over {Text(MaxCommandBytes)} bytes){upTo}");
        }
    }

    /// <summary>The counted line of a connection's dropped re-requests: when due, or all that is left.</summary>
    public void WriteDroppedResends(RoomConnection connection, bool flush)
    {
        var dropped = connection.DroppedResends ??= new LogThrottle(clock.SecondSteps);
        dropped.Note(connection.TakeDroppedResends());
        if ((flush ? dropped.Flush() : dropped.Take(clock.Step)) is > 0 and var count)
        {
            var who = connection.Member is { } member ? $" (user {Text(member.UserId)})" : "";
            log.Line($"connection {Text(connection.Id)}{who}: {Text(count)} re-requests beyond its share dropped");
        }
    }
}
