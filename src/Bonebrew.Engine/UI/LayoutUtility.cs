namespace Bonebrew.Engine.UI;

/// <summary>
/// The sizes layout groups and size fitters read from an element: its layout group's, else its
/// graphic's preferred size, then any <see cref="LayoutElement"/> overrides. Axis 0 is the width,
/// 1 the height; a height may depend on <c>width</c> (wrapped text).
/// </summary>
public static class LayoutUtility
{
    public static LayoutSizes GetSizes(RectTransform element, int axis, float width, IFontMetrics metrics)
    {
        float min = 0f, preferred = 0f, flexible = 0f;
        if (element.LayoutGroup is { IsActiveAndEnabled: true } group)
        {
            var sizes = group.CalculateSizes(element, axis, width, metrics);
            min = sizes.Min;
            preferred = sizes.Preferred;
            flexible = sizes.Flexible;
        }
        else if (element.Graphic is { IsActiveAndEnabled: true } graphic)
        {
            preferred = graphic.GetPreferredSize(axis, width, metrics);
        }

        if (element.LayoutElement is { IsActiveAndEnabled: true } overrides)
        {
            if (overrides.Min(axis) >= 0)
            {
                min = overrides.Min(axis);
            }

            if (overrides.Preferred(axis) >= 0)
            {
                preferred = overrides.Preferred(axis);
            }

            if (overrides.Flexible(axis) >= 0)
            {
                flexible = overrides.Flexible(axis);
            }
        }

        return new LayoutSizes(min, MathF.Max(min, preferred), flexible);
    }

    /// <summary>Whether a parent's layout group places this element.</summary>
    internal static bool TakesPartInLayout(RectTransform element) =>
        element.IsActiveAndEnabled && element.LayoutElement is not { IsActiveAndEnabled: true, IgnoreLayout: true };
}
