using Engine;

namespace Game.Config;

// The account-wide talent tree and the prices of talent points and pages.
// Fields are declared in file order; each reader reads them in that order (see BaseCFG for the format).

/// <summary>Row of the table "TalentMain": the talents of the talent tree.</summary>
public sealed class TalentMainVo
{
    public uint Id;
    public uint Name;
    public uint Desc;
    public string Icon = "";
    public string IconDisable = "";
    public uint MaxLevel;
    public uint Sort;
}

/// <summary>Reader of the table "TalentMain" (keyed by the decimal <c>Id</c>).</summary>
public sealed class TalentMainCFG : BaseCFG
{
    public static readonly OrderedMap<string, TalentMainVo> items = new();
    private static readonly TalentMainCFG _instance = new();

    private TalentMainCFG()
    {
    }

    public static TalentMainCFG Instance => _instance;

    internal override int Count => items.Count;

    public override void Read(BinaryReader reader)
    {
        TableInput.ReadRows(reader, "TalentMain", items, static (ref TableInput input) => new TalentMainVo
        {
            Id = input.U32("Id"),
            Name = input.U32("Name"),
            Desc = input.U32("Desc"),
            Icon = input.Str("Icon"),
            IconDisable = input.Str("IconDisable"),
            MaxLevel = input.U32("MaxLevel"),
            Sort = input.U32("Sort"),
        }, static vo => TableKey.Of(vo.Id));
    }

    internal override void Clear() => items.Clear();

    [ResetStatics]
    private static void Reset() => items.Clear();
}

/// <summary>Row of the table "TalentTree": each talent's value per level.</summary>
public sealed class TalentTreeVo
{
    public uint Id;
    public uint TalentLevel;
    public uint Value;
}

/// <summary>Reader of the table "TalentTree" (keyed by <c>Id</c>, <c>TalentLevel</c> joined by "_").</summary>
public sealed class TalentTreeCFG : BaseCFG
{
    public static readonly OrderedMap<string, TalentTreeVo> items = new();
    private static readonly TalentTreeCFG _instance = new();

    private TalentTreeCFG()
    {
    }

    public static TalentTreeCFG Instance => _instance;

    internal override int Count => items.Count;

    public override void Read(BinaryReader reader)
    {
        TableInput.ReadRows(reader, "TalentTree", items, static (ref TableInput input) => new TalentTreeVo
        {
            Id = input.U32("Id"),
            TalentLevel = input.U32("TalentLevel"),
            Value = input.U32("Value"),
        }, static vo => TableKey.Of(vo.Id, vo.TalentLevel));
    }

    internal override void Clear() => items.Clear();

    [ResetStatics]
    private static void Reset() => items.Clear();
}

/// <summary>Row of the table "TalentPoint": the price of the n-th talent point.</summary>
public sealed class TalentPointVo
{
    public uint Id;
    public uint Type;
    public uint Cost;
}

/// <summary>Reader of the table "TalentPoint" (keyed by the decimal <c>Id</c>).</summary>
public sealed class TalentPointCFG : BaseCFG
{
    public static readonly OrderedMap<string, TalentPointVo> items = new();
    private static readonly TalentPointCFG _instance = new();

    private TalentPointCFG()
    {
    }

    public static TalentPointCFG Instance => _instance;

    internal override int Count => items.Count;

    public override void Read(BinaryReader reader)
    {
        TableInput.ReadRows(reader, "TalentPoint", items, static (ref TableInput input) => new TalentPointVo
        {
            Id = input.U32("Id"),
            Type = input.U32("Type"),
            Cost = input.U32("Cost"),
        }, static vo => TableKey.Of(vo.Id));
    }

    internal override void Clear() => items.Clear();

    [ResetStatics]
    private static void Reset() => items.Clear();
}

/// <summary>Row of the table "TalentPage": the price of the n-th talent page.</summary>
public sealed class TalentPageVo
{
    public uint Id;
    public uint IsDefault;
    public uint Currency;
    public uint Cost;
}

/// <summary>Reader of the table "TalentPage" (keyed by the decimal <c>Id</c>).</summary>
public sealed class TalentPageCFG : BaseCFG
{
    public static readonly OrderedMap<string, TalentPageVo> items = new();
    private static readonly TalentPageCFG _instance = new();

    private TalentPageCFG()
    {
    }

    public static TalentPageCFG Instance => _instance;

    internal override int Count => items.Count;

    public override void Read(BinaryReader reader)
    {
        TableInput.ReadRows(reader, "TalentPage", items, static (ref TableInput input) => new TalentPageVo
        {
            Id = input.U32("Id"),
            IsDefault = input.U32("IsDefault"),
            Currency = input.U32("Currency"),
            Cost = input.U32("Cost"),
        }, static vo => TableKey.Of(vo.Id));
    }

    internal override void Clear() => items.Clear();

    [ResetStatics]
    private static void Reset() => items.Clear();
}
