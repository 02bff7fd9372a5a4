/*
 * Hand-built rooms serve to check the area a door covers, the closing and reopening of a cage,
 * when level gates open, and the names and labels they carry. Room fills MapManager's static path
 * table, and the cage locks and gates then change that table and the obstacle table. Tests that
 * depend on events dispatch them, run EventSystem.UpdateLogic and only then read the results, so a
 * listener has to be added before the action it observes.
 */
using Game.Battle;
using Game.Dungeon;

namespace Game.Tests.Dungeon;

/// <summary>Door zones, cage locks and level gates on hand-made rooms (no templates, no drawing).</summary>
public sealed class DoorAndGateTests : GameTest
{
    /// <summary>
    /// xUnit constructs the class anew for each test case, so each one starts from the same point
    /// of the shared random stream.
    /// </summary>
    public DoorAndGateTests() => SRandom.SetSeed(3);

    /// <summary>A room of the map at (x, y), w × h cells, every cell walkable.</summary>
    private static MapRoom Room(RoomType type, int x, int y, int w = 8, int h = 6)
    {
        var room = new MapRoom(type, x, y) { mapSizeX = w, mapSizeY = h };
        for (var i = 0; i < w; i++)
        {
            for (var j = 0; j < h; j++)
            {
                GridFixture.AddWalkable(x + i, y + j);
            }
        }

        return room;
    }

    /// <summary>
    /// The returned list is live: it grows as events of the type arrive, so call this before the
    /// action and read the list after UpdateLogic.
    /// </summary>
    private static List<EventData> Listen(string type)
    {
        var seen = new List<EventData>();
        EventSystem.AddEvent(type, seen.Add);
        return seen;
    }

    [Theory]
    [InlineData(DirectType.Down, true, 4, 2, 3.5, 2.5)]     // inner zone: the room without a two-cell border
    [InlineData(DirectType.Down, false, 6, 1, 3.5, 1)]      // door in the bottom row: the strip is the row above it
    [InlineData(DirectType.Up, false, 6, 1, 3.5, -2)]       // door just above the top row: the second row from the top
    [InlineData(DirectType.Left, false, 1, 4, 1, 2.5)]
    [InlineData(DirectType.Right, false, 1, 4, -2, 2.5)]
    public void ADoorZoneCoversTheRoomsInnerPartOrTheFirstInnerLineAlongTheDoorsWall(DirectType side, bool inner, double w, double h, double ox, double oy)
    {
        // The expected offsets run from the door cell to the centre of the zone. The room covers x
        // 10..17 and y 20..25, so its centre is (13.5, 22.5), which is (3.5, 2.5) from the Down
        // door's cell (10, 20). The Up door's cell is (10, 26), one row above the room, so an
        // offset of -2 names row 24.
        var room = Room(RoomType.Normal, 10, 20);
        var other = Room(RoomType.Normal, 40, 40);
        var door = new MapRoomDoor((int)side, room.DoorCell((int)side, 0), room, other);

        var zone = DoorSide.Zone(door, room, inner);

        Assert.Equal(((Fix64)w, (Fix64)h, (Fix64)ox, (Fix64)oy), zone);
    }

    [Fact]
    public void ACageLockClosesEachDoorwayInTheCageRoomsOwnWallAndCageOverOpensItAgain()
    {
        var cage = Room(RoomType.Cage, 10, 10);
        var sides = new[] { DirectType.Up, DirectType.Down, DirectType.Left, DirectType.Right };
        foreach (var side in sides)
        {
            // SetPos also adds the door record to the cage's own mapRoomDoor list, which the next
            // loop walks; the neighbour's position plays no part in the lock cells.
            cage.SetPos((int)side, 2, Room(RoomType.Normal, 60, 60));
        }

        foreach (var record in cage.mapRoomDoor)
        {
            record.CreateCageLock();
        }

        var cells = cage.mapRoomDoor.SelectMany(d => new[] { d.LockCells().A, d.LockCells().B }).ToList();
        // Four doorways of two cells each give eight cells, so none may be shared between two
        // sides.
        Assert.Equal(8, cells.Distinct().Count());
        Assert.All(cells, c => Assert.True(c.x >= 10 && c.x < 18 && c.y >= 10 && c.y < 16, "lock cells lie in the cage room"));
        // The Right door's cell is (18, 12), just outside the cage's last column 17, so its lock
        // steps one cell left to (17, 12) and (17, 13).
        var right = cage.mapRoomDoor.Single(d => d.direct == (int)DirectType.Right);
        Assert.Equal((right.cell + new FixVector2(-1, 0), right.cell + new FixVector2(-1, 1)), right.LockCells());
        Assert.All(cells, c => Assert.False(MapManager.mapPathData.ContainsKey(c)));
        // The predicate form of Single demands that the key is stored exactly once, so a lock that
        // adds a cell twice fails here.
        Assert.All(cells, c => Assert.Single(MapManager.mapObstacles, k => k == MapManager.GetKey(c)));

        EventSystem.DispatchBattleEvent(EventType.CageOver);
        EventSystem.UpdateLogic();

        Assert.All(cells, c => Assert.True(MapManager.mapPathData.ContainsKey(c)));
        Assert.Empty(MapManager.mapObstacles);
    }

    [Fact]
    public void TheFirstGateIsTheAnnouncedFindAllRoomGateAndLaterOnesUseTheKillAllRule()
    {
        var announced = Listen(EventType.UpdateMainDoorStatus);
        // Width 10 leaves room along the top wall for gates at positions 1, 4 and 7 without
        // overlap.
        var exit = Room(RoomType.Door, 10, 10, w: 10);
        var hidden = Room(RoomType.Hide, 30, 10);
        var normal = Room(RoomType.Normal, 50, 10);
        exit.CreateNextDoor((int)DirectType.Up, 1, LevelType.Battle);
        exit.CreateNextDoor((int)DirectType.Up, 4, LevelType.Elite);
        exit.CreateNextDoor((int)DirectType.Up, 7, LevelType.Bonus);
        EventSystem.UpdateLogic();

        var gates = NextLevelDoor.doorList;
        Assert.Equal([DoorType.FindAllRoom, DoorType.KillAllMonster, DoorType.KillAllMonster], gates.Select(g => g.doorType));
        Assert.Same(gates[0], NextLevelDoor.mainDoor);
        Assert.Equal(new MainDoorStatusData(DoorType.FindAllRoom, false), Assert.Single(announced).data);
        // Unlike a doorway cell, a gate's grid lies inside the room: x is 10 + 1 and y is the top
        // row, 10 + 6 - 1 = 15. The cell beside it, (12, 15), is blocked as well while the gate is
        // closed.
        Assert.Equal(new FixVector2(11, 15), gates[0].grid);
        Assert.False(MapManager.mapPathData.ContainsKey(new FixVector2(12, 15)));
        Assert.Contains(MapManager.GetKey(12, 15), MapManager.mapObstacles);

        // Every room but the hidden one entered: the main gate opens; the kill-all gates wait for the monster.
        var monster = new Game.Tests.Battle.Actors.ActorWorld().Monster(500, 52, 12);
        // The living monster is placed in the normal room before the rooms are entered, so the
        // kill-all gates have something to wait for.
        BattleUtil.EnterRoom(monster, normal);
        foreach (var room in new[] { exit, normal })
        {
            room.EnterCreate(monster);
        }

        // The hidden room matters only by existing without being entered; the discard merely uses
        // the variable.
        _ = hidden;
        EventSystem.UpdateLogic();
        Assert.Equal([true, false, false], gates.Select(g => g.isOpen));
        Assert.True(MapManager.mapPathData.ContainsKey(new FixVector2(12, 15)));
        Assert.DoesNotContain(MapManager.GetKey(12, 15), MapManager.mapObstacles);
        Assert.Equal(new MainDoorStatusData(DoorType.FindAllRoom, true), announced[^1].data);

        // The death flag is set before the event goes out, so that whoever handles it already
        // finds the monster dead.
        monster.battleData.isDead = true;
        EventSystem.DispatchBattleEvent(EventType.KillRoomMonster);
        EventSystem.UpdateLogic();
        Assert.All(gates, g => Assert.True(g.isOpen));
        Assert.All(announced, e => Assert.Equal(DoorType.FindAllRoom, ((MainDoorStatusData)e.data!).Type)); // kill-all gates of a roguelike level are never announced
    }

    [Theory]
    [InlineData(RoomType.Birth, true)]
    [InlineData(RoomType.Normal, false)]
    public void AStoryGateOpensOnEntryOnlyInARoomWithoutAFight(RoomType type, bool opens)
    {
        // The mode is set before the gate is created, because the first gate of a story room is a
        // KillAllMonster gate and not the FindAllRoom gate seen above.
        GameData.gameMode = VlPb.GameMode.Story;
        var room = Room(type, 10, 10);
        room.CreateNextDoor((int)DirectType.Up, 2, LevelType.Battle);
        var gate = Assert.Single(NextLevelDoor.doorList);
        Assert.Equal(DoorType.KillAllMonster, gate.doorType);

        // The event is sent by hand here, so the entered flag has to be set by hand too. No
        // monster is placed in either case, which leaves the room type as the only difference.
        room.isEnter = true;
        EventSystem.DispatchBattleEvent(EventType.EnterInRoom, room);
        EventSystem.UpdateLogic();

        Assert.Equal(opens, gate.isOpen);
    }

    [Theory]
    [InlineData(LevelType.Battle, "W3_Gate_NormalUpF_F")]
    [InlineData(LevelType.MiniBoss, "W3_Gate_EliteUpF_F")]
    [InlineData(LevelType.Bonus, "W3_Gate_BonusUpF_F")]
    public void AGateTopsFourSpritesAreNamedByWorldAndKind(LevelType type, string first)
    {
        var names = NextDoor.SpriteNames(type, 3);

        Assert.Equal(4, names.Count);
        Assert.EndsWith(first, names[0], StringComparison.Ordinal);
        Assert.StartsWith("LevelGate-W3-Gate_", names[0], StringComparison.Ordinal);
        Assert.EndsWith("Up_B", names[3], StringComparison.Ordinal);
        // A Boss gate has no top sprites and yields an empty list, not null.
        Assert.Empty(NextDoor.SpriteNames(LevelType.Boss, 3));
    }

    [Fact]
    public void AStoryGateLabelNamesTheNextSubLevel()
    {
        // The label joins the current level with the sub-level after the current one: level 3,
        // sub-level 1 gives 3-2.
        GameData.gameMode = VlPb.GameMode.Story;
        (MapManager.currLevel, MapManager.currSubLevel) = (3, 1);

        Assert.Equal("3-2", DoorTip.Text(LevelType.Bonus));
    }
}
