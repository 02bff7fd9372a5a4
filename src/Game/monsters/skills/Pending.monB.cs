// stand-in until the skill-object work lands: the objects the placing skill lays. Each keeps the arguments of its
// SetData (through the object base), takes no draws and does nothing else; delete them once the real ones are merged.

namespace Game.SkillObjects;

/// <summary>A thorn trap seed (stand-in until the skill-object work lands).</summary>
public sealed class ThornsSeeds : SkillSubBase;

/// <summary>A purifier machine (stand-in until the skill-object work lands).</summary>
public sealed class PureMachine : SkillSubBase;

/// <summary>A spider trap (stand-in until the skill-object work lands).</summary>
public sealed class SpiderTrap : SkillSubBase;

/// <summary>A man-eating plant (stand-in until the skill-object work lands).</summary>
public sealed class Victreebel : SkillSubBase;
