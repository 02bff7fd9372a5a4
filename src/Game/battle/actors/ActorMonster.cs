using Game.Dungeon;
using Game.SceneObjects;
using Game.SkillObjects;
using Game.Skills;
using static Game.Battle.BattleNumbers;

namespace Game.Battle;

/// <summary>State of monster behaviours that keep one.</summary>
public enum AIState
{
    None = 0,
}

/// <summary>The base of every monster, boss and summon: the timers, range checks and moves its behaviours combine.</summary>
/// <remarks>The class itself decides nothing each frame beyond its base update; every draw comes from the shared
/// stream and every time from the run clock, so all peers agree.</remarks>
public partial class ActorMonster : ActorBase
{
    /// <summary>How long a monster keeps chasing an unseen attacker after its last hit.</summary>
    private static readonly Fix64 RetaliationTime = 3;

    /// <summary>The search starts with anything nearer than this.</summary>
    private static readonly Fix64 FarAway = 100;

    private static readonly Fix64 ChaseInterval = Fix64.Half;
    private static readonly Fix64 TwoSeconds = 2;

    /// <summary>Reused by every skill choice so that a frame whose gates stay shut allocates nothing; cleared at each use.</summary>
    private static readonly List<SkillData> CandidateScratch = [];

    [Engine.ResetStatics]
    private static void ResetStatics() => CandidateScratch.Clear();

    public Fix64 moveTime;
    public Fix64 avoidTime;
    public Fix64 patroTime;
    public Fix64 findTargetTime;
    public Fix64 attackInterval;
    public FixVector2 targetPos;
    public Fix64 awayDistance = Fix64.One;
    public Fix64 moveAwayIntevalTime = Fix64.One;
    public bool canMove;
    public bool isAttack;
    public bool ignoreRoom;
    public AIState aiState;

    private static Fix64 Now => GameData.gameLogicRunTime;

    public override void UpdateLogic()
    {
        base.UpdateLogic();
        if (ShieldWall.FixPos(logicPosition, out var offset))
        {
            UpdatePosition(offset);
        }
    }

    /// <summary>Remembers who last hit it (unless taunted), then the damage intake.</summary>
    public override void ReduceHp(ActorBase? caster, OrderedMap<uint, uint> damages, uint mainElement, FixVector2 direct, string buffs, string buffFigures, bool isMainSkill)
    {
        if (battleData.isDead || battleData.isImmune)
        {
            return;
        }

        if (caster != null && !BattleUtil.IsFriend(caster, this) && !HasBuffType(BuffType.BeTaunt))
        {
            beHitObject = caster;
            beHitTime = Now;
        }

        base.ReduceHp(caster, damages, mainElement, direct, buffs, buffFigures, isMainSkill);
    }

    public bool IsLock() => battleData.isForbid || battleData.isDead || battleData.isFrozen || battleData.isDizzy;

    /// <summary>Whether the share of hit points lies in [min, max], both ends included.</summary>
    public bool CurrHp(Fix64 minHpPercent, Fix64 maxHpPercent)
    {
        var share = Of(battleData.currHp) / Of(battleData.maxHp);
        return share >= minHpPercent && share <= maxHpPercent;
    }

    /// <summary>Chooses the skill at an index unless the attack or that skill is still cooling down; a row listing
    /// fewer skills has none to choose there.</summary>
    public bool SelectSkill(int index)
    {
        if (Now < attackInterval || index >= battleData.skills.Count || battleData.skills[index].cdTime >= Now)
        {
            return false;
        }

        battleData.currSkillData = battleData.skills[index];
        return true;
    }

    /// <summary>A skill not cooling down, drawn among the candidates taken from last to first; no draw without one.</summary>
    public virtual bool FindSkill()
    {
        var data = battleData;
        if (data.currSkillData != null)
        {
            return true;
        }

        var candidates = SkillCandidates();
        if (candidates.Count > 0)
        {
            data.currSkillData = candidates[SRandom.Range(0, candidates.Count)];
        }

        return data.currSkillData != null;
    }

    /// <summary>The skills a random choice may take: not of combination kind 5 and cooled down (strictly), walked
    /// from the last to the first. The list is shared scratch, valid until the next call.</summary>
    protected List<SkillData> SkillCandidates()
    {
        var skills = battleData.skills;
        var candidates = CandidateScratch;
        candidates.Clear();
        for (var i = skills.Count - 1; i >= 0; i--)
        {
            var skill = skills[i];
            if (skill.skillVo.ComboType != 5 && skill.cdTime < Now)
            {
                candidates.Add(skill);
            }
        }

        return candidates;
    }

    /// <summary>Re-evaluates the target every 0.5 to 1 s: keeps a valid one by the target's own reach, else the
    /// nearest enemy in the monster's reach, else a recent attacker.</summary>
    public virtual bool FindTarget()
    {
        if (Now <= findTargetTime)
        {
            return targetObject != null;
        }

        findTargetTime = Now + SRandom.Range(Fix64.Half, Fix64.One);
        if (battleData.isBlind)
        {
            return false;
        }

        if (targetObject != null && !KeepsTarget(targetObject))
        {
            targetObject = null;
        }

        if (targetObject != null)
        {
            return true;
        }

        var reach = Reach(battleData.cfgVo?.FindRange ?? 0);
        var best = FarAway;
        foreach (var enemy in BattleUtil.Enemies(this))
        {
            var enemyData = enemy.battleData;
            if (enemyData.isDead || enemyData.isImmune || enemyData.isHiding)
            {
                continue;
            }

            var distance = FixVector2.Distance(enemy.logicPosition, logicPosition);
            if (distance <= reach && distance < best)
            {
                best = distance;
                targetObject = enemy;
            }
        }

        if (targetObject == null && beHitObject is { } attacker && Now - beHitTime < RetaliationTime
            && !attacker.battleData.isDead && !attacker.isRemove)
        {
            targetObject = attacker;
        }

        return targetObject != null;
    }

    /// <summary>Casts the chosen skill at the target and stamps the cooldowns.</summary>
    public virtual void Attack()
    {
        var data = battleData;
        var chosen = data.currSkillData;
        attackInterval = Now + PerMille(data.cfgVo?.AttackInterval ?? 0);
        movement.Stop();
        if (targetObject != null)
        {
            UpdateDirect(targetObject.logicPosition - logicPosition);
        }

        if (chosen == null)
        {
            return;
        }

        chosen.cdTime = Now + PerMille(chosen.skillVo.CD);
        SkillManager.UseSkill(this, chosen.skillVo, false);
        data.currSkillData = null;
    }

    /// <summary>Patrol: every 2 to 5 s a walk to a point near the master (a summon) or where the monster was made.</summary>
    public virtual void Idle()
    {
        if (Now <= patroTime)
        {
            return;
        }

        patroTime = Now + SRandom.Range((Fix64)2, (Fix64)5);
        var centre = master?.logicPosition ?? originPos;
        movement.MoveTo(MapManager.FindPosByRange(centre, Reach(battleData.cfgVo?.PatrolRange ?? 0), MapManager.textSize));
    }

    /// <summary>Chase, at most every 0.5 s; a flying monster flies straight.</summary>
    public void MoveTo()
    {
        if (Now <= moveTime || targetObject == null)
        {
            return;
        }

        moveTime = Now + ChaseInterval;
        var destination = targetObject.logicPosition;
        if (!MapManager.mapPathData.ContainsKey(MapManager.GetGrid(destination)))
        {
            return;
        }

        if (battleData.cfgVo?.Fly == 1)
        {
            movement.FlyTo(destination);
        }
        else
        {
            movement.MoveTo(destination);
        }
    }

    /// <summary>Flee while the target is nearer than <see cref="awayDistance"/>.</summary>
    public void MoveAway()
    {
        if (Now <= moveTime || targetObject == null)
        {
            return;
        }

        var from = targetObject.logicPosition;
        if (FixVector2.Distance(from, logicPosition) >= awayDistance)
        {
            return;
        }

        moveTime = Now + moveAwayIntevalTime;
        var destination = MapManager.FindEscapePos(logicPosition, from, awayDistance, Fix64.Half);
        if (destination == logicPosition)
        {
            destination = MapManager.FindPosByRange(from, awayDistance + Fix64.Half, awayDistance);
        }

        if (MapManager.mapPathData.ContainsKey(MapManager.GetGrid(destination)))
        {
            movement.MoveTo(destination);
        }
    }

    /// <summary>Wander to a random cell 1 to 3 cells from the target.</summary>
    public void MoveAround()
    {
        if (Now <= moveTime || targetObject == null)
        {
            return;
        }

        var cell = MapManager.FindGridByRange(targetObject.logicPosition, 3, 1);
        if (MapManager.mapPathData.ContainsKey(cell))
        {
            moveTime = Now + Fix64.One;
            movement.MoveTo(MapManager.GetPos(cell));
        }
    }

    /// <summary>Scared wandering to a random cell around the monster.</summary>
    public void MoveScare(int minRange, int maxRange)
    {
        if (Now <= moveTime)
        {
            return;
        }

        moveTime = Now + SRandom.Range(Fix64.One, Fix64.FromDouble(1.1));
        movement.MoveTo(MapManager.GetPos(MapManager.FindGridByRange(logicPosition, maxRange, minRange)));
    }

    /// <summary>A teleport destination at most once a second: near the monster when its target is in another room
    /// (which it enters); in the same room the path cell the row's ParameterValue names on the way to the target, or
    /// near the target when no path leads there; without a target a walkable point within the patrol range.</summary>
    /// <remarks>The point without a target is a world position already: it is used as it is, and the patrol range
    /// is turned from thousandths of a cell into world units, so no position is ever read as a cell.</remarks>
    public bool MoveTeleport(out FixVector2 pos)
    {
        pos = FixVector2.Zero;
        if (Now <= moveTime)
        {
            return false;
        }

        moveTime = Now + Fix64.One;
        var target = targetObject;
        if (target == null)
        {
            pos = MapManager.FindPosByRange(logicPosition, Reach(battleData.cfgVo?.PatrolRange ?? 0), MapManager.textSize);
            return true;
        }

        var room = target.battleData.mapRoom;
        if (room != battleData.mapRoom && room != null)
        {
            BattleUtil.EnterRoom(this, room);
            SetVisible(room.isEnter);
            pos = MapManager.GetPos(MapManager.FindGridByRange(logicPosition, 2, 1));
        }
        else if (MapManager.FindPath(MapManager.GetGrid(logicPosition), MapManager.GetGrid(target.logicPosition), pathScratch) && pathScratch.Count > 0)
        {
            pos = pathScratch[PathStep(pathScratch.Count)];
            pathScratch.Clear();
        }
        else
        {
            pos = MapManager.GetPos(MapManager.FindGridByRange(target.logicPosition, 2, 1));
        }

        return true;
    }

    // The path of the last search toward a target, read at once and emptied (main thread only).
    private static readonly List<FixVector2> pathScratch = [];

    /// <summary>The index of the path cell the row's ParameterValue names (counted from 1); a shorter path gives its
    /// last cell, the one nearest the target.</summary>
    private int PathStep(int cells)
    {
        var step = Game.Monsters.MonsterRows.Number(battleData.cfgVo?.ParameterValue) ?? 1;
        return (int)Math.Clamp(step, 1u, (uint)cells) - 1;
    }

    /// <summary>The monster's death: the body lies 2 s, the level is checked, souls and drops are left, the death
    /// skill is cast.</summary>
    public override void Die()
    {
        if (HasBuffType(BuffType.EightClawsSpirit))
        {
            var caught = HasBuffType(BuffType.Frozen) || HasBuffType(BuffType.Petrified);
            EventSystem.DispatchBattleEvent(caught ? EventType.EightClawsDie : EventType.EightClawsOut, this);
        }

        base.Die();
        DelayDo(TwoSeconds, Kill);
        BattleUtil.CheckLevelResult(this);
        headBar?.Node.SetActive(false);
        var data = battleData;
        if (LogicMode.isMultPlayer && Session.Current.roomInfo?.RoomMode is VlPb.RoomMode.Story or VlPb.RoomMode.Share && !data.isCallActor)
        {
            LeaveSoul();
        }

        if (!data.isCallActor)
        {
            foreach (var id in DropIds())
            {
                DropUtil.RandomDrop(id, logicPosition, false);
            }
        }

        var deadSkill = data.cfgVo?.DeadSkill ?? "";
        if (deadSkill.Length > 0 && SkillLevelCFG.items.TryGetValue(deadSkill, out var row))
        {
            SkillManager.UseSkill(this, row, true);
        }

        EventSystem.DispatchBattleEvent(EventType.KillRoomMonster);
    }

    /// <summary>A distance of the row (thousandths of a cell) in world units.</summary>
    private static Fix64 Reach(uint thousandths) => PerMille(thousandths) * MapManager.textSize;

    private bool KeepsTarget(ActorBase target)
    {
        var t = target.battleData;
        if (t.isHiding || t.isDead || t.isImmune || BattleUtil.IsFriend(this, target))
        {
            return false;
        }

        if (!ignoreRoom && t.mapRoom != battleData.mapRoom)
        {
            return false;
        }

        return FixVector2.Distance(target.logicPosition, logicPosition) <= Reach(t.cfgVo?.FindRange ?? 0);
    }

    /// <summary>The drop ids of the level in force: the story level's by the monster's kind, the adventure's by the
    /// monster's drop-level row and the level number, else the row's own list.</summary>
    private List<uint> DropIds()
    {
        var data = battleData;
        if (GameData.gameMode == VlPb.GameMode.Story)
        {
            var level = MapManager.currStoryLevelVo;
            var text = level == null ? "" : data.actorType switch
            {
                ActorType.Boss => level.BossDrop,
                ActorType.MiniBoss => level.MiniBossDrop,
                _ => level.NormalDrop,
            };
            return TableText.Ids(text, '|');
        }

        if (DropLevelCFG.items.TryGetValue(TableKey.Of(data.cfgId), out var dropLevel))
        {
            return DropRules.DropIds(dropLevel, (int)MapManager.currLevel);
        }

        return TableText.Ids(data.cfgVo?.Drop ?? "", '|');
    }

    /// <summary>A soul for the players dead at this moment; one of them who wanders as a ghost can collect it.</summary>
    private void LeaveSoul() => new GhostSoul().SetData(logicPosition);
}
