/*
 * Runs a hero's statue window and its single action button. SetParameters parses the hero id and
 * passes it to UpdateData, which looks up the hero's rows, fills the labels and ends in ShowPrice;
 * Unlock later reads the same state to choose a request. The request does not mark the hero as
 * owned here: the answer comes back as an event, on which OnUnlockSuccess redraws through
 * UpdateData and OnChangeRoleSuccess closes the window. UpdateData sets roleId, currActorVo and
 * currPlayerVo together, so it has to run before Owned, Price or the button describe the hero
 * shown.
 */
using System.Collections;
using Engine;
using Game.Config;

namespace Game.UI.Build;

/// <summary>A hero's statue window: picture, name, numbers and one button that switches to the hero, unlocks it for
/// diamonds or element energy, or buys it with real money.</summary>
/// <remarks>Follows the unlock and switch answers while shown. Main thread only.</remarks>
public sealed class PlayerView : Behaviour
{
    [BindNode] public Label playerName = null!;
    [BindNode] public Label playerDesc = null!;
    [BindNode] public Label playerHp = null!;
    [BindNode] public Label playerEnergy = null!;
    [BindNode] public Label playerWeak = null!;
    [BindNode] public Label playerLevelTitle = null!;
    [BindNode] public Label playerHpTxt = null!;
    [BindNode] public Label playerSpeedTxt = null!;
    [BindNode] public Label playerEnerygTxt = null!;
    [BindNode] public Label playerWeakTxt = null!;
    [BindNode] public Label chargeTitleTxt = null!;
    [BindNode] public Label chargeTxt = null!;
    [BindNode] public Label playerLockedTxt = null!;
    [BindNode] public Image playerIcon = null!;
    [BindNode] public Image playerBagIcon = null!;
    [BindNode] public Node tipObj = null!;
    [BindNode] public Label tipNameTxt = null!;
    [BindNode] public Label tipDescTxt = null!;
    [BindNode] public Image tipImage = null!;
    [BindNode] public Button unlockBtn = null!;
    [BindNode] public Label unlockBtnTxt = null!;
    [BindNode] public Label costNum = null!;
    [BindNode] public Image costIcon = null!;
    [BindNode] public Label chargeUnlockTxt = null!;
    [BindNode] public Node playerDialog = null!;
    [BindNode] public Node playerDialogs = null!;
    [BindNode] public Button closeBtn = null!;

    /// <summary>
    /// Both rows belong to roleId and are null when their table has no such hero. The actor row is
    /// looked up under the pair (id, 1), the player row under the id alone.
    /// </summary>
    public ActorVo? currActorVo;
    public PlayerVo? currPlayerVo;

    /// <summary>The hero shown.</summary>
    public uint roleId;

    private static VlPb.GameInfo Profile => BuildUi.Profile;

    protected override void OnCreated()
    {
        unlockBtn.OnClick.AddListener(Unlock);
        closeBtn.OnClick.AddListener(Close);
    }

    protected override void OnShown()
    {
        playerLevelTitle.Text = BuildUi.T("210530");
        playerHpTxt.Text = BuildUi.T("210122");
        playerSpeedTxt.Text = BuildUi.T("210123");
        playerEnerygTxt.Text = BuildUi.T("210124");
        playerWeakTxt.Text = BuildUi.T("210125");
        playerLockedTxt.Text = BuildUi.T("210131");
        chargeTitleTxt.Text = BuildUi.T("210736");
        // Paired with the removals in OnHidden, which must name the same handlers. An answer that
        // arrives while the window is hidden therefore does not redraw or close it.
        EventSystem.AddEvent(EventType.Net_UnlockRoleSuccess, OnUnlockSuccess);
        EventSystem.AddEvent(EventType.Net_ChangeRoleSuccess, OnChangeRoleSuccess);
    }

    protected override void OnHidden()
    {
        EventSystem.RemoveEvent(EventType.Net_UnlockRoleSuccess, OnUnlockSuccess);
        EventSystem.RemoveEvent(EventType.Net_ChangeRoleSuccess, OnChangeRoleSuccess);
    }

    /// <summary>[hero id as a decimal string].</summary>
    public void SetParameters(object?[]? args)
    {
        // Only the first argument counts and further ones are ignored. NumberStyles.None accepts
        // bare digits, so "12" passes while "+12", " 12", a null array or a first argument that is
        // not a string leaves the window as it was.
        if (args is [string id, ..] && uint.TryParse(id, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var hero))
        {
            UpdateData(hero);
        }
    }

    /// <summary>
    /// Unlock type 1 counts as owned even without an entry in the profile. With no player row the
    /// second test is false and the profile alone decides.
    /// </summary>
    private bool Owned => Profile.UnlockActors.Contains(roleId) || currPlayerVo?.UnlockType == 1;

    /// <summary>
    /// What the number means depends on the unlock type: for 2 and 4 it is an amount compared with
    /// the diamonds or the element energy, for 6 it is the key of a ChargeCFG row and the argument
    /// of Pay.
    /// </summary>
    private uint Price => TableText.ParseUInt(currPlayerVo?.UnlockValue ?? "");

    public void UpdateData(uint id)
    {
        roleId = id;
        // Hides the button for the hero already in battle; without battle data the comparison is
        // with 0, so a nonzero id shows it. This has to come before ShowPrice, which hides the
        // button again for type 5.
        unlockBtn.Node.SetActive(id != (GameData.battleData?.cfgId ?? 0));
        currActorVo = ActorCFG.items.TryGetValue(TableKey.Of(id, 1), out var actor) ? actor : null;
        currPlayerVo = PlayerCFG.items.TryGetValue(TableKey.Of(id), out var player) ? player : null;
        playerName.Text = actor != null ? BuildUi.T(actor.Name) : "";
        // Description texts are numbered from 130000 by hero id, so hero 3 reads text 130003.
        playerDesc.Text = BuildUi.T(id + 130000);
        playerHp.Text = actor != null ? BuildUi.Dec(actor.MaxHp) : "";
        // Shows how many comma-separated entries SpEnergy has, not their values: "1,1,2" gives 3,
        // and a missing player row gives 0.
        playerEnergy.Text = StringUtil.replace(BuildUi.T("210740"), BuildUi.Dec((uint)(player?.SpEnergy.Split(',').Length ?? 0)));
        playerWeak.Text = WeaknessText(actor?.WeaknessAttribute ?? "");
        chargeUnlockTxt.Text = BuildUi.T("210674");
        chargeUnlockTxt.Node.SetActive(false);
        chargeTxt.Text = StringUtil.replace(BuildUi.T("210741"), BuildUi.Dec(player?.GetEnergyPreSec ?? 0));
        HideDialog();
        ShowDress(id);
        // Hidden until the callback delivers the sprite, so the previous hero's decoration does
        // not stand beside the new name while the picture loads.
        playerBagIcon.Node.SetActive(false);
        ResourceManager.Instance?.LoadBigIcon("UI_RIDecoLeft" + BuildUi.Dec(id), s =>
        {
            playerBagIcon.Sprite = s;
            playerBagIcon.Node.SetActive(true);
        });
        // The hero is drawn as locked first, a black silhouette with the locked label. ShowPrice
        // undoes both in its owned branch only, so these two lines must run before it.
        playerLockedTxt.Node.SetActive(true);
        playerIcon.Color = Color.Black;
        ShowPrice();
    }

    /// <summary>The weakness label: the first id of the list (empty when none), as its text.</summary>
    /// <remarks>A list of several ids or none used to fail; the first is shown, none leaves the label empty.</remarks>
    public static string WeaknessText(string weakness)
    {
        // For "3|5" the first id is 3 and the label reads text 100003. Empty entries are dropped,
        // so ",7" gives 7; a list without entries yields null, which TryParse rejects, and the
        // label stays empty.
        var first = weakness.Split(['|', ','], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault();
        return uint.TryParse(first, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var id)
            ? BuildUi.T(id + 100000)
            : "";
    }

    private void ShowDress(uint id)
    {
        // The picture stays hidden until its sprite arrives. When the hero's costume has no row,
        // the bonus tip is hidden too and nothing is loaded.
        playerIcon.Node.SetActive(false);
        if (!DressCFG.items.TryGetValue(TableKey.Of(DataManager.GetDress(id)), out var dress))
        {
            tipObj.SetActive(false);
            return;
        }

        ResourceManager.Instance?.LoadBigIcon(dress.ShowIcon, s =>
        {
            playerIcon.Sprite = s;
            playerIcon.Node.SetActive(true);
        });
        BuildUi.DressBonus(dress, tipObj, tipNameTxt, tipDescTxt, tipImage);
    }

    private void ShowPrice()
    {
        if (Owned)
        {
            costNum.Text = "";
            playerIcon.Color = Color.White;
            costIcon.Node.SetActive(false);
            playerLockedTxt.Node.SetActive(false);
            unlockBtnTxt.Text = BuildUi.T("210009");
            return;
        }

        switch (currPlayerVo?.UnlockType)
        {
            // Type 0 has no price to show. Unlock answers a press with a toast of the same text,
            // 210023, and sends no request.
            case 0:
                costNum.Color = Color.White;
                costNum.Text = "";
                costIcon.Node.SetActive(false);
                unlockBtnTxt.Text = BuildUi.T("210023");
                break;
            // Types 2 and 4 differ only in currency and icon. A balance equal to the price counts
            // as enough, as it does in Unlock: with a price of 80, holding 80 gives the blue tag
            // and holding 79 the red one.
            case 2 or 4:
            {
                var diamonds = currPlayerVo.UnlockType == 2;
                var have = diamonds ? DataManager.Diamond : Profile.ElementEnergy;
                costNum.Text = (have < Price ? "<color=#d8441c>" : "<color=#2beeff>") + currPlayerVo.UnlockValue + "</color>";
                costIcon.Node.SetActive(false);
                ResourceManager.Instance?.LoadMainIcon(diamonds ? "Icon_Diamond" : "Icon_ElementChipSmall", s =>
                {
                    costIcon.Sprite = s;
                    costIcon.Node.SetActive(true);
                });
                unlockBtnTxt.Text = BuildUi.T("210052");
                break;
            }

            // Type 5 offers no action here, so a label takes the button's place. UpdateData resets
            // both at its start, which lets the next hero show a button again.
            case 5:
                unlockBtn.Node.SetActive(false);
                chargeUnlockTxt.Node.SetActive(true);
                costNum.Text = "";
                costIcon.Node.SetActive(false);
                break;
            case 6:
                // The text comes from the SDK by way of the charge row. Without the row or the SDK
                // instance the price is left blank.
                var price = ChargeCFG.items.TryGetValue(TableKey.Of(Price), out var charge) ? SDKManager.Instance?.ChargePrice(charge) ?? "" : "";
                costNum.Text = "<color=#2beeff>" + price + "</color>";
                costIcon.Node.SetActive(false);
                unlockBtnTxt.Text = BuildUi.T("210052");
                break;
        }
    }

    /// <summary>The action button: switch, unlock or buy by the hero's unlock type.</summary>
    public void Unlock()
    {
        AudioManager.Instance?.Play(AudioManager.GetAudioName(2001));
        // For an owned hero the button means "switch". The window stays open until the matching
        // Net_ChangeRoleSuccess event closes it.
        if (Owned)
        {
            // Kept: these buffs stay removed even when the server refuses the switch.
            GameData.battlePlayer?.RemoveAllBuff(RemoveBuffType.DieAndPass);
            NetSend.ChangeRole(roleId);
            return;
        }

        switch (currPlayerVo?.UnlockType)
        {
            case 0:
                BuildUi.Toast("210023");
                break;
            // The guarded cases stand before the plain 2 and 4, which are reached only when the
            // balance falls short. The compiler rejects the reverse order, since the plain cases
            // would cover the guarded ones.
            case 2 when DataManager.Diamond >= Price:
            case 4 when Profile.ElementEnergy >= Price:
                NetSend.UnlockRole(roleId);
                break;
            case 2:
                BuildUi.DiamondShortfall();
                break;
            case 4:
                BuildUi.EnergyShortfall();
                break;
            case 6:
                SDKManager.Instance?.Pay(Price);
                break;
        }
    }

    /// <summary>"Net_UnlockRoleSuccess" [hero id]: the shown hero, now owned, greets the player half a second later.</summary>
    public void OnUnlockSuccess(EventData? e)
    {
        // The payload must be a boxed uint; an int does not match the pattern. Answers for a hero
        // other than the one shown are ignored.
        if (e?.data is not uint id || id != roleId)
        {
            return;
        }

        // Redraws first, because UpdateData also calls HideDialog; run after the greeting, it
        // would hide the bubble again.
        UpdateData(id);
        AudioManager.Instance?.Play(AudioManager.GetAudioName(2003));
        SkillManager.ShowEffect(playerIcon.Node, "UI_UnlockRole", 2f);
        StartRoutine(GreetLater());
    }

    private IEnumerator GreetLater()
    {
        yield return new WaitForSeconds(0.5f);
        ShowDialog();
    }

    /// <summary>"Net_ChangeRoleSuccess" [hero id]: the shown hero is now the player's; the window closes.</summary>
    public void OnChangeRoleSuccess(EventData? e)
    {
        if (e?.data is uint id && id == roleId)
        {
            Close();
        }
    }

    /// <summary>The greeting: bubble min(hero id, bubbles), counted from 1.</summary>
    public void ShowDialog()
    {
        // The white tint is applied only when the dialog node carries an Image; the dialog opens
        // either way.
        if (playerDialog.GetComponent<Image>() is { } box)
        {
            box.Color = Color.White;
        }

        playerDialog.SetActive(true);
        var bubbles = playerDialogs.Children;
        if (bubbles.Count > 0 && roleId > 0)
        {
            // With 3 bubbles, hero 2 opens index 1 and hero 7 is capped to index 2. The test for
            // roleId above 0 keeps the index from becoming -1.
            bubbles[(int)Math.Min(roleId, (uint)bubbles.Count) - 1].SetActive(true);
        }
    }

    public void HideDialog()
    {
        playerDialog.SetActive(false);
        foreach (var bubble in playerDialogs.Children)
        {
            bubble.SetActive(false);
        }
    }

    public void Close()
    {
        AudioManager.Instance?.Play(AudioManager.GetAudioName(2002));
        WindowManager.Instance!.CloseWindow(WindowKey.PlayerView);
    }
}
