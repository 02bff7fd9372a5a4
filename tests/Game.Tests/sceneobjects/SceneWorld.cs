using System.Globalization;
using Game.Battle;
using Game.Config;
using Game.Dungeon;
using Game.SceneObjects;
using Game.Tests.Battle.Actors;

namespace Game.Tests.SceneObjects;

/// <summary>A small room for the scene-object tests: a floor of path tiles with a wall border, one room in the map's
/// room list, the tuning rows the objects read, and whole logic frames as the driver runs them.</summary>
internal sealed class SceneWorld
{
    public readonly ActorWorld actors;
    public readonly GameLogic logic;
    public MapRoom Room => actors.room;

    public SceneWorld(int seed = 5, int size = 20)
    {
        logic = new GameLogic(seed);
        logic.StartBattle(seed);
        DelayDoManager.Instance.Init();
        ConditionDoManager.Instance.Init();
        ContinueDoManager.Instance.Init();
        actors = new ActorWorld(size, size, seed);
        MapManager.allRoomList.Add(Room);
        for (var x = 0; x < size; x++)
        {
            for (var y = 0; y < size; y++)
            {
                var border = x == 0 || y == 0 || x == size - 1 || y == size - 1;
                MapManager.mapGird[(x * 1000) + y] = new MapResourceItem { itemType = border ? MapEditorItemType.Wall : MapEditorItemType.Floor, isPath = !border };
                if (border)
                {
                    MapManager.mapPathData.Remove(new FixVector2(x, y));
                }
            }
        }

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

    public static List<T> Live<T>() where T : LogicObject => [.. GameData.logicObjects.OfType<T>()];

    /// <summary>Whole logic frames: the driver's frame, the battle events, then the clock.</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            logic.FrameLockLogic();
            Game.Core.EventSystem.UpdateLogic();
            GameData.gameLogicRunTime += GameLogic.gameLogicFrameLen;
            GameLogic.gameLogicFrame++;
        }
    }

    /// <summary>Steps until the condition holds; the frame count it took (1 = the first step), or -1 after the limit.</summary>
    public int StepUntil(Func<bool> done, int limit = 500)
    {
        for (var n = 1; n <= limit; n++)
        {
            Step();
            if (done())
            {
                return n;
            }
        }

        return -1;
    }
}
