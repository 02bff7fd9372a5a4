using System.Globalization;
using System.Numerics;
using Engine;
using Game.Config;

namespace Game.UI.Shop;

/// <summary>The top-up screen: the real-money diamond packs of the shop table, one goods cell each, which shows the
/// store price and bonus and runs the purchase.</summary>
/// <remarks>It lists its packs whatever the version file says about top-up; its openers decide whether it is offered.
/// Cells are kept for the window's life and refilled each showing.</remarks>
public sealed class ChargeView : Behaviour
{
    [BindNode] public Label titleTxt = null!;
    [BindNode] public Button qaBtn = null!;
    [BindNode] public Button jppolicy1Btn = null!;
    [BindNode] public Button jppolicy2Btn = null!;
    [BindNode] public Grid itemGrid = null!;
    [BindNode] public ScrollView scrollRect = null!;
    [BindNode] public ShopItem template = null!;
    [BindNode] public Button closeBtn = null!;

    public readonly List<ShopItem> shopItemList = [];

    protected override void OnCreated()
    {
        template.Node.SetActive(false);
        qaBtn.OnClick.AddListener(OpenQA);
        jppolicy1Btn.OnClick.AddListener(OpenJppolicy1View);
        jppolicy2Btn.OnClick.AddListener(OpenJppolicy2View);
        closeBtn.OnClick.AddListener(Close);
    }

    protected override void OnShown()
    {
        UpdateItem(null);
        titleTxt.Text = LanguageManager.GetText("210442");
        qaBtn.Node.SetActive(VersionManager.version.qaChargeUrl.Length > 0);
        EventSystem.AddEvent(EventType.UpdateProductInfo, UpdateItem);
        jppolicy1Btn.Node.SetActive(false);
        jppolicy2Btn.Node.SetActive(false);
    }

    protected override void OnHidden() => EventSystem.RemoveEvent(EventType.UpdateProductInfo, UpdateItem);

    /// <summary>Fills a cell per real-money diamond pack on sale, in table order.</summary>
    public void UpdateItem(EventData? e)
    {
        var i = 0;
        foreach (var row in ShopCFG.items.Values)
        {
            if (row.OnSale == 0 || row.IsShow == 0 || row.CostType != 1 || row.ShopTag != (uint)ShopTag.Diamond)
            {
                continue;
            }

            if (i >= shopItemList.Count)
            {
                shopItemList.Add(template.Node.Clone(itemGrid.Node).GetComponent<ShopItem>()!);
            }

            shopItemList[i].Node.SetActive(true);
            shopItemList[i].SetData(row);
            i++;
        }

        if (itemGrid.Node.GetComponent<UiRect>() is { } rect)
        {
            rect.Size = new Vector2(1, ShopPrompts.Extent(itemGrid, i));
        }

        itemGrid.ResetPosition();
        scrollRect.HorizontalNormalizedPosition = 0f;
    }

    public void OpenQA() => SDKManager.Instance?.OpenQACharge();

    /// <summary>The two notice pages; their buttons are hidden on showing, so only a caller that shows them opens these.</summary>
    public void OpenJppolicy1View() => WindowManager.Instance!.OpenWindow(WindowKey.JPPolicy1View);

    public void OpenJppolicy2View() => WindowManager.Instance!.OpenWindow(WindowKey.JPPolicy2View);

    public void Close() => WindowManager.Instance!.CloseWindow(nameof(ChargeView));
}

/// <summary>The real-money pack offered after a lost run in which the hero was revived, capped per device in total
/// and per local day.</summary>
public sealed class ChargePushView : Behaviour
{
    public const string TotalKey = "ChargePushViewTotal";
    public const string DayKeyPrefix = "ChargePushViewDay";

    [BindNode] public Label title = null!;
    [BindNode] public Label descTxt = null!;
    [BindNode] public Label chargeTxt = null!;
    [BindNode] public Button chargeBtn = null!;
    [BindNode] public Button closeBtn = null!;

    /// <summary>The day counter's key: the local year, month and day without leading zeros.</summary>
    public static string DayKey(DateTime local) =>
        string.Create(CultureInfo.InvariantCulture, $"{DayKeyPrefix}{local.Year}_{local.Month}_{local.Day}");

    /// <summary>Queues the offer when it is due: top-up open, a revive in this run, no free-revive privilege, and
    /// both caps not reached; the counters rise when it is queued, bought or not.</summary>
    public static void Open()
    {
        if (!VersionManager.version.openCharge || (GameData.battleData?.reviveCount ?? 0) == 0 || CommonUtil.FlagsCanWork(101))
        {
            return;
        }

        var total = DeviceStore.GetInt(TotalKey);
        if (total >= Parameters.Int("217"))
        {
            return;
        }

        var zone = EngineHost.Current?.TimeZone ?? TimeZoneInfo.Local;
        var dayKey = DayKey(TimeZoneInfo.ConvertTimeFromUtc(DateTime.SpecifyKind(EngineTime.GameNow, DateTimeKind.Utc), zone));
        var today = DeviceStore.GetInt(dayKey);
        if (today >= Parameters.Int("216"))
        {
            return;
        }

        DeviceStore.SetInt(TotalKey, total + 1);
        DeviceStore.SetInt(dayKey, today + 1);
        WindowManager.Instance!.PushWindow(nameof(ChargePushView));
    }

    protected override void OnCreated()
    {
        chargeBtn.OnClick.AddListener(OpenCharge);
        closeBtn.OnClick.AddListener(Close);
    }

    protected override void OnShown()
    {
        title.Text = LanguageManager.GetText("180008");
        descTxt.Text = LanguageManager.GetText("210704");
        chargeTxt.Text = ChargeCFG.items.TryGetValue(Parameters.Text("218"), out var charge)
            ? SDKManager.Instance?.ChargePrice(charge) ?? ShopRules.ListPrice(charge)
            : "";
    }

    public void OpenCharge()
    {
        Close();
        SDKManager.Instance?.Pay(Parameters.UInt("218"));
    }

    public void Close() => WindowManager.Instance!.CloseWindow(nameof(ChargePushView));
}
