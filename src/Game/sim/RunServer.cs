using VlPb;

namespace Game.Sim;

/// <summary>What the run's rules hand to the servers and the account side: lock-step commands and frame requests, the
/// state report, closing the room connections on a kick, and the item, recipe and world-key requests of the run's item
/// rules.</summary>
/// <remarks>The simulation folders name no connection and no request builder; they call <see cref="RunServer.Current"/>,
/// which the network layer fills in when the game assembly loads (net/NetRunServer.cs hands each call on, in the same
/// call, to the request builders or the connection manager), so a request leaves at the same point
/// of the frame as if the caller had made it itself. Main thread only.</remarks>
public interface IRunServer
{
    /// <summary>A lock-step command: queued for the next frame in single player, sent to the room server in a match.</summary>
    void SendLockStep(LockInfo info);

    /// <summary>Asks the room server again for a frame that has not come.</summary>
    void RequestLockStep(uint frame);

    /// <summary>Sends this client's state report.</summary>
    void SendClientUserInfo();

    /// <summary>Closes the room server's connection and its datagram socket, in that order.</summary>
    void CloseRoomConnections();

    /// <summary>Asks the game server for a found item (accessory) in the given lock state.</summary>
    void GetItem(uint id, LockType lockType);

    /// <summary>Asks the game server for a found spell recipe.</summary>
    void GetSkillRecipe(uint id);

    /// <summary>Asks the game server for a world key.</summary>
    void GetKey(uint id);


}

/// <summary>The account side's progress that the run feeds: the daily tasks, the weekly fun tasks and the operation events.</summary>
/// <remarks>Filled in by the task reporter (ui/events/TaskRunReports.cs) when the game assembly loads; each report is
/// handled inside the call.</remarks>
public interface IRunReports
{
    /// <summary>A daily-task progress report (the reporter filters by the open tasks).</summary>
    void LivenessTask(int type, uint taskValue, uint paramValue, int muiltyType);

    /// <summary>A weekly fun-task progress report.</summary>
    void FunnyTask(int type, uint taskValue, uint paramValue, int muiltyType);

    /// <summary>An operation-event report (bond multiplier <paramref name="power"/> in thousandths).</summary>
    void OperationEvent(uint type, uint taskValue, uint paramValue3, uint power);
}

/// <summary>Where the run's server requests go.</summary>
public static class RunServer
{
    /// <summary>The network layer's handler, put in once when the game assembly loads; until then (and in an assembly
    /// without the network layer) nothing is sent.</summary>
    public static IRunServer Current { get; private set; } = NoServer.Instance;

    /// <summary>Puts the network layer's handler in force; the network layer calls this once, when the game assembly loads.</summary>
    internal static void Install(IRunServer server) => Current = server;

    private sealed class NoServer : IRunServer
    {
        public static readonly NoServer Instance = new();

        public void SendLockStep(LockInfo info)
        {
        }

        public void RequestLockStep(uint frame)
        {
        }

        public void SendClientUserInfo()
        {
        }

        public void CloseRoomConnections()
        {
        }

        public void GetItem(uint id, LockType lockType)
        {
        }

        public void GetSkillRecipe(uint id)
        {
        }

        public void GetKey(uint id)
        {
        }

    }
}

/// <summary>Where the run's task progress goes.</summary>
public static class RunReports
{
    /// <summary>The task reporter, put in once when the game assembly loads; until then nothing is reported.</summary>
    public static IRunReports Current { get; private set; } = NoReports.Instance;

    /// <summary>Puts the task reporter in force, once, when the game assembly loads.</summary>
    internal static void Install(IRunReports reports) => Current = reports;

    private sealed class NoReports : IRunReports
    {
        public static readonly NoReports Instance = new();

        public void LivenessTask(int type, uint taskValue, uint paramValue, int muiltyType)
        {
        }

        public void FunnyTask(int type, uint taskValue, uint paramValue, int muiltyType)
        {
        }

        public void OperationEvent(uint type, uint taskValue, uint paramValue3, uint power)
        {
        }
    }
}
