/*
 * Measures two account answers passed through NetProxy. Setup starts a host on a folder of its
 * own, installs a recording platform, adds one store product and logs in, then serialises a rank
 * list once for reuse. RankPages handles that list, while PurchaseReportedAndConfirmed completes a
 * purchase and feeds back the matching server answer. Cleanup disposes the host before it deletes
 * the folder.
 */
using BenchmarkDotNet.Attributes;
using Benchmarks.Protocol;
using Engine;
using Game.Config;
using Game.Core;
using Game.Net;
using Game.Startup;
using Google.Protobuf;
using VlPb;

namespace Benchmarks.Net;

/// <summary>Cost of the heavier account answers: a rank list of 100 rows cut into pages, and a store purchase kept on
/// the device, reported and then answered by the server.</summary>
[MemoryDiagnoser]
public class AnswerBenchmarks
{
    private EngineHost? host;
    private string dataDir = "";
    private ByteString ranks = ByteString.Empty;

    [GlobalSetup]
    public void Setup()
    {
        GameStatics.ResetAll();
        Log.SetSinks();
        // The random suffix keeps purchases kept by an earlier run out of this one, since the
        // store is read from its first entry.
        dataDir = Path.Combine(Path.GetTempPath(), "answer-bench-" + Guid.NewGuid().ToString("N"));
        host = new EngineHost(new HostOptions { PersistentDataPath = dataDir, RandomSeed = 1 });
        new RecordingPlatform().Install();
        Game.Dungeon.MapManager.sceneType = Game.Dungeon.SceneType.Home;
        ChargeCFG.items.Add("11", new ChargeVo { ShopId = 11, AndroidId = "gems.small", Price = 4.99f, Num = 60 });
        NetProxy.ProcessMessage(MsgHead.MsgIdS2CLogin, new LoginResponse { GameInfo = ProfileFixture.Profile() }.ToByteString());
        EventSystem.Update();

        // The login above must come first, as it supplies the user id used here. Rank 250 puts the
        // player outside the 100 listed rows.
        var list = new QueryRankListResponse { RankType = 1, RemainTime = 300, RankInfo = new RankInfo { Uid = NetProxy.userId, Rank = 250 } };
        for (uint rank = 1; rank <= 100; rank++)
        {
            list.RankList.Add(new RankInfo { Uid = 10_000 + rank, UserName = "player" + rank, Rank = rank, Level = 5003, Time = 900 + rank });
        }

        ranks = list.ToByteString();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host?.Dispose();
        GameStatics.ResetAll();
        if (Directory.Exists(dataDir))
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }

    [Benchmark]
    public int RankPages()
    {
        NetProxy.ProcessMessage(MsgHead.MsgIdS2CQueryRankData, ranks);
        EventSystem.Update();
        return NetProxy.rankList[1].Count;
    }

    /// <summary>Completion, kept report and send, then the server's confirmation (two writes of the settings file).</summary>
    [Benchmark]
    public int PurchaseReportedAndConfirmed()
    {
        var sdk = SDKManager.Instance!;
        sdk.PaySuccessAndroid("gems.small#####purchase-data#####signature");
        // The order id is made during the purchase, so it is read back from the kept report for
        // the confirmation to name the same order.
        var order = PurchaseStore.Load()[0].OrderId;
        NetProxy.ProcessMessage(MsgHead.MsgIdS2CNotifyPayResponse, new PaySuccessResponse { IsSuccess = true, ProductId = "gems.small", OrderId = order }.ToByteString());
        return PurchaseStore.Load().Count;
    }
}
