using Game.Battle;
using Game.Config;
using Game.Core;
using Game.Dungeon;
using Game.Monsters;
using Game.Net;
using Game.SceneObjects;
using Game.Skills;
using Game.Tests.Battle;
using Game.Tests.Battle.Actors;
using Game.Tests.Core;
using VlPb;
using static Game.Tests.Battle.Actors.ActorWorld;

namespace Game.Tests.Monsters;

/// <summary>A stepped headless fight in a fixture room: a scripted hero against one monster of each family (the
/// common monster, a kiting archer, the reviving yeti, a weak-element sprite, a C4 bomber that blows itself up, the
/// merchant turned hostile) until one side falls; then the same run again, and once with drawing, frame by frame.</summary>
public sealed class MonsterFightTests : GameTest
{
    private const uint Me = 1;
    private const uint HeroSword = 91010;
    private static readonly uint[] Families = [1101, 1102, 1103, 1104, 1105, 1106];

    private sealed class Timeline
    {
        public List<(uint Frame, ulong Hash)> hashes = null!;
        public readonly Dictionary<uint, uint> deaths = [];
        public readonly List<(uint Frame, uint Caster, uint Skill)> casts = [];
        public readonly List<ActorMonster> monsters = [];
        public ActorPlayer hero = null!;
        public uint end;
    }

    private static void Rows()
    {
        Param("71", "300");
        Param("72", "300");
        Param("28", "0");
        Param("29", "0");
        Param("31", "100");
        Param("70", "700");
        Param("22", "3000");
        Param("201", "91105");
        NpcCFG.items["2009"] = new NpcVo { Id = 2009, EventType = 3, EventValue = "shop" };
        BuffFixture.Row(91101, BuffType.Fire, 91101, duration: 2000);
        SkillLevelCFG.items[TableKey.Of(HeroSword, 1)] = new SkillLevelVo
        {
            Id = HeroSword, Level = 1, Type = 1, ComboType = 1, BaseDamage = "1_40", MianElement = 1, DamageType = 3,
        };

        Skill(91011, 24, 1, distance: 1500, shotRange: 2000, baseDamage: "0_4");
        Skill(91012, 24, 2, distance: 2000, shotRange: 3000, baseDamage: "0_3", angle: 90000);
        Skill(91013, 40, 1, distance: 1500, readyTime: 300);
        Skill(91014, 23, 1, damageRange: 3000, baseDamage: "0_20");
        Monster(1101, 1, "91011_1", hp: 200, drop: "41");
        Monster(1102, 3, "91012_1", hp: 200, drop: "42");
        Monster(1103, 8, "91011_1", hp: 150, parameterValue: "91101");
        var sprite = Monster(1104, 11, "91011_1", hp: 150, parameterValue: "91101");
        sprite.WeaknessAttribute = "1";
        var bomber = Monster(1105, 24, "91011_1,91013_1", hp: 400);
        bomber.DeadSkill = "91014_1";
        Monster(1106, 9001, "91012_1", hp: 300, parameterValue: "2");
    }

    private static void Skill(uint id, uint type, uint subType, uint distance = 0, uint shotRange = 0, uint damageRange = 0,
        string baseDamage = "0_1", uint angle = 0, uint readyTime = 150) =>
        SkillLevelCFG.items[TableKey.Of(id, 1)] = new SkillLevelVo
        {
            Id = id, Level = 1, SkillType = type, SkillSubType = subType, ComboType = 1, CD = 1500, Distance = distance,
            ShotRange = shotRange, DamageRange = damageRange, BaseDamage = baseDamage, Angle = angle, DamageType = 3,
            ReadyTime = readyTime, EventTime = 150,
        };

    private static ActorVo Monster(uint id, uint monsterType, string skills, uint hp, string drop = "", string parameterValue = "")
    {
        var row = ActorRow(id, monsterType: monsterType, skills: skills, maxHp: hp, findRange: 20000, moveSpeed: 1500);
        (row.AttackInterval, row.PatrolRange, row.Drop, row.ParameterValue, row.ResName) = (900, 2000, drop, parameterValue, "actor_101");
        return row;
    }

    private static Timeline Run(int seed, bool drawing)
    {
        using var fight = new SteppedFight(Me, drawing);
        var world = new ActorWorld(16, 12, seed);
        Rows();
        fight.StartBattle(seed);

        var t = new Timeline();
        t.hero = SteppedFight.Hero(world, Me, 400, 3, 6);
        for (var i = 0; i < Families.Length; i++)
        {
            t.monsters.Add((ActorMonster)ActorFactory.CreateActor(Families[i], MapManager.GetPos(6 + (i % 3 * 3), 3 + (i / 3 * 6)), CampType.Monster, world.room, null, Fix64.Zero));
        }

        // Every 20 frames the hero strikes the first living monster of the room with its fire sword.
        var sword = SkillLevelCFG.items[TableKey.Of(HeroSword, 1)];
        SteppedFight.Strike(0, 20, () => !t.hero.battleData.isDead, () =>
        {
            if (t.monsters.FirstOrDefault(m => !m.battleData.isDead && !m.isRemove) is { } prey)
            {
                prey.ReduceHp(t.hero, sword, FixVector2.Zero, Fix64.Zero);
            }
        });
        // A cast is a skill object in one of its lives: a strike's object comes back from its pool for a later strike.
        var seen = new HashSet<(SkillBase, int)>();
        fight.Record(() => t.hero.battleData.isDead || t.monsters.All(m => m.battleData.isDead), frame =>
        {
            foreach (var skill in GameData.logicObjects.OfType<SkillBase>())
            {
                if (seen.Add((skill, skill.life)) && skill.caster is ActorMonster caster)
                {
                    t.casts.Add((frame, caster.battleData.cfgId, skill.skillLevelVo.Id));
                }
            }

            foreach (var m in t.monsters)
            {
                if (m.battleData.isDead)
                {
                    t.deaths.TryAdd(m.battleData.cfgId, frame);
                }
            }
        });
        fight.Drive(70);
        (t.hashes, t.end) = (fight.Hashes, fight.End);
        return t;
    }

    [Fact]
    public void TheHeroFightsOneMonsterOfEachFamilyUntilOneSideFalls()
    {
        var t = Run(3, false);
        Assert.NotEqual(0u, t.end);
        Assert.True(t.hero.battleData.isDead || t.monsters.All(m => m.battleData.isDead));

        // Every family fought back with its own skills.
        var info = $"end {t.end} hero {t.hero.battleData.currHp} deaths {string.Join(",", t.deaths)} casts {string.Join(",", t.casts.Select(c => c.Caster + ":" + c.Skill + "@" + c.Frame))}";
        foreach (var id in Families)
        {
            Assert.True(t.casts.Any(c => c.Caster == id), info);
        }

        // The bomber's attack is its own death; its blast is cast from its body.
        Assert.Contains(t.casts, c => c.Caster == 1105 && c.Skill == 91014);

        // Loot was rolled where the dead that have a drop list fell, once each.
        foreach (var (id, drop) in new[] { (1101u, 41u), (1102u, 42u) })
        {
            if (t.deaths.ContainsKey(id))
            {
                Assert.Single(DropUtil.rolled, r => r.CfgId == drop);
            }
        }

        Assert.All(t.monsters.Where(m => m.battleData.isDead), m => Assert.True(m.isRemove));
    }

    [Fact]
    public void AReplayOfOneSeedAgreesFrameByFrameWithDrawingOnAndOff()
    {
        var first = Run(3, false).hashes;
        var second = Run(3, false).hashes;
        var drawn = Run(3, true).hashes;
        Assert.True(first.Count > 200);
        Assert.Equal(first, second);
        Assert.Equal(first, drawn);
        Assert.NotEqual(first, Run(4, false).hashes);
    }
}
