using Game.Battle;

namespace Game.SkillObjects;

// stand-in until the skill-object work lands: the objects below keep the arguments of their SetData (through the
// object base) and of their Shoot, take no draws and do nothing else. Each is replaced by the real object of the same
// name; delete it here when that lands.

/// <summary>A trap circle that damages once entered (stand-in until the skill-object work lands).</summary>
public sealed class RangeTrigger : SkillSubBase;

/// <summary>A prison that raises a ring of damaging stones when touched (stand-in until the skill-object work lands).</summary>
public sealed class PrisonShield : SkillSubBase;

/// <summary>A ball orbiting its caster (stand-in until the skill-object work lands).</summary>
public sealed class RotateBall : SkillSubBase;

/// <summary>A blocking shield stone (stand-in until the skill-object work lands: the name ShieldWall is held by the
/// wall seam until the real stone object replaces it).</summary>
public sealed class ShieldWallStone : SkillSubBase;
