using Bonebrew.Engine.Input;

namespace Bonebrew.Desktop.Input;

/// <summary>
/// The window's own keys, handled before the game sees input: F11 and Alt+Enter toggle fullscreen,
/// F12 asks for a screenshot. Reads the key presses of the whole frame, so a tap shorter than a
/// frame is not lost. No platform calls: the window passes its fullscreen toggle in.
/// </summary>
internal sealed class WindowShortcuts(IDesktopInputDevice device, Action toggleFullscreen)
{
    private bool _screenshotRequested;

    public void Poll()
    {
        var alt = device.IsKeyDown(Key.LeftAlt) || device.IsKeyDown(Key.RightAlt);
        if (device.WasKeyPressed(Key.F11) || (alt && device.WasKeyPressed(Key.Enter)))
        {
            toggleFullscreen();
        }

        if (device.WasKeyPressed(Key.F12))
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
