using Engine;
using Game.Dungeon;

namespace Game.Tests.SceneObjects.Traps;

/// <summary>Builds a trap-lab room template as a room of the map on its own, as a test map: its floor into the
/// level's tile table, a wall band around it, then scene building (tiles, grid lists and scene objects).</summary>
/// <remarks>Shared by the lab tests and the lab benchmark; needs the tables read and the logic run started.</remarks>
internal static class TrapLab
{
    public static MapRoom Build(Bundle bundle, string name, int offsetX = 100, int offsetY = 100)
    {
        var room = new MapRoom(RoomType.Puzzle, offsetX, offsetY);
        room.LoadAsset(MapTemplates.Load(bundle, name), false);
        MapManager.allRoomList.Add(room);
        MapResourceItem? wall = null;
        var asset = room.mapSceneAsset!;
        var floor = asset.layerItems[asset.layers.IndexOf(MapEditorSortLayer.Floor1)];
        for (var i = 0; i < floor.posList.Count; i++)
        {
            var key = floor.posList[i];
            MapManager.mapGird.TryAdd(MapManager.GetKey((key / 1000) + offsetX, (key % 1000) + offsetY), floor.items[i]);
            wall ??= floor.items[i].itemType == MapEditorItemType.Wall ? floor.items[i] : null;
        }

        room.AddBoder(wall ?? throw new InvalidDataException($"trap lab {name} has no wall tile"), MapManager.mapGird);
        room.mapRoomGird = MapManager.mapGird;
        room.CreateScene();
        return room;
    }
}
