using Bonebrew.Engine;

namespace Bonebrew.Desktop.Hosting;

/// <summary>
/// The data folder of a run and the files the desktop keeps in it (the log, screenshots).
/// </summary>
internal static class RunFolders
{
    public const string LogFileName = "bonebrew.log";

    /// <summary>
    /// Points the engine's data folder at <paramref name="dataDir"/> (the <c>--data-dir</c> value, or
    /// null for the user's data folder) and returns it, created.
    /// </summary>
    public static string ConfigureDataFolder(string? dataDir)
    {
        DataFolder.Configure(dataDir);
        return DataFolder.Path;
    }

    /// <summary>A screenshot file name in <paramref name="dataFolder"/> that does not exist yet, stamped with <paramref name="now"/>.</summary>
    public static string NextScreenshotPath(string dataFolder, DateTime now)
    {
        var folder = System.IO.Path.Combine(dataFolder, "screenshots");
        var stem = "bonebrew-" + now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var path = System.IO.Path.Combine(folder, stem + ".png");
        for (var n = 2; System.IO.File.Exists(path); n++)
        {
            path = System.IO.Path.Combine(folder, $"{stem}-{n}.png");
        }

        return path;
    }
}
