using BenchmarkDotNet.Attributes;
using Benchmarks.Battle;
using Game.Battle;
using Game.Config;
using Game.Dungeon;
using Game.SkillObjects;
using Game.Sim;
using Game.Startup;

namespace Benchmarks.SkillObjects;

/// <summary>
/// One splash of a projectile into a crowd: the damage list of a room of monsters and a skill hit on each monster
/// within reach (all of them), pushed away from the centre, the monsters carrying no buff (the common case of a busy
/// room) or one each, the log listener off. What a frame of a busy room spends on each splash.
/// </summary>
[MemoryDiagnoser]
public class AreaHitBenchmarks
{
    private readonly SkillLevelVo skill = new()
    {
        Id = 7002, Level = 1, Type = 1, ComboType = 1, BaseDamage = "1_1", MianElement = 1, DamageType = 3, DamageRange = 5000,
    };

    private readonly FixVector2 centre = new(10, 10);
    private Cast_Base source = null!;
    private Fix64 range;

    [Params(30, 100)]
    public int Monsters { get; set; }

    [Params(false, true)]
    public bool Buffed { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        GameStatics.ResetAll();
        GameData.RunRender = false;
        SRandom.SetSeed(1);
        var room = new MapRoom();
        var hero = BenchActors.Enter(new ActorPlayer(), room, CampType.Camp1, 1, centre);
        hero.battleData.uid = 7;
        var row = new BuffVo { Id = 8501, Group = 8501, Type = (uint)BuffType.DamageReEnergy, Duration = 100000, ParamValue2 = 9 };
        BuffCFG.items[TableKey.Of(row.Id)] = row;
        for (var i = 0; i < Monsters; i++)
        {
            // A ring of rings about the centre, every monster within the splash.
            var turn = EQuaternion.AngleAxis((Fix64)(i * 37), FixVector3.Forward);
            var offset = turn * new FixVector3(Fix64.One / 10 * (1 + (i % 7)), Fix64.Zero, Fix64.Zero);
            var monster = BenchActors.Enter(new ActorBase(), room, CampType.Monster, 0, centre + new FixVector2(offset.x, offset.y));
            if (Buffed)
            {
                monster.battleData.buffList.Add(row.Id);
                monster.battleData.buffValues[row.Id] = new BuffDataVo { buffVo = row, target = monster };
            }
        }

        source = new Cast_Base { caster = hero, skillLevelVo = skill };
        range = SkillObjectSteps.Cells(skill.DamageRange);
        for (var i = 0; i < 100; i++)
        {
            Splash();
        }
    }

    [Benchmark]
    public void Splash() => SkillObjectSteps.AreaHit(source, centre, range, WalkOrder.LastToFirst, Push.AwayFromCentre, Fix64.Zero);

    [GlobalCleanup]
    public void Cleanup() => GameStatics.ResetAll();
}
