namespace Bonebrew.Engine;

/// <summary>
/// A scene load under way. Progress climbs to 0.9 while the scene prepares; with
/// <see cref="AllowSceneActivation"/> off it holds there; once allowed, the scene is activated at
/// the start of the next frame and progress becomes 1.
/// </summary>
public sealed class SceneLoadOperation
{
    private readonly TaskCompletionSource<Scene> _completion = new(TaskCreationOptions.RunContinuationsAsynchronously);

    internal SceneLoadOperation(string sceneName, LoadSceneMode mode, Task preparation)
    {
        SceneName = sceneName;
        Mode = mode;
        Preparation = preparation;
    }

    public string SceneName { get; }

    public LoadSceneMode Mode { get; }

    /// <summary>0 to 1: 0.9 once prepared, 1 once activated.</summary>
    public float Progress { get; internal set; }

    /// <summary>Whether the scene may be activated once prepared. Default true.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    /// <summary>True once the scene was activated (or the load failed).</summary>
    public bool IsDone { get; private set; }

    /// <summary>The scene, once activated.</summary>
    public Scene? Scene { get; private set; }

    /// <summary>Completes with the scene when it is activated; faults when preparing or building failed.</summary>
    public Task<Scene> Task => _completion.Task;

    /// <summary>Raised on the main thread when the scene was activated.</summary>
    public event Action<SceneLoadOperation>? Completed;

    internal Task Preparation { get; }

    internal int FramesWaited { get; set; }

    internal void Finish(Scene scene)
    {
        Scene = scene;
        Progress = 1f;
        IsDone = true;
        _completion.TrySetResult(scene);
        Completed?.Invoke(this);
    }

    internal void Fail(Exception error)
    {
        IsDone = true;
        _completion.TrySetException(error);
    }
}
