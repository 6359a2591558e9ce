/*
 * Changes the settings through the settings popup in one run, then starts a second run in the same
 * data folder and checks the values in force there. Both runs stop on a predicate called through
 * TickUntil.Host: the first makes the changes once a level is ready, the second compares. Key
 * bindings and the team palette are static and outlive a run in the same process, so the palette
 * is reset between the runs and after the test.
 */
using Bonebrew.Desktop.CommandLine;
using Bonebrew.Desktop.Hosting;
using Bonebrew.Desktop.Tests.Support;
using Bonebrew.Engine;
using Bonebrew.Engine.Input;
using Bonebrew.Game.Core;
using Bonebrew.Game.Persistence;
using Bonebrew.Game.Quality;
using Bonebrew.Game.UI;
using Bonebrew.Game.Units.Visuals;
using BrellisAudio;

namespace Bonebrew.Desktop.Tests.Hosting;

/// <summary>What the settings change in one run is in force in the next, through the desktop start-up in one data folder.</summary>
public sealed class SettingsAcrossRunsTests : IDisposable
{
    /// <summary>
    /// Puts back static state that other tests in this process would otherwise inherit.
    /// </summary>
    public void Dispose()
    {
        KeyBindings.PassThrough = false;
        TeamPalette.Palette = 0;
    }

    private static RunOptions Options(string data) => CommandLineParser.Parse(["--headless", "--fixed-dt", "0.05", "--data-dir", data]);

    [Fact]
    public void Settings_changed_in_one_run_are_in_force_in_the_next()
    {
        using var folder = new TempFolder();
        var data = folder.File("data");
        // Filled in during the first run, since the quality to expect depends on the one in force
        // at that time; -1 matches neither choice.
        var wantedQuality = -1;
        var changed = false;

        bool ChangeTheSettings(RunSession session)
        {
            // Waits until the level is ready and the popup exists. After the changes it returns
            // true on the following call, so the run has one more frame before it stops.
            if (changed || The.GameManager is not { State: GameState.Ready } || The.UIManager?.GetPopup<UISettingsPopup>() is not { } popup)
            {
                return changed;
            }

            popup.Open();
            // Four steps down must bring the music to 0.6, and two steps down the effects to 0.8,
            // as the second run checks.
            popup.ChangeMusicVolume(-4);
            popup.ChangeEffectsVolume(-2);
            popup.NextPalette();
            // The toggle is expected to swap two levels: from 0 to 1, and from anything higher to
            // 0.
            wantedQuality = GameQuality.GetUserQualitySettingsIndex() > 0 ? 0 : 1;
            popup.ToggleQuality();
            popup.ChangeFramerate(-1);
            popup.BeginCapture(0);
            Assert.True(popup.TryCapture(Key.G));
            popup.Close();
            changed = true;
            return false;
        }

        var first = RunCommand.Execute(Options(data), data, TickUntil.Host(ChangeTheSettings), CancellationToken.None);
        Assert.Equal(Program.ExitOk, first);
        // Without this the second run could find palette 1 left in memory, and the check would
        // pass even if nothing had been saved.
        TeamPalette.Palette = 0;

        var orders = KeyBindings.Actions[0];
        string? wrong = null;
        bool CheckTheSettings(RunSession session)
        {
            if (The.GameManager is not { State: GameState.Ready })
            {
                return false;
            }

            var settings = SaveController.Settings;
            var audio = AudioManager.Instance;
            // Holds the first setting that differs, or null when all agree. The last check wants G
            // to act as Space and Space itself to do nothing any more.
            wrong =
                MathF.Abs(settings.GetMusicVolume() - 0.6f) > 1e-3f ? $"music volume {settings.GetMusicVolume()}" :
                audio == null || MathF.Abs(audio.musicVolume - 0.6f) > 1e-3f ? $"the mixer's music volume {audio?.musicVolume}" :
                MathF.Abs(audio.soundVolume - 0.8f) > 1e-3f ? $"the effects' volume {audio.soundVolume}" :
                TeamPalette.Palette != 1 ? $"palette {TeamPalette.Palette}" :
                GameQuality.GetUserQualitySettingsIndex() != wantedQuality ? $"quality {GameQuality.GetUserQualitySettingsIndex()}, wanted {wantedQuality}" :
                Application.TargetFrameRate != 30 ? $"frame rate {Application.TargetFrameRate}" :
                KeyBindings.Get(orders) != Key.G || KeyBindings.Logical(Key.G) != Key.Space || KeyBindings.Logical(Key.Space) != Key.None ? $"orders on {KeyBindings.Get(orders)}" :
                null;
            // Ends the run even when something is wrong; the message is asserted after the run,
            // where it shows as the failure.
            return true;
        }

        var second = RunCommand.Execute(Options(data), data, TickUntil.Host(CheckTheSettings), CancellationToken.None);
        Assert.Equal(Program.ExitOk, second);
        Assert.Null(wrong);
    }
}
