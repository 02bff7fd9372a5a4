using System.Globalization;
using Engine;
using Game.Config;
using Game.Net;
using Game.Skills;
using VlPb;

namespace Game.UI.Hud;

/// <summary>The element choice at an altar's blessing point: mark exactly three of the six elements, see the spell
/// they make, and pay for the refresh; only the game server's acceptance changes the hero's elements.</summary>
/// <remarks>Single-player only (the altar offers it nowhere else). The choice lives in
/// <see cref="GameData.blessElements"/>, which the server's answer reads. Main thread only.</remarks>
public sealed class ChooseElementView : Behaviour
{
    private const int ChoiceSize = 3;

    [BindNode] public Label elementTitle = null!;
    [BindNode] public Label elementSelectTxt = null!;
    [BindNode] public Label elementSkillTxt = null!;
    [BindNode] public Label elementSkillValueTxt = null!;
    [BindNode] public Button confrimBtn = null!;
    [BindNode] public Button cancelBtn = null!;
    [BindNode] public Button adsBtn = null!;
    [BindNode] public Label confrimTxt = null!;
    [BindNode] public Label cancelTxt = null!;
    [BindNode] public Label costDimond = null!;
    [BindNode] public Image costIcon = null!;
    [BindNode] public Grid btnGrid = null!;

    /// <summary>One cell per element; the cell at position k stands for element k + 1.</summary>
    public readonly List<ChooseElementItem> chooseElementItems = [];

    [BindNode] public Label adviseTxt = null!;
    public int costNum;

    private static GameInfo Profile => NetProxy.gameInfo ?? new GameInfo();

    private static BattleData? Hero => GameData.battleData;

    private static bool FreeByPrivilege => CommonUtil.FlagsCanWork(102) && (Hero?.altarShopCount ?? 0) < Parameters.UInt("86");

    protected override void OnCreated()
    {
        chooseElementItems.AddRange(Node.GetComponentsInChildren<ChooseElementItem>(true));
        foreach (var item in chooseElementItems)
        {
            item.chooseElementView = this;
        }

        confrimBtn.OnClick.AddListener(BlessElementOK);
        cancelBtn.OnClick.AddListener(Close);
        adsBtn.OnClick.AddListener(AdsConfirm);
    }

    /// <summary>Each showing: a fresh choice, the cells bound, the price, the hero's elements preselected in cell order.</summary>
    protected override void OnShown()
    {
        elementSkillTxt.Text = LanguageManager.GetText("210536");
        elementTitle.Text = LanguageManager.GetText("210518");
        elementSelectTxt.Text = StringUtil.replace(LanguageManager.GetText("210519"), 0, ChoiceSize);
        elementSkillValueTxt.Text = "";
        GameData.blessElements.Clear();
        for (var k = 0; k < chooseElementItems.Count; k++)
        {
            chooseElementItems[k].SetData((uint)k + 1);
        }

        Show();
        var held = Hero?.elements ?? [];
        foreach (var item in chooseElementItems)
        {
            if (held.Contains(item.elementId))
            {
                item.Bless();
            }
        }

        var tip = GameData.gameMode != GameMode.Roguelike
            ? StoryLevelCFG.items.TryGetValue(TableKey.Of(MapManager.currLevel), out var story) ? story.AdventureAltarTips : ""
            : WorldCFG.items.TryGetValue(TableKey.Of(MapManager.currWorld), out var world) ? world.ChallengeAltarTips : "";
        adviseTxt.Text = tip.Length == 0 ? "" : LanguageManager.GetText(tip);
    }

    /// <summary>The price of this refresh, its currency and the buttons on offer.</summary>
    public void Show()
    {
        var limit = Parameters.UInt("81");
        var count = Hero?.altarShopCount ?? 0;
        if (count >= limit)
        {
            confrimBtn.Node.SetActive(false);
            cancelBtn.Node.SetActive(false);
            adsBtn.Node.SetActive(false);
            btnGrid.ResetPosition();
            return;
        }

        confrimTxt.Text = LanguageManager.GetText("210267").Replace("{0}",
            "<color=#9c3e01><size=20>(" + (limit - count).ToString(CultureInfo.InvariantCulture) + ")</size></color>", StringComparison.Ordinal);
        cancelTxt.Text = LanguageManager.GetText("210003");
        confrimBtn.Node.SetActive(true);
        cancelBtn.Node.SetActive(true);
        var profile = Profile;
        adsBtn.Node.SetActive(VersionManager.version.openAds && !NetProxy.isMultPlayer && profile.AdsCount < Parameters.UInt("155") &&
            (!CommonUtil.FlagsCanWork(102) || count != 0) && profile.AdsAltarCount < Parameters.UInt("157"));

        string icon;
        if (FreeByPrivilege)
        {
            costDimond.Text = LanguageManager.GetText("210262");
            costNum = 0;
            icon = "Icon_Diamond";
        }
        else if (profile.EleTicketNum > 0)
        {
            costDimond.Text = "1";
            icon = "Icon_ElemTicket";
        }
        else
        {
            var price = Price(count);
            costDimond.Text = price.ToString(CultureInfo.InvariantCulture);
            costNum = price;
            icon = "Icon_Diamond";
        }

        ResourceManager.Instance!.LoadItemIcon(icon, sprite => costIcon.Sprite = sprite);
        btnGrid.ResetPosition();
    }

    /// <summary>The diamond price of the next refresh: the list's entry for the refreshes paid so far, or its last entry
    /// when the list is shorter than the refreshes allowed.</summary>
    public static int Price(uint refreshesPaid)
    {
        var prices = Parameters.UInts("80");
        if (prices.Count == 0)
        {
            return 0;
        }

        return (int)prices[(int)Math.Min(refreshesPaid, (uint)prices.Count - 1)];
    }

    /// <summary>After every toggle: the spell name of a full choice and the counter.</summary>
    public void BlessElement()
    {
        var chosen = GameData.blessElements;
        elementSkillValueTxt.Text = chosen.Count == ChoiceSize && SkillManager.GetElementSkill(chosen) is { } spell
            ? LanguageManager.GetText(spell.skillVo.Name)
            : "";
        elementSelectTxt.Text = StringUtil.replace(LanguageManager.GetText("210519"), chosen.Count, ChoiceSize);
    }

    /// <summary>The confirm button: a free use, a ticket, or diamonds, each asked of the game server.</summary>
    public void BlessElementOK()
    {
        if (!CheckChoice())
        {
            return;
        }

        if (FreeByPrivilege)
        {
            NetSend.CostDiamond(CostType.FreshAltar, false);
        }
        else if (Profile.EleTicketNum > 0)
        {
            MakeSureView.Open(LanguageManager.GetText("210270"), LanguageManager.GetText("210806"), LanguageManager.GetText("210121"),
                LanguageManager.GetText("210003"), true, PayAltar, null);
        }
        else if (DataManager.Diamond < costNum)
        {
            if (!VersionManager.version.openCharge || NetProxy.isMultPlayer)
            {
                Toast(LanguageManager.GetText("210050").Replace("{0}", PayingItemName(), StringComparison.Ordinal));
            }
            else
            {
                MakeSureView.Open(LanguageManager.GetText("210270"), LanguageManager.GetText("210441"), LanguageManager.GetText("210121"),
                    LanguageManager.GetText("210003"), true, () => WindowManager.Instance!.OpenWindow(WindowKey.ChargeView), null);
            }
        }
        else
        {
            MakeSureView.Open(LanguageManager.GetText("210270"), StringUtil.replace(LanguageManager.GetText("210522"), costNum, PayingItemName()),
                LanguageManager.GetText("210121"), LanguageManager.GetText("210003"), true, PayAltar, null);
        }
    }

    /// <summary>The ad button: after the video's reward, the refresh is asked as paid by an ad.</summary>
    public void AdsConfirm()
    {
        if (!CheckChoice())
        {
            return;
        }

        AdsManager.WatchAds(() =>
        {
            var profile = Profile;
            profile.AdsCount++;
            profile.AdsAltarCount++;
            NetSend.CostDiamond(CostType.FreshAltar, true);
        }, "展示广告:选择元素");
    }

    public void Close() => WindowManager.Instance!.CloseWindow(WindowKey.ChooseElementView);

    /// <summary>Exactly three chosen and not just the hero's own; otherwise the notice says why.</summary>
    private static bool CheckChoice()
    {
        var chosen = GameData.blessElements;
        if (chosen.Count != ChoiceSize)
        {
            Toast(LanguageManager.GetText("210650"));
            return false;
        }

        if (CommonUtil.IsSameWithOwnElements(chosen))
        {
            Toast(LanguageManager.GetText("210666"));
            return false;
        }

        return true;
    }

    private static void PayAltar() => NetSend.CostDiamond(CostType.FreshAltar, false);

    /// <summary>The name of the item that pays (the tuning value "1" is its id).</summary>
    internal static string PayingItemName() =>
        ItemCFG.items.TryGetValue(Parameters.Text("1"), out var item) ? LanguageManager.GetText(TableKey.Of(item.Name)) : "";

    internal static void Toast(string text) =>
        EventSystem.DispatchEvent(EventType.ShowMsg, new ShowMsgData(text));
}

/// <summary>One element cell of the element choice.</summary>
public sealed class ChooseElementItem : Behaviour
{
    /// <summary>The element items are ids 201 to 206.</summary>
    private const uint ElementItemBase = 200;

    [BindNode] public Image costIcon = null!;
    [BindNode] public Node selectIcon = null!;
    public ChooseElementView? chooseElementView;
    public uint elementId;

    protected override void OnCreated() => Node.GetComponent<Button>()?.OnClick.AddListener(Bless);

    public void SetData(uint id)
    {
        elementId = id;
        if (ItemCFG.items.TryGetValue(TableKey.Of(id + ElementItemBase), out var item))
        {
            ResourceManager.Instance!.LoadItemIcon(item.ItemIcon, sprite => costIcon.Sprite = sprite);
        }

        selectIcon.SetActive(false);
    }

    /// <summary>Toggles the element in the choice; a fourth is refused with a notice.</summary>
    public void Bless()
    {
        var chosen = GameData.blessElements;
        if (chosen.Contains(elementId))
        {
            selectIcon.SetActive(false);
            chosen.Remove(elementId);
        }
        else if (chosen.Count < 3)
        {
            selectIcon.SetActive(true);
            chosen.Add(elementId);
        }
        else
        {
            ChooseElementView.Toast(LanguageManager.GetText("210521"));
        }

        chooseElementView?.BlessElement();
    }
}
