using Game.Battle;

namespace Game.SceneObjects;

// stand-in until the scene items land: the breakable block and the three small bodies that traps spawn, each with
// the members the traps use and nothing more. They take no draws of their own.

/// <summary>A breakable block (stand-in until the scene items land): a hit removes it and frees its cell.</summary>
public class SceneItemBreakItem : SceneItemBase
{
    public override void SetItemData(MapRoom mapRoom, uint sceneValueId, FixVector2 pos)
    {
        base.SetItemData(mapRoom, sceneValueId, pos);
        layer = LayerType.Obstacle;
        TrapMath.Box(this, MapManager.textSize, MapManager.textSize);
    }

    public override void Break() => Kill();

    public void ShowBreakEffect() => ShowEffect(sceneItemParameterVo?.ParamValue1 ?? "");

    protected override void OnKill()
    {
        ShowBreakEffect();
        RestorePath(MapManager.GetGrid(logicPosition));
    }
}

/// <summary>A bubble (stand-in until the scene items land): records where it was blown.</summary>
public sealed class SceneItemBubble : SceneItemBase
{
}

/// <summary>The hitting body of a bouncing ball (stand-in until the scene items land): follows its ball.</summary>
public sealed class SceneItemBouncy : SceneItemBase
{
    public SceneTrapBouncyBall? casterBall;
    public string buffID = "";
    public string damageValue = "";

    public void SetData(FixVector2 pos, LayerType layerType, ColliderType colliderType, Fix64 size, SceneTrapBouncyBall ball, string buffID, string damageValue)
    {
        SetPosition(pos);
        layer = layerType;
        casterBall = ball;
        this.buffID = buffID;
        this.damageValue = damageValue;
        _ = colliderType == ColliderType.Circle ? TrapMath.Circle(this, size) : TrapMath.Box(this, size, size);
    }

    public override void UpdateLogic()
    {
        if (casterBall != null)
        {
            logicPosition = casterBall.logicPosition;
        }
    }
}

/// <summary>The thorn body of a damage cactus (stand-in until the scene items land).</summary>
public sealed class SceneItemThorn : SceneItemBase
{
    public string damageValue = "";
    public Fix64 damageInterval;

    public void SetData(FixVector2 pos, LayerType layerType, ColliderType colliderType, Fix64 size, string damageValue, Fix64 damageInterval)
    {
        SetPosition(pos);
        layer = layerType;
        this.damageValue = damageValue;
        this.damageInterval = damageInterval;
        _ = colliderType == ColliderType.Circle ? TrapMath.Circle(this, size) : TrapMath.Box(this, size, size);
    }
}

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

    public void LoadAssets(FixVector2 direction) => _ = direction;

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
