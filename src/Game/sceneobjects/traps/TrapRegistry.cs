/*
 * Connects trap tile types to the classes that implement them, and looks after the static lists in
 * which some of those classes keep their members. The factory half only constructs an item; its
 * table row is read later in SetItemData, which is also where a SceneTrapTriggerBlock enters its
 * list. Other traps then search such a list, as the block's floor switch does when it links its
 * blocks. Being static, the lists span all rooms and outlast the items' run, so TrapStatics both
 * writes them into the run state and empties them.
 */
namespace Game.SceneObjects;

// The traps' rows of the tile-type factory and their class registries in the run-state hash.
public static partial class SceneItemFactory
{
    /// <summary>
    /// Stores a delegate per type, not an instance, so each placed tile gets its own object and
    /// state. Rows are set through the indexer: a type entered twice keeps the later delegate
    /// silently, where Add would throw.
    /// </summary>
    static partial void AddTrapRows(Dictionary<MapEditorItemType, Func<SceneItemBase>> table)
    {
        table[MapEditorItemType.SceneTrapTriggerLurkerItem] = () => new SceneTrapTriggerLurkerItem();
        table[MapEditorItemType.SceneTrapTriggerCactusItem] = () => new SceneTrapTriggerCactusItem();
        table[MapEditorItemType.SceneTrapTriggerEarthShakeItem] = () => new SceneTrapTriggerEarthShakeItem();
        table[MapEditorItemType.SceneTrapTriggerIcePitonItem] = () => new SceneTrapTriggerIcePitonItem();
        table[MapEditorItemType.SceneTrapTriggerLavaItem] = () => new SceneTrapTriggerLavaItem();
        // Block and switch are separate tiles that may be set up in either order: the switch looks
        // for its blocks only after a 0.5 delay.
        table[MapEditorItemType.SceneTrapTriggerBlock] = () => new SceneTrapTriggerBlock();
        table[MapEditorItemType.SceneTrapTriggerBlockController] = () => new SceneTrapTriggerBlockController();
        table[MapEditorItemType.SceneTrapDamageCacti] = () => new SceneTrapDamageCacti();
        table[MapEditorItemType.SceneTrapBouncyBall] = () => new SceneTrapBouncyBall();
        table[MapEditorItemType.SceneTrapBubbleMachine] = () => new SceneTrapBubbleMachine();
        table[MapEditorItemType.SceneTrapBlow] = () => new SceneTrapBlow();
        table[MapEditorItemType.SceneTrapBlowControl] = () => new SceneTrapBlowControl();
        table[MapEditorItemType.SceneTrapChikenHouse] = () => new SceneTrapChikenHouse();
        table[MapEditorItemType.SceneTrapFireGround] = () => new SceneTrapFireGround();
        table[MapEditorItemType.SceneTrapHotGround] = () => new SceneTrapHotGround();
        table[MapEditorItemType.SceneTrapDrop] = () => new SceneTrapDrop();
        table[MapEditorItemType.SceneTrapDinas] = () => new SceneTrapDinas();
        table[MapEditorItemType.SceneTrapFragileFloor] = () => new SceneTrapFragileFloor();
        table[MapEditorItemType.SceneTrapElectric] = () => new SceneTrapElectric();
        table[MapEditorItemType.SceneTrapSwitch] = () => new SceneTrapSwitch();
        table[MapEditorItemType.SceneTrapMoveGround] = () => new SceneTrapMoveGround();
        table[MapEditorItemType.SceneTrapMoveSnag] = () => new SceneTrapMoveSnag();
        table[MapEditorItemType.SceneTrapMoveSand] = () => new SceneTrapMoveSand();
        table[MapEditorItemType.SceneTrapRiptide] = () => new SceneTrapRiptide();
        table[MapEditorItemType.SceneTrapMoveGrass] = () => new SceneTrapMoveGrass();
        table[MapEditorItemType.SceneTrapPoisonBucket] = () => new SceneTrapPoisonBucket();
        table[MapEditorItemType.SceneTrapPoisonBucketController] = () => new SceneTrapPoisonBucketController();
        table[MapEditorItemType.SceneTrapPoisonGrass] = () => new SceneTrapPoisonGrass();
        table[MapEditorItemType.SceneTrapSediment] = () => new SceneTrapSediment();
        table[MapEditorItemType.SceneTrapReleaseSkill] = () => new SceneTrapReleaseSkill();
        table[MapEditorItemType.SceneTrapSkill] = () => new SceneTrapSkill();
        table[MapEditorItemType.SceneTrapMonsterBall] = () => new SceneTrapMonsterBall();
        table[MapEditorItemType.SceneTrapSpore] = () => new SceneTrapSpore();
        table[MapEditorItemType.SceneTrapLurker] = () => new SceneTrapLurker();
        table[MapEditorItemType.SceneTrapSnake] = () => new SceneTrapSnake();
    }
}

/// <summary>The traps' class registries: emptied between runs, and hashed in creation order.</summary>
public static class TrapStatics
{
    /// <summary>Every trap registry, each as the run-object index of its members in order.</summary>
    public static void WriteLogicState(RunStateWriter writer)
    {
        // The lists are named one by one in a fixed sequence, so equal states write equal records;
        // moving a line changes the sequence.
        writer.Begin("trap registries");
        Write(writer, "triggerBlocksLists", SceneTrapTriggerBlock.triggerBlocksLists);
        Write(writer, "trapBlowLists", SceneTrapBlow.trapBlowLists);
        Write(writer, "houses", SceneTrapChikenHouse.houses);
        Write(writer, "sceneTrapDrop", SceneTrapDrop.sceneTrapDrop);
        Write(writer, "sceneTrapMoveGround", SceneTrapMoveGround.sceneTrapMoveGround);
        Write(writer, "poisonBucketsLists", SceneTrapPoisonBucket.poisonBucketsLists);
    }

    /// <summary>
    /// Writes the count, then one index per member under the same name: a list of two gives three
    /// records, an empty one just a 0.
    /// </summary>
    private static void Write<T>(RunStateWriter writer, string name, List<T> registry)
        where T : LogicObject
    {
        writer.Add(name, registry.Count);
        foreach (var item in registry)
        {
            // An index identifies the member without its contents, which the item writes in its
            // own WriteLogicState.
            writer.Add(name, RunStateWriter.IndexOf(item));
        }
    }

    /// <summary>
    /// A block leaves its list by itself only in OnKill, so those still standing when a run ends
    /// stay listed until this clears them. A trap class that gains a static list needs a line here
    /// and in WriteLogicState.
    /// </summary>
    [Engine.ResetStatics]
    private static void ResetStatics()
    {
        SceneTrapTriggerBlock.triggerBlocksLists.Clear();
        SceneTrapBlow.trapBlowLists.Clear();
        SceneTrapChikenHouse.houses.Clear();
        SceneTrapDrop.sceneTrapDrop.Clear();
        SceneTrapMoveGround.sceneTrapMoveGround.Clear();
        SceneTrapPoisonBucket.poisonBucketsLists.Clear();

        // The traps read the burnables' cell register (grass creatures, silt); it must start empty too.
        SceneItemBurn.burnItemPos.Clear();
    }
}
