using BenchmarkDotNet.Attributes;
using ContentBuilder;
using Engine;
using Game.Battle;
using Game.Config;
using Game.Core;
using Game.Net;
using Game.Sim;
using Game.Startup;
using VlPb;

namespace Benchmarks.Sim;

/// <summary>
/// One frame of a four-player cooperative match on the sample content, as a client runs it (the event bus, the logic
/// frame with its commands, the engine frame), with every player walking; with <see cref="Flood"/> one player also
/// sends, every frame, as many commands as the room server passes (32), each kind the rules take: the held spell of
/// each of his elements, a cast, aim, moves, interaction, revive, merchant refresh, emoji and item use.
/// </summary>
/// <remarks>The match is warmed up for ten seconds of frames first, so what the flood may keep alive (a held spell
/// lives 3 s) is there when the frames are measured. The goal is the 30 ms of a logic frame with room to spare.</remarks>
[MemoryDiagnoser]
public class HostileFrameBenchmarks
{
    private const uint Flooder = 4;

    private EngineHost? host;
    private GameLogic? logic;
    private readonly Random script = new(35);

    [Params(false, true)]
    public bool Flood { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        GameStatics.ResetAll();
        Log.SetSinks();
        host = new EngineHost(new HostOptions { PersistentDataPath = Path.Combine(Path.GetTempPath(), "hostile-frame-bench") });
        var content = Net.MatchBenchmarks.ContentDir();
        var files = ContentBuild.BuildTables(content).ToDictionary(e => e.Key, e => e.Value);
        CfgFiles.ReadAll(name => files.GetValueOrDefault(name));
        Benchmarks.Net.QuietOutsideWorld.Install();
        SceneObjectsInit();

        var room = new RoomInfo { RoomId = 1, RoomMode = RoomMode.Story, HostId = 1, RandomCode = 4242 };
        for (uint uid = 1; uid <= 4; uid++)
        {
            var member = new UserInfo { UserId = uid, RoleId = 1, DressId = 1001, NickName = "p" + uid };
            member.Elements.Add([1, 2]);
            member.WorldLevels.Add(new WorldLevel { Id = 1, Level = 1 });
            room.UserInfos.Add(member);
        }

        NetProxy.gameInfo = new GameInfo { UserId = 1, RoleId = 1 };
        NetProxy.userId = 1;
        NetProxy.roomInfo = room;
        logic = new GameLogic(1);
        GameData.gameLogic = logic;

        var writer = new BundleWriter();
        foreach (var (entry, json) in RoomSources.ReadAll(content))
        {
            writer.AddRoomTemplate(entry, json);
        }

        var rooms = Bundle.LoadFromBytes(writer.ToBytes(), "mapconfig");
        Action<Bundle?>? mapArrives = null;
        Game.Dungeon.MapManager.loadMapBundle = callback => mapArrives = callback;
        NetProxy.GameStart();
        mapArrives?.Invoke(rooms);
        for (var i = 0; i < 333; i++)
        {
            Frame();
        }

        // The warm-up ran every frame it was given, so the measured frames run one logic frame each.
        if (GameLogic.gameLogicFrame != 334 || GameData.actorDatas.Values.Any(d => d.actorBase == null))
        {
            throw new InvalidOperationException($"the match did not run: frame {GameLogic.gameLogicFrame}, {GameData.logicObjects.Count} objects");
        }

        Console.WriteLine($"// warmed up: {GameData.logicObjects.Count} simulated objects");
    }

    private static void SceneObjectsInit()
    {
        Game.SceneObjects.SceneManager.Init();
        DelayDoManager.Instance.Init();
        ConditionDoManager.Instance.Init();
        ContinueDoManager.Instance.Init();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host?.Dispose();
        GameStatics.ResetAll();
    }

    private static LockInfo Command(uint uid, LockStepType type, params int[] paras) => Net.MatchBenchmarks.Command(uid, type, paras);

    /// <summary>One rendered frame holding one logic frame, with this frame's commands.</summary>
    [Benchmark]
    public int Frame()
    {
        var frame = new LockStepInfo { Number = GameLogic.gameLogicFrame };
        for (uint uid = 1; uid <= 4; uid++)
        {
            if (script.Next(6) == 0)
            {
                frame.Info.Add(Command(uid, LockStepType.C2CmoveState, 1));
                frame.Info.Add(Command(uid, LockStepType.C2CmoveDirect, script.Next(-80_000, 80_001), script.Next(-80_000, 80_001)));
            }
        }

        if (Flood)
        {
            LockInfo[] kinds =
            [
                Command(Flooder, LockStepType.C2CpressSkill, 1101, 1),
                Command(Flooder, LockStepType.C2CpressSkill, 1102, 2),
                Command(Flooder, LockStepType.C2Cattack, 2001, 1, 2, 0),
                Command(Flooder, LockStepType.C2CattackDirect, 2000, -2000),
                Command(Flooder, LockStepType.C2CmoveState, 1),
                Command(Flooder, LockStepType.C2CmoveDirect, 80_000, 80_000),
                Command(Flooder, LockStepType.C2CprocessEvent),
                Command(Flooder, LockStepType.C2Crevive, (int)ReviveType.Free),
                Command(Flooder, LockStepType.C2CfreshBlackMarket),
                Command(Flooder, LockStepType.C2CfaceToFace, 1),
                Command(Flooder, LockStepType.C2CuseItem, 30001),
                Command(Flooder, LockStepType.C2CstopAttack),
            ];
            for (var i = 0; i < 32; i++)
            {
                frame.Info.Add(kinds[i % kinds.Length]);
            }
        }

        GameData.lockStepInfos[frame.Number] = frame;
        GameLogic.gameLogicMaxFrame = frame.Number;
        EventSystem.Update();
        logic!.UpdateLogic(logic.frameLen * 1.01f, new DateTime(2026, 3, 5, 12, 0, 0, DateTimeKind.Utc), false);
        host!.Step(logic.frameLen);
        return GameData.logicObjects.Count;
    }
}
