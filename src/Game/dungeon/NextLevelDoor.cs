/*
 * Runs the way out of a level, from placing a gate to sending the player on, together with its art
 * and label. A level gate blocks two map cells when set up, then listens for room-entry and
 * monster-kill events; when its rule holds it frees the cells and enables its collider, and a
 * player's touch then starts the move to the next level. The world door has no rule or collider
 * and instead offers an interact action until it is used. Art and labels load through callbacks
 * that may find their owner removed, so simulation state never depends on them. The main gate and
 * gate list are static, so killing a gate and the statics reset must both maintain them.
 */
using System.Globalization;
using Engine;
using Game.Battle;

namespace Game.Dungeon;

/// <summary>Opening rule of a level gate.</summary>
/// <summary>"UpdateMainDoorStatus": the exit door's condition and whether it is met.</summary>
public sealed record MainDoorStatusData(DoorType Type, bool Met);

/// <summary>
/// Which rule a gate gets depends on game mode and placement order, decided in
/// NextLevelDoor.SetData.
/// </summary>
public enum DoorType
{
    /// <summary>
    /// Holds once every room that is not hidden has been entered; living monsters do not matter.
    /// </summary>
    FindAllRoom = 1,
    /// <summary>
    /// Skips shops, altars and hidden rooms; any other room must be entered and hold no living
    /// monster.
    /// </summary>
    KillAllMonster = 2,
}

/// <summary>A level gate on an exit room's top wall: closed (its two cells blocked) until its rule holds, then a
/// player walking into it leaves for a level of its type.</summary>
/// <remarks>Inside the logic frame; gates read only simulation state and draw no random numbers. The art and the
/// label are drawing only.</remarks>
public sealed class NextLevelDoor : BaseObject
{
    /// <summary>The level's main gate, whose rule the HUD shows.</summary>
    public static NextLevelDoor? mainDoor;

    /// <summary>The gates alive, in placement order.</summary>
    public static readonly List<NextLevelDoor> doorList = [];

    public DoorType doorType;
    public MapRoom? mapRoom;
    public LevelType levelType;
    /// <summary>
    /// Closed part of the art, taken from the NextDoor component. Null until the art has loaded, or
    /// for good when nothing is drawn, so users must allow for null.
    /// </summary>
    public Node? gate;
    /// <summary>
    /// Set at the first label attempt, even when no label results, so re-entering the room does not
    /// load a second one.
    /// </summary>
    public bool isLoadTip;
    /// <summary>
    /// Left cell of the two the gate covers; the other is one step along x. At grid (5, 9) the gate
    /// blocks (5, 9) and (6, 9). Opening recomputes the pair from this value, so it must not change
    /// after set-up.
    /// </summary>
    public FixVector2 grid;
    public bool isOpen;

    /// <summary>
    /// Places the gate, picks its rule and subscribes it to the room events. Kill undoes the list
    /// entry and the subscriptions, so a gate must be set up once and killed when done.
    /// </summary>
    public void SetData(LevelType levelType_, MapRoom room, FixVector2 pos)
    {
        levelType = levelType_;
        mapRoom = room;
        logicPosition = pos;
        lastPosition = pos;
        isStatic = true;
        grid = MapManager.GetGrid(pos);
        var right = grid + new FixVector2(1, 0);
        // Each cell is recorded twice, as path data and as an obstacle key. UpdateStatus must
        // reverse both records for both cells, or an opened gate would stay partly blocked.
        MapManager.SetPathData(grid, false);
        MapManager.SetPathData(right, false);
        MapManager.mapObstacles.Add(MapManager.GetKey(grid));
        MapManager.mapObstacles.Add(MapManager.GetKey(right));
        layer = LayerType.Terrain;
        var collider = new Collider2DBase(ColliderType.Rect, this);
        m_collider2DBase = collider;
        collider.SetSize(Fix64.FromSingle(0.4f), MapManager.textSize, Fix64.FromSingle(0.1f), MapManager.textSize);
        doorList.Add(this);
        // In story mode each gate placed becomes the main one, with the kill-all rule. Otherwise
        // the first gate becomes main with the find-all rule and later ones get kill-all: of three
        // gates, one opens by exploring and two by clearing.
        if (GameData.gameMode == VlPb.GameMode.Story)
        {
            mainDoor = this;
            doorType = DoorType.KillAllMonster;
            EventSystem.DispatchBattleEvent(EventType.UpdateMainDoorStatus, new MainDoorStatusData(DoorType.KillAllMonster, false));
        }
        else if (mainDoor != null)
        {
            doorType = DoorType.KillAllMonster;
        }
        else
        {
            mainDoor = this;
            doorType = DoorType.FindAllRoom;
            EventSystem.DispatchBattleEvent(EventType.UpdateMainDoorStatus, new MainDoorStatusData(DoorType.FindAllRoom, false));
        }

        // Must follow the collider's creation, because this call is what disables it while the
        // gate is closed.
        UpdateStatus(false);
        EventSystem.AddEvent(EventType.EnterInRoom, OnEnterInRoom);
        EventSystem.AddEvent(EventType.KillRoomMonster, OnKillRoomMonster);
        LoadArt();
    }

    /// <summary>Opens the gate (for good) or shows it closed; opening frees its cells once.</summary>
    public void UpdateStatus(bool open)
    {
        if (m_collider2DBase != null)
        {
            // Testing isOpen as well keeps an opened gate's collider enabled if a later call
            // passes false.
            m_collider2DBase.enable = open || isOpen;
        }

        if (open && !isOpen)
        {
            isOpen = true;
            var right = grid + new FixVector2(1, 0);
            MapManager.SetPathData(grid, true);
            MapManager.SetPathData(right, true);
            MapManager.mapObstacles.Remove(MapManager.GetKey(grid));
            MapManager.mapObstacles.Remove(MapManager.GetKey(right));
        }

        // The art may not have loaded yet; LoadArt applies the same state when it arrives.
        gate?.SetActive(!isOpen);
    }

    /// <summary>
    /// Runs for entry into any room, not just the gate's own, since the rules span the whole level.
    /// </summary>
    public void OnEnterInRoom(EventData eventData)
    {
        // The label waits until the gate's own room is entered.
        if (eventData.data == mapRoom)
        {
            LoadTipAssets();
        }

        if (GameData.gameMode == VlPb.GameMode.Story)
        {
            // Tests the gate's room, not the room entered: a story gate in a birth, altar or shop
            // room opens on the first room entry, whatever monsters remain elsewhere.
            if (mapRoom?.Type is RoomType.Birth or RoomType.Altar or RoomType.Shop)
            {
                UpdateStatus(true);
                EventSystem.DispatchBattleEvent(EventType.UpdateMainDoorStatus, new MainDoorStatusData(doorType, true));
            }

            return;
        }

        // Entering the last room can complete the kill-all rule without a kill, when that room has
        // no monsters. Find-all gates return from this call at once.
        OnKillRoomMonster(eventData);
        if (doorType == DoorType.FindAllRoom && MapRoom.roomDic.Values.All(r => r.Type == RoomType.Hide || r.isEnter))
        {
            UpdateStatus(true);
            EventSystem.DispatchBattleEvent(EventType.UpdateMainDoorStatus, new MainDoorStatusData(DoorType.FindAllRoom, true));
        }
    }

    /// <summary>The kill-all rule: every room but shops, altars and hidden rooms entered and without a living monster.</summary>
    public void OnKillRoomMonster(EventData eventData)
    {
        if (doorType != DoorType.KillAllMonster)
        {
            return;
        }

        foreach (var room in MapRoom.roomDic.Values)
        {
            if (room.Type is RoomType.Shop or RoomType.Altar or RoomType.Hide)
            {
                continue;
            }

            // A room without a monster list counts as cleared, and dead units still listed are
            // ignored. One unentered room is enough to keep the gate shut.
            if (!room.isEnter || (room.allUnits.TryGetValue(CampType.Monster, out var monsters) && monsters.Any(m => !m.battleData.isDead)))
            {
                return;
            }
        }

        UpdateStatus(true);
        // Outside story mode the main gate has the find-all rule, so a kill-all gate opening there
        // must not change the status shown for the main one.
        if (GameData.gameMode == VlPb.GameMode.Story)
        {
            EventSystem.DispatchBattleEvent(EventType.UpdateMainDoorStatus, new MainDoorStatusData(DoorType.KillAllMonster, true));
        }
    }

    /// <summary>
    /// Takes the player out of play before the transition: input forbidden, hidden and immune.
    /// Anything other than a player is ignored.
    /// </summary>
    public override void ColliderEnter(Collider2DBase collider2DBase)
    {
        if (!isOpen || collider2DBase.logicObject is not ActorPlayer player)
        {
            return;
        }

        player.isGhost = false;
        player.SetForbid(true, false);
        player.SetVisible(false);
        player.battleData.isImmune = true;
        BattleUtil.DoorEnterNext(player, levelType);
    }

    /// <summary>Drawing only, once: the floating label of every gate but a boss gate.</summary>
    public void LoadTipAssets()
    {
        if (!GameData.RunRender || isLoadTip)
        {
            return;
        }

        isLoadTip = true;
        if (levelType == LevelType.Boss || EngineHost.Current == null || ResourceManager.Instance is not { } resources)
        {
            return;
        }

        resources.LoadGUI("DoorTip", template =>
        {
            // The gate may have been killed during loading, and the label needs the drawn gate as
            // its target.
            if (template == null || isRemove || drawnObject == null)
            {
                return;
            }

            var tip = template.Instantiate(Presentation.InterfaceRoot?.scene);
            tip.GetComponent<DoorTip>()?.SetTarget(drawnObject, levelType);
        });
    }

    public override void Kill()
    {
        base.Kill();
        // Another gate may have become main since, so the reference is cleared only when it is
        // this one.
        if (mainDoor == this)
        {
            mainDoor = null;
        }

        doorList.Remove(this);
        EventSystem.RemoveEvent(EventType.EnterInRoom, OnEnterInRoom);
        EventSystem.RemoveEvent(EventType.KillRoomMonster, OnKillRoomMonster);
    }

    /// <summary>
    /// Adds the simulation fields to the base state, with -1 as the id when there is no room.
    /// Drawing fields stay out because they depend on whether the run is rendered.
    /// </summary>
    public override void WriteLogicState(RunStateWriter writer)
    {
        base.WriteLogicState(writer);
        writer.Add("doorType", (long)doorType);
        writer.Add("room", mapRoom?.roomId ?? -1);
        writer.Add("levelType", (long)levelType);
        writer.Add("grid", grid);
        writer.Add("isOpen", isOpen);
        writer.Add("isMain", mainDoor == this);
    }

    private void LoadArt()
    {
        if (!GameData.RunRender || EngineHost.Current == null || ResourceManager.Instance is not { } resources)
        {
            return;
        }

        resources.LoadMapItem("Door/NextDoor" + (levelType == LevelType.Boss ? "Boss" : ""), template =>
        {
            if (template == null || isRemove)
            {
                return;
            }

            var node = template.Instantiate(Presentation.InterfaceRoot?.scene);
            node.LocalPosition = new System.Numerics.Vector3((float)logicPosition.x, (float)logicPosition.y, 0);
            drawnObject = node;
            var art = node.GetComponent<NextDoor>();
            art?.LoadAssets(levelType);
            gate = art?.gate;
            // Reads isOpen on arrival, as the gate may have opened while its art was loading.
            gate?.SetActive(!isOpen);
        });
    }

    /// <summary>
    /// A main gate left over from before would make the first gate of a non-story level take the
    /// kill-all rule, leaving no find-all gate.
    /// </summary>
    [ResetStatics]
    private static void ResetStatics()
    {
        mainDoor = null;
        doorList.Clear();
    }
}

/// <summary>The door to the next world after a world boss: used with the interact action, once.</summary>
public sealed class NextWorldDoor : LogicObject
{
    public bool isEnter;

    public void SetData(FixVector2 pos)
    {
        isStatic = true;
        logicPosition = pos;
        lastPosition = pos;
        if (GameData.RunRender && EngineHost.Current != null && ResourceManager.Instance is { } resources)
        {
            resources.LoadMapItem("Door/NextWorldDoor", template =>
            {
                if (template == null || isRemove)
                {
                    return;
                }

                var node = template.Instantiate(Presentation.InterfaceRoot?.scene);
                node.LocalPosition = new System.Numerics.Vector3((float)pos.x, (float)pos.y, 0);
                drawnObject = node;
            });
        }
    }

    public override void UpdateLogic()
    {
        base.UpdateLogic();
        // The offer is renewed on each logic update until the door has been used.
        if (!isEnter)
        {
            ProcessActionUtil.CheckAction(this, SceneEventType.EnterNextWorld, null, null, null);
        }
    }

    /// <summary>Only the first use acts: the offer is withdrawn and the user leaves through the door.</summary>
    public void EnterNextWorld(ActorBase actor)
    {
        if (isEnter)
        {
            return;
        }

        // Set before the calls below, so a repeated use returns early and UpdateLogic stops
        // renewing the offer.
        isEnter = true;
        ProcessActionUtil.CancelAction(this, null);
        BattleUtil.DoorEnterNext(actor, MapManager.currLevelType);
        // The acting player may not be the local user; the action prompt event is raised only for
        // the local one.
        if (actor.battleData.uid == Session.Current.userId)
        {
            EventSystem.DispatchBattleInstant(EventType.ActionEvent, SceneEventType.None);
        }
    }

    public override void Kill()
    {
        base.Kill();
        // Withdraws the offer of a door removed before anyone used it.
        ProcessActionUtil.CancelAction(this, null);
    }

    public override void WriteLogicState(RunStateWriter writer)
    {
        base.WriteLogicState(writer);
        writer.Add("isEnter", isEnter);
    }
}

/// <summary>The gate art: its closed part and the four sprites of its top, named by world and level type.</summary>
public sealed class NextDoor : Behaviour
{
    public Node? gate;
    public SpriteRenderer? upff;
    public SpriteRenderer? upfb;
    public SpriteRenderer? upcr;
    public SpriteRenderer? upb;

    /// <summary>The four sprite names of a gate top, in the order upff, upfb, upcr, upb; none for a boss gate.</summary>
    public static List<string> SpriteNames(LevelType levelType, uint world)
    {
        if (levelType == LevelType.Boss)
        {
            return [];
        }

        var (kind, infix) = levelType switch
        {
            LevelType.Battle => ("Normal", "-Gate_Normal-"),
            LevelType.Elite or LevelType.MiniBoss => ("Elite", "-Gate_Elite-"),
            LevelType.Puzzle => ("Puzzle", "-Gate_Puzzle-"),
            LevelType.Bonus => ("Bonus", "-Gate_Bonus-"),
            _ => ("", ""),
        };
        var w = world.ToString(CultureInfo.InvariantCulture);
        // A battle gate in world 2 gives "LevelGate-W2-Gate_Normal-W2_Gate_NormalUpF_F" as its
        // first name. A level type outside the switch has no kind or prefix, giving
        // "W2_Gate_UpF_F".
        var prefix = kind.Length == 0 ? "" : "LevelGate-W" + w + infix;
        return [.. new[] { "UpF_F", "UpF_B", "UpC_R", "Up_B" }.Select(part => prefix + "W" + w + "_Gate_" + kind + part)];
    }

    public void LoadAssets(LevelType levelType)
    {
        var names = SpriteNames(levelType, MapManager.currWorld);
        if (names.Count == 0 || ResourceManager.Instance is not { } resources)
        {
            return;
        }

        // Must keep the order of SpriteNames, since names and renderers are paired by index.
        SpriteRenderer?[] renderers = [upff, upfb, upcr, upb];
        for (var i = 0; i < names.Count; i++)
        {
            // Copied per pass because the callback may run after the loop, when the shared i would
            // be 4 and past the end of the array.
            var renderer = renderers[i];
            resources.LoadCommonIcon(names[i], sprite =>
            {
                if (renderer != null && renderer.IsAlive)
                {
                    renderer.Sprite = sprite;
                }
            });
        }
    }
}

/// <summary>The floating label of a gate: the gate's kind (roguelike) or the next sub-level's number (story).</summary>
public sealed class DoorTip : Behaviour
{
    public Label? doorName;
    public Node? target;

    /// <summary>The label text of a gate type; none leaves the element's own text.</summary>
    public static string? Text(LevelType levelType)
    {
        if (GameData.gameMode == VlPb.GameMode.Story)
        {
            // With level 3 and sub-level 2 the text is "3-3"; the level type plays no part in
            // story mode.
            return string.Create(CultureInfo.InvariantCulture, $"{MapManager.currLevel}-{MapManager.currSubLevel + 1}");
        }

        switch (levelType)
        {
            case LevelType.Battle:
                return LanguageManager.GetText("210226");
            case LevelType.Elite:
                return LanguageManager.GetText("210227");
            case LevelType.Puzzle:
                return LanguageManager.GetText("210228");
            case LevelType.Bonus:
                return LanguageManager.GetText("210229");
            case LevelType.MiniBoss:
                Log.Debug("MiniBoss房门名字");
                // Empty rather than null, so SetTarget blanks the label instead of leaving its own
                // text.
                return "";
            default:
                return null;
        }
    }

    public void SetTarget(Node drawnGate, LevelType levelType)
    {
        target = drawnGate;
        if (Text(levelType) is { } text && doorName != null)
        {
            doorName.Text = text;
        }
    }

    protected override void OnFrame()
    {
        // The label is a separate node from the gate, so it has to destroy itself once the gate's
        // node is gone.
        if (target == null || target.IsDestroyed)
        {
            EngineHost.Destroy(Node);
            return;
        }

        // The offset is added in world space before projection, and the position is recomputed
        // each frame so the label follows the gate as the view moves.
        Node.Position = ScreenPoints.WorldToScreenPoint(target.Position + new System.Numerics.Vector3(0.1f, 0.5f, 0f));
    }
}
