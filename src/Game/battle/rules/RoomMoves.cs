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
        DelayDoManager.Instance.DelayDo(TeleportDelay, () =>
        {
            actorBase.diePos = endPos;
            if (actorBase is not ActorPlayer)
            {
                actorBase.SetVisible(isShow);
            }

            actorBase.SetPosition(endPos);
            Enter(actorBase, mapRoom);
            SkillManager.ShowEffect("ItemFX_teleportOut", endPos, EffectSeconds);
        });
    }

    /// <summary>A teleport with the fire effects: immune during the 0.3 logic seconds of the jump.</summary>
    public static void FireTeleport(ActorBase actorBase, FixVector2 startPos, FixVector2 endPos, MapRoom mapRoom, bool isShow)
    {
        actorBase.battleData.isImmune = true;
        SkillManager.ShowEffect("fire_TeleportIn", startPos, EffectSeconds);
        DelayDoManager.Instance.DelayDo(TeleportDelay, () =>
        {
            actorBase.diePos = endPos;
            actorBase.SetVisible(isShow);
            actorBase.SetPosition(endPos);
            Enter(actorBase, mapRoom);
            actorBase.battleData.isImmune = false;
            SkillManager.ShowEffect("fire_TeleportIn", endPos, EffectSeconds);
        });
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
