using Engine;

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
public sealed class ShopCFG : BaseCFG
{
    public static readonly OrderedMap<string, ShopVo> items = new();
    private static readonly ShopCFG _instance = new();

    private ShopCFG()
    {
    }

    public static ShopCFG Instance => _instance;

    internal override int Count => items.Count;

    public override void Read(BinaryReader reader)
    {
        TableInput.ReadRows(reader, "Shop", items, static (ref TableInput input) => new ShopVo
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
        }, static vo => TableKey.Of(vo.ShopId));
    }

    internal override void Clear() => items.Clear();

    [ResetStatics]
    private static void Reset() => items.Clear();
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
public sealed class ChargeCFG : BaseCFG
{
    public static readonly OrderedMap<string, ChargeVo> items = new();
    private static readonly ChargeCFG _instance = new();

    private ChargeCFG()
    {
    }

    public static ChargeCFG Instance => _instance;

    internal override int Count => items.Count;

    public override void Read(BinaryReader reader)
    {
        TableInput.ReadRows(reader, "Charge", items, static (ref TableInput input) => new ChargeVo
        {
            ShopId = input.U32("ShopId"),
            IsCoin = input.U32("IsCoin"),
            Price = input.F32("Price"),
            Num = input.U32("Num"),
            Bonus = input.U32("Bonus"),
            IOSId = input.Str("IOSId"),
            AndroidId = input.Str("AndroidId"),
        }, static vo => TableKey.Of(vo.ShopId));
    }

    internal override void Clear() => items.Clear();

    [ResetStatics]
    private static void Reset() => items.Clear();
}

/// <summary>Row of the table "ChargeName": store product names (loaded, not read).</summary>
public sealed class ChargeNameVo
{
    public uint ShopId;
    public string Name = "";
    public string Describe = "";
}

/// <summary>Reader of the table "ChargeName" (keyed by the decimal <c>ShopId</c>).</summary>
public sealed class ChargeNameCFG : BaseCFG
{
    public static readonly OrderedMap<string, ChargeNameVo> items = new();
    private static readonly ChargeNameCFG _instance = new();

    private ChargeNameCFG()
    {
    }

    public static ChargeNameCFG Instance => _instance;

    internal override int Count => items.Count;

    public override void Read(BinaryReader reader)
    {
        TableInput.ReadRows(reader, "ChargeName", items, static (ref TableInput input) => new ChargeNameVo
        {
            ShopId = input.U32("ShopId"),
            Name = input.Str("Name"),
            Describe = input.Str("Describe"),
        }, static vo => TableKey.Of(vo.ShopId));
    }

    internal override void Clear() => items.Clear();

    [ResetStatics]
    private static void Reset() => items.Clear();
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
public sealed class FirstChargeCFG : BaseCFG
{
    public static readonly List<FirstChargeVo> items = [];
    private static readonly FirstChargeCFG _instance = new();

    private FirstChargeCFG()
    {
    }

    public static FirstChargeCFG Instance => _instance;

    internal override int Count => items.Count;

    public override void Read(BinaryReader reader)
    {
        TableInput.ReadRows(reader, "FirstCharge", items, static (ref TableInput input) => new FirstChargeVo
        {
            Id = input.U32("Id"),
            Name = input.Str("Name"),
            Desc = input.Str("Desc"),
            ItemIcon = input.Str("ItemIcon"),
            BigIcon = input.Str("BigIcon"),
            Type = input.U32("Type"),
            ParamValue = input.U32("ParamValue"),
            Price = input.U32("Price"),
        });
    }

    internal override void Clear() => items.Clear();

    [ResetStatics]
    private static void Reset() => items.Clear();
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
public sealed class OptionalBoxCFG : BaseCFG
{
    public static readonly OrderedMap<string, OptionalBoxVo> items = new();
    private static readonly OptionalBoxCFG _instance = new();

    private OptionalBoxCFG()
    {
    }

    public static OptionalBoxCFG Instance => _instance;

    internal override int Count => items.Count;

    public override void Read(BinaryReader reader)
    {
        TableInput.ReadRows(reader, "OptionalBox", items, static (ref TableInput input) => new OptionalBoxVo
        {
            BoxId = input.U32("BoxId"),
            BoxType = input.U32("BoxType"),
            BoxGroup = input.Str("BoxGroup"),
            BoxItems = input.Str("BoxItems"),
            Cost = input.U32("Cost"),
            Name = input.U32("Name"),
        }, static vo => TableKey.Of(vo.BoxId));
    }

    internal override void Clear() => items.Clear();

    [ResetStatics]
    private static void Reset() => items.Clear();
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
public sealed class OptionalRebateCFG : BaseCFG
{
    public static readonly OrderedMap<string, OptionalRebateVo> items = new();
    private static readonly OptionalRebateCFG _instance = new();

    private OptionalRebateCFG()
    {
    }

    public static OptionalRebateCFG Instance => _instance;

    internal override int Count => items.Count;

    public override void Read(BinaryReader reader)
    {
        TableInput.ReadRows(reader, "OptionalRebate", items, static (ref TableInput input) => new OptionalRebateVo
        {
            RebateId = input.U32("RebateId"),
            ConditionParameter = input.U32("ConditionParameter"),
            LanguageID = input.U32("LanguageID"),
            RebateItems = input.Str("RebateItems"),
        }, static vo => TableKey.Of(vo.RebateId));
    }

    internal override void Clear() => items.Clear();

    [ResetStatics]
    private static void Reset() => items.Clear();
}
