using Engine;
using Game.Battle;
using Game.Config;
using Game.Skills;
using VlPb;

namespace Game.Net;

/// <summary>The calls the network client makes into subsystems that are built separately: run state, map, windows,
/// sound, item grants, analytics and task progress.</summary>
/// <remarks>
/// Each hook is a plain delegate so that tests record what the client asked for, and so that the owner of a subsystem
/// that is not built yet points its hook at the real operation when it lands. Hooks of built subsystems default to
/// them (scene kind, room-server connection, re-login, windows, the loading screen's notice, quitting, analytics,
/// device id, the run state's init and equipment, the map position, the run-record draws from the shared random
/// stream, the item grants, the shop purchase and its random accessory, the hero's talents, hit points, gold, buffs,
/// recipes, accessory lists and element selection). Main thread only, like the dispatcher that calls them.
/// </remarks>
public static class NetHooks
{
    // Run state and map position.

    /// <summary>The map's scene is still the login scene (no scene loaded yet).</summary>
    public static Func<bool> isLoginScene = null!;

    /// <summary>Builds the run state from <see cref="NetProxy.shortInfo"/> (the run state's init).</summary>
    public static Action initRun = null!;

    /// <summary>Copies a fresh run record into the map position (world, level, sub-level, world chain, level types,
    /// current level type).</summary>
    public static Action<ShortInfo> applyRunRecord = null!;

    /// <summary>Draws the world chain of a new adventure run from the profile's world levels and used world keys.</summary>
    public static Func<IList<WorldLevel>, IList<uint>, IList<uint>> randWorlds = null!;

    /// <summary>Draws that many distinct element ids.</summary>
    public static Func<int, IList<uint>> randElements = null!;

    /// <summary>Re-equips the local hero from the profile's equipment.</summary>
    public static Action updateActorEquip = null!;

    /// <summary>Re-reads the accessory levels into the local hero.</summary>
    public static Action updateAccessoryLevel = null!;

    /// <summary>Moves an accessory from the run's locked list to its unlocked list.</summary>
    public static Action<uint> unlockAccessory = null!;

    /// <summary>Adds a recipe to the local hero's list of all recipes.</summary>
    public static Action<uint> addSkillRecipe = null!;

    /// <summary>Applies a talent list to the local hero's battle data (talent values, then accessories).</summary>
    public static Action<IList<TalentTree>> applyTalents = null!;

    /// <summary>Recomputes the hit points of the hero actor, when one exists.</summary>
    public static Action updateHeroHp = null!;

    /// <summary>Adds gold coins to an actor (in story mode also the experience they bring).</summary>
    public static Action<ActorPlayer, uint> addGoldCoin = null!;

    /// <summary>Buff admission on an actor: target, caster, "|"-separated buff ids, build-up figures (empty: 100 each).</summary>
    public static Action<ActorBase, ActorBase, string, string> addBuff = null!;

    /// <summary>Puts a costume on the local hero: its data and, when drawing, its model.</summary>
    public static Action<DressVo> changeDress = null!;

    /// <summary>Clears the hero's element selection and last used elements (the skill manager).</summary>
    public static Action clearElement = null!;

    /// <summary>Opens the room-server connection to a room address (ip, port, rejoining a running match).</summary>
    public static Action<string, int, bool> connectRoomServer = null!;

    /// <summary>The platform bridge's re-login after a refused login answer: the account login starts again after a delay.</summary>
    public static Action reLogin = null!;

    // The shell.

    /// <summary>The loading screen's notice dialog (show type, notice type, title, text), used in the login scene.</summary>
    public static Action<uint, NoticeType, string, string> showLoadingNotice = null!;

    /// <summary>Quits the application.</summary>
    public static Action quitApplication = null!;

    /// <summary>Plays a sound effect given its clip name (the value of its audio-table row).</summary>
    public static Action<string> playSound = null!;

    /// <summary>The platform's unique identifier of this device, sent with every login.</summary>
    public static Func<string> deviceUniqueIdentifier = null!;

    // Rewards, analytics and task progress.

    /// <summary>Grants one item to the local profile mirror (item id, count, source label).</summary>
    public static Action<uint, uint, string> gainItem = null!;

    /// <summary>Grants a reward text ("id_count|id_count") to the local profile mirror, with a source label.</summary>
    public static Action<string, string> getReward = null!;

    /// <summary>Completes a confirmed shop purchase (shop id, count, parameters): grants the goods and opens the
    /// matching success window.</summary>
    public static Action<uint, uint, string> buySuccess = null!;

    /// <summary>Keeps the reward text of a package won in a match for the honour result screen.</summary>
    public static Action<string> setHonorRewards = null!;

    /// <summary>The random accessory the shop would offer now, 0 when none is left.</summary>
    public static Func<uint> shopRandomAccessory = null!;

    /// <summary>One purchase report (item label, cost).</summary>
    public static Action<string, uint> purchase = null!;

    /// <summary>One analytics event (name, alternating keys and values).</summary>
    public static Action<string, string[]> reportEvent = null!;

    static NetHooks() => Reset();

    [ResetStatics]
    private static void Reset()
    {
        isLoginScene = () => MapManager.sceneType == SceneType.Login;
        initRun = GameData.Init;
        applyRunRecord = CopyRunPosition;
        randWorlds = (levels, keys) => BattleUtil.GetRandWorlds(levels, keys);
        randElements = count => BattleUtil.RandElement(count);
        updateActorEquip = GameData.UpdateActorEquip;
        updateAccessoryLevel = GameData.UpdateAccessoryLevel;
        unlockAccessory = UnlockRunAccessory;
        addSkillRecipe = AddRunRecipe;
        applyTalents = ApplyTalents;
        updateHeroHp = () => GameData.battlePlayer?.UpdateHp();
        addGoldCoin = (actor, num) => BattleUtil.AddGoldCoin(actor, num);
        addBuff = (target, caster, buffs, figures) => target.AddBuff(caster, buffs, figures);
        changeDress = CommonUtil.ChangeDress;
        clearElement = SkillManager.ClearElement;
        connectRoomServer = (ip, port, rejoin) => NetManager.Instance.ConnectTcp2(ip, port, rejoin);
        reLogin = () => SDKManager.Instance?.ReLogin();
        showLoadingNotice = (show, type, title, text) => Loading.Instance?.ShowNotice(show, (uint)type, title, text);
        quitApplication = () => EngineHost.Current?.Quit();
        playSound = name => AudioManager.Instance?.Play(name);
        deviceUniqueIdentifier = () => PlatformServices.Device.DeviceUniqueId;
        gainItem = ItemUtil.GainItem;
        getReward = ItemUtil.GetReward;
        buySuccess = ItemUtil.BuySuccess;
        setHonorRewards = static r => Game.UI.Social.HonorResultView.rewards = r;
        shopRandomAccessory = ItemUtil.ShopRandomAccessory;
        purchase = (item, cost) => ReportManager.Instance?.Purchase(item, 1, cost);
        reportEvent = (name, values) => ReportManager.Instance?.ReportEvent(name, [.. values]);
    }

    /// <summary>A fresh run record's position becomes the map's: world, level, sub-level, world chain, level types.</summary>
    internal static void CopyRunPosition(ShortInfo record)
    {
        MapManager.currWorld = record.World;
        MapManager.currLevel = record.Level;
        MapManager.currSubLevel = record.WorldLevel;
        MapManager.currWorlds = [.. record.Worlds];
        MapManager.levelTypes = [.. record.LevelType];
        MapManager.currLevelType = (LevelType)record.CurrLevelType;
    }

    /// <summary>An accessory unlocked on the account leaves the hero's locked list of the run for its unlocked one.</summary>
    private static void UnlockRunAccessory(uint itemId)
    {
        if (GameData.battleData is not { } data)
        {
            return;
        }

        data.allLockAccessorys.Remove(itemId);
        data.allUnlockAccessorys.Add(itemId);
    }

    /// <summary>A recipe the server confirmed joins the hero's list of all recipes, unless the pick-up already put it
    /// there: every peer adds it at the pick-up, and a second entry on the finder's client alone would set the peers'
    /// run states apart.</summary>
    private static void AddRunRecipe(uint id)
    {
        if (GameData.battleData is { } data && !data.allSkillRecipes.Contains(id))
        {
            data.allSkillRecipes.Add(id);
        }
    }

    /// <summary>The talent values of the list, then the accessories over them (hit points and energy refilled).</summary>
    private static void ApplyTalents(IList<TalentTree> talents)
    {
        if (GameData.battleData is not { } data)
        {
            return;
        }

        data.SetTalentValue([.. talents]);
        data.UpdateAccessorys(true, true);
    }
}
