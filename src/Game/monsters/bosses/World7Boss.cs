using Game.Battle;
using Game.Dungeon;
using Game.SceneObjects;
using static Game.Battle.BattleNumbers;

namespace Game.Monsters;

/// <summary>The world-7 boss: it never closes in. With a target it blinks to a random cell of its room every 6 s,
/// answers an enemy near it with its first skill, and otherwise casts a random ready skill of its list from the third
/// on, the second joining only while its hit points lie strictly below the share of tuning entry "168".</summary>
/// <remarks>Draws of a frame: the target search (when due), the blink's cell (when due), the random choice (when a
/// skill is ready), then the patrol's. Its death hits every monster of its room, itself included, and removes the
/// explosive stones that fell for it.</remarks>
public class World7Boss : ActorMonster
{
    private static readonly Fix64 BlinkInterval = 6;

    /// <summary>Set when a soul ball of the sacrifice reached the boss; the sacrifice reads it as it ends.</summary>
    public bool hasEatScrificeBall;
    public Fix64 transTime;
    public bool startAI;

    private static Fix64 Now => GameData.gameLogicRunTime;

    /// <summary>The explosive stones that fell for this boss (each stone adds and removes itself).</summary>
    public List<DropExplosiveStone> w7BossStones => W7BossStones.Of(this);

    public override void Init()
    {
        base.Init();
        ShowBossAppear();
    }

    public void ShowBossAppear()
    {
        startAI = false;
        BossSteps.Appear(this, "7", () => startAI = true);
    }

    public override void UpdateLogic()
    {
        base.UpdateLogic();
        if (IsLock() || !startAI || skillBase != null)
        {
            return;
        }

        if (!FindTarget() || targetObject is not { } target)
        {
            Idle();
            return;
        }

        if (Now > transTime && battleData.mapRoom is { } room)
        {
            transTime = Now + BlinkInterval;
            PlayAnimation("Disappear");
            BattleUtil.MoveTeleport2(this, logicPosition, MapManager.GetPos(room.RandPos()), room, true);
        }

        if (SelectSkill(0) && NearEnemey())
        {
            StrikeOrKeepAway(target);
        }

        if (FindSkill())
        {
            StrikeOrKeepAway(target);
        }
        else
        {
            Idle();
        }
    }

    /// <summary>Inside the chosen skill's reach it strikes once the attack interval has strictly passed (else
    /// patrols); farther away it keeps its distance.</summary>
    private void StrikeOrKeepAway(ActorBase target)
    {
        var reach = PerMille(battleData.currSkillData!.skillVo.Distance) * MapManager.textSize;
        if (FixVector2.Distance(logicPosition, target.logicPosition) < reach)
        {
            if (Now > attackInterval)
            {
                Attack();
            }
            else
            {
                Idle();
            }
        }
        else
        {
            MoveAway();
        }
    }

    /// <summary>Whether any enemy, dead, immune or hidden ones too, stands strictly inside the boss's find range.</summary>
    public bool NearEnemey()
    {
        var reach = PerMille(battleData.cfgVo?.FindRange ?? 0) * MapManager.textSize;
        foreach (var enemy in BattleUtil.GetEnemys(this))
        {
            if (FixVector2.Distance(enemy.logicPosition, logicPosition) < reach)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>A random ready skill from the third on (from the second while low), drawn among the candidates taken
    /// from last to first; nothing while the attack interval runs.</summary>
    public override bool FindSkill()
    {
        var data = battleData;
        if (Now < attackInterval)
        {
            return false;
        }

        data.currSkillData = null;
        var low = Of(data.currHp) < PerMille(MonsterRows.Parameter("168")) * Of(data.maxHp);
        var candidates = SkillCandidates();
        var lowest = low ? 1 : 2;

        // The candidates run from the last skill down, so the first two slots sit at the end.
        while (candidates.Count > 0 && data.skills.IndexOf(candidates[^1]) < lowest)
        {
            candidates.RemoveAt(candidates.Count - 1);
        }

        if (candidates.Count > 0)
        {
            data.currSkillData = candidates[SRandom.Range(0, candidates.Count)];
        }

        return data.currSkillData != null;
    }

    public override void DamageDie()
    {
        base.DamageDie();
        BossSteps.HitRoomMonsters(this, BossSteps.DeathHit);
        var stones = w7BossStones;
        for (var i = stones.Count - 1; i >= 0; i--)
        {
            if (i < stones.Count && stones[i] is { } stone)
            {
                stone.Kill();
            }
        }
    }

    protected override void WriteActorState(RunStateWriter writer)
    {
        base.WriteActorState(writer);
        writer.Add("hasEatScrificeBall", hasEatScrificeBall);
        writer.Add("transTime", transTime);
        writer.Add("startAI", startAI);
        writer.Add("w7BossStones", w7BossStones.Count);
        foreach (var stone in w7BossStones)
        {
            writer.Add("w7BossStone", RunStateWriter.IndexOf(stone));
        }
    }
}
