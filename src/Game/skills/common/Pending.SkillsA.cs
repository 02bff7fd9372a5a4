using Game.Battle;

namespace Game.SkillObjects;

// stand-in until the skill-object work lands: the pieces the wave and bird skills leave. Each records what
// it was started with, takes no draws and does nothing else.

/// <summary>A wall that damages what it touches for its first moment, then blocks (stand-in: records its start).</summary>
public sealed class ShieldWallDamage : SkillSubBase
{
}

/// <summary>A bird circling out from its caster towards a target position (stand-in: records its start, target and offset).</summary>
public sealed class RotateBird : SkillSubBase
{
    public FixVector2 targetPos;
    public FixVector2 offset;

    protected override void WriteObjectState(RunStateWriter writer)
    {
        writer.Add("targetPos", targetPos);
        writer.Add("offset", offset);
    }
}
