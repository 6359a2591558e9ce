namespace Bonebrew.Engine.UI;

/// <summary>Minimum, preferred and flexible size of an element on one axis, in canvas units.</summary>
public readonly record struct LayoutSizes(float Min, float Preferred, float Flexible);
