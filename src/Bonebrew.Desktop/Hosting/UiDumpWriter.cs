using System.Text.Json;
using Bonebrew.Engine;
using Bonebrew.Engine.UI;
using Bonebrew.Game.UI;

namespace Bonebrew.Desktop.Hosting;

/// <summary>
/// Writes the <c>--ui-dump</c> JSON: an array with one object per visible interface element
/// (<see cref="UIDump"/>): <c>name</c>, <c>kind</c>, <c>text</c> where it shows one, <c>rect</c> in
/// screen pixels (x, y from the top-left, width, height) and <c>fill</c> (0 to 1) for bars and
/// cooldowns. Written beside its target and renamed over it.
/// </summary>
internal static class UiDumpWriter
{
    /// <summary>Writes the dump of <paramref name="ui"/>; a file that cannot be written is logged and reported as false.</summary>
    public static bool TryWrite(string path, UISystem ui) =>
        OutputFile.TryWrite(path, "Interface dump", stream => Write(stream, UIDump.Collect(ui)));

    public static void Write(Stream stream, IReadOnlyList<UIDump.Entry> entries)
    {
        using var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        json.WriteStartArray();
        foreach (var entry in entries)
        {
            json.WriteStartObject();
            json.WriteString("name", entry.Name);
            json.WriteString("kind", entry.Kind);
            if (entry.Text != null)
            {
                json.WriteString("text", entry.Text);
            }

            json.WriteStartObject("rect");
            json.WriteNumber("x", Round(entry.Rect.X));
            json.WriteNumber("y", Round(entry.Rect.Y));
            json.WriteNumber("width", Round(entry.Rect.Width));
            json.WriteNumber("height", Round(entry.Rect.Height));
            json.WriteEndObject();
            if (entry.Fill is { } fill)
            {
                json.WriteNumber("fill", Math.Round(Math.Clamp(fill, 0f, 1f), 4));
            }

            json.WriteEndObject();
        }

        json.WriteEndArray();
    }

    private static double Round(float value) => float.IsFinite(value) ? Math.Round(value, 1) : 0;
}
