using Bonebrew.Engine;

namespace Bonebrew.Desktop.Hosting;

/// <summary>
/// Writes a run's output files (the report, the interface dump, the sound recording) beside their
/// target and renames them over it, so a reader never sees half a file.
/// </summary>
internal static class OutputFile
{
    /// <summary>
    /// Writes <paramref name="path"/> with <paramref name="write"/>; a file that cannot be written is
    /// logged as "<paramref name="what"/> `path` could not be written" and reported as false.
    /// </summary>
    public static bool TryWrite(string path, string what, Action<Stream> write)
    {
        var full = Path.GetFullPath(path);
        var temporary = full + ".tmp";
        try
        {
            var folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                write(stream);
            }

            File.Move(temporary, full, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{what} `{full}` could not be written: {e.Message}");
            try
            {
                File.Delete(temporary);
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException)
            {
                // Nothing more to do: the error above already names the file.
            }

            return false;
        }
    }
}
