using Engine;
using Game.Battle;
using Game.Dungeon;
using Game.Net;
using Game.Sim;
using Game.UI.Hud;
using VlPb;
using static Game.UI.Social.RoomScreens;

namespace Game.UI.Social;

/// <summary>The arena's result banner: the outcome, then the next screen by itself for the winner after 1.5 s, or
/// for the loser a spectator camera along the chain of killers until the exit button.</summary>
/// <remarks>The spectator only points the camera and reads the battle data; it changes nothing of the run and draws
/// no random numbers. Its task ends with the banner. Main thread only.</remarks>
public sealed class BattleResultView : Behaviour
{
    private const float Delay = 1.5f;

    [BindNode] public Label resultTxt = null!;
    [BindNode] public Button exitBtn = null!;
    [BindNode] public Label exitBtnTxt = null!;

    private Routine? task;

    protected override void OnCreated() => exitBtn.OnClick.AddListener(Exit);

    protected override void OnShown() => exitBtnTxt.Text = Text("210100");

    protected override void OnHidden()
    {
        task?.Stop();
        task = null;
        MainUI.Instance?.ShowMainUI(true);
    }

    public void SetParameters(object?[]? args)
    {
        var won = args is [true, ..];
        task?.Stop();
        task = StartRoutine(won ? DelayExit() : Spectate());
        exitBtn.Node.SetActive(!won);
        resultTxt.Text = Text((GameData.battleData?.multChikenRank ?? 0) < 2 ? "210385" : "210386");
        MainUI.Instance?.ShowMainUI(false);
    }

    public void Exit()
    {
        WindowManager.Instance?.CloseWindow(WindowKey.BattleResultView);
        WindowManager.Instance?.OpenWindow(NetProxy.isServerCreate ? WindowKey.HonorResultView : WindowKey.BattleDetailView);
    }

    private IEnumerator<object?> DelayExit()
    {
        yield return new WaitForSeconds(Delay);
        task = null;
        Exit();
    }

    private IEnumerator<object?> Spectate()
    {
        yield return new WaitForSeconds(Delay);
        var chain = new SpectatorChain(GameData.battlePlayer?.deadTarget);
        foreach (var step in chain.Steps())
        {
            if (step is { } target)
            {
                CameraManager.Instance?.SetTarget(target);
            }

            yield return null;
        }

        task = null;
    }
}

/// <summary>Whom a defeated player watches: the killer while it lives, then its killer; when nobody is watched, the
/// last living player in the battle data's order; once nobody lives the chain ends.</summary>
/// <remarks>A target still set but dead or gone when checked is kept: the camera stays and the check repeats.</remarks>
public sealed class SpectatorChain(ActorBase? first)
{
    public ActorBase? target = first;

    private static bool Fighting(ActorBase actor) => !actor.battleData.isDead && !actor.battleData.isLeave;

    /// <summary>One entry per rendered frame: the actor the camera is to point at from that frame, or null to leave
    /// it. The sequence ends when a pick finds nobody.</summary>
    public IEnumerable<ActorBase?> Steps()
    {
        while (true)
        {
            // Check: point at a target still fighting, then watch it each frame until it dies.
            if (target != null && Fighting(target))
            {
                yield return target;
                while (target != null && !target.battleData.isDead)
                {
                    yield return null;
                }

                if (target != null)
                {
                    target = target.deadTarget;
                }
            }

            // Pick: only when nobody is watched.
            if (target == null)
            {
                ActorBase? found = null;
                foreach (var data in GameData.actorDatas.Values)
                {
                    if (!data.isLeave && data.currHp != 0 && data.actorBase != null)
                    {
                        found = data.actorBase;
                    }
                }

                if (found == null)
                {
                    yield break;
                }

                target = found;
            }

            yield return null;
        }
    }
}

/// <summary>The arena's detail board: every player of the match with rank, survival time and kills.</summary>
/// <remarks>Filled from the battle data when it opens and not refreshed while open. Leaving it leaves the room and
/// returns to town. Main thread only.</remarks>
public sealed class BattleDetailView : Behaviour
{
    [BindNode] public Label title = null!;
    [BindNode] public Label closeBtnTxt = null!;
    [BindNode] public Label shareBtnTxt = null!;
    [BindNode] public Label oneMoreBtnTxt = null!;
    [BindNode] public Button closeBtn = null!;
    [BindNode] public Button shareBtn = null!;
    [BindNode] public Button oneMoreBtn = null!;
    [BindNode] public Grid btnGrid = null!;
    [BindNode] public Grid playerGrid = null!;

    public readonly List<BattleDetailPlayerItem> battleDetailPlayerItems = [];

    protected override void OnCreated()
    {
        battleDetailPlayerItems.AddRange(CellsOf<BattleDetailPlayerItem>(playerGrid.Node));
        closeBtn.OnClick.AddListener(Close);
        shareBtn.OnClick.AddListener(Share);
        oneMoreBtn.OnClick.AddListener(OneMoreGame);
    }

    protected override void OnShown()
    {
        ShowAll(battleDetailPlayerItems, false);
        var n = 0;
        foreach (var data in GameData.actorDatas.Values)
        {
            if (n >= battleDetailPlayerItems.Count)
            {
                break;
            }

            var row = battleDetailPlayerItems[n++];
            row.Node.SetActive(true);
            row.SetData(data);
        }

        playerGrid.ResetPosition();
        title.Text = Text("210717");
        closeBtnTxt.Text = Text("210256");
        shareBtnTxt.Text = Text("210470");
        oneMoreBtnTxt.Text = Text("210363");
        shareBtn.Node.SetActive(VersionManager.version.openShare);
        btnGrid.ResetPosition();
    }

    public void Close() => ResultScreens.LeaveToTown(WindowKey.BattleDetailView);

    public void OneMoreGame() => ResultScreens.OneMore(WindowKey.BattleDetailView, RoomMode.Chicken);

    public void Share() => SDKManager.Instance?.ShareScreen();
}

/// <summary>A player row of a result board: the friend button for strangers and the standing figure.</summary>
/// <remarks>Listens to <c>UpdateFriends</c> while shown; hiding it removes its figure.</remarks>
public abstract class ResultPlayerRow : Behaviour
{
    [BindNode] public Button addBtn = null!;
    [BindNode] public Node avatarPos = null!;

    public BattleData? battleData;

    private readonly AvatarFigure figure = new();

    public Node? avatarObj => figure.Current;

    protected override void OnCreated() => addBtn.OnClick.AddListener(AddFriend);

    protected override void OnShown() => EventSystem.AddEvent(EventType.UpdateFriends, OnUpdateFriends);

    protected override void OnHidden()
    {
        figure.Destroy();
        EventSystem.RemoveEvent(EventType.UpdateFriends, OnUpdateFriends);
    }

    /// <summary>Keeps the player, sets the friend button and replaces the figure by the player's costume.</summary>
    protected void Keep(BattleData data)
    {
        battleData = data;
        OnUpdateFriends(null);
        figure.Destroy();
        if (data.dressVo is { } dress)
        {
            figure.Show(avatarPos, dress.ResName);
        }
    }

    /// <summary>The button shows on rows of other players who are not friends yet.</summary>
    public void OnUpdateFriends(EventData? data)
    {
        var uid = battleData?.uid ?? 0;
        addBtn.Node.SetActive(battleData != null && uid != NetProxy.userId && NetProxy.gameInfo?.Friends.Any(f => f.Uid == uid) != true);
    }

    public void AddFriend()
    {
        if (battleData != null)
        {
            NetSend.AddFriend(battleData.uid, Platform.None, "");
        }
    }
}

/// <summary>One player of the arena's detail board.</summary>
public sealed class BattleDetailPlayerItem : ResultPlayerRow
{
    [BindNode] public Label playerName = null!;
    [BindNode] public Label playerUid = null!;
    [BindNode] public Label rankTxt = null!;
    [BindNode] public Label surviveTimeTxt = null!;
    [BindNode] public Label surviveTimeValue = null!;
    [BindNode] public Label killNum = null!;
    [BindNode] public Node selfObj = null!;

    protected override void OnShown()
    {
        surviveTimeTxt.Text = Text("210038");
        base.OnShown();
    }

    public void SetData(BattleData data)
    {
        Keep(data);
        playerName.Text = data.nickName ?? "";
        playerUid.Text = "UID:" + Number(data.uid);
        selfObj.SetActive(data.uid == NetProxy.userId);
        var killText = Text("210242");
        if (data.multChikenRank != 0)
        {
            surviveTimeValue.Text = TimeUtil.GetDate(BattleNumbers.Whole(data.surviveTotalTime));
            killNum.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, killText, data.multKillPlayerNum);
            rankTxt.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, Text("210359"), data.multChikenRank);
        }
        else
        {
            surviveTimeValue.Text = "--:--:--";
            killNum.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, killText, "-");
            rankTxt.Text = Text("210716");
        }
    }
}

/// <summary>What the result boards share: leaving to town and one more game.</summary>
public static class ResultScreens
{
    /// <summary>Closes the board, leaves the room and goes back to town.</summary>
    public static void LeaveToTown(string board)
    {
        WindowManager.Instance?.CloseWindow(board);
        NetSend.LeaveRoom();
        MapManager.EnterHome();
    }

    /// <summary>Leaves to town, then opens the lobby and asks it for a new room of the mode. The request is raised
    /// after the opening because the lobby hears it only while shown.</summary>
    public static void OneMore(string board, RoomMode mode)
    {
        LeaveToTown(board);
        WindowManager.Instance?.OpenWindow(WindowKey.MultRoomView);
        EventSystem.DispatchEvent(EventType.OpenMutilRoom, mode);
    }
}
