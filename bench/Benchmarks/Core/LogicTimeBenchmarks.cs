using BenchmarkDotNet.Attributes;
using Engine;
using Game.Battle;
using Game.Core;
using Game.Sim;
using Game.Startup;

namespace Benchmarks.Core;

/// <summary>
/// One main pass of the logic-time actions over a run's worth of timers: per-object conditions that keep failing and
/// long continuous actions, plus global delays that schedule their successor, as a steady state that allocates only
/// the rescheduled delays.
/// </summary>
[MemoryDiagnoser]
public class LogicTimeBenchmarks
{
    private readonly List<BaseObject> owners = [];
    private ActionCallback? again;

    [Params(100, 1000)]
    public int Objects { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        GameStatics.ResetAll();
        DelayDoManager.Instance.Init();
        ConditionDoManager.Instance.Init();
        ContinueDoManager.Instance.Init();
        for (var i = 0; i < Objects; i++)
        {
            var owner = new BaseObject();
            owner.ConditionDo(0.1, () => false, null);
            owner.ContinueDo(1000000, _ => { }, null);
            owners.Add(owner);
        }

        again = () => DelayDoManager.Instance.DelayDo(0.3, again);
        for (var i = 0; i < Objects / 10; i++)
        {
            DelayDoManager.Instance.DelayDo(0.3, again);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => GameStatics.ResetAll();

    [Benchmark]
    public void MainPass()
    {
        GameData.actionMainManager.UpdateLogic();
        GameData.gameLogicRunTime += GameLogic.gameLogicFrameLen;
    }
}

/// <summary>Answering a request for an icon that is loaded already: the path most list cells take on every refresh.</summary>
[MemoryDiagnoser]
public class ResourceCacheBenchmarks
{
    private const string Atlas = "http://res/resass/atlas/itemicon.assetbundle";
    private EngineHost? host;
    private Sprite? last;

    [GlobalSetup]
    public void Setup()
    {
        GameStatics.ResetAll();
        var web = new ScriptedWebTransport();
        host = new EngineHost(new HostOptions { RandomSeed = 1, WebTransport = web });
        VersionManager.version.resUrl = "http://res/";
        var picture = PngImage.Encode(64, 64, fill: Color.White);
        web.Respond("http://res/StreamingAssets", BundleWriter.Manifest([]));
        web.Respond(Atlas, new BundleWriter().AddAtlas("ItemIcon.png", picture, [new SpriteDefinition("Icon_Coin", new Rect(0, 0, 8, 8))]).ToBytes());
        ResourceManager.Instance!.LoadItemIcon("Icon_Coin", s => last = s);
        for (var i = 0; i < 5; i++)
        {
            host.Step();
        }

        if (last == null)
        {
            throw new InvalidOperationException("the icon did not load");
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host?.Dispose();
        GameStatics.ResetAll();
    }

    [Benchmark]
    public Sprite? CachedIcon()
    {
        ResourceManager.Instance!.LoadItemIcon("Icon_Coin", s => last = s);
        return last;
    }
}
