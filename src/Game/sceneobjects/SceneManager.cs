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

    [ResetStatics]
    private static void ResetStatics() => logicSteps = 0;
}
