using System.Runtime.CompilerServices;

namespace Game.Startup;

/// <summary>What the base layer runs of the layers above it, added in the order it runs: the tables' cross-table
/// checks, the run the logic frames step, what a new battle empties, the walls the collision pass reads, the
/// run-state hash's walk, the simulation's event payloads, the program's outside world, the loading screen the resource update shows
/// on, and the presentation the simulation draws and plays through.</summary>
/// <remarks>
/// The base (sim/, config/) names nothing above it, yet the tables' links are the business of the families that read
/// them, a logic frame steps the run's objects, commands and scene cells, a new battle must empty the lists of the
/// skill objects, the scene cells and the bosses, and the collision pass stops at the map's walls. Every host uses
/// the same base (the program's boot chain, the replay, the content tool, tests, benchmarks), so these go in when the
/// game assembly loads: none can read the tables or start a battle without them.
/// </remarks>
internal static class BaseLayerHooks
{
#pragma warning disable CA2255 // Every host of the game assembly must run the base with the same hooks.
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

        GameLogic.Install(new BattleLogicRun());
        GameLogic.AddBattleStartClear(SkillObjectStatics.ClearForBattle);

        // The run clock restarts, so the cell simulation's terrain clock and accumulators restart with it.
        GameLogic.AddBattleStartClear(SceneManager.Clear);
        GameLogic.AddBattleStartClear(BossStatics.ClearForBattle);

        WallCells.Install(MapManager.mapObstacles, MapManager.HasFloorTile);

        // The run-state hash walks the simulation's state; the bus's debug check knows the simulation's payloads.
        RunStateWriter.Install(RunStateWalk.Write);
        EventPayloads.Expect(EventType.UpdateMainDoorStatus, typeof(MainDoorStatusData));
        EventPayloads.Expect(EventType.World7Shake, typeof(World7Shake));

        // Requests, reports, sounds and the loading notice leave through the program's own outside world.
        OutsideWorld.InstallProgram(new ProgramOutsideWorld());

        // The resource update below start-up shows its status and its retry notice on start-up's loading screen.
        LoadingScreen.Install(() => Loading.Instance);

        // The simulation draws and plays through the shell's audio, camera and interface root and the loading screen.
        Presentation.Install(new ProgramPresentation());
    }
}
