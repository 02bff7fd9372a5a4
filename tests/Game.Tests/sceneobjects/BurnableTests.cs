/*
 * Places burnable items on a small scene grid and drives them through frames to check when they
 * light, spread, explode or vanish. Tests act on an item directly with Fire, DeFire and Break, or
 * on its cell through SceneManager.EnvirProcess, where "1" is fire and "2" is water. Time moves
 * only with world.Step and StepUntil, and the latter's frame count is what the timing checks
 * compare. Parameter rows, the map and the list of items per cell are static, so a row must be set
 * before an item that uses it is placed.
 */
using Game.Battle;
using Game.Dungeon;
using Game.SceneObjects;

namespace Game.Tests.SceneObjects;

/// <summary>Burnables: lighting, spreading through the 3 × 3 block, fire damage reach, bombs, frozen bombs, ice blocks,
/// and what a removal gives back to the grid.</summary>
public sealed class BurnableTests : GameTest
{
    private readonly SceneWorld world;

    public BurnableTests()
    {
        world = new SceneWorld();
        // Row 1 serves the grass, plain bombs, crates and the ice block, row 2 the frozen bomb.
        // The 30 in "0_30" is the damage its frost blast does.
        SceneWorld.Row(1, "fx_burn", "fx_break", "fx_out", "fx_over");
        SceneWorld.Row(2, "fx_frost", "0_30", "2000", "");
    }

    [Fact]
    public void FireSpreadsThroughGrassOneRingPerTickAndWaterPutsItOut()
    {
        // Six tufts in a line, x from 3 to 8. Only the one at x = 3 is lit, so each further tuft
        // can catch fire from its neighbour alone.
        var grass = Enumerable.Range(3, 6).Select(x => world.Place<SceneItemGrass>(x, 5, 1)).ToList();
        SceneManager.EnvirProcess(new FixVector2(3, 5), "1");
        Assert.True(grass[0].isFire);
        Assert.False(grass[1].isFire);

        // "20" is 300 ms: lit between frames, the first tick comes on the 12th frame; lit inside a frame, the next tick
        // is the 11th frame after it.
        Assert.Equal(12, world.StepUntil(() => grass[1].isFire));
        Assert.Equal(11, world.StepUntil(() => grass[2].isFire));

        // Water goes only to the three tufts that have burnt. The fourth was not lit yet, as the
        // third caught fire in this very frame.
        foreach (var tuft in grass.Take(3))
        {
            SceneManager.EnvirProcess(tuft.gridPos, "2");
        }

        Assert.All(grass, g => Assert.False(g.isFire));
        // 200 further frames show that a tuft put out in time loses its burn end as well: none is
        // removed later.
        world.Step(200);
        Assert.All(grass, g => Assert.False(g.isRemove));
    }

    [Fact]
    public void LightingABurningItemKeepsItsFirstEndAndABurntItemIsGone()
    {
        var grass = world.Place<SceneItemGrass>(5, 5, 1);
        grass.Fire();
        var end = grass.destoryTime;
        world.Step(5);
        // Five frames have passed, so a lighting that restarted the burn would give a later end
        // than the one noted.
        grass.Fire();
        Assert.Equal(end, grass.destoryTime);

        var frames = world.StepUntil(() => grass.isRemove);
        Assert.True(frames > 0);
        // Removal must also take the item out of its cell's list; the cell's entry itself stays
        // and can still be looked up.
        Assert.DoesNotContain(grass, SceneItemBurn.burnItemPos[grass.gridPos]);
    }

    [Fact]
    public void APutOutItemLitAgainBurnsAFullBurnTimeFromTheNewLighting()
    {
        var grass = world.Place<SceneItemGrass>(5, 5, 1);
        grass.Fire();
        world.Step(30);
        grass.DeFire();
        world.Step(10);
        grass.Fire();
        // Nothing steps between the lighting and this check, so the run time is that of the
        // lighting. An end kept from the first fire would be 40 frames too early.
        Assert.Equal(GameData.gameLogicRunTime + grass.burnTime, grass.destoryTime);
    }

    [Theory]
    [InlineData(0.2, true)] // one cell, inclusive
    [InlineData(0.21, false)]
    public void FireHurtsActorsWithinOneCellWhateverTheirCamp(double distance, bool hurt)
    {
        var grass = world.Place<SceneItemGrass>(5, 5, 1);
        var monster = world.actors.Monster(x: 5, y: 5);
        // Taking 0.2 off and adding the map's own cell size puts the 0.2 case at exactly one cell,
        // free of rounding, and the 0.21 case just 0.01 beyond it.
        monster.SetPosition(grass.logicPosition + new FixVector2((Fix64)distance - (Fix64)0.2 + MapManager.textSize, Fix64.Zero));
        var hp = monster.battleData.currHp;
        grass.Fire();
        // Runs until the damage time has passed, at most 20 frames; the one step more lets the hit
        // land in either case.
        world.StepUntil(() => GameData.gameLogicRunTime > grass.damageTime, 20);
        world.Step();
        Assert.Equal(hurt, monster.battleData.currHp < hp);
    }

    [Fact]
    public void AHitBombExplodesAtOnceAndANeighbourLitByItWaitsForItsOwnFuse()
    {
        // 2000 thousandths make a radius of two cells, so the blast surely reaches the monster one
        // cell away.
        SceneWorld.Param("4", "2000");
        var bomb = world.Place<SceneItemBomb>(5, 5, 1);
        var next = world.Place<SceneItemBomb>(6, 5, 1);
        var near = world.actors.Monster(x: 5, y: 6);
        var hp = near.battleData.currHp;
        bomb.Break();
        Assert.True(bomb.isRemove);
        // The blast only lights the neighbour. It must not explode in the same call, or one hit
        // would set off a whole row of bombs at once.
        Assert.True(next.isFire);
        Assert.False(next.isRemove);
        Assert.True(near.battleData.currHp < hp);

        var frames = world.StepUntil(() => next.isRemove);
        Assert.InRange(frames, 100, 102); // the 3 s fuse
    }

    [Theory]
    [InlineData(0.19, true)]
    [InlineData(0.21, false)]
    public void ABombHurtsOnlyInsideItsRadius(double distance, bool hurt)
    {
        // "4" is 1000 thousandths of a cell: radius 0.2.
        var bomb = world.Place<SceneItemBomb>(5, 5, 1);
        var edge = world.actors.Monster(x: 5, y: 5);
        edge.SetPosition(bomb.logicPosition + new FixVector2((Fix64)distance, Fix64.Zero));
        var hp = edge.battleData.currHp;
        // The hit points are compared without a step in between, so the damage has to be dealt
        // inside Break.
        bomb.Break();
        Assert.Equal(hurt, edge.battleData.currHp < hp);
    }

    [Fact]
    public void AFrozenBombThawsAwayUnlessWaterComesAndAHitCountsDownToAFrostBlast()
    {
        var ice = world.Place<SceneItemBombIce>(5, 5, 2);
        // Fire does not set a frozen bomb burning; it starts a thaw that would remove it. Water
        // ten frames later stops that, and 60 more frames show that the bomb stays and can be used
        // again.
        ice.Fire();
        Assert.False(ice.isFire);
        world.Step(10);
        SceneManager.EnvirProcess(ice.gridPos, "2");
        world.Step(60);
        Assert.False(ice.isRemove);
        Assert.True(ice.canChange);

        var near = world.actors.Monster(x: 5, y: 6);
        var hp = near.battleData.currHp;
        ice.Break();
        ice.Fire(); // fire during the countdown changes nothing
        var frames = world.StepUntil(() => ice.isRemove);
        // Frames last about 30 ms, so this is a countdown of some 2 s from the hit.
        Assert.InRange(frames, 66, 68);
        Assert.Equal(hp - 30u, near.battleData.currHp);
    }

    [Fact]
    public void AnIceBlockMeltsInTheFrameItIsLitAndACrateBreaksWhenHit()
    {
        var block = world.Place<SceneItemStoneIce>(5, 5, 1);
        var crate = world.Place<SceneItemWooden>(7, 5, 1);
        // The block is gone with no step in between, unlike grass, which burns for a time first.
        SceneManager.EnvirProcess(block.gridPos, "1");
        Assert.True(block.isRemove);
        crate.Break();
        Assert.True(crate.isRemove);
        Assert.Equal(LayerType.Obstacle, crate.layer);
    }

    [Fact]
    public void WaterCannotPutOutASkillFireButItStillSpreads()
    {
        var grass = world.Place<SceneItemGrass>(6, 5, 1);
        var hero = world.actors.Hero(x: 9, y: 9);
        // A skill's fire is not placed on the map as an item; SetSkillData gives it its owner,
        // cell and room. Grass one cell away shows whether it still spreads after the water.
        var fire = new SceneItemBurn();
        fire.SetSkillData(hero, new FixVector2(5, 5), 2, "", world.Room);
        SceneManager.EnvirProcess(new FixVector2(5, 5), "2");
        Assert.True(fire.isFire);
        world.StepUntil(() => grass.isFire, 20);
        // StepUntil may also stop because its 20 frames are used up, so the state is checked
        // again.
        Assert.True(grass.isFire);
    }

    [Fact]
    public void ARemovedItemGivesBackOnlyAPathFloorAndItsRemovalRunsOnce()
    {
        var onFloor = world.Place<SceneItemWooden>(5, 5, 1);
        // Blocks the cell first, so that a free path at the end can only come from the removal.
        MapManager.SetPathData(new FixVector2(5, 5), false);
        var onWall = world.Place<SceneItemWooden>(0, 5, 1);
        SceneWorld.Water(8, 8, deep: true);
        var onDeep = world.Place<SceneItemWooden>(8, 8, 1);
        foreach (var item in new[] { onFloor, onWall, onDeep })
        {
            // Break already removes the crate; Kill asks for it again and must change nothing.
            item.Break();
            item.Kill();
        }

        Assert.True(MapManager.CanPath(MapManager.GetPos(5, 5)));
        // The wall at x = 0 and the deep water were never walkable, so a removal that freed its
        // cell blindly would open them.
        Assert.False(MapManager.CanPath(MapManager.GetPos(0, 5)));
        Assert.False(MapManager.CanPath(MapManager.GetPos(8, 8)));
    }

    [Fact]
    public void AnItemWithoutItsRowOrWithANonNumericFieldIsLoggedAndSkipped()
    {
        // The third field should be a number. Row 99 is never set, which gives the other kind of
        // bad data.
        SceneWorld.Row(3, "fx", "0_30", "wide", "");
        using var log = Engine.Log.Capture();
        var noRow = world.Place<SceneItemWooden>(5, 5, 99);
        var badField = world.Place<SceneItemBombIce>(6, 5, 3);
        // Both items are marked removed as soon as they are placed, without an exception that
        // would stop the rest of a level from loading.
        Assert.True(noRow.isRemove);
        Assert.True(badField.isRemove);
        Assert.True(log.Contains("SceneItemParameter row 99"));
        Assert.True(log.Contains("row 3 field ParamValue3"));
        Assert.DoesNotContain(noRow, SceneItemBurn.burnItemPos[noRow.gridPos]);
    }
}
