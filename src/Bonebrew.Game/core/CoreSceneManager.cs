using Bonebrew.Game.Util;

namespace Bonebrew.Game.Core;

/// <summary>
/// The one scene core of a scene: it must be the first object its scene builds, so that it is
/// awake before any object that subscribes through it. It owns the time scale, fills the service
/// registry, cleans the pools, shows the shared loading screen, and advances the subscribed
/// <see cref="IUpdatable"/>s once per frame.
/// </summary>
public class CoreSceneManager : Component
{
    /// <summary>Length of the physics step the scene core keeps, in seconds.</summary>
    public const float FixedStep = 0.02f;

    private static SceneLoadingCanvas? s_loadingObject;

    private readonly UpdateDispatch _dispatch = new();

    /// <summary>The template of the loading screen, instantiated on first need and kept for the run.</summary>
    public Template? loadingScreenTemplate;

    /// <summary>The shared loading screen, or null before anything asked for it.</summary>
    public static SceneLoadingCanvas? loadingObject => s_loadingObject is { IsDestroyed: false } ? s_loadingObject : null;

    /// <summary>Number of subscribed objects (pending changes not counted).</summary>
    public int SubscribedCount => _dispatch.Count;

    /// <summary>Whether <paramref name="updatable"/> is advanced by each dispatch (changes still waiting not counted).</summary>
    public bool IsSubscribedForUpdate(IUpdatable updatable) => _dispatch.IsSubscribed(updatable);

    /// <summary>Subscribes <paramref name="updatable"/> from the next dispatch on.</summary>
    public void SubscribeForUpdate(IUpdatable updatable) => _dispatch.Subscribe(updatable);

    /// <summary>Unsubscribes <paramref name="updatable"/> from the next dispatch on; the last of several calls between two dispatches wins.</summary>
    public void UnsubscribeForUpdate(IUpdatable updatable) => _dispatch.Unsubscribe(updatable);

    /// <summary>One dispatch: merge pending subscriptions, then advance every subscribed object.</summary>
    public virtual void GameUpdate(float deltaTime) => _dispatch.Run(deltaTime);

    /// <summary>Sets the time scale (0 freezes the game; a negative value counts as 0) and keeps the 0.02 s physics step.</summary>
    public virtual void SetTimeScale(float time)
    {
        Time.TimeScale = time > 0f ? time : 0f;
        Time.FixedDeltaTime = FixedStep;
    }

    /// <summary>Shows the shared loading screen, creating it first if needed.</summary>
    public virtual void ShowLoading() => EnsureLoadingScreen()?.Show();

    public virtual void HideLoading() => EnsureLoadingScreen()?.Hide();

    /// <summary>The scene's start routine; empty here.</summary>
    public virtual void Init()
    {
    }

    /// <summary>Forgets the shared loading screen (tests; a new run in the same process).</summary>
    internal static void ResetForNewRun() => s_loadingObject = null;

    protected override void Awake()
    {
        SetTimeScale(1f);
        PoolManager.CleanPools();
        The.Init();
        PoolManager.Initialize();
        ShowLoading();
    }

    protected override void Start() => Init();

    protected override void Update() => GameUpdate(Time.DeltaTime);

    private SceneLoadingCanvas? EnsureLoadingScreen()
    {
        if (loadingObject != null)
        {
            return s_loadingObject;
        }

        if (loadingScreenTemplate == null)
        {
            return null;
        }

        var instance = loadingScreenTemplate.Instantiate();
        instance.DontDestroyOnLoad();
        s_loadingObject = instance.GetComponentInChildren<SceneLoadingCanvas>(includeInactive: true);
        if (s_loadingObject == null)
        {
            Log.Error($"Loading screen template `{loadingScreenTemplate.Key}` has no `{nameof(SceneLoadingCanvas)}`.");
        }

        return s_loadingObject;
    }
}
