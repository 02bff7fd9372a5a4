using System.Globalization;
using Engine;

namespace Game.SceneObjects;

// The burnables placed by room templates and the tutorial's camp fire. Each one that reads its parameter row needs
// it: without the row, or with a non-numeric field where a number is read, it is logged and skipped (removed).

/// <summary>A crate: an obstacle that burns with its own loop and breaks when hit.</summary>
public class SceneItemWooden : SceneItemBurn
{
    private const uint CrateLoopSound = 2114;

    public override void SetItemData(MapRoom mapRoom, uint sceneValueId, FixVector2 pos)
    {
        base.SetItemData(mapRoom, sceneValueId, pos);
        if (RequireRow("ParamValue1") != null)
        {
            Box(this, LayerType.Obstacle);
        }
    }

    public override void Break()
    {
        ShowEffect(sceneItemParameterVo?.ParamValue2 ?? "");
        Kill();
    }

    public override void LoadFireEffect() => LoadLook(sceneItemParameterVo?.ParamValue1 ?? "", node => fireEffect = node);

    public override void ShowDeFireEffect() => ShowEffect(sceneItemParameterVo?.ParamValue3 ?? "");

    public override void ShowFireOverEffect() => ShowEffect(sceneItemParameterVo?.ParamValue4 ?? "");

    public override void PlayBurningAudio() => audioPlayer?.Play2(Presentation.GetAudioName(CrateLoopSound), true);

    /// <summary>Gives an item its one-cell box collider on a layer (the layer first, as colliders register by it).</summary>
    public static void Box(SceneItemBase item, LayerType layer)
    {
        item.layer = layer;
        var box = new Collider2DBase(ColliderType.Rect, item);
        box.SetSize(CellBox, CellBox, Fix64.Zero, Fix64.Zero);
        item.m_collider2DBase = box;
        box.UpdatePos();
    }

    /// <summary>The 0.2 × 0.2 box of a placed item.</summary>
    public static readonly Fix64 CellBox = Fix64.FromDouble(0.2);
}

/// <summary>Grass: burns with a look of its own; burning out releases the moving-grass trap hiding in it.</summary>
public class SceneItemGrass : SceneItemBurn
{
    /// <summary>The moving-grass trap hiding in this grass now, set and cleared by that trap.</summary>
    public SceneItemBase? grassMoveTrap;

    public override void SetItemData(MapRoom mapRoom, uint sceneValueId, FixVector2 pos)
    {
        base.SetItemData(mapRoom, sceneValueId, pos);
        RequireRow("ParamValue1");
    }

    public override void LoadFireEffect() => LoadLook(sceneItemParameterVo?.ParamValue1 ?? "", node => fireEffect = node);

    public override void ShowDeFireEffect() => ShowEffect(sceneItemParameterVo?.ParamValue3 ?? "");

    public override void FireOver()
    {
        ShowEffect(sceneItemParameterVo?.ParamValue4 ?? "");
        Kill();
        if (grassMoveTrap is ITriggerTrap trap)
        {
            trap.TriggerTrap();
        }
    }

    public override void WriteLogicState(RunStateWriter writer)
    {
        base.WriteLogicState(writer);
        writer.Add("grassMoveTrap", RunStateWriter.IndexOf(grassMoveTrap));
    }
}

/// <summary>A trap that something else can set off (the moving grass, released by its grass burning out).</summary>
public interface ITriggerTrap
{
    void TriggerTrap();
}

/// <summary>Frozen grass: burns like grass and gives walking actors on it a buff.</summary>
public class SceneItemGrassIce : SceneItemGrass
{
    private static readonly Fix64 EnterReach = Fix64.FromDouble(0.12);
    private static readonly Fix64 StayReach = Fix64.FromDouble(0.1);
    private uint buffId;

    public override void SetItemData(MapRoom mapRoom, uint sceneValueId, FixVector2 pos)
    {
        base.SetItemData(mapRoom, sceneValueId, pos);
        if (isRemove || !TryParam("ParamValue2", sceneItemParameterVo!.ParamValue2, out var id))
        {
            return;
        }

        buffId = unchecked((uint)id);
        SceneItemWooden.Box(this, LayerType.Skill);
    }

    public override void ColliderEnter(Collider2DBase collider2DBase) => Chill(collider2DBase, EnterReach);

    public override void ColliderStay(Collider2DBase collider2DBase) => Chill(collider2DBase, StayReach);

    private void Chill(Collider2DBase other, Fix64 reach)
    {
        if (other.logicObject is ActorBase actor && actor.battleData.cfgVo?.Fly != 1
            && FixVector2.Distance(actor.logicPosition, logicPosition) < reach)
        {
            actor.AddBuff(null, buffId, 100);
        }
    }
}

/// <summary>A bomb: its fire is a fuse; it explodes when the fuse ends or at once when hit.</summary>
public class SceneItemBomb : SceneItemBurn
{
    private static readonly Fix64 CellSize = Fix64.FromDouble(0.2);

    public override void SetItemData(MapRoom mapRoom, uint sceneValueId, FixVector2 pos)
    {
        base.SetItemData(mapRoom, sceneValueId, pos);
        if (RequireRow("ParamValue2") != null)
        {
            SceneItemWooden.Box(this, LayerType.Obstacle);
        }
    }

    public override void Fire()
    {
        base.Fire();
        PlayState("Burn");
    }

    public override void DeFire()
    {
        if (isFire)
        {
            PlayState("Idle");
        }

        base.DeFire();
    }

    public override void ShowDeFireEffect() => ShowEffect(sceneItemParameterVo?.ParamValue3 ?? "");

    public override void Break() => FireOver();

    /// <summary>The explosion: removal, then the neighbours lit, then damage strictly inside the radius.</summary>
    public override void FireOver()
    {
        if (isRemove)
        {
            return;
        }

        Kill();
        FireNearBurn();
        ShowEffect(sceneItemParameterVo?.ParamValue2 ?? "");
        if (mapRoom == null)
        {
            return;
        }

        var radius = BattleNumbers.PerMille(Parameters.UInt("4")) * CellSize;
        var damage = Parameters.Text("3");
        foreach (var (_, units) in mapRoom.allUnits)
        {
            for (var i = 0; i < units.Count; i++)
            {
                var actor = units[i];
                if (FixVector2.Distance(actor.logicPosition, logicPosition) < radius)
                {
                    actor.ReduceHp(caster, damage, 0, FixVector2.Zero, Fix64.Zero, "", "");
                }
            }
        }
    }
}

/// <summary>An ice block: melts at once when lit, and a hit removes it.</summary>
public class SceneItemStoneIce : SceneItemBurn
{
    public override void SetItemData(MapRoom mapRoom, uint sceneValueId, FixVector2 pos)
    {
        base.SetItemData(mapRoom, sceneValueId, pos);
        if (RequireRow("ParamValue1") != null)
        {
            SceneItemWooden.Box(this, LayerType.Obstacle);
        }
    }

    public override void Fire() => FireOver();

    public override void Break()
    {
        ShowFireOverEffect();
        Kill();
    }

    public override void FireOver()
    {
        if (!isRemove)
        {
            base.FireOver();
        }
    }

    public override void ShowFireOverEffect() => ShowEffect(sceneItemParameterVo?.ParamValue1 ?? "");
}

/// <summary>A frozen bomb: never burns; fire thaws it away, a hit starts a frost explosion, water resets it.</summary>
public class SceneItemBombIce : SceneItemBurn
{
    private static readonly Fix64 CellSize = Fix64.FromDouble(0.2);
    private static readonly Fix64 ThawTime = 1;
    private static readonly Fix64 CountDown = 2;

    public Animator? animator;
    public bool canChange;
    public bool isCountDown;
    public Fix64 breakTime;
    private Fix64 radius;
    private uint mainElement;

    public override void SetItemData(MapRoom mapRoom, uint sceneValueId, FixVector2 pos)
    {
        base.SetItemData(mapRoom, sceneValueId, pos);
        var row = RequireRow("ParamValue3");
        if (row == null || !TryParam("ParamValue3", row.ParamValue3, out var thousandths))
        {
            return;
        }

        var element = row.ParamValue2.Split('_')[0];
        if (row.ParamValue2.Length > 0 && !TryParam("ParamValue2", element, out _))
        {
            return;
        }

        mainElement = row.ParamValue2.Length > 0 ? unchecked((uint)long.Parse(element, CultureInfo.InvariantCulture)) : 0;
        radius = (Fix64)thousandths / BattleNumbers.Thousand * CellSize;
        SceneItemWooden.Box(this, LayerType.Obstacle);
        canChange = true;
        if (GameData.RunRender)
        {
            animator = drawnObject?.GetComponentInChildren<Animator>(true);
        }
    }

    public override void Fire()
    {
        if (!canChange)
        {
            return;
        }

        animator?.Play("Thaw");
        canChange = false;
        DelayDo(ThawTime, Kill);
    }

    public override void Break()
    {
        if (!canChange)
        {
            return;
        }

        animator?.Play("Burn");
        canChange = false;
        isCountDown = true;
        breakTime = GameData.gameLogicRunTime;
    }

    public override void UpdateLogic()
    {
        if (isCountDown && GameData.gameLogicRunTime - breakTime >= CountDown)
        {
            isCountDown = false;
            FireOver();
        }
    }

    /// <summary>Water: any pending thaw removal is cancelled and the bomb is frozen again.</summary>
    public override void DeFire()
    {
        StopAllAction();
        animator?.Play("Idle");
        canChange = true;
        isCountDown = false;
    }

    /// <summary>The frost explosion: every actor strictly inside the radius, walked from the last to the first of one
    /// list of the room's units, gets the buffs and then the damage.</summary>
    public override void FireOver()
    {
        if (isRemove)
        {
            return;
        }

        var row = sceneItemParameterVo!;
        if (mapRoom != null)
        {
            var units = BattleUtil.GetAllUnits(mapRoom);
            for (var i = units.Count - 1; i >= 0; i--)
            {
                var actor = units[i];
                var offset = actor.logicPosition - logicPosition;
                if (offset.magnitude < radius)
                {
                    actor.AddBuff(null, row.ParamValue4, "");
                    actor.ReduceHp(null, row.ParamValue2, mainElement, offset, Fix64.Zero, "", "");
                }
            }
        }

        ShowFireOverEffect();
        Kill();
    }

    public override void ShowFireOverEffect() => ShowEffect(sceneItemParameterVo?.ParamValue1 ?? "");

    public override void WriteLogicState(RunStateWriter writer)
    {
        base.WriteLogicState(writer);
        writer.Add("canChange", canChange);
        writer.Add("isCountDown", isCountDown);
        writer.Add("breakTime", breakTime);
        writer.Add("radius", radius);
    }
}

/// <summary>The tutorial's camp fire: burns 10000 s once fire reaches it, and lighting it moves the tutorial on.</summary>
public class GuideFire : SceneItemBurn
{
    /// <summary>The tutorial step raised when the camp fire is lit (the door opens).</summary>
    public const int OpenDoorStep = 8;

    private static readonly float FlameLift = 0.2f;

    public void SetData(FixVector2 gridPos, string resName, MapRoom mapRoom)
    {
        burnTime = 10000;
        this.gridPos = gridPos;
        this.mapRoom = mapRoom;
        this.resName = resName;
        isStatic = true;
        SetPosition(MapManager.GetPos(gridPos));
        Register(this, gridPos);
        LoadAsset();
    }

    public override void Fire()
    {
        var wasLit = isFire;
        base.Fire();
        if (!wasLit)
        {
            EventSystem.DispatchBattleEvent(EventType.UpdateGuideStep, OpenDoorStep);
        }
    }

    public override void LoadFireEffect() => LoadLook("Camp_fire", node =>
    {
        var at = drawnObject?.LocalPosition ?? node.LocalPosition;
        node.LocalPosition = at + new System.Numerics.Vector3(0, FlameLift, 0);
        fireEffect = node;
    });
}
