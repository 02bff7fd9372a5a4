namespace Game.SceneObjects;

public static partial class SceneObjectStatics
{
    static partial void WriteRegistries(RunStateWriter writer)
    {
        SceneManager.WriteLogicState(writer);
        writer.Add("burnItemPos", SceneItemBurn.burnItemPos.Count);
        foreach (var (cell, list) in SceneItemBurn.burnItemPos)
        {
            writer.Add("burnItemPos.cell", cell);
            writer.Add("burnItemPos.items", RunStateWriter.Digest(list.Select(RunStateWriter.IndexOf)));
        }

        writer.Add("waterFrezons", RunStateWriter.Digest(SceneTerrainWaterFrezon.waterFrezons.Select(e => RunStateWriter.IndexOf(e.Value))));
        WriteDropRegistries(writer);
        WriteTrapRegistries(writer);
    }

    static partial void WriteDropRegistries(RunStateWriter writer);

    /// <summary>The traps' cell registries, filled by the traps' own file.</summary>
    static partial void WriteTrapRegistries(RunStateWriter writer);
}
