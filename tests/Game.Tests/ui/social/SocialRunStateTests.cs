/*
 * Plays one scripted four-player match twice, with and without the social screens open, and
 * compares the run-state hashes frame by frame. Match does the whole set-up and returns one hash
 * per logic frame, and its flag decides only whether the screens are opened and stepped.
 * Everything else in it has to stay the same for both runs, or the hashes would differ for reasons
 * unrelated to the screens.
 */
using Game.Battle;
using Game.Core;
using Game.Net;
using Game.Shell;
using Game.Sim;
using Game.Startup;
using Game.Tests.Battle.Actors;
using Game.UI.Social;

namespace Game.Tests.UI.Social;

/// <summary>The room and result screens only read the run: a match stepped with them open and drawn gives the same
/// run-state hash at every logic frame as the same match without them.</summary>
public sealed class SocialRunStateTests : GameTest
{
    private static List<ulong> Match(bool screens)
    {
        // Both matches run inside one test on the same statics, so anything left from the first
        // would leak into the second's hashes.
        GameStatics.ResetAll();
        new RecordingOutsideWorld().Install();
        using var f = new SocialFixture();
        var world = new ActorWorld();
        var players = Enumerable.Range(1, 4).Select(i => world.Hero(ActorWorld.HeroData(uid: (uint)i), 2 + (3 * i), 5)).ToList();
        GameData.battleData = players[0].battleData;
        GameData.battlePlayer = players[0];
        // Player 1, the local player, starts dead with player 2 as its deadTarget, which sets up
        // the change at frame 60.
        players[0].battleData.isDead = true;
        players[0].deadTarget = players[1];
        Game.Dungeon.MapManager.sceneType = Game.Dungeon.SceneType.MultBattle;
        NetProxy.isMultPlayer = true;
        if (screens)
        {
            f.Open<BattleResultView>(WindowKey.BattleResultView, false);
            f.Open<BattleDetailView>(WindowKey.BattleDetailView);
            f.Open<HonorResultView>(WindowKey.HonorResultView);
            SocialFixture.Shipped("MultRoomPlayer").Instantiate(f.w.WindowLayer);
            SocialFixture.Shipped("MultReadyToNext").Instantiate(f.w.WindowLayer).GetComponent<MultReadyToNext>()!
                .OnChooseNextDoor(new EventData(EventType.ChooseNextDoor, null));
        }

        var hashes = new List<ulong>();
        for (var frame = 0; frame < 120; frame++)
        {
            if (frame == 60)
            {
                // The watched killer dies: the spectator moves on and the counter recounts.
                players[1].battleData.isDead = true;
                players[1].battleData.currHp = 0;
                players[1].deadTarget = players[2];
                // Sent in both runs, so the event itself cannot cause a difference.
                EventSystem.DispatchEvent(EventType.UpdateRoomPlayer);
            }

            ActorWorld.Step();
            if (screens)
            {
                f.Step(0.05f);
            }

            // Taken after the screens' step, so a change they make shows up in the hash of the
            // same frame.
            hashes.Add(RunStateWriter.Compute());
        }

        return hashes;
    }

    [Fact]
    public void TheScreensChangeNoRunStateAtAnyFrame()
    {
        var without = Match(screens: false);
        var with = Match(screens: true);
        Assert.Equal(without.Count, with.Count);
        for (var i = 0; i < without.Count; i++)
        {
            // Going in order makes the failure name the first frame that differs, which is where
            // to start looking.
            Assert.True(without[i] == with[i], $"the screens changed the run at logic frame {i}");
        }
    }
}
