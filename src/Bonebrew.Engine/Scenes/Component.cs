using System.Collections.Concurrent;
using System.Reflection;

namespace Bonebrew.Engine;

/// <summary>
/// Behaviour attached to a <see cref="SceneObject"/>. Lifecycle, in order:
/// <see cref="Awake"/> once, when the object is first active; <see cref="OnEnable"/> each time it
/// becomes active and enabled; <see cref="Start"/> once, before its first frame or fixed step;
/// then <see cref="FixedUpdate"/>, <see cref="Update"/> and <see cref="LateUpdate"/> while active
/// and enabled; <see cref="OnDisable"/> each time that ends; <see cref="OnDestroy"/> once, when its
/// object or the component is destroyed. Only the frame calls a subclass overrides are dispatched.
/// A hook that throws is logged and the frame goes on.
/// </summary>
public abstract class Component
{
    private static readonly ConcurrentDictionary<Type, DispatchPhases> s_phases = new();

    private SceneObject? _sceneObject;
    private bool _enabled = true;

    /// <summary>The object this component belongs to.</summary>
    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException($"This `{GetType().Name}` is not attached to an object; add it with AddComponent.");

    public Transform Transform => SceneObject.Transform;

    /// <summary>Whether the component wants its hooks; it gets them only while its object is active too.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value || IsDestroyed)
            {
                return;
            }

            _enabled = value;
            if (_sceneObject is { ActiveInHierarchy: true })
            {
                if (value)
                {
                    EnableNow();
                }
                else
                {
                    DisableNow();
                }
            }
        }
    }

    /// <summary>Enabled, on an active object, and not destroyed.</summary>
    public bool IsActiveAndEnabled => IsEnabledNow;

    public bool IsDestroyed { get; private set; }

    /// <summary>The engine that runs this component.</summary>
    public Engine Engine => SceneObject.Engine;

    internal SceneObject? SceneObjectOrNull => _sceneObject;

    internal bool IsAwake { get; private set; }

    internal bool IsEnabledNow { get; private set; }

    internal bool HasStarted { get; private set; }

    internal bool StartQueued { get; set; }

    internal DispatchPhases Phases { get; private set; }

    internal int UpdateSlot { get; set; } = -1;

    internal int LateUpdateSlot { get; set; } = -1;

    internal int FixedUpdateSlot { get; set; } = -1;

    /// <summary>Destroys this component at the end of the frame.</summary>
    public void Destroy() => Engine.QueueDestroy(this);

    public T? GetComponent<T>()
        where T : class => SceneObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>()
        where T : class => SceneObject.GetComponentInParent<T>();

    /// <summary>Starts a routine owned by this component; it stops when the object is deactivated or destroyed.</summary>
    public Routine StartRoutine(IEnumerator<Wait> routine) => Engine.Routines.Start(routine, this);

    /// <summary>Stops one routine (nothing when it already ended).</summary>
    public void StopRoutine(Routine? routine) => routine?.Stop();

    /// <summary>Stops every routine this component owns.</summary>
    public void StopAllRoutines() => Engine.Routines.StopOwnedBy(this);

    public override string ToString() => $"{GetType().Name} on {_sceneObject?.Name ?? "nothing"}";

    protected internal virtual void Awake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void LateUpdate()
    {
    }

    protected internal virtual void FixedUpdate()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    /// <summary>
    /// The object moved to another scene (as a root, or under an object of that scene) while this
    /// component exists; per-scene registrations (physics, for one) follow it here.
    /// </summary>
    internal virtual void OnSceneChanged(Scene? previous)
    {
    }

    internal void Attach(SceneObject owner)
    {
        _sceneObject = owner;
        Phases = s_phases.GetOrAdd(GetType(), FindPhases);
    }

    /// <summary>The object became active in the hierarchy (or the component was added to an active one).</summary>
    internal void Activate()
    {
        if (IsDestroyed)
        {
            return;
        }

        if (!IsAwake)
        {
            IsAwake = true;
            Invoke(static c => c.Awake());
            if (IsDestroyed || _sceneObject is not { ActiveInHierarchy: true })
            {
                return;
            }
        }

        if (_enabled && !IsEnabledNow)
        {
            EnableNow();
        }
    }

    internal void Deactivate()
    {
        if (IsEnabledNow)
        {
            DisableNow();
        }

        Engine.Routines.StopOwnedBy(this);
    }

    internal void DestroyNow()
    {
        if (IsDestroyed)
        {
            return;
        }

        if (IsEnabledNow)
        {
            DisableNow();
        }

        Engine.Routines.StopOwnedBy(this);
        if (IsAwake)
        {
            Invoke(static c => c.OnDestroy());
        }

        IsDestroyed = true;
    }

    internal void RunStart()
    {
        HasStarted = true;
        Invoke(static c => c.Start());
    }

    internal void Invoke(Action<Component> hook)
    {
        try
        {
            hook(this);
        }
        catch (Exception e)
        {
            Log.Exception($"`{GetType().Name}` on `{_sceneObject?.Name}`: ", e);
        }
    }

    private void EnableNow()
    {
        IsEnabledNow = true;
        Engine.Dispatch.Register(this);
        Invoke(static c => c.OnEnable());
    }

    private void DisableNow()
    {
        IsEnabledNow = false;
        Engine.Dispatch.Unregister(this);
        Invoke(static c => c.OnDisable());
    }

    private static DispatchPhases FindPhases(Type type)
    {
        var phases = DispatchPhases.None;
        if (Overrides(type, nameof(Update)))
        {
            phases |= DispatchPhases.Update;
        }

        if (Overrides(type, nameof(LateUpdate)))
        {
            phases |= DispatchPhases.LateUpdate;
        }

        if (Overrides(type, nameof(FixedUpdate)))
        {
            phases |= DispatchPhases.FixedUpdate;
        }

        return phases;
    }

    private static bool Overrides(Type type, string name)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return method != null && method.DeclaringType != typeof(Component);
    }
}
