using System.Buffers.Binary;

namespace Bonebrew.Desktop.Rendering;

/// <summary>
/// The vertical metrics of a TrueType font, read from its <c>hhea</c> table, as fractions of the
/// pixel size Raylib rasterises at (which spans ascender to descender).
/// </summary>
/// <param name="Ascent">Line top to baseline.</param>
/// <param name="LineHeight">Baseline to baseline (ascender, descender and line gap).</param>
internal readonly record struct TrueTypeMetrics(float Ascent, float LineHeight)
{
    /// <summary>What the layout assumes when a font's table cannot be read (Raylib's built-in font, say).</summary>
    public static TrueTypeMetrics Fallback => new(0.8f, 1.15f);

    /// <summary>Reads the metrics from the font file bytes; false when the bytes hold no usable <c>hhea</c> table.</summary>
    public static bool TryRead(ReadOnlySpan<byte> font, out TrueTypeMetrics metrics)
    {
        metrics = Fallback;
        if (font.Length < 12)
        {
            return false;
        }

        var tables = BinaryPrimitives.ReadUInt16BigEndian(font[4..]);
        for (var i = 0; i < tables; i++)
        {
            var record = 12 + (i * 16);
            if (record + 16 > font.Length)
            {
                return false;
            }

            if (!font.Slice(record, 4).SequenceEqual("hhea"u8))
            {
                continue;
            }

            var offset = BinaryPrimitives.ReadUInt32BigEndian(font[(record + 8)..]);
            if (offset > (uint)(font.Length - 10))
            {
                return false;
            }

            var table = font[(int)offset..];
            float ascender = BinaryPrimitives.ReadInt16BigEndian(table[4..]);
            float descender = BinaryPrimitives.ReadInt16BigEndian(table[6..]);
            float lineGap = BinaryPrimitives.ReadInt16BigEndian(table[8..]);
            var span = ascender - descender;
            if (!(span > 0) || ascender <= 0)
            {
                return false;
            }

            metrics = new TrueTypeMetrics(ascender / span, (span + Math.Max(0f, lineGap)) / span);
            return true;
        }

        return false;
    }
}
