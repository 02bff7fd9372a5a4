using System.Net;
using VlPb;
using static DevServer.Room.RelayLog;

namespace DevServer.Room;

/// <summary>The room port's datagrams: a member's datagram socket introduces itself with the key of his join, and his
/// commands may come this way; every datagram is counted as accepted, ignored or dropped.</summary>
/// <remarks>Datagrams arrive on the socket's thread; what touches rooms and members takes the relay's lock
/// (<paramref name="gate"/>); <paramref name="keyed"/> finds the member a key was issued to, under it.</remarks>
internal sealed class DatagramDoor(object gate, Func<string, RoomMember?> keyed, RelayLimits limits, RelayLog log)
{
    private long accepted;
    private long ignored;
    private long dropped;

    public RoomCounters Counters => new(Interlocked.Read(ref accepted), Interlocked.Read(ref ignored), Interlocked.Read(ref dropped));

    /// <summary>One datagram on the room port. Only a member's own endpoint, with the key of his join, is heard.</summary>
    public void OnDatagram(IPEndPoint from, ReadOnlySpan<byte> datagram)
    {
        if (!RoomWire.TryReadDatagram(datagram, out var packet))
        {
            Interlocked.Increment(ref dropped);
            return;
        }

        switch (packet.MsgType)
        {
            case MsgHead.MsgIsC2SUdpProbe when RoomWire.TryParse(UdpProbe.Parser, packet.Body.Span, out var probe):
                lock (gate)
                {
                    var member = keyed(probe.Key);
                    Count(member != null && member.UserId == probe.Uid && Bind(member, from));
                }

                return;
            case MsgHead.MsgIdC2SSendLockstep when RoomWire.TryParse(SendLockStepInfo.Parser, packet.Body.Span, out var send):
                lock (gate)
                {
                    var member = keyed(send.Key);
                    var heard = member != null && Bind(member, from);
                    if (heard)
                    {
                        limits.Take(member!, send.Info);
                    }

                    // Counted after the command is queued: whoever sees the count can form the frame that holds it.
                    Count(heard);
                }

                return;
            case MsgHead.MsgIsC2SUdpProbe or MsgHead.MsgIdC2SSendLockstep:
                Interlocked.Increment(ref dropped);
                return;
            default:
                Interlocked.Increment(ref ignored);
                return;
        }
    }

    private void Count(bool heard)
    {
        if (heard)
        {
            Interlocked.Increment(ref accepted);
        }
        else
        {
            Interlocked.Increment(ref ignored);
        }
    }

    /// <summary>The first datagram with a member's key binds its endpoint, if it comes from the host of his room
    /// connection; after that only that endpoint is heard for the key.</summary>
    private bool Bind(RoomMember member, IPEndPoint from)
    {
        if (member.Datagrams != null)
        {
            return member.Datagrams.Equals(from);
        }

        if (member.Connection == null || !member.Connection.Remote.Address.Equals(from.Address))
        {
            return false;
        }

        member.Datagrams = from;
        log.Line($"user {Text(member.UserId)}: datagrams bound to {from}");
        return true;
    }
}
