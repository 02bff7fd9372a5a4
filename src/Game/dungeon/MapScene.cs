using System.Drawing;
using System.Numerics;
using Engine;

namespace Game.Dungeon;

/// <summary>One room's built scene: its terrain cells in the level's grid lists, its generated wall faces and edges,
/// one sprite per sprite tile chosen by its neighbours, and the mesh buffers of its drawing layers.</summary>
/// <remarks>
/// Everything that shapes the simulation (grid lists, wall faces and edges, the one draw per sprite tile) is done
/// whether or not the game is drawn, so both modes draw alike; only the mesh buffers wait on drawing. Object tiles are
/// logged and skipped when their type has no scene object. Main thread only.
/// </remarks>
public sealed partial class MapScene
{
    private const float TileWorld = 0.2f;
    private const float PixelWorld = 0.01f;
    private const float AtlasTexel = 1f / 1024;

    public int offsetX;
    public int offsetY;
    public bool mirror;
    public bool showHide;
    public int mapSizeX;
    public int mapSizeY;
    public MapRoom? mapRoom;
    public List<FixVector2> forbidDoorPos = [];
    public List<FixVector2> birthPos = [];
    public List<FixVector2> transPos = [];
    public List<FixVector2> monsterPos = [];
    public List<FixVector2> walkableList = [];
    public List<AppointItem> appointMonsters = [];
    public List<AppointItem> appointGifts = [];
    public List<MapLayerItem> layerItems = [];
    public List<MapEditorSortLayer> layers = [];

    /// <summary>The template editor's path overlay switch; nothing reads it.</summary>
    public bool isShowPath;

    /// <summary>The drawn objects of the room's object tiles: those the build made for its scene objects when the game is
    /// drawn, and those the template editor placed with <see cref="UpdateTile"/>; destroyed by <see cref="Clear"/> and
    /// with the room's drawing.</summary>
    public readonly List<Node> generatePrefabItems = [];

    /// <summary>Never filled: only <see cref="Clear"/> empties it.</summary>
    public readonly List<Node> generateMountainsItems = [];

    /// <summary>The room's cover (drawing only); none in the town, the ring arena and logic-only runs.</summary>
    public RoomMask? roomMask;

    /// <summary>Every sprite tile of the room, for the mask mesh; drawing data only.</summary>
    public readonly MeshData maskMeshData = new();

    /// <summary>One buffer per drawing layer in use; drawing data only.</summary>
    public readonly Dictionary<SortLayer, MeshData> meshData = [];

    /// <summary>Object tiles skipped in this build, by dungeon cell key and tile (until scene objects are built).</summary>
    public readonly List<(int Key, MapResourceItem Tile)> skippedObjects = [];

    /// <summary>Copies the room's template copy in: new lists, shared tiles.</summary>
    public void Clone(MapSceneAsset mapSceneAsset)
    {
        var copy = MapSceneAsset.Clone(mapSceneAsset);
        mirror = copy.mirror;
        showHide = copy.showHide;
        mapSizeX = copy.mapSizeX;
        mapSizeY = copy.mapSizeY;
        layerItems = copy.layerItems;
        layers = copy.layers;
        forbidDoorPos = copy.forbidDoorPos;
        birthPos = copy.birthPos;
        transPos = copy.transPos;
        monsterPos = copy.monsterPos;
        walkableList = copy.walkableList;
        appointMonsters = copy.appointMonsters;
        appointGifts = copy.appointGifts;
    }

    /// <summary>Puts the open tile on the <c>Floor1</c> cells of the given dungeon cells (cells outside the layer are ignored).</summary>
    public void FlagDoor(List<FixVector2> posList, MapResourceItem mapResourceItem)
    {
        var floor = Layer(MapEditorSortLayer.Floor1);
        if (floor == null)
        {
            return;
        }

        foreach (var cell in posList)
        {
            var i = floor.posList.IndexOf(MapManager.GetKey((int)(long)cell.x - offsetX, (int)(long)cell.y - offsetY));
            if (i >= 0)
            {
                floor.items[i] = mapResourceItem;
            }
        }
    }

    /// <summary>Writes wall faces and wall edges into <c>Floor2</c>, outside the town, drawn or not.</summary>
    /// <remarks>Made in both modes: faces and edges are tiles like any other, so they take their sprite draws and their
    /// place in the grid lists whether or not anyone watches.</remarks>
    public void GenerateStoneWallAndEdge()
    {
        var floor = Layer(MapEditorSortLayer.Floor1);
        if (floor == null || MapManager.sceneType == SceneType.Home)
        {
            return;
        }

        var over = Layer(MapEditorSortLayer.Floor2);
        if (over == null)
        {
            over = new MapLayerItem();
            layerItems.Add(over);
            layers.Add(MapEditorSortLayer.Floor2);
        }

        var ground = new Dictionary<int, MapResourceItem>(floor.posList.Count);
        for (var i = 0; i < floor.posList.Count; i++)
        {
            ground[floor.posList[i]] = floor.items[i];
        }

        for (var i = 0; i < floor.posList.Count; i++)
        {
            var (key, tile) = (floor.posList[i], floor.items[i]);
            if (tile.itemType == MapEditorItemType.Wall && key % 1000 != 0 && ground.TryGetValue(key - 1, out var below)
                && below.itemType != MapEditorItemType.Wall)
            {
                over.posList.Add(key);
                over.items.Add(tile.replaceItem ?? throw new InvalidDataException($"Wall tile \"{tile.name}\" has no face tile (replaceItem)."));
            }
        }

        var index = new Dictionary<int, int>(over.posList.Count);
        for (var i = 0; i < over.posList.Count; i++)
        {
            index.TryAdd(over.posList[i], i);
        }

        for (var i = 0; i < floor.posList.Count; i++)
        {
            var (key, tile) = (floor.posList[i], floor.items[i]);
            if (tile.itemType == MapEditorItemType.Wall)
            {
                continue;
            }

            var up = Wall(key + 1);
            var left = Wall(key - 1000);
            var right = Wall(key + 1000);
            var edge = (up, left, right) switch
            {
                ({ } u, { }, { }) => u.replaceEdgeSingleUp,
                ({ } u, { }, null) => u.replaceEdgeLeftUp,
                ({ } u, null, { }) => u.replaceEdgeRightUp,
                ({ } u, null, null) => u.replaceEdgeUp,
                (null, { } l, { }) => l.replaceEdgeVer,
                (null, { } l, null) => l.replaceEdgeLeft,
                (null, null, { } r) => r.replaceEdgeRight,
                _ => null,
            };
            if (edge == null)
            {
                continue;
            }

            if (index.TryGetValue(key, out var at))
            {
                over.items[at] = edge;
            }
            else
            {
                over.posList.Add(key);
                over.items.Add(edge);
            }
        }

        MapResourceItem? Wall(int key) => ground.TryGetValue(key, out var t) && t.itemType == MapEditorItemType.Wall ? t : null;
    }

    /// <summary>Records the terrain cells, prunes interior obstacle cells, and chooses every sprite tile's sprite.</summary>
    /// <param name="mapAllGird">The level's floor table (floors then join across rooms and the border), or null.</param>
    /// <param name="addBorderListPos">Room-relative cells of the band the room filled, or null.</param>
    public void CreateScene(IReadOnlyDictionary<int, MapResourceItem>? mapAllGird, List<Vector2>? addBorderListPos)
    {
        Clear();
        foreach (var layer in layerItems)
        {
            for (var i = 0; i < layer.posList.Count; i++)
            {
                AddTerrain(DungeonKey(layer.posList[i]), layer.items[i].itemType);
            }
        }

        PruneObstacles();
        var town = MapManager.sceneType == SceneType.Home;
        var render = GameData.RunRender;
        MapResourceItem? firstTop = null;
        for (var value = 0; value <= 9; value++)
        {
            var layer = Layer((MapEditorSortLayer)value);
            if (layer == null)
            {
                continue;
            }

            var lookup = value == (int)MapEditorSortLayer.Floor1 && mapAllGird != null ? mapAllGird : LayerLookup(layer);
            for (var i = 0; i < layer.posList.Count; i++)
            {
                var tile = layer.items[i];
                var (x, y) = (layer.posList[i] / 1000 + offsetX, (layer.posList[i] % 1000) + offsetY);
                if (tile.isPrefab)
                {
                    if (mapRoom == null || !SceneItemFactory.CreateTileObject(mapRoom, tile, x, y, generatePrefabItems))
                    {
                        skippedObjects.Add((MapManager.GetKey(x, y), tile));
                    }

                    continue;
                }

                if (town)
                {
                    continue;
                }

                if (tile.sortLayer == SortLayer.Top)
                {
                    firstTop ??= tile;
                }

                var list = GetSpriteList(x, y, lookup);
                var r = SRandom.Range(0, 10000, "sprite");
                var sprite = list.FirstOrDefault(s => r < s.sRate);
                if (sprite == null || !render)
                {
                    continue;
                }

                var (pos, offset) = Place(x, y, sprite);
                Entry(maskMeshData, sprite.sprite, pos, offset);
                Entry(Buffer(tile.sortLayer), sprite.sprite, pos, offset);
            }
        }

        if (!render || town)
        {
            return;
        }

        for (var i = 0; i < maskMeshData.rects.Count; i++)
        {
            CombineTileToMesh(maskMeshData, maskMeshData.rects[i], maskMeshData.posList[i], maskMeshData.offsetList[i]);
        }

        if (addBorderListPos != null && addBorderListPos.Count > 0)
        {
            var rect = (firstTop ?? throw new InvalidDataException("Border cells around a room without a Top tile.")).Sprites("center")[0].sprite;
            var top = Buffer(SortLayer.Top);
            foreach (var cell in addBorderListPos)
            {
                Entry(top, rect, new Vector2(((cell.X + offsetX) * TileWorld) + 0.1f, ((cell.Y + offsetY) * TileWorld) + 0.1f), Vector2.Zero);
            }
        }

        foreach (var mesh in meshData.Values)
        {
            mesh.Clear();
            for (var i = 0; i < mesh.rects.Count; i++)
            {
                CombineTileToMesh(mesh, mesh.rects[i], mesh.posList[i], mesh.offsetList[i]);
            }
        }
    }

    /// <summary>Forgets the mesh buffers and the skipped objects of an earlier build and destroys its engine objects
    /// (wall colliders, the editor's object tiles, the layer meshes) at once; the argument is not read.</summary>
    public void Clear(bool all = true)
    {
        _ = all;
        meshData.Clear();
        skippedObjects.Clear();
        foreach (var nodes in new[] { colliderObjs, generatePrefabItems, generateMountainsItems, sceneMeshObjs })
        {
            DestroyAll(nodes);
        }
    }

    /// <summary>The template editor put a tile on a room cell: an object tile is placed at the cell's centre, a sprite
    /// tile has the layer meshes rebuilt (the tile is already in its layer); without a tile nothing happens.</summary>
    public void UpdateTile(FixVector2 pos, MapResourceItem? selectedTile)
    {
        if (selectedTile == null)
        {
            return;
        }

        if (!selectedTile.isPrefab)
        {
            UpdateMesh();
            return;
        }

        var at = MapManager.GetPos((int)(long)pos.x + offsetX, (int)(long)pos.y + offsetY);
        var node = new Node(selectedTile.name, Parent()) { LocalPosition = new Vector3((float)at.x, (float)at.y, 0) };
        generatePrefabItems.Add(node);
        ResourceManager.Instance?.LoadMapItem("Tile/" + selectedTile.name, template =>
        {
            if (template != null && !node.IsDestroyed)
            {
                template.Instantiate(node);
            }
        });
    }

    /// <summary>The template editor's rebuild of the layer meshes: the sprite tiles of layers 0 to 6, each joined
    /// with its own layer's cells only, with the build's sprite choice and pick; the mesh objects follow when drawn.</summary>
    /// <remarks>Editor only: no room of a run calls it, so its draws from the shared stream meet no peer.</remarks>
    public void UpdateMesh()
    {
        meshData.Clear();
        for (var value = 0; value <= 6; value++)
        {
            if (Layer((MapEditorSortLayer)value) is not { } layer)
            {
                continue;
            }

            var lookup = LayerLookup(layer);
            for (var i = 0; i < layer.posList.Count; i++)
            {
                var tile = layer.items[i];
                if (tile.isPrefab)
                {
                    continue;
                }

                var (x, y) = ((layer.posList[i] / 1000) + offsetX, (layer.posList[i] % 1000) + offsetY);
                var list = GetSpriteList(x, y, lookup);
                var r = SRandom.Range(0, 10000, "sprite");
                if (list.FirstOrDefault(sp => r < sp.sRate) is not { } sprite)
                {
                    continue;
                }

                var (at, offset) = Place(x, y, sprite);
                Entry(Buffer(tile.sortLayer), sprite.sprite, at, offset);
            }
        }

        foreach (var mesh in meshData.Values)
        {
            mesh.Clear();
            for (var i = 0; i < mesh.rects.Count; i++)
            {
                CombineTileToMesh(mesh, mesh.rects[i], mesh.posList[i], mesh.offsetList[i]);
            }
        }

        if (GameData.RunRender && EngineHost.Current != null)
        {
            CombineMesh();
        }
    }

    /// <summary>The sprite list of the tile at dungeon cell (i, j) for its neighbourhood in girdInfo (the 47-way rule).</summary>
    public static List<MapSprite> GetSpriteList(int i, int j, IReadOnlyDictionary<int, MapResourceItem> girdInfo)
    {
        var t = girdInfo[MapManager.GetKey(i, j)];
        if (!t.isNine)
        {
            return t.normalList;
        }

        var l = Joined(i - 1, j);
        var r = Joined(i + 1, j);
        var d = Joined(i, j - 1);
        var u = Joined(i, j + 1);
        var ul = Joined(i - 1, j + 1);
        var ur = Joined(i + 1, j + 1);
        var dl = Joined(i - 1, j - 1);
        var dr = Joined(i + 1, j - 1);
        return t.Sprites(ListName(l, r, d, u, ul, ur, dl, dr));

        bool Joined(int x, int y) => girdInfo.TryGetValue(MapManager.GetKey(x, y), out var n)
            ? n.itemType == t.itemType || (t.itemType is MapEditorItemType.Water or MapEditorItemType.PoisonWater && n.itemType == MapEditorItemType.DeepWater)
            : t.itemType == MapEditorItemType.Wall;
    }

    /// <summary>The list of a neighbourhood: four straight neighbours, then the diagonals beside two joined ones.</summary>
    public static string ListName(bool l, bool r, bool d, bool u, bool ul, bool ur, bool dl, bool dr) => (l, r, d, u) switch
    {
        (false, false, false, false) => "single",
        (true, false, false, false) => "singleRight",
        (false, true, false, false) => "singleLeft",
        (false, false, true, false) => "singleUp",
        (false, false, false, true) => "singleDown",
        (true, true, false, false) => "pass1_1",
        (false, false, true, true) => "pass1_2",
        (false, true, true, false) => dr ? "out_1" : "corner1_1",
        (true, false, true, false) => dl ? "out_2" : "corner1_2",
        (false, true, false, true) => ur ? "out_3" : "corner1_3",
        (true, false, false, true) => ul ? "out_4" : "corner1_4",
        (true, true, true, false) => (dl, dr) switch { (false, false) => "pass2_2", (true, false) => "pass4_7", (false, true) => "pass4_5", _ => "up" },
        (true, true, false, true) => (ul, ur) switch { (false, false) => "pass2_1", (true, false) => "pass4_8", (false, true) => "pass4_6", _ => "down" },
        (true, false, true, true) => (ul, dl) switch { (false, false) => "pass2_3", (true, false) => "pass4_4", (false, true) => "pass4_2", _ => "right" },
        (false, true, true, true) => (ur, dr) switch { (false, false) => "pass2_4", (true, false) => "pass4_3", (false, true) => "pass4_1", _ => "left" },
        _ => (ul, ur, dl, dr) switch
        {
            (false, false, false, false) => "passAll",
            (true, false, false, false) => "pass5_4",
            (false, true, false, false) => "pass5_3",
            (false, false, true, false) => "pass5_2",
            (false, false, false, true) => "pass5_1",
            (true, true, false, false) => "pass3_2",
            (false, false, true, true) => "pass3_1",
            (false, true, false, true) => "pass3_3",
            (true, false, true, false) => "pass3_4",
            (true, false, false, true) => "angle1_1",
            (false, true, true, false) => "angle1_2",
            (true, true, true, false) => "in_1",
            (true, true, false, true) => "in_2",
            (true, false, true, true) => "in_3",
            (false, true, true, true) => "in_4",
            _ => "center",
        },
    };

    /// <summary>Appends one quad: a sprite w pixels wide fills its cell across; y0 is set from the width too, so a tall
    /// sprite stands on the cell's lower edge and rises above it.</summary>
    public static void CombineTileToMesh(MeshData meshData, RectangleF rect, Vector2 pos, Vector2 offset)
    {
        var x0 = pos.X + offset.X - (0.005f * rect.Width);
        var y0 = pos.Y + offset.Y - (0.005f * rect.Width);
        AddQuad(meshData, rect, x0, y0, x0 + (PixelWorld * rect.Width), y0 + (PixelWorld * rect.Height));
    }

    /// <summary>One quad from (x0, y0) to (x1, y1) in the world, showing the atlas picture's rectangle.</summary>
    internal static void AddQuad(MeshData meshData, RectangleF rect, float x0, float y0, float x1, float y1)
    {
        var n = meshData.m_vertices.Count;
        meshData.m_vertices.AddRange([new Vector3(x0, y0, 0), new Vector3(x1, y0, 0), new Vector3(x0, y1, 0), new Vector3(x1, y1, 0)]);
        meshData.m_triangles.AddRange([n + 3, n, n + 2, n, n + 3, n + 1]);
        meshData.m_uv.AddRange([
            new Vector2(rect.Left, rect.Top) * AtlasTexel, new Vector2(rect.Right, rect.Top) * AtlasTexel,
            new Vector2(rect.Left, rect.Bottom) * AtlasTexel, new Vector2(rect.Right, rect.Bottom) * AtlasTexel]);
    }

    private MapLayerItem? Layer(MapEditorSortLayer layer)
    {
        var i = layers.IndexOf(layer);
        return i < 0 ? null : layerItems[i];
    }

    private int DungeonKey(int key) => MapManager.GetKey((key / 1000) + offsetX, (key % 1000) + offsetY);

    private Dictionary<int, MapResourceItem> LayerLookup(MapLayerItem layer)
    {
        var lookup = new Dictionary<int, MapResourceItem>(layer.posList.Count);
        for (var i = 0; i < layer.posList.Count; i++)
        {
            lookup[DungeonKey(layer.posList[i])] = layer.items[i];
        }

        return lookup;
    }

    private MeshData Buffer(SortLayer layer)
    {
        if (!meshData.TryGetValue(layer, out var mesh))
        {
            mesh = new MeshData();
            meshData[layer] = mesh;
        }

        return mesh;
    }

    /// <summary>A sprite's cell centre in world units and its drawing offset (0.01 world units per atlas pixel).</summary>
    private static (Vector2 Pos, Vector2 Offset) Place(int x, int y, MapSprite sprite) =>
        (new Vector2((x + 0.5f) * TileWorld, (y + 0.5f) * TileWorld), new Vector2(sprite.offsetX, sprite.offsetY) * (TileWorld * 0.05f));

    private static void Entry(MeshData mesh, RectangleF rect, Vector2 pos, Vector2 offset)
    {
        mesh.rects.Add(rect);
        mesh.posList.Add(pos);
        mesh.offsetList.Add(offset);
    }

    private static void AddTerrain(int key, MapEditorItemType type)
    {
        switch (type)
        {
            case MapEditorItemType.Wall or MapEditorItemType.WallStone or MapEditorItemType.SceneItemStone:
                MapManager.mapObstacles.Add(key);
                break;
            case MapEditorItemType.Water:
                MapManager.mapWater.Add(key);
                break;
            case MapEditorItemType.DeepWater:
                MapManager.mapWater.Add(key);
                MapManager.mapDeepWater.Add(key);
                break;
            case MapEditorItemType.PoisonWater:
                MapManager.mapWater.Add(key);
                MapManager.mapPoisonWater.Add(key);
                break;
            case MapEditorItemType.Hole:
                MapManager.mapHole.Add(key);
                break;
            case MapEditorItemType.Lava:
                MapManager.mapLava.Add(key);
                break;
            case MapEditorItemType.Mud:
                MapManager.mapMud.Add(key);
                break;
        }
    }

    /// <summary>Drops every obstacle cell of the level whose eight neighbours are all obstacles, walking from the last
    /// entry against a copy, so only outline cells stay listed.</summary>
    private static void PruneObstacles()
    {
        var obstacles = MapManager.mapObstacles;
        var copy = new HashSet<int>(obstacles);
        int[] around = [1, -1, 999, -999, 1000, -1000, 1001, -1001];
        for (var i = obstacles.Count - 1; i >= 0; i--)
        {
            var key = obstacles[i];
            if (around.All(d => copy.Contains(key + d)))
            {
                obstacles.RemoveAt(i);
            }
        }
    }
}
