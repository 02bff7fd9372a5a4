/*
 * Builds a small room from template text and follows its object tiles from creation to clearing.
 * Build splices an object layer into the fixture's room, loads it and runs CreateScene; the tests
 * then find the results in the static object lists or in the room scene's own list of drawn
 * objects. A SceneWorld has to be constructed before Build, because it sets up the static state
 * that the objects and the fire run on.
 */
using Game.Battle;
using Game.Dungeon;
using Game.SceneObjects;
using Game.Tests.Dungeon;

namespace Game.Tests.SceneObjects;

/// <summary>Scene building creates the objects of object tiles through the factory, in layer and list order.</summary>
public sealed class SceneBuildTests : GameTest
{
    private const string Grassland =
        ",{\"layer\":\"Floor2\",\"legend\":{\"g\":\"grass\",\"c\":\"crate\",\"s\":\"stone\"},\"rows\":[\"        \",\"        \",\"        \",\"  ggg   \",\"  sc    \",\"        \",\"        \"]}";

    private static MapRoom Build()
    {
        MapManager.sceneType = SceneType.Level;
        SRandom.SetSeed(1);
        var source = DungeonFixture.Room("########|#......#|#......#|#......#|#......#|#......#|########", false).TrimEnd('}');
        // The new layer goes between the "]}" that ends the first layer and the "]" that ends the
        // layer list. The closing brace trimmed above is put back at the end.
        source = source.Replace("]}]", "]}" + Grassland + "]", StringComparison.Ordinal) + "}";
        var asset = MapTemplates.Load(DungeonFixture.Bundle(("r", source)), "r");
        var room = new MapRoom { mapSceneAsset = asset, offsetX = 100, offsetY = 100, mapSizeX = asset.mapSizeX, mapSizeY = asset.mapSizeY };
        room.CreateScene();
        return room;
    }

    [Fact]
    public void ObjectTilesBecomeTheirClassesAndFireThenRunsThroughTheGrass()
    {
        var world = new SceneWorld();
        SceneWorld.Row(93000, "fx");
        SceneWorld.Row(93001, "fx");
        var room = Build();
        Assert.Empty(room.mapScene!.skippedObjects);
        var grass = SceneWorld.Live<SceneItemGrass>();
        Assert.Equal(3, grass.Count);
        Assert.Single(SceneWorld.Live<SceneItemWooden>());
        Assert.Single(SceneWorld.Live<SceneItemStone>());
        Assert.All(grass, g => Assert.Same(room, g.mapRoom));

        SceneManager.EnvirProcess(grass[0].gridPos, "1");
        Assert.True(world.StepUntil(() => grass.All(g => g.isFire), 40) > 0);
        // Process "1" lit the grass and "2" puts it out, with effect at once and no frame in
        // between.
        SceneManager.EnvirProcess(grass[1].gridPos, "2");
        Assert.False(grass[1].isFire);
    }

    [Fact]
    public void InADrawnRunEveryObjectTilesDrawnObjectIsKeptByItsRoomSceneUntilTheMapIsCleared()
    {
        using var host = new Game.Tests.Core.CoreHost();
        GameData.RunRender = true;
        _ = new SceneWorld();
        SceneWorld.Row(93000, "fx");
        SceneWorld.Row(93001, "fx");
        var room = Build();
        var scene = room.mapScene!;

        // Each object of the five object tiles, in creation order, with its drawn object named after its tile.
        var items = GameData.logicObjects.OfType<SceneItemBase>().ToList();
        Assert.Equal(5, items.Count);
        Assert.Equal(items.Select(i => i.drawnObject), scene.generatePrefabItems);
        // Stone and crate stand in the text row below the grass yet come first, so creation starts
        // from the last row and runs left to right within it.
        Assert.Equal(["stone", "crate", "grass", "grass", "grass"], scene.generatePrefabItems.Select(n => n.Name));

        MapManager.Clear();
        Assert.Empty(scene.generatePrefabItems);
        // The items were copied to a list before the clear, so their drawn objects can still be
        // reached here.
        Assert.All(items, i => Assert.True(i.drawnObject!.IsDestroyed));
    }
}
