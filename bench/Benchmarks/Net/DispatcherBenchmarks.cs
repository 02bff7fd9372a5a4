using BenchmarkDotNet.Attributes;
using Benchmarks.Protocol;
using Engine;
using Game.Core;
using Game.Net;
using Game.Startup;
using Google.Protobuf;
using VlPb;

namespace Benchmarks.Net;

/// <summary>Cost of one incoming message through the dispatcher: a re-login with a long-played profile, a currency
/// notice, and an id without a handler.</summary>
[MemoryDiagnoser]
public class DispatcherBenchmarks
{
    private EngineHost? host;
    private ByteString login = ByteString.Empty;
    private ByteString diamond = ByteString.Empty;

    [GlobalSetup]
    public void Setup()
    {
        GameStatics.ResetAll();
        Log.SetSinks();
        host = new EngineHost(new HostOptions { PersistentDataPath = Path.Combine(Path.GetTempPath(), "dispatcher-bench") });

        // A re-login in the town: the run is left alone, only the session is replaced.
        Game.Dungeon.MapManager.sceneType = Game.Dungeon.SceneType.Home;
        login = new LoginResponse { GameInfo = ProfileFixture.Profile() }.ToByteString();
        diamond = new DiamondNotify { DiamondCharge = 1_280, DiamondReward = 3_415 }.ToByteString();
        NetProxy.ProcessMessage(MsgHead.MsgIdS2CLogin, login);
        EventSystem.Update();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host?.Dispose();
        GameStatics.ResetAll();
    }

    [Benchmark]
    public GameInfo? LoginAnswer()
    {
        NetProxy.ProcessMessage(MsgHead.MsgIdS2CLogin, login);
        EventSystem.Update();
        return NetProxy.gameInfo;
    }

    [Benchmark]
    public uint DiamondNotice()
    {
        NetProxy.ProcessMessage(MsgHead.MsgIdS2CNotifyDiamond, diamond);
        EventSystem.Update();
        return NetProxy.gameInfo!.DiamondReward;
    }

    [Benchmark]
    public void UnhandledId() => NetProxy.ProcessMessage(MsgHead.MsgIdS2CHeartBeat, diamond);
}
