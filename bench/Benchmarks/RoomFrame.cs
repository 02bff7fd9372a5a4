using Game.Battle;
using Game.Core;
using Game.Sim;

namespace Benchmarks;

/// <summary>One logic frame of a benchmark room, stepped as the driver steps it: the frame, then the run clock.</summary>
internal static class RoomFrame
{
    public static void Step(GameLogic logic)
    {
        logic.FrameLockLogic();
        GameData.gameLogicRunTime += GameLogic.gameLogicFrameLen;
    }

    /// <summary>A frame, then the drain of the interface queue a rendered frame does once (what the frame raised there
    /// is delivered, so the queue does not grow over the run).</summary>
    public static void StepAndDrain(GameLogic logic)
    {
        Step(logic);
        EventSystem.Update();
    }
}
