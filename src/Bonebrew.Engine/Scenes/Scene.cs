namespace Bonebrew.Engine;

/// <summary>A loaded scene: its root objects in order and its own systems (a physics world, say).</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = [];
    private readonly List<EngineSystem> _systems = [];

    internal Scene(string name, Engine engine)
    {
        Name = name;
        Engine = engine;
    }

    public string Name { get; }

    public Engine Engine { get; }

    /// <summary>The root objects in order.</summary>
    public IReadOnlyList<SceneObject> RootObjects => _roots;

    /// <summary>True while the scene's builder runs: its objects wake up only when it is done.</summary>
    public bool IsBuilding { get; internal set; }

    /// <summary>True once the scene was unloaded.</summary>
    public bool IsUnloaded { get; private set; }

    internal IReadOnlyList<EngineSystem> Systems => _systems;

    /// <summary>This scene's system of kind T, created on first use.</summary>
    public T GetSystem<T>()
        where T : EngineSystem, new()
    {
        foreach (var system in _systems)
        {
            if (system is T match)
            {
                return match;
            }
        }

        var created = new T();
        _systems.Add(created);
        _systems.Sort(static (a, b) => a.Order.CompareTo(b.Order));
        return created;
    }

    /// <summary>This scene's system of kind T if it was created.</summary>
    public T? FindSystem<T>()
        where T : EngineSystem
    {
        foreach (var system in _systems)
        {
            if (system is T match)
            {
                return match;
            }
        }

        return null;
    }

    public override string ToString() => Name;

    internal void AddRoot(SceneObject root) => _roots.Add(root);

    internal void RemoveRoot(SceneObject root) => _roots.Remove(root);

    internal bool ContainsRoot(SceneObject root) => _roots.Contains(root);

    internal int IndexOfRoot(SceneObject root) => _roots.IndexOf(root);

    internal void MoveRoot(SceneObject root, int index)
    {
        if (_roots.Remove(root))
        {
            _roots.Insert(Math.Clamp(index, 0, _roots.Count), root);
        }
    }

    /// <summary>Wakes every object made while building, in hierarchy order.</summary>
    internal void FinishBuilding()
    {
        IsBuilding = false;
        // Every object of the scene is marked active before the first hook runs, so the scene core's
        // wake-up finds the managers built after it.
        var flipped = SceneObject.RentActivationList();
        for (var i = 0; i < _roots.Count; i++)
        {
            var root = _roots[i];
            if (!root.ActiveInHierarchy && root.ComputeActiveInHierarchy())
            {
                root.MarkActiveSubtree(flipped);
            }
        }

        SceneObject.RunActivationHooks(flipped);
        SceneObject.ReturnActivationList(flipped);
    }

    /// <summary>Disables every object (hierarchy order), then destroys them all, then ends the scene's systems.</summary>
    internal void Unload()
    {
        for (var i = 0; i < _roots.Count; i++)
        {
            var root = _roots[i];
            if (root.ActiveInHierarchy)
            {
                root.SetActive(false);
            }
        }

        for (var i = _roots.Count - 1; i >= 0; i--)
        {
            if (i < _roots.Count)
            {
                _roots[i].DestroyImmediate();
            }
        }

        _roots.Clear();
        foreach (var system in _systems)
        {
            try
            {
                system.Shutdown();
            }
            catch (Exception e)
            {
                Log.Exception($"Scene `{Name}`: system `{system.GetType().Name}` failed to shut down: ", e);
            }
        }

        _systems.Clear();
        IsUnloaded = true;
    }
}
