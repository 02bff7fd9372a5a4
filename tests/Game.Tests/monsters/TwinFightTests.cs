/*
 * Plays a scripted fight of one hero against two World6Boss twins and records it as a Timeline of
 * frame hashes and state changes. Run does the whole job: it begins a SteppedFight, adds the rows,
 * creates the actors, installs the strikes and the recorder, then drives the frames. Each run
 * begins by resetting the statics, so several runs in one test can be compared. The tests read the
 * order of states, the equality of hashes, and the static twin list left behind.
 */
using Game.Battle;
using Game.Config;
using Game.Core;
using Game.Dungeon;
using Game.Monsters;
using Game.Net;
using Game.Tests.Battle.Actors;
using Game.Tests.Core;
using VlPb;
using static Game.Tests.Battle.Actors.ActorWorld;

namespace Game.Tests.Monsters;

/// <summary>A stepped headless fight against the world-6 twins in a fixture room, driven by the lock-step driver: the
/// hero's scripted strikes bring one twin down, then the other within its twin's revival time, so both die together;
/// replays agree frame by frame with drawing on and off.</summary>
public sealed class TwinFightTests : GameTest
{
    private const uint Me = 1;
    private const uint Sword = 97510;
    private const uint TwinA = 2200;
    private const uint TwinB = 2201;

    private sealed class Timeline
    {
        public List<(uint Frame, ulong Hash)> hashes = null!;
        public readonly List<(uint Frame, string What)> events = [];
        public World6Boss a = null!;
        public World6Boss b = null!;
        public uint end;
    }

    /// <summary>
    /// Has to run after SteppedFight.Begin, which resets the statics, and before the twins are
    /// created from these rows.
    /// </summary>
    private static void Rows()
    {
        Param("130", "3000");
        Param("138", "500");
        SkillLevelCFG.items[TableKey.Of(Sword, 1)] = new SkillLevelVo { Id = Sword, Level = 1, Type = 1, ComboType = 1, BaseDamage = "0_50", DamageType = 3 };
        SkillLevelCFG.items[TableKey.Of(97511, 1)] = new SkillLevelVo
        {
            Id = 97511, Level = 1, SkillType = 24, SkillSubType = 1, ComboType = 1, CD = 1500, Distance = 1500, ShotRange = 2000,
            BaseDamage = "0_2", DamageType = 3, ReadyTime = 150, EventTime = 150,
        };
        foreach (var (id, type) in new[] { (TwinA, 2u), (TwinB, 6u) })
        {
            var row = ActorRow(id, type: type, monsterType: 1060, skills: "97511_1", maxHp: 300, findRange: 20000, moveSpeed: 1500);
            (row.AttackInterval, row.PatrolRange, row.ResName) = (900, 2000, "actor_101");
        }
    }

    private static Timeline Run(int seed, bool drawing)
    {
        var (fight, world) = SteppedFight.Begin(seed, drawing, 16, 12);
        using var drawingHost = fight;
        Rows();
        var t = new Timeline();
        var hero = SteppedFight.Hero(world, Me, 5000, 3, 6);
        t.a = (World6Boss)ActorFactory.CreateActor(TwinA, MapManager.GetPos(8, 4), CampType.Monster, world.room, null, Fix64.Zero);
        t.b = (World6Boss)ActorFactory.CreateActor(TwinB, MapManager.GetPos(8, 8), CampType.Monster, world.room, null, Fix64.Zero);

        // From frame 130 on, every 5 frames the hero strikes the first twin that stands.
        var sword = SkillLevelCFG.items[TableKey.Of(Sword, 1)];
        SteppedFight.Strike(130, 5, () => true, () =>
        {
            // The array order sends every strike to the first twin until it is weak; the strikes
            // then pass to the second, since a weak twin is skipped.
            if (new[] { t.a, t.b }.FirstOrDefault(m => !m.weak && !m.battleData.isDead) is { } prey)
            {
                prey.ReduceHp(hero, sword, FixVector2.Zero, Fix64.Zero);
            }
        });
        var was = "";
        fight.Record(() => t.a.battleData.isDead && t.b.battleData.isDead, frame =>
        {
            var now = $"{Name(t.a)} {Name(t.b)} {(hero.battleData.isForbid ? "held" : "free")}";
            // Only changes are stored, so a state lasting hundreds of frames gives one entry,
            // stamped with its first frame.
            if (now != was)
            {
                t.events.Add((frame, now));
                was = now;
            }
        });
        // Runs 70 logic frames past the double death, so that the dead twins are also removed. If
        // the fight reaches the frame limit first, end stays 0.
        fight.Drive(70);
        (t.hashes, t.end) = (fight.Hashes, fight.End);
        return t;
    }

    /// <summary>
    /// Death is tested first, so a twin that collapsed and then died reads as dead whatever its
    /// weak flag says.
    /// </summary>
    private static string Name(World6Boss boss) =>
        boss.battleData.isDead ? "dead" : boss.weak ? "weak" : boss.startAI ? "fights" : "appears";

    [Fact]
    public void TheTwinsAppearFightCollapseAndBothDieWhenTheSecondFallsWithinTheRevivalTime()
    {
        var t = Run(5, false);
        var info = string.Join("; ", t.events.Select(e => e.Frame + ": " + e.What));
        Assert.NotEqual(0u, t.end);
        var states = t.events.Select(e => e.What).ToList();
        // No entry stands between "weak fights" and "dead dead", which shows that both deaths fall
        // within one logic frame.
        Assert.Equal(
            ["appears appears held", "appears fights held", "fights fights free", "weak fights free", "dead dead free"],
            states);
        Assert.True(t.a.isRemove && t.b.isRemove, info);
        Assert.DoesNotContain(GameData.logicObjects.OfType<World6Boss>(), b => !b.isRemove);
    }

    [Fact]
    public void AReplayOfTheTwinFightAgreesFrameByFrameWithDrawingOnAndOff()
    {
        var first = Run(5, false).hashes;
        var second = Run(5, false).hashes;
        var drawn = Run(5, true).hashes;
        // The strikes begin at frame 130, so more than 200 frames ensures that the comparison
        // reaches into them.
        Assert.True(first.Count > 200);
        Assert.Equal(first, second);
        Assert.Equal(first, drawn);
        // Another seed has to give other hashes; otherwise the equalities above would prove
        // nothing about the run.
        Assert.NotEqual(first, Run(6, false).hashes);
    }

    [Fact]
    public void ABattleStartEmptiesTheTwinList()
    {
        _ = Run(5, false);
        // The list is static and outlives the run, so the twins must still be in it for the next
        // battle start to have something to empty.
        Assert.NotEmpty(World6Boss.world6Bosses);
        new GameLogic(1).StartBattle(1);
        Assert.Empty(World6Boss.world6Bosses);
    }
}
