using Engine;

namespace Game.UI.Social;

/// <summary>List cells pooled by position: every cell is hidden, then cell i is made from the template when the pool is
/// too short, shown and filled; cells are never destroyed.</summary>
internal static class CellPool
{
    public static void Fill<T>(List<T> pool, Node template, Node parent, int count, Action<T, int> set, Action<T>? made = null)
        where T : Behaviour
    {
        foreach (var cell in pool)
        {
            cell.Node.SetActive(false);
        }

        for (var i = 0; i < count; i++)
        {
            if (i == pool.Count)
            {
                var cell = NodeCloning.Clone(template, parent).GetComponent<T>()!;
                made?.Invoke(cell);
                pool.Add(cell);
            }

            pool[i].Node.SetActive(true);
            set(pool[i], i);
        }

        parent.GetComponent<LayoutGroup>()?.Rebuild();
    }
}
