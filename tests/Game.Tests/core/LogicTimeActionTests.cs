/*
 * Checks the timers that run on logic frames: delays, continuous actions that report progress, and
 * conditions tested at intervals. They are scheduled on global managers or on a BaseObject, which
 * has its own list. Frame runs one logic frame and then advances the run clock; callbacks note the
 * current step or write to the journal, and the tests compare these with counted frames. Time is
 * fixed-point and one frame is slightly less than 0.03 s, so many plans need one frame more than
 * decimal arithmetic suggests.
 */
using Game.Battle;
using Game.Core;
using Game.Startup;
using Game.Tests.Battle.Actors;

namespace Game.Tests.Core;

public sealed class LogicTimeActionTests : GameTest
{
    /// <summary>
    /// Raw fixed-point length of one logic frame. It is 2 units below the raw value of the double
    /// 0.03, and this small gap decides several of the expected steps.
    /// </summary>
    private const long FrameRaw = 128849016;

    private readonly GameLogic logic;
    private readonly List<string> journal = [];
    private int step;

    public LogicTimeActionTests()
    {
        logic = ActorWorld.FreshBattle(1, allTimers: true);
    }

    /// <summary>One logic frame as the driver runs it: the frame's work (timers included), then the run clock moves on.</summary>
    private void Frame()
    {
        // Counted before the logic runs, so a callback sees the number of the frame it fires in,
        // starting at 1.
        step++;
        logic.FrameLockLogic();
        GameData.gameLogicRunTime += GameLogic.gameLogicFrameLen;
    }

    /// <summary>
    /// Steps frames until the condition holds and returns how many it took, 0 if it held already.
    /// The limit turns a timer that never fires into a failed test instead of an endless loop.
    /// </summary>
    private int FramesUntil(Func<bool> done, int limit = 100)
    {
        var start = step;
        while (!done())
        {
            Assert.True(step - start < limit, "never happened");
            Frame();
        }

        return step - start;
    }

    /// <summary>
    /// Ten frames are 1288490160 raw, 28 short of the double 0.3, hence step 11. Fifty frames are
    /// 6442450800, 144 short of 1.5, hence 51. Zero and negative plans still wait for the first
    /// step.
    /// </summary>
    public static TheoryData<string, long, int> Delays => new()
    {
        { "single 0.03", ((Fix64)0.03f).RawValue, 1 },
        { "double 0.03", ((Fix64)0.03).RawValue, 2 },
        { "double 0.3", ((Fix64)0.3).RawValue, 11 },
        { "exact 1.5: fifty frames fall just short", ((Fix64)1.5f).RawValue, 51 },
        { "zero", 0, 1 },
        { "negative", ((Fix64)(-1)).RawValue, 1 },
    };

    [Theory]
    [MemberData(nameof(Delays))]
    public void ADelayFiresOnceAtTheFirstStepWhoseCountedTimeReachesThePlan(string plan, long raw, int expectedStep)
    {
        var fired = new List<int>();
        DelayDoManager.Instance.DelayDo(Fix64.FromRaw(raw), () => fired.Add(step));

        // 60 frames go past the latest expected step, 51, so a second firing would show up in the
        // list.
        for (var i = 0; i < 60; i++)
        {
            Frame();
        }

        Assert.Equal([expectedStep], fired);

        // The step is the smallest n of at least 1 with n frame lengths reaching the plan, in raw arithmetic.
        Assert.True(expectedStep == 1 || (expectedStep - 1) * FrameRaw < raw, plan);
        // For the double 0.03, one frame (128849016) is below the plan of 128849018 and two frames
        // (257698032) reach it, so the step is 2.
        Assert.True(expectedStep * FrameRaw >= raw, plan);
        Assert.Empty(DelayDoManager.Instance.actionMainManager!.actionList);
    }

    [Fact]
    public void TheDoubleConstantsCarryTheRawValuesTheStepsComeFrom()
    {
        Assert.Equal(FrameRaw, GameLogic.gameLogicFrameLen.RawValue);
        Assert.Equal(128849018, ((Fix64)0.03).RawValue);
        Assert.Equal(1288490188, ((Fix64)0.3).RawValue);
        // Three frames are 386547048 raw and fall short of this, so an interval of 0.1 s takes
        // four frames.
        Assert.Equal(429496729, ((Fix64)0.1).RawValue);
    }

    [Fact]
    public void AContinuousActionReportsUnclampedProgressEveryStepThenCompletes()
    {
        var plan = (Fix64)0.3;
        var reports = new List<Fix64>();
        ContinueDoManager.Instance.ContinueDo(plan, reports.Add, () => journal.Add($"complete after {reports.Count} reports"));

        FramesUntil(() => journal.Count > 0);

        Assert.Equal(11, step);
        Assert.Equal(["complete after 11 reports"], journal);
        // The k-th report is k frame lengths divided by the plan. The eleventh comes out near 1.1
        // because progress is not cut off at 1, so a receiver must cope with values above it.
        var expected = Enumerable.Range(1, 11).Select(k => Fix64.FromRaw(k * FrameRaw) / plan).ToList();
        Assert.Equal(expected, reports);
        Assert.All(reports.Take(10), p => Assert.True(p < Fix64.One));
        Assert.InRange((double)(float)reports[10], 1.09, 1.11);
        Assert.InRange((double)(float)reports[0], 0.099, 0.101);
    }

    /// <summary>
    /// With no plan time there is nothing to divide by, so progress is given as exactly one. The
    /// second frame shows that the action has ended and reports no more.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-0.5)]
    public void AContinuousActionWithoutPlanTimeReportsOneAndCompletesAtItsFirstStep(double plan)
    {
        var reports = new List<Fix64>();
        ContinueDoManager.Instance.ContinueDo(plan, reports.Add, () => journal.Add("complete"));

        Frame();
        Frame();

        Assert.Equal([Fix64.One], reports);
        Assert.Equal(["complete"], journal);
    }

    /// <summary>
    /// Tests go by the run clock, which reads 0 in step 1. The next one is due at 0.1 s, which the
    /// clock reaches after four frames, in step 5, and so on to the fourth test in step 13.
    /// </summary>
    [Fact]
    public void AConditionIsTestedEveryIntervalUntilItHolds()
    {
        var owner = new BaseObject();
        var tests = new List<int>();
        owner.ConditionDo(0.1, () =>
        {
            tests.Add(step);
            return tests.Count == 4;
        }, () => journal.Add($"complete at {step}"));

        FramesUntil(() => journal.Count > 0);

        Assert.Equal([1, 5, 9, 13], tests);
        Assert.Equal(["complete at 13"], journal);
    }

    [Fact]
    public void AConditionThatHoldsAtOnceCompletesAtTheFirstStep()
    {
        var owner = new BaseObject();
        // The interval of 5 s separates one test from the next; the first test does not wait for
        // it.
        owner.ConditionDo(5, () => true, () => journal.Add($"complete at {step}"));

        Frame();

        Assert.Equal(["complete at 1"], journal);
    }

    [Fact]
    public void AfterTheRunClockIsSetBackAConditionWaitsForTheNewClockToReachItsNextTest()
    {
        var owner = new BaseObject();
        var tests = new List<int>();
        for (var i = 0; i < 20; i++)
        {
            Frame();
        }

        // First test at the run time of step 21 (20 frames), the next due one second later.
        owner.ConditionDo(1, () =>
        {
            tests.Add(step);
            return false;
        }, null);
        Frame();
        // Starting a battle sets the run clock back but keeps the condition and its due time. The
        // step counter restarts too, so 55 below is counted on the new clock, which reads 54
        // frames in that step.
        logic.StartBattle(2);
        step = 0;
        for (var i = 0; i < 60; i++)
        {
            Frame();
        }

        // The next test was due at 20 frames + 1 s on the old clock, which the new clock reaches after 20 + 34 frames.
        Assert.Equal([21, 55], tests);
    }

    [Fact]
    public void ADelayScheduledByADelayCallbackIsSteppedInTheSamePass()
    {
        DelayDo? inner = null;
        DelayDoManager.Instance.DelayDo(0, () => inner = DelayDoManager.Instance.DelayDo(1, null));

        Frame();

        Assert.NotNull(inner);
        // The inner delay joined the list while the pass was running and was still reached by it,
        // so it has already counted one frame.
        Assert.Equal(GameLogic.gameLogicFrameLen, inner.m_fixElapseTime);
    }

    /// <summary>
    /// All changes happen after frame 20. A plan of 0.9 s needs 31 frames, as 30 fall 86 raw units
    /// short. From 9.9 s the missing 0.1 s takes four frames, giving 24. The elapsed time stops
    /// growing once a delay has fired, or was removed or stopped.
    /// </summary>
    public static TheoryData<string, int?, long> ChangesToAWaitingDelay => new()
    {
        // case, the frame the 10 s delay fires (none: null), its elapsed time read after frame 60 (raw)
        { "left alone", null, 60 * FrameRaw },
        { "re-planned to 0.9 s", 31, 31 * FrameRaw },
        { "re-timed to 9.9 s", 24, ((Fix64)9.9).RawValue + (4 * FrameRaw) },
        { "removed", null, 20 * FrameRaw },
        { "its object's timers stopped", null, 20 * FrameRaw },
        { "a 0.3 s delay added to its list", null, 60 * FrameRaw },
        { "a 0.3 s delay of another object added", null, 60 * FrameRaw },
    };

    /// <summary>A delay far from its plan is not stepped every pass; whatever is done to it, or beside it, after 20
    /// frames, it reads and fires as one counted frame by frame.</summary>
    [Theory]
    [MemberData(nameof(ChangesToAWaitingDelay))]
    public void ADelayWaitingForItsPlanCountsEveryFrameAndFiresAsOneSteppedEachFrame(string change, int? fires, long elapsedAt60)
    {
        var owner = new BaseObject();
        var fired = new List<int>();
        var delay = owner.DelayDo(10, () => fired.Add(step));
        var besideFired = new List<int>();
        for (var i = 1; i <= 60; i++)
        {
            Frame();
            if (i <= 20)
            {
                // The elapsed time must be exact whenever it is read, even in frames where the
                // delay itself was not stepped.
                Assert.Equal(i * FrameRaw, delay.m_fixElapseTime.RawValue);
            }

            if (i != 20)
            {
                continue;
            }

            switch (change)
            {
                case "re-planned to 0.9 s":
                    delay.m_fixPlanTime = 0.9;
                    break;
                case "re-timed to 9.9 s":
                    delay.m_fixElapseTime = 9.9;
                    break;
                case "removed":
                    delay.Remove();
                    break;
                case "its object's timers stopped":
                    owner.StopAllAction();
                    break;
                // The added delay is far shorter than the waiting one and must still fire on time:
                // 0.3 s is 11 frames, so 20 + 11 = 31.
                case "a 0.3 s delay added to its list":
                    owner.DelayDo(0.3, () => besideFired.Add(step));
                    break;
                case "a 0.3 s delay of another object added":
                    new BaseObject().DelayDo(0.3, () => besideFired.Add(step));
                    break;
            }
        }

        Assert.Equal(fires is { } frame ? [frame] : [], fired);
        Assert.Equal(change.StartsWith("a 0.3 s", StringComparison.Ordinal) ? [31] : [], besideFired);
        Assert.Equal(elapsedAt60, delay.m_fixElapseTime.RawValue);
    }

    [Fact]
    public void KillingAnObjectDropsItsTimersButNotTheGlobalOnesItScheduled()
    {
        var owner = new BaseObject();
        owner.DelayDo(0.3, () => journal.Add("own"));
        owner.ContinueDo(0.3, _ => journal.Add("own progress"), null);
        DelayDoManager.Instance.DelayDo(0.3, () => journal.Add("global"));
        // One frame before the kill lets the progress callback write to the journal. Clearing it
        // leaves what happens after the kill.
        Frame();
        journal.Clear();

        owner.Kill();
        for (var i = 0; i < 20; i++)
        {
            Frame();
        }

        Assert.Equal(["global"], journal);
        // Kill also takes the object's list out of the main manager, so it is no longer visited in
        // a pass.
        Assert.DoesNotContain(owner.actionManager, GameData.actionMainManager.actionManagers);
    }

    [Fact]
    public void AFrameStepsTheGlobalListsFirstThenObjectsInTheOrderTheyFirstScheduled()
    {
        // Created first but scheduled second, so its place in the result shows that creation order
        // does not count. "early 2" runs before it because it shares the list of "early 1".
        var late = new BaseObject();
        var early = new BaseObject();
        early.DelayDo(0, () => journal.Add("early 1"));
        late.DelayDo(0, () => journal.Add("late"));
        early.DelayDo(0, () => journal.Add("early 2"));
        // Scheduled before the global delay yet run after it: the order between the global
        // managers is fixed, whichever is used first.
        ContinueDoManager.Instance.ContinueDo(0, null, () => journal.Add("global continue"));
        DelayDoManager.Instance.DelayDo(0, () => journal.Add("global delay"));

        Frame();

        Assert.Equal(["global delay", "global continue", "early 1", "early 2", "late"], journal);
    }

    /// <summary>Delays that wait many frames in their lists fire in the same pass in the same order as ones stepped every
    /// frame: by list, then within a list, whichever was re-planned or added late.</summary>
    [Fact]
    public void DelaysThatWaitedInTheirListsFireTogetherInListOrder()
    {
        var first = new BaseObject();
        var second = new BaseObject();
        var third = new BaseObject();
        first.DelayDo(1, () => journal.Add("first"));
        second.DelayDo(1, () => journal.Add("second"));
        var replanned = third.DelayDo(5, () => journal.Add("third, re-planned"));
        DelayDoManager.Instance.DelayDo(1, () => journal.Add("global"));
        for (var i = 0; i < 10; i++)
        {
            Frame();
        }

        // The plan drops from 5 s to 1 s after ten frames, so this delay now falls due in frame 34
        // with the others. It fires last because its object's list comes last, even behind a delay
        // that was added later to the second list.
        replanned.m_fixPlanTime = 1;
        second.DelayDo(0.7, () => journal.Add("second, added late"));

        // One second is 34 frames; the late one's 0.7 s, from frame 10, is 24 more frames.
        Assert.Equal(24, FramesUntil(() => journal.Count > 0));
        Assert.Equal(["global", "first", "second", "second, added late", "third, re-planned"], journal);
    }

    [Fact]
    public void AListRemovedDuringThePassIsSkippedWhenItsTurnHasNotComeAndLeavesAtTheEnd()
    {
        var first = new BaseObject();
        var second = new BaseObject();
        var third = new BaseObject();
        // The first callback removes a list that is still to come and the one being stepped. The
        // second must not fire any more in this pass, while the third must not be skipped through
        // the removal.
        first.DelayDo(0, () =>
        {
            journal.Add("first");
            GameData.actionMainManager.RemoveActionManager(second.actionManager);
            GameData.actionMainManager.RemoveActionManager(first.actionManager);
        });
        second.DelayDo(0, () => journal.Add("second"));
        third.DelayDo(0, () => journal.Add("third"));

        Frame();

        Assert.Equal(["first", "third"], journal);
        // The first three entries stand ahead of the lists of these objects and are passed over.
        Assert.Equal([third.actionManager], GameData.actionMainManager.actionManagers.Skip(3));
    }

    /// <summary>
    /// Ending and continuing actions are mixed on purpose. All six run in order in the first frame;
    /// afterwards the two continuing ones must be neither lost nor swapped when the ended ones are
    /// dropped.
    /// </summary>
    [Fact]
    public void ActionsThatEndedAmongOthersLeaveTheirListAndTheRestKeepTheirOrder()
    {
        var owner = new BaseObject();
        owner.DelayDo(0, () => journal.Add("a"));
        var b = owner.ContinueDo(10, _ => journal.Add("b"), null);
        owner.DelayDo(0, () => journal.Add("c"));
        owner.DelayDo(0, () => journal.Add("d"));
        var e = owner.ContinueDo(10, _ => journal.Add("e"), null);
        owner.DelayDo(0, () => journal.Add("f"));

        Frame();
        Frame();

        Assert.Equal(["a", "b", "c", "d", "e", "f", "b", "e"], journal);
        Assert.Equal<BaseAction>([b, e], owner.actionManager.actionList);
    }

    [Fact]
    public void AnActionThatRemovesItselfIsNotSteppedAgainAndStopAllCallsNothing()
    {
        var owner = new BaseObject();
        // Declared before it is assigned so that the progress callback below can refer to it.
        DelayDo? self = null;
        self = owner.DelayDo(10, () => journal.Add("never"));
        owner.ContinueDo(10, p =>
        {
            journal.Add("progress");
            // The delay is removed by its neighbour's callback in the middle of a pass, and again
            // in the second frame, when it is already gone; the repeated call must do no harm.
            self!.Remove();
        }, null);

        Frame();
        Frame();
        // Stopping drops the continuous action without a further report, so the journal keeps its
        // two entries from the first two frames.
        owner.StopAllAction();
        Frame();

        Assert.Equal(["progress", "progress"], journal);
        Assert.Empty(owner.actionManager.actionList);
    }

    [Fact]
    public void AFailingCallbackLeavesTheFrameAndItsActionDoesNotFireAgain()
    {
        var calls = 0;
        DelayDoManager.Instance.DelayDo(0, () =>
        {
            calls++;
            throw new InvalidOperationException("boom");
        });
        DelayDoManager.Instance.DelayDo(0, () => journal.Add("after"));

        // The exception passes through the logic frame to the caller, so Frame does not reach its
        // clock step this time. The next frame must work as usual: the failed action stays
        // finished, and the one behind it has run exactly once by the end.
        Assert.Throws<InvalidOperationException>(Frame);
        Frame();

        Assert.Equal(1, calls);
        Assert.Equal(["after"], journal);
        Assert.Empty(DelayDoManager.Instance.actionMainManager!.actionList);
    }

    [Fact]
    public void AGlobalManagerUsedBeforeItsInitSaysSo()
    {
        // Drops the managers that the constructor's battle had set up, which leaves the delay
        // manager as it is before its Init. Scheduling must then fail with a message that names
        // the missing call.
        GameStatics.ResetAll();

        var e = Assert.Throws<InvalidOperationException>(() => DelayDoManager.Instance.DelayDo(1, null));

        Assert.Contains("DelayDoManager.Init", e.Message, StringComparison.Ordinal);
    }
}
