namespace Game.Config;

// Spells and attacks: skill levels, element combinations, recipes and element levels.
// Fields are declared in file order; each reader reads them in that order (see BaseCFG for the format).

/// <summary>Row of the table "SkillLevel": one row per skill and level with every number a skill object needs.</summary>
public sealed class SkillLevelVo
{
    public uint Id;
    public uint Level;
    public string Name = "";
    public string Description = "";
    public uint Type;
    public uint ComboType;
    public uint SkillType;
    public uint SkillSubType;
    public uint AttackType;
    public string Display = "";
    public uint IsDamageFly;
    public uint DamageType;
    public uint CD;
    public uint SpGet;
    public uint SpCost;
    public uint DeSpeed;
    public uint Angle;
    public uint Interval;
    public uint Duration;
    public uint ReadyTime;
    public uint Distance;
    public uint ShotRange;
    public uint FlyTime;
    public uint DamageRange;
    public uint BulletSpeed;
    public uint TrackValue;
    public uint AddHp;
    public uint SkillValue1;
    public uint SkillValue2;
    public uint SkillValue3;
    public uint SkillValue4;
    public uint MianElement;
    public string BaseDamage = "";
    public uint ChargeRange;
    public uint ChargeDamage;
    public uint ChargeTime;
    public string SelfBuff = "";
    public string Buff = "";
    public string BuffFigure = "";
    public string AimEffect = "";
    public string PreEffect = "";
    public string CastEffect = "";
    public string HitEffect = "";
    public string MissEffect = "";
    public string MainEffect = "";
    public string SubEffect = "";
    public string BombEffect = "";
    public string MusicStart = "";
    public string MusicLoop = "";
    public string MusicOver = "";
    public string MusicHit = "";
    public uint EventTime;
}

/// <summary>Reader of the table "SkillLevel" (keyed by <c>Id</c>, <c>Level</c> joined by "_").</summary>
public sealed class SkillLevelCFG : KeyedTable<SkillLevelCFG, SkillLevelVo>
{
    private protected override SkillLevelVo ReadRow(ref TableInput input) => new()
    {
        Id = input.U32("Id"),
        Level = input.U32("Level"),
        Name = input.Str("Name"),
        Description = input.Str("Description"),
        Type = input.U32("Type"),
        ComboType = input.U32("ComboType"),
        SkillType = input.U32("SkillType"),
        SkillSubType = input.U32("SkillSubType"),
        AttackType = input.U32("AttackType"),
        Display = input.Str("Display"),
        IsDamageFly = input.U32("IsDamageFly"),
        DamageType = input.U32("DamageType"),
        CD = input.U32("CD"),
        SpGet = input.U32("SpGet"),
        SpCost = input.U32("SpCost"),
        DeSpeed = input.U32("DeSpeed"),
        Angle = input.U32("Angle"),
        Interval = input.U32("Interval"),
        Duration = input.U32("Duration"),
        ReadyTime = input.U32("ReadyTime"),
        Distance = input.U32("Distance"),
        ShotRange = input.U32("ShotRange"),
        FlyTime = input.U32("FlyTime"),
        DamageRange = input.U32("DamageRange"),
        BulletSpeed = input.U32("BulletSpeed"),
        TrackValue = input.U32("TrackValue"),
        AddHp = input.U32("AddHp"),
        SkillValue1 = input.U32("SkillValue1"),
        SkillValue2 = input.U32("SkillValue2"),
        SkillValue3 = input.U32("SkillValue3"),
        SkillValue4 = input.U32("SkillValue4"),
        MianElement = input.U32("MianElement"),
        BaseDamage = input.Str("BaseDamage"),
        ChargeRange = input.U32("ChargeRange"),
        ChargeDamage = input.U32("ChargeDamage"),
        ChargeTime = input.U32("ChargeTime"),
        SelfBuff = input.Str("SelfBuff"),
        Buff = input.Str("Buff"),
        BuffFigure = input.Str("BuffFigure"),
        AimEffect = input.Str("AimEffect"),
        PreEffect = input.Str("PreEffect"),
        CastEffect = input.Str("CastEffect"),
        HitEffect = input.Str("HitEffect"),
        MissEffect = input.Str("MissEffect"),
        MainEffect = input.Str("MainEffect"),
        SubEffect = input.Str("SubEffect"),
        BombEffect = input.Str("BombEffect"),
        MusicStart = input.Str("MusicStart"),
        MusicLoop = input.Str("MusicLoop"),
        MusicOver = input.Str("MusicOver"),
        MusicHit = input.Str("MusicHit"),
        EventTime = input.U32("EventTime"),
    };

    private protected override string KeyOf(SkillLevelVo vo) => TableKey.Of(vo.Id, vo.Level);
}

/// <summary>Row of the table "Skill": which element combination casts which spell for which hero.</summary>
public sealed class SkillVo
{
    public string Command = "";
    public uint ComboType;
    public uint SkillId;
    public uint Career;
    public uint Switch;
}

/// <summary>Reader of the table "Skill" (list table in file order).</summary>
public sealed class SkillCFG : ListTable<SkillCFG, SkillVo>
{
    private protected override SkillVo ReadRow(ref TableInput input) => new()
    {
        Command = input.Str("Command"),
        ComboType = input.U32("ComboType"),
        SkillId = input.U32("SkillId"),
        Career = input.U32("Career"),
        Switch = input.U32("Switch"),
    };
}

/// <summary>Row of the table "SkillRecipe": the three-element recipes a player composes and equips.</summary>
public sealed class SkillRecipeVo
{
    public uint Id;
    public string Command = "";
    public uint SkillSort;
    public uint SkillType;
    public uint SkillStar;
    public uint Type;
    public uint IsShow;
    public string Loot = "";
    public uint SkillId;
    public string Cost = "";
}

/// <summary>Reader of the table "SkillRecipe" (keyed by the decimal <c>Id</c>).</summary>
public sealed class SkillRecipeCFG : KeyedTable<SkillRecipeCFG, SkillRecipeVo>
{
    private protected override SkillRecipeVo ReadRow(ref TableInput input) => new()
    {
        Id = input.U32("Id"),
        Command = input.Str("Command"),
        SkillSort = input.U32("SkillSort"),
        SkillType = input.U32("SkillType"),
        SkillStar = input.U32("SkillStar"),
        Type = input.U32("Type"),
        IsShow = input.U32("IsShow"),
        Loot = input.Str("Loot"),
        SkillId = input.U32("SkillId"),
        Cost = input.Str("Cost"),
    };

    private protected override string KeyOf(SkillRecipeVo vo) => TableKey.Of(vo.Id);
}

/// <summary>Row of the table "VorlithLevel": the bonuses of the element level a hero reaches inside a run.</summary>
public sealed class VorlithLevelVo
{
    public uint Level;
    public uint HpAddRate;
    public uint DamageAddRate;
}

/// <summary>Reader of the table "VorlithLevel" (keyed by the decimal <c>Level</c>).</summary>
public sealed class VorlithLevelCFG : KeyedTable<VorlithLevelCFG, VorlithLevelVo>
{
    private protected override VorlithLevelVo ReadRow(ref TableInput input) => new()
    {
        Level = input.U32("Level"),
        HpAddRate = input.U32("HpAddRate"),
        DamageAddRate = input.U32("DamageAddRate"),
    };

    private protected override string KeyOf(VorlithLevelVo vo) => TableKey.Of(vo.Level);
}

/// <summary>Row of the table "ElementSort": the element combinations of the loadout screen, one slot per row.</summary>
public sealed class ElementSortVo
{
    public string Command = "";
    public string Id = "";
}

/// <summary>Reader of the table "ElementSort" (keyed by the text of <c>Command</c>).</summary>
public sealed class ElementSortCFG : KeyedTable<ElementSortCFG, ElementSortVo>
{
    private protected override ElementSortVo ReadRow(ref TableInput input) => new()
    {
        Command = input.Str("Command"),
        Id = input.Str("Id"),
    };

    private protected override string KeyOf(ElementSortVo vo) => vo.Command;
}
