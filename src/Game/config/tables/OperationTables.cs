namespace Game.Config;

// Holiday operations and purchase or gift activities.
// Fields are declared in file order; each reader reads them in that order (see BaseCFG for the format).

/// <summary>Row of the table "Operation": holiday operations.</summary>
public sealed class OperationVo
{
    public uint OperatId;
    public uint OperatType;
    public string RuleGroup = "";
    public string TempData = "";
    public string ParaValue1 = "";
    public string Duration = "";
    public string UIPanel = "";
    public string phase2 = "";
    public string phase3 = "";
}

/// <summary>Reader of the table "Operation" (keyed by the decimal <c>OperatId</c>).</summary>
public sealed class OperationCFG : KeyedTable<OperationCFG, OperationVo>
{
    private protected override OperationVo ReadRow(ref TableInput input) => new()
    {
        OperatId = input.U32("OperatId"),
        OperatType = input.U32("OperatType"),
        RuleGroup = input.Str("RuleGroup"),
        TempData = input.Str("TempData"),
        ParaValue1 = input.Str("ParaValue1"),
        Duration = input.Str("Duration"),
        UIPanel = input.Str("UIPanel"),
        phase2 = input.Str("phase2"),
        phase3 = input.Str("phase3"),
    };

    private protected override string KeyOf(OperationVo vo) => TableKey.Of(vo.OperatId);
}

/// <summary>Row of the table "OperationType": the progress rules of operations.</summary>
public sealed class OperationTypeVo
{
    public uint RuleId;
    public uint RuleType;
    public string ParaValue1 = "";
    public string ParaValue2 = "";
    public string ParaValue3 = "";
}

/// <summary>Reader of the table "OperationType" (keyed by the decimal <c>RuleId</c>).</summary>
public sealed class OperationTypeCFG : KeyedTable<OperationTypeCFG, OperationTypeVo>
{
    private protected override OperationTypeVo ReadRow(ref TableInput input) => new()
    {
        RuleId = input.U32("RuleId"),
        RuleType = input.U32("RuleType"),
        ParaValue1 = input.Str("ParaValue1"),
        ParaValue2 = input.Str("ParaValue2"),
        ParaValue3 = input.Str("ParaValue3"),
    };

    private protected override string KeyOf(OperationTypeVo vo) => TableKey.Of(vo.RuleId);
}

/// <summary>Row of the table "OperationShop": the restricted exchange goods of operations.</summary>
public sealed class OperationShopVo
{
    public uint Id;
    public uint OperatID;
    public uint IsShow;
    public string Pirce = "";
    public string Goods = "";
    public uint GoodsCount;
    public uint Phase;
}

/// <summary>Reader of the table "OperationShop" (keyed by the decimal <c>Id</c>).</summary>
public sealed class OperationShopCFG : KeyedTable<OperationShopCFG, OperationShopVo>
{
    private protected override OperationShopVo ReadRow(ref TableInput input) => new()
    {
        Id = input.U32("Id"),
        OperatID = input.U32("OperatID"),
        IsShow = input.U32("IsShow"),
        Pirce = input.Str("Pirce"),
        Goods = input.Str("Goods"),
        GoodsCount = input.U32("GoodsCount"),
        Phase = input.U32("Phase"),
    };

    private protected override string KeyOf(OperationShopVo vo) => TableKey.Of(vo.Id);
}

/// <summary>Row of the table "Activity": purchase and gift activities the server offers.</summary>
public sealed class ActivityVo
{
    public uint Id;
    public uint IsOnline;
    public uint DurationType;
    public string DurationValue = "";
    public uint ActivityType;
    public uint ActivityCount;
    public string ParamValue1 = "";
    public string ParamValue2 = "";
    public string ParamValue3 = "";
    public string Title = "";
    public string TabName = "";
    public string Desc = "";
    public string Notice = "";
    public string Discount = "";
    public string ExtraLabel = "";
    public string EventPic = "";
}

/// <summary>Reader of the table "Activity" (keyed by the decimal <c>Id</c>).</summary>
public sealed class ActivityCFG : KeyedTable<ActivityCFG, ActivityVo>
{
    private protected override ActivityVo ReadRow(ref TableInput input) => new()
    {
        Id = input.U32("Id"),
        IsOnline = input.U32("IsOnline"),
        DurationType = input.U32("DurationType"),
        DurationValue = input.Str("DurationValue"),
        ActivityType = input.U32("ActivityType"),
        ActivityCount = input.U32("ActivityCount"),
        ParamValue1 = input.Str("ParamValue1"),
        ParamValue2 = input.Str("ParamValue2"),
        ParamValue3 = input.Str("ParamValue3"),
        Title = input.Str("Title"),
        TabName = input.Str("TabName"),
        Desc = input.Str("Desc"),
        Notice = input.Str("Notice"),
        Discount = input.Str("Discount"),
        ExtraLabel = input.Str("ExtraLabel"),
        EventPic = input.Str("EventPic"),
    };

    private protected override string KeyOf(ActivityVo vo) => TableKey.Of(vo.Id);
}

/// <summary>Row of the table "ActivityCompensate": activity compensation mails (loaded, not read).</summary>
public sealed class ActivityCompensateVo
{
    public uint Id;
    public string itemID = "";
    public string Compensate = "";
    public string MailName = "";
    public string MailContent = "";
}

/// <summary>Reader of the table "ActivityCompensate" (keyed by the decimal <c>Id</c>).</summary>
public sealed class ActivityCompensateCFG : KeyedTable<ActivityCompensateCFG, ActivityCompensateVo>
{
    private protected override ActivityCompensateVo ReadRow(ref TableInput input) => new()
    {
        Id = input.U32("Id"),
        itemID = input.Str("itemID"),
        Compensate = input.Str("Compensate"),
        MailName = input.Str("MailName"),
        MailContent = input.Str("MailContent"),
    };

    private protected override string KeyOf(ActivityCompensateVo vo) => TableKey.Of(vo.Id);
}

/// <summary>Row of the table "ActivityMutiBattleMail": multiplayer activity mails (loaded, not read).</summary>
public sealed class ActivityMutiBattleMailVo
{
    public uint Id;
    public string Time = "";
    public uint ActivityType;
    public string Parameter = "";
    public uint Count;
    public string MailTitle = "";
    public string MailContent = "";
    public string Attachment = "";
}

/// <summary>Reader of the table "ActivityMutiBattleMail" (keyed by the decimal <c>Id</c>).</summary>
public sealed class ActivityMutiBattleMailCFG : KeyedTable<ActivityMutiBattleMailCFG, ActivityMutiBattleMailVo>
{
    private protected override ActivityMutiBattleMailVo ReadRow(ref TableInput input) => new()
    {
        Id = input.U32("Id"),
        Time = input.Str("Time"),
        ActivityType = input.U32("ActivityType"),
        Parameter = input.Str("Parameter"),
        Count = input.U32("Count"),
        MailTitle = input.Str("MailTitle"),
        MailContent = input.Str("MailContent"),
        Attachment = input.Str("Attachment"),
    };

    private protected override string KeyOf(ActivityMutiBattleMailVo vo) => TableKey.Of(vo.Id);
}
