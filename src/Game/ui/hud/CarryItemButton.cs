using System.Globalization;
using Engine;
using Game.Battle;
using Game.Config;
using Game.Skills;

namespace Game.UI.Hud;

/// <summary>The battle HUD's carried-item button: the item's icon and count, greyed while empty or cooling down,
/// with a radial fill for the cooldown and an effect when it ends. A press sends the use command; the simulation
/// checks the count and the cooldown.</summary>
/// <remarks>Reads the local hero's battle data and the item tables; the per-frame step allocates nothing.</remarks>
public sealed class CarryItemButton(Node button, Image icon, Image cooldown, Node countGroup, Label count)
{
    /// <summary>How long the cooldown-end effect plays.</summary>
    private const float ReadyEffectSeconds = 2f;

    /// <summary>The cooldown is running.</summary>
    public bool itemCd;

    /// <summary>The logic time the cooldown ends at, and its length.</summary>
    public Fix64 cdTimevalue;

    public Fix64 cdTotalTime;

    /// <summary>The fill starts empty.</summary>
    public void Init() => cooldown.FillAmount = 0f;

    /// <summary>The use command goes out; with nothing carried the button hides.</summary>
    public void Use()
    {
        var data = GameData.battleData;
        if (data != null && data.itemId != 0)
        {
            LockStepUtil.UseItem(data.itemId);
        }
        else
        {
            button.SetActive(false);
        }
    }

    /// <summary>Icon, count and greying, then the cooldown state.</summary>
    public void Refresh()
    {
        var data = GameData.battleData;
        if (data == null || data.itemId == 0)
        {
            button.SetActive(false);
            return;
        }

        button.SetActive(true);
        var use = ItemUseCFG.items.TryGetValue(TableKey.Of(data.itemId), out var row) ? row : null;
        if (use is { IsCost: 1 })
        {
            countGroup.SetActive(true);
            count.Text = "<color=#FFE404>" + data.itemNum.ToString(CultureInfo.InvariantCulture) +
                "</color>/<color=#ac928c>" + use.MaxNum.ToString(CultureInfo.InvariantCulture) + "</color>";
        }
        else
        {
            count.Text = "";
            countGroup.SetActive(false);
        }

        SetAlpha(EmptyConsumable() ? 0.3f : 1f);
        if (ItemCFG.items.TryGetValue(TableKey.Of(data.itemId), out var item))
        {
            ResourceManager.Instance!.LoadItemIcon(item.ItemIcon, sprite => icon.Sprite = sprite);
        }

        RefreshCooldown();
    }

    /// <summary>The cooldown end and length from the hero's record.</summary>
    public void RefreshCooldown()
    {
        var data = GameData.battleData;
        if (data == null || !ItemUseCFG.items.TryGetValue(TableKey.Of(data.itemId), out var use))
        {
            return;
        }

        if (data.itemCD.TryGetValue(data.itemId, out var end))
        {
            cdTimevalue = end;
            cdTotalTime = (int)use.ColdDown;
            itemCd = cdTimevalue > GameData.gameLogicRunTime;
            if (itemCd)
            {
                SetAlpha(0.3f);
                return;
            }
        }
        else
        {
            itemCd = false;
            cdTimevalue = Fix64.Zero;
            cdTotalTime = Fix64.Zero;
        }

        cooldown.FillAmount = 0f;
        SetAlpha(EmptyConsumable() ? 0.3f : 1f);
    }

    /// <summary>Each rendered frame while the cooldown runs: the radial fill, then the ready effect once it ends.</summary>
    public void Step()
    {
        if (!itemCd)
        {
            return;
        }

        var clock = GameData.gameLogicRunTime;
        if (clock < cdTimevalue)
        {
            cooldown.FillAmount = cdTotalTime == Fix64.Zero ? 1f : (float)(Fix64.One - ((cdTimevalue - clock) / cdTotalTime));
            return;
        }

        itemCd = false;
        cooldown.FillAmount = 0f;
        SetAlpha(EmptyConsumable() ? 0.3f : 1f);
        SkillManager.ShowEffect(button, "UI_ElemCD", ReadyEffectSeconds);
    }

    /// <summary>A consumable the hero has none left of.</summary>
    private static bool EmptyConsumable()
    {
        var data = GameData.battleData;
        return data != null && data.itemNum == 0 && ItemUseCFG.items.TryGetValue(TableKey.Of(data.itemId), out var use) && use.IsCost == 1;
    }

    private void SetAlpha(float alpha) => icon.Color = new Color(1, 1, 1, alpha);
}
