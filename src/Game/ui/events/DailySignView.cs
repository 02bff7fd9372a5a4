using System.Globalization;
using System.Numerics;
using Engine;
using Game.Config;
using Game.Net;

namespace Game.UI.Events;

/// <summary>The sign-in calendar: a cell per day of the sign-in table, the claimed mark on every day already claimed,
/// and one button that takes the next day whenever the player has logged in on more days than he has claimed.</summary>
/// <remarks>The window keeps no state of its own: every refresh reads the two counters of the profile. The cells are
/// laid out in the window and live as long as it. Main thread only.</remarks>
public sealed class DailySignView : Behaviour
{
    [BindNode] public Label dailyTitle = null!;
    [BindNode] public Label dailyDesc = null!;
    [BindNode] public Label dailyDesc2 = null!;
    [BindNode] public Label dailyGetTxt = null!;
    [BindNode] public Button dailyRewardBtn = null!;
    [BindNode] public Label dailyRewardBtnTxt = null!;
    [BindNode] public Button closeBtn = null!;
    [BindNode] public Node tipObj = null!;
    [BindNode] public Label tipName = null!;
    [BindNode] public Label tipDesc = null!;

    public readonly List<DailySignItem> dailySignItems = [];

    /// <summary>Days already named in a warning, so a short table warns once per day, not per refresh.</summary>
    private readonly HashSet<int> warnedDays = [];

    protected override void OnCreated()
    {
        dailySignItems.AddRange(Node.GetComponentsInChildren<DailySignItem>(true));
        foreach (var item in dailySignItems)
        {
            item.signView = this;
        }

        dailyRewardBtn.OnClick.AddListener(GetReward);
        closeBtn.OnClick.AddListener(Close);
    }

    protected override void OnShown()
    {
        tipObj.SetActive(false);
        dailyTitle.Text = LanguageManager.GetText("210743");
        dailyDesc.Text = LanguageManager.GetText("210744");
        dailyDesc2.Text = LanguageManager.GetText("530031");
        dailyGetTxt.Text = LanguageManager.GetText("210746");
        dailyRewardBtnTxt.Text = LanguageManager.GetText("210263");
        OnUpdateData(null);
        EventSystem.AddEvent(EventType.DailySignRewardSuccess, OnUpdateData);
    }

    protected override void OnHidden() => EventSystem.RemoveEvent(EventType.DailySignRewardSuccess, OnUpdateData);

    /// <summary>A tip opens on the click and stays until the next touch begins: any held pointer hides it.</summary>
    protected override void OnFrame()
    {
        if (tipObj.ActiveSelf && PointerHeld(Node.Host.Input))
        {
            tipObj.SetActive(false);
        }
    }

    /// <summary>Rebuilds the calendar and the button; "DailySignRewardSuccess" (the payload is not read).</summary>
    public void OnUpdateData(EventData? e)
    {
        for (var k = 1; k <= dailySignItems.Count; k++)
        {
            var cell = dailySignItems[k - 1];
            if (DailySignCFG.items.TryGetValue(k.ToString(CultureInfo.InvariantCulture), out var vo))
            {
                cell.Node.SetActive(true);
                cell.SetData(vo);
            }
            else
            {
                // A table shorter than the calendar: the day without data stays hidden rather than showing stale data.
                cell.Node.SetActive(false);
                if (warnedDays.Add(k))
                {
                    Log.Warning($"DailySign has no row for day {k}: its calendar cell stays hidden.");
                }
            }
        }

        var profile = NetProxy.gameInfo;
        var claimed = profile?.TotalDailySignRewardNum ?? 0;
        var days = profile?.TotalLoginDay ?? 0;
        dailyGetTxt.Node.SetActive(claimed >= days);
        dailyRewardBtn.Node.SetActive(claimed < days);
    }

    /// <summary>The claim button: always sign-in type 1; nothing is checked or changed here, the server decides.</summary>
    public void GetReward() => NetSend.GetDailySignReward(1);

    /// <summary>Shows the shared tip panel with the two texts at (x, y) of the window's drawing space.</summary>
    public void ShowTip(string name, string desc, float x, float y)
    {
        tipName.Text = name;
        tipDesc.Text = desc;
        tipObj.SetActive(true);
        tipObj.Position = new Vector3(x, y, tipObj.Position.Z);
    }

    public void Close() => WindowManager.Instance!.CloseWindow(WindowKey.DailySignView);

    /// <summary>The primary pointer is down: a touch that has not ended, or the left mouse button.</summary>
    internal static bool PointerHeld(InputState input)
    {
        if (input.GetKey("Mouse0"))
        {
            return true;
        }

        foreach (var touch in input.Touches)
        {
            if (touch.Phase is not (TouchPhase.Ended or TouchPhase.Canceled))
            {
                return true;
            }
        }

        return false;
    }
}

/// <summary>One day of the sign-in calendar.</summary>
public sealed class DailySignItem : Behaviour
{
    [BindNode] public Label dayTxt = null!;
    [BindNode] public Label itemName = null!;
    [BindNode] public Label itemNum = null!;
    [BindNode] public Image itemIcon = null!;
    [BindNode] public Node isReward = null!;
    [BindNode] public Node lightObj = null!;
    [BindNode] public Button tipBtn = null!;

    public DailySignView signView = null!;
    public ItemVo? itemVo;

    /// <summary>Where the tip opens, from the cell's position.</summary>
    private static readonly Vector2 TipOffset = new(-220, 100);

    protected override void OnCreated() => tipBtn.OnClick.AddListener(Tip);

    public void SetData(DailySignVo dailySignVo)
    {
        dayTxt.Text = StringUtil.replace(LanguageManager.GetText("210745"), dailySignVo.Day);
        var parts = dailySignVo.Reward.Split('_');
        itemVo = ItemCFG.items.TryGetValue(parts[0], out var row) ? row : null;
        itemName.Text = itemVo == null ? "" : LanguageManager.GetText(TableKey.Of(itemVo.Name));
        // The count as the table writes it, also "x1".
        itemNum.Text = "x" + (parts.Length > 1 ? parts[1] : "");
        if (itemVo != null)
        {
            // Heroes and costumes are drawn as heads.
            if (itemVo.Type is 12 or 9)
            {
                ResourceManager.Instance?.LoadHeadIcon(itemVo.ItemIcon, sprite => itemIcon.Sprite = sprite);
            }
            else
            {
                ResourceManager.Instance?.LoadItemIcon(itemVo.ItemIcon, sprite => itemIcon.Sprite = sprite);
            }
        }
        else
        {
            Log.Warning($"DailySign day {dailySignVo.Day}: the reward \"{dailySignVo.Reward}\" names no row of Item.");
        }

        var claimed = NetProxy.gameInfo?.TotalDailySignRewardNum ?? 0;
        isReward.SetActive(claimed >= dailySignVo.Day);
        lightObj.SetActive(dailySignVo.IsHighlight == 1);
    }

    /// <summary>The cell's click: the reward item's name and description above and left of the cell.</summary>
    public void Tip()
    {
        if (itemVo == null)
        {
            return;
        }

        var position = Node.Position;
        signView.ShowTip(
            LanguageManager.GetText(TableKey.Of(itemVo.Name)),
            LanguageManager.GetText(TableKey.Of(itemVo.Description)),
            position.X + TipOffset.X,
            position.Y + TipOffset.Y);
    }
}
