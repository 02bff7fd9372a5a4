/*
 * Pins the compiled protobuf descriptors of five schema files, so that a change to a message,
 * field, number or import fails a test. The expectations come from two places: the lists in
 * SchemaLists, compared with the descriptors by name and order, and an embedded text,
 * Schema.golden.txt, compared whole with a dump rendered from the same descriptors. The tests
 * share only static, read-only descriptors, so they can run in any order.
 */
using System.Reflection;
using System.Text;
using Google.Protobuf.Reflection;
using VlPb;

namespace Protocol.Tests;

/// <summary>The compiled schema matches what the servers speak: files, declaration order, ids, fields.</summary>
public sealed class SchemaTests
{
    private static readonly FileDescriptor Head = MsgHeadReflection.Descriptor;
    private static readonly FileDescriptor Info = MsgInfoReflection.Descriptor;
    private static readonly FileDescriptor Srv = SrvcommReflection.Descriptor;
    private static readonly FileDescriptor Notice = MsgNoticeReflection.Descriptor;
    private static readonly FileDescriptor Syn = MsgSynReflection.Descriptor;

    /// <summary>
    /// Static fields are initialised in textual order, so this must stay below the five it reads,
    /// or it would hold nulls. Dump writes the files in this order, so changing it breaks the match
    /// with the golden text.
    /// </summary>
    private static readonly FileDescriptor[] Files = [Head, Info, Srv, Notice, Syn];

    /// <summary>
    /// The three groups of msg_info.proto are joined in declaration order, because the comparison
    /// is by position.
    /// </summary>
    public static TheoryData<string, string[]> MessagesPerFile => new()
    {
        { "msg_head.proto", [] },
        { "msg_info.proto", [.. SchemaLists.InfoSharedRecords, .. SchemaLists.InfoMetaGame, .. SchemaLists.InfoRoom] },
        { "srvcomm.proto", SchemaLists.Srvcomm },
        { "msg_notice.proto", SchemaLists.Notice },
        { "msg_syn.proto", SchemaLists.Syn },
    };

    public static TheoryData<string, string[]> EnumsPerFile => new()
    {
        { "msg_head.proto", SchemaLists.HeadEnums },
        { "msg_info.proto", SchemaLists.InfoEnums },
        { "srvcomm.proto", SchemaLists.SrvcommEnums },
        { "msg_notice.proto", SchemaLists.NoticeEnums },
        { "msg_syn.proto", SchemaLists.SynEnums },
    };

    /// <summary>
    /// Single throws when no file has the name, so a misspelled row fails instead of comparing
    /// nothing.
    /// </summary>
    private static FileDescriptor File(string name) => Files.Single(f => f.Name == name);

    [Theory]
    [MemberData(nameof(MessagesPerFile))]
    public void MessagesAreDeclaredInTheirContractOrder(string file, string[] expected)
    {
        Assert.Equal(expected, File(file).MessageTypes.Select(m => m.Name).ToArray());
    }

    [Theory]
    [MemberData(nameof(EnumsPerFile))]
    public void EnumerationsAreDeclaredInFileOrder(string file, string[] expected)
    {
        Assert.Equal(expected, File(file).EnumTypes.Select(e => e.Name).ToArray());
    }

    [Fact]
    public void FileCountsAndGroupBoundaries()
    {
        // The joined list (50 + 181 + 45 = 276) stays the same if a name slips from the end of one
        // group to the start of the next; only these lengths and the boundary names below notice
        // that.
        Assert.Equal(50, SchemaLists.InfoSharedRecords.Length);
        Assert.Equal(181, SchemaLists.InfoMetaGame.Length);
        Assert.Equal(45, SchemaLists.InfoRoom.Length);
        Assert.Equal(276, Info.MessageTypes.Count);
        Assert.Equal(17, Srv.MessageTypes.Count);
        Assert.Equal(2, Notice.MessageTypes.Count);
        Assert.Equal(3, Syn.MessageTypes.Count);
        Assert.Empty(Head.MessageTypes);

        // The groups start and end where the servers' file does.
        Assert.Equal("GuideOver", SchemaLists.InfoSharedRecords[^1]);
        Assert.Equal("UnlockRoleRequest", SchemaLists.InfoMetaGame[0]);
        Assert.Equal("ExChangeOptionalBoxResponse", SchemaLists.InfoMetaGame[^1]);
        Assert.Equal("UserInfo", SchemaLists.InfoRoom[0]);
        Assert.Equal("Mult2Result", SchemaLists.InfoRoom[^1]);
        Assert.Equal(13, Info.EnumTypes.Count);
        Assert.Equal(5, Srv.EnumTypes.Count);
    }

    [Fact]
    public void EveryMessageIdHasItsNameAndNumber()
    {
        var values = Head.EnumTypes.Single(e => e.Name == "MsgHead").Values;
        Assert.Equal(SchemaLists.MsgHeadIds.Length, values.Count);
        Assert.Equal(259, values.Count);
        // Compares pairs in declaration order, with the names as the .proto spells them, not as C#
        // does.
        Assert.Equal(SchemaLists.MsgHeadIds, values.Select(v => (v.Name, v.Number)).ToArray());

        // The generated C# names are what code writes; spot-check the awkward ones.
        Assert.Equal(786, (int)MsgHead.MsgIdC2S3V3Kickplayer);
        Assert.Equal(784, (int)MsgHead.MsgIdC2S3V3Cancermatch);
        Assert.Equal(725, (int)MsgHead.MsgIsC2SUdpProbe);
        Assert.Equal(21, (int)MsgHead.MsgIdC2SGetkey);
        Assert.Equal(0, (int)MsgHead.MsgIdNull);
    }

    [Fact]
    public void FilesDeclareOnePackageAndTheirImports()
    {
        foreach (var file in Files)
        {
            Assert.Equal("vl_pb", file.Package);
            Assert.Equal("proto3", file.ToProto().Syntax);
            // Options is null only while a file sets no file-level option. The VlPb namespace
            // checked below therefore comes from protoc's default, the package name in Pascal
            // case.
            Assert.Null(file.ToProto().Options);
        }

        Assert.Empty(Head.Dependencies);
        Assert.Equal(["msg_head.proto"], Info.Dependencies.Select(d => d.Name));
        Assert.Equal(["msg_info.proto"], Srv.Dependencies.Select(d => d.Name));
        Assert.Empty(Notice.Dependencies);
        Assert.Equal(["msg_info.proto", "msg_head.proto"], Syn.Dependencies.Select(d => d.Name));

        Assert.All(Files.SelectMany(f => f.MessageTypes), m =>
        {
            Assert.Equal("VlPb", m.ClrType.Namespace);
            // A proto3 field marked optional counts here too, since it gets a synthetic oneof.
            Assert.Empty(m.Oneofs);
        });
    }

    [Fact]
    public void EveryFieldAndEnumValueMatchesTheContract()
    {
        var expected = ReadGolden();
        var actual = Dump();
        if (expected == actual)
        {
            return;
        }

        var e = expected.Split('\n');
        var a = actual.Split('\n');
        var line = Enumerable.Range(0, Math.Min(e.Length, a.Length)).FirstOrDefault(i => e[i] != a[i], Math.Min(e.Length, a.Length));
        Assert.Fail($"Schema differs from Schema.golden.txt at line {line + 1}: expected '{At(e, line)}', built '{At(a, line)}'.");
    }

    private static string At(string[] lines, int i) => i < lines.Length ? lines[i] : "<end>";

    private static string ReadGolden()
    {
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream("Schema.golden.txt")
            ?? throw new InvalidOperationException("Schema.golden.txt is not embedded.");
        using var reader = new StreamReader(stream, Encoding.UTF8);
        // Dump writes bare line feeds, so a golden file checked out with Windows line endings must
        // be converted before the texts can be equal.
        return reader.ReadToEnd().Replace("\r\n", "\n", StringComparison.Ordinal);
    }

    /// <summary>Renders the descriptors in the golden file's form. MsgHead is pinned separately.</summary>
    private static string Dump()
    {
        var sb = new StringBuilder();
        foreach (var file in Files)
        {
            sb.Append("file ").Append(file.Name).Append('\n');
            foreach (var e in file.EnumTypes.Where(e => e.Name != "MsgHead"))
            {
                sb.Append("enum ").Append(e.Name).Append('\n');
                foreach (var v in e.Values)
                {
                    sb.Append("  ").Append(v.Name).Append(" = ").Append(v.Number).Append('\n');
                }
            }

            foreach (var m in file.MessageTypes)
            {
                sb.Append("message ").Append(m.Name).Append('\n');
                // Fields are sorted by number, so reordering them inside a message leaves the dump
                // unchanged, while reordering messages or enumerations does not.
                foreach (var f in m.Fields.InFieldNumberOrder())
                {
                    sb.Append("  ").Append(f.FieldNumber).Append(' ').Append(f.Name).Append(' ').Append(Describe(f)).Append('\n');
                }
            }
        }

        return sb.ToString();
    }

    private static string Describe(FieldDescriptor f)
    {
        // Must come before the switch: a map is also a repeated message field, whose entry type
        // holds the key as field 1 and the value as field 2, and would otherwise be printed as a
        // repeated message.
        if (f.IsMap)
        {
            var entry = f.MessageType;
            return $"map<{TypeName(entry.FindFieldByNumber(1))}, {TypeName(entry.FindFieldByNumber(2))}>";
        }

        var kind = f.FieldType switch
        {
            FieldType.Message => "message " + f.MessageType.Name,
            FieldType.Enum => "enum " + f.EnumType.Name,
            _ => TypeName(f),
        };
        // A repeated int32 gives "repeated int32 packed"; declared with packed=false it loses the
        // last word, so a change of wire encoding shows.
        return (f.IsRepeated ? "repeated " : "") + kind + (IsPackable(f) && f.IsPacked ? " packed" : "");
    }

    // The runtime reports every proto3 repeated field as packed; only numbers and enumerations can be.
    private static bool IsPackable(FieldDescriptor f) =>
        f.IsRepeated && f.FieldType is not (FieldType.Message or FieldType.String or FieldType.Bytes);

    /// <summary>
    /// The message and enum arms serve map values, as Describe handles plain fields of those kinds
    /// itself. Kinds not listed print their FieldType name, such as SInt32, so a change from int32
    /// still alters the dump.
    /// </summary>
    private static string TypeName(FieldDescriptor f) => f.FieldType switch
    {
        FieldType.UInt32 => "uint32",
        FieldType.Int32 => "int32",
        FieldType.UInt64 => "uint64",
        FieldType.Int64 => "int64",
        FieldType.Float => "float",
        FieldType.Double => "double",
        FieldType.Bool => "bool",
        FieldType.String => "string",
        FieldType.Bytes => "bytes",
        FieldType.Message => f.MessageType.Name,
        FieldType.Enum => f.EnumType.Name,
        _ => f.FieldType.ToString(),
    };
}
