using Google.Protobuf;
using VlPb;

namespace DevServer.Game;

/// <summary>One message the game server sends back.</summary>
public sealed record Reply(MsgHead Id, IMessage Message);

/// <summary>What a request is answered with: the account of the connection it came on, the catalog, the server clock,
/// and the model (for what spans accounts, the rankings).</summary>
internal sealed record Asked(Account Account, AccountCatalog Catalog, uint Now, AccountModel Model)
{
    public GameInfo Profile => Account.Profile;
}

/// <summary>The account requests the game server answers: each is applied to the account and answered with its
/// response, or refused with a code and nothing changed.</summary>
/// <remarks>
/// The account is always the one logged in on the connection the request came on: no field of a request (a user id
/// in a revive, say) names another. Amounts a client chooses (element energy brought home, a run's rank, a progress
/// step) are checked against the account's own state. A change of diamonds, element energy or tickets is pushed as
/// its notice ahead of the answer, the way the client learns its balances. Answers without a return code are refused
/// by sending nothing.
/// <para>
/// This class holds the one table from request id to answer, the mail, hero and equipment answers, and the balance
/// notices every family sends; each family of requests is a type of its own: <see cref="ShopRequests"/> (shop, daily
/// goods, codes, in-run purchases), <see cref="ShopGoodsRequests"/>, <see cref="ExchangeRequests"/>,
/// <see cref="StorePurchases"/>, <see cref="ItemRequests"/> (accessories, keys, chests), <see cref="HeroRequests"/>
/// (costumes, revives, recipes, talent points), <see cref="BuildRequests"/> (talent trees, blessing),
/// <see cref="SocialRequests"/> (tasks, rankings, emoji, name), <see cref="EventRequests"/> (liveness chests, invites,
/// shares), <see cref="SignInRequests"/>, <see cref="HolidayRequests"/> and <see cref="TutorialAndStoryRequests"/>;
/// <see cref="RunReports"/> keeps the reports answered with nothing.
/// </para>
/// </remarks>
public static class AccountAnswers
{
    /// <summary>The ids answered here.</summary>
    public static IReadOnlySet<MsgHead> Requests { get; } = new HashSet<MsgHead>
    {
        MsgHead.MsgIdC2SMailRead,
        MsgHead.MsgIdC2SMailGetattachment,
        MsgHead.MsgIdC2SDailySignReward,
        MsgHead.MsgIdC2SUnlockrole,
        MsgHead.MsgIdC2SChangerole,
        MsgHead.MsgIdC2SEquipitem,
        MsgHead.MsgIdC2SShopBuy,
        MsgHead.MsgIdC2SGetLivenessTaskReward,
        MsgHead.MsgIdC2SUnlockingitem,
        MsgHead.MsgIdC2SUnlockeditem,
        MsgHead.MsgIdC2SUnlockequipSlot,
        MsgHead.MsgIdC2SGetkey,
        MsgHead.MsgIdC2SUsekey,
        MsgHead.MsgIdC2SGetitem,
        MsgHead.MsgIdC2SGetPackage,
        MsgHead.MsgIdC2SGetPackagePoint,
        MsgHead.MsgIdC2SOpenPackage,
        MsgHead.MsgIdC2SOpenPackageSlot,
        MsgHead.MsgIdC2SCdkey,
        MsgHead.MsgIdC2SDailyGoods,
        MsgHead.MsgIdC2SCostdiamond,
        MsgHead.MsgIdC2SGetElementEnergy,
        MsgHead.MsgIdC2SChangeDress,
        MsgHead.MsgIdC2SExchangeDress,
        MsgHead.MsgIdC2SRevive,
        MsgHead.MsgIdC2SChangeRevive,
        MsgHead.MsgIdC2SGetLevelReward,
        MsgHead.MsgIdC2SSetShortinfo,
        MsgHead.MsgIdC2SStoryReward,
        MsgHead.MsgIdC2SComposeSkill,
        MsgHead.MsgIdC2SEquipSkill,
        MsgHead.MsgIdC2SGetSkillrecipe,
        MsgHead.MsgIdC2SAddTalentPoint,
        MsgHead.MsgIdC2SBuyTalentTreePage,
        MsgHead.MsgIdC2SActiveteTalentTree,
        MsgHead.MsgIdC2SGetFunnyTaskReward,
        MsgHead.MsgIdC2SGetTaskReward,
        MsgHead.MsgIdC2SUpdateLivenessTaskValue,
        MsgHead.MsgIdC2SGetActivityReward,
        MsgHead.MsgIdC2SSetRankData,
        MsgHead.MsgIdC2SQueryRankData,
        MsgHead.MsgIdC2SSetQuickEmoji,
        MsgHead.MsgIdC2SGetEmoji,
        MsgHead.MsgIdC2SSetNickname,
        MsgHead.MsgIdC2SRemoveCurse,
        MsgHead.MsgIdC2SNotifyPayGoogle,
        MsgHead.MsgIdC2SUseBottle,
        MsgHead.MsgIdC2SExchangeOptionalbox,
        MsgHead.MsgIdC2SExchangeItem,
        MsgHead.MsgIdC2SUpgradeAccessory,
        MsgHead.MsgIdC2SGetDailyLivenessReward,
        MsgHead.MsgIdC2SGetWeeklyLivenessTaskReward,
        MsgHead.MsgIdC2SFreeDiamond,
        MsgHead.MsgIdC2SUpdateFunnyTaskValue,
        MsgHead.MsgIdC2SGetStoryLevelReward,
        MsgHead.MsgIdC2SGetPullNewTaskStatus,
        MsgHead.MsgIdC2SGetPullNewTaskReward,
        MsgHead.MsgIdC2SSelfBound,
        MsgHead.MsgIdC2SGetSharesuccess,
        MsgHead.MsgIdC2SAddTalentTree,
        MsgHead.MsgIdC2SResetTalentTree,
        MsgHead.MsgIdC2SGetTalentTree,
        MsgHead.MsgIdC2SBless,
        MsgHead.MsgIdC2STicketChangeElement,
        MsgHead.MsgIdC2SSetGuideFlow,
        MsgHead.MsgIdC2SAddflag,
        MsgHead.MsgIdC2SSetStoryLevel,
        MsgHead.MsgIdC2SGetStoryAdsReward,
        MsgHead.MsgIdC2SRewardDiamond,
        MsgHead.MsgIdC2SGetOperationInfo,
        MsgHead.MsgIdC2SProcenessOperation,
    };

    /// <summary>Applies the request to the account and gives what to send back; empty when the account is unknown.</summary>
    /// <remarks>A body that does not parse is read as an empty request, which the checks then refuse.</remarks>
    public static IReadOnlyList<Reply> Answer(AccountModel model, uint userId, MsgHead id, ByteString body)
    {
        ArgumentNullException.ThrowIfNull(model);
        var catalog = model.Catalog;
        var now = model.Clock();
        return model.Use<IReadOnlyList<Reply>>(userId, account =>
        {
            var asked = new Asked(account, catalog, now, model);
            var balance = (account.Profile.DiamondCharge, account.Profile.DiamondReward);
            var held = TempItemsOf(account);
            return ToldBalance(account, balance, ToldTempItems(account, held, id switch
            {
                MsgHead.MsgIdC2SMailRead => ReadMail(account, Parse(VlPb.ReadMail.Parser, body)),
                MsgHead.MsgIdC2SMailGetattachment => ClaimAttachment(account, Parse(GetMailAttachment.Parser, body)),
                MsgHead.MsgIdC2SDailySignReward => SignInRequests.AnySignIn(account, catalog, Parse(GetDailySignReward.Parser, body)),
                MsgHead.MsgIdC2SUnlockrole => UnlockRole(account, catalog, Parse(UnlockRoleRequest.Parser, body)),
                MsgHead.MsgIdC2SChangerole => ChangeRole(account, Parse(ChangeRoleRequest.Parser, body)),
                MsgHead.MsgIdC2SEquipitem => EquipItem(account, Parse(EquipItemRequest.Parser, body)),
                MsgHead.MsgIdC2SShopBuy => ShopRequests.ShopBuy(account, catalog, now, Parse(BuyItem.Parser, body)),
                MsgHead.MsgIdC2SGetLivenessTaskReward => EventRequests.LivenessTaskClaim(asked, Parse(GetLivenessTaskRewardRequest.Parser, body)),
                MsgHead.MsgIdC2SUnlockingitem => ItemRequests.StartUnlock(asked, Parse(UnlockingItemRequest.Parser, body)),
                MsgHead.MsgIdC2SUnlockeditem => ItemRequests.FinishUnlock(asked, Parse(UnlockedItemRequest.Parser, body)),
                MsgHead.MsgIdC2SUnlockequipSlot => ItemRequests.UnlockSlot(asked, Parse(UnlockEquipSlotRequest.Parser, body)),
                MsgHead.MsgIdC2SGetkey => ItemRequests.GetKey(asked, Parse(GetKeyRequest.Parser, body)),
                MsgHead.MsgIdC2SUsekey => ItemRequests.UseKey(asked, Parse(UseKeyRequest.Parser, body)),
                MsgHead.MsgIdC2SGetitem => ItemRequests.GetItem(asked, Parse(GetItemRequest.Parser, body)),
                MsgHead.MsgIdC2SGetPackage => ItemRequests.StoreChest(asked, Parse(GetPackageRequest.Parser, body)),
                MsgHead.MsgIdC2SGetPackagePoint => [ItemRequests.ChestPoints(asked)],
                MsgHead.MsgIdC2SOpenPackage => ItemRequests.OpenChest(asked, Parse(OpenPackageRequest.Parser, body)),
                MsgHead.MsgIdC2SOpenPackageSlot => ItemRequests.OpenChestSlot(asked, Parse(OpenPackageSlotRequest.Parser, body)),
                MsgHead.MsgIdC2SCdkey => ShopRequests.Redeem(asked, Parse(CDKey.Parser, body)),
                MsgHead.MsgIdC2SDailyGoods => [ShopRequests.DailyGoods(asked)],
                MsgHead.MsgIdC2SCostdiamond => ShopRequests.CostDiamonds(asked, Parse(CostDiamond.Parser, body)),
                MsgHead.MsgIdC2SGetElementEnergy => ShopRequests.BringEnergyHome(asked, Parse(GetElementEnergy.Parser, body)),
                MsgHead.MsgIdC2SChangeDress => HeroRequests.Wear(asked, Parse(ChangeDress.Parser, body)),
                MsgHead.MsgIdC2SExchangeDress => HeroRequests.ExchangeDress(asked, Parse(ExChangeDress.Parser, body)),
                MsgHead.MsgIdC2SRevive => HeroRequests.Revive(asked, Parse(ReviveRequest.Parser, body)),
                MsgHead.MsgIdC2SChangeRevive => HeroRequests.ChangeRevive(asked, Parse(ChangeReviveRequest.Parser, body)),
                MsgHead.MsgIdC2SGetLevelReward => HeroRequests.LevelReward(asked, Parse(GetLevelRewardRequest.Parser, body)),
                MsgHead.MsgIdC2SSetShortinfo => HeroRequests.KeepSnapshot(asked, Parse(SetShortInfoRequest.Parser, body)),
                MsgHead.MsgIdC2SStoryReward => HeroRequests.StoryReward(asked, Parse(GetStoryReward.Parser, body)),
                MsgHead.MsgIdC2SComposeSkill => HeroRequests.ComposeRecipe(asked, Parse(CombineSkillRecipe.Parser, body)),
                MsgHead.MsgIdC2SEquipSkill => HeroRequests.EquipRecipe(asked, Parse(EquipSkillRepice.Parser, body)),
                MsgHead.MsgIdC2SGetSkillrecipe => HeroRequests.FindRecipe(asked, Parse(GetSkillRecipeRequest.Parser, body)),
                MsgHead.MsgIdC2SAddTalentPoint => HeroRequests.BuyTalentPoints(asked, Parse(AddTalentPointRequest.Parser, body)),
                MsgHead.MsgIdC2SBuyTalentTreePage => HeroRequests.BuyTalentPage(asked, Parse(BuyTalentTreePageRequest.Parser, body)),
                MsgHead.MsgIdC2SActiveteTalentTree => HeroRequests.ActivateTalentPage(asked, Parse(ActiviteTalentTreePageRequest.Parser, body)),
                MsgHead.MsgIdC2SGetFunnyTaskReward => SocialRequests.FunTaskReward(asked, Parse(GetFunnyTaskRewardRequest.Parser, body)),
                MsgHead.MsgIdC2SGetTaskReward => SocialRequests.TaskReward(asked, Parse(GetTaskRewardRequest.Parser, body)),
                MsgHead.MsgIdC2SUpdateLivenessTaskValue => SocialRequests.LivenessProgress(asked, Parse(UpdateLivenessTaskValue.Parser, body)),
                MsgHead.MsgIdC2SGetActivityReward => SocialRequests.ActivityReward(asked, Parse(GetActivityRewardRequest.Parser, body)),
                MsgHead.MsgIdC2SSetRankData => SocialRequests.ReportRun(asked, Parse(SetRankData.Parser, body)),
                MsgHead.MsgIdC2SQueryRankData => [SocialRequests.Ranking(asked, Parse(QueryRankListRequest.Parser, body))],
                MsgHead.MsgIdC2SSetQuickEmoji => SocialRequests.SetQuickEmoji(asked, Parse(SetQuickEmojiRequest.Parser, body)),
                MsgHead.MsgIdC2SGetEmoji => SocialRequests.UnlockEmoji(asked, Parse(GetEmojiRequest.Parser, body)),
                MsgHead.MsgIdC2SSetNickname => SocialRequests.Rename(asked, Parse(NickName.Parser, body)),
                MsgHead.MsgIdC2SRemoveCurse => SocialRequests.RemoveCurse(asked),
                MsgHead.MsgIdC2SNotifyPayGoogle => StorePurchases.StorePurchase(asked, Parse(GooglePaySuccess.Parser, body)),
                MsgHead.MsgIdC2SUseBottle => ShopGoodsRequests.UseChestBottle(asked, Parse(UseBottleRequest.Parser, body)),
                MsgHead.MsgIdC2SExchangeOptionalbox => ShopGoodsRequests.ChooseFromBox(asked, Parse(ExChangeOptionalBoxRequest.Parser, body)),
                MsgHead.MsgIdC2SExchangeItem => ExchangeRequests.ExchangeItem(asked, Parse(ExChangeItemRequest.Parser, body)),
                MsgHead.MsgIdC2SUpgradeAccessory => ItemRequests.UpgradeAccessory(asked, Parse(UpgradeAccessoryRequest.Parser, body)),
                MsgHead.MsgIdC2SGetDailyLivenessReward => EventRequests.DailyChest(asked, Parse(GetDailyLivenessRewardRequest.Parser, body)),
                MsgHead.MsgIdC2SGetWeeklyLivenessTaskReward => EventRequests.WeeklyReward(asked, Parse(GetWeeklyLivenessRewardRequest.Parser, body)),
                MsgHead.MsgIdC2SFreeDiamond => EventRequests.FreeChest(asked),
                MsgHead.MsgIdC2SUpdateFunnyTaskValue => EventRequests.FunTaskProgress(asked, Parse(UpdateFunnyTaskValue.Parser, body)),
                MsgHead.MsgIdC2SGetStoryLevelReward => EventRequests.StoryLevelReward(asked, Parse(GetStoryLevelRewardRequest.Parser, body)),
                MsgHead.MsgIdC2SGetPullNewTaskStatus => EventRequests.InviteTasks(asked),
                MsgHead.MsgIdC2SGetPullNewTaskReward => EventRequests.InviteTaskReward(asked, Parse(GetPullNewTaskRewardRequest.Parser, body)),
                MsgHead.MsgIdC2SSelfBound => EventRequests.BindSelf(asked),
                MsgHead.MsgIdC2SGetSharesuccess => EventRequests.Shared(asked),
                MsgHead.MsgIdC2SAddTalentTree => BuildRequests.AddTalentLevel(asked, Parse(AddTalentTreeRequest.Parser, body)),
                MsgHead.MsgIdC2SResetTalentTree => BuildRequests.ResetTalents(asked, Parse(ResetTalentTreeRequest.Parser, body)),
                MsgHead.MsgIdC2SGetTalentTree => [BuildRequests.TalentState(asked.Profile)],
                MsgHead.MsgIdC2SBless => BuildRequests.TakeBlessing(asked, Parse(BlessRequest.Parser, body)),
                MsgHead.MsgIdC2STicketChangeElement => BuildRequests.TicketChangeElements(asked, Parse(TicketChangeElementRequest.Parser, body)),
                MsgHead.MsgIdC2SSetGuideFlow => TutorialAndStoryRequests.KeepGuideFlow(asked, Parse(SetGuideFlow.Parser, body)),
                MsgHead.MsgIdC2SAddflag => TutorialAndStoryRequests.SetFlag(asked, Parse(AddFlag.Parser, body)),
                MsgHead.MsgIdC2SSetStoryLevel => TutorialAndStoryRequests.BookStoryLevel(asked, Parse(VlPb.SetStoryLevel.Parser, body)),
                MsgHead.MsgIdC2SGetStoryAdsReward => TutorialAndStoryRequests.StoryAdBonus(asked),
                MsgHead.MsgIdC2SRewardDiamond => TutorialAndStoryRequests.DeveloperDiamonds(asked, Parse(GetDiamond.Parser, body)),
                MsgHead.MsgIdC2SGetOperationInfo => [HolidayRequests.OperationInfo(asked)],
                MsgHead.MsgIdC2SProcenessOperation => HolidayRequests.ProcessOperation(asked, Parse(ProcessOperationRequest.Parser, body)),
                _ => [],
            }));
        }) ?? [];
    }

    private static List<(uint Item, uint Count)> TempItemsOf(Account account) => [.. account.Profile.TempItems.Select(t => (t.ItemId, t.ItemNum))];

    /// <summary>The replies with the temporary-item notice ahead of them when the answer changed those items and sent
    /// none: the client counts upgrade materials and bottles only from that notice, so a material a mail, a task or a
    /// box granted would otherwise never reach the accessory screen.</summary>
    private static IReadOnlyList<Reply> ToldTempItems(Account account, List<(uint Item, uint Count)> before, IReadOnlyList<Reply> replies)
    {
        if (replies.Any(r => r.Id == MsgHead.MsgIdS2CNotifyUpdateIteminfo) || TempItemsOf(account).SequenceEqual(before))
        {
            return replies;
        }

        return [Account.TempItemsNotice(account.Profile), .. replies];
    }

    /// <summary>The replies with the diamond notice ahead of them when the answer changed the balance and sent none:
    /// the client learns its balance from that notice only, so a reward of diamonds (a story group's, a free chest's,
    /// an ad bonus's, a mail's) would otherwise never reach the counter.</summary>
    private static IReadOnlyList<Reply> ToldBalance(Account account, (uint Charge, uint Reward) before, IReadOnlyList<Reply> replies) =>
        (account.Profile.DiamondCharge, account.Profile.DiamondReward) == before || replies.Any(r => r.Id == MsgHead.MsgIdS2CNotifyDiamond)
            ? replies
            : [Diamonds(account), .. replies];

    /// <summary>The mail is marked read and sent whole; an unknown mail is answered without one.</summary>
    private static Reply[] ReadMail(Account account, ReadMail request)
    {
        var mail = account.Mails.Find(m => m.MailId == request.MailId);
        if (mail != null)
        {
            mail.IsRead = true;
        }

        return [new(MsgHead.MsgIdS2CMailRead, new ReadMailResponse { MailInfo = mail?.Clone() })];
    }

    /// <summary>The attachment's items are granted once and the mail leaves the box; a mail without one is refused.</summary>
    private static Reply[] ClaimAttachment(Account account, GetMailAttachment request)
    {
        var mail = account.Mails.Find(m => m.MailId == request.MailId);
        var answer = new GetMailAttachmentResponse { MailId = request.MailId };
        if (mail is not { IsAttachment: true })
        {
            answer.RetCode = (uint)ErrorCode.EcRequestParamError;
        }
        else
        {
            foreach (var item in mail.MailItems)
            {
                account.Grant(item.ItemId, item.ItemNum);
            }

            account.Mails.Remove(mail);
        }

        return [new(MsgHead.MsgIdS2CMailGetattachment, answer)];
    }

    /// <summary>A hero for sale is bought with diamonds and gets its first equipment slot open.</summary>
    private static Reply[] UnlockRole(Account account, AccountCatalog catalog, UnlockRoleRequest request)
    {
        var profile = account.Profile;
        var answer = new UnlockRoleResponse { RoleId = request.RoleId };
        if (profile.UnlockActors.Contains(request.RoleId))
        {
            answer.RetCode = ErrorCode.EcRepeatUnlockRole;
        }
        else if (!catalog.HeroPrices.TryGetValue(request.RoleId, out var price))
        {
            answer.RetCode = ErrorCode.EcRoleIdError;
        }
        else if (!account.TrySpend(price))
        {
            answer.RetCode = ErrorCode.EcDiamondNotEnough;
        }
        else
        {
            profile.UnlockActors.Add(request.RoleId);
            var equip = new ActorEquip { RoleId = request.RoleId };
            equip.EquipSlot.Add(new EquipSlot { Slot = 0, LockType = LockType.Unlocked });
            profile.ActorEquip.Add(equip);
            answer.CostNum = price;
            return [Diamonds(account), new(MsgHead.MsgIdS2CUnlockrole, answer)];
        }

        return [new(MsgHead.MsgIdS2CUnlockrole, answer)];
    }

    private static Reply[] ChangeRole(Account account, ChangeRoleRequest request)
    {
        var answer = new ChangeRoleResponse { RoleId = request.RoleId };
        if (account.Profile.UnlockActors.Contains(request.RoleId))
        {
            account.Profile.RoleId = request.RoleId;
        }
        else
        {
            answer.RetCode = ErrorCode.EcChangeRoleNoUnlock;
        }

        return [new(MsgHead.MsgIdS2CChangerole, answer)];
    }

    /// <summary>An unlocked accessory goes into an open slot of an owned hero; the item it replaces is named.</summary>
    private static Reply[] EquipItem(Account account, EquipItemRequest request)
    {
        var profile = account.Profile;
        var answer = new EquipItemResponse { RoleId = request.RoleId, Slot = request.Slot, ItemId = request.ItemId };
        var equip = profile.UnlockActors.Contains(request.RoleId)
            ? profile.ActorEquip.FirstOrDefault(e => e.RoleId == request.RoleId)
            : null;
        var slot = equip?.EquipSlot.FirstOrDefault(s => s.Slot == request.Slot);
        if (equip == null)
        {
            answer.RetCode = ErrorCode.EcRoleIdError;
        }
        else if (!profile.UnlockItems.Contains(request.ItemId))
        {
            answer.RetCode = ErrorCode.EcItemNotUnlock;
        }
        else if (slot == null)
        {
            answer.RetCode = ErrorCode.EcRequestParamError;
        }
        else if (slot.LockType != LockType.Unlocked)
        {
            answer.RetCode = ErrorCode.EcActorEquipSlotLocked;
        }
        else if (equip.EquipSlot.Any(s => s.ItemId == request.ItemId))
        {
            answer.RetCode = ErrorCode.EcItemAlreadyEquiped;
        }
        else
        {
            answer.ReplaceItemId = slot.ItemId;
            slot.ItemId = request.ItemId;
        }

        return [new(MsgHead.MsgIdS2CEquipitem, answer)];
    }

    internal static Reply Diamonds(Account account) =>
        new(MsgHead.MsgIdS2CNotifyDiamond, new DiamondNotify
        {
            DiamondCharge = account.Profile.DiamondCharge,
            DiamondReward = account.Profile.DiamondReward,
        });

    internal static Reply ElementEnergy(Account account) =>
        new(MsgHead.MsgIdS2CNotifyElementEnergy, new ElementEnergyNotify { ElementEnergyCount = account.Profile.ElementEnergy });

    /// <summary>The notice of the balance a price was paid in.</summary>
    internal static Reply Balance(Account account, Cost cost) =>
        cost.Currency == Currency.Diamonds ? Diamonds(account) : ElementEnergy(account);

    internal static Reply LivenessTasks(GameInfo profile)
    {
        var notice = new LivenessTaskNotify();
        notice.LivenessTaskList.Add(profile.LivenessTaskList.Select(t => t.Clone()));
        return new(MsgHead.MsgIdS2CNotifyLivenessTask, notice);
    }

    internal static T Parse<T>(MessageParser<T> parser, ByteString body)
        where T : IMessage<T>, new()
    {
        try
        {
            return parser.ParseFrom(body);
        }
        catch (InvalidProtocolBufferException)
        {
            return new T();
        }
    }
}
