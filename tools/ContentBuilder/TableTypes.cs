/*
 * Maps a table name to the encoding of its columns, using a hand-kept list instead of reflection
 * over row classes. The list names just the exceptions, text columns and at most one float column
 * per table, and a column named in neither is taken as a u32. A lookup goes in two steps:
 * TableTypes.TryGet finds the table's entry, then WireOf on that entry classifies one column name
 * at a time. The entries are built once, when the static class is initialised, and the name index
 * is derived from the ordered list, so a table added to the list can be looked up with no second
 * edit.
 */
namespace ContentBuilder;

/// <summary>Wire type of one table column.</summary>
public enum WireType
{
    /// <summary>Unsigned 32-bit little-endian number.</summary>
    U32,

    /// <summary>UTF-8 text behind an unsigned LEB128 byte count.</summary>
    Str,

    /// <summary>32-bit IEEE float, little-endian.</summary>
    F32,
}

/// <summary>The wire types of one table's columns: its text columns and its float column; every other column is u32.</summary>
/// <remarks>The column names and their order come from the table's TSV header; this only says how each is encoded.</remarks>
public sealed class TableType(IReadOnlyList<string> strings, string? floatColumn = null)
{
    /// <summary>
    /// Keeps the list it is given without copying it. Order does not matter here, because WireOf
    /// only tests membership; the position of a column in a record has to come from elsewhere. An
    /// empty list is a valid entry, as for "AttributeConflict": with no float column either, WireOf
    /// then answers U32 for whatever column name it is asked about.
    /// </summary>
    public IReadOnlyList<string> Strings { get; } = strings;

    /// <summary>
    /// Null means that the table has no float column, which holds for each entry below except
    /// "Charge", where it is "Price". There is room for one name only, so a table with two float
    /// columns could not be described without changing this property, the constructor and the
    /// comparison in WireOf.
    /// </summary>
    public string? Float { get; } = floatColumn;

    /// <summary>
    /// The float name is compared first, so it would win over the same name in Strings. Both
    /// comparisons are exact and case-sensitive, and a name that matches neither falls through to
    /// U32 without an error. For "Charge", "Price" gives F32 and "IOSId" gives Str, but "price"
    /// gives U32. A text column that is left out or misspelt in the list is therefore reported as a
    /// number, so a renamed column must be renamed in its entry too. Contains scans the list from
    /// the start, which is cheap at these lengths.
    /// </summary>
    public WireType WireOf(string column) =>
        column == Float ? WireType.F32 : Strings.Contains(column) ? WireType.Str : WireType.U32;
}

/// <summary>The wire types of the 92 configuration tables, in the client's load order.</summary>
public static class TableTypes
{
    /// <summary>Table name to its column types, in the order the client registers the tables.</summary>
    public static IReadOnlyList<KeyValuePair<string, TableType>> All { get; } =
    [
        new("Accessory", new(["TreasureMapIcon", "Parameter1", "Parameter2", "Parameter3", "FxRes", "UpgradePrice", "UpgradeMaterial"])),
        new("Activity", new(["DurationValue", "ParamValue1", "ParamValue2", "ParamValue3", "Title", "TabName", "Desc", "Notice", "Discount", "ExtraLabel", "EventPic"])),
        new("ActivityCompensate", new(["itemID", "Compensate", "MailName", "MailContent"])),
        new("ActivityMutiBattleMail", new(["Time", "Parameter", "MailTitle", "MailContent", "Attachment"])),
        new("Actor", new(["Name", "GetHitAudio", "DieAudio", "FallAudio", "KillerIcon", "MonsterIcon", "ResName", "Skills", "DeadSkill", "WeaknessAttribute", "ImmuneAttribute", "ParameterValue", "Drop", "ImmuneBuff"])),
        new("Altar", new(["ResName", "Value"])),
        new("AttributeConflict", new([])),
        new("Audio", new(["Value"])),
        new("AutoMail", new(["Attachment", "Title", "Content"])),
        new("BlackShop", new(["GoodsDrop", "Rate"])),
        new("Bless", new(["Name", "Desc", "Icon"])),
        new("BlessBuff", new(["BuffIcon", "Name", "Desc", "FoodIcon"])),
        new("Buff", new(["Display1", "Display2", "Display3", "ScrDisplay", "ParamValue3", "ParamValue4", "ParamValue5"])),
        new("BuffAttribute", new(["BuffId"])),
        new("BuffConflict", new([])),
        new("Charge", new(["IOSId", "AndroidId"], floatColumn: "Price")),
        new("ChargeName", new(["Name", "Describe"])),
        new("ChestConfig", new(["ItemID", "Count"])),
        new("ChestSlot", new(["ParaValue"])),
        new("Credits", new(["Name", "Title", "LogoName"])),
        new("DailyCheckInMail", new(["Reward", "MailTitle", "MailContent"])),
        new("DailySign", new(["Reward"])),
        new("DailyTask", new(["ParaValue1", "ParaValue2", "Description"])),
        new("DailyTaskReward", new(["RewardItem"])),
        new("DailyTaskSlot", new([])),
        new("DailyTaskWeeklyReward", new(["ServerStartTime", "RewardItem"])),
        new("DefaultData", new(["Value"])),
        new("Dress", new(["CostBall", "UnlockDesc", "Pos", "ResName", "BigIcon", "SmallIcon", "TalkIcon", "ShowIcon"])),
        new("Drop", new(["ResName", "BoxOpenEffect", "Reward", "Num", "Weights"])),
        new("DropLevel", new(["DropLevel1", "DropLevel2", "DropLevel3", "DropLevel4"])),
        new("VorlithLevel", new([])),
        new("ElementSort", new(["Command", "Id"])),
        new("Emoji", new(["EmojiIcon", "EmojiAnim"])),
        new("Environment", new([])),
        new("EquipSlot", new(["Type", "Param1", "Param2"])),
        new("Exp", new([])),
        new("ExpReward", new(["Name", "Icon"])),
        new("FeedbackServer", new(["Parameter", "Reward", "URLcode"])),
        new("FirstCharge", new(["Name", "Desc", "ItemIcon", "BigIcon"])),
        new("FunctionLock", new([])),
        new("GameTip", new(["Desc"])),
        new("Gift", new(["Reward"])),
        new("HeroName", new([])),
        new("Honor", new(["Reward", "RankReward"])),
        new("Item", new(["ItemRecources", "ItemIcon", "DropIcon", "ParamValue", "ParamValue2"])),
        new("ItemUse", new(["RandPrice"])),
        new("Language", new(["Id", "ContentCN_SI", "ContentCN_TR", "ContentEN_US", "ContentES_ES", "ContentPT_PT", "ContentPT_BR", "ContentDE_DE", "ContentFR_FR", "ContentJP_JP", "ContentRU_RU"])),
        new("Level", new(["World", "AdsSupplyRate"])),
        new("LevelReward", new(["Name", "Icon"])),
        new("MailLanguageServer", new(["Id", "ContentCN_SI", "ContentCN_TR", "ContentEN_US", "ContentES_ES", "ContentPT_PT", "ContentPT_BR", "ContentDE_DE"])),
        new("MonsterBook", new([])),
        new("MonsterGroup", new(["Monsters"])),
        new("MultiBattleKillLoot", new([])),
        new("MutiModeConfig", new(["Duration", "Title", "Desc", "DurationDesc", "ModeIcon"])),
        new("Newspaper", new(["Desc", "Icon"])),
        new("Npc", new(["ResName", "Icon", "DialogBg", "Color", "Name", "Bubble", "Dialogue", "EventValue"])),
        new("Operation", new(["RuleGroup", "TempData", "ParaValue1", "Duration", "UIPanel", "phase2", "phase3"])),
        new("OperationShop", new(["Pirce", "Goods"])),
        new("OperationType", new(["ParaValue1", "ParaValue2", "ParaValue3"])),
        new("OptionalBox", new(["BoxGroup", "BoxItems"])),
        new("OptionalRebate", new(["RebateItems"])),
        new("Parameter", new(["Value"])),
        new("Player", new(["Dialogue", "SpEnergy", "UnlockValue", "Talent", "HeroSFX"])),
        new("PlayerTalent", new(["UnlockValue", "LockIcon", "UnlockIcon"])),
        new("RankReward", new([])),
        new("Scene", new(["SceneResName", "StartMusic", "LoopMusic", "ParamValue1", "ParamValue2"])),
        new("SceneItemParameter", new(["ParamValue1", "ParamValue2", "ParamValue3", "ParamValue4", "ParamValue5", "ParamValue6"])),
        new("SharePicList", new(["ResName"])),
        new("Shop", new(["SaleTime", "LabelDesc", "Parameter", "Image", "ShopName", "ShopDesc"])),
        new("Skill", new(["Command"])),
        new("SkillLevel", new(["Name", "Description", "Display", "BaseDamage", "SelfBuff", "Buff", "BuffFigure", "AimEffect", "PreEffect", "CastEffect", "HitEffect", "MissEffect", "MainEffect", "SubEffect", "BombEffect", "MusicStart", "MusicLoop", "MusicOver", "MusicHit"])),
        new("SkillRecipe", new(["Command", "Loot", "Cost"])),
        new("StoryAdReward", new(["Reward"])),
        new("StoryLevel", new(["WorldName", "WorldIcon", "NormalDrop", "MiniBossDrop", "BossDrop", "ShowDrop", "PassReward", "AdventureAltarTips"])),
        new("StoryPiece", new(["World", "Rewards"])),
        new("StoryPieceGroup", new(["Piece", "Rewards"])),
        new("StoryPieceGroupBox", new(["GroupId"])),
        new("StoryPieceShow", new(["Coordinate", "Value"])),
        new("StoryWorldLevel", new(["Desc", "BattleMonster"])),
        new("StoryWorldMapRes", new(["ResName"])),
        new("TalentMain", new(["Icon", "IconDisable"])),
        new("TalentPage", new([])),
        new("TalentPoint", new([])),
        new("TalentTree", new([])),
        new("Task", new(["Reward", "Desc"])),
        new("ZQEventNewUser", new(["Desc", "ParaValue", "Reward"])),
        new("ZQEventUserCallBack", new(["Title", "Duration", "ParaValue1", "ParaValue2"])),
        new("ZQWeeklyEvent", new(["ParaValue1", "ParaValue2", "Reward", "Duration", "ImgURL"])),
        new("World", new(["Desc", "StartMusic", "LoopMusic", "LoopPuzzle", "BossStartMusic", "BossLoopMusic", "ChallengeAltarTips"])),
        new("WorldBoss", new([])),
        new("WorldLevel", new(["Desc", "BattleNum", "EliteNum", "PuzzleNum", "BonusNum", "BattleLevel", "EliteLevel", "PuzzleLevel", "BonusLevel", "BattleRoom", "BattleCage", "EliteRoom", "EliteCage"])),
        new("WorldMapRes", new(["ResName"])),
    ];

    /// <summary>
    /// Must stay below All: static initialisers run in textual order, and above it this one would
    /// read All while it is still null. ToDictionary throws on a repeated key, so listing a table
    /// twice makes the first use of the class fail with a TypeInitializationException instead of
    /// letting one entry hide the other.
    /// </summary>
    private static readonly Dictionary<string, TableType> ByName = All.ToDictionary(e => e.Key, e => e.Value, StringComparer.Ordinal);

    /// <summary>
    /// Matches the table name by ordinal comparison, so "Charge" is found and "charge" is not. On
    /// false, type is null although its declared type does not admit it (the "!" only silences the
    /// compiler), so check the result before calling WireOf. On true, it is the same instance that
    /// All holds.
    /// </summary>
    public static bool TryGet(string table, out TableType type) => ByName.TryGetValue(table, out type!);
}
