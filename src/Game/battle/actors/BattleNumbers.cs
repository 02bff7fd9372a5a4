namespace Game.Battle;

/// <summary>The conversions and row look-ups every battle rule shares.</summary>
/// <remarks>
/// A row the battle rules ask for by key and the tables lack is a content error: it aborts the operation in
/// progress with the table and the key named, and nothing is put in its place.
/// </remarks>
public static class BattleNumbers
{
    /// <summary>1000 as a fixed-point number: per-mille values are divided by it.</summary>
    public static readonly Fix64 Thousand = 1000;

    /// <summary><see cref="Thousand"/> prepared for division: the same quotients, for the rules that divide by it on
    /// every hit.</summary>
    public static readonly Fix64.Divisor ByThousand = new(Thousand);

    /// <summary>An unsigned count as a fixed-point number.</summary>
    public static Fix64 Of(uint value) => (long)value;

    /// <summary>A per-mille count as a rate: value / 1000 in fixed point.</summary>
    public static Fix64 PerMille(uint value) => Of(value) / ByThousand;

    /// <summary>The whole part of a fixed-point amount (toward minus infinity), kept to 32 bits.</summary>
    public static uint Whole(Fix64 value) => unchecked((uint)(long)value);

    /// <summary>A decimal text parameter as a per-mille rate.</summary>
    public static Fix64 PerMille(string text) => PerMille(TableText.ParseUInt(text));

    /// <summary>The row of a keyed table, or a content error naming the table and the key.</summary>
    public static T Row<T>(OrderedMap<string, T> items, string key, string table) =>
        items.TryGetValue(key, out var row) ? row : throw new InvalidDataException($"table {table} has no row {key}");

    /// <summary>The interface's window requests when an engine runs; none in a bare simulation, where no window opens.</summary>
    public static IWindowRequests? Windows => Engine.EngineHost.Current == null ? null : WindowRequests.Current;

    /// <summary>The sound service when an engine runs; none in a bare simulation.</summary>
    public static ISoundService? Audio => Engine.EngineHost.Current == null ? null : Presentation.Audio;

    /// <summary>A tuning value of the table "Parameter" as text, or a content error naming the id.</summary>
    public static string Parameter(string id) => Row(ParameterCFG.items, id, "Parameter").Value;

    /// <summary>A tuning value of the table "Parameter" as a whole number.</summary>
    public static uint ParameterUInt(string id) => TableText.ParseUInt(Parameter(id));
}
