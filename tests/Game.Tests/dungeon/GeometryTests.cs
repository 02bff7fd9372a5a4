/*
 * Room geometry is checked without bundles: free doorway positions, spacing between rooms, door
 * cells, corridors, the border band and attaching one room to another. Room sets only type, place
 * and size, so a test that needs tiles or neighbours writes them into MapManager's static tables
 * itself. Doorway positions count along a side from its left or lower end, while door and corridor
 * cells are map coordinates.
 */
using Game.Config;
using Game.Dungeon;

namespace Game.Tests.Dungeon;

public sealed class GeometryTests : GameTest
{
    private static MapRoom Room(int w, int h, int x = 0, int y = 0, RoomType type = RoomType.Normal)
    {
        SRandom.SetSeed(1);
        return new MapRoom(type, x, y) { mapSizeX = w, mapSizeY = h };
    }

    /// <summary>
    /// On a side 6 cells wide the positions are 0..4. Forbidding cell (2, 3) in the top row removes
    /// 1 and 2, since both pairs contain it, and leaves the Down side alone. A recorded doorway at
    /// 1 covers cells 1 and 2, so it also rules out 0 and 2.
    /// </summary>
    [Theory]
    // A doorway needs p and p + 1 free; forbidden edge cells and recorded doorways take positions away.
    [InlineData(DirectType.Up, "", "", "0 1 2 3 4")]
    [InlineData(DirectType.Up, "2,3", "", "0 3 4")]
    [InlineData(DirectType.Down, "2,3", "", "0 1 2 3 4")]
    [InlineData(DirectType.Down, "2,0", "1", "3 4")]
    [InlineData(DirectType.Left, "0,1", "", "2")]
    [InlineData(DirectType.Right, "5,0|5,3", "", "1")]
    public void GetAvaliableListsFreeTwoCellPositions(DirectType side, string forbid, string taken, string expected)
    {
        var room = Room(6, 4);
        room.forbidDoorPos = [.. forbid.Split('|', StringSplitOptions.RemoveEmptyEntries).Select(c => c.Split(',')).Select(c => new FixVector2(int.Parse(c[0]), int.Parse(c[1])))];
        foreach (var p in taken.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            room.SidePos((int)side)!.Add(int.Parse(p));
        }

        Assert.Equal(expected, string.Join(" ", room.GetAvaliable((int)side)));
        // A direction of 0 gives an empty list instead of failing.
        Assert.Empty(room.GetAvaliable(0));
    }

    [Fact]
    public void RoomsSharingAnEdgeDoNotOverlapButTheExitRoomKeepsTwoCellsAway()
    {
        MapManager.allRoomList.Add(Room(10, 10));
        var near = Room(4, 4, 10, 5);
        MapManager.allRoomList.Add(near);
        // The candidate starts at column 10, right after the large room's last column 9, and ends
        // at row 3, below the other room's first row 5. Moved to x = 9 it shares column 9 and is
        // refused.
        Assert.True(MapManager.CanUseMap(Room(4, 4, 10, 0), (int)DirectType.Left));
        Assert.False(MapManager.CanUseMap(Room(4, 4, 9, 0), (int)DirectType.Left));

        // The exit room right of its parent: widened up, down and right, so a room one cell above it is too close.
        var exit = Room(4, 4, 10, 0, RoomType.Door);
        Assert.False(MapManager.CanUseMap(exit, (int)DirectType.Left));
        // The list holds this same object, so the change moves the placed room. The free rows
        // between it and the exit grow from one (row 4) to two (rows 4 and 5).
        near.offsetY = 6;
        Assert.True(MapManager.CanUseMap(exit, (int)DirectType.Left));

        // Facing down (its parent below), it is widened left and right, and the room on its left is now too close.
        Assert.False(MapManager.CanUseMap(exit, (int)DirectType.Down));
    }

    [Fact]
    public void DoorRecordsNameTheLowerOrLeftCellOnTheUpperOrRightRoom()
    {
        var a = Room(6, 4, 100, 100);
        var b = Room(6, 5, 100, 104);
        a.SetPos((int)DirectType.Up, 2, b);
        b.SetPos((int)DirectType.Down, 2, a);
        // Room a ends at row 103, so the shared cell (102, 104) is in the bottom row of b. The
        // global list gets its record from SetDoor.
        MapManager.SetDoor((int)DirectType.Up, 2, a, b);
        var cell = new FixVector2(102, 104);
        Assert.Equal(cell, a.mapRoomDoor[0].cell);
        Assert.Equal(cell, b.mapRoomDoor[0].cell);
        Assert.Equal(cell, MapManager.mapRoomDoorList[0].cell);
        Assert.True(a.ContainRoom(b));
        Assert.Equal(new FixVector2(106, 101), a.DoorCell((int)DirectType.Right, 1));
    }

    [Theory]
    // The corridor runs inward from the doorway's side until both cells are already path tiles.
    [InlineData(DirectType.Up, "102,105 103,105 102,104 103,104")]
    [InlineData(DirectType.Down, "102,100 103,100 102,101 103,101")]
    [InlineData(DirectType.Left, "100,102 100,103 101,102 101,103")]
    [InlineData(DirectType.Right, "105,102 105,103 104,102 104,103")]
    public void CorridorsStopAtTwoPathTiles(DirectType side, string expected)
    {
        var room = Room(6, 6, 100, 100);
        var wall = new MapResourceItem { isPath = false, itemType = MapEditorItemType.Wall };
        var floor = new MapResourceItem { itemType = MapEditorItemType.Floor };
        for (var x = 0; x < 6; x++)
        {
            for (var y = 0; y < 6; y++)
            {
                // Two rings of wall, floor inside.
                var inner = x is >= 2 and <= 3 && y is >= 2 and <= 3;
                MapManager.mapGird[MapManager.GetKey(100 + x, 100 + y)] = inner ? floor : wall;
            }
        }

        // Position 2 stands for cells 2 and 3, in line with the floor square, so the corridor
        // crosses exactly the two wall rings before it meets floor.
        room.SidePos((int)side)!.Add(2);
        room.OpenDoor(floor, MapManager.mapGird);
        Assert.Equal(expected, string.Join(" ", room.openList.Select(c => $"{(int)(long)c.x},{(int)(long)c.y}")));
        Assert.All(room.openList, c => Assert.True(MapManager.mapPathData.ContainsKey(c)));
        Assert.Same(floor, room.openResourceItem);

        // A step on two path cells changes nothing.
        var count = room.openList.Count;
        // The result is true because both cells are already path tiles, although the wall item is
        // passed in.
        Assert.True(room.RemoveObstacle(new FixVector2(102, 102), new FixVector2(103, 102), wall, MapManager.mapGird));
        Assert.Equal(count, room.openList.Count);
    }

    [Fact]
    public void TheBorderBandKeepsEarlierTiles()
    {
        var a = Room(2, 2, 100, 100);
        var b = Room(2, 2, 102, 100);
        var mine = new MapResourceItem();
        var other = new MapResourceItem();
        a.AddBoder(mine, MapManager.mapGird);
        b.AddBoder(other, MapManager.mapGird);
        // The band reaches 5 cells out on each side, so a 2 × 2 room covers 12 × 12 cells, its own
        // included. Room a takes columns 95..106 and b spans 97..108, so only columns 107 and 108
        // are new to b.
        Assert.Equal(12 * 12, a.borderList.Count);
        Assert.Equal(2 * 12, b.borderList.Count);
        Assert.Same(mine, MapManager.mapGird[MapManager.GetKey(103, 100)]);
    }

    /// <summary>
    /// The room covers the parent's positions 0..4, so 4 is the highest pair. Forbidding cells 4
    /// and 5 of the top row removes 3, 4 and 5, and 2 is the highest left.
    /// </summary>
    [Theory]
    [InlineData("", 4)]
    [InlineData("4,3|5,3", 2)]
    public void TheDoorwayIsTheHighestAlignedPair(string forbid, int doorway)
    {
        var parent = Room(10, 4, 100, 100);
        parent.forbidDoorPos = [.. forbid.Split('|', StringSplitOptions.RemoveEmptyEntries).Select(c => c.Split(',')).Select(c => new FixVector2(int.Parse(c[0]), int.Parse(c[1])))];
        MapManager.allRoomList.Add(parent);
        var room = Room(6, 4);
        Assert.True(LevelGenerator.TryAttach(parent, room, (int)DirectType.Up, new WorldMapResVo(), [], []));

        // Placed by the first pair that fits (its left edge on the parent's), the doorway taken where the sides line up highest.
        Assert.Equal((100, 104), (room.offsetX, room.offsetY));
        Assert.Equal([doorway], parent.upPos);
        Assert.Equal([doorway], room.downPos);
        Assert.Equal((int)DirectType.Up, room.mapDirect);
        Assert.DoesNotContain((int)DirectType.Up, parent.directs);
        Assert.DoesNotContain((int)DirectType.Down, room.directs);
        // The sum runs over the global list and both rooms' own lists, so one connection leaves
        // three records.
        Assert.Equal(3, MapManager.mapRoomDoorList.Count + parent.mapRoomDoor.Count + room.mapRoomDoor.Count);
    }
}
