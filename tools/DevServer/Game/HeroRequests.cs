/*
 * Turns a client request about the hero into the messages sent back: a handler checks the typed
 * request against the account's profile and the catalog, changes the account only once the checks
 * pass, and returns its replies. A refusal is an error code where the answer has one, otherwise an
 * empty array. Handlers do not call each other but meet in shared state. KeepSnapshot resets the
 * run counters that Revive and ChangeRevive raise; a recipe passes through FindRecipe,
 * ComposeRecipe and EquipRecipe in that order; a talent page must be usable before
 * ActivateTalentPage takes it. Where a balance is reported, it precedes the answer.
 */
using VlPb;
using static DevServer.Game.AccountAnswers;
using static DevServer.Game.ShopRequests;

namespace DevServer.Game;

/// <summary>Costumes, revives and what a run pays for, the run snapshot, story rewards, recipes and talents.</summary>
internal static class HeroRequests
{
    /// <summary>An owned costume of an owned hero is worn. Its answer has no return code: a refusal sends nothing.</summary>
    internal static Reply[] Wear(Asked asked, ChangeDress request)
    {
        var profile = asked.Profile;
        // Four conditions must hold: the costume is owned, the catalog knows it, it belongs to the
        // named hero, and that hero is unlocked. The lookup fills dress before its Hero is read,
        // so the order matters.
        if (!profile.Dresses.Contains(request.DressId) || !asked.Catalog.Dresses.TryGetValue(request.DressId, out var dress)
            || dress.Hero != request.RoleId || !profile.UnlockActors.Contains(request.RoleId))
        {
            return [];
        }

        // DressInfo is read as one entry per hero. An existing entry is updated in place, because
        // a second one for the same hero would never be found by this first-match lookup.
        var worn = profile.DressInfo.FirstOrDefault(d => d.ActorId == request.RoleId);
        if (worn == null)
        {
            profile.DressInfo.Add(new AvatarInfo { ActorId = request.RoleId, DressId = request.DressId });
        }
        else
        {
            worn.DressId = request.DressId;
        }

        // The request message doubles as the answer; the clone keeps the reply separate from the
        // request object.
        return [new(MsgHead.MsgIdS2CChangeDress, request.Clone())];
    }

    /// <summary>A costume for element energy, once. Its answer has no return code: a refusal sends nothing.</summary>
    internal static Reply[] ExchangeDress(Asked asked, ExChangeDress request)
    {
        var (account, profile) = (asked.Account, asked.Profile);
        // TryPay takes the energy as a side effect of the condition, so it must stay last: placed
        // earlier, it could charge for a costume that a later check refuses. A costume without an
        // ExchangeEnergy price cannot be exchanged.
        if (profile.Dresses.Contains(request.DressId) || !asked.Catalog.Dresses.TryGetValue(request.DressId, out var dress)
            || dress.ExchangeEnergy is not { } price || !profile.UnlockActors.Contains(profile.RoleId)
            || !account.TryPay(new Cost(Currency.ElementEnergy, price)))
        {
            return [];
        }

        profile.Dresses.Add(request.DressId);
        return [ElementEnergy(account), new(MsgHead.MsgIdS2CExchangeDress, request.Clone())];
    }

    /// <summary>A revive of the account's own hero, paid as its kind says within the run's limits. The revived player
    /// is the account of the connection, whatever id the request names.</summary>
    internal static Reply[] Revive(Asked asked, ReviveRequest request)
    {
        var (account, profile, catalog, run) = (asked.Account, asked.Profile, asked.Catalog, asked.Account.Run);
        var answer = new ReviveResponse { ReviveType = request.ReviveType, Uid = account.UserId };
        // Chooses the price table and the revive limit below. Only the diamond and ticket kinds
        // use them; the advert and free kinds have limits of their own.
        var story = request.ReviveType is ReviveType.DiamondStory or ReviveType.StoryAds or ReviveType.TicketStory;
        // The price is looked up by the revives already made in this run, before this one is
        // counted: the first revive passes 0, the third passes 2.
        var price = PriceAt(story ? catalog.StoryRevivePrices : catalog.RevivePrices, run.Revives);
        var limit = story ? catalog.StoryReviveLimit : catalog.ReviveLimit;
        var replies = new List<Reply>();
        switch (request.ReviveType)
        {
            // The guarded advert cases must come before the unguarded one below, which takes
            // whatever they let through. Both kinds share the AdsCount limit, but Ads is also held
            // by the run's counter and StoryAds by the profile's.
            case ReviveType.Ads when run.AdvertRevives >= catalog.AdvertReviveLimit || profile.AdsCount >= catalog.AdvertLimit:
            case ReviveType.StoryAds when profile.StoryAdsReviveCount >= catalog.StoryAdvertReviveLimit || profile.AdsCount >= catalog.AdvertLimit:
                answer.RetCode = ErrorCode.EcAdsReviveLimit;
                break;
            case ReviveType.Ads or ReviveType.StoryAds:
                // A story advert raises this counter too, so it uses up part of what the plain Ads
                // kind may still take in the same run.
                run.AdvertRevives++;
                profile.AdsCount++;
                if (request.ReviveType == ReviveType.StoryAds)
                {
                    profile.StoryAdsReviveCount++;
                }

                break;
            case ReviveType.Free:
                // Needs both a privilege holding at the time of the request and a free revive left
                // in this run.
                if (!PrivilegeHolds(profile, FreeRevive, asked.Now) || run.FreeRevives >= catalog.FreeReviveLimit)
                {
                    answer.RetCode = ErrorCode.EcRequestParamError;
                    break;
                }

                run.FreeRevives++;
                break;
            // The guard covers all four kinds and stops them before anything is paid. Revives
            // counts every kind of revive, so with a limit of 3, two advert revives and one
            // ChangeRevive already close the paid ones.
            case ReviveType.Diamond or ReviveType.DiamondStory or ReviveType.Ticket or ReviveType.TicketStory when run.Revives >= limit:
                answer.RetCode = ErrorCode.EcDiamondReviveLimit;
                break;
            case ReviveType.Ticket or ReviveType.TicketStory:
            {
                // The ticket count is the diamond price divided by what one ticket is worth: a
                // price of 60 at 20 diamonds a ticket takes 3. A worth of 0 gives 0 tickets
                // instead of a division by zero.
                var tickets = catalog.TicketDiamonds == 0 ? 0 : price / catalog.TicketDiamonds;
                if (profile.ReviveTicket < tickets)
                {
                    answer.RetCode = ErrorCode.EcRequestParamError;
                    break;
                }

                profile.ReviveTicket -= tickets;
                // CostNum carries the looked-up price, not the number of tickets taken.
                answer.CostNum = price;
                replies.Add(new(MsgHead.MsgIdS2CReviveTicket, new ReviveTicketResponse { ReviveTicketNum = profile.ReviveTicket }));
                break;
            }

            case ReviveType.Diamond or ReviveType.DiamondStory:
                // TrySpend both tests and takes the diamonds, so nothing may fail after it.
                if (!account.TrySpend(price))
                {
                    answer.RetCode = ErrorCode.EcDiamondNotEnough;
                    break;
                }

                answer.CostNum = price;
                replies.Add(Diamonds(account));
                break;
            default:
                answer.RetCode = ErrorCode.EcRequestParamError;
                break;
        }

        // The refusing branches set only the code and leave counters and balances alone, so the
        // answer goes out by itself.
        if (answer.RetCode != ErrorCode.EcSuccess)
        {
            return [new(MsgHead.MsgIdS2CRevive, answer)];
        }

        // Reached by every successful kind, which is why the count and the end of the dead state
        // are kept out of the switch.
        run.Revives++;
        profile.IsDead = false;
        replies.Add(new(MsgHead.MsgIdS2CRevive, answer));
        return [.. replies];
    }

    /// <summary>A revive in the shape of another shown hero, within the total and daily limits.</summary>
    internal static Reply[] ChangeRevive(Asked asked, ChangeReviveRequest request)
    {
        var (profile, catalog) = (asked.Profile, asked.Catalog);
        var answer = new ChangeReviveResponse { RoleId = request.RoleId };
        // The hero must be in the catalog and differ from the current one; either limit being
        // reached refuses as well.
        if (!catalog.Heroes.Contains(request.RoleId) || request.RoleId == profile.RoleId
            || profile.ChangeReviveTotalCount >= catalog.ChangeReviveTotalLimit
            || profile.ChangeReviveDailyCount >= catalog.ChangeReviveDailyLimit)
        {
            answer.RetCode = ErrorCode.EcRequestParamError;
            return [new(MsgHead.MsgIdS2CChangeRevive, answer)];
        }

        profile.ChangeReviveTotalCount++;
        profile.ChangeReviveDailyCount++;
        // The shared run counter rises here too, so this revive moves the price and the limit that
        // Revive applies next.
        asked.Account.Run.Revives++;
        profile.IsDead = false;
        return [new(MsgHead.MsgIdS2CChangeRevive, answer)];
    }

    /// <summary>A level reward bought with diamonds; free rows need no request and are refused.</summary>
    internal static Reply[] LevelReward(Asked asked, GetLevelRewardRequest request)
    {
        var answer = new GetLevelRewardResponse { RewardId = request.RewardId };
        // The price lookup comes before TrySpend in the chain, so an unknown or free row never
        // reaches the payment.
        if (!request.IsDiamond || !asked.Catalog.LevelRewardPrices.TryGetValue(request.RewardId, out var price))
        {
            answer.RetCode = ErrorCode.EcRequestParamError;
        }
        else if (!asked.Account.TrySpend(price))
        {
            answer.RetCode = ErrorCode.EcDiamondNotEnough;
        }
        else
        {
            return [Diamonds(asked.Account), new(MsgHead.MsgIdS2CGetLevelReward, answer)];
        }

        // Both refusals end here without a balance message, since no diamonds were taken.
        return [new(MsgHead.MsgIdS2CGetLevelReward, answer)];
    }

    /// <summary>The run snapshot is kept for the next login; one at a run's start begins the run's counts afresh. It
    /// has no answer; a request without a snapshot changes nothing.</summary>
    internal static Reply[] KeepSnapshot(Asked asked, SetShortInfoRequest request)
    {
        if (request.ShortInfo is not { } snapshot)
        {
            return [];
        }

        // The profile keeps its own copy, independent of the request message.
        asked.Profile.ShortInfo = snapshot.Clone();
        // Both levels must be at most 1, and 0 counts as a start: level 1 in world 2 keeps the
        // counters. The new object clears the run's revive, advert and free counts, while the
        // counts held on the profile, such as AdsCount and the ChangeRevive totals, carry on.
        if (snapshot.Level <= 1 && snapshot.WorldLevel <= 1)
        {
            asked.Account.Run = new RunCounters();
        }

        return [];
    }

    /// <summary>The reward of a completed story group, once. Its answer has no return code: a refusal sends nothing.</summary>
    internal static Reply[] StoryReward(Asked asked, GetStoryReward request)
    {
        var profile = asked.Profile;
        // StoryGroup holds the completed groups and StoryReward the ones already paid out; a group
        // without rewards is refused like an unknown one.
        if (!asked.Catalog.StoryGroups.TryGetValue(request.StoryId, out var group) || group.Rewards.Count == 0
            || !profile.StoryGroup.Contains(request.StoryId) || profile.StoryReward.Contains(request.StoryId))
        {
            return [];
        }

        // This entry is what makes a repeated request fail the check above.
        profile.StoryReward.Add(request.StoryId);
        asked.Account.Grant(group.Rewards);
        return [new(MsgHead.MsgIdS2CStoryReward, request.Clone())];
    }

    /// <summary>An owned recipe is composed for element energy, the shortfall in diamonds.</summary>
    internal static Reply[] ComposeRecipe(Asked asked, CombineSkillRecipe request)
    {
        var (account, profile) = (asked.Account, asked.Profile);
        var answer = new CombineSkillRecipeResponse { RecipeId = request.RecipeId };
        var recipe = profile.SkillRecipes.FirstOrDefault(r => r.Id == request.RecipeId);
        // The pattern refuses a recipe that is missing as well as one already composed, so recipe
        // is not null below.
        if (recipe is not { IsCompose: false } || !asked.Catalog.Recipes.TryGetValue(request.RecipeId, out var rule))
        {
            answer.RetCode = ErrorCode.EcRequestParamError;
            return [new(MsgHead.MsgIdS2CComposeSkill, answer)];
        }

        // Owned energy is used first and the rest is converted, rounded up. With 100 needed, 70
        // owned and a rate of 0.25, the missing 30 cost 7.5, so 8 diamonds. Taking the minimum
        // keeps both subtractions from going below zero.
        var energy = Math.Min(profile.ElementEnergy, rule.Energy);
        var diamonds = (uint)Math.Ceiling((rule.Energy - energy) * asked.Catalog.DiamondsPerEnergy);
        if (!account.TrySpend(diamonds))
        {
            answer.RetCode = ErrorCode.EcDiamondNotEnough;
            return [new(MsgHead.MsgIdS2CComposeSkill, answer)];
        }

        // Energy is taken only after the diamonds were paid, so a refusal leaves both balances as
        // they were.
        profile.ElementEnergy -= energy;
        recipe.IsCompose = true;
        answer.RewardId = request.RecipeId;
        answer.RewardNum = 1;
        List<Reply> replies = [ElementEnergy(account)];
        if (diamonds > 0)
        {
            replies.Add(Diamonds(account));
        }

        replies.Add(new(MsgHead.MsgIdS2CComposeSkill, answer));
        return [.. replies];
    }

    /// <summary>A composed recipe is equipped; another of the same combination is taken off.</summary>
    internal static Reply[] EquipRecipe(Asked asked, EquipSkillRepice request)
    {
        var recipes = asked.Profile.SkillRecipes;
        var answer = new EquipSkillRepiceResponse { RecipeId = request.RecipeId };
        var recipe = recipes.FirstOrDefault(r => r.Id == request.RecipeId);
        // A recipe that is missing or not yet composed cannot be equipped.
        if (recipe is not { IsCompose: true } || !asked.Catalog.Recipes.TryGetValue(request.RecipeId, out var rule))
        {
            answer.RetCode = ErrorCode.EcRequestParamError;
            return [new(MsgHead.MsgIdS2CEquipSkill, answer)];
        }

        // The loop both equips and unequips. If recipes 1 and 2 share a Command and 3 has another,
        // asking for 2 sets 2, clears 1 and leaves 3 alone. Recipes unknown to the catalog are
        // skipped.
        foreach (var other in recipes)
        {
            if (asked.Catalog.Recipes.TryGetValue(other.Id, out var otherRule) && otherRule.Command == rule.Command)
            {
                other.IsEquip = other.Id == request.RecipeId;
            }
        }

        return [new(MsgHead.MsgIdS2CEquipSkill, answer)];
    }

    /// <summary>A recipe found in a run joins the account once.</summary>
    internal static Reply[] FindRecipe(Asked asked, GetSkillRecipeRequest request)
    {
        var recipes = asked.Profile.SkillRecipes;
        var answer = new GetSkillRecipeResponse { SkillId = request.SkillId };
        // SkillId is used as a recipe id here. An unknown id and an already held one get different
        // error codes.
        if (!asked.Catalog.Recipes.ContainsKey(request.SkillId))
        {
            answer.RetCode = ErrorCode.EcItemIdError;
        }
        else if (recipes.Any(r => r.Id == request.SkillId))
        {
            answer.RetCode = ErrorCode.EcRequestParamError;
        }
        else
        {
            // IsCompose stays false, so the recipe must pass through ComposeRecipe before
            // EquipRecipe accepts it.
            recipes.Add(new SkillRecipe { Id = request.SkillId, IsNew = true });
        }

        return [new(MsgHead.MsgIdS2CGetSkillrecipe, answer)];
    }

    /// <summary>Talent points, priced point by point; the answer has no return code, so a refusal sends nothing.</summary>
    internal static Reply[] BuyTalentPoints(Asked asked, AddTalentPointRequest request)
    {
        var (account, profile, prices) = (asked.Account, asked.Profile, asked.Catalog.TalentPoints);
        var owned = profile.TalentHaveCount;
        // The sum is made in 64 bits because a huge count would wrap in 32 and slip under the
        // limit. Passing this check also means the casts to int below cannot overflow.
        if (request.TalentPointCount == 0 || (ulong)owned + request.TalentPointCount > (ulong)prices.Count)
        {
            return [];
        }

        // The price list is ordered by point, so the owned count is the index of the next one:
        // owning 3 and asking for 2 takes entries 3 and 4, the fourth and fifth points.
        var bought = prices.Skip((int)owned).Take((int)request.TalentPointCount).ToList();
        var diamonds = (uint)bought.Where(c => c.Currency == Currency.Diamonds).Sum(c => c.Amount);
        var energy = (uint)bought.Where(c => c.Currency == Currency.ElementEnergy).Sum(c => c.Amount);
        // Both balances are tested before either is touched, because one purchase can mix
        // currencies and must not be half paid.
        if (profile.ElementEnergy < energy || account.Diamonds < diamonds)
        {
            return [];
        }

        account.TrySpend(diamonds);
        profile.ElementEnergy -= energy;
        profile.TalentHaveCount += request.TalentPointCount;
        List<Reply> replies = [];
        if (energy > 0)
        {
            replies.Add(ElementEnergy(account));
        }

        if (diamonds > 0)
        {
            replies.Add(Diamonds(account));
        }

        // TalentPage is only echoed; the points are counted for the account as a whole.
        replies.Add(new(MsgHead.MsgIdS2CAddTalentPoint, new AddTalentPointResponse
        {
            TalentHaveCount = profile.TalentHaveCount,
            TalentPage = request.TalentPage,
        }));
        return [.. replies];
    }

    /// <summary>The next talent page (the usable pages plus one), at its price.</summary>
    internal static Reply[] BuyTalentPage(Asked asked, BuyTalentTreePageRequest request)
    {
        var pages = asked.Profile.AllTalentTreeInfos;
        var page = pages.FirstOrDefault(p => p.Index == request.Index);
        var answer = new BuyTalentTreePageReponse { Index = request.Index };
        // Pages open in order: with two usable, only index 3 passes. The page must also exist in
        // the profile, still be locked, and have a price.
        if (page is not { CanUse: false } || request.Index != (uint)pages.Count(p => p.CanUse) + 1
            || !asked.Catalog.TalentPages.TryGetValue(request.Index, out var price))
        {
            answer.RetCode = ErrorCode.EcRequestParamError;
        }
        else if (!asked.Account.TryPay(price))
        {
            // Only a lack of diamonds has its own code; other currencies report the general one.
            answer.RetCode = price.Currency == Currency.Diamonds ? ErrorCode.EcDiamondNotEnough : ErrorCode.EcRequestParamError;
        }
        else
        {
            page.CanUse = true;
            return [Balance(asked.Account, price), new(MsgHead.MsgIdS2CBuyTalentTreePage, answer)];
        }

        return [new(MsgHead.MsgIdS2CBuyTalentTreePage, answer)];
    }

    /// <summary>A usable page other than the active one becomes active, its talents the hero's.</summary>
    internal static Reply[] ActivateTalentPage(Asked asked, ActiviteTalentTreePageRequest request)
    {
        var profile = asked.Profile;
        var page = profile.AllTalentTreeInfos.FirstOrDefault(p => p.Index == request.Index);
        var answer = new ActiviteTalentTreePageResponse { Index = request.Index };
        // Refuses a missing or locked page, and also the page already active.
        if (page is not { CanUse: true } || request.Index == profile.EquipTalentPage)
        {
            answer.RetCode = ErrorCode.EcRequestParamError;
            return [new(MsgHead.MsgIdS2CActiveteTalentTree, answer)];
        }

        profile.EquipTalentPage = request.Index;
        // The hero's talents are replaced as a whole, so none of the previous page remain. The
        // entries are cloned so that later changes to them do not reach the stored page.
        profile.TalentTrees.Clear();
        profile.TalentTrees.Add(page.TalentTreeCondition.Select(t => t.Clone()));
        return [new(MsgHead.MsgIdS2CActiveteTalentTree, answer)];
    }
}
