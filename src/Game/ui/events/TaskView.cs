using System.Globalization;
using System.Numerics;
using Engine;
using Game.Config;
using Game.Net;
using Game.Skills;
using Game.UI.Common;
using Game.UI.Social;
using VlPb;

namespace Game.UI.Events;

/// <summary>The long-term task list: completed tasks first, then the rest, each by ascending id; claimed ones are not
/// listed. The server tracks these tasks entirely; the window shows the profile's list and sends the claims.</summary>
/// <remarks>Registered under its key but opened by no screen, and no server answer raises its two events: it stays
/// unwired as it was designed. Cells are made on demand and reused. Main thread only.</remarks>
public sealed class TaskView : Behaviour
{
    [BindNode] public TaskItem taskTemplate = null!;
    [BindNode] public Grid taskGrid = null!;
    [BindNode] public ScrollView taskScroll = null!;
    [BindNode] public UiRect taskContent = null!;
    [BindNode] public Button closeBtn = null!;

    public readonly List<TaskItem> taskList = [];

    protected override void OnCreated()
    {
        taskTemplate.Node.SetActive(false);
        closeBtn.OnClick.AddListener(Close);
    }

    protected override void OnShown()
    {
        OnUpdateTask();
        EventSystem.AddEvent(EventType.NewTask, OnNewTask);
        EventSystem.AddEvent(EventType.GetTaskReward, OnGetTaskReward);
    }

    protected override void OnHidden()
    {
        EventSystem.RemoveEvent(EventType.NewTask, OnNewTask);
        EventSystem.RemoveEvent(EventType.GetTaskReward, OnGetTaskReward);
    }

    /// <summary>Sorts the profile's list in place and shows every task not yet claimed.</summary>
    public void OnUpdateTask()
    {
        var tasks = NetProxy.gameInfo?.TaskList;
        if (tasks == null)
        {
            RoomScreens.ShowAll(taskList, false);
            return;
        }

        SortInPlace(tasks);
        var open = tasks.Where(t => t.TaskStatus != VlPb.TaskStatus.Get).ToList();
        CellPool.Fill(taskList, taskTemplate.Node, taskGrid.Node, open.Count, (cell, i) => cell.SetData(open[i]));
        var lines = (int)Math.Ceiling(open.Count / (double)Math.Max(1, taskGrid.lineCount));
        taskContent.Size = new Vector2(1, lines * taskGrid.width);
        taskScroll.VerticalNormalizedPosition = 1;
        taskGrid.ResetPosition();
    }

    /// <summary>Completed tasks before all others, each part by ascending id, by pairwise swaps over the list.</summary>
    internal static void SortInPlace(IList<VlPb.Task> tasks)
    {
        for (var i = 0; i < tasks.Count; i++)
        {
            for (var j = i + 1; j < tasks.Count; j++)
            {
                var a = tasks[i];
                var b = tasks[j];
                var aDone = a.TaskStatus == VlPb.TaskStatus.Complete;
                var bDone = b.TaskStatus == VlPb.TaskStatus.Complete;
                if ((!aDone && bDone) || (aDone == bDone && b.TaskId < a.TaskId))
                {
                    (tasks[i], tasks[j]) = (b, a);
                }
            }
        }
    }

    /// <summary>"NewTask": redraws the list.</summary>
    public void OnNewTask(EventData? e) => OnUpdateTask();

    /// <summary>"GetTaskReward", the claimed task's id: its cell plays the claim effect, then the list redraws.</summary>
    public void OnGetTaskReward(EventData? e)
    {
        if (e?.data is not uint taskId)
        {
            return;
        }

        foreach (var cell in taskList)
        {
            cell.GetReward(taskId);
        }

        OnUpdateTask();
    }

    public void Close() => WindowManager.Instance!.CloseWindow(WindowKey.TaskView);
}

/// <summary>One long-term task of the task list.</summary>
public sealed class TaskItem : Behaviour
{
    [BindNode] public Label desc = null!;
    [BindNode] public Label taskValue = null!;
    [BindNode] public Label rewardNum = null!;
    [BindNode] public Image rewardIcon = null!;
    [BindNode] public Label completeTxt = null!;
    [BindNode] public Node completeObj = null!;
    [BindNode] public Node showEffect = null!;
    [BindNode] public Button getBtn = null!;
    [BindNode] public Label getBtnTxt = null!;

    public VlPb.Task? currTask;

    protected override void OnCreated() => getBtn.OnClick.AddListener(GetReward);

    protected override void OnShown()
    {
        completeTxt.Text = LanguageManager.GetText("210531");
        getBtnTxt.Text = LanguageManager.GetText("210263");
    }

    public void SetData(VlPb.Task task)
    {
        currTask = task;
        if (!TableKey.TryGetRow(TaskCFG.items, task.TaskId, out var vo))
        {
            Log.Warning($"Task has no row {task.TaskId}: its cell stays as it was.");
            return;
        }

        desc.Text = LanguageManager.GetText(vo.Desc);
        taskValue.Text = task.TaskValue.ToString(CultureInfo.InvariantCulture) + "/" + vo.TaskValue.ToString(CultureInfo.InvariantCulture);
        var entry = vo.Reward.Split('_');
        rewardNum.Text = entry.Length > 1 ? entry[1] : "";
        rewardIcon.Node.SetActive(false);
        if (ItemCFG.items.TryGetValue(entry[0], out var item))
        {
            ResourceManager.Instance?.LoadItemIcon(item.ItemIcon, sprite =>
            {
                rewardIcon.Sprite = sprite;
                rewardIcon.Node.SetActive(true);
            });
        }

        taskValue.Node.SetActive(task.TaskStatus == VlPb.TaskStatus.Tasking);
        completeTxt.Node.SetActive(task.TaskStatus != VlPb.TaskStatus.Tasking);
        completeObj.SetActive(task.TaskStatus is VlPb.TaskStatus.Complete or VlPb.TaskStatus.Get);
    }

    /// <summary>The claim: only for a completed task, marked claimed at once; the cell redraws on the next refresh.</summary>
    public void GetReward()
    {
        if (currTask is not { TaskStatus: VlPb.TaskStatus.Complete } task)
        {
            return;
        }

        task.TaskStatus = VlPb.TaskStatus.Get;
        NetSend.GetTask(task.TaskId);
    }

    /// <summary>The claim effect, for the cell that shows this task.</summary>
    public void GetReward(uint taskId)
    {
        if (currTask != null && currTask.TaskId == taskId)
        {
            SkillManager.ShowEffect(showEffect, "UI_TaskClaim", 2f);
        }
    }
}
