using System.Numerics;
using Bonebrew.Engine.Input;

namespace Bonebrew.Desktop.Input;

/// <summary>
/// The engine's input from the mouse, keyboard and gamepad. The left button is finger 0 (press, drag,
/// release; the engine makes taps from short, still presses); WASD and the arrow keys steer finger 0
/// like a drag from the screen centre (see <see cref="FingerTracker"/>), and so does the gamepad's left
/// stick, past its dead zone and as far as it is tilted; the mouse wheel is passed on as scroll. Every key the engine knows
/// is passed on while held, and as pressed when it went down during the frame (so a tap shorter
/// than a frame still reaches the game), except Enter while Alt is down (Alt+Enter belongs to the window).
/// </summary>
internal sealed class DesktopInputSource(IDesktopInputDevice device) : IInputSource
{
    /// <summary>The id the mouse and the steering keys touch with.</summary>
    public const int FingerId = 0;

    /// <summary>Stick tilt that still does nothing (a worn stick rests a little off centre).</summary>
    public const float StickDeadZone = 0.2f;

    /// <summary>A raw stick reading with the dead zone taken out: 0 inside it, then rising to 1 at full tilt, in the same direction.</summary>
    public static Vector2 ApplyDeadZone(Vector2 stick)
    {
        var length = stick.Length();
        if (!float.IsFinite(length) || length <= StickDeadZone)
        {
            return Vector2.Zero;
        }

        var scaled = MathF.Min((length - StickDeadZone) / (1f - StickDeadZone), 1f);
        return stick / length * scaled;
    }

    private static readonly Key[] s_keys = Enum.GetValues<Key>();

    private readonly FingerTracker _tracker = new();

    /// <summary>Finger 0 as last polled.</summary>
    public FingerState Finger { get; private set; }

    public void Poll(InputFrame frame)
    {
        var steer = Vector2.Zero;
        if (device.IsKeyDown(Key.D) || device.IsKeyDown(Key.Right))
        {
            steer.X += 1;
        }

        if (device.IsKeyDown(Key.A) || device.IsKeyDown(Key.Left))
        {
            steer.X -= 1;
        }

        if (device.IsKeyDown(Key.W) || device.IsKeyDown(Key.Up))
        {
            steer.Y += 1;
        }

        if (device.IsKeyDown(Key.S) || device.IsKeyDown(Key.Down))
        {
            steer.Y -= 1;
        }

        if (steer == Vector2.Zero)
        {
            // The gamepad's stick steers like the keys, as far as it is tilted.
            steer = ApplyDeadZone(device.GamepadStick);
        }

        frame.AddScroll(device.WheelMove);
        Finger = _tracker.Update(device.MousePosition, device.IsLeftButtonDown, steer, device.ScreenSize, device.DeltaSeconds);
        if (Finger.Phase is FingerPhase.Began or FingerPhase.Moved or FingerPhase.Stationary)
        {
            frame.AddContact(FingerId, Finger.Position);
        }

        var alt = device.IsKeyDown(Key.LeftAlt) || device.IsKeyDown(Key.RightAlt);
        foreach (var key in s_keys)
        {
            if (key == Key.None || (alt && key == Key.Enter))
            {
                continue;
            }

            if (device.IsKeyDown(key))
            {
                frame.SetKey(key);
            }

            if (device.WasKeyPressed(key))
            {
                frame.PressKey(key);
            }
        }
    }
}
