using Engine;
using Game.Config;
using static Game.UI.Hud.HudContext;

namespace Game.UI.Hud;

/// <summary>The battle HUD's row of privilege and blessing icons: the account's privileges (free revive, free altar,
/// free black market, daily reward, no ads), dimmed once the run has used what they give, and the run's blessings.</summary>
public sealed class PrivilegeIcons(Grid vip, PrivilegeIcons.Icons icons)
{
    /// <summary>The row's icons.</summary>
    public sealed record Icons(
        Image DailyReward, Image FreeRevive, Image FreeAltar, Image FreeBlackMarket, Image NoAds, Image Bless1, Image Bless2,
        Image Bless3);

    /// <summary>The privilege icons, dimmed once the run has used what they give.</summary>
    public void UpdateVip()
    {
        SetWhite(icons.DailyReward, Profile.FreeDiamondCount < Parameters.UInt("172") ? 1f : 0.3f);
        icons.DailyReward.Node.SetActive(CommonUtil.FlagsCanWork(110));
        if (Scene != SceneType.MultBattle)
        {
            vip.Node.SetActive(true);
            var data = GameData.battleData;
            ShowPrivilege(icons.FreeRevive, 101, !InTown && Used(data?.reviveByFree ?? 0, "84"));
            ShowPrivilege(icons.FreeAltar, 102, !InTown && Used(data?.altarShopCount ?? 0, "86"));
            ShowPrivilege(icons.FreeBlackMarket, 103, !InTown && Used(data?.blackShopCount ?? 0, "87"));
            ShowPrivilege(icons.NoAds, 112, false);
        }

        vip.ResetPosition();
    }

    private static bool Used(uint count, string tuningId) => Parameters.UInt(tuningId) is var limit and > 0 && count >= limit;

    private static void ShowPrivilege(Image icon, uint flag, bool dimmed)
    {
        SetWhite(icon, dimmed ? 0.3f : 1f);
        icon.Node.SetActive(CommonUtil.FlagsCanWork(flag));
    }

    private static void SetWhite(Image image, float alpha) => image.Color = new Color(1, 1, 1, alpha);

    /// <summary>One icon per blessing type of the run; none in a multiplayer match.</summary>
    public void UpdateBlessings()
    {
        icons.Bless1.Node.SetActive(false);
        icons.Bless2.Node.SetActive(false);
        icons.Bless3.Node.SetActive(false);
        if (Scene == SceneType.MultBattle)
        {
            vip.ResetPosition();
            return;
        }

        foreach (var id in GameData.battleData?.blessBuffIds ?? [])
        {
            if (!BlessBuffCFG.items.TryGetValue(TableKey.Of(id), out var row))
            {
                continue;
            }

            var icon = row.Type switch { 1 => icons.Bless1, 2 => icons.Bless2, 4 => icons.Bless3, _ => null };
            icon?.Node.SetActive(true);
        }

        vip.ResetPosition();
        vip.Node.SetActive(true);
    }
}
