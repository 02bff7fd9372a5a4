/*
 * Turns the skill type and sub-type of a skill row into a new skill object in two steps, first
 * from numbers to a class name, then from that name to a delegate that makes the object. The
 * static constructor fills the two number tables once, before the first lookup, and they are only
 * read afterwards. ClassOf does the first step alone; Create does both and gives null if either
 * finds nothing. SkillManager.UseSkill calls Create before it touches the caster, so a null leaves
 * the caster's current skill as it was, and UseSkill itself calls SetData on the new skill.
 */
namespace Game.Skills;

/// <summary>Which class a skill row makes, by its skill type and, where the type lists them, its sub-type.</summary>
/// <remarks>The whole table is here; a class that is not built yet has no maker, so its rows create nothing, like a
/// type or sub-type the table does not list.</remarks>
public static class SkillFactory
{
    /// <summary>
    /// Read only when ByType has no entry for the type, so a pair stored here under a type that is
    /// also in ByType would never be reached. A missing pair reads as null: (3, 2) gives
    /// Skill_Blow_Anger, while (3, 3) gives no name and so no skill.
    /// </summary>
    private static readonly Dictionary<(uint Type, uint SubType), string> ByKind = new();

    /// <summary>Types whose class does not depend on the sub-type.</summary>
    private static readonly Dictionary<uint, string> ByType = new();

    /// <summary>
    /// Each value is a delegate, so building this table creates no skill; one is made only when
    /// Create invokes the entry. Keys are plain strings matched letter for letter, case included,
    /// with the names given in the static constructor, and the compiler does not check that the two
    /// agree: a name without an equal key here makes Create return null without an exception.
    /// Writing the same key twice would not fail either, since the indexer form lets the later
    /// entry replace the earlier one.
    /// </summary>
    private static readonly Dictionary<string, Func<SkillBase>> Makers = new(StringComparer.Ordinal)
    {
        ["Skill_Electric"] = SkillBase.Make<Skill_Electric>,
        ["Skill_Electric_Mult"] = SkillBase.Make<Skill_Electric_Mult>,
        ["Skill_Electric_Anger"] = SkillBase.Make<Skill_Electric_Anger>,
        ["Skill_Appoint_RangeDamage"] = SkillBase.Make<Skill_Appoint_RangeDamage>,
        ["Skill_Appoint_Bomb"] = SkillBase.Make<Skill_Appoint_Bomb>,
        ["Skill_Appoint_MineFire"] = SkillBase.Make<Skill_Appoint_MineFire>,
        ["Skill_Appoint_Jump_MultBomb"] = SkillBase.Make<Skill_Appoint_Jump_MultBomb>,
        ["Skill_Appoint_Jump_TimerBomb"] = SkillBase.Make<Skill_Appoint_Jump_TimerBomb>,
        ["Skill_Appoint_BombSplit"] = SkillBase.Make<Skill_Appoint_BombSplit>,
        ["Skill_Appoint_RangeTrigger"] = SkillBase.Make<Skill_Appoint_RangeTrigger>,
        ["Skill_Appoint_ShieldPrison"] = SkillBase.Make<Skill_Appoint_ShieldPrison>,
        ["Skill_Appoint_Gravity"] = SkillBase.Make<Skill_Appoint_Gravity>,
        ["Skill_Appoint_IcePrison"] = SkillBase.Make<Skill_Appoint_IcePrison>,
        ["Skill_Appoint_GravityVortex"] = SkillBase.Make<Skill_Appoint_GravityVortex>,
        ["Skill_Appoint_Call"] = static () => new Skill_Appoint_Call(),
        ["Skill_Appoint_ThunderStorm"] = SkillBase.Make<Skill_Appoint_ThunderStorm>,
        ["Skill_Appoint_CastBullet"] = SkillBase.Make<Skill_Appoint_CastBullet>,
        ["Skill_Appoint_HitGround"] = SkillBase.Make<Skill_Appoint_HitGround>,
        ["Skill_Appoint_CastBulletSerious"] = SkillBase.Make<Skill_Appoint_CastBulletSerious>,
        ["Skill_Appoint_Jump_Bomb"] = SkillBase.Make<Skill_Appoint_Jump_Bomb>,
        ["Skill_Immediate_Burst"] = SkillBase.Make<Skill_Immediate_Burst>,
        ["Skill_Immediate_Petrified"] = SkillBase.Make<Skill_Immediate_Petrified>,
        ["Skill_Immediate_Cast_Line"] = SkillBase.Make<Skill_Immediate_Cast_Line>,
        ["Skill_Immediate_Cast_Bouncy"] = SkillBase.Make<Skill_Immediate_Cast_Bouncy>,
        ["Skill_Immediate_WaterExplosion"] = SkillBase.Make<Skill_Immediate_WaterExplosion>,
        ["Skill_Immediate_Cast_Line_Rand"] = SkillBase.Make<Skill_Immediate_Cast_Line_Rand>,
        ["Skill_Immediate_ElectricChain"] = SkillBase.Make<Skill_Immediate_ElectricChain>,
        ["Skill_Immediate_RotateBall"] = SkillBase.Make<Skill_Immediate_RotateBall>,
        ["Skill_Immediate_Mine"] = SkillBase.Make<Skill_Immediate_Mine>,
        ["Skill_Immediate_RangeLighting"] = SkillBase.Make<Skill_Immediate_RangeLighting>,
        ["Skill_Immediate_PlantShooter"] = SkillBase.Make<Skill_Immediate_PlantShooter>,
        ["Skill_Immediate_Range_Health"] = SkillBase.Make<Skill_Immediate_Range_Health>,
        ["Skill_Immediate_HeavyRain"] = SkillBase.Make<Skill_Immediate_HeavyRain>,
        ["Skill_Immediate_Meteo"] = SkillBase.Make<Skill_Immediate_Meteo>,
        ["Skill_Immediate_ThunderStorm"] = SkillBase.Make<Skill_Immediate_ThunderStorm>,
        ["Skill_Assault"] = SkillBase.Make<Skill_Assault>,
        ["Skill_Shield"] = SkillBase.Make<Skill_Shield>,
        ["Skill_Blow"] = SkillBase.Make<Skill_Blow>,
        ["Skill_Blow_Anger"] = SkillBase.Make<Skill_Blow_Anger>,
        ["Skill_ThunderStorm"] = SkillBase.Make<Skill_ThunderStorm>,
        ["Skill_Transformers"] = static () => new Skill_Transformers(),
        ["Skill_Slash_Series"] = SkillBase.Make<Skill_Slash_Series>,
        ["Skill_Slash_Capacity"] = SkillBase.Make<Skill_Slash_Capacity>,
        ["Skill_Slash_Trans"] = SkillBase.Make<Skill_Slash_Trans>,
        ["Skill_Cast_Capacity"] = SkillBase.Make<Skill_Cast_Capacity>,
        ["Skill_Cast_Capacity_Angle"] = SkillBase.Make<Skill_Cast_Capacity_Angle>,
        ["Skill_Cast_Random"] = SkillBase.Make<Skill_Cast_Random>,
        ["Skill_Cast_RandomOriginPos"] = SkillBase.Make<Skill_Cast_RandomOriginPos>,
        ["Skill_Cast_Series"] = SkillBase.Make<Skill_Cast_Series>,
        ["Skill_Roll"] = SkillBase.Make<Skill_Roll>,
        ["Skill_Roll_Explosion"] = SkillBase.Make<Skill_Roll_Explosion>,
        ["Skill_Wave"] = SkillBase.Make<Skill_Wave>,
        ["Skill_Wave_Follow_Target"] = SkillBase.Make<Skill_Wave_Follow_Target>,
        ["Skill_Explosion"] = SkillBase.Make<Skill_Explosion>,
        ["Skill_Explosion_Mult"] = SkillBase.Make<Skill_Explosion_Mult>,
        ["Skill_Fly_Bird"] = SkillBase.Make<Skill_Fly_Bird>,
        ["Skill_Range"] = SkillBase.Make<Skill_Range>,
        ["Skill_Bomb"] = SkillBase.Make<Skill_Bomb>,
        ["Skill_Buff"] = SkillBase.Make<Skill_Buff>,
        ["Skill_Line"] = SkillBase.Make<Skill_Line>,
        ["Skill_Call"] = static () => new Skill_Call(),
        ["Skill_Call_Walk"] = static () => new Skill_Call_Walk(),
        ["Skill_Place_Item"] = static () => new Skill_Place_Item(),
        ["Skill_Appoint_Abyss"] = static () => new Skill_Appoint_Abyss(),
        ["Cast_Line_ShadowFire"] = SkillBase.Make<Cast_Line_ShadowFire>,
        ["Skill_Bump"] = SkillBase.Make<Skill_Bump>,
        ["Skill_Bump3"] = SkillBase.Make<Skill_Bump3>,
        ["Skill_Repeat_Bump"] = SkillBase.Make<Skill_Repeat_Bump>,
        ["Skill_Hammor_Bump"] = SkillBase.Make<Skill_Hammor_Bump>,
        ["Skill_W1Boss_Bump"] = static () => new Skill_W1Boss_Bump(),
        ["Skill_Repeated_Chase"] = SkillBase.Make<Skill_Repeated_Chase>,
        ["Skill_Chase_RangeDMG"] = SkillBase.Make<Skill_Chase_RangeDMG>,
        ["Skill_Self_Range"] = static () => new Skill_Self_Range(),
        ["Skill_Room_Range"] = static () => new Skill_Room_Range(),
        ["Skill_Create_Circle"] = SkillBase.Make<Skill_Create_Circle>,
        ["Skill_Attack"] = Game.Monsters.Skill_Attack.Make,
        ["Skill_Avoid"] = SkillBase.Make<Game.Monsters.Skill_Avoid>,
        ["Skill_Immune"] = SkillBase.Make<Game.Monsters.Skill_Immune>,
        ["Skill_Trigger"] = SkillBase.Make<Game.Monsters.Skill_Trigger>,
        ["Skill_Burst"] = SkillBase.Make<Game.Monsters.Skill_Burst>,
        ["Skill_KillSelf"] = static () => new Game.Monsters.Skill_KillSelf(),
        ["Skill_Death_Explosion"] = static () => new Game.Monsters.Skill_Death_Explosion(),
        ["Skill_Death_Pond"] = static () => new Game.Monsters.Skill_Death_Pond(),
        ["Skill_Death_RoomRange"] = static () => new Game.Monsters.Skill_Death_RoomRange(),
        ["Skill_Death_Create"] = static () => new Game.Monsters.Skill_Death_Create(),
        ["Skill_W9Boss_AddHp"] = static () => new Game.Monsters.Skill_W9Boss_AddHp(),
        ["Skill_IceQueen_Ice"] = static () => new Game.Monsters.Skill_IceQueen_Ice(),
        ["Skill_IceQueen_DelayBomb"] = static () => new Game.Monsters.Skill_IceQueen_DelayBomb(),
        ["Skill_W3Boss_Attack1"] = static () => new Game.Monsters.Skill_W3Boss_Attack1(),
        ["Skill_W3Boss_Attack2"] = static () => new Game.Monsters.Skill_W3Boss_Attack2(),
        ["Skill_W3Boss_Wind"] = static () => new Game.Monsters.Skill_W3Boss_Wind(),
        ["Skill_W3Boss_Bomb"] = static () => new Game.Monsters.Skill_W3Boss_Bomb(),
        ["Skill_W3Boss_Cast"] = static () => new Game.Monsters.Skill_W3Boss_Cast(),
        ["Skill_Spirit_Possession"] = static () => new Game.Monsters.Skill_Spirit_Possession(),
        ["Skill_Cucco_Command"] = static () => new Game.Monsters.Skill_Cucco_Command(),
        ["Skill_Bump_Chicken"] = SkillBase.Make<Game.Monsters.Skill_Bump_Chicken>,
        ["Skill_FireSlimeBoss_Jump"] = static () => new Game.Monsters.Skill_FireSlimeBoss_Jump(),
        ["Skill_W4Boss_Bubble"] = static () => new Game.Monsters.Skill_W4Boss_Bubble(),
        ["Skill_Scrifice"] = static () => new Game.Monsters.Skill_Scrifice(),
        ["Skill_Appoint_Change"] = static () => new Game.Monsters.Skill_Appoint_Change(),
    };

    /// <summary>
    /// Runs once, on the first use of the class and after the field initializers above, so the
    /// dictionaries exist when the rows are added. An exception here, such as one from a repeated
    /// number, surfaces as a TypeInitializationException at that first use and again at every later
    /// one, which stops all skill creation and not just the faulty row.
    /// </summary>
    static SkillFactory()
    {
        // A type given through Type matches whatever the sub-type is: (1, 0) and (1, 7) both make
        // Skill_Cast_Capacity.
        Type(1, "Skill_Cast_Capacity");
        Type(2, "Skill_Cast_Series");
        // A type given through Sub has no fallback, so a row of type 3 needs sub-type 1 or 2;
        // sub-type 0 makes nothing.
        Sub(3, (1, "Skill_Blow"), (2, "Skill_Blow_Anger"));
        Sub(4, (1, "Skill_Electric"), (2, "Skill_Electric_Mult"), (3, "Skill_Electric_Anger"));
        Type(5, "Skill_Line");
        Type(6, "Skill_Shield");
        // Sub-types 16 and 17 share one class. Both numbers need their own pair, because the
        // lookup is exact and knows no ranges.
        Sub(7, (1, "Skill_Appoint_RangeDamage"), (2, "Skill_Appoint_Bomb"), (3, "Skill_Appoint_MineFire"), (4, "Skill_Appoint_Jump_MultBomb"),
            (5, "Skill_Appoint_Jump_TimerBomb"), (6, "Skill_Appoint_BombSplit"), (7, "Skill_Appoint_RangeTrigger"), (8, "Skill_Appoint_ShieldPrison"),
            (9, "Skill_Appoint_Gravity"), (10, "Skill_Appoint_IcePrison"), (11, "Skill_Appoint_GravityVortex"), (12, "Skill_Appoint_Call"),
            (13, "Skill_Appoint_ThunderStorm"), (14, "Skill_Appoint_CastBullet"), (15, "Skill_Appoint_HitGround"),
            (16, "Skill_Appoint_CastBulletSerious"), (17, "Skill_Appoint_CastBulletSerious"));
        // Sub-types 1 and 2 both make Skill_Wave; only 3 selects the following variant.
        Sub(8, (1, "Skill_Wave"), (2, "Skill_Wave"), (3, "Skill_Wave_Follow_Target"));
        Type(9, "Skill_Range");
        Type(10, "Skill_Slash_Series");
        Type(11, "Skill_Slash_Capacity");
        Type(12, "Skill_Assault");
        Sub(13, (1, "Skill_Explosion"), (2, "Skill_Explosion_Mult"));
        Sub(14, (1, "Skill_Roll"), (2, "Skill_Roll_Explosion"));
        Type(15, "Skill_Slash_Trans");
        Type(16, "Skill_Cast_Capacity_Angle");
        Type(17, "Skill_Bomb");
        Type(18, "Skill_Fly_Bird");
        // This class has a type of its own and is not a sub-type of 7, despite the shared name
        // prefix, so its rows match with any sub-type.
        Type(19, "Skill_Appoint_Jump_Bomb");
        Type(20, "Skill_Transformers");
        Type(21, "Skill_ThunderStorm");
        Type(22, "Skill_Buff");
        // The maker of this one builds a class from Game.Monsters although its number lies among
        // the low types; the size of the number does not tell which namespace a class comes from.
        Type(23, "Skill_Death_Explosion");
        Type(24, "Skill_Attack");
        Type(25, "Skill_Call");
        // Four sub-types fall on two classes: 1 and 2 make Skill_Bump, 3 and 4 make Skill_Bump3.
        Sub(26, (1, "Skill_Bump"), (2, "Skill_Bump"), (3, "Skill_Bump3"), (4, "Skill_Bump3"));
        Type(27, "Skill_Death_Pond");
        Type(28, "Skill_Self_Range");
        Type(29, "Skill_Room_Range");
        Type(30, "Skill_Scrifice");
        Type(31, "Skill_Cast_Random");
        // Sub-types 1 to 14 are covered without a gap; 0 or 15 finds no pair and makes nothing.
        Sub(32, (1, "Skill_Immediate_Burst"), (2, "Skill_Immediate_Petrified"), (3, "Skill_Immediate_Cast_Line"), (4, "Skill_Immediate_Cast_Bouncy"),
            (5, "Skill_Immediate_WaterExplosion"), (6, "Skill_Immediate_Cast_Line_Rand"), (7, "Skill_Immediate_ElectricChain"),
            (8, "Skill_Immediate_RotateBall"), (9, "Skill_Immediate_Mine"), (10, "Skill_Immediate_RangeLighting"),
            (11, "Skill_Immediate_PlantShooter"), (12, "Skill_Immediate_Range_Health"), (13, "Skill_Immediate_HeavyRain"), (14, "Skill_Immediate_Meteo"));
        Type(33, "Skill_Repeated_Chase");
        Type(34, "Skill_Trigger");
        Type(35, "Skill_Repeat_Bump");
        Type(36, "Skill_Chase_RangeDMG");
        Type(37, "Skill_Burst");
        Type(38, "Skill_Death_RoomRange");
        Type(39, "Skill_Death_Create");
        Type(40, "Skill_KillSelf");
        Type(41, "Skill_Call_Walk");
        Type(42, "Skill_Cast_RandomOriginPos");
        // Kept apart from type 32 in spite of the name: type 43 reaches it with any sub-type, and
        // no sub-type of 32 does.
        Type(43, "Skill_Immediate_ThunderStorm");
        Type(44, "Skill_Create_Circle");
        Type(45, "Skill_Avoid");
        Type(46, "Skill_Hammor_Bump");
        Type(47, "Skill_Place_Item");

        // Monster and boss skills: their types ignore the sub-type.
        Type(101, "Skill_W1Boss_Bump");
        // Types from here on are sparse, and a number in a gap, such as 306, finds no name and
        // makes nothing.
        Type(301, "Skill_W3Boss_Wind");
        Type(302, "Skill_W3Boss_Attack1");
        Type(303, "Skill_W3Boss_Attack2");
        Type(304, "Skill_W3Boss_Bomb");
        Type(305, "Skill_W3Boss_Cast");
        Type(401, "Skill_W4Boss_Bubble");
        Type(901, "Skill_W9Boss_AddHp");
        Type(20201, "Skill_Cucco_Command");
        Type(20202, "Skill_Bump_Chicken");
        Type(20301, "Skill_FireSlimeBoss_Jump");
        Type(20401, "Skill_IceQueen_DelayBomb");
        Type(20402, "Skill_IceQueen_Ice");
        Type(30301, "Skill_Appoint_Change");
        Type(30302, "Skill_Immune");
        // This name lacks the Skill_ prefix the others carry, so code that reads names from
        // ClassOf cannot rely on that prefix.
        Type(30401, "Cast_Line_ShadowFire");
        Type(30501, "Skill_Spirit_Possession");
        Type(30601, "Skill_Appoint_Abyss");
    }

    /// <summary>The class name a row of that kind makes; none for a type or sub-type the table does not list.</summary>
    public static string? ClassOf(uint skillType, uint skillSubType) =>
        ByType.TryGetValue(skillType, out var name) ? name : ByKind.GetValueOrDefault((skillType, skillSubType));

    /// <summary>A new skill of that kind, not yet started; none when the kind is not listed or its class is not built.</summary>
    public static SkillBase? Create(uint skillType, uint skillSubType) =>
        ClassOf(skillType, skillSubType) is { } name && Makers.TryGetValue(name, out var make) ? make() : null;

    /// <summary>
    /// Add throws on a type that is already listed, so a repeated number fails at start-up instead
    /// of replacing the earlier class. It does not notice a type that also has pairs from Sub;
    /// ClassOf would then take the name stored here and ignore those pairs.
    /// </summary>
    private static void Type(uint type, string name) => ByType.Add(type, name);

    /// <summary>
    /// Stores one pair per sub-type under the same type. The order of the rows does not matter, and
    /// several sub-types may name the same class.
    /// </summary>
    private static void Sub(uint type, params (uint SubType, string Name)[] rows)
    {
        foreach (var (subType, name) in rows)
        {
            // The key is the whole pair, so sub-type 1 can recur under different types, but the
            // same pair given twice throws, even across two calls for one type.
            ByKind.Add((type, subType), name);
        }
    }
}
