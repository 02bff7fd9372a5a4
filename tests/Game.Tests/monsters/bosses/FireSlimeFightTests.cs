using Game.Battle;
using Game.Config;
using Game.Dungeon;
using Game.Monsters;
using Game.Tests.Battle.Actors;
using static Game.Tests.Battle.Actors.ActorWorld;

namespace Game.Tests.Monsters.Bosses;

/// <summary>A stepped fight against the fire slime driven by the lock-step driver: its orders with leaps, a stay whose
/// bear amount the hero's strikes break, the second stage, to its death; replays agree frame by frame with drawing on
/// and off.</summary>
public sealed class FireSlimeFightTests : GameTest
{
    private const uint Sword = 98991;
    private const uint First = 98992;
    private const uint Slime = 98999;

    private sealed class Timeline
    {
        public List<(uint Frame, ulong Hash)> hashes = null!;
        public readonly HashSet<FireSlimeBoss.FireSlimeBossStatus> statuses = [];
        public FireSlimeBoss boss = null!;
        public int leaps;
        public uint end;
    }

    private static Timeline Run(int seed, bool drawing)
    {
        var (fight, world) = SteppedFight.Begin(seed, drawing, 20, 16);
        using var drawingHost = fight;
        Param("232", "500");
        Param("233", "100|100");
        Param("234", "3000");
        SkillLevelCFG.items[TableKey.Of(Sword, 1)] = new SkillLevelVo { Id = Sword, Level = 1, Type = 1, ComboType = 1, BaseDamage = "0_25", DamageType = 3 };
        for (uint i = 0; i < 7; i++)
        {
            var row = SkillRow(First + i, duration: 300);
            (row.DamageType, row.BaseDamage) = (3, "0_2");

            // Slots 1 and 3 (in the order, after three of slot 0 or 2) are leaps that land beside the hero.
            if (i is 1 or 3)
            {
                (row.SkillType, row.ReadyTime, row.ShotRange, row.SkillValue1, row.DamageRange, row.Display) = (20301, 300, 3000, 600, 1000, "1");
            }
        }

        var actor = ActorRow(Slime, type: (uint)ActorType.Boss, monsterType: 9010, skills: string.Join(",", Enumerable.Range(0, 8).Select(i => $"{First + (uint)Math.Min(i, 6)}_1")), maxHp: 1000, findRange: 20000);
        (actor.ResName, actor.PatrolRange) = ("actor_101", 1000);
        var t = new Timeline();
        var hero = SteppedFight.Hero(world, 1, 50000, 4, 8);
        t.boss = (FireSlimeBoss)ActorFactory.CreateActor(Slime, MapManager.GetPos(12, 8), CampType.Monster, world.room, null, Fix64.Zero);

        // From frame 300 on, every 6 frames the hero strikes the boss.
        var sword = SkillLevelCFG.items[TableKey.Of(Sword, 1)];
        SteppedFight.Strike(300, 6, () => !t.boss.battleData.isDead, () => t.boss.ReduceHp(hero, sword, FixVector2.Zero, Fix64.Zero));
        fight.Record(() => t.boss.battleData.isDead, _ =>
        {
            t.statuses.Add(t.boss.currStatus);
            t.leaps += t.boss.skillBase is Skill_FireSlimeBoss_Jump { flying: true } ? 1 : 0;
        });
        fight.Drive(70, limit: 8000);
        (t.hashes, t.end) = (fight.Hashes, fight.End);
        return t;
    }

    [Fact]
    public void AReplayOfTheFightAgreesFrameByFrameWithDrawingOnAndOff()
    {
        var first = Run(5, false);
        Assert.NotEqual(0u, first.end);
        Assert.True(first.boss.isRemove);
        Assert.True(first.leaps > 0);
        Assert.Contains(FireSlimeBoss.FireSlimeBossStatus.Stay3, first.statuses);
        Assert.Contains(FireSlimeBoss.FireSlimeBossStatus.Stage2, first.statuses);
        Assert.Equal(first.hashes, Run(5, false).hashes);
        Assert.Equal(first.hashes, Run(5, true).hashes);
    }
}
