using Bonebrew.Engine.Input;
using Bonebrew.Game.Core;
using Bonebrew.Game.Persistence;

namespace Bonebrew.Game.UI;

/// <summary>
/// On the main canvas: Escape opens the settings and closes them; while a binding waits for its key,
/// the next key pressed goes to it instead (Escape then gives up the wait and leaves the settings open).
/// </summary>
public class UISettingsKey : Component
{
    private static readonly Key[] s_keys = Enum.GetValues<Key>();

    private Action<SaveController.SettingsSave>? _onLoaded;

    /// <summary>The settings this key opens; looked up among the canvas's popups when not set.</summary>
    public UISettingsPopup? settings;

    /// <summary>Open the settings once, as soon as the level is playing (<c>--open-settings</c>).</summary>
    public bool openWhenPlaying;

    protected override void OnEnable() => SaveController.SettingsLoaded += _onLoaded ??= static _ => UISettingsPopup.ApplyStored();

    protected override void OnDisable() => SaveController.SettingsLoaded -= _onLoaded;

    /// <summary>The records are loaded by now (the scene core loads them as it wakes), and no unit is built yet.</summary>
    protected override void Start() => UISettingsPopup.ApplyStored();

    protected override void Update()
    {
        var popup = settings ??= The.UIManager?.GetPopup<UISettingsPopup>();
        if (popup == null)
        {
            return;
        }

        if (openWhenPlaying && The.GameManager is { State: GameState.Playing })
        {
            openWhenPlaying = false;
            popup.Open();
            return;
        }

        if (popup.CapturingAction >= 0)
        {
            foreach (var key in s_keys)
            {
                if (key != Key.None && Input.GetKeyDown(key) && popup.TryCapture(key))
                {
                    return;
                }
            }

            return;
        }

        if (!Input.GetKeyDown(Key.Escape))
        {
            return;
        }

        if (popup.IsOpen)
        {
            popup.Close();
        }
        else
        {
            popup.Open();
        }
    }
}
