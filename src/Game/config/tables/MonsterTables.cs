using Engine;

namespace Game.Config;

// What fills rooms and the town: monster groups, codex, drops, merchant, scene items, characters.
// Fields are declared in file order; each reader reads them in that order (see BaseCFG for the format).

/// <summary>Row of the table "MonsterGroup": monsters that appear together.</summary>
public sealed class MonsterGroupVo
{
    public uint Id;
    public uint Level;
    public string Monsters = "";
}

/// <summary>Reader of the table "MonsterGroup" (keyed by the decimal <c>Id</c>).</summary>
public sealed class MonsterGroupCFG : BaseCFG
{
    public static readonly OrderedMap<string, MonsterGroupVo> items = new();
    private static readonly MonsterGroupCFG _instance = new();

    private MonsterGroupCFG()
    {
    }

    public static MonsterGroupCFG Instance => _instance;

    internal override int Count => items.Count;

    public override void Read(BinaryReader reader)
    {
        TableInput.ReadRows(reader, "MonsterGroup", items, static (ref TableInput input) => new MonsterGroupVo
        {
            Id = input.U32("Id"),
            Level = input.U32("Level"),
            Monsters = input.Str("Monsters"),
        }, static vo => TableKey.Of(vo.Id));
    }

    internal override void Clear() => items.Clear();

    [ResetStatics]
    private static void Reset() => items.Clear();
}

/// <summary>Row of the table "MonsterBook": the order of the monster codex.</summary>
public sealed class MonsterBookVo
{
    public uint Id;
    public uint MonsterType;
}

/// <summary>Reader of the table "MonsterBook" (list table in file order).</summary>
public sealed class MonsterBookCFG : BaseCFG
{
    public static readonly List<MonsterBookVo> items = [];
    private static readonly MonsterBookCFG _instance = new();

    private MonsterBookCFG()
    {
    }

    public static MonsterBookCFG Instance => _instance;

    internal override int Count => items.Count;

    public override void Read(BinaryReader reader)
    {
        TableInput.ReadRows(reader, "MonsterBook", items, static (ref TableInput input) => new MonsterBookVo
        {
            Id = input.U32("Id"),
            MonsterType = input.U32("MonsterType"),
        });
    }

    internal override void Clear() => items.Clear();

    [ResetStatics]
    private static void Reset() => items.Clear();
}

/// <summary>Row of the table "Drop": drop groups rolled by monsters, chests, items and merchants.</summary>
public sealed class DropVo
{
    public uint Id;
    public uint Type1;
    public uint Type2;
    public string ResName = "";
    public string BoxOpenEffect = "";
    public uint DropMap;
    public string Reward = "";
    public string Num = "";
    public string Weights = "";
}

/// <summary>Reader of the table "Drop" (keyed by the decimal <c>Id</c>).</summary>
public sealed class DropCFG : BaseCFG
{
    public static readonly OrderedMap<string, DropVo> items = new();
    private static readonly DropCFG _instance = new();

    private DropCFG()
    {
    }

    public static DropCFG Instance => _instance;

    internal override int Count => items.Count;

    public override void Read(BinaryReader reader)
    {
        TableInput.ReadRows(reader, "Drop", items, static (ref TableInput input) => new DropVo
        {
            Id = input.U32("Id"),
            Type1 = input.U32("Type1"),
            Type2 = input.U32("Type2"),
            ResName = input.Str("ResName"),
            BoxOpenEffect = input.Str("BoxOpenEffect"),
            DropMap = input.U32("DropMap"),
            Reward = input.Str("Reward"),
            Num = input.Str("Num"),
            Weights = input.Str("Weights"),
        }, static vo => TableKey.Of(vo.Id));
    }

    internal override void Clear() => items.Clear();

    [ResetStatics]
    private static void Reset() => items.Clear();
}

/// <summary>Row of the table "DropLevel": monster drops by the level of the roguelike chain.</summary>
public sealed class DropLevelVo
{
    public uint ActorId;
    public string DropLevel1 = "";
    public string DropLevel2 = "";
    public string DropLevel3 = "";
    public string DropLevel4 = "";
}

/// <summary>Reader of the table "DropLevel" (keyed by the decimal <c>ActorId</c>).</summary>
public sealed class DropLevelCFG : BaseCFG
{
    public static readonly OrderedMap<string, DropLevelVo> items = new();
    private static readonly DropLevelCFG _instance = new();

    private DropLevelCFG()
    {
    }

    public static DropLevelCFG Instance => _instance;

    internal override int Count => items.Count;

    public override void Read(BinaryReader reader)
    {
        TableInput.ReadRows(reader, "DropLevel", items, static (ref TableInput input) => new DropLevelVo
        {
            ActorId = input.U32("ActorId"),
            DropLevel1 = input.Str("DropLevel1"),
            DropLevel2 = input.Str("DropLevel2"),
            DropLevel3 = input.Str("DropLevel3"),
            DropLevel4 = input.Str("DropLevel4"),
        }, static vo => TableKey.Of(vo.ActorId));
    }

    internal override void Clear() => items.Clear();

    [ResetStatics]
    private static void Reset() => items.Clear();
}

/// <summary>Row of the table "BlackShop": the stock of the travelling merchant in each world.</summary>
public sealed class BlackShopVo
{
    public uint World;
    public string GoodsDrop = "";
    public string Rate = "";
}

/// <summary>Reader of the table "BlackShop" (keyed by the decimal <c>World</c>).</summary>
public sealed class BlackShopCFG : BaseCFG
{
    public static readonly OrderedMap<string, BlackShopVo> items = new();
    private static readonly BlackShopCFG _instance = new();

    private BlackShopCFG()
    {
    }

    public static BlackShopCFG Instance => _instance;

    internal override int Count => items.Count;

    public override void Read(BinaryReader reader)
    {
        TableInput.ReadRows(reader, "BlackShop", items, static (ref TableInput input) => new BlackShopVo
        {
            World = input.U32("World"),
            GoodsDrop = input.Str("GoodsDrop"),
            Rate = input.Str("Rate"),
        }, static vo => TableKey.Of(vo.World));
    }

    internal override void Clear() => items.Clear();

    [ResetStatics]
    private static void Reset() => items.Clear();
}

/// <summary>Row of the table "SceneItemParameter": parameters of breakable, element-reactive and trap scene objects.</summary>
public sealed class SceneItemParameterVo
{
    public uint Id;
    public string ParamValue1 = "";
    public string ParamValue2 = "";
    public string ParamValue3 = "";
    public string ParamValue4 = "";
    public string ParamValue5 = "";
    public string ParamValue6 = "";
}

/// <summary>Reader of the table "SceneItemParameter" (keyed by the decimal <c>Id</c>).</summary>
public sealed class SceneItemParameterCFG : BaseCFG
{
    public static readonly OrderedMap<string, SceneItemParameterVo> items = new();
    private static readonly SceneItemParameterCFG _instance = new();

    private SceneItemParameterCFG()
    {
    }

    public static SceneItemParameterCFG Instance => _instance;

    internal override int Count => items.Count;

    public override void Read(BinaryReader reader)
    {
        TableInput.ReadRows(reader, "SceneItemParameter", items, static (ref TableInput input) => new SceneItemParameterVo
        {
            Id = input.U32("Id"),
            ParamValue1 = input.Str("ParamValue1"),
            ParamValue2 = input.Str("ParamValue2"),
            ParamValue3 = input.Str("ParamValue3"),
            ParamValue4 = input.Str("ParamValue4"),
            ParamValue5 = input.Str("ParamValue5"),
            ParamValue6 = input.Str("ParamValue6"),
        }, static vo => TableKey.Of(vo.Id));
    }

    internal override void Clear() => items.Clear();

    [ResetStatics]
    private static void Reset() => items.Clear();
}

/// <summary>Row of the table "Npc": the non-player characters of the town and of runs.</summary>
public sealed class NpcVo
{
    public uint Id;
    public string ResName = "";
    public string Icon = "";
    public string DialogBg = "";
    public string Color = "";
    public string Name = "";
    public string Bubble = "";
    public string Dialogue = "";
    public uint EventType;
    public string EventValue = "";
}

/// <summary>Reader of the table "Npc" (keyed by the decimal <c>Id</c>).</summary>
public sealed class NpcCFG : BaseCFG
{
    public static readonly OrderedMap<string, NpcVo> items = new();
    private static readonly NpcCFG _instance = new();

    private NpcCFG()
    {
    }

    public static NpcCFG Instance => _instance;

    internal override int Count => items.Count;

    public override void Read(BinaryReader reader)
    {
        TableInput.ReadRows(reader, "Npc", items, static (ref TableInput input) => new NpcVo
        {
            Id = input.U32("Id"),
            ResName = input.Str("ResName"),
            Icon = input.Str("Icon"),
            DialogBg = input.Str("DialogBg"),
            Color = input.Str("Color"),
            Name = input.Str("Name"),
            Bubble = input.Str("Bubble"),
            Dialogue = input.Str("Dialogue"),
            EventType = input.U32("EventType"),
            EventValue = input.Str("EventValue"),
        }, static vo => TableKey.Of(vo.Id));
    }

    internal override void Clear() => items.Clear();

    [ResetStatics]
    private static void Reset() => items.Clear();
}

/// <summary>Row of the table "Altar": altars (loaded, not queried).</summary>
public sealed class AltarVo
{
    public uint Id;
    public string ResName = "";
    public string Value = "";
}

/// <summary>Reader of the table "Altar" (keyed by the decimal <c>Id</c>).</summary>
public sealed class AltarCFG : BaseCFG
{
    public static readonly OrderedMap<string, AltarVo> items = new();
    private static readonly AltarCFG _instance = new();

    private AltarCFG()
    {
    }

    public static AltarCFG Instance => _instance;

    internal override int Count => items.Count;

    public override void Read(BinaryReader reader)
    {
        TableInput.ReadRows(reader, "Altar", items, static (ref TableInput input) => new AltarVo
        {
            Id = input.U32("Id"),
            ResName = input.Str("ResName"),
            Value = input.Str("Value"),
        }, static vo => TableKey.Of(vo.Id));
    }

    internal override void Clear() => items.Clear();

    [ResetStatics]
    private static void Reset() => items.Clear();
}

/// <summary>Row of the table "Environment": environment values (loaded, not queried).</summary>
public sealed class EnvironmentVo
{
    public uint Id;
    public uint Value;
}

/// <summary>Reader of the table "Environment" (keyed by the decimal <c>Id</c>).</summary>
public sealed class EnvironmentCFG : BaseCFG
{
    public static readonly OrderedMap<string, EnvironmentVo> items = new();
    private static readonly EnvironmentCFG _instance = new();

    private EnvironmentCFG()
    {
    }

    public static EnvironmentCFG Instance => _instance;

    internal override int Count => items.Count;

    public override void Read(BinaryReader reader)
    {
        TableInput.ReadRows(reader, "Environment", items, static (ref TableInput input) => new EnvironmentVo
        {
            Id = input.U32("Id"),
            Value = input.U32("Value"),
        }, static vo => TableKey.Of(vo.Id));
    }

    internal override void Clear() => items.Clear();

    [ResetStatics]
    private static void Reset() => items.Clear();
}
