using System.Globalization;
using Bonebrew.Engine.Rendering;

namespace Bonebrew.Engine.UI;

/// <summary>
/// Splits rich text into <see cref="TextRun"/>s. Tags: <c>&lt;size=N&gt;</c>, <c>&lt;color=#RRGGBB&gt;</c>
/// (or #RGB, #RRGGBBAA), <c>&lt;b&gt;</c>, <c>&lt;i&gt;</c>, <c>&lt;voffset=N&gt;</c>, each closed by its
/// <c>&lt;/name&gt;</c>; <c>&lt;br&gt;</c> and the newline character break lines;
/// <c>&lt;sprite="Atlas" name="Name"&gt;</c> places a sprite. Anything between angle brackets that is
/// not one of these, or has a value that does not parse, is kept as plain text; parsing never
/// throws. A closing tag without its opening one is dropped. Main thread only (it reuses scratch
/// stacks).
/// </summary>
public static class RichTextParser
{
    // Sprite and atlas names come from many texts that change often ("25" then "26" gold), so they
    // are interned here: a repeated name costs no string.
    private static readonly Dictionary<string, string> s_names = new(StringComparer.Ordinal);
    private static readonly List<float> s_sizes = [];
    private static readonly List<Color> s_colors = [];
    private static readonly List<float> s_offsets = [];

    /// <summary>Clears <paramref name="runs"/> and fills it with the runs of <paramref name="text"/>.</summary>
    public static void Parse(string? text, List<TextRun> runs)
    {
        runs.Clear();
        s_sizes.Clear();
        s_colors.Clear();
        s_offsets.Clear();
        if (string.IsNullOrEmpty(text))
        {
            return;
        }

        var bold = 0;
        var italic = 0;
        var runStart = 0;
        var i = 0;
        while (i < text.Length)
        {
            var c = text[i];
            if (c == '\n')
            {
                Flush(text, runs, runStart, i, bold, italic);
                runs.Add(Make(TextRunKind.LineBreak, i, 1, bold, italic));
                i++;
                runStart = i;
                continue;
            }

            if (c != '<')
            {
                i++;
                continue;
            }

            var close = text.IndexOf('>', i + 1);
            if (close < 0)
            {
                // No tag can start here or later: the rest is plain text.
                break;
            }

            var inner = text.AsSpan(i + 1, close - i - 1);
            if (inner.IndexOf('<') >= 0)
            {
                // "<<b>" and similar: this bracket is text; the tag may start at the next one.
                i++;
                continue;
            }

            var before = runs.Count;
            var boldBefore = bold;
            var italicBefore = italic;
            var sizesBefore = s_sizes.Count;
            var colorsBefore = s_colors.Count;
            var offsetsBefore = s_offsets.Count;
            Flush(text, runs, runStart, i, bold, italic);
            if (Apply(inner, i, close - i + 1, runs, ref bold, ref italic))
            {
                i = close + 1;
                runStart = i;
                continue;
            }

            // Not a tag after all: undo the flush and keep scanning after this bracket.
            while (runs.Count > before)
            {
                runs.RemoveAt(runs.Count - 1);
            }

            bold = boldBefore;
            italic = italicBefore;
            Trim(s_sizes, sizesBefore);
            Trim(s_colors, colorsBefore);
            Trim(s_offsets, offsetsBefore);
            i++;
        }

        Flush(text, runs, runStart, text.Length, bold, italic);
    }

    private static bool Apply(ReadOnlySpan<char> tag, int at, int length, List<TextRun> runs, ref int bold, ref int italic)
    {
        // No spaces inside the brackets' ends: "a < b > c" is prose, not a bold tag.
        if (tag.IsEmpty || char.IsWhiteSpace(tag[0]) || char.IsWhiteSpace(tag[^1]))
        {
            return false;
        }

        if (Is(tag, "b"))
        {
            bold++;
            return true;
        }

        if (Is(tag, "/b"))
        {
            bold = Math.Max(0, bold - 1);
            return true;
        }

        if (Is(tag, "i"))
        {
            italic++;
            return true;
        }

        if (Is(tag, "/i"))
        {
            italic = Math.Max(0, italic - 1);
            return true;
        }

        if (Is(tag, "br") || Is(tag, "br/") || Is(tag, "br /"))
        {
            runs.Add(Make(TextRunKind.LineBreak, at, length, bold, italic));
            return true;
        }

        if (Is(tag, "/size"))
        {
            Pop(s_sizes);
            return true;
        }

        if (Is(tag, "/color"))
        {
            Pop(s_colors);
            return true;
        }

        if (Is(tag, "/voffset"))
        {
            Pop(s_offsets);
            return true;
        }

        if (TryValue(tag, "size", out var value))
        {
            if (!TryNumber(value, out var size) || !(size > 0))
            {
                return false;
            }

            s_sizes.Add(size);
            return true;
        }

        if (TryValue(tag, "voffset", out value))
        {
            if (!TryNumber(value, out var offset))
            {
                return false;
            }

            s_offsets.Add(offset);
            return true;
        }

        if (TryValue(tag, "color", out value))
        {
            value = Unquote(value);
            if (value.Length == 0 || value[0] != '#' || !Color.TryParseHex(value, out var color))
            {
                return false;
            }

            s_colors.Add(color);
            return true;
        }

        return TrySprite(tag, at, length, runs, bold, italic);
    }

    private static bool TrySprite(ReadOnlySpan<char> tag, int at, int length, List<TextRun> runs, int bold, int italic)
    {
        if (!tag.StartsWith("sprite=", StringComparison.OrdinalIgnoreCase))
        {
            return false;
        }

        var rest = tag["sprite=".Length..];
        if (!TryQuoted(ref rest, out var atlas))
        {
            return false;
        }

        rest = rest.TrimStart();
        if (!rest.StartsWith("name=", StringComparison.OrdinalIgnoreCase))
        {
            return false;
        }

        rest = rest["name=".Length..];
        if (!TryQuoted(ref rest, out var name) || !rest.Trim().IsEmpty || atlas.IsEmpty)
        {
            return false;
        }

        var atlasName = Intern(atlas);
        var spriteName = Intern(name);

        // An empty name is how callers say "no icon": it draws nothing and is not worth a warning.
        var sprite = spriteName.Length == 0 ? null : SpriteAtlases.FindSprite(atlasName, spriteName);
        var run = Make(TextRunKind.Sprite, at, length, bold, italic) with { SpriteAtlas = atlasName, SpriteName = spriteName, Sprite = sprite };
        runs.Add(run);
        return true;
    }

    private static void Flush(string text, List<TextRun> runs, int start, int end, int bold, int italic)
    {
        if (end > start)
        {
            runs.Add(Make(TextRunKind.Text, start, end - start, bold, italic));
        }
    }

    private static TextRun Make(TextRunKind kind, int start, int length, int bold, int italic)
    {
        var hasColor = s_colors.Count > 0;
        return new TextRun(
            kind,
            start,
            length,
            s_sizes.Count > 0 ? s_sizes[^1] : 0f,
            hasColor,
            hasColor ? s_colors[^1] : Color.White,
            bold > 0,
            italic > 0,
            s_offsets.Count > 0 ? s_offsets[^1] : 0f,
            null,
            null,
            null);
    }

    private static bool Is(ReadOnlySpan<char> tag, string name) => tag.Equals(name, StringComparison.OrdinalIgnoreCase);

    private static bool TryValue(ReadOnlySpan<char> tag, string name, out ReadOnlySpan<char> value)
    {
        value = default;
        if (tag.Length <= name.Length || tag[name.Length] != '=' || !tag.StartsWith(name, StringComparison.OrdinalIgnoreCase))
        {
            return false;
        }

        value = tag[(name.Length + 1)..].Trim();
        return true;
    }

    private static bool TryNumber(ReadOnlySpan<char> value, out float number)
    {
        value = Unquote(value);
        if (value.EndsWith("px", StringComparison.OrdinalIgnoreCase))
        {
            value = value[..^2];
        }

        return float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out number) && float.IsFinite(number);
    }

    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> value) =>
        value.Length >= 2 && value[0] == '"' && value[^1] == '"' ? value[1..^1] : value;

    /// <summary>Reads a double-quoted value from the start of <paramref name="rest"/> and moves past it.</summary>
    private static bool TryQuoted(ref ReadOnlySpan<char> rest, out ReadOnlySpan<char> value)
    {
        value = default;
        if (rest.Length < 2 || rest[0] != '"')
        {
            return false;
        }

        var end = rest[1..].IndexOf('"');
        if (end < 0)
        {
            return false;
        }

        value = rest.Slice(1, end);
        rest = rest[(end + 2)..];
        return true;
    }

    private static string Intern(ReadOnlySpan<char> name)
    {
        var lookup = s_names.GetAlternateLookup<ReadOnlySpan<char>>();
        if (lookup.TryGetValue(name, out var known))
        {
            return known;
        }

        var made = name.ToString();
        s_names[made] = made;
        return made;
    }

    private static void Pop<T>(List<T> stack)
    {
        if (stack.Count > 0)
        {
            stack.RemoveAt(stack.Count - 1);
        }
    }

    private static void Trim<T>(List<T> stack, int count)
    {
        while (stack.Count > count)
        {
            stack.RemoveAt(stack.Count - 1);
        }
    }
}
