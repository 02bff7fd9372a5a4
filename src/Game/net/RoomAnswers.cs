using System.Globalization;
using Engine;
using VlPb;

namespace Game.Net;

/// <summary>The multiplayer answers and notices: room creation, search and matching, the room server's join and
/// member notices, its pings, and the lock-step frames that drive a running match.</summary>
/// <remarks>
/// They keep the room fields of the session state, open and close the room-server connections and the lobby
/// windows, and store incoming frames for the logic-frame driver. Frames arrive by datagram and by the room
/// connection, but are stored here on the main thread, where the driver reads them too.
/// </remarks>
internal static class RoomAnswers
{
    public const string MultRoomWaitingView = "MultRoomWaitingView";
    public const string MultRoomView = "MultRoomView";
    public const string PvpWaitView = "PvpWaitView";

    private const uint NotInTimeText = 210772;
    private const uint SearchRefusedText = 210101;
    private const uint MatchRefusedText = 210517;
    private const uint JoinRefusedText = 210701;
    private const uint KickedSelfText = 210261;
    private const string KickedOtherText = "210260";

    public static void Register(AnswerTable table)
    {
        table.On(MsgHead.MsgIdS2CCreateroom, CreateRoomResponse.Parser, OnCreateRoom);
        table.On(MsgHead.MsgIdS2CGetroominfo, GetRoomInfoResponse.Parser, OnRoomSearch);
        table.On(MsgHead.MsgIdS2CNotifyKickplayer, KickPlayerNotify.Parser, OnKick);
        table.On(MsgHead.MsgIdS2CFastrnterroom, FastEnterRoomResponse.Parser, a =>
        {
            if (a.RetCode != ErrorCode.EcSuccess)
            {
                MatchRefused();
                return;
            }

            OpenWaiting(false, true, a.RoomMode);
        });
        table.On(MsgHead.MsgIdS2CNotifyFastrnterroom, FastEnterRoomNotify.Parser, a => ConnectRoom(MsgHead.MsgIdS2CNotifyFastrnterroom, a.RoomAddr));
        table.On(MsgHead.MsgIdS2CNotifyEnterroom, EnterRoomNotify.Parser, OnMemberEntered);
        table.On(MsgHead.MsgIdS2CNotifyLeaveroom, LeaveRoomNotify.Parser, a => NetProxy.PlayerLeave(a.UserId));
        table.OnEmpty(MsgHead.MsgIdS2CNotifyGamestartReady, () => Answers.Raise(EventType.Net_GameStartReady));
        table.OnEmpty(MsgHead.MsgIdS2CNotifyGamestart, NetProxy.GameStart);
        table.OnEmpty(MsgHead.MsgIdS2CNotifyGameend, () =>
        {
            NetProxy.roomInfo = null;
            MapManager.EnterHome();
        });
        table.On(MsgHead.MsgIdS2CNotifyChangehost, ResetHostNotify.Parser, a =>
        {
            var room = NetProxy.roomInfo;
            if (room == null)
            {
                return;
            }

            room.HostId = a.HostId;
            NetProxy.isHost = a.HostId == NetProxy.userId;
            Answers.Raise(EventType.Net_UpdateRoomUsers);
        });
        table.On(MsgHead.MsgIdS2CPvpJoinRoom, PvpJoinRoomResponse.Parser, OnJoin);
        table.On(MsgHead.MsgIdPingCcS2C, PingResponse.Parser, a => NetProxy.pingValue = PingClock.RoundTrip(a.Time, EngineTime.UtcNow));
        table.On(MsgHead.MsgIdPingSsS2C, PingRequset.Parser, a =>
            NetManager.Instance.SendTcp2Message(MsgHead.MsgIdPingSsC2S, new PingResponse { ServerTime = a.ServerTime }));
        table.On(MsgHead.MsgIdS2CSendLockstep, NotifyLockStepInfo.Parser, a => StoreFrames(a.LockStepInfos));
        table.On(MsgHead.MsgIdS2CResponeseLockstep, ResponseLockStepInfo.Parser, a => StoreFrames(a.LockStepInfos));
        table.On(MsgHead.MsgIdS2CGetFrameinfo, ServerRequireFrameInfo.Parser, a => NetProxy.checkFrameNumber = a.FrameNumber);
        table.On(MsgHead.MsgIdS2C3V3Joinroom, NewPvpJoinRoomResponse.Parser, a =>
        {
            if (a.RetCode != ErrorCode.EcSuccess)
            {
                return;
            }

            StoreRoom(a.RoomInfo);
            OpenWaiting(true, a.RoomInfo?.IsSystem ?? false, a.RoomInfo?.RoomMode ?? RoomMode.None);
        });
        table.On(MsgHead.MsgIdS2C3V3Leaveroom, LeaveRoomNotify.Parser, a => NetProxy.PlayerLeave(a.UserId));
        table.On(MsgHead.MsgIdS2C3V3Matchroom, FastEnterRoomResponse.Parser, a =>
        {
            if (a.RetCode != ErrorCode.EcSuccess)
            {
                MatchRefused();
                return;
            }

            // The party already stands in its room, whose mode the waiting window shows.
            var room = NetProxy.roomInfo;
            if (room == null)
            {
                Ignored(MsgHead.MsgIdS2C3V3Matchroom, "no room is held");
                return;
            }

            OpenWaiting(false, true, room.RoomMode);
        });
        table.On(MsgHead.MsgIdC2S3V3Kickplayer, KickPlayerNotify.Parser, OnKick);
    }

    /// <summary>Hands frame lists to the logic-frame driver, which decides which it keeps.</summary>
    internal static void StoreFrames(IEnumerable<LockStepInfo> frames)
    {
        foreach (var frame in frames)
        {
            GameLogic.StoreFrame(frame);
        }
    }

    private static void OnCreateRoom(CreateRoomResponse answer)
    {
        if (answer.RetCode == ErrorCode.EcNotInTime)
        {
            Answers.Toast(NotInTimeText);
            return;
        }

        if (answer.RetCode != ErrorCode.EcSuccess)
        {
            return;
        }

        // A team room is joined on the game server itself; the join answer brings the room.
        if (answer.Mode == RoomMode.Score)
        {
            NetSend.JoinPvp3Room(answer.RoomId);
            return;
        }

        if (ConnectRoom(MsgHead.MsgIdS2CCreateroom, answer.RoomAddr))
        {
            OpenWaiting(false, false, NetSend.roomMode);
        }
    }

    private static void OnRoomSearch(GetRoomInfoResponse answer)
    {
        if (answer.RetCode != ErrorCode.EcSuccess)
        {
            NetProxy.searchRoomInfo = null;
            Answers.Toast(SearchRefusedText);
        }
        else
        {
            NetProxy.roomAddr = answer.RoomAddr;
            NetProxy.searchRoomInfo = answer.RoomInfo;
        }

        Answers.Raise(EventType.Net_UpdateSearchInfo);
    }

    private static void OnMemberEntered(EnterRoomNotify notice)
    {
        var room = NetProxy.roomInfo;
        var member = notice.UserInfo;
        if (room != null && member != null)
        {
            if (room.UserInfos.Any(u => u.UserId == member.UserId))
            {
                return;
            }

            room.UserInfos.Add(member);
        }

        Answers.Raise(EventType.Net_UpdateRoomUsers);
    }

    /// <summary>The room server's answer to the join sent when the room connection came up.</summary>
    private static void OnJoin(PvpJoinRoomResponse answer)
    {
        var addr = NetProxy.roomAddr;
        if (answer.RetCode == ErrorCode.EcSuccess && addr == null)
        {
            // The datagram socket needs the address the connection went to; without one the join is not ours.
            Ignored(MsgHead.MsgIdS2CPvpJoinRoom, "no room address is stored");
            return;
        }

        try
        {
            if (answer.RetCode != ErrorCode.EcSuccess)
            {
                NetManager.Instance.CloseTcp2();
                Answers.Toast(JoinRefusedText);
                return;
            }

            StoreRoom(answer.RoomInfo);
            NetProxy.pvpKey = answer.Key;
            NetProxy.endNumber = answer.EndNumber;
            NetManager.canTcp2HeartBeat = true;
            NetManager.Instance.ConnectUdp1(addr!.RoomIp, addr.RoomPort);
            NetSend.PvpUdpProbe();
            if (answer.IsGame)
            {
                // A rejoin after a lost connection shows the second layout; the match itself is not started again.
                var layout = NetProxy.isMultPlayer ? 2 : 1;
                WindowRequests.Current.OpenTopWindow(PvpWaitView, [layout]);
                NetProxy.GameStart();
            }
            else
            {
                OpenWaiting(true, answer.RoomInfo?.IsSystem ?? false, answer.RoomInfo?.RoomMode ?? RoomMode.None);
            }
        }
        finally
        {
            // Whatever the answer, the address is spent: a later connection needs a new one.
            NetProxy.roomAddrBack = NetProxy.roomAddr;
            NetProxy.roomAddr = null;
        }
    }

    private static void OnKick(KickPlayerNotify notice)
    {
        if (notice.UserId == NetProxy.userId)
        {
            Answers.Toast(KickedSelfText);
            NetProxy.roomInfo = null;
            WindowRequests.Current.CloseWindow(MultRoomWaitingView);
            WindowRequests.Current.OpenWindow(MultRoomView, []);
            NetManager.Instance.CloseTcp2();
            return;
        }

        var text = string.Format(CultureInfo.InvariantCulture, LanguageManager.GetText(KickedOtherText), notice.NickName);
        Answers.Raise(EventType.ShowMsg, new ShowMsgData(text));
        var room = NetProxy.roomInfo;
        var member = room?.UserInfos.FirstOrDefault(u => u.UserId == notice.UserId);
        if (member != null)
        {
            room!.UserInfos.Remove(member);
            Answers.Raise(EventType.Net_UpdateRoomUsers);
        }
    }

    /// <summary>A refused match (or team match): back to the lobby with the room server closed.</summary>
    private static void MatchRefused()
    {
        NetManager.Instance.CloseTcp2();
        WindowRequests.Current.OpenWindow(MultRoomView, []);
        WindowRequests.Current.CloseWindow(MultRoomWaitingView);
        Answers.Toast(MatchRefusedText);
    }

    /// <summary>The room becomes the session's room and the room of the last match; the host flag follows it.</summary>
    private static void StoreRoom(RoomInfo? room)
    {
        NetProxy.roomInfo = room;
        NetProxy.berforeRoomInfo = room;
        NetProxy.isHost = room != null && room.HostId == NetProxy.userId;
    }

    /// <summary>Connects to the room server an answer names; an answer that names none changes nothing.</summary>
    private static bool ConnectRoom(MsgHead id, RoomAddr? addr)
    {
        if (addr == null)
        {
            Ignored(id, "it names no room server");
            return false;
        }

        NetProxy.roomAddr = addr;
        OutsideWorld.Current.ConnectRoomServer(addr.RoomIp, addr.RoomPort, false);
        return true;
    }

    /// <summary>A room answer that finds no record to act on: one warning naming the id (kept to a bounded rate),
    /// and nothing changes.</summary>
    private static void Ignored(MsgHead id, string why)
    {
        if (NetProxy.failureLog.ShouldWrite((uint)id, out var repeats))
        {
            Log.Warning($"RoomAnswers: message {(int)id} ({id}) ignored: {why}.{LogThrottle.Repeats(repeats)}");
        }
    }

    private static void OpenWaiting(bool inRoom, bool matching, RoomMode mode) =>
        WindowRequests.Current.OpenWindow(MultRoomWaitingView, [inRoom, matching, mode]);
}
