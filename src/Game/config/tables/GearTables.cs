namespace Game.Config;

// What a hero carries into a run: blessings, costumes, accessories, slots, story experience.
// Fields are declared in file order; each reader reads them in that order (see BaseCFG for the format).

/// <summary>Row of the table "Bless": the two pre-run blessings.</summary>
public sealed class BlessVo
{
    public uint Id;
    public string Name = "";
    public string Desc = "";
    public uint Group;
    public string Icon = "";
    public uint CostType;
    public uint CostNum;
    public uint AdCount;
}

/// <summary>Reader of the table "Bless" (keyed by the decimal <c>Id</c>).</summary>
public sealed class BlessCFG : KeyedTable<BlessCFG, BlessVo>
{
    private protected override BlessVo ReadRow(ref TableInput input) => new()
    {
        Id = input.U32("Id"),
        Name = input.Str("Name"),
        Desc = input.Str("Desc"),
        Group = input.U32("Group"),
        Icon = input.Str("Icon"),
        CostType = input.U32("CostType"),
        CostNum = input.U32("CostNum"),
        AdCount = input.U32("AdCount"),
    };

    private protected override string KeyOf(BlessVo vo) => TableKey.Of(vo.Id);
}

/// <summary>Row of the table "BlessBuff": the effects and curses a blessing draws from.</summary>
public sealed class BlessBuffVo
{
    public uint BuffId;
    public uint Type;
    public uint ParamType;
    public uint ParamValue;
    public string BuffIcon = "";
    public string Name = "";
    public string Desc = "";
    public uint Weight;
    public string FoodIcon = "";
    public uint BuffGroup;
}

/// <summary>Reader of the table "BlessBuff" (keyed by the decimal <c>BuffId</c>).</summary>
public sealed class BlessBuffCFG : KeyedTable<BlessBuffCFG, BlessBuffVo>
{
    private protected override BlessBuffVo ReadRow(ref TableInput input) => new()
    {
        BuffId = input.U32("BuffId"),
        Type = input.U32("Type"),
        ParamType = input.U32("ParamType"),
        ParamValue = input.U32("ParamValue"),
        BuffIcon = input.Str("BuffIcon"),
        Name = input.Str("Name"),
        Desc = input.Str("Desc"),
        Weight = input.U32("Weight"),
        FoodIcon = input.Str("FoodIcon"),
        BuffGroup = input.U32("BuffGroup"),
    };

    private protected override string KeyOf(BlessBuffVo vo) => TableKey.Of(vo.BuffId);
}

/// <summary>Row of the table "Dress": costumes, each also an item.</summary>
public sealed class DressVo
{
    public uint Id;
    public uint ActorId;
    public uint Platform;
    public uint IsExchange;
    public string CostBall = "";
    public string UnlockDesc = "";
    public uint Element;
    public uint TriggerSkillType;
    public uint TriggerSkillId;
    public uint NpcId;
    public string Pos = "";
    public string ResName = "";
    public string BigIcon = "";
    public string SmallIcon = "";
    public string TalkIcon = "";
    public string ShowIcon = "";
}

/// <summary>Reader of the table "Dress" (keyed by the decimal <c>Id</c>).</summary>
public sealed class DressCFG : KeyedTable<DressCFG, DressVo>
{
    private protected override DressVo ReadRow(ref TableInput input) => new()
    {
        Id = input.U32("Id"),
        ActorId = input.U32("ActorId"),
        Platform = input.U32("Platform"),
        IsExchange = input.U32("IsExchange"),
        CostBall = input.Str("CostBall"),
        UnlockDesc = input.Str("UnlockDesc"),
        Element = input.U32("Element"),
        TriggerSkillType = input.U32("TriggerSkillType"),
        TriggerSkillId = input.U32("TriggerSkillId"),
        NpcId = input.U32("NpcId"),
        Pos = input.Str("Pos"),
        ResName = input.Str("ResName"),
        BigIcon = input.Str("BigIcon"),
        SmallIcon = input.Str("SmallIcon"),
        TalkIcon = input.Str("TalkIcon"),
        ShowIcon = input.Str("ShowIcon"),
    };

    private protected override string KeyOf(DressVo vo) => TableKey.Of(vo.Id);
}

/// <summary>Row of the table "Accessory": accessories by level, level 0 being the treasure map.</summary>
public sealed class AccessoryVo
{
    public uint Id;
    public uint Level;
    public uint MapName;
    public uint Desc;
    public string TreasureMapIcon = "";
    public uint IsStandby;
    public uint Type;
    public uint Group;
    public uint IconType;
    public uint IsTreasure;
    public uint IsUnlock;
    public uint TreasureCost;
    public uint TimeCost;
    public uint IsCost;
    public string Parameter1 = "";
    public string Parameter2 = "";
    public string Parameter3 = "";
    public string FxRes = "";
    public uint IsUpgradable;
    public string UpgradePrice = "";
    public string UpgradeMaterial = "";
}

/// <summary>Reader of the table "Accessory" (keyed by <c>Id</c>, <c>Level</c> joined by "_").</summary>
public sealed class AccessoryCFG : KeyedTable<AccessoryCFG, AccessoryVo>
{
    private protected override AccessoryVo ReadRow(ref TableInput input) => new()
    {
        Id = input.U32("Id"),
        Level = input.U32("Level"),
        MapName = input.U32("MapName"),
        Desc = input.U32("Desc"),
        TreasureMapIcon = input.Str("TreasureMapIcon"),
        IsStandby = input.U32("IsStandby"),
        Type = input.U32("Type"),
        Group = input.U32("Group"),
        IconType = input.U32("IconType"),
        IsTreasure = input.U32("IsTreasure"),
        IsUnlock = input.U32("IsUnlock"),
        TreasureCost = input.U32("TreasureCost"),
        TimeCost = input.U32("TimeCost"),
        IsCost = input.U32("IsCost"),
        Parameter1 = input.Str("Parameter1"),
        Parameter2 = input.Str("Parameter2"),
        Parameter3 = input.Str("Parameter3"),
        FxRes = input.Str("FxRes"),
        IsUpgradable = input.U32("IsUpgradable"),
        UpgradePrice = input.Str("UpgradePrice"),
        UpgradeMaterial = input.Str("UpgradeMaterial"),
    };

    private protected override string KeyOf(AccessoryVo vo) => TableKey.Of(vo.Id, vo.Level);
}

/// <summary>Row of the table "EquipSlot": the accessory slots of each hero and how they unlock.</summary>
public sealed class EquipSlotVo
{
    public uint Id;
    public string Type = "";
    public string Param1 = "";
    public string Param2 = "";
}

/// <summary>Reader of the table "EquipSlot" (keyed by the decimal <c>Id</c>).</summary>
public sealed class EquipSlotCFG : KeyedTable<EquipSlotCFG, EquipSlotVo>
{
    private protected override EquipSlotVo ReadRow(ref TableInput input) => new()
    {
        Id = input.U32("Id"),
        Type = input.Str("Type"),
        Param1 = input.Str("Param1"),
        Param2 = input.Str("Param2"),
    };

    private protected override string KeyOf(EquipSlotVo vo) => TableKey.Of(vo.Id);
}

/// <summary>Row of the table "Exp": story-run experience levels, in ascending experience.</summary>
public sealed class ExpVo
{
    public uint Level;
    public uint ExpNum;
}

/// <summary>Reader of the table "Exp" (list table in file order).</summary>
public sealed class ExpCFG : ListTable<ExpCFG, ExpVo>
{
    private protected override ExpVo ReadRow(ref TableInput input) => new()
    {
        Level = input.U32("Level"),
        ExpNum = input.U32("ExpNum"),
    };
}

/// <summary>Row of the table "ExpReward": the rewards offered at a story-run level-up.</summary>
public sealed class ExpRewardVo
{
    public uint Id;
    public string Name = "";
    public string Icon = "";
    public uint Weight;
    public uint Type;
    public uint Num;
    public uint EffectLevel;
}

/// <summary>Reader of the table "ExpReward" (list table in file order).</summary>
public sealed class ExpRewardCFG : ListTable<ExpRewardCFG, ExpRewardVo>
{
    private protected override ExpRewardVo ReadRow(ref TableInput input) => new()
    {
        Id = input.U32("Id"),
        Name = input.Str("Name"),
        Icon = input.Str("Icon"),
        Weight = input.U32("Weight"),
        Type = input.U32("Type"),
        Num = input.U32("Num"),
        EffectLevel = input.U32("EffectLevel"),
    };
}
