namespace Game.Config;

// The roguelike chain: levels, worlds, sub-levels, room templates, world bosses, bonuses, arenas.
// Fields are declared in file order; each reader reads them in that order (see BaseCFG for the format).

/// <summary>Row of the table "Level": the levels of the roguelike chain.</summary>
public sealed class LevelVo
{
    public uint Id;
    public uint MonsterHpBoost;
    public uint MonsterDmgBoost;
    public string World = "";
    public uint LevelNum;
    public string AdsSupplyRate = "";
}

/// <summary>Reader of the table "Level" (keyed by the decimal <c>Id</c>).</summary>
public sealed class LevelCFG : KeyedTable<LevelCFG, LevelVo>
{
    private protected override LevelVo ReadRow(ref TableInput input) => new()
    {
        Id = input.U32("Id"),
        MonsterHpBoost = input.U32("MonsterHpBoost"),
        MonsterDmgBoost = input.U32("MonsterDmgBoost"),
        World = input.Str("World"),
        LevelNum = input.U32("LevelNum"),
        AdsSupplyRate = input.Str("AdsSupplyRate"),
    };

    private protected override string KeyOf(LevelVo vo) => TableKey.Of(vo.Id);
}

/// <summary>Row of the table "World": the worlds: music, world key and advice.</summary>
public sealed class WorldVo
{
    public uint Id;
    public uint Priority;
    public string Desc = "";
    public string StartMusic = "";
    public string LoopMusic = "";
    public string LoopPuzzle = "";
    public string BossStartMusic = "";
    public string BossLoopMusic = "";
    public uint DropKey;
    public string ChallengeAltarTips = "";
}

/// <summary>Reader of the table "World" (keyed by the decimal <c>Id</c>).</summary>
public sealed class WorldCFG : KeyedTable<WorldCFG, WorldVo>
{
    private protected override WorldVo ReadRow(ref TableInput input) => new()
    {
        Id = input.U32("Id"),
        Priority = input.U32("Priority"),
        Desc = input.Str("Desc"),
        StartMusic = input.Str("StartMusic"),
        LoopMusic = input.Str("LoopMusic"),
        LoopPuzzle = input.Str("LoopPuzzle"),
        BossStartMusic = input.Str("BossStartMusic"),
        BossLoopMusic = input.Str("BossLoopMusic"),
        DropKey = input.U32("DropKey"),
        ChallengeAltarTips = input.Str("ChallengeAltarTips"),
    };

    private protected override string KeyOf(WorldVo vo) => TableKey.Of(vo.Id);
}

/// <summary>Row of the table "WorldLevel": each sub-level of each world: room counts, room mixes, monster groups, chests, difficulty.</summary>
public sealed class WorldLevelVo
{
    public uint WorldId;
    public uint Level;
    public string Desc = "";
    public uint ChestPoor;
    public uint ChestNormal;
    public uint ChestRare;
    public uint CrateDrop;
    public string BattleNum = "";
    public string EliteNum = "";
    public string PuzzleNum = "";
    public string BonusNum = "";
    public string BattleLevel = "";
    public string EliteLevel = "";
    public string PuzzleLevel = "";
    public string BonusLevel = "";
    public string BattleRoom = "";
    public string BattleCage = "";
    public string EliteRoom = "";
    public string EliteCage = "";
    public uint HpBoost;
    public uint DmgBoost;
}

/// <summary>Reader of the table "WorldLevel" (keyed by <c>WorldId</c>, <c>Level</c> joined by "_").</summary>
public sealed class WorldLevelCFG : KeyedTable<WorldLevelCFG, WorldLevelVo>
{
    private protected override WorldLevelVo ReadRow(ref TableInput input) => new()
    {
        WorldId = input.U32("WorldId"),
        Level = input.U32("Level"),
        Desc = input.Str("Desc"),
        ChestPoor = input.U32("ChestPoor"),
        ChestNormal = input.U32("ChestNormal"),
        ChestRare = input.U32("ChestRare"),
        CrateDrop = input.U32("CrateDrop"),
        BattleNum = input.Str("BattleNum"),
        EliteNum = input.Str("EliteNum"),
        PuzzleNum = input.Str("PuzzleNum"),
        BonusNum = input.Str("BonusNum"),
        BattleLevel = input.Str("BattleLevel"),
        EliteLevel = input.Str("EliteLevel"),
        PuzzleLevel = input.Str("PuzzleLevel"),
        BonusLevel = input.Str("BonusLevel"),
        BattleRoom = input.Str("BattleRoom"),
        BattleCage = input.Str("BattleCage"),
        EliteRoom = input.Str("EliteRoom"),
        EliteCage = input.Str("EliteCage"),
        HpBoost = input.U32("HpBoost"),
        DmgBoost = input.U32("DmgBoost"),
    };

    private protected override string KeyOf(WorldLevelVo vo) => TableKey.Of(vo.WorldId, vo.Level);
}

/// <summary>The columns of a room template table: the world, room type and content level it serves, and the scene
/// asset to build the room from. The run's rooms and the story rooms draw from two tables of this one shape.</summary>
public abstract class RoomTemplateRow
{
    public uint World;
    public uint Type;
    public uint Level;
    public string ResName = "";
    public uint Size;

    internal static TRow Read<TRow>(ref TableInput input)
        where TRow : RoomTemplateRow, new() =>
        new()
        {
            World = input.U32("World"),
            Type = input.U32("Type"),
            Level = input.U32("Level"),
            ResName = input.Str("ResName"),
            Size = input.U32("Size"),
        };
}

/// <summary>Row of the table "WorldMapRes": the room templates of the worlds.</summary>
public sealed class WorldMapResVo : RoomTemplateRow
{
}

/// <summary>Reader of the table "WorldMapRes" (list table in file order).</summary>
public sealed class WorldMapResCFG : ListTable<WorldMapResCFG, WorldMapResVo>
{
    private protected override WorldMapResVo ReadRow(ref TableInput input) => RoomTemplateRow.Read<WorldMapResVo>(ref input);
}

/// <summary>Row of the table "WorldBoss": wandering world bosses that may appear in an ordinary room.</summary>
public sealed class WorldBossVo
{
    public uint Id;
    public uint WorldId;
}

/// <summary>Reader of the table "WorldBoss" (list table in file order).</summary>
public sealed class WorldBossCFG : ListTable<WorldBossCFG, WorldBossVo>
{
    private protected override WorldBossVo ReadRow(ref TableInput input) => new()
    {
        Id = input.U32("Id"),
        WorldId = input.U32("WorldId"),
    };
}

/// <summary>Row of the table "LevelReward": the bonus choices between sub-levels.</summary>
public sealed class LevelRewardVo
{
    public uint Id;
    public string Name = "";
    public uint LevelType;
    // Hides object.GetType on purpose: the column keeps the name it has in the data.
    public new uint GetType;
    public uint Cost;
    public string Icon = "";
    public uint Weight;
    public uint Type;
    public uint Num;
}

/// <summary>Reader of the table "LevelReward" (list table in file order).</summary>
public sealed class LevelRewardCFG : ListTable<LevelRewardCFG, LevelRewardVo>
{
    private protected override LevelRewardVo ReadRow(ref TableInput input) => new()
    {
        Id = input.U32("Id"),
        Name = input.Str("Name"),
        LevelType = input.U32("LevelType"),
        GetType = input.U32("GetType"),
        Cost = input.U32("Cost"),
        Icon = input.Str("Icon"),
        Weight = input.U32("Weight"),
        Type = input.U32("Type"),
        Num = input.U32("Num"),
    };
}

/// <summary>Row of the table "Scene": the arenas of the multiplayer battle modes.</summary>
public sealed class SceneVo
{
    public uint Id;
    public uint Type;
    public uint ScenceName;
    public string SceneResName = "";
    public uint Weather;
    public string StartMusic = "";
    public string LoopMusic = "";
    public string ParamValue1 = "";
    public string ParamValue2 = "";
}

/// <summary>Reader of the table "Scene" (list table in file order).</summary>
public sealed class SceneCFG : ListTable<SceneCFG, SceneVo>
{
    private protected override SceneVo ReadRow(ref TableInput input) => new()
    {
        Id = input.U32("Id"),
        Type = input.U32("Type"),
        ScenceName = input.U32("ScenceName"),
        SceneResName = input.Str("SceneResName"),
        Weather = input.U32("Weather"),
        StartMusic = input.Str("StartMusic"),
        LoopMusic = input.Str("LoopMusic"),
        ParamValue1 = input.Str("ParamValue1"),
        ParamValue2 = input.Str("ParamValue2"),
    };
}
