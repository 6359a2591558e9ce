namespace Bonebrew.Engine.UI;

/// <summary>The inputs of a text layout besides the runs, in canvas units.</summary>
public readonly record struct TextLayoutSettings(
    float FontSize,
    Rendering.Color Color,
    bool Bold,
    float CharacterSpacing,
    bool Wrap,
    TextAnchor Alignment,
    float Width,
    float Height,
    bool Truncate = false);
