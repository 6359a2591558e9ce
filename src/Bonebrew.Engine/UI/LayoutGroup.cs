namespace Bonebrew.Engine.UI;

/// <summary>
/// Places the children of its element (those active and not ignoring layout), overriding their
/// anchors, position and size. <see cref="Padding"/> is kept free inside the element's edges;
/// <see cref="ChildAlignment"/> places the children as a block when they leave room.
/// </summary>
public abstract class LayoutGroup : UIBehaviour
{
    private Padding _padding;
    private TextAnchor _childAlignment = TextAnchor.UpperLeft;

    public Padding Padding
    {
        get => _padding;
        set
        {
            if (!float.IsFinite(value.Left) || !float.IsFinite(value.Right) || !float.IsFinite(value.Top) || !float.IsFinite(value.Bottom))
            {
                Log.Error($"`{SceneObjectOrNull?.Name}`: {GetType().Name}.`{nameof(Padding)}` {value} rejected: it must hold finite numbers.");
                return;
            }

            _padding = value;
            SetDirty();
        }
    }

    public TextAnchor ChildAlignment
    {
        get => _childAlignment;
        set
        {
            _childAlignment = value;
            SetDirty();
        }
    }

    /// <summary>The group's own sizes on an axis, from its children.</summary>
    internal abstract LayoutSizes CalculateSizes(RectTransform self, int axis, float width, IFontMetrics metrics);

    /// <summary>Fills <paramref name="rects"/> with a rect per child (top-left relative to the element's top-left).</summary>
    internal abstract void Arrange(RectTransform self, List<RectTransform> children, List<Rect> rects, IFontMetrics metrics);

    /// <summary>The child's rect transform when this group places it, else null.</summary>
    internal static RectTransform? Placed(Transform child)
    {
        var rect = child.SceneObject.GetComponent<RectTransform>();
        return rect != null && LayoutUtility.TakesPartInLayout(rect) ? rect : null;
    }

    internal static float Natural(RectTransform child, int axis) => MathF.Max(0f, axis == 0 ? child.SizeDelta.X : child.SizeDelta.Y);

    internal override void Register(RectTransform rect, bool enabled)
    {
        if (enabled)
        {
            rect.LayoutGroup = this;
        }
        else if (rect.LayoutGroup == this)
        {
            rect.LayoutGroup = null;
        }
    }
}
