using VlPb;

namespace Game.Sim;

/// <summary>What the run's rules hand to the servers, the account side and the platform bridge: lock-step commands and
/// frame requests, the state report, closing the room connections on a kick, the item, recipe, world-key and granted
/// emoji requests of the item rules, the run's records and results, the room requests, the run-length analytics
/// event, and the platform's notice board and room invitation.</summary>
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

    /// <summary>Tells the game server the hero died (or lives again).</summary>
    void PlayerDie(bool isDead);

    /// <summary>The run's end record for the account's statistics.</summary>
    void SetRoundFlow(uint battleId, uint battleType, uint roundScore, uint roundTime, uint result,
        uint rank, uint gold, uint survivalTime, uint failedReason, uint getEleEnergy, uint layer, uint killCount,
        string getTreasure, uint getGold, string getItem, uint revivalCount, uint eleLevel, string selectBuf);

    /// <summary>The run's start record for the account's statistics.</summary>
    void SetRoundBeginFlow(uint roleId, uint initEle1, uint initEle2, uint initEle3, uint initItem1,
        uint initItem2, uint initItem3, uint initItem4, uint initItem5, uint battleType, uint currLevel);

    /// <summary>Asks for the honour of the player's finishing place, once a match.</summary>
    void GetHonor(uint rank);

    /// <summary>Reports to the room server whether the cooperative level was passed.</summary>
    void Mult1Result(bool isPass);

    /// <summary>Leaves the room (the session's room is cleared first).</summary>
    void LeaveRoom();

    /// <summary>Hands the element energy gathered in the run to the game server.</summary>
    void GetElementEnergy();

    /// <summary>Saves the run record on the game server.</summary>
    void SetShortInfo();

    /// <summary>Asks the game server to start a new run record (1: back in town).</summary>
    void ResetShortInfo(uint isBackHome);

    /// <summary>Sets one of the account's flags.</summary>
    void AddFlag(Flag flag);

    /// <summary>Asks the game server for a found chest.</summary>
    void GetPackage(uint itemId);

    /// <summary>Asks the game server for the talent tree.</summary>
    void GetTalentTree();

    /// <summary>Asks the game server for a granted emoji.</summary>
    void GetEmoji(uint id);

    /// <summary>Uses a world key.</summary>
    void UseKey(uint itemId);

    /// <summary>Asks the game server about a room.</summary>
    void GetRoomInfo(uint roomId);

    /// <summary>Sends the run's rank record (level code, seconds) with the hero's costume and equipment.</summary>
    void SetRankData(uint level, uint seconds);

    /// <summary>The run-length analytics event of a finished run (single or multiplayer, passed or not).</summary>
    void ReportRunLength(bool multiPlayer, bool win, uint roundTime);

    /// <summary>Asks the platform bridge for the notice board.</summary>
    void OpenNotice();

    /// <summary>Has the platform bridge show the notice board once after the login, when it has one.</summary>
    void OpenAfterLoginNotice();

    /// <summary>A room invitation from the platform waits to be joined (only with an engine host).</summary>
    bool InvitationPending();

    /// <summary>Takes the platform's pending invitation: its room id, and the invitation is cleared; 0 when none waits.</summary>
    uint TakeInvitation();

    /// <summary>Clears the platform's pending invitation.</summary>
    void DropInvitation();
}

/// <summary>The account side's progress that the run feeds: the daily tasks, the weekly fun tasks, the operation events
/// and the tutorial guide's milestones.</summary>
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

    /// <summary>A milestone of the tutorial guide reached: its progress request and analytics event.</summary>
    void GuideMilestone(uint n);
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

        public void PlayerDie(bool isDead)
        {
        }

        public void SetRoundFlow(uint battleId, uint battleType, uint roundScore, uint roundTime, uint result, uint rank, uint gold, uint survivalTime, uint failedReason, uint getEleEnergy, uint layer, uint killCount, string getTreasure, uint getGold, string getItem, uint revivalCount, uint eleLevel, string selectBuf)
        {
        }

        public void SetRoundBeginFlow(uint roleId, uint initEle1, uint initEle2, uint initEle3, uint initItem1, uint initItem2, uint initItem3, uint initItem4, uint initItem5, uint battleType, uint currLevel)
        {
        }

        public void GetHonor(uint rank)
        {
        }

        public void Mult1Result(bool isPass)
        {
        }

        public void LeaveRoom()
        {
        }

        public void GetElementEnergy()
        {
        }

        public void SetShortInfo()
        {
        }

        public void ResetShortInfo(uint isBackHome)
        {
        }

        public void AddFlag(Flag flag)
        {
        }

        public void GetPackage(uint itemId)
        {
        }

        public void GetTalentTree()
        {
        }

        public void GetEmoji(uint id)
        {
        }

        public void UseKey(uint itemId)
        {
        }

        public void GetRoomInfo(uint roomId)
        {
        }

        public void SetRankData(uint level, uint seconds)
        {
        }

        public void ReportRunLength(bool multiPlayer, bool win, uint roundTime)
        {
        }

        public void OpenNotice()
        {
        }

        public void OpenAfterLoginNotice()
        {
        }

        public bool InvitationPending() => false;

        public uint TakeInvitation() => 0;

        public void DropInvitation()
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

        public void GuideMilestone(uint n)
        {
        }
    }
}
