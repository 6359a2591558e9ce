using System.Runtime.InteropServices;

namespace Bonebrew.Engine.Rendering;

/// <summary>An unordered list with O(1) add and remove, for the render world's registrations.</summary>
internal sealed class RenderList<T>
    where T : class, IRenderListed
{
    private readonly List<T> _items = [];

    public int Count => _items.Count;

    public T this[int index] => _items[index];

    public ReadOnlySpan<T> Span => CollectionsMarshal.AsSpan(_items);

    public void Add(T item)
    {
        if (item.RenderListIndex >= 0)
        {
            return;
        }

        item.RenderListIndex = _items.Count;
        _items.Add(item);
    }

    public void Remove(T item)
    {
        var index = item.RenderListIndex;
        if (index < 0 || index >= _items.Count || _items[index] != item)
        {
            return;
        }

        // PERF: swap with the last so removal never shifts the list; order is rebuilt where it matters.
        var last = _items.Count - 1;
        _items[index] = _items[last];
        _items[index].RenderListIndex = index;
        _items.RemoveAt(last);
        item.RenderListIndex = -1;
    }

    public void Clear()
    {
        foreach (var item in _items)
        {
            item.RenderListIndex = -1;
        }

        _items.Clear();
    }
}
