using Engine;
using Game.Core;
using Game.Startup;

namespace Game.Tests.Core;

public sealed class MovieTests : GameTest
{
    private readonly CoreHost core = new();

    public override void Dispose()
    {
        core.Dispose();
        base.Dispose();
    }

    /// <summary>Steps to just past the given second of the sequence (frames of 1/60 s; the first frame is at 1/60).</summary>
    private void StepTo(double seconds)
    {
        while (core.Host.Time < seconds + 0.001)
        {
            core.Step();
        }
    }

    [Fact]
    public void TheSequenceFadesVideoThenTipsAndRemovesItselfAfterSevenSeconds()
    {
        using var log = Log.Capture();
        var movie = LoadingScreenLayout.BuildMovie();
        var (rawImage, blackBg, tips) = (movie.rawImage, movie.blackBg, movie.canvasGroup);
        var poster = rawImage.Texture;

        // Before the video has a frame the picture keeps its own texture; the copy runs in the frame hook, before the
        // video steps, so it shows the frame the video had reached by then.
        core.Step();
        Assert.True(movie.videoPlayer.IsPlaying);
        Assert.Same(poster, movie.texture);
        Assert.Same(poster, rawImage.Texture);
        Assert.NotNull(movie.videoPlayer.Texture);
        var first = movie.videoPlayer.Texture;
        core.Step();
        Assert.Same(first, rawImage.Texture);

        StepTo(1.5);
        Assert.True(rawImage.Alpha > 0.99f);
        StepTo(2.0);
        Assert.InRange(rawImage.Alpha, 0.9f, 0.99f);
        StepTo(2.5);
        Assert.Equal(0f, rawImage.Alpha);
        Assert.True(rawImage.IsAlive);
        Assert.Equal(0f, tips.Alpha);

        StepTo(3.0);
        Assert.False(rawImage.IsAlive);
        StepTo(4.0);
        Assert.Equal(1f, tips.Alpha);
        Assert.Equal(1f, blackBg.Alpha);

        StepTo(6.5);
        Assert.True(movie.IsAlive);
        StepTo(6.9);
        Assert.Equal(0f, tips.Alpha);
        Assert.InRange(blackBg.Alpha, 0.01f, 0.8f);
        Assert.False(StartupMovie.isComplete);

        StepTo(7.05);
        Assert.False(movie.IsAlive || blackBg.IsAlive);
        Assert.True(StartupMovie.isComplete);

        // The picture was destroyed at 2.5 s; no frame touched it afterwards.
        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void TheSequenceEndsWithTheMapEntryCheckAndWaitsOnScaledTime()
    {
        core.Host.TimeScale = 2f;
        var movie = LoadingScreenLayout.BuildMovie();

        while (core.Host.UnscaledTime < 3.6)
        {
            core.Step();
        }

        Assert.False(movie.IsAlive);
        Assert.True(StartupMovie.isComplete);
    }
}
