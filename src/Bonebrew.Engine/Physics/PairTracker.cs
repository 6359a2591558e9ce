using System.Runtime.InteropServices;

namespace Bonebrew.Engine.Physics;

/// <summary>
/// The touching pairs of one step compared with the step before, turned into enter, stay and
/// exit calls on both sides. Rules: exits first, then enters, then stays, each in pair order
/// (by registration id); a side gets nothing while its object is inactive or destroyed, checked
/// just before each call, so an object disabled by an earlier call of the same step hears no
/// more; a pair whose collider left before its enter was raised raises nothing at all; a pair one
/// of whose colliders left raises its exit on the next step, to the side that is still there.
/// </summary>
internal sealed class PairTracker
{
    private readonly Kind _kind;

    // PERF: each step's pairs stay where they were added; they are put in order through a sort of
    // packed ids with their indices, and every walk goes through that order, so no pair (four
    // references each) is moved while sorting. The previous step keeps its list and its order.
    private List<Pair> _previous = [];
    private List<Pair> _current = [];
    private int[] _previousOrder = [];
    private int[] _currentOrder = [];
    private int _previousCount;
    private int _currentCount;
    private long[] _keys = [];
    private readonly List<Pair> _exits = [];
    private readonly List<int> _enters = [];
    private readonly List<int> _stays = [];

    public PairTracker(Kind kind)
    {
        _kind = kind;
    }

    public enum Kind
    {
        Trigger,
        Collision,
    }

    private enum Event
    {
        Enter,
        Stay,
        Exit,
    }

    public bool HasPairs => _previousCount > 0 || _current.Count > 0;

    public void Begin() => _current.Clear();

    public void Clear()
    {
        _previous.Clear();
        _current.Clear();
        _previousCount = 0;
        _currentCount = 0;
    }

    public void Add(Collider a, Collider b)
    {
        if (a.Id > b.Id)
        {
            (a, b) = (b, a);
        }

        _current.Add(new Pair(a, b));
    }

    public void Dispatch()
    {
        OrderCurrent();
        Classify();

        for (var i = 0; i < _exits.Count; i++)
        {
            var pair = _exits[i];
            Send(pair.A, pair.BodyA, pair.B, Event.Exit);
            Send(pair.B, pair.BodyB, pair.A, Event.Exit);
        }

        var dropped = false;
        var current = CollectionsMarshal.AsSpan(_current);
        for (var i = 0; i < _enters.Count; i++)
        {
            var index = _enters[i];
            var pair = current[index];
            if (!pair.A.IsRegistered || !pair.B.IsRegistered)
            {
                // One side left before hearing of the other: as if the pair never formed.
                current[index].Dropped = true;
                dropped = true;
                continue;
            }

            Send(pair.A, pair.BodyA, pair.B, Event.Enter);
            Send(pair.B, pair.BodyB, pair.A, Event.Enter);
        }

        if (_kind == Kind.Trigger)
        {
            for (var i = 0; i < _stays.Count; i++)
            {
                var pair = _current[_stays[i]];
                if (pair.A.IsRegistered && pair.B.IsRegistered)
                {
                    Send(pair.A, pair.BodyA, pair.B, Event.Stay);
                    Send(pair.B, pair.BodyB, pair.A, Event.Stay);
                }
            }
        }

        if (dropped)
        {
            var kept = 0;
            for (var i = 0; i < _currentCount; i++)
            {
                var index = _currentOrder[i];
                if (!_current[index].Dropped)
                {
                    _currentOrder[kept++] = index;
                }
            }

            _currentCount = kept;
        }

        (_previous, _current) = (_current, _previous);
        (_previousOrder, _currentOrder) = (_currentOrder, _previousOrder);
        _previousCount = _currentCount;
        _current.Clear();
        _currentCount = 0;
    }

    /// <summary>Puts the indices of this step's distinct pairs, in pair order, into the current order.</summary>
    private void OrderCurrent()
    {
        var count = _current.Count;
        if (_currentOrder.Length < count)
        {
            // Grows to the most pairs seen, then reused every step.
            _currentOrder = new int[Math.Max(count, _currentOrder.Length * 2)];
        }

        if (_keys.Length < count)
        {
            _keys = new long[Math.Max(count, _keys.Length * 2)];
        }

        var keys = _keys.AsSpan(0, count);
        var order = _currentOrder.AsSpan(0, count);
        var sorted = true;
        for (var i = 0; i < count; i++)
        {
            var pair = _current[i];

            // Ids are positive, so the packed keys order as (IdA, IdB).
            keys[i] = ((long)pair.IdA << 32) | (uint)pair.IdB;
            order[i] = i;
            sorted &= i == 0 || keys[i - 1] <= keys[i];
        }

        if (!sorted)
        {
            keys.Sort(order);
        }

        // A pair found twice in a step counts once.
        var kept = 0;
        for (var i = 0; i < count; i++)
        {
            if (kept == 0 || keys[i] != keys[kept - 1])
            {
                keys[kept] = keys[i];
                order[kept++] = order[i];
            }
        }

        _currentCount = kept;
    }

    private static int Compare(in Pair x, in Pair y)
    {
        var a = x.IdA.CompareTo(y.IdA);
        return a != 0 ? a : x.IdB.CompareTo(y.IdB);
    }

    private void Classify()
    {
        _exits.Clear();
        _enters.Clear();
        _stays.Clear();
        int p = 0, c = 0;
        while (p < _previousCount || c < _currentCount)
        {
            var order = p == _previousCount ? 1 : c == _currentCount ? -1 : Compare(_previous[_previousOrder[p]], _current[_currentOrder[c]]);
            if (order < 0)
            {
                _exits.Add(_previous[_previousOrder[p++]]);
            }
            else if (order > 0)
            {
                _enters.Add(_currentOrder[c++]);
            }
            else
            {
                _stays.Add(_currentOrder[c++]);
                p++;
            }
        }
    }

    private void Send(Collider self, Rigidbody? body, Collider other, Event e)
    {
        if (self.IsDestroyed || (e != Event.Exit && !self.IsRegistered))
        {
            return;
        }

        var owner = self.SceneObjectOrNull;
        if (owner != null)
        {
            Call(owner, other, e);
        }

        var bodyOwner = body?.SceneObjectOrNull;
        if (bodyOwner != null && bodyOwner != owner && !body!.IsDestroyed)
        {
            Call(bodyOwner, other, e);
        }
    }

    private void Call(SceneObject owner, Collider other, Event e)
    {
        // PERF: most pairs in a crowd are bodies touching bodies that nobody listens to; a
        // per-object count skips them without walking and type-testing every component.
        if ((_kind == Kind.Trigger ? owner.TriggerListenerCount : owner.CollisionListenerCount) == 0)
        {
            return;
        }

        var components = owner.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (owner.IsDestroyed || !owner.ActiveInHierarchy)
            {
                return;
            }

            var component = components[i];
            if (!component.IsActiveAndEnabled)
            {
                continue;
            }

            try
            {
                if (_kind == Kind.Trigger && component is ITriggerListener trigger)
                {
                    switch (e)
                    {
                        case Event.Enter:
                            trigger.OnTriggerEnter(other);
                            break;
                        case Event.Stay:
                            trigger.OnTriggerStay(other);
                            break;
                        default:
                            trigger.OnTriggerExit(other);
                            break;
                    }
                }
                else if (_kind == Kind.Collision && component is ICollisionListener collision)
                {
                    if (e == Event.Enter)
                    {
                        collision.OnCollisionEnter(other);
                    }
                    else if (e == Event.Exit)
                    {
                        collision.OnCollisionExit(other);
                    }
                }
            }
            catch (Exception ex)
            {
                Log.Exception($"`{component.GetType().Name}` on `{owner.Name}`: {e} with `{other.SceneObjectOrNull?.Name}`: ", ex);
            }
        }
    }

    private struct Pair
    {
        public readonly int IdA;
        public readonly int IdB;
        public readonly Collider A;
        public readonly Collider B;
        public readonly Rigidbody? BodyA;
        public readonly Rigidbody? BodyB;
        public bool Dropped;

        public Pair(Collider a, Collider b)
        {
            A = a;
            B = b;
            IdA = a.Id;
            IdB = b.Id;
            BodyA = a.AttachedRigidbody;
            BodyB = b.AttachedRigidbody;
            Dropped = false;
        }
    }
}
