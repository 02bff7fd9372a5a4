using System.Runtime.InteropServices;
using SkiaSharp;

namespace Engine;

/// <summary>Rasterises a recorded frame into a bitmap in horizontal bands, the calling thread and pool threads side by
/// side, so a frame's pixel work is shared among cores.</summary>
/// <remarks>
/// <para>Each band is drawn by a canvas of its own over the bitmap's pixels, clipped to the band's whole rows, from the
/// same immutable picture: a pixel is computed the same way whichever band draws it, so the frame is the one a single
/// canvas would draw. The scene is read only while recording, on the calling thread; the helpers touch nothing but the
/// picture and their bands.</para>
/// <para>The helpers are pool work items made once and queued again each frame, so a frame allocates nothing. A helper
/// that starts late finds the bands taken and returns; the call returns once every helper has returned.</para>
/// </remarks>
internal sealed class BandPainter : IDisposable
{
    // Bands per frame: more than the helpers, so a thread slowed by a busy machine leaves its share to the others.
    private const int BandsPerThread = 3;

    private readonly SKPictureRecorder recorder = new();
    private readonly Helper[] helpers;
    private readonly CountdownEvent helpersDone = new(0);
    private SKBitmap? target;
    private SKCanvas[] canvases = [];
    private SKRectI[] bands = [];
    private IntPtr picture;
    private int nextBand;
    private Exception? failure;

    public BandPainter(int threads)
    {
        helpers = new Helper[Math.Max(0, threads - 1)];
        for (var i = 0; i < helpers.Length; i++)
        {
            helpers[i] = new Helper(this);
        }
    }

    /// <summary>Starts recording a frame of the bitmap's size; draw the frame into the returned canvas, then call
    /// <see cref="Paint"/>.</summary>
    public SKCanvas Begin(SKBitmap bitmap)
    {
        if (!ReferenceEquals(target, bitmap))
        {
            MakeBands(bitmap);
        }

        // No bounding-box hierarchy: the ops of a frame mostly cover the whole screen, and each band skips the rest in
        // its clip check.
        return recorder.BeginRecording(SKRect.Create(0, 0, bitmap.Width, bitmap.Height));
    }

    /// <summary>Ends the recording and draws it into every band of the bitmap.</summary>
    public void Paint()
    {
        picture = Native.EndRecording(recorder.Handle);
        try
        {
            nextBand = -1;
            failure = null;
            var wanted = Math.Min(helpers.Length, bands.Length - 1);
            helpersDone.Reset(wanted);
            for (var i = 0; i < wanted; i++)
            {
                ThreadPool.UnsafeQueueUserWorkItem(helpers[i], preferLocal: false);
            }

            PaintBands();
            helpersDone.Wait();
            if (failure != null)
            {
                throw new InvalidOperationException("A band of the frame could not be drawn.", failure);
            }
        }
        finally
        {
            Native.PictureUnref(picture);
            picture = IntPtr.Zero;
        }
    }

    public void Dispose()
    {
        foreach (var canvas in canvases)
        {
            canvas.Dispose();
        }

        recorder.Dispose();
        helpersDone.Dispose();
    }

    private void MakeBands(SKBitmap bitmap)
    {
        foreach (var canvas in canvases)
        {
            canvas.Dispose();
        }

        target = bitmap;
        var count = Math.Clamp((helpers.Length + 1) * BandsPerThread, 1, bitmap.Height);
        canvases = new SKCanvas[count];
        bands = new SKRectI[count];
        for (var i = 0; i < count; i++)
        {
            bands[i] = new SKRectI(0, bitmap.Height * i / count, bitmap.Width, bitmap.Height * (i + 1) / count);
            canvases[i] = new SKCanvas(bitmap);
        }
    }

    private void PaintBands()
    {
        for (var i = Interlocked.Increment(ref nextBand); i < bands.Length; i = Interlocked.Increment(ref nextBand))
        {
            var canvas = canvases[i];
            canvas.Save();
            canvas.ClipRect(bands[i]);
            Native.DrawPicture(canvas.Handle, picture, IntPtr.Zero, IntPtr.Zero);
            canvas.Restore();
            canvas.Flush();
        }
    }

    private sealed class Helper(BandPainter owner) : IThreadPoolWorkItem
    {
        public void Execute()
        {
            try
            {
                owner.PaintBands();
            }
            catch (Exception e)
            {
                owner.failure = e;
            }
            finally
            {
                owner.helpersDone.Signal();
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
