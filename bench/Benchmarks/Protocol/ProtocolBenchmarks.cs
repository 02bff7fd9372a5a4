using BenchmarkDotNet.Attributes;
using Google.Protobuf;
using VlPb;

namespace Benchmarks.Protocol;

/// <summary>Parse and serialise costs of the two hot messages: the login profile and a lock-step frame.</summary>
/// <remarks>The profile arrives once per login; frames arrive about 33 times a second in a match.</remarks>
[MemoryDiagnoser]
public class ProtocolBenchmarks
{
    private GameInfo profile = null!;
    private byte[] profileBytes = null!;
    private byte[] loginAnswerPacket = null!;
    private NotifyLockStepInfo frames = null!;
    private byte[] framePacket = null!;
    private SendLockStepInfo command = null!;
    private byte[] buffer = null!;

    [GlobalSetup]
    public void Setup()
    {
        profile = ProfileFixture.Profile();
        profileBytes = profile.ToByteArray();
        var answer = new LoginResponse { GameInfo = profile };
        for (uint i = 0; i < 30; i++)
        {
            answer.MailTitleList.Add(new MailTitle { MailId = 5_000 + i, MailTitle_ = $"Season reward {i}", MailSendTime = 1_767_000_000 + i, IsRead = i % 2 == 0, IsAttachment = i % 3 == 0 });
        }

        loginAnswerPacket = new Packet { MsgType = MsgHead.MsgIdS2CLogin, Body = answer.ToByteString() }.ToByteArray();

        frames = new NotifyLockStepInfo { LockStepInfos = { ProfileFixture.Frame(1_201) } };
        framePacket = new Packet { MsgType = MsgHead.MsgIdS2CSendLockstep, Body = frames.ToByteString() }.ToByteArray();
        command = new SendLockStepInfo { Key = "3f9c2a7e51b04d86", Info = ProfileFixture.Frame(1).Info[1] };
        buffer = new byte[1024];
    }

    /// <summary>Profile bytes in, profile object out.</summary>
    [Benchmark]
    public GameInfo ProfileParse() => GameInfo.Parser.ParseFrom(profileBytes);

    /// <summary>Profile object to a fresh byte array.</summary>
    [Benchmark]
    public byte[] ProfileSerialise() => profile.ToByteArray();

    /// <summary>The login answer's receive path: envelope, then the answer with profile and 30 mail titles.</summary>
    [Benchmark]
    public LoginResponse LoginAnswerReceive()
    {
        var packet = Packet.Parser.ParseFrom(loginAnswerPacket);
        return LoginResponse.Parser.ParseFrom(packet.Body);
    }

    /// <summary>One frame of 16 commands as it arrives: envelope, then the frame list.</summary>
    [Benchmark]
    public NotifyLockStepInfo FrameReceive()
    {
        var packet = Packet.Parser.ParseFrom(framePacket);
        return NotifyLockStepInfo.Parser.ParseFrom(packet.Body);
    }

    /// <summary>The frame list serialised, as a room server stand-in would send it.</summary>
    [Benchmark]
    public byte[] FrameSerialise() => frames.ToByteArray();

    /// <summary>One command datagram as the client sends it: body, then envelope.</summary>
    [Benchmark]
    public byte[] CommandSend() => new Packet { MsgType = MsgHead.MsgIdC2SSendLockstep, Body = command.ToByteString() }.ToByteArray();

    /// <summary>The same command written into a reused buffer, for comparison with the allocating path.</summary>
    [Benchmark]
    public int CommandSendIntoBuffer()
    {
        var packet = new Packet { MsgType = MsgHead.MsgIdC2SSendLockstep, Body = command.ToByteString() };
        var size = packet.CalculateSize();
        packet.WriteTo(buffer.AsSpan(0, size));
        return size;
    }
}
