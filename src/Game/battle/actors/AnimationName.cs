/*
 * Supplies two sets of compile-time constants to the battle code: the strings that select an actor
 * body's animation state, and the numbers that identify accessory groups. The strings come from
 * nameof, so a member's identifier is itself the data, and renaming one changes the text that
 * callers pass on. The group numbers are meant for BattleData.GetAccessoryByGroup, which compares
 * them with the Group column of the worn accessory rows and returns the first match in slot order.
 * A second worn accessory of the same group is therefore not seen through that call. Nothing here
 * holds state or needs initialising.
 */
namespace Game.Battle;

/// <summary>The animation state names of actor bodies; each text equals its name.</summary>
public static class AnimationName
{
    /// <summary>
    /// nameof is evaluated at compile time and yields only the last identifier, so this is "Run",
    /// without class or namespace. Being const, the values can also serve as case labels and
    /// default arguments, and an assembly that references them copies the text until it is rebuilt.
    /// </summary>
    public const string Run = nameof(Run);
    public const string Idle = nameof(Idle);
    public const string Death = nameof(Death);
    public const string Up = nameof(Up);
    public const string Grow = nameof(Grow);
    public const string Jump = nameof(Jump);
    public const string Pull = nameof(Pull);
    public const string Roar = nameof(Roar);
    public const string Avoid = nameof(Avoid);
    public const string Dizzy = nameof(Dizzy);
    public const string Learn = nameof(Learn);
    public const string Sleep = nameof(Sleep);
    public const string Awake = nameof(Awake);
    public const string Alive = nameof(Alive);
    public const string Broken = nameof(Broken);
    public const string Revive = nameof(Revive);
    public const string CastUp = nameof(CastUp);
    public const string CastDown = nameof(CastDown);
    public const string QuickRun = nameof(QuickRun);
    public const string Disappear = nameof(Disappear);
    public const string DeathExplosion = nameof(DeathExplosion);
    public const string Rise = nameof(Rise);
    public const string Anger = nameof(Anger);
    public const string Hide = nameof(Hide);
    public const string EggsIdle = nameof(EggsIdle);
    public const string EggsBroken = nameof(EggsBroken);
    public const string Npc2Boss = nameof(Npc2Boss);
    public const string Earthquake = nameof(Earthquake);
    public const string Weather = nameof(Weather);
    /// <summary>
    /// The numbering starts at the bare name: the partner of "Idle2" is "Idle", and there is no
    /// Idle1.
    /// </summary>
    public const string Idle2 = nameof(Idle2);
    public const string JumpReady = nameof(JumpReady);
    public const string Flying = nameof(Flying);
    public const string Fall = nameof(Fall);
    /// <summary>
    /// Unlike Idle, this series has no bare form; it runs from "Stay1" to "Stay3".
    /// </summary>
    public const string Stay1 = nameof(Stay1);
    public const string Stay2 = nameof(Stay2);
    public const string Stay3 = nameof(Stay3);
    /// <summary>
    /// Underscores are part of the text. In this family the ready state is the base name plus
    /// "_Ready", so "Skill_Bump" pairs with "Skill_Bump_Ready".
    /// </summary>
    public const string Skill_Bump = nameof(Skill_Bump);
    public const string Skill_Bump_Ready = nameof(Skill_Bump_Ready);
    public const string Skill_Call = nameof(Skill_Call);
    public const string Skill_Call_Ready = nameof(Skill_Call_Ready);
    public const string Normal_Attack1 = nameof(Normal_Attack1);
    public const string Normal_Attack1_Ready = nameof(Normal_Attack1_Ready);
    public const string Normal_Attack2 = nameof(Normal_Attack2);
    public const string Normal_Attack2_Ready = nameof(Normal_Attack2_Ready);
    public const string Skill_Attack1 = nameof(Skill_Attack1);
    /// <summary>
    /// Skill_Attack1 is the one attack with a "_Hold" state besides its "_Ready" one, so a "_Hold"
    /// name derived from another attack matches no constant here.
    /// </summary>
    public const string Skill_Attack1_Hold = nameof(Skill_Attack1_Hold);
    public const string Skill_Attack1_Ready = nameof(Skill_Attack1_Ready);
    public const string Skill_Attack2 = nameof(Skill_Attack2);
    public const string Skill_Attack2_Ready = nameof(Skill_Attack2_Ready);
    public const string Skill_Loop_Attack1 = nameof(Skill_Loop_Attack1);
    public const string Skill_Loop_Attack1_Ready = nameof(Skill_Loop_Attack1_Ready);
    public const string Skill_Loop_Attack2 = nameof(Skill_Loop_Attack2);
    public const string Skill_Loop_Attack2_Ready = nameof(Skill_Loop_Attack2_Ready);
    public const string Skill_Attack3 = nameof(Skill_Attack3);
    public const string Skill_Attack3_Ready = nameof(Skill_Attack3_Ready);
    /// <summary>
    /// This family joins "Ready" without an underscore: "Attack1" gives "Attack1Ready", not
    /// "Attack1_Ready". AttackReady itself has no bare "Attack" partner.
    /// </summary>
    public const string AttackReady = nameof(AttackReady);
    public const string Attack1 = nameof(Attack1);
    public const string Attack1Ready = nameof(Attack1Ready);
    public const string Attack2 = nameof(Attack2);
    public const string Attack2Ready = nameof(Attack2Ready);
    public const string RotatingAttack = nameof(RotatingAttack);
    public const string RotatingAttackReady = nameof(RotatingAttackReady);
    /// <summary>
    /// The Hero names come in Move and Stand pairs and have no ready state.
    /// </summary>
    public const string HeroSkillAttackMove = nameof(HeroSkillAttackMove);
    public const string HeroSkillAttackStand = nameof(HeroSkillAttackStand);
    public const string HeroShootAttackMove = nameof(HeroShootAttackMove);
    public const string HeroShootAttackStand = nameof(HeroShootAttackStand);
    public const string HeroAssaultAttackMove = nameof(HeroAssaultAttackMove);
    public const string HeroAssaultAttackStand = nameof(HeroAssaultAttackStand);
    /// <summary>
    /// A separate state from QuickRun; the two texts are not interchangeable.
    /// </summary>
    public const string FastRun = nameof(FastRun);
}

/// <summary>Accessory groups that rules test directly (<see cref="BattleData.GetAccessoryByGroup"/>).</summary>
public static class AccessoryGroup
{
    /// <summary>The quicksand trap does not move the hero.</summary>
    public const uint QuickSandProof = 77;
    /// <summary>Every heal × (1 − P2 / 1000), 0 when P2 / 1000 exceeds 1.</summary>
    public const uint HealCut = 99;
    /// <summary>An element level-up gives P2 extra levels with chance P1 / 10000.</summary>
    public const uint ExtraLevels = 103;
    /// <summary>A slow is capped at (1000 − P1) / 1000.</summary>
    public const uint SlowCap = 105;
    /// <summary>Changes the outcome of a fall into a hole.</summary>
    public const uint FallGuard = 116;
    /// <summary>Numbers on the health bars of non-boss actors and on the boss bars.</summary>
    public const uint ShowHp = 123;
}
