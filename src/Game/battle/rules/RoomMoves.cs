using Game.Dungeon;
using Game.Skills;
using static Game.Battle.BattleNumbers;

namespace Game.Battle;

/// <summary>How actors move between rooms: an actor's entry in its room's camp lists, the two teleports (the item's
/// and the fire's, both arriving 0.3 logic seconds later) and the level exit through a gate, a vote in multiplayer.</summary>
/// <remarks>Simulation: the arrivals are delayed on the logic clock, and the vote's outcome is checked by the battle
/// rules on every peer alike.</remarks>
public static class RoomMoves
{
    /// <summary>The delay of a teleport's arrival: the double 0.3.</summary>
    public static readonly Fix64 TeleportDelay = Fix64.FromDouble(0.3);

    private static readonly Fix64 EffectSeconds = 2;

    /// <summary>Moves the actor's entry from its room's camp list to the new room's, appending a list for a camp the room
    /// has not seen; the local player's titles follow the room type.</summary>
    public static void Enter(ActorBase actorBase, MapRoom? mapRoom)
    {
        var data = actorBase.battleData;
        if (data.mapRoom != null && data.mapRoom.allUnits.TryGetValue(data.campType, out var old))
        {
            old.Remove(actorBase);
        }

        data.mapRoom = mapRoom;
        if (mapRoom == null)
        {
            return;
        }

        if (!mapRoom.allUnits.TryGetValue(data.campType, out var list))
        {
            list = [];
            mapRoom.allUnits[data.campType] = list;
        }

        list.Add(actorBase);
        if (actorBase is ActorPlayer)
        {
            mapRoom.isEnter = true;
        }

        if (actorBase.IsLocalPlayer)
        {
            EventSystem.DispatchEvent(EventType.ShowAltarTitle, mapRoom.roomType == (uint)RoomType.Altar);
            EventSystem.DispatchEvent(EventType.ShowBlackTitle, mapRoom.roomType == (uint)RoomType.Shop);
        }
    }

    /// <summary>A teleport with the item effects: the actor arrives 0.3 logic seconds later (a hero stays visible).</summary>
    public static void Teleport(ActorBase actorBase, FixVector2 startPos, FixVector2 endPos, MapRoom mapRoom, bool isShow)
    {
        SkillManager.ShowEffect("ItemFX_teleportIn", startPos, EffectSeconds);
        FreeArrival().Arm(actorBase, endPos, mapRoom, isShow, fire: false);
    }

    /// <summary>A teleport with the fire effects: immune during the 0.3 logic seconds of the jump.</summary>
    public static void FireTeleport(ActorBase actorBase, FixVector2 startPos, FixVector2 endPos, MapRoom mapRoom, bool isShow)
    {
        actorBase.battleData.isImmune = true;
        SkillManager.ShowEffect("fire_TeleportIn", startPos, EffectSeconds);
        FreeArrival().Arm(actorBase, endPos, mapRoom, isShow, fire: true);
    }

    // The arrivals of teleports, under way or done, each with its timer and callback kept for a later teleport: a
    // busy room's wanderers jump every second or so.
    private static readonly List<Arrival> Arrivals = [];

    // One not under way whose timer, if any, fired in an earlier frame (so the run-wide list has swept it out); one
    // that fired in this very frame may still be on the list, so another is taken or made.
    private static Arrival FreeArrival()
    {
        var now = GameData.gameLogicRunTime;
        foreach (var arrival in Arrivals)
        {
            if (arrival.actor == null && (arrival.timer == null || arrival.firedAt < now))
            {
                return arrival;
            }
        }

        var made = new Arrival();
        Arrivals.Add(made);
        return made;
    }

    [Engine.ResetStatics]
    private static void ResetArrivals() => Arrivals.Clear();

    /// <summary>A teleport's arrival on the run-wide timer list: a timer that fired in an earlier frame is armed again
    /// at the end of the list, where a new one would go.</summary>
    private sealed class Arrival
    {
        public ActorBase? actor;
        public DelayDo? timer;

        /// <summary>The run time its timer last fired at.</summary>
        public Fix64 firedAt = Fix64.MaxValue;

        private readonly ActionCallback arrive;
        private FixVector2 endPos;
        private MapRoom? mapRoom;
        private bool isShow;
        private bool fire;

        public Arrival() => arrive = Arrive;

        public void Arm(ActorBase actorBase, FixVector2 endPos, MapRoom mapRoom, bool isShow, bool fire)
        {
            actor = actorBase;
            this.endPos = endPos;
            this.mapRoom = mapRoom;
            this.isShow = isShow;
            this.fire = fire;
            if (timer is { } kept)
            {
                kept.Rearm();
                kept.Init(TeleportDelay, arrive);
                GlobalList.Of(DelayDoManager.Instance.actionMainManager, nameof(DelayDoManager)).AddAction(kept);
            }
            else
            {
                timer = DelayDoManager.Instance.DelayDo(TeleportDelay, arrive);
            }
        }

        private void Arrive()
        {
            var actorBase = actor!;
            var room = mapRoom!;
            actor = null;
            mapRoom = null;
            firedAt = GameData.gameLogicRunTime;
            actorBase.diePos = endPos;
            if (fire)
            {
                actorBase.SetVisible(isShow);
                actorBase.SetPosition(endPos);
                Enter(actorBase, room);
                actorBase.battleData.isImmune = false;
                SkillManager.ShowEffect("fire_TeleportIn", endPos, EffectSeconds);
                return;
            }

            if (actorBase is not ActorPlayer)
            {
                actorBase.SetVisible(isShow);
            }

            actorBase.SetPosition(endPos);
            Enter(actorBase, room);
            SkillManager.ShowEffect("ItemFX_teleportOut", endPos, EffectSeconds);
        }
    }

    /// <summary>Leaves the level through a gate: at once alone; in multiplayer as a vote, where the first player's
    /// choice holds and pulls the others after "85" milliseconds.</summary>
    public static void LeaveThroughGate(ActorBase actorBase, LevelType levelType)
    {
        if (!LogicMode.isMultPlayer)
        {
            MapManager.currLevelType = levelType;
            MapManager.EnterNextLevel();
            return;
        }

        actorBase.battleData.isReadyToNext = true;
        if (GameData.gotoNextLevelType == LevelType.None)
        {
            GameData.gotoNextLevelType = levelType;
            EventSystem.DispatchBattleEvent(EventType.ChooseNextDoor, levelType);
            DelayDoManager.Instance.DelayDo(PerMille(ParameterUInt("85")), () =>
            {
                if (GameData.gotoNextLevelType == LevelType.None)
                {
                    return;
                }

                foreach (var data in GameData.actorDatas.Values)
                {
                    data.isReadyToNext = true;
                }

                BattleUtil.CheckGameResult();
            });
        }

        BattleUtil.CheckGameResult();
    }
}
