/*
 * Fights the mage boss from its first stage to its removal and checks that the same seed gives the
 * same frame hashes. Run writes the tuning, skill, buff and actor rows, starts the battle, creates
 * hero and boss, and registers a strike every 15 frames before it drives the fight. The per-frame
 * record notes whether a weather was ever active, and the results leave Run in a Timeline.
 */
using Game.Battle;
using Game.Config;
using Game.Monsters;
using Game.Sim;
using Game.Tests.Battle;
using Game.Tests.Battle.Actors;
using static Game.Tests.Battle.Actors.ActorWorld;

namespace Game.Tests.Monsters.Bosses;

/// <summary>A stepped headless fight with the mage boss: a scripted hero strikes it through both stages and their
/// weather until it dies; the run replays frame by frame, drawing on or off.</summary>
public sealed class MageBossFightTests : GameTest
{
    private const uint Me = 1;
    private const uint HeroSword = 98690;
    private const uint Weather = 98691;

    private sealed class Timeline
    {
        public List<(uint Frame, ulong Hash)> hashes = null!;
        public MonsterMageBoss boss = null!;
        /// <summary>
        /// The frame at which the boss was removed, not the one of its death; the test takes zero
        /// to mean that this was never reached.
        /// </summary>
        public uint removed;
        public bool sawWeather;
    }

    private static Timeline Run(int seed, bool drawing)
    {
        using var fight = new SteppedFight(Me, drawing);
        var world = new ActorWorld(20, 20, seed);
        foreach (var (id, value) in new[] { ("74", "3"), ("75", "800"), ("76", "2000"), ("77", "3000"), ("78", "4000"), ("28", "0"), ("29", "0"), ("31", "100") })
        {
            Param(id, value);
        }

        SkillLevelCFG.items[TableKey.Of(HeroSword, 1)] = new SkillLevelVo
        {
            Id = HeroSword, Level = 1, Type = 1, ComboType = 1, BaseDamage = "1_40", MianElement = 1, DamageType = 3,
        };
        SkillRow(BossWorld.Regular, duration: 300);
        SkillRow(Weather).Buff = $"{BossWorld.PlainBuff}";
        SkillLevelCFG.items[TableKey.Of(Weather, 1)].BuffFigure = "100";
        BuffFixture.Row(BossWorld.PlainBuff, BuffType.Fire, 97102, duration: 500);
        // The slot decides the role: twelve regular casts come first, slots 12 and 13 carry the
        // buffs of the two weathers, and slot 14 is the stage change, here a regular skill too.
        var skills = string.Join(",", Enumerable.Repeat($"{BossWorld.Regular}_1", 12).Concat([$"{Weather}_1", $"{Weather}_1", $"{BossWorld.Regular}_1"]));
        ActorRow(BossWorld.BossId, type: (uint)ActorType.Boss, monsterType: 2010, skills: skills, maxHp: 900).ResName = "actor_101";

        fight.StartBattle(seed);
        var t = new Timeline();
        // 100000 hit points keep the hero standing through a long fight, while the boss has only
        // 900.
        var hero = SteppedFight.Hero(world, Me, 100000, 9, 9);
        t.boss = (MonsterMageBoss)world.Monster(BossWorld.BossId, 4, 4);

        // Every 15 frames a sword hit on the boss.
        var sword = SkillLevelCFG.items[TableKey.Of(HeroSword, 1)];
        SteppedFight.Strike(0, 15, () => !t.boss.battleData.isDead, () => t.boss.ReduceHp(hero, sword, FixVector2.Zero, Fix64.Zero));
        // Collected with |= because weather comes and goes, so its state on the last frame would
        // say little.
        fight.Record(() => t.boss.isRemove, _ => t.sawWeather |= t.boss.curWeatherType != MonsterMageBoss.WeatherType.None);
        fight.Drive(10, limit: 20000);
        (t.hashes, t.removed) = (fight.Hashes, fight.End);
        return t;
    }

    [Fact]
    public void AReplayOfOneSeedAgreesFrameByFrameWithDrawingOnAndOff()
    {
        var first = Run(5, false);
        Assert.NotEqual(0u, first.removed);
        Assert.True(first.sawWeather);
        Assert.Equal(first.hashes, Run(5, false).hashes);
        Assert.Equal(first.hashes, Run(5, true).hashes);
        Assert.NotEqual(first.hashes, Run(6, false).hashes);
    }
}
