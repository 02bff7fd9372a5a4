using System.Buffers.Binary;
using SkiaSharp;

namespace Engine.Play;

/// <summary>How frames are compressed for the page.</summary>
public enum FrameFormat
{
    Jpeg,
    Webp,
}

/// <summary>One encoded frame on its way to the page: the frame message (header, then the picture) and, when asked
/// for, a copy of the pixels it was made from. A frame of changed tiles has its place in the page's sequence (from 0 for
/// each page, -1 for a whole picture) and names the page it was made for.</summary>
internal sealed record EncodedFrame(long Frame, byte[] Message, byte[]? Pixels, SKImageInfo Info, long Sequence = -1, object? For = null);

/// <summary>A few encoders that compress rendered frames in parallel, off the main thread.</summary>
/// <remarks>
/// <para>The main thread offers each drawn frame (<see cref="Offer"/>): an idle encoder copies its pixels and
/// compresses them on its own thread; when every encoder is busy the frame is dropped, never queued, so encoding never
/// holds up a frame and never falls behind. Encoded frames go to the sink in the order they finish, which with
/// several encoders is not always the order of the frames: the sink keeps the newest. With changed tiles
/// (<see cref="OfferTiles"/>) each frame builds on the one before, so the sink sends them in their sequence and drops
/// none; a frame is then only dropped at the offer, before its tiles are taken.</para>
/// <para>A frame message is a 16-byte header (little endian: the host frame as 64 bits, the number of the last page
/// event fed before the frame, the frame's render time in microseconds) followed by the picture.</para>
/// </remarks>
public sealed class FrameEncoders : IDisposable
{
    public const int HeaderBytes = 16;

    private readonly Worker[] workers;
    private readonly Action<EncodedFrame> sink;
    private long dropped;
    private long encoded;

    // Frames of changed tiles taken so far (main thread), and how many of them have been compared with the reference:
    // each frame is compared on its encoder's thread, but in the order the frames were taken, since each builds on the
    // reference the one before left.
    private long takenTiles;
    private long comparedTiles;
    private readonly object turn = new();
    private bool closing;

    internal FrameEncoders(int count, FrameFormat format, int quality, bool keepPixels, Action<EncodedFrame> sink)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(count, 1);
        this.sink = sink;
        workers = new Worker[count];
        for (var i = 0; i < count; i++)
        {
            workers[i] = new Worker(this, format, quality, keepPixels, i);
        }
    }

    /// <summary>Frames dropped because every encoder was busy.</summary>
    public long Dropped => Interlocked.Read(ref dropped);

    public long Encoded => Interlocked.Read(ref encoded);

    /// <summary>Hands a frame to an idle encoder; false (the frame dropped) when all are busy. Main thread.</summary>
    internal bool Offer(long frame, SKPixmap pixels, int inputNumber, int renderMicros)
    {
        foreach (var w in workers)
        {
            if (w.TryTake(frame, pixels, inputNumber, renderMicros))
            {
                return true;
            }
        }

        Interlocked.Increment(ref dropped);
        return false;
    }

    /// <summary>Hands the frame's changed tiles (against <paramref name="diff"/>'s reference, which takes them) to an idle
    /// encoder (<paramref name="world"/>: where the frame put the world, so that the page can move its picture with it), as frame <paramref name="sequence"/> of the page <paramref name="target"/>; false when all are busy, and
    /// then nothing of the frame is taken, so the next frame's tiles include its changes. The main thread only copies the
    /// frame; the encoder compares it with the reference, in the order the frames were taken, after letting the
    /// reference go first when <paramref name="reset"/> (so that every tile of that frame goes). Main thread.</summary>
    internal bool OfferTiles(long frame, SKPixmap pixels, int inputNumber, int renderMicros, TileDiff diff, long sequence, object target, WorldPlacement? world = null, bool reset = false)
    {
        foreach (var w in workers)
        {
            if (w.TryTakeTiles(frame, pixels, inputNumber, renderMicros, diff, sequence, target, world, reset, takenTiles))
            {
                takenTiles++;
                return true;
            }
        }

        Interlocked.Increment(ref dropped);
        return false;
    }

    /// <summary>Waits until every frame of changed tiles taken before <paramref name="ticket"/> has been compared; false
    /// when the encoders are closing (a frame before it may never be).</summary>
    private bool WaitTurn(long ticket)
    {
        lock (turn)
        {
            while (comparedTiles != ticket)
            {
                if (closing)
                {
                    return false;
                }

                Monitor.Wait(turn);
            }

            return true;
        }
    }

    private void EndTurn()
    {
        lock (turn)
        {
            comparedTiles++;
            Monitor.PulseAll(turn);
        }
    }

    /// <summary>Compresses pixels (premultiplied, opaque) as a picture of the format; a JPEG with halved chroma unless
    /// <paramref name="fullChroma"/> (then each 8-pixel block decodes from itself alone).</summary>
    public static void Encode(SKPixmap pixels, FrameFormat format, int quality, SKDynamicMemoryWStream into, bool fullChroma = false)
    {
        ArgumentNullException.ThrowIfNull(pixels);
        var ok = format == FrameFormat.Jpeg
            ? pixels.Encode(into, new SKJpegEncoderOptions(quality, fullChroma ? SKJpegEncoderDownsample.Downsample444 : SKJpegEncoderDownsample.Downsample420, SKJpegEncoderAlphaOption.Ignore))
            : pixels.Encode(into, new SKWebpEncoderOptions(SKWebpEncoderCompression.Lossy, quality));
        if (!ok)
        {
            throw new InvalidOperationException($"The {format} encoder refused a {pixels.Width}x{pixels.Height} frame.");
        }
    }

    /// <summary>The frame message for an encoded picture.</summary>
    internal static byte[] Message(long frame, int inputNumber, int renderMicros, ReadOnlySpan<byte> picture, ReadOnlySpan<byte> fields = default)
    {
        var message = new byte[HeaderBytes + fields.Length + picture.Length];
        BinaryPrimitives.WriteInt64LittleEndian(message, frame);
        BinaryPrimitives.WriteInt32LittleEndian(message.AsSpan(8), inputNumber);
        BinaryPrimitives.WriteInt32LittleEndian(message.AsSpan(12), renderMicros);
        fields.CopyTo(message.AsSpan(HeaderBytes));
        picture.CopyTo(message.AsSpan(HeaderBytes + fields.Length));
        return message;
    }

    public void Dispose()
    {
        lock (turn)
        {
            closing = true;
            Monitor.PulseAll(turn);
        }

        foreach (var w in workers)
        {
            w.Stop();
        }
    }

    private sealed class Worker
    {
        private readonly FrameEncoders owner;
        private readonly FrameFormat format;
        private readonly int quality;
        private readonly bool keepPixels;
        private readonly SemaphoreSlim wake = new(0, 1);
        private readonly Thread thread;
        private byte[] pixels = [];
        private SKImageInfo info;
        private byte[]? tileFields;
        private bool fullChroma;
        private SKImageInfo wholeInfo;
        private long sequence = -1;
        private object? target;
        private byte[] drawn = [];
        private int drawnRowBytes;
        private TileDiff? diff;
        private WorldPlacement? world;
        private bool reset;
        private long ticket;
        private long frame;
        private int inputNumber;
        private int renderMicros;
        private int busy;
        private volatile bool stopped;

        public Worker(FrameEncoders owner, FrameFormat format, int quality, bool keepPixels, int index)
        {
            this.owner = owner;
            this.format = format;
            this.quality = quality;
            this.keepPixels = keepPixels;
            thread = new Thread(Loop) { IsBackground = true, Name = "frame encoder " + index };
            thread.Start();
        }

        public bool TryTake(long frame, SKPixmap source, int inputNumber, int renderMicros)
        {
            if (stopped || Interlocked.CompareExchange(ref busy, 1, 0) != 0)
            {
                return false;
            }

            diff = null;
            info = source.Info;
            var bytes = source.RowBytes * source.Height;
            if (pixels.Length != bytes)
            {
                // Pinned: the encoder reads it through a pointer while the main thread goes on.
                pixels = GC.AllocateUninitializedArray<byte>(bytes, pinned: true);
            }

            source.GetPixelSpan().CopyTo(pixels);
            (tileFields, sequence, target, fullChroma) = (null, -1, null, false);
            this.frame = frame;
            this.inputNumber = inputNumber;
            this.renderMicros = renderMicros;
            wake.Release();
            return true;
        }

        public bool TryTakeTiles(long frame, SKPixmap source, int inputNumber, int renderMicros, TileDiff diff, long sequence, object target, WorldPlacement? world, bool reset, long ticket)
        {
            if (stopped || Interlocked.CompareExchange(ref busy, 1, 0) != 0)
            {
                return false;
            }

            // Only a copy of the frame is taken here: comparing it with the reference costs several milliseconds of a
            // walk's frame, which the main thread would otherwise spend before it can draw the next one.
            var bytes = source.RowBytes * source.Height;
            if (drawn.Length != bytes)
            {
                // Pinned: the encoder reads it through a pointer while the main thread goes on.
                drawn = GC.AllocateUninitializedArray<byte>(bytes, pinned: true);
            }

            source.GetPixelSpan().CopyTo(drawn);
            wholeInfo = source.Info;
            drawnRowBytes = source.RowBytes;
            (this.diff, this.world, this.reset, this.ticket) = (diff, world, reset, ticket);
            tileFields = null;
            (this.sequence, this.target) = (sequence, target);
            this.frame = frame;
            this.inputNumber = inputNumber;
            this.renderMicros = renderMicros;
            wake.Release();
            return true;
        }

        /// <summary>Compares the taken frame with the reference, in its turn (a comparison that fails still ends its turn,
        /// and its frame goes empty, so that the page asks for a whole one).</summary>
        private bool Compare(TileDiff diff)
        {
            if (!owner.WaitTurn(ticket))
            {
                return false;
            }

            try
            {
                if (reset)
                {
                    diff.Reset();
                }

                using var frame = new SKPixmap(wholeInfo, System.Runtime.InteropServices.Marshal.UnsafeAddrOfPinnedArrayElement(drawn, 0), drawnRowBytes);
                tileFields = diff.Collect(frame, ref pixels, out info, world);
                fullChroma = diff.FullChroma;
                return true;
            }
            finally
            {
                owner.EndTurn();
            }
        }

        public void Stop()
        {
            stopped = true;
            if (wake.CurrentCount == 0)
            {
                try
                {
                    wake.Release();
                }
                catch (SemaphoreFullException)
                {
                    // Already woken: it sees the stop on its own.
                }
            }

            thread.Join(TimeSpan.FromSeconds(5));
        }

        private void Loop()
        {
            using var stream = new SKDynamicMemoryWStream();
            while (true)
            {
                wake.Wait();
                if (stopped)
                {
                    return;
                }

                var tiles = diff != null;
                try
                {
                    if (diff != null && !Compare(diff))
                    {
                        continue;
                    }

                    byte[] message;
                    if (info.Width == 0)
                    {
                        // Not a tile changed: the frame still goes, for the input it answers.
                        message = Message(frame, inputNumber, renderMicros, default, tileFields);
                    }
                    else
                    {
                        using var pixmap = new SKPixmap(info, System.Runtime.InteropServices.Marshal.UnsafeAddrOfPinnedArrayElement(pixels, 0), info.RowBytes);
                        Encode(pixmap, format, quality, stream, fullChroma);
                        using var data = stream.DetachAsData();
                        message = Message(frame, inputNumber, renderMicros, data.AsSpan(), tileFields);
                    }

                    Interlocked.Increment(ref owner.encoded);
                    var kept = tiles ? (keepPixels ? (byte[])drawn.Clone() : null) : (keepPixels ? (byte[])pixels.Clone() : null);
                    var keptInfo = tiles ? wholeInfo : info;
                    owner.sink(new EncodedFrame(frame, message, kept, keptInfo, sequence, target));
                }
                catch (Exception e)
                {
                    Log.Exception(e, "Play: encoding frame " + frame);
                    if (tiles)
                    {
                        // The page waits for every frame of its sequence: it gets this one empty, and a whole frame next.
                        owner.sink(new EncodedFrame(frame, [], null, default, sequence, target));
                    }
                }
                finally
                {
                    Volatile.Write(ref busy, 0);
                }
            }
        }
    }
}
