using System.Globalization;
using System.Text;

namespace ContentBuilder;

/// <summary>Writes one table file field by field: the record count, then the records in the client's wire format.</summary>
/// <remarks>
/// Format: a signed 32-bit little-endian record count, then the fields back to back: u32 and f32 as 4 little-endian
/// bytes, texts as an unsigned LEB128 byte count followed by the UTF-8 bytes. No header, padding or checksum.
/// Tests use <see cref="Raw"/> and the count override of <see cref="ToArray(int?)"/> to write broken files on purpose.
/// </remarks>
public sealed class TableWriter
{
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly MemoryStream body = new();
    private readonly BinaryWriter writer;

    public TableWriter() => writer = new BinaryWriter(body, Utf8, leaveOpen: true);

    /// <summary>Records ended so far; the count written unless overridden.</summary>
    public int Records { get; private set; }

    public TableWriter U32(uint value)
    {
        writer.Write(value);
        return this;
    }

    public TableWriter F32(float value)
    {
        writer.Write(value);
        return this;
    }

    public TableWriter Str(string value)
    {
        writer.Write(value);
        return this;
    }

    /// <summary>Writes bytes as they are (a hand-made length prefix, a cut-off record).</summary>
    public TableWriter Raw(params byte[] bytes)
    {
        writer.Write(bytes);
        return this;
    }

    public TableWriter EndRecord()
    {
        Records++;
        return this;
    }

    /// <summary>The file: the count (the records ended, or <paramref name="count"/>) and everything written.</summary>
    public byte[] ToArray(int? count = null)
    {
        writer.Flush();
        var file = new byte[4 + body.Length];
        BitConverter.TryWriteBytes(file.AsSpan(0, 4), count ?? Records);
        if (!BitConverter.IsLittleEndian)
        {
            file.AsSpan(0, 4).Reverse();
        }

        body.GetBuffer().AsSpan(0, (int)body.Length).CopyTo(file.AsSpan(4));
        return file;
    }

    /// <summary>One field from its cell text: a decimal whole number, a decimal fraction or a text.</summary>
    public TableWriter Cell(WireType type, string cell)
    {
        switch (type)
        {
            case WireType.U32:
                if (!uint.TryParse(cell, NumberStyles.None, CultureInfo.InvariantCulture, out var number))
                {
                    throw new FormatException($"\"{cell}\" is not a whole number from 0 to 4294967295");
                }

                return U32(number);
            case WireType.F32:
                if (!float.TryParse(cell, NumberStyles.Float, CultureInfo.InvariantCulture, out var real) || !float.IsFinite(real))
                {
                    throw new FormatException($"\"{cell}\" is not a decimal number");
                }

                return F32(real);
            default:
                return Str(cell);
        }
    }
}

/// <summary>Turns a table source into its ".bytes" file.</summary>
public static class TableFile
{
    /// <summary>The wire type of each column of <paramref name="source"/>, whose header must name the columns of the
    /// table's row class, in their order.</summary>
    public static WireType[] Wires(TableSource source)
    {
        if (!TableColumns.TryGet(source.Name, out var columns))
        {
            throw new ContentException(source.File, 0, 0, $"\"{source.Name}\" is not a configuration table");
        }

        for (var c = 0; c < Math.Max(columns.Count, source.Columns.Count); c++)
        {
            var header = c < source.Columns.Count ? source.Columns[c] : null;
            var wanted = c < columns.Count ? columns[c].Name : null;
            if (header == wanted)
            {
                continue;
            }

            throw new ContentException(source.File, source.HeaderLine, c + 1, (header, wanted) switch
            {
                (null, _) => $"the header lacks the column \"{wanted}\"",
                (_, null) => $"the header has the column \"{header}\", which the table has not",
                _ when columns.Any(k => k.Name == header) => $"the column \"{header}\" stands where the table has \"{wanted}\"",
                _ => $"the header has the column \"{header}\", which the table has not (it has \"{wanted}\" here)",
            });
        }

        return [.. columns.Select(k => k.Wire)];
    }

    public static byte[] Write(TableSource source)
    {
        var wires = Wires(source);
        var writer = new TableWriter();
        for (var r = 0; r < source.Rows.Count; r++)
        {
            var row = source.Rows[r];
            for (var c = 0; c < wires.Length; c++)
            {
                try
                {
                    writer.Cell(wires[c], row[c]);
                }
                catch (Exception e) when (e is FormatException or EncoderFallbackException)
                {
                    throw new ContentException(source.File, source.Lines[r], c + 1, $"{source.Columns[c]}: {e.Message}");
                }
            }

            writer.EndRecord();
        }

        return writer.ToArray();
    }
}
