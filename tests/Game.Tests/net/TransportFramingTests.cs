/*
 * Checks the transport's byte framing without a socket: a frame is a two-byte big-endian length
 * followed by the packet it counts. FrameOf builds such frames from messages, and CutAll feeds
 * chunks to a FrameCutter and collects the packets it hands back. A cutter keeps the unfinished
 * tail between calls, so within one test the order of the reads matters. The last test joins the
 * pieces as a connection would: cutter, envelope check, parser, then NetManager's entry for
 * received messages.
 */
using System.Diagnostics;
using Engine;
using Game.Core;
using Game.Net;
using Google.Protobuf;
using VlPb;

namespace Game.Tests.Net;

public sealed class TransportFramingTests : GameTest
{
    /// <summary>
    /// Pack makes the envelope and Build puts the length before it. Build gives null for a packet
    /// longer than Frame.MaxPacket, which these small messages do not reach, hence the "!".
    /// </summary>
    private static byte[] FrameOf(MsgHead id, IMessage message) => Frame.Build(NetManager.Pack(id, message))!;

    /// <summary>
    /// Each chunk stands for one read from the socket. Bytes left over stay in the given cutter, so
    /// a second call with the same cutter goes on in the middle of a frame.
    /// </summary>
    private static List<byte[]> CutAll(FrameCutter cutter, params byte[][] chunks)
    {
        var frames = new List<byte[]>();
        foreach (var chunk in chunks)
        {
            cutter.Append(chunk, frames.Add);
        }

        return frames;
    }

    [Fact]
    public void TheReadBufferTakesItsBytesReadsTheShortLowByteFirstAndGivesFewerBytesAtTheEnd()
    {
        using var buffer = new ByteBuffer(true);
        buffer.SetBytes([0x00, 0x06, 0x08, 0x03, 0x12]);
        Assert.Equal(0x0600, buffer.ReadUShort()); // as stored: the caller turns network order round
        // Asking for 6 bytes with 3 left gives those 3, not an exception.
        Assert.Equal([0x08, 0x03, 0x12], buffer.ReadBytes(6));
        Assert.Equal(0, buffer.Remaining);

        // New content replaces the old wholly and reading starts again at its first byte.
        buffer.SetBytes(new byte[] { 0x01, 0x02 });
        Assert.Equal(0x0201, buffer.ReadUShort());
        Assert.Empty(buffer.ReadBytes(1));

        buffer.Close();
        // A closed buffer fails in two ways: new content raises ObjectDisposedException, a read
        // raises InvalidOperationException. A buffer made with false refuses reads from the start.
        Assert.Throws<ObjectDisposedException>(() => buffer.SetBytes(new byte[] { 1 }));
        Assert.Throws<InvalidOperationException>(() => buffer.ReadBytes(1));
        Assert.Throws<InvalidOperationException>(() => new ByteBuffer(false).ReadUShort());
    }

    [Fact]
    public void HeartBeatAndEmptyBodyFramesHaveTheKnownBytes()
    {
        // Length 6, then 08 03 is field 1 (the message id, 3), 12 02 is field 2 (the body, 2
        // bytes), and 08 01 is the body's own field 1 with value 1.
        Assert.Equal(Convert.FromHexString("0006080312020801"), FrameOf(MsgHead.MsgIdC2SHeartBeat, new HeartBeatRequest { Pong = HeartBeatType.ToServer }));
        // 262 needs two varint bytes: 86 carries the low seven bits, 6, and 02 carries 2 × 128.
        // The empty body is left out wholly, so the length is 3.
        Assert.Equal(Convert.FromHexString("0003088602"), FrameOf((MsgHead)262, new HeartBeatResponse()));
    }

    [Fact]
    public void EveryWayOfSplittingThreeFramesIntoThreeReadsGivesTheSameFrames()
    {
        byte[][] packets = [[0x08, 0x03, 0x12, 0x02, 0x08, 0x01], [], [0x08, 0x86, 0x02]];
        // The stream is 8 + 2 + 5 = 15 bytes. The empty packet stands in the middle on purpose: as
        // the last frame of a read it would stay buffered, and the check for 0 remaining bytes
        // would fail.
        var stream = packets.SelectMany(p => Frame.Build(p)!).ToArray();
        for (var a = 0; a <= stream.Length; a++)
        {
            // Letting b start at a, and both reach the ends, also covers empty reads. That makes
            // 136 splits, among them those inside a length field.
            for (var b = a; b <= stream.Length; b++)
            {
                var cutter = new FrameCutter();
                var frames = CutAll(cutter, stream[..a], stream[a..b], stream[b..]);
                Assert.Equal(packets, frames);
                Assert.Equal(0, cutter.RemainingBytes);
            }
        }
    }

    [Fact]
    public void ALengthAloneWaitsAndAnEmptyFrameEndingAReadWaitsForOneMoreByte()
    {
        var cutter = new FrameCutter();
        // The length promises one byte that has not come, so both header bytes are held. The
        // single byte in the next call completes the frame.
        Assert.Empty(CutAll(cutter, [0x00, 0x01]));
        Assert.Equal(2, cutter.RemainingBytes);
        Assert.Equal([[0x08]], CutAll(cutter, [0x08]));

        // An empty frame in the middle of a read is cut; as the last two bytes of a read it stays buffered.
        Assert.Equal([[], [0x08]], CutAll(cutter, [0x00, 0x00, 0x00, 0x01, 0x08]));
        Assert.Empty(CutAll(cutter, [0x00, 0x00]));
        // The 00 00 held from the call before is cut now that more bytes follow it, ahead of the
        // one-byte frame that came with them.
        Assert.Equal([[], [0x10]], CutAll(cutter, [0x00, 0x01, 0x10]));
    }

    [Fact]
    public void TheLargestFrameArrivingInSmallReadsIsCutOnceAndWhole()
    {
        var packet = new byte[Frame.MaxPacket];
        new Random(5).NextBytes(packet);
        // A small second frame follows directly, so a cut that is one byte off at the largest size
        // would spoil it too.
        var stream = Frame.Build(packet)!.Concat(Frame.Build([0x08, 0x01])!).ToArray();
        var cutter = new FrameCutter();
        var frames = CutAll(cutter, [.. stream.Chunk(1000)]);
        Assert.Equal(2, frames.Count);
        Assert.Equal(packet, frames[0]);
        // MaxPacket itself still fits; one byte more gives null, with no exception.
        Assert.Null(Frame.Build(new byte[Frame.MaxPacket + 1]));
    }

    /// <summary>
    /// Field 1 must be a varint and field 2 length-delimited, so 0a00 and 1001 fail on their wire
    /// type alone. Unknown fields pass, as 1801 (field 3) and the trailing 28ff01 (field 5) show.
    /// The other refusals are a tag without a value, a length of 5 with one byte behind it, group
    /// tags, and a varint running past ten bytes.
    /// </summary>
    [Theory]
    [InlineData("", true)]
    [InlineData("0803", true)]
    [InlineData("08031202080128ff01", true)]
    [InlineData("0a00", false)]
    [InlineData("1801", true)]
    [InlineData("1001", false)]
    [InlineData("08", false)]
    [InlineData("120508", false)]
    [InlineData("0b0c", false)]
    [InlineData("ffffffffffffffffffff01", false)]
    public void TheEnvelopeCheckTakesPacketsAndRefusesBrokenFields(string hex, bool expected) =>
        Assert.Equal(expected, Frame.IsEnvelope(Convert.FromHexString(hex)));

    [Fact]
    public void RandomAndMutatedFramesThroughCutterCheckAndDispatcherEntryRaiseNothing()
    {
        // This and checkedEnvelopes must both pass 1000 at the end; otherwise the loop could raise
        // nothing merely because no input got far enough.
        var dispatched = 0;
        NetManager.MessageHandler = (_, _, _) => dispatched++;
        var manager = NetManager.Instance;
        using var log = Log.Capture();
        Log.SetSinks(log);
        // The fixed seed gives the same inputs on each run, so a failure can be repeated.
        var random = new Random(20260305);
        var valid = new[]
        {
            FrameOf(MsgHead.MsgIdC2SHeartBeat, new HeartBeatRequest { Pong = HeartBeatType.ToServer }),
            FrameOf(MsgHead.MsgIdS2CLogin, new LoginResponse { GameInfo = new GameInfo { UserId = 7, NickName = "n" } }),
            FrameOf(MsgHead.MsgIdC2SLogin, new LoginRequest { Token = "t", DeviceId = "d", IsAndroid = true }),
        };
        var cutter = new FrameCutter();
        var checkedEnvelopes = 0;
        for (var i = 0; i < 100_000; i++)
        {
            byte[] input;
            if (i % 2 == 0)
            {
                // Noise of 0 to 63 bytes goes into the cutter left by the round before, so it may
                // land behind the unfinished tail of a mutated frame.
                input = new byte[random.Next(0, 64)];
                random.NextBytes(input);
            }
            else
            {
                // A mutated frame opens a fresh stream, so what it does is not hidden behind earlier noise.
                cutter = new FrameCutter();
                // The spread copies the frame; mutating the entry of valid itself would wear the
                // templates down to noise over the rounds.
                input = [.. valid[random.Next(valid.Length)]];
                // One to three bytes are replaced, and the length bytes can be among them.
                for (var m = random.Next(1, 4); m > 0; m--)
                {
                    input[random.Next(input.Length)] = (byte)random.Next(256);
                }
            }

            var broken = false;
            cutter.Append(input, packet =>
            {
                // The callback cannot stop the cutter, so packets cut later in the same Append are
                // ignored here once one has failed the check.
                if (broken)
                {
                    return;
                }

                if (!Frame.IsEnvelope(packet))
                {
                    // The connection closes here; the next one starts with an empty buffer.
                    broken = true;
                    return;
                }

                checkedEnvelopes++;

                // Whatever the check lets through, the envelope parser takes.
                Packet.Parser.ParseFrom(packet);
                manager.OnRecieveMessage(new EventData(EventType.RecieveMessage, packet));
            });
            if (broken || cutter.RemainingBytes > 4096)
            {
                cutter = new FrameCutter();
            }

            // Datagrams take the same bytes one by one, with no stream state.
            manager.OnRecieveMessage(new EventData(EventType.RecieveMessage, input));
            if (cutter.RemainingBytes > Frame.HeaderSize + Frame.MaxPacket)
            {
                Assert.Fail("The reassembly tail grew past one frame.");
            }
        }

        // What the cutting costs is measured in the small-frame benchmarks, not here: a loaded machine takes longer.
        Assert.True(checkedEnvelopes > 1000 && dispatched > 1000, $"{checkedEnvelopes} envelopes, {dispatched} dispatched");
    }
}
