using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Game.Config;
using Game.Net;
using VlPb;

namespace Game.UI.Events;

/// <summary>The weekly fun tasks: a tab per task and, for the selected one, its downloaded banner, its progress and
/// the claim button. Progress is reported elsewhere; a finished task's reward is claimed here.</summary>
/// <remarks>The tabs and the picture cache outlive a closing. Banner downloads are not cancelled by another tab (each
/// puts its picture where it was started for) but all stop when the window is hidden; a failed download is not cached.
/// Banners come only over http or https, with a byte and pixel cap. Main thread only.</remarks>
public sealed class FunnyActivityView : Behaviour
{
    /// <summary>The name under which banner downloads run, so that hiding the window stops them all.</summary>
    private const string BannerRoutine = nameof(LoadImageByWWW);

    /// <summary>A banner is a picture of a few hundred kilobytes; anything far larger is not one.</summary>
    internal const long BannerMaxBytes = 2L * 1024 * 1024;

    [BindNode] public FunnyActivityTab tabTemplate = null!;
    [BindNode] public Node tabContainer = null!;
    [BindNode] public Node type1View = null!;
    [BindNode("type1View/title")] public Label title = null!;
    [BindNode] public Label numTip = null!;
    [BindNode] public Label rewardTip = null!;
    [BindNode] public Image barImage = null!;
    [BindNode] public Button rewardBtn = null!;
    [BindNode] public Label rewardBtnTxt = null!;
    [BindNode] public Image downLoadImage = null!;
    [BindNode] public Node type2View = null!;
    [BindNode] public Label title2 = null!;
    [BindNode] public Button rewardBtn2 = null!;
    [BindNode] public Label rewardBtnTxt2 = null!;
    [BindNode] public Image downLoadImage2 = null!;
    [BindNode] public Button closeBtn = null!;

    public readonly List<FunnyActivityTab> tabLists = [];
    public readonly Dictionary<uint, Sprite> sprites = [];
    public VlPb.Task? _currTask;

    protected override void OnCreated()
    {
        tabTemplate.Node.SetActive(false);
        rewardBtn.OnClick.AddListener(GetReward);
        rewardBtn2.OnClick.AddListener(GetReward);
        closeBtn.OnClick.AddListener(CloseBtn);
    }

    protected override void OnShown()
    {
        UpdateTabs();
        if (NetProxy.gameInfo?.FunnyTaskList is { Count: > 0 } tasks)
        {
            tabLists[0].toggle.SetIsOnWithoutNotify(true);
            UpdateContent(tasks[0]);
        }

        EventSystem.AddEvent(EventType.UpdateFunnyTaskView, OnUpdateFunnyTask);
    }

    protected override void OnHidden()
    {
        StopRoutine(BannerRoutine);
        EventSystem.RemoveEvent(EventType.UpdateFunnyTaskView, OnUpdateFunnyTask);
    }

    /// <summary>A tab per task of the list, in order; tabs are reused and those beyond the list hidden.</summary>
    public void UpdateTabs()
    {
        foreach (var tab in tabLists)
        {
            tab.Node.SetActive(false);
        }

        var tasks = NetProxy.gameInfo?.FunnyTaskList;
        if (tasks == null)
        {
            return;
        }

        for (var i = 0; i < tasks.Count; i++)
        {
            if (i == tabLists.Count)
            {
                var made = tabTemplate.Node.Clone(tabContainer).GetComponent<FunnyActivityTab>()!;
                made.funnyActivityView = this;
                made.Node.LocalPosition = new Vector3(0, -i * (tabTemplate.Node.GetComponent<UiRect>()?.Height ?? 70f), 0);
                tabLists.Add(made);
            }

            var tab = tabLists[i];
            tab.SetData(tasks[i]);
            tab.Node.SetActive(true);
        }
    }

    /// <summary>Shows one task: the counted layout when its target is not 0, else the plain one; then its banner.</summary>
    public void UpdateContent(VlPb.Task task)
    {
        _currTask = task;
        if (!TableKey.TryGetRow(ZQWeeklyEventCFG.items, task.TaskId, out var row))
        {
            Log.Warning($"ZQWeeklyEvent has no row {task.TaskId}: the fun task is not shown.");
            type1View.SetActive(false);
            type2View.SetActive(false);
            return;
        }

        if (!uint.TryParse(row.ParaValue1, NumberStyles.None, CultureInfo.InvariantCulture, out var target))
        {
            // Not a count: shown as a task without one rather than failing the window.
            Log.Warning($"ZQWeeklyEvent row {task.TaskId}: ParaValue1 \"{row.ParaValue1}\" is not a whole number; shown without a count.");
        }

        Button claim;
        Image banner;
        if (target != 0)
        {
            title.Text = LanguageManager.GetText("530028");
            numTip.Text = StringUtil.replace(LanguageManager.GetText("530029"), task.TaskValue.ToString(CultureInfo.InvariantCulture), row.ParaValue1);
            switch (task.TaskStatus)
            {
                case VlPb.TaskStatus.Tasking:
                    rewardTip.Text = LanguageManager.GetText("530030");
                    rewardTip.Node.SetActive(true);
                    break;
                case VlPb.TaskStatus.Complete:
                    rewardTip.Node.SetActive(false);
                    break;
                case VlPb.TaskStatus.Get:
                    rewardTip.Text = LanguageManager.GetText("210344");
                    rewardTip.Node.SetActive(true);
                    break;
            }

            rewardBtnTxt.Text = LanguageManager.GetText("210263");
            barImage.FillAmount = task.TaskValue / (float)target;
            (claim, banner) = (rewardBtn, downLoadImage);
            type1View.SetActive(true);
            type2View.SetActive(false);
        }
        else
        {
            title2.Text = LanguageManager.GetText("530028");
            rewardBtnTxt2.Text = LanguageManager.GetText("210263");
            (claim, banner) = (rewardBtn2, downLoadImage2);
            type1View.SetActive(false);
            type2View.SetActive(true);
        }

        claim.Node.SetActive(task.TaskStatus == VlPb.TaskStatus.Complete);
        LoadImageByWWW(task.TaskId, banner);
    }

    /// <summary>The banner of a task on a target: the cached picture at once, else a download a second later.</summary>
    public void LoadImageByWWW(uint taskId, Image target)
    {
        if (sprites.TryGetValue(taskId, out var cached))
        {
            target.Sprite = cached;
            return;
        }

        StartRoutine(BannerRoutine, Download(taskId, target));
    }

    private IEnumerator Download(uint taskId, Image target)
    {
        yield return new WaitForSeconds(1f);
        var url = TableKey.TryGetRow(ZQWeeklyEventCFG.items, taskId, out var row) ? row.ImgURL : "";
        if (!SDKManager.IsWebLink(url))
        {
            // Only pictures from the web: a file or package address would read the device's own files.
            Log.Debug("error : the banner address of fun task " + taskId.ToString(CultureInfo.InvariantCulture) + " is not an http or https link");
            yield break;
        }

        using var request = WebRequest.Get(url, BannerMaxBytes).Send();
        yield return request;
        string? error = request.Error;
        Sprite? picture = null;
        if (error == null)
        {
            // The whole picture, pivot at its lower-left corner; bytes that do not decode are a failed download.
            picture = Sprite.FromImageBytes("FunnyBanner" + taskId.ToString(CultureInfo.InvariantCulture), request.Bytes, out error, Vector2.Zero);
        }

        if (picture == null)
        {
            Log.Debug("error : " + error);
            yield break;
        }

        sprites.TryAdd(taskId, picture);
        target.Sprite = picture;
    }

    /// <summary>Both claim buttons: the shown task's claim, the buttons hidden at once.</summary>
    public void GetReward()
    {
        if (_currTask == null)
        {
            return;
        }

        NetSend.GetFunnyTaskReward(_currTask.TaskId);
        rewardBtn.Node.SetActive(false);
        rewardBtn2.Node.SetActive(false);
    }

    /// <summary>"UpdateFunnyTaskView": the tabs again, then the shown task from the list's current record, else the
    /// first task, else the window closes.</summary>
    public void OnUpdateFunnyTask(EventData? e)
    {
        if (_currTask == null)
        {
            return;
        }

        UpdateTabs();
        var tasks = NetProxy.gameInfo?.FunnyTaskList;
        if (tasks == null || tasks.Count == 0)
        {
            CloseBtn();
            return;
        }

        foreach (var task in tasks)
        {
            if (task.TaskId == _currTask.TaskId)
            {
                UpdateContent(task);
                return;
            }
        }

        UpdateContent(tasks[0]);
    }

    public void CloseBtn() => WindowManager.Instance!.CloseWindow(WindowKey.FunnyActivityView);
}

/// <summary>One tab of the fun-task window.</summary>
public sealed class FunnyActivityTab : Behaviour
{
    [BindNode] public Label title = null!;
    [BindNode] public Toggle toggle = null!;

    public FunnyActivityView funnyActivityView = null!;
    public VlPb.Task? _task;

    protected override void OnCreated() => toggle.OnValueChanged.AddListener(on =>
    {
        if (on)
        {
            OnClick();
        }
    });

    public void SetData(VlPb.Task task)
    {
        toggle.SetIsOnWithoutNotify(false);
        _task = task;
        title.Text = LanguageManager.GetText("530028");
    }

    /// <summary>The tab's click: its task is shown.</summary>
    public void OnClick()
    {
        if (_task != null)
        {
            funnyActivityView.UpdateContent(_task);
        }
    }
}
