/*
 * Shows how an adventure run ended and lets one player at a time be inspected. SetParameters
 * stores the result and level, gives each battle actor a cell while cells last, and selects the
 * local player's cell. SelectPlayer in that cell moves the shared selection frame onto itself and
 * calls back ShowDetail, which refills coins, time, killer, accessories and rewards from that
 * player's battle data. The cells must be collected in OnCreated before SetParameters runs, and
 * the result and level must be stored before any ShowDetail call, because it reads them from the
 * fields.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Game.Battle;
using Game.Config;
using Game.Dungeon;
using Game.Net;
using Game.UI.Common;
using VlPb;

namespace Game.UI.Hud;

/// <summary>The summary of an adventure run: victory or defeat, the level reached, and per player a cell that shows
/// that player's coins, survival time, killer, accessories and rewards, with the personal-record marks.</summary>
/// <remarks>Filled once per opening by its parameters; selecting another cell refills only the detail part. Both
/// buttons lead to the town. Main thread only.</remarks>
public sealed class LevelResultDetailView : Behaviour
{
    [BindNode] public Label titleTxt = null!;
    [BindNode] public Label levelTxt = null!;
    [BindNode] public Label failedTxt = null!;
    [BindNode] public Label coinTxt = null!;
    [BindNode] public Label surviveTimeTxt = null!;
    [BindNode] public Label accessoryTxt = null!;
    [BindNode] public Label rewardTxt = null!;
    [BindNode] public Label closeBtnTxt = null!;
    [BindNode] public Label shareBtnTxt = null!;
    [BindNode] public Label oneMoreBtnTxt = null!;
    [BindNode] public Label noRewardTxt = null!;
    [BindNode] public Label levelValue = null!;
    [BindNode] public Label coinValue = null!;
    [BindNode] public Label surviveTimeValue = null!;
    [BindNode] public Label failedValue = null!;
    [BindNode] public Image killHeadIcon = null!;
    [BindNode] public Node killObj = null!;
    [BindNode] public Label timeNewRecordTxt = null!;
    [BindNode] public Label levelNewRecordTxt = null!;
    [BindNode] public Node timeNewRecordObj = null!;
    [BindNode] public Node levelNewRecordObj = null!;
    [BindNode] public Node winObj = null!;
    [BindNode] public Node loseObj = null!;
    [BindNode] public Button closeBtn = null!;
    [BindNode] public Button shareBtn = null!;
    [BindNode] public Button oneMoreBtn = null!;
    [BindNode] public Grid btnGrid = null!;
    [BindNode] public Grid playerGrid = null!;
    [BindNode] public Grid accessoryGrid = null!;
    [BindNode] public Grid rewardGrid = null!;
    [BindNode] public Node arrowObj = null!;
    [BindNode] public Node selectObj = null!;

    /// <summary>The fixed sets of the layout: the children of the player, accessory and reward rows.</summary>
    public readonly List<LevelResultPlayerItem> levelResultPlayerItems = [];
    public readonly List<Image> accessorys = [];
    public readonly List<ItemRewardItem> rewardItems = [];

    /// <summary>
    /// Written by SetParameters and read again at each ShowDetail, so selecting another cell is
    /// judged by the same result and level.
    /// </summary>
    public LevelResultEnum result;
    public uint currLevel;
    public uint currSubLevel;

    /// <summary>
    /// The arrow placement still waiting for its frame, or null when none is; ResetPos stops the
    /// old one first, so two never compete.
    /// </summary>
    private Routine? arrowMove;

    /// <summary>
    /// Judged by the number of actors in the run, not by the network state: a run with a single
    /// actor counts as single-player here.
    /// </summary>
    private static bool Multiplayer => GameData.actorDatas.Count >= 2;

    protected override void OnCreated()
    {
        // Cells keep the child order of the row, and children without the component are dropped.
        // The index given below is therefore the position in this list, which PlaceArrow uses to
        // find the cell again.
        levelResultPlayerItems.AddRange(playerGrid.Node.Children.Select(c => c.GetComponent<LevelResultPlayerItem>()).OfType<LevelResultPlayerItem>());
        for (var i = 0; i < levelResultPlayerItems.Count; i++)
        {
            levelResultPlayerItems[i].levelResultDetailView = this;
            levelResultPlayerItems[i].index = i;
        }

        accessorys.AddRange(accessoryGrid.Node.Children.Select(c => c.GetComponent<Image>()).OfType<Image>());
        rewardItems.AddRange(rewardGrid.Node.Children.Select(c => c.GetComponent<ItemRewardItem>()).OfType<ItemRewardItem>());
        closeBtn.OnClick.AddListener(Close);
        shareBtn.OnClick.AddListener(Share);
        oneMoreBtn.OnClick.AddListener(OneMoreGame);
    }

    protected override void OnShown()
    {
        levelTxt.Text = LanguageManager.GetText("210240");
        failedTxt.Text = LanguageManager.GetText("210241");
        coinTxt.Text = LanguageManager.GetText("210534");
        surviveTimeTxt.Text = LanguageManager.GetText("210038");
        timeNewRecordTxt.Text = LanguageManager.GetText("210620");
        levelNewRecordTxt.Text = LanguageManager.GetText("210620");
        closeBtnTxt.Text = LanguageManager.GetText("210256");
        shareBtnTxt.Text = LanguageManager.GetText("210470");
        oneMoreBtnTxt.Text = LanguageManager.GetText("210363");
        accessoryTxt.Text = LanguageManager.GetText("210714");
        rewardTxt.Text = LanguageManager.GetText("210715");
        noRewardTxt.Text = LanguageManager.GetText("210720");
        failedValue.Text = LanguageManager.GetText("210194");
        shareBtn.Node.SetActive(VersionManager.version.openShare);
        oneMoreBtn.Node.SetActive(GameData.actorDatas.Count > 1);
        // Laid out only after both optional buttons were switched on or off.
        btnGrid.ResetPosition();
    }

    protected override void OnHidden()
    {
        arrowMove?.Stop();
        arrowMove = null;
    }

    /// <summary>
    /// The arguments are positional: result, level, sub-level. Each is matched by exact type and
    /// falls back on its own to Fail, 0 and 0, so a level boxed as int instead of uint reads as 0.
    /// Victory, 3u, 2u gives the label ending in "3-2".
    /// </summary>
    public void SetParameters(object?[]? args)
    {
        result = args is [LevelResultEnum value, ..] ? value : LevelResultEnum.Fail;
        currLevel = args is [_, uint level, ..] ? level : 0;
        currSubLevel = args is [_, _, uint sub, ..] ? sub : 0;
        levelValue.Text = LanguageManager.GetText("210036") + " " + currLevel.ToString(CultureInfo.InvariantCulture) + "-" + currSubLevel.ToString(CultureInfo.InvariantCulture);
        var win = result == LevelResultEnum.Victory;
        winObj.SetActive(win);
        loseObj.SetActive(!win);
        titleTxt.Text = LanguageManager.GetText(win ? "210032" : "210035");
        AudioManager.Instance?.musicAudioPlayer?.Play(AudioManager.GetAudioName(win ? 1006u : 1007u), false);

        // Everything is hidden first, so a run with fewer players leaves no cell over from an
        // earlier opening.
        foreach (var item in levelResultPlayerItems)
        {
            item.Node.SetActive(false);
        }

        // More players than cells: the extra ones are not shown.
        var next = 0;
        foreach (var (_, data) in GameData.actorDatas)
        {
            if (next >= levelResultPlayerItems.Count)
            {
                break;
            }

            var item = levelResultPlayerItems[next++];
            item.Node.SetActive(true);
            // Must come before SelectPlayer, which does nothing while the cell has no battle data.
            item.SetData(data);
            if (data.uid == NetProxy.userId)
            {
                item.SelectPlayer();
            }
        }

        playerGrid.ResetPosition();
    }

    public void ShowDetail(BattleData player, int index)
    {
        // With several actors the time is the run's shared clock, the same for each player; alone
        // it is the player's own survival time.
        var seconds = BattleNumbers.Whole(Multiplayer ? GameData.gameLogicRunTime : player.surviveTotalTime);
        failedValue.Node.SetActive(true);
        // Level and sub-level packed into one ordered number: level 3, sub-level 2 becomes 3002.
        // The order holds while sub-levels stay below 1000.
        var key = unchecked((currLevel * 1000) + currSubLevel);
        if (result == LevelResultEnum.Victory)
        {
            killObj.SetActive(false);
            // A victory counts one step further than a defeat on the same level: winning 3-2 is
            // compared as 3003, losing there as 3002.
            ShowNewRecord(unchecked(key + 1), seconds);
        }
        else
        {
            ShowNewRecord(key, seconds);
            if (player.isDead)
            {
                // The killer's head takes the place of the text; a victory, or a defeat the player
                // survived, keeps the text.
                failedValue.Node.SetActive(false);
                killObj.SetActive(true);
                // A killer without a known actor row shows the stand-in head.
                var icon = player.actorBase?.deadTarget?.battleData.cfgVo?.KillerIcon ?? Parameters.Text("27");
                ResourceManager.Instance?.LoadHeadIcon(icon, sprite => killHeadIcon.Sprite = sprite);
            }
            else
            {
                killObj.SetActive(false);
            }
        }

        coinValue.Text = player.goldCoin.ToString(CultureInfo.InvariantCulture);
        surviveTimeValue.Text = TimeUtil.GetDate(seconds);

        // Both rows are cleared before filling, since the player selected before may have had more
        // entries.
        foreach (var cell in rewardItems)
        {
            cell.Node.SetActive(false);
        }

        foreach (var image in accessorys)
        {
            image.Node.SetActive(false);
        }

        for (var i = 0; i < player.accessorys.Count && i < accessorys.Count; i++)
        {
            var image = accessorys[i];
            image.Node.SetActive(true);
            if (ItemCFG.items.TryGetValue(TableKey.Of(player.accessorys[i].Id), out var item))
            {
                ResourceManager.Instance?.LoadItemIcon(item.ItemIcon, sprite => image.Sprite = sprite);
            }
        }

        accessoryGrid.ResetPosition();

        // Collected in display order: element energy as one entry under id 4 with its amount, then
        // packages, locked accessories and skill recipes with a count of 1 each. Energy 30, one
        // package and two recipes make four entries. Entries beyond the number of cells are not
        // shown.
        var rewards = new List<(uint Id, uint Count)>();
        if (player.elementEnergy != 0)
        {
            rewards.Add((4, player.elementEnergy));
        }

        rewards.AddRange(player.packages.Select(id => (id, 1u)));
        rewards.AddRange(player.lockAccessorys.Select(id => (id, 1u)));
        rewards.AddRange(player.skillRecipes.Select(id => (id, 1u)));
        for (var i = 0; i < rewards.Count && i < rewardItems.Count; i++)
        {
            rewardItems[i].Node.SetActive(true);
            rewardItems[i].SetData(rewards[i].Id, rewards[i].Count, false, false, player.allLockAccessorys);
        }

        noRewardTxt.Node.SetActive(rewards.Count == 0);
        rewardGrid.ResetPosition();
        ResetPos(index);
    }

    /// <summary>The record marks against the profile's best as the server last sent it; never in multiplayer.</summary>
    public void ShowNewRecord(uint level, uint time)
    {
        // Both marks go off first, so the early return for multiplayer leaves neither showing.
        timeNewRecordObj.SetActive(false);
        levelNewRecordObj.SetActive(false);
        if (Multiplayer)
        {
            return;
        }

        var best = NetProxy.gameInfo?.RankInfo;
        // With no stored best, the level mark shows. With a best of 3003 in 240 seconds, 3004
        // marks the level, 3003 in 200 seconds marks the time, and 3002 marks nothing. The time
        // only counts on an equal level, so the two marks never show together.
        if (best == null || best.Level < level)
        {
            levelNewRecordObj.SetActive(true);
        }
        else if (best.Level == level && time < best.Time)
        {
            timeNewRecordObj.SetActive(true);
        }
    }

    /// <summary>Moves the arrow over the selected cell one rendered frame later, once the row is laid out.</summary>
    public void ResetPos(int index)
    {
        // Selecting twice within one frame leaves only the last placement running.
        arrowMove?.Stop();
        arrowMove = StartRoutine(PlaceArrow(index));
    }

    private IEnumerator<object?> PlaceArrow(int index)
    {
        // The first selection happens inside the loop of SetParameters, before the remaining cells
        // are switched on and the row is laid out, so the cell's X is read only a frame later.
        yield return null;
        arrowMove = null;
        if (index >= 0 && index < levelResultPlayerItems.Count)
        {
            // Only X follows the cell; the arrow keeps its own height.
            arrowObj.LocalPosition = new Vector3(levelResultPlayerItems[index].Node.LocalPosition.X, arrowObj.LocalPosition.Y, 0);
        }
    }

    public void Share() => SDKManager.Instance?.ShareScreen();

    public void Close() => MapManager.EnterHome();

    /// <summary>
    /// Leaves the run first, then opens the room window, and dispatches last, so that a listener
    /// the window adds while opening can receive the share mode.
    /// </summary>
    public void OneMoreGame()
    {
        Close();
        WindowManager.Instance?.OpenWindow(WindowKey.MultRoomView);
        EventSystem.DispatchEvent(EventType.OpenMutilRoom, RoomMode.Share);
    }
}

/// <summary>One player's cell of the run summary: name, user id, costume preview and the add-friend button.</summary>
public sealed class LevelResultPlayerItem : Behaviour
{
    [BindNode] public Label playerName = null!;
    [BindNode] public Label playerUid = null!;
    [BindNode] public Button addBtn = null!;
    [BindNode] public Node avatarPos = null!;

    /// <summary>
    /// Set together with index by the owning view in its OnCreated; SelectPlayer relies on both.
    /// </summary>
    public LevelResultDetailView levelResultDetailView = null!;
    public int index;
    /// <summary>
    /// Null until SetData; also the identity a finished preview load is checked against.
    /// </summary>
    public BattleData? battleData;
    /// <summary>
    /// The instantiated preview, owned by this cell and destroyed on hiding or when new data is
    /// set.
    /// </summary>
    public Node? avatarObj;

    protected override void OnCreated() => addBtn.OnClick.AddListener(AddFriend);

    protected override void OnShown() => EventSystem.AddEvent(EventType.UpdateFriends, OnUpdateFriends);

    protected override void OnHidden()
    {
        DestroyPreview();
        EventSystem.RemoveEvent(EventType.UpdateFriends, OnUpdateFriends);
    }

    public void SetData(BattleData data)
    {
        // Stored before the calls below: OnUpdateFriends reads the user id from it, and the load
        // callback compares against it.
        battleData = data;
        OnUpdateFriends(null);
        playerName.Text = data.nickName ?? "";
        playerUid.Text = "UID:" + data.uid.ToString(CultureInfo.InvariantCulture);
        // The old preview must be gone before the load starts, because the callback only
        // instantiates while avatarObj is null.
        DestroyPreview();
        if (data.dressVo is { } dress)
        {
            ResourceManager.Instance?.LoadAvatarImage(dress.ResName + "_IdleSprite", layout =>
            {
                // A later player may have been set while this preview loaded.
                if (layout != null && ReferenceEquals(battleData, data) && avatarObj == null)
                {
                    avatarObj = layout.Instantiate(avatarPos);
                }
            });
        }
    }

    /// <summary>
    /// Runs on the event and directly from SetData, so the payload is ignored. The local player
    /// counts as a friend and gets no add button; while no profile is loaded, other players keep
    /// theirs.
    /// </summary>
    public void OnUpdateFriends(EventData? data)
    {
        var uid = battleData?.uid ?? 0;
        var friend = uid == NetProxy.userId || NetProxy.gameInfo?.Friends.Any(f => f.Uid == uid) == true;
        addBtn.Node.SetActive(!friend);
    }

    public void SelectPlayer()
    {
        if (battleData == null)
        {
            return;
        }

        // One frame serves all cells: it is moved into this one as its second child, then zeroed,
        // since its position is relative to the new parent.
        var frame = levelResultDetailView.selectObj;
        frame.SetParent(Node);
        frame.SetSiblingIndex(1);
        frame.LocalPosition = Vector3.Zero;
        levelResultDetailView.ShowDetail(battleData, index);
    }

    /// <summary>
    /// Only sends the request; the button goes when a later UpdateFriends event finds the user id
    /// among the friends.
    /// </summary>
    public void AddFriend()
    {
        if (battleData != null)
        {
            NetSend.AddFriend(battleData.uid, Platform.None, "");
        }
    }

    /// <summary>
    /// Clearing the reference makes a repeated call do nothing and lets the next loaded preview in.
    /// </summary>
    private void DestroyPreview()
    {
        if (avatarObj != null)
        {
            EngineHost.Destroy(avatarObj);
            avatarObj = null;
        }
    }
}
