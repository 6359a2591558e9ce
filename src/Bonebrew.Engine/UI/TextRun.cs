using Bonebrew.Engine.Rendering;

namespace Bonebrew.Engine.UI;

/// <summary>
/// A piece of parsed rich text: for <see cref="TextRunKind.Text"/> the characters
/// [<see cref="Start"/>, <see cref="Start"/> + <see cref="Length"/>) of the source string, all in one
/// style. <see cref="FontSize"/> is 0 for the text's own size; <see cref="VOffset"/> raises the run
/// by that many canvas units. A sprite run whose sprite is unknown has a null <see cref="Sprite"/>
/// and takes no room.
/// </summary>
public readonly record struct TextRun(
    TextRunKind Kind,
    int Start,
    int Length,
    float FontSize,
    bool HasColor,
    Color Color,
    bool Bold,
    bool Italic,
    float VOffset,
    string? SpriteAtlas,
    string? SpriteName,
    Sprite? Sprite);
