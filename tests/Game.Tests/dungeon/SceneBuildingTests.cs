/*
 * Exercises MapScene from choosing a tile's sprite list to the meshes and nodes it draws. Most
 * tests go through Built, which turns rows of text into a room at offset (100, 100) and runs
 * CreateScene; those that look at drawn output then call BuildDrawn. Scene type, random source,
 * render flag, atlas and terrain lists are static state, so each test sets what it depends on
 * before the step that reads it. Random draws are counted through SRandom.drawWatcher.
 */
using Game.Battle;
using Game.Dungeon;
using Game.Startup;

namespace Game.Tests.Dungeon;

public sealed class SceneBuildingTests : GameTest
{
    /// <summary>
    /// A 1 means that the neighbour joins the tile. Diagonals can decide between lists with the
    /// same straight neighbours: with right and down joined, a joined down-right cell gives out_1
    /// and a missing one corner1_1.
    /// </summary>
    [Theory]
    // Straight neighbours l r d u, then diagonals ul ur dl dr.
    [InlineData("0000", "0000", "single")]
    [InlineData("1000", "1111", "singleRight")]
    [InlineData("0011", "0000", "pass1_2")]
    [InlineData("0110", "0001", "out_1")]
    [InlineData("0110", "0000", "corner1_1")]
    [InlineData("1110", "0010", "pass4_7")]
    [InlineData("0111", "0100", "pass4_3")]
    [InlineData("1111", "0000", "passAll")]
    [InlineData("1111", "0001", "pass5_1")]
    [InlineData("1111", "1001", "angle1_1")]
    [InlineData("1111", "1110", "in_1")]
    [InlineData("1111", "1111", "center")]
    public void TheNeighbourhoodPicksOneOfTheFortySevenLists(string straight, string diagonal, string list)
    {
        // The digit order of both strings must match the parameter order of ListName, since each
        // digit is passed by position.
        bool B(string s, int i) => s[i] == '1';
        Assert.Equal(list, MapScene.ListName(B(straight, 0), B(straight, 1), B(straight, 2), B(straight, 3),
            B(diagonal, 0), B(diagonal, 1), B(diagonal, 2), B(diagonal, 3)));
    }

    /// <summary>
    /// Builds a nine-slice tile with a separate list under every list name, so that a test can tell
    /// by reference which list was chosen.
    /// </summary>
    private static MapResourceItem Nine(MapEditorItemType type)
    {
        var tile = new MapResourceItem { isPrefab = false, isNine = true, itemType = type, name = type.ToString() };
        foreach (var name in ContentBuilder.RoomSources.NineLists)
        {
            tile.Sprites(name).Add(new MapSprite());
        }

        return tile;
    }

    [Fact]
    public void JoinsFollowTheTileKinds()
    {
        var water = Nine(MapEditorItemType.Water);
        var deep = Nine(MapEditorItemType.DeepWater);
        var wall = Nine(MapEditorItemType.Wall);
        var grid = new Dictionary<int, MapResourceItem>
        {
            [MapManager.GetKey(5, 5)] = water,
            [MapManager.GetKey(6, 5)] = deep,
            [MapManager.GetKey(9, 9)] = wall,
        };

        // Water joins deep water on its right; deep water does not join water on its left; a missing cell joins a wall only.
        Assert.Same(water.Sprites("singleLeft"), MapScene.GetSpriteList(5, 5, grid));
        // Neither the water on its left nor the three missing cells join deep water, so no
        // neighbour counts and the list is "single".
        Assert.Same(deep.Sprites("single"), MapScene.GetSpriteList(6, 5, grid));
        // All eight cells around (9, 9) are missing and so join the wall, which gives the same
        // list as being fully surrounded.
        Assert.Same(wall.Sprites("center"), MapScene.GetSpriteList(9, 9, grid));
    }

    [Fact]
    public void TheQuadTakesItsLowerEdgeFromTheWidth()
    {
        var mesh = new MeshData();
        MapScene.CombineTileToMesh(mesh, new System.Drawing.RectangleF(20, 40, 20, 30), new System.Numerics.Vector2(1, 1), System.Numerics.Vector2.Zero);
        // The tile is 20 pixels wide, or 0.2 units, so the lower edge lies half of that below y =
        // 1, at 0.9. Half of the 30 pixel height would have put it at 0.85.
        Assert.Equal(new System.Numerics.Vector3(0.9f, 0.9f, 0), mesh.m_vertices[0]);
        // The full height still counts upwards from that edge: 0.9 + 0.3 = 1.2.
        Assert.Equal(1.2f, mesh.m_vertices[3].Y, 5);
        Assert.Equal([3, 0, 2, 0, 3, 1], mesh.m_triangles);
        // The last vertex takes the far corner of the source rectangle, (20 + 20, 40 + 30),
        // divided by the atlas side of 1024.
        Assert.Equal(new System.Numerics.Vector2(40f / 1024, 70f / 1024), mesh.m_uv[3]);
    }

    /// <summary>
    /// Rows are given from the top down, so the last one is y = 0. The scene type is set before
    /// CreateScene because the tiles it generates depend on it.
    /// </summary>
    private static MapScene Built(string rows, SceneType scene = SceneType.Level, string extra = "")
    {
        MapManager.sceneType = scene;
        // A seed is set only when there is no random source yet, so one chosen by the test stays
        // in force.
        if (SRandom.instance == null)
        {
            SRandom.SetSeed(1);
        }

        var asset = MapTemplates.Load(DungeonFixture.Bundle(("r", DungeonFixture.Room(rows, false, extra))), "r");
        var room = new MapRoom { mapSceneAsset = asset, offsetX = 100, offsetY = 100, mapSizeX = asset.mapSizeX, mapSizeY = asset.mapSizeY };
        room.CreateScene();
        return room.mapScene!;
    }

    /// <summary>
    /// Pairs each Floor2 cell key with its tile name, in list order, or gives an empty list when
    /// the scene has no such layer. Keys are local to the room, 1000 * x + y: 1002 is x = 1, y = 2.
    /// </summary>
    private static List<(int Key, string Tile)> Floor2(MapScene scene)
    {
        var i = scene.layers.IndexOf(MapEditorSortLayer.Floor2);
        return i < 0 ? [] : [.. scene.layerItems[i].posList.Zip(scene.layerItems[i].items, (k, t) => (k, t.name))];
    }

    [Fact]
    public void WallFacesAndEdgesAreMadeOutsideTheTownDrawnOrNot()
    {
        foreach (var render in new[] { true, false })
        {
            // State left by the previous pass is cleared first, so both render settings start
            // alike and must give the same list.
            GameStatics.ResetAll();
            GameData.RunRender = render;
            // Here (1, 0) is floor between two walls and gets edge_ver, (1, 1) has walls left and
            // above, and (2, 1) has them right and above. The wall at (2, 0) is on row 0 and gets
            // no face.
            var scene = Built("####|#..#|#.##");

            // Faces on walls above floor (none on row 0); edges on floor under or beside walls.
            Assert.Equal(
                [(1002, "wall_face"), (2002, "wall_face"), (1000, "edge_ver"), (1001, "edge_left_up"), (2001, "edge_right_up")],
                Floor2(scene));
        }

        GameStatics.ResetAll();
        Assert.Empty(Floor2(Built("####|#..#|#.##", SceneType.Home)));
    }

    [Fact]
    public void TerrainGoesToTheGridListsAndOnlyOutlineObstaclesStay()
    {
        Built("#####|#####|#####|#w.d#|#h..#");
        // Only the first entry is compared because the water list holds the deep water cell as
        // well.
        Assert.Equal([MapManager.GetKey(101, 101)], MapManager.mapWater.Take(1));
        Assert.Contains(MapManager.GetKey(103, 101), MapManager.mapDeepWater);
        Assert.Contains(MapManager.GetKey(103, 101), MapManager.mapWater);
        Assert.Equal([MapManager.GetKey(101, 100)], MapManager.mapHole);

        // The wall cell (102, 103) has all eight neighbours walled: it is dropped; the outline stays.
        Assert.DoesNotContain(MapManager.GetKey(102, 103), MapManager.mapObstacles);
        // This wall is on the top row, with no cells above it. Missing cells do not count as
        // walled here, unlike in the sprite joins, so it stays an obstacle.
        Assert.Contains(MapManager.GetKey(102, 104), MapManager.mapObstacles);
        // Water is walked on; deep water and holes are not path cells.
        Assert.True(MapManager.CanPath(MapManager.GetPos(101, 101)));
        Assert.False(MapManager.CanPath(MapManager.GetPos(103, 101)));
        Assert.False(MapManager.CanPath(MapManager.GetPos(101, 100)));
    }

    [Fact]
    public void EverySpriteTileDrawsOnceAndObjectTilesAreSkipped()
    {
        var draws = 0;
        SRandom.SetSeed(2);
        // The watcher has to be in place before Built, since the sprites are drawn during
        // CreateScene. Draws with other tags are not counted.
        SRandom.drawWatcher = (tag, _) => draws += tag == "sprite" ? 1 : 0;
        var scene = Built("###|#.#|###");

        // Nine Floor1 tiles plus the generated Floor2 faces and edges, each one draw.
        var floor2 = Floor2(scene).Count;
        Assert.Equal(9 + floor2, draws);
        Assert.Empty(scene.skippedObjects);
    }

    [Fact]
    public void TheTownDrawsItsTilesFromTheAtlasWithoutDrawsOrMaskAndLevelRoomsUseTheAtlasToo()
    {
        using var host = new Game.Tests.Core.CoreHost();
        GameData.RunRender = true;
        MapTemplates.atlas = new Engine.Texture("TileAtlas", 1024, 1024);
        var draws = 0;
        SRandom.SetSeed(2);
        SRandom.drawWatcher = (tag, _) => draws += tag == "sprite" ? 1 : 0;

        var town = Built("###|#.#|###", SceneType.Home);
        town.BuildDrawn();

        Assert.Equal(0, draws);
        Assert.Null(town.roomMask);
        var quads = town.sceneMeshObjs.Where(n => n.Name == "SceneMeshCombine").Select(n => n.GetComponent<Engine.MeshRenderer>()!).ToList();
        // One quad of four vertices for each of the nine cells; the filler mesh is left out by the
        // node name.
        Assert.Equal(9 * 4, quads.Sum(r => r.mesh.vertices.Count));
        Assert.All(quads, r => Assert.Same(MapTemplates.atlas, r.texture));

        // The level room is built after the draw count was checked, because its tiles do draw from
        // the random source.
        var level = Built("###|#.#|###");
        level.BuildDrawn();
        Assert.NotNull(level.roomMask);
        var layers = level.sceneMeshObjs.Where(n => n.Name == "SceneMeshCombine").Select(n => n.GetComponent<Engine.MeshRenderer>()!).ToList();
        // Assert.All passes on an empty list, so the list must first be shown to hold something.
        Assert.NotEmpty(layers);
        Assert.All(layers, r => Assert.Same(MapTemplates.atlas, r.texture));
    }

    [Fact]
    public void TheEditorsStepsPlaceAnObjectTileAndRebuildTheMeshesForASpriteTile()
    {
        using var host = new Game.Tests.Core.CoreHost();
        GameData.RunRender = true;
        MapTemplates.atlas = new Engine.Texture("TileAtlas", 1024, 1024);
        var scene = Built("###|#.#|###");
        scene.BuildDrawn();
        var floor = scene.layerItems[scene.layers.IndexOf(MapEditorSortLayer.Floor1)];
        // Key 1001 is the room's middle cell, local (1, 1).
        var tile = floor.items[floor.posList.IndexOf(1001)];
        var before = Quads(scene, tile.sortLayer);
        Assert.True(before > 0);

        // No tile: nothing.
        scene.UpdateTile(new FixVector2(1, 1), null);
        Assert.Empty(scene.generatePrefabItems);

        // A sprite tile laid on a layer of its own: the layer meshes are rebuilt with it.
        scene.layers.Add(MapEditorSortLayer.Floor3);
        // layers and layerItems are matched by index, so both get their new entry together. The
        // reused tile keeps its sortLayer, so its extra quad lands in the mesh counted before.
        scene.layerItems.Add(new MapLayerItem { posList = [1001], items = [tile] });
        scene.UpdateTile(new FixVector2(1, 1), tile);
        Assert.Equal(before + 1, Quads(scene, tile.sortLayer));
        // Local cell 1 plus the offset of 100 plus half a cell gives 101.5, at 0.2 units a cell.
        Assert.Contains(new System.Numerics.Vector2(101.5f * 0.2f, 101.5f * 0.2f), scene.meshData[tile.sortLayer].posList);

        // An object tile: placed at the centre of its cell, offsets added, and kept until the scene is cleared.
        var stone = new MapResourceItem { name = "stone", itemType = MapEditorItemType.SceneItemStone };
        scene.UpdateTile(new FixVector2(2, 0), stone);
        var placed = Assert.Single(scene.generatePrefabItems);
        var centre = MapManager.GetPos(102, 100);
        Assert.Equal(("stone", (float)centre.x, (float)centre.y), (placed.Name, placed.LocalPosition.X, placed.LocalPosition.Y));
        Assert.Empty(scene.generateMountainsItems);

        // Clearing must destroy the placed node itself as well as empty the lists.
        scene.Clear();
        Assert.Empty(scene.generatePrefabItems);
        Assert.Empty(scene.sceneMeshObjs);
        Assert.True(placed.IsDestroyed);
    }

    /// <summary>Quads of the drawn mesh object of one drawing layer.</summary>
    private static int Quads(MapScene scene, SortLayer layer) => scene.sceneMeshObjs
        .Where(n => n.Name == "SceneMeshCombine")
        .Select(n => n.GetComponent<Engine.MeshRenderer>()!)
        .Where(r => r.sortingLayer == MapScene.SortingLayers[layer])
        .Sum(r => r.mesh.vertices.Count) / 4;

    [Theory]
    [InlineData(SceneType.Home)]
    [InlineData(SceneType.Level)]
    public void BeyondTheRoomLiesFillerForMoreThanHalfAViewUnderEverythingDrawnWithoutADraw(SceneType type)
    {
        using var host = new Game.Tests.Core.CoreHost();
        GameData.RunRender = true;
        MapTemplates.atlas = new Engine.Texture("TileAtlas", 1024, 1024);
        var draws = 0;
        SRandom.SetSeed(2);
        var scene = Built("###|#.#|###", type);
        // Set after Built, so that only draws made by BuildDrawn count, whatever their tag.
        SRandom.drawWatcher = (_, _) => draws++;
        scene.BuildDrawn();

        Assert.Equal(0, draws);
        var filler = Assert.Single(scene.sceneMeshObjs, n => n.Name == "SceneMeshFiller").GetComponent<Engine.MeshRenderer>()!;
        Assert.Equal(MapScene.SortingLayers[SortLayer.Ground], filler.sortingLayer);
        // A negative order on the Ground layer keeps the filler beneath what is drawn there at
        // order 0 or above.
        Assert.True(filler.sortingOrder < 0);
        var (min, max) = filler.mesh.Bounds();

        // A view of 1280 x 720 pixels shows 0.2 world units in 48 pixels: half of it is 2.67 x 1.5 units, and the
        // filler reaches that far past the room's outermost cells (100 to 102) on every side.
        Assert.True(min.X <= (100 * 0.2f) - 2.67f && max.X >= (103 * 0.2f) + 2.67f, $"filler from {min.X} to {max.X}");
        Assert.True(min.Y <= (100 * 0.2f) - 1.5f && max.Y >= (103 * 0.2f) + 1.5f, $"filler from {min.Y} to {max.Y}");
        // Three rows of the room plus FillerCellsY rows below and as many above, at four vertices
        // each.
        Assert.Equal((3 + (2 * MapScene.FillerCellsY)) * 4, filler.mesh.vertices.Count); // a quad a row
    }
}
