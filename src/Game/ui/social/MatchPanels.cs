using Engine;
using Game.Battle;
using Game.Config;
using Game.Dungeon;
using Game.Net;
using Game.Sim;
using static Game.UI.Social.RoomScreens;

namespace Game.UI.Social;

/// <summary>The catch-up wait of a joined or rejoined running match: a bar of the frames replayed, closed once the
/// client is within ten frames of the room server.</summary>
/// <remarks>Reads the frame counters only; the replay itself is the frame driver's. Main thread only.</remarks>
public sealed class PvpWaitView : Behaviour
{
    private const uint Margin = 10;

    [BindNode] public Image progress = null!;
    [BindNode] public Label progressTxt = null!;
    [BindNode] public Label synTxt = null!;
    [BindNode] public Label descTxt = null!;
    [BindNode] public Label backBtnTxt = null!;
    [BindNode] public Node type1 = null!;
    [BindNode] public Node type2 = null!;
    [BindNode] public Button backBtn = null!;

    protected override void OnCreated() => backBtn.OnClick.AddListener(BackHome);

    protected override void OnShown()
    {
        progressTxt.Text = Text("210690");
        synTxt.Text = Text("210691");
        descTxt.Text = Text("210702");
        backBtnTxt.Text = Text("210703");
    }

    public void SetParameters(object?[]? args)
    {
        var layout = args is [int value, ..] ? value : 0;
        type1.SetActive(layout == 1);
        type2.SetActive(layout == 2);
        backBtn.Node.SetActive(Parameters.UInt("215") < NetProxy.endNumber);
    }

    protected override void OnFrame()
    {
        if (CaughtUp(GameLogic.gameLogicFrame, NetProxy.endNumber, GameLogic.gameLogicMaxFrame, out var fill))
        {
            WindowManager.Instance?.CloseWindow(WindowKey.PvpWaitView);
            return;
        }

        progress.FillAmount = fill;
    }

    /// <summary>Whether the simulated frame is within the margin of the target, the larger of the join's last frame
    /// and the highest frame received; else the share of the target simulated.</summary>
    public static bool CaughtUp(uint frame, uint endNumber, uint maxFrame, out float fill)
    {
        var target = Math.Max(endNumber, maxFrame);
        fill = target == 0 ? 1f : (float)frame / target;
        return (ulong)frame + Margin > target;
    }

    public void BackHome()
    {
        NetSend.LeaveRoom();
        MapManager.EnterHome();
        WindowManager.Instance?.CloseWindow(WindowKey.PvpWaitView);
    }
}

/// <summary>The co-operative level-exit panel: once a member walks into the next door, the seconds left and the
/// ready button for those who are not in it.</summary>
/// <remarks>The ready press is the only thing it sends into the run (a lock-step command); its countdown is drawn
/// on engine time and changes nothing. Main thread only.</remarks>
public sealed class MultReadyToNext : Behaviour
{
    [BindNode] public Node main = null!;
    [BindNode] public Label timer = null!;
    [BindNode] public Label desc = null!;
    [BindNode] public Label readyTxt = null!;
    [BindNode] public Button readyBtn = null!;

    public Fix64 readyTime;
    public bool isOpen;

    protected override void OnCreated() => readyBtn.OnClick.AddListener(Ready);

    protected override void OnShown()
    {
        isOpen = false;
        timer.Text = "";
        main.SetActive(false);
        readyTxt.Text = Text("210264");
        EventSystem.AddEvent(EventType.ChooseNextDoor, OnChooseNextDoor);
    }

    protected override void OnHidden() => EventSystem.RemoveEvent(EventType.ChooseNextDoor, OnChooseNextDoor);

    public void OnChooseNextDoor(EventData data)
    {
        main.SetActive(true);
        isOpen = true;
        // Kept: the wait is whole seconds (an unsigned division) on top of the engine time.
        Fix64 end = Now(this) + (Parameters.UInt("85") / 1000);
        readyTime = end;
        var inDoor = GameData.battleData?.isReadyToNext ?? false;
        readyBtn.Node.SetActive(!inDoor);
        desc.Text = Text(inDoor ? "210265" : "210266");
    }

    protected override void OnFrame()
    {
        if (!isOpen)
        {
            return;
        }

        // Once the time has passed the last number shown stays.
        Fix64 now = Now(this);
        if (now < readyTime)
        {
            timer.Text = Number((long)(readyTime - now));
        }
    }

    public void Ready()
    {
        LockStepUtil.ReadyToNext();
        isOpen = false;
        timer.Text = "";
        main.SetActive(true);
        readyBtn.Node.SetActive(false);
        desc.Text = Text("210265");
    }
}

/// <summary>The arena's players-left counter: players who have not left and still have hit points (1 when none).</summary>
public sealed class MultRoomPlayer : Behaviour
{
    [BindNode] public Node main = null!;
    [BindNode] public Label playerNum = null!;

    protected override void OnShown()
    {
        var arena = MapManager.sceneType == SceneType.MultBattle;
        main.SetActive(arena);
        if (arena)
        {
            Count();
        }

        EventSystem.AddEvent(EventType.UpdateRoomPlayer, OnUpdateRoomPlayer);
    }

    protected override void OnHidden() => EventSystem.RemoveEvent(EventType.UpdateRoomPlayer, OnUpdateRoomPlayer);

    public void OnUpdateRoomPlayer(EventData data) => Count();

    public void Count()
    {
        var alive = GameData.actorDatas.Values.Count(d => !d.isLeave && d.currHp != 0);
        playerNum.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, Text("210369"), Math.Max(1, alive));
    }
}
