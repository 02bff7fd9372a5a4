using ContentBuilder;
using Engine;
using Game.Battle;
using Game.Config;
using Game.Core;
using Game.Net;
using Game.Sim;
using Game.Startup;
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

/// <summary>The sample content for the match tests, and their replays through the client's own replay.</summary>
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

    /// <summary>The sample content's rooms, as the client's map bundle holds them.</summary>
    public static Bundle Rooms() => Bundle.LoadFromBytes(MapBundle.Value, "mapconfig");

    /// <summary>Replays a stream's match through the client's own replay (global timers started, the rooms handed
    /// over once the heroes' records stand) on the sample content's tables and rooms.</summary>
    public static ReplayResult Run(RunStream stream, HashLog? log = null) => RunReplay.Match(stream, log, LoadTables, Rooms());

    /// <summary>The stream of a player who recorded the frames by hand: its room and profile, its user id, the
    /// privileged accounts, and each frame with the hash it is to reach.</summary>
    public static RunStream StreamOf(uint me, RoomInfo room, GameInfo profile, IEnumerable<string> privileged, IReadOnlyList<LockStepInfo> frames, IReadOnlyList<(uint Frame, ulong Hash)> hashes)
    {
        var stream = new RunStream { UserId = me, Room = room.Clone(), Profile = profile.Clone() };
        stream.Privileged.AddRange(privileged);
        for (var i = 0; i < frames.Count; i++)
        {
            stream.Frames.Add(new RunFrame(frames[i].Number, hashes[i].Hash, frames[i].Clone()));
        }

        return stream;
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
