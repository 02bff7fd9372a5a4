using VlPb;

namespace Game.Net;

// Heroes, costumes, talent pages, recipes, the ticket element exchange and the pre-run blessing: all on the
// game-server connection. The profile changes only when the answer arrives.
public static partial class NetSend
{
    /// <summary>Unlocks a hero.</summary>
    public static void UnlockRole(uint roleId) => Send(MsgHead.MsgIdC2SUnlockrole, new UnlockRoleRequest { RoleId = roleId });

    /// <summary>Makes a hero the current one.</summary>
    public static void ChangeRole(uint roleId) => Send(MsgHead.MsgIdC2SChangerole, new ChangeRoleRequest { RoleId = roleId });

    /// <summary>Tries a hero for an ad.</summary>
    public static void AdsUseActor(uint roleId) => Send(MsgHead.MsgIdC2SAdsUseActor, new ActorAds { ActorId = roleId });

    /// <summary>Puts a costume on a hero.</summary>
    public static void ChangeDress(uint actorId, uint dressId) =>
        Send(MsgHead.MsgIdC2SChangeDress, new VlPb.ChangeDress { RoleId = actorId, DressId = dressId });

    /// <summary>Asks for the talent pages.</summary>
    public static void GetTalentTree() => Send(MsgHead.MsgIdC2SGetTalentTree, new GetTalentTreeRequest());

    /// <summary>Raises a talent on a page.</summary>
    public static void AddTalentTree(uint talentId, uint page) =>
        Send(MsgHead.MsgIdC2SAddTalentTree, new AddTalentTreeRequest { TalentId = talentId, Index = page });

    /// <summary>Buys talent points for a page.</summary>
    public static void AddTalentPoint(uint count, uint page) =>
        Send(MsgHead.MsgIdC2SAddTalentPoint, new AddTalentPointRequest { TalentPointCount = count, TalentPage = page });

    /// <summary>Resets a talent page in the way chosen.</summary>
    public static void ResetTalentTree(uint page, uint type) =>
        Send(MsgHead.MsgIdC2SResetTalentTree, new ResetTalentTreeRequest { Index = page, ResetType = type });

    /// <summary>Makes a talent page the active one.</summary>
    public static void ActiviteTalentTreePage(uint page) =>
        Send(MsgHead.MsgIdC2SActiveteTalentTree, new ActiviteTalentTreePageRequest { Index = page });

    /// <summary>Buys a talent page.</summary>
    public static void BuyTalentTreePage(uint page) =>
        Send(MsgHead.MsgIdC2SBuyTalentTreePage, new BuyTalentTreePageRequest { Index = page });

    /// <summary>Composes a spell recipe.</summary>
    public static void ComposeSkillRepice(uint recipeId) =>
        Send(MsgHead.MsgIdC2SComposeSkill, new CombineSkillRecipe { RecipeId = recipeId });

    /// <summary>Equips a spell recipe.</summary>
    public static void EquipSkillRepice(uint recipeId) =>
        Send(MsgHead.MsgIdC2SEquipSkill, new VlPb.EquipSkillRepice { RecipeId = recipeId });

    /// <summary>Exchanges the run's elements with a ticket; the elements keep their order, duplicates included.</summary>
    public static void TicketChangeElement(IEnumerable<uint> elements)
    {
        var request = new TicketChangeElementRequest();
        request.ElementIds.Add(elements);
        Send(MsgHead.MsgIdC2STicketChangeElement, request);
    }

    /// <summary>Buys the pre-run blessing with its buffs, in order; an absent list sends no buffs.</summary>
    public static void Bless(uint blessId, IEnumerable<uint>? buffIds, bool isAds)
    {
        var request = new BlessRequest { BlessId = blessId, IsAds = isAds };
        if (buffIds != null)
        {
            request.BuffIds.Add(buffIds);
        }

        Send(MsgHead.MsgIdC2SBless, request);
    }

    /// <summary>Removes the blessing's curse.</summary>
    public static void RemoveCurse() => Send(MsgHead.MsgIdC2SRemoveCurse, new RemoveCurseRequest());
}
