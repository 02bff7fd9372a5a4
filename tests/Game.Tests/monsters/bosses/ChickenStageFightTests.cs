using Game.Battle;
using Game.Config;
using Game.Dungeon;
using Game.Monsters;
using Game.Tests.Battle.Actors;
using static Game.Tests.Battle.Actors.ActorWorld;

namespace Game.Tests.Monsters.Bosses;

/// <summary>A stepped fight of the chicken stage driven by the lock-step driver: the long opening, the charges, the
/// change below the threshold and its command, the hero's scripted strikes to the boss's death; replays agree frame by
/// frame with drawing on and off.</summary>
public sealed class ChickenStageFightTests : GameTest
{
    private const uint Sword = 98990;

    private sealed class Timeline
    {
        public List<(uint Frame, ulong Hash)> hashes = null!;
        public MonsterCoccoChicken boss = null!;
        public bool changed;
        public uint end;
    }

    private static Timeline Run(int seed, bool drawing)
    {
        var (fight, world) = SteppedFight.Begin(seed, drawing, 20, 20);
        using var drawingHost = fight;
        ChickenStageTests.Rows();
        ActorCFG.items[TableKey.Of(BossWorld.BossId, 1)].ResName = "actor_101";
        SkillLevelCFG.items[TableKey.Of(Sword, 1)] = new SkillLevelVo { Id = Sword, Level = 1, Type = 1, ComboType = 1, BaseDamage = "0_40", DamageType = 3 };
        var t = new Timeline();
        var hero = SteppedFight.Hero(world, 1, 50000, 9, 9);
        t.boss = (MonsterCoccoChicken)ActorFactory.CreateActor(BossWorld.BossId, MapManager.GetPos(5, 9), CampType.Monster, world.room, null, Fix64.Zero);

        // From frame 400 on, every 8 frames the hero strikes the boss, but not during its change.
        var sword = SkillLevelCFG.items[TableKey.Of(Sword, 1)];
        SteppedFight.Strike(400, 8, () => !t.boss.battleData.isDead && t.boss.curState != ChickenState.Stage1ToStage2, () => t.boss.ReduceHp(hero, sword, FixVector2.Zero, Fix64.Zero));
        fight.Record(() => t.boss.battleData.isDead, _ => t.changed |= t.boss.curState == ChickenState.Stage2);
        fight.Drive(70, limit: 6000);
        (t.hashes, t.end) = (fight.Hashes, fight.End);
        return t;
    }

    [Fact]
    public void AReplayOfTheChickenStageAgreesFrameByFrameWithDrawingOnAndOffToTheBossesDeath()
    {
        var first = Run(5, false);
        Assert.NotEqual(0u, first.end);
        Assert.True(first.changed);
        Assert.True(first.boss.isRemove);
        Assert.Equal(first.hashes, Run(5, false).hashes);
        Assert.Equal(first.hashes, Run(5, true).hashes);
    }
}
