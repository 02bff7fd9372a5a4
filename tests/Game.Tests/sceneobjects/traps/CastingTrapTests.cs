/*
 * Covers traps that cast or release something: turrets fire beams, plates and eggs spawn monsters
 * or chests, and spores burst over an area. Tests write the skill or monster-group rows first,
 * place the trap, and set it off by moving the hero or by a direct call. Results are read from the
 * live object lists, unit health and, for the plate, the number of random draws. That number
 * matters because an extra or missing draw shifts the random values that follow it.
 */
using Game.SkillObjects;
using Game.Battle;
using Game.Config;
using Game.Dungeon;
using Game.SceneObjects;
using Game.Tests.Battle.Actors;

namespace Game.Tests.SceneObjects.Traps;

/// <summary>Turrets, spawning plates, monster eggs and spores.</summary>
public sealed class CastingTrapTests : GameTest
{
    private static void Group(uint id, string monsters)
    {
        foreach (var m in monsters.Split(','))
        {
            // Each monster named in the group gets an actor row; a repeated id, as in "505,505",
            // just writes its row again.
            ActorWorld.ActorRow(uint.Parse(m, System.Globalization.CultureInfo.InvariantCulture));
        }

        MonsterGroupCFG.items[TableKey.Of(id)] = new MonsterGroupVo { Id = id, Monsters = monsters };
    }

    [Fact]
    public void ATurretFiresAfterItsDelayThenItsRestAfterEachShotsDuration()
    {
        var w = new TrapWorld();
        SkillLevelCFG.items[TableKey.Of(93920u, 1u)] = new SkillLevelVo { Id = 93920, Level = 1, Duration = 2000 };
        var turret = w.Place<SceneTrapReleaseSkill>(10, 10, "93920", "4", "500", "1000");
        var start = TrapWorld.Now;
        var shots = new List<double>();
        var seen = new HashSet<TrapSkillLine>();
        // Beams outlive the frame they are made in. HashSet.Add returns true only the first time
        // it meets one, so each beam adds a single time to shots.
        w.StepUntil(() =>
        {
            // A beam made in a frame was made at the run time before the clock advanced.
            foreach (var line in TrapWorld.Live<TrapSkillLine>().Where(seen.Add))
            {
                Assert.Same(turret, line.itemCaster);
                shots.Add((double)(TrapWorld.Now - GameLogic.gameLogicFrameLen - start));
            }

            return shots.Count == 3;
        }, 400);

        Assert.Equal(3, shots.Count);
        // The first shot waits the 1000 ms delay. Each later one waits the 2000 ms duration plus
        // the 500 ms rest, giving 1.0, 3.5 and 6.0 s; the upper bounds widen because frame
        // rounding adds up.
        Assert.InRange(shots[0], 1.0, 1.04);
        Assert.InRange(shots[1], 3.5, 3.56);
        Assert.InRange(shots[2], 6.0, 6.08);
    }

    [Theory]
    [InlineData(0, "1", 0, 1)]
    [InlineData(1, "1", 1, 0)]
    [InlineData(2, "3", 1, 0)]
    [InlineData(0, "", 0, 0)]
    [InlineData(0, "7", 0, 0)]
    public void ATurretsDirectionFollowsTheRoomsMirrorCode(int mirrorType, string direction, int x, int y)
    {
        var w = new TrapWorld();
        w.Room.mirrorType = mirrorType;
        SkillLevelCFG.items[TableKey.Of(93920u, 1u)] = new SkillLevelVo { Id = 93920, Level = 1, Duration = 2000 };
        var turret = w.Place<SceneTrapReleaseSkill>(10, 10, "93920", direction, "500", "1000");
        // Direction "1" is up, and mirror code 1 turns it a quarter clockwise to (1, 0). An empty
        // or unknown direction leaves the zero vector.
        Assert.Equal(new FixVector2(x, y), turret.dir);
    }

    /// <summary>A chest roll is drawn only while the plate has made fewer chests than its most.</summary>
    [Theory]
    [InlineData(0, 10000, 0, 0)]
    [InlineData(2, 10000, 2, 2)]
    [InlineData(4, 0, 0, 4)]
    public void ASpawningPlateDrawsOnlyBelowItsChestCount(int most, int chance, int chests, int draws)
    {
        // A chance of 10000 wins each roll and 0 wins none. With a most of 2 the plate rolls
        // twice, gets two chests and stops rolling; with a most of 4 and no chance it rolls for
        // all four cells.
        var w = new TrapWorld();
        TrapWorld.Away(w.Hero);
        Group(93921, "504");
        MapManager.currRoguelikeWorldLevelVo = new WorldLevelVo { ChestPoor = 4100 };
        var plate = w.Place<SceneTrapSkill>(10, 10, "93921", "0|" + most, chance.ToString(System.Globalization.CultureInfo.InvariantCulture), "1_0|-1_0|0_1|0_-1");
        TrapWorld.Put(w.Hero, 10, 10);
        w.Step();
        Assert.True(plate.isTrigger);
        // The offsets are stored as grid cells around the plate: 1_0 at (10, 10) becomes (11, 10).
        Assert.Equal(new FixVector2(11, 10), plate.offsetPosList[0]);

        var fill = new List<long>();
        // The watcher is attached after the trigger frame, so fill holds only the draws made while
        // the cells are being filled.
        SRandom.drawWatcher = (_, v) => fill.Add(v);
        w.StepUntil(() => DropUtil.boxes.Count + TrapWorld.Live<ActorMonster>().Count(m => m.battleData.cfgId == 504) == 4, 80);

        Assert.Equal(chests, DropUtil.boxes.Count);
        Assert.Equal(chests, plate.curBoxCount);
        Assert.Equal(4 - chests, TrapWorld.Live<ActorMonster>().Count(m => m.battleData.cfgId == 504));

        // Each monster cell draws its monster and its cell (two draws) besides the chest rolls.
        Assert.Equal(draws + (2 * (4 - chests)), fill.Count);
    }

    [Fact]
    public void AnEggBrokenReleasesItsGroupOnDrawnCellsOfItsOffsets()
    {
        var w = new TrapWorld();
        Group(93922, "505,505");
        var egg = w.Place<SceneTrapMonsterBall>(10, 10, "", "93922", "1_0|-1_0|0_1");
        Assert.Equal(LayerType.Obstacle, egg.layer);
        egg.Break();
        // The second break comes before the step and must not release the group again: two
        // monsters are expected, not four.
        egg.Break();
        w.Step();

        var born = TrapWorld.Live<ActorMonster>().Where(m => m.battleData.cfgId == 505).ToList();
        Assert.Equal(2, born.Count);
        Assert.All(born, m => Assert.Contains(MapManager.GetGrid(m.logicPosition), new[] { new FixVector2(11, 10), new FixVector2(9, 10), new FixVector2(10, 11) }));
        Assert.True(egg.isRemove);
    }

    [Fact]
    public void AHealingSporeSetOffByAPlayerHealsEveryUnitInRangeOnceAtItsBurst()
    {
        var w = new TrapWorld();
        TrapWorld.Away(w.Hero);
        var spore = w.Place<SceneTrapSpore>(10, 10, "1", "", "600", "2000", "30");
        var monster = w.Monster(11, 10, hp: 1000);
        monster.battleData.currHp = 500;
        w.Step(2);
        // The monster has been in range for two frames without setting the spore off; the hero's
        // arrival does that.
        Assert.Equal(500u, monster.battleData.currHp);
        TrapWorld.Put(w.Hero, 12, 10);
        w.Step();
        Assert.False(spore.m_collider2DBase!.enable);
        w.StepUntil(() => spore.isReady, 60);
        // The burst adds 30 to 500. Waiting on until the spore is removed and finding 530 again
        // shows that the heal is not repeated.
        Assert.Equal(530u, monster.battleData.currHp);
        w.StepUntil(() => spore.isRemove, 30);
        Assert.Equal(530u, monster.battleData.currHp);
    }

    [Fact]
    public void APoisonCloudHitsAUnitAtExactlyItsRangeEveryPulse()
    {
        var w = new TrapWorld();
        TrapWorld.Away(w.Hero);
        var spore = w.Place<SceneTrapSpore>(10, 10, "3", "", "2000", "1000", "300", "0|3_10");
        var edge = w.Monster(20, 20);
        // Monsters are made on far cells and then put at exact positions. This one is exactly one
        // cell size from the spore and must be hit, while the other is 0.001 farther and must not
        // be, so the range includes its edge.
        TrapWorld.Put(edge, spore.logicPosition + new FixVector2(MapManager.textSize, Fix64.Zero));
        var beyond = w.Monster(20, 21);
        TrapWorld.Put(beyond, spore.logicPosition + new FixVector2(Fix64.Zero, MapManager.textSize + (Fix64)0.001));
        spore.Exploed();
        w.Step(25);
        Assert.True(edge.battleData.currHp < 1000);
        Assert.Equal(1000u, beyond.battleData.currHp);
    }
}
