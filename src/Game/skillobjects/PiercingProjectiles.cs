using Game.Battle;

namespace Game.SkillObjects;

/// <summary>The big ball: a straight projectile with a contact circle of 0.12 (single).</summary>
public sealed class Cast_Line_Big : Cast_Base
{
    public static readonly Fix64 BigRadius = Fix64.FromSingle(0.12f);

    public override void SetData(ActorBase caster, SkillLevelVo skillLevelVo, FixVector2 originPos, FixVector2 direct, Fix64 addPower)
    {
        base.SetData(caster, skillLevelVo, originPos, direct, addPower);
        SetRadius(BigRadius);
    }
}

/// <summary>A straight projectile whose contact radius is SkillValue4 / 1000 world units.</summary>
public sealed class Cast_Line_RadiusByCFG : Cast_Base
{
    public override void SetData(ActorBase caster, SkillLevelVo skillLevelVo, FixVector2 originPos, FixVector2 direct, Fix64 addPower)
    {
        base.SetData(caster, skillLevelVo, originPos, direct, addPower);
        SetRadius(SkillObjectSteps.PerMille(skillLevelVo.SkillValue4));
    }
}

/// <summary>The piercing hit the phoenix, the bouncing phoenix and the boomerang share: every reported contact
/// (actors and obstacle owners) hits once, when it begins, and the projectile flies on.</summary>
internal static class PiercingHit
{
    public static void Shoot(Cast_Base ball, Collider2DBase other)
    {
        var o = other.logicObject;
        if (o is ActorBase actor)
        {
            if (BattleUtil.CanDamage(ball.caster, actor, ball.skillLevelVo))
            {
                ball.RangeDamage(actor);
                ball.TargetDamage(actor);
            }
        }
        else if (o is SceneItemBase item)
        {
            item.Break();
        }

        SceneManager.EnvirProcess(MapManager.GetGrid(ball.logicPosition), ball.skillLevelVo.Display);
    }
}

/// <summary>The phoenix: contact radius SkillValue4 / 1000; pierces every contact.</summary>
public sealed class Cast_Line_Phoenix : Cast_Base
{
    public override void SetData(ActorBase caster, SkillLevelVo skillLevelVo, FixVector2 originPos, FixVector2 direct, Fix64 addPower)
    {
        base.SetData(caster, skillLevelVo, originPos, direct, addPower);
        SetRadius(SkillObjectSteps.PerMille(skillLevelVo.SkillValue4));
    }

    public override void Shoot(Collider2DBase other) => PiercingHit.Shoot(this, other);
}

/// <summary>A ball that bounces off walls instead of ending there; its first hit ends it.</summary>
public class Cast_Line_PingPang : Cast_Base
{
    /// <summary>Leaves along normalized(normalized(direct) + 2n): steeply away from the wall, not mirrored.</summary>
    public override void ColliderWall(FixVector2 colliderPos)
    {
        var n = MapManager.GetNormal(direct, colliderPos);
        direct = (direct.normalized + (n * 2)).normalized;
    }
}

/// <summary>A ball that bounces off walls and pierces.</summary>
public sealed class Cast_Line_PingPong_Phoenix : Cast_Line_PingPang
{
    public override void Shoot(Collider2DBase other) => PiercingHit.Shoot(this, other);
}

/// <summary>The boomerang: pierces, slows down, turns and flies back to its caster.</summary>
/// <remarks>The way out ends at zero speed after FlyTime / 1000 / 0.07 frames; the way back has no flight-time limit
/// and ends within 0.05 of the caster, or by the 10 s safety timer.</remarks>
public sealed class Cast_Line_Back : Cast_Base
{
    /// <summary>Speed gained per frame on the way back (double 0.015).</summary>
    public static readonly Fix64 ReturnGain = Fix64.FromDouble(0.015);

    /// <summary>Nearer than this to the caster, the boomerang is caught (double 0.05).</summary>
    public static readonly Fix64 CatchDistance = Fix64.FromDouble(0.05);

    public static readonly Fix64 SafetyTime = 10;

    public bool back;
    public Fix64 deceleration;

    protected override void ReviveCast()
    {
        base.ReviveCast();
        back = false;
        deceleration = Fix64.Zero;
    }

    public override void SetData(ActorBase caster, SkillLevelVo skillLevelVo, FixVector2 originPos, FixVector2 direct, Fix64 addPower)
    {
        base.SetData(caster, skillLevelVo, originPos, direct, addPower);
        if (MapManager.mapObstacles.Contains(MapManager.GetKey(MapManager.GetGrid(originPos))))
        {
            Kill();

            // Ended in its set-up: no timer is armed on an object already gone.
            return;
        }

        deceleration = speed / SkillObjectSteps.Seconds(skillLevelVo.FlyTime) * SpeedUnit;
        DelayDo(SafetyTime, Kill);
    }

    public override void UpdateLogic()
    {
        if (back)
        {
            speed += ReturnGain;
            var home = caster.logicPosition;
            logicPosition += (home - logicPosition).normalized * MapManager.textSize * speed;
            if (FixVector2.Distance(logicPosition, home) < CatchDistance)
            {
                Kill();
            }

            return;
        }

        if (speed < Fix64.Zero)
        {
            speed = Fix64.Zero;
            back = true;
            return;
        }

        speed -= deceleration;
        base.UpdateLogic();
    }

    public override void ColliderWall(FixVector2 colliderPos) => TurnBack();

    public override void ColliderEnter(Collider2DBase other)
    {
        Shoot(other);
        if (other.logicObject?.layer == LayerType.Obstacle)
        {
            TurnBack();
        }
    }

    public override void Shoot(Collider2DBase other) => PiercingHit.Shoot(this, other);

    private void TurnBack()
    {
        back = true;
        speed = Fix64.Zero;
    }

    protected override void WriteCastState(RunStateWriter writer)
    {
        writer.Add("back", back);
        writer.Add("deceleration", deceleration);
    }
}
