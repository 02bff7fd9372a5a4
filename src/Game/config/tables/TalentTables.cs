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
public sealed class TalentMainCFG : KeyedTable<TalentMainCFG, TalentMainVo>
{
    private protected override TalentMainVo ReadRow(ref TableInput input) => new()
    {
        Id = input.U32("Id"),
        Name = input.U32("Name"),
        Desc = input.U32("Desc"),
        Icon = input.Str("Icon"),
        IconDisable = input.Str("IconDisable"),
        MaxLevel = input.U32("MaxLevel"),
        Sort = input.U32("Sort"),
    };

    private protected override string KeyOf(TalentMainVo vo) => TableKey.Of(vo.Id);
}

/// <summary>Row of the table "TalentTree": each talent's value per level.</summary>
public sealed class TalentTreeVo
{
    public uint Id;
    public uint TalentLevel;
    public uint Value;
}

/// <summary>Reader of the table "TalentTree" (keyed by <c>Id</c>, <c>TalentLevel</c> joined by "_").</summary>
public sealed class TalentTreeCFG : KeyedTable<TalentTreeCFG, TalentTreeVo>
{
    private protected override TalentTreeVo ReadRow(ref TableInput input) => new()
    {
        Id = input.U32("Id"),
        TalentLevel = input.U32("TalentLevel"),
        Value = input.U32("Value"),
    };

    private protected override string KeyOf(TalentTreeVo vo) => TableKey.Of(vo.Id, vo.TalentLevel);
}

/// <summary>Row of the table "TalentPoint": the price of the n-th talent point.</summary>
public sealed class TalentPointVo
{
    public uint Id;
    public uint Type;
    public uint Cost;
}

/// <summary>Reader of the table "TalentPoint" (keyed by the decimal <c>Id</c>).</summary>
public sealed class TalentPointCFG : KeyedTable<TalentPointCFG, TalentPointVo>
{
    private protected override TalentPointVo ReadRow(ref TableInput input) => new()
    {
        Id = input.U32("Id"),
        Type = input.U32("Type"),
        Cost = input.U32("Cost"),
    };

    private protected override string KeyOf(TalentPointVo vo) => TableKey.Of(vo.Id);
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
public sealed class TalentPageCFG : KeyedTable<TalentPageCFG, TalentPageVo>
{
    private protected override TalentPageVo ReadRow(ref TableInput input) => new()
    {
        Id = input.U32("Id"),
        IsDefault = input.U32("IsDefault"),
        Currency = input.U32("Currency"),
        Cost = input.U32("Cost"),
    };

    private protected override string KeyOf(TalentPageVo vo) => TableKey.Of(vo.Id);
}
