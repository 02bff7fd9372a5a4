using System.Runtime.CompilerServices;

namespace Game.Core;

/// <summary>Adds the table families' cross-table checks to the table registry, in the order they run.</summary>
/// <remarks>
/// Every host reads the tables through <see cref="CfgFiles.ReadAll"/>: the program's boot chain, the replay, the
/// content tool, tests and benchmarks. The checks go in when the game assembly loads, so no host can read the tables
/// without them, and the registry below names none of the families above it.
/// </remarks>
internal static class TableLinkChecks
{
#pragma warning disable CA2255 // Every host of the game assembly must read the tables with their links checked.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register()
    {
        CfgFiles.AddLinkCheck(BuffTableLinks.Check);
        CfgFiles.AddLinkCheck(DamageTableLinks.Check);
        CfgFiles.AddLinkCheck(SkillObjectTuning.Check);
        CfgFiles.AddLinkCheck(TaskTableLinks.Check);
        CfgFiles.AddLinkCheck(MonsterSkillTables.Check);
        CfgFiles.AddLinkCheck(MonsterRows.Check);
    }
}
