namespace Bonebrew.Engine.UI;

/// <summary>
/// Sizes of a font in canvas units for a font size in canvas units. The desktop supplies the
/// metrics of the font it draws with; headless runs use <see cref="FixedFontMetrics"/>.
/// </summary>
public interface IFontMetrics
{
    /// <summary>How far the pen moves after drawing <paramref name="c"/>.</summary>
    float GetAdvance(char c, float fontSize, bool bold);

    /// <summary>Distance between the baselines of two lines.</summary>
    float GetLineHeight(float fontSize);

    /// <summary>Height from a line's top to its baseline.</summary>
    float GetAscent(float fontSize);
}
