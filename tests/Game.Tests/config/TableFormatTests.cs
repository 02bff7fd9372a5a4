/*
 * Builds small table files byte by byte with TableWriter, reads them through the real table
 * classes and checks the rows or the error that comes out. A file is a 4-byte record count
 * followed by the records back to back, with no padding, so the offsets in the expected messages
 * can be worked out by hand. Keyed tables such as Parameter expose their rows by text key, while
 * list tables such as BuffConflict keep plain rows in order. The tables are static, so each test
 * reads its own file before it looks at items.
 */
using ContentBuilder;
using Game.Config;
using static Game.Tests.Config.ConfigTestData;

namespace Game.Tests.Config;

/// <summary>The byte format of table files: counts, keys, texts, and clear errors for broken files.</summary>
public sealed class TableFormatTests : GameTest
{
    /// <summary>
    /// Each case gives a name, the file, the expected record index and field, and a piece of the
    /// message. Index -1 with a null field means the fault belongs to the file and not to one
    /// record. Offsets count from the start of the file: a Parameter record with a one-letter text
    /// takes 4 + 1 + 1 = 6 bytes, so two records end at 4 + 12 = 16, where the reader looks for a
    /// third. A count passed to ToArray is written as given, even if it disagrees with the records.
    /// </summary>
    public static TheoryData<string, byte[], int, string?, string> BrokenFiles => new()
    {
        { "too short for the count", new byte[] { 1, 0 }, -1, null, "Parameter.bytes: the file holds 2 bytes, too few for the record count" },
        {
            "ends inside a record",
            new TableWriter().U32(1).Str("1").EndRecord().U32(2).ToArray(count: 2),
            1, "Value", "Parameter.bytes, record index 1 of 2, field Value: the data ends inside the record"
        },
        {
            "count beyond the data",
            new TableWriter().U32(1).Str("1").EndRecord().U32(2).Str("2").EndRecord().ToArray(count: 1000),
            2, "Id", "record index 2 of 1000, field Id: the data ends inside the record (needs 4 bytes at offset 16, 0 left; the file declares 1000 records)"
        },
        {
            "text length beyond the end",
            new TableWriter().U32(7).Raw(0x10, (byte)'a', (byte)'b').ToArray(count: 1),
            0, "Value", "field Value: a text of 16 bytes runs past the end of the data (2 bytes left at offset 9)"
        },
        {
            "length prefix longer than 5 bytes",
            new TableWriter().U32(7).Raw(0x80, 0x80, 0x80, 0x80, 0x80, 0x01).ToArray(count: 1),
            0, "Value", "the text length prefix is longer than 5 bytes"
        },
        {
            "length above the signed 32-bit range",
            new TableWriter().U32(7).Raw(0xFF, 0xFF, 0xFF, 0xFF, 0x0F).ToArray(count: 1),
            0, "Value", "the text length 4294967295 is beyond the signed 32-bit range"
        },
        {
            "length prefix cut off",
            new TableWriter().U32(7).Raw(0x80).ToArray(count: 1),
            0, "Value", "the data ends inside the record"
        },
        { "negative record count", new TableWriter().U32(1).Str("x").EndRecord().ToArray(count: -1), -1, null, "Parameter.bytes: the record count -1 is negative" },
        { "lowest record count", new TableWriter().ToArray(count: int.MinValue), -1, null, "Parameter.bytes: the record count -2147483648 is negative" },
        {
            "bytes after the last record",
            new TableWriter().U32(1).Str("a").EndRecord().U32(2).Str("b").EndRecord().U32(3).Str("c").EndRecord().Raw(0xFF).ToArray(count: 2),
            -1, null, "Parameter.bytes: 7 bytes are left after the last record, from offset 16"
        },
        { "bytes after a count of 0", new TableWriter().U32(1).ToArray(count: 0), -1, null, "Parameter.bytes: 4 bytes are left after the last record, from offset 4" },
        {
            "duplicate key",
            new TableWriter().U32(5).Str("a").EndRecord().U32(6).Str("b").EndRecord().U32(5).Str("c").EndRecord().ToArray(),
            2, "key", "Parameter.bytes, record index 2 of 3, field key: duplicate key \"5\" (record index 0 has it already)"
        },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void ABrokenFileIsAnErrorNamingTheTableRecordAndReason(string what, byte[] file, int record, string? field, string message)
    {
        var e = Assert.Throws<TableReadException>(() => ReadTable(ParameterCFG.Instance, file));

        // The expected text may be only part of the message. A failure prints the case name beside
        // the message that really came.
        Assert.True(e.Message.Contains(message, StringComparison.Ordinal), $"{what}: {e.Message}");
        Assert.Equal("Parameter", e.Table);
        Assert.Equal(record, e.RecordIndex);
        Assert.Equal(field, e.Field);
    }

    [Fact]
    public void ACountOf0GivesAnEmptyTable()
    {
        ReadTable(ParameterCFG.Instance, new TableWriter().ToArray(count: 0));

        Assert.Empty(ParameterCFG.items);
    }

    [Fact]
    public void TheCountedRecordsAreReadAndTheStreamStopsAfterThem()
    {
        var file = new TableWriter().U32(1).Str("a").EndRecord().U32(2).Str("b").EndRecord().ToArray();
        // The last argument makes the buffer publicly visible, so a reader may take the bytes
        // straight from it; the position must still move as if they had been read.
        using var stream = new MemoryStream(file, 0, file.Length, false, true);
        using var reader = new BinaryReader(stream);

        ParameterCFG.Instance.Read(reader);

        Assert.Equal(["1", "2"], ParameterCFG.items.Keys);
        // 4 bytes of count plus two records of a 4-byte id, a 1-byte length and one letter: 16.
        Assert.Equal(4 + (2 * (4 + 2)), stream.Position);
    }

    [Fact]
    public void AListTableWithBytesAfterItsRecordsIsAnErrorToo()
    {
        // One record of four u32 fields is 16 bytes, so the records end at offset 20 and the two
        // raw bytes are left over.
        var file = new TableWriter().U32(101).U32(102).U32(2).U32(9).EndRecord().Raw(0, 0).ToArray();

        var e = Assert.Throws<TableReadException>(() => ReadTable(BuffConflictCFG.Instance, file));

        Assert.Equal("BuffConflict.bytes: 2 bytes are left after the last record, from offset 20", e.Message);
    }

    [Fact]
    public void AStreamThatIsNotAMemoryStreamReadsTheSame()
    {
        var file = new TableWriter().U32(1).Str("a").EndRecord().U32(2).Str("b").EndRecord().ToArray();
        // The BufferedStream hides the MemoryStream, so its buffer can't be reached and the bytes
        // must come through ordinary reads.
        using var reader = new BinaryReader(new BufferedStream(new MemoryStream(file)));

        ParameterCFG.Instance.Read(reader);

        Assert.Equal("b", ParameterCFG.items["2"].Value);
    }

    [Fact]
    public void AListTableKeepsEqualRowsInFileOrder()
    {
        var w = new TableWriter();
        // The two rows with id 9 are equal in all fields. A keyed table would reject a repeated
        // key, but a list table must keep both, and must not sort 4 to the front.
        foreach (var id in new uint[] { 9, 9, 4 })
        {
            w.U32(101).U32(102).U32(2).U32(id).EndRecord();
        }

        ReadTable(BuffConflictCFG.Instance, w.ToArray());

        Assert.Equal([9u, 9u, 4u], BuffConflictCFG.items.Select(r => r.BuffId));
    }

    [Fact]
    public void KeysAreDecimalCompositeAndExactText()
    {
        // Id 12 with level 0 becomes "12_0", and id 0 with level 7 becomes "0_7": a zero part is
        // written out, not dropped. The last field, 5, is no part of the key.
        ReadTable(TalentTreeCFG.Instance, new TableWriter().U32(12).U32(0).U32(5).EndRecord().U32(0).U32(7).U32(5).EndRecord().ToArray());
        ReadTable(AttributeConflictCFG.Instance, new TableWriter().U32(3).U32(1).U32(5).U32(1500).EndRecord().ToArray());
        // Text keys are taken exactly as written: order, letter case and spaces all count, so "A"
        // and "a" are two rows and "1, 2" finds nothing.
        ReadTable(ElementSortCFG.Instance, new TableWriter().Str("1,2").Str("").EndRecord().Str("2,1").Str("").EndRecord().Str("A").Str("").EndRecord().Str("a").Str("").EndRecord().ToArray());

        Assert.Equal(["12_0", "0_7"], TalentTreeCFG.items.Keys);
        Assert.Equal(["3_1_5"], AttributeConflictCFG.items.Keys);
        Assert.Equal(["1,2", "2,1", "A", "a"], ElementSortCFG.items.Keys);
        Assert.False(ElementSortCFG.items.ContainsKey("1, 2"));
    }

    /// <summary>
    /// Each prefix byte carries seven bits, lowest first, and its high bit says that another byte
    /// follows. For 200 = 1 * 128 + 72, the first byte is 72 + 0x80 = 0xC8 and the second is 0x01.
    /// </summary>
    [Theory]
    [InlineData(0, new byte[] { 0x00 })]
    [InlineData(127, new byte[] { 0x7F })]
    [InlineData(128, new byte[] { 0x80, 0x01 })]
    [InlineData(200, new byte[] { 0xC8, 0x01 })]
    [InlineData(16384, new byte[] { 0x80, 0x80, 0x01 })]
    public void TextLengthsAreUnsignedLeb128ByteCounts(int length, byte[] prefix)
    {
        // The letter t is one byte in UTF-8, so the length in characters is also the length in
        // bytes.
        var text = new string('t', length);
        var file = new TableWriter().U32(1).Str(text).EndRecord().ToArray();

        // The prefix starts at offset 8, after the 4-byte count and the 4-byte id.
        Assert.Equal(prefix, file.AsSpan(8, prefix.Length).ToArray());
        ReadTable(ParameterCFG.Instance, file);
        Assert.Equal(text, ParameterCFG.items["1"].Value);
        // A length of 0 must give an empty text, not null.
        Assert.NotNull(ParameterCFG.items["1"].Value);
    }

    [Fact]
    public void TextsAreUtf8AndTheChargePriceIsAFloat()
    {
        // The values follow the field order of Charge. The last text has 5 characters but 9 bytes,
        // since each of the two Chinese characters takes three, so a length counted in characters
        // would cut it short.
        ReadTable(ChargeCFG.Instance, new TableWriter().U32(101).U32(1).F32(0.99f).U32(60).U32(6).Str("ios").Str("钻石_60").EndRecord().ToArray());

        var row = ChargeCFG.items["101"];
        Assert.Equal(0.99f, row.Price);
        Assert.Equal("钻石_60", row.AndroidId);
        Assert.Equal(60u, row.Num);
    }
}
