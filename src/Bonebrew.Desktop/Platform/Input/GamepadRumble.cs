using Bonebrew.Game.Platform;
using Raylib_cs;

namespace Bonebrew.Desktop.Platform.Input;

/// <summary>The desktop's haptic feedback: a short rumble of the first gamepad, when one is connected; nothing otherwise.</summary>
internal sealed class GamepadRumble : IHapticOutput
{
    public void Pulse(int strength)
    {
        if (!Raylib.IsGamepadAvailable(0))
        {
            return;
        }

        // A key-press pulse (1 or 2) is a firm one; any other strength is a light tap.
        var (motor, seconds) = strength is 1 or 2 ? (0.6f, 0.08f) : (0.3f, 0.04f);
        Raylib.SetGamepadVibration(0, motor, motor, seconds);
    }
}
