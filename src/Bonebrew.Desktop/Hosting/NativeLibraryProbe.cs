namespace Bonebrew.Desktop.Hosting;

/// <summary>Whether Raylib's native library is mapped into this process, read from <c>/proc/self/maps</c>.</summary>
internal static class NativeLibraryProbe
{
    public const string LibraryFileName = "libraylib";

    /// <summary>True when a mapping names Raylib's library; false also where the maps file does not exist.</summary>
    public static bool IsRaylibMapped()
    {
        const string maps = "/proc/self/maps";
        if (!File.Exists(maps))
        {
            return false;
        }

        foreach (var line in File.ReadLines(maps))
        {
            if (line.Contains(LibraryFileName, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }
}
