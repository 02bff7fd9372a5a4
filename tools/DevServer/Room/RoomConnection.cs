using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using System.Threading.Channels;
using VlPb;
using Task = System.Threading.Tasks.Task;

namespace DevServer.Room;

/// <summary>One client's room-server TCP connection: cuts the stream into packets and writes queued frames.</summary>
/// <remarks>
/// One read loop and one write loop per connection. <see cref="Send"/> only queues, so the relay can send while it
/// holds its lock, and from any thread; a client that stops reading fills its queue and is disconnected rather than
/// slowing the others. The queue is bounded in bytes, since one frame list may be a few bytes or 60 KB.
/// <see cref="Member"/>, <see cref="MemberlessSince"/> and <see cref="Ignored"/> are touched under the relay's lock only.
/// </remarks>
internal sealed class RoomConnection
{
    private const int ReadSize = 81_920;

    private readonly TcpClient client;
    private readonly CancellationTokenSource closing;
    private readonly Channel<byte[]> outgoing = Channel.CreateUnbounded<byte[]>(new UnboundedChannelOptions { SingleReader = true });
    private readonly long maxQueuedBytes;
    private long queuedBytes;
    private volatile bool overflowed;
    private long? resendsSince;
    private int resends;
    private long droppedResends;

    /// <param name="maxQueuedBytes">The most bytes queued and not yet written; one more frame closes the connection.</param>
    public RoomConnection(long id, TcpClient client, CancellationToken serverStopping, long maxQueuedBytes)
    {
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(maxQueuedBytes, 0);
        Id = id;
        this.client = client;
        this.maxQueuedBytes = maxQueuedBytes;
        Remote = (IPEndPoint)client.Client.RemoteEndPoint!;
        closing = CancellationTokenSource.CreateLinkedTokenSource(serverStopping);
    }

    public long Id { get; }

    /// <summary>Closed, or closing: nothing more is read or written.</summary>
    public bool IsClosed => closing.IsCancellationRequested;

    /// <summary>Closed because the client left more than the byte bound unread.</summary>
    public bool Overflowed => overflowed;

    /// <summary>The relay step since which the connection has had no member (from its opening until a join, and
    /// again after its member left it). Relay lock.</summary>
    public long MemberlessSince { get; set; }

    /// <summary>Packets the relay ignored on this connection, logged as counts. Relay lock.</summary>
    public LogThrottle? Ignored { get; set; }

    /// <summary>Re-requests dropped beyond the connection's share, logged as counts. Relay lock.</summary>
    public LogThrottle? DroppedResends { get; set; }

    /// <summary>Whether one more re-request fits the share: at most <paramref name="allowed"/> in any window of
    /// <paramref name="window"/> relay steps; one that does not is counted as dropped.</summary>
    /// <remarks>Read loop only, without the relay's lock: a flood of re-requests costs the other rooms nothing.
    /// A member has one connection at a time, and each join needs an admission, so this is the member's share.</remarks>
    public bool TakeResend(long now, long window, int allowed)
    {
        if (resendsSince is not { } since || now - since >= window)
        {
            resendsSince = now;
            resends = 0;
        }

        if (resends >= allowed)
        {
            Interlocked.Increment(ref droppedResends);
            return false;
        }

        resends++;
        return true;
    }

    /// <summary>The re-requests dropped since the last call.</summary>
    public long TakeDroppedResends() => Interlocked.Exchange(ref droppedResends, 0);

    public IPEndPoint Remote { get; }

    /// <summary>The room member this connection has joined as; null before a join and after leaving. Relay lock.</summary>
    public RoomMember? Member { get; set; }

    /// <summary>Queues one frame. A frame that would take the queue past its byte bound closes the connection.</summary>
    public void Send(byte[] frame)
    {
        if (Interlocked.Add(ref queuedBytes, frame.Length) > maxQueuedBytes)
        {
            Interlocked.Add(ref queuedBytes, -frame.Length);
            overflowed = true;
            Close();
            return;
        }

        if (!outgoing.Writer.TryWrite(frame))
        {
            // The connection has ended; nothing will write it.
            Interlocked.Add(ref queuedBytes, -frame.Length);
        }
    }

    public void Close()
    {
        try
        {
            closing.Cancel();
        }
        catch (ObjectDisposedException)
        {
            // Already finished.
        }
    }

    /// <summary>Reads packets until the peer closes, the connection idles out, a read fails or it is closed.</summary>
    public async Task RunAsync(Action<RoomConnection, Packet> onPacket, Action<RoomConnection> onMalformed, TimeSpan idleTimeout)
    {
        client.NoDelay = true;
        var stream = client.GetStream();
        var writer = WriteLoopAsync(stream);
        // Room for one incomplete frame (at most 2 + 65,535 bytes) plus one full read.
        var buffer = new byte[2 + RoomWire.MaxPacket + ReadSize];
        var filled = 0;
        try
        {
            while (!closing.IsCancellationRequested)
            {
                int read;
                using (var idle = CancellationTokenSource.CreateLinkedTokenSource(closing.Token))
                {
                    idle.CancelAfter(idleTimeout);
                    read = await stream.ReadAsync(buffer.AsMemory(filled, ReadSize), idle.Token).ConfigureAwait(false);
                }

                if (read <= 0)
                {
                    break;
                }

                filled += read;
                var start = 0;
                while (filled - start >= 2)
                {
                    int length = BinaryPrimitives.ReadUInt16BigEndian(buffer.AsSpan(start));
                    if (filled - start - 2 < length)
                    {
                        break;
                    }

                    if (RoomWire.TryParse(Packet.Parser, buffer.AsSpan(start + 2, length), out var packet))
                    {
                        onPacket(this, packet);
                    }
                    else
                    {
                        onMalformed(this);
                    }

                    start += 2 + length;
                }

                // Keep only the unfinished tail, at the front.
                Buffer.BlockCopy(buffer, start, buffer, 0, filled - start);
                filled -= start;
            }
        }
        catch (Exception e) when (e is OperationCanceledException or IOException or SocketException or ObjectDisposedException)
        {
            // The peer went away, the connection idled out, or it was closed.
        }
        finally
        {
            Close();
            outgoing.Writer.TryComplete();
            try
            {
                await writer.ConfigureAwait(false);
            }
            finally
            {
                client.Dispose();
                closing.Dispose();
            }
        }
    }

    private async Task WriteLoopAsync(NetworkStream stream)
    {
        try
        {
            await foreach (var frame in outgoing.Reader.ReadAllAsync(closing.Token).ConfigureAwait(false))
            {
                await stream.WriteAsync(frame, closing.Token).ConfigureAwait(false);
                Interlocked.Add(ref queuedBytes, -frame.Length);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or IOException or SocketException or ObjectDisposedException)
        {
            Close();
        }
    }
}
