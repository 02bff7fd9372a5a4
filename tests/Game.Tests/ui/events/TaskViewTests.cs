/*
 * Opens the long-term task window over four tasks in different states and checks order, claiming
 * and content height. The constructor gives each task a config row with a target of 10 and a
 * profile entry with progress 4, deliberately out of order. Shown reads the visible cells' task
 * ids in cell order, which is compared with the profile list to tell sorting from hiding.
 */
using Game.Config;
using Game.Core;
using Game.Net;
using Game.UI.Events;
using VlPb;

namespace Game.Tests.UI.Events;

/// <summary>The long-term task list: its in-place order, the claimed tasks it leaves out, the claim that marks the
/// task at once and the content height from the grid.</summary>
public sealed class TaskViewTests : EventsTest
{
    public TaskViewTests()
    {
        foreach (var id in new uint[] { 5, 2, 9, 3 })
        {
            TaskCFG.items[TableKey.Of(id)] = new TaskVo { Id = id, TaskValue = 10, Reward = "1_20", Desc = "401001" };
        }

        // Task 2 is already claimed (Get), 9 and 3 are complete and 5 is still running, so one
        // list holds the three states the order depends on.
        foreach (var (id, status) in new[] { (5u, VlPb.TaskStatus.Tasking), (2u, VlPb.TaskStatus.Get), (9u, VlPb.TaskStatus.Complete), (3u, VlPb.TaskStatus.Complete) })
        {
            f.Profile.TaskList.Add(new VlPb.Task { TaskId = id, TaskValue = 4, TaskStatus = status });
        }
    }

    private static List<uint> Shown(TaskView view) => [.. view.taskList.Where(c => c.Node.ActiveSelf).Select(c => c.currTask!.TaskId)];

    [Fact]
    public void CompletedTasksComeFirstAndClaimedOnesAreHidden()
    {
        var view = f.Open<TaskView>(WindowKey.TaskView);
        Assert.Equal([3u, 9, 5], Shown(view));
        // Sorting happens in the profile's own list: complete, then claimed, then running. Claimed
        // task 2 keeps its place there but gets no visible cell.
        Assert.Equal([3u, 9, 2, 5], f.Profile.TaskList.Select(t => t.TaskId)); // the profile keeps the new order
        var open = view.taskList[2];
        Assert.Equal(("4/10", true, false, false), (open.taskValue.Text, open.taskValue.Node.ActiveSelf, open.completeTxt.Node.ActiveSelf, open.completeObj.ActiveSelf));
        Assert.True(view.taskList[0].completeObj.ActiveSelf);
        // The height counts the three visible tasks only; the claimed one adds no line.
        Assert.Equal(3 * view.taskGrid.width, view.taskContent.Size.Y);
        f.Screenshot("TaskView");
    }

    [Fact]
    public void AClaimMarksTheTaskAtOnceButOnlyTheRewardEventRemovesIt()
    {
        var view = f.Open<TaskView>(WindowKey.TaskView);
        var cell = view.taskList[1]; // task 9
        cell.getBtn.Click();
        cell.GetReward(); // now claimed: nothing more is sent
        Assert.Equal([MsgHead.MsgIdC2SGetTaskReward], f.TakeSent());
        // Marking the task as claimed does not rebuild the list, so task 9 stays visible until the
        // event with its id arrives.
        Assert.Equal([3u, 9, 5], Shown(view));
        EventSystem.DispatchEvent(EventType.GetTaskReward, 9u);
        f.Step();
        Assert.Equal([3u, 5], Shown(view));
    }

    [Theory]
    [InlineData(1, 120f, 4, 480f)]
    [InlineData(2, 120f, 3, 240f)]
    public void TheContentIsAsHighAsItsLinesTimesTheGridStep(int lineCount, float width, int tasks, float height)
    {
        f.Profile.TaskList.Clear();
        for (uint i = 0; i < tasks; i++)
        {
            f.Profile.TaskList.Add(new VlPb.Task { TaskId = 5, TaskStatus = VlPb.TaskStatus.Tasking });
        }

        var view = f.Open<TaskView>(WindowKey.TaskView);
        view.taskGrid.lineCount = lineCount;
        view.taskGrid.width = width;
        // The grid was changed after opening, so the height has to be worked out again.
        view.OnUpdateTask();
        Assert.Equal(height, view.taskContent.Size.Y);
    }
}
