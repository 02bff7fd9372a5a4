using Game.Battle;

namespace Game.Skills;

// Stand-ins for the spell core until it lands: each call is recorded so that tests see what the battle asked for,
// and a recorded cast makes a bare skill that binds to its caster the way a real one does.

/// <summary>The skill manager (stand-in): records spell loads, casts, triggers, element removals and effects.</summary>
public static class SkillManager
{
    /// <summary>Every load asked for, in order: the hero id and its elements.</summary>
    public static readonly List<(uint CfgId, uint[] Elements)> loads = [];

    /// <summary>Every cast asked for, in order; instant casts do not bind.</summary>
    public static readonly List<(ActorBase Caster, uint SkillId, bool IsInstant)> casts = [];

    /// <summary>Every triggered skill, in order: the caster and the skill id.</summary>
    public static readonly List<(ActorBase Caster, uint SkillId)> triggers = [];

    /// <summary>Every element taken out of the local selection.</summary>
    public static readonly List<uint> removedElements = [];

    /// <summary>Every one-shot effect asked for: its name, where and for how long.</summary>
    public static readonly List<(string Name, FixVector2 Position, Fix64 Seconds)> effects = [];

    /// <summary>Loads the hero's spells for its elements (stand-in: records the request).</summary>
    public static void LoadAllSkill(uint cfgId, List<uint> elements) => loads.Add((cfgId, [.. elements]));

    /// <summary>Casts a skill row (stand-in): a bound cast ends the caster's current skill and becomes it.</summary>
    public static SkillBase UseSkill(ActorBase caster, SkillLevelVo skillLevelVo, bool isInstant)
    {
        casts.Add((caster, skillLevelVo.Id, isInstant));
        if (!isInstant && caster.skillBase != null)
        {
            caster.skillBase.CastOver();
        }

        var skill = new SkillBase();
        skill.SetData(caster, skillLevelVo);
        if (!isInstant)
        {
            caster.skillBase = skill;
        }

        return skill;
    }

    /// <summary>Casts the level-1 row of a skill id at once (stand-in: records it, then an instant cast when the row exists).</summary>
    public static void TriggerSkill(ActorBase caster, uint skillId)
    {
        triggers.Add((caster, skillId));
        if (SkillLevelCFG.items.TryGetValue(TableKey.Of(skillId, 1), out var row))
        {
            UseSkill(caster, row, true);
        }
    }

    /// <summary>Takes an element out of the local selection.</summary>
    public static void RemoveElement(uint element)
    {
        removedElements.Add(element);
        GameData.elements.Remove(element);
    }

    /// <summary>A one-shot effect at a world position for some seconds (stand-in: records it; drawing only).</summary>
    public static void ShowEffect(string name, FixVector2 position, Fix64 seconds) => effects.Add((name, position, seconds));

    [Engine.ResetStatics]
    private static void ResetStatics()
    {
        loads.Clear();
        casts.Clear();
        triggers.Clear();
        removedElements.Clear();
        effects.Clear();
    }
}

/// <summary>A cast skill (stand-in): bound to its caster, released by <see cref="CastOver"/>, ended by <see cref="Kill"/>
/// or when its duration has passed.</summary>
public class SkillBase : BaseObject
{
    public ActorBase? caster;
    public SkillLevelVo? skillLevelVo;
    public FixVector2 attackDirect;
    public FixVector2 endDirect;

    /// <summary>Whether the release came.</summary>
    public bool isCastOver;

    public SkillBase() => layer = LayerType.Skill;

    public virtual void SetData(ActorBase caster, SkillLevelVo skillLevelVo)
    {
        this.caster = caster;
        this.skillLevelVo = skillLevelVo;
        SetPosition(caster.logicPosition);

        // The bare skill lives as long as its row says, then ends as a real one would.
        DelayDo(BattleNumbers.PerMille(skillLevelVo.Duration), Kill);
    }

    public virtual void UpdateDirect(FixVector2 value) => endDirect = value;

    public virtual void CastOver() => isCastOver = true;

    /// <summary>Ends the skill and unbinds it from its caster.</summary>
    public override void Kill()
    {
        base.Kill();
        if (caster?.skillBase == this)
        {
            caster.skillBase = null;
        }
    }
}
