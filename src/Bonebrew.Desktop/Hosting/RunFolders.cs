namespace Bonebrew.Desktop.Hosting;

/// <summary>
/// The data folder of a run and the files the desktop keeps in it (the log, screenshots).
/// </summary>
internal static class RunFolders
{
    public const string LogFileName = "bonebrew.log";

    /// <summary>
    /// The folder for saves, settings and logs: <paramref name="dataDir"/> when given, else
    /// <c>$XDG_DATA_HOME/bonebrew</c> (ignored when relative), else <c>~/.local/share/bonebrew</c>.
    /// Does not touch the disk.
    /// </summary>
    // TODO: defer to Bonebrew.Engine.DataFolder once the storage module is on main, so the game and the desktop share one rule.
    public static string ResolveDataFolder(string? dataDir, Func<string, string?> environment)
    {
        ArgumentNullException.ThrowIfNull(environment);
        if (!string.IsNullOrWhiteSpace(dataDir))
        {
            return Path.GetFullPath(dataDir);
        }

        var xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
        {
            return Path.Combine(xdg, "bonebrew");
        }

        var home = environment("HOME");
        if (string.IsNullOrEmpty(home))
        {
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        }

        if (string.IsNullOrEmpty(home))
        {
            throw new InvalidOperationException("No data folder: neither `XDG_DATA_HOME` nor a home folder is set; pass `--data-dir DIR`.");
        }

        return Path.Combine(home, ".local", "share", "bonebrew");
    }

    /// <summary>A screenshot file name in <paramref name="dataFolder"/> that does not exist yet, stamped with <paramref name="now"/>.</summary>
    public static string NextScreenshotPath(string dataFolder, DateTime now)
    {
        var folder = Path.Combine(dataFolder, "screenshots");
        var stem = "bonebrew-" + now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var path = Path.Combine(folder, stem + ".png");
        for (var n = 2; File.Exists(path); n++)
        {
            path = Path.Combine(folder, $"{stem}-{n}.png");
        }

        return path;
    }
}
