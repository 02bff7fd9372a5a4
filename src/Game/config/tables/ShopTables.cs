namespace Game.Config;

// What the player can buy: shop goods, store products and offers.
// Fields are declared in file order; each reader reads them in that order (see BaseCFG for the format).

/// <summary>Row of the table "Shop": every goods row of the shop, the top-up list and the exchange.</summary>
public sealed class ShopVo
{
    public uint ShopId;
    public uint ShopTag;
    public uint Type;
    public uint OnSale;
    public uint IsShow;
    public string SaleTime = "";
    public uint CostType;
    public uint Price;
    public string LabelDesc = "";
    public uint Num;
    public string Parameter = "";
    public string Image = "";
    public string ShopName = "";
    public string ShopDesc = "";
}

/// <summary>Reader of the table "Shop" (keyed by the decimal <c>ShopId</c>).</summary>
public sealed class ShopCFG : KeyedTable<ShopCFG, ShopVo>
{
    private protected override ShopVo ReadRow(ref TableInput input) => new()
    {
        ShopId = input.U32("ShopId"),
        ShopTag = input.U32("ShopTag"),
        Type = input.U32("Type"),
        OnSale = input.U32("OnSale"),
        IsShow = input.U32("IsShow"),
        SaleTime = input.Str("SaleTime"),
        CostType = input.U32("CostType"),
        Price = input.U32("Price"),
        LabelDesc = input.Str("LabelDesc"),
        Num = input.U32("Num"),
        Parameter = input.Str("Parameter"),
        Image = input.Str("Image"),
        ShopName = input.Str("ShopName"),
        ShopDesc = input.Str("ShopDesc"),
    };

    private protected override string KeyOf(ShopVo vo) => TableKey.Of(vo.ShopId);
}

/// <summary>Row of the table "Charge": the real-money store products behind the top-up goods.</summary>
public sealed class ChargeVo
{
    public uint ShopId;
    public uint IsCoin;
    public float Price;
    public uint Num;
    public uint Bonus;
    public string IOSId = "";
    public string AndroidId = "";
}

/// <summary>Reader of the table "Charge" (keyed by the decimal <c>ShopId</c>).</summary>
public sealed class ChargeCFG : KeyedTable<ChargeCFG, ChargeVo>
{
    private protected override ChargeVo ReadRow(ref TableInput input) => new()
    {
        ShopId = input.U32("ShopId"),
        IsCoin = input.U32("IsCoin"),
        Price = input.F32("Price"),
        Num = input.U32("Num"),
        Bonus = input.U32("Bonus"),
        IOSId = input.Str("IOSId"),
        AndroidId = input.Str("AndroidId"),
    };

    private protected override string KeyOf(ChargeVo vo) => TableKey.Of(vo.ShopId);
}

/// <summary>Row of the table "ChargeName": store product names (loaded, not read).</summary>
public sealed class ChargeNameVo
{
    public uint ShopId;
    public string Name = "";
    public string Describe = "";
}

/// <summary>Reader of the table "ChargeName" (keyed by the decimal <c>ShopId</c>).</summary>
public sealed class ChargeNameCFG : KeyedTable<ChargeNameCFG, ChargeNameVo>
{
    private protected override ChargeNameVo ReadRow(ref TableInput input) => new()
    {
        ShopId = input.U32("ShopId"),
        Name = input.Str("Name"),
        Describe = input.Str("Describe"),
    };

    private protected override string KeyOf(ChargeNameVo vo) => TableKey.Of(vo.ShopId);
}

/// <summary>Row of the table "FirstCharge": first top-up rewards (loaded, not read).</summary>
public sealed class FirstChargeVo
{
    public uint Id;
    public string Name = "";
    public string Desc = "";
    public string ItemIcon = "";
    public string BigIcon = "";
    public uint Type;
    public uint ParamValue;
    public uint Price;
}

/// <summary>Reader of the table "FirstCharge" (list table in file order).</summary>
public sealed class FirstChargeCFG : ListTable<FirstChargeCFG, FirstChargeVo>
{
    private protected override FirstChargeVo ReadRow(ref TableInput input) => new()
    {
        Id = input.U32("Id"),
        Name = input.Str("Name"),
        Desc = input.Str("Desc"),
        ItemIcon = input.Str("ItemIcon"),
        BigIcon = input.Str("BigIcon"),
        Type = input.U32("Type"),
        ParamValue = input.U32("ParamValue"),
        Price = input.U32("Price"),
    };
}

/// <summary>Row of the table "OptionalBox": the choose-a-box offer: big boxes holding small boxes.</summary>
public sealed class OptionalBoxVo
{
    public uint BoxId;
    public uint BoxType;
    public string BoxGroup = "";
    public string BoxItems = "";
    public uint Cost;
    public uint Name;
}

/// <summary>Reader of the table "OptionalBox" (keyed by the decimal <c>BoxId</c>).</summary>
public sealed class OptionalBoxCFG : KeyedTable<OptionalBoxCFG, OptionalBoxVo>
{
    private protected override OptionalBoxVo ReadRow(ref TableInput input) => new()
    {
        BoxId = input.U32("BoxId"),
        BoxType = input.U32("BoxType"),
        BoxGroup = input.Str("BoxGroup"),
        BoxItems = input.Str("BoxItems"),
        Cost = input.U32("Cost"),
        Name = input.U32("Name"),
    };

    private protected override string KeyOf(OptionalBoxVo vo) => TableKey.Of(vo.BoxId);
}

/// <summary>Row of the table "OptionalRebate": the rows of the top-up rebate screen.</summary>
public sealed class OptionalRebateVo
{
    public uint RebateId;
    public uint ConditionParameter;
    public uint LanguageID;
    public string RebateItems = "";
}

/// <summary>Reader of the table "OptionalRebate" (keyed by the decimal <c>RebateId</c>).</summary>
public sealed class OptionalRebateCFG : KeyedTable<OptionalRebateCFG, OptionalRebateVo>
{
    private protected override OptionalRebateVo ReadRow(ref TableInput input) => new()
    {
        RebateId = input.U32("RebateId"),
        ConditionParameter = input.U32("ConditionParameter"),
        LanguageID = input.U32("LanguageID"),
        RebateItems = input.Str("RebateItems"),
    };

    private protected override string KeyOf(OptionalRebateVo vo) => TableKey.Of(vo.RebateId);
}
