/*
 * Feeds the scene objects' static registries to the run-state hash and empties some of that state
 * on a map clear. WriteLogicState opens the section and calls WriteRegistries, which passes one
 * writer through the cell accumulators, burnables, ice, drops and traps. Reordering these calls
 * changes the sequence the writer receives.
 */
namespace Game.SceneObjects;

public static partial class SceneObjectStatics
{
    static partial void WriteRegistries(RunStateWriter writer)
    {
        SceneManager.WriteLogicState(writer);
        // A cell whose list is empty still counts here; EnvirFire drops such a key when fire lands
        // on it, while EnvirWater leaves it.
        writer.Add("burnItemPos", SceneItemBurn.burnItemPos.Count);
        foreach (var (cell, list) in SceneItemBurn.burnItemPos)
        {
            writer.Add("burnItemPos.cell", cell);
            writer.Add("burnItemPos.items", RunStateWriter.Digest(list.Select(RunStateWriter.IndexOf)));
        }

        // Only the ice objects' indexes go in here; their timers and cell are written by each
        // object's own WriteLogicState.
        writer.Add("waterFrezons", RunStateWriter.Digest(SceneTerrainWaterFrezon.waterFrezons.Select(e => RunStateWriter.IndexOf(e.Value))));
        WriteDropRegistries(writer);
        WriteTrapRegistries(writer);
    }

    private static void WriteDropRegistries(RunStateWriter writer)
    {
        Cells(writer, "dropStones", DropStone.dropStones);
        Cells(writer, "explosiveStones", DropExplosiveStone.dropStones);
        Cells(writer, "dropIces", DropIce.dropIces);
        writer.Add("blackMarket.dropId", SceneFuncBlackMarket.dropId);
        writer.Add("blackMarket.wares", RunStateWriter.Digest(SceneFuncBlackMarket.blackMarketItemList.Select(RunStateWriter.IndexOf)));
        writer.Add("blackMarket.charge", RunStateWriter.IndexOf(SceneFuncBlackMarketCharge.Instance));
    }

    /// <summary>
    /// Flattens each cell to its raw x, then raw y, so three cells give six numbers under one name.
    /// </summary>
    private static void Cells(RunStateWriter writer, string name, List<FixVector2> cells) =>
        writer.Add(name, RunStateWriter.Digest(cells.SelectMany(c => new[] { c.x.RawValue, c.y.RawValue })));

    /// <summary>Empties the class-wide scene-object state that outlives the objects (the map clear): the cell
    /// accumulators and the merchant's statics.</summary>
    public static void ClearMap()
    {
        // Leaves waterFrezons alone: each ice takes its own cell out in Kill.
        SceneManager.Clear();
        SceneFuncBlackMarket.ClearMap();
    }

    /// <summary>The traps' cell registries, filled by the traps' own file.</summary>
    static partial void WriteTrapRegistries(RunStateWriter writer);
}
