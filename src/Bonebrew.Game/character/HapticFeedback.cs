using Bonebrew.Game.Persistence;

namespace Bonebrew.Game.Character;

/// <summary>
/// Short vibrations on hits. A desktop has nothing to vibrate but a gamepad's rumble, so a pulse
/// goes to <see cref="Device"/> only while the player's haptics setting is on and a device is
/// there; on a desktop without a gamepad nothing happens at all.
/// </summary>
public static class HapticFeedback
{
    private static bool? s_enabled;

    /// <summary>Where pulses go: the desktop sets it while a gamepad is connected; null does nothing.</summary>
    public static Action<int>? Device { get; set; }

    /// <summary>Whether the device is there now (a gamepad plugged in); null counts as there.</summary>
    public static Func<bool>? DevicePresent { get; set; }

    /// <summary>Pulses sent to a device this run.</summary>
    public static int Emitted { get; private set; }

    /// <summary>Reads the haptics setting again (after the player changed it).</summary>
    public static void RefreshHapticSettings() => s_enabled = SaveController.Settings.hapticsOn;

    /// <summary>A pulse: strength 0 is a light tap, 1 and 2 stronger.</summary>
    public static void Emit(int strength)
    {
        s_enabled ??= SaveController.Settings.hapticsOn;
        if (s_enabled != true || Device is not { } device || DevicePresent?.Invoke() == false)
        {
            return;
        }

        Emitted++;
        device(Math.Clamp(strength, 0, 2));
    }

    /// <summary>Forgets the read setting and the count (a new run).</summary>
    public static void Reset()
    {
        s_enabled = null;
        Emitted = 0;
    }
}
