/*
 * Fills one goods cell and carries its purchase. A SetData overload writes the labels and icons
 * from a daily message, an event message or a Shop table row; a click on the button then runs Buy,
 * which opens the exchange view or a dialog whose OK runs Confirm. These steps share currShopVo,
 * dailyId and getNum, so a cell has to be filled before it is clicked; until then Buy and Confirm
 * return at once. While the cell is shown, an activity update refills it if its cost type is 1.
 */
using System.Globalization;
using Engine;
using Game.Config;

namespace Game.UI.Shop;

/// <summary>The shop groups of goods rows.</summary>
public enum ShopTag : uint
{
    /// <summary>
    /// The numbers matter beyond this enum: they are compared with ShopVo.ShopTag, and
    /// ShopView.JumpToSub uses tag − 1 as a group index, so ElementBox (4) scrolls to index 3 and
    /// Service (0) is ignored.
    /// </summary>
    Service = 0,
    Daily = 1,
    Event = 2,
    SkillRecipe = 3,
    ElementBox = 4,
    Diamond = 5,
    ExChange = 6,
    Other = 99,
}

/// <summary>The kinds of goods (<c>ShopVo.Type</c>); 4 marks exchange goods.</summary>
public enum ShopType : uint
{
    Item = 1,
    Accessory = 2,
    Flag = 3,
    ExChange = 4,
}

/// <summary>One goods cell of the shops: name, icon, count, price with its currency, bonus badge and sold-out
/// state; its button runs the purchase.</summary>
/// <remarks>The client decides nothing a purchase grants: the diamond balance is checked only to choose between the
/// request and a prompt (against the table price, also for goods the server prices), and real-money goods go to the
/// platform store, whose purchase the server credits.</remarks>
public sealed class ShopItem : Behaviour
{
    public const uint DiamondItem = 1;

    [BindNode] public Image itemIcon = null!;
    [BindNode] public Image itemCostIcon = null!;
    [BindNode] public Button button = null!;
    [BindNode] public Label itemName = null!;
    [BindNode] public Label itemNum = null!;
    [BindNode] public Label itemPrice = null!;
    [BindNode] public Label canNotBuy = null!;
    [BindNode] public Label bonusTxt = null!;
    [BindNode] public Node itemNumBg = null!;
    [BindNode] public Node bonus = null!;

    public ShopVo? currShopVo;
    /// <summary>
    /// Set only by the daily overload. A nonzero value makes Buy choose the text with name and
    /// count, and Confirm sends it for goods tagged Daily.
    /// </summary>
    public uint dailyId;
    /// <summary>
    /// The count the purchase dialog quotes, which can differ from the number on the cell. The
    /// exchange branch of SetData does not set it.
    /// </summary>
    public uint getNum;

    protected override void OnCreated() => button.OnClick.AddListener(Buy);

    protected override void OnShown() => EventSystem.AddEvent(EventType.ActivityUpdate, OnUpdateActivity);

    protected override void OnHidden() => EventSystem.RemoveEvent(EventType.ActivityUpdate, OnUpdateActivity);

    private static ShopVo Row(uint shopId) => ShopCFG.items.TryGetValue(TableKey.Of(shopId), out var row)
        ? row
        : throw new KeyNotFoundException(string.Create(CultureInfo.InvariantCulture, $"ShopItem: table Shop has no row {shopId}"));

    /// <summary>
    /// Needs currShopVo, since the tag decides the format: element boxes show a bare number, other
    /// goods a number with a text suffix, or nothing when n is 1.
    /// </summary>
    private void Count(uint n)
    {
        if (currShopVo!.ShopTag == (uint)ShopTag.ElementBox)
        {
            if (n == 1)
            {
                var gift = GiftCFG.items.TryGetValue(currShopVo.Parameter, out var row)
                    ? row
                    : throw new KeyNotFoundException($"ShopItem: table Gift has no row {currShopVo.Parameter}");
                // A single box shows the amount inside it: a Reward of "7_500" displays 500, and
                // one without an underscore displays nothing. getNum still becomes 1.
                var parts = gift.Reward.Split('_');
                itemNum.Text = parts.Length > 1 ? parts[1] : "";
            }
            else
            {
                itemNum.Text = n.ToString(CultureInfo.InvariantCulture);
            }

            itemNumBg.SetActive(true);
        }
        else if (n == 1)
        {
            itemNum.Text = "";
            itemNumBg.SetActive(false);
        }
        else
        {
            itemNum.Text = n.ToString(CultureInfo.InvariantCulture) + LanguageManager.GetText("210434");
            itemNumBg.SetActive(true);
        }

        getNum = n;
    }

    /// <summary>
    /// Count and price come from the server's message, name and images from the table row. It
    /// re-enables the button and writes a price, so callers apply SaleOut after it.
    /// </summary>
    private void ServerGoods(uint shopId, uint num, uint price)
    {
        canNotBuy.Text = "";
        bonus.SetActive(false);
        button.Interactable = true;
        // Has to be set before Count and Icons, which both read it.
        currShopVo = Row(shopId);
        itemName.Text = LanguageManager.GetText(currShopVo.ShopName);
        Count(num);
        itemPrice.Text = price.ToString(CultureInfo.InvariantCulture);
        Icons();
    }

    private void Icons()
    {
        var row = currShopVo!;
        ResourceManager.Instance?.LoadItemIcon(row.Image, s => itemIcon.Sprite = s);
        if (row.CostType == 2)
        {
            DiamondIcon();
        }
    }

    private void DiamondIcon() => ResourceManager.Instance?.LoadMainIcon("Icon_Diamond", s =>
    {
        itemCostIcon.Sprite = s;
        itemCostIcon.Node.SetActive(true);
    });

    public void SetData(VlPb.DailyGoodsInfo d)
    {
        dailyId = d.DailyId;
        ServerGoods(d.ShopId, d.ItemNum, d.DiamondNum);
        if (d.CanBuy == 0)
        {
            SaleOut();
        }
    }

    public void SetData(VlPb.EventGoodsInfo e)
    {
        ServerGoods(e.ShopId, e.ItemNum, e.ItemPrice);
        // Either sign closes the cell: the server's flag or the client's own check of the shop id.
        if (e.CanBuy == 0 || CommonUtil.IsHaveShop(e.ShopId))
        {
            SaleOut();
        }
    }

    public void SetData(ShopVo v)
    {
        currShopVo = v;
        button.Interactable = true;
        bonus.SetActive(false);
        itemName.Text = LanguageManager.GetText(v.ShopName);
        ResourceManager.Instance?.LoadItemIcon(v.Image, s => itemIcon.Sprite = s);
        // Tested before the cost type because exchange rows keep an item id in CostType; goods
        // paid with item 1 would otherwise be taken for real-money goods.
        if (v.Type == (uint)ShopType.ExChange)
        {
            itemNum.Text = "";
            itemNumBg.SetActive(false);
            itemPrice.Text = LanguageManager.GetText("210803");
            if (ShopPrompts.Item(v.CostType) is { } paidWith)
            {
                ResourceManager.Instance?.LoadItemIcon(paidWith.ItemIcon, s =>
                {
                    itemCostIcon.Sprite = s;
                    itemCostIcon.Node.SetActive(true);
                });
            }
        }
        else if (v.CostType == 1)
        {
            itemCostIcon.Node.SetActive(false);
            var charge = ChargeCFG.items.TryGetValue(TableKey.Of(v.ShopId), out var c)
                ? c
                : throw new KeyNotFoundException(string.Create(CultureInfo.InvariantCulture, $"ShopItem: table Charge has no row {v.ShopId}"));
            // The table's list price stands in when there is no SDKManager or it returns null.
            itemPrice.Text = SDKManager.Instance?.ChargePrice(charge) ?? ShopRules.ListPrice(charge);
            // Null and 0 differ here. With Num 60 and Bonus 6, no activity gives getNum 66, an
            // activity granting 30 gives 90, and an activity that yields 0 replaces the bonus,
            // leaving 60 and no badge.
            var extra = ActivityBonus(v.ShopId) ?? charge.Bonus;
            if (extra > 0)
            {
                bonus.SetActive(true);
                bonusTxt.Text = StringUtil.replace(LanguageManager.GetText("210435"), extra.ToString(CultureInfo.InvariantCulture));
            }

            itemNum.Text = charge.Num.ToString(CultureInfo.InvariantCulture) + LanguageManager.GetText("210475");
            getNum = charge.Num + extra;
            if (v.Type == (uint)ShopType.Flag)
            {
                itemNumBg.SetActive(false);
            }
        }
        else if (v.CostType == 2)
        {
            if (v.LabelDesc.Length > 0)
            {
                bonus.SetActive(true);
                bonusTxt.Text = LanguageManager.GetText(v.LabelDesc);
            }

            itemPrice.Text = v.Price.ToString(CultureInfo.InvariantCulture);
            Count(v.Num);
            DiamondIcon();
        }
    }

    /// <summary>The diamonds a running charge activity gives with a pack: the first incomplete activity of type 1
    /// bound to this shop id gives the count of its first reward entry of item "1", else 0; null without such an
    /// activity (the pack's own bonus holds then).</summary>
    public static uint? ActivityBonus(uint shopId)
    {
        foreach (var activity in NetProxy.activities)
        {
            // Digits only are accepted, so an empty or malformed ParamValue1 skips the activity
            // instead of throwing.
            if (activity.IsComplete || !ActivityCFG.items.TryGetValue(TableKey.Of(activity.Id), out var row) || row.ActivityType != 1
                || row.ParamValue1.Length == 0 || !uint.TryParse(row.ParamValue1, NumberStyles.None, CultureInfo.InvariantCulture, out var bound) || bound != shopId)
            {
                continue;
            }

            // Entries are split by '|' and their fields by '_': "2_5|1_30" returns 30.
            foreach (var entry in row.ParamValue2.Split('|'))
            {
                var parts = entry.Split('_');
                if (parts.Length > 1 && parts[0] == "1")
                {
                    return TableText.ParseUInt(parts[1]);
                }
            }

            return 0;
        }

        return null;
    }

    /// <summary>
    /// Only the real-money branch reads activity bonuses, so other goods need no refill.
    /// </summary>
    public void OnUpdateActivity(EventData? e)
    {
        if (currShopVo is { CostType: 1 })
        {
            SetData(currShopVo);
        }
    }

    /// <summary>
    /// Reads the tag from currShopVo to pick the reason, so the row must be set first; goods
    /// outside Daily and Event get no reason text.
    /// </summary>
    public void SaleOut()
    {
        itemPrice.Text = "";
        itemCostIcon.Node.SetActive(false);
        button.Interactable = false;
        if (currShopVo?.ShopTag == (uint)ShopTag.Daily)
        {
            canNotBuy.Text = LanguageManager.GetText("200006");
        }
        else if (currShopVo?.ShopTag == (uint)ShopTag.Event)
        {
            canNotBuy.Text = LanguageManager.GetText("200005");
        }
    }

    public void Buy()
    {
        if (currShopVo is not { } v)
        {
            return;
        }

        if (v.Type == (uint)ShopType.ExChange)
        {
            // The count is chosen in that view and comes back through the callback, so Confirm
            // takes no part in an exchange.
            ExChangeView.Open(v, count => NetSend.ExChangeItem(v.ShopId, count));
            return;
        }

        var currency = v.CostType == 1 ? "" : ShopPrompts.Item(DiamondItem) is { } diamond ? ShopPrompts.Text(diamond.Name) : "";
        var desc = LanguageManager.GetText(v.ShopDesc);
        // Real-money text takes the count, daily text the name and count, and other descriptions
        // are used unchanged.
        var line = v.CostType == 1
            ? StringUtil.replace(desc, getNum.ToString(CultureInfo.InvariantCulture))
            : dailyId != 0 ? StringUtil.replace(desc, itemName.Text, getNum.ToString(CultureInfo.InvariantCulture)) : desc;
        // Quotes the price as displayed, which for daily and event goods is the server's price.
        var content = line + "\n" + StringUtil.replace(LanguageManager.GetText("210222"), itemPrice.Text, currency, LanguageManager.GetText(v.ShopName));
        MakeSureView.Open(LanguageManager.GetText("210270"), content, LanguageManager.GetText("210121"), LanguageManager.GetText("210003"), true, Confirm, null);
    }

    /// <summary>The confirmation's OK: the store for real money; otherwise the request when the table price is
    /// covered (daily and event goods turn sold out at once), else the shortfall prompt.</summary>
    public void Confirm()
    {
        if (currShopVo is not { } v)
        {
            return;
        }

        if (v.CostType == 1)
        {
            SDKManager.Instance?.Pay(v.ShopId);
            return;
        }

        if (DataManager.Diamond < v.Price)
        {
            ShopPrompts.DiamondShortfall(true);
            return;
        }

        if (v.ShopTag == (uint)ShopTag.Daily)
        {
            // Daily goods are identified by dailyId with a shop id of 0; other goods send the shop
            // id and a daily id of 0.
            NetSend.BuyItem(0, dailyId);
            SaleOut();
            return;
        }

        NetSend.BuyItem(v.ShopId, 0);
        if (v.ShopTag == (uint)ShopTag.Event)
        {
            // Disabling the button keeps another click from sending the same request again.
            SaleOut();
        }
    }
}
