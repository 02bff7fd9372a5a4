/*
 * Plays the same busy room three times and compares a hash of the run state taken after each logic
 * frame. Run resets the static state, seeds a fresh world, starts a fire and a water process, and
 * keeps adding random drops; its render flag is the one input that differs between calls. The test
 * needs the hash lists to agree position by position, so a mismatch points at the first frame that
 * diverged.
 */
using Game.Battle;
using Game.Config;
using Game.Dungeon;
using Game.SceneObjects;

namespace Game.Tests.SceneObjects;

/// <summary>A room of burnables, ice, drops and a merchant run frame by frame gives the same run-state hashes with
/// drawing on and off and from one seed twice.</summary>
public sealed class SceneObjectDeterminismTests : GameTest
{
    private static List<ulong> Run(bool render)
    {
        // The reset has to come first: the tables, object lists and render flag are static, and
        // leftovers from the previous run would change the hashes.
        Game.Startup.GameStatics.ResetAll();
        GameData.RunRender = render;
        var world = new SceneWorld(seed: 9);
        SceneWorld.Row(1, "fx", "fx", "fx", "fx");
        ItemCFG.items["11"] = new ItemVo { Id = 11, Type = 3, IsAdd = 1 };
        ItemCFG.items["2"] = new ItemVo { Id = 2, Type = 1, IsAdd = 1 };
        SceneWorld.Param("192", "1|10|100");
        SceneWorld.Param("115", "900");
        DropCFG.items["5"] = new DropVo { Id = 5, Type1 = 1, Type2 = 1, Reward = "11,2,0", Num = "1,7,1", Weights = "30,30,40" };
        var hero = world.actors.Hero(x: 3, y: 3);
        for (var x = 4; x < 12; x++)
        {
            world.Place<SceneItemGrass>(x, 6, 1);
        }

        world.Place<SceneItemBomb>(12, 6, 1);
        SceneWorld.Water(8, 9, deep: true);
        // The fire starts at x = 4, the left end of grass reaching to 11, with the bomb next in
        // line at 12.
        SceneManager.EnvirProcess(new FixVector2(4, 6), "1");
        SceneManager.EnvirProcess(new FixVector2(8, 9), "3");
        var hashes = new List<ulong>();
        for (var frame = 0; frame < 150; frame++)
        {
            // Drops fall at frames 0, 20 and so on to 140, eight in all.
            if (frame % 20 == 0)
            {
                DropUtil.RandomDrop(5, hero.logicPosition, false);
            }

            world.Step();
            hashes.Add(RunStateWriter.Compute());
        }

        return hashes;
    }

    [Fact]
    public void DrawingOnAndOffAndASecondRunGiveEqualHashes()
    {
        var off = Run(false);
        var on = Run(true);
        var again = Run(false);
        Assert.Equal(off, on);
        Assert.Equal(off, again);
        // A hash that stood still would make the equalities above pass without proving anything,
        // so each frame must give a new value.
        Assert.Equal(150, off.Distinct().Count());
    }
}
