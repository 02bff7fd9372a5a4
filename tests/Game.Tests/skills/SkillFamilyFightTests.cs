using Game.Battle;
using Game.Config;
using Game.Net;
using Game.Skills;
using Game.Tests.Battle.Actors;
using Game.Tests.Monsters;
using VlPb;
using static Game.Tests.Battle.Actors.ActorWorld;
using static Game.Tests.Config.ConfigTestData;

namespace Game.Tests.Skills;

/// <summary>The shipped spells in a fight: the hero resolves every spell of its element table on its own device and
/// casts it through lock-step commands (attack, aim, release after a hold), so every family and all four input modes
/// run, while a monster casts the family rows of the sample monsters; two runs and a drawn run agree frame by frame.</summary>
public sealed class SkillFamilyFightTests : GameTest
{
    private const uint Me = 1;
    private const uint Gap = 60;
    private const uint Hold = 20;

    private sealed class Fight
    {
        public readonly List<ulong> hashes = [];
        public readonly HashSet<string> heroClasses = [];
        public readonly HashSet<string> modes = [];
        public readonly HashSet<string> heroObjects = [];
        public readonly HashSet<string> monsterClasses = [];
        public long draws;
    }

    /// <summary>Runs first in every update pass, so it also sees the skills that the frame's commands started and that
    /// end inside the same frame.</summary>
    private sealed class Probe(Action look) : LogicObject
    {
        public override void UpdateLogic() => look();
    }

    private static LockInfo Command(LockStepType type, params int[] paras) => SteppedFight.Command(Me, type, paras);

    /// <summary>The input mode a skill's class stands for: press, hold, release, charge, or at once.</summary>
    private static string Mode(SkillBase skill) => skill switch
    {
        SkillBaseCapacity => "charge and release",
        SkillBaseUp => "release",
        SkillBasePress => "hold",
        SkillBaseDown => "press",
        _ => "at once",
    };

    private static void Look(Fight fight, ActorPlayer hero)
    {
        foreach (var held in GameData.logicObjects.OfType<SkillBase>().Where(k => k.caster == hero))
        {
            fight.heroClasses.Add(held.GetType().Name);
            fight.modes.Add(Mode(held));
        }

        // Skills that end inside their own cast show by what they leave.
        foreach (var left in GameData.logicObjects.OfType<Game.SkillObjects.SkillSubBase>().Where(o => o.caster == hero))
        {
            fight.heroObjects.Add(left.GetType().Name);
        }
    }

    private static Fight Run(int seed, bool drawing)
    {
        using var driver = new SteppedFight(Me, drawing, RoomMode.Story);
        Assert.True(ReadAll(SampleFiles()).Success);
        NetProxy.gameInfo = new GameInfo();
        var world = new ActorWorld(26, 16, seed);
        ActorRow(601, maxHp: 2_000_000);
        Param("29", "0");
        Param("31", "100");
        Param("72", "300");
        Param("71", "300");
        driver.StartBattle(seed);

        // Every spell of the hero's element table, in table order, resolved as the local device resolves a selection.
        GameData.battleData = HeroData(1, uid: Me, maxHp: 100_000);
        var spells = SkillCFG.items.Where(s => s.Career == 1 && s.Switch == 1 && s.ComboType != 0).ToList();
        var ids = new List<uint>();
        foreach (var spell in spells)
        {
            var resolved = SkillManager.GetElementSkill(TableText.UInts(spell.Command, ','))!.skillVo;
            // Rows of kinds this client does not build make nothing; they are left out.
            if (!ids.Contains(resolved.Id) && SkillFactory.ClassOf(resolved.SkillType, resolved.SkillSubType) != null)
            {
                ids.Add(resolved.Id);

                // Energy is not what this fight is about, nor the sample self-buff that would freeze the hero.
                resolved.SpCost = 0;
                if (resolved.SkillType == 22)
                {
                    resolved.Buff = "";
                }
            }
        }

        var fight = new Fight();
        ActorPlayer hero = null!;
        _ = new Probe(() => Look(fight, hero));
        hero = world.Hero(GameData.battleData, x: 4, y: 8);
        GameData.battlePlayer = hero;
        var monsters = new[] { world.Monster(601, x: 11, y: 8), world.Monster(601, x: 12, y: 9), world.Monster(601, x: 11, y: 6), world.Monster(601, x: 20, y: 12) };
        var monsterRows = ActorCFG.items.Values.Where(a => a.Id is >= 94001 and <= 94007).Select(a => SkillLevelCFG.items[a.Skills]).ToList();

        driver.Record(frame =>
        {
            Look(fight, hero);
            if (frame % Gap == 10 && frame / Gap < monsterRows.Count)
            {
                var caster = monsters[3];
                caster.skillBase?.Kill();
                var skill = SkillManager.UseSkill(caster, monsterRows[(int)(frame / Gap)], false);
                fight.monsterClasses.Add(skill?.GetType().Name ?? "nothing");
            }
        });

        IEnumerable<LockInfo> Commands(uint frame)
        {
            var index = (frame / Gap) - 1;
            if (frame < Gap || index >= ids.Count)
            {
                return [];
            }

            return (frame % Gap) switch
            {
                0 => [Command(LockStepType.C2Cattack, (int)ids[(int)index], 0, 0, 0), Command(LockStepType.C2CattackDirect, 1000, 0)],
                Hold => [Command(LockStepType.C2CstopAttack)],
                _ => [],
            };
        }

        driver.Commands = Commands;
        driver.DriveFor((int)((ids.Count + 3) * Gap * 2));
        fight.hashes.AddRange(driver.Hashes.Select(h => h.Hash));
        fight.draws = SRandom.instance!.Draws;
        Assert.Contains(monsters.Take(3), m => m.battleData.currHp < m.battleData.maxHp);
        return fight;
    }

    [Fact]
    public void TheHeroCastsEveryFamilyInAllFourInputModesAndTwoRunsAndADrawnRunAgree()
    {
        var first = Run(7, false);
        Assert.Equal(["at once", "charge and release", "hold", "press", "release"], first.modes.Order());
        string[] families =
        [
            "Skill_Line", "Skill_Electric", "Skill_Electric_Mult", "Skill_Roll", "Skill_Explosion", "Skill_Wave", "Skill_Range",
            "Skill_Fly_Bird", "Skill_Buff", "Skill_Cast_Random", "Skill_Appoint_RangeDamage", "Skill_Assault", "Skill_Blow", "Skill_Shield",
            "Skill_Slash_Series", "Skill_Slash_Capacity", "Skill_ThunderStorm", "Skill_Immediate_ThunderStorm",
        ];
        foreach (var family in families)
        {
            Assert.True(first.heroClasses.Contains(family), family);
        }

        Assert.Superset(new HashSet<string> { "Bomb", "RotateBird", "ShieldWall", "Cast_Base" }, first.heroObjects);
        Assert.DoesNotContain("nothing", first.monsterClasses);
        Assert.Equal(7, first.monsterClasses.Count);

        var second = Run(7, false);
        Assert.Equal(first.hashes, second.hashes);
        var drawn = Run(7, true);
        Assert.Equal(first.hashes, drawn.hashes);
        Assert.Equal(first.draws, drawn.draws);
    }
}
