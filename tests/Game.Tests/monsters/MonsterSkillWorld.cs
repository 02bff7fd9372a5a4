using Game.Battle;
using Game.Config;
using Game.Dungeon;
using Game.Skills;
using Game.Tests.Battle.Actors;
using Game.Tests.Skills;

namespace Game.Tests.Monsters;

/// <summary>The stepped skill room with monster casters whose own tree is held off (its search and patrol clocks lie
/// far ahead), so that only the skill under test acts and draws; rows of any skill type and casts through the factory.</summary>
internal sealed class MonsterSkillWorld
{
    /// <summary>The caster's actor row (no skills of its own).</summary>
    public const uint CasterId = 92500;

    /// <summary>A clock far past every test's end.</summary>
    private static readonly Fix64 Never = 100000;

    public readonly SkillFamilyWorld family;

    public MonsterSkillWorld(int seed = 5)
    {
        family = new SkillFamilyWorld(seed);
        ActorWorld.ActorRow(CasterId, maxHp: 100000);
    }

    public ActorPlayer Hero => family.Hero;

    /// <summary>The tag of every draw so far, in stream order.</summary>
    public List<string> Draws => family.tags;

    /// <summary>A monster caster at a cell centre that does nothing of its own accord.</summary>
    public ActorMonster Caster(int x, int y, uint id = CasterId)
    {
        var monster = family.room.actors.Monster(id, x, y);
        Hold(monster);
        return monster;
    }

    public static void Hold(ActorMonster monster) => (monster.findTargetTime, monster.patroTime, monster.moveTime) = (Never, Never, Never);

    /// <summary>Puts an actor at a cell centre (logic and last position).</summary>
    public static void Place(ActorBase actor, int x, int y)
    {
        actor.SetPosition(MapManager.GetPos(x, y));
        actor.m_collider2DBase?.UpdatePos();
    }

    public static SkillLevelVo Row(uint type, uint subType = 1, uint shotRange = 0, uint damageRange = 0, uint v1 = 0, uint v2 = 0,
        uint v3 = 0, uint v4 = 0, uint duration = 1000, uint interval = 300, uint readyTime = 0, uint eventTime = 0, uint angle = 0) =>
        SkillFamilyWorld.Row(type, subType, shotRange, damageRange, v1, v2, v3, v4, duration, interval, readyTime, eventTime, angle: angle);

    public static T Cast<T>(ActorBase caster, SkillLevelVo row) where T : SkillBase => SkillFamilyWorld.Cast<T>(caster, row);

    public void Step(int frames = 1) => family.Step(frames);

    /// <summary>Steps until the condition holds; the frames it took, or -1 after the limit.</summary>
    public int StepUntil(Func<bool> done, int limit = 600) => family.room.StepUntil(done, limit);

    public static List<T> Live<T>() where T : LogicObject => SkillFamilyWorld.Live<T>();

    public static uint Lost(ActorBase actor) => SkillFamilyWorld.Lost(actor);

    /// <summary>A buff row of a harmless kind that the actor row admits only at a build-up of every bit set.</summary>
    public static void AllBitsBuff(uint buffId, uint actorId)
    {
        BuffCFG.items[TableKey.Of(buffId)] = new BuffVo { Id = buffId, Type = (uint)BuffType.Wet, Duration = 5000 };
        ActorCFG.items[TableKey.Of(actorId, 1)].Buff102 = uint.MaxValue;
    }
}
