using Game.Battle;
using Game.Config;
using Game.Dungeon;
using Game.Skills;

namespace Game.Monsters;

/// <summary>The world-4 boss: it relocates every 6 s and casts a random skill 2 s after each move; after a number of
/// casts that depends on its hit points it casts its big skill and turns weak for a while.</summary>
public class World4Boss : ControlProofBoss
{
    /// <summary>The boss's phase: hit points at or above one half, below it, or the big skill and weak window.</summary>
    public enum BossStatus
    {
        None = 0,
        HPUp = 1,
        HPDown = 2,
        Weak = 3,
    }

    private static readonly Fix64 RelocateTime = 6;
    private static readonly Fix64 CastDelay = 2;
    private static readonly Fix64 RelocateRange = 6;

    public BossStatus currStatus;
    public int releaseNum;

    /// <summary>The tuning entries this boss reads: casts before the big skill, weakness buffs and weak windows for
    /// each half, and the protective buff (none for the Cut variant).</summary>
    protected virtual (string CastsUp, string CastsDown, string WeakUp, string WeakDown, string WindowUp, string WindowDown, string? Guard) Entries =>
        ("64", "66", "61", "62", "65", "67", "68");

    /// <summary>The appearance is over; the boss acts only when set.</summary>
    public bool startAI => isReady;

    public override void Init()
    {
        base.Init();
        currStatus = BossStatus.HPUp;
        ShowBossAppear("4", () =>
        {
            if (Entries.Guard is { } guard)
            {
                AddBuff(this, Text(guard), "0");
            }
        });
    }

    public override void UpdateLogic()
    {
        base.UpdateLogic();
        if (IsLock() || !startAI || skillBase != null || currStatus == BossStatus.Weak)
        {
            return;
        }

        currStatus = StatusOfHp();
        if (!FindTarget())
        {
            return;
        }

        var e = Entries;
        var limit = int.Parse(Text(currStatus == BossStatus.HPUp ? e.CastsUp : e.CastsDown), System.Globalization.CultureInfo.InvariantCulture);
        if (releaseNum < limit)
        {
            if (GameData.gameLogicRunTime > attackInterval)
            {
                Attack();
            }
            else
            {
                Idle();
            }

            return;
        }

        releaseNum = 0;
        movement.Stop();
        if (battleData.isDead)
        {
            return;
        }

        var big = battleData.skills[2].skillVo;
        var held = currStatus;
        SkillManager.UseSkill(this, big, false);
        currStatus = BossStatus.Weak;
        Step(BattleNumbers.PerMille(big.Duration) + Fix64.One, () => WeakWindow(held));
    }

    /// <summary>Moves to a random point within 6 cells and, 2 s later, casts one of the skills of its half.</summary>
    public override void Attack()
    {
        if (battleData.isDead)
        {
            return;
        }

        attackInterval = GameData.gameLogicRunTime + RelocateTime;
        movement.MoveTo(MapManager.FindPosByRange(logicPosition, RelocateRange * MapManager.textSize, MapManager.textSize));
        Step(CastDelay, () =>
        {
            var skills = battleData.skills;
            List<SkillData> candidates = currStatus == BossStatus.HPUp ? [skills[0], skills[3]] : [skills[0], skills[1], skills[4]];
            var chosen = candidates[SRandom.Range(0, candidates.Count)];
            battleData.currSkillData = chosen;
            movement.Stop();
            SkillManager.UseSkill(this, chosen.skillVo, false);
            releaseNum++;
        });
    }

    /// <summary>The weak window of the status held at the big skill's cast: the guard comes off, the weakness goes on;
    /// when it ends the guard is back and the status follows the hit points again.</summary>
    private void WeakWindow(BossStatus held)
    {
        var e = Entries;
        var up = held == BossStatus.HPUp;
        PlayAnimation("Weak");
        if (e.Guard is { } guard)
        {
            DeleteBuff(MonsterRows.Parameter(guard));
        }

        AddBuff(this, Text(up ? e.WeakUp : e.WeakDown), "100");
        Step(BattleNumbers.PerMille(MonsterRows.Parameter(up ? e.WindowUp : e.WindowDown)), () =>
        {
            if (e.Guard is { } g)
            {
                AddBuff(this, Text(g), "100");
            }

            currStatus = StatusOfHp();
        });
    }

    private BossStatus StatusOfHp() => CurrHp(Fix64.Half, Fix64.One) ? BossStatus.HPUp : BossStatus.HPDown;

    private static string Text(string id) => ParameterCFG.items.TryGetValue(id, out var row) ? row.Value : "";

    /// <summary>Killed by damage, the boss sweeps its room.</summary>
    public override void DamageDie()
    {
        base.DamageDie();
        BossSteps.HitRoomMonsters(this, BossSteps.DeathHit);
    }

    protected override void WriteActorState(RunStateWriter writer)
    {
        base.WriteActorState(writer);
        writer.Add("currStatus", (long)currStatus);
        writer.Add("releaseNum", releaseNum);
    }
}

/// <summary>The world-4 boss of other level layouts: its own tuning entries and no protective buff.</summary>
public class World4BossCut : World4Boss
{
    protected override (string CastsUp, string CastsDown, string WeakUp, string WeakDown, string WindowUp, string WindowDown, string? Guard) Entries =>
        ("228", "230", "226", "227", "229", "231", null);
}

/// <summary>The world-4 boss's bubbles: <c>SkillValue1</c> bubbles rise one every <c>EventTime</c> after the wind-up,
/// then as many bubble traps fall one every <c>Interval</c> near one enemy; the skill ends one interval after the
/// last trap, or at once when the caster is gone or no enemy is within 30 cells.</summary>
/// <remarks>Each trap draws its point around the target's position of that moment (x, then y, until walkable); with
/// no walkable try it falls on the target's position.</remarks>
public sealed class Skill_W4Boss_Bubble : MonsterSkillBase
{
    private static readonly FixVector2 SplitOffset = new(Fix64.FromDouble(0.087), Fix64.FromDouble(0.379));
    private static readonly Fix64 SearchCells = 30;

    /// <summary>Where the rising bubbles show (drawing only).</summary>
    public FixVector2 splitPos;

    public uint splitCount;
    public uint downNum;

    public override void StartMagic()
    {
        var from = Caster;
        splitPos = from.attackPos + SplitOffset;
        if (from.battleData.isDead)
        {
            Kill();
            return;
        }

        Chain(AnimationName.Skill_Attack2_Ready, Ms(skillLevelVo.ReadyTime), BubbleUp);
    }

    public void BubbleUp()
    {
        if (splitCount < skillLevelVo.SkillValue1)
        {
            splitCount++;
            SkillManager.ShowEffect(skillLevelVo.CastEffect, splitPos, 2);
            Chain(AnimationName.Skill_Attack2, Ms(skillLevelVo.EventTime), BubbleUp);
            return;
        }

        DelayDo(Ms(skillLevelVo.SkillValue4), Down);
    }

    public void Down()
    {
        if (downNum >= skillLevelVo.SkillValue1 || caster is not { isRemove: false } from || from.battleData.isDead)
        {
            Kill();
            return;
        }

        downNum++;
        target ??= BattleUtil.FindEnemy(from, from.logicPosition, SearchCells * MapManager.textSize, null);
        if (target is not { } aim)
        {
            Kill();
            return;
        }

        var at = aim.logicPosition;
        var point = MapManager.FindPosByRange(at, Cells(skillLevelVo.DamageRange), Fix64.Zero, at);
        new SkillObjects.W4BossBubble().SetData(from, skillLevelVo, point, FixVector2.Zero, Fix64.Zero);
        DelayDo(Ms(skillLevelVo.Interval), Down);
    }

    protected override void WriteSkillState(RunStateWriter writer)
    {
        writer.Add("splitCount", splitCount);
        writer.Add("downNum", downNum);
    }
}
