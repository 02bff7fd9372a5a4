/*
 * Opening the window sets up the leaderboard in a fixed order: OnCreated collects the cells and
 * wires the buttons, then OnShown resets the state, subscribes to list answers and asks for list
 * 0. A choice in the dropdown goes through RankSortShow, which either draws the cached list at
 * once or sends a query whose answer comes back through the UpdateRankList event to OnUpdateData.
 * Both paths set currRankType and currIndex and end in OnUpdateDate, which hands one RankInfo to
 * each visible RankItem. A row passes its RankInfo back to the view to open the detail panel, and
 * rows, details and the own record share ProgressText. The lists and their common refresh time
 * live in NetProxy, so the view holds just the selection and the cells.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Game.Config;
using Game.Net;
using Game.UI.Common;
using VlPb;

namespace Game.UI.Social;

/// <summary>The adventure mode's entry screen: the player's own best record, the leaderboard of all heroes or of one
/// hero in pages of eight rows, a row's run details, the rank rewards and the start button.</summary>
/// <remarks>
/// <para>Lists come from the session, laid out in pages already; one missing or past its refresh time is asked of the
/// server and the view keeps what it showed until the answer, which always switches the view to its list. The
/// countdown to the refresh rounds up to hours under a day and a second, else to days.</para>
/// <para>With the ranking feature closed the leaderboard and the reward button are hidden and the record, the start
/// button and the picture move to the window's middle. Main thread only.</para>
/// </remarks>
public sealed class RankView : Behaviour
{
    [BindNode] public Node rankObj = null!;
    [BindNode] public Grid rankGrid = null!;
    [BindNode] public Button preBtn = null!;
    [BindNode] public Button nextBtn = null!;
    [BindNode] public Label descTxt = null!;
    [BindNode] public Dropdown dropdown = null!;
    [BindNode] public Label dftTxt = null!;
    [BindNode] public Label rankTxt = null!;
    [BindNode] public Label nameTxt = null!;
    [BindNode] public Label levelTxt = null!;
    [BindNode] public Label timeTxt = null!;
    [BindNode] public Node recordObj = null!;
    [BindNode] public Label recordTitle = null!;
    [BindNode] public Label recordLevelTxt = null!;
    [BindNode] public Label recordLevelValue = null!;
    [BindNode] public Label recordTimeTxt = null!;
    [BindNode] public Label recordTimeValue = null!;
    [BindNode] public Node detailObj = null!;
    [BindNode] public Label detailTxt = null!;
    [BindNode] public Label detailName = null!;
    [BindNode] public Image detailIcon = null!;
    [BindNode] public Label detailLevelTxt = null!;
    [BindNode] public Label detailLevelValue = null!;
    [BindNode] public Label detailTimeTxt = null!;
    [BindNode] public Label detailTimeValue = null!;
    [BindNode] public Label detailKeyTxt = null!;
    [BindNode] public Label detailKeyValue = null!;
    [BindNode] public Label detailEquipTxt = null!;
    [BindNode] public Label detailTalentTxt = null!;
    [BindNode] public Label detailTalenValue = null!;
    [BindNode] public Label detailHonorLevelValue = null!;
    [BindNode] public Label killBossTxt = null!;
    [BindNode] public Button rewardBtn = null!;
    [BindNode] public Node rewardObj = null!;
    [BindNode] public UiRect rewardBg = null!;
    [BindNode] public Grid rewardGrid = null!;
    [BindNode] public Label rewardTitle = null!;
    [BindNode] public Label rewardDesc = null!;
    [BindNode] public Label rewardRankTxt = null!;
    [BindNode] public Label rewardTxt = null!;
    [BindNode] public Node startBtnObj = null!;
    [BindNode] public Label startTxt = null!;
    [BindNode] public Node challengeImage = null!;
    /// <summary>
    /// This node and the next two mark the normal places of the record, the start button and the
    /// picture. OnShown copies their local positions, which match only while each marker shares its
    /// parent's coordinates with the node it stands for.
    /// </summary>
    [BindNode] public Node recordPos = null!;
    [BindNode] public Node startBtnPos = null!;
    [BindNode] public Node imagePos = null!;

    /// <summary>The list shown.</summary>
    public uint currRankType;

    /// <summary>The page shown, 0 first.</summary>
    public int currIndex;

    /// <summary>
    /// The four cell lists are filled once in OnCreated in the order the nodes are found, and cell
    /// i then shows entry i of its data, so the node order in the layout is the display order.
    /// </summary>
    public readonly List<RankItem> rankItems = [];
    public readonly List<Image> detailEquips = [];
    public readonly List<Image> detailKillBoss = [];
    public readonly List<RankRewardItem> rankRewardItems = [];

    [BindNode("startBtn")] private Button startBtn = null!;
    [BindNode("closeBtn")] private Button closeBtn = null!;
    [BindNode("closeDetailBtn")] private Button closeDetailBtn = null!;
    [BindNode("closeRewardBtn")] private Button closeRewardBtn = null!;
    [BindNode("detailEquipCells")] private Node detailEquipCells = null!;
    [BindNode("detailBossCells")] private Node detailBossCells = null!;

    /// <summary>
    /// Guards FillRewards, which also adds the dropdown listener; running it at a second opening
    /// would make each choice call RankSortShow twice.
    /// </summary>
    private bool rewardsFilled;

    // The frame the reward panel opened in: the press that opened it does not close it.
    private long rewardShownFrame = -1;

    /// <summary>The progress text of a level value (world × 1000 + sub-level), and whether the world is unknown (then
    /// the time shows "210643" as well).</summary>
    public static (string Text, bool MissingWorld) ProgressText(uint level, bool worldZeroIsMissing = false)
    {
        // For example, 3005 splits into world 3 and sub-level 5 and normally prints as "3-5".
        var world = level / 1000;
        var sub = level % 1000;
        // World 0 gives an empty text by default, and the caller's time stays as it is. With
        // worldZeroIsMissing set, it goes on to the table lookup like any other world.
        if (world == 0 && !worldZeroIsMissing)
        {
            return ("", false);
        }

        if (!LevelCFG.items.TryGetValue(world.ToString(CultureInfo.InvariantCulture), out var row))
        {
            return (LanguageManager.GetText("210643"), true);
        }

        // The row count serves as the number of the last world, so the tests below rely on worlds
        // being numbered from 1 without gaps.
        var count = (uint)LevelCFG.items.Count;
        if (world == count)
        {
            // The last world shows a text instead of numbers. If it has 5 levels, sub-level 6
            // gives "210599" and sub-levels 1 to 5 give "210600".
            return (LanguageManager.GetText(sub == row.LevelNum + 1 ? "210599" : "210600"), false);
        }

        // One past the last level of the world before the last reads the same as being in the last
        // world. With 10 worlds and 5 levels in world 9, 9006 gives "210600" while 9005 still
        // prints "9-5".
        if (world == count - 1 && sub == row.LevelNum + 1)
        {
            return (LanguageManager.GetText("210600"), false);
        }

        return (world.ToString(CultureInfo.InvariantCulture) + "-" + sub.ToString(CultureInfo.InvariantCulture), false);
    }

    /// <summary>The refresh countdown for seconds left: hours up to a day and a second, then days, rounded up.</summary>
    public static string Countdown(long left)
    {
        if (left <= 0)
        {
            return "";
        }

        var prefix = LanguageManager.GetText("210601") + ":";
        // Adding one less than the unit before the integer division rounds up: 1 second gives 1
        // hour, 3601 give 2 and 86400 give 24. From 86401 on the unit is days, starting at 2, so a
        // count of 1 day does not occur.
        return left < 86401
            ? prefix + ((left + 3599) / 3600).ToString(CultureInfo.InvariantCulture) + LanguageManager.GetText("210016")
            : prefix + ((left + 86399) / 86400).ToString(CultureInfo.InvariantCulture) + LanguageManager.GetText("210553");
    }

    public void Close() => WindowManager.Instance!.CloseWindow(WindowKey.RankView);

    /// <summary>The dropdown's choice: shows that list when it is cached and fresh, else asks for it.</summary>
    public void RankSortShow(int type)
    {
        // The option's position is itself the list key, with 0 for the first entry. A negative
        // position is raised to 0 before the cast, which would otherwise wrap it to a huge key.
        var key = (uint)Math.Max(0, type);
        // One refresh time covers all cached lists, so once it has passed each of them is asked
        // for again when chosen.
        if (NetProxy.remainFreshRankTime < TimeUtil.serverTime || !NetProxy.rankList.ContainsKey(key))
        {
            // The type and page stay untouched here, so the paging buttons keep working on the
            // list still on screen until OnUpdateData switches both.
            NetSend.QueryRankList(key);
            return;
        }

        currIndex = 0;
        currRankType = key;
        OnUpdateDate();
    }

    /// <summary>A list answer: shows page 1 of its type.</summary>
    public void OnUpdateData(EventData data)
    {
        uint type;
        switch (data.data)
        {
            // The payload must be a boxed uint; a boxed int or null does not match this case and
            // the event is ignored.
            case uint t:
                type = t;
                break;
            default:
                return;
        }

        currIndex = 0;
        currRankType = type;
        OnUpdateDate();
    }

    /// <summary>Shows the current page, the countdown, the page buttons and the own record.</summary>
    public void OnUpdateDate()
    {
        var first = 8 * currIndex;
        var list = NetProxy.rankList.GetValueOrDefault(currRankType);
        // The count is the rows left from this page on, not the page size: 20 rows on page index 2
        // leave 20 - 16 = 4. Without a list it is 0, so the callback has no index to read.
        CellPool.Show(rankItems, list == null ? 0 : list.Count - first, (cell, c) => cell.SetData(list![first + c]));

        descTxt.Text = TimeUtil.serverTime < NetProxy.remainFreshRankTime ? Countdown(NetProxy.remainFreshRankTime - (long)TimeUtil.serverTime) : "";
        rankGrid.ResetPosition();
        UpdateBtn();
        var own = NetProxy.gameInfo?.RankInfo;
        if (own == null)
        {
            recordLevelValue.Text = LanguageManager.GetText("210629");
            recordTimeValue.Text = LanguageManager.GetText("210629");
            return;
        }

        // Unlike the leaderboard rows, the own record treats world 0 as a missing world, so
        // without a table row for it both values show "210643" rather than an empty progress.
        var (progress, missing) = ProgressText(own.Level, worldZeroIsMissing: true);
        recordLevelValue.Text = progress;
        recordTimeValue.Text = missing ? progress : TimeUtil.GetDate(own.Time);
    }

    public void PrePage() => MovePage(-1);

    public void NextPage() => MovePage(1);

    /// <summary>Opens a row's run details.</summary>
    public void ShowDetail(RankInfo info)
    {
        detailObj.SetActive(true);
        detailName.Text = info.UserName;
        detailTimeValue.Text = TimeUtil.GetDate(info.Time);
        detailKeyValue.Text = info.KeyNum.ToString(CultureInfo.InvariantCulture);
        detailHonorLevelValue.Text = info.HonorLevel.ToString(CultureInfo.InvariantCulture);
        detailTalenValue.Text = info.TalentLevel.ToString(CultureInfo.InvariantCulture);
        var (progress, missing) = ProgressText(info.Level);
        detailLevelValue.Text = progress;
        // This has to follow the assignment of the run time above, because it replaces that time
        // with the same text as the level.
        if (missing)
        {
            detailTimeValue.Text = progress;
        }

        if (DressCFG.items.TryGetValue(info.DressId.ToString(CultureInfo.InvariantCulture), out var dress))
        {
            ResourceManager.Instance?.LoadBigIcon(dress.BigIcon, s => detailIcon.Sprite = s);
        }

        CellPool.Show(detailEquips, info.Equips.Count, (cell, i) =>
        {
            if (ItemCFG.items.TryGetValue(info.Equips[i].ToString(CultureInfo.InvariantCulture), out var item))
            {
                ResourceManager.Instance?.LoadItemIcon(item.ItemIcon, s => cell.Sprite = s);
            }
        });
        CellPool.Show(detailKillBoss, info.KillBoss.Count, (cell, i) =>
        {
            // Actor rows are keyed by id plus "_1", so boss 12 is looked up as "12_1"; the hero
            // names below use the same form. An id without a row skips the load.
            if (ActorCFG.items.TryGetValue(info.KillBoss[i].ToString(CultureInfo.InvariantCulture) + "_1", out var boss))
            {
                ResourceManager.Instance?.LoadHeadIcon(boss.KillerIcon, s => cell.Sprite = s);
            }
        });

        killBossTxt.Text = LanguageManager.GetText("210409");
    }

    public void CloseDetail() => detailObj.SetActive(false);

    public void ShowReward()
    {
        rewardObj.SetActive(true);
        // Stored at every opening for the strict comparison in OnFrame: a panel opened in frame
        // 500 ignores a press in frame 500 and closes on one in frame 501.
        rewardShownFrame = Node.Host.FrameCount;
    }

    public void CloseReward() => rewardObj.SetActive(false);

    /// <summary>Starts an adventure run.</summary>
    public void StartDungeon()
    {
        ReportManager.Instance?.ReportEvent("单人生存次数");
        // Without game info the hero id is 0; if no actor row matches the id, the report carries
        // an empty name and the run still starts.
        var hero = NetProxy.gameInfo?.RoleId ?? 0;
        var name = ActorCFG.items.TryGetValue(hero.ToString(CultureInfo.InvariantCulture) + "_1", out var row) ? LanguageManager.GetText(row.Name) : "";
        ReportManager.Instance?.ReportEvent("使用角色", "关卡", name);
        MapManager.EnterRoguelike();
    }

    protected override void OnCreated()
    {
        rankItems.AddRange(rankGrid.Node.GetComponentsInChildren<RankItem>(true));
        foreach (var item in rankItems)
        {
            // RankItem.ShowDetail calls through this reference, so it is set before a row can
            // receive data. The rows stay hidden until a list is drawn.
            item.rankView = this;
            item.Node.SetActive(false);
        }

        // The search can return the container's own image too. Left in, it would take a slot and
        // shift the pictures, so it is filtered out here and for the bosses.
        detailEquips.AddRange(detailEquipCells.GetComponentsInChildren<Image>(true).Where(i => i.Node != detailEquipCells));
        detailKillBoss.AddRange(detailBossCells.GetComponentsInChildren<Image>(true).Where(i => i.Node != detailBossCells));
        rankRewardItems.AddRange(rewardGrid.Node.GetComponentsInChildren<RankRewardItem>(true));
        preBtn.OnClick.AddListener(PrePage);
        nextBtn.OnClick.AddListener(NextPage);
        rewardBtn.OnClick.AddListener(ShowReward);
        startBtn.OnClick.AddListener(StartDungeon);
        closeBtn.OnClick.AddListener(Close);
        closeDetailBtn.OnClick.AddListener(CloseDetail);
        closeRewardBtn.OnClick.AddListener(CloseReward);
    }

    protected override void OnShown()
    {
        if (!rewardsFilled)
        {
            FillRewards();
        }

        // Each opening starts again at the first page of list 0 with both panels closed, whatever
        // was left selected before.
        currIndex = 0;
        currRankType = 0;
        detailObj.SetActive(false);
        rewardObj.SetActive(false);
        SetTexts();
        // NotOpen may have moved these three nodes at an earlier opening, so they are put back
        // each time before the feature check decides whether to move them again.
        recordObj.LocalPosition = recordPos.LocalPosition;
        startBtnObj.LocalPosition = startBtnPos.LocalPosition;
        challengeImage.LocalPosition = imagePos.LocalPosition;
        rankObj.SetActive(true);
        rewardBtn.Node.SetActive(true);
        // Subscribed before the queries below so that their answer finds the listener; OnHidden
        // removes it, which keeps one subscription per opening.
        EventSystem.AddEvent(EventType.UpdateRankList, OnUpdateData);
        if (CommonUtil.FunctionIsOpen(FunctionType.ChallengeRank))
        {
            if (NetProxy.remainFreshRankTime < TimeUtil.serverTime || !NetProxy.rankList.ContainsKey(0))
            {
                NetSend.QueryRankList(0);
            }
        }
        else
        {
            NotOpen();
        }

        dropdown.ClearOptions();
        var options = new List<string> { LanguageManager.GetText("210808") };
        foreach (var hero in PlayerCFG.items.Values.Where(p => p.IsShow != 0))
        {
            // A hero without an actor row still adds an empty entry, because skipping it would
            // shift the positions that RankSortShow uses as list keys.
            options.Add(ActorCFG.items.TryGetValue(hero.Id.ToString(CultureInfo.InvariantCulture) + "_1", out var actor) ? LanguageManager.GetText(actor.Name) : "");
        }

        dropdown.AddOptions(options);
        // Set silently so that the dropdown listener does not run RankSortShow in addition to the
        // direct call that follows.
        dropdown.SetValueWithoutNotify(0);
        RankSortShow(0);
        dftTxt.Text = LanguageManager.GetText("210808");
    }

    protected override void OnFrame()
    {
        // Any press closes the reward panel, except the one that opened it.
        if (rewardObj.ActiveSelf && Node.Host.FrameCount > rewardShownFrame && Node.Host.Input.PrimaryPressedThisFrame)
        {
            CloseReward();
        }
    }

    protected override void OnHidden() => EventSystem.RemoveEvent(EventType.UpdateRankList, OnUpdateData);

    private void SetTexts()
    {
        (string Text, Label Label)[] texts =
        [
            ("210594", rankTxt), ("210595", nameTxt), ("210596", levelTxt), ("210038", timeTxt), ("210613", startTxt),
            ("210612", detailTxt), ("210596", detailLevelTxt), ("210038", detailTimeTxt), ("210619", detailKeyTxt),
            ("210598", detailEquipTxt), ("210737", detailTalentTxt), ("210615", recordTitle), ("210616", recordLevelTxt),
            ("210617", recordTimeTxt), ("210621", rewardTitle), ("210622", rewardDesc), ("210623", rewardRankTxt), ("210006", rewardTxt),
        ];
        foreach (var (id, label) in texts)
        {
            label.Text = LanguageManager.GetText(id);
        }
    }

    private void FillRewards()
    {
        rewardsFilled = true;
        var rows = RankRewardCFG.items;
        CellPool.Show(rankRewardItems, rows.Count, (cell, i) => cell.SetData(rows[i]));

        // The height grows with the table: the grid's width value is used as the step per row, so
        // 10 rows at a step of 60 give 600 + 280 = 880.
        rewardBg.Size = new Vector2(700, (rows.Count * rewardGrid.width) + 280);
        rewardGrid.ResetPosition();
        dropdown.OnValueChanged.AddListener(RankSortShow);
    }

    private void UpdateBtn()
    {
        var rows = NetProxy.rankList.TryGetValue(currRankType, out var list) ? list.Count : 0;
        preBtn.Interactable = currIndex > 0;
        // Multiplying by 0.125 divides by the eight rows of a page, exactly in binary. 17 rows
        // give 2.125, rounded up to 3 pages with last index 2; an empty list gives -1, which keeps
        // the button off.
        nextBtn.Interactable = currIndex < (int)Math.Ceiling(rows * 0.125) - 1;
    }

    private void MovePage(int step)
    {
        // Without a cached list there is nothing to page through. The range check below repeats
        // the limits of UpdateBtn, so a step outside them leaves the page as it is.
        if (!NetProxy.rankList.TryGetValue(currRankType, out var list))
        {
            return;
        }

        var next = currIndex + step;
        if (next < 0 || next > (int)Math.Ceiling(list.Count * 0.125) - 1)
        {
            return;
        }

        currIndex = next;
        OnUpdateDate();
    }

    /// <summary>
    /// Must run after OnShown has restored the positions and shown the leaderboard, or those steps
    /// would undo it. Only X is replaced, so each node keeps its height.
    /// </summary>
    private void NotOpen()
    {
        rankObj.SetActive(false);
        rewardBtn.Node.SetActive(false);
        // The window's own horizontal position, in its children's coordinates.
        foreach (var moved in new[] { recordObj, startBtnObj, challengeImage })
        {
            moved.Position = moved.Position with { X = Node.Position.X };
        }
    }
}

/// <summary>One leaderboard row.</summary>
public sealed class RankItem : Behaviour
{
    [BindNode] public Label rankTxt = null!;
    [BindNode] public Label userName = null!;
    [BindNode] public Label levelTxt = null!;
    [BindNode] public Label timerTxt = null!;
    [BindNode] public Button detail = null!;
    [BindNode] public Node mySelf = null!;
    [BindNode] public Node rank1Obj = null!;
    [BindNode] public Node rank2Obj = null!;
    [BindNode] public Node rank3Obj = null!;
    [BindNode] public Node content = null!;

    public RankView rankView = null!;
    public RankInfo? rankInfo;

    public void SetData(RankInfo info)
    {
        rankInfo = info;
        // Done before the empty-row exit, so the button follows the rank in empty rows as well:
        // rank 0 hides it.
        detail.Node.SetActive(info.Rank != 0);
        // A user id of 0 marks an empty row. The content is hidden and its old texts stay unread
        // until the next SetData with a real user.
        if (info.Uid == 0)
        {
            content.SetActive(false);
            return;
        }

        content.SetActive(true);
        rank1Obj.SetActive(info.Rank == 1);
        rank2Obj.SetActive(info.Rank == 2);
        rank3Obj.SetActive(info.Rank == 3);
        // Ranks 1 to 3 are shown by their own nodes, so the number is left blank for them; rank 4
        // prints "4".
        rankTxt.Text = info.Rank is >= 1 and <= 3 ? "" : info.Rank.ToString(CultureInfo.InvariantCulture);
        var mine = info.Uid == NetProxy.userId;
        mySelf.SetActive(mine);
        // The player's own row falls back to the local nickname when the server's name is empty;
        // other rows show the name as received.
        userName.Text = mine && info.UserName.Length == 0 ? NetProxy.gameInfo?.NickName ?? "" : info.UserName;
        // A time of 0 means no date to print: the own row shows "210610" and others stay blank. An
        // unknown world overrides either result below.
        timerTxt.Text = info.Time != 0 ? TimeUtil.GetDate(info.Time) : mine ? LanguageManager.GetText("210610") : "";
        var (progress, missing) = RankView.ProgressText(info.Level);
        levelTxt.Text = progress;
        if (missing)
        {
            timerTxt.Text = progress;
        }
    }

    public void ShowDetail()
    {
        // Ignores a click before the first SetData, when rankInfo is null, and on an empty row.
        if (rankInfo is { Uid: not 0 } info)
        {
            rankView.ShowDetail(info);
        }
    }

    protected override void OnCreated() => detail.OnClick.AddListener(ShowDetail);
}

/// <summary>One row of the rank rewards.</summary>
public sealed class RankRewardItem : Behaviour
{
    [BindNode] public Label rankTxt = null!;
    [BindNode] public Label rewardNum = null!;
    [BindNode] public Image rewardIcon = null!;

    public void SetData(RankRewardVo row)
    {
        // RankMax fills {0} and RankMin fills {1}, so the translated text decides their order.
        // Plain replacement also accepts a text that lacks a placeholder or has other braces,
        // where string.Format could throw.
        rankTxt.Text = LanguageManager.GetText("210624")
            .Replace("{0}", row.RankMax.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal)
            .Replace("{1}", row.RankMin.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        rewardNum.Text = row.RewardNum.ToString(CultureInfo.InvariantCulture);
        if (ItemCFG.items.TryGetValue(row.RewardId.ToString(CultureInfo.InvariantCulture), out var item))
        {
            ResourceManager.Instance?.LoadItemIcon(item.ItemIcon, s => rewardIcon.Sprite = s);
        }
    }
}
