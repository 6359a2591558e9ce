using System.Numerics;
using Bonebrew.Desktop.Rendering;
using Raylib_cs;

namespace Bonebrew.Desktop.Platform.Rendering;

/// <summary>
/// Measures and draws text in one font glyph by glyph, from a table of glyph indices and advances
/// built once, so that drawing a string allocates nothing and needs no text marshalling. Sizes are
/// Raylib's: a size of N pixels spans the font's ascender to its descender.
/// </summary>
internal sealed unsafe class TextDrawer
{
    private const int TableSize = 0x2700;

    private readonly Font _font;
    private readonly short[] _glyphIndex = new short[TableSize];
    private readonly float[] _advance = new float[TableSize];
    private readonly int _fallbackGlyph;

    public TextDrawer(Font font, TrueTypeMetrics metrics)
    {
        _font = font;
        Metrics = metrics;
        _fallbackGlyph = Raylib.GetGlyphIndex(font, '?');
        Array.Fill(_glyphIndex, (short)-1);
        for (var i = 0; i < font.GlyphCount; i++)
        {
            var codepoint = font.Glyphs[i].Value;
            if (codepoint >= 0 && codepoint < TableSize)
            {
                _glyphIndex[codepoint] = (short)i;
                var advance = font.Glyphs[i].AdvanceX;
                _advance[codepoint] = advance != 0 ? advance : font.Recs[i].Width;
            }
        }
    }

    public Font Font => _font;

    public TrueTypeMetrics Metrics { get; }

    public Texture2D Texture => _font.Texture;

    /// <summary>Distance between baselines at <paramref name="size"/> pixels, in pixels.</summary>
    public float LineHeight(float size) => size * Metrics.LineHeight;

    /// <summary>Line top to baseline at <paramref name="size"/> pixels, in pixels.</summary>
    public float Ascent(float size) => size * Metrics.Ascent;

    /// <summary>Horizontal advance of <paramref name="codepoint"/> at <paramref name="size"/> pixels, in pixels.</summary>
    public float Advance(int codepoint, float size)
    {
        var scale = size / _font.BaseSize;
        if (codepoint >= 0 && codepoint < TableSize && _glyphIndex[codepoint] >= 0)
        {
            return _advance[codepoint] * scale;
        }

        var glyph = _font.Glyphs[_fallbackGlyph];
        return (glyph.AdvanceX != 0 ? glyph.AdvanceX : _font.Recs[_fallbackGlyph].Width) * scale;
    }

    /// <summary>Width of <paramref name="text"/> on one line at <paramref name="size"/> pixels.</summary>
    public float Measure(ReadOnlySpan<char> text, float size)
    {
        var width = 0f;
        for (var i = 0; i < text.Length; i++)
        {
            width += Advance(text[i], size);
        }

        return width;
    }

    /// <summary>
    /// Where the glyph of <paramref name="codepoint"/> sits at <paramref name="size"/> pixels: its box
    /// relative to the pen (x) and the line top (y), and its source rectangle in the font texture.
    /// False for characters with nothing to draw (spaces).
    /// </summary>
    public bool TryGetGlyph(int codepoint, float size, out Rectangle box, out Rectangle source)
    {
        var index = codepoint >= 0 && codepoint < TableSize ? _glyphIndex[codepoint] : (short)-1;
        if (index < 0)
        {
            index = (short)_fallbackGlyph;
        }

        var rec = _font.Recs[index];
        if (codepoint == ' ' || rec.Width <= 0 || rec.Height <= 0)
        {
            box = default;
            source = default;
            return false;
        }

        var glyph = _font.Glyphs[index];
        var scale = size / _font.BaseSize;
        float pad = _font.GlyphPadding;
        box = new Rectangle((glyph.OffsetX - pad) * scale, (glyph.OffsetY - pad) * scale, (rec.Width + (2 * pad)) * scale, (rec.Height + (2 * pad)) * scale);
        source = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + (2 * pad), rec.Height + (2 * pad));
        return true;
    }

    /// <summary>Draws <paramref name="text"/> with its top-left corner at <paramref name="position"/>; returns the pen's x after it.</summary>
    public float Draw(ReadOnlySpan<char> text, Vector2 position, float size, Color color)
    {
        var x = position.X;
        for (var i = 0; i < text.Length; i++)
        {
            int c = text[i];
            if (c != ' ')
            {
                Raylib.DrawTextCodepoint(_font, Known(c) ? c : '?', new Vector2(x, position.Y), size, color);
            }

            x += Advance(c, size);
        }

        return x;
    }

    private bool Known(int codepoint) => codepoint >= 0 && codepoint < TableSize && _glyphIndex[codepoint] >= 0;
}
