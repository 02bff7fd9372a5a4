using Engine;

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
public sealed class StoryLevelCFG : BaseCFG
{
    public static readonly OrderedMap<string, StoryLevelVo> items = new();
    private static readonly StoryLevelCFG _instance = new();

    private StoryLevelCFG()
    {
    }

    public static StoryLevelCFG Instance => _instance;

    internal override int Count => items.Count;

    public override void Read(BinaryReader reader)
    {
        TableInput.ReadRows(reader, "StoryLevel", items, static (ref TableInput input) => new StoryLevelVo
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
        }, static vo => TableKey.Of(vo.Id));
    }

    internal override void Clear() => items.Clear();

    [ResetStatics]
    private static void Reset() => items.Clear();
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
public sealed class StoryWorldLevelCFG : BaseCFG
{
    public static readonly OrderedMap<string, StoryWorldLevelVo> items = new();
    private static readonly StoryWorldLevelCFG _instance = new();

    private StoryWorldLevelCFG()
    {
    }

    public static StoryWorldLevelCFG Instance => _instance;

    internal override int Count => items.Count;

    public override void Read(BinaryReader reader)
    {
        TableInput.ReadRows(reader, "StoryWorldLevel", items, static (ref TableInput input) => new StoryWorldLevelVo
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
        }, static vo => TableKey.Of(vo.Level, vo.SubLevel));
    }

    internal override void Clear() => items.Clear();

    [ResetStatics]
    private static void Reset() => items.Clear();
}

/// <summary>Row of the table "StoryWorldMapRes": the room templates of story rooms.</summary>
public sealed class StoryWorldMapResVo : RoomTemplateRow
{
}

/// <summary>Reader of the table "StoryWorldMapRes" (list table in file order).</summary>
public sealed class StoryWorldMapResCFG : BaseCFG
{
    public static readonly List<StoryWorldMapResVo> items = [];
    private static readonly StoryWorldMapResCFG _instance = new();

    private StoryWorldMapResCFG()
    {
    }

    public static StoryWorldMapResCFG Instance => _instance;

    internal override int Count => items.Count;

    public override void Read(BinaryReader reader)
    {
        TableInput.ReadRows(reader, "StoryWorldMapRes", items, RoomTemplateRow.Read<StoryWorldMapResVo>);
    }

    internal override void Clear() => items.Clear();

    [ResetStatics]
    private static void Reset() => items.Clear();
}

/// <summary>Row of the table "StoryAdReward": the rewards of story ads.</summary>
public sealed class StoryAdRewardVo
{
    public uint Id;
    public string Reward = "";
    public uint Weight;
}

/// <summary>Reader of the table "StoryAdReward" (keyed by the decimal <c>Id</c>).</summary>
public sealed class StoryAdRewardCFG : BaseCFG
{
    public static readonly OrderedMap<string, StoryAdRewardVo> items = new();
    private static readonly StoryAdRewardCFG _instance = new();

    private StoryAdRewardCFG()
    {
    }

    public static StoryAdRewardCFG Instance => _instance;

    internal override int Count => items.Count;

    public override void Read(BinaryReader reader)
    {
        TableInput.ReadRows(reader, "StoryAdReward", items, static (ref TableInput input) => new StoryAdRewardVo
        {
            Id = input.U32("Id"),
            Reward = input.Str("Reward"),
            Weight = input.U32("Weight"),
        }, static vo => TableKey.Of(vo.Id));
    }

    internal override void Clear() => items.Clear();

    [ResetStatics]
    private static void Reset() => items.Clear();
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
public sealed class StoryPieceCFG : BaseCFG
{
    public static readonly OrderedMap<string, StoryPieceVo> items = new();
    private static readonly StoryPieceCFG _instance = new();

    private StoryPieceCFG()
    {
    }

    public static StoryPieceCFG Instance => _instance;

    internal override int Count => items.Count;

    public override void Read(BinaryReader reader)
    {
        TableInput.ReadRows(reader, "StoryPiece", items, static (ref TableInput input) => new StoryPieceVo
        {
            Id = input.U32("Id"),
            Group = input.U32("Group"),
            Type = input.U32("Type"),
            World = input.Str("World"),
            Content = input.U32("Content"),
            Rewards = input.Str("Rewards"),
        }, static vo => TableKey.Of(vo.Id));
    }

    internal override void Clear() => items.Clear();

    [ResetStatics]
    private static void Reset() => items.Clear();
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
public sealed class StoryPieceGroupCFG : BaseCFG
{
    public static readonly OrderedMap<string, StoryPieceGroupVo> items = new();
    private static readonly StoryPieceGroupCFG _instance = new();

    private StoryPieceGroupCFG()
    {
    }

    public static StoryPieceGroupCFG Instance => _instance;

    internal override int Count => items.Count;

    public override void Read(BinaryReader reader)
    {
        TableInput.ReadRows(reader, "StoryPieceGroup", items, static (ref TableInput input) => new StoryPieceGroupVo
        {
            Id = input.U32("Id"),
            Count = input.U32("Count"),
            Piece = input.Str("Piece"),
            Title = input.U32("Title"),
            Rewards = input.Str("Rewards"),
            FinishEventID = input.U32("FinishEventID"),
        }, static vo => TableKey.Of(vo.Id));
    }

    internal override void Clear() => items.Clear();

    [ResetStatics]
    private static void Reset() => items.Clear();
}

/// <summary>Row of the table "StoryPieceGroupBox": the boxes of the story-piece screen.</summary>
public sealed class StoryPieceGroupBoxVo
{
    public uint Id;
    public uint UiName;
    public string GroupId = "";
}

/// <summary>Reader of the table "StoryPieceGroupBox" (keyed by the decimal <c>Id</c>).</summary>
public sealed class StoryPieceGroupBoxCFG : BaseCFG
{
    public static readonly OrderedMap<string, StoryPieceGroupBoxVo> items = new();
    private static readonly StoryPieceGroupBoxCFG _instance = new();

    private StoryPieceGroupBoxCFG()
    {
    }

    public static StoryPieceGroupBoxCFG Instance => _instance;

    internal override int Count => items.Count;

    public override void Read(BinaryReader reader)
    {
        TableInput.ReadRows(reader, "StoryPieceGroupBox", items, static (ref TableInput input) => new StoryPieceGroupBoxVo
        {
            Id = input.U32("Id"),
            UiName = input.U32("UiName"),
            GroupId = input.Str("GroupId"),
        }, static vo => TableKey.Of(vo.Id));
    }

    internal override void Clear() => items.Clear();

    [ResetStatics]
    private static void Reset() => items.Clear();
}

/// <summary>Row of the table "StoryPieceShow": story piece positions (loaded, not read).</summary>
public sealed class StoryPieceShowVo
{
    public uint Id;
    public string Coordinate = "";
    public string Value = "";
}

/// <summary>Reader of the table "StoryPieceShow" (keyed by the decimal <c>Id</c>).</summary>
public sealed class StoryPieceShowCFG : BaseCFG
{
    public static readonly OrderedMap<string, StoryPieceShowVo> items = new();
    private static readonly StoryPieceShowCFG _instance = new();

    private StoryPieceShowCFG()
    {
    }

    public static StoryPieceShowCFG Instance => _instance;

    internal override int Count => items.Count;

    public override void Read(BinaryReader reader)
    {
        TableInput.ReadRows(reader, "StoryPieceShow", items, static (ref TableInput input) => new StoryPieceShowVo
        {
            Id = input.U32("Id"),
            Coordinate = input.Str("Coordinate"),
            Value = input.Str("Value"),
        }, static vo => TableKey.Of(vo.Id));
    }

    internal override void Clear() => items.Clear();

    [ResetStatics]
    private static void Reset() => items.Clear();
}
