using Game.Battle;
using Game.Config;
using Game.Dungeon;
using Game.Monsters;
using Game.Net;
using Game.SceneObjects;
using Game.Sim;
using Game.Tests.Config;
using static Game.Tests.Battle.Actors.ActorWorld;

namespace Game.Tests.Dungeon;

/// <summary>The scene flow on the sample content, stepped logic frame by logic frame without drawing: from the town
/// into a run, room by room through the doors, out through the level's gate.</summary>
public sealed class SceneFlowTests : GameTest
{
    private const uint Me = 7;
    private static readonly DateTime Start = new(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    private GameLogic logic = null!;
    private int frames;
    /// <summary>The analytics events reported, by name.</summary>
    private static List<string> reports => [.. GameTest.Outside.Events.Select(e => e.Name)];

    private void SampleRun(int seed)
    {
        CfgFiles.ReadAll(name => ConfigTestData.SampleFiles().GetValueOrDefault(name));
        GameData.RunRender = false;
        NetProxy.userId = Me;
        logic = new GameLogic(seed);
        GameData.gameLogic = logic;
        logic.StartBattle(seed);
        DelayDoManager.Instance.Init();
        var data = HeroData(1, uid: Me, maxHp: 100000);
        GameData.actorDatas[Me] = data;
        GameData.battleData = data;
        var bundle = DungeonFixture.SampleBundle();
        MapManager.loadMapBundle = callback => callback(bundle);
    }

    private void Step(int count = 1)
    {
        for (var i = 0; i < count; i++)
        {
            frames++;
            logic.UpdateLogic(0.03f, Start.AddSeconds(frames * 0.03), false);
        }
    }

    private static ActorPlayer Hero => GameData.battlePlayer!;

    private static bool Walkable(FixVector2 cell) => MapManager.mapPathData.ContainsKey(cell);

    /// <summary>Puts the hero at the centre of a door zone and runs a frame, so the collision pass sees it enter.</summary>
    private void Touch(LogicObject zone)
    {
        var at = zone.m_collider2DBase!.Pos;
        Hero.logicPosition = at;
        Hero.lastPosition = at;
        Step();
    }

    /// <summary>Whether the hero was handed the door, or another one in the same wall of the room: the doors of one
    /// wall share its entry strip, which runs along the whole wall, so either may take the hero in.</summary>
    private static bool SameWall(MapRoomDoor door, MapRoomDoor? taken, MapRoom room) =>
        taken == door || (taken != null && taken.direct == door.direct
            && ((taken.room1 == room && door.room1 == room) || (taken.room2 == room && door.room2 == room)));

    /// <summary>Every monster of the room dies at once (the gates only read the dead flag).</summary>
    private static void KillMonsters(MapRoom room)
    {
        if (room.allUnits.TryGetValue(CampType.Monster, out var monsters) && monsters.Any(m => !m.battleData.isDead))
        {
            foreach (var m in monsters)
            {
                m.battleData.isDead = true;
            }

            EventSystem.DispatchBattleEvent(EventType.KillRoomMonster);
        }
    }

    [Fact]
    public void FromTheTownThroughEveryDoorAndCageOutThroughTheGate()
    {
        SampleRun(5);
        MapManager.EnterHome();
        Assert.Equal(SceneType.Home, MapManager.sceneType);
        Assert.Equal("City1", MapManager.townRoom!.mapResName);

        (MapManager.currWorld, MapManager.currLevel, MapManager.currSubLevel) = (1, 1, 1);
        MapManager.EnterRoguelike();
        Assert.Equal((SceneType.Level, LevelType.Battle), (MapManager.sceneType, MapManager.currLevelType));
        var birth = MapManager.allRoomList[0];
        Assert.Equal(RoomType.Birth, birth.Type);
        Assert.Same(birth, Hero.battleData.mapRoom);
        Assert.True(birth.isEnter && birth.isCreate);
        var gate = Assert.IsType<NextLevelDoor>(NextLevelDoor.mainDoor);
        Assert.Equal(DoorType.FindAllRoom, gate.doorType);
        Assert.False(Walkable(gate.grid));

        // Walk the door graph from the start room: through each door's entry strip, then its inner zone.
        var seen = new HashSet<MapRoom> { birth };
        var queue = new Queue<MapRoom>([birth]);
        var cages = 0;
        while (queue.Count > 0)
        {
            var from = queue.Dequeue();
            foreach (var door in MapManager.mapRoomDoorList.Where(d => d.room1 == from || d.room2 == from))
            {
                var to = door.room1 == from ? door.room2! : door.room1!;
                if (!seen.Add(to))
                {
                    continue;
                }

                Touch(door.room1 == to ? door.room1DoorEnter! : door.room2DoorEnter!);
                Assert.True(SameWall(door, Hero.mapRoomDoor, to), $"door {door.cell} handed the hero door {Hero.mapRoomDoor?.cell}");
                Assert.Same(to, Hero.battleData.mapRoom);
                Touch(door.room1 == to ? door.room1DoorCreate! : door.room2DoorCreate!);
                Assert.True(to.isEnter && to.isCreate);
                if (to.Type == RoomType.Cage)
                {
                    cages++;
                    var locks = to.mapRoomDoor.SelectMany(d => new[] { d.LockCells().A, d.LockCells().B }).ToList();
                    Assert.All(locks, c => Assert.False(Walkable(c)));
                    for (var i = 0; i < 2000 && locks.Any(c => !Walkable(c)); i++)
                    {
                        KillMonsters(to);
                        Step();
                    }

                    Assert.All(locks, c => Assert.True(Walkable(c)));
                    Assert.All(locks, c => Assert.DoesNotContain(MapManager.GetKey(c), MapManager.mapObstacles));
                }

                KillMonsters(to);
                Step();
                queue.Enqueue(to);
            }
        }

        Assert.Equal(MapManager.allRoomList.Count, seen.Count);
        Assert.True(cages > 0, "the sample level of this seed holds a cage room");
        Assert.True(gate.isOpen);
        Assert.True(Walkable(gate.grid));

        // Out through the open gate: the next sub-level of the same level is built.
        var before = MapManager.allRoomList[0];
        var gateZone = gate.m_collider2DBase!.Pos;
        Hero.logicPosition = gateZone;
        Hero.lastPosition = gateZone;
        Step();
        Assert.Equal((SceneType.Level, 1u, 2u), (MapManager.sceneType, MapManager.currLevel, MapManager.currSubLevel));
        Assert.NotSame(before, MapManager.allRoomList[0]);
        Assert.True(gate.isRemove);
        Assert.Equal([(uint)LevelType.Battle, (uint)gate.levelType], MapManager.levelTypes.Take(2));
        Assert.Contains("通关模式通过关卡:1_1", reports);
    }

    /// <summary>The first level of a world-1 adventure holds a shop room: walked into, its merchant stands there,
    /// peaceful, with his stand's three wares on the counter and the shop's interaction on offer.</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(5)]
    [InlineData(7)]
    public void TheFirstLevelOfWorldOneHasAShopRoomWhoseMerchantOffersHisWares(int seed)
    {
        SampleRun(seed);
        MapManager.EnterHome();
        (MapManager.currWorld, MapManager.currLevel, MapManager.currSubLevel) = (1, 1, 1);
        MapManager.EnterRoguelike();
        var shop = Assert.Single(MapManager.allRoomList, r => r.Type == RoomType.Shop);

        // The merchant comes with the room's first entry; the stand's wares are laid out when the level is built.
        var door = MapManager.mapRoomDoorList.First(d => d.room1 == shop || d.room2 == shop);
        Touch(door.room1 == shop ? door.room1DoorEnter! : door.room2DoorEnter!);
        Touch(door.room1 == shop ? door.room1DoorCreate! : door.room2DoorCreate!);
        Assert.True(shop.isEnter && shop.isCreate);
        Step(2);
        var merchant = Assert.Single(GameData.logicObjects.OfType<MonsterBlackMarketMan>());
        Assert.Same(shop, merchant.battleData.mapRoom);
        Assert.False(merchant.isBeAttack);
        Assert.Equal(10u, merchant.npcVo.EventType); // the town function that shows the merchant
        Assert.Equal(3, SceneFuncBlackMarket.blackMarketItemList.Count);
        Assert.NotEqual(0u, SceneFuncBlackMarket.dropId);
        Assert.All(SceneFuncBlackMarket.blackMarketItemList, w => Assert.True(Inside(shop, w.logicPosition), $"{w.logicPosition}"));

        // Next to him the hero is offered the shop.
        Hero.logicPosition = Hero.lastPosition = merchant.logicPosition + new FixVector2(Fix64.FromDouble(0.1), Fix64.Zero);
        Step(3);
        Assert.Same(merchant, Hero.battleData.actionItem);
        Assert.Equal(SceneEventType.NpcEvent, Hero.battleData.sceneEventType);
    }

    private static bool Inside(MapRoom room, FixVector2 pos)
    {
        var cell = MapManager.GetGrid(pos);
        return cell.x >= room.offsetX && cell.x < room.offsetX + room.mapSizeX && cell.y >= room.offsetY && cell.y < room.offsetY + room.mapSizeY;
    }

    /// <summary>The sample tables, a local hero and a map bundle that never arrives: entries set the scene and the
    /// position, nothing is built.</summary>
    private void SampleTables()
    {
        CfgFiles.ReadAll(name => ConfigTestData.SampleFiles().GetValueOrDefault(name));
        GameData.RunRender = false;
        SRandom.SetSeed(1);
        NetProxy.userId = Me;
        GameData.battleData = GameData.actorDatas[Me] = HeroData(1, uid: Me);
        MapManager.loadMapBundle = _ => { };
    }

    [Theory]
    [InlineData(VlPb.GameMode.Roguelike, 1u, 2u, SceneType.Level)]
    [InlineData(VlPb.GameMode.Roguelike, 1u, 1u, SceneType.Home)]   // the first position of a run is not resumed
    [InlineData(VlPb.GameMode.Roguelike, 2u, 4u, SceneType.Boss)]   // sub-level LevelNum is the boss level
    [InlineData(VlPb.GameMode.Story, 1u, 1u, SceneType.Home)]
    [InlineData(VlPb.GameMode.Story, 1u, 3u, SceneType.Level)]
    [InlineData(VlPb.GameMode.Story, 1u, 5u, SceneType.Boss)]
    public void TheLoginResumesARunPastItsFirstPositionElseEntersTheTown(VlPb.GameMode mode, uint level, uint subLevel, SceneType expected)
    {
        SampleTables();
        GameData.gameMode = mode;
        (MapManager.currWorld, MapManager.currLevel, MapManager.currSubLevel) = (1, level, subLevel);

        MapManager.LoginEnter();

        Assert.Equal(expected, MapManager.sceneType);
        if (expected != SceneType.Home)
        {
            Assert.Equal((level, subLevel), (MapManager.currLevel, MapManager.currSubLevel));
        }
    }

    [Theory]
    [InlineData(SceneType.Level, 1u, SceneType.Level, 1u, 2u, 1)]
    [InlineData(SceneType.Level, 3u, SceneType.Boss, 1u, 4u, 1)]
    [InlineData(SceneType.Boss, 4u, SceneType.Level, 2u, 1u, 0)]     // the next level, in the run's second world
    public void TheStepAfterAClearedLevelGoesToTheNextSubLevelTheBossLevelOrTheNextWorld(SceneType scene, uint subLevel, SceneType next, uint level, uint nextSub, int history)
    {
        SampleTables();
        MapManager.currWorlds = [1, 2, 3];
        MapManager.EnterRoguelikeLevel(1, 1, subLevel, (uint)LevelType.Elite, false);
        MapManager.sceneType = scene;
        MapManager.currLevelType = LevelType.Elite;
        GameData.battleData!.worldBossAppearRate = 100;

        MapManager.EnterNextLevel();

        Assert.Equal((next, level, nextSub), (MapManager.sceneType, MapManager.currLevel, MapManager.currSubLevel));
        Assert.Equal(history, MapManager.levelTypes.Count);
        Assert.Equal(scene == SceneType.Level ? 400 : 0, GameData.battleData.worldBossAppearRate); // row "21" is 300
        Assert.Equal(scene == SceneType.Boss ? (2u, LevelType.Battle) : (1u, LevelType.Elite), (MapManager.currWorld, MapManager.currLevelType));
        Assert.Contains("通关模式通过关卡:1_" + subLevel.ToString(System.Globalization.CultureInfo.InvariantCulture), reports);
    }

    [Fact]
    public void ClearingTheBossLevelOfTheLastWorldOfTheRunWinsIt()
    {
        SampleTables();
        MapManager.currWorlds = [1];
        MapManager.EnterRoguelikeBoss(1, 1, 4, false);

        MapManager.EnterNextLevel();

        Assert.Equal((SceneType.Boss, 1u, 4u), (MapManager.sceneType, MapManager.currLevel, MapManager.currSubLevel));
        Assert.Contains(GameTest.Outside.Sent, s => s.Id == (int)VlPb.MsgHead.MsgIdC2SLeaveroom);
        Assert.DoesNotContain(GameTest.Outside.Sent, s => s.Id == (int)VlPb.MsgHead.MsgIdC2SMult1Result);
    }
}
