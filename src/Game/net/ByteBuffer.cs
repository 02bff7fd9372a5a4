namespace Game.Net;

/// <summary>An in-memory byte stream with either a reader or a writer, chosen when it is made. The transport reads
/// each datagram through one in read mode.</summary>
/// <remarks>One user at a time: the socket's receive loop. Reads past the end return fewer bytes; the 16-bit read is
/// the caller's to guard (it needs two bytes).</remarks>
public sealed class ByteBuffer : IDisposable
{
    private MemoryStream? stream;
    private BinaryReader? reader;
    private BinaryWriter? writer;

    public ByteBuffer(bool read)
    {
        stream = new MemoryStream();
        if (read)
        {
            reader = new BinaryReader(stream);
        }
        else
        {
            writer = new BinaryWriter(stream);
        }
    }

    /// <summary>Bytes after the read position.</summary>
    public long Remaining => stream == null ? 0 : stream.Length - stream.Position;

    /// <summary>Makes the stream's content exactly these bytes and rewinds to the first; the stream's room is reused.</summary>
    public void SetBytes(ReadOnlySpan<byte> bytes)
    {
        var s = Open();
        s.SetLength(0);
        s.Write(bytes);
        s.Position = 0;
    }

    /// <inheritdoc cref="SetBytes(ReadOnlySpan{byte})"/>
    public void SetBytes(byte[] bytes) => SetBytes(bytes.AsSpan());

    /// <summary>The next two bytes as stored, low byte first; the caller converts from network order.</summary>
    public ushort ReadUShort() => Reader().ReadUInt16();

    /// <summary>The next <paramref name="len"/> bytes, or fewer when the stream ends first.</summary>
    public byte[] ReadBytes(int len) => Reader().ReadBytes(len);

    /// <summary>Closes the writer, the reader and the stream and forgets all three.</summary>
    public void Close()
    {
        writer?.Dispose();
        reader?.Dispose();
        stream?.Dispose();
        writer = null;
        reader = null;
        stream = null;
    }

    public void Dispose() => Close();

    private MemoryStream Open() => stream ?? throw new ObjectDisposedException(nameof(ByteBuffer));

    private BinaryReader Reader() => reader ?? throw new InvalidOperationException(stream == null ? "The buffer is closed." : "The buffer was made for writing.");
}
