using System.Runtime.InteropServices;
using SkiaSharp;

namespace Engine;

/// <summary>Records pictures, and rasterises one into a bitmap in horizontal bands, the calling thread and helper threads
/// side by side, so a frame's pixel work is shared among cores.</summary>
/// <remarks>
/// <para>Each band is drawn by a canvas of its own over the bitmap's pixels, clipped to the band's whole rows, from the
/// same immutable picture: a pixel is computed the same way whichever band draws it, so the frame is the one a single
/// canvas would draw. The scene is read only while recording, on the calling thread; the helpers touch nothing but the
/// picture and their bands.</para>
/// <para>The helpers are threads of the process's own, made once and shared by every painter (not the pool's: the pool
/// makes and retires threads as the machine's load changes, and each thread it makes leaves objects for the
/// collector), so a frame allocates nothing. The calling thread takes bands too and never waits for a helper that has
/// not started (a busy machine): once every band is drawn the frame is closed, and a helper that starts later finds
/// nothing to do.</para>
/// </remarks>
internal sealed class BandPainter : IDisposable
{
    // Bands per frame: more than the threads, so a thread slowed by a busy machine leaves its share to the others.
    private const int BandsPerThread = 3;

    private readonly SKPictureRecorder recorder = new();
    private readonly int helpers;
    private SKBitmap? target;
    private SKCanvas[] canvases = [];
    private SKRectI[] bands = [];
    private IntPtr picture;
    private int nextBand;
    private int bandsDone;
    private int open;
    private int painting;
    private Exception? failure;

    public BandPainter(int threads)
    {
        helpers = Math.Clamp(threads - 1, 0, Helpers.Count);
    }

    /// <summary>How many bands a bitmap of the given height is drawn in (every painter with as many threads draws the
    /// same bands): band i covers the rows from <see cref="BandEdge"/>(i) up to <see cref="BandEdge"/>(i + 1).</summary>
    public int BandCount(int height) => Math.Clamp((helpers + 1) * BandsPerThread, 1, Math.Max(1, height));

    /// <summary>The first row of band <paramref name="band"/> of <paramref name="count"/> (the height itself past the last).</summary>
    public static int BandEdge(int height, int count, int band) => (int)((long)height * band / count);

    /// <summary>Starts recording a picture of the given size; draw it into the returned canvas, then call
    /// <see cref="End"/>.</summary>
    public SKCanvas Begin(int width, int height) =>
        // With a bounding-box tree: each band plays only the ops that touch its rows, not every op of the frame.
        recorder.BeginRecording(SKRect.Create(0, 0, width, height), true);

    /// <summary>Ends the recording: the picture, owned by the caller until it gives it to <see cref="Release"/>.</summary>
    public IntPtr End() => Native.EndRecording(recorder.Handle);

    /// <summary>Lets go of a picture <see cref="End"/> gave.</summary>
    public static void Release(IntPtr picture) => Native.PictureUnref(picture);

    /// <summary>Draws a recorded picture into a canvas as one op (another recording takes it in whole).</summary>
    public static void DrawPicture(SKCanvas canvas, IntPtr picture) => Native.DrawPicture(canvas.Handle, picture, IntPtr.Zero, IntPtr.Zero);

    /// <summary>Draws a picture into every band of the bitmap.</summary>
    public void Paint(SKBitmap bitmap, IntPtr picture)
    {
        if (!ReferenceEquals(target, bitmap))
        {
            MakeBands(bitmap);
        }

        this.picture = picture;
        try
        {
            nextBand = -1;
            bandsDone = 0;
            failure = null;
            Volatile.Write(ref open, 1);
            Helpers.Ask(this, Math.Min(helpers, bands.Length - 1));

            PaintBands();

            // The bands taken by helpers are finished; then the frame closes, and the picture is given back only once
            // no helper is inside it.
            var wait = default(SpinWait);
            while (Volatile.Read(ref bandsDone) < bands.Length)
            {
                wait.SpinOnce();
            }

            Interlocked.Exchange(ref open, 0);
            wait.Reset();
            while (Volatile.Read(ref painting) != 0)
            {
                wait.SpinOnce();
            }

            if (failure != null)
            {
                throw new InvalidOperationException("A band of the frame could not be drawn.", failure);
            }
        }
        finally
        {
            this.picture = IntPtr.Zero;
        }
    }

    public void Dispose()
    {
        foreach (var canvas in canvases)
        {
            canvas.Dispose();
        }

        recorder.Dispose();
    }

    private void MakeBands(SKBitmap bitmap)
    {
        foreach (var canvas in canvases)
        {
            canvas.Dispose();
        }

        target = bitmap;
        var count = BandCount(bitmap.Height);
        canvases = new SKCanvas[count];
        bands = new SKRectI[count];
        for (var i = 0; i < count; i++)
        {
            bands[i] = new SKRectI(0, BandEdge(bitmap.Height, count, i), bitmap.Width, BandEdge(bitmap.Height, count, i + 1));
            canvases[i] = new SKCanvas(bitmap);
        }
    }

    private void PaintBands()
    {
        for (var i = Interlocked.Increment(ref nextBand); i < bands.Length; i = Interlocked.Increment(ref nextBand))
        {
            try
            {
                var canvas = canvases[i];
                canvas.Save();
                canvas.ClipRect(bands[i]);
                Native.DrawPicture(canvas.Handle, picture, IntPtr.Zero, IntPtr.Zero);
                canvas.Restore();
                canvas.Flush();
            }
            catch (Exception e)
            {
                failure = e;
            }
            finally
            {
                Interlocked.Increment(ref bandsDone);
            }
        }
    }

    /// <summary>Joins the open frame, if any, and takes bands until none is left (a helper thread).</summary>
    private void Help()
    {
        Interlocked.Increment(ref painting);
        try
        {
            if (Volatile.Read(ref open) != 0)
            {
                PaintBands();
            }
        }
        finally
        {
            Interlocked.Decrement(ref painting);
        }
    }

    /// <summary>The helper threads, started with the first frame painted: each takes the next painter that asked for
    /// help and paints bands of its open frame. Asks beyond what the queue holds are let go (the painter's own thread
    /// paints what no helper takes).</summary>
    private static class Helpers
    {
        public const int Count = 3;

        // A plain object: the helpers sleep on it with Monitor.Wait, which System.Threading.Lock does not have.
        private static readonly object Gate = new();
        private static readonly BandPainter?[] Asked = new BandPainter?[64];
        private static int first;
        private static int waiting;
        private static int started;

        public static void Ask(BandPainter painter, int helpers)
        {
            if (helpers <= 0)
            {
                return;
            }

            if (Interlocked.Exchange(ref started, 1) == 0)
            {
                for (var i = 0; i < Count; i++)
                {
                    new Thread(Loop) { IsBackground = true, Name = "band painter " + i }.Start();
                }
            }

            lock (Gate)
            {
                for (var i = 0; i < helpers && waiting < Asked.Length; i++)
                {
                    Asked[(first + waiting) % Asked.Length] = painter;
                    waiting++;
                    Monitor.Pulse(Gate);
                }
            }
        }

        private static void Loop()
        {
            while (true)
            {
                BandPainter painter;
                lock (Gate)
                {
                    while (waiting == 0)
                    {
                        Monitor.Wait(Gate);
                    }

                    painter = Asked[first]!;
                    Asked[first] = null;
                    first = (first + 1) % Asked.Length;
                    waiting--;
                }

                painter.Help();
            }
        }
    }

    /// <summary>The picture calls of the library's own interface, which hand back the picture without a managed object
    /// around it (a frame would otherwise leave one behind for the collector).</summary>
    private static class Native
    {
        private const string Library = "libSkiaSharp";

        [DllImport(Library, EntryPoint = "sk_picture_recorder_end_recording")]
        public static extern IntPtr EndRecording(IntPtr recorder);

        [DllImport(Library, EntryPoint = "sk_canvas_draw_picture")]
        public static extern void DrawPicture(IntPtr canvas, IntPtr picture, IntPtr matrix, IntPtr paint);

        [DllImport(Library, EntryPoint = "sk_picture_unref")]
        public static extern void PictureUnref(IntPtr picture);
    }
}
