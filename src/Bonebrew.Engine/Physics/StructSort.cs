/*
 * Sorts a span in place, ascending by the comparer. Only runs of up to 16 items keep equal items
 * in order, so a caller that needs a fixed order must break ties in its comparer.
 */
namespace Bonebrew.Engine.Physics;

/// <summary>
/// Sorting that allocates nothing: the framework's span sort with a comparer turns the comparer
/// into a delegate on every call. Insertion sort for short runs, heap sort beyond.
/// </summary>
internal static class StructSort
{
    public static void Sort<T, TComparer>(Span<T> items, TComparer comparer)
        where TComparer : struct, IComparer<T>
    {
        if (items.Length <= 16)
        {
            for (var i = 1; i < items.Length; i++)
            {
                var item = items[i];
                var j = i - 1;
                // Stopping at equal items keeps this path stable.
                while (j >= 0 && comparer.Compare(items[j], item) > 0)
                {
                    items[j + 1] = items[j];
                    j--;
                }

                items[j + 1] = item;
            }

            return;
        }

        // Starts at the last parent, since leaves are already heaps: for 20 items that is index 9,
        // whose only child is 19.
        for (var i = (items.Length / 2) - 1; i >= 0; i--)
        {
            SiftDown(items, i, items.Length, comparer);
        }

        for (var end = items.Length - 1; end > 0; end--)
        {
            (items[0], items[end]) = (items[end], items[0]);
            // Passing end as the count keeps the sorted tail out of the heap.
            SiftDown(items, 0, end, comparer);
        }
    }

    /// <summary>
    /// Needs both subtrees below root to be heaps already.
    /// </summary>
    private static void SiftDown<T, TComparer>(Span<T> items, int root, int count, TComparer comparer)
        where TComparer : struct, IComparer<T>
    {
        while (true)
        {
            var child = (root * 2) + 1;
            if (child >= count)
            {
                return;
            }

            // The larger child must rise, or it would sit below a smaller parent.
            if (child + 1 < count && comparer.Compare(items[child], items[child + 1]) < 0)
            {
                child++;
            }

            if (comparer.Compare(items[root], items[child]) >= 0)
            {
                return;
            }

            (items[root], items[child]) = (items[child], items[root]);
            root = child;
        }
    }
}
