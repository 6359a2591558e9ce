namespace Bonebrew.SoundForge;

/// <summary>
/// Renders the game's sound effects and music into <c>content/audio</c> (or the folder given as
/// the only argument): <c>dotnet run --project tools/Bonebrew.SoundForge [FOLDER]</c>.
/// </summary>
internal static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 1 || (args.Length == 1 && args[0] is "--help" or "-h"))
        {
            Console.Out.WriteLine("Usage: Bonebrew.SoundForge [AUDIO_FOLDER]   (default: content/audio under the current folder)");
            return args.Length == 1 ? 0 : 2;
        }

        var folder = Path.GetFullPath(args.Length == 1 ? args[0] : Path.Combine("content", "audio"));
        var started = System.Diagnostics.Stopwatch.StartNew();
        var files = Forge.RenderAll(folder);
        long bytes = 0;
        foreach (var file in files)
        {
            bytes += new FileInfo(Path.Combine(folder, file)).Length;
        }

        Console.Out.WriteLine($"Wrote {files.Count} files ({bytes / 1024} KiB) to {folder} in {started.Elapsed.TotalSeconds:0.0} s.");
        return 0;
    }
}
