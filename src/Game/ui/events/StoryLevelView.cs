using System.Globalization;
using System.Numerics;
using Engine;
using Game.Config;
using Game.Dungeon;
using Game.Net;
using Game.Sim;
using Game.UI.Common;
using VlPb;

namespace Game.UI.Events;

/// <summary>The entry screen of the story mode: pages through the story levels one at a time and, for the level
/// shown, tells its number and world, the best progress, the accessories that can drop and the pass reward, claims
/// that reward once the level is passed and starts a story run at the level shown.</summary>
/// <remarks>Levels are numbered 1 to N, N the number of rows; a level may be entered once every level below it is
/// passed, and a passed level may be replayed. Everything is recomputed each showing. Main thread only.</remarks>
public sealed class StoryLevelView : Behaviour
{
    /// <summary>The pass-reward panel's background: this wide, and a line per entry plus a margin high.</summary>
    private const float PassPanelWidth = 250;
    private const float PassPanelMargin = 30;

    [BindNode] public Label title = null!;
    [BindNode] public Label bestValueTxt = null!;
    [BindNode] public Label bestValue = null!;
    [BindNode] public Label rewardTxt = null!;
    [BindNode] public Label dropTxt = null!;
    [BindNode] public Button enterBtn = null!;
    [BindNode] public Label enterBtnTxt = null!;
    [BindNode] public Button preBtn = null!;
    [BindNode] public Button nextBtn = null!;
    [BindNode] public Node preRed = null!;
    [BindNode] public Node nextRed = null!;
    [BindNode] public Image storyIcon = null!;
    [BindNode] public Node maskObj = null!;
    [BindNode] public Button rewardBtn = null!;
    [BindNode] public Node rewardOverBtn = null!;
    [BindNode] public Node boxEffect = null!;
    [BindNode] public Grid rewardGrid = null!;
    [BindNode] public Node passTip = null!;
    [BindNode] public UiRect passBg = null!;
    [BindNode] public Grid passGrid = null!;
    [BindNode] public Node dropTip = null!;
    [BindNode] public Image dropIcon = null!;
    [BindNode] public Label dropDesc = null!;
    [BindNode] public Button closeBtn = null!;

    public readonly List<StoryRewardItem> storyRewardList = [];
    public readonly List<StoryPassRewardItem> storyPassRewardItems = [];

    public uint currLevel;
    public StoryLevelVo? currStoryLevelVo;
    public uint currMaxEnterLevel;

    private static uint LevelCount => (uint)StoryLevelCFG.items.Count;

    protected override void OnCreated()
    {
        storyRewardList.AddRange(rewardGrid.Node.GetComponentsInChildren<StoryRewardItem>(true));
        foreach (var cell in storyRewardList)
        {
            cell.storyLevelView = this;
        }

        storyPassRewardItems.AddRange(passGrid.Node.GetComponentsInChildren<StoryPassRewardItem>(true));
        preBtn.OnClick.AddListener(PreWorld);
        nextBtn.OnClick.AddListener(NextWorld);
        rewardBtn.OnClick.AddListener(ShowReward);
        enterBtn.OnClick.AddListener(EnterGame);
        closeBtn.OnClick.AddListener(Close);
    }

    protected override void OnShown()
    {
        passTip.SetActive(false);
        dropTip.SetActive(false);
        var records = NetProxy.gameInfo?.StoryLevels;
        currMaxEnterLevel = 1;
        currLevel = 0;
        if (records != null)
        {
            foreach (var record in records)
            {
                if (record.IsPass && record.Level >= currMaxEnterLevel)
                {
                    currMaxEnterLevel = record.Level + 1;
                }
            }

            // The last passed level whose reward waits, in list order.
            foreach (var record in records)
            {
                if (record.IsPass && !record.GetReward)
                {
                    currLevel = record.Level;
                }
            }
        }

        if (currMaxEnterLevel >= LevelCount)
        {
            currMaxEnterLevel = LevelCount;
        }

        if (currLevel == 0)
        {
            currLevel = currMaxEnterLevel;
        }

        UpdateData();
        bestValueTxt.Text = LanguageManager.GetText("210583");
        rewardTxt.Text = LanguageManager.GetText("210584");
        dropTxt.Text = LanguageManager.GetText("210582");
        enterBtnTxt.Text = LanguageManager.GetText("210602");
        EventSystem.AddEvent(EventType.GetStoryLevelReward, OnGetStoryLevelReward);
    }

    protected override void OnHidden() => EventSystem.RemoveEvent(EventType.GetStoryLevelReward, OnGetStoryLevelReward);

    /// <summary>Any new press hides the two panels; a panel opened by a click stays until the next press.</summary>
    protected override void OnFrame()
    {
        if (Node.Host.Input.PrimaryPressedThisFrame)
        {
            passTip.SetActive(false);
            dropTip.SetActive(false);
        }
    }

    /// <summary>The level's record, or a blank one that is never added to the profile.</summary>
    private StoryLevel Record(uint level)
    {
        if (NetProxy.gameInfo is { } profile)
        {
            foreach (var record in profile.StoryLevels)
            {
                if (record.Level == level)
                {
                    return record;
                }
            }
        }

        return new StoryLevel { Level = level };
    }

    /// <summary>Draws the page of <see cref="currLevel"/>.</summary>
    public void UpdateData()
    {
        if (!TableKey.TryGetRow(StoryLevelCFG.items, currLevel, out var vo))
        {
            Log.Warning($"StoryLevel has no row {currLevel}: the page is not drawn.");
            return;
        }

        currStoryLevelVo = vo;
        title.Text = vo.Id.ToString(CultureInfo.InvariantCulture) + ". " + LanguageManager.GetText(vo.WorldName);
        ResourceManager.Instance?.LoadBigIcon(vo.WorldIcon, sprite => storyIcon.Sprite = sprite);
        var record = Record(currLevel);
        bestValue.Text = record.MaxPassLevel.ToString(CultureInfo.InvariantCulture) + "/" + vo.LevelNum.ToString(CultureInfo.InvariantCulture);
        if (record.IsPass || currLevel < currMaxEnterLevel)
        {
            maskObj.SetActive(false);
            enterBtn.Node.SetActive(true);
        }
        else
        {
            maskObj.SetActive(currLevel != currMaxEnterLevel);
            enterBtn.Node.SetActive(currLevel == currMaxEnterLevel);
        }

        rewardBtn.Node.SetActive(!record.GetReward);
        rewardOverBtn.SetActive(record.GetReward);
        boxEffect.SetActive(record.IsPass && !record.GetReward);

        var drops = vo.ShowDrop.Length == 0 ? [] : vo.ShowDrop.Split('|');
        for (var i = 0; i < storyRewardList.Count; i++)
        {
            var cell = storyRewardList[i];
            if (i < drops.Length && ItemCFG.items.TryGetValue(drops[i], out var item))
            {
                cell.Node.SetActive(true);
                cell.SetData(item);
            }
            else
            {
                cell.Node.SetActive(false);
            }
        }

        rewardGrid.ResetPosition();
        UpdateBtn();
        if (currMaxEnterLevel == LevelCount && NetProxy.gameInfo?.StoryLevels.Any(r => r.Level == currMaxEnterLevel) == true)
        {
            // The last level has been played: nothing new lies ahead.
            nextRed.SetActive(false);
        }
    }

    /// <summary>The red dots point towards the furthest enterable level; the page buttons stop at 1 and N.</summary>
    public void UpdateBtn()
    {
        preRed.SetActive(currMaxEnterLevel < currLevel);
        nextRed.SetActive(currLevel < currMaxEnterLevel);
        preBtn.Interactable = currLevel > 1;
        nextBtn.Interactable = currLevel < LevelCount;
    }

    public void PreWorld()
    {
        if (currLevel > 1)
        {
            currLevel--;
            UpdateData();
        }
    }

    public void NextWorld()
    {
        if (currLevel < LevelCount)
        {
            currLevel++;
            UpdateData();
        }
    }

    /// <summary>The chest: the claim for a passed, unclaimed level, else the pass-reward list.</summary>
    public void ShowReward()
    {
        if (currStoryLevelVo is not { } vo)
        {
            return;
        }

        var record = Record(currLevel);
        if (record.IsPass && !record.GetReward)
        {
            NetSend.GetStoryLevelReward(vo.Id);
            return;
        }

        passTip.SetActive(true);
        foreach (var cell in storyPassRewardItems)
        {
            cell.Node.SetActive(false);
        }

        var entries = vo.PassReward.Split('|');
        for (var i = 0; i < entries.Length; i++)
        {
            if (i >= storyPassRewardItems.Count)
            {
                Log.Warning($"StoryLevel row {vo.Id}: PassReward has {entries.Length} entries, the panel {storyPassRewardItems.Count} cells; the rest are not shown.");
                break;
            }

            storyPassRewardItems[i].Node.SetActive(true);
            storyPassRewardItems[i].SetData(entries[i]);
        }

        passBg.Size = new Vector2(PassPanelWidth, (passGrid.width * entries.Length) + PassPanelMargin);
        passGrid.ResetPosition();
    }

    /// <summary>Starts a story run at the level shown, at its first sub-level.</summary>
    public void EnterGame()
    {
        if (currStoryLevelVo is not { } vo)
        {
            return;
        }

        Close();
        NetProxy.ResetShortInfo(GameMode.Story);
        // After the reset, which set its own position: the run starts at the page's level.
        MapManager.currLevel = vo.Id;
        MapManager.currWorld = vo.World;
        MapManager.currSubLevel = 1;
        GameData.gameMode = GameMode.Story;
        MapManager.EnterStory();
        ReportManager.Instance?.ReportEvent("故事生存次数");
    }

    /// <summary>One possible drop's name and description, 100 units above its cell.</summary>
    public void ShowDropTip(ItemVo itemVo, Vector3 position)
    {
        dropTip.SetActive(true);
        dropTip.Position = position + new Vector3(0, 100, 0);
        dropDesc.Text = LanguageManager.GetText(TableKey.Of(itemVo.Name)) + "\n" + LanguageManager.GetText(TableKey.Of(itemVo.Description));
        if (AccessoryCFG.items.TryGetValue(TableKey.Of(itemVo.Id, 0), out var accessory))
        {
            ResourceManager.Instance?.LoadItemIcon(accessory.TreasureMapIcon, sprite => dropIcon.Sprite = sprite);
        }
    }

    /// <summary>"GetStoryLevelReward": the page again, so the chest becomes the claimed mark.</summary>
    public void OnGetStoryLevelReward(EventData? e) => UpdateData();

    public void Close() => WindowManager.Instance!.CloseWindow(WindowKey.StoryLevelView);
}

/// <summary>One possible drop of a story level: the accessory's map icon, faded when the player lacks it.</summary>
public sealed class StoryRewardItem : Behaviour
{
    [BindNode] public Node none = null!;
    [BindNode] public Image rewardIcon = null!;
    [BindNode] public Button tipBtn = null!;

    public StoryLevelView storyLevelView = null!;
    public ItemVo? currItemVo;

    protected override void OnCreated() => tipBtn.OnClick.AddListener(ShowTip);

    public void SetData(ItemVo itemVo)
    {
        currItemVo = itemVo;
        if (AccessoryCFG.items.TryGetValue(TableKey.Of(itemVo.Id, 0), out var accessory))
        {
            ResourceManager.Instance?.LoadItemIcon(accessory.TreasureMapIcon, sprite => rewardIcon.Sprite = sprite);
        }

        none.SetActive(false);
        rewardIcon.Node.SetActive(true);
        var data = GameData.battleData;
        var held = data != null && (data.allLockAccessorys.Contains(itemVo.Id) || data.allUnlockAccessorys.Contains(itemVo.Id));
        var colour = rewardIcon.Color;
        rewardIcon.Color = new Color(colour.R, colour.G, colour.B, held ? 1f : 0.5f);
    }

    public void ShowTip()
    {
        if (currItemVo != null)
        {
            storyLevelView.ShowDropTip(currItemVo, Node.Position);
        }
    }
}

/// <summary>One entry of a story level's pass reward.</summary>
public sealed class StoryPassRewardItem : Behaviour
{
    [BindNode] public Image itemIcon = null!;
    [BindNode] public Label itemName = null!;
    [BindNode] public Label itemNum = null!;

    public void SetData(string entry)
    {
        var parts = entry.Split('_');
        if (!ItemCFG.items.TryGetValue(parts[0], out var item))
        {
            Log.Warning($"The pass reward entry \"{entry}\" names no row of Item.");
            return;
        }

        itemName.Text = LanguageManager.GetText(TableKey.Of(item.Name));
        itemNum.Text = "x" + (parts.Length > 1 ? parts[1] : "");
        // Recipes show their drop picture.
        ResourceManager.Instance?.LoadItemIcon(item.Type == 8 ? item.DropIcon : item.ItemIcon, sprite => itemIcon.Sprite = sprite);
    }
}
