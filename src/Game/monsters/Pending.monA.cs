using Game.Battle;

namespace Game.SceneObjects;

// stand-in until scene objects land

/// <summary>A burnable scene object (stand-in): a skill-made burning floor only records what it was given and stands
/// at its cell centre for its burn time; it hurts nobody and draws nothing.</summary>
public class SceneItemBurn : BaseObject
{
    /// <summary>Every skill-made burning floor set up so far, in order.</summary>
    public static readonly List<SceneItemBurn> skillBurns = [];

    public string damageValue = "";
    public Fix64 intervalTime;
    public ActorBase? caster;
    public FixVector2 gridPos;
    public Fix64 burnTime;
    public string resName = "";
    public MapRoom? mapRoom;

    public void SetSkillData(ActorBase caster, FixVector2 gridPos, Fix64 burnTime, string resName, MapRoom mapRoom)
    {
        this.caster = caster;
        this.gridPos = gridPos;
        this.burnTime = burnTime;
        this.resName = resName;
        this.mapRoom = mapRoom;
        SetPosition(MapManager.GetPos(gridPos));
        skillBurns.Add(this);
        DelayDo(burnTime, Kill);
    }

    public override void WriteLogicState(RunStateWriter writer)
    {
        base.WriteLogicState(writer);
        writer.Add("intervalTime", intervalTime);
        writer.Add("gridPos", gridPos);
        writer.Add("burnTime", burnTime);
    }

    [Engine.ResetStatics]
    private static void ResetStatics() => skillBurns.Clear();
}

/// <summary>The shop room's charge machine of the current map (stand-in for its static Instance).</summary>
public static class BlackMarketCharge
{
    public static SceneFuncBlackMarketCharge? Instance;

    [Engine.ResetStatics]
    private static void ResetStatics() => Instance = null;
}

/// <summary>The ware's removal (stand-in): it leaves the counter.</summary>
public static class BlackMarketItemKill
{
    public static void Kill(this BlackMarketItem ware) => SceneFuncBlackMarket.blackMarketItemList.Remove(ware);
}
