namespace Bonebrew.Engine.UI;

public enum FitMode
{
    /// <summary>The size comes from the anchors and size delta.</summary>
    Unconstrained,

    /// <summary>The size is the content's minimum size.</summary>
    MinSize,

    /// <summary>The size is the content's preferred size.</summary>
    PreferredSize,
}
