using Engine;
using VlPb;

namespace Game.Net;

// Lock-step commands and the requests that keep a match in step: missing frames, the state report, the datagram
// probe and the ping.
public static partial class NetSend
{
    /// <summary>Period of the ping clock, in its tenths of a second: 2^24, the largest count a float holds exactly.</summary>
    public const uint PingClockPeriod = 1u << 24;

    /// <summary>Hands one input command to the simulation: by datagram to the room server in a match, else straight
    /// into the command list of the next logic frame to run.</summary>
    /// <remarks>
    /// In a match nothing is stored locally: the command takes effect only when it comes back in a frame list. In
    /// single player every command made between two logic frames lands, in order, in the list of the next one; a
    /// command made while a logic frame runs (a battle event's handler) lands in the frame after it, whose list has
    /// not been taken out yet.
    /// </remarks>
    public static void SendLockStep(LockInfo lockInfo)
    {
        lockInfo.Uid = NetProxy.userId;
        if (NetProxy.isMultPlayer)
        {
            NetManager.Instance.Send(NetChannel.Udp1, MsgHead.MsgIdC2SSendLockstep, new SendLockStepInfo { Key = NetProxy.pvpKey, Info = lockInfo });
            return;
        }

        var frame = GameLogic.inLogicFrame ? GameLogic.gameLogicFrame + 1 : GameLogic.gameLogicFrame;
        if (!GameData.lockStepInfos.TryGetValue(frame, out var list))
        {
            list = new LockStepInfo { Number = frame };
            GameData.lockStepInfos[frame] = list;
        }

        list.Info.Add(lockInfo);
        GameLogic.gameLogicMaxFrame = frame;
    }

    /// <summary>Asks the room server for a frame's command list again; frames before the join's last frame are still
    /// being replayed from the join answer and are not asked for.</summary>
    public static void RequestLockStep(uint number)
    {
        if (number < NetProxy.endNumber)
        {
            return;
        }

        SendRoom(MsgHead.MsgIdC2SRequestLockstep, new RequsetLockStepInfo { Number = number });
    }

    /// <summary>The state report the room server asked for: every player still in the match with position, vitals,
    /// coins, energy and held elements; nothing outside a match.</summary>
    public static void SendClientUserInfo()
    {
        if (!NetProxy.isMultPlayer)
        {
            return;
        }

        var report = new ClientFrameInfo { FrameNumber = GameLogic.gameLogicFrame };
        foreach (var (_, data) in GameData.actorDatas)
        {
            if (data.isLeave)
            {
                continue;
            }

            // A member whose actor does not exist yet reports the origin.
            var position = data.actorBase?.logicPosition ?? FixVector2.Zero;
            report.Users.Add(new ClientUserInfo
            {
                Uid = data.uid,
                Posx = Whole(position.x * 10000),
                Posy = Whole(position.y * 10000),
                Currhp = data.currHp,
                Currmp = data.currSpValue,
                GoldNum = data.goldCoin,
                EnergyNum = data.elementEnergy,
                Element1 = ElementAt(data.elements, 0),
                Element2 = ElementAt(data.elements, 1),
                Element3 = ElementAt(data.elements, 2),
            });
        }

        SendRoom(MsgHead.MsgIdC2SReturnFrameinfo, report);
    }

    /// <summary>The first datagram after a room join, so that the room server learns the socket's address.</summary>
    public static void PvpUdpProbe() =>
        NetManager.Instance.Send(NetChannel.Udp1, MsgHead.MsgIsC2SUdpProbe, new UdpProbe { Uid = NetProxy.userId, Key = NetProxy.pvpKey });

    /// <summary>Measures the round trip to the room server: the answer echoes the reading sent.</summary>
    public static void Ping() => SendRoom(MsgHead.MsgIdPingCcC2S, new PingRequset { Time = PingReading(EngineTime.UtcNow) });

    /// <summary>The ping clock: tenths of a second since 1970, modulo <see cref="PingClockPeriod"/>.</summary>
    /// <remarks>The whole count since 1970 does not fit the request's float field; a count below 2^24 does, exactly,
    /// so the echoed value is the value sent and the difference of two readings is the round trip.</remarks>
    public static float PingReading(DateTime utcNow)
    {
        var tenths = (utcNow - DateTime.UnixEpoch).Ticks / 1_000_000;
        return ((tenths % PingClockPeriod) + PingClockPeriod) % PingClockPeriod;
    }

    /// <summary>The round trip in tenths of a second from an echoed reading: the current reading minus the echoed one,
    /// modulo the clock's period (so a wrap between the two is harmless).</summary>
    /// <remarks>An echo that is not a reading of this clock (negative, fractional, too large, not a number) gives
    /// <see cref="uint.MaxValue"/>: no round trip can be told from it.</remarks>
    public static uint PingRoundTrip(float echoed, DateTime utcNow)
    {
        if (!(echoed >= 0 && echoed < PingClockPeriod) || echoed != MathF.Floor(echoed))
        {
            return uint.MaxValue;
        }

        var now = (uint)PingReading(utcNow);
        return (now - (uint)echoed + PingClockPeriod) % PingClockPeriod;
    }

    private static uint ElementAt(List<uint> elements, int index) => index < elements.Count ? elements[index] : 0;
}
