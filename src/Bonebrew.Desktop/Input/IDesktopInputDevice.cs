using System.Numerics;
using Bonebrew.Engine.Input;

namespace Bonebrew.Desktop.Input;

/// <summary>The mouse, keyboard and gamepad as the desktop input source reads them once per frame; the window implements it over Raylib.</summary>
internal interface IDesktopInputDevice
{
    /// <summary>The mouse in window pixels (top-left origin, y down).</summary>
    Vector2 MousePosition { get; }

    bool IsLeftButtonDown { get; }

    /// <summary>The window's size in pixels.</summary>
    Vector2 ScreenSize { get; }

    /// <summary>Real seconds since the last frame.</summary>
    float DeltaSeconds { get; }

    /// <summary>Whether <paramref name="key"/> is held now.</summary>
    bool IsKeyDown(Key key);

    /// <summary>
    /// Whether <paramref name="key"/> went down during the last frame, even when it was released
    /// again before the frame ended (a quick tap at a low frame rate).
    /// </summary>
    bool WasKeyPressed(Key key);

    /// <summary>The first gamepad's left stick as read, x right and y up, each -1 to 1; zero without a gamepad.</summary>
    Vector2 GamepadStick => Vector2.Zero;

    /// <summary>Mouse wheel movement during the last frame, in notches (positive away from the user).</summary>
    float WheelMove => 0f;
}
