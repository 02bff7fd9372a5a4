/*
 * Carries the run's outgoing calls from the IRunServer interface to the code that talks to the
 * server, so the run's rules need no reference to it. One instance is handed to RunServer when the
 * module loads, and calls then arrive through it. Most methods forward their arguments unchanged
 * to NetSend; the rest go to the connection, data, report or SDK managers. The class has no
 * fields: a pending room invitation lives in SDKManager's roomAddr, where a RoomId of 0 means
 * none.
 */
using System.Runtime.CompilerServices;

namespace Game.Net;

/// <summary>The network layer's side of <see cref="IRunServer"/>: each call of the run's rules goes on, in the same
/// call, to the request builders or the connection manager, exactly as a caller of those would.</summary>
internal sealed class NetRunServer : IRunServer
{
#pragma warning disable CA2255 // Every host of the game assembly (program, tests, replay) sends the run's requests here.
    /// <summary>
    /// The runtime runs this before other code of the module is used, so no host has to call it; it
    /// must stay static, parameterless and void.
    /// </summary>
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Install() => RunServer.Install(new NetRunServer());

    public void SendLockStep(VlPb.LockInfo info) => NetSend.SendLockStep(info);

    public void RequestLockStep(uint frame) => NetSend.RequestLockStep(frame);

    public void SendClientUserInfo() => NetSend.SendClientUserInfo();

    /// <summary>
    /// Closes both room connections and leaves the game-server connection alone.
    /// </summary>
    public void CloseRoomConnections()
    {
        NetManager.Instance.CloseTcp2();
        NetManager.Instance.CloseUdp1();
    }

    public void GetItem(uint id, VlPb.LockType lockType) => NetSend.GetItem(id, lockType);

    public void GetSkillRecipe(uint id) => NetSend.GetSkillRecipe(id);

    public void GetKey(uint id) => NetSend.GetKey(id);

    public void PlayerDie(bool isDead) => NetSend.PlayerDie(isDead);

    public void SetRoundFlow(uint battleId, uint battleType, uint roundScore, uint roundTime, uint result,
        uint rank, uint gold, uint survivalTime, uint failedReason, uint getEleEnergy, uint layer, uint killCount,
        string getTreasure, uint getGold, string getItem, uint revivalCount, uint eleLevel, string selectBuf) =>
        NetSend.SetRoundFlow(battleId, battleType, roundScore, roundTime, result, rank, gold, survivalTime, failedReason,
            getEleEnergy, layer, killCount, getTreasure, getGold, getItem, revivalCount, eleLevel, selectBuf);

    public void SetRoundBeginFlow(uint roleId, uint initEle1, uint initEle2, uint initEle3, uint initItem1,
        uint initItem2, uint initItem3, uint initItem4, uint initItem5, uint battleType, uint currLevel) =>
        NetSend.SetRoundBeginFlow(roleId, initEle1, initEle2, initEle3, initItem1, initItem2, initItem3, initItem4,
            initItem5, battleType, currLevel);

    public void GetHonor(uint rank) => NetSend.GetHonor(rank);

    public void Mult1Result(bool isPass) => NetSend.Mult1Result(isPass);

    public void LeaveRoom() => NetSend.LeaveRoom();

    public void GetElementEnergy() => NetSend.GetElementEnergy();

    public void SetShortInfo() => NetSend.SetShortInfo();

    public void ResetShortInfo(uint isBackHome) => NetSend.ResetShortInfo(isBackHome);

    public void AddFlag(VlPb.Flag flag) => NetSend.AddFlag(flag);

    public void GetPackage(uint itemId) => NetSend.GetPackage(itemId);

    public void GetTalentTree() => NetSend.GetTalentTree();

    public void GetEmoji(uint id) => NetSend.GetEmoji(id);

    public void UseKey(uint itemId) => NetSend.UseKey(itemId);

    public void GetRoomInfo(uint roomId) => NetSend.GetRoomInfo(roomId);

    /// <summary>
    /// Goes to DataManager, not straight to a request builder like its neighbours.
    /// </summary>
    public void SetRankData(uint level, uint seconds) => DataManager.SetRankData(level, seconds);

    public void ReportRunLength(bool multiPlayer, bool win, uint roundTime)
    {
        // The two flags cover four cases, so no default arm is needed: a single-player win (false,
        // true) gives SingleSurvivePassTime. Without a running engine host the manager below is
        // null, and the report is skipped, bucket calculation included.
        var eventId = (multiPlayer, win) switch
        {
            (false, true) => AnalyticsEventId.SingleSurvivePassTime,
            (false, false) => AnalyticsEventId.SingleSurviveTime,
            (true, true) => AnalyticsEventId.MultSurvivePassTime,
            (true, false) => AnalyticsEventId.MultSurviveTime,
        };
        (Engine.EngineHost.Current == null ? null : ReportManager.Instance)?.ReportEvent(eventId, AnalyticsParameterName.Time, ReportManager.SurviveTimeBucket(roundTime));
    }

    public void OpenNotice() => SDKManager.Instance?.OpenNotice();

    public void OpenAfterLoginNotice() => SDKManager.Instance?.OpenAfterLoginNotice();

    /// <summary>
    /// The host is tested first, so SDKManager.Instance is not touched without an engine.
    /// </summary>
    public bool InvitationPending() => Engine.EngineHost.Current != null && SDKManager.Instance is { roomAddr.RoomId: not 0 };

    /// <summary>
    /// Reading consumes the invitation: with RoomId 42 the first call returns 42 and the next
    /// returns 0.
    /// </summary>
    public uint TakeInvitation()
    {
        if (SDKManager.Instance is not { } sdk || sdk.roomAddr.RoomId == 0)
        {
            return 0;
        }

        // Read the id before the address is replaced, or it would be lost.
        var id = sdk.roomAddr.RoomId;
        sdk.roomAddr = new VlPb.RoomAddr();
        return id;
    }

    public void DropInvitation()
    {
        if (SDKManager.Instance is { } sdk)
        {
            // An empty address, not null, because TakeInvitation reads roomAddr.RoomId without a
            // null test.
            sdk.roomAddr = new VlPb.RoomAddr();
        }
    }
}
