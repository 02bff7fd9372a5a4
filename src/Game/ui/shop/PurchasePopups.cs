/*
 * Implements three shop popups: a quantity chooser, a purchase notice and an accessory reveal.
 * Their arguments arrive as an untyped array that SetParameters reads by position and type.
 * ExChangeView keeps currNum between minNum and maxNum and hands it to the caller's action, which
 * does the actual exchange. BuyAccessoryView closes the shop and the main window while it is up
 * and opens them again when hidden; its timer and its tap check share canBeQuick, so whichever
 * comes first does the reveal.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Game.Config;

namespace Game.UI.Shop;

/// <summary>Chooses how many exchange goods to take against their cost item; the count goes to the caller's action.</summary>
/// <remarks>The count runs from 1 to the cost items held divided by the price (at least 1); the exchange is checked
/// again on the button, so a count that became too high shows the shortage toast instead of sending.</remarks>
public sealed class ExChangeView : Behaviour
{
    [BindNode] public Label title = null!;
    [BindNode] public Label desc = null!;
    [BindNode] public Label exchangeNum = null!;
    [BindNode] public Label exchangeBtnTxt = null!;
    [BindNode] public Label cancelBtnTxt = null!;
    [BindNode] public Button addBtn = null!;
    [BindNode] public Button reduceBtn = null!;
    [BindNode] public Button exchangeBtn = null!;
    [BindNode] public Button cancelBtn = null!;

    public ShopVo? shopVo;
    /// <summary>
    /// Receives the chosen count just before the window closes. When null, the window still closes
    /// and nothing else happens.
    /// </summary>
    public Action<uint>? action;
    public uint minNum;
    public uint maxNum;
    public uint currNum;

    /// <summary>
    /// The array order is what SetParameters expects: the row first, then the action.
    /// </summary>
    public static void Open(ShopVo shopVo, Action<uint> callback) =>
        WindowManager.Instance!.OpenWindow(nameof(ExChangeView), [shopVo, callback]);

    protected override void OnCreated()
    {
        addBtn.OnClick.AddListener(AddNum);
        reduceBtn.OnClick.AddListener(ReduceNum);
        exchangeBtn.OnClick.AddListener(ExChange);
        cancelBtn.OnClick.AddListener(Close);
    }

    protected override void OnShown()
    {
        title.Text = LanguageManager.GetText("210804");
        exchangeBtnTxt.Text = LanguageManager.GetText("210803");
        cancelBtnTxt.Text = LanguageManager.GetText("210003");
    }

    /// <summary>[goods row, count action].</summary>
    public void SetParameters(object?[]? args)
    {
        // A missing or wrongly typed argument becomes null. With no row the method stops here, and
        // the add, reduce and exchange buttons ignore presses.
        shopVo = args is { Length: > 0 } ? args[0] as ShopVo : null;
        action = args is { Length: > 1 } ? args[1] as Action<uint> : null;
        if (shopVo == null)
        {
            return;
        }

        var have = DataManager.GetItemNum(shopVo.CostType);
        minNum = 1;
        // Integer division rounds down: 25 held at a price of 10 allows 2. Holding 7 gives 0,
        // which is raised to 1 below so the window still shows one unit. A price of 0 skips the
        // division and also ends at 1.
        maxNum = shopVo.Price == 0 ? 0 : have / shopVo.Price;
        if (maxNum == 0)
        {
            maxNum = 1;
        }

        currNum = 1;
        Refresh();
    }

    /// <summary>
    /// Uses shopVo without a null check, so it may be read only once a row is set; Refresh and
    /// ExChange are reached under that condition.
    /// </summary>
    private string CostName => ShopPrompts.Item(shopVo!.CostType) is { } cost ? ShopPrompts.Text(cost.Name) : "";

    private void Refresh()
    {
        exchangeNum.Text = currNum.ToString(CultureInfo.InvariantCulture);
        // Parameter holds the id of the goods item as text; if it is not a plain number or has no
        // item row, the name is blank.
        var goods = uint.TryParse(shopVo!.Parameter, NumberStyles.None, CultureInfo.InvariantCulture, out var id) ? ShopPrompts.Item(id) : null;
        // Values go in as total cost, cost item name, count and goods name: a price of 10 and a
        // count of 3 show 30.
        desc.Text = StringUtil.replace(LanguageManager.GetText("210802"), (shopVo.Price * currNum).ToString(CultureInfo.InvariantCulture), CostName,
            currNum.ToString(CultureInfo.InvariantCulture), goods == null ? "" : ShopPrompts.Text(goods.Name));
    }

    public void AddNum()
    {
        if (shopVo != null && currNum < maxNum)
        {
            currNum++;
            Refresh();
        }
    }

    public void ReduceNum()
    {
        if (shopVo != null && currNum > minNum)
        {
            currNum--;
            Refresh();
        }
    }

    public void ExChange()
    {
        if (shopVo == null || currNum == 0)
        {
            return;
        }

        // Counts the cost items again, since they may have changed since maxNum was set. The cast
        // makes the product 64-bit: 100,000 times 50,000 is 5,000,000,000, which would wrap in a
        // uint.
        if (DataManager.GetItemNum(shopVo.CostType) >= (ulong)currNum * shopVo.Price)
        {
            action?.Invoke(currNum);
            Close();
        }
        else
        {
            Game.UI.Hud.ChooseElementView.Toast(StringUtil.replace(LanguageManager.GetText("210793"), CostName));
        }
    }

    public void Close() => WindowManager.Instance!.CloseWindow(nameof(ExChangeView));
}

/// <summary>Confirms a privilege purchase.</summary>
public sealed class BuyShopSuccessView : Behaviour
{
    [BindNode] public Label title = null!;
    [BindNode] public Label desc = null!;
    [BindNode] public Label okBtnTxt = null!;
    [BindNode] public Button okBtn = null!;

    protected override void OnCreated() => okBtn.OnClick.AddListener(Close);

    protected override void OnShown()
    {
        okBtnTxt.Text = LanguageManager.GetText("210121");
        title.Text = LanguageManager.GetText("210048");
    }

    /// <summary>[shop id].</summary>
    public void SetParameters(object?[]? args)
    {
        // The id has to be a boxed uint with a row in the shop table; otherwise the description is
        // left unchanged.
        if (args is { Length: > 0 } && args[0] is uint shopId && TableKey.TryGetRow(ShopCFG.items, shopId, out var row))
        {
            desc.Text = StringUtil.replace(LanguageManager.GetText("210187"), LanguageManager.GetText(row.ShopName));
        }
    }

    public void Close() => WindowManager.Instance!.CloseWindow(nameof(BuyShopSuccessView));
}

/// <summary>Reveals the accessory a random-accessory purchase produced: an effect plays, then (after 2 seconds or at
/// the first tap, whichever is first, once) the icon grows in. The shop and the HUD come back when it closes.</summary>
public sealed class BuyAccessoryView : Behaviour
{
    [BindNode] public Image accessoryIcon = null!;
    [BindNode] public Label accessoryName = null!;
    [BindNode] public Label describe = null!;
    [BindNode] public Label btnText = null!;
    [BindNode] public Node laterAppear = null!;
    [BindNode] public Button closeBtn = null!;

    /// <summary>
    /// The effect instance this view created and must destroy; null when there is none.
    /// </summary>
    public Node? newAccessoryFX;
    /// <summary>
    /// True while the reveal is still pending. The timer and the tap both test it and clear it
    /// before revealing, which is what keeps the reveal to one.
    /// </summary>
    public bool canBeQuick;

    /// <summary>How many times the icon was revealed in this showing (once, whichever way it came).</summary>
    public int reveals;

    protected override void OnCreated() => closeBtn.OnClick.AddListener(Close);

    protected override void OnShown()
    {
        DropEffect();
        Grey(true, -1f);
        WindowManager.Instance!.CloseWindow(WindowKey.MainUI);
        WindowManager.Instance!.CloseWindow(nameof(ShopView));
        HeadBar(false);
    }

    /// <summary>
    /// Undoes OnShown: the shop and the main window come back, the grey is switched off and the
    /// head bar is shown again.
    /// </summary>
    protected override void OnHidden()
    {
        DropEffect();
        WindowManager.Instance!.OpenWindow(nameof(ShopView), [false, false]);
        WindowManager.Instance!.OpenWindow(WindowKey.MainUI);
        Grey(false, 0f);
        HeadBar(true);
    }

    /// <summary>The scene behind turns grey while the reveal is up.</summary>
    private static void Grey(bool on, float rampOffset)
    {
        if (CameraManager.Instance?.grayscale is { } grey)
        {
            grey.RampOffset = rampOffset;
            grey.Enabled = on;
        }
    }

    private static void HeadBar(bool shown)
    {
        if (GameData.battlePlayer?.headBar is { } bar)
        {
            bar.Node.SetActive(shown);
        }
    }

    private void DropEffect()
    {
        // Clearing the field after destroying makes repeated calls harmless; showing, hiding, new
        // parameters and the reveal each call this.
        if (newAccessoryFX != null)
        {
            EngineHost.Destroy(newAccessoryFX);
            newAccessoryFX = null;
        }
    }

    /// <summary>[accessory item id].</summary>
    public void SetParameters(object?[]? args)
    {
        // Taps are blocked while the view is being prepared; the flag is set at the end, just
        // before the timer starts.
        canBeQuick = false;
        reveals = 0;
        DropEffect();
        ResourceManager.Instance?.LoadEffect("UI_NewAccessory", template =>
        {
            // The load may finish after the view is gone, so the effect is created only if the
            // template exists and the view is still alive.
            if (template != null && IsAlive)
            {
                newAccessoryFX = template.Instantiate(Node);
                newAccessoryFX.Position = accessoryIcon.Node.Position - new Vector3(0, 100, 0);
            }
        });
        accessoryIcon.Node.SetActive(false);
        laterAppear.SetActive(false);
        // The icon starts hidden at a tenth of its size; Reveal shows it and grows it to full size
        // over one second.
        accessoryIcon.Node.LocalScale = new Vector3(0.1f, 0.1f, 0.1f);
        btnText.Text = LanguageManager.GetText("210263");
        if (args is { Length: > 0 } && args[0] is uint id && ShopPrompts.Item(id) is { } item)
        {
            accessoryName.Text = ShopPrompts.Text(item.Name);
            describe.Text = ShopPrompts.Text(item.Description);
            ResourceManager.Instance?.LoadItemIcon(item.ItemIcon, s => accessoryIcon.Sprite = s);
        }

        canBeQuick = true;
        Node.Host.Routines.Start(this, RevealLater());
    }

    private IEnumerator<object?> RevealLater()
    {
        yield return new WaitForSeconds(2f);
        // After a tap at 0.5 seconds the flag is already false here, so the timer ends without a
        // second reveal.
        if (canBeQuick)
        {
            canBeQuick = false;
            Reveal();
        }
    }

    protected override void OnFrame()
    {
        // PrimaryPressedThisFrame is tested against the whole input, not a button, so a press
        // anywhere brings the reveal forward.
        if (canBeQuick && Node.Host.Input.PrimaryPressedThisFrame)
        {
            canBeQuick = false;
            Reveal();
        }
    }

    private void Reveal()
    {
        reveals++;
        // The effect goes at the moment the icon appears, so the two are not shown together.
        DropEffect();
        accessoryIcon.Node.SetActive(true);
        laterAppear.SetActive(true);
        accessoryIcon.Node.TweenScale(Vector3.One, 1f);
    }

    public void Close() => WindowManager.Instance!.CloseWindow(nameof(BuyAccessoryView));
}
