using Game.Battle;

namespace Game.Monsters;

/// <summary>Base of the skills in which the caster itself rushes over the floor: the run state and the one run step
/// every charge and chase shares, the charge collider, and putting the caster back.</summary>
/// <remarks>
/// Main thread, inside logic frames; no random draws here. The skill object stands where the caster stands and only
/// the run step (and the collision pass's wall test) moves it afterwards, so a later run starts where the skill object
/// stopped. A run always starts in a timer callback, after the objects' updates of its frame, and <see cref="speed"/>
/// starts at 0, so the first movement comes two updates after the start.
/// </remarks>
public abstract class ChargeSkill : MonsterSkillBase
{
    public FixVector2 bumpDirect;
    public bool running;
    public Fix64 speed;
    public Fix64 longPath;
    public Fix64 accSpeed;
    public Fix64 maxSpeed;

    /// <summary>The direction the run step moves along (normalized there); <see cref="bumpDirect"/> unless a kind aims otherwise.</summary>
    protected virtual FixVector2 RunDirection => bumpDirect;

    /// <summary>Puts the skill on the Bump layer at the caster and takes its speed gain and top speed from the record's
    /// SkillValue3 and SkillValue4 (thousandths of a world unit per frame).</summary>
    protected void StartCharge()
    {
        running = false;
        layer = LayerType.Bump;
        SetPosition(Caster.logicPosition);
        accSpeed = Ms(skillLevelVo.SkillValue3);
        maxSpeed = Ms(skillLevelVo.SkillValue4);
    }

    /// <summary>The charge collider: a circle on the skill's layer with the caster's own radius and offsets.</summary>
    protected Collider2DBase CreateChargeCollider(bool enabled)
    {
        var own = Caster.m_collider2DBase;
        var collider = Collider2DBase.Make(ColliderType.Circle, this);
        m_collider2DBase = collider;
        collider.SetSize(own?.raduis ?? Fix64.Zero, own?.offsetX ?? Fix64.Zero, own?.offsetY ?? Fix64.Zero);
        collider.enable = enabled;
        return collider;
    }

    protected override void ReviveOwn()
    {
        base.ReviveOwn();
        bumpDirect = FixVector2.Zero;
        running = false;
        speed = Fix64.Zero;
        longPath = Fix64.Zero;
        accSpeed = Fix64.Zero;
        maxSpeed = Fix64.Zero;
    }

    protected void EnableCollider(bool value)
    {
        if (m_collider2DBase != null)
        {
            m_collider2DBase.enable = value;
        }
    }

    /// <summary>A run of the full search radius from speed 0, collider on.</summary>
    protected void BeginRun()
    {
        longPath = Cells(skillLevelVo.ShotRange);
        speed = Fix64.Zero;
        running = true;
        EnableCollider(true);
    }

    /// <summary>The run start at the nearest living, non-immune enemy strictly inside the search radius: the caster plays
    /// the animation and faces it, and the run heads for where it stands. With no enemy (after "Idle" when asked) or an
    /// enemy off the path grid, the skill ends instead.</summary>
    /// <returns>Whether the run started.</returns>
    protected bool RunAtNearestEnemy(string animation, bool idleWithoutTarget)
    {
        var from = Caster;
        target = BattleUtil.FindEnemy(from, from.logicPosition, Cells(skillLevelVo.ShotRange), null);
        if (target == null || target.battleData.isDead || target.isRemove)
        {
            if (idleWithoutTarget)
            {
                from.PlayAnimation(AnimationName.Idle);
            }

            Kill();
            return false;
        }

        from.PlayAnimation(animation);
        bumpDirect = target.logicPosition - from.logicPosition;
        from.UpdateDirect(bumpDirect);
        if (!OnPathGrid(target))
        {
            Kill();
            return false;
        }

        BeginRun();
        return true;
    }

    /// <summary>Every actor of the room this skill may damage, for a run start that draws its target among them; none,
    /// and the skill ended, when the caster is out (as the kind judges it) or the list is empty. The list is one kept
    /// for every charge, filled anew by the next call: the caller draws from it at once and keeps it no further.</summary>
    protected List<ActorBase>? RoomCandidates(bool casterOut)
    {
        if (!casterOut)
        {
            BattleUtil.DamageList(Caster, skillLevelVo, Candidates);
            if (Candidates.Count > 0)
            {
                return Candidates;
            }
        }

        Kill();
        return null;
    }

    // The run start's candidates (not run state: only read while the target is drawn). Main thread only.
    private static readonly List<ActorBase> Candidates = [];

    [Engine.ResetStatics]
    private static void ResetCandidates() => Candidates.Clear();

    /// <summary>The target's cell is a cell of the path grid (runs toward any other end before they start).</summary>
    protected static bool OnPathGrid(ActorBase target) => MapManager.mapPathData.ContainsKey(MapManager.GetGrid(target.logicPosition));

    /// <summary>Back to where the caster stood at the frame's start (a jump: last and current position both).</summary>
    protected void PutCasterBack() => Caster.SetPosition(Caster.lastPosition);

    public override void UpdateLogic()
    {
        base.UpdateLogic();
        RunStep();
    }

    /// <summary>One update of a run: the fall test (also between runs), then the step, the path left, the speed
    /// change and the end of the path, which undoes this update's step.</summary>
    protected void RunStep()
    {
        var from = Caster;
        if (MapManager.IsHole(logicPosition) && !MapManager.CanStandHole(logicPosition))
        {
            // A monster's fall is its death, which ends this skill through the caster.
            from.DropDie(FixVector2.Zero);
            running = false;
        }

        if (!running || isRemove)
        {
            return;
        }

        var step = RunDirection.normalized * speed;
        logicPosition += step;
        from.logicPosition = logicPosition;
        longPath -= speed;
        OnStep(step);

        // Kept: a speed equal to the cap still gains, so at the cap the steps alternate with cap + gain.
        speed = speed <= maxSpeed ? speed + accSpeed : maxSpeed;
        if (longPath <= Fix64.Zero)
        {
            PutCasterBack();
            EndOfPath();
        }
    }

    /// <summary>After each step has moved the caster, before the speed changes.</summary>
    protected virtual void OnStep(FixVector2 step)
    {
    }

    /// <summary>What a kind does when the run's length is used up.</summary>
    protected abstract void EndOfPath();

    /// <summary>The contact is a wall or an obstacle.</summary>
    protected static bool IsWall(Collider2DBase other) => other.logicObject is { } o && LayerUtil.IsWall(o.layer);

    /// <summary>The contact is an actor this skill may damage.</summary>
    protected bool Admitted(Collider2DBase other, out ActorBase actor)
    {
        if (other.logicObject is ActorBase a && BattleUtil.CanDamage(Caster, a, skillLevelVo))
        {
            actor = a;
            return true;
        }

        actor = null!;
        return false;
    }

    protected override void WriteSkillState(RunStateWriter writer)
    {
        writer.Add("bumpDirect", bumpDirect);
        writer.Add("running", running);
        writer.Add("speed", speed);
        writer.Add("longPath", longPath);
        writer.Add("accSpeed", accSpeed);
        writer.Add("maxSpeed", maxSpeed);
        writer.Add("collider", m_collider2DBase?.enable ?? false);
        WriteChargeState(writer);
    }

    protected virtual void WriteChargeState(RunStateWriter writer)
    {
    }
}
