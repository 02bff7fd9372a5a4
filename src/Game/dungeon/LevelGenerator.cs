using System.Globalization;
using Engine;
using Game.Battle;
using static Game.Dungeon.MapManager;

namespace Game.Dungeon;

/// <summary>Dungeon generation: the room types of a sub-level, the chain of rooms cut from templates and laid side by
/// side on the global grid, doorways, corridors, exit gates, the world-boss roll, the level's tile table and the scenes.</summary>
/// <remarks>
/// Every choice draws from the shared stream in a fixed order with fixed bounds, and every list is walked in its own
/// order, so all peers of a room build the same level. Runs in one go on the main thread when the map bundle is there.
/// It reads the map manager's run position and level rows and fills its rooms, door records, tile table and world-boss
/// flag, which stay there because the rest of the game reads them there.
/// </remarks>
internal static class LevelGenerator
{
    /// <summary>Calls of the room chain per sub-level, successful or not.</summary>
    public const int ChainCalls = 20;

    private const int AttachAttempts = 4;
    private const int MonsterTries = 30;

    /// <summary>Raised when generation cannot go on (a missing row or an empty candidate list).</summary>
    private sealed class GenerationStop(string message) : Exception(message);

    /// <summary>Builds the roguelike sub-level of the current world, sub-level and level type from the map bundle.</summary>
    /// <returns>False when a row or template was missing: the reason is logged and the town entered.</returns>
    public static bool BuildRoguelikeLevel(Bundle mapBundle)
    {
        try
        {
            LayoutRoguelike(mapBundle);
            return true;
        }
        catch (Exception e) when (e is GenerationStop or InvalidDataException or ArgumentException)
        {
            Log.Error("Dungeon generation stopped: " + e.Message);
            EnterHome();
            return false;
        }
    }

    /// <summary>Builds the current story sub-level: its single room of the sub-level's type, its cage group and its gate.</summary>
    /// <returns>False when a row or template was missing: the reason is logged and the town entered.</returns>
    public static bool BuildStoryLevel(Bundle mapBundle)
    {
        try
        {
            var sub = currStoryWorldLevelVo ?? throw new GenerationStop(string.Create(CultureInfo.InvariantCulture, $"StoryWorldLevel has no row {currLevel}_{currSubLevel}"));
            var room = new MapRoom((RoomType)sub.RoomType, 100, 100);
            var row = Config.StoryRules.RoomTemplate(currWorld, sub, (a, b) => SRandom.Range(a, b, "template"));
            room.mapResName = row.ResName;
            room.LoadAsset(MapTemplates.Load(mapBundle, row.ResName + ".asset"), false);
            allRoomList.Add(room);
            room.cageMonsterGroup = [Config.StoryRules.CageGroup(sub, (a, b) => SRandom.Range(a, b, "monsterGroup")).ToString(CultureInfo.InvariantCulture)];
            CreateStory(currLevelType, currLevel, currSubLevel);
            return true;
        }
        catch (Exception e) when (e is GenerationStop or InvalidDataException or ArgumentException)
        {
            Log.Error("Dungeon generation stopped: " + e.Message);
            EnterHome();
            return false;
        }
    }

    /// <summary>Finishes a story level: tiles, corridors, its one gate (the boss gate before the last sub-level), border, scenes.</summary>
    public static void CreateStory(LevelType currLevelType, uint level, uint levelStep)
    {
        _ = (currLevelType, level, levelStep);
        var (path, border) = FloorTiles();
        var gate = currStoryLevelVo != null && currStoryLevelVo.LevelNum == currSubLevel + 1
            ? LevelType.Boss
            : (LevelType)(currStoryWorldLevelVo?.NextDoorType ?? 0);
        if (allRoomList.Count > 0)
        {
            allRoomList[0].OpenNextDoor(path, mapGird, [gate]);
        }

        isAppearBoss = false;
        FinishRooms(border);
    }

    /// <summary>Attaches one room of a type drawn from types to currRoom; null when it fits nowhere in 4 attempts.</summary>
    public static MapRoom? RandRoguelikeRoom(MapRoom currRoom, List<uint> types, List<string> normalMonster, List<string> cageMonster, Bundle bundle)
    {
        var type = types[SRandom.Range(0, types.Count, "roomType")];
        var worldLevel = ProfileRules.GetWorldLevel(LogicMode.isMultPlayer ? Session.Current.worldLevels : (IList<VlPb.WorldLevel>?)Session.Current.gameInfo?.WorldLevels ?? [], currWorld);
        var row = Template(type, worldLevel);
        var room = new MapRoom((RoomType)row.Type, 100, 100);
        Load(room, row, bundle);
        var md = currRoom.mapDirect;
        for (var attempt = 0; attempt < AttachAttempts; attempt++)
        {
            int d;
            if (type == (uint)RoomType.Door)
            {
                // Kept: the exit room never lies below its parent, and the side stays taken even when the call fails.
                currRoom.directs.Remove((int)DirectType.Down);
                if (currRoom.directs.Count == 0)
                {
                    break;
                }

                d = currRoom.directs[SRandom.Range(0, currRoom.directs.Count, "side")];
            }
            else if (md != 0)
            {
                d = Clockwise(md);
            }
            else if (currRoom.directs.Count > 0)
            {
                d = currRoom.directs[SRandom.Range(0, currRoom.directs.Count, "side")];
            }
            else
            {
                continue;
            }

            if (TryAttach(currRoom, room, d, row, normalMonster, cageMonster))
            {
                return room;
            }

            md = md == 0 ? 0 : Clockwise(md);
        }

        MapRoom.roomDic.Remove(room.roomId);
        return null;
    }

    /// <summary>The room's rectangle (the exit room's widened by 2 except towards its parent) overlaps no placed room.</summary>
    public static bool CanUseMap(MapRoom mapRoom, int direct)
    {
        var (x, y, w, h) = (mapRoom.offsetX, mapRoom.offsetY, mapRoom.mapSizeX, mapRoom.mapSizeY);
        if (mapRoom.Type == RoomType.Door)
        {
            (x, y, w, h) = direct switch
            {
                (int)DirectType.Up => (x - 2, y - 2, w + 4, h + 2),
                (int)DirectType.Down => (x - 2, y, w + 4, h + 2),
                (int)DirectType.Left => (x, y - 2, w + 2, h + 4),
                _ => (x - 2, y - 2, w + 2, h + 4),
            };
        }

        foreach (var r in allRoomList)
        {
            if (x < r.offsetX + r.mapSizeX && r.offsetX < x + w && y < r.offsetY + r.mapSizeY && r.offsetY < y + h)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Adds a doorway between currRoom and every placed room that touches it and is not yet connected to it.</summary>
    public static void OpenDoor(MapRoom currRoom)
    {
        foreach (var r in allRoomList)
        {
            if (r == currRoom || currRoom.ContainRoom(r))
            {
                continue;
            }

            int d, d2;
            if (currRoom.offsetX == r.offsetX + r.mapSizeX)
            {
                (d, d2) = ((int)DirectType.Left, (int)DirectType.Right);
            }
            else if (currRoom.offsetX + currRoom.mapSizeX == r.offsetX)
            {
                (d, d2) = ((int)DirectType.Right, (int)DirectType.Left);
            }
            else if (currRoom.offsetY == r.offsetY + r.mapSizeY)
            {
                (d, d2) = ((int)DirectType.Down, (int)DirectType.Up);
            }
            else if (currRoom.offsetY + currRoom.mapSizeY == r.offsetY)
            {
                (d, d2) = ((int)DirectType.Up, (int)DirectType.Down);
            }
            else
            {
                continue;
            }

            var theirs = r.GetAvaliable(d2).Select(p => p + r.SideOffset(d2)).ToHashSet();
            var common = currRoom.GetAvaliable(d).Select(p => p + currRoom.SideOffset(d)).Where(theirs.Contains).Distinct().ToList();
            if (common.Count == 0)
            {
                continue;
            }

            var e = common[SRandom.Range(0, common.Count, "extraDoor")];
            currRoom.SetPos(d, e - currRoom.SideOffset(d), r);
            r.SetPos(d2, e - r.SideOffset(d2), currRoom);
            SetDoor(d, e - currRoom.SideOffset(d), currRoom, r);
        }
    }

    /// <summary>Finishes a roguelike level once its rooms are placed: tiles, corridors, gates, world boss, border, scenes.</summary>
    public static void CreateRoguelikeLevel(LevelType currLevelType, uint level, uint levelStep)
    {
        _ = (level, levelStep);
        var (path, border) = FloorTiles();
        levelTypes.Add((uint)currLevelType);
        var gates = BattleUtil.GetLeveType(levelTypes);
        if (currRoguelikeLevelVo != null && currRoguelikeLevelVo.LevelNum == currSubLevel + 1)
        {
            gates = [LevelType.Boss];
        }

        PlaceGates(allRoomList.FirstOrDefault(r => r.Type == RoomType.Door), path, gates);
        if (currLevelType is LevelType.Battle or LevelType.Elite)
        {
            RollWorldBoss();
        }
        else
        {
            isAppearBoss = false;
        }

        FinishRooms(border);
    }

    private static void LayoutRoguelike(Bundle bundle)
    {
        var type = currLevelType == LevelType.None ? LevelType.Battle : currLevelType;
        var row = currRoguelikeWorldLevelVo;
        var (count, recipe, room, cage) = (type, row) switch
        {
            (LevelType.Battle, { }) => (row.BattleNum, row.BattleLevel, row.BattleRoom, row.BattleCage),
            (LevelType.Elite, { }) => (row.EliteNum, row.EliteLevel, row.EliteRoom, row.EliteCage),
            (LevelType.Puzzle, { }) => (row.PuzzleNum, row.PuzzleLevel, row.BattleRoom, row.BattleCage),
            (LevelType.Bonus, { }) => (row.BonusNum, row.BonusLevel, row.BattleRoom, row.BattleCage),
            (LevelType.Battle or LevelType.Elite or LevelType.Puzzle or LevelType.Bonus, null) =>
                throw new GenerationStop(string.Create(CultureInfo.InvariantCulture, $"WorldLevel has no row {currWorld}_{currSubLevel}")),
            _ => ("", "", "", ""),
        };
        var normalMonster = Config.TableText.Entries(room, ',');
        var cageMonster = Config.TableText.Entries(cage, '|');
        var roomCount = count.Length == 0 ? 0 : Config.WorldRules.RoomCount(count, (a, b) => SRandom.Range(a, b, "roomCount"));

        var birth = new MapRoom(RoomType.Birth, 100, 100);
        Load(birth, Template((uint)RoomType.Birth, uint.MaxValue), bundle);
        allRoomList.Add(birth);

        var players = GameData.actorDatas.Values.Where(d => !d.isLeave).ToList();
        if (type is LevelType.Battle or LevelType.Elite)
        {
            var extra = players.SelectMany(p => p.accessorys).FirstOrDefault(a => a.Type == 64);
            if (extra != null)
            {
                roomCount += Config.TableText.ParseInt(extra.Parameter1);
            }
        }

        List<uint> types;
        try
        {
            types = roomCount == 0 ? [] : RandomRoom(recipe, roomCount);
        }
        catch (InvalidDataException e)
        {
            throw new GenerationStop(string.Create(CultureInfo.InvariantCulture, $"WorldLevel row {currWorld}_{currSubLevel}: {e.Message}"));
        }

        if (type != LevelType.Battle)
        {
            foreach (var accessory in players.SelectMany(p => p.accessorys).Where(a => a.Type == 65))
            {
                var extraType = Config.TableText.ParseUInt(accessory.Parameter1);
                if (!types.Contains(extraType) && Config.TableText.ParseInt(accessory.Parameter2) >= SRandom.Range(0, 10000, "extraRoom"))
                {
                    types.Add(extraType);
                }
            }
        }

        if (GameData.battleData?.isPackageRoom == true)
        {
            types.Remove((uint)RoomType.Package);
        }

        var current = birth;
        for (var call = 0; call < ChainCalls && types.Count > 0; call++)
        {
            var placed = RandRoguelikeRoom(current, types, normalMonster, cageMonster, bundle);
            if (placed == null)
            {
                continue;
            }

            if (placed.Type == RoomType.Package && GameData.battleData != null)
            {
                GameData.battleData.isPackageRoom = true;
            }

            OpenDoor(placed);
            types.Remove(placed.roomType);
            current = placed;
        }

        List<uint> exit = [(uint)RoomType.Door];
        for (var i = allRoomList.Count - 1; i >= 0; i--)
        {
            var parent = allRoomList[i];
            if (parent.Type is not (RoomType.Hide or RoomType.Door) && RandRoguelikeRoom(parent, exit, normalMonster, cageMonster, bundle) != null)
            {
                break;
            }
        }

        CreateRoguelikeLevel(type, currLevel, currSubLevel);
    }

    private static WorldMapResVo Template(uint type, uint worldLevel) =>
        Config.WorldRules.RoomTemplate(currWorld, type, worldLevel, (a, b) => SRandom.Range(a, b, "template"))
        ?? throw new GenerationStop(string.Create(CultureInfo.InvariantCulture, $"WorldMapRes has no row for world {currWorld}, type {type}, level ≤ {worldLevel}"));

    private static void Load(MapRoom room, WorldMapResVo row, Bundle bundle)
    {
        room.mapResVo = row;
        room.mapResName = row.ResName;
        room.LoadAsset(MapTemplates.Load(bundle, row.ResName + ".asset"), true);
    }

    private static int Clockwise(int direct) => direct switch
    {
        (int)DirectType.Up => (int)DirectType.Right,
        (int)DirectType.Right => (int)DirectType.Down,
        (int)DirectType.Down => (int)DirectType.Left,
        _ => (int)DirectType.Up,
    };

    private static int Opposite(int direct) => direct switch
    {
        (int)DirectType.Up => (int)DirectType.Down,
        (int)DirectType.Down => (int)DirectType.Up,
        (int)DirectType.Left => (int)DirectType.Right,
        _ => (int)DirectType.Left,
    };

    internal static bool TryAttach(MapRoom currRoom, MapRoom room, int d, WorldMapResVo row, List<string> normalMonster, List<string> cageMonster)
    {
        var d2 = Opposite(d);
        var a = currRoom.GetAvaliable(d);
        var b = room.GetAvaliable(d2);
        if (a.Count == 0 || b.Count == 0)
        {
            return false;
        }

        var fits = false;
        foreach (var p in a)
        {
            foreach (var q in b)
            {
                (room.offsetX, room.offsetY) = d2 switch
                {
                    (int)DirectType.Up => (currRoom.offsetX + p - q, currRoom.offsetY - room.mapSizeY),
                    (int)DirectType.Down => (currRoom.offsetX + p - q, currRoom.offsetY + currRoom.mapSizeY),
                    (int)DirectType.Left => (currRoom.offsetX + currRoom.mapSizeX, currRoom.offsetY + p - q),
                    _ => (currRoom.offsetX - room.mapSizeX, currRoom.offsetY + p - q),
                };
                if (CanUseMap(room, d2))
                {
                    fits = true;
                    break;
                }
            }

            if (fits)
            {
                break;
            }
        }

        if (!fits)
        {
            return false;
        }

        currRoom.directs.Remove(d);
        room.directs.Remove(d2);
        room.mapDirect = d;
        allRoomList.Add(room);

        // The doorway is the highest position where both sides line up, which need not be the pair that placed the room.
        var (pd, qd) = (a[0], b[0]);
        var found = false;
        for (var i = a.Count - 1; i >= 0 && !found; i--)
        {
            for (var j = b.Count - 1; j >= 0; j--)
            {
                if (currRoom.SideOffset(d) + a[i] == room.SideOffset(d2) + b[j])
                {
                    (pd, qd, found) = (a[i], b[j], true);
                    break;
                }
            }
        }

        PickMonsters(room, row, normalMonster, cageMonster);
        currRoom.SetPos(d, pd, room);
        room.SetPos(d2, qd, currRoom);
        SetDoor(d, pd, currRoom, room);
        return true;
    }

    private static void PickMonsters(MapRoom room, WorldMapResVo row, List<string> normalMonster, List<string> cageMonster)
    {
        var list = room.Type switch { RoomType.Cage => cageMonster, RoomType.Normal => normalMonster, _ => null };
        for (var t = 0; list != null && t < MonsterTries && list.Count > 0; t++)
        {
            var i = SRandom.Range(0, list.Count, "monsterGroup");
            var ids = list[i].Split(',');
            if (!MonsterGroupCFG.items.TryGetValue(ids[0].Trim(), out var group) || group.Level > row.Level)
            {
                continue;
            }

            if (room.Type == RoomType.Cage)
            {
                room.cageMonsterGroup = [.. ids];
            }
            else
            {
                room.normalMonsterGroup = Config.TableText.ParseUInt(ids[0]);
            }

            list.RemoveAt(i);
            break;
        }
    }

    /// <summary>The level's tile table from every room's Floor1 (earlier rooms keep shared cells); the first path tile
    /// and the first other tile met become the corridor and border tiles.</summary>
    private static (MapResourceItem Path, MapResourceItem Border) FloorTiles()
    {
        MapResourceItem? path = null, border = null;
        foreach (var room in allRoomList)
        {
            var floor = room.mapSceneAsset?.Layer(MapEditorSortLayer.Floor1);
            if (floor == null)
            {
                continue;
            }

            for (var i = 0; i < floor.posList.Count; i++)
            {
                var tile = floor.items[i];
                if (tile.isPath)
                {
                    path ??= tile;
                }
                else
                {
                    border ??= tile;
                }

                var key = floor.posList[i];
                mapGird.TryAdd(GetKey((key / 1000) + room.offsetX, (key % 1000) + room.offsetY), tile);
            }
        }

        if (path == null || border == null)
        {
            throw new GenerationStop("the rooms' Floor1 layers have no path tile or no other tile for corridors and borders");
        }

        foreach (var room in allRoomList)
        {
            room.OpenDoor(path, mapGird);
        }

        return (path, border);
    }

    private static void PlaceGates(MapRoom? exitRoom, MapResourceItem path, List<LevelType> gates)
    {
        if (exitRoom == null)
        {
            Log.Error("找不到传送房");
            return;
        }

        exitRoom.OpenNextDoor(path, mapGird, gates);
    }

    private static void RollWorldBoss()
    {
        var local = GameData.battleData;
        foreach (var accessory in GameData.actorDatas.Values.Where(d => !d.isLeave).SelectMany(d => d.accessorys).Where(a => a.Type == 66))
        {
            if (local != null)
            {
                local.worldBossAppearRate += Config.TableText.ParseInt(accessory.Parameter1);
            }
        }

        var r = SRandom.Range(0, 10000, "worldBoss");
        isAppearBoss = local != null && r < local.worldBossAppearRate;
        if (!isAppearBoss)
        {
            return;
        }

        var candidates = allRoomList.Where(room => room.Type == RoomType.Normal).ToList();
        if (candidates.Count == 0)
        {
            isAppearBoss = false;
            return;
        }

        var bosses = WorldBossCFG.items.Where(b => b.WorldId == 0 || b.WorldId == currWorld).ToList();
        if (bosses.Count == 0)
        {
            throw new GenerationStop(string.Create(CultureInfo.InvariantCulture, $"WorldBoss has no row for world {currWorld}"));
        }

        var id = bosses[SRandom.Range(0, bosses.Count, "worldBossRow")].Id;
        if (!MonsterGroupCFG.items.TryGetValue(id.ToString(CultureInfo.InvariantCulture), out var group))
        {
            isAppearBoss = false;
            return;
        }

        var monsters = Config.TableText.UInts(group.Monsters, ',');
        var room = candidates[SRandom.Range(0, candidates.Count, "worldBossRoom")];
        if (monsters.Count == 0)
        {
            throw new GenerationStop(string.Create(CultureInfo.InvariantCulture, $"MonsterGroup {id} lists no monster"));
        }

        room.worldBossId = monsters[SRandom.Range(0, monsters.Count, "worldBossMonster")];
    }

    /// <summary>Border bands, the shared tile table, then every room's scene in placement order.</summary>
    private static void FinishRooms(MapResourceItem border)
    {
        foreach (var room in allRoomList)
        {
            room.AddBoder(border, mapGird);

            // A cell key is x x 1000 + y: cells outside 0..999 (the band included) share keys with others.
            if (room.offsetX < 5 || room.offsetY < 5 || room.offsetX + room.mapSizeX + 5 > 1000 || room.offsetY + room.mapSizeY + 5 > 1000)
            {
                Log.Warning(string.Create(CultureInfo.InvariantCulture,
                    $"Room {room.roomId} ({room.mapResName}) at {room.offsetX},{room.offsetY} reaches cells outside 0..999: their keys are not unique"));
            }
        }

        foreach (var room in allRoomList)
        {
            room.mapRoomGird = mapGird;
        }

        foreach (var room in allRoomList)
        {
            room.CreateScene();
        }

        foreach (var door in mapRoomDoorList)
        {
            door.CreateDoor();
        }
    }
}
