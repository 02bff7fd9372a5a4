namespace Game.Config;

// The story mode: story levels and sub-levels, rooms, ad rewards and story pieces.
// Fields are declared in file order; each reader reads them in that order (see BaseCFG for the format).

/// <summary>Row of the table "StoryLevel": the story levels.</summary>
public sealed class StoryLevelVo
{
    public uint Id;
    public uint World;
    public string WorldName = "";
    public string WorldIcon = "";
    public uint MonsterHpBoost;
    public uint MonsterDmgBoost;
    public uint LevelNum;
    public string NormalDrop = "";
    public string MiniBossDrop = "";
    public string BossDrop = "";
    public string ShowDrop = "";
    public string PassReward = "";
    public string AdventureAltarTips = "";
}

/// <summary>Reader of the table "StoryLevel" (keyed by the decimal <c>Id</c>).</summary>
public sealed class StoryLevelCFG : KeyedTable<StoryLevelCFG, StoryLevelVo>
{
    private protected override StoryLevelVo ReadRow(ref TableInput input) => new()
    {
        Id = input.U32("Id"),
        World = input.U32("World"),
        WorldName = input.Str("WorldName"),
        WorldIcon = input.Str("WorldIcon"),
        MonsterHpBoost = input.U32("MonsterHpBoost"),
        MonsterDmgBoost = input.U32("MonsterDmgBoost"),
        LevelNum = input.U32("LevelNum"),
        NormalDrop = input.Str("NormalDrop"),
        MiniBossDrop = input.Str("MiniBossDrop"),
        BossDrop = input.Str("BossDrop"),
        ShowDrop = input.Str("ShowDrop"),
        PassReward = input.Str("PassReward"),
        AdventureAltarTips = input.Str("AdventureAltarTips"),
    };

    private protected override string KeyOf(StoryLevelVo vo) => TableKey.Of(vo.Id);
}

/// <summary>Row of the table "StoryWorldLevel": each sub-level of a story level.</summary>
public sealed class StoryWorldLevelVo
{
    public uint Level;
    public uint SubLevel;
    public string Desc = "";
    public uint Chest;
    public uint CrateDrop;
    public uint RoomType;
    public uint NextDoorType;
    public string BattleMonster = "";
    public uint HpBoost;
    public uint DmgBoost;
    public uint AdsSupplyRate;
    public uint GetReward;
    public uint RankMin;
    public uint RankMax;
}

/// <summary>Reader of the table "StoryWorldLevel" (keyed by <c>Level</c>, <c>SubLevel</c> joined by "_").</summary>
public sealed class StoryWorldLevelCFG : KeyedTable<StoryWorldLevelCFG, StoryWorldLevelVo>
{
    private protected override StoryWorldLevelVo ReadRow(ref TableInput input) => new()
    {
        Level = input.U32("Level"),
        SubLevel = input.U32("SubLevel"),
        Desc = input.Str("Desc"),
        Chest = input.U32("Chest"),
        CrateDrop = input.U32("CrateDrop"),
        RoomType = input.U32("RoomType"),
        NextDoorType = input.U32("NextDoorType"),
        BattleMonster = input.Str("BattleMonster"),
        HpBoost = input.U32("HpBoost"),
        DmgBoost = input.U32("DmgBoost"),
        AdsSupplyRate = input.U32("AdsSupplyRate"),
        GetReward = input.U32("GetReward"),
        RankMin = input.U32("RankMin"),
        RankMax = input.U32("RankMax"),
    };

    private protected override string KeyOf(StoryWorldLevelVo vo) => TableKey.Of(vo.Level, vo.SubLevel);
}

/// <summary>Row of the table "StoryWorldMapRes": the room templates of story rooms.</summary>
public sealed class StoryWorldMapResVo : RoomTemplateRow
{
}

/// <summary>Reader of the table "StoryWorldMapRes" (list table in file order).</summary>
public sealed class StoryWorldMapResCFG : ListTable<StoryWorldMapResCFG, StoryWorldMapResVo>
{
    private protected override StoryWorldMapResVo ReadRow(ref TableInput input) => RoomTemplateRow.Read<StoryWorldMapResVo>(ref input);
}

/// <summary>Row of the table "StoryAdReward": the rewards of story ads.</summary>
public sealed class StoryAdRewardVo
{
    public uint Id;
    public string Reward = "";
    public uint Weight;
}

/// <summary>Reader of the table "StoryAdReward" (keyed by the decimal <c>Id</c>).</summary>
public sealed class StoryAdRewardCFG : KeyedTable<StoryAdRewardCFG, StoryAdRewardVo>
{
    private protected override StoryAdRewardVo ReadRow(ref TableInput input) => new()
    {
        Id = input.U32("Id"),
        Reward = input.Str("Reward"),
        Weight = input.U32("Weight"),
    };

    private protected override string KeyOf(StoryAdRewardVo vo) => TableKey.Of(vo.Id);
}

/// <summary>Row of the table "StoryPiece": the story pieces.</summary>
public sealed class StoryPieceVo
{
    public uint Id;
    public uint Group;
    public uint Type;
    public string World = "";
    public uint Content;
    public string Rewards = "";
}

/// <summary>Reader of the table "StoryPiece" (keyed by the decimal <c>Id</c>).</summary>
public sealed class StoryPieceCFG : KeyedTable<StoryPieceCFG, StoryPieceVo>
{
    private protected override StoryPieceVo ReadRow(ref TableInput input) => new()
    {
        Id = input.U32("Id"),
        Group = input.U32("Group"),
        Type = input.U32("Type"),
        World = input.Str("World"),
        Content = input.U32("Content"),
        Rewards = input.Str("Rewards"),
    };

    private protected override string KeyOf(StoryPieceVo vo) => TableKey.Of(vo.Id);
}

/// <summary>Row of the table "StoryPieceGroup": the groups that story pieces complete.</summary>
public sealed class StoryPieceGroupVo
{
    public uint Id;
    public uint Count;
    public string Piece = "";
    public uint Title;
    public string Rewards = "";
    public uint FinishEventID;
}

/// <summary>Reader of the table "StoryPieceGroup" (keyed by the decimal <c>Id</c>).</summary>
public sealed class StoryPieceGroupCFG : KeyedTable<StoryPieceGroupCFG, StoryPieceGroupVo>
{
    private protected override StoryPieceGroupVo ReadRow(ref TableInput input) => new()
    {
        Id = input.U32("Id"),
        Count = input.U32("Count"),
        Piece = input.Str("Piece"),
        Title = input.U32("Title"),
        Rewards = input.Str("Rewards"),
        FinishEventID = input.U32("FinishEventID"),
    };

    private protected override string KeyOf(StoryPieceGroupVo vo) => TableKey.Of(vo.Id);
}

/// <summary>Row of the table "StoryPieceGroupBox": the boxes of the story-piece screen.</summary>
public sealed class StoryPieceGroupBoxVo
{
    public uint Id;
    public uint UiName;
    public string GroupId = "";
}

/// <summary>Reader of the table "StoryPieceGroupBox" (keyed by the decimal <c>Id</c>).</summary>
public sealed class StoryPieceGroupBoxCFG : KeyedTable<StoryPieceGroupBoxCFG, StoryPieceGroupBoxVo>
{
    private protected override StoryPieceGroupBoxVo ReadRow(ref TableInput input) => new()
    {
        Id = input.U32("Id"),
        UiName = input.U32("UiName"),
        GroupId = input.Str("GroupId"),
    };

    private protected override string KeyOf(StoryPieceGroupBoxVo vo) => TableKey.Of(vo.Id);
}

/// <summary>Row of the table "StoryPieceShow": story piece positions (loaded, not read).</summary>
public sealed class StoryPieceShowVo
{
    public uint Id;
    public string Coordinate = "";
    public string Value = "";
}

/// <summary>Reader of the table "StoryPieceShow" (keyed by the decimal <c>Id</c>).</summary>
public sealed class StoryPieceShowCFG : KeyedTable<StoryPieceShowCFG, StoryPieceShowVo>
{
    private protected override StoryPieceShowVo ReadRow(ref TableInput input) => new()
    {
        Id = input.U32("Id"),
        Coordinate = input.Str("Coordinate"),
        Value = input.Str("Value"),
    };

    private protected override string KeyOf(StoryPieceShowVo vo) => TableKey.Of(vo.Id);
}
