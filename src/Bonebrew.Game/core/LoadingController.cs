using VantorSpace;

namespace Bonebrew.Game.Core;

/// <summary>
/// The start-up scene's core: loads the main scene behind the loading screen and lets it replace
/// this scene only when its load is nearly done, at least <see cref="minLoadingTime"/> passed, and
/// the publisher layer reports itself initialised.
/// </summary>
public class LoadingController : CoreSceneManager
{
    public string sceneName = "__MainScene";
    public float minLoadingTime = 1.5f;
    public float progressScene;
    public bool sceneLoaded;
    public bool loading;
    public SceneLoadOperation? sceneLoading;
    public float fake_loading_progress;

    public override void Init()
    {
        Quality.GameQuality.SetupFramerate();
        Quality.GameQuality.SetupQualitySettings();
        StartLoadingScene();
    }

    public void StartLoadingScene()
    {
        fake_loading_progress = 0;
        sceneLoading = Engine.Scenes.LoadAsync(sceneName, LoadSceneMode.Single);
        sceneLoading.AllowSceneActivation = false;
        sceneLoading.Completed += _ => sceneLoaded = true;
        loading = true;
    }

    /// <summary>Lets the loaded scene activate.</summary>
    public void LoadFinished()
    {
        if (sceneLoading != null)
        {
            sceneLoading.AllowSceneActivation = true;
        }

        loading = false;
    }

    /// <summary>This scene has nothing to simulate; its frame only watches the load.</summary>
    public override void GameUpdate(float deltaTime)
    {
        if (sceneLoading == null || !loading)
        {
            return;
        }

        progressScene = Math.Clamp(sceneLoading.Progress / 0.889f, 0f, 1f);
        fake_loading_progress += deltaTime;
        // The bar follows the slower of the load and the minimum time, so it never sits full while waiting.
        loadingObject?.SetProgress(Math.Min(progressScene, minLoadingTime > 0f ? fake_loading_progress / minLoadingTime : 1f));
        if (VantorManager.initialized)
        {
            SceneLoadingCanvas.applicationVersion = VantorManager.appVersion;
            loadingObject?.UpdateBuildVersionLabel();
        }

        if (progressScene > 0.89f && !sceneLoaded && fake_loading_progress >= minLoadingTime && VantorManager.initialized)
        {
            sceneLoaded = true;
        }

        if (sceneLoaded && loading)
        {
            LoadFinished();
        }
    }
}
