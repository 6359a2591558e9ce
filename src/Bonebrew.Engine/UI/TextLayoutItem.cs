using System.Numerics;
using Bonebrew.Engine.Rendering;

namespace Bonebrew.Engine.UI;

/// <summary>
/// One piece of laid-out text, relative to the top-left of the text's rect in canvas units. Glyph
/// items draw the characters [<see cref="Start"/>, <see cref="Start"/> + <see cref="Length"/>) of
/// the source string with their baseline at <see cref="Position"/>.Y; sprite items fill the box at
/// <see cref="Position"/> (top-left) of <see cref="Size"/>.
/// </summary>
public readonly record struct TextLayoutItem(
    TextRunKind Kind,
    int Start,
    int Length,
    Vector2 Position,
    Vector2 Size,
    float FontSize,
    Color Color,
    bool Bold,
    bool Italic,
    Sprite? Sprite,
    int Line)
{
    /// <summary>The characters this item draws, from the text's source string.</summary>
    public ReadOnlySpan<char> GetChars(string source) => Kind == TextRunKind.Text ? source.AsSpan(Start, Length) : default;
}
