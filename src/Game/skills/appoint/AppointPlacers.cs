using Game.Battle;

namespace Game.Skills;

/// <summary>An appointed-point skill that places one skill object at the point and leaves the rest to it.</summary>
/// <typeparam name="T">The object placed: at the point, no direction, no extra power; from its class's pool, as the skill
/// keeps no reference to it.</typeparam>
public abstract class Skill_Appoint_Place<T> : Skill_Appoint_Base where T : SkillSubBase, new()
{
    public override void ExecuteAttack() => SkillSubBase.Pooled<T>().SetData(Caster, skillLevelVo, targetPoint, FixVector2.Zero, Fix64.Zero);
}

/// <summary>A bomb at the point.</summary>
public sealed class Skill_Appoint_Bomb : Skill_Appoint_Place<Bomb>;

/// <summary>A fire mine at the point.</summary>
public sealed class Skill_Appoint_MineFire : Skill_Appoint_Place<MineFire>;

/// <summary>A bomb at the point that bursts into thrown bombs.</summary>
public sealed class Skill_Appoint_BombSplit : Skill_Appoint_Place<BombJumpSplit>;

/// <summary>A trap circle at the point.</summary>
public sealed class Skill_Appoint_RangeTrigger : Skill_Appoint_Place<RangeTrigger>;

/// <summary>A prison of stones at the point.</summary>
public sealed class Skill_Appoint_ShieldPrison : Skill_Appoint_Place<PrisonShield>;

/// <summary>Summons monsters around the point; the oldest pets go first once the caster has as many as the limit.</summary>
/// <remarks>Each summon's position is one search of two draws a try, one after another; a search that finds nothing
/// puts that summon at the caster's position. A monster's summoning ends the skill.</remarks>
public sealed class Skill_Appoint_Call : Skill_Appoint_Base
{
    public override void StartMagic()
    {
        base.StartMagic();
        var pets = Caster.pets;
        if (pets.Count < skillLevelVo.SkillValue2)
        {
            return;
        }

        for (var i = 0u; i < skillLevelVo.SkillValue3 && pets.Count > 0; i++)
        {
            var oldest = pets[0];
            oldest.Kill();

            // A pet leaves its master's list when it dies; one that does not is dropped here so the cull ends.
            pets.Remove(oldest);
        }
    }

    public override void ExecuteAttack()
    {
        var from = Caster;
        SkillManager.ShowEffect(skillLevelVo.MainEffect, targetPoint, 2);
        for (var i = 0u; i < skillLevelVo.SkillValue3; i++)
        {
            var pos = MapManager.FindPosByRange(targetPoint, MapManager.textSize, Fix64.Zero, from.logicPosition);
            ActorFactory.CreateActor(skillLevelVo.SkillValue1, pos, from.battleData.campType, from.battleData.mapRoom, from, SkillHits.Seconds(skillLevelVo.SkillValue4));
        }

        if (from.isAI)
        {
            Kill();
        }
    }
}
