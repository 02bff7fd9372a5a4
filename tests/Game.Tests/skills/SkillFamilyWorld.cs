using Game.Battle;
using Game.Config;
using Game.SkillObjects;
using Game.Skills;
using Game.Tests.SkillObjects;

namespace Game.Tests.Skills;

/// <summary>The stepped room of the skill-object tests with skill rows of any type and casts through the factory.</summary>
internal sealed class SkillFamilyWorld
{
    public readonly SkillObjectWorld room;

    /// <summary>The tag of every draw in stream order; position searches and thousandth draws are untagged ("").</summary>
    public readonly List<string> tags = [];

    public SkillFamilyWorld(int seed = 5)
    {
        room = new SkillObjectWorld(seed);

        // Past 0, so a first tick comes in the first update.
        GameData.gameLogicRunTime = 1;
        SRandom.drawWatcher = (tag, _) => tags.Add(tag ?? "");
    }

    public ActorPlayer Hero => room.hero;

    public List<long> Draws => room.draws;

    public static SkillLevelVo Row(uint type, uint subType, uint shotRange = 0, uint damageRange = 0, uint v1 = 0, uint v2 = 0,
        uint v3 = 0, uint v4 = 0, uint duration = 1000, uint interval = 300, uint readyTime = 0, uint eventTime = 0, uint addHp = 0,
        uint angle = 0, uint flyTime = 500, string display = "")
    {
        var row = new SkillLevelVo
        {
            Id = 700000 + (type * 100) + subType, Level = 1, SkillType = type, SkillSubType = subType, ShotRange = shotRange,
            DamageRange = damageRange, SkillValue1 = v1, SkillValue2 = v2, SkillValue3 = v3, SkillValue4 = v4, Duration = duration,
            Interval = interval, ReadyTime = readyTime, EventTime = eventTime, AddHp = addHp, Angle = angle, FlyTime = flyTime,
            BulletSpeed = 1000, Display = display, DamageType = 3, BaseDamage = "1_10",
        };
        SkillLevelCFG.items[TableKey.Of(row.Id, 1)] = row;
        return row;
    }

    /// <summary>A monster caster: placed at a cell centre, inert but for its skills.</summary>
    public ActorMonster Monster(int x, int y, uint hp = 1000) => room.Monster(x, y, hp);

    public static T Cast<T>(ActorBase caster, SkillLevelVo row, bool instant = false) where T : SkillBase =>
        Assert.IsAssignableFrom<T>(SkillManager.UseSkill(caster, row, instant));

    public void Step(int frames = 1) => room.Step(frames);

    public static List<T> Live<T>() where T : LogicObject => SkillObjectWorld.Live<T>();

    public static uint Lost(ActorBase actor) => actor.battleData.maxHp - actor.battleData.currHp;
}
