/*
 * Tests the logic-frame driver by feeding it rendered-frame times and a chosen UTC instant, then
 * counting the fixed frames of about 0.03 s that it ran. Time given to UpdateLogic adds up in the
 * driver, and the frames due by then run in a loop that a pause or a missing room-server frame
 * cuts short. Start begins a battle, Step advances it and returns the frames run, and Probe
 * objects write into a journal whose order is compared. Frame counters, pause flag and command
 * queue are static and reset by StartBattle, so commands and held frames are filed after it.
 */
using Game.Battle;
using Game.Core;
using Game.Net;
using Game.SceneObjects;
using VlPb;

namespace Game.Tests.Sim;

public sealed class GameLogicTests : GameTest
{
    private static readonly DateTime Noon = new(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);
    /// <summary>
    /// Filled by the probes in call order. The test framework builds a new instance of the class
    /// for each test, so it starts out empty.
    /// </summary>
    private readonly List<string> journal = [];

    /// <summary>
    /// Leaves the driver at frame 1 with its run time and next frame time at 0, so the first step
    /// runs a frame even when its time is shorter than one. Commands queued earlier are dropped.
    /// </summary>
    private static GameLogic Start(int seed = 1)
    {
        var logic = new GameLogic(seed);
        logic.StartBattle(seed);
        return logic;
    }

    /// <summary>
    /// The result is the difference of the static frame counter, which rises by one for a frame
    /// that has run. Without an instant the UTC clock stands at noon, so no re-request deadline
    /// passes between steps.
    /// </summary>
    private static int Step(GameLogic logic, float delta, DateTime? now = null)
    {
        var before = GameLogic.gameLogicFrame;
        logic.UpdateLogic(delta, now ?? Noon, false);
        return (int)(GameLogic.gameLogicFrame - before);
    }

    /// <summary>
    /// 600 steps of 1/60 s make 10 s, and 10 / 0.03 is about 333 frames. The range leaves a frame
    /// either way for float rounding in the summed time, while the logic clock, a sum of raw
    /// fixed-point steps, has to match exactly.
    /// </summary>
    [Fact]
    public void AtSixtyRenderedFramesASecondEachRunsOneLogicFrameOrNone()
    {
        var logic = Start();
        var total = 0;
        for (var i = 0; i < 600; i++)
        {
            var ran = Step(logic, 1f / 60f);
            Assert.InRange(ran, 0, 1);
            total += ran;
        }

        Assert.InRange(total, 332, 334);
        Assert.Equal((GameLogic.gameLogicFrame - 1) * 128849016L, GameData.gameLogicRunTime.RawValue);
    }

    /// <summary>
    /// The raw frame length is an integer, so a thousand additions give exactly a thousand times
    /// it, with no drift. The stall of 3 s then makes about 3 / 0.03 = 100 frames due in a single
    /// call.
    /// </summary>
    [Fact]
    public void AThousandFramesAdvanceTheClockByExactlyAThousandSteps()
    {
        var logic = Start();
        Assert.Equal(128849016, GameLogic.gameLogicFrameLen.RawValue);
        while (GameLogic.gameLogicFrame < 1001)
        {
            Step(logic, 0.03f);
        }

        Assert.Equal(1000 * 128849016L, GameData.gameLogicRunTime.RawValue);

        // After a stall every due frame runs at once: there is no budget.
        Assert.InRange(Step(logic, 3f), 99, 101);
    }

    /// <summary>
    /// The journal fixes the order inside one frame: command, record of the last positions,
    /// updates, the scene's cell step, due timers, and then the contacts. logicSteps places the
    /// cell step: it is still 0 while b updates and already 1 when the timer fires. Neither probe
    /// is moved, so their circles overlap and they enter each other.
    /// </summary>
    [Fact]
    public void OneFrameRunsItsStepsInOrder()
    {
        // The own revive closes the death screen, and the window manager lives on an engine host.
        using var host = new Engine.EngineHost();
        var logic = Start();
        var hero = new TestHero(7) { Journal = journal };
        // A revive is refused for a hero who is neither dead nor a ghost, so without this the
        // command would leave no journal entry.
        hero.battleData.isDead = true;
        NetProxy.userId = 7;
        var a = new Probe("a", journal, LayerType.Actor).WithCircle(1);
        var b = new Probe("b", journal, LayerType.Skill).WithCircle(1);
        b.OnUpdate = _ => journal.Add($"cells {SceneManager.logicSteps}");
        DelayDoManager.Instance.Init();
        DelayDoManager.Instance.DelayDo(Fix64.Zero, () => journal.Add($"timers after cells {SceneManager.logicSteps}"));
        LockStepUtil.Revive(ReviveType.Free);
        Assert.Equal(1u, GameLogic.gameLogicMaxFrame);
        Assert.True(GameData.lockStepInfos.ContainsKey(1));

        Step(logic, 0.02f);

        Assert.Equal(["command revive 7", "last a", "last b", "update a", "update b", "cells 0", "timers after cells 1", "enter a b", "enter b a"], journal);
        Assert.Equal(1, SceneManager.logicSteps);
        Assert.False(GameData.lockStepInfos.ContainsKey(1));
        Assert.Equal(1u, hero.battleData.reviveByFree);
        Assert.Equal(0f, logic.interpolation);
    }

    [Fact]
    public void ANewBattleEmptiesTheSkillObjectsTheCellsAndTheBossesInThatOrderOnce()
    {
        // After this registration the list must hold SceneManager a single time, between the skill
        // objects and the bosses. The icePos entry below then proves that StartBattle really runs
        // the list.
        GameLogic.AddBattleStartClear(SceneManager.Clear);

        Assert.Equal(
            ["SkillObjectStatics", "SceneManager", "BossStatics"],
            GameLogic.BattleStartClears.Select(c => c.Method.DeclaringType!.Name));

        SceneManager.icePos.Add(FixVector2.Zero);
        Start();
        Assert.Empty(SceneManager.icePos);
    }

    /// <summary>
    /// Both commands are filed for frame 1 and take effect in it, yet the recorded last position is
    /// still the origin while x has reached 0.1. The difference between the two is the movement of
    /// that one frame.
    /// </summary>
    [Fact]
    public void ACommandMovesTheObjectBeforeItsLastPositionIsRecorded()
    {
        var logic = Start();
        var hero = new TestHero(3);
        NetProxy.userId = 3;
        LockStepUtil.MoveState(true);
        LockStepUtil.MoveDirect(1, 0);
        Step(logic, 0.02f);
        Assert.Equal(FixVector2.Zero, hero.lastPosition);
        Assert.Equal(((Fix64)0.1).RawValue, hero.logicPosition.x.RawValue);
    }

    [Fact]
    public void EveryObjectKeepsItsPositionAndAnglesOfTheFramesStartWhetherItsClassAddsToThatRecordOrNot()
    {
        var logic = Start();

        // Interleaved: a class that keeps the base record, one that adds to it, and one that inherits the addition.
        LogicObject[] objects = [new Turner(), new Probe("p", journal), new Turner(), new TurningProbe(journal), new Turner()];
        for (var i = 0; i < objects.Length; i++)
        {
            objects[i].SetPosition(new FixVector2(i, -i));
            objects[i].logicEulerAngles = new FixVector3(0, i, 0);
        }

        foreach (var o in objects.OfType<Probe>())
        {
            o.OnUpdate = Turner.Turn;
        }

        for (var frame = 1; frame <= 3; frame++)
        {
            journal.Clear();
            var positions = objects.Select(o => o.logicPosition).ToArray();
            var angles = objects.Select(o => o.logicEulerAngles).ToArray();
            // A step of 0.02 s is shorter than a logic frame and may run none. Repeating until one
            // has run makes a pass of the outer loop cover a single frame, which the snapshots
            // above depend on.
            while (Step(logic, 0.02f) == 0)
            {
            }

            Assert.Equal(positions, objects.Select(o => o.lastPosition));
            Assert.Equal(angles, objects.Select(o => o.lastEulerAngles));
            Assert.All(objects, o => Assert.NotEqual(o.lastPosition, o.logicPosition));
            Assert.All(objects, o => Assert.NotEqual(o.lastEulerAngles, o.logicEulerAngles));
            Assert.Equal(["last p", "last turning"], journal.Where(e => e.StartsWith("last", StringComparison.Ordinal)));
        }
    }

    // Moves and turns in its step; keeps the base record of the frame's start.
    private sealed class Turner : LogicObject
    {
        /// <summary>
        /// Also given to the probes as OnUpdate, so the five objects move and turn alike and differ
        /// only in how their class records the frame's start.
        /// </summary>
        public static void Turn(LogicObject o)
        {
            o.logicPosition += new FixVector2(1, 2);
            o.logicEulerAngles += new FixVector3(0, 0, 5);
        }

        public override void UpdateLogic() => Turn(this);
    }

    /// <summary>
    /// Overrides nothing, so its "last turning" entry shows that the addition made by Probe is
    /// inherited.
    /// </summary>
    private sealed class TurningProbe(List<string> journal) : Probe("turning", journal);

    /// <summary>
    /// Removal shifts the list that the pass is walking. In the first frame p2 leaves index 2, p3
    /// moves into it, and the pass goes on at index 3, which is now p4. In the second frame p3
    /// stands at index 2 and removes p5 from index 4, further on, so p4 keeps its turn and the new
    /// probe is appended in time to be stepped.
    /// </summary>
    [Fact]
    public void ObjectsLeavingOrJoiningDuringTheUpdatePass()
    {
        var logic = Start();
        var probes = Enumerable.Range(0, 6).Select(i => new Probe("p" + i, journal)).ToArray();

        // The third kills itself: the fourth slips into its place and is skipped this frame.
        probes[2].OnUpdate = p => p.Kill();
        Step(logic, 0.02f);
        Assert.Equal(["update p0", "update p1", "update p2", "update p4", "update p5"], journal.Where(e => e.StartsWith("update", StringComparison.Ordinal)));

        // The (new) third kills the fifth: nobody is skipped. An object made during the pass is stepped by it.
        journal.Clear();
        probes[2].OnUpdate = null;
        probes[3].OnUpdate = p =>
        {
            probes[5].Kill();
            p.OnUpdate = null;
            _ = new Probe("late", journal);
        };
        Step(logic, 0.03f);
        Assert.Equal(["update p0", "update p1", "update p3", "update p4", "update late"], journal.Where(e => e.StartsWith("update", StringComparison.Ordinal)));
        Assert.True(probes[5].isRemove);
    }

    /// <summary>
    /// The flag is written in each update and turns true in frame 3. The frame that pauses still
    /// completes and counts, hence 3.
    /// </summary>
    [Fact]
    public void PausingInsideAFrameStopsTheLoopAndFreezesTime()
    {
        var logic = Start();
        var p = new Probe("p", journal) { OnUpdate = _ => GameLogic.isPause = GameLogic.gameLogicFrame == 3 };
        Assert.Equal(3, Step(logic, 0.5f)); // sixteen frames are due, the pause after the third ends the loop
        var time = logic.totalRunTime;
        Assert.Equal(0, Step(logic, 0.5f));
        Assert.Equal(time, logic.totalRunTime);
        GameLogic.isPause = false;
        p.OnUpdate = null;
        // The frames left over by the pause are still owed: 0.5 s before it and 0.5 s now make
        // about 33 due, 3 have run, and about 30 follow. The time offered while paused is not
        // counted.
        Assert.InRange(Step(logic, 0.5f), 29, 31);
    }

    [Fact]
    public void MultiplayerWaitsForTheRoomServersFramesAndAsksAgainAtItsCadence()
    {
        var logic = Start();
        NetProxy.isMultPlayer = true;
        NetProxy.pvpKey = "key";
        for (uint f = 1; f <= 5; f++)
        {
            GameData.lockStepInfos[f] = new LockStepInfo { Number = f };
        }

        var t = Noon;
        var ran = 0;
        // The instant stands still over these 30 steps. Their 0.5 s would make about 16 frames
        // due, so the count of 5 comes from the frames held.
        for (var i = 0; i < 30; i++)
        {
            ran += Step(logic, 1f / 60f, t);
        }

        Assert.Equal(5, ran);
        Assert.Empty(GameTest.Outside.Sent); // the last frame ran in second s: no request before s + 3

        var requests = new List<int>();
        // Two steps fall in a second, but a second that asks sends one pair, 716 and 718. Two
        // asking seconds therefore give 4 messages.
        for (var second = 1; second <= 6; second++)
        {
            var before = GameTest.Outside.Sent.Count;
            Step(logic, 1f / 60f, t.AddSeconds(second));
            Step(logic, 1f / 60f, t.AddSeconds(second).AddMilliseconds(500));
            if (GameTest.Outside.Sent.Count > before)
            {
                requests.Add(second);
            }
        }

        Assert.Equal([3, 5], requests);
        Assert.Equal(4, GameTest.Outside.Sent.Count);
        var (_, id, message) = GameTest.Outside.Sent[0];
        Assert.Equal(716, id);
        Assert.Equal(LockStepType.NoneType, ((SendLockStepInfo)message).Info.Type);
        Assert.Equal("key", ((SendLockStepInfo)message).Key);
        Assert.Equal((718, 6u), (GameTest.Outside.Sent[1].Id, ((RequsetLockStepInfo)GameTest.Outside.Sent[1].Message).Number));
        Assert.Equal(6u, GameLogic.gameLogicFrame);

        // Frame 6 arrives: it runs at the next due rendered frame.
        GameData.lockStepInfos[6] = new LockStepInfo { Number = 6 };
        // Frame 7 is not held, so one frame runs whatever more the time would allow.
        Assert.Equal(1, Step(logic, 0.05f, t.AddSeconds(7)));
    }

    /// <summary>
    /// The lag is max minus frame. A lag of 11 gives 32, lags of 10 and 2 give 2, and a lag of 1
    /// gives 1. Outside a match the scale stays 1 even at a lag of 11.
    /// </summary>
    [Theory]
    [InlineData(9u, 20u, true, 32f)]
    [InlineData(10u, 20u, true, 2f)]
    [InlineData(18u, 20u, true, 2f)]
    [InlineData(19u, 20u, true, 1f)]
    [InlineData(9u, 20u, false, 1f)]
    public void TheTimeScaleRisesWhileBehind(uint frame, uint max, bool multiplayer, float scale)
    {
        GameLogic.gameLogicFrame = frame;
        GameLogic.gameLogicMaxFrame = max;
        NetProxy.isMultPlayer = multiplayer;
        Assert.Equal(scale, GameLogic.TimeScale());
    }

    [Fact]
    public void TheEngineStepDrivesTheDriverAndReceivesItsTimeScale()
    {
        var (host, logic) = BehindInAMatch(40);
        // A deconstructed tuple cannot be declared with using, so a second variable takes over
        // disposing of the host.
        using var owned = host;
        host.Step();
        logic.UpdateLogic();
        Assert.Equal(32f, host.TimeScale);
        host.Step();
        logic.UpdateLogic(); // 32 x 0.05 s of rendered time: many frames at once
        Assert.True(GameLogic.gameLogicFrame > 30, GameLogic.gameLogicFrame.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// One second of hold at 0.05 s a frame is 20 host steps: 19 in the loop and the one after it
    /// that ends the hold. With 400 frames held the driver is still more than 10 behind, so the
    /// scale returns to 32.
    /// </summary>
    [Fact]
    public void AHoldPausesTheDriverForItsRealTimeAndThenTheCatchUpScaleComesBackNotOne()
    {
        var (host, logic) = BehindInAMatch(400);
        using var owned = host;
        host.Step();
        TimeScaleHold.HoldFor(1f);
        var frame = GameLogic.gameLogicFrame;
        for (var i = 0; i < 19; i++)
        {
            logic.UpdateLogic();
            Assert.Equal(0f, host.TimeScale); // held: no time added, no frame run
            host.Step();
        }

        Assert.Equal(frame, GameLogic.gameLogicFrame);
        host.Step();
        logic.UpdateLogic();
        Assert.Equal(32f, host.TimeScale); // far behind after the pause: the catch-up scale, never 1
        host.Step();
        logic.UpdateLogic();
        Assert.True(GameLogic.gameLogicFrame > frame);
    }

    /// <summary>An engine host of 0.05 s frames and a match whose commands up to <paramref name="frames"/> have all
    /// arrived, so the driver is that far behind.</summary>
    private static (Engine.EngineHost Host, GameLogic Logic) BehindInAMatch(uint frames)
    {
        var host = new Engine.EngineHost(new Engine.HostOptions { FrameTime = 0.05f, RandomSeed = 5, Clock = new Engine.ManualClock(Noon) });
        var logic = new GameLogic();
        logic.StartBattle(11);
        NetProxy.isMultPlayer = true;
        // StartBattle sets the newest frame back to 1 and empties the queue, so both have to be
        // filled in after it.
        GameLogic.gameLogicMaxFrame = frames;
        for (uint f = 1; f <= frames; f++)
        {
            GameData.lockStepInfos[f] = new LockStepInfo { Number = f };
        }

        return (host, logic);
    }

    /// <summary>
    /// Frames run, a command far ahead and the pause flag dirty the state first. The new seed must
    /// come with no draws taken, as one extra draw would shift the results of those that follow.
    /// </summary>
    [Fact]
    public void StartBattleResetsTheDriverAndDropsQueuedCommands()
    {
        var logic = Start();
        for (var i = 0; i < 10; i++)
        {
            Step(logic, 0.05f);
        }

        GameData.lockStepInfos[99] = new LockStepInfo { Number = 99 };
        GameLogic.isPause = true;
        logic.StartBattle(1234);
        Assert.Equal((1u, 1u, false, 0L), (GameLogic.gameLogicFrame, GameLogic.gameLogicMaxFrame, GameLogic.isPause, GameData.gameLogicRunTime.RawValue));
        Assert.Empty(GameData.lockStepInfos);
        Assert.Equal((0f, 0f), (logic.totalRunTime, logic.nextFrameTime));
        Assert.Equal(1234, SRandom.instance!.Seed);
        Assert.Equal(0, SRandom.instance.Draws);
    }

    /// <summary>
    /// Both frames are held, so no missing-frame command mixes with the report. Frame 1 sends
    /// nothing, and frame 2 equals checkFrameNumber.
    /// </summary>
    [Fact]
    public void TheFrameReportGoesOutOnTheFrameTheRoomServerNamed()
    {
        var logic = Start();
        NetProxy.isMultPlayer = true;
        NetProxy.checkFrameNumber = 2;
        GameData.lockStepInfos[1] = new LockStepInfo { Number = 1 };
        GameData.lockStepInfos[2] = new LockStepInfo { Number = 2 };
        Step(logic, 0.02f);
        Assert.Empty(GameTest.Outside.Sent);
        Step(logic, 0.03f);
        var (_, reportId, report) = Assert.Single(GameTest.Outside.Sent);
        Assert.Equal((727, 2u), (reportId, ((ClientFrameInfo)report).FrameNumber));
    }
}
