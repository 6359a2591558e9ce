using Raylib_cs;

namespace Bonebrew.Desktop.Platform;

/// <summary>
/// The window's own keys, handled before the game sees input: F11 and Alt+Enter toggle fullscreen
/// (borderless, at the monitor's size, back to the old size on the way out), F12 asks for a screenshot.
/// </summary>
internal sealed class WindowShortcuts
{
    private bool _screenshotRequested;

    /// <summary>True while Alt is held, so that the Enter of Alt+Enter is not also given to the game.</summary>
    public static bool IsAltDown => Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);

    public void Poll()
    {
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || (Raylib.IsKeyPressed(KeyboardKey.Enter) && IsAltDown))
        {
            Raylib.ToggleBorderlessWindowed();
        }

        if (Raylib.IsKeyPressed(KeyboardKey.F12))
        {
            _screenshotRequested = true;
        }
    }

    /// <summary>Whether F12 was pressed since the last call.</summary>
    public bool TakeScreenshotRequest()
    {
        var requested = _screenshotRequested;
        _screenshotRequested = false;
        return requested;
    }
}
