using Game.Dungeon;

namespace Game.Battle;

// Stand-ins for the actors and battle rules until they land: only the members the lock-step applier and the run
// state use, each keeping the plain state a test can observe. The real actors replace this file.

/// <summary>Camp of an actor: players and teams 1 to 8, monsters 9.</summary>
public enum CampType
{
    Camp1 = 1,
    Camp2 = 2,
    Camp3 = 3,
    Camp4 = 4,
    Camp5 = 5,
    Camp6 = 6,
    Camp7 = 7,
    Camp8 = 8,
    Monster = 9,
}

/// <summary>Per-actor battle state (stand-in): identity, presence and the counters the commands change.</summary>
public sealed class BattleData
{
    public uint uid;
    public string nickName = "";
    public uint cfgId;
    public ActorBase? actorBase;
    public MapRoom? mapRoom;
    public bool isOnline = true;
    public bool isLeave;
    public bool isDead;
    public bool isGiveup;
    public bool isReadyToNext;
    public uint multChikenRank;
    public uint goldCoin;
    public uint elementEnergy;
    public Fix64 currHp;
    public Fix64 maxHp;
    public Fix64 currSpValue;
    public Fix64 maxSpValue;
    public readonly List<uint> unlockAccessorys = [];
    public readonly List<uint> buffList = [];
    public uint reviveByAds;
    public uint reviveByDiamond;
    public uint reviveByFree;
    public uint blackShopCount;

    // Run economy and collections that the run-record upload and the room join read.
    public uint level;
    public uint goldCoinTotal;
    public Fix64 surviveTotalTime;
    public Fix64 worldBossAppearRate;
    public Fix64 damageRate;
    public Fix64 addHpRate;
    public uint itemId;
    public uint itemNum;
    public uint totalExp;
    public uint altarShopCount;
    public bool isPackageRoom;
    public readonly List<uint> elements = [];
    public readonly List<uint> lockAccessorys = [];
    public readonly List<uint> skillRecipes = [];
    public readonly List<uint> blessBuffIds = [];
    public readonly List<uint> packages = [];
    public readonly List<VlPb.MonsterKill> monsterKills = [];
    public readonly List<VlPb.MonsterKill> monsterKillsLevel = [];

    /// <summary>The hero's equipment record of the run, or none; its slots are what the profile queries read.</summary>
    public VlPb.ActorEquip? actorEquip;

    /// <summary>The costume worn in the run.</summary>
    public uint dressId;
    public readonly OrderedMap<ExpUpType, Fix64> expUpData = new();
    public readonly OrderedMap<uint, BuffDataVo> buffValues = new();

    /// <summary>Set while the hero is held by an open pop-up; the hero then ignores attack, aim and move commands.</summary>
    public bool isForbid;

    // Identity, loadout and progress that the run state's init and the match start fill.
    public DressVo? dressVo;
    public uint multFlagIndex;
    public readonly List<AccessoryVo> accessorys = [];
    public readonly OrderedMap<uint, uint> accessoryLevels = new();
    public readonly List<uint> allLockAccessorys = [];
    public readonly List<uint> allUnlockAccessorys = [];
    public readonly List<uint> allSkillRecipes = [];

    /// <summary>The level of every learned talent (stand-in for the talent values the real battle data derives).</summary>
    public readonly OrderedMap<uint, uint> talentLevels = new();

    /// <summary>The hero row's hit points before any bonus (stand-in for the real attribute sums).</summary>
    public Fix64 baseMaxHp;

    /// <summary>Binds the battle data to an actor: with level 0 the row <see cref="BattleUtil.GetActor"/> chooses,
    /// otherwise the row of that level; fills the hit points. A missing row is an error.</summary>
    public void SetData(uint id, uint level)
    {
        var row = level == 0 ? BattleUtil.GetActor(id) : ActorCFG.items.GetValueOrDefault(TableKey.Of(id, level));
        if (row == null)
        {
            throw new InvalidDataException($"actor {id} has no row for level {level}");
        }

        cfgId = id;
        baseMaxHp = row.MaxHp;
        UpdateMaxHp();
        currHp = maxHp;
    }

    /// <summary>Stores the equipment record and wears the accessories of its filled slots, in slot order.</summary>
    /// <remarks>Stand-in: the equipment talent is not applied. Without a record nothing is worn.</remarks>
    public void SetActorEquip(VlPb.ActorEquip? equip)
    {
        actorEquip = equip;
        accessorys.Clear();
        unlockAccessorys.Clear();
        if (equip == null)
        {
            return;
        }

        foreach (var slot in equip.EquipSlot)
        {
            if (slot.ItemId == 0)
            {
                continue;
            }

            unlockAccessorys.Add(slot.ItemId);
            if (AccessoryCFG.items.TryGetValue(TableKey.Of(slot.ItemId, GetAccessoryLevel(slot.ItemId)), out var row))
            {
                accessorys.Add(row);
            }
        }
    }

    /// <summary>Keeps the level of every talent above level 0.</summary>
    public void SetTalentValue(List<VlPb.TalentTree> talents)
    {
        talentLevels.Clear();
        foreach (var talent in talents)
        {
            if (talent.TalentLevel > 0)
            {
                talentLevels[talent.TalentId] = talent.TalentLevel;
            }
        }
    }

    /// <summary>The level-up bonuses, one sum per kind.</summary>
    public void SetExpUpValue(List<VlPb.ExpUpEffectNew> effects)
    {
        expUpData.Clear();
        foreach (var effect in effects)
        {
            expUpData[(ExpUpType)effect.Type] = (Fix64)(long)effect.Value;
        }
    }

    /// <summary>The maximum hit points: the hero row's, raised by <see cref="addHpRate"/> (stand-in formula).</summary>
    public void UpdateMaxHp() => maxHp = baseMaxHp + (baseMaxHp * addHpRate);

    /// <summary>Recomputes the attributes; full hit points with <paramref name="isSetMaxHp"/>, else the same fraction
    /// of the new maximum (rounded down); full energy with <paramref name="isSetMaxMp"/>.</summary>
    public void UpdateAccessorys(bool isSetMaxHp, bool isSetMaxMp)
    {
        var before = maxHp;
        UpdateMaxHp();
        if (isSetMaxHp)
        {
            currHp = maxHp;
        }
        else if (before > Fix64.Zero && before != maxHp)
        {
            currHp = Fix64.Floor(currHp * maxHp / before);
        }

        if (isSetMaxMp)
        {
            currSpValue = maxSpValue;
        }
    }

    /// <summary>The player's level of an accessory; 0 when it has none.</summary>
    public uint GetAccessoryLevel(uint itemId) => accessoryLevels.TryGetValue(itemId, out var level) ? level : 0;

    public void AddElementEnergy(uint n) => elementEnergy += n;
}

/// <summary>The kinds of in-run upgrades, the keys of <see cref="BattleData.expUpData"/>; rate kinds are per mille.</summary>
public enum ExpUpType
{
    MaxHpRate = 0,
    DamageRate = 1,
    MpBlockNum = 2,
    ResHpRate = 3,
    OneDamageRate = 4,
    TwoDamageRate = 5,
    ThreeDamageRate = 6,
    FireResistRate = 7,
    WaterResistRate = 8,
    GroundResistRate = 9,
    LightResistRate = 10,
    ColdResistRate = 11,
    DarkResistRate = 12,
    ExpRate = 13,
}

/// <summary>An active buff (stand-in): the seconds it has left.</summary>
public sealed class BuffDataVo
{
    public BuffVo? buffVo;
    public Fix64 lifeTime;
}

/// <summary>An actor of a run (stand-in).</summary>
public class ActorBase : BaseObject
{
    public BattleData battleData = new();
    public CampType camp;

    /// <summary>Damage taken from casters, in order (the damage pipeline replaces this).</summary>
    public readonly List<(ActorBase Caster, uint Damage)> damageTaken = [];

    public virtual void ReduceHpValue(ActorBase caster, uint damage) => damageTaken.Add((caster, damage));

    public bool skillCancelled;

    public void CancleSkill() => skillCancelled = true;
}

/// <summary>A player's hero (stand-in): stores what the commands ask of it.</summary>
public class ActorPlayer : ActorBase
{
    public bool isMove;
    public FixVector2 moveDirect;
    public FixVector2 attackDirect;
    public bool isAttack;
    public (uint SkillId, uint E1, uint E2, uint E3) lastAttack;
    public (uint SkillId, uint Element) lastPressSkill;
    public bool isGhost;

    public void SetMoveState(bool state) => isMove = state;

    /// <summary>Holds or releases the hero (stand-in: keeps the mark; stopping and the idle animation come with the actor).</summary>
    public void SetForbid(bool bol, bool setMoveState) => battleData.isForbid = bol;

    public void SetMoveDirect(FixVector2 direct) => moveDirect = direct;

    public void StartAttack(uint skillId, uint e1, uint e2, uint e3)
    {
        isAttack = true;
        lastAttack = (skillId, e1, e2, e3);
    }

    public void AttackDirect(FixVector2 direct) => attackDirect = direct;

    public void StopAttack() => isAttack = false;

    public void PressSkill(uint skillId, uint element) => lastPressSkill = (skillId, element);

    public virtual void Revive()
    {
        battleData.isDead = false;
        isGhost = false;
        battleData.isGiveup = false;
    }
}

/// <summary>Battle rules (stand-in): the result check and the ghost form.</summary>
public static class BattleUtil
{
    /// <summary>How often the result check ran (the real rules decide the outcome).</summary>
    public static int checkGameResultCount;

    public static void ChangeActorToGhost(ActorPlayer actor) => actor.isGhost = true;

    public static void CheckGameResult() => checkGameResultCount++;

    /// <summary>The actor row of an id in force: the one whose <c>LevelUp</c> is the largest not above the account's
    /// kills of the character the level-1 row counts (0 kills in a match); null when none fits.</summary>
    public static ActorVo? GetActor(uint id)
    {
        uint kills = 0;
        if (!NetProxy.isMultPlayer && NetProxy.gameInfo != null && ActorCFG.items.TryGetValue(TableKey.Of(id, 1), out var first))
        {
            kills = NetProxy.gameInfo.MonsterKillsTotal.FirstOrDefault(k => k.ActorId == first.LevelCount)?.KillNum ?? 0;
        }

        return ActorRules.RowInForce(id, kills, NetProxy.isMultPlayer);
    }

    /// <summary>That many distinct element ids from 1 to 6, each drawn from the shared random stream among the ones left.</summary>
    /// <remarks>Kept: every peer draws once per element, in this order, so the stream stays in step.</remarks>
    public static List<uint> RandElement(int count)
    {
        var left = new List<uint> { 1, 2, 3, 4, 5, 6 };
        var drawn = new List<uint>(count);
        for (var i = 0; i < count && left.Count > 0; i++)
        {
            var at = SRandom.Range(0, left.Count);
            drawn.Add(left[at]);
            left.RemoveAt(at);
        }

        return drawn;
    }

    /// <summary>The world chain of a new adventure run, drawn from the shared random stream; world 99 ends it once
    /// the used keys cover every world that drops one.</summary>
    public static List<uint> GetRandWorlds(IList<VlPb.WorldLevel> worldLevels, IList<uint> usedWorldKeys) =>
        WorldRules.WorldChain((uint)usedWorldKeys.Count, SRandom.Range);

    [Engine.ResetStatics]
    private static void ResetStatics() => checkGameResultCount = 0;
}

/// <summary>Interactions with scene items (stand-in): records the requests.</summary>
public static class ProcessActionUtil
{
    public static readonly List<(ActorBase Actor, uint Element)> calls = [];

    public static void ProcessEvent(ActorBase actor) => calls.Add((actor, 0));

    public static void ReplaceElement(ActorBase actor, uint element) => calls.Add((actor, element));

    [Engine.ResetStatics]
    private static void ResetStatics() => calls.Clear();
}
