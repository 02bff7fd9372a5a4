/*
 * Checks what the client sends during a match: channel, message id and content of commands, frame
 * requests, state reports, probes and pings, and the cases in which nothing may go out.
 * NetProxy.isMultPlayer selects the path of a command: when set it leaves by datagram, otherwise
 * it is appended to GameData.lockStepInfos under the current logic frame. User id and room key
 * come from the constructor, while each test sets the flag, frame counters or clock before it
 * calls NetSend. The last tests feed PingClock with fixed times to cover its wrap and the echoes
 * it must reject.
 */
using Engine;
using Game.Battle;
using Game.Net;
using Game.Sim;
using VlPb;

namespace Game.Tests.Net;

/// <summary>The lock-step switch (room server in a match, the next local frame in single player), frame re-requests,
/// the state report, the datagram probe and the ping clock.</summary>
public sealed class BuilderLockStepTests : NetTest
{
    public BuilderLockStepTests()
    {
        NetProxy.userId = 4711;
        NetProxy.pvpKey = "room-key-1";
    }

    [Fact]
    public void InSinglePlayerCommandsOfOneRenderedFrameLandInOrderInTheNextLogicFrame()
    {
        // The highest known frame starts one behind the current one, so the test can see the
        // command raise it to 57.
        GameLogic.gameLogicFrame = 57;
        GameLogic.gameLogicMaxFrame = 56;

        // Directions travel as whole thousandths: 0.70710677 becomes 707 and its negative -707.
        LockStepUtil.MoveDirect(0.70710677f, -0.70710677f);
        LockStepUtil.Attack(701, 1, 2, 3);

        Assert.Empty(Sent);
        // Both commands must share one entry, with the order of the calls kept in its Info list.
        var frame = Assert.Single(GameData.lockStepInfos).Value;
        Assert.Equal(57u, frame.Number);
        Assert.Equal(
            [(4711u, LockStepType.C2CmoveDirect, "707,-707"), (4711u, LockStepType.C2Cattack, "701,1,2,3")],
            frame.Info.Select(i => (i.Uid, i.Type, string.Join(",", i.Paras))));
        Assert.Equal(57u, GameLogic.gameLogicMaxFrame);
    }

    [Fact]
    public void ASinglePlayerCommandJoinsAListAlreadyStoredForItsFrame()
    {
        GameLogic.gameLogicFrame = 9;
        var stored = new LockStepInfo { Number = 9, Info = { new LockInfo { Uid = 1, Type = LockStepType.C2CstopAttack } } };
        // Stands for a frame that already has a command by another user, which must survive and
        // stay first.
        GameData.lockStepInfos[9] = stored;

        // The uid 99 given here must not get through: the sender overwrites it with the user id
        // 4711.
        NetSend.SendLockStep(new LockInfo { Uid = 99, Type = LockStepType.C2CreadyToNext });

        // The command is appended to the stored object; replacing that object would lose what was
        // already in it.
        Assert.Same(stored, GameData.lockStepInfos[9]);
        Assert.Equal([(1u, LockStepType.C2CstopAttack), (4711u, LockStepType.C2CreadyToNext)], stored.Info.Select(i => (i.Uid, i.Type)));
    }

    [Fact]
    public void InAMatchACommandGoesOnceByDatagramWithTheRoomKeyAndNothingIsStored()
    {
        NetProxy.isMultPlayer = true;
        // With 57 and 60 the single-player path would leave traces, a stored frame 57, which the
        // checks at the end rule out.
        GameLogic.gameLogicFrame = 57;
        GameLogic.gameLogicMaxFrame = 60;

        LockStepUtil.MoveState(true);

        // Single also rules out a repeated datagram for the same command.
        var sent = Assert.Single(Sent);
        Assert.Equal((NetChannel.Udp1, MsgHead.MsgIdC2SSendLockstep), (sent.Channel, sent.Id));
        var expected = new SendLockStepInfo
        {
            Key = "room-key-1",
            Info = new LockInfo { Uid = 4711, Type = LockStepType.C2CmoveState, Paras = { 1 } },
        };
        // The flag true is sent as parameter 1, and the user id is filled in by the sender.
        Assert.Equal(expected, sent.Message);
        Assert.Empty(GameData.lockStepInfos);
        Assert.Equal(60u, GameLogic.gameLogicMaxFrame);
    }

    /// <summary>
    /// A request goes out when the number is at least endNumber: 40 against 41 is dropped, while 41
    /// and 42 are sent. With both at 0 the request for frame 0 is sent too.
    /// </summary>
    [Theory]
    [InlineData(40u, 41u, false)]
    [InlineData(41u, 41u, true)]
    [InlineData(42u, 41u, true)]
    [InlineData(0u, 0u, true)]
    public void AMissingFrameIsAskedForOnlyFromTheJoinsLastFrameOn(uint number, uint endNumber, bool sends)
    {
        NetProxy.endNumber = endNumber;

        NetSend.RequestLockStep(number);

        if (sends)
        {
            var sent = Assert.Single(Sent);
            Assert.Equal((NetChannel.Tcp2, MsgHead.MsgIdC2SRequestLockstep), (sent.Channel, sent.Id));
            Assert.Equal(new RequsetLockStepInfo { Number = number }, sent.Message);
        }
        else
        {
            Assert.Empty(Sent);
        }
    }

    /// <summary>
    /// The position is set on the actor and the remaining values on the battle data, since the
    /// report draws on both. The elements may be fewer or more than the three the report has room
    /// for.
    /// </summary>
    private static BattleData Player(uint uid, Fix64 x, Fix64 y, params uint[] elements)
    {
        var actor = new ActorPlayer();
        actor.logicPosition = new FixVector2(x, y);
        var data = new BattleData
        {
            uid = uid,
            actorBase = actor,
            currHp = 99,
            currSpValue = 3,
            goldCoin = 12,
            elementEnergy = 30,
        };
        data.elements.AddRange(elements);
        return data;
    }

    [Fact]
    public void TheStateReportListsThePlayersStillInTheMatch()
    {
        NetProxy.isMultPlayer = true;
        GameLogic.gameLogicFrame = 300;
        // Coordinates are reported in ten-thousandths: 12.5 becomes 125000 and 0.25 becomes 2500.
        GameData.actorDatas.Add(20, Player(20, 12.5, 0.25, 4));
        var left = Player(10, 1, 1, 1, 2, 3);
        // The only thing that keeps player 10 out of the report; the entry itself stays in
        // actorDatas.
        left.isLeave = true;
        GameData.actorDatas.Add(10, left);
        // 3.00005 would be 30000.5 and is reported as 30000. Of the four elements only the first
        // three, 6, 5 and 4, fit into the record.
        GameData.actorDatas.Add(30, Player(30, -0.5, 3.00005, 6, 5, 4, 3));
        // -1.5 gives -15000, which as an unsigned 32-bit value is 4294967296 - 15000 = 4294952296.
        GameData.actorDatas.Add(40, Player(40, -1.5, 0, 2));

        NetSend.SendClientUserInfo();

        var sent = Assert.Single(Sent);
        Assert.Equal((NetChannel.Tcp2, MsgHead.MsgIdC2SReturnFrameinfo), (sent.Channel, sent.Id));
        var expected = new ClientFrameInfo
        {
            FrameNumber = 300,
            Users =
            {
                new ClientUserInfo
                {
                    // A player with one element reports 0 for the two that are missing.
                    Uid = 20, Posx = 125000, Posy = 2500, Currhp = 99, Currmp = 3, GoldNum = 12, EnergyNum = 30,
                    Element1 = 4, Element2 = 0, Element3 = 0,
                },

                // A negative coordinate is rounded down and kept to 32 bits, as the record stores it.
                new ClientUserInfo
                {
                    Uid = 30, Posx = unchecked((uint)-5000), Posy = 30000, Currhp = 99, Currmp = 3, GoldNum = 12, EnergyNum = 30,
                    Element1 = 6, Element2 = 5, Element3 = 4,
                },

                new ClientUserInfo
                {
                    Uid = 40, Posx = 4294952296, Posy = 0, Currhp = 99, Currmp = 3, GoldNum = 12, EnergyNum = 30,
                    Element1 = 2, Element2 = 0, Element3 = 0,
                },
            },
        };
        Assert.Equal(expected, sent.Message);
    }

    [Fact]
    public void OutsideAMatchNoStateReportGoesOut()
    {
        // With a player present, the empty result can only come from isMultPlayer not being set.
        GameData.actorDatas.Add(20, Player(20, 1, 1));
        NetSend.SendClientUserInfo();
        Assert.Empty(Sent);
    }

    [Fact]
    public void TheProbeCarriesTheUserAndTheRoomKeyByDatagram()
    {
        // isMultPlayer is not set here, so the probe must go out regardless of it.
        NetSend.PvpUdpProbe();

        var sent = Assert.Single(Sent);
        Assert.Equal((NetChannel.Udp1, MsgHead.MsgIsC2SUdpProbe), (sent.Channel, sent.Id));
        Assert.Equal(new UdpProbe { Uid = 4711, Key = "room-key-1" }, sent.Message);
    }

    [Fact]
    public void ThePingSendsAReadingThatSurvivesTheFloatAndComesBackAsTheRoundTrip()
    {
        var clock = new ManualClock(new DateTime(2026, 12, 18, 13, 0, 0, DateTimeKind.Utc));
        // Ping takes its time from Host.Clock, so the clock has to be replaced before the call.
        Host.Clock = clock;

        NetSend.Ping();

        var sent = Assert.Single(Sent);
        Assert.Equal((NetChannel.Tcp2, MsgHead.MsgIdPingCcC2S), (sent.Channel, sent.Id));
        var request = Assert.IsType<PingRequset>(sent.Message);
        Assert.Equal(0L, request.ServerTime);
        // A tick is 100 nanoseconds, so a million of them make one tenth of a second.
        var tenths = (clock.UtcNow - DateTime.UnixEpoch).Ticks / 1_000_000;
        // A float holds every whole number up to 2^24 exactly. Keeping the reading below that
        // limit means no tenth is lost in the message.
        Assert.Equal(tenths % (1 << 24), (long)request.Time);

        // The echo goes through the wire format unchanged, and 0.35 s later the round trip reads 3 tenths.
        var echoed = PingRequset.Parser.ParseFrom(sent.Body).Time;
        clock.Advance(TimeSpan.FromMilliseconds(350));
        Assert.Equal(3u, PingClock.RoundTrip(echoed, clock.UtcNow));
    }

    [Fact]
    public void ThePingClockWrapsWithoutDisturbingTheRoundTrip()
    {
        // The last tenth before the clock wraps to 0.
        var beforeWrap = DateTime.UnixEpoch.AddTicks(((1L << 24) * 1000 - 1) * 1_000_000);
        // The tenths since 1970 are 2^24 * 1000 - 1 here, whose remainder by 2^24 is 16777215, the
        // largest reading.
        var echoed = PingClock.Reading(beforeWrap);
        Assert.Equal((1 << 24) - 1, echoed);

        Assert.Equal(0f, PingClock.Reading(beforeWrap.AddMilliseconds(100)));
        // At this moment the clock reads 4, and 4 - 16777215 is negative; adding 2^24 gives the 5
        // tenths that really passed.
        Assert.Equal(5u, PingClock.RoundTrip(echoed, beforeWrap.AddMilliseconds(500)));
    }

    /// <summary>
    /// Valid readings are whole numbers from 0 to 16777215. The rows try one below, one above, a
    /// fraction and NaN, which needs care because every ordered comparison with it is false.
    /// uint.MaxValue marks that there is no round trip to report.
    /// </summary>
    [Theory]
    [InlineData(-1f)]
    [InlineData(16777216f)]
    [InlineData(12.5f)]
    [InlineData(float.NaN)]
    public void AnEchoThatIsNoReadingOfTheClockGivesNoRoundTrip(float echoed) =>
        Assert.Equal(uint.MaxValue, PingClock.RoundTrip(echoed, new DateTime(2026, 12, 18, 13, 0, 0, DateTimeKind.Utc)));
}
