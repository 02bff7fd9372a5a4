/*
 * Feeds message bodies to the dispatcher by id and checks what reaches the profile, the event
 * queue, the recorded calls, the sent messages and the log. The tests share the profile in
 * NetProxy.gameInfo, which deliveries patch in place, and the constructor empties the recorders
 * first, so the assertions see just what the test itself delivered. Deliver takes a typed message,
 * while DeliverBytes is used where the wire bytes themselves matter.
 */
using Engine;
using Game.Core;
using Game.Net;
using Google.Protobuf;
using VlPb;

namespace Game.Tests.Net;

/// <summary>What every account message shares in the dispatcher: ids it drops, ids it acts on without a body, one
/// class under two ids, and a broken packet among good ones.</summary>
public sealed class MessageConventionTests : ProfilePatchTest
{
    private readonly RecordingPlatform platform = new();

    /// <summary>A body no message parses: a length-delimited field running past the end.</summary>
    private static readonly byte[] Garbage = [0x0A, 0x7F, 0x01, 0xFF];

    public MessageConventionTests()
    {
        platform.Install();
        Drain();
        Events.Clear();
        Calls.Clear();
    }

    [Theory]
    [InlineData(54)]
    [InlineData(74)]
    [InlineData(76)]
    [InlineData(155)]
    [InlineData(160)]
    [InlineData(720)]
    [InlineData(721)]
    [InlineData(826)]
    [InlineData(9999)]
    public void AnUnhandledIdWithAGarbageBodyChangesRaisesAndLogsNothing(int id)
    {
        // Deliveries patch this object in place, so a plain reference would be compared with
        // itself; Clone copies deeply, and protobuf messages compare by value.
        var before = NetProxy.gameInfo!.Clone();
        using var capture = Log.Capture();

        DeliverBytes((MsgHead)id, Garbage);

        Assert.Equal(before, NetProxy.gameInfo);
        Assert.Empty(Drain());
        Assert.Empty(Calls);
        Assert.Empty(Sent);
        Assert.Empty(capture.Entries);
    }

    public static TheoryData<MsgHead, string> BodilessCases => new()
    {
        { MsgHead.MsgIdS2CShowMonsterkill, "kills copied" },
        { MsgHead.MsgIdS2CServerQueryPaytoken, "764 sent" },
        { MsgHead.MsgIdS2CNotifyWhitePlayer, "openWindow NoticeView [StopServer,,210439] on top" },
        { MsgHead.MsgIdS2CNotifyZqActivityNotice, "openWindow ChargeRebateView []" },
    };

    [Theory]
    [MemberData(nameof(BodilessCases))]
    public void AnIdHandledWithoutItsBodyActsOnAnUnparsableOne(MsgHead id, string effect)
    {
        // One kill is seeded because two empty lists would also compare equal and hide a copy that
        // never happened.
        NetProxy.gameInfo!.MonsterKillsTotal.Add(new MonsterKill { ActorId = 3, KillNum = 8 });
        using var capture = Log.Capture();

        // Tag 0x0A announces 127 bytes (0x7F) and only two follow, so a handler that parsed the
        // body would fail before acting.
        DeliverBytes(id, Garbage);

        // The effect becomes text so that one assertion fits all the ids; Single throws unless
        // exactly one message or call was recorded.
        var seen = id switch
        {
            MsgHead.MsgIdS2CShowMonsterkill => NetProxy.gameInfo.MonsterKillsTotalPre.SequenceEqual(NetProxy.gameInfo.MonsterKillsTotal) ? "kills copied" : "",
            MsgHead.MsgIdS2CServerQueryPaytoken => Sent.Single().Id == MsgHead.MsgIdC2SServerQueryPaytokenResponse ? "764 sent" : "",
            _ => Calls.Single(),
        };
        Assert.Equal(effect, seen);
        Assert.DoesNotContain(capture.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void OneItemListBodyPatchesTheEventItemsUnder170AndTheStockUnder799()
    {
        var notice = new OperationTempItemNotify();
        notice.TempItem.Add(new ItemInfo { ItemId = 62001, ItemNum = 12 });
        var profile = NetProxy.gameInfo!;

        Deliver(MsgHead.MsgIdS2CNotifyOperationTempItem, notice);
        Assert.Equal((1, 0), (profile.OperationTempItems.Count, profile.TempItems.Count));

        // Emptied so that the 0 below shows the second id leaves the event items alone; the first
        // delivery had left 1.
        profile.OperationTempItems.Clear();
        Deliver(MsgHead.MsgIdS2CNotifyUpdateIteminfo, notice);
        Assert.Equal((0, 1), (profile.OperationTempItems.Count, profile.TempItems.Count));
        Assert.Equal([EventType.UpdateOperationShow, EventType.UpdateIteminfo], Drain());
    }

    [Fact]
    public void OneTicketBodyPatchesTheElementTicketsUnder713AndTheBoxKeysUnder824()
    {
        var profile = NetProxy.gameInfo!;

        Deliver(MsgHead.MsgIdS2CEleTicket, new EleTicketResponse { EleTicketNum = 6 });
        Assert.Equal((6u, 0u), (profile.EleTicketNum, profile.OptionalboxKeyNum));

        Deliver(MsgHead.MsgIdS2CNotifyOptionalboxKeynum, new EleTicketResponse { EleTicketNum = 2 });
        Assert.Equal((6u, 2u), (profile.EleTicketNum, profile.OptionalboxKeyNum));
        Assert.Equal([EventType.UpdateItemNum, EventType.UpdateEmblemNum], Drain());
    }

    [Fact]
    public void ABrokenPacketAppliesNothingOfItselfAndSparesTheNext()
    {
        var profile = NetProxy.gameInfo!;
        using var capture = Log.Capture();

        // A key answer cut short in its second field: the key must not be appended by a half-read body.
        var good = new GetKeyResponse { KeyId = 50001 }.ToByteArray();
        // 0x12 opens field 2 as length-delimited and 0x09 promises nine bytes, but none follow;
        // KeyId 50001 has been read by then.
        DeliverBytes(MsgHead.MsgIdS2CGetkey, [.. good, 0x12, 0x09]);
        Deliver(MsgHead.MsgIdS2CGetkey, new GetKeyResponse { KeyId = 50002 });

        Assert.Equal([50002u], profile.WorldKeys);
        Assert.Equal(["openWindow WorldKeyView [50002]"], Calls);
        Assert.Single(capture.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void UnknownFieldsAndValuesSentOnePerRecordReadAsTheSchemaSays()
    {
        // Field 9 is unknown to the notice; field 1 given twice keeps the last value.
        DeliverBytes(MsgHead.MsgIdS2CNotifyElementEnergy, [0x48, 0x05, 0x08, 0x03, 0x08, 0x07]);
        // 0x48 is 9 * 8 + 0, so field 9 as a varint; 0x08 is field 1, given as 3 and then as 7.
        Assert.Equal(7u, NetProxy.gameInfo!.ElementEnergy);

        // Quick emoji slots: one packed record (4, 0) and then one value per record (9), appended in order.
        DeliverBytes(MsgHead.MsgIdS2CSetQuickEmoji, [0x12, 0x02, 0x04, 0x00, 0x10, 0x09]);
        // 0x12 is field 2 with a length, here the two bytes 4 and 0; 0x10 is the same field as a
        // single varint. The 0 counts as an element and must not be dropped.
        Assert.Equal([4u, 0u, 9u], NetProxy.gameInfo.QuickEmoji);
    }
}
