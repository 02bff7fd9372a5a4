using System.Buffers.Binary;
using Google.Protobuf;
using VlPb;

namespace DevServer.Room;

/// <summary>The room server's framing: a two-byte big-endian length, then one serialised packet envelope.</summary>
/// <remarks>The same frame travels on TCP (frames back to back) and in UDP (one frame per datagram).</remarks>
public static class RoomWire
{
    /// <summary>The most packet bytes the length prefix can describe.</summary>
    public const int MaxPacket = ushort.MaxValue;

    /// <summary>Budget of one frame-list body, kept well under what one datagram can carry (65,507 bytes).</summary>
    public const int FrameListBudget = 60_000;

    /// <summary>One frame ready to write: length prefix and packet.</summary>
    public static byte[] Frame(MsgHead id, IMessage body) => Frame(id, body.ToByteString());

    /// <summary>One frame ready to write, of a body already encoded.</summary>
    public static byte[] Frame(MsgHead id, ByteString body)
    {
        var packet = new Packet { MsgType = id, Body = body };
        var size = packet.CalculateSize();
        if (size > MaxPacket)
        {
            throw new ArgumentException($"A packet of {size} bytes does not fit the 16-bit length of the framing.", nameof(body));
        }

        var frame = new byte[2 + size];
        BinaryPrimitives.WriteUInt16BigEndian(frame, (ushort)size);
        packet.WriteTo(frame.AsSpan(2));
        return frame;
    }

    /// <summary>Reads the one frame of a datagram; bytes after the frame are ignored.</summary>
    /// <returns>False for a datagram shorter than the length prefix, one that ends before the packet does, or a
    /// packet that does not parse.</returns>
    public static bool TryReadDatagram(ReadOnlySpan<byte> datagram, out Packet packet)
    {
        packet = null!;
        if (datagram.Length < 2)
        {
            return false;
        }

        int length = BinaryPrimitives.ReadUInt16BigEndian(datagram);
        if (datagram.Length - 2 < length)
        {
            return false;
        }

        return TryParse(Packet.Parser, datagram.Slice(2, length), out packet);
    }

    /// <summary>Parses a message, reporting a malformed one instead of throwing.</summary>
    public static bool TryParse<T>(MessageParser<T> parser, ReadOnlySpan<byte> bytes, out T message)
        where T : IMessage<T>
    {
        try
        {
            message = parser.ParseFrom(bytes);
            return true;
        }
        catch (InvalidProtocolBufferException)
        {
            message = default!;
            return false;
        }
    }

    /// <summary>One entry of the repeated message field 1 of a list message, encoded as it stands in the list: the
    /// body of a list message is its entries back to back.</summary>
    public static byte[] ListEntry(IMessage entry)
    {
        var bytes = new byte[EntrySize(entry)];
        var output = new CodedOutputStream(bytes);
        output.WriteTag(1, WireFormat.WireType.LengthDelimited);
        output.WriteMessage(entry);
        output.CheckNoSpaceLeft();
        return bytes;
    }

    /// <summary>A list message's body made of encoded entries (<see cref="ListEntry"/>).</summary>
    public static ByteString ListBody(IReadOnlyList<byte[]> entries, int start, int count)
    {
        var size = 0;
        for (var i = start; i < start + count; i++)
        {
            size += entries[i].Length;
        }

        var body = new byte[size];
        var at = 0;
        for (var i = start; i < start + count; i++)
        {
            entries[i].CopyTo(body, at);
            at += entries[i].Length;
        }

        return UnsafeByteOperations.UnsafeWrap(body);
    }

    /// <summary>The encoded size one entry adds to a repeated message field.</summary>
    public static int EntrySize(IMessage entry)
    {
        var size = entry.CalculateSize();
        return 1 + CodedOutputStream.ComputeLengthSize(size) + size;
    }
}
