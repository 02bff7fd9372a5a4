using System.Globalization;
using Engine;
using Game.Battle;
using VlPb;

namespace Game.Dungeon;

/// <summary>The entries into every playable map but the town: roguelike and story levels and boss levels, the two
/// arenas and the developer test map.</summary>
/// <remarks>
/// Each entry tears the map down, sets the level statics and rows, then builds the map in the set-up once the map
/// bundle is there. A missing row or an empty candidate list logs the table and key and enters the town rather than
/// building half a map. Main thread only.
/// </remarks>
public static partial class MapManager
{
    /// <summary>Accessory type that heals every present player when a boss level is set up.</summary>
    public const uint EnterBossRoomAddHP = 39;

    /// <summary>The reward window drew a number under the sub-level's chance (single player only).</summary>
    public static bool rewardWindowOpened;

    public static void EnterRoguelikeLevel(uint world, uint level, uint levelStep, uint levelType, bool canReward)
    {
        var keptType = (LevelType)levelType;
        Clear();
        sceneType = SceneType.Level;
        (currWorld, currLevel, currSubLevel) = (world, level, levelStep);
        if (!SetRoguelikeRows(TableKey.Of(world, levelStep)))
        {
            return;
        }

        if (GameData.battleData is { } data)
        {
            data.surviveStartTime = Fix64.Floor(GameData.gameLogicRunTime);
        }

        if (!LogicMode.isMultPlayer)
        {
            RollRewardWindow(Config.TableText.Entries(currRoguelikeLevelVo!.AdsSupplyRate, '|'), (int)currSubLevel - 1, canReward);
        }

        if (level == 1 && levelStep == 1)
        {
            PackageNotice();
        }

        LoadScene(MapSceneName, () => WithMapBundle(bundle =>
        {
            GameLogic.isPause = false;
            currLevelType = keptType == LevelType.None ? LevelType.Battle : keptType;
            if (BuildRoguelikeLevel(bundle))
            {
                var world = currWorldVo!;
                FinishLevel(currLevelType is LevelType.Puzzle or LevelType.Bonus ? ("", world.LoopPuzzle) : (world.StartMusic, world.LoopMusic), false);
            }
        }));
    }

    public static void EnterRoguelikeBoss(uint world, uint level, uint levelStep, bool canReward)
    {
        Clear();
        sceneType = SceneType.Boss;
        (currWorld, currLevel, currSubLevel) = (world, level, levelStep);
        if (!SetRoguelikeRows(TableKey.Of(world, 99)))
        {
            return;
        }

        if (GameData.battleData is { } data)
        {
            data.surviveStartTime = GameData.gameLogicRunTime;
        }

        if (!LogicMode.isMultPlayer)
        {
            RollRewardWindow(Config.TableText.Entries(currRoguelikeLevelVo!.AdsSupplyRate, '|'), (int)currRoguelikeLevelVo.LevelNum - 1, canReward);
        }

        LoadScene(MapSceneName, () => WithMapBundle(bundle =>
        {
            GameLogic.isPause = false;
            HealForBoss();
            var room = new MapRoom(RoomType.Boss, 100, 100);
            var worldLevel = ProfileRules.GetWorldLevel(LogicMode.isMultPlayer ? Session.Current.worldLevels : (IList<WorldLevel>?)Session.Current.gameInfo?.WorldLevels ?? [], currWorld);
            var candidates = WorldMapResCFG.items.Where(r => r.World == currWorld && r.Type == (uint)RoomType.Boss && r.Level <= worldLevel).Select(r => r.ResName).ToList();
            allRoomList.Add(room);
            BuildBossRoom(room, candidates, bundle, string.Create(CultureInfo.InvariantCulture, $"WorldMapRes world {currWorld}, type 99, level ≤ {worldLevel}"));
        }));
    }

    public static void EnterStoryLevel(uint world, uint level, uint subLevel, uint levelType, bool canReward)
    {
        var keptType = (LevelType)levelType;
        Clear();
        sceneType = SceneType.Level;
        (currWorld, currLevel, currSubLevel) = (world, level, subLevel);
        if (!SetStoryRows())
        {
            return;
        }

        if (GameData.battleData is { } data)
        {
            data.surviveStartTime = Fix64.Floor(GameData.gameLogicRunTime);
        }

        if (!LogicMode.isMultPlayer)
        {
            RollRewardWindow([currStoryWorldLevelVo!.AdsSupplyRate.ToString(CultureInfo.InvariantCulture)], 0, canReward);
        }

        LoadScene(MapSceneName, () => WithMapBundle(bundle =>
        {
            GameLogic.isPause = false;
            currLevelType = keptType == LevelType.None ? LevelType.Battle : keptType;
            if (BuildStoryLevel(bundle))
            {
                FinishLevel((currWorldVo!.StartMusic, currWorldVo.LoopMusic), true);
            }
        }));
    }

    public static void EnterStoryBoss(uint world, uint level, uint sublevel, bool canReward)
    {
        Clear();
        sceneType = SceneType.Boss;
        (currWorld, currLevel, currSubLevel) = (world, level, sublevel);
        if (!SetStoryRows())
        {
            return;
        }

        if (GameData.battleData is { } data)
        {
            data.surviveStartTime = GameData.gameLogicRunTime;
        }

        if (!LogicMode.isMultPlayer)
        {
            RollRewardWindow([currStoryWorldLevelVo!.AdsSupplyRate.ToString(CultureInfo.InvariantCulture)], 0, canReward);
        }

        LoadScene(MapSceneName, () => WithMapBundle(bundle =>
        {
            GameLogic.isPause = false;
            HealForBoss();
            var room = new MapRoom(RoomType.Boss, 100, 100);
            var candidates = StoryWorldMapResCFG.items.Where(r => r.World == currWorld && r.Type == (uint)RoomType.Boss).Select(r => r.ResName).ToList();
            allRoomList.Add(room);
            BuildBossRoom(room, candidates, bundle, string.Create(CultureInfo.InvariantCulture, $"StoryWorldMapRes world {currWorld}, type 99"));
        }));
    }

    public static void EnterMultChickenBattle() => EnterArena(SceneType.MultBattle, 1, RoomType.Chicken);

    public static void EnterMultScoreBattle() => EnterArena(SceneType.MultScoreBattle, 3, RoomType.Score);

    /// <summary>A developer test map: one start room from the named template, outside <see cref="allRoomList"/>.</summary>
    public static void EnterTest(string sceneName)
    {
        Clear();
        sceneType = SceneType.Test;
        LoadScene(MapSceneName, () => WithMapBundle(bundle =>
        {
            GameLogic.isPause = false;
            var room = new MapRoom(RoomType.Birth, 100, 100);
            room.mapResName = sceneName;
            MapSceneAsset asset;
            try
            {
                asset = MapTemplates.Load(bundle, sceneName + ".asset");
            }
            catch (Exception e) when (e is ArgumentException or InvalidDataException)
            {
                Log.Error("Test map: " + e.Message);
                return;
            }

            CreateScene(room, asset);
            FadeThen(() =>
            {
                OpenWindow(WindowKey.MainUI);
                if (currSceneVo != null)
                {
                    PlayMusic(currSceneVo.StartMusic, currSceneVo.LoopMusic);
                }
            });
        }));
    }

    private static void EnterArena(SceneType type, uint rowType, RoomType roomType)
    {
        Clear();
        sceneType = type;

        // An arena belongs to no world or level: what the town or an earlier run left here differs from player to
        // player, and every peer of the match must hold the same.
        (currWorld, currLevel, currSubLevel) = (0, 0, 0);
        LoadScene(MapSceneName, () => WithMapBundle(bundle =>
        {
            GameLogic.isPause = false;
            var candidates = SceneCFG.items.Where(r => r.Type == rowType).ToList();
            if (candidates.Count == 0)
            {
                Log.Error(string.Create(CultureInfo.InvariantCulture, $"Scene has no row of type {rowType}: the town is entered."));
                EnterHome();
                return;
            }

            currSceneVo = candidates[SRandom.Range(0, candidates.Count, "sceneRow")];
            var room = new MapRoom(roomType, 100, 100);
            room.mapResName = currSceneVo.SceneResName;
            if (!TryTemplate(currSceneVo.SceneResName, bundle, out var asset))
            {
                return;
            }

            CreateScene(room, asset);
            allRoomList.Add(room);
            var scene = currSceneVo;
            FadeThen(() =>
            {
                if (type == SceneType.MultScoreBattle)
                {
                    WindowRequests.Current.ShowHudTop(false);
                }

                OpenWindow(WindowKey.MainUI);
                if (type == SceneType.MultScoreBattle)
                {
                    OpenWindow("BattleScoreView");
                }

                PlayMusic(scene.StartMusic, scene.LoopMusic);
            });
        }));
    }

    /// <summary>Draws the boss template, builds the room (the players appear in it), then the boss finishing.</summary>
    private static void BuildBossRoom(MapRoom room, List<string> candidates, Bundle bundle, string what)
    {
        if (candidates.Count == 0)
        {
            Log.Error(what + " has no candidate: the town is entered.");
            EnterHome();
            return;
        }

        var resName = candidates[SRandom.Range(0, candidates.Count, "template")];
        room.mapResName = resName;
        if (!TryTemplate(resName, bundle, out var asset))
        {
            return;
        }

        CreateScene(room, asset);
        var world = currWorldVo!;
        FadeThen(() =>
        {
            OpenWindow(WindowKey.MainUI);
            EventSystem.DispatchEvent(EventType.EnterLevel);
            PlayMusic(world.BossStartMusic, world.BossLoopMusic);
        });
    }

    /// <summary>A template of the map bundle by name; a bad or missing name logs and enters the town.</summary>
    private static bool TryTemplate(string resName, Bundle bundle, out MapSceneAsset asset)
    {
        try
        {
            asset = MapTemplates.Load(bundle, resName + ".asset");
            return true;
        }
        catch (Exception e) when (e is ArgumentException or InvalidDataException)
        {
            Log.Error("Map template: " + e.Message + " The town is entered.");
            asset = null!;
            EnterHome();
            return false;
        }
    }

    /// <summary>Every present player heals by each of its boss-room accessories.</summary>
    private static void HealForBoss()
    {
        foreach (var data in GameData.actorDatas.Values.Where(d => !d.isLeave))
        {
            foreach (var accessory in data.accessorys.Where(a => a.Type == EnterBossRoomAddHP))
            {
                data.AddHp(Config.TableText.ParseUInt(accessory.Parameter1));
            }
        }
    }

    /// <summary>The finishing of a generated or story level once the loading screen has faded (drawing only).</summary>
    private static void FinishLevel((string Start, string Loop) music, bool windowFirst)
    {
        FadeThen(() =>
        {
            if (windowFirst)
            {
                OpenWindow(WindowKey.MainUI);
                EventSystem.DispatchEvent(EventType.EnterLevel);
            }
            else
            {
                EventSystem.DispatchEvent(EventType.EnterLevel);
                OpenWindow(WindowKey.MainUI);
            }

            if (music.Start.Length > 0)
            {
                PlayMusic(music.Start, music.Loop);
            }
            else if (EngineHost.Current != null && GameData.RunRender && Presentation.Audio is { } audio)
            {
                audio.musicAudioPlayer.Play(music.Loop, true);
            }
        });
    }

    /// <summary>The world, level and world-level rows of a roguelike entry; a missing one logs and enters the town.</summary>
    private static bool SetRoguelikeRows(string worldLevelKey)
    {
        currWorldVo = Row(WorldCFG.items, TableKey.Of(currWorld), "World");
        currRoguelikeLevelVo = Row(LevelCFG.items, TableKey.Of(currLevel), "Level");
        currRoguelikeWorldLevelVo = Row(WorldLevelCFG.items, worldLevelKey, "WorldLevel");
        return RowsOrHome(currWorldVo != null && currRoguelikeLevelVo != null && currRoguelikeWorldLevelVo != null);
    }

    private static bool SetStoryRows()
    {
        currWorldVo = Row(WorldCFG.items, TableKey.Of(currWorld), "World");
        currStoryLevelVo = Row(StoryLevelCFG.items, TableKey.Of(currLevel), "StoryLevel");
        currStoryWorldLevelVo = Row(StoryWorldLevelCFG.items, TableKey.Of(currLevel, currSubLevel), "StoryWorldLevel");
        return RowsOrHome(currWorldVo != null && currStoryLevelVo != null && currStoryWorldLevelVo != null);
    }

    private static bool RowsOrHome(bool found)
    {
        if (!found)
        {
            Log.Error("A row of the level is missing: the town is entered.");
            EnterHome();
        }

        return found;
    }

    /// <summary>Single player: an engine draw under the sub-level's chance opens the level-start reward window. A short
    /// or unreadable list counts as 0.</summary>
    private static void RollRewardWindow(List<string> rates, int index, bool canReward)
    {
        rewardWindowOpened = false;
        if (!canReward)
        {
            return;
        }

        #pragma warning disable RS0030 // single player only: the level-start reward window is this device's own draw
        var draw = EngineHost.Current?.Random.Next(0, 10000) ?? 10000;
        #pragma warning restore RS0030
        var rate = index >= 0 && index < rates.Count && int.TryParse(rates[index], NumberStyles.Integer, CultureInfo.InvariantCulture, out var r) ? r : 0;
        if (draw < rate)
        {
            rewardWindowOpened = true;
            OpenWindow("LevelRewardView", null, EngineHost.Current != null ? Presentation.InterfaceRoot?.top : null);
        }
    }

    /// <summary>The first sub-level of a run tells the player when no package slot is open and empty.</summary>
    private static void PackageNotice()
    {
        var slots = Session.Current.gameInfo?.PackageList;
        if (slots == null || slots.Any(s => s.IsOpen && s.ItemId == 0) || EngineHost.Current == null)
        {
            return;
        }

        WindowRequests.Current.Confirm(LanguageManager.GetText("210270"), LanguageManager.GetText("210805"), LanguageManager.GetText("210121"), "", false, null, null);
    }
}
