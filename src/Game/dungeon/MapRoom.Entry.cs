using System.Globalization;
using Engine;
using Game.Battle;

namespace Game.Dungeon;

/// <summary>What entering and leaving a room does: visibility, the first-entry work by room type, the appointed
/// monsters and gifts, the cage fight in waves and its chest.</summary>
/// <remarks>Inside the logic frame; every draw comes from the shared stream, every walk follows the run's own lists.</remarks>
public sealed partial class MapRoom
{
    /// <summary>Time from a cage wave's spawn to its first clearance poll, the poll interval and the pause between waves.</summary>
    public static readonly Fix64 CageFirstPoll = 3;
    public static readonly Fix64 CagePollInterval = Fix64.Half;
    public static readonly Fix64 CageWavePause = 1;

    /// <summary>The first-entry work has been done.</summary>
    public bool isCreate;

    /// <summary>The room becomes visible from world point p: mask open, monsters shown, "EnterRoom" queued.</summary>
    public void Enter(FixVector2 p)
    {
        mapScene?.roomMask?.ChangeStatus(true, p);
        SetMonstersVisible(true);
        EventSystem.DispatchBattleEvent(EventType.EnterRoom, this);
    }

    /// <summary>The room goes dark, seen from pos, unless a present player is still in it.</summary>
    public void Leave(FixVector2 pos)
    {
        if (GameData.actorDatas.Values.Any(d => !d.isLeave && d.mapRoom == this))
        {
            return;
        }

        mapScene?.roomMask?.ChangeStatus(false, pos);
        SetMonstersVisible(false);
    }

    /// <summary>A player crossed into the room's inner zone, or the start room was built: the first call does the
    /// first-entry work; every call raises "EnterInRoom".</summary>
    public void EnterCreate(ActorBase actorBase)
    {
        isEnter = true;
        if (!isCreate)
        {
            isCreate = true;
            CreateAppoint();
            switch (Type)
            {
                case RoomType.Normal:
                    SpawnNormalGroup();
                    break;
                case RoomType.Cage when GameData.gameMode == VlPb.GameMode.Story:
                    CageStart(cageMonsterGroup);
                    break;
                case RoomType.Cage:
                    StartRoguelikeCage(actorBase);
                    break;
                case RoomType.Altar:
                    MapManager.PlaySound("2018");
                    break;
                case RoomType.Chicken:
                    ChickenStart();
                    break;
            }
        }

        EventSystem.DispatchBattleEvent(EventType.EnterInRoom, this);
    }

    /// <summary>The template's appointed monsters (one monster of each group on its cell) and gift chests.</summary>
    public void CreateAppoint()
    {
        var scene = mapScene;
        if (scene == null)
        {
            return;
        }

        while (scene.appointMonsters.Count > 0)
        {
            var entry = scene.appointMonsters[0];
            Spawn((uint)entry.id, [entry.pos], 0, false);
            scene.appointMonsters.RemoveAt(0);
        }

        if (scene.appointGifts.Count > 0)
        {
            MapManager.PlaySound("2024");
        }

        if (MapManager.sceneType == SceneType.MultBattle)
        {
            return;
        }

        while (scene.appointGifts.Count > 0)
        {
            var entry = scene.appointGifts[0];
            var row = entry.id == 2009 ? 2009u : MapManager.GetGiftId((uint)entry.id);
            DropUtil.CreateDropBox(row, entry.pos + new FixVector2(offsetX, offsetY));
            scene.appointGifts.RemoveAt(0);
        }
    }

    /// <summary>One cage wave: spawns levels[0] on all the template's monster cells, then polls until it is dead.</summary>
    public void CageStart(List<string> levels)
    {
        if (levels.Count == 0)
        {
            CageOver();
            return;
        }

        var group = Config.TableText.ParseUInt(levels[0]);
        Spawn(group, [.. mapSceneAsset?.monsterPos ?? []], 0, true);
        levels.RemoveAt(0);
        DelayDo(CageFirstPoll, () => ConditionDo(CagePollInterval, WaveCleared, () =>
        {
            if (levels.Count == 0)
            {
                CageOver();
            }
            else
            {
                DelayDo(CageWavePause, () => CageStart(levels));
            }
        }));
    }

    /// <summary>The cage is over: a chest near a drawn present player, then "CageOver" reopens the doors. With no
    /// present player there is nowhere to place the chest: nothing is drawn or placed, the doors still reopen.</summary>
    public void CageOver()
    {
        BattleLog.RoomCleared(this);
        uint row;
        if (GameData.gameMode == VlPb.GameMode.Story)
        {
            row = MapManager.currStoryWorldLevelVo?.Chest ?? 0;
        }
        else
        {
            var level = MapManager.currRoguelikeWorldLevelVo;
            row = MapManager.currLevelType == LevelType.Elite ? level?.ChestNormal ?? 0 : level?.ChestPoor ?? 0;
        }

        var present = GameData.actorDatas.Values.Where(d => !d.isLeave && d.actorBase != null).ToList();
        if (present.Count > 0)
        {
            var data = present[SRandom.Range(0, present.Count, "cageChestPlayer")];
            var cell = MapManager.FindGridByRange(data.actorBase!.logicPosition, 2, 0);
            DropUtil.CreateDropBox(row, cell);
        }
        else
        {
            Log.Warning("Cage room " + roomId.ToString(CultureInfo.InvariantCulture) + " ended with no player present: no chest is placed.");
        }

        EventSystem.DispatchBattleEvent(EventType.CageOver);
    }

    /// <summary>Starts the survival ring of a ring arena.</summary>
    public MultPlayerChikenMode ChickenStart()
    {
        var ring = new MultPlayerChikenMode();
        ring.Start(this);
        return ring;
    }

    /// <summary>A random walkable map cell of the room (whole-number cell, not a world position).</summary>
    public FixVector2 RandPos()
    {
        var cells = mapScene?.walkableList;
        if (cells == null || cells.Count == 0)
        {
            return new FixVector2(offsetX, offsetY);
        }

        var cell = cells[SRandom.Range(0, cells.Count, "randPos")];
        return cell + new FixVector2(offsetX, offsetY);
    }

    /// <summary>Whether the current wave is dead: no monster list, or every monster in it dead.</summary>
    private bool WaveCleared() =>
        !allUnits.TryGetValue(CampType.Monster, out var monsters) || monsters.All(m => m.battleData.isDead);

    private void StartRoguelikeCage(ActorBase entering)
    {
        var present = GameData.actorDatas.Values.Where(d => !d.isLeave && d.actorBase != null).ToList();
        foreach (var data in present)
        {
            foreach (var accessory in data.accessorys)
            {
                var actor = data.actorBase!;
                var value = Config.TableText.ParseUInt(accessory.Parameter1);
                switch (accessory.Type)
                {
                    case 52:
                        actor.AddBuff(actor, value, 100);
                        break;
                    case 51:
                        actor.AddEnergy(value, false);
                        break;
                    case 38:
                        data.AddHp(value);
                        break;
                    default:
                        continue;
                }

                if (GameData.RunRender && accessory.FxRes.Length > 0)
                {
                    SkillManager.ShowEffect(accessory.FxRes, actor.logicPosition, Fix64.One);
                }
            }
        }

        MapManager.PlaySound("2015");
        foreach (var door in mapRoomDoor)
        {
            door.CreateCageLock();
        }

        StepOffLocks(present);
        foreach (var data in present)
        {
            var actor = data.actorBase!;
            var cell = MapManager.FindGridByRange(entering.logicPosition, 1, 0);
            actor.CancleSkill();
            if (actor != entering)
            {
                BattleUtil.MoveTeleport(actor, actor.logicPosition, MapManager.GetPos(cell), this, true);
            }
        }

        CageStart(cageMonsterGroup);
    }

    /// <summary>A present player standing on a lock cell steps one cell into the room. The inner zone reaches past the
    /// hero's collider while his feet are still in the doorway, so the entering hero is on a lock cell when it closes:
    /// the move step takes no step that stays inside an unwalkable cell and no monster's path search ends on one, so he
    /// would stand there for the whole fight, and the others, gathered around him, could be drawn outside the cage.</summary>
    private void StepOffLocks(List<BattleData> present)
    {
        foreach (var data in present)
        {
            var actor = data.actorBase!;
            var at = MapManager.GetGrid(actor.logicPosition);
            var door = mapRoomDoor.Find(d => d.LockCells() is var (a, b) && (a == at || b == at));
            if (door != null && MapManager.mapPathData.ContainsKey(at + door.Inward()))
            {
                var to = actor.logicPosition + (door.Inward() * MapManager.textSize);
                actor.SetPosition(to);
                actor.diePos = to;
            }
        }
    }

    private void SpawnNormalGroup()
    {
        if (mapScene == null)
        {
            return;
        }

        Spawn(normalMonsterGroup, mapScene.monsterPos, worldBossId, true);
    }

    /// <summary>Spawns a monster group on the cells; a group id without a row is logged and spawns nothing.</summary>
    private void Spawn(uint groupId, List<FixVector2> cells, uint worldBoss, bool birthEffect)
    {
        if (!MonsterGroupCFG.items.ContainsKey(TableKey.Of(groupId)))
        {
            Log.Warning(string.Create(CultureInfo.InvariantCulture, $"Room {roomId} ({mapResName}): MonsterGroup has no row {groupId}; nothing spawns."));
            return;
        }

        ActorFactory.CreateMonsterGroup(groupId, cells, this, worldBoss, Fix64.Zero, birthEffect);
    }

    private void SetMonstersVisible(bool visible)
    {
        if (allUnits.TryGetValue(CampType.Monster, out var monsters))
        {
            foreach (var monster in monsters)
            {
                monster.SetVisible(visible);
            }
        }
    }
}
