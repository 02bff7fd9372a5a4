using Engine;
using Game.Config;
using Game.Net;
using VlPb;
using static Game.UI.Hud.HudContext;

namespace Game.UI.Hud;

// The badges, the icons and the buttons of the battle HUD: what the screen reads from the profile, the run and the
// tables, and the buttons that only open windows or the browser. The counters (CountersPanel), the side menu (SideMenu)
// and the privilege icons (PrivilegeIcons) are types of their own, reached through the handlers here.
public sealed partial class MainUI
{
    /// <summary>"UpdateMoney": diamonds and energy in the town, the run's coins, energy and story level elsewhere.</summary>
    public void UpdateMoney(EventData? e) => counters.UpdateMoney();

    /// <summary>"UpdateItemNum": the four ticket counters.</summary>
    public void UpdateItemNum(EventData? e) => counters.UpdateItemNum();

    public void ShowMealTickTip() => ShowTicketTip("100198", "110198");

    public void ShowElemTickTip() => ShowTicketTip("100199", "110199");

    public void ShowReviveTicketTip() => ShowTicketTip("100210", "110210");

    public void ShowResetTicketTip() => ShowTicketTip("100232", "110232");

    private void ShowTicketTip(string name, string description) =>
        showTip.Show(LanguageManager.GetText(name), LanguageManager.GetText(description), showTip.Node.Position);

    /// <summary>"UpdateWorldKey": one icon per held key, shown only in the town.</summary>
    public void UpdateWorldKey(EventData? e) => counters.UpdateWorldKey();

    /// <summary>"MainUIEmojiIamge": the emoji switch shows its state; hidden in the tutorial.</summary>
    public void UpdateEmojiImage(EventData? e)
    {
        if (GameData.isGuide)
        {
            emojiImage.Node.SetActive(false);
            return;
        }

        emojiImage.Node.SetActive(true);
        var name = LocalManager.isShowEmoji ? "UI_EmojiBubbleBG" : "UI_EmojiDisable";
        ResourceManager.Instance!.LoadMainIcon2(name, sprite => emojiImage.Sprite = sprite);
    }

    /// <summary>"UpdateHeadIcon": the worn costume's portrait.</summary>
    public void UpdateHeadIcon(EventData? e)
    {
        if (GameData.battleData?.dressVo is { } dress)
        {
            ResourceManager.Instance!.LoadBigIcon(dress.BigIcon, sprite => headIcon.Sprite = sprite);
        }
    }

    /// <summary>"DailyRewardSuccess": the free diamond claims left today.</summary>
    public void OnDailyRewardSuccess(EventData? e)
    {
        var shown = DailyClaimsBadge(Profile.FreeDiamondCount, Parameters.UInt("172"), CommonUtil.FlagsCanWork(110), VersionManager.version.openAds);
        dailyCountObj.SetActive(shown != null);
        if (shown != null)
        {
            dailyCount.Text = shown;
        }
    }

    /// <summary>The claims badge's text, or none when it hides.</summary>
    public static string? DailyClaimsBadge(uint used, uint limit, bool privileged, bool adsOn)
    {
        if (used >= limit)
        {
            return null;
        }

        if (!adsOn || used == limit - 1)
        {
            return privileged ? "1" : null;
        }

        return Num(privileged ? limit - used : limit - used - 1);
    }

    /// <summary>"UpdateTaskTip": a task or liveness reward is waiting.</summary>
    public void OnUpdateTaskCount(EventData? e)
    {
        var p = Profile;
        taskCountObj.SetActive(
            p.LivenessTaskList.Any(t => t.TaskStatus == LivenessTaskStatus.Finish) ||
            p.DailyLivenessRewardList.Any(r => r.RewardStatus == LivenessTaskStatus.Finish) ||
            p.WeeklyReward is { RewardStatus: LivenessTaskStatus.Finish });
    }

    /// <summary>"TicketChangeEle": the change effect on every child of the element area.</summary>
    public void TicketChangeEle(EventData? e)
    {
        foreach (var child in skillObj.Children.ToList())
        {
            ResourceManager.Instance!.LoadEffect("UI_ChangeElement", template =>
            {
                if (template != null && !child.IsDestroyed)
                {
                    template.Instantiate(child);
                }
            });
        }
    }

    /// <summary>"UpdateVip": the privilege icons, dimmed once the run has used what they give; then the claims badge.</summary>
    public void OnUpdateVip(EventData? e)
    {
        privileges.UpdateVip();
        OnDailyRewardSuccess(null);
    }

    /// <summary>"FoodEffectShow": one icon per blessing type of the run.</summary>
    public void FoodEffectShow(EventData? e) => privileges.UpdateBlessings();

    private void OnShareSuccess(EventData? e) => UpdateBtns();

    private void OnFirstChargeSuccess(EventData? e) => UpdateBtns();

    public void OpenBtns() => sideMenu.Expand(true);

    public void CloseBtns() => sideMenu.Expand(false);

    /// <summary>The side menu for this scene, expanded or collapsed.</summary>
    private void UpdateBtns() => sideMenu.Update();

    public void OnPauseClick()
    {
        Answers.Sound("2001");
        Open(WindowKey.PauseView);
    }

    public void OpenDaily()
    {
        Answers.Sound("2001");
        Open(WindowKey.DailyRewardView);
    }

    public void OpenDailySign()
    {
        Answers.Sound("2001");
        Open(WindowKey.DailySignView);
    }

    public void OpenChargeView() => Open(WindowKey.ChargeView);

    public void OpenShopView() => Open(WindowKey.ShopView, [false, false]);

    public void OpenShopElementChargeView() => Open(WindowKey.ShopView, [false, true]);

    public void OpenUseEmojiView() => Open(WindowKey.EmojiView);

    public void OpenFirstChargeView() => Open(WindowKey.FirstChargeView);

    public void OpenLivenessView() => Open(WindowKey.LivenessView);

    public void OpenActivityView() => Open(WindowKey.ActivityView);

    public void Share()
    {
        if (VersionManager.version.openShare)
        {
            Open(WindowKey.ShareView);
        }
    }

    public void OpenMainJumpUrl() => SDKManager.Instance!.OpenMianJumpUrl();

    public void OpenFollowUrl() => SDKManager.Instance!.OpenFollowUrl();

    public void OpenClubUrl() => SDKManager.Instance!.OpenClubUrl();

    public void OpenGiftCenterUrl() => SDKManager.Instance!.OpenGiftCenterUrl();

    public void OpenPullNew() => Open(WindowKey.PullNewView);

    public void OpenBackFlow() => Open(WindowKey.BackFlowView);

    public void OpenChargeRebateView() => Open(WindowKey.ChargeRebateView);

    public void OpenPriorityView()
    {
        if (SDKManager.Instance!.IsOpenLumoPriority())
        {
            Open(WindowKey.LumoPriorityView);
        }
        else if (SDKManager.Instance!.IsOpenPavaPriority())
        {
            Open(WindowKey.PavaPriorityView);
        }
    }

    /// <summary>The questionnaire opens in the browser and its reward is claimed at once.</summary>
    public void OpenQuestion()
    {
        if (NetProxy.questionInfo is { } question)
        {
            SDKManager.Instance!.OpenURL(question.Url);
            NetSend.GetQuestionReward(question.Id);
        }
    }

    private static void Open(string key, object?[]? parameters = null) => WindowManager.Instance!.OpenWindow(key, parameters);

    /// <summary>The buttons of the layout, each bound to the action named after it.</summary>
    private void WireButtons()
    {
        Bind(pauseBtn, OnPauseClick);
        Bind(dailyBtn, OpenDaily);
        Bind(dailySignBtn, OpenDailySign);
        Bind(activityBtn, OpenActivityView);
        Bind(firstChargeBtn, OpenFirstChargeView);
        Bind(shareBtn, Share);
        Bind(taskBtn, OpenLivenessView);
        Bind(shopBtn, OpenShopView);
        Bind(chargeBtn, OpenChargeView);
        Bind(diamondChagerBtn, OpenShopElementChargeView);
        Bind(openUrlBtn, OpenMainJumpUrl);
        Bind(questionBtn, OpenQuestion);
        Bind(followBtn, OpenFollowUrl);
        Bind(closeBtn, CloseBtns);
        Bind(openBtn, OpenBtns);
        Bind(pullNewBtn, OpenPullNew);
        Bind(backFlowBtn, OpenBackFlow);
        Bind(chargeRebateBtn, OpenChargeRebateView);
        Bind(clubBtnLumo, OpenClubUrl);
        Bind(clubBtnPava, OpenClubUrl);
        Bind(priorityBtnLumo, OpenPriorityView);
        Bind(priorityBtnPava, OpenPriorityView);
        Bind(giftCenterBtn, OpenGiftCenterUrl);
        Bind(emojiImage.Node, OpenUseEmojiView);
        Bind(mealTickObj, ShowMealTickTip);
        Bind(elemTickObj, ShowElemTickTip);
        Bind(reviveTicketObj, ShowReviveTicketTip);
        Bind(resetTicketObj, ShowResetTicketTip);
        Bind(dialogBtn, ProcessEvent);
        Bind(pickupBtn, ProcessEvent);
        Bind(carryItemObj, OnUseItem);
    }

    private static void Bind(Node node, Action action) => node.GetComponent<Button>()?.OnClick.AddListener(() => action());
}
