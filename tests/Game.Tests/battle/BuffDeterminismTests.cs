/*
 * Plays one scripted fight several times and compares a hash of the run state after each frame.
 * Run rebuilds everything from a reset, puts a hero and five moving monsters in one room, and adds
 * buffs on a fixed frame plan. The test then compares two drawn runs with each other and with one
 * that has drawing off, and checks that the number of random draws agrees too.
 */
using Game.Battle;
using Game.Dungeon;
using Game.Startup;
using Game.Tests.Battle.Actors;
using static Game.Tests.Battle.BuffFixture;

namespace Game.Tests.Battle;

/// <summary>A scripted fight of buffs gives the same run state frame by frame, with drawing on or off.</summary>
public sealed class BuffDeterminismTests : GameTest
{
    /// <summary>A monster that walks a fixed square, so that wet footprints and area hits see it move.</summary>
    private sealed class Walker : ActorMonster
    {
        public override void UpdateLogic()
        {
            // The direction depends on the logic frame alone: 20 frames of 1/20 make a side of
            // about one unit, and 80 frames close the square, so 240 frames walk it three times.
            base.UpdateLogic();
            var step = (GameLogic.gameLogicFrame / 20 % 4) switch
            {
                0 => new FixVector2((Fix64)1 / 20, 0),
                1 => new FixVector2(0, (Fix64)1 / 20),
                2 => new FixVector2(-(Fix64)1 / 20, 0),
                _ => new FixVector2(0, -(Fix64)1 / 20),
            };
            logicPosition += step;
        }
    }

    private static List<ulong> Run(bool render)
    {
        // The reset has to come before the flag, the rows and the actors, because all runs share
        // the same static state.
        GameStatics.ResetAll();
        GameData.RunRender = render;
        StandardRows();
        Row(1300, BuffType.AddBuffByRate, 300, duration: 0, p1: 6000, p3: "1003|1001");
        Row(1301, BuffType.Shock, 301, duration: 2000, interval: 700, p1: 200);
        Row(1302, BuffType.Wet, 2, duration: 1500, p3: "4", p4: "500");
        Row(1303, BuffType.HitBack_And_Damge, 303, duration: 4000, interval: 600, p1: 2, p2: 4000, p4: "2_3");
        var logic = new GameLogic(5);
        logic.StartBattle(99);
        var room = new MapRoom();
        var monsters = new List<ActorBase>();
        room.allUnits[CampType.Monster] = monsters;
        var hero = Actor(buff101: 0);
        hero.battleData.campType = CampType.Camp1;
        hero.battleData.mapRoom = room;
        room.allUnits[CampType.Camp1] = [hero];
        for (var i = 0; i < 5; i++)
        {
            var monster = Actor(new Walker());
            monster.battleData.campType = CampType.Monster;
            monster.battleData.mapRoom = room;
            monster.battleData.accessorys.Add(Accessory(AccessroyType.BeAddBuffDoAddBuff, "102", "1301", "5000"));
            monster.SetPosition(new FixVector2(i, 1));
            monsters.Add(monster);
        }

        hero.AddBuff(hero, 1303, 100);
        var hashes = new List<ulong>();
        for (var frame = 0; frame < 240; frame++)
        {
            if (frame % 15 == 0)
            {
                foreach (var monster in monsters)
                {
                    // An empty figure list counts 100 for each id. 1300 comes every 15 frames and
                    // 1302 joins it every 30.
                    monster.AddBuff(hero, frame % 30 == 0 ? "1302|1300" : "1300", "");
                }
            }

            SteppedRoom.Frame(logic);
            hashes.Add(RunStateWriter.Compute());
        }

        return hashes;
    }

    [Fact]
    public void TwoRunsAgreeFrameByFrameAndDrawingChangesNothing()
    {
        var first = Run(render: true);
        // Read now, because the count starts over with each run; the last check compares it with
        // the undrawn run.
        var draws = SRandom.instance!.Draws;
        var again = Run(render: true);
        var dark = Run(render: false);

        // Without enough draws the runs could agree even if the random source were not repeatable.
        Assert.True(draws > 20, $"the script should draw: {draws}");
        Assert.Equal(first, again);
        Assert.Equal(first, dark);
        Assert.Equal(draws, SRandom.instance!.Draws);
    }
}
