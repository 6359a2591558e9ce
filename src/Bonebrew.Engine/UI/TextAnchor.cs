namespace Bonebrew.Engine.UI;

/// <summary>Where content sits inside a rectangle: upper means the top edge (y grows downwards).</summary>
public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}
