using System.Globalization;
using Engine;
using Game.Config;

namespace ContentBuilder;

/// <summary>How the client reads one tuning value.</summary>
public enum TuningNumber
{
    /// <summary>A whole number from 0 to 4294967295.</summary>
    Whole,

    /// <summary>A signed 32-bit whole number.</summary>
    Signed,

    /// <summary>A decimal fraction ("0.35").</summary>
    Fraction,
}

/// <summary>What the client would refuse or trip over in a table build, found when the content is built and named
/// by the source file and line: the client's own table pass over the built files (repeated keys, broken links between
/// tables, the texts its rules check when the tables are read), and the tuning values it reads as numbers.</summary>
public static class TableChecks
{
    /// <summary>The entries of the table "Parameter" that the client reads as one number, by id.</summary>
    /// <remarks>A value the client parses only when it is used (an arena round's damage, a shop's limit) fails then,
    /// in the middle of play, so the build refuses it instead.</remarks>
    public static IReadOnlyDictionary<string, TuningNumber> TuningNumbers { get; } = Ids(TuningNumber.Whole,
            4, 11, 12, 20, 22, 28, 29, 31, 36, 71, 72, 74, 75, 76, 77, 78, 79, 81, 83, 84, 85, 86, 87, 108, 114, 120, 121, 122,
            123, 124, 126, 127, 128, 130, 138, 140, 148, 155, 156, 157, 161, 162, 164, 168, 170, 171, 172, 177, 179, 180, 181,
            183, 184, 185, 190, 191, 194, 196, 197, 198, 201, 203, 205, 206, 208, 210, 215, 218, 221, 222, 223, 232, 234, 235, 236)
        .Concat(Ids(TuningNumber.Signed, 21, 216, 217))
        .Concat(Ids(TuningNumber.Fraction, 159, 220))
        .ToDictionary(e => e.Key, e => e.Value, StringComparer.Ordinal);

    /// <summary>Checks the built tables; the first fault is thrown with the source file, line and column.</summary>
    /// <param name="sources">The table sources, as read.</param>
    /// <param name="built">Each table's file name ("&lt;Table&gt;.bytes") and bytes.</param>
    /// <exception cref="ContentException">A table holds what the client would refuse.</exception>
    public static void Check(IReadOnlyList<TableSource> sources, IReadOnlyList<KeyValuePair<string, byte[]>> built)
    {
        ArgumentNullException.ThrowIfNull(sources);
        ArgumentNullException.ThrowIfNull(built);
        var byName = sources.ToDictionary(s => s.Name, StringComparer.Ordinal);
        if (byName.TryGetValue("Parameter", out var tuning))
        {
            CheckTuning(tuning);
        }

        var files = built.ToDictionary(e => e.Key, e => e.Value, StringComparer.Ordinal);
        TablePassResult result;
        var level = Log.MinimumLevel;

        // The pass logs its outcome for the client's log; here the outcome is the build's own message.
        Log.MinimumLevel = LogLevel.Error + 1;
        try
        {
            result = CfgFiles.ReadAll(name => files.GetValueOrDefault(name));
        }
        finally
        {
            Log.MinimumLevel = level;
        }

        if (!result.Success)
        {
            throw Locate(result, result.Table is { } table ? byName.GetValueOrDefault(table) : null);
        }
    }

    private static void CheckTuning(TableSource source)
    {
        var id = Column(source, "Id");
        var value = Column(source, "Value");
        for (var r = 0; r < source.Rows.Count; r++)
        {
            var row = source.Rows[r];
            if (!TuningNumbers.TryGetValue(row[id].Trim(), out var kind))
            {
                continue;
            }

            try
            {
                _ = kind switch
                {
                    TuningNumber.Whole => TableText.ParseUInt(row[value]),
                    TuningNumber.Signed => TableText.ParseInt(row[value]),
                    _ => TableText.ParseDouble(row[value]) + (double)TableText.ParseDecimal(row[value]),
                };
            }
            catch (Exception e) when (e is FormatException or OverflowException)
            {
                throw new ContentException(source.File, source.Lines[r], value + 1, $"tuning entry {row[id]}: {e.Message}, and the client reads it as one");
            }
        }
    }

    private static ContentException Locate(TablePassResult result, TableSource? source)
    {
        if (source == null)
        {
            return new ContentException(result.Table ?? "tables", 0, 0, "the client refuses the tables: " + result.Message);
        }

        var record = result.RecordIndex;
        var line = record >= 0 && record < source.Lines.Count ? source.Lines[record] : 0;
        var column = result.Field is { } field ? IndexOf(source, field) + 1 : 0;
        var reason = result.Reason;
        if (result.EarlierRecordIndex >= 0 && result.EarlierRecordIndex < source.Lines.Count)
        {
            // The line says more here than the client's record index.
            var index = reason.IndexOf(" (record index", StringComparison.Ordinal);
            reason = (index >= 0 ? reason[..index] : reason)
                + string.Create(CultureInfo.InvariantCulture, $"; line {source.Lines[result.EarlierRecordIndex]} has it first");
        }

        return new ContentException(source.File, line, column, $"table {source.Name}: {reason}");
    }

    private static int IndexOf(TableSource source, string column)
    {
        for (var c = 0; c < source.Columns.Count; c++)
        {
            if (source.Columns[c] == column)
            {
                return c;
            }
        }

        return -1;
    }

    private static int Column(TableSource source, string column) =>
        IndexOf(source, column) is >= 0 and var c ? c : throw new ContentException(source.File, source.HeaderLine, 0, $"the header lacks the column \"{column}\"");

    private static IEnumerable<KeyValuePair<string, TuningNumber>> Ids(TuningNumber kind, params int[] ids) =>
        ids.Select(id => new KeyValuePair<string, TuningNumber>(id.ToString(CultureInfo.InvariantCulture), kind));
}
