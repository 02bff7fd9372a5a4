using Game.Battle;

namespace Game.SceneObjects;

// stand-in until the skill objects land: the blower's breath, the turret's beam and the rock fall's earthquake.

/// <summary>A blower's breath (stand-in until the skill objects land): records its set-up.</summary>
public sealed class RotateBlow : BaseObject
{
    public SkillLevelVo? skillLevelVo;
    public FixVector2 direct;
    public FixVector2 attackDirect;
    public SceneTrapBlow? blowCaster;

    public void SetData(SkillLevelVo skillLevelVo, FixVector2 direct, SceneTrapBlow blowItem, FixVector2 originPos)
    {
        this.skillLevelVo = skillLevelVo;
        this.direct = direct;
        attackDirect = direct;
        blowCaster = blowItem;
        logicPosition = originPos;
    }

    public override void WriteLogicState(RunStateWriter writer)
    {
        base.WriteLogicState(writer);
        writer.Add("direct", direct);
    }
}

/// <summary>A turret's beam (stand-in until the skill objects land): records its set-up and ends after its duration.</summary>
public sealed class TrapSkillLine : BaseObject
{
    public SkillLevelVo? skillLevelVo;
    public FixVector2 attackDirect;
    public SceneTrapReleaseSkill? itemCaster;

    public void SetData(SkillLevelVo skillLevelVo, FixVector2 direct, SceneTrapReleaseSkill itemCaster, FixVector2 originPos)
    {
        this.skillLevelVo = skillLevelVo;
        attackDirect = direct;
        this.itemCaster = itemCaster;
        logicPosition = originPos;
        DelayDo(TrapMath.Seconds(skillLevelVo.Duration), Kill);
    }

    public override void WriteLogicState(RunStateWriter writer)
    {
        base.WriteLogicState(writer);
        writer.Add("attackDirect", attackDirect);
    }
}

/// <summary>An earthquake (stand-in until the skill objects land): strikes ParameterCFG "171" ms after it starts by
/// raising "World7Shake" with itself; it drops no stones.</summary>
public sealed class World7Shake : BaseObject
{
    public MapRoom? mapRoom;

    public void StartShake(MapRoom mapRoom, FixVector2 originPos)
    {
        this.mapRoom = mapRoom;
        logicPosition = originPos;
        var delay = ParameterCFG.items.TryGetValue("171", out var row) ? long.Parse(row.Value, System.Globalization.CultureInfo.InvariantCulture) : 0;
        DelayDo(TrapMath.Seconds(delay), () => EventSystem.DispatchBattleEvent(EventType.World7Shake, new object[] { this }));
    }
}
