using Game.Config;

namespace Game.Dungeon;

/// <summary>Functions that a table row can switch on or off.</summary>
public enum FunctionType
{
    Talent = 1,
    Bless = 2,
    ChallengeRank = 3,
    DailySign = 4,
    ItemUpgrade = 6,
    Package = 7,
}

/// <summary>Which functions the function-lock table switches on; the town's figures read it, and <c>CommonUtil</c> keeps
/// the same rule under its own name.</summary>
public static class FunctionLocks
{
    /// <summary>A function is on when its function-lock row has value 1.</summary>
    public static bool IsOpen(FunctionType functionType) =>
        FunctionLockCFG.items[TableKey.Of((uint)functionType)].ParamValue1 == 1;
}
