namespace Game.Battle;

/// <summary>Kind of an actor row (<c>ActorVo.Type</c>).</summary>
public enum ActorType
{
    None = 0,
    Player = 1,
    Boss = 2,
    Stand = 3,
    PlayerGhost = 4,
    Npc = 5,
    Boss2 = 6,
    MiniBoss = 7,
}

/// <summary>Camp of an actor: players and teams 1 to 8, monsters 9; equal camps are friends.</summary>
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

/// <summary>Style of a hit's floating number.</summary>
public enum HurtingWordType
{
    AddHp = 0,
    Normal = 1,
    Critical = 2,
    Immune = 3,
    Absorb = 4,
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

/// <summary>Talent-tree values, the keys of <see cref="BattleData.talentData"/>.</summary>
public enum TalentTreeType
{
    wholeDamageRate = 1,
    maxHpNum = 2,
    redBallResHpRate = 3,
    oneDamageRate = 4,
    twoDamageRate = 5,
    threeDamageRate = 6,
    fireDamageRate = 7,
    waterDamageRate = 8,
    groundDamageRate = 9,
    lightDamageRate = 10,
    coldDamageRate = 11,
    darkDamageRate = 12,
}

/// <summary>Kind of the equipment talent (<c>PlayerTalentVo.Type</c>).</summary>
public enum TalentType
{
    QuickAttack = 1,
    Focus = 2,
    AddWeakDamage = 3,
    lessMpMoreDamage = 4,
    AddBuffTime = 5,
    AddThreeDMG = 6,
    ReduceDMG = 7,
}

/// <summary>The kind of interaction a scene object offers the hero.</summary>
public enum SceneEventType
{
    None = 0,
    PickUp = 1,
    NpcEvent = 2,
    EnterNextWorld = 3,
    AltarEvent = 4,
    BlackMarketBuy = 5,
    PickJingHua = 6,
    TalkBoss = 7,
    BlackMarketCharge = 8,
    StoryItem = 9,
    StoryMarket = 10,
}

/// <summary>Poison state of a player in the survival-ring mode.</summary>
public enum PlayerPoisonState
{
    None = 1,
    Increase = 2,
    Have = 3,
}

/// <summary>Effect kind of an accessory row (<c>AccessoryVo.Type</c>); 44 has no name.</summary>
public enum AccessroyType
{
    None = 0,
    KillTargetAddBlood = 1,
    RedBeadRelifeAdd = 2,
    AddMaxHp = 3,
    ImmuneBuff = 4,
    AttackAttrDamage = 5,
    AddBuffDamage = 6,
    AddBuffTime = 7,
    ImmuneAttrDamage = 8,
    ReEnergy = 9,
    AddEnergyGrid = 10,
    IceGround = 11,
    Use23SkillAddEnergy = 12,
    GetMoneyAddHp = 13,
    ImmuneDamageRate = 14,
    AllAttrDamage = 15,
    AddMoney = 16,
    AddFenCheng = 17,
    AddEnergyByFenCheng = 18,
    Dicount = 19,
    AddMoveSpeed = 20,
    AddOneElementSkillDamage = 21,
    AddEnergyByOneElementSkill = 22,
    PressSkillNoEnergy = 23,
    UseSkillReduceCostEnenry = 24,
    DoubleEdgedSword = 25,
    ReverseBladeSword = 26,
    BlueBeadRelifeAdd = 27,
    BeHitAddAllEnergy = 28,
    BeHitAddCold = 29,
    LowHPAddReEnergy = 30,
    LowHPAddAttackAndAddBlood = 31,
    LowHPReleseSkillWithNoEnergy = 32,
    LowHPAddAttack = 33,
    KillTargetAddSpeed = 34,
    KillTargetAddWater = 35,
    AddWeaknessAttrsDamage = 36,
    AddDamageByCageEnemyCount = 37,
    EnterCageRoomAddHP = 38,
    EnterBossRoomAddHP = 39,
    ReduceSkillDeSpeed = 40,
    AltarCostDiscount = 41,
    AttackFriendAddHP = 42,
    ReviveAddDamageAndReEnergy = 43,
    ImmuneQuickSand = 45,
    BeHitByFriendAddBuffToSelf = 46,
    BeHitByFriendAddHP = 47,
    HitFriendAddBuff = 48,
    Mirror = 49,
    Focus = 50,
    EnterCageRoomAddMp = 51,
    EnterCageRoomAddBuff = 52,
    TargetHasBuffAddDamage = 53,
    BeAddBuffDoAddBuff = 54,
    ReduceDamageByAccCount = 55,
    AddMaxHpReduceResHp = 56,
    ElementCd = 57,
    KillMonsterDrop = 58,
    AddSustainBuffTime = 59,
    RandomUpdateElementLevel = 60,
    ImmobilizeAroudEnemy = 61,
    LimitedReduceMax = 62,
    AddBuff = 63,
    AddRoomNum = 64,
    AddNotHaveRoomType = 65,
    AddWorldMonsterRate = 66,
    ShowSkillFx = 67,
    BeAddBuffToCasterAddBuff = 68,
    StrengthenHitBack = 69,
    OneKillBecomeTow = 70,
    DropReduceHp = 71,
    BuffEffectAddMp = 72,
    ShowHp = 73,
    AddMpGridAndAddResMpSpeed = 74,
    AddMpGridAndAddResMpBall = 75,
    FoucsAndDamageAddMp = 76,
    LessGoldMoreDMG = 77,
    MoreGoldMoreDMG = 78,
    BeHitAddSomeEnergy = 79,
    DoDamageAddHp = 80,
    DropReduceHpAndAddDMG = 81,
}

/// <summary>Outcome of a level for the result screens.</summary>
public enum LevelResultEnum
{
    Victory = 0,
    Fail = 1,
}
