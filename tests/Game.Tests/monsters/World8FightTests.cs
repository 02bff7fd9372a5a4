/*
 * Plays a whole fight from fixture rows and records a hash per frame along with what the boss lost
 * to each strike. Run begins the fight, writes the rows, creates the hero, the boss and the trees
 * in that order, registers the strikes and the recording, and only then drives the frames. The
 * rows must precede the actors built from them, and the boss must precede the trees that take it
 * as master. One test reads the resulting Timeline for the course of the fight, the other compares
 * the hashes of several runs.
 */
using Game.Battle;
using Game.Config;
using Game.Dungeon;
using Game.Monsters;
using static Game.Tests.Battle.Actors.ActorWorld;

namespace Game.Tests.Monsters;

/// <summary>A stepped headless fight against the world-8 boss and three defence trees in a fixture room: the hero's
/// strikes fell the trees, then the boss, whose death sweeps the room; replays agree frame by frame, drawing or not.</summary>
public sealed class World8FightTests : GameTest
{
    private const uint Sword = 97580;
    private const uint BossRow = 2230;
    private const uint TreeRow = 2231;

    private sealed class Timeline
    {
        public List<(uint Frame, ulong Hash)> hashes = null!;
        /// <summary>
        /// Hit points the boss really lost per strike, after the trees' share has come off.
        /// </summary>
        public readonly List<uint> boneHits = [];
        public World8Boss boss = null!;
        public readonly List<MonsterDefenceTree> trees = [];
        public uint end;
    }

    private static void Rows()
    {
        Param("184", "2000");
        // A counter needs hit points below the share, so a share of 0 keeps counters out of this
        // fight.
        Param("185", "0");
        SkillLevelCFG.items[TableKey.Of(Sword, 1)] = new SkillLevelVo { Id = Sword, Level = 1, Type = 1, ComboType = 1, BaseDamage = "0_30", DamageType = 3 };
        var keys = new List<string>();
        for (var i = 0u; i < 10; i++)
        {
            SkillLevelCFG.items[TableKey.Of(97581 + i, 1)] = new SkillLevelVo
            {
                Id = 97581 + i, Level = 1, SkillType = 24, SkillSubType = 1, ComboType = 1, CD = 1500, Distance = 1500, ShotRange = 2000,
                BaseDamage = "0_1", DamageType = 3, ReadyTime = 150, EventTime = 150,
            };
            keys.Add($"{97581 + i}_1");
        }

        var boss = ActorRow(BossRow, type: 2, monsterType: 1080, skills: string.Join(",", keys), maxHp: 400, findRange: 20000, moveSpeed: 1500);
        (boss.AttackInterval, boss.PatrolRange, boss.ResName) = (900, 2000, "actor_101");
        var tree = ActorRow(TreeRow, monsterType: 1081, skills: "97581_1", maxHp: 60, moveSpeed: 1000);
        tree.ResName = "actor_101";
    }

    private static Timeline Run(int seed, bool drawing)
    {
        var (fight, world) = SteppedFight.Begin(seed, drawing, 16, 12);
        // The using declaration disposes the fight when Run returns, even if a step throws.
        using var drawingHost = fight;
        Rows();
        var t = new Timeline();
        var hero = SteppedFight.Hero(world, 1, 5000, 3, 6);
        t.boss = (World8Boss)ActorFactory.CreateActor(BossRow, MapManager.GetPos(10, 6), CampType.Monster, world.room, null, Fix64.Zero);
        foreach (var (x, y) in new[] { (12, 6), (10, 8), (8, 6) })
        {
            t.trees.Add((MonsterDefenceTree)ActorFactory.CreateActor(TreeRow, MapManager.GetPos(x, y), CampType.Monster, world.room, t.boss, Fix64.Zero));
        }

        // From frame 130 on, every 6 frames the hero strikes the first standing tree, else the boss.
        var sword = SkillLevelCFG.items[TableKey.Of(Sword, 1)];
        SteppedFight.Strike(130, 6, () => true, () =>
        {
            // The first tree not yet dead is struck until it falls, then the next; the cast gives
            // both sides of ?? the common type ActorBase.
            ActorBase prey = t.trees.FirstOrDefault(tree => !tree.battleData.isDead) ?? (ActorBase)t.boss;
            if (!prey.battleData.isDead)
            {
                // Taken before the strike because the loss is measured as a difference, not read
                // from the skill row.
                var before = prey.battleData.currHp;
                prey.ReduceHp(hero, sword, FixVector2.Zero, Fix64.Zero);
                if (prey == t.boss)
                {
                    t.boneHits.Add(before - prey.battleData.currHp);
                }
            }
        });
        fight.Record(() => t.boss.battleData.isDead);
        fight.Drive(70);
        (t.hashes, t.end) = (fight.Hashes, fight.End);
        return t;
    }

    [Fact]
    public void TheTreesFallThenTheBossWhoseFirstHitsLoseTheDeadTreesShareUntilTheyAreRemoved()
    {
        var t = Run(5, false);
        Assert.NotEqual(0u, t.end);
        // Being removed comes later than being dead, so this also shows that the fight was driven
        // on past the deaths.
        Assert.All(t.trees, tree => Assert.True(tree.isRemove));
        Assert.True(t.boss.isRemove);

        // 30 a hit; while fallen trees are still pets (2 s) each takes 2 off.
        Assert.Contains(30u, t.boneHits);
        // A tree of 60 falls to two strikes of 30, so six strikes, spread over 30 frames or 0.9 s,
        // fell all three. The next one finds them still among the pets and loses 3 x 2, leaving
        // 24. The joined list is only the message shown on failure.
        Assert.True(t.boneHits[0] < 30u, string.Join(",", t.boneHits));
    }

    [Fact]
    public void AReplayOfTheWorld8FightAgreesFrameByFrameWithDrawingOnAndOff()
    {
        var first = Run(5, false).hashes;
        Assert.Equal(first, Run(5, false).hashes);
        Assert.Equal(first, Run(5, true).hashes);
        // Another seed must give other hashes; otherwise the equalities above would hold even for
        // a hash that ignores the fight's random course.
        Assert.NotEqual(first, Run(6, false).hashes);
    }
}
