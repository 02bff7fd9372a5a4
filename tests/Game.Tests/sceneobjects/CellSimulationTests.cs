/*
 * Checks how fire, water and cold build up on single map cells and what they do to ice, grass and
 * the units standing there. SceneManager keeps part-built values in paired lists of positions and
 * figures, matched by index, while finished ice lies in SceneTerrainWaterFrezon.waterFrezons under
 * its cell. EnvirProcess takes kinds as text ("1" fire, "3" cold), while EnvirFire, EnvirWater and
 * EnvirCold add a given amount. This state is static, and time passes only when the world is
 * stepped.
 */
using Game.Battle;
using Game.Dungeon;
using Game.SceneObjects;
using Game.Tests.Battle.Actors;

namespace Game.Tests.SceneObjects;

/// <summary>The cell simulation: accumulators, ice life, terrain buffs, and a hero crossing frozen deep water.</summary>
public sealed class CellSimulationTests : GameTest
{
    private readonly SceneWorld world;

    public CellSimulationTests()
    {
        world = new SceneWorld();
        SceneWorld.Row(1, "fx");
    }

    [Fact]
    public void NewIceTurnsWeakOnThe11thFrameAndIsGoneOnThe44th()
    {
        SceneWorld.Water(5, 5, deep: false);
        var cell = new FixVector2(5, 5);
        // Cold on shallow water makes the ice within this call, so the lookup on the next line
        // finds it before any step.
        SceneManager.EnvirProcess(cell, "3");
        var ice = SceneTerrainWaterFrezon.waterFrezons[cell];
        var weak = world.StepUntil(() => GameData.gameLogicRunTime >= ice.frezonTime);
        // Ice counts as weak once the run time reaches frezonTime, and it goes on existing for a
        // while after that.
        Assert.Equal(11, weak);

        // Made between frames, the first step runs at the creation time: the 45th step is the 44th frame after it.
        Assert.Equal(45, weak + world.StepUntil(() => ice.isRemove));
        Assert.False(SceneTerrainWaterFrezon.IsOnIce(cell));
    }

    [Fact]
    public void FireMeltsIceWithinAFifthOfASecondUnlessColdRevivesIt()
    {
        SceneWorld.Water(5, 5, deep: false);
        var cell = new FixVector2(5, 5);
        SceneManager.EnvirProcess(cell, "3");
        var ice = SceneTerrainWaterFrezon.waterFrezons[cell];
        SceneManager.EnvirProcess(cell, "1");
        Assert.True(ice.defrezon);
        // Three frames are fewer than the 7 or 8 a melt takes, so the cold still finds the ice.
        // The 20 frames after it would be enough for a melt that had not been called off.
        world.Step(3);
        SceneManager.EnvirProcess(cell, "3");
        world.Step(20);
        Assert.False(ice.isRemove);

        SceneManager.EnvirProcess(cell, "1");
        // A fifth of a second is a little under 7 frames of about 30 ms.
        Assert.InRange(world.StepUntil(() => ice.isRemove), 7, 8);
    }

    [Fact]
    public void RepeatedColdKeepsIceStrongAtMostTenSecondsAhead()
    {
        SceneWorld.Water(5, 5, deep: false);
        var cell = new FixVector2(5, 5);
        // No step runs between the 40 colds, so the run time stands still and the cap of 10 s
        // ahead is measured from one moment.
        for (var i = 0; i < 40; i++)
        {
            SceneManager.EnvirProcess(cell, "3");
        }

        var ice = SceneTerrainWaterFrezon.waterFrezons[cell];
        Assert.Equal(GameData.gameLogicRunTime + 10, ice.frezonTime);
        // Ice goes one second after it turns weak. That is also why new ice, weak on the 11th
        // frame, is gone on the 44th: 33 frames of about 30 ms.
        Assert.Equal(ice.frezonTime + 1, ice.deFrezonTime);
    }

    [Fact]
    public void AccumulatorsStartWhereTheyShouldAndRelaxFromTheirLastEntry()
    {
        world.Place<SceneItemGrass>(5, 5, 1);
        world.Place<SceneItemGrass>(6, 5, 1);
        SceneManager.EnvirFire(new FixVector2(5, 5), 40);
        SceneManager.EnvirWater(new FixVector2(6, 5), 40);
        Assert.Equal([new FixVector2(6, 5), new FixVector2(5, 5)], SceneManager.burnPos);
        // Fire on an untouched cell counts up from 0, giving 40; water counts down from 99, giving
        // 59. The cell touched last stands first in both lists.
        Assert.Equal([59, 40], SceneManager.burnValue);
        SceneManager.UpdateFigures();
        Assert.Equal([58, 39], SceneManager.burnValue);
        // 39 + 61 reaches 100, which lights the grass. The cell then leaves the list, and only the
        // watered one remains.
        SceneManager.EnvirFire(new FixVector2(5, 5), 61);
        Assert.True(SceneItemBurn.burnItemPos[new FixVector2(5, 5)][0].isFire);
        Assert.Equal([new FixVector2(6, 5)], SceneManager.burnPos);
    }

    [Fact]
    public void ColdFreezesDeepWaterThatTheHeroThenCrosses()
    {
        for (var x = 6; x <= 8; x++)
        {
            SceneWorld.Water(x, 5, deep: true);
        }

        var hero = world.actors.Hero(x: 5, y: 5);
        // Shows that the water does stop the hero, so the crossing below can only be due to the
        // ice.
        Assert.False(MapManager.CanStandHole(MapManager.GetPos(6, 5)));
        for (var x = 6; x <= 8; x++)
        {
            // Two colds are given to each deep cell in one call.
            SceneManager.EnvirProcess(new FixVector2(x, 5), "3,3");
        }

        hero.battleData.moveState = true;
        hero.battleData.moveDirect = new FixVector2(80, 0); // full stick
        // x = 9 is the first cell past the water; the hero has 40 frames to get there.
        var crossed = world.StepUntil(() => MapManager.GetGrid(hero.logicPosition).x >= 9, 40);
        Assert.True(crossed > 0, $"hero at {hero.logicPosition.x} {hero.logicPosition.y} dead {hero.battleData.isDead}");
        Assert.False(hero.battleData.isDead);
    }

    [Fact]
    public void TheMapsClearEmptiesEveryAccumulatorAndRestartsTheTerrainClock()
    {
        // Part-built values of every kind, on cells of a level that is being left: burning grass, ice melting, water
        // cooling, and the terrain pass already scheduled ahead.
        world.Place<SceneItemGrass>(5, 5, 1);
        SceneWorld.Water(7, 5, deep: false);
        SceneWorld.Water(8, 5, deep: false);
        SceneManager.EnvirProcess(new FixVector2(8, 5), "3");
        // Each amount of 40 stays unfinished and fills a different list: fire on grass goes to
        // burnPos, cold on water to waterPos, and fire on ice to icePos.
        SceneManager.EnvirFire(new FixVector2(5, 5), 40);
        SceneManager.EnvirCold(new FixVector2(7, 5), 40);
        SceneManager.EnvirFire(new FixVector2(8, 5), 40);
        world.Step(3);
        // Without these checks the test would also pass if nothing had been there to clear.
        Assert.NotEmpty(SceneManager.burnPos);
        Assert.NotEmpty(SceneManager.waterPos);
        Assert.NotEmpty(SceneManager.icePos);
        Assert.True(SceneManager.terrainDamageTime > Fix64.Zero);

        MapManager.Clear();

        Assert.Empty(SceneManager.burnPos);
        Assert.Empty(SceneManager.burnValue);
        Assert.Empty(SceneManager.waterPos);
        Assert.Empty(SceneManager.waterValue);
        Assert.Empty(SceneManager.icePos);
        Assert.Empty(SceneManager.iceValue);
        Assert.Equal(Fix64.Zero, SceneManager.terrainDamageTime);
        Assert.Empty(SceneTerrainWaterFrezon.waterFrezons);
    }

    [Theory]
    [InlineData(0u, true)]
    [InlineData(1u, false)] // flying units take no terrain buff
    public void TerrainBuffsComeEvery11thFrameToWalkingUnitsOnly(uint fly, bool buffed)
    {
        // Set before Init so that Init runs with it; 990 is the buff the probe looks for.
        SceneWorld.Param("23", "990|100");
        SceneManager.Init();
        // A cell is stored as one number, one coordinate times 1000 plus the other: 5005 for (5,
        // 5).
        MapManager.mapLava.Add((5 * 1000) + 5);
        var unit = new BuffProbe();
        Game.Tests.Battle.BuffFixture.Actor(unit);
        // Comes after the fixture call, since the unit's config must exist before its Fly value
        // can be changed.
        unit.battleData.cfgVo!.Fly = fly;
        unit.logicPosition = MapManager.GetPos(5, 5);
        world.Room.allUnits[CampType.Monster] = [unit];
        var ticks = new List<int>();
        for (var frame = 1; frame <= 24; frame++)
        {
            world.Step();
            // Remove tells whether the buff came in this frame and also clears it, so the next
            // frame is judged afresh. 24 frames are just enough for the third pass.
            if (unit.given.Remove(990))
            {
                ticks.Add(frame);
            }
        }

        // After the clock starts at 0 the first pass is the first frame whose run time is above 0.
        Assert.Equal(buffed ? [2, 13, 24] : [], ticks);
    }

    /// <summary>An actor that notes the buffs offered to it.</summary>
    private sealed class BuffProbe : ActorBase
    {
        public readonly List<uint> given = [];

        /// <summary>
        /// Only notes the id and does not call the base, so no buff takes effect on the probe.
        /// </summary>
        public override void AddBuff(ActorBase? caster, uint buffId, uint buffFigure) => given.Add(buffId);
    }
}
