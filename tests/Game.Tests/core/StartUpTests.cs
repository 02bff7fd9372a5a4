using Engine;
using Game.Battle;
using Game.Core;
using Game.Net;
using Game.Shell;
using Game.Sim;
using Game.Startup;
using Tests.Shared;

namespace Game.Tests.Core;

public sealed class StartUpTests : GameTest
{
    /// <summary>A behaviour made before the start-up object, with the default frame order.</summary>
    private sealed class FrameProbe : Behaviour
    {
        public readonly List<string> log = [];
        public List<string> seen = [];

        protected override void OnFrame() => log.Add("delivered so far: " + string.Join(",", seen));
    }

    private static List<string> Boot(CoreHost core)
    {
        var lines = new List<string>();
        Loading.StatusTextChanged += lines.Add;
        StartScene.Register(core.Host);
        core.Host.LoadScene(StartScene.Name);
        return lines;
    }

    [Fact]
    public void CreationPreparesTheProcessAndShowsTheFirstStatusTextAtOnce()
    {
        using var core = new CoreHost();
        GameData.gameLogic = null;

        var lines = Boot(core);

        // All of this holds before the first rendered frame.
        Assert.Equal(0, core.Host.FrameCount);
        Assert.Equal(Language.English, LanguageManager.language);
        Assert.Equal(60, core.Host.TargetFrameRate);
        Assert.True(core.Host.RunInBackground);
        Assert.NotNull(GameData.gameLogic);
        Assert.Equal(["Checking version..."], lines);
        Assert.Equal("Checking version...", Loading.Instance!.StatusText);
        Assert.True(Loading.Instance.StatusShown);
        Assert.Same(core.Host.FindObjectOfType<StartUp>(), StartUp.Instance);
    }

    [Fact]
    public void TheStoredLanguageChoosesTheStartUpTexts()
    {
        using var core = new CoreHost();
        DeviceStore.SetInt("language", (int)Language.German);

        var lines = Boot(core);

        Assert.Equal(["Prüfe Version…"], lines);
    }

    [Fact]
    public void FirstRenderedFrameDrainsTheBusBeforeAnyOtherBehaviourAndKeepsTheLogicDriver()
    {
        using var core = new CoreHost();
        var seen = new List<string>();
        var probeNode = new Node("probe");
        EngineHost.DontDestroyOnLoad(probeNode);
        var probe = probeNode.AddComponent<FrameProbe>();
        probe.seen = seen;
        EventSystem.AddEvent("Early", e => seen.Add((string)e.data!));
        EventSystem.DispatchEvent("Early", "early");

        Boot(core);
        var logic = GameData.gameLogic;
        core.Step();

        Assert.Equal(["early"], seen);
        Assert.Equal(["delivered so far: early"], probe.log);
        Assert.NotNull(logic);
        Assert.Same(logic, GameData.gameLogic);
    }

    [Fact]
    public void BootChainShowsItsStatusTextsInOrderAndRaisesCheckVesionCompleteOnce()
    {
        using var core = new CoreHost();
        using var servers = new BootFixture(core);
        var completes = 0;
        EventSystem.AddEvent(EventType.CheckVesionComplete, e =>
        {
            Assert.Null(e.data);
            completes++;
        });

        var lines = Boot(core);
        core.Step(10);

        // After the manager start the platform sign-in and the account login show theirs.
        Assert.Equal(["Checking version...", "Getting server information...", "Loading configuration...", "Login...", "Getting server information..."], lines);
        Assert.Equal(1, completes);

        var root = Root.Instance!;
        Assert.Equal(["scene", "window", "msg", "top"], root.Node.Children.Select(c => c.Name));
        Assert.Same(root.Node.Find("window"), root.window);
        Assert.Same(root.Node.Find("top"), root.top);

        // The notice button can send the chain through the status step again; the managers start only once.
        StartUp.Instance!.RequestServer();
        core.Step(10);
        Assert.Equal(1, completes);
        Assert.Equal("Loading configuration...", Loading.Instance!.StatusText);
    }

    /// <summary>A pausing window that shows no hold of its own (a probe) still stops the run: the frame holds it
    /// before the logic frames, so the run's clock does not move in that frame.</summary>
    [Fact]
    public void EachFrameAShownPausingWindowHoldsTheRunBeforeTheLogicFrames()
    {
        using var core = new CoreHost();
        using var servers = new BootFixture(core);
        Boot(core);
        core.Step(10);
        var logic = GameData.gameLogic!;
        WindowManager.Instance!.windowDic[WindowKey.LevelUpRewardView] = new Node(WindowKey.LevelUpRewardView);
        GameLogic.isPause = false;
        var clock = logic.totalRunTime;

        core.Step();

        Assert.True(GameLogic.isPause);
        Assert.Equal(clock, logic.totalRunTime);
    }

    [Fact]
    public void StartUpLoadingScreenAndInterfaceRootSurviveSceneLoads()
    {
        using var core = new CoreHost();
        core.Host.RegisterScene("Town", _ => new Node("town"));
        Boot(core);
        core.Step(10);
        var startUp = StartUp.Instance;
        var loading = Loading.Instance;
        var root = Root.Instance;

        core.Host.LoadScene("Town");
        core.Step();

        Assert.True(startUp!.IsAlive && loading!.IsAlive && root!.IsAlive);
        Assert.Same(startUp, StartUp.Instance);
        Assert.Same(loading, Loading.Instance);
        Assert.Same(root, Root.Instance);
    }

    [Fact]
    public void FailingListenerIsLoggedAndTheNextFrameDeliversWhatWasStillQueued()
    {
        using var core = new CoreHost();
        using var log = Log.Capture();
        var seen = new List<string>();
        EventSystem.AddEvent("Bad", _ => throw new InvalidOperationException("listener failed"));
        EventSystem.AddEvent("Good", e => seen.Add((string)e.data!));
        Boot(core);
        EventSystem.DispatchEvent("Good", "1");
        EventSystem.DispatchEvent("Bad");
        EventSystem.DispatchEvent("Good", "2");
        EventSystem.DispatchEvent("Good", "3");

        core.Step();
        Assert.Equal(["1"], seen);
        Assert.True(log.Contains("listener failed"));

        core.Step();
        Assert.Equal(["1", "2", "3"], seen);
    }

    [Fact]
    public void ShutdownRunsTheQuitHooksAndShutsTheNetworkClientDown()
    {
        var core = new CoreHost();
        Boot(core);
        core.Step(10);
        Assert.False(NetManager.Instance.isDestory);

        core.Host.Shutdown();

        Assert.True(NetManager.Instance.isDestory);
        Assert.True(StartUp.applicationIsQuitting);
        Assert.Null(StartUp.Instance);
        core.Dispose();
    }

    [Fact]
    public void OtherThreadsMayOnlyUseTheRenderedFrameQueueWhileTheClientRuns()
    {
        using var core = new CoreHost();
        Boot(core);
        Exception? refused = null;
        var worker = new Thread(() =>
        {
            EventSystem.DispatchEvent("FromSocket");
            try
            {
                EventSystem.DispatchBattleEvent("NotFromHere");
            }
            catch (InvalidOperationException e)
            {
                refused = e;
            }
        });
        worker.Start();
        Assert.True(worker.Join(Stall.Quiet));

#if DEBUG
        Assert.NotNull(refused);
#else
        Assert.Null(refused);
#endif
    }
}
