using Game.Battle;

namespace Game.SkillObjects;

// stand-in until the skill-object work lands: the objects below keep the arguments of their SetData (through the
// object base) and of their Shoot, take no draws and do nothing else. Each is replaced by the real object of the same
// name; delete it here when that lands.

/// <summary>A trap circle that damages once entered (stand-in until the skill-object work lands).</summary>
public sealed class RangeTrigger : SkillSubBase;

/// <summary>A prison that raises a ring of damaging stones when touched (stand-in until the skill-object work lands).</summary>
public sealed class PrisonShield : SkillSubBase;

/// <summary>A shard that drifts out and strikes what it touches (stand-in until the skill-object work lands).</summary>
public sealed class Burst : SkillSubBase;

/// <summary>A ball orbiting its caster (stand-in until the skill-object work lands).</summary>
public sealed class RotateBall : SkillSubBase;

/// <summary>A lobbed bomb that hatches a monster (stand-in until the skill-object work lands): the landing point and
/// flight time it was given.</summary>
public sealed class JumpBombMonster : SkillSubBase
{
    public int skillType;
    public FixVector2 shootPos;
    public Fix64 shootFlyTime;

    public void Shoot(FixVector2 pos, Fix64 flyTime) => (shootPos, shootFlyTime) = (pos, flyTime);

    protected override void WriteObjectState(RunStateWriter writer)
    {
        writer.Add("skillType", skillType);
        writer.Add("shootPos", shootPos);
        writer.Add("shootFlyTime", shootFlyTime);
    }
}

/// <summary>A bouncing lobbed bomb (stand-in until the skill-object work lands).</summary>
public sealed class JumpMultBomb : SkillSubBase
{
    public FixVector2 shootOrigin;
    public FixVector2 shootTarget;
    public int shootMax;
    public int shootCount;

    public void Shoot(FixVector2 originPos, FixVector2 targetPos, int max, int count) =>
        (shootOrigin, shootTarget, shootMax, shootCount) = (originPos, targetPos, max, count);

    protected override void WriteObjectState(RunStateWriter writer)
    {
        writer.Add("shootOrigin", shootOrigin);
        writer.Add("shootTarget", shootTarget);
        writer.Add("shootMax", shootMax);
        writer.Add("shootCount", shootCount);
    }
}

/// <summary>A lobbed bomb with a fuse (stand-in until the skill-object work lands).</summary>
public sealed class JumpTimerBomb : SkillSubBase
{
    public FixVector2 shootPos;

    public void Shoot(FixVector2 pos) => shootPos = pos;

    protected override void WriteObjectState(RunStateWriter writer)
    {
        writer.Add("shootPos", shootPos);
    }
}

/// <summary>A blocking shield stone (stand-in until the skill-object work lands: the name ShieldWall is held by the
/// wall seam until the real stone object replaces it).</summary>
public sealed class ShieldWallStone : SkillSubBase;
