using Game.Battle;
using Game.Config;
using Game.Dungeon;
using Game.Monsters;
using Game.Tests.Battle.Actors;
using static Game.Tests.Battle.Actors.ActorWorld;

namespace Game.Tests.Monsters.Bosses;

/// <summary>A stepped fight against the wind boss driven by the lock-step driver: scripted strikes take it through
/// both stage changes (each pulls the heroes home and, drawn, shakes the camera with the logic paused) to its death;
/// replays agree frame by frame with drawing on and off.</summary>
public sealed class World2FightTests : GameTest
{
    private const uint Me = 1;
    private const uint Sword = 98960;
    private const uint Boss = 98961;

    private sealed class Timeline
    {
        public List<(uint Frame, ulong Hash)> hashes = null!;
        public readonly List<double> realTimes = [];
        public World2Boss boss = null!;
        public uint end;
    }

    private static Timeline Run(int seed, bool drawing)
    {
        var (fight, world) = SteppedFight.Begin(seed, drawing, 24, 20);
        using var drawingHost = fight;
        Param("19", "5");
        Param("20", "1000");
        SkillLevelCFG.items[TableKey.Of(Sword, 1)] = new SkillLevelVo { Id = Sword, Level = 1, Type = 1, ComboType = 1, BaseDamage = "0_60", DamageType = 3 };
        var fist = SkillRow(98962);
        (fist.DamageType, fist.BaseDamage) = (3, "0_7");
        var ice = SkillRow(98963, cd: 3000, duration: 5000);
        ice.DamageType = 3;
        SkillRow(98964).SkillValue1 = 98965;
        ActorRow(98966, maxHp: 50);
        MonsterGroupCFG.items[TableKey.Of(98965)] = new MonsterGroupVo { Id = 98965, Level = 1, Monsters = "98966" };
        var row = ActorRow(Boss, type: (uint)ActorType.Boss, monsterType: 1020, skills: "98962_1,98963_1,98964_1", maxHp: 1000);
        (row.ColliderSize, row.ResName) = (1000, "actor_101");

        var t = new Timeline();
        var hero = SteppedFight.Hero(world, Me, 50000, 10, 12);
        t.boss = (World2Boss)ActorFactory.CreateActor(Boss, MapManager.GetPos(12, 10), CampType.Monster, world.room, null, Fix64.Zero);

        // From frame 150 on, every 10 frames the hero strikes the boss (a fist strike lifts the stone shield).
        var sword = SkillLevelCFG.items[TableKey.Of(Sword, 1)];
        SteppedFight.Strike(150, 10, () => !t.boss.battleData.isDead, () =>
        {
            t.boss.ReduceHp(hero, sword, FixVector2.Zero, Fix64.Zero);
            t.boss.ShieldBreak();
        });
        fight.Record(() => t.boss.battleData.isDead, _ => t.realTimes.Add(Engine.EngineHost.Current?.UnscaledTime ?? 0));
        fight.Drive(70, limit: 6000);
        (t.hashes, t.end) = (fight.Hashes, fight.End);
        return t;
    }

    [Fact]
    public void TheStrikesTakeTheBossThroughBothStagesToItsDeathAndTheDrawnRunPausesForEachShake()
    {
        var off = Run(5, false);
        var drawn = Run(5, true);
        Assert.NotEqual(0u, off.end);
        Assert.True(off.boss.isRemove);
        Assert.True(off.boss.world2BossHand1!.isRemove && off.boss.world2BossHand2!.isRemove);
        Assert.Equal(off.hashes, drawn.hashes);

        // Drawn, two stage changes each held the driver for 2 s of real time between two logic frames.
        var pauses = drawn.realTimes.Zip(drawn.realTimes.Skip(1)).Count(p => p.Second - p.First >= 2);
        Assert.Equal(2, pauses);
    }
}
