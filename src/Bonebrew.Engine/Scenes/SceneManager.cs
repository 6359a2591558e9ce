namespace Bonebrew.Engine;

/// <summary>
/// Scenes registered by name and built by code, loaded asynchronously (with held activation and
/// progress), replaced or reloaded by name. One persistent scene holds the objects that outlive
/// loads.
/// </summary>
public sealed class SceneManager
{
    private readonly Engine _engine;
    private readonly Dictionary<string, SceneDefinition> _definitions = new(StringComparer.Ordinal);
    private readonly List<Scene> _loaded = [];
    private readonly List<SceneLoadOperation> _operations = [];
    private Scene? _building;

    internal SceneManager(Engine engine)
    {
        _engine = engine;
        PersistentScene = new Scene("DontDestroyOnLoad", engine);
        ActiveScene = new Scene("Untitled", engine);
        _loaded.Add(ActiveScene);
    }

    /// <summary>The scene new root objects go to, and whose name a reload uses.</summary>
    public Scene ActiveScene { get; private set; }

    /// <summary>The scene of objects that outlive scene loads.</summary>
    public Scene PersistentScene { get; }

    /// <summary>Loaded scenes, the persistent one not included.</summary>
    public IReadOnlyList<Scene> LoadedScenes => _loaded;

    /// <summary>Names of the registered scenes.</summary>
    public IEnumerable<string> RegisteredNames => _definitions.Keys;

    /// <summary>Raised after a scene was activated.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>Raised before a scene is unloaded.</summary>
    public event Action<Scene>? SceneUnloading;

    internal Scene SceneForNewObjects => _building ?? ActiveScene;

    /// <summary>
    /// Registers a scene: <paramref name="build"/> makes its objects (its core first);
    /// <paramref name="prepare"/>, when given, is awaited before activation (content loads).
    /// </summary>
    public void Register(string name, Action<Scene> build, Func<Task>? prepare = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _definitions[name] = new SceneDefinition(build, prepare);
    }

    public bool IsRegistered(string name) => _definitions.ContainsKey(name);

    /// <summary>Starts loading a registered scene; it is activated at the start of a later frame.</summary>
    public SceneLoadOperation LoadAsync(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        if (!_definitions.TryGetValue(name, out var definition))
        {
            var message = $"Scene `{name}` is not registered; registered scenes: {string.Join(", ", _definitions.Keys)}.";
            Log.Error(message);
            throw new InvalidOperationException(message);
        }

        Task preparation;
        try
        {
            preparation = definition.Prepare?.Invoke() ?? System.Threading.Tasks.Task.CompletedTask;
        }
        catch (Exception e)
        {
            preparation = System.Threading.Tasks.Task.FromException(e);
        }

        var operation = new SceneLoadOperation(name, mode, preparation);
        _operations.Add(operation);
        return operation;
    }

    /// <summary>Loads a registered scene at once, without waiting a frame.</summary>
    public Scene Load(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var operation = LoadAsync(name, mode);
        _operations.Remove(operation);
        Activate(operation);
        return operation.Task.IsCompletedSuccessfully ? operation.Task.Result : throw operation.Task.Exception!.InnerException!;
    }

    /// <summary>Loads the active scene again by name.</summary>
    public SceneLoadOperation ReloadActiveAsync() => LoadAsync(ActiveScene.Name);

    /// <summary>Makes a loaded scene the one new objects go to.</summary>
    public void SetActiveScene(Scene scene)
    {
        if (_loaded.Contains(scene))
        {
            ActiveScene = scene;
        }
    }

    /// <summary>The first loaded scene with that name.</summary>
    public Scene? GetSceneByName(string name)
    {
        foreach (var scene in _loaded)
        {
            if (scene.Name == name)
            {
                return scene;
            }
        }

        return null;
    }

    internal void Update()
    {
        for (var i = 0; i < _operations.Count; i++)
        {
            var operation = _operations[i];
            operation.FramesWaited++;
            if (operation.Preparation.IsFaulted || operation.Preparation.IsCanceled)
            {
                _operations.RemoveAt(i--);
                var error = operation.Preparation.Exception?.InnerException ?? new OperationCanceledException($"Loading scene `{operation.SceneName}` was cancelled.");
                Log.Exception($"Scene `{operation.SceneName}` failed to load: ", error);
                operation.Fail(error);
                continue;
            }

            // A load always takes at least one frame, so callers can show it.
            if (!operation.Preparation.IsCompleted || operation.FramesWaited < 1)
            {
                operation.Progress = Math.Min(0.85f, operation.Progress + 0.1f);
                continue;
            }

            operation.Progress = 0.9f;
            if (!operation.AllowSceneActivation)
            {
                continue;
            }

            _operations.RemoveAt(i--);
            Activate(operation);
        }
    }

    internal IEnumerable<Scene> AllScenes()
    {
        foreach (var scene in _loaded)
        {
            yield return scene;
        }

        yield return PersistentScene;
    }

    internal void ForEachSystem(Action<EngineSystem> call)
    {
        // PERF: index loops; a system may load scenes or create systems while we walk.
        for (var s = 0; s < _loaded.Count; s++)
        {
            var systems = _loaded[s].Systems;
            for (var i = 0; i < systems.Count; i++)
            {
                call(systems[i]);
            }
        }

        var persistent = PersistentScene.Systems;
        for (var i = 0; i < persistent.Count; i++)
        {
            call(persistent[i]);
        }
    }

    internal T? FindFirstOfKind<T>(bool includeInactive)
        where T : class
    {
        for (var s = 0; s <= _loaded.Count; s++)
        {
            var scene = s < _loaded.Count ? _loaded[s] : PersistentScene;
            var roots = scene.RootObjects;
            for (var i = 0; i < roots.Count; i++)
            {
                var found = roots[i].GetComponentInChildren<T>(includeInactive);
                if (found != null)
                {
                    return found;
                }
            }
        }

        return null;
    }

    internal void FindAllOfKind<T>(List<T> results, bool includeInactive)
        where T : class
    {
        for (var s = 0; s <= _loaded.Count; s++)
        {
            var scene = s < _loaded.Count ? _loaded[s] : PersistentScene;
            var roots = scene.RootObjects;
            for (var i = 0; i < roots.Count; i++)
            {
                roots[i].GetComponentsInChildren(results, includeInactive);
            }
        }
    }

    internal void UnloadAll()
    {
        foreach (var scene in _loaded)
        {
            SceneUnloading?.Invoke(scene);
            scene.Unload();
        }

        _loaded.Clear();
        PersistentScene.Unload();
    }

    private void Activate(SceneLoadOperation operation)
    {
        var definition = _definitions[operation.SceneName];
        if (operation.Mode == LoadSceneMode.Single)
        {
            foreach (var old in _loaded)
            {
                SceneUnloading?.Invoke(old);
                old.Unload();
            }

            _loaded.Clear();
        }

        var scene = new Scene(operation.SceneName, _engine) { IsBuilding = true };
        _loaded.Add(scene);
        ActiveScene = scene;
        _building = scene;
        try
        {
            definition.Build(scene);
        }
        catch (Exception e)
        {
            _building = null;
            scene.IsBuilding = false;
            Log.Exception($"Scene `{operation.SceneName}` failed to build: ", e);
            operation.Fail(e);
            return;
        }

        _building = null;
        scene.FinishBuilding();
        operation.Finish(scene);
        SceneLoaded?.Invoke(scene);
    }

    private sealed record SceneDefinition(Action<Scene> Build, Func<Task>? Prepare);
}
