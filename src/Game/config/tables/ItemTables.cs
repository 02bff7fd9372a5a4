namespace Game.Config;

// Things a player can own or carry: items, run items, gifts, chests and package slots.
// Fields are declared in file order; each reader reads them in that order (see BaseCFG for the format).

/// <summary>Row of the table "Item": every item of the game.</summary>
public sealed class ItemVo
{
    public uint Id;
    public uint Name;
    public uint Description;
    public uint Type;
    public uint SubType;
    public uint IsAdd;
    public string ItemRecources = "";
    public string ItemIcon = "";
    public string DropIcon = "";
    public string ParamValue = "";
    public string ParamValue2 = "";
}

/// <summary>Reader of the table "Item" (keyed by the decimal <c>Id</c>).</summary>
public sealed class ItemCFG : KeyedTable<ItemCFG, ItemVo>
{
    private protected override ItemVo ReadRow(ref TableInput input) => new()
    {
        Id = input.U32("Id"),
        Name = input.U32("Name"),
        Description = input.U32("Description"),
        Type = input.U32("Type"),
        SubType = input.U32("SubType"),
        IsAdd = input.U32("IsAdd"),
        ItemRecources = input.Str("ItemRecources"),
        ItemIcon = input.Str("ItemIcon"),
        DropIcon = input.Str("DropIcon"),
        ParamValue = input.Str("ParamValue"),
        ParamValue2 = input.Str("ParamValue2"),
    };

    private protected override string KeyOf(ItemVo vo) => TableKey.Of(vo.Id);
}

/// <summary>Row of the table "ItemUse": run items and the wares of the merchants inside a run.</summary>
public sealed class ItemUseVo
{
    public uint Id;
    public uint IsCost;
    public uint ColdDown;
    public uint Price;
    public uint StoryPrice;
    public uint ChargePrice;
    public uint ChargeNum;
    public uint MaxNum;
    public string RandPrice = "";
}

/// <summary>Reader of the table "ItemUse" (keyed by the decimal <c>Id</c>).</summary>
public sealed class ItemUseCFG : KeyedTable<ItemUseCFG, ItemUseVo>
{
    private protected override ItemUseVo ReadRow(ref TableInput input) => new()
    {
        Id = input.U32("Id"),
        IsCost = input.U32("IsCost"),
        ColdDown = input.U32("ColdDown"),
        Price = input.U32("Price"),
        StoryPrice = input.U32("StoryPrice"),
        ChargePrice = input.U32("ChargePrice"),
        ChargeNum = input.U32("ChargeNum"),
        MaxNum = input.U32("MaxNum"),
        RandPrice = input.Str("RandPrice"),
    };

    private protected override string KeyOf(ItemUseVo vo) => TableKey.Of(vo.Id);
}

/// <summary>Row of the table "Gift": the contents of gift items.</summary>
public sealed class GiftVo
{
    public uint Id;
    public uint Type;
    public string Reward = "";
}

/// <summary>Reader of the table "Gift" (keyed by the decimal <c>Id</c>).</summary>
public sealed class GiftCFG : KeyedTable<GiftCFG, GiftVo>
{
    private protected override GiftVo ReadRow(ref TableInput input) => new()
    {
        Id = input.U32("Id"),
        Type = input.U32("Type"),
        Reward = input.Str("Reward"),
    };

    private protected override string KeyOf(GiftVo vo) => TableKey.Of(vo.Id);
}

/// <summary>Row of the table "ChestConfig": chest rolls used by the server (loaded, not read).</summary>
public sealed class ChestConfigVo
{
    public uint Id;
    public uint Type;
    public uint Weight;
    public uint WeightMax;
    public uint Save;
    public string ItemID = "";
    public string Count = "";
}

/// <summary>Reader of the table "ChestConfig" (keyed by the decimal <c>Id</c>).</summary>
public sealed class ChestConfigCFG : KeyedTable<ChestConfigCFG, ChestConfigVo>
{
    private protected override ChestConfigVo ReadRow(ref TableInput input) => new()
    {
        Id = input.U32("Id"),
        Type = input.U32("Type"),
        Weight = input.U32("Weight"),
        WeightMax = input.U32("WeightMax"),
        Save = input.U32("Save"),
        ItemID = input.Str("ItemID"),
        Count = input.Str("Count"),
    };

    private protected override string KeyOf(ChestConfigVo vo) => TableKey.Of(vo.Id);
}

/// <summary>Row of the table "ChestSlot": the unlock conditions of the package slots.</summary>
public sealed class ChestSlotVo
{
    public uint Id;
    public uint Type;
    public string ParaValue = "";
}

/// <summary>Reader of the table "ChestSlot" (keyed by the decimal <c>Id</c>).</summary>
public sealed class ChestSlotCFG : KeyedTable<ChestSlotCFG, ChestSlotVo>
{
    private protected override ChestSlotVo ReadRow(ref TableInput input) => new()
    {
        Id = input.U32("Id"),
        Type = input.U32("Type"),
        ParaValue = input.Str("ParaValue"),
    };

    private protected override string KeyOf(ChestSlotVo vo) => TableKey.Of(vo.Id);
}
