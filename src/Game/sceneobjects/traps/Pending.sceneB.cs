using Game.Battle;

namespace Game.SceneObjects;

// stand-in until the scene items land: the burnable base, the breakable block, the grass and the three small bodies
// that traps spawn, each with the members the traps use and nothing more. They take no draws of their own.

/// <summary>Base of everything that burns (stand-in until the scene items land): the per-cell register and the
/// lighting and putting-out hooks the traps override.</summary>
public class SceneItemBurn : SceneItemBase
{
    public static readonly Dictionary<FixVector2, List<SceneItemBurn>> burnItemPos = [];

    public bool isFire;
    public Fix64 intervalTime = TrapMath.Seconds(ParameterCFG.items.TryGetValue("20", out var interval) ? long.Parse(interval.Value, System.Globalization.CultureInfo.InvariantCulture) : 0);
    public string damageValue = ParameterCFG.items.TryGetValue("19", out var damage) ? damage.Value : "";
    public ActorBase? caster;
    public Fix64 burnTime = 3;
    public Fix64 damageTime;
    public Fix64 destoryTime;
    public FixVector2 gridPos;

    public override void SetItemData(MapRoom mapRoom, uint sceneValueId, FixVector2 pos)
    {
        base.SetItemData(mapRoom, sceneValueId, pos);
        gridPos = MapManager.GetGrid(pos);
        if (!burnItemPos.TryGetValue(gridPos, out var list))
        {
            list = [];
            burnItemPos[gridPos] = list;
        }

        list.Add(this);
    }

    public virtual void Fire()
    {
        if (isFire)
        {
            return;
        }

        isFire = true;
        destoryTime = GameData.gameLogicRunTime + burnTime;
        damageTime = GameData.gameLogicRunTime + intervalTime;
        LoadFireEffect();
    }

    public virtual void DeFire()
    {
        if (!isFire)
        {
            return;
        }

        isFire = false;
        ShowDeFireEffect();
    }

    public virtual void FireOver() => Kill();

    public virtual void LoadFireEffect()
    {
    }

    public virtual void ShowDeFireEffect()
    {
    }

    protected override void OnKill()
    {
        RestorePath(gridPos);
        if (burnItemPos.TryGetValue(gridPos, out var list))
        {
            list.Remove(this);
        }
    }

    [Engine.ResetStatics]
    private static void ResetStatics() => burnItemPos.Clear();
}

/// <summary>Grass (stand-in until the scene items land): burning out releases the creature hiding in it.</summary>
public class SceneItemGrass : SceneItemBurn
{
    public SceneTrapMoveGrass? grassMoveTrap;

    public override void FireOver()
    {
        Kill();
        grassMoveTrap?.TriggerTrap();
    }
}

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
