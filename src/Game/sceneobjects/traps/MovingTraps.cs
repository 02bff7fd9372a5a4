using Engine;
using Game.Battle;

namespace Game.SceneObjects;

/// <summary>A platform over holes that travels a loop of waypoints and carries the players standing on it; the holes
/// under any platform give footing.</summary>
/// <remarks>Row: ParamValue1 speed × 1000 per logic frame, ParamValue2 rest ms, ParamValue3 waypoint offsets. The
/// carry runs before the platform's own step; on arrival only the remainder along the axis of travel is added.</remarks>
public sealed class SceneTrapMoveGround : SceneItemBase
{
    /// <summary>Every live platform of the run, in creation order.</summary>
    public static readonly List<SceneTrapMoveGround> sceneTrapMoveGround = [];

    public readonly TrapPath path = new();

    public override void SetItemData(MapRoom mapRoom, uint sceneValueId, FixVector2 pos)
    {
        base.SetItemData(mapRoom, sceneValueId, pos);
        isStatic = false;
        var row = new TrapRow(RequireRow("ParamValue1"), TryParam);
        path.speed = TrapMath.Thousandths(row.Number(1));
        path.pauseTime = row.Seconds(2);
        path.offsetPosList = row.Offsets(3);
        if (!row.ok || !TrapSetup.HasWaypoints(this, path, "ParamValue3"))
        {
            return;
        }

        sceneTrapMoveGround.Add(this);
        Mirror();
        path.UpdateDirect();
    }

    public override void Mirror() => path.Build(mapRoom, logicPosition);

    public override void UpdateLogic()
    {
        if (!path.Phase(this))
        {
            return;
        }

        var arrived = path.Arrived(logicPosition);
        var step = path.direct * path.speed;
        if (arrived)
        {
            var target = path.Target;
            step = path.direct.y == Fix64.Zero ? new FixVector2(target.x - logicPosition.x, Fix64.Zero) : new FixVector2(Fix64.Zero, target.y - logicPosition.y);
        }

        foreach (var (_, data) in GameData.actorDatas)
        {
            if (!data.isLeave && data.actorBase is { } actor && TrapMath.OnTile(logicPosition, actor.logicPosition))
            {
                actor.logicPosition += step;
            }
        }

        path.Step(this, arrived);
        if (arrived)
        {
            TrapMath.PlaySound(2020);
        }
    }

    /// <summary>The position stands on some platform of the run, whatever its room; the first in creation order answers.</summary>
    public static bool CanStand(FixVector2 pos)
    {
        foreach (var platform in sceneTrapMoveGround)
        {
            if (TrapMath.OnTile(platform.logicPosition, pos))
            {
                return true;
            }
        }

        return false;
    }

    protected override void OnKill() => sceneTrapMoveGround.Remove(this);

    public override void WriteLogicState(RunStateWriter writer)
    {
        base.WriteLogicState(writer);
        path.WriteLogicState(writer);
    }
}

/// <summary>A spiked block that travels a loop of waypoints and hurts the units it touches, at most once a second.</summary>
/// <remarks>Row: ParamValue1 waypoint offsets, ParamValue2 speed × 1000, ParamValue3 rest ms; damage ParameterCFG "107".</remarks>
public sealed class SceneTrapMoveSnag : SceneItemBase
{
    public readonly TrapPath path = new();
    public Fix64 effectTime;
    public Fix64 intervalTime = Fix64.One;
    public string damageValue = "";

    public override void SetItemData(MapRoom mapRoom, uint sceneValueId, FixVector2 pos)
    {
        base.SetItemData(mapRoom, sceneValueId, pos);
        isStatic = false;
        var row = new TrapRow(RequireRow("ParamValue1"), TryParam);
        path.offsetPosList = row.Offsets(1);
        path.speed = TrapMath.Thousandths(row.Number(2));
        path.pauseTime = row.Seconds(3);
        if (!row.ok || !TrapSetup.HasWaypoints(this, path, "ParamValue1"))
        {
            return;
        }

        damageValue = BattleNumbers.Parameter("107");
        layer = LayerType.Skill;
        TrapMath.Box(this, MapManager.textSize, MapManager.textSize);
        Mirror();
        path.UpdateDirect();
    }

    public override void Mirror() => path.Build(mapRoom, logicPosition);

    public override void UpdateLogic()
    {
        if (path.Phase(this))
        {
            path.Step(this, path.Arrived(logicPosition));
        }
    }

    public override void ColliderEnter(Collider2DBase collider2DBase) => Hurt(collider2DBase);

    public override void ColliderStay(Collider2DBase collider2DBase) => Hurt(collider2DBase);

    /// <summary>The block's own clock: across every unit touching it, one hit a second; an immune unit neither takes
    /// one nor starts the wait.</summary>
    private void Hurt(Collider2DBase other)
    {
        if (TrapMath.Actor(other) is not { } actor || !(GameData.gameLogicRunTime > effectTime) || actor.battleData.isImmune)
        {
            return;
        }

        effectTime = GameData.gameLogicRunTime + intervalTime;
        actor.ReduceHp(null, damageValue, 0, actor.logicPosition - logicPosition, Fix64.Zero, "", "");
    }

    public override void WriteLogicState(RunStateWriter writer)
    {
        base.WriteLogicState(writer);
        path.WriteLogicState(writer);
        writer.Add("effectTime", effectTime);
    }
}

/// <summary>The push of drifting sand and of a current: every logic frame, the players standing on the tile move one
/// way by a fixed step. The direction is the configured one: it does not follow the room's mirror code.</summary>
/// <remarks>Row: ParamValue1 direction 1 up, 2 down, 3 left, 4 right; ParamValue2 speed × 1000 (signed).</remarks>
public abstract class SceneTrapPush : SceneItemBase
{
    public Fix64 speed;
    public FixVector2 direct;
    public Animator? animator;

    /// <summary>The configured direction code.</summary>
    protected long typeCode;

    public override void SetItemData(MapRoom mapRoom, uint sceneValueId, FixVector2 pos)
    {
        base.SetItemData(mapRoom, sceneValueId, pos);
        var row = new TrapRow(RequireRow("ParamValue1"), TryParam);
        typeCode = row.Number(1);
        speed = TrapMath.Thousandths(row.Number(2));
        if (!row.ok)
        {
            return;
        }

        direct = TrapMath.Direction(typeCode);
        animator = TrapLooks.AnimatorOf(this);
        SetUp();
    }

    /// <summary>The kind's own set-up.</summary>
    protected abstract void SetUp();

    /// <summary>Pushes one player standing on the tile.</summary>
    protected abstract void Push(ActorBase actor);

    public override void UpdateLogic()
    {
        foreach (var (_, data) in GameData.actorDatas)
        {
            if (!data.isLeave && data.actorBase is { } actor && TrapMath.OnTile(logicPosition, actor.logicPosition))
            {
                Push(actor);
            }
        }
    }

    public override void WriteLogicState(RunStateWriter writer)
    {
        base.WriteLogicState(writer);
        writer.Add("speed", speed);
        writer.Add("direct", direct);
        writer.Add("type", typeCode);
    }
}

/// <summary>Drifting sand: pushes with the wall and hole checks of a movement step; a player wearing an accessory of
/// group 77 stands firm.</summary>
public sealed class SceneTrapMoveSand : SceneTrapPush
{
    /// <summary>The accessory group whose wearer the sand does not move.</summary>
    public const uint SandBootsGroup = 77;

    /// <summary>The sand's push direction.</summary>
    public enum SandType
    {
        Up = 1,
        Down = 2,
        Left = 3,
        Right = 4,
    }

    public SandType _type => (SandType)typeCode;

    protected override void SetUp() => TrapLooks.Play(animator, "Idle");

    /// <summary>One movement step of the push: walls stop it and a hole the player cannot stand on drops it.</summary>
    public void EffectActor(ActorBase actor)
    {
        if (TrapMath.TypeOf(actor) == (uint)ActorType.Player && actor.battleData.GetAccessoryByGroup(SandBootsGroup, out _))
        {
            return;
        }

        actor.UpdatePosition(direct * speed);
    }

    protected override void Push(ActorBase actor) => EffectActor(actor);
}

/// <summary>A current: its cell counts as water, and it pushes straight through walls and over holes.</summary>
public sealed class SceneTrapRiptide : SceneTrapPush
{
    /// <summary>The current's push direction.</summary>
    public enum RiptideType
    {
        Up = 1,
        Down = 2,
        Left = 3,
        Right = 4,
    }

    public RiptideType _type => (RiptideType)typeCode;

    protected override void SetUp()
    {
        MapManager.mapWater.Add(MapManager.GetGridKey(logicPosition));
        if (typeCode is >= 1 and <= 4)
        {
            TrapLooks.Play(animator, ((RiptideType)typeCode).ToString());
        }
    }

    protected override void Push(ActorBase actor) => actor.logicPosition += direct * speed;
}

/// <summary>A creature hiding in grass: hops from grass to grass and, when a player touches it or its grass burns out,
/// releases a monster group and is gone.</summary>
/// <remarks>Row: ParamValue1 release offsets, ParamValue2 the group, ParamValue3 ms between hops, ParamValue4 the
/// effect at each release cell. A hop draws directions from the shared stream until one leads to grass.</remarks>
public sealed class SceneTrapMoveGrass : SceneItemBase, ITriggerTrap
{
    public int groupId;
    public List<FixVector2> offsetPosList = [];
    public Animator? animator;
    public SceneItemGrass? grassItem;
    public Fix64 pauseTime;
    public bool isReady;
    public Fix64 interval;

    public override void SetItemData(MapRoom mapRoom, uint sceneValueId, FixVector2 pos)
    {
        base.SetItemData(mapRoom, sceneValueId, pos);
        var row = new TrapRow(RequireRow("ParamValue1"), TryParam);
        offsetPosList = row.Offsets(1);
        groupId = row.Int(2);
        interval = row.Seconds(3);
        if (!row.ok)
        {
            return;
        }

        isReady = SceneItemBurn.burnItemPos.TryGetValue(MapManager.GetGrid(logicPosition), out var burnables) && burnables.Count > 0;
        if (!isReady)
        {
            Log.Error("草移动陷阱配置出错");
        }

        layer = LayerType.Skill;
        TrapMath.Box(this, MapManager.textSize, MapManager.textSize);
        animator = TrapLooks.AnimatorOf(this);
        Mirror();
    }

    public override void Mirror() => TrapMath.Mirror(offsetPosList, mapRoom);

    public override void UpdateLogic()
    {
        if (!isReady || (grassItem?.isFire ?? false) || !(GameData.gameLogicRunTime > pauseTime))
        {
            return;
        }

        pauseTime = GameData.gameLogicRunTime + interval;
        Span<int> directions = [1, 2, 3, 4];
        var remaining = directions.Length;
        var grid = MapManager.GetGrid(logicPosition);
        while (remaining > 0)
        {
            var i = SRandom.Range(0, remaining);
            var direction = directions[i];
            directions[(i + 1)..remaining].CopyTo(directions[i..]);
            remaining--;
            var cell = grid + TrapMath.Direction(direction);
            if (SceneItemBurn.burnItemPos.TryGetValue(cell, out var burnables) && burnables.OfType<SceneItemGrass>().FirstOrDefault() is { } grass)
            {
                if (grassItem != null)
                {
                    grassItem.grassMoveTrap = null;
                }

                grassItem = grass;
                grass.grassMoveTrap = this;
                SetPosition(MapManager.GetPos(cell));
                TrapLooks.Play(animator, "Move");
                return;
            }
        }
    }

    public override void ColliderEnter(Collider2DBase collider2DBase)
    {
        if (TrapMath.Actor(collider2DBase) is { } actor && TrapMath.TypeOf(actor) == (uint)ActorType.Player)
        {
            TriggerTrap();
        }
    }

    /// <summary>Releases the group on the offset cells around its current cell and removes the creature; once.</summary>
    public void TriggerTrap()
    {
        if (isRemove)
        {
            return;
        }

        if (grassItem != null)
        {
            grassItem.grassMoveTrap = null;
            grassItem = null;
        }

        var effect = sceneItemParameterVo?.ParamValue4 ?? "";
        var cells = new List<FixVector2>(offsetPosList.Count);
        foreach (var offset in offsetPosList)
        {
            var cell = TrapMath.Cell(logicPosition, offset);
            TrapLooks.Effect(effect, MapManager.GetPos(cell), 2);
            cells.Add(TrapMath.RoomCell(cell, mapRoom!));
        }

        ActorFactory.CreateMonsterGroup(unchecked((uint)groupId), cells, mapRoom!, 0, Fix64.Zero, false);
        Kill();
    }

    public override void WriteLogicState(RunStateWriter writer)
    {
        base.WriteLogicState(writer);
        writer.Add("groupId", groupId);
        writer.Add("grassItem", RunStateWriter.IndexOf(grassItem));
        writer.Add("pauseTime", pauseTime);
        writer.Add("isReady", isReady);
        writer.Add("interval", interval);
    }
}
