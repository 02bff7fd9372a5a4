using Game.Battle;
using Game.Config;
using Game.Dungeon;
using Game.Monsters;
using Game.Sim;
using Game.Tests.Battle.Actors;
using static Game.Tests.Battle.Actors.ActorWorld;

namespace Game.Tests.Monsters.Bosses;

/// <summary>A stepped headless fight in a boss room: a scripted hero strikes the world-1 boss whenever it can be
/// hurt until it dies; a monster beside it is not swept; the run replays frame by frame, drawing on or off.</summary>
public sealed class World1FightTests : GameTest
{
    private const uint Me = 1;
    private const uint HeroSword = 97010;
    private const uint Bystander = 2101;

    private sealed class Timeline
    {
        public List<(uint Frame, ulong Hash)> hashes = null!;
        public World1Boss boss = null!;
        public ActorMonster bystander = null!;
        public uint death;
        public uint removed;
    }

    private static Timeline Run(int seed, bool drawing)
    {
        using var fight = new SteppedFight(Me, drawing);
        var world = new ActorWorld(20, 20, seed);
        foreach (var (x, y) in new[] { (4, 4), (14, 4), (9, 14), (4, 14) })
        {
            world.room.mapScene!.monsterPos.Add(new FixVector2(x, y));
        }

        SteppedFight.Tuning();
        SkillLevelCFG.items[TableKey.Of(HeroSword, 1)] = new SkillLevelVo
        {
            Id = HeroSword, Level = 1, Type = 1, ComboType = 1, BaseDamage = "1_60", MianElement = 1, DamageType = 3,
        };
        BossWorld.Row(1010, maxHp: 900).ResName = "actor_101";
        ActorRow(Bystander, maxHp: 50).ResName = "actor_101";

        fight.StartBattle(seed);
        var t = new Timeline();
        var hero = SteppedFight.Hero(world, Me, 100000, 9, 9);
        t.boss = (World1Boss)world.Monster(BossWorld.BossId, 4, 4);
        t.bystander = world.Monster(Bystander, 17, 17);

        // Every 10 frames a sword hit on the boss (the boss itself drops hits while immune).
        var sword = SkillLevelCFG.items[TableKey.Of(HeroSword, 1)];
        SteppedFight.Strike(0, 10, () => !t.boss.battleData.isDead, () => t.boss.ReduceHp(hero, sword, FixVector2.Zero, Fix64.Zero));
        fight.Record(() => t.boss.isRemove, frame =>
        {
            if (t.death == 0 && t.boss.battleData.isDead)
            {
                t.death = frame;
            }
        });
        fight.Drive(10, limit: 20000);
        (t.hashes, t.removed) = (fight.Hashes, fight.End);
        return t;
    }

    [Fact]
    public void TheBossFallsAfterItsShieldBreaksAndIsRemovedTwoSecondsLaterWithoutSweepingTheRoom()
    {
        var t = Run(5, false);
        Assert.NotEqual(0u, t.death);
        Assert.Equal(t.death + 66, t.removed);
        Assert.False(t.bystander.battleData.isDead);
    }

    [Fact]
    public void AReplayOfOneSeedAgreesFrameByFrameWithDrawingOnAndOff()
    {
        var first = Run(5, false).hashes;
        Assert.Equal(first, Run(5, false).hashes);
        Assert.Equal(first, Run(5, true).hashes);
        Assert.NotEqual(first, Run(6, false).hashes);
    }
}
