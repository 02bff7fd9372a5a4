using System.Globalization;
using System.Numerics;
using Engine;
using Game.Battle;
using VlPb;

namespace Game.Dungeon;

/// <summary>The town entry: a fresh roguelike run record, the town as one room, the player's heroes at their display
/// places, then the town music and a pending room connection.</summary>
/// <remarks>
/// Main thread only. The town's seed comes from the engine's random numbers: nothing in it is shared with peers.
/// A room invitation handed over by the platform is never joined at the address it carries: its room id is asked of
/// the game server and only the address the server answers is connected to (a refusal shows its toast and joins nothing).
/// </remarks>
public static partial class MapManager
{
    /// <summary>Where the tutorial hero starts, in world units.</summary>
    public static readonly FixVector2 GuideStartPos = new(Fix64.FromSingle(5.972f), Fix64.FromSingle(8.579f));

    /// <summary>The town's room (the map offset is fixed).</summary>
    public static MapRoom? townRoom;

    /// <summary>The room id of an invitation waiting for the game server's answer; 0 when none waits.</summary>
    public static uint invitationRoomId;

    public static void EnterHome()
    {
        Clear();
        sceneType = SceneType.Home;
        GameData.gameMode = GameMode.Roguelike;
        if (NetProxy.gameInfo != null && NetProxy.shortInfo != null)
        {
            GameData.Init();
        }
        else
        {
            Log.Warning("MapManager.EnterHome: no player profile or run record yet; the hero's battle data is not rebuilt.");
        }

        NetSend.ResetShortInfo(1);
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

        NetProxy.endNumber = 0;
        NetProxy.isMultPlayer = false;
        if (EngineHost.Current != null)
        {
            CameraManager.Instance?.ShowSkyBox(true);
            CameraManager.Instance?.SetCameraGray(false);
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

    /// <summary>Every shown hero of the profile's costumes: the selected one as the controlled hero, the others as town
    /// characters once their models arrive.</summary>
    private static void PlaceTownHeroes(MapRoom room)
    {
        var local = GameData.battleData;
        foreach (var avatar in NetProxy.gameInfo?.DressInfo ?? [])
        {
            if (!DressCFG.items.TryGetValue(TableKey.Of(avatar.DressId), out var dress))
            {
                Log.Warning("Town: Dress has no row " + TableKey.Of(avatar.DressId) + "; the hero is not placed.");
                continue;
            }

            if (PlayerCFG.items.TryGetValue(TableKey.Of(dress.ActorId), out var player) && player.IsShow == 0)
            {
                continue;
            }

            var pos = DressPos(dress.Pos);
            var npcId = TownNpcId(dress);
            if (local == null || dress.ActorId != local.cfgId)
            {
                LoadTownAvatar(dress.ResName, npcId, pos);
            }
            else
            {
                PlaceTownHero(local, pos, room, npcId);
            }
        }
    }

    /// <summary>A costume row's display position: two numbers "x|y" read as single-precision values.</summary>
    public static FixVector2 DressPos(string text)
    {
        var parts = text.Split('|');
        float At(int i) => i < parts.Length && float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : 0f;
        return new FixVector2(Fix64.FromSingle(At(0)), Fix64.FromSingle(At(1)));
    }

    /// <summary>The controlled town hero; with an NPC row it also becomes a town character (never in the tutorial).</summary>
    private static void PlaceTownHero(BattleData? data, FixVector2 pos, MapRoom room, uint? npcId)
    {
        if (data == null)
        {
            Log.Warning("Town: no local battle data; no hero is placed.");
            return;
        }

        var actor = ActorFactory.CreatePlayer(data, pos, CampType.Camp1, room, node =>
        {
            if (npcId is { } id)
            {
                AddTownCharacter(node, id, pos);
            }
            else
            {
                AddTownContact(node);
            }
        });
        GameData.battlePlayer = actor;
        PlayerControl.controlActor = actor;
        if (EngineHost.Current != null && GameData.RunRender && CameraManager.Instance is { } camera)
        {
            camera.canCameraMove = true;
            camera.SetTarget(actor);
        }

        if (npcId != null)
        {
            actor.UpdateHp();
        }
    }

    private static void LoadTownAvatar(string resName, uint npcId, FixVector2 pos)
    {
        if (EngineHost.Current == null || ResourceManager.Instance is not { } resources)
        {
            return;
        }

        resources.LoadAvatar(resName, model =>
        {
            if (model == null || sceneType != SceneType.Home)
            {
                return;
            }

            var node = model.Instantiate(Root.Instance?.scene);
            node.AddComponent<AnimationManager>();
            node.LocalPosition = new Vector3((float)pos.x, (float)pos.y, 0);
            AddTownCharacter(node, npcId, pos);
        });
    }

    /// <summary>The NPC row of a costume's hero character: the hero id + 1000.</summary>
    private static uint TownNpcId(DressVo dress) => dress.ActorId + 1000;

    /// <summary>Makes a drawn hero of a costume a town character: its contact, and the character of its hero's row at
    /// the costume's display position.</summary>
    public static void MakeTownHero(Node node, DressVo dress) => AddTownCharacter(node, TownNpcId(dress), DressPos(dress.Pos));

    private static void AddTownCharacter(Node node, uint npcId, FixVector2 pos)
    {
        AddTownContact(node);
        node.AddComponent<Npc>().SetData([npcId, pos]);
    }

    /// <summary>A town hero's contact: a trigger circle of radius 0.1, 0.06 above the origin, on a moving body.</summary>
    private static void AddTownContact(Node node)
    {
        var zone = node.AddComponent<Trigger2D>();
        zone.shape = TriggerShape.Circle;
        zone.radius = 0.1f;
        zone.offset = new Vector2(0, 0.06f);
        zone.isBody = true;
    }

    private static void FinishTown(bool guide)
    {
        OpenWindow(WindowKey.MainUI);
        PlayMusic(AudioManager.GetAudioName(1003), AudioManager.GetAudioName(1004));
        SDKManager.Instance?.OpenAfterLoginNotice();
        if (guide)
        {
            return;
        }

        if (MapManager.StoryOpen())
        {
            if (NetProxy.roomAddr is { } pending)
            {
                WindowRequests.Current.Confirm(LanguageManager.GetText("210270"), LanguageManager.GetText("210693"), LanguageManager.GetText("210121"),
                    LanguageManager.GetText("210003"), true, () =>
                    {
                        if (SDKManager.Instance is { } sdk)
                        {
                            sdk.roomAddr = new RoomAddr();
                        }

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

    /// <summary>A room invitation from the platform waits to be joined.</summary>
    public static bool InvitationPending() =>
        EngineHost.Current != null && SDKManager.Instance is { roomAddr.RoomId: not 0 };

    /// <summary>Takes the pending invitation and asks the game server for its room; the connection follows the answer.</summary>
    public static void JoinInvitation()
    {
        if (SDKManager.Instance is not { } sdk || sdk.roomAddr.RoomId == 0)
        {
            return;
        }

        invitationRoomId = sdk.roomAddr.RoomId;
        sdk.roomAddr = new RoomAddr();
        EventSystem.RemoveEvent(EventType.Net_UpdateSearchInfo, OnInvitationRoom);
        EventSystem.AddEvent(EventType.Net_UpdateSearchInfo, OnInvitationRoom);
        NetSend.GetRoomInfo(invitationRoomId);
    }

    /// <summary>The game server's answer for the invited room: connect to the address it names, or to nothing when refused.</summary>
    private static void OnInvitationRoom(EventData eventData)
    {
        EventSystem.RemoveEvent(EventType.Net_UpdateSearchInfo, OnInvitationRoom);
        var asked = invitationRoomId;
        invitationRoomId = 0;
        if (NetProxy.searchRoomInfo == null || NetProxy.roomAddr is not { } addr || addr.RoomId != asked || addr.RoomIp.Length == 0)
        {
            Log.Info("Invitation: the game server gave no room " + asked.ToString(CultureInfo.InvariantCulture) + "; nothing is joined.");
            return;
        }

        OutsideWorld.Current.ConnectRoomServer(addr.RoomIp, addr.RoomPort, false);
    }

    private static void ResetTownStatics()
    {
        townRoom = null;
        invitationRoomId = 0;
    }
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
