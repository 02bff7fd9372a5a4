using Engine;
using Game.Battle;

namespace Game.Dungeon;

/// <summary>A connection between two rooms: three per connection (a record in each room's list and the shared door
/// of the map's list). The shared door carries the four trigger zones; all three hand the rooms' visibility over and
/// open the cage locks again.</summary>
/// <remarks>Inside the logic frame; doors draw no random numbers. The art is drawing only.</remarks>
public sealed class MapRoomDoor : LogicObject
{
    /// <summary>Where the lock art sits in its cell, by side (fractions of a cell; only places the art).</summary>
    private static readonly Dictionary<int, System.Numerics.Vector2> LockArtOffset = new()
    {
        [(int)DirectType.Up] = new(-0.3f, -1.3f),
        [(int)DirectType.Down] = new(-0.3f, 0.5f),
        [(int)DirectType.Left] = new(0.3f, 0f),
        [(int)DirectType.Right] = new(-1.3f, 0f),
    };

    public readonly int direct;
    public readonly FixVector2 cell;
    public readonly MapRoom? room1;
    public readonly MapRoom? room2;
    public DoorSide? room1DoorEnter;
    public DoorSide? room1DoorCreate;
    public DoorSide? room2DoorEnter;
    public DoorSide? room2DoorCreate;
    public bool isOpen;

    /// <summary>The room the door leads into (what a hero standing at it reads).</summary>
    public MapRoom? room;

    /// <summary>A record at the door cell of room1's side direct, leading to room2.</summary>
    public MapRoomDoor(int direct, FixVector2 cell, MapRoom room1, MapRoom room2)
    {
        isOpen = true;
        isStatic = true;
        this.direct = direct;
        this.cell = cell;
        this.room1 = room1;
        this.room2 = room2;
        room = room2;
        logicPosition = MapManager.GetPos(cell);
        lastPosition = logicPosition;
        EventSystem.AddEvent(EventType.CageOver, OnCageOver);
        EventSystem.AddEvent(EventType.EnterRoom, OnEnterRoom);
    }

    private bool Horizontal => direct is (int)DirectType.Up or (int)DirectType.Down;

    /// <summary>Where a room beyond the door is seen from when it goes dark.</summary>
    private FixVector2 LeaveFrom => logicPosition + (Horizontal ? new FixVector2(Fix64.FromSingle(0.1f), Fix64.Zero) : new FixVector2(Fix64.Zero, Fix64.FromSingle(0.3f)));

    /// <summary>Builds the shared door: its four zones, the first hand-over from the start room, the art.</summary>
    public void CreateDoor()
    {
        if (room1 == null || room2 == null)
        {
            return;
        }

        room1DoorEnter = new DoorSide().SetData(this, room1, false);
        room1DoorCreate = new DoorSide().SetData(this, room1, true);
        room2DoorEnter = new DoorSide().SetData(this, room2, false);
        room2DoorCreate = new DoorSide().SetData(this, room2, true);
        if (GameData.battleData?.mapRoom is { } start)
        {
            LeaveRoom(start);
        }

        if (GameData.RunRender)
        {
            var name = "Door/" + (Horizontal ? "MapDoorH" : "MapDoorV") + MapManager.currWorld.ToString(System.Globalization.CultureInfo.InvariantCulture);
            LoadArt(name, MapManager.GetPos(cell) - new FixVector2(MapManager.textSize / 2, MapManager.textSize / 2));
        }
    }

    /// <summary>A player came in through this door into mapRoom: it lights up, the rooms beside it may go dark.</summary>
    public void EnterRoom(MapRoom mapRoom)
    {
        isOpen = true;
        mapRoom.Enter(logicPosition);
        foreach (var other in new[] { room1, room2 })
        {
            if (other != null && other != mapRoom)
            {
                other.Leave(LeaveFrom);
            }
        }
    }

    /// <summary>mapRoom was entered: the room on the door's other side goes dark unless someone is in it.</summary>
    public void LeaveRoom(MapRoom mapRoom)
    {
        if (!isOpen)
        {
            return;
        }

        if (mapRoom == room1)
        {
            room2?.Leave(LeaveFrom);
        }
        else if (mapRoom == room2)
        {
            room1?.Leave(LeaveFrom);
        }
    }

    /// <summary>The two cells of this record's doorway in its first room's wall line.</summary>
    public (FixVector2 A, FixVector2 B) LockCells() => direct switch
    {
        (int)DirectType.Up => (cell + new FixVector2(0, -1), cell + new FixVector2(1, -1)),
        (int)DirectType.Down => (cell, cell + new FixVector2(1, 0)),
        (int)DirectType.Left => (cell, cell + new FixVector2(0, 1)),
        _ => (cell + new FixVector2(-1, 0), cell + new FixVector2(-1, 1)),
    };

    /// <summary>The step of one cell from the lock cells into this record's first room.</summary>
    public FixVector2 Inward() => direct switch
    {
        (int)DirectType.Up => new FixVector2(0, -1),
        (int)DirectType.Down => new FixVector2(0, 1),
        (int)DirectType.Left => new FixVector2(1, 0),
        _ => new FixVector2(-1, 0),
    };

    /// <summary>Closes the doorway for a cage fight: both lock cells blocked and listed as obstacles.</summary>
    public void CreateCageLock()
    {
        var (a, b) = LockCells();
        MapManager.SetPathData(a, false);
        MapManager.SetPathData(b, false);
        MapManager.mapObstacles.Add(MapManager.GetKey(a));
        MapManager.mapObstacles.Add(MapManager.GetKey(b));
        if (GameData.RunRender)
        {
            var o = LockArtOffset[direct];
            var at = MapManager.GetPos(cell) + new FixVector2(Fix64.FromSingle(o.X * 0.2f), Fix64.FromSingle(o.Y * 0.2f));
            LoadArt("Door/" + (Horizontal ? "RoomLock_H" : "RoomLock_V"), at);
        }
    }

    public void OnCageOver(EventData eventData)
    {
        var (a, b) = LockCells();
        MapManager.SetPathData(a, true);
        MapManager.SetPathData(b, true);
        MapManager.mapObstacles.Remove(MapManager.GetKey(a));
        MapManager.mapObstacles.Remove(MapManager.GetKey(b));
    }

    public void OnEnterRoom(EventData eventData)
    {
        if (eventData.data is MapRoom entered)
        {
            LeaveRoom(entered);
        }
    }

    public override void Kill()
    {
        base.Kill();
        EventSystem.RemoveEvent(EventType.CageOver, OnCageOver);
        EventSystem.RemoveEvent(EventType.EnterRoom, OnEnterRoom);
    }

    public override void WriteLogicState(RunStateWriter writer)
    {
        base.WriteLogicState(writer);
        writer.Add("direct", direct);
        writer.Add("cell", cell);
        writer.Add("room1", room1?.roomId ?? -1);
        writer.Add("room2", room2?.roomId ?? -1);
        writer.Add("isOpen", isOpen);
    }

    /// <summary>Drawing only: a map item placed at a world point unless the door is gone by the time it arrives.</summary>
    private void LoadArt(string name, FixVector2 at)
    {
        if (EngineHost.Current == null || ResourceManager.Instance is not { } resources)
        {
            return;
        }

        resources.LoadMapItem(name, template =>
        {
            if (template == null || isRemove)
            {
                return;
            }

            var node = template.Instantiate(Presentation.InterfaceRoot?.scene);
            node.LocalPosition = new System.Numerics.Vector3((float)at.x, (float)at.y, 0);
        });
    }
}

/// <summary>One trigger zone of a shared door: the entry strip along the wall of the door, or the room's inner zone.</summary>
public sealed class DoorSide : LogicObject
{
    public MapRoomDoor? mapRoomDoor;
    public MapRoom? mapRoom;
    public bool isCreate;

    public DoorSide SetData(MapRoomDoor door, MapRoom room, bool inner)
    {
        mapRoomDoor = door;
        mapRoom = room;
        isCreate = inner;
        isStatic = true;
        logicPosition = door.logicPosition;
        lastPosition = logicPosition;
        layer = LayerType.Terrain;
        var (w, h, ox, oy) = Zone(door, room, inner);
        var t = MapManager.textSize;
        var collider = new Collider2DBase(ColliderType.Rect, this);
        m_collider2DBase = collider;
        collider.SetSize(w * t, h * t, ox * t, oy * t);
        return this;
    }

    /// <summary>The zone in cells: width, height and the offset of its centre from the door cell's centre.</summary>
    public static (Fix64 W, Fix64 H, Fix64 Ox, Fix64 Oy) Zone(MapRoomDoor door, MapRoom room, bool inner)
    {
        Fix64 x0 = room.offsetX, y0 = room.offsetY, w = room.mapSizeX, h = room.mapSizeY;
        Fix64 gx = door.cell.x, gy = door.cell.y;
        var centreX = x0 + (w / 2) - gx - Fix64.Half;
        var centreY = y0 + (h / 2) - gy - Fix64.Half;
        if (inner)
        {
            return (w - 4, h - 4, centreX, centreY);
        }

        if (door.direct is (int)DirectType.Up or (int)DirectType.Down)
        {
            return (w - 2, Fix64.One, centreX, gy == y0 ? Fix64.One : (Fix64)(-2));
        }

        return (Fix64.One, h - 2, gx == x0 ? Fix64.One : (Fix64)(-2), centreY);
    }

    public override void ColliderEnter(Collider2DBase collider2DBase)
    {
        var room = mapRoom;
        if (room == null || mapRoomDoor == null)
        {
            return;
        }

        switch (collider2DBase.logicObject)
        {
            case ActorPlayer player:
                if (!isCreate)
                {
                    player.mapRoomDoor = mapRoomDoor;
                    mapRoomDoor.EnterRoom(room);
                }
                else if (player.mapRoomDoor == mapRoomDoor)
                {
                    room.EnterCreate(player);
                }

                BattleUtil.EnterRoom(player, room);
                break;
            case ActorMonster monster:
                BattleUtil.EnterRoom(monster, room);
                monster.SetVisible(GameData.actorDatas.Values.Any(d => !d.isLeave && d.mapRoom == room));
                break;
        }
    }

    public override void WriteLogicState(RunStateWriter writer)
    {
        base.WriteLogicState(writer);
        writer.Add("room", mapRoom?.roomId ?? -1);
        writer.Add("isCreate", isCreate);
    }
}
