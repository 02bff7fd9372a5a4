using Game.Battle;

namespace Game.SkillObjects;

// Bombs lie still where they were placed and act once when their delay runs out. A Bomb, a Bomb_Cross and a
// BombTheBuff blow up in their end, so whoever removes them sets them off; a BombJumpSplit removed before its delay
// does nothing, as its timer dies with it.

/// <summary>A bomb that lies drawn from its MainEffect and blows up in its end, Duration after it was laid: its
/// damage, then the sub-effect.</summary>
public abstract class LyingBomb : SkillSubBase
{
    public override void SetData(ActorBase caster, SkillLevelVo skillLevelVo, FixVector2 originPos, FixVector2 direct, Fix64 addPower)
    {
        base.SetData(caster, skillLevelVo, originPos, direct, addPower);
        DrawForDuration(skillLevelVo.MainEffect, skillLevelVo.Duration);
    }

    protected override void OnKill()
    {
        base.OnKill();
        DamageTarget();
        ShowEffect(skillLevelVo.SubEffect, logicPosition);
    }

    public abstract void DamageTarget();
}

/// <summary>Explodes after Duration: area damage, sub-effect; record 105207 also puts a buff on every target.</summary>
public sealed class Bomb : LyingBomb
{
    /// <summary>The record whose blast also buffs: SkillValue2 on heroes, SkillValue1 on every other actor.</summary>
    public const uint BuffingId = 105207;

    public override void DamageTarget() =>
        SkillObjectSteps.AreaHit(this, logicPosition, SkillObjectSteps.Cells(skillLevelVo.DamageRange), WalkOrder.LastToFirst, Push.AwayFromCentre, Fix64.Zero,
            afterHit: skillLevelVo.Id != BuffingId ? null : target =>
                target.AddBuff(caster, target is ActorPlayer ? skillLevelVo.SkillValue2 : skillLevelVo.SkillValue1, 100));
}

/// <summary>After SkillValue1 ms, SkillValue3 rings of SkillValue2 shock waves in a star, nearest ring first, all at once.</summary>
public sealed class Bomb_Cross : SkillSubBase
{
    public override void SetData(ActorBase caster, SkillLevelVo skillLevelVo, FixVector2 originPos, FixVector2 direct, Fix64 addPower)
    {
        base.SetData(caster, skillLevelVo, originPos, direct, addPower);
        DrawForDuration(skillLevelVo.MainEffect, skillLevelVo.SkillValue1);
    }

    /// <summary>Direction indices -floor(N / 2) .. ceil(N / 2) - 1 turn up by index x 360 / N degrees.</summary>
    protected override void OnKill()
    {
        base.OnKill();
        var rings = (int)skillLevelVo.SkillValue3;
        var n = (int)skillLevelVo.SkillValue2;
        if (rings < 1)
        {
            return;
        }

        var step = n == 0 ? 0 : 360 / n;
        for (var k = 1; k <= rings; k++)
        {
            for (var a = -(n / 2); a <= ((n + 1) / 2) - 1; a++)
            {
                var d = SkillObjectSteps.Turn(FixVector2.Up, a * step);
                Wave.Make().SetData(caster, skillLevelVo, logicPosition + (d.normalized * (Fix64)k * MapManager.textSize), d, skillLevelVo.SubEffect, skillLevelVo.HitEffect);
            }
        }
    }
}

/// <summary>After Duration, throws SkillValue1 lobbed bombs to random points around it, then blasts itself.</summary>
/// <remarks>Three draws per thrown bomb, in this order: x offset, y offset, flight time.</remarks>
public sealed class BombJumpSplit : SkillSubBase
{
    /// <summary>The most a thrown bomb's flight is lengthened by chance (double 0.4).</summary>
    private static readonly Fix64 FlightSpread = Fix64.FromDouble(0.4);

    public override void SetData(ActorBase caster, SkillLevelVo skillLevelVo, FixVector2 originPos, FixVector2 direct, Fix64 addPower)
    {
        base.SetData(caster, skillLevelVo, originPos, direct, addPower);
        ShowEffect(skillLevelVo.HitEffect, logicPosition);
        DelayDo(SkillObjectSteps.Seconds(skillLevelVo.Duration), burst ??= Burst);
    }

    // The end of the delay, made once for every life of the bomb.
    private ActionCallback? burst;

    private void Burst()
    {
        Damage();
        Kill();
    }

    public void Damage()
    {
        var p = logicPosition;
        var spread = SkillObjectSteps.PerMille(skillLevelVo.SkillValue2);
        for (var i = 1u; i <= skillLevelVo.SkillValue1; i++)
        {
            var ox = SRandom.Range(-spread, spread) * MapManager.textSize;
            var oy = SRandom.Range(-spread, spread) * MapManager.textSize;
            var q = p + new FixVector2(ox, oy);
            var bomb = Pooled<JumpBomb>();
            bomb.SetData(caster, skillLevelVo, q, (q - p).normalized, Fix64.Zero);
            bomb.Shoot(q, SkillObjectSteps.Seconds(skillLevelVo.FlyTime) + SRandom.Range(Fix64.Zero, FlightSpread));
        }

        ShowEffect(skillLevelVo.BombEffect, p);
        SkillObjectSteps.AreaHit(this, p, SkillObjectSteps.Cells(skillLevelVo.SkillValue3), WalkOrder.LastToFirst, Push.AwayFromCentre, Fix64.Zero);
    }
}

/// <summary>After Duration, buff SkillValue1 and then the damage on every target in range, last to first.</summary>
public sealed class BombTheBuff : LyingBomb
{
    public override void DamageTarget()
    {
        var buff = skillLevelVo.SkillValue1.ToString(System.Globalization.CultureInfo.InvariantCulture);
        SkillObjectSteps.AreaHit(this, logicPosition, SkillObjectSteps.Cells(skillLevelVo.DamageRange), WalkOrder.LastToFirst, Push.AwayFromCentre, Fix64.Zero,
            beforeHit: target => target.AddBuff(caster, buff, ""));
    }
}
