/*
 * Plays a whole fight between one scripted hero and the ice queen and compares the frame hashes of
 * repeated runs. Run opens a SteppedFight, fills the tables through Rows, creates both actors,
 * registers the strikes and the per-frame record, and only then drives the frames. What the tests
 * need is copied into a Timeline before the fight is disposed. Since Run sets up its own world on
 * every call, two runs differ only by seed and drawing.
 */
using Game.Battle;
using Game.Config;
using Game.Core;
using Game.Dungeon;
using Game.Monsters;
using Game.SceneObjects;
using Game.Tests.Battle.Actors;
using static Game.Tests.Battle.Actors.ActorWorld;

namespace Game.Tests.Monsters.Bosses;

/// <summary>A stepped headless fight against the ice queen in a fixture room, driven by the lock-step driver: ice
/// falls, she casts her frost blast and delayed bomb, the hero's scripted strikes from frame 300 bring her down;
/// replays agree frame by frame with drawing on and off.</summary>
public sealed class IceQueenFightTests : GameTest
{
    private const uint Me = 1;
    private const uint Sword = 98410;
    private const uint Queen = 2340;

    private sealed class Timeline
    {
        public List<(uint Frame, ulong Hash)> hashes = null!;
        public IceQueenBoss queen = null!;
        /// <summary>
        /// The highest number of ice blocks seen at once; blocks expire, so the count at the end
        /// could be zero.
        /// </summary>
        public int ices;
        public uint end;
    }

    private static void Rows()
    {
        Param("235", "0");
        IceQueenBossTests.SceneParams();

        SkillLevelVo Row(uint id, uint type, uint sub = 1) => SkillLevelCFG.items[TableKey.Of(id, 1)] = new SkillLevelVo
        {
            Id = id, Level = 1, SkillType = type, SkillSubType = sub, ComboType = 1, Distance = 20000, ShotRange = 20000, DamageType = 3, BaseDamage = "0_2",
            ReadyTime = 300, EventTime = 300, Duration = 1000,
        };
        SkillLevelCFG.items[TableKey.Of(Sword, 1)] = new SkillLevelVo { Id = Sword, Level = 1, Type = 1, ComboType = 1, BaseDamage = "0_50", DamageType = 3 };
        // In the tuple assignments below, targets are evaluated from left to right: Row stores the
        // new row first, and the table lookup beside it then finds that row.
        Row(98411, 24);
        (Row(98412, 24).CD, SkillLevelCFG.items[TableKey.Of(98412, 1)].Duration) = (2000, 3000);
        (Row(98413, 20402, 0).SkillValue1, SkillLevelCFG.items[TableKey.Of(98413, 1)].CD) = (98415, 4000);
        (Row(98414, 20401, 0).DamageRange, SkillLevelCFG.items[TableKey.Of(98414, 1)].CD) = (1000, 6000);
        // Not in the queen's skill list: it is the follow-up that 98413 names in SkillValue1 and
        // needs a row to be cast.
        Row(98415, 24);
        // Slot 2 only repeats 98411 to keep the blast and the bomb in slots 3 and 4, where attack
        // skills are chosen.
        var row = ActorRow(Queen, type: (uint)ActorType.Boss, monsterType: 9020, skills: "98411_1,98412_1,98411_1,98413_1,98414_1", maxHp: 500, findRange: 20000);
        (row.AttackInterval, row.ResName) = (800, "actor_101");
    }

    private static Timeline Run(int seed, bool drawing)
    {
        var (fight, world) = SteppedFight.Begin(seed, drawing, 16, 12);
        using var drawingHost = fight;
        Rows();
        var t = new Timeline();
        var hero = SteppedFight.Hero(world, Me, 5000, 3, 6);
        t.queen = (IceQueenBoss)ActorFactory.CreateActor(Queen, MapManager.GetPos(10, 6), CampType.Monster, world.room, null, Fix64.Zero);

        // From frame 300 on, every 5 frames the hero strikes the queen.
        var sword = SkillLevelCFG.items[TableKey.Of(Sword, 1)];
        SteppedFight.Strike(300, 5, () => !t.queen.battleData.isDead, () => t.queen.ReduceHp(hero, sword, FixVector2.Zero, Fix64.Zero));
        // The recorded condition is her death, while a test also expects her removal, so the drive
        // has to run on past that frame.
        fight.Record(() => t.queen.battleData.isDead, _ => t.ices = Math.Max(t.ices, DropIce.dropIces.Count));
        fight.Drive(70);
        (t.hashes, t.end) = (fight.Hashes, fight.End);
        return t;
    }

    [Fact]
    public void IceFallsSheCastsAndTheStrikesEndTheFightInHerDeathAndRemoval()
    {
        var t = Run(5, false);
        Assert.NotEqual(0u, t.end);
        Assert.True(t.ices > 0);
        Assert.True(t.queen.isRemove);
        // Cooldown times above zero in slots 3 and 4 stand for a cast of the frost blast and of
        // the delayed bomb.
        Assert.True(t.queen.battleData.skills[3].cdTime > Fix64.Zero && t.queen.battleData.skills[4].cdTime > Fix64.Zero);
    }

    [Fact]
    public void AReplayOfTheFightAgreesFrameByFrameWithDrawingOnAndOff()
    {
        var first = Run(5, false).hashes;
        var drawn = Run(5, true).hashes;
        // The strikes start at frame 300, so a shorter record would leave them out, and two empty
        // lists would compare as equal.
        Assert.True(first.Count > 300);
        Assert.Equal(first, Run(5, false).hashes);
        Assert.Equal(first, drawn);
        // A different seed must change the hashes, or the equalities above would prove nothing.
        Assert.NotEqual(first, Run(6, false).hashes);
    }
}
