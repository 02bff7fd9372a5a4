using Engine;

namespace Game.SceneObjects;

/// <summary>The element cell simulation of the scene and its terrain buffs.</summary>
/// <remarks>Stand-in with the member start-up calls; the terrain buff rows are not read yet.</remarks>
public static class SceneManager
{
    /// <summary>Reads the terrain buff rows from the tuning table.</summary>
    public static void Init() => Log.Debug("SceneManager.Init: terrain buffs are not built yet.");

    /// <summary>Logic steps run so far (the cell simulation itself is not built yet).</summary>
    public static int logicSteps;

    /// <summary>The cell step of a logic frame.</summary>
    public static void UpdateLogic() => logicSteps++;

    /// <summary>Every element reaction asked of a cell, in order (stand-in until the cell simulation lands).</summary>
    public static readonly List<(FixVector2 Grid, string Displays)> envirProcesses = [];

    /// <summary>Works the listed element reactions into a grid cell; an empty list does nothing (stand-in: recorded).</summary>
    public static void EnvirProcess(FixVector2 grid, string displays)
    {
        if (displays.Length > 0)
        {
            envirProcesses.Add((grid, displays));
        }
    }

    [ResetStatics]
    private static void ResetStatics()
    {
        logicSteps = 0;
        envirProcesses.Clear();
    }
}
