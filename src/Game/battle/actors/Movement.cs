using Game.Dungeon;
using static Game.Battle.BattleNumbers;

namespace Game.Battle;

/// <summary>Moves an actor along waypoints, one step per logic frame.</summary>
/// <remarks>The step is written to the position directly: walls and holes are the path finder's business, and the
/// step is not shortened at a waypoint. A new walk replaces the waypoints at once.</remarks>
public sealed class Movement
{
    /// <summary>Reach at which a waypoint counts as reached (single precision 0.05).</summary>
    public static readonly Fix64 ArriveDistance = Fix64.FromSingle(0.05f);

    /// <summary>World units per frame at speed 1 and a row speed of 1000 (single precision 0.025).</summary>
    public static readonly Fix64 StepLength = Fix64.FromSingle(0.025f);

    public bool arrive = true;
    public FixVector2 targetPos;
    public readonly List<FixVector2> paths = [];
    public readonly ActorBase actorBase;

    // The path of the last search, copied into the waypoints at once: one list for every walk (main thread only).
    private static readonly List<FixVector2> searched = [];

    public Movement(ActorBase actorBase) => this.actorBase = actorBase;

    /// <summary>Walks the grid path to pos; with no path the walk in progress goes on.</summary>
    public void MoveTo(FixVector2 pos)
    {
        if (actorBase.battleData.isDead)
        {
            return;
        }

        targetPos = pos;
        var found = searched;
        if (!MapManager.FindPath(MapManager.GetGrid(actorBase.logicPosition), MapManager.GetGrid(pos), found) || found.Count == 0)
        {
            return;
        }

        arrive = false;
        paths.Clear();
        paths.AddRange(found);
        found.Clear();
        paths[^1] = pos;
        actorBase.PlayAnimation(AnimationName.Run);
    }

    /// <summary>Flies straight to pos.</summary>
    public void FlyTo(FixVector2 pos)
    {
        if (actorBase.battleData.isDead)
        {
            return;
        }

        arrive = false;
        targetPos = pos;
        paths.Clear();
        paths.Add(pos);
        actorBase.PlayAnimation(AnimationName.Run);
    }

    public void Stop()
    {
        paths.Clear();
        arrive = true;
    }

    public void UpdateLogic()
    {
        // Most actors stand without waypoints in most frames: the walk's own list answers them before the actor's
        // state is read (the tests only read fields, so their order changes no answer).
        if (paths.Count == 0)
        {
            return;
        }

        var data = actorBase.battleData;
        if (data.isDead || data.isStay || data.isFrozen || data.isDizzy)
        {
            return;
        }

        var next = paths[0];
        var position = actorBase.logicPosition;
        var v = next - position;
        var length = v.magnitude;
        if (length > ArriveDistance)
        {
            actorBase.UpdateDirect(new FixVector2(next.x - position.x, Fix64.Zero));
            var rowSpeed = data.cfgVo == null ? Fix64.Zero : PerMille(data.cfgVo.MoveSpeed);
            actorBase.logicPosition = position + (FixVector2.Normalize(v, length) * StepLength * rowSpeed * data.speed);
            return;
        }

        paths.RemoveAt(0);
        if (paths.Count == 0)
        {
            arrive = true;
            actorBase.PlayAnimation(AnimationName.Idle);
        }
    }
}
