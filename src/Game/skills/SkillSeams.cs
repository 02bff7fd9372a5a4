namespace Game.Skills;

// Stand-in for the skill manager until the skills land: the run state asks it to load the hero's spells.

/// <summary>The skill manager (stand-in): remembers which hero and elements the spells were last loaded for.</summary>
public static class SkillManager
{
    /// <summary>Every load asked for, in order: the hero id and its elements.</summary>
    public static readonly List<(uint CfgId, uint[] Elements)> loads = [];

    /// <summary>Loads the hero's spells for its elements (stand-in: records the request).</summary>
    public static void LoadAllSkill(uint cfgId, List<uint> elements) => loads.Add((cfgId, [.. elements]));

    [Engine.ResetStatics]
    private static void ResetStatics() => loads.Clear();
}
