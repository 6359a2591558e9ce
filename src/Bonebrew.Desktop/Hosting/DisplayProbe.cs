namespace Bonebrew.Desktop.Hosting;

/// <summary>
/// Whether a window can be opened at all. Raylib's window set-up crashes in native code without a
/// display, so the program asks before it ever touches Raylib.
/// </summary>
internal static class DisplayProbe
{
    /// <summary>True when an X display or a Wayland socket is named in <paramref name="environment"/>.</summary>
    public static bool HasDisplay(Func<string, string?> environment)
    {
        ArgumentNullException.ThrowIfNull(environment);
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            return true;
        }

        return !string.IsNullOrWhiteSpace(environment("DISPLAY")) || !string.IsNullOrWhiteSpace(environment("WAYLAND_DISPLAY"));
    }

    public static bool HasDisplay() => HasDisplay(Environment.GetEnvironmentVariable);
}
