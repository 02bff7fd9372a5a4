namespace Game.Config;

// Sign-in, liveness tasks, long-term tasks and the partner events.
// Fields are declared in file order; each reader reads them in that order (see BaseCFG for the format).

/// <summary>Row of the table "DailySign": the daily sign-in rewards by day.</summary>
public sealed class DailySignVo
{
    public uint Day;
    public string Reward = "";
    public uint IsHighlight;
}

/// <summary>Reader of the table "DailySign" (keyed by the decimal <c>Day</c>).</summary>
public sealed class DailySignCFG : KeyedTable<DailySignCFG, DailySignVo>
{
    private protected override DailySignVo ReadRow(ref TableInput input) => new()
    {
        Day = input.U32("Day"),
        Reward = input.Str("Reward"),
        IsHighlight = input.U32("IsHighlight"),
    };

    private protected override string KeyOf(DailySignVo vo) => TableKey.Of(vo.Day);
}

/// <summary>Row of the table "DailyTask": the daily liveness tasks.</summary>
public sealed class DailyTaskVo
{
    public uint Id;
    public uint TaskGroup;
    public uint TaskType;
    public string ParaValue1 = "";
    public string ParaValue2 = "";
    public string Description = "";
    public uint IsRandom;
    public uint Weight;
    public uint TaskPoint;
    public uint Shortcut;
}

/// <summary>Reader of the table "DailyTask" (keyed by the decimal <c>Id</c>).</summary>
public sealed class DailyTaskCFG : KeyedTable<DailyTaskCFG, DailyTaskVo>
{
    private protected override DailyTaskVo ReadRow(ref TableInput input) => new()
    {
        Id = input.U32("Id"),
        TaskGroup = input.U32("TaskGroup"),
        TaskType = input.U32("TaskType"),
        ParaValue1 = input.Str("ParaValue1"),
        ParaValue2 = input.Str("ParaValue2"),
        Description = input.Str("Description"),
        IsRandom = input.U32("IsRandom"),
        Weight = input.U32("Weight"),
        TaskPoint = input.U32("TaskPoint"),
        Shortcut = input.U32("Shortcut"),
    };

    private protected override string KeyOf(DailyTaskVo vo) => TableKey.Of(vo.Id);
}

/// <summary>Row of the table "DailyTaskReward": the daily liveness rewards.</summary>
public sealed class DailyTaskRewardVo
{
    public uint Id;
    public uint PointRequied;
    public string RewardItem = "";
}

/// <summary>Reader of the table "DailyTaskReward" (keyed by the decimal <c>Id</c>).</summary>
public sealed class DailyTaskRewardCFG : KeyedTable<DailyTaskRewardCFG, DailyTaskRewardVo>
{
    private protected override DailyTaskRewardVo ReadRow(ref TableInput input) => new()
    {
        Id = input.U32("Id"),
        PointRequied = input.U32("PointRequied"),
        RewardItem = input.Str("RewardItem"),
    };

    private protected override string KeyOf(DailyTaskRewardVo vo) => TableKey.Of(vo.Id);
}

/// <summary>Row of the table "DailyTaskWeeklyReward": the weekly liveness rewards.</summary>
public sealed class DailyTaskWeeklyRewardVo
{
    public uint Id;
    public string ServerStartTime = "";
    public uint PointRequied;
    public string RewardItem = "";
}

/// <summary>Reader of the table "DailyTaskWeeklyReward" (keyed by the decimal <c>Id</c>).</summary>
public sealed class DailyTaskWeeklyRewardCFG : KeyedTable<DailyTaskWeeklyRewardCFG, DailyTaskWeeklyRewardVo>
{
    private protected override DailyTaskWeeklyRewardVo ReadRow(ref TableInput input) => new()
    {
        Id = input.U32("Id"),
        ServerStartTime = input.Str("ServerStartTime"),
        PointRequied = input.U32("PointRequied"),
        RewardItem = input.Str("RewardItem"),
    };

    private protected override string KeyOf(DailyTaskWeeklyRewardVo vo) => TableKey.Of(vo.Id);
}

/// <summary>Row of the table "DailyTaskSlot": liveness task slots (loaded, not read).</summary>
public sealed class DailyTaskSlotVo
{
    public uint Id;
    public uint TaskSlotType;
    public uint TaskGroup;
}

/// <summary>Reader of the table "DailyTaskSlot" (keyed by the decimal <c>Id</c>).</summary>
public sealed class DailyTaskSlotCFG : KeyedTable<DailyTaskSlotCFG, DailyTaskSlotVo>
{
    private protected override DailyTaskSlotVo ReadRow(ref TableInput input) => new()
    {
        Id = input.U32("Id"),
        TaskSlotType = input.U32("TaskSlotType"),
        TaskGroup = input.U32("TaskGroup"),
    };

    private protected override string KeyOf(DailyTaskSlotVo vo) => TableKey.Of(vo.Id);
}

/// <summary>Row of the table "DailyCheckInMail": sign-in mails (loaded, not read).</summary>
public sealed class DailyCheckInMailVo
{
    public uint Day;
    public string Reward = "";
    public string MailTitle = "";
    public string MailContent = "";
}

/// <summary>Reader of the table "DailyCheckInMail" (keyed by the decimal <c>Day</c>).</summary>
public sealed class DailyCheckInMailCFG : KeyedTable<DailyCheckInMailCFG, DailyCheckInMailVo>
{
    private protected override DailyCheckInMailVo ReadRow(ref TableInput input) => new()
    {
        Day = input.U32("Day"),
        Reward = input.Str("Reward"),
        MailTitle = input.Str("MailTitle"),
        MailContent = input.Str("MailContent"),
    };

    private protected override string KeyOf(DailyCheckInMailVo vo) => TableKey.Of(vo.Day);
}

/// <summary>Row of the table "Task": the achievement-like tasks.</summary>
public sealed class TaskVo
{
    public uint Id;
    public uint TaskType;
    public uint TaskValue;
    public uint ParameterValue;
    public string Reward = "";
    public string Desc = "";
}

/// <summary>Reader of the table "Task" (keyed by the decimal <c>Id</c>).</summary>
public sealed class TaskCFG : KeyedTable<TaskCFG, TaskVo>
{
    private protected override TaskVo ReadRow(ref TableInput input) => new()
    {
        Id = input.U32("Id"),
        TaskType = input.U32("TaskType"),
        TaskValue = input.U32("TaskValue"),
        ParameterValue = input.U32("ParameterValue"),
        Reward = input.Str("Reward"),
        Desc = input.Str("Desc"),
    };

    private protected override string KeyOf(TaskVo vo) => TableKey.Of(vo.Id);
}

/// <summary>Row of the table "ZQEventNewUser": the invitation tasks.</summary>
public sealed class ZQEventNewUserVo
{
    public uint TaskID;
    public uint Type;
    public string Desc = "";
    public string ParaValue = "";
    public string Reward = "";
}

/// <summary>Reader of the table "ZQEventNewUser" (keyed by the decimal <c>TaskID</c>).</summary>
public sealed class ZQEventNewUserCFG : KeyedTable<ZQEventNewUserCFG, ZQEventNewUserVo>
{
    private protected override ZQEventNewUserVo ReadRow(ref TableInput input) => new()
    {
        TaskID = input.U32("TaskID"),
        Type = input.U32("Type"),
        Desc = input.Str("Desc"),
        ParaValue = input.Str("ParaValue"),
        Reward = input.Str("Reward"),
    };

    private protected override string KeyOf(ZQEventNewUserVo vo) => TableKey.Of(vo.TaskID);
}

/// <summary>Row of the table "ZQEventUserCallBack": the pages of the returning-player event.</summary>
public sealed class ZQEventUserCallBackVo
{
    public uint Id;
    public uint Type;
    public string Title = "";
    public string Duration = "";
    public string ParaValue1 = "";
    public string ParaValue2 = "";
}

/// <summary>Reader of the table "ZQEventUserCallBack" (keyed by the decimal <c>Id</c>).</summary>
public sealed class ZQEventUserCallBackCFG : KeyedTable<ZQEventUserCallBackCFG, ZQEventUserCallBackVo>
{
    private protected override ZQEventUserCallBackVo ReadRow(ref TableInput input) => new()
    {
        Id = input.U32("Id"),
        Type = input.U32("Type"),
        Title = input.Str("Title"),
        Duration = input.Str("Duration"),
        ParaValue1 = input.Str("ParaValue1"),
        ParaValue2 = input.Str("ParaValue2"),
    };

    private protected override string KeyOf(ZQEventUserCallBackVo vo) => TableKey.Of(vo.Id);
}

/// <summary>Row of the table "ZQWeeklyEvent": the weekly fun tasks.</summary>
public sealed class ZQWeeklyEventVo
{
    public uint Id;
    public uint IsOnline;
    public uint Type;
    public string ParaValue1 = "";
    public string ParaValue2 = "";
    public string Reward = "";
    public string Duration = "";
    public string ImgURL = "";
}

/// <summary>Reader of the table "ZQWeeklyEvent" (keyed by the decimal <c>Id</c>).</summary>
public sealed class ZQWeeklyEventCFG : KeyedTable<ZQWeeklyEventCFG, ZQWeeklyEventVo>
{
    private protected override ZQWeeklyEventVo ReadRow(ref TableInput input) => new()
    {
        Id = input.U32("Id"),
        IsOnline = input.U32("IsOnline"),
        Type = input.U32("Type"),
        ParaValue1 = input.Str("ParaValue1"),
        ParaValue2 = input.Str("ParaValue2"),
        Reward = input.Str("Reward"),
        Duration = input.Str("Duration"),
        ImgURL = input.Str("ImgURL"),
    };

    private protected override string KeyOf(ZQWeeklyEventVo vo) => TableKey.Of(vo.Id);
}
