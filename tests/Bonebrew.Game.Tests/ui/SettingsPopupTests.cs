/*
 * Plays the settings popup inside the running game, with keys fed from a scripted input source.
 * StartPlaying brings the game to the Playing state, Press feeds one key stroke, and Popup looks
 * the popup up again through the current UI manager. The tests then compare time scale, level
 * clock, live settings and the saved text in the host's store. Several of them wait half a second
 * after opening or closing, so that the popup has settled before it is checked.
 */
using Bonebrew.Engine;
using Bonebrew.Engine.Input;
using Bonebrew.Game.Core;
using Bonebrew.Game.Persistence;
using Bonebrew.Game.Tests.Core;
using Bonebrew.Game.UI;
using Bonebrew.Game.Units.Visuals;
using BrellisAudio;

namespace Bonebrew.Game.Tests.UI;

/// <summary>The settings popup in the running game: Escape, the pause it holds, what it changes and saves.</summary>
public sealed class SettingsPopupTests : IDisposable
{
    private readonly ScriptedInputSource _input = new();
    private readonly GameFlowHost _host;

    public SettingsPopupTests() => _host = new GameFlowHost(input: _input);

    public void Dispose()
    {
        // Key pass-through and the palette are static, so they would carry over into the next test
        // if they were not put back here.
        KeyBindings.PassThrough = false;
        TeamPalette.Palette = 0;
        _host.Dispose();
    }

    private GameManager StartPlaying()
    {
        _host.RunUntilReady();
        var manager = _host.Manager!;
        // The level waits in the Ready state until its start panel is dismissed, and the change to
        // Playing takes some frames, hence the wait.
        manager.DismissLevelStart();
        Assert.True(_host.RunUntil(() => manager.State == GameState.Playing), $"state {manager.State}");
        return manager;
    }

    private void Press(Key key)
    {
        // The press lands on the next input frame and the release on the one after; running 0.1 s
        // plays both, so the key is up again when this returns.
        _input.PressKey(_input.Frame + 1, key).ReleaseKey(_input.Frame + 2, key);
        _host.RunSeconds(0.1);
    }

    private static UISettingsPopup Popup() => The.UIManager!.GetPopup<UISettingsPopup>()!;

    [Fact]
    public void EscapeOpensTheSettingsWhichPauseAndEscapeClosesThemAndPlayGoesOn()
    {
        StartPlaying();
        Press(Key.Escape);
        _host.RunSeconds(0.5);

        Assert.True(Popup().IsOpen && Popup().IsInteractable, "Escape opened the settings");
        Assert.Equal(0f, Time.TimeScale);
        var clock = GameTime.TimePassed;
        // The host runs on for a second while the time scale is 0, so an unchanged level clock
        // shows that the pause really stops it.
        _host.RunSeconds(1);
        Assert.Equal(clock, GameTime.TimePassed);

        Press(Key.Escape);
        _host.RunSeconds(0.5);
        Assert.False(Popup().IsActiveAndEnabled, "Escape closed the settings");
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(GameTime.TimePassed > clock, "the level clock goes on");
    }

    [Fact]
    public void ClosingTheSettingsWhileAnotherScreenHoldsThePauseKeepsTheGamePaused()
    {
        StartPlaying();
        var other = new object();
        // A pause belongs to the object that asked for it. Closing the settings gives up just
        // their own hold, and time runs again when this last holder resumes.
        The.UIManager!.PauseGame(other);
        Popup().Open();
        _host.RunSeconds(0.5);
        Popup().Close();
        _host.RunSeconds(0.5);

        Assert.False(Popup().IsActiveAndEnabled);
        Assert.Equal(0f, Time.TimeScale);
        The.UIManager.ResumeGame(other);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void SpaceInTheSettingsDoesNotDismissTheLevelStartPanelBehindThem()
    {
        _host.RunUntilReady();
        _host.RunSeconds(1);
        Press(Key.Escape);
        _host.RunSeconds(0.5);
        Press(Key.Space);

        Assert.Equal(GameState.Ready, _host.Manager!.State);
        Press(Key.Escape);
        _host.RunSeconds(0.5);
        // The same key works once the settings are closed, which shows that the first Space was
        // held back by the popup and not simply lost.
        Press(Key.Space);
        _host.RunSeconds(0.5);
        Assert.NotEqual(GameState.Ready, _host.Manager!.State);
    }

    [Fact]
    public void EveryChangeIsAppliedAtOnceAndSavedInTheStore()
    {
        StartPlaying();
        var popup = Popup();
        popup.Open();
        _host.RunSeconds(0.5);
        // Volume moves in steps of a tenth from full: three down gives 0.7. Twenty down would pass
        // zero, so it is clamped to 0, and reaching 0 also turns soundsOn off.
        popup.ChangeMusicVolume(-3);
        popup.ChangeEffectsVolume(-20);
        popup.NextPalette();
        popup.ToggleFullscreen();

        var settings = SaveController.Settings;
        Assert.Equal(0.7f, settings.GetMusicVolume(), 3);
        Assert.Equal(0f, settings.GetEffectsVolume());
        Assert.False(settings.soundsOn);
        Assert.Equal(1, TeamPalette.Palette);
        Assert.Equal(0.7f, AudioManager.Instance!.musicVolume, 3);
        Assert.Equal(0f, AudioManager.Instance.soundVolume);
        Assert.Equal("70%", popup.musicValue!.Value);
        Assert.Equal("BLUE / ORANGE", popup.paletteValue!.Value);
        // The store is read without closing the popup, so the changes have to be saved as they are
        // made.
        var stored = _host.Store.GetString(SaveController.SETTINGS_DATA);
        Assert.Contains("\"musicVolume\":0.7", stored, StringComparison.Ordinal);
        Assert.Contains("\"fullscreen\":true", stored, StringComparison.Ordinal);
        Assert.Contains("\"palette\":1", stored, StringComparison.Ordinal);
    }

    [Fact]
    public void ABindingWaitsForTheNextKeyAndEscapeGivesUpTheWaitWithoutClosing()
    {
        StartPlaying();
        var popup = Popup();
        popup.Open();
        _host.RunSeconds(0.5);
        var orders = KeyBindings.Actions[0];

        popup.BeginCapture(0);
        // Pass-through is on while a binding waits, and it has to be off again once a key is
        // taken.
        Assert.True(KeyBindings.PassThrough);
        Assert.Equal("ORDERS: PRESS A KEY", popup.BindingLabels[0].Value);
        // Escape has two meanings: during a wait it ends the wait and leaves the old key bound;
        // otherwise it closes the popup.
        Press(Key.Escape);
        Assert.True(popup.IsOpen, "Escape gave up the wait, not the settings");
        Assert.Equal(Key.Space, KeyBindings.Get(orders));

        popup.BeginCapture(0);
        Press(Key.G);
        Assert.False(KeyBindings.PassThrough);
        Assert.Equal(Key.G, KeyBindings.Get(orders));
        Assert.Equal("ORDERS: G", popup.BindingLabels[0].Value);
        Assert.Contains("\"orders\":\"G\"", _host.Store.GetString(SaveController.SETTINGS_DATA), StringComparison.Ordinal);
    }

    [Fact]
    public void TheSettingsCloseWhenTheLevelEndsAndLetGoOfThePause()
    {
        var manager = StartPlaying();
        Popup().Open();
        _host.RunSeconds(0.5);
        // Ending a level takes two calls in this order, PreLevelEnded and then OnLevelEnded, which
        // brings up the result panel.
        manager.PreLevelEnded();
        manager.OnLevelEnded(false, string.Empty);
        _host.RunSeconds(0.5);

        Assert.False(Popup().IsOpen);
        Assert.Equal(1f, Time.TimeScale);
        Assert.IsType<UILevelFailedPanel>(The.UIManager!.ActivePanel);
    }

    [Fact]
    public void PressingContinueTwiceReloadsTheLevelOnce()
    {
        var manager = StartPlaying();
        manager.PreLevelEnded();
        manager.OnLevelEnded(false, string.Empty);
        _host.RunSeconds(2);
        var panel = The.UIManager!.GetPanel<UILevelFailedPanel>()!;
        var loads = 0;
        // The handler is added after the first scene has loaded, so it counts reloads alone.
        _host.Engine.Scenes.SceneLoaded += _ => loads++;

        panel.Continue();
        panel.Continue();
        // A third request, made straight on the manager, must also fold into the one reload
        // already asked for.
        manager.RestartLevel();
        _host.RunUntilReady();
        _host.RunSeconds(1);

        Assert.Equal(1, loads);
        Assert.NotSame(manager, _host.Manager);
    }
}
