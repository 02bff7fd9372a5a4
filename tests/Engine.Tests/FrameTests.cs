/*
 * Drives an engine host one Step at a time and checks what order things happen in. Most checks
 * rest on one list of strings: Recorder components append "label:hook" entries to it, steppers,
 * routines and the renderer can add theirs, and the test compares the list with the expected
 * order. A test usually builds nodes through Add, hangs an action on a recorder's OnHook to act in
 * the middle of a chosen phase, then steps and asserts. Frame numbers in the expectations count
 * from the first Step, so an additional Step in a test's setup shifts them.
 */
using Tests.Shared;

namespace Engine.Tests;

public sealed class FrameTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each starts with its own
    /// host at frame 0 and its own empty log; Dispose then tears the host down.
    /// </summary>
    private readonly TestHost t = new();
    private readonly List<string> log = [];

    private EngineHost Host => t.Host;

    public void Dispose() => t.Dispose();

    /// <summary>
    /// Without a node, a new root named after the label is made, which is why FindRoot("Owner") can
    /// look up what Add("Owner") built. Label and Log are set only after AddComponent returns, so a
    /// hook that runs inside AddComponent does not have them yet. A test that wants to see
    /// "created" must therefore hold creation back with an inactive parent.
    /// </summary>
    private T Add<T>(string label, Node? node = null)
        where T : Recorder, new()
    {
        var r = (node ?? new Node(label)).AddComponent<T>();
        r.Label = label;
        r.Log = log;
        return r;
    }

    [Fact]
    public void PhasesRunInTheDocumentedOrder()
    {
        // B is made first, but A asks to run early: A's hooks come first in every phase.
        var b = Add<Recorder>("B");
        var a = Add<EarlyRecorder>("A");
        var doomed = Add<Recorder>("D");
        // Drops whatever the setup logged, so that the expected list starts with the first hook of
        // frame 1.
        log.Clear();
        b.StartRoutine(Steps());
        Host.AddStepper((dt, udt) => log.Add("stepper"));
        Host.Renderer = new RecordingRenderer(log);
        b.OnHook = (r, hook) =>
        {
            // The frame check limits the destroy to the first Step. It happens in B's late hook,
            // before D's turn, so D gets no "late"; its hidden and destroyed hooks follow once the
            // late hooks are through, still ahead of the render.
            if (hook == "late" && Host.FrameCount == 1)
            {
                EngineHost.Destroy(doomed.Node);
            }
        };

        Host.Step();

        Assert.Equal(
            [
                "A:start", "B:start", "D:start", "A:frame", "B:frame", "D:frame",
                "routine 1", "stepper", "A:late", "B:late", "D:hidden", "D:destroyed", "render",
            ],
            log);

        log.Clear();
        Host.Step();
        Assert.Equal(["A:frame", "B:frame", "routine 2", "stepper", "A:late", "B:late", "render"], log);

        IEnumerator<object?> Steps()
        {
            // The pass with i = 0 runs inside StartRoutine and logs nothing. Frame 1 resumes the
            // loop with i = 1, so the number logged equals the frame number.
            for (var i = 0; ; i++)
            {
                if (i > 0)
                {
                    log.Add("routine " + i);
                }

                yield return null;
            }
        }
    }

    [Fact]
    public void RoutineFirstStepRunsInsideStartAndLaterStepsOncePerFrame()
    {
        var r = Add<Recorder>("R");
        var steps = new List<long>();
        // Uses up frame 1, so that the hook below first fires in frame 2, the frame its condition
        // waits for.
        Host.Step();
        r.OnHook = (_, hook) =>
        {
            if (hook == "frame" && Host.FrameCount == 2)
            {
                r.StartRoutine(Body());
                Assert.Equal([2L], steps); // the first step ran inside the call
            }
        };

        t.Steps(3);

        // Started in frame 2's frame hooks: the routine phase of frame 2 does not step it a second time.
        Assert.Equal([2L, 3L, 4L], steps);

        IEnumerator<object?> Body()
        {
            while (true)
            {
                steps.Add(Host.FrameCount);
                yield return null;
            }
        }
    }

    [Fact]
    public void RoutineWaitingOnAnOperationResumesTheFrameAfterItCompletes()
    {
        var r = Add<Recorder>("R");
        var op = new ManualOperation();
        // Stays -1 until the routine gets past its yield, which tells "not resumed yet" apart from
        // any real frame number.
        long resumed = -1;
        r.StartRoutine(Body());
        t.Steps(2);
        Host.Post(() => op.Complete(Host)); // runs in phase 1 of frame 3
        Host.Step();
        Assert.Equal(3, op.DoneFrame);
        // The operation is already done in frame 3, before that frame's routine phase, yet the
        // routine is left waiting; frame 4 is the first that resumes it.
        Assert.Equal(-1, resumed);
        Host.Step();
        Assert.Equal(4, resumed);

        IEnumerator<object?> Body()
        {
            yield return op;
            resumed = Host.FrameCount;
        }
    }

    /// <summary>
    /// Each frame adds 0.1 s times the scale to the scaled clock: at scale 0.5 that is 0.05 s, so
    /// 0.5 s takes 10 frames. The real clock ignores the scale, so even at scale 0 it gets there in
    /// 5.
    /// </summary>
    [Theory]
    [InlineData(false, 1f, 5)] // 0.5 s of scaled time at 0.1 s per frame
    [InlineData(false, 0.5f, 10)]
    [InlineData(true, 0f, 5)] // real time goes on while scaled time stands still
    public void TimedWaitsFollowTheirClock(bool real, float timeScale, int expectedFrame)
    {
        var r = Add<Recorder>("R");
        Host.TimeScale = timeScale;
        long resumed = -1;
        r.StartRoutine(Body());
        // Two frames more than needed, so that a wait that ends late shows up as a wrong frame
        // number instead of as -1.
        t.Steps(expectedFrame + 2);
        Assert.Equal(expectedFrame, resumed);

        IEnumerator<object?> Body()
        {
            yield return real ? new WaitForRealSeconds(0.5f) : new WaitForSeconds(0.5f);
            resumed = Host.FrameCount;
        }
    }

    [Fact]
    public void NestedStepsAndConditionsRunInOrder()
    {
        var r = Add<Recorder>("R");
        var flag = false;
        var trace = new List<string>();
        r.StartRoutine(Outer());
        // Yielding an enumerator enters it at once: a single StartRoutine call runs Outer, goes
        // down into Inner and stops at its first wait.
        Assert.Equal(["outer", "inner"], trace);
        Host.Step();
        Assert.Equal(["outer", "inner"], trace);
        flag = true;
        Host.Step();
        Assert.Equal(["outer", "inner", "after wait", "inner done", "outer done"], trace);

        IEnumerator<object?> Outer()
        {
            trace.Add("outer");
            yield return Inner();
            trace.Add("outer done");
        }

        IEnumerator<object?> Inner()
        {
            trace.Add("inner");
            yield return new WaitUntil(() => flag);
            trace.Add("after wait");
            // The flag is true by now, so this wait is over as soon as it is reached and costs no
            // frame. The end of Inner likewise hands control back to Outer within the same step,
            // which is why three entries appear after one Step.
            yield return new WaitWhile(() => !flag);
            trace.Add("inner done");
        }
    }

    [Fact]
    public void RoutineStopsWhenItsOwnerIsDestroyed()
    {
        var owner = Add<Recorder>("Owner");
        var killer = Add<Recorder>("Killer");
        var steps = 0;
        var routine = owner.StartRoutine(Body());
        Host.Step();
        // One step ran inside StartRoutine and one in the routine phase of frame 1.
        Assert.Equal(2, steps);

        // Destroyed during frame hooks: the routine phase of the same frame no longer steps it.
        killer.OnHook = (_, hook) =>
        {
            if (hook == "frame")
            {
                // Runs again in each of the three frames, so Destroy is also called on a node that
                // is already destroyed.
                EngineHost.Destroy(owner.Node);
            }
        };
        t.Steps(3);
        Assert.Equal(2, steps);
        Assert.True(routine.IsDone);
        Assert.Equal(0, Host.Routines.Count);

        IEnumerator<object?> Body()
        {
            while (true)
            {
                steps++;
                yield return null;
            }
        }
    }

    [Fact]
    public void RoutineThatDestroysItsOwnerEndsAtThatStep()
    {
        var owner = Add<Recorder>("Owner");
        var after = false;
        owner.StartRoutine(Body());
        t.Steps(3);
        Assert.False(after);
        Assert.Null(Host.FindRoot("Owner"));

        IEnumerator<object?> Body()
        {
            yield return null;
            // Reached in frame 1, since the first yield was met inside StartRoutine. The routine
            // still runs on to its next yield after this call, but is not resumed from there, so
            // "after" stays false.
            EngineHost.Destroy(owner.Node);
            yield return null;
            after = true;
        }
    }

    [Fact]
    public void DestroyIsDeferredButReadsDeadAtOnce()
    {
        var parent = new Node("Parent");
        var victim = Add<Recorder>("Victim", new Node("Victim", parent));
        var child = new Node("Child", victim.Node);
        var observer = Add<Recorder>("Observer");
        // Gets the start hooks out of the way, so that the log of the next frame holds only what
        // the destroy changes.
        Host.Step();
        log.Clear();
        var seen = new List<string>();
        observer.OnHook = (_, hook) =>
        {
            if (hook != "frame")
            {
                return;
            }

            EngineHost.Destroy(victim.Node);
            // The child was not passed to Destroy itself; it reads destroyed because its parent
            // is.
            seen.Add($"alive={victim.IsAlive} dead={Component.IsDead(victim)} childDead={child.IsDestroyed}");
            seen.Add($"find={parent.Find("Victim") != null} comp={victim.Node.GetComponent<Recorder>() != null}");
            // Lookups skip the victim at once, while ChildCount still says 1: the node leaves its
            // parent only when the destroy is carried out later in the frame, after which the
            // count is 0.
            seen.Add($"found={Host.FindObjectsOfType<Recorder>().Count(x => x == victim)} children={parent.ChildCount}");
        };

        // The victim comes before the observer in creation order, so its own frame hook ran; its late hook does not.
        Host.Step();
        Assert.Equal(["alive=False dead=True childDead=True", "find=False comp=False", "found=0 children=1"], seen);
        Assert.Equal(["Victim:frame", "Victim:hidden", "Victim:destroyed"], log.Where(l => l.StartsWith("Victim", StringComparison.Ordinal)));
        Assert.Equal(0, parent.ChildCount);
    }

    [Fact]
    public void DestroyedComponentLeavesItsNode()
    {
        var node = new Node("N");
        var r = Add<Recorder>("R", node);
        Host.Step();
        EngineHost.Destroy(r);
        Assert.Null(node.GetComponent<Recorder>());
        // Between the call and the next Step the two views differ: GetComponent hides the dead
        // component, but the Components list still holds it.
        Assert.Single(node.Components);
        Host.Step();
        Assert.Empty(node.Components);
        Assert.Equal(["R:hidden", "R:destroyed"], log.TakeLast(2));
        // Looks only at what follows the first "R:late", the end of frame 1, because frame 1
        // itself rightly logged a frame hook.
        Assert.DoesNotContain("R:frame", log.Skip(log.IndexOf("R:late") + 1));
    }

    [Fact]
    public void AnExceptionInAHookIsLoggedWithItsObjectAndTheFrameGoesOn()
    {
        using var capture = Log.Capture();
        // The node sits below another one so that the log has to name it by its path,
        // "Window/Bad", and not just by its own name.
        var bad = Add<Recorder>("Bad", new Node("Bad", new Node("Window")));
        Add<Recorder>("Good");
        bad.OnHook = (_, hook) =>
        {
            if (hook is "start" or "frame")
            {
                throw new InvalidOperationException("boom " + hook);
            }
        };
        // The first step ends at the yield inside this call; the exception is thrown in frame 1,
        // when the host resumes the routine.
        bad.StartRoutine(Failing());

        t.Steps(2);

        Assert.Equal(2, log.Count(l => l == "Good:frame"));
        Assert.Equal(2, log.Count(l => l == "Bad:late"));
        // A start hook that throws counts as run: it is not tried again in frame 2, while the
        // frame hook is called, and fails, in both frames.
        Assert.Equal(1, log.Count(l => l == "Bad:start"));
        Assert.Contains(capture.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("'Window/Bad' (start)", StringComparison.Ordinal) && e.Message.Contains("boom start", StringComparison.Ordinal));
        Assert.Equal(2, capture.Entries.Count(e => e.Message.Contains("'Window/Bad' (frame)", StringComparison.Ordinal)));
        Assert.Contains(capture.Entries, e => e.Message.Contains("Routine of Window/Bad", StringComparison.Ordinal) && e.Message.Contains("routine boom", StringComparison.Ordinal));

        static IEnumerator<object?> Failing()
        {
            yield return null;
            throw new InvalidOperationException("routine boom");
        }
    }

    [Fact]
    public void StartRunsOnceBeforeTheFirstFrameHookEvenWhenEnabledLate()
    {
        var r = Add<Recorder>("R");
        log.Clear();
        // Switched off before the first Step, so the start hook is still owed. It is paid in the
        // first frame after the component is enabled again, behind "shown" and ahead of "frame".
        r.Enabled = false;
        t.Steps(2);
        Assert.Equal(["R:hidden"], log);
        r.Enabled = true;
        t.Steps(2);
        Assert.Equal(["R:hidden", "R:shown", "R:start", "R:frame", "R:late", "R:frame", "R:late"], log);
    }

    [Fact]
    public void ShownAndHiddenFollowTheHierarchy()
    {
        var root = new Node("Root");
        root.SetActive(false);
        var child = Add<Recorder>("C", new Node("C", root));
        Assert.Empty(log); // nothing is created under an inactive parent

        root.SetActive(true);
        child.Node.SetActive(false);
        root.SetActive(false);
        root.SetActive(true); // the child stays hidden by its own flag
        child.Node.SetActive(true);
        // The new parent is still active, in spite of its name, so the move changes nothing for
        // the child and logs nothing. The last "hidden" comes from switching that parent off on
        // the next line.
        child.Node.SetParent(new Node("Hidden") { }, keepWorldPosition: false);
        child.Node.Parent!.SetActive(false);

        Assert.Equal(["C:created", "C:shown", "C:hidden", "C:shown", "C:hidden"], log);
    }

    [Fact]
    public void SceneLoadKeepsMarkedRootsOnly()
    {
        var kept = Add<Recorder>("Kept");
        // Marks a child, not the root: the whole tree up to "Kept" survives the load, and the
        // child is missing from Roots because it is not a root.
        EngineHost.DontDestroyOnLoad(new Node("KeptChild", kept.Node));
        var dropped = Add<Recorder>("Dropped");
        var loaded = new List<string>();
        Host.SceneLoaded += loaded.Add;
        Host.RegisterScene("Town", h => new Node("TownRoot"));
        Host.Step();

        // Asked for during a frame: carried out at its end, after the destroys of that frame.
        dropped.OnHook = (_, hook) =>
        {
            if (hook == "frame")
            {
                Host.LoadScene("Town");
                // The request has been taken, but the old scene is still in place while the hooks
                // run.
                Assert.NotNull(Host.FindRoot("Dropped"));
            }
        };
        Host.Step();

        Assert.Equal(["Kept", "TownRoot"], Host.Roots.Select(r => r.Name));
        Assert.True(dropped.IsDestroyed);
        Assert.Contains("Dropped:destroyed", log);
        Assert.DoesNotContain("Kept:destroyed", log);
        Assert.Equal("Town", Host.SceneName);
        Assert.Equal(["Town"], loaded);
        Assert.Throws<ArgumentException>(() => Host.LoadScene("Nowhere"));
    }

    [Fact]
    public void AFailingSceneLoadedListenerIsLoggedAndTheFrameGoesOn()
    {
        Host.RegisterScene("Town", h => new Node("TownRoot"));
        var later = new List<string>();
        Host.SceneLoaded += _ => throw new InvalidOperationException("listener broke");
        // Added after the listener that throws, so it is reached only if the host calls listeners
        // separately and catches for each one.
        Host.SceneLoaded += later.Add;
        var drawn = new List<string>();
        Host.Renderer = new RecordingRenderer(drawn);
        var asker = Add<Recorder>("Asker");
        asker.OnHook = (_, hook) =>
        {
            if (hook == "frame" && Host.FrameCount == 2)
            {
                Host.LoadScene("Town");
            }
        };
        Host.Step();
        // Removes what frame 1 drew, so an entry found later proves that frame 2 still got to its
        // render after the listener failed.
        drawn.Clear();

        using var capture = Log.Capture();
        Host.Step();

        Assert.True(capture.Contains("listener broke"));
        Assert.Equal(["Town"], later);
        Assert.NotEmpty(drawn);

        // Outside a frame the load happens at once; the failing listener does not reach the caller either.
        Host.LoadScene("Town");
        Assert.Equal(["Town", "Town"], later);
    }

    [Fact]
    public void ShutdownRunsQuitThenDestroyHooks()
    {
        Add<Recorder>("R");
        Host.Step();
        log.Clear();
        Host.Shutdown();
        Assert.Equal(["R:quit", "R:hidden", "R:destroyed"], log);
    }

    [Fact]
    public void BroadcastReachesActiveDescendantsWithTheMethod()
    {
        var root = new Node("Window");
        var shown = new Node("Shown", root).AddComponent<ParameterTaker>();
        var hidden = new Node("Hidden", root).AddComponent<ParameterTaker>();
        hidden.Node.SetActive(false);
        new Node("Other", root).AddComponent<Recorder>();
        object?[] parameters = [1, "two"];

        root.BroadcastMessage("SetParameters", parameters);

        // The array arrives as one argument and as the same instance, neither spread over several
        // parameters nor copied.
        Assert.Same(parameters, shown.Received);
        Assert.Null(hidden.Received);
    }

    [Fact]
    public void PostedWorkRunsInPhaseOneOfTheNextFrameAndWorkItPostsWaitsAFrameMore()
    {
        var frames = new List<string>();
        var worker = new Thread(() => Host.Post(() =>
        {
            frames.Add("outer " + Host.FrameCount);
            Host.Post(() => frames.Add("inner " + Host.FrameCount));
        }));
        // The join makes sure that the work is queued before the first Step. The list is still
        // empty then, so Post does not run the work on the calling thread.
        worker.Start();
        Assert.True(worker.Join(Stall.Quiet));
        Assert.Empty(frames);
        // One frame more than the two entries need, which shows that posted work runs once and is
        // not kept.
        t.Steps(3);
        Assert.Equal(["outer 1", "inner 2"], frames);
    }

    [Fact]
    public void StaticResetPutsEngineRegistriesBack()
    {
        // Takes over a name that belongs to an engine type, so the reset has something visible to
        // undo.
        ComponentRegistry.Shared.Register<Recorder>("Label");
        StaticState.ResetAll();
        Assert.Equal(typeof(Label), ComponentRegistry.Shared.Resolve("Label"));
        Assert.Same(Host, EngineHost.Current); // a live host is not a static to reset
    }

    private sealed class ParameterTaker : Behaviour
    {
        public object?[]? Received { get; private set; }

        /// <summary>
        /// Found by its name, passed as a string to BroadcastMessage; the two have to be renamed
        /// together.
        /// </summary>
        public void SetParameters(object?[]? parameters) => Received = parameters;
    }

    /// <summary>
    /// Writes to the list it is given: the shared log where the place of the render among the hooks
    /// matters, a separate list where only the fact of drawing does.
    /// </summary>
    private sealed class RecordingRenderer(List<string> log) : IRenderer
    {
        public void Draw(EngineHost host) => log.Add("render");
    }
}
