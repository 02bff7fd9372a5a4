using Engine;

namespace Game.Net;

/// <summary>How fixed-point run values go into the whole-number fields of the records the client sends.</summary>
internal static class RecordNumbers
{
    /// <summary>The whole part of a fixed-point value (rounded down), kept to 32 bits as the record stores it.</summary>
    public static uint Whole(Fix64 value) => unchecked((uint)(long)value);

    /// <summary>A rate as whole thousandths, rounded to the nearest.</summary>
    /// <remarks>A rate read back from the record is value / 1000 in fixed point, which lies a hair below the value;
    /// dropping the fraction of its thousandths would lower the rate by one at every save and resume (150 to 149).
    /// Rounding gives back the value that was read, and the record keeps its whole-number field.</remarks>
    public static uint PerMille(Fix64 rate) => unchecked((uint)(long)Fix64.Floor((rate * 1000) + Fix64.Half));
}
