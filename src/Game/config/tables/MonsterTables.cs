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
public sealed class MonsterGroupCFG : KeyedTable<MonsterGroupCFG, MonsterGroupVo>
{
    private protected override MonsterGroupVo ReadRow(ref TableInput input) => new()
    {
        Id = input.U32("Id"),
        Level = input.U32("Level"),
        Monsters = input.Str("Monsters"),
    };

    private protected override string KeyOf(MonsterGroupVo vo) => TableKey.Of(vo.Id);
}

/// <summary>Row of the table "MonsterBook": the order of the monster codex.</summary>
public sealed class MonsterBookVo
{
    public uint Id;
    public uint MonsterType;
}

/// <summary>Reader of the table "MonsterBook" (list table in file order).</summary>
public sealed class MonsterBookCFG : ListTable<MonsterBookCFG, MonsterBookVo>
{
    private protected override MonsterBookVo ReadRow(ref TableInput input) => new()
    {
        Id = input.U32("Id"),
        MonsterType = input.U32("MonsterType"),
    };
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
public sealed class DropCFG : KeyedTable<DropCFG, DropVo>
{
    private protected override DropVo ReadRow(ref TableInput input) => new()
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
    };

    private protected override string KeyOf(DropVo vo) => TableKey.Of(vo.Id);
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
public sealed class DropLevelCFG : KeyedTable<DropLevelCFG, DropLevelVo>
{
    private protected override DropLevelVo ReadRow(ref TableInput input) => new()
    {
        ActorId = input.U32("ActorId"),
        DropLevel1 = input.Str("DropLevel1"),
        DropLevel2 = input.Str("DropLevel2"),
        DropLevel3 = input.Str("DropLevel3"),
        DropLevel4 = input.Str("DropLevel4"),
    };

    private protected override string KeyOf(DropLevelVo vo) => TableKey.Of(vo.ActorId);
}

/// <summary>Row of the table "BlackShop": the stock of the travelling merchant in each world.</summary>
public sealed class BlackShopVo
{
    public uint World;
    public string GoodsDrop = "";
    public string Rate = "";
}

/// <summary>Reader of the table "BlackShop" (keyed by the decimal <c>World</c>).</summary>
public sealed class BlackShopCFG : KeyedTable<BlackShopCFG, BlackShopVo>
{
    private protected override BlackShopVo ReadRow(ref TableInput input) => new()
    {
        World = input.U32("World"),
        GoodsDrop = input.Str("GoodsDrop"),
        Rate = input.Str("Rate"),
    };

    private protected override string KeyOf(BlackShopVo vo) => TableKey.Of(vo.World);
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
public sealed class SceneItemParameterCFG : KeyedTable<SceneItemParameterCFG, SceneItemParameterVo>
{
    private protected override SceneItemParameterVo ReadRow(ref TableInput input) => new()
    {
        Id = input.U32("Id"),
        ParamValue1 = input.Str("ParamValue1"),
        ParamValue2 = input.Str("ParamValue2"),
        ParamValue3 = input.Str("ParamValue3"),
        ParamValue4 = input.Str("ParamValue4"),
        ParamValue5 = input.Str("ParamValue5"),
        ParamValue6 = input.Str("ParamValue6"),
    };

    private protected override string KeyOf(SceneItemParameterVo vo) => TableKey.Of(vo.Id);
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
public sealed class NpcCFG : KeyedTable<NpcCFG, NpcVo>
{
    private protected override NpcVo ReadRow(ref TableInput input) => new()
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
    };

    private protected override string KeyOf(NpcVo vo) => TableKey.Of(vo.Id);
}

/// <summary>Row of the table "Altar": altars (loaded, not queried).</summary>
public sealed class AltarVo
{
    public uint Id;
    public string ResName = "";
    public string Value = "";
}

/// <summary>Reader of the table "Altar" (keyed by the decimal <c>Id</c>).</summary>
public sealed class AltarCFG : KeyedTable<AltarCFG, AltarVo>
{
    private protected override AltarVo ReadRow(ref TableInput input) => new()
    {
        Id = input.U32("Id"),
        ResName = input.Str("ResName"),
        Value = input.Str("Value"),
    };

    private protected override string KeyOf(AltarVo vo) => TableKey.Of(vo.Id);
}

/// <summary>Row of the table "Environment": environment values (loaded, not queried).</summary>
public sealed class EnvironmentVo
{
    public uint Id;
    public uint Value;
}

/// <summary>Reader of the table "Environment" (keyed by the decimal <c>Id</c>).</summary>
public sealed class EnvironmentCFG : KeyedTable<EnvironmentCFG, EnvironmentVo>
{
    private protected override EnvironmentVo ReadRow(ref TableInput input) => new()
    {
        Id = input.U32("Id"),
        Value = input.U32("Value"),
    };

    private protected override string KeyOf(EnvironmentVo vo) => TableKey.Of(vo.Id);
}
