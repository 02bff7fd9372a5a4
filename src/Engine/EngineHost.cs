using System.Buffers;
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Reflection;

namespace Engine;

/// <summary>An operation whose background work the host looks at in phase 1 of every frame, completing it there.</summary>
internal interface IFramePolled
{
    /// <summary>Completes the operation when its work has ended; true once it is done.</summary>
    bool Poll(EngineHost host);

    string Describe { get; }
}

/// <summary>Input from outside the process, handed to the host in phase 1 of every frame (main thread).</summary>
public interface IInputFeed
{
    /// <summary>Feeds what arrived since the previous frame to <see cref="EngineHost.Input"/>.</summary>
    void Feed(EngineHost host);
}

/// <summary>Draws the host's state; headless hosts have none.</summary>
public interface IRenderer
{
    void Draw(EngineHost host);
}

/// <summary>Settings of a new host; everything that would otherwise come from the machine is injectable.</summary>
public sealed class HostOptions
{
    /// <summary>Frame time of a stepped host, in seconds.</summary>
    public float FrameTime { get; init; } = 1f / 60f;

    public IWallClock Clock { get; init; } = SystemClock.Instance;

    public TimeZoneInfo TimeZone { get; init; } = TimeZoneInfo.Utc;

    /// <summary>Seed of the engine's own random numbers (never used for shared simulation state).</summary>
    public int RandomSeed { get; init; } = Environment.TickCount;

    /// <summary>Where device settings and downloads are kept.</summary>
    public string PersistentDataPath { get; init; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "client-data");

    /// <summary>How the device settings change their folder; null gives the device's file system.</summary>
    public DeviceSettingsFiles? SettingsFiles { get; init; }

    /// <summary>The shipped package folder (read-only data that comes with the program).</summary>
    public string ShippedDataPath { get; init; } = System.IO.Path.Combine(AppContext.BaseDirectory, "shipped");

    /// <summary>The application's data path, the package part of shipped-package URLs.</summary>
    public string DataPath { get; init; } = AppContext.BaseDirectory.TrimEnd('/', '\\');

    /// <summary>The web transport; null gives the standard one (HTTP, file and shipped-package URLs).</summary>
    public IWebTransport? WebTransport { get; init; }

    /// <summary>Seconds a web request may take from send to its last byte, on <see cref="Clock"/>, unless the request
    /// sets its own limit; past it the request fails with "Request timeout".</summary>
    public double WebTimeoutSeconds { get; init; } = WebLimits.DefaultTimeoutSeconds;

    /// <summary>Bytes a web request's body may hold once decompressed, unless the request sets its own limit.</summary>
    public long WebMaxBodyBytes { get; init; } = WebLimits.DefaultMaxBodyBytes;

    /// <summary>Seconds a web transfer may go without a byte, unless the request sets its own limit.</summary>
    public double WebIdleSeconds { get; init; } = WebLimits.DefaultIdleSeconds;

    /// <summary>Screen size in pixels, used by cameras to map world and screen points.</summary>
    public int ScreenWidth { get; init; } = 1280;

    public int ScreenHeight { get; init; } = 720;
}

/// <summary>Runs frames: owns the scene graph, the behaviours, routines, engine time, input and deferred destroys.</summary>
/// <remarks>
/// One rendered frame, in this order: (1) sample input, complete web requests and bundle loads whose background work
/// has ended, and run work posted from other threads; (2) start hooks of new
/// behaviours, then frame hooks, by execution order and then creation order; (3) resume routines; (4) step tweens and
/// other steppers; (5) late hooks; (6) carry out deferred destroys and a requested scene load; (7) draw, when a renderer
/// is attached. An exception in a hook is logged with its object and the frame goes on. Main thread only, except
/// <see cref="Post"/> and input feeding.
/// </remarks>
public sealed partial class EngineHost : IDisposable
{
    private readonly List<Node> roots = [];
    private readonly List<Behaviour> behaviours = [];

    /// <summary>Behaviours torn down in the current destroy batch and not yet taken out of <see cref="behaviours"/>.</summary>
    private int tornDown;
    private readonly List<Node> destroyNodes = [];
    private readonly List<Component> destroyComponents = [];
    private readonly ConcurrentQueue<Action> posted = new();
    private readonly List<Action<float, float>> steppers = [];
    private readonly List<IFramePolled> polled = [];
    private Behaviour[] frameBehaviours = [];

    // The frame's steppers, and the pointer and drawing steps, kept from frame to frame: a frame's own bookkeeping
    // leaves no garbage behind.
    private Action<float, float>[] frameSteppers = [];
    private Action? pointerStep;
    private Action? drawStep;
    private readonly Dictionary<string, Action<EngineHost>> sceneBuilders = new(StringComparer.Ordinal);
    private long nextSequence;
    private string? pendingScene;
    private bool shutDown;
    private DeviceSettings? settings;
    private IWallClock? gameClock;
    private TweenRunner? tweens;
    private readonly StandardWebTransport? ownedTransport;

    public EngineHost(HostOptions? options = null)
    {
        Options = options ?? new HostOptions();
        FrameTime = Options.FrameTime;
        Clock = Options.Clock;
        TimeZone = Options.TimeZone;
        Random = new Random(Options.RandomSeed);
        PersistentDataPath = Options.PersistentDataPath;
        ShippedDataPath = Options.ShippedDataPath;
        DataPath = Options.DataPath;
        ScreenWidth = Options.ScreenWidth;
        ScreenHeight = Options.ScreenHeight;
        ownedTransport = Options.WebTransport == null ? new StandardWebTransport() : null;
        WebTransport = Options.WebTransport ?? ownedTransport!;
        WebLimits = new WebLimits(Options.WebTimeoutSeconds, Options.WebMaxBodyBytes, Options.WebIdleSeconds);
        MainThreadId = Environment.CurrentManagedThreadId;
        Routines = new RoutineRunner(this);
        Current = this;
    }

    /// <summary>The host that new nodes join and that static engine facades read.</summary>
    /// <remarks>Owned by the hosts' lifetimes, not by the static reset: a host sets it when made and when stepped and
    /// clears it when disposed, so a test fixture may make its host before or after resetting statics.</remarks>
    public static EngineHost? Current { get; private set; }

    public HostOptions Options { get; }

    public RoutineRunner Routines { get; }

    public InputState Input { get; } = new();

    /// <summary>Timed input steps fed in phase 1 of their frame, before the input is sampled; none by default.</summary>
    public InputScript? InputScript { get; set; }

    /// <summary>Live input (a browser page, a device) fed in phase 1 right before the input is sampled, after the
    /// script's steps; null for none.</summary>
    public IInputFeed? LiveInput { get; set; }

    /// <summary>The wall clock: what bounds or paces a wait (web deadlines, pings, log throttles) reads it.</summary>
    public IWallClock Clock { get; set; }

    /// <summary>The clock the game's rules and screens read (day keys, the device seconds under the server clock);
    /// <see cref="Clock"/> unless set. A stepped run sets one that moves with its frames, so that what a rule reads
    /// is the same however fast the machine steps them.</summary>
    public IWallClock GameClock
    {
        get => gameClock ?? Clock;
        set => gameClock = value;
    }

    public TimeZoneInfo TimeZone { get; set; }

    /// <summary>The engine's own random numbers, for drawing and other unshared choices.</summary>
    public Random Random { get; set; }

    public string PersistentDataPath { get; set; }

    public string ShippedDataPath { get; set; }

    /// <summary>The application's data path: shipped-package URLs have the form "jar:file://" + DataPath + "!/assets/" + path.</summary>
    public string DataPath { get; set; }

    public int ScreenWidth { get; set; }

    public int ScreenHeight { get; set; }

    /// <summary>Carries out web requests; tests put a <see cref="ScriptedWebTransport"/> here.</summary>
    public IWebTransport WebTransport { get; set; }

    /// <summary>The time and size limits of web requests that set none of their own.</summary>
    public WebLimits WebLimits { get; set; }

    /// <summary>The device's key-value store, kept in <see cref="PersistentDataPath"/>; opened on first use.</summary>
    public DeviceSettings Settings => settings ??= new DeviceSettings(PersistentDataPath, Options.SettingsFiles ?? DeviceSettingsFiles.Standard);

    /// <summary>Names of the drawing and collision layers 0 to 31.</summary>
    public LayerNames Layers { get; } = new();

    /// <summary>The running tweens, stepped in phase 4 (made on first use, so it steps after steppers added before it).</summary>
    public TweenRunner Tweens => tweens ??= new TweenRunner(this);

    /// <summary>The longest frame time a real-time run feeds into a frame, so a stall does not turn into a burst of catch-up work.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    public int MainThreadId { get; }

    public IRenderer? Renderer { get; set; }

    /// <summary>Set by tests: a hash of the simulation's state, taken before and after the draw phase. Drawing must not
    /// change it; a change is logged as an error and counted in <see cref="DrawingGuardFailures"/>.</summary>
    public Func<ulong>? DrawingGuard { get; set; }

    /// <summary>Draw phases that changed the state <see cref="DrawingGuard"/> hashes.</summary>
    public int DrawingGuardFailures { get; private set; }

    /// <summary>Turns touches into presses of interface widgets in phase 1 (<see cref="UiPointer"/>).</summary>
    public UiPointer Pointer { get; } = new();

    /// <summary>Frame time used by <see cref="Step()"/> when none is given.</summary>
    public float FrameTime { get; set; }

    /// <summary>Frames per second asked for by the game; a real-time run paces itself by it.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>Whether the game asked to keep running while in the background (recorded; a desktop host always runs).</summary>
    public bool RunInBackground { get; set; }

    /// <summary>Number of frames begun so far; 1 during the first frame.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Scaled seconds since the host started, at the start of this frame.</summary>
    public double Time { get; private set; }

    public float DeltaTime { get; private set; }

    public double UnscaledTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Multiplies frame time into engine time; 0 pauses scaled waits.</summary>
    public float TimeScale { get; set; } = 1f;

    public bool InFrame { get; private set; }

    public bool QuitRequested { get; private set; }

    public string SceneName { get; private set; } = "";

    /// <summary>Raised after a scene has been loaded, with its name.</summary>
    public event Action<string>? SceneLoaded;

    public IReadOnlyList<Node> Roots => roots;

    /// <summary>Asserts (in debug builds) that the caller is on the thread that runs frames.</summary>
    [Conditional("DEBUG")]
    public void AssertMainThread()
    {
        if (Environment.CurrentManagedThreadId != MainThreadId)
        {
            throw new InvalidOperationException("This operation belongs to the main thread.");
        }
    }

    /// <summary>Queues work for the main thread; it runs in phase 1 of the next frame. Any thread.</summary>
    public void Post(Action action) => posted.Enqueue(action);

    /// <summary>Adds a phase-4 stepper, called each frame with scaled and unscaled frame time.</summary>
    public void AddStepper(Action<float, float> stepper) => steppers.Add(stepper);

    public void RemoveStepper(Action<float, float> stepper) => steppers.Remove(stepper);

    /// <summary>Registers the code that builds the named scene's objects when it is loaded.</summary>
    public void RegisterScene(string name, Action<EngineHost> build) => sceneBuilders[name] = build;

    /// <summary>Loads a scene at the end of this frame: every root not marked to survive is destroyed, then the scene is built.</summary>
    public void LoadScene(string name)
    {
        if (!sceneBuilders.ContainsKey(name))
        {
            throw new ArgumentException($"No scene named '{name}' is registered.", nameof(name));
        }

        pendingScene = name;
        if (!InFrame)
        {
            ApplySceneLoad();
        }
    }

    /// <summary>Keeps a root node (and everything under it) across scene loads.</summary>
    public static void DontDestroyOnLoad(Node node) => node.Root.SurvivesSceneLoad = true;

    public void Quit() => QuitRequested = true;

    /// <summary>Every live T on active nodes of the loaded scenes, in tree order.</summary>
    public IEnumerable<T> FindObjectsOfType<T>(bool includeInactive = false)
        where T : class => roots.ToArray().SelectMany(r => r.GetComponentsInChildren<T>(includeInactive));

    public T? FindObjectOfType<T>(bool includeInactive = false)
        where T : class => FindObjectsOfType<T>(includeInactive).FirstOrDefault();

    /// <summary>A live root node by name, or null.</summary>
    public Node? FindRoot(string name) => roots.FirstOrDefault(r => r.Name == name && !r.IsDestroyed);

    /// <summary>Marks the node and its subtree dead at once; they are torn down at the end of the frame.</summary>
    public static void Destroy(Node? node)
    {
        if (node == null || node.IsDestroyed)
        {
            return;
        }

        MarkDead(node);
        node.Host.destroyNodes.Add(node);
    }

    public static void Destroy(Component? component)
    {
        if (component == null || component.IsDestroyed)
        {
            return;
        }

        component.IsDestroyed = true;
        component.Node.Host.destroyComponents.Add(component);
    }

    private static void MarkDead(Node node)
    {
        node.IsDestroyed = true;
        foreach (var c in node.Components)
        {
            c.IsDestroyed = true;
        }

        foreach (var child in node.Children)
        {
            MarkDead(child);
        }
    }

    /// <summary>Runs one frame with the host's frame time.</summary>
    public void Step() => Step(FrameTime);

    /// <summary>Runs one frame of the given length in seconds.</summary>
    public void Step(float frameTime)
    {
        AssertMainThread();
        if (shutDown)
        {
            throw new InvalidOperationException("The host has shut down.");
        }

        if (InFrame)
        {
            throw new InvalidOperationException("A frame cannot be stepped from inside a frame.");
        }

        Current = this;
        FrameCount++;
        UnscaledDeltaTime = frameTime;
        DeltaTime = frameTime * TimeScale;
        Time += DeltaTime;
        UnscaledTime += frameTime;
        InFrame = true;
        try
        {
            // 1. Input, web requests whose transfer has ended, and work handed over by other threads.
            InputScript?.Feed(FrameCount, Input, SetInBackground);
            LiveInput?.Feed(this);
            Input.Sample();
            PollOperations();

            // Only what was queued before this phase began: work posted by posted work waits for the next frame.
            for (var pending = posted.Count; pending > 0 && posted.TryDequeue(out var action); pending--)
            {
                Guard("posted work", action);
            }

            // Touches press the widgets they land on, before any behaviour reads this frame's input.
            Guard("pointer", pointerStep ??= () => Pointer.Dispatch(this));

            // 2. Start hooks of behaviours that have not started, then frame hooks.
            // The behaviours of this frame: ones added during it wait for the next. The buffer is reused between frames.
            var count = behaviours.Count;
            if (frameBehaviours.Length < count)
            {
                frameBehaviours = new Behaviour[Math.Max(count, frameBehaviours.Length * 2)];
            }

            behaviours.CopyTo(frameBehaviours);
            var snapshot = new ReadOnlySpan<Behaviour>(frameBehaviours, 0, count);
            foreach (var b in snapshot)
            {
                if (!b.Started && b.IsActiveAndEnabled)
                {
                    b.Started = true;
                    Guard(b, "start", b.OnStart);
                }
            }

            foreach (var b in snapshot)
            {
                if (b.HasFrameHook && b.Started && b.IsActiveAndEnabled)
                {
                    try
                    {
                        b.OnFrame();
                    }
                    catch (Exception e)
                    {
                        LogHookException(b, "frame", e);
                    }
                }
            }

            // 3. Routines.
            Routines.Step();

            // 4. Tweens and other steppers: the ones there when the phase began, as for the behaviours.
            var stepperCount = steppers.Count;
            if (frameSteppers.Length < stepperCount)
            {
                frameSteppers = new Action<float, float>[Math.Max(stepperCount, frameSteppers.Length * 2)];
            }

            steppers.CopyTo(frameSteppers);
            for (var i = 0; i < stepperCount; i++)
            {
                try
                {
                    frameSteppers[i](DeltaTime, UnscaledDeltaTime);
                }
                catch (Exception e)
                {
                    Log.Exception(e, "stepper");
                }
            }

            Array.Clear(frameSteppers, 0, stepperCount);

            // 5. Late hooks.
            foreach (var b in snapshot)
            {
                if (b.HasLateHook && b.Started && b.IsActiveAndEnabled)
                {
                    try
                    {
                        b.OnLateFrame();
                    }
                    catch (Exception e)
                    {
                        LogHookException(b, "late frame", e);
                    }
                }
            }

            // Let go of this frame's behaviours so that destroyed ones can be collected.
            Array.Clear(frameBehaviours, 0, count);

            // 6. Deferred destroys and the scene load asked for during the frame.
            FlushDestroys();
            ApplySceneLoad();
        }
        finally
        {
            InFrame = false;
        }

        // 7. Draw.
        if (Renderer != null)
        {
            var before = DrawingGuard?.Invoke();
            Guard("renderer", drawStep ??= () => Renderer?.Draw(this));
            if (DrawingGuard != null && DrawingGuard() != before)
            {
                DrawingGuardFailures++;
                Log.Error($"Drawing changed the run state in frame {FrameCount}.");
            }
        }
    }

    /// <summary>Runs frames until quit, or until the given number of frames has run.</summary>
    /// <param name="frames">Frames to run; null runs until <see cref="Quit"/>.</param>
    /// <param name="realtime">Pace frames by <see cref="TargetFrameRate"/> and measure real frame time; otherwise step as
    /// fast as possible with <see cref="FrameTime"/>.</param>
    public void Run(long? frames, bool realtime, CancellationToken cancel = default)
    {
        var watch = Stopwatch.StartNew();
        TimeSpan? last = null;
        for (long i = 0; (frames == null || i < frames) && !QuitRequested && !cancel.IsCancellationRequested; i++)
        {
            if (!realtime)
            {
                Step();
                continue;
            }

            var target = TimeSpan.FromSeconds(1.0 / Math.Max(1, TargetFrameRate));
            var now = watch.Elapsed;

            // The first frame has no previous one to measure from: it counts as one target frame.
            var elapsed = last == null ? (float)target.TotalSeconds : (float)(now - last.Value).TotalSeconds;
            Step(Math.Min(elapsed, MaximumDeltaTime));
            last = now;
            var spent = watch.Elapsed - now;
            if (spent < target)
            {
                Thread.Sleep(target - spent);
            }
        }
    }

    /// <summary>Ends the process's life of the scene graph: quit hooks, then every object destroyed.</summary>
    public void Shutdown()
    {
        if (shutDown)
        {
            return;
        }

        foreach (var b in behaviours.ToArray())
        {
            if (b.Created)
            {
                Guard(b, "quit", b.OnQuit);
            }
        }

        foreach (var root in roots.ToArray())
        {
            Destroy(root);
        }

        FlushDestroys();
        shutDown = true;
    }

    public void Dispose()
    {
        Shutdown();
        ownedTransport?.Dispose();
        if (ReferenceEquals(Current, this))
        {
            Current = null;
        }
    }


    internal void Track(IFramePolled operation) => polled.Add(operation);

    /// <summary>Phase 1: operations whose background work has ended complete now, in the order they were started.</summary>
    private void PollOperations()
    {
        if (polled.Count == 0)
        {
            return;
        }

        foreach (var operation in polled.ToArray())
        {
            var done = true;
            try
            {
                done = operation.Poll(this);
            }
            catch (Exception e)
            {
                Log.Exception(e, operation.Describe);
            }

            if (done)
            {
                polled.Remove(operation);
            }
        }
    }

    internal void AddRoot(Node node)
    {
        if (!roots.Contains(node))
        {
            roots.Add(node);
        }
    }

    internal void RemoveRoot(Node node) => roots.Remove(node);

    internal void OnComponentAdded(Component component)
    {
        if (component is not Behaviour b)
        {
            return;
        }

        b.Sequence = nextSequence++;
        (b.Order, b.HasFrameHook, b.HasLateHook) = HookTable.Of(b.GetType());
        var index = behaviours.FindLastIndex(x => x.Order <= b.Order) + 1;
        behaviours.Insert(index, b);
        RefreshVisibility(b);
    }

    /// <summary>Runs created, shown or hidden hooks for a behaviour whose visibility may have changed.</summary>
    internal void RefreshVisibility(Behaviour b)
    {
        if (b.IsDestroyed)
        {
            return;
        }

        var nodeActive = b.Node.ActiveInHierarchy;
        if (!b.Created && nodeActive)
        {
            b.Created = true;
            Guard(b, "created", b.OnCreated);
        }

        var visible = b.IsActiveAndEnabled && b.Created;
        if (visible && !b.Visible)
        {
            b.Visible = true;
            Guard(b, "shown", b.OnShown);
        }
        else if (!visible && b.Visible)
        {
            b.Visible = false;
            Guard(b, "hidden", b.OnHidden);
        }
    }

    internal void OnActiveChanged(Node node, bool wasActive)
    {
        if (node.ActiveInHierarchy != wasActive)
        {
            RefreshSubtree(node);
        }
    }

    private void RefreshSubtree(Node node)
    {
        // Hooks may add components or move children while this walks: each level walks a copy, in a pooled buffer so
        // that showing or hiding a large tree does not allocate per node.
        var components = node.Components;
        if (components.Count > 0)
        {
            var copy = ArrayPool<Component>.Shared.Rent(components.Count);
            var n = components.Count;
            for (var i = 0; i < n; i++)
            {
                copy[i] = components[i];
            }

            try
            {
                for (var i = 0; i < n; i++)
                {
                    if (copy[i] is Behaviour b)
                    {
                        RefreshVisibility(b);
                    }
                }
            }
            finally
            {
                Array.Clear(copy, 0, n);
                ArrayPool<Component>.Shared.Return(copy);
            }
        }

        var children = node.Children;
        if (children.Count > 0)
        {
            var copy = ArrayPool<Node>.Shared.Rent(children.Count);
            var n = children.Count;
            for (var i = 0; i < n; i++)
            {
                copy[i] = children[i];
            }

            try
            {
                for (var i = 0; i < n; i++)
                {
                    RefreshSubtree(copy[i]);
                }
            }
            finally
            {
                Array.Clear(copy, 0, n);
                ArrayPool<Node>.Shared.Return(copy);
            }
        }
    }

    private void FlushDestroys()
    {
        while (destroyNodes.Count > 0 || destroyComponents.Count > 0)
        {
            var components = destroyComponents.ToArray();
            destroyComponents.Clear();
            foreach (var c in components)
            {
                TearDown(c);
                c.Node.RemoveComponent(c);
            }

            var nodes = destroyNodes.ToArray();
            destroyNodes.Clear();
            foreach (var n in nodes)
            {
                TearDownTree(n);
                if (n.Parent == null)
                {
                    roots.Remove(n);
                }
                else
                {
                    n.DetachFromParent();
                }
            }

            // One pass over the list for the whole batch: removing each behaviour on its own made dropping a large tree
            // quadratic in the number of live behaviours.
            if (tornDown > 0)
            {
                behaviours.RemoveAll(b => b.TornDown);
                tornDown = 0;
            }
        }
    }

    private void TearDownTree(Node node)
    {
        foreach (var child in node.Children.ToArray())
        {
            TearDownTree(child);
        }

        foreach (var c in node.Components.ToArray())
        {
            TearDown(c);
        }
    }

    private void TearDown(Component c)
    {
        if (c is not Behaviour b)
        {
            return;
        }

        if (b.Visible)
        {
            b.Visible = false;
            Guard(b, "hidden", b.OnHidden);
        }

        if (b.Created)
        {
            Guard(b, "destroyed", b.OnDestroyed);
        }

        if (!b.TornDown)
        {
            b.TornDown = true;
            tornDown++;
        }

        Routines.StopOwnedBy(b);
    }

    private void ApplySceneLoad()
    {
        if (pendingScene is { } name)
        {
            pendingScene = null;
            BuildScene(name);
        }
    }

    // Apart from the check above: the closures below capture the name, and a method's captures are made as it is
    // entered, so every frame would make them.
    private void BuildScene(string name)
    {
        foreach (var root in roots.ToArray())
        {
            if (!root.SurvivesSceneLoad)
            {
                Destroy(root);
            }
        }

        FlushDestroys();
        SceneName = name;
        Guard("scene " + name, () => sceneBuilders[name](this));

        // Each listener on its own: one that throws is logged and neither stops the others nor leaves the frame.
        foreach (var listener in SceneLoaded?.GetInvocationList() ?? [])
        {
            Guard("scene loaded listener", () => ((Action<string>)listener)(name));
        }
    }

    private static void Guard(Behaviour b, string hook, Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            LogHookException(b, hook, e);
        }
    }

    private static void LogHookException(Behaviour b, string hook, Exception e) =>
        Log.Exception(e, $"{b.GetType().Name} on '{(b.IsAlive ? b.Node.Path : b.Name)}' ({hook})");

    private static void Guard(string what, Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            Log.Exception(e, what);
        }
    }
}
