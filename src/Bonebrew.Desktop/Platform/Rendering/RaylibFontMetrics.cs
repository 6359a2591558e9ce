using Bonebrew.Engine.UI;

namespace Bonebrew.Desktop.Platform.Rendering;

/// <summary>
/// The interface's real font sizes for the engine's text layout, from the same glyph tables the UI
/// renderer draws with, so that what is laid out is what is drawn. Font sizes are canvas units.
/// </summary>
internal sealed class RaylibFontMetrics(TextDrawer regular, TextDrawer bold) : IFontMetrics
{
    public float GetAdvance(char c, float fontSize, bool isBold) => (isBold ? bold : regular).Advance(c, fontSize);

    public float GetLineHeight(float fontSize) => regular.LineHeight(fontSize);

    public float GetAscent(float fontSize) => regular.Ascent(fontSize);
}
