using Engine;
using Game.Config;
using Game.Net;
using Game.UI.Common;
using VlPb;
using static Game.UI.Social.RoomScreens;

namespace Game.UI.Social;

/// <summary>The multiplayer lobby: the modes of the mode table, each creating a private room of its mode, and the
/// ways to the room search and the honour overview.</summary>
/// <remarks>Cells are made on demand and kept. The time left in a mode's opening window is computed when the list is
/// built (each opening) and does not count down while the lobby stays open. Main thread only.</remarks>
public sealed class MultRoomView : Behaviour
{
    [BindNode] public Label multTxt = null!;
    [BindNode] public Label searchTxt = null!;
    [BindNode] public Label honorTxt = null!;
    [BindNode] public Label honorBtnTxt = null!;
    [BindNode] public Grid multGrid = null!;
    [BindNode] public ScrollView multScroll = null!;
    [BindNode] public UiRect multContent = null!;
    [BindNode] public Node multModeItem = null!;
    [BindNode] public Button searchBtn = null!;
    [BindNode] public Button honorBtn = null!;
    [BindNode] public Button closeBtn = null!;

    public readonly List<MultModeItem> multModeItems = [];

    protected override void OnCreated()
    {
        multModeItem.SetActive(false);
        searchBtn.OnClick.AddListener(SearchRoom);
        honorBtn.OnClick.AddListener(OpenHonorView);
        closeBtn.OnClick.AddListener(Close);
    }

    protected override void OnShown()
    {
        UpdateData();
        honorTxt.Text = Number(NetProxy.gameInfo?.HonorLevel ?? 0);
        multTxt.Text = Text("210087");
        searchTxt.Text = Text("210092");

        // The way to the honour overview is captioned with that window's own title.
        honorBtnTxt.Text = Text("210366");
        EventSystem.AddEvent(EventType.OpenMutilRoom, SelectEvent);
    }

    protected override void OnHidden() => EventSystem.RemoveEvent(EventType.OpenMutilRoom, SelectEvent);

    public void UpdateData()
    {
        var rows = MutiModeConfigCFG.items;

        // Kept: an exchange sort of the shared list in place; later screens see the sorted order.
        for (var i = 0; i < rows.Count - 1; i++)
        {
            for (var j = i + 1; j < rows.Count; j++)
            {
                if (rows[j].Sort < rows[i].Sort)
                {
                    (rows[i], rows[j]) = (rows[j], rows[i]);
                }
            }
        }

        var online = rows.Where(r => r.IsOnline != 0).ToList();
        CellPool.Fill(multModeItems, multModeItem, multGrid.Node, online.Count, (cell, i) => cell.SetData(online[i]),
            made => made.multRoomView = this);
        FitList(multScroll, multContent, multGrid, online.Count, 50);
    }

    public void SelectRoom(RoomMode mode) => NetSend.CreateRoom(mode, true);

    public void SelectEvent(EventData data)
    {
        if (data.data is RoomMode mode)
        {
            SelectRoom(mode);
        }
    }

    public void SearchRoom() => WindowManager.Instance?.OpenWindow(WindowKey.MultSearchView);

    public void OpenHonorView() => WindowManager.Instance?.OpenWindow(WindowKey.HonorView);

    public void Close() => WindowManager.Instance?.CloseWindow(WindowKey.MultRoomView);
}

/// <summary>One mode of the lobby: name, description, picture and its opening hours or the time left in the current one.</summary>
public sealed class MultModeItem : Behaviour
{
    private const int Day = 86400;
    private const int Hour = 3600;
    private const int ChinaOffset = 28800;

    [BindNode] public Label modeName = null!;
    [BindNode] public Label modeDesc = null!;
    [BindNode] public Image modeImage = null!;
    [BindNode] public Label remainTimeTxt = null!;
    [BindNode] public Node remainObj = null!;
    [BindNode] public Node timeOpenObj = null!;
    [BindNode] public Label timeOpenTxt = null!;
    [BindNode] public Label timeOpenValue = null!;
    [BindNode("." )] public Button button = null!;

    public MultRoomView? multRoomView;
    public MutiModeConfigVo? mutiModeConfigVo;

    protected override void OnCreated() => button.OnClick.AddListener(OnClick);

    protected override void OnShown() => timeOpenTxt.Text = Text("210773");

    public void SetData(MutiModeConfigVo row)
    {
        mutiModeConfigVo = row;
        timeOpenValue.Text = Text(row.DurationDesc);
        if (row.TimeMode == 1)
        {
            var remaining = RemainingSeconds(row.Duration, TimeUtil.serverTime);
            if (remaining is { } left)
            {
                remainTimeTxt.Text = left < Hour ? Number(left / 60) + Text("210017") : Number(left / Hour) + Text("210016");
            }

            remainObj.SetActive(remaining != null);
            timeOpenObj.SetActive(remaining == null);
        }
        else
        {
            remainObj.SetActive(false);
            timeOpenObj.SetActive(false);
        }

        modeName.Text = Text(row.Title);
        modeDesc.Text = Text(row.Desc);
        var wanted = row;
        ResourceManager.Instance?.LoadMainIcon2("MultMode" + Number(row.ModeId), sprite =>
        {
            if (ReferenceEquals(mutiModeConfigVo, wanted))
            {
                modeImage.Sprite = sprite;
            }
        });
    }

    /// <summary>Seconds left in the first opening window that holds the time of day in UTC+8, both bounds excluded;
    /// none when no window holds it. A window that does not parse as two hours is skipped.</summary>
    public static uint? RemainingSeconds(string duration, uint serverTime)
    {
        var now = (long)((serverTime + (ulong)ChinaOffset) % Day);
        foreach (var window in duration.Split('|'))
        {
            var hours = window.Split('_');
            if (hours.Length < 2 || !uint.TryParse(hours[0], System.Globalization.CultureInfo.InvariantCulture, out var start) ||
                !uint.TryParse(hours[1], System.Globalization.CultureInfo.InvariantCulture, out var end))
            {
                continue;
            }

            if ((long)start * Hour < now && now < (long)end * Hour)
            {
                return (uint)(((long)end * Hour) - now);
            }
        }

        return null;
    }

    public void OnClick()
    {
        if (mutiModeConfigVo != null)
        {
            multRoomView?.SelectRoom((RoomMode)mutiModeConfigVo.ModeId);
        }
    }
}
