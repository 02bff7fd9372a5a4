using Game.Dungeon;
using Game.SkillObjects;
using Game.Tests.Core;

namespace Game.Tests.SkillObjects;

public sealed class SkillObjectDeterminismTests : GameTest
{
    /// <summary>A busy room: splitting, wave, cross, pulsing, homing, thrown and boomerang balls and a mine chain,
    /// cast on a fixed timetable; the run-state hash and the draw count after every frame.</summary>
    private static (List<ulong> Hashes, long Draws) Run(int seed)
    {
        var world = new SkillObjectWorld(seed);
        for (var i = 0; i < 4; i++)
        {
            world.Monster(12 + i, 6 + (i * 3), hp: 100000);
        }

        var mineRow = SkillObjectWorld.Row(0, damageRange: 1200, duration: 2000);
        for (var i = 0; i < 3; i++)
        {
            new Mine().SetData(world.hero, mineRow, MapManager.GetPos(14 + i, 12), FixVector2.Zero, Fix64.Zero);
        }

        var casts = new[]
        {
            SkillObjectWorld.Row(2, v2: 3, v4: 60, damageRange: 800),
            SkillObjectWorld.Row(21, v2: 4, v3: 2, v4: 1, damageRange: 600),
            SkillObjectWorld.Row(19, v2: 5, v3: 1, damageRange: 600),
            SkillObjectWorld.Row(6, interval: 200, damageRange: 1500),
            SkillObjectWorld.Row(12, shotRange: 8000, damageRange: 3000, addHp: 100),
            SkillObjectWorld.Row(31, v2: 2000, shotRange: 4000, flyTime: 600, damageRange: 1500),
            SkillObjectWorld.Row(24, flyTime: 800),
            SkillObjectWorld.Row(15, v2: 120000, v3: 1500, v4: 3, flyTime: 400, damageRange: 1000),
            SkillObjectWorld.Row(9, type: 27, duration: 900, interval: 300, damageRange: 1000),
        };

        var hashes = new List<ulong>();
        for (var frame = 0; frame < 150; frame++)
        {
            if (frame % 10 == 0)
            {
                var row = casts[(frame / 10) % casts.Length];
                var angle = SRandom.Range(0, 360);
                world.Cast(row, SkillObjectSteps.Turn(FixVector2.Right, angle));
            }

            world.Step();
            hashes.Add(RunStateWriter.Compute());
        }

        return (hashes, SRandom.instance!.Draws);
    }

    [Fact]
    public void Two_runs_of_one_seed_agree_frame_by_frame_and_another_seed_differs()
    {
        var first = Run(3);
        GameStatics.ResetAll();
        var second = Run(3);
        GameStatics.ResetAll();
        var other = Run(4);

        Assert.Equal(first.Hashes, second.Hashes);
        Assert.Equal(first.Draws, second.Draws);
        Assert.NotEqual(first.Hashes[^1], other.Hashes[^1]);
        Assert.True(first.Hashes.Distinct().Count() > 100);
    }

    [Fact]
    public void Drawing_on_and_off_give_equal_hashes_and_draw_counts()
    {
        GameData.RunRender = false;
        var off = Run(6);
        GameStatics.ResetAll();

        using var host = new CoreHost();
        GameData.RunRender = true;
        Assert.True(Game.Skills.SkillManager.Drawing);
        var on = Run(6);

        Assert.Equal(off.Hashes, on.Hashes);
        Assert.Equal(off.Draws, on.Draws);
    }
}
