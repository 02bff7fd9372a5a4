/*
 * Turns the player's profile and the story tables into a browsable book with a detail panel.
 * Showing the view sorts the collected pieces into one dictionary by group and clones a page per
 * table row; each page then orders its group ids and clones a cell for each. That dictionary is
 * handed down by reference, so pages and cells read the same instance the view fills and clears. A
 * cell's click travels back up to the view, which rebuilds the detail rows and readies the claim
 * button. Claiming only sends a request; the cell changes when the ChangeRewardTitle event arrives
 * with its group id.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Game.Config;
using Game.Net;
using VlPb;

namespace Game.UI.Events;

/// <summary>The story pieces book: a page per row of the page table, each listing its groups by state; a selected
/// group shows its pieces (collected ones' texts, a placeholder for the rest) and its reward, with a claim button
/// once complete.</summary>
/// <remarks>Pages, cells and the map of collected pieces are rebuilt from the profile every showing and destroyed
/// when the book is hidden. At most one page slide runs. Main thread only.</remarks>
public sealed class StoryPieceView : Behaviour
{
    /// <summary>
    /// Seconds one page slide takes, and the space between neighbouring pages. Page placement and
    /// slide distance both use width plus this gap, so the two must stay in step.
    /// </summary>
    private const float SlideSeconds = 0.2f;
    private const float PageGap = 20f;

    [BindNode] public Node scrollContent = null!;
    [BindNode] public PieceGroupSub pageTemplate = null!;
    [BindNode] public Image leftImage = null!;
    [BindNode] public Button leftButton = null!;
    [BindNode] public Image rightImage = null!;
    [BindNode] public Button rightButton = null!;
    [BindNode] public Label tip = null!;
    [BindNode] public Label contentTitle = null!;
    [BindNode] public ScrollView contentScorll = null!;
    [BindNode] public PieceDescribe pieceTemplate = null!;
    [BindNode("contentScorll/parent")] public Node parent = null!;
    [BindNode] public RewardBtn rewardBtn = null!;
    [BindNode] public Image rewardIcon = null!;
    [BindNode] public Label rewardContentNum = null!;
    [BindNode] public Label getTxt = null!;
    [BindNode] public Label hasGetReward = null!;
    [BindNode] public Label rewardStateInfo = null!;
    [BindNode] public Node rewardInfoPre = null!;
    [BindNode] public Image rewardInfoImage = null!;
    [BindNode] public Label rewardInfoNum = null!;
    [BindNode] public Button closeBtn = null!;

    /// <summary>
    /// Collected pieces by group id. A group with no collected piece has no key, and both the
    /// cell's look and the page order rely on that absence.
    /// </summary>
    public readonly Dictionary<uint, List<StoryPieceVo>> pieceGroup = [];
    /// <summary>
    /// Each page row with its group ids split from the table text. The page sorts this same id list
    /// in place, so it does not keep the table's order once the pages are built.
    /// </summary>
    public readonly List<(StoryPieceGroupBoxVo Page, List<string> Groups)> uiGroup = [];
    public readonly List<Node> uiGroupDestorys = [];
    /// <summary>
    /// The piece rows now in the detail panel. Its count also gives the next row's position, so a
    /// row must be added here as soon as it is placed.
    /// </summary>
    public readonly List<Node> destroys = [];
    /// <summary>
    /// The selected cell, or null when none is selected. It is reset on showing because the cells
    /// of the previous showing have been destroyed.
    /// </summary>
    public PieceGroupItem? pieceGroupItmes;
    public uint maxPages;
    public uint currPages;
    /// <summary>
    /// True while a page slide runs; Left and Right ignore clicks until it clears.
    /// </summary>
    public bool flag;

    private bool tipSet;

    protected override void OnCreated()
    {
        pageTemplate.Node.SetActive(false);
        pieceTemplate.Node.SetActive(false);
        leftButton.OnClick.AddListener(Left);
        rightButton.OnClick.AddListener(Right);
        closeBtn.OnClick.AddListener(CloseUI);
    }

    /// <summary>
    /// Rebuilds the book from the current profile. It adds to pieceGroup and uiGroup without
    /// clearing them, so it depends on OnHidden having emptied both; otherwise pieces would be
    /// counted twice and pages doubled.
    /// </summary>
    protected override void OnShown()
    {
        scrollContent.LocalPosition = Vector3.Zero;
        pieceGroupItmes = null;
        currPages = 0;
        flag = false;
        var profile = NetProxy.gameInfo;
        if (profile != null)
        {
            // Walks the profile's list from last to first, skipping ids that have no table row, so
            // those never count towards a group. With pieces 11 and 12 both in group 3, the entry
            // for 3 becomes [12, 11]; later code uses only the count and membership, not the
            // order.
            for (var i = profile.StoryPieces.Count - 1; i >= 0; i--)
            {
                if (!TableKey.TryGetRow(StoryPieceCFG.items, profile.StoryPieces[i], out var piece))
                {
                    continue;
                }

                if (!pieceGroup.TryGetValue(piece.Group, out var list))
                {
                    pieceGroup[piece.Group] = list = [];
                }

                list.Add(piece);
            }
        }

        foreach (var (_, row) in StoryPieceGroupBoxCFG.items)
        {
            uiGroup.Add((row, [.. row.GroupId.Split('|')]));
        }

        var width = PageWidth;
        foreach (var (page, groups) in uiGroup)
        {
            var node = pageTemplate.Node.Clone(scrollContent);
            // The number of pages built so far is this page's index. With a width of 600 the pages
            // stand at x = 0, 620, 1240.
            node.LocalPosition = new Vector3(uiGroupDestorys.Count * (width + PageGap), 0, 0);
            node.SetActive(true);
            var sub = node.GetComponent<PieceGroupSub>()!;
            // Must be set before SetData, which copies it into every cell it creates; a cell needs
            // it to report its click.
            sub.pieceView = this;
            sub.SetData(page, groups, pieceGroup);
            uiGroupDestorys.Add(node);
        }

        maxPages = (uint)uiGroupDestorys.Count;
        SwitchBtn();
        EmptyDetail();
        // Sent only while the profile lacks the flag, so once the profile holds it, opening the
        // book sends nothing.
        if (profile != null && !profile.Flags.Contains((uint)Flag.GuideStory))
        {
            NetSend.AddFlag(Flag.GuideStory);
        }

        if (!tipSet)
        {
            tip.Text = LanguageManager.GetText("210326");
            tipSet = true;
        }
    }

    /// <summary>
    /// Removes the pages and the lookup data behind them. The detail rows in destroys are not
    /// touched here; EmptyDetail removes them at the next showing.
    /// </summary>
    protected override void OnHidden()
    {
        for (var i = uiGroupDestorys.Count - 1; i >= 0; i--)
        {
            EngineHost.Destroy(uiGroupDestorys[i]);
        }

        uiGroupDestorys.Clear();
        pieceGroup.Clear();
        uiGroup.Clear();
        flag = false;
    }

    /// <summary>A book of one page never offers the right arrow.</summary>
    protected override void OnFrame()
    {
        if (maxPages == 1)
        {
            SetArrow(rightImage, rightButton, false);
        }
    }

    /// <summary>
    /// Read from the template at each use. A template without a UiRect gives 0, which leaves only
    /// the gap between page positions.
    /// </summary>
    private float PageWidth => pageTemplate.Node.GetComponent<UiRect>()?.Width ?? 0f;

    /// <summary>The arrows for the page shown: off at the ends of the book.</summary>
    public void SwitchBtn()
    {
        SetArrow(leftImage, leftButton, currPages != 0);
        // On page 0 the first test turns the arrow on whatever the page count, and OnFrame turns
        // it off again for a one-page book. With three pages it is on for pages 0 and 1 and off
        // for page 2, since 2 + 1 equals 3.
        SetArrow(rightImage, rightButton, currPages == 0 || currPages + 1 != maxPages);
    }

    private static void SetArrow(Image image, Button button, bool on)
    {
        ResourceManager.Instance?.LoadMainIcon2(on ? "Btn_HorSwitch" : "Btn_HorSwitch_Off", sprite => image.Sprite = sprite);
        button.Interactable = on;
    }

    public void Right()
    {
        // The sum is compared instead of maxPages - 1 because both are unsigned: with no pages,
        // the subtraction would wrap to a huge number, while 0 + 1 >= 0 simply returns.
        if (flag || currPages + 1 >= maxPages)
        {
            return;
        }

        Slide(-(PageWidth + PageGap));
        currPages++;
        SwitchBtn();
    }

    /// <summary>
    /// Expects currPages to be above 0. SwitchBtn holds to this by making the left button
    /// non-interactable on page 0, which matters because currPages is unsigned and cannot go below
    /// zero.
    /// </summary>
    public void Left()
    {
        if (flag)
        {
            return;
        }

        Slide(PageWidth + PageGap);
        currPages--;
        SwitchBtn();
    }

    /// <summary>
    /// Moves the content by dx from where it rests. The flag is raised before the routine starts so
    /// that a second click cannot begin a slide from a half-way position, which would leave the
    /// pages off their stops.
    /// </summary>
    private void Slide(float dx)
    {
        flag = true;
        var start = scrollContent.LocalPosition;
        StartRoutine(SlidePages(start, new Vector3(start.X + dx, 0, 0)));
    }

    private IEnumerator SlidePages(Vector3 start, Vector3 target)
    {
        var elapsed = 0f;
        // The loop ends only after a step that took elapsed past the limit, and that step's ratio
        // is capped at 1, so the content lands exactly on the target. With frames of 0.15 s the
        // ratios are 0.75, then 1.5 capped to 1.
        while (elapsed <= SlideSeconds)
        {
            elapsed += Node.Host.DeltaTime;
            scrollContent.LocalPosition = Vector3.Lerp(start, target, Math.Min(elapsed / SlideSeconds, 1f));
            yield return null;
        }

        flag = false;
    }

    /// <summary>Selects a group: highlights its cell and shows its pieces and reward.</summary>
    public void ShowContent(StoryPieceGroupVo storyPieceGroupVo, List<StoryPieceVo> piecesLists, PieceGroupItem pieceGroupItem)
    {
        if (pieceGroupItmes != pieceGroupItem)
        {
            pieceGroupItmes?.ChangeBg(false);
            pieceGroupItem.ChangeBg(true);
            pieceGroupItmes = pieceGroupItem;
        }

        // Clears the previous group's rows and reward widgets first, because the branches below
        // mostly switch on what their own state needs. It also empties destroys, so the new rows
        // start at the top.
        EmptyDetail();
        var profile = NetProxy.gameInfo;
        var complete = profile?.StoryGroup.Contains(storyPieceGroupVo.Id) == true;
        var claimed = profile?.StoryReward.Contains(storyPieceGroupVo.Id) == true;
        // Rewards is read as a single entry of item id and count joined by an underscore.
        // Splitting an empty text still yields one empty element, so hasReward, not the array
        // length, decides whether there is a reward.
        var reward = storyPieceGroupVo.Rewards.Split('_');
        var hasReward = storyPieceGroupVo.Rewards.Length > 0;
        if (complete && claimed)
        {
            hasGetReward.Text = LanguageManager.GetText("210344");
            rewardInfoPre.SetActive(false);
        }
        else if (complete)
        {
            rewardStateInfo.Text = "";
            if (hasReward)
            {
                // Gives the button its group before it is shown, so a click claims the group now
                // selected and not the one before.
                rewardBtn.SetData(storyPieceGroupVo.Id);
                LoadIcon(rewardIcon, reward[0]);
                rewardContentNum.Text = CountText(reward);
                rewardContentNum.Node.SetActive(rewardContentNum.Text.Length > 0);
                rewardBtn.Node.SetActive(true);
                getTxt.Text = LanguageManager.GetText("210312");
            }
        }
        else
        {
            rewardStateInfo.Text = LanguageManager.GetText("210343");
            if (hasReward)
            {
                LoadIcon(rewardInfoImage, reward[0]);
                rewardInfoNum.Text = CountText(reward);
                rewardInfoPre.SetActive(true);
            }
        }

        contentTitle.Text = LanguageManager.GetText(TableKey.Of(storyPieceGroupVo.Title));
        foreach (var pieceId in storyPieceGroupVo.Piece.Split('|'))
        {
            var row = pieceTemplate.Node.Clone(parent);
            // The row is placed before it joins destroys, so the first sits at 0. At a height of
            // 60 the next ones follow at -60 and -120; 60 is also the fallback when the template
            // has no UiRect.
            row.LocalPosition = new Vector3(0, -destroys.Count * (pieceTemplate.Node.GetComponent<UiRect>()?.Height ?? 60f), 0);
            row.SetActive(true);
            destroys.Add(row);
            // Ids are compared as text, so the table's list must write them in plain digits: "07"
            // would not match piece 7 and would show the placeholder.
            var have = piecesLists.Exists(p => p.Id.ToString(CultureInfo.InvariantCulture) == pieceId);
            row.GetComponent<PieceDescribe>()!.SetData(have, pieceId);
        }
    }

    /// <summary>
    /// Puts the detail panel into its nothing-selected state. It runs at each showing and before
    /// each selection, and is the only place where the detail rows are destroyed.
    /// </summary>
    private void EmptyDetail()
    {
        rewardBtn.Node.SetActive(false);
        rewardInfoPre.SetActive(false);
        rewardInfoImage.Node.SetActive(true);
        hasGetReward.Text = "";
        contentTitle.Text = "";
        for (var i = destroys.Count - 1; i >= 0; i--)
        {
            EngineHost.Destroy(destroys[i]);
        }

        destroys.Clear();
        contentScorll.VerticalNormalizedPosition = 1;
    }

    /// <summary>A reward entry's count when it is not 0, else nothing.</summary>
    internal static string CountText(string[] entry) =>
        entry.Length > 1 && uint.TryParse(entry[1], NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n != 0 ? entry[1] : "";

    internal static void LoadIcon(Image image, string itemId)
    {
        // An id without an Item row leaves the image with the sprite it already had.
        if (ItemCFG.items.TryGetValue(itemId, out var item))
        {
            ResourceManager.Instance?.LoadItemIcon(item.ItemIcon, sprite => image.Sprite = sprite);
        }
    }

    public void CloseUI() => WindowManager.Instance!.CloseWindow(WindowKey.StoryPieceView);
}

/// <summary>One page of the book: its title and its group cells, ordered by state.</summary>
public sealed class PieceGroupSub : Behaviour
{
    [BindNode] public Label title = null!;
    [BindNode] public PieceGroupItem groupTemplate = null!;
    [BindNode] public Node parent = null!;

    public StoryPieceView pieceView = null!;
    public Dictionary<uint, List<StoryPieceVo>> pieceGroup = [];

    protected override void OnCreated() => groupTemplate.Node.SetActive(false);

    /// <summary>
    /// Fills the page once on a fresh clone: it adds cells and removes none, so a second call would
    /// stack new cells over the old ones. The dictionary is stored first because the sort below
    /// reads it through GroupPriority.
    /// </summary>
    public void SetData(StoryPieceGroupBoxVo uiGroup, List<string> groupsId, Dictionary<uint, List<StoryPieceVo>> pieceGroup)
    {
        this.pieceGroup = pieceGroup;
        title.Text = LanguageManager.GetText(TableKey.Of(uiGroup.UiName));
        // Insertion by priority: groups of one priority keep their table order.
        for (var i = 1; i < groupsId.Count; i++)
        {
            // Swaps only on a strictly smaller priority, which is what keeps equal groups in
            // order. Groups A, B, C with priorities 4, 2, 1 become B, A, C after the first pass
            // and C, B, A after the second.
            for (var j = i; j > 0 && SortNew(groupsId[j], groupsId[j - 1]) < 0; j--)
            {
                (groupsId[j], groupsId[j - 1]) = (groupsId[j - 1], groupsId[j]);
            }
        }

        var height = groupTemplate.Node.GetComponent<UiRect>()?.Height ?? 100f;
        for (var i = 0; i < groupsId.Count; i++)
        {
            var node = groupTemplate.Node.Clone(parent);
            node.LocalPosition = new Vector3(0, -i * height, 0);
            node.SetActive(true);
            var cell = node.GetComponent<PieceGroupItem>()!;
            cell.pieceView = pieceView;
            cell.SetData(TableText.ParseUInt(groupsId[i]), pieceGroup);
        }
    }

    /// <summary>Orders two group ids by their priority.</summary>
    public int SortNew(string groupId1, string groupId2) => GroupPriority(groupId1).CompareTo(GroupPriority(groupId2));

    /// <summary>1 complete and unclaimed, 2 claimed, 3 started, 4 untouched.</summary>
    public int GroupPriority(string groupId)
    {
        // The profile's StoryGroup holds completed groups and StoryReward the claimed ones.
        // Completion is tested first, so a claim counts only for a group that is also listed as
        // complete.
        var id = TableText.ParseUInt(groupId);
        var profile = NetProxy.gameInfo;
        if (profile?.StoryGroup.Contains(id) == true)
        {
            return profile.StoryReward.Contains(id) ? 2 : 1;
        }

        return pieceGroup.ContainsKey(id) ? 3 : 4;
    }
}

/// <summary>One group cell of a page.</summary>
public sealed class PieceGroupItem : Behaviour
{
    /// <summary>
    /// Tints for a group with no collected piece: the first two are see-through at 100/255, about
    /// 0.39, for the reward, and the last is opaque for the title and count.
    /// </summary>
    private static readonly Color Faded = new(252 / 255f, 242 / 255f, 214 / 255f, 100 / 255f);
    private static readonly Color FadedWhite = new(1, 1, 1, 100 / 255f);
    private static readonly Color Untouched = new(142 / 255f, 112 / 255f, 91 / 255f, 1);

    [BindNode] public Label titel = null!;
    [BindNode] public Label num = null!;
    [BindNode] public Image rewardItem = null!;
    [BindNode] public Image icon = null!;
    [BindNode] public Label rewardNum = null!;
    [BindNode] public Label rewardTxt = null!;
    [BindNode] public Node rewardTip = null!;
    [BindNode] public Label hasGet = null!;
    [BindNode] public Image bg = null!;
    [BindNode] public Button cellBtn = null!;

    public StoryPieceGroupVo? storyPieceGroupVo;
    public Dictionary<uint, List<StoryPieceVo>> pieceGroup = [];
    /// <summary>
    /// The group's collected pieces, the same list the view's dictionary holds, or an empty one. It
    /// is passed back to the view on a click to tell collected rows from placeholders.
    /// </summary>
    public List<StoryPieceVo> piecesLists = [];
    public StoryPieceView pieceView = null!;
    public bool highlighted;

    protected override void OnCreated() => cellBtn.OnClick.AddListener(ShowContent);

    protected override void OnShown() => EventSystem.AddEvent(EventType.ChangeRewardTitle, OnChangeRewardTitle);

    protected override void OnHidden() => EventSystem.RemoveEvent(EventType.ChangeRewardTitle, OnChangeRewardTitle);

    public void SetData(uint groupId, Dictionary<uint, List<StoryPieceVo>> pieceGroup)
    {
        this.pieceGroup = pieceGroup;
        hasGet.Text = "";
        if (!TableKey.TryGetRow(StoryPieceGroupCFG.items, groupId, out var vo))
        {
            // Returning here leaves storyPieceGroupVo null, which makes the cell ignore both
            // clicks and claim events.
            Log.Warning($"StoryPieceGroup has no row {groupId}: its cell stays empty.");
            return;
        }

        storyPieceGroupVo = vo;
        titel.Text = LanguageManager.GetText(TableKey.Of(vo.Title));
        if (pieceGroup.TryGetValue(groupId, out var collected))
        {
            piecesLists = collected;
            num.Text = collected.Count.ToString(CultureInfo.InvariantCulture) + "/" + vo.Count.ToString(CultureInfo.InvariantCulture);
        }
        else
        {
            // The tints are applied only here and never set back, so SetData relies on the cell
            // being a new clone with the template's colours.
            piecesLists = [];
            rewardTxt.Color = Faded;
            rewardNum.Color = Faded;
            icon.Color = FadedWhite;
            rewardItem.Color = FadedWhite;
            num.Text = "0/" + vo.Count.ToString(CultureInfo.InvariantCulture);
            titel.Color = Untouched;
            num.Color = Untouched;
        }

        var profile = NetProxy.gameInfo;
        var claimed = profile?.StoryReward.Contains(groupId) == true;
        rewardTip.SetActive(profile?.StoryGroup.Contains(groupId) == true && !claimed);
        rewardTxt.Text = LanguageManager.GetText("210312");
        if (vo.Rewards.Length == 0)
        {
            rewardItem.Node.SetActive(false);
        }
        else
        {
            var entry = vo.Rewards.Split('_');
            StoryPieceView.LoadIcon(icon, entry[0]);
            rewardNum.Text = StoryPieceView.CountText(entry);
            rewardItem.Node.SetActive(true);
        }

        // Has to come last: it blanks the reward label and count and hides the icon, all of which
        // the steps above have just filled.
        if (claimed)
        {
            ShowClaimed();
        }
    }

    private void ShowClaimed()
    {
        hasGet.Text = LanguageManager.GetText("210344");
        rewardTxt.Text = "";
        rewardNum.Text = "";
        icon.Node.SetActive(false);
    }

    public void ChangeBg(bool isHighLight)
    {
        highlighted = isHighLight;
        ResourceManager.Instance?.LoadMainIcon2(isHighLight ? "UI_MemInfoBG_Highlight" : "UI_MemInfoBG", sprite => bg.Sprite = sprite);
    }

    /// <summary>"ChangeRewardTitle" with a group id: this cell's group now shows as claimed.</summary>
    public void OnChangeRewardTitle(EventData? e)
    {
        // The event reaches every shown cell, so each one checks the id against its own group. The
        // data must be a boxed uint; an int of the same value fails the pattern and is ignored.
        // The cell keeps its place on the page, since the order is worked out only when the page
        // is built.
        if (e?.data is uint id && storyPieceGroupVo?.Id == id)
        {
            ShowClaimed();
            rewardTip.SetActive(false);
        }
    }

    /// <summary>The cell's click: selects its group in the book.</summary>
    public void ShowContent()
    {
        if (storyPieceGroupVo != null)
        {
            pieceView.ShowContent(storyPieceGroupVo, piecesLists, this);
        }
    }
}

/// <summary>One piece row of the detail panel: its text when collected, a placeholder otherwise.</summary>
public sealed class PieceDescribe : Behaviour
{
    [BindNode] public Label describe = null!;

    public void SetData(bool have, string pieceID)
    {
        // The key is the id text from the group's table row. A piece marked as collected but
        // missing from the piece table falls back to the placeholder as well.
        describe.Text = have && StoryPieceCFG.items.TryGetValue(pieceID, out var piece)
            ? "<color=#6B4E47>" + LanguageManager.GetText(TableKey.Of(piece.Content)) + "</color>"
            : "<color=#8B6E5E>" + LanguageManager.GetText("210313") + "</color>";
    }
}

/// <summary>The claim button of a complete group.</summary>
public sealed class RewardBtn : Behaviour
{
    [BindNode(".")] public Button button = null!;

    /// <summary>
    /// The group a click will claim. It is set by the view each time a complete, unclaimed group
    /// with a reward is selected.
    /// </summary>
    public uint groupId;

    protected override void OnCreated() => button.OnClick.AddListener(GetReward);

    public void SetData(uint groupId) => this.groupId = groupId;

    /// <summary>Sends the claim and hides the button at once; the answer marks the group's cell.</summary>
    public void GetReward()
    {
        NetSend.GetStoryReward(groupId);
        // Hiding the button keeps a second press from sending the same claim again. Selecting a
        // group brings it back only if the profile still shows that group as complete and
        // unclaimed.
        Node.SetActive(false);
    }
}
