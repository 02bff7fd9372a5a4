using Game.Net;
using VlPb;

namespace Game.Tests.Sim;

/// <summary>The logic-frame driver against the room server: the re-request cadence on a stepped UTC clock, the frames
/// still being replayed after a join, the state report's place in a frame, and single-player commands made while a
/// frame runs.</summary>
public sealed class FrameCadenceTests : GameTest
{
    private const float Tick = 1f / 60f;

    private static GameLogic Match(uint framesHeld)
    {
        var logic = new GameLogic(1);
        logic.StartBattle(1);
        NetProxy.isMultPlayer = true;
        NetProxy.userId = 1;
        for (uint f = 1; f <= framesHeld; f++)
        {
            GameData.lockStepInfos[f] = new LockStepInfo { Number = f };
        }

        return logic;
    }

    private static void Step(GameLogic logic, DateTime now, float delta = Tick) => logic.UpdateLogic(delta, now, false);

    /// <summary>Instants of the last frame: an ordinary noon, and one second before the seconds count of a day-sized
    /// clock (modulo 100000) would have rolled over, where a wrapping deadline is never passed again.</summary>
    public static TheoryData<DateTime> LastFrameAt => new()
    {
        new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc),
        DateTime.UnixEpoch.AddSeconds((17_700L * 100_000) + 99_999),
        DateTime.UnixEpoch.AddSeconds((17_700L * 100_000) + 99_998).AddMilliseconds(900),
    };

    [Theory]
    [MemberData(nameof(LastFrameAt))]
    public void AMissingFrameIsAskedForTwoToThreeSecondsAfterTheLastFrameRanAndThenEveryTwoSeconds(DateTime lastFrame)
    {
        var logic = Match(framesHeld: 3);
        for (var i = 0; i < 12; i++)
        {
            Step(logic, lastFrame);
        }

        Assert.Equal(4u, GameLogic.gameLogicFrame);
        GameTest.Outside.Sent.Clear();

        // Half-second rendered frames for eight seconds; note the whole seconds (after the last frame's) that asked.
        var lastSecond = lastFrame.Ticks / TimeSpan.TicksPerSecond;
        var asked = new List<long>();
        for (var half = 1; half <= 16; half++)
        {
            var now = lastFrame.AddMilliseconds(500 * half);
            var before = GameTest.Outside.Sent.Count;
            Step(logic, now);
            if (GameTest.Outside.Sent.Count > before)
            {
                asked.Add((now.Ticks / TimeSpan.TicksPerSecond) - lastSecond);
            }
        }

        Assert.Equal([3L, 5L, 7L], asked);
        Assert.Equal([716, 718, 716, 718, 716, 718], GameTest.Outside.Sent.Select(s => s.Id));
        Assert.All(GameTest.Outside.Sent.Where(s => s.Id == 718), s => Assert.Equal(4u, ((RequsetLockStepInfo)s.Message).Number));
    }

    [Fact]
    public void TheDeadlineIsKeptIntoTheNextMatch()
    {
        var noon = new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);
        var logic = Match(framesHeld: 1);
        Step(logic, noon, 0.02f);
        var deadline = ((noon - DateTime.UnixEpoch).Ticks / TimeSpan.TicksPerSecond) + 2;
        Assert.Equal(deadline, logic.waitforNextTime);

        // The next match waits for its first frame from the old deadline: nothing before it, a request after it.
        logic.StartBattle(2);
        GameTest.Outside.Sent.Clear();
        Step(logic, noon.AddSeconds(2), 0.02f);
        Assert.Empty(GameTest.Outside.Sent);
        Step(logic, noon.AddSeconds(3), 0.02f);
        Assert.Equal([716, 718], GameTest.Outside.Sent.Select(s => s.Id));
    }

    [Theory]
    [InlineData(250u, new[] { 716 })]
    [InlineData(300u, new[] { 716, 718 })]
    public void WhileTheJoinsFramesAreReplayedAMissingFrameSendsTheEmptyCommandButNoRequest(uint missing, int[] sent)
    {
        var logic = Match(framesHeld: 0);
        NetProxy.endNumber = 300;
        GameLogic.gameLogicFrame = missing;
        logic.waitforNextTime = 0;
        GameTest.Outside.Sent.Clear();

        Step(logic, new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc), 0.05f);

        Assert.Equal(sent, GameTest.Outside.Sent.Select(s => s.Id));
        Assert.Equal(LockStepType.NoneType, ((SendLockStepInfo)GameTest.Outside.Sent[0].Message).Info.Type);
        Assert.Equal(missing, GameLogic.gameLogicFrame);
    }

    [Fact]
    public void TheStateReportOfAFrameIsTakenBeforeTheFramesCommandsApply()
    {
        var logic = Match(framesHeld: 0);
        _ = new TestHero(1, "me");
        _ = new TestHero(2, "Bob");
        NetProxy.checkFrameNumber = 1;
        GameData.lockStepInfos[1] = new LockStepInfo { Number = 1, Info = { new LockInfo { Uid = 2, Type = LockStepType.S2CplayerLeave } } };

        Step(logic, new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc), 0.05f);

        // Bob's leave in frame 1 comes after the report, which still lists him.
        Assert.True(GameData.actorDatas[2].isLeave);
        var report = (ClientFrameInfo)Assert.Single(GameTest.Outside.Sent, s => s.Id == 727).Message;
        Assert.Equal(1u, report.FrameNumber);
        Assert.Equal([1u, 2u], report.Users.Select(u => u.Uid));
    }

    [Fact]
    public void InSinglePlayerACommandMadeWhileAFrameRunsIsAppliedInTheNextFrame()
    {
        var logic = new GameLogic(1);
        logic.StartBattle(1);
        NetProxy.userId = 1;
        var hero = new TestHero(1, "me");
        EventSystem.AddEvent("TestBattleEvent", _ => LockStepUtil.MoveState(true));
        EventSystem.DispatchBattleEvent("TestBattleEvent");
        var noon = new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);

        Step(logic, noon, 0.02f);
        Assert.Equal(2u, GameLogic.gameLogicFrame);
        Assert.False(hero.battleData.moveState);
        Assert.Equal([2u], GameData.lockStepInfos.Keys);

        Step(logic, noon, 0.03f);
        Assert.Equal(3u, GameLogic.gameLogicFrame);
        Assert.True(hero.battleData.moveState);
        Assert.Empty(GameData.lockStepInfos);

        // Between frames the command is for the next frame to run, as before.
        LockStepUtil.MoveState(false);
        Assert.Equal([3u], GameData.lockStepInfos.Keys);
    }
}
