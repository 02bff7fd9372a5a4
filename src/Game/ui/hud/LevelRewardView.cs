using System.Globalization;
using Engine;
using Game.Battle;
using Game.Config;
using Game.Net;
using Game.Sim;
using Game.Skills;

namespace Game.UI.Hud;

/// <summary>The level reward of single-player runs: one of three rewards drawn from the LevelReward table, free,
/// for diamonds or for an ad. The run stands still while it is shown.</summary>
/// <remarks>One reward per opening: once one is applied the cells ignore further presses until the next showing.
/// A paid reward is applied when the game server's grant arrives, even after the window closed (the grant drains
/// between logic frames); each request is applied at most once. The draws use the engine's random numbers.
/// Main thread only.</remarks>
public sealed class LevelRewardView : Behaviour
{
    [BindNode] public Label title = null!;
    [BindNode] public Label cancelBtnTxt = null!;
    [BindNode] public Label desc = null!;
    [BindNode] public Label rewardName = null!;
    [BindNode] public Image rewardIcon = null!;
    [BindNode] public Node result = null!;
    [BindNode] public Button cancelBtn = null!;

    public readonly List<LevelRewardItem> levelRewardItems = [];

    /// <summary>A reward was applied in this opening.</summary>
    public bool rewardTaken;

    /// <summary>Paid rewards asked of the server and not granted yet, by reward id.</summary>
    private readonly List<LevelRewardVo> pendingGrants = [];

    protected override void OnCreated()
    {
        levelRewardItems.AddRange(Node.GetComponentsInChildren<LevelRewardItem>(true));
        foreach (var item in levelRewardItems)
        {
            item.levelRewardView = this;
        }

        cancelBtn.OnClick.AddListener(Close);
        // Listens for its whole life, not only while shown, so a grant arriving after the close is still applied.
        EventSystem.AddEvent(EventType.GetLevelReward, OnGetReward);
    }

    protected override void OnDestroyed() => EventSystem.RemoveEvent(EventType.GetLevelReward, OnGetReward);

    protected override void OnShown()
    {
        result.SetActive(false);
        desc.Text = "";
        title.Text = LanguageManager.GetText("210495");
        cancelBtnTxt.Text = LanguageManager.GetText("210498");
        rewardTaken = false;
        UpdateData();
        InterfacePause.Hold();
    }

    protected override void OnFrame() => InterfacePause.Hold();

    protected override void OnHidden() => InterfacePause.Release(WindowKey.LevelRewardView);

    /// <summary>Draws three rewards for this run's mode and fills the cells in the order drawn.</summary>
    public void UpdateData()
    {
        var data = GameData.battleData;
        var levelType = GameData.gameMode == VlPb.GameMode.Roguelike ? 1u : 2u;
        var taken = RewardDraw.DrawThree(LevelRewardCFG.items, (row, chosen) =>
            row.LevelType != levelType || chosen.Any(t => t.Type == row.Type) ||
            (row.Type == 5 && (data?.elements.Count ?? 0) >= 3) ||
            (row.Type == 6 && (data?.level ?? 0) >= Parameters.UInt("190"))
                ? RewardDraw.Verdict.Leave
                : RewardDraw.Verdict.Count, row => row.Weight);
        for (var i = 0; i < taken.Count && i < levelRewardItems.Count; i++)
        {
            levelRewardItems[i].SetData(taken[i]);
        }
    }

    /// <summary>The result panel with what was taken; type 2 icons come from the item atlas, type 1 from the second
    /// main atlas.</summary>
    public void ShowResult(string itemName, string itemIcon, uint type)
    {
        rewardName.Text = LanguageManager.GetText(itemName);
        if (type == 2)
        {
            ResourceManager.Instance?.LoadItemIcon(itemIcon, sprite => rewardIcon.Sprite = sprite);
        }
        else
        {
            ResourceManager.Instance?.LoadMainIcon2(itemIcon, sprite => rewardIcon.Sprite = sprite);
        }

        result.SetActive(true);
    }

    public void ShowDesc(string text) => desc.Text = text;

    public void Close() => WindowManager.Instance!.CloseWindow(WindowKey.LevelRewardView);

    internal void AskGrant(LevelRewardVo row)
    {
        pendingGrants.Add(row);
        NetSend.GetLevelReward(row.Id, true);
        (EngineHost.Current == null ? null : ReportManager.Instance)?.ReportEvent("关卡弹窗奖励", "关卡三选一奖励ID", row.Id, "消耗", row.Cost);
    }

    /// <summary>"GetLevelReward": the server's grant of a paid reward asked for here, applied once.</summary>
    public void OnGetReward(EventData? e)
    {
        if (e?.data is not uint id)
        {
            return;
        }

        var index = pendingGrants.FindIndex(r => r.Id == id);
        if (index < 0)
        {
            return;
        }

        var row = pendingGrants[index];
        pendingGrants.RemoveAt(index);
        Apply(row);
    }

    /// <summary>Applies a reward to the local hero, outside lock-step (the run is paused or between logic frames).</summary>
    internal void Apply(LevelRewardVo row)
    {
        rewardTaken = true;
        var hero = GameData.battlePlayer;
        var data = GameData.battleData;
        if (hero == null || data == null)
        {
            return;
        }

        switch (row.Type)
        {
            case 1:
                BattleUtil.AddGoldCoin(hero, row.Num);
                ShowResult(row.Name, row.Icon, 1);
                break;
            case 3:
                var accessory = DrawAccessory(data);
                if (accessory != 0)
                {
                    AddAccessory(hero, accessory);
                    if (ItemCFG.items.TryGetValue(TableKey.Of(accessory), out var item))
                    {
                        ShowResult(TableKey.Of(item.Name), item.ItemIcon, 2);
                    }
                }

                break;
            case 4:
                data.AddHp(100000);
                hero.UpdateHp();
                ShowResult(row.Name, row.Icon, 1);
                break;
            case 5:
                var missing = Enumerable.Range(1, 6).Select(e => (uint)e).Where(e => !data.elements.Contains(e)).ToList();
                if (missing.Count > 0)
                {
                    var element = missing[EngineTime.RandomRange(0, missing.Count)];
                    data.elements.Add(element);
                    EventSystem.DispatchEvent(EventType.UpdateElement);
                    ShowResult(row.Name, ElementIcon(element), 2);
                }

                break;
            case 6:
                if (data.elements.Count > 0)
                {
                    var element = data.elements[EngineTime.RandomRange(0, data.elements.Count)];
                    BattleUtil.UpgradeElementLevel(hero, element);
                    EventSystem.DispatchEvent(EventType.UpdateElement);
                    ShowResult(row.Name, ElementIcon(element), 2);
                }

                break;
            case 7:
                data.AddHp((uint)(long)((Fix64)data.maxHp * (Fix64)row.Num / (Fix64)1000));
                hero.UpdateHp();
                ShowResult(row.Name, row.Icon, 1);
                break;
            case 8:
                data.damageRate += (Fix64)row.Num / (Fix64)1000;
                ShowResult(row.Name, row.Icon, 1);
                EventSystem.DispatchEvent(EventType.ElementUpgrade, 0);
                break;
            case 9:
                data.addHpRate += (Fix64)row.Num / (Fix64)1000;
                hero.UpdateHp();
                ShowResult(row.Name, row.Icon, 1);
                EventSystem.DispatchEvent(EventType.ElementUpgrade, 0);
                break;
        }
    }

    private static string ElementIcon(uint element) => "Icon_Element_" + element.ToString(CultureInfo.InvariantCulture);

    /// <summary>One of the tuning list's accessories not yet unlocked in this run (one occurrence per unlocked id)
    /// and not a stand-by one; 0 when none is left.</summary>
    private static uint DrawAccessory(BattleData data)
    {
        var candidates = Parameters.UInts("88");
        foreach (var unlocked in data.unlockAccessorys)
        {
            candidates.Remove(unlocked);
        }

        candidates.RemoveAll(id => AccessoryCFG.items.TryGetValue(TableKey.Of(id, 0u), out var row) && row.IsStandby == 1);
        return candidates.Count == 0 ? 0 : candidates[EngineTime.RandomRange(0, candidates.Count)];
    }

    /// <summary>Unlocks an accessory for the hero at its owned level and re-applies the accessories.</summary>
    internal static void AddAccessory(ActorBase hero, uint accessory)
    {
        var data = hero.battleData;
        data.unlockAccessorys.Add(accessory);
        if (AccessoryCFG.items.TryGetValue(TableKey.Of(accessory, data.GetAccessoryLevel(accessory)), out var row))
        {
            data.accessorys.Add(row);
        }

        data.UpdateAccessorys(false, false);
    }
}

/// <summary>One cell of the level reward.</summary>
public sealed class LevelRewardItem : Behaviour
{
    [BindNode] public Label rewardName = null!;
    [BindNode] public Label rewardNum = null!;
    [BindNode] public Label coinNum = null!;
    [BindNode] public Image rewardIcon = null!;
    [BindNode] public Node adsObj = null!;
    [BindNode] public Node coinObj = null!;

    public LevelRewardView? levelRewardView;
    public LevelRewardVo? currLevelRewardVo;

    private static bool AdsPay(LevelRewardVo row) => row.GetType == 2 && VersionManager.version.openAds;

    protected override void OnCreated() => Node.GetComponent<Button>()?.OnClick.AddListener(OnClick);

    public void SetData(LevelRewardVo row)
    {
        currLevelRewardVo = row;
        rewardName.Text = LanguageManager.GetText(row.Name);
        var diamonds = row.GetType == 1 || (row.GetType == 2 && !VersionManager.version.openAds);
        coinObj.SetActive(diamonds);
        adsObj.SetActive(AdsPay(row));
        coinNum.Text = row.Cost.ToString(CultureInfo.InvariantCulture);
        rewardNum.Text = row.Type is 1 or 2 ? "x" + row.Num.ToString(CultureInfo.InvariantCulture) : "";
        // The layout's cell starts without a picture: one shows once the row's icon has come.
        ResourceManager.Instance?.LoadMainIcon2(row.Icon, sprite =>
        {
            rewardIcon.Sprite = sprite;
            rewardIcon.Node.SetActive(sprite != null);
        });
    }

    /// <summary>Free: at once; ad: after the ad's reward; diamonds: asked of the server. Ignored once a reward was
    /// taken in this opening.</summary>
    public void OnClick()
    {
        if (currLevelRewardVo is not { } row || levelRewardView is not { } view || view.rewardTaken)
        {
            return;
        }

        if (row.GetType == 0)
        {
            view.desc.Text = "";
            GetReward();
        }
        else if (AdsPay(row))
        {
            view.desc.Text = "";
            AdsManager.WatchAds(GetReward, AnalyticsEventId.WatchAds_LevelReward);
        }
        else if (row.GetType is 1 or 2)
        {
            if (DataManager.Diamond >= row.Cost)
            {
                view.AskGrant(row);
            }
            else
            {
                ChooseElementView.Toast(LanguageManager.GetText("210185"));
            }
        }
    }

    /// <summary>Applies this cell's reward (once per opening).</summary>
    public void GetReward()
    {
        if (currLevelRewardVo is { } row && levelRewardView is { rewardTaken: false } view)
        {
            view.Apply(row);
        }
    }
}

/// <summary>The level-up reward of story runs: one of three boosts from the ExpReward table at each story level
/// gained; the run stands still while it is shown.</summary>
public sealed class LevelUpRewardView : Behaviour
{
    [BindNode] public Label title = null!;
    [BindNode] public Node content = null!;

    public readonly List<LevelUpRewardItem> levelUpRewardItems = [];
    public bool isSelected;

    private Routine? reveal;

    protected override void OnCreated()
    {
        levelUpRewardItems.AddRange(Node.GetComponentsInChildren<LevelUpRewardItem>(true));
        foreach (var item in levelUpRewardItems)
        {
            item.levelUpRewardView = this;
        }
    }

    protected override void OnShown()
    {
        UpdateData();
        isSelected = false;
        content.SetActive(false);
        InterfacePause.Hold();
        reveal = StartRoutine(Reveal());
    }

    protected override void OnFrame() => InterfacePause.Hold();

    protected override void OnHidden()
    {
        reveal?.Stop();
        InterfacePause.Release(WindowKey.LevelUpRewardView);
    }

    private IEnumerator<object?> Reveal()
    {
        yield return new WaitForSeconds(1.8f);
        content.SetActive(true);
    }

    /// <summary>Draws three boosts the player's story progress allows, fills the cells in the order drawn.</summary>
    public void UpdateData()
    {
        var progress = (NetProxy.gameInfo?.StoryLevels ?? []).Where(s => s.IsPass).Select(s => s.Level).DefaultIfEmpty(0u).Max();
        title.Text = StringUtil.replace(LanguageManager.GetText("210593"), BattleUtil.ExpLevel(GameData.battleData?.totalExp ?? 0));
        var accessoryAvailable = CommonUtil.RandomHaveAcc() != 0;
        var taken = RewardDraw.DrawThree(ExpRewardCFG.items, (row, chosen) =>
        {
            if (row.Type == 14 && !accessoryAvailable)
            {
                return RewardDraw.Verdict.Skip;
            }

            return unchecked(row.EffectLevel - 1) > progress || chosen.Any(t => t.Type == row.Type)
                ? RewardDraw.Verdict.Leave
                : RewardDraw.Verdict.Count;
        }, row => row.Weight);
        for (var i = 0; i < taken.Count && i < levelUpRewardItems.Count; i++)
        {
            levelUpRewardItems[i].Node.SetActive(true);
            levelUpRewardItems[i].SetData(taken[i]);
        }
    }

    /// <summary>The choice made: the other cells go, the effect plays, and a second later the window closes and the
    /// hero gets the closing buffs.</summary>
    public void ShowResult(LevelUpRewardItem chosen)
    {
        foreach (var item in levelUpRewardItems.Where(i => i != chosen))
        {
            item.Node.SetActive(false);
        }

        isSelected = true;
        var at = chosen.rewardIcon.Node.Position;
        SkillManager.ShowEffect(new System.Numerics.Vector2(at.X, at.Y - 50), "UI_RewardShowUp", 2f);
        StartRoutine(CloseLater());
    }

    private IEnumerator<object?> CloseLater()
    {
        yield return new WaitForSeconds(1f);
        WindowManager.Instance?.CloseWindow(WindowKey.LevelUpRewardView);
        if (GameData.battlePlayer is { } hero)
        {
            foreach (var buff in Parameters.UInts("202"))
            {
                hero.AddBuff(null, buff, 0);
            }
        }
    }
}

/// <summary>One cell of the level-up reward.</summary>
public sealed class LevelUpRewardItem : Behaviour
{
    [BindNode] public Label rewardName = null!;
    [BindNode] public Label tip = null!;
    [BindNode] public Node tipObj = null!;
    [BindNode] public Image rewardIcon = null!;

    public LevelUpRewardView? levelUpRewardView;
    public ExpRewardVo? currExpRewardVo;
    public uint accId;

    protected override void OnCreated() => Node.GetComponent<Button>()?.OnClick.AddListener(OnClick);

    public void SetData(ExpRewardVo row)
    {
        currExpRewardVo = row;
        tipObj.SetActive(false);
        var resources = ResourceManager.Instance;
        if (row.Type == 14)
        {
            accId = CommonUtil.RandomHaveAcc();
            if (ItemCFG.items.TryGetValue(TableKey.Of(accId), out var item))
            {
                rewardName.Text = LanguageManager.GetText(TableKey.Of(item.Name));
                tip.Text = LanguageManager.GetText(TableKey.Of(item.Description));
                tipObj.SetActive(true);
                resources?.LoadItemIcon(item.ItemIcon, sprite => rewardIcon.Sprite = sprite);
            }

            return;
        }

        rewardName.Text = row.Type == 2
            ? StringUtil.replace(LanguageManager.GetText(row.Name), row.Num)
            : StringUtil.replace(LanguageManager.GetText(row.Name), ((Fix64)row.Num / (Fix64)1000 * (Fix64)100).ToString() + "%");
        resources?.LoadItemIcon(row.Icon, sprite => rewardIcon.Sprite = sprite);
    }

    /// <summary>Applies the boost to the local hero, once per window.</summary>
    public void OnClick()
    {
        if (currExpRewardVo is not { } row || levelUpRewardView is not { isSelected: false } view || GameData.battlePlayer is not { } hero)
        {
            return;
        }

        switch (row.Type)
        {
            case 3:
                hero.AddHp((uint)(long)((Fix64)hero.battleData.maxHp * (Fix64)row.Num / (Fix64)1000));
                break;
            case 14:
                LevelRewardView.AddAccessory(hero, accId);
                break;
            default:
                CommonUtil.ExpEffectLevelUp(hero, row.Type, (Fix64)(long)row.Num);
                break;
        }

        view.ShowResult(this);
    }
}
