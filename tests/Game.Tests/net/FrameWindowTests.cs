/*
 * Checks which lock-step frames from the room server are stored in GameData.lockStepInfos and how
 * they affect the catch-up speed. A frame has to arrive during a match and inside the window;
 * otherwise it is dropped with a warning. Stored frames raise gameLogicMaxFrame only as far as
 * they follow on without a gap, and TimeScale rises with that value's lead over gameLogicFrame.
 * The tests set these static fields before delivering frames.
 */
using Engine;
using Game.Battle;
using Game.Net;
using VlPb;

namespace Game.Tests.Net;

/// <summary>Room-server frames the driver takes and those it ignores: far ahead of the run, or while no match runs.</summary>
public sealed class FrameWindowTests : NetTest
{
    /// <summary>
    /// The frame due to run next, so the last one run is 500.
    /// </summary>
    private const uint Next = 501;

    /// <summary>
    /// The window covers FramesAhead frames starting at 501: number 500 + FramesAhead is the last
    /// taken and 501 + FramesAhead the first refused. uint.MaxValue would expose a check that wraps
    /// around when it adds to the number.
    /// </summary>
    public static TheoryData<bool, uint, bool> Cases => new()
    {
        { true, Next, true },
        { true, Next - 1 + GameLogic.FramesAhead, true },
        { true, Next + GameLogic.FramesAhead, false },
        { true, Next + 10_000, false },
        { true, uint.MaxValue, false },
        { false, Next, false },
        { false, Next + 5, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void AFrameIsTakenOnlyInAMatchAndWithinTheWindowAheadOfTheLastFrameRun(bool inMatch, uint number, bool taken)
    {
        NetProxy.isMultPlayer = inMatch;
        GameLogic.gameLogicFrame = Next;
        GameLogic.gameLogicMaxFrame = Next;
        using var log = Log.Capture();

        Deliver(MsgHead.MsgIdS2CSendLockstep, new NotifyLockStepInfo { LockStepInfos = { new LockStepInfo { Number = number } } }, NetChannel.Udp1);

        Assert.Equal(taken, GameData.lockStepInfos.ContainsKey(number));
        // Only the frame next to run is held without a gap before it.
        Assert.Equal(Next, GameLogic.gameLogicMaxFrame);
        Assert.Equal(taken ? 0 : 1, log.Entries.Count(e => e.Level == LogLevel.Warning));
    }

    [Fact]
    public void AFrameFarAheadLeavesTheCatchUpSpeedAlone()
    {
        NetProxy.isMultPlayer = true;
        GameLogic.gameLogicFrame = Next;
        GameLogic.gameLogicMaxFrame = Next;
        Deliver(MsgHead.MsgIdS2CSendLockstep, new NotifyLockStepInfo { LockStepInfos = { new LockStepInfo { Number = Next + 10_000 } } }, NetChannel.Udp1);
        Deliver(MsgHead.MsgIdS2CSendLockstep, new NotifyLockStepInfo { LockStepInfos = { new LockStepInfo { Number = uint.MaxValue } } }, NetChannel.Udp1);

        // Neither refused frame may count as backlog, so the speed stays at normal.
        Assert.Equal(1f, GameLogic.TimeScale());
    }

    [Fact]
    public void AFrameFarAheadInsideTheWindowRaisesTheCatchUpSpeedOnlyOnceTheFramesBeforeItAreHeld()
    {
        NetProxy.isMultPlayer = true;
        GameLogic.gameLogicFrame = Next;
        GameLogic.gameLogicMaxFrame = Next;
        void Frame(uint number) => Deliver(MsgHead.MsgIdS2CSendLockstep, new NotifyLockStepInfo { LockStepInfos = { new LockStepInfo { Number = number } } }, NetChannel.Udp1);

        // Frame 2500 is inside the window and is stored, but 501 to 2499 are missing, so neither
        // the held run nor the speed moves.
        Frame(Next + 1999);
        Assert.Equal((Next, 1f), (GameLogic.gameLogicMaxFrame, GameLogic.TimeScale()));

        // The frames up to 20 ahead arrive: 2 then 32 as the held run grows; the far frame counts once the gap closes.
        Frame(Next);
        Frame(Next + 1);
        Frame(Next + 2);
        Assert.Equal((Next + 2, 2f), (GameLogic.gameLogicMaxFrame, GameLogic.TimeScale()));
        // Fills 504 to 2499. The last of these closes the gap, and the held run then also takes in
        // 2500, which arrived first: 1999 frames ahead, at speed 32.
        for (var n = Next + 3; n < Next + 1999; n++)
        {
            Frame(n);
        }

        Assert.Equal((Next + 1999, 32f), (GameLogic.gameLogicMaxFrame, GameLogic.TimeScale()));
    }
}
