using Bonebrew.Game.Persistence;

namespace Bonebrew.Game.Platform;

/// <summary>
/// The game's haptic feedback. It follows the settings' haptics switch (read on first use and on
/// every <see cref="RefreshHapticSettings"/>) and hands each pulse to <see cref="Output"/>: on the
/// desktop a gamepad rumble where a gamepad is present; nothing headless or when no output is set.
/// </summary>
public static class HapticFeedback
{
    private static bool s_read;
    private static bool s_enabled;

    /// <summary>The device's vibration; none (silent) until the desktop sets one.</summary>
    public static IHapticOutput? Output { get; set; }

    /// <summary>Whether haptics are on (the settings' <c>hapticsOn</c>).</summary>
    public static bool hapticEnabled
    {
        get
        {
            if (!s_read)
            {
                RefreshHapticSettings();
            }

            return s_enabled;
        }
    }

    /// <summary>Reads the haptics switch again (when settings load and when the player toggles haptics).</summary>
    public static void RefreshHapticSettings()
    {
        s_enabled = SaveController.Settings.hapticsOn;
        s_read = true;
    }

    /// <summary>A pulse of <paramref name="strength"/> (0 when the hero is hurt); nothing while haptics are off.</summary>
    public static void Emit(int strength)
    {
        if (!hapticEnabled)
        {
            return;
        }

        Output?.Pulse(strength);
    }
}
