namespace Bonebrew.Engine.Navigation;

/// <summary>
/// A binary min-heap of node indices keyed by a cost. A node whose cost improves is pushed again
/// rather than moved; the search skips the stale copy when it comes out, which is cheaper than
/// keeping a position table up to date. Reused between searches; it grows only past its largest
/// open list so far.
/// </summary>
internal sealed class NodeHeap
{
    private Entry[] _entries;

    public NodeHeap(int capacity)
    {
        _entries = new Entry[Math.Max(16, capacity)];
    }

    public int Count { get; private set; }

    public void Clear() => Count = 0;

    public void Push(int node, float key)
    {
        if (Count == _entries.Length)
        {
            // PERF: grows once to the largest open list seen, then stays.
            Array.Resize(ref _entries, _entries.Length * 2);
        }

        var entries = _entries;
        var i = Count++;
        while (i > 0)
        {
            var parent = (i - 1) >> 1;
            if (entries[parent].Key <= key)
            {
                break;
            }

            entries[i] = entries[parent];
            i = parent;
        }

        entries[i] = new Entry(key, node);
    }

    public int Pop()
    {
        var entries = _entries;
        var top = entries[0].Node;
        var count = --Count;
        if (count == 0)
        {
            return top;
        }

        var last = entries[count];
        var i = 0;
        while (true)
        {
            var child = (2 * i) + 1;
            if (child >= count)
            {
                break;
            }

            if (child + 1 < count && entries[child + 1].Key < entries[child].Key)
            {
                child++;
            }

            if (last.Key <= entries[child].Key)
            {
                break;
            }

            entries[i] = entries[child];
            i = child;
        }

        entries[i] = last;
        return top;
    }

    private readonly record struct Entry(float Key, int Node);
}
