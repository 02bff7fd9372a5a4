using Integration.Tests.Room;
using VlPb;
using static Integration.Tests.Hostile.RoomReads;
using static Integration.Tests.Room.RoomTestClient;

namespace Integration.Tests.Hostile;

/// <summary>A hostile member of a match, speaking the room protocol by hand, sends as many commands of one kind as
/// the room server passes every frame, beside two honest members. Each honest member's frame stream is then
/// simulated as its client would: the two stay in step frame by frame, and their object count and memory stay flat.</summary>
/// <remarks>The room server is stepped by hand, one frame per step, so the match takes as long as the machine needs.
/// The hostile member's flood goes on his room connection, which the server reads in order, so a heart beat's answer
/// proves it all taken before the frame is formed; the honest members' commands go by datagram as a client's do.</remarks>
public sealed class HostileCommandTests : RoomTestBase
{
    private const uint Mallory = 1009;
    private const int Frames = 300;

    /// <summary>A member's loadout: hero 1 holding fire and water, with the first world to play.</summary>
    private static UserInfo Loadout(uint userId)
    {
        var info = new UserInfo { UserId = userId, RoleId = 1, NickName = "player" + userId, DressId = 1001 };
        info.Elements.Add([1, 2]);
        info.WorldLevels.Add(new WorldLevel { Id = 1, Level = 1 });
        return info;
    }

    public static TheoryData<LockStepType, int[]> Floods => new()
    {
        { LockStepType.NoneType, [] },
        { LockStepType.C2CmoveState, [1] },
        { LockStepType.C2CmoveDirect, [2_000_000, -2_000_000] },
        { LockStepType.C2Cattack, [2001, 1, 2, 0] },
        { LockStepType.C2CattackDirect, [int.MaxValue, int.MinValue] },
        { LockStepType.C2CstopAttack, [] },
        { LockStepType.C2CprocessEvent, [] },
        { LockStepType.C2CreplaceElement, [1] },
        { LockStepType.C2Crevive, [(int)ReviveType.Free] },
        { LockStepType.C2CreviveGiveUp, [] },
        { LockStepType.C2CreadyToNext, [] },
        { LockStepType.C2CuseItem, [30001] },
        { LockStepType.C2CpressSkill, [1101, 1] },
        { LockStepType.C2CfreshBlackMarket, [] },
        { LockStepType.C2CfaceToFace, [1] },
        { LockStepType.GmdropCoin, [] },
        { LockStepType.GmdropElement, [] },
        { LockStepType.S2CplayerLeave, [] },
        { LockStepType.C2Cattack, [] }, // too few arguments
        { (LockStepType)12345, [1, 2, 3] },
    };

    [Theory]
    [MemberData(nameof(Floods))]
    public void HonestMembersStayInStepWithFlatObjectsAndMemoryWhateverOneMemberFloods(LockStepType kind, int[] paras)
    {
        var (alice, bob, mallory, room) = StartedMatch();
        var script = new Random(35);
        var honest = Server.Counters.Accepted;
        for (var t = 1; t <= Frames; t++)
        {
            // Honest play: now and then a walk, a turn, a held spell.
            foreach (var member in new[] { alice, bob })
            {
                if (script.Next(6) == 0)
                {
                    member.Command(Cmd(LockStepType.C2CmoveState, script.Next(3) == 0 ? 0 : 1));
                    member.Command(Cmd(LockStepType.C2CmoveDirect, script.Next(-80_000, 80_001), script.Next(-80_000, 80_001)));
                    honest += 2;
                }

                if (script.Next(60) == 0)
                {
                    member.Command(Cmd(LockStepType.C2CpressSkill, 1101, 1));
                    honest++;
                }
            }

            // The most the room server lets one member put into a frame, and one more.
            for (var i = 0; i <= global::DevServer.Room.RoomRelay.CommandsPerFrame; i++)
            {
                mallory.Send(MsgHead.MsgIdC2SSendLockstep, new SendLockStepInfo { Info = Cmd(kind, paras) });
            }

            Taken(mallory);
            WaitAccepted(honest);
            Server.Tick();
            var frame = alice.NextFrames(1)[0];
            Assert.Equal((uint)t, frame.Number);
            Assert.Equal(frame, bob.NextFrames(1)[0]);
            Assert.Equal(frame, mallory.NextFrames(1)[0]);
            frames.Add(frame);
        }

        var flooded = frames.SelectMany(f => f.Info).Count(c => c.Uid == Mallory);
        Assert.True(kind == LockStepType.S2CplayerLeave ? flooded == 0 : flooded > Frames, $"{flooded} of the flood's commands reached the frames");

        var byAlice = MatchSimulation.Run(Alice, room, frames);
        var byBob = MatchSimulation.Run(Bob, room, frames);
        var quiet = MatchSimulation.Run(Alice, room, [.. frames.Select(WithoutMallory)]);

        Assert.Equal(Frames, byAlice.Frames.Count);
        var parted = byAlice.Frames.Zip(byBob.Frames).FirstOrDefault(p => p.First != p.Second);
        if (parted != default)
        {
            var frame = parted.First.Frame;
            var left = MatchSimulation.Run(Alice, room, frames, frame).Description!.Split('\n');
            var right = MatchSimulation.Run(Bob, room, frames, frame).Description!.Split('\n');
            var line = left.Zip(right).FirstOrDefault(l => l.First != l.Second);
            Assert.Fail($"the honest members part at frame {frame}: '{line.First}' against '{line.Second}'; its commands {frames[(int)frame - 1]}");
        }

        // Flat: nothing the flood makes piles up over the match, beside the same match without it; the heap ends
        // near the quiet run's.
        // What the rules let through lives a few seconds (a held spell every frame lives 3 s), so the flood's excess
        // of objects stops growing once the first of it has gone: the last third of the match holds no more of it
        // than the stretch before.
        var excess = byAlice.Frames.Zip(quiet.Frames).Select(p => p.First.Objects - p.Second.Objects).ToList();
        var before = excess.Skip(Frames / 3).Take(Frames / 3).Max();
        var late = excess.Skip(2 * Frames / 3).Max();
        Assert.True(late <= before + 20, $"the flood's excess of objects grew from {before} to {late}");
        Assert.True(late <= 400, $"the flood keeps {late} objects more than the match without it");
        Assert.True(byAlice.HeapBytes - quiet.HeapBytes < 32L << 20, $"the heap ended {(byAlice.HeapBytes - quiet.HeapBytes) >> 20} MiB above the quiet run's");
    }

    private readonly List<LockStepInfo> frames = [];

    private static LockStepInfo WithoutMallory(LockStepInfo frame)
    {
        var quiet = new LockStepInfo { Number = frame.Number };
        quiet.Info.Add(frame.Info.Where(c => c.Uid != Mallory));
        return quiet;
    }

    /// <summary>Alice (host), Bob and Mallory joined with their datagram sockets introduced, the match started; the
    /// room record is the one the start gave every member.</summary>
    private (RoomTestClient Alice, RoomTestClient Bob, RoomTestClient Mallory, RoomInfo Room) StartedMatch()
    {
        var roomId = Server.CreateRoom(RoomMode.Story, true, Alice).Room!.RoomId;
        Assert.Equal(ErrorCode.EcSuccess, Server.Admit(roomId, Bob));
        Assert.Equal(ErrorCode.EcSuccess, Server.Admit(roomId, Mallory));
        var members = new[] { Client(Alice), Client(Bob), Client(Mallory) };
        foreach (var member in members)
        {
            Assert.Equal(ErrorCode.EcSuccess, member.Join(roomId, info: Loadout(member.UserId)).RetCode);
        }

        var before = Server.Counters.Accepted;
        foreach (var member in members)
        {
            member.Probe();
        }

        WaitAccepted(before + members.Length);
        members[0].Send(MsgHead.MsgIdC2SGamestartrReady, new GameStartReadyRequest());
        RoomInfo? room = null;
        foreach (var member in members)
        {
            var ready = TakeUntil(member, MsgHead.MsgIdS2CNotifyGamestartReady, GameStartReadyNotify.Parser);
            room ??= ready.RoomInfo;
            TakeUntil(member, MsgHead.MsgIdS2CNotifyGamestart, GameStartNotify.Parser);
        }

        Assert.Equal(3, room!.UserInfos.Count);
        return (members[0], members[1], members[2], room);
    }
}
