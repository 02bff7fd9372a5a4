/*
 * Checks audio sources, the video player and the orthographic camera against a host that is
 * stepped by hand. One step is 0.1 s, and the expected values follow from that: playback moves on
 * as the host steps, and a clip has ended once the summed steps pass its length. Tests therefore
 * set up a component, call Play, step, and then read its state. The camera test needs no steps, as
 * its mapping follows from the screen size, the node's position and OrthographicSize.
 */
using System.Numerics;

namespace Engine.Tests;

public sealed class MediaTests : IDisposable
{
    private readonly TestHost t = new();

    public void Dispose() => t.Dispose();

    private EngineHost Host => t.Host;

    [Fact]
    public void AClipPlaysForItsLengthInRealTimeUnlessLooping()
    {
        var source = new Node("Music").AddComponent<AudioSource>();
        source.Clip = new AudioClip("start", 0.25f);
        Host.TimeScale = 0f; // sound keeps real time
        source.Play();
        var playing = new List<bool>();
        for (var i = 0; i < 4; i++)
        {
            Host.Step();
            playing.Add(source.IsPlaying);
        }

        // After the steps 0.1, 0.2, 0.3 and 0.4 s have passed, so a clip of 0.25 s is over at the
        // third reading.
        Assert.Equal([true, true, false, false], playing);

        source.Loop = true;
        source.Play();
        t.Steps(5);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.0f, source.Time, 4); // 0.5 s into a 0.25 s loop
        source.Stop();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void MutedSourcesPlayOnButDisabledOnesStop()
    {
        var source = new Node("Sfx").AddComponent<AudioSource>();
        source.Clip = new AudioClip("hit", 1f);
        source.Mute = true;
        source.Play();
        t.Steps(2);
        // Mute silences the source but its clock runs on: two steps give 0.2 s.
        Assert.True(source.IsPlaying);
        Assert.Equal(0.2f, source.Time, 4);

        source.Enabled = false;
        // Disabling stops playback at once, without waiting for a step, and enabling again does
        // not resume it.
        Assert.False(source.IsPlaying);
        source.Enabled = true;
        Assert.False(source.IsPlaying); // disabling stopped it

        source.Play();
        source.Node.SetActive(false);
        // Play on an inactive node is ignored.
        source.Play();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void OneShotsRunBesideTheMainClip()
    {
        var source = new Node("Sfx").AddComponent<AudioSource>();
        source.PlayOneShot(new AudioClip("a", 0.15f));
        source.PlayOneShot(new AudioClip("b", 0.35f));
        // No Clip is set; running one-shots alone make IsPlaying true.
        Assert.True(source.IsPlaying);
        t.Steps(2);
        // At 0.2 s the 0.15 s clip has dropped out of the list, and at 0.4 s the 0.35 s one has
        // gone too.
        Assert.Equal(["b"], source.OneShots.Select(c => c.Name));
        t.Steps(2);
        Assert.False(source.IsPlaying);
        // A null clip is ignored: nothing throws and nothing starts.
        source.PlayOneShot(null);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void VideoYieldsFramesAsTimePassesAndReportsItsEnd()
    {
        var player = new Node("Movie").AddComponent<VideoPlayer>();
        player.Clip = new VideoClip("intro", 0.35, 10, 320, 180);
        var frames = new List<long>();
        var ends = 0;
        player.FrameReady += (_, f) => frames.Add(f);
        player.LoopPointReached += _ => ends++;
        Assert.Null(player.Texture);

        player.Play();
        Assert.Null(player.Texture); // no frame before the first step
        t.Steps(5);

        // At 10 frames a second the steps land on frames 1, 2 and 3; the fourth, at 0.4 s, passes
        // the 0.35 s end and raises the event instead of a frame.
        Assert.Equal([1L, 2L, 3L], frames);
        Assert.Equal(1, ends);
        Assert.False(player.IsPlaying);
        Assert.Equal((320, 180), (player.Texture!.Width, player.Texture.Height));

        frames.Clear();
        player.IsLooping = true;
        player.Play();
        t.Steps(8);
        Assert.True(player.IsPlaying);
        Assert.Equal(3, ends); // 0.8 s of a 0.35 s clip: the end came twice more
        // Frame 0 can appear here because a loop carries the overshoot on: 0.4 s becomes 0.05 s,
        // which lies in the first frame.
        Assert.Contains(0L, frames);
    }

    [Fact]
    public void OrthographicCameraMapsWorldAndScreen()
    {
        Host.ScreenWidth = 1600;
        Host.ScreenHeight = 800;
        var camera = new Node("Cam") { LocalPosition = new Vector3(10, 5, -100) }.AddComponent<Camera>();
        // OrthographicSize is half the visible height: 8 units over 800 pixels make 100 pixels a
        // unit, and 1600 pixels show 16 units.
        camera.OrthographicSize = 4;

        Assert.Equal(new Vector3(800, 400, 100), camera.WorldToScreenPoint(new Vector3(10, 5, 0)));
        Assert.Equal(new Vector3(1600, 800, 100), camera.WorldToScreenPoint(new Vector3(18, 9, 0)));
        // 400 pixels left and 200 below the centre are 4 and 2 units, giving (6, 3). The depth of
        // 100 is measured from the camera at z -100, so z comes out as 0.
        var back = camera.ScreenToWorldPoint(new Vector3(400, 200, 100));
        Assert.Equal(new Vector3(6, 3, 0), back);
        Assert.Equal(new Rect(2, 1, 16, 8), camera.ViewRect());

        Host.Layers.Define(5, "Obstacle");
        // The mask holds layer 5 alone, so layer 0 is no longer drawn.
        camera.CullingMask = Host.Layers.GetMask("Obstacle");
        Assert.True(camera.Draws(5));
        Assert.False(camera.Draws(0));
        Assert.Equal(5, Host.Layers.NameToLayer("Obstacle"));
        Assert.Equal(-1, Host.Layers.NameToLayer("Water"));
    }
}
