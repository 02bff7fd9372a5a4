using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Diagnostics;
using Engine.Play;
using SkiaSharp;
using Tests.Shared;

namespace Play.Tests;

/// <summary>Frames of changed tiles handed to several encoders at once: the main thread only copies each frame, and the
/// encoders compare the copies with the reference one at a time, in the order the frames were taken.</summary>
public sealed class FrameEncodersTests
{
    private const int Columns = 4;
    private const int Rows = 2;

    [Fact]
    public void TilesAreFoundInTheOrderTheFramesWereTakenFromWhatWasDrawnAtTheOffer()
    {
        var tile = new TileDiff().Tile;
        var sent = new ConcurrentDictionary<long, EncodedFrame>();
        var diff = new TileDiff();
        var target = new object();
        using var encoders = new FrameEncoders(4, FrameFormat.Jpeg, 80, false, f => sent[f.Sequence] = f);

        // One surface drawn over for every frame, as the renderer's is: each frame changes one tile of its own, and
        // the surface is drawn over again as soon as the offer returns.
        using var surface = new SKBitmap(new SKImageInfo(Columns * tile, Rows * tile, SKImageInfo.PlatformColorType, SKAlphaType.Premul));
        surface.Erase(new SKColor(10, 20, 30));
        const int Frames = 40;
        const int ResetAt = 17;
        var changed = new int[Frames];
        // The frames offered and encoded are the progress: the waits below fail only once they stand still.
        var stall = new Stall(0);
        for (var sequence = 0; sequence < Frames; sequence++)
        {
            changed[sequence] = (sequence * 3) % (Columns * Rows);
            Fill(surface, changed[sequence], tile, new SKColor((byte)(sequence * 6), 200, (byte)(255 - (sequence * 6))));
            using var pixels = surface.PeekPixels();
            while (!encoders.OfferTiles(sequence, pixels, 0, 0, diff, sequence, target, null, reset: sequence == ResetAt))
            {
                Assert.False(stall.Stalled(sequence + sent.Count), "the encoders never became free");
                Thread.Yield();
            }

            // Drawn over before the frame's comparison has run: what counts is what was drawn when it was offered.
            surface.Erase(new SKColor(250, 0, 0));
            Restore(surface, changed, sequence, tile);
        }

        while (sent.Count < Frames)
        {
            Assert.False(stall.Stalled(Frames + sent.Count), $"{sent.Count} of {Frames} frames encoded");
            Thread.Sleep(5);
        }

        for (var sequence = 0; sequence < Frames; sequence++)
        {
            var message = sent[sequence].Message;
            int[] expected = sequence == 0 || sequence == ResetAt ? [.. Enumerable.Range(0, Columns * Rows)] : [changed[sequence]];
            Assert.True(expected.SequenceEqual(Places(message)), $"frame {sequence}: tiles {string.Join(",", Places(message))}, not {string.Join(",", expected)}");
        }
    }

    // The tile indexes a frame message carries.
    private static int[] Places(byte[] message)
    {
        var fields = message.AsSpan(FrameEncoders.HeaderBytes);
        Assert.Equal(TileDiff.Marker, fields[0]);
        var places = new int[BinaryPrimitives.ReadUInt16LittleEndian(fields[10..])];
        for (var i = 0; i < places.Length; i++)
        {
            places[i] = BinaryPrimitives.ReadUInt16LittleEndian(fields[(16 + (2 * i))..]);
        }

        return places;
    }

    private static void Fill(SKBitmap surface, int place, int tile, SKColor color)
    {
        if (place < 0)
        {
            return;
        }

        using var canvas = new SKCanvas(surface);
        using var paint = new SKPaint { Color = color };
        canvas.DrawRect(place % Columns * tile, place / Columns * tile, tile, tile, paint);
    }

    // Draws the picture of the frames so far again over the scribble, so that the next frame differs from the one
    // before only in its own tile.
    private static void Restore(SKBitmap surface, int[] changed, int upTo, int tile)
    {
        surface.Erase(new SKColor(10, 20, 30));
        for (var sequence = 0; sequence <= upTo; sequence++)
        {
            Fill(surface, changed[sequence], tile, new SKColor((byte)(sequence * 6), 200, (byte)(255 - (sequence * 6))));
        }
    }
}
