using Game.Net;
using Game.Tests.Core;
using VlPb;

namespace Game.Tests.Monsters;

/// <summary>A headless match the fight tests step by rendered frames: clean statics, drawing on or off (with bodies
/// and bars served when on), one player in a score room, and the relay serving each logic frame two ahead.</summary>
internal sealed class SteppedMatch : IDisposable
{
    private static readonly DateTime Start = new(2026, 6, 1, 10, 0, 0, DateTimeKind.Utc);
    private readonly ResourceFixture? host;
    private uint served;

    public SteppedMatch(uint userId, bool drawing)
    {
        GameStatics.ResetAll();
        host = drawing ? new ResourceFixture() : null;
        if (host != null)
        {
            Game.Tests.Battle.Visuals.VisualTests.ServeBodiesAndBars(host);
        }

        GameData.RunRender = drawing;
        NetProxy.userId = userId;
        NetProxy.isMultPlayer = true;
        NetProxy.roomInfo = new RoomInfo { RoomMode = RoomMode.Score };
    }

    /// <summary>Renders up to <paramref name="renders"/> frames at 60 per second while <paramref name="running"/> holds.</summary>
    public void Drive(GameLogic logic, int renders, Func<bool> running)
    {
        for (var r = 0; r < renders && running(); r++)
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

    public void Dispose() => host?.Dispose();
}
