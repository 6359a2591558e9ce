namespace Bonebrew.Engine.Animation;

/// <summary>
/// The parameters and actions of an animated model. Parameters are triggers, bools, floats and
/// integers by name or by hash (<see cref="StringToHash"/>, computed once per name); each kind has
/// its own names, so a trigger and a bool may share one. Unset parameters read as false or 0. A
/// trigger stays set until a transition uses it or <see cref="ResetTrigger(int)"/> clears it.
/// Actions are states with a length in seconds: <see cref="Play(string)"/> enters one (its enter
/// hooks run), time advances each frame by <see cref="Speed"/>, events placed at set times are raised
/// through <see cref="EventRaised"/>, a looping action wraps and a finished one goes to its next
/// action or holds its end. Procedural motions (walk bob, attack swing, death fall) read the
/// parameters so the calls have a visible effect without authored clips.
/// </summary>
public sealed class Animator : Component
{
    private static readonly Dictionary<int, string> s_names = [];

    // PERF: room for a body's usual triggers from the start, so that the first hit or attack of a
    // unit in battle does not allocate the set's storage.
    private readonly HashSet<int> _triggers = new(8);
    private readonly Dictionary<int, bool> _bools = [];
    private readonly Dictionary<int, float> _floats = [];
    private readonly Dictionary<int, int> _integers = [];
    private readonly Dictionary<int, AnimationAction> _actions = [];
    private readonly List<(int Trigger, int Action)> _transitions = [];
    private readonly HashSet<int> _reportedUnknown = [];
    private AnimationAction? _current;
    private float _time;

    /// <summary>Raised for every animation event the playing action passes.</summary>
    public event Action<AnimationEvent>? EventRaised;

    /// <summary>Raised with the hash each time a trigger is set (procedural motions start on it).</summary>
    public event Action<int>? TriggerSet;

    /// <summary>Playback speed multiplier, at least 0 (0 pauses). Default 1.</summary>
    public float Speed
    {
        get;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value))
            {
                Log.Error($"`{SceneObjectOrNull?.Name}`: animator {nameof(Speed)} {value} rejected: it must be a finite number of at least 0.");
                return;
            }

            field = value;
        }
    } = 1f;

    /// <summary>Advance on real time (menus while paused). Default false.</summary>
    public bool UseUnscaledTime { get; set; }

    /// <summary>Name of the action playing, or null.</summary>
    public string? CurrentAction => _current?.Name;

    /// <summary>Seconds into the current action.</summary>
    public float CurrentTime => _time;

    /// <summary>Progress through the current action: 0 at its start, 1 at its end (a loop restarts at 0); 0 with none.</summary>
    public float NormalizedTime => _current is { Length: > 0f } a ? _time / a.Length : 0f;

    /// <summary>A stable 32-bit hash of a parameter or action name (FNV-1a over its characters); the same in every run.</summary>
    public static int StringToHash(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var hash = 2166136261u;
        foreach (var c in name)
        {
            hash = (hash ^ c) * 16777619u;
        }

        var result = (int)hash;
        s_names.TryAdd(result, name);
        return result;
    }

    public void SetTrigger(string name) => SetTrigger(StringToHash(name));

    public void SetTrigger(int hash)
    {
        _triggers.Add(hash);
        try
        {
            TriggerSet?.Invoke(hash);
        }
        catch (Exception e)
        {
            Log.Exception($"`{SceneObjectOrNull?.Name}`: a trigger listener failed on `{NameOf(hash)}`: ", e);
        }
    }

    public void ResetTrigger(string name) => ResetTrigger(StringToHash(name));

    public void ResetTrigger(int hash) => _triggers.Remove(hash);

    /// <summary>True while the trigger is set and not yet used.</summary>
    public bool GetTrigger(string name) => _triggers.Contains(StringToHash(name));

    public bool GetTrigger(int hash) => _triggers.Contains(hash);

    public void SetBool(string name, bool value) => _bools[StringToHash(name)] = value;

    public void SetBool(int hash, bool value) => _bools[hash] = value;

    public bool GetBool(string name) => GetBool(StringToHash(name));

    public bool GetBool(int hash) => _bools.TryGetValue(hash, out var value) && value;

    public void SetFloat(string name, float value) => SetFloat(StringToHash(name), value);

    /// <summary>Sets a float; NaN and infinity are rejected with a logged error and the old value is kept.</summary>
    public void SetFloat(int hash, float value)
    {
        if (!float.IsFinite(value))
        {
            Log.Error($"`{SceneObjectOrNull?.Name}`: animator float `{NameOf(hash)}` value {value} rejected: it must be a finite number.");
            return;
        }

        _floats[hash] = value;
    }

    public float GetFloat(string name) => GetFloat(StringToHash(name));

    public float GetFloat(int hash) => _floats.GetValueOrDefault(hash);

    public void SetInteger(string name, int value) => _integers[StringToHash(name)] = value;

    public void SetInteger(int hash, int value) => _integers[hash] = value;

    public int GetInteger(string name) => GetInteger(StringToHash(name));

    public int GetInteger(int hash) => _integers.GetValueOrDefault(hash);

    /// <summary>
    /// Adds (or redefines) an action of <paramref name="length"/> seconds (above 0). A non-looping
    /// action goes to <paramref name="next"/> when it ends, or holds its end when there is none.
    /// </summary>
    public void AddAction(string name, float length, bool loop = false, string? next = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!(length > 0f) || float.IsInfinity(length))
        {
            throw new ArgumentOutOfRangeException(nameof(length), $"`{SceneObjectOrNull?.Name}`: action `{name}` length {length} must be a finite number of seconds above 0.");
        }

        var action = GetOrAddAction(name);
        action.Length = length;
        action.Loop = loop;
        action.NextHash = next == null ? 0 : StringToHash(next);
    }

    /// <summary>Raises an event named <paramref name="name"/> each time <paramref name="action"/> passes <paramref name="time"/> seconds.</summary>
    public void AddEvent(string action, float time, string name, int intParameter = 0)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!(time >= 0f) || float.IsInfinity(time))
        {
            throw new ArgumentOutOfRangeException(nameof(time), $"`{SceneObjectOrNull?.Name}`: event `{name}` of action `{action}` at {time} s: the time must be a finite number of at least 0.");
        }

        var events = GetOrAddAction(action).Events;
        var index = events.Count;
        while (index > 0 && events[index - 1].Time > time)
        {
            index--;
        }

        events.Insert(index, new AnimationEvent(name, action, time, intParameter));
    }

    /// <summary>Runs <paramref name="hook"/> each time the action (state) <paramref name="state"/> is entered.</summary>
    public void AddStateEnterHook(string state, Action hook)
    {
        ArgumentNullException.ThrowIfNull(hook);
        GetOrAddAction(state).EnterHooks.Add(hook);
    }

    /// <summary>When <paramref name="trigger"/> is set, it is used up and <paramref name="action"/> is entered (at the next frame).</summary>
    public void AddTriggerTransition(string trigger, string action) => _transitions.Add((StringToHash(trigger), StringToHash(action)));

    /// <summary>Enters <paramref name="action"/> from its start (again, when it is playing). Unknown actions are logged once and ignored.</summary>
    public void Play(string action) => Play(StringToHash(action));

    public void Play(int actionHash)
    {
        if (!_actions.TryGetValue(actionHash, out var action) || !(action.Length > 0f))
        {
            if (_reportedUnknown.Add(actionHash))
            {
                Log.Warning($"`{SceneObjectOrNull?.Name}`: animator has no action `{NameOf(actionHash)}`; add it with AddAction first.");
            }

            return;
        }

        Enter(action);
    }

    /// <summary>Advances the current action by <paramref name="deltaTime"/> seconds (times <see cref="Speed"/>), raising the events it passes.</summary>
    public void Advance(float deltaTime)
    {
        for (var i = 0; i < _transitions.Count; i++)
        {
            var (trigger, target) = _transitions[i];
            if (_triggers.Remove(trigger))
            {
                Play(target);
                break;
            }
        }

        var action = _current;
        if (action == null || !(deltaTime > 0f) || (!action.Loop && _time >= action.Length))
        {
            // A finished action holds its end without raising its last events again.
            return;
        }

        var start = _time;
        var end = _time + (deltaTime * Speed);
        if (end < action.Length)
        {
            RaiseEvents(action, start, end, false);
            _time = end;
            return;
        }

        if (action.Loop)
        {
            RaiseEvents(action, start, action.Length, false);
            var wrapped = (end - action.Length) % action.Length;
            RaiseEvents(action, 0f, wrapped, false);
            _time = wrapped;
            return;
        }

        RaiseEvents(action, start, action.Length, true);
        _time = action.Length;
        if (_current == action && action.NextHash != 0 && _actions.TryGetValue(action.NextHash, out var next))
        {
            Enter(next);
        }
    }

    protected internal override void Update() => Advance(UseUnscaledTime ? Engine.Clock.UnscaledDeltaTime : Engine.Clock.FrameDeltaTime);

    private void Enter(AnimationAction action)
    {
        _current = action;
        _time = 0f;
        // PERF: index loop; a hook may add hooks or enter another action.
        for (var i = 0; i < action.EnterHooks.Count; i++)
        {
            try
            {
                action.EnterHooks[i]();
            }
            catch (Exception e)
            {
                Log.Exception($"`{SceneObjectOrNull?.Name}`: an enter hook of `{action.Name}` failed: ", e);
            }
        }
    }

    // Events in [from, to), or [from, to] when the action ends here.
    private void RaiseEvents(AnimationAction action, float from, float to, bool includeEnd)
    {
        var events = action.Events;
        for (var i = 0; i < events.Count && _current == action; i++)
        {
            var e = events[i];
            if (e.Time >= from && (e.Time < to || (includeEnd && e.Time <= to)))
            {
                try
                {
                    EventRaised?.Invoke(e);
                }
                catch (Exception ex)
                {
                    Log.Exception($"`{SceneObjectOrNull?.Name}`: a listener of animation event `{e.Name}` failed: ", ex);
                }
            }
        }
    }

    private AnimationAction GetOrAddAction(string name)
    {
        var hash = StringToHash(name);
        if (!_actions.TryGetValue(hash, out var action))
        {
            // Length 0 until AddAction: hooks and events may be attached before the action is defined.
            action = new AnimationAction(name, 0f, false, 0);
            _actions.Add(hash, action);
        }

        return action;
    }

    private static string NameOf(int hash) => s_names.GetValueOrDefault(hash) ?? hash.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
