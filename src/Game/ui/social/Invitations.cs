/*
 * Lets players invite others into the current waiting room and answer invitations sent to them.
 * InviteView fills pooled rows from the profile's friends or recent players, depending on the tab
 * that is on, and redraws them on the UpdateFriends event. Each InviteItem row sends its own
 * invite and friend requests, and counts its pause down frame by frame. InviteTipView works apart
 * from these two: SetParameters queues an invitation, UpdateTip shows the next one when no card is
 * up, and Accept leads to Join.
 */
using System.Numerics;
using Engine;
using Game.Config;
using Game.Dungeon;
using Game.Net;
using Game.UI.Common;
using VlPb;
using static Game.UI.Social.RoomScreens;

namespace Game.UI.Social;

/// <summary>The invitation panel of the waiting room: friends or recent players, each invitable into the current
/// room, friend buttons, and the platform share of the room.</summary>
/// <remarks>Shown with the waiting room; each showing asks for fresh friend data and starts on the friends tab.
/// Rows are pooled and never destroyed. Main thread only.</remarks>
public sealed class InviteView : Behaviour
{
    /// <summary>
    /// Opening colour tags for the selected and unselected tab captions; the tab handlers append
    /// the caption and the closing tag.
    /// </summary>
    private const string On = "<color=#ffd200>";
    private const string Off = "<color=#9b8b76>";

    [BindNode] public Toggle tab1 = null!;
    [BindNode] public Toggle tab2 = null!;
    [BindNode] public Label tab1Txt = null!;
    [BindNode] public Label tab2Txt = null!;
    [BindNode] public Label noPlayer = null!;
    [BindNode] public Button inviteLumoBtn = null!;
    [BindNode] public Button invitePavaBtn = null!;
    [BindNode] public Label inviteLumoBtnTxt = null!;
    [BindNode] public Label invitePavaBtnTxt = null!;
    [BindNode] public Node friendItem = null!;
    [BindNode] public Grid friendGrid = null!;
    [BindNode] public ScrollView friendScroll = null!;
    [BindNode] public UiRect friendContent = null!;

    public readonly List<InviteItem> friendList = [];

    protected override void OnCreated()
    {
        friendItem.SetActive(false);
        tab1.OnValueChanged.AddListener(OnTab1);
        tab2.OnValueChanged.AddListener(OnTab2);
        inviteLumoBtn.OnClick.AddListener(InviteFriend);
        invitePavaBtn.OnClick.AddListener(InviteFriend);
    }

    protected override void OnShown()
    {
        tab1Txt.Text = Text("210429");
        tab2Txt.Text = Text("210430");
        inviteLumoBtnTxt.Text = Text("210426");
        invitePavaBtnTxt.Text = Text("210426");
        // Without an SDK manager the platform counts as None, so both share buttons stay hidden.
        var platform = SDKManager.Instance?.platform ?? Platform.None;
        inviteLumoBtn.Node.SetActive(platform is Platform.QuenfarLumoAndroid or Platform.QuenfarLumoIos);
        invitePavaBtn.Node.SetActive(platform is Platform.QuenfarPavaAndroid or Platform.QuenfarPavaIos);

        // The tabs share a toggle group: turning the first on turns the second off.
        if (tab1.IsOn)
        {
            // Called directly because the toggle is already on, so setting it again could not be
            // relied on to raise a change and fill the list.
            OnTab1(true);
        }
        else
        {
            tab1.IsOn = true;
        }

        // The tab has already been drawn from the profile's current lists by now; OnUpdateFriends
        // redraws it when newer data is announced.
        NetSend.GetFriendStatus();
        EventSystem.AddEvent(EventType.UpdateFriends, OnUpdateFriends);
    }

    protected override void OnHidden() => EventSystem.RemoveEvent(EventType.UpdateFriends, OnUpdateFriends);

    public void OnTab1(bool on)
    {
        // A toggle also reports being turned off. That call is ignored, because the tab turning on
        // recolours both captions and refills the list.
        if (!on)
        {
            return;
        }

        tab1Txt.Text = On + Text("210429") + "</color>";
        tab2Txt.Text = Off + Text("210430") + "</color>";
        UpdateFriend(NetProxy.gameInfo?.Friends);
    }

    public void OnTab2(bool on)
    {
        if (!on)
        {
            return;
        }

        tab1Txt.Text = Off + Text("210429") + "</color>";
        tab2Txt.Text = On + Text("210430") + "</color>";
        UpdateFriend(NetProxy.gameInfo?.Players);
    }

    /// <summary>
    /// Redraws only the tab on show, so an update arriving while recent players are listed does not
    /// switch the player back to friends.
    /// </summary>
    public void OnUpdateFriends(EventData data) => UpdateFriend(tab2.IsOn ? NetProxy.gameInfo?.Players : NetProxy.gameInfo?.Friends);

    public void UpdateFriend(IList<Friend>? players)
    {
        // A null list counts as 0 rows and shows the empty-list text; this is what lets the row
        // callback below index players without a null check.
        var count = players?.Count ?? 0;
        CellPool.Fill(friendList, friendItem, friendGrid.Node, count, (row, i) => row.SetData(players![i]));

        FitList(friendScroll, friendContent, friendGrid, count, 0);
        noPlayer.Text = count == 0 ? Text("210556") : "";
    }

    /// <summary>Shares the current room through the platform; the share counts for the daily task of sharing.</summary>
    public void InviteFriend()
    {
        // Counted on the press itself; nothing here waits for the outcome of the share.
        Game.UI.Events.LivenessManager.ProcessLivenessTask(11900, 1, 0, 0);
        RoomScreens.ShareRoom(NetProxy.roomInfo);
    }
}

/// <summary>One player of the invitation panel: name, online state, head, invite with a five-second pause, and the
/// friend buttons.</summary>
public sealed class InviteItem : Behaviour
{
    /// <summary>
    /// Length of the pause after an invite, in seconds.
    /// </summary>
    private const int Pause = 5;

    [BindNode] public Label userName = null!;
    [BindNode] public Node onlineObj = null!;
    [BindNode] public Label onlineTxt = null!;
    [BindNode] public Node offlineObj = null!;
    [BindNode] public Label offlineTxt = null!;
    [BindNode] public Image headIcon = null!;
    [BindNode] public Button inviteBtn = null!;
    [BindNode] public Label inviteBtnTxt = null!;
    [BindNode] public Button inviteLumoBtn = null!;
    [BindNode] public Button invitePavaBtn = null!;
    [BindNode] public Label inviteLumoBtnTxt = null!;
    [BindNode] public Label invitePavaBtnTxt = null!;
    [BindNode] public Button addFriendBtn = null!;
    [BindNode] public Button removeFriendBtn = null!;

    public Friend? friend;
    /// <summary>
    /// True while the pause runs; it blocks further invites and switches on the countdown in
    /// OnFrame.
    /// </summary>
    public bool isInvite;
    /// <summary>
    /// The moment the pause ends, on the clock that Now returns, not a remaining duration.
    /// </summary>
    public float inviteTime;

    protected override void OnCreated()
    {
        inviteBtn.OnClick.AddListener(InviteFriend);
        addFriendBtn.OnClick.AddListener(AddFirend);
        removeFriendBtn.OnClick.AddListener(RemoveFriend);
    }

    protected override void OnShown()
    {
        // A row that is shown again starts ready to invite, even if its earlier pause had not run
        // out.
        isInvite = false;
        inviteTime = 0;
        onlineTxt.Text = Text("210718");
        offlineTxt.Text = Text("210719");
        SetInviteLabels(Text("210425"));
    }

    public void SetData(Friend player)
    {
        friend = player;
        userName.Text = player.UserName;
        inviteBtn.Node.SetActive(true);
        inviteLumoBtn.Node.SetActive(false);
        invitePavaBtn.Node.SetActive(false);
        addFriendBtn.Node.SetActive(!player.IsFriend);
        removeFriendBtn.Node.SetActive(player.IsFriend);
        onlineObj.SetActive(player.IsOnline);
        onlineTxt.Node.SetActive(player.IsOnline);
        offlineObj.SetActive(!player.IsOnline);
        offlineTxt.Node.SetActive(!player.IsOnline);
        // An icon may arrive after this pooled row has been given to someone else. The callback
        // therefore remembers its player and compares: if the row went from A to B and A's icon
        // comes last, it is dropped.
        var wanted = player;
        ResourceManager.CallbackSprite set = sprite =>
        {
            if (ReferenceEquals(friend, wanted))
            {
                headIcon.Sprite = sprite;
            }
        };
        // The head comes from the worn dress if the table knows it, then from a fixed picture for
        // role 0, and otherwise from the role's own icon.
        if (DressCFG.items.TryGetValue(TableKey.Of(player.DressId), out var dress))
        {
            ResourceManager.Instance?.LoadBigIcon(dress.BigIcon, set);
        }
        else if (player.RoleId == 0)
        {
            ResourceManager.Instance?.LoadMainIcon2("UI_PlayerJohnDoe", set);
        }
        else
        {
            ResourceManager.Instance?.LoadBigIcon("Icon_MPHead_" + Number(player.RoleId), set);
        }
    }

    public void InviteFriend()
    {
        if (isInvite || friend == null)
        {
            return;
        }

        isInvite = true;
        // The end falls on a whole second of the clock, so the real pause lasts more than 4 and at
        // most 5 seconds. Pressed at 12.7, it ends at 17, and the label starts at 5 because 4.3 is
        // rounded up.
        inviteTime = MathF.Truncate(Now(this)) + Pause;
        // Without a current room no request goes out, though the pause has already started.
        if (NetProxy.roomInfo is { } room)
        {
            NetSend.InviteFriend([friend.Uid], room.RoomId, room.RoomMode);
        }
    }

    protected override void OnFrame()
    {
        if (!isInvite)
        {
            return;
        }

        var now = Now(this);
        if (inviteTime > now)
        {
            // Rounding up keeps the label at 1 during the last second; 0 is not shown while the
            // pause runs.
            SetInviteLabels(Number((long)MathF.Ceiling(inviteTime - now)));
        }
        else
        {
            isInvite = false;
            SetInviteLabels(Text("210425"));
        }
    }

    /// <summary>
    /// Only sends the request; the add and remove buttons change places when SetData next runs with
    /// the updated player.
    /// </summary>
    public void AddFirend()
    {
        if (friend != null)
        {
            NetSend.AddFriend(friend.Uid, Platform.None, "");
        }
    }

    public void RemoveFriend()
    {
        if (friend != null)
        {
            NetSend.RemoveFriend(friend.Uid);
        }
    }

    private void SetInviteLabels(string text)
    {
        inviteBtnTxt.Text = text;
        inviteLumoBtnTxt.Text = text;
        invitePavaBtnTxt.Text = text;
    }
}

/// <summary>Incoming invitations: queued oldest first, shown one at a time for ten seconds, joined on acceptance.</summary>
/// <remarks>The window closes itself when nothing is shown or queued. Accepting during a run asks first and goes
/// back to town before joining. Main thread only.</remarks>
public sealed class InviteTipView : Behaviour
{
    private const float ShowTime = 10f;

    /// <summary>Mode lines of the card.</summary>
    private static readonly ModeTexts ModeNames = new("210084", "210358", "210716", "210797");

    [BindNode] public Label userName = null!;
    [BindNode] public Label roomMode = null!;
    [BindNode] public Label timer = null!;
    [BindNode] public Label acceptBtnTxt = null!;
    [BindNode] public Label clostTxt = null!;
    [BindNode] public Node tip = null!;
    [BindNode] public Label tipTxt = null!;
    [BindNode] public Node content = null!;
    [BindNode] public Button acceptBtn = null!;
    [BindNode] public Button closeBtn = null!;

    /// <summary>
    /// The invitation on the card, already taken out of inviteList; null means the card is free for
    /// the next one.
    /// </summary>
    public InviteFriendResponse? curr;
    public readonly List<InviteFriendResponse> inviteList = [];
    public float closeTimer;

    protected override void OnCreated()
    {
        acceptBtn.OnClick.AddListener(Accept);
        closeBtn.OnClick.AddListener(Close);
    }

    protected override void OnShown()
    {
        acceptBtnTxt.Text = Text("210372");
        clostTxt.Text = Text("210371");
    }

    protected override void OnHidden()
    {
        // Both the shown and the waiting invitations are dropped, so the next opening does not
        // bring up old ones.
        curr = null;
        inviteList.Clear();
    }

    /// <summary>
    /// Adds the invitation to the end of the queue. If a card is already up, UpdateTip only
    /// refreshes the number waiting.
    /// </summary>
    public void SetParameters(object?[]? args)
    {
        if (args is [InviteFriendResponse invitation, ..])
        {
            inviteList.Add(invitation);
        }

        UpdateTip();
    }

    public void UpdateTip()
    {
        // Must come before the card is filled, since taking the first entry of an empty queue
        // would throw.
        if (curr == null && inviteList.Count == 0)
        {
            WindowManager.Instance?.CloseWindow(WindowKey.InviteTipView);
            return;
        }

        // Filled only when the card is free, so a newly arrived invitation neither replaces the
        // one on show nor restarts its time.
        if (curr == null)
        {
            curr = inviteList[0];
            inviteList.RemoveAt(0);
            userName.Text = curr.UserName;
            if (ModeNames.For(curr.RoomMode) is { } mode)
            {
                roomMode.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, Text("210370"), mode);
            }

            closeTimer = Now(this) + ShowTime;
            // The start position is set again for each invitation, so every new card slides in
            // from the same place.
            content.LocalPosition = new Vector3(0, 130, 0);
            content.TweenLocalPosition(new Vector3(0, -61, 0), 0.5f);
        }

        // Counts only those still waiting: with three invitations received and one on the card,
        // the text says 2.
        tip.SetActive(inviteList.Count > 0);
        if (inviteList.Count > 0)
        {
            tipTxt.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, Text("210373"), inviteList.Count);
        }
    }

    protected override void OnFrame()
    {
        if (curr == null)
        {
            return;
        }

        var now = Now(this);
        if (now > closeTimer)
        {
            Next();
        }
        else
        {
            // The cast drops the fraction, so 9.6 seconds left reads 9 and the last second reads
            // 0.
            timer.Text = Number((long)(closeTimer - now));
        }
    }

    /// <summary>
    /// Dismisses only the card on show. The window itself closes through UpdateTip once the queue
    /// is empty.
    /// </summary>
    public void Close() => Next();

    public void Accept()
    {
        // Kept in a local because Next clears curr, while the confirmation callback below may run
        // later and still needs this invitation.
        var invitation = curr;
        if (invitation == null)
        {
            return;
        }

        // Already in that room, so the card is just dismissed and no join is sent.
        if (NetProxy.roomInfo is { } current && current.RoomId == invitation.RoomId)
        {
            Next();
            return;
        }

        if (MapManager.sceneType == SceneType.Home)
        {
            WindowManager.Instance?.CloseAllWindow(WindowKey.InviteTipView);
            WindowManager.Instance?.OpenWindow(WindowKey.MainUI);
            Join(invitation);
        }
        else
        {
            MakeSureView.Open(Text("210270"), Text("210384"), Text("210121"), Text("210003"), true, () =>
            {
                NetProxy.isMultPlayer = false;
                MapManager.EnterHome();
                Join(invitation);
            }, null);
        }

        // Runs without waiting for the confirmation's answer: the card moves on at once, and
        // turning the question down does not bring the invitation back.
        Next();
    }

    /// <summary>Joins the invitation's room: a team room on the game server, any other through its room server.</summary>
    public static void Join(InviteFriendResponse invitation)
    {
        if (invitation.RoomMode == RoomMode.Score)
        {
            NetSend.JoinPvp3Room(invitation.RoomId);
        }
        else if (invitation.RoomAddr is { } addr)
        {
            // The address is stored in the session before connecting. An invitation to a room of
            // another mode that carries no address does nothing.
            NetProxy.roomAddr = addr;
            OutsideWorld.Current.ConnectRoomServer(addr.RoomIp, addr.RoomPort, false);
        }
    }

    private void Next()
    {
        // Has to be cleared first, because UpdateTip takes the next invitation, or closes the
        // window, only when curr is null.
        curr = null;
        UpdateTip();
    }
}
