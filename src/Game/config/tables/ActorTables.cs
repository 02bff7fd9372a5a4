/*
 * Turns the rows of four game tables into typed objects: characters by level, playable heroes,
 * innate talents and hero names. Each table has a plain row class and a reader whose ReadRow fills
 * one row from the shared input, column by column. Three readers derive from KeyedTable and also
 * supply KeyOf, which builds the lookup text from a row already filled; the hero names derive from
 * ListTable and have no key. Order is the contract: C# runs the members of an object initializer
 * from top to bottom, so moving a line in ReadRow changes which column is read next. Numbers and
 * texts are stored as read, and splitting or parsing a text is left to the code that uses the row.
 */
namespace Game.Config;

// Characters: every fighting character by level, the playable heroes and their innate talents.
// Fields are declared in file order; each reader reads them in that order (see BaseCFG for the format).

/// <summary>Row of the table "Actor": one row per character and level: heroes, monsters, bosses and summoned forms.</summary>
public sealed class ActorVo
{
    /// <summary>
    /// Not unique on its own: the same id comes back once per level, and only Id and Level together
    /// identify a row.
    /// </summary>
    public uint Id;
    public uint Level;
    public uint Type;
    public uint LevelUp;
    public uint LevelCount;
    public uint MonsterType;
    public uint AttackPosOffsetX;
    public uint AttackPosOffsetY;
    public uint ColliderSize;
    public uint ColliderOffsetX;
    public uint ColliderOffsetY;
    /// <summary>
    /// Text columns start as an empty string, so a row created without the reader holds no null in
    /// them.
    /// </summary>
    public string Name = "";
    public string GetHitAudio = "";
    public string DieAudio = "";
    public string FallAudio = "";
    public uint Mass;
    public uint Fly;
    public string KillerIcon = "";
    public string MonsterIcon = "";
    public string ResName = "";
    public string Skills = "";
    public string DeadSkill = "";
    public string WeaknessAttribute = "";
    public string ImmuneAttribute = "";
    public string ParameterValue = "";
    /// <summary>
    /// Unsigned like the other number columns, so a subtraction that goes below zero wraps in C#'s
    /// default unchecked arithmetic: 5 - 8 gives 4294967293. Convert to a signed type before
    /// subtracting from it.
    /// </summary>
    public uint MaxHp;
    public uint MoveSpeed;
    public uint AttackInterval;
    public uint PatrolRange;
    public uint FindRange;
    public string Drop = "";
    public string ImmuneBuff = "";
    /// <summary>
    /// From here on the columns come in twos, a buff number and the same number with Reduce. The
    /// numbers do not ascend: 119 and 124 follow 412. That is the order of the file, so do not sort
    /// them.
    /// </summary>
    public uint Buff101;
    public uint Buff101Reduce;
    public uint Buff102;
    public uint Buff102Reduce;
    public uint Buff103;
    public uint Buff103Reduce;
    public uint Buff107;
    public uint Buff107Reduce;
    public uint Buff123;
    public uint Buff123Reduce;
    public uint Buff411;
    public uint Buff411Reduce;
    public uint Buff412;
    public uint Buff412Reduce;
    public uint Buff119;
    public uint Buff119Reduce;
    public uint Buff124;
    public uint Buff124Reduce;
    public uint Buff602;
    public uint Buff602Reduce;
}

/// <summary>Reader of the table "Actor" (keyed by <c>Id</c>, <c>Level</c> joined by "_").</summary>
public sealed class ActorCFG : KeyedTable<ActorCFG, ActorVo>
{
    /// <summary>
    /// The input is passed by ref, so the reads made here advance the caller's input and the next
    /// row starts where this one stopped. A new column needs a field and a read at the same place
    /// in the sequence; a read left out or added shifts every column after it.
    /// </summary>
    private protected override ActorVo ReadRow(ref TableInput input) => new()
    {
        Id = input.U32("Id"),
        Level = input.U32("Level"),
        Type = input.U32("Type"),
        LevelUp = input.U32("LevelUp"),
        LevelCount = input.U32("LevelCount"),
        MonsterType = input.U32("MonsterType"),
        AttackPosOffsetX = input.U32("AttackPosOffsetX"),
        AttackPosOffsetY = input.U32("AttackPosOffsetY"),
        ColliderSize = input.U32("ColliderSize"),
        ColliderOffsetX = input.U32("ColliderOffsetX"),
        ColliderOffsetY = input.U32("ColliderOffsetY"),
        Name = input.Str("Name"),
        GetHitAudio = input.Str("GetHitAudio"),
        DieAudio = input.Str("DieAudio"),
        FallAudio = input.Str("FallAudio"),
        Mass = input.U32("Mass"),
        Fly = input.U32("Fly"),
        KillerIcon = input.Str("KillerIcon"),
        MonsterIcon = input.Str("MonsterIcon"),
        ResName = input.Str("ResName"),
        Skills = input.Str("Skills"),
        DeadSkill = input.Str("DeadSkill"),
        WeaknessAttribute = input.Str("WeaknessAttribute"),
        ImmuneAttribute = input.Str("ImmuneAttribute"),
        ParameterValue = input.Str("ParameterValue"),
        MaxHp = input.U32("MaxHp"),
        MoveSpeed = input.U32("MoveSpeed"),
        AttackInterval = input.U32("AttackInterval"),
        PatrolRange = input.U32("PatrolRange"),
        FindRange = input.U32("FindRange"),
        Drop = input.Str("Drop"),
        ImmuneBuff = input.Str("ImmuneBuff"),
        Buff101 = input.U32("Buff101"),
        Buff101Reduce = input.U32("Buff101Reduce"),
        Buff102 = input.U32("Buff102"),
        Buff102Reduce = input.U32("Buff102Reduce"),
        Buff103 = input.U32("Buff103"),
        Buff103Reduce = input.U32("Buff103Reduce"),
        Buff107 = input.U32("Buff107"),
        Buff107Reduce = input.U32("Buff107Reduce"),
        Buff123 = input.U32("Buff123"),
        Buff123Reduce = input.U32("Buff123Reduce"),
        Buff411 = input.U32("Buff411"),
        Buff411Reduce = input.U32("Buff411Reduce"),
        Buff412 = input.U32("Buff412"),
        Buff412Reduce = input.U32("Buff412Reduce"),
        Buff119 = input.U32("Buff119"),
        Buff119Reduce = input.U32("Buff119Reduce"),
        Buff124 = input.U32("Buff124"),
        Buff124Reduce = input.U32("Buff124Reduce"),
        Buff602 = input.U32("Buff602"),
        Buff602Reduce = input.U32("Buff602Reduce"),
    };

    /// <summary>
    /// Both parts are needed because an id repeats for each level. The separator keeps pairs apart:
    /// id 1 at level 23 gives "1_23" and id 12 at level 3 gives "12_3", where plain joining would
    /// give "123" for both. A lookup by id alone finds nothing, so code that holds just an actor
    /// id, such as the one WorldRules.WorldBoss draws, must also supply a level.
    /// </summary>
    private protected override string KeyOf(ActorVo vo) => TableKey.Of(vo.Id, vo.Level);
}

/// <summary>Row of the table "Player": what only playable heroes have: energy, unlock price, innate talent, town sounds.</summary>
public sealed class PlayerVo
{
    public uint Id;
    public string Dialogue = "";
    public uint GetEnergyPreSec;
    public string SpEnergy = "";
    public uint UnlockType;
    /// <summary>
    /// Text, unlike UnlockType before it, so code that needs a number from it has to parse it, and
    /// a malformed value shows up there and not while the row is read.
    /// </summary>
    public string UnlockValue = "";
    public string Talent = "";
    public uint IsShow;
    public string HeroSFX = "";
}

/// <summary>Reader of the table "Player" (keyed by the decimal <c>Id</c>).</summary>
public sealed class PlayerCFG : KeyedTable<PlayerCFG, PlayerVo>
{
    /// <summary>
    /// Number and text columns are interleaved here, so a read that is out of place takes a text
    /// for a number or the reverse.
    /// </summary>
    private protected override PlayerVo ReadRow(ref TableInput input) => new()
    {
        Id = input.U32("Id"),
        Dialogue = input.Str("Dialogue"),
        GetEnergyPreSec = input.U32("GetEnergyPreSec"),
        SpEnergy = input.Str("SpEnergy"),
        UnlockType = input.U32("UnlockType"),
        UnlockValue = input.Str("UnlockValue"),
        Talent = input.Str("Talent"),
        IsShow = input.U32("IsShow"),
        HeroSFX = input.Str("HeroSFX"),
    };

    /// <summary>
    /// The id alone is the key, so a hero has one row here whatever its level, while ActorCFG needs
    /// the level as well.
    /// </summary>
    private protected override string KeyOf(PlayerVo vo) => TableKey.Of(vo.Id);
}

/// <summary>Row of the table "PlayerTalent": the innate talents that heroes bring into every run.</summary>
public sealed class PlayerTalentVo
{
    public uint Id;
    /// <summary>
    /// A number here and in HeroNameVo, whereas ActorVo.Name is text; the reader must therefore use
    /// U32 for it.
    /// </summary>
    public uint Name;
    public uint Description;
    public uint Type;
    public uint TalentValue;
    public uint UnlockType;
    public string UnlockValue = "";
    public string LockIcon = "";
    public string UnlockIcon = "";
}

/// <summary>Reader of the table "PlayerTalent" (keyed by the decimal <c>Id</c>).</summary>
public sealed class PlayerTalentCFG : KeyedTable<PlayerTalentCFG, PlayerTalentVo>
{
    /// <summary>
    /// Six numbers come first, then three texts; UnlockValue is the first text although it follows
    /// UnlockType.
    /// </summary>
    private protected override PlayerTalentVo ReadRow(ref TableInput input) => new()
    {
        Id = input.U32("Id"),
        Name = input.U32("Name"),
        Description = input.U32("Description"),
        Type = input.U32("Type"),
        TalentValue = input.U32("TalentValue"),
        UnlockType = input.U32("UnlockType"),
        UnlockValue = input.Str("UnlockValue"),
        LockIcon = input.Str("LockIcon"),
        UnlockIcon = input.Str("UnlockIcon"),
    };

    private protected override string KeyOf(PlayerTalentVo vo) => TableKey.Of(vo.Id);
}

/// <summary>Row of the table "HeroName": hero names by gender (loaded, not queried).</summary>
public sealed class HeroNameVo
{
    /// <summary>
    /// Does not identify a row: several names can share one gender, so finding the names of a
    /// gender means filtering the list.
    /// </summary>
    public uint Gender;
    public uint Name;
}

/// <summary>Reader of the table "HeroName" (list table in file order).</summary>
public sealed class HeroNameCFG : ListTable<HeroNameCFG, HeroNameVo>
{
    /// <summary>
    /// With no KeyOf, a row is reached by its position or by a search, and reordering the file
    /// changes those positions.
    /// </summary>
    private protected override HeroNameVo ReadRow(ref TableInput input) => new()
    {
        Gender = input.U32("Gender"),
        Name = input.U32("Name"),
    };
}
