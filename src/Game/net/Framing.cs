using System.Buffers.Binary;

namespace Game.Net;

/// <summary>Role of a TCP connection.</summary>
public enum SocketType
{
    Single = 1,
    Mult = 2,
}

/// <summary>State of a TCP connection; one client object goes through them once.</summary>
public enum SocketStatus
{
    None = 0,
    Connecting = 1,
    Connected = 2,
    Close = 3,
}

/// <summary>One received frame (the envelope's bytes, without the length field) and the channel it came on.</summary>
/// <remarks>
/// The payload of <c>RecieveMessage</c> for the room server's connection and datagrams: the dispatcher accepts each
/// message id only on the channels that may carry it. A game-server frame travels as its plain bytes, since that
/// channel may carry every id; it needs no wrapper, which keeps the busiest path to one copy of the bytes.
/// </remarks>
public sealed record ReceivedFrame(NetChannel Channel, byte[] Bytes);

/// <summary>The frame of every packet: a two-byte big-endian length, then that many packet bytes.</summary>
public static class Frame
{
    /// <summary>The largest packet a frame can carry: the length field is 16 bits.</summary>
    public const int MaxPacket = ushort.MaxValue;

    public const int HeaderSize = 2;

    /// <summary>A fresh buffer holding the frame of the packet, or null when the packet is too long to frame.</summary>
    /// <remarks>
    /// A longer packet cannot be described by the length field; cutting its length to 16 bits would put the peer's
    /// reader out of step for the rest of the stream, so it is refused instead.
    /// </remarks>
    public static byte[]? Build(ReadOnlySpan<byte> packet)
    {
        if (packet.Length > MaxPacket)
        {
            return null;
        }

        var frame = new byte[HeaderSize + packet.Length];
        BinaryPrimitives.WriteUInt16BigEndian(frame, (ushort)packet.Length);
        packet.CopyTo(frame.AsSpan(HeaderSize));
        return frame;
    }

    /// <summary>
    /// Whether the bytes are a well-formed packet envelope: a sequence of protobuf fields that ends exactly at the
    /// end, with the message id as a varint (field 1) and the body as a length-delimited field (field 2).
    /// </summary>
    /// <remarks>
    /// Checked on the socket threads without allocating. Unknown field numbers are accepted (a newer server may add
    /// some), groups are not: no schema of ours has them.
    /// </remarks>
    public static bool IsEnvelope(ReadOnlySpan<byte> packet) => TryReadEnvelope(packet, out _, out _, out _);

    /// <summary>Reads a well-formed envelope (see <see cref="IsEnvelope"/>) as the protobuf reader would: the last
    /// id and the last body win, an absent id is 0 and an absent body is empty.</summary>
    /// <param name="bodyStart">Where the body's bytes start within the packet.</param>
    /// <param name="bodyLength">How many bytes the body has.</param>
    public static bool TryReadEnvelope(ReadOnlySpan<byte> packet, out VlPb.MsgHead id, out int bodyStart, out int bodyLength)
    {
        id = 0;
        bodyStart = 0;
        bodyLength = 0;
        var pos = 0;
        while (pos < packet.Length)
        {
            if (!TryReadVarint(packet, ref pos, out var tag))
            {
                return false;
            }

            var field = tag >> 3;
            var wire = (int)(tag & 7);
            if (field == 0 || field > 536_870_911)
            {
                return false;
            }

            if ((field == 1 && wire != 0) || (field == 2 && wire != 2))
            {
                return false;
            }

            switch (wire)
            {
                case 0:
                    if (!TryReadVarint(packet, ref pos, out var number))
                    {
                        return false;
                    }

                    if (field == 1)
                    {
                        // An enum is read as a 32-bit number: the upper bits of a longer varint are dropped.
                        id = (VlPb.MsgHead)unchecked((int)number);
                    }

                    break;
                case 1:
                    pos += 8;
                    break;
                case 2:
                    if (!TryReadVarint(packet, ref pos, out var length) || length > (ulong)(packet.Length - pos))
                    {
                        return false;
                    }

                    if (field == 2)
                    {
                        bodyStart = pos;
                        bodyLength = (int)length;
                    }

                    pos += (int)length;
                    break;
                case 5:
                    pos += 4;
                    break;
                default:
                    return false;
            }

            if (pos > packet.Length)
            {
                return false;
            }
        }

        return true;
    }

    private static bool TryReadVarint(ReadOnlySpan<byte> data, ref int pos, out ulong value)
    {
        value = 0;
        for (var shift = 0; shift < 70; shift += 7)
        {
            if (pos >= data.Length)
            {
                return false;
            }

            var b = data[pos++];
            value |= (ulong)(b & 0x7F) << Math.Min(shift, 63);
            if (b < 0x80)
            {
                return shift < 63 || b <= 1;
            }
        }

        return false;
    }
}

/// <summary>Takes one cut frame's packet bytes, valid only during the call; false stops the cutting there.</summary>
public delegate bool FrameSink(ReadOnlySpan<byte> packet);

/// <summary>Cuts a byte stream into frames: the reassembly buffer of one TCP connection.</summary>
/// <remarks>
/// One thread at a time: the connection's read loop, which starts the next read only after the bytes of the last
/// one were cut. Only the unconsumed tail is kept between reads; a read that holds whole frames is cut in place.
/// A frame whose length field is 0 is valid; because a frame is only cut while more than its two length bytes are
/// buffered, an empty frame that ends a read waits for the next byte (kept: the peers expect nothing else).
/// </remarks>
public sealed class FrameCutter
{
    private byte[] tail = new byte[256];
    private int tailCount;

    /// <summary>Bytes received and not yet cut into frames.</summary>
    public long RemainingBytes => tailCount;

    /// <summary>Appends received bytes and hands every complete frame's packet bytes, in stream order, to the sink.</summary>
    /// <returns>The number of frames cut.</returns>
    public int Append(ReadOnlySpan<byte> received, Action<byte[]> sink) => Append(received, packet =>
    {
        sink(packet.ToArray());
        return true;
    });

    /// <summary>Appends received bytes and hands every complete frame's packet, in stream order, to the sink, which
    /// copies what it keeps; cutting stops at the first frame the sink refuses.</summary>
    /// <returns>The number of frames the sink took.</returns>
    public int Append(ReadOnlySpan<byte> received, FrameSink sink)
    {
        if (tailCount == 0)
        {
            // Fast path: cut straight from the read and keep only what is left over.
            var used = Cut(received, sink, out var frames);
            Keep(received[used..]);
            return frames;
        }

        Keep(received);
        var consumed = Cut(tail.AsSpan(0, tailCount), sink, out var cut);
        var left = tailCount - consumed;
        if (consumed > 0 && left > 0)
        {
            Buffer.BlockCopy(tail, consumed, tail, 0, left);
        }

        tailCount = left;
        return cut;
    }

    /// <summary>Forgets the buffered tail.</summary>
    public void Clear() => tailCount = 0;

    private static int Cut(ReadOnlySpan<byte> data, FrameSink sink, out int frames)
    {
        frames = 0;
        var pos = 0;
        while (data.Length - pos > Frame.HeaderSize)
        {
            int length = BinaryPrimitives.ReadUInt16BigEndian(data[pos..]);
            if (data.Length - pos - Frame.HeaderSize < length)
            {
                break;
            }

            if (!sink(data.Slice(pos + Frame.HeaderSize, length)))
            {
                break;
            }

            pos += Frame.HeaderSize + length;
            frames++;
        }

        return pos;
    }

    private void Keep(ReadOnlySpan<byte> bytes)
    {
        if (bytes.IsEmpty)
        {
            return;
        }

        var need = tailCount + bytes.Length;
        if (need > tail.Length)
        {
            Array.Resize(ref tail, Math.Max(need, tail.Length * 2));
        }

        bytes.CopyTo(tail.AsSpan(tailCount));
        tailCount = need;
    }
}
