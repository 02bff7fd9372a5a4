using ContentBuilder;
using Engine;
using Game.Battle;
using Game.Core;
using Game.Net;
using Game.Sim;
using Game.Startup;
using Integration.Tests.Multiplayer;
using VlPb;

namespace Integration.Tests.Hostile;

/// <summary>One logic frame as a client simulated it: its run-state hash and how many simulated objects lived after it.</summary>
internal readonly record struct SimulatedFrame(uint Frame, ulong Hash, int Objects);

/// <summary>A client's whole run of a match: every frame, the managed heap once the run is over, and the run state of
/// the frame asked for.</summary>
internal sealed record SimulatedRun(List<SimulatedFrame> Frames, long HeapBytes, string? Description);

/// <summary>Runs a received frame stream through the game's own match start and logic-frame driver, with the heroes
/// the match itself places, after a reset of every static: what one honest client of the room would simulate.</summary>
/// <remarks>The client keeps its state in statics, so one process simulates one client at a time; each run starts
/// from nothing and ends with everything reset.</remarks>
internal static class MatchSimulation
{
    private static readonly Lazy<byte[]> MapBundle = new(() =>
    {
        var writer = new BundleWriter();
        foreach (var (entry, json) in RoomSources.ReadAll(MatchReplay.ContentDir))
        {
            writer.AddRoomTemplate(entry, json);
        }

        return writer.ToBytes();
    });

    /// <summary>What the client has before a match starts, on the current host: the tables, the managers its boot
    /// starts (the cells and the logic timers), the player's profile and user id, the room, and the logic-frame
    /// driver, which it returns.</summary>
    public static GameLogic StartClient(uint me, RoomInfo room)
    {
        MatchReplay.LoadTables();
        Game.SceneObjects.SceneManager.Init();
        DelayDoManager.Instance.Init();
        ConditionDoManager.Instance.Init();
        ContinueDoManager.Instance.Init();
        NetProxy.gameInfo = new GameInfo { UserId = me, RoleId = 1, NickName = "player" + me };
        NetProxy.userId = me;
        NetProxy.roomInfo = room.Clone();
        var logic = new GameLogic(1);
        GameData.gameLogic = logic;
        return logic;
    }

    /// <summary>Rendered frames as the client's start-up driver runs them, while <paramref name="going"/> holds and
    /// at most <paramref name="most"/>: the event bus, the due logic frames, then the engine's frame, which carries
    /// out the destroys of the objects the logic killed.</summary>
    public static void RunRendered(EngineHost host, GameLogic logic, Func<bool> going, int most)
    {
        var clock = new DateTime(2026, 3, 5, 12, 0, 0, DateTimeKind.Utc);
        for (var rendered = 0; going() && rendered < most; rendered++)
        {
            EventSystem.Update();
            logic.UpdateLogic(logic.frameLen, clock, false);
            host.Step(logic.frameLen);
        }
    }

    /// <summary>The run of <paramref name="me"/> in <paramref name="room"/> over the frames, in order.</summary>
    /// <param name="describe">A frame whose whole run state is wanted as text (a failure's report), or 0.</param>
    public static SimulatedRun Run(uint me, RoomInfo room, IReadOnlyCollection<LockStepInfo> frames, uint describe = 0)
    {
        GameStatics.ResetAll();
        var dataDir = Path.Combine(Path.GetTempPath(), "match-simulation-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var host = new EngineHost(new HostOptions { PersistentDataPath = dataDir, RandomSeed = 5 });
            var logic = StartClient(me, room);

            var rooms = Bundle.LoadFromBytes(MapBundle.Value, "mapconfig");
            Action<Bundle?>? mapArrives = null;
            Game.Dungeon.MapManager.loadMapBundle = callback => mapArrives = callback;
            var simulated = new List<SimulatedFrame>();
            string? description = null;
            GameLogic.frameDone = frame =>
            {
                simulated.Add(new SimulatedFrame(frame, RunStateWriter.Compute(), GameData.logicObjects.Count));
                description = frame == describe ? RunStateWriter.Describe() : description;
            };

            NetProxy.GameStart();
            Assert.True(NetProxy.isMultPlayer, "the match started");
            mapArrives?.Invoke(rooms);
            foreach (var frame in frames)
            {
                GameData.lockStepInfos[frame.Number] = frame.Clone();
                GameLogic.gameLogicMaxFrame = Math.Max(GameLogic.gameLogicMaxFrame, frame.Number);
            }

            RunRendered(host, logic, () => simulated.Count < frames.Count, frames.Count * 3);
            return new SimulatedRun(simulated, GC.GetTotalMemory(forceFullCollection: true), description);
        }
        finally
        {
            GameStatics.ResetAll();
            if (Directory.Exists(dataDir))
            {
                Directory.Delete(dataDir, recursive: true);
            }
        }
    }
}
