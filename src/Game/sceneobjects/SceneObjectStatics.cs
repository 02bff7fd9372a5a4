namespace Game.SceneObjects;

/// <summary>The class-wide state of the scene objects (cell registries, the cell simulation's accumulators, the
/// merchant) as one section of the run-state hash.</summary>
public static partial class SceneObjectStatics
{
    /// <summary>Adds every scene-object registry to a run-state hash, in a fixed order.</summary>
    public static void WriteLogicState(RunStateWriter writer)
    {
        writer.Begin("scene objects");
        WriteRegistries(writer);
        TrapStatics.WriteLogicState(writer);
    }

    static partial void WriteRegistries(RunStateWriter writer);
}
