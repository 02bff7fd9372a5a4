/*
 * Checks how map templates are loaded, shared and transformed. The loading tests cover refused
 * names, missing entries, the names used by the sample tables, and which cells count as walkable.
 * The transform tests build a plain floor with Sized, clone it and turn or mirror the clone, then
 * compare it with the stored template. Cell keys in posList are x * 1000 + y, and its entries keep
 * their index through a transform, which is how a cell is followed from before to after.
 */
using Game.Config;
using Game.Dungeon;
using Game.Tests.Config;

namespace Game.Tests.Dungeon;

public sealed class TemplateTests : GameTest
{
    [Theory]
    [InlineData("../tables/Item")]
    [InlineData("rooms/w1_birth")]
    [InlineData("rooms\\w1_birth")]
    [InlineData("..")]
    [InlineData("")]
    [InlineData("C:w1_birth")]
    public void NamesThatCouldLeaveTheBundleIndexAreRefused(string name)
    {
        // The suffix is added before loading, so the empty row really tests ".asset" and ".."
        // tests "...asset". A refused name gives ArgumentException, while a well-formed name that
        // is absent gives InvalidDataException.
        var e = Assert.Throws<ArgumentException>(() => MapTemplates.Load(DungeonFixture.SampleBundle(), name + ".asset"));
        Assert.Contains("is refused", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void AMissingTemplateNamesItself()
    {
        var e = Assert.Throws<InvalidDataException>(() => MapTemplates.Load(DungeonFixture.SampleBundle(), "nowhere.asset"));
        Assert.Contains("\"nowhere.asset\"", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void EveryTemplateNameOfTheSampleRowsResolves()
    {
        // The rows queried below come from these tables, so they must be read before the names are
        // collected.
        CfgFiles.ReadAll(name => ConfigTestData.SampleFiles().GetValueOrDefault(name));
        var bundle = DungeonFixture.SampleBundle();
        var names = WorldMapResCFG.items.Select(r => r.ResName)
            .Concat(StoryWorldMapResCFG.items.Select(r => r.ResName))
            .Concat(SceneCFG.items.Select(r => r.SceneResName))
            .Append("test_map");
        foreach (var name in names)
        {
            var asset = MapTemplates.Load(bundle, name + ".asset");
            Assert.Equal(MapEditorSortLayer.Floor1, asset.layers[0]);
            // One entry per cell: the floor layer has to cover the whole rectangle, walls
            // included.
            Assert.Equal(asset.mapSizeX * asset.mapSizeY, asset.Layer(MapEditorSortLayer.Floor1)!.posList.Count);
        }

        Assert.Contains(WorldMapResCFG.items, r => r.Type == 98);
    }

    [Fact]
    public void WalkableCellsAreThoseWhoseEveryLayerIsPath()
    {
        var bundle = DungeonFixture.Bundle(("r", DungeonFixture.Room("####|#.w#|#dh#|####")));
        var asset = MapTemplates.Load(bundle, "r");
        // The first row of the text is the top one, so in this 4 by 4 room the second row is y =
        // 2. Its '.' and 'w' are walkable; 'd' and 'h' at y = 1 are not.
        Assert.Equal([new FixVector2(1, 2), new FixVector2(2, 2)], asset.walkableList);

        // Tiles are one object wherever they are used.
        var other = MapTemplates.Load(DungeonFixture.Bundle(("s", DungeonFixture.Room("##|##"))), "s");
        // The two templates come from separate bundles, so a change made to a tile through one of
        // them shows in the other.
        Assert.Same(asset.layerItems[0].items[0], other.layerItems[0].items[0]);
        Assert.Same(asset.layerItems[0].items[0].replaceItem, other.layerItems[0].items[0].replaceItem);
    }

    /// <summary>
    /// A floor of w by h cells with markers in three corners: births at (0, 0) and (w - 1, 0),
    /// monster 7 at (0, h - 1). Unequal sides make a swapped width and height visible.
    /// </summary>
    private static MapSceneAsset Sized(int w, int h)
    {
        var rows = string.Join("|", Enumerable.Repeat(new string('.', w), h));
        var extra = ",\"birthPos\":[[0,0],[" + (w - 1) + ",0]],\"appointMonsters\":[{\"id\":7,\"pos\":[0," + (h - 1) + "]}]";
        return MapTemplates.Load(DungeonFixture.Bundle(("t", DungeonFixture.Room(rows, true, extra))), "t");
    }

    [Fact]
    public void ARotationTurnsCellsKeysAndSizes()
    {
        var stored = Sized(30, 20);
        var copy = MapSceneAsset.Clone(stored);
        copy.RotateMap();
        Assert.Equal((20, 30), (copy.mapSizeX, copy.mapSizeY));
        var floor = copy.layerItems[0].posList;
        var before = stored.layerItems[0].posList;
        // The turn maps (x, y) to (y, width - 1 - x). With width 30, (0, 0) goes to (0, 29), key
        // 29; (29, 0) goes to (0, 0), key 0; (0, 19) goes to (19, 29), key 19029.
        Assert.Equal(29, floor[before.IndexOf(0)]);
        Assert.Equal(0, floor[before.IndexOf(29000)]);
        Assert.Equal(19029, floor[before.IndexOf(19)]);
        Assert.Equal([new FixVector2(0, 29), new FixVector2(0, 0)], copy.birthPos);
        Assert.Equal((7, new FixVector2(19, 29)), (copy.appointMonsters[0].id, copy.appointMonsters[0].pos));

        // The stored template is untouched, the tiles are shared.
        Assert.Equal((30, 20), (stored.mapSizeX, stored.mapSizeY));
        Assert.Equal(new FixVector2(0, 19), stored.appointMonsters[0].pos);
        Assert.Same(stored.layerItems[0].items[5], copy.layerItems[0].items[5]);
    }

    /// <summary>
    /// Four quarter turns, or the same mirror twice, must give back the start. The lists are
    /// compared in order, so a transform that reorders cells fails too.
    /// </summary>
    [Theory]
    [InlineData(1, 4)]
    [InlineData(2, 2)]
    [InlineData(3, 2)]
    public void TransformsComeBackToTheTemplate(int code, int times)
    {
        var stored = Sized(5, 3);
        var copy = MapSceneAsset.Clone(stored);
        for (var i = 0; i < times; i++)
        {
            Action turn = code switch { 1 => copy.RotateMap, 2 => copy.MirrorMap1, _ => copy.MirrorMap2 };
            turn();
        }

        Assert.Equal(stored.layerItems[0].posList, copy.layerItems[0].posList);
        Assert.Equal(stored.walkableList, copy.walkableList);
        Assert.Equal(stored.appointMonsters[0].pos, copy.appointMonsters[0].pos);
    }

    /// <summary>
    /// The draw value names a band rather than an exact number: 1999 stands for 0 to 1999, 2000 for
    /// 2000 to 3999, 5999 for 4000 to 5999 and 6000 for the rest. Only code 1 swaps the sides, 5 by
    /// 3 becoming 3 by 5. A draw of -1 marks the row where mirroring is off.
    /// </summary>
    [Theory]
    [InlineData(true, 1999, 1, 3, 5)]
    [InlineData(true, 2000, 2, 5, 3)]
    [InlineData(true, 5999, 3, 5, 3)]
    [InlineData(true, 6000, 0, 5, 3)]
    [InlineData(false, -1, 0, 5, 3)]
    public void MirrorMapDrawsOnceOnlyWhenAllowed(bool mirror, int draw, int code, int w, int h)
    {
        var copy = MapSceneAsset.Clone(Sized(5, 3));
        copy.mirror = mirror;
        var draws = 0;
        SRandom.SetSeed(1);
        SRandom.drawWatcher = (_, _) => draws++;
        int result;
        if (draw < 0)
        {
            result = copy.MirrorMap();
        }
        else
        {
            // Find a seed whose first draw falls in the band under test.
            var seed = Enumerable.Range(1, 100000).First(s =>
            {
                // The search draws from the instance directly, and the final count of one relies
                // on those draws not reaching the watcher.
                SRandom.SetSeed(s);
                var r = SRandom.instance!.Next(0, 10000);
                return draw switch { 1999 => r <= 1999, 2000 => r is >= 2000 and <= 3999, 5999 => r is >= 4000 and <= 5999, _ => r >= 6000 };
            });
            // Seeding again rewinds the sequence, so MirrorMap gets the very value the search
            // accepted.
            SRandom.SetSeed(seed);
            result = copy.MirrorMap();
        }

        Assert.Equal(code, result);
        // With mirroring off nothing may be drawn, since an extra draw would shift every later
        // result of the seeded sequence.
        Assert.Equal(mirror ? 1 : 0, draws);
        Assert.Equal((w, h), (copy.mapSizeX, copy.mapSizeY));
    }
}
