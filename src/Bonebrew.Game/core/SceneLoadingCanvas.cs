using Bonebrew.Engine.UI;

namespace Bonebrew.Game.Core;

/// <summary>The shared loading screen. It survives scene loads and is never made twice.</summary>
public class SceneLoadingCanvas : Component
{
    /// <summary>The application version shown on the label.</summary>
    public static string applicationVersion = "0.1";

    /// <summary>Where the build version is written, if the screen has a label for it.</summary>
    public Text? buildVersionLabel;

    /// <summary>Where a start-up failure is shown to the player, if the screen has a label for it.</summary>
    public Text? errorLabel;

    /// <summary>The load's progress bar, a horizontally filled image, if the screen has one.</summary>
    public Image? progressBar;

    /// <summary>The last failure shown, or null.</summary>
    public string? Error { get; private set; }

    /// <summary>True while the loading screen is shown.</summary>
    public bool IsShown => SceneObject.ActiveSelf;

    public void UpdateBuildVersionLabel()
    {
        if (buildVersionLabel != null)
        {
            buildVersionLabel.Value = "BUILD VERSION " + applicationVersion;
        }
    }

    /// <summary>Shows how far the load is, 0 to 1.</summary>
    public void SetProgress(float progress)
    {
        if (progressBar != null)
        {
            progressBar.FillAmount = Math.Clamp(progress, 0f, 1f);
        }
    }

    public void Show() => SceneObject.SetActive(true);

    public void Hide() => SceneObject.SetActive(false);

    /// <summary>Shows the loading screen with a failure message instead of the progress.</summary>
    public void ShowError(string message)
    {
        Error = message;
        Show();
        if (errorLabel != null)
        {
            errorLabel.Value = "THE LEVEL COULD NOT BE LOADED\n" + message;
            errorLabel.SceneObject.SetActive(true);
        }
    }

    protected override void Awake() => UpdateBuildVersionLabel();
}
