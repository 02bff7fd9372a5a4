using Engine;
using Game.Config;
using Game.Net;
using VlPb;
using static Game.UI.Hud.HudContext;

namespace Game.UI.Hud;

/// <summary>The battle HUD's side menu: the pause button, and the menu of windows and links that the version file,
/// the profile, the running activities and the scene decide on, expanded or collapsed by its two toggles.</summary>
public sealed class SideMenu(SideMenu.Buttons buttons, Grid grid)
{
    /// <summary>The menu's nodes, each named after the button in the layout.</summary>
    public sealed record Buttons(
        Node Pause, Node Close, Node Open, Node FirstCharge, Node Share, Node Shop, Node Charge, Node Task,
        Node Daily, Node DailySign, Node Activity, Node OpenUrl, Node Question, Node Follow, Node PullNew,
        Node BackFlow, Node ChargeRebate, Node ClubLumo, Node ClubPava, Node LumoPriorityIcon, Node PavaPriorityIcon,
        Node PriorityLumo, Node PriorityPava, Node GiftCenter, Node FirstChargeRewardDot, Node ShareDiamond);

    private const uint FirstChargeActivity = 6;

    /// <summary>The buttons the menu shows or hides, all hidden before each update.</summary>
    private readonly Node[] menu =
    [
        buttons.FirstCharge, buttons.Share, buttons.Shop, buttons.Charge, buttons.Task, buttons.Daily, buttons.DailySign,
        buttons.Activity, buttons.OpenUrl, buttons.Question, buttons.Follow, buttons.PullNew, buttons.BackFlow,
        buttons.ChargeRebate, buttons.ClubLumo, buttons.ClubPava, buttons.LumoPriorityIcon, buttons.PavaPriorityIcon,
        buttons.PriorityLumo, buttons.PriorityPava, buttons.GiftCenter,
    ];

    /// <summary>The menu shows its buttons; collapsed, only the toggle to expand it.</summary>
    public bool expanded = true;

    /// <summary>The toggles: expands or collapses the menu.</summary>
    public void Expand(bool expand)
    {
        expanded = expand;
        Update();
    }

    /// <summary>The menu for this scene, expanded or collapsed.</summary>
    public void Update()
    {
        buttons.Pause.SetActive(Scene != SceneType.MultBattle);
        buttons.Close.SetActive(expanded);
        buttons.Open.SetActive(!expanded);
        foreach (var button in menu)
        {
            button.SetActive(false);
        }

        if (expanded)
        {
            var v = VersionManager.version;
            var p = Profile;
            buttons.FirstCharge.SetActive(v.versionType != 2 && InTown && HasActivity(type => type == FirstChargeActivity));
            buttons.FirstChargeRewardDot.SetActive(false);
            buttons.Share.SetActive(v.openShare && InTown && p.ShareCount < Parameters.UInt("148"));
            if (v.openShare)
            {
                buttons.ShareDiamond.SetActive(!p.IsShareToday);
            }

            buttons.Shop.SetActive(InTown);
            buttons.Task.SetActive(InTown);
            buttons.Daily.SetActive(InTown);
            buttons.Charge.SetActive(v.openCharge);
            buttons.DailySign.SetActive(InTown && p.TotalDailySignRewardNum < DailySignCFG.items.Count &&
                FunctionLockCFG.items.ContainsKey(TableKey.Of((uint)FunctionType.DailySign)) && CommonUtil.FunctionIsOpen(FunctionType.DailySign));
            buttons.Activity.SetActive(v.openCharge && InTown && HasActivity(type => type != FirstChargeActivity));
            buttons.OpenUrl.SetActive(InTown && v.mainJumpUrl.Length > 0);
            buttons.Question.SetActive(InTown && NetProxy.questionInfo != null);
            buttons.Follow.SetActive(InTown && v.followUrl.Length > 0);
            buttons.ChargeRebate.SetActive(InTown && FunctionLockCFG.items.TryGetValue("12", out var rebate) && rebate.ParamValue1 == 1);
        }

        grid.ResetPosition();
    }

    /// <summary>A running activity the table knows, of a type the test accepts, that has not ended.</summary>
    private static bool HasActivity(Func<uint, bool> ofType)
    {
        var now = TimeUtil.serverTime;
        foreach (var activity in NetProxy.activities)
        {
            if (ActivityCFG.items.TryGetValue(TableKey.Of(activity.Id), out var row) && ofType(row.ActivityType) &&
                (activity.Time == 0 || activity.Time > now))
            {
                return true;
            }
        }

        return false;
    }
}
