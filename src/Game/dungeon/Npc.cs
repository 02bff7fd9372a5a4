using System.Globalization;
using System.Numerics;
using Engine;
using Game.Battle;

namespace Game.Dungeon;

/// <summary>A town character's scene component: its NPC row id, reach and label offset; it makes the simulated
/// character of the row's event type.</summary>
/// <remarks>Placed in the town scenes (the engine creates it with the scene object) or added at run time for the hero
/// characters. Main thread only.</remarks>
public class Npc : Behaviour
{
    public int npcId;
    public float offsetY;
    public float actionSize = 0.2f;
    public NpcVo? npcVo;
    public Npc_Base? npc_Base;

    protected override void OnCreated()
    {
        if (npcId != 0 && NpcCFG.items.ContainsKey(npcId.ToString(CultureInfo.InvariantCulture)))
        {
            var p = Node.Position;
            SetData([(uint)npcId, new FixVector2(Fix64.FromSingle(p.X), Fix64.FromSingle(p.Y))]);
        }
    }

    protected override void OnDestroyed()
    {
        npc_Base?.Kill();
        npc_Base = null;
    }

    /// <summary>Makes the character of row parameters[0] at position parameters[1].</summary>
    public void SetData(object[] parameters)
    {
        if (parameters is not [var id, FixVector2 pos])
        {
            Log.Error("Npc.SetData: expected [row id, position].");
            return;
        }

        var key = Convert.ToString(id, CultureInfo.InvariantCulture) ?? "";
        if (!NpcCFG.items.TryGetValue(key, out var row))
        {
            Log.Warning("Npc: NpcCFG has no row " + key + "; the character stays inert.");
            return;
        }

        npcId = int.TryParse(key, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0;
        npcVo = row;
        npc_Base?.Kill();
        var kept = Kept(row.EventType);
        if (!kept)
        {
            Node.SetActive(false);
            npc_Base = null;
            return;
        }

        npc_Base = Make(row.EventType);
        npc_Base.SetData(Node, row, Fix64.FromSingle(actionSize), Fix64.FromSingle(offsetY), pos);
        if (row.EventType is 25 or 26 or 27)
        {
            Node.SetActive(true);
        }
    }

    /// <summary>Whether a character of the event type is kept in the town now.</summary>
    public static bool Kept(uint eventType) => eventType switch
    {
        25 => VersionManager.version.versionType != 1,
        26 => FunctionLockCFG.items.TryGetValue("5", out var row) && row.ParamValue1 == 1,
        27 => FunctionLocks.IsOpen(FunctionType.Package),
        _ => true,
    };

    /// <summary>The simulated character of an event type.</summary>
    public static Npc_Base Make(uint eventType) => eventType switch
    {
        1 => new Npc_Avatar(),
        3 => new Npc_Item(),
        5 => new Npc_Mult(),
        6 => new Npc_Echo(),
        8 => new Npc_Mail(),
        9 => new Npc_Newspaper(),
        12 => new Npc_Credits(),
        13 => new Npc_Dress(),
        21 => new Npc_Talent(),
        23 => new Npc_Food(),
        24 => new Npc_WorldKey(),
        25 => new Npc_Activity(),
        26 => new Npc_FunnyTask(),
        _ => new Npc_Base(),
    };
}

/// <summary>A town character's simulated half: it offers itself to the players in reach and shows its bubble.</summary>
public class Npc_Base : BaseObject
{
    public Fix64 offsetY;
    public FixVector2 initPos;
    public NpcVo? npcVo;
    public object[] sceneActionParaValues = [];

    public virtual void SetData(Node? drawn, NpcVo vo, Fix64 size, Fix64 offset, FixVector2 pos)
    {
        drawnObject = drawn;
        npcVo = vo;
        actionSize = size;
        offsetY = offset;
        initPos = pos;
        logicPosition = pos;
        lastPosition = pos;
        isStatic = true;
        sceneActionParaValues = [vo.EventType, vo.EventValue, offset];
    }

    public override void UpdateLogic()
    {
        base.UpdateLogic();
        if (TakesPart)
        {
            ProcessActionUtil.CheckAction(this, SceneEventType.NpcEvent, sceneActionParaValues, ShowBubble, HideBubble);
        }
    }

    /// <summary>Whether the character offers itself this frame.</summary>
    protected virtual bool TakesPart => true;

    public virtual void ShowBubble()
    {
        if (npcVo is { Bubble.Length: > 0 } vo)
        {
            EventSystem.DispatchEvent(EventType.ShowDialogue, new ShowDialogueData(true, LanguageManager.GetText(vo.Bubble), vo.Color, BubbleIcon(vo), vo.DialogBg));
        }
    }

    public void HideBubble()
    {
        if (npcVo is { Bubble.Length: > 0 })
        {
            EventSystem.DispatchEvent(EventType.ShowDialogue, ShowDialogueData.Close);
        }
    }

    protected virtual string BubbleIcon(NpcVo vo) => vo.Icon;

    private readonly List<(string Type, DelegateEvent.EventHandler Handler)> listeners = [];

    /// <summary>Listens to an event until the character is killed.</summary>
    protected void Listen(string type, DelegateEvent.EventHandler handler)
    {
        EventSystem.AddEvent(type, handler);
        listeners.Add((type, handler));
    }

    /// <summary>The drawn object is not taken with the character: it belongs to the scene (or the hero using it). The
    /// character stops listening and its marker goes.</summary>
    public override void Kill()
    {
        foreach (var (type, handler) in listeners)
        {
            EventSystem.RemoveEvent(type, handler);
        }

        listeners.Clear();
        DestroyMarker();
        drawnObject = null;
        base.Kill();
        ProcessActionUtil.CancelAction(this, HideBubble);
    }

    /// <summary>Plays an animation state on the drawn object's animation, when it has one.</summary>
    protected void Play(string state)
    {
        if (drawnObject is { IsDestroyed: false } node)
        {
            node.GetComponentInChildren<AnimationManager>()?.Play(state);
        }
    }

    /// <summary>The character's marker effect (new mail, unread notices, a finished unlock), once loaded.</summary>
    public Node? fx;

    private bool markerWanted;

    /// <summary>Shows the marker effect at the character's position plus the offset: loaded once without its
    /// self-destruct timer, an existing one reactivated. Drawing only.</summary>
    protected void ShowMarker(string name, Vector2 offset)
    {
        markerWanted = true;
        if (fx is { IsDestroyed: false })
        {
            fx.SetActive(true);
            return;
        }

        if (!SkillManager.Drawing || ResourceManager.Instance is not { } resources)
        {
            return;
        }

        resources.LoadEffect(name, template =>
        {
            // A marker dropped, or a character gone, while the effect was loading is not placed.
            if (template == null || !markerWanted || isRemove || fx is { IsDestroyed: false })
            {
                return;
            }

            fx = SkillManager.Place(template, DrawnAt() + offset);
            foreach (var lifetime in fx.GetComponentsInChildren<EffectLifetime>(true))
            {
                lifetime.Enabled = false;
            }
        });
    }

    /// <summary>Destroys the marker, or keeps one still loading from being placed.</summary>
    protected void DestroyMarker()
    {
        markerWanted = false;
        if (fx != null)
        {
            EngineHost.Destroy(fx);
            fx = null;
        }
    }

    /// <summary>The character's position for its drawn pieces.</summary>
    protected Vector2 DrawnAt() => new((float)logicPosition.x, (float)logicPosition.y);

    /// <summary>The local hero's distance, or none without a hero.</summary>
    protected Fix64? HeroDistance() =>
        GameData.battlePlayer is { isRemove: false } hero ? FixVector2.Distance(hero.logicPosition, logicPosition) : null;
}

/// <summary>A hero character: inert while its hero is the one being played; its bubble shows the owned costume's face.
/// When the player switches to its hero, the controlled hero takes over its drawn object.</summary>
public sealed class Npc_Avatar : Npc_Base
{
    public override void SetData(Node? drawn, NpcVo vo, Fix64 size, Fix64 offset, FixVector2 pos)
    {
        base.SetData(drawn, vo, size, offset, pos);
        Listen(EventType.Net_ChangeRoleSuccess, OnChangeRole);
    }

    private void OnChangeRole(EventData eventData)
    {
        if (Session.Current.gameInfo is { } profile && npcVo?.EventValue == profile.RoleId.ToString(CultureInfo.InvariantCulture))
        {
            BecomePlayer();
        }
    }

    /// <summary>The hero swap: the controlled hero gets the new hero's records, takes over this character's drawn object
    /// and stands where the character stood.</summary>
    public void BecomePlayer()
    {
        ProcessActionUtil.CancelAction(this, null);
        if (GameData.battlePlayer is not { isRemove: false } hero || Session.Current.gameInfo == null || Session.Current.shortInfo == null)
        {
            Log.Warning("Npc_Avatar.BecomePlayer: no controlled hero or no player records; the hero stays as it is.");
            return;
        }

        var room = hero.battleData.mapRoom;
        GameData.Init();
        var data = GameData.battleData!;
        data.campType = CampType.Camp1;
        data.mapRoom = room;
        data.actorBase = hero;
        // Attached, not set up again: the actor keeps its collider (making another would register a second one).
        hero.battleData = data;
        if (drawnObject is { IsDestroyed: false } body)
        {
            VisualFactory.ChangeGameObject(hero, body);
        }

        hero.SetPosition(logicPosition);
        VisualFactory.FollowHeroBody(drawnObject);

        EventSystem.DispatchEvent(EventType.UpdateHeadIcon);
        SkillManager.ClearElement();
        SkillManager.LoadAllSkill(data.cfgId, data.elements);
    }

    private bool IsPlayed => GameData.battleData is { } data && npcVo?.EventValue == data.cfgId.ToString(CultureInfo.InvariantCulture);

    protected override bool TakesPart => !IsPlayed;

    public override void UpdateRenderPosition(float interpolation)
    {
        if (!IsPlayed)
        {
            base.UpdateRenderPosition(interpolation);
        }
    }

    protected override string BubbleIcon(NpcVo vo) =>
        Session.Current.gameInfo != null && uint.TryParse(vo.EventValue, NumberStyles.Integer, CultureInfo.InvariantCulture, out var hero) && DressCFG.items.TryGetValue(TableKey.Of(ProfileRules.GetDress(hero)), out var row) ? row.TalkIcon : vo.Icon;
}

/// <summary>The item keeper: opens when the hero comes within 0.8 and closes when it walks away.</summary>
public sealed class Npc_Item : Npc_Base
{
    private static readonly Fix64 OpenRange = Fix64.FromSingle(0.8f);

    public bool showOpen;
    public bool showClose;

    public override void SetData(Node? drawn, NpcVo vo, Fix64 size, Fix64 offset, FixVector2 pos)
    {
        base.SetData(drawn, vo, size, offset, pos);
        var (name, at, kept) = Marker(Session.Current.gameInfo?.UnlockingItems ?? [], TimeUtil.serverTime);
        if (kept)
        {
            ShowMarker(name, at);
        }
        else if (SkillManager.Drawing)
        {
            SkillManager.ShowEffect(DrawnAt() + at, name, 1000f);
        }
    }

    /// <summary>The keeper's marker for the unlocking items at a server time: "UI_NewAlarm" (kept) once one has
    /// finished, else a one-off "UI_RedIdle" with none unlocking or "UI_RedProgress" and the count; with the offset
    /// from the character.</summary>
    public static (string Name, Vector2 Offset, bool Kept) Marker(IEnumerable<VlPb.UnlockItem> unlocking, uint now)
    {
        var items = unlocking.Where(u => u.ItemId != 0).ToList();
        if (items.Any(u => AccessoryCFG.items.TryGetValue(TableKey.Of(u.ItemId, 0), out var row) && (ulong)u.StartTime + row.TimeCost < now))
        {
            return ("UI_NewAlarm", new Vector2(-0.079f, 0.075f), true);
        }

        return items.Count == 0
            ? ("UI_RedIdle", new Vector2(-0.14f, 0.06f), false)
            : ("UI_RedProgress" + items.Count.ToString(CultureInfo.InvariantCulture), new Vector2(-0.17f, 0.06f), false);
    }

    public override void UpdateLogic()
    {
        base.UpdateLogic();
        if (HeroDistance() is not { } d)
        {
            return;
        }

        if (d < OpenRange && !showOpen)
        {
            Play("Open");
            (showOpen, showClose) = (true, false);
        }
        else if (d >= OpenRange && !showClose)
        {
            Play("Close");
            (showClose, showOpen) = (true, false);
        }
    }
}

/// <summary>The multiplayer gate keeper: its "Open" child shows while story mode is open, "Close" otherwise.</summary>
public sealed class Npc_Mult : Npc_Base
{
    public override void SetData(Node? drawn, NpcVo vo, Fix64 size, Fix64 offset, FixVector2 pos)
    {
        base.SetData(drawn, vo, size, offset, pos);
        var open = MapManager.StoryOpen();
        drawn?.Find("Open")?.SetActive(open);
        drawn?.Find("Close")?.SetActive(!open);
    }
}

/// <summary>The newspaper: plays "Open" each time the hero comes within 0.5.</summary>
public sealed class Npc_Newspaper : Npc_Base
{
    private static readonly Fix64 ReadRange = Fix64.FromSingle(0.5f);

    public bool showRead;

    public override void UpdateLogic()
    {
        base.UpdateLogic();
        if (HeroDistance() is not { } d)
        {
            return;
        }

        if (d < ReadRange && !showRead)
        {
            Play("Open");
            showRead = true;
        }
        else if (d >= ReadRange)
        {
            showRead = false;
        }
    }
}

/// <summary>The cook: kept only alone in story mode or on the run's first sub-level; once a blessing is bought it ends.</summary>
public sealed class Npc_Food : Npc_Base
{
    public bool isFood;

    protected override bool TakesPart => !isFood;

    public override void SetData(Node? drawn, NpcVo vo, Fix64 size, Fix64 offset, FixVector2 pos)
    {
        base.SetData(drawn, vo, size, offset, pos);
        Listen(EventType.HadChooseFood, OnChooseFood);
        var kept = !LogicMode.isMultPlayer && (GameData.gameMode == VlPb.GameMode.Story || (MapManager.currLevel == 1 && MapManager.currSubLevel == 1));
        if (!kept)
        {
            Kill();
        }
    }

    private void OnChooseFood(EventData eventData)
    {
        isFood = true;
        Play("End");
        ProcessActionUtil.CancelAction(this, HideBubble);
    }
}

/// <summary>The world-key stele: one socket per world key 50001..50008; using it spends the first owned key.</summary>
public sealed class Npc_WorldKey : Npc_Base
{
    public const uint FirstKey = 50001;
    public const int Sockets = 8;

    public Node? keyHole;
    public readonly List<Node?> keys = [];

    public override void SetData(Node? drawn, NpcVo vo, Fix64 size, Fix64 offset, FixVector2 pos)
    {
        base.SetData(drawn, vo, size, offset, pos);
        keyHole = drawn?.Find("KeyHole");
        keys.Clear();
        for (var i = 0; i < Sockets; i++)
        {
            var socket = drawn?.Find("WorldKey_" + (FirstKey + (uint)i).ToString(CultureInfo.InvariantCulture));
            socket?.SetActive(false);
            keys.Add(socket);
        }

        var used = UsedKeys();
        foreach (var k in used)
        {
            keys[(int)(k - FirstKey)]?.SetActive(true);
        }

        keyHole?.SetActive(used.Count < Sockets);
    }

    /// <summary>The used world keys of the profile; ids outside 50001..50008 are ignored.</summary>
    public static List<uint> UsedKeys() =>
        [.. (Session.Current.gameInfo?.UsedWorldKeys ?? []).Where(k => k >= FirstKey && k < FirstKey + Sockets).Distinct()];

    /// <summary>The stele is used: its line when full, the info window without a key, else the first key is spent.</summary>
    public void OpenWorld()
    {
        if (UsedKeys().Count >= Sockets)
        {
            EventSystem.DispatchEvent(EventType.ShowDialogue, new ShowDialogueData(true, LanguageManager.GetText("210190"), "f4eedb", "", "UI_MapEvoMSG_BG"));
            return;
        }

        var owned = (Session.Current.gameInfo?.WorldKeys ?? []).Where(k => k >= FirstKey && k < FirstKey + Sockets).ToList();
        if (owned.Count == 0)
        {
            WindowRequests.Current.OpenWindow("StelaInfoView");
            return;
        }

        var key = owned[0];
        var name = key.ToString(CultureInfo.InvariantCulture);
        RunServer.Current.UseKey(key);
        MapManager.PlaySound("2026");
        Effect(keyHole, "Camp_KeyOpen_" + name);
        DelayDo(Fix64.FromSingle(0.5f), () =>
        {
            var socket = keys[(int)(key - FirstKey)];
            socket?.SetActive(true);
            MapManager.PlaySound("2027");
            Effect(socket, "Camp_Unlock_" + name);
            keyHole?.SetActive(UsedKeys().Count < Sockets);
            DelayDo(Fix64.FromSingle(1.5f), () =>
            {
                if (EngineHost.Current != null)
                {
                    Presentation.CameraRig?.Shake(1f, 0.5f, 15);
                }

                DelayDo(Fix64.FromSingle(1.5f), () => WindowRequests.Current.OpenWindow("WorldKeyShowView"));
            });
        });
    }

    private static void Effect(Node? at, string name)
    {
        if (at != null && GameData.RunRender)
        {
            SkillManager.ShowEffect(at, name, 2f);
        }
    }
}
