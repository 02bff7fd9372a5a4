using Engine;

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
public sealed class AudioCFG : BaseCFG
{
    public static readonly OrderedMap<string, AudioVo> items = new();
    private static readonly AudioCFG _instance = new();

    private AudioCFG()
    {
    }

    public static AudioCFG Instance => _instance;

    internal override int Count => items.Count;

    public override void Read(BinaryReader reader)
    {
        TableInput.ReadRows(reader, "Audio", items, static (ref TableInput input) => new AudioVo
        {
            Id = input.U32("Id"),
            Value = input.Str("Value"),
        }, static vo => TableKey.Of(vo.Id));
    }

    internal override void Clear() => items.Clear();

    [ResetStatics]
    private static void Reset() => items.Clear();
}

/// <summary>Row of the table "GameTip": the tips of the town newspaper.</summary>
public sealed class GameTipVo
{
    public uint Id;
    public string Desc = "";
}

/// <summary>Reader of the table "GameTip" (keyed by the decimal <c>Id</c>).</summary>
public sealed class GameTipCFG : BaseCFG
{
    public static readonly OrderedMap<string, GameTipVo> items = new();
    private static readonly GameTipCFG _instance = new();

    private GameTipCFG()
    {
    }

    public static GameTipCFG Instance => _instance;

    internal override int Count => items.Count;

    public override void Read(BinaryReader reader)
    {
        TableInput.ReadRows(reader, "GameTip", items, static (ref TableInput input) => new GameTipVo
        {
            Id = input.U32("Id"),
            Desc = input.Str("Desc"),
        }, static vo => TableKey.Of(vo.Id));
    }

    internal override void Clear() => items.Clear();

    [ResetStatics]
    private static void Reset() => items.Clear();
}

/// <summary>Row of the table "FunctionLock": switches that open or hide whole functions.</summary>
public sealed class FunctionLockVo
{
    public uint FunctionType;
    public uint ParamValue1;
}

/// <summary>Reader of the table "FunctionLock" (keyed by the decimal <c>FunctionType</c>).</summary>
public sealed class FunctionLockCFG : BaseCFG
{
    public static readonly OrderedMap<string, FunctionLockVo> items = new();
    private static readonly FunctionLockCFG _instance = new();

    private FunctionLockCFG()
    {
    }

    public static FunctionLockCFG Instance => _instance;

    internal override int Count => items.Count;

    public override void Read(BinaryReader reader)
    {
        TableInput.ReadRows(reader, "FunctionLock", items, static (ref TableInput input) => new FunctionLockVo
        {
            FunctionType = input.U32("FunctionType"),
            ParamValue1 = input.U32("ParamValue1"),
        }, static vo => TableKey.Of(vo.FunctionType));
    }

    internal override void Clear() => items.Clear();

    [ResetStatics]
    private static void Reset() => items.Clear();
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
public sealed class MutiModeConfigCFG : BaseCFG
{
    public static readonly List<MutiModeConfigVo> items = [];
    private static readonly MutiModeConfigCFG _instance = new();

    private MutiModeConfigCFG()
    {
    }

    public static MutiModeConfigCFG Instance => _instance;

    internal override int Count => items.Count;

    public override void Read(BinaryReader reader)
    {
        TableInput.ReadRows(reader, "MutiModeConfig", items, static (ref TableInput input) => new MutiModeConfigVo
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
        });
    }

    internal override void Clear() => items.Clear();

    [ResetStatics]
    private static void Reset() => items.Clear();
}

/// <summary>Row of the table "MultiBattleKillLoot": multiplayer kill loot (loaded, not queried).</summary>
public sealed class MultiBattleKillLootVo
{
    public uint Level;
    public uint Loot;
    public uint LevelUp;
}

/// <summary>Reader of the table "MultiBattleKillLoot" (keyed by the decimal <c>Level</c>).</summary>
public sealed class MultiBattleKillLootCFG : BaseCFG
{
    public static readonly OrderedMap<string, MultiBattleKillLootVo> items = new();
    private static readonly MultiBattleKillLootCFG _instance = new();

    private MultiBattleKillLootCFG()
    {
    }

    public static MultiBattleKillLootCFG Instance => _instance;

    internal override int Count => items.Count;

    public override void Read(BinaryReader reader)
    {
        TableInput.ReadRows(reader, "MultiBattleKillLoot", items, static (ref TableInput input) => new MultiBattleKillLootVo
        {
            Level = input.U32("Level"),
            Loot = input.U32("Loot"),
            LevelUp = input.U32("LevelUp"),
        }, static vo => TableKey.Of(vo.Level));
    }

    internal override void Clear() => items.Clear();

    [ResetStatics]
    private static void Reset() => items.Clear();
}

/// <summary>Row of the table "DefaultData": default values (loaded, not queried).</summary>
public sealed class DefaultDataVo
{
    public uint Id;
    public string Value = "";
}

/// <summary>Reader of the table "DefaultData" (keyed by the decimal <c>Id</c>).</summary>
public sealed class DefaultDataCFG : BaseCFG
{
    public static readonly OrderedMap<string, DefaultDataVo> items = new();
    private static readonly DefaultDataCFG _instance = new();

    private DefaultDataCFG()
    {
    }

    public static DefaultDataCFG Instance => _instance;

    internal override int Count => items.Count;

    public override void Read(BinaryReader reader)
    {
        TableInput.ReadRows(reader, "DefaultData", items, static (ref TableInput input) => new DefaultDataVo
        {
            Id = input.U32("Id"),
            Value = input.Str("Value"),
        }, static vo => TableKey.Of(vo.Id));
    }

    internal override void Clear() => items.Clear();

    [ResetStatics]
    private static void Reset() => items.Clear();
}
