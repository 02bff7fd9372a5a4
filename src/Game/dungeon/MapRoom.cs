using System.Numerics;
using Game.Battle;

namespace Game.Dungeon;

/// <summary>Kinds of rooms, carried by rooms and by the Type column of the template tables.</summary>
public enum RoomType
{
    None = 0,
    Birth = 1,
    Normal = 2,
    Cage = 3,
    Puzzle = 4,
    Shop = 5,
    Altar = 6,
    Talent = 7,
    Hide = 8,
    MiniBoss = 9,
    Package = 10,
    Door = 98,
    Boss = 99,
    Chicken = 10001,
    Score = 10002,
}

/// <summary>The sides of a room; a doorway at position p of a side occupies p and p + 1.</summary>
public enum DirectType
{
    Up = 1,
    Down = 2,
    Left = 3,
    Right = 4,
}

/// <summary>A room of the current map: where it lies on the global grid, its template copy, its doorways, the cells it
/// carved and filled, its monsters, and its units by camp (camps in the order first entered, actors in entry order).</summary>
public sealed partial class MapRoom : BaseObject
{
    /// <summary>Every placed or pending room by id, in the order the ids were drawn.</summary>
    public static readonly OrderedMap<int, MapRoom> roomDic = new();

    public readonly OrderedMap<CampType, List<ActorBase>> allUnits = new();

    // The positions of the camp lists' units, by the lists' place in the walk of allUnits: a mirror follows whatever
    // list it is handed, so a list set anew or a camp added later is mirrored again at its next search.
    private readonly List<PositionMirror> campPositions = [];

    /// <summary>The position mirror for the camp list at this place of the walk of <see cref="allUnits"/> (0 first);
    /// hand it the list with <see cref="PositionMirror.Follow{T}"/> before reading it.</summary>
    public PositionMirror CampPositions(int place)
    {
        while (campPositions.Count <= place)
        {
            campPositions.Add(new PositionMirror());
        }

        return campPositions[place];
    }

    public int roomId = -1;

    /// <summary>The room's kind as a <see cref="RoomType"/> value (kept a number: the battle rules compare it with table values).</summary>
    public uint roomType;
    public string mapResName = "";

    /// <summary>The template row the room was cut from, when it came from one.</summary>
    public WorldMapResVo? mapResVo;
    public MapSceneAsset? mapSceneAsset;
    public int mirrorType;

    public int offsetX;
    public int offsetY;
    public int mapSizeX;
    public int mapSizeY;

    /// <summary>Sides still free for attaching a room.</summary>
    public readonly List<int> directs = [];

    /// <summary>The side of the parent through which the room was attached; 0 for none.</summary>
    public int mapDirect;

    public readonly List<int> upPos = [];
    public readonly List<int> downPos = [];
    public readonly List<int> leftPos = [];
    public readonly List<int> rightPos = [];
    public List<FixVector2> forbidDoorPos = [];
    public readonly List<MapRoomDoor> mapRoomDoor = [];

    /// <summary>The floor tile of the corridors carved in this room, and their cells.</summary>
    public MapResourceItem? openResourceItem;
    public readonly List<FixVector2> openList = [];

    /// <summary>Room-relative cells of the border band this room filled.</summary>
    public readonly List<Vector2> borderList = [];

    /// <summary>The level's tile table, shared by every room.</summary>
    public MapCells? mapRoomGird;

    public uint normalMonsterGroup;
    public List<string> cageMonsterGroup = [];
    public uint worldBossId;

    /// <summary>The room's level gate leads to a boss level; the sides that hold level gates.</summary>
    public bool isBossDoor;
    public readonly List<int> nextDoorDirect = [];

    /// <summary>Level gates placed on the top row: their position along the side and their level type.</summary>
    public readonly List<(int Pos, LevelType Type)> nextDoors = [];

    /// <summary>The built scene of the room.</summary>
    public MapScene? mapScene;

    /// <summary>A player has entered the room.</summary>
    public bool isEnter;

    /// <summary>A room outside any map (fixtures): no id is drawn and it is not registered.</summary>
    public MapRoom()
    {
    }

    /// <summary>A room of the map: all sides free, an id drawn until it is not taken, registered, then type and offsets.</summary>
    public MapRoom(RoomType roomType_, int offsetX_, int offsetY_)
    {
        directs.AddRange([1, 2, 3, 4]);
        do
        {
            roomId = SRandom.Range(0, 10000, "roomId");
        }
        while (roomDic.ContainsKey(roomId));

        roomDic[roomId] = this;
        roomType = (uint)roomType_;
        offsetX = offsetX_;
        offsetY = offsetY_;
    }

    public RoomType Type => (RoomType)roomType;

    /// <summary>Keeps a copy of the template; with mirror, applies its random transform (one draw when allowed).</summary>
    public void LoadAsset(MapSceneAsset asset, bool mirror)
    {
        mapSceneAsset = MapSceneAsset.Clone(asset);
        if (mirror)
        {
            mirrorType = mapSceneAsset.MirrorMap();
        }

        mapSizeX = mapSceneAsset.mapSizeX;
        mapSizeY = mapSceneAsset.mapSizeY;
        forbidDoorPos = mapSceneAsset.forbidDoorPos;
    }

    /// <summary>The recorded doorway positions of a side.</summary>
    public List<int>? SidePos(int direct) => direct switch
    {
        (int)DirectType.Up => upPos,
        (int)DirectType.Down => downPos,
        (int)DirectType.Left => leftPos,
        (int)DirectType.Right => rightPos,
        _ => null,
    };

    /// <summary>The free doorway positions of a side, ascending: p with p and p + 1 neither forbidden nor taken.</summary>
    public List<int> GetAvaliable(int direct)
    {
        var taken = SidePos(direct);
        if (taken == null)
        {
            return [];
        }

        var vertical = direct is (int)DirectType.Up or (int)DirectType.Down;
        var length = vertical ? mapSizeX : mapSizeY;
        var free = new bool[length];
        Array.Fill(free, true);
        foreach (var cell in forbidDoorPos)
        {
            var (x, y) = ((int)(long)cell.x, (int)(long)cell.y);
            var onEdge = direct switch
            {
                (int)DirectType.Up => y == mapSizeY - 1,
                (int)DirectType.Down => y == 0,
                (int)DirectType.Left => x == 0,
                _ => x == mapSizeX - 1,
            };
            var along = vertical ? x : y;
            if (onEdge && along >= 0 && along < length)
            {
                free[along] = false;
            }
        }

        foreach (var p in taken)
        {
            for (var q = p; q <= p + 1; q++)
            {
                if (q >= 0 && q < length)
                {
                    free[q] = false;
                }
            }
        }

        var result = new List<int>();
        for (var p = 0; p + 1 < length; p++)
        {
            if (free[p] && free[p + 1])
            {
                result.Add(p);
            }
        }

        return result;
    }

    /// <summary>The cell a doorway record names: the lower or left cell of the doorway, on the edge of the upper or right room.</summary>
    public FixVector2 DoorCell(int direct, int pos) => direct switch
    {
        (int)DirectType.Up => new FixVector2(offsetX + pos, offsetY + mapSizeY),
        (int)DirectType.Down => new FixVector2(offsetX + pos, offsetY),
        (int)DirectType.Left => new FixVector2(offsetX, offsetY + pos),
        _ => new FixVector2(offsetX + mapSizeX, offsetY + pos),
    };

    /// <summary>Records a doorway at pos of a side leading to room.</summary>
    public void SetPos(int direct, int pos, MapRoom room)
    {
        SidePos(direct)?.Add(pos);
        mapRoomDoor.Add(new MapRoomDoor(direct, DoorCell(direct, pos), this, room));
    }

    /// <summary>One of this room's doors leads to room.</summary>
    public bool ContainRoom(MapRoom room) => mapRoomDoor.Any(d => d.room2 == room);

    /// <summary>The position along a side in global cells.</summary>
    public int SideOffset(int direct) => direct is (int)DirectType.Up or (int)DirectType.Down ? offsetX : offsetY;

    /// <summary>Carves the corridors of every recorded doorway (sides up, down, left, right, each in order).</summary>
    public void OpenDoor(MapResourceItem mapResourceItem, MapCells mapGird)
    {
        openResourceItem = mapResourceItem;
        foreach (var p in upPos)
        {
            Carve((int)DirectType.Up, p, mapResourceItem, mapGird);
        }

        foreach (var p in downPos)
        {
            Carve((int)DirectType.Down, p, mapResourceItem, mapGird);
        }

        foreach (var p in leftPos)
        {
            Carve((int)DirectType.Left, p, mapResourceItem, mapGird);
        }

        foreach (var p in rightPos)
        {
            Carve((int)DirectType.Right, p, mapResourceItem, mapGird);
        }
    }

    /// <summary>One level gate per level type on the Up side, at a free position drawn for each; a type finds no room when the side is full.</summary>
    public void OpenNextDoor(MapResourceItem mapResourceItem, MapCells mapGird, List<LevelType> levelTypes)
    {
        foreach (var type in levelTypes)
        {
            var free = GetAvaliable((int)DirectType.Up);
            if (free.Count == 0)
            {
                continue;
            }

            var a = free[SRandom.Range(0, free.Count, "gatePos")];
            Carve((int)DirectType.Up, a, mapResourceItem, mapGird);
            CreateNextDoor((int)DirectType.Up, a, type);
        }
    }

    /// <summary>Records a level gate at pos of the side (so later gates avoid it) and places it on the room's top row.</summary>
    public void CreateNextDoor(int direct, int pos, LevelType levelType)
    {
        isBossDoor = levelType == LevelType.Boss;
        nextDoorDirect.Add(direct);
        upPos.Add(pos);
        nextDoors.Add((pos, levelType));
        new NextLevelDoor().SetData(levelType, this, MapManager.GetPos(offsetX + pos, offsetY + mapSizeY - 1));
    }

    /// <summary>Fills the cells of the 5-cell band around the room that have no tile yet with the border tile.</summary>
    public void AddBoder(MapResourceItem mapResourceItem, MapCells mapGird)
    {
        for (var i = -5; i <= mapSizeX + 4; i++)
        {
            for (var j = -5; j <= mapSizeY + 4; j++)
            {
                if (mapGird.TryAdd(MapManager.GetKey(offsetX + i, offsetY + j), mapResourceItem))
                {
                    borderList.Add(new Vector2(i, j));
                }
            }
        }
    }

    public void SetGrid(MapCells mapGird) => mapRoomGird = mapGird;

    /// <summary>Builds the room's scene from its template copy, then makes its walkable cells walkable.</summary>
    public void CreateScene()
    {
        if (mapSceneAsset == null)
        {
            return;
        }

        mapScene = new MapScene { mapRoom = this, offsetX = offsetX, offsetY = offsetY };
        mapScene.Clone(mapSceneAsset);
        if (openResourceItem != null)
        {
            mapScene.FlagDoor(openList, openResourceItem);
        }

        mapScene.GenerateStoneWallAndEdge();
        mapScene.CreateScene(mapRoomGird, borderList);
        mapScene.BuildDrawn();
        foreach (var cell in mapScene.walkableList)
        {
            MapManager.SetPathData(new FixVector2(cell.x + offsetX, cell.y + offsetY), true);
        }

        if (Type is RoomType.Birth or RoomType.Boss or RoomType.Chicken or RoomType.Score || GameData.gameMode == VlPb.GameMode.Story)
        {
            PlacePlayers();
        }
    }

    /// <summary>Creates every player still in the run on its own start cell of this room, then one present player,
    /// drawn, enters it.</summary>
    /// <remarks>A template with fewer start cells than players refills the cells from its start list, then from its
    /// walkable cells, rather than drawing from an empty list.</remarks>
    public void PlacePlayers()
    {
        var scene = mapScene!;
        var cells = new List<FixVector2>(scene.birthPos);
        var placed = new List<ActorPlayer>();
        foreach (var data in GameData.actorDatas.Values)
        {
            if (data.isLeave)
            {
                continue;
            }

            if (data.currHp == 0)
            {
                data.currHp = Config.Parameters.UInt("79");
                data.isDead = false;
            }

            if (cells.Count == 0)
            {
                cells.AddRange(scene.birthPos.Count > 0 ? scene.birthPos : scene.walkableList);
                Engine.Log.Warning($"Room template \"{mapResName}\" has fewer start cells than players: start cells used again");
            }

            if (cells.Count == 0)
            {
                Engine.Log.Error($"Room template \"{mapResName}\" has no start or walkable cell: player {data.uid} not placed");
                continue;
            }

            var i = SRandom.Range(0, cells.Count, "birthCell");
            var pos = MapManager.GetPos((int)(long)cells[i].x + offsetX, (int)(long)cells[i].y + offsetY);
            cells.RemoveAt(i);
            data.mapRoom = this;
            data.isImmune = false;
            data.isGiveup = false;
            var camp = Type is RoomType.Chicken or RoomType.Score ? (CampType)data.multFlagIndex : CampType.Camp1;
            var actor = ActorFactory.CreatePlayer(data, pos, camp, this, null);
            actor.SetForbid(false, false);
            actor.diePos = pos;
            if (data.uid == Session.Current.userId)
            {
                GameData.battlePlayer = actor;
                PlayerControl.controlActor = actor;
                if (GameData.RunRender && Engine.EngineHost.Current != null)
                {
                    Presentation.CameraRig?.SetTarget(actor);
                }
            }

            placed.Add(actor);
        }

        if (PlayerControl.controlActor is { } controlled && placed.Contains(controlled))
        {
            Enter(controlled.logicPosition);
        }

        var present = placed.Where(a => !a.battleData.isLeave).ToList();
        if (present.Count > 0)
        {
            EnterCreate(present[SRandom.Range(0, present.Count, "firstEntry")]);
        }
    }

    /// <summary>One step of a doorway corridor: true when both cells are already path tiles (the corridor has reached
    /// open floor); otherwise both join <see cref="openList"/>, pos1 first, and take the path tile.</summary>
    public bool RemoveObstacle(FixVector2 pos1, FixVector2 pos2, MapResourceItem item, MapCells mapGird)
    {
        var k1 = MapManager.GetKey(pos1);
        var k2 = MapManager.GetKey(pos2);
        if (mapGird.TryGetValue(k1, out var t1) && t1.isPath && mapGird.TryGetValue(k2, out var t2) && t2.isPath)
        {
            return true;
        }

        openList.Add(pos1);
        openList.Add(pos2);
        mapGird[k1] = item;
        mapGird[k2] = item;
        return false;
    }

    /// <summary>The corridor of one doorway, two cells wide, from the side inward until both cells are already path.</summary>
    /// <remarks>Up and Right corridors run from the far row or column down to 1, Down and Left from 0 up.</remarks>
    private void Carve(int direct, int p, MapResourceItem path, MapCells mapGird)
    {
        var vertical = direct is (int)DirectType.Up or (int)DirectType.Down;
        var length = vertical ? mapSizeY : mapSizeX;
        var descending = direct is (int)DirectType.Up or (int)DirectType.Right;
        for (var k = 0; k < (descending ? length - 1 : length); k++)
        {
            var step = descending ? length - 1 - k : k;
            var (a, b) = vertical
                ? (new FixVector2(offsetX + p, offsetY + step), new FixVector2(offsetX + p + 1, offsetY + step))
                : (new FixVector2(offsetX + step, offsetY + p), new FixVector2(offsetX + step, offsetY + p + 1));
            if (RemoveObstacle(a, b, path, mapGird))
            {
                return;
            }

            MapManager.SetPathData(a, true);
            MapManager.SetPathData(b, true);
        }
    }

    /// <summary>Ends the room's timers (a cage fight in progress ends without reward) and removes its drawn objects.</summary>
    public override void Kill()
    {
        base.Kill();
        mapScene?.DestroyDrawn();
    }

    [Engine.ResetStatics]
    private static void ResetStatics() => roomDic.Clear();
}
