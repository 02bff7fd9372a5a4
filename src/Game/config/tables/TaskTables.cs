using Engine;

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
public sealed class DailySignCFG : BaseCFG
{
    public static readonly OrderedMap<string, DailySignVo> items = new();
    private static readonly DailySignCFG _instance = new();

    private DailySignCFG()
    {
    }

    public static DailySignCFG Instance => _instance;

    internal override int Count => items.Count;

    public override void Read(BinaryReader reader)
    {
        TableInput.ReadRows(reader, "DailySign", items, static (ref TableInput input) => new DailySignVo
        {
            Day = input.U32("Day"),
            Reward = input.Str("Reward"),
            IsHighlight = input.U32("IsHighlight"),
        }, static vo => TableKey.Of(vo.Day));
    }

    internal override void Clear() => items.Clear();

    [ResetStatics]
    private static void Reset() => items.Clear();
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
public sealed class DailyTaskCFG : BaseCFG
{
    public static readonly OrderedMap<string, DailyTaskVo> items = new();
    private static readonly DailyTaskCFG _instance = new();

    private DailyTaskCFG()
    {
    }

    public static DailyTaskCFG Instance => _instance;

    internal override int Count => items.Count;

    public override void Read(BinaryReader reader)
    {
        TableInput.ReadRows(reader, "DailyTask", items, static (ref TableInput input) => new DailyTaskVo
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
        }, static vo => TableKey.Of(vo.Id));
    }

    internal override void Clear() => items.Clear();

    [ResetStatics]
    private static void Reset() => items.Clear();
}

/// <summary>Row of the table "DailyTaskReward": the daily liveness rewards.</summary>
public sealed class DailyTaskRewardVo
{
    public uint Id;
    public uint PointRequied;
    public string RewardItem = "";
}

/// <summary>Reader of the table "DailyTaskReward" (keyed by the decimal <c>Id</c>).</summary>
public sealed class DailyTaskRewardCFG : BaseCFG
{
    public static readonly OrderedMap<string, DailyTaskRewardVo> items = new();
    private static readonly DailyTaskRewardCFG _instance = new();

    private DailyTaskRewardCFG()
    {
    }

    public static DailyTaskRewardCFG Instance => _instance;

    internal override int Count => items.Count;

    public override void Read(BinaryReader reader)
    {
        TableInput.ReadRows(reader, "DailyTaskReward", items, static (ref TableInput input) => new DailyTaskRewardVo
        {
            Id = input.U32("Id"),
            PointRequied = input.U32("PointRequied"),
            RewardItem = input.Str("RewardItem"),
        }, static vo => TableKey.Of(vo.Id));
    }

    internal override void Clear() => items.Clear();

    [ResetStatics]
    private static void Reset() => items.Clear();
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
public sealed class DailyTaskWeeklyRewardCFG : BaseCFG
{
    public static readonly OrderedMap<string, DailyTaskWeeklyRewardVo> items = new();
    private static readonly DailyTaskWeeklyRewardCFG _instance = new();

    private DailyTaskWeeklyRewardCFG()
    {
    }

    public static DailyTaskWeeklyRewardCFG Instance => _instance;

    internal override int Count => items.Count;

    public override void Read(BinaryReader reader)
    {
        TableInput.ReadRows(reader, "DailyTaskWeeklyReward", items, static (ref TableInput input) => new DailyTaskWeeklyRewardVo
        {
            Id = input.U32("Id"),
            ServerStartTime = input.Str("ServerStartTime"),
            PointRequied = input.U32("PointRequied"),
            RewardItem = input.Str("RewardItem"),
        }, static vo => TableKey.Of(vo.Id));
    }

    internal override void Clear() => items.Clear();

    [ResetStatics]
    private static void Reset() => items.Clear();
}

/// <summary>Row of the table "DailyTaskSlot": liveness task slots (loaded, not read).</summary>
public sealed class DailyTaskSlotVo
{
    public uint Id;
    public uint TaskSlotType;
    public uint TaskGroup;
}

/// <summary>Reader of the table "DailyTaskSlot" (keyed by the decimal <c>Id</c>).</summary>
public sealed class DailyTaskSlotCFG : BaseCFG
{
    public static readonly OrderedMap<string, DailyTaskSlotVo> items = new();
    private static readonly DailyTaskSlotCFG _instance = new();

    private DailyTaskSlotCFG()
    {
    }

    public static DailyTaskSlotCFG Instance => _instance;

    internal override int Count => items.Count;

    public override void Read(BinaryReader reader)
    {
        TableInput.ReadRows(reader, "DailyTaskSlot", items, static (ref TableInput input) => new DailyTaskSlotVo
        {
            Id = input.U32("Id"),
            TaskSlotType = input.U32("TaskSlotType"),
            TaskGroup = input.U32("TaskGroup"),
        }, static vo => TableKey.Of(vo.Id));
    }

    internal override void Clear() => items.Clear();

    [ResetStatics]
    private static void Reset() => items.Clear();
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
public sealed class DailyCheckInMailCFG : BaseCFG
{
    public static readonly OrderedMap<string, DailyCheckInMailVo> items = new();
    private static readonly DailyCheckInMailCFG _instance = new();

    private DailyCheckInMailCFG()
    {
    }

    public static DailyCheckInMailCFG Instance => _instance;

    internal override int Count => items.Count;

    public override void Read(BinaryReader reader)
    {
        TableInput.ReadRows(reader, "DailyCheckInMail", items, static (ref TableInput input) => new DailyCheckInMailVo
        {
            Day = input.U32("Day"),
            Reward = input.Str("Reward"),
            MailTitle = input.Str("MailTitle"),
            MailContent = input.Str("MailContent"),
        }, static vo => TableKey.Of(vo.Day));
    }

    internal override void Clear() => items.Clear();

    [ResetStatics]
    private static void Reset() => items.Clear();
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
public sealed class TaskCFG : BaseCFG
{
    public static readonly OrderedMap<string, TaskVo> items = new();
    private static readonly TaskCFG _instance = new();

    private TaskCFG()
    {
    }

    public static TaskCFG Instance => _instance;

    internal override int Count => items.Count;

    public override void Read(BinaryReader reader)
    {
        TableInput.ReadRows(reader, "Task", items, static (ref TableInput input) => new TaskVo
        {
            Id = input.U32("Id"),
            TaskType = input.U32("TaskType"),
            TaskValue = input.U32("TaskValue"),
            ParameterValue = input.U32("ParameterValue"),
            Reward = input.Str("Reward"),
            Desc = input.Str("Desc"),
        }, static vo => TableKey.Of(vo.Id));
    }

    internal override void Clear() => items.Clear();

    [ResetStatics]
    private static void Reset() => items.Clear();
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
public sealed class ZQEventNewUserCFG : BaseCFG
{
    public static readonly OrderedMap<string, ZQEventNewUserVo> items = new();
    private static readonly ZQEventNewUserCFG _instance = new();

    private ZQEventNewUserCFG()
    {
    }

    public static ZQEventNewUserCFG Instance => _instance;

    internal override int Count => items.Count;

    public override void Read(BinaryReader reader)
    {
        TableInput.ReadRows(reader, "ZQEventNewUser", items, static (ref TableInput input) => new ZQEventNewUserVo
        {
            TaskID = input.U32("TaskID"),
            Type = input.U32("Type"),
            Desc = input.Str("Desc"),
            ParaValue = input.Str("ParaValue"),
            Reward = input.Str("Reward"),
        }, static vo => TableKey.Of(vo.TaskID));
    }

    internal override void Clear() => items.Clear();

    [ResetStatics]
    private static void Reset() => items.Clear();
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
public sealed class ZQEventUserCallBackCFG : BaseCFG
{
    public static readonly OrderedMap<string, ZQEventUserCallBackVo> items = new();
    private static readonly ZQEventUserCallBackCFG _instance = new();

    private ZQEventUserCallBackCFG()
    {
    }

    public static ZQEventUserCallBackCFG Instance => _instance;

    internal override int Count => items.Count;

    public override void Read(BinaryReader reader)
    {
        TableInput.ReadRows(reader, "ZQEventUserCallBack", items, static (ref TableInput input) => new ZQEventUserCallBackVo
        {
            Id = input.U32("Id"),
            Type = input.U32("Type"),
            Title = input.Str("Title"),
            Duration = input.Str("Duration"),
            ParaValue1 = input.Str("ParaValue1"),
            ParaValue2 = input.Str("ParaValue2"),
        }, static vo => TableKey.Of(vo.Id));
    }

    internal override void Clear() => items.Clear();

    [ResetStatics]
    private static void Reset() => items.Clear();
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
public sealed class ZQWeeklyEventCFG : BaseCFG
{
    public static readonly OrderedMap<string, ZQWeeklyEventVo> items = new();
    private static readonly ZQWeeklyEventCFG _instance = new();

    private ZQWeeklyEventCFG()
    {
    }

    public static ZQWeeklyEventCFG Instance => _instance;

    internal override int Count => items.Count;

    public override void Read(BinaryReader reader)
    {
        TableInput.ReadRows(reader, "ZQWeeklyEvent", items, static (ref TableInput input) => new ZQWeeklyEventVo
        {
            Id = input.U32("Id"),
            IsOnline = input.U32("IsOnline"),
            Type = input.U32("Type"),
            ParaValue1 = input.Str("ParaValue1"),
            ParaValue2 = input.Str("ParaValue2"),
            Reward = input.Str("Reward"),
            Duration = input.Str("Duration"),
            ImgURL = input.Str("ImgURL"),
        }, static vo => TableKey.Of(vo.Id));
    }

    internal override void Clear() => items.Clear();

    [ResetStatics]
    private static void Reset() => items.Clear();
}
