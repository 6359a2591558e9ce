/*
 * Starts a separate process that suits the operating system, and turns the failures its catch
 * filter names into a log warning so the caller carries on.
 */
using System.Diagnostics;

namespace Bonebrew.Game.Platform;

/// <summary>Opens an address with the desktop's own handler (<c>xdg-open</c>, <c>open</c> or the shell).</summary>
public sealed class DesktopUrlOpener : IUrlOpener
{
    public void Open(Uri address)
    {
        try
        {
            // ArgumentList passes the address as one argument, so characters such as & need no
            // quoting.
            var start = OperatingSystem.IsWindows()
                ? new ProcessStartInfo(address.AbsoluteUri) { UseShellExecute = true }
                : new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false, ArgumentList = { address.AbsoluteUri } };
            using var process = Process.Start(start);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Warning($"Could not open `{address.GetLeftPart(UriPartial.Path)}` in a browser: {e.Message}");
        }
    }
}
