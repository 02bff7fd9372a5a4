/*
 * Drives the talent, recipe, costume, hero and blessing windows of a logged-in client and checks
 * each result on both the client and the dev server. A test opens a window, calls the handler
 * behind its button inside an exchange that steps the host until the awaited answer is handled,
 * then reads the client's profile and the account model. Where a test needs energy or tickets, the
 * server sets and pushes them first. The last test skips the windows and sends requests directly,
 * to see which ones the server refuses.
 */
using DevServer.Game;
using Engine;
using Game.Battle;
using Game.Core;
using Game.Net;
using Game.Shell;
using Game.Sim;
using Game.UI.Build;
using Game.UI.Common;
using VlPb;

namespace Integration.Tests.Account;

/// <summary>The hero build windows of a real client on the dev server: each used as a player would, its request
/// answered by the account model and the answer shown by the window.</summary>
public sealed class BuildScreensTests : AccountSession
{
    /// <summary>
    /// The base constructor has already logged in and settled by now, so these events are recorded
    /// only from the town onwards.
    /// </summary>
    public BuildScreensTests() => Watch(EventType.UpdateTalentTree, EventType.DressSuccess, EventType.FoodEffectShow, EventType.RemoveCurse);

    /// <summary>
    /// Opening is not immediate: frames are stepped until the window manager lists the key, then
    /// one more before the component is fetched. T must be the component on that window's node, or
    /// the caller gets null.
    /// </summary>
    private T Open<T>(string key, params object?[] parameters)
        where T : Behaviour
    {
        WindowManager.Instance!.OpenWindow(key, parameters);
        StepUntil(() => WindowManager.Instance.windowDic.ContainsKey(key), "the window " + key);
        host.Step();
        return WindowManager.Instance.windowDic[key].GetComponent<T>()!;
    }

    /// <summary>The account's element energy set on the server and pushed to the client.</summary>
    private void Energy(uint amount) => Push(AccountPushes.ElementEnergy(Accounts, NetProxy.userId, amount));

    /// <summary>
    /// Expects at least one reply and waits for the last one's id, since the earlier ones are
    /// delivered before it. The count is taken before sending, so a notice of the same kind handled
    /// earlier cannot end the wait. SendTo must report exactly one receiver.
    /// </summary>
    private void Push(IReadOnlyList<Reply> replies)
    {
        var before = dispatched.Count(d => d == replies[^1].Id);
        Assert.Equal(1, service.Game!.SendTo(NetProxy.userId, replies));
        StepUntil(() => dispatched.Count(d => d == replies[^1].Id) > before, "the energy notice");
        host.Step();
    }

    /// <summary>
    /// The request leaves only when the dialog's confirm callback runs, so the step that opens the
    /// dialog has to come first.
    /// </summary>
    private void Confirm(MsgHead answer) => Exchange(() => MakeSureView.lastOpened!.Value.Confirm!(), answer);

    [Fact]
    public void ATalentIsLevelledFromTheTalentWindow()
    {
        var view = Open<TalentTreeView>(WindowKey.TalentTreeView);
        var cell = view.talentTreeItems.First(c => c.Node.ActiveSelf && c._id == 1);
        Assert.True(cell.addBtn.Node.ActiveSelf);
        Exchange(cell.AddTalent, MsgHead.MsgIdS2CTalentTreeCondition);
        host.Step(); // the tab redraw of the next frame
        Assert.Equal(1u, ServerProfile.AllTalentTreeInfos[0].TalentTreeCondition[0].TalentLevel);
        Assert.Equal(1u, view.talentTreeItems.First(c => c.Node.ActiveSelf && c._id == 1)._level);
        Assert.Contains("1:1", Profile.TalentTrees.Select(t => $"{t.TalentId}:{t.TalentLevel}"));
    }

    [Fact]
    public void ARecipeComposedAndEquippedInTheLoadoutIsTheSpellOfTheNextRun()
    {
        Energy(300);
        var book = Open<SkillView>(WindowKey.SkillView);
        var loadout = book.skillEquipView;
        loadout.SelectElementNew("2,4,5");
        loadout.skillItems.First(c => c._recipeId == 40001).OnClick();
        Exchange(loadout.ComposeRepice, MsgHead.MsgIdS2CComposeSkill);
        Assert.True(loadout.composeSuccess.ActiveSelf);
        // Equipping is a second request with its own answer, sent after the compose answer has
        // brought up the success panel.
        Exchange(loadout.AfterComposeEquipRepice, MsgHead.MsgIdS2CEquipSkill);
        Assert.Equal(RecipeStatus.Equiped, CommonUtil.RecipeCondition(40001));
        Assert.True(ServerProfile.SkillRecipes.Single(r => r.Id == 40001).IsEquip);

        // What the run reads: the three elements cast the recipe's spell.
        Assert.Equal(3002u, SkillView.EquippedRecipeOf([5, 2, 4])?.SkillId);
        // Elements 2, 4 and 5 are looked up here in ascending order and above as 5, 2, 4; both
        // must give spell 3002. A missing skill becomes 0 and fails the comparison.
        Assert.Equal(3002u, Game.Skills.SkillManager.GetElementSkill([2, 4, 5])?.skillVo.Id ?? 0);
    }

    [Fact]
    public void ACostumeIsExchangedThenWornFromTheWardrobe()
    {
        Energy(600);
        var wardrobe = Open<AvatarView>(WindowKey.AvatarView);
        wardrobe.cells.First(c => c.currDressVo?.Id == 1002).SelectAvatar();
        // This only brings up the confirmation; the exchange request is sent by the Confirm below.
        wardrobe.BuyVorlith();
        Confirm(MsgHead.MsgIdS2CExchangeDress);
        Assert.Contains(1002u, Profile.Dresses);
        Assert.Equal(1002u, DataManager.GetDress(1)); // gained for the current hero: worn locally

        // Costume 1002 is worn at this point, so choosing 1001 is a real change that both the
        // client and the server's entry for actor 1 must show.
        wardrobe.cells.First(c => c.currDressVo?.Id == 1001).SelectAvatar();
        Exchange(wardrobe.MakeSure, MsgHead.MsgIdS2CChangeDress);
        Assert.Equal(1001u, DataManager.GetDress(1));
        Assert.Equal(1001u, ServerProfile.DressInfo.Single(d => d.ActorId == 1).DressId);
    }

    [Fact]
    public void AHeroIsUnlockedThenSwitchedToFromItsStatue()
    {
        var statue = Open<PlayerView>(WindowKey.PlayerView, "2");
        Exchange(statue.Unlock, MsgHead.MsgIdS2CUnlockrole);
        Assert.Contains(2u, Profile.UnlockActors);
        Assert.Equal(BuildUi.T("210009"), statue.unlockBtnTxt.Text);
        // The same handler now sends a different request: with hero 2 unlocked by the first call,
        // the second switches to it, and the statue window hides.
        Exchange(statue.Unlock, MsgHead.MsgIdS2CChangerole);
        Assert.Equal(2u, ServerProfile.RoleId);
        Assert.False(statue.Node.ActiveSelf);
    }

    [Fact]
    public void ABlessingIsTakenAndItsCurseLiftedAtTheCanteen()
    {
        var canteen = Open<FoodView>(WindowKey.FoodView);
        var normal = canteen.foodItems[0];
        // The blessing offered may come without a curse; row 6 is then put in its place so that
        // there is one to lift.
        if (normal.curseId == 0)
        {
            normal.UpdateData(Game.Config.BlessBuffCFG.items["6"], true);
        }

        canteen.RemoveCurseBtn();
        Confirm(MsgHead.MsgIdS2CRemoveCurse);
        // With the curse lifted, only the blessing's own buff is left in the list that the request
        // sends and the battle data must match.
        Assert.Equal([normal.buffId], normal.buffIds);
        Exchange(normal.OnClick, MsgHead.MsgIdS2CBless);
        Assert.True(canteen.confirmBg.ActiveSelf);
        Assert.Equal(1u, ServerProfile.BlessInfo[1].Count);
        Assert.Equal(normal.buffIds, GameData.battleData!.blessBuffIds);
    }

    [Fact]
    public void TheServerHoldsTheBlessingAndTheTicketChangeToTheirRules()
    {
        // Two blessings at once, a curse on the advanced one, an ad past the count: refused.
        Exchange(() => NetSend.Bless(1, [1, 2], false), MsgHead.MsgIdS2CBless);
        Exchange(() => NetSend.Bless(2, [4, 6], false), MsgHead.MsgIdS2CBless);
        Exchange(() => NetSend.Bless(2, [4], true), MsgHead.MsgIdS2CBless);
        // Refused requests are answered too, so each exchange returns. Of the three so far only
        // buff 4 with an ad is accepted, taking the count of kind 2 from 0 to 1; buff 5 below
        // leaves it at 1.
        Assert.Equal(1u, ServerProfile.BlessInfo[2].Count);
        Exchange(() => NetSend.Bless(2, [5], true), MsgHead.MsgIdS2CBless);
        Assert.Equal(1u, ServerProfile.BlessInfo[2].Count);
        Assert.False(ServerProfile.BlessInfo.ContainsKey(1));

        // One ticket is traced through three requests: the set with 9 is refused and leaves 1, the
        // set 1, 2, 3 spends it down to 0, and 4, 5, 6 finds none left, so the elements stay 1, 2,
        // 3.
        Push(AccountPushes.Count(Accounts, NetProxy.userId, PushedCount.ElementTickets, 1));
        Exchange(() => NetSend.TicketChangeElement([1, 2, 9]), MsgHead.MsgIdS2CTicketChangeElement);
        Assert.Equal(1u, ServerProfile.EleTicketNum);
        Exchange(() => NetSend.TicketChangeElement([1, 2, 3]), MsgHead.MsgIdS2CTicketChangeElement);
        Assert.Equal((0u, 0u), (ServerProfile.EleTicketNum, Profile.EleTicketNum));
        Exchange(() => NetSend.TicketChangeElement([4, 5, 6]), MsgHead.MsgIdS2CTicketChangeElement);
        Assert.Equal([1u, 2u, 3u], GameData.battleData!.elements);
    }
}
