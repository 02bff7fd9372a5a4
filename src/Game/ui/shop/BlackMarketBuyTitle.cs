using System.Globalization;
using Engine;
using Game.Config;
using Game.Monsters;
using Game.UI.Common;
using VlPb;

namespace Game.UI.Shop;

/// <summary>The run interface's merchant dialog: his portrait and offer line and the diamond price of refreshing
/// his wares. It only asks the server to take the diamonds; the refresh itself runs in the lock-step simulation once
/// the server agrees.</summary>
/// <remarks>Refreshes per run are capped; the free-refresh privilege makes the first ones free.</remarks>
public sealed class BlackMarketBuyTitle : Behaviour
{
    [BindNode] public Node main = null!;
    [BindNode] public Label dialogText = null!;
    [BindNode] public Button okBtn = null!;
    [BindNode] public Label okBtnTxt = null!;
    [BindNode] public Button cancelBtn = null!;
    [BindNode] public Label cancelBtnTxt = null!;
    [BindNode] public Label costDimond = null!;
    [BindNode] public Image bg = null!;
    [BindNode] public Image headIcon = null!;

    public int costNum;

    protected override void OnCreated()
    {
        main.SetActive(false);
        okBtn.OnClick.AddListener(Confirm);
        cancelBtn.OnClick.AddListener(CloseView);
        EventSystem.AddEvent(EventType.ActionEvent, OnCancelAction);
        EventSystem.AddEvent(EventType.BlackMarketShow, OnShowView);
    }

    protected override void OnDestroyed()
    {
        EventSystem.RemoveEvent(EventType.ActionEvent, OnCancelAction);
        EventSystem.RemoveEvent(EventType.BlackMarketShow, OnShowView);
    }

    public void OnShowView(EventData? data)
    {
        if (data?.data is not true || GameData.battleData?.actionItem is not MonsterBlackMarketMan merchant)
        {
            main.SetActive(false);
            return;
        }

        var npc = merchant.npcVo;
        var resources = ResourceManager.Instance;
        resources?.LoadMainIcon(npc.DialogBg, s => bg.Sprite = s);
        resources?.LoadBigIcon(npc.Icon, s => headIcon.Sprite = s);
        var max = Parameters.UInt("83");
        var count = GameData.battleData.blackShopCount;
        main.SetActive(true);
        var left = count < max;
        okBtn.Node.SetActive(left);
        cancelBtn.Node.SetActive(left);
        if (!left)
        {
            dialogText.Text = "<color=#" + npc.Color + ">" + LanguageManager.GetText(npc.Bubble) + "</color>";
            return;
        }

        cancelBtnTxt.Text = LanguageManager.GetText("210003");
        dialogText.Text = "<color=#" + npc.Color + ">" + LanguageManager.GetText(npc.Dialogue) + "</color>";
        okBtnTxt.Text = StringUtil.replace(LanguageManager.GetText("210267"),
            "<color=#9c3e01><size=20>(" + (max - count).ToString(CultureInfo.InvariantCulture) + ")</size></color>");
        if (CommonUtil.FlagsCanWork(103) && count < Parameters.UInt("87"))
        {
            costDimond.Text = LanguageManager.GetText("210262");
            costNum = 0;
        }
        else
        {
            costNum = Price(count);
            costDimond.Text = costNum.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>The price of the refresh after <paramref name="done"/> ones: that entry of the price list, or its last
    /// entry (logged) when the list is shorter than the refreshes allowed.</summary>
    public static int Price(uint done)
    {
        var prices = Parameters.Text("82").Split('|');
        if (done >= prices.Length)
        {
            Log.Error($"BlackMarketBuyTitle: Parameter 82 \"{Parameters.Text("82")}\" has no price for refresh {done + 1}; its last entry is used");
        }

        var entry = prices[Math.Min(done, (uint)prices.Length - 1)];
        return int.TryParse(entry, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var price) ? price : 0;
    }

    public void OnCancelAction(EventData? e)
    {
        if (GameData.battleData is { sceneEventType: not 0 })
        {
            return;
        }

        main.SetActive(false);
    }

    public void Confirm()
    {
        if (costNum <= DataManager.Diamond)
        {
            Answers.Sound("2005");
            NetSend.CostDiamond(CostType.FreshBlackMarket, false);
        }
        else
        {
            ShopPrompts.DiamondShortfall(matchBlocksTopUp: true);
        }

        main.SetActive(false);
    }

    public void CloseView() => main.SetActive(false);
}
