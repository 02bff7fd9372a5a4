using ContentBuilder;
using Engine;
using Game.Battle;
using Game.Config;
using Game.Core;
using Game.Net;
using Game.Sim;
using VlPb;

namespace Integration.Tests.Multiplayer;

/// <summary>A player's hero for the match test: walks where its commands point, and draws from the shared random
/// stream now and then, so that the run state depends on every command and on the stream's position.</summary>
internal sealed class MatchHero : ActorPlayer
{
    private static readonly Fix64 Speed = 0.05;
    private int age;
    private long wander;

    public MatchHero(BattleData data, int slot)
    {
        layer = LayerType.Actor;
        battleData = data;
        data.actorBase = this;
        SetPosition(new FixVector2(2 + slot, 3));
    }

    public override void UpdateLogic()
    {
        age++;
        if (battleData.moveState)
        {
            logicPosition += battleData.moveDirect * Speed;
        }

        if (age % 16 == 0)
        {
            wander += SRandom.Range(0, 100);
        }
    }

    public override void WriteLogicState(RunStateWriter writer)
    {
        base.WriteLogicState(writer);
        writer.Add("wander", wander);
    }

    /// <summary>One hero per player of the match, in the run state's player order (the same on every client).</summary>
    public static void SpawnAll()
    {
        var slot = 0;
        foreach (var (_, data) in GameData.actorDatas)
        {
            _ = new MatchHero(data, slot++);
        }
    }
}

/// <summary>Replays a received frame stream through a fresh logic-frame driver after a reset of every static, as a
/// second client would run it, and gives the run-state hash after every frame.</summary>
internal static class MatchReplay
{
    private static readonly Lazy<IReadOnlyList<KeyValuePair<string, byte[]>>> Tables = new(() => ContentBuild.BuildTables(ContentDir));

    private static readonly Lazy<byte[]> MapBundle = new(() =>
    {
        var writer = new BundleWriter();
        foreach (var (entry, json) in RoomSources.ReadAll(ContentDir))
        {
            writer.AddRoomTemplate(entry, json);
        }

        return writer.ToBytes();
    });

    /// <summary>The sample content's tables, read into the table readers.</summary>
    public static void LoadTables()
    {
        var files = Tables.Value.ToDictionary(e => e.Key, e => e.Value);
        var pass = CfgFiles.ReadAll(name => files.TryGetValue(name, out var bytes) ? bytes : null);
        Assert.True(pass.Success, pass.ToString());
    }

    /// <summary>The hashes of the run of <paramref name="me"/> in <paramref name="room"/> over the frames, in order.</summary>
    public static List<(uint Frame, ulong Hash)> Run(GameInfo profile, uint me, RoomInfo room, IReadOnlyCollection<LockStepInfo> frames)
    {
        GameStatics.ResetAll();
        var dataDir = Path.Combine(Path.GetTempPath(), "match-replay-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var host = new EngineHost(new HostOptions { PersistentDataPath = dataDir, RandomSeed = 5 });
            LoadTables();
            NetProxy.gameInfo = profile.Clone();
            NetProxy.userId = me;
            NetProxy.roomInfo = room.Clone();
            var logic = new GameLogic(1);
            GameData.gameLogic = logic;

            // The match's map is built from the sample rooms once its heroes stand, as on the client, whose map bundle
            // arrives on a later rendered frame (the logic waits for it).
            var rooms = Bundle.LoadFromBytes(MapBundle.Value, "mapconfig");
            Action<Bundle?>? mapArrives = null;
            Game.Dungeon.MapManager.loadMapBundle = callback => mapArrives = callback;
            var hashes = new List<(uint, ulong)>();
            GameLogic.frameDone = frame => hashes.Add((frame, RunStateWriter.Compute()));

            NetProxy.GameStart();
            Assert.True(NetProxy.isMultPlayer);
            MatchHero.SpawnAll();
            mapArrives?.Invoke(rooms);
            foreach (var frame in frames)
            {
                GameData.lockStepInfos[frame.Number] = frame.Clone();
                GameLogic.gameLogicMaxFrame = Math.Max(GameLogic.gameLogicMaxFrame, frame.Number);
            }

            // Every frame is there, so one long rendered frame runs them all, as a client catching up would.
            logic.UpdateLogic(frames.Count * logic.frameLen * 2, new DateTime(2026, 3, 5, 12, 0, 0, DateTimeKind.Utc), false);
            return hashes;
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

    internal static string ContentDir
    {
        get
        {
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Client.slnx")))
            {
                dir = dir.Parent;
            }

            return Path.Combine(dir?.FullName ?? throw new DirectoryNotFoundException("Client.slnx not found"), "content");
        }
    }
}
