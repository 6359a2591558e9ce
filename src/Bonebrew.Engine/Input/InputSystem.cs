using System.Numerics;

namespace Bonebrew.Engine.Input;

/// <summary>
/// The global input system: at the start of every frame it polls its <see cref="IInputSource"/> and
/// turns the fingers and keys reported into state and events. For each finger, in one frame:
/// <see cref="FingerDown"/> when it touches, <see cref="FingerUpdate"/> every frame it stays down
/// (its first frame included), and on release <see cref="FingerTap"/> (when it qualifies) before
/// <see cref="FingerUp"/>. A tap is a press released within <see cref="TapSeconds"/> of unscaled time
/// that never went further than <see cref="TapDistance"/> pixels from where it started.
/// </summary>
public sealed class InputSystem : EngineSystem
{
    private readonly InputFrame _frame = new();
    private readonly List<Touch> _fingers = [];
    private readonly List<Touch> _pool = [];
    private readonly bool[] _held;
    private readonly bool[] _wasHeld;
    private readonly bool[] _pressed;
    private float _tapSeconds = 0.25f;
    private float _tapDistance = 12f;

    public InputSystem(IInputSource source)
    {
        Source = source ?? throw new ArgumentNullException(nameof(source));
        _held = new bool[_frame.KeyCount];
        _wasHeld = new bool[_frame.KeyCount];
        _pressed = new bool[_frame.KeyCount];
    }

    /// <summary>Runs before every other system's input hook.</summary>
    public override int Order => -1000;

    /// <summary>Where input comes from; may be swapped at any time (fingers that vanish are released).</summary>
    public IInputSource Source { get; set; }

    /// <summary>Asked once per finger, when it touches down, whether it started over the interface. Null means never.</summary>
    public IPointerOverQuery? PointerOverQuery { get; set; }

    /// <summary>Longest press that still counts as a tap, in seconds of unscaled time. Default 0.25.</summary>
    public float TapSeconds
    {
        get => _tapSeconds;
        set
        {
            if (!(value >= 0))
            {
                Log.Error($"InputSystem: `{nameof(TapSeconds)}` {value} rejected: it must be a number of seconds, 0 or more.");
                return;
            }

            _tapSeconds = value;
        }
    }

    /// <summary>Farthest a finger may wander from its start and still tap, in screen pixels. Default 12.</summary>
    public float TapDistance
    {
        get => _tapDistance;
        set
        {
            if (!(value >= 0))
            {
                Log.Error($"InputSystem: `{nameof(TapDistance)}` {value} rejected: it must be a distance in pixels, 0 or more.");
                return;
            }

            _tapDistance = value;
        }
    }

    /// <summary>The fingers of this frame in the order they touched down, lifted ones included until the frame ends.</summary>
    public IReadOnlyList<Touch> Fingers => _fingers;

    /// <summary>A finger touched down.</summary>
    public event Action<Touch>? FingerDown;

    /// <summary>Every frame a finger is down, the frame it touched included; check <see cref="Touch.Delta"/> for movement.</summary>
    public event Action<Touch>? FingerUpdate;

    /// <summary>A press that was short and still; raised before the finger's <see cref="FingerUp"/>.</summary>
    public event Action<Touch>? FingerTap;

    /// <summary>A finger was lifted.</summary>
    public event Action<Touch>? FingerUp;

    /// <summary>Number of fingers touching now (lifted ones not counted).</summary>
    public int ActiveFingerCount
    {
        get
        {
            var count = 0;
            for (var i = 0; i < _fingers.Count; i++)
            {
                if (_fingers[i].IsActive)
                {
                    count++;
                }
            }

            return count;
        }
    }

    /// <summary>Mouse wheel movement of this frame, in notches (positive away from the user).</summary>
    public float ScrollDelta { get; private set; }

    public bool GetKey(Key key) => (uint)key < (uint)_held.Length && _held[(int)key];

    /// <summary>
    /// True on the frame the key went down, also when it went down again after a release between two
    /// frames, or was pressed and released within one frame (it then reads as held for that frame).
    /// </summary>
    public bool GetKeyDown(Key key) => (uint)key < (uint)_held.Length && _held[(int)key] && (!_wasHeld[(int)key] || _pressed[(int)key]);

    /// <summary>True on the frame the key was released.</summary>
    public bool GetKeyUp(Key key) => (uint)key < (uint)_held.Length && !_held[(int)key] && _wasHeld[(int)key];

    /// <summary>The finger with this id that is touching now, or null.</summary>
    public Touch? FindFinger(int fingerId)
    {
        for (var i = 0; i < _fingers.Count; i++)
        {
            if (_fingers[i].FingerId == fingerId && _fingers[i].IsActive)
            {
                return _fingers[i];
            }
        }

        return null;
    }

    /// <summary>Adds the fingers touching now to <paramref name="results"/> (not cleared).</summary>
    public void GetActiveFingers(List<Touch> results)
    {
        for (var i = 0; i < _fingers.Count; i++)
        {
            if (_fingers[i].IsActive)
            {
                results.Add(_fingers[i]);
            }
        }
    }

    public override void Input()
    {
        var dt = Engine.Current?.Clock.UnscaledDeltaTime ?? 0f;
        RecycleLifted();

        _frame.Clear();
        try
        {
            Source.Poll(_frame);
        }
        catch (Exception e)
        {
            // A faulty source must not leave fingers stuck down: treat this frame as empty.
            Log.Exception("InputSystem: the input source failed to poll: ", e);
            _frame.Clear();
        }

        ScrollDelta = _frame.Scroll;
        Array.Copy(_held, _wasHeld, _held.Length);
        for (var k = 0; k < _held.Length; k++)
        {
            // A press that was released before the poll still counts for this frame, so a quick tap is never lost.
            _pressed[k] = _frame.WasKeyPressed((Key)k);
            _held[k] = _frame.IsKeyHeld((Key)k) || _pressed[k];
        }

        UpdateFingers(dt);
    }

    /// <summary>Lifted fingers leave the list when their frame ends.</summary>
    public override void EndOfFrame() => RecycleLifted();

    public override void Shutdown()
    {
        FingerDown = null;
        FingerUpdate = null;
        FingerTap = null;
        FingerUp = null;
        _fingers.Clear();
    }

    private void UpdateFingers(float dt)
    {
        var contacts = _frame.Contacts;

        // Held fingers first: move, or release those the source no longer reports.
        // PERF: index loops over reused lists; the frame allocates nothing once the pool is warm.
        var existing = _fingers.Count;
        for (var i = 0; i < existing; i++)
        {
            var finger = _fingers[i];
            var found = IndexOfContact(contacts, finger.FingerId);
            if (found < 0)
            {
                finger.Delta = Vector2.Zero;
                finger.TimeHeld += dt;
                finger.Phase = TouchPhase.Ended;
                continue;
            }

            var position = contacts[found].Position;
            if (!IsFinite(position))
            {
                position = finger.Position;
            }

            finger.Delta = position - finger.Position;
            finger.Position = position;
            finger.TimeHeld += dt;
            finger.Phase = finger.Delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
            if (Vector2.DistanceSquared(position, finger.StartPosition) > _tapDistance * _tapDistance)
            {
                finger.MovedBeyondTap = true;
            }
        }

        for (var c = 0; c < contacts.Count; c++)
        {
            var (id, position) = contacts[c];
            if (IndexOfFinger(id, existing) >= 0)
            {
                continue;
            }

            if (!IsFinite(position))
            {
                Log.Error($"InputSystem: finger {id} at {position} rejected: its position holds a non-finite number.");
                continue;
            }

            var finger = Rent();
            finger.FingerId = id;
            finger.Position = position;
            finger.StartPosition = position;
            finger.Delta = Vector2.Zero;
            finger.TimeHeld = 0f;
            finger.MovedBeyondTap = false;
            finger.Phase = TouchPhase.Began;
            finger.StartedOverInterface = PointerOverQuery?.IsPointerOverUI(position) ?? false;
            _fingers.Add(finger);
        }

        // Events go out after every finger is up to date, so a handler sees a consistent list.
        for (var i = 0; i < _fingers.Count; i++)
        {
            var finger = _fingers[i];
            switch (finger.Phase)
            {
                case TouchPhase.Began:
                    Raise(FingerDown, finger, nameof(FingerDown));
                    Raise(FingerUpdate, finger, nameof(FingerUpdate));
                    break;
                case TouchPhase.Moved:
                case TouchPhase.Stationary:
                    Raise(FingerUpdate, finger, nameof(FingerUpdate));
                    break;
                case TouchPhase.Ended:
                    if (!finger.MovedBeyondTap && finger.TimeHeld <= _tapSeconds)
                    {
                        Raise(FingerTap, finger, nameof(FingerTap));
                    }

                    Raise(FingerUp, finger, nameof(FingerUp));
                    break;
            }
        }
    }

    private void RecycleLifted()
    {
        for (var i = _fingers.Count - 1; i >= 0; i--)
        {
            if (!_fingers[i].IsActive)
            {
                _pool.Add(_fingers[i]);
                _fingers.RemoveAt(i);
            }
        }
    }

    private Touch Rent()
    {
        if (_pool.Count == 0)
        {
            return new Touch();
        }

        var last = _pool[^1];
        _pool.RemoveAt(_pool.Count - 1);
        return last;
    }

    private int IndexOfFinger(int id, int count)
    {
        for (var i = 0; i < count; i++)
        {
            if (_fingers[i].FingerId == id)
            {
                return i;
            }
        }

        return -1;
    }

    private static int IndexOfContact(IReadOnlyList<(int FingerId, Vector2 Position)> contacts, int id)
    {
        for (var i = 0; i < contacts.Count; i++)
        {
            if (contacts[i].FingerId == id)
            {
                return i;
            }
        }

        return -1;
    }

    private static bool IsFinite(Vector2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y);

    private static void Raise(Action<Touch>? handlers, Touch finger, string name)
    {
        if (handlers == null)
        {
            return;
        }

        try
        {
            handlers(finger);
        }
        catch (Exception e)
        {
            Log.Exception($"InputSystem: a `{name}` handler failed for {finger}: ", e);
        }
    }
}
