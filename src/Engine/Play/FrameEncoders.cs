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
/// for, a copy of the pixels it was made from.</summary>
internal sealed record EncodedFrame(long Frame, byte[] Message, byte[]? Pixels, SKImageInfo Info);

/// <summary>A few encoders that compress rendered frames in parallel, off the main thread.</summary>
/// <remarks>
/// <para>The main thread offers each drawn frame (<see cref="Offer"/>): an idle encoder copies its pixels and
/// compresses them on its own thread; when every encoder is busy the frame is dropped, never queued, so encoding never
/// holds up a frame and never falls behind. Encoded frames go to the sink in the order they finish, which with
/// several encoders is not always the order of the frames: the sink keeps the newest.</para>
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

    /// <summary>Compresses pixels (premultiplied, opaque) as a picture of the format.</summary>
    public static void Encode(SKPixmap pixels, FrameFormat format, int quality, SKDynamicMemoryWStream into)
    {
        ArgumentNullException.ThrowIfNull(pixels);
        var ok = format == FrameFormat.Jpeg
            ? pixels.Encode(into, new SKJpegEncoderOptions(quality, SKJpegEncoderDownsample.Downsample420, SKJpegEncoderAlphaOption.Ignore))
            : pixels.Encode(into, new SKWebpEncoderOptions(SKWebpEncoderCompression.Lossy, quality));
        if (!ok)
        {
            throw new InvalidOperationException($"The {format} encoder refused a {pixels.Width}x{pixels.Height} frame.");
        }
    }

    /// <summary>The frame message for an encoded picture.</summary>
    internal static byte[] Message(long frame, int inputNumber, int renderMicros, ReadOnlySpan<byte> picture)
    {
        var message = new byte[HeaderBytes + picture.Length];
        BinaryPrimitives.WriteInt64LittleEndian(message, frame);
        BinaryPrimitives.WriteInt32LittleEndian(message.AsSpan(8), inputNumber);
        BinaryPrimitives.WriteInt32LittleEndian(message.AsSpan(12), renderMicros);
        picture.CopyTo(message.AsSpan(HeaderBytes));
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
                    using (var pixmap = new SKPixmap(info, System.Runtime.InteropServices.Marshal.UnsafeAddrOfPinnedArrayElement(pixels, 0), info.RowBytes))
                    {
                        Encode(pixmap, format, quality, stream);
                        using var data = stream.DetachAsData();
                        message = Message(frame, inputNumber, renderMicros, data.AsSpan());
                    }

                    Interlocked.Increment(ref owner.encoded);
                    owner.sink(new EncodedFrame(frame, message, keepPixels ? (byte[])pixels.Clone() : null, info));
                }
                catch (Exception e)
                {
                    Log.Exception(e, "Play: encoding frame " + frame);
                }
                finally
                {
                    Volatile.Write(ref busy, 0);
                }
            }
        }
    }
}
