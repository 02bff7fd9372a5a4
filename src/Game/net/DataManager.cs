using Game.Config;
using VlPb;

namespace Game.Net;

/// <summary>Small queries and updates over the player profile of the session.</summary>
/// <remarks>Updates change the local mirror only; the server keeps its own copy. Main thread only.</remarks>
public static partial class DataManager
{
    /// <summary>The diamond balance: bought plus granted diamonds.</summary>
    public static uint Diamond
    {
        get
        {
            var profile = Answers.Profile;
            return unchecked(profile.DiamondCharge + profile.DiamondReward);
        }
    }

    /// <summary>The stock of a stackable item, 0 when the profile has no entry for it.</summary>
    public static uint GetItemNum(uint itemId) =>
        Answers.Profile.TempItems.FirstOrDefault(i => i.ItemId == itemId)?.ItemNum ?? 0;

    /// <summary>The costume a hero wears, 0 when the hero has no entry.</summary>
    public static uint GetDress(uint actorId) =>
        ProfileRules.GetDress(actorId);

    /// <summary>Puts a costume on a hero's existing entry; a hero without an entry gets none.</summary>
    public static void SetDress(uint actorId, uint dressId)
    {
        var entry = Answers.Profile.DressInfo.FirstOrDefault(d => d.ActorId == actorId);
        if (entry != null)
        {
            entry.DressId = dressId;
        }
    }

    /// <summary>The level of a world in a list, searched from its end; 1 when the world has no entry.</summary>
    public static uint GetWorldLevel(IList<WorldLevel> worldLevels, uint world) => ProfileRules.GetWorldLevel(worldLevels, world);

    /// <summary>Sets (not raises) a world's level on its last entry, or appends an entry.</summary>
    public static void SetWorldLevel(uint world, uint level)
    {
        var levels = Answers.Profile.WorldLevels;
        for (var i = levels.Count - 1; i >= 0; i--)
        {
            if (levels[i].Id == world)
            {
                levels[i].Level = level;
                return;
            }
        }

        levels.Add(new WorldLevel { Id = world, Level = level });
    }

    /// <summary>Places a held world key: it moves to the used keys and sets the world levels its item names.</summary>
    public static void OpenKey(uint key)
    {
        var profile = Answers.Profile;
        if (!profile.WorldKeys.Remove(key))
        {
            return;
        }

        if (!profile.UsedWorldKeys.Contains(key))
        {
            profile.UsedWorldKeys.Add(key);
        }

        ApplyKeyLevels(key);
    }

    /// <summary>Sets the world levels a world key's item names ("world_level" parts joined by "|"; empty parts skipped).</summary>
    private static void ApplyKeyLevels(uint key)
    {
        foreach (var part in ItemCFG.items[TableKey.Of(key)].ParamValue.Split('|'))
        {
            if (part.Length == 0)
            {
                continue;
            }

            var pair = part.Split('_');
            SetWorldLevel(Answers.ParseUInt(pair[0]), Answers.ParseUInt(pair[1]));
        }
    }

    /// <summary>The story mode is open: tuning value "198" is 0, or the story level it names is passed (first entry decides).</summary>
    public static bool StoryIsOpen() => ProfileRules.StoryIsOpen();

    /// <summary>The account's kills over all monsters.</summary>
    public static uint GetMonsterDieCount()
    {
        uint total = 0;
        foreach (var kill in Answers.Profile.MonsterKillsTotal)
        {
            total = unchecked(total + kill.KillNum);
        }

        return total;
    }

    /// <summary>The account's kills of a monster's family (the <c>LevelCount</c> of its level-1 row), 0 when none.</summary>
    public static uint GetMonsterDieCount(uint actorId)
    {
        var family = ActorCFG.items[TableKey.Of(actorId, 1)].LevelCount;
        return Answers.Profile.MonsterKillsTotal.FirstOrDefault(k => k.ActorId == family)?.KillNum ?? 0;
    }

    /// <summary>Adds a level's kills to the account totals, walking both lists from their ends.</summary>
    public static void SynKillMonster(IList<MonsterKill> monsterLevelKills)
    {
        var totals = Answers.Profile.MonsterKillsTotal;
        for (var i = monsterLevelKills.Count - 1; i >= 0; i--)
        {
            var kill = monsterLevelKills[i];
            var total = LastWithActor(totals, kill.ActorId);
            if (total != null)
            {
                total.KillNum = unchecked(total.KillNum + kill.KillNum);
            }
            else
            {
                totals.Add(kill.Clone());
            }
        }
    }

    private static MonsterKill? LastWithActor(IList<MonsterKill> list, uint actorId)
    {
        for (var i = list.Count - 1; i >= 0; i--)
        {
            if (list[i].ActorId == actorId)
            {
                return list[i];
            }
        }

        return null;
    }
}
