using Engine;
using Game.Battle;
using Game.Net;
using Game.Sim;
using VlPb;
using static Game.UI.Social.RoomScreens;

namespace Game.UI.Social;

/// <summary>The score arena's board: the match time, the two teams' scores and one slot per player in its team's column.</summary>
/// <remarks>Nothing feeds the scores, the kill lines or the slots' contents yet: the slots are only shown, and the
/// score handler is connected to no event. Main thread only.</remarks>
public sealed class BattleScoreView : Behaviour
{
    [BindNode] public Label remainTime = null!;
    [BindNode] public Label team1Socre = null!;
    [BindNode] public Label team2Socre = null!;
    [BindNode] public Grid team1Grid = null!;
    [BindNode] public Grid team2Grid = null!;
    [BindNode] public Grid killGrid = null!;

    public readonly List<BattleScoreItem> team1Players = [];
    public readonly List<BattleScoreItem> team2Players = [];
    public readonly List<BattleScoreKillItem> battleScoreKillItems = [];

    protected override void OnCreated()
    {
        team1Players.AddRange(CellsOf<BattleScoreItem>(team1Grid.Node));
        team2Players.AddRange(CellsOf<BattleScoreItem>(team2Grid.Node));
        battleScoreKillItems.AddRange(CellsOf<BattleScoreKillItem>(killGrid.Node));
    }

    protected override void OnShown()
    {
        ShowAll(team1Players, false);
        ShowAll(team2Players, false);
        int first = 0, second = 0;
        foreach (var data in GameData.actorDatas.Values)
        {
            var (list, index) = data.multFlagIndex == 1 ? (team1Players, first++) : (team2Players, second++);
            if (index < list.Count)
            {
                list[index].Node.SetActive(true);
            }
        }

        team1Grid.ResetPosition();
        team2Grid.ResetPosition();
    }

    protected override void OnFrame() => remainTime.Text = TimeUtil.GetDate(BattleNumbers.Whole(GameData.gameLogicRunTime));

    public void UpdateScore()
    {
        team1Socre.Text = Number(GameData.team1Socre);
        team2Socre.Text = Number(GameData.team2Socre);
    }

    /// <summary>Kill lines have no feed yet.</summary>
    public void KillPlayer()
    {
    }
}

/// <summary>One player slot of the score board (no feed yet: its operations do nothing).</summary>
public sealed class BattleScoreItem : Behaviour
{
    [BindNode] public Label reviveTime = null!;
    [BindNode] public Image hpBar = null!;
    [BindNode] public Image playerIcon = null!;
    [BindNode] public Node deadObj = null!;

    public void SetData(BattleData data)
    {
    }

    public void UpdateHp()
    {
    }

    public void UpdatePlayerDie()
    {
    }
}

/// <summary>One kill line of the score board (no feed yet).</summary>
public sealed class BattleScoreKillItem : Behaviour
{
    [BindNode] public Label killText = null!;
    [BindNode] public Image playerIcon1 = null!;
    [BindNode] public Image playerIonc2 = null!;
    [BindNode] public Node killBg1 = null!;
    [BindNode] public Node killBg2 = null!;
}

/// <summary>The score mode's result board: the two teams side by side, friend buttons, share, one more game, leave.</summary>
/// <remarks>Nothing opens it yet; its scores and win background are fixed. Main thread only.</remarks>
public sealed class BattleScoreDetailView : Behaviour
{
    [BindNode] public Label pkTxt = null!;
    [BindNode] public Label team1Score = null!;
    [BindNode] public Label team2Score = null!;
    [BindNode] public Label team1WinTxt = null!;
    [BindNode] public Label team2WinTxt = null!;
    [BindNode] public Label closeBtnTxt = null!;
    [BindNode] public Label shareBtnTxt = null!;
    [BindNode] public Label oneMoreBtnTxt = null!;
    [BindNode] public Node team1WinBg = null!;
    [BindNode] public Node team2WinBg = null!;
    [BindNode] public Button closeBtn = null!;
    [BindNode] public Button shareBtn = null!;
    [BindNode] public Button oneMoreBtn = null!;
    [BindNode] public Grid btnGrid = null!;
    [BindNode] public Grid playerGrid = null!;
    [BindNode] public Grid playerGrid1 = null!;
    [BindNode] public Grid playerGrid2 = null!;

    public readonly List<BattleScoreDetailPlayerItem> team1Players = [];
    public readonly List<BattleScoreDetailPlayerItem> team2Players = [];

    protected override void OnCreated()
    {
        team1Players.AddRange(CellsOf<BattleScoreDetailPlayerItem>(playerGrid1.Node));
        team2Players.AddRange(CellsOf<BattleScoreDetailPlayerItem>(playerGrid2.Node));
        closeBtn.OnClick.AddListener(Close);
        shareBtn.OnClick.AddListener(Share);
        oneMoreBtn.OnClick.AddListener(OneMoreGame);
    }

    protected override void OnShown()
    {
        Fill();
        pkTxt.Text = Text("210717");
        team1WinTxt.Text = Text("210256");
        team2WinTxt.Text = Text("210256");
        closeBtnTxt.Text = Text("210256");
        shareBtnTxt.Text = Text("210470");
        oneMoreBtnTxt.Text = Text("210363");
        shareBtn.Node.SetActive(VersionManager.version.openShare);
        btnGrid.ResetPosition();
    }

    private void Fill()
    {
        team1Score.Text = "1";
        team2Score.Text = "1";
        team1WinBg.SetActive(true);
        team2WinBg.SetActive(false);
        ShowAll(team1Players, false);
        ShowAll(team2Players, false);

        // A team other than 1 or 2 is on neither side.
        foreach (var (team, rows) in new[] { (1, team1Players), (2, team2Players) })
        {
            var n = 0;
            foreach (var data in GameData.actorDatas.Values.Where(d => d.multFlagIndex == team))
            {
                if (n < rows.Count)
                {
                    rows[n].Node.SetActive(true);
                    rows[n++].SetData(data);
                }
            }
        }

        playerGrid1.ResetPosition();
        playerGrid2.ResetPosition();
        playerGrid.ResetPosition();
    }

    public void Close() => ResultScreens.LeaveToTown(WindowKey.BattleScoreDetailView);

    public void OneMoreGame() => ResultScreens.OneMore(WindowKey.BattleScoreDetailView, RoomMode.Score);

    public void Share() => SDKManager.Instance?.ShareScreen();
}

/// <summary>One player of the score result board: name, honour level, head, figure and the friend button.</summary>
public sealed class BattleScoreDetailPlayerItem : ResultPlayerRow
{
    [BindNode] public Label playerName = null!;
    [BindNode] public Label playerHonorLevel = null!;
    [BindNode] public Image playerIcon = null!;

    public void SetData(BattleData data)
    {
        Keep(data);
        playerName.Text = data.nickName ?? "";
        playerHonorLevel.Text = Number(data.level);
        var path = SDKManager.Instance?.GetHeadIconPath(data.openId ?? "") ?? "";
        if (path.Length > 0)
        {
            playerIcon.Node.SetActive(true);
            SDKManager.Instance?.LoadUserIcon(playerIcon, path);
        }
        else if (data.dressVo is { } icon)
        {
            ResourceManager.Instance?.LoadBigIcon(icon.BigIcon, sprite =>
            {
                if (ReferenceEquals(battleData, data))
                {
                    playerIcon.Sprite = sprite;
                    playerIcon.Node.SetActive(true);
                }
            });
        }
    }
}
