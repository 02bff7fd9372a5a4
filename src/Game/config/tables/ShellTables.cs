namespace Game.Config;

// Small tables of the shell and screens: sounds, tips, function switches, multiplayer modes.
// Fields are declared in file order; each reader reads them in that order (see BaseCFG for the format).

/// <summary>Row of the table "Audio": the sound resource of every sound id.</summary>
public sealed class AudioVo
{
    public uint Id;
    public string Value = "";
}

/// <summary>Reader of the table "Audio" (keyed by the decimal <c>Id</c>).</summary>
public sealed class AudioCFG : KeyedTable<AudioCFG, AudioVo>
{
    private protected override AudioVo ReadRow(ref TableInput input) => new()
    {
        Id = input.U32("Id"),
        Value = input.Str("Value"),
    };

    private protected override string KeyOf(AudioVo vo) => TableKey.Of(vo.Id);
}

/// <summary>Row of the table "GameTip": the tips of the town newspaper.</summary>
public sealed class GameTipVo
{
    public uint Id;
    public string Desc = "";
}

/// <summary>Reader of the table "GameTip" (keyed by the decimal <c>Id</c>).</summary>
public sealed class GameTipCFG : KeyedTable<GameTipCFG, GameTipVo>
{
    private protected override GameTipVo ReadRow(ref TableInput input) => new()
    {
        Id = input.U32("Id"),
        Desc = input.Str("Desc"),
    };

    private protected override string KeyOf(GameTipVo vo) => TableKey.Of(vo.Id);
}

/// <summary>Row of the table "FunctionLock": switches that open or hide whole functions.</summary>
public sealed class FunctionLockVo
{
    public uint FunctionType;
    public uint ParamValue1;
}

/// <summary>Reader of the table "FunctionLock" (keyed by the decimal <c>FunctionType</c>).</summary>
public sealed class FunctionLockCFG : KeyedTable<FunctionLockCFG, FunctionLockVo>
{
    private protected override FunctionLockVo ReadRow(ref TableInput input) => new()
    {
        FunctionType = input.U32("FunctionType"),
        ParamValue1 = input.U32("ParamValue1"),
    };

    private protected override string KeyOf(FunctionLockVo vo) => TableKey.Of(vo.FunctionType);
}

/// <summary>Row of the table "MutiModeConfig": the multiplayer modes offered in the room screen.</summary>
public sealed class MutiModeConfigVo
{
    public uint ModeId;
    public uint Sort;
    public uint IsOnline;
    public uint TimeMode;
    public string Duration = "";
    public string Title = "";
    public string Desc = "";
    public string DurationDesc = "";
    public string ModeIcon = "";
}

/// <summary>Reader of the table "MutiModeConfig" (list table in file order).</summary>
public sealed class MutiModeConfigCFG : ListTable<MutiModeConfigCFG, MutiModeConfigVo>
{
    private protected override MutiModeConfigVo ReadRow(ref TableInput input) => new()
    {
        ModeId = input.U32("ModeId"),
        Sort = input.U32("Sort"),
        IsOnline = input.U32("IsOnline"),
        TimeMode = input.U32("TimeMode"),
        Duration = input.Str("Duration"),
        Title = input.Str("Title"),
        Desc = input.Str("Desc"),
        DurationDesc = input.Str("DurationDesc"),
        ModeIcon = input.Str("ModeIcon"),
    };
}

/// <summary>Row of the table "MultiBattleKillLoot": multiplayer kill loot (loaded, not queried).</summary>
public sealed class MultiBattleKillLootVo
{
    public uint Level;
    public uint Loot;
    public uint LevelUp;
}

/// <summary>Reader of the table "MultiBattleKillLoot" (keyed by the decimal <c>Level</c>).</summary>
public sealed class MultiBattleKillLootCFG : KeyedTable<MultiBattleKillLootCFG, MultiBattleKillLootVo>
{
    private protected override MultiBattleKillLootVo ReadRow(ref TableInput input) => new()
    {
        Level = input.U32("Level"),
        Loot = input.U32("Loot"),
        LevelUp = input.U32("LevelUp"),
    };

    private protected override string KeyOf(MultiBattleKillLootVo vo) => TableKey.Of(vo.Level);
}

/// <summary>Row of the table "DefaultData": default values (loaded, not queried).</summary>
public sealed class DefaultDataVo
{
    public uint Id;
    public string Value = "";
}

/// <summary>Reader of the table "DefaultData" (keyed by the decimal <c>Id</c>).</summary>
public sealed class DefaultDataCFG : KeyedTable<DefaultDataCFG, DefaultDataVo>
{
    private protected override DefaultDataVo ReadRow(ref TableInput input) => new()
    {
        Id = input.U32("Id"),
        Value = input.Str("Value"),
    };

    private protected override string KeyOf(DefaultDataVo vo) => TableKey.Of(vo.Id);
}
