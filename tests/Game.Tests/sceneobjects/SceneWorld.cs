using System.Globalization;
using Game.Battle;
using Game.Config;
using Game.Dungeon;
using Game.SceneObjects;
using Game.Tests.Battle.Actors;

namespace Game.Tests.SceneObjects;

/// <summary>A small room for the scene-object tests: a floor of path tiles with a wall border, one room in the map's
/// room list, the tuning rows the objects read, and whole logic frames as the driver runs them.</summary>
internal sealed class SceneWorld : SteppedRoom
{
    public MapRoom Room => actors.room;

    public SceneWorld(int seed = 5, int size = 20)
        : base(seed, size)
    {
        MapManager.allRoomList.Add(Room);
        WallRing(size, size, tiled: true);
        Param("19", "1_5");
        Param("20", "300");
        Param("23", "0|0");
        Param("3", "0_40");
        Param("4", "1000");
        Param("24", "0|0");
        Param("25", "0|0");
        Param("135", "0|0");
    }

    public static void Param(string id, string value) => ActorWorld.Param(id, value);

    /// <summary>A scene-item parameter row.</summary>
    public static void Row(uint id, string p1 = "", string p2 = "", string p3 = "", string p4 = "", string p5 = "", string p6 = "") =>
        SceneItemParameterCFG.items[id.ToString(CultureInfo.InvariantCulture)] =
            new SceneItemParameterVo { Id = id, ParamValue1 = p1, ParamValue2 = p2, ParamValue3 = p3, ParamValue4 = p4, ParamValue5 = p5, ParamValue6 = p6 };

    /// <summary>Places a scene item of a class on a cell of the room, as scene building does.</summary>
    public T Place<T>(int x, int y, uint row = 0) where T : SceneItemBase, new()
    {
        var item = new T();
        item.SetItemData(Room, row, MapManager.GetPos(x, y));
        return item;
    }

    /// <summary>Makes a cell water (deep: not walkable, a hole to the movement).</summary>
    public static void Water(int x, int y, bool deep)
    {
        var key = (x * 1000) + y;
        MapManager.mapWater.Add(key);
        if (deep)
        {
            MapManager.mapDeepWater.Add(key);
            MapManager.mapHole.Add(key);
            MapManager.mapPathData.Remove(new FixVector2(x, y));
            MapManager.mapGird[key] = new MapResourceItem { itemType = MapEditorItemType.DeepWater, isPath = false };
        }
    }
}
