using Game.Battle;
using Game.Dungeon;
using Game.SceneObjects;
using Game.Skills;
using static Game.Battle.BattleNumbers;

namespace Game.Monsters;

/// <summary>The fire slime: each stage walks a fixed order of fifteen skill slots, one slot per attack, waiting for
/// the slot's own skill; at the end of an order, while its hit points are above the bear amount, it stands still for
/// "234" ms counting the damage it takes, and breaking the whole amount in time earns the order's last slot. At
/// "232" per mille of its hit points it changes, once, to the second stage.</summary>
/// <remarks>No draw of its own beyond the target search and the patrol. It neither refuses control buffs nor sweeps
/// the room at its death.</remarks>
public class FireSlimeBoss : BossBase
{
    public enum FireSlimeBossStatus
    {
        None = 0,
        Stage1 = 1,
        Stage1ToStage2 = 2,
        Stage2 = 3,
        Stay1 = 4,
        Stay2 = 5,
        Stay3 = 6,
    }

    private static readonly Fix64 ChangeTime = 2;

    public FireSlimeBossStatus currStatus;
    public readonly List<int> stage1SkillOrder = [0, 0, 0, 1, 4, 0, 0, 0, 1, 5, 0, 0, 0, 1, 6];
    public readonly List<int> stage2SkillOrder = [2, 2, 2, 3, 4, 2, 2, 2, 3, 5, 2, 2, 2, 3, 7];
    public int skillIndex;
    public readonly List<uint> bearHpStatus = [];
    public uint maxBearHp;
    public uint curBearHp;

    /// <summary>The intro is over; the boss decides only when set.</summary>
    public bool startAI => isReady;

    public override void Init()
    {
        base.Init();
        ShowBossAppear();
        currStatus = FireSlimeBossStatus.Stage1;
        skillIndex = 0;
        var maxHp = Of(battleData.maxHp);
        foreach (var portion in TableText.Entries(MonsterRows.ParameterText("233"), '|'))
        {
            var hp = Whole(PerMille(portion) * maxHp);
            bearHpStatus.Add(hp);
            maxBearHp += hp;
        }
    }

    public void ShowBossAppear() => ShowBossAppear("FireSlimeBoss", null);

    public override void UpdateLogic()
    {
        base.UpdateLogic();
        if (!startAI || IsLock() || skillBase != null)
        {
            return;
        }

        switch (currStatus)
        {
            case FireSlimeBossStatus.Stage1:
                if (AtOrBelowThreshold())
                {
                    currStatus = FireSlimeBossStatus.Stage1ToStage2;
                    PlayAnimation("Anger");
                    Step(ChangeTime, () =>
                    {
                        currStatus = FireSlimeBossStatus.Stage2;
                        skillIndex = 0;
                    });
                    return;
                }

                WalkOrder(stage1SkillOrder);
                return;
            case FireSlimeBossStatus.Stage2:
                WalkOrder(stage2SkillOrder);
                return;
            case FireSlimeBossStatus.Stay1 or FireSlimeBossStatus.Stay2 or FireSlimeBossStatus.Stay3:
                Stay();
                return;
        }
    }

    private bool AtOrBelowThreshold() => CurrHp(Fix64.Zero, PerMille(MonsterRows.Parameter("232")));

    /// <summary>One slot of the order; the last slot is a stay when the hit points are above the bear amount, else
    /// the order starts again without it.</summary>
    private void WalkOrder(List<int> order)
    {
        if (!FindTarget())
        {
            Idle();
            return;
        }

        if (skillIndex < order.Count - 1)
        {
            if (SelectSkill(order[skillIndex]))
            {
                skillIndex++;
                Attack();
            }
            else
            {
                Idle();
            }

            return;
        }

        if (battleData.currHp <= maxBearHp)
        {
            skillIndex = 0;
            return;
        }

        var stage = currStatus;
        currStatus = FireSlimeBossStatus.Stay1;
        PlayAnimation("Stay1");
        curBearHp = maxBearHp;
        Step(PerMille(MonsterRows.Parameter("234")), () =>
        {
            currStatus = stage;
            skillIndex = 0;
        });
    }

    /// <summary>Stands still until the bear amount breaks, showing which portions are broken; then the slot at the
    /// index (the order's last at first) is cast, from the order the health test gives in reverse of the stages.</summary>
    private void Stay()
    {
        var b0 = Portion(0);
        var b1 = Portion(1);
        if (currStatus == FireSlimeBossStatus.Stay1 && curBearHp <= maxBearHp - b0 && curBearHp >= maxBearHp - b0 - b1)
        {
            PlayAnimation("Stay2");
            currStatus = FireSlimeBossStatus.Stay2;
            return;
        }

        if (currStatus != FireSlimeBossStatus.Stay3 && curBearHp <= maxBearHp - b0 - b1)
        {
            PlayAnimation("Stay3");
            currStatus = FireSlimeBossStatus.Stay3;
            return;
        }

        if (curBearHp != 0)
        {
            return;
        }

        var low = AtOrBelowThreshold();
        if (!FindTarget())
        {
            Idle();
            return;
        }

        var order = low ? stage1SkillOrder : stage2SkillOrder;
        if (SelectSkill(order[skillIndex]))
        {
            skillIndex = 0;
            Attack();
        }
        else
        {
            Idle();
        }
    }

    /// <summary>A bear portion; a table with fewer portions counts the missing ones as none.</summary>
    private uint Portion(int index) => index < bearHpStatus.Count ? bearHpStatus[index] : 0;

    /// <summary>During a stay every final damage number wears the bear amount down (to 0 at least); the boss loses
    /// the hit points all the same.</summary>
    public override void ReduceHpValue(ActorBase? caster, uint damageValue)
    {
        if (currStatus is FireSlimeBossStatus.Stay1 or FireSlimeBossStatus.Stay2 or FireSlimeBossStatus.Stay3)
        {
            curBearHp = curBearHp > damageValue ? curBearHp - damageValue : 0;
        }

        base.ReduceHpValue(caster, damageValue);
    }

    protected override void WriteActorState(RunStateWriter writer)
    {
        base.WriteActorState(writer);
        writer.Add("currStatus", (long)currStatus);
        writer.Add("skillIndex", skillIndex);
        writer.Add("maxBearHp", maxBearHp);
        writer.Add("curBearHp", curBearHp);
        writer.Add("bearHpStatus", bearHpStatus.Count);
        foreach (var portion in bearHpStatus)
        {
            writer.Add("bearHp", portion);
        }
    }
}

/// <summary>The fire slime's leap: a crouch, then a flight along a curve to the target's position of the moment, or
/// to where the line towards it leaves a square around the start; on landing it hits around the point, sets the floor
/// element and may cast a follow-up skill there.</summary>
public sealed class Skill_FireSlimeBoss_Jump : SkillBase
{
    private static readonly Fix64 FirstControl = Fix64.FromDouble(0.3);
    private static readonly Fix64 SecondControl = Fix64.FromDouble(0.6);
    private static readonly Fix64 Lift = Fix64.FromDouble(0.5);
    private static readonly Fix64 SearchCells = 10;

    public FixVector2 startPos;
    public FixVector2 targetPos;
    public Fix64 jumpRange;

    /// <summary>Set while the caster is in the air (immune); a skill ended mid-flight lets go of the immunity.</summary>
    public bool flying;

    public override void StartMagic()
    {
        Caster.PlayAnimation(AnimationName.JumpReady);
        DelayDo(PerMille(skillLevelVo.ReadyTime), Fly);
    }

    public void Fly()
    {
        var from = Caster;
        var aim = target ?? BattleUtil.FindEnemy(from, from.logicPosition, SearchCells * MapManager.textSize, null);
        if (aim == null)
        {
            Kill();
            return;
        }

        from.battleData.isImmune = true;
        flying = true;
        from.PlayAnimation("Flying");
        startPos = from.logicPosition;
        targetPos = aim.logicPosition;
        jumpRange = PerMille(skillLevelVo.ShotRange) * MapManager.textSize;
        var p0 = from.logicPosition;
        var p3 = FigureDownPos();
        var d = p3 - p0;
        var lift = new FixVector2(Fix64.Zero, Lift);
        var p1 = p0 + (d * FirstControl) + lift;
        var p2 = p0 + (d * SecondControl) + lift;
        ContinueDo(
            PerMille(skillLevelVo.SkillValue1),
            t =>
            {
                // The last frame's progress can pass 1 by a frame's worth (the flight time is rarely a whole number
                // of frames); held at 1 so that the leap ends on its landing point rather than beyond it.
                var point = Bezier.CalculateCubicBezierPoint(t > Fix64.One ? Fix64.One : t, p0, p1, p2, p3);
                from.SetPosition(point);
                logicPosition = point;
            },
            () => Land(from, aim));
    }

    private void Land(ActorBase from, ActorBase aim)
    {
        from.PlayAnimation("Fall");
        RangeDamage();
        SkillManager.ShowEffect(skillLevelVo.MainEffect, logicPosition, 2);
        SceneManager.EnvirProcess(MapManager.GetGrid(from.logicPosition), skillLevelVo.Display);
        attackDirect = aim.logicPosition - from.logicPosition;
        if (skillLevelVo.SkillSubType == 2
            && SkillLevelCFG.items.TryGetValue(TableKey.Of(skillLevelVo.SkillValue2, skillLevelVo.Level), out var next))
        {
            SkillManager.UseSkill(from, next, false);
        }

        from.battleData.isImmune = false;
        flying = false;
        from.PlayAnimation(AnimationName.Idle);
        Kill();
    }

    /// <summary>The landing point: the target when it lies in the square of half side <see cref="jumpRange"/> around
    /// the start, else where the line from the start through the target crosses the square's edge.</summary>
    /// <remarks>The slope and crossings follow the fixed-point division, a division by zero included (a target level
    /// with the start has slope 0; one straight above or below divides by zero). When no crossing passes its test the
    /// leap ends on the square along the line towards the target rather than at the world origin.</remarks>
    public FixVector2 FigureDownPos()
    {
        var s = startPos;
        var t = targetPos;
        var r = jumpRange;
        var top = s.y + r;
        var bottom = s.y - r;
        var left = s.x - r;
        var right = s.x + r;
        if (left <= t.x && t.x <= right && bottom <= t.y && t.y <= top)
        {
            return t;
        }

        var k = (t.y - s.y) / (t.x - s.x);
        var b = t.y - (k * t.x);
        var xTop = (top - b) / k;
        var xBottom = (bottom - b) / k;
        var yLeft = (left * k) + b;
        var yRight = (right * k) + b;
        if (left <= xTop && xTop <= right && t.y >= s.y)
        {
            return new FixVector2(xTop, top);
        }

        if (left <= xBottom && xBottom <= right && t.y <= s.y)
        {
            return new FixVector2(xBottom, bottom);
        }

        if (bottom <= yLeft && yLeft <= top && t.x <= s.x)
        {
            return new FixVector2(left, yLeft);
        }

        if (bottom <= yRight && yRight <= top && t.x >= s.x)
        {
            return new FixVector2(right, yRight);
        }

        // Outside the square, so the larger offset exceeds r: that edge, and the other coordinate along the line.
        var (dx, dy) = (t.x - s.x, t.y - s.y);
        var (ax, ay) = (Fix64.Abs(dx), Fix64.Abs(dy));
        return ax >= ay
            ? new FixVector2(dx > Fix64.Zero ? right : left, s.y + (dy * r / ax))
            : new FixVector2(s.x + (dx * r / ay), dy > Fix64.Zero ? top : bottom);
    }

    /// <summary>Everyone the leap may damage within its radius of the landing point, last to first, hit away from it.</summary>
    public void RangeDamage() =>
        SkillHits.Area(this, Caster, logicPosition, PerMille(skillLevelVo.DamageRange) * MapManager.textSize, SkillObjects.Push.AwayFromCentre, showHit: false);

    public override void Kill()
    {
        if (flying && caster != null)
        {
            caster.battleData.isImmune = false;
            flying = false;
        }

        base.Kill();
    }

    protected override void WriteSkillState(RunStateWriter writer)
    {
        writer.Add("startPos", startPos);
        writer.Add("targetPos", targetPos);
        writer.Add("jumpRange", jumpRange);
        writer.Add("flying", flying);
    }
}
