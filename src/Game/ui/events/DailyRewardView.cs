using System.Globalization;
using Engine;
using Game.Config;
using Game.Net;
using Game.UI.Common;
using Game.UI.Hud;

namespace Game.UI.Events;

/// <summary>The daily free chest: a fixed number of claims per server day, each with its own reward. The first is
/// free, the following ones need a watched video, and the last is kept for holders of the daily-reward privilege, for
/// whom every claim is free.</summary>
/// <remarks>The server grants and counts; the window only chooses the button and shows the next claim's reward. The
/// reward list is read once per window. Main thread only.</remarks>
public sealed class DailyRewardView : Behaviour
{
    /// <summary>The daily-reward privilege.</summary>
    private const uint DailyRewardAdd = 110;

    [BindNode] public Label title = null!;
    [BindNode] public Label desc = null!;
    [BindNode] public Label getOverTxt = null!;
    [BindNode] public Button dailyBtn = null!;
    [BindNode] public Label dailyBtnTxt = null!;
    [BindNode] public Button adsBtn = null!;
    [BindNode] public Node status1 = null!;
    [BindNode] public Node status2 = null!;
    [BindNode] public Grid rewardGrid = null!;
    [BindNode] public Button closeBtn = null!;

    public readonly List<ItemRewardItem> itemRewardItems = [];
    public string[] rewards = [];

    /// <summary>A free claim is under way: the free button does nothing until the next refresh.</summary>
    public bool isGetting;

    /// <summary>The states the window can be in.</summary>
    public enum State
    {
        UsedUp,
        Free,
        Video,
    }

    protected override void OnCreated()
    {
        rewards = Parameters.Text("173").Split(',');
        itemRewardItems.AddRange(rewardGrid.Node.GetComponentsInChildren<ItemRewardItem>(true));
        dailyBtn.OnClick.AddListener(FreeDiamond);
        adsBtn.OnClick.AddListener(WatchAds);
        closeBtn.OnClick.AddListener(Close);
    }

    protected override void OnShown()
    {
        UpdateData();
        title.Text = LanguageManager.GetText("210499");
        desc.Text = LanguageManager.GetText("210500");
        getOverTxt.Text = LanguageManager.GetText("210502");
        dailyBtnTxt.Text = LanguageManager.GetText("210501");
        EventSystem.AddEvent(EventType.DailyRewardSuccess, OnDailyRewardSuccess);
    }

    protected override void OnHidden() => EventSystem.RemoveEvent(EventType.DailyRewardSuccess, OnDailyRewardSuccess);

    /// <summary>The state for n claims made of max, in this order: the privilege frees every claim but the count
    /// still ends the day, and without it the last claim is never offered.</summary>
    public static State Decide(uint n, uint max, bool privileged, bool adsOn)
    {
        if (n >= max)
        {
            return State.UsedUp;
        }

        if (privileged)
        {
            return State.Free;
        }

        // Unsigned, as the count is: with max 0 the test above has already answered.
        if (n >= max - 1)
        {
            return State.UsedUp;
        }

        if (n == 0)
        {
            return State.Free;
        }

        return adsOn ? State.Video : State.UsedUp;
    }

    /// <summary>Chooses the state and shows the next claim's reward.</summary>
    public void UpdateData()
    {
        isGetting = false;
        var n = NetProxy.gameInfo?.FreeDiamondCount ?? 0;
        var state = Decide(n, Parameters.UInt("172"), CommonUtil.FlagsCanWork(DailyRewardAdd), VersionManager.version.openAds);
        var open = state != State.UsedUp;
        status1.SetActive(open);
        status2.SetActive(!open);
        getOverTxt.Node.SetActive(!open);
        dailyBtn.Node.SetActive(state == State.Free);
        adsBtn.Node.SetActive(state == State.Video);
        rewardGrid.Node.SetActive(open);
        if (!open)
        {
            return;
        }

        foreach (var cell in itemRewardItems)
        {
            cell.Node.SetActive(false);
        }

        if (n >= rewards.Length)
        {
            Log.Warning($"Parameter 173 has no reward for claim {n + 1}: the chest shows none.");
            return;
        }

        var entries = rewards[n].Split('|');
        for (var i = 0; i < entries.Length && i < itemRewardItems.Count; i++)
        {
            var pair = entries[i].Split('_');
            itemRewardItems[i].Node.SetActive(true);
            itemRewardItems[i].SetData(Number(pair[0]), pair.Length > 1 ? Number(pair[1]) : 0, false, false, []);
        }

        rewardGrid.ResetPosition();
    }

    /// <summary>The free claim: once until the next refresh.</summary>
    public void FreeDiamond()
    {
        if (isGetting)
        {
            return;
        }

        isGetting = true;
        NetSend.FreeDiamond();
    }

    /// <summary>The video claim: the request goes once the video was watched to the end; no guard against a second press.</summary>
    public void WatchAds() => AdsManager.WatchAds(NetSend.FreeDiamond, AnalyticsEventId.WatchAds_DailyReward);

    /// <summary>"DailyRewardSuccess": the claim just counted shows its reward, unless it holds a package that
    /// presents itself; then the window refreshes.</summary>
    public void OnDailyRewardSuccess(EventData? e)
    {
        var count = NetProxy.gameInfo?.FreeDiamondCount ?? 0;
        if (count >= 1 && count <= rewards.Length)
        {
            Answers.RewardWindowUnlessPackage(rewards[count - 1]);
        }
        else
        {
            Log.Warning($"Parameter 173 has no reward for claim {count}: no reward window.");
        }

        UpdateData();
    }

    public void Close() => WindowManager.Instance!.CloseWindow(WindowKey.DailyRewardView);

    private static uint Number(string text) =>
        uint.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var value) ? value : 0;
}
