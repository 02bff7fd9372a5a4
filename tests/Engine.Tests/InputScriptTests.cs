/*
 * Feeds scripted input to the engine and checks what behaviours get to see of it, frame by frame.
 * A script is parsed from text whose lines begin with a frame number, handed to the host as
 * InputScript, and played as the host steps; small logging behaviours or event listeners turn what
 * arrives into strings to compare. The parser is also tested alone, for errors that name file,
 * line and field and for its bounds on length, count and reading time. The last test covers hits
 * on UI rectangles and the drag events that come from scripted touches.
 */
using System.Numerics;

namespace Engine.Tests;

public sealed class InputScriptTests : IDisposable
{
    private readonly TestHost t = new();

    private EngineHost Host => t.Host;

    public void Dispose() => t.Dispose();

    private void Steps(int n)
    {
        for (var i = 0; i < n; i++)
        {
            Host.Step();
        }
    }

    private sealed class TouchLog : Behaviour
    {
        public readonly List<string> Seen = [];

        protected override void OnFrame()
        {
            var input = Node.Host.Input;
            // One entry per frame: the touches as finger, phase and x, then "+W" for the key going
            // down, "W" while it is held and "-W" for its release. "+WW" thus means pressed in
            // this frame and held.
            Seen.Add(string.Join(",", input.Touches.Select(x => $"{x.FingerId}{x.Phase}{x.Position.X}")) +
                (input.GetKeyDown("W") ? "+W" : "") + (input.GetKey("W") ? "W" : "") + (input.GetKeyUp("W") ? "-W" : ""));
        }
    }

    [Fact]
    public void StepsAreFedInPhaseOneOfTheirFrameAndTouchesLastTillTheyEnd()
    {
        Host.InputScript = InputScript.Parse(
            "# a walk and a tap\n1 key down W\n\n2 touch began 0 10 20\n3 touch moved 0 30 20\n5 touch ended 0 30 20\n5 key up W\n", "walk.txt");
        var log = new Node("log").AddComponent<TouchLog>();
        Steps(6);
        // Frame 4 has no line of its own, so the touch is reported as Stationary. In frame 5 the
        // ended touch is still listed, and the key counts as released but no longer as held; by
        // frame 6 both are gone.
        Assert.Equal(["+WW", "0Began10W", "0Moved30W", "0Stationary30W", "0Ended30-W", ""], log.Seen);
    }

    private sealed class PauseLog : Behaviour
    {
        public readonly List<string> Heard = [];

        /// <summary>
        /// Puts the frame number in front, so "2off" says when the pause was heard as well as that
        /// it was.
        /// </summary>
        protected override void OnApplicationPause(bool paused) => Heard.Add($"{Node.Host.FrameCount}{(paused ? "off" : "on")}");
    }

    [Fact]
    public void TheApplicationLeavesAndReturnsOnItsFramesAndHeldAudioStandsStill()
    {
        Host.InputScript = InputScript.Parse("2 app background\n3 app background\n4 app foreground\n", "away.txt");
        var shown = new Node("shown").AddComponent<PauseLog>();
        var hidden = new Node("hidden").AddComponent<PauseLog>();
        // Disabled only after it was created under an active node, unlike the one below, whose
        // node is inactive before the component is added.
        hidden.Enabled = false;
        var asleep = new Node("never");
        asleep.SetActive(false);
        var never = asleep.AddComponent<PauseLog>();
        var source = new Node("music").AddComponent<AudioSource>();
        source.Clip = new AudioClip("theme", 10f);
        source.Play();
        var times = new List<float>();
        for (var i = 0; i < 5; i++)
        {
            Host.Step();
            // Set after the Step, so a change of InBackground reaches the audio one frame later:
            // the clip still advances in frame 2 and still stands in frame 4, where the
            // application is already back.
            Host.AudioPaused = Host.InBackground;
            times.Add(source.Time);
        }

        // A repeated background step is no change; a created but hidden behaviour hears it, one never created does not.
        Assert.Equal(["2off", "4on"], shown.Heard);
        Assert.Equal(shown.Heard, hidden.Heard);
        Assert.Empty(never.Heard);
        Assert.False(Host.InBackground);
        // Audio paused in frames 3 and 4 (set after frame 2): the clip's time stands still there, yet it still plays.
        Assert.Equal([0.1f, 0.2f, 0.2f, 0.2f, 0.3f], times.Select(x => MathF.Round(x, 3)));
        Assert.True(source.IsPlaying);
    }

    [Theory]
    [InlineData("x key down W", 1, "frame")]
    [InlineData("3 key down W\n2 key up W", 2, "frame")]
    [InlineData("1 mouse down", 1, "device")]
    [InlineData("1 key press W", 1, "action")]
    [InlineData("1 key down", 1, "key")]
    [InlineData("1 touch began 0 10", 1, "finger")]
    [InlineData("1 touch began a 10 20", 1, "finger")]
    [InlineData("\n# note\n1 touch moved 0 10 up", 3, "y")]
    [InlineData("1 app sleep", 1, "action")]
    [InlineData("1 app background now", 1, "action")]
    public void AMalformedLineIsNamedByFileLineAndField(string text, int line, string field)
    {
        var e = Assert.Throws<InputScriptException>(() => InputScript.Parse(text, "bad.txt"));
        Assert.Equal(("bad.txt", line, field), (e.File, e.Line, e.Field));
        Assert.StartsWith($"bad.txt:{line}: {field}: ", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void AnEndlessOrOverlongSourceStopsOnTheBoundsOfLineLengthAndCount()
    {
        // One character over the limit on the second line. The accepted case below fills a line to
        // exactly the limit: "1 key down " is 11 characters, and the key name takes the rest.
        var tooLong = Assert.Throws<InputScriptException>(() => InputScript.Parse("1 key down W\n" + new string('x', InputScript.MaxLineLength + 1), "long.txt"));
        Assert.Equal((2, "line"), (tooLong.Line, tooLong.Field));
        Assert.Single(InputScript.Parse("1 key down " + new string('W', InputScript.MaxLineLength - 11), "fits.txt").Steps);

        // As many line breaks as lines allowed, so the text after them stands on the first line
        // too many. With one break fewer the input is just within the bound.
        var tooMany = Assert.Throws<InputScriptException>(() => InputScript.Parse(new string('\n', InputScript.MaxLines) + "1 key down W", "many.txt"));
        Assert.Equal((InputScript.MaxLines + 1, "line"), (tooMany.Line, tooMany.Field));
        Assert.Empty(InputScript.Parse(new string('\n', InputScript.MaxLines - 1), "blank.txt").Steps);

        if (File.Exists("/dev/zero"))
        {
            var zeros = Assert.Throws<InputScriptException>(() => InputScript.Load("/dev/zero"));
            Assert.Equal((1, "line"), (zeros.Line, zeros.Field));
        }
    }

    [Fact]
    public void APipeThatNobodyWritesToFailsAfterTheReadLimit()
    {
        // The test needs the mkfifo command to make its pipe.
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        var fifo = Path.Combine(Path.GetTempPath(), "input-" + Guid.NewGuid().ToString("N"));
        using (var make = System.Diagnostics.Process.Start("mkfifo", fifo))
        {
            make.WaitForExit();
            Assert.Equal(0, make.ExitCode);
        }

        try
        {
            // Reading a pipe that has no writer blocks, so only the time limit, here 100 ms, can
            // end the call.
            var e = Assert.Throws<InputScriptException>(() => InputScript.Load(fifo, TimeSpan.FromMilliseconds(100)));
            Assert.Equal("file", e.Field);
            Assert.Contains("not read within", e.Message, StringComparison.Ordinal);

            // Lets the read that still waits on the pipe finish.
            using (File.OpenWrite(fifo))
            {
            }
        }
        finally
        {
            File.Delete(fifo);
        }
    }

    [Fact]
    public void HitTestingAndDragEventsFollowTheRectangles()
    {
        var canvas = new Node("canvas");
        canvas.AddComponent<Canvas>();
        var button = new Node("button");
        button.SetParent(canvas);
        button.LocalPosition = new Vector3(100, 100, 0);
        button.AddComponent<UiRect>().Size = new Vector2(50, 50);
        button.AddComponent<Image>();
        // The button is 50 wide and centred on (100, 100), so it covers 75 to 125 both ways: (120,
        // 80) is inside, and 130 is beyond the right edge.
        Assert.True(UiHit.IsOverUi(Host, new Vector2(120, 80)));
        Assert.False(UiHit.IsOverUi(Host, new Vector2(130, 100)));
        button.GetComponent<Image>()!.RaycastTarget = false;
        Assert.False(UiHit.IsOverUi(Host, new Vector2(120, 80)));

        var drag = button.AddComponent<DragArea>();
        var events = new List<string>();
        drag.OnBeginDrag.AddListener(p => events.Add("begin " + p.X));
        drag.OnDrag.AddListener(p => events.Add("drag " + p.X));
        drag.OnEndDrag.AddListener(p => events.Add("end " + p.X));
        // Finger 1 begins outside the area and causes no event. Finger 2 begins inside at 110 and
        // is followed to 300, far outside, until it ends. The image's RaycastTarget is still off
        // here, which does not keep the drag area from getting its events.
        Host.InputScript = InputScript.Parse("1 touch began 1 500 500\n2 touch began 2 110 110\n3 touch moved 2 300 110\n4 touch ended 2 300 110", "drag.txt");
        Steps(5);
        Assert.Equal(["begin 110", "drag 300", "end 300"], events);
    }
}
