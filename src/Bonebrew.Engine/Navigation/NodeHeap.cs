namespace Bonebrew.Engine.Navigation;

/// <summary>
/// A binary min-heap of node indices keyed by a cost, with a position table so that a node's key
/// can be lowered in place. Sized once for a graph and reused between searches.
/// </summary>
internal sealed class NodeHeap
{
    private readonly int[] _nodes;
    private readonly float[] _keys;
    private readonly int[] _position;

    public NodeHeap(int capacity)
    {
        _nodes = new int[capacity];
        _keys = new float[capacity];
        _position = new int[capacity];
    }

    public int Count { get; private set; }

    /// <summary>Empties the heap; positions of old entries are left stale and never read again.</summary>
    public void Clear() => Count = 0;

    /// <summary>Heap slot of a node that is in the heap now (callers track membership).</summary>
    public int PositionOf(int node) => _position[node];

    public void Push(int node, float key)
    {
        var i = Count++;
        _nodes[i] = node;
        _keys[i] = key;
        _position[node] = i;
        SiftUp(i);
    }

    /// <summary>Lowers the key of a node already in the heap.</summary>
    public void Decrease(int node, float key)
    {
        var i = _position[node];
        _keys[i] = key;
        SiftUp(i);
    }

    public int Pop()
    {
        var top = _nodes[0];
        Count--;
        if (Count > 0)
        {
            Move(Count, 0);
            SiftDown(0);
        }

        return top;
    }

    private void SiftUp(int i)
    {
        var node = _nodes[i];
        var key = _keys[i];
        while (i > 0)
        {
            var parent = (i - 1) >> 1;
            if (_keys[parent] <= key)
            {
                break;
            }

            Move(parent, i);
            i = parent;
        }

        _nodes[i] = node;
        _keys[i] = key;
        _position[node] = i;
    }

    private void SiftDown(int i)
    {
        var node = _nodes[i];
        var key = _keys[i];
        var half = Count >> 1;
        while (i < half)
        {
            var child = (2 * i) + 1;
            if (child + 1 < Count && _keys[child + 1] < _keys[child])
            {
                child++;
            }

            if (key <= _keys[child])
            {
                break;
            }

            Move(child, i);
            i = child;
        }

        _nodes[i] = node;
        _keys[i] = key;
        _position[node] = i;
    }

    private void Move(int from, int to)
    {
        var node = _nodes[from];
        _nodes[to] = node;
        _keys[to] = _keys[from];
        _position[node] = to;
    }
}
