using VlPb;

namespace Game.Net;

/// <summary>The single-player command list: a command made alone lands in the list of the next logic frame to run,
/// as a match's would come back from the room server.</summary>
internal static class LocalCommands
{
    /// <summary>Adds the command to the next logic frame's list: every command made between two logic frames lands,
    /// in order, in the list of the next one; a command made while a logic frame runs (a battle event's handler) lands
    /// in the frame after it, whose list has not been taken out yet.</summary>
    public static void Add(LockInfo command)
    {
        var frame = GameLogic.inLogicFrame ? GameLogic.gameLogicFrame + 1 : GameLogic.gameLogicFrame;
        if (!GameData.lockStepInfos.TryGetValue(frame, out var list))
        {
            list = new LockStepInfo { Number = frame };
            GameData.lockStepInfos[frame] = list;
        }

        list.Info.Add(command);
        GameLogic.gameLogicMaxFrame = frame;
    }
}
