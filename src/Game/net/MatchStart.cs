using System.Globalization;
using Engine;
using VlPb;

namespace Game.Net;

// The start of a multiplayer match and a member's leave of the room.
public static partial class NetProxy
{
    private const string InitialAccessoryEvent = "初始携带饰品";
    private const string InitialAccessoryKey = "饰品";

    /// <summary>The room record the running match was set up from, as it stood at the start; null before one.</summary>
    /// <remarks><see cref="roomInfo"/> goes on changing with the room's notices: a member who leaves while this client
    /// is still behind the room's first frames (a slow machine) is gone from it before the match's first frame runs,
    /// though the simulation placed him. A record of the match keeps this copy, so that its replay sets up what the
    /// run did.</remarks>
    public static RoomInfo? matchStartRoom;

    /// <summary>Turns the room the player stands in into a running match; nothing while a match already runs.</summary>
    /// <remarks>
    /// Every client of the room runs this on the same room record, so what it feeds into the simulation comes out the
    /// same on each: the room's seed, the members sorted by user id, the element draws in that order and the world
    /// draw after them. A member's record naming a hero, costume or accessory this content lacks plays on with the
    /// fallbacks of <see cref="Playable"/>. The match counts as running only once the start succeeded: when a step
    /// fails (no room, a cooperative room without a world) the flag is taken back, so the next
    /// start notice can try again instead of meeting a match that never began. A start notice while no room is held
    /// (the player left, or was never let in) is not for this client and does nothing.
    /// </remarks>
    public static void GameStart()
    {
        var room = roomInfo;
        if (isMultPlayer || room == null)
        {
            return;
        }

        var profile = Answers.Profile;
        var logic = GameData.gameLogic ?? throw new InvalidOperationException("the match start came before the logic-frame driver exists");
        sendRank = false;

        // Set before the set-up: the hero rows, the map entry and the task progress all ask whether a match runs.
        isMultPlayer = true;
        matchStartRoom = room.Clone();
        try
        {
            StartMatch(room, profile, logic);
        }
        catch
        {
            isMultPlayer = false;
            throw;
        }
    }

    /// <summary>A member left the room: the player's own leave closes the room connections; another's updates the
    /// room when one is held, and the in-match player list is told in any case.</summary>
    public static void PlayerLeave(uint UserId)
    {
        if (UserId == userId)
        {
            roomInfo = null;
            isStarting = false;
            isMultPlayer = false;
            NetManager.Instance.CloseTcp2();
            NetManager.Instance.CloseUdp1();
            WindowRequests.Current.CloseWindow(RoomAnswers.MultRoomWaitingView);
            return;
        }

        var member = roomInfo?.UserInfos.FirstOrDefault(u => u.UserId == UserId);
        if (member != null)
        {
            roomInfo!.UserInfos.Remove(member);
            if (WindowRequests.Current.HasWindow(RoomAnswers.MultRoomWaitingView))
            {
                Answers.Raise(EventType.Net_UpdateRoomUsers);
            }
        }

        Answers.Raise(EventType.UpdateRoomPlayer);
    }

    /// <summary>The room's members in ascending user id, by the exchange sort every client uses; the room keeps its order.</summary>
    internal static List<UserInfo> SortedMembers(RoomInfo room)
    {
        var members = new List<UserInfo>(room.UserInfos);
        for (var i = 0; i < members.Count - 1; i++)
        {
            for (var j = i + 1; j < members.Count; j++)
            {
                if (members[j].UserId < members[i].UserId)
                {
                    (members[i], members[j]) = (members[j], members[i]);
                }
            }
        }

        return members;
    }

    private static void StartMatch(RoomInfo room, GameInfo profile, GameLogic logic)
    {
        honorLevel = profile.HonorLevel;
        honorValue = profile.HonorValue;
        isHost = room.HostId == userId;
        logic.StartBattle(unchecked((int)room.RandomCode));

        var members = SortedMembers(room);
        GameData.actorDatas.Clear();
        BattleData? own = null;
        for (var i = 0; i < members.Count; i++)
        {
            var data = MemberData(room, members[i], i);
            if (data.uid == userId)
            {
                own = data;
                GameData.battleData = data;
                Answers.Raise(EventType.UpdateElement);
                foreach (var accessory in data.accessorys)
                {
                    OutsideWorld.Current.ReportEvent(InitialAccessoryEvent, [InitialAccessoryKey, accessory.Id.ToString(CultureInfo.InvariantCulture)]);
                }
            }
            else
            {
                MetPlayer(profile, members[i]);
            }
        }

        if (own == null)
        {
            throw new InvalidOperationException($"the player {userId} is not a member of room {room.RoomId}");
        }

        uint battleType;
        string reportName;
        uint livenessType;
        switch (room.RoomMode)
        {
            case RoomMode.Story:
            case RoomMode.Share:
                MergeProgress(room);
                MapManager.currWorlds = BattleUtil.GetRandWorlds(worldLevels, usedWorldKeys);
                if (MapManager.currWorlds.Count == 0)
                {
                    throw new InvalidDataException($"room {room.RoomId}: the members' progress gives no world to play");
                }

                MapManager.EnterRoguelikeLevel(MapManager.currWorlds[0], 1, 1, 1, false);
                (battleType, reportName, livenessType) = (2, "多人生存次数", 10200);
                break;
            case RoomMode.Chicken:
                GameData.multChikenRank = (uint)GameData.actorDatas.Count;
                MapManager.EnterMultChickenBattle();
                (battleType, reportName, livenessType) = (3, "多人乱斗次数", 10201);
                break;
            case RoomMode.Score:
                MapManager.EnterMultScoreBattle();
                (battleType, reportName, livenessType) = (4, "多人抢分次数", 10202);
                break;
            default:
                // A room without a mode has its players but no map.
                return;
        }

        OutsideWorld.Current.ReportEvent(reportName, []);
        TaskProgress.ProcessLivenessTask((int)livenessType, 1, 0, 1);
        if (room.RoomMode != RoomMode.Score)
        {
            TaskProgress.ProcessFunnyTask((int)livenessType - 10197, 1, 0, 1);
        }

        NetSend.SetRoundBeginFlow(
            own.cfgId,
            At(own.elements, 0),
            At(own.elements, 1),
            At(own.elements, 2),
            At(own.unlockAccessorys, 0),
            At(own.unlockAccessorys, 1),
            At(own.unlockAccessorys, 2),
            At(own.unlockAccessorys, 3),
            At(own.unlockAccessorys, 4),
            battleType,
            MapManager.currWorld);
    }

    /// <summary>The battle data of one member at its place in the sorted list, entered into the run state.</summary>
    private static BattleData MemberData(RoomInfo room, UserInfo record, int index)
    {
        var member = Playable(record);
        var data = new BattleData
        {
            multFlagIndex = room.RoomMode == RoomMode.Score ? (int)member.TeamId : index + 1,
            uid = member.UserId,
        };
        data.SetData(member.RoleId, 0);
        data.dressId = member.DressId;

        // A hero worn without a costume entry comes as costume 0, which has no row: the hero's own look is used.
        data.dressVo = member.DressId == 0 ? null : DressCFG.items[TableKey.Of(member.DressId)];
        data.nickName = member.NickName;
        foreach (var (itemId, level) in member.AccessoryLevel)
        {
            data.accessoryLevels[itemId] = level;
        }

        data.SetActorEquip(member.ActorEquip);
        data.SetTalentValue([.. member.TalentTrees]);
        data.elements.AddRange(member.Elements);
        data.allLockAccessorys.AddRange(member.LockItems);
        data.allUnlockAccessorys.AddRange(member.UnlockItems);
        data.UpdateAccessorys(true, true);
        GameData.actorDatas[member.UserId] = data;

        if (room.RoomMode == RoomMode.Chicken)
        {
            // Drawn from the shared stream in sorted member order, the same on every client.
            data.elements.Clear();
            data.elements.AddRange(BattleUtil.RandElement(1));
            data.itemId = Parameters.UInt("127");
            data.itemNum = Parameters.UInt("126");
        }

        return data;
    }

    /// <summary>The hero the match gives a member whose record names one this content lacks: the tutorial's hero.</summary>
    internal const uint FallbackHero = 1;

    /// <summary>The hero a member's record plays as: its own when this content has it, else the fallback hero.</summary>
    internal static uint PlayedHero(uint roleId) =>
        BattleUtil.GetActor(roleId) != null && PlayerCFG.items.ContainsKey(TableKey.Of(roleId)) ? roleId : FallbackHero;

    /// <summary>The member's record as this content can play it: a hero without a row becomes the tutorial's hero, a
    /// costume, a worn accessory or a talent without a row is none, an element outside 1 to 6 is dropped; what fell
    /// back is said in one warning. The room record itself is left as it came.</summary>
    /// <remarks>One member's damaged record, or one from newer content, must not stop the start for everyone: the
    /// match is running on the server whatever this client makes of it. Every client judges the same record against
    /// the same tables, so all build the same player.</remarks>
    internal static UserInfo Playable(UserInfo record)
    {
        var member = record.Clone();
        var fixes = new List<string>();
        if (PlayedHero(member.RoleId) != member.RoleId)
        {
            fixes.Add($"hero {member.RoleId} is hero {FallbackHero}");
            member.RoleId = FallbackHero;
        }

        if (member.DressId != 0 && !DressCFG.items.ContainsKey(TableKey.Of(member.DressId)))
        {
            fixes.Add($"costume {member.DressId} is none");
            member.DressId = 0;
        }

        foreach (var slot in member.ActorEquip?.EquipSlot ?? [])
        {
            var level = member.AccessoryLevel.TryGetValue(slot.ItemId, out var held) ? held : 0;
            if (slot.ItemId != 0 && !AccessoryCFG.items.ContainsKey(TableKey.Of(slot.ItemId, level)))
            {
                fixes.Add($"accessory {slot.ItemId} at level {level} is none");
                slot.ItemId = 0;
            }
        }

        for (var i = member.TalentTrees.Count - 1; i >= 0; i--)
        {
            var talent = member.TalentTrees[i];
            if (talent.TalentLevel > 0 && !TalentTreeCFG.items.ContainsKey(TableKey.Of(talent.TalentId, talent.TalentLevel)))
            {
                fixes.Add($"talent {talent.TalentId} at level {talent.TalentLevel} is left out");
                member.TalentTrees.RemoveAt(i);
            }
        }

        var elements = member.Elements.Where(e => e is >= 1 and <= 6).Distinct().ToList();
        if (elements.Count != member.Elements.Count)
        {
            fixes.Add($"elements {string.Join(",", member.Elements)} are {string.Join(",", elements)}");
            member.Elements.Clear();
            member.Elements.Add(elements);
        }

        if (fixes.Count > 0)
        {
            Log.Warning($"match start: the record of member {member.UserId} names what this content lacks; it plays on with {string.Join("; ", fixes)}");
        }

        return member;
    }

    /// <summary>Another member goes to the front of the recently met players, unless he is a friend.</summary>
    private static void MetPlayer(GameInfo profile, UserInfo member)
    {
        if (profile.Friends.Any(f => f.Uid == member.UserId))
        {
            return;
        }

        var entry = profile.Players.FirstOrDefault(p => p.Uid == member.UserId);
        if (entry != null)
        {
            profile.Players.Remove(entry);
        }
        else
        {
            entry = new Friend { Uid = member.UserId, UserName = member.NickName };
        }

        profile.Players.Insert(0, entry);
    }

    /// <summary>The cooperative modes play with the members' progress together: every unlocked item and used key
    /// once, and each world at the highest level any member reached.</summary>
    /// <remarks>Walked in ascending user id, not in the room's order: each client patches its copy of the room as
    /// members come and go, so two clients may hold different orders, and the merged order decides the world draw.</remarks>
    private static void MergeProgress(RoomInfo room)
    {
        unlockItems.Clear();
        worldLevels.Clear();
        usedWorldKeys.Clear();
        foreach (var member in SortedMembers(room))
        {
            foreach (var item in member.UnlockItems)
            {
                if (!unlockItems.Contains(item))
                {
                    unlockItems.Add(item);
                }
            }

            foreach (var key in member.UsedWorldKeys)
            {
                if (!usedWorldKeys.Contains(key))
                {
                    usedWorldKeys.Add(key);
                }
            }

            foreach (var level in member.WorldLevels)
            {
                var known = worldLevels.FirstOrDefault(w => w.Id == level.Id);
                if (known == null)
                {
                    // A copy: raising it for a later member must not edit the room record.
                    worldLevels.Add(level.Clone());
                }
                else if (level.Level > known.Level)
                {
                    known.Level = level.Level;
                }
            }
        }
    }

    private static uint At(List<uint> list, int index) => index < list.Count ? list[index] : 0;
}
