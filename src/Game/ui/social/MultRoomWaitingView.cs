/*
 * Drives one window through the stages before a multiplayer run: waiting for a room, matching
 * against a deadline, sitting in a room, and the start countdown. SetParameters picks the stage
 * from its arguments, and the handlers for room user updates and game start move it on from there.
 * The member list and the host flag are read from NetProxy at each use, while the view itself
 * keeps only the stage flags, the mode and the matching deadline. Button presses send requests
 * through NetSend, and the seats are redrawn when the room events arrive. Each seat is a
 * MultRoomPlayerItem that the view fills, clears, shows or hides, and that sends its own kick
 * request.
 */
using System.Numerics;
using Engine;
using Game.Config;
using Game.Net;
using Game.UI.Common;
using VlPb;
using static Game.UI.Social.RoomScreens;

namespace Game.UI.Social;

/// <summary>The waiting room: the room's members in slots, the host's start, team start and kicks, matchmaking with
/// its deadline, the start countdown, leaving, and the invitation panel beside the list.</summary>
/// <remarks>
/// <para>Opened and re-parameterised by the dispatcher with [in room, matching or system room, mode]; every parameter
/// set resets the window's state. The countdowns run on scaled engine time and are drawn every rendered frame;
/// nothing of the run depends on them.</para>
/// <para>Main thread only.</para>
/// </remarks>
public sealed class MultRoomWaitingView : Behaviour
{
    private const float SlideTime = 0.2f;

    /// <summary>Mode titles; the arena's hint depends on whether the room came from matchmaking.</summary>
    private static readonly ModeTexts Titles = new("210084", "210358", "210726", "210797");

    [BindNode] public Label titleTxt = null!;
    [BindNode] public Label descTxt = null!;
    [BindNode] public Label waitingTxt = null!;
    [BindNode] public Label honorTxt = null!;
    [BindNode] public Label startBtnTxt = null!;
    [BindNode] public Label teamBtnTxt = null!;
    [BindNode] public Button closeBtn = null!;
    [BindNode] public Button startBtn = null!;
    [BindNode] public Button teamBtn = null!;
    [BindNode] public Button hornerBtn = null!;
    [BindNode] public Button shareBtn = null!;
    [BindNode] public Grid btnGrid = null!;
    [BindNode] public Node chikenObj = null!;
    [BindNode] public Node scoreObj = null!;
    [BindNode] public Node inviteObj = null!;
    [BindNode] public Node contentObj = null!;
    [BindNode] public Grid playerGrid = null!;
    [BindNode] public Grid playerGrid1 = null!;
    [BindNode] public Grid playerGrid2 = null!;

    /// <summary>
    /// Holds all members in list order until the countdown; in the score mode's countdown it takes
    /// team 1 and multRoomPlayers2 takes everyone else.
    /// </summary>
    public readonly List<MultRoomPlayerItem> multRoomPlayers1 = [];
    public readonly List<MultRoomPlayerItem> multRoomPlayers2 = [];

    /// <summary>
    /// True when the window shows a room this client is in, as told by the first argument; it does
    /// not say who hosts, which is NetProxy.isHost.
    /// </summary>
    public bool isServer;
    /// <summary>
    /// True while matchmaking runs without a room; it makes Close cancel the matching instead of
    /// leaving.
    /// </summary>
    public bool isfast;
    /// <summary>
    /// Engine time at which matching gives up; it has meaning only while isfast is set.
    /// </summary>
    public float fastTime;
    /// <summary>
    /// Set by the game start event and cleared only by SetParameters; while set, OnFrame rewrites
    /// waitingTxt with the countdown.
    /// </summary>
    public bool isReady;
    public RoomMode roomMode;

    private bool isSystem;

    /// <summary>
    /// Looked up on every access, so a replaced room is picked up at once; it can be null, and
    /// callers handle that.
    /// </summary>
    private static RoomInfo? Room => NetProxy.roomInfo;

    /// <summary>
    /// The seat lists are filled here and nowhere else in this class, so their lengths cap the
    /// loops that hand members to seats.
    /// </summary>
    protected override void OnCreated()
    {
        multRoomPlayers1.AddRange(CellsOf<MultRoomPlayerItem>(playerGrid1.Node));
        multRoomPlayers2.AddRange(CellsOf<MultRoomPlayerItem>(playerGrid2.Node));
        foreach (var slot in multRoomPlayers1.Concat(multRoomPlayers2))
        {
            slot.waitingView = this;
            slot.Clear();
            slot.Node.SetActive(false);
        }

        startBtn.OnClick.AddListener(StartGame);
        teamBtn.OnClick.AddListener(TeamStart);
        closeBtn.OnClick.AddListener(Close);
        shareBtn.OnClick.AddListener(ShareRoom);
        hornerBtn.OnClick.AddListener(OpenHonorView);
    }

    protected override void OnShown()
    {
        scoreObj.SetActive(false);
        // Puts both panels back without a tween, so the window does not open at the offset a
        // previous countdown or matching left behind.
        inviteObj.LocalPosition = Vector3.Zero;
        contentObj.LocalPosition = Vector3.Zero;
        honorTxt.Text = Number(NetProxy.gameInfo?.HonorLevel ?? 0);
        teamBtnTxt.Text = Text("210735");
        EventSystem.AddEvent(EventType.Net_GameStartReady, OnGameStartReady);
        EventSystem.AddEvent(EventType.Net_UpdateRoomUsers, OnUpdateRoomUsers);
    }

    /// <summary>
    /// Removes the same two handlers that OnShown adds; keep the pairs matched, or a hidden window
    /// would go on reacting to room events.
    /// </summary>
    protected override void OnHidden()
    {
        EventSystem.RemoveEvent(EventType.Net_GameStartReady, OnGameStartReady);
        EventSystem.RemoveEvent(EventType.Net_UpdateRoomUsers, OnUpdateRoomUsers);
        isServer = false;
    }

    /// <summary>
    /// Chooses the stage from the first two arguments: [true, ...] draws a room, [false, true,
    /// mode] starts the matching deadline, and [false, false, mode] waits with a close button. A
    /// null, short or wrongly typed array does not throw: the patterns fail, giving false, false
    /// and RoomMode.None.
    /// </summary>
    public void SetParameters(object?[]? args)
    {
        isfast = false;
        isReady = false;
        closeBtn.Node.SetActive(false);
        startBtn.Node.SetActive(false);
        // The counterpart of Close, which opens the lobby again when this window goes away.
        WindowManager.Instance?.CloseWindow(WindowKey.MultRoomView);

        isServer = args is [true, ..];
        var flag = args is [_, true, ..];
        roomMode = args is [_, _, RoomMode mode, ..] ? mode : RoomMode.None;
        isSystem = isServer && flag;

        chikenObj.SetActive(false);
        hornerBtn.Node.SetActive(roomMode == RoomMode.Chicken);
        Slide(0, 0);
        teamBtn.Node.SetActive(false);
        waitingTxt.Text = "";
        if (isServer)
        {
            DrawMembers();
            playerGrid.Node.SetActive(true);
        }
        else
        {
            // Outside a room the start button serves as the cancel button, because StartGame goes
            // to Close when isServer is false.
            startBtn.Node.SetActive(true);
            startBtnTxt.Text = Text("210100");
            if (flag)
            {
                isfast = true;
                shareBtn.Node.SetActive(false);
                Slide(-500, -250);
                // The parameter is added undivided, so it counts in the same seconds as the engine
                // time.
                fastTime = Now(this) + Parameters.UInt("140");
            }
            else
            {
                closeBtn.Node.SetActive(true);
                waitingTxt.Text = Text("210391");
            }
        }

        btnGrid.ResetPosition();
        // A mode without a title leaves both the title and the hint as they were.
        if (Titles.For(roomMode) is { } title)
        {
            titleTxt.Text = title;
            descTxt.Text = roomMode != RoomMode.Chicken ? "" : Text(flag ? "210365" : "210393");
        }
    }

    public void OnUpdateRoomUsers(EventData data) => DrawMembers();

    /// <summary>The members in the order of the room's list, then empty seats up to the mode's limit, then the
    /// buttons of the room's matrix: system room, host or member, mode, member count.</summary>
    private void DrawMembers()
    {
        // Both rows are hidden first because the member count can shrink between draws; only seats
        // that are needed are switched on again below.
        ShowAll(multRoomPlayers1, false);
        ShowAll(multRoomPlayers2, false);
        if (!isReady)
        {
            waitingTxt.Text = Text("210516");
        }

        scoreObj.SetActive(false);
        playerGrid1.Node.SetActive(true);
        playerGrid2.Node.SetActive(false);
        var room = Room;
        var members = room?.UserInfos.Count ?? 0;
        for (var i = 0; i < members && i < multRoomPlayers1.Count; i++)
        {
            multRoomPlayers1[i].Node.SetActive(true);
            multRoomPlayers1[i].SetData(room!.UserInfos[i]);
        }

        // With two members in a story room, seats 0 and 1 hold them and seats 2 and 3 are shown
        // empty; in the score mode only seat 2 would be empty.
        var limit = Math.Min(room?.RoomMode == RoomMode.Score ? 3 : 4, multRoomPlayers1.Count);
        for (var i = members; i < limit; i++)
        {
            multRoomPlayers1[i].Node.SetActive(true);
            multRoomPlayers1[i].Clear();
        }

        LayOutSeats(playerGrid1, multRoomPlayers1);
        playerGrid.ResetPosition();
        var buttons = Buttons(room?.IsSystem ?? false, NetProxy.isHost, room?.RoomMode ?? RoomMode.None, members, SDKManager.Instance?.CanShare() ?? false);
        closeBtn.Node.SetActive(buttons.Close);
        startBtn.Node.SetActive(buttons.Start);
        teamBtn.Node.SetActive(buttons.Team);
        shareBtn.Node.SetActive(buttons.Share);
        if (room != null && !room.IsSystem)
        {
            // Only the host's press starts anything; for other members the same button leaves the
            // room, hence the other caption, which is also the one used while matching.
            startBtnTxt.Text = Text(NetProxy.isHost ? "210734" : "210100");
            chikenObj.SetActive(roomMode == RoomMode.Chicken && members > 1);
            waitingTxt.Text = Text("210234") + ":" + room.RoomCode + " " + Text("210104");
        }

        btnGrid.ResetPosition();
    }

    /// <summary>Lays a row of seats out and moves the seats shown to the middle of the room's full row (three seats in
    /// the score mode, four otherwise), so that a row short of seats (the empty ones go at the countdown) stays under
    /// the card's title instead of at its left end.</summary>
    private static void LayOutSeats(Grid grid, List<MultRoomPlayerItem> seats)
    {
        // Must run before the shift, which is added to the current position; without fresh
        // positions, repeated calls would push the seats further each time.
        grid.ResetPosition();
        if (!grid.vertical)
        {
            return;
        }

        var limit = Math.Min(Room?.RoomMode == RoomMode.Score ? 3 : 4, seats.Count);
        var shown = seats.Count(s => s.Node.ActiveSelf);
        if (shown == 0 || shown >= limit)
        {
            return;
        }

        // Half the width of the missing seats: with a limit of 4 and 2 shown, the shift is 2 *
        // height / 2, one full cell. The cell's height is used along x here.
        var shift = (limit - shown) * grid.height / 2;
        foreach (var seat in seats.Where(s => s.Node.ActiveSelf))
        {
            seat.Node.LocalPosition += new System.Numerics.Vector3(shift, 0, 0);
        }
    }

    /// <summary>Which buttons a drawn room shows: none in a system room; else start and share for everyone (share
    /// only when the platform can), and for the host leave, team start outside the score mode, and the start button
    /// only in the score mode or alone.</summary>
    public static (bool Close, bool Start, bool Team, bool Share) Buttons(bool system, bool host, RoomMode mode, int members, bool canShare)
    {
        if (system)
        {
            return (false, false, false, false);
        }

        if (!host)
        {
            return (false, true, false, canShare);
        }

        // A story host alone gets both start and team start; once a second member joins, start
        // goes away and team start remains. StartGame relies on the same member counts to choose
        // between matchmaking and a direct start.
        return (true, mode == RoomMode.Score || members < 2, mode != RoomMode.Score, canShare);
    }

    /// <summary>
    /// Serves the start button and, through TeamStart, the team button. Anyone who is not the host
    /// of a present room is sent to Close; for the host, the room's own mode and member count
    /// decide which request goes out.
    /// </summary>
    public void StartGame()
    {
        var room = Room;
        if (!isServer || !NetProxy.isHost || room == null)
        {
            Close();
            return;
        }

        var members = room.UserInfos.Count;
        switch (room.RoomMode)
        {
            // The guarded cases have to stand before the general one below: a lone host asks for
            // matchmaking, while two or more members fall through to GameStartReady.
            case RoomMode.Story or RoomMode.Share when members <= 1:
                // Leaves two seats in the row while matchmaking is requested; the row is then
                // centred again for the smaller number.
                for (var i = 2; i < multRoomPlayers1.Count; i++)
                {
                    multRoomPlayers1[i].Node.SetActive(false);
                }

                LayOutSeats(playerGrid1, multRoomPlayers1);
                NetSend.FastEnterRoom(room.RoomMode);
                return;
            case RoomMode.Chicken when members < 2:
                NetSend.FastEnterRoom(room.RoomMode);
                return;
            case RoomMode.Score:
                NetSend.FastEnter3Room(room.RoomId);
                return;
            case RoomMode.Story or RoomMode.Share or RoomMode.Chicken:
                // This only asks for the start. The countdown begins when Net_GameStartReady
                // arrives, and hiding the buttons at once prevents a second press in between.
                NetSend.GameStartReady();
                HideButtons();
                return;
            default:
                return;
        }
    }

    public void TeamStart()
    {
        // The team button is also shown to a host who is alone; without this check StartGame would
        // start matchmaking instead of a team run.
        if ((Room?.UserInfos.Count ?? 0) > 1)
        {
            StartGame();
        }
        else
        {
            Toast("210738");
        }
    }

    /// <summary>
    /// Begins the countdown for host and members alike, and rearranges the seats for it: two team
    /// rows in the score mode, otherwise one row without its empty seats.
    /// </summary>
    public void OnGameStartReady(EventData data)
    {
        isReady = true;
        // Six seconds from now on this client's engine time. Half a second later 5.5 remain, which
        // OnFrame shows as 5.
        NetProxy.startTime = Now(this) + 6f;
        HideButtons();
        Slide(-500, -250);
        foreach (var slot in multRoomPlayers1.Concat(multRoomPlayers2).Where(s => s.Node.ActiveSelf))
        {
            slot.kickBtn.Node.SetActive(false);
        }

        var room = Room;
        var members = room?.UserInfos ?? [];
        if (room?.RoomMode == RoomMode.Score)
        {
            scoreObj.SetActive(true);
            playerGrid1.Node.SetActive(true);
            playerGrid2.Node.SetActive(true);
            int first = 0, second = 0;
            foreach (var member in members)
            {
                // Each team counts its own seats: members of teams 1, 2, 1 land in first row seat
                // 0, second row seat 0 and first row seat 1. Members beyond a row's length are not
                // drawn.
                var list = member.TeamId == 1 ? multRoomPlayers1 : multRoomPlayers2;
                var index = member.TeamId == 1 ? first++ : second++;
                if (index < list.Count)
                {
                    list[index].Node.SetActive(true);
                    list[index].SetData(member);
                }
            }

            LayOutSeats(playerGrid1, multRoomPlayers1);
            LayOutSeats(playerGrid2, multRoomPlayers2);
        }
        else
        {
            scoreObj.SetActive(false);
            playerGrid1.Node.SetActive(true);
            playerGrid2.Node.SetActive(false);
            for (var i = members.Count; i < multRoomPlayers1.Count; i++)
            {
                multRoomPlayers1[i].Node.SetActive(false);
            }

            LayOutSeats(playerGrid1, multRoomPlayers1);
        }

        playerGrid.ResetPosition();
    }

    protected override void OnFrame()
    {
        var now = Now(this);
        if (isfast)
        {
            if (now > fastTime)
            {
                // Close clears isfast before it returns, so the timeout fires once and not on
                // every later frame.
                Close();
            }
            else
            {
                // Rounded up, so 2.3 seconds left reads as 3 and the text does not show 0 while
                // time remains.
                waitingTxt.Text = Text("210392") + Number((long)Math.Ceiling(fastTime - now)) + "s";
            }
        }

        if (isReady)
        {
            // Truncated toward zero, never below 0 once the start time has passed.
            waitingTxt.Text = Number(Math.Max(0, (long)(NetProxy.startTime - now))) + Text("210105");
        }
    }

    /// <summary>
    /// Has two outcomes. While matching, it cancels the request and asks for a private room of the
    /// same mode, and the window stays open for it; otherwise it leaves the room and returns to the
    /// lobby.
    /// </summary>
    public void Close()
    {
        if (isfast)
        {
            isfast = false;
            NetSend.CancelFastEnterRoom(roomMode);
            NetSend.CreateRoom(roomMode, true);
            return;
        }

        // The score mode has its own leave message, which names the room; id 0 is sent when no
        // room is known.
        if (roomMode == RoomMode.Score)
        {
            NetSend.Leave3Room(Room?.RoomId ?? 0);
        }
        else
        {
            NetSend.LeaveRoom();
        }

        WindowManager.Instance?.OpenWindow(WindowKey.MultRoomView);
        WindowManager.Instance?.CloseWindow(WindowKey.MultRoomWaitingView);
    }

    public void ShareRoom() => RoomScreens.ShareRoom(Room);

    public void OpenHonorView() => WindowManager.Instance?.OpenWindow(WindowKey.HonorView);

    private void HideButtons()
    {
        startBtn.Node.SetActive(false);
        closeBtn.Node.SetActive(false);
        shareBtn.Node.SetActive(false);
        teamBtn.Node.SetActive(false);
    }

    /// <summary>
    /// Changes only x and keeps the other coordinates; the targets are absolute, so repeating a
    /// call does not add up.
    /// </summary>
    private void Slide(float invite, float content)
    {
        inviteObj.TweenLocalPosition(inviteObj.LocalPosition with { X = invite }, SlideTime);
        contentObj.TweenLocalPosition(contentObj.LocalPosition with { X = content }, SlideTime);
    }
}

/// <summary>One seat of the waiting room: a member's head, name, honour level and figure, or the empty-seat picture.</summary>
public sealed class MultRoomPlayerItem : Behaviour
{
    [BindNode] public Label playerName = null!;
    [BindNode] public Label playerLevel = null!;
    [BindNode] public Image playerIcon = null!;
    [BindNode] public Button kickBtn = null!;
    [BindNode] public Node lockObj = null!;
    [BindNode] public Node unknowObj = null!;
    [BindNode] public Node levelObj = null!;
    [BindNode] public Node headObj = null!;
    [BindNode] public Node avatarPos = null!;

    public MultRoomWaitingView? waitingView;
    /// <summary>
    /// The member in this seat, or null when it is empty; it also serves as the mark by which a
    /// late icon load is recognised as outdated.
    /// </summary>
    public UserInfo? userInfo;

    private readonly AvatarFigure figure = new();

    public Node? avatarObj => figure.Current;

    protected override void OnCreated() => kickBtn.OnClick.AddListener(Kick);

    protected override void OnHidden() => figure.Destroy();

    public void SetData(UserInfo member)
    {
        userInfo = member;
        lockObj.SetActive(false);
        unknowObj.SetActive(false);
        levelObj.SetActive(true);
        headObj.SetActive(true);
        var room = NetProxy.roomInfo;
        levelObj.SetActive(room?.RoomMode == RoomMode.Chicken);
        // An unknown dress id gives null, which leads to the hero's icon below and to no request
        // for a figure.
        var dress = DressCFG.items.TryGetValue(TableKey.Of(member.DressId), out var row) ? row : null;
        var path = SDKManager.Instance?.GetHeadIconPath(member.OpenId) ?? "";
        if (path.Length > 0)
        {
            playerIcon.Node.SetActive(true);
            SDKManager.Instance?.LoadUserIcon(playerIcon, path);
        }
        else
        {
            var wanted = member;
            // The head of the hero the member plays as: a record without a hero of this content plays the fallback.
            ResourceManager.Instance?.LoadBigIcon(dress?.BigIcon ?? "Icon_MPHead_" + Number(NetProxy.PlayedHero(member.RoleId)), sprite =>
            {
                // The seat may have been cleared or given to another member before the sprite
                // arrives; comparing the reference drops such a late result instead of showing the
                // wrong head.
                if (ReferenceEquals(userInfo, wanted))
                {
                    playerIcon.Sprite = sprite;
                    playerIcon.Node.SetActive(true);
                }
            });
        }

        // A missing room fails the pattern, so the button shows only to the host of a known,
        // non-system room, and not on the host's own seat.
        kickBtn.Node.SetActive(room is { IsSystem: false } && NetProxy.isHost && member.UserId != NetProxy.userId);
        playerName.Text = member.NickName;
        playerName.Color = member.UserId == NetProxy.userId ? Color.Red : Color.White;
        playerLevel.Text = Number(member.HonorLevel);
        if (dress != null)
        {
            figure.Show(avatarPos, dress.ResName);
        }
    }

    /// <summary>
    /// Turns the seat into an empty one but leaves its node's visibility to the caller. Setting
    /// userInfo to null also makes pending icon loads miss their check.
    /// </summary>
    public void Clear()
    {
        userInfo = null;
        playerName.Text = "";
        playerLevel.Text = "";
        lockObj.SetActive(false);
        kickBtn.Node.SetActive(false);
        levelObj.SetActive(false);
        headObj.SetActive(false);
        playerIcon.Node.SetActive(false);
        unknowObj.SetActive(true);
        figure.Destroy();
    }

    public void Kick()
    {
        if (userInfo == null)
        {
            return;
        }

        // Score rooms need the room id along with the user id; every other case, a missing room
        // included, uses the plain kick message.
        if (NetProxy.roomInfo is { RoomMode: RoomMode.Score } room)
        {
            NetSend.Kick3Player(userInfo.UserId, room.RoomId);
        }
        else
        {
            NetSend.KickPlayer(userInfo.UserId);
        }
    }
}
