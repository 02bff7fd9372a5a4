namespace Game.Skills;

/// <summary>The direction of a fountain's volley: (1, 1) turned by a whole random degree, length √2 (one draw).</summary>
internal static class Volley
{
    public static FixVector2 Direction()
    {
        var r = SRandom.Range(0, 360, "fountain volley");
        return (EQuaternion.AngleAxis(r, FixVector3.Forward) * FixVector3.One).ToFixVector2();
    }
}

/// <summary>A fountain at the point that fires a homing bullet in a random direction every Interval.</summary>
public sealed class Skill_Appoint_CastBullet : Skill_Appoint_Base
{
    public override void ExecuteAttack()
    {
        isReady = true;
        SkillManager.ShowEffect(skillLevelVo.BombEffect, targetPoint, SkillHits.Seconds(skillLevelVo.Duration));
    }

    public override void UpdateLogic()
    {
        base.UpdateLogic();
        if (isReady && SkillHits.Tick(this))
        {
            // From the class's pool: nothing keeps the bullet past its end.
            Cast_Base.Make<Cast_Follow_Normal>().SetData(Caster, skillLevelVo, targetPoint, Volley.Direction(), Fix64.Zero);
        }
    }
}

/// <summary>Several fountains at random walkable spots around the caster, all firing the same random direction every
/// Interval: homing bullets for sub-type 16, straight ones for 17. It ends Duration after it opens.</summary>
/// <remarks>The fountains' searches draw before the first volley (two draws a try); a search that finds nothing puts
/// that fountain at the caster's position. Volleys walk the fountains in the order drawn.</remarks>
public sealed class Skill_Appoint_CastBulletSerious : Skill_Appoint_Base
{
    public readonly List<FixVector2> pos = [];

    public override void ExecuteAttack()
    {
        isReady = true;
        var from = Caster;
        for (var i = 0u; i < skillLevelVo.SkillValue1; i++)
        {
            pos.Add(MapManager.FindPosByRange(from.logicPosition, SkillHits.Cells(skillLevelVo.SkillValue2), SkillHits.Cells(skillLevelVo.SkillValue3), from.logicPosition));
        }

        if (from.isAI)
        {
            from.PlayAnimation(AnimationName.Skill_Attack1);
        }

        var life = SkillHits.Seconds(skillLevelVo.Duration);
        foreach (var point in pos)
        {
            SkillManager.ShowEffect(skillLevelVo.BombEffect, point, life);
        }

        DelayDo(life, KillCallback);
    }

    public override void UpdateLogic()
    {
        base.UpdateLogic();
        if (!isReady || !SkillHits.Tick(this))
        {
            return;
        }

        var direction = Volley.Direction();
        foreach (var point in pos)
        {
            // From the class's pool: nothing keeps the bullet past its end.
            var bullet = skillLevelVo.SkillSubType == 16 ? Cast_Base.Make<Cast_Follow_Normal>() : Cast_Base.Make();
            bullet.SetData(Caster, skillLevelVo, point, direction, Fix64.Zero);
        }
    }

    protected override void ReviveOwn()
    {
        base.ReviveOwn();
        pos.Clear();
    }

    protected override void WriteAppointState(RunStateWriter writer)
    {
        foreach (var point in pos)
        {
            writer.Add("pos", point);
        }
    }
}
