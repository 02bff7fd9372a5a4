/*
 * Checks easing curves, tweens and shakes by stepping a host frame by frame and comparing the
 * values with ones worked out by hand. TestHost's frames last 0.1 s, so a duration of 0.2 s is two
 * steps; the shake tests build hosts of their own at 60 frames a second with a chosen random seed.
 * A tween is set up through chained calls, then moved by the host's Step, and its end is read from
 * IsDone, IsComplete or a callback counter.
 */
using System.Numerics;

namespace Engine.Tests;

public sealed class TweenTests : IDisposable
{
    private readonly TestHost t = new();

    public void Dispose() => t.Dispose();

    private EngineHost Host => t.Host;

    public static TheoryData<Ease> AllEases() => [.. Enum.GetValues<Ease>()];

    [Theory]
    [MemberData(nameof(AllEases))]
    public void EveryEaseRunsFromZeroToOne(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 5);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 5);
        Assert.Equal(Easing.Evaluate(ease, 1f), Easing.Evaluate(ease, 7f)); // progress is clamped
    }

    /// <summary>
    /// InExpo at 0.5 is 2^(10 * (0.5 - 1)) = 2^-5 = 0.03125, and OutBounce is 7.5625 * (0.5 - 1.5 /
    /// 2.75)^2 + 0.75 = 0.765625. The two Back curves leave the range 0 to 1, so clamping the
    /// result, and not just the progress, would fail here.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.5f, 0.5f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    public void EasesHaveTheirShape(Ease ease, float t, float expected) => Assert.Equal(expected, Easing.Evaluate(ease, t), 5);

    [Fact]
    public void AlphaFadeFollowsItsEaseAndCompletesOnce()
    {
        var group = new Node("Loading").AddComponent<CanvasGroup>();
        // Differs from the start given to From: if From were ignored, the fade would begin at 0.3
        // and miss the first expected value, about 0.997.
        group.Alpha = 0.3f;
        var completed = 0;
        var fade = group.TweenAlpha(0f, 0.7f).From(1f).SetEase(Ease.InExpo).OnComplete(() => completed++);

        var seen = new List<float>();
        for (var i = 0; i < 8; i++)
        {
            Host.Step();
            seen.Add(group.Alpha);
        }

        // After step i the fade has run (i + 1) * 0.1 of its 0.7 s. The seventh step reaches the
        // end and is checked apart, as exactly 0; the eighth shows that the value stays and
        // OnComplete isn't called again.
        for (var i = 0; i < 6; i++)
        {
            Assert.Equal(1f - Easing.Evaluate(Ease.InExpo, (i + 1) * 0.1f / 0.7f), seen[i], 4);
        }

        Assert.Equal([0f, 0f], seen[6..]);
        Assert.Equal(1, completed);
        Assert.True(fade.IsComplete);
        Assert.Equal(7, fade.DoneFrame);
        Assert.Equal(0, Host.Tweens.Count);
    }

    [Fact]
    public void ARoutineWaitingOnATweenResumesTheFrameAfterItEnds()
    {
        var owner = new Node("Owner").AddComponent<Recorder>();
        var label = new Node("Tip").AddComponent<Label>();
        // No frame has the number -1, so a routine that never resumes fails the check.
        long resumed = -1;
        owner.StartRoutine(Body());
        t.Steps(5);
        Assert.Equal(4, resumed); // ends in frame 3 (0.3 s), resumes in frame 4

        IEnumerator<object?> Body()
        {
            yield return label.TweenAlpha(0f, 0.3f);
            resumed = Host.FrameCount;
        }
    }

    [Fact]
    public void DelayLoopsAndYoyo()
    {
        var node = new Node("N");
        var rounds = 0;
        // The delay of 0.2 s and three rounds of 0.2 s take 8 frames; the ninth shows the node at
        // rest. An odd number of Yoyo rounds ends at the far side, 10.
        var tween = node.TweenLocalPosition(new Vector3(10, 0, 0), 0.2f).SetEase(Ease.Linear).SetDelay(0.2f).SetLoops(3, LoopType.Yoyo).OnStepComplete(() => rounds++);
        var xs = new List<float>();
        for (var i = 0; i < 9; i++)
        {
            Host.Step();
            xs.Add(MathF.Round(node.LocalPosition.X, 3));
        }

        // Two frames of delay, then out, back and out again at 0.1 s per frame.
        Assert.Equal([0f, 0f, 5f, 10f, 5f, 0f, 5f, 10f, 10f], xs);
        Assert.Equal(3, rounds);
        Assert.True(tween.IsComplete);
    }

    [Fact]
    public void KillStopsWhereItIsOrJumpsToTheEnd()
    {
        var a = new Node("A");
        var b = new Node("B");
        // With -1 the loops have no end, so IsDone below can come from the Kill alone.
        var endless = a.TweenScale(3f, 1f).SetEase(Ease.Linear).SetLoops(-1);
        var finished = 0;
        var toEnd = b.TweenLocalPosition(new Vector3(0, 8, 0), 1f).OnComplete(() => finished++);
        t.Steps(2);

        Assert.Equal(1, Host.Tweens.Kill(a));
        Assert.True(endless.IsDone);
        Assert.False(endless.IsComplete);
        // The scale runs from 1 to 3 in 1 s, so after 0.2 s it is 1 + 2 * 0.2 = 1.4. A plain Kill
        // leaves it there, and the later step shows that nothing moves it on.
        Assert.Equal(1.4f, a.LocalScale.X, 4);
        toEnd.Kill(complete: true);
        Assert.Equal(new Vector3(0, 8, 0), b.LocalPosition);
        Assert.Equal(1, finished);
        Host.Step();
        Assert.Equal(1.4f, a.LocalScale.X, 4);
    }

    [Fact]
    public void UnscaledTweensIgnoreTheTimeScaleAndDeadTargetsEndTheirTweens()
    {
        var paused = new Node("Paused").AddComponent<Image>();
        var real = new Node("Real").AddComponent<Image>();
        var doomed = new Node("Doomed").AddComponent<SpriteRenderer>();
        // Scaled time stands still from here: paused keeps alpha 1, while real reaches 0 in two
        // frames of unscaled time.
        Host.TimeScale = 0f;
        paused.TweenAlpha(0f, 0.2f).SetEase(Ease.Linear);
        real.TweenAlpha(0f, 0.2f).SetEase(Ease.Linear).SetUnscaledTime();
        var killed = 0;
        doomed.TweenAlpha(0f, 1f).OnKill(() => killed++);
        // The tween of a destroyed node must end through OnKill without another write, so the
        // alpha stays 1.
        EngineHost.Destroy(doomed.Node);
        t.Steps(2);

        Assert.Equal(1f, paused.Alpha);
        Assert.Equal(0f, real.Alpha);
        Assert.Equal(1, killed);
        Assert.Equal(1f, doomed.Alpha);
    }

    [Fact]
    public void AThrowingSetterIsLoggedAndEndsThatTweenOnly()
    {
        using var capture = Log.Capture();
        var bad = Tweens.To(() => 0f, _ => throw new InvalidOperationException("setter broke"), 1f, 1f);
        var value = 0f;
        // Started after the broken tween, this one must still get its two frames and reach 1.
        Tweens.To(() => value, v => value = v, 1f, 0.2f);
        t.Steps(3);
        Assert.True(bad.IsDone);
        Assert.Equal(1f, value);
        // Three frames ran but there is one entry: the setter isn't called again once it has
        // thrown.
        Assert.Single(capture.Entries, e => e.Message.Contains("setter broke", StringComparison.Ordinal));
    }

    [Fact]
    public void ShakeIsRepeatableForASeedAndReturnsWhereTheNodeWouldBe()
    {
        // Records the position after each of 70 frames: 60 for the shake's one second and ten at
        // rest. The host is built anew per run, so the seed alone decides whether two paths match.
        static List<Vector3> Run(int seed, bool follow)
        {
            using var host = new EngineHost(new HostOptions { FrameTime = 1f / 60f, RandomSeed = seed, PersistentDataPath = Path.GetTempPath() });
            var rig = new Node("Rig") { LocalPosition = new Vector3(2, 3, -100) };
            var shake = rig.ShakePosition(1f, 0.5f, 15);
            var path = new List<Vector3>();
            var maxOffset = 0f;
            for (var i = 0; i < 70; i++)
            {
                if (follow)
                {
                    rig.LocalPosition += new Vector3(0.1f, 0, 0); // another mover keeps going during the shake
                }

                host.Step();
                maxOffset = MathF.Max(maxOffset, shake.Offset.Length());
                path.Add(rig.LocalPosition);
            }

            Assert.True(shake.IsComplete);
            // x and y can each be off by up to 0.5, which bounds the offset's length by 0.5 *
            // sqrt(2), about 0.707. The lower bound shows that the node shook at all.
            Assert.InRange(maxOffset, 0.05f, 0.5f * MathF.Sqrt(2) + 1e-4f);
            Assert.Equal(-100f, path[^1].Z);
            return path;
        }

        var first = Run(7, follow: false);
        Assert.Equal(first, Run(7, follow: false));
        Assert.NotEqual(first, Run(8, follow: false));
        Assert.True(Vector3.Distance(new Vector3(2, 3, -100), first[^1]) < 1e-5f);
        var followed = Run(7, follow: true);
        // 70 frames of 0.1 add 7 to x. A shake that wrote absolute positions, instead of adding
        // its offset and taking it off again, would lose the other mover's steps.
        Assert.Equal(2f + 7f, followed[^1].X, 3);
        Assert.Equal(3f, followed[^1].Y, 4);
    }

    [Fact]
    public void AScaleShakeMovesOnlyTheScaleAndEndsWhereItBegan()
    {
        using var host = new EngineHost(new HostOptions { FrameTime = 1f / 60f, RandomSeed = 3, PersistentDataPath = Path.GetTempPath() });
        var flare = new Node("Flare") { LocalPosition = new Vector3(4, 5, 0), LocalScale = new Vector3(1, 1, 1) };
        var shake = flare.ShakeScale(1f, 0.1f, 10);
        var moved = 0f;
        for (var i = 0; i < 70; i++)
        {
            host.Step();
            moved = MathF.Max(moved, Vector3.Distance(flare.LocalScale, Vector3.One));
            // Checked in each frame, since a position that strayed and came back would pass a
            // check at the end.
            Assert.Equal(new Vector3(4, 5, 0), flare.LocalPosition);
        }

        Assert.True(shake.IsComplete);
        Assert.InRange(moved, 0.01f, 0.1f * MathF.Sqrt(2) + 1e-4f);
        Assert.True(Vector3.Distance(Vector3.One, flare.LocalScale) < 1e-5f);
    }
}
