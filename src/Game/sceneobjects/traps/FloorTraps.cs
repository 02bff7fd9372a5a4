using Engine;
using Game.Battle;

namespace Game.SceneObjects;

/// <summary>States of a collapsing floor.</summary>
public enum DropGroundState
{
    Stand = 0,
    PreBreak = 1,
    Broken = 2,
    ReStand = 3,
}

/// <summary>States of the plant that only a dry spell makes breakable.</summary>
public enum DinasStatus
{
    Dry = 0,
    Moist = 1,
    ChangeToDry = 2,
}

/// <summary>A collapsing floor over a hole: a touch makes it give way 1 s later, stay open 1 s, re-form for 1 s.</summary>
/// <remarks>Row: ParamValue1 effect when it starts to break, ParamValue2 effect when it re-forms. Gives footing to the
/// grid's hole test on its half-open square unless broken.</remarks>
public class SceneTrapDrop : SceneItemBase
{
    /// <summary>Every collapsing and fragile floor that exists, in creation order.</summary>
    public static readonly List<SceneTrapDrop> sceneTrapDrop = [];

    public DropGroundState currStatus;
    public Fix64 preBreakTime;
    public Fix64 brokenTime;
    public Fix64 reStandTime;
    public Fix64 intervalTime = Fix64.One;

    public override void SetItemData(MapRoom mapRoom, uint sceneValueId, FixVector2 pos)
    {
        base.SetItemData(mapRoom, sceneValueId, pos);
        layer = LayerType.Terrain;
        TrapMath.Box(this, MapManager.textSize, MapManager.textSize);
        currStatus = DropGroundState.Stand;
        UpdateRender();
        sceneTrapDrop.Add(this);
    }

    /// <summary>Any unit whose contact starts sets a standing floor off, flying or not.</summary>
    public override void ColliderEnter(Collider2DBase collider2DBase)
    {
        if (currStatus == DropGroundState.Stand && TrapMath.Actor(collider2DBase) != null)
        {
            currStatus = DropGroundState.PreBreak;
            preBreakTime = GameData.gameLogicRunTime + intervalTime;
            UpdateRender();
        }
    }

    public override void UpdateLogic()
    {
        var now = GameData.gameLogicRunTime;
        switch (currStatus)
        {
            case DropGroundState.PreBreak when now > preBreakTime:
                TrapMath.SetContact(this, false);
                currStatus = DropGroundState.Broken;
                brokenTime = now + intervalTime;
                UpdateRender();
                break;
            case DropGroundState.Broken when now > brokenTime:
                currStatus = DropGroundState.ReStand;
                reStandTime = now + intervalTime;
                UpdateRender();
                break;
            case DropGroundState.ReStand when now > reStandTime:
                TrapMath.SetContact(this, true);
                currStatus = DropGroundState.Stand;
                UpdateRender();
                break;
        }
    }

    /// <summary>The look of the state; drawing only.</summary>
    public virtual void UpdateRender()
    {
        if (!GameData.RunRender || drawnObject == null)
        {
            return;
        }

        var stand = TrapLooks.Child(this, "Stand");
        var breaking = TrapLooks.Child(this, "Breake");
        switch (currStatus)
        {
            case DropGroundState.PreBreak:
                ShowEffect(sceneItemParameterVo?.ParamValue1 ?? "");
                break;
            case DropGroundState.ReStand:
                ShowEffect(sceneItemParameterVo?.ParamValue2 ?? "");
                break;
        }

        TrapLooks.Show(stand, currStatus == DropGroundState.Stand);
        TrapLooks.Show(breaking, currStatus is DropGroundState.PreBreak or DropGroundState.ReStand);
    }

    /// <summary>The first floor in creation order whose half-open square holds <paramref name="pos"/> decides: footing
    /// unless it is broken; no floor there, no footing.</summary>
    public static bool CanStand(FixVector2 pos)
    {
        foreach (var floor in sceneTrapDrop)
        {
            if (TrapMath.OnTile(floor.logicPosition, pos))
            {
                return floor.currStatus != DropGroundState.Broken;
            }
        }

        return false;
    }

    protected override void OnKill() => sceneTrapDrop.Remove(this);

    public override void WriteLogicState(RunStateWriter writer)
    {
        base.WriteLogicState(writer);
        writer.Add("currStatus", (long)currStatus);
        writer.Add("preBreakTime", preBreakTime);
        writer.Add("brokenTime", brokenTime);
        writer.Add("reStandTime", reStandTime);
    }
}

/// <summary>A floor that walking never breaks: an earthquake in its room removes it after its breaking time.</summary>
/// <remarks>Row: ParamValue1 ms from the quake to its removal.</remarks>
public sealed class SceneTrapFragileFloor : SceneTrapDrop
{
    public Animator? _animator;
    public Fix64 breakingTime;
    public bool canTrigger;

    public override void SetItemData(MapRoom mapRoom, uint sceneValueId, FixVector2 pos)
    {
        base.SetItemData(mapRoom, sceneValueId, pos);
        canTrigger = true;
        var row = new TrapRow(RequireRow("ParamValue1"), TryParam);
        breakingTime = row.Seconds(1);
        if (!row.ok)
        {
            return;
        }

        EventSystem.AddEvent(EventType.World7Shake, BeginBreak);
        var sprite = TrapLooks.Child(this, "sprite");
        _animator = sprite?.GetComponentInChildren<Animator>(true);
    }

    public override void ColliderEnter(Collider2DBase collider2DBase)
    {
    }

    public override void UpdateLogic()
    {
    }

    public override void UpdateRender()
    {
    }

    /// <summary>The first quake of its own room starts the break; others change nothing.</summary>
    public void BeginBreak(EventData eventData)
    {
        if (canTrigger && eventData.data is World7Shake shake && shake.mapRoom == mapRoom)
        {
            canTrigger = false;
            TrapLooks.Play(_animator, "Broken");
            DelayDo(breakingTime, Kill);
        }
    }

    protected override void OnKill()
    {
        currStatus = DropGroundState.Broken;
        base.OnKill();
        EventSystem.RemoveEvent(EventType.World7Shake, BeginBreak);
    }

    public override void WriteLogicState(RunStateWriter writer)
    {
        base.WriteLogicState(writer);
        writer.Add("breakingTime", breakingTime);
        writer.Add("canTrigger", canTrigger);
    }
}

/// <summary>A burning floor: burns from its set-up, hurts units within 0.15 at every tick, never spreads and never burns
/// out; water puts it out for its relight delay.</summary>
/// <remarks>Row: ParamValue1 put-out effect, ParamValue2 relight ms.</remarks>
public sealed class SceneTrapFireGround : SceneItemBurn
{
    private static readonly Fix64 Reach = Fix64.FromDouble(0.15);

    public Fix64 delayTime;
    public Animator? animator;

    public override void SetItemData(MapRoom mapRoom, uint sceneValueId, FixVector2 pos)
    {
        base.SetItemData(mapRoom, sceneValueId, pos);
        var row = new TrapRow(RequireRow("ParamValue2"), TryParam);
        delayTime = row.Seconds(2);
        if (!row.ok)
        {
            return;
        }

        animator = TrapLooks.AnimatorOf(this);
        Fire();
    }

    public override void Fire()
    {
        TrapLooks.Play(animator, "FireReady");
        isFire = true;
    }

    /// <summary>Put out, then lit again <see cref="delayTime"/> later: every wetting schedules its own relight.</summary>
    public override void DeFire()
    {
        base.DeFire();
        TrapLooks.Play(animator, "DeFireReady");
        DelayDo(delayTime, Fire);
    }

    public override void ShowDeFireEffect() => ShowEffect(sceneItemParameterVo?.ParamValue1 ?? "");

    /// <summary>The tick of the floor in place of the burnable's: damage only, no spreading, no burning out.</summary>
    public override void UpdateLogic()
    {
        if (!isFire || !(GameData.gameLogicRunTime > damageTime))
        {
            return;
        }

        damageTime = GameData.gameLogicRunTime + intervalTime;
        var element = TrapSetup.MainElement(damageValue);
        foreach (var actor in TrapSetup.UnitsWithin(mapRoom, logicPosition, Reach))
        {
            actor.ReduceHp(null, damageValue, element, FixVector2.Zero, Fix64.Zero, "", "");
        }
    }

    public override void WriteLogicState(RunStateWriter writer)
    {
        base.WriteLogicState(writer);
        writer.Add("delayTime", delayTime);
    }
}

/// <summary>A floor that only draws.</summary>
public sealed class SceneTrapHotGround : SceneItemBase
{
}

/// <summary>A plant that water moistens and fire dries; only a dry plant breaks when hit. It never burns.</summary>
/// <remarks>Row: ParamValue1 effect when broken.</remarks>
public sealed class SceneTrapDinas : SceneItemBurn
{
    public DinasStatus currStatus;
    public Animator? animator;

    public override void SetItemData(MapRoom mapRoom, uint sceneValueId, FixVector2 pos)
    {
        base.SetItemData(mapRoom, sceneValueId, pos);
        layer = LayerType.Obstacle;
        TrapMath.Box(this, MapManager.textSize, MapManager.textSize);
        currStatus = DinasStatus.Dry;
        animator = TrapLooks.AnimatorOf(this);
        TrapLooks.Play(animator, "Idle");
    }

    public override void DeFire()
    {
        if (currStatus == DinasStatus.Dry)
        {
            currStatus = DinasStatus.Moist;
            TrapLooks.Play(animator, "Moist");
        }
    }

    public override void Fire()
    {
        if (currStatus != DinasStatus.Moist)
        {
            return;
        }

        currStatus = DinasStatus.ChangeToDry;
        TrapLooks.Play(animator, "ChangeToDry");
        DelayDo(Fix64.One, ChangeStatus);
    }

    public void ChangeStatus()
    {
        currStatus = DinasStatus.Dry;
        TrapLooks.Play(animator, "Idle");
    }

    public override void Break()
    {
        if (currStatus == DinasStatus.Dry)
        {
            ShowEffect(sceneItemParameterVo?.ParamValue1 ?? "");
            Kill();
        }
    }

    public override void WriteLogicState(RunStateWriter writer)
    {
        base.WriteLogicState(writer);
        writer.Add("currStatus", (long)currStatus);
    }
}

/// <summary>An electric field: after its first delay it gives its buffs to every unit within range at its pace.</summary>
/// <remarks>Row: ParamValue1 ms to the first discharge, ParamValue2 ms between discharges, ParamValue3 effect,
/// ParamValue4 range × 1000 in cells, ParamValue5 buff ids "|".</remarks>
public sealed class SceneTrapElectric : SceneItemBase
{
    public Fix64 damageTime;
    public Fix64 range;
    public bool isReady;
    public Fix64 interval;

    public override void SetItemData(MapRoom mapRoom, uint sceneValueId, FixVector2 pos)
    {
        base.SetItemData(mapRoom, sceneValueId, pos);
        var row = new TrapRow(RequireRow("ParamValue1"), TryParam);
        var ready = row.Seconds(1);
        interval = row.Seconds(2);
        range = TrapMath.Thousandths(row.Number(4)) * MapManager.textSize;
        if (!row.ok)
        {
            return;
        }

        isReady = false;
        DelayDo(ready, () => isReady = true);
    }

    public override void UpdateLogic()
    {
        if (!isReady || !(GameData.gameLogicRunTime > damageTime))
        {
            return;
        }

        damageTime = GameData.gameLogicRunTime + interval;
        Effect();
    }

    /// <summary>One discharge: every unit within range, whatever its camp, gets the buffs at figure 100.</summary>
    public void Effect()
    {
        ShowEffect(sceneItemParameterVo?.ParamValue3 ?? "");
        var buffs = sceneItemParameterVo?.ParamValue5 ?? "";
        foreach (var actor in TrapSetup.UnitsWithin(mapRoom, logicPosition, range))
        {
            actor.AddBuff(null, buffs, "");
        }
    }

    public override void WriteLogicState(RunStateWriter writer)
    {
        base.WriteLogicState(writer);
        writer.Add("damageTime", damageTime);
        writer.Add("range", range);
        writer.Add("isReady", isReady);
        writer.Add("interval", interval);
    }
}
