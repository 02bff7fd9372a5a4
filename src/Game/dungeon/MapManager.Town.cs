using System.Globalization;
using System.Numerics;
using Engine;
using Game.Battle;
using VlPb;
using static Game.Dungeon.RoomInvitation;
using static Game.Dungeon.TownHeroes;

namespace Game.Dungeon;

/// <summary>The town entry: a fresh roguelike run record, the town as one room, the player's heroes at their display
/// places (<see cref="TownHeroes"/>), then the town music and a pending room connection (<see cref="RoomInvitation"/>).</summary>
/// <remarks>
/// Main thread only. The town's seed comes from the engine's random numbers: nothing in it is shared with peers.
/// </remarks>
public static partial class MapManager
{
    /// <summary>Where the tutorial hero starts, in world units.</summary>
    public static readonly FixVector2 GuideStartPos = new(Fix64.FromSingle(5.972f), Fix64.FromSingle(8.579f));

    /// <summary>The town's room (the map offset is fixed).</summary>
    public static MapRoom? townRoom;

    public static void EnterHome()
    {
        Clear();
        sceneType = SceneType.Home;
        GameData.gameMode = GameMode.Roguelike;
        if (Session.Current.gameInfo != null && Session.Current.shortInfo != null)
        {
            GameData.Init();
        }
        else
        {
            Log.Warning("MapManager.EnterHome: no player profile or run record yet; the hero's battle data is not rebuilt.");
        }

        RunServer.Current.ResetShortInfo(1);
        if (GameData.gameLogic is { } logic)
        {
            logic.StartBattle(EngineSeed());
        }
        else
        {
            // No frame driver (tools, tests): the town still needs a seeded stream for its room id.
            SRandom.SetSeed(EngineSeed());
            GameLogic.isPause = false;
        }

        Session.Current.endNumber = 0;

        // A match the player walks out of to the town (the back key on a death or result screen, the quit-or-return
        // question, a level that cannot be built) is left on the room server as well: a room that still counted him
        // would go on sending its frames to a client that runs none, and the other players would go on with his
        // hero lying there, neither left nor given up. The ways home that leave first find no match here any more.
        if (LogicMode.isMultPlayer && Session.Current.roomInfo != null)
        {
            RunServer.Current.LeaveRoom();
        }

        LogicMode.isMultPlayer = false;
        if (EngineHost.Current != null)
        {
            Presentation.CameraRig?.ShowSkyBox(true);
            Presentation.CameraRig?.SetCameraGray(false);
        }

        var room = new MapRoom(RoomType.None, 20, 20);
        townRoom = room;
        var guide = GameData.isGuide;
        LoadScene(guide ? GuideSceneName : CitySceneName, () =>
        {
            if (GameData.RunRender && EngineHost.Current != null)
            {
                SkillManager.ShowEffect(Vector2.Zero, "Camp_XmasWorldCamera", 100000f);
            }

            WithMapBundle(bundle => SetUpTown(room, bundle, guide));
        });
    }

    private static void SetUpTown(MapRoom room, Bundle bundle, bool guide)
    {
        GameLogic.isPause = false;
        var name = guide ? GuideSceneName : CitySceneName + ".asset";
        room.mapResName = MapTemplates.CheckName(name);
        MapSceneAsset asset;
        try
        {
            asset = MapTemplates.Load(bundle, name);
        }
        catch (InvalidDataException e)
        {
            Log.Error("Town: " + e.Message);
            return;
        }

        CreateScene(room, asset);
        room.CreateAppoint();
        if (guide)
        {
            PlaceTownHero(GameData.battleData, GuideStartPos, room, null);
        }
        else
        {
            WindowRequests.Current.ShowHudTop(true);
            PlaceTownHeroes(room);
        }

        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"Town: \"{room.mapResName}\" built; hero {(GameData.battlePlayer is { } hero ? hero.battleData.cfgId.ToString(CultureInfo.InvariantCulture) : "none")} under control."));
        FadeThen(() => FinishTown(guide));
    }

    private static void FinishTown(bool guide)
    {
        OpenWindow(WindowKey.MainUI);
        PlayMusic(Presentation.GetAudioName(1003), Presentation.GetAudioName(1004));
        RunServer.Current.OpenAfterLoginNotice();
        if (guide)
        {
            return;
        }

        if (MapManager.StoryOpen())
        {
            if (Session.Current.roomAddr is { } pending)
            {
                WindowRequests.Current.Confirm(LanguageManager.GetText("210270"), LanguageManager.GetText("210693"), LanguageManager.GetText("210121"),
                    LanguageManager.GetText("210003"), true, () =>
                    {
                        RunServer.Current.DropInvitation();

                        OutsideWorld.Current.ConnectRoomServer(pending.RoomIp, pending.RoomPort, true);
                    }, () =>
                    {
                        if (InvitationPending())
                        {
                            JoinInvitation();
                        }
                    });
                return;
            }

            if (InvitationPending())
            {
                JoinInvitation();
                return;
            }
        }

        WindowRequests.Current.ShowPushWindow();
    }

    private static void ResetTownStatics() => townRoom = null;
}

/// <summary>The town's roguelike portal: open once story mode is open; touching it opens the run-entry window.</summary>
public sealed class EnterRougelike : Behaviour, ITriggerListener2D
{
    public Node? doorLock;
    public Node? doorEffect;
    public bool isOpen;

    protected override void OnShown()
    {
        isOpen = MapManager.StoryOpen();
        doorLock?.SetActive(!isOpen);
        doorEffect?.SetActive(isOpen);
    }

    public void OnTriggerEnter2D(Trigger2D other)
    {
        if (!isOpen)
        {
            EventSystem.DispatchEvent(EventType.ShowMsg, new ShowMsgData(LanguageManager.GetText("210614")));
            return;
        }

        if (GameData.battlePlayer is { } hero)
        {
            hero.PlayAnimation(AnimationName.Idle);
            WindowRequests.Current.OpenWindow("RankView");
        }
    }
}

/// <summary>The town's story portal: touching it opens the story window.</summary>
public sealed class EnterStory : Behaviour, ITriggerListener2D
{
    public void OnTriggerEnter2D(Trigger2D other)
    {
        if (GameData.battlePlayer is { } hero)
        {
            hero.PlayAnimation(AnimationName.Idle);
            WindowRequests.Current.OpenWindow("StoryLevelView");
        }
    }
}

/// <summary>The tutorial town's portal: the first touch ends the tutorial and starts story level 1.</summary>
public sealed class EnterStoryGuide : Behaviour, ITriggerListener2D
{
    public bool isEnter;

    public void OnTriggerEnter2D(Trigger2D other)
    {
        if (GameData.battlePlayer == null || isEnter)
        {
            return;
        }

        isEnter = true;
        (MapManager.currLevel, MapManager.currWorld, MapManager.currSubLevel) = (1, 1, 1);
        GameData.gameMode = GameMode.Story;
        MapManager.EnterStory();
        OutsideWorld.Current.ReportEvent("故事生存次数", []);
    }
}
