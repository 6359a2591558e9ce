namespace Bonebrew.Game.Core;

/// <summary>
/// The set of subscribed <see cref="IUpdatable"/>s and the changes waiting for the next dispatch.
/// A change waits, so an object advanced now can subscribe or unsubscribe anything without
/// disturbing the running pass; several changes to one object between two dispatches end in the
/// state of the last one (a pooled object switched off and on again in one frame stays subscribed).
/// </summary>
public sealed class UpdateDispatch
{
    private readonly HashSet<IUpdatable> _subscribed = new(ReferenceEqualityComparer.Instance);
    private readonly List<IUpdatable> _order = [];

    // The last change asked for each object since the last dispatch: true to subscribe, false to
    // unsubscribe. Entries are only added or overwritten, never removed one by one, so the merge
    // walks them in the order they were first asked for.
    private readonly Dictionary<IUpdatable, bool> _pending = new(ReferenceEqualityComparer.Instance);

    /// <summary>Objects advanced by each dispatch.</summary>
    public int Count => _subscribed.Count;

    /// <summary>Changes waiting for the next dispatch.</summary>
    public int PendingCount => _pending.Count;

    public bool IsSubscribed(IUpdatable updatable) => _subscribed.Contains(updatable);

    /// <summary>Subscribes at the next dispatch (unless a later call unsubscribes it again first).</summary>
    public void Subscribe(IUpdatable updatable)
    {
        ArgumentNullException.ThrowIfNull(updatable);
        _pending[updatable] = true;
    }

    /// <summary>Unsubscribes at the next dispatch (unless a later call subscribes it again first).</summary>
    public void Unsubscribe(IUpdatable updatable)
    {
        ArgumentNullException.ThrowIfNull(updatable);
        _pending[updatable] = false;
    }

    /// <summary>Applies the waiting changes, then advances every subscribed object once, in subscription order.</summary>
    public void Run(float deltaTime)
    {
        if (_pending.Count > 0)
        {
            foreach (var (updatable, subscribe) in _pending)
            {
                if (subscribe)
                {
                    if (_subscribed.Add(updatable))
                    {
                        _order.Add(updatable);
                    }
                }
                else if (_subscribed.Remove(updatable))
                {
                    _order.Remove(updatable);
                }
            }

            _pending.Clear();
        }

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
        _pending.Clear();
    }
}
