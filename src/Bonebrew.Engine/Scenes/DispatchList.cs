namespace Bonebrew.Engine;

/// <summary>
/// The components that take one frame call, in the order they were enabled. Additions made during a
/// pass wait for the next pass; removals leave a hole that is closed after the pass, so a pass is
/// never disturbed by the hooks it runs.
/// </summary>
internal sealed class DispatchList
{
    private readonly List<Component> _pending = [];
    private readonly Func<Component, int> _getSlot;
    private readonly Action<Component, int> _setSlot;
    private Component?[] _items = new Component?[64];
    private int _count;
    private int _holes;
    private bool _running;

    public DispatchList(Func<Component, int> getSlot, Action<Component, int> setSlot)
    {
        _getSlot = getSlot;
        _setSlot = setSlot;
    }

    public int Count => _count - _holes + _pending.Count;

    public void Add(Component component)
    {
        // Slot -2 marks "waiting to be merged".
        _setSlot(component, -2);
        _pending.Add(component);
    }

    public void Remove(Component component)
    {
        var slot = _getSlot(component);
        if (slot == -2)
        {
            _pending.Remove(component);
        }
        else if (slot >= 0)
        {
            _items[slot] = null;
            _holes++;
        }

        _setSlot(component, -1);
    }

    /// <summary>Calls <paramref name="call"/> on every started component of the list.</summary>
    public void Run(Action<Component> call)
    {
        Merge();
        _running = true;
        try
        {
            var items = _items;
            var count = _count;
            for (var i = 0; i < count; i++)
            {
                var component = items[i];
                if (component is { HasStarted: true })
                {
                    component.Invoke(call);
                }
            }
        }
        finally
        {
            _running = false;
            Compact();
        }
    }

    private void Merge()
    {
        if (_pending.Count == 0)
        {
            return;
        }

        if (_count + _pending.Count > _items.Length)
        {
            Compact();
            if (_count + _pending.Count > _items.Length)
            {
                Array.Resize(ref _items, Math.Max(_items.Length * 2, _count + _pending.Count));
            }
        }

        foreach (var component in _pending)
        {
            _items[_count] = component;
            _setSlot(component, _count);
            _count++;
        }

        _pending.Clear();
    }

    private void Compact()
    {
        if (_holes == 0 || _running)
        {
            return;
        }

        var write = 0;
        for (var read = 0; read < _count; read++)
        {
            var component = _items[read];
            if (component != null)
            {
                _items[write] = component;
                _setSlot(component, write);
                write++;
            }
        }

        Array.Clear(_items, write, _count - write);
        _count = write;
        _holes = 0;
    }
}
