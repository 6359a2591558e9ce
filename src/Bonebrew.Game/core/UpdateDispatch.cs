namespace Bonebrew.Game.Core;

/// <summary>
/// The set of subscribed <see cref="IUpdatable"/>s and the two pending sets. Changes wait for the
/// next dispatch, additions merged before removals, so an object advanced now can subscribe or
/// unsubscribe anything without disturbing the running pass.
/// </summary>
public sealed class UpdateDispatch
{
    private readonly HashSet<IUpdatable> _subscribed = new(ReferenceEqualityComparer.Instance);
    private readonly List<IUpdatable> _order = [];
    private readonly HashSet<IUpdatable> _toAdd = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<IUpdatable> _toRemove = new(ReferenceEqualityComparer.Instance);

    /// <summary>Objects advanced by each dispatch.</summary>
    public int Count => _subscribed.Count;

    public bool IsSubscribed(IUpdatable updatable) => _subscribed.Contains(updatable);

    /// <summary>Subscribes at the next dispatch.</summary>
    public void Subscribe(IUpdatable updatable) => _toAdd.Add(updatable);

    /// <summary>Unsubscribes at the next dispatch.</summary>
    public void Unsubscribe(IUpdatable updatable) => _toRemove.Add(updatable);

    /// <summary>Merges the pending sets, then advances every subscribed object once, in subscription order.</summary>
    public void Run(float deltaTime)
    {
        if (_toAdd.Count > 0)
        {
            foreach (var updatable in _toAdd)
            {
                if (_subscribed.Add(updatable))
                {
                    _order.Add(updatable);
                }
            }
        }

        if (_toRemove.Count > 0)
        {
            foreach (var updatable in _toRemove)
            {
                if (_subscribed.Remove(updatable))
                {
                    _order.Remove(updatable);
                }
            }
        }

        _toRemove.Clear();
        _toAdd.Clear();

        // PERF: an index loop over a list that only the merge above changes.
        for (var i = 0; i < _order.Count; i++)
        {
            _order[i].GameUpdate(deltaTime);
        }
    }

    /// <summary>Drops every subscription, pending ones included.</summary>
    public void Clear()
    {
        _subscribed.Clear();
        _order.Clear();
        _toAdd.Clear();
        _toRemove.Clear();
    }
}
