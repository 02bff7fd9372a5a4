/*
 * Drops a quake rock onto one cell and checks the two ways its landing can end. Each test makes a
 * rock through Rock, steps the TrapWorld until Landed reports the touchdown, then reads the rock,
 * the static list of stones and the path map. The constructor writes the parameter rows and moves
 * the hero away first, so the units under a rock are those the test itself puts there.
 */
using Game.Battle;
using Game.Dungeon;
using Game.SceneObjects;
using Game.Tests.Battle.Actors;
using Game.Tests.SceneObjects.Traps;

namespace Game.Tests.SceneObjects;

/// <summary>The quake rock's landing: it hurts the first unit under it and goes, or blocks its cell for a while.</summary>
public sealed class QuakeRockTests : GameTest
{
    private readonly TrapWorld w;

    public QuakeRockTests()
    {
        w = new TrapWorld();
        // 30 is the damage, taking a unit from 1000 to 970; 600 is the blocking time in
        // milliseconds.
        ActorWorld.Param("161", "30");
        ActorWorld.Param("162", "600");
        TrapWorld.Away(w.Hero);
    }

    private DropStone Rock(int x, int y)
    {
        var rock = new DropStone();
        rock.SetItemData(w.Room, 0, MapManager.GetPos(x, y));
        return rock;
    }

    /// <summary>
    /// A rock that hit someone is already removed, while one that hit nobody turns its collider on,
    /// so either sign means it is down.
    /// </summary>
    private static bool Landed(DropStone rock) => rock.isRemove || rock.m_collider2DBase!.enable;

    [Fact]
    public void ALandingRockHurtsOnlyTheFirstUnitUnderItAndLeavesAtOnceWithItsCellOpen()
    {
        var first = w.Monster(8, 8);
        var second = w.Monster(8, 8);
        var rock = Rock(8, 8);

        Assert.True(w.StepUntil(() => Landed(rock), 160) > 0);

        Assert.True(rock.isRemove);
        Assert.Equal((970u, 1000u), (first.battleData.currHp, second.battleData.currHp));
        Assert.DoesNotContain(rock.grid, DropStone.dropStones);
        Assert.True(MapManager.CanPath(rock.logicPosition));
        Assert.DoesNotContain(rock, GameData.logicObjects);
    }

    [Fact]
    public void ARockLandingOnNobodyBlocksItsCellForItsTimeThenFreesIt()
    {
        var rock = Rock(8, 8);
        w.StepUntil(() => Landed(rock), 160);

        Assert.False(rock.isRemove);
        Assert.False(MapManager.CanPath(rock.logicPosition));
        // 0.6 s from the landing, which falls between two frames.
        Assert.InRange(w.StepUntil(() => rock.isRemove, 40), 20, 21);
        Assert.True(MapManager.CanPath(rock.logicPosition));
        Assert.Empty(DropStone.dropStones);
    }
}
