/*
 * Checks the two ways of filling a list with cells: Show works on a fixed set of existing cells,
 * while Fill adds cells to a pool as the list needs them. Both get a callback that fills one cell
 * by index, and the tests record these indexes to see which cells were filled and in what order.
 */
using Engine;
using Game.UI.Common;

namespace Game.Tests.UI.Common;

/// <summary>Pooled list cells: a fixed set shows its first cells, a pool grows from the template and keeps the cells it
/// made; the rest are hidden, never destroyed.</summary>
public sealed class CellPoolTests : GameTest
{
    private readonly EngineHost host = new(new HostOptions { RandomSeed = 1 });

    public override void Dispose()
    {
        host.Dispose();
        base.Dispose();
    }

    private sealed class Cell : Behaviour
    {
    }

    /// <summary>
    /// The count is held within 0 and the number of cells: 5 asked of 3 cells shows 3, and -1 shows
    /// none instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    [InlineData(5, 3)]
    [InlineData(-1, 0)]
    public void AFixedSetShowsAndFillsItsFirstCellsOnly(int count, int shown)
    {
        var parent = new Node("list");
        List<Cell> cells = [.. Enumerable.Range(0, 3).Select(i => new Node("cell" + i, parent).AddComponent<Cell>())];
        var filled = new List<int>();

        CellPool.Show(cells, count, (cell, i) =>
        {
            Assert.Same(cells[i], cell);
            filled.Add(i);
        });

        Assert.Equal(Enumerable.Range(0, shown), filled);
        Assert.Equal(Enumerable.Range(0, 3).Select(i => i < shown), cells.Select(c => c.Node.ActiveSelf));
    }

    [Fact]
    public void APoolGrowsFromTheTemplateAndHidesWhatALaterShorterListLeavesOver()
    {
        var parent = new Node("list");
        var template = new Node("template");
        template.AddComponent<Cell>();
        template.SetActive(false);
        var pool = new List<Cell>();
        var made = 0;

        // The last callback runs once for each cell created, so made counts creations and not
        // fills.
        CellPool.Fill(pool, template, parent, 3, (_, _) => { }, _ => made++);
        var first = pool.ToList();
        var filled = new List<int>();
        // Going from 3 to 2 must create nothing: made stays 3, the pool holds the same cells in
        // the same order, and the third is hidden without being filled.
        CellPool.Fill(pool, template, parent, 2, (_, i) => filled.Add(i), _ => made++);

        Assert.Equal(3, made);
        Assert.Equal(first, pool);
        Assert.All(pool, c => Assert.Same(parent, c.Node.Parent));
        Assert.Equal([0, 1], filled);
        Assert.Equal([true, true, false], pool.Select(c => c.Node.ActiveSelf));
        // The cells come from a hidden template and are shown themselves, while the template must
        // stay hidden.
        Assert.False(template.ActiveSelf);
    }
}
