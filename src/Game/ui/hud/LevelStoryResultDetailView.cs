using System.Globalization;
using Engine;
using Game.Battle;
using Game.Config;
using Game.Dungeon;
using Game.Net;
using Game.Skills;
using Game.UI.Common;
using Game.UI.Events;

namespace Game.UI.Hud;

/// <summary>The result of a story level: shows it, and books what the level earned (story progress, the element
/// energy reward, the round report, the energy claim and the run snapshot) once per opening, before the player can
/// press anything. Both ways out lead to the town.</summary>
/// <remarks>The rank shown is for display only and is drawn from the engine's random numbers, never from the run's
/// seeded stream. Main thread only.</remarks>
public sealed class LevelStoryResultDetailView : Behaviour
{
    public const string AdsLabel = "展示广告:来点好运";

    [BindNode] public Label titleTxt = null!;
    [BindNode] public Label levelTxt = null!;
    [BindNode] public Label rankTxt = null!;
    [BindNode] public Label gainTxt = null!;
    [BindNode] public Label gainValue = null!;
    [BindNode] public Label levelValue = null!;
    [BindNode] public Label exitBtnTxt = null!;
    [BindNode] public Label adBtnTxt = null!;
    [BindNode] public Grid accessoryGrid = null!;
    [BindNode] public Button exitBtn = null!;
    [BindNode] public Button adBtn = null!;
    [BindNode] public Grid btnGrid = null!;

    /// <summary>The treasure-map icons, the fixed set of the layout: the children of the accessory row.</summary>
    public readonly List<Image> accessorys = [];

    public LevelResultEnum result;

    protected override void OnCreated()
    {
        accessorys.AddRange(accessoryGrid.Node.Children.Select(c => c.GetComponent<Image>()).OfType<Image>());
        exitBtn.OnClick.AddListener(Close);
        adBtn.OnClick.AddListener(ShowAds);
    }

    protected override void OnShown()
    {
        levelTxt.Text = LanguageManager.GetText("210587");
        gainTxt.Text = LanguageManager.GetText("210342");
        exitBtnTxt.Text = LanguageManager.GetText("210256");
        adBtnTxt.Text = LanguageManager.GetText("210770");
    }

    public void SetParameters(object?[]? args)
    {
        result = args is [LevelResultEnum value, ..] ? value : LevelResultEnum.Fail;
        Clear();
        var level = MapManager.currLevel;
        var subLevel = MapManager.currSubLevel;
        var row = MapManager.currStoryWorldLevelVo;
        var rankMin = (int)(row?.RankMin ?? 0);
        var rankMax = (int)(row?.RankMax ?? 0);
        var rank = rankMax > rankMin ? EngineTime.RandomRange(rankMin, rankMax) : rankMin;
        rankTxt.Text = LanguageManager.GetText("210588").Replace("{0}", rank.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        levelValue.Text = subLevel.ToString(CultureInfo.InvariantCulture);

        var data = GameData.battleData;
        var seconds = data == null ? 0u : BattleNumbers.Whole(data.surviveTotalTime);
        var win = result == LevelResultEnum.Victory;
        if (win)
        {
            titleTxt.Text = LanguageManager.GetText("210600");
            SkillManager.ShowEffect(Node, "UI_storyWin", 2f);
            PlayMusic("1006");
            NetSend.SetStoryLevel(level, subLevel);
            data?.AddElementEnergy(row?.GetReward ?? 0);
        }
        else
        {
            titleTxt.Text = LanguageManager.GetText("210586");
            PlayMusic("1007");
            if (subLevel >= 2)
            {
                NetSend.SetStoryLevel(level, subLevel - 1);
            }

            // The reward of the last sub-level cleared, when one was.
            if (row is { SubLevel: > 1 } &&
                StoryWorldLevelCFG.items.TryGetValue(TableKey.Of(row.Level, row.SubLevel - 1), out var cleared))
            {
                data?.AddElementEnergy(cleared.GetReward);
            }
        }

        var killCount = data == null ? 0u : BattleUtil.GetMonsterKillCount(data);
        if (data != null)
        {
            NetSend.SetRoundFlow(level, 0, 0, seconds, win ? 1u : 0u, 0, ReportUtil.GetReportDataCurGold(), seconds,
                ReportUtil.GetReportDataKillMonsterID(), data.elementEnergy, ReportUtil.GetReportDataLayer(), killCount,
                ReportUtil.GetReportDataLockAccessorys(), ReportUtil.GetReportDataTotalGold(), data.itemId.ToString(CultureInfo.InvariantCulture),
                ReportUtil.GetReportDataReviveCount(), data.level, ReportUtil.GetReportDataLevelUp());
        }
        else
        {
            Log.Warning("LevelStoryResultDetailView: no local player; no round report sent.");
        }

        gainValue.Text = (data?.elementEnergy ?? 0).ToString(CultureInfo.InvariantCulture);
        NetSend.GetElementEnergy();
        NetSend.SetShortInfo();
        NetSend.ResetShortInfo(0);

        // Each map keeps its own position; one without a level-0 row leaves its image hidden.
        var maps = data?.lockAccessorys ?? [];
        for (var i = 0; i < maps.Count && i < accessorys.Count; i++)
        {
            if (!AccessoryCFG.items.TryGetValue(TableKey.Of(maps[i], 0u), out var accessory))
            {
                continue;
            }

            var image = accessorys[i];
            image.Node.SetActive(true);
            var icon = image.Node.Children.Select(c => c.GetComponent<Image>()).OfType<Image>().FirstOrDefault();
            if (icon != null)
            {
                ResourceManager.Instance?.LoadItemIcon(accessory.TreasureMapIcon, sprite => icon.Sprite = sprite);
            }
        }

        accessoryGrid.ResetPosition();
        BigActivityManager.ProceseBigActivity(104, killCount, 0, 1000);

        var profile = NetProxy.gameInfo;
        adBtn.Node.SetActive(VersionManager.version.openAds && profile != null && profile.AdsCount < Parameters.UInt("155") &&
            profile.StoryRewardAdsCount < Parameters.UInt("222"));
        btnGrid.ResetPosition();
    }

    /// <summary>Hides every treasure-map image.</summary>
    public void Clear()
    {
        foreach (var image in accessorys)
        {
            image.Node.SetActive(false);
        }
    }

    public void Close() => MapManager.EnterHome();

    /// <summary>The bonus is asked for only once the ad reports its reward; until then the window stays open.</summary>
    public void ShowAds() => AdsManager.WatchAds(() =>
    {
        Close();
        NetSend.GetStoryLevelAdsBouns();
    }, AdsLabel);

    private static void PlayMusic(string id) => AudioManager.Instance?.musicAudioPlayer?.Play(AudioManager.GetAudioName(TableText.ParseUInt(id)), false);
}
