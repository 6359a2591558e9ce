namespace Bonebrew.Engine.UI;

/// <summary>
/// A monospaced stand-in font: every character advances <see cref="AdvanceFactor"/> × font size
/// (bold adds <see cref="BoldExtraFactor"/>), lines are <see cref="LineHeightFactor"/> × font size
/// apart. Used headless and in tests, where exact numbers are easy to predict.
/// </summary>
public sealed class FixedFontMetrics : IFontMetrics
{
    /// <summary>Advance per character as a fraction of the font size. Default 0.5.</summary>
    public float AdvanceFactor { get; init; } = 0.5f;

    /// <summary>Extra advance of bold characters as a fraction of the font size. Default 0.</summary>
    public float BoldExtraFactor { get; init; }

    /// <summary>Line height as a fraction of the font size. Default 1.</summary>
    public float LineHeightFactor { get; init; } = 1f;

    /// <summary>Ascent as a fraction of the font size. Default 0.8.</summary>
    public float AscentFactor { get; init; } = 0.8f;

    public float GetAdvance(char c, float fontSize, bool bold) => fontSize * (AdvanceFactor + (bold ? BoldExtraFactor : 0f));

    public float GetLineHeight(float fontSize) => fontSize * LineHeightFactor;

    public float GetAscent(float fontSize) => fontSize * AscentFactor;
}
