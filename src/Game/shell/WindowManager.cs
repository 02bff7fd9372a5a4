using System.Globalization;
using Engine;

namespace Game.Shell;

/// <summary>Opens and closes the windows by key, one instance per window, and keeps the push queue and the hero freeze.</summary>
/// <remarks>
/// <para>A window is the layout named after its key in the interface bundle, made into one instance the first time it
/// opens and then shown and hidden; instances are never destroyed here. Each open or re-show broadcasts
/// "SetParameters" with the parameter array to every behaviour of the window that takes it.</para>
/// <para>Categories decide the back key: base layers (1) are never pop-ups; system pop-ups (2) ignore the back key;
/// result screens (3) return to the town; dialogs (4) close, the last one first. Every other open window is a pop-up
/// too. While any pop-up is open the hero is held in single-player play, and pushed windows wait in the queue.</para>
/// <para>A second open of a window whose layout is still loading makes no second instance: it only changes the
/// parameters that the instance receives when it arrives; a close before the arrival leaves the new instance hidden.</para>
/// <para>Every window of the game opens and closes through here, server answers' windows included. The manager keeps
/// the last <see cref="HistoryLength"/> opens and closes it was asked for in <see cref="History"/>, so what a flow
/// opened can be read afterwards (tests do).</para>
/// <para>Main thread only.</para>
/// </remarks>
public sealed class WindowManager : Singleton<WindowManager>
{
    /// <summary>How many requests <see cref="History"/> keeps; older ones are dropped first.</summary>
    public const int HistoryLength = 256;

    private const string DateKey = "Activity";

    /// <summary>The push queue: keys waiting to open, first in first out.</summary>
    public readonly List<string> pushWindow = [];

    /// <summary>The parameter arrays of the queued keys, entry i belonging to key i.</summary>
    public readonly List<object?[]?> pushWindowObjs = [];

    /// <summary>The open pop-ups (every open window that is not a base layer), in the order of their last opening.</summary>
    public readonly List<string> windowType1Keys = [];

    public readonly List<string> windowType2Keys = [];
    public readonly List<string> windowType3Keys = [];
    public readonly List<string> windowType4Keys = [];

    public readonly List<string> type1Windows =
    [
        WindowKey.UIRoot, WindowKey.MainUI, WindowKey.GuideView, WindowKey.TestView, WindowKey.CreditsView,
        WindowKey.InviteTipView, WindowKey.EmojiView, WindowKey.BattleScoreView,
    ];

    public readonly List<string> type2Windows =
    [
        WindowKey.NoticeView, WindowKey.MultPauseView, WindowKey.NickNameView, WindowKey.DisConnectView,
        WindowKey.WorldBossAppear, WindowKey.LoadingAds, WindowKey.ConnectTipView, WindowKey.MiniBossView,
        WindowKey.LevelRewardView, WindowKey.LevelUpRewardView,
    ];

    public readonly List<string> type3Windows =
    [
        WindowKey.HonorResultView, WindowKey.BattleResultView, WindowKey.LevelResultView, WindowKey.LevelResultDetailView,
        WindowKey.LevelStoryResultDetailView, WindowKey.BattleDetailView, WindowKey.BattleScoreDetailView,
    ];

    public readonly List<string> type4Windows =
    [
        WindowKey.PauseView, WindowKey.ItemView, WindowKey.PlayerView, WindowKey.ShopView, WindowKey.MailView,
        WindowKey.NewspaperView, WindowKey.MonsterView, WindowKey.MonsterShowView, WindowKey.MultRoomView,
        WindowKey.MultSearchView, WindowKey.MultRoomWaitingView, WindowKey.MakeSureView, WindowKey.BoardCastView,
        WindowKey.WorldKeyView, WindowKey.WorldKeyShowView, WindowKey.ItemUnlockView, WindowKey.BuyAccessoryView,
        WindowKey.AvatarView, WindowKey.SkillView, WindowKey.StoryPieceView, WindowKey.HonorView,
        WindowKey.ItemRewardView, WindowKey.ShareView, WindowKey.BuyShopSuccessView, WindowKey.ChargeView,
        WindowKey.ChargePushView, WindowKey.ComposeRepiceDiamondView, WindowKey.StelaInfoView,
        WindowKey.DailyRewardView, WindowKey.FirstChargeView, WindowKey.TaskView, WindowKey.ActivityView,
        WindowKey.StoryLevelView, WindowKey.RankView, WindowKey.TalentTreeView, WindowKey.FunctionLockedView,
        WindowKey.EmojiManagerView, WindowKey.FoodView, WindowKey.ChooseElementView, WindowKey.LivenessView,
        WindowKey.SwitchUserView, WindowKey.PavaPriorityView, WindowKey.LumoPriorityView, WindowKey.WorkerDayView,
        WindowKey.TutorialView, WindowKey.ChildrenDayView, WindowKey.FunnyActivityView, WindowKey.JPPolicy1View,
        WindowKey.JPPolicy2View, WindowKey.PackageView, WindowKey.EUPolicy3View, WindowKey.BackFlowView,
        WindowKey.PullNewView, WindowKey.BodyKingView, WindowKey.OptionalBoxView, WindowKey.ChargeRebateView,
    ];

    /// <summary>Key to the window's instance; an entry is made with the instance and never removed.</summary>
    public readonly OrderedMap<string, Node> windowDic = new();

    // Keys whose layout is on its way, with what the instance gets when it arrives.
    private readonly Dictionary<string, PendingWindow> loading = [];

    private readonly List<Request> history = [];

    /// <summary>The number of open pop-ups; the player's controls ignore move input while it is not zero.</summary>
    public int WindNum => windowType1Keys.Count;

    /// <summary>The last opens and closes asked for, oldest first: every <see cref="OpenWindow"/> (a push that opens
    /// at once and a queued window that opens when the last pop-up closes included) and every <see cref="CloseWindow"/>,
    /// whether or not the window was open. The hiding of <see cref="CloseAllWindow"/> is not listed.</summary>
    public IReadOnlyList<Request> History => history;

    /// <summary>How many requests were recorded so far, the ones <see cref="History"/> has dropped included.</summary>
    public long RequestCount { get; private set; }

    /// <summary>Opens or re-shows a window; a new instance goes under <paramref name="root"/>, by default the window layer.</summary>
    /// <remarks>The window may appear on a later frame, when its layout has to be loaded first.</remarks>
    public void OpenWindow(string key, object?[]? parameters = null, Node? root = null)
    {
        Record(new Request(true, key, parameters, root));
        var queued = pushWindow.IndexOf(key);
        if (queued >= 0)
        {
            pushWindow.RemoveAt(queued);
            pushWindowObjs.RemoveAt(queued);
        }

        // Kept: this also opens every queued window when nothing is open, one inside the other.
        Close(WindowKey.CreditsView);

        var baseLayer = type1Windows.Contains(key);
        if (!baseLayer)
        {
            MoveToEnd(windowType1Keys, key);
            SetHeroForbid(true);
        }

        if (type2Windows.Contains(key))
        {
            MoveToEnd(windowType2Keys, key);
        }

        if (type3Windows.Contains(key))
        {
            MoveToEnd(windowType3Keys, key);
        }

        if (type4Windows.Contains(key))
        {
            MoveToEnd(windowType4Keys, key);
        }

        if (Live(key) is { } instance)
        {
            instance.SetActive(true);
            if (!baseLayer)
            {
                instance.SetAsLastSibling();
            }

            SetParameters(instance, parameters);
            return;
        }

        if (loading.TryGetValue(key, out var pending))
        {
            pending.parameters = parameters;
            pending.closed = false;
            return;
        }

        var request = new PendingWindow(parameters, root);
        loading[key] = request;
        ResourceManager.Instance!.LoadGUI(key, template => Arrived(key, request, template));
    }

    /// <summary>Hides the window (when it was ever made) and forgets that it is open.</summary>
    public void CloseWindow(string key)
    {
        Record(new Request(false, key, null, null));
        Close(key);
    }

    private void Close(string key)
    {
        Live(key)?.SetActive(false);
        if (loading.TryGetValue(key, out var pending))
        {
            pending.closed = true;
        }

        windowType1Keys.Remove(key);
        windowType2Keys.Remove(key);
        windowType3Keys.Remove(key);
        windowType4Keys.Remove(key);

        // Open uncategorised pop-ups do not hold the hero.
        if (windowType2Keys.Count == 0 && windowType3Keys.Count == 0 && windowType4Keys.Count == 0)
        {
            SetHeroForbid(false);
        }

        PushWindow("");
    }

    /// <summary>Opens the window now when no pop-up is open, else queues it once; an empty key opens the first queued window.</summary>
    public void PushWindow(string? key, object?[]? objs = null)
    {
        if (string.IsNullOrEmpty(key))
        {
            if (WindNum == 0 && pushWindow.Count > 0)
            {
                OpenWindow(pushWindow[0], pushWindowObjs[0]);
            }

            return;
        }

        if (WindNum > 0)
        {
            // A key queued already keeps its first parameters.
            if (!pushWindow.Contains(key))
            {
                pushWindow.Add(key);
                pushWindowObjs.Add(objs);
            }

            return;
        }

        OpenWindow(key, objs);
    }

    /// <summary>Hides every window but "PvpWaitView", "DisConnectView" and <paramref name="except"/>; the queue stays.</summary>
    public void CloseAllWindow(string? except = "")
    {
        windowType1Keys.Clear();
        windowType2Keys.Clear();
        windowType3Keys.Clear();
        windowType4Keys.Clear();
        SetHeroForbid(false);
        foreach (var (key, instance) in windowDic)
        {
            if (!Spared(key, except) && !instance.IsDestroyed)
            {
                instance.SetActive(false);
            }
        }

        foreach (var (key, pending) in loading)
        {
            if (!Spared(key, except))
            {
                pending.closed = true;
            }
        }
    }

    /// <summary>True when the window's instance exists and is shown.</summary>
    public bool HasWindow(string key) => Live(key) is { ActiveSelf: true };

    /// <summary>True while the window was asked to open and its layout has not arrived yet.</summary>
    public bool IsArriving(string key) => loading.TryGetValue(key, out var pending) && !pending.closed;

    /// <summary>True when the window's instance exists, shown or hidden.</summary>
    public bool ContainWindow(string key) => Live(key) != null;

    /// <summary>On entering the town: the broadcast window, and the activity window once a day.</summary>
    public void ShowPushWindow()
    {
        if (GameData.isGuide || VersionManager.version.versionType == 2)
        {
            return;
        }

        if (!ContainWindow(WindowKey.BoardCastView))
        {
            OpenWindow(WindowKey.BoardCastView);
        }

        foreach (var activity in NetProxy.activities)
        {
            if (activity.IsComplete || !ActivityCFG.items.ContainsKey(activity.Id.ToString(CultureInfo.InvariantCulture)))
            {
                continue;
            }

            var host = Node.Host;
            var today = TimeZoneInfo.ConvertTimeFromUtc(host.GameClock.UtcNow, host.TimeZone).Day;
            if (VersionManager.version.openCharge && DeviceStore.GetInt(DateKey, 0) != today)
            {
                DeviceStore.SetInt(DateKey, today);
                if (!ContainWindow(WindowKey.ActivityView))
                {
                    PushWindow(WindowKey.ActivityView);
                }
            }

            break;
        }
    }

    /// <summary>The back key: closes the last dialog, else leaves a result screen for the town, else asks to quit or return.</summary>
    protected override void OnFrame()
    {
        if (Node.Host.Input.BackPressed)
        {
            OnBackKey();
        }
    }

    private void OnBackKey()
    {
        if (windowType4Keys.Count > 0)
        {
            CloseWindow(windowType4Keys[^1]);
            return;
        }

        if (windowType3Keys.Count > 0)
        {
            MapManager.EnterHome();
            return;
        }

        var inTown = MapManager.sceneType == SceneType.Home;
        var host = Node.Host;

        // The confirm dialog is a screen above the window manager: asked for through the window requests, it opens
        // inside this call, as the dialog's own opener would.
        WindowRequests.Current.Confirm(
            LanguageManager.GetText("210270"),
            LanguageManager.GetText(inTown ? "210433" : "210432"),
            LanguageManager.GetText("210121"),
            LanguageManager.GetText("210003"),
            true,
            inTown ? host.Quit : MapManager.EnterHome,
            null);
    }

    private void Arrived(string key, PendingWindow request, Layout? template)
    {
        loading.Remove(key);
        if (template == null)
        {
            Log.Warning($"Window {key} has no layout in {ResourceManager.GuiBundle}");
            return;
        }

        Node instance;
        try
        {
            instance = template.Instantiate(request.root ?? Root.Instance!.window);
        }
        catch (Exception e) when (e is LayoutFormatException or LayoutBindException)
        {
            Log.Error($"Window {key} could not be made: {e.Message}");
            return;
        }

        windowDic[key] = instance;
        if (request.closed)
        {
            instance.SetActive(false);
            return;
        }

        SetParameters(instance, request.parameters);
    }

    private void Record(Request request)
    {
        if (history.Count == HistoryLength)
        {
            history.RemoveAt(0);
        }

        history.Add(request);
        RequestCount++;
    }

    private Node? Live(string key) => windowDic.TryGetValue(key, out var node) && !node.IsDestroyed ? node : null;

    private static bool Spared(string key, string? except) =>
        key is WindowKey.PvpWaitView or WindowKey.DisConnectView || (!string.IsNullOrEmpty(except) && key == except);

    private static void MoveToEnd(List<string> list, string key)
    {
        list.Remove(key);
        list.Add(key);
    }

    /// <summary>Holds or releases the local hero, in single-player play only; not counted, so one release undoes every hold.</summary>
    private static void SetHeroForbid(bool forbid)
    {
        if (NetProxy.isMultPlayer || GameData.battlePlayer is not { } hero)
        {
            return;
        }

        hero.SetForbid(forbid, forbid);
    }

    /// <summary>Sends the parameter array to every behaviour of the window that has a SetParameters taking it.</summary>
    internal static void SetParameters(Node window, object?[]? parameters) => window.BroadcastMessage("SetParameters", parameters);

    /// <summary>One open (with its parameters and the parent asked for, if any) or one close of <see cref="History"/>.</summary>
    public sealed record Request(bool Open, string Key, object?[]? Parameters, Node? Root)
    {
        /// <summary>"open:KEY" or "close:KEY".</summary>
        public override string ToString() => (Open ? "open:" : "close:") + Key;
    }

    private sealed class PendingWindow(object?[]? parameters, Node? root)
    {
        public object?[]? parameters = parameters;
        public readonly Node? root = root;
        public bool closed;
    }
}
