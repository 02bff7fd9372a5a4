using Game.Dungeon;
using Game.Skills;
using static Game.Battle.BattleNumbers;

namespace Game.Battle;

/// <summary>Everything the battle rules know about one actor: identity, rows, hit points, energy blocks, status,
/// modifiers, buffs, talents and accessories.</summary>
/// <remarks>
/// A player's record lives in <see cref="GameData.actorDatas"/> for the whole run and outlives the hero actor (ghost,
/// revive, level change); a monster's record is made with its actor and ends with it. Amounts are unsigned counts,
/// rates are fixed point with 1 for 100 %, times are on the run clock. Logic thread only; nothing here draws random
/// numbers.
/// </remarks>
public sealed partial class BattleData
{
    public ActorBase? actorBase;
    public bool isOnline = true;
    public bool isLeave;
    public uint uid;
    public CampType campType;
    public MapRoom? mapRoom;
    public Fix64 attackCdTime;
    public string? openId;
    public uint multChikenRank;
    public int multFlagIndex;
    public int multKillPlayerNum;
    public uint cfgId;
    public ActorVo? cfgVo;
    public ActorType actorType;
    public uint dressId;
    public DressVo? dressVo;
    public uint talentId;
    public string? nickName;
    public uint reviveCount;
    public uint itemId;
    public uint itemNum;
    public readonly OrderedMap<uint, Fix64> itemCD = new();
    public uint totalExp;
    public uint goldCoin;
    public uint goldCoinTotal;
    public uint elementEnergy;
    public Fix64 surviveStartTime;
    public Fix64 surviveTotalTime;
    public Fix64 worldBossAppearRate;
    public uint currHp;
    public uint maxHp;
    public uint currSpValue;
    public uint maxSpValue;
    public uint currShield;
    public uint maxShield;
    public uint reSpValue;
    public Fix64 speed = Fix64.One;
    public Fix64 moveSpeed = Fix64.One;
    public Fix64 buffMoveSpeed;
    public bool isGiveup;
    public bool isDead;
    public bool isFrozen;
    public bool isDizzy;
    public bool isStay;
    public bool isImmune;
    public bool isChaos;
    public bool isAnger;
    public bool isForbid;
    public bool isHiding;
    // Every actor is drawn from its creation on, until something hides it.
    public bool isVisible = true;
    public bool isBlind;
    public bool isGhost;
    public bool isCallActor;
    public bool moveState;
    public bool attackState;
    public Fix64 attackMoveSpeed = Fix64.One;
    public FixVector2 moveDirect;
    public FixVector2 attackDirect;
    public bool isIceUp;
    public bool isIceShoes;
    public bool isReadyToNext;
    public Fix64 baseMaxHpRate;
    public uint tempBuffMaxAddHp;
    public uint tempAccessMaxAddHp;
    public Fix64 tempAccMaxAddHpRate;
    public Fix64 accessoryElementCD;
    public Fix64 accessoryCapacity = Fix64.One;
    public Fix64 accessoryAttackMoveSpeed = Fix64.One;
    public Fix64 equipTalentCapacity = Fix64.One;
    public Fix64 equipTalentElementCD;
    public Fix64 equipTalentWeakDamage;
    public Fix64 equipTalentMpDamage;
    public Fix64 equipTalentBuffTime;
    public Fix64 equipTalentThreeDMG;
    public Fix64 equipTalentReduceDMG;
    public uint reviveByAds;
    public uint reviveByDiamond;
    public uint reviveByFree;
    public uint blackShopCount;
    public uint altarShopCount;

    /// <summary>Blessing buffs of the pre-run blessing still active; the local device's list, not compared across peers.</summary>
    public readonly List<uint> blessBuffIds = [];
    public readonly List<VlPb.MonsterKill> monsterKills = [];
    public readonly List<VlPb.MonsterKill> monsterKillsLevel = [];
    public uint cumulationDamage;
    public Fix64 reviveTime;
    public Fix64 damageAdd = Fix64.One;
    public uint addEnergyCount;
    public Fix64 addEnergyCdTime;
    public Fix64 addCoinNumRate;
    public Fix64 energyInterval = Fix64.One;
    public LogicObject? actionItem;
    public SceneEventType sceneEventType;
    public object[]? sceneEventParamValues;
    public uint level;
    public Fix64 damageRate;
    public Fix64 addHpRate;
    public bool isPackageRoom;
    public SkillData? currSkillData;
    public VlPb.ActorEquip? actorEquip;
    public PlayerPoisonState currPoisonState = PlayerPoisonState.None;
    public readonly List<uint> spEnergy = [];
    public readonly List<uint> elements = [];
    public readonly List<uint> lastUseElement = [];
    public readonly List<uint> lockAccessorys = [];
    public readonly List<uint> allLockAccessorys = [];
    public readonly List<uint> unlockAccessorys = [];
    public readonly List<uint> allUnlockAccessorys = [];
    public readonly List<AccessoryVo> accessorys = [];
    public readonly OrderedMap<uint, uint> accessoryLevels = new();
    public readonly List<uint> skillRecipes = [];
    public readonly List<uint> allSkillRecipes = [];
    public readonly List<uint> packages = [];
    public readonly List<uint> buffList = [];
    public readonly SlotMap<uint, BuffDataVo> buffValues = new();
    public readonly OrderedMap<string, uint> buffFigures = new();
    public readonly OrderedMap<uint, Fix64> controlBuffCd = new();
    public readonly OrderedMap<uint, Fix64> addSpeed = new();
    public readonly OrderedMap<uint, Fix64> reduceSpeed = new();
    public readonly OrderedMap<ExpUpType, Fix64> expUpData = new();
    public readonly OrderedMap<TalentTreeType, Fix64> talentData = new();
    public readonly OrderedMap<uint, Fix64> silentElements = new();
    public readonly List<uint> immuneBuffs = [];
    public readonly List<uint> immuneAttrs = [];
    public readonly List<uint> weaknessAttrs = [];
    public readonly List<SkillData> skills = [];

    /// <summary>Whether this is the record of the hero of the player on this device.</summary>
    public bool IsLocalHero => uid == Session.Current.userId && (actorBase is ActorPlayer || ReferenceEquals(this, GameData.battleData));

    /// <summary>Binds the actor row and appends its immunities, weaknesses and skills; full hit points.</summary>
    /// <remarks>With level 0 the row in force by the player's kills of that monster; otherwise the row of that
    /// level. A second binding keeps the list entries of the first (a costume change rebinds the hero).</remarks>
    public void SetData(uint id, uint level)
    {
        var row = level == 0
            ? BattleUtil.GetActor(id) ?? throw new InvalidDataException($"table Actor has no row of id {id} in force")
            : Row(ActorCFG.items, TableKey.Of(id, level), "Actor");
        cfgId = id;
        cfgVo = row;
        actorType = (ActorType)row.Type;
        immuneBuffs.AddRange(ActorRules.ImmuneBuffs(row));
        immuneAttrs.AddRange(ActorRules.Elements(row.ImmuneAttribute));
        weaknessAttrs.AddRange(ActorRules.Elements(row.WeaknessAttribute));
        foreach (var key in ActorRules.SkillKeys(row))
        {
            skills.Add(new SkillData(Row(SkillLevelCFG.items, key, "SkillLevel")));
        }

        UpdateMaxHp();
        currHp = maxHp;
    }

    /// <summary>The maximum hit points from the row, the talent, the rates and the flat bonuses; the current ones stay.</summary>
    public void UpdateMaxHp()
    {
        // A record not bound to a row yet (a hero whose row the tables lack) counts a row maximum of 0.
        Fix64 baseHp = (long)unchecked((cfgVo?.MaxHp ?? 0) + Whole(GetTalentValue(TalentTreeType.maxHpNum)));
        var rate = Fix64.One + baseMaxHpRate + (GetExpUpValue(ExpUpType.MaxHpRate) / Thousand) + addHpRate + tempAccMaxAddHpRate;
        maxHp = unchecked(Whole(baseHp * rate) + tempAccessMaxAddHp + tempBuffMaxAddHp);
    }

    public Fix64 GetTalentValue(TalentTreeType type) => talentData.TryGetValue(type, out var value) ? value : Fix64.Zero;

    /// <summary>The talent-tree values of every talent above level 0, by talent id.</summary>
    public void SetTalentValue(List<VlPb.TalentTree> talents)
    {
        talentData.Clear();
        foreach (var talent in talents)
        {
            if (talent.TalentLevel > 0)
            {
                var row = Row(TalentTreeCFG.items, TableKey.Of(talent.TalentId, talent.TalentLevel), "TalentTree");
                talentData[(TalentTreeType)talent.TalentId] = Of(row.Value);
            }
        }
    }

    public Fix64 GetExpUpValue(ExpUpType type) => expUpData.TryGetValue(type, out var value) ? value : Fix64.Zero;

    /// <summary>The level-up bonuses, one value per kind.</summary>
    public void SetExpUpValue(List<VlPb.ExpUpEffectNew> effects)
    {
        expUpData.Clear();
        foreach (var effect in effects)
        {
            expUpData[(ExpUpType)effect.Type] = Of(effect.Value);
        }
    }

    public void AddHp(uint value) => currHp = (uint)Math.Min(maxHp, (ulong)currHp + value);

    public void ReduceHp(uint value) => currHp = currHp > value ? currHp - value : 0;

    public void SetHp(uint value) => currHp = value;

    public void ReduceMp(uint value) => currSpValue = currSpValue > value ? currSpValue - value : 0;

    /// <summary>Spends coins, not below 0, and tells the interface either way.</summary>
    public void ReduceGoldCoin(uint num)
    {
        goldCoin = goldCoin > num ? goldCoin - num : 0;
        EventSystem.DispatchEvent(EventType.UpdateMoney);
    }

    public void AddElementEnergy(uint energyNum) => elementEnergy = unchecked(elementEnergy + energyNum);

    /// <summary>The level of an owned accessory; 0 when it has none.</summary>
    public uint GetAccessoryLevel(uint itemId) => accessoryLevels.TryGetValue(itemId, out var level) ? level : 0;

    /// <summary>The first worn accessory of a group, in slot order.</summary>
    public bool GetAccessoryByGroup(uint group, out AccessoryVo? accessoryVo)
    {
        foreach (var row in accessorys)
        {
            if (row.Group == group)
            {
                accessoryVo = row;
                return true;
            }
        }

        accessoryVo = null;
        return false;
    }

    /// <summary>The hero's element-spell cooldown in logic seconds; reductions of 1 or more leave none.</summary>
    public Fix64 GetMaxCdTime()
    {
        var reduction = accessoryElementCD + equipTalentElementCD;
        if (reduction > Fix64.One)
        {
            reduction = Fix64.One;
        }

        return PerMille(ParameterUInt("71")) * (Fix64.One - reduction);
    }
}
