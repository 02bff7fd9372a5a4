using Engine;

namespace Game.Skills;

// The effect loaders every skill inherits. Drawing only: each does nothing with drawing off, and each but the
// one-shot cast effect makes nothing when the skill is gone by the time its effect arrives. Each tests the drawing
// before the method that makes its callback, so a frame with drawing off makes no closure.
public partial class SkillBase
{
    /// <summary>Degrees to radians, as the emitters take their start rotation.</summary>
    private const float DegToRad = 0.0174533f;

    public void LoadAimEffect()
    {
        if (SkillManager.Drawing)
        {
            SkillManager.LoadForSkill(this, skillLevelVo.AimEffect, template => aimEffect = template.Instantiate(Presentation.InterfaceRoot?.scene));
        }
    }

    /// <summary>Draws the aim indicator between its last and current logic place and angle.</summary>
    protected void DrawAimEffect(Fix64 t)
    {
        if (aimEffect is { IsDestroyed: false } aim)
        {
            var pos = FixVector2.Lerp(aimEffectLastPos, aimEffectPos, t);
            aim.LocalPosition = new System.Numerics.Vector3((float)pos.x, (float)pos.y, 0f);
            aim.LocalEulerAngles = FixVector3.Lerp(aimEffectLastAngle, aimEffectAngle, t).ToVector3();
        }
    }

    public void LoadPreEffect(FixVector2 pos)
    {
        if (SkillManager.Drawing)
        {
            LoadPreEffectNow(pos);
        }
    }

    private void LoadPreEffectNow(FixVector2 pos) => SkillManager.LoadForSkill(this, skillLevelVo.PreEffect, template => preEffect = SkillManager.Place(template, pos));

    /// <summary>The cast effect, kept until the release or the kill; a non-zero time destroys it that much later.</summary>
    public void LoadCastEffect(FixVector2 pos, Fix64 destoryTime)
    {
        if (SkillManager.Drawing)
        {
            LoadCastEffectNow(pos, destoryTime);
        }
    }

    private void LoadCastEffectNow(FixVector2 pos, Fix64 destoryTime) => SkillManager.LoadForSkill(this, skillLevelVo.CastEffect, template =>
    {
        castEffect = SkillManager.Place(template, pos);
        if (destoryTime != Fix64.Zero)
        {
            SkillManager.Expire(castEffect, (float)destoryTime);
        }
    });

    /// <summary>The skill's own drawn object, which the object's drawing then moves.</summary>
    public void LoadMainEffect(FixVector2 pos)
    {
        if (SkillManager.Drawing)
        {
            LoadMainEffectNow(pos);
        }
    }

    private void LoadMainEffectNow(FixVector2 pos) => SkillManager.LoadForSkill(this, skillLevelVo.MainEffect, template =>
    {
        mainEffect = SkillManager.Place(template, pos);
        drawnObject = mainEffect;
    });

    /// <summary>A 2 s cast effect turned to the aim as it is when the effect arrives, also after the skill is gone.</summary>
    public void ShowCastEffect(FixVector2 pos) => ShowTurnedEffect(skillLevelVo.CastEffect, pos);

    /// <summary>A 2 s effect by name turned to the aim as it is when the effect arrives, also after the skill is gone.</summary>
    public void ShowTurnedEffect(string name, FixVector2 pos)
    {
        if (SkillManager.Drawing)
        {
            ShowTurnedEffectNow(name, pos);
        }
    }

    private void ShowTurnedEffectNow(string name, FixVector2 pos)
    {
        ResourceManager.Instance?.LoadEffect(name, template =>
        {
            if (template == null)
            {
                return;
            }

            var effect = SkillManager.Place(template, pos);
            SkillManager.SetStartRotation(effect, GroundAngle(attackDirect) * DegToRad);
            var yaw = attackDirect.x > Fix64.Zero ? 180f : 0f;
            effect.LocalEulerAngles = new System.Numerics.Vector3(0f, yaw, (float)FixVector2.Angle(attackDirect.normalized, FixVector2.Up));
            SkillManager.Expire(effect, OneShotSeconds);
        });
    }

    /// <summary>The angle of a direction from the left axis, 0 to 360 going round through up, in degrees (drawing only).</summary>
    internal static float GroundAngle(FixVector2 direct)
    {
        var angle = (float)FixVector2.Angle(direct, FixVector2.Left);
        return direct.y < Fix64.Zero ? 360f - angle : angle;
    }
}
