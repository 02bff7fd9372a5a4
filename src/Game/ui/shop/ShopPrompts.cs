using Engine;
using Game.Config;
using Game.UI.Hud;

namespace Game.UI.Shop;

/// <summary>The prompts the inventory, shop and charge screens share when the player is short of something.</summary>
public static class ShopPrompts
{
    /// <summary>Too few diamonds: with top-up off (or, where <paramref name="matchBlocksTopUp"/>, during a match) the
    /// toast naming the diamond item; otherwise the confirm dialog whose OK opens the top-up screen.</summary>
    public static void DiamondShortfall(bool matchBlocksTopUp)
    {
        if (!VersionManager.version.openCharge || (matchBlocksTopUp && NetProxy.isMultPlayer))
        {
            ChooseElementView.Toast(StringUtil.replace(LanguageManager.GetText("210050"), ChooseElementView.PayingItemName()));
            return;
        }

        Confirm("210441", () => WindowManager.Instance!.OpenWindow(WindowKey.ChargeView));
    }

    /// <summary>Too little element energy on the accessory screens: the confirm dialog whose OK opens the shop at its
    /// element-box group.</summary>
    public static void EnergyShortfall() =>
        Confirm("210687", () => WindowManager.Instance!.OpenWindow("ShopView", [false, true]));

    /// <summary>The shared confirm dialog with the usual title and buttons and the given content text.</summary>
    public static void Confirm(string contentId, CallBack ok) =>
        MakeSureView.Open(LanguageManager.GetText("210270"), LanguageManager.GetText(contentId), LanguageManager.GetText("210121"),
            LanguageManager.GetText("210003"), true, ok, null);

    public static void Toast(string textId) => ChooseElementView.Toast(LanguageManager.GetText(textId));

    /// <summary>The item table's row of an id, or null.</summary>
    public static ItemVo? Item(uint id) => TableKey.TryGetRow(ItemCFG.items, id, out var row) ? row : null;

    public static string Text(uint textId) => LanguageManager.GetText(TableKey.Of(textId));

    /// <summary>The extent a grid's cells take along its lines: whole lines of <c>lineCount</c> cells, each line
    /// <c>width</c> apart.</summary>
    public static float Extent(Grid grid, int cells) => (float)Math.Ceiling(cells / (double)Math.Max(1, grid.lineCount)) * grid.width;
}
