using System.Security.Cryptography;
using VlPb;
using static DevServer.Room.RelayLog;

namespace DevServer.Room;

/// <summary>A room's course: made, filled, counted down and started, its match stepped and ended on the results, closed.</summary>
internal sealed partial class RoomRelay
{
    private void StartRequest(RoomMember member)
    {
        var room = member.Room;
        if (member.UserId != room.Info.HostId || room.Phase != RoomPhase.Waiting)
        {
            log.Ignore(member.Connection, $"start request of user {Text(member.UserId)} in room {Text(room.Id)} ignored: {(room.Phase == RoomPhase.Waiting ? "not the host" : "already started")}");
            return;
        }

        BeginStart(room);
    }

    private void BeginStart(RelayRoom room)
    {
        room.Phase = RoomPhase.CountingDown;
        room.Countdown = countdownSteps;
        room.FillWait = 0;
        room.Broadcast(RoomWire.Frame(MsgHead.MsgIdS2CNotifyGamestartReady, new GameStartReadyNotify { RoomInfo = room.Info.Clone() }));
        if (room.Countdown <= 0)
        {
            StartMatch(room);
        }
    }

    private void StartMatch(RelayRoom room)
    {
        room.Phase = RoomPhase.Running;
        room.Abandoned = 0;
        room.Pending.Clear();
        room.Info.StartTime = (uint)options.Time.GetUtcNow().ToUnixTimeSeconds();
        room.Broadcast(RoomWire.Frame(MsgHead.MsgIdS2CNotifyGamestart, new GameStartNotify { HostId = room.Info.HostId }));
        log.Line($"room {Text(room.Id)}: match started with {Text(room.Members.Count)} players, seed {Text(room.Info.RandomCode)}");
    }

    /// <returns>Whether the report was taken (the member's first in a running match).</returns>
    private bool Report(RoomMember member, string what)
    {
        var room = member.Room;
        if (room.Phase != RoomPhase.Running)
        {
            return false;
        }

        if (!room.Reported.Add(member.UserId))
        {
            // Reported already; the first report stands.
            return false;
        }

        log.Line($"room {Text(room.Id)}: user {Text(member.UserId)} reported {what}");
        CheckEnd(room);
        return true;
    }

    /// <summary>A match ends when nobody is left in it. Once everyone still in it has reported a result it is over,
    /// but the players leave it from their result screens (a banner that waits, a detail board); the game-end notice
    /// would take them to town at once, so it only goes to whoever is still there after the linger.</summary>
    private void CheckEnd(RelayRoom room)
    {
        if (room.Members.Count == 0)
        {
            Close(room, "every player left");
        }
        else if (room.SinceLastReport == null && room.Members.All(m => room.Reported.Contains(m.UserId)))
        {
            room.SinceLastReport = 0;
            if (lingerSteps == 0)
            {
                EndMatch(room);
            }
        }
    }

    private void EndMatch(RelayRoom room)
    {
        room.Broadcast(RoomWire.Frame(MsgHead.MsgIdS2CNotifyGameend, new GameEndNotify()));
        Close(room, "match over");
    }

    private void Close(RelayRoom room, string why)
    {
        room.Phase = RoomPhase.Closed;
        rooms.Remove(room.Id);
        foreach (var member in room.Members)
        {
            Detach(member);
        }

        log.Line($"room {Text(room.Id)} closed: {why}");
    }

    private void Step(RelayRoom room)
    {
        switch (room.Phase)
        {
            case RoomPhase.Waiting when room.Members.Count == 0:
                if (++room.Abandoned >= abandonSteps)
                {
                    Close(room, "nobody joined");
                }

                break;
            case RoomPhase.Waiting:
                room.Abandoned = 0;
                if (!room.Info.IsSystem || room.Members.Count < 2)
                {
                    room.FillWait = 0;
                }
                else if (++room.FillWait >= fillWaitSteps)
                {
                    BeginStart(room);
                }

                break;
            case RoomPhase.CountingDown:
                if (--room.Countdown <= 0)
                {
                    StartMatch(room);
                }

                break;
            case RoomPhase.Running:
                if (++room.SinceLastReport >= lingerSteps)
                {
                    EndMatch(room);
                    break;
                }

                frames.Form(room);
                if (room.Online.Any())
                {
                    room.Abandoned = 0;
                }
                else if (++room.Abandoned >= abandonSteps)
                {
                    Close(room, "every player lost his connection");
                }

                break;
        }
    }

    private RelayRoom? NewRoom(RoomMode mode, bool isPrivate, bool isSystem)
    {
        for (var attempt = 0; attempt < 1000; attempt++)
        {
            var id = (uint)RandomNumberGenerator.GetInt32(FirstRoomCode, RoomCodeLimit);
            if (rooms.ContainsKey(id))
            {
                continue;
            }

            var info = new RoomInfo
            {
                RoomId = id,
                // Players type the code into the search as a number, so it is the room number in decimal.
                RoomCode = Text(id),
                RoomMode = mode,
                IsPrivate = isPrivate,
                IsSystem = isSystem,
                // The seed range the clients use for their own battles; it stays a positive signed number.
                RandomCode = options.RoomSeed ?? (uint)RandomNumberGenerator.GetInt32(FirstSeed, SeedLimit),
            };
            var addr = new RoomAddr { RoomServerId = options.ServerId, RoomId = id, RoomIp = host, RoomPort = port };
            // Modes show four places; a score match is two teams of three.
            var room = new RelayRoom(info, addr, mode == RoomMode.Score ? 6 : 4);
            rooms[id] = room;
            return room;
        }

        return null;
    }
}
