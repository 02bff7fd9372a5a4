using Engine;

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
public sealed class BuffCFG : BaseCFG
{
    public static readonly OrderedMap<string, BuffVo> items = new();
    private static readonly BuffCFG _instance = new();

    private BuffCFG()
    {
    }

    public static BuffCFG Instance => _instance;

    internal override int Count => items.Count;

    public override void Read(BinaryReader reader)
    {
        TableInput.ReadRows(reader, "Buff", items, static (ref TableInput input) => new BuffVo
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
        }, static vo => TableKey.Of(vo.Id));
    }

    internal override void Clear() => items.Clear();

    [ResetStatics]
    private static void Reset() => items.Clear();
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
public sealed class BuffConflictCFG : BaseCFG
{
    public static readonly List<BuffConflictVo> items = [];
    private static readonly BuffConflictCFG _instance = new();

    private BuffConflictCFG()
    {
    }

    public static BuffConflictCFG Instance => _instance;

    internal override int Count => items.Count;

    public override void Read(BinaryReader reader)
    {
        TableInput.ReadRows(reader, "BuffConflict", items, static (ref TableInput input) => new BuffConflictVo
        {
            BuffType1 = input.U32("BuffType1"),
            BuffType2 = input.U32("BuffType2"),
            Type = input.U32("Type"),
            BuffId = input.U32("BuffId"),
        });
    }

    internal override void Clear() => items.Clear();

    [ResetStatics]
    private static void Reset() => items.Clear();
}

/// <summary>Row of the table "BuffAttribute": the buffs that an element immunity also blocks.</summary>
public sealed class BuffAttributeVo
{
    public uint Attr;
    public string BuffId = "";
}

/// <summary>Reader of the table "BuffAttribute" (keyed by the decimal <c>Attr</c>).</summary>
public sealed class BuffAttributeCFG : BaseCFG
{
    public static readonly OrderedMap<string, BuffAttributeVo> items = new();
    private static readonly BuffAttributeCFG _instance = new();

    private BuffAttributeCFG()
    {
    }

    public static BuffAttributeCFG Instance => _instance;

    internal override int Count => items.Count;

    public override void Read(BinaryReader reader)
    {
        TableInput.ReadRows(reader, "BuffAttribute", items, static (ref TableInput input) => new BuffAttributeVo
        {
            Attr = input.U32("Attr"),
            BuffId = input.Str("BuffId"),
        }, static vo => TableKey.Of(vo.Attr));
    }

    internal override void Clear() => items.Clear();

    [ResetStatics]
    private static void Reset() => items.Clear();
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
public sealed class AttributeConflictCFG : BaseCFG
{
    public static readonly OrderedMap<string, AttributeConflictVo> items = new();
    private static readonly AttributeConflictCFG _instance = new();

    private AttributeConflictCFG()
    {
    }

    public static AttributeConflictCFG Instance => _instance;

    internal override int Count => items.Count;

    public override void Read(BinaryReader reader)
    {
        TableInput.ReadRows(reader, "AttributeConflict", items, static (ref TableInput input) => new AttributeConflictVo
        {
            Atribute1 = input.U32("Atribute1"),
            Type = input.U32("Type"),
            Atribute2 = input.U32("Atribute2"),
            DamageBonus = input.U32("DamageBonus"),
        }, static vo => TableKey.Of(vo.Atribute1, vo.Type, vo.Atribute2));
    }

    internal override void Clear() => items.Clear();

    [ResetStatics]
    private static void Reset() => items.Clear();
}
