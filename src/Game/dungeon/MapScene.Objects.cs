using System.Drawing;
using System.Numerics;
using Engine;
using Game.Battle;

namespace Game.Dungeon;

/// <summary>The drawn side of a built room: one mesh object per drawing layer, the mask (sized from the mask mesh) and
/// the wall colliders of the engine.</summary>
/// <remarks>Drawing only, once the room is built: nothing here feeds the run, and nothing draws from the shared stream.</remarks>
public sealed partial class MapScene
{
    /// <summary>The engine's sorting layer of each drawing layer of the tiles.</summary>
    public static readonly IReadOnlyDictionary<SortLayer, string> SortingLayers = new Dictionary<SortLayer, string>
    {
        [SortLayer.Ground] = "FarScene1",
        [SortLayer.Bottom] = "TerrainSurface",
        [SortLayer.Middle] = "TerrainUp",
        [SortLayer.Top] = "SceneUp",
    };

    public readonly List<Node> sceneMeshObjs = [];
    public readonly List<Node> colliderObjs = [];

    /// <summary>Builds the drawn objects of the room (meshes and mask outside the town, wall colliders everywhere).</summary>
    public void BuildDrawn()
    {
        if (!GameData.RunRender || EngineHost.Current == null)
        {
            return;
        }

        if (MapManager.sceneType != SceneType.Home)
        {
            CombineMesh();
            CombineMaskMesh();
        }
        else
        {
            TownGround();
            CombineMesh();
        }

        Filler();
        UpdateCollider();
    }

    /// <summary>How far the filler reaches past a room's edge, in cells: more than half a view of 1280 x 720 pixels
    /// (13.3 and 7.5 cells of 48 pixels) beyond the room's outermost cells, whatever its border band holds.</summary>
    public const int FillerCellsX = 14;
    public const int FillerCellsY = 8;

    /// <summary>Drawing only: the room's wall (or, in a room without one, its ground) laid under everything else on
    /// every cell out to <see cref="FillerCellsX"/> and <see cref="FillerCellsY"/> past the room, so the camera, which
    /// follows the hero with no bounds, never shows the empty space past the map, nor a row the raised wall tops leave
    /// bare. One quad for each row, showing the middle of the tile's picture, on the lowest drawing layer below the
    /// floors; nothing here enters the grid.</summary>
    private void Filler()
    {
        if (mapRoom == null || FillerSprite() is not { } rect)
        {
            return;
        }

        var inner = RectangleF.FromLTRB(rect.Left + (rect.Width * 0.3f), rect.Top + (rect.Height * 0.3f), rect.Right - (rect.Width * 0.3f), rect.Bottom - (rect.Height * 0.3f));
        var data = new MeshData();
        for (var y = offsetY - FillerCellsY; y < offsetY + mapSizeY + FillerCellsY; y++)
        {
            FillerQuad(data, inner, offsetX - FillerCellsX, offsetX + mapSizeX + FillerCellsX, y);
        }

        var node = MeshObject("SceneMeshFiller", data);
        var renderer = node.GetComponent<MeshRenderer>()!;
        renderer.sortingLayer = SortingLayers[SortLayer.Ground];
        renderer.sortingOrder = -1;
        sceneMeshObjs.Add(node);
    }

    /// <summary>The picture of the filler: the middle of the first wall-top tile the room holds, else of its first
    /// ground tile.</summary>
    private RectangleF? FillerSprite()
    {
        MapResourceItem? ground = null;
        foreach (var layer in layerItems)
        {
            foreach (var tile in layer.items)
            {
                if (tile.isPrefab)
                {
                    continue;
                }

                if (tile.sortLayer == SortLayer.Top && tile.Sprites("center") is [var centre, ..])
                {
                    return centre.sprite;
                }

                ground ??= tile.sortLayer == SortLayer.Ground && tile.normalList.Count > 0 ? tile : null;
            }
        }

        return ground?.normalList[0].sprite;
    }

    /// <summary>One quad over the cells from x0 to x1 (not included) of row y, showing the picture's rectangle.</summary>
    private static void FillerQuad(MeshData data, RectangleF rect, int x0, int x1, int y)
    {
        AddQuad(data, rect, x0 * TileWorld, y * TileWorld, x1 * TileWorld, (y + 1) * TileWorld);
    }

    /// <summary>One "SceneMeshCombine" object per drawing layer that holds tiles.</summary>
    public void CombineMesh()
    {
        DestroyAll(sceneMeshObjs);
        foreach (var (layer, data) in meshData.OrderBy(e => e.Key))
        {
            var node = MeshObject("SceneMeshCombine", data);
            var renderer = node.GetComponent<MeshRenderer>()!;
            renderer.sortingLayer = SortingLayers[layer];
            renderer.sortingOrder = 0;
            if (layer == SortLayer.Bottom)
            {
                node.Tag = "NavPath";
            }

            if (layer == SortLayer.Top)
            {
                node.LocalPosition = new Vector3(0, 0.2f, 0);
            }

            sceneMeshObjs.Add(node);
        }
    }

    /// <summary>The town's ground picture: its tiles, each with the first sprite of its list, without a mask. The town's
    /// build draws no sprite from the shared stream and lays no tile into the buffers, so the picture is made here,
    /// on the drawing side only, and every peer still builds the same town.</summary>
    private void TownGround()
    {
        meshData.Clear();
        for (var value = 0; value <= 9; value++)
        {
            if (Layer((MapEditorSortLayer)value) is not { } layer)
            {
                continue;
            }

            var lookup = LayerLookup(layer);
            for (var i = 0; i < layer.posList.Count; i++)
            {
                var tile = layer.items[i];
                var (x, y) = ((layer.posList[i] / 1000) + offsetX, (layer.posList[i] % 1000) + offsetY);
                if (tile.isPrefab || GetSpriteList(x, y, lookup) is not [var sprite, ..])
                {
                    continue;
                }

                var mesh = Buffer(tile.sortLayer);
                var (pos, offset) = Place(x, y, sprite);
                Entry(mesh, sprite.sprite, pos, offset);
                CombineTileToMesh(mesh, sprite.sprite, pos, offset);
            }
        }
    }

    /// <summary>The room's mask, sized from the bounds of the mask mesh; the ring arena keeps the mesh and gets none.</summary>
    public void CombineMaskMesh()
    {
        var mesh = MeshObject("SceneMeshMaskData", maskMeshData);
        if (MapManager.sceneType == SceneType.MultBattle || mapRoom == null)
        {
            sceneMeshObjs.Add(mesh);
            return;
        }

        var (min, max) = mesh.GetComponent<MeshRenderer>()!.mesh.Bounds();
        var node = new Node("SceneMeshMask", Parent());
        var quad = node.AddComponent<MeshRenderer>();
        quad.sortingLayer = "Mask";
        Quad(quad.mesh);
        roomMask = node.AddComponent<RoomMask>();
        roomMask.meshRender = quad;
        roomMask.SetSize(mapRoom.isBossDoor, mapRoom.nextDoorDirect, offsetX, offsetY, max - min);
        sceneMeshObjs.Add(node);
        EngineHost.Destroy(mesh);
    }

    /// <summary>The engine's wall colliders: one polygon collider on the "Obstacle" layer with an outline per group of
    /// touching wall cells.</summary>
    public void UpdateCollider()
    {
        DestroyAll(colliderObjs);
        var floor = Layer(MapEditorSortLayer.Floor1);
        if (floor == null)
        {
            return;
        }

        var remaining = new List<int>();
        for (var i = 0; i < floor.posList.Count; i++)
        {
            if (floor.items[i].itemType is MapEditorItemType.Wall or MapEditorItemType.WallStone)
            {
                remaining.Add(floor.posList[i]);
            }
        }

        var left = new HashSet<int>(remaining);
        var edges = new List<Collider2DEdge>();
        foreach (var seed in remaining)
        {
            if (!left.Remove(seed))
            {
                continue;
            }

            var group = new HashSet<int>();
            var queue = new Queue<int>([seed]);
            while (queue.Count > 0)
            {
                var head = queue.Dequeue();
                foreach (var n in new[] { head - 1000, head + 1000, head - 1, head + 1 })
                {
                    if (left.Remove(n))
                    {
                        queue.Enqueue(n);
                    }
                }

                group.Add(head);
            }

            foreach (var key in group.Order())
            {
                var (x, y) = (key / 1000, key % 1000);
                if (!group.Contains(key + 1))
                {
                    BattleUtil.AddEdge(edges, new Vector2(x + 1, y + 1), new Vector2(x, y + 1));
                }

                if (!group.Contains(key - 1))
                {
                    BattleUtil.AddEdge(edges, new Vector2(x, y), new Vector2(x + 1, y));
                }

                if (!group.Contains(key - 1000))
                {
                    BattleUtil.AddEdge(edges, new Vector2(x, y + 1), new Vector2(x, y));
                }

                if (!group.Contains(key + 1000))
                {
                    BattleUtil.AddEdge(edges, new Vector2(x + 1, y), new Vector2(x + 1, y + 1));
                }
            }
        }

        var node = new Node("SceneCollider", Parent());
        var obstacle = EngineHost.Current!.Layers.NameToLayer("Obstacle");
        if (obstacle >= 0)
        {
            node.Layer = obstacle;
        }

        var collider = node.AddComponent<PolygonCollider2D>();
        var polygons = new List<Vector2[]>();
        BattleUtil.PolygoniseEdges(polygons, edges, offsetX, offsetY);
        collider.paths.AddRange(polygons.Select(p => p.ToList()));
        colliderObjs.Add(node);
    }

    /// <summary>Destroys the drawn objects of the room (its object tiles' too: their scene objects die with the map).</summary>
    public void DestroyDrawn()
    {
        DestroyAll(sceneMeshObjs);
        DestroyAll(colliderObjs);
        DestroyAll(generatePrefabItems);
        roomMask = null;
    }

    private static Node? Parent() => Presentation.InterfaceRoot?.scene;

    private static Node MeshObject(string name, MeshData data)
    {
        var node = new Node(name, Parent());
        var renderer = node.AddComponent<MeshRenderer>();
        renderer.texture = MapTemplates.atlas;
        renderer.mesh.vertices.AddRange(data.m_vertices);
        renderer.mesh.uv.AddRange(data.m_uv);
        renderer.mesh.triangles.AddRange(data.m_triangles);
        return node;
    }

    /// <summary>A unit quad centred on the origin.</summary>
    private static void Quad(Mesh mesh)
    {
        mesh.vertices.AddRange([new Vector3(-0.5f, -0.5f, 0), new Vector3(0.5f, -0.5f, 0), new Vector3(-0.5f, 0.5f, 0), new Vector3(0.5f, 0.5f, 0)]);
        mesh.uv.AddRange([new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 1), new Vector2(1, 1)]);
        mesh.triangles.AddRange([3, 0, 2, 0, 3, 1]);
    }

    private static void DestroyAll(List<Node> nodes)
    {
        foreach (var node in nodes)
        {
            EngineHost.Destroy(node);
        }

        nodes.Clear();
    }
}
