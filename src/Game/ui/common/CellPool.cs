using Engine;

namespace Game.UI.Common;

/// <summary>List cells pooled by position: every cell is hidden, then cell i is made from the template when the pool is
/// too short, shown and filled; cells are never destroyed.</summary>
internal static class CellPool
{
    public static void Fill<T>(List<T> pool, Node template, Node parent, int count, Action<T, int> set, Action<T>? made = null)
        where T : Behaviour
    {
        while (pool.Count < count)
        {
            var cell = NodeCloning.Clone(template, parent).GetComponent<T>()!;
            made?.Invoke(cell);
            pool.Add(cell);
        }

        Show(pool, count, set);
        parent.GetComponent<LayoutGroup>()?.Rebuild();
    }

    /// <summary>The same for a fixed set of cells laid out in the window: every cell is hidden, then the first
    /// <paramref name="count"/> of them (as many as there are) are shown and filled.</summary>
    public static void Show<T>(IReadOnlyList<T> cells, int count, Action<T, int> set)
        where T : Component
    {
        foreach (var cell in cells)
        {
            cell.Node.SetActive(false);
        }

        for (var i = 0; i < count && i < cells.Count; i++)
        {
            cells[i].Node.SetActive(true);
            set(cells[i], i);
        }
    }
}
