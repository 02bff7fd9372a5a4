using Game.Dungeon;

namespace Game.Tests.Dungeon;

public class PathCellsTests
{
    // Random writes of every kind between bursts of look-ups, against a plain dictionary given the same writes: every
    // answer, and the order the table enumerates in, is the dictionary's, whether the flat copy is fresh, stale,
    // written in place, made again or too wide to make.
    [Theory]
    [InlineData(1, 12)]
    [InlineData(2, 40)]
    [InlineData(3, 700)]
    public void EveryLookUpAnswersAsTheTableAfterEveryWrite(int seed, int spread)
    {
        var random = new Random(seed);
        var cells = new PathCells(EqualityComparer<FixVector2>.Default);
        var model = new Dictionary<FixVector2, AStarNode>();
        FixVector2 Cell() => random.Next(20) switch
        {
            // Far off on one axis: the box grows past what is copied, until those cells go again.
            0 => new FixVector2(random.Next(2) == 0 ? 200_000 : -200_000, random.Next(spread)),
            // Not whole-numbered: never in the copy.
            1 => new FixVector2(Fix64.FromRaw(((long)random.Next(spread) << 32) + random.Next(1, int.MaxValue)), random.Next(spread)),
            2 => new FixVector2(Fix64.FromRaw(long.MinValue), Fix64.FromRaw(long.MaxValue)),
            _ => new FixVector2(random.Next(-spread, spread), random.Next(-spread, spread)),
        };

        for (var step = 0; step < 20_000; step++)
        {
            var cell = Cell();
            var node = new AStarNode(cell);
            switch (random.Next(100))
            {
                case < 30:
                    cells[cell] = node;
                    model[cell] = node;
                    break;
                case < 45:
                    Assert.Equal(model.TryAdd(cell, node), cells.TryAdd(cell, node));
                    break;
                case < 50:
                    if (model.TryAdd(cell, node))
                    {
                        cells.Add(cell, node);
                    }

                    break;
                case < 75:
                    // Mostly cells the table holds, so that removals hit.
                    var held = model.Count > 0 && random.Next(3) > 0 ? model.Keys.ElementAt(random.Next(model.Count)) : cell;
                    Assert.Equal(model.Remove(held), cells.Remove(held));
                    break;
                case < 76:
                    if (random.Next(10) == 0)
                    {
                        cells.Clear();
                        model.Clear();
                    }

                    break;
                default:
                    break;
            }

            for (var probe = random.Next(40); probe > 0; probe--)
            {
                var asked = random.Next(3) == 0 && model.Count > 0 ? model.Keys.ElementAt(random.Next(model.Count)) : Cell();
                var around = new FixVector2(asked.x + random.Next(-1, 2), asked.y + random.Next(-1, 2));
                Assert.Same(model.GetValueOrDefault(around), cells.Find(around));
                Assert.Equal(model.ContainsKey(around), cells.ContainsKey(around));
                Assert.Equal(model.TryGetValue(around, out var expected), cells.TryGetValue(around, out var found));
                Assert.Same(expected, found);
            }

            Assert.Equal(model.Count, cells.Count);
        }

        Assert.Equal(model.Keys, cells.Keys);
        Assert.Equal(model.Values, cells.Values);
        foreach (var (cell, node) in model)
        {
            Assert.Same(node, cells[cell]);
        }
    }

    [Fact]
    public void ANullNodeIsRefusedSoThatNoWalkableCellReadsAsBlocked()
    {
        var cells = new PathCells(EqualityComparer<FixVector2>.Default);
        var cell = new FixVector2(3, 4);
        Assert.Throws<ArgumentNullException>(() => cells[cell] = null!);
        Assert.Throws<ArgumentNullException>(() => cells.TryAdd(cell, null!));
        Assert.Throws<ArgumentNullException>(() => cells.Add(cell, null!));
        Assert.False(cells.ContainsKey(cell));
        Assert.Empty(cells);
    }
}
