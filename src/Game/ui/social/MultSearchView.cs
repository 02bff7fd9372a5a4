using System.Globalization;
using Engine;
using Game.Net;
using VlPb;
using static Game.UI.Social.RoomScreens;

namespace Game.UI.Social;

/// <summary>The room search: a room number is asked of the game server, the room found is shown and can be joined.</summary>
/// <remarks>Two states driven by <see cref="NetProxy.searchRoomInfo"/>: entering a number, or showing a room. Every
/// opening starts in the first. Main thread only.</remarks>
public sealed class MultSearchView : Behaviour
{
    /// <summary>Mode names of the room line; the capacity is 3 for the score mode and 4 otherwise.</summary>
    private static readonly ModeTexts ModeNames = new("210084", "210085", "210726", "210797");

    [BindNode] public InputField inputField = null!;
    [BindNode] public Label inputTxt = null!;
    [BindNode] public Label defaultTxt = null!;
    [BindNode] public Node searchObj = null!;
    [BindNode] public Label roomInfo = null!;
    [BindNode] public Label joinBtnTxt = null!;
    [BindNode] public Button joinBtn = null!;
    [BindNode] public Button deleteBtn = null!;
    [BindNode] public Button closeBtn = null!;

    protected override void OnCreated()
    {
        joinBtn.OnClick.AddListener(EnterRoom);
        deleteBtn.OnClick.AddListener(DeleteSearchInfo);
        closeBtn.OnClick.AddListener(Close);
    }

    protected override void OnShown()
    {
        NetProxy.searchRoomInfo = null;
        defaultTxt.Text = Text("210235");
        inputTxt.Text = Text("210091");
        Draw();
        EventSystem.AddEvent(EventType.Net_UpdateSearchInfo, OnUpdateSearchInfo);
    }

    protected override void OnHidden() => EventSystem.RemoveEvent(EventType.Net_UpdateSearchInfo, OnUpdateSearchInfo);

    public void OnUpdateSearchInfo(EventData data) => Draw();

    private void Draw()
    {
        var room = NetProxy.searchRoomInfo;
        searchObj.SetActive(room != null);
        inputField.Node.SetActive(room == null);
        joinBtnTxt.Text = Text(room == null ? "210092" : "210089");
        if (room != null && ModeNames.For(room.RoomMode) is { } name)
        {
            var capacity = room.RoomMode == RoomMode.Score ? 3 : 4;
            roomInfo.Text = room.RoomCode + " " + name + "    " + Text("210096") + ":" + Number(room.UserInfos.Count) + "/" + Number(capacity);
        }
    }

    public void EnterRoom()
    {
        if (NetProxy.searchRoomInfo is { } room)
        {
            if (room.RoomMode == RoomMode.Score)
            {
                NetSend.JoinPvp3Room(room.RoomId);
            }
            else if (NetProxy.roomAddr is { } addr)
            {
                OutsideWorld.Current.ConnectRoomServer(addr.RoomIp, addr.RoomPort, false);
            }

            Close();
            return;
        }

        // Only an unsigned decimal number is asked for; any other entry sends nothing.
        var text = inputField.Text;
        if (text.Length > 0 && text.All(char.IsAsciiDigit) && uint.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var id))
        {
            NetSend.GetRoomInfo(id);
        }
    }

    public void DeleteSearchInfo()
    {
        NetProxy.searchRoomInfo = null;
        Draw();
    }

    public void Close() => WindowManager.Instance?.CloseWindow(WindowKey.MultSearchView);
}
