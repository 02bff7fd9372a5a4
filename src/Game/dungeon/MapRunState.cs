/*
 * Feeds the level's static state, held by MapManager and by MapRoom's registry, into a
 * RunStateWriter as named entries, and changes none of it. WriteLogicState is the entry point: it
 * writes the level chain and grid tables, then hands each registered room to WriteRoom, and ends
 * with the placement order and shared doors. Long collections are folded into one number by
 * Digest, often beside their count. Door records in a room and in the shared list go through the
 * same DoorWords, so both are described alike.
 */
using System.Globalization;
using static Game.Dungeon.MapManager;

namespace Game.Dungeon;

/// <summary>The level's simulation state in the run-state hash: level chain, rooms, door records and grid tables.</summary>
public static class MapRunState
{
    /// <summary>Writes the level state: grid tables as one digest each (lists in their order, keyed tables in key
    /// order), then the rooms of the registry, the placement order and the shared door records.</summary>
    public static void WriteLogicState(RunStateWriter writer)
    {
        writer.Begin("map");
        writer.Add("sceneType", (long)sceneType);
        writer.Add("currWorld", currWorld);
        writer.Add("currLevel", currLevel);
        writer.Add("currSubLevel", currSubLevel);
        writer.Add("levelTypes", levelTypes);
        writer.Add("isAppearBoss", isAppearBoss);
        writer.Add("mapPathData", mapPathData.Count);
        // Sorting the keys keeps the dictionary's insertion history out of the digest. Only the
        // keys go in, not the values stored under them.
        writer.Add("mapPathData.cells", Digest(mapPathData.Keys.Select(c => (long)GetKey(c)).Order()));
        writer.Add("mapGird", mapGird.Count);
        // Three words per cell, in key order: the key, the tile type and 1 or 0 for isPath.
        writer.Add("mapGird.tiles", Digest(mapGird.OrderBy(e => e.Key).SelectMany(e => new long[] { e.Key, (long)e.Value.itemType, e.Value.isPath ? 1 : 0 })));
        // These lists stay unsorted, so the order in which cells were added or removed counts, as
        // do duplicates. A deep water cell is in both mapWater and mapDeepWater.
        foreach (var (name, list) in new[] { ("mapObstacles", mapObstacles), ("mapWater", mapWater), ("mapDeepWater", mapDeepWater),
            ("mapPoisonWater", mapPoisonWater), ("mapLava", mapLava), ("mapMud", mapMud), ("mapHole", mapHole) })
        {
            writer.Add(name, list.Count);
            writer.Add(name + ".keys", Digest(list.Select(k => (long)k)));
        }

        writer.Add("rooms", MapRoom.roomDic.Count);
        foreach (var (id, room) in MapRoom.roomDic)
        {
            writer.Begin("room " + id.ToString(CultureInfo.InvariantCulture));
            WriteRoom(writer, room);
        }

        writer.Add("allRoomList", Digest(allRoomList.Select(r => (long)r.roomId)));
        writer.Add("mapRoomDoorList", mapRoomDoorList.Count);
        writer.Add("mapRoomDoorList.doors", Digest(mapRoomDoorList.SelectMany(DoorWords)));
    }

    private static void WriteRoom(RunStateWriter writer, MapRoom room)
    {
        writer.Add("type", room.roomType);
        writer.Add("mirrorType", room.mirrorType);
        writer.Add("offsetX", room.offsetX);
        writer.Add("offsetY", room.offsetY);
        writer.Add("mapSizeX", room.mapSizeX);
        writer.Add("mapSizeY", room.mapSizeY);
        writer.Add("mapDirect", room.mapDirect);
        writer.Add("directs", Digest(room.directs.Select(d => (long)d)));
        writer.Add("upPos", Digest(room.upPos.Select(p => (long)p)));
        writer.Add("downPos", Digest(room.downPos.Select(p => (long)p)));
        writer.Add("leftPos", Digest(room.leftPos.Select(p => (long)p)));
        writer.Add("rightPos", Digest(room.rightPos.Select(p => (long)p)));
        writer.Add("doors", Digest(room.mapRoomDoor.SelectMany(DoorWords)));
        writer.Add("gates", Digest(room.nextDoors.SelectMany(g => new long[] { g.Pos, (long)g.Type })));
        writer.Add("isBossDoor", room.isBossDoor);
        writer.Add("openList", Digest(room.openList.Select(c => (long)GetKey(c))));
        writer.Add("borderList", room.borderList.Count);
        writer.Add("normalMonsterGroup", room.normalMonsterGroup);
        // The -1 closes each group so that its boundaries count: groups [1, 2] and [3] give 1, 2,
        // -1, 3, -1, while [1] and [2, 3] give 1, -1, 2, 3, -1.
        writer.Add("cageMonsterGroup", Digest(room.cageMonsterGroup.SelectMany(g => g.Select(c => (long)c).Append(-1))));
        writer.Add("worldBossId", room.worldBossId);
        writer.Add("isEnter", room.isEnter);
        writer.Add("isCreate", room.isCreate);
    }

    /// <summary>
    /// Four words per door, with -1 for an absent room so that the length stays fixed; isOpen is
    /// not among them.
    /// </summary>
    private static IEnumerable<long> DoorWords(MapRoomDoor door) =>
        [door.direct, GetKey(door.cell), door.room1?.roomId ?? -1, door.room2?.roomId ?? -1];

    private static long Digest(IEnumerable<long> words) => RunStateWriter.Digest(words);
}
