using Engine;
using Game.Battle;

namespace Game.Skills;

/// <summary>The skill manager: the element selection, the one skill factory, and the one-shot effect service.</summary>
/// <remarks>Holds no state of its own. The factory runs inside logic frames, so skills join the run's object list in
/// the order the casts happen; the effect service is drawing only.</remarks>
public static partial class SkillManager
{
    /// <summary>Creates and starts one skill; a bound (non-instant) cast first releases the caster's current skill,
    /// then becomes it. A row whose kind has no class creates nothing and changes nothing.</summary>
    public static SkillBase? UseSkill(ActorBase caster, SkillLevelVo skillLevelVo, bool isInstant)
    {
        var skill = SkillFactory.Create(skillLevelVo.SkillType, skillLevelVo.SkillSubType);
        if (skill == null)
        {
            return null;
        }

        if (!isInstant)
        {
            caster.skillBase?.CastOver();
            caster.skillBase = skill;
        }

        skill.SetData(caster, skillLevelVo);
        return skill;
    }

    /// <summary>An instant cast of the level-1 row of a skill id; an id without that row is skipped with a warning.</summary>
    public static void TriggerSkill(ActorBase caster, uint skillId)
    {
        if (SkillLevelCFG.items.TryGetValue(TableKey.Of(skillId, 1), out var row))
        {
            UseSkill(caster, row, true);
            return;
        }

        Log.Warning($"triggered skill {skillId} has no level-1 row; nothing cast");
    }

    /// <summary>Warms the effect cache with every spell the carried elements can form for the hero, and the charge
    /// effects. Touches only the cache, never the simulation.</summary>
    public static void LoadAllSkill(uint actorId, List<uint> elements)
    {
        var resources = Resources();
        if (resources == null)
        {
            return;
        }

        foreach (var skillId in FormableSpells(actorId, elements))
        {
            if (!SkillLevelCFG.items.TryGetValue(TableKey.Of(skillId, 1), out var row))
            {
                Log.Warning($"spell {skillId} of hero {actorId} has no level-1 row; not preloaded");
                continue;
            }

            foreach (var name in (string[])[row.AimEffect, row.PreEffect, row.CastEffect, row.HitEffect, row.MissEffect, row.MainEffect, row.SubEffect, row.BombEffect])
            {
                resources.LoadEffect(name);
            }
        }

        resources.LoadEffect("HeroCharge");
        resources.LoadEffect("HeroFullCharge");
    }

    /// <summary>The hero's combination spells whose listed elements are all carried, in table order; unlike the
    /// resolution the number of listed elements is free.</summary>
    public static List<uint> FormableSpells(uint actorId, List<uint> elements)
    {
        var found = new List<uint>();
        var spells = SkillCFG.items;
        for (var i = 0; i < spells.Count; i++)
        {
            var spell = spells[i];
            if (spell.Switch != 0 && spell.ComboType != 0 && spell.Career == actorId && ScanCommand(spell.Command, elements, "Skill", (uint)i, -1))
            {
                found.Add(spell.SkillId);
            }
        }

        return found;
    }
}
