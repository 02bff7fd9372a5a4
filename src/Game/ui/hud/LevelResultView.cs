using System.Globalization;
using Engine;
using Game.Battle;
using Game.Config;
using Game.Net;
using Game.UI.Common;
using Game.UI.Shop;
using VlPb;

namespace Game.UI.Hud;

/// <summary>The death screen: every way back into the run (paid, free, ad or change-hero revive) and the retreat,
/// by button or when its countdown runs out.</summary>
/// <remarks>The screen never revives by itself: each revive is a request, and only the server's acceptance (through
/// the lock-step revive command, or directly for a change-hero revive) brings the hero back and closes the screen.
/// Everything shown is recomputed at each showing. The countdown runs on scaled engine time. Main thread only.</remarks>
public sealed class LevelResultView : Behaviour
{
    [BindNode] public Label diamondNum = null!;
    [BindNode] public Label reviveTicketNum = null!;
    [BindNode] public Label reviveCountTip = null!;
    [BindNode] public Label ticDown = null!;
    [BindNode] public Label revieCostNum = null!;
    [BindNode] public Label revieBtnTxt = null!;
    [BindNode] public Label adsBtnTxt = null!;
    [BindNode] public Label changeBtnTxt = null!;
    [BindNode] public Label changeCountTxt = null!;
    [BindNode] public Label retreatTxt = null!;
    [BindNode] public Image diamondIcon = null!;
    [BindNode] public Image revieCostIcon = null!;
    [BindNode] public Image ticketIcon = null!;
    [BindNode] public Image changeBtnImage = null!;
    [BindNode] public Node rolePos = null!;
    [BindNode] public Button adsBtn = null!;
    [BindNode] public Button revieBtn = null!;
    [BindNode] public Button changeRoleBtn = null!;
    [BindNode] public Button retreatBtn = null!;
    [BindNode] public Grid btnGrid = null!;
    [BindNode] public Node costShow = null!;

    public Node? idleFx;
    public uint costNum;
    public uint freeMaxCount;
    public uint changeRoleId;

    private Routine? countDown;

    private static bool Story => GameData.gameMode == GameMode.Story;

    private static GameInfo Profile => NetProxy.gameInfo ?? new GameInfo();

    private static uint RevivesMade => GameData.battleData?.reviveByDiamond ?? 0;

    protected override void OnCreated()
    {
        revieBtn.OnClick.AddListener(RevieByDiamond);
        adsBtn.OnClick.AddListener(RevieByAds);
        changeRoleBtn.OnClick.AddListener(ChangeRoleRevive);
        retreatBtn.OnClick.AddListener(OnRetreat);
    }

    protected override void OnShown()
    {
        UpdateBtn();
        UpdateData();
        UpdateMoney(null);
        btnGrid.ResetPosition();
        TicDownRetreat();
        var adsLeft = Parameters.UInt("11") - (GameData.battleData?.reviveByAds ?? 0);
        adsBtnTxt.Text = LanguageManager.GetText("210225").Replace("{0}",
            "<color=#9c3e01><size=24>(" + unchecked(adsLeft).ToString(CultureInfo.InvariantCulture) + ")</size></color>", StringComparison.Ordinal);
        CameraManager.Instance?.SetCameraGray(true);
        EventSystem.AddEvent(EventType.UpdateMoney, UpdateMoney);
    }

    protected override void OnHidden()
    {
        // A bless buff keeps its own screen effect: leave the grey on for it.
        if (CameraManager.Instance is { } camera && GameData.battlePlayer?.HasBuffType(BuffType.BlessAddScreenEffect) != true)
        {
            camera.SetCameraGray(false);
        }

        countDown?.Stop();
        countDown = null;
        EventSystem.RemoveEvent(EventType.UpdateMoney, UpdateMoney);
    }

    /// <summary>The ad-revive and change-hero buttons.</summary>
    public void UpdateBtn()
    {
        var made = RevivesMade;
        var profile = Profile;
        adsBtn.Node.SetActive(made < Parameters.UInt("84") && !CommonUtil.FlagsCanWork(101) && !NetProxy.isMultPlayer &&
            VersionManager.version.openAds &&
            (Story ? profile.StoryAdsReviveCount < Parameters.UInt("210") : made < Parameters.UInt("11")));
        revieBtn.Node.SetActive(true);

        changeRoleId = 0;
        if (idleFx != null)
        {
            EngineHost.Destroy(idleFx);
            idleFx = null;
        }

        changeRoleBtn.Node.SetActive(false);
        if (made != 0 || NetProxy.isMultPlayer || !Story ||
            profile.ChangeReviveTotalCount >= Parameters.UInt("205") || profile.ChangeReviveDailyCount >= Parameters.UInt("206"))
        {
            return;
        }

        changeBtnImage.Node.SetActive(VersionManager.version.openAds);
        changeCountTxt.Text = LanguageManager.GetText("210639")
            .Replace("{0}", Parameters.Text("206"), StringComparison.Ordinal)
            .Replace("{1}", unchecked(Parameters.UInt("205") - profile.ChangeReviveTotalCount).ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        changeBtnTxt.Text = LanguageManager.GetText("210638");
        var candidates = ChangeCandidates(profile);
        if (candidates.Count == 0)
        {
            return;
        }

        changeRoleId = candidates[EngineTime.RandomRange(0, candidates.Count)];
        var chosen = changeRoleId;
        if (DressCFG.items.TryGetValue(TableKey.Of((chosen * 1000) + 1), out var dress))
        {
            ResourceManager.Instance?.LoadAvatarImage(dress.ResName + "_IdleSprite", layout =>
            {
                // A later showing may have picked another hero while this one loaded.
                if (layout != null && changeRoleId == chosen && idleFx == null)
                {
                    idleFx = layout.Instantiate(rolePos);
                }
            });
        }

        changeRoleBtn.Node.SetActive(true);
    }

    /// <summary>Heroes shown in the hero list that the player lacks; failing those, the owned ones; never the current hero.</summary>
    public static List<uint> ChangeCandidates(GameInfo profile)
    {
        var list = new List<uint>();
        foreach (var actor in ActorCFG.items.Values)
        {
            if (actor.Type == 1 && !list.Contains(actor.Id) && PlayerCFG.items.TryGetValue(TableKey.Of(actor.Id), out var player) &&
                player.IsShow != 0 && actor.Id != profile.RoleId && !profile.UnlockActors.Contains(actor.Id))
            {
                list.Add(actor.Id);
            }
        }

        if (list.Count == 0)
        {
            list.AddRange(profile.UnlockActors.Where(id => id != profile.RoleId));
        }

        return list;
    }

    /// <summary>The revive button, its price line and the revives left.</summary>
    public void UpdateData()
    {
        freeMaxCount = Parameters.UInt("84");
        revieBtnTxt.Text = LanguageManager.GetText("210225").Replace("{0}", "", StringComparison.Ordinal);
        retreatTxt.Text = LanguageManager.GetText(NetProxy.isMultPlayer ? "210254" : "210069");
        var left = ReviveRules.RevivesLeft;
        SetIcon(diamondIcon, "Icon_Diamond");
        SetIcon(ticketIcon, "Icon_RebornTicket");
        if (left == 0)
        {
            reviveCountTip.Node.SetActive(false);
            revieBtn.Node.SetActive(false);
            return;
        }

        revieBtn.Node.SetActive(true);
        costShow.SetActive(false);
        reviveCountTip.Text = LanguageManager.GetText("210769").Replace("{0}", left.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        reviveCountTip.Node.SetActive(true);
        if (ReviveRules.FreeAvailable)
        {
            revieBtnTxt.Text = LanguageManager.GetText("210262");
            return;
        }

        var price = ReviveRules.DiamondPrice;
        var tickets = ReviveRules.TicketsFor(price);
        if (tickets is not { } needed || Profile.ReviveTicket < needed)
        {
            SetIcon(revieCostIcon, "Icon_Diamond");
            revieCostNum.Text = price.ToString(CultureInfo.InvariantCulture);
        }
        else
        {
            SetIcon(revieCostIcon, "Icon_RebornTicket");
            revieCostNum.Text = needed.ToString(CultureInfo.InvariantCulture);
        }

        costShow.SetActive(true);
    }

    /// <summary>The balances: diamonds and revive tickets.</summary>
    public void UpdateMoney(EventData? e)
    {
        diamondNum.Text = DataManager.Diamond.ToString(CultureInfo.InvariantCulture);
        reviveTicketNum.Text = Profile.ReviveTicket.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The revive button: free, tickets or diamonds, else the shortage toast or the top-up question.</summary>
    public void RevieByDiamond()
    {
        costNum = ReviveRules.FreeAvailable ? 0 : ReviveRules.DiamondPrice;
        if (ReviveRules.RevivesLeft == 0)
        {
            return;
        }

        PayRevive(RevieActor);
    }

    /// <summary>The paying decision both revive buttons share: sound, then the request, or the shortage answer.</summary>
    internal static void PayRevive(Action<ReviveType> revive)
    {
        Sound("2001");
        var payment = ReviveRules.Payment();
        if (payment != RevivePayment.Short)
        {
            Sound("2005");
            revive(ReviveRules.TypeFor(payment));
        }
        else if (NetProxy.isMultPlayer || !VersionManager.version.openCharge)
        {
            ChooseElementView.Toast(LanguageManager.GetText("210050").Replace("{0}", ChooseElementView.PayingItemName(), StringComparison.Ordinal));
        }
        else
        {
            MakeSureView.Open(LanguageManager.GetText("210270"), LanguageManager.GetText("210441"), LanguageManager.GetText("210121"),
                LanguageManager.GetText("210003"), true, () => WindowManager.Instance!.OpenWindow(WindowKey.ChargeView), null);
        }
    }

    /// <summary>The ad-revive button: the revive is asked only once the ad reports its reward.</summary>
    public void RevieByAds() =>
        AdsManager.WatchAds(() => RevieActor(Story ? ReviveType.StoryAds : ReviveType.Ads),
            Story ? AnalyticsEventId.WatchAds_Revive_Story : AnalyticsEventId.WatchAds_Revive_Roguelike);

    /// <summary>The change-hero button: asked at once, or after an ad where ads are on.</summary>
    public void ChangeRoleRevive()
    {
        var roleId = changeRoleId;
        if (!VersionManager.version.openAds)
        {
            NetSend.ChangeRevive(roleId);
            return;
        }

        AdsManager.WatchAds(() => NetSend.ChangeRevive(roleId), AnalyticsEventId.WatchAds_ChangeRevive);
    }

    /// <summary>Retreat: a single-player run ends with its result screen; a multiplayer story or share hero gives up
    /// and becomes a ghost; other rooms only hear the sound.</summary>
    public void OnRetreat()
    {
        Sound("2002");
        if (!NetProxy.isMultPlayer)
        {
            EnterLevelResultDetail();
            NetSend.SetDieFlow(ReportUtil.GetReportDataKillMonsterID(), Layer, 0, BattleUtil.GetAloneCurrMode());
        }
        else if (NetProxy.roomInfo?.RoomMode is RoomMode.Story or RoomMode.Share)
        {
            LockStepUtil.ReviveGiveUp();
        }
    }

    /// <summary>Starts the retreat countdown from its tuning length.</summary>
    public void TicDownRetreat()
    {
        countDown?.Stop();
        countDown = StartRoutine(TimeCountDown(Parameters.UInt("223")));
    }

    /// <summary>Shows t, t − 1, … 1 for one second of scaled engine time each, then retreats.</summary>
    public IEnumerator<object?> TimeCountDown(uint totalTime)
    {
        for (var t = totalTime; ; t--)
        {
            if (t == 0)
            {
                ticDown.Text = "";
                countDown = null;
                OnRetreat();
                yield break;
            }

            ticDown.Text = t.ToString(CultureInfo.InvariantCulture);
            yield return new WaitForSeconds(1f);
        }
    }

    /// <summary>Closes the screen and queues the run's result screen of the mode.</summary>
    public void EnterLevelResultDetail()
    {
        var windows = WindowManager.Instance!;
        windows.CloseWindow(WindowKey.LevelResultView);
        ChargePushView.Open();
        if (GameData.gameMode == GameMode.Roguelike)
        {
            BattleUtil.ShowResult(LevelResultEnum.Fail, MapManager.currLevel, MapManager.currSubLevel);
        }
        else
        {
            windows.PushWindow(WindowKey.LevelStoryResultDetailView, [LevelResultEnum.Fail, MapManager.currLevel, MapManager.currSubLevel]);
        }
    }

    /// <summary>The revive request, then the die flow marked as revived. The screen stays open until the revive applies.</summary>
    public void RevieActor(ReviveType type)
    {
        NetSend.SendRevive(NetProxy.userId, type);
        NetSend.SetDieFlow(ReportUtil.GetReportDataKillMonsterID(), Layer, 1, BattleUtil.GetAloneCurrMode());
    }

    private static uint Layer => (MapManager.currLevel * 1000) + MapManager.currSubLevel;

    /// <summary>Plays a sound of the audio table by its id (the player takes the clip's name).</summary>
    internal static void Sound(string id) => AudioManager.Instance?.Play(AudioManager.GetAudioName(TableText.ParseUInt(id)));

    internal static void SetIcon(Image image, string name) => ResourceManager.Instance?.LoadMainIcon(name, sprite => image.Sprite = sprite);
}

/// <summary>The ghost's hint line: how many souls are still needed to come back.</summary>
public sealed class GhostTip : Behaviour
{
    [BindNode] public Label text = null!;
    [BindNode] public Node main = null!;

    protected override void OnShown()
    {
        main.SetActive(false);
        EventSystem.AddEvent(EventType.GhostTip, GhostSoulTip);
    }

    protected override void OnHidden()
    {
        main.SetActive(false);
        EventSystem.RemoveEvent(EventType.GhostTip, GhostSoulTip);
    }

    /// <summary>A hidden tip hides the hint; a shown one shows it with its text.</summary>
    public void GhostSoulTip(EventData? e)
    {
        if (e?.data is not GhostTipData { Show: true } tip)
        {
            main.SetActive(false);
            return;
        }

        text.Text = tip.Text;
        main.SetActive(true);
    }

    public void CloseTip() => main.SetActive(false);
}
