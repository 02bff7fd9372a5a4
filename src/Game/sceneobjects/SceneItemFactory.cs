using Engine;

namespace Game.SceneObjects;

/// <summary>Which scene object an object tile creates: the one table from tile type to class that scene building
/// uses.</summary>
/// <remarks>
/// The rows are filled in parts: this file adds the items, altars and merchant; the traps add theirs through
/// <see cref="AddTrapRows"/> in a file of their own. A type without a row creates nothing. Main thread only.
/// </remarks>
public static partial class SceneItemFactory
{
    private static readonly Dictionary<MapEditorItemType, Func<SceneItemBase>> creators = Build();

    /// <summary>Strong time and reach of ice ground: in effect the whole stay in the room.</summary>
    private static readonly Fix64 IceGroundTime = 100000;

    /// <summary>The object of a tile type, freshly constructed (and so already in the run), or none for a type that
    /// has no class.</summary>
    public static SceneItemBase? Create(MapEditorItemType type) => creators.TryGetValue(type, out var create) ? create() : null;

    /// <summary>The tile type has a class.</summary>
    public static bool Has(MapEditorItemType type) => creators.ContainsKey(type);

    /// <summary>Creates the object of an object tile at the centre of dungeon cell (x, y) of a room: constructed, given
    /// a drawn object named after the tile in drawing runs (the tile's template is put under it when it arrives) and
    /// kept in <paramref name="drawnObjects"/>, the room scene's list of its tiles' instances, then placed with the
    /// tile's parameter id. A type without a class logs the type's name and the tile's name, creates nothing and
    /// answers false.</summary>
    public static bool CreateTileObject(MapRoom mapRoom, MapResourceItem tile, int x, int y, List<Node>? drawnObjects = null)
    {
        if (tile.itemType == MapEditorItemType.SceneItemIceGround)
        {
            // Ice ground has no object template: lasting frozen water on its cell.
            var ice = new SceneTerrainWaterFrezon { maxFrezonTime = IceGroundTime, addFrezonTime = IceGroundTime };
            ice.SetData(new FixVector2(x, y), true);
            return true;
        }

        var item = Create(tile.itemType);
        if (item == null)
        {
            Log.Error($"{tile.itemType} {tile.name}");
            return false;
        }

        var pos = MapManager.GetPos(x, y);
        if (GameData.RunRender && EngineHost.Current != null)
        {
            item.drawnObject = new Node(tile.name, Presentation.InterfaceRoot?.scene);
            item.drawnObject.LocalPosition = new System.Numerics.Vector3((float)pos.x, (float)pos.y, 0);
            LoadTileLook(item, item.drawnObject, tile.name);
            drawnObjects?.Add(item.drawnObject);
        }

        item.SetItemData(mapRoom, unchecked((uint)tile.sceneItemValue), pos);
        return true;
    }

    /// <summary>The tile's look, the map item "Tile/&lt;tile name&gt;", put under the drawn object when it arrives; a look
    /// that arrives after the item or its drawn object is gone is dropped. Drawing only: the tile object is the same
    /// with or without it.</summary>
    private static void LoadTileLook(SceneItemBase item, Node drawn, string tileName) =>
        ResourceManager.Instance?.LoadMapItem("Tile/" + tileName, template =>
        {
            if (template != null && !item.isRemove && !drawn.IsDestroyed)
            {
                template.Instantiate(drawn);
            }
        });

    private static Dictionary<MapEditorItemType, Func<SceneItemBase>> Build()
    {
        var table = new Dictionary<MapEditorItemType, Func<SceneItemBase>>();
        AddItemRows(table);
        AddTrapRows(table);
        return table;
    }

    /// <summary>The rows of the traps, trap triggers and switches, filled by the traps' own file.</summary>
    static partial void AddTrapRows(Dictionary<MapEditorItemType, Func<SceneItemBase>> table);

    private static void AddItemRows(Dictionary<MapEditorItemType, Func<SceneItemBase>> table)
    {
        table[MapEditorItemType.SceneItemWooden] = static () => new SceneItemWooden();
        table[MapEditorItemType.SceneItemGrass] = static () => new SceneItemGrass();
        table[MapEditorItemType.SceneItemBomb] = static () => new SceneItemBomb();
        table[MapEditorItemType.SceneItemStoneIce] = static () => new SceneItemStoneIce();
        table[MapEditorItemType.SceneItemGrassIce] = static () => new SceneItemGrassIce();
        table[MapEditorItemType.SceneItemBombIce] = static () => new SceneItemBombIce();
        table[MapEditorItemType.SceneItemStone] = static () => new SceneItemStone();
        table[MapEditorItemType.SceneItemDeco] = static () => new SceneItemDeco();
        table[MapEditorItemType.SceneItemBreakItem] = static () => new SceneItemBreakItem();
        table[MapEditorItemType.SceneItemDropStone] = static () => new DropStone();
        table[MapEditorItemType.SceneItemDropExplosiveStone] = static () => new DropExplosiveStone();
        table[MapEditorItemType.SceneFuncAltar] = static () => new SceneFuncAltar();
        table[MapEditorItemType.SceneFuncAltarStory] = static () => new SceneFuncAltarStory();
        table[MapEditorItemType.SceneFuncBlackMarket] = static () => new SceneFuncBlackMarket();
        table[MapEditorItemType.SceneFuncBlackMarketCharge] = static () => new SceneFuncBlackMarketCharge();
        table[MapEditorItemType.SceneFuncBlackMarketStory] = static () => new SceneFuncBlackMarketStory();
        table[MapEditorItemType.SceneFuncFood] = static () => new SceneFuncFood();
    }
}
