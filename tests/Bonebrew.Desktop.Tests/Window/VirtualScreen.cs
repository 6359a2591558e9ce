namespace Bonebrew.Desktop.Tests.Window;

/// <summary>Finds <c>xvfb-run</c>, which starts a virtual X screen around one program.</summary>
internal static class VirtualScreen
{
    /// <summary>The full path of <c>xvfb-run</c> on the PATH, or null.</summary>
    public static string? FindXvfbRun()
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        var path = Environment.GetEnvironmentVariable("PATH") ?? "/usr/local/bin:/usr/bin:/bin";
        foreach (var folder in path.Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(folder, "xvfb-run");
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }
}
