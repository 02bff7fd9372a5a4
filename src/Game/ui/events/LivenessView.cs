using System.Globalization;
using System.Numerics;
using Engine;
using Game.Config;
using Game.Net;
using Game.UI.Hud;
using VlPb;

namespace Game.UI.Events;

/// <summary>The daily task window: the day's points on a bar from 0 to 100 with the daily chests at their thresholds,
/// the week's points and its one reward, and the task list with a claim or a short-cut per task.</summary>
/// <remarks>Everything shown is rebuilt from the profile on each refresh; the task and chest cells are made from their
/// templates on demand and reused for the window's life, so a refresh of an unchanged list makes no node. Main thread
/// only.</remarks>
public sealed class LivenessView : Behaviour
{
    [BindNode] public Label titleTxt = null!;
    [BindNode] public Label medalNameTxt = null!;
    [BindNode] public Label medalDailyNum = null!;
    [BindNode] public Image barfillImage = null!;
    [BindNode] public Label weekMedalNumTxt = null!;
    [BindNode] public Label weekMedalDesTxt = null!;
    [BindNode] public Label removeTipTxt = null!;
    [BindNode] public Label ticDownTxt = null!;
    [BindNode] public Image weekRewardIcon = null!;
    [BindNode] public Button weekRewardIconBtn = null!;
    [BindNode] public Label weekRewardNumTxt = null!;
    [BindNode] public Button getWeekBtn = null!;
    [BindNode] public Label getWeekRewardBtnTxt = null!;
    [BindNode] public Label getWeekRewardTipTxt = null!;
    [BindNode] public ScrollView taskScroll = null!;
    [BindNode] public Node taskContent = null!;
    [BindNode] public DailyTaskItem taskTemplate = null!;
    [BindNode] public Node rewardParent = null!;
    [BindNode] public LivenessRewarItem rewardTemplate = null!;
    [BindNode] public ItemTip itemTip = null!;
    [BindNode] public ItemTip tip = null!;
    [BindNode] public Button closeBtn = null!;

    public readonly List<DailyTaskItem> dailyTaskItemLists = [];
    public readonly List<LivenessRewarItem> dailyRewardLists = [];

    /// <summary>The weekly reward icon asked for last.</summary>
    private string? weekIconName;

    /// <summary>The ordered task list, reused by every refresh.</summary>
    private readonly List<LivenessTask> sorted = [];

    protected override void OnCreated()
    {
        taskTemplate.Node.SetActive(false);
        rewardTemplate.Node.SetActive(false);
        getWeekBtn.OnClick.AddListener(GetWeekReward);
        weekRewardIconBtn.OnClick.AddListener(WeeklyRewardTip);
        closeBtn.OnClick.AddListener(CloseWin);
    }

    protected override void OnShown()
    {
        tip.Node.SetActive(false);
        UpdateLivenessView(null);
        EventSystem.AddEvent(EventType.UpdateLivenessView, UpdateLivenessView);
    }

    protected override void OnHidden() => EventSystem.RemoveEvent(EventType.UpdateLivenessView, UpdateLivenessView);

    /// <summary>Full refresh; "UpdateLivenessView".</summary>
    public void UpdateLivenessView(EventData? e)
    {
        var profile = NetProxy.gameInfo;
        if (profile == null)
        {
            return;
        }

        itemTip.Node.SetActive(false);
        medalNameTxt.Text = LanguageManager.GetText("210706");
        titleTxt.Text = LanguageManager.GetText("210705");
        weekMedalDesTxt.Text = LanguageManager.GetText("210709");
        removeTipTxt.Text = LanguageManager.GetText("210710");
        medalDailyNum.Text = profile.DailyLiveness.ToString(CultureInfo.InvariantCulture);
        barfillImage.FillAmount = Math.Min(profile.DailyLiveness / 100f, 1f);
        weekMedalNumTxt.Text = profile.WeeklyLiveness.ToString(CultureInfo.InvariantCulture);
        // Set on each refresh only: the label does not tick.
        ticDownTxt.Text = TimeUtil.GetDate3((uint)TimeUtil.GetTimeToTomorrow());
        UpdateWeekReward(profile.WeeklyReward);
        UpdateTasks();
        UpdateChests(profile.DailyLivenessRewardList);
    }

    private void UpdateWeekReward(WeeklyLivenessReward? reward)
    {
        // Without a weekly reward the group keeps what it showed.
        if (reward == null)
        {
            return;
        }

        getWeekRewardBtnTxt.Text = LanguageManager.GetText("210263");
        if (!TableKey.TryGetRow(DailyTaskWeeklyRewardCFG.items, reward.RewardId, out var vo))
        {
            Log.Warning($"DailyTaskWeeklyReward has no row {reward.RewardId}: the weekly reward is not shown.");
            return;
        }

        var (itemId, count) = FirstEntry(vo.RewardItem);
        // Here a single item shows no count.
        weekRewardNumTxt.Text = count >= 2 ? "x" + count.ToString(CultureInfo.InvariantCulture) : "";
        if (ItemCFG.items.TryGetValue(itemId, out var item) && item.ItemIcon != weekIconName)
        {
            // Asked once per picture: a refresh of the same reward keeps the sprite it has.
            weekIconName = item.ItemIcon;
            ResourceManager.Instance?.LoadItemIcon(item.ItemIcon, sprite => weekRewardIcon.Sprite = sprite);
        }

        switch (reward.RewardStatus)
        {
            case LivenessTaskStatus.Finish:
                getWeekBtn.Node.SetActive(true);
                getWeekRewardTipTxt.Node.SetActive(false);
                break;
            case LivenessTaskStatus.GainReward:
                getWeekBtn.Node.SetActive(false);
                getWeekRewardTipTxt.Node.SetActive(true);
                getWeekRewardTipTxt.Text = LanguageManager.GetText("210712");
                break;
            case LivenessTaskStatus.UnFinish:
                getWeekBtn.Node.SetActive(false);
                getWeekRewardTipTxt.Node.SetActive(true);
                getWeekRewardTipTxt.Text = StringUtil.replace(LanguageManager.GetText("210711"),
                    "<color=#F6B810FF>" + vo.PointRequied.ToString(CultureInfo.InvariantCulture) + "</color>");
                break;
        }
    }

    private void UpdateTasks()
    {
        var tasks = SortTask();
        // Cells past the list are hidden; the others stay shown while they are refilled.
        for (var i = tasks.Count; i < dailyTaskItemLists.Count; i++)
        {
            dailyTaskItemLists[i].Node.SetActive(false);
        }

        var height = taskTemplate.Node.GetComponent<UiRect>()?.Height ?? 90f;
        for (var i = 0; i < tasks.Count; i++)
        {
            if (i == dailyTaskItemLists.Count)
            {
                var made = taskTemplate.Node.Clone(taskContent).GetComponent<DailyTaskItem>()!;
                made.livenessView = this;
                dailyTaskItemLists.Add(made);
            }

            var cell = dailyTaskItemLists[i];
            cell.Node.LocalPosition = new Vector3(0, -height * (i + 0.5f), 0);
            cell.SetData(tasks[i]);
            cell.Node.SetActive(true);
        }

        if (taskContent.GetComponent<UiRect>() is { } content)
        {
            content.Size = new Vector2(content.Size.X, height * tasks.Count);
        }

        taskScroll.VerticalNormalizedPosition = 1;
    }

    private void UpdateChests(IList<DailyLivenessReward> rewards)
    {
        for (var i = rewards.Count; i < dailyRewardLists.Count; i++)
        {
            dailyRewardLists[i].Node.SetActive(false);
        }

        for (var i = 0; i < rewards.Count; i++)
        {
            if (i == dailyRewardLists.Count)
            {
                var made = rewardTemplate.Node.Clone(rewardParent).GetComponent<LivenessRewarItem>()!;
                made.itemTip = itemTip;
                dailyRewardLists.Add(made);
            }

            var cell = dailyRewardLists[i];
            cell.SetData(rewards[i]);
            cell.Node.SetActive(true);
        }
    }

    /// <summary>Claimable tasks first, then open ones, then claimed ones, each by ascending id; other statuses are
    /// left out. The list is the window's own and is reused.</summary>
    public List<LivenessTask> SortTask()
    {
        sorted.Clear();
        var tasks = NetProxy.gameInfo?.LivenessTaskList;
        if (tasks == null)
        {
            return sorted;
        }

        foreach (var status in (ReadOnlySpan<LivenessTaskStatus>)[LivenessTaskStatus.Finish, LivenessTaskStatus.UnFinish, LivenessTaskStatus.GainReward])
        {
            var start = sorted.Count;
            for (var i = 0; i < tasks.Count; i++)
            {
                if (tasks[i].TaskStatus != status)
                {
                    continue;
                }

                // Insertion into the group: SortNew never answers "equal", so it orders but cannot drive List.Sort.
                var at = sorted.Count;
                sorted.Add(tasks[i]);
                while (at > start && SortNew(sorted[at], sorted[at - 1]) < 0)
                {
                    (sorted[at], sorted[at - 1]) = (sorted[at - 1], sorted[at]);
                    at--;
                }
            }
        }

        return sorted;
    }

    /// <summary>-1 when the first task's id is smaller, else 1.</summary>
    public static int SortNew(LivenessTask task1, LivenessTask task2) => task1.TaskId < task2.TaskId ? -1 : 1;

    /// <summary>The weekly claim: only while the reward is claimable.</summary>
    public void GetWeekReward()
    {
        if (NetProxy.gameInfo?.WeeklyReward is { RewardStatus: LivenessTaskStatus.Finish } reward)
        {
            NetSend.GetWeeklyLivenessReward(reward.RewardId);
        }
    }

    /// <summary>The weekly reward's item tip at its icon.</summary>
    public void WeeklyRewardTip()
    {
        if (NetProxy.gameInfo?.WeeklyReward is not { } reward
            || !TableKey.TryGetRow(DailyTaskWeeklyRewardCFG.items, reward.RewardId, out var vo)
            || !ItemCFG.items.TryGetValue(FirstEntry(vo.RewardItem).ItemId, out var item))
        {
            return;
        }

        itemTip.Show(LanguageManager.GetText(TableKey.Of(item.Name)), LanguageManager.GetText(TableKey.Of(item.Description)), weekRewardIcon.Node.Position);
    }

    public void CloseWin() => WindowManager.Instance!.CloseWindow(WindowKey.LivenessView);

    /// <summary>The first entry of a reward string: its item id as text and its count (0 when unreadable).</summary>
    internal static (string ItemId, uint Count) FirstEntry(string reward)
    {
        var entry = reward.Split('|')[0].Split('_');
        var count = entry.Length > 1 && uint.TryParse(entry[1], NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : 0;
        return (entry[0], count);
    }
}

/// <summary>One task row of the daily task window.</summary>
public sealed class DailyTaskItem : Behaviour
{
    [BindNode] public Label pointNum = null!;
    [BindNode] public Label taskDesTxt = null!;
    [BindNode] public Label taskValueNum = null!;
    [BindNode] public Label finishedTxt = null!;
    [BindNode] public Button goBtn = null!;
    [BindNode] public Label goBtnTxt = null!;
    [BindNode] public Button gainBtn = null!;
    [BindNode] public Label gainBtnTxt = null!;

    public LivenessView? livenessView;
    public uint taskId;
    public LivenessTask? _livenessTask;
    public uint shortCutType;

    protected override void OnCreated()
    {
        goBtn.OnClick.AddListener(ShortCutGo);
        gainBtn.OnClick.AddListener(GetLivenessPoint);
    }

    public void SetData(LivenessTask task)
    {
        _livenessTask = task;
        taskId = task.TaskId;
        if (!TableKey.TryGetRow(DailyTaskCFG.items, task.TaskId, out var vo))
        {
            Log.Warning($"DailyTask has no row {task.TaskId}: its task row stays as it was.");
            return;
        }

        shortCutType = vo.Shortcut;
        pointNum.Text = vo.TaskPoint.ToString(CultureInfo.InvariantCulture);
        taskDesTxt.Text = LanguageManager.GetText(vo.Description);
        goBtnTxt.Text = LanguageManager.GetText("210707");
        gainBtnTxt.Text = LanguageManager.GetText("210263");
        string colour;
        switch (task.TaskStatus)
        {
            case LivenessTaskStatus.GainReward:
                (colour, finishedTxt.Text) = ("<color=#77D806FF>", LanguageManager.GetText("210708"));
                break;
            case LivenessTaskStatus.Finish:
                colour = "<color=#30F7A8>";
                break;
            case LivenessTaskStatus.UnFinish:
                colour = "<color=#9B8B76>";
                break;
            default:
                return;
        }

        gainBtn.Node.SetActive(task.TaskStatus == LivenessTaskStatus.Finish);
        goBtn.Node.SetActive(task.TaskStatus == LivenessTaskStatus.UnFinish);
        finishedTxt.Node.SetActive(task.TaskStatus == LivenessTaskStatus.GainReward);
        taskValueNum.Text = colour + task.TaskValue.ToString(CultureInfo.InvariantCulture) + "/" + vo.ParaValue2 + "</color>";
    }

    /// <summary>The claim button: only for a claimable task.</summary>
    public void GetLivenessPoint()
    {
        if (_livenessTask is { TaskStatus: LivenessTaskStatus.Finish })
        {
            NetSend.GetLivenessTaskReward(taskId);
        }
    }

    /// <summary>The go button: the short-cut's screen or its refusal, then the task window closes whatever happened.</summary>
    public void ShortCutGo()
    {
        TaskShortcut.Go(shortCutType);
        WindowManager.Instance!.CloseWindow(WindowKey.LivenessView);
    }
}

/// <summary>Where a daily task's short-cut code leads.</summary>
public static class TaskShortcut
{
    /// <summary>Opens the code's window, or toasts why it cannot; codes 0 and above 11 open nothing.</summary>
    public static void Go(uint code)
    {
        var windows = WindowManager.Instance!;
        switch (code)
        {
            case 1:
                windows.OpenWindow(WindowKey.StoryLevelView);
                break;
            case 2:
                if (DataManager.StoryIsOpen())
                {
                    windows.OpenWindow(WindowKey.RankView);
                }
                else
                {
                    Toast("210614");
                }

                break;
            case 3:
                if (!DataManager.StoryIsOpen())
                {
                    Toast("210614");
                }
                else if (NetProxy.gameInfo is { } profile && profile.UnlockActors.Contains(profile.RoleId))
                {
                    windows.OpenWindow(WindowKey.MultRoomView);
                }
                else
                {
                    Toast("210452");
                }

                break;
            case 4:
                windows.OpenWindow(WindowKey.ItemView, [0]);
                break;
            case 5:
                windows.OpenWindow(WindowKey.ItemView, [1]);
                break;
            case 6:
                windows.OpenWindow(WindowKey.SkillView);
                break;
            case 7:
                windows.OpenWindow(WindowKey.TalentTreeView);
                break;
            case 8:
                windows.OpenWindow(WindowKey.ShopView, [false, false]);
                break;
            case 9:
                windows.OpenWindow(WindowKey.DailyRewardView);
                break;
            case 10:
                windows.OpenWindow(WindowKey.BoardCastView);
                break;
            case 11:
                windows.OpenWindow(WindowKey.ShareView);
                break;
        }
    }

    private static void Toast(string textId) => ChooseElementView.Toast(LanguageManager.GetText(textId));
}

/// <summary>One daily chest on the points bar.</summary>
public sealed class LivenessRewarItem : Behaviour
{
    private const string GlowEffect = "UI_DailyTaskReward";

    [BindNode] public Image iconImage = null!;
    [BindNode] public Button iconBtn = null!;
    [BindNode] public Label rewardNum = null!;
    [BindNode] public Label pointNum = null!;

    public UiRect? fillBarRect;
    public uint dailyRewardId;
    public uint needPointNum;
    public DailyLivenessReward? _dailyLivenessReward;
    public ItemVo? rewardItemVo;
    public readonly List<Node> canGetFxs = [];
    public ItemTip? itemTip;

    /// <summary>The icon asked for last: a refresh of the same chest keeps the sprite it has.</summary>
    private string? iconName;

    /// <summary>Bumped whenever the glow is removed, so an effect that arrives afterwards is not placed.</summary>
    private int glowGeneration;

    protected override void OnCreated() => iconBtn.OnClick.AddListener(GetRewardItem);

    protected override void OnShown() => EventSystem.AddEvent(EventType.UpdateDailyRewardFx, ShowFx);

    protected override void OnHidden()
    {
        RemoveFx();
        EventSystem.RemoveEvent(EventType.UpdateDailyRewardFx, ShowFx);
    }

    public void SetData(DailyLivenessReward reward)
    {
        Node.LocalPosition = Vector3.Zero;
        _dailyLivenessReward = reward;
        dailyRewardId = reward.RewardId;
        if (!TableKey.TryGetRow(DailyTaskRewardCFG.items, reward.RewardId, out var vo))
        {
            Log.Warning($"DailyTaskReward has no row {reward.RewardId}: its chest stays as it was.");
            return;
        }

        needPointNum = vo.PointRequied;
        UpdatePosition();
        var entry = vo.RewardItem.Split('|')[0].Split('_');
        rewardItemVo = ItemCFG.items.TryGetValue(entry[0], out var item) ? item : null;
        // The count as written, also "x1".
        rewardNum.Text = "x" + (entry.Length > 1 ? entry[1] : "");
        if (rewardItemVo != null && rewardItemVo.ItemIcon != iconName)
        {
            iconName = rewardItemVo.ItemIcon;
            ResourceManager.Instance?.LoadItemIcon(rewardItemVo.ItemIcon, sprite => iconImage.Sprite = sprite);
        }

        pointNum.Text = needPointNum.ToString(CultureInfo.InvariantCulture);
        if (reward.RewardStatus == LivenessTaskStatus.Finish)
        {
            Glow();
        }
    }

    /// <summary>The threshold's place on the bar: 0 at its left end, 100 at its right end.</summary>
    public void UpdatePosition()
    {
        // The bar is the cell's parent; a cell is placed before it is first shown.
        fillBarRect ??= Node.Parent?.GetComponent<UiRect>();
        var w = fillBarRect?.Width ?? 0f;
        var position = Node.LocalPosition;
        Node.LocalPosition = new Vector3((w * (needPointNum / 100f)) - (w * 0.5f), position.Y, position.Z);
    }

    /// <summary>The chest's click: the points test comes first, so a chest short of points shows its tip.</summary>
    public void GetRewardItem()
    {
        var reward = _dailyLivenessReward;
        if (reward == null)
        {
            return;
        }

        if ((NetProxy.gameInfo?.DailyLiveness ?? 0) < needPointNum)
        {
            if (rewardItemVo != null && itemTip != null)
            {
                itemTip.Show(LanguageManager.GetText(TableKey.Of(rewardItemVo.Name)), LanguageManager.GetText(TableKey.Of(rewardItemVo.Description)), Node.Position);
            }
        }
        else if (reward.RewardStatus == LivenessTaskStatus.GainReward)
        {
            ChooseElementView.Toast(LanguageManager.GetText("210712"));
        }
        else if (reward.RewardStatus == LivenessTaskStatus.Finish)
        {
            NetSend.GetDailyLivenessReward(reward.RewardId);
            RemoveFx();
        }
    }

    /// <summary>"UpdateDailyRewardFx": false while the reward window is open (no glow), true when it closed.</summary>
    public void ShowFx(EventData? e)
    {
        if (e?.data is not bool show)
        {
            return;
        }

        if (!show)
        {
            RemoveFx();
        }
        else if (_dailyLivenessReward is { RewardStatus: LivenessTaskStatus.Finish })
        {
            Glow();
        }
    }

    private void Glow()
    {
        RemoveFx();
        var generation = glowGeneration;
        ResourceManager.Instance?.LoadEffect(GlowEffect, template =>
        {
            if (template == null || generation != glowGeneration || Node.IsDestroyed)
            {
                return;
            }

            var fx = template.Instantiate(Node);
            fx.Position = iconImage.Node.Position;
            canGetFxs.Add(fx);
        });
    }

    private void RemoveFx()
    {
        glowGeneration++;
        foreach (var fx in canGetFxs)
        {
            EngineHost.Destroy(fx);
        }

        canGetFxs.Clear();
    }
}
