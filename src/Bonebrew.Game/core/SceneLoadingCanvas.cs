namespace Bonebrew.Game.Core;

/// <summary>The shared loading screen. It survives scene loads and is never made twice.</summary>
public class SceneLoadingCanvas : Component
{
    /// <summary>Where the build version is written, if the screen has a label for it.</summary>
    public Action<string>? buildVersionLabel;

    /// <summary>The application version shown on the label.</summary>
    public static string applicationVersion = "0.1";

    /// <summary>True while the loading screen is shown.</summary>
    public bool IsShown => SceneObject.ActiveSelf;

    public void UpdateBuildVersionLabel() => buildVersionLabel?.Invoke("BUILD VERSION " + applicationVersion);

    /// <summary>Where a start-up failure is shown to the player, if the screen has a label for it.</summary>
    public Action<string>? errorLabel;

    /// <summary>The last failure shown, or null.</summary>
    public string? Error { get; private set; }

    public void Show() => SceneObject.SetActive(true);

    /// <summary>Shows the loading screen with a failure message instead of the progress.</summary>
    public void ShowError(string message)
    {
        Error = message;
        Show();
        errorLabel?.Invoke(message);
    }

    public void Hide() => SceneObject.SetActive(false);

    protected override void Awake() => UpdateBuildVersionLabel();
}
