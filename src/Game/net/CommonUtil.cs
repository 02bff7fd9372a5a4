using Game.Config;
using VlPb;

namespace Game.Net;

/// <summary>Spell-recipe state of the player.</summary>
public enum RecipeStatus
{
    WithoutRecipe = 1,
    HaveRecipeNoCompose = 2,
    ComposeNotEquip = 3,
    Equiped = 4,
}

/// <summary>Rules that combine the player profile with the tables: privileges, unlocks, recipes, talents, shop ownership.</summary>
/// <remarks>Main thread only.</remarks>
public static class CommonUtil
{
    private const uint ShopTypeItem = 1;
    private const uint ShopTypeAccessory = 2;
    private const uint ShopTypeFlag = 3;
    private const uint ItemTypeSkillRecipe = 8;
    private const uint ItemTypeDress = 9;

    /// <summary>A privilege is in force: an entry with its id has end time 0 or one later than the server clock.</summary>
    public static bool FlagsCanWork(uint flagId)
    {
        var now = TimeUtil.serverTime;
        foreach (var privilege in Answers.Profile.PrivilegeInfo)
        {
            if (privilege.BuffId == flagId && (privilege.EndTime == 0 || now < privilege.EndTime))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The function's switch row is set to 1.</summary>
    public static bool FunctionIsOpen(FunctionType functionType) => FunctionLocks.IsOpen(functionType);

    /// <summary>The state of a recipe in the profile; the last entry with the id decides.</summary>
    public static RecipeStatus RecipeCondition(uint recipeId)
    {
        var status = RecipeStatus.WithoutRecipe;
        foreach (var recipe in Answers.Profile.SkillRecipes)
        {
            if (recipe.Id != recipeId)
            {
                continue;
            }

            status = !recipe.IsCompose ? RecipeStatus.HaveRecipeNoCompose
                : recipe.IsEquip ? RecipeStatus.Equiped
                : RecipeStatus.ComposeNotEquip;
        }

        return status;
    }

    /// <summary>Talent points spent on a talent page: the sum of its talent levels.</summary>
    public static uint HaveAllocationPointCount(uint page)
    {
        uint total = 0;
        foreach (var info in Answers.Profile.AllTalentTreeInfos)
        {
            if (info.Index != page)
            {
                continue;
            }

            foreach (var talent in info.TalentTreeCondition)
            {
                total = unchecked(total + talent.TalentLevel);
            }
        }

        return total;
    }

    /// <summary>The goods of a shop entry are already owned (recipe, costume, flag), or no random accessory is left.</summary>
    public static bool IsHaveShop(uint shopId)
    {
        var shop = ShopCFG.items[TableKey.Of(shopId)];
        var profile = Answers.Profile;
        switch (shop.Type)
        {
            case ShopTypeItem:
                var item = ItemCFG.items[shop.Parameter];
                var id = Answers.ParseUInt(shop.Parameter);
                return item.Type switch
                {
                    ItemTypeSkillRecipe => profile.SkillRecipes.Any(r => r.Id == id),
                    ItemTypeDress => profile.Dresses.Contains(id),
                    _ => false,
                };
            case ShopTypeFlag:
                return profile.Flags.Contains(Answers.ParseUInt(shop.Parameter));
            case ShopTypeAccessory:
                return ItemUtil.ShopRandomAccessory() == 0;
            default:
                return false;
        }
    }

    /// <summary>The count of an event currency; false with count 0 when the profile has no entry for it.</summary>
    public static bool GetOperationTempItemNum(uint itemId, out uint count)
    {
        var entry = Answers.Profile.OperationTempItems.FirstOrDefault(i => i.ItemId == itemId);
        count = entry?.ItemNum ?? 0;
        return entry != null;
    }

    /// <summary>One accessory worn in earlier runs but not in this one, drawn with the engine's random numbers (the
    /// level-up rewards are the interface's own draw, shared with no peer); 0 when there is none.</summary>
    public static uint RandomHaveAcc()
    {
        var data = GameData.battleData;
        if (data == null)
        {
            return 0;
        }

        var candidates = data.allUnlockAccessorys.Where(id => !data.unlockAccessorys.Contains(id)).ToList();
        return candidates.Count == 0 ? 0 : candidates[Engine.EngineTime.RandomRange(0, candidates.Count)];
    }

    /// <summary>Puts a costume on the local hero. Its battle data is bound to the costume's hero at once; the new model
    /// then replaces the hero's body when it has loaded, the camera follows it, and the hero is revived (in the
    /// town the body also becomes the hero's town character).</summary>
    /// <remarks>
    /// The re-bind is run state and happens alike whether or not anything is drawn. Without drawing no model will
    /// ever come, so the hero is revived at once rather than left dead; a model that fails to load leaves the hero
    /// as it is, on the new hero's data.
    /// </remarks>
    public static void ChangeDress(DressVo dressVo)
    {
        var data = GameData.battleData;
        if (data == null)
        {
            Engine.Log.Warning($"CommonUtil.ChangeDress: no local battle data; costume {dressVo.Id} is not put on.");
            return;
        }

        data.SetData(dressVo.ActorId, 0);
        data.dressId = dressVo.Id;
        data.dressVo = dressVo;
        if (GameData.battlePlayer is not { isRemove: false } hero)
        {
            return;
        }

        if (!Game.Skills.SkillManager.Drawing || ResourceManager.Instance is not { } resources)
        {
            hero.Revive();
            return;
        }

        resources.LoadAvatar(dressVo.ResName, template =>
        {
            if (template == null || hero.isRemove)
            {
                return;
            }

            var body = VisualFactory.Place(template, hero.logicPosition);
            VisualFactory.SwapVisual(hero, body, true);
            VisualFactory.FollowHeroBody(body);
            hero.Revive();
            if (MapManager.sceneType == SceneType.Home)
            {
                TownHeroes.MakeTownHero(body, dressVo);
            }
        });
    }

    /// <summary>Adds to the actor's level-up bonus of that type, then re-applies the accessories (hit points keep
    /// their share of the maximum) and refreshes the hit points shown.</summary>
    public static void ExpEffectLevelUp(ActorBase actor, uint type, Fix64 value)
    {
        var data = actor.battleData;
        var key = (ExpUpType)type;
        data.expUpData[key] = data.GetExpUpValue(key) + value;
        data.UpdateAccessorys(false, false);
        actor.UpdateHp();
    }

    /// <summary>Every element of the list is held by the local hero; an empty list gives true.</summary>
    public static bool IsSameWithOwnElements(List<uint> elements)
    {
        var held = GameData.battleData?.elements;
        return elements.All(e => held != null && held.Contains(e));
    }

    /// <summary>A world position as a position of the interface: through the main camera to the screen, then back
    /// into the interface camera's world. Without both cameras (no drawing) the position is returned as it is.</summary>
    public static System.Numerics.Vector3 WorldToScreenPoint(System.Numerics.Vector3 pos) => ScreenPoints.WorldToScreenPoint(pos);

    /// <summary>The reverse of <see cref="WorldToScreenPoint"/>: interface camera to the screen, main camera to the world.</summary>
    public static System.Numerics.Vector3 ScreenToWorldPoint(System.Numerics.Vector3 pos) => ScreenPoints.ScreenToWorldPoint(pos);
}
