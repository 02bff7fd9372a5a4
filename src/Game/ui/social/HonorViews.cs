using System.Globalization;
using System.Numerics;
using Engine;
using Game.Config;
using Game.Net;
using Game.Skills;
using Game.UI.Common;
using Game.UI.Hud;
using static Game.UI.Social.RoomScreens;

namespace Game.UI.Social;

/// <summary>Honour arithmetic of both honour screens over the honour table.</summary>
public static class HonorRules
{
    /// <summary>The level a points total reaches.</summary>
    public static uint LevelOf(uint points) => SocialRules.HonourLevel(points);

    /// <summary>The threshold of a level's row; 0 for a level past the table.</summary>
    public static long Threshold(uint level) => level < HonorCFG.items.Count ? HonorCFG.items[(int)level].Honor : 0;

    /// <summary>Points above a level's threshold, in signed 64 bits and never below 0: the new total may have fallen
    /// under the threshold of the level held before the match.</summary>
    public static long Above(uint points, uint level) => Math.Max(0, points - Threshold(level));

    /// <summary>The points between a level and the next; 0 when the next row is missing.</summary>
    public static long Span(uint level) => level + 1 < HonorCFG.items.Count ? Threshold(level + 1) - Threshold(level) : 0;

    /// <summary>A bar's fill for points over a span; an empty span is a full bar.</summary>
    public static float Fill(long points, long span) => span <= 0 ? 1f : (float)points / span;

    /// <summary>The first entry of a reward string as item id and count; none when it has no "_" or does not parse.</summary>
    public static (uint Id, uint Count)? FirstEntry(string reward)
    {
        var entry = reward.Split('|')[0];
        var parts = entry.Split('_');
        return parts.Length >= 2 && uint.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var id) &&
            uint.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var count)
            ? (id, count)
            : null;
    }

    /// <summary>The item table's row of a reward's first entry; none for an entry that names no known item.</summary>
    public static ItemVo? FirstItem(string reward, out uint count)
    {
        count = 0;
        if (FirstEntry(reward) is not var (id, n))
        {
            return null;
        }

        count = n;
        return ItemCFG.items.TryGetValue(TableKey.Of(id), out var item) ? item : null;
    }

    /// <summary>Shows a reward count: nothing below 2, else the number with its background.</summary>
    public static void ShowCount(Label number, Node background, uint count)
    {
        number.Text = count < 2 ? "" : Number(count);
        background.SetActive(count >= 2);
    }
}

/// <summary>The honour result after a matched arena game: rank, the change in points, the bar towards the next level
/// and its reward, and the level-up with the reward of the level reached.</summary>
/// <remarks>Reads the profile and the copies taken at the match start once, when it opens; a level-up raises the
/// profile's level at once and hands out the reached level's reward once per opening. Main thread only.</remarks>
public sealed class HonorResultView : Behaviour
{
    private const string Source = "荣誉";

    /// <summary>The contents of the honour chest the server sent, as a reward string; empty at start. The package
    /// answer fills it in, so it is kept with the answers.</summary>
    public static string rewards
    {
        get => ItemAnswers.matchChestRewards;
        set => ItemAnswers.matchChestRewards = value;
    }

    [BindNode] public Label titleTxt = null!;
    [BindNode] public Label rankHonor = null!;
    [BindNode] public Label honorLevel = null!;
    [BindNode] public Label honorValue = null!;
    [BindNode] public Image honorFill = null!;
    [BindNode] public Label exitBtnTxt = null!;
    [BindNode] public Button exitBtn = null!;
    [BindNode] public Node rewardObj = null!;
    [BindNode] public Label rewardTxt = null!;
    [BindNode] public Image rewardIcon = null!;
    [BindNode] public Label rewardNum = null!;
    [BindNode] public Node rewardNumBg = null!;

    private readonly List<Tween> running = [];
    private Routine? chest;

    protected override void OnCreated() => exitBtn.OnClick.AddListener(Close);

    protected override void OnShown()
    {
        exitBtnTxt.Text = Text("210121");
        UpdateResult();
    }

    protected override void OnHidden()
    {
        foreach (var tween in running)
        {
            tween.Kill();
        }

        running.Clear();
        chest?.Stop();
        chest = null;
    }

    /// <summary>The match's honour change, the level bar and, on a level-up, the new level kept in the profile.</summary>
    public void UpdateResult()
    {
        var profile = NetProxy.gameInfo;
        titleTxt.Text = string.Format(CultureInfo.InvariantCulture, Text("210359"), GameData.battleData?.multChikenRank ?? 0);
        var now = profile?.HonorValue ?? 0;
        var before = NetProxy.honorValue;
        rankHonor.Text = Text("210360") + (now < before ? "-" + Number(before - now) : "+" + Number(now - before));
        var current = HonorRules.LevelOf(now);
        var last = (uint)Math.Max(0, HonorCFG.items.Count - 1);
        var held = NetProxy.honorLevel;
        if (held >= last)
        {
            honorLevel.Text = Number(last);
            rewardObj.SetActive(false);
            honorFill.FillAmount = 1f;
            honorValue.Text = Number(HonorRules.Above(now, last));
            return;
        }

        ShowNextReward(current, last);
        var pre = HonorRules.Above(before, held);
        var span = HonorRules.Span(held);
        honorFill.FillAmount = HonorRules.Fill(pre, span);
        ShowProgress(pre, span);
        honorLevel.Text = Number(held);
        if (held >= current)
        {
            var end = HonorRules.Above(now, held);
            running.Add(FillTo(HonorRules.Fill(end, span), 1.5f));
            running.Add(Count(pre, end, span));
            return;
        }

        // A level-up: the bar fills, the level and its effect show, then the bar runs again from empty towards
        // the points above the new level, counted against the old level's span.
        var gained = HonorRules.Above(now, current);
        running.Add(FillTo(1f, 0.7f).OnComplete(() =>
        {
            honorLevel.Text = Number(current);
            SkillManager.ShowEffect(new Vector2(honorLevel.Node.Position.X, honorLevel.Node.Position.Y), "UI_RankUpgrade", 2f);
            honorFill.FillAmount = 0f;
            running.Add(FillTo(HonorRules.Fill(gained, span), 0.8f).SetDelay(0.8f).OnComplete(() => GiveReward(current)));
        }));
        running.Add(Count(pre, gained, span));
        if (profile != null)
        {
            profile.HonorLevel = current;
        }
    }

    private void ShowNextReward(uint current, uint last)
    {
        rewardObj.SetActive(true);
        rewardTxt.Text = Text("210362");
        uint count = 0;
        var item = current < last ? HonorRules.FirstItem(HonorCFG.items[(int)current + 1].Reward, out count) : null;
        if (item == null)
        {
            rewardObj.SetActive(false);
            return;
        }

        ResourceManager.Instance?.LoadItemIcon(item.ItemIcon, sprite => rewardIcon.Sprite = sprite);
        HonorRules.ShowCount(rewardNum, rewardNumBg, count);
    }

    /// <summary>Hands out the reward of the level reached: a chest opens with its effect and, after the bar held its
    /// fill for 2 s, shows the contents the server sent; any other reward shows the level's reward string.</summary>
    private void GiveReward(uint level)
    {
        var reward = HonorCFG.items[(int)level].Reward;
        var item = HonorRules.FirstItem(reward, out _);
        if (HonorRules.FirstEntry(reward) is var (id, n))
        {
            ItemUtil.GainItem(id, n, Source);
        }

        if (item is { Type: 17 or 20 })
        {
            SkillManager.ShowEffect(Node, "UI_HonorOpenChest" + Number(item.SubType), 3f);
            chest = StartRoutine(OpenChestLater());
            return;
        }

        WindowManager.Instance?.OpenWindow(WindowKey.ItemRewardView, [reward]);
    }

    private IEnumerator<object?> OpenChestLater()
    {
        yield return new WaitForSeconds(2f);
        chest = null;
        WindowManager.Instance?.OpenWindow(WindowKey.ItemRewardView, [rewards]);
    }

    private Tween FillTo(float fill, float seconds) => Tweens.To(() => honorFill.FillAmount, v => honorFill.FillAmount = v, fill, seconds).SetEase(Ease.Linear);

    private Tween Count(long from, long to, long span)
    {
        float shown = from;
        return Tweens.To(() => shown, v =>
        {
            shown = v;
            ShowProgress((long)MathF.Round(v), span);
        }, to, 1.5f).SetEase(Ease.Linear);
    }

    private void ShowProgress(long points, long span) => honorValue.Text = Number(points) + "/" + Number(span);

    public void Close()
    {
        NetSend.LeaveRoom();
        WindowManager.Instance?.CloseWindow(WindowKey.HonorResultView);
        WindowManager.Instance?.OpenWindow(WindowKey.BattleDetailView);
    }
}

/// <summary>The honour overview: the current level, bars of the best and current points along the whole table and
/// one reward cell per level.</summary>
public sealed class HonorView : Behaviour
{
    [BindNode] public Label titleTxt = null!;
    [BindNode] public Label levelTxt = null!;
    [BindNode] public Label descTxt = null!;
    [BindNode] public Label honorLevel = null!;
    [BindNode] public Image honorFill1 = null!;
    [BindNode] public Image honorFill2 = null!;
    [BindNode] public UiRect honorBg = null!;
    [BindNode] public Node honorRewardItem = null!;
    [BindNode] public Grid honorRewardItemGrid = null!;
    [BindNode] public ScrollView honorScroll = null!;
    [BindNode] public UiRect honorStrip = null!;
    [BindNode] public ItemTip itemTip = null!;
    [BindNode] public Button closeBtn = null!;

    public readonly List<HonorRewardItem> honorRewardItemList = [];

    protected override void OnCreated()
    {
        honorRewardItem.SetActive(false);
        itemTip.Node.SetActive(false);
        closeBtn.OnClick.AddListener(Close);
    }

    protected override void OnShown()
    {
        titleTxt.Text = Text("210366");
        levelTxt.Text = Text("210378");
        descTxt.Text = Text("210379");
        var rows = HonorCFG.items;
        CellPool.Fill(honorRewardItemList, honorRewardItem, honorRewardItemGrid.Node, rows.Count, (cell, i) => cell.SetData(rows[i]),
            made => made.honorView = this);

        var step = honorRewardItemGrid.width;
        var perLine = Math.Max(1, honorRewardItemGrid.lineCount);
        honorStrip.Size = new Vector2(((float)Math.Ceiling((rows.Count - 1) / (double)perLine) * step) + 100, 1);
        honorScroll.HorizontalNormalizedPosition = 0f;
        honorRewardItemGrid.ResetPosition();

        var profile = NetProxy.gameInfo;
        honorLevel.Text = Number(HonorRules.LevelOf(profile?.HonorValue ?? 0));
        var top = rows.Count == 0 ? 0 : (long)rows[^1].Honor;
        honorFill1.FillAmount = HonorRules.Fill(profile?.HonorValueMax ?? 0, top);
        honorFill2.FillAmount = HonorRules.Fill(profile?.HonorValue ?? 0, top);
        honorBg.Size = new Vector2((Math.Max(0, rows.Count - 1) * step) + 20, 72);
    }

    public void Close() => WindowManager.Instance?.CloseWindow(WindowKey.HonorView);
}

/// <summary>One level of the honour overview: its number and its reward (the first entry of the level's reward).</summary>
public sealed class HonorRewardItem : Behaviour
{
    [BindNode] public Node content = null!;
    [BindNode] public Label itemName = null!;
    [BindNode] public Label itemNum = null!;
    [BindNode] public Node itemNumBg = null!;
    [BindNode] public Image itemIcon = null!;
    [BindNode] public Button iconBtn = null!;
    [BindNode] public Label honorValue = null!;
    [BindNode] public Node bgBar1 = null!;
    [BindNode] public Node bgBar2 = null!;

    public HonorView? honorView;
    public string itemId = "";

    protected override void OnCreated() => iconBtn.OnClick.AddListener(OnClickIcon);

    public void SetData(HonorVo row)
    {
        honorValue.Text = Number(row.Level);
        itemId = "";
        if (row.Level == 0)
        {
            bgBar1.SetActive(false);
            bgBar2.SetActive(false);
            content.SetActive(false);
            return;
        }

        content.SetActive(true);
        var item = HonorRules.FirstItem(row.Reward, out var count);
        if (item != null)
        {
            itemId = TableKey.Of(item.Id);
            bgBar1.SetActive(true);
            bgBar2.SetActive(false);
            itemName.Text = Text(TableKey.Of(item.Name));
            ResourceManager.Instance?.LoadItemIcon(item.ItemIcon, sprite => itemIcon.Sprite = sprite);
        }
        else
        {
            content.SetActive(false);
            bgBar1.SetActive(false);
            bgBar2.SetActive(true);
        }

        HonorRules.ShowCount(itemNum, itemNumBg, count);
    }

    /// <summary>The tip with the item's name and description at the cell; hidden and shown again so that its size
    /// follows the new texts.</summary>
    public void OnClickIcon()
    {
        if (honorView?.itemTip is not { } tip || !ItemCFG.items.TryGetValue(itemId, out var item))
        {
            return;
        }

        tip.Show(Text(TableKey.Of(item.Name)), Text(TableKey.Of(item.Description)), Node.Position);
        tip.Node.SetActive(false);
        foreach (var fitter in tip.Node.GetComponents<ContentSizeFitter>())
        {
            fitter.SetLayoutHorizontal();
            fitter.SetLayoutVertical();
        }

        tip.Node.SetActive(true);
    }
}
