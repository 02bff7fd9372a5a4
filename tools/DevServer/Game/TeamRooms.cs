using VlPb;

namespace DevServer.Game;

/// <summary>The score mode's team rooms, kept by the game server until their match: a party of up to three players
/// gathers, its host kicks or asks for a match, and the party then goes to a room server.</summary>
/// <remarks>
/// Every call names the acting user as the game server knows him from his authenticated connection; the member
/// record a join carries is stamped with that user whatever it says. Joins are one-shot admissions, as on the room
/// server: the creator, a room search and an invitation each admit one join of the user who asked or was invited.
/// A refusal changes nothing. Thread-safe: one lock over every room.
/// </remarks>
public sealed class TeamRooms
{
    /// <summary>Places of a team room: one team of three.</summary>
    public const int Capacity = 3;

    private const uint FirstRoomId = 900_000;

    private readonly object gate = new();
    private readonly Dictionary<uint, Party> rooms = [];
    private uint nextId = FirstRoomId;

    /// <summary>A new team room of the user, who is admitted to it; its number goes into the creation answer.</summary>
    public uint Create(uint hostUserId)
    {
        lock (gate)
        {
            var id = nextId++;
            var party = new Party(new RoomInfo { RoomId = id, RoomCode = id.ToString(System.Globalization.CultureInfo.InvariantCulture), RoomMode = RoomMode.Score, HostId = hostUserId, IsPrivate = true });
            party.Admitted.Add(hostUserId);
            rooms[id] = party;
            return id;
        }
    }

    /// <summary>Admits one join of the user to a team room with a free place (a room search, an invitation).</summary>
    public RoomInfo? Admit(uint roomId, uint userId)
    {
        lock (gate)
        {
            if (!rooms.TryGetValue(roomId, out var party) || party.Info.UserInfos.Count >= Capacity || party.Find(userId) != null)
            {
                return null;
            }

            party.Admitted.Add(userId);
            return party.Info.Clone();
        }
    }

    /// <summary>The members of a team room, in joining order; empty for an unknown room.</summary>
    public List<uint> MembersOf(uint roomId)
    {
        lock (gate)
        {
            return rooms.TryGetValue(roomId, out var party) ? party.Members() : [];
        }
    }

    /// <summary>The room the user is in, if any.</summary>
    public RoomInfo? RoomOf(uint userId)
    {
        lock (gate)
        {
            return rooms.Values.FirstOrDefault(p => p.Find(userId) != null)?.Info.Clone();
        }
    }

    /// <summary>Joins an admitted user; the room as it stands after the join (for the joiner) and the members who
    /// were there before (to be told), or a refusal code.</summary>
    public (ErrorCode Code, RoomInfo? Room, List<uint> Others) Join(uint userId, uint roomId, UserInfo? member)
    {
        lock (gate)
        {
            if (member == null || !rooms.TryGetValue(roomId, out var party) || !party.Admitted.Contains(userId)
                || party.Find(userId) != null || party.Info.UserInfos.Count >= Capacity)
            {
                return (ErrorCode.EcJoinRoomFailed, null, []);
            }

            party.Admitted.Remove(userId);
            var others = party.Members();
            var record = member.Clone();
            record.UserId = userId;
            record.TeamId = 1;
            party.Info.UserInfos.Add(record);
            return (ErrorCode.EcSuccess, party.Info.Clone(), others);
        }
    }

    /// <summary>The user leaves his team room; everyone who was in it, the leaver included, is to be told, and a
    /// new host when the host left. Null when he is not in that room.</summary>
    public (List<uint> Told, uint NewHost)? Leave(uint userId, uint roomId)
    {
        lock (gate)
        {
            if (!rooms.TryGetValue(roomId, out var party) || party.Find(userId) is not { } record)
            {
                return null;
            }

            var told = party.Members();
            party.Info.UserInfos.Remove(record);
            return (told, Rehost(party, userId));
        }
    }

    /// <summary>The host removes another member; everyone who was in the room is to be told, with the kicked
    /// member's record. Null when the kicker is not the host or the target not another member.</summary>
    public (List<uint> Told, UserInfo Kicked)? Kick(uint hostUserId, uint roomId, uint target)
    {
        lock (gate)
        {
            if (!rooms.TryGetValue(roomId, out var party) || party.Info.HostId != hostUserId || target == hostUserId
                || party.Find(target) is not { } record)
            {
                return null;
            }

            var told = party.Members();
            party.Info.UserInfos.Remove(record);
            return (told, record);
        }
    }

    /// <summary>The host asks for a match: the room is handed over (and closed here); its members, to be matched on
    /// a room server. Null when the asker is not the host of a joined room.</summary>
    public List<uint>? TakeForMatch(uint hostUserId, uint roomId)
    {
        lock (gate)
        {
            if (!rooms.TryGetValue(roomId, out var party) || party.Info.HostId != hostUserId || party.Find(hostUserId) == null)
            {
                return null;
            }

            rooms.Remove(roomId);
            return party.Members();
        }
    }

    private uint Rehost(Party party, uint leaver)
    {
        if (party.Info.UserInfos.Count == 0)
        {
            rooms.Remove(party.Info.RoomId);
            return 0;
        }

        if (party.Info.HostId != leaver)
        {
            return 0;
        }

        party.Info.HostId = party.Info.UserInfos[0].UserId;
        return party.Info.HostId;
    }

    private sealed class Party(RoomInfo info)
    {
        public RoomInfo Info { get; } = info;

        /// <summary>Users each admitted to one join.</summary>
        public HashSet<uint> Admitted { get; } = [];

        public UserInfo? Find(uint userId) => Info.UserInfos.FirstOrDefault(u => u.UserId == userId);

        public List<uint> Members() => [.. Info.UserInfos.Select(u => u.UserId)];
    }
}
