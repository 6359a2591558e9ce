/*
 * Builds the level's JSON piece by piece in one StringBuilder, which Write creates and hands to
 * Entry and Numbers to append to. Strings pass through Quote and floats through Number, which
 * return text ready to insert. Commas and brackets are placed by hand, so a new field must bring
 * its own separator. The level is not validated here, and the caller gets a string to store.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Bonebrew.Game.Core;

/// <summary>
/// Writes a level file in the hand-authored layout: the header fields, one tile row per line and
/// one placed object per line. The text depends only on the level, so the same level always gives
/// the same bytes (LF line ends, invariant numbers).
/// </summary>
public static class LevelFileWriter
{
    public static string Write(LevelFile level)
    {
        ArgumentNullException.ThrowIfNull(level);
        var text = new StringBuilder();
        text.Append("{\n");
        text.Append("  \"name\": ").Append(Quote(level.name)).Append(",\n");
        text.Append("  \"tileSize\": ").Append(Number(level.tileSize)).Append(",\n");
        text.Append("  \"width\": ").Append(level.width.ToString(CultureInfo.InvariantCulture)).Append(",\n");
        text.Append("  \"depth\": ").Append(level.depth.ToString(CultureInfo.InvariantCulture)).Append(",\n");
        var rows = level.rows ?? [];
        text.Append("  \"rows\": [\n");
        for (var r = 0; r < rows.Count; r++)
        {
            // The last row takes no comma, as JSON forbids a trailing one: of three rows, only 0
            // and 1 get it.
            text.Append("    ").Append(Quote(rows[r] ?? string.Empty)).Append(r + 1 < rows.Count ? ",\n" : "\n");
        }

        text.Append("  ],\n");
        var objects = level.objects ?? [];
        text.Append("  \"objects\": [\n");
        for (var i = 0; i < objects.Count; i++)
        {
            text.Append("    ");
            if (objects[i] is { } entry)
            {
                Entry(text, entry);
            }
            else
            {
                // Keeps the place of an empty entry, so later objects hold the index that load
                // errors cite.
                text.Append("null");
            }

            text.Append(i + 1 < objects.Count ? ",\n" : "\n");
        }

        text.Append("  ]\n");
        text.Append("}\n");
        return text.ToString();
    }

    private static void Entry(StringBuilder text, LevelObjectEntry entry)
    {
        text.Append("{ \"kind\": ").Append(Quote(entry.kind));
        text.Append(", \"template\": ").Append(Quote(entry.template));
        // -1 is the field's initial value in LevelObjectEntry, so leaving it out loses nothing.
        if (entry.team != -1)
        {
            text.Append(", \"team\": ").Append(entry.team.ToString(CultureInfo.InvariantCulture));
        }

        text.Append(", \"position\": ");
        Numbers(text, entry.position ?? [0, 0, 0]);
        if (entry.rotation != null)
        {
            text.Append(", \"rotation\": ");
            Numbers(text, entry.rotation);
        }

        if (entry.scale != null)
        {
            text.Append(", \"scale\": ");
            Numbers(text, entry.scale);
        }

        // Null and empty settings are both left out; LevelSiteSettings.Read treats them alike.
        if (entry.settings is { Count: > 0 } settings)
        {
            text.Append(", \"settings\": { ");
            var first = true;
            foreach (var (name, value) in settings)
            {
                // Raw text keeps a value as it was parsed: 1.50 stays 1.50.
                text.Append(first ? string.Empty : ", ").Append(Quote(name)).Append(": ").Append(value.GetRawText());
                first = false;
            }

            text.Append(" }");
        }

        text.Append(" }");
    }

    private static void Numbers(StringBuilder text, float[] values)
    {
        text.Append('[');
        for (var i = 0; i < values.Length; i++)
        {
            text.Append(i > 0 ? ", " : string.Empty).Append(Number(values[i]));
        }

        text.Append(']');
    }

    /// <summary>
    /// Negative zero equals 0f, so it is written as 0, not -0. "R" gives digits that parse back to
    /// the same float.
    /// </summary>
    private static string Number(float value) => (value == 0f ? 0f : value).ToString("R", CultureInfo.InvariantCulture);

    /// <summary>
    /// Adds the surrounding quotes and escapes; a null string becomes a bare null.
    /// </summary>
    private static string Quote(string value) => JsonSerializer.Serialize(value);
}
