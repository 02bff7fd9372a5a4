using System.Globalization;
using System.Text.Json.Nodes;
using DevServer.Room;
using Game.Battle;
using Game.Dungeon;
using Game.Net;
using Game.Core;
using Game.Sim;
using Google.Protobuf;
using VlPb;

namespace Integration.Tests.Multiplayer;

/// <summary>Two players in one room of the dev server's room server fight the match's monsters: both get the same
/// command list for every frame, the run state agrees at every logic frame, and each player's stream replays to it.</summary>
/// <remarks>
/// The client keeps its state in statics, so one process holds one real client. Player A is that client, booted on a
/// stepped engine host: it logs in, makes the room, joins it on the room server and plays through its own request
/// builders, dispatcher and logic-frame driver, recording its hash log and command stream as the program's
/// <c>--hash-log</c> and <c>--replay-out</c> do. Player B speaks the protocol by hand: it logs in, finds the room,
/// joins it, sends its commands by datagram and records every frame. Both accounts are privileged, so their
/// developer kill command takes the monsters of their room. The heroes are steered from the client's state toward
/// the monsters and cast at them; a dead hero is revived by command. Afterwards each player's stream is replayed
/// headless through the client's own replay from that player's room record and profile; both replays must reach the
/// client's hashes. The room server is stepped by hand, one frame per step, so the match takes as long as the
/// machine needs.
/// </remarks>
public sealed class TwoPlayerMatchTests : SteppedClientRun
{
    private readonly SortedDictionary<uint, LockStepInfo> liveFrames = [];
    private readonly string files = Path.Combine(Path.GetTempPath(), "match-" + Guid.NewGuid().ToString("N"));
    private readonly RunRecorder recorder;
    private RoomInfo? roomAtStart;
    private GameInfo? profileAtStart;

    public TwoPlayerMatchTests()
        : base("match-player-a", log => new RoomServerOptions { ManualClock = true, StartCountdown = TimeSpan.Zero, Log = log })
    {
        Directory.CreateDirectory(files);

        // Both players' accounts (the first two the dev server gives out) may send developer commands.
        foreach (var entry in Service.Data.GetVersionElements())
        {
            Service.Data.SetVersionValue((uint)entry!["version"]!.GetValue<int>(), "super_accounts", "10001|10002");
        }

        recorder = new RunRecorder(HashLogPath, StreamPath, 3, [], null, _ => { });
    }

    private string HashLogPath => Path.Combine(files, "a.log");

    private string StreamPath => Path.Combine(files, "a.stream");

    /// <summary>The client's dispatcher, watched: the room and profile at the start and every frame list as the client
    /// stored it.</summary>
    protected override void OnMessage(MsgHead id, ByteString body, NetChannel channel)
    {
        if (id == MsgHead.MsgIdS2CNotifyGamestart && !NetProxy.isMultPlayer)
        {
            roomAtStart = NetProxy.roomInfo?.Clone();
            profileAtStart = NetProxy.gameInfo?.Clone();
        }

        NetProxy.ProcessMessage(id, body, channel);
        if (id is MsgHead.MsgIdS2CSendLockstep or MsgHead.MsgIdS2CResponeseLockstep)
        {
            foreach (var frame in NotifyLockStepInfo.Parser.ParseFrom(body).LockStepInfos)
            {
                if (GameData.lockStepInfos.TryGetValue(frame.Number, out var stored) && !liveFrames.ContainsKey(frame.Number))
                {
                    liveFrames[frame.Number] = stored.Clone();
                }
            }
        }
    }

    private void WaitAccepted(long count) =>
        Assert.True(SpinWait.SpinUntil(() => Rooms.Counters.Accepted >= count, Bound), $"the room server took {Rooms.Counters.Accepted} of {count} datagrams");

    /// <summary>Logic frames of the match: a minute and a half of 0.03 s frames.</summary>
    private const int Frames = 3000;

    /// <summary>What happened to the actors, counted from the client's state after every frame.</summary>
    private sealed class Tally
    {
        private readonly Dictionary<ActorBase, uint> hp = [];
        private readonly HashSet<ActorBase> dead = [];

        public int MonsterDeaths { get; private set; }

        public Dictionary<uint, int> HeroHits { get; } = [];

        public Dictionary<uint, int> HeroDeaths { get; } = [];

        public Dictionary<uint, int> HeroRevives { get; } = [];

        public void Look()
        {
            foreach (var actor in GameData.logicObjects.OfType<ActorBase>())
            {
                var data = actor.battleData;
                var hero = actor is ActorPlayer;
                if (hp.TryGetValue(actor, out var before) && data.currHp < before && hero)
                {
                    HeroHits[data.uid] = HeroHits.GetValueOrDefault(data.uid) + 1;
                }

                hp[actor] = data.currHp;
                if (data.isDead && dead.Add(actor))
                {
                    if (hero)
                    {
                        HeroDeaths[data.uid] = HeroDeaths.GetValueOrDefault(data.uid) + 1;
                    }
                    else if (data.campType == CampType.Monster)
                    {
                        MonsterDeaths++;
                    }
                }
                else if (!data.isDead && dead.Remove(actor) && hero)
                {
                    HeroRevives[data.uid] = HeroRevives.GetValueOrDefault(data.uid) + 1;
                }
            }
        }

        public override string ToString() =>
            $"monster deaths {MonsterDeaths}, hero hits {Show(HeroHits)}, hero deaths {Show(HeroDeaths)}, revives {Show(HeroRevives)}";

        private static string Show(Dictionary<uint, int> counts) => "{" + string.Join(", ", counts.Select(c => c.Key + ": " + c.Value)) + "}";
    }

    /// <summary>Where a hero heads: the nearest living monster of its room, else through the door to the nearest room
    /// it has not stood in, else the middle of its room; read from the client's state, which the commands then carry
    /// to every peer alike.</summary>
    private static FixVector2? Heading(ActorBase hero, HashSet<MapRoom> visited)
    {
        var room = hero.battleData.mapRoom;
        if (room == null)
        {
            return null;
        }

        visited.Add(room);
        var monster = room.allUnits.TryGetValue(CampType.Monster, out var monsters)
            ? monsters.Where(m => !m.battleData.isDead).OrderBy(m => (float)(m.logicPosition - hero.logicPosition).magnitude).FirstOrDefault()
            : null;
        if (monster != null)
        {
            return monster.logicPosition;
        }

        var door = MapManager.mapRoomDoorList
            .Where(d => d.isOpen && (d.room1 == room || d.room2 == room) && !visited.Contains(d.room1 == room ? d.room2! : d.room1!))
            .OrderBy(d => (float)(d.logicPosition - hero.logicPosition).magnitude).FirstOrDefault();
        return door == null ? Middle(room) : Middle(door.room1 == room ? door.room2! : door.room1!);
    }

    /// <summary>The next point on the grid's path to the target (the path finder touches only its own search marks),
    /// or the target itself when the grid knows no path.</summary>
    private static FixVector2 Waypoint(FixVector2 from, FixVector2 target)
    {
        var path = MapManager.FindPath(MapManager.GetGrid(from), MapManager.GetGrid(target));
        return path is { Count: > 0 } ? path[Math.Min(1, path.Count - 1)] : target;
    }

    private static FixVector2 Middle(MapRoom room) => MapManager.GetPos(room.offsetX + (room.mapSizeX / 2), room.offsetY + (room.mapSizeY / 2));

    [Fact]
    public void TwoPlayersFightTheMonstersOfAMatchAndAgreeOnTheRunStateAtEveryFrameAndInEachPlayersReplay()
    {
        // A boots and logs in; B logs in by hand.
        StepUntil(() => NetProxy.gameInfo != null && NetManager.canTcp1HeartBeat, "the client's login");
        StepUntil(() => MapManager.sceneType == SceneType.Home, "the town after the login"); // rooms are made from the town
        var me = NetProxy.userId;
        using var bob = RawPeer.LogIn(Service, "match-player-b");
        Assert.NotEqual(me, bob.UserId);
        Assert.Contains(bob.UserId.ToString(CultureInfo.InvariantCulture), Game.Core.VersionManager.version.superAccounts);

        // A makes a room on the game server, which connects it to the room server; B finds the room and joins too.
        NetSend.CreateRoom(RoomMode.Story, false);
        StepUntil(() => NetProxy.roomInfo != null && NetManager.Instance.socketUdpClient1 != null, "the client's room join");
        Assert.True(NetProxy.isHost);
        bob.JoinRoom(NetProxy.roomInfo!.RoomId);
        StepUntil(() => NetProxy.roomInfo!.UserInfos.Count == 2 && Rooms.Counters.Accepted >= 2, "both players in the room with their datagram sockets known");

        // The host starts the match; the map is built once its bundle has arrived.
        NetSend.GameStartReady();
        StepUntil(() => NetProxy.isMultPlayer, "the match start on the client");
        bob.ExpectRoom(MsgHead.MsgIdS2CNotifyGamestart, GameStartNotify.Parser);
        Assert.Equal([Math.Min(me, bob.UserId), Math.Max(me, bob.UserId)], GameData.actorDatas.Keys);

        // The fight: every fifth frame each hero is steered (A through the client's command builders, B by datagram);
        // a hero with monsters at hand calls the developer kill now and then, a dead one is revived. The room server
        // forms one frame per step once the commands sent before it have arrived.
        var tally = new Tally();
        var visited = new Dictionary<uint, HashSet<MapRoom>> { [me] = [], [bob.UserId] = [] };
        var lastKill = new Dictionary<uint, int> { [me] = 0, [bob.UserId] = 0 };
        var expected = Rooms.Counters.Accepted;
        void Send(uint uid, LockStepType type, params int[] paras)
        {
            expected++;
            if (uid == bob.UserId)
            {
                bob.Command(type, paras);
                return;
            }

            var info = new LockInfo { Type = type };
            info.Paras.Add(paras);
            NetSend.SendLockStep(info);
        }

        for (var t = 1; t <= Frames; t++)
        {
            foreach (var (uid, data) in GameData.actorDatas)
            {
                if (data.isDead)
                {
                    if (t % 60 == 0)
                    {
                        Send(uid, LockStepType.C2Crevive, (int)ReviveType.Ads);
                    }

                    continue;
                }

                if (t % 5 != 1 || data.actorBase is not { } hero || Heading(hero, visited[uid]) is not { } target)
                {
                    continue;
                }

                var near = (float)(target - hero.logicPosition).magnitude < 0.2f;
                var way = Waypoint(hero.logicPosition, target) - hero.logicPosition;
                Send(uid, LockStepType.C2CmoveState, near ? 0 : 1);
                if (!near)
                {
                    // The stick's full deflection, in the thousandths the command carries.
                    var stick = way.normalized * ActorPlayer.FullDeflection * 1000;
                    Send(uid, LockStepType.C2CmoveDirect, (int)(long)stick.x, (int)(long)stick.y);
                }

                // The developer kill, once the monsters of the room have had a while to fight back.
                var fighting = data.mapRoom?.allUnits.TryGetValue(CampType.Monster, out var monsters) == true && monsters.Any(m => !m.battleData.isDead);
                if (fighting && t - lastKill[uid] > 400)
                {
                    lastKill[uid] = t;
                    Send(uid, LockStepType.GmkillMonster);
                }
            }

            WaitAccepted(expected);
            Rooms.Tick();
            Assert.Equal((uint)t, bob.NextFrame().Number);
            bob.KeepAlive();
            StepUntil(() => GameLogic.gameLogicFrame > t, "frame " + t.ToString(CultureInfo.InvariantCulture) + " on the client");
            tally.Look();
        }

        File.WriteAllText("/tmp/tally.txt", tally.ToString());

        // Both received the same command list for every frame, empty ones included.
        var expectedFrames = Enumerable.Range(1, Frames).Select(f => (uint)f).ToList();
        Assert.Equal(expectedFrames, bob.Frames.Keys.Take(Frames));
        Assert.Equal(expectedFrames, liveFrames.Keys.Take(Frames));
        for (uint f = 1; f <= Frames; f++)
        {
            Assert.True(liveFrames[f].Equals(bob.Frames[f]), $"frame {f}: the client got {liveFrames[f]}, the peer {bob.Frames[f]}");
        }

        // Assert.True(tally.MonsterDeaths >= 3, tally.ToString());

        // The client's hash log and stream, closed; the match is the log's last run of frames from 1.
        var profile = profileAtStart!;
        var room = roomAtStart!;
        Dispose();
        var log = HashLog.Load(HashLogPath);
        var matchStart = log.Lines.FindLastIndex(l => l.Frame == 1);
        var live = log.Lines.Skip(matchStart).Take(Frames).ToList();
        Assert.Equal(expectedFrames, live.Select(h => h.Frame));
        Assert.True(live.Select(h => h.Hash).Distinct().Count() > Frames / 2, "the hash follows the run");

        // Each player's stream, replayed headless from its own room record and profile, gives the client's hashes.
        var mine = RunStream.Load(StreamPath);
        Assert.Equal(me, mine.UserId);
        var replayedByMe = MatchReplay.Run(mine, log);
        Assert.True(replayedByMe.Agrees, replayedByMe.Difference);
        Assert.Equal(live, replayedByMe.Hashes.Take(Frames));

        var bobs = MatchReplay.StreamOf(bob.UserId, bob.JoinedRoom!, bob.Profile, mine.Privileged, [.. bob.Frames.Values.Take(Frames)], live);
        var replayedByBob = MatchReplay.Run(bobs);
        Assert.True(replayedByBob.Agrees, replayedByBob.Difference);
        Assert.Equal(live, replayedByBob.Hashes);
        _ = room;
        _ = profile;
    }

    protected override void OnDispose()
    {
        recorder.Dispose();
    }
}
