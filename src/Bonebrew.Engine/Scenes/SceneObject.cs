using System.Numerics;

namespace Bonebrew.Engine;

/// <summary>
/// An object of a scene: a name, a layer, an active state, a <see cref="Transform"/> that places it
/// in the hierarchy, and its <see cref="Component"/>s. Created in the scene that is being built, or
/// else the active scene; a child lives in its parent's scene.
/// </summary>
public sealed class SceneObject
{
    // Reused lists of objects being woken; nested activations from hooks take a list of their own.
    [ThreadStatic]
    private static Stack<List<SceneObject>>? s_activationListStack;

    private readonly List<Component> _components = [];
    private bool _activeSelf = true;
    private bool _activeInHierarchy;
    private int _layer;
    private bool _held;

    /// <summary>Creates an active object at the root of the current scene, or under <paramref name="parent"/>.</summary>
    public SceneObject(string name = "Object", Transform? parent = null)
    {
        Engine = Engine.RequireCurrent();
        Name = name;
        Transform = new Transform(this);
        if (parent != null)
        {
            Scene = parent.SceneObject.Scene;
            Transform.SetParent(parent, false);
        }
        else
        {
            Scene = Engine.Scenes.SceneForNewObjects;
            Scene.AddRoot(this);
            RefreshActiveInHierarchy(false);
        }
    }

    public string Name { get; set; }

    /// <summary>Physics and rendering layer, 0 to 31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (value is < 0 or > 31)
            {
                Log.Error($"`{Name}`: layer {value} rejected: layers are 0 to 31.");
                return;
            }

            _layer = value;
        }
    }

    /// <summary>A hint that the object never moves, so a renderer may merge it with its static neighbours.</summary>
    public bool IsStatic { get; set; }

    /// <summary>Optional tag for lookups by designers' labels.</summary>
    public string Tag { get; set; } = string.Empty;

    public Transform Transform { get; }

    /// <summary>The scene this object belongs to; null once destroyed.</summary>
    public Scene? Scene { get; private set; }

    /// <summary>The engine the object was created in.</summary>
    public Engine Engine { get; }

    /// <summary>Its own active flag, whatever its parents are.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself, under active parents, in a scene that is not being built.</summary>
    public bool ActiveInHierarchy => _activeInHierarchy;

    /// <summary>True once the object was destroyed (at the end of the frame of its <see cref="Destroy()"/>, or at once by <see cref="DestroyImmediate"/>).</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>True from <see cref="Destroy()"/> until the destruction happens at the end of the frame.</summary>
    public bool IsDestroyPending { get; internal set; }

    /// <summary>The components in the order they were added.</summary>
    public IReadOnlyList<Component> Components => _components;

    /// <summary>How many of the components hear trigger events, so that physics can pass over objects where none does.</summary>
    internal int TriggerListenerCount { get; private set; }

    /// <summary>How many of the components hear collision events.</summary>
    internal int CollisionListenerCount { get; private set; }

    /// <summary>
    /// Activates or deactivates the object. The enable or disable hooks of every component whose
    /// object changes state run in hierarchy order before this returns.
    /// </summary>
    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed)
        {
            return;
        }

        var was = _activeInHierarchy;
        _activeSelf = active;
        RefreshActiveInHierarchy(was);
    }

    /// <summary>Adds a component. On an active object it is created and enabled before this returns.</summary>
    public T AddComponent<T>()
        where T : Component, new()
    {
        var component = new T();
        AddComponent(component);
        return component;
    }

    /// <summary>Adds a component made by the caller (for components with constructor arguments).</summary>
    public T AddComponent<T>(T component)
        where T : Component
    {
        ObjectDisposedException.ThrowIf(IsDestroyed, this);
        if (component.SceneObjectOrNull != null)
        {
            throw new InvalidOperationException($"A `{component.GetType().Name}` already belongs to `{component.SceneObjectOrNull.Name}`; make a new one for `{Name}`.");
        }

        component.Attach(this);
        _components.Add(component);
        CountListeners(component, +1);
        if (_activeInHierarchy)
        {
            component.Activate();
        }

        return component;
    }

    /// <summary>The first component of kind T, or null.</summary>
    public T? GetComponent<T>()
        where T : class
    {
        foreach (var component in _components)
        {
            if (component is T match && !component.IsDestroyed)
            {
                return match;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    /// <summary>Adds every component of kind T on this object to <paramref name="results"/> (not cleared).</summary>
    public void GetComponents<T>(List<T> results)
        where T : class
    {
        foreach (var component in _components)
        {
            if (component is T match && !component.IsDestroyed)
            {
                results.Add(match);
            }
        }
    }

    /// <summary>The first component of kind T on this object or below it, depth first in sibling order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !_activeInHierarchy)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own != null)
        {
            return own;
        }

        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var found = children[i].SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Adds every component of kind T on this object and below, in hierarchy order, to <paramref name="results"/>.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !_activeInHierarchy)
        {
            return;
        }

        GetComponents(results);
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            children[i].SceneObject.GetComponentsInChildren(results, includeInactive);
        }
    }

    /// <summary>The first component of kind T on this object or above it.</summary>
    public T? GetComponentInParent<T>()
        where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var found = t.SceneObject.GetComponent<T>();
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Destroys the object and everything below it at the end of the frame.</summary>
    public void Destroy() => Engine.QueueDestroy(this);

    /// <summary>Destroys the object after <paramref name="delaySeconds"/> of scaled time.</summary>
    public void Destroy(float delaySeconds) => Engine.QueueDestroy(this, delaySeconds);

    /// <summary>Destroys the object and its subtree now: disable hooks, then destroy hooks, children first.</summary>
    public void DestroyImmediate()
    {
        if (IsDestroyed)
        {
            return;
        }

        // Disable hooks run top-down while the tree is still whole.
        if (_activeInHierarchy)
        {
            _activeSelf = false;
            RefreshActiveInHierarchy(true);
        }

        DestroySubtree();
        if (Transform.Parent != null)
        {
            Transform.Parent.RemoveDestroyedChild(Transform);
        }
        else
        {
            Scene?.RemoveRoot(this);
        }

        Transform.DetachFromParent();
        Scene = null;
        Engine.SceneMoves++;
    }

    /// <summary>Keeps this root object (and its subtree) alive across scene loads.</summary>
    public void DontDestroyOnLoad()
    {
        if (Transform.Parent != null)
        {
            Log.Warning($"`{Name}` is not a root object; only roots can outlive a scene load. Move it to the root first.");
            return;
        }

        MoveToScene(Engine.Scenes.PersistentScene);
    }

    /// <summary>Moves a root object to another loaded scene.</summary>
    public void MoveToScene(Scene scene)
    {
        if (Transform.Parent != null || Scene == scene || IsDestroyed)
        {
            return;
        }

        var was = _activeInHierarchy;
        Scene?.RemoveRoot(this);
        SetSceneRecursive(scene);
        scene.AddRoot(this);
        RefreshActiveInHierarchy(was);
    }

    /// <summary>The first component of kind T in any loaded scene, active objects only unless asked.</summary>
    public static T? FindFirstOfKind<T>(bool includeInactive = false)
        where T : class => Engine.RequireCurrent().Scenes.FindFirstOfKind<T>(includeInactive);

    /// <summary>Adds every component of kind T in the loaded scenes to <paramref name="results"/>.</summary>
    public static void FindAllOfKind<T>(List<T> results, bool includeInactive = false)
        where T : class => Engine.RequireCurrent().Scenes.FindAllOfKind(results, includeInactive);

    /// <summary>Creates an object with one component, a common shorthand.</summary>
    public static T Create<T>(string name, Transform? parent = null)
        where T : Component, new() => new SceneObject(name, parent).AddComponent<T>();

    /// <summary>Sets the local position, handy while building templates.</summary>
    public SceneObject At(Vector3 localPosition)
    {
        Transform.LocalPosition = localPosition;
        return this;
    }

    public override string ToString() => IsDestroyed ? Name + " (destroyed)" : Name;

    /// <summary>Keeps the object and its subtree asleep while a template fills it.</summary>
    internal void HoldActivation()
    {
        _held = true;
        PropagateActive();
    }

    internal void ReleaseActivation()
    {
        _held = false;
        PropagateActive();
    }

    internal void RemoveComponent(Component component)
    {
        if (_components.Remove(component))
        {
            CountListeners(component, -1);
        }
    }

    internal void OnParentChanged(Scene? parentScene)
    {
        if (Transform.Parent == null)
        {
            if (Scene != null && !Scene.ContainsRoot(this))
            {
                Scene.AddRoot(this);
            }
        }
        else
        {
            Scene?.RemoveRoot(this);
            if (parentScene != null && parentScene != Scene)
            {
                SetSceneRecursive(parentScene);
            }
        }
    }

    /// <summary>Recomputes the hierarchy state and runs the hooks for every object whose state flips.</summary>
    internal void RefreshActiveInHierarchy(bool was) => PropagateActive();

    internal void PropagateActive()
    {
        var now = ComputeActiveInHierarchy();
        if (now == _activeInHierarchy)
        {
            // Our state did not flip, so nothing below can flip because of us.
            return;
        }

        if (!now)
        {
            DeactivateSubtree();
            return;
        }

        var flipped = RentActivationList();
        MarkActiveSubtree(flipped);
        RunActivationHooks(flipped);
        ReturnActivationList(flipped);
    }

    /// <summary>
    /// Marks this object and every descendant that becomes active, before any hook runs, so that an
    /// awakening component already finds the rest of its tree active (as it would in a loaded scene).
    /// </summary>
    internal void MarkActiveSubtree(List<SceneObject> flipped)
    {
        _activeInHierarchy = true;
        flipped.Add(this);
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (!child._activeInHierarchy && child.ComputeActiveInHierarchy())
            {
                child.MarkActiveSubtree(flipped);
            }
        }
    }

    /// <summary>Runs the wake and enable hooks of the marked objects in hierarchy order, skipping any a hook has deactivated since.</summary>
    internal static void RunActivationHooks(List<SceneObject> flipped)
    {
        // PERF: index loops, since a hook may add components or children while we walk.
        for (var i = 0; i < flipped.Count; i++)
        {
            var target = flipped[i];
            var components = target._components;
            for (var c = 0; c < components.Count && target._activeInHierarchy; c++)
            {
                components[c].Activate();
            }
        }
    }

    internal static List<SceneObject> RentActivationList()
    {
        var stack = s_activationListStack ??= new Stack<List<SceneObject>>();
        return stack.Count > 0 ? stack.Pop() : [];
    }

    internal static void ReturnActivationList(List<SceneObject> list)
    {
        list.Clear();
        (s_activationListStack ??= new Stack<List<SceneObject>>()).Push(list);
    }

    private void DeactivateSubtree()
    {
        _activeInHierarchy = false;
        for (var i = 0; i < _components.Count && !_activeInHierarchy; i++)
        {
            _components[i].Deactivate();
        }

        if (_activeInHierarchy)
        {
            // A disable hook turned this object back on; that call did the rest.
            return;
        }

        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (child._activeInHierarchy)
            {
                child.DeactivateSubtree();
            }
        }
    }

    internal bool ComputeActiveInHierarchy()
    {
        if (!_activeSelf || _held || IsDestroyed || Scene == null || Scene.IsBuilding)
        {
            return false;
        }

        var parent = Transform.Parent;
        return parent == null || parent.SceneObject._activeInHierarchy;
    }

    private void DestroySubtree()
    {
        var children = Transform.Children;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            children[i].SceneObject.DestroySubtree();
        }

        for (var i = _components.Count - 1; i >= 0; i--)
        {
            _components[i].DestroyNow();
        }

        IsDestroyed = true;
        IsDestroyPending = false;
        Engine.Routines.StopOwnedBy(this);
    }

    private void SetSceneRecursive(Scene scene)
    {
        var previous = Scene;
        if (previous != scene)
        {
            Engine.SceneMoves++;
        }

        Scene = scene;
        if (previous != scene)
        {
            // PERF: by index, so a move allocates no enumerator.
            for (var i = 0; i < _components.Count; i++)
            {
                _components[i].OnSceneChanged(previous);
            }
        }

        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            children[i].SceneObject.SetSceneRecursive(scene);
        }
    }

    private void CountListeners(Component component, int change)
    {
        if (component is Physics.ITriggerListener)
        {
            TriggerListenerCount += change;
        }

        if (component is Physics.ICollisionListener)
        {
            CollisionListenerCount += change;
        }
    }
}
