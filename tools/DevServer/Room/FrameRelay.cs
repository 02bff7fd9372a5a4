using System.Net;
using Google.Protobuf;
using VlPb;
using static DevServer.Room.RelayLog;

namespace DevServer.Room;

/// <summary>A match's frames: one formed per relay step of the commands taken, stored encoded as sent and sent to the
/// online members (by datagram once a member's datagram socket is bound); re-requests and catch-ups answered from the
/// stored frames; the members' state reports collected at the frames asked for.</summary>
/// <remarks>Touched only under the relay's lock; a re-request answer is handed back to be sent after it.</remarks>
internal sealed class FrameRelay(RoomServerOptions options, RelayLog log, RelayLimits limits, Action<IPEndPoint, byte[]> sendDatagram)
{
    /// <summary>State reports are asked for this many frames ahead, so the request reaches every client before it
    /// runs that frame (it cannot run a frame the relay has not formed yet).</summary>
    private const uint SnapshotLead = 10;

    // Test hook: frames not sent to one member, each once, as if lost on the way.
    private readonly HashSet<(uint User, uint Frame)> withheld = [];

    /// <summary>The next time the frame is formed it is not sent to the user.</summary>
    public void Withhold(uint userId, uint frame) => withheld.Add((userId, frame));

    /// <summary>Forms the room's next frame of the commands taken since the last, stores it and sends it to every
    /// online member; every so many frames asks the members for their state.</summary>
    public void Form(RelayRoom room)
    {
        var frame = new LockStepInfo { Number = (uint)room.Frames.Count + 1 };
        var size = 0;
        // The members' shares fit one frame; should the relay's own commands overflow it, they wait for the next.
        while (room.Pending.TryPeek(out var command))
        {
            var commandSize = RoomWire.EntrySize(command);
            if (frame.Info.Count > 0 && size + commandSize > RoomWire.FrameListBudget - 16)
            {
                break;
            }

            frame.Info.Add(room.Pending.Dequeue());
            size += commandSize;
        }

        var stored = RoomWire.ListEntry(frame);
        room.Frames.Add(stored);
        var bytes = RoomWire.Frame(MsgHead.MsgIdS2CSendLockstep, UnsafeByteOperations.UnsafeWrap(stored));
        foreach (var member in room.Online)
        {
            if (withheld.Count > 0 && withheld.Remove((member.UserId, frame.Number)))
            {
                log.Line($"room {Text(room.Id)}: frame {Text(frame.Number)} withheld from user {Text(member.UserId)}");
                continue;
            }

            // Until the client's datagram socket has introduced itself, its frames go on its room connection.
            if (member.Datagrams != null)
            {
                sendDatagram(member.Datagrams, bytes);
            }
            else
            {
                member.Connection!.Send(bytes);
            }
        }

        foreach (var member in room.Members)
        {
            limits.EndFrame(member, frame.Number);
        }

        // A client keeps one asked frame only, so a new request waits until the last one is well behind.
        if (options.SnapshotInterval > 0 && frame.Number % (uint)options.SnapshotInterval == 0
            && (room.SnapshotFrame == 0 || frame.Number >= room.SnapshotFrame + SnapshotLead))
        {
            room.SnapshotFrame = frame.Number + SnapshotLead;
            room.SnapshotReports.Clear();
            room.Broadcast(RoomWire.Frame(MsgHead.MsgIdS2CGetFrameinfo, new ServerRequireFrameInfo { FrameNumber = room.SnapshotFrame }));
        }
    }

    /// <returns>The answer, to send once the lock is released; null for a frame not formed yet. The share of
    /// re-requests is taken before the lock (<see cref="RoomRelay.OnPacket"/>).</returns>
    public Action? Resend(RoomMember member, uint number)
    {
        var room = member.Room;
        var first = Math.Max(1u, number);
        if (room.Phase != RoomPhase.Running || first > room.Frames.Count)
        {
            log.Ignore(member.Connection, $"user {Text(member.UserId)} asked for frame {Text(number)}, which room {Text(room.Id)} has not formed; it comes when formed");
            return null;
        }

        // Only the references to the stored frames are taken under the lock.
        var connection = member.Connection!;
        var frames = StoredFrom(room, first);
        return () => SendFrames(connection, MsgHead.MsgIdS2CResponeseLockstep, frames);
    }

    /// <summary>The stored frames from <paramref name="first"/> (1 or more) to the newest.</summary>
    public static List<byte[]> StoredFrom(RelayRoom room, uint first)
    {
        var start = (int)Math.Min(first - 1, (uint)room.Frames.Count);
        return room.Frames.GetRange(start, room.Frames.Count - start);
    }

    /// <summary>Stored frames in as few list messages as fit the framing; nothing for none.</summary>
    public static void SendFrames(RoomConnection connection, MsgHead id, List<byte[]> frames) =>
        SendFrames(connection.Send, id, frames);

    /// <summary>Stored frames in as few list messages as fit the framing, each message handed to <paramref name="send"/>;
    /// every frame goes in exactly one message, in order.</summary>
    public static void SendFrames(Action<byte[]> send, MsgHead id, List<byte[]> frames)
    {
        if (frames.Count == 0)
        {
            return;
        }

        var start = 0;
        var size = 0;
        for (var i = 0; i < frames.Count; i++)
        {
            if (i > start && size + frames[i].Length > RoomWire.FrameListBudget)
            {
                send(RoomWire.Frame(id, RoomWire.ListBody(frames, start, i - start)));
                start = i;
                size = 0;
            }

            size += frames[i].Length;
        }

        send(RoomWire.Frame(id, RoomWire.ListBody(frames, start, frames.Count - start)));
    }

    /// <summary>A member's state at the frame asked for; the room notes a frame where the players' states differ.</summary>
    public void StateReport(RoomMember member, ClientFrameInfo report)
    {
        var room = member.Room;
        if (room.Phase != RoomPhase.Running || room.SnapshotFrame == 0 || report.FrameNumber != room.SnapshotFrame)
        {
            log.Ignore(member.Connection, $"user {Text(member.UserId)} reported frame {Text(report.FrameNumber)}, which was not asked for; ignored");
            return;
        }

        var users = new ClientFrameInfo { Users = { report.Users } }.ToByteString();
        var differs = room.SnapshotReports.Values.Any(other => other != users);
        if (room.SnapshotReports.TryAdd(member.UserId, users))
        {
            log.Line($"room {Text(room.Id)}: user {Text(member.UserId)} reported the state at frame {Text(report.FrameNumber)} ({Text(report.Users.Count)} players)");
        }

        room.SnapshotReports[member.UserId] = users;
        if (differs && !room.SplitFrames.Contains(report.FrameNumber))
        {
            room.SplitFrames.Add(report.FrameNumber);
            log.Line($"room {Text(room.Id)}: the players' states differ at frame {Text(report.FrameNumber)}");
        }
    }
}
