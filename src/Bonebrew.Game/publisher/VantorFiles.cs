using System.Text;

namespace VantorSpace;

/// <summary>Files of the publisher layer, written whole: a temporary file beside the target, flushed to disk, renamed over it.</summary>
public static class VantorFiles
{
    /// <summary>Writes <paramref name="text"/> to <paramref name="path"/> so that a reader (or a crash) sees either the old file or the new one.</summary>
    /// <exception cref="IOException">Writing failed; the old file is untouched.</exception>
    public static void WriteWhole(string path, string text)
    {
        var folder = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        var temporary = path + ".tmp";
        try
        {
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(new UTF8Encoding(false).GetBytes(text));
                stream.Flush(flushToDisk: true);
            }

            File.Move(temporary, path, overwrite: true);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The write already failed and is reported by the caller; a stray temporary file is harmless.
        }
    }
}
