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
    /// then nothing of the frame is taken, so the next frame's tiles include its changes. Main thread.</summary>
    internal bool OfferTiles(long frame, SKPixmap pixels, int inputNumber, int renderMicros, TileDiff diff, long sequence, object target, WorldPlacement? world = null)
    {
        foreach (var w in workers)
        {
            if (w.TryTakeTiles(frame, pixels, inputNumber, renderMicros, diff, sequence, target, world))
            {
                return true;
            }
        }

        Interlocked.Increment(ref dropped);
        return false;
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
        private byte[]? whole;
        private SKImageInfo wholeInfo;
        private long sequence = -1;
        private object? target;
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

        public bool TryTakeTiles(long frame, SKPixmap source, int inputNumber, int renderMicros, TileDiff diff, long sequence, object target, WorldPlacement? world)
        {
            if (stopped || Interlocked.CompareExchange(ref busy, 1, 0) != 0)
            {
                return false;
            }

            tileFields = diff.Collect(source, ref pixels, out info, world);
            fullChroma = diff.FullChroma;
            whole = keepPixels ? source.GetPixelSpan().ToArray() : null;
            wholeInfo = source.Info;
            (this.sequence, this.target) = (sequence, target);
            this.frame = frame;
            this.inputNumber = inputNumber;
            this.renderMicros = renderMicros;
            wake.Release();
            return true;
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

                try
                {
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
                    var kept = tileFields == null ? (keepPixels ? (byte[])pixels.Clone() : null) : whole;
                    var keptInfo = tileFields == null ? info : wholeInfo;
                    owner.sink(new EncodedFrame(frame, message, kept, keptInfo, sequence, target));
                }
                catch (Exception e)
                {
                    Log.Exception(e, "Play: encoding frame " + frame);
                    if (tileFields != null)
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
