using Bonebrew.Engine;
using Raylib_cs;

namespace Bonebrew.Desktop.Platform;

/// <summary>Writes what the window shows to a PNG file. Call after the frame was drawn and before it is presented.</summary>
internal static class ScreenshotWriter
{
    /// <summary>Writes the current frame to <paramref name="path"/>; a write that fails is logged and reported as false.</summary>
    public static bool TryWrite(string path)
    {
        string full;
        try
        {
            full = Path.GetFullPath(path);
            var folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Screenshot `{path}` could not be written: {e.Message}");
            return false;
        }

        // Everything queued must reach the frame before it is read back.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (!Raylib.ExportImage(image, full))
            {
                Log.Error($"Screenshot `{full}` could not be written: the image could not be saved there.");
                return false;
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }

        Log.Info($"Screenshot written to `{full}`.");
        return true;
    }
}
