/*
 * Checks that a battle full of skill objects plays out identically when repeated from one seed,
 * and that drawing it changes nothing in the logic. Two scripted battles, Run and Scene, step a
 * world frame by frame and return a run-state hash for each frame plus the number of random draws,
 * which the tests compare. Both work on static state such as the random source and the render
 * flag, so a reset has to stand between battles: Scene starts with its own, while callers of Run
 * place it between calls. Scene also counts live effect nodes, to show that drawings appear and
 * are gone at the end.
 */
using Game.Battle;
using Game.SceneObjects;
using Engine;
using Game.Config;
using Game.Dungeon;
using Game.SkillObjects;
using Game.Startup;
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
        // The mines take cells (14, 12), (15, 12) and (16, 12). The third monster (i = 2) stands
        // at 14, 6 + 6, so the chain's first mine has a monster on it from the start.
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
        // A cast every tenth frame makes 15 in all: frames 0 to 80 go once through the nine rows,
        // and frames 90 to 140 repeat the first six.
        for (var frame = 0; frame < 150; frame++)
        {
            if (frame % 10 == 0)
            {
                var row = casts[(frame / 10) % casts.Length];
                // The angle comes from the random source that Draws counts, so one draw more or
                // less in the logic also shifts the directions of later casts.
                var angle = SRandom.Range(0, 360);
                world.Cast(row, SkillObjectSteps.Turn(FixVector2.Right, angle));
            }

            world.Step();
            hashes.Add(RunStateWriter.Compute());
        }

        // The draw count catches a surplus draw whose result left no trace in the hashed state.
        return (hashes, SRandom.instance!.Draws);
    }

    [Fact]
    public void TwoRunsOfOneSeedAgreeFrameByFrameAndAnotherSeedDiffers()
    {
        var first = Run(3);
        GameStatics.ResetAll();
        var second = Run(3);
        GameStatics.ResetAll();
        var other = Run(4);

        // Lists compare element by element in order, so one differing frame fails the test.
        Assert.Equal(first.Hashes, second.Hashes);
        Assert.Equal(first.Draws, second.Draws);
        Assert.NotEqual(first.Hashes[^1], other.Hashes[^1]);
        // Guards against a hash that hardly changes, which would let the equalities above pass
        // without showing anything: over 100 of the 150 must be distinct.
        Assert.True(first.Hashes.Distinct().Count() > 100);
    }

    [Fact]
    public void DrawingOnAndOffGiveEqualHashesAndDrawCounts()
    {
        GameData.RunRender = false;
        var off = Run(6);
        GameStatics.ResetAll();

        using var host = new CoreHost();
        GameData.RunRender = true;
        // Without this, a flag that did not take effect would leave two undrawn runs being
        // compared.
        Assert.True(Game.Skills.SkillManager.Drawing);
        var on = Run(6);

        Assert.Equal(off.Hashes, on.Hashes);
        Assert.Equal(off.Draws, on.Draws);
    }

    private static readonly string[] Effects = ["fx_main", "fx_sub", "fx_hit", "fx_miss", "fx_pre", "fx_cast", "fx_line", "fx_breath"];

    /// <summary>
    /// Sets six of the eight effect names; fx_line and fx_breath are put in place of fx_main by
    /// Scene, so that the beam and the breath can be counted apart from the rest.
    /// </summary>
    private static SkillLevelVo Drawn(SkillLevelVo row)
    {
        (row.MainEffect, row.SubEffect, row.HitEffect, row.MissEffect, row.PreEffect, row.CastEffect) =
            ("fx_main", "fx_sub", "fx_hit", "fx_miss", "fx_pre", "fx_cast");
        return row;
    }

    /// <summary>A scene of a trap beam, a rotating breath, a mine chain, a cross bomb and a splitting projectile, with
    /// or without drawing: the hash of every frame, the draw count, and per effect the most copies seen alive at once
    /// and the copies alive at the end.</summary>
    private static (List<ulong> Hashes, long Draws, Dictionary<string, int> Seen, int Left) Scene(bool drawing)
    {
        GameStatics.ResetAll();
        using var host = drawing ? new ResourceFixture() : null;
        foreach (var name in Effects)
        {
            // With no host the whole call is skipped, layout parsing included. The node is named
            // after its effect because Alive finds copies by that name.
            host?.Bundle("resass/fx/prefabs/" + name + ".assetbundle").AddLayout(name + ".prefab", Layout.Parse(name,
                "{ \"name\": \"" + name + "\", \"components\": [ { \"type\": \"ParticleSystem\" } ] }"));
        }

        GameData.RunRender = drawing;
        var world = new SkillObjectWorld(8);
        world.Step();
        world.Monster(18, 12, hp: 100000);
        world.Monster(12, 16, hp: 100000);

        var turret = new SceneTrapReleaseSkill { mapRoom = world.actors.room };
        turret.SetPosition(MapManager.GetPos(12, 12));
        var beamRow = Drawn(SkillObjectWorld.Row(1, shotRange: 8000, duration: 2000, interval: 300));
        (beamRow.ReadyTime, beamRow.MainEffect) = (300, "fx_line");
        new TrapSkillLine().SetData(beamRow, FixVector2.Right, turret, turret.logicPosition);

        var blower = new SceneTrapBlow { mapRoom = world.actors.room };
        blower.SetPosition(MapManager.GetPos(12, 20));
        var breathRow = Drawn(SkillObjectWorld.Row(1, speed: 2000, shotRange: 3000, interval: 300, display: "1"));
        (breathRow.SkillValue2, breathRow.MainEffect) = (60000, "fx_breath");
        var breath = new RotateBlow();
        breath.SetData(breathRow, FixVector2.Up, blower, blower.logicPosition + FixVector2.Up);

        var mineRow = Drawn(SkillObjectWorld.Row(0, damageRange: 1200, duration: 600));
        for (var i = 0; i < 3; i++)
        {
            new Mine().SetData(world.hero, mineRow, MapManager.GetPos(6 + i, 20), FixVector2.Zero, Fix64.Zero);
        }

        world.Cast(Drawn(SkillObjectWorld.Row(21, v2: 4, v3: 2, v4: 1, damageRange: 600, flyTime: 300)), FixVector2.Up);
        world.Cast(Drawn(SkillObjectWorld.Row(2, v2: 3, v4: 60, damageRange: 800, flyTime: 400)), FixVector2.Right);

        var hashes = new List<ulong>();
        var seen = Effects.ToDictionary(e => e, _ => 0);
        for (var frame = 0; frame < 400; frame++)
        {
            // The breath is switched off here, which leaves 280 of the 400 steps for its drawing
            // to fade before the final count.
            if (frame == 120)
            {
                breath.Kill();
            }

            world.Step();
            host?.Step();
            // Hashed after the host's step as well, so a drawing step that altered run state would
            // show in this same frame.
            hashes.Add(RunStateWriter.Compute());
            // Names with no live copy are missing from the groups, so their peak stands; three
            // copies in one frame and one in the next leave 3.
            foreach (var (name, count) in Alive(host).CountBy(n => n))
            {
                seen[name] = Math.Max(seen[name], count);
            }
        }

        return (hashes, SRandom.instance!.Draws, seen, Alive(host).Count());
    }

    /// <summary>
    /// Walks the node tree lazily with a stack and yields a name per live effect node, nested ones
    /// included. A null host gives an empty walk, hence zero counts for undrawn scenes.
    /// </summary>
    private static IEnumerable<string> Alive(ResourceFixture? host)
    {
        var stack = new Stack<Node>(host?.Host.Roots ?? []);
        while (stack.Count > 0)
        {
            var node = stack.Pop();
            if (node.IsDestroyed)
            {
                // Skipping here also drops the children of a destroyed node, so they are not
                // counted as alive.
                continue;
            }

            if (Effects.Contains(node.Name))
            {
                yield return node.Name;
            }

            foreach (var child in node.Children)
            {
                stack.Push(child);
            }
        }
    }

    [Fact]
    public void ADrawnSceneOfTrapsMinesAndSplittingBallsAgreesWithTwoUndrawnRunsAndCleansUpEveryEffect()
    {
        // Two undrawn scenes come first: once they agree, a mismatch with the third points to
        // drawing rather than to an unsteady scene.
        var first = Scene(false);
        var second = Scene(false);
        var drawn = Scene(true);

        Assert.Equal(first.Hashes, second.Hashes);
        Assert.Equal(first.Hashes, drawn.Hashes);
        Assert.Equal(first.Draws, drawn.Draws);
        Assert.All(first.Seen.Values, c => Assert.Equal(0, c));

        // Each kind of drawing was made, and none outlives the scene: one-shots expire, the beam's and the objects'
        // drawings go with them, the breath fades after it was switched off.
        Assert.All(Effects, e => Assert.True(drawn.Seen[e] > 0, e));
        Assert.Equal(1, drawn.Seen["fx_line"]);
        Assert.Equal(0, drawn.Left);
    }
}
