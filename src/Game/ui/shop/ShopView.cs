using System.Globalization;
using System.Numerics;
using Engine;
using Game.Config;
using Game.Skills;

namespace Game.UI.Shop;

/// <summary>The main shop: a strip of service goods and a column of five groups (daily and event goods of the
/// server, recipes, element boxes, exchange goods). It asks the server for its goods each time it is shown and
/// builds everything when the answer arrives; after a purchase it asks again and keeps the column's position.</summary>
/// <remarks>Each build makes new cells and destroys the ones it drops.</remarks>
public sealed class ShopView : Behaviour
{
    private const float GroupGap = 40f;

    [BindNode] public Label titleTxt = null!;
    [BindNode] public ShopItem template = null!;
    [BindNode("panel/serviceRect/itemGrid")] public Grid itemGrid = null!;
    [BindNode] public ScrollView serviceRect = null!;
    [BindNode] public UiRect subShopContentRect = null!;
    [BindNode] public ScrollView rightRect = null!;
    [BindNode] public UiRect rightViewport = null!;
    [BindNode] public Node groups = null!;
    [BindNode] public Button closeBtn = null!;

    public readonly List<SubShop> subGroups = [];
    public readonly List<ShopItem> serviceGoods = [];
    public readonly List<ShopItem> dailyGoods = [];
    public readonly List<ShopItem> eventGoods = [];
    public readonly List<ShopItem> skillRecipes = [];
    public readonly List<ShopItem> elementBox = [];
    public readonly List<ShopItem> exchangeGoos = [];
    public readonly List<List<ShopItem>> subGroupsLists = [];

    public bool isfirstOpen;
    public bool isCharge;
    public bool isElementCharge;
    public float beforeVer = 1f;

    protected override void OnCreated()
    {
        template.Node.SetActive(false);
        subGroups.AddRange(groups.Children.Select(c => c.GetComponent<SubShop>()).OfType<SubShop>());
        subGroupsLists.AddRange([serviceGoods, dailyGoods, eventGoods, skillRecipes, elementBox, exchangeGoos]);
        closeBtn.OnClick.AddListener(Close);
    }

    protected override void OnShown()
    {
        isfirstOpen = true;
        beforeVer = 1f;
        titleTxt.Text = LanguageManager.GetText("210403");
        NetSend.GetDailyGoods();
        EventSystem.AddEvent(EventType.FreshShop, FreshRight);
        EventSystem.AddEvent(EventType.ShopBeforeVer, SetBeforeVer);
        EventSystem.AddEvent(EventType.ShopBuyPackage, ShowPackageEffect);
    }

    protected override void OnHidden()
    {
        EventSystem.RemoveEvent(EventType.FreshShop, FreshRight);
        EventSystem.RemoveEvent(EventType.ShopBeforeVer, SetBeforeVer);
        EventSystem.RemoveEvent(EventType.ShopBuyPackage, ShowPackageEffect);
    }

    /// <summary>[isCharge, isElementCharge].</summary>
    public void SetParameters(object?[]? args)
    {
        isCharge = args is { Length: > 0 } && args[0] is true;
        isElementCharge = args is { Length: > 1 } && args[1] is true;
    }

    private ShopItem NewCell(Node parent)
    {
        var cell = template.Node.Clone(parent).GetComponent<ShopItem>()!;
        cell.Node.SetActive(true);
        return cell;
    }

    /// <summary>The shop's goods and countdowns: the whole build.</summary>
    public void FreshRight(EventData? e)
    {
        if (e?.data is not FreshShopData args)
        {
            return;
        }

        foreach (var list in subGroupsLists)
        {
            foreach (var cell in list)
            {
                cell.Node.SetActive(false);
                EngineHost.Destroy(cell.Node);
            }

            list.Clear();
        }

        subShopContentRect.Size = new Vector2(subShopContentRect.Size.X, 0);
        rightRect.VerticalNormalizedPosition = 1f;
        foreach (var d in args.Daily)
        {
            var cell = NewCell(subGroups[0].itemGrid.Node);
            cell.SetData(d);
            dailyGoods.Add(cell);
        }

        subGroups[0].ShowTimeCountDownText(args.DailySeconds);
        foreach (var ev in args.Events)
        {
            var cell = NewCell(subGroups[1].itemGrid.Node);
            cell.SetData(ev);
            eventGoods.Add(cell);
        }

        subGroups[1].ShowTimeCountDownText(args.EventSeconds);
        var listing = new ProfileListing(NetProxy.gameInfo);
        foreach (var row in ShopCFG.items.Values)
        {
            if (!ShopRules.Listable(row, listing))
            {
                continue;
            }

            var (parent, list) = (ShopTag)row.ShopTag switch
            {
                ShopTag.Service => (itemGrid.Node, serviceGoods),
                ShopTag.SkillRecipe => (subGroups[2].itemGrid.Node, skillRecipes),
                ShopTag.ElementBox => (subGroups[3].itemGrid.Node, elementBox),
                ShopTag.ExChange => (subGroups[4].itemGrid.Node, exchangeGoos),
                _ => ((Node?)null, (List<ShopItem>?)null),
            };
            if (parent == null || list == null)
            {
                continue;
            }

            var cell = NewCell(parent);
            cell.SetData(row);
            list.Add(cell);
        }

        if (itemGrid.Node.GetComponent<UiRect>() is { } strip)
        {
            strip.Size = new Vector2(1, ShopPrompts.Extent(itemGrid, serviceGoods.Count));
        }

        itemGrid.ResetPosition();
        serviceRect.HorizontalNormalizedPosition = 0f;
        LayOutColumn();
        if (isfirstOpen)
        {
            isfirstOpen = false;
            switch (isCharge, isElementCharge)
            {
                case (false, true):
                    isElementCharge = false;
                    JumpToSub(ShopTag.ElementBox);
                    break;
                case (false, false):
                    rightRect.VerticalNormalizedPosition = 1f;
                    break;
                case (true, false):
                    isCharge = false;
                    JumpToSub(ShopTag.Diamond);
                    break;
            }
        }

        if (beforeVer != 1f)
        {
            rightRect.VerticalNormalizedPosition = beforeVer;
        }
    }

    /// <summary>Stacks the groups down from the top of the column's content: a group without goods takes no room;
    /// shown ones are 40 apart.</summary>
    private void LayOutColumn()
    {
        var height = 0f;
        float centre = 0, previousHalf = 0;
        var previousShown = false;
        for (var i = 0; i < subGroups.Count; i++)
        {
            var group = subGroups[i];
            group.ResetPosition(subGroupsLists[i + 1].Count);
            var h = group.Height;
            var shown = group.Node.ActiveSelf;
            height += h + (shown ? GroupGap : 0);
            centre = i == 0
                ? -(h / 2)
                : centre - previousHalf - (h / 2) - (previousShown ? GroupGap : 0);
            group.Node.LocalPosition = new Vector3(group.Node.LocalPosition.X, centre, 0);
            previousHalf = h / 2;
            previousShown = shown;
        }

        subShopContentRect.Size = new Vector2(subShopContentRect.Size.X, height);
    }

    /// <summary>Scrolls the column to a group: the group at index tag − 1 (the Diamond tag reaches the fifth group).</summary>
    public void JumpToSub(ShopTag shopTag)
    {
        var index = (int)shopTag - 1;
        if (index < 0 || index >= subGroups.Count)
        {
            return;
        }

        var g = subGroups[index];
        var top = g.Node.LocalPosition.Y + (g.Height / 2);
        var content = subShopContentRect.Size.Y;
        rightRect.VerticalNormalizedPosition = top == 0 || content == 0 ? 1f : 1f - ((rightViewport.Size.Y - top) / content);
    }

    public void SetBeforeVer(EventData? e)
    {
        beforeVer = rightRect.VerticalNormalizedPosition;
        NetSend.GetDailyGoods();
    }

    /// <summary>A bought chest: the opening effect, and its rewards 2 seconds after it starts.</summary>
    public void ShowPackageEffect(EventData? e)
    {
        if (e?.data is not ShopPackageData(var itemId, var reward))
        {
            return;
        }

        var sub = ShopPrompts.Item(itemId)?.SubType ?? 0;
        SkillManager.ShowEffect(Node, "UI_HonorOpenChest" + sub.ToString(CultureInfo.InvariantCulture), 3f);
        Node.Host.Routines.Start(this, Reveal(reward));
    }

    private static IEnumerator<object?> Reveal(string rewards)
    {
        yield return new WaitForSeconds(2f);
        WindowManager.Instance!.OpenWindow(nameof(ItemRewardView), [rewards]);
    }

    public void Close() => WindowManager.Instance!.CloseWindow(nameof(ShopView));

    /// <summary>The profile and switches the listing rules ask about.</summary>
    private sealed class ProfileListing(VlPb.GameInfo? profile) : IShopListing
    {
        public bool TopUpOn => VersionManager.version.openCharge;

        public bool RandomAccessoryAllowed => ItemUtil.ShopRandomAccessory() != 0;

        public bool OwnsRecipe(uint itemId) => profile?.SkillRecipes.Any(r => r.Id == itemId) ?? false;

        public bool OwnsCostume(uint itemId) => profile?.Dresses.Contains(itemId) ?? false;

        /// <summary>Any entry of the privilege ending at 0 holds it for good, wherever it stands among others of the
        /// same id.</summary>
        public bool HoldsForever(uint privilegeId) => profile?.PrivilegeInfo.Any(p => p.BuffId == privilegeId && p.EndTime == 0) ?? false;
    }
}

/// <summary>One goods group of the shop's column: title, cells, and for daily and event goods the time left.</summary>
/// <remarks>Above an hour the time shows whole hours, from 61 seconds to an hour whole minutes, and from a minute
/// down it ticks each real second to 0. The hour and minute texts do not tick.</remarks>
public sealed class SubShop : Behaviour
{
    [BindNode] public Label titleTxt = null!;
    [BindNode] public Grid itemGrid = null!;
    [BindNode] public UiRect titleRect = null!;
    [BindNode] public UiRect showRect = null!;
    [BindNode] public UiRect selfRect = null!;
    [BindNode] public Label timeCountDown = null!;

    /// <summary>The group's tag (a layout value).</summary>
    public uint currTag;
    public uint timeCount;

    private Routine? countdown;

    public float Height { get; private set; }

    private bool Timed => currTag is (uint)ShopTag.Daily or (uint)ShopTag.Event;

    protected override void OnCreated()
    {
        var title = (ShopTag)currTag switch
        {
            ShopTag.Daily => "210404",
            ShopTag.Event => "210405",
            ShopTag.SkillRecipe => "210406",
            ShopTag.ElementBox => "210407",
            ShopTag.Diamond => "210408",
            ShopTag.ExChange => "210804",
            _ => null,
        };
        titleTxt.Text = title == null ? "" : LanguageManager.GetText(title);
    }

    protected override void OnShown()
    {
        timeCountDown.Text = "";
        timeCountDown.Node.SetActive(Timed);
        if (timeCount <= 60)
        {
            StartSeconds(timeCount);
        }
    }

    protected override void OnHidden()
    {
        timeCount = 0;
        countdown?.Stop();
        countdown = null;
    }

    public void ShowTimeCountDownText(uint timeCount_)
    {
        timeCount = timeCount_;
        if (timeCount_ > 3600)
        {
            if (Timed)
            {
                timeCountDown.Text = (timeCount_ / 3600).ToString(CultureInfo.InvariantCulture) + LanguageManager.GetText("210016");
            }
        }
        else if (timeCount_ > 60)
        {
            if (Timed)
            {
                timeCountDown.Text = (timeCount_ / 60).ToString(CultureInfo.InvariantCulture) + LanguageManager.GetText("210017");
            }
        }
        else if (Node.ActiveInHierarchy)
        {
            StartSeconds(timeCount_);
        }
    }

    private void StartSeconds(uint t)
    {
        countdown?.Stop();
        countdown = null;
        if (t == 0)
        {
            timeCountDown.Text = "";
            return;
        }

        countdown = Node.Host.Routines.Start(this, Seconds(t));
    }

    private IEnumerator<object?> Seconds(uint t)
    {
        while (t > 0)
        {
            yield return new WaitForRealSeconds(1f);
            t--;
            if (Timed)
            {
                timeCountDown.Text = t.ToString(CultureInfo.InvariantCulture) + LanguageManager.GetText("210018");
            }
        }

        timeCountDown.Text = "";
        countdown = null;
    }

    /// <summary>Sizes the group for n cells (hidden and of no height when there are none) and lays its cells out.</summary>
    public void ResetPosition(int subShopGoodsCount)
    {
        Height = 0;
        if (subShopGoodsCount > 0)
        {
            var cells = ShopPrompts.Extent(itemGrid, subShopGoodsCount);
            showRect.Size = new Vector2(showRect.Size.X, cells);
            Height = titleRect.Size.Y + cells;
            selfRect.Size = new Vector2(selfRect.Size.X, Height);

            // The title on top, the cells under it, the first row at the top of the cell area.
            titleRect.Node.LocalPosition = new Vector3(titleRect.Node.LocalPosition.X, (Height - titleRect.Size.Y) / 2, 0);
            showRect.Node.LocalPosition = new Vector3(showRect.Node.LocalPosition.X, (Height / 2) - titleRect.Size.Y - (cells / 2), 0);
            itemGrid.Node.LocalPosition = new Vector3(itemGrid.Node.LocalPosition.X, (cells - itemGrid.width) / 2, 0);
            Node.SetActive(true);
        }
        else
        {
            Node.SetActive(false);
        }

        itemGrid.ResetPosition();
    }
}
