using Game.Battle;
using Game.Config;
using Game.Dungeon;
using Game.SceneObjects;
using Game.Tests.Battle.Actors;

namespace Game.Tests.Dungeon;

/// <summary>First entry of rooms: the cage fight in waves with its logic-time rhythm and chest, and the appointed
/// monsters and gifts of a template.</summary>
public sealed class RoomEntryTests : GameTest
{
    private readonly ActorWorld world;
    private readonly MapRoom cage;

    public RoomEntryTests()
    {
        world = ActorWorld.Timed(40, 40, 9);
        GameData.gameMode = VlPb.GameMode.Story;
        MapManager.currStoryWorldLevelVo = new StoryWorldLevelVo { Chest = 801 };
        ActorWorld.ActorRow(500, maxHp: 100);
        MonsterGroupCFG.items["11"] = new MonsterGroupVo { Id = 11, Monsters = "500,500" };
        MonsterGroupCFG.items["12"] = new MonsterGroupVo { Id = 12, Monsters = "500" };
        var asset = new MapSceneAsset { mapSizeX = 10, mapSizeY = 10 };
        asset.monsterPos.AddRange([new FixVector2(2, 2), new FixVector2(3, 3), new FixVector2(4, 4)]);
        cage = new MapRoom(RoomType.Cage, 0, 0) { mapSizeX = 10, mapSizeY = 10, mapSceneAsset = asset, mapScene = new MapScene() };
        cage.cageMonsterGroup = ["11", "12"];
    }

    private List<ActorBase> Monsters() => cage.allUnits.TryGetValue(CampType.Monster, out var list) ? list : [];

    private static void KillAll(IEnumerable<ActorBase> monsters)
    {
        foreach (var m in monsters)
        {
            m.battleData.isDead = true;
        }
    }

    [Fact]
    public void CageWavesPollEveryHalfSecondFromThreeSecondsAfterTheirStartAndFollowOneSecondAfterAClearedPoll()
    {
        var hero = world.Hero(x: 5, y: 5);
        var overs = new List<EventData>();
        EventSystem.AddEvent(EventType.CageOver, overs.Add);

        // The first wave comes with its birth effect and is dead before the first poll.
        cage.EnterCreate(hero);
        Assert.Equal(["12"], cage.cageMonsterGroup);
        ActorWorld.Step(40);
        Assert.Equal(2, Monsters().Count);
        KillAll(Monsters());

        int? secondWave = null;
        int? over = null;
        for (var frame = 41; frame <= 400 && over == null; frame++)
        {
            ActorWorld.Step();
            EventSystem.UpdateLogic();
            if (secondWave == null && cage.cageMonsterGroup.Count == 0)
            {
                secondWave = frame;
            }

            if (frame == 300)
            {
                Assert.Empty(DropUtil.boxes); // the last wave is alive through several polls
                KillAll(Monsters());
            }

            if (overs.Count > 0)
            {
                over = frame;
            }
        }

        // The first poll once 3 s of logic time have passed finds the wave cleared; the next wave starts once a further
        // 1 s has passed: on the 134th frame with the Fix64 frame length.
        Assert.Equal(100 + 34, secondWave);
        Assert.Equal(3, Monsters().Count);

        // Polls run every 0.5 s from 3 s after the second wave's start: the first one after the kill ends the cage.
        Assert.InRange(over!.Value, 300, 300 + 17);
        Assert.Equal(0, (over.Value - (secondWave!.Value + 100)) % 17);
        Assert.Equal(801u, Assert.Single(DropUtil.boxes).Item1);
        Assert.Single(overs);
    }

    [Fact]
    public void ACageEndingWithNobodyPresentPlacesNoChestAndDrawsNothing()
    {
        var draws = SRandom.instance!.Draws;
        var overs = new List<EventData>();
        EventSystem.AddEvent(EventType.CageOver, overs.Add);

        cage.CageOver();
        EventSystem.UpdateLogic();

        Assert.Equal(draws, SRandom.instance.Draws);
        Assert.Empty(DropUtil.boxes);
        Assert.Single(overs);
    }

    [Fact]
    public void AnAppointedMonsterIsOneOfItsGroupOnItsCellAndAPackageGiftIsItsOwnChestRow()
    {
        GameData.gameMode = VlPb.GameMode.Roguelike;
        MapManager.currRoguelikeWorldLevelVo = new WorldLevelVo { ChestPoor = 701, ChestNormal = 702, ChestRare = 703 };
        var room = new MapRoom(RoomType.Puzzle, 10, 10) { mapScene = new MapScene() };
        room.mapScene.appointMonsters.Add(new AppointItem(new FixVector2(3, 4)) { id = 11 });
        room.mapScene.appointGifts.AddRange([new AppointItem(new FixVector2(1, 1)) { id = 2009 }, new AppointItem(new FixVector2(2, 1)) { id = 1 }]);

        room.EnterCreate(world.Hero());
        room.EnterCreate(world.Hero(ActorWorld.HeroData(uid: 2)));
        ActorWorld.Step();

        var monster = Assert.Single(room.allUnits[CampType.Monster]);
        Assert.Equal(MapManager.GetPos(13, 14), monster.logicPosition);
        Assert.Equal([(2009u, new FixVector2(11, 11)), (702u, new FixVector2(12, 11))], DropUtil.boxes);
        Assert.Empty(room.mapScene.appointGifts);
    }

    [Fact]
    public void RandPosIsAWalkableCellOfTheRoomOnTheMapGrid()
    {
        var room = new MapRoom(RoomType.Normal, 30, 40) { mapScene = new MapScene() };
        room.mapScene.walkableList.AddRange([new FixVector2(1, 2), new FixVector2(4, 5)]);

        var cell = room.RandPos();

        Assert.Contains(cell, new[] { new FixVector2(31, 42), new FixVector2(34, 45) });
        Assert.Equal(cell, new FixVector2((int)(long)cell.x, (int)(long)cell.y));
    }

    /// <summary>The inner zone reaches past the hero's collider while his feet are still in the doorway: the cage
    /// locks close on the cell he stands on. He steps one cell into the room, where he can walk, and the player
    /// gathered around him lands inside the cage, not behind its lock.</summary>
    [Theory]
    [InlineData(DirectType.Up)]
    [InlineData(DirectType.Down)]
    [InlineData(DirectType.Left)]
    [InlineData(DirectType.Right)]
    public void ARoguelikeCageClosingOnTheEnteringHerosCellStepsHimIntoTheRoomAndGathersTheOthersInside(DirectType side)
    {
        GameData.gameMode = VlPb.GameMode.Roguelike;
        var asset = new MapSceneAsset { mapSizeX = 10, mapSizeY = 10 };
        asset.monsterPos.Add(new FixVector2(15, 15));
        var room = new MapRoom(RoomType.Cage, 10, 10) { mapSizeX = 10, mapSizeY = 10, mapSceneAsset = asset, mapScene = new MapScene() };
        room.cageMonsterGroup = ["12"];
        for (var i = 0; i < 10; i++)
        {
            // The room's wall ring; the doorway below opens it again.
            foreach (var (x, y) in new[] { (10 + i, 10), (10 + i, 19), (10, 10 + i), (19, 10 + i) })
            {
                MapManager.SetPathData(new FixVector2(x, y), false);
            }
        }

        room.SetPos((int)side, 4, new MapRoom());
        var door = room.mapRoomDoor[0];
        var (a, b) = door.LockCells();
        MapManager.SetPathData(a, true);
        MapManager.SetPathData(b, true);
        var inward = door.Inward();
        var hero = world.Hero(x: (int)(long)a.x, y: (int)(long)a.y);
        var mate = world.Hero(ActorWorld.HeroData(uid: 2), x: (int)(long)(a.x - (3 * inward.x)), y: (int)(long)(a.y - (3 * inward.y)));

        room.EnterCreate(hero);

        Assert.False(MapManager.CanPath(MapManager.GetPos(a)));
        Assert.True(hero.UpdatePosition(inward * Fix64.FromDouble(0.035)), "the hero walks on from where he stands");
        Assert.Equal(a + inward, MapManager.GetGrid(hero.logicPosition));
        ActorWorld.Step(15);
        var at = MapManager.GetGrid(mate.logicPosition);
        Assert.True(at.x > 10 && at.x < 19 && at.y > 10 && at.y < 19 && MapManager.CanPath(mate.logicPosition), $"the other player stands at {at}, inside the cage");
    }
}
