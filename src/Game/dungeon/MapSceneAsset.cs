namespace Game.Dungeon;

/// <summary>What a cell's tile is: ground and terrain, scene items, traps, function objects and trap triggers.</summary>
/// <remarks>The thousands group the kinds; the values are not contiguous and are stored in templates as they stand.</remarks>
public enum MapEditorItemType
{
    None = 0,
    Wall = 1000,
    WallStone = 1001,
    Edge = 1002,
    Water = 1003,
    DeepWater = 1004,
    PoisonWater = 1005,
    Hole = 1006,
    Lava = 1007,
    Mud = 1008,
    Deco = 1009,
    Floor = 1010,
    SceneItemStone = 7001,
    SceneItemWooden = 7002,
    SceneItemGrass = 7003,
    SceneItemBomb = 7004,
    SceneItemDeco = 7005,
    SceneItemStoneIce = 7006,
    SceneItemGrassIce = 7007,
    SceneItemBreakItem = 7008,
    SceneItemBombIce = 7009,
    SceneItemIceGround = 7010,
    SceneItemDropStone = 7011,
    SceneItemDropExplosiveStone = 7012,
    SceneTrapPoisonGrass = 8001,
    SceneTrapFireGround = 8002,
    SceneTrapHotGround = 8003,
    SceneTrapDamageCacti = 8004,
    SceneTrapDrop = 8005,
    SceneTrapMoveSand = 8006,
    SceneTrapSnake = 8007,
    SceneTrapSediment = 8008,
    SceneTrapDinas = 8009,
    SceneTrapMoveGrass = 8010,
    SceneTrapMoveSnag = 8011,
    SceneTrapSpore = 8012,
    SceneTrapBouncyBall = 8013,
    SceneTrapBubbleMachine = 8014,
    SceneTrapMonsterBall = 8015,
    SceneTrapSkill = 8016,
    SceneTrapFragileFloor = 8017,
    SceneTrapRiptide = 8018,
    SceneTrapBlow = 8019,
    SceneTrapBlowControl = 8020,
    SceneTrapSwitch = 8021,
    SceneTrapLurker = 8022,
    SceneTrapMoveGround = 8023,
    SceneTrapChikenHouse = 8024,
    SceneTrapTriggerBlock = 8025,
    SceneTrapTriggerBlockController = 8026,
    SceneFuncAltar = 9001,
    SceneFuncAltarStory = 9002,
    SceneFuncBlackMarket = 9003,
    SceneFuncBlackMarketCharge = 9004,
    SceneFuncBlackMarketStory = 9005,
    SceneFuncFood = 9006,
    SceneTrapTriggerLurkerItem = 10001,
    SceneTrapTriggerCactusItem = 10002,
    SceneTrapTriggerEarthShakeItem = 10003,
    SceneTrapTriggerIcePitonItem = 10004,
    SceneTrapTriggerLavaItem = 10005,
    SceneTrapPoisonBucket = 11001,
    SceneTrapPoisonBucketController = 11002,
    SceneTrapReleaseSkill = 12001,
    SceneTrapElectric = 13001,
}

/// <summary>The editor layers of a template; <c>Floor1</c> holds the ground of every cell.</summary>
public enum MapEditorSortLayer
{
    Floor1 = 0,
    Floor2 = 1,
    Floor3 = 2,
    Floor4 = 3,
    Floor5 = 4,
    Floor6 = 5,
}

/// <summary>The drawing layers of sprite tiles.</summary>
public enum SortLayer
{
    Ground = 0,
    Bottom = 1,
    Middle = 2,
    Top = 3,
}

/// <summary>The world whose tile set a tile belongs to (editor only).</summary>
public enum MapWorldResource
{
    None = 0,
    World1 = 1,
    World2 = 2,
    World3 = 3,
    World4 = 4,
    World5 = 5,
    World6 = 6,
    World7 = 7,
    World8 = 8,
    World9 = 9,
}

/// <summary>One weighted sprite variant of a tile: picked by the first draw below its cumulative threshold.</summary>
public sealed class MapSprite
{
    /// <summary>Cumulative threshold out of 10000; the last of a list is 10000.</summary>
    public int sRate = 10000;

    /// <summary>Drawing offset in atlas pixels (0.01 world units each).</summary>
    public float offsetX;
    public float offsetY;

    /// <summary>The sprite's pixel rectangle in the 1024 x 1024 tile atlas: x, y, width, height.</summary>
    public System.Drawing.RectangleF sprite;
}

/// <summary>A tile or object template, shared by every template that uses it.</summary>
public sealed class MapResourceItem
{
    /// <summary>The name the template files give the tile.</summary>
    public string name = "";

    /// <summary>True: the cell holds an object that scene building creates; false: a sprite tile of the room mesh.</summary>
    public bool isPrefab = true;

    /// <summary>The sprite is chosen by its neighbours (the 47-way rule) rather than from <see cref="normalList"/>.</summary>
    public bool isNine;

    public bool isPath = true;

    /// <summary>The key of the object's scene-item parameter row.</summary>
    public int sceneItemValue;

    /// <summary>Not read by the game.</summary>
    public MapRoom? mapRoom;

    /// <summary>Wall face and wall edge tiles generated from a wall (only wall tiles need them).</summary>
    public MapResourceItem? replaceItem;
    public MapResourceItem? replaceEdgeUp;
    public MapResourceItem? replaceEdgeLeft;
    public MapResourceItem? replaceEdgeRight;
    public MapResourceItem? replaceEdgeSingleUp;
    public MapResourceItem? replaceEdgeLeftUp;
    public MapResourceItem? replaceEdgeRightUp;
    public MapResourceItem? replaceEdgeVer;

    public SortLayer sortLayer;

    /// <summary>The editor layer the tile is meant for (editor only).</summary>
    public MapEditorSortLayer layer;

    /// <remarks>Set only as the tile is made: the floor test keeps a flat copy of it (<see cref="MapCells"/>).</remarks>
    public MapEditorItemType itemType { get; init; }

    /// <summary>Editor only.</summary>
    public MapWorldResource worldResource;

    /// <summary>The sprite lists by name (<c>normalList</c>, <c>out_1</c> ... <c>passAll</c>); a missing list is empty.</summary>
    public readonly Dictionary<string, List<MapSprite>> sprites = new(StringComparer.Ordinal);

    public List<MapSprite> normalList => Sprites("normalList");

    /// <summary>The sprite list of that name, empty when the tile has none.</summary>
    public List<MapSprite> Sprites(string list)
    {
        if (!sprites.TryGetValue(list, out var found))
        {
            found = [];
            sprites[list] = found;
        }

        return found;
    }

    public override string ToString() => name;
}

/// <summary>One editor layer of a template: parallel lists of cell keys and their tiles (one tile per cell).</summary>
public sealed class MapLayerItem
{
    public List<int> posList = [];
    public List<MapResourceItem> items = [];
}

/// <summary>A monster group or gift placed by hand on a room cell.</summary>
public sealed class AppointItem
{
    public int id;
    public FixVector2 pos;

    public AppointItem(FixVector2 pos) => this.pos = pos;

    public AppointItem(int id, FixVector2 pos)
    {
        this.id = id;
        this.pos = pos;
    }
}

/// <summary>The template editor's tile palette; the game itself never reads it.</summary>
public sealed class MapResourceAsset
{
    public List<MapResourceItem> items = [];
}

/// <summary>A room layout on the cell grid, as stored in the map bundle; every room works on its own copy.</summary>
/// <remarks>Cells are room-local, y growing upward; a cell key is x x 1000 + y.</remarks>
public sealed class MapSceneAsset
{
    /// <summary>The template may be turned or mirrored at random in a roguelike level.</summary>
    public bool mirror = true;

    /// <summary>Copied with the template; nothing depends on it.</summary>
    public bool showHide = true;

    public int mapSizeX;
    public int mapSizeY;

    /// <summary>One entry per editor layer present, parallel to <see cref="layers"/>.</summary>
    public List<MapLayerItem> layerItems = [];
    public List<MapEditorSortLayer> layers = [];

    public List<FixVector2> walkableList = [];
    public List<FixVector2> forbidDoorPos = [];
    public List<FixVector2> birthPos = [];
    public List<FixVector2> transPos = [];
    public List<FixVector2> monsterPos = [];
    public List<AppointItem> appointMonsters = [];
    public List<AppointItem> appointGifts = [];

    /// <summary>The layer of that value, or null when the template has none.</summary>
    public MapLayerItem? Layer(MapEditorSortLayer layer)
    {
        var i = layers.IndexOf(layer);
        return i < 0 ? null : layerItems[i];
    }

    /// <summary>A copy whose lists are new (tiles shared), so that transforming it leaves the stored template alone.</summary>
    public static MapSceneAsset Clone(MapSceneAsset assets) => new()
    {
        mirror = assets.mirror,
        showHide = assets.showHide,
        mapSizeX = assets.mapSizeX,
        mapSizeY = assets.mapSizeY,
        layerItems = [.. assets.layerItems.Select(l => new MapLayerItem { posList = [.. l.posList], items = [.. l.items] })],
        layers = [.. assets.layers],
        walkableList = [.. assets.walkableList],
        forbidDoorPos = [.. assets.forbidDoorPos],
        birthPos = [.. assets.birthPos],
        transPos = [.. assets.transPos],
        monsterPos = [.. assets.monsterPos],
        appointMonsters = [.. assets.appointMonsters.Select(a => new AppointItem(a.id, a.pos))],
        appointGifts = [.. assets.appointGifts.Select(a => new AppointItem(a.id, a.pos))],
    };

    /// <summary>Turns or mirrors this copy at random: one draw when the template allows it, none otherwise.</summary>
    /// <returns>The transform code: 0 none, 1 a quarter turn clockwise, 2 left-right, 3 up-down.</returns>
    public int MirrorMap()
    {
        if (!mirror)
        {
            return 0;
        }

        var r = SRandom.Range(0, 10000, "MirrorMap");
        switch (r)
        {
            case <= 1999:
                RotateMap();
                return 1;
            case <= 3999:
                MirrorMap1();
                return 2;
            case <= 5999:
                MirrorMap2();
                return 3;
            default:
                return 0;
        }
    }

    /// <summary>A quarter turn clockwise: (x, y) becomes (y, W − 1 − x) and the sizes swap.</summary>
    public void RotateMap()
    {
        var w = mapSizeX;
        Transform((x, y) => (y, w - 1 - x));
        (mapSizeX, mapSizeY) = (mapSizeY, mapSizeX);
    }

    /// <summary>A left-right mirror: (x, y) becomes (W − 1 − x, y).</summary>
    public void MirrorMap1()
    {
        var w = mapSizeX;
        Transform((x, y) => (w - 1 - x, y));
    }

    /// <summary>An up-down mirror: (x, y) becomes (x, H − 1 − y).</summary>
    public void MirrorMap2()
    {
        var h = mapSizeY;
        Transform((x, y) => (x, h - 1 - y));
    }

    /// <summary>A direction or offset turned as a room of that transform code turns its cells.</summary>
    public static (int X, int Y) TurnDirection(int mirrorType, int dx, int dy) => mirrorType switch
    {
        1 => (dy, -dx),
        2 => (-dx, dy),
        3 => (dx, -dy),
        _ => (dx, dy),
    };

    private void Transform(Func<int, int, (int X, int Y)> cell)
    {
        foreach (var list in new[] { walkableList, forbidDoorPos, birthPos, transPos, monsterPos })
        {
            for (var i = 0; i < list.Count; i++)
            {
                list[i] = Turn(list[i]);
            }
        }

        foreach (var item in appointMonsters.Concat(appointGifts))
        {
            item.pos = Turn(item.pos);
        }

        foreach (var layer in layerItems)
        {
            for (var i = 0; i < layer.posList.Count; i++)
            {
                var key = layer.posList[i];
                var (x, y) = cell(key / 1000, key % 1000);
                layer.posList[i] = MapManager.GetKey(x, y);
            }
        }

        FixVector2 Turn(FixVector2 p)
        {
            var (x, y) = cell((int)(long)p.x, (int)(long)p.y);
            return new FixVector2(x, y);
        }
    }
}
