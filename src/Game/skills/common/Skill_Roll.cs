using Game.Battle;
using Game.SceneObjects;

namespace Game.Skills;

/// <summary>One point of a rolling path: the speed to roll there, the point, the direction it was cast in and the
/// unit direction of the next segment after the bounce.</summary>
/// <remarks>A roll made again from its pool sets the points of its earlier life anew; nothing else keeps them.</remarks>
public sealed class RockPoint(Fix64 speed, FixVector2 point, FixVector2 direct, FixVector2 normal)
{
    public Fix64 speed { get; private set; } = speed;
    public FixVector2 point { get; private set; } = point;
    public FixVector2 direct { get; private set; } = direct;
    public FixVector2 normal { get; private set; } = normal;

    internal RockPoint Set(Fix64 speed, FixVector2 point, FixVector2 direct, FixVector2 normal)
    {
        this.speed = speed;
        this.point = point;
        this.direct = direct;
        this.normal = normal;
        return this;
    }
}

/// <summary>The ground reactions of a blast: every cell of the 19 × 19 square around the point's cell whose centre
/// lies strictly within the radius, rows of i outer, j inner.</summary>
public static class GroundPass
{
    public static void Around(FixVector2 point, Fix64 radius, string display)
    {
        // No distance is below the least value.
        if (radius.RawValue == long.MinValue)
        {
            return;
        }

        // A distance below the radius is one at most a raw unit less (whole raw units): the limit gives the distance's
        // own answer without a root per cell.
        var within = new DistanceLimit(Fix64.FromRaw(radius.RawValue - 1));
        var g = MapManager.GetGrid(point);
        var (gx, gy) = ((int)(long)g.x, (int)(long)g.y);
        for (var i = -9; i <= 9; i++)
        {
            for (var j = -9; j <= 9; j++)
            {
                var c = MapManager.GetPos(gx + i, gy + j);
                if (within.Holds(point, c))
                {
                    SceneManager.EnvirProcess(MapManager.GetGrid(c), display);
                }
            }
        }
    }
}

/// <summary>Charge and release: the caster, hidden, rolls as a ball along a path that bounces off walls, hits what
/// it touches once and bursts at the end.</summary>
/// <remarks>An attack arriving after the skill is gone (a monster's, on the run-wide timer) does nothing, so the
/// caster is never left hidden or forbidden. A step of 0.08 or more ends on its point instead of passing it.</remarks>
public class Skill_Roll : SkillBaseCapacity
{
    /// <summary>World units per frame of BulletSpeed 1000 at no charge (double 0.035).</summary>
    private static readonly Fix64 SpeedUnit = Fix64.FromDouble(0.035);

    /// <summary>The bounce keeps this share of the speed (double 0.7).</summary>
    private static readonly Fix64 BounceKeep = Fix64.FromDouble(0.7);

    /// <summary>How close counts as arrived, and the ball's contact radius (double 0.04).</summary>
    private static readonly Fix64 Arrive = Fix64.FromDouble(0.04);

    /// <summary>A path point stops this short of the wall (double 0.05).</summary>
    private static readonly Fix64 WallGap = Fix64.FromDouble(0.05);

    /// <summary>Steps from this length on could pass over the arrival circle (double 0.08).</summary>
    private static readonly Fix64 FastStep = Fix64.FromDouble(0.08);

    public int rollCount;
    public RockPoint? currRockPoint;
    public readonly List<RockPoint> pathList = [];
    public readonly List<ActorBase> actorBases = [];

    // Every path point made in this skill's lives, set anew in order by a later one.
    private readonly List<RockPoint> madePoints = [];
    private int nextMade;

    // The path's wall ray, read at once for each point.
    private readonly EHit2D wallHit = new();

    protected override void ReviveOwn()
    {
        base.ReviveOwn();
        rollCount = 0;
        nextMade = 0;
        currRockPoint = null;
        pathList.Clear();
        actorBases.Clear();
    }

    public override void CastOver()
    {
        base.CastOver();
        if (!Caster.isAI)
        {
            ExecuteAttack();
        }
    }

    public override void AIDoFinish()
    {
    }

    public override void ExecuteAttack()
    {
        if (isRemove)
        {
            return;
        }

        var from = Caster;
        isReady = true;
        from.SetForbid(true, false);
        from.SetVisible(false);
        LoadMainEffect(logicPosition);
        var collider = Collider2DBase.Make(ColliderType.Circle, this);
        m_collider2DBase = collider;
        collider.SetSize(Arrive, Fix64.Zero, Fix64.Zero);
        collider.UpdatePos();
        collider.ignoreList.Add(from);

        rollCount = (int)skillLevelVo.SkillValue1;
        var length = BattleNumbers.PerMille(skillLevelVo.ShotRange) * MapManager.textSize;
        for (var k = 0; k < rollCount; k++)
        {
            FixVector2 d, o;
            Fix64 s;
            if (pathList.Count == 0)
            {
                (d, o) = (attackDirect, logicPosition);
                s = BattleNumbers.PerMille(skillLevelVo.BulletSpeed) * (Fix64.One + addPower) * SpeedUnit;
            }
            else
            {
                var last = pathList[^1];
                (d, o, s) = (last.normal, last.point, last.speed * BounceKeep);
            }

            var hit = wallHit;
            EPhysics2D.RaycastObstacle(o, d, length, true, hit);
            var unit = d.normalized;
            pathList.Add(PathPoint(s, hit.hitPos - (unit * WallGap), d, (unit + (hit.normal * 2)).normalized));
        }

        NextPoint();
    }

    public override void UpdateLogic()
    {
        base.UpdateLogic();
        if (!isReady || currRockPoint == null)
        {
            return;
        }

        var from = Caster;
        if (FixVector2.Distance(currRockPoint.point, from.logicPosition) < Arrive)
        {
            if (pathList.Count == 0)
            {
                Kill();
                return;
            }

            NextPoint();
        }

        var toPoint = currRockPoint.point - from.logicPosition;
        var speed = currRockPoint.speed;
        from.logicPosition = speed >= FastStep && toPoint.magnitude <= speed
            ? currRockPoint.point
            : from.logicPosition + (toPoint.normalized * speed);
        SetPosition(from.logicPosition);
    }

    public override void ColliderEnter(Collider2DBase collider2DBase)
    {
        if (collider2DBase.logicObject is not ActorBase actor || actorBases.Contains(actor) || !BattleUtil.CanDamage(Caster, actor, skillLevelVo))
        {
            return;
        }

        SkillManager.ShowEffect(skillLevelVo.HitEffect, logicPosition, 2);
        actor.ReduceHp(Caster, skillLevelVo, (logicPosition - actor.logicPosition).normalized, addPower);
        actorBases.Add(actor);
    }

    public override void Kill()
    {
        if (isRemove)
        {
            return;
        }

        base.Kill();
        if (caster == null)
        {
            return;
        }

        RangeDamage();
        pathList.Clear();
        LetGo(Caster, skillLevelVo, logicPosition);
    }

    /// <summary>The hidden caster may act and is seen again; the end effect shows at the point.</summary>
    internal static void LetGo(ActorBase from, SkillLevelVo row, FixVector2 at)
    {
        from.SetForbid(false, false);
        from.SetVisible(true);
        SkillManager.ShowEffect(row.SubEffect, at, 2);
    }

    /// <summary>The final burst: the damage list last to first, sparing those the ball already touched.</summary>
    public void RangeDamage()
    {
        var from = Caster;
        var list = SkillHits.RentDamageList(from, skillLevelVo, logicPosition, BattleNumbers.PerMille(skillLevelVo.DamageRange) * MapManager.textSize);
        for (var i = list.Count - 1; i >= 0; i--)
        {
            var actor = list[i];
            if (actorBases.Contains(actor))
            {
                continue;
            }

            SkillManager.ShowEffect(skillLevelVo.HitEffect, actor.logicPosition, 2);
            actor.ReduceHp(from, skillLevelVo, (actor.logicPosition - logicPosition).normalized, Fix64.Zero);
        }

        DamageScratch.Return(list);
    }

    protected override void WriteSkillState(RunStateWriter writer)
    {
        base.WriteSkillState(writer);
        writer.Add("rollCount", rollCount);
        writer.Add("pathList", pathList.Count);
        foreach (var p in currRockPoint == null ? pathList : pathList.Prepend(currRockPoint))
        {
            writer.Add("speed", p.speed);
            writer.Add("point", p.point);
            writer.Add("direct", p.direct);
            writer.Add("normal", p.normal);
        }

        writer.Add("actorBases", actorBases.Count);
        foreach (var actor in actorBases)
        {
            writer.Add("hit", RunStateWriter.IndexOf(actor));
        }
    }

    private RockPoint PathPoint(Fix64 speed, FixVector2 point, FixVector2 direct, FixVector2 normal)
    {
        if (nextMade < madePoints.Count)
        {
            return madePoints[nextMade++].Set(speed, point, direct, normal);
        }

        var made = new RockPoint(speed, point, direct, normal);
        madePoints.Add(made);
        nextMade++;
        return made;
    }

    private void NextPoint()
    {
        currRockPoint = pathList[0];
        pathList.RemoveAt(0);
    }
}

/// <summary>Charge and release: the caster hides in place for a time that grows with the charge, then explodes
/// around itself and works the row's reactions into the cells around it.</summary>
/// <remarks>An attack arriving after the skill is gone does nothing, so the caster is never left hidden.</remarks>
public class Skill_Roll_Explosion : Skill_Cast_Capacity
{
    public override void CastOver()
    {
        var from = Caster;
        var data = from.battleData;
        var chargeSeconds = BattleNumbers.PerMille(skillLevelVo.ChargeTime);
        var c = chargeSeconds * data.accessoryCapacity;
        var scaled = c * data.equipTalentCapacity;
        addPower = scaled == Fix64.Zero ? Fix64.One : MathUtil.Min(Fix64.One, (Now - pressTime) / scaled);
        destroyTime = BattleNumbers.PerMille(skillLevelVo.Duration) + (chargeSeconds * addPower * data.accessoryCapacity * data.equipTalentCapacity);
        base.CastOver();
    }

    public override void ExecuteAttack()
    {
        if (isRemove)
        {
            return;
        }

        var from = Caster;
        isReady = true;
        from.SetForbid(true, false);
        from.SetVisible(false);
        SetPosition(from.logicPosition);
        LoadMainEffect(logicPosition);
    }

    public override void UpdateLogic()
    {
        base.UpdateLogic();
        if (isReady)
        {
            SetPosition(Caster.logicPosition);
        }
    }

    public override void Kill()
    {
        if (isRemove)
        {
            return;
        }

        base.Kill();
        if (caster == null)
        {
            return;
        }

        DoDamage();
        Skill_Roll.LetGo(Caster, skillLevelVo, Caster.logicPosition);
    }

    public void DoDamage()
    {
        var from = Caster;
        var radius = BattleNumbers.PerMille(skillLevelVo.DamageRange) * MapManager.textSize;
        var list = SkillHits.RentDamageList(from, skillLevelVo, from.logicPosition, radius);
        for (var i = list.Count - 1; i >= 0; i--)
        {
            var actor = list[i];
            SkillManager.ShowEffect(skillLevelVo.HitEffect, from.logicPosition, 2);
            actor.ReduceHp(from, skillLevelVo, (actor.logicPosition - from.logicPosition).normalized, Fix64.Zero);
        }

        DamageScratch.Return(list);

        GroundPass.Around(from.logicPosition, radius, skillLevelVo.Display);
    }
}
