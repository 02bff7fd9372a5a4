using Engine;
using Game.Battle;
using Game.Dungeon;
using Game.Net;
using Game.Tests.Battle.Actors;
using Game.Tests.Battle.Damage;
using VlPb;

namespace Game.Tests.Net;

/// <summary>The result reports at a match's end, reached the way a match reaches them: the start notice through the
/// dispatcher, the room server's frames run by the logic-frame driver, deaths on the poison ring and the presence
/// and give-up commands inside those frames.</summary>
public sealed class MatchResultTests : MatchTest
{
    private const int Safe = 0;
    private const int LeavesFirst = -1;   // a leave in frame 1
    private const int LeavesLast = -100;  // a leave in frame 100, after the third tick

    private readonly MapRoom arena = new();

    public MatchResultTests()
    {
        ActorWorld.StartTimers();
        foreach (var (id, value) in new[] { ("120", "0"), ("128", "66"), ("121", "30"), ("122", "100000"), ("123", "300"), ("124", "100") })
        {
            DamageWorld.Param(id, value);
        }

        (arena.mapSizeX, arena.mapSizeY) = (20, 20);
    }

    /// <summary>Each member's fate, in user-id order (12, 13, 14, the player): the ring tick that kills it, the frame
    /// it leaves in (negative), or safe in the middle; then the places all peers agree on and the one place this
    /// client reports.</summary>
    public static TheoryData<int[], uint[], uint> RingCases => new()
    {
        { [2, 3, Safe, 1], [3, 2, 1, 4], 4 },
        { [1, 3, Safe, 2], [4, 2, 1, 3], 3 },
        { [1, 2, Safe, 3], [4, 3, 1, 2], 2 },
        { [1, 2, 3, Safe], [4, 3, 2, 1], 1 },
        { [1, 1, 2, Safe], [4, 3, 2, 1], 1 },       // two fall on one tick, in the room's order
        { [1, 1, Safe, 2], [4, 3, 1, 2], 2 },
        { [1, 2, 3, 3], [4, 3, 2, 1], 1 },          // the last two fall together: the first to fall is second
        { [LeavesFirst, LeavesFirst, 1, Safe], [4, 3, 2, 1], 1 }, // two leave in one frame, each taking the place it left at
        { [LeavesFirst, 1, 2, Safe], [4, 3, 2, 1], 1 },
        { [1, 2, LeavesLast, Safe], [4, 3, 2, 1], 1 },  // the last opponent leaves: the match ends as if he fell
    };

    [Theory]
    [MemberData(nameof(RingCases))]
    public void EveryPlaceOfAFourPlayerRingMatchIsHandedOutOnceAndThisClientReportsItsOwnOnce(int[] fates, uint[] places, uint reported)
    {
        var members = RingMatch(isSystem: false, fates);
        var leaves = members.Select((d, i) => (Frame: (uint)-fates[i], Command: Command(d.uid, LockStepType.S2CplayerLeave))).Where((_, i) => fates[i] < 0);
        RunFrames(200, [.. leaves]);

        Assert.Equal(places, members.Select(d => d.multChikenRank));
        Assert.Equal(["729 " + reported], Results());
        Assert.True(GameLogic.isPause);
        Assert.Single(Sent, s => s.Id == MsgHead.MsgIdC2SLeaveroom);
    }

    /// <summary>The player's fate in a matched room (the others fall on ticks 1 and 2, or 1, 2 and 3); the place that goes
    /// to the room server and for honour, and the ring's task report, each once.</summary>
    [Theory]
    [InlineData(1, 4u)]     // falls first: reported at the fall; the end of the match adds nothing
    [InlineData(3, 2u)]     // falls third: the fall itself ends the match
    [InlineData(Safe, 1u)]  // stands last
    public void InAMatchedRoomThePlaceGoesForHonourAndToTheTasksOnce(int fate, uint place)
    {
        int[] others = fate == 1 ? [2, 3, Safe] : fate == 3 ? [1, 2, Safe] : [1, 2, 3];
        RingMatch(isSystem: true, [.. others, fate]);
        RunFrames(200, []);

        Assert.Equal([$"729 {place}", $"215 {place}"], Sent.Select(s => s.Message switch
        {
            Mult2Result r => $"729 {r.Rank}",
            GetHonorByRank h => $"215 {h.Rank}",
            _ => null,
        }).OfType<string>());
        Assert.Equal([(10301, 1u, place, 0)], GameTest.Outside.LivenessTasks.Where(t => t.Type == 10301));
        Assert.Equal([place], GameTest.Outside.OperationReports.Where(r => r.Type == 102).Select(r => r.TaskValue));
        Assert.True(NetProxy.isServerCreate);
    }

    /// <summary>Both players of a two-player match are hit down and give up in one frame, in each kind of game.</summary>
    public static TheoryData<RoomMode?, string[]> GiveUpCases => new()
    {
        { RoomMode.Story, ["728 "] },
        { RoomMode.Share, ["728 "] },
        { RoomMode.Score, [] },
        { null, [] }, // single player
    };

    [Theory]
    [MemberData(nameof(GiveUpCases))]
    public void OnlyACooperativeMatchLostByAllReportsAndItsReportIsEmpty(RoomMode? mode, string[] expected)
    {
        if (mode is { } m)
        {
            Start(Room(m, 5, Member(12, teamId: 1), Member(Me, teamId: 2)));
            MapManager.sceneType = m == RoomMode.Score ? SceneType.MultScoreBattle : SceneType.Level;
            GameLogic.isPause = false; // the map's own set-up is not part of these tests
        }
        else
        {
            GameData.gameLogic!.StartBattle(5);
            GameData.actorDatas[Me] = GameData.battleData = new BattleData { uid = Me };
            GameData.battleData.SetData(1, 0);
            MapManager.sceneType = SceneType.Level;
        }

        var players = GameData.actorDatas.Values.Select((d, i) => Hero(d, 5 + i, 5)).ToList();
        foreach (var player in players)
        {
            player.ReduceHp(null, 100_000, 0, "", "");
            Assert.True(player.battleData.isDead);
        }

        if (mode == null)
        {
            LockStepUtil.ReviveGiveUp(); // single player files it for the next frame itself
        }

        RunFrames(3, [.. players.Select(p => (1u, Command(p.battleData.uid, LockStepType.C2CreviveGiveUp)))]);

        Assert.All(players, p => Assert.True(p.battleData.isGiveup));
        Assert.Equal(expected, Results());
    }

    /// <summary>A four-player ring match started through the dispatcher, its heroes in the arena: the fated (a ring
    /// tick k) on the outermost column with hit points for k ticks, the others in the middle; the ring started.</summary>
    private List<BattleData> RingMatch(bool isSystem, int[] fates)
    {
        var room = Room(RoomMode.Chicken, 5, Member(12), Member(13), Member(14), Member(Me));
        room.IsSystem = isSystem;
        Start(room);
        MapManager.sceneType = SceneType.MultBattle; // the arena's own entry is not part of these tests
        GameLogic.isPause = false;
        var members = GameData.actorDatas.Values.ToList();
        for (var i = 0; i < members.Count; i++)
        {
            Hero(members[i], fates[i] > 0 ? 0 : 10, 10 + i, hp: fates[i] > 0 ? (uint)fates[i] * 100 : 100);
        }

        arena.ChickenStart();
        return members;
    }

    private ActorPlayer Hero(BattleData data, int x, int y, uint hp = 100)
    {
        var hero = ActorFactory.CreatePlayer(data, MapManager.GetPos(x, y), CampType.Camp1, arena, null);
        (data.maxHp, data.currHp) = (hp, hp);
        return hero;
    }

    private static LockInfo Command(uint uid, LockStepType type) => new() { Uid = uid, Type = type };

    /// <summary>The room server's frames 1 to count, empty but for the commands given by frame, run by the driver in
    /// one long rendered frame (it stops early when the match ends).</summary>
    private static void RunFrames(uint count, (uint Frame, LockInfo Command)[] commands)
    {
        if (NetProxy.isMultPlayer)
        {
            var frames = new NotifyLockStepInfo();
            for (uint n = 1; n <= count; n++)
            {
                var info = new LockStepInfo { Number = n };
                info.Info.Add(commands.Where(c => c.Frame == n).Select(c => c.Command));

                frames.LockStepInfos.Add(info);
            }

            Deliver(MsgHead.MsgIdS2CSendLockstep, frames, NetChannel.Udp1);
        }

        GameData.gameLogic!.UpdateLogic((float)GameLogic.gameLogicFrameLen * (count - 0.5f), DateTime.UnixEpoch, false);
    }

    /// <summary>The result reports sent: the place of each survival report, the body bytes of each cooperative one.</summary>
    private List<string> Results() =>
    [
        .. Sent.Select(s => s.Message switch
        {
            Mult2Result r => $"729 {r.Rank}",
            Mult1Result => $"728 {Convert.ToHexString(s.Body)}",
            _ => null,
        }).OfType<string>(),
    ];
}
