namespace Bonebrew.Engine.UI;

public enum TextRunKind
{
    /// <summary>Characters of the source string in one style.</summary>
    Text,

    /// <summary>An inline sprite from a named atlas.</summary>
    Sprite,

    /// <summary>A forced line break (a newline character or &lt;br&gt;).</summary>
    LineBreak,
}
