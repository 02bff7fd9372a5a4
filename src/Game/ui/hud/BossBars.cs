using Engine;
using Game.Config;
using static Game.UI.Hud.HudContext;

namespace Game.UI.Hud;

/// <summary>The battle HUD's boss bars: the hit points of the boss and of its second phase, with numbers while the
/// hero wears the accessory that shows them, and the boss's shield.</summary>
/// <remarks>The bars count in the boss scene only, the first one also in a story mini-boss room.</remarks>
public sealed class BossBars(HpBar first, Label firstNumbers, HpBar second, Label secondNumbers, ShieldBar shield)
{
    /// <summary>All three hidden, as a screen shows.</summary>
    public void Hide()
    {
        first.Node.SetActive(false);
        second.Node.SetActive(false);
        shield.Node.SetActive(false);
    }

    /// <summary>"UpdateBossHp" and "UpdateBoss2Hp": the full flag is read first: a full bar shows no numbers.</summary>
    public void UpdateHp(EventData? e, bool secondBar)
    {
        if (!BarsCount(secondBar) || e?.data is not BossHpData payload)
        {
            return;
        }

        var bar = secondBar ? second : first;
        var numbers = secondBar ? secondNumbers : firstNumbers;
        if (payload.Full)
        {
            bar.SetData(1f);
            numbers.Node.SetActive(false);
            bar.Node.SetActive(true);
            return;
        }

        var hp = payload.Hp;
        var maxHp = payload.MaxHp;
        var fill = maxHp == 0 ? 0f : (float)hp / maxHp;
        bar.SetData(fill);
        var showNumbers = GameData.battleData?.GetAccessoryByGroup(123, out _) == true;
        numbers.Node.SetActive(showNumbers);
        if (showNumbers)
        {
            numbers.Text = Num(hp) + "/" + Num(maxHp);
        }

        bar.Node.SetActive(fill != 0f);
    }

    /// <summary>"UpdateBossShield": the boss scene only; shows while not empty.</summary>
    public void UpdateShield(EventData? e)
    {
        if (Scene != SceneType.Boss || e?.data is not float fill)
        {
            return;
        }

        shield.SetDate(fill);
        shield.Node.SetActive(fill != 0f);
    }

    /// <summary>Whether the bars count here: the boss scene, or a story mini-boss room for the first bar.</summary>
    private static bool BarsCount(bool secondBar) =>
        Scene == SceneType.Boss ||
        (!secondBar && GameData.gameMode == VlPb.GameMode.Story && GameData.battleData?.mapRoom?.roomType == (uint)RoomType.MiniBoss);
}
