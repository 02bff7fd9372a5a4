using Game.Net;
using Game.Tests.Battle.Actors;
using Game.Tests.Core;
using VlPb;
using static Game.Tests.Battle.Actors.ActorWorld;

namespace Game.Tests.Monsters;

/// <summary>The frame for a stepped headless fight driven by the lock-step driver: a two-player score match, its
/// damage tuning, empty frame lists served two ahead, one engine step per rendered frame when drawing.</summary>
internal static class SteppedFight
{
    private static readonly DateTime Start = new(2026, 6, 1, 10, 0, 0, DateTimeKind.Utc);

    /// <summary>A fresh match of local user 1 in a room of the size given, its tuning rows in; the drawing host
    /// (or none) is the caller's to dispose.</summary>
    public static (ActorWorld World, GameLogic Logic, ResourceFixture? Host) Begin(int seed, bool drawing, int width, int height)
    {
        GameStatics.ResetAll();
        var host = drawing ? new ResourceFixture() : null;
        if (host != null)
        {
            Game.Tests.Battle.Visuals.VisualTests.ServeBodiesAndBars(host);
        }

        GameData.RunRender = drawing;
        NetProxy.userId = 1;
        NetProxy.isMultPlayer = true;
        NetProxy.roomInfo = new RoomInfo { RoomMode = RoomMode.Score };
        var world = new ActorWorld(width, height, seed);
        Param("71", "300");
        Param("72", "300");
        Param("28", "0");
        Param("29", "0");
        Param("31", "100");
        Param("70", "700");
        var logic = new GameLogic(1);
        logic.StartBattle(seed);
        DelayDoManager.Instance.Init();
        return (world, logic, host);
    }

    /// <summary>Rendered frames of 1/60 s until <paramref name="done"/> holds or the limit is reached.</summary>
    public static void Drive(GameLogic logic, ResourceFixture? host, Func<bool> done, int limit = 3600)
    {
        uint served = 0;
        for (var r = 0; r < limit && !done(); r++)
        {
            while (served < GameLogic.gameLogicFrame + 2)
            {
                served++;
                GameData.lockStepInfos[served] = new LockStepInfo { Number = served };
                GameLogic.gameLogicMaxFrame = served;
            }

            host?.Step();
            logic.UpdateLogic(1f / 60f, Start.AddSeconds(r / 60.0), false);
        }

        GameLogic.frameDone = null;
    }
}
