namespace Bonebrew.Engine.UI;

public enum TextOverflow
{
    /// <summary>Lines that do not fit are drawn beyond the rect.</summary>
    Overflow,

    /// <summary>Only whole lines that fit inside the rect's height are kept.</summary>
    Truncate,
}
