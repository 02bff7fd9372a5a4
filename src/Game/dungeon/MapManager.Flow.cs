using System.Collections;
using System.Globalization;
using Engine;
using Game.Battle;
using VlPb;

namespace Game.Dungeon;

/// <summary>The scene flow: tear-down, the scene-load chain, the one-room map, the run starts from the town, the resume
/// after login and the step after a cleared level.</summary>
/// <remarks>
/// Main thread only. An entry tears the map down and pauses the logic, then the engine scene loads (drawing only),
/// then the map bundle arrives and the set-up builds the map from the shared random stream, so every peer entering
/// from the same lock-step frame with the same seed builds the same map. The engine's random numbers only seed the
/// single-player runs of the town and the login, and decide the level-start reward window.
/// </remarks>
public static partial class MapManager
{
    /// <summary>The engine scene of every level, boss level, arena and test map.</summary>
    public const string MapSceneName = "Map";

    /// <summary>The engine scene of the town.</summary>
    public const string CitySceneName = "City1";

    /// <summary>The engine scene and template of the tutorial town.</summary>
    public const string GuideSceneName = "GuideScene";

    /// <summary>The boss of the level is beaten; set once per boss level, cleared by <see cref="Clear"/>.</summary>
    public static bool levelOver;

    /// <summary>The rows in force: the world, and the arena last entered.</summary>
    public static WorldVo? currWorldVo;
    public static SceneVo? currSceneVo;

    /// <summary>The level in force by actor config id, filled by <see cref="BattleUtil.GetActorLevel"/>; a map
    /// change leaves it as it is.</summary>
    public static readonly Dictionary<uint, uint> actorLevel = [];

    /// <summary>Hands the map bundle to the callback once it is there (the resource loader's; tests give their own).</summary>
    public static Action<Action<Bundle?>> loadMapBundle = DefaultLoadMapBundle;

    /// <summary>Tears the current map down and pauses the logic until the next set-up.</summary>
    public static void Clear()
    {
        mapGird.Clear();
        levelOver = false;
        allRoomList.Clear();
        mapRoomDoorList.Clear();
        GameData.isFood = false;

        // The cell accumulators and the terrain clock belong to the map: a half-built fire, water or ice value must
        // not carry into the next level's cells.
        SceneObjectStatics.ClearMap();
        var host = EngineHost.Current;
        if (host != null)
        {
            Presentation.MapLoading?.Reset();
        }

        GameData.elements.Clear();

        // Every player's item cooldowns end with the map, on every peer alike (the local record alone set the peers apart).
        foreach (var record in GameData.actorDatas.Values)
        {
            record.itemCD.Clear();
        }

        GameData.battleData?.itemCD.Clear();
        if (host != null)
        {
            WindowRequests.Current.CloseAllWindow("");
            Presentation.CameraRig?.ShowSkyBox(false);
        }

        foreach (var list in new[] { mapObstacles, mapWater, mapDeepWater, mapPoisonWater, mapLava, mapMud, mapHole })
        {
            list.Clear();
        }

        Collider2DManager.Kill();
        GameLogic.isPause = true;

        // A kill may take further objects with it: indices that fell off the end are skipped.
        var objects = GameData.logicObjects;
        for (var i = objects.Count - 1; i >= 0; i--)
        {
            if (i < objects.Count)
            {
                objects[i].Kill();
            }
        }

        foreach (var (_, room) in MapRoom.roomDic.ToList())
        {
            room.Kill();
        }

        MapRoom.roomDic.Clear();
        foreach (var data in GameData.actorDatas.Values)
        {
            data.moveState = false;
            data.moveDirect = FixVector2.Zero;
        }

        ClearPath();
    }

    /// <summary>Loads the engine scene, then calls back; without drawing the callback runs at once.</summary>
    public static void LoadScene(string resName, ActionCallback actionCallback)
    {
        var host = EngineHost.Current;
        if (GameData.RunRender && host != null && MapScenes.IsRegistered(host, resName))
        {
            MapSceneLoader.Get(host).StartRoutine(CreateScene(resName, actionCallback));
            return;
        }

        if (GameData.RunRender && host != null)
        {
            Log.Warning("MapManager.LoadScene: no engine scene \"" + resName + "\" is registered; the map is built without it.");
        }

        actionCallback();
    }

    /// <summary>The scene-load routine: asks for the engine scene, waits until it is built, then calls back.</summary>
    public static IEnumerator CreateScene(string resName, ActionCallback actionCallback)
    {
        var host = EngineHost.Current!;
        var loaded = false;
        void OnLoaded(string name) => loaded |= name == resName;
        host.SceneLoaded += OnLoaded;
        try
        {
            host.LoadScene(resName);
            while (!loaded)
            {
                yield return null;
            }
        }
        finally
        {
            host.SceneLoaded -= OnLoaded;
        }

        MapScenes.LoadContent(host, resName);
        actionCallback();
    }

    /// <summary>Builds a map of one room (town, boss level, arena, test map) from its template.</summary>
    public static void CreateScene(MapRoom mapRoom, MapSceneAsset mapSceneAsset)
    {
        mapRoom.LoadAsset(mapSceneAsset, false);
        var asset = mapRoom.mapSceneAsset!;
        var floor = asset.layers.IndexOf(MapEditorSortLayer.Floor1);
        MapResourceItem? border = null;
        if (floor >= 0 && floor < asset.layerItems.Count)
        {
            var layer = asset.layerItems[floor];
            for (var k = 0; k < layer.posList.Count && k < layer.items.Count; k++)
            {
                var tile = layer.items[k];
                if (border == null && !tile.isPath)
                {
                    border = tile;
                }

                var p = layer.posList[k];
                mapGird[GetKey(mapRoom.offsetX + (p / 1000), mapRoom.offsetY + (p % 1000))] = tile;
            }
        }

        if (sceneType != SceneType.Home)
        {
            if (border != null)
            {
                mapRoom.AddBoder(border, mapGird);
            }
            else
            {
                Log.Warning("Room template \"" + mapRoom.mapResName + "\" has no border tile on Floor1: no border band.");
            }
        }

        mapRoom.mapRoomGird = mapGird;
        mapRoom.CreateScene();
    }

    /// <summary>The town's roguelike start: the run record the town prepared is entered at its first position.</summary>
    public static void EnterRoguelike()
    {
        ReportRunBegin(1, currWorld);
        if (GameData.battleData is { } data)
        {
            data.surviveStartTime = GameData.gameLogicRunTime;
        }

        EnterRoguelikeLevel(currWorld, currLevel, currSubLevel, (uint)LevelType.None, true);
    }

    /// <summary>The story start (story window, tutorial portal); ends the tutorial first when it runs.</summary>
    public static void EnterStory()
    {
        if (GameData.isGuide)
        {
            GameData.isGuide = false;
            if (EngineHost.Current != null)
            {
                LocalManager.isAutoMagic = true;
            }

            RunServer.Current.AddFlag(Flag.GuideOver);
            RunReports.Current.GuideMilestone(10);
        }

        ReportRunBegin(0, currLevel);
        if (GameData.battleData is { } data)
        {
            data.surviveStartTime = Fix64.Floor(GameData.gameLogicRunTime);
        }

        EnterStoryLevel(currWorld, currLevel, currSubLevel, (uint)LevelType.None, true);
    }

    /// <summary>After the login: the run in progress is resumed, or the town entered.</summary>
    public static void LoginEnter()
    {
        GameData.gameLogic?.StartBattle(EngineSeed());
        if (MapManager.StoryOpen() && !GameData.isGuide && RoomInvitation.InvitationPending())
        {
            EnterHome();
            return;
        }

        if (GameData.gameMode == GameMode.Story && currSubLevel > 1)
        {
            var row = Row(StoryLevelCFG.items, TableKey.Of(currLevel), "StoryLevel");
            if (row == null)
            {
                EnterHome();
            }
            else if (currSubLevel < row.LevelNum)
            {
                EnterStoryLevel(currWorld, currLevel, currSubLevel, (uint)currLevelType, false);
            }
            else
            {
                EnterStoryBoss(currWorld, currLevel, currSubLevel, false);
            }

            return;
        }

        if (GameData.gameMode == GameMode.Roguelike && currLevel + currSubLevel > 2)
        {
            var row = Row(LevelCFG.items, TableKey.Of(currLevel), "Level");
            if (row == null)
            {
                EnterHome();
            }
            else if (currSubLevel < row.LevelNum)
            {
                EnterRoguelikeLevel(currWorld, currLevel, currSubLevel, (uint)currLevelType, false);
            }
            else
            {
                EnterRoguelikeBoss(currWorld, currLevel, currSubLevel, false);
            }

            return;
        }

        EnterHome();
    }

    /// <summary>Goes on after a cleared level with the type of the gate taken (<see cref="currLevelType"/>).</summary>
    public static void EnterNextLevel()
    {
        if (GameData.gameMode != GameMode.Roguelike)
        {
            EnterStoryNextLevel();
        }
        else
        {
            EnterRoguelikeNextLevel();
        }
    }

    /// <summary>The roguelike step after a cleared level: next sub-level, boss level, next world, or the won run.</summary>
    public static void EnterRoguelikeNextLevel()
    {
        BattleLog.LevelResult("cleared");
        CountSurvival();
        OutsideWorld.Current.ReportEvent(string.Create(CultureInfo.InvariantCulture, $"通关模式通过关卡:{currLevel}_{currSubLevel}"), []);
        var keyWorlds = WorldCFG.items.Values.Count(w => w.DropKey != 0);
        var local = GameData.battleData;
        switch (sceneType)
        {
            case SceneType.Level:
                levelTypes.Add((uint)currLevelType);
                if (local != null)
                {
                    local.worldBossAppearRate = isAppearBoss ? 0 : local.worldBossAppearRate + Config.Parameters.Int("21");
                }

                break;
            case SceneType.Boss:
                levelTypes.Clear();
                if (local != null)
                {
                    local.worldBossAppearRate = 0;
                }

                currLevelType = LevelType.Battle;
                PlaySound("2016");
                break;
        }

        var levelRow = currRoguelikeLevelVo;
        if (levelRow == null)
        {
            Log.Error(string.Create(CultureInfo.InvariantCulture, $"Level has no row {currLevel}: the town is entered."));
            EnterHome();
            return;
        }

        if (NextSubLevel(levelRow.LevelNum, EnterRoguelikeLevel, EnterRoguelikeBoss))
        {
            return;
        }

        var levels = LevelCFG.items.Count;
        var usedKeys = LogicMode.isMultPlayer ? Session.Current.usedWorldKeys.Count : Session.Current.gameInfo?.UsedWorldKeys.Count ?? 0;
        var goOn = currLevel < currWorlds.Count
            && (currLevel < levels - 1 || (currLevel == levels - 1 && usedKeys >= keyWorlds));
        RunReports.Current.LivenessTask(10101, 1, currWorld, -1);
        RunReports.Current.LivenessTask(10102, 1, currWorld, 1);
        if (goOn)
        {
            currWorld = currWorlds[(int)currLevel];
            currLevel++;
            currSubLevel = 1;
            if (currWorld == 99)
            {
                EnterRoguelikeBoss(99, currLevel, 1, true);
            }
            else
            {
                EnterRoguelikeLevel(currWorld, currLevel, 1, (uint)currLevelType, true);
            }

            RunServer.Current.SetShortInfo();
        }
        else
        {
            if (LogicMode.isMultPlayer)
            {
                RunServer.Current.Mult1Result(true);
            }

            BattleUtil.ShowResult(LevelResultEnum.Victory, currLevel, currSubLevel);
            RunServer.Current.LeaveRoom();
        }

        RunReports.Current.LivenessTask(10100, 1, 0, 0);
        RunReports.Current.FunnyTask(2, 1, 0, 0);
    }

    /// <summary>The story step after a cleared sub-level: the next one, the boss level, or the story result.</summary>
    public static void EnterStoryNextLevel()
    {
        BattleLog.LevelResult("cleared");
        CountSurvival();
        OutsideWorld.Current.ReportEvent(string.Create(CultureInfo.InvariantCulture, $"故事模式通过关卡:{currLevel}_{currSubLevel}"), []);
        var row = currStoryLevelVo;
        if (row == null)
        {
            Log.Error(string.Create(CultureInfo.InvariantCulture, $"StoryLevel has no row {currLevel}: the town is entered."));
            EnterHome();
            return;
        }

        if (NextSubLevel(row.LevelNum, EnterStoryLevel, EnterStoryBoss))
        {
            return;
        }

        RunReports.Current.FunnyTask(2, 1, 0, 0);
        RunReports.Current.LivenessTask(10100, 1, 0, 0);
        BattleLog.LevelResult("story won");
        OpenWindow("LevelStoryResultDetailView", [LevelResultEnum.Victory, currLevel, currSubLevel]);
    }

    /// <summary>Within a level: the next sub-level, or the boss level at LevelNum, then the run snapshot goes out.
    /// False when the level's last sub-level was cleared.</summary>
    private static bool NextSubLevel(uint levelNum, Action<uint, uint, uint, uint, bool> enterLevel, Action<uint, uint, uint, bool> enterBoss)
    {
        if (currSubLevel >= levelNum)
        {
            return false;
        }

        currSubLevel++;
        if (currSubLevel < levelNum)
        {
            enterLevel(currWorld, currLevel, currSubLevel, (uint)currLevelType, true);
        }
        else
        {
            enterBoss(currWorld, currLevel, currSubLevel, true);
        }

        RunServer.Current.SetShortInfo();
        return true;
    }

    private static void CountSurvival()
    {
        if (GameData.battleData is { } data)
        {
            data.surviveTotalTime += GameData.gameLogicRunTime - data.surviveStartTime;
            data.surviveStartTime = GameData.gameLogicRunTime;
        }
    }

    /// <summary>Sound, accessory reports and the run-begin record of a run start (battle type 1 roguelike, 0 story).</summary>
    private static void ReportRunBegin(uint battleType, uint level)
    {
        PlaySound("2001");
        var data = GameData.battleData;
        var accessories = data?.unlockAccessorys ?? [];
        foreach (var id in accessories)
        {
            OutsideWorld.Current.ReportEvent("初始携带饰品", ["饰品", id.ToString(CultureInfo.InvariantCulture)]);
        }

        uint Element(int i) => data == null ? 0 : ReportUtil.GetReportDataCurrElement(data, i);
        RunServer.Current.SetRoundBeginFlow(Session.Current.gameInfo?.RoleId ?? 0, Element(0), Element(1), Element(2),
            ReportUtil.GetReportDataCurrAccessory(0), ReportUtil.GetReportDataCurrAccessory(1), ReportUtil.GetReportDataCurrAccessory(2),
            ReportUtil.GetReportDataCurrAccessory(3), ReportUtil.GetReportDataCurrAccessory(4), battleType, level);
    }

    /// <summary>Story mode is open for the player (closed while no profile has arrived).</summary>
    public static bool StoryOpen() => Session.Current.gameInfo != null && ProfileRules.StoryIsOpen();

    /// <summary>A seed from the engine's random numbers (single-player runs only), 0..999999.</summary>
    #pragma warning disable RS0030 // single player only: the level seed comes from the engine when no peer shares the run
    private static int EngineSeed() => EngineHost.Current?.Random.Next(0, 1000000) ?? 0;
    #pragma warning restore RS0030

    /// <summary>A row by key, or none with the table and key logged.</summary>
    private static TVo? Row<TVo>(OrderedMap<string, TVo> table, string key, string tableName)
        where TVo : class
    {
        if (table.TryGetValue(key, out var row))
        {
            return row;
        }

        Log.Error("Table " + tableName + " has no row " + key + ".");
        return null;
    }

    /// <summary>A sound effect by its audio-table id; drawing only.</summary>
    internal static void PlaySound(string id)
    {
        if (EngineHost.Current != null && GameData.RunRender)
        {
            Presentation.Audio?.Play(Presentation.GetAudioName(Config.TableText.ParseUInt(id)));
        }
    }

    /// <summary>Plays a first music piece once, then the loop once it has ended.</summary>
    private static void PlayMusic(string start, string loop)
    {
        if (EngineHost.Current == null || !GameData.RunRender || Presentation.Audio is not { } audio)
        {
            return;
        }

        audio.musicAudioPlayer.Play(start, false);
        audio.musicAudioPlayer.Play2(loop, true);
    }

    private static void OpenWindow(string key, object?[]? parameters = null, Node? root = null)
    {
        if (EngineHost.Current != null)
        {
            WindowRequests.Current.OpenWindow(key, parameters, root);
        }
    }

    /// <summary>Drawing only: the loading screen fades, then the finishing runs.</summary>
    private static void FadeThen(Action finishing)
    {
        if (GameData.RunRender && EngineHost.Current != null && Presentation.MapLoading is { } loading)
        {
            loading.FadeDisable(finishing);
        }
    }

    private static void DefaultLoadMapBundle(Action<Bundle?> callback)
    {
        if (EngineHost.Current == null || ResourceManager.Instance is not { } resources)
        {
            Log.Error("MapManager: no resource loader is running; the map bundle cannot be loaded.");
            return;
        }

        resources.LoadMapConfig(bundle => callback(bundle));
    }

    /// <summary>Waits for the map bundle, then runs the set-up with it; a missing bundle is logged and nothing is built.</summary>
    private static void WithMapBundle(Action<Bundle> setUp) => loadMapBundle(bundle =>
    {
        if (bundle == null)
        {
            Log.Error("MapManager: the map bundle is not available; the map is not built.");
            return;
        }

        setUp(bundle);
    });

    [ResetStatics]
    private static void ResetFlowStatics()
    {
        levelOver = false;
        currWorldVo = null;
        currSceneVo = null;
        actorLevel.Clear();
        loadMapBundle = DefaultLoadMapBundle;
        ResetTownStatics();
    }
}
