using Bonebrew.Desktop.Rendering;
using Bonebrew.Engine;
using Raylib_cs;

namespace Bonebrew.Desktop.Platform.Rendering;

/// <summary>
/// The interface's fonts: DejaVu Sans (regular and bold) from <c>content/fonts</c> with Latin-1,
/// the euro sign and common punctuation, rasterised once at <see cref="BaseSize"/> pixels. A missing
/// or broken file falls back to Raylib's built-in font with one log line.
/// </summary>
internal sealed class FontLibrary : IDisposable
{
    /// <summary>Pixel size the glyphs are rasterised at; larger text is scaled with bilinear filtering.</summary>
    public const int BaseSize = 48;

    public const string RegularFile = "DejaVuSans.ttf";
    public const string BoldFile = "DejaVuSans-Bold.ttf";

    private readonly bool _ownsRegular;
    private readonly bool _ownsBold;

    public FontLibrary(string fontFolder)
    {
        var codepoints = Codepoints();
        (Regular, _ownsRegular, var regularMetrics) = LoadOrFallback(Path.Combine(fontFolder, RegularFile), codepoints);
        (Bold, _ownsBold, var boldMetrics) = File.Exists(Path.Combine(fontFolder, BoldFile))
            ? LoadOrFallback(Path.Combine(fontFolder, BoldFile), codepoints)
            : (Regular, false, regularMetrics);
        RegularText = new TextDrawer(Regular, regularMetrics);
        BoldText = new TextDrawer(Bold, boldMetrics);
        Metrics = new RaylibFontMetrics(RegularText, BoldText);
    }

    /// <summary>The fonts' sizes for the engine's text layout.</summary>
    public RaylibFontMetrics Metrics { get; }

    public Font Regular { get; }

    public Font Bold { get; }

    public TextDrawer RegularText { get; }

    public TextDrawer BoldText { get; }

    /// <summary>The codepoints every font carries: printable ASCII, Latin-1, and a few typographic marks.</summary>
    public static int[] Codepoints()
    {
        var list = new List<int>(256);
        for (var c = 32; c < 127; c++)
        {
            list.Add(c);
        }

        for (var c = 160; c < 256; c++)
        {
            list.Add(c);
        }

        list.AddRange([0x20AC, 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x00D7, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605]);
        return [.. list];
    }

    public void Dispose()
    {
        if (_ownsRegular)
        {
            Raylib.UnloadFont(Regular);
        }

        if (_ownsBold)
        {
            Raylib.UnloadFont(Bold);
        }
    }

    private static (Font Font, bool Owned, TrueTypeMetrics Metrics) LoadOrFallback(string path, int[] codepoints)
    {
        if (!File.Exists(path))
        {
            Log.Warning($"Font `{path}` is missing; the built-in font is used instead.");
            return (Raylib.GetFontDefault(), false, TrueTypeMetrics.Fallback);
        }

        TrueTypeMetrics metrics;
        try
        {
            if (!TrueTypeMetrics.TryRead(File.ReadAllBytes(path), out metrics))
            {
                Log.Warning($"Font `{path}` has no readable `hhea` table; the built-in font is used instead.");
                return (Raylib.GetFontDefault(), false, TrueTypeMetrics.Fallback);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Font `{path}` could not be read ({e.Message}); the built-in font is used instead.");
            return (Raylib.GetFontDefault(), false, TrueTypeMetrics.Fallback);
        }

        var font = Raylib.LoadFontEx(path, BaseSize, codepoints, codepoints.Length);
        if (!Raylib.IsFontValid(font) || font.Texture.Id == Raylib.GetFontDefault().Texture.Id || font.GlyphCount == 0)
        {
            Log.Warning($"Font `{path}` could not be read as a TrueType font; the built-in font is used instead.");
            return (Raylib.GetFontDefault(), false, TrueTypeMetrics.Fallback);
        }

        Raylib.GenTextureMipmaps(ref font.Texture);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return (font, true, metrics);
    }
}
