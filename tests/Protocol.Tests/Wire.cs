/*
 * Turns messages into spaced hex text and back, so that tests can compare wire bytes as readable
 * strings. Filled builds a populated message by reflection: it walks the fields and asks Sample
 * for values, and Sample calls Filled again, one level shallower, for sub-messages. FieldOrder
 * reads serialised bytes back as field numbers without knowing the message type.
 */
using System.Collections;
using Google.Protobuf;
using Google.Protobuf.Reflection;
using VlPb;

namespace Protocol.Tests;

/// <summary>Small helpers for writing and reading wire bytes in tests.</summary>
internal static class Wire
{
    /// <summary>
    /// The tests that run over AllMessages see only the messages of these descriptors, so a new
    /// schema file has to be added here to be covered.
    /// </summary>
    public static readonly FileDescriptor[] Files =
    [
        MsgHeadReflection.Descriptor,
        MsgInfoReflection.Descriptor,
        SrvcommReflection.Descriptor,
        MsgNoticeReflection.Descriptor,
        MsgSynReflection.Descriptor,
    ];

    /// <summary>
    /// MessageTypes holds top-level declarations, which leaves out the entry types of map fields;
    /// those have no CLR class to instantiate.
    /// </summary>
    public static IEnumerable<MessageDescriptor> AllMessages => Files.SelectMany(f => f.MessageTypes);

    /// <summary>"08 05" to bytes; spaces are ignored.</summary>
    public static byte[] Hex(string hex) => Convert.FromHexString(hex.Replace(" ", "", StringComparison.Ordinal));

    /// <summary>Bytes as "08 05", the form the golden values are written in.</summary>
    public static string Hex(byte[] bytes) => string.Join(' ', bytes.Select(b => b.ToString("X2", System.Globalization.CultureInfo.InvariantCulture)));

    public static string Hex(IMessage message) => Hex(message.ToByteArray());

    /// <summary>The envelope the network client puts around a message.</summary>
    public static Packet Envelope(MsgHead id, IMessage body) => new() { MsgType = id, Body = body.ToByteString() };

    /// <summary>Field numbers in the order they appear on the wire.</summary>
    public static List<int> FieldOrder(byte[] bytes)
    {
        var order = new List<int>();
        var input = new CodedInputStream(bytes);
        uint tag;
        // ReadTag returns 0 at the end of the input. A packed run adds its number once, an
        // unpacked field once per element.
        while ((tag = input.ReadTag()) != 0)
        {
            order.Add(WireFormat.GetTagFieldNumber(tag));
            // The value has to be consumed, or the next ReadTag would take its bytes for a tag.
            input.SkipLastField();
        }

        return order;
    }

    /// <summary>Builds a message with every field holding a non-default value, nesting down to <paramref name="depth"/>.</summary>
    public static IMessage Filled(MessageDescriptor descriptor, int depth = 3)
    {
        var message = (IMessage)Activator.CreateInstance(descriptor.ClrType)!;
        foreach (var field in descriptor.Fields.InFieldNumberOrder())
        {
            // Map fields also report IsRepeated, so this test has to come first.
            if (field.IsMap)
            {
                var map = (IDictionary)field.Accessor.GetValue(message);
                var key = field.MessageType.FindFieldByNumber(1);
                var value = field.MessageType.FindFieldByNumber(2);
                // At depth 0 message values are left out, which ends the recursion for types that
                // contain themselves; scalars are still set.
                if (value.FieldType != FieldType.Message || depth > 0)
                {
                    map[Sample(key, depth, 1)] = Sample(value, depth, 1);
                    map[Sample(key, depth, 2)] = Sample(value, depth, 2);
                }
            }
            else if (field.IsRepeated)
            {
                if (field.FieldType != FieldType.Message || depth > 0)
                {
                    var list = (IList)field.Accessor.GetValue(message);
                    list.Add(Sample(field, depth, 1));
                    list.Add(Sample(field, depth, 2));
                }
            }
            else if (field.FieldType != FieldType.Message || depth > 0)
            {
                field.Accessor.SetValue(message, Sample(field, depth, 1));
            }
        }

        return message;
    }

    /// <summary>
    /// k sets the two elements of a list or map apart. Field 3 with k = 1 gives 301 as UInt32, -301
    /// as Int32, 3.25 as Float and "s3_1" as String; the 64-bit samples lie beyond 32 bits, so a
    /// truncated value would show.
    /// </summary>
    private static object Sample(FieldDescriptor field, int depth, int k) => field.FieldType switch
    {
        FieldType.UInt32 => (uint)(field.FieldNumber * 100 + k),
        FieldType.Int32 => -(field.FieldNumber * 100 + k),
        FieldType.UInt64 => (ulong)uint.MaxValue + (ulong)(field.FieldNumber * 100 + k),
        FieldType.Int64 => -(long)uint.MaxValue - (field.FieldNumber * 100 + k),
        FieldType.Float => field.FieldNumber + (k / 4f),
        FieldType.Bool => true,
        FieldType.String => $"s{field.FieldNumber}_{k}",
        FieldType.Bytes => ByteString.CopyFrom((byte)field.FieldNumber, (byte)k),
        FieldType.Enum => Enum.ToObject(field.EnumType.ClrType, k),
        FieldType.Message => Filled(field.MessageType, depth - 1),
        _ => throw new NotSupportedException(field.FieldType.ToString()),
    };
}
