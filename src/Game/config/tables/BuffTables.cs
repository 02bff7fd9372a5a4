namespace Game.Config;

// Status effects, how they meet on one actor, and element weakness and immunity factors.
// Fields are declared in file order; each reader reads them in that order (see BaseCFG for the format).

/// <summary>Row of the table "Buff": every status effect that skills, traps, accessories and bosses put on actors.</summary>
public sealed class BuffVo
{
    public uint Id;
    public uint Group;
    public uint Type;
    public uint RemoveType;
    public uint DmgType;
    public uint IsCtrl;
    public string Display1 = "";
    public string Display2 = "";
    public string Display3 = "";
    public string ScrDisplay = "";
    public uint DisplayType;
    public uint DurationCanChange;
    public uint Duration;
    public uint Interval;
    public uint ParamValue1;
    public uint ParamValue2;
    public string ParamValue3 = "";
    public string ParamValue4 = "";
    public string ParamValue5 = "";
}

/// <summary>Reader of the table "Buff" (keyed by the decimal <c>Id</c>).</summary>
public sealed class BuffCFG : KeyedTable<BuffCFG, BuffVo>
{
    private protected override BuffVo ReadRow(ref TableInput input) => new()
    {
        Id = input.U32("Id"),
        Group = input.U32("Group"),
        Type = input.U32("Type"),
        RemoveType = input.U32("RemoveType"),
        DmgType = input.U32("DmgType"),
        IsCtrl = input.U32("IsCtrl"),
        Display1 = input.Str("Display1"),
        Display2 = input.Str("Display2"),
        Display3 = input.Str("Display3"),
        ScrDisplay = input.Str("ScrDisplay"),
        DisplayType = input.U32("DisplayType"),
        DurationCanChange = input.U32("DurationCanChange"),
        Duration = input.U32("Duration"),
        Interval = input.U32("Interval"),
        ParamValue1 = input.U32("ParamValue1"),
        ParamValue2 = input.U32("ParamValue2"),
        ParamValue3 = input.Str("ParamValue3"),
        ParamValue4 = input.Str("ParamValue4"),
        ParamValue5 = input.Str("ParamValue5"),
    };

    private protected override string KeyOf(BuffVo vo) => TableKey.Of(vo.Id);
}

/// <summary>Row of the table "BuffConflict": what happens when two kinds of buff meet on one actor.</summary>
public sealed class BuffConflictVo
{
    public uint BuffType1;
    public uint BuffType2;
    public uint Type;
    public uint BuffId;
}

/// <summary>Reader of the table "BuffConflict" (list table in file order).</summary>
public sealed class BuffConflictCFG : ListTable<BuffConflictCFG, BuffConflictVo>
{
    private protected override BuffConflictVo ReadRow(ref TableInput input) => new()
    {
        BuffType1 = input.U32("BuffType1"),
        BuffType2 = input.U32("BuffType2"),
        Type = input.U32("Type"),
        BuffId = input.U32("BuffId"),
    };
}

/// <summary>Row of the table "BuffAttribute": the buffs that an element immunity also blocks.</summary>
public sealed class BuffAttributeVo
{
    public uint Attr;
    public string BuffId = "";
}

/// <summary>Reader of the table "BuffAttribute" (keyed by the decimal <c>Attr</c>).</summary>
public sealed class BuffAttributeCFG : KeyedTable<BuffAttributeCFG, BuffAttributeVo>
{
    private protected override BuffAttributeVo ReadRow(ref TableInput input) => new()
    {
        Attr = input.U32("Attr"),
        BuffId = input.Str("BuffId"),
    };

    private protected override string KeyOf(BuffAttributeVo vo) => TableKey.Of(vo.Attr);
}

/// <summary>Row of the table "AttributeConflict": damage factors of element weakness and immunity.</summary>
public sealed class AttributeConflictVo
{
    public uint Atribute1;
    public uint Type;
    public uint Atribute2;
    public uint DamageBonus;
}

/// <summary>Reader of the table "AttributeConflict" (keyed by <c>Atribute1</c>, <c>Type</c>, <c>Atribute2</c> joined by "_").</summary>
public sealed class AttributeConflictCFG : KeyedTable<AttributeConflictCFG, AttributeConflictVo>
{
    private protected override AttributeConflictVo ReadRow(ref TableInput input) => new()
    {
        Atribute1 = input.U32("Atribute1"),
        Type = input.U32("Type"),
        Atribute2 = input.U32("Atribute2"),
        DamageBonus = input.U32("DamageBonus"),
    };

    private protected override string KeyOf(AttributeConflictVo vo) => TableKey.Of(vo.Atribute1, vo.Type, vo.Atribute2);
}
