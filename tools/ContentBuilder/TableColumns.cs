using System.Reflection;
using Game.Config;

namespace ContentBuilder;

/// <summary>Wire type of one table column.</summary>
public enum WireType
{
    /// <summary>Unsigned 32-bit little-endian number.</summary>
    U32,

    /// <summary>UTF-8 text behind an unsigned LEB128 byte count.</summary>
    Str,

    /// <summary>32-bit IEEE float, little-endian.</summary>
    F32,
}

/// <summary>One column of a table: its name and how it is written.</summary>
public readonly record struct TableColumn(string Name, WireType Wire);

/// <summary>The columns of the 92 configuration tables, in the client's load order, taken from the client's own row
/// classes: each public field of a row is a column, in declaration order (a base class's fields first), and its type
/// says how it is written (<c>uint</c>, <c>string</c> or <c>float</c>).</summary>
public static class TableColumns
{
    /// <summary>Table name to its columns, in the order the client registers the tables.</summary>
    public static IReadOnlyList<KeyValuePair<string, IReadOnlyList<TableColumn>>> All { get; } =
        [.. CfgFiles.Readers.Select(reader => new KeyValuePair<string, IReadOnlyList<TableColumn>>(reader.Name, Of(reader.RowType)))];

    private static readonly Dictionary<string, IReadOnlyList<TableColumn>> ByName = All.ToDictionary(e => e.Key, e => e.Value, StringComparer.Ordinal);

    public static bool TryGet(string table, out IReadOnlyList<TableColumn> columns) => ByName.TryGetValue(table, out columns!);

    /// <summary>The columns of a row class.</summary>
    /// <exception cref="InvalidOperationException">A field has a type the table format has no encoding for.</exception>
    public static IReadOnlyList<TableColumn> Of(Type row)
    {
        var chain = new List<Type>();
        for (var type = row; type != null && type != typeof(object); type = type.BaseType)
        {
            chain.Insert(0, type);
        }

        return [.. chain.SelectMany(type => type.GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly).OrderBy(f => f.MetadataToken))
            .Select(field => new TableColumn(field.Name, WireOf(row, field)))];
    }

    private static WireType WireOf(Type row, FieldInfo field) =>
        field.FieldType == typeof(uint) ? WireType.U32
        : field.FieldType == typeof(string) ? WireType.Str
        : field.FieldType == typeof(float) ? WireType.F32
        : throw new InvalidOperationException($"{row.Name}.{field.Name} is a {field.FieldType.Name}; a table column is a uint, a string or a float");
}
