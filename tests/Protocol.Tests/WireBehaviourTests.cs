/*
 * Pins the wire format from two sides. Two tests sweep over AllMessages with empty and filled
 * instances, and a table of golden bytes fixes chosen messages in both directions. The remaining
 * tests feed handwritten hex to the parsers, or build small messages, to fix the rules for
 * presence, unknown fields, merging, cloning, equality and malformed input. Wire's helpers are
 * imported statically, so Hex converts either way depending on its argument.
 */
using Google.Protobuf;
using VlPb;
using static Protocol.Tests.Wire;

namespace Protocol.Tests;

/// <summary>What the generated classes do on the wire, pinned with byte values the servers rely on.</summary>
public sealed class WireBehaviourTests
{
    /// <summary>
    /// Fields holding their default value are not written, so a fresh instance has size 0, and
    /// parsing no bytes must give an equal one. Receivers therefore cannot tell a default scalar
    /// from one that was never set.
    /// </summary>
    [Fact]
    public void EveryAllDefaultMessageIsZeroBytesAndParsesBackFromNothing()
    {
        // Assert.All runs the check for the whole collection and reports the failures together, so
        // one broken message type does not hide the others.
        Assert.All(AllMessages, d =>
        {
            var empty = (IMessage)Activator.CreateInstance(d.ClrType)!;
            Assert.Equal(0, empty.CalculateSize());
            Assert.Empty(empty.ToByteArray());
            Assert.Equal(empty, d.Parser.ParseFrom(Array.Empty<byte>()));
        });
    }

    [Fact]
    public void EveryMessageRoundTripsWithAllFieldsSetAndWritesThemInNumberOrder()
    {
        Assert.All(AllMessages, d =>
        {
            // Filled leaves no field of the top-level message at its default, which the comparison
            // with the descriptor's full field list below depends on.
            var full = Filled(d);
            var bytes = full.ToByteArray();
            var back = d.Parser.ParseFrom(bytes);
            Assert.Equal(full, back);
            Assert.Equal(full.GetHashCode(), back.GetHashCode());
            // Writing the parsed copy again must give the same bytes. This also covers maps, whose
            // entries are written in the order they were added.
            Assert.Equal(bytes, back.ToByteArray());

            var order = FieldOrder(bytes);
            // Lists of messages and maps repeat their field number once per element, so the order
            // may hold equal neighbours but must never step back.
            Assert.Equal(order.Order(), order);
            // Distinct keeps first appearances, so this fails when a field is missing from the
            // bytes as well as when one is out of place.
            Assert.Equal(d.Fields.InFieldNumberOrder().Select(f => f.FieldNumber), order.Distinct());
        });
    }

    /// <summary>
    /// Rows hold a label, a message and its expected bytes. A tag is the field number times 8 plus
    /// the wire type, and varints carry seven bits per byte, lowest first. In "08 D9 04 12 02 08
    /// 05", 08 is field 1 as a varint, D9 04 is 89 + 4 * 128 = 601, 12 is field 2 with a length, 02
    /// is that length, and 08 05 is the body, itself a message with field 1 set to 5.
    /// </summary>
    public static TheoryData<string, IMessage, string> Envelopes => new()
    {
        // A flag request for guide_over has an empty body, so the envelope holds the id alone.
        { "flag 0", Envelope(MsgHead.MsgIdC2SAddflag, new AddFlag { Flag = (uint)Flag.GuideOver }), "08 05" },
        { "heart beat body", new HeartBeatRequest { Pong = HeartBeatType.ToServer }, "08 01" },
        { "heart beat", Envelope(MsgHead.MsgIdC2SHeartBeat, new HeartBeatRequest { Pong = HeartBeatType.ToServer }), "08 03 12 02 08 01" },
        { "ready request", Envelope(MsgHead.MsgIdC2SGamestartrReady, new GameStartReadyRequest()), "08 86 02" },
        { "guide milestone 0", Envelope(MsgHead.MsgIdC2SSetGuideFlow, new SetGuideFlow { GuideId = 0 }), "08 D9 04" },
        { "guide milestone 5", Envelope(MsgHead.MsgIdC2SSetGuideFlow, new SetGuideFlow { GuideId = 5 }), "08 D9 04 12 02 08 05" },
        { "id 0 and no body", new Packet(), "" },
        // Fields 16 to 18 take two-byte tags; roundScore (3) stays 0 and is never written.
        { "round flow tail", new SetRoundFlow { RoundScore = 0, RevivalCount = 1, EleLevel = 2, SelectBuf = "5_30-9_2" }, "80 01 01 88 01 02 92 01 08 35 5F 33 30 2D 39 5F 32" },
        { "extended record field 50", new User_Ex_Info { StrongNoticeNum = 1 }, "90 03 01" },
        { "one map entry under field 20", new User_Ex_Info { Activities = { [1] = 2 } }, "A2 01 04 08 01 10 02" },
        { "team kick: room first, member second", new NewPvpKickPlayerRequest { RoomId = 3, UserId = 9 }, "08 03 10 09" },
        { "failed cooperative result", new Mult1Result { PassLevel = false }, "" },
        { "first top-up off", new FirstRechargeActivity { Status = false }, "" },
        { "task in progress with no progress", new VlPb.Task { TaskId = 4, TaskValue = 0, TaskStatus = VlPb.TaskStatus.Tasking }, "08 04" },
        // A negative coordinate travels as its two's complement in an unsigned field.
        { "negative position", new ClientUserInfo { Posx = unchecked((uint)-15000) }, "10 E8 8A FF FF 0F" },
        // int32 arguments: a negative value takes ten bytes inside the packed run.
        { "direction (0.7071, -0.7071)", new LockInfo { Paras = { 707, -707 } }, "1A 0C C3 05 BD FA FF FF FF FF FF FF FF 01" },
        { "packed question ids", new SQuestionInfo { AlreadyGetQuestionIds = { 1, 2 } }, "1A 02 01 02" },
        // ret_code 0, LoginPre and Normal are all defaults: only the texts and the version travel.
        { "notice with default kinds", new GetNoticeResponse { Content = { "a" }, Version = 3 }, "22 01 61 28 03" },
        { "join request, first time", new PvpJoinRoomRequeset { UserId = 7, RoomId = 8, Reconnect = false, LastNumber = 1 }, "08 07 10 08 28 01" },
    };

    [Theory]
    [MemberData(nameof(Envelopes))]
    public void SerialisesToTheGoldenBytesAndParsesBack(string what, IMessage message, string hex)
    {
        // Assert.True is used for its message, which names the row and shows the bytes actually
        // written.
        Assert.True(Hex(message) == hex, $"{what}: {Hex(message)}");
        // The parameter is typed as IMessage, so the parser comes from the message's own
        // descriptor.
        Assert.Equal(message, message.Descriptor.Parser.ParseFrom(Hex(hex)));
    }

    [Fact]
    public void AnEnvelopeWithoutFieldsReadsAsIdZeroAndNoBody()
    {
        var packet = Packet.Parser.ParseFrom(Array.Empty<byte>());
        Assert.Equal(MsgHead.MsgIdNull, packet.MsgType);
        Assert.True(packet.Body.IsEmpty);
        // "08 05" has no field 2, so Body is empty and parses as an AddFlag with Flag 0. This is
        // the reading side of the "flag 0" row.
        Assert.Equal(new AddFlag(), AddFlag.Parser.ParseFrom(Packet.Parser.ParseFrom(Hex("08 05")).Body));
    }

    [Fact]
    public void LoginRequestCarriesOnlyTheFieldsThatHoldValues()
    {
        // Region and Sign are assigned, but the empty string is their default, so they leave no
        // trace in the bytes.
        var request = new LoginRequest { UserId = 7, Token = "t", IsAndroid = true, Region = "", Sign = "", DeviceId = "d" };
        // 38 01 is field 7 as a varint. The tag 8A 01 is 10 + 128 = 138 = 17 * 8 + 2, so field 17
        // with a length: one byte, 64, the letter d.
        Assert.Equal("08 07 12 01 74 38 01 8A 01 01 64", Hex(request));
        Assert.Equal([1, 2, 7, 17], FieldOrder(request.ToByteArray()));
    }

    /// <summary>
    /// Sub-messages have presence, unlike plain scalars: null means absent and writes nothing,
    /// while an empty instance writes its tag and length 0. Code reading an answer has to check for
    /// null before using one.
    /// </summary>
    [Fact]
    public void APresentEmptySubMessageIsWrittenAndReadBackAsPresent()
    {
        var withProfile = new LoginResponse { RetCode = ErrorCode.EcSuccess, GameInfo = new GameInfo() };
        // RetCode is the zero value and is not written; 12 00 is field 2 with length 0.
        Assert.Equal("12 00", Hex(withProfile));

        var back = LoginResponse.Parser.ParseFrom(Hex("12 00"));
        Assert.NotNull(back.GameInfo);
        Assert.Equal(new GameInfo(), back.GameInfo);
        Assert.Null(LoginResponse.Parser.ParseFrom(Array.Empty<byte>()).GameInfo);
        Assert.Null(LoginResponse.Parser.ParseFrom(Array.Empty<byte>()).RoomAddr);
        // Presence counts in equality too: an empty GameInfo is not equal to a missing one.
        Assert.NotEqual(back, new LoginResponse());
    }

    /// <summary>
    /// Field 19 has the tag 98 01 (19 * 8 + 0 = 152) for a single varint and 9A 01 (154) for a
    /// packed run. All three inputs hold 0, 2 and 111 in that order.
    /// </summary>
    [Theory]
    [InlineData("98 01 00 98 01 02 98 01 6F")] // unpacked: one varint per value
    [InlineData("9A 01 03 00 02 6F")] // packed
    [InlineData("98 01 00 9A 01 02 02 6F")] // both forms mixed
    public void RepeatedNumbersReadPackedOrUnpackedAndAreWrittenPacked(string flags)
    {
        var profile = GameInfo.Parser.ParseFrom(Hex(flags));
        Assert.Equal([0u, 2u, 111u], profile.Flags);
        // The 0 stays in the packed run. Leaving out defaults applies to single fields; dropping a
        // list element would shift the ones after it.
        Assert.Equal("9A 01 03 00 02 6F", Hex(profile));
    }

    [Fact]
    public void QuestionIdsReadUnpackedAndMixedInWireOrder()
    {
        Assert.Equal([5u, 6u], SQuestionInfo.Parser.ParseFrom(Hex("18 05 18 06")).AlreadyGetQuestionIds);
        // 18 adds one value to field 3 and 1A adds a packed run. Both append to the same list, so
        // 5, then 1 and 2, then 6 arrive in wire order.
        Assert.Equal([5u, 1u, 2u, 6u], SQuestionInfo.Parser.ParseFrom(Hex("18 05 1A 02 01 02 18 06")).AlreadyGetQuestionIds);
    }

    [Fact]
    public void UnknownFieldsSurviveAndAreWrittenAfterTheKnownOnes()
    {
        // Field 19 is not a LoginRequest field; it arrives before user_id.
        var request = LoginRequest.Parser.ParseFrom(Hex("98 01 2A 08 07"));
        Assert.Equal(7u, request.UserId);
        Assert.Equal("08 07 98 01 2A", Hex(request));
        // The size counts the unknown field: two bytes for user_id and three for field 19.
        Assert.Equal(5, request.CalculateSize());

        var copy = request.Clone();
        Assert.Equal(request, copy);
        Assert.Equal("08 07 98 01 2A", Hex(copy));
        // Unknown fields take part in equality, so two messages whose known fields all match can
        // still differ.
        Assert.NotEqual(new LoginRequest { UserId = 7 }, request);

        var merged = new LoginRequest();
        merged.MergeFrom(request);
        Assert.Equal("08 07 98 01 2A", Hex(merged));
    }

    /// <summary>
    /// Parsing matches the whole tag, number and wire type together. 0A is field 1 with a length
    /// where 08 is expected, so its value goes to the unknown fields rather than into UserId, and
    /// no error is raised.
    /// </summary>
    [Fact]
    public void AKnownFieldWithAForeignWireTypeIsKeptAsUnknown()
    {
        // user_id is a varint; here it also arrives length-delimited ("hi").
        var request = LoginRequest.Parser.ParseFrom(Hex("0A 02 68 69 08 07"));
        Assert.Equal(7u, request.UserId);
        Assert.Equal("08 07 0A 02 68 69", Hex(request));

        // A packet whose body arrives as a varint keeps its empty body and the stray field.
        var packet = Packet.Parser.ParseFrom(Hex("08 03 10 01"));
        Assert.True(packet.Body.IsEmpty);
        Assert.Equal("08 03 10 01", Hex(packet));
    }

    [Fact]
    public void UnknownFieldsAreWrittenGroupedByNumberAndWireType()
    {
        // The runtime keeps unknown fields per number, in order of first arrival, and per number writes
        // varints before length-delimited values. Interleaved unknown fields therefore come back regrouped.
        var request = LoginRequest.Parser.ParseFrom(Hex("98 01 01 A0 01 02 98 01 03"));
        // Fields 19, 20, 19 come in and 19, 19, 20 go out. Parsing and rewriting a message can
        // thus change its bytes, so the two forms cannot be compared byte for byte.
        Assert.Equal("98 01 01 98 01 03 A0 01 02", Hex(request));

        var mixed = LoginRequest.Parser.ParseFrom(Hex("9A 01 01 61 98 01 05"));
        Assert.Equal("98 01 05 9A 01 01 61", Hex(mixed));
    }

    /// <summary>
    /// A float is written when it differs from 0. -0 compares equal to 0 and is dropped; NaN
    /// compares unequal to everything and is written.
    /// </summary>
    [Fact]
    public void NegativeZeroIsNotWrittenButNaNIs()
    {
        Assert.Equal("08 01", Hex(new ExpUpEffect { Type = 1, Value = -0f }));

        // Building the NaN from its bits fixes the expected bytes: tag 15 is field 2 as fixed32,
        // followed by 7FC00000 with its lowest byte first.
        var nan = BitConverter.Int32BitsToSingle(0x7FC00000);
        var withNan = new ExpUpEffect { Type = 1, Value = nan };
        Assert.Equal("08 01 15 00 00 C0 7F", Hex(withNan));
        var back = ExpUpEffect.Parser.ParseFrom(withNan.ToByteArray());
        Assert.Equal(0x7FC00000, BitConverter.SingleToInt32Bits(back.Value));

        // Floats compare by bit pattern.
        Assert.Equal(withNan, back);
        // These two are unequal although neither writes any bytes, so a message holding -0 does
        // not equal its own round trip.
        Assert.NotEqual(new ExpUpEffect { Value = 0f }, new ExpUpEffect { Value = -0f });
        Assert.NotEqual(withNan, new ExpUpEffect { Type = 1, Value = BitConverter.Int32BitsToSingle(0x7FC00001) });

        // A -0.0 read from the wire is kept in memory but still not written.
        var negZero = BuffValue.Parser.ParseFrom(Hex("15 00 00 00 80"));
        // int.MinValue is the sign bit alone, the bit pattern of -0; comparing the floats
        // themselves would also accept +0.
        Assert.Equal(int.MinValue, BitConverter.SingleToInt32Bits(negZero.BuffTime));
        Assert.Empty(negZero.ToByteArray());
    }

    /// <summary>
    /// Enumeration fields accept numbers that have no name, and parsing raises no error. Code that
    /// switches on a RetCode or MsgType has to expect values outside the declared ones.
    /// </summary>
    [Fact]
    public void AnEnumerationNumberWithoutANameKeepsItsNumber()
    {
        var answer = LoginResponse.Parser.ParseFrom(Hex("08 1F"));
        Assert.Equal(31, (int)answer.RetCode);
        Assert.NotEqual(ErrorCode.EcSuccess, answer.RetCode);
        Assert.Equal("08 1F", Hex(answer));

        // 84 07 is 4 + 7 * 128 = 900.
        var packet = Packet.Parser.ParseFrom(Hex("08 84 07"));
        Assert.Equal(900, (int)packet.MsgType);
        Assert.False(Enum.IsDefined(packet.MsgType));
        Assert.Equal("08 84 07", Hex(packet));

        Assert.Equal(13, (int)SynRequest.Parser.ParseFrom(Hex("18 0D")).SynType);
        Assert.Equal(67, (int)SynRequest.Parser.ParseFrom(Hex("18 43")).SynType);
    }

    /// <summary>
    /// Inputs that must fail for whichever message type reads them. The faults lie in the tags,
    /// lengths and varints themselves, so it does not matter whether the field is known: in
    /// GameInfo field 2 is a varint, so "12 05 01 02" is skipped as an unknown field there, and the
    /// skip fails on the missing bytes.
    /// </summary>
    public static TheoryData<string, string> Malformed => new()
    {
        { "tag without its value", "08" },
        { "varint cut short", "08 FF" },
        { "length beyond the end", "12 05 01 02" },
        { "length cut short", "12" },
        { "field number 0", "00 01" },
        { "wire type 6", "0E" },
        { "wire type 7", "0F 01" },
        { "fixed32 cut short", "0D 01 02" },
        { "end of a group never started", "0C" },
        { "varint longer than ten bytes", "08 FF FF FF FF FF FF FF FF FF FF 01" },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void MalformedBytesRaiseTheRuntimeParseError(string what, string hex)
    {
        var bytes = Hex(hex);
        // Catching the exception instead of using Assert.Throws lets the failure message name the
        // row and the type that was raised, if any.
        var error = Record.Exception(() => LoginResponse.Parser.ParseFrom(bytes));
        Assert.True(error is InvalidProtocolBufferException, $"{what}: {error?.GetType().Name ?? "no error"}");
        Assert.Throws<InvalidProtocolBufferException>(() => Packet.Parser.ParseFrom(bytes));
        Assert.Throws<InvalidProtocolBufferException>(() => GameInfo.Parser.ParseFrom(bytes));
    }

    /// <summary>
    /// Sub-messages are parsed along with their parent, so their faults surface at once. A packet's
    /// body is opaque bytes: parsing the packet says nothing about whether the body is well formed,
    /// and a fault shows only when the body is parsed.
    /// </summary>
    [Fact]
    public void AFaultInsideASubMessageFailsTheWholeParse()
    {
        // game_info claims 3 bytes and holds a field whose length runs past them.
        Assert.Throws<InvalidProtocolBufferException>(() => LoginResponse.Parser.ParseFrom(Hex("12 03 1A 05 01")));
        // The same bytes are a valid body for a packet, whose field 2 is plain bytes.
        Assert.Equal(3, Packet.Parser.ParseFrom(Hex("12 03 1A 05 01")).Body.Length);
    }

    [Fact]
    public void RepeatedArrivalsKeepTheLastScalarAndMergeSubMessages()
    {
        Assert.Equal("b", LoginRequest.Parser.ParseFrom(Hex("12 01 61 12 01 62")).Token);
        Assert.Equal(9u, LoginRequest.Parser.ParseFrom(Hex("08 07 08 09")).UserId);

        // Field 2 arrives twice, first with UserId 5, then with RoleId 3. The second arrival is
        // merged into the first, so both values remain.
        var answer = LoginResponse.Parser.ParseFrom(Hex("12 02 08 05 12 02 10 03"));
        Assert.Equal(new GameInfo { UserId = 5, RoleId = 3 }, answer.GameInfo);
    }

    [Fact]
    public void AMapEntryForAKeyAlreadyPresentReplacesItsValue()
    {
        // accessoryLevelInfo is field 75: tag DA 04.
        var profile = GameInfo.Parser.ParseFrom(Hex("DA 04 04 08 0A 10 01 DA 04 04 08 0A 10 02"));
        Assert.Single(profile.AccessoryLevelInfo);
        Assert.Equal(2u, profile.AccessoryLevelInfo[10]);
        Assert.Equal("DA 04 04 08 0A 10 02", Hex(profile));

        // An entry without its key or value reads as the defaults.
        var bless = GameInfo.Parser.ParseFrom(Hex("DA 02 00"));
        Assert.Equal(new BlessItem(), bless.BlessInfo[0]);
    }

    /// <summary>
    /// Merging skips default scalars in the source: its UserId is 0, so the target keeps 1. A merge
    /// can therefore not reset a scalar to 0, and merging the same source twice would double its
    /// lists.
    /// </summary>
    [Fact]
    public void MergeReplacesNonDefaultScalarsMergesSubMessagesAndAppendsLists()
    {
        var target = new GameInfo { UserId = 1, RoleId = 2, Flags = { 0 }, RankInfo = new RankInfo { Level = 3002 } };
        var source = new GameInfo { RoleId = 5, Flags = { 2 }, RankInfo = new RankInfo { Time = 40 }, PointInfo = new PackagePointInfo() };
        source.AccessoryLevelInfo[7] = 3;
        target.MergeFrom(source);

        Assert.Equal(1u, target.UserId);
        Assert.Equal(5u, target.RoleId);
        Assert.Equal([0u, 2u], target.Flags);
        Assert.Equal(new RankInfo { Level = 3002, Time = 40 }, target.RankInfo);
        // PointInfo is empty but present in the source, and that presence alone is carried over.
        Assert.NotNull(target.PointInfo);
        Assert.Equal(3u, target.AccessoryLevelInfo[7]);

        // Server room records: merging a member table into a room without one creates it.
        var room = new SrvRoomInfo { RoomId = 4 };
        Assert.Equal("08 04", Hex(room));
        var members = new SrvRoomInfo { RoomExInfo = new SrvRoomExInfo { RoomMembers = { [9] = new UserInfoEx { GamePid = 1 } } } };
        room.MergeFrom(members);
        Assert.Equal(1u, room.RoomExInfo.RoomMembers[9].GamePid);
        // The target gets a record of its own, so later changes to the merged room do not reach
        // the source.
        Assert.NotSame(members.RoomExInfo, room.RoomExInfo);
    }

    /// <summary>
    /// Changes the copy inside a nested list, a list element two levels down and a map value, then
    /// checks that the source kept its own. A shallow copy of any of these would fail.
    /// </summary>
    [Fact]
    public void CloneSharesNothingMutable()
    {
        // Filled gives the lists and maps used below two elements each, so the indexing and First
        // have something to find.
        var source = (GameInfo)Filled(GameInfo.Descriptor);
        var copy = source.Clone();
        Assert.Equal(source, copy);

        copy.ShortInfo.Worlds.Add(99);
        copy.ActorEquip[0].EquipSlot[0].ItemId = 0;
        var bless = source.BlessInfo.Keys.First();
        copy.BlessInfo[bless].Count = 0;
        Assert.NotEqual(source, copy);
        Assert.DoesNotContain(99u, source.ShortInfo.Worlds);
        Assert.NotEqual(0u, source.ActorEquip[0].EquipSlot[0].ItemId);
        Assert.NotEqual(0u, source.BlessInfo[bless].Count);
    }

    [Fact]
    public void AServerRoomRecordKeepsTheUnassignedFieldFourAsUnknown()
    {
        // 20 05 is field 4 as a varint. It arrives before the room id and is written after it,
        // like other unknown fields.
        var room = SrvRoomInfo.Parser.ParseFrom(Hex("20 05 08 01"));
        Assert.Equal(1u, room.RoomId);
        Assert.Null(room.RoomExInfo);
        Assert.Equal("08 01 20 05", Hex(room));
    }

    /// <summary>
    /// Remove compares by content, not by reference. An empty UserName is the default, so the third
    /// friend equals the first; one call removes the first only and leaves uids 2 and 1.
    /// </summary>
    [Fact]
    public void RemovingAMessageFromAListRemovesTheFirstEqualOne()
    {
        var list = new GameInfo { Players = { new Friend { Uid = 1 }, new Friend { Uid = 2 }, new Friend { Uid = 1, UserName = "" } } };
        Assert.True(list.Players.Remove(new Friend { Uid = 1 }));
        Assert.Equal([2u, 1u], list.Players.Select(p => p.Uid));
        Assert.False(list.Players.Remove(new Friend { Uid = 3 }));
    }

    /// <summary>
    /// Unset strings read as "" and the setters refuse null, so a field is cleared by assigning the
    /// empty value. Sub-message properties differ: they are null while absent.
    /// </summary>
    [Fact]
    public void StringsAndBytesNeverHoldNull()
    {
        var login = new LoginRequest();
        Assert.Equal("", login.Token);
        Assert.Throws<ArgumentNullException>(() => login.Token = null!);
        Assert.Throws<ArgumentNullException>(() => new Packet().Body = null!);
    }

    /// <summary>
    /// Default values are left out, as on the wire, and property names are in lower camel case. An
    /// enumeration value without a name appears as its bare number, as 31 does in the last check.
    /// </summary>
    [Fact]
    public void TheTextFormIsTheJsonMappingWithEnumerationNames()
    {
        Assert.Equal("{ \"pong\": \"ToServer\" }", new HeartBeatRequest { Pong = HeartBeatType.ToServer }.ToString());
        Assert.Equal("{ \"isDailySignReward\": true, \"tempItems\": [ { \"itemId\": 3 } ] }",
            new GameInfo { IsDailySignReward = true, TempItems = { new ItemInfo { ItemId = 3 } } }.ToString());
        Assert.Equal("{ }", new AddFlag().ToString());
        Assert.Equal("{ \"retCode\": 31 }", LoginResponse.Parser.ParseFrom(Hex("08 1F")).ToString());
    }
}
