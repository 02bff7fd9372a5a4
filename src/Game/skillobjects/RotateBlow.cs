using System.Numerics;
using Engine;
using Game.Battle;

namespace Game.SkillObjects;

/// <summary>The cone of fire, water or cold a blower trap breathes while switched on: it sweeps round the trap at a
/// steady speed, works its element into the seen floor cells inside the cone every frame, and each Interval hurts every
/// seen unit inside the cone. No caster: its damage has no attacker.</summary>
/// <remarks>No lifetime of its own: the trap removes it when switched off, or the level's clean-up does. The cone is
/// SkillValue2 / 1000 degrees wide, half on each side of the breath.</remarks>
public sealed class RotateBlow : SkillSubBase
{
    /// <summary>The breath's distance from the trap (double 0.15).</summary>
    public static readonly Fix64 MouthDistance = Fix64.FromDouble(0.15);

    // Drawing only: the drawn breath starts this far out on its direction (single 0.04), follows a fifth of the way
    // each frame and fades for two seconds once removed.
    private static readonly Fix64 DrawnStart = Fix64.FromSingle(0.04f);
    private const float Follow = 0.2f;
    private const float FadeSeconds = 2f;

    public Fix64 moveAngle;
    public SceneTrapBlow blowCaster = null!;
    public FixVector2 attackDirect;
    public Fix64 damageTime;

    /// <summary>Drawing only: the particle systems of the drawn breath.</summary>
    public readonly List<ParticleSystem> particles = [];

    /// <summary>Drawing only: the drawn breath, kept apart from the object's drawing so that it can fade after removal.</summary>
    public Node? mainEffect;

    public void SetData(SkillLevelVo skillLevelVo, FixVector2 direct, SceneTrapBlow blowItem, FixVector2 originPos)
    {
        this.skillLevelVo = skillLevelVo;
        this.direct = direct;
        logicPosition = originPos;
        attackDirect = direct;
        blowCaster = blowItem;
        LoadAssets(direct);
    }

    private Fix64 Reach => SkillObjectSteps.Cells(skillLevelVo.ShotRange);

    private Fix64 Width => SkillObjectSteps.PerMille(skillLevelVo.SkillValue2);

    public override void UpdateLogic()
    {
        attackDirect = SkillObjectSteps.Turn(direct, moveAngle);
        moveAngle += SkillObjectSteps.PerMille(skillLevelVo.BulletSpeed) * 2;
        Blow();
        UpdateEffectShow();
        logicEulerAngles = new FixVector3(Fix64.Zero, attackDirect.x > Fix64.Zero ? 180 : 0, FixVector2.Angle(attackDirect.normalized, FixVector2.Up));
        logicPosition = blowCaster.logicPosition + (attackDirect.normalized * MouthDistance);
        if (SkillObjectSteps.IntervalDue(ref damageTime, skillLevelVo.Interval))
        {
            DoDamage();
        }
    }

    /// <summary>The floor cells of the cone, measured from the breath's position of the previous frame.</summary>
    public void Blow() =>
        SkillObjectSteps.ConeCells(MapManager.GetGrid(logicPosition), logicPosition, attackDirect, Reach, Width, skillLevelVo.Display);

    /// <summary>One tick: every unit of the trap's room, last to first, within reach of the trap (a unit exactly at the
    /// reach is hit) inside the cone and seen from the breath's mouth along its vector from the trap's centre.</summary>
    public void DoDamage()
    {
        if (blowCaster.mapRoom is not { } room)
        {
            return;
        }

        var centre = blowCaster.logicPosition;
        var mouth = centre + (attackDirect.normalized * MouthDistance);
        var reach = Reach;
        var width = Width;
        var units = BattleUtil.GetAllUnits(room);
        for (var i = units.Count - 1; i >= 0; i--)
        {
            var unit = units[i];
            var d = unit.logicPosition - centre;
            var length = d.magnitude;
            if (length > reach || !SkillObjectSteps.InCone(attackDirect, d, width)
                || EPhysics2D.RaycastObstacle(mouth, d, length))
            {
                continue;
            }

            ShowEffect(skillLevelVo.HitEffect, unit.logicPosition);
            unit.ReduceHp(null, skillLevelVo.BaseDamage, skillLevelVo.MianElement, d.normalized, Fix64.Zero, skillLevelVo.Buff, skillLevelVo.BuffFigure);
        }
    }

    /// <summary>Drawing only: the drawn breath follows the logic a fifth of the way; its particles start turned along
    /// the breath.</summary>
    public void UpdateEffectShow()
    {
        if (!Drawing || mainEffect is not { IsDestroyed: false } effect)
        {
            return;
        }

        var last = new Vector3((float)lastPosition.x, (float)lastPosition.y, 0f);
        var now = new Vector3((float)logicPosition.x, (float)logicPosition.y, 0f);
        effect.LocalPosition = Vector3.Lerp(last, now, Follow);
        effect.LocalEulerAngles = Vector3.Lerp(lastEulerAngles.ToVector3(), logicEulerAngles.ToVector3(), Follow);
        #pragma warning disable RS0030 // the blow's drawn rotation only
        var radians = (float)FixVector2.Angle(attackDirect, FixVector2.Left) * (MathF.PI / 180f);
        #pragma warning restore RS0030
        if (attackDirect.y < Fix64.Zero)
        {
            radians = -radians;
        }

        foreach (var system in particles)
        {
            system.StartRotation = radians;
        }
    }

    /// <summary>Drawing only: the breath, just outside the trap on the given direction.</summary>
    public void LoadAssets(FixVector2 direction)
    {
        var at = blowCaster.logicPosition + (direction.normalized * DrawnStart);
        LoadDrawn(skillLevelVo.MainEffect, at, node =>
        {
            mainEffect = node;
            node.LocalEulerAngles = new Vector3(0f, direction.x > Fix64.Zero ? 180f : 0f, (float)FixVector2.Angle(direction.normalized, FixVector2.Up));
            particles.Clear();
            particles.AddRange(node.GetComponentsInChildren<ParticleSystem>(true));
        });
    }

    protected override void OnKill()
    {
        base.OnKill();
        foreach (var system in particles)
        {
            system.Loop = false;
        }

        particles.Clear();
        if (mainEffect is { IsDestroyed: false } effect)
        {
            Game.Skills.SkillManager.Expire(effect, FadeSeconds);
        }

        mainEffect = null;
    }

    protected override void WriteObjectState(RunStateWriter writer)
    {
        writer.Add("moveAngle", moveAngle);
        writer.Add("blowCaster", RunStateWriter.IndexOf(blowCaster));
        writer.Add("attackDirect", attackDirect);
        writer.Add("damageTime", damageTime);
    }
}
