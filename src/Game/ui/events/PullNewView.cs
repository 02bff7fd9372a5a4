using System.Numerics;
using Engine;
using Game.Config;
using Game.Core;
using Game.Net;
using Game.Sim;
using Game.UI.Hud;
using VlPb;

namespace Game.UI.Events;

/// <summary>The invitation window: the invited players (a head place each), the invite button while a place is
/// free, and the invitation tasks, each claimed once finished.</summary>
/// <remarks>The server keeps the players and the task states; the window asks for them when shown and redraws on
/// "UpdatePullNewView". Open ids go to the platform bridge only and are never logged. Main thread only.</remarks>
public sealed class PullNewView : Behaviour
{
    /// <summary>Places for invited players; at this many the invite button goes.</summary>
    private const int Places = 4;

    [BindNode] public Label title = null!;
    [BindNode] public Node heads = null!;
    [BindNode] public PullNewTaskItem taskTemplate = null!;
    [BindNode] public Node taskContainer = null!;
    [BindNode] public Button pullBtn = null!;
    [BindNode] public Label pullBtnTxt = null!;
    [BindNode] public Label fullTipTxt = null!;
    [BindNode] public ItemTip itemTip = null!;
    [BindNode] public Node ruleTip = null!;
    [BindNode] public Label ruleTipTxt = null!;
    [BindNode] public Button ruleBtn = null!;
    [BindNode] public Button ruleCloseBtn = null!;
    [BindNode] public Button closeBtn = null!;

    public readonly List<Label> headTxts = [];
    public readonly List<Image> headIcons = [];
    public readonly List<PullNewTaskItem> pullNewTaskItems = [];

    private readonly List<VlPb.Task> ordered = [];

    protected override void OnCreated()
    {
        foreach (var head in heads.Children)
        {
            headTxts.Add(head.GetComponentInChildren<Label>(true)!);

            // The place's picture is its headIcon, not the frame drawn under it; it shows the anonymous player until
            // the platform bridge loads the invited player's own (a bridge that loads none leaves it so).
            var icon = (head.Find("headIcon") ?? head).GetComponent<Image>() ?? head.GetComponentInChildren<Image>(true)!;
            headIcons.Add(icon);
            ResourceManager.Instance?.LoadMainIcon2("UI_PlayerJohnDoe", sprite => icon.Sprite ??= sprite);
        }

        taskTemplate.Node.SetActive(false);
        pullBtn.OnClick.AddListener(PullNewMethod);
        ruleBtn.OnClick.AddListener(OpenRule);
        ruleCloseBtn.OnClick.AddListener(ColseRule);
        closeBtn.OnClick.AddListener(Close);
    }

    protected override void OnShown()
    {
        ruleTip.SetActive(false);
        itemTip.Node.SetActive(false);
        for (var i = 0; i < headTxts.Count; i++)
        {
            headTxts[i].Text = "";
            headIcons[i].Node.SetActive(false);
        }

        title.Text = LanguageManager.GetText("530053");
        EventSystem.AddEvent(EventType.UpdatePullNewView, UpdateView);
        NetSend.GetPullTaskStatus();
    }

    protected override void OnHidden()
    {
        ruleTip.SetActive(false);
        EventSystem.RemoveEvent(EventType.UpdatePullNewView, UpdateView);
    }

    /// <summary>"UpdatePullNewView": the heads, then the tasks finished first, running next, claimed last, each by id.</summary>
    public void UpdateView(EventData? e)
    {
        var profile = NetProxy.gameInfo;
        if (profile == null)
        {
            return;
        }

        pullBtnTxt.Text = LanguageManager.GetText("530047");
        foreach (var label in headTxts)
        {
            label.Text = LanguageManager.GetText("530054");
        }

        var invited = profile.PullNewOpenId;
        for (var i = 0; i < invited.Count; i++)
        {
            if (i >= headTxts.Count)
            {
                Log.Warning($"PullNewView has {headTxts.Count} head places for {invited.Count} invited players; the rest are not shown.");
                break;
            }

            headTxts[i].Text = "";
            var sdk = SDKManager.Instance;
            sdk?.LoadUserIcon(headIcons[i], sdk.UrlDecode(invited[i]));
            headIcons[i].Node.SetActive(true);
        }

        ordered.Clear();
        foreach (var status in (ReadOnlySpan<VlPb.TaskStatus>)[VlPb.TaskStatus.Complete, VlPb.TaskStatus.Tasking, VlPb.TaskStatus.Get])
        {
            var start = ordered.Count;
            ordered.AddRange(profile.PullNewTasks.Where(t => t.TaskStatus == status));
            ordered.Sort(start, ordered.Count - start, Comparer<VlPb.Task>.Create(SortById));
        }

        foreach (var cell in pullNewTaskItems)
        {
            cell.Node.SetActive(false);
        }

        var height = taskTemplate.Node.GetComponent<UiRect>()?.Height ?? 90f;
        for (var i = 0; i < ordered.Count; i++)
        {
            if (i == pullNewTaskItems.Count)
            {
                var made = taskTemplate.Node.Clone(taskContainer).GetComponent<PullNewTaskItem>()!;
                made.pullNewView = this;
                made.Node.LocalPosition = new Vector3(0, -i * height, 0);
                pullNewTaskItems.Add(made);
            }

            var task = ordered[i];
            pullNewTaskItems[i].SetData(task.TaskId, task.TaskValue, task.TaskStatus);
            pullNewTaskItems[i].Node.SetActive(true);
        }

        fullTipTxt.Text = LanguageManager.GetText("530059");
        fullTipTxt.Node.SetActive(invited.Count > Places - 1);
        pullBtn.Node.SetActive(invited.Count < Places);
    }

    /// <summary>Ascending task id, by comparison (a difference of two unsigned ids would wrap).</summary>
    public static int SortById(VlPb.Task a, VlPb.Task b) => a.TaskId.CompareTo(b.TaskId);

    /// <summary>The invite button: the platform bridge's invite action with the player's own open id.</summary>
    public void PullNewMethod() => SDKManager.Instance?.PullNewPlayer(GameData.battleData?.openId ?? "");

    public void OpenRule()
    {
        ruleTipTxt.Text = LanguageManager.GetText("530072");
        ruleTip.SetActive(true);
    }

    public void ColseRule() => ruleTip.SetActive(false);

    public void Close() => WindowManager.Instance!.CloseWindow(WindowKey.PullNewView);
}

/// <summary>One invitation task: its text, its state and its reward.</summary>
public sealed class PullNewTaskItem : Behaviour
{
    private static readonly Color Waiting = new(155 / 255f, 139 / 255f, 118 / 255f, 1);
    private static readonly Color Ready = new(128 / 255f, 232 / 255f, 1 / 255f, 1);

    [BindNode] public Label des = null!;
    [BindNode] public Label statusText = null!;
    [BindNode] public Label num = null!;
    [BindNode] public Image icon = null!;
    [BindNode] public Button claimBtn = null!;
    [BindNode] public Button iconBtn = null!;

    public PullNewView pullNewView = null!;
    public VlPb.TaskStatus _status;
    public uint _id;
    public uint rewardId;

    protected override void OnCreated()
    {
        claimBtn.OnClick.AddListener(OnClick);
        iconBtn.OnClick.AddListener(OnClickIcon);
    }

    public void SetData(uint id, uint num, VlPb.TaskStatus taskStatus)
    {
        _status = taskStatus;
        _id = id;
        if (!TableKey.TryGetRow(ZQEventNewUserCFG.items, id, out var row))
        {
            Log.Warning($"ZQEventNewUser has no row {id}: its task cell stays as it was.");
            return;
        }

        des.Text = StringUtil.replace(LanguageManager.GetText(row.Desc), row.ParaValue);
        (statusText.Text, statusText.Color) = taskStatus switch
        {
            VlPb.TaskStatus.Tasking => (StringUtil.replace(LanguageManager.GetText("530057"), num, row.ParaValue), Waiting),
            VlPb.TaskStatus.Get => (LanguageManager.GetText("210344"), Waiting),
            _ => (LanguageManager.GetText("530058"), Ready),
        };
        var reward = row.Reward.Split('_');
        rewardId = TableText.ParseUInt(reward[0]);
        this.num.Text = reward.Length > 1 ? reward[1] : "";
        if (TableKey.TryGetRow(ItemCFG.items, rewardId, out var item))
        {
            ResourceManager.Instance?.LoadItemIcon(item.ItemIcon, sprite => icon.Sprite = sprite);
        }
    }

    /// <summary>The claim: a finished task's reward; a running or claimed one says why not.</summary>
    public void OnClick()
    {
        switch (_status)
        {
            case VlPb.TaskStatus.Tasking:
                ChooseElementView.Toast(LanguageManager.GetText("530061"));
                break;
            case VlPb.TaskStatus.Complete:
                NetSend.GetPullTaskReward(_id);
                break;
            case VlPb.TaskStatus.Get:
                ChooseElementView.Toast(LanguageManager.GetText("210344"));
                break;
        }
    }

    public void OnClickIcon()
    {
        if (TableKey.TryGetRow(ItemCFG.items, rewardId, out var item))
        {
            pullNewView.itemTip.Show(LanguageManager.GetText(TableKey.Of(item.Name)), LanguageManager.GetText(TableKey.Of(item.Description)), Node.Position);
        }
    }
}
