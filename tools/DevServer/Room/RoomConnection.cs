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
/// holds its lock; a client that stops reading fills its queue and is disconnected rather than slowing the others.
/// <see cref="Member"/> is read and written under the relay's lock only.
/// </remarks>
internal sealed class RoomConnection
{
    private const int ReadSize = 81_920;
    private const int MaxQueued = 8_192;

    private readonly TcpClient client;
    private readonly CancellationTokenSource closing;
    private readonly Channel<byte[]> outgoing = Channel.CreateBounded<byte[]>(
        new BoundedChannelOptions(MaxQueued) { SingleReader = true, FullMode = BoundedChannelFullMode.Wait });

    public RoomConnection(long id, TcpClient client, CancellationToken serverStopping)
    {
        Id = id;
        this.client = client;
        Remote = (IPEndPoint)client.Client.RemoteEndPoint!;
        closing = CancellationTokenSource.CreateLinkedTokenSource(serverStopping);
    }

    public long Id { get; }

    public IPEndPoint Remote { get; }

    /// <summary>The room member this connection has joined as; null before a join and after leaving. Relay lock.</summary>
    public RoomMember? Member { get; set; }

    /// <summary>Queues one frame. A full queue closes the connection.</summary>
    public void Send(byte[] frame)
    {
        if (!outgoing.Writer.TryWrite(frame))
        {
            Close();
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
            }
        }
        catch (Exception e) when (e is OperationCanceledException or IOException or SocketException or ObjectDisposedException)
        {
            Close();
        }
    }
}
