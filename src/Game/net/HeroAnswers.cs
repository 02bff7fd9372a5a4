/*
 * Applies the server's answers about heroes to the local state and tells the screens about it.
 * Register binds each message id and its parser to a handler, a lambda or one of the private
 * methods, and the table calls that handler when the message arrives. Where a handler checks the
 * return code it does so first, so a refused answer changes nothing. The handlers share
 * Answers.Profile and raise their events after the state they announce has been written. Those
 * that act on a running match go through HeroActor or HeroBattleData, which throw when there is no
 * run.
 */
using Game.Config;
using Google.Protobuf.Collections;
using VlPb;

namespace Game.Net;

/// <summary>Answers about the heroes and how they are built: unlocks and choice, costumes, revives inside a run, the
/// pre-run blessing, curse removal and element tickets, talent pages and points, spell recipes, the monster codex and
/// the story pieces, groups and level rewards.</summary>
internal static class HeroAnswers
{
    /// <summary>Kinds of blessing effect: a buff on the hero, the run item, gold coins.</summary>
    private const uint BlessBuff = 1;
    /// <summary>
    /// These numbers are compared with ParamType of a BlessBuffCFG row in OnBless. A type without a
    /// case there, such as 2, has no effect on the hero, though its buff id is still stored and
    /// sent to the food screen.
    /// </summary>
    private const uint BlessRunItem = 3;
    private const uint BlessGoldCoin = 4;

    /// <summary>
    /// Handlers read Answers.Profile when they run, not while registering, so they work on the
    /// profile that is current when the answer arrives.
    /// </summary>
    public static void Register(AnswerTable table)
    {
        table.On(MsgHead.MsgIdS2CUnlockrole, UnlockRoleResponse.Parser, OnUnlockRole);
        table.On(MsgHead.MsgIdS2CChangerole, ChangeRoleResponse.Parser, a =>
        {
            if (a.RetCode != ErrorCode.EcSuccess)
            {
                return;
            }

            // Stored before the event, so that a listener reading the profile already finds the
            // new hero.
            Answers.Profile.RoleId = a.RoleId;
            Answers.Raise(EventType.Net_ChangeRoleSuccess, a.RoleId);
        });
        table.On(MsgHead.MsgIdS2CRevive, ReviveResponse.Parser, OnRevive);
        table.On(MsgHead.MsgIdS2CStoryPieces, GetStoryPieceResponse.Parser, OnStoryPiece);
        // OnStoryPiece puts FinishEventID values into StoryNew, so StoryId is matched against
        // those and not against group ids. An id that is not in the list changes nothing.
        table.On(MsgHead.MsgIdS2CRemoveStory, RemoveNewStory.Parser, a => Answers.Profile.StoryNew.Remove(a.StoryId));
        table.On(MsgHead.MsgIdS2CComposeSkill, CombineSkillRecipeResponse.Parser, OnComposeRecipe);
        table.On(MsgHead.MsgIdS2CEquipSkill, EquipSkillRepiceResponse.Parser, OnEquipRecipe);

        // The open costume screen records the change; the profile is not touched here.
        table.On(MsgHead.MsgIdS2CChangeDress, ChangeDress.Parser, a => Answers.Raise(EventType.DressSuccess, a.DressId));
        table.OnEmpty(MsgHead.MsgIdS2CShowMonsterkill, () =>
        {
            var profile = Answers.Profile;
            // The clones make the earlier totals a snapshot. With shared entries, a kill count
            // raised later in MonsterKillsTotal would change here too, and the two lists could no
            // longer be compared.
            Answers.Replace(profile.MonsterKillsTotalPre, profile.MonsterKillsTotal.Select(k => k.Clone()));
        });
        table.On(MsgHead.MsgIdS2CStoryReward, GetStoryReward.Parser, a =>
        {
            var profile = Answers.Profile;
            profile.StoryReward.Add(a.StoryId);
            // The answer names only the group; what it gives comes from the group's table row. The
            // same reward text is granted and shown, so the window matches what was received.
            var reward = StoryPieceGroupCFG.items[TableKey.Of(a.StoryId)].Rewards;
            ItemUtil.GetReward(reward, "故事组");
            Answers.RewardWindow(reward);
            Answers.Raise(EventType.ChangeRewardTitle, a.StoryId);
        });
        table.On(MsgHead.MsgIdS2CGetSkillrecipe, GetSkillRecipeResponse.Parser, a =>
        {
            if (a.RetCode != ErrorCode.EcSuccess)
            {
                return;
            }

            var recipes = Answers.Profile.SkillRecipes;
            // A recipe already held keeps its entry, including its composed and equipped marks,
            // and is not passed to GameData a second time. A new entry starts with both marks
            // false.
            if (recipes.Any(r => r.Id == a.SkillId))
            {
                return;
            }

            recipes.Add(new SkillRecipe { Id = a.SkillId, IsNew = true });
            GameData.AddRecipe(a.SkillId);
        });
        table.On(MsgHead.MsgIdS2CExchangeDress, ExChangeDress.Parser, a =>
        {
            var dresses = Answers.Profile.Dresses;
            // An owned costume ends the answer here, so a repeated answer adds no second entry and
            // shows no second reward window.
            if (dresses.Contains(a.DressId))
            {
                return;
            }

            dresses.Add(a.DressId);
            Answers.Raise(EventType.DressSuccess, a.DressId);
            Answers.RewardWindow(Answers.RewardText(a.DressId, 1));
        });
        table.On(MsgHead.MsgIdS2CBless, BlessResponse.Parser, OnBless);
        table.On(MsgHead.MsgIdS2CGetStoryLevelReward, GetStoryLevelRewardResponse.Parser, OnStoryLevelReward);
        table.On(MsgHead.MsgIdS2CTalentTreeCondition, TalentTreeConditionResponse.Parser, OnTalentState);
        table.On(MsgHead.MsgIdS2CAddTalentPoint, AddTalentPointResponse.Parser, a =>
        {
            // Must come before RaiseTalentTree, which compares the points spent on the page with
            // this total; with the old total the screen would be told that the page is full.
            Answers.Profile.TalentHaveCount = a.TalentHaveCount;
            TaskProgress.ProcessLivenessTask(10900, 1, 0, 0);
            Answers.Raise(EventType.FreshTalentPoint);
            RaiseTalentTree(a.TalentPage);
        });
        table.On(MsgHead.MsgIdS2CChangeRevive, ChangeReviveResponse.Parser, OnChangeRevive);
        table.On(MsgHead.MsgIdS2CRemoveCurse, RemoveCurseResponse.Parser, a =>
        {
            if (a.RetCode != ErrorCode.EcSuccess)
            {
                return;
            }

            OutsideWorld.Current.ReportEvent(AnalyticsEventId.RemoveCurse, []);
            Answers.Raise(EventType.RemoveCurse);
        });
        table.On(MsgHead.MsgIdS2CTicketChangeElement, TicketChangeElementResponse.Parser, OnTicketChangeElement);
        table.On(MsgHead.MsgIdS2CActiveteTalentTree, ActiviteTalentTreePageResponse.Parser, OnActivateTalentPage);
        table.On(MsgHead.MsgIdS2CBuyTalentTreePage, BuyTalentTreePageReponse.Parser, a =>
        {
            if (a.RetCode != ErrorCode.EcSuccess)
            {
                return;
            }

            // Marks the bought page usable. If no page has the number, the profile stays as it is
            // and only the label event goes out.
            foreach (var page in Answers.Profile.AllTalentTreeInfos)
            {
                if (page.Index == a.Index)
                {
                    page.CanUse = true;
                }
            }

            Answers.Raise(EventType.UpdateTalentTreeLabels, a.Index);
        });
    }

    private static void OnUnlockRole(UnlockRoleResponse answer)
    {
        if (answer.RetCode != ErrorCode.EcSuccess)
        {
            return;
        }

        var profile = Answers.Profile;
        profile.UnlockActors.Add(answer.RoleId);
        // The new hero needs an equipment record of its own: ItemAnswers looks heroes up in
        // ActorEquip when equipping or unlocking a slot, and skips a hero without one. Slot 0
        // starts unlocked; further slots are added as they are unlocked.
        var equip = new ActorEquip { RoleId = answer.RoleId };
        equip.EquipSlot.Add(new EquipSlot { Slot = 0, LockType = LockType.Unlocked });
        profile.ActorEquip.Add(equip);
        Answers.Toast(210053);
        Answers.Raise(EventType.Net_UnlockRoleSuccess, answer.RoleId);
        Answers.Raise(EventType.UpdateMoney);
        OutsideWorld.Current.Purchase(AnalyticsEventId.UnlockRole, answer.CostNum);

        // Names the hero selected when the answer arrives, not the unlocked one, as the reports always have.
        var hero = ActorCFG.items[TableKey.Of(profile.RoleId, 1)];
        OutsideWorld.Current.ReportEvent("解锁角色", ["角色", LanguageManager.GetText(hero.Name)]);
    }

    /// <summary>The local hero's revive, confirmed: it comes back through a lock-step command at the next frame.</summary>
    private static void OnRevive(ReviveResponse answer)
    {
        // An answer carrying another player's id is left alone, since the death flag, the task
        // counts and the purchase reports below belong to the local player.
        if (answer.RetCode != ErrorCode.EcSuccess || answer.Uid != NetProxy.userId)
        {
            return;
        }

        var profile = Answers.Profile;
        profile.IsDead = false;
        TaskProgress.ProcessLivenessTask(10600, 1, 0, 0);
        TaskProgress.ProcessLivenessTask(10602, 1, 0, 1);
        // Story and roguelike runs count one further task each; in another mode only the two tasks
        // above advance.
        switch (GameData.gameMode)
        {
            case GameMode.Story:
                TaskProgress.ProcessLivenessTask(10603, 1, 0, 0);
                break;
            case GameMode.Roguelike:
                TaskProgress.ProcessLivenessTask(10601, 1, 0, -1);
                break;
        }

        LockStepUtil.Revive(answer.ReviveType);
        // Only the accounting differs by type. The revive itself has been requested above for
        // every type, so one without a case here still revives, with no report or counter.
        switch (answer.ReviveType)
        {
            case ReviveType.Diamond:
                OutsideWorld.Current.Purchase(AnalyticsEventId.DiamondRevive, answer.CostNum);
                break;
            case ReviveType.DiamondStory:
                OutsideWorld.Current.Purchase(AnalyticsEventId.DiamondStoryRevive, answer.CostNum);
                break;
            case ReviveType.Ticket:
                // The report counts tickets: the cost divided by the diamonds one ticket stands for. A "221" of 0
                // turns tickets off, so a ticket answer then counts none rather than stopping the answer.
                var diamondsPerTicket = Answers.ParseUInt(ParameterCFG.items["221"].Value);
                // Whole-number division: with a parameter of 10, a cost of 30 reports 3 tickets,
                // and a cost of 35 also reports 3.
                OutsideWorld.Current.Purchase(AnalyticsEventId.TicketRevive, diamondsPerTicket == 0 ? 0 : answer.CostNum / diamondsPerTicket);
                break;
            case ReviveType.StoryAds:
                profile.StoryAdsReviveCount++;
                break;
        }
    }

    /// <summary>The pre-run blessing: its count, then each effect on the hero, then the food screen.</summary>
    private static void OnBless(BlessResponse answer)
    {
        if (answer.RetCode != ErrorCode.EcSuccess)
        {
            return;
        }

        var profile = Answers.Profile;
        // The first blessing with this id creates its entry with a count of 1; later ones raise
        // the stored entry in place.
        if (profile.BlessInfo.TryGetValue(answer.BlessId, out var bless))
        {
            bless.Count++;
        }
        else
        {
            profile.BlessInfo[answer.BlessId] = new BlessItem { Count = 1 };
        }

        foreach (var buffId in answer.BuffIds)
        {
            var effect = BlessBuffCFG.items[TableKey.Of(buffId)];
            // The meaning of ParamValue depends on the type: an amount of coins, the id of a run
            // item, or the key of a buff.
            switch (effect.ParamType)
            {
                case BlessGoldCoin:
                    BattleUtil.AddGoldCoin(HeroActor(), effect.ParamValue);
                    Answers.Raise(EventType.UpdateMoney);
                    break;
                case BlessRunItem:
                {
                    var battle = HeroBattleData();
                    // Replaces the item held in the run and fills it to the MaxNum of its table
                    // row. If one answer brings two such effects, the later one stays.
                    battle.itemId = effect.ParamValue;
                    battle.itemNum = ItemUseCFG.items[TableKey.Of(effect.ParamValue)].MaxNum;
                    break;
                }

                case BlessBuff:
                {
                    var hero = HeroActor();
                    hero.AddBuff(hero, TableKey.Of(effect.ParamValue), "");
                    break;
                }
            }
        }

        TaskProgress.ProcessLivenessTask(11000, 1, 0, 0);
        // The run's list is emptied and refilled, so ids of an earlier blessing do not linger.
        // This needs battle data even when the answer has no buffs. The event below gets its own
        // copy, so a listener that keeps the list is not affected when this one is refilled.
        var ids = HeroBattleData().blessBuffIds;
        ids.Clear();
        ids.AddRange(answer.BuffIds);
        Answers.Raise(EventType.HadChooseFood);
        Answers.Raise(EventType.FoodEffectShow, new List<uint>(answer.BuffIds));
    }

    /// <summary>A revive by turning into the hero's first costume.</summary>
    private static void OnChangeRevive(ChangeReviveResponse answer)
    {
        if (answer.RetCode != ErrorCode.EcSuccess)
        {
            return;
        }

        var profile = Answers.Profile;
        // Costume ids are the hero id times 1000 plus a number, and 1 is the first: hero 3 gives
        // row 3001.
        CommonUtil.ChangeDress(DressCFG.items[TableKey.Of(unchecked((answer.RoleId * 1000) + 1))]);
        profile.ChangeReviveTotalCount++;
        profile.ChangeReviveDailyCount++;
        HeroBattleData().reviveByDiamond++;
        SkillManager.ClearElement();
        WindowRequests.Current.CloseWindow("LevelResultView");
        OutsideWorld.Current.ReportEvent(AnalyticsEventId.ChangeRevive, []);
    }

    private static void OnTicketChangeElement(TicketChangeElementResponse answer)
    {
        if (answer.RetCode != ErrorCode.EcSuccess)
        {
            return;
        }

        // The run's own list is refilled rather than exchanged, and before the events, so screens
        // that read it find the new elements.
        var elements = HeroBattleData().elements;
        elements.Clear();
        elements.AddRange(answer.ElementIds);
        TaskProgress.ProcessLivenessTask(11400, 1, 0, 0);
        SkillManager.ClearElement();
        Answers.Raise(EventType.UpdateElement);
        Answers.Raise(EventType.TicketChangeEle);
        OutsideWorld.Current.ReportEvent(AnalyticsEventId.TicketChangeEle, []);
        WindowRequests.Current.CloseWindow("SkillView");
    }

    /// <summary>The hero actor of the run; an effect on it without one is an error.</summary>
    private static ActorPlayer HeroActor() =>
        GameData.battlePlayer ?? throw new InvalidOperationException("no hero actor (no run)");

    /// <summary>
    /// Throws instead of returning null, so a handler that needs the run stops at this call. The
    /// talent handlers use a null check on the hero instead, because talents can also change
    /// outside a run.
    /// </summary>
    private static BattleData HeroBattleData() =>
        GameData.battleData ?? throw new InvalidOperationException("no battle data of the local hero (no run)");

    private static void OnStoryPiece(GetStoryPieceResponse answer)
    {
        if (answer.RetCode != ErrorCode.EcSuccess)
        {
            return;
        }

        var profile = Answers.Profile;
        if (!profile.StoryPieces.Contains(answer.PieceId))
        {
            profile.StoryPieces.Add(answer.PieceId);
        }

        // Group 0 means that the answer names no group. A group seen for the first time adds its
        // finish event to StoryNew and itself to StoryGroup; a repeated one adds neither, so a
        // story already removed from StoryNew does not return as new.
        if (answer.GroupId != 0 && !profile.StoryGroup.Contains(answer.GroupId))
        {
            profile.StoryNew.Add(StoryPieceGroupCFG.items[TableKey.Of(answer.GroupId)].FinishEventID);
            profile.StoryGroup.Add(answer.GroupId);
        }

        var piece = StoryPieceCFG.items[TableKey.Of(answer.PieceId)];
        if (piece.Rewards.Length > 0)
        {
            ItemUtil.GetReward(piece.Rewards, "故事碎片");
        }

        Answers.Raise(EventType.StoryItemActSuccess, new StoryPieceData(answer.PieceId, answer.GroupId));
    }

    private static void OnComposeRecipe(CombineSkillRecipeResponse answer)
    {
        if (answer.RetCode != ErrorCode.EcSuccess)
        {
            return;
        }

        // The row itself is not used. The lookup serves as a check: an id missing from the table
        // throws here, before the recipe is marked or a reward shown.
        _ = SkillRecipeCFG.items[TableKey.Of(answer.RecipeId)];
        // A recipe missing from the profile skips the mark and the event, but the reward window
        // and the report still follow.
        var recipe = Answers.Profile.SkillRecipes.FirstOrDefault(r => r.Id == answer.RecipeId);
        if (recipe != null)
        {
            recipe.IsCompose = true;
            Answers.Raise(EventType.RepiceComposeSuccess, recipe.Id);
        }

        Answers.RewardWindow(Answers.RewardText(answer.RewardId, answer.RewardNum));
        OutsideWorld.Current.ReportEvent("合成的技能书", ["技能书", TableKey.Of(answer.RecipeId)]);
    }

    /// <summary>Equips the recipe and unequips every other recipe of the same element combination.</summary>
    private static void OnEquipRecipe(EquipSkillRepiceResponse answer)
    {
        if (answer.RetCode != ErrorCode.EcSuccess)
        {
            return;
        }

        var command = SkillRecipeCFG.items[TableKey.Of(answer.RecipeId)].Command;
        // Stays 0 when the profile does not hold the recipe, and replaced stays null when no other
        // recipe of the combination was equipped; the event passes both on as they are.
        uint equipped = 0;
        SkillRecipe? replaced = null;
        // Keeps at most one recipe equipped per Command. Say 5 and 8 share one and 5 is equipped:
        // an answer for 8 clears 5, remembers it as replaced, marks 8, and the event carries 8 and
        // recipe 5. Recipes with another Command are skipped.
        foreach (var recipe in Answers.Profile.SkillRecipes)
        {
            if (SkillRecipeCFG.items[TableKey.Of(recipe.Id)].Command != command)
            {
                continue;
            }

            if (recipe.Id == answer.RecipeId)
            {
                recipe.IsEquip = true;
                equipped = recipe.Id;
            }
            else if (recipe.IsEquip)
            {
                recipe.IsEquip = false;
                replaced = recipe;
            }
        }

        Answers.Raise(EventType.EquipSkillRepiceSuccess, new RecipeEquipData(equipped, replaced));
    }

    private static void OnStoryLevelReward(GetStoryLevelRewardResponse answer)
    {
        if (answer.RetCode != 0)
        {
            return;
        }

        var profile = Answers.Profile;
        var reward = StoryLevelCFG.items[TableKey.Of(answer.Level)].PassReward;
        ItemUtil.GetReward(reward, "");
        var story = profile.StoryLevels.FirstOrDefault(s => s.Level == answer.Level);
        // A level without an entry in the profile has nothing to mark; its reward is granted and
        // shown all the same.
        if (story != null)
        {
            story.GetReward = true;
        }

        Answers.Raise(EventType.GetStoryLevelReward);
        Answers.RewardWindow(reward);
    }

    /// <summary>The talents of the equipped page, as the server counts them (the answer has no return code).</summary>
    private static void OnTalentState(TalentTreeConditionResponse answer)
    {
        var profile = Answers.Profile;
        // The talents are held twice, in the page and in the profile's TalentTrees. Both must be
        // updated: OnActivateTalentPage rebuilds TalentTrees from the page, so a stale page would
        // bring back the old talents on the next switch.
        foreach (var page in profile.AllTalentTreeInfos)
        {
            if (page.Index == profile.EquipTalentPage)
            {
                Answers.Replace(page.TalentTreeCondition, answer.TalentTrees);
            }
        }

        Answers.Replace(profile.TalentTrees, answer.TalentTrees);
        profile.TalentHaveCount = answer.TalentHaveCount;
        profile.ResetTalentCount = answer.ResetTalentCount;
        GameData.ApplyTalents([.. answer.TalentTrees]);
        // Comes after ApplyTalents, so that the hit points follow the new talents. Without a run
        // there is no hero and the call is skipped.
        GameData.battlePlayer?.UpdateHp();
        // Here the server says whether another point fits; the other talent answers work it out in
        // RaiseTalentTree.
        Answers.Raise(EventType.UpdateTalentTree, new TalentTreeData(answer.CanHaveNextPoint, profile.EquipTalentPage));
        Answers.Raise(EventType.NpcTalentAlarm, answer.CanHaveNextPoint);
    }

    private static void OnActivateTalentPage(ActiviteTalentTreePageResponse answer)
    {
        if (answer.RetCode != ErrorCode.EcSuccess)
        {
            return;
        }

        var profile = Answers.Profile;
        profile.EquipTalentPage = answer.Index;
        profile.TalentTrees.Clear();
        foreach (var page in profile.AllTalentTreeInfos)
        {
            if (page.Index != answer.Index)
            {
                continue;
            }

            // Add with a collection appends each of its talents, so TalentTrees ends up holding
            // the talents of the activated page.
            profile.TalentTrees.Add(page.TalentTreeCondition);
        }

        // Rebuilt also when no page has the number: the hero then keeps no talent bonus.
        GameData.ApplyTalents(Copy(profile.TalentTrees));
        GameData.battlePlayer?.UpdateHp();
        Answers.Raise(EventType.UpdateTalentTreeLabels, answer.Index);
        RaiseTalentTree(profile.EquipTalentPage);
    }

    /// <summary>Whether the page can take another point, and the page.</summary>
    private static void RaiseTalentTree(uint page)
    {
        // Strictly less: with a total of 10, a page with 9 points spent can take another and one
        // with 10 cannot.
        var canAdd = CommonUtil.HaveAllocationPointCount(page) < Answers.Profile.TalentHaveCount;
        Answers.Raise(EventType.UpdateTalentTree, new TalentTreeData(canAdd, page));
    }

    /// <summary>
    /// A new list holding the same talent objects. Clearing TalentTrees on a later page switch does
    /// not empty a list already handed over, but a change to a talent shows in both.
    /// </summary>
    private static List<TalentTree> Copy(RepeatedField<TalentTree> talents) => [.. talents];
}
