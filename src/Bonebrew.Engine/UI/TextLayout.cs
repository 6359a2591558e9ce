using System.Numerics;
using Bonebrew.Engine.Rendering;

namespace Bonebrew.Engine.UI;

/// <summary>
/// Rich text placed in lines: glyph and sprite items relative to the top-left of the text's rect.
/// Lines wrap at spaces when wrapping is on (a word longer than the line breaks where it must);
/// the spaces at a wrap are dropped. An inline sprite is as tall as its run's font size, keeps its
/// aspect, and sits on the baseline's ascent. Character spacing is in hundredths of the font size.
/// The layout reuses its buffers, so laying out the same text again allocates nothing.
/// </summary>
public sealed class TextLayout
{
    private readonly List<Glyph> _glyphs = [];
    private readonly List<Line> _lines = [];
    private readonly List<TextLayoutItem> _items = [];

    /// <summary>The placed items in reading order.</summary>
    public IReadOnlyList<TextLayoutItem> Items => _items;

    public int LineCount => _lines.Count;

    /// <summary>Width of the widest line (trailing spaces not counted).</summary>
    public float Width { get; private set; }

    /// <summary>Sum of the line heights.</summary>
    public float Height { get; private set; }

    /// <summary>The font size the layout used (differs from the requested one under best fit).</summary>
    public float FontSize { get; private set; }

    /// <summary>Lays out <paramref name="runs"/> of <paramref name="source"/>; <paramref name="sizeScale"/> scales every size (best fit).</summary>
    public void Build(string source, List<TextRun> runs, in TextLayoutSettings settings, IFontMetrics metrics, float sizeScale = 1f)
    {
        _glyphs.Clear();
        _lines.Clear();
        _items.Clear();
        FontSize = settings.FontSize * sizeScale;
        MakeGlyphs(source, runs, settings, metrics, sizeScale);
        BreakLines(settings, metrics);
        if (settings.Truncate)
        {
            var used = 0f;
            var keep = 0;
            while (keep < _lines.Count && used + _lines[keep].Height <= settings.Height + 1e-4f)
            {
                used += _lines[keep].Height;
                keep++;
            }

            _lines.RemoveRange(keep, _lines.Count - keep);
        }

        Place(runs, settings, metrics);
    }

    private void MakeGlyphs(string source, List<TextRun> runs, in TextLayoutSettings settings, IFontMetrics metrics, float sizeScale)
    {
        for (var r = 0; r < runs.Count; r++)
        {
            var run = runs[r];
            var size = (run.FontSize > 0 ? run.FontSize : settings.FontSize) * sizeScale;
            var bold = run.Bold || settings.Bold;
            var spacing = settings.CharacterSpacing * size / 100f;
            switch (run.Kind)
            {
                case TextRunKind.LineBreak:
                    _glyphs.Add(new Glyph(r, run.Start, 0f, size, GlyphKind.Break));
                    break;
                case TextRunKind.Sprite:
                    if (run.Sprite is { } sprite && sprite.Rect.Height > 0)
                    {
                        var width = size * sprite.Rect.Width / sprite.Rect.Height;
                        _glyphs.Add(new Glyph(r, run.Start, width + spacing, size, GlyphKind.Sprite));
                    }

                    break;
                default:
                    for (var i = run.Start; i < run.Start + run.Length; i++)
                    {
                        var c = source[i];
                        var kind = c == ' ' ? GlyphKind.Space : GlyphKind.Char;
                        _glyphs.Add(new Glyph(r, i, metrics.GetAdvance(c, size, bold) + spacing, size, kind));
                    }

                    break;
            }
        }
    }

    private void BreakLines(in TextLayoutSettings settings, IFontMetrics metrics)
    {
        var maxWidth = settings.Width;
        var lineStart = 0;
        var lastSpace = -1;
        var x = 0f;
        for (var i = 0; i < _glyphs.Count; i++)
        {
            var g = _glyphs[i];
            if (g.Kind == GlyphKind.Break)
            {
                EndLine(lineStart, i, metrics);
                lineStart = i + 1;
                lastSpace = -1;
                x = 0f;
                continue;
            }

            if (settings.Wrap && g.Kind != GlyphKind.Space && i > lineStart && x + g.Advance > maxWidth + 1e-4f)
            {
                if (lastSpace >= lineStart)
                {
                    EndLine(lineStart, lastSpace, metrics);
                    lineStart = lastSpace + 1;
                    x = 0f;
                    for (var k = lineStart; k < i; k++)
                    {
                        x += _glyphs[k].Advance;
                    }
                }
                else
                {
                    EndLine(lineStart, i, metrics);
                    lineStart = i;
                    x = 0f;
                }

                lastSpace = -1;
            }

            if (g.Kind == GlyphKind.Space)
            {
                lastSpace = i;
            }

            x += g.Advance;
        }

        EndLine(lineStart, _glyphs.Count, metrics);
    }

    private void EndLine(int start, int end, IFontMetrics metrics)
    {
        var width = 0f;
        var trimmed = 0f;
        var height = 0f;
        var ascent = 0f;
        for (var i = start; i < end; i++)
        {
            var g = _glyphs[i];
            width += g.Advance;
            if (g.Kind != GlyphKind.Space)
            {
                trimmed = width;
            }

            height = MathF.Max(height, metrics.GetLineHeight(g.Size));
            ascent = MathF.Max(ascent, metrics.GetAscent(g.Size));
        }

        if (height == 0f)
        {
            // An empty line still takes the height of the current size.
            var size = end < _glyphs.Count ? _glyphs[end].Size : FontSize;
            height = metrics.GetLineHeight(size);
            ascent = metrics.GetAscent(size);
        }

        _lines.Add(new Line(start, end, trimmed, height, ascent));
    }

    private void Place(List<TextRun> runs, in TextLayoutSettings settings, IFontMetrics metrics)
    {
        var totalHeight = 0f;
        var widest = 0f;
        for (var l = 0; l < _lines.Count; l++)
        {
            totalHeight += _lines[l].Height;
            widest = MathF.Max(widest, _lines[l].Width);
        }

        Width = widest;
        Height = totalHeight;
        var hAlign = Alignment.Horizontal(settings.Alignment);
        var y = (settings.Height - totalHeight) * Alignment.Vertical(settings.Alignment);
        for (var l = 0; l < _lines.Count; l++)
        {
            var line = _lines[l];
            var x = (settings.Width - line.Width) * hAlign;
            var baseline = y + line.Ascent;
            var i = line.Start;
            while (i < line.End)
            {
                var g = _glyphs[i];
                var run = runs[g.Run];
                var color = run.HasColor ? run.Color : settings.Color;
                if (g.Kind == GlyphKind.Sprite)
                {
                    var top = baseline - metrics.GetAscent(g.Size) - run.VOffset;
                    _items.Add(new TextLayoutItem(TextRunKind.Sprite, run.Start, run.Length, new Vector2(x, top), new Vector2(g.Advance, g.Size), g.Size, color, false, false, run.Sprite, l));
                    x += g.Advance;
                    i++;
                    continue;
                }

                // Merge the characters of one run on this line into one item.
                var first = i;
                var width = 0f;
                while (i < line.End && _glyphs[i].Run == g.Run && _glyphs[i].Kind is GlyphKind.Char or GlyphKind.Space)
                {
                    width += _glyphs[i].Advance;
                    i++;
                }

                var startChar = _glyphs[first].Index;
                var length = _glyphs[i - 1].Index - startChar + 1;
                var pen = new Vector2(x, baseline - run.VOffset);
                _items.Add(new TextLayoutItem(TextRunKind.Text, startChar, length, pen, new Vector2(width, metrics.GetLineHeight(g.Size)), g.Size, color, run.Bold || settings.Bold, run.Italic, null, l));
                x += width;
            }

            y += line.Height;
        }
    }

    private enum GlyphKind : byte
    {
        Char,
        Space,
        Sprite,
        Break,
    }

    private readonly record struct Glyph(int Run, int Index, float Advance, float Size, GlyphKind Kind);

    private readonly record struct Line(int Start, int End, float Width, float Height, float Ascent);
}
