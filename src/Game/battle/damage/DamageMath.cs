using System.Runtime.CompilerServices;

namespace Game.Battle;

/// <summary>The fixed-point helpers of the damage road: per-mille quotients, whole parts, table parameters.</summary>
/// <remarks>
/// Every peer must get the same bits, so each rule computes in <see cref="Fix64"/> in the order it is written, and
/// the constants keep the precision they were given in (their raw values are pinned in the battle's table of constants).
/// </remarks>
public static class DamageMath
{
    /// <summary>The sum of a hit's amounts, one walk of its table, wrapping as the unsigned sum does.</summary>
    public static uint Total(OrderedMap<uint, uint> damages) => Total(damages, out _);

    /// <summary>The same sum, and the largest amount of the table (0 for an empty one), from the same walk.</summary>
    /// <remarks>Taken into its callers: every hit sums its table, and a hit's table holds one or two amounts.</remarks>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static uint Total(OrderedMap<uint, uint> damages, out uint largest)
    {
        var total = 0u;
        largest = 0u;
        foreach (var (_, amount) in damages)
        {
            total = unchecked(total + amount);
            largest = Math.Max(largest, amount);
        }

        return total;
    }

    /// <summary>Knock-back step per logic frame in grid cells: the double 0.15 (raw 644245094).</summary>
    public static readonly Fix64 HitBackStep = Fix64.FromDouble(0.15);

    /// <summary>How far past the edge a falling actor slides: the single-precision 0.1 (raw 429496736).</summary>
    public static readonly Fix64 DropSlide = Fix64.FromSingle(0.1f);

    /// <summary>Length of a knock-back: the double 0.2 s (raw 858993459).</summary>
    public static readonly Fix64 HitBackTime = Fix64.FromDouble(0.2);

    /// <summary>How long a fall lasts, in logic seconds.</summary>
    public static readonly Fix64 FallTime = 1;

    /// <summary>Plain damage of a timed death.</summary>
    public const uint DelayDieDamage = 10000;

    /// <summary>The figure that passes any build-up without a partial count.</summary>
    public const uint FullFigure = uint.MaxValue;

    /// <summary>Per-mille numbers up to this are kept once computed: a hit divides dozens of them.</summary>
    private const int CachedPerMille = 10000;

    /// <summary>Raw value + 1 of each computed quotient (0: not yet computed).</summary>
    private static readonly long[] perMille = new long[CachedPerMille + 1];

    /// <summary>A table number given as decimal text, parsed at this use.</summary>
    public static uint UInt(string text) => TableText.ParseUInt(text);

    /// <summary><see cref="BattleNumbers.PerMille(uint)"/>, the same bits, computed once per value.</summary>
    public static Fix64 PerMille(uint value)
    {
        if (value > CachedPerMille)
        {
            return BattleNumbers.PerMille(value);
        }

        var known = perMille[value];
        if (known == 0)
        {
            known = BattleNumbers.PerMille(value).RawValue + 1;
            perMille[value] = known;
        }

        return Fix64.FromRaw(known - 1);
    }

    /// <summary>A per-mille number given as decimal text, parsed at this use.</summary>
    public static Fix64 PerMille(string text) => PerMille(TableText.ParseUInt(text));

    /// <summary>The whole part (fraction dropped toward minus infinity) as a damage or heal amount. Unlike a plain
    /// whole part it never wraps: a negative one, which only factors outside the tables' range produce, counts as 0.</summary>
    /// <remarks>Taken into its callers: a hit takes several whole parts, and in a large caller the call was kept.</remarks>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static uint Whole(Fix64 value)
    {
        var whole = value.RawValue >> 32;
        return whole <= 0 ? 0u : whole >= uint.MaxValue ? uint.MaxValue : (uint)whole;
    }

    /// <summary>One chance draw of the shared stream, 0 to 9999, tagged with the rule that takes it.</summary>
    public static int Draw(string tag) => SRandom.Range(0, 10000, tag);

    /// <summary>A "|"-list of ids in order, empty entries skipped.</summary>
    public static List<uint> Ids(string text) => TableText.UInts(text, '|');

    /// <summary>How often a "|"-list of ids names the id, parsed at this use without a list of its own.</summary>
    public static int CountId(string text, uint id)
    {
        var n = 0;
        var rest = text.AsSpan();
        while (rest.Length > 0)
        {
            var bar = rest.IndexOf('|');
            var part = (bar < 0 ? rest : rest[..bar]).Trim();
            rest = bar < 0 ? [] : rest[(bar + 1)..];
            if (part.Length == 0)
            {
                continue;
            }

            if (!uint.TryParse(part, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var value))
            {
                throw new FormatException($"\"{part}\" is not a whole number from 0 to 4294967295");
            }

            if (value == id)
            {
                n++;
            }
        }

        return n;
    }
}
