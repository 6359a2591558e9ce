using System.Globalization;
using Bonebrew.Engine.Input;
using Bonebrew.Engine.UI;
using Bonebrew.Game.Core;
using Bonebrew.Game.Persistence;
using Bonebrew.Game.Quality;
using Bonebrew.Game.Units.Visuals;

namespace Bonebrew.Game.UI;

/// <summary>
/// The settings, opened and closed with Escape (see <see cref="UISettingsKey"/>); the game is paused
/// while they show. Every change is applied at once and saved: the music and effects volumes in
/// tenths, the quality level, the frame-rate step, fullscreen, the team palette and the keys of the
/// actions in <see cref="KeyBindings"/>. A binding's button waits for the next key (Escape gives up).
/// </summary>
public class UISettingsPopup : UIPopup
{
    /// <summary>How much one press of a volume arrow moves it.</summary>
    public const float VolumeStep = 0.1f;

    private readonly List<Text> _bindingLabels = [];
    private int _capturing = -1;

    public Text? musicValue;
    public Text? effectsValue;
    public Text? qualityValue;
    public Text? framerateValue;
    public Text? fullscreenValue;
    public Text? paletteValue;

    /// <summary>Closes the settings.</summary>
    public Button? closeBtn;

    /// <summary>Whether the settings are open (from the show until a hide begins).</summary>
    public bool IsOpen { get; private set; }

    /// <summary>The action whose key is awaited, or −1.</summary>
    public int CapturingAction => _capturing;

    /// <summary>One label per action of <see cref="KeyBindings.Actions"/>, on its button.</summary>
    public List<Text> BindingLabels => _bindingLabels;

    /// <summary>Opens the settings over everything, pausing the game.</summary>
    public void Open()
    {
        var manager = _manager ?? The.UIManager;
        if (IsOpen || manager == null)
        {
            return;
        }

        manager.ShowPopup(this, animate: true, onTop: true, pauseTime: true);
    }

    /// <summary>Closes the settings; the game goes on unless something else holds it paused.</summary>
    public void Close()
    {
        if (IsOpen)
        {
            Hide(true);
        }
    }

    public override void Show(bool animate)
    {
        IsOpen = true;
        Refresh();
        base.Show(animate);
    }

    public override void Hide(bool animate)
    {
        IsOpen = false;
        StopCapture();
        base.Hide(animate);
    }

    public void ChangeMusicVolume(int steps)
    {
        var settings = SaveController.Settings;
        settings.musicVolume = StepVolume(settings.GetMusicVolume(), steps);
        settings.musicOn = settings.musicVolume > 0f;
        Changed();
    }

    public void ChangeEffectsVolume(int steps)
    {
        var settings = SaveController.Settings;
        settings.effectsVolume = StepVolume(settings.GetEffectsVolume(), steps);
        settings.soundsOn = settings.effectsVolume > 0f;
        Changed();
    }

    /// <summary>Switches between the low and the high quality level.</summary>
    public void ToggleQuality()
    {
        GameQuality.SetSuggestedQuality(GameQuality.GetUserQualitySettingsIndex() > 0 ? 0 : 1);
        Refresh();
    }

    public void ChangeFramerate(int steps)
    {
        GameQuality.UpdateFramerateIndex(steps);
        Refresh();
    }

    public void ToggleFullscreen()
    {
        SaveController.Settings.fullscreen = !SaveController.Settings.fullscreen;
        Changed();
    }

    /// <summary>Moves to the next team palette (new bodies take it; the armies on the field keep theirs until the next level).</summary>
    public void NextPalette()
    {
        var settings = SaveController.Settings;
        settings.palette = (settings.palette + 1) % SaveController.SettingsSave.PaletteCount;
        Changed();
    }

    /// <summary>Waits for the key of action <paramref name="index"/>.</summary>
    public void BeginCapture(int index)
    {
        if (index < 0 || index >= KeyBindings.Actions.Count)
        {
            return;
        }

        _capturing = index;
        KeyBindings.PassThrough = true;
        Refresh();
    }

    /// <summary>Takes <paramref name="key"/> for the awaited action: Escape gives up; a key that cannot be bound is ignored (the wait goes on). True when the key was used.</summary>
    public bool TryCapture(Key key)
    {
        if (_capturing < 0)
        {
            return false;
        }

        if (key == Key.Escape)
        {
            StopCapture();
            Refresh();
            return true;
        }

        if (!KeyBindings.Rebind(KeyBindings.Actions[_capturing], key))
        {
            return false;
        }

        StopCapture();
        Changed();
        return true;
    }

    public void ResetKeys()
    {
        StopCapture();
        KeyBindings.ResetAll();
        Changed();
    }

    /// <summary>Writes every value as it is now.</summary>
    public void Refresh()
    {
        var settings = SaveController.Settings;
        Set(musicValue, Percent(settings.musicOn ? settings.GetMusicVolume() : 0f));
        Set(effectsValue, Percent(settings.soundsOn ? settings.GetEffectsVolume() : 0f));
        Set(qualityValue, GameQuality.GetUserQualitySettingsIndex() > 0 ? "HIGH" : "LOW");
        Set(framerateValue, GameQuality.GetFramerateFromIndex(GameQuality.GetUserFramerateIndex()).ToString(CultureInfo.InvariantCulture) + " FPS");
        Set(fullscreenValue, settings.fullscreen ? "ON" : "OFF");
        Set(paletteValue, settings.palette == 1 ? "BLUE / ORANGE" : "GREEN / RED");
        for (var i = 0; i < _bindingLabels.Count && i < KeyBindings.Actions.Count; i++)
        {
            var action = KeyBindings.Actions[i];
            _bindingLabels[i].Value = action.Label + ": " + (i == _capturing ? "PRESS A KEY" : KeyName(KeyBindings.Get(action)));
        }
    }

    /// <summary>How a key reads in the settings.</summary>
    public static string KeyName(Key key) => key switch
    {
        >= Key.Digit0 and <= Key.Digit9 => ((int)(key - Key.Digit0)).ToString(CultureInfo.InvariantCulture),
        Key.LeftShift => "LEFT SHIFT",
        Key.RightShift => "RIGHT SHIFT",
        Key.LeftControl => "LEFT CTRL",
        Key.RightControl => "RIGHT CTRL",
        _ => key.ToString().ToUpperInvariant(),
    };

    /// <summary>Applies the stored settings that live outside the settings record's readers (the team palette).</summary>
    public static void ApplyStored() => TeamPalette.Palette = SaveController.Settings.palette;

    protected override void OnDisable()
    {
        StopCapture();
    }

    private static float StepVolume(float volume, int steps)
    {
        var tenths = MathF.Round(volume / VolumeStep) + steps;
        return Math.Clamp(tenths * VolumeStep, 0f, 1f);
    }

    private static string Percent(float volume) => ((int)MathF.Round(volume * 100f)).ToString(CultureInfo.InvariantCulture) + "%";

    private static void Set(Text? text, string value)
    {
        if (text != null)
        {
            text.Value = value;
        }
    }

    private void StopCapture()
    {
        _capturing = -1;
        KeyBindings.PassThrough = false;
    }

    private void Changed()
    {
        SaveController.Settings.AfterLoad();
        SaveController.Save();
        SaveController.SetLoadedSettings();
        ApplyStored();
        Refresh();
    }
}
