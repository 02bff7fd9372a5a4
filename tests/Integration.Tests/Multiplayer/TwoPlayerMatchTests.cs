using System.Globalization;
using DevServer.Room;
using Game.Battle;
using Game.Core;
using Game.Dungeon;
using Game.Net;
using Game.Sim;
using Game.Startup;
using Google.Protobuf;
using VlPb;
using Tests.Shared;
using Xunit.Abstractions;

namespace Integration.Tests.Multiplayer;

/// <summary>Two players in one room of the dev server's room server fight the match's monsters: each hero is hit,
/// dies and is revived, monsters die, both get the same command list for every frame, the run state agrees at every
/// logic frame, and each player's stream replays to it.</summary>
/// <remarks>
/// The client keeps its state in statics, so one process holds one real client. Player A is that client, booted on a
/// stepped engine host: it logs in, makes the room, joins it on the room server and plays through its own request
/// builders, dispatcher and logic-frame driver, recording its hash log and command stream as the program's
/// <c>--hash-log</c> and <c>--replay-out</c> do. Player B speaks the protocol by hand: it logs in, finds the room,
/// joins it, sends its commands by datagram and records every frame. Both accounts are privileged, so their
/// developer kill command takes the monsters of their room. The heroes are steered from the client's state into the
/// monsters, which beat them to death; a dead hero is revived by command, and once both have come back the developer
/// kill clears the rooms they reach. Afterwards each player's stream is replayed headless through the client's own
/// replay from that player's room record and profile; both replays must reach the client's hashes.
/// <para>Nothing in it depends on the machine's pace: the room server gives the room a fixed seed (the same dungeon
/// every run), it is stepped by hand and forms a frame only once it holds exactly the commands sent for it, and the
/// client is stepped one rendered frame per arrival, so the engine time it sees (its death screen's countdown, its
/// re-request of a late frame) follows the match frames. A command the client made of its own would fail the frame
/// check.</para>
/// </remarks>
public sealed class TwoPlayerMatchTests : SteppedClientRun
{
    private readonly SortedDictionary<uint, LockStepInfo> liveFrames = [];
    private readonly string files = Path.Combine(Path.GetTempPath(), "match-" + Guid.NewGuid().ToString("N"));
    private readonly RunRecorder recorder;
    private RoomInfo? roomAtStart;
    private GameInfo? profileAtStart;

    private readonly ITestOutputHelper output;

    public TwoPlayerMatchTests(ITestOutputHelper output)
        : base("match-player-a", log => new RoomServerOptions { ManualClock = true, StartCountdown = TimeSpan.Zero, RoomSeed = RoomSeed, Log = log }, Privileged)
    {
        this.output = output;
        Directory.CreateDirectory(files);
        recorder = new RunRecorder(HashLogPath, StreamPath, 3, [], null, _ => { });
    }

    /// <summary>The seed the stand-in room server gives the match's room: the match plays the same dungeon every run.</summary>
    private const uint RoomSeed = 424_242;

    /// <summary>Both players' accounts (the first two the dev server gives out) may send developer commands.</summary>
    private static void Privileged(global::DevServer.DevServerHost service)
    {
        foreach (var entry in service.Data.GetVersionElements())
        {
            service.Data.SetVersionValue((uint)entry!["version"]!.GetValue<int>(), "super_accounts", "10001|10002");
        }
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

    /// <summary>Waits until the room server holds the commands sent for the next frame, and only those, in the order
    /// sent: the frame it forms then holds exactly them, whatever the datagrams' pace.</summary>
    private void WaitQueued(uint roomId, List<LockInfo> sent)
    {
        var queued = AwaitPending(roomId, sent.Count);
        Assert.True(queued.SequenceEqual(sent), $"the room server holds [{string.Join(", ", queued)}] for the next frame, the players sent [{string.Join(", ", sent)}]");
    }

    /// <summary>Logic frames of the match: a minute and a half of 0.03 s frames, or as many as the environment
    /// variable CLIENT_MATCH_FRAMES asks for (a longer match, run by hand).</summary>
    private static readonly int Frames =
        int.TryParse(Environment.GetEnvironmentVariable("CLIENT_MATCH_FRAMES"), NumberStyles.None, CultureInfo.InvariantCulture, out var frames) && frames > 3000 ? frames : 3000;

    /// <summary>What happened to the actors, counted from the client's state after every frame.</summary>
    private sealed class Tally
    {
        private readonly Dictionary<ActorBase, uint> hp = [];
        private readonly HashSet<ActorBase> dead = [];

        public int MonsterDeaths { get; private set; }

        public Dictionary<uint, int> HeroHits { get; } = [];

        public Dictionary<uint, int> HeroDeaths { get; } = [];

        public Dictionary<uint, int> HeroRevives { get; } = [];

        /// <param name="late">Past the time a revive command needs: a hero's death no longer counts.</param>
        public void Look(bool late)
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
                    if (hero && !late)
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

    /// <summary>Where a hero steers next, or null to stand: to the nearest living monster of its room until it stands
    /// beside it; else into the neighbouring room behind an open door it stood in longest ago (or never). Read from
    /// the client's state, which the commands then carry to every peer alike.</summary>
    private static FixVector2? Heading(ActorBase hero, Dictionary<MapRoom, int> visits, int now)
    {
        var room = hero.battleData.mapRoom;
        if (room == null)
        {
            return null;
        }

        visits[room] = now;
        var monster = room.allUnits.TryGetValue(CampType.Monster, out var monsters)
            ? monsters.Where(m => !m.battleData.isDead).OrderBy(m => (float)(m.logicPosition - hero.logicPosition).magnitude).FirstOrDefault()
            : null;
        if (monster != null)
        {
            var at = MapManager.GetGrid(monster.logicPosition);
            var path = CellWalk.Walk(hero.logicPosition, c => Fix64.Abs(c.x - at.x) <= Fix64.One && Fix64.Abs(c.y - at.y) <= Fix64.One);
            return path == null ? monster.logicPosition : Next(path);
        }

        var rooms = MapManager.mapRoomDoorList
            .Where(d => d.isOpen && (d.room1 == room || d.room2 == room) && d.room1 != null && d.room2 != null)
            .Select(d => d.room1 == room ? d.room2! : d.room1!)
            .OrderBy(r => visits.GetValueOrDefault(r, -1));
        foreach (var next in rooms)
        {
            // Two cells past its edge, where the hero is inside it.
            var path = CellWalk.Walk(hero.logicPosition, c =>
                c.x >= next.offsetX + 2 && c.x < next.offsetX + next.mapSizeX - 2 && c.y >= next.offsetY + 2 && c.y < next.offsetY + next.mapSizeY - 2);
            if (path is { Count: > 0 })
            {
                return Next(path);
            }
        }

        return null;
    }

    /// <summary>The second cell of a path (the first when it has one), as a position: the straight line there
    /// crosses walkable cells only.</summary>
    private static FixVector2? Next(List<FixVector2> path) => path.Count == 0 ? null : MapManager.GetPos(path[Math.Min(1, path.Count - 1)]);

    [Fact]
    public void TwoPlayersFightTheMonstersOfAMatchAndAgreeOnTheRunStateAtEveryFrameAndInEachPlayersReplay()
    {
        // A boots and logs in; B logs in by hand.
        StepUntil(() => NetProxy.gameInfo != null && NetManager.canTcp1HeartBeat, "the client's login");
        StepUntil(() => MapManager.sceneType == SceneType.Home, "the town after the login"); // rooms are made from the town
        var me = NetProxy.userId;
        using var bob = RawPeer.LogIn(Service, "match-player-b");
        Assert.NotEqual(me, bob.UserId);
        Assert.Contains(me.ToString(CultureInfo.InvariantCulture), Game.Core.VersionManager.version.superAccounts);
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

        // The fight. Every fifth frame each living hero is steered from the client's state (A through the client's
        // command builders, B by datagram): into the monsters of its room, casting nothing, until it has died once;
        // a dead hero is revived by command at once. Once every hero has died and come back, a hero with monsters
        // at hand calls the developer kill now and then. A's commands reach the room server before B's, and the
        // server forms a frame only once it holds them all: every run plays the same frames.
        var roomId = NetProxy.roomInfo!.RoomId;
        var tally = new Tally();
        var visits = new Dictionary<uint, Dictionary<MapRoom, int>> { [me] = [], [bob.UserId] = [] };
        var lastKill = new Dictionary<uint, int> { [me] = 0, [bob.UserId] = 0 };
        var reviveAt = new Dictionary<uint, int> { [me] = 0, [bob.UserId] = 0 };
        var sent = new List<LockInfo>();
        var rendered = 0;
        var mostRendered = 0;
        void Send(uint uid, LockStepType type, params int[] paras)
        {
            var info = new LockInfo { Uid = uid, Type = type };
            info.Paras.Add(paras);
            sent.Add(info);
            if (uid == bob.UserId)
            {
                bob.Command(type, paras);
            }
            else
            {
                NetSend.SendLockStep(info.Clone());
            }
        }

        void Steer(uint uid, int t)
        {
            var data = GameData.actorDatas[uid];
            if (data.isDead || data.actorBase is ActorPlayer { isGhost: true })
            {
                if (t >= reviveAt[uid])
                {
                    Send(uid, LockStepType.C2Crevive, (int)ReviveType.Ads);
                    reviveAt[uid] = t + 30;
                }

                return;
            }

            if (t % 5 != 1 || data.actorBase is not { } hero)
            {
                return;
            }

            if (Heading(hero, visits[uid], t) is not { } target)
            {
                Send(uid, LockStepType.C2CmoveState, 0);
            }
            else
            {
                // The stick's full deflection, in the thousandths the command carries.
                var stick = (target - hero.logicPosition).normalized * ActorPlayer.FullDeflection * 1000;
                Send(uid, LockStepType.C2CmoveState, 1);
                Send(uid, LockStepType.C2CmoveDirect, (int)(long)stick.x, (int)(long)stick.y);
            }

            // The developer kill, once every hero has died and come back.
            var everyoneBack = GameData.actorDatas.Keys.All(u => tally.HeroRevives.GetValueOrDefault(u) > 0);
            var fighting = data.mapRoom?.allUnits.TryGetValue(CampType.Monster, out var monsters) == true && monsters.Any(m => !m.battleData.isDead);
            if (everyoneBack && fighting && t - lastKill[uid] > 200)
            {
                lastKill[uid] = t;
                Send(uid, LockStepType.GmkillMonster);
            }
        }

        for (var t = 1; t <= Frames; t++)
        {
            sent.Clear();
            foreach (var uid in new[] { me, bob.UserId })
            {
                Steer(uid, t);
                WaitQueued(roomId, sent);
            }

            Rooms.Tick();
            var frame = bob.NextFrame();
            Assert.Equal((uint)t, frame.Number);
            Assert.True(frame.Info.SequenceEqual(sent), $"frame {t} holds [{string.Join(", ", frame.Info)}], the players sent [{string.Join(", ", sent)}]");
            bob.KeepAlive();
            var took = StepOnArrival(() => GameLogic.gameLogicFrame > t, "frame " + t.ToString(CultureInfo.InvariantCulture) + " on the client");
            rendered += took;
            mostRendered = Math.Max(mostRendered, took);
            tally.Look(late: t > Frames - 100);
        }

        // Both received the same command list for every frame, empty ones included.
        var expectedFrames = Enumerable.Range(1, Frames).Select(f => (uint)f).ToList();
        Assert.Equal(expectedFrames, bob.Frames.Keys.Take(Frames));
        Assert.Equal(expectedFrames, liveFrames.Keys.Take(Frames));
        for (uint f = 1; f <= Frames; f++)
        {
            Assert.True(liveFrames[f].Equals(bob.Frames[f]), $"frame {f}: the client got {liveFrames[f]}, the peer {bob.Frames[f]}");
        }

        // Monsters died; each hero was hit, died and was revived, as the run state both clients hold has it (the
        // revive counts are part of the hashed state).
        output.WriteLine($"{Frames} frames in {rendered} rendered frames (at most {mostRendered} for one): {tally}");
        Assert.True(tally.MonsterDeaths >= 3, tally.ToString());
        foreach (var uid in new[] { me, bob.UserId })
        {
            Assert.True(tally.HeroHits.GetValueOrDefault(uid) > 0 && tally.HeroDeaths.GetValueOrDefault(uid) > 0, tally.ToString());
            Assert.True(tally.HeroRevives.GetValueOrDefault(uid) >= tally.HeroDeaths[uid], tally.ToString());
            Assert.True(GameData.actorDatas[uid].reviveByAds >= tally.HeroDeaths[uid], $"{uid}: {GameData.actorDatas[uid].reviveByAds} revives counted");
        }

        // The client's hash log and stream, closed; the match is the log's last run of frames from 1.
        var profile = profileAtStart!;
        var room = roomAtStart!;
        Dispose();
        var log = HashLog.Load(HashLogPath);
        var matchStart = log.Lines.FindLastIndex(l => l.Frame == 1);
        var live = log.Lines.Skip(matchStart).Take(Frames).ToList();
        Assert.Equal(expectedFrames, live.Select(h => h.Frame));
        Assert.True(live.Select(h => h.Hash).Distinct().Count() > Frames / 2, "the hash follows the run");
        output.WriteLine(RunRecorder.HashLine(live[^1].Frame, live[^1].Hash));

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

        // The client's record of the room and profile at the start is the one its stream carries.
        Assert.Equal(room.RoomId, mine.Room!.RoomId);
        Assert.Equal(profile.NickName, mine.Profile!.NickName);
        Directory.Delete(files, recursive: true);
    }

    protected override void OnDispose()
    {
        recorder.Dispose();
    }
}
